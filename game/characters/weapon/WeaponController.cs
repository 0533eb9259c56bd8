using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Attributes;
using Vellum.Tools.Pool;

namespace Game.Scripts.Characters.Weapon;

/// <summary>
/// A weapon in a character's hand: it deals the damage record it was last armed with to whatever its hit
/// collider touches while switched on, once per receiver per swing, never to its own bearer.
/// </summary>
public class WeaponController : PoolableBehaviour, IDamager, ITriggerHandler
{
    public DamagerType damagerType = DamagerType.MeleeWeapon;
    [NotRequiredField] public Collider? weaponCollider;
    readonly List<IDamageReceiver> _hitThisSwing = new();
    readonly List<PoolableBehaviour> _fx = new();
    DamageInfo _damageInfo;

    public DamagerType DamagerType => damagerType;
    public DamageInfo DamageInfo => _damageInfo;
    public Collider? WeaponCollider => weaponCollider;

    public void SetDamageInfo(DamageInfo info) => _damageInfo = info;

    public virtual void SetColliderEnabled(bool isEnabled)
    {
        _hitThisSwing.Clear();
        if (weaponCollider != null) weaponCollider.Enabled = isEnabled;
    }

    public void SpawnFx(string template)
    {
        var fx = Core.Pools.GetObject<PoolableBehaviour>(template, Transform);
        if (fx != null) _fx.Add(fx);
    }

    public void CleanAllFx()
    {
        foreach (var fx in _fx) if (fx.IsAlive()) fx.Release();
        _fx.Clear();
    }

    public void OnTriggerEnter(Collider other)
    {
        var receiver = other.Owner.GetComponent<IDamageReceiver>();
        if (receiver == null || !receiver.Enabled || _hitThisSwing.Contains(receiver)) return;
        var attacker = _damageInfo.AttackInfo.Attacker;
        if (ReferenceEquals(attacker?.DamageController, receiver)) return;
        // A swing hurts the other side only: enemies do not cut each other down.
        if (attacker != null && other.Owner.Layer == attacker.Owner.Layer) return;
        _hitThisSwing.Add(receiver);
        receiver.TakeDamage(_damageInfo);
    }

    protected override void OnRelease()
    {
        CleanAllFx();
        SetColliderEnabled(false);
        _damageInfo = default;
    }
}

/// <summary>What a thrower hands its projectile: speed, penetration, the double shot and the actions on collision and timeout.</summary>
public readonly struct ProjectileInfo(float speed, int penetration, bool isDoubleShot, ProjectileAction[] collisionActions, ProjectileAction[] timeoutActions)
{
    public readonly float Speed = speed;
    public readonly int Penetration = penetration;
    public readonly bool IsDoubleShot = isDoubleShot;
    public readonly ProjectileAction[] CollisionActions = collisionActions;
    public readonly ProjectileAction[] TimeoutActions = timeoutActions;
}

/// <summary>A thrown weapon: once thrown it flies at its velocity; its flight and hits are the projectiles' own.</summary>
public class ProjectileController : WeaponController
{
    public bool aimToTarget;
    ProjectileInfo _info;

    public ProjectileController() => damagerType = DamagerType.Projectile;

    public Vector3 Velocity { get; set; }
    public Vector3 Direction { get; private set; }
    public Vector3 TargetPoint { get; private set; }
    public bool IsThrown { get; private set; }
    public bool IsDoubleShot => _info.IsDoubleShot;
    public ProjectileInfo Info => _info;
    public Func<CharacterOperator.Target>? TargetGetter { get; set; }

    public void SetProjectileInfo(ProjectileInfo info)
    {
        _info = info;
    }

    public void Throw(Vector3 target, bool horizontal)
    {
        if (horizontal) target.Y = Transform.Position.Y;
        TargetPoint = target;
        var d = target - Transform.Position;
        Direction = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        Velocity = Direction * _info.Speed;
        IsThrown = true;
        SetColliderEnabled(true);
    }

    protected override void OnUpdate()
    {
        if (IsThrown) Transform.Position += Velocity * Time.DeltaTime;
    }

    protected override void OnRelease()
    {
        IsThrown = false;
        Velocity = Vector3.Zero;
        TargetGetter = null;
        base.OnRelease();
    }
}
