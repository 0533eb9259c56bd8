using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// A baked walkable area: a flat rectangle of square cells, each either of a walkable area (0–31) or not walkable
/// (an obstacle or a gap). Searches run over arrays sized at bake time, so queries allocate nothing.
/// Not thread-safe: one search at a time, on the main thread.
/// </summary>
public sealed class NavGrid
{
    public const byte ObstacleCell = 255;
    public const byte GapCell = 254;
    const float Sqrt2 = 1.41421356f;

    readonly byte[] _cells;

    // A* state, reused by every search; stamps avoid clearing.
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _seen;
    readonly int[] _closed;
    readonly int[] _heap;
    readonly int[] _heapPos;
    readonly float[] _f;
    readonly float[] _h;
    readonly int[] _cellPath;
    int _heapCount;
    int _stamp;

    internal NavWorld? World;

    NavGrid(NavGridLayout layout)
    {
        if (layout.Width <= 0 || layout.Depth <= 0) throw new ArgumentException("A grid needs at least one cell each way.", nameof(layout));
        if (!(layout.CellSize > 0f)) throw new ArgumentException("Cell size must be positive.", nameof(layout));
        Origin = layout.Origin;
        CellSize = layout.CellSize;
        Width = layout.Width;
        Depth = layout.Depth;
        HeightTolerance = MathF.Max(0f, layout.HeightTolerance);
        var n = Width * Depth;
        _cells = new byte[n];
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[n];
        _heapPos = new int[n];
        _f = new float[n];
        _h = new float[n];
        _cellPath = new int[n];
    }

    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float Height => Origin.Y;
    public float HeightTolerance { get; }
    public int CellCount => _cells.Length;
    /// <summary>Path searches run on this grid so far (for benches and budgets).</summary>
    public int SearchCount { get; private set; }

    public Bounds Bounds => new(
        new Vector3(Origin.X + Width * CellSize * 0.5f, Origin.Y, Origin.Z + Depth * CellSize * 0.5f),
        new Vector3(Width * CellSize, 0f, Depth * CellSize));

    // ---------- baking ----------

