using System.Buffers.Binary;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// Metrics of a TrueType font read straight from its tables (head, hhea, maxp, hmtx, loca, glyf, cmap), so text
/// widths, wrapping and glyph boxes work with no window. Sizes follow the rasteriser the window host uses: a font
/// of size N maps ascender minus descender to N pixels.
/// </summary>
public sealed class FontFace
{
    readonly ushort[] _bmp = new ushort[65536];
    readonly Dictionary<int, ushort> _astral = new();
    ushort[] _advance = Array.Empty<ushort>();
    short[] _bounds = Array.Empty<short>(); // xMin, yMin, xMax, yMax per glyph
    bool[] _empty = Array.Empty<bool>();
    int[]? _glyphSet;

    FontFace(string name, string? path) { Name = name; FilePath = path; }

    public string Name { get; }
    /// <summary>The TTF file, for hosts that rasterise it; null for the built-in fallback.</summary>
    public string? FilePath { get; }
    public int UnitsPerEm { get; private set; } = 1000;
    public int Ascender { get; private set; } = 800;
    public int Descender { get; private set; } = -200;
    public int LineGap { get; private set; }
    public int GlyphCount => _advance.Length;
    public bool IsFallback => FilePath == null;

    /// <summary>Font units to pixels at a size.</summary>
    public float Scale(float size) => size / Math.Max(1, Ascender - Descender);
    public float AscentAt(float size) => Ascender * Scale(size);
    public float DescentAt(float size) => Descender * Scale(size);
    public float LineHeightAt(float size) => (Ascender - Descender + LineGap) * Scale(size);

    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 65536) return _bmp[codepoint];
        return _astral.TryGetValue(codepoint, out var g) ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance of a character at a size; missing characters use the missing-glyph box.</summary>
    public float Advance(int codepoint, float size)
    {
        if (_advance.Length == 0) return size * 0.55f;
        var g = GlyphIndex(codepoint);
        return _advance[Math.Min(g, _advance.Length - 1)] * Scale(size);
    }

    /// <summary>Ink box of a character relative to the pen on the baseline, y up, in pixels at a size; empty for blanks.</summary>
    public Rect GlyphBounds(int codepoint, float size)
    {
        var g = GlyphIndex(codepoint);
        if (_bounds.Length == 0) return new Rect(0, 0, size * 0.5f, size * 0.7f);
        if (g >= _empty.Length || _empty[g]) return default;
        var s = Scale(size);
        int i = g * 4;
        return new Rect(_bounds[i] * s, _bounds[i + 1] * s, (_bounds[i + 2] - _bounds[i]) * s, (_bounds[i + 3] - _bounds[i + 1]) * s);
    }

    /// <summary>Rows of the rasteriser's bitmap of a character at a pixel size: its ink box, rounded outwards.</summary>
    public int RasterHeight(int codepoint, int size)
    {
        var g = GlyphIndex(codepoint);
        if (_bounds.Length == 0 || g >= _empty.Length || _empty[g]) return 0;
        var s = Scale(size);
        int i = g * 4;
        return (int)MathF.Ceiling(-_bounds[i + 1] * s) - (int)MathF.Floor(-_bounds[i + 3] * s);
    }

    /// <summary>
    /// The pixel size to rasterise an atlas of <paramref name="size"/> at: the size itself, or the next one up at
    /// which every character of <paramref name="set"/> fits in that many rows. At the smallest sizes an accented
    /// letter with a descender (ý) overhangs its row, which the rasteriser reports and packs into its neighbours.
    /// </summary>
    public int AtlasPixelSize(int size, int[] set, int maxSize)
    {
        ArgumentNullException.ThrowIfNull(set);
        for (; size < maxSize; size++)
        {
            bool fits = true;
            for (int i = 0; i < set.Length && fits; i++) fits = RasterHeight(set[i], size) <= size;
            if (fits) break;
        }
        return size;
    }

    /// <summary>
    /// Every character a size's atlas can hold: Latin with its supplements, Greek, Cyrillic and common
    /// punctuation, as far as the font has them.
    /// </summary>
    public int[] GlyphSet => _glyphSet ??= Collect(full: true);

    /// <summary>
    /// The smaller set a size's first atlas holds: Latin-1 and the punctuation and symbols the game's texts use.
    /// A character outside it makes the host build that size again with <see cref="GlyphSet"/>, once.
    /// </summary>
    public int[] FirstGlyphSet => _firstGlyphSet ??= Collect(full: false);

    int[]? _firstGlyphSet;

    int[] Collect(bool full)
    {
        var set = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) if (c == 32 || HasGlyph(c) || IsFallback) set.Add(c); }
        Range(32, 126);
        if (full) { Range(160, 383); Range(0x391, 0x3C9); Range(0x400, 0x45F); }
        else Range(160, 255);
        Range(0x2010, 0x2027); Range(0x2030, 0x203A); Range(0x20AC, 0x20AC); Range(0x2116, 0x2122);
        Range(0x2190, 0x2193); Range(0x2605, 0x2606); Range(0x2713, 0x2717); Range(0x221E, 0x221E);
        return set.ToArray();
    }

    // ---- loading ----

    // The shipped font is loaded once for the process; a run may put another in its place.
    static FontFace? _builtin;

    sealed class Slot
    {
        public FontFace? Default;
    }

    static readonly LoopLocal<Slot> Local = new(static _ => new Slot());

    /// <summary>The game's font (content/fonts/DejaVuSans.ttf); a fixed-width stand-in with a logged error if it is missing.</summary>
    public static FontFace Default
    {
        get => (EngineLoop.HasCurrent ? Local.Value.Default : null) ?? (_builtin ??= LoadDefault());
        set => Local.Value.Default = value;
    }

    public const string DefaultFileName = "DejaVuSans.ttf";

    static FontFace LoadDefault()
    {
        foreach (var path in CandidatePaths())
            if (File.Exists(path)) return Load(path);
        EngineLog.Error($"Font '{DefaultFileName}' not found under content/fonts; text metrics use a fixed-width stand-in.");
        return CreateFallback();
    }

    static IEnumerable<string> CandidatePaths()
    {
        yield return Path.Combine(Application.ContentPath, "fonts", DefaultFileName);
        yield return Path.Combine(AppContext.BaseDirectory, "content", "fonts", DefaultFileName);
        // Running from a source tree (tools, tests started from the repository).
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            yield return Path.Combine(dir.FullName, "content", "fonts", DefaultFileName);
    }

    public static FontFace CreateFallback() => new("Fallback", null);

    public static FontFace Load(string path)
    {
        var data = File.ReadAllBytes(path);
        var face = new FontFace(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path));
        try { face.Parse(data); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"Font '{path}' is not a readable TrueType file.", e);
        }
        return face;
    }

    void Parse(ReadOnlySpan<byte> d)
    {
        int numTables = U16(d, 4);
        int head = -1, hhea = -1, maxp = -1, hmtx = -1, loca = -1, glyf = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            var tag = d.Slice(rec, 4);
            int off = (int)U32(d, rec + 8);
            if (tag.SequenceEqual("head"u8)) head = off;
            else if (tag.SequenceEqual("hhea"u8)) hhea = off;
            else if (tag.SequenceEqual("maxp"u8)) maxp = off;
            else if (tag.SequenceEqual("hmtx"u8)) hmtx = off;
            else if (tag.SequenceEqual("loca"u8)) loca = off;
            else if (tag.SequenceEqual("glyf"u8)) glyf = off;
            else if (tag.SequenceEqual("cmap"u8)) cmap = off;
        }
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException($"Font '{Name}' lacks a required table (head, hhea, maxp, hmtx, cmap).");
        UnitsPerEm = U16(d, head + 18);
        int locFormat = S16(d, head + 50);
        Ascender = S16(d, hhea + 4);
        Descender = S16(d, hhea + 6);
        LineGap = S16(d, hhea + 8);
        int numHMetrics = U16(d, hhea + 34);
        int numGlyphs = U16(d, maxp + 4);

        _advance = new ushort[numGlyphs];
        ushort last = 0;
        for (int g = 0; g < numGlyphs; g++)
        {
            if (g < numHMetrics) last = (ushort)U16(d, hmtx + g * 4);
            _advance[g] = last;
        }

        _bounds = new short[numGlyphs * 4];
        _empty = new bool[numGlyphs];
        for (int g = 0; g < numGlyphs; g++)
        {
            if (loca < 0 || glyf < 0) { _empty[g] = true; continue; }
            long a = locFormat == 0 ? U16(d, loca + g * 2) * 2L : U32(d, loca + g * 4);
            long b = locFormat == 0 ? U16(d, loca + g * 2 + 2) * 2L : U32(d, loca + g * 4 + 4);
            if (b <= a) { _empty[g] = true; continue; }
            int o = glyf + (int)a;
            for (int k = 0; k < 4; k++) _bounds[g * 4 + k] = (short)S16(d, o + 2 + k * 2);
        }

        ParseCmap(d, cmap);
    }

    void ParseCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int n = U16(d, cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && best12 < 0) best12 = sub;
            if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best4 >= 0) ParseFormat4(d, best4);
        if (best12 >= 0) ParseFormat12(d, best12);
        if (best4 < 0 && best12 < 0) throw new InvalidDataException($"Font '{Name}' has no Unicode character map.");
    }

    void ParseFormat4(ReadOnlySpan<byte> d, int t)
    {
        int segs = U16(d, t + 6) / 2;
        int ends = t + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2), rangeOff = U16(d, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + s * 2 + rangeOff + (c - start) * 2;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g < _advance.Length) _bmp[c] = (ushort)g;
            }
        }
    }

    void ParseFormat12(ReadOnlySpan<byte> d, int t)
    {
        long groups = U32(d, t + 12);
        for (long i = 0; i < groups; i++)
        {
            int o = t + 16 + (int)i * 12;
            long start = U32(d, o), end = U32(d, o + 4), g0 = U32(d, o + 8);
            for (long c = start; c <= end && c <= 0x10FFFF; c++)
            {
                var g = g0 + (c - start);
                if (g >= _advance.Length) continue;
                if (c < 65536) _bmp[c] = (ushort)g; else _astral[(int)c] = (ushort)g;
            }
        }
    }

    static int U16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(o, 2));
    static int S16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(o, 2));
    static uint U32(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(o, 4));
}
