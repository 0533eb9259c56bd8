/*
 * Moves a Vector3 along a chain of offsets added to the value read at startup. BuildShake or
 * BuildPunch must fill the points and segment count before the first Apply, which maps eased
 * progress onto the segments and writes through the accessor or, without one, the setter. The
 * first and last offsets are zero, which brings the path back to its start. The point array is
 * kept through pooling and replaced only when a longer path needs it.
 */
using System.Numerics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// A shake or punch: a path of offsets around the value the target had when the tween started, ending back on it.
/// The swings are drawn when the tween is made, from the host's seeded generator, so runs replay exactly.
/// </summary>
internal sealed class ShakeNode : TweenNode
{
    internal ITweenAccessor<Vector3>? Accessor;
    internal Func<Vector3>? Getter;
    internal Action<Vector3>? Setter;
    internal Vector3 Start, Current;
    Vector3[] _points = new Vector3[16];
    int _segments;

    internal int Segments => _segments;
    internal Vector3 PointAt(int index) => _points[index];

    Vector3 Read() => Accessor != null ? Accessor.Get(Target!) : Getter != null ? Getter() : Current;

    void Write(Vector3 value)
    {
        Current = value;
        if (TargetDestroyed) return;
        if (Accessor != null) Accessor.Set(Target!, value);
        else Setter?.Invoke(value);
    }

    protected override void Startup() => Start = Read();

    protected override void Apply(float position, int loop, bool silent)
    {
        // Overshooting eases leave 0 to 1 and would index outside the points.
        var e = Math.Clamp(EasedProgress(position, loop), 0f, 1f);
        var x = e * _segments;
        // With 5 segments, progress 0.5 gives x = 2.5, halfway from point 2 to point 3. At
        // progress 1 the Min keeps the last segment, with a blend of 1.
        var i = Math.Min((int)x, _segments - 1);
        var offset = Vector3.Lerp(_points[i], _points[i + 1], x - i);
        Write(Start + offset);
    }

    /// <summary>
    /// Growing drops the old contents, so call it before writing points.
    /// </summary>
    void Ensure(int count)
    {
        if (_points.Length < count) _points = new Vector3[Math.Max(count, _points.Length * 2)];
    }

    internal void BuildShake(Rng rng, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, ShakeRandomness mode)
    {
        // Vibrato counts segments per second: 10 over 0.5 s gives 5. Two is the least that leaves
        // a swing between the zero ends.
        var segments = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        Ensure(segments + 1);
        _segments = segments;
        var mask = new Vector3(strength.X != 0 ? 1 : 0, strength.Y != 0 ? 1 : 0, strength.Z != 0 ? 1 : 0);
        randomness = Math.Clamp(randomness, 0f, 180f);
        var dir = InPlane(rng.OnUnitSphere, mask, rng);
        _points[0] = Vector3.Zero;
        for (int i = 1; i < segments; i++)
        {
            if (i > 1)
            {
                // Swing back the other way, off by up to the randomness angle.
                var axis = Vector3.Cross(dir, rng.OnUnitSphere);
                var angle = rng.Range(-randomness, randomness);
                var back = -dir;
                // A near-zero axis can't define a rotation, so the swing then goes straight back.
                if (axis.LengthSquared() > 1e-8f) back = Vector3.Transform(back, MathX.AngleAxis(angle, axis));
                dir = InPlane(back, mask, rng);
            }
            // With 5 segments the four swings fade through 1, 0.75, 0.5 and 0.25.
            var fade = fadeOut ? 1f - (i - 1) / (float)(segments - 1) : 1f;
            var length = mode == ShakeRandomness.Full ? rng.Range(0.2f, 1f) : 1f;
            _points[i] = dir * strength * (fade * length);
        }
        _points[segments] = Vector3.Zero;
    }

    internal void BuildPunch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var swings = Math.Max(1, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        Ensure(swings + 2);
        _segments = swings + 1;
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        _points[0] = Vector3.Zero;
        for (int i = 1; i <= swings; i++)
        {
            var amp = 1f - (i - 1) / (float)swings;
            // Even swings go the opposite way, scaled by elasticity; at 0 they stop on the start
            // value.
            _points[i] = (i & 1) == 1 ? punch * amp : -punch * (amp * elasticity);
        }
        _points[swings + 1] = Vector3.Zero;
    }

    /// <summary>
    /// Drops the axes without strength and renormalizes, redrawing when almost nothing is left. The
    /// zero mask returns early because normalizing it would give NaN.
    /// </summary>
    static Vector3 InPlane(Vector3 v, Vector3 mask, Rng rng)
    {
        if (mask == Vector3.Zero) return Vector3.Zero;
        for (int tries = 0; tries < 8; tries++)
        {
            var m = v * mask;
            var l = m.LengthSquared();
            if (l > 1e-6f) return m / MathF.Sqrt(l);
            v = rng.OnUnitSphere;
        }
        return Vector3.Normalize(mask);
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        Accessor = null;
        Getter = null;
        Setter = null;
        Start = Current = Vector3.Zero;
        _segments = 0;
    }
}
