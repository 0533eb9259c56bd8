using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

public enum TextItemKind : byte { Char, Sprite, LineBreak }

/// <summary>One character, inline picture or line break of a parsed text, with the style in force there.</summary>
public struct TextItem
{
    public TextItemKind Kind;
    public int Codepoint;
    public Sprite? Sprite;
    /// <summary>Set when a colour tag is in force; the label colour applies otherwise.</summary>
    public bool HasColor;
    public Color Color;
    public bool Bold;
    /// <summary>Font size from a size tag; 0 means the label's size.</summary>
    public float Size;
    /// <summary>Index of the first source character (UTF-16) of this item.</summary>
    public int Source;
}

/// <summary>
/// Parses the tags labels understand: &lt;color=#RRGGBBAA&gt; (also #RRGGBB and a few names), &lt;b&gt;,
/// &lt;size=N&gt; (units, or N% of the label's size), &lt;sprite name="X"&gt; and &lt;br&gt;, each with its closing tag where it has
/// one. Tags nest. Anything that is not a well-formed known tag is shown as text. An unknown sprite name draws
/// nothing and is reported once through the callback.
/// </summary>
public static class RichText
{
    static readonly Color[] ColorStack = new Color[32];
    static readonly float[] SizeStack = new float[32];

    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.FromHex("FF3B30"), ["green"] = Color.FromHex("34C759"),
        ["blue"] = Color.FromHex("3478F6"), ["yellow"] = Color.FromHex("FFD60A"), ["orange"] = Color.FromHex("FF9500"),
        ["purple"] = Color.FromHex("AF52DE"), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
    };

    /// <summary>Fills <paramref name="items"/> from <paramref name="text"/>; with <paramref name="rich"/> false every character is literal.</summary>
    public static void Parse(string text, bool rich, SpriteAtlas? atlas, float baseSize, List<TextItem> items, Action<string>? unknownSprite = null) =>
        Parse(text.AsSpan(), rich, atlas, baseSize, items, unknownSprite);

    public static void Parse(ReadOnlySpan<char> text, bool rich, SpriteAtlas? atlas, float baseSize, List<TextItem> items, Action<string>? unknownSprite = null)
    {
        items.Clear();
        int colorDepth = 0, sizeDepth = 0, bold = 0;
        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text[(i + 1)..].IndexOf('>');
                if (close >= 0) close += i + 1;
                if (close > i + 1 && TryTag(text.Slice(i + 1, close - i - 1), i))
                {
                    i = close + 1;
                    continue;
                }
            }
            if (ch == '\n') { Add(TextItemKind.LineBreak, '\n', null, i); i++; continue; }
            if (ch == '\r') { i++; continue; }
            int cp = ch;
            int len = 1;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                len = 2;
            }
            Add(TextItemKind.Char, cp, null, i);
            i += len;
        }

        void Add(TextItemKind kind, int cp, Sprite? sprite, int source)
        {
            items.Add(new TextItem
            {
                Kind = kind, Codepoint = cp, Sprite = sprite, Source = source,
                HasColor = colorDepth > 0, Color = colorDepth > 0 ? ColorStack[colorDepth - 1] : Color.White,
                Bold = bold > 0, Size = sizeDepth > 0 ? SizeStack[sizeDepth - 1] : 0f,
            });
        }

        bool TryTag(ReadOnlySpan<char> tag, int source)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colorDepth > 0) colorDepth--; return true; }
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizeDepth > 0) sizeDepth--; return true; }
            if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
            {
                Add(TextItemKind.LineBreak, '\n', null, source);
                return true;
            }
            if (StartsWith(tag, "color="))
            {
                var v = Unquote(tag[6..]);
                Color c;
                if (v.Length > 0 && v[0] == '#') { if (!Color.TryParseHex(v, out c)) return false; }
                else if (!Named.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(v, out c)) return false;
                if (colorDepth < ColorStack.Length) ColorStack[colorDepth++] = c;
                return true;
            }
            if (StartsWith(tag, "size="))
            {
                var v = Unquote(tag[5..]);
                bool percent = v.Length > 0 && v[^1] == '%';
                if (percent) v = v[..^1];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0 || !float.IsFinite(size)) return false;
                if (percent) size = baseSize * size / 100f;
                if (sizeDepth < SizeStack.Length) SizeStack[sizeDepth++] = size;
                return true;
            }
            if (StartsWith(tag, "sprite"))
            {
                var rest = tag[6..].TrimStart();
                ReadOnlySpan<char> name;
                if (rest.Length > 0 && rest[0] == '=') name = Unquote(FirstToken(rest[1..]));
                else if (StartsWith(rest, "name=")) name = Unquote(FirstToken(rest[5..]));
                else return false;
                if (name.IsEmpty) return false;
                if (atlas != null && atlas.TryGet(name, out var sprite)) Add(TextItemKind.Sprite, 0xFFFC, sprite, source);
                else unknownSprite?.Invoke(name.ToString());
                return true;
            }
            return false;
        }
    }

    static bool StartsWith(ReadOnlySpan<char> s, string prefix) => s.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The value up to the first space outside quotes (further attributes are ignored).</summary>
    static ReadOnlySpan<char> FirstToken(ReadOnlySpan<char> s)
    {
        s = s.TrimStart();
        if (s.Length > 0 && s[0] == '"')
        {
            int end = s[1..].IndexOf('"');
            return end < 0 ? s : s[..(end + 2)];
        }
        int sp = s.IndexOf(' ');
        return sp < 0 ? s : s[..sp];
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
        return s;
    }

    /// <summary>The text with tags removed (what a reader sees; inline sprites become U+FFFC).</summary>
    public static string StripTags(string text, SpriteAtlas? atlas = null)
    {
        var items = new List<TextItem>(text.Length);
        Parse(text, true, atlas ?? SpriteAtlas.Default, 16, items);
        var sb = new System.Text.StringBuilder(items.Count);
        foreach (var it in items)
        {
            if (it.Kind == TextItemKind.LineBreak) sb.Append('\n');
            else if (it.Kind == TextItemKind.Sprite) sb.Append('\uFFFC');
            else sb.Append(char.ConvertFromUtf32(it.Codepoint));
        }
        return sb.ToString();
    }
}
