/*
 * Checks the font, the rich text parser, label layout, image meshes and the building of sprite
 * atlases. Labels and images are tested through their results: TextInfo for the laid-out lines and
 * characters, GetMesh for the quads, and a UiDrawList when the whole scene has to be drawn.
 * Reading TextInfo or GetMesh after a change gives the new state without a step. The allocation
 * tests first run the same work unmeasured and then compare the thread's allocated bytes. The last
 * class draws each picture twice, in the atlas and alone, and compares pixels.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void The_shipped_font_is_read_from_its_tables()
    {
        var f = FontFace.Default;
        Assert.False(f.IsFallback);
        Assert.Equal(2048, f.UnitsPerEm);
        // W must be over twice as wide as i, so a font that gave each character the same advance
        // would not pass.
        Assert.True(f.Advance('W', 20) > f.Advance('i', 20) * 2);
        Assert.Equal(f.Advance('a', 40), f.Advance('a', 20) * 2, 3);
        Assert.True(f.HasGlyph('Ж') && f.HasGlyph('é') && f.HasGlyph('€'));
        Assert.Contains((int)'Ж', f.GlyphSet);
        // A space has no ink, so its bounds are the default empty rect although it still has an
        // advance.
        Assert.Equal(default, f.GlyphBounds(' ', 20));
        var g = f.GlyphBounds('g', 20);
        Assert.True(g.Y < 0 && g.YMax > 0, "g has a descender below the baseline");
    }

    [Fact]
    public void Every_atlas_is_rasterised_at_a_size_its_tallest_glyph_fits()
    {
        var f = FontFace.Default;
        // ý at 6 px rounds out to 7 rows
        Assert.Equal(7, f.RasterHeight(0xFD, 6));
        Assert.Equal(0, f.RasterHeight(' ', 6));
        foreach (var set in new[] { f.FirstGlyphSet, f.GlyphSet })
            for (int size = 6; size <= 160; size++)
            {
                // The result may be larger than the size asked for, but each glyph of the set must
                // fit in that many rows. A set that holds ý cannot use 6, for instance, since ý
                // needs 7 rows there.
                var raster = f.AtlasPixelSize(size, set, 160);
                Assert.True(raster >= size);
                foreach (var c in set) Assert.True(f.RasterHeight(c, raster) <= raster, $"U+{c:X4} at {size} px ({raster} px) needs {f.RasterHeight(c, raster)} rows");
            }
        // the everyday set is drawn at its own size everywhere but the tiniest
        for (int size = 7; size <= 160; size++) Assert.Equal(size, f.AtlasPixelSize(size, f.FirstGlyphSet, 160));
        Assert.Equal(160, f.AtlasPixelSize(160, f.GlyphSet, 160));
    }

    /// <summary>
    /// Writes parsed items as a short string that the cases can state: a sprite as its name in
    /// brackets, a line break as a bar, and a character preceded by * when bold, the first two hex
    /// digits of its colour and its size. A size of 0 means that no size tag applies and is left
    /// out. Red #FF0000FF gives "FFr" and green #00FF00 gives "00g", as the first two digits are
    /// the red channel.
    /// </summary>
    static string Describe(List<TextItem> items) => string.Concat(items.Select(i => i.Kind switch
    {
        TextItemKind.Sprite => $"[{i.Sprite!.Name}]",
        TextItemKind.LineBreak => "|",
        _ => (i.Bold ? "*" : "") + (i.HasColor ? i.Color.ToHex()[..2] : "") + (i.Size > 0 ? i.Size.ToString("0") : "") + char.ConvertFromUtf32(i.Codepoint),
    }));

    [Theory]
    [InlineData("a<b>b</b>c", "a*bc")]
    [InlineData("<color=#FF0000FF>r<color=#00FF00>g</color>r</color>", "FFr00gFFr")]
    [InlineData("<b><size=30>x</size></b>y", "*30xy")]
    [InlineData("<size=50%>h</size>", "10h")]
    [InlineData("pay <sprite name=\"Gold\">!", "pay [Coin]!")]
    [InlineData("pay <sprite name=Nope>!", "pay !")]
    [InlineData("<sprite=\"Gem\">", "[Gem]")]
    [InlineData("a <color=#GG0000>b", "a <color=#GG0000>b")]
    [InlineData("1 < 2 and <b", "1 < 2 and <b")]
    [InlineData("<unknown>x</b>", "<unknown>x")]
    [InlineData("two<br>lines\nthree", "two|lines|three")]
    public void Rich_text_parses_nested_tags_and_shows_broken_ones_as_text(string text, string expected)
    {
        using var host = new HeadlessHost();
        var items = new List<TextItem>();
        var unknown = new List<string>();
        // The 20 is the size that percentages refer to, so 50% gives 10. Names of sprites that are
        // not found go to the callback; the tag then leaves no item behind.
        RichText.Parse(text, true, SpriteAtlas.Default, 20, items, unknown.Add);
        Assert.Equal(expected, Describe(items));
        // Only a missing sprite is reported. An unreadable colour or an unknown tag stays in the
        // text and adds nothing to this list.
        Assert.Equal(text.Contains("Nope") ? new[] { "Nope" } : Array.Empty<string>(), unknown);
    }

    static Label MakeLabel(UiScene s, string text, float w, float h, float size = 20)
    {
        var rt = UiScene.Box("Label", s.Root, 0, 0, w, h);
        var l = rt.Owner.AddComponent<Label>();
        l.FontSize = size;
        l.Text = text;
        return l;
    }

    [Fact]
    public void Words_wrap_to_the_width_and_lines_align()
    {
        using var s = new UiScene();
        var l = MakeLabel(s, "alpha beta gamma delta epsilon", 120, 200);
        var info = l.TextInfo;
        Assert.True(info.LineCount >= 3);
        // The extra hundredth allows for rounding when the advances are added up.
        foreach (var line in info.Lines) Assert.True(line.Width <= 120.01f, $"line of {line.Width} in 120");
        // No word is split: each line starts at a word start.
        foreach (var line in info.Lines)
        {
            var first = info.Characters[line.FirstCharacter];
            // Source is the character's index in Text. The space at a break stays at the end of
            // the earlier line, so the character just before a line's first one must be a space.
            Assert.True(first.Source == 0 || l.Text[first.Source - 1] == ' ');
        }
        l.Alignment = TextAnchor.UpperRight;
        info = l.TextInfo;
        var last = info.Lines[0];
        // The last index of the line would be FirstCharacter + CharacterCount - 1, which is the
        // space, so 2 is taken off to reach the last letter.
        var end = info.Characters[last.FirstCharacter + last.CharacterCount - 2]; // before the trailing space
        // Local x is measured from the centre of the 120-wide rect, so its right edge is at 60.
        Assert.Equal(60, end.Origin.X + end.Advance, 2);
        l.WordWrap = false;
        Assert.Equal(1, l.TextInfo.LineCount);
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("shadow", 2)]
    [InlineData("outline", 5)]
    [InlineData("shadow outline", 10)]
    public void A_label_sized_for_its_longest_text_builds_longer_texts_in_place(string effects, int copies)
    {
        using var s = new UiScene();
        var l = MakeLabel(s, "", 400, 50);
        // Added on a hidden object, as a pooled text is made: the effects are not enabled yet.
        l.Owner.SetActive(false);
        foreach (var effect in effects.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (effect == "shadow") l.Owner.AddComponent<Shadow>(); else l.Owner.AddComponent<Outline>();
        // The room needed depends on the effects as well as on the seven characters, so the
        // effects have to be counted although they are not enabled at this point.
        l.ReserveMesh(7);
        l.Owner.SetActive(true);
        // One short text is built before measuring, so that work done only the first time is not
        // counted.
        l.Text = "1";
        s.Step();
        l.GetMesh();
        // The lengths are 3, 5 and 7, so the last text fills the reserved room exactly.
        string[] longer = ["-12", "+4095", "Reflect"];

        // The counter covers this thread alone, so what other threads allocate does not disturb
        // the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var text in longer) { l.Text = text; s.Step(); l.GetMesh(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A shadow adds one copy of the text and an outline four. Together they multiply, (1 + 1)
        // * (4 + 1) = 10, because the second effect also copies what the first one made.
        Assert.Equal(7 * copies, l.GetMesh().Count);
    }

    [Fact]
    public void Text_written_as_characters_lays_out_like_a_string_and_ticking_it_allocates_nothing()
    {
        using var s = new UiScene();
        var l = MakeLabel(s, "old", 400, 50);
        l.SetText("<b>12</b>:05");
        // Tags are not characters: what remains is 1, 2, the colon, 0 and 5.
        Assert.Equal(5, l.CharacterCount);
        Assert.True(l.TextInfo.Characters[0].Bold && !l.TextInfo.Characters[4].Bold);
        Assert.Equal("<b>12</b>:05", l.Text);
        // The string set before the characters is a change back, not the same text.
        l.SetText("new");
        // "old" is also the last string given to Text, so a check against that string alone would
        // skip this assignment and leave "new" on the label.
        l.Text = "old";
        Assert.Equal(("old", 3), (l.Text, l.CharacterCount));

        Span<char> buffer = stackalloc char[8];
        // Twenty unmeasured rounds let buffers and caches reach their size before the counter is
        // read.
        for (int i = 0; i < 20; i++) { l.SetText(buffer[..Count(i, buffer)]); s.Step(); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 20; i < 200; i++) { l.SetText(buffer[..Count(i, buffer)]); s.Step(); _ = l.TextInfo; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last value is 199 seconds, or 3:19. Text is read only after the allocation check, so
        // whatever reading it costs is not part of the measurement.
        Assert.Equal("0:03:19", l.Text);

        static int Count(int seconds, Span<char> into)
        {
            // Formats straight into the caller's span without making a string. The results here
            // are seven characters long, which fits the buffer of eight; n tells the caller how
            // much of it to use.
            into.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"0:{seconds / 60:D2}:{seconds % 60:D2}", out var n);
            return n;
        }
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        using var s = new UiScene();
        var l = MakeLabel(s, "A fairly long caption for a small button", 200, 40);
        l.AutoSize = true;
        l.MinSize = 8; l.MaxSize = 40;
        var size = l.TextInfo.FontSize;
        // An upper bound of 39 demands that the caption really was shrunk from the maximum of 40.
        Assert.InRange(size, 8, 39);
        Assert.True(l.TextInfo.ContentSize.Y <= 40.01f);
        // One size up does not fit.
        var probe = MakeLabel(s, l.Text, 200, 40, size + 1);
        Assert.True(probe.TextInfo.ContentSize.Y > 40 || probe.TextInfo.ContentSize.X > 200);
    }

    [Fact]
    public void Typing_effects_hide_characters_and_colour_corners()
    {
        using var s = new UiScene();
        var l = MakeLabel(s, "Hi <sprite name=\"Heart\"> you", 400, 50);
        s.Step();
        Assert.Equal(8, l.CharacterCount); // H i space [heart] space y o u
        // The two spaces draw nothing, which leaves six of the eight characters.
        Assert.Equal(6, l.VisibleCharacterCount);
        Assert.True(l.TextInfo.Characters[3].IsSprite);
        l.MaxVisibleCharacters = 2;
        Assert.Equal(2, l.VisibleCharacterCount);
        s.Step();
        var list = new UiDrawList();
        list.Build(UiSystem.Current);
        Assert.Equal(2, list.Count);
        l.MaxVisibleCharacters = int.MaxValue;
        // The ref is needed: it writes into the layout's own array, while a plain variable would
        // colour a copy and change nothing on screen.
        ref var c = ref l.TextInfo.Characters[0];
        c.ColorTR = Color.Red;
        // Called after the corner is written, to carry the edited colour into the mesh.
        l.UpdateVertexData();
        s.Step();
        list.Build(UiSystem.Current);
        var glyph = list.Prims[0];
        Assert.Equal(UiPrimKind.Glyph, glyph.Kind);
        Assert.Equal((int)'H', glyph.Codepoint);
        // C2 belongs to the top-right corner, the one that was coloured; C0, another corner, must
        // keep the label's white.
        Assert.Equal(Color.Red, glyph.C2);
        Assert.Equal(Color.White, glyph.C0);
        Assert.Contains(list.Prims.ToArray(), p => p.Kind == UiPrimKind.Quad && p.TextureId == SpriteAtlas.Default.Texture.Id);
    }

    [Fact]
    public void Layout_is_cached_until_text_or_rect_changes()
    {
        using var s = new UiScene();
        var l = MakeLabel(s, "cached", 200, 40);
        s.Step(2);
        var list = new UiDrawList();
        list.Build(UiSystem.Current);
        var builds = l.MeshBuildCount;
        // Drawing the same state five times must reuse the mesh.
        for (int i = 0; i < 5; i++) { s.Step(); list.Build(UiSystem.Current); }
        Assert.Equal(builds, l.MeshBuildCount);
        l.Text = "changed";
        // No step runs after either change, so building the draw list must itself notice that the
        // mesh is stale, and rebuild it once for each change.
        list.Build(UiSystem.Current);
        Assert.Equal(builds + 1, l.MeshBuildCount);
        l.RectTransform.SizeDelta = new Vector2(300, 40);
        list.Build(UiSystem.Current);
        Assert.Equal(builds + 2, l.MeshBuildCount);
    }
}

public class ImageTests
{
    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        using var s = new UiScene();
        var img = UiScene.Solid("Panel", s.Root, 0, 0, 200, 100);
        img.Sprite = SpriteAtlas.Default.Get("Panel"); // 32 x 32, border 12
        img.Type = ImageType.Sliced;
        var mesh = img.GetMesh();
        Assert.Equal(9, mesh.Count);
        var corner = mesh[0];
        Assert.Equal(new Vector2(-100, -50), corner.P0);
        // The corner keeps the border's 12 units: -100 + 12 = -88 and -50 + 12 = -38.
        Assert.Equal(new Vector2(-88, -38), corner.P2);
        // The nine pieces are stored row by row, so index 4 is the centre, and its width is 200 -
        // 2 * 12 = 176. Without the centre, eight are left.
        var middle = mesh[4];
        Assert.Equal(176, middle.P2.X - middle.P0.X, 3);
        img.FillCenter = false;
        Assert.Equal(8, img.GetMesh().Count);
        // Smaller than its borders: they shrink to fit.
        img.RectTransform.SizeDelta = new Vector2(12, 12);
        var m = img.GetMesh();
        // The borders want 24 units but only 12 are there, so no right edge may pass half the
        // width, 6.
        for (int i = 0; i < m.Count; i++) Assert.InRange(m[i].P2.X, -6.001f, 6.001f);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50f, 0f, -25f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25f, 0f, 50f, 50f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -50f, 25f, 50f, 50f)]
    public void Linear_fills_cover_the_amount_from_their_origin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var s = new UiScene();
        var img = UiScene.Solid("Bar", s.Root, 0, 25, 100, 50); // rect (-50,-25)..(50,25) locally
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var q = img.GetMesh()[0];
        // The cases give y from the bar's bottom edge, and 25 is taken off to get local
        // coordinates around its centre. Half a vertical fill from origin 1 is thus 25 to 50 in
        // the data and 0 to 25 in the mesh, the upper half.
        Assert.Equal(new Vector2(x0, y0 - 25), q.P0);
        Assert.Equal(new Vector2(x1, y1 - 25), q.P2);
    }

    static float Area(UiMesh mesh)
    {
        float a = 0;
        for (int i = 0; i < mesh.Count; i++)
        {
            var p = mesh[i];
            // Half the cross product of two edges is the area of the triangle P0, P1, P2, and Abs
            // makes its winding irrelevant. P3 is not looked at, so the sum suits a radial fill
            // but would count only half of a plain rectangle.
            a += MathF.Abs((p.P1.X - p.P0.X) * (p.P2.Y - p.P0.Y) - (p.P2.X - p.P0.X) * (p.P1.Y - p.P0.Y)) * 0.5f;
        }
        return a;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.125f)]
    [InlineData(0.375f)]
    public void Radial_fill_covers_its_share_of_the_rect(float amount)
    {
        using var s = new UiScene();
        var img = UiScene.Solid("Timer", s.Root, 0, 0, 100, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = amount;
        // The rect measures 100 x 100, so an amount of 0.125 must cover 1250, compared as whole
        // numbers.
        Assert.Equal(10000 * amount, Area(img.GetMesh()), 0);
        // An amount of zero must give an empty mesh, not pieces without area.
        img.FillAmount = 0;
        Assert.Equal(0, img.GetMesh().Count);
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_the_bottom_by_angle()
    {
        using var s = new UiScene();
        var img = UiScene.Solid("Timer", s.Root, 0, 0, 100, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.8f; // 288 degrees: from straight down, round past the left and top, ending 18 degrees below the right
        var mesh = img.GetMesh();
        var first = mesh[0];
        // The first piece starts on the ray straight down, which meets the bottom edge at (0,
        // -50).
        Assert.Equal(0, first.P1.X, 3);
        Assert.Equal(-50, first.P1.Y, 3);
        Assert.True(mesh[0].P2.X < 0, "clockwise from the bottom heads left first");
        var end = mesh[mesh.Count - 1].P2;
        Assert.Equal(50, end.X, 3);
        // The sweep ends on the right edge, 50 from the centre, so 18 degrees below the horizontal
        // is 50 * tan 18° = 16.25 down.
        Assert.Equal(-50 * MathF.Tan(18 * MathF.PI / 180), end.Y, 3);
    }

    [Fact]
    public void Override_sprite_native_size_and_outline()
    {
        using var s = new UiScene();
        var img = UiScene.Solid("Icon", s.Root, 0, 0, 10, 10);
        img.Sprite = SpriteAtlas.Default.Get("Coin");
        img.OverrideSprite = SpriteAtlas.Default.Get("Gem");
        Assert.Equal("Gem", img.ActiveSprite!.Name);
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 64), img.RectTransform.Rect.Size);
        img.Owner.AddComponent<Outline>().EffectColor = Color.Black;
        var mesh = img.GetMesh();
        // The outline puts four copies before the image, which is why index 4 is the image and
        // index 0 a black copy.
        Assert.Equal(5, mesh.Count);
        Assert.Equal(Color.Black, mesh[0].C0);
        Assert.Equal(Color.White, mesh[4].C0); // the image itself is drawn last, on top
    }

    [Fact]
    public void Every_built_in_icon_has_ink()
    {
        var atlas = SpriteAtlas.Default;
        // The added names go through the same lookup as the icons, so a name that leads to an
        // empty sprite is caught too.
        foreach (var name in BuiltinIcons.IconNames.Concat(new[] { "Gold", "SoulShards", "GoldenKey", "Panel", "Knob" }))
        {
            var sprite = atlas.Get(name);
            int inked = 0;
            var r = sprite.PixelRect;
            for (int y = (int)r.Y; y < r.YMax; y++)
                for (int x = (int)r.X; x < r.XMax; x++)
                    if (sprite.Texture.GetPixel(x, y).A > 0.5f) inked++;
            // At least 8 percent of the pixels must be more than half opaque; for a 64 x 64 icon
            // that means 328 or more.
            Assert.True(inked > r.Width * r.Height * 0.08f, $"{name} has only {inked} inked pixels");
        }
    }
}

public class SpriteAtlasBuilderTests
{
    /// <summary>Pictures are drawn side by side: each must still land whole at its own place, as if drawn alone.</summary>
    [Fact]
    public void Each_picture_lands_at_its_place_as_drawn_alone()
    {
        // Radius and colour change with i, so a picture stored at another one's place shows up as
        // a difference. The result depends only on the canvas size and i, which lets the same call
        // be repeated for the comparison.
        static void Draw(PixelCanvas c, int i) =>
            c.Circle(c.Width * 0.5f, c.Height * 0.5f, 4 + i % 9, new Color(i * 5 % 255 / 255f, 0.4f, 1f - i % 7 / 7f)).Ring(8, 8, 5, 2, Color.White);
        var builder = new SpriteAtlasBuilder();
        for (int i = 0; i < 60; i++)
        {
            // Lambdas in a for loop share one i, so each needs its own copy; a callback run after
            // the loop would otherwise see 60.
            var n = i;
            builder.Add("P" + n, 20 + n % 5 * 4, 24, c => Draw(c, n));
        }
        var atlas = builder.Build("Test", 256);
        // One scratch texture serves all the pictures, as the largest is 36 x 24. Pixels left by a
        // wider earlier picture do no harm, since the loops below stop at the current picture's
        // own size.
        var texture = new UiTexture("Alone", 64, 64);
        for (int i = 0; i < 60; i++)
        {
            var sprite = atlas.Get("P" + i);
            var alone = new PixelCanvas((int)sprite.PixelRect.Width, (int)sprite.PixelRect.Height);
            Draw(alone, i);
            alone.CopyTo(texture, 0, 0);
            for (int y = 0; y < alone.Height; y++)
                for (int x = 0; x < alone.Width; x++)
                    Assert.Equal(texture.GetPixel(x, y), atlas.Texture.GetPixel((int)sprite.PixelRect.X + x, (int)sprite.PixelRect.Y + y));
        }
    }
}
