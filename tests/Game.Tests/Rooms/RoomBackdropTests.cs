using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Utils;

namespace Game.Tests.Rooms;

/// <summary>The far backdrop under a room: its picture slides with the room camera, and the slide reaches the draw.</summary>
public sealed class RoomBackdropTests
{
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
}
