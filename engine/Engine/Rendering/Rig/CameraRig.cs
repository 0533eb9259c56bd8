using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Rendering.Rig;

/// <summary>Where a camera is and what it sees: what virtual cameras produce and brains blend.</summary>
public struct CameraPose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float FieldOfView;
    public float OrthographicSize;

    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView, float orthographicSize)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        OrthographicSize = orthographicSize;
    }

    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t);
}

/// <summary>Settings of the camera rig in the current loop.</summary>
public static class CameraRig
{
    /// <summary>Damping, blends, carts and impulses run on real time instead of game time (default off).</summary>
    public static bool UseUnscaledTime
    {
        get => CameraRigWorld.Current.UseUnscaledTime;
        set => CameraRigWorld.Current.UseUnscaledTime = value;
    }

    /// <summary>The highest-priority live virtual camera (the latest enabled among equals), or none.</summary>
    public static VirtualCamera? LiveCamera => CameraRigWorld.Current.ChooseLive();
}

/// <summary>
/// The rig of one engine loop. Runs in <see cref="FramePhase.AfterFrame"/>, after the game has moved its targets:
/// carts move, impulses age, virtual cameras compute their poses, then brains choose, blend and drive the cameras.
/// </summary>
internal sealed class CameraRigWorld : IFrameSystem
{
    static readonly LoopLocal<CameraRigWorld> Local = new(static _ => new CameraRigWorld());
    public static CameraRigWorld Current => Local.Value;

    internal readonly List<VirtualCamera> Cameras = new();
    internal readonly List<CameraBrain> Brains = new();
    internal readonly List<DollyCart> Carts = new();
    internal readonly List<ImpulseEvent> Impulses = new(16);
    int _activations;

    public bool UseUnscaledTime { get; set; }

    internal int NextActivation() => ++_activations;

    public void Tick(FramePhase phase)
    {
        var dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        for (int i = 0; i < Carts.Count; i++) Carts[i].Step(dt);
        for (int i = Impulses.Count - 1; i >= 0; i--)
        {
            var e = Impulses[i];
            e.Age += dt;
            if (e.Age >= e.Duration)
            {
                Impulses[i] = Impulses[^1];
                Impulses.RemoveAt(Impulses.Count - 1);
            }
            else Impulses[i] = e;
        }
        for (int i = 0; i < Cameras.Count; i++) Cameras[i].UpdateState(dt);
        for (int i = 0; i < Brains.Count; i++) Brains[i].Tick(dt);
    }

    /// <summary>Highest priority wins; among equals the one enabled last.</summary>
    internal VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.Activation > best.Activation)) best = c;
        }
        return best;
    }

    /// <summary>Sum of the impulses heard at a point on the given channels.</summary>
    internal void SampleImpulses(Vector3 at, int channelMask, out Vector3 position, out Vector3 rotation)
    {
        position = rotation = Vector3.Zero;
        for (int i = 0; i < Impulses.Count; i++)
        {
            var e = Impulses[i];
            if ((e.Channel & channelMask) == 0) continue;
            var gain = 1f;
            if (e.Radius > 0f)
            {
                gain = 1f - Vector3.Distance(at, e.Origin) / e.Radius;
                if (gain <= 0f) continue;
            }
            var decay = 1f - e.Age / e.Duration;
            var attack = MathX.Clamp01(e.Age * e.Frequency * 4f);
            var env = decay * decay * attack * gain;
            var w = 2f * MathF.PI * e.Frequency * e.Age;
            position += e.PositionAmplitude * Wave(w, e.PositionPhase) * env;
            rotation += e.RotationAmplitude * Wave(w, e.RotationPhase) * env;
        }
    }

    static Vector3 Wave(float w, Vector3 phase) => new(MathF.Sin(w + phase.X), MathF.Sin(w + phase.Y), MathF.Sin(w + phase.Z));
}

/// <summary>One shake sent out by an impulse source, fading over its duration.</summary>
internal struct ImpulseEvent
{
    public Vector3 Origin;
    public Vector3 PositionAmplitude;
    public Vector3 RotationAmplitude;
    public Vector3 PositionPhase;
    public Vector3 RotationPhase;
    public float Duration;
    public float Frequency;
    public float Radius;
    public int Channel;
    public float Age;
}
