using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.ValueHolder;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Characters.Skills;

/// <summary>
/// Base of every skill: made from one skill record for one character, ready at once, active until it ends,
/// then in cooldown for the record's cooldown times <see cref="CooldownMod"/> seconds of game time.
/// </summary>
public abstract class SkillBehavior : BaseBehaviour
{
    public event Action<SkillBehavior>? ActivatedEvent;
    public event Action<SkillBehavior>? DeactivatedEvent;

    /// <summary>When the last use ended, in game seconds; so far in the past at first that the skill starts ready.</summary>
    float _cooldownStart;
    /// <summary>The last use's cooldown was called off.</summary>
    bool _cooldownEnded;

    public CharacterSkillBalance Balance { get; private protected set; } = null!;
    public CharacterOperator Operator { get; private set; } = null!;
    public SkillId SkillId => Balance.SkillId;
    public int Priority => Balance.priority;
    public bool IsActive { get; private set; }
    public float CooldownMod { get; set; } = 1f;

    float Cooldown => Balance.cooldown * CooldownMod;
    public bool IsInCooldown => !_cooldownEnded && Time.TimeSinceStart < _cooldownStart + Cooldown;
    public float CooldownTimeLeft => _cooldownEnded ? 0f : MathF.Max(_cooldownStart + Cooldown - Time.TimeSinceStart, 0f);
    public float TimeSinceLastUse => Time.TimeSinceStart - _cooldownStart;

    /// <summary>The skill's own readiness test.</summary>
    public virtual bool CanActivate => true;

    public void Init(CharacterSkillBalance balance, CharacterOperator characterOperator)
    {
        Balance = balance;
        Operator = characterOperator;
        _cooldownStart = -Cooldown;
        WarmUpFxs();
        OnInit();
    }

    /// <summary>One instance of every effect the record's own actions play (not those nested in other actions), made before the first use.</summary>
    void WarmUpFxs()
    {
        var pools = Core.Pools;
        if (!pools.IsAlive()) return;
        WarmUp(pools, Balance.skillActivationActions);
        WarmUp(pools, Balance.skillDeactivationActions);
        var groups = Balance.animationEventActionsGroups;
        for (int i = 0; i < groups.Length; i++) WarmUp(pools, groups[i].actions);
    }

    static void WarmUp(Game.Scripts.Pools.PoolsManager pools, SkillAction[]? actions)
    {
        if (actions == null) return;
        for (int i = 0; i < actions.Length; i++)
            if (actions[i] is PlayFxSkillAction fx && !string.IsNullOrEmpty(fx.fx)) pools.WarmupPool(fx.fx, 1);
    }

    public void Activate()
    {
        IsActive = true;
        Core.Actions.Skills.Perform(Balance.skillActivationActions, Operator, Operator);
        OnActivate();
        ActivatedEvent?.Invoke(this);
    }

    public void Deactivate()
    {
        if (!IsActive) return;
        IsActive = false;
        _cooldownStart = Time.TimeSinceStart;
        _cooldownEnded = false;
        Core.Actions.Skills.Perform(Balance.skillDeactivationActions, Operator, Operator);
        OnDeactivate();
        DeactivatedEvent?.Invoke(this);
    }

    /// <summary>Ready again at once; the cooldown modifier stays as it is.</summary>
    public void EndCooldown() => _cooldownEnded = true;

    public bool TryReplaceBalance(CharacterSkillBalance balance)
    {
        if (!TryReplaceBalanceInternal(balance)) return false;
        Balance = balance;
        return true;
    }

    /// <summary>The animator state the active skill plays; its events are routed here.</summary>
    public virtual int GetAnimationStateHashCode() => 0;

    public void PerformActionsGroupById(string id, bool actionRequired)
    {
        // A kind that handles the event itself needs no group for it.
        if (OnAnimationEvent(id)) actionRequired = false;
        var groups = Balance.animationEventActionsGroups;
        for (int i = 0; i < groups.Length; i++)
        {
            if (!string.Equals(groups[i].id, id, StringComparison.Ordinal)) continue;
            Core.Actions.Skills.Perform(groups[i].actions, Operator, Operator);
            return;
        }
        if (actionRequired) Log.Error(this, "No such actions group with id \"" + id + "\"");
    }

    /// <summary>
    /// The attack's animation says its strike is over: a combo goes on to its next swing, a single attack ends.
    /// Skills that are not attacks ignore it.
    /// </summary>
    public virtual void CompleteAttack() { }

    protected virtual void OnInit() { }
    protected virtual void OnActivate() { }
    protected virtual void OnDeactivate() { }
    /// <summary>The kind's own handling of an animation event; true when it consumed the event.</summary>
    protected virtual bool OnAnimationEvent(string id) => false;
    protected virtual bool TryReplaceBalanceInternal(CharacterSkillBalance balance) => false;

    /// <summary>The character's live holder of a stat, to follow its changes.</summary>
    public IReadonlyValueHolder<float> GetStatValueHolder(StatId statId) => Operator.StatsController.GetStatValueHolder(statId);

    protected override void OnDestroy()
    {
        ActivatedEvent = null;
        DeactivatedEvent = null;
        base.OnDestroy();
    }
}

/// <summary>
/// The typed base: the record kept in its own kind. A record of the same kind replaces the current one in place;
/// any other kind is refused, and the manager makes a new skill for it.
/// </summary>
public abstract class SkillBehavior<T> : SkillBehavior where T : CharacterSkillBalance
{
    public T TypedBalance => (T)Balance;

    protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance)
    {
        if (balance is not T typed) return false;
        BeforeReplaceBalance();
        Balance = typed;
        AfterReplaceBalance();
        return true;
    }

    protected virtual void BeforeReplaceBalance() { }
    protected virtual void AfterReplaceBalance() { }
}

/// <summary>
/// Which skill behaviour each skill record kind makes, tested in order (first match wins). The skills bind their
/// kinds here as they come; a run may bind more.
/// </summary>
public static class SkillBehaviourKinds
{
    sealed class State
    {
        public readonly List<(Type balance, Func<SceneObject, SkillBehavior> add)> Kinds = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static void Bind<TBalance, TBehaviour>() where TBalance : CharacterSkillBalance where TBehaviour : SkillBehavior, new()
    {
        var kinds = Local.Value.Kinds;
        for (int i = 0; i < kinds.Count; i++)
            if (kinds[i].balance == typeof(TBalance)) { kinds[i] = (typeof(TBalance), static o => o.AddComponent<TBehaviour>()); return; }
        kinds.Add((typeof(TBalance), static o => o.AddComponent<TBehaviour>()));
    }

    /// <summary>A new behaviour for the record on the object, or none for a record of no bound kind.</summary>
    public static SkillBehavior? Create(CharacterSkillBalance? balance, SceneObject on)
    {
        if (balance == null) return null;
        var kinds = Local.Value.Kinds;
        var type = balance.GetType();
        for (int i = 0; i < kinds.Count; i++)
            if (kinds[i].balance.IsAssignableFrom(type)) return kinds[i].add(on);
        return null;
    }
}
