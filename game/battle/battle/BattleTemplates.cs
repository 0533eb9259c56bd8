using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Vellum.Tools.Pool;

namespace Game.Scripts.Battle;

/// <summary>A flat glowing ring on the floor that swells and goes back to its pool when its time is up.</summary>
public sealed class SpawnRingFx : PoolableBehaviour
{
    public float lifetime = 0.6f;
    public float startScale = 0.4f, endScale = 1.4f;

    float _age;

    protected override void OnEnable()
    {
        base.OnEnable();
        _age = 0f;
        Transform.LocalScale = new Vector3(startScale, 1f, startScale);
    }

    protected override void OnUpdate()
    {
        _age += Time.DeltaTime;
        var t = MathF.Min(1f, _age / lifetime);
        var s = startScale + (endScale - startScale) * t;
        Transform.LocalScale = new Vector3(s, 1f, s);
        if (_age >= lifetime) Release();
    }

    protected override void OnRelease() => _age = 0f;
}

/// <summary>The battle's own object templates: the enemies' preparing and spawn effects.</summary>
public static class BattleTemplates
{
    public const string EnemyPreparingFx = "Fx_EnemyPreparing", EnemySpawnFx = "Fx_EnemySpawn";

    public static void Register()
    {
        Templates.Register(EnemyPreparingFx, () => Ring(EnemyPreparingFx, new Color(0.9f, 0.25f, 0.2f), 0.6f, 0.3f, 1.2f));
        Templates.Register(EnemySpawnFx, () => Ring(EnemySpawnFx, new Color(1f, 0.7f, 0.3f), 0.35f, 1f, 1.8f));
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
