using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.App.Demo;

/// <summary>
/// The scene the game opens with until the start-up sequence takes over: an arena with obstacles and a gap,
/// a rigged hero you can steer (WASD or stick; Space attacks, Shift dashes) who wanders when left alone,
/// other walkers, a trigger pad that flashes, a follow camera, music and the UI toolkit's demo canvas.
/// </summary>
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
        world.FogDensity = 0.012f;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.9f;
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);

        var arena = PhysicsNavDemo.Build(Vector3.Zero, walkers: 3, seed: 7);

        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = PhysicsNavDemo.Pad.Centre + new Vector3(0, 2.5f, 0);
        var pl = lamp.AddComponent<Light>();
        pl.Kind = LightKind.Point; pl.Color = new Color(1f, 0.6f, 0.3f); pl.Intensity = 1.2f; pl.Range = 7f;

        var hero = AnimationDemo.SpawnHero(new Vector3(-2f, 0f, -5f));
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f; capsule.Height = 1.8f; capsule.Center = new Vector3(0, 0.9f, 0);
        var agent = hero.AddComponent<Engine.Navigation.NavAgent>();
        agent.Radius = 0.4f; agent.Speed = 4f; agent.AngularSpeed = 720f;
        hero.AddComponent<DemoHero>();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(-2f, 9f, -13f);
        camObj.Transform.LookAt(hero.Transform.Position);
        CameraDemo.AddFollowCamera(cam, hero.Transform);

        UiDemo.Build();
        UiDemo.AddLanguageSwitch(AudioDemo.ToggleLanguage);
        UiDemo.AddAction("Window Button", "Open a window", WindowDemo.OpenTestWindow).Localize("demo.open_window");
        WindowDemo.OpenTestWindow();
        AudioDemo.PlayMusic();
        _ = arena;
    }
}
