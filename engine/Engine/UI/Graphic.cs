using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

public enum UiPrimKind : byte { Quad, Glyph }

/// <summary>
/// One drawn piece of a graphic: a textured quad (corners bottom-left, top-left, top-right, bottom-right) or a font
/// glyph. A glyph keeps its pen position on the baseline in <see cref="P0"/>; hosts place the bitmap from their
/// font atlas. In a frame's draw list, glyph <see cref="P1"/> and <see cref="P2"/> hold the screen directions of one
/// UI unit rightwards and downwards.
/// </summary>
public struct UiPrim
{
    public UiPrimKind Kind;
    public bool Bold;
    public int TextureId;
    public int Codepoint;
    /// <summary>The glyph's font (the default font when null).</summary>
    public FontFace? Font;
    /// <summary>Glyph font size in UI units.</summary>
    public float Size;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color C0, C1, C2, C3;
}

/// <summary>The local geometry of a graphic, rebuilt only when it is marked dirty.</summary>
public sealed class UiMesh
{
    UiPrim[] _prims = new UiPrim[4];

    public int Count { get; private set; }
    public ref UiPrim this[int index] => ref _prims[index];
    public ReadOnlySpan<UiPrim> Prims => _prims.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Makes room for that many pieces, so a graphic that shows more later does not grow its buffer then.</summary>
    public void Reserve(int pieces)
    {
        if (_prims.Length < pieces) Array.Resize(ref _prims, pieces);
    }

    public void Add(in UiPrim p)
    {
        if (Count == _prims.Length) Array.Resize(ref _prims, _prims.Length * 2);
        _prims[Count++] = p;
    }

    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color c, int texture)
    {
        // uvMin is the bottom-left texture coordinate (v grows downwards in textures).
        Add(new UiPrim
        {
            Kind = UiPrimKind.Quad, TextureId = texture,
            P0 = min, P1 = new(min.X, max.Y), P2 = max, P3 = new(max.X, min.Y),
            Uv0 = uvMin, Uv1 = new(uvMin.X, uvMax.Y), Uv2 = uvMax, Uv3 = new(uvMax.X, uvMin.Y),
            C0 = c, C1 = c, C2 = c, C3 = c,
        });
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, Color col, int texture) =>
        Add(new UiPrim
        {
            Kind = UiPrimKind.Quad, TextureId = texture,
            P0 = a, P1 = b, P2 = c, P3 = c, Uv0 = ua, Uv1 = ub, Uv2 = uc, Uv3 = uc,
            C0 = col, C1 = col, C2 = col, C3 = col,
        });
}

/// <summary>Something a canvas draws: a rectangle-bound picture with a colour. Hit by the pointer when a raycast target.</summary>
public abstract class Graphic : Component, IRectChangeListener
{
    Color _color = Color.White;
    int _dirty, _built = -1, _builtRect = -1;
    internal readonly UiMesh Mesh = new();
    internal List<MeshEffect>? Effects;
    internal Color Tint = Color.White;

    public Color Color { get => _color; set { if (_color == value) return; _color = value; OnColorChanged(); SetVerticesDirty(); } }

    /// <summary>Changes only the alpha of <see cref="Color"/>.</summary>
    public float Alpha { get => _color.A; set => Color = _color.WithAlpha(value); }

    /// <summary>Takes part in pointer hit tests.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Counts geometry rebuilds (for tests of caching).</summary>
    public int MeshBuildCount { get; private set; }

    public void SetVerticesDirty() => _dirty++;
    public void SetLayoutDirty() => UiSystem.MarkLayoutDirty(RectTransform);

    /// <summary>The local geometry, rebuilt if anything changed since the last call.</summary>
    public UiMesh GetMesh()
    {
        var rv = RectTransform.RectVersion;
        if (_built == _dirty && _builtRect == rv && !NeedsRebuild()) return Mesh;
        _built = _dirty; _builtRect = rv;
        Mesh.Clear();
        Populate(Mesh);
        if (Effects != null)
            for (int i = 0; i < Effects.Count; i++)
                if (Effects[i].IsActiveAndEnabled) Effects[i].ModifyMesh(Mesh);
        MeshBuildCount++;
        return Mesh;
    }

