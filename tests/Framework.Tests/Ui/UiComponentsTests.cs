/*
 * Exercises UI helper components inside a headless UiTestScene whose canvas is 1280x720 at scale
 * 1, so expected numbers can be worked out in pixels. The tests build a small object tree, set the
 * component's fields, run frames with Step and read back colours, positions, anchors or alphas.
 * Many of them keep the owner inactive while it is being assembled, so that the component first
 * becomes active with its fields already filled in. The scene is held in a using declaration and
 * disposed at the end of the test, so objects and frames belong to one host at a time.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Components;
using Vellum.Tools.ScrollView;

namespace Framework.Tests.Ui;

public class UiComponentsTests
{
    // ---- colour changer ----

    [Fact]
    public void The_colour_changer_switches_graphics_and_cleared_records_take_the_graphics_own_colour()
    {
        // Four records cover the cases: default colours, cleared colours on a tinted graphic,
        // cleared colours on a graphic that is itself clear, and a record with no graphic. The
        // last one checks that SetEnabled passes over a null graphic without throwing.
        using var ui = new UiTestScene();
        var o = UiObject.Create("Group", ui.Root);
        o.SetActive(false);
        var plain = o.AddComponent<Image>();
        var blue = UiObject.Create("Blue", o.Rect).AddComponent<Image>();
        blue.Color = new Color(0.1f, 0.3f, 0.9f);
        var clearGraphic = UiObject.Create("Clear", o.Rect).AddComponent<Image>();
        clearGraphic.Color = Color.Clear;
        var changer = o.AddComponent<GraphicsColorChanger>();
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = plain });
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = blue, enabledColor = Color.Clear, disabledColor = Color.Clear });
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo { graphic = clearGraphic, enabledColor = Color.Clear, disabledColor = Color.Clear });
        changer.states.Add(new GraphicsColorChanger.GraphicColorInfo());
        o.SetActive(true);

        // The plain image gets the record's default disabled colour, grey 0.7 at half alpha, and
        // turns white when enabled. Blue has both record colours cleared, so it keeps its own
        // (0.1, 0.3, 0.9) in both states.
        changer.SetEnabled(false);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 0.5f), plain.Color);
        Assert.Equal(new Color(0.1f, 0.3f, 0.9f), blue.Color);
        Assert.Equal(Color.Clear, clearGraphic.Color);
        changer.SetEnabled(true);
        Assert.Equal(Color.White, plain.Color);
        Assert.Equal(new Color(0.1f, 0.3f, 0.9f), blue.Color);
    }

    // ---- followers on the UI ----

    static Camera OrthoCamera()
    {
        // The MainCamera tag is set before the camera is added. The followers are given no camera
        // by these tests, so they have to find this one for themselves.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f; // 10 units tall, 17.78 wide on 1280x720
        return cam;
    }

    [Fact]
    public void A_ui_follower_sits_over_its_targets_screen_point_plus_its_offsets()
    {
        using var ui = new UiTestScene();
        OrthoCamera();
        var target = new SceneObject("Hero");
        // Half the view is 5 × 1280 / 720 ≈ 8.89 units wide, so x ≈ 4.44 lies halfway from the
        // centre to the right edge. In height the target stands at 1.5, and the world offset of 1
        // lifts the followed point to 2.5, half of the 5 units above the centre.
        target.Transform.Position = new Vector3(5f * 1280 / 720 / 2, 2.5f - 1f, 10f);
        var o = UiObject.Create("Bar", ui.Root);
        o.SetActive(false);
        var follow = o.AddComponent<FollowTargetOnUI>();
        follow.target = target.Transform;
        // The two offsets act in different spaces: this one is added in world units before
        // projection, while offsetOnUI is added in canvas pixels afterwards. Swapping them would
        // move the bar by 1 pixel instead of the 72 pixels that one world unit covers here.
        follow.offset = new Vector3(0, 1, 0);
        follow.offsetOnUI = new Vector2(10, -5);
        o.SetActive(true);
        ui.Step();
        var p = o.Transform.LocalPosition;
        Assert.Equal(330f, p.X, 2); // three quarters across: 0.75 × 1280 − 640 + 10
        Assert.Equal(175f, p.Y, 2); // a quarter up from the centre: 180 − 5
    }

    [Fact]
    public void A_ui_arrow_points_from_its_place_towards_its_targets_screen_point()
    {
        // The arrow is left at the canvas centre, so the direction to the target's screen point is
        // simply the target's offset from the view centre. The component turns the arrow's Up
        // axis, which means its artwork has to point upwards when unrotated.
        using var ui = new UiTestScene();
        OrthoCamera();
        var target = new SceneObject("Exit");
        var o = UiObject.Create("Arrow", ui.Root);
        o.SetActive(false);
        var arrow = o.AddComponent<DirectionIndicatorOnUI>();
        arrow.lookAt = target.Transform;
        o.SetActive(true);

        target.Transform.Position = new Vector3(4f, 0, 10f); // right of the centre
        ui.Step();
        Assert.True(Vector3.Distance(Vector3.UnitX, o.Transform.Up) < 1e-4f);
        target.Transform.Position = new Vector3(0, -3f, 10f); // below
        ui.Step();
        Assert.True(Vector3.Distance(-Vector3.UnitY, o.Transform.Up) < 1e-4f);
    }

    // ---- layout and safe area ----

    sealed class FirstFrameProbe : Behaviour
    {
        public RectTransform? Child;
        /// <summary>
        /// NaN marks "nothing recorded yet", because zero could be a real position. Once the first
        /// update stores a number the test in OnUpdate fails, so later frames cannot overwrite what
        /// the first one saw.
        /// </summary>
        public Vector2 Seen = new(float.NaN);
        protected override void OnUpdate() { if (float.IsNaN(Seen.X)) Seen = Child!.AnchoredPosition; }
    }

    /// <summary>
    /// Runs the same tree with and without ForceRebuildLayoutAtStart, and the probe reads the
    /// second row's position in its first update. The unforced case is the control: it must not yet
    /// show the laid-out value, which proves that the component makes the difference and not the
    /// ordinary layout pass.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_forced_rebuild_at_start_lays_the_tree_out_before_the_first_update(bool forced)
    {
        using var ui = new UiTestScene();
        var list = UiObject.Create("List", ui.Root);
        list.Rect.SizeDelta = new Vector2(200, 300);
        list.SetActive(false);
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.ChildControlHeight = v.ChildControlWidth = true;
        // Rows must keep their preferred height of 50 within the 300 high list for the expected
        // number to hold: the first row takes 50, and half of the second adds 25, giving 75.
        v.ChildForceExpandHeight = false;
        RectTransform? second = null;
        for (int i = 0; i < 2; i++)
        {
            var row = UiObject.Create("Row " + i, list.Rect);
            row.AddComponent<LayoutElement>().PreferredHeight = 50;
            second = row.Rect;
        }
        if (forced) list.AddComponent<ForceRebuildLayoutAtStart>().rectTransform = list.Rect;
        var probe = list.AddComponent<FirstFrameProbe>();
        probe.Child = second;
        list.SetActive(true);
        ui.Step();
        Assert.Equal(forced, MathF.Abs(probe.Seen.Y - -75f) < 0.01f); // the second row's centre, 75 below the top
    }

    /// <summary>
    /// The safe area is given as left, distance from the top, width and height, while anchors count
    /// upwards from the bottom as fractions. For (80, 40, 1120, 680) the bottom inset is 720 − 40 −
    /// 680 = 0, so Y runs from 0 to 680/720 and X from 80/1280 to 1200/1280. Vertical stretches Y
    /// over the full 0 to 1 and leaves the X insets, and Horizontal does the reverse.
    /// </summary>
    [Theory]
    [InlineData(SafeArea.Constraint.None, 80f, 40f, 1120f, 680f, 80f / 1280, 0f, 1200f / 1280, 680f / 720)]
    [InlineData(SafeArea.Constraint.None, 0f, 0f, 1280f, 680f, 0f, 40f / 720, 1f, 1f)]
    [InlineData(SafeArea.Constraint.Vertical, 80f, 0f, 1120f, 720f, 80f / 1280, 0f, 1200f / 1280, 1f)]
    [InlineData(SafeArea.Constraint.Vertical, 80f, 40f, 1120f, 680f, 80f / 1280, 0f, 1200f / 1280, 1f)]
    [InlineData(SafeArea.Constraint.Horizontal, 80f, 40f, 1120f, 680f, 0f, 0f, 1f, 680f / 720)]
    public void The_safe_area_fitter_anchors_to_the_notch_free_part_of_the_screen(SafeArea.Constraint constraint,
        float x, float yFromTop, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var ui = new UiTestScene();
        Screen.SetSafeArea(new Vector4(x, yFromTop, w, h));
        var o = UiObject.CreateStretched("Safe", ui.Root);
        o.SetActive(false);
        var fit = o.AddComponent<SafeArea>();
        fit.canvas = ui.Canvas;
        fit.constraint = constraint;
        o.SetActive(true);
        ui.Step();
        Assert.Equal(minX, o.Rect.AnchorMin.X, 4);
        Assert.Equal(minY, o.Rect.AnchorMin.Y, 4);
        Assert.Equal(maxX, o.Rect.AnchorMax.X, 4);
        Assert.Equal(maxY, o.Rect.AnchorMax.Y, 4);
    }

    /// <summary>
    /// Here the fitter is added to an active object with no canvas assigned, and it still has to
    /// follow the screen. A height of 660 from the top leaves 60 pixels below, hence a lower anchor
    /// of 60/720.
    /// </summary>
    [Fact]
    public void The_safe_area_fitter_follows_changes_and_constraint_switches()
    {
        using var ui = new UiTestScene();
        var o = UiObject.CreateStretched("Safe", ui.Root);
        var fit = o.AddComponent<SafeArea>();
        ui.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), (o.Rect.AnchorMin, o.Rect.AnchorMax));
        Screen.SetSafeArea(new Vector4(0, 0, 1280, 660)); // a bar at the bottom
        ui.Step();
        Assert.Equal(60f / 720, o.Rect.AnchorMin.Y, 4);
        // No frame runs between the switch and the check, so SetConstraint has to apply the new
        // anchors itself instead of waiting for the next update.
        fit.SetConstraint(SafeArea.Constraint.Vertical);
        Assert.Equal(0f, o.Rect.AnchorMin.Y);
    }

    // ---- scroll view edges ----

    [Fact]
    public void Scroll_edges_fade_in_once_there_is_more_to_scroll_their_way()
    {
        // Clamped movement without inertia keeps the content where the test puts it, as long as
        // the position lies within the scroll range. Twenty rows of 50 make at least 1000 units of
        // content.
        using var ui = new UiTestScene();
        var scroll = UiFactory.ScrollView("List", ui.Root, out var content);
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.Inertia = false;
        for (int i = 0; i < 20; i++) UiObject.Create("Row " + i, content).AddComponent<LayoutElement>().PreferredHeight = 50;
        var top = UiObject.Create("Top", scroll.Transform).AddComponent<CanvasGroup>();
        var bottom = UiObject.Create("Bottom", scroll.Transform).AddComponent<CanvasGroup>();
        scroll.Owner.SetActive(false);
        var edges = scroll.Owner.AddComponent<ScrollRectVerticalBounds>();
        edges.topBound = top;
        edges.botBound = bottom;
        // Over this distance an edge goes from hidden to fully shown: alpha is the remaining
        // scroll distance divided by 20, capped at 1. So 10 units give 0.5 and 5 units give 0.25.
        edges.topFullhideDiff = 20f;
        edges.botFullhideDiff = 20f;
        scroll.Owner.SetActive(true);
        ui.Step(3);
        Assert.Equal(0f, top.Alpha); // at the top of a long list: only the bottom edge shows
        Assert.Equal(1f, bottom.Alpha);

        var viewport = scroll.Viewport!.Size.Y;
        var contentHeight = content.Size.Y;
        // Guards the numbers that follow: with more than 100 units to scroll, moving 10 down still
        // leaves the bottom edge far beyond its 20 unit fade.
        Assert.True(contentHeight > viewport + 100);
        content.AnchoredPosition = new Vector2(0, 10); // a little way down the list
        ui.Step();
        Assert.Equal(0.5f, top.Alpha, 3);
        Assert.Equal(1f, bottom.Alpha);
        content.AnchoredPosition = new Vector2(0, contentHeight - viewport - 5); // 5 short of the end
        ui.Step();
        Assert.Equal(1f, top.Alpha);
        Assert.Equal(0.25f, bottom.Alpha, 3);
    }

    // ---- effects ----

    [Fact]
    public void The_particle_controller_restarts_stops_and_clears_the_systems_that_were_on_at_first_use()
    {
        // Smoke is inactive when the controller first collects its systems, so the count is 2 and
        // stays out of its reach after being switched on. PlayOnAwake is off for all three, so the
        // emission seen after activation is the controller's doing.
        using var ui = new UiTestScene();
        var root = new SceneObject("Fx");
        root.SetActive(false);
        var main = root.AddComponent<ParticleSystem>();
        var child = new SceneObject("Sparks");
        child.Transform.SetParent(root.Transform);
        var sparks = child.AddComponent<ParticleSystem>();
        var late = new SceneObject("Smoke");
        late.Transform.SetParent(root.Transform);
        late.SetActive(false);
        var smoke = late.AddComponent<ParticleSystem>();
        foreach (var p in new[] { main, sparks, smoke }) { p.PlayOnAwake = false; p.RateOverTime = 100f; }
        var controller = root.AddComponent<ParticleSystemsController>();
        root.SetActive(true);
        ui.Step(10);
        Assert.Equal(2, controller.ParticleSystemsCount);
        Assert.True(main.IsEmitting && sparks.IsEmitting);

        late.SetActive(true);
        controller.StopEmitting();
        Assert.False(main.IsEmitting || sparks.IsEmitting);
        Assert.True(main.ParticleCount > 0); // living particles finish
        controller.Clear();
        Assert.Equal(0, main.ParticleCount + sparks.ParticleCount);
        Assert.False(smoke.IsEmitting); // switched on after first use: not controlled

        controller.Restart();
        Assert.True(main.IsEmitting && sparks.IsEmitting);
        var mesh = new Mesh();
        // The two mesh setters choose their targets by different settings: SetMeshShape goes to
        // systems whose shape kind is MeshBounds, and SetMeshesToRenderer to those that render as
        // Mesh. Main qualifies for the first and sparks for the second, so each call must leave
        // the other system untouched.
        main.Shape.Kind = ParticleShapeKind.MeshBounds;
        controller.SetMeshShape(mesh);
        Assert.Same(mesh, main.Shape.Mesh);
        Assert.Null(sparks.Shape.Mesh);
        sparks.RenderMode = ParticleRenderMode.Mesh;
        controller.SetMeshesToRenderer(new[] { mesh });
        Assert.Equal(1, sparks.Meshes.Length);
        Assert.Equal(0, main.Meshes.Length);

        root.SetActive(false);
        Assert.Equal(0, main.ParticleCount);
    }

    [Fact]
    public void The_trails_controller_switches_all_trails_together()
    {
        using var ui = new UiTestScene();
        var root = new SceneObject("Blade");
        root.SetActive(false);
        var a = root.AddComponent<TrailRenderer>();
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(root.Transform);
        var b = tip.AddComponent<TrailRenderer>();
        var controller = root.AddComponent<TrailsController>();
        root.SetActive(true);
        Assert.Equal(2, controller.TrailsCount);
        // The root moves one unit per frame so that its trail has points to record. Without them,
        // the zero count after StopEmitting would not show that the call also clears existing
        // points.
        for (int i = 0; i < 5; i++) { root.Transform.Position += new Vector3(1, 0, 0); ui.Step(); }
        Assert.True(a.PositionCount > 0);
        controller.StopEmitting();
        Assert.False(a.Emitting || b.Emitting);
        Assert.Equal(0, a.PositionCount + b.PositionCount);
        controller.StartEmitting();
        Assert.True(a.Emitting && b.Emitting);
    }
}
