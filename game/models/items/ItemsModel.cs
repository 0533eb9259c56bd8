/*
 * Keeps the player's items in two layers: the stored profile records, and ItemInfo copies built
 * from them for callers. OnProfileApplied rebuilds the copies, the equipped bonuses and the best
 * quality per slot from the profile; after that each change updates the record and the copies
 * together and then raises its event. The profile's slot table decides what is equipped, and the
 * IsEquipped flags follow it. Fusing is composed of the other operations: check the items, remove
 * them, add the result and equip it if needed.
 */
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;
using Vellum.Profiles;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.Items;

public sealed class ItemsProfile : Profile
{
    public bool IsAmuletEquipped;
    /// <summary>
    /// The last serial handed out. It is raised before use, so the first item of an empty profile
    /// gets 1 and real items stay clear of the 0 and below that mark a shown-only item.
    /// </summary>
    public int LastItemSerialNumber;
    public Dictionary<int, ItemProfile> InventoryItemsBySerialNumber = new();
    /// <summary>
    /// Slot to serial number. An item counts as equipped only when the slot of its own kind names
    /// its serial.
    /// </summary>
    public Dictionary<ItemEquipmentId, int> EquippedItemNumbersByEquipmentId = new();
}

public sealed class ItemProfile : Profile
{
    public string? ItemId;
    public ItemQualityId QualityId;
    public bool IsNew;
    public int Level;
}

/// <summary>
/// The player's equipment: the held items by serial number, the item in each slot and the bonus stats the
/// equipped items give. Serial numbers grow by one per item and are never reused.
/// </summary>
public sealed class ItemsModel : ProfileModel<ItemsProfile>
{
    public event Action<ItemInfo>? ItemAddedEvent;
    public event Action<ItemInfo>? ItemRemovedEvent;
    public event Action<ItemInfo>? ItemEquippedEvent;
    public event Action<ItemInfo>? ItemUnEquippedEvent;
    public event Action<ItemInfo>? ItemLeveledUpEvent;
    public event Action<ItemInfo>? ItemsFusedEvent;
    public event Action<BonusStats>? BonusStatsAddedEvent;
    public event Action<BonusStats>? BonusStatsRemovedEvent;
    public event Action? AmuletEquippedEvent;
    /// <summary>Raised after the items were rebuilt from stored data (a load or a profile swapped in), when no item event tells the change.</summary>
    public event Action? ItemsAppliedEvent;

    readonly ItemsBalance _balance;
    /// <summary>
    /// Compared by reference, so removal needs the very object that was added. GetLevelBonus
    /// supports this by returning the same object for the same level.
    /// </summary>
    readonly HashSet<BonusStats> _equippedBonuses = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Best quality among the held items of each slot, kept so that queries need no scan. A slot
    /// without an entry reads as Unknown.
    /// </summary>
    readonly Dictionary<ItemEquipmentId, ItemQualityId> _maxQualityByEquipmentId = new();

    public ItemsModel() : base("Items") => _balance = Core.Balance.items;

    /// <summary>
    /// Replaced by a new dictionary whenever a profile is applied, so a reference kept from before
    /// a load no longer follows the model.
    /// </summary>
    public Dictionary<int, ItemInfo> ItemsBySerialNumber { get; private set; } = new();
    public Dictionary<ItemEquipmentId, ItemInfo> EquippedItemsByEquipmentId { get; private set; } = new();
    public List<BonusStats> EquippedItemsBonuses => new(_equippedBonuses);

    ItemsProfile Data => Profile!;

    /// <summary>
    /// Fills only the stored data; the ItemInfo copies come from OnProfileApplied. If two starting
    /// items share a slot, both are held and the later one occupies it.
    /// </summary>
    public override void OnProfileCreated()
    {
        var start = Core.Balance.characters.playerBalance?.equippedItems;
        if (start == null) return;
        foreach (var initial in start)
        {
            if (initial?.item == null || initial.isHiddenInSlot) continue;
            var serial = ++Data.LastItemSerialNumber;
            Data.InventoryItemsBySerialNumber[serial] = new ItemProfile { ItemId = initial.item.Id, QualityId = initial.qualityId, Level = initial.level };
            Data.EquippedItemNumbersByEquipmentId[initial.item.equipmentId] = serial;
        }
    }

