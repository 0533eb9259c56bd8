using Engine.Content;
using Engine.Rendering;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Utils;
using Game.Scripts.Models.Items;

namespace Game.Scripts.Balance.Items;

public enum ItemQualityId { Unknown = 0, Common = 1, Good = 2, Rare = 3, Epic = 4, Legendary = 5, Ancient = 6, Sacred = 7 }

/// <summary>The slot an item occupies.</summary>
public enum ItemEquipmentId { Unknown = 0, Weapon = 1, Shoulder = 2, Gloves = 3, Boots = 4, Potion = 5 }

/// <summary>A set of slots, as reward records name them: the bit of slot v is 2^(v − 1).</summary>
[Flags]
public enum ItemEquipmentFlag
{
    None = 0,
    Weapon = 1,
    Shoulder = 2,
    Gloves = 4,
    Boots = 8,
    Potion = 16,
    All = -1,
}

public static class ItemEquipmentFlags
{
    public static ItemEquipmentFlag ToFlag(this ItemEquipmentId id) => id <= ItemEquipmentId.Unknown ? ItemEquipmentFlag.None : (ItemEquipmentFlag)(1 << ((int)id - 1));

    /// <summary>Whether the slot's bit lies inside the set (Unknown never does).</summary>
    public static bool Contains(this ItemEquipmentFlag flags, ItemEquipmentId id)
    {
        var bit = id.ToFlag();
        return bit != ItemEquipmentFlag.None && (bit & ~flags) == 0;
    }
}

/// <summary>Every item kind, how each quality and slot is shown, and the forge.</summary>
public sealed class ItemsBalance : AssetsBalanceSection<ItemBalance>
{
    /// <summary>One per quality an item can reach, in quality order.</summary>
    public ItemsQualityBalance[] qualities = Array.Empty<ItemsQualityBalance>();
    public EquipmentSlotBalance[] equipmentSlots = Array.Empty<EquipmentSlotBalance>();
    /// <summary>How many items one fuse consumes.</summary>
    [Min(1)] public int fuseItemsCount = 3;
    public BlacksmithBalance? blacksmithBuilding;

    Dictionary<ItemQualityId, ItemsQualityBalance>? _qualitiesById;
    Dictionary<ItemEquipmentId, EquipmentSlotBalance>? _slotsById;
    readonly List<ItemBalance> _candidates = new();

    public ItemsQualityBalance? GetQualityBalance(ItemQualityId qualityId)
    {
        if (_qualitiesById == null)
        {
            _qualitiesById = new Dictionary<ItemQualityId, ItemsQualityBalance>(qualities.Length);
            foreach (var quality in qualities)
                if (quality != null) _qualitiesById[quality.qualityId] = quality;
        }
        return _qualitiesById.GetValueOrDefault(qualityId);
    }

    public EquipmentSlotBalance? GetEquipmentSlotBalance(ItemEquipmentId equipmentId)
    {
        if (_slotsById == null)
        {
            _slotsById = new Dictionary<ItemEquipmentId, EquipmentSlotBalance>(equipmentSlots.Length);
            foreach (var slot in equipmentSlots)
                if (slot != null) _slotsById[slot.equipmentId] = slot;
        }
        return _slotsById.GetValueOrDefault(equipmentId);
    }

    /// <summary>A uniformly chosen item of the slot; none when the balance has no item there.</summary>
    public ItemBalance? GetRandomEquipment(ItemEquipmentId equipmentId) => GetRandomEquipment(equipmentId.ToFlag());

    /// <summary>A uniformly chosen item whose slot is in the set; none when the balance has no such item.</summary>
    public ItemBalance? GetRandomEquipment(ItemEquipmentFlag equipmentFlags)
    {
        _candidates.Clear();
        foreach (var entry in entries)
            if (entry != null && equipmentFlags.Contains(entry.equipmentId)) _candidates.Add(entry);
        _candidates.TryGetRandom(out var item);
        _candidates.Clear();
        return item;
    }

    /// <summary>The next quality up, while the balance has one.</summary>
    public bool TryGetBetterQuality(ItemQualityId qualityId, out ItemQualityId better)
    {
        better = qualityId + 1;
        return (int)qualityId < qualities.Length;
    }

    public override void Validate()
    {
        base.Validate();
        for (int i = 0; i < qualities.Length; i++)
            if (qualities[i] != null && qualities[i].qualityId != (ItemQualityId)(i + 1))
                throw new ApplicationException(string.Format("{0}: quality {1} is at position {2}, qualities must be in order from Common", Name, qualities[i].qualityId, i));
    }
}

