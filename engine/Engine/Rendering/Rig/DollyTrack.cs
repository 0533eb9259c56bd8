using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering.Rig;

/// <summary>How a position along a track is counted.</summary>
public enum PathUnits
{
    /// <summary>0 at the first waypoint, 1 at the second… (N−1 at the last; N back at the first on a loop).</summary>
    Waypoints,
    /// <summary>World distance along the curve from the first waypoint.</summary>
    Distance,
    /// <summary>0 at the start, 1 at the end (or back at the start on a loop).</summary>
    Normalized,
}

/// <summary>Which way a camera on a dolly faces when it has no look-at target.</summary>
public enum DollyRotation
{
    /// <summary>Its own rotation.</summary>
    Default,
    /// <summary>Along the track, facing the direction of increasing position.</summary>
    PathDirection,
}

/// <summary>
/// A smooth path through waypoints (Catmull-Rom: the curve passes through every waypoint). Waypoints are in the
/// object's local space; positions come out in world space. Distances are measured on a sampled table that is
/// rebuilt only when a waypoint or the object's placement changes.
/// </summary>
public sealed class DollyTrack : Component
{
    readonly List<Vector3> _points = new();
    bool _looped;
    int _resolution = 16;
    int _version;
    int _builtVersion = -1;
    int _builtPlacement = -1;
    float[] _lengths = new float[1];
    int _samples;

    public int WaypointCount => _points.Count;
    public bool Looped { get => _looped; set { _looped = value; _version++; } }
    /// <summary>Distance-table samples per segment (1–100).</summary>
    public int Resolution { get => _resolution; set { _resolution = Math.Clamp(value, 1, 100); _version++; } }

    public Vector3 GetWaypoint(int index) => _points[index];
    public void SetWaypoint(int index, Vector3 localPosition) { _points[index] = localPosition; _version++; }
    public void AddWaypoint(Vector3 localPosition) { _points.Add(localPosition); _version++; }
    public void ClearWaypoints() { _points.Clear(); _version++; }

    public void SetWaypoints(ReadOnlySpan<Vector3> localPositions)
    {
        _points.Clear();
        foreach (var p in localPositions) _points.Add(p);
        _version++;
    }

    int Segments => _points.Count < 2 ? 0 : _looped ? _points.Count : _points.Count - 1;

    /// <summary>Largest position in the given units (the loop point on a looped track).</summary>
    public float MaxPosition(PathUnits units = PathUnits.Waypoints) => units switch
    {
        PathUnits.Distance => Length,
        PathUnits.Normalized => 1f,
        _ => Segments,
    };

    /// <summary>World length of the whole path.</summary>
    public float Length { get { EnsureTable(); return _lengths[_samples - 1]; } }

    /// <summary>Clamps into the track's range, or wraps on a looped track.</summary>
    public float ClampPosition(float position, PathUnits units = PathUnits.Waypoints)
    {
        var max = MaxPosition(units);
        if (max <= 0f || !float.IsFinite(position)) return 0f;
        if (_looped)
        {
            var p = position % max;
            return p < 0f ? p + max : p;
        }
        return Math.Clamp(position, 0f, max);
    }

    /// <summary>A position in any units as waypoint units.</summary>
    public float ToWaypointUnits(float position, PathUnits units)
    {
        position = ClampPosition(position, units);
        switch (units)
        {
            case PathUnits.Normalized: return position * Segments;
            case PathUnits.Distance:
            {
                EnsureTable();
                if (_samples < 2) return 0f;
                int lo = 0, hi = _samples - 1;
                while (hi - lo > 1)
                {
                    var mid = (lo + hi) >> 1;
                    if (_lengths[mid] <= position) lo = mid; else hi = mid;
                }
                var span = _lengths[hi] - _lengths[lo];
                var f = span > 1e-9f ? (position - _lengths[lo]) / span : 0f;
                return (lo + f) / _resolution;
            }
            default: return position;
        }
    }

    /// <summary>A position in waypoint units as the given units.</summary>
    public float FromWaypointUnits(float waypoints, PathUnits units)
    {
        waypoints = ClampPosition(waypoints, PathUnits.Waypoints);
        switch (units)
        {
            case PathUnits.Normalized: return Segments == 0 ? 0f : waypoints / Segments;
            case PathUnits.Distance:
            {
                EnsureTable();
                if (_samples < 2) return 0f;
                var x = waypoints * _resolution;
                var i = Math.Min((int)x, _samples - 2);
                return _lengths[i] + (_lengths[i + 1] - _lengths[i]) * (x - i);
            }
            default: return waypoints;
        }
    }

    /// <summary>World position at a path position.</summary>
    public Vector3 EvaluatePosition(float position, PathUnits units = PathUnits.Waypoints)
    {
        if (_points.Count == 0) return Transform.Position;
        return Transform.TransformPoint(LocalAt(ToWaypointUnits(position, units)));
    }

