using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Characters.Weapon;

/// <summary>The target the thrower aims at, shared by the kinds that lead a moving target.</summary>
static class ProjectileAim
{
    public const string NoTargetError = "aiming projectile cant find target!";

    public static CharacterOperator? LiveTarget(ProjectileController p)
    {
        var character = p.GetTarget()?.character;
        return character.IsAlive() && !character!.IsDead ? character : null;
    }

    /// <summary>
    /// A thrower that gives no targets at all cannot have set the shot up to aim: that is told. A target that died or
    /// was never there (the room's last enemy fell mid-throw) is ordinary; the shot just keeps its course.
    /// </summary>
    public static void TellIfNoTargets(ProjectileController p)
    {
        if (p.TargetGetter == null) Log.Error(p, NoTargetError);
    }
}

/// <summary>A ballistic shot under the physics gravity, launched at the angle that reaches the target at its speed.</summary>
public class ParabolicProjectileController : ProjectileController
{
    public bool rotateToMoveDirection = true;
    public float minDistanceForLongTrajectory = 5f;
    Vector3 _startPosition;

    protected override void PlaceProjectile()
    {
        base.PlaceProjectile();
        _startPosition = Transform.Position;
        var isLong = minDistanceForLongTrajectory <= Vector3.Distance(_startPosition, TargetPosition);
        var speed = ProjectileInfo.Speed;
        Velocity = GetDirectionForParabolicShotBySpeed(_startPosition, TargetPosition, speed, isLong) * speed;
    }

    /// <summary>The launch direction (tilted up) that lands at the target at this speed; 45 degrees when out of range.</summary>
    public static Vector3 GetDirectionForParabolicShotBySpeed(Vector3 start, Vector3 target, float speed, bool longTrajectory)
    {
        var offset = target - start;
        offset.Y = 0f;
        var d = offset.Length();
        var g = Physics3D.Gravity.Length();
        var angle = 0.5f * MathF.Asin(g * d / (speed * speed)) * (180f / MathF.PI);
        if (float.IsNaN(angle)) angle = 45f;
        var pitch = longTrajectory ? 90f - angle : angle;
        var yaw = MathX.SignedAngle(Vector3.UnitZ, offset, Vector3.UnitY);
        return Vector3.Transform(Vector3.UnitZ, MathX.Euler(-pitch, yaw, 0f));
    }

    protected override void MoveProjectile()
    {
        var dt = Time.DeltaTime;
        Velocity += Physics3D.Gravity * dt;
        Transform.Position += Velocity * dt;
        if (rotateToMoveDirection && Velocity.LengthSquared() > 0f) Transform.Forward = Velocity;
    }

    protected override void OnRelease()
    {
        _startPosition = Vector3.Zero;
        base.OnRelease();
    }
}

/// <summary>A cartoon arc: rises a fixed height above its start and lands on the (led) target after a fixed time, under its own gravity.</summary>
public class CartoonParabolicProjectileController : ProjectileController
{
    public bool rotateToMoveDirection = true;
    public float trajectoryHeight = 5f;
    public float timeInAir = 2f;
    public bool groundTarget = true;
    public float targetMovementPrediction;
    [NotRequiredField] public string targetHighlightFx = "";
    Vector3 _startPosition, _gravity;

    public Vector3 Gravity => _gravity;

    protected override void PlaceProjectile()
    {
        base.PlaceProjectile();
        _startPosition = Transform.Position;
        if (ProjectileInfo.Speed == 0f) return;
        if (groundTarget) TargetPosition = TargetPosition with { Y = 0f };
        ProjectileAim.TellIfNoTargets(this);
        var aim = PredictTargetPosition();
        Velocity = GetVelocityByCartoonParams(_startPosition, aim, trajectoryHeight, timeInAir, out var g);
        _gravity = new Vector3(0f, -g, 0f);
        if (string.IsNullOrEmpty(targetHighlightFx)) return;
        var fx = Core.Pools.GetObject<FxView>(targetHighlightFx, null);
        if (fx != null) fx.Transform.Position = aim;
    }

