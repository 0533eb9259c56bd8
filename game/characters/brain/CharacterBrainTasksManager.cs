/*
 * Chooses and runs the tasks of one character. OnInit builds a task per usable record and hooks
 * the deaths that switch the brain off; each frame OnUpdate passes its gates, asks
 * GetMostWeightedBehavior for a candidate, interrupts the running task and activates the new one.
 * _activeBehavior is the shared state: ActivateBehavior sets it, and the task's own deactivation
 * event clears it and disables the node, whether the task ended itself or was interrupted.
 * OnDeinit undoes all this and relies on those events still being hooked when it interrupts.
 */
using Engine.Scenes;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Brain;
using Game.Scripts.Balance.Characters.Brain.Tasks;
using Game.Scripts.Characters.Brain.Tasks;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Interactive;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Characters.Brain;

/// <summary>
/// An enemy's brain: one task per task record of its balance, each on its own node that is enabled only while
/// the task runs. Every frame it picks the heaviest task it may start and runs it; only one runs at a time.
/// </summary>
public sealed class CharacterBrainTasksManager : CharacterOperatorComponent
{
    /// <summary>Weights this close below the best are drawn among at random.</summary>
    public const float WeightWindow = 0.01f;

    public Transform brainTasksParent = null!;

    readonly List<BrainTaskBehavior> _brainTaskBehaviors = new();
    /// <summary>
    /// Scratch list of GetMostWeightedBehavior, refilled at each call; its content means nothing
    /// between calls.
    /// </summary>
    readonly List<BrainTaskBehavior> _mostWeightedBehaviors = new();
    bool _isBrainEnabled;
    BrainTaskBehavior? _activeBehavior;
    CharacterOperator? _player;
    /// <summary>
    /// Kept in fields so that OnDeinit removes the same delegates that OnInit added; a lambda
    /// written out again at the removal would not match.
    /// </summary>
    readonly Action<BrainTaskBehavior> _onActivated, _onDeactivated;
    readonly Action<CharacterOperator> _onOperatorDied, _onPlayerDied, _onPlayerResurrected;

    public CharacterBrainTasksManager()
    {
        _onActivated = OnBehaviorActivated;
        _onDeactivated = OnBehaviorDeactivated;
        _onOperatorDied = OnOperatorDied;
        // The player's death stops the brain just as the character's own does, so both share one
        // handler.
        _onPlayerDied = OnOperatorDied;
        _onPlayerResurrected = _ => CheckForEnableBrain();
    }

    public bool IsBrainEnabled => _isBrainEnabled;
    public BrainTaskBehavior? ActiveBehavior => _activeBehavior;
    public IReadOnlyList<BrainTaskBehavior> Behaviors => _brainTaskBehaviors;

    protected override void OnInit()
    {
        var records = Operator.balance.brainTasks;
        var parent = brainTasksParent ?? Transform;
        for (int i = 0; i < records.Length; i++) CreateBehavior(records[i], parent);
        // Sized now: the first choice of a task in the fight grows nothing.
        _mostWeightedBehaviors.Capacity = Math.Max(_mostWeightedBehaviors.Capacity, _brainTaskBehaviors.Count);
        CheckForEnableBrain();
        Operator.DiedEvent += _onOperatorDied;
        // A player's own brain does not follow the player. For the others _player is kept only
        // when it was really subscribed to, so OnDeinit can take a non-null value as a sign that
        // there are handlers to remove.
        if (Operator.CharacterType != CharacterType.Player)
        {
            _player = BrainServices.Player;
            if (_player != null && !ReferenceEquals(_player, Operator))
            {
                _player.DiedEvent += _onPlayerDied;
                _player.ResurrectedEvent += _onPlayerResurrected;
            }
            else _player = null;
        }
    }

    /// <summary>
    /// A record without a matching task is logged and left out, so positions in _brainTaskBehaviors
    /// can differ from those in the balance. For a usable record, Init runs while the node is still
    /// enabled; the node is then switched off until the task is chosen.
    /// </summary>
    void CreateBehavior(BrainTaskBalance? record, Transform parent)
    {
        var node = record == null ? null : new SceneObject(record.Label) { Layer = parent.Owner.Layer };
        BrainTaskBehavior? behavior = record switch
        {
            IdleTaskBalance => node!.AddComponent<IdleTaskBehavior>(),
            RunToPlayerTaskBalance => node!.AddComponent<RunToPlayerTaskBehavior>(),
            RunFromPlayerTaskBalance => node!.AddComponent<RunFromPlayerTaskBehavior>(),
            PatrolPlayerTaskBalance => node!.AddComponent<PatrolPlayerTaskBehaviour>(),
            UseSkillTaskBalance => node!.AddComponent<UseSkillTaskBehavior>(),
            PerformActionTaskBalance => node!.AddComponent<PerformActionTaskBehaviour>(),
            SequentialTaskBalance => node!.AddComponent<SequentialTaskBehaviour>(),
            _ => null,
        };
        if (behavior == null)
        {
            if (node != null) SceneObject.Destroy(node);
            Log.Error(this, string.Format("Brain task {0} doesn't exist in CharacterBrainTaskManager", (object?)record ?? "null"));
            return;
        }
        node!.Transform.SetParent(parent, false);
        behavior.Init(record!, Operator);
        behavior.ActivatedEvent += _onActivated;
        behavior.DeactivatedEvent += _onDeactivated;
        node.SetActive(false);
        _brainTaskBehaviors.Add(behavior);
    }

