using System.Numerics;

namespace Engine.Rendering;

public enum PrimitiveKind { Cube, Sphere, Cylinder, Capsule, Plane, Quad, Cone, Custom }

/// <summary>A procedural triangle mesh. Bump <see cref="Version"/> (or call <see cref="MarkChanged"/>) after editing so renderers re-upload it.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Color[]? Colors { get; set; }
    /// <summary>Texture coordinates, one per vertex; a mesh without them draws its material untextured.</summary>
    public Vector2[]? Uvs { get; set; }
    public ushort[] Indices { get; set; } = Array.Empty<ushort>();
    /// <summary>
    /// A closed surface wound outwards: only its faces towards the sun can be nearest to it, so the shadow map
    /// draws those alone. Open meshes (planes, quads, most custom meshes) cast from both faces.
    /// </summary>
    public bool Closed { get; set; }
    /// <summary>
    /// Drawn before the other opaque meshes: a ground that covers most of the screen, which the software renderer
    /// then shades while the rest is still being issued.
    /// </summary>
    public bool DrawsFirst { get; set; }
    /// <summary>A coarser mesh of the same shape for the sun's shadow map (null: this one).</summary>
    public Mesh? ShadowProxy { get; set; }
    /// <summary>
    /// The same surface with fewer vertices, drawn for the crowd at quality levels that ask for it (null: this one).
    /// The software renderer shades vertices on the thread that issues the draws, so a crowd's vertices bound its frame.
    /// </summary>
    public Mesh? Coarse { get; set; }
    /// <summary>The same surface without vertex colours, drawn when one material colours the whole of it (null: none).</summary>
    public Mesh? Plain { get; set; }
    static int _nextId;
    Scenes.Bounds _bounds;
    int _boundsVersion = -1;
    int _boundsCount = -1;

    public int Version { get; private set; }
    public void MarkChanged() => Version++;
    /// <summary>Unique per mesh: the renderer groups draws by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Local bounds, recomputed only after a change.</summary>
    public Scenes.Bounds Bounds
    {
        get
        {
            if (_boundsVersion == Version && _boundsCount == Vertices.Length) return _bounds;
            _boundsVersion = Version; _boundsCount = Vertices.Length;
            if (Vertices.Length == 0) return _bounds = default;
            var b = new Scenes.Bounds(Vertices[0], Vector3.Zero);
            foreach (var v in Vertices) b.Encapsulate(v);
            return _bounds = b;
        }
    }

    /// <summary>Normals from faces, for meshes built from positions only.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var f = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }
}