    /// <summary>
    /// Sizes the geometry for <paramref name="pieces"/> pieces of the graphic's own (a label's glyphs) and the copies
    /// its effects add, enabled yet or not: a pooled text sized as it is made builds its longer texts in place.
    /// </summary>
    public void ReserveMesh(int pieces)
    {
        var effects = new List<MeshEffect>();
        Owner.GetComponents(effects);
        foreach (var effect in effects) pieces = effect.PiecesFrom(pieces);
        Mesh.Reserve(pieces);
    }

    /// <summary>Extra change checks of a subclass (a label's text, say).</summary>
    protected virtual bool NeedsRebuild() => false;

    protected abstract void Populate(UiMesh mesh);

    /// <summary>Whether a local point counts as a hit (beyond being inside the rect).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 local) => true;

    protected internal override void OnCreate()
    {
        if (Transform is not Engine.UI.RectTransform)
            throw new InvalidOperationException($"{GetType().Name} on '{Owner.Name}' needs a UI object (make it with UiObject.Create).");
    }

    protected internal override void OnEnable()
    {
        RectTransform.AddListener(this);
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected internal override void OnDisable()
    {
        RectTransform.RemoveListener(this);
        SetLayoutDirty();
    }

    void IRectChangeListener.OnRectChanged(RectTransform rect) => OnRectChanged();
    protected virtual void OnRectChanged() { }
    protected virtual void OnColorChanged() { }

    /// <summary>The colour each vertex gets before effects: the graphic colour times a control's tint.</summary>
    protected Color VertexColor => _color * Tint;

    internal void SetTint(Color tint)
    {
        if (Tint == tint) return;
        Tint = tint;
        SetVerticesDirty();
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a plain colour over the rect: simple, nine-slice, or filled (bars, radial timers).</summary>
public sealed class Image : Graphic, ILayoutElement
{
    Sprite? _sprite, _override;
    ImageType _type;
    FillMethod _fillMethod = FillMethod.Horizontal;
    float _fillAmount = 1f;
    int _fillOrigin;
    bool _clockwise = true, _preserveAspect, _fillCenter = true;
    float _pixelsPerUnit = 1f;

    public Sprite? Sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; Changed(); } }
    /// <summary>Shown instead of <see cref="Sprite"/> while set (state skins, selections).</summary>
    public Sprite? OverrideSprite { get => _override; set { if (_override == value) return; _override = value; Changed(); } }
    public Sprite? ActiveSprite => _override ?? _sprite;
    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public float FillAmount { get => _fillAmount; set { var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (v == _fillAmount) return; _fillAmount = v; SetVerticesDirty(); } }
    /// <summary>Where a fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => _clockwise; set { _clockwise = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    /// <summary>Nine-slice borders are divided by this (2 halves the border thickness).</summary>
    public float PixelsPerUnitMultiplier { get => _pixelsPerUnit; set { _pixelsPerUnit = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    void Changed() { SetVerticesDirty(); SetLayoutDirty(); }

    /// <summary>Sizes the rect to the sprite's pixel size (anchors collapsed to their minimum).</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = s.Size;
    }

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.PreferredWidth => ActiveSprite?.Size.X ?? 0;
    float ILayoutElement.PreferredHeight => ActiveSprite?.Size.Y ?? 0;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }

    protected override void Populate(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        var s = ActiveSprite;
        var col = VertexColor;
        int tex = s?.Texture.Id ?? 0;
        if (s != null && _preserveAspect && _type != ImageType.Sliced) r = FitAspect(r, s.Size);
        Vector2 uvMin = s?.Uv(0, 0) ?? Vector2.Zero, uvMax = s?.Uv(1, 1) ?? Vector2.One;
        switch (_type)
        {
            case ImageType.Sliced when s != null && s.HasBorder:
                Sliced(mesh, r, s, col);
                break;
            case ImageType.Filled:
                Filled(mesh, r, uvMin, uvMax, col, tex);
                break;
            default:
                mesh.AddQuad(r.Min, r.Max, uvMin, uvMax, col, tex);
                break;
        }
    }

    static Rect FitAspect(Rect r, Vector2 size)
    {
        if (size.X <= 0 || size.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = size.X / size.Y;
        if (r.Width / r.Height > aspect) { var w = r.Height * aspect; return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    void Sliced(UiMesh mesh, Rect r, Sprite s, Color col)
    {
        var b = s.Border / _pixelsPerUnit; // left, bottom, right, top in UI units
        // Shrink borders evenly when the rect is smaller than they are.
        float sx = b.X + b.Z > r.Width && b.X + b.Z > 0 ? r.Width / (b.X + b.Z) : 1f;
        float sy = b.Y + b.W > r.Height && b.Y + b.W > 0 ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X * sx, r.XMax - b.Z * sx, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y * sy, r.YMax - b.W * sy, r.YMax };
        var ps = s.PixelRect;
        Span<float> fx = stackalloc float[] { 0, s.Border.X / ps.Width, 1 - s.Border.Z / ps.Width, 1 };
        Span<float> fy = stackalloc float[] { 0, s.Border.Y / ps.Height, 1 - s.Border.W / ps.Height, 1 };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), s.Uv(fx[x], fy[y]), s.Uv(fx[x + 1], fy[y + 1]), col, s.Texture.Id);
            }
    }

