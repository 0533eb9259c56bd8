using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering.Rig;

/// <summary>How a virtual camera's follow offset is read.</summary>
public enum FollowOffsetSpace
{
    /// <summary>In world axes: the camera keeps its bearing whatever the target's facing.</summary>
    World,
    /// <summary>In the target's own axes: the camera swings round with the target.</summary>
    TargetLocal,
}

/// <summary>
/// A camera placement the rig can show: a brain on a real <see cref="Camera"/> shows the live virtual camera with
/// the highest <see cref="Priority"/> (enabled and active = live; the latest enabled wins ties) and blends between them.
/// The body is, by precedence: a <see cref="TrackedDolly"/> on this object, else <see cref="Follow"/> plus
/// <see cref="FollowOffset"/>, else this object's own transform. The aim is <see cref="LookAt"/>, else a dolly's
/// path direction when asked for, else the own rotation. A <see cref="CameraOffset"/> and a
/// <see cref="CameraImpulseListener"/> on this object add their offsets on top.
/// </summary>
public sealed class VirtualCamera : Component
{
    Vector3 _rawPosition;
    Quaternion _rawRotation = Quaternion.Identity;
    bool _stateValid;
    CameraPose _state = new(Vector3.Zero, Quaternion.Identity, 60f, 5f);

    public int Priority { get; set; } = 10;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);
    public FollowOffsetSpace OffsetSpace { get; set; } = FollowOffsetSpace.World;
    /// <summary>Added to the look-at target's position (aim at a chest rather than the feet).</summary>
    public Vector3 LookAtOffset { get; set; }
    /// <summary>Seconds to close most of the way to a moved follow position; 0 sticks to it.</summary>
    public float PositionDamping { get; set; }
    /// <summary>Seconds to close most of the way to a new aim; 0 turns at once.</summary>
    public float RotationDamping { get; set; }
    /// <summary>Lens field of view in degrees (perspective cameras); tween it with <c>TweenFieldOfView</c>.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Lens half-height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The pose this camera showed last frame, offsets included.</summary>
    public CameraPose State => _state;

    internal int Activation;

    /// <summary>True while a brain shows this camera (live, or blending into it).</summary>
    public bool IsLive
    {
        get
        {
            foreach (var b in CameraRigWorld.Current.Brains) if (b.ActiveCamera == this) return true;
            return false;
        }
    }

    /// <summary>The next update goes straight to the targets, without damping (after a teleport).</summary>
    public void SnapToTargets() => _stateValid = false;

    protected internal override void OnEnable()
    {
        var world = CameraRigWorld.Current;
        Activation = world.NextActivation();
        world.Cameras.Add(this);
        // A pose at once, for a brain that cuts to it this frame; damping still starts from the targets.
        UpdateState(0f);
        _stateValid = false;
    }

    protected internal override void OnDisable() => CameraRigWorld.Current.Cameras.Remove(this);

    internal void UpdateState(float dt)
    {
        var tr = Transform;
        var pos = tr.Position;
        var driven = false;
        var dolly = GetComponent<TrackedDolly>();
        var hasDolly = dolly != null && dolly.Enabled && dolly.Track != null;
        if (hasDolly)
        {
            var track = dolly!.Track!;
            if (dolly.AutoDolly && Follow != null) dolly.PathPosition = track.FindClosestPosition(Follow.Position, dolly.Units);
            pos = track.EvaluatePosition(dolly.PathPosition, dolly.Units) + dolly.Offset;
            driven = true;
        }
        else if (Follow != null)
        {
            pos = Follow.Position + (OffsetSpace == FollowOffsetSpace.TargetLocal ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset);
            driven = true;
        }
        if (driven && _stateValid && PositionDamping > 0f && dt > 0f)
            pos = Vector3.Lerp(_rawPosition, pos, 1f - MathF.Exp(-dt / PositionDamping));

        var rot = tr.Rotation;
        var aimed = false;
        if (LookAt != null)
        {
            var dir = LookAt.Position + LookAtOffset - pos;
            if (dir.LengthSquared() > 1e-10f) { rot = MathX.LookRotation(dir, Vector3.UnitY); aimed = true; }
        }
        else if (hasDolly && dolly!.Rotation == DollyRotation.PathDirection)
        {
            var tangent = dolly.Track!.EvaluateTangent(dolly.PathPosition, dolly.Units);
            if (tangent.LengthSquared() > 1e-10f) { rot = MathX.LookRotation(tangent, Vector3.UnitY); aimed = true; }
        }
        if (aimed && _stateValid && RotationDamping > 0f && dt > 0f)
            rot = Quaternion.Normalize(Quaternion.Slerp(_rawRotation, rot, 1f - MathF.Exp(-dt / RotationDamping)));

        _rawPosition = pos;
        _rawRotation = rot;
        _stateValid = true;
        if (driven) tr.Position = pos;
        if (aimed) tr.Rotation = rot;

        var state = new CameraPose(pos, rot, FieldOfView, OrthographicSize);
        var offset = GetComponent<CameraOffset>();
        if (offset != null && offset.Enabled)
        {
            state.Position += Vector3.Transform(offset.Offset, state.Rotation);
            state.Rotation = Quaternion.Normalize(state.Rotation * offset.Rotation);
        }
        var listener = GetComponent<CameraImpulseListener>();
        if (listener != null && listener.Enabled)
        {
            CameraRigWorld.Current.SampleImpulses(pos, listener.ChannelMask, out var dp, out var dr);
            state.Position += dp * listener.Gain;
            if (dr != Vector3.Zero) state.Rotation = Quaternion.Normalize(state.Rotation * MathX.Euler(dr * listener.Gain));
        }
        _state = state;
    }
}

/// <summary>
/// Adds a positional offset (in the camera's own axes: right, up, forward) and a rotation to a virtual camera's
/// pose, without touching its body or aim. Shakes and punches animate these.
/// </summary>
public sealed class CameraOffset : Component
{
    Quaternion _rotation = Quaternion.Identity;

    public Vector3 Offset { get; set; }
    public Quaternion Rotation { get => _rotation; set => _rotation = Quaternion.Normalize(value); }
    /// <summary>The rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles { get => MathX.ToEuler(_rotation); set => _rotation = MathX.Euler(value); }

    /// <summary>Back to no offset and no rotation.</summary>
    public void ResetOffsets()
    {
        Offset = Vector3.Zero;
        _rotation = Quaternion.Identity;
    }
}
