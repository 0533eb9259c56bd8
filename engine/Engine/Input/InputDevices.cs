using System.Numerics;

namespace Engine.Input;

/// <summary>
/// This frame's input, with edges derived from the previous frame. The left mouse button is also reported as
/// touch 0, so touch-style controls work with a mouse. Axes combine keys, gamepad stick and virtual sticks.
/// </summary>
public static class InputDevices
{
    static readonly InputState Current = new();
    static readonly InputState Previous = new();
    static Vector2 _lastMouse;
    static bool _hadMouse;
    static Touch _touch;
    static int _touchCount;
    static readonly Dictionary<string, int> AxisIds = new() { ["Horizontal"] = 0, ["Vertical"] = 1, ["Mouse X"] = 2, ["Mouse Y"] = 3, ["Mouse ScrollWheel"] = 4 };
    static readonly float[] VirtualAxes = new float[8];
    static readonly bool[] VirtualAxisSet = new bool[8];

    public const int HorizontalAxis = 0, VerticalAxis = 1, MouseXAxis = 2, MouseYAxis = 3, ScrollAxis = 4;

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 MousePosition => Current.MousePosition;
    public static Vector2 MouseDelta { get; private set; }
    public static float MouseWheel => Current.MouseWheel;
    public static bool MousePresent => Current.MousePresent;
    public static bool GamepadPresent => Current.GamepadPresent;
    public static Vector2 LeftStick => Current.LeftStick;
    public static Vector2 RightStick => Current.RightStick;
    public static IReadOnlyList<char> TypedCharacters => Current.Typed;
    public static bool AnyKeyDown { get; private set; }

    public static bool GetKey(Key k) => Current.Keys[(int)k];
    public static bool GetKeyDown(Key k) => Current.Keys[(int)k] && !Previous.Keys[(int)k];
    public static bool GetKeyUp(Key k) => !Current.Keys[(int)k] && Previous.Keys[(int)k];

    public static bool GetMouseButton(int b) => (uint)b < 3 && Current.MouseButtons[b];
    public static bool GetMouseButtonDown(int b) => (uint)b < 3 && Current.MouseButtons[b] && !Previous.MouseButtons[b];
    public static bool GetMouseButtonUp(int b) => (uint)b < 3 && !Current.MouseButtons[b] && Previous.MouseButtons[b];

    public static bool GetButton(GamepadButton b) => Current.GamepadButtons[(int)b];
    public static bool GetButtonDown(GamepadButton b) => Current.GamepadButtons[(int)b] && !Previous.GamepadButtons[(int)b];
    public static bool GetButtonUp(GamepadButton b) => !Current.GamepadButtons[(int)b] && Previous.GamepadButtons[(int)b];

    public static int TouchCount => _touchCount;
    public static Touch GetTouch(int index) =>
        index == 0 && _touchCount > 0 ? _touch : throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch.");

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
                if (VirtualAxisSet[id]) v += VirtualAxes[id];
                return Math.Clamp(v, -1f, 1f);
            }
            case VerticalAxis:
            {
                float v = 0;
                if (GetKey(Key.W) || GetKey(Key.Up)) v += 1;
                if (GetKey(Key.S) || GetKey(Key.Down)) v -= 1;
                if (Current.GamepadPresent && MathF.Abs(Current.LeftStick.Y) > 0.15f) v += Current.LeftStick.Y;
                if (VirtualAxisSet[id]) v += VirtualAxes[id];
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
        if ((uint)id >= VirtualAxes.Length) return;
        VirtualAxes[id] = value;
        VirtualAxisSet[id] = true;
    }

    public static void ClearVirtualAxis(int id)
    {
        if ((uint)id >= VirtualAxes.Length) return;
        VirtualAxes[id] = 0;
        VirtualAxisSet[id] = false;
    }

    internal static void Reset()
    {
        Array.Clear(Current.Keys); Array.Clear(Previous.Keys);
        Array.Clear(Current.MouseButtons); Array.Clear(Previous.MouseButtons);
        Array.Clear(Current.GamepadButtons); Array.Clear(Previous.GamepadButtons);
        Current.MousePosition = Previous.MousePosition = default;
        Current.Typed.Clear();
        Array.Clear(VirtualAxes); Array.Clear(VirtualAxisSet);
        _touchCount = 0; _hadMouse = false; MouseDelta = default;
    }

    internal static void BeginFrame(IInputSource source)
    {
        Current.CopyTo(Previous);
        Current.Typed.Clear();
        Current.MouseWheel = 0;
        source.Poll(Current);
        MouseDelta = _hadMouse ? Current.MousePosition - _lastMouse : Vector2.Zero;
        _lastMouse = Current.MousePosition;
        _hadMouse = true;
        AnyKeyDown = false;
        for (int i = 1; i < (int)Key.Count; i++) if (Current.Keys[i] && !Previous.Keys[i]) { AnyKeyDown = true; break; }

        // Touch 0 from the left mouse button.
        bool down = Current.MouseButtons[0], was = Previous.MouseButtons[0];
        if (down)
        {
            _touch.FingerId = 0;
            _touch.DeltaPosition = was ? MouseDelta : Vector2.Zero;
            _touch.Position = Current.MousePosition;
            _touch.Phase = !was ? TouchPhase.Began : MouseDelta.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            _touchCount = 1;
        }
        else if (was)
        {
            _touch.Position = Current.MousePosition;
            _touch.DeltaPosition = MouseDelta;
            _touch.Phase = TouchPhase.Ended;
            _touchCount = 1;
        }
        else _touchCount = 0;
    }

    internal static void EndFrame() { }
}