    public static NavGrid Bake(NavGridLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var grid = new NavGrid(layout);
        var r = MathF.Max(0f, layout.AgentRadius);
        var cells = grid._cells;
        // Each region visits only the cells under its bounds, in the layout's order: a cell ends as if every region
        // had been asked about it, and the cost follows the regions' footprints, not regions times cells.
        foreach (var region in layout.Regions)
        {
            var grow = region.Mark == NavGridLayout.Mark.Area ? 0f : r;
            var a = -region.Yaw * MathF.PI / 180f;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            float ex, ez;
            if (region.Circle) ex = ez = region.Half.X + grow;
            else
            {
                ex = MathF.Abs(cos) * region.Half.X + MathF.Abs(sin) * region.Half.Y + grow;
                ez = MathF.Abs(sin) * region.Half.X + MathF.Abs(cos) * region.Half.Y + grow;
            }
            int x0 = CellBelow(region.Centre.X - ex, grid.Origin.X, grid.CellSize, grid.Width);
            int x1 = CellAbove(region.Centre.X + ex, grid.Origin.X, grid.CellSize, grid.Width);
            int z0 = CellBelow(region.Centre.Y - ez, grid.Origin.Z, grid.CellSize, grid.Depth);
            int z1 = CellAbove(region.Centre.Y + ez, grid.Origin.Z, grid.CellSize, grid.Depth);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = grid.CellCentre(x, z);
                    if (!Covers(region, new Vector2(c.X, c.Z), grow, cos, sin)) continue;
                    ref var value = ref cells[grid.Index(x, z)];
                    if (region.Mark == NavGridLayout.Mark.Area)
                    {
                        if (value < GapCell) value = (byte)region.Area;
                    }
                    else if (region.Mark == NavGridLayout.Mark.Gap) { if (value != ObstacleCell) value = GapCell; }
                    else value = ObstacleCell;
                }
        }
        if (r > 0f)
            for (int z = 0; z < grid.Depth; z++)
                for (int x = 0; x < grid.Width; x++)
                {
                    ref var value = ref cells[grid.Index(x, z)];
                    if (value >= GapCell) continue;
                    // Keep the agent's body inside the floor's outer edge.
                    var c = grid.CellCentre(x, z);
                    var edgeX = MathF.Min(c.X - grid.Origin.X, grid.Origin.X + grid.Width * grid.CellSize - c.X);
                    var edgeZ = MathF.Min(c.Z - grid.Origin.Z, grid.Origin.Z + grid.Depth * grid.CellSize - c.Z);
                    if (MathF.Min(edgeX, edgeZ) < r) value = GapCell;
                }
        return grid;
    }

    // The first and last cell (clamped to the grid, a cell of margin) whose centre can lie within [at, …] or […, at].
    static int CellBelow(float at, float origin, float size, int count) =>
        Math.Clamp((int)MathF.Floor(Math.Clamp((at - origin) / size - 0.5f, -1f, count)), 0, count - 1);

    static int CellAbove(float at, float origin, float size, int count) =>
        Math.Min(count - 1, (int)MathF.Ceiling(Math.Clamp((at - origin) / size - 0.5f, -1f, count)));

    static bool Covers(in NavGridLayout.Region region, Vector2 p, float grow, float cos, float sin)
    {
        var d = p - region.Centre;
        if (region.Circle) return d.LengthSquared() <= (region.Half.X + grow) * (region.Half.X + grow);
        // Into the box's frame: a yaw of +θ about +Y turns +X towards −Z.
        if (region.Yaw != 0f) d = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        // Distance from the point to the rectangle; zero inside.
        var q = Vector2.Max(Vector2.Abs(d) - region.Half, Vector2.Zero);
        return q.LengthSquared() <= grow * grow;
    }

    /// <summary>Sets one cell after baking: an area 0–31, <see cref="ObstacleCell"/> or <see cref="GapCell"/>.</summary>
    public void SetCell(int x, int z, byte value)
    {
        if (!InGrid(x, z)) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) is outside the grid.");
        if (value > 31 && value != ObstacleCell && value != GapCell) throw new ArgumentOutOfRangeException(nameof(value));
        _cells[Index(x, z)] = value;
    }

    // ---------- cells ----------

    int Index(int x, int z) => z * Width + x;
    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public Vector3 CellCentre(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y, Origin.Z + (z + 0.5f) * CellSize);

    /// <summary>The cell under the point (x/z only), if the point is over the grid.</summary>
    public bool TryGetCell(Vector3 p, out int x, out int z)
    {
        var u = (p.X - Origin.X) / CellSize;
        var v = (p.Z - Origin.Z) / CellSize;
        x = (int)MathF.Floor(u);
        z = (int)MathF.Floor(v);
        return u >= 0f && v >= 0f && InGrid(x, z);
    }

    /// <summary>The cell's area, or -1 if it is not walkable (obstacle, gap, outside).</summary>
    public int GetArea(int x, int z)
    {
        if (!InGrid(x, z)) return -1;
        var v = _cells[Index(x, z)];
        return v < GapCell ? v : -1;
    }

    public bool IsGap(int x, int z) => InGrid(x, z) && _cells[Index(x, z)] == GapCell;
    public bool IsObstacle(int x, int z) => InGrid(x, z) && _cells[Index(x, z)] == ObstacleCell;

    public bool IsWalkable(int x, int z, int areaMask = NavMesh.AllAreas)
    {
        if (!InGrid(x, z)) return false;
        var v = _cells[Index(x, z)];
        return v < GapCell && (areaMask & (1 << v)) != 0;
    }

    bool Walkable(int index, int areaMask)
    {
        var v = _cells[index];
        return v < GapCell && (areaMask & (1 << v)) != 0;
    }

    int MaskAt(int x, int z) => GetArea(x, z) is var a and >= 0 ? 1 << a : 0;

    bool WithinHeight(float y) => MathF.Abs(y - Origin.Y) <= HeightTolerance;

    /// <summary>Point inside cell (x, z) nearest to p, kept a hair inside so it maps back to the same cell.</summary>
    Vector3 ClampToCell(int x, int z, Vector3 p)
    {
        var inset = CellSize * 1e-3f;
        var minX = Origin.X + x * CellSize + inset;
        var minZ = Origin.Z + z * CellSize + inset;
        var maxX = minX + CellSize - 2f * inset;
        var maxZ = minZ + CellSize - 2f * inset;
        return new Vector3(Math.Clamp(p.X, minX, maxX), Origin.Y, Math.Clamp(p.Z, minZ, maxZ));
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/> (straight-line, height included).</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !IsFiniteVector(p)) return false;
        var dy = MathF.Abs(p.Y - Origin.Y);
        if (dy > maxDistance) return false;
        var reach = MathF.Sqrt(MathF.Max(0f, maxDistance * maxDistance - dy * dy));
        if (!Nearest(p, reach, areaMask, out var bx, out var bz, out var point)) return false;
        var dist = MathF.Sqrt(Vector2.DistanceSquared(new Vector2(point.X, point.Z), new Vector2(p.X, p.Z)) + dy * dy);
        if (dist > maxDistance + 1e-4f) return false;
        hit = new NavHit(point, Vector3.UnitY, dist, MaskAt(bx, bz), true);
        return true;
    }

    /// <summary>
    /// Drops a point onto the floor: the walkable point nearest to it over the floor plane within
    /// <paramref name="maxDistance"/>, whatever its height (a point in the air or in a wall lands beside it).
    /// The distance of the hit is measured over the floor.
    /// </summary>
    public bool ProjectOnFloor(Vector3 p, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Z)) return false;
        if (!Nearest(p, maxDistance, areaMask, out var bx, out var bz, out var point)) return false;
        var dist = Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(p.X, p.Z));
        if (dist > maxDistance + 1e-4f) return false;
        hit = new NavHit(point, Vector3.UnitY, dist, MaskAt(bx, bz), true);
        return true;
    }

    /// <summary>Nearest walkable cell to p within <paramref name="reach"/> on the floor plane, preferring the cell under p.</summary>
    bool Nearest(Vector3 p, float reach, int areaMask, out int bx, out int bz, out Vector3 point)
    {
        bx = bz = -1;
        point = default;
        if (TryGetCell(p, out var cx, out var cz) && IsWalkable(cx, cz, areaMask))
        {
            bx = cx; bz = cz;
            point = ClampToCell(cx, cz, p);
            return true;
        }
        int x0 = Math.Max(0, (int)MathF.Floor((p.X - reach - Origin.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((p.Z - reach - Origin.Z) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((p.X + reach - Origin.X) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((p.Z + reach - Origin.Z) / CellSize));
        var best = reach * reach + 1e-6f;
        bool found = false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!IsWalkable(x, z, areaMask)) continue;
                var q = ClampToCell(x, z, p);
                var d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
                if (d < best) { best = d; bx = x; bz = z; point = q; found = true; }
            }
        return found;
    }

    /// <summary>Finds the walkable cell for a point that should be on the grid, allowing a small slip off it.</summary>
    internal bool Locate(Vector3 p, float slip, int areaMask, out int x, out int z, out Vector3 point)
    {
        x = z = -1;
        point = default;
        if (!IsFiniteVector(p) || !WithinHeight(p.Y)) return false;
        return Nearest(p, slip, areaMask, out x, out z, out point);
    }

    static bool IsFiniteVector(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---------- line tracing ----------

    /// <summary>
    /// Walks the cells under the segment (x/z). Returns false if it reaches the end on walkable cells; otherwise the
    /// fraction where it crossed into a blocked cell and that edge's normal (pointing back). Passing exactly
    /// through a cell corner needs both side cells open, so lines never slip between diagonal obstacles.
    /// </summary>
    bool Trace(Vector3 from, Vector3 to, int areaMask, out float tHit, out Vector3 normal, out int lastX, out int lastZ)
    {
        tHit = 0f;
        normal = default;
        var u0 = (from.X - Origin.X) / CellSize;
        var v0 = (from.Z - Origin.Z) / CellSize;
        var du = (to.X - from.X) / CellSize;
        var dv = (to.Z - from.Z) / CellSize;
        int cx = (int)MathF.Floor(u0), cz = (int)MathF.Floor(v0);
        lastX = cx; lastZ = cz;
        if (!IsWalkable(cx, cz, areaMask)) return true;
        int sx = du > 0f ? 1 : -1, sz = dv > 0f ? 1 : -1;
        float tMaxX = du > 0f ? (cx + 1 - u0) / du : du < 0f ? (u0 - cx) / -du : float.PositiveInfinity;
        float tMaxZ = dv > 0f ? (cz + 1 - v0) / dv : dv < 0f ? (v0 - cz) / -dv : float.PositiveInfinity;
        float tdx = du != 0f ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        float tdz = dv != 0f ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while (guard-- > 0)
        {
            var t = MathF.Min(tMaxX, tMaxZ);
            if (t > 1f) return false;
            if (MathF.Abs(tMaxX - tMaxZ) <= 1e-6f * MathF.Max(1f, t))
            {
                bool sideX = IsWalkable(cx + sx, cz, areaMask), sideZ = IsWalkable(cx, cz + sz, areaMask);
                if (!sideX || !sideZ || !IsWalkable(cx + sx, cz + sz, areaMask))
                {
                    tHit = t;
                    normal = !sideX && sideZ ? new Vector3(-sx, 0f, 0f)
                        : sideX && !sideZ ? new Vector3(0f, 0f, -sz)
                        : Vector3.Normalize(new Vector3(-sx, 0f, -sz));
                    return true;
                }
                cx += sx; cz += sz;
                tMaxX += tdx; tMaxZ += tdz;
            }
            else if (tMaxX < tMaxZ)
            {
                if (!IsWalkable(cx + sx, cz, areaMask)) { tHit = tMaxX; normal = new Vector3(-sx, 0f, 0f); return true; }
                cx += sx;
                tMaxX += tdx;
            }
            else
            {
                if (!IsWalkable(cx, cz + sz, areaMask)) { tHit = tMaxZ; normal = new Vector3(0f, 0f, -sz); return true; }
                cz += sz;
                tMaxZ += tdz;
            }
            lastX = cx; lastZ = cz;
        }
        return false;
    }

    /// <summary>True if the straight line between the points stays on walkable cells.</summary>
    public bool LineIsClear(Vector3 from, Vector3 to, int areaMask = NavMesh.AllAreas) => !Trace(from, to, areaMask, out _, out _, out _, out _);

    /// <summary>
    /// Traces from <paramref name="from"/> towards <paramref name="to"/> over the floor. Returns true if the line was
    /// interrupted (by an obstacle, a gap or the edge), with the point where it left the walkable area; false if
    /// it reached the target, which is then the hit position. A source off the grid is interrupted at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, int areaMask, out NavHit hit)
    {
        if (!IsFiniteVector(from) || !IsFiniteVector(to) || !WithinHeight(from.Y) || !TryGetCell(from, out _, out _))
        {
            hit = new NavHit(from, Vector3.Zero, 0f, 0, true);
            return true;
        }
        var start = new Vector3(from.X, Origin.Y, from.Z);
        var end = new Vector3(to.X, Origin.Y, to.Z);
        var blocked = Trace(start, end, areaMask, out var t, out var normal, out var lx, out var lz);
        var length = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z));
        if (!blocked)
        {
            TryGetCell(end, out var ex, out var ez);
            hit = new NavHit(end, Vector3.UnitY, length, MaskAt(ex, ez), false);
            return false;
        }
        if (t <= 0f)
        {
            hit = new NavHit(start, Vector3.Zero, 0f, 0, true);
            return true;
        }
        var point = start + (end - start) * t;
        hit = new NavHit(point, normal, length * t, MaskAt(lx, lz), true);
        return true;
    }

    /// <summary>
    /// Moves from a walkable point towards <paramref name="to"/> without leaving the walkable area: stops at the
    /// edge, then slides along it with what is left. The slide follows the wall as the cells around it draw it,
    /// so a rounded edge baked into a staircase of cells is walked round instead of stopping in each step.
    /// </summary>
    internal Vector3 MoveAlong(Vector3 from, Vector3 to, int areaMask)
    {
        var pos = new Vector3(from.X, Origin.Y, from.Z);
        var target = new Vector3(to.X, Origin.Y, to.Z);
        for (int i = 0; i < 4; i++)
        {
            var delta = target - pos;
            if (delta.LengthSquared() < 1e-12f) return target;
            if (!Trace(pos, target, areaMask, out var t, out var n, out var lx, out var lz)) return target;
            // Stop just short of the edge, inside the last open cell.
            var len = delta.Length();
            var back = MathF.Min(t, MathF.Max(0f, t - CellSize * 1e-3f / len));
            var stop = pos + delta * back;
            if (InGrid(lx, lz)) stop = ClampToCell(lx, lz, stop);
            var rest = target - stop;
            var wall = WallNormal(stop, n, areaMask);
            var into = Vector3.Dot(rest, wall);
            if (into < 0f) rest -= wall * into;
            // Whatever the wall's slope, the cell edge just met still holds.
            into = Vector3.Dot(rest, n);
            if (into < 0f) rest -= n * into;
            pos = stop;
            target = stop + rest;
        }
        return pos;
    }

    /// <summary>
    /// The wall's normal at p, smoothed over the cells round it: each corner of p's cell takes how blocked the
    /// floor about it is, and the normal runs down that slope across the cell. A straight wall keeps its edge's
    /// normal; a staircase of cells reads as the slope it stands for, so the agent slides round its steps, while
    /// in a true corner the slopes of both walls meet and it stops. Where the cells give no clear side, the edge's
    /// own normal <paramref name="edge"/> holds.
    /// </summary>
    Vector3 WallNormal(Vector3 p, Vector3 edge, int areaMask)
    {
        var u = (p.X - Origin.X) / CellSize;
        var v = (p.Z - Origin.Z) / CellSize;
        int cx = (int)MathF.Floor(u), cz = (int)MathF.Floor(v);
        float s = u - cx, t = v - cz;
        float f00 = BlockedShare(cx, cz, areaMask), f10 = BlockedShare(cx + 1, cz, areaMask);
        float f01 = BlockedShare(cx, cz + 1, areaMask), f11 = BlockedShare(cx + 1, cz + 1, areaMask);
        var normal = new Vector3(-((f10 - f00) * (1f - t) + (f11 - f01) * t), 0f, -((f01 - f00) * (1f - s) + (f11 - f10) * s));
        var length = normal.Length();
        if (length < 1e-4f) return edge;
        normal /= length;
        return Vector3.Dot(normal, edge) > 0f ? normal : edge;
    }

    /// <summary>
    /// How blocked the floor is round grid corner (vx, vz): the weighted share of the four by four cells about it
    /// that are not walkable. Cells past the grid's edge repeat the edge's own.
    /// </summary>
    float BlockedShare(int vx, int vz, int areaMask)
    {
        float share = 0f;
        for (int j = 0; j < 4; j++)
        {
            var z = Math.Clamp(vz - 2 + j, 0, Depth - 1);
            for (int i = 0; i < 4; i++)
            {
                var x = Math.Clamp(vx - 2 + i, 0, Width - 1);
                if (!Walkable(Index(x, z), areaMask)) share += ShareWeight(i) * ShareWeight(j);
            }
        }
        return share;
    }

    // 1-3-3-1 over the four cells; worked out rather than stored, so the first push in a fight makes no table.
    static float ShareWeight(int i) => i == 0 || i == 3 ? 0.125f : 0.375f;

    // ---------- paths ----------

    /// <summary>
    /// A* over the cells from <paramref name="from"/> to <paramref name="to"/>, then the corners pulled straight.
    /// A target that cannot be reached gives a partial path to the reachable point nearest to it. Returns false
    /// (status invalid) only when the source is not on the grid.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!Locate(from, CellSize, areaMask, out var sx, out var sz, out var start)) return false;
        int goal = -1;
        Vector3 goalPoint = new(to.X, Origin.Y, to.Z);
        if (IsFiniteVector(to) && WithinHeight(to.Y) && Nearest(to, CellSize * 0.5f, areaMask, out var gx, out var gz, out var gp))
        {
            goal = Index(gx, gz);
            goalPoint = gp;
        }
        var costs = NavWorld.AreaCostsOrDefault;
        SearchCount++;
        var end = Search(Index(sx, sz), goal, goalPoint, areaMask, costs);
        bool complete = end == goal;
        Vector3 endPoint = complete ? goalPoint : ClampToCell(end % Width, end / Width, goalPoint);

        int count = 0;
        int used = 0;
        for (int c = end; c >= 0; c = _parent[c])
        {
            _cellPath[count++] = c;
            used |= 1 << _cells[c];
        }
        Array.Reverse(_cellPath, 0, count);
        // Straightening may only cross areas the search chose to walk, so a detour round costly ground stays one.
        Smooth(start, endPoint, count, areaMask & used, path);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        path.UsedAreas = areaMask & used;
        return true;
    }

    /// <summary>
    /// Moves the end of a complete path to the walkable point for <paramref name="to"/> when the leg into it runs
    /// straight from <paramref name="from"/> over the areas the path walks; false when it needs a new plan.
    /// </summary>
    internal bool TryMoveEnd(NavPath path, Vector3 from, Vector3 to, int areaMask)
    {
        if (path.Status != NavPathStatus.Complete || path.CornerCount < 2) return false;
        if (!IsFiniteVector(to) || !WithinHeight(to.Y) || !Nearest(to, CellSize * 0.5f, areaMask, out _, out _, out var goal)) return false;
        if (!LineIsClear(from, goal, areaMask & path.UsedAreas)) return false;
        path.Writable[^1] = goal;
        return true;
    }

    float Heuristic(int index, int goalX, int goalZ, float minCost)
    {
        int dx = Math.Abs(index % Width - goalX), dz = Math.Abs(index / Width - goalZ);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + Sqrt2 * lo) * CellSize * minCost;
    }

    int Search(int start, int goal, Vector3 goalPoint, int areaMask, ReadOnlySpan<float> costs)
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _stamp = 1; }
        var stamp = _stamp;
        float minCost = float.MaxValue;
        for (int a = 0; a < 32; a++) if ((areaMask & (1 << a)) != 0) minCost = MathF.Min(minCost, costs[a]);
        if (!(minCost > 0f) || minCost == float.MaxValue) minCost = 0f;
        int goalX = (int)MathF.Floor((goalPoint.X - Origin.X) / CellSize);
        int goalZ = (int)MathF.Floor((goalPoint.Z - Origin.Z) / CellSize);

        _heapCount = 0;
        _seen[start] = stamp;
        _g[start] = 0f;
        _parent[start] = -1;
        _h[start] = Heuristic(start, goalX, goalZ, minCost);
        Push(start, _h[start]);
        int best = start;
        float bestDist = DistanceToGoal(start, goalPoint);

        while (_heapCount > 0)
        {
            var cur = Pop();
            if (cur == goal) return goal;
            _closed[cur] = stamp;
            var d = DistanceToGoal(cur, goalPoint);
            if (d < bestDist - 1e-6f || (MathF.Abs(d - bestDist) <= 1e-6f && _g[cur] < _g[best])) { best = cur; bestDist = d; }
            int cx = cur % Width, cz = cur / Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!InGrid(nx, nz)) continue;
                    var ni = Index(nx, nz);
                    if (!Walkable(ni, areaMask) || _closed[ni] == stamp) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    // No cutting corners: both orthogonal neighbours must be open for a diagonal step.
                    if (diagonal && (!Walkable(Index(cx + dx, cz), areaMask) || !Walkable(Index(cx, cz + dz), areaMask))) continue;
                    var cost = (diagonal ? Sqrt2 : 1f) * CellSize * costs[_cells[ni]];
                    var ng = _g[cur] + cost;
                    if (_seen[ni] != stamp)
                    {
                        _seen[ni] = stamp;
                        _g[ni] = ng;
                        _parent[ni] = cur;
                        _h[ni] = Heuristic(ni, goalX, goalZ, minCost);
                        Push(ni, ng + _h[ni]);
                    }
                    else if (ng < _g[ni] - 1e-6f)
                    {
                        _g[ni] = ng;
                        _parent[ni] = cur;
                        DecreaseKey(ni, ng + _h[ni]);
                    }
                }
        }
        return best;
    }

    float DistanceToGoal(int index, Vector3 goal)
    {
        var c = CellCentre(index % Width, index / Width);
        return Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(goal.X, goal.Z));
    }

    /// <summary>Greedy string pulling: keep a corner only where the straight line to the next cell is blocked.</summary>
    void Smooth(Vector3 start, Vector3 end, int count, int areaMask, NavPath path)
    {
        path.Add(start);
        var anchor = start;
        for (int k = 1; k < count; k++)
        {
            var c = _cellPath[k];
            var centre = CellCentre(c % Width, c / Width);
            if (LineIsClear(anchor, centre, areaMask)) continue;
            var prev = _cellPath[k - 1];
            anchor = CellCentre(prev % Width, prev / Width);
            path.Add(anchor);
        }
        if (!LineIsClear(anchor, end, areaMask) && count > 0)
        {
            var last = _cellPath[count - 1];
            var centre = CellCentre(last % Width, last / Width);
            if (Vector3.DistanceSquared(centre, anchor) > 1e-10f) path.Add(centre);
        }
        if (Vector3.DistanceSquared(end, path.LastCorner) > 1e-10f || path.CornerCount == 1) path.Add(end);
        Tighten(path, areaMask);
    }

    /// <summary>
    /// Cell-centre corners leave the path a little wide of obstacles: pull each inner corner towards the line
    /// between its neighbours as far as both legs stay clear, and drop corners that are no longer needed.
    /// </summary>
    void Tighten(NavPath path, int areaMask)
    {
        // First move each inner corner from its cell's centre to the obstacle corner it turns round.
        for (int i = 1; i < path.CornerCount - 1; i++)
        {
            var c = path.Writable;
            if (!TryGetCell(c[i], out var x, out var z)) continue;
            Vector3 a = c[i - 1], b = c[i + 1];
            var best = Vector3.Distance(a, c[i]) + Vector3.Distance(c[i], b);
            var centre = CellCentre(x, z);
            for (int vz = z; vz <= z + 1; vz++)
                for (int vx = x; vx <= x + 1; vx++)
                {
                    if (!TouchesBlocked(vx, vz, areaMask)) continue;
                    var vertex = new Vector3(Origin.X + vx * CellSize, Origin.Y, Origin.Z + vz * CellSize);
                    var q = vertex + Vector3.Normalize(centre - vertex) * (CellSize * 0.05f);
                    var len = Vector3.Distance(a, q) + Vector3.Distance(q, b);
                    if (len < best - 1e-5f && LineIsClear(a, q, areaMask) && LineIsClear(q, b, areaMask)) { best = len; c[i] = q; }
                }
        }
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 1; i < path.CornerCount - 1; i++)
            {
                var c = path.Writable;
                Vector3 a = c[i - 1], b = c[i + 1], p = c[i];
                if (LineIsClear(a, b, areaMask)) { path.RemoveAt(i--); continue; }
                var target = (a + b) * 0.5f;
                float lo = 0f, hi = 1f;
                for (int k = 0; k < 10; k++)
                {
                    var mid = (lo + hi) * 0.5f;
                    var q = p + (target - p) * mid;
                    if (LineIsClear(a, q, areaMask) && LineIsClear(q, b, areaMask)) lo = mid; else hi = mid;
                }
                if (lo > 0f) c[i] = p + (target - p) * lo;
            }
        }
    }

    /// <summary>Whether any of the four cells around grid vertex (vx, vz) is not walkable.</summary>
    bool TouchesBlocked(int vx, int vz, int areaMask) =>
        !IsWalkable(vx - 1, vz - 1, areaMask) || !IsWalkable(vx, vz - 1, areaMask)
        || !IsWalkable(vx - 1, vz, areaMask) || !IsWalkable(vx, vz, areaMask);

    // ---------- binary heap on f ----------

    bool Less(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _h[a] < _h[b]);

    void Push(int item, float f)
    {
        _f[item] = f;
        var i = _heapCount++;
        _heap[i] = item;
        _heapPos[item] = i;
        Up(i);
    }

    void DecreaseKey(int item, float f)
    {
        _f[item] = f;
        Up(_heapPos[item]);
    }

    int Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapPos[last] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        var item = _heap[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = _heap[parent];
            if (!Less(item, p)) break;
            _heap[i] = p;
            _heapPos[p] = i;
            i = parent;
        }
        _heap[i] = item;
        _heapPos[item] = i;
    }

    void Down(int i)
    {
        var item = _heap[i];
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= _heapCount) break;
            var r = l + 1;
            var child = r < _heapCount && Less(_heap[r], _heap[l]) ? r : l;
            if (!Less(_heap[child], item)) break;
            _heap[i] = _heap[child];
            _heapPos[_heap[i]] = i;
            i = child;
        }
        _heap[i] = item;
        _heapPos[item] = i;
    }
}
