/*
 * Checks which graphic a screen point hits and which objects then receive pointer events. Tests
 * build solid boxes in canvas units, turn a canvas point into pixels with s.Screen, and either ask
 * UiSystem.Current.Raycast directly or queue mouse input on the headless host. Queued input has
 * its effect only as s.Step runs frames, so each check of an event log or click counter follows
 * enough steps. The last class repeats the hit test for a canvas that stands in the world and is
 * seen through a camera.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventRoutingTests
{
    [Fact]
    public void Higher_sort_order_wins_then_the_later_sibling()
    {
        using var s = new UiScene();
        var low = UiScene.Solid("Low", s.Root, 0, 0, 200, 200);
        var top = s.MakeCanvas("Top", 5);
        var high = UiScene.Solid("High", top.RectTransform, 0, 0, 200, 200);
        var later = UiScene.Solid("Later", top.RectTransform, 50, 0, 200, 200);
        s.Step();
        var ui = UiSystem.Current;
        // High covers x -100 to 100 and Later, centred at 50, covers -50 to 150. At 60 both are
        // under the point and the later sibling wins; at -60 only High is left on the Top canvas.
        Assert.Same(later, ui.Raycast(s.Screen(60, 0)));
        Assert.Same(high, ui.Raycast(s.Screen(-60, 0)));
        // Minus one puts Top under the root canvas, so Low, which lay hidden at this point, is now
        // hit first.
        top.SortOrder = -1;
        s.Step();
        Assert.Same(low, ui.Raycast(s.Screen(-60, 0)));
        // A nested canvas that overrides sorting draws (and is hit) by its own order.
        var nested = UiObject.Create("Nested", s.Root);
        var nc = nested.AddComponent<Canvas>();
        nc.OverrideSorting = true;
        nc.SortOrder = 10;
        // Front covers x -80 to -40, so the probe at -60 falls inside it.
        var front = UiScene.Solid("Front", nested.Transform, -60, 0, 40, 40);
        s.Step();
        Assert.Same(front, ui.Raycast(s.Screen(-60, 0)));
    }

    [Fact]
    public void Raycast_target_off_masks_and_blocking_groups_let_hits_through()
    {
        using var s = new UiScene();
        var back = UiScene.Solid("Back", s.Root, 0, 0, 600, 400);
        var glass = UiScene.Solid("Glass", s.Root, 0, 0, 100, 100);
        glass.RaycastTarget = false;
        var mask = UiScene.Box("Mask", s.Root, 200, 0, 100, 100);
        mask.Owner.AddComponent<RectMask>();
        var clipped = UiScene.Solid("Clipped", mask, 60, 0, 100, 40); // spans x 160..310 in canvas units
        var group = UiScene.Box("Group", s.Root, -200, 0, 100, 100);
        var cg = group.Owner.AddComponent<CanvasGroup>();
        var blocked = UiScene.Solid("InGroup", group, 0, 0, 100, 100);
        s.Step();
        var ui = UiSystem.Current;
        Assert.Same(back, ui.Raycast(s.Screen(0, 0)));
        // The mask covers x 150 to 250 and Clipped, centred at 200 + 60, covers 210 to 310. At 240
        // the point is in both; at 270 it is in Clipped but cut off by the mask, so the hit falls
        // through to Back.
        Assert.Same(clipped, ui.Raycast(s.Screen(240, 0)));
        Assert.Same(back, ui.Raycast(s.Screen(270, 0))); // outside the mask
        Assert.Same(blocked, ui.Raycast(s.Screen(-200, 0)));
        cg.BlocksRaycasts = false;
        s.Step();
        Assert.Same(back, ui.Raycast(s.Screen(-200, 0)));
        Assert.True(ui.IsPointerOverUi(s.Screen(-200, 0)));
        // Back reaches only 300 right and 200 up from the centre, so this point has no graphic
        // under it.
        Assert.False(ui.IsPointerOverUi(s.Screen(500, 300)));
    }

    [Fact]
    public void Click_goes_to_the_pressed_object_only_when_released_over_it()
    {
        using var s = new UiScene();
        var a = UiScene.Solid("A", s.Root, -100, 0, 100, 100).Owner.AddComponent<EventLog>();
        var b = UiScene.Solid("B", s.Root, 100, 0, 100, 100).Owner.AddComponent<EventLog>();
        s.Step();
        s.Host.Input.Click(s.Screen(-100, 0));
        s.Step(3);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, a.Events);
        // The log is emptied so that the counts below belong to the drag alone.
        a.Events.Clear();
        // Pressed on A, released over B: A gets up but no click; B gets nothing but hover.
        s.Host.Input.Drag(s.Screen(-100, 0), s.Screen(100, 0), 4);
        s.Step(6);
        Assert.Equal(1, a.Count("down"));
        Assert.Equal(1, a.Count("up"));
        Assert.Equal(0, a.Count("click"));
        Assert.Equal(0, b.Count("down"));
        Assert.Equal(0, b.Count("click"));
        Assert.Equal(1, b.Count("enter"));
    }

    [Fact]
    public void Drag_captures_the_pointer_until_release()
    {
        using var s = new UiScene();
        var handle = UiScene.Solid("Handle", s.Root, -200, 0, 80, 80).Owner.AddComponent<EventLog>();
        var other = UiScene.Solid("Other", s.Root, 200, 0, 80, 80).Owner.AddComponent<EventLog>();
        s.Step();
        s.Host.Input.Drag(s.Screen(-200, 0), s.Screen(200, 0), 10);
        s.Step(12);
        Assert.Equal(1, handle.Count("begin-drag"));
        Assert.Equal(1, handle.Count("end-drag"));
        Assert.Contains("drag", handle.Events);
        // The pointer travels from -200 to 200, and the summed delta must come to those 400 canvas
        // units.
        Assert.Equal(400, handle.DragDelta.X, 2);
        Assert.Equal(0, handle.Count("click"));
        Assert.DoesNotContain("drag", other.Events);
        Assert.DoesNotContain("down", other.Events);
    }

    [Fact]
    public void Only_the_primary_button_clicks_a_button_and_groups_can_switch_it_off()
    {
        using var s = new UiScene();
        var img = UiScene.Solid("Button", s.Root, 0, 0, 200, 80);
        var button = img.Owner.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        s.Step();
        var p = s.Screen(0, 0);
        s.Host.Input.MoveMouse(p);
        // Button 1 is not the primary one, so pressing it over the button must leave the counter
        // at zero.
        s.Host.Input.HoldMouse(1, 1);
        s.Step(3);
        Assert.Equal(0, clicks);
        s.Host.Input.Click(p);
        s.Step(3);
        Assert.Equal(1, clicks);
        // The group sits on the canvas root, so its Interactable flag has to reach the button from
        // an ancestor.
        var group = s.Root.Owner.AddComponent<CanvasGroup>();
        group.Interactable = false;
        s.Host.Input.Click(p);
        s.Step(3);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // The group is switched on again, leaving the button's own flag as the one thing that
        // blocks the click.
        group.Interactable = true;
        button.Interactable = false;
        s.Host.Input.Click(p);
        s.Step(3);
        Assert.Equal(1, clicks);
    }

    sealed class Forwarder : Component, IPointerDownHandler
    {
        public SceneObject? Target;
        /// <summary>
        /// Handling only the press means that a release or click on this object is not passed on,
        /// which is why the receiver logs a single "down".
        /// </summary>
        public void OnPointerDown(PointerEventData e) => ExecuteEvents.Forward(Target, e, ExecuteEvents.PointerDown);
    }

    [Fact]
    public void An_event_can_be_forwarded_to_a_receiver_in_another_subtree()
    {
        using var s = new UiScene();
        var receiverRoot = UiScene.Box("Receiver Root", s.Root, 300, 0, 10, 10);
        var receiver = UiScene.Box("Receiver", receiverRoot, 0, 0, 10, 10).Owner.AddComponent<EventLog>();
        var front = UiScene.Solid("Front", s.Root, 0, 0, 100, 100).Owner.AddComponent<Forwarder>();
        // The target is the parent of the object that holds the log, so forwarding has to find a
        // handler below the target it is given.
        front.Target = receiverRoot.Owner;
        s.Step();
        s.Host.Input.Click(s.Screen(0, 0));
        s.Step(3);
        Assert.Equal(new[] { "down" }, receiver.Events);
    }
}

public class WorldCanvasTests
{
    [Fact]
    public void A_world_space_canvas_is_hit_and_drawn_through_the_camera()
    {
        using var s = new UiScene();
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>();
        var o = UiObject.Create("Price Tag");
        var c = o.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        o.Rect.SizeDelta = new Vector2(200, 100);
        o.Rect.LocalScale = new Vector3(0.01f, 0.01f, 0.01f); // 2 x 1 world units
        o.Rect.Position = new Vector3(0, 0, 5);
        var img = o.AddComponent<Image>();
        s.Step();
        var ui = UiSystem.Current;
        // The canvas is centred on the camera's axis five units ahead, so the middle of the screen
        // hits it. At 400 units to the side the ray passes its edge, which is only one world unit
        // from the centre.
        Assert.Same(img, ui.Raycast(s.Screen(0, 0)));
        Assert.Null(ui.Raycast(s.Screen(400, 0)));
        var list = new UiDrawList();
        list.Build(ui);
        var q = list.Prims[0];
        // P0 and P2 are opposite corners, so their midpoint is the quad's centre and must be the
        // middle of the 1280 x 720 screen.
        Assert.Equal(640, (q.P0.X + q.P2.X) / 2, 1);
        Assert.Equal(360, (q.P0.Y + q.P2.Y) / 2, 1);
        Assert.True(q.P0.Y > q.P2.Y, "bottom-left is lower on screen than top-right");
        cam.Transform.Rotation = Engine.Scenes.MathX.Euler(0, 180, 0); // looking away: nothing drawn or hit
        s.Step();
        Assert.Null(ui.Raycast(s.Screen(0, 0)));
        list.Build(ui);
        Assert.Equal(0, list.Count);
    }
}
