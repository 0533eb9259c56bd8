/*
 * Drives melee weapons, projectiles and the blade trail through a stepped scene and checks their
 * hits, layer filters, reset on release and allocations. Each test owns a ProjectileKit, which
 * places dummies, counts the hits on them and advances the scene, so contacts only show up after a
 * Step. Blade returns a weapon that is switched off; SetColliderEnabled(true) starts a swing, and
 * a later off and on starts another. The two allocation classes run their workload once before
 * measuring it, so that the filling of pools and lists stays out of the result.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Templates;
using Game.Scripts.Characters.Weapon;
using Game.Scripts.Rooms;

namespace Game.Tests.Characters.Projectiles;

/// <summary>Weapons hit each receiver once per switch of their collider, only on their layers; the trail sweeps the blade.</summary>
public class WeaponTests
{
    /// <summary>
    /// Records the colliders that the weapon passes to OnTriggeredWith, which lets a test tell a
    /// touch from a hit: one dummy can be touched twice and damaged once.
    /// </summary>
    sealed class ProbeWeapon : MeleeWeaponController
    {
        public readonly List<Collider> Touched = new();
        protected override void OnTriggeredWith(Collider other) => Touched.Add(other);
    }

    /// <summary>
    /// Counts fixed updates, so the trail test can wait for exactly the kind of step that moves the
    /// trail instead of guessing how many frames it takes.
    /// </summary>
    sealed class FixedSteps : Behaviour
    {
        public int Count;
        protected override void OnFixedUpdate() => Count++;
    }

    /// <summary>
    /// The collider and layers are assigned before SetColliderEnabled(false), because that switch
    /// acts on weaponCollider. A caller must turn the collider on itself. The box is 0.6 wide, so
    /// moving it from x 2 to x 6 takes it clear of a dummy standing at x 2.
    /// </summary>
    static ProbeWeapon Blade(Vector3 at, int layers)
    {
        var o = new SceneObject("Blade");
        var w = o.AddComponent<ProbeWeapon>();
        var hit = o.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        hit.Size = new Vector3(0.6f, 2f, 0.6f);
        w.weaponCollider = hit;
        w.interactableLayers = layers;
        w.SetDamageInfo(new DamageInfo(w, ProjectileKit.Attack, 4f));
        w.SetColliderEnabled(false);
        o.Transform.Position = at;
        return w;
    }

    [Fact]
    public void A_receiver_is_hit_once_per_switch_of_the_collider_however_often_it_touches()
    {
        using var kit = new ProjectileKit();
        var enemy = kit.Dummy(2f);
        var w = Blade(new Vector3(2f, 1f, 0f), ProjectileKit.EnemyMask);
        w.SetColliderEnabled(true);
        kit.Step(3);
        // Leaving for x 6 ends the contact, and returning to x 2 makes a new one. Touched
        // therefore grows to 2 while the hit count stays at 1, since the receiver is remembered
        // for the whole swing.
        w.Transform.Position = new Vector3(6f, 1f, 0f);
        kit.Step(3);
        w.Transform.Position = new Vector3(2f, 1f, 0f);
        kit.Step(3);
        Assert.Equal(1, kit.Hits(enemy));
        Assert.Equal(2, w.Touched.Count);

        // Switching off and on again forgets the receivers already hit, so the same dummy takes
        // its second hit without the blade having moved.
        w.SetColliderEnabled(false);
        kit.Step(2);
        w.SetColliderEnabled(true);
        kit.Step(3);
        Assert.Equal(2, kit.Hits(enemy));
    }

    [Fact]
    public void Only_interactable_layers_count_and_a_collider_there_without_a_receiver_is_still_touched()
    {
        using var kit = new ProjectileKit();
        var enemy = kit.Dummy(2f);
        var post = new SceneObject("Post") { Layer = RoomLayers.Environment };
        post.Transform.Position = new Vector3(-2f, 1f, 0f);
        var postCollider = post.AddComponent<BoxCollider>();
        // Only the Environment bit is set. The dummy overlaps the blade at x 2 but is filtered out
        // before OnTriggeredWith, which is why Touched stays empty as well as the hit count.
        var w = Blade(new Vector3(2f, 1f, 0f), 1 << RoomLayers.Environment);
        w.SetColliderEnabled(true);
        kit.Step(3);
        Assert.Equal(0, kit.Hits(enemy));
        Assert.Empty(w.Touched);
        w.Transform.Position = new Vector3(-2f, 1f, 0f);
        kit.Step(3);
        Assert.Equal(postCollider, Assert.Single(w.Touched));
    }

    [Fact]
    public void A_disabled_receiver_is_not_remembered_and_can_be_hit_later_in_the_same_swing()
    {
        using var kit = new ProjectileKit();
        var enemy = kit.Dummy(2f);
        enemy.DamageController.Enabled = false;
        var w = Blade(new Vector3(2f, 1f, 0f), ProjectileKit.EnemyMask);
        w.SetColliderEnabled(true);
        kit.Step(3);
        Assert.Equal(0, kit.Hits(enemy));
        enemy.DamageController.Enabled = true;
        // A hit needs a fresh contact, so the blade goes away and comes back. The collider is not
        // switched in between: had the first touch been remembered, this second one would score
        // nothing.
        w.Transform.Position = new Vector3(6f, 1f, 0f);
        kit.Step(3);
        w.Transform.Position = new Vector3(2f, 1f, 0f);
        kit.Step(3);
        Assert.Equal(1, kit.Hits(enemy));
    }

    [Fact]
    public void A_released_weapon_forgets_its_hit_and_gets_its_layers_back()
    {
        using var kit = new ProjectileKit();
        var p = kit.Shot(Vector3.Zero, ProjectileKit.Info(1f, penetration: 2));
        // Kept from the freshly made shot, before the next line overwrites the mask, so the final
        // comparison is with the projectile's own layers.
        var layers = p.interactableLayers;
        p.interactableLayers = 1 << CharacterLayers.Player; // turned back by a reflection
        // Throwing first gives Release a flight to end; afterwards the damage info, penetration,
        // collider and IsAlive must all be back to their empty state.
        p.Throw(Vector3.UnitX, true);
        p.Release();
        Assert.Equal(layers, p.interactableLayers);
        Assert.Null(p.DamageInfo.AttackBalance);
        Assert.Equal(0f, p.DamageInfo.Damage);
        Assert.Equal(0, p.ProjectileInfo.Penetration);
        Assert.False(p.WeaponCollider!.Enabled);
        Assert.False(p.IsAlive);
    }

    /// <summary>
    /// An arrow is expected to strike the Player and Environment layers, a bolt Enemy and
    /// Environment. The life time is changed to 9 before the release, and Assert.Same proves that
    /// the checks run on that very instance, not on a new one with untouched defaults.
    /// </summary>
    [Theory]
    [InlineData(ProjectileTemplates.Arrow, (1 << CharacterLayers.Player) | (1 << RoomLayers.Environment))]
    [InlineData(ProjectileTemplates.Bolt, (1 << CharacterLayers.Enemy) | (1 << RoomLayers.Environment))]
    public void A_shipped_projectile_comes_back_from_its_pool_with_its_templates_layers_and_lifetime(string template, int layers)
    {
        using var kit = new ProjectileKit();
        var p = Game.Scripts.Core.Pools.GetObject<ProjectileController>(template, null)!;
        p.SetLifeTime(9f);
        p.Release();
        var again = Game.Scripts.Core.Pools.GetObject<ProjectileController>(template, null)!;
        Assert.Same(p, again);
        Assert.Equal(layers, again.interactableLayers);
        Assert.Equal(again.defaultMaxLifeTime, again.MaxLifeTime);
        Assert.False(again.WeaponCollider!.Enabled);
    }

    [Fact]
    public void The_trail_keeps_its_blade_positions_builds_its_quads_and_runs_out_one_step_after_stopping()
    {
        using var kit = new ProjectileKit();
        var o = new SceneObject("Sword");
        o.AddComponent<Body>();
        var weapon = o.AddComponent<MeleeWeaponController>();
        var ribbon = new SceneObject("Trail");
        ribbon.Transform.SetParent(o.Transform, false);
        var mesh = ribbon.AddComponent<MeshCollider>();
        mesh.IsTrigger = true;
        // Off from the start, so that the Enabled seen after the switch can only come from the
        // weapon turning its trail on.
        mesh.Enabled = false;
        var trail = ribbon.AddComponent<TrailCollider>();
        var tip = new SceneObject("Tip");
        var hilt = new SceneObject("Hilt");
        tip.Transform.SetParent(o.Transform, false);
        hilt.Transform.SetParent(o.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        trail.point1 = hilt.Transform;
        trail.point2 = tip.Transform;
        trail.meshCollider = mesh;
        weapon.trailCollider = trail;
        var steps = o.AddComponent<FixedSteps>();
        // A frame may pass without a fixed update, so this steps until the counter changes. The
        // limit of 10 frames keeps a stalled scene from looping forever.
        void Tick() { var n = steps.Count; for (int i = 0; i < 10 && steps.Count == n; i++) kit.Step(); }

        weapon.SetColliderEnabled(true);
        Assert.True(mesh.Enabled);
        // Six positions are three hilt and tip pairs, present as soon as the trail starts. Three
        // pairs bound two quads, each of two triangles, hence 2 x 2 x 3 = 12 indices below.
        // Vertices 2 and 3 occur in both quads, since neighbours share an edge.
        Assert.Equal(6, trail.Positions.Count);
        o.Transform.Rotation = MathX.Euler(0f, 40f, 0f);
        Tick();
        Assert.Equal(12, trail.Mesh!.Indices.Length);
        Assert.Equal([0, 1, 3, 0, 3, 2, 2, 3, 5, 2, 5, 4], trail.Mesh.Indices.Select(i => (int)i));
        // Version serves as the sign of a rebuild: equal after two steps at rest, higher once the
        // blade has turned again.
        var rested = trail.Mesh.Version;
        Tick();
        Tick(); // a blade at rest leaves the ribbon as it was
        Assert.Equal(rested, trail.Mesh.Version);

        // Stopping is not immediate. The first fixed step after it still sweeps the turn to 80
        // degrees, with the mesh enabled; the second disables the collider and drops the mesh.
        weapon.SetColliderEnabled(false);
        o.Transform.Rotation = MathX.Euler(0f, 80f, 0f);
        Tick();
        Assert.True(mesh.Enabled);
        Assert.True(trail.Mesh.Version > rested);
        Tick();
        Assert.False(mesh.Enabled);
        Assert.False(trail.IsMeshCreated);
    }
}

public class ProjectileAllocationTests
{
    [Fact]
    public void Three_hundred_projectiles_flying_and_hitting_allocate_nothing_per_frame()
    {
        using var kit = new ProjectileKit();
        var range = ProjectileRange.Build(kit.Kit.Arena, 300);
        foreach (var t in range.Targets) kit.Watch(t);
        kit.Step(1200); // warm: pools, trigger pairs, grid cells and lists at their size
        var live = new List<Game.Scripts.Characters.Weapon.ProjectileController>();
        SceneObject.FindAll(live);
        Assert.InRange(range.Alive, 290, 300); // the frame's hits went back to the pool after its throws
        Assert.Equal(range.Alive, live.Count(p => p.IsAlive));
        Assert.True(live.Count(p => p.IsInFly) > 260);
        // Taken just before the measured steps. The growth checked at the end shows that bolts
        // were landing meanwhile, since an idle range would also allocate nothing.
        var hitsBefore = range.Targets.Sum(kit.Hits);
        var bytes = AllocationProbe.MinOver(() => kit.Step(120));
        Assert.Equal(0, bytes);
        Assert.True(range.Targets.Sum(kit.Hits) - hitsBefore > 150, "the bolts hit their targets");
    }
}

public class ArcherAllocationTests
{
    [Fact]
    public void An_archer_shooting_again_and_again_allocates_nothing_per_shot()
    {
        using var kit = new ProjectileKit();
        var archer = kit.Kit.Spawn("Enemy_Archer", 0f, 0f);
        var hero = kit.Watch(kit.Kit.Spawn("Hero", 0f, 6f));
        // With both brains off, the shots come from Volley alone, and the target fields below have
        // to be filled by hand.
        archer.BrainTasksManager.Enabled = false;
        hero.BrainTasksManager.Enabled = false;
        archer.nearestTarget.character = hero;
        archer.nearestTarget.aimingPosition = hero.Transform.Position;
        archer.nearestTarget.distance = 6f;
        void Volley()
        {
            for (int i = 0; i < 4; i++)
            {
                archer.SkillsManager.TryUseSkill(Game.Scripts.Balance.Characters.Skills.SkillId.ProjectileAttack);
                kit.Step(150);
                // Refilled after each shot so the hero outlives the warm-up and every measured
                // volley.
                hero.StatsController.SetCurrentHealth(hero.StatsController.GetStatValue(Game.Scripts.Characters.Stats.StatId.Health));
            }
        }
        Volley();
        var before = kit.Hits(hero);
        Assert.Equal(0, AllocationProbe.MinOver(Volley));
        Assert.True(kit.Hits(hero) > before, "the arrows hit");
    }
}
