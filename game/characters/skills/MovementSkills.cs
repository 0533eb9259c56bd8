/*
 * Moves a character by running, by dashing and by a strike that follows a dash. The skills meet
 * through flags on Operator: running needs both IsAttack and IsDash clear, a dash needs only
 * IsDash clear and so may start during an attack, and the strike needs a dash that is under way or
 * just over. Running hands the speed to Operator, while the dash moves the body itself, phase by
 * phase, in OnUpdate. Over a gap the dash switches the navigation agent off, so landing and
 * deactivation both lead to EnableAgent.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Utils;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Characters.Skills;

/// <summary>Running: steered by the hero's stick or an enemy's brain, at the character's movement speed.</summary>
public sealed class MovementSkillBehavior : SkillBehavior<MovementSkillBalance>
{
    IReadonlyValueHolder<float> _speedValueHolder = null!;
    NavAgent _navMeshAgent = null!;

    protected override void OnInit()
    {
        // The holder is fetched once, but its value is read on each run call, so a change of the
        // stat takes effect while running.
        _speedValueHolder = Operator.StatsController.GetStatValueHolder(StatId.MovementSpeed);
        _navMeshAgent = Operator.MovementController.NavMeshAgent;
    }

    public override bool CanActivate => !Operator.IsAttack && !Operator.IsDash && _navMeshAgent.IsOnNavMesh;

    protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance) => balance is MovementSkillBalance;

    public override int GetAnimationStateHashCode() => AnimationHash.Run;

    /// <summary>
    /// Works while the skill is inactive too, and DashSkillBehavior reads the stored direction. Its
    /// length drives the animation's strength: (0.3, 0, 0.4) gives 0.5.
    /// </summary>
    public void SetDirection(Vector3 direction)
    {
        Operator.runDirection = direction;
        if (Operator.View != null) Operator.View.MovementStrength = direction.Length();
    }

    public void Run()
    {
        if (IsActive) Operator.Run(_speedValueHolder.Value);
    }

    public void RunToTarget(Vector3 point)
    {
        if (IsActive) Operator.RunToTarget(point, _speedValueHolder.Value);
    }

    public void Stay()
    {
        if (IsActive) Deactivate();
    }

    protected override void OnActivate() => Operator.View?.PlayAnimation(AnimationHash.Run, false);

    protected override void OnDeactivate() => Operator.Stay();
}

/// <summary>
/// The dash: a fast straight move of the character's dash distance in the record's time, along the run direction
/// (or at the nearest target); it flies over a gap when walkable ground lies at its end.
/// </summary>
public sealed class DashSkillBehavior : SkillBehavior<DashSkillBalance>
{
    /// <summary>
    /// Waiting lasts until the dash is allowed, Moving covers the distance, Landing is the one
    /// frame after the last move, and Lingering holds the skill active for delayAfterDash. Idle
    /// means no dash is running.
    /// </summary>
    enum Phase { Idle, Waiting, Moving, Landing, Lingering }

    /// <summary>
    /// How far the end of a flight may lie from walkable ground and still count as a landing place.
    /// </summary>
    const float GapSampleDistance = 0.3f;

    float _dashTime, _speed, _lingerLeft;
    Vector3 _forward;
    IReadonlyValueHolder<float> _distanceValueHolder = null!;
    Transform _operatorTransform = null!;
    bool _isFlying, _isWaitingToAllow;
    // The turn towards the dash direction, stepped each frame (a tween per dash would allocate).
    Quaternion _turnFrom, _turnTo;
    /// <summary>
    /// Time since the turn began; a negative value means that no turn is running.
    /// </summary>
    float _turnTime = -1f;
    Phase _phase;

    public override bool CanActivate => !Operator.IsDash;

    /// <summary>The move crosses a gap with the navigation agent off.</summary>
    public bool IsFlying => _isFlying;

    protected override void OnInit()
    {
        _distanceValueHolder = Operator.StatsController.GetStatValueHolder(StatId.DashDistance);
        _operatorTransform = Operator.Transform;
    }

    protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance) => balance is DashSkillBalance;

    public override int GetAnimationStateHashCode() => AnimationHash.Dash;

    /// <summary>
    /// Just lifts the wait; the move itself starts in the next OnUpdate.
    /// </summary>
    public void AllowDash() => _isWaitingToAllow = false;

    protected override void OnActivate()
    {
        var b = TypedBalance;
        Operator.IsDash = true;
        _isWaitingToAllow = b.waitAllowFromAnimation;
        _forward = DashDirection(b);
        // The speed is fixed for the whole dash: a distance of 4 in 0.2 s gives 20. dashTime must
        // be above zero.
        _speed = _distanceValueHolder.Value / b.dashTime;
        var forward = _operatorTransform.Forward;
        var flat = new Vector3(_forward.X, 0f, _forward.Z);
        // No turn is needed when the body already faces the dash direction, and none is possible
        // when that direction has no horizontal part.
        if (Vector3.DistanceSquared(forward, _forward) >= 1e-10f && flat.LengthSquared() > 1e-10f)
        {
            _turnFrom = _operatorTransform.Rotation;
            _turnTo = MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            _turnTime = 0f;
            Turn();
        }
        // Needs _forward, and may switch the agent off before the first move.
        CheckGap();
        Operator.View?.PlayAnimation(AnimationHash.Dash, false);
        _dashTime = 0f;
        _phase = Phase.Waiting;
    }

    Vector3 DashDirection(DashSkillBalance b)
    {
        // The height difference is dropped, so a target on a ledge does not tilt the dash.
        if (b.dashToNearestTarget && Operator.nearestTarget.character != null)
        {
            var d = Operator.nearestTarget.character.Transform.Position - _operatorTransform.Position;
            d.Y = 0f;
            if (d.Length() > 0.00001f) return Vector3.Normalize(d);
        }
        // No target to dash at (or standing on it): the run direction, or straight ahead without one.
        var run = Operator.runDirection;
        // A run direction of length 0.1 or less counts as none, so a barely touched stick dashes
        // straight ahead.
        return run.Length() <= 0.1f ? _operatorTransform.Forward : Vector3.Normalize(run);
    }

    /// <summary>
    /// Decides whether this dash flies. It does when the straight line over walkable ground is
    /// broken but its end lies near such ground; otherwise the agent stays on and the dash is an
    /// ordinary move.
    /// </summary>
    void CheckGap()
    {
        var reach = _distanceValueHolder.Value;
        var origin = _operatorTransform.Position;
        _isFlying = false;
        var direction = _forward.LengthSquared() > 1e-10f ? Vector3.Normalize(_forward) : _forward;
        Vector3 end;
        if (Physics3D.Raycast(origin, direction, out var hit, reach, Physics3D.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
        {
            // An obstacle in the first half of the way rules out a flight. With a reach of 6, a
            // hit at 2 returns here, while a hit at 4 becomes the end point to test.
            if (hit.Distance < reach * 0.5f) return;
            end = hit.Point;
        }
        else end = origin + direction * reach;
        var walkable = NavMeshArea.Walkable;
        if (!NavMesh.Raycast(origin, end, walkable, out _) || !NavMesh.SamplePosition(end, GapSampleDistance, walkable, out _)) return;
        _isFlying = true;
        var agent = Operator.MovementController.NavMeshAgent;
        // The destination must be given before the next line, as an agent that is switched off
        // cannot take one.
        if (agent.IsActiveAndEnabled && agent.IsOnNavMesh) agent.SetDestination(end);
        agent.Enabled = false;
    }

    void Turn()
    {
        if (_turnTime < 0f) return;
        var duration = TypedBalance.rotateDuration;
        // With a duration of 0.1 s and frames of 0.02 s, t runs 0, 0.2, 0.4 and so on; a duration
        // of zero or less snaps to the end at once. Reaching 1 stops the turn.
        var t = duration <= 0f ? 1f : MathF.Min(_turnTime / duration, 1f);
        _operatorTransform.Rotation = Quaternion.Slerp(_turnFrom, _turnTo, t);
        _turnTime = t >= 1f ? -1f : _turnTime + Time.DeltaTime;
    }

    protected override void OnUpdate()
    {
        // The turn goes on during the wait as well, so the body can face the dash before it moves.
        if (_phase != Phase.Idle) Turn();
        switch (_phase)
        {
            case Phase.Waiting:
                if (_isWaitingToAllow) return;
                _phase = Phase.Moving;
                // Moves in the same frame as the permission is seen, so no frame is lost.
                Move();
                return;
            case Phase.Moving:
                Move();
                return;
            case Phase.Landing:
                Land();
                if (TypedBalance.delayAfterDash > 0f)
                {
                    _lingerLeft = TypedBalance.delayAfterDash;
                    _phase = Phase.Lingering;
                }
                else Deactivate();
                return;
            case Phase.Lingering:
                _lingerLeft -= Time.DeltaTime;
                if (_lingerLeft <= 0f) Deactivate();
                return;
        }
    }

    void Move()
    {
        var step = Time.DeltaTime;
        _dashTime += step;
        var limit = TypedBalance.dashTime;
        // Cuts the last step so that the steps add up to dashTime and the distance comes out
        // exact. With a limit of 0.2, going from 0.19 to 0.21 leaves a step of 0.01.
        if (_dashTime > limit)
        {
            step -= _dashTime - limit;
            _phase = Phase.Landing;
        }
        var motion = _forward * (step * _speed);
        if (_isFlying) Operator.MovementController.SimpleMove(motion);
        else Operator.MovementController.Move(motion);
    }

    /// <summary>
    /// IsDash is cleared here, before any lingering, so another dash is already permitted by
    /// CanActivate during the delay. Clearing _isFlying keeps OnDeactivate from enabling the agent
    /// a second time.
    /// </summary>
    void Land()
    {
        if (_isFlying) EnableAgent();
        _isFlying = false;
        Operator.IsDash = false;
    }

    /// <summary>The agent back on at the walkable point nearest to where the body came down.</summary>
    void EnableAgent()
    {
        var movement = Operator.MovementController;
        // An agent that was disabled on purpose, or that belongs to a dead character, must stay
        // off.
        if (movement.isAgentDisabled || Operator.IsDead) return;
        var agent = movement.NavMeshAgent;
        agent.Enabled = true;
        var p = _operatorTransform.Position;
        // Looks for walkable ground within 2 units; if there is none, the agent is placed where
        // the body is. It has to be enabled before the Warp.
        if (NavMesh.SamplePosition(p, 2f, NavMesh.AllAreas, out var hit)) p = hit.Position;
        agent.Warp(p);
    }

    protected override void OnDeactivate()
    {
        // Interrupted in the air: the agent must come back, or the character could never walk again.
        if (_isFlying) EnableAgent();
        _phase = Phase.Idle;
        Operator.IsDash = false;
        _turnTime = -1f;
        _isFlying = false;
    }
}

/// <summary>A strike that may follow a dash within the record's window.</summary>
public sealed class DashAttackSkillBehavior : SkillBehavior<DashAttackSkillBalance>
{
    /// <summary>
    /// The time window covers a dash that is already over. The agent check refuses the strike
    /// during a flight over a gap, when IsDash is set but the agent is off.
    /// </summary>
    public override bool CanActivate =>
        !Operator.IsAttack && (Operator.IsDash || Operator.TimeSinceDash <= TypedBalance.dashTime) && Operator.MovementController.NavMeshAgent.Enabled;

    protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance) => balance is DashAttackSkillBalance;

    public override int GetAnimationStateHashCode() => AnimationHash.DashAttack;

    public void ActivateWeapon() => Operator.WeaponsManager.SetCollidersEnabled(true);
    public void DeactivateWeapon() => Operator.WeaponsManager.SetCollidersEnabled(false);

    protected override void OnActivate()
    {
        var b = TypedBalance;
        Operator.IsAttack = true;
        Operator.WeaponsManager.InitWeapons(b.attack, AttackType.Dash);
        var target = Operator.nearestTarget;
        // The target must lie within fromDistance, so TryWarpToNearestTarget does not reach its
        // long shift here: it closes the gap down to toDistance or does nothing.
        if (target.IsExist && target.distance <= b.autoWarp.fromDistance && CharacterSkillsHelper.TryRotateToNearestTarget(Operator, b.autoRotate))
            CharacterSkillsHelper.TryWarpToNearestTarget(Operator, b.autoWarp);
        Operator.View?.PlayAnimation(AnimationHash.DashAttack, false);
    }

    public override void CompleteAttack() => Deactivate();

    protected override void OnDeactivate()
    {
        Operator.IsAttack = false;
        // A strike cut short may leave the colliders on, so they are switched off however the
        // skill ends.
        DeactivateWeapon();
    }
}
