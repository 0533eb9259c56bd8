/*
 * Checks that the backdrop's texture offset comes from the main camera's ground position. The
 * theory builds a camera and a plane by hand and reads the offset after one step. The boss room
 * test loads a real scene through RunKit, moves the hero so that the camera follows, and traces
 * the offset from the material into the batch drawn for that camera. Expected repeats the formula,
 * so that test can compare against wherever the camera has come to rest.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Rooms.Layouts;
using Game.Scripts.Utils;

namespace Game.Tests.Rooms;

/// <summary>The far backdrop under a room: its picture slides with the room camera, and the slide reaches the draw.</summary>
public sealed class RoomBackdropTests
{
    /// <summary>
    /// Columns are camera x and z, the scale, the angle in degrees and the expected offset. In the
    /// fourth row (10, 0) times 0.05 is (0.5, 0), and a turn of 45 degrees makes both parts 0.5 x
    /// 0.7071 = 0.353553.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, -0.03f, 0f, -0.3f, 0f)]
    [InlineData(0f, 10f, -0.03f, 0f, 0f, -0.3f)]
    [InlineData(10f, 0f, -0.03f, 90f, 0f, -0.3f)]
    [InlineData(10f, 0f, 0.05f, 45f, 0.353553f, 0.353553f)]
    [InlineData(4f, -2f, 0f, 45f, 0f, 0f)]
    public void The_offset_is_the_camera_ground_position_scaled_and_turned(float x, float z, float mod, float angle, float u, float v)
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // The height of 7 is there to prove that it leaves no trace in the offset.
        camera.Transform.Position = new Vector3(x, 7f, z);
        var plane = new SceneObject("Backdrop");
        var renderer = plane.AddComponent<MeshRenderer>();
        renderer.Kind = PrimitiveKind.Plane;
        var parallax = plane.AddComponent<CameraParallax>();
        parallax.renderers = new[] { renderer };
        parallax.parallaxMod = mod;
        parallax.offsetAngle = angle;

        host.Step();

        Assert.Equal(u, renderer.Material.MainTextureOffset.X, 4);
        Assert.Equal(v, renderer.Material.MainTextureOffset.Y, 4);
    }

    [Fact]
    public void The_boss_arena_backdrop_follows_the_room_camera_into_the_draw()
    {
        using var kit = new RunKit();
        SceneManager.LoadSceneNow("Room_1_Boss");
        kit.Host.Step();
        var layout = RoomLayouts.Get("Room_1_Boss")!.Layout.backdrop!;
        var backdrop = SceneObject.Find("Backdrop")!;
        var renderer = backdrop.GetComponent<MeshRenderer>()!;
        var parallax = backdrop.GetComponent<CameraParallax>()!;
        Assert.Same(renderer, Assert.Single(parallax.renderers));
        Assert.Equal(layout.parallaxMod, parallax.parallaxMod);
        Assert.Equal(-layout.depth, backdrop.Transform.Position.Y);
        var picture = renderer.Material.MainTexture!;
        Assert.NotNull(picture);
        Assert.Equal(new Vector2(layout.size / layout.tileSize), renderer.Material.MainTextureScale);

        var camera = Core.RoomCamera!.MainCamera;
        var before = renderer.Material.MainTextureOffset;
        Assert.Equal(Expected(parallax, camera), before);

        // The hero walks across the arena; the camera follows and the picture slides after it.
        var hero = Core.Current.Room!.Player!;
        hero.Transform.Position += new Vector3(8f, 0f, 6f);
        // The wait lets the camera come to rest, because the comparison below allows a difference
        // of only 1e-3.
        kit.Host.Step(90);

        var after = renderer.Material.MainTextureOffset;
        Assert.True(Vector2.Distance(before, after) > 0.1f, $"the picture stayed at {after}");
        // The rig places the camera after the frame's late updates, so the slide is a frame behind a moving camera.
        Assert.True(Vector2.Distance(Expected(parallax, camera), after) < 1e-3f, $"{after} is not where the camera stands");
        var view = kit.Host.Renderer.Frame.ViewOf(camera)!;
        var drawn = Assert.Single(view.Batches.ToArray(), b => b.Texture == picture);
        Assert.Equal(new Vector4(renderer.Material.MainTextureScale, after.X, after.Y), drawn.UvTransform);
    }

    /// <summary>
    /// Camera z becomes the second picture axis before the turn about Z. At 90 degrees a camera x
    /// of 10 with scale -0.03 therefore ends up as -0.3 in Y.
    /// </summary>
    static Vector2 Expected(CameraParallax parallax, Camera camera)
    {
        var c = camera.Transform.Position;
        var v = Vector3.Transform(new Vector3(c.X, c.Z, 0f) * parallax.parallaxMod, MathX.AngleAxis(parallax.offsetAngle, Vector3.UnitZ));
        return new Vector2(v.X, v.Y);
    }
}
