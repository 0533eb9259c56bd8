/*
 * Draws the built-in icons, widget shapes, stage markers and loading pictures with vector-like
 * calls and packs them into one sprite atlas. Build registers a name, a size and a drawing
 * callback per picture, builds the atlas, then adds aliases to it. The drawing methods paint back
 * to front, usually a dark silhouette, a smaller fill over it and highlights last, so reordering
 * calls changes the picture. Coordinates are pixels with y growing downwards, written for a fixed
 * canvas size.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The game's own icons, drawn in code into one atlas: currencies, stats, items, skills, elements and the plain
/// shapes widgets are built from (panel, frame, circle, knob, check, caret). Currency ids are aliases, so rich text
/// such as &lt;sprite name="Gold"&gt; finds the coin.
/// </summary>
public static class BuiltinIcons
{
    /// <summary>
    /// Side of the square icon canvas. The drawing methods use literal coordinates for 64 pixels,
    /// so changing this alone crops or pads the icons instead of scaling them.
    /// </summary>
    const int S = 64;
    static Color C(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Ink goes down first in a wider shape; what the fill leaves uncovered becomes the outline.
    /// </summary>
    static readonly Color Ink = C("2A1E18E6"), White = Color.White;

    /// <summary>
    /// Nothing links this list to Build, so a new icon has to be entered in both. Widget shapes,
    /// stage markers, splash pictures and aliases are registered without being listed here.
    /// </summary>
    public static readonly string[] IconNames =
    {
        "Coin", "SilverCoin", "Gem", "Key", "PlatinumKey", "ChestKey", "Energy", "Ore", "Shard", "Essence",
        "Heart", "Sword", "Shield", "Boot",
        "Potion", "PotionRegen", "PotionStone", "Chest", "Ring", "Helmet",
        "Axe", "Mace", "Pauldron", "PauldronIron", "Gauntlet", "GauntletIron", "BootIron",
        "Dash", "Whirl", "Arrow", "Heal", "Burst",
        "Fire", "Ice", "Poison", "Lightning",
        "Star", "Ad", "Lock", "Check", "Cross", "Gear",
    };

    /// <summary>
    /// Each call draws the whole set again and returns a new atlas, so callers should keep the
    /// result.
    /// </summary>
    public static SpriteAtlas Build()
    {
        var b = new SpriteAtlasBuilder();
        b.Add("Coin", S, S, c => Coin(c, C("B07512"), C("FFC93C"), C("E8A21E")));
        b.Add("SilverCoin", S, S, c => Coin(c, C("707A86"), C("DDE4EC"), C("A9B4C0")));
        b.Add("Gem", S, S, Gem);
        b.Add("Key", S, S, c => Key(c, C("FFC93C"), C("B07512")));
        b.Add("PlatinumKey", S, S, c => Key(c, C("DDE4EC"), C("707A86")));
        b.Add("ChestKey", S, S, c => Key(c, C("D9854A"), C("7A4020")));
        b.Add("Energy", S, S, c => Bolt(c, C("FFE14D"), C("B08A00")));
        b.Add("Ore", S, S, Ore);
        b.Add("Shard", S, S, Shard);
        b.Add("Essence", S, S, Essence);
        b.Add("Heart", S, S, Heart);
        b.Add("Sword", S, S, Sword);
        b.Add("Shield", S, S, Shield);
        b.Add("Boot", S, S, Boot);
        b.Add("Potion", S, S, c => Potion(c, C("E23A4A")));
        b.Add("PotionRegen", S, S, c => Potion(c, C("3CC46B")));
        b.Add("PotionStone", S, S, c => Potion(c, C("8A95A3"), C("C9A227")));
        b.Add("Chest", S, S, Chest);
        b.Add("Ring", S, S, RingIcon);
        b.Add("Helmet", S, S, Helmet);
        b.Add("Axe", S, S, Axe);
        b.Add("Mace", S, S, Mace);
        b.Add("Pauldron", S, S, c => Pauldron(c, Leather));
        b.Add("PauldronIron", S, S, c => Pauldron(c, IronPlate));
        b.Add("Gauntlet", S, S, c => Gauntlet(c, Leather));
        b.Add("GauntletIron", S, S, c => Gauntlet(c, IronPlate));
        b.Add("BootIron", S, S, BootIron);
        b.Add("Dash", S, S, Dash);
        b.Add("Whirl", S, S, Whirl);
        b.Add("Arrow", S, S, ArrowIcon);
        b.Add("Heal", S, S, Heal);
        // Two eight-pointed stars with outer radii 29 and 25: the difference stays visible as a
        // dark rim about the lighter one.
        b.Add("Burst", S, S, c => c.Star(32, 32, 29, 14, 8, -90, C("8A3A10")).Star(32, 32, 25, 11, 8, -90, C("FF8A2A")).Circle(32, 32, 8, C("FFE9A0")));
        b.Add("Fire", S, S, Fire);
        b.Add("Ice", S, S, Ice);
        b.Add("Poison", S, S, Poison);
        // The disc has to come before the bolt or it would cover it. The lambda needs a body
        // because Bolt returns nothing and can't be chained.
        b.Add("Lightning", S, S, c => { c.Circle(32, 32, 29, C("2C2A5AE0")); Bolt(c, C("B7A6FF"), C("4B3BA8")); });
        // The centre sits at 33 to balance the shape: a five-pointed star of radius 30 reaches 30
        // pixels up but only about 24 down, so it spans roughly y 3 to 57.
        b.Add("Star", S, S, c => c.Star(32, 33, 30, 13, 5, -90, C("9A6A00")).Star(32, 33, 26, 11, 5, -90, C("FFD43B")));
        b.Add("Ad", S, S, c => c.RoundedRect(4, 12, 56, 40, 10, C("1F6F3F")).RoundedRect(7, 15, 50, 34, 8, C("3CC46B"))
            .Polygon(new[] { new Vector2(26, 21), new Vector2(44, 32), new Vector2(26, 43) }, White));
        // Angles 180 to 360 are the upper half of the circle, as y grows downwards. The body
        // starts at the arc's centre height, 26, and is drawn later, so it hides the ends of the
        // shackle.
        b.Add("Lock", S, S, c => c.Arc(32, 26, 12, 180, 360, 6, C("8A95A3")).RoundedRect(14, 26, 36, 30, 6, C("C9A227")).Circle(32, 38, 4, Ink).RoundedRect(30, 38, 4, 10, 2, Ink));
        b.Add("Check", S, S, c => c.Polyline(new[] { new Vector2(12, 34), new Vector2(26, 48), new Vector2(52, 16) }, 9, White));
        b.Add("Cross", S, S, c => c.Line(new(14, 14), new(50, 50), 9, White).Line(new(50, 14), new(14, 50), 9, White));
        // The light disc has the star's inner radius, 22, so only the teeth show in the darker
        // grey. The middle is a dark disc, not a transparent hole.
        b.Add("Gear", S, S, c => c.Star(32, 32, 30, 22, 8, -90, C("5F6873")).Circle(32, 32, 22, C("B9C2CC")).Circle(32, 32, 9, C("2A2F36")));
        // Plain shapes tinted by the image colour.
        b.Add("Circle", S, S, c => c.Circle(32, 32, 31, White));
        // The shadow disc lies 3 pixels lower than the white one, so it shows below (63 against
        // 59) and is hidden at the top.
        b.Add("Knob", S, S, c => c.Circle(32, 34, 29, new Color(0, 0, 0, 0.35f)).Circle(32, 31, 28, White));
        b.Add("Caret", 32, 32, c => c.Polygon(new[] { new Vector2(6, 10), new Vector2(26, 10), new Vector2(16, 23) }, White));
        b.Add("Panel", 32, 32, c => c.RoundedRect(0, 0, 32, 32, 10, White), new Vector4(12));
        b.Add("Frame", 32, 32, c => c.RoundedRectOutline(0, 0, 32, 32, 10, 3, White), new Vector4(12));
        // A radius of 15.5 on a 32 pixel square leaves almost no straight edge, so the shape is
        // nearly a disc.
        b.Add("Pill", 32, 32, c => c.RoundedRect(0, 0, 32, 32, 15.5f, White), new Vector4(15));
        // Clear fills the canvas to its edges, leaving no soft border to show when the picture is
        // stretched.
        b.Add("White", 4, 4, c => c.Clear(White));
        // The stages' map markers: each stage as it looks open, locked (greyed) and as the one to play next (lit).
        b.Add("StageCellars", S, S, c => Cellars(c, StageLook.Open));
        b.Add("StageCellarsLocked", S, S, c => Cellars(c, StageLook.Locked));
        b.Add("StageCellarsActive", S, S, c => Cellars(c, StageLook.Active));
        b.Add("StageHalls", S, S, c => Halls(c, StageLook.Open));
        b.Add("StageHallsLocked", S, S, c => Halls(c, StageLook.Locked));
        b.Add("StageHallsActive", S, S, c => Halls(c, StageLook.Active));
        b.Add("SplashCellars", 320, 180, c => Splash(c, C("1A1410"), C("3A2C22"), C("0C0907"), C("FF9A3C")));
        b.Add("SplashDepths", 320, 180, c => Splash(c, C("0E1420"), C("22344A"), C("06090E"), C("7FD6FF")));
        var atlas = b.Build("BuiltinIcons");
        // Currency ids and other names the game's texts use for inline pictures.
        atlas.AddAlias("Gold", "Coin");
        // Aliases are added to the finished atlas and point at names registered above; renaming an
        // icon means changing its alias too.
        atlas.AddAlias("Silver", "SilverCoin");
        atlas.AddAlias("SoulShards", "Shard");
        atlas.AddAlias("SoulEssence", "Essence");
        atlas.AddAlias("GoldenKey", "Key");
        atlas.AddAlias("Health", "Heart");
        atlas.AddAlias("Attack", "Sword");
        atlas.AddAlias("Defense", "Shield");
        atlas.AddAlias("Speed", "Boot");
        return atlas;
    }

    /// <summary>
    /// Locked changes the colours through StageTint, Active adds a disc through StageBack, and Open
    /// does neither.
    /// </summary>
    enum StageLook { Open, Locked, Active }

    static Color StageTint(Color c, StageLook look) =>
        look == StageLook.Locked ? Grey(c) : c;

    static Color Grey(Color c)
    {
        // Weighs the channels by perceived brightness; the weights add up to 1, and 0.8 then
        // darkens the result. White becomes 0.8 and pure red 0.3 * 0.8 = 0.24. Alpha is kept, so
        // soft edges and see-through parts stay as they were.
        var v = (c.R * 0.3f + c.G * 0.59f + c.B * 0.11f) * 0.8f;
        return new Color(v, v, v, c.A);
    }

    static void StageBack(PixelCanvas c, StageLook look)
    {
        // Has to run before the marker is drawn, as it covers most of the canvas. Radii 31 and 27
        // leave a 4 pixel gold ring around the pale middle.
        if (look == StageLook.Active) c.Circle(32, 32, 31, C("FFD43B")).Circle(32, 32, 27, C("FFF1B0"));
    }

    /// <summary>A stone arch over stairs going down into the dark, a torch beside it.</summary>
    static void Cellars(PixelCanvas c, StageLook look)
    {
        StageBack(c, look);
        // Colours go through this helper so that the locked marker turns grey; one taken straight
        // from C would stay coloured.
        Color T(string hex) => StageTint(C(hex), look);
        c.RoundedRect(12, 18, 40, 40, 4, T("6B5A4A"));
        // The circle spans x 12 to 52, exactly the width of the block, and so rounds its top into
        // an arch. The dark opening repeats this with a circle and a rectangle that both span 19
        // to 45.
        c.Circle(32, 26, 20, T("6B5A4A"));
        c.Circle(32, 28, 13, T("120C08"));
        c.RoundedRect(19, 28, 26, 28, 1, T("120C08"));
        // Three steps of width 22, 18 and 14 at y 44, 48 and 52. Moving x by 2 while the width
        // shrinks by 4 keeps them centred on 32, so they seem to recede downwards.
        for (int i = 0; i < 3; i++) c.RoundedRect(21 + i * 2, 44 + i * 4, 22 - i * 4, 3, 1, T("8C7A66"));
        c.RoundedRect(52, 26, 4, 14, 1, T("5A3A20"));
        c.Circle(54, 23, 4, T("FF9A3C")).Circle(54, 22, 2, T("FFE08A"));
    }

    /// <summary>Two columns of a drowned hall standing in blue water.</summary>
    static void Halls(PixelCanvas c, StageLook look)
    {
        StageBack(c, look);
        Color T(string hex) => StageTint(C(hex), look);
        c.RoundedRect(10, 10, 44, 7, 2, T("B9C2CC"));
        c.RoundedRect(15, 17, 9, 34, 1, T("DDE4EC")).RoundedRect(40, 17, 9, 34, 1, T("DDE4EC"));
        c.RoundedRect(17, 17, 2, 34, 1, T("9AA6B3")).RoundedRect(42, 17, 2, 34, 1, T("9AA6B3"));
        // Drawn after the columns, which reach down to y 51, so the water from y 44 hides their
        // feet.
        c.RoundedRect(6, 44, 52, 14, 6, T("2D5FB8"));
        // Angles 200 to 340 lie on the upper side of each circle, which makes the arcs read as
        // wave crests.
        c.Arc(16, 48, 6, 200, 340, 3, T("7FD6FF")).Arc(32, 50, 6, 200, 340, 3, T("7FD6FF")).Arc(48, 48, 6, 200, 340, 3, T("7FD6FF"));
    }

    static void Coin(PixelCanvas c, Color dark, Color face, Color rim)
    {
        // The face is one pixel higher than the dark disc, so the dark edge is 2 pixels at the top
        // and 4 at the bottom, which gives the coin thickness.
        c.Circle(32, 32, 29, dark).Circle(32, 31, 26, face).Ring(32, 31, 19, 3, rim);
        c.Polygon(new[] { new Vector2(32, 20), new Vector2(38, 31), new Vector2(32, 42), new Vector2(26, 31) }, rim);
        c.Ellipse(23, 20, 6, 3.5f, White.WithAlpha(0.55f));
    }

    static void Gem(PixelCanvas c)
    {
        Vector2[] outer = { new(18, 8), new(46, 8), new(59, 25), new(32, 58), new(5, 25) };
        c.Polygon(outer, C("124A8A"));
        c.Polygon(new Vector2[] { new(20, 11), new(44, 11), new(55, 25), new(9, 25) }, C("7FD3FF"));
        // Starts at y 26 while the upper facet ends at 25, so a thin dark seam separates them. The
        // narrower, lighter facet is laid over the middle afterwards.
        c.Polygon(new Vector2[] { new(9, 26), new(55, 26), new(32, 54) }, C("2F8FE0"));
        c.Polygon(new Vector2[] { new(22, 26), new(42, 26), new(32, 54) }, C("4FB0F5"));
        c.Line(new(22, 15), new(30, 15), 2.5f, White.WithAlpha(0.8f));
    }

    static void Key(PixelCanvas c, Color main, Color dark)
    {
        // All dark parts come before the first bright one. Finishing the key part by part would
        // draw dark outlines across the joints.
        c.Ring(19, 24, 11, 10, dark).Line(new(27, 30), new(55, 48), 10, dark);
        c.Line(new(46, 42), new(40, 52), 9, dark).Line(new(54, 47), new(49, 56), 9, dark);
        c.Ring(19, 24, 11, 6, main).Line(new(27, 30), new(55, 48), 6, main);
        c.Line(new(46, 42), new(41, 50), 5, main).Line(new(54, 47), new(50, 54), 5, main);
        c.Circle(15, 19, 3, White.WithAlpha(0.6f));
    }

    static void Bolt(PixelCanvas c, Color main, Color dark)
    {
        Vector2[] p = { new(38, 3), new(13, 37), new(29, 37), new(22, 61), new(51, 24), new(35, 24), new(44, 3) };
        c.Polygon(p, main);
        // The outline is centred on the edge and drawn over the fill. Without closed, the top edge
        // from (44, 3) back to (38, 3) would have none.
        c.Polyline(p, 3, dark, closed: true);
    }

    static void Ore(PixelCanvas c)
    {
        Vector2[] rock = { new(10, 40), new(16, 18), new(34, 8), new(52, 16), new(58, 38), new(46, 56), new(20, 56) };
        c.Polygon(rock, C("3B3F46")).Polygon(new Vector2[] { new(14, 38), new(19, 20), new(34, 12), new(49, 19), new(54, 37), new(44, 52), new(22, 52) }, C("6C727C"));
        c.Circle(26, 28, 5, C("E38B3A")).Circle(40, 38, 4, C("E38B3A")).Circle(36, 22, 3, C("F2B36B"));
    }

    static void Shard(PixelCanvas c)
    {
        c.Polygon(new Vector2[] { new(32, 3), new(48, 26), new(36, 61), new(16, 30) }, C("3A1A6E"));
        c.Polygon(new Vector2[] { new(32, 8), new(44, 27), new(35, 55), new(20, 30) }, C("A46BFF"));
        // Covers the left part of the bright crystal, sharing the edge from (32, 8) to (35, 55),
        // so that line reads as a ridge.
        c.Polygon(new Vector2[] { new(32, 8), new(35, 55), new(20, 30) }, C("7C3FE0"));
        c.Line(new(29, 16), new(24, 28), 2.5f, White.WithAlpha(0.7f));
    }

    static void Essence(PixelCanvas c)
    {
        // The outermost disc is translucent and lets the background through as a glow; the two
        // inside it use their colours as given.
        c.Circle(32, 34, 26, C("5A2CA0").WithAlpha(0.45f)).Circle(32, 34, 19, C("7C3FE0")).Circle(32, 34, 12, C("C9A6FF"));
        c.Circle(27, 28, 4, White.WithAlpha(0.8f));
    }

    static void Heart(PixelCanvas c)
    {
        HeartShape(c, 0, C("6E0F1A"));
        HeartShape(c, 3, C("E8344A"));
        c.Ellipse(21, 21, 5, 3.5f, White.WithAlpha(0.6f));
    }

    /// <summary>
    /// Two discs and a triangle make the heart. Heart draws it with inset 0 and then 3, which
    /// shrinks the disc radius from 14 to 11 and lifts the tip from 58 to 53.2. The tip moves by
    /// 1.6 per unit of inset because the sides meet there at a slant and would otherwise leave too
    /// thin a rim.
    /// </summary>
    static void HeartShape(PixelCanvas c, float inset, Color col)
    {
        var r = 14 - inset;
        c.Circle(20, 23, r, col).Circle(44, 23, r, col);
        c.Polygon(new Vector2[] { new(6 + inset * 1.1f, 27), new(58 - inset * 1.1f, 27), new(32, 58 - inset * 1.6f) }, col);
    }

    static void Sword(PixelCanvas c)
    {
        // Ink 11 wide under a blade 7 wide leaves 2 pixels of outline on each side; guard and grip
        // follow the same pattern. The guard comes after the blade so that it crosses over it.
        c.Line(new(20, 44), new(54, 10), 11, Ink);
        c.Line(new(20, 44), new(54, 10), 7, C("D7DEE8"));
        c.Line(new(22, 42), new(52, 12), 2, C("8D99A8"));
        c.Line(new(12, 34), new(30, 52), 9, Ink).Line(new(13, 35), new(29, 51), 5, C("D9A52B"));
        c.Line(new(20, 44), new(10, 54), 8, Ink).Line(new(20, 44), new(10, 54), 4, C("8A5328"));
        c.Circle(8, 56, 5, Ink).Circle(8, 56, 3, C("D9A52B"));
    }

    static void Shield(PixelCanvas c)
    {
        Vector2[] o = { new(32, 4), new(56, 12), new(54, 36), new(32, 60), new(10, 36), new(8, 12) };
        c.Polygon(o, C("C9A227"));
        c.Polygon(new Vector2[] { new(32, 9), new(51, 15), new(49, 35), new(32, 54), new(15, 35), new(13, 15) }, C("2D5FB8"));
        // Repaints only the right half, from the centre line at x 32, in a lighter blue; the gold
        // bars then cover the join.
        c.Polygon(new Vector2[] { new(32, 9), new(51, 15), new(49, 35), new(32, 54) }, C("3F78D6"));
        c.Line(new(32, 14), new(32, 48), 4, C("C9A227")).Line(new(18, 26), new(46, 26), 4, C("C9A227"));
    }

    static void Boot(PixelCanvas c)
    {
        Vector2[] o = { new(18, 6), new(40, 6), new(40, 36), new(56, 42), new(58, 58), new(14, 58), new(16, 36) };
        c.Polygon(o, C("3A2414"));
        c.Polygon(new Vector2[] { new(21, 9), new(37, 9), new(37, 38), new(53, 44), new(54, 52), new(18, 52), new(20, 36) }, C("9A5E32"));
        c.RoundedRect(17, 7, 24, 8, 3, C("C98B52"));
        c.Line(new(16, 55), new(56, 55), 4, C("1E120A"));
    }

    // One flask for every potion; the liquid tells them apart, a rim marks the ones that protect.
    static void Potion(PixelCanvas c, Color liquid, Color? rim = null)
    {
        c.Circle(32, 41, 20, Ink).RoundedRect(24, 10, 16, 20, 3, Ink);
        c.Circle(32, 41, 17, C("CFE8F5")).RoundedRect(27, 12, 10, 18, 2, C("CFE8F5"));
        // Glass and liquid both end at y 58, but the glass starts at 24 and the liquid at 30, so
        // the flask looks filled to just below the neck.
        c.Circle(32, 44, 14, liquid);
        // Without a rim colour the ring is left out; of the registered potions only PotionStone
        // passes one.
        if (rim is { } r) c.Ring(32, 44, 14, 3, r);
        c.RoundedRect(23, 4, 18, 8, 3, C("8A5328"));
        c.Ellipse(25, 38, 3, 5, White.WithAlpha(0.7f));
    }

    static void Chest(PixelCanvas c)
    {
        c.RoundedRect(5, 12, 54, 46, 8, Ink);
        c.RoundedRect(8, 28, 48, 27, 4, C("9A5E32"));
        // The lid ends at y 30 and the body starts at 28. The overlap prevents a gap, and the
        // straps drawn next run over both.
        c.RoundedRect(8, 15, 48, 15, 6, C("B87440"));
        c.Line(new(20, 16), new(20, 54), 4, C("D9A52B")).Line(new(44, 16), new(44, 54), 4, C("D9A52B"));
        c.RoundedRect(27, 26, 10, 12, 2, C("FFD43B")).Circle(32, 31, 2, Ink);
    }

    static void RingIcon(PixelCanvas c)
    {
        c.Ring(32, 40, 16, 9, Ink).Ring(32, 40, 16, 5, C("FFC93C"));
        // The stone is drawn after the band and covers its top, so it looks mounted on the ring.
        c.Polygon(new Vector2[] { new(32, 4), new(44, 16), new(32, 28), new(20, 16) }, Ink);
        c.Polygon(new Vector2[] { new(32, 8), new(40, 16), new(32, 24), new(24, 16) }, C("E8344A"));
    }

    /// <summary>A stage's loading picture: a vaulted hall in the dark, lit by two flames of the stage's colour.</summary>
    static void Splash(PixelCanvas c, Color top, Color bottom, Color shadow, Color flame)
    {
        // Must match the size given for the splash pictures in Build, since the drawing fills
        // exactly this area.
        const int W = 320, H = 180;
        // Paints the gradient one row at a time. Dividing by H - 1 makes row 0 exactly top and row
        // 179 exactly bottom; the cast avoids an integer division that would give 0 for all but
        // the last row.
        for (int y = 0; y < H; y++) c.RoundedRect(0, y, W, 1, 0, Color.Lerp(top, bottom, y / (float)(H - 1)));
        c.RoundedRect(0, 132, W, 48, 0, Color.Lerp(bottom, shadow, 0.5f));
        // Three arches, the middle one deepest.
        for (int i = 0; i < 3; i++)
        {
            var cx = 70 + i * 90f;
            var w = i == 1 ? 64f : 50f;
            var h = i == 1 ? 96f : 78f;
            // A round top on a rectangle, both meeting the floor at y 132. For the middle arch (w
            // 64, h 96) the ellipse is centred at y 68 and peaks at 36, and the rectangle runs
            // from 68 down 64 pixels.
            c.Ellipse(cx, 132 - h + w / 2, w / 2, w / 2, shadow).RoundedRect(cx - w / 2, 132 - h + w / 2, w, h - w / 2, 0, shadow);
        }
        c.RoundedRect(0, 130, W, 4, 0, Color.Lerp(bottom, flame, 0.18f));
        for (int t = 0; t < 2; t++)
        {
            var x = t == 0 ? 25f : 295f;
            // Ten stacked discs, radius 40 down to 4, build the glow. The rim has a single layer
            // at 0.05, while the centre lies under all ten and is the brightest.
            for (int r = 40; r > 0; r -= 4) c.Circle(x, 78, r, flame.WithAlpha(0.05f));
            c.RoundedRect(x - 3, 80, 6, 24, 2, C("2A1E16"));
            c.Ellipse(x, 72, 6, 10, flame).Ellipse(x, 75, 3, 6, C("FFF2C8"));
        }
    }

    static void Helmet(PixelCanvas c)
    {
        c.Circle(32, 32, 25, Ink).RoundedRect(7, 30, 50, 26, 6, Ink);
        c.Circle(32, 32, 22, C("A9B4C0")).RoundedRect(10, 32, 44, 21, 5, C("A9B4C0"));
        c.RoundedRect(16, 34, 32, 6, 3, Ink).Line(new(32, 10), new(32, 30), 4, C("DDE4EC"));
    }

    /// <summary>Colours of one material of armour: brown stitched leather or grey riveted iron.</summary>
    readonly record struct ArmourLook(Color Dark, Color Main, Color Light, Color Trim, bool IsIron);

    /// <summary>
    /// The two materials share the drawing code of Pauldron and Gauntlet; the last value selects
    /// rivets or stitches there.
    /// </summary>
    static readonly ArmourLook Leather = new(C("3A2414"), C("9A5E32"), C("C98B52"), C("E8C89A"), false);
    static readonly ArmourLook IronPlate = new(C("2A2E36"), C("8D99A8"), C("DDE4EC"), C("C9A227"), true);

    static void Axe(PixelCanvas c)
    {
        c.Line(new(12, 56), new(46, 14), 9, Ink).Line(new(12, 56), new(46, 14), 5, C("8A5328"));
        Vector2[] head = { new(34, 6), new(52, 4), new(62, 20), new(58, 36), new(44, 30), new(38, 20) };
        c.Polygon(head, Ink);
        c.Polygon(new Vector2[] { new(37, 9), new(51, 8), new(58, 20), new(55, 32), new(45, 27), new(40, 19) }, C("A9B4C0"));
        // Left open on purpose: only the three points along the cutting edge get the bright line.
        c.Polyline(new Vector2[] { new(51, 8), new(58, 20), new(55, 32) }, 3, C("EEF3F8"));
        c.Circle(42, 17, 4, Ink).Circle(42, 17, 2, C("D9A52B"));
        c.Line(new(12, 56), new(18, 49), 6, C("D9A52B"));
    }

    static void Mace(PixelCanvas c)
    {
        c.Line(new(10, 58), new(38, 26), 9, Ink).Line(new(10, 58), new(38, 26), 5, C("8A5328"));
        c.Line(new(10, 58), new(16, 51), 6, C("D9A52B"));
        // The spikes go under the head. Its disc of radius 14 covers the star's inner radius of
        // 13, so only the tips, reaching 21, stick out.
        c.Star(42, 22, 21, 13, 8, -90, Ink);
        c.Circle(42, 22, 14, Ink).Circle(42, 22, 12, C("707A86")).Circle(39, 19, 6, C("A9B4C0"));
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees starting straight up: i = 0 puts a stud at (42, 7), i = 2 at
            // (57, 22).
            var a = MathF.Tau * i / 8f - MathF.PI / 2f;
            c.Circle(42 + MathF.Cos(a) * 15, 22 + MathF.Sin(a) * 15, 3, C("DDE4EC"));
        }
    }

    /// <summary>A shoulder guard: a wide flat cap over curved lames that hang down the arm.</summary>
    static void Pauldron(PixelCanvas c, ArmourLook k)
    {
        // Runs from the lowest plate up, so each higher plate overlaps the one below it. The radii
        // are 44, 36 and 28 around (32, 6), with arcs centred on 90 degrees, which is straight
        // down.
        for (int i = 2; i >= 0; i--)
        {
            var r = 28f + i * 8f;
            c.Arc(32, 6, r, 48, 132, 10, k.Dark).Arc(32, 6, r, 51, 129, 5.5f, i == 1 ? k.Light : k.Main);
        }
        c.Ellipse(32, 22, 27, 14, k.Dark).Ellipse(32, 21, 24, 11, k.Main);
        c.Ellipse(24, 17, 9, 4, k.Light.WithAlpha(0.75f));
        if (k.IsIron)
        {
            // rivets and a gilt edge tell the iron guard from the leather one at a glance
            c.Arc(32, 6, 44, 53, 127, 2.2f, k.Trim);
            for (int i = 0; i < 5; i++)
            {
                // Angles 60 to 120 in steps of 15 put five rivets along the middle plate, whose
                // radius is 36; i = 2 lands at (32, 42).
                var a = (60f + i * 15f) * MathF.PI / 180f;
                c.Circle(32 + MathF.Cos(a) * 36, 6 + MathF.Sin(a) * 36, 2.3f, k.Trim);
            }
            c.Circle(32, 21, 3.5f, k.Dark).Circle(32, 21, 2f, k.Trim);
        }
        else
        {
            for (int i = 0; i < 7; i++)
            {
                var a = (58f + i * 10.7f) * MathF.PI / 180f;
                var p = new Vector2(32 + MathF.Cos(a) * 44, 6 + MathF.Sin(a) * 44);
                // (-sin, cos) is the direction along the arc, so each stitch follows the curve of
                // the lowest plate for 3 pixels instead of pointing outwards.
                c.Line(p, p + new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 3f, 1.8f, k.Trim);
            }
            c.RoundedRect(28, 24, 8, 26, 2, k.Dark).RoundedRect(29.5f, 25, 5, 24, 1.5f, C("6B4020"));
            c.RoundedRect(26.5f, 36, 11, 6, 1.5f, C("D9A52B"));
        }
    }

    /// <summary>A glove, fingers up: cuff, back of the hand, four fingers and a thumb.</summary>
    static void Gauntlet(PixelCanvas c, ArmourLook k)
    {
        // The first and last fingers start 5 pixels lower, at y 11 instead of 6. The same
        // condition is repeated for the coloured fingers below and must stay in step with it.
        for (int i = 0; i < 4; i++) c.RoundedRect(17 + i * 8, 6 + (i == 0 || i == 3 ? 5 : 0), 8, 26, 4, k.Dark);
        c.Line(new(16, 38), new(7, 24), 10, k.Dark);
        c.RoundedRect(15, 24, 34, 22, 7, k.Dark).RoundedRect(11, 42, 42, 18, 4, k.Dark);
        for (int i = 0; i < 4; i++) c.RoundedRect(19 + i * 8, 8 + (i == 0 || i == 3 ? 5 : 0), 4.5f, 22, 2.2f, k.Main);
        c.Line(new(16, 37), new(9, 25), 5, k.Main);
        c.RoundedRect(18, 26, 28, 18, 5, k.Main);
        c.RoundedRect(14, 45, 36, 12, 3, k.Light);
        if (k.IsIron)
        {
            // One joint line across each finger, 3 pixels lower on the two shorter ones. The plate
            // drawn next lies over the back of the hand.
            for (int i = 0; i < 4; i++) c.Line(new(19 + i * 8, 18 + (i == 0 || i == 3 ? 3 : 0)), new(23.5f + i * 8, 18 + (i == 0 || i == 3 ? 3 : 0)), 2, k.Dark);
            c.RoundedRect(20, 28, 24, 7, 3, k.Light);
            foreach (var x in new[] { 18f, 32f, 46f }) c.Circle(x, 51, 2.2f, k.Trim);
        }
        else
        {
            c.Line(new(16, 48), new(48, 48), 1.8f, k.Trim).Line(new(16, 54), new(48, 54), 1.8f, k.Trim);
            c.Line(new(22, 32), new(42, 32), 1.8f, k.Dark);
        }
    }

    /// <summary>An iron boot: a plated greave with a knee cap and a pointed, segmented toe.</summary>
    static void BootIron(PixelCanvas c)
    {
        // Reads the shared iron colours, so changing them alters this boot along with the iron
        // pauldron and gauntlet.
        var k = IronPlate;
        Vector2[] o = { new(18, 4), new(40, 4), new(40, 34), new(61, 50), new(60, 59), new(14, 59), new(16, 34) };
        c.Polygon(o, k.Dark);
        c.Polygon(new Vector2[] { new(21, 7), new(37, 7), new(37, 36), new(56, 51), new(55, 54), new(18, 54), new(19, 36) }, k.Main);
        c.Ellipse(29, 11, 12, 7, k.Dark).Ellipse(29, 11, 9.5f, 5, k.Light);
        c.Line(new(20, 24), new(38, 24), 3, k.Dark).Line(new(20, 36), new(38, 38), 3, k.Dark);
        c.Line(new(38, 40), new(44, 52), 3, k.Dark).Line(new(45, 44), new(50, 53), 3, k.Dark);
        c.Line(new(25, 16), new(25, 50), 3, k.Light.WithAlpha(0.6f));
        c.Circle(34, 30, 2.2f, k.Trim).Circle(22, 30, 2.2f, k.Trim);
        c.Line(new(15, 57), new(60, 57), 4, C("1E2228"));
    }

    static void Dash(PixelCanvas c)
    {
        var col = C("7FD3FF");
        c.Line(new(6, 20), new(26, 20), 5, col.WithAlpha(0.6f)).Line(new(4, 32), new(28, 32), 5, col.WithAlpha(0.8f)).Line(new(6, 44), new(26, 44), 5, col.WithAlpha(0.6f));
        c.Polygon(new Vector2[] { new(30, 12), new(58, 32), new(30, 52), new(38, 32) }, C("1F6FB0"));
        c.Polygon(new Vector2[] { new(33, 17), new(53, 32), new(33, 47), new(39, 32) }, col);
    }

    static void Whirl(PixelCanvas c)
    {
        // Each arc covers 250 degrees and leaves a gap of 110. The inner one starts 90 degrees
        // later, so the gaps don't line up and the shape seems to turn.
        c.Arc(32, 32, 24, 0, 250, 6, C("E8F4FF")).Arc(32, 32, 15, 90, 340, 5, C("9CCBFF")).Circle(32, 32, 5, C("4F8FE0"));
    }

    static void ArrowIcon(PixelCanvas c)
    {
        c.Line(new(10, 54), new(48, 16), 5, C("8A5328"));
        c.Polygon(new Vector2[] { new(56, 8), new(52, 28), new(36, 12) }, C("D7DEE8"));
        c.Line(new(10, 54), new(8, 42), 4, C("E8344A")).Line(new(10, 54), new(22, 56), 4, C("E8344A"));
    }

    static void Heal(PixelCanvas c)
    {
        c.Circle(32, 32, 29, C("1F6F3F")).Circle(32, 32, 26, C("3CC46B"));
        c.RoundedRect(26, 13, 12, 38, 3, White).RoundedRect(13, 26, 38, 12, 3, White);
    }

    static void Fire(PixelCanvas c)
    {
        // Three nested flames, largest first. Their tips lie at bottom minus height: y 4, 7 and
        // 24.
        c.Polygon(Flame(32, 60, 26, 56), C("A8300C"));
        c.Polygon(Flame(32, 57, 22, 50), C("FF6A1A"));
        c.Polygon(Flame(32, 56, 13, 32), C("FFD23B"));
    }

    /// <summary>A flame outline: round at the bottom, tapering to a tip above.</summary>
    static Vector2[] Flame(float cx, float bottom, float halfWidth, float height)
    {
        var pts = new List<Vector2>();
        // Centre of the round base, placed so that its lowest point falls exactly on bottom.
        var cy = bottom - halfWidth;
        for (int i = 0; i <= 12; i++)
        {
            // Goes from the right side (0) through the bottom (90 degrees) to the left (180),
            // giving 13 points. The five points after the loop climb the left side to the tip and
            // come down the right; in another order the outline would cross itself.
            var a = MathF.PI * i / 12f;
            pts.Add(new Vector2(cx + MathF.Cos(a) * halfWidth, cy + MathF.Sin(a) * halfWidth));
        }
        pts.Add(new Vector2(cx - halfWidth * 0.85f, cy - halfWidth * 0.7f));
        pts.Add(new Vector2(cx - halfWidth * 0.3f, bottom - height * 0.7f));
        // The tip is a little right of centre for a flickering look: with centre 32, half width
        // 26, bottom 60 and height 56 it is (34.6, 4).
        pts.Add(new Vector2(cx + halfWidth * 0.1f, bottom - height));
        pts.Add(new Vector2(cx + halfWidth * 0.45f, bottom - height * 0.6f));
        pts.Add(new Vector2(cx + halfWidth * 0.9f, cy - halfWidth * 0.5f));
        return pts.ToArray();
    }

    static void Ice(PixelCanvas c)
    {
        var dark = C("1F5E8A"); var light = C("BFF0FF");
        // The whole flake is drawn in the dark colour before the light one. Doing both colours arm
        // by arm would let a later dark arm cut across a finished light one.
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? dark : light;
            var w = pass == 0 ? 8f : 4f;
            for (int i = 0; i < 3; i++)
            {
                // Three lines at 90, 150 and 210 degrees through the centre make six arms.
                var a = MathF.PI * i / 3f + MathF.PI / 2f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                c.Line(new Vector2(32, 32) - d * 27, new Vector2(32, 32) + d * 27, w, col);
                for (int s = -1; s <= 1; s += 2)
                {
                    // s picks the end of the line, so both halves get barbs. They start 18 pixels
                    // out and, with n at right angles to d, lean outwards at 45 degrees to either
                    // side.
                    var tip = new Vector2(32, 32) + d * 18 * s;
                    var n = new Vector2(-d.Y, d.X);
                    c.Line(tip, tip + (d * s + n) * 7, w * 0.8f, col).Line(tip, tip + (d * s - n) * 7, w * 0.8f, col);
                }
            }
        }
    }

    static void Poison(PixelCanvas c)
    {
        // A disc with a triangle on top makes the drop. The smaller green pair laid over it leaves
        // a dark rim, 3 pixels wide around the disc.
        c.Circle(30, 40, 19, C("1E4A12")).Polygon(new Vector2[] { new(30, 4), new(47, 34), new(13, 34) }, C("1E4A12"));
        c.Circle(30, 40, 16, C("6BD13A")).Polygon(new Vector2[] { new(30, 9), new(44, 34), new(16, 34) }, C("6BD13A"));
        c.Circle(24, 36, 4, White.WithAlpha(0.6f));
        c.Circle(52, 20, 5, C("6BD13A")).Circle(52, 20, 2.5f, C("B9F59A")).Circle(50, 50, 3.5f, C("6BD13A"));
    }
}
