/*
 * Drives the cutscene overlay through a headless host and checks what stands on screen after a
 * counted number of frames. A typical test makes its own host, builds the view with NewView,
 * places a target with Box, calls a show or hide method on the view, steps the host and reads the
 * state of the view's parts. The frame counts are chosen against the animation lengths, so
 * changing a duration in the overlay can move a check into the wrong phase. The theories on hand
 * angles and fingertip offsets call static methods and need no host. The last test repeats the
 * usual frame with everything shown and demands zero allocation.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Cutscenes.View;

namespace Game.Tests.Cutscenes;

/// <summary>The overlay's darkening, hole, hand, popup and skip button, frame by frame at 60 frames a second.</summary>
public sealed class GuidanceViewTests
{
    /// <summary>
    /// Needs a live host, because the canvas is built in that host's world. Two frames run before
    /// the view is handed back, so a test's own frame counts start from an overlay that is already
    /// up.
    /// </summary>
    static CutsceneView NewView(HeadlessHost host)
    {
        var canvas = UiFactory.Canvas("Overlay", 30);
        var view = CutsceneView.Create((RectTransform)canvas.Owner.Transform);
        host.Step(2);
        return view;
    }

    /// <summary>
    /// The fixed 80 by 80 size is what the expected numbers elsewhere rest on: 140 for the hole, 24
    /// for the fingertip's reach and 40 for the box's half side. Change it and those must change
    /// too.
    /// </summary>
    static UiObject Box(CutsceneView view, Vector2 at) =>
        UiObject.Create("Box", view.canvasRect, new Vector2(0.5f), new Vector2(0.5f), at, new Vector2(80, 80));

    /// <summary>
    /// The text key is the same for every popup, so tests differ just in the three flags that
    /// decide how the popup closes and whether it dims.
    /// </summary>
    static ShowPopupCutsceneAction.Setup Setup(bool wait, bool freeTap = false, bool fadeBg = false) =>
        new() { textKey = new LocalizationKey("guide.room.walk"), waitForClose = wait, freeTap = freeTap, fadeBg = fadeBg };

    [Fact]
    public void The_hole_works_in_half_units_and_starts_at_the_screen_covering_size()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        view.highlighter.SetResolution(new Vector2(540, 960));
        Assert.Equal(new Vector2(1920, 1920), CutsceneHighlighter.InitialSize);

        view.faderController.ResizeFade();
        var canvas = view.canvasRect.Rect.Size;
        // The mask is half the canvas on each axis, cut down to whole numbers: a side of 1081
        // would give 540.
        Assert.Equal(((int)(canvas.X / 2), (int)(canvas.Y / 2)), view.faderController.MaskSize);

        var box = Box(view, new Vector2(400, -200));
        view.DarkenScreenExceptObject(box);
        host.Step(60);
        // The hole's position is halved as well, so the box at (400, -200) puts it at (200, -100).
        Assert.Equal(200f, view.highlighter.Position.X, 1);
        Assert.Equal(-100f, view.highlighter.Position.Y, 1);
        // Half of 80 is 40, and the margin adds 100 on both axes, giving 140.
        Assert.Equal(new Vector2(140, 140), view.highlighter.Size); // half the box plus the margin
        Assert.Equal(0.8f, view.faderImage.OutsideAlpha, 3);
    }

    [Fact]
    public void A_second_darken_glides_the_hole_over_without_a_hide_and_keeps_up_with_a_moving_object()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var first = Box(view, new Vector2(-300, 0));
        var second = Box(view, new Vector2(300, 100));
        view.DarkenScreenExceptObject(first);
        host.Step(60);

        view.DarkenScreenExceptObject(second);
        // Read with no frame in between, so the glide has to begin inside the call itself.
        Assert.True(view.highlighter.IsMoving);
        // A third of a second: the hole is still travelling, and a darkening that hid the old hole
        // first would be caught here.
        host.Step(20);
        Assert.False(view.faderImage.IsHidingNow);
        second.Rect.AnchoredPosition = new Vector2(200, -100); // it moves while the hole is on its way
        host.Step(40); // past the show's 0.7 s
        // Half of the box's latest place (200, -100). A glide that kept the target it started with
        // would end at (150, 50) instead.
        Assert.Equal(new Vector2(100, -50), Round(view.highlighter.Position));
        Assert.True(view.faderImage.IsActive);
    }

    /// <summary>
    /// Compares to the whole unit, so the small float remainders of an animated position do not
    /// fail an exact equality.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    [Fact]
    public void Removing_the_dark_fades_with_the_settings_of_the_darkening_it_ends_and_a_new_darken_stops_the_fade()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        view.BlackOutWholeScreen();
        host.Step(60);
        // Compared by reference: the settings for the coming fade-out are already picked while the
        // dark is still up. A full blackout picks its own set and closes the hole to zero size.
        Assert.Same(view.faderImage.settings.hideBlack, view.faderImage.HideSettings);
        Assert.Equal(Vector2.Zero, view.highlighter.Size);

        view.DarkenScreenExceptPoint(new Vector2(10, 10));
        // The new darkening replaces the hide settings at once, before a frame has run, so a
        // removal right after it would fade as an object darkening does.
        Assert.Same(view.faderImage.settings.hideObject, view.faderImage.HideSettings);

        view.RemoveDark();
        // Five frames are about 0.08 s, enough for the fade to be under way but not over. The
        // check that it is hiding proves that the next darken really interrupts something.
        host.Step(5);
        Assert.True(view.faderImage.IsHidingNow);
        view.DarkenScreenExceptPoint(new Vector2(10, 10)); // while the dark still fades out
        // One and a half seconds, longer than a fade needs to finish. If the old fade were left
        // running, its end would switch the fader off and the checks below would fail.
        host.Step(90);
        Assert.True(view.faderImage.IsActive);
        Assert.True(view.faderController.IsActive);
        Assert.Equal(0.8f, view.faderImage.OutsideAlpha, 3);
    }

    [Fact]
    public void With_the_game_stopped_the_dark_the_hole_and_the_popup_still_come_and_go()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        // Zero scale stops scaled time while the host keeps stepping frames, so an animation that
        // counted scaled time would never reach its end in this test.
        Time.TimeScale = 0f;
        view.DarkenScreenExceptPoint(Vector2.Zero);
        var closed = false;
        view.ShowPopup(Setup(wait: true), () => closed = true);
        host.Step(60);
        Assert.False(view.popup.IsShowingNow); // the show reported its end
        view.RemoveDark();
        view.HidePopup();
        host.Step(60);

        // The callback has run although no close control was touched: hiding the popup from code
        // also lets the waiting action go on.
        Assert.True(closed);
        Assert.False(view.popup.IsActive);
        Assert.False(view.faderImage.IsActive);
        Assert.False(view.highlighter.IsActive);
        // The overlay's own object is off too once the dark, the hole and the popup have gone.
        Assert.False(view.Owner.ActiveSelf);
    }

    /// <summary>
    /// Degrees run counterclockwise from up, so left is 90 and right is -90. UpLeft is 45, between
    /// 0 and 90; DownRight is -135, between -90 and -180, which is the same turn as Down's 180.
    /// None and Center have no side and give the same 0 as Up.
    /// </summary>
    [Theory]
    [InlineData(DirectionType.Up, 0f)]
    [InlineData(DirectionType.Down, 180f)]
    [InlineData(DirectionType.Left, 90f)]
    [InlineData(DirectionType.Right, -90f)]
    [InlineData(DirectionType.UpLeft, 45f)]
    [InlineData(DirectionType.UpRight, -45f)]
    [InlineData(DirectionType.DownLeft, 135f)]
    [InlineData(DirectionType.DownRight, -135f)]
    [InlineData(DirectionType.None, 0f)]
    [InlineData(DirectionType.Center, 0f)]
    public void The_hand_turns_by_the_side_it_comes_from_the_diagonals_halfway_between_their_sides(DirectionType from, float degrees)
    {
        Assert.Equal(degrees, CutsceneObjectPointer.AngleFor(from));
    }

    [Fact]
    public void A_tap_sits_by_its_object_and_one_from_the_centre_travels_there_first()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var pointer = view.objectPointer;
        var box = Box(view, new Vector2(100, 100));
        // Set below the box, the hand turns up to it and its fingertip stays on the box (80 px: 24 px from its centre).
        view.ShowTapPointer(box, new Vector2(0, -50), DirectionType.Up, false);
        // The offset of -50 is cut to -24, which is 0.3 of the box's 80, so the tip lands at 100 -
        // 24 = 76.
        Assert.Equal(new Vector2(100, 76), Round(pointer.HandPosition));
        // The offset decides the turn, not the named side: Up alone would give 0, but a hand set
        // below its object is turned by 180 to point up at it.
        Assert.Equal(180f, pointer.HandAngle, 3);
        Assert.Equal(PointerStates.Tap, pointer.State);
        Assert.Same(box, pointer.proxyButton.CurrentObject);

        // Center makes the hand start in the middle of the canvas, and the last argument asks for
        // a long tap. The travel has its own state, BeforeTap, and LongTap follows once the hand
        // has arrived.
        view.ShowTapPointer(box, new Vector2(0, -50), DirectionType.Center, true);
        Assert.Equal(Vector2.Zero, pointer.HandPosition);
        Assert.Equal(PointerStates.BeforeTap, pointer.State);
        // Fifty frames are 0.83 s, just past the move.
        host.Step(50); // the move takes 0.7 s
        Assert.Equal(PointerStates.LongTap, pointer.State);
        Assert.Equal(new Vector2(100, 76), Round(pointer.HandPosition));
        Assert.Equal(180f, pointer.HandAngle, 3);
    }

    [Theory]
    [InlineData(0, 120, DirectionType.Up, 0, 24, 0f)]      // too far above: the tip comes down onto the object
    [InlineData(-60, 0, DirectionType.Up, -24, 0, 90f)]   // to the left, whatever side the content names
    [InlineData(0, 10, DirectionType.None, 0, 10, 0f)]     // close enough stays
    [InlineData(0, 0, DirectionType.Right, 0, 0, -90f)]     // no offset: the side it comes from
    public void The_fingertip_stays_on_its_object_and_the_hand_points_back_at_it(float x, float y, DirectionType from, float tipX, float tipY, float degrees)
    {
        var offset = new Vector2(x, y);
        // The object is 80 by 120, yet the limit is 24 on both axes: it comes from the 80, not
        // from the height, which would give 36.
        Assert.Equal(new Vector2(tipX, tipY), CutsceneObjectPointer.TipOffset(offset, new Vector2(80, 120)));
        // The offset (-60, 0) gives 90, the angle of Left, even though the row names Up. With a
        // zero offset there is no direction to read, and the named side is used.
        Assert.Equal(degrees, CutsceneObjectPointer.AngleTowards(offset, from), 3);
    }

    /// <summary>
    /// The rows cover the four sides and two slanted offsets, since a wrong pivot or turn can look
    /// right on one axis and miss on another.
    /// </summary>
    [Theory]
    [InlineData(0, 120)]
    [InlineData(0, -120)]
    [InlineData(-120, 0)]
    [InlineData(120, 0)]
    [InlineData(90, -90)]
    [InlineData(-70, 110)]
    public void The_drawn_fingertip_touches_the_object_with_the_hand_behind_it_at_any_turn(float x, float y)
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var pointer = view.objectPointer;
        var box = Box(view, new Vector2(100, 100));
        view.ShowTapPointer(box, new Vector2(x, y), DirectionType.Up, false);
        host.Step(1);
        var hand = pointer.pointerTransform;
        var mesh = hand.Owner.GetComponent<CutsceneHandGraphic>()!.GetMesh();
        Assert.True(mesh.Count > 0);
        // In the hand's own frame the drawing's far end towards its object is the fingertip, on the pivot's line.
        var lowest = new Vector2(float.MaxValue);
        // Both extremes start beyond any vertex, so the first one read replaces them. Together
        // they give the drawing's length along the hand, used for the last check.
        var top = float.MinValue;
        foreach (var prim in mesh.Prims)
            foreach (var v in new[] { prim.P0, prim.P1, prim.P2, prim.P3 })
            {
                if (v.Y < lowest.Y) lowest = v;
                top = MathF.Max(top, v.Y);
            }
        // The lowest vertex lies two line widths below the pivot and centred on it, so the pivot
        // can stand for the fingertip in the canvas checks that follow.
        Assert.Equal(-2f * CutsceneHandGraphic.Line, lowest.Y, 2);
        Assert.Equal(0f, lowest.X, 2);

        // On the canvas: the tip lies on the box, and the rest of the hand on the side it was set.
        Vector2 OnCanvas(Vector2 local)
        {
            // Goes through world space, so the hand's own turn and place are included. The result
            // can be compared with the box's anchored position because both are measured from the
            // canvas's centre.
            var p = view.canvasRect.InverseTransformPoint(hand.TransformPoint(new Vector3(local, 0f)));
            return new Vector2(p.X, p.Y);
        }
        var centre = new Vector2(100, 100);
        var tip = OnCanvas(Vector2.Zero) - centre;
        // 40 is half the box's side, so the tip must lie within the box on both axes.
        Assert.True(MathF.Abs(tip.X) <= 40f && MathF.Abs(tip.Y) <= 40f, $"tip at {tip} from the box's centre");
        var wrist = OnCanvas(new Vector2(0, top)) - centre;
        var side = Vector2.Normalize(new Vector2(x, y));
        // Projects the line from tip to wrist onto the side the hand was set on. It must keep over
        // 0.8 of the drawn length, which allows a moderate slant, while a hand lying across the
        // object would give a negative value.
        Assert.True(Vector2.Dot(wrist - tip, side) > 0.8f * (top - lowest.Y), $"wrist at {wrist}, tip at {tip}: the hand does not lie behind its tip");
    }

    [Fact]
    public void A_drag_presses_moves_lets_go_and_starts_again_and_hiding_the_hand_only_keeps_the_proxy()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var pointer = view.objectPointer;
        var box = Box(view, Vector2.Zero);
        view.ShowDragPointer(box, new Vector2(-100, 0), new Vector2(100, 0));
        Assert.Equal(PointerStates.Down, pointer.State);
        // Fourteen frames are 0.23 s, so the press is over and the move has begun.
        host.Step(14); // 0.2 s pressed
        Assert.True(pointer.IsDragging);
        host.Step(44); // the move, which the followed object's countdown ends after 0.7 s
        Assert.Equal(PointerStates.Up, pointer.State);
        Assert.Equal(new Vector2(100, 0), Round(pointer.HandPosition));
        // By now 98 frames, or 1.63 s, have run against a cycle of 0.2 + 0.7 + 0.7 = 1.6 s. The
        // check therefore lands in the next press, before the hand leaves its start again.
        host.Step(40); // the 0.7 s pause
        Assert.Equal(PointerStates.Down, pointer.State);
        Assert.Equal(new Vector2(-100, 0), Round(pointer.HandPosition));

        // Hiding the animation alone leaves the proxy button active, so the object can still be
        // clicked through it. The full hide below switches off the proxy and the pointer as well.
        view.HidePointer(onlyAnimation: true);
        Assert.False(pointer.IsHandShown);
        Assert.True(pointer.proxyButton.Owner.ActiveSelf);
        view.HidePointer(onlyAnimation: false);
        Assert.False(pointer.proxyButton.Owner.ActiveSelf);
        Assert.False(pointer.IsActive);
    }

    [Fact]
    public void A_click_on_the_proxy_reaches_the_objects_own_button()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var target = UiFactory.Button("Target", view.canvasRect, "Go");
        var clicks = 0;
        target.OnClick.AddListener(() => clicks++);
        view.ShowTapPointer(target.Owner, Vector2.Zero, DirectionType.None, false);
        host.Step(2);
        var proxy = view.objectPointer.proxyButtonTransform;
        // The click is given in screen coordinates and travels through the input system, so it
        // also tests that the proxy lies where it can be hit.
        host.Input.Click(proxy.LocalPointToScreenPoint(proxy.Rect.Center));
        host.Step(3);
        // Exactly one: the proxy and the target share the same place, and a click handled by both
        // would count twice.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A waiting popup has either a close button or, with freeTap, the hint and closing by tap. One
    /// that does not wait has none of these. Dimming follows fadeBg and does not affect the others.
    /// </summary>
    [Theory]
    // waitForClose, freeTap, fadeBg: close button, continue hint, closes by a tap, dims
    [InlineData(true, false, false, true, true, false, false)]
    [InlineData(true, true, false, false, true, true, false)] // closable by a tap even without the dimmer
    [InlineData(true, true, true, false, true, true, true)]
    [InlineData(false, false, false, false, false, false, false)]
    public void A_popups_setup_picks_its_close_control(bool wait, bool freeTap, bool fadeBg, bool button, bool hint, bool tap, bool dims)
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var done = false;
        view.ShowPopup(Setup(wait, freeTap, fadeBg), () => done = true);
        Assert.Equal(!wait, done); // one that does not wait lets its action go on at once
        Assert.Equal(button, view.popup.selfCloseButton.Owner.ActiveSelf);
        Assert.Equal(hint, view.popup.continueHintText.Owner.ActiveSelf);
        Assert.Equal(tap, view.popup.ClosesByTap);
        Assert.Equal(dims, view.popup.DimsBackground);
        // Nothing is left to close here: the callback has already run.
        if (!wait) return;

        // Half a second in, the text is still being typed, so the first press has something to
        // complete.
        host.Step(30);
        host.Input.Press(CutscenePopup.CloseKey); // the first press shows the typing text whole
        host.Step(3);
        Assert.True(view.popup.typeTextEffect.IsCompleted);
        Assert.True(view.popup.IsActive);
        // The second press closes the popup in every waiting row, including the one where
        // ClosesByTap is false: the key works beside the close button too.
        host.Input.Press(CutscenePopup.CloseKey);
        host.Step(30);
        Assert.True(done);
        Assert.False(view.popup.IsActive);
    }

    [Fact]
    public void A_press_begun_before_a_popup_took_taps_does_not_close_it()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var done = false;
        // The key goes down one frame before the popup exists and stays down while it appears.
        host.Input.Hold(CutscenePopup.CloseKey, 30);
        host.Step(1);
        view.ShowPopup(Setup(wait: true, freeTap: true), () => done = true);
        // With the text already whole, a press can no longer be spent on finishing it. Without
        // this the popup would stay open for another reason and the test would prove nothing.
        view.popup.typeTextEffect.CompleteImmediately();
        // Outlasts the 30 frames of the hold, so neither the held key nor its release may close
        // the popup.
        host.Step(40);
        Assert.False(done);
        Assert.True(view.popup.IsActive);
    }

    [Fact]
    public void The_skip_button_ignores_clicks_until_it_has_faded_in()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var skips = 0;
        view.SkipRequestedEvent += () => skips++;
        view.SetCanSkip(true);
        var rect = view.skipButton.Owner.Rect()!;
        var at = rect.LocalPointToScreenPoint(rect.Rect.Center);
        host.Step(2);
        // Only two frames after the button was asked for, while it is still fading in.
        host.Input.Click(at);
        host.Step(3);
        Assert.Equal(0, skips);
        host.Step(20);
        Assert.True(view.skipButton.IsInteractable);
        host.Input.Click(at);
        host.Step(3);
        // One, not two: the early click was dropped rather than kept until the button became
        // usable.
        Assert.Equal(1, skips);
    }

    [Fact]
    public void A_scene_object_and_a_ui_object_on_another_canvas_at_the_same_screen_point_get_the_same_place()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var camera = new SceneObject("Main") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(2f, 1.5f, 0f);
        var screen = camera.WorldToScreenPoint(crate.Transform.Position);

        // A reference size of its own gives this canvas other units than the overlay, so equal
        // results cannot come from copying local coordinates.
        var hud = UiFactory.Canvas("Hud", 10, 1280, 720);
        var marker = UiObject.Create("Marker", hud.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        // The marker still sits at zero, so the point measured from it is also the anchored
        // position that moves it there. Converting after a move would give a wrong offset.
        marker.Rect.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var local);
        marker.Rect.AnchoredPosition = local;
        host.Step(1);

        var calc = view.ObjectCalculator;
        var fromScene = calc.CalcObjectScreenPosition(crate);
        var fromUi = calc.CalcObjectScreenPosition(marker);
        // Checked separately, because two results flipped the same way would still equal each
        // other.
        Assert.True(fromScene.Y > 0, "above the camera's centre is up on the canvas");
        Assert.Equal(fromScene.X, fromUi.X, 1);
        Assert.Equal(fromScene.Y, fromUi.Y, 1);
    }

    [Fact]
    public void The_shown_overlay_following_a_moving_object_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var view = NewView(host);
        var box = Box(view, Vector2.Zero);
        view.DarkenScreenExceptObject(box);
        view.ShowTapPointer(box, new Vector2(0, 40), DirectionType.Up, false);
        view.ShowPopup(Setup(wait: true), null);
        view.SetCanSkip(true);
        // Shared by the warm-up and the measured run, so the box goes on along its curve and the
        // hole and hand have a new place to follow.
        var step = 0;
        void Frame()
        {
            box.Rect.AnchoredPosition = new Vector2(MathF.Sin(step++ * 0.05f) * 300f, 0f);
            host.Step();
        }
        // Two seconds of warm-up let the show animations end and first-use allocations happen
        // before anything is measured.
        for (int i = 0; i < 120; i++) Frame();
        Assert.Equal(0, AllocationProbe.MinOver(() => { for (int i = 0; i < 60; i++) Frame(); }));
    }
}
