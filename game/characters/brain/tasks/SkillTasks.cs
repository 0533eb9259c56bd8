using Game.Scripts.Balance.Characters.Brain.Tasks;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Brain.Actions;
using Vellum.Tools.Logger;
using Engine.Hosting;

namespace Game.Scripts.Characters.Brain.Tasks;

/// <summary>Uses one skill, retrying each frame until it starts, and ends when the skill ends.</summary>
public sealed class UseSkillTaskBehavior : BrainTaskBehavior<UseSkillTaskBalance>
{
    SkillBehavior? _skillBehavior;
    bool _isSkillActivated;
    readonly Action<SkillBehavior> _onSkillDeactivated;

    public UseSkillTaskBehavior() => _onSkillDeactivated = OnSkillDeactivated;

    public SkillBehavior? Skill => _skillBehavior;

    public override bool CanActivate => _skillBehavior != null && !_skillBehavior.IsDestroyed && _skillBehavior.CanActivate;
    public override bool CanInterrupt => ActiveTime > Balance.minDuration && !(_skillBehavior?.IsActive ?? false);

    protected override void OnInit()
    {
        _skillBehavior = BrainSkills.Find(Operator, Balance.skillId, Balance.index);
        if (_skillBehavior != null) _skillBehavior.DeactivatedEvent += _onSkillDeactivated;
        else Log.Error(this, string.Format("Task Behaviour {0} on Operator {1} can't find skill with the given Id {2}", Owner.Name, Operator.Owner.Name, Balance.skillId));
    }

    protected override void OnActivated()
    {
        _isSkillActivated = _skillBehavior!.IsActive || Operator.SkillsManager.TryUseSkill(Balance.skillId, Balance.index);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsActive && !_isSkillActivated) _isSkillActivated = Operator.SkillsManager.TryUseSkill(Balance.skillId, Balance.index);
    }

    // The task's own end deactivates the skill, which reports here again: only an active task ends.
    void OnSkillDeactivated(SkillBehavior _)
    {
        if (IsActive) Deactivate();
    }

    protected override void OnDeactivated()
    {
        _isSkillActivated = false;
        _skillBehavior?.Deactivate();
    }

    protected override void OnDestroy()
    {
        if (_skillBehavior != null && !_skillBehavior.IsDestroyed) _skillBehavior.DeactivatedEvent -= _onSkillDeactivated;
        _skillBehavior = null;
        base.OnDestroy();
    }
}

/// <summary>Performs its skill actions on its own character and holds for its minimum duration (scaled time).</summary>
public sealed class PerformActionTaskBehaviour : BrainTaskBehavior<PerformActionTaskBalance>
{
    bool _hadActivated;

    public override bool CanActivate => !Balance.singleUse || !_hadActivated;
    public override bool CanInterrupt => ActiveTime > Balance.minDuration;

    protected override void OnInit() => _hadActivated = false;

    protected override void OnActivated()
    {
        _hadActivated = true;
        Core.Actions.Skills.Perform(Balance.actions, Operator, Operator);
    }

    // The hold is this activation's own clock, so an early end (a stun) leaves nothing behind to end a later one.
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsActive && ActiveTime >= Balance.minDuration) Deactivate();
    }

    protected override void OnDeactivated() { }
}

/// <summary>Plays its scripted actions one after another; nothing but the end of the script, a death, a stun or a daze ends it.</summary>
public sealed class SequentialTaskBehaviour : BrainTaskBehavior<SequentialTaskBalance>
{
    BrainTaskSequenceController? _stateMachine;
    readonly Action _onSequenceComplete;

    public SequentialTaskBehaviour() => _onSequenceComplete = OnSequenceComplete;

    public BrainTaskSequenceController? StateMachine => _stateMachine;

    public override bool CanActivate => true;
    public override bool CanInterrupt => false;

    protected override void OnInit() { }

    protected override void OnActivated()
    {
        _stateMachine ??= new BrainTaskSequenceController(Operator, Balance.brainTaskActions);
        _running = true;
        _stateMachine.Start(_onSequenceComplete);
    }

    bool _running;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_running) _stateMachine!.Update();
    }

    void OnSequenceComplete()
    {
        _running = false;
        Deactivate();
    }

    protected override void OnDeactivated()
    {
        if (!_running) return;
        _running = false;
        _stateMachine?.Destroy();
    }
}
