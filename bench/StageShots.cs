using System.Globalization;
using Engine.Raylib;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Obstacles;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Scenes;
using GameTestSupport;
using static Game.Bench.RoomSights;

namespace Game.Bench;

/// <summary>
/// The scripted player plays the first stage in the real window and saves a PNG at each kind of moment a player
/// meets: the hub, a room's start, a fight, a room with obstacles, the perk offer, a reward, the trader, the
/// portals, the boss in each phase, the death (it gives up in the boss's last phase on purpose), the hub again, and
/// the revive offer of a second run lost at once.
/// Run it under a display: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- stage-shots DIR [seed] [game options]</c>.
/// </summary>
public static class StageShots
{
    const int FrameBudget = 90_000;

    public static int Run(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: stage-shots DIR [seed] [game options, e.g. --room Room_2_Boss --equip Item_Axe]"); return 2; }
        var dir = Path.GetFullPath(args[0]);
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        // Developer options start the play elsewhere, e.g. in a later stage's room in better gear.
        var options = Game.App.CommandLine.Parse(args.Length > 2 ? args[2..] : [], out var optionError);
        if (options == null) { Console.Error.WriteLine("stage shots: " + optionError); return 2; }
        if (!RaylibHost.DisplayAvailable(out var why)) { Console.Error.WriteLine("stage shots: " + why); return 3; }
        Directory.CreateDirectory(dir);
        Director? director = null;
        var failure = WindowedPlay.Run(options, seed, FrameBudget, uncapped: false, "stageshots", host => director = new Director(host, seed, dir));
        foreach (var line in director!.Taken) Console.WriteLine(line);
        if (failure != null) { Console.Error.WriteLine("stage shots: " + failure); return 1; }
        var missing = director.Missing();
        if (missing.Length > 0) Console.WriteLine("Not reached: " + string.Join(", ", missing));
        return 0;
    }

    /// <summary>A moment worth a picture: once its condition has held for some frames, the player stops for the settle frames and the frame is saved.</summary>
    sealed class Moment(string name, Func<bool> condition, int holdFrames, int settleFrames, Action? after = null)
    {
        public readonly string Name = name;
        public readonly Func<bool> Condition = condition;
        public readonly int HoldFrames = holdFrames, SettleFrames = settleFrames;
        public readonly Action? After = after;
        public int HeldFor;
        public bool Taken;
    }

    sealed class Director : IWindowDirector
    {
        readonly ScriptedPlayer _player;
        readonly IPlayHost _host;
        readonly string _dir;
        readonly List<Moment> _moments = new();
        readonly HashSet<Type> _windowsSeen = new();
        Moment? _pending;
        int _settle, _shots;
        bool _shootNow, _inRun;
        int _runs;
        string? _windowShot;

        public readonly List<string> Taken = new();
        public bool Done { get; private set; }
        public string? Failure => _player.Failure;

        public Director(IPlayHost host, int seed, string dir)
        {
            _player = new ScriptedPlayer(host, seed);
            _host = host;
            _dir = dir;
            // The player stops a few frames before each picture, so the buttons show their keys, not the stick's.
            _moments.Add(new("room-start", () => InRoom() && Session.CurrentPhaseId == RoomPhaseId.Battle && Battle is { IsBattleActive: false }, 10, 2));
            _moments.Add(new("fight", () => InFight() && !InObstacleRoom() && BattleController.LiveEnemies.Count >= 2, 150, 2));
            _moments.Add(new("obstacles", () => InFight() && InObstacleRoom(), 150, 2));
            _moments.Add(new("loot", () => InRoom() && !InFight() && AnyLoot(), 20, 2));
            _moments.Add(new("reward", () => InRoom() && Session.CurrentPhaseId == RoomPhaseId.Reward && RewardPromptShown(), 1, 20));
            _moments.Add(new("trader", () => InRoom() && TraderPromptShown(), 1, 20));
            _moments.Add(new("portals", () => InRoom() && Session.CurrentPhaseId == RoomPhaseId.Portal && AnyPortalOpen(), 90, 2));
            _moments.Add(new("boss-phase-1", () => BossInPhase(0), 240, 2));
            _moments.Add(new("boss-phase-change", () => Battle?.BossController is { IsBetweenPhases: true }, 30, 2));
            // Once the last phase is seen, the hero gives up so the death and its window are seen too.
            _moments.Add(new("boss-phase-2", () => BossInPhase(1), 240, 2, () => _player.DieInLevel = Session.CurrentLevelIndex));
            _moments.Add(new("hero-down", () => InRoom() && Core.Current.Room?.Player?.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>() is { IsDead: true }, 100, 0));
            // Back in the hub, the next run (the second stage, which offers a revive) is lost in its first room on purpose.
            _moments.Add(new("hub-after-run", () => InHub() && _runs == 1, 1, 150, () => _player.DieInLevel = 0));
            _moments.Add(new("hub-after-giving-up", () => InHub() && _runs == 2, 1, 90, () => Done = true));
        }

