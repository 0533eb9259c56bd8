/*
 * Keeps the running effects of a character in a dictionary keyed by the record's id and owns the
 * scene object behind each. AddEffect either stacks a present effect or builds, wires and
 * activates a new behaviour. Ending goes one way: RemoveEffect and RemoveAllEffects merely
 * interrupt, and the behaviour's DeactivatedEvent leads to OnBehaviourDeactivated, which drops the
 * entry and destroys the object. The operator's death and OnDeinit both clear the whole set.
 */
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Effects;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Logger;

namespace Game.Scripts.Characters.Operator;

/// <summary>
/// The effects on a character: at most one behaviour per effect identity (the record's id), made on the first
/// application, stacked by the next ones, forgotten when it ends. Every change of a stack count is reported.
/// </summary>
public sealed class CharacterEffectsManager : CharacterOperatorComponent
{
    public delegate void EffectChangedHandler(CharacterOperator character, EffectInfo info);

    /// <summary>Parent of the effects' objects.</summary>
    public Transform effectsParent = null!;

    readonly Dictionary<string, EffectBehavior> _effectBehaviorsById = new();
    /// <summary>
    /// Working copy for RemoveAllEffects: an interrupted behaviour leaves the dictionary through
    /// its event, which must not happen while the dictionary is being enumerated.
    /// </summary>
    readonly List<EffectBehavior> _snapshot = new();
    readonly Action<EffectBehavior> _onDeactivated, _onStacksChanged;
    readonly Action<CharacterOperator> _removeAllEffects;

    public event EffectChangedHandler? EffectChangedEvent;

    public CharacterEffectsManager()
    {
        _onDeactivated = OnBehaviourDeactivated;
        _onStacksChanged = b => EffectChangedEvent?.Invoke(Operator, InfoOf(b));
        _removeAllEffects = _ => RemoveAllEffects();
    }

    public int EffectsCount => _effectBehaviorsById.Count;

    protected override void OnInit() => Operator.DiedEvent += _removeAllEffects;

    protected override void OnDeinit()
    {
        Operator.DiedEvent -= _removeAllEffects;
        // Runs before the event is emptied, so listeners still hear of stack changes caused by the
        // removal; afterwards they have to subscribe again.
        RemoveAllEffects();
        EffectChangedEvent = null;
    }

    /// <summary>
    /// The source's stats and the view override matter for the first application alone; while the
    /// effect is present a further call just tries to add a stack.
    /// </summary>
    public void AddEffect(EffectBalance balance, IReadOnlyStatsStorage? sourceStats, string? viewOverride)
    {
        if (!IsInited) return;
        if (_effectBehaviorsById.TryGetValue(balance.Id, out var present))
        {
            present.TryAddEffect();
            return;
        }
        var o = new SceneObject(balance.Id);
        var behaviour = CreateBehaviour(balance, o);
        if (behaviour == null)
        {
            // The object was made before the type was known to have a behaviour, so it is
            // destroyed again here.
            SceneObject.Destroy(o);
            Log.Error(this, string.Format("Effect {0} does not exist. Effect ID: {1}", balance, balance.Id));
            return;
        }
        o.Transform.SetParent(effectsParent, false);
        behaviour.Init(balance, Operator, sourceStats);
        // The order from here on matters: both events are wired and the entry stored before
        // Activate, so a stack change raised there is reported, and an effect that ends there
        // finds its entry to remove. The view override also has to be in place by then.
        behaviour.DeactivatedEvent += _onDeactivated;
        behaviour.CurrentStacksChangedEvent += _onStacksChanged;
        if (!string.IsNullOrEmpty(viewOverride)) behaviour.OverridePrefab(viewOverride);
        _effectBehaviorsById[balance.Id] = behaviour;
        behaviour.Activate();
    }

