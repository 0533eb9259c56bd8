/*
 * Hands projectile actions straight to Core.Actions.Projectiles.Perform and looks at what appears
 * in the scene. Called with a collider and a point, an action is treated as a collision there;
 * called with the projectile alone, as a timeout at the projectile's own place. ProjectileKit
 * supplies shots, dummies and the list of effect marks, and FindAll collects the areas and
 * projectiles that were made. Hits and delayed actions show only after the kit has been stepped.
 */
using System.Numerics;
using Engine.Physics;
using Game.Scripts;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;
using Game.Scripts.Battle.Entities;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Weapon;

namespace Game.Tests.Characters.Projectiles;

/// <summary>What projectiles leave behind where they hit or expire: areas on the ground, effects where they are, new projectiles.</summary>
public class ProjectileActionsTests
{
    [Fact]
    public void A_collision_up_in_the_air_puts_its_area_attack_on_the_ground_and_its_effect_where_it_happened()
    {
        using var kit = new ProjectileKit();
        var enemy = kit.Dummy(2f);
        var area = new AttackAreaProjectileAction { attack = ProjectileKit.Attack, aoeRadius = 2.5f, template = ProjectileKit.Area };
        var fx = new PlayFxProjectileAction { fx = ProjectileKit.Fx, collisionMask = ProjectileKit.EnemyMask };
        var p = kit.Shot(new Vector3(0f, 3f, 0f), ProjectileKit.Info(10f));
        // Differs from the shot's place in x and z and from the ground in height, so the checks
        // can tell which position each action used.
        var at = new Vector3(2f, 3f, 0.5f);
        DamageInfo got = default;
        enemy.DamageController.DamageTakenEvent += (_, info, _) => got = info;
        Core.Actions.Projectiles.Perform([area, fx], p, enemy.Owner.GetComponent<Collider>(), at);

        var blast = Assert.Single(FindAll<OneTimeAreaAttacker>());
        // The area keeps x and z of the hit but drops to height 0, while the effect stays at
        // height 3.
        Assert.Equal(new Vector3(2f, 0f, 0.5f), blast.Transform.Position);
        Assert.Equal(2.5f, blast.areaCollider.Radius);
        Assert.Equal(at, Assert.Single(kit.Marks()).Transform.Position);
        // The area deals its damage once physics has run, not inside Perform.
        kit.Step(3);
        // no character behind the shot: the projectile's own damage, the area as damager
        Assert.Same(blast, got.Damager);
        Assert.Equal(AttackType.Unknown, got.AttackInfo.AttackType);
        Assert.Equal(1, kit.Hits(enemy));
    }

    [Fact]
    public void An_area_attack_of_a_characters_projectile_is_that_characters_area_hit()
    {
        using var kit = new ProjectileKit();
        var hero = kit.Kit.Spawn("Hero", -3f);
        // Keeps the hero from attacking by himself, which could overwrite the recorded damage with
        // another hit.
        hero.BrainTasksManager.Enabled = false;
        var enemy = kit.Dummy(2f);
        DamageInfo got = default;
        enemy.DamageController.DamageTakenEvent += (_, info, _) => got = info;
        // Created through the hero's own manager, the projectile has him as its character, and the
        // area passes him on as attacker. A shot without one gives an Unknown attack type.
        var p = hero.ProjectilesManager.CreateProjectile(ProjectileKit.Straight, ProjectileKit.Attack, ProjectileKit.Info(10f), new Vector3(2f, 1f, 0f))!;
        Core.Actions.Projectiles.Perform(new AttackAreaProjectileAction { attack = ProjectileKit.Attack, aoeRadius = 1f, template = ProjectileKit.Area }, p);
        kit.Step(3);
        Assert.Equal(AttackType.Area, got.AttackInfo.AttackType);
        Assert.Same(hero, got.AttackInfo.Attacker);
    }

    [Fact]
    public void An_impact_effect_needs_its_layer_on_collision_but_always_plays_on_timeout()
    {
        using var kit = new ProjectileKit();
        var enemy = kit.Dummy(2f);
        // Only bit 10 is set and the dummy's collider is not on that layer, so the collision plays
        // nothing.
        var fx = new PlayFxProjectileAction { fx = ProjectileKit.Fx, collisionMask = 1 << 10 };
        var p = kit.Shot(new Vector3(0f, 1f, 0f), ProjectileKit.Info(10f));
        Core.Actions.Projectiles.Perform(fx, p, enemy.Owner.GetComponent<Collider>(), Vector3.One);
        Assert.Empty(kit.Marks());
        // No collider is given, so the mask is not asked, and the effect appears at the projectile
        // and not at the point used before.
        Core.Actions.Projectiles.Perform(fx, p);
        Assert.Equal(new Vector3(0f, 1f, 0f), Assert.Single(kit.Marks()).Transform.Position);
    }

    [Fact]
    public void An_unbound_action_is_reported_and_the_others_still_run()
    {
        using var kit = new ProjectileKit();
        var errors = new List<string>();
        Engine.Hosting.EngineLog.MessageLogged += (m, _, t, _) => { if (t == Engine.Hosting.LogType.Error) errors.Add(m); };
        var p = kit.Shot(Vector3.Zero, ProjectileKit.Info(1f));
        // The unbound action stands first, so the mark appears only if its failure does not stop
        // the rest of the list.
        Core.Actions.Projectiles.Perform([new UnboundAction(), new PlayFxProjectileAction { fx = ProjectileKit.Fx }], p);
        Assert.Contains(errors, e => e.Contains("No bound handler for") && e.Contains(nameof(UnboundAction)));
        Assert.Single(kit.Marks());
    }

