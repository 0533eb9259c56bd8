using System.Numerics;

namespace Engine.Rendering;

/// <summary>The six planes of a view volume, taken from a row-vector clip matrix (GL depth −1..1); tests bounds against it.</summary>
public struct Frustum
{
    Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = c4 + c1; _r = c4 - c1; _b = c4 + c2; _t = c4 - c2; _n = c4 + c3; _f = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one plane (a cheap, conservative test).</summary>
    public readonly bool Intersects(Vector3 center, Vector3 extents) =>
        Inside(_l, center, extents) && Inside(_r, center, extents) && Inside(_b, center, extents) &&
        Inside(_t, center, extents) && Inside(_n, center, extents) && Inside(_f, center, extents);

    static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        return Vector3.Dot(n, c) + p.W + Vector3.Dot(Vector3.Abs(n), e) >= 0f;
    }

    /// <summary>The axis-aligned box around local bounds moved by a row-vector matrix.</summary>
    public static Scenes.Bounds TransformBounds(Scenes.Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var x = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var y = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        var z = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        return new Scenes.Bounds(c, new Vector3(x, y, z) * 2f);
    }
}
