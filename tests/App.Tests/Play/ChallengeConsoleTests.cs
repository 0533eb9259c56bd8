/*
 * Plays one challenge from start to defeat in a headless game, driven through the cheats console.
 * The test boots with cheats on, skips the intro from the console, starts a timed challenge in the
 * hub, walks the hero into battle and has him killed. OpenConsole, Button and Shown are its
 * helpers for reaching the window, finding a control in a block and waiting for a scene. The steps
 * build on each other through the static Core state, so their order matters.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Player;
using Game.Scripts.Scenes;
using Game.Scripts.UI.Hud;
using Game.Scripts.Windows.Cheats;
using Game.Scripts.Windows.Cheats.Builders;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace App.Tests.Play;

/// <summary>A challenge started inside the running game, from the testers' console, and lost there.</summary>
public class ChallengeConsoleTests
{
    /// <summary>
    /// Opens the console by its key, as a tester would, and waits until the window manager reports
    /// it open. The key works only if the game was booted with cheats, and the window returned
    /// serves until the console is closed.
    /// </summary>
    static CheatsWindow OpenConsole(HeadlessHost host)
    {
        host.Input.Press(CheatsAccess.OpenKey);
        Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<CheatsWindow>(), 120), "F10 opens no console");
        return ((Vellum.Windows.WindowsManager)Core.Windows.Manager).GetCurrentWindow<CheatsWindow>()!;
    }

    /// <summary>
    /// Finds a button by the block it belongs to and its caption, since a caption alone could match
    /// a button in another block. The block must come from this window's CurrentBuilders, because
    /// its position there is also the index of its object under cheatsParent. First throws if no
    /// button matches.
    /// </summary>
    static FrameworkButton Button(CheatsWindow window, CheatBuilder block, string caption)
    {
        var buttons = new List<FrameworkButton>();
        window.cheatsParent.Owner.GetComponentsInChildren(buttons);
        var index = window.CurrentBuilders.ToList().IndexOf(block);
        // Each block's controls sit under the block's own object, in the builders' order.
        var blockObject = window.cheatsParent.GetChild(index).Owner;
        return buttons.First(b => b.Owner.Transform.IsChildOf(blockObject.Transform) && b.Owner.GetComponentInChildren<Label>()!.Text == caption);
    }

    /// <summary>
    /// The scene's name is not enough, as the changer may still be loading when the scene becomes
    /// active. A missing changer also counts as not shown.
    /// </summary>
    static bool Shown(string scene) => SceneManager.ActiveScene?.Name == scene && Core.ScenesChanger is { IsSceneLoading: false };

    [Fact]
    public void The_console_starts_a_challenge_from_the_hub_whose_room_shows_its_goal_and_a_fall_brings_the_hero_back()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "roomfall-challenge-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        try
        {
            // Frames are stepped without drawing, which keeps the long waits below short.
            using var host = new HeadlessHost(seed: 3, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions { Cheats = true }, dataDir));
            Assert.True(host.RunUntil(() => Core.Current.Room != null && Core.ScenesChanger is { IsSceneLoading: false }, 30_000), "no first room");
            // The hub's story cutscenes hold saving while they play: not this test's subject.
            Core.Models.Cutscenes!.DisableForever();

            // In the intro's run a challenge cannot start: a challenge is played between runs.
            var console = OpenConsole(host);
            var block = console.CurrentBuilders.OfType<ChallengeCheatBuilder>().Single();
            Assert.False(Button(console, block, "Start").IsInteractable);
            // Skipping the intro is what leads to the hub, the place where the Start button
            // becomes usable.
            Button(console, console.CurrentBuilders.OfType<SkipTutorCheatsBuilder>().Single(), "Skip Intro").Click();
            Core.Windows.Opener.CloseWindow(Game.Scripts.Windows.WindowId.Cheats);
            Assert.True(host.RunUntil(() => Shown(SceneName.Hub), 3000), "the intro skipped leads to the hub");
            host.Step(30);

            // The console was closed in between, so the window, the block and the button are all
            // looked up afresh.
            console = OpenConsole(host);
            block = console.CurrentBuilders.OfType<ChallengeCheatBuilder>().Single();
            var start = Button(console, block, "Start");
            Assert.True(start.IsInteractable);
            // With no challenge running there is nothing to complete, so this button must be off
            // while Start is on.
            Assert.False(Button(console, block, "Complete").IsInteractable);
            // The challenge is chosen by its kind rather than its id, so the test survives changes
            // to the balance. It needs a time limit because the goal text is later searched for
            // the colon of a clock.
            var challenge = Core.Balance.challenges.entries.First(c => c.hasTimeLimit && !c.IsSurvival);
            var dropdown = console.cheatsParent.GetChild(console.CurrentBuilders.ToList().IndexOf(block)).Owner.GetComponentInChildren<Dropdown>()!;
            // The dropdown's value is an index into the balance entries, which holds only while
            // both lists have the same order; the next assertion confirms it by identity.
            dropdown.Value = Array.IndexOf(Core.Balance.challenges.entries, challenge);
            Assert.Same(challenge, block.Selected);
            start.Click();

            // The scene can be up before the hero exists, so the wait asks for both; the steps
            // below use the player without a null check.
            Assert.True(host.RunUntil(() => Shown(challenge.room.sceneName) && Core.Current.Room?.Player != null, 3000), "no challenge room");
            Assert.False(Core.Windows.Manager.IsOpened<CheatsWindow>(), "the console stays over the challenge");
            Assert.Same(challenge, Core.Models.Challenges.CurrentChallenge);
            Assert.IsType<ChallengePlayerController>(Core.Current.Room!.PlayerController);
            // A challenge is not a run, so the session must stay inactive while it is played.
            Assert.False(Core.Models.Sessions.Current.IsActive);

            // The hero walks into the fight; the goal counts down on the HUD.
            Assert.True(host.RunUntil(() =>
            {
                var hero = Core.Current.Room!.Player!;
                var activator = SceneObject.FindFirst<BattleActivator>();
                // The condition also acts: on each check it puts the hero on the battle's
                // activator, until the battle reports itself active. The activator is looked up
                // every time and may be absent.
                if (activator != null) hero.Transform.Position = activator.Transform.Position;
                return Core.Current.Battle is { IsBattleActive: true };
            }, 600), "the battle does not start");
            host.Step(90);
            var goal = SceneObject.FindFirst<ChallengeGoalView>();
            Assert.NotNull(goal);
            Assert.Contains(":", goal.GoalText);

            // A fall loses it: the challenge ends unrewarded, saving is free again and the hero is back in the hub.
            var heroOp = Core.Current.Room!.Player!.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>()!;
            // The huge damage goes through the ordinary hit code, so the defeat and the return to
            // the hub follow from the hero's death and not from a direct call.
            Game.Scripts.Characters.Arena.CharacterArena.Hit(heroOp, 1e6f);
            Assert.True(host.RunUntil(() => Shown(SceneName.Hub), 3000), "no way back to the hub");
            Assert.Null(Core.Models.Challenges.CurrentChallenge);
            Assert.DoesNotContain(challenge.Id, Core.Models.Challenges.Profile!.CompletedChallengeIds);
            // A blocker left behind would keep later progress in the hub from being saved.
            Assert.False(Game.Scripts.Profiles.GameProfileManager.SaveBlockers.Any, "the lost challenge still holds saving back");
            Assert.DoesNotContain(host.Log, l => l.type is LogType.Error or LogType.Exception);
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