    /// <summary>
    /// Maps the record's type to a behaviour component on the object; a new kind of record needs an
    /// arm here, or AddEffect logs an error and applies nothing.
    /// </summary>
    static EffectBehavior? CreateBehaviour(EffectBalance balance, SceneObject o) => balance switch
    {
        BurningEffectBalance => o.AddComponent<BurningEffectBehavior>(),
        FreezeEffectBalance => o.AddComponent<FreezeEffectBehavior>(),
        DazeEffectBalance => o.AddComponent<DazeEffectBehavior>(),
        BonusStatEffectBalance => o.AddComponent<BonusStatsEffectBehavior>(),
        ReflectProjectilesEffectBalance => o.AddComponent<ReflectProjectilesEffectBehavior>(),
        ProjectileDefenceEffectBalance => o.AddComponent<ProjectileDefenceEffectBehavior>(),
        InvulnerabilityEffectBalance => o.AddComponent<InvulnerabilityEffectBehavior>(),
        FragilityEffectBalance => o.AddComponent<FragilityEffectBehaviour>(),
        EffectAuraEffectBalance => o.AddComponent<EffectAuraEffectBehaviour>(),
        HealEffectBalance => o.AddComponent<HealEffectBehaviour>(),
        _ => null,
    };

    /// <summary>
    /// Asks the behaviour to stop; the entry goes when its DeactivatedEvent arrives. An effect that
    /// is not present is ignored.
    /// </summary>
    public void RemoveEffect(EffectBalance balance)
    {
        if (_effectBehaviorsById.TryGetValue(balance.Id, out var b)) b.Interrupt();
    }

    public void OverrideDuration(EffectBalance balance, float seconds)
    {
        if (_effectBehaviorsById.TryGetValue(balance.Id, out var b)) b.OverrideDuration(seconds);
    }

    /// <summary>
    /// Compares ids, so two different records sharing an id count as the same effect.
    /// </summary>
    public bool HasEffect(EffectBalance balance) => _effectBehaviorsById.ContainsKey(balance.Id);

    /// <summary>
    /// Matches derived types too and returns the first found; dictionary order is not something to
    /// rely on if several match.
    /// </summary>
    public bool TryGetBehavior<T>(out T? behaviour) where T : EffectBehavior
    {
        foreach (var b in _effectBehaviorsById.Values)
            if (b is T t) { behaviour = t; return true; }
        behaviour = null;
        return false;
    }

    /// <summary>
    /// A new list of value copies, which the caller may keep or change without touching the
    /// manager.
    /// </summary>
    public List<EffectInfo> GetCurrentEffectInfos()
    {
        var list = new List<EffectInfo>(_effectBehaviorsById.Count);
        foreach (var b in _effectBehaviorsById.Values) list.Add(InfoOf(b));
        return list;
    }

    static EffectInfo InfoOf(EffectBehavior b) => new(b.EffectId, b.EffectBalance, b.CurrentStacks, b.IsMaxStacks);

    void OnBehaviourDeactivated(EffectBehavior b)
    {
        // Removes by EffectId, which has to equal the balance.Id the entry was stored under.
        _effectBehaviorsById.Remove(b.EffectId);
        b.DeactivatedEvent -= _onDeactivated;
        b.CurrentStacksChangedEvent -= _onStacksChanged;
        SceneObject.Destroy(b.Owner);
    }

    public void RemoveAllEffects()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_effectBehaviorsById.Values);
        foreach (var b in _snapshot) b.Interrupt();
        _snapshot.Clear();
    }

    /// <summary>
    /// Values at one moment; a stack added later does not show in an info already handed out.
    /// </summary>
    public readonly struct EffectInfo(string effectId, EffectBalance balance, int currentStacks, bool isMaxStacks)
    {
        public readonly string EffectId = effectId;
        public readonly EffectBalance Balance = balance;
        public readonly int CurrentStacks = currentStacks;
        public readonly bool IsMaxStacks = isMaxStacks;
    }
}
