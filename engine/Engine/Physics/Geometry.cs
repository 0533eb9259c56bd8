using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a swept shape first touched another.</summary>
internal struct SweepResult
{
    public float Distance;
    /// <summary>Surface normal of the struck shape, pointing back at the caster.</summary>
    public Vector3 Normal;
    /// <summary>Contact point on the struck shape's surface.</summary>
    public Vector3 Point;
}

/// <summary>
/// Narrow-phase maths on <see cref="Shape"/>s. Every shape is a core (point, segment, box) grown by a radius, so
/// distances reduce to core-to-core distances, and sweeps against a point core reduce to a ray against the
/// other shape grown by the swept radius.
/// </summary>
internal static class Geometry
{
    const float Eps = 1e-9f;

    // ---------- closest points ----------

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        t = len2 < Eps ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1q1 and p2q2; returns the squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            c1 = p1; c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > Eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Squared distance from segment ab to the box [-h, h] (all in box space) and the segment parameter of the
    /// nearest point. Exact: the squared distance is quadratic between the points where the segment crosses a
    /// slab plane, so each piece is minimised in closed form.
    /// </summary>
    public static float SegmentAabb(Vector3 a, Vector3 b, Vector3 h, out float sBest)
    {
        var d = b - a;
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            var di = d[i];
            if (MathF.Abs(di) < 1e-12f) continue;
            var s0 = (-h[i] - a[i]) / di;
            var s1 = (h[i] - a[i]) / di;
            if (s0 > 0f && s0 < 1f) ts[n++] = s0;
            if (s1 > 0f && s1 < 1f) ts[n++] = s1;
        }
        for (int i = 1; i < n; i++)
        {
            var v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        var best = float.MaxValue;
        sBest = 0f;
        Span<float> target = stackalloc float[3];
        Span<bool> active = stackalloc bool[3];
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = ts[k], hi = ts[k + 1];
            var mid = (lo + hi) * 0.5f;
            float num = 0f, den = 0f;
            for (int i = 0; i < 3; i++)
            {
                var p = a[i] + mid * d[i];
                active[i] = p > h[i] || p < -h[i];
                target[i] = p > h[i] ? h[i] : -h[i];
                if (!active[i]) continue;
                num += d[i] * (a[i] - target[i]);
                den += d[i] * d[i];
            }
            var s = den > 1e-12f ? Math.Clamp(-num / den, lo, hi) : lo;
            float f = 0f;
            for (int i = 0; i < 3; i++)
            {
                if (!active[i]) continue;
                var q = a[i] + s * d[i] - target[i];
                f += q * q;
            }
            if (f < best) { best = f; sBest = s; }
        }
        return best;
    }

    /// <summary>Distance between the cores of two shapes, with the nearest point of each.</summary>
    public static float CoreDistance(in Shape x, in Shape y, out Vector3 px, out Vector3 py)
    {
        if (x.Kind == CoreKind.Point)
        {
            px = x.A;
            py = y.CoreClosest(x.A);
        }
        else if (y.Kind == CoreKind.Point)
        {
            py = y.A;
            px = x.CoreClosest(y.A);
        }
        else if (x.Kind == CoreKind.Segment && y.Kind == CoreKind.Segment)
        {
            return MathF.Sqrt(SegmentSegment(x.A, x.B, y.A, y.B, out px, out py));
        }
        else if (x.Kind == CoreKind.Segment)
        {
            SegmentBox(x.A, x.B, y, out px, out py);
        }
        else if (y.Kind == CoreKind.Segment)
        {
            SegmentBox(y.A, y.B, x, out py, out px);
        }
        else
        {
            // Box to box: alternate projections converge on a pair of nearest points of two convex sets.
            py = y.CoreClosest(x.A);
            px = x.CoreClosest(py);
            for (int i = 0; i < 12; i++)
            {
                py = y.CoreClosest(px);
                px = x.CoreClosest(py);
            }
        }
        return Vector3.Distance(px, py);
    }

    static void SegmentBox(Vector3 a, Vector3 b, in Shape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.A, inv);
        var lb = Vector3.Transform(b - box.A, inv);
        SegmentAabb(la, lb, box.Half, out var s);
        onSegment = a + (b - a) * s;
        onBox = box.CoreClosest(onSegment);
    }

    // ---------- overlap ----------

    public static bool Overlap(in Shape x, in Shape y)
    {
        if (x.Kind == CoreKind.Box && y.Kind == CoreKind.Box && x.Radius <= 0f && y.Radius <= 0f) return BoxBox(x, y);
        var r = x.Radius + y.Radius;
        return CoreDistance(x, y, out _, out _) <= r + 1e-6f;
    }

    static bool BoxBox(in Shape x, in Shape y)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = BoxAxes(x.Rotation, y.Rotation, axes);
        var delta = y.A - x.A;
        for (int i = 0; i < n; i++)
        {
            var l = axes[i];
            var r = Project(x, l) + Project(y, l);
            if (MathF.Abs(Vector3.Dot(delta, l)) > r + 1e-6f) return false;
        }
        return true;
    }

    static int BoxAxes(Quaternion ra, Quaternion rb, Span<Vector3> axes)
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        Axes(ra, a);
        Axes(rb, b);
        int n = 0;
        for (int i = 0; i < 3; i++) axes[n++] = a[i];
        for (int i = 0; i < 3; i++) axes[n++] = b[i];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(a[i], b[j]);
                var len = c.Length();
                if (len > 1e-5f) axes[n++] = c / len;
            }
        return n;
    }

    static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    static float Project(in Shape box, Vector3 l)
    {
        var ax = Vector3.Transform(Vector3.UnitX, box.Rotation);
        var ay = Vector3.Transform(Vector3.UnitY, box.Rotation);
        var az = Vector3.Transform(Vector3.UnitZ, box.Rotation);
        return box.Half.X * MathF.Abs(Vector3.Dot(ax, l)) + box.Half.Y * MathF.Abs(Vector3.Dot(ay, l)) + box.Half.Z * MathF.Abs(Vector3.Dot(az, l));
    }

    // ---------- rays ----------

    /// <summary>
    /// First hit of a ray (unit <paramref name="d"/>) with the shape grown by <paramref name="inflate"/>. A ray that
    /// starts inside reports distance 0; callers decide whether that counts.
    /// </summary>
    public static bool Ray(in Shape s, Vector3 o, Vector3 d, float maxT, float inflate, out float t, out Vector3 normal)
    {
        var r = s.Radius + inflate;
        switch (s.Kind)
        {
            case CoreKind.Point:
                if (r <= 0f || !RaySphere(o, d, s.A, r, maxT, out t)) { t = 0; normal = default; return false; }
                normal = SafeDir(o + d * t - s.A, -d);
                return true;
            case CoreKind.Segment:
                return RayCapsule(o, d, s.A, s.B, r, maxT, out t, out normal);
            default:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                var lo = Vector3.Transform(o - s.A, inv);
                var ld = Vector3.Transform(d, inv);
                bool hit = r <= 0f
                    ? RayAabb(lo, ld, s.Half, maxT, out t, out normal)
                    : RayRoundedBox(lo, ld, s.Half, r, maxT, out t, out normal);
                if (hit) normal = Vector3.Transform(normal, s.Rotation);
                return hit;
            }
        }
    }

    static Vector3 SafeDir(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-7f ? v / len : fallback;
    }

    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t)
    {
        t = 0f;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        if (cc <= 0f) return true;
        if (b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return t <= maxT;
    }

    static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = default;
        if (r <= 0f) return false;
        // Start inside: distance 0.
        var c0 = ClosestOnSegment(a, b, o, out _);
        if (Vector3.DistanceSquared(c0, o) <= r * r) { t = 0f; normal = SafeDir(o - c0, -d); return true; }
        bool found = false;
        // Lateral surface (doubles: the closed form squares coordinates).
        double bax = b.X - a.X, bay = b.Y - a.Y, baz = b.Z - a.Z;
        double oax = o.X - a.X, oay = o.Y - a.Y, oaz = o.Z - a.Z;
        double baba = bax * bax + bay * bay + baz * baz;
        if (baba > 1e-12)
        {
            double bard = bax * d.X + bay * d.Y + baz * d.Z;
            double baoa = bax * oax + bay * oay + baz * oaz;
            double rdoa = d.X * oax + d.Y * oay + d.Z * oaz;
            double oaoa = oax * oax + oay * oay + oaz * oaz;
            double qa = baba - bard * bard;
            if (qa > 1e-12 * baba)
            {
                double qb = baba * rdoa - baoa * bard;
                double qc = baba * oaoa - baoa * baoa - (double)r * r * baba;
                double h = qb * qb - qa * qc;
                if (h >= 0)
                {
                    double tc = (-qb - Math.Sqrt(h)) / qa;
                    double y = baoa + tc * bard;
                    if (tc >= 0 && y > 0 && y < baba && tc <= maxT)
                    {
                        t = (float)tc;
                        var p = o + d * t;
                        var axisPoint = a + (b - a) * (float)(y / baba);
                        normal = SafeDir(p - axisPoint, -d);
                        found = true;
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, maxT, out var ta) && ta < t) { t = ta; normal = SafeDir(o + d * ta - a, -d); found = true; }
        if (RaySphere(o, d, b, r, maxT, out var tb) && tb < t) { t = tb; normal = SafeDir(o + d * tb - b, -d); found = true; }
        if (!found) t = 0f;
        return found;
    }

    static bool RayAabb(Vector3 o, Vector3 d, Vector3 h, float maxT, out float t, out Vector3 normal)
    {
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i], oi = o[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) { t = 0; normal = default; return false; }
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            var s = di > 0f ? -1f : 1f;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = s; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) { t = 0; normal = default; return false; }
        }
        if (tExit < 0f || tEnter > maxT) { t = 0; normal = default; return false; }
        if (tEnter <= 0f || axis < 0) { t = 0f; normal = -d; return true; }
        t = tEnter;
        normal = Vector3.Zero;
        normal[axis] = sign;
        return true;
    }

    /// <summary>Ray against a box grown by r: the union of three face-grown boxes and twelve edge capsules.</summary>
    static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 h, float r, float maxT, out float t, out Vector3 normal)
    {
        t = float.MaxValue;
        normal = default;
        bool found = false;
        for (int i = 0; i < 3; i++)
        {
            var grown = h;
            grown[i] += r;
            if (RayAabb(o, d, grown, maxT, out var tb, out var nb) && tb < t) { t = tb; normal = nb; found = true; }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            for (int sj = -1; sj <= 1; sj += 2)
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    var a = Vector3.Zero;
                    a[j] = sj * h[j];
                    a[k] = sk * h[k];
                    var b = a;
                    a[axis] = -h[axis];
                    b[axis] = h[axis];
                    if (RayCapsule(o, d, a, b, r, maxT, out var tc, out var nc) && tc < t) { t = tc; normal = nc; found = true; }
                }
        }
        if (!found) t = 0f;
        return found;
    }

    // ---------- sweeps ----------

    /// <summary>
    /// Moves <paramref name="moving"/> along unit <paramref name="dir"/> up to <paramref name="maxDist"/> and reports
    /// the first contact with <paramref name="target"/>. Shapes that overlap at the start report distance 0.
    /// </summary>
    public static bool Sweep(in Shape moving, Vector3 dir, float maxDist, in Shape target, out SweepResult hit)
    {
        hit = default;
        if (Overlap(moving, target))
        {
            hit.Distance = 0f;
            hit.Normal = -dir;
            hit.Point = SharedPoint(moving, target);
            return true;
        }
        if (moving.Kind == CoreKind.Point)
        {
            if (!Ray(target, moving.A, dir, maxDist, moving.Radius, out var t, out var n)) return false;
            hit.Distance = t;
            hit.Normal = n;
            hit.Point = moving.A + dir * t - n * moving.Radius;
            return true;
        }
        if (target.Kind == CoreKind.Point)
        {
            // Same contact seen from the target: its centre travels the other way into the caster.
            if (!Ray(moving, target.A, -dir, maxDist, target.Radius, out var t, out var n)) return false;
            hit.Distance = t;
            hit.Normal = -n;
            hit.Point = target.A - n * target.Radius;
            return true;
        }
        if (moving.Kind == CoreKind.Box && target.Kind == CoreKind.Box && moving.Radius <= 0f && target.Radius <= 0f)
            return SweepBoxBox(moving, dir, maxDist, target, out hit);

        var radius = moving.Radius + target.Radius;
        // The gap's slope at the start is dir·(pm - pt)/|pm - pt| (the nearest vector of two convex sets is
        // unique); with a convex gap a slope that is not negative means the shapes never get closer.
        var gap0 = CoreDistance(moving, target, out var pm0, out var pt0);
        if (gap0 > radius && Vector3.Dot(dir, pm0 - pt0) >= -1e-7f * gap0) return false;
        var f = new PairGap(moving, target, dir, radius);
        if (!FirstRoot(ref f, maxDist, out var tr)) return false;
        CoreDistance(moving.Translated(dir * tr), target, out var pm, out var pt);
        var normal = SafeDir(pm - pt, -dir);
        hit.Distance = tr;
        hit.Normal = normal;
        hit.Point = pt + normal * target.Radius;
        return true;
    }

    static bool SweepBoxBox(in Shape a, Vector3 dir, float maxDist, in Shape b, out SweepResult hit)
    {
        hit = default;
        Span<Vector3> axes = stackalloc Vector3[15];
        int n = BoxAxes(a.Rotation, b.Rotation, axes);
        var delta = b.A - a.A;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        Vector3 bestAxis = -dir;
        float bestD0 = 0f, bestV = 0f;
        for (int i = 0; i < n; i++)
        {
            var l = axes[i];
            var r = Project(a, l) + Project(b, l);
            var d0 = Vector3.Dot(delta, l);
            var v = Vector3.Dot(dir, l);
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(d0) > r) return false;
                continue;
            }
            var t1 = (d0 - r) / v;
            var t2 = (d0 + r) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; bestAxis = l; bestD0 = d0; bestV = v; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0f || tEnter > maxDist) return false;
        var t = MathF.Max(0f, tEnter);
        var side = bestD0 - t * bestV; // where B sits from A along the axis at contact
        hit.Distance = t;
        hit.Normal = side > 0f ? -bestAxis : bestAxis;
        hit.Point = BoxContact(a.Translated(dir * t), b, hit.Normal);
        return true;
    }

    /// <summary>A point of <paramref name="y"/> that lies in <paramref name="x"/> too, for shapes that overlap.</summary>
    static Vector3 SharedPoint(in Shape x, in Shape y)
    {
        var centre = x.Centre;
        if (y.Contains(centre)) return centre;
        // Boxes that cross have an edge of one passing through the other (or one holds the other's centre).
        if (x.Kind == CoreKind.Box && y.Kind == CoreKind.Box && x.Radius <= 0f && y.Radius <= 0f)
        {
            if (x.Contains(y.A)) return y.A;
            if (EdgeThrough(x, y, out var p) || EdgeThrough(y, x, out p)) return p;
        }
        var d = CoreDistance(x, y, out var px, out var py);
        if (d <= 1e-7f) return py;
        // Within y's radius of its core, and (as the cores are no farther apart than both radii) within x's of px.
        return py + (px - py) * (MathF.Min(y.Radius, d) / d);
    }

    /// <summary>The middle of the part of an edge of <paramref name="edges"/> that lies in <paramref name="box"/>, if any does.</summary>
    static bool EdgeThrough(in Shape edges, in Shape box, out Vector3 point)
    {
        Span<Vector3> axes = stackalloc Vector3[3];
        Axes(edges.Rotation, axes);
        for (int axis = 0; axis < 3; axis++)
        {
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            var along = axes[axis] * edges.Half[axis];
            for (int sj = -1; sj <= 1; sj += 2)
                for (int sk = -1; sk <= 1; sk += 2)
                {
                    var mid = edges.A + axes[j] * (sj * edges.Half[j]) + axes[k] * (sk * edges.Half[k]);
                    if (MiddleInside(mid - along, mid + along, box, out point)) return true;
                }
        }
        point = default;
        return false;
    }

    /// <summary>
    /// Where two boxes that just touched meet (<paramref name="n"/> points from b to a): on the face, edge or corner of
    /// each that turns to the other, the middle of the shared part where that is a stretch of edge.
    /// </summary>
    static Vector3 BoxContact(in Shape a, in Shape b, Vector3 n)
    {
        var fa = Feature(a, -n);
        var fb = Feature(b, n);
        if (fa.Kind == CoreKind.Segment && fb.Kind == CoreKind.Box && MiddleInside(fa.A, fa.B, fb, out var p)) return fb.CoreClosest(p);
        if (fb.Kind == CoreKind.Segment && fa.Kind == CoreKind.Box && MiddleInside(fb.A, fb.B, fa, out p)) return p;
        CoreDistance(fa, fb, out _, out var pb);
        return pb;
    }

    /// <summary>The part of a box farthest along <paramref name="d"/>: a corner, an edge (as a segment) or a face (a flat box).</summary>
    static Shape Feature(in Shape box, Vector3 d)
    {
        Span<Vector3> axes = stackalloc Vector3[3];
        Axes(box.Rotation, axes);
        var centre = box.A;
        var half = box.Half;
        int free = 0;
        Vector3 along = default;
        for (int i = 0; i < 3; i++)
        {
            var k = Vector3.Dot(axes[i], d);
            if (MathF.Abs(k) > 1e-4f)
            {
                centre += axes[i] * (k > 0f ? half[i] : -half[i]);
                half[i] = 0f;
            }
            else
            {
                free++;
                along = axes[i] * half[i];
            }
        }
        return free switch
        {
            0 => Shape.Sphere(centre, 0f),
            1 => Shape.Capsule(centre - along, centre + along, 0f),
            _ => Shape.Box(centre, box.Rotation, half),
        };
    }

    /// <summary>Middle of the part of segment pq inside the (flat) box, allowing for rounding; false if none is.</summary>
    static bool MiddleInside(Vector3 p, Vector3 q, in Shape box, out Vector3 middle)
    {
        middle = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var lp = Vector3.Transform(p - box.A, inv);
        var d = Vector3.Transform(q - p, inv);
        float s0 = 0f, s1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            var h = box.Half[i] + 1e-4f;
            if (MathF.Abs(d[i]) < 1e-9f)
            {
                if (MathF.Abs(lp[i]) > h) return false;
                continue;
            }
            var t0 = (-h - lp[i]) / d[i];
            var t1 = (h - lp[i]) / d[i];
            if (t0 > t1) (t0, t1) = (t1, t0);
            s0 = MathF.Max(s0, t0);
            s1 = MathF.Min(s1, t1);
            if (s0 > s1) return false;
        }
        middle = p + (q - p) * ((s0 + s1) * 0.5f);
        return true;
    }

    internal interface IGap
    {
        float At(float t);
    }

    /// <summary>Gap between two shapes when the first has moved t along dir; convex in t.</summary>
    struct PairGap(Shape moving, Shape target, Vector3 dir, float radius) : IGap
    {
        readonly Shape _m = moving, _t = target;
        readonly Vector3 _d = dir;
        readonly float _r = radius;
        public readonly float At(float t) => CoreDistance(_m.Translated(_d * t), _t, out _, out _) - _r;
    }

    /// <summary>
    /// First t in [0, maxT] with gap(t) ≤ 0 for a convex gap: the gap of two convex sets under a straight
    /// translation is convex, so a golden-section search finds its minimum and bisection the first crossing.
    /// </summary>
    internal static bool FirstRoot<T>(ref T gap, float maxT, out float t) where T : struct, IGap
    {
        t = 0f;
        var g0 = gap.At(0f);
        if (g0 <= 0f) return true;
        if (maxT <= 0f) return false;
        float hi;
        if (gap.At(maxT) <= 0f) hi = maxT;
        else
        {
            const float inv = 0.618034f;
            float a = 0f, b = maxT;
            float c = b - (b - a) * inv, d = a + (b - a) * inv;
            float fc = gap.At(c), fd = gap.At(d);
            hi = -1f;
            for (int i = 0; i < 48; i++)
            {
                if (fc <= 0f) { hi = c; break; }
                if (fd <= 0f) { hi = d; break; }
                if (fc < fd) { b = d; d = c; fd = fc; c = b - (b - a) * inv; fc = gap.At(c); }
                else { a = c; c = d; fc = fd; d = a + (b - a) * inv; fd = gap.At(d); }
                if (b - a < maxT * 1e-7f) break;
            }
            if (hi < 0f) return false;
        }
        float lo = 0f;
        for (int i = 0; i < 40 && hi - lo > 1e-6f * MathF.Max(1f, maxT); i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (gap.At(mid) <= 0f) hi = mid; else lo = mid;
        }
        t = hi;
        return true;
    }
}
