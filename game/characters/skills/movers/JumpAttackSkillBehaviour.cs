using System.Numerics;
using Engine.Navigation;
using Engine.Tweening;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Effects;
using Game.Scripts.Characters.Operator;

namespace Game.Scripts.Characters.Skills.Movers;

/// <summary>
/// A high leap: the wind-up plays, at lift-off the character rises to the leap's height halfway to where the
/// target is expected, at the top it picks the landing point (marked on the floor), and at the landing event it
/// comes down there; the landing clip's groups deal the impact.
/// </summary>
public sealed class JumpAttackSkillBehaviour : SkillBehavior<JumpAttackSkillBalance>
{
    enum Phase { Idle, WindUp, Rising, AtTop, Descending, Landed }

    int _currentAnimationState = AnimationHash.JumpStart;
    Vector3 _targetPosition;
    Phase _phase;
    Tween<Vector3> _tween;
    EffectView? _marker;
    readonly Action _onTop, _onLanded;

    public JumpAttackSkillBehaviour()
    {
        _onTop = OnTop;
        _onLanded = OnLanded;
    }

    public Vector3 TargetPosition => _targetPosition;
    public bool IsAirborne => _phase is Phase.Rising or Phase.AtTop or Phase.Descending;

    public override bool CanActivate => !Operator.IsAttack;
    public override int GetAnimationStateHashCode() => _currentAnimationState;

    protected override void OnActivate()
    {
        var b = TypedBalance;
        Operator.IsAttack = true;
        _phase = Phase.WindUp;
        _currentAnimationState = AnimationHash.JumpStart;
        Operator.View?.PlayAnimation(AnimationHash.JumpStart, false);
        if (MoverSkills.HasTarget(Operator)) CharacterSkillsHelper.TryRotateToNearestTarget(Operator, b.autoRotate);
    }

    protected override bool OnAnimationEvent(string id)
    {
        var b = TypedBalance;
        if (id == b.jumpStartEventName)
        {
            if (_phase == Phase.WindUp) LiftOff();
            return true;
        }
        if (id == b.jumpLandEventName)
        {
            if (_phase == Phase.AtTop) Descend();
            return true;
        }
        return false;
    }

    void LiftOff()
    {
        var b = TypedBalance;
        MoverSkills.SetAgentEnabled(Operator, false);
        var p = PredictLanding();
        var s = Transform.Position;
        var top = new Vector3(s.X + (p.X - s.X) * 0.5f, b.jumpHeight, s.Z + (p.Z - s.Z) * 0.5f);
        _phase = Phase.Rising;
        _tween = Operator.Transform.TweenPosition(top, b.jumpDuration).SetEase(Ease.OutCubic).OnComplete(_onTop);
    }

    void OnTop()
    {
        if (!IsActive || _phase != Phase.Rising) return;
        var b = TypedBalance;
        if (MoverSkills.HasTarget(Operator)) CharacterSkillsHelper.TryRotateToNearestTarget(Operator, b.autoRotate);
        _targetPosition = PredictLanding();
        ShowMarker(b.targetHighlightFx);
        _phase = Phase.AtTop;
        _currentAnimationState = AnimationHash.JumpLand;
        Operator.View?.PlayAnimation(AnimationHash.JumpLand, false);
    }

    void Descend()
    {
        _phase = Phase.Descending;
        _tween = Operator.Transform.TweenPosition(_targetPosition, TypedBalance.landingDuration).SetEase(Ease.Linear).OnComplete(_onLanded);
    }

    void OnLanded()
    {
        if (!IsActive || _phase != Phase.Descending) return;
        _phase = Phase.Landed;
        HideMarker();
        // Back on the floor: the agent takes the body again at once, so the impact and what follows stand on the mesh.
        MoverSkills.SetAgentEnabled(Operator, true);
    }

    /// <summary>
    /// Where the target will be after the descent, as far as the record predicts its motion, kept on the target's
    /// side of any edge of the walkable area. Without a target the character comes down where it stands.
    /// </summary>
    public Vector3 PredictLanding()
    {
        var target = Operator.nearestTarget;
        if (!target.IsExist) return MoverSkills.OnFloor(Operator.Transform.Position);
        var t = Math.Clamp(TypedBalance.targetVelocityPrediction, 0f, 1f);
        var p = target.character!.Transform.Position;
        var q = p + target.character.MovementController.Velocity * (TypedBalance.landingDuration * t);
        // The point where the walkable ray is interrupted, or the predicted point itself when it is not.
        var landing = NavMesh.Raycast(p, q, MoverSkills.WalkableMask, out var hit) ? hit.Position : q;
        return MoverSkills.OnFloor(landing);
    }

    void ShowMarker(string template)
    {
        HideMarker();
        if (string.IsNullOrEmpty(template)) return;
        var room = Core.Current.Room;
        _marker = Core.Pools.GetObject<EffectView>(template, room != null ? room.RuntimeContainer : RuntimeContainer.Transform);
        if (_marker != null) _marker.Transform.Position = _targetPosition;
    }

    void HideMarker()
    {
        var marker = _marker;
        _marker = null;
        if (marker != null && !marker.IsReleased && !marker.IsDestroyed) marker.Release();
    }

    protected override void OnDeactivate()
    {
        Operator.IsAttack = false;
        var wasAirborne = IsAirborne;
        _tween.Kill();
        _phase = Phase.Idle;
        HideMarker();
        // Cut short in the air (a stun, a death): the body comes down where it is instead of hanging there.
        if (wasAirborne) Land();
        MoverSkills.SetAgentEnabled(Operator, true);
    }

    void Land() => Operator.Transform.Position = MoverSkills.OnFloor(Operator.Transform.Position);

    // Torn down mid-leap (returned to the pool, a new phase's skills): nothing goes on moving it, nor is it left in the air.
    protected override void OnDisable()
    {
        _tween.Kill();
        HideMarker();
        if (IsAirborne && Operator != null && !Operator.IsDestroyed) Land();
        _phase = Phase.Idle;
        base.OnDisable();
    }
}
