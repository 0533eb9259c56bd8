using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Engine.Scenes;

public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
{
    public float Time = time, Value = value, InTangent = inTangent, OutTangent = outTangent;
}

/// <summary>How a curve continues before its first key or after its last.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the end key's value.</summary>
    Clamp,
    /// <summary>Repeats the keyed stretch.</summary>
    Loop,
    /// <summary>Repeats it back and forth.</summary>
    PingPong,
}

/// <summary>
/// A keyframed curve evaluated with cubic Hermite segments; outside its keys it clamps unless told to loop or
/// ping-pong. Evaluating allocates nothing. Content writes curves as keys (see <see cref="CurveJsonConverter"/>).
/// </summary>
[JsonConverter(typeof(CurveJsonConverter))]
public sealed class AnimationCurve
{
    readonly List<Keyframe> _keys = new();

    public AnimationCurve(params Keyframe[] keys) { foreach (var k in keys) AddKey(k); }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value), new Keyframe(1, value));
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A curve through the points with smooth tangents that never overshoot between two keys.</summary>
    public static AnimationCurve Smooth(params Vector2[] points)
    {
        var c = new AnimationCurve();
        foreach (var p in points) c.AddKey(new Keyframe(p.X, p.Y));
        for (int i = 0; i < c._keys.Count; i++) c.SmoothTangents(i);
        return c;
    }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Count;
    public Keyframe this[int index] => _keys[index];
    public CurveWrapMode PreWrapMode { get; set; }
    public CurveWrapMode PostWrapMode { get; set; }

    /// <summary>Adds a key in time order (after keys at the same time); returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time <= key.Time) i++;
        _keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    /// <summary>Replaces key <paramref name="index"/>; the key moves to keep time order. Returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        _keys.RemoveAt(index);
        return AddKey(key);
    }

    /// <summary>
    /// Gives key <paramref name="index"/> the tangent of its neighbours' slope, flattened at a peak or valley and
    /// limited so the curve stays between neighbouring keys (no overshoot); end keys take their segment's slope.
    /// </summary>
    public void SmoothTangents(int index)
    {
        var n = _keys.Count;
        if ((uint)index >= (uint)n) throw new ArgumentOutOfRangeException(nameof(index));
        var k = _keys[index];
        float slope;
        if (n == 1) slope = 0f;
        else if (index == 0) slope = Secant(0);
        else if (index == n - 1) slope = Secant(n - 2);
        else
        {
            float before = Secant(index - 1), after = Secant(index);
            if (before * after <= 0f) slope = 0f;
            else
            {
                var prev = _keys[index - 1]; var next = _keys[index + 1];
                var span = next.Time - prev.Time;
                slope = span > 0f ? (next.Value - prev.Value) / span : 0f;
                var limit = 3f * MathF.Min(MathF.Abs(before), MathF.Abs(after));
                slope = Math.Clamp(slope, -limit, limit);
            }
        }
        k.InTangent = k.OutTangent = slope;
        _keys[index] = k;
    }

    float Secant(int i)
    {
        var a = _keys[i]; var b = _keys[i + 1];
        var dt = b.Time - a.Time;
        return dt > 0f ? (b.Value - a.Value) / dt : 0f;
    }

    public float Evaluate(float t)
    {
        var n = _keys.Count;
        if (n == 0) return 0f;
        var first = _keys[0].Time;
        var last = _keys[n - 1].Time;
        if (n == 1 || float.IsNaN(t)) return _keys[0].Value;
        if (t < first) t = Wrap(t, first, last, PreWrapMode);
        else if (t > last) t = Wrap(t, first, last, PostWrapMode);
        if (t <= first) return _keys[0].Value;
        if (t >= last) return _keys[n - 1].Value;
        // First key after t.
        int lo = 1, hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time < t) lo = mid + 1; else hi = mid;
        }
        var a = _keys[lo - 1]; var b = _keys[lo];
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        var u = (t - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        var h00 = 2 * u3 - 3 * u2 + 1; var h10 = u3 - 2 * u2 + u; var h01 = -2 * u3 + 3 * u2; var h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    static float Wrap(float t, float first, float last, CurveWrapMode mode)
    {
        var span = last - first;
        if (mode == CurveWrapMode.Clamp || !(span > 0f) || float.IsInfinity(t)) return Math.Clamp(t, first, last);
        var x = (t - first) % (mode == CurveWrapMode.PingPong ? 2f * span : span);
        if (x < 0f) x += mode == CurveWrapMode.PingPong ? 2f * span : span;
        if (mode == CurveWrapMode.PingPong && x > span) x = 2f * span - x;
        return first + x;
    }
}

