using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>Result of a navigation query.</summary>
public readonly struct NavHit(Vector3 position, Vector3 normal, float distance, int mask, bool hit)
{
    public Vector3 Position { get; } = position;
    /// <summary>Up for samples; for an interrupted ray, the edge's normal pointing back along it.</summary>
    public Vector3 Normal { get; } = normal;
    public float Distance { get; } = distance;
    /// <summary>Area bit of the walkable cell at the position; 0 when there is none.</summary>
    public int Mask { get; } = mask;
    /// <summary>For samples: a point was found. For rays: the line was interrupted.</summary>
    public bool Hit { get; } = hit;

    public override string ToString() => $"NavHit({Position}, hit {Hit}, mask 0x{Mask:X})";
}

public enum NavPathStatus
{
    /// <summary>The path reaches the target.</summary>
    Complete,
    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path (the source is not on a walkable area).</summary>
    Invalid,
}

/// <summary>Corners of a path, start and end included. Reuse one instance: it only grows, never shrinks.</summary>
public sealed class NavPath
{
    Vector3[] _corners;
    int _count;

    public NavPath(int capacity = 64) => _corners = new Vector3[Math.Max(2, capacity)];

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;
    /// <summary>The areas the search walked; straightening the path later may cross only these.</summary>
    internal int UsedAreas { get; set; } = NavMesh.AllAreas;
    public int CornerCount => _count;
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _count);
    public Vector3 this[int index] => (uint)index < (uint)_count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));
    internal Vector3 LastCorner => _count > 0 ? _corners[_count - 1] : default;

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many it copied.</summary>
    public int GetCorners(Span<Vector3> results)
    {
        var n = Math.Min(results.Length, _count);
        _corners.AsSpan(0, n).CopyTo(results);
        return n;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        _count = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 p)
    {
        if (_count == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[_count++] = p;
    }

    internal Span<Vector3> Writable => _corners.AsSpan(0, _count);

    internal void RemoveAt(int index)
    {
        Array.Copy(_corners, index + 1, _corners, index, _count - index - 1);
        _count--;
    }

    internal void CopyFrom(NavPath other)
    {
        _count = 0;
        foreach (var p in other.Corners) Add(p);
        Status = other.Status;
        UsedAreas = other.UsedAreas;
    }
}

