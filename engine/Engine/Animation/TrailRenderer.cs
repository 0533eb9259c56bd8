using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>One point of a trail as drawn: where, how wide, what colour, and its age (0 newest … 1 about to go).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Width, Color Color, float Age);

/// <summary>
/// Leaves a fading ribbon of points behind a moving object: a point every <see cref="MinVertexDistance"/>, each
/// living <see cref="Time"/> seconds. Width and colour follow a point's age, from the newest (0) to the oldest (1):
/// <see cref="WidthCurve"/> and <see cref="ColorGradient"/> when set, else start to end. Points are kept in a fixed
/// ring, sampled after the frame's late updates; the renderer draws them as wide lines, or reads
/// <see cref="GetPoints"/> or <see cref="BakeMesh"/> for a ribbon.
/// </summary>
public sealed class TrailRenderer : Component
{
    Vector3[] _points = Array.Empty<Vector3>();
    float[] _born = Array.Empty<float>();
    int _head, _count;
    float _clock;
    int _capacity = 64;
    bool _registered;

    /// <summary>Adds points while moving; turning it off lets the existing points fade.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public float Width { get => StartWidth; set => StartWidth = EndWidth = value; }
    /// <summary>Width by age (0 newest, 1 oldest); replaces start and end width when set.</summary>
    public AnimationCurve? WidthCurve { get; set; }
    /// <summary>Scales every width.</summary>
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value.WithAlpha(0f); } }
    /// <summary>Colour by age (0 newest, 1 oldest); replaces start and end colour when set.</summary>
    public Gradient? ColorGradient { get; set; }
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Most points kept; the oldest go first when full.</summary>
    public int MaxPoints
    {
        get => _capacity;
        set { _capacity = Math.Max(2, value); _points = Array.Empty<Vector3>(); _born = Array.Empty<float>(); _head = _count = 0; }
    }

    /// <summary>Stored points (the live head that follows the object while emitting is not one of them).</summary>
    public int PositionCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[Slot(index)];
    }

    /// <summary>Drops every point (after a teleport, or when a pooled object is reused).</summary>
    public void Clear() { _head = _count = 0; }

    /// <summary>Adds a point now, wherever the object is (a sharp corner the distance rule would skip).</summary>
    public void AddPosition(Vector3 position)
    {
        EnsureRing();
        Push(position);
    }

    /// <summary>Width at an age (0 newest, 1 oldest).</summary>
    public float WidthAt(float age) =>
        MathF.Max(0f, (WidthCurve != null ? WidthCurve.Evaluate(age) : StartWidth + (EndWidth - StartWidth) * age) * WidthMultiplier);

    /// <summary>Colour at an age (0 newest, 1 oldest).</summary>
    public Color ColorAt(float age) => ColorGradient != null ? ColorGradient.Evaluate(age) : Color.Lerp(StartColor, EndColor, age);

    /// <summary>Points the trail draws, oldest first: the stored ones, then the live head while emitting and moved.</summary>
    public int DrawnPointCount
    {
        get
        {
            if (_count == 0) return 0;
            return HasLiveHead ? _count + 1 : _count;
        }
    }

    bool HasLiveHead => Emitting && _count > 0 && Transform.Position != _points[Slot(_count - 1)];

    /// <summary>Fills <paramref name="results"/> with the drawn points, oldest first; returns how many it stored.</summary>
    public int GetPoints(Span<TrailPoint> results)
    {
        var n = Math.Min(results.Length, DrawnPointCount);
        var life = MathF.Max(Time, 1e-4f);
        for (int i = 0; i < n; i++)
        {
            Vector3 p;
            float age;
            if (i < _count)
            {
                int k = Slot(i);
                p = _points[k];
                age = Math.Clamp((_clock - _born[k]) / life, 0f, 1f);
            }
            else { p = Transform.Position; age = 0f; }
            results[i] = new TrailPoint(p, WidthAt(age), ColorAt(age), age);
        }
        return n;
    }

    /// <summary>
    /// Writes the trail into <paramref name="mesh"/> as a ribbon turned towards <paramref name="viewPosition"/>, with
    /// vertex colours. The mesh keeps room for <see cref="MaxPoints"/> points, so later bakes reuse its arrays;
    /// unused room is folded onto the last point. Returns the number of points baked.
    /// </summary>
    public int BakeMesh(Mesh mesh, Vector3 viewPosition)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int room = _capacity + 1;
        int vertexCount = room * 2;
        if (vertexCount > ushort.MaxValue) throw new InvalidOperationException($"Trail on '{Owner.Name}' has too many points for one mesh ({room}).");
        if (mesh.Vertices.Length != vertexCount) mesh.Vertices = new Vector3[vertexCount];
        if (mesh.Normals.Length != vertexCount) mesh.Normals = new Vector3[vertexCount];
        if (mesh.Colors == null || mesh.Colors.Length != vertexCount) mesh.Colors = new Color[vertexCount];
        if (mesh.Indices.Length != (room - 1) * 6) mesh.Indices = new ushort[(room - 1) * 6];
        var v = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var idx = mesh.Indices;

        int n = DrawnPointCount;
        var life = MathF.Max(Time, 1e-4f);
        var side = Vector3.UnitX;
        for (int i = 0; i < n; i++)
        {
            var p = PointAt(i, life, out var age);
            var along = PointAt(Math.Min(i + 1, n - 1), life, out _) - PointAt(Math.Max(i - 1, 0), life, out _);
            var toView = viewPosition - p;
            var s = Vector3.Cross(along, toView);
            if (s.LengthSquared() > 1e-12f) side = Vector3.Normalize(s);
            var half = WidthAt(age) * 0.5f;
            var normal = toView.LengthSquared() > 1e-12f ? Vector3.Normalize(toView) : Vector3.UnitY;
            v[2 * i] = p - side * half;
            v[2 * i + 1] = p + side * half;
            normals[2 * i] = normals[2 * i + 1] = normal;
            colors[2 * i] = colors[2 * i + 1] = ColorAt(age);
        }
        var rest = n > 0 ? PointAt(n - 1, life, out _) : Transform.Position;
        for (int i = 2 * n; i < vertexCount; i++)
        {
            v[i] = rest;
            normals[i] = Vector3.UnitY;
            colors[i] = default;
        }
        int t = 0;
        for (int k = 0; k + 1 < n; k++)
        {
            int c = 2 * k;
            idx[t++] = (ushort)c; idx[t++] = (ushort)(c + 1); idx[t++] = (ushort)(c + 3);
            idx[t++] = (ushort)c; idx[t++] = (ushort)(c + 3); idx[t++] = (ushort)(c + 2);
        }
        Array.Clear(idx, t, idx.Length - t);
        mesh.MarkChanged();
        return n;
    }

    Vector3 PointAt(int i, float life, out float age)
    {
        if (i < _count)
        {
            int k = Slot(i);
            age = Math.Clamp((_clock - _born[k]) / life, 0f, 1f);
            return _points[k];
        }
        age = 0f;
        return Transform.Position;
    }

    int Slot(int index) => (_head - _count + index + _capacity) % _capacity;

    protected internal override void OnEnable()
    {
        if (!_registered) { _registered = true; AnimationWorld.Current.Trails.Add(this); }
    }

    protected internal override void OnDisable()
    {
        if (_registered) { _registered = false; AnimationWorld.Current.Trails.Remove(this); }
        Clear();
    }

    void EnsureRing()
    {
        if (_points.Length == _capacity) return;
        _points = new Vector3[_capacity];
        _born = new float[_capacity];
        _head = _count = 0;
    }

    void Push(Vector3 pos)
    {
        _points[_head] = pos;
        _born[_head] = _clock;
        _head = (_head + 1) % _capacity;
        if (_count < _capacity) _count++;
    }

    internal void Sample(float dt)
    {
        _clock += dt;
        EnsureRing();
        // Oldest first out.
        while (_count > 0 && _clock - _born[Slot(0)] >= Time) _count--;
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count > 0)
        {
            var last = _points[Slot(_count - 1)];
            if (Vector3.DistanceSquared(last, pos) < MinVertexDistance * MinVertexDistance) return;
        }
        Push(pos);
    }

    internal void Draw(IDrawSink sink)
    {
        int n = DrawnPointCount;
        if (n < 2) return;
        var life = MathF.Max(Time, 1e-4f);
        var prev = PointAt(0, life, out var prevAge);
        for (int i = 1; i < n; i++)
        {
            var p = PointAt(i, life, out var age);
            var mid = (age + prevAge) * 0.5f;
            sink.DrawLine(prev, p, ColorAt(mid), MathF.Max(WidthAt(mid), 0.001f));
            prev = p;
            prevAge = age;
        }
    }
}