    void Filled(UiMesh mesh, Rect r, Vector2 uvMin, Vector2 uvMax, Color col, int tex)
    {
        var f = _fillAmount;
        if (f <= 0f) return;
        if (_fillMethod == FillMethod.Horizontal || _fillMethod == FillMethod.Vertical)
        {
            bool h = _fillMethod == FillMethod.Horizontal;
            bool fromEnd = _fillOrigin == 1;
            float t0 = fromEnd ? 1 - f : 0, t1 = fromEnd ? 1 : f;
            var min = h ? new Vector2(r.X + r.Width * t0, r.Y) : new Vector2(r.X, r.Y + r.Height * t0);
            var max = h ? new Vector2(r.X + r.Width * t1, r.YMax) : new Vector2(r.XMax, r.Y + r.Height * t1);
            var u0 = h ? new Vector2(Lerp(uvMin.X, uvMax.X, t0), uvMin.Y) : new Vector2(uvMin.X, Lerp(uvMin.Y, uvMax.Y, t0));
            var u1 = h ? new Vector2(Lerp(uvMin.X, uvMax.X, t1), uvMax.Y) : new Vector2(uvMax.X, Lerp(uvMin.Y, uvMax.Y, t1));
            mesh.AddQuad(min, max, u0, u1, col, tex);
            return;
        }
        // Radial: a fan from the centre along the rect's edge, corners included so the edge stays straight.
        float start = (_fillOrigin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f * (_clockwise ? -1f : 1f);
        var c = r.Center;
        Vector2 UvAt(Vector2 p) => new(Lerp(uvMin.X, uvMax.X, (p.X - r.X) / MathF.Max(r.Width, 1e-6f)), Lerp(uvMin.Y, uvMax.Y, (p.Y - r.Y) / MathF.Max(r.Height, 1e-6f)));
        Vector2 EdgeAt(float deg)
        {
            var a = deg * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
            var k = MathF.Max(MathF.Abs(d.X) / MathF.Max(hw, 1e-6f), MathF.Abs(d.Y) / MathF.Max(hh, 1e-6f));
            return c + d / MathF.Max(k, 1e-6f);
        }
        var cornerAngles = (stackalloc float[4]);
        var ca = MathF.Atan2(r.Height, r.Width) * 180f / MathF.PI;
        cornerAngles[0] = ca; cornerAngles[1] = 180 - ca; cornerAngles[2] = 180 + ca; cornerAngles[3] = 360 - ca;
        const float step = 15f;
        float done = 0, total = MathF.Abs(sweep), dir = MathF.Sign(sweep);
        var prev = EdgeAt(start);
        while (done < total - 1e-4f)
        {
            var next = MathF.Min(total, done + step);
            // Stop at a corner inside this step.
            for (int i = 0; i < 4; i++)
            {
                var rel = ((cornerAngles[i] - start) * dir % 360f + 360f) % 360f;
                if (rel > done + 1e-3f && rel < next) next = rel;
            }
            var p = EdgeAt(start + dir * next);
            mesh.AddTriangle(c, prev, p, UvAt(c), UvAt(prev), UvAt(p), col, tex);
            prev = p;
            done = next;
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