/// <summary>One item kind: its slot, its look, the stat its level raises and what each quality gives.</summary>
public sealed class ItemBalance : AssetBalanceEntry
{
    public LocalizationKey titleKey = new();
    public LocalizationKey descriptionKey = new();
    [Icon] public string icon = "";
    public ItemEquipmentId equipmentId;
    /// <summary>Object template of the weapon made when a weapon item is equipped.</summary>
    [Template] public string weaponTemplate = "";
    /// <summary>Object template of the body part shown while the item is equipped.</summary>
    [Template] public string equipmentTemplate = "";
    /// <summary>The stat the item's level raises; Unknown for none.</summary>
    public StatId statId;
    /// <summary>The stat's value at each level; the index is the level.</summary>
    [NotEmpty] public float[] statValuesByLevel = Array.Empty<float>();
    /// <summary>One per quality, in quality order from Common.</summary>
    [NotEmpty] public ItemQualityBalance[] qualities = Array.Empty<ItemQualityBalance>();

    // The equipped-bonus bookkeeping removes exactly the object it added, so each level's bonus is made once.
    readonly Dictionary<int, BonusStats> _levelBonuses = new();

    public bool IsWeapon => equipmentId == ItemEquipmentId.Weapon;
    public bool IsNotWeapon => equipmentId > ItemEquipmentId.Weapon;
    public int MaxLevel => statValuesByLevel.Length - 1;

    /// <summary>The record of a quality, or none when the item has no such quality.</summary>
    public ItemQualityBalance? GetQuality(ItemQualityId qualityId)
    {
        var index = (int)qualityId - 1;
        return index >= 0 && index < qualities.Length ? qualities[index] : null;
    }

    /// <summary>The bonus of a level, the same object every time. A level past the table keeps the last value.</summary>
    public BonusStats GetLevelBonus(int level)
    {
        if (_levelBonuses.TryGetValue(level, out var bonus)) return bonus;
        var add = statId == StatId.Unknown || statValuesByLevel.Length == 0
            ? Array.Empty<StatValue>()
            : new[] { new StatValue(statId, statValuesByLevel[Math.Clamp(level, 0, MaxLevel)]) };
        bonus = new BonusStats(add, null);
        _levelBonuses[level] = bonus;
        return bonus;
    }

    public override void Validate()
    {
        for (int i = 0; i < qualities.Length; i++)
            if (qualities[i] != null) qualities[i].qualityId = (ItemQualityId)(i + 1);
    }

    /// <summary>What the item gives at one quality.</summary>
    [Serializable]
    public sealed class ItemQualityBalance
    {
        /// <summary>Set from the position in the item's list.</summary>
        public ItemQualityId qualityId;
        /// <summary>The bonus while the item is equipped at this quality.</summary>
        public BonusStats equipBonus = new();
        /// <summary>Given while the item is equipped at this quality or any better one; none for no talent.</summary>
        public Game.Scripts.Balance.Talents.TalentBalance? talent;
        public LocalizationKey descriptionKey = new();
    }
}

/// <summary>How a quality is shown on item views.</summary>
[Serializable]
public sealed class ItemsQualityBalance
{
    public ItemQualityId qualityId;
    public LocalizationKey titleKey = new();
    [Icon] public string badgeBackground = "";
    [Icon] public string itemViewBackground = "";
    public Color color = Color.White;
    public Color glowColor = Color.White;
    public Color textColor = Color.White;
    public Color cardTopColor = Color.White;
    public Color cardBottomColor = Color.White;
    public Color newColor = Color.White;
}

/// <summary>How an empty slot is shown.</summary>
[Serializable]
public sealed class EquipmentSlotBalance
{
    public ItemEquipmentId equipmentId;
    [Icon] public string icon = "";
}

/// <summary>An item a character or challenge starts with.</summary>
[Serializable]
public sealed class InitialItemBalance
{
    public ItemBalance item = null!;
    public ItemQualityId qualityId;
    [Min(0)] public int level;
    /// <summary>Shown on the character but never put into the inventory.</summary>
    public bool isHiddenInSlot;

    public override string ToString() => item == null ? "None" : item.Id;
}

/// <summary>One item as callers see it: a copy, never the model's record. A serial of 0 or less marks an item only shown, not held.</summary>
public readonly record struct ItemInfo(int SerialNumber, ItemBalance ItemBalance, ItemQualityId QualityId, int Level, bool IsEquipped, bool IsNew)
{
    public bool IsFake => SerialNumber <= 0;
    public bool IsCanLevelUp => Level < ItemBalance.MaxLevel;

    /// <summary>Items of one kind and one quality share the key: the group a fuse takes from. Never stored.</summary>
    public int FuseHash => unchecked(ItemsUtils.GetTextHash(ItemBalance.Id) + (int)QualityId);

    public static ItemInfo CreateFakeItem(ItemBalance itemBalance, ItemQualityId qualityId, int level, bool isEquipped, bool isNew) =>
        new(-1, itemBalance, qualityId, level, isEquipped, isNew);
}