    Vector3 PredictTargetPosition()
    {
        var target = ProjectileAim.LiveTarget(this);
        // No one to lead: it lands where it was thrown.
        if (target == null) return TargetPosition;
        var ahead = target.Transform.Position + target.MovementController.Velocity * timeInAir;
        var k = Math.Clamp(targetMovementPrediction, 0f, 1f);
        return TargetPosition + (ahead - TargetPosition) * k;
    }

    /// <summary>Start velocity of an arc h above the start that reaches the target after t seconds; g is the gravity it needs.</summary>
    public static Vector3 GetVelocityByCartoonParams(Vector3 start, Vector3 target, float h, float t, out float g)
    {
        var drop = start.Y - target.Y;
        var root = MathF.Sqrt(h) + MathF.Sqrt(h + drop);
        g = 2f * root * root / (t * t);
        var up = g == 0f ? 0f : g * MathF.Sqrt(2f * h / g);
        return new Vector3((target.X - start.X) / t, up, (target.Z - start.Z) / t);
    }

    protected override void MoveProjectile()
    {
        // Half the gravity before and half after the step keeps the arc exact at any frame time.
        var dt = Time.DeltaTime;
        Velocity += _gravity * (dt * 0.5f);
        Transform.Position += Velocity * dt;
        if (rotateToMoveDirection && Velocity.LengthSquared() > 0f) Transform.Forward = Velocity;
        Velocity += _gravity * (dt * 0.5f);
    }

    protected override void OnRelease()
    {
        _startPosition = Velocity = _gravity = Vector3.Zero;
        base.OnRelease();
    }
}

/// <summary>A straight shot that throws extra projectiles fanned out in a cone around its own line.</summary>
public class MultiShotProjectileController : ProjectileController
{
    public float coneAngle = 45f;
    public int additionalProjectilesCount = 2;
    [NotRequiredField] public string additionalProjectileTemplate = "";

    protected override void PlaceProjectile()
    {
        base.PlaceProjectile();
        var n = additionalProjectilesCount;
        if (n <= 0) return;
        var left = n / 2;
        var step = coneAngle * 0.5f / (n - left);
        var position = Transform.Position;
        var offset = TargetPosition - position;
        for (int i = 1; i <= left; i++) ThrowAdditional(position, offset, -i * step);
        for (int i = 1; i <= n - left; i++) ThrowAdditional(position, offset, i * step);
    }

    void ThrowAdditional(Vector3 position, Vector3 offset, float degrees)
    {
        var point = position + Vector3.Transform(offset, MathX.AngleAxis(degrees, Vector3.UnitY));
        var info = DamageInfo;
        ProjectileController? extra;
        if (info.HasAttackInfo && info.AttackInfo.Attacker is { } attacker && info.AttackBalance != null)
            extra = attacker.ProjectilesManager.CreateProjectile(additionalProjectileTemplate, info.AttackBalance, ProjectileInfo, position);
        else
        {
            extra = Core.Pools.GetObject<ProjectileController>(additionalProjectileTemplate, Transform);
            if (extra == null) return;
            extra.Transform.LocalPosition = Vector3.Zero;
            extra.Transform.LocalRotation = Quaternion.Identity;
            extra.Transform.SetParent(RuntimeContainer.Transform, true);
            extra.SetProjectileInfo(ProjectileInfo);
            var mod = info.AttackBalance?.damageMod ?? 1f;
            extra.SetDamageInfo(info.AttackBalance != null
                ? new DamageInfo(this, info.AttackBalance, info.Damage * mod)
                : new DamageInfo(this, info.DamageType, info.Damage * mod));
            extra.SetTargetGetter(TargetGetter);
        }
        extra?.Throw(point, true);
    }
}

/// <summary>Orbits its thrower: the hit part circles around the attacker until it hits, leaves the ground or is released.</summary>
public class RotatingProjectileController : ProjectileController
{
    public ProjectileRotator rotator = null!;
    public FollowTarget followTarget = null!;

    protected override void PlaceProjectile()
    {
        MaxLifeTime = float.MaxValue;
        Transform.SetParent(RuntimeContainer.Transform, true);
        var attacker = DamageInfo.AttackInfo.Attacker;
        if (attacker.IsAlive())
        {
            Transform.Position = attacker!.Transform.Position;
            followTarget.target = attacker.Transform;
        }
        Transform.Rotation = Quaternion.Identity;
        if (weaponCollider != null) rotator.Rotate(weaponCollider.Transform);
    }

