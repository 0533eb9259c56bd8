/*
 * Gives the whole game static access to its services, models and scene controllers. Every property
 * forwards to a field of one State object, found through the engine loop, and the nested classes
 * only group those properties by subject. Nothing here checks that a value has been set, so
 * correct use rests on the start-up order. The initializer binds configuration and profile, then
 * models, controllers and audio, and adds analytics when the game starts.
 */
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Configs;
using Game.Scripts.Models.ContentLocks;
using Game.Scripts.Models.Currencies;
using Game.Scripts.Models.Items;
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
/// the rest) and kept for the whole run. They belong to the running engine loop, so a new run binds its own.
/// </summary>
public static class Core
{
    /// <summary>
    /// Fields marked null! are typed as always present but really hold null until start-up sets
    /// them, so reading one too early fails at its first use, not here. Fields typed with ? may be
    /// absent in normal play and need a check. The few created with new() exist as soon as the
    /// State does.
    /// </summary>
    sealed class State
    {
        public GameConfig Config = null!;
        public GameBalance Balance = null!;
        public IProfileController Profile = null!;
        public IConditionsController? ConditionsController;
        public GameScenesChanger ScenesChanger = null!;
        public PoolsManager Pools = null!;
        /// <summary>
        /// Filled only in the game start, after the profile load has ended. Code that runs while
        /// models and controllers are being created still finds null here.
        /// </summary>
        public IAnalytics Analytics = null!;
        public IWindowsManager WindowsManager = null!;
        public Game.Scripts.Windows.WindowOpenersManager WindowOpeners = null!;
        public MusicController Music = null!;
        public EnvironmentController Environment = null!;
        public Game.Scripts.Audio.FxSoundController? FxSound;
        public RewardsController RewardsController = null!;
        /// <summary>
        /// The initializer's own field for this is optional and is passed on with the null check
        /// silenced, so this can stay null for a whole run if the scene has no manager. The same
        /// holds for Graphics and TimeManager.
        /// </summary>
        public Vibrations.VibrationManager Vibrations = null!;
        public Graphics.GraphicsManager Graphics = null!;
        public TimeManager TimeManager = null!;
        public SessionsModel Sessions = null!;
        public CurrenciesModel Currencies = null!;
        public ItemsModel Items = null!;
        public Game.Scripts.Models.Buildings.BuildingsModel Buildings = null!;
        public Game.Scripts.Models.Chests.ChestsModel? Chests;
        public ContentLocksModel ContentLocks = null!;
        public Game.Scripts.Models.Challenges.ChallengesModel Challenges = null!;
        public Game.Scripts.Models.Potions.PotionsModel? Potions;
        public Game.Scripts.Models.Quests.QuestsModel? Quests;
        public Game.Scripts.Models.Cutscenes.CutscenesModel? Cutscenes;
        public Game.Scripts.Models.Speeches.SpeechesModel? Speeches;
        public Game.Scripts.Cutscenes.CutsceneActionPerformersFactory? CutsceneFactory;
        public Game.Scripts.Cutscenes.CutscenesController? CutscenesController;
        public Game.Scripts.Models.Ads.AdModel? Ad;
        public Game.Scripts.Models.InApps.InAppsModel? InApps;
        public Game.Scripts.Models.Shop.ShopModel? Shop;
        public Game.Scripts.Models.RateUs.RateUsController? RateUs;
        public PriceSpender Spender = null!;
        public PriceObserversController Observers = null!;
        /// <summary>
        /// Created with the State because the price spender is handed this object when it is made,
        /// while the services inside it may be filled in at another time.
        /// </summary>
        public PriceServices PriceServices = new();
        public Rooms.RoomController? Room;
        public Battle.BattleController? Battle;
        public Rooms.Helpers.RoomCamera? RoomCamera;
        public Hub.Clickable.HubController? Hub;
        /// <summary>
        /// Exists before start-up reaches it: the initializer passes this controller to
        /// GameSkills.Bind without creating one first.
        /// </summary>
        public Game.Scripts.Characters.Skills.Actions.SkillActionsController Skills = new();
        public Game.Scripts.Characters.Skills.ProjectileActions.ProjectileActionsController Projectiles = new();
        public Game.Scripts.Models.Talents.TalentsModel? Talents;
        public Game.Scripts.Characters.Talents.Actions.TalentActionsController TalentActions = new();
        public Game.Scripts.Characters.Talents.Logic.TalentLogicsController TalentLogics = new();
        public Game.Scripts.Characters.Perks.Actions.PerkActionsController PerkActions = new();
        public Game.Scripts.Characters.Perks.Logic.PerkLogicsController PerkLogics = new();
    }

