using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>The inner part of a shape; the shape is that core grown by <see cref="Shape.Radius"/>.</summary>
internal enum CoreKind : byte { Point, Segment, Box }

/// <summary>
/// A world-space convex shape: a point (sphere), a segment (capsule) or an oriented box, grown by a radius.
/// Queries and colliders use the same struct, so every pair goes through one set of routines.
/// </summary>
internal struct Shape
{
    public CoreKind Kind;
    /// <summary>Point, segment start or box centre.</summary>
    public Vector3 A;
    /// <summary>Segment end (equals A for other kinds).</summary>
    public Vector3 B;
    public Quaternion Rotation;
    public Vector3 Half;
    public float Radius;

    public static Shape Sphere(Vector3 centre, float radius) =>
        new() { Kind = CoreKind.Point, A = centre, B = centre, Rotation = Quaternion.Identity, Radius = MathF.Max(0f, radius) };

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = CoreKind.Segment, A = a, B = b, Rotation = Quaternion.Identity, Radius = MathF.Max(0f, radius) };

    public static Shape Box(Vector3 centre, Quaternion rotation, Vector3 half) =>
        new() { Kind = CoreKind.Box, A = centre, B = centre, Rotation = rotation, Half = Vector3.Abs(half) };

    public readonly Vector3 Centre => Kind == CoreKind.Segment ? (A + B) * 0.5f : A;

    public readonly Shape Translated(Vector3 d)
    {
        var s = this;
        s.A += d;
        s.B += d;
        return s;
    }

    public readonly Bounds ComputeBounds()
    {
        switch (Kind)
        {
            case CoreKind.Point:
                return new Bounds(A, new Vector3(Radius * 2f));
            case CoreKind.Segment:
            {
                var min = Vector3.Min(A, B) - new Vector3(Radius);
                var max = Vector3.Max(A, B) + new Vector3(Radius);
                return new Bounds((min + max) * 0.5f, max - min);
            }
            default:
            {
                var m = Matrix4x4.CreateFromQuaternion(Rotation);
                var ext = new Vector3(
                    MathF.Abs(m.M11) * Half.X + MathF.Abs(m.M21) * Half.Y + MathF.Abs(m.M31) * Half.Z,
                    MathF.Abs(m.M12) * Half.X + MathF.Abs(m.M22) * Half.Y + MathF.Abs(m.M32) * Half.Z,
                    MathF.Abs(m.M13) * Half.X + MathF.Abs(m.M23) * Half.Y + MathF.Abs(m.M33) * Half.Z);
                ext += new Vector3(Radius);
                return new Bounds(A, ext * 2f);
            }
        }
    }

    /// <summary>The point of the solid shape nearest to <paramref name="p"/>; p itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        Vector3 core = CoreClosest(p);
        if (Radius <= 0f) return core;
        var d = p - core;
        var len = d.Length();
        return len <= Radius ? p : core + d * (Radius / len);
    }

    /// <summary>Nearest point of the core (the shape without its radius).</summary>
    public readonly Vector3 CoreClosest(Vector3 p)
    {
        switch (Kind)
        {
            case CoreKind.Point: return A;
            case CoreKind.Segment: return Geometry.ClosestOnSegment(A, B, p, out _);
            default:
            {
                var local = Vector3.Transform(p - A, Quaternion.Conjugate(Rotation));
                local = Vector3.Clamp(local, -Half, Half);
                return A + Vector3.Transform(local, Rotation);
            }
        }
    }

    public readonly bool Contains(Vector3 p) => Vector3.DistanceSquared(CoreClosest(p), p) <= Radius * Radius + 1e-10f;
}
