using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;

namespace Game.Scripts.Characters.Effects;

/// <summary>
/// An effect on one character for one activation: its stacks, each with its own remaining time (oldest first),
/// or one timeless stack when permanent. The effects manager makes it, stacks it and destroys it when it ends.
/// </summary>
public abstract class EffectBehavior : BaseBehaviour
{
    public event Action<EffectBehavior>? ActivatedEvent;
    public event Action<EffectBehavior>? DeactivatedEvent;
    public event Action<EffectBehavior>? CurrentStacksChangedEvent;

    // Indices of the stacks that ran out in one timer pass; cleared at the start of each.
    readonly List<int> _expired = new(3);
    EffectBalance _balance = null!;
    int _currentStacks;
    List<float>? _stackInstanceTimes;
    string _prefab = "";
    bool _isActive;

    public CharacterOperator OwnOperator { get; private set; } = null!;
    public IReadOnlyStatsStorage? SourceStatsStorage { get; private set; }
    public PoolableBehaviour? SpawnedEffectView { get; private set; }
    public int ExtraStacks { get; protected set; }

    public string EffectId => _balance.Id;
    public EffectBalance EffectBalance => _balance;
    public int CurrentStacks => _currentStacks;
    public int MaxStacks => _balance.maxStacks + ExtraStacks;
    public bool IsMaxStacks => MaxStacks == _currentStacks;
    public bool IsActive => _isActive;
    /// <summary>The remaining seconds of each stack, oldest first (empty for a permanent effect).</summary>
    public IReadOnlyList<float> StackTimes => (IReadOnlyList<float>?)_stackInstanceTimes ?? Array.Empty<float>();

    protected void InitCore(EffectBalance balance, CharacterOperator ownOperator, IReadOnlyStatsStorage? sourceStats)
    {
        _balance = balance;
        OwnOperator = ownOperator;
        SourceStatsStorage = sourceStats;
        _prefab = balance.template;
        OnInit();
    }

    /// <summary>Keeps the record, the carrier and the source's stats (none allowed), and takes the record's view template.</summary>
    public abstract void Init(EffectBalance balance, CharacterOperator ownOperator, IReadOnlyStatsStorage? sourceStats);

    public void OverridePrefab(string template) => _prefab = template;

    public void Activate()
    {
        if (_prefab.Length > 0) SpawnedEffectView = Core.Pools.GetObject<PoolableBehaviour>(_prefab, Transform);
        SetStacks(1);
        if (!_balance.isPermanent)
        {
            _stackInstanceTimes = new List<float>(Math.Max(1, _balance.maxStacks));
            _stackInstanceTimes.Add(_balance.duration);
        }
        _isActive = true;
        OnActivated();
        ActivatedEvent?.Invoke(this);
    }

    public bool TryAddEffect()
    {
        if (_balance.isPermanent || _stackInstanceTimes == null) return false;
        if (_currentStacks >= MaxStacks && _stackInstanceTimes.Count > 0) _stackInstanceTimes.RemoveAt(0);
        _stackInstanceTimes.Add(_balance.duration);
        if (_stackInstanceTimes.Count != _currentStacks) SetStacks(_stackInstanceTimes.Count);
        return true;
    }

    public void OverrideDuration(float seconds)
    {
        if (_stackInstanceTimes == null || _stackInstanceTimes.Count == 0) return;
        _stackInstanceTimes[^1] = seconds;
    }

    public void Interrupt() => Deactivate();

    protected override void OnUpdate()
    {
        if (!_isActive) return;
        OnUpdateEffect(Time.DeltaTime);
        if (!_isActive || _stackInstanceTimes == null) return;
        var dt = Time.DeltaTime;
        _expired.Clear();
        for (int i = 0; i < _stackInstanceTimes.Count; i++)
        {
            var left = _stackInstanceTimes[i] - dt;
            if (left > 0f) _stackInstanceTimes[i] = left;
            else _expired.Add(i);
        }
        if (_expired.Count == 0) return;
        for (int i = _expired.Count - 1; i >= 0; i--) _stackInstanceTimes.RemoveAt(_expired[i]);
        _expired.Clear();
        if (_stackInstanceTimes.Count == 0) Deactivate();
        else if (_stackInstanceTimes.Count != _currentStacks) SetStacks(_stackInstanceTimes.Count);
    }

    void Deactivate()
    {
        if (!_isActive) return;
        _isActive = false;
        var view = SpawnedEffectView;
        SpawnedEffectView = null;
        view?.Release();
        var before = _currentStacks;
        if (_currentStacks != 0) SetStacks(0);
        OnDeactivated(before);
        DeactivatedEvent?.Invoke(this);
    }

    void SetStacks(int count)
    {
        if (count == _currentStacks) return;
        _currentStacks = count;
        CurrentStacksChangedEvent?.Invoke(this);
    }

    protected virtual void OnInit() { }
    protected virtual void OnActivated() { }
    /// <summary>Called once the stacks are at zero; <paramref name="stacksBefore"/> is how many the effect had just before.</summary>
    protected virtual void OnDeactivated(int stacksBefore) { }
    protected virtual void OnUpdateEffect(float deltaTime) { }

    protected override void OnDestroy()
    {
        ActivatedEvent = null;
        DeactivatedEvent = null;
        CurrentStacksChangedEvent = null;
        base.OnDestroy();
    }
}

/// <summary>The typed base: the record kept in its own kind.</summary>
public abstract class EffectBehavior<T> : EffectBehavior where T : EffectBalance
{
    public T Balance { get; private set; } = null!;

    public override void Init(EffectBalance balance, CharacterOperator ownOperator, IReadOnlyStatsStorage? sourceStats)
    {
        Balance = (T)balance;
        InitCore(balance, ownOperator, sourceStats);
    }
}
