using Game.Scripts.Balance;
using Game.Scripts.Configs;
using Game.Scripts.Models.ContentLocks;
using Game.Scripts.Models.Currencies;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Pools;
using Game.Scripts.Prices;
using Game.Scripts.Rewards;
using Game.Scripts.TimeTools;
using Game.Scripts.Scenes;
using Vellum.Analytics;
using Vellum.Audio;
using Vellum.Conditions;
using Vellum.Profiles;
using Vellum.Windows;

namespace Game.Scripts;

/// <summary>
/// The game's services, set once during start-up (the preloader sets the window manager, the initializer all
/// the rest) and kept for the whole run. Only <see cref="Current"/> changes, as scenes come and go.
/// Fields marked "later" belong to parts of the game that do not exist yet; each gets its place here when it lands.
/// </summary>
public static class Core
{
    public static GameConfig Config = null!;
    public static GameBalance Balance = null!;
    public static IProfileController Profile = null!;
    public static IConditionsController? ConditionsController;
    public static RewardsController RewardsController = null!;
    public static GameScenesChanger ScenesChanger = null!;
    public static PoolsManager Pools = null!;
    public static IAnalytics Analytics = null!;
    // Later: RoomCamera RoomCamera.
    public static Vibrations.VibrationManager Vibrations = null!;
    public static Graphics.GraphicsManager Graphics = null!;
    public static TimeManager TimeManager = null!;
    // Later: RateUsController RateUsController.

    /// <summary>What the loaded scene holds; each controller sets itself at creation and clears itself at destruction.</summary>
    public static class Current
    {
        // Later: HubController Hub; RoomController Room; BattleController Battle.
    }

    public static class Windows
    {
        public static IWindowsManager Manager = null!;
        // Later: WindowOpenersManager Opener.
    }

    /// <summary>The persisted models, each made by the profile store for its own node.</summary>
    public static class Models
    {
        // Later: TalentsModel Talents.
        public static SessionsModel Sessions = null!;
        public static CurrenciesModel Currencies = null!;
        // Later, in this order of declaration: ItemsModel Items; ChestsModel Chests; BuildingsModel Buildings; SpeechesModel Speeches; CutscenesModel Cutscenes;
        // InAppsModel InApps; AdModel Ad; ShopModel Shop; QuestsModel Quests.
        public static ContentLocksModel ContentLocks = null!;
        // Later: PotionsModel Potions; ChallengesModel Challenges.
    }

    public static class Actions
    {
        // Later: SkillActionsController Skills; ProjectileActionsController Projectiles; BrainTaskActionPerfomersFactory BrainTasks.
    }

    public static class Perks
    {
        // Later: PerkActionsController Actions; PerkLogicsController Logics.
    }

    public static class Talents
    {
        // Later: TalentActionsController Actions; TalentLogicsController Logics.
    }

    public static class Cutscenes
    {
        // Later: CutsceneActionPerformersFactory Factory; CutscenesController Controller.
    }

    public static class Audio
    {
        public static MusicController Music = null!;
        public static Game.Scripts.Audio.FxSoundController? FxSound;
        public static EnvironmentController Environment = null!;
    }

    public static class Prices
    {
        public static PriceSpender Spender = null!;
        public static PriceObserversController Observers = null!;
        /// <summary>The advertisement and store services behind those prices, set as their models come.</summary>
        public static PriceServices Services = new();
    }

    /// <summary>Forgets every service, so another run of the loop (a test, say) binds its own.</summary>
    internal static void Reset()
    {
        Config = null!;
        Balance = null!;
        Profile = null!;
        ConditionsController = null;
        RewardsController = null!;
        Vibrations = null!;
        Graphics = null!;
        TimeManager = null!;
        Models.Sessions = null!;
        Models.Currencies = null!;
        Models.ContentLocks = null!;
        Prices.Spender = null!;
        Prices.Observers = null!;
        Prices.Services = new();
        Audio.FxSound = null;
        ScenesChanger = null!;
        Pools = null!;
        Analytics = null!;
        Windows.Manager = null!;
        Audio.Music = null!;
        Audio.Environment = null!;
    }
}
