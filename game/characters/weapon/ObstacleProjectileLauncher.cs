using System.Numerics;
using Engine.Physics;
using Game.Scripts.Battle.Obstacles;

namespace Game.Scripts.Characters.Weapon;

/// <summary>Throws the projectiles turrets and rockfalls ask for, from the same pools the characters' shots come from.</summary>
public sealed class ObstacleProjectileLauncher : IObstacleProjectileLauncher
{
    public Collider? Throw(in ObstacleShot shot)
    {
        var balance = shot.Projectile;
        if (string.IsNullOrEmpty(balance.template)) return null;
        var p = Core.Pools.GetObject<ProjectileController>(balance.template, shot.Parent);
        if (p == null) return null;
        p.Transform.Position = shot.Position;
        p.SetDamageInfo(shot.Damage);
        p.SetProjectileInfo(new ProjectileInfo(balance.speed, shot.Penetration, false, balance.collisionActions, balance.timeoutActions));
        p.SetTargetGetter(null);
        p.Throw(shot.AimPoint, shot.Level);
        return p.WeaponCollider;
    }

    public void SetVelocity(Collider projectile, Vector3 velocity)
    {
        // The collider may sit on a child of the projectile.
        for (var t = projectile.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<ProjectileController>() is { } p) { p.Velocity = velocity; return; }
    }
}
