using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Uniform-grid broadphase: every item is listed in each cell its bounds touch, cells hashed into a fixed bucket
/// table. It is rebuilt whole when an item is added, removed or crosses into other cells; moving inside the same
/// cells costs nothing, so nothing here may depend on where inside its cells an item is. Items too big for the grid
/// go on a list every query visits.
/// </summary>
internal sealed class SpatialGrid
{
    const int BucketBits = 12;
    const int BucketMask = (1 << BucketBits) - 1;
    /// <summary>Items that would span more cells than this are kept aside.</summary>
    public const int MaxCellsPerItem = 64;
    /// <summary>Queries wider than this many cells scan every item instead.</summary>
    const int MaxQueryCells = 512;

    readonly int[] _head = new int[1 << BucketBits];
    int[] _next = new int[256];
    int[] _entryItem = new int[256];
    int _entries;
    int[] _oversized = new int[16];
    int _oversizedCount;
    int[] _stamp = new int[256];
    int _stampValue;
    int _itemCount;
    Vector3 _min, _max;
    bool _any;
    // Cells holding gridded items; empty (x0 > x1) when every item is oversized.
    int _cx0, _cy0, _cz0, _cx1 = -1, _cy1 = -1, _cz1 = -1;
    float _cellSize = 4f;
    float _inv = 0.25f;

    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be positive.");
            _cellSize = value;
            _inv = 1f / value;
        }
    }

    /// <summary>
    /// A box around every item as long as the grid stands: the cells of gridded items (they may move anywhere inside
    /// them) and the bounds of oversized ones (any change to those rebuilds the grid).
    /// </summary>
    public bool HasItems => _any;
    public Vector3 ExtentMin => _min;
    public Vector3 ExtentMax => _max;

    public void CellRange(in Bounds b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        var min = b.Min * _inv;
        var max = b.Max * _inv;
        x0 = Floor(min.X); y0 = Floor(min.Y); z0 = Floor(min.Z);
        x1 = Floor(max.X); y1 = Floor(max.Y); z1 = Floor(max.Z);
    }

    static int Floor(float v)
    {
        if (!(v > -1e9f)) return -1_000_000_000;
        if (!(v < 1e9f)) return 1_000_000_000;
        return (int)MathF.Floor(v);
    }

    public static long CellCount(int x0, int y0, int z0, int x1, int y1, int z1) =>
        (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);

    public void Clear(int itemCount)
    {
        Array.Fill(_head, -1);
        _entries = 0;
        _oversizedCount = 0;
        _any = false;
        _cx0 = _cy0 = _cz0 = 0;
        _cx1 = _cy1 = _cz1 = -1;
        _itemCount = itemCount;
        if (_stamp.Length < itemCount) _stamp = new int[Math.Max(itemCount, _stamp.Length * 2)];
        Array.Clear(_stamp);
        _stampValue = 0;
    }

    public void Insert(int item, Collider c)
    {
        if (c.Oversized)
        {
            var b = c.CachedBounds;
            Grow(b.Min, b.Max);
            if (_oversizedCount == _oversized.Length) Array.Resize(ref _oversized, _oversized.Length * 2);
            _oversized[_oversizedCount++] = item;
            return;
        }
        Grow(new Vector3(c.CellX0, c.CellY0, c.CellZ0) * _cellSize, new Vector3(c.CellX1 + 1, c.CellY1 + 1, c.CellZ1 + 1) * _cellSize);
        if (_cx0 > _cx1)
        {
            _cx0 = c.CellX0; _cy0 = c.CellY0; _cz0 = c.CellZ0;
            _cx1 = c.CellX1; _cy1 = c.CellY1; _cz1 = c.CellZ1;
        }
        else
        {
            _cx0 = Math.Min(_cx0, c.CellX0); _cy0 = Math.Min(_cy0, c.CellY0); _cz0 = Math.Min(_cz0, c.CellZ0);
            _cx1 = Math.Max(_cx1, c.CellX1); _cy1 = Math.Max(_cy1, c.CellY1); _cz1 = Math.Max(_cz1, c.CellZ1);
        }
        for (int x = c.CellX0; x <= c.CellX1; x++)
            for (int y = c.CellY0; y <= c.CellY1; y++)
                for (int z = c.CellZ0; z <= c.CellZ1; z++)
                {
                    if (_entries == _next.Length)
                    {
                        Array.Resize(ref _next, _next.Length * 2);
                        Array.Resize(ref _entryItem, _entryItem.Length * 2);
                    }
                    var bucket = Hash(x, y, z);
                    _entryItem[_entries] = item;
                    _next[_entries] = _head[bucket];
                    _head[bucket] = _entries++;
                }
    }

    void Grow(Vector3 min, Vector3 max)
    {
        if (!_any) { _min = min; _max = max; _any = true; }
        else { _min = Vector3.Min(_min, min); _max = Vector3.Max(_max, max); }
    }

    static int Hash(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & BucketMask;

    /// <summary>Fills <paramref name="results"/> with each item whose cells the bounds touch, once, in ascending order.</summary>
    public int Query(in Bounds b, ref int[] results)
    {
        int n = 0;
        if (!_any) return 0;
        if (++_stampValue == int.MaxValue) { Array.Clear(_stamp); _stampValue = 1; }
        var stamp = _stampValue;

        // Clip to the cells that hold anything, so long rays and casts stay finite. Clipping in cells, not metres,
        // keeps items that moved inside their cells since the grid was built.
        CellRange(b, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1);
        x0 = Math.Max(x0, _cx0); y0 = Math.Max(y0, _cy0); z0 = Math.Max(z0, _cz0);
        x1 = Math.Min(x1, _cx1); y1 = Math.Min(y1, _cy1); z1 = Math.Min(z1, _cz1);
        var cells = x0 > x1 || y0 > y1 || z0 > z1 ? 0 : CellCount(x0, y0, z0, x1, y1, z1);
        if (cells > MaxQueryCells)
        {
            // Everything, already in order (oversized items included).
            for (int i = 0; i < _itemCount; i++) Add(i, stamp, ref results, ref n);
            return n;
        }
        for (int i = 0; i < _oversizedCount; i++) Add(_oversized[i], stamp, ref results, ref n);
        for (int x = x0; x <= x1 && cells > 0; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    for (int e = _head[Hash(x, y, z)]; e >= 0; e = _next[e])
                        Add(_entryItem[e], stamp, ref results, ref n);
        Sort(results, n);
        return n;
    }

    void Add(int item, int stamp, ref int[] results, ref int n)
    {
        if (_stamp[item] == stamp) return;
        _stamp[item] = stamp;
        if (n == results.Length) Array.Resize(ref results, results.Length * 2);
        results[n++] = item;
    }

    static void Sort(int[] a, int n)
    {
        if (n > 1) Array.Sort(a, 0, n);
    }
}
