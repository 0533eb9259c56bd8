using Engine.Rendering;
using Engine.UI;

namespace Game.Scripts.UI.Widgets.Combo;

/// <summary>
/// The combo ranks' badges under the tier's icon, drawn in code: a plate in the rank's colour carrying one to three
/// stars, so the rank reads at a glance without words.
/// </summary>
public static class ComboRankBadges
{
    const int Width = 180, Height = 52;

    static readonly (string name, string plate, int stars)[] Ranks =
    [
        ("Combo_TierFine_Label", "2F8F5B", 1),
        ("Combo_TierGreat_Label", "2F6FC8", 2),
        ("Combo_TierEpic_Label", "8E3FD0", 3),
    ];

    /// <summary>Puts the badges in the default atlas over any stand-in of the same name; drawn once per atlas.</summary>
    public static void Register()
    {
        var atlas = SpriteAtlas.Default;
        if (atlas.TryGet(Ranks[0].name, out var drawn) && drawn.Name == Ranks[0].name) return;
        var builder = new SpriteAtlasBuilder();
        foreach (var (name, plate, stars) in Ranks) builder.Add(name, Width, Height, c => Draw(c, Color.FromHex(plate), stars));
        foreach (var sprite in builder.Build("ComboRanks", 256).Sprites.Values) atlas.Add(sprite);
    }

    static void Draw(PixelCanvas c, Color plate, int stars)
    {
        var ink = Color.FromHex("1A1420F0");
        var gold = Color.FromHex("FFE08A");
        c.RoundedRect(0, 0, Width, Height, Height / 2f, ink);
        c.RoundedRect(3, 3, Width - 6, Height - 6, Height / 2f - 3, plate);
        c.RoundedRect(8, 6, Width - 16, 12, 6, Color.Lerp(plate, Color.White, 0.35f) with { A = 0.6f });
        const float gap = 46f;
        var x = Width / 2f - gap * (stars - 1) / 2f;
        for (int i = 0; i < stars; i++, x += gap)
        {
            c.Star(x, Height / 2f + 1, 21, 9, 5, -90, ink);
            c.Star(x, Height / 2f + 1, 17, 7.5f, 5, -90, gold);
        }
    }
}
