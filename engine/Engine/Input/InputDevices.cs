using Engine.Hosting;
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// This frame's input, with edges derived from the previous frame. The left mouse button is also reported as
/// touch 0, so touch-style controls work with a mouse. Axes combine keys, gamepad stick and virtual sticks.
/// </summary>
public static class InputDevices
{
    // This run's devices: a new loop starts with nothing held.
    sealed class State
    {
        public readonly InputState Current = new();
        public readonly InputState Previous = new();
        public Vector2 LastMouse, MouseDelta;
        public bool HadMouse, AnyKeyDown;
        public InputDeviceKind LastUsed;
        public bool HasUsed;
        public Touch Touch;
        public int TouchCount;
        public readonly float[] VirtualAxes = new float[8];
        public readonly bool[] VirtualAxisSet = new bool[8];
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());
    static State S => Local.Value;
    static InputState Current => S.Current;
    static InputState Previous => S.Previous;

    static readonly Dictionary<string, int> AxisIds = new() { ["Horizontal"] = 0, ["Vertical"] = 1, ["Mouse X"] = 2, ["Mouse Y"] = 3, ["Mouse ScrollWheel"] = 4 };

    public const int HorizontalAxis = 0, VerticalAxis = 1, MouseXAxis = 2, MouseYAxis = 3, ScrollAxis = 4;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 MousePosition => Current.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static float MouseWheel => Current.MouseWheel;
    public static bool MousePresent => Current.MousePresent;
    public static bool GamepadPresent => Current.GamepadPresent;
    public static Vector2 LeftStick => Current.LeftStick;
    public static Vector2 RightStick => Current.RightStick;
    public static IReadOnlyList<char> TypedCharacters => Current.Typed;
    public static bool AnyKeyDown => S.AnyKeyDown;
    /// <summary>The device the player last pressed, pushed or scrolled on: hints show its buttons.</summary>
    public static InputDeviceKind LastUsedDevice => S.LastUsed;
    /// <summary>A gamepad is there and it was the last device used.</summary>
    public static bool UsingGamepad => Current.GamepadPresent && S.LastUsed == InputDeviceKind.Gamepad;

    public static bool GetKey(Key k) => Current.Keys[(int)k];
    public static bool GetKeyDown(Key k) => Current.Keys[(int)k] && !Previous.Keys[(int)k];
    public static bool GetKeyUp(Key k) => !Current.Keys[(int)k] && Previous.Keys[(int)k];

    public static bool GetMouseButton(int b) => (uint)b < 3 && Current.MouseButtons[b];
    public static bool GetMouseButtonDown(int b) => (uint)b < 3 && Current.MouseButtons[b] && !Previous.MouseButtons[b];
    public static bool GetMouseButtonUp(int b) => (uint)b < 3 && !Current.MouseButtons[b] && Previous.MouseButtons[b];

