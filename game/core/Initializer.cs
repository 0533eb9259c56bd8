using Engine.Hosting;
using Game.Scripts.Analytics;
using Game.Scripts.Balance;
using Game.Scripts.Audio;
using Game.Scripts.Conditions;
using Game.Scripts.Configs;
using Game.Scripts.Graphics;
using Game.Scripts.Models.ContentLocks;
using Game.Scripts.Models.Currencies;
using Game.Scripts.Models.Items;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Pools;
using Game.Scripts.Prices;
using Game.Scripts.Preloader;
using Game.Scripts.Profiles;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms;
using Game.Scripts.Scenes;
using Game.Scripts.TimeTools;
using Game.Scripts.Utils;
using Game.Scripts.Vibrations;
using Vellum.Audio;
using Vellum.Auth;
using Vellum.Cloud;
using Vellum.Profiles;
using Vellum.Tools.Components;
using Vellum.Tools.Internet;
using Vellum.Tools.Logger;
using Vellum.Tools.Time;
using Vellum.Windows;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts;

/// <summary>
/// The scene "Initializer"'s behaviour. At creation it fills <see cref="Core"/> in a fixed order, creates the
/// profile models and the controllers, readies audio and the time texts and loads the profile; once the profile
/// is there (and on Android the cloud sign-in is done or timed out) it starts the game.
/// </summary>
public sealed class Initializer : BaseBehaviour
{
    public GameConfig gameConfig = null!;
    public GameBalance gameBalance = null!;
    public AdditionalWindows? gameWindows;
    public PoolsManager poolsManager = null!;
    public MusicController musicController = null!;
    public FxSoundController? soundController;
    public EnvironmentController environmentController = null!;
    public VibrationManager? vibrationManager;
    public GraphicsManager? graphicsManager;
    public TimeManager? timeManager;
    public Game.Scripts.Cutscenes.CutscenesController? cutscenesController;

    bool _gameStarted;

    public bool IsGameStarted => _gameStarted;

