/*
 * Copies the current state of the keyboard, the mouse and gamepad 0 into the InputState that the
 * caller hands to Poll, and passes rumble requests the other way, to the same pad. Poll walks two
 * static tables, Map and Pad, which pair engine codes with raylib codes; the engine code cast to
 * int is the index into the state's arrays. The instance keeps nothing between calls, and Poll and
 * Rumble each check for the pad themselves, so neither relies on the other having run.
 */
using Engine.Input;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>Reads keyboard, mouse and the first gamepad from the window.</summary>
internal sealed class RaylibInput : IInputSource, IGamepadRumble
{
    public bool Rumble(float leftMotor, float rightMotor, float seconds)
    {
        // False means no pad was there; true means only that the request was handed to raylib.
        if (!RL.Raylib.IsGamepadAvailable(0)) return false;
        // Out-of-range requests are limited, not refused: a motor strength of 1.5 becomes 1, -0.2
        // becomes 0, and a negative duration becomes 0.
        RL.Raylib.SetGamepadVibration(0, Math.Clamp(leftMotor, 0f, 1f), Math.Clamp(rightMotor, 0f, 1f), Math.Max(seconds, 0f));
        return true;
    }

    /// <summary>
    /// Built once, during static initialisation and ahead of Pad, so BuildMap must not read Pad.
    /// </summary>
    static readonly (Key key, RL.KeyboardKey rl)[] Map = BuildMap();

    static (Key, RL.KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, RL.KeyboardKey)>();
        // These loops need both enums to number each range consecutively in the same order: i = 2
        // pairs Key.A + 2 with raylib's C. A gap in either would silently shift the later pairs.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RL.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, RL.KeyboardKey.F1 + i));
        list.AddRange(new (Key, RL.KeyboardKey)[]
        {
            (Key.Space, RL.KeyboardKey.Space), (Key.Enter, RL.KeyboardKey.Enter), (Key.Escape, RL.KeyboardKey.Escape),
            (Key.Tab, RL.KeyboardKey.Tab), (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Delete, RL.KeyboardKey.Delete),
            (Key.Insert, RL.KeyboardKey.Insert), (Key.Home, RL.KeyboardKey.Home), (Key.End, RL.KeyboardKey.End),
            (Key.PageUp, RL.KeyboardKey.PageUp), (Key.PageDown, RL.KeyboardKey.PageDown),
            (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down),
            (Key.LeftShift, RL.KeyboardKey.LeftShift), (Key.RightShift, RL.KeyboardKey.RightShift),
            (Key.LeftControl, RL.KeyboardKey.LeftControl), (Key.RightControl, RL.KeyboardKey.RightControl),
            (Key.LeftAlt, RL.KeyboardKey.LeftAlt), (Key.RightAlt, RL.KeyboardKey.RightAlt),
            (Key.Minus, RL.KeyboardKey.Minus), (Key.Equals, RL.KeyboardKey.Equal), (Key.Comma, RL.KeyboardKey.Comma),
            (Key.Period, RL.KeyboardKey.Period), (Key.Slash, RL.KeyboardKey.Slash), (Key.Backquote, RL.KeyboardKey.Grave),
        });
        return list.ToArray();
    }

    /// <summary>
    /// Face buttons are matched by position, not by the label printed on them. The shoulders take
    /// raylib's Trigger1 buttons; the analog triggers are read as axes in Poll.
    /// </summary>
    static readonly (GamepadButton b, RL.GamepadButton rl)[] Pad =
    {
        (GamepadButton.South, RL.GamepadButton.RightFaceDown), (GamepadButton.East, RL.GamepadButton.RightFaceRight),
        (GamepadButton.West, RL.GamepadButton.RightFaceLeft), (GamepadButton.North, RL.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (GamepadButton.Start, RL.GamepadButton.MiddleRight), (GamepadButton.Select, RL.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftStick, RL.GamepadButton.LeftThumb), (GamepadButton.RightStick, RL.GamepadButton.RightThumb),
    };

    /// <summary>
    /// Keys missing from Map keep whatever value the state already had, and typed characters are
    /// appended, so Poll does not empty Typed.
    /// </summary>
    public void Poll(InputState s)
    {
        foreach (var (k, rl) in Map) s.Keys[(int)k] = RL.Raylib.IsKeyDown(rl);
        var mp = RL.Raylib.GetMousePosition();
        s.MousePosition = mp;
        s.MouseButtons[0] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        s.MouseButtons[1] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right);
        s.MouseButtons[2] = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle);
        s.MouseWheel = RL.Raylib.GetMouseWheelMove();
        // Each call takes one code point off raylib's queue, and 0 means it is empty, so the loop
        // drains all that was typed since the last poll. Code points from 0x10000 up do not fit
        // one char: 0x1F600 is taken off the queue but not added.
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
            if (c < 0x10000) s.Typed.Add((char)c);
        s.GamepadPresent = RL.Raylib.IsGamepadAvailable(0);
        if (s.GamepadPresent)
        {
            // Stick up reads negative in raylib; our vertical axis is positive up.
            s.LeftStick = new(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX), -RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY));
            s.RightStick = new(RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightX), -RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightY));
            s.LeftTrigger = RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftTrigger);
            s.RightTrigger = RL.Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightTrigger);
            foreach (var (b, rl) in Pad) s.GamepadButtons[(int)b] = RL.Raylib.IsGamepadButtonDown(0, rl);
        }
        else
        {
            // Without this reset, a stick held over or a button held down when the pad is
            // unplugged would keep reading that way.
            s.LeftStick = s.RightStick = default;
            Array.Clear(s.GamepadButtons);
        }
    }
}