    /// <summary>World direction of travel (unit length) at a path position.</summary>
    public Vector3 EvaluateTangent(float position, PathUnits units = PathUnits.Waypoints)
    {
        if (Segments == 0) return Vector3.Zero;
        var d = Transform.TransformVector(LocalTangentAt(ToWaypointUnits(position, units)));
        var l = d.Length();
        return l < 1e-9f ? Vector3.Zero : d / l;
    }

    /// <summary>The path position nearest to a world point.</summary>
    public float FindClosestPosition(Vector3 worldPoint, PathUnits units = PathUnits.Waypoints)
    {
        var segments = Segments;
        if (segments == 0) return 0f;
        var local = Transform.InverseTransformPoint(worldPoint);
        var steps = segments * _resolution;
        int best = 0;
        var bestD = float.MaxValue;
        for (int i = 0; i <= steps; i++)
        {
            var d = Vector3.DistanceSquared(LocalAt(i / (float)_resolution), local);
            if (d < bestD) { bestD = d; best = i; }
        }
        // Refine between the neighbouring samples by ternary search.
        float lo = Math.Max(0, best - 1) / (float)_resolution, hi = Math.Min(steps, best + 1) / (float)_resolution;
        for (int k = 0; k < 24; k++)
        {
            var a = lo + (hi - lo) / 3f;
            var b = hi - (hi - lo) / 3f;
            if (Vector3.DistanceSquared(LocalAt(a), local) < Vector3.DistanceSquared(LocalAt(b), local)) hi = b; else lo = a;
        }
        return FromWaypointUnits((lo + hi) * 0.5f, units);
    }

    Vector3 Point(int i)
    {
        var n = _points.Count;
        if (_looped) return _points[((i % n) + n) % n];
        if (i < 0) return 2f * _points[0] - _points[1];
        if (i >= n) return 2f * _points[n - 1] - _points[n - 2];
        return _points[i];
    }

    void Segment(float waypoints, out int segment, out float t)
    {
        var segments = Segments;
        waypoints = _looped ? ClampPosition(waypoints) : Math.Clamp(waypoints, 0f, segments);
        segment = Math.Min((int)MathF.Floor(waypoints), segments - 1);
        t = waypoints - segment;
    }

    Vector3 LocalAt(float waypoints)
    {
        if (_points.Count == 1) return _points[0];
        Segment(waypoints, out var i, out var t);
        Vector3 p0 = Point(i - 1), p1 = Point(i), p2 = Point(i + 1), p3 = Point(i + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    Vector3 LocalTangentAt(float waypoints)
    {
        Segment(waypoints, out var i, out var t);
        Vector3 p0 = Point(i - 1), p1 = Point(i), p2 = Point(i + 1), p3 = Point(i + 2);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }

    void EnsureTable()
    {
        var placement = Transform.Version;
        if (_builtVersion == _version && _builtPlacement == placement) return;
        _builtVersion = _version;
        _builtPlacement = placement;
        var segments = Segments;
        _samples = segments * _resolution + 1;
        if (_lengths.Length < _samples) _lengths = new float[_samples];
        _lengths[0] = 0f;
        if (segments == 0) { _samples = 1; return; }
        var prev = Transform.TransformPoint(LocalAt(0f));
        for (int i = 1; i < _samples; i++)
        {
            var p = Transform.TransformPoint(LocalAt(i / (float)_resolution));
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }
}

/// <summary>Moves its own object along a track at a speed (in the track's units per second).</summary>
public sealed class DollyCart : Component
{
    public DollyTrack? Track { get; set; }
    public float Position { get; set; }
    public PathUnits Units { get; set; } = PathUnits.Distance;
    public float Speed { get; set; }
    /// <summary>Face the direction of travel along the track.</summary>
    public bool AlignToPath { get; set; }

    protected internal override void OnEnable() { CameraRigWorld.Current.Carts.Add(this); Step(0f); }
    protected internal override void OnDisable() => CameraRigWorld.Current.Carts.Remove(this);

    internal void Step(float dt)
    {
        var track = Track;
        if (track == null) return;
        Position = track.ClampPosition(Position + Speed * dt, Units);
        Transform.Position = track.EvaluatePosition(Position, Units);
        if (AlignToPath)
        {
            var tangent = track.EvaluateTangent(Position, Units);
            if (tangent.LengthSquared() > 1e-10f) Transform.Rotation = MathX.LookRotation(Speed < 0f ? -tangent : tangent, Vector3.UnitY);
        }
    }
}

/// <summary>
/// A virtual camera's body on a track: put it on the virtual camera's object. The camera sits at
/// <see cref="PathPosition"/> plus <see cref="Offset"/> (world axes).
/// </summary>
public sealed class TrackedDolly : Component
{
    public DollyTrack? Track { get; set; }
    public float PathPosition { get; set; }
    public PathUnits Units { get; set; } = PathUnits.Waypoints;
    public Vector3 Offset { get; set; }
    /// <summary>Keep the camera at the track point nearest its follow target.</summary>
    public bool AutoDolly { get; set; }
    public DollyRotation Rotation { get; set; } = DollyRotation.Default;
}