/// <summary>
/// Queries over the walkable grids of the current loop (one per loaded room, usually added by a
/// <see cref="NavSurface"/>). Area names are project set-up: "Walkable" is area 0.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    public const int WalkableArea = 0;

    // Names a run defines stay with its loop; without one only the built-in names exist.
    static readonly string?[] BuiltinAreaNames = CreateAreaNames();
    static string?[] AreaNames => EngineLoop.HasCurrent ? NavWorld.Current.AreaNames : BuiltinAreaNames;

    internal static string?[] CreateAreaNames()
    {
        var names = new string?[32];
        names[0] = "Walkable";
        names[1] = "Not Walkable";
        names[2] = "Jump";
        return names;
    }

    /// <summary>Area index by name, or -1.</summary>
    public static int GetAreaFromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < AreaNames.Length; i++) if (AreaNames[i] == name) return i;
        return -1;
    }

    public static string GetAreaName(int area) => (uint)area < 32 ? AreaNames[area] ?? "" : "";

    /// <summary>Names an area (1–31; area 0 stays "Walkable").</summary>
    public static void DefineArea(int area, string name)
    {
        if (area < 1 || area > 31) throw new ArgumentOutOfRangeException(nameof(area), area, "Areas 1–31 can be named; 0 is \"Walkable\".");
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = GetAreaFromName(name);
        if (existing >= 0 && existing != area) throw new ArgumentException($"Area name '{name}' is already used by area {existing}.", nameof(name));
        NavWorld.Current.AreaNames[area] = name;
    }

    /// <summary>Path cost per metre over an area (default 1), for the current loop.</summary>
    public static void SetAreaCost(int area, float cost) => NavWorld.Current.SetAreaCost(area, cost);
    public static float GetAreaCost(int area) => NavWorld.Current.GetAreaCost(area);

    public static void AddGrid(NavGrid grid) => NavWorld.Current.AddGrid(grid);
    public static void RemoveGrid(NavGrid grid) => NavWorld.Current.RemoveGrid(grid);
    public static IReadOnlyList<NavGrid> Grids => NavWorld.Current.Grids;

    /// <summary>Nearest point on any grid within <paramref name="maxDistance"/> whose area is in the mask.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = default;
        bool found = false;
        var grids = NavWorld.Current.Grids;
        for (int i = 0; i < grids.Count; i++)
        {
            if (grids[i].SamplePosition(sourcePosition, maxDistance, areaMask, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>The mask of one named area (for example "Walkable"), or 0 when no area has that name.</summary>
    public static int GetAreaMask(string? name) => GetAreaFromName(name) is var a and >= 0 ? 1 << a : 0;

    /// <summary>
    /// The walkable point of any grid nearest over the floor plane to <paramref name="point"/>, within
    /// <paramref name="maxDistance"/>, whatever the point's height: where something thrown, leaping or teleported
    /// comes down. Of equally near points the one on the floor nearest in height wins.
    /// </summary>
    public static bool ProjectOnWalkable(Vector3 point, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = default;
        bool found = false;
        float bestHeight = float.MaxValue;
        var grids = NavWorld.Current.Grids;
        for (int i = 0; i < grids.Count; i++)
        {
            if (!grids[i].ProjectOnFloor(point, maxDistance, areaMask, out var h)) continue;
            var height = MathF.Abs(h.Position.Y - point.Y);
            if (found && (h.Distance > hit.Distance + 1e-4f || (h.Distance >= hit.Distance - 1e-4f && height >= bestHeight))) continue;
            hit = h;
            bestHeight = height;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Traces along the floor from the source towards the target. True if the line was interrupted (hit position
    /// is where it left the walkable area); false if it reached the target. A source that is on no grid is
    /// interrupted at once with mask 0.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, out NavHit hit)
    {
        var grid = NavWorld.Current.FindGrid(sourcePosition, areaMask);
        if (grid == null)
        {
            hit = new NavHit(sourcePosition, Vector3.Zero, 0f, 0, true);
            return true;
        }
        return grid.Raycast(sourcePosition, targetPosition, areaMask, out hit);
    }

    /// <summary>
    /// Looks straight down from the point for walkable floor of an area in the mask no more than
    /// <paramref name="maxDrop"/> below it (a flying object asking what ground it is over). True with the floor point
    /// and its area bit when found; false with mask 0 over a gap, an obstacle, outside every grid or too high above.
    /// </summary>
    public static bool RaycastDown(Vector3 position, float maxDrop, int areaMask, out NavHit hit)
    {
        var grids = NavWorld.Current.Grids;
        for (int i = 0; i < grids.Count; i++)
        {
            var g = grids[i];
            var drop = position.Y - g.Height;
            if (!(drop >= -g.HeightTolerance && drop <= maxDrop) || !g.TryGetCell(position, out var x, out var z)) continue;
            var area = g.GetArea(x, z);
            if (area < 0 || (areaMask & (1 << area)) == 0) continue;
            hit = new NavHit(new Vector3(position.X, g.Height, position.Z), Vector3.UnitY, MathF.Max(drop, 0f), 1 << area, true);
            return true;
        }
        hit = new NavHit(position, Vector3.Zero, 0f, 0, false);
        return false;
    }

    /// <summary>Fills <paramref name="path"/>; false (status invalid) when the source is on no grid.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var grid = NavWorld.Current.FindGrid(sourcePosition, areaMask);
        if (grid == null) { path.Clear(); return false; }
        return grid.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }
}

/// <summary>The current loop's grids, area costs and agents; moves agents once a frame.</summary>
public sealed class NavWorld : IFrameSystem
{
    static readonly LoopLocal<NavWorld> Local = new(static _ => new NavWorld());
    static readonly float[] DefaultCosts = CreateDefaultCosts();

    public static NavWorld Current => Local.Value;

    readonly List<NavGrid> _grids = new();
    readonly List<NavAgent> _agents = new();
    readonly float[] _costs = CreateDefaultCosts();
    internal readonly string?[] AreaNames = NavMesh.CreateAreaNames();

    static float[] CreateDefaultCosts()
    {
        var c = new float[32];
        Array.Fill(c, 1f);
        return c;
    }

    internal static ReadOnlySpan<float> AreaCostsOrDefault => EngineLoop.HasCurrent && Local.Peek is { } w ? w._costs : DefaultCosts;

    public IReadOnlyList<NavGrid> Grids => _grids;
    public int AgentCount => _agents.Count;

    public void SetAreaCost(int area, float cost)
    {
        if ((uint)area > 31) throw new ArgumentOutOfRangeException(nameof(area));
        if (!(cost > 0f) || float.IsInfinity(cost)) throw new ArgumentOutOfRangeException(nameof(cost), cost, "Area cost must be positive.");
        _costs[area] = cost;
    }

    public float GetAreaCost(int area) => (uint)area <= 31 ? _costs[area] : throw new ArgumentOutOfRangeException(nameof(area));

    public void AddGrid(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (grid.World == this) return;
        if (grid.World != null) throw new InvalidOperationException("This grid is already added to another loop.");
        grid.World = this;
        _grids.Add(grid);
    }

    public void RemoveGrid(NavGrid grid)
    {
        if (grid == null || grid.World != this) return;
        grid.World = null;
        _grids.Remove(grid);
    }

    /// <summary>The grid a point stands on (within a cell of a walkable cell and the height tolerance).</summary>
    internal NavGrid? FindGrid(Vector3 p, int areaMask)
    {
        for (int i = 0; i < _grids.Count; i++)
        {
            var g = _grids[i];
            if (g.Locate(p, g.CellSize, areaMask, out _, out _, out _)) return g;
        }
        return null;
    }

    internal void AddAgent(NavAgent agent)
    {
        if (_agents.Contains(agent)) return;
        int i = _agents.Count;
        while (i > 0 && _agents[i - 1].CreationOrder > agent.CreationOrder) i--;
        _agents.Insert(i, agent);
    }

    internal void RemoveAgent(NavAgent agent) => _agents.Remove(agent);

    /// <summary>Makes room for that many agents at once, so a crowd coming in mid-play grows nothing.</summary>
    public void ReserveAgents(int count)
    {
        _agents.EnsureCapacity(count);
        if (_separationPoints.Length >= count) return;
        _separationPoints = new Vector3[count];
        _separating = new bool[count];
    }

    /// <summary>Share of an overlap resolved each frame: bodies part over a few frames instead of snapping.</summary>
    const float SeparationRate = 0.5f;
    /// <summary>Sideways part of a separation push against its straight part.</summary>
    const float SeparationSlide = 0.6f;

    Vector3[] _separationPoints = new Vector3[16];
    bool[] _separating = new bool[16];

    void IFrameSystem.Tick(FramePhase phase)
    {
        var dt = Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Tick(dt);
        Separate();
    }

    /// <summary>Pushes overlapping separating agents apart on the floor; a pair side by side on one spot parts along x.</summary>
    void Separate()
    {
        int n = _agents.Count;
        if (n < 2) return;
        if (_separationPoints.Length < n)
        {
            _separationPoints = new Vector3[Math.Max(n, _separationPoints.Length * 2)];
            _separating = new bool[_separationPoints.Length];
        }
        int count = 0;
        for (int i = 0; i < n; i++)
            if (_separating[i] = _agents[i].TryGetSeparationPoint(out _separationPoints[i])) count++;
        if (count < 2) return;
        for (int i = 0; i < n; i++)
        {
            if (!_separating[i]) continue;
            var a = _agents[i];
            for (int j = i + 1; j < n; j++)
            {
                if (!_separating[j]) continue;
                var b = _agents[j];
                var pa = _separationPoints[i];
                var pb = _separationPoints[j];
                if (MathF.Abs(pa.Y - pb.Y) > MathF.Max(a.Height, b.Height)) continue;
                var min = a.Radius + b.Radius;
                var d = new Vector3(pb.X - pa.X, 0f, pb.Z - pa.Z);
                var lengthSquared = d.LengthSquared();
                if (lengthSquared >= min * min) continue;
                var length = MathF.Sqrt(lengthSquared);
                var normal = length > 1e-5f ? d / length : Vector3.UnitX;
                // A share of the push goes sideways, opposite ways for the two, so bodies meeting head-on slide
                // past each other instead of one shoving the other back down its way.
                var slide = Vector3.Normalize(normal + new Vector3(-normal.Z, 0f, normal.X) * SeparationSlide);
                var push = (min - length) * SeparationRate / Vector3.Dot(slide, normal);
                normal = slide;
                float shareA = 0.5f, shareB = 0.5f;
                if (a.AvoidancePriority < b.AvoidancePriority) (shareA, shareB) = (0f, 1f);
                else if (a.AvoidancePriority > b.AvoidancePriority) (shareA, shareB) = (1f, 0f);
                if (shareA > 0f)
                {
                    a.Push(-normal * (push * shareA));
                    a.TryGetSeparationPoint(out _separationPoints[i]);
                }
                if (shareB > 0f)
                {
                    b.Push(normal * (push * shareB));
                    b.TryGetSeparationPoint(out _separationPoints[j]);
                }
            }
        }
    }
}
