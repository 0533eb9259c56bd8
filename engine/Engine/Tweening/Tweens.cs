using System.Numerics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Making and finding tweens in the current loop. Shortcuts for transforms, materials and cameras are in
/// <see cref="TweenShortcuts"/>; other modules add theirs through <see cref="To{T}(object, ITweenAccessor{T}, T, float)"/>.
/// </summary>
public static class Tweens
{
    static TweenWorld World => TweenWorld.Current;

    /// <summary>The ease used where a tween's ease is <see cref="Ease.Unset"/>; OutQuad unless changed.</summary>
    public static Ease DefaultEase { get => World.DefaultEase; set => World.DefaultEase = value; }

    public static int ActiveCount => World.ActiveCount;

    /// <summary>Tweens a value read and written by delegates, from its value when the tween starts.</summary>
    public static Tween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var n = NewValue<T>(end, duration);
        n.Getter = getter;
        n.Setter = setter;
        return new Tween<T>(n);
    }

    /// <summary>Tweens a property of <paramref name="target"/> through a shared accessor: no delegate per tween.</summary>
    public static Tween<T> To<T>(object target, ITweenAccessor<T> accessor, T end, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(accessor);
        var n = NewValue<T>(end, duration);
        n.Accessor = accessor;
        n.SetTarget(target);
        return new Tween<T>(n);
    }

    /// <summary>A value going from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> each update.</summary>
    public static Tween<T> Value<T>(T from, T to, float duration, Action<T> onValue) where T : struct
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var n = NewValue<T>(to, duration);
        n.Setter = onValue;
        n.Start = from;
        n.End = to;
        n.Current = from;
        n.ValuesFixed = true;
        return new Tween<T>(n);
    }

    static ValueNode<T> NewValue<T>(T end, float duration) where T : struct
    {
        var math = TweenMath<T>.Instance;
        var n = World.Rent<ValueNode<T>>();
        n.Math = math;
        n.EndParam = end;
        n.Duration = Checked(duration);
        return n;
    }

    static float Checked(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;

    /// <summary>An empty sequence to append to.</summary>
    public static Sequence Sequence() => new(World.Rent<SequenceNode>());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (game time unless set otherwise).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = World.Rent<SequenceNode>();
        s.AppendInterval(Checked(delay));
        s.OnCompleteCallback = callback;
        return new Tween(s);
    }

    /// <summary>
    /// Shakes a value around where it is when the tween starts and ends back there. <paramref name="strength"/> is the
    /// largest offset per axis; <paramref name="vibrato"/> swings per second; <paramref name="randomness"/> (0–180
    /// degrees) how far each swing turns away from straight back; <paramref name="fadeOut"/> shrinks the swings to zero.
    /// </summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var n = NewShake(duration);
        n.Getter = getter;
        n.Setter = setter;
        n.BuildShake(Rng.Shared, n.Duration, strength, vibrato, randomness, fadeOut, mode);
        return new Tween(n);
    }

    public static Tween Shake(object target, ITweenAccessor<Vector3> accessor, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(accessor);
        var n = NewShake(duration);
        n.Accessor = accessor;
        n.SetTarget(target);
        n.BuildShake(Rng.Shared, n.Duration, strength, vibrato, randomness, fadeOut, mode);
        return new Tween(n);
    }

    /// <summary>
    /// Punches a value towards <paramref name="punch"/> and springs it back. <paramref name="vibrato"/> swings per
    /// second; <paramref name="elasticity"/> (0–1) how far it swings past the start on the way back.
    /// </summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var n = NewShake(duration);
        n.Getter = getter;
        n.Setter = setter;
        n.BuildPunch(punch, n.Duration, vibrato, elasticity);
        return new Tween(n);
    }

    public static Tween Punch(object target, ITweenAccessor<Vector3> accessor, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(accessor);
        var n = NewShake(duration);
        n.Accessor = accessor;
        n.SetTarget(target);
        n.BuildPunch(punch, n.Duration, vibrato, elasticity);
        return new Tween(n);
    }

    static ShakeNode NewShake(float duration)
    {
        var n = World.Rent<ShakeNode>();
        n.Duration = Checked(duration);
        n.Ease = Ease.Linear;
        return n;
    }

    /// <summary>Kills the tweens of a target (and sequences animating it); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => World.Kill(target, complete);

    public static int KillAll(bool complete = false) => World.KillAll(complete);

    /// <summary>Completes the tweens of a target; returns how many.</summary>
    public static int Complete(object target) => World.Complete(target);

    public static int Pause(object target) => World.SetPaused(target, true);
    public static int Play(object target) => World.SetPaused(target, false);

    /// <summary>True while a tween of the target (or a sequence animating it) is still running.</summary>
    public static bool IsTweening(object target) => World.IsTweening(target);

    /// <summary>Advances every tween set to <see cref="TweenUpdate.Manual"/>.</summary>
    public static void ManualUpdate(float deltaTime) => World.ManualUpdate(deltaTime);
}
