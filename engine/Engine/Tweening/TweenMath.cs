using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>
/// The arithmetic a tween needs on its value type. Built in: float, Vector2, Vector3, Vector4, Color, Quaternion;
/// register others with <see cref="TweenMath{T}.Register"/>.
/// </summary>
public interface ITweenMath<T>
{
    /// <summary>Unclamped interpolation, so overshooting eases (Back, Elastic) go past the ends.</summary>
    T Lerp(T a, T b, float t);
    /// <summary>a followed by delta (for quaternions: delta applied after a).</summary>
    T Add(T a, T delta);
    /// <summary>The delta that takes a to b.</summary>
    T Subtract(T b, T a);
    /// <summary>The delta repeated k times (k may be fractional).</summary>
    T Scale(T delta, float k);
}

/// <summary>Finds the arithmetic for a value type once; tweens of a type without one fail when created.</summary>
public static class TweenMath<T>
{
    static ITweenMath<T>? _instance = Builtin();

    public static bool IsSupported => _instance != null;

    public static ITweenMath<T> Instance =>
        _instance ?? throw new NotSupportedException($"Tweens of {typeof(T).Name} need an ITweenMath<{typeof(T).Name}>; register one with TweenMath<{typeof(T).Name}>.Register.");

    public static void Register(ITweenMath<T> math) => _instance = math ?? throw new ArgumentNullException(nameof(math));

    static ITweenMath<T>? Builtin()
    {
        object? m = null;
        if (typeof(T) == typeof(float)) m = new FloatMath();
        else if (typeof(T) == typeof(Vector2)) m = new Vector2Math();
        else if (typeof(T) == typeof(Vector3)) m = new Vector3Math();
        else if (typeof(T) == typeof(Vector4)) m = new Vector4Math();
        else if (typeof(T) == typeof(Color)) m = new ColorMath();
        else if (typeof(T) == typeof(Quaternion)) m = new QuaternionMath();
        return m as ITweenMath<T>;
    }
}

sealed class FloatMath : ITweenMath<float>
{
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Add(float a, float d) => a + d;
    public float Subtract(float b, float a) => b - a;
    public float Scale(float d, float k) => d * k;
}

sealed class Vector2Math : ITweenMath<Vector2>
{
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Add(Vector2 a, Vector2 d) => a + d;
    public Vector2 Subtract(Vector2 b, Vector2 a) => b - a;
    public Vector2 Scale(Vector2 d, float k) => d * k;
}

sealed class Vector3Math : ITweenMath<Vector3>
{
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 d) => a + d;
    public Vector3 Subtract(Vector3 b, Vector3 a) => b - a;
    public Vector3 Scale(Vector3 d, float k) => d * k;
}

sealed class Vector4Math : ITweenMath<Vector4>
{
    public Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    public Vector4 Add(Vector4 a, Vector4 d) => a + d;
    public Vector4 Subtract(Vector4 b, Vector4 a) => b - a;
    public Vector4 Scale(Vector4 d, float k) => d * k;
}

sealed class ColorMath : ITweenMath<Color>
{
    public Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Color Add(Color a, Color d) => new(a.R + d.R, a.G + d.G, a.B + d.B, a.A + d.A);
    public Color Subtract(Color b, Color a) => new(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A);
    public Color Scale(Color d, float k) => d * k;
}

/// <summary>Rotations take the shortest arc; relative and incremental rotations compose.</summary>
sealed class QuaternionMath : ITweenMath<Quaternion>
{
    public Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        if (t >= 0f && t <= 1f) return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
        // Overshoot: extend the arc by scaling the rotation from a to b.
        return Add(a, Scale(Subtract(b, a), t));
    }

    public Quaternion Add(Quaternion a, Quaternion d) => Quaternion.Normalize(d * a);

    public Quaternion Subtract(Quaternion b, Quaternion a)
    {
        var d = b * Quaternion.Inverse(a);
        return d.W < 0f ? Quaternion.Negate(d) : d;
    }

    public Quaternion Scale(Quaternion d, float k)
    {
        d = Quaternion.Normalize(d);
        var w = Math.Clamp(d.W, -1f, 1f);
        var half = MathF.Acos(w);
        var s = MathF.Sin(half);
        if (MathF.Abs(s) < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(d.X, d.Y, d.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * k);
    }
}
