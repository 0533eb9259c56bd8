using System.Globalization;
using Engine.Localization;
using Engine.Rendering;
using Game.Scripts.Balance.Items;

namespace Game.Scripts.UI.Widgets.Items;

/// <summary>The texts and colours item widgets share; numbers and ids are made once, so re-listing costs no text.</summary>
public static class ItemLabels
{
    // Made once for every test run and loop alike: read-only after the type is set up.
    static readonly string[] Levels = Made(100, "");
    static readonly string[] SlotIds = Made(500, "InventorySlot_");

    static string[] Made(int count, string prefix)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public static string Level(int level) =>
        level >= 0 && level < Levels.Length ? Levels[level] : level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level on an item's tile: none below 1, where a number would say nothing.</summary>
    public static string Badge(int level) => level >= MinShownLevel ? Level(level) : "";

    public const int MinShownLevel = 1;

    public static string InventorySlotId(int index) =>
        index >= 0 && index < SlotIds.Length ? SlotIds[index] : "InventorySlot_" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The slot type in the language shown ("Weapon").</summary>
    public static string SlotName(ItemEquipmentId id) => id switch
    {
        ItemEquipmentId.Weapon => Localization.Get("item.slot.weapon"),
        ItemEquipmentId.Shoulder => Localization.Get("item.slot.shoulder"),
        ItemEquipmentId.Gloves => Localization.Get("item.slot.gloves"),
        ItemEquipmentId.Boots => Localization.Get("item.slot.boots"),
        ItemEquipmentId.Potion => Localization.Get("item.slot.potion"),
        _ => id.ToString(),
    };

    /// <summary>A quality's colour deepened, so the icon on it stands out.</summary>
    public static Color Background(Color quality) => new(quality.R * 0.55f, quality.G * 0.55f, quality.B * 0.55f, 1f);

    public static Color Greyed(Color c)
    {
        var grey = (c.R + c.G + c.B) / 3f * 0.6f;
        return new Color(grey, grey, grey, 0.7f);
    }
}
