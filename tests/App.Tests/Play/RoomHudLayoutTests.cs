/*
 * Boots a room straight into its battle on a headless host, waits for the stage strip to fill,
 * then compares screen rectangles pairwise: each level mark and the stage title against each
 * active permanent currency counter. Every case runs in its own temporary folder, deleted at the
 * end.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Scripts;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.UI.Widgets.Currencies;
using static App.Tests.Play.ScreenRects;

namespace App.Tests.Play;

/// <summary>What a room's HUD shows at a room's start, laid out so nothing covers anything else.</summary>
public class RoomHudLayoutTests
{
    [Theory]
    [InlineData("Room_1_1")]
    [InlineData("Room_2_1")]
    public void The_stages_strip_at_a_rooms_start_covers_none_of_the_counters(string room)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-hud-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it was given.
            using var host = new HeadlessHost(seed: 3, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions { Room = room, RoomPhase = "battle" }, dataDir));
            // Assigned inside the polled condition, so after the wait it holds the strip that met
            // it.
            SessionProgressView? strip = null;
            Assert.True(host.RunUntil(() => (strip = SceneObject.FindFirst<SessionProgressView>()) is { Owner.ActiveInHierarchy: true, LevelStates.Count: > 0 }
                && Core.ScenesChanger is { IsSceneLoading: false }, 30_000), "the room never showed its stage's strip");
            host.Step(60);
            var counters = SceneObject.FindFirst<CurrencyCountersManager>()!.permanentCounters.Where(c => c.Owner.ActiveInHierarchy).ToList();
            // With no active counter the loops below would compare nothing and the test would pass
            // emptily.
            Assert.NotEmpty(counters);
            var parts = strip!.LevelStates.Select(l => l.Owner).Append(strip.currentStageTitle.Owner).ToList();
            Assert.True(strip.LevelStates.Count >= 4, $"{strip.LevelStates.Count} levels");
            foreach (var counter in counters)
                foreach (var part in parts)
                    Assert.False(OnScreen(counter.Owner).Overlaps(OnScreen(part)), $"{part.Name} covers the {counter.CurrencyId} counter");
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
