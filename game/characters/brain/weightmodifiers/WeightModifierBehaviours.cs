using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Brain.WeightModifiers;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Stats;

namespace Game.Scripts.Characters.Brain.WeightModifiers;

/// <summary>How far the target is. No target reads as distance 0.</summary>
public sealed class DistanceToPlayerWeightModifierBehavior : BrainTaskWeightModifierBehavior<DistanceToPlayerWeightModifierBalance>
{
    public override float GetCurveX() => Balance.thresholds.GetProgress(Operator.nearestTarget.distance);
}

/// <summary>The angle from the character's facing to the target, signed by side about the up axis. No target reads as 0.</summary>
public sealed class AngleToPlayerWeightModifierBehaviour : BrainTaskWeightModifierBehavior<AngleToPlayerWeightModifierBalance>
{
    public override float GetCurveX()
    {
        var target = Operator.nearestTarget.character;
        if (target == null || target.IsDestroyed) return Balance.thresholds.GetProgress(0f);
        var t = Operator.Transform;
        var angle = AngleToTarget(t.Forward, target.Transform.Position - t.Position, t.Up);
        if (!Balance.signedAngle) angle = MathF.Abs(angle);
        return Balance.thresholds.GetProgress(angle);
    }

    /// <summary>Degrees in [-180, 180]; a target straight behind (zero cross product) counts as +180.</summary>
    public static float AngleToTarget(Vector3 forward, Vector3 toTarget, Vector3 up)
    {
        var angle = MathX.Angle(forward, toTarget);
        return Vector3.Dot(up, Vector3.Cross(forward, toTarget)) < 0f ? -angle : angle;
    }
}

/// <summary>Health in percent of the maximum, of the hero or of the character itself.</summary>
public abstract class HealthPercentWeightModifier<T> : BrainTaskWeightModifierBehavior<T> where T : Balance.Characters.Brain.BrainTaskWeightModifierBalance
{
    CharacterStatsController? _stats;

    protected abstract CharacterOperator? Whose { get; }
    protected abstract Balance.Characters.Brain.Common.Thresholds.Int Thresholds { get; }

    protected override void OnInit() => _stats = Whose?.StatsController;

    public static float Percent(float current, float max) => max > 0f ? current * 100f / max : 0f;

    public override float GetCurveX()
    {
        if (_stats == null) return 0f;
        return Thresholds.GetProgress(Percent(_stats.CurrentHealth, _stats.GetStatValue(StatId.Health)));
    }
}

public sealed class PlayerHealthWeightModifierBehavior : HealthPercentWeightModifier<PlayerHealthWeightModifierBalance>
{
    protected override CharacterOperator? Whose => BrainServices.Player;
    protected override Balance.Characters.Brain.Common.Thresholds.Int Thresholds => Balance.thresholds;
}

public sealed class SelfHealthWeightModifierBehavior : HealthPercentWeightModifier<SelfHealthWeightModifierBalance>
{
    protected override CharacterOperator? Whose => Operator;
    protected override Balance.Characters.Brain.Common.Thresholds.Int Thresholds => Balance.thresholds;
}

/// <summary>Seconds of cooldown the named skill has left. A skill the character lacks reads as 0.</summary>
public sealed class SkillCooldownWeightModifierBehavior : BrainTaskWeightModifierBehavior<SkillCooldownWeightModifierBalance>
{
    SkillBehavior? _skillBehaviour;

    protected override void OnInit() => _skillBehaviour = BrainSkills.Find(Operator, Balance.skillId, Balance.index);

    public override float GetCurveX() => _skillBehaviour.IsAlive() ? Balance.thresholds.GetProgress(_skillBehaviour!.CooldownTimeLeft) : 0f;
}

/// <summary>Seconds since the named skill last ended. A skill the character lacks reads as 0.</summary>
public sealed class SkillTimeoutWeightModifierBehaviour : BrainTaskWeightModifierBehavior<SkillTimeoutWeightModifierBalance>
{
    SkillBehavior? _skillBehaviour;

    protected override void OnInit() => _skillBehaviour = BrainSkills.Find(Operator, Balance.skillId, Balance.index);

    public override float GetCurveX() => _skillBehaviour.IsAlive() ? Balance.thresholds.GetProgress(_skillBehaviour!.TimeSinceLastUse) : 0f;
}

/// <summary>Seconds since another task of the same brain ended; a task never ended reads as long ago.</summary>
public sealed class BrainTaskTimeoutWeightModifierBehaviour : BrainTaskWeightModifierBehavior<BrainTaskTimeoutWeightModifierBalance>
{
    BrainTaskBehavior? _targetBrainTask;

    public override float GetCurveX()
    {
        _targetBrainTask ??= Operator.BrainTasksManager.GetBrainTaskByBalance(Balance.brainTask);
        if (_targetBrainTask == null) return Balance.thresholds.min;
        return Balance.thresholds.GetProgress(_targetBrainTask.TimeSinceLastDeactivate);
    }
}

public sealed class LiveEnemiesCountWeightModifierBehaviour : BrainTaskWeightModifierBehavior<LiveEnemiesCountWeightModifierBalance>
{
    public override float GetCurveX() => Balance.thresholds.GetProgress(BrainServices.LiveEnemiesCount);
}

/// <summary>Damage taken since creation, or since the task last started when the record says so.</summary>
public sealed class HealthLossWeightModifierBehaviour : BrainTaskWeightModifierBehavior<HealthLossWeightModifierBalance>
{
    float _damageTaken;
    CharacterDamageController? _damageController;
    readonly CharacterDamageController.DamageTakenHandler _onDamageTaken;

    public HealthLossWeightModifierBehaviour() => _onDamageTaken = (_, info, _) => _damageTaken += info.Damage;

    public float DamageTaken => _damageTaken;

    protected override void OnInit()
    {
        _damageController = Operator.DamageController;
        _damageController.DamageTakenEvent += _onDamageTaken;
    }

    public override void OnBrainTaskActivated()
    {
        if (Balance.resetAfterActivation) _damageTaken = 0f;
    }

    public override float GetCurveX() => Balance.thresholds.GetProgress(_damageTaken);

    protected override void OnDestroy()
    {
        if (_damageController.IsAlive()) _damageController!.DamageTakenEvent -= _onDamageTaken;
        _damageController = null;
        base.OnDestroy();
    }
}
