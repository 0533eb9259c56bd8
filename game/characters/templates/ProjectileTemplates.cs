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
    public const string Arrow = CharacterTemplates.Arrow, Bolt = "Projectile_Bolt", Fireball = "Projectile_Fireball";

    const int EnemyShotLayers = (1 << CharacterLayers.Player) | (1 << RoomLayers.Environment);
    const int HeroShotLayers = (1 << CharacterLayers.Enemy) | (1 << RoomLayers.Environment);

    static readonly Color Wood = new(0.45f, 0.29f, 0.16f);
    static readonly Color Steel = new(0.86f, 0.89f, 0.95f);
    static readonly Color Feather = new(0.9f, 0.2f, 0.15f);

    public static IReadOnlyList<string> Names { get; } = [Arrow, Bolt, Fireball];

    public static void Register()
    {
        Engine.Scenes.Templates.Register(Arrow, () => CharacterTemplates.Built(BuildArrow));
        Engine.Scenes.Templates.Register(Bolt, () => CharacterTemplates.Built(BuildBolt));
        Engine.Scenes.Templates.Register(Fireball, () => CharacterTemplates.Built(BuildFireball));
    }

    static T Projectile<T>(SceneObject o, float radius, int layers) where T : ProjectileController, new()
    {
        var p = o.AddComponent<T>();
        var hit = o.AddComponent<SphereCollider>();
        hit.IsTrigger = true;
        hit.Radius = radius;
        hit.Enabled = false;
        p.weaponCollider = hit;
        p.interactableLayers = layers;
        return p;
    }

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
        Projectile<ProjectileController>(o, 0.25f, EnemyShotLayers);
        CharacterTemplates.Part(o, PrimitiveKind.Cube, Wood, new(0.06f, 0.06f, 1.0f), Vector3.Zero);
        CharacterTemplates.Part(o, PrimitiveKind.Cone, Steel, new(0.16f, 0.24f, 0.16f), new(0f, 0f, 0.58f), new(90f, 0f, 0f));
        CharacterTemplates.Part(o, PrimitiveKind.Cube, Feather, new(0.02f, 0.2f, 0.24f), new(0f, 0f, -0.42f));
        CharacterTemplates.Part(o, PrimitiveKind.Cube, Feather, new(0.2f, 0.02f, 0.24f), new(0f, 0f, -0.42f));
        return o;
    }

    /// <summary>The hero's bolt: a bright blue core in a pale halo, stretched along its flight.</summary>
    static SceneObject BuildBolt(SceneObject o)
    {
        o.Name = Bolt;
        var p = Projectile<ProjectileController>(o, 0.3f, HeroShotLayers);
        p.spendPenetrationLayer = 1 << CharacterLayers.Enemy;
        p.trackPositionOnNavMesh = true;
        Glow(o, PrimitiveKind.Sphere, new Color(0.85f, 0.97f, 1f), new(0.16f, 0.16f, 0.7f));
        Glow(o, PrimitiveKind.Sphere, new Color(0.3f, 0.75f, 1f), new(0.32f, 0.32f, 0.5f), new(0f, 0f, -0.1f));
        Glow(o, PrimitiveKind.Cone, new Color(0.2f, 0.5f, 1f), new(0.22f, 0.8f, 0.22f), new(0f, 0f, -0.6f));
        return o;
    }

    /// <summary>A yellow-white core inside an orange ball with a dark red tail.</summary>
    static SceneObject BuildFireball(SceneObject o)
    {
        o.Name = Fireball;
        Projectile<ProjectileController>(o, 0.45f, EnemyShotLayers);
        Glow(o, PrimitiveKind.Sphere, new Color(1f, 0.95f, 0.6f), new(0.4f, 0.4f, 0.4f), new(0f, 0f, 0.18f));
        Glow(o, PrimitiveKind.Sphere, new Color(1f, 0.5f, 0.1f), new(0.7f, 0.7f, 0.7f), new(0f, 0f, -0.05f));
        Glow(o, PrimitiveKind.Cone, new Color(0.75f, 0.15f, 0.05f), new(0.5f, 0.9f, 0.5f), new(0f, 0f, -0.6f));
        return o;
    }
}
