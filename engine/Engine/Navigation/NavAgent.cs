using System.Numerics;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// Walks its object along paths over the loop's grids. The agent keeps its own position on the floor
/// (<see cref="NextPosition"/>) and, while <see cref="UpdatePosition"/> is on, writes it to the transform after
/// moving; moving the transform from outside is picked up on the next call. Agents move once a frame, after the
/// behaviours' updates and routines. Agents that <see cref="Separates"/> are then pushed apart where their bodies
/// overlap; others pass through each other.
/// </summary>
public sealed class NavAgent : Component
{
    const float ArriveDistance = 1e-3f;

    readonly NavPath _path = new(32);
    NavGrid? _grid;
    Vector3 _position;
    Vector3 _written;
    bool _hasWritten;
    int _corner;
    bool _hasPath;
    bool _checkPath;
    bool _velocitySet;
    Vector3 _velocity;
    bool _updatePosition = true;
    bool _registered;
    bool _arrived;
    Vector3 _plannedFor;
    NavPathStatus _status = NavPathStatus.Invalid;

    public float Speed { get; set; } = 3.5f;
    /// <summary>Metres per second gained (and, with <see cref="AutoBraking"/>, lost) per second.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second the object turns towards its motion.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>Stop this far (along the path) before the destination.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Body radius; the grid's bake (agent radius) keeps walls this far away.</summary>
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    /// <summary>Height of the object's origin above the floor.</summary>
    public float BaseOffset { get; set; }
    /// <summary>Slow down on the way into the destination.</summary>
    public bool AutoBraking { get; set; } = true;
    public int AreaMask { get; set; } = NavMesh.AllAreas;
    public bool UpdateRotation { get; set; } = true;
    /// <summary>Keeps its body out of other separating agents' (bodies do not stack).</summary>
    public bool Separates { get; set; }
    /// <summary>Lower is weightier: of two overlapping agents the one with the higher number gives way; equals share.</summary>
    public int AvoidancePriority { get; set; } = 50;
    /// <summary>
    /// How far (over the floor) a destination may move from where the path was planned to before a new destination
    /// plans again; within it the path's end follows the destination while the last leg runs straight to it.
    /// </summary>
    public float RepathDistance { get; set; } = 1f;

    /// <summary>Whether the agent moves its transform. Off: the game moves it, reading <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition
    {
        get => _updatePosition;
        set
        {
            if (_updatePosition == value) return;
            _updatePosition = value;
            if (value && IsOnNavMesh) WriteTransform();
        }
    }

    /// <summary>Holds the agent on its path without dropping it.</summary>
    public bool IsStopped { get; set; }
    public bool IsOnNavMesh { get; private set; }
    /// <summary>True while there is a path to follow; cleared on arrival, <see cref="ResetPath"/>, warps and disabling.</summary>
    public bool HasPath => _hasPath;
    /// <summary>Paths are computed at once, so never pending.</summary>
    public bool PathPending => false;
    public NavPathStatus PathStatus => _status;
    public NavPath Path => _path;
    public Vector3 Destination { get; private set; }
    public NavGrid? Grid => IsOnNavMesh ? _grid : null;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance => _hasPath ? Remaining() : 0f;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => _hasPath ? _path[_corner] : _position;

