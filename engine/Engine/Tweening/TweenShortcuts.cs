/*
 * Extension methods that start tweens on transforms, materials and cameras by forwarding to
 * Tweens.To, Tweens.Shake or Tweens.Punch with the object as target and a shared accessor from
 * TweenAccessors. Tweens rents a node from the current loop's TweenWorld, which advances it in
 * later ticks; this class keeps no state of its own. A To tween stores only its end value at the
 * call and reads its start value when it starts. A duration that is zero, negative or not finite
 * becomes 0.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Ready-made tweens of transforms, materials and cameras. Each targets the object it animates, so
/// <c>Tweens.Kill(transform)</c> (or <see cref="KillTweens"/>) stops them. Shakes and punches work in local space.
/// </summary>
public static class TweenShortcuts
{
    // ---- transform: position ----

    public static Tween<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) => Tweens.To(t, TweenAccessors.Position, end, duration);
    /// <summary>
    /// The target is the transform, not the axis, so KillTweens stops the X, Y and Z tweens of a
    /// transform together. To stop a single axis, keep the returned handle.
    /// </summary>
    public static Tween<float> TweenPositionX(this Transform t, float end, float duration) => Tweens.To(t, TweenAccessors.PositionX, end, duration);
    public static Tween<float> TweenPositionY(this Transform t, float end, float duration) => Tweens.To(t, TweenAccessors.PositionY, end, duration);
    public static Tween<float> TweenPositionZ(this Transform t, float end, float duration) => Tweens.To(t, TweenAccessors.PositionZ, end, duration);
    /// <summary>
    /// Tweens.To rents a new node without looking for a running one. Two tweens of the same
    /// property therefore both run, and the one made later writes last in each tick.
    /// </summary>
    public static Tween<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) => Tweens.To(t, TweenAccessors.LocalPosition, end, duration);
    public static Tween<float> TweenLocalPositionX(this Transform t, float end, float duration) => Tweens.To(t, TweenAccessors.LocalPositionX, end, duration);
    public static Tween<float> TweenLocalPositionY(this Transform t, float end, float duration) => Tweens.To(t, TweenAccessors.LocalPositionY, end, duration);
    public static Tween<float> TweenLocalPositionZ(this Transform t, float end, float duration) => Tweens.To(t, TweenAccessors.LocalPositionZ, end, duration);

    // ---- transform: scale and rotation ----

    public static Tween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) => Tweens.To(t, TweenAccessors.LocalScale, end, duration);
    /// <summary>
    /// Spreads the number over all three axes: from (2, 1, 1) with end 3 the scale finishes at (3,
    /// 3, 3).
    /// </summary>
    public static Tween<Vector3> TweenScale(this Transform t, float end, float duration) => Tweens.To(t, TweenAccessors.LocalScale, new Vector3(end), duration);

    /// <summary>World rotation along the shortest arc.</summary>
    public static Tween<Quaternion> TweenRotation(this Transform t, Quaternion end, float duration) => Tweens.To(t, TweenAccessors.Rotation, end, duration);
    /// <summary>World rotation to Euler angles in degrees, along the shortest arc.</summary>
    public static Tween<Quaternion> TweenRotation(this Transform t, Vector3 endEuler, float duration) => Tweens.To(t, TweenAccessors.Rotation, MathX.Euler(endEuler), duration);
    public static Tween<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration) => Tweens.To(t, TweenAccessors.LocalRotation, end, duration);
    /// <summary>
    /// The angles become one quaternion at the call, so whole turns are lost: 370 degrees about Z
    /// ends as 10 does. Use TweenLocalRotationZ where the turn count matters.
    /// </summary>
    public static Tween<Quaternion> TweenLocalRotation(this Transform t, Vector3 endEuler, float duration) => Tweens.To(t, TweenAccessors.LocalRotation, MathX.Euler(endEuler), duration);

    /// <summary>Local rotation about Z in degrees, taken literally: from 350 to 10 turns back 340 degrees, to 370 turns 20.</summary>
    public static Tween<float> TweenLocalRotationZ(this Transform t, float endDegrees, float duration) => Tweens.To(t, TweenAccessors.LocalRotationZ, endDegrees, duration);

    /// <summary>Turns to face a world point (as seen now) over the duration.</summary>
    public static Tween<Quaternion> TweenLookAt(this Transform t, Vector3 worldPoint, float duration) => t.TweenLookAt(worldPoint, duration, Vector3.UnitY);

    /// <summary>
    /// The end rotation is worked out once, from the transform's position at the call. If the
    /// transform or the point moves while the tween runs, the turn still ends at the old direction.
    /// </summary>
    public static Tween<Quaternion> TweenLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3 up)
    {
        var dir = worldPoint - t.Position;
        // Below a squared length of 1e-12, a distance of 0.000001, there is no usable direction.
        // The end is then the present rotation, so the caller still gets a valid tween with its
        // full duration.
        var end = dir.LengthSquared() < 1e-12f ? t.Rotation : MathX.LookRotation(dir, up);
        return Tweens.To(t, TweenAccessors.Rotation, end, duration);
    }

    // ---- transform: shakes and punches ----

    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Tweens.Shake(t, TweenAccessors.LocalPosition, duration, strength, vibrato, randomness, fadeOut, mode);

    /// <summary>
    /// The Vector3 argument selects the overload above, so this doesn't call itself. A strength of
    /// 0.5 becomes (0.5, 0.5, 0.5).
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut, mode);

    /// <summary>Shakes the local Euler angles; strength in degrees per axis.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Tweens.Shake(t, TweenAccessors.LocalEulerAngles, duration, strength, vibrato, randomness, fadeOut, mode);

    /// <summary>
    /// Strength is an offset in scale units, not a factor. The shake ends at the scale it found on
    /// starting, so one begun in the middle of another takes a displaced scale as its rest;
    /// KillTweens(true) beforehand completes the running one.
    /// </summary>
    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Tweens.Shake(t, TweenAccessors.LocalScale, duration, strength, vibrato, randomness, fadeOut, mode);

    /// <summary>
    /// The duration is cleaned up before the swings are built from it, so a NaN or negative
    /// duration reaches BuildPunch as 0.
    /// </summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, TweenAccessors.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local Euler angles; punch in degrees.</summary>
    public static Tween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, TweenAccessors.LocalEulerAngles, punch, duration, vibrato, elasticity);

    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(t, TweenAccessors.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Kills the transform's tweens (and sequences animating it); returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    // ---- materials ----

    public static Tween<Color> TweenColor(this Material m, Color end, float duration) => Tweens.To(m, TweenAccessors.MaterialColor, end, duration);
    /// <summary>
    /// Animates the material itself, so the change shows wherever that material is used. To fade
    /// one renderer's own property, use the MeshRenderer overload of TweenFloat.
    /// </summary>
    public static Tween<float> TweenAlpha(this Material m, float end, float duration) => Tweens.To(m, TweenAccessors.MaterialAlpha, end, duration);
    /// <summary>A named float property ("_DeadValue") by id from <see cref="Material.PropertyToId"/>.</summary>
    public static Tween<float> TweenFloat(this Material m, int propertyId, float end, float duration) => Tweens.To(m, TweenAccessors.MaterialFloat(propertyId), end, duration);
    /// <summary>
    /// The accessor is chosen by property id but the target is still the material, so
    /// Tweens.Kill(m) stops tweens of all its properties at once.
    /// </summary>
    public static Tween<Color> TweenColor(this Material m, int propertyId, Color end, float duration) => Tweens.To(m, TweenAccessors.MaterialColorProperty(propertyId), end, duration);

    // ---- cameras ----

    public static Tween<float> TweenFieldOfView(this Camera c, float end, float duration) => Tweens.To(c, TweenAccessors.CameraFieldOfView, end, duration);
    /// <summary>
    /// The target is the camera, not its transform: KillTweens on the transform leaves this
    /// running, while Tweens.Kill(c) stops it.
    /// </summary>
    public static Tween<float> TweenOrthographicSize(this Camera c, float end, float duration) => Tweens.To(c, TweenAccessors.CameraOrthographicSize, end, duration);
}
