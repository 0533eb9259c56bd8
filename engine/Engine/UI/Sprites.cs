using System.Numerics;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// RGBA pixels the UI draws from. The window host uploads each texture once and again when <see cref="Version"/>
/// changes; headless runs only keep the pixels.
/// </summary>
public sealed class UiTexture : Rendering.Texture
{
    static readonly List<UiTexture> All = new() { null! };

    public UiTexture(string name, int width, int height, byte[]? pixels = null) : base(name, width, height, pixels)
    {
        lock (All) { Id = All.Count; All.Add(this); }
    }

    /// <summary>Non-zero id; 0 means "no texture" (solid colour).</summary>
    public int Id { get; }

    public static UiTexture? Get(int id) { lock (All) return id > 0 && id < All.Count ? All[id] : null; }
}

/// <summary>A picture: a rectangle of a texture, with nine-slice borders and a pivot.</summary>
public sealed class Sprite
{
    public Sprite(string name, UiTexture texture, Rect pixelRect, Vector4 border = default, Vector2? pivot = null)
    {
        Name = name; Texture = texture; PixelRect = pixelRect; Border = border; Pivot = pivot ?? new Vector2(0.5f);
    }

    public string Name { get; }
    public UiTexture Texture { get; }
    /// <summary>Pixels in the texture, x right and y down from its top-left corner.</summary>
    public Rect PixelRect { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }
    /// <summary>Size in UI units at native size (one texture pixel per unit).</summary>
    public Vector2 Size => PixelRect.Size;
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinates (0–1, v down) of a point given as fractions of the sprite (x right, y up).</summary>
    public Vector2 Uv(float fx, float fy) =>
        new((PixelRect.X + PixelRect.Width * fx) / Texture.Width, (PixelRect.Y + PixelRect.Height * (1f - fy)) / Texture.Height);

    public override string ToString() => Name;
}

/// <summary>Named sprites sharing one texture. Rich text finds inline pictures here by name.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, UiTexture texture) { Name = name; Texture = texture; }

    public string Name { get; }
    public UiTexture Texture { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    /// <summary>The atlas labels use when none is set: the built-in icons, made on first use.</summary>
    public static SpriteAtlas Default
    {
        get => (EngineLoop.HasCurrent ? Local.Value.Default : null) ?? Builtin.Value;
        set => Local.Value.Default = value;
    }

    // The built-in icons are drawn once for the process (the content load may ask first, on another core); a run
    // may put another atlas in their place.
    static readonly Lazy<SpriteAtlas> Builtin = new(BuiltinIcons.Build);

    sealed class Slot
    {
        public SpriteAtlas? Default;
    }

    static readonly LoopLocal<Slot> Local = new(static _ => new Slot());

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>Another name for an existing sprite (e.g. a currency id for its icon).</summary>
    public void AddAlias(string alias, string existing)
    {
        if (!_sprites.TryGetValue(existing, out var s)) throw new KeyNotFoundException($"Atlas '{Name}' has no sprite '{existing}'.");
        _sprites[alias] = s;
    }

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);
    public bool TryGet(ReadOnlySpan<char> name, out Sprite sprite)
    {
        var lookup = _sprites.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(name, out sprite!);
    }

    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"Atlas '{Name}' has no sprite '{name}'.");
}

/// <summary>Packs pictures drawn with <see cref="PixelCanvas"/> into one texture, row by row.</summary>
public sealed class SpriteAtlasBuilder
{
    readonly List<(string name, int w, int h, Action<PixelCanvas> draw, Vector4 border)> _items = new();

    public SpriteAtlasBuilder Add(string name, int width, int height, Action<PixelCanvas> draw, Vector4 border = default)
    {
        _items.Add((name, width, height, draw, border));
        return this;
    }

    public SpriteAtlas Build(string name, int atlasWidth = 512)
    {
        const int pad = 2;
        int x = pad, y = pad, rowH = 0;
        var places = new (int x, int y)[_items.Count];
        for (int i = 0; i < _items.Count; i++)
        {
            var (_, w, h, _, _) = _items[i];
            if (w + 2 * pad > atlasWidth) throw new ArgumentException($"Sprite '{_items[i].name}' is wider than the atlas.");
            if (x + w + pad > atlasWidth) { x = pad; y += rowH + pad; rowH = 0; }
            places[i] = (x, y);
            x += w + pad;
            rowH = Math.Max(rowH, h);
        }
        int height = 1;
        while (height < y + rowH + pad) height *= 2;
        var texture = new UiTexture(name, atlasWidth, height);
        var atlas = new SpriteAtlas(name, texture);
        // Each picture draws into its own canvas, so they draw side by side: the start-up waits for the icons.
        var canvases = new PixelCanvas[_items.Count];
        Parallel.For(0, _items.Count, i =>
        {
            var (_, w, h, draw, _) = _items[i];
            var canvas = new PixelCanvas(w, h);
            draw(canvas);
            canvases[i] = canvas;
        });
        for (int i = 0; i < _items.Count; i++)
        {
            var (n, w, h, _, border) = _items[i];
            canvases[i].CopyTo(texture, places[i].x, places[i].y);
            atlas.Add(new Sprite(n, texture, new Rect(places[i].x, places[i].y, w, h), border));
        }
        texture.MarkChanged();
        return atlas;
    }
}
