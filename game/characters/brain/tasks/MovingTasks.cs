/*
 * Moves a character in relation to its nearest target: standing, chasing, fleeing and circling,
 * each as a task of the brain. The three running tasks share one frame pattern: advance the clock,
 * check the target, keep the movement skill running, then steer in Run; when a check or the skill
 * fails, the task ends itself. They stop the movement skill on ending, whereas the idle task stops
 * it on starting. Chasing and fleeing start and stop at different distances, so a character near a
 * limit does not flip between tasks. OnInit looks up the movement skill, so Init has to come
 * first.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Brain.Tasks;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Characters.Brain.Tasks;

/// <summary>
/// Normalize keeps the height part of its input; Disc is the one that yields a level vector.
/// </summary>
static class Flat
{
    /// <summary>Normalised, or zero when 1e-5 long or shorter.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    /// <summary>
    /// Lays a random point of the 2D circle on the ground plane: its Y becomes Z and the height
    /// stays 0.
    /// </summary>
    public static Vector3 Disc(Rng rng)
    {
        var p = rng.InsideUnitCircle;
        return new Vector3(p.X, 0f, p.Y);
    }
}

/// <summary>Stands, optionally turning to face the target.</summary>
public sealed class IdleTaskBehavior : BrainTaskBehavior<IdleTaskBalance>
{
    BrainMovement _movementBehavior;

    public override bool CanActivate => true;
    public override bool CanInterrupt => ActiveTime > Balance.minDuration;

    protected override void OnInit() => _movementBehavior = BrainMovement.Find(Operator);

    protected override void OnActivated()
    {
        // Stay ends the movement skill before the idle animation is asked for. A character without
        // a movement skill skips this and still plays the animation.
        if (_movementBehavior.Exists) _movementBehavior.Stay();
        Operator.View?.PlayAnimation(AnimationHash.Idle, false);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (IsActive && Balance.autoRotate.everyFrame) LookAtNearestTarget();
    }

    /// <summary>
    /// Ends the task when the target is missing, destroyed or dead, so with everyFrame set the
    /// character does not idle on without a target.
    /// </summary>
    public void LookAtNearestTarget()
    {
        var target = Operator.nearestTarget.character;
        if (target != null && !target.IsDestroyed && !target.IsDead)
        {
            var t = Operator.Transform;
            var p = target.Transform.Position;
            // The target's height is replaced by the character's own, so it turns without tilting.
            // The speed is in degrees per second and the step in radians: 180 at a frame of 0.02 s
            // gives about 0.063, or 3.6 degrees.
            TransformUtils.LookAt(t, new Vector3(p.X, t.Position.Y, p.Z), Balance.autoRotate.angularSpeed * MathF.PI / 180f * Time.DeltaTime);
        }
        else if (IsActive) Deactivate();
    }

    protected override void OnDeactivated() { }
}

/// <summary>Runs to the target, aiming ahead of it and off to a drifting side, optionally with a limited turn rate.</summary>
public sealed class RunToPlayerTaskBehavior : BrainTaskBehavior<RunToPlayerTaskBalance>
{
    BrainMovement _movementBehavior;
    Vector3 _currentOffsetDirection = Vector3.UnitZ;
    Vector3 _offsetDelta = Vector3.UnitZ;
    /// <summary>
    /// Minus infinity makes the first AddOffsetToTarget call pick a new drift at once.
    /// </summary>
    float _lastOffsetUpdate = float.NegativeInfinity;
    Vector3 _debugTarget;

    public Vector3 DebugTarget => _debugTarget;

    public override bool CanActivate
    {
        get
        {
            var t = Operator.nearestTarget;
            // Starts beyond the maximum but, once running, goes on down to the minimum: with 2 and
            // 5 it starts at 5.1, stops at 2 and does not start again until the target is more
            // than 5 away.
            return t.IsExist && t.distance > Balance.targetDistance.max && _movementBehavior.CanUse;
        }
    }

    public override bool CanInterrupt => ActiveTime > Balance.minDuration;

    protected override void OnInit() => _movementBehavior = BrainMovement.Find(Operator);

    NavAgent Agent => Operator.MovementController.NavMeshAgent;

    protected override void OnActivated()
    {
        // With a limited turn rate MoveWithRestrictions places the character itself, so the agent
        // must stop doing so; OnDeactivated hands the position back.
        if (Balance.restrictTurningSpeed) Agent.UpdatePosition = false;
        _currentOffsetDirection = GetRandomDirection();
    }

    public static Vector3 GetRandomDirection() => Flat.Disc(Rng.Shared);

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsActive) return;
        var target = Operator.nearestTarget;
        if (target.character == null || target.character.IsDead || target.distance <= Balance.targetDistance.min)
        {
            Deactivate();
            return;
        }
        if (_movementBehavior.TryKeepRunning()) Run();
        else Deactivate();
    }

    /// <summary>
    /// RunToTarget goes first, because MoveWithRestrictions then corrects the step the agent wants
    /// to take.
    /// </summary>
    public void Run()
    {
        var aim = PredictTargetPosition();
        if (Balance.offsetTarget) aim = AddOffsetToTarget(aim);
        _movementBehavior.RunToTarget(aim);
        if (Balance.restrictTurningSpeed) MoveWithRestrictions(Balance.turningRestriction);
    }

    public Vector3 PredictTargetPosition()
    {
        var p = Transform.Position;
        var target = Operator.nearestTarget.character;
        if (target == null || target.IsDestroyed)
        {
            Log.Error(this, "CharacterOperator cant find target!");
            return p;
        }
        var tp = target.Transform.Position;
        // The target is taken at the runner's own height, so the aim stays level.
        var t = new Vector3(tp.X, p.Y, tp.Z);
        TrajectoryPrediction.TryPredictTargetPosition(t, target.MovementController.Velocity, p,
            Operator.StatsController.GetStatValue(StatId.MovementSpeed), out var interception);
        // 0 aims at where the target is and 1 at the predicted meeting point. With the target at x
        // = 10 and the meeting at x = 14, a value of 0.5 aims at 12.
        var k = Math.Clamp(Balance.targetMovementPrediction, 0f, 1f);
        return t + (interception - t) * k;
    }

    public Vector3 AddOffsetToTarget(Vector3 aim)
    {
        var timeout = Balance.targetOffsetTimeout;
        // Once per timeout a new side is picked by nudging the old one at random, and the
        // difference is stored as the drift to spread over the coming frames.
        if ((Now - _lastOffsetUpdate) / timeout >= 1f)
        {
            var next = Flat.Normalize(_currentOffsetDirection + GetRandomDirection());
            _offsetDelta = next - _currentOffsetDirection;
            _lastOffsetUpdate = Now;
        }
        // Each frame adds its share of the drift: with a timeout of 2 s and a frame of 0.02 s that
        // is 1 %. Normalising keeps the direction at length 1, so the radius alone sets the size
        // of the offset.
        _currentOffsetDirection = Flat.Normalize(_currentOffsetDirection + _offsetDelta * (Time.DeltaTime / timeout));
        var radius = OffsetRadius(Transform.Position, aim, Balance.targetOffsetRadius, Balance.approachDistance);
        var point = new Vector3(aim.X + radius * _currentOffsetDirection.X, aim.Y, aim.Z + radius * _currentOffsetDirection.Z);
        if (NavMesh.Raycast(point, aim, Agent.AreaMask, out var hit)) point = hit.Position;
        _debugTarget = point;
        return point;
    }

    /// <summary>The full radius, shrunk with the square of the distance once within the approach distance.</summary>
    public static float OffsetRadius(Vector3 from, Vector3 aim, float radius, float approachDistance)
    {
        // Zero or less turns the shrinking off and avoids a division by zero. With radius 3 and
        // approach distance 10, a distance of 5 gives 25 / 100 = 0.25 and so a radius of 0.75; the
        // runner closes in on the aim itself as it nears.
        if (approachDistance <= 0f) return radius;
        var ratio = Vector3.DistanceSquared(from, aim) / (approachDistance * approachDistance);
        return ratio < 1f ? radius * ratio : radius;
    }

    void MoveWithRestrictions(RunToPlayerTaskBalance.TurningRestriction restriction)
    {
        var agent = Agent;
        agent.AngularSpeed = restriction.maxAngularSpeed;
        var next = RestrictMovement(Transform.Position, Transform.Forward, agent.NextPosition, agent.Speed, Time.DeltaTime, restriction);
        // Both the agent and the transform get the corrected position; while UpdatePosition is
        // off, writing just one would let them drift apart.
        agent.NextPosition = next;
        Operator.MovementController.Transform.Position = next;
    }

    /// <summary>The desired step, or a turn of at most the restricted rate slowed by how far the turn still is.</summary>
    public static Vector3 RestrictMovement(Vector3 p, Vector3 forward, Vector3 desired, float maxSpeed, float dt,
        RunToPlayerTaskBalance.TurningRestriction r)
    {
        // A frame of no length has no turn rate, and the division below needs dt above 0.
        if (dt <= 0f) return desired;
        var d = desired - p;
        var angle = MathX.Angle(forward, d);
        // Angles are in degrees. A turn of 30 in a frame of 0.02 s would be 1500 per second; under
        // a limit of 360 the step turns by 7.2 instead. Turns within the limit keep the agent's
        // step unchanged.
        if (angle / dt <= r.maxAngularSpeed) return desired;
        var dir = Flat.Normalize(MathX.RotateTowards(forward, d, r.maxAngularSpeed * MathF.PI / 180f * dt, 2f * d.Length()));
        // The step length comes from the speed, the frame time and the slow-down, not from the
        // length of the desired step.
        return p + dir * dt * maxSpeed * SpeedFactor(angle, r);
    }

    public static float SpeedFactor(float angle, RunToPlayerTaskBalance.TurningRestriction r)
    {
        // maxSlowDownAngle is the span above minSlowDownAngle, not an angle of its own: with 30
        // and 90, full speed holds up to 30, 75 gives half speed, and from 120 on the factor is 0.
        var f = (angle - r.minSlowDownAngle) / r.maxSlowDownAngle;
        return f < 0f ? 1f : 1f - MathF.Min(f, 1f);
    }

    protected override void OnDeactivated()
    {
        if (Balance.restrictTurningSpeed) Agent.UpdatePosition = true;
        _movementBehavior.Stay();
    }
}

/// <summary>Runs straight away from the target until it is far enough.</summary>
public sealed class RunFromPlayerTaskBehavior : BrainTaskBehavior<RunFromPlayerTaskBalance>
{
    BrainMovement _movementBehavior;

    public override bool CanActivate
    {
        get
        {
            var t = Operator.nearestTarget;
            // The reverse of the chase: starts nearer than the minimum and runs until the maximum.
            // With 3 and 8 it flees at 2.9 and stops at 8.
            return t.IsExist && t.distance < Balance.safeDistance.min && _movementBehavior.CanUse;
        }
    }

    public override bool CanInterrupt => ActiveTime > Balance.minDuration;

    protected override void OnInit() => _movementBehavior = BrainMovement.Find(Operator);
    protected override void OnActivated() { }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsActive) return;
        var target = Operator.nearestTarget;
        if (target.character == null || target.character.IsDead || target.distance >= Balance.safeDistance.max)
        {
            Deactivate();
            return;
        }
        if (_movementBehavior.TryKeepRunning()) Run();
        else Deactivate();
    }

    public void Run()
    {
        // Needs a target; OnUpdate has just checked for one, and another caller must do the same.
        var target = Operator.nearestTarget.character!;
        // Set before Run, which is given just the speed. Standing exactly on the target gives a
        // zero direction.
        _movementBehavior.SetDirection(Flat.Normalize(Operator.Transform.Position - target.Transform.Position));
        _movementBehavior.Run();
    }

    protected override void OnDeactivated() => _movementBehavior.Stay();
}

/// <summary>Circles the target: every few seconds a new point a sector further round, at a random distance.</summary>
public sealed class PatrolPlayerTaskBehaviour : BrainTaskBehavior<PatrolPlayerTaskBalance>
{
    BrainMovement _movementBehavior;
    Vector3 _currentTarget;
    bool _clockwise;
    /// <summary>
    /// Minus infinity makes the first Run choose a point. It is not reset on activation, so a
    /// patrol resumed within the timeout heads for its earlier point.
    /// </summary>
    float _lastDirectionUpdate = float.NegativeInfinity;
    Vector3 _debugTarget;

    public Vector3 CurrentTarget => _currentTarget;
    public bool Clockwise => _clockwise;

    public override bool CanActivate => Operator.nearestTarget.IsExist && _movementBehavior.CanUse;
    public override bool CanInterrupt => ActiveTime > Balance.minDuration;

    protected override void OnInit() => _movementBehavior = BrainMovement.Find(Operator);

    /// <summary>
    /// The side is drawn once per activation, so the points of one patrol go round the same way.
    /// </summary>
    protected override void OnActivated() => _clockwise = Rng.Shared.Value > 0.5f;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsActive) return;
        var target = Operator.nearestTarget.character;
        if (target == null || target.IsDead)
        {
            Deactivate();
            return;
        }
        if (_movementBehavior.TryKeepRunning()) Run();
        else Deactivate();
    }

    public void Run()
    {
        // The point changes once per timeout, while the run towards it is renewed every frame. A
        // point reached early is kept until the time is up.
        if (Now - _lastDirectionUpdate > Balance.directionChangeTimeout)
        {
            _currentTarget = GetRandomTarget();
            _debugTarget = _currentTarget;
            _lastDirectionUpdate = Now;
        }
        _movementBehavior.RunToTarget(_currentTarget);
    }

    public Vector3 GetRandomTarget()
    {
        var target = Operator.nearestTarget.character!.Transform.Position;
        var angle = _clockwise ? Balance.targetChangeSectorAngle : -Balance.targetChangeSectorAngle;
        // Turns the line from the target to the character as it stands now, not to the last point.
        // With the character 4 away along +Z, 90 degrees clockwise and a drawn distance of 6, the
        // new point is 6 away along +X.
        var dir = Flat.Normalize(RotateAboutUp(Operator.Transform.Position - target, angle));
        return target + dir * Rng.Shared.Range(Balance.targetDistance.min, Balance.targetDistance.max);
    }

    /// <summary>Positive degrees turn clockwise seen from above.</summary>
    public static Vector3 RotateAboutUp(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    protected override void OnDeactivated() => _movementBehavior.Stay();
}
