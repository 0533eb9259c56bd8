using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;

namespace Game.Scripts.Characters.Brain;

/// <summary>How the brain finds and drives skills: by id and index through the skills manager, and the movement
/// skill (the first skill of id <see cref="SkillId.Movement"/>) for every move.</summary>
public static class BrainSkills
{
    /// <summary>The skill at <paramref name="index"/> of those of <paramref name="id"/>, or none.</summary>
    public static SkillBehavior? Find(CharacterOperator op, SkillId id, int index) => op.SkillsManager.GetBehavior(id, index);
}

/// <summary>
/// The character's movement skill as the brain's moving tasks use it: usable when the skills manager would
/// start it, started when it is not already running, and the run itself through the operator.
/// </summary>
public struct BrainMovement
{
    SkillBehavior? _skill;
    CharacterOperator _op;

    public static BrainMovement Find(CharacterOperator op) => new() { _op = op, _skill = BrainSkills.Find(op, SkillId.Movement, 0) };

    public readonly bool Exists => _skill != null && !_skill.IsDestroyed;
    public readonly bool IsActive => Exists && _skill!.IsActive;
    public readonly bool CanUse => Exists && _op.SkillsManager.CanUseSkill(_skill!);

    /// <summary>True while the movement skill runs or has just been started.</summary>
    public readonly bool TryKeepRunning()
    {
        if (!Exists) return false;
        return _skill!.IsActive || _op.SkillsManager.TryUseSkill(_skill);
    }

    readonly float Speed => _op.StatsController.GetStatValue(Stats.StatId.MovementSpeed);

    public readonly void RunToTarget(System.Numerics.Vector3 target) => _op.RunToTarget(target, Speed);

    public readonly void SetDirection(System.Numerics.Vector3 direction) => _op.runDirection = direction;

    public readonly void Run() => _op.Run(Speed);

    /// <summary>Stops moving and ends the movement skill.</summary>
    public readonly void Stay()
    {
        if (_op == null) return;
        _op.Stay();
        if (IsActive) _skill!.Deactivate();
    }
}
