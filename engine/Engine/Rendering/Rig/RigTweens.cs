/*
 * Starts tweens that animate camera rig components through their public properties. Each extension
 * method hands Tweens its component as the target, together with a shared accessor that reads and
 * writes one property. Accessors receive the target as a plain object and cast it back, so a
 * method must pair its component with an accessor for that same type, or the cast throws. Written
 * values show once VirtualCamera.UpdateState next builds the pose from them.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Rendering.Rig;

/// <summary>Tween shortcuts for the rig: lens, dolly position, and shakes and punches of a camera offset.</summary>
public static class RigTweens
{
    public static Tween<float> TweenFieldOfView(this VirtualCamera c, float end, float duration) => Tweens.To(c, Fov.Instance, end, duration);
    public static Tween<float> TweenOrthographicSize(this VirtualCamera c, float end, float duration) => Tweens.To(c, Ortho.Instance, end, duration);
    /// <summary>
    /// Has no visible effect while an enabled TrackedDolly with a track sits on the camera, because
    /// UpdateState then takes the position from the track and skips FollowOffset.
    /// </summary>
    public static Tween<Vector3> TweenFollowOffset(this VirtualCamera c, Vector3 end, float duration) => Tweens.To(c, FollowOffsetAccessor.Instance, end, duration);
    /// <summary>Slides a dolly along its track, in the dolly's units.</summary>
    public static Tween<float> TweenPathPosition(this TrackedDolly d, float end, float duration) => Tweens.To(d, PathPosition.Instance, end, duration);

    /// <summary>
    /// Strength is in the camera's own axes (right, up, forward), since UpdateState turns Offset by
    /// the aimed rotation before adding it.
    /// </summary>
    public static Tween ShakeOffset(this CameraOffset o, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Tweens.Shake(o, OffsetAccessor.Instance, duration, strength, vibrato, randomness, fadeOut, mode);

    /// <summary>Shakes the offset's rotation; strength in degrees per axis.</summary>
    public static Tween ShakeRotation(this CameraOffset o, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Tweens.Shake(o, OffsetEuler.Instance, duration, strength, vibrato, randomness, fadeOut, mode);

    /// <summary>
    /// Writes the same Offset as ShakeOffset, and the setter replaces the value, so overlapping
    /// tweens overwrite each other instead of adding up.
    /// </summary>
    public static Tween PunchOffset(this CameraOffset o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(o, OffsetAccessor.Instance, punch, duration, vibrato, elasticity);

    public static Tween PunchRotation(this CameraOffset o, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(o, OffsetEuler.Instance, punch, duration, vibrato, elasticity);

    sealed class Fov : ITweenAccessor<float>
    {
        public static readonly Fov Instance = new();
        public float Get(object t) => ((VirtualCamera)t).FieldOfView;
        public void Set(object t, float v) => ((VirtualCamera)t).FieldOfView = v;
    }

    sealed class Ortho : ITweenAccessor<float>
    {
        public static readonly Ortho Instance = new();
        public float Get(object t) => ((VirtualCamera)t).OrthographicSize;
        public void Set(object t, float v) => ((VirtualCamera)t).OrthographicSize = v;
    }

    sealed class FollowOffsetAccessor : ITweenAccessor<Vector3>
    {
        public static readonly FollowOffsetAccessor Instance = new();
        public Vector3 Get(object t) => ((VirtualCamera)t).FollowOffset;
        public void Set(object t, Vector3 v) => ((VirtualCamera)t).FollowOffset = v;
    }

    /// <summary>
    /// Values are stored unclamped, and the track clamps or wraps them when evaluated: on a loop of
    /// 4 waypoints, tweening from 3 to 5 in waypoint units passes the first waypoint and ends at 1.
    /// With AutoDolly on and a Follow target, UpdateState overwrites the tweened value.
    /// </summary>
    sealed class PathPosition : ITweenAccessor<float>
    {
        public static readonly PathPosition Instance = new();
        public float Get(object t) => ((TrackedDolly)t).PathPosition;
        public void Set(object t, float v) => ((TrackedDolly)t).PathPosition = v;
    }

    sealed class OffsetAccessor : ITweenAccessor<Vector3>
    {
        public static readonly OffsetAccessor Instance = new();
        public Vector3 Get(object t) => ((CameraOffset)t).Offset;
        public void Set(object t, Vector3 v) => ((CameraOffset)t).Offset = v;
    }

    /// <summary>
    /// Angles pass through a quaternion, so full turns are lost: 720 degrees written reads back
    /// like 0.
    /// </summary>
    sealed class OffsetEuler : ITweenAccessor<Vector3>
    {
        public static readonly OffsetEuler Instance = new();
        public Vector3 Get(object t) => ((CameraOffset)t).EulerAngles;
        public void Set(object t, Vector3 v) => ((CameraOffset)t).EulerAngles = v;
    }
}