    /// <summary>
    /// The factory builds a blank State, so nothing set in an earlier run carries over. A plain
    /// static field would keep the old run's objects.
    /// </summary>
    static readonly LoopLocal<State> Local = new(static _ => new State());
    /// <summary>
    /// Looked up on each access. Keeping the result in a static field elsewhere would tie that code
    /// to one run's State.
    /// </summary>
    static State S => Local.Value;

    public static GameConfig Config { get => S.Config; set => S.Config = value; }
    public static GameBalance Balance { get => S.Balance; set => S.Balance = value; }
    /// <summary>
    /// Must be set before any model is created, since the initializer makes the models through it.
    /// </summary>
    public static IProfileController Profile { get => S.Profile; set => S.Profile = value; }
    public static IConditionsController? ConditionsController { get => S.ConditionsController; set => S.ConditionsController = value; }
    public static GameScenesChanger ScenesChanger { get => S.ScenesChanger; set => S.ScenesChanger = value; }
    public static PoolsManager Pools { get => S.Pools; set => S.Pools = value; }
    public static IAnalytics Analytics { get => S.Analytics; set => S.Analytics = value; }
    public static RewardsController RewardsController { get => S.RewardsController; set => S.RewardsController = value; }
    public static Vibrations.VibrationManager Vibrations { get => S.Vibrations; set => S.Vibrations = value; }
    public static Graphics.GraphicsManager Graphics { get => S.Graphics; set => S.Graphics = value; }
    public static TimeManager TimeManager { get => S.TimeManager; set => S.TimeManager = value; }
    /// <summary>The in-game rating and the platform's review flow, where one backs it.</summary>
    public static Game.Scripts.Models.RateUs.RateUsController? RateUsController { get => S.RateUs; set => S.RateUs = value; }
    /// <summary>The room cameras, made by the first room and kept across scenes.</summary>
    public static Rooms.Helpers.RoomCamera? RoomCamera { get => S.RoomCamera; set => S.RoomCamera = value; }

    /// <summary>What the loaded scene holds; each controller sets itself at creation and clears itself at destruction.</summary>
    public static class Current
    {
        /// <summary>
        /// The setters store whatever they get, null included, without checking who is asking. An
        /// old scene's controller must therefore clear its slot before the next one sets itself, or
        /// it would wipe out the newcomer.
        /// </summary>
        public static Rooms.RoomController? Room { get => S.Room; set => S.Room = value; }
        public static Battle.BattleController? Battle { get => S.Battle; set => S.Battle = value; }
        public static Hub.Clickable.HubController? Hub { get => S.Hub; set => S.Hub = value; }
    }

    public static class Windows
    {
        /// <summary>
        /// Has to be set before Opener, because window openers subscribe to the manager when they
        /// are made.
        /// </summary>
        public static IWindowsManager Manager { get => S.WindowsManager; set => S.WindowsManager = value; }
        public static Game.Scripts.Windows.WindowOpenersManager Opener { get => S.WindowOpeners; set => S.WindowOpeners = value; }
    }

