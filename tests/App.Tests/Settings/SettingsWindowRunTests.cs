/*
 * Drives the started game headless, mostly through keys, gamepad buttons and clicks, and checks
 * what the settings window does to the pause, the run, sound, graphics, language and statistics.
 * Each test works in a data folder of its own and deletes it at the end. Most go through Started,
 * whose constructor returns only when the wanted scene is up with no window open; Open, Click and
 * Close then act on that host. Tests of what is kept dispose the first Started and build a second
 * on the same folder, so that the new start has to read what the old one left there.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Scripts;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Scenes;
using Game.Scripts.Windows.Settings;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;
using static App.Tests.Play.ScreenRects;

namespace App.Tests.Settings;

/// <summary>The settings window in the started game, worked through the input only.</summary>
public class SettingsWindowRunTests
{
    /// <summary>A room of the second stage: a run that is not the introduction, so the window offers the run's panel.</summary>
    const string RunRoom = "Room_2_1";

    /// <summary>
    /// Ten hex digits of a new Guid end the name, so tests running side by side do not share a
    /// profile. The caller owns the folder and deletes it in its finally block, after the host that
    /// uses it is disposed.
    /// </summary>
    static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "roomfall-settings-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// One start of the game on a given data folder. The host lives as long as this object, so a
    /// test that starts twice has to leave the first using block before it builds the second.
    /// </summary>
    sealed class Started : IDisposable
    {
        public readonly HeadlessHost Host;

        /// <summary>
        /// With room null the launch options name no room and the game chooses where it begins. An
        /// active battle is awaited only when a room is named and the phase is "fight"; a start in
        /// the "portal" phase is ready as soon as its room is shown.
        /// </summary>
        public Started(string dataDir, string? room = RunRoom, string phase = "fight")
        {
            Host = new HeadlessHost(seed: 3, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions { Room = room, RoomPhase = phase }, dataDir));
            Assert.True(Host.RunUntil(() => Shown(room) && (room == null || phase != "fight" || Core.Current.Battle is { IsBattleActive: true }), 30_000), "the game never showed " + (room ?? "its first scene"));
            Host.Step(30);
        }

        /// <summary>
        /// This is polled while the game is still booting, so the property patterns matter: a null
        /// ScenesChanger or window manager fails the pattern and reads as not shown yet. Without a
        /// named room, any room or the hub will do; with one, the session's current room must carry
        /// that id as well.
        /// </summary>
        static bool Shown(string? room) => Core.ScenesChanger is { IsSceneLoading: false } && Core.Windows.Manager is { HasAnyCurrentWindow: false }
            && (room == null ? Core.Current.Room != null || SceneManager.ActiveScene.Name == SceneName.Hub
                : Core.Current.Room != null && Core.Models.Sessions.Current.CurrentRoomBalance?.Id == room);

        /// <summary>
        /// Null unless the manager reports the state as Opened, so a window that exists but is in
        /// another state does not count. Close searches for the object itself instead, because it
        /// has to wait until the window is gone.
        /// </summary>
        public SettingsWindow? Window => Core.Windows.Manager.GetCurrentState<SettingsWindow>() == WindowState.Opened ? SceneObject.FindFirst<SettingsWindow>() : null;

        /// <summary>
        /// The keyboard opens with Esc, the gamepad with Start. The assert on Window comes first,
        /// which is what lets the return drop the null check, and the two steps after it give the
        /// opened window frames to settle before a test clicks in it.
        /// </summary>
        public SettingsWindow Open(bool gamepad = false)
        {
            if (gamepad) Host.Input.HoldButton(GamepadButton.Start, 2);
            else Host.Input.Press(Key.Escape);
            Assert.True(Host.RunUntil(() => Window != null, 120), "Esc or Start did not open the settings");
            Host.Step(2);
            return Window!;
        }

        /// <summary>
        /// withStart counts only together with gamepad, where it picks Start over East (B); on the
        /// keyboard Esc is pressed whatever it says. The wait ends when no SettingsWindow object is
        /// found, which is more than the state no longer being Opened.
        /// </summary>
        public void Close(bool gamepad = false, bool withStart = false)
        {
            if (gamepad) Host.Input.HoldButton(withStart ? GamepadButton.Start : GamepadButton.East, 2);
            else Host.Input.Press(Key.Escape);
            Assert.True(Host.RunUntil(() => SceneObject.FindFirst<SettingsWindow>() == null, 120), "Esc or B did not close the settings");
            Host.Step(2);
        }

        /// <summary>A left click in the middle of a control, as a player's mouse does it.</summary>
        public void Click(Component control)
        {
            // The centre is in the control's own space while the input takes screen points, hence
            // the conversion. The steps afterwards let the game handle the click before the caller
            // looks at its effect.
            var rect = control.Owner.Rect()!;
            Host.Input.Click(rect.LocalPointToScreenPoint(rect.Rect.Center));
            Host.Step(3);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The three cases are Esc to open and close, Start to open with B to close, and Start for
    /// both. A keyboard case with closeWithStart set would only repeat the first, since Close
    /// ignores it there.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void In_a_run_Esc_or_Start_opens_the_settings_on_the_runs_panel_with_time_stopped_and_Esc_B_or_Start_resumes(bool gamepad, bool closeWithStart)
    {
        var dataDir = NewFolder();
        try
        {
            using var game = new Started(dataDir);
            var window = game.Open(gamepad);
            Assert.Equal(SettingsWindowPanelType.Session, window.CurrentPanel);
            Assert.True(window.sessionPanel.Owner.ActiveInHierarchy);
            Assert.False(window.settingsPanel.Owner.ActiveInHierarchy);
            Assert.True(window.tabSwitcher.Owner.ActiveInHierarchy);
            Assert.Equal(0f, Time.TimeScale);
            // Game time is read under the open window and again 30 steps later. Equal values show
            // that time stands still while the host goes on stepping, which a time scale of 0 read
            // once would not show.
            var gameTime = Time.TimeSinceStart;
            game.Host.Step(30);
            Assert.Equal(gameTime, Time.TimeSinceStart);

            game.Close(gamepad, closeWithStart);
            Assert.False(Core.TimeManager.IsPause);
            // The pause flag must be down as soon as the window is gone, but the time scale gets
            // five steps and needs only to be above zero, so a scale that is still rising passes.
            game.Host.Step(5);
            Assert.True(Time.TimeScale > 0f);
            Assert.True(Time.TimeSinceStart > gameTime);
            Assert.True(Core.Current.Battle is { IsBattleActive: true });
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_hub_Esc_or_Start_opens_the_settings_and_Esc_or_B_closes_them(bool gamepad)
    {
        var dataDir = NewFolder();
        try
        {
            // The host is built by hand because Started launches by room, and without a room it
            // also accepts a first scene that is not the hub. Here the hub is asked for by scene
            // and awaited by name.
            using var host = new HeadlessHost(seed: 3, dataPath: dataDir, persistentPrefs: true) { RenderEachFrame = false };
            Assert.Null(Program.Boot(new LaunchOptions { Scene = "Hub" }, dataDir));
            Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneName.Hub && Core.ScenesChanger is { IsSceneLoading: false }
                && Core.Windows.Manager is { HasAnyCurrentWindow: false }, 30_000), "the hub never showed");
            host.Step(60);
            if (gamepad) host.Input.HoldButton(GamepadButton.Start, 2); else host.Input.Press(Key.Escape);
            Assert.True(host.RunUntil(() => Core.Windows.Manager.GetCurrentState<SettingsWindow>() == WindowState.Opened, 120), "Esc or Start did not open the settings in the hub");
            host.Step(2);
            if (gamepad) host.Input.HoldButton(GamepadButton.East, 2); else host.Input.Press(Key.Escape);
            Assert.True(host.RunUntil(() => SceneObject.FindFirst<SettingsWindow>() == null, 120), "Esc or B did not close the settings");
            host.Step(30);
            // The key that closed it does not open it again.
            Assert.Null(SceneObject.FindFirst<SettingsWindow>());
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void Under_the_runs_tabs_the_settings_rows_the_version_line_and_the_footer_keep_apart()
    {
        var dataDir = NewFolder();
        try
        {
            using var game = new Started(dataDir);
            var window = game.Open();
            // In a run the window opens on the run's panel, so the tab is clicked first. The 20
            // steps let the change of panel finish before any rectangle is measured.
            game.Click(window.tabSwitcher.handleButton);
            game.Host.Step(20);
            Assert.Equal(SettingsWindowPanelType.Settings, window.CurrentPanel);
            var parts = new List<SceneObject>();
            var panel = window.settingsPanel.Transform;
            // Hidden children are left out, since they take no room on screen. The quit button and
            // the tab switcher are added by hand below; if either were an active direct child of
            // this panel, it would be listed twice and overlap itself.
            for (int i = 0; i < panel.ChildCount; i++)
                if (panel.GetChild(i).Owner.ActiveSelf) parts.Add(panel.GetChild(i).Owner);
            parts.Add(window.settingsPanel.quitButton!.Owner);
            parts.Add(window.tabSwitcher.Owner);
            // Starting j at i + 1 compares each pair once and no part with itself: four parts give
            // six comparisons.
            for (int i = 0; i < parts.Count; i++)
                for (int j = i + 1; j < parts.Count; j++)
                    Assert.False(OnScreen(parts[i]).Overlaps(OnScreen(parts[j])), $"{parts[i].Name} and {parts[j].Name} overlap");
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// A plain object pauses the game before the settings open and lets go while they are still up.
    /// The pause therefore has to be kept per holder: a single flag would be cleared by that
    /// release and the fight would run on under the window.
    /// </summary>
    [Fact]
    public void Another_holder_letting_go_of_the_pause_does_not_resume_the_game_under_the_settings()
    {
        var dataDir = NewFolder();
        try
        {
            using var game = new Started(dataDir);
            var other = new object();
            Core.TimeManager.SetPause(other, true);
            game.Open();
            Core.TimeManager.SetPause(other, false);
            // Letting go without naming a holder must not lift the window's pause either; only
            // closing the window may.
            Core.TimeManager.SetPause(false);
            game.Host.Step(10);
            Assert.Equal(0f, Time.TimeScale);
            game.Close();
            game.Host.Step(2);
            Assert.True(Time.TimeScale > 0f);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// The run can be given up during the fight or once the portal phase is reached, and both have
    /// to be booked in the same way.
    /// </summary>
    [Theory]
    [InlineData("fight")]
    [InlineData("portal")]
    public void Surrender_from_the_runs_panel_ends_the_run_as_lost_and_goes_to_the_hub(string phase)
    {
        var dataDir = NewFolder();
        try
        {
            using var game = new Started(dataDir, phase: phase);
            var sessions = Core.Models.Sessions;
            // Stage, difficulty and run count are read before the surrender, because the checks
            // below need the values of the run that is about to end.
            var stage = sessions.Current.StageBalance!;
            var difficulty = sessions.Current.DifficultyBalance!.difficultyId;
            var runs = sessions.SessionsCount;
            var window = game.Open();
            game.Click(window.sessionPanel.surrenderButton);
            // Both halves are needed: the session stops being active and the hub finishes loading
            // at points that need not coincide, and the checks below expect both to be done.
            Assert.True(game.Host.RunUntil(() => !sessions.Current.IsActive && SceneManager.ActiveScene.Name == SceneName.Hub
                && Core.ScenesChanger is { IsSceneLoading: false }, 3000), "the run did not end in the hub");
            Assert.Equal(BattleResultId.Surrendered, sessions.LastBattleResultId);
            Assert.Equal(runs + 1, sessions.SessionsCount);
            var results = sessions.Profile!.SessionResultsByStageId[stage.Id];
            // The folder is new, so this is the first loss on the stage and the count must be
            // exactly 1. A difficulty without an entry reads as 0 and fails as a plain comparison.
            Assert.Equal(1, results.LostCountByDifficultyId.GetValueOrDefault(difficulty));
            Assert.False(Core.TimeManager.IsPause);
            game.Host.Step(60);
            Assert.True(Time.TimeScale > 0f);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>
    /// A parameter the mixer gives no value for fails here, so the default of the out variable
    /// cannot pass for a real level.
    /// </summary>
    static float MixerDb(string parameter)
    {
        Assert.True(Engine.Audio.AudioWorld.Current.Mixer.GetFloat(parameter, out var db));
        return db;
    }

    /// <summary>What each switch turned off shows in the services and the mixer.</summary>
    static void AssertOff(string setting)
    {
        // Each case checks the flag of the service and then its effect. Sound and music are also
        // checked against each other, since turning one off must leave the other on.
        var fx = Core.Audio.FxSound!;
        var music = Core.Audio.Music;
        switch (setting)
        {
            // One switch governs two services, the effects and the environment sounds, each with
            // its own mixer parameter, so both levels have to be at silence.
            case "sound":
                Assert.False(fx.IsEnabled);
                Assert.False(Core.Audio.Environment.IsEnabled);
                Assert.Equal(Engine.Audio.AudioMixer.SilenceDb, MixerDb(fx.exposedVolumeString));
                Assert.Equal(Engine.Audio.AudioMixer.SilenceDb, MixerDb(Core.Audio.Environment.exposedVolumeString));
                Assert.True(music.IsEnabled); // the music keeps its own switch
                Assert.True(MixerDb(music.exposedVolumeString) > Engine.Audio.AudioMixer.SilenceDb);
                break;
            case "music":
                Assert.False(music.IsEnabled);
                Assert.Equal(Engine.Audio.AudioMixer.SilenceDb, MixerDb(music.exposedVolumeString));
                Assert.True(fx.IsEnabled);
                break;
            case "vibration":
                Assert.False(Core.Vibrations.IsEnabled);
                // Vibration has no mixer level to read, so the effect is shown by a counter: a
                // request made while it is off must leave the number played unchanged.
                var played = Core.Vibrations.CurrentState.PlayedCount;
                Core.Vibrations.VibrateHigh();
                Assert.Equal(played, Core.Vibrations.CurrentState.PlayedCount);
                break;
        }
    }

    /// <summary>
    /// Every name other than "sound" and "music" gives the vibration slider, so a new setting needs
    /// an arm of its own here as well as a case in AssertOff.
    /// </summary>
    static Game.Scripts.UI.Widgets.Switchers.SwitcherSlider Switch(SettingsPanel panel, string setting) => setting switch
    {
        "sound" => panel.soundsSlider,
        "music" => panel.musicSlider,
        _ => panel.vibrationSlider,
    };

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    [InlineData("vibration")]
    public void A_switch_turned_off_is_applied_at_once_and_still_off_at_the_next_start(string setting)
    {
        var dataDir = NewFolder();
        try
        {
            using (var game = new Started(dataDir, room: null))
            {
                var window = game.Open();
                // The introduction is no run of its own: the settings alone, without tabs.
                Assert.Equal(SettingsWindowPanelType.Settings, window.CurrentPanel);
                Assert.False(window.tabSwitcher.Owner.ActiveInHierarchy);
                Assert.False(window.settingsPanel.userIdLabel.Owner.ActiveSelf); // nobody signed in to the cloud
                var switcher = Switch(window.settingsPanel, setting);
                // The value is a position, not a yes or no: 0 is on and 1 is off. A new player
                // therefore starts with all three at 0, and one click on the handle moves the
                // switch to 1.
                Assert.Equal(0, switcher.CurrentValue);
                game.Click(switcher.handleButton);
                Assert.Equal(1, switcher.CurrentValue);
                AssertOff(setting);
                game.Close();
            }
            using (var game = new Started(dataDir, room: null))
            {
                // Checked before the settings are opened, so the saved choice has to be applied by
                // the start-up itself and not by the window when it reads its sliders.
                AssertOff(setting);
                var window = game.Open();
                Assert.Equal(1, Switch(window.settingsPanel, setting).CurrentValue);
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void Local_statistics_are_off_for_a_new_player_and_the_switch_turns_them_on_for_this_and_the_next_start()
    {
        var dataDir = NewFolder();
        var file = Path.Combine(dataDir, "analytics", "local.jsonl");
        try
        {
            using (var game = new Started(dataDir, room: null))
            {
                // Even the folder must be missing, which is stricter than an empty file: nothing
                // at all may be written for a player who has not turned statistics on.
                Assert.False(Directory.Exists(Path.Combine(dataDir, "analytics")));
                var window = game.Open();
                var switcher = window.settingsPanel.analyticsSlider!;
                // Positions read as for the other switches, but this one begins at 1, which is
                // off, and the click brings it to 0.
                Assert.Equal(1, switcher.CurrentValue);
                game.Click(switcher.handleButton);
                Assert.Equal(0, switcher.CurrentValue);
                game.Close();
                // Read while the game is still running, so the entry must already be on disk by
                // the time the window has closed and cannot wait for the shutdown.
                Assert.Contains("\"kind\":\"user_id\"", File.ReadAllText(file));
            }
            // This start goes into a run's room, because the entry looked for is the start of a
            // level. The switch is not touched again, only read to show that it still stands at 0.
            using (var game = new Started(dataDir))
            {
                Assert.Contains("\"name\":\"level_start\"", File.ReadAllText(file));
                Assert.Equal(0, game.Open().settingsPanel.analyticsSlider!.CurrentValue);
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void The_graphics_level_picked_with_the_keys_changes_the_renderers_level_and_is_kept()
    {
        var dataDir = NewFolder();
        try
        {
            using (var game = new Started(dataDir, room: null))
            {
                var window = game.Open();
                var view = window.settingsPanel.graphicSettingsView;
                Assert.Equal(Game.Scripts.Graphics.GraphicsSettingType.Auto, view.SelectedGraphicsSettings);
                // The arrow keys go to the selected control, so the slider is selected before the
                // first press.
                UiEventSystem.Current.SetSelected(view.switcherSlider.Owner);
                // From Auto, three presses of Right pass Low, Med and High, and the renderer's
                // level has to follow as 0, 1 and 2 after each one.
                foreach (var (level, rendererLevel) in new[] { (Game.Scripts.Graphics.GraphicsSettingType.Low, 0), (Game.Scripts.Graphics.GraphicsSettingType.Med, 1), (Game.Scripts.Graphics.GraphicsSettingType.High, 2) })
                {
                    game.Host.Input.Press(Key.Right);
                    game.Host.Step(3);
                    Assert.Equal(level, Core.Graphics.CurrentGraphicsSettings);
                    Assert.Equal(rendererLevel, Engine.Rendering.QualitySettings.Level);
                }
                // One step back from High gives Med. The kept level is then neither the Auto of a
                // new player nor the last one the loop checked, so the second start can only pass
                // with the final choice.
                game.Host.Input.Press(Key.Left);
                game.Host.Step(3);
                game.Close();
            }
            using (var game = new Started(dataDir, room: null))
            {
                Assert.Equal(Game.Scripts.Graphics.GraphicsSettingType.Med, Core.Graphics.CurrentGraphicsSettings);
                Assert.Equal(1, Engine.Rendering.QualitySettings.Level);
            }
        }
        finally { Directory.Delete(dataDir, true); }
    }

    /// <summary>Active labels that still show an English text that German words otherwise.</summary>
    static List<string> EnglishLeftOnScreen()
    {
        // A text joins the set only if both tables hold its key, the wordings differ and the
        // English has no brace. A word that is the same in both languages cannot show which one is
        // in use, and a text with a placeholder such as {0} is filled in before display, so a
        // label would not equal it.
        var en = Engine.Localization.LocalizationService.Current.GetTable("en")!;
        var de = Engine.Localization.LocalizationService.Current.GetTable("de")!;
        var english = new HashSet<string>();
        foreach (var key in en.Keys)
            if (en.TryGet(key, out var e) && de.TryGet(key, out var d) && e != d && !e.Contains('{')) english.Add(e);
        var labels = new List<Label>();
        SceneObject.FindAll(labels);
        var left = new List<string>();
        // The whole label text must match, and labels hidden by themselves or a parent are passed
        // over. The owner's name goes in front so that a failed assert says where the text stands.
        foreach (var label in labels)
            if (label.Owner.ActiveInHierarchy && english.Contains(label.Text)) left.Add(label.Owner.Name + ": " + label.Text);
        return left;
    }

    [Fact]
    public void A_language_picked_from_the_list_rewords_every_text_on_screen_and_is_kept()
    {
        var dataDir = NewFolder();
        try
        {
            using (var game = new Started(dataDir))
            {
                Assert.Equal("en", Engine.Localization.Localization.CurrentLanguage);
                var window = game.Open();
                Assert.Equal("English", window.settingsPanel.currentLanguageLabel.Text);
                game.Host.Input.Press(Key.Right); // the tab switcher has the focus: over to the settings
                game.Host.Step(3);
                Assert.Equal(SettingsWindowPanelType.Settings, window.CurrentPanel);
                // The label is not the control to click: the button sits on the label's parent
                // object.
                game.Click(window.settingsPanel.currentLanguageLabel.Owner.Transform.Parent!.Owner.GetComponent<FrameworkButton>()!);
                Assert.True(game.Host.RunUntil(() => Core.Windows.Manager.IsOpened<LanguageSelectionWindow>(), 120));
                var list = SceneObject.FindFirst<LanguageSelectionWindow>()!;
                var views = list.languagePanel.Views;
                Assert.Equal(["English", "Deutsch"], views.Select(v => v.label.Text));
                Assert.True(views[0].IsSelected);
                game.Click(views[1].button);
                // Picking a language must close only the list, so the wait asks for the settings
                // to be open still. The steps that follow give the labels time to be reworded
                // before they are searched.
                Assert.True(game.Host.RunUntil(() => SceneObject.FindFirst<LanguageSelectionWindow>() == null && Core.Windows.Manager.IsOpened<SettingsWindow>(), 120));
                game.Host.Step(30);
                Assert.Equal("de", Engine.Localization.Localization.CurrentLanguage);
                Assert.Equal("Deutsch", window.settingsPanel.currentLanguageLabel.Text);
                Assert.Empty(EnglishLeftOnScreen());
                // Opened again, the list starts the keys at the language in use; Esc steps back to the settings.
                game.Click(window.settingsPanel.currentLanguageLabel.Owner.Transform.Parent!.Owner.GetComponent<FrameworkButton>()!);
                Assert.True(game.Host.RunUntil(() => Core.Windows.Manager.IsOpened<LanguageSelectionWindow>(), 120));
                game.Host.Step(2);
                var again = SceneObject.FindFirst<LanguageSelectionWindow>()!.languagePanel.Views;
                // German is the second view, so the selection has to be on index 1; a list that
                // put the selection on its first entry would fail here.
                Assert.Same(again[1].button.Owner, UiEventSystem.Current.CurrentSelected);
                game.Host.Input.Press(Key.Escape);
                Assert.True(game.Host.RunUntil(() => SceneObject.FindFirst<LanguageSelectionWindow>() == null && Core.Windows.Manager.IsOpened<SettingsWindow>(), 120));
                game.Host.Step(30);
                Assert.Equal("de", Engine.Localization.Localization.CurrentLanguage);
                game.Close();
                // Searched again with the window closed, so that the texts of the fight itself are
                // covered without the settings.
                Assert.Empty(EnglishLeftOnScreen());
            }
            // The language is read straight after the start with no window opened, so it has to
            // come from the saved choice.
            using (var game = new Started(dataDir))
                Assert.Equal("de", Engine.Localization.Localization.CurrentLanguage);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void The_open_settings_over_a_paused_fight_allocate_nothing_per_frame()
    {
        var dataDir = NewFolder();
        try
        {
            using var game = new Started(dataDir);
            game.Open();
            // These steps come before the probe so that the work of opening the window is not
            // counted, only the frames of the settled pause.
            game.Host.Step(120);
            Assert.Equal(0, AllocationProbe.MinOver(() => game.Host.Step(300)));
            // Shows that the window was still open after the measured frames, so the zero belongs
            // to the paused fight with the settings over it.
            Assert.NotNull(game.Window);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void The_quit_button_ends_the_game_and_what_the_run_gathered_is_saved_on_the_way_out()
    {
        var dataDir = NewFolder();
        try
        {
            // Declared outside both blocks because it carries the amount from the first start to
            // the second. It is read back after the gain, not taken as 123, since the player may
            // hold silver already: 50 before would make it 173.
            int silver;
            using (var game = new Started(dataDir))
            {
                Core.Models.Currencies.AddCurrency(Game.Scripts.Balance.CurrencyId.Silver, 123, Game.Scripts.Models.CurrencyChangeReasonId.Cheats);
                silver = Core.Models.Currencies.GetCurrencyAmount(Game.Scripts.Balance.CurrencyId.Silver);
                var window = game.Open();
                // Moves the tab switcher from the run's panel to the settings, where the quit
                // button is shown.
                game.Host.Input.Press(Key.Right);
                game.Host.Step(3);
                game.Click(window.settingsPanel.quitButton!);
                // The button only asks for the end; the game goes down when the using block
                // disposes the host, and the silver must be saved by then.
                Assert.True(Application.QuitRequested);
            } // the process ends as the window's close button or Alt+F4 end it
            using (var game = new Started(dataDir))
                Assert.Equal(silver, Core.Models.Currencies.GetCurrencyAmount(Game.Scripts.Balance.CurrencyId.Silver));
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void The_privacy_entry_shows_the_consent_notice_over_the_settings()
    {
        var dataDir = NewFolder();
        try
        {
            // With no room named, the window opens on the settings themselves, so the entry can be
            // clicked without changing tabs first.
            using var game = new Started(dataDir, room: null);
            var window = game.Open();
            Assert.True(window.settingsPanel.userConsentButton.Owner.ActiveInHierarchy);
            game.Click(window.settingsPanel.userConsentButton);
            Assert.True(game.Host.RunUntil(() => Core.Windows.Manager.IsOpened<Game.Scripts.Windows.Consent.ConsentWindow>(), 120), "no consent notice");
            // The notice lies over the settings, and opening it must not let the game run on
            // underneath.
            Assert.Equal(0f, Time.TimeScale);
        }
        finally { Directory.Delete(dataDir, true); }
    }

    [Fact]
    public void Rate_us_opens_the_games_own_rating_window_over_the_settings_where_no_store_review_exists()
    {
        var dataDir = NewFolder();
        try
        {
            using var game = new Started(dataDir, room: null);
            var window = game.Open();
            var rateUs = window.settingsPanel.rateUsButton!;
            Assert.True(rateUs.Owner.ActiveInHierarchy);
            game.Click(rateUs);
            Assert.True(game.Host.RunUntil(() => Core.Windows.Manager.IsOpened<Game.Scripts.Windows.RateUs.RateUsWindow>(), 120), "no rating window");
            // The rating window must come on top and not take the place of the settings, so both
            // have to count as opened together, with time still stopped.
            Assert.True(Core.Windows.Manager.IsOpened<SettingsWindow>());
            Assert.Equal(0f, Time.TimeScale);
        }
        finally { Directory.Delete(dataDir, true); }
    }
}
