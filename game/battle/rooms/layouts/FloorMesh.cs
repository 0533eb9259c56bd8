using System.Numerics;
using Engine.Rendering;

namespace Game.Scripts.Rooms.Layouts;

/// <summary>
/// The floor as one flat mesh at y = 0 whose vertex colours draw the pattern, so a whole floor is one draw.
/// Tiles are inset quads over a grout quad; the other patterns colour square cells.
/// </summary>
public static class FloorMesh
{
    /// <summary>Most cells one floor is cut into; a finer pattern is coarsened to stay under it.</summary>
    const int MaxCells = 6000;

    public static Mesh Build(FloorLayout floor)
    {
        var size = floor.size;
        var cell = floor.pattern == FloorPattern.Rings ? floor.tileSize * 0.5f : floor.tileSize;
        if (floor.pattern == FloorPattern.Plain && floor.border <= 0f) cell = MathF.Max(size.X, size.Y);
        while (MathF.Ceiling(size.X / cell) * MathF.Ceiling(size.Y / cell) > MaxCells) cell *= 2f;
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / cell - 1e-4f));
        int nz = Math.Max(1, (int)MathF.Ceiling(size.Y / cell - 1e-4f));
        var tiles = floor.pattern == FloorPattern.Tiles;
        var quads = nx * nz * (tiles ? 2 : 1);
        var vertices = new List<Vector3>(quads * 4);
        var colors = new List<Color>(quads * 4);
        var indices = new List<ushort>(quads * 6);
        var min = new Vector2(-size.X * 0.5f, -size.Y * 0.5f);
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                var a = min + new Vector2(x * cell, z * cell);
                var b = Vector2.Min(a + new Vector2(cell), -min);
                var centre = (a + b) * 0.5f;
                var inBorder = floor.border > 0f && EdgeDistance(centre, size) < floor.border;
                if (inBorder)
                {
                    Quad(vertices, colors, indices, a, b, 0f, floor.borderColor);
                    continue;
                }
                if (tiles)
                {
                    // The tile a little above the grout and a shade off its neighbours. The tile comes first: drawn
                    // in this order the grout under it fails the depth test before it is shaded, not after.
                    var inset = MathF.Min(0.06f, cell * 0.05f);
                    var shade = 0.94f + 0.12f * Hash(x, z);
                    Quad(vertices, colors, indices, a + new Vector2(inset), b - new Vector2(inset), 0.004f, Scale(floor.color, shade));
                    Quad(vertices, colors, indices, a, b, 0f, floor.patternColor);
                    continue;
                }
                Quad(vertices, colors, indices, a, b, 0f, ColorOf(floor, x, z, centre));
            }
        var mesh = new Mesh
        {
            Name = "Floor",
            DrawsFirst = true,
            Vertices = vertices.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
        var normals = new Vector3[mesh.Vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        mesh.Normals = normals;
        mesh.MarkChanged();
        return mesh;
    }

    static Color ColorOf(FloorLayout floor, int x, int z, Vector2 centre) => floor.pattern switch
    {
        FloorPattern.Checker => ((x + z) & 1) == 0 ? floor.color : floor.patternColor,
        FloorPattern.Stripes => (x & 1) == 0 ? floor.color : floor.patternColor,
        FloorPattern.Rings => ((int)(centre.Length() / floor.tileSize) & 1) == 0 ? floor.color : floor.patternColor,
        _ => floor.color,
    };

    static float EdgeDistance(Vector2 p, Vector2 size) => MathF.Min(size.X * 0.5f - MathF.Abs(p.X), size.Y * 0.5f - MathF.Abs(p.Y));

    static float Hash(int x, int z)
    {
        unchecked
        {
            var h = (uint)(x * 73856093 ^ z * 19349663);
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            return (h & 0xFFFF) / 65535f;
        }
    }

    static Color Scale(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);

    static void Quad(List<Vector3> v, List<Color> c, List<ushort> i, Vector2 a, Vector2 b, float y, Color color)
    {
        var n = (ushort)v.Count;
        v.Add(new Vector3(a.X, y, a.Y));
        v.Add(new Vector3(a.X, y, b.Y));
        v.Add(new Vector3(b.X, y, b.Y));
        v.Add(new Vector3(b.X, y, a.Y));
        for (int k = 0; k < 4; k++) c.Add(color);
        i.Add(n); i.Add((ushort)(n + 1)); i.Add((ushort)(n + 2));
        i.Add(n); i.Add((ushort)(n + 2)); i.Add((ushort)(n + 3));
    }
}
