/*
 * Feeds scripted keys, gamepad and mouse input to the hero's on-screen controls and checks the
 * actions, key hints and directions that come out; a last theory breaks InputConfig.json and
 * expects the load to fail. xUnit creates a new instance for each case, so each has its own host,
 * controls and counters, the counters being fed by the dash button. Input is queued on the host
 * first and played by the steps that follow, so a test steps past the length of a hold when it
 * wants to see the release. The interaction blockers are static, so a test that adds one removes
 * it again.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Configs;
using Game.Scripts.Input;
using Game.Scripts.Pools;
using Vellum.Tools.Interactive;
using Button = Vellum.Tools.Buttons.Button;

using Game.Tests.Balance;

namespace Game.Tests.Input;

/// <summary>The hero's controls driven the way a player does: keys, gamepad buttons and the mouse on the stick.</summary>
public sealed class ActionInputTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor's body, so the host exists before the config
    /// is loaded and the controls are made.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly PlayerControls _controls;
    /// <summary>
    /// Counts of dash taps and full charges since the test began. They are not reset between two
    /// holds, so later asserts expect running totals.
    /// </summary>
    int _instant, _charge;

    public ActionInputTests()
    {
        // The config comes first because the controls take their keys and labels from it; the step
        // at the end gives them an update before the first input.
        Core.Config = ShippedContent.Use().Config;
        _controls = Templates.Instantiate(PlayerControls.TemplateName).GetComponent<PlayerControls>()!;
        _controls.dash.InstantActionEvent += () => _instant++;
        _controls.dash.ChargeActionEvent += () => _charge++;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One short use of the named device, over within 2 or 3 frames, so the caller's steps also
    /// cover the time after it is let go. An unknown name does nothing, and the caller's assert on
    /// the labels then fails.
    /// </summary>
    static void Use(ScriptedInputSource input, string device)
    {
        switch (device)
        {
            case "stick": input.Stick(new Vector2(0.8f, 0f), 3); break;
            case "right stick": input.RightStick(new Vector2(0f, -0.9f), 3); break;
            case "pad button": input.HoldButton(GamepadButton.North, 2); break;
            case "key": input.Hold(Key.W, 2); break;
            case "mouse button": input.HoldMouse(1, 2); break;
            case "wheel": input.Wheel(1f); break;
        }
    }

    [Theory]
    [InlineData("stick", "key")]
    [InlineData("right stick", "mouse button")]
    [InlineData("pad button", "wheel")]
    public void The_buttons_show_the_keys_or_the_pad_letters_of_the_device_used_last(string pad, string desk)
    {
        var input = _host.Input;
        input.GamepadConnected = true;
        _host.Step(2);
        Assert.Equal(("J", "Space"), (_controls.melee.keyLabel!.Text, _controls.dash.keyLabel!.Text)); // plugged in is not used

        Use(input, pad);
        // Six steps outlast the longest of these inputs, so the pad's letters are checked with
        // nothing held any more.
        _host.Step(6);
        Assert.Equal(("X", "A"), (_controls.melee.keyLabel!.Text, _controls.dash.keyLabel!.Text)); // and it stays once let go
        input.Stick(new Vector2(0.2f, 0f), 3); // drift does not count either way
        _host.Step(5);
        Assert.Equal("X", _controls.melee.keyLabel!.Text);

        Use(input, desk);
        _host.Step(4);
        Assert.Equal(("J", "Space"), (_controls.melee.keyLabel!.Text, _controls.dash.keyLabel!.Text));
    }

    [Fact]
    public void A_key_pressed_while_the_stick_is_held_takes_the_hints_until_the_pad_is_pushed_again()
    {
        var input = _host.Input;
        input.Stick(new Vector2(0f, 0.9f), 30);
        _host.Step(3);
        Assert.Equal("X", _controls.melee.keyLabel!.Text);
        input.Press(Key.J);
        _host.Step(10);
        Assert.Equal("J", _controls.melee.keyLabel!.Text); // the stick still held does not take it back
        // Asked for at step 13 and delayed by 20, the press comes at about step 33, after the 30
        // frames of the stick are over. So it is the button, not the stick, that brings the pad's
        // letters back.
        input.HoldButton(GamepadButton.South, 2, inFrames: 20);
        _host.Step(22);
        Assert.Equal("X", _controls.melee.keyLabel!.Text);
        // A pad the source no longer reports (unplugged) leaves only the keys to show.
        _host.Step(5);
        Assert.Equal("J", _controls.melee.keyLabel!.Text);
    }

    [Theory]
    [InlineData(12, 1, 0)] // 0.2 s: a tap
    [InlineData(36, 0, 0)] // 0.6 s: neither
    [InlineData(72, 0, 1)] // 1.2 s: a full charge
    public void The_charge_button_taps_or_charges_by_how_long_its_key_or_gamepad_button_is_held(int frames, int taps, int charges)
    {
        _host.Input.Hold(Key.Space, frames);
        // The two extra steps take in the release, since it is the release that decides between a
        // tap, a charge and nothing.
        _host.Step(frames + 2);
        Assert.Equal((taps, charges), (_instant, _charge));
        Assert.Equal(Button.State.Normal, _controls.dash.button.CurrentState);

        _host.Input.HoldButton(GamepadButton.South, frames);
        _host.Step(frames + 2);
        // Totals over both holds: a tap by key and another by gamepad give (2, 0), and the middle
        // case stays at (0, 0).
        Assert.Equal((2 * taps, 2 * charges), (_instant, _charge));
    }

    [Fact]
    public void The_charge_glow_grows_from_the_tap_limit_to_full_and_hides_again_on_release()
    {
        var dash = _controls.dash;
        _host.Input.Hold(Key.Space, 100);
        _host.Step(2);
        Assert.True(dash.IsHold);
        Assert.False(dash.chargeIndicator.Enabled);
        _host.Step(17); // about 0.3 s held: still a tap, nothing shows
        Assert.InRange(dash.HeldTime, 0.29f, 0.31f);
        Assert.False(dash.chargeIndicator.Enabled);

        // About 30 counted frames make 0.5 s. Progress runs from 0 at 0.3 s to 1 at 1 s, so p is
        // near 0.29, the scale near 1.14 and the alpha near 0.57.
        _host.Step(12); // about 0.5 s
        var p = (dash.HeldTime - 0.3f) / 0.7f;
        Assert.Equal(p, dash.Progress, 4);
        Assert.True(dash.chargeIndicator.Enabled);
        Assert.Equal(1f + 0.5f * p, dash.chargeIndicator.Transform.LocalScale.X, 4);
        Assert.Equal(1f + 0.5f * p, dash.thornsTransform.LocalScale.Y, 4);
        Assert.Equal(2f * p, dash.chargeIndicator.Color.A, 4);

        // Passes the end of the 100-frame hold, about 1.67 s and well over a full charge, so the
        // release counts one charge and resets scale and alpha.
        _host.Step(100);
        Assert.False(dash.IsHold);
        Assert.Equal(1, _charge);
        Assert.False(dash.chargeIndicator.Enabled);
        Assert.Equal(Vector3.One, dash.chargeIndicator.Transform.LocalScale);
        Assert.Equal(0f, dash.chargeIndicator.Color.A);
    }

    [Fact]
    public void A_blocker_or_a_window_freezes_a_hold_and_disabling_the_button_drops_it_silently()
    {
        var dash = _controls.dash;
        _host.Input.Hold(Key.Space, 200);
        _host.Step(20);
        // The key stays down through all that follows, so an unchanged value means that the hold
        // is frozen, not released.
        var held = dash.HeldTime;
        var blocker = new object();
        InteractiveBlockers.Counter.Add(blocker);
        _host.Step(30);
        Assert.Equal(held, dash.HeldTime);
        InteractiveBlockers.Counter.Remove(blocker);

        // No step runs between removing the blocker and opening the window, so the time held is
        // still the value stored above.
        var windows = StartupKit.NewWindowsManager();
        windows.Open<PlainWindow>();
        _host.Step(30);
        Assert.Equal(held, dash.HeldTime);
        Assert.False(ActionButton.CanInteract());
        windows.CloseAll();
        _host.Step(5);
        Assert.True(ActionButton.CanInteract());
        // The hold goes on from where it stopped; the player does not have to press the key again.
        Assert.True(dash.HeldTime > held);

        // Disabling drops the hold at once, without a step. The 200 steps below run past the key's
        // release, which must count as neither a tap nor a charge.
        dash.IsActionAllow = false;
        Assert.False(dash.IsHold);
        Assert.Equal(0f, dash.HeldTime);
        _host.Step(200);
        Assert.Equal((0, 0), (_instant, _charge));
    }

    [Fact]
    public void Instant_buttons_act_on_key_release_on_a_click_and_on_the_mouse_button_off_the_controls()
    {
        int melee = 0;
        _controls.melee.InstantActionEvent += () => melee++;
        // Held for 5 frames: after 3 steps the button is down and nothing has happened, and after
        // 4 more the release has acted once.
        _host.Input.Hold(Key.J, 5);
        _host.Step(3);
        Assert.Equal(Button.State.Down, _controls.melee.button.CurrentState);
        Assert.Equal(0, melee);
        _host.Step(4);
        Assert.Equal(1, melee);
        Assert.Equal(Button.State.Normal, _controls.melee.button.CurrentState);

        // A click on the button is a tap; it does not count again as the mouse binding.
        _host.Input.Click(ScreenCentre(_controls.melee.button.Rect()!));
        _host.Step(3);
        Assert.Equal(2, melee);
        // A click on the ground is the mouse binding.
        _host.Input.Click(new Vector2(640, 300));
        _host.Step(3);
        Assert.Equal(3, melee);
        // A click on the stick belongs to the stick.
        _host.Input.Click(ScreenCentre(_controls.direction.joystick.Rect()!));
        _host.Step(3);
        Assert.Equal(3, melee);

        // Not interactable or blocked: no action.
        _controls.melee.IsActionAllow = false;
        _host.Input.Hold(Key.J, 3);
        _host.Step(5);
        Assert.Equal(3, melee);
    }

    [Fact]
    public void The_limited_button_shows_actions_left_once_per_value_and_turns_off_at_zero_until_released()
    {
        var potion = _controls.potion;
        potion.ActionsLeft = 3;
        Assert.Equal("3", potion.counterText.Text);
        // Writing a marker straight into the label shows whether the setter touches the text: the
        // marker survives if it does not.
        potion.counterText.Text = "mark";
        potion.ActionsLeft = 3;
        Assert.Equal("mark", potion.counterText.Text); // the same value is not shown again
        Assert.True(potion.IsActionAllow);
        potion.ActionsLeft = 0;
        Assert.Equal("0", potion.counterText.Text);
        Assert.False(potion.IsActionAllow);

        int used = 0;
        potion.InstantActionEvent += () => used++;
        _host.Input.Hold(Key.E, 3);
        _host.Step(5);
        Assert.Equal(0, used);

        potion.ActionsLeft = 3;
        potion.counterText.Text = "mark";
        // Release forgets the last value shown, so the same 3 is written over the marker this
        // time.
        potion.Release();
        potion.ActionsLeft = 3;
        Assert.Equal("3", potion.counterText.Text); // shown again after the release
    }

    /// <summary>
    /// The angle is measured clockwise from straight up, as the axis points along negative Z: W and
    /// D give 45 degrees, S gives 180. Two keys together give 0.7071 on each axis, so a diagonal is
    /// no faster than a straight line.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f, 45f)]
    [InlineData(new[] { Key.Up, Key.Left }, -0.7071f, 0.7071f, -45f)]
    [InlineData(new[] { Key.S }, 0f, -1f, 180f)]
    public void Direction_keys_drive_the_stick_normalised_and_turn_the_indicator(Key[] keys, float x, float y, float degrees)
    {
        var input = _controls.direction;
        foreach (var k in keys) _host.Input.Hold(k, 10);
        _host.Step(3);
        Assert.True(input.HasDirection);
        Assert.Equal(x, input.Direction.X, 3);
        Assert.Equal(y, input.Direction.Y, 3);
        var expected = Quaternion.CreateFromAxisAngle(new Vector3(0, 0, -1), degrees * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, input.directionIndicator!.LocalRotation)) > 0.9999f);
        Assert.True(input.joystick.Handle!.Owner.ActiveSelf);
        _host.Step(10);
        Assert.False(input.HasDirection);
        Assert.False(input.joystick.Handle!.Owner.ActiveSelf);
    }

    [Fact]
    public void Opposite_keys_cancel_and_the_gamepad_stick_moves_the_hero_too()
    {
        var input = _controls.direction;
        _host.Input.Hold(Key.W, 3);
        _host.Input.Hold(Key.S, 3);
        _host.Step(2);
        Assert.False(input.HasDirection);
        // Lets the opposite keys run out, so that only the gamepad stick drives the direction
        // below.
        _host.Step(3);

        _host.Input.Stick(new Vector2(0.6f, 0f), 3);
        _host.Step(2);
        Assert.True(input.HasDirection);
        // The stick's 0.6 comes through as it is: unlike a pair of keys, a half-pushed stick is
        // not stretched to full length.
        Assert.Equal(0.6f, input.Direction.X, 3);
        _host.Input.Stick(new Vector2(0.1f, 0f), 3); // inside the dead zone
        _host.Step(5);
        Assert.False(input.HasDirection);
    }

    [Fact]
    public void Dragging_the_stick_gives_a_direction_a_blocker_resets_it_and_a_free_stick_jumps_to_the_touch()
    {
        var input = _controls.direction;
        var bg = input.joystick.Rect()!;
        var centre = ScreenCentre(bg);
        _host.Input.Drag(centre, centre + new Vector2(200, 0), 20);
        // Half-way through the 20-frame drag, so the stick is still held to the right.
        _host.Step(10);
        Assert.True(input.HasDirection);
        Assert.True(input.Direction.X > 0.3f);
        Assert.Equal(0f, input.Direction.Y, 3);

        InteractiveBlockers.Counter.Add(this);
        // Asserted without a step: adding the blocker resets the stick at once.
        Assert.False(input.HasDirection);
        InteractiveBlockers.Counter.Remove(this);
        // Fifteen more steps carry the drag past its end, so the next part starts with the mouse
        // released.
        _host.Step(15);
        Assert.False(input.HasDirection);

        input.isFixed = false;
        var before = bg.AnchoredPosition;
        var touch = centre + new Vector2(60, -50);
        // A drag from a point to itself is a press held still for 5 frames. With isFixed off the
        // stick's background moves under it, which is compared in whole pixels.
        _host.Input.Drag(touch, touch, 5);
        _host.Step(2);
        Assert.NotEqual(before, bg.AnchoredPosition);
        Assert.Equal(touch.X, ScreenCentre(bg).X, 0);
        Assert.Equal(touch.Y, ScreenCentre(bg).Y, 0);
    }

    [Fact]
    public void Pooled_instant_buttons_come_back_without_subscribers_and_take_the_shared_gamepad_button_from_dash()
    {
        var pools = new SceneObject("Pools").AddComponent<PoolsManager>();
        var canvas = UiFactory.Canvas("Interactive");
        var interact = pools.GetObject<InstantActionButton>(PlayerControls.InstantButtonTemplate, canvas.Transform)!;
        Assert.Equal(Key.F, interact.keyCode);
        Assert.Equal("F", interact.keyLabel!.Text);
        int used = 0;
        interact.InstantActionEvent += () => used++;
        _host.Step();

        // A near the building: it interacts, the hero does not dash.
        _host.Input.HoldButton(GamepadButton.South, 3);
        _host.Step(5);
        // While the pooled button is shown it takes the South button for itself: one interaction
        // and no dash.
        Assert.Equal((1, 0), (used, _instant));

        interact.Release();
        var again = pools.GetObject<InstantActionButton>(PlayerControls.InstantButtonTemplate, canvas.Transform)!;
        // The pool hands back the very same object, so the missing call below proves that Release
        // cleared the subscribers and not that a new button was made.
        Assert.Same(interact, again);
        _host.Input.Hold(Key.F, 3);
        _host.Step(5);
        Assert.Equal(1, used); // the old subscriber is gone

        again.Release();
        _host.Input.HoldButton(GamepadButton.South, 3);
        _host.Step(5);
        Assert.Equal(1, _instant); // away from it, A dashes again
    }

    /// <summary>
    /// Each case replaces one piece of the shipped config and gives a part of the message expected.
    /// For example, moving a key binding from Q to J clashes with the J that Melee already has.
    /// </summary>
    [Theory]
    [InlineData("\"moveUp\": [\"W\", \"Up\"]", "\"moveUp\": [\"W\", \"S\"]", "the key S is bound twice")]
    [InlineData("\"keys\": [\"Q\"]", "\"keys\": [\"J\"]", "the key J is bound twice")]
    [InlineData("{ \"action\": \"Pause\", \"keys\": [\"Escape\"], \"gamepadButtons\": [\"Start\"] }", "{ \"action\": \"Melee\", \"keys\": [\"Escape\"] }", "must bind Melee once, not 2 times")]
    [InlineData("\"keys\": [\"E\"]", "\"keys\": []", "keys")]
    [InlineData("\"mouseButton\": \"Right\"", "\"mouseButton\": \"Left\"", "the mouse button Left is bound twice")]
    [InlineData("\"use\": [\"Enter\"]", "\"use\": [\"Tab\"]", "the key Tab is bound twice, in \"hub.next\" and in \"hub.use\"")]
    [InlineData("\"backButtons\": [\"East\"]", "\"backButtons\": [\"South\"]", "the button South is bound twice")]
    [InlineData("\"slideSpeed\": 2.5", "\"slideSpeed\": -1", "slideSpeed")]
    public void A_broken_binding_is_a_content_error_naming_the_file(string find, string replace, string named)
    {
        // The content is copied under the host's data folder, so the edit does not touch the
        // shipped files; the path of the edited copy is the one the exception must report.
        var folder = ContentCopy.Make(Path.Combine(_host.DataPath, "content"));
        var path = ContentCopy.Edit(folder, Path.Combine(GameContent.ConfigsFolder, "InputConfig.json"), find, replace);

        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        Assert.Equal(path, e.File);
        Assert.Contains(named, e.Message);
    }

    /// <summary>
    /// Turns the centre of a rect from its local space into the screen point that the scripted
    /// mouse expects.
    /// </summary>
    static Vector2 ScreenCentre(RectTransform rect) => rect.LocalPointToScreenPoint(rect.Rect.Center);
}
