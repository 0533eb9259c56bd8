using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering.Rig;

/// <summary>
/// Camera shake as impulses: each one adds an oscillating offset that fades out over its duration. Virtual cameras
/// with a <see cref="CameraImpulseListener"/> on their channels feel every impulse running.
/// </summary>
public static class CameraImpulse
{
    /// <summary>
    /// Sends an impulse from <paramref name="origin"/>. Amplitudes are per axis (world units; degrees for rotation);
    /// a <paramref name="radius"/> above 0 fades it out with the listener's distance from the origin.
    /// </summary>
    public static void Raise(Vector3 origin, Vector3 positionAmplitude, Vector3 rotationAmplitude, float duration,
        float frequency = 20f, int channel = 1, float radius = 0f, bool alongDirection = false)
    {
        if (!(duration > 0f)) return;
        var rng = Rng.Shared;
        var e = new ImpulseEvent
        {
            Origin = origin,
            PositionAmplitude = positionAmplitude,
            RotationAmplitude = rotationAmplitude,
            Duration = duration,
            Frequency = MathF.Max(0.01f, frequency),
            Radius = radius,
            Channel = channel,
        };
        if (!alongDirection)
        {
            // Axes out of step, so the shake wanders instead of sliding along one line.
            e.PositionPhase = new Vector3(rng.Range(0f, 6.2831853f), rng.Range(0f, 6.2831853f), rng.Range(0f, 6.2831853f));
            e.RotationPhase = new Vector3(rng.Range(0f, 6.2831853f), rng.Range(0f, 6.2831853f), rng.Range(0f, 6.2831853f));
        }
        CameraRigWorld.Current.Impulses.Add(e);
    }

    /// <summary>Impulses still running.</summary>
    public static int ActiveCount => CameraRigWorld.Current.Impulses.Count;

    public static void ClearAll() => CameraRigWorld.Current.Impulses.Clear();
}

/// <summary>Sends impulses from its object's position with the settings below.</summary>
public sealed class CameraImpulseSource : Component
{
    public Vector3 PositionStrength { get; set; } = new(0.2f, 0.2f, 0.2f);
    /// <summary>Degrees per axis.</summary>
    public Vector3 RotationStrength { get; set; }
    public float Duration { get; set; } = 0.3f;
    /// <summary>Oscillations per second.</summary>
    public float Frequency { get; set; } = 20f;
    /// <summary>Bit mask of the listeners that hear it.</summary>
    public int Channel { get; set; } = 1;
    /// <summary>0: heard everywhere at full strength.</summary>
    public float Radius { get; set; }

    /// <summary>A shake in every direction, scaled by <paramref name="force"/>.</summary>
    public void GenerateImpulse(float force = 1f) =>
        CameraImpulse.Raise(Transform.Position, PositionStrength * force, RotationStrength * force, Duration, Frequency, Channel, Radius);

    /// <summary>A kick along <paramref name="velocity"/> (its length is the strength) that rings out.</summary>
    public void GenerateImpulse(Vector3 velocity)
    {
        var force = velocity.Length();
        CameraImpulse.Raise(Transform.Position, velocity, RotationStrength * force, Duration, Frequency, Channel, Radius, alongDirection: true);
    }
}

/// <summary>Put on a virtual camera's object: adds the impulses on its channels to the camera's pose.</summary>
public sealed class CameraImpulseListener : Component
{
    public int ChannelMask { get; set; } = -1;
    public float Gain { get; set; } = 1f;
}
