using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Scenes;

namespace Game.Scripts.Hub;

/// <summary>The hub between runs. For now a lit stretch of ground under a camera; the buildings come later.</summary>
public static class HubScene
{
    public static void Register() => SceneManager.Register(SceneName.Hub, Build);

    static void Build(Scene scene)
    {
        var world = RenderWorld.Current;
        world.AmbientSky = new Color(0.58f, 0.64f, 0.74f);
        world.AmbientEquator = new Color(0.4f, 0.4f, 0.42f);
        world.AmbientGround = new Color(0.24f, 0.21f, 0.18f);
        world.FogColor = new Color(0.5f, 0.58f, 0.68f);
        world.FogDensity = 0.004f;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.84f);
        light.Intensity = 1f;
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);

        var ground = new SceneObject("Ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Kind = PrimitiveKind.Plane;
        renderer.Material = new Material(new Color(0.36f, 0.5f, 0.3f), "Hub Ground");
        ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.5f, 0.6f, 0.72f);
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0f, 14f, -20f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        cameraObject.AddComponent<Engine.Audio.AudioListener>();

        // No hero walks the hub yet: of the controls only the prompts of its things show.
        Templates.Instantiate(Game.Scripts.Input.PlayerControls.TemplateName).GetComponent<Game.Scripts.Input.PlayerControls>()!.ShowHeroControls(false);
        Templates.Instantiate(Game.Scripts.UI.Hud.GameHud.HubHudTemplate);
        HubRunStarter.Build(new Vector3(0f, 0f, 4f));
    }
}