    protected override void MoveProjectile()
    {
        if (weaponCollider != null) CheckNavMesh(weaponCollider.Transform.Position);
    }

    protected override void OnRelease()
    {
        followTarget.target = null;
        rotator.Stop();
        base.OnRelease();
    }
}

/// <summary>Turns an orbiting part around its own up axis at a radius that springs out when it starts.</summary>
public sealed class ProjectileRotator : BaseBehaviour
{
    public float radius = 1.5f;
    /// <summary>Turns per second.</summary>
    public float rotationSpeed = 1f;
    public float expandDuration = 0.3f;
    float _currentRadius;
    Transform? _projectileTransform;
    bool _isRotating;
    readonly Func<float> _getRadius;
    readonly Action<float> _setRadius;

    public ProjectileRotator()
    {
        _getRadius = () => _currentRadius;
        _setRadius = r => _currentRadius = r;
    }

    public float CurrentRadius => _currentRadius;

    public void Rotate(Transform projectileTransform)
    {
        _projectileTransform = projectileTransform;
        projectileTransform.LocalPosition = Vector3.Zero;
        projectileTransform.LocalRotation = Quaternion.Identity;
        Tweens.Kill(this);
        Tweens.To(_getRadius, _setRadius, radius, expandDuration).SetEase(Ease.OutBack).SetTarget(this);
        _isRotating = true;
    }

    public void Stop()
    {
        Tweens.Kill(this);
        _isRotating = false;
        _currentRadius = 0f;
        _projectileTransform = null;
    }

    protected override void OnUpdate()
    {
        if (!_isRotating || _projectileTransform == null) return;
        _projectileTransform.LocalPosition = new Vector3(_currentRadius, 0f, 0f);
        Transform.Rotate(Vector3.UnitY, -360f * rotationSpeed * Time.DeltaTime);
    }
}

/// <summary>A homing shot: steers towards the led target within a turn rate and a load limit.</summary>
public class TargetAimingProjectileController : ProjectileController
{
    public bool rotateToMoveDirection = true;
    /// <summary>Degrees per second.</summary>
    public float maxAngularSpeed = 60f;
    public float maxGForce = 35f;
    public float targetMovementPrediction;

    protected override void PlaceProjectile()
    {
        base.PlaceProjectile();
        ProjectileAim.TellIfNoTargets(this);
    }

    protected override void MoveProjectile()
    {
        var dt = Time.DeltaTime;
        // Without a live target it flies straight on until its life ends.
        if (dt > 0f && ProjectileAim.LiveTarget(this) is { } target)
            Velocity = Steer(Velocity, PredictTargetPosition(target) - Transform.Position, ProjectileInfo.Speed, dt);
        if (rotateToMoveDirection && Velocity.LengthSquared() > 0f) Transform.Forward = Velocity;
        base.MoveProjectile();
    }

    /// <summary>The next velocity towards the aim, limited by <see cref="maxAngularSpeed"/> and <see cref="maxGForce"/>.</summary>
    public Vector3 Steer(Vector3 velocity, Vector3 toAim, float speed, float dt)
    {
        var desired = (toAim.Length() > 0.00001f ? Vector3.Normalize(toAim) : Vector3.Zero) * speed;
        var lengths = velocity.Length() * desired.Length();
        var angle = lengths < 1e-15f ? 0f : MathX.Angle(velocity, desired);
        if (maxAngularSpeed < angle / dt)
            desired = MathX.RotateTowards(velocity, desired, maxAngularSpeed * dt * (MathF.PI / 180f), 1f);
        var g = Physics3D.Gravity.Length();
        var load = (desired - velocity).Length() / dt / g;
        if (maxGForce < load) desired = velocity + (desired - velocity) * (maxGForce / load);
        return desired;
    }

    Vector3 PredictTargetPosition(CharacterOperator target)
    {
        var t = target.Transform.Position with { Y = TargetPosition.Y };
        TrajectoryPrediction.TryPredictTargetPosition(t, target.MovementController.Velocity, Transform.Position, ProjectileInfo.Speed, out var intercept);
        var k = Math.Clamp(targetMovementPrediction, 0f, 1f);
        return t + (intercept - t) * k;
    }
}
