using System.Globalization;
using Engine.Input;
using Engine.Raylib;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Cutscenes.View;
using Game.Scripts.UI.Hud;
using Game.Scripts.Windows.Settings;
using GameTestSupport;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;
using static Game.Bench.RoomSights;

namespace Game.Bench;

/// <summary>
/// The whole-game player plays from a fresh profile in the real window and saves a PNG the first time each kind of
/// window stands open and the first time each kind of screen is seen: the start-up, the intro, the first stage's
/// rooms, rewards, trader and boss, the hub on each visit, the map, the second stage and its boss, the cutscenes,
/// the guidance. At the end it opens from the hub the windows the play never opened, as a player would; in the first
/// room of a later run it shows the pause and, from the testers' console, a perk offered and then the offer to improve it.
/// Run it under a display: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- whole-shots DIR [seed]</c>.
/// </summary>
public static class WholeGameShots
{
    const int FrameBudget = 600_000;
    const int LaterRuns = 3;
    const int WindowSettle = 6;

    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: whole-shots DIR [seed] [--cloud-only | --extras-only]"); return 2; }
        var dir = Path.GetFullPath(args[0]);
        var seed = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        // The windows a player opens only on purpose, from the hub after the intro: the long play's end, quickly.
        var extrasOnly = args.Contains("--extras-only");
        if (!RaylibHost.DisplayAvailable(out var why)) { Console.Error.WriteLine("whole shots: " + why); return 3; }
        Directory.CreateDirectory(dir);
        // The cloud conflict alone: two short devices, the question the second one meets.
        if (args.Contains("--cloud-only"))
        {
            var alone = CloudConflictShot.RunAlone(Path.Combine(dir, "CloudSaveConflictWindow.png"), seed);
            Console.WriteLine(alone ?? "CloudSaveConflictWindow.png: a second device signed in to the same cloud save");
            return alone == null ? 0 : 1;
        }
        Director? director = null;
        // Uncapped, the window runs as fast as it draws: the whole game takes tens of thousands of frames.
        // The cloud folder outlives the play: a second device signs in to it after.
        var cloud = Path.Combine(Path.GetTempPath(), "roomfall-shots-cloud-" + Guid.NewGuid().ToString("N")[..8]);
        var failure = WindowedPlay.Run(new Game.App.LaunchOptions { Cheats = true, CloudDir = cloud }, seed, FrameBudget, uncapped: true, "wholeshots", host => director = new Director(host, seed, dir, extrasOnly));
        foreach (var line in director!.Taken) Console.WriteLine(line);
        if (failure == null && director.Done)
        {
            var conflict = Path.Combine(dir, $"{director.Taken.Count + 1:00}_CloudSaveConflictWindow.png");
            var refused = CloudConflictShot.Run(cloud, conflict, seed + 1);
            Console.WriteLine(refused == null ? Path.GetFileName(conflict) + ": a second device signed in to the same cloud save" : "No cloud conflict: " + refused);
        }
        try { Directory.Delete(cloud, true); } catch (IOException) { }
        Console.WriteLine("play: " + director.Play);
        var missing = director.Missing();
        if (missing.Length > 0) Console.WriteLine("Not reached: " + string.Join(", ", missing));
        Console.WriteLine("Windows never opened: " + string.Join(", ", director.WindowsNeverOpened()));
        if (failure != null) { Console.Error.WriteLine("whole shots: " + failure); return 1; }
        return director.Done ? 0 : 1;
    }

    /// <summary>
    /// A screen worth a picture once its condition has held for <see cref="Hold"/> frames: once, or once per
    /// value of <see cref="Key"/> (each hub visit, each cutscene).
    /// </summary>
    sealed record Sight(string Name, Func<bool> Condition, int Hold = 30, Func<string?>? Key = null, Func<bool>? SettledWhen = null)
    {
        public int HeldFor;
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
    }

    sealed class Director : IWindowDirector
    {
        readonly WholeGamePlayer _player;
        readonly IPlayHost _host;
        readonly string _dir;
        readonly bool _extrasOnly;
        readonly List<Sight> _sights = new();
        readonly HashSet<string> _windowsShot = new(StringComparer.Ordinal);
        readonly List<Type> _opening = new();
        // The windows shown, the last opened last: the top one is what a player reads.
        readonly List<Type> _stack = new();
        readonly Dictionary<Type, int> _openFor = new();
        readonly List<FrameworkButton> _buttons = new();
        WindowStateChangedDelegate? _onWindow;
        IWindowsManager? _watched;
        Func<bool>? _settledWhen;
        Type? _shotWindow;
        IEnumerator<int>? _script;
        string? _shotName;
        int _settle, _shots, _frame, _scriptWait;
        bool _shootNow, _started, _paused, _hubExtrasDone;

        public readonly List<string> Taken = new();
        public bool Done { get; private set; }
        public string? Failure => _player.Failure;
        public string Play => _player.ToString();

        public Director(IPlayHost host, int seed, string dir, bool extrasOnly = false)
        {
            _player = new WholeGamePlayer(host, seed);
            _host = host;
            _dir = dir;
            _extrasOnly = extrasOnly;
            _sights.Add(new("intro-room", () => InRoom() && Sessions.IsIntro && !AnyWindow() && Battle is { IsBattleActive: false }, 60));
            _sights.Add(new("intro-fight", () => InRoom() && Sessions.IsIntro && !AnyWindow() && Battle is { IsBattleActive: true } && BattleController.LiveEnemies.Count >= 1, 90));
            _sights.Add(new("stage1-room-start", () => InStage("Stage_1") && !AnyWindow() && Session.CurrentPhaseId == Game.Scripts.Models.Sessions.RoomPhaseId.Battle && Battle is { IsBattleActive: false }, 20));
            _sights.Add(new("stage1-fight", () => InFight("Stage_1") && BattleController.LiveEnemies.Count >= 2, 150));
            _sights.Add(new("loot", () => InRoom() && !Sessions.IsIntro && Battle is not { IsBattleActive: true } && AnyLoot(), 20));
            _sights.Add(new("room-reward", () => InRoom() && !AnyWindow() && RewardPromptShown(), 20));
            _sights.Add(new("trader", () => InRoom() && !AnyWindow() && TraderPromptShown(), 20));
            _sights.Add(new("portals", () => InRoom() && !AnyWindow() && Session.CurrentPhaseId == Game.Scripts.Models.Sessions.RoomPhaseId.Portal && AnyPortalOpen(), 90));
            _sights.Add(new("stage1-boss-phase-1", () => BossInPhase("Stage_1", 0), 240));
            _sights.Add(new("stage1-boss-phase-change", () => InStage("Stage_1") && Battle?.BossController is { IsBetweenPhases: true }, 30));
            _sights.Add(new("stage1-boss-phase-2", () => BossInPhase("Stage_1", 1), 240));
            _sights.Add(new("hero-down", () => InRoom() && Core.Current.Room?.Player?.GetComponent<CharacterOperator>() is { IsDead: true }, 60));
            // The village as the hero arrives: the player stands still a while before it reads what greets it.
            _sights.Add(new("hub-visit", () => WholeGamePlayer.InHub() && !AnyWindow() && !CutscenePlaying() && Core.Current.Hub?.ClickableObjectsController?.Selected == null, 60, () => _player.Hub.Stats.Visits.ToString(CultureInfo.InvariantCulture)));
            _sights.Add(new("stage2-room-start", () => InStage("Stage_2") && !AnyWindow() && Session.CurrentPhaseId == Game.Scripts.Models.Sessions.RoomPhaseId.Battle && Battle is { IsBattleActive: false }, 20));
            _sights.Add(new("stage2-fight", () => InFight("Stage_2") && BattleController.LiveEnemies.Count >= 2, 150));
            _sights.Add(new("stage2-boss-phase-1", () => BossInPhase("Stage_2", 0), 240));
            _sights.Add(new("stage2-boss-phase-change", () => InStage("Stage_2") && Battle?.BossController is { IsBetweenPhases: true }, 30));
            _sights.Add(new("stage2-boss-phase-2", () => BossInPhase("Stage_2", 1), 240));
            // The chest's rewards come out one tap at a time: the list of them all at the end.
            _sights.Add(new("ChestRewardsWindow-all", () => SceneObject.FindFirst<Game.Scripts.Windows.Chests.ChestRewardsWindow>() is { Owner.ActiveInHierarchy: true, IsShowingAllRewards: true, IsSliding: false }, 20));
            // The hand once per guidance: the room's controls, then the hub's buildings and buttons.
            _sights.Add(new("guidance-pointer", () => CutsceneView() is { objectPointer.IsHandShown: true }, 30, () => Core.Cutscenes.Controller?.ChosenCutscene?.Id,
                SettledWhen: PopupTyped));
            // The player waits for the popup's text to be typed out before it closes it.
            _sights.Add(new("guidance-popup", () => CutsceneView() is { popup: { IsActive: true, IsCloseButtonListening: true } }, 1,
                SettledWhen: PopupTyped));
            _sights.Add(new("cutscene", () => !Loading && CutscenePlaying() && !AnyWindow(), 45, () => Core.Cutscenes.Controller?.ChosenCutscene?.Id));
        }

        static Game.Scripts.Models.Sessions.SessionsModel Sessions => Core.Models.Sessions;
        static Game.Scripts.Models.Sessions.CurrentSessionModel Session => Core.Models.Sessions.Current;
        static BattleController? Battle => Core.Current.Battle;
        static bool AnyWindow() => Core.Windows.Manager is { HasAnyCurrentWindow: true };
        static bool InStage(string id) => InRoom() && !Sessions.IsIntro && Session.StageBalance?.Id == id;
        static bool InFight(string stage) => InStage(stage) && !AnyWindow() && Battle is { IsBattleActive: true } && Battle.BossController == null;
        static bool BossInPhase(string stage, int phase) => InStage(stage) && !AnyWindow()
            && Battle?.BossController is { Operator.IsDead: false, IsBetweenPhases: false } b && b.CurrentPhaseNumber == phase;
        static CutsceneView? CutsceneView() => Core.Cutscenes.Controller?.view is CutsceneView { } v && v.Owner.ActiveInHierarchy ? v : null;
        static bool PopupTyped() => CutsceneView() is not { popup.typeTextEffect.IsCompleted: false };
        static bool DialogTyped() => SceneObject.FindFirst<Game.Scripts.Windows.Speeches.DialogWindow>() is not { CurrentMessageView.IsCompleted: false };
        static bool CutscenePlaying() => Core.Cutscenes.Controller is { ChosenCutscene: not null };

        public void BeforeFrame()
        {
            _frame++;
            Watch();
            if (!_started)
            {
                // The first drawn frames: the start-up curtain, whatever it is.
                if (_frame == 20) { Shoot("startup"); return; }
                if (_frame < 20) return;
                _started = true;
            }
            if (_settle > 0)
            {
                // The player waits while a screen settles, so the picture shows it whole.
                if (--_settle == 0 || _settledWhen?.Invoke() == true) { _settle = 0; _settledWhen = null; _shootNow = true; }
                return;
            }
            if (WindowToShoot()) return;
            if (!_shootNow && SightToShoot()) return;
            if (_script != null) { StepScript(); return; }
            if (_player.Failure != null) { Done = true; return; }
            if (!_hubExtrasDone && (_extrasOnly ? _player.RestingInHub : _player.IsGameDone(LaterRuns)))
            {
                _hubExtrasDone = true;
                _script = Extras().GetEnumerator();
                return;
            }
            // The extras alone set out from the hub for the first room of a run, where the pause and the perks are shown.
            if (!_paused && (_player.Runs.Count >= 1 || _hubExtrasDone) && InRoom() && !Sessions.IsIntro && !AnyWindow() && Battle is { IsBattleActive: false }
                && Session.CurrentPhaseId == Game.Scripts.Models.Sessions.RoomPhaseId.Battle)
            {
                _paused = true;
                _script = InRoomExtras().GetEnumerator();
                return;
            }
            _player.Step();
        }

        void Shoot(string name, int settle = 0, Func<bool>? settledWhen = null)
        {
            _shotName = name;
            _settledWhen = settledWhen;
            if (settle > 0) _settle = settle;
            else _shootNow = true;
        }

        void Watch()
        {
            var manager = Core.Windows.Manager;
            if (manager == null || ReferenceEquals(manager, _watched)) return;
            if (_watched != null && _onWindow != null) _watched.WindowStateChangedEvent -= _onWindow;
            _onWindow ??= (type, state) =>
            {
                // Opening puts a window on top; its later states (a lower window's animation ending) leave the order.
                if (state is WindowState.Closed or WindowState.Opening or WindowState.ReOpening) _stack.Remove(type);
                if (state == WindowState.Closed) return;
                if (!_stack.Contains(type)) _stack.Add(type);
                if (!_windowsShot.Contains(ShotName(type)) && !_opening.Contains(type)) _opening.Add(type);
            };
            manager.WindowStateChangedEvent += _onWindow;
            _watched = manager;
        }

        // The settings window over a run is the pause, with its tabs: a screen of its own.
        static string ShotName(Type type) => type == typeof(SettingsWindow) && Core.Models.Sessions is { Current.IsActive: true } ? "PauseWindow" : type.Name;

        // Each kind of window is shot once it stands open and its animation has ended. The player goes on meanwhile,
        // so the play keeps the timing it has headless (the hub's cutscenes run on game time); only the windows it
        // answers at once and the death window, whose title and phrase fade in after a pause, hold the player.
        bool WindowToShoot()
        {
            if (_opening.Count == 0 || Core.Windows.Manager is not { } manager) return false;
            var current = manager.GetCurrentWindowTypes();
            var opened = manager.GetCurrentWindowTypes(WindowState.Opened);
            var hold = false;
            for (int i = _opening.Count - 1; i >= 0; i--)
            {
                var type = _opening[i];
                if (!current.Contains(type) || _windowsShot.Contains(ShotName(type)))
                {
                    _opening.RemoveAt(i);
                    _openFor.Remove(type);
                    continue;
                }
                // The map, a confirmation, a reward and a dialog are answered the moment they open, so the player waits for their pictures too.
                var holds = type.Name is "DeathWindow" or "MapWindow" or "TalentEquipConfirmWindow" or "DifficultyFirstPassWindow"
                    or "PurchaseConfirmWindow" or "StoryQuestCompletedWindow" or "ChestRewardsWindow" or "RewardsWindow" or "DialogWindow";
                var frames = opened.Contains(type) ? _openFor[type] = _openFor.GetValueOrDefault(type) + 1 : 0;
                // A window under another waits to be on top again: the picture shows what a player reads.
                if (frames < WindowSettle || _stack.Count == 0 || _stack[^1] != type || _shootNow || _settle > 0)
                {
                    hold |= holds && frames < WindowSettle;
                    continue;
                }
                _opening.RemoveAt(i);
                _openFor.Remove(type);
                _windowsShot.Add(ShotName(type));
                if (type.Name == "DeathWindow") { Shoot(ShotName(type), 150); return true; }
                // The chest slides in after a pause: the picture waits for it and its prompt.
                if (type.Name == "ChestRewardsWindow")
                {
                    Shoot(ShotName(type), 240, () => SceneObject.FindFirst<Game.Scripts.Windows.Chests.ChestRewardsWindow>() is { AcceptsTap: true });
                    return true;
                }
                // A dialog's page types itself out: the picture waits for the whole line.
                if (type.Name == "DialogWindow") { Shoot(ShotName(type), 240, DialogTyped); _shotWindow = type; return true; }
                Shoot(ShotName(type));
                _shotWindow = type;
            }
            return hold;
        }

        bool SightToShoot()
        {
            foreach (var s in _sights)
            {
                var key = s.Key?.Invoke() ?? "";
                if (s.Keys.Contains(key) || !s.Condition()) { s.HeldFor = 0; continue; }
                if (++s.HeldFor < s.Hold) continue;
                s.HeldFor = 0;
                s.Keys.Add(key);
                var name = key.Length > 0 ? $"{s.Name}-{key}" : s.Name;
                if (s.SettledWhen != null) { Shoot(name, 240, s.SettledWhen); return true; }
                Shoot(name);
                return false;
            }
            return false;
        }

        public void AfterDraw()
        {
            if (!_shootNow) return;
            _shootNow = false;
            var window = _shotWindow;
            _shotWindow = null;
            // A window that another covered in the very frame waits for its next turn on top.
            if (window != null && (_stack.Count == 0 || _stack[^1] != window))
            {
                _windowsShot.Remove(_shotName!);
                _opening.Add(window);
                _shotName = null;
                return;
            }
            var file = Path.Combine(_dir, $"{++_shots:00}_{_shotName}.png");
            RaylibHost.SaveScreenshot(file);
            Taken.Add($"{Path.GetFileName(file)}: {WholeGamePlayer.Screen()}");
            _shotName = null;
        }

        // A script of the director's own runs in the player's stead, each yield waiting that many frames.
        void StepScript()
        {
            if (_scriptWait > 0) { _scriptWait--; return; }
            if (_script!.MoveNext()) { _scriptWait = Math.Max(0, _script.Current - 1); return; }
            _script.Dispose();
            _script = null;
            // The whole play ends with the hub's extras; the extras alone with the room's after them.
            if (_hubExtrasDone && (_paused || !_extrasOnly)) Done = true;
        }

        /// <summary>
        /// After the play, from the hub: each of the hub's menu buttons is clicked and the window it opens (and
        /// whatever that window's first button opens) is shot if it was not before, then closed with Back.
        /// </summary>
        IEnumerable<int> Extras()
        {
            yield return 60;
            // Signed in from the console, the saves from now on go to the cloud folder a second device shares.
            foreach (var w in CloudConflictShot.SignIn(_host)) yield return w;
            var strip = SceneObject.FindFirst<HubMenuButtons>();
            if (strip == null) yield break;
            strip.Owner.GetComponentsInChildren(_buttons);
            var menu = _buttons.Where(HubScriptedPlayer.Usable).ToList();
            foreach (var button in menu)
            {
                _host.Input.Click(HubScriptedPlayer.ScreenPoint(button));
                yield return 90;
                foreach (var w in CloseWindows()) yield return w;
            }
            // A story quest in the corner still under way: its card tells what it asks.
            var quests = SceneObject.FindFirst<StoryQuestsPanel>();
            var views = new List<StoryQuestView>();
            quests?.Owner.GetComponentsInChildren(views);
            if (views.FirstOrDefault(v => !v.IsClaimShown && HubScriptedPlayer.Usable(v.button)) is { } questCard)
            {
                _host.Input.Click(HubScriptedPlayer.ScreenPoint(questCard.button));
                yield return 90;
                foreach (var w in CloseWindows()) yield return w;
            }
            // A chest given from the testers' console: its rewards come out one tap at a time, then the list of them all,
            // where a click on an item's tile tells about the item.
            foreach (var w in ChestFromConsole()) yield return w;
            foreach (var w in CloseWindows()) yield return w;
            // The level-up confirmation opens by its id only (the talents window levels up at once), as a tester would.
            Core.Windows.Opener.OpenDefaultWindow(Game.Scripts.Windows.WindowId.PlayerLevelUpConfirmation);
            yield return 90;
            foreach (var w in CloseWindows()) yield return w;
            // A building's upgrade details, behind the picture of its row in the headman's window.
            foreach (var w in OpenHeadman()) yield return w;
            if (SceneObject.FindFirst<Game.Scripts.Windows.Buildings.BuildingUpgradesWindow>()?.Rows.FirstOrDefault()?.detailsButton is { } details
                && HubScriptedPlayer.Usable(details))
            {
                _host.Input.Click(HubScriptedPlayer.ScreenPoint(details));
                yield return 90;
            }
            foreach (var w in CloseWindows()) yield return w;
            // The settings' own windows: the language list, the privacy notice and the rate-us window, each opened by its row's button.
            var settingsButton = menu.Find(b => b.Owner.Name == "Open" + Game.Scripts.Windows.WindowId.Settings);
            if (settingsButton == null) yield break;
            foreach (var row in new Func<SettingsPanel, FrameworkButton?>[] { p => p.currentLanguageLabel.Owner.GetComponentInParent<FrameworkButton>(), p => p.userConsentButton, p => p.rateUsButton })
            {
                _host.Input.Click(HubScriptedPlayer.ScreenPoint(settingsButton));
                yield return 60;
                if (SceneObject.FindFirst<SettingsWindow>() is { Owner.ActiveInHierarchy: true } settings && row(settings.settingsPanel) is { } button && HubScriptedPlayer.Usable(button))
                {
                    _host.Input.Click(HubScriptedPlayer.ScreenPoint(button));
                    yield return 90;
                }
                foreach (var w in CloseWindows()) yield return w;
            }
        }

        IEnumerable<int> ChestFromConsole()
        {
            var chest = Core.Balance.chests.entries.FirstOrDefault(c => c?.rewards.Any(r => r?.rewardVariants.Any(v => v?.reward is Game.Scripts.Rewards.ItemReward) == true) == true);
            if (chest == null) yield break;
            _host.Input.Press(Key.F10);
            yield return 90;
            if (SceneObject.FindFirst<Game.Scripts.Windows.Cheats.CheatsWindow>() is not { Owner.ActiveInHierarchy: true } cheats) yield break;
            foreach (var w in CloudConflictShot.Choose(_host, cheats.Owner, chest.Id)) yield return w;
            if (CloudConflictShot.Captioned(cheats.Owner, "Give chest") is not { } give) yield break;
            foreach (var w in CloudConflictShot.WheelTo(_host, give)) yield return w;
            _host.Input.Click(HubScriptedPlayer.ScreenPoint(give));
            yield return 90;
            Game.Scripts.Windows.Chests.ChestRewardsWindow? window = null;
            for (int guard = 0; guard < 900 && SceneObject.FindFirst<Game.Scripts.Windows.Chests.ChestRewardsWindow>() is { Owner.ActiveInHierarchy: true, IsShowingAllRewards: false } shown; guard++)
            {
                window = shown;
                if (shown.AcceptsTap && HubScriptedPlayer.Usable(shown.continueButton))
                {
                    _host.Input.Click(HubScriptedPlayer.ScreenPoint(shown.continueButton));
                    yield return 10;
                }
                else yield return 1;
            }
            yield return 60;
            var tiles = new List<Game.Scripts.UI.Widgets.Rewards.ItemUiRewardView>();
            window?.allRewardsView.Owner.GetComponentsInChildren(tiles);
            if (tiles.FirstOrDefault(t => HubScriptedPlayer.Usable(t.infoButton)) is not { infoButton: { } tile }) yield break;
            foreach (var w in CloudConflictShot.WheelTo(_host, tile)) yield return w;
            _host.Input.Click(HubScriptedPlayer.ScreenPoint(tile));
            yield return 90;
        }

        /// <summary>
        /// In the run's first room before its fight: the pause, then from the testers' console a perk offered and
        /// picked by its card, and the offer to improve the perk the hero now holds.
        /// </summary>
        IEnumerable<int> InRoomExtras()
        {
            foreach (var w in Pause()) yield return w;
            foreach (var w in OfferPerk("Pick a perk")) yield return w;
            foreach (var w in CloseWindows()) yield return w;
            foreach (var w in OfferPerk("Improve a perk")) yield return w;
            foreach (var w in CloseWindows()) yield return w;
        }

        /// <summary>The console's selectable reward of that name offered; the window it opens answered by its first card.</summary>
        IEnumerable<int> OfferPerk(string offerName)
        {
            _host.Input.Press(Key.F10);
            yield return 90;
            if (SceneObject.FindFirst<Game.Scripts.Windows.Cheats.CheatsWindow>() is not { Owner.ActiveInHierarchy: true } cheats) yield break;
            foreach (var w in CloudConflictShot.Choose(_host, cheats.Owner, offerName)) yield return w;
            if (CloudConflictShot.Captioned(cheats.Owner, "Offer") is not { } offer) yield break;
            foreach (var w in CloudConflictShot.WheelTo(_host, offer)) yield return w;
            _host.Input.Click(HubScriptedPlayer.ScreenPoint(offer));
            yield return 90;
            if (SceneObject.FindFirst<Game.Scripts.Windows.Perks.PerkSelectionWindowBase>() is not { Owner.ActiveInHierarchy: true } perks) yield break;
            if (perks.Cards.FirstOrDefault(c => HubScriptedPlayer.Usable(c.button)) is { } card)
            {
                _host.Input.Click(HubScriptedPlayer.ScreenPoint(card.button));
                yield return 60;
            }
        }

        /// <summary>Tab through the hub's buildings to one whose panel offers an upgrade, which opens the headman's window.</summary>
        IEnumerable<int> OpenHeadman()
        {
            var controller = Core.Current.Hub?.ClickableObjectsController;
            if (controller == null) yield break;
            for (int guard = 0; guard < 2 * controller.ClickableObjects.Count + 2; guard++)
            {
                _host.Input.Press(Key.Tab);
                yield return 120;
                if (controller.Selected?.Panel is { } panel && controller.Selected.IsButtonsShow && HubScriptedPlayer.Usable(panel.upgradeButton))
                {
                    _host.Input.Click(HubScriptedPlayer.ScreenPoint(panel.upgradeButton));
                    yield return 120;
                    if (SceneObject.FindFirst<Game.Scripts.Windows.Buildings.BuildingUpgradesWindow>() is { Owner.ActiveInHierarchy: true }) yield break;
                }
            }
        }

        IEnumerable<int> CloseWindows()
        {
            for (int tries = 0; tries < 6 && AnyWindow(); tries++)
            {
                _host.Input.Press(Key.Escape);
                yield return 40;
            }
        }

        /// <summary>In a room, the pause as a player opens it (Esc), each of its tabs, then back to the play.</summary>
        IEnumerable<int> Pause()
        {
            _host.Input.Press(Key.Escape);
            yield return 90;
            if (SceneObject.FindFirst<SettingsWindow>() is { Owner.ActiveInHierarchy: true } pause && HubScriptedPlayer.Usable(pause.tabSwitcher.handleButton))
            {
                _host.Input.Click(HubScriptedPlayer.ScreenPoint(pause.tabSwitcher.handleButton));
                yield return 40;
                Shoot("PauseWindow-other-tab");
                yield return 2;
            }
            foreach (var w in CloseWindows()) yield return w;
        }

        public string[] Missing() => _sights.Where(s => s.Keys.Count == 0).Select(s => s.Name).ToArray();

        /// <summary>The window kinds the game holds that no picture shows.</summary>
        public IEnumerable<string> WindowsNeverOpened() =>
            typeof(Core).Assembly.GetTypes().Where(t => typeof(BaseWindow).IsAssignableFrom(t) && !t.IsAbstract && !_windowsShot.Contains(t.Name))
                .Select(t => t.Name).Order();
    }
}