    /// <summary>Raised when the game start has run (once).</summary>
    public event Action? GameStartedEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        AddWindowTemplates();
        BindCore();
        CreateProfileModels();
        CreateControllers();
        InitAudio();
        InitLocalization();
        LoadProfile();
    }

    void AddWindowTemplates() => gameWindows?.AddWindowTemplates();

    void BindCore()
    {
        Core.Config = gameConfig;
        Core.Balance = gameBalance;
        Core.Pools = poolsManager;
        Core.Vibrations = vibrationManager!;
        Core.Graphics = graphicsManager!;
        Core.TimeManager = timeManager!;
        Core.Profile = ProfileController.Instance;
    }

    /// <summary>Each model is made by the profile store, which registers it for its node; the stored data reaches it when the profile has loaded.</summary>
    void CreateProfileModels()
    {
        Core.Models.Sessions = Core.Profile.CreateProfileModel<SessionsModel>();
        Core.Models.Currencies = Core.Profile.CreateProfileModel<CurrenciesModel>();
        Core.Models.Items = Core.Profile.CreateProfileModel<ItemsModel>();
        Core.Models.Buildings = Core.Profile.CreateProfileModel<Game.Scripts.Models.Buildings.BuildingsModel>();
        Core.Models.ContentLocks = Core.Profile.CreateProfileModel<ContentLocksModel>();
        Core.Models.Talents = Core.Profile.CreateProfileModel<Game.Scripts.Models.Talents.TalentsModel>();
        Core.Models.Challenges = Core.Profile.CreateProfileModel<Game.Scripts.Models.Challenges.ChallengesModel>();
        // After items and buildings: it reads the potion items and the herbalist's level.
        Core.Models.Potions = Core.Profile.CreateProfileModel<Game.Scripts.Models.Potions.PotionsModel>();
        // After currencies and buildings: its chest follows the key master's level.
        Core.Models.Chests = Core.Profile.CreateProfileModel<Game.Scripts.Models.Chests.ChestsModel>();
        ChestRewardGiver.TakeChest = Core.Models.Chests.TakeChest;
        Core.Models.Cutscenes = Core.Profile.CreateProfileModel<Game.Scripts.Models.Cutscenes.CutscenesModel>();
        Core.Models.Speeches = Core.Profile.CreateProfileModel<Game.Scripts.Models.Speeches.SpeechesModel>();
        // Last: its quests' conditions read the models above when it starts.
        Core.Models.Quests = Core.Profile.CreateProfileModel<Game.Scripts.Models.Quests.QuestsModel>();
        Core.Models.Talents.Buildings = Core.Models.Buildings;
        Game.Scripts.Models.Shop.ShopSetup.CreateModels(Core.Profile);
        Game.Scripts.Rooms.RoomServices.Challenges = Core.Models.Challenges;
        OnCreateProfileModels?.Invoke(Core.Profile);
    }

    sealed class Hooks
    {
        public Action<IProfileController>? OnCreateProfileModels;
    }

    static readonly LoopLocal<Hooks> HooksLocal = new(static _ => new Hooks());

    /// <summary>Models that have no place in <see cref="Core.Models"/> (tests) are made here, in the models step of this run.</summary>
    internal static Action<IProfileController>? OnCreateProfileModels
    {
        get => HooksLocal.Value.OnCreateProfileModels;
        set => HooksLocal.Value.OnCreateProfileModels = value;
    }

    void CreateControllers()
    {
        Core.ConditionsController = new GameConditionsController();
        Core.ScenesChanger = new GameScenesChanger();
        Core.ScenesChanger.CurrentStage = static () => Core.Models.Sessions.Current.IsActive ? Core.Models.Sessions.Current.StageBalance : null;
        Core.Prices.Spender = new PriceSpender(static () => Core.Models.Currencies, Core.Prices.Services);
        Core.Prices.Observers = new PriceObserversController();
        Core.RewardsController = new RewardsController();
        Game.Scripts.Rooms.RoomServices.Battles = new Game.Scripts.Battle.BattleProvider();
        Game.Scripts.Rooms.RoomServices.ChallengePlayerControllers = static room => new Game.Scripts.Player.ChallengePlayerController(room, Core.Models.Challenges);
        Game.Scripts.Rooms.RoomServices.RewardPhases = new Game.Scripts.Rooms.Phases.RewardPhaseProvider();
        // The hub's portal opens the map, whose difficulty choice starts the run.
        Game.Scripts.Rooms.RoomServices.OpenMap = static () => Core.Windows.Opener.OpenDefaultWindow(Game.Scripts.Windows.WindowId.Map);
        Game.Scripts.Characters.Skills.GameSkills.Bind(Core.Actions.Skills);
        // After the window manager and the models: openers subscribe to both when made.
        Core.Windows.Opener = new Game.Scripts.Windows.WindowOpenersManager();
        Game.Scripts.Windows.Death.DeathWindows.Register();
        Game.Scripts.Windows.Settings.SettingsWindowLook.Register();
        // After the models, before the profile loads: the model's first activations come once it has.
        Game.Scripts.Cutscenes.CutscenesSetup.Bind(cutscenesController);
        // The local advertisement and store ask the player through their windows.
        if (Core.Models.Ad != null) Core.Models.Ad.Screen = new Game.Scripts.Windows.Ads.AdWindowScreen();
        if (Core.Models.InApps != null) Core.Models.InApps.Confirmation = new Game.Scripts.Windows.Shop.PurchaseConfirmWindowScreen();
    }

    void InitAudio()
    {
        Core.Audio.Music = musicController;
        Core.Audio.FxSound = soundController;
        Core.Audio.Environment = environmentController;
        new MusicObserver().Init();
    }

    void InitLocalization()
    {
        var texts = gameBalance.localization;
        TimeFormatter.GetLocalizationForDays = texts.daysKey.GetTranslation;
        TimeFormatter.GetLocalizationForHours = texts.hoursKey.GetTranslation;
        TimeFormatter.GetLocalizationForMinutes = texts.minutesKey.GetTranslation;
        TimeFormatter.GetLocalizationForSeconds = texts.secondsKey.GetTranslation;
    }

    void LoadProfile()
    {
        var converters = JsonConverters.GetAllConverters();
        var load = Core.Profile.InitAsync(converters.ToArray());
        var scheduler = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Current;
        load.ContinueWith(_ => OnProfileLoaded(), scheduler);
    }

    // Runs whatever the outcome of the load: a broken profile has already been replaced by a new one.
    void OnProfileLoaded()
    {
        // The continuation's task would swallow a throw, leaving the preloader up for ever: go on without the cloud.
        try { InitCloud(); }
        catch (Exception e)
        {
            Log.Error(this, string.Format("Cloud init error: {0}", e));
            StartGame();
        }
    }

    void InitCloud()
    {
        FirebaseStorageController.Instance.Initialize(Core.Config.cloud.firebaseStorage);
        // The cloud is a folder on the desktop: it needs no internet check, only to be switched on.
        if (!FirebaseStorageController.Instance.IsEnabled)
        {
            StartGame();
            return;
        }
        new CloudSaveAuthenticator().Init(StartGame);
        VRoutines.WaitForSecondsRealtime(gameConfig.cloud.cloudConnectTimeout, StartGame);
    }

    void StartGame()
    {
        if (_gameStarted) return;
        _gameStarted = true;
        Log.Info(this, "Start game");
        try
        {
            GameProfileManager.Init();
            InitSocialSignIn();
            Core.Analytics = GameAnalytics.Init();
            Core.Profile.StartProfileModels();
            RoomsChanger.Start();
        }
        catch (Exception e)
        {
            // Called from task continuations and timers that would hide the throw: say why the game cannot go on.
            Log.Error(this, string.Format("Start game error: {0}", e));
            StartupFailure.Report("the game start failed: " + e.Message);
            return;
        }
        GameStartedEvent?.Invoke();
    }

    static void InitSocialSignIn()
    {
        // Tracking follows the player's answer, now and whenever it changes.
        var consent = Vellum.Consent.UserConsentManager.Instance;
        consent.ConsentChangedEvent += FacebookSdk.SetAdvertiserTrackingEnabled;
        if (FacebookSdk.IsInitialized) FacebookSdk.SetAdvertiserTrackingEnabled(consent.HasUserConsent);
        else FacebookSdk.Init(static () => FacebookSdk.SetAdvertiserTrackingEnabled(Vellum.Consent.UserConsentManager.Instance.HasUserConsent));
    }
}
