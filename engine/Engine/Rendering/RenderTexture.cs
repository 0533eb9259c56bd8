namespace Engine.Rendering;

/// <summary>
/// An off-screen picture a camera draws into and a UI image shows. The GPU side is made on first use; it is freed
/// when the size changes (a new one of the new size replaces it), when <see cref="Release"/> is called, or when
/// nothing has drawn or shown the texture for a while (a dropped texture does not leak).
/// </summary>
public sealed class RenderTexture : IDisposable
{
    static readonly Dictionary<int, RenderTexture> Live = new();
    static int _nextId;
    int _width, _height;

    public RenderTexture(int width, int height, bool depth = true, string name = "RenderTexture")
    {
        CheckSize(width, height);
        _width = width; _height = height; HasDepth = depth; Name = name;
        // Negative ids keep them apart from UI textures in the UI draw list.
        lock (Live) { Id = -(++_nextId); Live[Id] = this; }
    }

    public string Name { get; }
    public int Id { get; }
    public bool HasDepth { get; }
    public int Width => _width;
    public int Height => _height;
    /// <summary>Bumped when the size changes: the GPU texture behind it is made again.</summary>
    public int Version { get; private set; }
    public bool IsReleased { get; private set; }

    /// <summary>Frame count when a camera or an image last used it (the GPU cache frees stale ones).</summary>
    public int LastUsedFrame { get; internal set; }

    public void Resize(int width, int height)
    {
        CheckSize(width, height);
        if (width == _width && height == _height) return;
        _width = width; _height = height;
        Version++;
    }

    /// <summary>Frees the GPU side now; the texture can still be drawn into later, which makes it again.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Version++;
    }

    /// <summary>Marks it in use again after <see cref="Release"/> (a camera drawing into it does this).</summary>
    internal void Touch(int frame)
    {
        IsReleased = false;
        LastUsedFrame = frame;
    }

    public void Dispose()
    {
        Release();
        lock (Live) Live.Remove(Id);
    }

    public static RenderTexture? Find(int id) { lock (Live) return Live.TryGetValue(id, out var t) ? t : null; }

    static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a size between 1x1 and 8192x8192, not {width}x{height}.");
    }
}

/// <summary>What a host does to make and free the GPU side of render textures.</summary>
public interface IRenderTargetBackend<THandle>
{
    THandle Create(int width, int height, bool depth);
    void Destroy(THandle handle);
}

/// <summary>
/// Keeps one GPU target per render texture, made again when the texture's size changes and freed when it is
/// released or stale. The logic lives here, away from GL, so tests can check nothing leaks.
/// With <c>pairs</c>, each texture has two targets drawn in turn, frame by frame, and what shows it reads the one
/// finished the frame before: a software renderer that must show a picture drawn in the same frame first waits
/// for the whole frame queued so far to be rasterised.
/// </summary>
public sealed class RenderTargetCache<THandle>
{
    /// <summary>Frames without use after which a target is freed.</summary>
    public const int StaleFrames = 300;
    readonly IRenderTargetBackend<THandle> _backend;
    readonly bool _pairs;

    sealed class Entry
    {
        public THandle A = default!, B = default!;
        public bool HasB;
        public int Version;
        // The target drawn last (true: B) and the frame it was drawn in.
        public bool DrawnB;
        public int DrawnFrame = int.MinValue;
    }

    readonly Dictionary<RenderTexture, Entry> _targets = new(ReferenceEqualityComparer.Instance);
    readonly List<RenderTexture> _drop = new();

    public RenderTargetCache(IRenderTargetBackend<THandle> backend, bool pairs = false)
    {
        _backend = backend;
        _pairs = pairs;
    }

    public int Count => _targets.Count;

    /// <summary>The target to draw a texture into this frame, made (or made again at the new size) when needed.</summary>
    public THandle Get(RenderTexture texture, int frame)
    {
        texture.Touch(frame);
        if (_targets.TryGetValue(texture, out var e) && e.Version != texture.Version)
        {
            Destroy(e);
            _targets.Remove(texture);
            e = null;
        }
        if (e == null)
        {
            e = new Entry { A = _backend.Create(texture.Width, texture.Height, texture.HasDepth), Version = texture.Version, DrawnFrame = frame };
            _targets[texture] = e;
            return e.A;
        }
        if (_pairs && e.DrawnFrame != frame)
        {
            // The other one of the pair: the one drawn before is what shows meanwhile.
            e.DrawnB = !e.DrawnB;
            if (e.DrawnB && !e.HasB) { e.B = _backend.Create(texture.Width, texture.Height, texture.HasDepth); e.HasB = true; }
        }
        e.DrawnFrame = frame;
        return e.DrawnB ? e.B : e.A;
    }

    /// <summary>
    /// The target that shows a texture in <paramref name="frame"/>: the one drawn last, or with pairs the one
    /// drawn before the frame's own (the frame's own until there is an earlier one).
    /// </summary>
    public bool TryPeek(RenderTexture texture, int frame, out THandle handle)
    {
        if (!_targets.TryGetValue(texture, out var e) || e.Version != texture.Version) { handle = default!; return false; }
        bool b = e.DrawnB;
        if (_pairs && e.DrawnFrame == frame && (b || e.HasB)) b = !b;
        handle = b ? e.B : e.A;
        return true;
    }

    void Destroy(Entry e)
    {
        _backend.Destroy(e.A);
        if (e.HasB) _backend.Destroy(e.B);
    }

    /// <summary>Frees the targets of released, resized-and-unused or stale textures; call once a frame.</summary>
    public void Sweep(int frame)
    {
        if (_targets.Count == 0) return;
        foreach (var (tex, e) in _targets)
            if (tex.IsReleased || frame - tex.LastUsedFrame > StaleFrames) _drop.Add(tex);
        for (int i = 0; i < _drop.Count; i++)
        {
            Destroy(_targets[_drop[i]]);
            _targets.Remove(_drop[i]);
        }
        _drop.Clear();
    }

    public void Clear()
    {
        foreach (var e in _targets.Values) Destroy(e);
        _targets.Clear();
    }
}