    public override void OnProfileApplied()
    {
        ItemsBySerialNumber = new Dictionary<int, ItemInfo>(Data.InventoryItemsBySerialNumber.Count);
        EquippedItemsByEquipmentId = new Dictionary<ItemEquipmentId, ItemInfo>();
        _equippedBonuses.Clear();
        _maxQualityByEquipmentId.Clear();
        // The serial counter must stay above every held serial, also in a hand-edited or damaged profile.
        foreach (var serial in Data.InventoryItemsBySerialNumber.Keys)
            if (serial > Data.LastItemSerialNumber) Data.LastItemSerialNumber = serial;
        foreach (var (serial, record) in Data.InventoryItemsBySerialNumber)
        {
            // An item the balance no longer has stays in the profile untouched, out of play, until it comes back.
            if (record?.ItemId == null || !_balance.TryGetEntryById(record.ItemId, out var kind))
            {
                Log.Warning(this, string.Format("Item \"{0}\" with serial number {1} is not in the balance, kept aside", record?.ItemId, serial));
                continue;
            }
            // The flag is taken from the slot table, not stored with the item, so the two cannot
            // disagree after a load.
            var info = CreateInfo(serial, kind, record, IsSlotEntry(kind.equipmentId, serial));
            RaiseMaxQuality(kind.equipmentId, record.QualityId);
            ItemsBySerialNumber[serial] = info;
        }
        // Bad slots are collected first and emptied after the loop, so the table is not changed
        // while it is being walked.
        List<ItemEquipmentId>? stale = null;
        foreach (var (slot, serial) in Data.EquippedItemNumbersByEquipmentId)
        {
            // Also true for an equipped item that was kept aside above: its slot is emptied, so if
            // the balance gets the item back it returns unequipped.
            if (!ItemsBySerialNumber.TryGetValue(serial, out var info) || info.ItemBalance.equipmentId != slot)
            {
                (stale ??= new List<ItemEquipmentId>()).Add(slot);
                continue;
            }
            EquippedItemsByEquipmentId[slot] = info;
            // Added straight to the set, without BonusStatsAddedEvent. After a load, listeners
            // have to read EquippedItemsBonuses when ItemsAppliedEvent comes.
            foreach (var bonus in GetBonuses(info)) _equippedBonuses.Add(bonus);
        }
        if (stale != null)
            foreach (var slot in stale)
            {
                // A slot naming an item that is not held (or not of that slot) would equip nothing: the slot is emptied.
                Log.Warning(this, string.Format("Slot \"{0}\" names serial number {1}, which is not held there; slot emptied", slot, Data.EquippedItemNumbersByEquipmentId[slot]));
                Data.EquippedItemNumbersByEquipmentId.Remove(slot);
            }
        ItemsAppliedEvent?.Invoke();
    }

    bool IsSlotEntry(ItemEquipmentId slot, int serial) => Data.EquippedItemNumbersByEquipmentId.TryGetValue(slot, out var s) && s == serial;

    static ItemInfo CreateInfo(int serial, ItemBalance kind, ItemProfile record, bool isEquipped) =>
        new(serial, kind, record.QualityId, record.Level, isEquipped, record.IsNew);

    /// <summary>
    /// Only ever raises the value. Lowering it needs a scan of the remaining items, which
    /// RemoveItem does.
    /// </summary>
    void RaiseMaxQuality(ItemEquipmentId slot, ItemQualityId quality)
    {
        if (quality > GetMaxQualityIdByEquipmentId(slot)) _maxQualityByEquipmentId[slot] = quality;
    }

    /// <summary>The quality bonus first, then the level bonus.</summary>
    static IEnumerable<BonusStats> GetBonuses(ItemInfo info)
    {
        var quality = info.ItemBalance.GetQuality(info.QualityId);
        if (quality?.equipBonus != null) yield return quality.equipBonus;
        // Given even when the item has no record for its quality. For a kind without a stat this
        // is an empty bonus, still one fixed object per level.
        yield return info.ItemBalance.GetLevelBonus(info.Level);
    }

