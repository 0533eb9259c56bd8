using System.Numerics;

namespace Engine.Scenes;

public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
{
    public float Time = time, Value = value, InTangent = inTangent, OutTangent = outTangent;
}

/// <summary>A keyframed curve evaluated with cubic Hermite segments; clamps outside its keys.</summary>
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

    public IReadOnlyList<Keyframe> Keys => _keys;
    public int Length => _keys.Count;

    public void AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time) i++;
        _keys.Insert(i, key);
    }

    public float Evaluate(float t)
    {
        var n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || t <= _keys[0].Time) return _keys[0].Value;
        if (t >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int i = 1;
        while (_keys[i].Time < t) i++;
        var a = _keys[i - 1]; var b = _keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        var u = (t - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        var h00 = 2 * u3 - 3 * u2 + 1; var h10 = u3 - 2 * u2 + u; var h01 = -2 * u3 + 3 * u2; var h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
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
