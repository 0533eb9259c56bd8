/*
 * Checks the quads that UI graphics hand to the renderer and how UiDrawList sorts them into
 * segments by canvas mode. The first test steps a scene holding three kinds of canvas, builds the
 * list from the current UiSystem and reads back its segments, depths and corners. The second asks
 * single graphics for their mesh directly, with no draw list between.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Render;

public class CanvasDrawingTests
{
    [Fact]
    public void World_canvases_carry_scene_depth_and_camera_canvases_their_camera()
    {
        using var ui = new UiScene();
        var cam = new SceneObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var tagObj = UiObject.Create("Tag");
        var world = tagObj.AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        tagObj.Rect.SizeDelta = new Vector2(100, 40);
        tagObj.Transform.Position = new Vector3(0, 0, 5);
        // At scale 0.01 the 100 by 40 canvas is 1 by 0.4 in the world, 15 units in front of the
        // camera.
        tagObj.Transform.LocalScale = new Vector3(0.01f);
        UiScene.Solid("Back", tagObj.Transform, 0, 0, 100, 40);
        var shade = ui.MakeCanvas("Shade", 0);
        shade.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        shade.WorldCamera = cam;
        UiObject.CreateStretched("Dark", shade.Transform).AddComponent<Image>().Color = new Color(0, 0, 0, 0.7f);
        UiScene.Solid("Hud", ui.Root, 0, 0, 50, 50);
        ui.Step();

        var list = new UiDrawList();
        list.Build(UiSystem.Current);

        var segs = list.Segments.ToArray();
        // Segments may be empty, so those are dropped before the order is compared: world first,
        // then camera, then overlay.
        Assert.Equal(new[] { CanvasRenderMode.WorldSpace, CanvasRenderMode.ScreenSpaceCamera, CanvasRenderMode.ScreenSpaceOverlay },
            segs.Where(s => s.Count > 0).Select(s => s.Mode).ToArray());
        var w = segs.First(s => s.Mode == CanvasRenderMode.WorldSpace);
        // No camera was set on this canvas; it falls back to the one tagged as main.
        Assert.Same(cam, w.Camera);
        var depth = list.DepthOf(w.Start);
        var expected = cam.WorldToDepth(new Vector3(0, 0, 5));
        Assert.Equal(expected, depth.X, 3);
        Assert.InRange(depth.X, 0f, 1f);
        // The camera canvas is laid out like an overlay: it covers the screen.
        var c = segs.First(s => s.Mode == CanvasRenderMode.ScreenSpaceCamera);
        Assert.Same(cam, c.Camera);
        // The first corner is the bottom left one, and y grows downwards, so it lies at 720 on a
        // screen 720 high.
        Assert.Equal(new Vector2(0, 720), list[c.Start].P0);
        Assert.Equal(Vector4.Zero, list.DepthOf(c.Start));
    }

    [Fact]
    public void Gradient_and_render_texture_images_build_their_quads()
    {
        using var ui = new UiScene();
        var g = UiScene.Box("G", ui.Root, 0, 0, 100, 20).Owner.AddComponent<GradientGraphic>();
        g.From = Color.Red; g.To = Color.Blue;
        var q = g.GetMesh()[0];
        Assert.Equal((Color.Red, Color.Red, Color.Blue, Color.Blue), (q.C0, q.C1, q.C2, q.C3));
        g.Direction = Axis.Vertical;
        q = g.GetMesh()[0];
        // Corners run from bottom left through top left and top right to bottom right. Along the
        // horizontal, 0 and 1 share the start colour; along the vertical, 0 and 3 do.
        Assert.Equal((Color.Red, Color.Blue, Color.Blue, Color.Red), (q.C0, q.C1, q.C2, q.C3));

        using var rt = new RenderTexture(64, 64);
        var raw = UiScene.Box("R", ui.Root, 0, 0, 64, 64).Owner.AddComponent<RawImage>();
        raw.Texture = rt;
        var p = raw.GetMesh()[0];
        Assert.Equal(rt.Id, p.TextureId);
        Assert.True(rt.Id < 0); // apart from UI textures
        Assert.Equal((Vector2.Zero, Vector2.One), (p.Uv0, p.Uv2)); // GL rows: bottom-left is v 0
        // The number stored in a quad leads back to the texture object itself.
        Assert.Same(rt, RenderTexture.Find(rt.Id));
    }
}
