using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Leaves a fading ribbon of points behind a moving object: a point every <see cref="MinVertexDistance"/>, each
/// living <see cref="Time"/> seconds; width and colour run from start (newest) to end (oldest). Points are kept
/// in a fixed ring, sampled after the frame's late updates, drawn as lines.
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
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);
    public Color Color { get => StartColor; set { StartColor = value; EndColor = value.WithAlpha(0f); } }
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Most points kept; the oldest go first when full.</summary>
    public int MaxPoints
    {
        get => _capacity;
        set { _capacity = Math.Max(2, value); _points = Array.Empty<Vector3>(); _born = Array.Empty<float>(); _head = _count = 0; }
    }

    public int PositionCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_head - _count + index + _capacity) % _capacity];
    }

    /// <summary>Drops every point (after a teleport, or when a pooled object is reused).</summary>
    public void Clear() { _head = _count = 0; }

    protected internal override void OnEnable()
    {
        if (!_registered) { _registered = true; AnimationWorld.Current.Trails.Add(this); }
    }

    protected internal override void OnDisable()
    {
        if (_registered) { _registered = false; AnimationWorld.Current.Trails.Remove(this); }
        Clear();
    }

    internal void Sample(float dt)
    {
        _clock += dt;
        if (_points.Length != _capacity)
        {
            _points = new Vector3[_capacity];
            _born = new float[_capacity];
            _head = _count = 0;
        }
        // Oldest first out.
        while (_count > 0 && _clock - _born[(_head - _count + _capacity) % _capacity] >= Time) _count--;
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count > 0)
        {
            var last = _points[(_head - 1 + _capacity) % _capacity];
            if (Vector3.DistanceSquared(last, pos) < MinVertexDistance * MinVertexDistance) return;
        }
        _points[_head] = pos;
        _born[_head] = _clock;
        _head = (_head + 1) % _capacity;
        if (_count < _capacity) _count++;
    }

    internal void Draw(IDrawSink sink)
    {
        if (_count == 0) return;
        var life = MathF.Max(Time, 1e-4f);
        Vector3 prev = default;
        float prevAge = 0f;
        for (int i = 0; i < _count; i++)
        {
            int k = (_head - _count + i + _capacity) % _capacity;
            var p = _points[k];
            var age = Math.Clamp((_clock - _born[k]) / life, 0f, 1f);
            if (i > 0) DrawSegment(sink, prev, p, (age + prevAge) * 0.5f);
            prev = p;
            prevAge = age;
        }
        if (Emitting)
        {
            var head = Transform.Position;
            if (head != prev) DrawSegment(sink, prev, head, prevAge * 0.5f);
        }
    }

    void DrawSegment(IDrawSink sink, Vector3 a, Vector3 b, float age)
    {
        var width = StartWidth + (EndWidth - StartWidth) * age;
        sink.DrawLine(a, b, Color.Lerp(StartColor, EndColor, age), MathF.Max(width, 0.001f));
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
            sink.DrawLine(a, b, Color.Lerp(StartColor, EndColor, t), StartWidth + (EndWidth - StartWidth) * t);
        }
    }
}
