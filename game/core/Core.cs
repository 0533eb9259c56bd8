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
/// the rest) and kept for the whole run. Only <see cref="Current"/> changes, as scenes come and go.
/// Fields marked "later" belong to parts of the game that do not exist yet; each gets its place here when it lands.
/// </summary>
public static class Core
{
    public static GameConfig Config = null!;
    public static GameBalance Balance = null!;
    public static IProfileController Profile = null!;
    /// <summary>Later: a GameConditionsController with the game's condition observers.</summary>
    public static IConditionsController? ConditionsController;
    // Later: RewardsController RewardsController.
    public static GameScenesChanger ScenesChanger = null!;
    public static PoolsManager Pools = null!;
    public static IAnalytics Analytics = null!;
    // Later: RoomCamera RoomCamera; VibrationManager Vibrations; GraphicsManager Graphics; TimeManager TimeManager;
    // RateUsController RateUsController.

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
        // Later, in this order of declaration: TalentsModel Talents; SessionsModel Sessions; CurrenciesModel Currencies;
        // ItemsModel Items; ChestsModel Chests; BuildingsModel Buildings; SpeechesModel Speeches; CutscenesModel Cutscenes;
        // InAppsModel InApps; AdModel Ad; ShopModel Shop; QuestsModel Quests; ContentLocksModel ContentLocks;
        // PotionsModel Potions; ChallengesModel Challenges.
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
        // Later: FxSoundController FxSound.
        public static EnvironmentController Environment = null!;
    }

    public static class Prices
    {
        // Later: PriceSpender Spender; PriceObserversController Observers.
    }

    /// <summary>Forgets every service, so another run of the loop (a test, say) binds its own.</summary>
    internal static void Reset()
    {
        Config = null!;
        Balance = null!;
        Profile = null!;
        ConditionsController = null;
        ScenesChanger = null!;
        Pools = null!;
        Analytics = null!;
        Windows.Manager = null!;
        Audio.Music = null!;
        Audio.Environment = null!;
    }
}