/// <summary>A polyline through given points (a ray, a tether, a two-point beam) with width and colour along it.</summary>
public sealed class LineRenderer : Component
{
    Vector3[] _positions = new Vector3[2];
    int _count = 2;
    bool _registered;

    /// <summary>World positions when true; otherwise points are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float Width { get => StartWidth; set => StartWidth = EndWidth = value; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Color Color { get => StartColor; set => StartColor = EndColor = value; }
    /// <summary>Width along the line (0 first point, 1 last); replaces start and end width when set.</summary>
    public AnimationCurve? WidthCurve { get; set; }
    public float WidthMultiplier { get; set; } = 1f;
    /// <summary>Colour along the line (0 first point, 1 last); replaces start and end colour when set.</summary>
    public Gradient? ColorGradient { get; set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            var n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (int i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Line has {_count} positions.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Line has {_count} positions.");
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    protected internal override void OnEnable()
    {
        if (!_registered) { _registered = true; AnimationWorld.Current.Lines.Add(this); }
    }

    protected internal override void OnDisable()
    {
        if (_registered) { _registered = false; AnimationWorld.Current.Lines.Remove(this); }
    }

    internal void Draw(IDrawSink sink)
    {
        if (_count < 2) return;
        var world = UseWorldSpace ? Matrix4x4.Identity : Transform.WorldMatrix;
        int segments = Loop ? _count : _count - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = _positions[i];
            var b = _positions[(i + 1) % _count];
            if (!UseWorldSpace) { a = Vector3.Transform(a, world); b = Vector3.Transform(b, world); }
            float t = segments <= 1 ? 0f : (i + 0.5f) / segments;
            var color = ColorGradient != null ? ColorGradient.Evaluate(t) : Color.Lerp(StartColor, EndColor, t);
            var width = (WidthCurve != null ? WidthCurve.Evaluate(t) : StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;
            sink.DrawLine(a, b, color, MathF.Max(width, 0.001f));
        }
    }
}