    /// <summary>
    /// The new item is unequipped and marked new. The level is stored as given, without a check
    /// against the kind's stat table.
    /// </summary>
    public ItemInfo AddItem(ItemBalance itemBalance, ItemQualityId qualityId, int level)
    {
        Log.Info(this, string.Format("Add item \"{0}\" with quality \"{1}\" and level {2}", itemBalance.Id, qualityId, level));
        var serial = ++Data.LastItemSerialNumber;
        Data.InventoryItemsBySerialNumber[serial] = new ItemProfile { ItemId = itemBalance.Id, QualityId = qualityId, Level = level, IsNew = true };
        var info = new ItemInfo(serial, itemBalance, qualityId, level, false, true);
        ItemsBySerialNumber[serial] = info;
        RaiseMaxQuality(itemBalance.equipmentId, qualityId);
        ItemAddedEvent?.Invoke(info);
        return info;
    }

    public void RemoveItem(int serialNumber)
    {
        Log.Info(this, string.Format("Remove item with serial number {0}", serialNumber));
        if (!ItemsBySerialNumber.TryGetValue(serialNumber, out var info))
        {
            Log.Error(this, string.Format("No item with serial number {0}", serialNumber));
            return;
        }
        var slot = info.ItemBalance.equipmentId;
        // Unequipping comes first, while the item can still be looked up, so that its bonuses are
        // taken back. ItemUnEquippedEvent therefore precedes ItemRemovedEvent, whose info was read
        // earlier and still says whether the item was equipped.
        if (info.IsEquipped) UnequippItemByEquipmentId(slot);
        ItemsBySerialNumber.Remove(serialNumber);
        Data.InventoryItemsBySerialNumber.Remove(serialNumber);
        // Only losing an item of the best quality can lower the maximum. With Epic and Rare gloves
        // held, removing the Rare pair skips the scan, while removing the Epic pair scans what is
        // left and finds Rare.
        if (info.QualityId >= GetMaxQualityIdByEquipmentId(slot))
        {
            var max = ItemQualityId.Unknown;
            foreach (var other in ItemsBySerialNumber.Values)
                if (other.ItemBalance.equipmentId == slot && other.QualityId > max) max = other.QualityId;
            if (max == ItemQualityId.Unknown) _maxQualityByEquipmentId.Remove(slot);
            else _maxQualityByEquipmentId[slot] = max;
        }
        ItemRemovedEvent?.Invoke(info);
    }

    public void UnequippItemByEquipmentId(ItemEquipmentId equipmentId)
    {
        if (!Data.EquippedItemNumbersByEquipmentId.TryGetValue(equipmentId, out var serial)) return;
        Log.Info(this, string.Format("Unequip item by equipmentId \"{0}\" with number {1}", equipmentId, serial));
        Data.EquippedItemNumbersByEquipmentId.Remove(equipmentId);
        if (ItemsBySerialNumber.TryGetValue(serial, out var equipped))
        {
            var info = equipped with { IsEquipped = false };
            ItemsBySerialNumber[serial] = info;
            // The bonuses are computed from the copy that was equipped, so the removed objects are
            // those added earlier. Listeners of the bonus event still find the item in
            // EquippedItemsByEquipmentId; by ItemUnEquippedEvent it is gone from there too.
            foreach (var bonus in GetBonuses(equipped)) RemoveBonus(bonus);
            EquippedItemsByEquipmentId.Remove(equipmentId);
            ItemUnEquippedEvent?.Invoke(info);
        }
        else EquippedItemsByEquipmentId.Remove(equipmentId);
    }

