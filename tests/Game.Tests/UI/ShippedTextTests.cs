/*
 * Reads each shipped language file, walks all its string values and collects the characters that
 * the font's first glyph set lacks; the test passes when none are left. A language is covered only
 * if its file name is listed in Languages.
 */
using System.Text.Json;
using Engine.UI;

namespace Game.Tests.UI;

public class ShippedTextTests
{
    static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> Languages => new() { "en.json", "de.json" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_of_the_shipped_texts_is_in_the_first_atlas_of_the_shipped_font(string file)
    {
        var face = FontFace.Load(Path.Combine(Content, "fonts", "DejaVuSans.ttf"));
        var first = face.FirstGlyphSet.ToHashSet();
        Assert.Subset(face.GlyphSet.ToHashSet(), first);
        // A sorted set reports each missing character once, in a stable order, however often the
        // texts use it.
        var missing = new SortedSet<string>();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "localization", file)));
        // Recurses through objects and arrays and looks at values only; property names are not
        // checked.
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value); break;
                case JsonValueKind.Array: foreach (var v in e.EnumerateArray()) Walk(v); break;
                case JsonValueKind.String:
                    // Runes keep a surrogate pair together as one character. Values below 32, such
                    // as line breaks, are skipped.
                    foreach (var rune in e.GetString()!.EnumerateRunes())
                        if (rune.Value >= 32 && !first.Contains(rune.Value)) missing.Add($"U+{rune.Value:X4} '{rune}'");
                    break;
            }
        }
        Walk(doc.RootElement);
        // A character outside the first set makes the window build that text size's atlas a second time.
        Assert.Empty(missing);
    }
}
