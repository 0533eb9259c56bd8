using Engine.Hosting;

namespace Engine.Input;

/// <summary>An input source whose gamepad can rumble.</summary>
public interface IGamepadRumble
{
    /// <summary>Runs both motors (0..1) for the duration; false when no gamepad can rumble now.</summary>
    bool Rumble(float leftMotor, float rightMotor, float seconds);
}

/// <summary>Rumbles the gamepad of the loop's input source, where it has one that can.</summary>
public static class GamepadRumble
{
    public static bool TryRumble(float leftMotor, float rightMotor, float seconds) =>
        EngineLoop.HasCurrent && EngineLoop.Current.InputSource is IGamepadRumble rumble && rumble.Rumble(leftMotor, rightMotor, seconds);
}
