using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Utils;
using Vellum.Tools.Components;
using Vellum.Tools.Utils;

namespace Game.Scripts.Characters.Weapon;

/// <summary>What a thrower hands its projectile: speed, penetration, the double shot and the actions on collision and timeout.</summary>
public readonly struct ProjectileInfo(float speed, int penetration, bool isDoubleShot, ProjectileAction[] collisionActions, ProjectileAction[] timeoutActions)
{
    public readonly float Speed = speed;
    public readonly int Penetration = penetration;
    public readonly bool IsDoubleShot = isDoubleShot;
    public readonly ProjectileAction[] CollisionActions = collisionActions;
    public readonly ProjectileAction[] TimeoutActions = timeoutActions;
}

/// <summary>
/// A thrown weapon flying straight at its velocity. It damages what its trigger touches, runs its launch record's
/// collision actions at each hit and its timeout actions when its lifetime ends untouched, stops at the first hit
/// that no penetration absorbs and then goes back to its pool. The other kinds change only placement and movement.
/// </summary>
public class ProjectileController : WeaponController, Effects.IInteractableLayersProjectile
{
    public const float OutOfNavMeshMaxTime = 2f;
    const float NavMeshProbeDepth = 2f;

    public float defaultMaxLifeTime = 4f;
    /// <summary>False: the thrower throws it straight ahead of itself instead of at its target.</summary>
    public bool aimToTarget = true;
    /// <summary>Layers on which a hit spends one penetration instead of stopping the projectile.</summary>
    public int spendPenetrationLayer;
    public float releaseDelayAfterCollision = 0.1f;
    public bool trackPositionOnNavMesh;

    Vector3 _defaultScale;
    int _penetrationCount;
    bool _isAlive, _isInFly, _hadCollision;
    float _lifetime, _outOfNavMeshTime;
    ParticleSystemsController? _particleSystemsController;
    ProjectileInfo _info;
    Func<CharacterOperator.Target?>? _getTarget;

    public event Action<ProjectileController>? CollisionEvent;
    /// <summary>
    /// Raised as the projectile goes back to its pool, before its state is cleared; dropped afterwards. Its own
    /// event, so that watching a flight's end does not grow the pool's release subscription list every throw.
    /// </summary>
    public event Action<ProjectileController>? ReleasingEvent;

    public override DamagerType DamagerType => DamagerType.Projectile;

    public Vector3 Velocity { get; set; }
    public ProjectileInfo ProjectileInfo { get => _info; set => _info = value; }
    public Vector3 TargetPosition { get; set; }
    public Vector3 Direction { get; set; }
    public Vector3 LastNavMeshPos { get; set; }
    public float MaxLifeTime { get; set; }
    public bool IsAlive => _isAlive;
    public bool IsInFly => _isInFly;
    public bool HadCollision => _hadCollision;
    public int PenetrationCount => _penetrationCount;
    public float Lifetime => _lifetime;
    public bool IsDoubleShot => _info.IsDoubleShot;
    /// <summary>A reflection hands the projectile over to the other side; its release restores the template's layers.</summary>
    public int InteractableLayers { get => interactableLayers; set => interactableLayers = value; }

    /// <summary>The thrower's current target record; none until the thrower installs its query.</summary>
    public CharacterOperator.Target? GetTarget() => _getTarget?.Invoke();
    public Func<CharacterOperator.Target?>? TargetGetter => _getTarget;

    protected override void OnCreate()
    {
        base.OnCreate();
        MaxLifeTime = defaultMaxLifeTime;
        _defaultScale = Transform.LocalScale;
        if (weaponCollider != null) weaponCollider.Enabled = false;
        _particleSystemsController = Owner.GetOrAddComponent<ParticleSystemsController>();
        Owner.GetOrAddComponent<TrailsController>();
    }

    public void SetProjectileInfo(ProjectileInfo info)
    {
        _info = info;
        _penetrationCount = info.Penetration;
    }

    public void SetTargetGetter(Func<CharacterOperator.Target?>? getter) => _getTarget = getter;

    public void SetLifeTime(float seconds) => MaxLifeTime = seconds;

    public void Throw(Vector3 targetPosition, bool horizontal)
    {
        var position = Transform.Position;
        if (horizontal) targetPosition.Y = position.Y;
        TargetPosition = targetPosition;
        var offset = targetPosition - position;
        Direction = offset.Length() > 0.00001f ? Vector3.Normalize(offset) : Vector3.Zero;
        _isAlive = _isInFly = true;
        _lifetime = _outOfNavMeshTime = 0f;
        _hadCollision = false;
        LastNavMeshPos = position;
        _penetrationCount = _info.Penetration;
        Velocity = Direction * _info.Speed;
        PlaceProjectile();
        SetColliderEnabled(true);
        CheckNavMesh(Transform.Position);
    }

    protected virtual void PlaceProjectile()
    {
        Transform.SetParent(RuntimeContainer.Transform, true);
        if (Velocity.LengthSquared() > 0f) Transform.Rotation = MathX.LookRotation(Velocity);
    }

    protected virtual void MoveProjectile()
    {
        Transform.Position += Velocity * Time.DeltaTime;
        CheckNavMesh(Transform.Position);
    }

    protected override void OnUpdate()
    {
        if (!_isAlive) return;
        _lifetime += Time.DeltaTime;
        if (MaxLifeTime <= _lifetime)
        {
            if (!_hadCollision) Core.Actions.Projectiles.Perform(_info.TimeoutActions, this);
            Release();
            return;
        }
        if (_isInFly) MoveProjectile();
    }

    /// <summary>Watches the walkable ground below: the last point over it is kept, and too long away from it ends the flight.</summary>
    protected void CheckNavMesh(Vector3 position)
    {
        if (!trackPositionOnNavMesh || !_isAlive) return;
        if (NavMesh.RaycastDown(position, NavMeshProbeDepth, NavMeshArea.Walkable, out var hit) && hit.Mask != 0)
        {
            LastNavMeshPos = hit.Position;
            _outOfNavMeshTime = 0f;
            return;
        }
        _outOfNavMeshTime += Time.DeltaTime;
        if (_outOfNavMeshTime >= OutOfNavMeshMaxTime) Release();
    }

    protected override bool SparesOwnSide => false;

    // A stopped projectile sits out its release delay without touching anything more in the same step.
    protected override bool AcceptsContacts => _isInFly;

    protected override void OnTriggeredWith(Collider other)
    {
        _hadCollision = true;
        var point = other.ClosestPointOnBounds(Transform.Position);
        Core.Actions.Projectiles.Perform(_info.CollisionActions, this, other, point);
        CollisionEvent?.Invoke(this);
        if (_penetrationCount > 0 && PhysicsUtils.CheckLayer(spendPenetrationLayer, other.Owner))
        {
            _penetrationCount--;
            return;
        }
        SetColliderEnabled(false);
        _isInFly = false;
        _lifetime = MaxLifeTime - releaseDelayAfterCollision;
        _particleSystemsController?.StopEmitting();
    }

    protected override void OnRelease()
    {
        var releasing = ReleasingEvent;
        ReleasingEvent = null;
        releasing?.Invoke(this);
        _isAlive = _isInFly = _hadCollision = false;
        Transform.LocalScale = _defaultScale;
        _info = default;
        _getTarget = null;
        MaxLifeTime = defaultMaxLifeTime;
        CollisionEvent = null;
        base.OnRelease();
    }

    protected override void OnDestroy()
    {
        CollisionEvent = null;
        ReleasingEvent = null;
        base.OnDestroy();
    }
}
