using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;

namespace Game.Scripts.Battle;

/// <summary>A flat glowing ring on the floor that swells and goes back to its pool when its time is up.</summary>
public sealed class SpawnRingFx : TimeLimitedObject
{
    public float startScale = 0.4f, endScale = 1.4f;

    float _age;

    public SpawnRingFx() => lifetime = 0.6f;

    protected override void OnEnable()
    {
        base.OnEnable();
        _age = 0f;
        Transform.LocalScale = new Vector3(startScale, 1f, startScale);
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        var t = lifetime > 0f ? MathF.Min(1f, _age / lifetime) : 1f;
        var s = startScale + (endScale - startScale) * t;
        Transform.LocalScale = new Vector3(s, 1f, s);
        base.OnUpdate();
    }
}

/// <summary>
/// The marker on the enemy the hero aims at: four arrows on the floor round its feet pointing in and one over its
/// head pointing down, sized to the enemy's body and gently bobbing.
/// </summary>
public sealed class TargetMarker : FollowTarget
{
    public Transform? feet, head;
    public float bobHeight = 0.12f, bobSpeed = 5f;

    Transform? _fitted;
    float _headY;

    public override void UpdatePosition()
    {
        if (target != _fitted) Fit();
        base.UpdatePosition();
        if (head == null) return;
        var p = head.LocalPosition;
        p.Y = _headY + bobHeight * (0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * bobSpeed));
        head.LocalPosition = p;
    }

    void Fit()
    {
        _fitted = target;
        var agent = target?.Owner.GetComponent<Engine.Navigation.NavAgent>();
        var radius = agent?.Radius ?? 0.5f;
        if (feet != null) feet.LocalScale = new Vector3(radius / 0.5f, 1f, radius / 0.5f);
        _headY = (agent?.Height ?? 2f) + 0.8f;
    }
}

/// <summary>The battle's own object templates: the enemies' and wave obstacles' preparing and spawn effects, the target marker.</summary>
public static class BattleTemplates
{
    public const string EnemyPreparingFx = "Fx_EnemyPreparing", EnemySpawnFx = "Fx_EnemySpawn", TargetMarker = "Fx_TargetMarker";
    public const string ObstaclePreparingFx = "Fx_ObstaclePreparing", ObstacleSpawnFx = "Fx_ObstacleSpawn";

    public static void Register()
    {
        Templates.Register(EnemyPreparingFx, () => Ring(EnemyPreparingFx, new Color(0.9f, 0.25f, 0.2f), 0.4f, 0.3f, 1.2f));
        Templates.Register(EnemySpawnFx, () => Ring(EnemySpawnFx, new Color(1f, 0.7f, 0.3f), 0.35f, 1f, 1.8f));
        // Stone-grey and dust-pale: a trap rising out of the floor, told apart from a foe coming.
        Templates.Register(ObstaclePreparingFx, () => Ring(ObstaclePreparingFx, new Color(0.55f, 0.6f, 0.7f), 0.4f, 0.4f, 1.4f));
        Templates.Register(ObstacleSpawnFx, () => Ring(ObstacleSpawnFx, new Color(0.85f, 0.82f, 0.72f), 0.3f, 1f, 1.8f));
        Templates.Register(TargetMarker, BuildTargetMarker);
    }

    static SceneObject BuildTargetMarker()
    {
        var color = new Color(1f, 0.32f, 0.18f);
        var material = new Material(color, TargetMarker) { Unlit = true };
        var o = new SceneObject(TargetMarker);
        o.SetActive(false);
        var marker = o.AddComponent<TargetMarker>();
        var feet = new SceneObject("Feet");
        feet.Transform.SetParent(o.Transform, false);
        for (int i = 0; i < 4; i++)
        {
            // Lying flat at 0.85 from the centre, the tip turned to the enemy.
            var yaw = Matrix4x4.CreateRotationY(MathF.PI * 0.5f * i + MathF.PI * 0.25f);
            var flat = Matrix4x4.CreateScale(0.34f, 0.44f, 0.08f) * Matrix4x4.CreateRotationX(-MathF.PI * 0.5f)
                * Matrix4x4.CreateTranslation(0f, 0.06f, 0.95f) * yaw;
            Arrow(feet, "Arrow " + i, material, flat);
        }
        var head = new SceneObject("Head");
        head.Transform.SetParent(o.Transform, false);
        Arrow(head, "Pointer", material, Matrix4x4.CreateScale(0.32f, 0.4f, 0.32f) * Matrix4x4.CreateRotationX(MathF.PI));
        marker.feet = feet.Transform;
        marker.head = head.Transform;
        return o;
    }

    static void Arrow(SceneObject parent, string name, Material material, Matrix4x4 offset)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Cone;
        r.CastShadows = false;
        r.Material = material;
        r.LocalOffset = offset;
    }

    static SceneObject Ring(string name, Color color, float lifetime, float from, float to)
    {
        var o = new SceneObject(name);
        var fx = o.AddComponent<SpawnRingFx>();
        fx.lifetime = lifetime;
        fx.startScale = from;
        fx.endScale = to;
        var disc = new SceneObject("Ring");
        disc.Transform.SetParent(o.Transform, false);
        disc.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        disc.Transform.LocalScale = new Vector3(1f, 0.02f, 1f);
        var r = disc.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Cylinder;
        r.CastShadows = false;
        r.Material = new Material(color, name) { Emission = color };
        return o;
    }
}
