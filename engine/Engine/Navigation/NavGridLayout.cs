using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// What a walkable grid is baked from: a rectangle of square cells on a flat floor, then shapes that mark cells as
/// another area, as obstacles (walls, pillars) or as gaps (holes in the floor). A cell takes the last shape that
/// covers its centre; obstacles and gaps win over areas. Obstacles, gaps and the outer edge are grown by
/// <see cref="AgentRadius"/>, so an agent's centre kept on walkable cells keeps its body clear of them.
/// </summary>
public sealed class NavGridLayout
{
    internal enum Mark : byte { Area, Obstacle, Gap }

    internal readonly record struct Region(Mark Mark, bool Circle, Vector2 Centre, Vector2 Half, float Yaw, int Area);

    internal readonly List<Region> Regions = new();

    /// <summary>Corner of cell (0, 0) on the floor: least x and z; y is the floor height.</summary>
    public Vector3 Origin { get; set; }
    public float CellSize { get; set; } = 0.5f;
    /// <summary>Cells along +X.</summary>
    public int Width { get; set; }
    /// <summary>Cells along +Z.</summary>
    public int Depth { get; set; }
    public float AgentRadius { get; set; }
    /// <summary>How far above or below the floor a point may be and still count as on it.</summary>
    public float HeightTolerance { get; set; } = 2f;

    public NavGridLayout() { }

    public NavGridLayout(Vector3 origin, int width, int depth, float cellSize)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
    }

    /// <summary>A layout covering <paramref name="sizeX"/> × <paramref name="sizeZ"/> metres centred on <paramref name="centre"/>.</summary>
    public static NavGridLayout Centred(Vector3 centre, float sizeX, float sizeZ, float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be positive.");
        int w = Math.Max(1, (int)MathF.Ceiling(sizeX / cellSize - 1e-4f));
        int d = Math.Max(1, (int)MathF.Ceiling(sizeZ / cellSize - 1e-4f));
        var origin = new Vector3(centre.X - w * cellSize * 0.5f, centre.Y, centre.Z - d * cellSize * 0.5f);
        return new NavGridLayout(origin, w, d, cellSize);
    }

    /// <summary>An obstacle box (x/z footprint of <paramref name="size"/>, turned by <paramref name="yawDegrees"/> about +Y).</summary>
    public NavGridLayout Obstacle(Vector3 centre, Vector3 size, float yawDegrees = 0f) => AddBox(Mark.Obstacle, centre, size, yawDegrees, 0);
    public NavGridLayout Obstacle(Vector3 centre, float radius) => AddCircle(Mark.Obstacle, centre, radius, 0);

    /// <summary>A hole in the floor: not walkable, but nothing stands in it (dashes and projectiles pass over).</summary>
    public NavGridLayout Gap(Vector3 centre, Vector3 size, float yawDegrees = 0f) => AddBox(Mark.Gap, centre, size, yawDegrees, 0);
    public NavGridLayout Gap(Vector3 centre, float radius) => AddCircle(Mark.Gap, centre, radius, 0);

    /// <summary>Marks cells as area <paramref name="area"/> (0–31; see <see cref="NavMesh.DefineArea"/>).</summary>
    public NavGridLayout Area(int area, Vector3 centre, Vector3 size, float yawDegrees = 0f) => AddBox(Mark.Area, centre, size, yawDegrees, CheckArea(area));
    public NavGridLayout Area(int area, Vector3 centre, float radius) => AddCircle(Mark.Area, centre, radius, CheckArea(area));

    static int CheckArea(int area) =>
        (uint)area <= 31 ? area : throw new ArgumentOutOfRangeException(nameof(area), area, "Areas are 0–31.");

    NavGridLayout AddBox(Mark mark, Vector3 centre, Vector3 size, float yaw, int area)
    {
        Regions.Add(new Region(mark, false, new Vector2(centre.X, centre.Z), new Vector2(MathF.Abs(size.X), MathF.Abs(size.Z)) * 0.5f, yaw, area));
        return this;
    }

    NavGridLayout AddCircle(Mark mark, Vector3 centre, float radius, int area)
    {
        Regions.Add(new Region(mark, true, new Vector2(centre.X, centre.Z), new Vector2(MathF.Abs(radius)), 0f, area));
        return this;
    }

    /// <summary>Bakes the layout.</summary>
    public NavGrid Bake() => NavGrid.Bake(this);
}
