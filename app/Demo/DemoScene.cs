using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.App.Demo;

/// <summary>The scene the game opens with until the start-up sequence takes over: a lit yard with a slowly orbiting camera.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        var world = RenderWorld.Current;
        world.AmbientSky = new Color(0.55f, 0.62f, 0.75f);
        world.AmbientEquator = new Color(0.38f, 0.38f, 0.42f);
        world.AmbientGround = new Color(0.22f, 0.2f, 0.18f);
        world.FogColor = new Color(0.13f, 0.15f, 0.2f);
        world.FogDensity = 0.015f;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.9f;
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);

        Shape("Ground", PrimitiveKind.Cube, new Vector3(0, -0.25f, 0), new Vector3(24, 0.5f, 24), new Color(0.32f, 0.36f, 0.3f));
        Shape("Crate", PrimitiveKind.Cube, new Vector3(-3, 0.75f, 1), new Vector3(1.5f), new Color(0.72f, 0.5f, 0.28f)).Transform.Rotation = MathX.Euler(0, 20, 0);
        Shape("Orb", PrimitiveKind.Sphere, new Vector3(2.5f, 1f, -1), new Vector3(2f), new Color(0.3f, 0.55f, 0.9f));
        Shape("Pillar", PrimitiveKind.Cylinder, new Vector3(0, 1.5f, 4), new Vector3(1f, 1.5f, 1f), new Color(0.75f, 0.74f, 0.7f));
        Shape("Capsule", PrimitiveKind.Capsule, new Vector3(-1.5f, 1f, -3.5f), new Vector3(1f), new Color(0.85f, 0.35f, 0.3f));
        Shape("Cone", PrimitiveKind.Cone, new Vector3(4.5f, 0.75f, 3), new Vector3(1.5f), new Color(0.9f, 0.75f, 0.25f));

        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(0, 2.5f, 0);
        var pl = lamp.AddComponent<Light>();
        pl.Kind = LightKind.Point; pl.Color = new Color(1f, 0.6f, 0.3f); pl.Intensity = 1.2f; pl.Range = 7f;

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.AddComponent<OrbitCamera>();
        UiDemo.Build();
    }

    static SceneObject Shape(string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.Material = new Material(color, name);
        return o;
    }
}

/// <summary>Circles the origin slowly, looking at it.</summary>
public sealed class OrbitCamera : Behaviour
{
    public float Radius { get; set; } = 12f;
    public float Height { get; set; } = 6f;
    public float DegreesPerSecond { get; set; } = 12f;
    float _angle = 200f;

    protected override void OnStart() => Place();

    protected override void OnUpdate()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        Place();
    }

    void Place()
    {
        var a = _angle * MathX.Deg2Rad;
        Transform.Position = new Vector3(MathF.Cos(a) * Radius, Height, MathF.Sin(a) * Radius);
        Transform.LookAt(new Vector3(0, 1f, 0));
    }
}
