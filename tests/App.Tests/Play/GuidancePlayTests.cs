using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Scripts;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Cutscenes.View;
using Game.Scripts.Scenes;
using Vellum.Tools.Interactive;
using static App.Tests.Play.ScreenRects;

namespace App.Tests.Play;

/// <summary>The first-run guidance played from a fresh profile by the scripted player, who reads the overlay.</summary>
public class GuidancePlayTests
{
    const int Frames = 40_000;

    static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-guide-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    static HeadlessHost Start(string dataDir, int seed)
    {
        var host = new HeadlessHost(seed: seed, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
        Assert.Null(Program.Boot(new LaunchOptions(), dataDir));
        return host;
    }

    static CutsceneBalance Guide(string id) => Core.Balance.cutscenes.GetEntryById(id)!;
    static bool Completed(string id) => Core.Models.Cutscenes!.IsCutsceneCompleted(Guide(id));
    static CutsceneView View => (CutsceneView)Core.Cutscenes.Controller!.view!;

    static bool InHub() => SceneManager.ActiveScene?.Name == SceneName.Hub && Core.ScenesChanger is { IsSceneLoading: false };

    [Fact]
    public void The_scripted_player_follows_the_hand_through_the_yard_and_the_hub_tour_and_each_guide_shows_once()
    {
        var dataDir = NewFolder();
        try
        {
            using (var host = Start(dataDir, 3))
            {
                var player = new ScriptedPlayer(host, 3);
                Assert.True(player.PlayUntil(() => Core.Cutscenes.Controller?.CurrentCutscene?.Id == "Guide_FirstRoom", 2_000), player.Failure);
                var completed = new List<string>();
                // The village's own cutscenes (arrival, headman) play before the tour; only the guides count here.
                Core.Cutscenes.Controller!.CutsceneCompletedEvent += c => { if (c.Id.StartsWith("Guide_")) completed.Add(c.Id); };
                Assert.Equal("Room_0_1", SceneManager.ActiveScene!.Name);

                Assert.True(player.PlayUntil(() => completed.Contains("Guide_FirstReward"), Frames), player.Failure + " " + player.Stats);
                Assert.Equal(["Guide_FirstRoom", "Guide_FirstReward"], completed);
                // Walk, swing, dash: the hand pointed at each control in turn, and the player used the swing and
                // the dash by the keys the hand's caption named.
                Assert.Equal(["Controls_Move", "Controls_Melee", "Controls_Dash"], player.Stats.PointedAt.Take(3));
                Assert.Contains(Key.J, player.Stats.GuidedPresses);
                Assert.Contains(Key.Space, player.Stats.GuidedPresses);

                // The tour's skip button stays clear of the story quests it plays beside.
                Assert.True(player.PlayUntil(() => InHub() && Core.Cutscenes.Controller?.CurrentCutscene?.Id == "Guide_FirstHub" && View.skipButton.IsInteractable, Frames), player.Failure);
                var skip = OnScreen(View.skipButton.Owner);
                var panel = SceneObject.FindFirst<Game.Scripts.UI.Hud.StoryQuestsPanel>()!;
                var quests = new List<Game.Scripts.UI.Hud.StoryQuestView>();
                panel.Owner.GetComponentsInChildren(quests);
                Assert.NotEmpty(quests);
                foreach (var part in quests.Select(q => q.Owner).Append(panel.header))
                    Assert.False(skip.Overlaps(OnScreen(part)), $"the skip button at {skip.Min}..{skip.Max} covers {part.Name}");
                Assert.True(player.PlayUntil(() => InHub() && Completed("Guide_FirstHub"), Frames), player.Failure + " " + player.Stats);
                Assert.Equal(["Building_Blacksmith", "Hub_Equipment", "Hub_PlayerTalents", "Hub_Portal"], player.Stats.PointedAt.Skip(3));
                Assert.True(player.Stats.PopupPresses >= 5, $"{player.Stats.PopupPresses} presses closed the tour's five popups");
                host.Step(120);
                Assert.Equal(["Guide_FirstRoom", "Guide_FirstReward", "Guide_FirstHub"], completed);
                Assert.DoesNotContain(host.Log, l => l.message.Contains("Skip \"", StringComparison.Ordinal)); // played through, not skipped
                Assert.False(InteractiveBlockers.Counter.Any, "the tour hands the controls back");
                Assert.False(View.Owner.ActiveSelf);
            }

            // The next launch over the same files does not tour the hub again (the yard's guides belong to the
            // intro's room, which is behind the player now).
            using (var host = Start(dataDir, 4))
            {
                Assert.True(host.RunUntil(InHub, 3_000));
                host.Step(300);
                Assert.Null(Core.Cutscenes.Controller!.ChosenCutscene);
                Assert.True(Completed("Guide_FirstHub"));
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void A_click_on_the_skip_button_ends_the_yards_guide_and_its_overlay()
    {
        var dataDir = NewFolder();
        try
        {
            using var host = Start(dataDir, 2);
            Assert.True(host.RunUntil(() => Core.Cutscenes.Controller?.CurrentCutscene?.Id == "Guide_FirstRoom", 2_000));
            var skip = View.skipButton;
            // Clicks before the button has faded in do nothing.
            Assert.False(skip.IsInteractable);
            Assert.True(host.RunUntil(() => skip.IsInteractable, 120));
            var rect = skip.Owner.Rect()!;
            host.Input.Click(rect.LocalPointToScreenPoint(rect.Rect.Center));
            host.Step(60);

            Assert.Null(Core.Cutscenes.Controller!.CurrentCutscene);
            Assert.False(View.objectPointer.IsActive);
            Assert.False(View.faderImage.IsActive);
            Assert.False(View.popup.IsActive);
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
