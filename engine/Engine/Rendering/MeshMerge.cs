using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Merges primitives that move together (the parts on one joint of a character) into one mesh that keeps each
/// part's colour in its vertices, so they draw as one instance. Thin round parts take the coarse mesh, as the
/// renderer would draw them anyway. Merged meshes are shared by every merge of the same parts.
/// </summary>
public static class MeshMerge
{
    /// <summary>One part: a unit primitive placed by <paramref name="Local"/> in the space the merged mesh is drawn in.</summary>
    public readonly record struct Part(PrimitiveKind Kind, Color Color, Matrix4x4 Local);

    static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>The merged mesh of these parts (built once per distinct list), with its shadow proxy, plain and coarse twins.</summary>
    public static Mesh Build(IReadOnlyList<Part> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count == 0) throw new ArgumentException("There are no parts to merge.", nameof(parts));
        var key = Key(parts);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var known)) return known;
            var lit = Merge(parts, shadow: false, coloured: true);
            lit.Plain = Merge(parts, shadow: false, coloured: false);
            lit.ShadowProxy = Merge(parts, shadow: true, coloured: false);
            lit.Plain.ShadowProxy = lit.ShadowProxy;
            // The coarse twins have the shadow proxy's shape; the plain one is the proxy itself.
            lit.Coarse = Merge(parts, shadow: true, coloured: true);
            lit.Coarse.ShadowProxy = lit.ShadowProxy;
            lit.Coarse.Plain = lit.ShadowProxy;
            lit.Plain.Coarse = lit.ShadowProxy;
            Cache[key] = lit;
            return lit;
        }
    }

    static Mesh Merge(IReadOnlyList<Part> parts, bool shadow, bool coloured)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = coloured ? new List<Color>() : null;
        var indices = new List<ushort>();
        foreach (var p in parts)
        {
            if (p.Kind == PrimitiveKind.Custom) throw new ArgumentException("Only primitives merge.", nameof(parts));
            bool coarse = shadow || p.Kind is PrimitiveKind.Sphere or PrimitiveKind.Cylinder or PrimitiveKind.Capsule && RenderView.RoundWidth(p.Kind, p.Local) < RenderView.ThinPart;
            var source = coarse ? Primitives.GetShadowProxy(p.Kind) : Primitives.Get(p.Kind);
            if (vertices.Count + source.Vertices.Length > ushort.MaxValue) throw new ArgumentException("The parts have too many vertices for one mesh.", nameof(parts));
            Matrix4x4.Invert(p.Local, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            // A mirroring placement turns the triangles inside out: wind them back.
            bool mirrored = p.Local.GetDeterminant() < 0f;
            int start = vertices.Count;
            for (int i = 0; i < source.Vertices.Length; i++)
            {
                vertices.Add(Vector3.Transform(source.Vertices[i], p.Local));
                var n = i < source.Normals.Length ? Vector3.TransformNormal(source.Normals[i], normalMatrix) : Vector3.UnitY;
                normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
                colours?.Add(p.Color);
            }
            var idx = source.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                indices.Add((ushort)(start + idx[i]));
                indices.Add((ushort)(start + (mirrored ? idx[i + 2] : idx[i + 1])));
                indices.Add((ushort)(start + (mirrored ? idx[i + 1] : idx[i + 2])));
            }
        }
        bool closed = true;
        foreach (var p in parts) closed &= Primitives.Get(p.Kind).Closed;
        return new Mesh
        {
            Name = shadow ? "Merged Shadow" : "Merged",
            Vertices = vertices.ToArray(), Normals = normals.ToArray(), Colors = colours?.ToArray(), Indices = indices.ToArray(),
            Closed = closed,
        };
    }

    static string Key(IReadOnlyList<Part> parts)
    {
        var sb = new StringBuilder();
        var values = new float[12];
        foreach (var p in parts)
        {
            var m = p.Local;
            (values[0], values[1], values[2], values[3], values[4], values[5]) = (m.M11, m.M12, m.M13, m.M21, m.M22, m.M23);
            (values[6], values[7], values[8], values[9], values[10], values[11]) = (m.M31, m.M32, m.M33, m.M41, m.M42, m.M43);
            sb.Append((int)p.Kind).Append(':').Append(p.Color.R8).Append(',').Append(p.Color.G8).Append(',').Append(p.Color.B8).Append(',').Append(p.Color.A8);
            foreach (var f in values)
                sb.Append(',').Append(f.ToString("R", CultureInfo.InvariantCulture));
            sb.Append(';');
        }
        return sb.ToString();
    }
}
