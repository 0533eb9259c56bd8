using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Conditions;
using Game.Scripts.Models.ContentLocks;
using Game.Scripts.Models.Currencies;
using Game.Scripts.Models.Items;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Prices;
using Game.Scripts.Rewards;
using Game.Scripts.Utils;
using Vellum.Profiles;

namespace GameTestSupport;

/// <summary>
/// The run's models over the shipped balance, made and started as the initializer does, without any scene. The
/// profile lives in memory; <see cref="Restart"/> is a new launch that reads back what was saved.
/// </summary>
public sealed class RunKit : IDisposable
{
    public HeadlessHost Host { get; private set; } = null!;
    public MemoryProfileFiles Files { get; }
    readonly Action<GameBalance>? _editBalance;
    readonly int _seed;
    readonly string _dataPath;
    readonly Func<DateTime>? _utcNow;

    /// <param name="skipIntro">A fresh profile begins with the short intro stage; most tests want a run of the first
    /// real stage instead, as a player has once the intro is behind him.</param>
    /// <param name="utcNow">The wall clock of every launch, for what counts real time across a restart.</param>
    public RunKit(int seed = 7, MemoryProfileFiles? files = null, Action<GameBalance>? editBalance = null, bool skipIntro = true,
        Func<DateTime>? utcNow = null)
    {
        _seed = seed;
        _utcNow = utcNow;
        Files = files ?? new MemoryProfileFiles();
        _editBalance = editBalance;
        // Every launch of one player sees the same data folder, so the profile files keep their paths.
        _dataPath = Path.Combine(Path.GetTempPath(), "roomfall-run-" + (files == null ? Guid.NewGuid().ToString("N")[..10] : files.GetHashCode().ToString()));
        _skipIntro = skipIntro && files == null;
        Launch();
        _skipIntro = false;
    }

    bool _skipIntro;

    public GameBalance Balance => Core.Balance;
    public SessionsModel Sessions => Core.Models.Sessions;
    public CurrentSessionModel Current => Core.Models.Sessions.Current;
    public CurrenciesModel Currencies => Core.Models.Currencies;
    public ItemsModel Items => Core.Models.Items;
    public ContentLocksModel Locks => Core.Models.ContentLocks;
    public Game.Scripts.Models.Talents.TalentsModel Talents => Core.Models.Talents!;
    public Game.Scripts.Models.Quests.QuestsModel Quests => Core.Models.Quests!;
    public SessionsProfile Record => Sessions.Profile!;
    public StageBalance Stage(int index) => Balance.stages.entries[index];

    void Launch()
    {
        Host = new HeadlessHost(seed: _seed, dataPath: _dataPath);
        if (_utcNow != null) Time.UtcNowSource = _utcNow;
        Game.Scripts.Rooms.RoomServices.HeroStandIn = StandInPlayerController.For;
        // An edit gets a copy of its own; the rest share one load.
        var balance = (_editBalance == null ? ShippedContent.Use() : ShippedContent.Copy()).Balance;
        _editBalance?.Invoke(balance);
        Core.Balance = balance;
        var profile = ProfileController.Instance;
        profile.FileSystem = Files;
        Core.Profile = profile;
        Core.Models.Sessions = profile.CreateProfileModel<SessionsModel>();
        Core.Models.Currencies = profile.CreateProfileModel<CurrenciesModel>();
        Core.Models.Items = profile.CreateProfileModel<ItemsModel>();
        Core.Models.ContentLocks = profile.CreateProfileModel<ContentLocksModel>();
        Core.Models.Buildings = profile.CreateProfileModel<Game.Scripts.Models.Buildings.BuildingsModel>();
        Core.Models.Talents = profile.CreateProfileModel<Game.Scripts.Models.Talents.TalentsModel>();
        Core.Models.Talents.Buildings = Core.Models.Buildings;
        Core.Models.Challenges = profile.CreateProfileModel<Game.Scripts.Models.Challenges.ChallengesModel>();
        // After items and buildings: it reads the potion items and the herbalist's level.
        Core.Models.Potions = profile.CreateProfileModel<Game.Scripts.Models.Potions.PotionsModel>();
        Core.Models.Chests = profile.CreateProfileModel<Game.Scripts.Models.Chests.ChestsModel>();
        ChestRewardGiver.TakeChest = Core.Models.Chests.TakeChest;
        Core.Models.Cutscenes = profile.CreateProfileModel<Game.Scripts.Models.Cutscenes.CutscenesModel>();
        Core.Models.Speeches = profile.CreateProfileModel<Game.Scripts.Models.Speeches.SpeechesModel>();
        Core.Models.Quests = profile.CreateProfileModel<Game.Scripts.Models.Quests.QuestsModel>();
        Game.Scripts.Models.Shop.ShopSetup.CreateModels(profile);
        Core.ConditionsController = new GameConditionsController();
        Core.Prices.Spender = new PriceSpender(static () => Core.Models.Currencies, Core.Prices.Services);
        Core.Prices.Observers = new PriceObserversController();
        Core.RewardsController = new RewardsController();
        profile.InitAsync(JsonConverters.GetAllConverters()).GetAwaiter().GetResult();
        // Past the intro, the first session a player starts is the first real stage's.
        var skip = _skipIntro && string.IsNullOrEmpty(Sessions.Profile!.CurrentStageId) && Balance.stages.entries.Length > 1;
        if (skip) Current.SetStage(Stage(1));
        profile.StartProfileModels();
        if (skip) Sessions.StartNewSessionAtStage(Stage(1), StageDifficultyId.Normal);
    }

    /// <summary>Saves, ends this launch and starts the next over the same files.</summary>
    public void Restart()
    {
        Save();
        Host.Dispose();
        Launch();
    }

    public void Save()
    {
        Core.Profile.Save();
        Host.Step(); // the in-memory write completes at once
        var error = Host.Log.FirstOrDefault(l => l.type == LogType.Error && l.message.StartsWith("[ProfileController]"));
        if (error.message != null) throw new InvalidOperationException(error.message);
    }

    public string MainFile => Files.Files[ProfileController.GetMainProfileFilePath()];

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, true);
        ShippedContent.CheckUnchanged();
    }

    /// <summary>Plays the current room's phases: battle won, every reward given, a portal taken by its first main reward.</summary>
    public void PlayRoom(int portals = 2)
    {
        Sessions.OnBattleWon();
        Current.CompleteBattlePhase();
        var rewards = Current.GetCurrentRoomRewards();
        for (int i = 0; i < rewards.Count; i++)
        {
            Core.RewardsController.Give(Chosen(rewards[i]), RewardSource.Level);
            Current.OnCurrentRoomRewardGiven(i);
        }
        Current.CompleteRewardPhase(portals);
        var main = Current.GetNextRoomMainRewards();
        Current.CompletePortalPhase(main.Count > 0 ? main[0] : null);
    }

    /// <summary>A perk offer taken as a player takes it, without its window: the first perk offered.</summary>
    Reward? Chosen(Reward? reward) => reward switch
    {
        SelectablePerkReward { perks.Count: > 0 } offer => new PerkReward { perk = offer.perks[0] },
        SelectablePerkImproveReward when Current.Bonuses.GetSelectionForImproveConsumedPerks() is { Count: > 0 } offer
            => new PerkImproveReward { perk = offer[0].PerkBalance },
        _ => reward,
    };
}