    /// <summary>
    /// An empty record list leaves the brain off for good, even after the player is resurrected.
    /// </summary>
    void CheckForEnableBrain() => _isBrainEnabled = Operator.balance.brainTasks.Length > 0;

    protected override void OnDeinit()
    {
        Operator.DiedEvent -= _onOperatorDied;
        if (_player != null)
        {
            _player.DiedEvent -= _onPlayerDied;
            _player.ResurrectedEvent -= _onPlayerResurrected;
            _player = null;
        }
        // Interrupted before the handlers below are removed, so the task does its own clean-up,
        // such as stopping movement, and OnBehaviorDeactivated still disables its node.
        if (_activeBehavior != null)
        {
            _activeBehavior.Interrupt();
            _activeBehavior = null;
        }
        foreach (var b in _brainTaskBehaviors)
        {
            b.ActivatedEvent -= _onActivated;
            b.DeactivatedEvent -= _onDeactivated;
            SceneObject.Destroy(b.Owner);
        }
        _brainTaskBehaviors.Clear();
        _mostWeightedBehaviors.Clear();
        _isBrainEnabled = false;
    }

    /// <summary>Stops thinking until the player is resurrected (a boss between phases).</summary>
    public void DisableBrain()
    {
        _isBrainEnabled = false;
        InterruptActiveBehavior();
    }

    /// <summary>Ends the running task, if any (stun, daze, a cutscene).</summary>
    public void InterruptActiveBehavior() => _activeBehavior?.Interrupt();

    /// <summary>The task made from this very record, or none.</summary>
    public BrainTaskBehavior? GetBrainTaskByBalance(BrainTaskBalance? balance)
    {
        foreach (var b in _brainTaskBehaviors)
            if (ReferenceEquals(b.GetBalance(), balance)) return b;
        Log.Error(this, "Failed to find BrainTask by balance: " + (balance?.GetType().Name ?? "null"));
        return null;
    }

    protected override void OnUpdate()
    {
        if (!_isBrainEnabled || !IsInited) return;
        var op = Operator;
        // These states only hold back a new choice. The running task goes on updating on its own
        // node unless someone calls InterruptActiveBehavior.
        if (op.IsStun || op.IsFrozen || op.IsDazed || InteractiveBlockers.Counter.Any) return;
        if (_activeBehavior != null && !_activeBehavior.CanInterrupt) return;
        var chosen = GetMostWeightedBehavior();
        // When the running task wins again it simply continues; its clock and its OnActivated are
        // not repeated.
        if (chosen == null || ReferenceEquals(chosen, _activeBehavior) || !chosen.CanActivate) return;
        // The old task has to end first. Its event is recognised by comparing with
        // _activeBehavior, so if the new task were already stored there, the old node would stay
        // enabled.
        InterruptActiveBehavior();
        ActivateBehavior(chosen);
    }

    /// <summary>The heaviest task that may run, drawn at random among those within the window of the best.</summary>
    public BrainTaskBehavior? GetMostWeightedBehavior()
    {
        _mostWeightedBehaviors.Clear();
        // Starting from 0 shuts out weights of -0.01 and below, while a weight of 0 can still win
        // when nothing is heavier. With weights 1, 0.995 and 0.98 in that order, the first two are
        // drawn among and the third is out.
        var best = 0f;
        foreach (var b in _brainTaskBehaviors)
        {
            if (b.IsOnCooldown) continue;
            // The running task competes without CanActivate, as its start condition may no longer
            // hold: a chase starts beyond the maximum distance but goes on down to the minimum.
            if (!b.IsActive && !b.CanActivate) continue;
            var weight = b.CalculateWeight();
            if (weight > best)
            {
                _mostWeightedBehaviors.Clear();
                _mostWeightedBehaviors.Add(b);
                best = weight;
            }
            else if (weight > best - WeightWindow) _mostWeightedBehaviors.Add(b);
        }
        return _mostWeightedBehaviors.Count switch
        {
            0 => null,
            1 => _mostWeightedBehaviors[0],
            _ => _mostWeightedBehaviors.GetRandom(),
        };
    }

    /// <summary>
    /// Stored before Activate, so that a task ending itself during activation is recognised by
    /// OnBehaviorDeactivated and its node is switched off again.
    /// </summary>
    void ActivateBehavior(BrainTaskBehavior behavior)
    {
        _activeBehavior = behavior;
        behavior.Owner.SetActive(true);
        behavior.Activate();
    }

    void OnBehaviorActivated(BrainTaskBehavior behavior) => _activeBehavior = behavior;

    void OnBehaviorDeactivated(BrainTaskBehavior behavior)
    {
        // A task that is not the current one must not clear the slot of the one that is.
        if (!ReferenceEquals(behavior, _activeBehavior)) return;
        behavior.Owner.SetActive(false);
        _activeBehavior = null;
    }

    void OnOperatorDied(CharacterOperator _)
    {
        _isBrainEnabled = false;
        InterruptActiveBehavior();
    }
}