    /// <summary>Current velocity. Setting it moves the agent by it on the next update instead of steering.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; _velocitySet = true; }
    }

    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The agent's own position (the transform's, base offset included). Setting it moves the agent over the floor.</summary>
    public Vector3 NextPosition
    {
        get { SyncFromTransform(); return _position + Vector3.UnitY * BaseOffset; }
        set
        {
            if (!IsActiveAndEnabled) return;
            SyncFromTransform();
            var target = value - Vector3.UnitY * BaseOffset;
            if (EnsureOnMesh()) _position = _grid!.MoveAlong(_position, target, AreaMask);
            else _position = target;
            if (_hasPath) _checkPath = true;
            WriteTransform();
        }
    }

    internal long CreationOrder => Sequence;

    protected internal override void OnEnable()
    {
        NavWorld.Current.AddAgent(this);
        _registered = true;
        _hasWritten = false;
        _position = Transform.Position - Vector3.UnitY * BaseOffset;
        IsOnNavMesh = false;
        if (Relocate(_position)) WriteTransform();
    }

    protected internal override void OnDisable()
    {
        if (_registered) NavWorld.Current.RemoveAgent(this);
        _registered = false;
        IsOnNavMesh = false;
        ResetPath();
        _velocity = Vector3.Zero;
        _velocitySet = false;
    }

    /// <summary>
    /// Plans a path and starts along it. False when the agent is disabled, off the grids, or no path exists.
    /// Asked every frame for the same or a slowly moving destination, it keeps the path it has (see
    /// <see cref="RepathDistance"/>), so a caller need not ask only on change.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        SyncFromTransform();
        if (!EnsureOnMesh()) return false;
        if (KeepsPathTo(target))
        {
            Destination = target;
            return true;
        }
        Destination = target;
        return Plan();
    }

    // A plan from here to the target would give the path already followed: the same end, or one moved a little
    // along a last leg that still runs straight; corners seen past are skipped as a fresh plan would.
    bool KeepsPathTo(Vector3 target)
    {
        if (_checkPath) CheckPath();
        if (!_hasPath) return _arrived && target == Destination && Flat(_path.LastCorner - _position).LengthSquared() <= ArriveDistance * ArriveDistance;
        if (target == Destination) return true;
        if (_status != NavPathStatus.Complete || Flat(target - _plannedFor).LengthSquared() > RepathDistance * RepathDistance) return false;
        SkipSeenCorners();
        var last = _path.CornerCount - 1;
        return _grid!.TryMoveEnd(_path, _corner >= last ? _position : _path[last - 1], target, AreaMask);
    }

    void SkipSeenCorners()
    {
        var last = _path.CornerCount - 1;
        var mask = AreaMask & _path.UsedAreas;
        while (_corner < last && _grid!.LineIsClear(_position, _path[_corner + 1], mask)) _corner++;
    }

    /// <summary>Plans a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!IsActiveAndEnabled) return false;
        SyncFromTransform();
        return EnsureOnMesh() && _grid!.CalculatePath(_position, target, AreaMask, path);
    }

    /// <summary>Follows <paramref name="path"/> (a copy of it) as if it had been planned to its last corner.</summary>
    public bool SetPath(NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!IsActiveAndEnabled || path.CornerCount == 0 || path.Status == NavPathStatus.Invalid) return false;
        SyncFromTransform();
        if (!EnsureOnMesh()) return false;
        _path.CopyFrom(path);
        Destination = _path.LastCorner;
        _plannedFor = Destination;
        _status = _path.Status;
        _hasPath = true;
        _arrived = false;
        _corner = Math.Min(1, _path.CornerCount - 1);
        _checkPath = true;
        return true;
    }

    public void ResetPath()
    {
        _hasPath = false;
        _arrived = false;
        _path.Clear();
        _corner = 0;
        DesiredVelocity = Vector3.Zero;
    }

    /// <summary>Moves by an offset over the floor, stopping and sliding at edges; keeps the path.</summary>
    public void Move(Vector3 offset)
    {
        if (!IsActiveAndEnabled) return;
        SyncFromTransform();
        if (!EnsureOnMesh()) return;
        _position = _grid!.MoveAlong(_position, _position + offset, AreaMask);
        if (_hasPath) _checkPath = true;
        WriteTransform();
    }

    /// <summary>
    /// Puts the agent at the walkable point nearest to <paramref name="position"/> and drops its path. Off every
    /// grid, the object still moves there but the agent is off the mesh and false is returned.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!IsActiveAndEnabled) return false;
        ResetPath();
        _velocity = Vector3.Zero;
        _velocitySet = false;
        var floor = position - Vector3.UnitY * BaseOffset;
        if (Relocate(floor, MathF.Max(Radius * 2f, 0.5f)))
        {
            WriteTransform();
            return true;
        }
        _position = floor;
        IsOnNavMesh = false;
        if (_updatePosition)
        {
            Transform.Position = position;
            _written = Transform.Position;
            _hasWritten = true;
        }
        return false;
    }

    internal void Tick(float dt)
    {
        if (!IsActiveAndEnabled) return;
        SyncFromTransform();
        if (!EnsureOnMesh())
        {
            _velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
            _velocitySet = false;
            return;
        }
        if (_checkPath) CheckPath();
        if (_velocitySet)
        {
            _velocitySet = false;
            var v = new Vector3(_velocity.X, 0f, _velocity.Z);
            _position = _grid!.MoveAlong(_position, _position + v * dt, AreaMask);
            if (_hasPath) _checkPath = true;
        }
        else if (_hasPath && !IsStopped) Steer(dt);
        else
        {
            _velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
        }
        Turn(dt);
        WriteTransform();
    }

    void Steer(float dt)
    {
        var corners = _path.Corners;
        int last = corners.Length - 1;
        while (_corner < last && Flat(corners[_corner] - _position).LengthSquared() < ArriveDistance * ArriveDistance) _corner++;
        var remaining = Remaining();
        if (remaining <= ArriveDistance) { Arrive(); return; }
        if (StoppingDistance > 0f && remaining <= StoppingDistance)
        {
            _velocity = Vector3.Zero;
            DesiredVelocity = Vector3.Zero;
            return;
        }
        var toCorner = Flat(corners[_corner] - _position);
        var dir = toCorner.LengthSquared() > 1e-12f ? Vector3.Normalize(toCorner) : Vector3.Zero;
        DesiredVelocity = dir * Speed;

        var left = remaining - MathF.Max(0f, StoppingDistance);
        var desired = MathF.Max(0f, Speed);
        if (AutoBraking) desired = MathF.Min(desired, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * left));
        var speed = Flat(_velocity).Length();
        speed = desired < speed ? desired : MathF.Min(desired, speed + MathF.Max(0f, Acceleration) * dt);
        var travel = MathF.Min(speed * dt, left);

        var start = _position;
        var pos = _position;
        var budget = travel;
        while (budget > 0f)
        {
            var c = corners[_corner];
            var seg = Flat(c - pos).Length();
            if (seg <= budget)
            {
                pos = _grid!.MoveAlong(pos, c, AreaMask);
                budget -= seg;
                if (_corner == last) break;
                _corner++;
            }
            else
            {
                pos = _grid!.MoveAlong(pos, pos + (c - pos) * (budget / seg), AreaMask);
                budget = 0f;
            }
        }
        _position = pos;
        var moved = Flat(pos - start);
        _velocity = dt > 0f ? moved / dt : Vector3.Zero;
        // Pushed off the path (knocked back, or an edge in the way): plan again next update.
        if (travel > 1e-4f && moved.Length() < travel * 0.25f) _checkPath = true;
        if (Remaining() <= ArriveDistance) Arrive();
    }

    void Arrive()
    {
        _hasPath = false;
        _arrived = true;
        _corner = 0;
        _velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    float Remaining()
    {
        var corners = _path.Corners;
        if (corners.Length == 0) return 0f;
        var i = Math.Min(_corner, corners.Length - 1);
        var sum = Flat(corners[i] - _position).Length();
        for (int k = i + 1; k < corners.Length; k++) sum += Flat(corners[k] - corners[k - 1]).Length();
        return sum;
    }

    void CheckPath()
    {
        _checkPath = false;
        if (!_hasPath || _grid == null) return;
        if (!_grid.LineIsClear(_position, _path[_corner], AreaMask)) Plan();
        else SkipSeenCorners();
    }

    bool Plan()
    {
        if (_grid == null || !_grid.CalculatePath(_position, Destination, AreaMask, _path))
        {
            ResetPath();
            _status = NavPathStatus.Invalid;
            return false;
        }
        _status = _path.Status;
        _hasPath = true;
        _arrived = false;
        _plannedFor = Destination;
        _corner = Math.Min(1, _path.CornerCount - 1);
        return true;
    }

    void Turn(float dt)
    {
        if (!UpdateRotation) return;
        var v = Flat(_velocity);
        if (v.LengthSquared() < 1e-4f) return;
        var target = MathX.LookRotation(v, Vector3.UnitY);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, target, MathF.Max(0f, AngularSpeed) * dt);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Notices when something else moved the transform since the agent last wrote it.</summary>
    /// <summary>Where separation reads the agent: on a grid, following its transform.</summary>
    internal bool TryGetSeparationPoint(out Vector3 position)
    {
        position = default;
        if (!Separates || !IsActiveAndEnabled) return false;
        SyncFromTransform();
        if (!EnsureOnMesh()) return false;
        position = _position;
        return true;
    }

    /// <summary>Slides the agent by a separation push over the floor, stopping at edges.</summary>
    internal void Push(Vector3 offset)
    {
        _position = _grid!.MoveAlong(_position, _position + offset, AreaMask);
        if (_hasPath) _checkPath = true;
        WriteTransform();
    }

    void SyncFromTransform()
    {
        if (!_updatePosition || !_hasWritten) return;
        var tp = Transform.Position;
        if (tp == _written) return;
        _position = tp - Vector3.UnitY * BaseOffset;
        _hasWritten = false;
        IsOnNavMesh = false;
        if (_hasPath) _checkPath = true;
    }

    bool EnsureOnMesh()
    {
        if (IsOnNavMesh && _grid?.World != null) return true;
        IsOnNavMesh = false;
        return Relocate(_position);
    }

    /// <summary>Finds the walkable point for <paramref name="p"/> on the loop's grids, allowing a small slip.</summary>
    bool Relocate(Vector3 p, float slip = -1f)
    {
        var grids = NavWorld.Current.Grids;
        for (int i = 0; i < grids.Count; i++)
        {
            var g = grids[i];
            var s = slip >= 0f ? slip : MathF.Max(Radius, g.CellSize);
            if (!g.Locate(p, s, AreaMask, out _, out _, out var point)) continue;
            _grid = g;
            _position = point;
            IsOnNavMesh = true;
            return true;
        }
        IsOnNavMesh = false;
        return false;
    }

    void WriteTransform()
    {
        if (!_updatePosition) return;
        Transform.Position = _position + Vector3.UnitY * BaseOffset;
        _written = Transform.Position;
        _hasWritten = true;
    }
}

/// <summary>Adds a baked grid to the loop's navigation while this component is enabled (one per room scene).</summary>
public sealed class NavSurface : Component
{
    NavGrid? _grid;
    bool _live;

    public NavGrid? Grid
    {
        get => _grid;
        set
        {
            if (ReferenceEquals(_grid, value)) return;
            if (_live && _grid != null) NavMesh.RemoveGrid(_grid);
            _grid = value;
            if (_live && _grid != null) NavMesh.AddGrid(_grid);
        }
    }

    protected internal override void OnEnable()
    {
        _live = true;
        if (_grid != null) NavMesh.AddGrid(_grid);
    }

    protected internal override void OnDisable()
    {
        _live = false;
        if (_grid != null) NavMesh.RemoveGrid(_grid);
    }
}
