using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A laid-out character or inline picture: where it sits, its box and the colour of each corner.</summary>
public struct CharacterInfo
{
    public int Codepoint;
    /// <summary>Index of the character in the source text (tags included).</summary>
    public int Source;
    /// <summary>Has ink: false for spaces and line breaks.</summary>
    public bool IsVisible;
    public bool IsSprite;
    public Sprite? Sprite;
    public int Line;
    public bool Bold;
    /// <summary>Pen position on the baseline, in the label's local space.</summary>
    public Vector2 Origin;
    public float Size;
    public float Advance;
    /// <summary>The style colour (label colour or colour tag).</summary>
    public Color Color;
    public Vector2 BottomLeft, TopLeft, TopRight, BottomRight;
    /// <summary>Corner colours; effects write these and call <see cref="Label.UpdateVertexData"/>.</summary>
    public Color ColorBL, ColorTL, ColorTR, ColorBR;

    public readonly Vector2 Center => (BottomLeft + TopRight) * 0.5f;

    public void SetColor(Color c) { ColorBL = ColorTL = ColorTR = ColorBR = c; }
    public void SetAlpha(float a) { ColorBL.A = ColorTL.A = ColorTR.A = ColorBR.A = a; }
}

public struct LineInfo
{
    public int FirstCharacter;
    public int CharacterCount;
    public float Width;
    public float Ascent;
    public float Height;
    public float Baseline;
}

/// <summary>The result of laying out a label's text: characters in order and lines.</summary>
public sealed class TextInfo
{
    internal CharacterInfo[] Chars = new CharacterInfo[16];
    internal LineInfo[] LineArray = new LineInfo[4];

    public int CharacterCount { get; internal set; }
    public int LineCount { get; internal set; }
    public Span<CharacterInfo> Characters => Chars.AsSpan(0, CharacterCount);
    public ReadOnlySpan<LineInfo> Lines => LineArray.AsSpan(0, LineCount);
    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 ContentSize { get; internal set; }
    /// <summary>The font size used (differs from the label's when auto-size picked one).</summary>
    public float FontSize { get; internal set; }

    internal void Ensure(int chars)
    {
        if (Chars.Length < chars) Array.Resize(ref Chars, Math.Max(chars, Chars.Length * 2));
    }

    internal void AddLine(in LineInfo line)
    {
        if (LineCount == LineArray.Length) Array.Resize(ref LineArray, LineArray.Length * 2);
        LineArray[LineCount++] = line;
    }
}