/// <summary>Whether a gradient blends between its keys or steps from one to the next.</summary>
public enum GradientMode { Blend, Fixed }

public readonly record struct GradientColorKey(float Time, Color Color);
public readonly record struct GradientAlphaKey(float Time, float Alpha);

/// <summary>
/// Colour along 0..1, from colour keys (RGBA); alpha keys, when there are any, set the alpha apart from the colours.
/// Evaluating allocates nothing.
/// </summary>
[JsonConverter(typeof(GradientJsonConverter))]
public sealed class Gradient
{
    GradientColorKey[] _colors;
    GradientAlphaKey[] _alphas;

    public Gradient() : this([new GradientColorKey(0f, Color.White), new GradientColorKey(1f, Color.White)]) { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[]? alphaKeys = null)
    {
        _colors = Array.Empty<GradientColorKey>();
        _alphas = Array.Empty<GradientAlphaKey>();
        SetKeys(colorKeys, alphaKeys ?? Array.Empty<GradientAlphaKey>());
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Gradient FromTo(Color start, Color end) => new([new GradientColorKey(0f, start), new GradientColorKey(1f, end)]);

    public GradientMode Mode { get; set; }
    public ReadOnlySpan<GradientColorKey> ColorKeys => _colors;
    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => _alphas;

    /// <summary>Replaces the keys (copied and put in time order). At least one colour key is needed.</summary>
    public void SetKeys(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        if (colorKeys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(colorKeys));
        _colors = colorKeys.ToArray();
        _alphas = alphaKeys.ToArray();
        // Insertion sort: stable, so keys at the same time keep their order.
        for (int i = 1; i < _colors.Length; i++)
            for (int j = i; j > 0 && _colors[j - 1].Time > _colors[j].Time; j--) (_colors[j - 1], _colors[j]) = (_colors[j], _colors[j - 1]);
        for (int i = 1; i < _alphas.Length; i++)
            for (int j = i; j > 0 && _alphas[j - 1].Time > _alphas[j].Time; j--) (_alphas[j - 1], _alphas[j]) = (_alphas[j], _alphas[j - 1]);
    }

    public Color Evaluate(float t)
    {
        var c = EvaluateColor(_colors, t, Mode);
        return _alphas.Length == 0 ? c : c.WithAlpha(EvaluateAlpha(_alphas, t, Mode));
    }

    static Color EvaluateColor(GradientColorKey[] keys, float t, GradientMode mode)
    {
        int n = keys.Length;
        if (n == 1 || !(t > keys[0].Time)) return keys[0].Color;
        if (t >= keys[n - 1].Time) return keys[n - 1].Color;
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1]; var b = keys[i];
        var span = b.Time - a.Time;
        return mode == GradientMode.Fixed || span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
    }

    static float EvaluateAlpha(GradientAlphaKey[] keys, float t, GradientMode mode)
    {
        int n = keys.Length;
        if (n == 1 || !(t > keys[0].Time)) return keys[0].Alpha;
        if (t >= keys[n - 1].Time) return keys[n - 1].Alpha;
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1]; var b = keys[i];
        var span = b.Time - a.Time;
        return mode == GradientMode.Fixed || span <= 0f ? b.Alpha : a.Alpha + (b.Alpha - a.Alpha) * ((t - a.Time) / span);
    }
}

/// <summary>Axis-aligned box given by centre and extents.</summary>
public struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 Center = center;
    public Vector3 Extents = size * 0.5f;
    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public readonly bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p); var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f; Extents = (max - min) * 0.5f;
    }

    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);
}
