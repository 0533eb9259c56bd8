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
/// </summary>
public sealed class RenderTargetCache<THandle>
{
    /// <summary>Frames without use after which a target is freed.</summary>
    public const int StaleFrames = 300;
    readonly IRenderTargetBackend<THandle> _backend;
    readonly Dictionary<RenderTexture, (THandle handle, int version)> _targets = new(ReferenceEqualityComparer.Instance);
    readonly List<RenderTexture> _drop = new();

    public RenderTargetCache(IRenderTargetBackend<THandle> backend) => _backend = backend;

    public int Count => _targets.Count;

    /// <summary>The target for a texture this frame, made (or made again at the new size) when needed.</summary>
    public THandle Get(RenderTexture texture, int frame)
    {
        texture.Touch(frame);
        if (_targets.TryGetValue(texture, out var e))
        {
            if (e.version == texture.Version) return e.handle;
            _backend.Destroy(e.handle);
        }
        var h = _backend.Create(texture.Width, texture.Height, texture.HasDepth);
        _targets[texture] = (h, texture.Version);
        return h;
    }

    public bool TryPeek(RenderTexture texture, out THandle handle)
    {
        if (_targets.TryGetValue(texture, out var e) && e.version == texture.Version) { handle = e.handle; return true; }
        handle = default!;
        return false;
    }

    /// <summary>Frees the targets of released, resized-and-unused or stale textures; call once a frame.</summary>
    public void Sweep(int frame)
    {
        if (_targets.Count == 0) return;
        foreach (var (tex, e) in _targets)
            if (tex.IsReleased || frame - tex.LastUsedFrame > StaleFrames) _drop.Add(tex);
        for (int i = 0; i < _drop.Count; i++)
        {
            _backend.Destroy(_targets[_drop[i]].handle);
            _targets.Remove(_drop[i]);
        }
        _drop.Clear();
    }

    public void Clear()
    {
        foreach (var e in _targets.Values) _backend.Destroy(e.handle);
        _targets.Clear();
    }
}
