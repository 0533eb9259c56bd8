using System.Numerics;
using Engine.UI;
using RL = Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Draws the canvases over the 3D scene from the UI draw list: textured quads through rlgl (sprites, nine-slices,
/// fills, inline icons), glyphs from one font atlas per pixel size (loaded on first use with the font's glyph
/// set), scissor rectangles for masks. Nothing is allocated per frame once every texture and size is loaded.
/// </summary>
public sealed unsafe class UiOverlay : IOverlay, IDisposable
{
    readonly UiDrawList _list = new();
    readonly Dictionary<int, (RL.Texture2D texture, int version)> _textures = new();
    readonly Dictionary<(FontFace face, int size), FontAtlas> _fonts = new();
    uint _white;
    int _clip = -1;

    sealed class FontAtlas
    {
        public RL.Font Font;
        public readonly Dictionary<int, int> Index = new();
        public int Ascent;
        public int Fallback;
    }

    /// <summary>Pixel sizes outside this range are clamped (tiny or huge atlases are useless).</summary>
    public const int MinPixelSize = 6, MaxPixelSize = 160;

    public void Draw()
    {
        var ui = UiSystem.Existing;
        if (ui == null) return;
        _list.Build(ui);
        if (_list.Count == 0) return;
        if (_white == 0) _white = RL.Rlgl.GetTextureIdDefault();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        _clip = -1;
        var prims = _list.Prims;
        for (int i = 0; i < prims.Length; i++)
        {
            SetClip(_list.ClipOf(i));
            ref readonly var p = ref prims[i];
            if (p.Kind == UiPrimKind.Quad) DrawQuad(in p);
            else DrawGlyph(in p);
        }
        SetClip(-1);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthTest();
    }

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

    static void Vertex(Vector2 pos, Vector2 uv, Engine.Rendering.Color c)
    {
        RL.Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        RL.Rlgl.TexCoord2f(uv.X, uv.Y);
        RL.Rlgl.Vertex2f(pos.X, pos.Y);
    }

    void DrawQuad(in UiPrim p)
    {
        var tex = TextureFor(p.TextureId);
        RL.Rlgl.CheckRenderBatchLimit(4);
        RL.Rlgl.SetTexture(tex);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        // Top-left, bottom-left, bottom-right, top-right, as raylib's own quads.
        Vertex(p.P1, p.Uv1, p.C1);
        Vertex(p.P0, p.Uv0, p.C0);
        Vertex(p.P3, p.Uv3, p.C3);
        Vertex(p.P2, p.Uv2, p.C2);
        RL.Rlgl.End();
    }

    void DrawGlyph(in UiPrim p)
    {
        var scale = p.P1.Length();
        if (scale <= 0 || p.Size <= 0) return;
        var atlas = Atlas(p.Font ?? FontFace.Default, (int)MathF.Round(p.Size * scale));
        if (atlas == null) return;
        if (!atlas.Index.TryGetValue(p.Codepoint, out var index)) index = atlas.Fallback;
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
            Vertex(tl, uv0, p.C1);
            Vertex(bl, new Vector2(uv0.X, uv1.Y), p.C0);
            Vertex(br, uv1, p.C3);
            Vertex(tr, new Vector2(uv1.X, uv0.Y), p.C2);
            RL.Rlgl.End();
        }
    }

    FontAtlas? Atlas(FontFace face, int size)
    {
        size = Math.Clamp(size, MinPixelSize, MaxPixelSize);
        if (_fonts.TryGetValue((face, size), out var a)) return a;
        if (face.FilePath == null) { _fonts[(face, size)] = null!; return null; }
        var set = face.GlyphSet;
        var font = RL.Raylib.LoadFontEx(face.FilePath, size, set, set.Length);
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        a = new FontAtlas { Font = font };
        for (int i = 0; i < font.GlyphCount; i++) a.Index[font.Glyphs[i].Value] = i;
        a.Fallback = a.Index.TryGetValue('?', out var q) ? q : 0;
        // The rasteriser places glyph tops below the line top by the truncated ascent.
        a.Ascent = (int)(face.Ascender * (size / (float)(face.Ascender - face.Descender)));
        _fonts[(face, size)] = a;
        return a;
    }

    public void Dispose()
    {
        foreach (var (t, _) in _textures.Values) RL.Raylib.UnloadTexture(t);
        _textures.Clear();
        foreach (var a in _fonts.Values) if (a != null) RL.Raylib.UnloadFont(a.Font);
        _fonts.Clear();
    }
}
