/*
 * Turns a battle's damage events into a points meter, a tier and a final rating. Init loads and
 * sorts the balance and hooks the hero; hits, kills, streaks and decay then go through
 * SetTierProgressPoints, which clamps the meter, moves the tier by at most one step and raises the
 * events. OnUpdate drives the decay, the time in tier and the multi-kill window. Finish pays a
 * pending streak, takes the rating and resets. Enemies are reached through BattleController's
 * static list and spawn event, which OnDestroy has to let go of.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle.Combo;

/// <summary>The combo's result of a won battle: the tier at its end and every point gained.</summary>
public readonly struct ComboRatingInfo(ComboTierBalance? bestTier, float points)
{
    public readonly ComboTierBalance? BestTier = bestTier;
    /// <summary>
    /// Sums gains only: losses do not lower it, and gains past the meter's cap still count.
    /// </summary>
    public readonly float Points = points;
}

/// <summary>
/// The hero's combo meter of a battle: hits and kills fill it, taken hits and idle time drain it; it climbs the
/// tiers one at a time, each tier's bonus applied to the hero while it lasts. Kills close together pay a multi-kill
/// bonus once their window has passed. A won battle finishes it into a rating.
/// </summary>
public sealed class ComboSystemController : BaseBehaviour
{
    ComboBalanceSection? _balanceSection;
    readonly List<ComboTierBalance> _tiers = new();
    readonly Dictionary<ComboActionType, CommonComboAction> _actionsByType = new();
    readonly Dictionary<int, MultiKillComboAction> _multiKillActionsByKillsCount = new();
    readonly Dictionary<ComboTierBalance, float> _timeInTier = new();
    readonly List<BonusStats> _bonusStats = new();
    float _timeToDecay;
    CharacterOperator? _player;
    /// <summary>
    /// float.MinValue means no open window: the time since then is so large that the next kill
    /// opens a new one.
    /// </summary>
    float _multiKillComboStartTime = float.MinValue;
    MultiKillComboAction? _currentMultiKillComboAction;
    int _currentTierIndex = -1;
    int _currentMultiKillCount;
    /// <summary>
    /// The meter, which rises and falls between zero and the last tier's requirement; the two
    /// fields below count only gains, for the current chain and for the battle.
    /// </summary>
    float _tierProgressPoints;
    float _currentComboPoints;
    float _resultPoints;
    bool _subscribedToEnemies;

    readonly CharacterDamageController.DamageTakenHandler _onEnemyHit, _onPlayerHit;
    readonly Action<DamageInfo> _onPlayerDealt;
    readonly Action<CharacterOperator> _onEnemySpawned;
    readonly Action _removeWeaponFx;

    public ComboSystemController()
    {
        _onEnemyHit = OnEnemyHit;
        _onPlayerHit = OnPlayerHit;
        _onPlayerDealt = OnPlayerDealt;
        _onEnemySpawned = OnEnemySpawned;
        _removeWeaponFx = RemoveWeaponFx;
    }

    public event Action<float>? ComboPointsChangedEvent;
#pragma warning disable CS0067 // declared for the total; nothing raises it yet
    public event Action<float>? ResultPointsChangedEvent;
#pragma warning restore CS0067
    public event Action<float>? TierProgressChangedEvent;
    public event Action<ComboTierBalance>? TierChangedEvent;
    public event Action? DefaultTierApplyedEvent;
    public event Action<MultiKillComboAction>? MultiKillActionTriggeredEvent;
    public event Action<CommonComboAction>? ActionTriggeredEvent;
    /// <summary>
    /// Raised after Reset, so listeners must take their figures from the argument; the points
    /// properties already read zero.
    /// </summary>
    public event Action<ComboRatingInfo>? RatingCalculatedEvent;

    public bool IsActive { get; private set; }
    public float TierProgressPoints => _tierProgressPoints;
    public float CurrentComboPoints => _currentComboPoints;
    public float ResultPoints => _resultPoints;
    public int CurrentTierIndex => _currentTierIndex;
    /// <summary>
    /// The cast turns -1, the index before Init, into a huge number, so one comparison covers both
    /// that and an empty tier list.
    /// </summary>
    public ComboTierBalance? CurrentTier => (uint)_currentTierIndex < (uint)_tiers.Count ? _tiers[_currentTierIndex] : null;
    public float TimeInTier(ComboTierBalance tier) => _timeInTier.TryGetValue(tier, out var t) ? t : 0f;

    protected override void OnStart()
    {
        base.OnStart();
        SubscribeToEnemies();
    }

    // Also from Init: a battle that starts in the frame it is made must not miss its first wave.
    void SubscribeToEnemies()
    {
        if (_subscribedToEnemies) return;
        _subscribedToEnemies = true;
        foreach (var enemy in BattleController.LiveEnemies) enemy.DamageController.DamageTakenEvent += _onEnemyHit;
        BattleController.EnemySpawnedEvent += _onEnemySpawned;
    }

    void OnEnemySpawned(CharacterOperator enemy)
    {
        // Taken off first, so an enemy already hooked from LiveEnemies is not counted twice.
        enemy.DamageController.DamageTakenEvent -= _onEnemyHit;
        enemy.DamageController.DamageTakenEvent += _onEnemyHit;
    }

    public void Init()
    {
        SubscribeToEnemies();
        // Comes while _bonusStats still lists what an earlier run put on the hero, so those
        // bonuses can be removed.
        Reset();
        var section = Core.Balance.comboSystem;
        _balanceSection = section;
        _timeToDecay = section.timeToDecay;
        _tiers.Clear();
        foreach (var tier in section.tiers) if (tier != null) _tiers.Add(tier);
        // Stable: tiers of equal requirement keep their order.
        for (int i = 1; i < _tiers.Count; i++)
        {
            // Insertion sort, ascending: with requirements 0, 250, 100, the 100 pushes 250 one
            // place right and lands in the middle. UpdateTier and the meter's cap rely on this
            // order.
            var t = _tiers[i];
            int j = i - 1;
            while (j >= 0 && _tiers[j].pointsRequired > t.pointsRequired)
            {
                _tiers[j + 1] = _tiers[j];
                j--;
            }
            _tiers[j + 1] = t;
        }
        _actionsByType.Clear();
        _multiKillActionsByKillsCount.Clear();
        foreach (var action in section.comboActions)
        {
            switch (action)
            {
                case MultiKillComboAction multi: _multiKillActionsByKillsCount[multi.killsNumber] = multi; break;
                case CommonComboAction common: _actionsByType[common.type] = common; break;
            }
        }
        _timeInTier.Clear();
        foreach (var tier in section.tiers) if (tier != null) _timeInTier[tier] = 0f;
        // The hero is hooked only once, however often Init runs; with no hero in the room, a later
        // Init tries again.
        if (_player == null && Core.Current.Room?.Player?.GetComponent<CharacterOperator>() is { } hero)
        {
            _player = hero;
            hero.DamageController.DamageGivenEvent += _onPlayerDealt;
            hero.DamageController.DamageTakenEvent += _onPlayerHit;
        }
        IsActive = true;
    }

    /// <summary>Ends the combo of a won battle: a pending streak is paid, the rating made, the bonuses removed.</summary>
    public ComboRatingInfo Finish()
    {
        IsActive = false;
        // Makes the window count as passed, so the streak is paid now. This must come before the
        // rating, as the payment can raise both points and tier, and the rating before Reset,
        // which wipes them.
        _multiKillComboStartTime = float.MinValue;
        TryPayMultiKill(Time.TimeSinceStart);
        var rating = new ComboRatingInfo(CurrentTier, _resultPoints);
        VRoutines.WaitForSeconds(2f, _removeWeaponFx);
        Reset();
        RatingCalculatedEvent?.Invoke(rating);
        return rating;
    }

    void RemoveWeaponFx()
    {
        // Runs two seconds after Finish, when the hero may be gone.
        if (_player.IsAlive()) _player!.WeaponsManager.CleanAllWeaponsFx();
    }

    void Reset()
    {
        if (_player.IsAlive())
            foreach (var bonus in _bonusStats) _player!.StatsController.RemoveBonus(bonus);
        _bonusStats.Clear();
        _currentTierIndex = 0;
        _resultPoints = 0f;
        _tierProgressPoints = 0f;
        _currentComboPoints = 0f;
        _multiKillComboStartTime = float.MinValue;
        _currentMultiKillCount = 0;
        _currentMultiKillComboAction = null;
    }

    void SetTierProgressPoints(float value)
    {
        var old = _tierProgressPoints;
        // Measured before clamping: with a cap of 250 and the meter at 240, a gain of 30 adds 30
        // to the result while the meter stops at 250.
        var gain = value - old;
        if (gain > 0f)
        {
            _timeToDecay = _balanceSection?.timeToDecay ?? 0f;
            _resultPoints += gain;
            // A meter that was empty starts a new chain.
            _currentComboPoints = old == 0f ? gain : _currentComboPoints + gain;
        }
        // With no tiers the cap is zero and the meter stays empty. Math.Clamp throws when its
        // maximum lies below its minimum, hence the Max.
        var max = _tiers.Count > 0 ? _tiers[^1].pointsRequired : 0f;
        _tierProgressPoints = Math.Clamp(value, 0f, Math.Max(0f, max));
        UpdateTier();
        ComboPointsChangedEvent?.Invoke(_currentComboPoints);
        TierProgressChangedEvent?.Invoke(TierProgress());
    }

    float TierProgress()
    {
        if (_tiers.Count == 0 || _currentTierIndex >= _tiers.Count - 1) return 1f;
        var from = _tiers[_currentTierIndex].pointsRequired;
        var to = _tiers[_currentTierIndex + 1].pointsRequired;
        // A meter of 175 between tiers of 100 and 250 gives 0.5. Tiers of equal requirement would
        // divide by zero, so they read as full.
        return to > from ? (_tierProgressPoints - from) / (to - from) : 1f;
    }

    void UpdateTier()
    {
        if (_tiers.Count == 0) return;
        // One step per call: with tiers at 0, 100 and 250, a gain from 90 to 250 reaches the
        // second tier, and the third only on the next call. Falling works the same way.
        var next = _currentTierIndex + 1;
        if (next < _tiers.Count && _tierProgressPoints >= _tiers[next].pointsRequired)
        {
            ChangeTier(next);
            var sound = _tiers[next].tierUpSound;
            if (!string.IsNullOrEmpty(sound?.clip)) Core.Audio.FxSound?.Play(sound!);
            return;
        }
        if (_currentTierIndex > 0 && _tierProgressPoints < _tiers[_currentTierIndex].pointsRequired) ChangeTier(_currentTierIndex - 1);
    }

    void ChangeTier(int index)
    {
        var current = CurrentTier;
        var tier = _tiers[index];
        if (_player.IsAlive())
        {
            // The old bonus comes off before the new one goes on, so tiers do not stack.
            // _bonusStats mirrors this below, so Reset knows what to remove.
            if (current != null) _player!.StatsController.RemoveBonus(current.bonusStats);
            _player!.StatsController.AddBonus(tier.bonusStats);
            _player.WeaponsManager.CleanAllWeaponsFx();
            foreach (var fx in tier.weaponFxTemplates) _player.WeaponsManager.SpawnFx(fx);
        }
        if (current != null) _bonusStats.Remove(current.bonusStats);
        _bonusStats.Add(tier.bonusStats);
        // Set before the events, so listeners reading CurrentTier get the new one.
        _currentTierIndex = index;
        TierChangedEvent?.Invoke(tier);
        if (index == 0) DefaultTierApplyedEvent?.Invoke();
    }

    float PointsOf(ComboActionType type) => _actionsByType.TryGetValue(type, out var a) ? a.comboPoints : 0f;

    void OnPlayerDealt(DamageInfo info) => SetTierProgressPoints(_tierProgressPoints + PointsOf(ComboActionType.BasicDamage));

    void OnPlayerHit(CharacterOperator character, DamageInfo info, bool isDied) =>
        SetTierProgressPoints(_tierProgressPoints - (_balanceSection?.comboPointsDropByDamage ?? 0f));

    void OnEnemyHit(CharacterOperator enemy, DamageInfo info, bool isDied)
    {
        if (!isDied) return;
        // Taken off at death; OnEnemySpawned puts it back if the same operator is spawned again.
        enemy.DamageController.DamageTakenEvent -= _onEnemyHit;
        PayKill(info);
        PrepareMultiKill();
    }

    /// <summary>The combo action a killing hit earns.</summary>
    public static ComboActionType KillActionOf(in DamageInfo info)
    {
        // Checked first: a hit without an attacker counts as a trap whatever its attack type.
        if (info.AttackInfo.Attacker == null) return ComboActionType.TrapKill;
        return info.AttackInfo.AttackType switch
        {
            AttackType.Dash => ComboActionType.DashKill,
            AttackType.Projectile => ComboActionType.ProjectileKill,
            AttackType.Area => ComboActionType.AreaKill,
            _ => ComboActionType.BasicKill,
        };
    }

    void PayKill(in DamageInfo info)
    {
        var type = KillActionOf(info);
        // A kill type with no configured action earns nothing and raises no event, yet OnEnemyHit
        // still counts the kill toward the streak.
        if (!_actionsByType.TryGetValue(type, out var action)) return;
        SetTierProgressPoints(_tierProgressPoints + action.comboPoints);
        ActionTriggeredEvent?.Invoke(action);
    }

    void PrepareMultiKill()
    {
        var now = Time.TimeSinceStart;
        // The window runs from the first kill and later kills do not extend it. With a window of 2
        // seconds, kills at 0, 1.5 and 2.5 make a streak of two and then a new one.
        if (now - _multiKillComboStartTime > (_balanceSection?.multiKillTime ?? 0f))
        {
            _multiKillComboStartTime = now;
            _currentMultiKillCount = 1;
        }
        else _currentMultiKillCount++;
        // Counts without their own action keep the last one reached: with actions for 2 and 4
        // kills, a streak of three pays the one for 2.
        if (_multiKillActionsByKillsCount.TryGetValue(_currentMultiKillCount, out var action)) _currentMultiKillComboAction = action;
    }

    void TryPayMultiKill(float now)
    {
        // Waits for the window to close, so a streak is paid once for its highest step and not at
        // each step on the way.
        if (_currentMultiKillCount <= 0 || now - _multiKillComboStartTime < (_balanceSection?.multiKillTime ?? 0f)) return;
        var action = _currentMultiKillComboAction;
        if (action != null)
        {
            SetTierProgressPoints(_tierProgressPoints + action.comboPoints);
            MultiKillActionTriggeredEvent?.Invoke(action);
        }
        _currentMultiKillCount = 0;
        _currentMultiKillComboAction = null;
    }

    protected override void OnUpdate()
    {
        if (!IsActive || _balanceSection == null || Core.Current.Battle is not { IsBattleActive: true }) return;
        var dt = Time.DeltaTime;
        if (_currentTierIndex > 0 && CurrentTier is { } tier) _timeInTier[tier] = TimeInTier(tier) + dt;
        _timeToDecay -= dt;
        // A loss does not wind the timer up again, so once it has run out the meter drains each
        // frame until the next gain. A rate of 10 takes 0.2 points in a frame of 0.02 seconds.
        if (_timeToDecay <= 0f) SetTierProgressPoints(_tierProgressPoints - _balanceSection.comboPointsDecayRate * dt);
        TryPayMultiKill(Time.TimeSinceStart);
    }

    protected override void OnDestroy()
    {
        if (_player.IsAlive())
        {
            _player!.DamageController.DamageGivenEvent -= _onPlayerDealt;
            _player.DamageController.DamageTakenEvent -= _onPlayerHit;
        }
        // Living enemies and the static spawn event can outlast this controller; left hooked, they
        // would keep it in memory and go on calling it.
        foreach (var enemy in BattleController.LiveEnemies) enemy.DamageController.DamageTakenEvent -= _onEnemyHit;
        BattleController.EnemySpawnedEvent -= _onEnemySpawned;
        base.OnDestroy();
    }
}
