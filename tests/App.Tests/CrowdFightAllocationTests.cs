using Engine.Hosting;
using Game.App;
using Game.Scripts;
using Game.Scripts.Battle;

namespace App.Tests;

/// <summary>The first room's fight filled up as <c>--crowd</c> fills it, the room bench's crowds.</summary>
public class CrowdFightAllocationTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(100)]
    public void A_crowded_fight_allocates_nothing_from_its_first_frame(int enemies)
    {
        // A fault of the game allocates in every fight; the runtime's own first-use work (tiered compilation on a
        // loaded machine) only now and then. So a second, fresh fight decides before a first one's bytes count.
        var first = FirstFramesBytes(enemies);
        if (first == 0) return;
        var second = FirstFramesBytes(enemies);
        Assert.True(second == 0, $"the first 60 frames allocated {first} B, and {second} B in a second fight");
    }

    static long FirstFramesBytes(int enemies)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-crowd-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = new HeadlessHost(seed: 1, dataPath: dataDir) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions { Headless = true, Room = "Room_1_1", RoomPhase = "fight", Crowd = enemies, Seed = 1 }, dataDir));
            Assert.True(host.RunUntil(() => Core.Current.Battle is { IsBattleActive: true } && BattleController.LiveEnemies.Count >= enemies, 30_000));
            var hero = Core.Current.Battle!.PlayerOperator!;

            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(60);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(enemies, BattleController.LiveEnemies.Count);
            Assert.False(hero.IsDead);
            return bytes;
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
