using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Models.Buildings;
using Game.Scripts.Models.Currencies;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;
using Vellum.Profiles;
using Vellum.Tools.Logger;
using Vellum.Tools.Time;

namespace Game.Scripts.Models.Chests;

public sealed class OpenableChestProfile : Profile
{
    public string? ChestBalanceId;
    public bool Locked = true;
    /// <summary>Seconds of unlocking left.</summary>
    public float TimeLeft;
    /// <summary>When <see cref="TimeLeft"/> was last brought up to date (UTC).</summary>
    public DateTime LastDateTime = DateTime.MinValue;
}

public sealed class ChestsProfile : Profile
{
    public OpenableChestProfile? CurrentChest;
}

/// <summary>
/// The key master's chest and the chests won as rewards. The key master always holds one chest: it unlocks in real
/// time, also while the game is closed, and once unlocked opens for its key price; the next chest, chosen by the key
/// master's level, starts unlocking at once. A chest won as a reward opens at once, free.
/// </summary>
public sealed class ChestsModel : ProfileModel<ChestsProfile>
{
    public delegate void ChestGaveOutRewardsDelegate(ChestBalance chest, List<Reward> rewards);

    readonly RealTimeTicker.TickDelegate _onTick;
    readonly Action<BuildingBalance, int> _onLevelup;
    readonly Action _onSessionEnded;
    readonly CurrenciesModel.AnyCurrencyChangedDelegate _onCurrencyChanged;
    ChestsBalance? _balance;
    BuildingsModel? _buildings;
    SessionsModel? _sessions;
    CurrenciesModel? _currencies;
    bool _canBeOpened;
    bool _levelBeyondReported;

    public ChestsModel() : base("Chests")
    {
        _onTick = Tick;
        _onLevelup = OnBuildingLevelup;
        _onSessionEnded = OnSessionEnded;
        _onCurrencyChanged = OnCurrencyChanged;
    }

    /// <summary>The current chest finished unlocking.</summary>
    public event Action<OpenableChestProfile>? ChestUnlockedEvent;
    /// <summary>A key master chest was opened.</summary>
    public event Action<OpenableChestProfile>? ChestOpenedEvent;
    /// <summary>A chest's rewards were given.</summary>
    public event ChestGaveOutRewardsDelegate? ChestGaveOutRewardsEvent;
    /// <summary>The chest keys earned in the run that just ended.</summary>
    public event Action<float>? EarnedKeysAmountSetEvent;
    /// <summary>
    /// <see cref="CanChestBeOpened"/> took a new value: the chest unlocked, was opened, or the keys to pay it came
    /// or went. What offers the opening follows this rather than waiting for the next chest event.
    /// </summary>
    public event Action<bool>? CanChestBeOpenedChangedEvent;
    /// <summary><see cref="IsChestStorageAvailable"/> took a new value.</summary>
    public event Action<bool>? ChestStorageAvailableChangedEvent;

    public OpenableChestProfile? CurrentChestProfile => Profile?.CurrentChest;
    public ChestBalance? CurrentChestBalance { get; private set; }
    public int KeysEarnedFromLastSession { get; private set; }
    public bool IsChestAvailable => CurrentChestProfile is { Locked: false };
    public bool CanChestBeOpened => CurrentChestBalance != null && IsChestAvailable && Currencies?.IsCurrencyEnough(CurrentChestBalance.price) == true;
    /// <summary>The key master is built, so it keeps a chest for the player.</summary>
    public bool IsChestStorageAvailable => KeyMaster is { } keyMaster && KeyMasterLevel(keyMaster) > 0;

    /// <summary>How far the wallet goes towards the current chest's price, 0 to 1; a free chest is fully paid.</summary>
    public float OpeningProgress
    {
        get
        {
            var price = CurrentChestBalance?.price;
            if (price == null) return 0f;
            if (price.amount <= 0) return 1f;
            return Math.Clamp((float)(Currencies?.GetCurrencyAmount(price.currencyId) ?? 0) / price.amount, 0f, 1f);
        }
    }

