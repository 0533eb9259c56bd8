using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Cutscenes.View;

namespace Game.Tests.Cutscenes;

/// <summary>The overlay: active only while one of its elements is, and where it puts things on its canvas.</summary>
public sealed class CutsceneViewTests
{
    static CutsceneView NewView(HeadlessHost host)
    {
        var canvas = UiFactory.Canvas("Overlay", 30);
        var view = CutsceneView.Create((RectTransform)canvas.Owner.Transform);
        host.Step(2);
        return view;
    }

    [Fact]
    public void The_overlay_is_active_exactly_while_one_of_its_elements_is()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        Assert.False(view.Owner.ActiveSelf);

        view.DarkenScreenExceptPoint(new Vector2(40, 20));
        Assert.True(view.Owner.ActiveSelf);
        host.Step(60);
        Assert.Equal(new Vector2(20, 10), view.highlighter.Position); // in the mask's half units
        Assert.Equal(new Vector2(200, 200), view.highlighter.Size); // half the default size and the margin

        view.RemoveDark(); // the fader controller follows its image out
        host.Step(60);
        Assert.False(view.faderController.IsActive);
        Assert.False(view.Owner.ActiveSelf);

        var hidden = false;
        view.highlighter.Hide(() => hidden = true);
        Assert.True(hidden); // an inactive element reports at once
    }

    [Fact]
    public void Hiding_the_overlay_at_a_cutscenes_end_hides_every_shown_element()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var target = UiObject.Create("Target", view.canvasRect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-100, 0), new Vector2(80, 80));
        view.ShowTapPointer(target, Vector2.Zero, DirectionType.Up, false);
        view.BlackOutWholeScreen();
        Assert.True(view.objectPointer.IsActive);

        view.Hide();
        host.Step(60); // the dark fades and the hole grows back first

        Assert.False(view.objectPointer.IsActive);
        Assert.False(view.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(1f, 1f, 200f, 150f)]
    [InlineData(0f, 2f, 200f, 150f)] // a zero scale is ignored
    [InlineData(2f, 0.5f, 400f, 75f)]
    public void A_highlight_is_half_the_objects_size_plus_the_margin_scaled(float sx, float sy, float w, float h)
    {
        var calc = new CutsceneObjectCalculator(null, new Vector2(200, 200), new Vector2(100, 100));
        Assert.Equal(new Vector2(w, h), calc.ModifySize(new Vector2(200, 100), new Vector2(sx, sy)));
    }

    [Fact]
    public void Sizes_come_from_the_nearest_rectangle_with_a_size_and_positions_from_its_centre()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var calc = view.ObjectCalculator;
        var parent = UiObject.Create("Parent", view.canvasRect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 80));
        var flat = UiObject.Create("Flat", parent.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(0, 40));
        Assert.Equal(new Vector2(300, 80), calc.CalcObjectScreenSize(flat));

        var drag = UiObject.Create("Drag", view.canvasRect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-100, 0), new Vector2(50, 50));
        var drop = UiObject.Create("Drop", view.canvasRect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 50), new Vector2(50, 50));
        view.ShowDragPointer(drag, drop);
        Assert.Equal(300f, view.DragOffset.X, 2);
        Assert.Equal(50f, view.DragOffset.Y, 2);

        // A scene object with no camera to see it by sits at the centre, at the default size.
        var crate = new SceneObject("Crate");
        Assert.Equal(Vector2.Zero, calc.CalcObjectScreenPosition(crate));
        Assert.Equal(new Vector2(200, 200), calc.CalcObjectScreenSize(crate));
    }
}
