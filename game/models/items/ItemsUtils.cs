using System.Globalization;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;

namespace Game.Scripts.Models.Items;

/// <summary>The fixed orders of item lists and an item's stat line. Every order ends on the serial number, so it is total.</summary>
public static class ItemsUtils
{
    // One fuse takes this many items unless the caller names the balance's count.
    public const int DefaultFuseItemsCount = 3;

    static readonly Comparison<ItemInfo> ByEquipmentId = static (a, b) =>
        Chain(CompareSlot(a, b), CompareQuality(a, b), CompareLevelThenSerial(a, b));

    static readonly Comparison<ItemInfo> ByQualityId = static (a, b) =>
        Chain(CompareQuality(a, b), CompareSlot(a, b), CompareLevelThenSerial(a, b));

    static readonly Comparison<ItemInfo> ByIsEquippedThenByQuality = static (a, b) =>
        Chain(CompareEquipped(a, b), CompareQuality(a, b), Chain(CompareSlot(a, b), CompareLevelThenSerial(a, b), 0));

    static readonly Comparison<ItemInfo> ByIsEquippedThenByEquipmentId = static (a, b) =>
        Chain(CompareEquipped(a, b), CompareSlot(a, b), Chain(CompareQuality(a, b), CompareLevelThenSerial(a, b), 0));

    // The sorts run on the main thread only, so one template and one group table serve every call.
    static int _selectedFuseHash;
    static readonly Dictionary<int, int> FuseHashCounts = new();
    static readonly HashSet<int> FusibleSerials = new();

    static readonly Comparison<ItemInfo> BySelectedFuseHash = static (a, b) =>
        Chain(CompareFirst(a.FuseHash == _selectedFuseHash, b.FuseHash == _selectedFuseHash), CompareQuality(a, b),
            Chain(CompareSlot(a, b), CompareLevelThenSerial(a, b), 0));

    static readonly Comparison<ItemInfo> ByFuseHash = static (a, b) =>
    {
        var order = Chain(CompareFirst(FusibleSerials.Contains(a.SerialNumber), FusibleSerials.Contains(b.SerialNumber)),
            CompareQuality(a, b), CompareSlot(a, b));
        if (order != 0) return order;
        var hashA = a.FuseHash;
        var hashB = b.FuseHash;
        return hashA == hashB ? CompareLevelThenSerial(a, b) : hashB.CompareTo(hashA);
    };

    public static void SortByEquipmentId(List<ItemInfo> items) => items.Sort(ByEquipmentId);

    public static void SortByQualityId(List<ItemInfo> items) => items.Sort(ByQualityId);

    public static void SortByIsEquippedThenByQuality(List<ItemInfo> items) => items.Sort(ByIsEquippedThenByQuality);

    public static void SortByIsEquippedThenByEquipmentId(List<ItemInfo> items) => items.Sort(ByIsEquippedThenByEquipmentId);

    /// <summary>The items that could be fused with the template first.</summary>
    public static void SortBySelectedFuseHash(List<ItemInfo> items, ItemInfo template)
    {
        _selectedFuseHash = template.FuseHash;
        items.Sort(BySelectedFuseHash);
    }

    /// <summary>Items of a group large enough for one fuse first.</summary>
    public static void SortByFuseHash(List<ItemInfo> items, int fuseItemsCount = DefaultFuseItemsCount)
    {
        FuseHashCounts.Clear();
        FusibleSerials.Clear();
        foreach (var item in items)
            FuseHashCounts[item.FuseHash] = FuseHashCounts.GetValueOrDefault(item.FuseHash) + 1;
        foreach (var item in items)
            if (FuseHashCounts[item.FuseHash] >= fuseItemsCount) FusibleSerials.Add(item.SerialNumber);
        items.Sort(ByFuseHash);
        FuseHashCounts.Clear();
        FusibleSerials.Clear();
    }

    /// <summary>"+12 Damage" or "+5% Crit chance" for the item's stat at a level; empty when the item raises no stat.</summary>
    public static string GetStatValueText(ItemBalance item, int level)
    {
        if (item.statId == StatId.Unknown || item.statValuesByLevel.Length == 0) return "";
        var value = item.statValuesByLevel[Math.Clamp(level, 0, item.MaxLevel)];
        var stat = Core.Balance.stats.GetEntryById(item.statId);
        // A small value keeps its tenths: boots' 0.2 speed is no "+0".
        var format = stat is { isShowAsPercent: true } ? "#0.#%" : MathF.Abs(value) < 10f ? "#0.#" : "#0";
        var text = value.ToString(format, CultureInfo.CurrentCulture);
        return "+" + text + " " + (stat?.titleKey.GetTranslation() ?? item.statId.ToString());
    }

    /// <summary>A hash of a text that stays the same from run to run, so list orders repeat.</summary>
    public static int GetTextHash(string? text)
    {
        unchecked
        {
            var hash = (int)2166136261;
            if (text == null) return hash;
            foreach (var c in text) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    static int Chain(int first, int second, int third) => first != 0 ? first : second != 0 ? second : third;

    static int CompareFirst(bool a, bool b) => b.CompareTo(a);

    static int CompareEquipped(ItemInfo a, ItemInfo b) => CompareFirst(a.IsEquipped, b.IsEquipped);

    // Enums compared as numbers: their own CompareTo boxes.
    static int CompareSlot(ItemInfo a, ItemInfo b) => ((int)a.ItemBalance.equipmentId).CompareTo((int)b.ItemBalance.equipmentId);

    static int CompareQuality(ItemInfo a, ItemInfo b) => ((int)b.QualityId).CompareTo((int)a.QualityId);

    static int CompareLevelThenSerial(ItemInfo a, ItemInfo b)
    {
        var level = b.Level.CompareTo(a.Level);
        return level != 0 ? level : b.SerialNumber.CompareTo(a.SerialNumber);
    }
}