    /// <summary>
    /// Takes the serial number and kind from the caller's copy, but quality, level and the new mark
    /// from the stored record, so an outdated copy does no harm there. Callers should go on with
    /// the returned info, since theirs still says unequipped. On failure they get their own copy
    /// back.
    /// </summary>
    public ItemInfo EquipItem(ItemInfo item)
    {
        var kind = item.ItemBalance;
        var slot = kind.equipmentId;
        Log.Info(this, string.Format("Equip item \"{0}\" with number {1}", kind.Id, item.SerialNumber));
        if (IsSlotEntry(slot, item.SerialNumber))
        {
            Log.Error(this, "Item " + kind.Id + " is already equipped");
            return item;
        }
        if (!Data.InventoryItemsBySerialNumber.TryGetValue(item.SerialNumber, out var record) || !ItemsBySerialNumber.ContainsKey(item.SerialNumber))
        {
            Log.Error(this, string.Format("No item with serial number {0}", item.SerialNumber));
            return item;
        }
        // Frees the slot before the new item takes it, so the previous item's bonuses are removed
        // before the new ones are added. An empty slot makes this a no-op.
        UnequippItemByEquipmentId(slot);
        var info = CreateInfo(item.SerialNumber, kind, record, true);
        Data.EquippedItemNumbersByEquipmentId[slot] = item.SerialNumber;
        EquippedItemsByEquipmentId[slot] = info;
        ItemsBySerialNumber[item.SerialNumber] = info;
        foreach (var bonus in GetBonuses(info)) AddBonus(bonus);
        ItemEquippedEvent?.Invoke(info);
        return info;
    }

    /// <summary>
    /// Raises the level by one and takes no payment. A top-level item returns the held info
    /// unchanged, and an unknown serial returns the caller's copy.
    /// </summary>
    public ItemInfo LevelUpItem(ItemInfo item)
    {
        var kind = item.ItemBalance;
        Log.Info(this, string.Format("Level up item\"{0}\" with number {1}", kind.Id, item.SerialNumber));
        if (!Data.InventoryItemsBySerialNumber.TryGetValue(item.SerialNumber, out var record) || !ItemsBySerialNumber.TryGetValue(item.SerialNumber, out var old))
        {
            Log.Error(this, string.Format("No item with serial number {0}", item.SerialNumber));
            return item;
        }
        // The forge checks this too, but a second call must never push the item past its stat table.
        if (record.Level >= kind.MaxLevel)
        {
            Log.Error(this, string.Format("Item {0} with number {1} is already at its top level {2}", kind.Id, item.SerialNumber, kind.MaxLevel));
            return old;
        }
        record.Level++;
        // The info read into old is a value copy made before the increment, so old keeps the
        // previous level and this one carries the new level.
        var info = CreateInfo(item.SerialNumber, kind, record, IsSlotEntry(kind.equipmentId, item.SerialNumber));
        ItemsBySerialNumber[item.SerialNumber] = info;
        if (info.IsEquipped)
        {
            EquippedItemsByEquipmentId[kind.equipmentId] = info;
            // Remove before add: the quality bonus is the same object at both levels, so the
            // reverse order would drop it from the set. Going from level 3 to 4 removes the
            // quality and level 3 bonuses, then adds the quality and level 4 bonuses.
            foreach (var bonus in GetBonuses(old)) RemoveBonus(bonus);
            foreach (var bonus in GetBonuses(info)) AddBonus(bonus);
        }
        ItemLeveledUpEvent?.Invoke(info);
        return info;
    }

    void AddBonus(BonusStats bonus)
    {
        _equippedBonuses.Add(bonus);
        BonusStatsAddedEvent?.Invoke(bonus);
    }

    void RemoveBonus(BonusStats bonus)
    {
        _equippedBonuses.Remove(bonus);
        BonusStatsRemovedEvent?.Invoke(bonus);
    }

    public void SetItemIsNew(int serialNumber, bool isNew)
    {
        if (!Data.InventoryItemsBySerialNumber.TryGetValue(serialNumber, out var record))
        {
            Log.Error(this, string.Format("No item with serial number {0}", serialNumber));
            return;
        }
        if (record.IsNew == isNew) return;
        record.IsNew = isNew;
        // An item kept aside has a record but no info, so for it only the stored flag changes.
        if (!ItemsBySerialNumber.TryGetValue(serialNumber, out var info)) return;
        info = info with { IsNew = isNew };
        ItemsBySerialNumber[serialNumber] = info;
        // The slot table holds its own copy of the info, which has to be replaced as well. No
        // event is raised for this change.
        if (info.IsEquipped) EquippedItemsByEquipmentId[info.ItemBalance.equipmentId] = info;
    }

    /// <summary>
    /// Goes through SetItemIsNew so that records and copies change together. Items kept aside lose
    /// their mark too.
    /// </summary>
    public void SetAllItemsAsNotNew()
    {
        List<int>? serials = null;
        foreach (var (serial, record) in Data.InventoryItemsBySerialNumber)
            if (record.IsNew) (serials ??= new List<int>()).Add(serial);
        if (serials == null) return;
        foreach (var serial in serials) SetItemIsNew(serial, false);
    }

