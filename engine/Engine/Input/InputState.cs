using System.Numerics;

namespace Engine.Input;

/// <summary>The raw state a source reports each frame: what is held, where the pointer is.</summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 MousePosition;
    public float MouseWheel;
    public bool MousePresent = true;
    public bool GamepadPresent;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float LeftTrigger, RightTrigger;
    public readonly bool[] GamepadButtons = new bool[(int)GamepadButton.Count];
    /// <summary>Characters typed this frame (reused buffer).</summary>
    public readonly List<char> Typed = new(16);

    public void CopyTo(InputState other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
        other.MousePresent = MousePresent;
        other.GamepadPresent = GamepadPresent;
        other.LeftStick = LeftStick;
        other.RightStick = RightStick;
        other.LeftTrigger = LeftTrigger;
        other.RightTrigger = RightTrigger;
        other.Typed.Clear();
        for (int i = 0; i < Typed.Count; i++) other.Typed.Add(Typed[i]);
    }
}

/// <summary>Fills the raw input state once a frame: the window's devices, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
