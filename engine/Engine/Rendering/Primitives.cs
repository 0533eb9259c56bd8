/*
 * Builds the engine's stock meshes in code on first request and hands out the same instance
 * afterwards. Get and GetShadowProxy pick a builder by kind, and BlobDisc has its own; the
 * finished meshes stay in static fields guarded by one lock. Round shapes come from Lathe or from
 * side walls closed by Cap, while flat-faced ones list their corners directly. Each builder winds
 * its triangles so that the cross product of their edges points along the surface normal. The
 * meshes are shared and mutable, so an edit to one shows wherever it is drawn.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The shared unit meshes behind <see cref="PrimitiveKind"/>, centred on the origin: cube 1×1×1, sphere 1 across,
/// cylinder and capsule 1 across and 2 tall, cone 1 across and 1 tall, plane 1×1 facing up, quad 1×1 facing −Z.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// One slot per kind before Custom, indexed by the enum's value, so Custom has to stay last in
    /// the enum. The array is also the lock for the low-detail and disc fields below.
    /// </summary>
    static readonly Mesh?[] Cache = new Mesh?[(int)PrimitiveKind.Custom];

    /// <summary>
    /// Builds inside the lock, so two threads asking at once get one mesh. A second instance would
    /// carry another Id and split the draws the renderer groups by it.
    /// </summary>
    public static Mesh Get(PrimitiveKind kind)
    {
        if (kind == PrimitiveKind.Custom) throw new ArgumentException("Custom meshes have no shared primitive.", nameof(kind));
        lock (Cache)
        {
            return Cache[(int)kind] ??= kind switch
            {
                PrimitiveKind.Cube => Cube(),
                PrimitiveKind.Sphere => Lathe("Sphere", 8, 14, t => { var a = MathF.PI * t; return new Vector2(0.5f * MathF.Sin(a), -0.5f * MathF.Cos(a)); }),
                PrimitiveKind.Cylinder => Cylinder("Cylinder", 16),
                PrimitiveKind.Capsule => Lathe("Capsule", 10, 14, Capsule),
                PrimitiveKind.Cone => Cone(16),
                PrimitiveKind.Plane => Quad("Plane", true),
                PrimitiveKind.Quad => Quad("Quad", false),
                _ => throw new ArgumentOutOfRangeException(nameof(kind)),
            };
        }
    }

    /// <summary>
    /// Profile for Lathe: t below 0.45 sweeps the bottom hemisphere, t above 0.55 the top one, and
    /// the tenth between them is the side. With 10 rings, t = 0.5 is the one ring on the side, at
    /// radius 0.5 and height 0.
    /// </summary>
    static Vector2 Capsule(float t)
    {
        // Lower hemisphere, straight side, upper hemisphere: radius 0.5, total height 2.
        if (t < 0.45f) { var a = MathF.PI * 0.5f * (t / 0.45f); return new Vector2(0.5f * MathF.Sin(a), -0.5f - 0.5f * MathF.Cos(a)); }
        if (t > 0.55f) { var a = MathF.PI * 0.5f * ((t - 0.55f) / 0.45f); return new Vector2(0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)); }
        return new Vector2(0.5f, -0.5f + (t - 0.45f) / 0.1f);
    }

    /// <summary>
    /// Gives each face its own four corners, 24 vertices in all, because a corner shared by three
    /// faces could not hold three flat normals.
    /// </summary>
    static Mesh Cube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<ushort>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var b = (ushort)v.Count;
            var c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f + w * 0.5f); v.Add(c - u * 0.5f + w * 0.5f);
            for (int i = 0; i < 4; i++) n.Add(normal);
            idx.AddRange(new[] { b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3) });
        }
        // In each call u × w equals the normal (here Y × Z = X), which is what turns the face
        // outwards; swapping the two would turn it inside out.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return new Mesh { Name = "Cube", Closed = true, Vertices = v.ToArray(), Normals = n.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A surface of revolution about Y from a profile (radius, height) over t in [0, 1].</summary>
    static Mesh Lathe(string name, int rings, int segments, Func<float, Vector2> profile)
    {
        var v = new List<Vector3>(); var idx = new List<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            var p = profile(r / (float)rings);
            for (int s = 0; s <= segments; s++)
            {
                // The last column repeats the first one's position, so the index loop needs no
                // wrap-around.
                var a = 2f * MathF.PI * s / segments;
                v.Add(new Vector3(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a)));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // A quad spans two rows: with 14 segments a row is 15 vertices, so r = 1, s = 2
                // gives a = 17, b = 32 and triangles 17, 32, 18 and 18, 32, 33. Indices are
                // ushort, which limits rings × segments.
                var a = (ushort)(r * row + s); var b = (ushort)(a + row);
                idx.AddRange(new[] { a, b, (ushort)(a + 1), (ushort)(a + 1), b, (ushort)(b + 1) });
            }
        var m = new Mesh { Name = name, Closed = true, Vertices = v.ToArray(), Indices = idx.ToArray() };
        // Normals are summed from the faces, so the profile must run from bottom to top: reversed,
        // both winding and normals would point inwards.
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// Side vertices alternate bottom and top, even and odd. The caps add their own rim vertices,
    /// since the side's normals point outwards and a cap's point along Y.
    /// </summary>
    static Mesh Cylinder(string name, int seg)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<ushort>();
        for (int s = 0; s <= seg; s++)
        {
            var a = 2f * MathF.PI * s / seg;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            v.Add(d * 0.5f + new Vector3(0, -1, 0)); n.Add(d);
            v.Add(d * 0.5f + new Vector3(0, 1, 0)); n.Add(d);
        }
        for (int s = 0; s < seg; s++)
        {
            var a = (ushort)(s * 2);
            idx.AddRange(new[] { a, (ushort)(a + 1), (ushort)(a + 2), (ushort)(a + 2), (ushort)(a + 1), (ushort)(a + 3) });
        }
        Cap(v, n, idx, seg, 1f, Vector3.UnitY);
        Cap(v, n, idx, seg, -1f, -Vector3.UnitY);
        return new Mesh { Name = name, Closed = true, Vertices = v.ToArray(), Normals = n.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>
    /// Appends a fan: the centre at index c, then seg + 1 rim vertices from c + 1.
    /// </summary>
    static void Cap(List<Vector3> v, List<Vector3> n, List<ushort> idx, int seg, float y, Vector3 normal)
    {
        var c = (ushort)v.Count;
        v.Add(new Vector3(0, y, 0)); n.Add(normal);
        for (int s = 0; s <= seg; s++)
        {
            var a = 2f * MathF.PI * s / seg;
            v.Add(new Vector3(0.5f * MathF.Cos(a), y, 0.5f * MathF.Sin(a))); n.Add(normal);
        }
        for (int s = 0; s < seg; s++)
        {
            var a = (ushort)(c + 1 + s);
            // The sign of y alone picks the winding, so the normal passed in must point the same
            // way: up for y above 0, down otherwise.
            if (y > 0) idx.AddRange(new[] { c, (ushort)(a + 1), a }); else idx.AddRange(new[] { c, a, (ushort)(a + 1) });
        }
    }

    static Mesh Cone(int seg)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<ushort>();
        for (int s = 0; s <= seg; s++)
        {
            var a = 2f * MathF.PI * s / seg;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The side falls 1 over a radius of 0.5, so its normal rises 0.5 for each 1 outwards.
            var normal = Vector3.Normalize(d + new Vector3(0, 0.5f, 0));
            v.Add(d * 0.5f + new Vector3(0, -0.5f, 0)); n.Add(normal);
            // The tip is repeated per column so that each copy can carry its own side's normal.
            v.Add(new Vector3(0, 0.5f, 0)); n.Add(normal);
        }
        for (int s = 0; s < seg; s++)
        {
            var a = (ushort)(s * 2);
            // One triangle per segment is enough, as a + 1 and a + 3 are both at the tip.
            idx.AddRange(new[] { a, (ushort)(a + 1), (ushort)(a + 2) });
        }
        Cap(v, n, idx, seg, -0.5f, -Vector3.UnitY);
        return new Mesh { Name = "Cone", Closed = true, Vertices = v.ToArray(), Normals = n.ToArray(), Indices = idx.ToArray() };
    }

    static Mesh Quad(string name, bool horizontal)
    {
        Vector3[] v = horizontal
            ? new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) }
            : new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) };
        var normal = horizontal ? Vector3.UnitY : -Vector3.UnitZ;
        // u runs along +X, v along +Z (the plane) or +Y (the quad).
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        // The order 0, 2, 1 faces +Y for the plane and −Z for the quad, matching the normals.
        // Closed stays false, so the sheet casts shadows from both faces.
        return new Mesh { Name = name, Vertices = v, Normals = new[] { normal, normal, normal, normal }, Uvs = uv, Indices = new ushort[] { 0, 2, 1, 0, 3, 2 } };
    }

    static Mesh? _blobDisc;
    static Mesh? _sphereLow, _capsuleLow, _cylinderLow;

    /// <summary>
    /// A coarser stand-in for the shadow map and for thin parts: a soft shadow or a part a few pixels across does
    /// not show the facets, and the software renderer pays per vertex. Kinds without a coarse version return their own mesh.
    /// </summary>
    public static Mesh GetShadowProxy(PrimitiveKind kind)
    {
        // Get takes this lock again for kinds without a low version; that works because a thread
        // may re-enter a lock it holds.
        lock (Cache)
        {
            return kind switch
            {
                PrimitiveKind.Sphere => _sphereLow ??= Lathe("Sphere Low", 6, 8, t => { var a = MathF.PI * t; return new Vector2(0.5f * MathF.Sin(a), -0.5f * MathF.Cos(a)); }),
                PrimitiveKind.Capsule => _capsuleLow ??= Lathe("Capsule Low", 6, 6, Capsule),
                PrimitiveKind.Cylinder => _cylinderLow ??= Cylinder("Cylinder Low", 8),
                _ => Get(kind),
            };
        }
    }

    /// <summary>A flat disc 1 across facing up, opaque in the middle and fading to clear at the rim (blob shadows).</summary>
    public static Mesh BlobDisc
    {
        get
        {
            lock (Cache) return _blobDisc ??= Disc();
        }
    }

    static Mesh Disc()
    {
        // A soft edge a few dozen pixels across: twelve sides do not show, and a crowd draws one per enemy.
        const int n = 12;
        // Layout: the centre at 0, the inner ring at 1 to 12, the rim at 13 to 24.
        var v = new Vector3[1 + 2 * n];
        var c = new Color[v.Length];
        var idx = new List<ushort>();
        c[0] = Color.White;
        for (int i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // Alpha falls from 1 to 0.85 by half the radius, then to 0 at the rim, so most of the
            // fade lies in the outer ring.
            v[1 + i] = dir * 0.25f; c[1 + i] = new Color(1, 1, 1, 0.85f);
            v[1 + n + i] = dir * 0.5f; c[1 + n + i] = new Color(1, 1, 1, 0f);
        }
        for (int i = 0; i < n; i++)
        {
            // No column is repeated here, so the last side wraps: i = 11 gives j = 0, joining
            // vertices 12 and 24 to 1 and 13.
            int j = (i + 1) % n;
            ushort ii = (ushort)(1 + i), ij = (ushort)(1 + j), oi = (ushort)(1 + n + i), oj = (ushort)(1 + n + j);
            idx.AddRange(new ushort[] { 0, ij, ii, ii, ij, oj, ii, oj, oi });
        }
        var normals = new Vector3[v.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh { Name = "BlobDisc", Vertices = v, Normals = normals, Colors = c, Indices = idx.ToArray() };
    }
}
