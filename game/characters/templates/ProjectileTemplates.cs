/*
 * Registers builders for the arrow, fireball and hero shots, each of which assembles a controller,
 * a trigger collider and simple shapes. Most builders call Projectile to add the controller and
 * collider, set that controller's own fields, then add the look with CharacterTemplates.Part or
 * Glow. The collider is built disabled; ProjectileController turns it on in Throw and off again at
 * the hit that stops the flight. Throw also turns the object to face its velocity, so the shapes
 * are laid out with +Z as the front. The orbiting blade is wired by hand, because its collider
 * belongs on a child object.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Characters.Weapon;
using Game.Scripts.Rooms;

namespace Game.Scripts.Characters.Templates;

/// <summary>
/// The projectiles' object templates: the archers' arrow, the hero's glowing bolt and the fireball. Enemy shots react
/// to the hero and the room's walls, the hero's to enemies and walls; the bolt watches the ground for its pick-up.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// Arrow reuses the name declared in CharacterTemplates, so code using either constant asks for
    /// the same template.
    /// </summary>
    public const string Arrow = CharacterTemplates.Arrow, Bolt = "Projectile_Bolt", Fireball = "Projectile_Fireball";
    /// <summary>The hero's other shots, which perks swap in: a fan of bolts, a lobbed flask, a boulder, a homing shard, orbiting blades.</summary>
    public const string BoltVolley = "Projectile_BoltVolley", FireFlask = "Projectile_FireFlask", Boulder = "Projectile_Boulder",
        Shard = "Projectile_Shard", Pebble = "Projectile_Pebble", OrbitBlade = "Projectile_OrbitBlade";

    /// <summary>
    /// Layer constants are bit positions, so each is shifted into a mask bit before being combined.
    /// Both masks include the room's walls; they differ only in whether the hero or the enemies can
    /// be struck.
    /// </summary>
    const int EnemyShotLayers = (1 << CharacterLayers.Player) | (1 << RoomLayers.Environment);
    const int HeroShotLayers = (1 << CharacterLayers.Enemy) | (1 << RoomLayers.Environment);

    static readonly Color Wood = new(0.45f, 0.29f, 0.16f);
    static readonly Color Steel = new(0.86f, 0.89f, 0.95f);
    static readonly Color Feather = new(0.9f, 0.2f, 0.15f);

    /// <summary>
    /// Filled in separately from Register, so a new projectile has to be added to both.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [Arrow, Bolt, Fireball, BoltVolley, FireFlask, Boulder, Shard, Pebble, OrbitBlade];

    public static void Register()
    {
        Engine.Scenes.Templates.Register(Arrow, () => CharacterTemplates.Built(BuildArrow));
        Engine.Scenes.Templates.Register(Bolt, () => CharacterTemplates.Built(BuildBolt));
        Engine.Scenes.Templates.Register(Fireball, () => CharacterTemplates.Built(BuildFireball));
        Engine.Scenes.Templates.Register(BoltVolley, () => CharacterTemplates.Built(BuildBoltVolley));
        Engine.Scenes.Templates.Register(FireFlask, () => CharacterTemplates.Built(BuildFireFlask));
        Engine.Scenes.Templates.Register(Boulder, () => CharacterTemplates.Built(BuildBoulder));
        Engine.Scenes.Templates.Register(Shard, () => CharacterTemplates.Built(BuildShard));
        Engine.Scenes.Templates.Register(Pebble, () => CharacterTemplates.Built(BuildPebble));
        Engine.Scenes.Templates.Register(OrbitBlade, () => CharacterTemplates.Built(BuildOrbitBlade));
    }

    /// <summary>
    /// Adds the controller and a trigger sphere centred on the object, and links the two. T must
    /// derive from ProjectileController; the typed result lets a builder go on to set fields that
    /// only its kind of projectile has.
    /// </summary>
    static T Projectile<T>(SceneObject o, float radius, int layers) where T : ProjectileController, new()
    {
        var p = o.AddComponent<T>();
        var hit = o.AddComponent<SphereCollider>();
        hit.IsTrigger = true;
        hit.Radius = radius;
        // ProjectileController.OnCreate disables the collider only if weaponCollider is already
        // assigned, so it is switched off here too. Left on, it could touch things before the
        // projectile is thrown.
        hit.Enabled = false;
        p.weaponCollider = hit;
        p.interactableLayers = layers;
        return p;
    }

    /// <summary>
    /// Adds an unlit part that casts no shadow, so it reads as a light source. It takes no
    /// rotation; a part that must be turned has to go through CharacterTemplates.Part.
    /// </summary>
    static MeshRenderer Glow(SceneObject o, PrimitiveKind kind, Color color, Vector3 size, Vector3 centre = default)
    {
        var r = CharacterTemplates.Part(o, kind, color, size, centre, unlit: true);
        r.CastShadows = false;
        return r;
    }

    /// <summary>A long shaft with a steel head and red fletching, big enough to read from the room camera.</summary>
    static SceneObject BuildArrow(SceneObject o)
    {
        o.Name = Arrow;
        // The 0.25 trigger radius is much wider than the 0.06 shaft, so a near miss by the visible
        // arrow still counts as a hit. spendPenetrationLayer stays at 0, so no layer is set to
        // absorb a hit.
        Projectile<ProjectileController>(o, 0.25f, EnemyShotLayers);
        CharacterTemplates.Part(o, PrimitiveKind.Cube, Wood, new(0.06f, 0.06f, 1.0f), Vector3.Zero);
        CharacterTemplates.Part(o, PrimitiveKind.Cone, Steel, new(0.16f, 0.24f, 0.16f), new(0f, 0f, 0.58f), new(90f, 0f, 0f));
        // Two thin vanes share one centre, one flat in X and the other flat in Y, and form a cross
        // when seen from behind.
        CharacterTemplates.Part(o, PrimitiveKind.Cube, Feather, new(0.02f, 0.2f, 0.24f), new(0f, 0f, -0.42f));
        CharacterTemplates.Part(o, PrimitiveKind.Cube, Feather, new(0.2f, 0.02f, 0.24f), new(0f, 0f, -0.42f));
        return o;
    }

    /// <summary>The hero's bolt: a bright blue core in a pale halo, stretched along its flight.</summary>
    static SceneObject BuildBolt(SceneObject o)
    {
        o.Name = Bolt;
        var p = Projectile<ProjectileController>(o, 0.3f, HeroShotLayers);
        // Only enemies spend penetration; a wall stops the bolt however much is left. With a
        // penetration of 1, the first enemy takes the count to 0 and the bolt flies on, and the
        // second enemy stops it.
        p.spendPenetrationLayer = 1 << CharacterLayers.Enemy;
        // Makes the controller probe for walkable ground below as the bolt moves. The last point
        // found is kept in LastNavMeshPos, and 2 seconds in a row without ground release the bolt.
        p.trackPositionOnNavMesh = true;
        Glow(o, PrimitiveKind.Sphere, new Color(0.85f, 0.97f, 1f), new(0.16f, 0.16f, 0.7f));
        // The halo is wider than the core but shorter and set back, so the core's pale tip shows
        // in front: the core reaches about z = 0.35, the halo 0.15.
        Glow(o, PrimitiveKind.Sphere, new Color(0.3f, 0.75f, 1f), new(0.32f, 0.32f, 0.5f), new(0f, 0f, -0.1f));
        Glow(o, PrimitiveKind.Cone, new Color(0.2f, 0.5f, 1f), new(0.22f, 0.8f, 0.22f), new(0f, 0f, -0.6f));
        return o;
    }

    /// <summary>A yellow-white core inside an orange ball with a dark red tail.</summary>
    static SceneObject BuildFireball(SceneObject o)
    {
        o.Name = Fireball;
        Projectile<ProjectileController>(o, 0.45f, EnemyShotLayers);
        // The core is set forward so that it breaks through the orange ball: its front is near z =
        // 0.38 and the ball's near 0.30. Centred, it would be hidden inside.
        Glow(o, PrimitiveKind.Sphere, new Color(1f, 0.95f, 0.6f), new(0.4f, 0.4f, 0.4f), new(0f, 0f, 0.18f));
        Glow(o, PrimitiveKind.Sphere, new Color(1f, 0.5f, 0.1f), new(0.7f, 0.7f, 0.7f), new(0f, 0f, -0.05f));
        Glow(o, PrimitiveKind.Cone, new Color(0.75f, 0.15f, 0.05f), new(0.5f, 0.9f, 0.5f), new(0f, 0f, -0.6f));
        return o;
    }

    /// <summary>
    /// Repeats the shapes and numbers of BuildBolt so that the middle bolt of a volley matches the
    /// plain bolts beside it. A change to one look has to be made in the other as well.
    /// </summary>
    static void BoltLook(SceneObject o)
    {
        Glow(o, PrimitiveKind.Sphere, new Color(0.85f, 0.97f, 1f), new(0.16f, 0.16f, 0.7f));
        Glow(o, PrimitiveKind.Sphere, new Color(0.3f, 0.75f, 1f), new(0.32f, 0.32f, 0.5f), new(0f, 0f, -0.1f));
        Glow(o, PrimitiveKind.Cone, new Color(0.2f, 0.5f, 1f), new(0.22f, 0.8f, 0.22f), new(0f, 0f, -0.6f));
    }

    /// <summary>The middle bolt of a fan: it throws two plain bolts beside itself.</summary>
    static SceneObject BuildBoltVolley(SceneObject o)
    {
        o.Name = BoltVolley;
        var p = Projectile<MultiShotProjectileController>(o, 0.3f, HeroShotLayers);
        // The side bolts are requested by template name, so they carry the settings made in
        // BuildBolt rather than those made here. The count leaves out this bolt: 1 + 2 makes a fan
        // of three.
        p.additionalProjectileTemplate = Bolt;
        p.additionalProjectilesCount = 2;
        p.coneAngle = 30f;
        p.spendPenetrationLayer = 1 << CharacterLayers.Enemy;
        BoltLook(o);
        return o;
    }

    /// <summary>A red flask lobbed high onto the target's spot.</summary>
    static SceneObject BuildFireFlask(SceneObject o)
    {
        o.Name = FireFlask;
        var p = Projectile<CartoonParabolicProjectileController>(o, 0.35f, HeroShotLayers | (1 << RoomLayers.Environment));
        p.trajectoryHeight = 2.5f;
        p.timeInAir = 0.8f;
        // The lifetime outlasts the 0.8 seconds in the air by 0.05, so the flask has time to land
        // before it runs out. Change timeInAir and this together.
        p.defaultMaxLifeTime = 0.85f;
        CharacterTemplates.Part(o, PrimitiveKind.Sphere, new Color(0.85f, 0.2f, 0.1f), new(0.35f, 0.35f, 0.35f), Vector3.Zero);
        CharacterTemplates.Part(o, PrimitiveKind.Cylinder, new Color(0.9f, 0.8f, 0.6f), new(0.12f, 0.2f, 0.12f), new(0f, 0.22f, 0f));
        Glow(o, PrimitiveKind.Sphere, new Color(1f, 0.6f, 0.1f), new(0.2f, 0.2f, 0.2f), new(0f, 0.05f, 0f));
        return o;
    }

    /// <summary>A grey boulder on a real ballistic arc.</summary>
    static SceneObject BuildBoulder(SceneObject o)
    {
        o.Name = Boulder;
        var p = Projectile<ParabolicProjectileController>(o, 0.45f, HeroShotLayers);
        p.minDistanceForLongTrajectory = 100f;
        CharacterTemplates.Part(o, PrimitiveKind.Sphere, new Color(0.5f, 0.47f, 0.42f), new(0.6f, 0.55f, 0.6f), Vector3.Zero);
        CharacterTemplates.Part(o, PrimitiveKind.Cube, new Color(0.38f, 0.35f, 0.32f), new(0.35f, 0.3f, 0.35f), new(0.15f, 0.15f, 0f), new(20f, 30f, 10f));
        return o;
    }

    /// <summary>A splinter of the boulder, thrown flat.</summary>
    static SceneObject BuildPebble(SceneObject o)
    {
        o.Name = Pebble;
        // Replaces the default of 4 seconds to keep splinters short-ranged: at a speed of 10, one
        // covers about 6 units before its timeout actions run and it is released.
        Projectile<ProjectileController>(o, 0.25f, HeroShotLayers).defaultMaxLifeTime = 0.6f;
        CharacterTemplates.Part(o, PrimitiveKind.Cube, new Color(0.55f, 0.5f, 0.45f), new(0.22f, 0.2f, 0.26f), Vector3.Zero, new(15f, 40f, 0f));
        return o;
    }

    /// <summary>A pale ice shard that turns after its target.</summary>
    static SceneObject BuildShard(SceneObject o)
    {
        o.Name = Shard;
        var p = Projectile<TargetAimingProjectileController>(o, 0.3f, HeroShotLayers);
        p.maxAngularSpeed = 220f;
        p.maxGForce = 60f;
        // Uses Part directly because the cone must be turned to point along +Z and Glow takes no
        // angle. It is unlit like a glow, but its shadow setting is left as Part made it.
        CharacterTemplates.Part(o, PrimitiveKind.Cone, new Color(0.75f, 0.95f, 1f), new(0.2f, 0.7f, 0.2f), Vector3.Zero, new(90f, 0f, 0f), unlit: true);
        Glow(o, PrimitiveKind.Cube, new Color(0.4f, 0.8f, 1f), new(0.12f, 0.12f, 0.5f), new(0f, 0f, -0.3f));
        return o;
    }

    /// <summary>A spinning blade that circles the hero until it strikes.</summary>
    static SceneObject BuildOrbitBlade(SceneObject o)
    {
        o.Name = OrbitBlade;
        o.AddComponent<Body>();
        // Does by hand what Projectile does elsewhere, since that helper would put the collider on
        // this root object. The rotator and follow components stay on the root, and the controller
        // is given references to both.
        var p = o.AddComponent<RotatingProjectileController>();
        p.interactableLayers = HeroShotLayers;
        p.rotator = o.AddComponent<ProjectileRotator>();
        p.rotator.radius = 1.6f;
        p.rotator.rotationSpeed = 0.8f;
        p.followTarget = o.AddComponent<Vellum.Tools.Components.FollowTarget>();
        var blade = new SceneObject("Blade");
        // Passing false keeps the blade's local placement, so it starts exactly at the root's
        // origin and moves with it.
        blade.Transform.SetParent(o.Transform, false);
        var hit = blade.AddComponent<SphereCollider>();
        hit.IsTrigger = true;
        hit.Radius = 0.45f;
        // The trigger is raised by 1 to the height at which the blade's shapes are drawn; move one
        // and the other has to follow, or hits will not match what is seen.
        hit.Center = new Vector3(0f, 1f, 0f);
        hit.Enabled = false;
        p.weaponCollider = hit;
        // Two equal bars turned 45 degrees either way about Y cross at right angles, making a flat
        // four-pointed blade.
        CharacterTemplates.Part(blade, PrimitiveKind.Cube, Steel, new(0.7f, 0.05f, 0.16f), new(0f, 1f, 0f), new(0f, 45f, 0f));
        CharacterTemplates.Part(blade, PrimitiveKind.Cube, Steel, new(0.7f, 0.05f, 0.16f), new(0f, 1f, 0f), new(0f, -45f, 0f));
        Glow(blade, PrimitiveKind.Sphere, new Color(0.7f, 1f, 0.8f), new(0.2f, 0.2f, 0.2f), new(0f, 1f, 0f));
        return o;
    }
}
