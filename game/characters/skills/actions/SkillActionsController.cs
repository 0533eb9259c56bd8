using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.DataHandlers;

namespace Game.Scripts.Characters.Skills.Actions;

/// <summary>Performs one kind of skill action record on a target, for a source.</summary>
public abstract class SkillActionPerformer : IDataHandler<SkillAction>
{
    public abstract void Init(SkillAction data);
    public abstract void Perform(CharacterOperator? target, CharacterOperator? source);
}

/// <summary>
/// A performer that acts at once and keeps nothing after its call: the controller makes one per kind and reuses
/// it, so actions in animation events (weapon colliders, strikes) allocate nothing per swing.
/// </summary>
public interface IReusableSkillActionPerformer { }

/// <summary>The typed base: keeps the record in its own kind.</summary>
public abstract class SkillActionPerformer<T> : SkillActionPerformer where T : SkillAction
{
    protected T Action { get; private set; } = null!;
    public override void Init(SkillAction data) => Action = (T)data;
}

/// <summary>
/// Performs skill actions through the performer bound to each record's exact kind, in array order; a record of
/// no bound kind is logged ("No bound handler for …") and skipped. The performers come with the skill actions.
/// </summary>
public sealed class SkillActionsController
{
    readonly DataHandlersFactory<SkillAction, SkillActionPerformer> _factory = new();
    readonly Dictionary<Type, SkillActionPerformer> _reusable = new();

    public void Register<TPerformer>() where TPerformer : SkillActionPerformer, new() => _factory.Register<TPerformer>();

    public void Perform(SkillAction? action, CharacterOperator? target, CharacterOperator? source)
    {
        if (action == null) return;
        if (_reusable.TryGetValue(action.GetType(), out var performer)) performer.Init(action);
        else
        {
            performer = _factory.Create(action);
            if (performer == null) return;
            if (performer is IReusableSkillActionPerformer) _reusable[action.GetType()] = performer;
        }
        performer.Perform(target, source);
    }

    public void Perform(SkillAction[]? actions, CharacterOperator? target, CharacterOperator? source)
    {
        if (actions == null) return;
        for (int i = 0; i < actions.Length; i++) Perform(actions[i], target, source);
    }

    /// <summary>The target is also the source.</summary>
    public void Perform(SkillAction[]? actions, CharacterOperator? target) => Perform(actions, target, target);
}
