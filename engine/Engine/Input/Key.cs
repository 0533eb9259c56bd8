/*
 * Defines the keys and buttons that index InputState's arrays, and the touch that InputDevices
 * builds from the left mouse button.
 */
namespace Engine.Input;

/// <summary>Keyboard keys the game reads. Values are our own and index the key state tables.</summary>
public enum Key
{
    /// <summary>
    /// The any-key scan in InputDevices starts at 1, skipping this slot.
    /// </summary>
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash, Backquote,
    /// <summary>
    /// Sizes InputState.Keys, so a key added after it would index out of range.
    /// </summary>
    Count,
}

public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public System.Numerics.Vector2 Position;
    /// <summary>
    /// Zero on the Began frame, so pointer travel before the press is left out.
    /// </summary>
    public System.Numerics.Vector2 DeltaPosition;
    public TouchPhase Phase;
}
