using System.Numerics;
using Engine.Scenes;

namespace Engine.Physics;

/// <summary>
/// Base of the physics shapes. An enabled collider on an active object is part of the loop's
/// <see cref="PhysicsWorld"/>: queries find it, triggers report it, character movers stop at it.
/// Shape settings may change at any time; the world shape follows on the next query or physics step.
/// </summary>
public abstract class Collider : Component
{
    static long _nextId;

    Vector3 _center;
    bool _isTrigger;
    int _shapeVersion;
    int _cachedTransformVersion = -1;
    int _cachedShapeVersion = -1;
    int _cachedContentVersion = -1;
    Shape _world;
    Bounds _bounds;

    /// <summary>Creation order; sorts trigger pairs and query results.</summary>
    internal readonly long Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal int QueryStamp;
    internal int CellX0, CellY0, CellZ0, CellX1, CellY1, CellZ1;
    internal bool Oversized;
    internal int IgnoredPairs;
    /// <summary>Bumped whenever the world shape is rebuilt; the world compares it with what it last gridded.</summary>
    internal int ShapeStamp;
    internal int GriddedStamp = -1;

    /// <summary>A trigger reports enter/stay/exit instead of blocking movers; queries may skip it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    /// <summary>The object's layer, 0–31.</summary>
    public int Layer => Owner.Layer;

    /// <summary>World-space axis-aligned box around the shape; always current when read.</summary>
    public Bounds Bounds
    {
        get { Refresh(); return _bounds; }
    }

    /// <summary>The nearest <see cref="Body"/> on this object or a parent, if any.</summary>
    public Body? AttachedBody => Owner.GetComponentInParent<Body>();

    /// <summary>The point on (or in) this collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Refresh();
        return _world.ClosestPoint(position);
    }

    /// <summary>The point of <see cref="Bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone, ignoring layers and the trigger flag.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-12f || !IsActiveAndEnabled) return false;
        var dir = direction / len;
        Refresh();
        if (_world.Contains(origin)) return false;
        if (!Geometry.Ray(_world, origin, dir, maxDistance, 0f, out var t, out var n)) return false;
        hit = new RaycastHit(origin + dir * t, n, t, this);
        return true;
    }

    /// <summary>The world shape, rebuilt when the transform or a shape setting changed.</summary>
    internal ref readonly Shape WorldShape
    {
        get { Refresh(); return ref _world; }
    }

    /// <summary>Brings the cached world shape up to date; true if it changed.</summary>
    internal bool Refresh()
    {
        var tv = Transform.Version;
        var cv = ContentVersion;
        if (tv == _cachedTransformVersion && _shapeVersion == _cachedShapeVersion && cv == _cachedContentVersion) return false;
        _cachedTransformVersion = tv;
        _cachedShapeVersion = _shapeVersion;
        _cachedContentVersion = cv;
        _world = BuildShape(Transform);
        _bounds = _world.ComputeBounds();
        ShapeStamp++;
        return true;
    }

    internal Bounds CachedBounds => _bounds;

    /// <summary>Subclasses call this after any shape setting changed.</summary>
    private protected void ShapeChanged() => _shapeVersion++;

    private protected abstract Shape BuildShape(Transform t);

    /// <summary>Changes when data the shape is built from (a mesh) was edited in place.</summary>
    private protected virtual int ContentVersion => 0;

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected internal sealed override void OnEnable() => PhysicsWorld.Current.Add(this);

    protected internal sealed override void OnDisable() => World?.Remove(this);

    protected internal sealed override void OnDestroy()
    {
        if (IgnoredPairs > 0) PhysicsWorld.Current.ForgetIgnores(this);
    }
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { value = MathF.Max(0f, value); if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    private protected override Shape BuildShape(Transform t)
    {
        var s = t.LossyScale;
        return Shape.Sphere(t.TransformPoint(Center), _radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)));
    }
}

/// <summary>An oriented box: turns with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { value = Vector3.Abs(value); if (_size != value) { _size = value; ShapeChanged(); } }
    }

    private protected override Shape BuildShape(Transform t) =>
        Shape.Box(t.TransformPoint(Center), t.Rotation, _size * 0.5f * Vector3.Abs(t.LossyScale));
}

/// <summary>A capsule along a local axis; <see cref="Height"/> includes both end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { value = MathF.Max(0f, value); if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    public float Height
    {
        get => _height;
        set { value = MathF.Max(0f, value); if (_height != value) { _height = value; ShapeChanged(); } }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; ShapeChanged(); } }
    }

    private protected override Shape BuildShape(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        var (axis, along, across) = _direction switch
        {
            CapsuleDirection.X => (Vector3.UnitX, s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (Vector3.UnitZ, s.Z, MathF.Max(s.X, s.Y)),
            _ => (Vector3.UnitY, s.Y, MathF.Max(s.X, s.Z)),
        };
        var radius = _radius * across;
        var half = MathF.Max(0f, _height * along * 0.5f - radius);
        var c = t.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, t.Rotation);
        return Shape.Capsule(c - worldAxis * half, c + worldAxis * half, radius);
    }
}

/// <summary>
/// A collider for a mesh built at run time. It stands in with the mesh's local bounds as an oriented box, which is
/// enough for weapon sweeps and pickups. Assigning a mesh, or bumping its version after editing it, rebuilds the box.
/// </summary>
public sealed class MeshCollider : Collider
{
    Rendering.Mesh? _mesh;
    int _meshVersion = -1;
    Bounds _local;

    public Rendering.Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _meshVersion = -1; ShapeChanged(); }
    }

    private protected override Shape BuildShape(Transform t)
    {
        if (_mesh == null) return Shape.Box(t.TransformPoint(Center), t.Rotation, Vector3.Zero);
        if (_meshVersion != _mesh.Version) { _local = _mesh.Bounds; _meshVersion = _mesh.Version; }
        return Shape.Box(t.TransformPoint(_local.Center + Center), t.Rotation, _local.Extents * Vector3.Abs(t.LossyScale));
    }

    private protected override int ContentVersion => _mesh?.Version ?? 0;
}