        static CurrentSessionModel Session => Core.Models.Sessions.Current;
        static BattleController? Battle => Core.Current.Battle;
        static bool InHub() => !Loading && Core.Models.Sessions is { } s && !s.Current.IsActive && SceneManager.ActiveScene?.Name == SceneName.Hub;
        static bool InFight() => InRoom() && Battle is { IsBattleActive: true } && Battle.BossController == null;
        static bool InObstacleRoom() => SceneObject.FindFirst<ObstacleController>() is { Owner.ActiveInHierarchy: true };
        static bool BossInPhase(int phase) => InRoom() && Battle?.BossController is { Operator.IsDead: false, IsBetweenPhases: false } b && b.CurrentPhaseNumber == phase;

        public void BeforeFrame()
        {
            if (_settle > 0)
            {
                // The player waits while a window opens or a prompt settles, so the picture shows it.
                if (--_settle == 0) _shootNow = true;
                return;
            }
            if (_player.Failure != null) { Done = true; return; }
            var inRun = InRoom();
            if (inRun && !_inRun) _runs++;
            if (inRun || InHub()) _inRun = inRun;
            if (WindowToShoot()) return;
            foreach (var m in _moments)
            {
                if (m.Taken) continue;
                m.HeldFor = m.Condition() ? m.HeldFor + 1 : 0;
                if (m.HeldFor < m.HoldFrames) continue;
                m.Taken = true;
                _pending = m;
                if (m.SettleFrames > 0) { _settle = m.SettleFrames; return; }
                _shootNow = true;
                break;
            }
            _player.Step();
        }

        // Each kind of window is shot once, when it first opens, before the player answers it.
        bool WindowToShoot()
        {
            if (Core.Windows.Manager is not { HasAnyCurrentWindow: true } manager) return false;
            foreach (var type in manager.GetCurrentWindowTypes())
            {
                // The loading curtains are not windows a player reads.
                if (type.Name is "PreloaderWindow" or "SplashScreenWindow" || !_windowsSeen.Add(type)) continue;
                _windowShot = "window-" + type.Name;
                // The death window's title and phrase fade in after a pause.
                _settle = type.Name == "DeathWindow" ? 150 : 50;
                return true;
            }
            return false;
        }

        public void AfterDraw()
        {
            if (!_shootNow) return;
            _shootNow = false;
            var name = _windowShot ?? _pending?.Name ?? "frame";
            var file = Path.Combine(_dir, $"{++_shots:00}-{name}.png");
            RaylibHost.SaveScreenshot(file);
            Taken.Add($"{Path.GetFileName(file)}: {ScriptedPlayer.Where()}");
            // The revive offer answers no key: a player clicks its give-up button.
            if (_windowShot == "window-ResurrectionWindow" && SceneObject.FindFirst<Game.Scripts.Windows.Death.ResurrectionWindow>()?.cancelButton.Owner.Rect() is { } giveUp)
                _host.Input.Click(giveUp.LocalPointToScreenPoint(giveUp.Rect.Center));
            _windowShot = null;
            _pending?.After?.Invoke();
            _pending = null;
        }

        public string[] Missing()
        {
            var missing = new List<string>();
            foreach (var m in _moments) if (!m.Taken) missing.Add(m.Name);
            return missing.ToArray();
        }
    }
}
