using Engine.Hosting;
using Game.Scripts.Balance.Characters.Brain.Tasks;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.StateMachine;
using Engine.Scenes;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Logger;
using Vellum.Tools.Events;

namespace Game.Scripts.Characters.Brain.Actions;

/// <summary>One step of a brain sequence; it ends itself by calling <see cref="SequentialState.Exit"/>. Steps are never skipped.</summary>
public abstract class BrainTaskActionPerformer : SequentialState, IDataHandler<BrainTaskAction>
{
    public CharacterOperator Operator = null!;

    public void SetOperator(CharacterOperator characterOperator) => Operator = characterOperator;

    public override bool CanSkip => throw new NotImplementedException("Brain task steps are not skipped");

    public abstract void Init(BrainTaskAction data);

    /// <summary>Called each frame while this step runs, by its task (subscribing per step would allocate).</summary>
    public virtual void OnFrame() { }
}

public abstract class BrainTaskActionPerformer<TAction> : BrainTaskActionPerformer where TAction : BrainTaskAction
{
    public TAction Action = null!;

    public override void Init(BrainTaskAction data) => Action = (TAction)data;
}

/// <summary>Waits in real time, so a paused or slowed game does not stretch it. A delay of 0 ends on the next frame.</summary>
public sealed class DelayBrainTaskActionPerformer : BrainTaskActionPerformer<DelayBrainTaskAction>
{
    float _elapsed;

    protected override void OnEnter() => _elapsed = 0f;

    public override void OnFrame()
    {
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= Action.delay) Exit();
    }

    protected override void OnExit() { }
}

public sealed class PerformSkillActionBrainTaskActionPerformer : BrainTaskActionPerformer<PerformSkillActionBrainTaskAction>
{
    protected override void OnEnter()
    {
        Core.Actions.Skills.Perform(Action.skillActions, Operator, Operator);
        Exit();
    }

    protected override void OnExit() { }
}

/// <summary>
/// Uses a skill, retrying each frame until it starts, and goes on once the skill has ended. A cooldown or a
/// busier skill is waited out; a skill whose own test keeps refusing (a dash attack whose window after the dash
/// has closed) is given up after <see cref="GiveUpSeconds"/>, or the whole brain would stand still for good.
/// </summary>
public sealed class UseSkillBrainTaskActionPerformer : BrainTaskActionPerformer<UseSkillBrainTaskAction>
{
    public const float GiveUpSeconds = 1f;

    SkillBehavior? _skillBehavior;
    bool _isSkillActivated, _looked, _reported;
    float _refusedFor;

    public bool IsSkillActivated => _isSkillActivated;

    protected override void OnEnter()
    {
        _isSkillActivated = false;
        if (!_looked || (_skillBehavior != null && _skillBehavior.IsDestroyed)) _skillBehavior = BrainSkills.Find(Operator, Action.skillId, Action.index);
        _looked = true;
        if (_skillBehavior == null)
        {
            if (!_reported) Log.Error(this, string.Format("Operator {0} can't find skill with the given Id {1}", Operator.Owner.Name, Action.skillId));
            _reported = true;
            Exit();
            return;
        }
        _refusedFor = 0f;
        _isSkillActivated = _skillBehavior.IsActive || Operator.SkillsManager.TryUseSkill(Action.skillId, Action.index);
    }

    public override void OnFrame()
    {
        if (_isSkillActivated)
        {
            if (!_skillBehavior!.IsActive) Exit();
            return;
        }
        _isSkillActivated = Operator.SkillsManager.TryUseSkill(Action.skillId, Action.index);
        if (_isSkillActivated || _skillBehavior!.CanActivate) { _refusedFor = 0f; return; }
        _refusedFor += Time.DeltaTime;
        if (_refusedFor >= GiveUpSeconds) Exit();
    }

    protected override void OnExit()
    {
        var skill = _skillBehavior;
        _isSkillActivated = false;
        if (skill != null && skill.IsActive) skill.Deactivate();
    }
}

/// <summary>Makes the performer of each brain task action.</summary>
public sealed class BrainTaskActionPerfomersFactory : DataHandlersFactory<BrainTaskAction, BrainTaskActionPerformer>
{
    public BrainTaskActionPerfomersFactory()
    {
        Register<DelayBrainTaskActionPerformer>();
        Register<UseSkillBrainTaskActionPerformer>();
        Register<PerformSkillActionBrainTaskActionPerformer>();
    }
}

/// <summary>
/// The steps of a sequential task, run one after another. Built once per task and started at each activation;
/// <see cref="Destroy"/> exits the running step without starting the next.
/// </summary>
public sealed class BrainTaskSequenceController
{
    readonly List<BrainTaskActionPerformer> _performers = new();
    readonly Action _onStepExit;
    Action? _completeCallback;
    int _current = -1;

    public BrainTaskSequenceController(CharacterOperator characterOperator, BrainTaskAction[] actions)
    {
        _onStepExit = OnStepExit;
        for (int i = 0; i < actions.Length; i++)
        {
            var performer = BrainActions.Factory.Create(actions[i]);
            if (performer == null) continue;
            performer.Operator = characterOperator;
            performer.Index = i;
            _performers.Add(performer);
        }
    }

    public int Count => _performers.Count;
    public BrainTaskActionPerformer? CurrentState => _current >= 0 && _current < _performers.Count ? _performers[_current] : null;

    public void Start(Action? completeCallback)
    {
        _completeCallback = completeCallback;
        _current = -1;
        Next();
    }

    void Next()
    {
        _current++;
        if (_current >= _performers.Count)
        {
            _current = -1;
            var callback = _completeCallback;
            _completeCallback = null;
            callback?.Invoke();
            return;
        }
        _performers[_current].Enter(_onStepExit);
    }

    void OnStepExit()
    {
        if (_completeCallback == null) return;
        Next();
    }

    public void Update() => CurrentState?.OnFrame();

    public void Destroy()
    {
        _completeCallback = null;
        var current = CurrentState;
        _current = -1;
        current?.Exit();
    }
}

/// <summary>The run's performers factory.</summary>
public static class BrainActions
{
    sealed class State
    {
        public readonly BrainTaskActionPerfomersFactory Factory = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static BrainTaskActionPerfomersFactory Factory => Local.Value.Factory;
}
