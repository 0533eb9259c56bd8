/*
 * Checks how anchors, pivot, offsets and parent size decide a rect's place, and how canvas units
 * map to screen pixels. The rect tests work on a UiScene and mostly read results straight after a
 * write, because rects follow their parent without a layout step. The scaler tests make their own
 * headless host so that they can choose the screen size, and step it once before reading the
 * scale.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    // Parent rect: 400 x 200 centred on the canvas, so its corners are (-200,-100) and (200,100).
    [Theory]
    // anchorMin      anchorMax      pivot        anchoredPos  sizeDelta   => expected xMin, yMin, xMax, yMax (canvas units)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 50, 25)] // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, -190, -80, -90, -30)] // bottom-left corner, bottom-left pivot
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -20, 100, 50, 90, 30, 190, 80)] // top-right corner, top-right pivot
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0, 0, 100, 50, -200, 50, -100, 100)] // top-left
    [InlineData(1f, 0f, 1f, 0f, 0.5f, 0.5f, 0, 0, 100, 50, 150, -125, 250, -75)] // bottom-right anchor, centred pivot
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, -200, -100, 200, 100)] // stretch both
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, -190, -80, 190, 80)] // stretch with insets
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0, 10, -100, 30, -150, 10, 150, 40)] // stretch across, bottom pivot
    public void Anchors_and_pivots_place_the_rect(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sx, float sy, float xMin, float yMin, float xMax, float yMax)
    {
        using var s = new UiScene();
        var parent = UiScene.Box("Parent", s.Root, 0, 0, 400, 200);
        var child = UiObject.Create("Child", parent).Rect;
        child.Set(new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(posX, posY), new(sx, sy));
        // Size is the anchor span times the parent size, plus sizeDelta; the pivot sits at
        // anchoredPos from the anchor point, and the rect extends around it by the pivot's share.
        // In the last row the width is 400 - 100 = 300 and the height 30. The pivot is at (0, 10)
        // on the bottom edge, giving x -150 to 150 and y 10 to 40.
        var r = child.RectInCanvas;
        Assert.Equal(xMin, r.X, 3);
        Assert.Equal(yMin, r.Y, 3);
        Assert.Equal(xMax, r.XMax, 3);
        Assert.Equal(yMax, r.YMax, 3);
    }

    [Fact]
    public void Resizing_a_parent_moves_and_stretches_its_children_at_once()
    {
        using var s = new UiScene();
        var parent = UiScene.Box("Parent", s.Root, 0, 0, 400, 200);
        var stretched = UiObject.CreateStretched("Stretched", parent).Rect;
        // Anchor and pivot are both the parent's top-right corner, so Position is that corner
        // itself: half of 600 x 300 once the parent has grown.
        var corner = UiObject.Create("Corner", parent, new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(20, 20), new Vector2(1, 1)).Rect;
        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(600, 300), stretched.Rect.Size);
        Assert.Equal(new Vector3(300, 150, 0), corner.Position);
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors_keep_anchors()
    {
        using var s = new UiScene();
        var parent = UiScene.Box("Parent", s.Root, 0, 0, 400, 200);
        var rt = UiObject.CreateStretched("R", parent).Rect;
        // The offsets move the lower-left corner in by (10, 20) and the upper-right one by (30,
        // 40), so 400 x 200 shrinks to 360 x 140.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(360, 140), rt.Rect.Size);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        // The anchors still span the parent's 400, so a width of 100 has to be reached through a
        // negative size delta of -300, not by moving the anchors.
        rt.SetSizeWithCurrentAnchors(Axis.Horizontal, 100);
        Assert.Equal(100, rt.Rect.Width, 3);
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);
    }

    [Fact]
    public void Writing_the_plain_position_moves_the_anchored_position()
    {
        using var s = new UiScene();
        var rt = UiScene.Box("R", s.Root, 0, 0, 50, 50);
        // The box is anchored to the centre of its parent, which lies at the world origin, so
        // local, world and anchored positions are the same numbers here.
        rt.LocalPosition = new Vector3(30, -20, 0);
        Assert.Equal(new Vector2(30, -20), rt.AnchoredPosition);
        rt.Position = new Vector3(100, 100, 0);
        Assert.Equal(new Vector2(100, 100), rt.AnchoredPosition);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values_as_asked()
    {
        using var s = new UiScene();
        var a = UiScene.Box("A", s.Root, -300, 0, 200, 200);
        var b = UiScene.Box("B", s.Root, 300, 0, 200, 200);
        var child = UiScene.Box("Child", a, 20, 0, 10, 10);
        child.SetParent(b, worldPositionStays: true);
        // The child stood at -300 + 20 = -280. To stay there under B, whose centre is at 300, its
        // anchored position becomes -280 - 300 = -580.
        Assert.Equal(new Vector3(-280, 0, 0), child.Position);
        Assert.Equal(new Vector2(-580, 0), child.AnchoredPosition);
        // This time the local value is kept, so the child jumps to -300 - 580 = -880.
        child.SetParent(a, worldPositionStays: false);
        Assert.Equal(new Vector2(-580, 0), child.AnchoredPosition);
        Assert.Equal(new Vector3(-880, 0, 0), child.Position);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1280f / 1920f)]
    [InlineData(1280, 720, 1f, 720f / 1080f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1080, 1920, 0f, 0.5625f)] // portrait matched by width
    [InlineData(1080, 1920, 1f, 1920f / 1080f)]
    public void Canvas_scaler_matches_width_or_height(int w, int h, float match, float expected)
    {
        using var host = new Engine.Hosting.HeadlessHost(width: w, height: h);
        var o = UiObject.Create("C");
        var c = o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        host.Step();
        // Match 0 takes the width ratio to 1920 and match 1 the height ratio to 1080. In the 0.5
        // case both ratios are 1, so the blend is 1 as well.
        Assert.Equal(expected, c.ScaleFactor, 4);
        // The canvas measures the screen divided by the scale: 1280 pixels at 2/3 are 1920 units.
        Assert.Equal(w / expected, c.Size.X, 1);
        Assert.Equal(h / expected, c.Size.Y, 1);
    }

    [Fact]
    public void Screen_points_convert_both_ways_on_a_scaled_canvas()
    {
        using var host = new Engine.Hosting.HeadlessHost(width: 1280, height: 720);
        var o = UiObject.Create("C");
        var c = o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f; // scale 2/3
        host.Step();
        var rt = UiObject.Create("Box", o.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, -150), new Vector2(300, 300)).Rect;
        // The box's centre: 150 units from the left edge and top = 100 pixels each.
        Assert.Equal(new Vector2(100, 100), rt.LocalPointToScreenPoint(Vector2.Zero));
        // The pixel is 30 right of and 30 above the centre, and 30 / (2/3) = 45 units. Screen y
        // runs down and local y up, so the smaller pixel y gives a positive result.
        Assert.True(rt.ScreenPointToLocalPoint(new Vector2(130, 70), out var local));
        Assert.Equal(45, local.X, 3);
        Assert.Equal(45, local.Y, 3);
        // The 300-unit box is 200 pixels wide and starts at the left edge, so its right border
        // lies between these two probes.
        Assert.True(rt.ContainsScreenPoint(new Vector2(199, 100)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(201, 100)));
        // The overlay canvas's world origin is the screen centre, y up.
        Assert.Equal(new Vector2(640, 360), Canvas.WorldToScreen(c, Vector3.Zero));
    }

    [Fact]
    public void Safe_area_fitter_covers_the_screen_safe_area()
    {
        using var s = new UiScene();
        var rt = UiObject.Create("Safe", s.Root).Rect;
        rt.Owner.AddComponent<SafeAreaFitter>();
        s.Step();
        // No size is given to the rect above, so matching the whole root rect is the fitter's
        // doing.
        Assert.Equal(s.Root.Rect, rt.RectInCanvas);
    }
}
