/*
 * Throws projectiles of the kit's templates and checks their path, their hits and the moment they
 * are released. The usual course is to take a shot from the kit, set its fields and lifetime, call
 * Throw, step the arena and then read the projectile, the watched characters or the effect marks.
 * Settings come before Throw because the flight starts there. Two tests need no flight: they call
 * the launch direction and steering calculations directly and compare the results with simple
 * physics. The orbiting projectile is created through a hero's ProjectilesManager, since it needs
 * a thrower to circle.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Skills.ProjectileActions;
using Game.Scripts.Characters.Weapon;
using Game.Scripts.Rooms;

namespace Game.Tests.Characters.Projectiles;

/// <summary>How each kind of projectile flies, hits, penetrates, times out and goes back to its pool.</summary>
public class ProjectileFlightTests
{
    /// <summary>
    /// The effect leaves a TestMark in the arena, so counting marks tells how often an action ran.
    /// The timeout test passes a mask of 0, and its effect is still expected to play.
    /// </summary>
    static PlayFxProjectileAction PlayFx(int mask = ProjectileKit.EnemyMask) => new() { fx = ProjectileKit.Fx, collisionMask = mask };

    [Fact]
    public void Penetration_lets_a_projectile_through_that_many_enemies_and_a_wall_stops_it_at_once()
    {
        using var kit = new ProjectileKit();
        var enemies = new[] { kit.Dummy(3f), kit.Dummy(5f), kit.Dummy(7f), kit.Dummy(9f) };
        var p = kit.Shot(new Vector3(0f, 1f, 0f), ProjectileKit.Info(10f, penetration: 2));
        // Hits on these layers use up penetration. With 2 to spend the shot passes the enemies at
        // 3 and 5 and stops at the one at 7, so three are hurt and the fourth is not.
        p.spendPenetrationLayer = ProjectileKit.EnemyMask;
        p.Throw(new Vector3(20f, 0f, 0f), horizontal: true);
        // At speed 10 this is time enough for 15 units, so only a collision can explain a stop
        // near 7.
        kit.Seconds(1.5f);
        Assert.Equal([true, true, true, false], enemies.Select(kit.IsHurt));
        Assert.False(p.IsInFly);
        Assert.InRange(p.Transform.Position.X, 6f, 7.5f);

        // The wall stands between the shot at -1 and the enemy at -5. Its layer is not among those
        // that spend penetration, so the two unused penetrations do not carry the shot through.
        var wall = new SceneObject("Wall") { Layer = RoomLayers.Environment };
        wall.Transform.Position = new Vector3(-3f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 2f);
        var behind = kit.Dummy(-5f);
        var q = kit.Shot(new Vector3(-1f, 1f, 0f), ProjectileKit.Info(10f, penetration: 2));
        q.spendPenetrationLayer = ProjectileKit.EnemyMask;
        q.Throw(new Vector3(-20f, 0f, 0f), horizontal: true);
        kit.Seconds(1f);
        Assert.False(kit.IsHurt(behind));
        Assert.True(q.IsReleased);
    }

    [Theory]
    // enemy on the way, penetration -> impact effects, timeout effects
    [InlineData(false, 0, 0, 1)]
    [InlineData(true, 0, 1, 0)]
    [InlineData(true, 1, 1, 0)] // a hit that a penetration absorbs also cancels the timeout
    public void Timeout_actions_run_only_when_the_lifetime_ends_without_a_collision(bool enemy, int penetration, int impacts, int timeouts)
    {
        using var kit = new ProjectileKit();
        if (enemy) kit.Dummy(2f);
        var p = kit.Shot(new Vector3(0f, 1f, 0f), ProjectileKit.Info(10f, penetration, onHit: [PlayFx()], onTimeout: [PlayFx(0)]));
        p.spendPenetrationLayer = ProjectileKit.EnemyMask;
        // At speed 10 the shot covers 6 units in 0.6 seconds, so it meets the enemy at 2 well
        // before its time ends.
        p.SetLifeTime(0.6f);
        p.Throw(new Vector3(20f, 0f, 0f), true);
        kit.Seconds(1f);
        Assert.True(p.IsReleased);
        var marks = kit.Marks();
        Assert.Equal(impacts + timeouts, marks.Count);
        // The timeout effect has to appear where the flight ended, at 10 * 0.6 = 6, give or take
        // half a unit.
        if (timeouts == 1) Assert.InRange(marks[0].Transform.Position.X, 5.5f, 6.5f);
    }

    [Fact]
    public void A_stopped_projectile_is_released_after_its_delay()
    {
        using var kit = new ProjectileKit();
        kit.Dummy(1.5f);
        var p = kit.Shot(new Vector3(0f, 1f, 0f), ProjectileKit.Info(10f));
        p.Throw(new Vector3(20f, 1f, 0f), true);
        // Ends on the step in which the projectile stops, so the steps below are counted from the
        // stop.
        for (int i = 0; i < 60 && p.IsInFly; i++) kit.Step();
        Assert.False(p.IsInFly);
        Assert.False(p.IsReleased);
        // Still out after 4 more steps and released by the 7th, which at 60 steps a second puts
        // the delay between about 0.07 and 0.12 seconds.
        kit.Step(4);
        Assert.False(p.IsReleased);
        kit.Step(3);
        Assert.True(p.IsReleased);
        Assert.False(p.WeaponCollider!.Enabled);
    }

    [Fact]
    public void A_projectile_watching_the_ground_is_released_two_seconds_after_leaving_it_and_keeps_its_last_walkable_point()
    {
        using var kit = new ProjectileKit();
        var p = kit.Shot(new Vector3(0f, 1f, 0f), ProjectileKit.Info(20f));
        p.trackPositionOnNavMesh = true;
        p.interactableLayers = ProjectileKit.EnemyMask; // flies over the arena's wall
        // Longer than the flight needs, so that leaving the ground, not the lifetime, causes the
        // release.
        p.SetLifeTime(10f);
        p.Throw(new Vector3(0f, 1f, 100f), true);
        var lastOnGround = 0f;
        var lastPoint = p.LastNavMeshPos;
        for (int i = 0; i < 600 && !p.IsReleased; i++)
        {
            kit.Step();
            // The shot moves on every step, so its walkable point changes as long as there is
            // ground below. The time of the last change is therefore the moment it left the
            // ground.
            if (p.LastNavMeshPos != lastPoint) { lastPoint = p.LastNavMeshPos; lastOnGround = Engine.Hosting.Time.TimeSinceStart; }
        }
        Assert.True(p.IsReleased);
        // The tolerance of 0.02 is a little more than one step of 1/60 second.
        Assert.InRange(Engine.Hosting.Time.TimeSinceStart - lastOnGround, 1.98f, 2.02f);
        Assert.True(lastPoint.Z > 3f);
        Assert.True(kit.Kit.Arena.Grid.TryGetCell(lastPoint, out var x, out var z) && kit.Kit.Arena.Grid.IsWalkable(x, z));
        // The shot flies at height 1 while the remembered point lies on the floor.
        Assert.Equal(0f, p.LastNavMeshPos.Y, 3);
        Assert.Empty(kit.Marks());
    }

    /// <summary>
    /// In these rows the gap between shots is the cone divided by the extra count rounded up to an
    /// even number: 45 / 4 = 11.25, 45 / 2 = 22.5 and 30 / 2 = 15. The main shot keeps the middle,
    /// and an odd extra goes to the positive side.
    /// </summary>
    [Theory]
    [InlineData(3, 45f, new[] { -11.25f, 11.25f, 22.5f })]
    [InlineData(2, 45f, new[] { -22.5f, 22.5f })]
    [InlineData(1, 30f, new[] { 15f })]
    public void A_multi_shot_fans_its_extra_projectiles_out_in_its_cone(int extra, float cone, float[] angles)
    {
        using var kit = new ProjectileKit();
        var p = kit.Shot<MultiShotProjectileController>(ProjectileKit.Multi, new Vector3(0f, 1f, 0f), ProjectileKit.Info(5f));
        p.additionalProjectilesCount = extra;
        p.coneAngle = cone;
        p.Throw(new Vector3(0f, 1f, 10f), true);
        var thrown = new List<ProjectileController>();
        RuntimeContainerChildren(thrown);
        // The container also holds the main shot, which has to be left out by reference because it
        // is a projectile like the others.
        var others = thrown.Where(t => !ReferenceEquals(t, p) && t.IsAlive).ToList();
        // Angles are measured from +Z, the direction of the throw, and sorted because the expected
        // rows are in ascending order.
        var got = others.Select(o => MathX.SignedAngle(Vector3.UnitZ, o.Direction, Vector3.UnitY)).OrderBy(a => a).ToArray();
        Assert.Equal(angles.Length, got.Length);
        for (int i = 0; i < angles.Length; i++) Assert.Equal(angles[i], got[i], 2);
        // Extra shots carry the full damage of 5 rather than a share of it.
        Assert.All(others, o => Assert.Equal(5f * 1f, o.DamageInfo.Damage, 3));
    }

    static void RuntimeContainerChildren(List<ProjectileController> into) =>
        Game.Scripts.Characters.RuntimeContainer.Transform.Owner.GetComponentsInChildren(into, includeInactive: false);

    [Fact]
    public void A_cartoon_arc_rises_its_height_and_lands_on_the_target_after_its_time_and_without_speed_stays_put()
    {
        using var kit = new ProjectileKit();
        var target = kit.Dummy(6f, 2f);
        var p = kit.Shot<CartoonParabolicProjectileController>(ProjectileKit.Cartoon, new Vector3(0f, 1f, 0f), ProjectileKit.Info(1f),
            () => ProjectileKit.TargetOf(target));
        // The arc starts at height 1, so a rise of 3 puts its top at 4. The 60 steps below match
        // the 1 second in the air.
        p.trajectoryHeight = 3f;
        p.timeInAir = 1f;
        p.SetLifeTime(5f);
        // Disabled both before and after Throw, so whatever Throw does to the collider cannot end
        // the flight early.
        p.weaponCollider!.Enabled = false;
        p.Throw(target.Transform.Position, false);
        p.weaponCollider.Enabled = false; // fly through the target to watch the whole arc
        var top = 0f;
        for (int i = 0; i < 60; i++) { kit.Step(); top = MathF.Max(top, p.Transform.Position.Y); }
        Assert.Equal(4f, top, 1);
        Assert.Equal(6f, p.Transform.Position.X, 1);
        Assert.Equal(2f, p.Transform.Position.Z, 1);
        Assert.Equal(0f, p.Transform.Position.Y, 1);

        // With speed 0 the projectile must not move at all, hence the exact comparison, yet its
        // lifetime still runs: 0.5 + 0.6 seconds exceeds the limit of 1.
        var still = kit.Shot<CartoonParabolicProjectileController>(ProjectileKit.Cartoon, new Vector3(-3f, 1f, 0f), ProjectileKit.Info(0f));
        still.SetLifeTime(1f);
        still.Throw(new Vector3(-6f, 0f, 0f), false);
        kit.Seconds(0.5f);
        Assert.Equal(new Vector3(-3f, 1f, 0f), still.Transform.Position);
        kit.Seconds(0.6f);
        Assert.True(still.IsReleased);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parabolic_shot_launches_upward_towards_its_target_and_comes_down_there(bool farTarget)
    {
        using var kit = new ProjectileKit();
        var start = new Vector3(0f, 0f, 0f);
        var target = farTarget ? new Vector3(6f, 0f, 6f) : new Vector3(-2f, 0f, 2f);
        // The flag selects the target here and is also handed to the calculation, so each row
        // tests a distance together with its matching mode.
        var dir = ParabolicProjectileController.GetDirectionForParabolicShotBySpeed(start, target, 10f, farTarget);
        Assert.True(dir.Y > 0f);
        Assert.Equal(1f, dir.Length(), 4);
        var flat = Vector3.Normalize(dir with { Y = 0f });
        Assert.Equal(Vector3.Normalize(target), flat with { Y = 0f }, new Vec3Tolerance(1e-3f));

        // the ballistic flight of that launch lands on the target
        var v = dir * 10f;
        var p = start;
        var g = Physics3D.Gravity;
        // Integrates the flight in steps of a millisecond. The first step is exempt from the
        // height test because the start lies at height 0 and the loop would otherwise end at once.
        for (int i = 0; i < 10000 && (i == 0 || p.Y > 0f); i++) { v += g * 0.001f; p += v * 0.001f; }
        // Precision 0 compares whole units, which absorbs the error of the stepwise integration.
        Assert.Equal(target.X, p.X, 0);
        Assert.Equal(target.Z, p.Z, 0);
    }

    [Fact]
    public void A_homing_shot_turns_at_most_its_angular_speed_and_pulls_at_most_its_load()
    {
        using var kit = new ProjectileKit();
        var p = kit.Shot<TargetAimingProjectileController>(ProjectileKit.Aiming, Vector3.Zero, ProjectileKit.Info(10f));
        var dt = 1f / 60f;
        var turned = p.Steer(new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 5f), 10f, dt);
        // A turn of 1 degree in 1/60 second is a limit of 60 degrees per second. The wanted
        // direction is 90 degrees away, so the limit is what decides.
        Assert.Equal(1f, MathX.Angle(Vector3.UnitX, turned), 2);
        Assert.Equal(10f, turned.Length(), 2);

        // Lifts the turning limit far out of reach so that only the load can hold the shot back. A
        // load of 1 allows a velocity change of gravity times the step time.
        p.maxAngularSpeed = 100000f;
        p.maxGForce = 1f;
        var pulled = p.Steer(new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 5f), 10f, dt);
        Assert.Equal(Physics3D.Gravity.Length() * dt, (pulled - new Vector3(10f, 0f, 0f)).Length(), 3);
    }

    /// <summary>
    /// The room's last enemy falls while the hero's throw is under way: the shot keeps its course and ends quietly.
    /// Only a thrower that gives no targets at all (a shot that cannot aim) is told.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_shot_whose_target_is_gone_keeps_its_course_and_only_a_thrower_without_targets_is_told(bool lobbed, bool throwerHasTargets)
    {
        using var kit = new ProjectileKit();
        var errors = new List<string>();
        Engine.Hosting.EngineLog.MessageLogged += (m, _, t, _) => { if (t == Engine.Hosting.LogType.Error) errors.Add(m); };
        // A getter that returns null means the thrower has targets but none right now; a null
        // getter means it offers none. Only the second case is an error.
        Func<Game.Scripts.Characters.Operator.CharacterOperator.Target?>? targets = throwerHasTargets ? () => null : null;
        var start = new Vector3(0f, 1f, 0f);
        ProjectileController p = lobbed
            ? kit.Shot<CartoonParabolicProjectileController>(ProjectileKit.Cartoon, start, ProjectileKit.Info(1f), targets)
            : kit.Shot<TargetAimingProjectileController>(ProjectileKit.Aiming, start, ProjectileKit.Info(10f), targets);
        p.SetLifeTime(3f);
        p.Throw(new Vector3(5f, 0f, 0f), !lobbed);
        kit.Seconds(lobbed ? 2f : 0.4f); // the lob's arc takes 2 s; the bolt is still on its way
        // The lob lands on the spot it was thrown at; the bolt went straight on, neither stopping nor turning.
        Assert.Equal(lobbed ? 5f : 4f, p.Transform.Position.X, 0);
        // The bolt has flown 10 * 0.4 = 4 along X, and a sideways drift here would mean that it
        // had turned.
        Assert.Equal(0f, p.Transform.Position.Z, 2);
        // Expecting exactly one message also rules out a report repeated on every step.
        Assert.Equal(throwerHasTargets ? 0 : 1, errors.Count(e => e.Contains(ProjectileAimError)));
    }

    /// <summary>
    /// Searched for inside the logged message, so it must match the controller's wording letter for
    /// letter.
    /// </summary>
    const string ProjectileAimError = "aiming projectile cant find target!";

    [Fact]
    public void An_orbiting_projectile_circles_its_thrower_at_its_radius_and_hits_what_it_sweeps()
    {
        using var kit = new ProjectileKit();
        var hero = kit.Watch(kit.Kit.Spawn("Hero", 0f, 0f));
        hero.BrainTasksManager.Enabled = false;
        // Stands 2 units from the hero, exactly on the circle set by the rotator's radius in the
        // kit's template.
        var enemy = kit.Dummy(0f, -2f);
        var p = hero.ProjectilesManager.CreateProjectile(ProjectileKit.Orbit, ProjectileKit.Attack, ProjectileKit.Info(1f), new Vector3(0f, 1f, 0f))!;
        p.Throw(new Vector3(5f, 1f, 0f), true);
        Assert.Equal(float.MaxValue, p.MaxLifeTime);
        kit.Seconds(0.5f);
        // Reads the collider's transform rather than the projectile's own, because the collider
        // sits on a child that the rotator carries around.
        var orb = p.WeaponCollider!.Transform.Position;
        Assert.Equal(2f, Vector2.Distance(new(orb.X, orb.Z), new(hero.Transform.Position.X, hero.Transform.Position.Z)), 1);
        kit.Seconds(2f); // a full turn passes the enemy
        Assert.True(kit.IsHurt(enemy));
        Assert.False(kit.IsHurt(hero));
        // Without penetration the hit on the enemy ends the orbit, which the unlimited lifetime
        // would not do.
        Assert.False(p.IsInFly);
    }

    sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can ensure.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