    ChestsBalance Balance => _balance ??= Core.Balance.chests ?? new ChestsBalance();
    KeyMasterBalance? KeyMaster => Balance.keyMasterBuilding;
    CurrenciesModel? Currencies => _currencies ?? Core.Models.Currencies;

    public override void OnProfileCreated() { }

    public override void OnProfileApplied()
    {
        _balance = Core.Balance.chests;
        CurrentChestBalance = ChestOfKeyMasterLevel();
        var profile = Profile!;
        profile.CurrentChest ??= new OpenableChestProfile { Locked = false };
        var chest = profile.CurrentChest;
        // The chest always follows the key master's level.
        if (CurrentChestBalance != null) chest.ChestBalanceId = CurrentChestBalance.Id;
        chest.TimeLeft -= (float)ElapsedSince(chest.LastDateTime);
        chest.LastDateTime = Time.UtcNow;
        if (chest.TimeLeft > 0f)
        {
            chest.Locked = true;
            RealTimeTicker.AddListener(_onTick);
        }
        else Unlock(chest);
        RaiseIfCanOpenChanged();
    }

    // A clock set back gives no time back: the chest never takes longer than its opening time.
    static double ElapsedSince(DateTime last)
    {
        if (last == DateTime.MinValue) return double.MaxValue;
        var seconds = (Time.UtcNow - last).TotalSeconds;
        return seconds > 0 ? seconds : 0;
    }

    /// <summary>Subscribes once, however often the store starts the model again.</summary>
    public override void Start()
    {
        Unsubscribe();
        _buildings = Core.Models.Buildings;
        _sessions = Core.Models.Sessions;
        _currencies = Core.Models.Currencies;
        if (_buildings != null) _buildings.LevelupEvent += _onLevelup;
        if (_sessions != null) _sessions.SessionEndedEvent += _onSessionEnded;
        if (_currencies != null) _currencies.CurrencyChangedEvent += _onCurrencyChanged;
        RaiseIfCanOpenChanged();
    }

    public override void Reset()
    {
        Unsubscribe();
        RealTimeTicker.RemoveListener(_onTick);
    }

    void Unsubscribe()
    {
        if (_buildings != null) _buildings.LevelupEvent -= _onLevelup;
        if (_sessions != null) _sessions.SessionEndedEvent -= _onSessionEnded;
        if (_currencies != null) _currencies.CurrencyChangedEvent -= _onCurrencyChanged;
        _buildings = null;
        _sessions = null;
        _currencies = null;
    }

    int KeyMasterLevel(KeyMasterBalance keyMaster)
    {
        var buildings = _buildings ?? Core.Models.Buildings;
        return buildings?.Profile != null && buildings.Profile.Buildings.TryGetValue(keyMaster.Id, out var record) ? record.Level : 0;
    }

    ChestBalance? ChestOfKeyMasterLevel()
    {
        var keyMaster = KeyMaster;
        if (keyMaster == null || keyMaster.chestsByLevel.Length == 0) return null;
        var level = KeyMasterLevel(keyMaster);
        if (level < keyMaster.chestsByLevel.Length) return keyMaster.chestsByLevel[Math.Max(0, level)];
        // A balance error: the last chest there is stands in for the levels without one.
        if (!_levelBeyondReported)
        {
            _levelBeyondReported = true;
            Log.Error(this, string.Format("Key master level {0} has no chest in {1}.chestsByLevel ({2} entries); the last one is used",
                level, keyMaster.Id, keyMaster.chestsByLevel.Length));
        }
        return keyMaster.chestsByLevel[^1];
    }

    public ChestBalance? GetBalanceForChest(OpenableChestProfile chest) =>
        chest.ChestBalanceId != null && Balance.TryGetEntryById(chest.ChestBalanceId, out var balance) ? balance : null;

    void Tick(float elapsed)
    {
        var chest = CurrentChestProfile;
        if (chest == null)
        {
            RealTimeTicker.RemoveListener(_onTick);
            return;
        }
        chest.TimeLeft -= elapsed;
        chest.LastDateTime = Time.UtcNow;
        if (chest.TimeLeft <= 0f) Unlock(chest);
    }

