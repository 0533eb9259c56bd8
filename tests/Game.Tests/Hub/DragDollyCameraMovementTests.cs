/*
 * Checks what moves the hub camera along its track and what must leave it alone: pointer drags,
 * taps, slide keys and the right stick. Each test makes a ClickableHubKit, whose dolly starts at
 * path position 1 on a track from 0 to 2, queues input, steps the host and reads
 * Dolly.PathPosition. Holds and drags are counted in frames of 1/60 s, so the number of steps
 * decides how much of them has been played.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Hub;

public sealed class DragDollyCameraMovementTests
{
    // Pointer drags over the empty ground below the buildings.
    static readonly Vector2 Start = new(640f, 650f);

    /// <summary>
    /// 4 frames are 0.067 s, a tap; 10 frames are 0.167 s, a drag. Dragging left moves forward, so
    /// the sign turns round: -60 px gives +0.6.
    /// </summary>
    [Theory]
    [InlineData(4, -60f, 0f)]     // a tap (under 0.1 s) never moves the camera, however far the pointer went
    [InlineData(10, -60f, 0.6f)]  // 60 px to the left: forward by 0.6 of a waypoint
    [InlineData(10, 40f, -0.4f)]
    public void A_drag_moves_the_camera_by_its_pixels_times_the_speed_over_a_thousand_and_a_tap_not_at_all(int frames, float dx, float moved)
    {
        using var kit = new ClickableHubKit();
        kit.Host.Input.MoveMouse(Start);
        kit.Host.Input.HoldMouse(0, frames);
        // The pointer rests until the last frame of the hold and then jumps by the whole distance.
        // The three steps after that run past the release, so IsHold has to be false again.
        kit.Host.Step(frames - 1);
        kit.Host.Input.MoveMouse(Start + new Vector2(dx, 0f));
        kit.Host.Step(3);
        Assert.Equal(1f + moved, kit.Dolly.PathPosition, 3);
        Assert.False(kit.Drag.IsHold);
    }

    [Fact]
    public void Past_either_end_the_camera_stays_there_and_dragging_back_moves_it_away_at_once()
    {
        using var kit = new ClickableHubKit();
        var x = Start;
        kit.Host.Input.MoveMouse(x);
        // The hold of 200 frames outlasts the 86 steps of this test, so all the moves belong to
        // one drag.
        kit.Host.Input.HoldMouse(0, 200);
        // 8 steps are 0.133 s, past the limit of a tap before the pointer starts to move.
        kit.Host.Step(8);
        // 300 px left is three waypoints: one past the last
        for (int i = 0; i < 30; i++) { x.X -= 10f; kit.Host.Input.MoveMouse(x); kit.Host.Step(); }
        // Each 10 px is 0.1 of a waypoint. Position 1 plus 3 would be 4 and is held at 2.
        Assert.Equal(2f, kit.Dolly.PathPosition, 3);
        // 50 px back to the right: half a waypoint back, without first undoing the 100 px of overshoot
        for (int i = 0; i < 5; i++) { x.X += 10f; kit.Host.Input.MoveMouse(x); kit.Host.Step(); }
        Assert.Equal(1.5f, kit.Dolly.PathPosition, 3);
        // 400 px to the right ask for four waypoints back from 1.5, which is held at 0. The 30 px
        // to the left after that count in full from there, giving 0.3.
        for (int i = 0; i < 40; i++) { x.X += 10f; kit.Host.Input.MoveMouse(x); kit.Host.Step(); }
        Assert.Equal(0f, kit.Dolly.PathPosition, 3);
        for (int i = 0; i < 3; i++) { x.X -= 10f; kit.Host.Input.MoveMouse(x); kit.Host.Step(); }
        Assert.Equal(0.3f, kit.Dolly.PathPosition, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_the_interface_or_a_switched_off_movement_leaves_the_camera()
    {
        using var kit = new ClickableHubKit(0f);
        var panel = kit.Objects[0].Panel!.titleButton.Transform as RectTransform;
        // The button's centre is in its own local space, while the pointer works in screen pixels.
        var onPanel = panel!.LocalPointToScreenPoint(panel.Rect.Center);
        kit.Host.Input.Drag(onPanel, onPanel + new Vector2(-200f, 0f), 30);
        kit.Host.Step(32);
        Assert.Equal(1f, kit.Dolly.PathPosition, 3);

        // The same 200 px, now over empty ground, would move the camera by two waypoints if the
        // switch were ignored.
        kit.Drag.IsEnabled = false;
        kit.Host.Input.Drag(Start, Start + new Vector2(-200f, 0f), 30);
        kit.Host.Step(32);
        Assert.Equal(1f, kit.Dolly.PathPosition, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the camera held still, so the building stays under the pointer
    public void A_press_that_travels_further_than_a_tap_selects_nothing(bool cameraMoves)
    {
        using var kit = new ClickableHubKit(0f);
        kit.Drag.IsEnabled = cameraMoves;
        var on = kit.ScreenOf(kit.Objects[0]);
        // Press and release both lie 20 px from the building's centre, so only the 40 px travelled
        // between them can tell this from a click.
        kit.Host.Input.Drag(on + new Vector2(20f, 0f), on - new Vector2(20f, 0f), 20);
        kit.Host.Step(22);
        Assert.Equal(cameraMoves, kit.Dolly.PathPosition != 1f);
        Assert.Null(kit.Selected);
    }

    [Fact]
    public void The_slide_keys_and_the_right_stick_move_the_camera_only_while_nothing_is_selected()
    {
        using var kit = new ClickableHubKit(0f);
        // The speed comes from the config, so the test follows a change of tuning. 12 frames are
        // 0.2 s, which moves the camera by a fifth of the speed in waypoints.
        var speed = Game.Scripts.Core.Config.input.hub.slideSpeed;
        kit.Host.Input.Hold(Key.D, 12);
        kit.Host.Step(12);
        Assert.Equal(1f + speed * 12f / 60f, kit.Dolly.PathPosition, 2);
        // A full push to the left for the same 12 frames takes the move back, so the check with a
        // selected building starts from position 1.
        kit.Host.Input.RightStick(new Vector2(-1f, 0f), 12);
        kit.Host.Step(12);
        Assert.Equal(1f, kit.Dolly.PathPosition, 2);

        kit.Click(kit.Objects[0]);
        Assert.NotNull(kit.Selected);
        kit.Host.Input.Hold(Key.A, 12);
        kit.Host.Step(12);
        Assert.Equal(1f, kit.Dolly.PathPosition, 2);
    }
}