    public static bool GetButton(GamepadButton b) => Current.GamepadButtons[(int)b];
    public static bool GetButtonDown(GamepadButton b) => Current.GamepadButtons[(int)b] && !Previous.GamepadButtons[(int)b];
    public static bool GetButtonUp(GamepadButton b) => !Current.GamepadButtons[(int)b] && Previous.GamepadButtons[(int)b];

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) =>
        index == 0 && S.TouchCount > 0 ? S.Touch : throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch.");

    /// <summary>Id of a named axis ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel"); -1 if unknown.</summary>
    public static int AxisId(string name) => AxisIds.TryGetValue(name, out var id) ? id : -1;

    public static float GetAxis(string name)
    {
        var id = AxisId(name);
        if (id < 0) throw new ArgumentException($"Unknown input axis '{name}'.", nameof(name));
        return GetAxis(id);
    }

    /// <summary>An axis in [-1, 1]: keys give ±1, the gamepad's left stick and virtual sticks their deflection.</summary>
    public static float GetAxis(int id)
    {
        switch (id)
        {
            case HorizontalAxis:
            {
                float v = 0;
                if (GetKey(Key.D) || GetKey(Key.Right)) v += 1;
                if (GetKey(Key.A) || GetKey(Key.Left)) v -= 1;
                if (Current.GamepadPresent && MathF.Abs(Current.LeftStick.X) > 0.15f) v += Current.LeftStick.X;
                if (S.VirtualAxisSet[id]) v += S.VirtualAxes[id];
                return Math.Clamp(v, -1f, 1f);
            }
            case VerticalAxis:
            {
                float v = 0;
                if (GetKey(Key.W) || GetKey(Key.Up)) v += 1;
                if (GetKey(Key.S) || GetKey(Key.Down)) v -= 1;
                if (Current.GamepadPresent && MathF.Abs(Current.LeftStick.Y) > 0.15f) v += Current.LeftStick.Y;
                if (S.VirtualAxisSet[id]) v += S.VirtualAxes[id];
                return Math.Clamp(v, -1f, 1f);
            }
            case MouseXAxis: return MouseDelta.X * 0.1f;
            case MouseYAxis: return -MouseDelta.Y * 0.1f;
            case ScrollAxis: return Current.MouseWheel;
            default: return 0f;
        }
    }

    /// <summary>An on-screen stick drives an axis like the keys do; clear it when released.</summary>
    public static void SetVirtualAxis(int id, float value)
    {
        var s = S;
        if ((uint)id >= s.VirtualAxes.Length) return;
        s.VirtualAxes[id] = value;
        s.VirtualAxisSet[id] = true;
    }

    public static void ClearVirtualAxis(int id)
    {
        var s = S;
        if ((uint)id >= s.VirtualAxes.Length) return;
        s.VirtualAxes[id] = 0;
        s.VirtualAxisSet[id] = false;
    }

    internal static void BeginFrame(IInputSource source)
    {
        var s = S;
        var current = s.Current;
        var previous = s.Previous;
        current.CopyTo(previous);
        current.Typed.Clear();
        current.MouseWheel = 0;
        source.Poll(current);
        s.MouseDelta = s.HadMouse ? current.MousePosition - s.LastMouse : Vector2.Zero;
        s.LastMouse = current.MousePosition;
        s.HadMouse = true;
        s.AnyKeyDown = false;
        for (int i = 1; i < (int)Key.Count; i++) if (current.Keys[i] && !previous.Keys[i]) { s.AnyKeyDown = true; break; }
        TrackDevice(s, current, previous);

        // Touch 0 from the left mouse button.
        bool down = current.MouseButtons[0], was = previous.MouseButtons[0];
        if (down)
        {
            s.Touch.FingerId = 0;
            s.Touch.DeltaPosition = was ? s.MouseDelta : Vector2.Zero;
            s.Touch.Position = current.MousePosition;
            s.Touch.Phase = !was ? TouchPhase.Began : s.MouseDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            s.TouchCount = 1;
        }
        else if (was)
        {
            s.Touch.Position = current.MousePosition;
            s.Touch.DeltaPosition = s.MouseDelta;
            s.Touch.Phase = TouchPhase.Ended;
            s.TouchCount = 1;
        }
        else s.TouchCount = 0;
    }

    /// <summary>A stick or trigger pushed past this counts as the gamepad in use; drift below it does not.</summary>
    public const float DeviceSwitchDeflection = 0.5f;

    static void TrackDevice(State s, InputState current, InputState previous)
    {
        if (!s.HasUsed)
        {
            // Until anything is used, a gamepad that is there is taken for the player's.
            s.HasUsed = true;
            s.LastUsed = current.GamepadPresent ? InputDeviceKind.Gamepad : InputDeviceKind.KeyboardMouse;
        }
        bool pad = false;
        if (current.GamepadPresent)
        {
            for (int i = 0; i < current.GamepadButtons.Length && !pad; i++) pad = current.GamepadButtons[i] && !previous.GamepadButtons[i];
            pad |= Pushed(current.LeftStick.Length(), previous.LeftStick.Length()) || Pushed(current.RightStick.Length(), previous.RightStick.Length())
                || Pushed(current.LeftTrigger, previous.LeftTrigger) || Pushed(current.RightTrigger, previous.RightTrigger);
        }
        bool desk = s.AnyKeyDown || current.MouseWheel != 0f;
        for (int i = 0; i < current.MouseButtons.Length && !desk; i++) desk = current.MouseButtons[i] && !previous.MouseButtons[i];
        if (desk) s.LastUsed = InputDeviceKind.KeyboardMouse;
        else if (pad) s.LastUsed = InputDeviceKind.Gamepad;
    }

    // Only the push past the mark counts: a stick held there does not take the hints back from a key pressed since.
    static bool Pushed(float now, float before) => now > DeviceSwitchDeflection && before <= DeviceSwitchDeflection;
}

public enum InputDeviceKind { KeyboardMouse, Gamepad }