    public bool IsItemEquipped(ItemEquipmentId equipmentId, int serialNumber) => IsSlotEntry(equipmentId, serialNumber);

    public bool HasItem(ItemBalance itemBalance)
    {
        foreach (var info in ItemsBySerialNumber.Values)
            if (info.ItemBalance == itemBalance) return true;
        return false;
    }

    public bool HasItem(ItemBalance itemBalance, ItemQualityId qualityId)
    {
        foreach (var info in ItemsBySerialNumber.Values)
            if (info.ItemBalance == itemBalance && info.QualityId == qualityId) return true;
        return false;
    }

    /// <summary>
    /// Relies on the numeric order of the qualities: asking for Rare (3) also accepts Epic (4) and
    /// anything above.
    /// </summary>
    public bool HasAnyItemWithQualityId(ItemQualityId minQualityId)
    {
        foreach (var info in ItemsBySerialNumber.Values)
            if (info.QualityId >= minQualityId) return true;
        return false;
    }

    public bool HasAnyItemWithLevel(int minLevel)
    {
        foreach (var info in ItemsBySerialNumber.Values)
            if (info.Level >= minLevel) return true;
        return false;
    }

    public ItemQualityId GetMaxQualityIdByEquipmentId(ItemEquipmentId equipmentId) => _maxQualityByEquipmentId.GetValueOrDefault(equipmentId);

    public bool CanUpgradeAnyEquippedItem()
    {
        var prices = _balance.blacksmithBuilding?.itemPricePerLevel;
        if (prices == null) return false;
        foreach (var info in EquippedItemsByEquipmentId.Values)
        {
            // The price at index n pays for the step from level n to n + 1. With two prices, items
            // at levels 0 and 1 can be priced, while one at level 2 is skipped even if its stat
            // table goes further.
            if (!info.IsCanLevelUp || info.Level < 0 || info.Level >= prices.Length || prices[info.Level] == null) continue;
            if (Core.Models.Currencies.IsCurrencyEnough(prices[info.Level])) return true;
        }
        return false;
    }

    public void EquipAmulet()
    {
        // Nothing here takes the amulet off again, so the event comes once per profile and
        // repeated calls do nothing.
        if (Data.IsAmuletEquipped) return;
        Data.IsAmuletEquipped = true;
        AmuletEquippedEvent?.Invoke();
    }

    public bool IsAmuletEquipped() => Data.IsAmuletEquipped;

    /// <summary>
    /// Serials already accepted in the fuse being checked. It is reused between checks and must be
    /// empty when one starts.
    /// </summary>
    readonly HashSet<int> _fuseSerials = new();
    readonly Dictionary<(string Id, ItemQualityId Quality), int> _fuseGroupCounts = new();

    /// <summary>
    /// What fusing the items would give: their kind at the next quality, the highest level among them, equipped when any
    /// of them is. Only distinct held items of one kind and one quality, exactly as many as one fuse takes, qualify.
    /// </summary>
    public bool TryCalculateFuseResult(IReadOnlyList<ItemInfo> items, out ItemInfo result)
    {
        result = default;
        // The zero check matters even if the balance asks for zero items, because the first item
        // is read below.
        if (items.Count != _balance.fuseItemsCount || items.Count == 0) return false;
        _fuseSerials.Clear();
        try
        {
            // The held records count, not the caller's copies: a stale or repeated copy must not make an item twice.
            if (!TryGetHeld(items[0], out var first)) return false;
            var kind = first.ItemBalance;
            var quality = first.QualityId;
            // Fails at the top quality: with five qualities in the balance, Legendary (5) has no
            // next one. It also fails when the kind has no record for the next quality.
            if (!CanReachBetterQuality(kind, quality, out var better)) return false;
            var level = first.Level;
            var isEquipped = first.IsEquipped;
            for (int i = 1; i < items.Count; i++)
            {
                if (!TryGetHeld(items[i], out var held) || held.QualityId != quality || held.ItemBalance.Id != kind.Id) return false;
                if (held.Level > level) level = held.Level;
                isEquipped |= held.IsEquipped;
            }
            // The serial of -1 marks this as a preview that is not held. Levels 2, 5 and 1 at Good
            // give one Rare item of level 5.
            result = new ItemInfo(-1, kind, better, level, isEquipped, false);
            return true;
        }
        finally
        {
            _fuseSerials.Clear();
        }
    }

