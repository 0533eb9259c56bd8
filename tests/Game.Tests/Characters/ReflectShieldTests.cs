/*
 * Checks how reflecting views treat projectiles: whom they let pass, where a reflected shot goes,
 * and what is left after release or expiry. The tests build loose projectiles with a chosen
 * thrower and hand them straight to TryReflect, so no collision is needed. The first test takes a
 * shield from the pool itself, while the second gets its view through an effect on a character and
 * then compares that with a shield wall, which acts on damage in TakeDamage.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;
using Game.Scripts.Battle.Entities;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Effects;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Weapon;

namespace Game.Tests.Characters;

public class ReflectShieldTests
{
    /// <summary>
    /// Makes a projectile facing -X, so its velocity starts as -X times the speed. With a null
    /// thrower the damage info carries no attack info, which is how a shot without a shooter is
    /// represented here.
    /// </summary>
    static ProjectileController Projectile(CharacterOperator? thrower, Vector3 at, float speed)
    {
        var o = new SceneObject("Projectile");
        var p = o.AddComponent<ProjectileController>();
        p.SetProjectileInfo(new ProjectileInfo(speed, 0, false, Array.Empty<ProjectileAction>(), Array.Empty<ProjectileAction>()));
        var attack = new AttackBalance { damageType = DamageType.Instant | DamageType.Hit };
        p.SetDamageInfo(thrower == null
            ? new DamageInfo(null, attack, 5f)
            : new DamageInfo(null, attack, 5f, new CharacterAttackInfo(thrower, AttackType.Projectile, 0f, 1f)));
        p.Transform.SetPositionAndRotation(at, MathX.LookRotation(-Vector3.UnitX, Vector3.UnitY));
        return p;
    }

    [Fact]
    public void The_shield_turns_projectiles_back_to_their_shooter_lets_its_owners_pass_and_forgets_them_once_released()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero");
        var archer = kit.Spawn("Enemy_Archer", 8f, 3f);
        var shield = Core.Pools.GetObject<ReflectProjectileEffectView>(SkillFxTemplates.ReflectShield, null)!;
        shield.Transform.Position = hero.Transform.Position;
        // Puts the hero on the ignore list: a shot thrown by him makes TryReflect return false and
        // keeps its velocity.
        shield.AddAttackerToIgnore(hero);
        int reflected = 0;
        shield.ReflectedEvent += () => reflected++;

        var own = Projectile(hero, new Vector3(1f, 1f, 0f), 10f);
        var ownVelocity = own.Velocity;
        Assert.False(shield.TryReflect(own));
        Assert.Equal(ownVelocity, own.Velocity);

        var arrow = Projectile(archer, new Vector3(1f, 1f, 0f), 12f);
        var damage = arrow.DamageInfo.Damage;
        Assert.True(shield.TryReflect(arrow));
        // The new direction runs from the shield to the shooter, not from the arrow's own
        // position, and the arrow keeps its speed of 12 and its damage.
        var towards = Vector3.Normalize(archer.Transform.Position - shield.Transform.Position);
        Assert.True(Vector3.Distance(towards * 12f, arrow.Velocity) < 1e-3f, $"velocity {arrow.Velocity}");
        Assert.Equal(damage, arrow.DamageInfo.Damage);

        // Without a thrower there is nobody to aim at. The shot still counts as reflected, yet
        // flies on along -X at speed 6.
        var rock = Projectile(null, new Vector3(1f, 1f, 0f), 6f);
        Assert.True(shield.TryReflect(rock));
        Assert.True(Vector3.Distance(-Vector3.UnitX * 6f, rock.Velocity) < 1e-3f, $"an obstacle's shot keeps its own line: {rock.Velocity}");
        // The arrow and the rock; the hero's own shot raised no event.
        Assert.Equal(2, reflected);

        // Releasing must empty the ignore list. The pool hands out the same instance, and now the
        // hero's shot is turned back, which would fail if he were still remembered.
        shield.Release();
        var again = Core.Pools.GetObject<ReflectProjectileEffectView>(SkillFxTemplates.ReflectShield, null)!;
        Assert.Same(shield, again);
        Assert.True(again.TryReflect(Projectile(hero, new Vector3(1f, 1f, 0f), 10f)));
    }

    [Fact]
    public void The_ward_turns_others_shots_back_reports_each_and_ends_and_the_shield_wall_blocks_shots_but_not_blows()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero");
        var carrier = kit.Spawn("Enemy_Melee", 4f, 0f);
        var reflections = 0;
        carrier.DamageController.DamageReflectedEvent += () => reflections++;
        carrier.EffectsManager.AddEffect(kit.Effect("Effect_ReflectWard"), null, null);
        kit.Step();
        var ward = new List<ReflectProjectileEffectView>();
        carrier.Owner.GetComponentsInChildren(ward, false);
        var view = Assert.Single(ward);
        Assert.False(view.TryReflect(Projectile(carrier, new Vector3(4f, 1f, 0f), 10f))); // its own shots pass
        Assert.True(view.TryReflect(Projectile(hero, new Vector3(4f, 1f, 0f), 10f)));
        Assert.Equal(1, reflections);
        // Long enough for the ward to run out. Both the effect and its view under the carrier must
        // then be gone; the list is cleared first so that the old view cannot linger in it.
        kit.Seconds(3.1f);
        Assert.False(carrier.EffectsManager.HasEffect(kit.Effect("Effect_ReflectWard")));
        ward.Clear();
        carrier.Owner.GetComponentsInChildren(ward, false);
        Assert.Empty(ward);

        carrier.EffectsManager.AddEffect(kit.Effect("Effect_ShieldWall"), null, null);
        var health = carrier.StatsController.CurrentHealth;
        var blocked = 0;
        carrier.DamageController.DamageBlockedEvent += _ => blocked++;
        var attack = new AttackBalance { damageType = DamageType.Instant | DamageType.Hit };
        // The two blows differ in attack type alone, so a different outcome can only come from the
        // wall's check of that type.
        DamageInfo Hit(AttackType type) => new(null, attack, 5f, new CharacterAttackInfo(hero, type, 0f, 1f));
        carrier.DamageController.TakeDamage(Hit(AttackType.Projectile));
        Assert.Equal(health, carrier.StatsController.CurrentHealth);
        Assert.Equal(1, blocked);
        carrier.DamageController.TakeDamage(Hit(AttackType.Melee));
        Assert.True(carrier.StatsController.CurrentHealth < health);
        // The melee blow costs health and raises no further block event, so the count stays at 1.
        Assert.Equal(1, blocked);
        kit.Seconds(2.6f);
        // Read afresh, because the melee blow has already lowered health below the first reading.
        health = carrier.StatsController.CurrentHealth;
        carrier.DamageController.TakeDamage(Hit(AttackType.Projectile)); // the wall is down again
        Assert.True(carrier.StatsController.CurrentHealth < health);
    }
}