    /// <summary>
    /// No performer is registered for this type, which is what makes the lookup fail.
    /// </summary>
    sealed class UnboundAction : ProjectileAction { public override string Label => "Unbound"; }

    [Fact]
    public void A_new_projectile_turns_by_its_angle_and_passes_the_enemy_the_old_one_hit_until_it_is_released()
    {
        using var kit = new ProjectileKit();
        var hero = kit.Kit.Spawn("Hero", -6f, -6f);
        hero.BrainTasksManager.Enabled = false;
        var enemy = kit.Dummy(0f, 3f);
        var old = hero.ProjectilesManager.CreateProjectile(ProjectileKit.Straight, ProjectileKit.Attack, ProjectileKit.Info(10f), new Vector3(0f, 1f, 0f))!;
        old.Throw(new Vector3(0f, 1f, 10f), true);
        // The old projectile flies along positive z; turned by 90 degrees, the new one has to fly
        // along positive x.
        var split = new ThrowNewProjectileAction
        {
            template = ProjectileKit.Straight, attack = ProjectileKit.Attack, angle = 90f,
            projectile = new Game.Scripts.Balance.ProjectileBalance { speed = 10f, template = ProjectileKit.Straight },
        };
        var enemyCollider = enemy.Owner.GetComponent<Collider>()!;
        // The new projectile starts at the enemy's own place and would strike it at once. Passing
        // the enemy's collider tells the action which one to ignore.
        Core.Actions.Projectiles.Perform(split, old, enemyCollider, new Vector3(0f, 1f, 3f));
        // Single also fails when more than one new projectile is in flight.
        var made = FindAll<ProjectileController>().Single(x => !ReferenceEquals(x, old) && x.IsInFly);
        Assert.Equal(Vector3.UnitX, made.Direction, new Near());
        Assert.True(Physics3D.GetIgnoreCollision(made.WeaponCollider!, enemyCollider));
        // The collider goes back to the pool with its projectile, so an ignored pair left in place
        // would let a later shot pass through this enemy.
        made.Release();
        Assert.False(Physics3D.GetIgnoreCollision(made.WeaponCollider!, enemyCollider));
    }

    [Fact]
    public void A_delayed_nested_action_still_runs_after_its_projectile_went_back_to_the_pool()
    {
        using var kit = new ProjectileKit();
        var nested = new PerformActionProjectileAction { withDelay = true, delay = 0.5f, actions = [new PlayFxProjectileAction { fx = ProjectileKit.Fx }] };
        var p = kit.Shot(new Vector3(1f, 1f, 0f), ProjectileKit.Info(0f));
        Core.Actions.Projectiles.Perform(nested, p);
        // Released before the delay has run out, so the action has to manage without a live
        // projectile. Nothing may show at 0.4 s, and the mark is there at 0.6 s, past the delay of
        // 0.5 s.
        p.Release();
        kit.Seconds(0.4f);
        Assert.Empty(kit.Marks());
        kit.Seconds(0.2f);
        Assert.Single(kit.Marks());
    }

    [Fact]
    public void A_delayed_nested_action_does_not_follow_its_room_into_the_next_one()
    {
        using var kit = new ProjectileKit();
        var room = new Engine.Scenes.SceneObject("Room").AddComponent<Game.Scripts.Rooms.RoomController>();
        var nested = new PerformActionProjectileAction { withDelay = true, delay = 0.5f, actions = [new PlayFxProjectileAction { fx = ProjectileKit.Fx }] };
        var p = kit.Shot(new Vector3(1f, 1f, 0f), ProjectileKit.Info(0f));
        Core.Actions.Projectiles.Perform(nested, p);
        // Destroying the room drops the waiting action. The second that follows is twice the
        // delay, so a mark would have shown by then.
        Engine.Scenes.SceneObject.Destroy(room.Owner);
        kit.Seconds(1f);
        Assert.Empty(kit.Marks());
    }

    /// <summary>
    /// Only the two ends are tested, as their results are certain: a chance of 0 must fail all 20
    /// rolls and 1 must pass them all. A value between would leave the count to luck.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 20)]
    public void A_nested_action_with_chance_runs_only_when_the_roll_allows(float chance, int runs)
    {
        using var kit = new ProjectileKit();
        var nested = new PerformActionProjectileAction { withChance = true, chance = chance, actions = [new PlayFxProjectileAction { fx = ProjectileKit.Fx }] };
        var p = kit.Shot(Vector3.Zero, ProjectileKit.Info(0f));
        for (int i = 0; i < 20; i++) Core.Actions.Projectiles.Perform(nested, p);
        Assert.Equal(runs, kit.Marks().Count);
    }

    /// <summary>
    /// Searches below the RuntimeContainer only and skips inactive objects, so something made
    /// elsewhere or switched off is not found.
    /// </summary>
    static List<T> FindAll<T>() where T : Engine.Scenes.Component
    {
        var list = new List<T>();
        Game.Scripts.Characters.RuntimeContainer.Transform.Owner.GetComponentsInChildren(list, includeInactive: false);
        return list;
    }

    /// <summary>
    /// Turning a direction by an angle leaves small float remainders, so an exact comparison with
    /// UnitX could fail.
    /// </summary>
    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash, and close values cannot be hashed alike
        /// reliably, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
