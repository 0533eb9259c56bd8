using System.Numerics;
using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws the canvases over the 3D scene from the UI draw list: textured quads through rlgl (sprites, nine-slices,
/// fills, inline icons), glyphs from one font atlas per pixel size (loaded on first use with the font's glyph
/// set), scissor rectangles for masks. Nothing is allocated per frame once every texture and size is loaded.
/// A new size is rasterised on a worker while the nearest loaded size stands in: a window that scales in asks
/// for a new size every frame, and rasterising a large one takes ~10 ms.
/// </summary>
public sealed unsafe class UiOverlay : IOverlay, ICameraOverlay, IDisposable
{
    readonly UiDrawList _list = new();
    int _builtFrame = -1;
    readonly Dictionary<int, (RL.Texture2D texture, int version)> _textures = new();
    readonly Dictionary<(FontFace face, int size), FontAtlas> _fonts = new();
    readonly Dictionary<FontFace, byte[]> _fontFiles = new();
    readonly bool _background;
    RasterJob? _job; // at most one size rasterises at a time; sizes asked for meanwhile wait for a later frame
    uint _white;
    int _clip = -1;

    sealed class FontAtlas
    {
        public RL.Font Font;
        public readonly Dictionary<int, int> Index = new();
        public int Ascent;
        public int Fallback;
        public bool IsFull;
    }

    /// <summary>Glyphs rasterised off the main thread; only the texture upload needs the GL thread.</summary>
    sealed class RasterJob
    {
        public required FontFace Face;
        public required int Size, Raster, Count;
        public required Task<(nint glyphs, nint recs, RL.Image atlas)> Work;
    }

    /// <param name="backgroundFonts">
    /// Rasterise new font sizes on a worker. Off for runs that must draw the same every time (a frame budget, a
    /// screenshot): there every size is ready the frame it is first asked for.
    /// </param>
    public UiOverlay(bool backgroundFonts = true) => _background = backgroundFonts;

    /// <summary>Pixel sizes outside this range are clamped (tiny or huge atlases are useless).</summary>
    public const int MinPixelSize = 6, MaxPixelSize = 160;

    bool Build()
    {
        var ui = UiSystem.Existing;
        if (ui == null) return false;
        if (_builtFrame != Engine.Hosting.Time.FrameCount || _builtFrame < 0)
        {
            _list.Build(ui);
            _builtFrame = Engine.Hosting.Time.FrameCount;
        }
        if (_list.Count == 0) return false;
        if (_white == 0) _white = RL.Rlgl.GetTextureIdDefault();
        return true;
    }

    /// <summary>Overlay canvases, over everything the cameras drew.</summary>
    public void Draw()
    {
        if (!Build()) return;
        Begin(false);
        var segments = _list.Segments;
        for (int s = 0; s < segments.Length; s++)
            if (segments[s].Mode == CanvasRenderMode.ScreenSpaceOverlay) DrawSegment(segments[s], false);
        End();
        _builtFrame = -1; // the next frame builds again
    }

    /// <summary>World canvases (tested against the camera's depth) and camera canvases, right after their camera.</summary>
    public void DrawAfterCamera(Engine.Rendering.Camera camera, Engine.Rendering.RenderView view)
    {
        if (!Build()) return;
        var segments = _list.Segments;
        bool any = false;
        for (int s = 0; s < segments.Length; s++)
            if (segments[s].Mode != CanvasRenderMode.ScreenSpaceOverlay && ReferenceEquals(segments[s].Camera, camera)) { any = true; break; }
        if (!any) return;
        for (int pass = 0; pass < 2; pass++)
        {
            // World canvases first (hidden by the scene), then the flat camera canvases over them.
            bool world = pass == 0;
            Begin(world);
            for (int s = 0; s < segments.Length; s++)
            {
                ref readonly var seg = ref segments[s];
                if (!ReferenceEquals(seg.Camera, camera)) continue;
                if (world ? seg.Mode == CanvasRenderMode.WorldSpace : seg.Mode == CanvasRenderMode.ScreenSpaceCamera) DrawSegment(seg, world);
            }
            End();
        }
    }

    void Begin(bool depth)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        if (depth) { RL.Rlgl.EnableDepthTest(); RL.Rlgl.DisableDepthMask(); }
        else RL.Rlgl.DisableDepthTest();
        _clip = -1;
    }

    void End()
    {
        SetClip(-1);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
    }

    void DrawSegment(in UiSegment seg, bool depth)
    {
        var prims = _list.Prims;
        for (int i = seg.Start; i < seg.Start + seg.Count; i++)
        {
            SetClip(_list.ClipOf(i));
            ref readonly var p = ref prims[i];
            _z = depth ? _list.DepthOf(i) : new Vector4(float.NaN);
            if (p.Kind == UiPrimKind.Quad) DrawQuad(in p);
            else DrawGlyph(in p);
        }
    }

    // Depth of the piece being drawn (NaN: flat, drawn on top).
    Vector4 _z;

    void SetClip(int clip)
    {
        if (clip == _clip) return;
        if (_clip >= 0) RL.Raylib.EndScissorMode();
        _clip = clip;
        if (clip < 0) return;
        var r = _list.GetClip(clip);
        RL.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    uint TextureFor(int id)
    {
        if (id == 0) return _white;
        if (id < 0)
        {
            // A camera's render texture: shown once a camera has drawn into it.
            var rt = Engine.Rendering.RenderTexture.Find(id);
            return rt != null && RaylibRenderer.Active != null && RaylibRenderer.Active.TryGetTexture(rt, out var gpu) ? gpu.Id : _white;
        }
        var tex = UiTexture.Get(id);
        if (tex == null) return _white;
        if (_textures.TryGetValue(id, out var e))
        {
            if (e.version == tex.Version) return e.texture.Id;
            fixed (byte* p = tex.Pixels) RL.Raylib.UpdateTexture(e.texture, p);
            _textures[id] = (e.texture, tex.Version);
            return e.texture.Id;
        }
        RL.Texture2D t;
        fixed (byte* p = tex.Pixels)
        {
            var img = new RL.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            t = RL.Raylib.LoadTextureFromImage(img);
        }
        RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Bilinear);
        _textures[id] = (t, tex.Version);
        return t.Id;
    }

    static void Vertex(Vector2 pos, Vector2 uv, Engine.Rendering.Color c, float z)
    {
        RL.Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        RL.Rlgl.TexCoord2f(uv.X, uv.Y);
        // The 2D projection maps z 0..-1 to depth 0..1, so a world piece lands at its scene depth.
        if (float.IsNaN(z)) RL.Rlgl.Vertex2f(pos.X, pos.Y);
        else RL.Rlgl.Vertex3f(pos.X, pos.Y, -z);
    }

    void DrawQuad(in UiPrim p)
    {
        var tex = TextureFor(p.TextureId);
        RL.Rlgl.CheckRenderBatchLimit(4);
        RL.Rlgl.SetTexture(tex);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        // Top-left, bottom-left, bottom-right, top-right, as raylib's own quads.
        Vertex(p.P1, p.Uv1, p.C1, _z.Y);
        Vertex(p.P0, p.Uv0, p.C0, _z.X);
        Vertex(p.P3, p.Uv3, p.C3, _z.W);
        Vertex(p.P2, p.Uv2, p.C2, _z.Z);
        RL.Rlgl.End();
    }

    void DrawGlyph(in UiPrim p)
    {
        var scale = p.P1.Length();
        if (scale <= 0 || p.Size <= 0) return;
        var atlas = Atlas(p.Font ?? FontFace.Default, (int)MathF.Round(p.Size * scale));
        if (atlas == null) return;
        if (!atlas.Index.TryGetValue(p.Codepoint, out var index))
        {
            var face = p.Font ?? FontFace.Default;
            // The first atlas of a size is the small set; a character beyond it brings in the whole set, once.
            if (!atlas.IsFull && face.HasGlyph(p.Codepoint)) atlas = Atlas(face, (int)MathF.Round(p.Size * scale), full: true);
            if (atlas == null) return;
            if (!atlas.Index.TryGetValue(p.Codepoint, out index)) index = atlas.Fallback;
        }
        var font = atlas.Font;
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        float k = p.Size / font.BaseSize; // UI units per atlas pixel
        int pad = font.GlyphPadding;
        float x0 = (glyph.OffsetX - pad) * k, y0 = (glyph.OffsetY - pad - atlas.Ascent) * k;
        float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
        float tw = font.Texture.Width, th = font.Texture.Height;
        var uv0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
        var uv1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
        var right = p.P1; var down = p.P2;
        int copies = p.Bold ? 2 : 1;
        for (int c = 0; c < copies; c++)
        {
            var o = p.P0 + right * (x0 + c * p.Size * 0.04f) + down * y0;
            var tl = o; var tr = o + right * w; var bl = o + down * h; var br = bl + right * w;
            RL.Rlgl.CheckRenderBatchLimit(4);
            RL.Rlgl.SetTexture(font.Texture.Id);
            RL.Rlgl.Begin(RL.DrawMode.Quads);
            Vertex(tl, uv0, p.C1, _z.X);
            Vertex(bl, new Vector2(uv0.X, uv1.Y), p.C0, _z.X);
            Vertex(br, uv1, p.C3, _z.X);
            Vertex(tr, new Vector2(uv1.X, uv0.Y), p.C2, _z.X);
            RL.Rlgl.End();
        }
    }

    FontAtlas? Atlas(FontFace face, int size, bool full = false)
    {
        size = Math.Clamp(size, MinPixelSize, MaxPixelSize);
        if (_fonts.TryGetValue((face, size), out var a) && (a == null || a.IsFull || !full)) return a;
        if (face.FilePath == null) { _fonts[(face, size)] = null!; return null; }
        if (a == null && !full && _background)
        {
            var standIn = Nearest(face, size);
            if (standIn != null)
            {
                if (TryFinishJob(out var done) && done.face == face && done.size == size) return _fonts[(face, size)];
                if (_job == null) StartJob(face, size);
                return standIn;
            }
        }
        if (a != null)
        {
            // Glyphs already batched this frame still point at the old texture.
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.UnloadFont(a.Font);
        }
        var set = full ? face.GlyphSet : face.FirstGlyphSet;
        // Drawing scales by the atlas's own size, so a tiny size may be rasterised a little larger.
        var raster = face.AtlasPixelSize(size, set, MaxPixelSize);
        var font = RL.Raylib.LoadFontEx(face.FilePath, raster, set, set.Length);
        return Keep(face, size, font, full || set.Length == face.GlyphSet.Length);
    }

    FontAtlas Keep(FontFace face, int size, RL.Font font, bool full)
    {
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        var a = new FontAtlas { Font = font, IsFull = full };
        for (int i = 0; i < font.GlyphCount; i++) a.Index[font.Glyphs[i].Value] = i;
        a.Fallback = a.Index.TryGetValue('?', out var q) ? q : 0;
        // The rasteriser places glyph tops below the line top by the truncated ascent.
        a.Ascent = (int)(face.Ascender * (font.BaseSize / (float)(face.Ascender - face.Descender)));
        _fonts[(face, size)] = a;
        return a;
    }

    // The loaded size of a face closest to a size, larger ones first (shrinking blurs less than enlarging).
    FontAtlas? Nearest(FontFace face, int size)
    {
        FontAtlas? best = null;
        int bestCost = int.MaxValue;
        foreach (var ((f, s), atlas) in _fonts)
        {
            if (f != face || atlas == null) continue;
            int cost = s >= size ? s - size : 2 * (size - s);
            if (cost < bestCost) { bestCost = cost; best = atlas; }
        }
        return best;
    }

    void StartJob(FontFace face, int size)
    {
        if (!_fontFiles.TryGetValue(face, out var file))
        {
            var bytes = File.ReadAllBytes(face.FilePath!);
            file = GC.AllocateArray<byte>(bytes.Length, pinned: true);
            bytes.CopyTo(file, 0);
            _fontFiles[face] = file;
        }
        var set = face.FirstGlyphSet;
        int raster = face.AtlasPixelSize(size, set, MaxPixelSize);
        _job = new RasterJob
        {
            Face = face, Size = size, Raster = raster, Count = set.Length,
            Work = Task.Run(() => Rasterise(file, raster, set)),
        };
    }

    // What LoadFontEx does short of the texture: the glyph bitmaps and their packed atlas image.
    static (nint glyphs, nint recs, RL.Image atlas) Rasterise(byte[] file, int raster, int[] set)
    {
        fixed (byte* data = file)
        fixed (int* codepoints = set)
        {
            var glyphs = RL.Raylib.LoadFontData(data, file.Length, raster, codepoints, set.Length, RL.FontType.Default);
            if (glyphs == null) return (0, 0, default);
            RL.Rectangle* recs = null;
            var atlas = RL.Raylib.GenImageFontAtlas(glyphs, &recs, set.Length, raster, GlyphPadding, 0);
            return ((nint)glyphs, (nint)recs, atlas);
        }
    }

    // raylib's padding around each glyph of a TTF atlas.
    const int GlyphPadding = 4;

    bool TryFinishJob(out (FontFace face, int size) done)
    {
        done = default;
        var job = _job;
        if (job == null || !job.Work.IsCompleted) return false;
        _job = null;
        var (glyphs, recs, atlas) = job.Work.Result;
        if (glyphs == 0) { _fonts[(job.Face, job.Size)] = null!; return false; }
        var font = new RL.Font
        {
            BaseSize = job.Raster, GlyphCount = job.Count, GlyphPadding = GlyphPadding,
            Texture = RL.Raylib.LoadTextureFromImage(atlas),
            Recs = (RL.Rectangle*)recs, Glyphs = (RL.GlyphInfo*)glyphs,
        };
        RL.Raylib.UnloadImage(atlas);
        Keep(job.Face, job.Size, font, job.Count == job.Face.GlyphSet.Length);
        done = (job.Face, job.Size);
        return true;
    }

    public void Dispose()
    {
        foreach (var (t, _) in _textures.Values) RL.Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var a in _fonts.Values) if (a != null) RL.Raylib.UnloadFont(a.Font);
        _fonts.Clear();
        if (_job is { } job && job.Work.Wait(TimeSpan.FromSeconds(5)) && job.Work.Result.glyphs != 0)
        {
            var (glyphs, recs, atlas) = job.Work.Result;
            RL.Raylib.UnloadFontData((RL.GlyphInfo*)glyphs, job.Count);
            RL.Raylib.MemFree((void*)recs);
            RL.Raylib.UnloadImage(atlas);
        }
        _job = null;
    }
}
