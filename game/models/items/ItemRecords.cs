using Engine.Content;
using Game.Scripts.Balance;

namespace Game.Scripts.Balance.Items;

public enum ItemQualityId { Unknown = 0, Common = 1, Good = 2, Rare = 3, Epic = 4, Legendary = 5, Ancient = 6, Sacred = 7 }

public enum ItemEquipmentId { Unknown = 0, Weapon = 1, Shoulder = 2, Gloves = 3, Boots = 4, Potion = 5 }

/// <summary>Every item kind. Qualities, fusing and the blacksmith join it with the items' own records.</summary>
public sealed class ItemsBalance : AssetsBalanceSection<ItemBalance> { }

/// <summary>One item kind. Its stat values and qualities join it with the items' own records.</summary>
public sealed class ItemBalance : AssetBalanceEntry
{
    public LocalizationKey titleKey = new();
    public LocalizationKey descriptionKey = new();
    [Icon] public string icon = "";
    public ItemEquipmentId equipmentId;
    /// <summary>Object template of the weapon a weapon item puts in a hand.</summary>
    [Template] public string weaponTemplate = "";
    /// <summary>Object template of the piece an armour item puts on the body (bound to the body's bones).</summary>
    [Template] public string equipmentTemplate = "";
}

/// <summary>An item a character or challenge starts with.</summary>
[Serializable]
public sealed class InitialItemBalance
{
    public ItemBalance itemBalance = null!;
    public ItemQualityId qualityId;
    [Min(0)] public int level;
}