    // The kind must describe the next quality too, or the fused item would give nothing for it.
    bool CanReachBetterQuality(ItemBalance kind, ItemQualityId quality, out ItemQualityId better) =>
        _balance.TryGetBetterQuality(quality, out better) && kind.GetQuality(better) != null;

    /// <summary>
    /// Records the serial as it checks, so it may be called only once per item in a check. Serials
    /// 4, 4, 9 fail at the second 4.
    /// </summary>
    bool TryGetHeld(ItemInfo item, out ItemInfo held) =>
        ItemsBySerialNumber.TryGetValue(item.SerialNumber, out held) && _fuseSerials.Add(item.SerialNumber);

    /// <summary>Replaces the items by one item of the next quality; it takes the slot when one of them sat there.</summary>
    public bool TryFuseItems(IReadOnlyList<ItemInfo> items, out ItemInfo fused)
    {
        fused = default;
        // Calculated before anything is removed, since the level and the equipped state can no
        // longer be read afterwards. A failure here leaves the inventory untouched.
        if (!TryCalculateFuseResult(items, out var template)) return false;
        var text = new System.Text.StringBuilder();
        foreach (var item in items)
        {
            text.Append(string.Format("{0} (ser.num:{1}), ", item.ItemBalance.Id, item.SerialNumber));
            // Raises events while the caller's list is being walked, so their handlers must not
            // change that list.
            RemoveItem(item.SerialNumber);
        }
        Log.Info(this, "Fuse items: " + text);
        fused = AddItem(template.ItemBalance, template.QualityId, template.Level);
        // Removing the equipped ingredient has already emptied the slot, so the result moves in
        // without displacing it. The fused item has a serial of its own, not the preview's -1.
        if (template.IsEquipped) fused = EquipItem(fused);
        ItemsFusedEvent?.Invoke(fused);
        Log.Info(this, string.Format("Fuse result: {0}, quality: {1}, serial number: {2}", fused.ItemBalance.Id, fused.QualityId, fused.SerialNumber));
        return true;
    }

    /// <summary>Whether the forge at its current level fuses items of this quality.</summary>
    public bool CanUpgradeItemQuality(ItemQualityId qualityId)
    {
        var forge = _balance.blacksmithBuilding;
        // The empty-list check also protects the clamp below, which would throw with an upper
        // bound of -1.
        if (forge == null || forge.qualitiesPerLevel.Count == 0) return false;
        // A building level beyond the list uses the last entry: with three entries, level 5 reads
        // index 2.
        var level = Math.Clamp(Core.Models.Buildings.GetBuildingLevel(forge.Id), 0, forge.qualitiesPerLevel.Count - 1);
        var entry = forge.qualitiesPerLevel[level];
        return entry != null && Array.IndexOf(entry.quality, qualityId) >= 0;
    }

    /// <summary>Whether enough held items of one kind and one quality, below the top quality, make one fuse.</summary>
    public bool CanFuseAnyItems()
    {
        _fuseGroupCounts.Clear();
        try
        {
            foreach (var item in ItemsBySerialNumber.Values)
            {
                // Looks at the items alone. Whether the forge's level allows the quality is a
                // separate question, answered by CanUpgradeItemQuality.
                if (!CanReachBetterQuality(item.ItemBalance, item.QualityId, out _)) continue;
                // The id and quality themselves form the key, so kinds whose FuseHash values
                // happen to coincide are still counted apart.
                var key = (item.ItemBalance.Id, item.QualityId);
                var count = _fuseGroupCounts.GetValueOrDefault(key) + 1;
                // Stops at the first full group. With three items per fuse, the third matching
                // item answers true, and equipped ones count as well.
                if (count >= _balance.fuseItemsCount) return true;
                _fuseGroupCounts[key] = count;
            }
            return false;
        }
        finally
        {
            _fuseGroupCounts.Clear();
        }
    }
}
