using Engine.Hosting;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.DataHandlers;

namespace Game.Scripts.Characters.Skills.Actions;

/// <summary>Performs one kind of skill action record on a target, for a source.</summary>
public abstract class SkillActionPerformer : IDataHandler<SkillAction>
{
    public abstract void Init(SkillAction data);
    public abstract void Perform(CharacterOperator? target, CharacterOperator? source);

    /// <summary>
    /// True when one performer may serve every perform of its record: it keeps nothing of one perform in its
    /// fields after the call (timed work goes into routines of its own). Such performers are made once per record.
    /// </summary>
    public virtual bool IsReusable => false;
}

/// <summary>The typed base: keeps the record in its own kind.</summary>
public abstract class SkillActionPerformer<T> : SkillActionPerformer where T : SkillAction
{
    protected T Action { get; private set; } = null!;
    public override void Init(SkillAction data) => Action = (T)data;
}

/// <summary>
/// Performs skill actions through the performer bound to each record's exact kind, in array order; a record of
/// no bound kind is logged ("No bound handler for …") and skipped. Performers that keep no per-perform state are
/// made once per record and kept, so actions performed every frame cost nothing after the first time.
/// </summary>
public sealed class SkillActionsController
{
    readonly DataHandlersFactory<SkillAction, SkillActionPerformer> _factory = new();
    readonly Dictionary<SkillAction, SkillActionPerformer> _reusable = new(ReferenceEqualityComparer.Instance);

    public void Register<TPerformer>() where TPerformer : SkillActionPerformer, new() => _factory.Register<TPerformer>();

    /// <summary>How many action kinds have a performer.</summary>
    public int PerformersCount => _factory.Count;

    public void Perform(SkillAction? action, CharacterOperator? target, CharacterOperator? source)
    {
        if (action == null) return;
        if (!_reusable.TryGetValue(action, out var performer))
        {
            performer = _factory.Create(action);
            if (performer == null) return;
            if (performer.IsReusable) _reusable[action] = performer;
        }
        performer.Perform(target, source);
    }

    /// <summary>Makes the kept performer of a record now (behind a splash), rather than at its first perform in play.</summary>
    public void Prepare(SkillAction action)
    {
        if (_reusable.ContainsKey(action) || !_factory.IsRegistered(action.GetType())) return;
        var performer = _factory.Create(action);
        if (performer is { IsReusable: true }) _reusable[action] = performer;
    }

    public void Perform(SkillAction[]? actions, CharacterOperator? target, CharacterOperator? source)
    {
        if (actions == null) return;
        for (int i = 0; i < actions.Length; i++) Perform(actions[i], target, source);
    }

    /// <summary>The target is also the source.</summary>
    public void Perform(SkillAction[]? actions, CharacterOperator? target) => Perform(actions, target, target);
}

/// <summary>
/// A stepwise routine a performer runs on the framework's routine host and takes back when it ends, so a timed
/// action started every frame makes nothing new once its pool holds enough. <see cref="Step"/> runs once per
/// resumption and says what to wait for next, or false when done.
/// </summary>
public abstract class PooledSkillActionRoutine : IEnumerator<Wait>
{
    Stack<PooledSkillActionRoutine>? _pool;
    Wait _current;

    public Wait Current => _current;
    object System.Collections.IEnumerator.Current => _current;

    /// <summary>Takes a free routine from the pool, or a new one.</summary>
    public static T Rent<T>(Stack<PooledSkillActionRoutine> pool) where T : PooledSkillActionRoutine, new()
    {
        var r = pool.Count > 0 ? (T)pool.Pop() : new T();
        r._pool = pool;
        return r;
    }

    /// <summary>Starts on the persistent routine host; back to the pool at once when there is none (the game is quitting).</summary>
    public void Start()
    {
        var host = Vellum.Tools.Routines.Routines.Instance;
        if (!host.IsActiveAndEnabled)
        {
            Return();
            return;
        }
        host.StartRoutine(this);
    }

    public bool MoveNext()
    {
        if (Step(out _current)) return true;
        Return();
        return false;
    }

    protected abstract bool Step(out Wait wait);

    /// <summary>Drops the references of the finished use.</summary>
    protected abstract void Clear();

    void Return()
    {
        Clear();
        var pool = _pool;
        _pool = null;
        pool?.Push(this);
    }

    public void Reset() { }
    public void Dispose() { }
}
