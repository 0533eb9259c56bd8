/*
 * Carries one brain task through its life, between a brain that weighs and starts it and a derived
 * class that does the work. Init stores the record and builds the weight modifiers, and has to
 * come before the other calls. CalculateWeight then sums the base weight and the modifiers,
 * Activate resets the clock and hands over to OnActivated, and Deactivate, reached from the task
 * itself or through Interrupt, stamps the end time from which the cooldown is measured. The two
 * events tell the brain which task is running.
 */
using Engine.Hosting;
using Game.Scripts.Balance.Characters.Brain;
using Game.Scripts.Balance.Characters.Brain.WeightModifiers;
using Game.Scripts.Characters.Brain.WeightModifiers;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Characters.Brain;

/// <summary>
/// Base of every brain task: its record, its weight modifiers, its clock, cooldown and activity, and the
/// activation protocol the brain drives. The clock runs only while the task's node is enabled.
/// </summary>
public abstract class BrainTaskBehavior : BaseBehaviour
{
    public event Action<BrainTaskBehavior>? ActivatedEvent;
    public event Action<BrainTaskBehavior>? DeactivatedEvent;

    public float currentWeight;
    BrainTaskBalance balance = null!;
    readonly List<BrainTaskWeightModifierBehavior> _weightModifiers = new();
    float _time;
    /// <summary>
    /// Minus infinity makes the time since the last end infinite, so a task that has not run yet is
    /// not on cooldown.
    /// </summary>
    float _lastDeactivateTime = float.NegativeInfinity;

    public CharacterOperator Operator { get; private set; } = null!;
    public bool IsActive { get; private set; }
    public float ActiveTime => _time;
    public float LastDeactivateTime => _lastDeactivateTime;
    public IReadOnlyList<BrainTaskWeightModifierBehavior> WeightModifiers => _weightModifiers;

    public abstract bool CanActivate { get; }
    public abstract bool CanInterrupt { get; }
    protected abstract void OnInit();
    protected abstract void OnActivated();
    protected abstract void OnDeactivated();

    protected static float Now => Time.TimeSinceStart;

    /// <summary>
    /// The order matters: CreateModifier passes Operator on to each modifier, and OnInit may rely
    /// on the record, the operator and the modifiers being there.
    /// </summary>
    protected void InitTask(BrainTaskBalance taskBalance, CharacterOperator characterOperator)
    {
        balance = taskBalance;
        Operator = characterOperator;
        foreach (var m in taskBalance.weightModifiers) CreateModifier(m);
        OnInit();
    }

    /// <summary>Stores the record, builds the weight modifiers, then the task's own set-up.</summary>
    public abstract void Init(BrainTaskBalance taskBalance, CharacterOperator characterOperator);

    /// <summary>
    /// Modifiers sit on the task's own node, so they are enabled and destroyed with it. A null or
    /// unknown record is logged and skipped, and the task then weighs without it.
    /// </summary>
    void CreateModifier(BrainTaskWeightModifierBalance? record)
    {
        var node = Owner;
        BrainTaskWeightModifierBehavior? m = record switch
        {
            DistanceToPlayerWeightModifierBalance => node.AddComponent<DistanceToPlayerWeightModifierBehavior>(),
            AngleToPlayerWeightModifierBalance => node.AddComponent<AngleToPlayerWeightModifierBehaviour>(),
            PlayerHealthWeightModifierBalance => node.AddComponent<PlayerHealthWeightModifierBehavior>(),
            SelfHealthWeightModifierBalance => node.AddComponent<SelfHealthWeightModifierBehavior>(),
            SkillCooldownWeightModifierBalance => node.AddComponent<SkillCooldownWeightModifierBehavior>(),
            SkillTimeoutWeightModifierBalance => node.AddComponent<SkillTimeoutWeightModifierBehaviour>(),
            BrainTaskTimeoutWeightModifierBalance => node.AddComponent<BrainTaskTimeoutWeightModifierBehaviour>(),
            LiveEnemiesCountWeightModifierBalance => node.AddComponent<LiveEnemiesCountWeightModifierBehaviour>(),
            HealthLossWeightModifierBalance => node.AddComponent<HealthLossWeightModifierBehaviour>(),
            _ => null,
        };
        if (m == null)
        {
            Log.Error(this, "Failed to create WeightModifier: " + (record?.GetType().Name ?? "null"));
            return;
        }
        m.Init(record!, Operator);
        _weightModifiers.Add(m);
    }

    /// <summary>
    /// The flag and the clock are set before anyone is told, so subscribers, modifiers and
    /// OnActivated see a running task at time 0. It may also end itself inside OnActivated, because
    /// Deactivate already finds it active.
    /// </summary>
    public void Activate()
    {
        IsActive = true;
        _time = 0f;
        ActivatedEvent?.Invoke(this);
        foreach (var m in _weightModifiers) m.OnBrainTaskActivated();
        OnActivated();
    }

    /// <summary>Ends the task. Tasks end themselves through here; a second call while inactive does nothing.</summary>
    protected void Deactivate()
    {
        // Every end path comes here; ending an inactive task would restart its cooldown and tell the brain twice.
        if (!IsActive) return;
        // Cleared first, so that a Deactivate call made from OnDeactivated or from a subscriber
        // returns at once. The event comes last, after the task has cleaned up, since the manager
        // answers it by disabling the node.
        IsActive = false;
        _lastDeactivateTime = Now;
        OnDeactivated();
        DeactivatedEvent?.Invoke(this);
    }

    public void Interrupt()
    {
        if (IsActive) Deactivate();
    }

    /// <summary>
    /// Modifiers add to the base and do not multiply it: base 1 with modifiers 0.5 and -0.2 gives
    /// 1.3.
    /// </summary>
    public float CalculateWeight()
    {
        var w = balance.baseWeight;
        foreach (var m in _weightModifiers) w += m.CalculateWeight();
        currentWeight = w;
        return w;
    }

    /// <summary>
    /// The limit is inclusive: with a cooldown of 3 and an end at 10, the task is still held back
    /// at 13 and free just after. Even a cooldown of 0 holds it for the instant in which it ended.
    /// </summary>
    public bool IsOnCooldown => balance.cooldown >= Now - _lastDeactivateTime;
    public float TimeSinceLastDeactivate => Now - _lastDeactivateTime;
    public bool IsTimeEnough => _time > balance.minDuration;
    public BrainTaskBalance GetBalance() => balance;

    /// <summary>
    /// Overrides have to call the base, or ActiveTime stands still and the minimum duration never
    /// passes.
    /// </summary>
    protected override void OnUpdate() => _time += Time.DeltaTime;

    protected override void OnDestroy()
    {
        ActivatedEvent = null;
        DeactivatedEvent = null;
        base.OnDestroy();
    }
}

/// <summary>A task with its own kind of record.</summary>
public abstract class BrainTaskBehavior<TBalance> : BrainTaskBehavior where TBalance : BrainTaskBalance
{
    public TBalance Balance { get; private set; } = null!;

    public override void Init(BrainTaskBalance taskBalance, CharacterOperator characterOperator)
    {
        // Set before InitTask, because OnInit of the derived task may read Balance. A record of
        // another type throws here.
        Balance = (TBalance)taskBalance;
        InitTask(Balance, characterOperator);
    }
}
