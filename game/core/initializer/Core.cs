using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Configs;
using Game.Scripts.Pools;
using Game.Scripts.Scenes;
using Vellum.Analytics;
using Vellum.Audio;
using Vellum.Conditions;
using Vellum.Profiles;
using Vellum.Windows;

namespace Game.Scripts;

/// <summary>
/// The game's services, set once during start-up (the preloader sets the window manager, the initializer all
/// the rest) and kept for the whole run. They belong to the running engine loop, so a new run binds its own.
/// </summary>
public static class Core
{
    sealed class State
    {
        public GameConfig Config = null!;
        public GameBalance Balance = null!;
        public IProfileController Profile = null!;
        public IConditionsController? ConditionsController;
        public GameScenesChanger ScenesChanger = null!;
        public PoolsManager Pools = null!;
        public IAnalytics Analytics = null!;
        public IWindowsManager WindowsManager = null!;
        public MusicController Music = null!;
        public EnvironmentController Environment = null!;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());
    static State S => Local.Value;

    public static GameConfig Config { get => S.Config; set => S.Config = value; }
    public static GameBalance Balance { get => S.Balance; set => S.Balance = value; }
    public static IProfileController Profile { get => S.Profile; set => S.Profile = value; }
    public static IConditionsController? ConditionsController { get => S.ConditionsController; set => S.ConditionsController = value; }
    public static GameScenesChanger ScenesChanger { get => S.ScenesChanger; set => S.ScenesChanger = value; }
    public static PoolsManager Pools { get => S.Pools; set => S.Pools = value; }
    public static IAnalytics Analytics { get => S.Analytics; set => S.Analytics = value; }

    /// <summary>What the loaded scene holds; each controller sets itself at creation and clears itself at destruction.</summary>
    public static class Current
    {
    }

    public static class Windows
    {
        public static IWindowsManager Manager { get => S.WindowsManager; set => S.WindowsManager = value; }
    }

    /// <summary>The persisted models, each made by the profile store for its own node.</summary>
    public static class Models
    {
    }

    public static class Actions
    {
    }

    public static class Perks
    {
    }

    public static class Talents
    {
    }

    public static class Cutscenes
    {
    }

    public static class Audio
    {
        public static MusicController Music { get => S.Music; set => S.Music = value; }
        public static EnvironmentController Environment { get => S.Environment; set => S.Environment = value; }
    }

    public static class Prices
    {
    }
}