    /// <summary>The persisted models, each made by the profile store for its own node.</summary>
    public static class Models
    {
        /// <summary>
        /// The scenes changer reads this anew each time it needs the stage: an active session gives
        /// its StageBalance, an inactive one gives null.
        /// </summary>
        public static SessionsModel Sessions { get => S.Sessions; set => S.Sessions = value; }
        /// <summary>
        /// The price spender gets a function that reads this property, not the model itself, so it
        /// follows a later assignment.
        /// </summary>
        public static CurrenciesModel Currencies { get => S.Currencies; set => S.Currencies = value; }
        public static ItemsModel Items { get => S.Items; set => S.Items = value; }
        /// <summary>
        /// The talents model holds its own reference to this object, given once at start-up.
        /// Assigning another model here does not update that one.
        /// </summary>
        public static Game.Scripts.Models.Buildings.BuildingsModel Buildings { get => S.Buildings; set => S.Buildings = value; }
        /// <summary>
        /// ChestRewardGiver.TakeChest is bound to the method of the model present at start-up.
        /// Replacing the model later means binding that hook again, or chest rewards would still go
        /// to the old one.
        /// </summary>
        public static Game.Scripts.Models.Chests.ChestsModel? Chests { get => S.Chests; set => S.Chests = value; }
        public static ContentLocksModel ContentLocks { get => S.ContentLocks; set => S.ContentLocks = value; }
        public static Game.Scripts.Models.Talents.TalentsModel? Talents { get => S.Talents; set => S.Talents = value; }
        /// <summary>
        /// RoomServices.Challenges keeps the instance assigned at start-up, while the challenge
        /// player controller is made with whatever this property returns at that moment. Replace
        /// both together to keep them on the same model.
        /// </summary>
        public static Game.Scripts.Models.Challenges.ChallengesModel Challenges { get => S.Challenges; set => S.Challenges = value; }
        public static Game.Scripts.Models.Potions.PotionsModel? Potions { get => S.Potions; set => S.Potions = value; }
        public static Game.Scripts.Models.Quests.QuestsModel? Quests { get => S.Quests; set => S.Quests = value; }
        public static Game.Scripts.Models.Cutscenes.CutscenesModel? Cutscenes { get => S.Cutscenes; set => S.Cutscenes = value; }
        public static Game.Scripts.Models.Speeches.SpeechesModel? Speeches { get => S.Speeches; set => S.Speeches = value; }
        /// <summary>
        /// May be null: the initializer checks this and InApps before giving them the windows
        /// through which they ask the player.
        /// </summary>
        public static Game.Scripts.Models.Ads.AdModel? Ad { get => S.Ad; set => S.Ad = value; }
        public static Game.Scripts.Models.InApps.InAppsModel? InApps { get => S.InApps; set => S.InApps = value; }
        public static Game.Scripts.Models.Shop.ShopModel? Shop { get => S.Shop; set => S.Shop = value; }
    }

    public static class Actions
    {
        /// <summary>
        /// Skills are bound into this instance at start-up, so a replacement set later would lack
        /// those bindings until GameSkills.Bind is run on it.
        /// </summary>
        public static Game.Scripts.Characters.Skills.Actions.SkillActionsController Skills { get => S.Skills; set => S.Skills = value; }
        public static Game.Scripts.Characters.Skills.ProjectileActions.ProjectileActionsController Projectiles { get => S.Projectiles; set => S.Projectiles = value; }
    }

    public static class Perks
    {
        /// <summary>
        /// Both perk controllers come with the State, so they can be read before any start-up step
        /// has run.
        /// </summary>
        public static Game.Scripts.Characters.Perks.Actions.PerkActionsController Actions { get => S.PerkActions; set => S.PerkActions = value; }
        public static Game.Scripts.Characters.Perks.Logic.PerkLogicsController Logics { get => S.PerkLogics; set => S.PerkLogics = value; }
    }

    public static class Talents
    {
        public static Game.Scripts.Characters.Talents.Actions.TalentActionsController Actions { get => S.TalentActions; set => S.TalentActions = value; }
        public static Game.Scripts.Characters.Talents.Logic.TalentLogicsController Logics { get => S.TalentLogics; set => S.TalentLogics = value; }
    }

    public static class Cutscenes
    {
        public static Game.Scripts.Cutscenes.CutsceneActionPerformersFactory? Factory { get => S.CutsceneFactory; set => S.CutsceneFactory = value; }
        /// <summary>
        /// The initializer's scene field for the cutscenes controller is optional, so readers must
        /// allow for null.
        /// </summary>
        public static Game.Scripts.Cutscenes.CutscenesController? Controller { get => S.CutscenesController; set => S.CutscenesController = value; }
    }

    public static class Audio
    {
        /// <summary>
        /// The audio controllers are set after the models and the other controllers but before the
        /// profile load begins. The music observer starts right after them, so that order must
        /// hold.
        /// </summary>
        public static MusicController Music { get => S.Music; set => S.Music = value; }
        public static Game.Scripts.Audio.FxSoundController? FxSound { get => S.FxSound; set => S.FxSound = value; }
        public static EnvironmentController Environment { get => S.Environment; set => S.Environment = value; }
    }

    public static class Prices
    {
        /// <summary>
        /// Created after the currencies model and built around Services. Assigning a new Services
        /// object afterwards does not hand it to this spender; fill in the existing object instead.
        /// </summary>
        public static PriceSpender Spender { get => S.Spender; set => S.Spender = value; }
        public static PriceObserversController Observers { get => S.Observers; set => S.Observers = value; }
        /// <summary>The advertisement and store services behind those prices, set as their models come.</summary>
        public static PriceServices Services { get => S.PriceServices; set => S.PriceServices = value; }
    }
}