    void Unlock(OpenableChestProfile chest)
    {
        RealTimeTicker.RemoveListener(_onTick);
        chest.TimeLeft = 0f;
        chest.Locked = false;
        ChestUnlockedEvent?.Invoke(chest);
        RaiseIfCanOpenChanged();
    }

    /// <summary>Makes <paramref name="chest"/> the current chest and starts its timer.</summary>
    public void StartUnlockingChest(OpenableChestProfile chest)
    {
        Profile!.CurrentChest = chest;
        CurrentChestBalance = GetBalanceForChest(chest);
        chest.Locked = true;
        chest.TimeLeft = CurrentChestBalance?.keyMasterOpenTime ?? 0f;
        chest.LastDateTime = Time.UtcNow;
        RealTimeTicker.AddListener(_onTick);
        RaiseIfCanOpenChanged();
    }

    /// <summary>Pays the unlocked chest's price, gives its rewards and starts the next chest; nothing when it cannot be opened.</summary>
    public void TryOpenCurrentChest()
    {
        var opened = CurrentChestProfile;
        if (opened == null || !IsChestAvailable || !CanChestBeOpened) return;
        if (!Currencies!.TrySubtractCurrency(CurrentChestBalance!.price, CurrencyChangeReasonId.ChestReward)) return;
        var next = new OpenableChestProfile { ChestBalanceId = ChestOfKeyMasterLevel()?.Id ?? opened.ChestBalanceId };
        StartUnlockingChest(next);
        OpenChestAndGiveRewards(opened);
    }

    /// <summary>A chest won as a reward: its rewards at once, the key master's chest untouched.</summary>
    public void TakeChest(ChestBalance chest) => GiveRewards(chest);

    public void OpenChestAndGiveRewards(OpenableChestProfile chest)
    {
        if (chest.Locked) Log.Error(this, "Trying to open locked chest");
        var balance = GetBalanceForChest(chest);
        if (balance != null) GiveRewards(balance);
        else Log.Error(this, "Opened chest \"" + chest.ChestBalanceId + "\" is not in the chests balance; it gives nothing");
        ChestOpenedEvent?.Invoke(chest);
    }

    public void GiveRewards(ChestBalance chest)
    {
        var rewards = Core.RewardsController.Calculate(chest.rewards);
        Core.RewardsController.Give(rewards, RewardSource.Chest);
        ChestGaveOutRewardsEvent?.Invoke(chest, rewards);
    }

    // The chest changes kind with the key master; its remaining time does not change.
    void OnBuildingLevelup(BuildingBalance building, int level)
    {
        if (!ReferenceEquals(building, KeyMaster)) return;
        CurrentChestBalance = ChestOfKeyMasterLevel();
        if (CurrentChestBalance != null && CurrentChestProfile != null) CurrentChestProfile.ChestBalanceId = CurrentChestBalance.Id;
        RaiseIfCanOpenChanged();
        ChestStorageAvailableChangedEvent?.Invoke(IsChestStorageAvailable);
    }

    void OnSessionEnded()
    {
        var sessions = _sessions ?? Core.Models.Sessions;
        KeysEarnedFromLastSession = sessions.Current.GetCurrencyDeltasWithSessionStart().TryGetValue(CurrencyId.ChestKey, out var keys) ? keys : 0;
        EarnedKeysAmountSetEvent?.Invoke(KeysEarnedFromLastSession);
    }

    void OnCurrencyChanged(CurrencyId currencyId, int currentAmount, int delta, CurrencyChangeReasonId reasonId)
    {
        if (CurrentChestBalance != null && currencyId == CurrentChestBalance.price.currencyId) RaiseIfCanOpenChanged();
    }

    void RaiseIfCanOpenChanged()
    {
        if (Currencies?.Profile == null) return;
        var now = CanChestBeOpened;
        if (now == _canBeOpened) return;
        _canBeOpened = now;
        CanChestBeOpenedChangedEvent?.Invoke(now);
    }
}
