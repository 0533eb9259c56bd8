/*
 * Keeps one loop's colliders and answers two kinds of question about them: which triggers met
 * since the last step, and what a ray, cast or overlap touches. A step restores due ignores, syncs
 * the grid, finds the overlapping trigger pairs and sends the calls by comparing them with the
 * pairs of the step before. A query syncs too, then takes grid candidates, drops those that fail
 * the mask, trigger or bounds tests, and leaves the exact answer to Geometry. The grid knows
 * colliders by their position in the list, so a change to the list must mark the grid dirty before
 * the next Sync. Step and queries share one candidate buffer, which holds just the latest lookup.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// A component told when a trigger on its object (or on a child collider of its body) meets another collider.
/// Implement the calls you need; the others do nothing.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    /// <summary>
    /// Sent from the second step of an unbroken overlap on; the first step sends enter alone.
    /// </summary>
    void OnTriggerStay(Collider other) { }
    /// <summary>
    /// The other collider may already be disabled or destroyed here, since that ends a pair just as
    /// leaving does.
    /// </summary>
    void OnTriggerExit(Collider other) { }
}

/// <summary>
/// The loop's physics state: registered colliders (in creation order), the broadphase grid, the layer collision
/// matrix and ignored pairs, and the trigger pairs of the last step. Each fixed step it finds the overlapping
/// trigger pairs and calls exit, then enter and stay, in creation order of the colliders.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    static readonly LoopLocal<PhysicsWorld> Local = new(static loop => new PhysicsWorld(loop));

    /// <summary>The current loop's world, made on first use.</summary>
    public static PhysicsWorld Current => Local.Value;

    enum TriggerCall { Enter, Stay, Exit }

    struct Pair
    {
        /// <summary>
        /// A has the lower Id, the same order the pair's key uses.
        /// </summary>
        public Collider A, B;
    }

    readonly EngineLoop _loop;
    /// <summary>
    /// Sorted by Id. Each collider's WorldIndex is its position here, and the grid stores these
    /// positions.
    /// </summary>
    readonly List<Collider> _colliders = new(256);
    readonly SpatialGrid _grid = new();
    /// <summary>
    /// Starts true so that the first Sync builds the grid.
    /// </summary>
    bool _gridDirty = true;
    /// <summary>
    /// Bit b of row a set means layers a and b may meet. Both rows of a pair are changed together,
    /// so a lookup can read either one.
    /// </summary>
    readonly uint[] _layerMatrix = new uint[32];
    /// <summary>
    /// Holds Key values. Each collider counts its entries in IgnoredPairs, so ForgetIgnores can
    /// skip the scan when there are none.
    /// </summary>
    readonly HashSet<ulong> _ignoredPairs = new();
    /// <summary>
    /// Scratch for grid lookups; the next lookup overwrites it, so finish reading one result before
    /// asking again.
    /// </summary>
    int[] _candidates = new int[256];
    // Pairs overlapping as of the last step, sorted by key.
    ulong[] _keys = new ulong[64];
    /// <summary>
    /// Parallel to the keys: entry i of both arrays is the same pair, so they must be resized,
    /// sorted and swapped together.
    /// </summary>
    Pair[] _pairs = new Pair[64];
    int _pairCount;
    // This step's pairs while they are being found.
    ulong[] _nextKeys = new ulong[64];
    Pair[] _nextPairs = new Pair[64];
    int _nextCount;
    /// <summary>
    /// True while a step runs, handlers included.
    /// </summary>
    bool _stepping;

    PhysicsWorld(EngineLoop loop)
    {
        _loop = loop;
        // All bits set: at first every layer meets every other, and itself.
        Array.Fill(_layerMatrix, uint.MaxValue);
    }

    /// <summary>Gravity for character movers; the world's "down".</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they ask <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Edge of a broadphase cell in metres.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        // The cell ranges stored on the colliders belong to the old size. The dirty flag makes
        // Sync work them out again even for shapes that have not moved.
        set { _grid.CellSize = value; _gridDirty = true; }
    }

    public int ColliderCount => _colliders.Count;
    /// <summary>Trigger pairs that overlapped at the last step.</summary>
    public int TriggerPairCount => _pairCount;

    /// <summary>Makes room for that many trigger pairs overlapping at once, so a crowd pressing together grows nothing.</summary>
    public void ReserveTriggerPairs(int pairs)
    {
        // The two buffers can differ in length because FindPairs grows just the one it fills, so
        // the shorter one decides. With both at 64, asking for 100 resizes all four arrays to 100,
        // while asking for 64 or less does nothing.
        if (pairs <= Math.Min(_pairs.Length, _nextPairs.Length)) return;
        // Both step buffers: they swap every step.
        if (_pairs.Length < pairs) { Array.Resize(ref _pairs, pairs); Array.Resize(ref _keys, pairs); }
        if (_nextPairs.Length < pairs) { Array.Resize(ref _nextPairs, pairs); Array.Resize(ref _nextKeys, pairs); }
    }

    void IFrameSystem.Tick(FramePhase phase) => Step();

    /// <summary>One physics step: refresh shapes, find trigger pairs, dispatch trigger calls. Runs in every fixed step.</summary>
    public void Step()
    {
        // A nested step would fill the arrays that the running Dispatch is still reading as its
        // old pairs.
        if (_stepping) throw new InvalidOperationException("A physics step cannot start inside a trigger call.");
        _stepping = true;
        try
        {
            // Comes before FindPairs, so a pair whose wait has ended can already be reported in
            // this step.
            RestoreDueIgnores();
            Sync();
            FindPairs();
            Dispatch();
        }
        finally { _stepping = false; }
    }

    // ---------- registration ----------

    internal void Add(Collider c)
    {
        // Adding twice does nothing, and a collider held by another world is taken out of that one
        // first.
        if (c.World == this) return;
        c.World?.Remove(c);
        int lo = 0, hi = _colliders.Count;
        // Binary search for the first position whose Id is not below the new one. With Ids 3, 7, 9
        // and a new 8, the middle 7 moves lo to 2, then 9 moves hi to 2, and 8 goes in before 9.
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_colliders[mid].Id < c.Id) lo = mid + 1; else hi = mid;
        }
        _colliders.Insert(lo, c);
        // Positions before lo have not changed; those from lo on have each moved up by one.
        for (int i = lo; i < _colliders.Count; i++) _colliders[i].WorldIndex = i;
        c.World = this;
        _gridDirty = true;
    }

    /// <summary>
    /// Leaves the trigger pairs of the last step alone. The next step no longer finds this
    /// collider's pairs, and that is what sends their exits.
    /// </summary>
    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        var index = c.WorldIndex;
        _colliders.RemoveAt(index);
        for (int i = index; i < _colliders.Count; i++) _colliders[i].WorldIndex = i;
        c.World = null;
        c.WorldIndex = -1;
        _gridDirty = true;
    }

    /// <summary>Refreshes every world shape and rebuilds the grid if something crossed into other cells.</summary>
    internal void Sync()
    {
        var list = _colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Compare stamps rather than trust Refresh: reading Bounds elsewhere may have refreshed it already.
            c.Refresh();
            // An unchanged shape still has the right cells, unless the grid is dirty, when the
            // cell size itself may have changed.
            if (c.GriddedStamp == c.ShapeStamp && !_gridDirty) continue;
            c.GriddedStamp = c.ShapeStamp;
            var b = c.CachedBounds;
            _grid.CellRange(b, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1);
            var oversized = SpatialGrid.CellCount(x0, y0, z0, x1, y1, z1) > SpatialGrid.MaxCellsPerItem;
            // A move that stays within the same cells needs no rebuild: the grid holds list
            // positions, and the later tests read the fresh bounds from the collider.
            if (oversized != c.Oversized || x0 != c.CellX0 || y0 != c.CellY0 || z0 != c.CellZ0 || x1 != c.CellX1 || y1 != c.CellY1 || z1 != c.CellZ1)
            {
                c.CellX0 = x0; c.CellY0 = y0; c.CellZ0 = z0; c.CellX1 = x1; c.CellY1 = y1; c.CellZ1 = z1;
                c.Oversized = oversized;
                _gridDirty = true;
            }
            else if (oversized) _gridDirty = true; // the grid's extent follows big items
        }
        if (!_gridDirty) return;
        _gridDirty = false;
        _grid.Clear(list.Count);
        // Inserts the list position, not the Id; CandidateAt turns it back into a collider.
        for (int i = 0; i < list.Count; i++) _grid.Insert(i, list[i]);
    }

    /// <summary>Broadphase candidates for the bounds, as indices into the collider list (ascending = creation order).</summary>
    internal int Candidates(in Bounds b) => _grid.Query(b, ref _candidates);
    /// <summary>
    /// Valid for k below the count the latest Candidates call returned, and until the next lookup
    /// or change to the collider list.
    /// </summary>
    internal Collider CandidateAt(int k) => _colliders[_candidates[k]];

    // ---------- collision rules ----------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number, so one comparison covers both ends
        // of the range.
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0–31.");
        if (ignore)
        {
            // For layers 2 and 5, row 2 loses bit 5 and row 5 loses bit 2. Both are needed because
            // CanCollide reads just the row of its first collider.
            _layerMatrix[layer1] &= ~(1u << layer2);
            _layerMatrix[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerMatrix[layer1] |= 1u << layer2;
            _layerMatrix[layer2] |= 1u << layer1;
        }
    }

    /// <summary>
    /// A layer out of range gives false here, where the setter throws.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_layerMatrix[layer1] & (1u << layer2)) == 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b)) return;
        // Cancels a waiting restore whichever way the pair is set, so ignoring a pair here makes a
        // timed ignore last until it is changed again.
        if (_timedIgnores.Count > 0) CancelTimedIgnore(a, b);
        SetIgnore(a, b, ignore);
    }

    /// <summary>
    /// The counts change just when the set does, so ignoring a pair twice still counts once and one
    /// restore undoes it.
    /// </summary>
    void SetIgnore(Collider a, Collider b, bool ignore)
    {
        var key = Key(a, b);
        if (ignore) { if (_ignoredPairs.Add(key)) { a.IgnoredPairs++; b.IgnoredPairs++; } }
        else if (_ignoredPairs.Remove(key)) { a.IgnoredPairs--; b.IgnoredPairs--; }
    }

    internal int IgnoredPairCount => _ignoredPairs.Count;

    /// <summary>Drops the ignored pairs of a destroyed collider (they would never match again).</summary>
    internal void ForgetIgnores(Collider c)
    {
        if (c.IgnoredPairs == 0) return;
        var id = (ulong)(uint)c.Id;
        // Matches the Id in either half of the key. The partners keep their counts, so
        // IgnoredPairs is an upper bound, which is enough for the zero test above.
        _ignoredPairs.RemoveWhere(k => (k >> 32) == id || (k & 0xFFFFFFFFul) == id);
        c.IgnoredPairs = 0;
    }

    /// <summary>
    /// Tells of the pair rule alone; two colliders kept apart by their layers still give false.
    /// </summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(Key(a, b));

    /// <summary>
    /// Puts the lower Id in the upper 32 bits, so both argument orders give one key. Ids 3 and 7
    /// give 3 × 2^32 + 7 = 12884901895. Sorting by key therefore sorts by the lower Id, then the
    /// higher.
    /// </summary>
    static ulong Key(Collider a, Collider b)
    {
        var (lo, hi) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((ulong)(uint)lo << 32) | (uint)hi;
    }

    /// <summary>Layer matrix and ignored pairs allow these two to meet.</summary>
    internal bool CanCollide(Collider a, Collider b) =>
        (_layerMatrix[a.Owner.Layer] & (1u << b.Owner.Layer)) != 0 && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(Key(a, b)));

    /// <summary>Colliders of one object, or under one body, never meet.</summary>
    internal static bool SameBody(Collider a, Collider b)
    {
        if (ReferenceEquals(a.Owner, b.Owner)) return true;
        var body = a.AttachedBody;
        // Two colliders without a body are not the same body, hence the null test.
        return body != null && ReferenceEquals(body, b.AttachedBody);
    }

    // ---------- triggers ----------

    void FindPairs()
    {
        _nextCount = 0;
        var list = _colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            // The outer loop takes triggers alone, so two solid colliders make no pair. With the j
            // < i test below, each pair is found once, and Dispatch relies on keys without
            // duplicates.
            if (!a.IsTrigger || a.IsDestroyed) continue;
            var bounds = a.CachedBounds;
            int n = _grid.Query(bounds, ref _candidates);
            for (int k = 0; k < n; k++)
            {
                var j = _candidates[k];
                if (j == i) continue;
                var b = list[j];
                if (b.IsDestroyed) continue;
                if (b.IsTrigger && j < i) continue; // found from the other trigger's side
                // Cheap tests run before the exact overlap, since grid neighbours often do not
                // touch.
                if (!bounds.Intersects(b.CachedBounds) || !CanCollide(a, b)) continue;
                if (!Geometry.Overlap(a.WorldShape, b.WorldShape) || SameBody(a, b)) continue;
                var (lo, hi) = a.Id < b.Id ? (a, b) : (b, a);
                if (_nextCount == _nextPairs.Length)
                {
                    Array.Resize(ref _nextPairs, _nextPairs.Length * 2);
                    Array.Resize(ref _nextKeys, _nextKeys.Length * 2);
                }
                _nextKeys[_nextCount] = Key(lo, hi);
                _nextPairs[_nextCount++] = new Pair { A = lo, B = hi };
            }
        }
        // Dispatch walks old and new keys side by side, which needs both in ascending order. The
        // pairs are moved along with their keys.
        if (_nextCount > 1) Array.Sort(_nextKeys, _nextPairs, 0, _nextCount);
    }

    void Dispatch()
    {
        // Commit this step's pairs before any handler runs, so a throwing handler cannot make an enter repeat.
        var oldKeys = _keys;
        var oldPairs = _pairs;
        var oldCount = _pairCount;
        var nowKeys = _nextKeys;
        var nowPairs = _nextPairs;
        var nowCount = _nextCount;
        _keys = nowKeys; _pairs = nowPairs; _pairCount = nowCount;
        // Last step's arrays become the next step's scratch, so a steady number of pairs allocates
        // nothing.
        _nextKeys = oldKeys; _nextPairs = oldPairs; _nextCount = 0;

        // Exits first: pairs of the last step that are gone (left, disabled or destroyed).
        for (int i = 0, j = 0; i < oldCount; i++)
        {
            while (j < nowCount && nowKeys[j] < oldKeys[i]) j++;
            // Both lists are sorted, so j moves forward alone. Old keys 10, 20, 30 against new 20,
            // 40 send exits for 10 and 30; the loop below then sends stay for 20 and enter for 40.
            if (j < nowCount && nowKeys[j] == oldKeys[i]) continue;
            Send(oldPairs[i], TriggerCall.Exit);
        }
        // Then enters and stays, in pair order.
        for (int i = 0, j = 0; i < nowCount; i++)
        {
            while (j < oldCount && oldKeys[j] < nowKeys[i]) j++;
            var stay = j < oldCount && oldKeys[j] == nowKeys[i];
            // The pairs were fixed before the first call, so a collider that a handler destroys
            // can still be passed to later calls in this step; its exits follow in the next.
            Send(nowPairs[i], stay ? TriggerCall.Stay : TriggerCall.Enter);
        }
        // Drops the references, so the spare buffer does not keep removed colliders alive.
        Array.Clear(oldPairs, 0, oldCount);
    }

    void Send(in Pair p, TriggerCall call)
    {
        SendToCollider(p.A, p.B, call);
        SendToCollider(p.B, p.A, call);
    }

    /// <summary>
    /// Tells the collider's own object, then each parent up to and including the one that holds its
    /// body. With a body on a tank and a collider on its barrel under a turret, the order is
    /// barrel, turret, tank.
    /// </summary>
    void SendToCollider(Collider self, Collider other, TriggerCall call)
    {
        var owner = self.Owner;
        SendToObject(owner, other, call);
        var body = self.AttachedBody;
        if (body == null || ReferenceEquals(body.Owner, owner)) return;
        for (var t = owner.Transform.Parent; t != null; t = t.Parent)
        {
            SendToObject(t.Owner, other, call);
            if (ReferenceEquals(t.Owner, body.Owner)) break;
        }
    }

    void SendToObject(SceneObject obj, Collider other, TriggerCall call)
    {
        // An object that was switched off gets no exit itself, though the other side of the pair
        // does.
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        var n = comps.Count;
        // The count is taken once, so components a handler adds are not called this time; the
        // second test covers components it removes.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ITriggerHandler h || c.IsDestroyed || !c.Enabled) continue;
            try
            {
                switch (call)
                {
                    case TriggerCall.Enter: h.OnTriggerEnter(other); break;
                    case TriggerCall.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                // Caught for each handler, so one that throws does not by itself keep the others
                // from their calls.
                EngineLog.Exception(e, c);
                _loop.OnCallbackError(e);
            }
        }
    }

    // ---------- queries ----------

    bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// The mask is tested against the layer of the collider's object. With the default ray mask,
    /// ~4, an object on layer 2 has bit 4 and is turned down.
    /// </summary>
    static bool Accept(Collider c, int mask, bool triggers) =>
        !c.IsDestroyed && (mask & (1 << c.Owner.Layer)) != 0 && (triggers || !c.IsTrigger);

    /// <summary>A finite length for a ray or cast: no farther than the far side of everything registered.</summary>
    float Reach(Vector3 from, float maxDistance, float extra)
    {
        if (!_grid.HasItems) return 0f;
        var centre = (_grid.ExtentMin + _grid.ExtentMax) * 0.5f;
        // Distance to the middle of the grid's extent, plus half its diagonal, the caster's own
        // size and a margin of 1. For an extent from (0,0,0) to (6,8,0) and a ray from (0,0,0)
        // that is 5 + 5 + 0 + 1 = 11, so an infinite ray is cut to 11 and one of length 4 stays 4.
        var far = Vector3.Distance(from, centre) + (_grid.ExtentMax - _grid.ExtentMin).Length() * 0.5f + extra + 1f;
        return MathF.Min(maxDistance, far);
    }

    static bool Direction(Vector3 direction, out Vector3 dir)
    {
        var len = direction.Length();
        // Turns down zero, tiny, infinite and NaN directions. Others are scaled to length 1, so
        // distances are in world units however long the caller's vector was.
        if (len < 1e-12f || !float.IsFinite(len)) { dir = default; return false; }
        dir = direction / len;
        return true;
    }

    /// <summary>Slab test of a ray against a box grown by <paramref name="grow"/>: the cheap reject before the exact test.</summary>
    static bool RayMayHit(Vector3 origin, Vector3 dir, float maxT, in Bounds b, Vector3 grow)
    {
        var min = b.Min - grow;
        var max = b.Max + grow;
        // The stretch of the ray inside all slabs so far. Along x from 0 with direction 1, a box
        // from 2 to 4 narrows it to 2–4; with maxT 1 it would be 2–1, which is empty, so a miss.
        float t0 = 0f, t1 = maxT;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i];
            // Parallel to this slab: dividing would blow up, and the ray is either inside it all
            // the way or not at all.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i]) return false;
                continue;
            }
            var inv = 1f / d;
            var a = (min[i] - o) * inv;
            var c = (max[i] - o) * inv;
            // With a negative direction the ray enters through the max side, so the two are
            // swapped.
            if (a > c) (a, c) = (c, a);
            if (a > t0) t0 = a;
            if (c < t1) t1 = c;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// The box around the start and end positions. For a diagonal sweep it covers much that is off
    /// the path, which RayMayHit then drops.
    /// </summary>
    static Bounds Swept(in Bounds start, Vector3 delta)
    {
        var min = Vector3.Min(start.Min, start.Min + delta);
        var max = Vector3.Max(start.Max, start.Max + delta);
        return new Bounds((min + max) * 0.5f, max - min);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is turned down too.
        if (!Direction(direction, out var dir) || !(maxDistance > 0f)) return false;
        Sync();
        var reach = Reach(origin, maxDistance, 0f);
        if (reach <= 0f) return false;
        var triggers = HitsTriggers(q);
        int n = Candidates(Swept(new Bounds(origin, Vector3.Zero), dir * reach));
        float best = reach;
        Collider? bestCollider = null;
        Vector3 bestNormal = default;
        for (int k = 0; k < n; k++)
        {
            var c = CandidateAt(k);
            if (!Accept(c, layerMask, triggers) || !RayMayHit(origin, dir, best, c.CachedBounds, Vector3.Zero)) continue;
            ref readonly var s = ref c.WorldShape;
            if (s.Contains(origin)) continue; // rays do not see shapes they start in
            // The null test lets the first hit count even at exactly the full reach. After that a
            // hit must be nearer, so on a tie the earlier created collider wins.
            if (Geometry.Ray(s, origin, dir, best, 0f, out var t, out var normal) && (bestCollider == null || t < best))
            {
                best = t;
                bestCollider = c;
                bestNormal = normal;
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit(origin + dir * best, bestNormal, best, bestCollider);
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (results.Length == 0 || !Direction(direction, out var dir) || !(maxDistance > 0f)) return 0;
        Sync();
        var reach = Reach(origin, maxDistance, 0f);
        if (reach <= 0f) return 0;
        var triggers = HitsTriggers(q);
        int n = Candidates(Swept(new Bounds(origin, Vector3.Zero), dir * reach));
        int count = 0;
        for (int k = 0; k < n; k++)
        {
            var c = CandidateAt(k);
            // Tests against the full reach, not a shrinking best as Raycast does, because farther
            // hits count as well.
            if (!Accept(c, layerMask, triggers) || !RayMayHit(origin, dir, reach, c.CachedBounds, Vector3.Zero)) continue;
            ref readonly var s = ref c.WorldShape;
            if (s.Contains(origin)) continue;
            if (Geometry.Ray(s, origin, dir, reach, 0f, out var t, out var normal))
                InsertHit(results, ref count, new RaycastHit(origin + dir * t, normal, t, c));
        }
        return count;
    }

    /// <summary>Keeps the nearest hits, sorted by distance (then creation order).</summary>
    static void InsertHit(Span<RaycastHit> results, ref int count, in RaycastHit hit)
    {
        int i = count;
        if (count == results.Length)
        {
            // A full buffer drops its farthest hit for a nearer one: 1, 4, 6 in three places and a
            // new 3 become 1, 3, 4. An equal distance does not displace, so ties keep creation
            // order.
            if (hit.Distance >= results[count - 1].Distance) return;
            i = count - 1;
        }
        else count++;
        while (i > 0 && results[i - 1].Distance > hit.Distance) { results[i] = results[i - 1]; i--; }
        results[i] = hit;
    }

    internal bool Cast(in Shape caster, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        // Unlike a ray, a cast may have length 0; it then tests the shape where it stands.
        if (!Direction(direction, out var dir) || !(maxDistance >= 0f)) return false;
        Sync();
        var startBounds = caster.ComputeBounds();
        var reach = Reach(caster.Centre, maxDistance, startBounds.Extents.Length());
        // Asks the grid rather than testing reach against 0, since a reach of 0 is valid for a
        // cast.
        if (!_grid.HasItems) return false;
        var triggers = HitsTriggers(q);
        int n = Candidates(Swept(startBounds, dir * reach));
        float best = reach;
        Collider? bestCollider = null;
        SweepResult bestHit = default;
        for (int k = 0; k < n; k++)
        {
            var c = CandidateAt(k);
            // Treats the sweep as a ray from the centre of the caster's bounds against boxes grown
            // by its half size.
            if (!Accept(c, layerMask, triggers) || !RayMayHit(startBounds.Center, dir, best, c.CachedBounds, startBounds.Extents)) continue;
            if (Geometry.Sweep(caster, dir, best, c.WorldShape, out var r) && (bestCollider == null || r.Distance < best))
            {
                best = r.Distance;
                bestCollider = c;
                bestHit = r;
            }
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit(bestHit.Point, bestHit.Normal, bestHit.Distance, bestCollider);
        return true;
    }

    internal int CastAll(in Shape caster, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (results.Length == 0 || !Direction(direction, out var dir) || !(maxDistance >= 0f)) return 0;
        Sync();
        if (!_grid.HasItems) return 0;
        var startBounds = caster.ComputeBounds();
        var reach = Reach(caster.Centre, maxDistance, startBounds.Extents.Length());
        var triggers = HitsTriggers(q);
        int n = Candidates(Swept(startBounds, dir * reach));
        int count = 0;
        for (int k = 0; k < n; k++)
        {
            var c = CandidateAt(k);
            if (!Accept(c, layerMask, triggers) || !RayMayHit(startBounds.Center, dir, reach, c.CachedBounds, startBounds.Extents)) continue;
            if (Geometry.Sweep(caster, dir, reach, c.WorldShape, out var r))
                InsertHit(results, ref count, new RaycastHit(r.Point, r.Normal, r.Distance, c));
        }
        return count;
    }

    internal int Overlap(in Shape shape, Span<Collider> results, int layerMask, QueryTriggerInteraction q)
    {
        // Gives 0 even if something overlaps; Check answers yes or no without a buffer.
        if (results.Length == 0) return 0;
        Sync();
        var triggers = HitsTriggers(q);
        var bounds = shape.ComputeBounds();
        int n = Candidates(bounds);
        int count = 0;
        for (int k = 0; k < n && count < results.Length; k++)
        {
            var c = CandidateAt(k);
            if (!Accept(c, layerMask, triggers) || !bounds.Intersects(c.CachedBounds)) continue;
            if (Geometry.Overlap(shape, c.WorldShape)) results[count++] = c;
        }
        // Entries past the count are not cleared, so a reused buffer can still hold colliders from
        // an earlier call there.
        return count;
    }

    internal bool Check(in Shape shape, int layerMask, QueryTriggerInteraction q)
    {
        Sync();
        var triggers = HitsTriggers(q);
        var bounds = shape.ComputeBounds();
        int n = Candidates(bounds);
        for (int k = 0; k < n; k++)
        {
            var c = CandidateAt(k);
            // Stops at the first match, so which collider it was stays unknown.
            if (Accept(c, layerMask, triggers) && bounds.Intersects(c.CachedBounds) && Geometry.Overlap(shape, c.WorldShape)) return true;
        }
        return false;
    }
}
