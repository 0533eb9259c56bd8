/*
 * Drives the cheat console through real key presses, window openings and button clicks, and checks
 * access, pausing and the order of saving and quitting. Kit adds pools, windows and a time manager
 * to a RunKit and points the static CheatHooks at its own counters, so a quit is counted instead
 * of ending anything. A test calls CheatsAccess.Install before Kit.Open, because only then does
 * the opener know the console's id. The All and Button helpers find the controls inside the opened
 * window.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Cheats;
using Game.Scripts.Pools;
using Game.Scripts.TimeTools;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Cheats;
using Game.Scripts.Windows.Cheats.Builders;
using Game.Tests.Startup;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Tests.Quests;

/// <summary>The testers' console: who can reach it, what it holds and how its cheats keep the game's state.</summary>
public sealed class CheatsTests
{
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run = new();
        public readonly WindowsManager Windows;
        public readonly TimeManager Time;
        public int Saves, Quits;

        /// <summary>
        /// The RunKit is built first, by its field initializer, and the rest is put into Core on
        /// top of it. The hooks are static, so each new Kit replaces those of the one before.
        /// </summary>
        public Kit()
        {
            Run.Host.RenderEachFrame = false;
            Core.Pools = new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Windows = StartupKit.NewWindowsManager();
            Core.Windows.Opener = new WindowOpenersManager();
            Time = new SceneObject("TimeManager").AddComponent<TimeManager>();
            Core.TimeManager = Time;
            CheatHooks.Save = () => Saves++;
            CheatHooks.Quit = () => Quits++;
        }

        /// <summary>
        /// Needs CheatsAccess.Install first. Without it the window stays closed and there is no
        /// CheatsWindow to return. The 30 frames let the opening finish.
        /// </summary>
        public CheatsWindow Open()
        {
            Core.Windows.Opener.OpenDefaultWindow(WindowId.Cheats);
            Run.Host.Step(30);
            return Windows.GetCurrentWindow<CheatsWindow>()!;
        }

        public void Press(Key key)
        {
            Run.Host.Input.Press(key);
            Run.Host.Step(30);
        }

        public void Dispose() => Run.Dispose();
    }

    static List<T> All<T>(CheatsWindow window) where T : Component
    {
        var found = new List<T>();
        window.cheatsParent.Owner.GetComponentsInChildren(found);
        return found;
    }

    /// <summary>
    /// Finds a button by the exact text of its label and takes the first match. A caption that no
    /// button has makes First throw, which fails the test.
    /// </summary>
    static FrameworkButton Button(CheatsWindow window, string caption) =>
        All<FrameworkButton>(window).First(b => b.Owner.GetComponentInChildren<Label>()!.Text == caption);

    [Theory]
    [InlineData(false, false, false)] // a normal start
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void The_console_is_reachable_only_by_the_developer_option_or_in_a_debug_build(bool option, bool debugBuild, bool allowed) =>
        Assert.Equal(allowed, CheatsAccess.IsAllowed(option, debugBuild));

    [Fact]
    public void Without_the_console_installed_neither_its_id_nor_its_key_opens_it()
    {
        using var kit = new Kit();
        // Each Kit makes a new opener, so an installation from an earlier test leaves no id
        // registered here.
        Assert.DoesNotContain(WindowId.Cheats, Core.Windows.Opener.RegisteredIds);
        kit.Press(CheatsAccess.OpenKey);
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Cheats);
        kit.Run.Host.Step(30);
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<CheatsWindow>());

        CheatsAccess.Install();
        // The same key that did nothing above now opens the window, so it was the missing
        // installation that kept it shut.
        kit.Press(CheatsAccess.OpenKey);
        Assert.True(kit.Windows.IsOpened<CheatsWindow>());
    }

    [Fact]
    public void The_console_lists_its_blocks_in_order_and_holds_its_own_pause()
    {
        using var kit = new Kit();
        CheatsAccess.Install();
        // Pauses are kept per holder object, and the game is paused while at least one holder
        // remains. This object plays the part of another window.
        var settingsHolder = new object();
        kit.Time.SetPause(settingsHolder, true);
        var window = kit.Open();
        // Runs the factories again and compares types rather than instances, since each call makes
        // a new builder. The order counts too.
        Assert.Equal(CheatsWindow.Builders.Select(b => b().GetType()), window.CurrentBuilders.Select(b => b.GetType()));
        Assert.DoesNotContain(window.CurrentBuilders, b => b is GiveCurrencyCheatBuilder);
        Assert.True(kit.Time.IsPausedBy(CheatsWindow.PauseHolder));

        // Another window's pause going does not resume the game under the console, nor the console's under it.
        kit.Time.SetPause(settingsHolder, false);
        Assert.True(kit.Time.IsPause);
        kit.Time.SetPause(settingsHolder, true);
        Core.Windows.Opener.CloseWindow(WindowId.Cheats);
        kit.Run.Host.Step(30);
        Assert.False(kit.Time.IsPausedBy(CheatsWindow.PauseHolder));
        Assert.True(kit.Time.IsPause);
    }

    [Fact]
    public void A_list_shows_its_first_entry_but_nothing_is_picked_until_the_player_chooses()
    {
        using var kit = new Kit();
        CheatsAccess.Install();
        var window = kit.Open();
        var unlock = window.CurrentBuilders.OfType<UnlockContentCheatBuilder>().Single();
        // The dropdown shows entry 0 from the start, but Selected stays null until its value
        // changes, so clicking Unlock now must not act on that entry.
        Assert.Null(unlock.Selected);
        Button(window, "Unlock").Click();
        Assert.Null(unlock.Selected);

        var dropdown = All<Dropdown>(window)[0];
        Assert.Equal(0, dropdown.Value);
        dropdown.Value = 1;
        // The dropdown has no extra empty row: its value 1 is entry 1 of the content locks.
        Assert.Same(kit.Run.Balance.contentLocks.entries[1], unlock.Selected);
    }

    [Theory]
    [InlineData("Both")]
    [InlineData("Disable Cutscenes And Quit")]
    public void Disabling_cutscenes_is_saved_before_the_game_quits(string caption)
    {
        using var kit = new Kit();
        CheatsAccess.Install();
        var disabled = 0;
        var savedAfterDisable = false;
        CheatHooks.DisableCutscenesForever = () => disabled++;
        // Replaces the Kit's hook but still counts, and notes at the moment of saving whether the
        // cutscenes were already disabled. Saved the other way round, the choice would be lost
        // with the quit.
        CheatHooks.Save = () => { kit.Saves++; savedAfterDisable = disabled > 0; };
        var window = kit.Open();

        Button(window, caption).Click();

        Assert.Equal(1, disabled);
        // Both captions must end in one save, also the one that combines two actions.
        Assert.Equal(1, kit.Saves);
        Assert.True(savedAfterDisable);
        Assert.Equal(1, kit.Quits);
    }

    [Fact]
    public void Deleting_progress_keeps_the_game_paused_after_the_console_closes_and_quits_after_three_seconds()
    {
        using var kit = new Kit();
        CheatsAccess.Install();
        var window = kit.Open();
        kit.Run.Currencies.AddCurrency(Game.Scripts.Balance.CurrencyId.Gold, 500, Game.Scripts.Models.CurrencyChangeReasonId.Cheats);

        Button(window, "Delete").Click();
        // Closing takes away the console's own pause. What still holds the game is the separate
        // holder of the delete cheat, which keeps play from going on over deleted progress.
        Core.Windows.Opener.CloseWindow(WindowId.Cheats);
        kit.Run.Host.Step(30);

        Assert.Equal(1, kit.Saves);
        Assert.True(kit.Time.IsPausedBy(DeleteProgressCheatBuilder.PauseHolder));
        Assert.True(kit.Time.IsPause);
        // Only the 30 frames of closing have passed, about half a second. The next 200 bring it to
        // 230 frames, roughly 3.8 seconds, beyond the three-second wait.
        Assert.Equal(0, kit.Quits);
        kit.Run.Host.Step(200); // real time: 60 frames a second
        Assert.Equal(1, kit.Quits);
    }

    [Fact]
    public void The_time_scale_cheat_keeps_one_rule_of_its_own()
    {
        using var kit = new Kit();
        // The second call has to replace the first one's rule. Had they been multiplied, the scale
        // would be 0.125, and a leftover 0.5 rule would show when the scale is set back to 1.
        Cheater.SetTimeScale(0.5f);
        Cheater.SetTimeScale(0.25f);
        kit.Run.Host.Step();
        Assert.Equal(0.25f, Engine.Hosting.Time.TimeScale);
        Cheater.SetTimeScale(1f);
        kit.Run.Host.Step(2);
        Assert.Equal(1f, Engine.Hosting.Time.TimeScale);
    }
}