/// <summary>
/// Text drawn with the game's TrueType font: size, colour, alignment, word wrap, auto-size between a minimum and
/// maximum, and rich-text tags (see <see cref="RichText"/>). Layout is cached until the text, a setting or the rect
/// changes; the per-character results (<see cref="TextInfo"/>) let effects move and colour characters.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    const float BoldAdvance = 0.045f;
    sealed class Warned
    {
        public readonly HashSet<string> Sprites = new();
    }

    // Each missing sprite is reported once a run.
    static readonly LoopLocal<Warned> WarnedLocal = new(static _ => new Warned());

    string _text = "";
    // Text written as characters (a ticking countdown): made a string only when read, so a change costs nothing.
    char[] _chars = Array.Empty<char>();
    int _charCount = -1;
    FontFace? _font;
    float _size = 24f, _minSize = 10f, _maxSize = 72f, _lineSpacing = 1f;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    bool _wrap = true, _rich = true, _autoSize, _bold;
    int _maxVisible = int.MaxValue;
    SpriteAtlas? _atlas;
    bool _layoutDirty = true;
    // Made with the label rather than at its first text: pooled labels first show mid-play.
    readonly Action<string> _onUnknownSprite;
    readonly List<TextItem> _items = new(32);
    readonly TextInfo _info = new();
    readonly TextInfo _measure = new();
    float _prefWidth, _prefHeight;
    Rect _laidRect;

    public string Text
    {
        get
        {
            if (_charCount >= 0) { _text = new string(_chars, 0, _charCount); _charCount = -1; }
            return _text;
        }
        set
        {
            value ??= "";
            if (_charCount < 0 && (ReferenceEquals(_text, value) || _text == value)) return;
            _charCount = -1;
            _text = value;
            Relayout();
        }
    }

    ReadOnlySpan<char> Current => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _text;

    /// <summary>Sets the text from characters; allocates nothing once the buffer is as long as the longest text.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Current)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(Math.Max(text.Length, 32), 2 * _chars.Length)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        Relayout();
    }

    public FontFace Font { get => _font ??= FontFace.Default; set { _font = value; Relayout(); } }
    public float FontSize { get => _size; set { if (_size == value) return; _size = MathF.Max(1, value); Relayout(); } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Relayout(); } }
    public bool WordWrap { get => _wrap; set { if (_wrap == value) return; _wrap = value; Relayout(); } }
    public bool RichText { get => _rich; set { if (_rich == value) return; _rich = value; Relayout(); } }
    public bool Bold { get => _bold; set { if (_bold == value) return; _bold = value; Relayout(); } }
    /// <summary>Picks the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the rect.</summary>
    public bool AutoSize { get => _autoSize; set { if (_autoSize == value) return; _autoSize = value; Relayout(); } }
    public float MinSize { get => _minSize; set { _minSize = MathF.Max(1, value); Relayout(); } }
    public float MaxSize { get => _maxSize; set { _maxSize = MathF.Max(1, value); Relayout(); } }
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; Relayout(); } }
    /// <summary>Where inline &lt;sprite&gt; names are looked up; the built-in icons when not set.</summary>
    public SpriteAtlas SpriteAtlas { get => _atlas ?? SpriteAtlas.Default; set { _atlas = value; Relayout(); } }

    /// <summary>Characters past this index are not drawn (typing effects); counts tags out, spaces in.</summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisible;
        set { value = Math.Max(0, value); if (_maxVisible == value) return; _maxVisible = value; SetVerticesDirty(); }
    }

    /// <summary>The laid-out characters (brought up to date on read).</summary>
    public TextInfo TextInfo { get { EnsureLayout(); return _info; } }

    public int CharacterCount => TextInfo.CharacterCount;

    /// <summary>How many characters with ink are drawn now (after <see cref="MaxVisibleCharacters"/>).</summary>
    public int VisibleCharacterCount
    {
        get
        {
            var info = TextInfo;
            int n = 0;
            for (int i = 0; i < info.CharacterCount && i < _maxVisible; i++) if (info.Chars[i].IsVisible) n++;
            return n;
        }
    }

    /// <summary>Lays the text out again now, resetting corner colours.</summary>
    public void ForceMeshUpdate() { _layoutDirty = true; EnsureLayout(); SetVerticesDirty(); }

    /// <summary>Redraws with the corner colours and positions written into <see cref="TextInfo"/>, without a new layout.</summary>
    public void UpdateVertexData() => SetVerticesDirty();

    void Relayout()
    {
        _layoutDirty = true;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnRectChanged()
    {
        if (RectTransform.Rect != _laidRect) { _layoutDirty = true; SetVerticesDirty(); }
    }

    protected override bool NeedsRebuild() => _layoutDirty;

    // Glyph colours come from the layout, so a new label colour lays out again.
    protected override void OnColorChanged() => _layoutDirty = true;

    void EnsureLayout()
    {
        if (!_layoutDirty) return;
        _layoutDirty = false;
        var rect = RectTransform.Rect;
        _laidRect = rect;
        Parse();
        float size = _size;
        if (_autoSize) size = FitSize(rect);
        Layout(_info, size, rect, _wrap, true);
    }

    public Label() => _onUnknownSprite = ReportUnknownSprite;

    void Parse() => Engine.UI.RichText.Parse(Current, _rich, SpriteAtlas, _size, _items, _onUnknownSprite);

    void ReportUnknownSprite(string name)
    {
        if (WarnedLocal.Value.Sprites.Add(name)) EngineLog.Warning($"Label '{Owner.Name}': no sprite named '{name}' in atlas '{SpriteAtlas.Name}'.");
    }

    float FitSize(Rect rect)
    {
        int lo = (int)MathF.Ceiling(MathF.Min(_minSize, _maxSize)), hi = (int)MathF.Floor(MathF.Max(_minSize, _maxSize));
        if (!Fits(hi, rect))
        {
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(mid, rect)) lo = mid; else hi = mid - 1;
            }
        }
        return hi;
    }

    bool Fits(float size, Rect rect)
    {
        Layout(_measure, size, rect, _wrap, false);
        var s = _measure.ContentSize;
        return s.Y <= rect.Height + 0.01f && s.X <= rect.Width + 0.01f;
    }

    /// <summary>Breaks the parsed items into lines and places them in the rect.</summary>
    void Layout(TextInfo info, float size, Rect rect, bool wrap, bool place)
    {
        var face = Font;
        var items = _items;
        int n = items.Count;
        info.Ensure(n);
        info.CharacterCount = n;
        info.LineCount = 0;
        info.FontSize = size;
        float tagScale = size / _size;
        var baseColor = Color;
        var chars = info.Chars;
        for (int i = 0; i < n; i++)
        {
            var it = items[i];
            ref var c = ref chars[i];
            c = default;
            c.Codepoint = it.Codepoint;
            c.Source = it.Source;
            c.Size = it.Size > 0 ? it.Size * tagScale : size;
            c.Bold = it.Bold || _bold;
            c.Color = it.HasColor ? it.Color : baseColor;
            c.IsSprite = it.Kind == TextItemKind.Sprite;
            c.Sprite = it.Sprite;
            c.IsVisible = it.Kind == TextItemKind.Sprite || (it.Kind == TextItemKind.Char && !IsSpace(it.Codepoint));
            c.Advance = it.Kind switch
            {
                TextItemKind.Char => face.Advance(it.Codepoint, c.Size) + (c.Bold ? c.Size * BoldAdvance : 0),
                TextItemKind.Sprite => SpriteWidth(it.Sprite!, c.Size) + c.Size * 0.1f,
                _ => 0,
            };
        }

        bool canWrap = wrap && rect.Width > 0;
        int start = 0, lastSpace = -1;
        float width = 0;
        for (int i = 0; i < n; i++)
        {
            var kind = items[i].Kind;
            if (kind == TextItemKind.LineBreak)
            {
                EndLine(info, face, start, i, size);
                start = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            bool space = kind == TextItemKind.Char && IsSpace(items[i].Codepoint);
            if (canWrap && i > start && !space && width + chars[i].Advance > rect.Width + 0.01f)
            {
                if (lastSpace >= start)
                {
                    EndLine(info, face, start, lastSpace, size);
                    start = lastSpace + 1;
                }
                else
                {
                    EndLine(info, face, start, i - 1, size);
                    start = i;
                }
                width = 0;
                for (int k = start; k < i; k++) width += chars[k].Advance;
                lastSpace = -1;
                for (int k = start; k < i; k++) if (items[k].Kind == TextItemKind.Char && IsSpace(items[k].Codepoint)) lastSpace = k;
            }
            width += chars[i].Advance;
            if (space) lastSpace = i;
        }
        if (start < n || n == 0 || items[n - 1].Kind == TextItemKind.LineBreak) EndLine(info, face, start, n - 1, size);

        float total = 0, widest = 0;
        for (int l = 0; l < info.LineCount; l++)
        {
            total += info.LineArray[l].Height * (l == info.LineCount - 1 ? 1f : _lineSpacing);
            widest = MathF.Max(widest, info.LineArray[l].Width);
        }
        info.ContentSize = new Vector2(widest, total);
        if (!place) return;

        float y = rect.YMax - (rect.Height - total) * _alignment.VerticalFromTop();
        float hAlign = _alignment.Horizontal();
        for (int l = 0; l < info.LineCount; l++)
        {
            ref var line = ref info.LineArray[l];
            line.Baseline = y - line.Ascent;
            float x = rect.X + (rect.Width - line.Width) * hAlign;
            for (int i = line.FirstCharacter; i < line.FirstCharacter + line.CharacterCount; i++)
            {
                ref var c = ref chars[i];
                c.Line = l;
                c.Origin = new Vector2(x, line.Baseline);
                if (c.IsSprite)
                {
                    var w = SpriteWidth(c.Sprite!, c.Size);
                    var bottom = line.Baseline - c.Size * 0.14f;
                    var x0 = x + c.Size * 0.05f;
                    c.BottomLeft = new Vector2(x0, bottom);
                    c.TopRight = new Vector2(x0 + w, bottom + c.Size);
                }
                else
                {
                    var b = face.GlyphBounds(c.Codepoint, c.Size);
                    c.BottomLeft = c.Origin + b.Min;
                    c.TopRight = c.Origin + b.Max + (c.Bold ? new Vector2(c.Size * BoldAdvance, 0) : Vector2.Zero);
                }
                c.TopLeft = new Vector2(c.BottomLeft.X, c.TopRight.Y);
                c.BottomRight = new Vector2(c.TopRight.X, c.BottomLeft.Y);
                c.SetColor(c.IsSprite ? new Color(1, 1, 1, c.Color.A) : c.Color);
                x += c.Advance;
            }
            y -= line.Height * _lineSpacing;
        }
    }

    static void EndLine(TextInfo info, FontFace face, int first, int last, float size)
    {
        var chars = info.Chars;
        float maxSize = 0, width = 0;
        int trimmedEnd = last;
        while (trimmedEnd >= first && (chars[trimmedEnd].Codepoint == '\n' || (!chars[trimmedEnd].IsSprite && IsSpace(chars[trimmedEnd].Codepoint)))) trimmedEnd--;
        for (int i = first; i <= last; i++) maxSize = MathF.Max(maxSize, chars[i].Size);
        for (int i = first; i <= trimmedEnd; i++) width += chars[i].Advance;
        if (maxSize <= 0) maxSize = size;
        info.AddLine(new LineInfo
        {
            FirstCharacter = first,
            CharacterCount = Math.Max(0, last - first + 1),
            Width = width,
            Ascent = face.AscentAt(maxSize),
            Height = face.LineHeightAt(maxSize),
        });
    }

    static float SpriteWidth(Sprite s, float size) => s.Size.Y > 0 ? size * s.Size.X / s.Size.Y : size;
    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x00A0 || cp == 0x3000 || cp == '\n';

    protected override void Populate(UiMesh mesh)
    {
        EnsureLayout();
        var tint = Tint;
        var chars = _info.Chars;
        int n = Math.Min(_info.CharacterCount, _maxVisible);
        for (int i = 0; i < n; i++)
        {
            ref var c = ref chars[i];
            if (!c.IsVisible) continue;
            if (c.IsSprite)
            {
                var s = c.Sprite!;
                var a = new Color(1, 1, 1, tint.A);
                mesh.Add(new UiPrim
                {
                    Kind = UiPrimKind.Quad, TextureId = s.Texture.Id,
                    P0 = c.BottomLeft, P1 = c.TopLeft, P2 = c.TopRight, P3 = c.BottomRight,
                    Uv0 = s.Uv(0, 0), Uv1 = s.Uv(0, 1), Uv2 = s.Uv(1, 1), Uv3 = s.Uv(1, 0),
                    C0 = c.ColorBL * a, C1 = c.ColorTL * a, C2 = c.ColorTR * a, C3 = c.ColorBR * a,
                });
                continue;
            }
            mesh.Add(new UiPrim
            {
                Kind = UiPrimKind.Glyph, Codepoint = c.Codepoint, Font = _font, Size = c.Size, Bold = c.Bold,
                P0 = c.Origin, P1 = c.BottomLeft, P2 = c.TopRight,
                C0 = c.ColorBL * tint, C1 = c.ColorTL * tint, C2 = c.ColorTR * tint, C3 = c.ColorBR * tint,
            });
        }
    }

    // ---- layout element ----

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => _prefWidth;
    public float PreferredHeight => _prefHeight;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
        Parse();
        Layout(_measure, _autoSize ? _maxSize : _size, new Rect(0, 0, 0, 0), false, false);
        _prefWidth = MathF.Ceiling(_measure.ContentSize.X * 100f) / 100f;
        _layoutDirty = true;
    }

    public void CalculateLayoutInputVertical()
    {
        Parse();
        var r = RectTransform.Rect;
        Layout(_measure, _autoSize ? _maxSize : _size, new Rect(0, 0, r.Width, 0), _wrap, false);
        _prefHeight = _measure.ContentSize.Y;
        _layoutDirty = true;
    }

    /// <summary>The size the text would take at a width (0 = no wrapping).</summary>
    public Vector2 Measure(float width = 0)
    {
        Parse();
        Layout(_measure, _size, new Rect(0, 0, width, 0), width > 0 && _wrap, false);
        _layoutDirty = true;
        return _measure.ContentSize;
    }
}
