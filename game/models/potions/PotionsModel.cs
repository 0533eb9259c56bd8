/*
 * Keeps the equipped potion and the saved level, charges and item of each potion kind in step with
 * the inventory, the run and the herbalist's limits. Loading a profile fills in missing records
 * and restores the equipped potion; Start then subscribes to session, room and item events,
 * through which charges refill and the potion slot drives Equip and UnEquip. The equipped potion
 * lives twice, as an id in the profile and as the cached balance and level balance, and the two
 * must change together. TryUpgrade pays, swaps the inventory item and refreshes that cache, while
 * the query methods combine records, prices and building limits for the window.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Models.Items;
using Game.Scripts.Models.Sessions;
using Vellum.Profiles;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.Potions;

public sealed class PotionsProfile : Profile
{
    public string? EquippedPotionId;
    /// <summary>
    /// Keyed by the potion balance's Id, so a record survives a reordering of the balance entries.
    /// </summary>
    public Dictionary<string, PotionProfile> PotionsById = new();
}

public sealed class PotionProfile : Profile
{
    public string? PotionId;
    public int Level;
    public int ChargesLeft;
    /// <summary>
    /// Counts down only while ChargesLeft is 0; a refill sets it back to 0.
    /// </summary>
    public int RoomsToRefill;
    /// <summary>
    /// Serial number of the inventory item that stands for this potion; 0 while there is none.
    /// </summary>
    public int PotionItemSerialNumber;
}

/// <summary>One potion as the potions window shows it, with what the herbalist allows for it.</summary>
public readonly record struct PotionInfo(
    PotionBalance Balance,
    CurrencyAmount? Price,
    int Level,
    int RequiredBuildingLevel,
    bool IsAvailableByBuildingLevel,
    bool IsUpgradableByBuildingLevel);

/// <summary>
/// The hero's potions: a level per kind (0 until unlocked), bought and raised for currency, each level putting a
/// potion item of that level in the inventory. The potion in the potion slot is the one drunk in a run; its
/// charges are kept per potion, refilled at every run's start and after some rooms once emptied.
/// </summary>
public sealed class PotionsModel : ProfileModel<PotionsProfile>, IPotionsModel
{
    PotionsBalance? _balance;
    SessionsModel? _sessions;
    CurrentSessionModel? _current;
    ItemsModel? _items;
    /// <summary>
    /// Set by OnProfileCreated and consumed by the next OnProfileApplied, so held items are adopted
    /// once for a new record and not on later loads.
    /// </summary>
    bool _isNewRecord;
    /// <summary>
    /// Each handler is held as one delegate, so Start removes the very same ones it added.
    /// </summary>
    readonly Action _onRunStarted;
    readonly Action<RoomBalance> _onRoomCompleted;
    readonly Action<ItemInfo> _onItemEquipped, _onItemUnequipped;

    public PotionsModel() : base("Potions")
    {
        _onRunStarted = OnRunStarted;
        _onRoomCompleted = OnRoomCompleted;
        _onItemEquipped = OnItemEquipped;
        _onItemUnequipped = OnItemUnequipped;
    }

    public event Action<PotionBalance>? PotionEquippedEvent;

    public PotionBalance? EquippedPotion { get; private set; }
    /// <summary>
    /// A cached row for the record's level; whatever changes the level of the equipped potion must
    /// refresh it, or total charges and the refill count stay those of the old level.
    /// </summary>
    public PotionBalance.PotionLevelBalance? EquippedPotionLevelBalance { get; private set; }

    /// <summary>
    /// Read once and then kept; without a potions balance an empty one takes its place, so callers
    /// need no null check.
    /// </summary>
    PotionsBalance Balance => _balance ??= Core.Balance.potions ?? new PotionsBalance();
    public PotionsBalance PotionsBalance => Balance;
    /// <summary>
    /// Needs a profile: calling anything that reads the records before one is set throws.
    /// </summary>
    Dictionary<string, PotionProfile> Records => Profile!.PotionsById;

    public override void OnProfileCreated()
    {
        _isNewRecord = true;
        foreach (var potion in Balance.entries)
            if (potion != null) Records[potion.Id] = new PotionProfile { PotionId = potion.Id };
    }

    public override void OnProfileApplied()
    {
        // Potions added to the balance after the profile was saved get a locked record here;
        // existing records are left as they are.
        foreach (var potion in Balance.entries)
            if (potion != null && !Records.ContainsKey(potion.Id)) Records[potion.Id] = new PotionProfile { PotionId = potion.Id };
        // Only a record made now takes in the potion items already held; later ones come through unlocks.
        if (_isNewRecord) AdoptHeldPotionItems();
        // Adoption has to come before this point, because it may write the EquippedPotionId that
        // is read just below.
        _isNewRecord = false;
        EquippedPotion = null;
        EquippedPotionLevelBalance = null;
        var id = Profile!.EquippedPotionId;
        if (string.IsNullOrEmpty(id)) return;
        if (!Balance.TryGetEntryById(id, out var equipped) || !Records.TryGetValue(id, out var record))
        {
            // The id is cleared as well as logged, so the saved profile no longer points to a
            // potion that can't be resolved.
            Log.Warning(this, "Equipped potion \"" + id + "\" is not in the balance; no potion equipped");
            Profile.EquippedPotionId = null;
            return;
        }
        // Restored directly and not through Equip, so PotionEquippedEvent isn't raised on load;
        // listeners have to read EquippedPotion themselves.
        EquippedPotion = equipped;
        EquippedPotionLevelBalance = LevelOf(equipped, record.Level);
    }

    // Potion items held before potions had levels of their own (or given with a new hero) unlock their potion:
    // the item in the potion slot, else the highest-level one, stands for it and the slot's one is equipped.
    void AdoptHeldPotionItems()
    {
        var items = Core.Models.Items;
        if (items == null) return;
        foreach (var potion in Balance.entries)
        {
            if (potion?.itemBalance == null) continue;
            var record = Records[potion.Id];
            // A potion already unlocked or tied to an item keeps its record.
            if (record.Level > 0 || record.PotionItemSerialNumber > 0) continue;
            ItemInfo? best = null;
            foreach (var item in items.ItemsBySerialNumber.Values)
            {
                if (!ReferenceEquals(item.ItemBalance, potion.itemBalance)) continue;
                // An equipped item wins over any level; otherwise a strictly higher level does.
                // With unequipped items of levels 2 and 5 and an equipped one of level 3, the
                // level 3 item is taken.
                if (best == null || item.IsEquipped || (!best.Value.IsEquipped && item.Level > best.Value.Level)) best = item;
            }
            if (best is not { } held) continue;
            // Holding the item means unlocked, so an item of level 0 still gives level 1. The
            // inner Max keeps the upper bound from falling below 1, where Clamp would throw.
            record.Level = Math.Clamp(held.Level, 1, Math.Max(potion.MaxLevel, 1));
            record.PotionItemSerialNumber = held.SerialNumber;
            var level = LevelOf(potion, record.Level);
            record.ChargesLeft = level?.charges ?? 0;
            // Only the first equipped match sets the id, and an id already saved is not
            // overwritten.
            if (held.IsEquipped && string.IsNullOrEmpty(Profile!.EquippedPotionId)) Profile.EquippedPotionId = potion.Id;
        }
    }

    /// <summary>
    /// Levels index the table directly, with row 0 for a locked potion. A level outside 0 to
    /// MaxLevel is clamped to the nearest row, and an empty table gives null.
    /// </summary>
    static PotionBalance.PotionLevelBalance? LevelOf(PotionBalance potion, int level) =>
        potion.levels.Length == 0 ? null : potion.levels[Math.Clamp(level, 0, potion.MaxLevel)];

    // A second start (a profile swapped in) follows the current models once: the old ones are let go first.
    public override void Start()
    {
        if (_sessions != null) _sessions.SessionStartedEvent -= _onRunStarted;
        if (_current != null) _current.RoomCompletedEvent -= _onRoomCompleted;
        if (_items != null)
        {
            _items.ItemEquippedEvent -= _onItemEquipped;
            _items.ItemUnEquippedEvent -= _onItemUnequipped;
        }
        _sessions = Core.Models.Sessions;
        _current = _sessions?.Current;
        _items = Core.Models.Items;
        if (_sessions != null) _sessions.SessionStartedEvent += _onRunStarted;
        if (_current != null) _current.RoomCompletedEvent += _onRoomCompleted;
        if (_items != null)
        {
            _items.ItemEquippedEvent += _onItemEquipped;
            _items.ItemUnEquippedEvent += _onItemUnequipped;
        }
    }

    /// <summary>
    /// Only the equipped potion is refilled; the others keep the charges they had.
    /// </summary>
    void OnRunStarted()
    {
        if (EquippedPotion != null) RefillPotionCharges();
    }

    void OnRoomCompleted(RoomBalance _)
    {
        // Leaves both when no potion is equipped and when charges remain, so rooms count only
        // after the potion is emptied.
        if (EquippedPotionProfile() is not { ChargesLeft: <= 0 } record) return;
        record.RoomsToRefill--;
        // With a refill count of 2, the first room leaves 1 and the second reaches 0 and refills.
        // A count of 0 drops to -1 and refills after the first room.
        if (record.RoomsToRefill <= 0) RefillPotionCharges();
    }

    void OnItemEquipped(ItemInfo item)
    {
        if (item.ItemBalance.equipmentId != ItemEquipmentId.Potion) return;
        foreach (var potion in Balance.entries)
        {
            // Matched by reference: the item must carry the same balance object as the potion
            // entry.
            if (potion == null || !ReferenceEquals(potion.itemBalance, item.ItemBalance)) continue;
            Equip(potion);
            return;
        }
        Log.Error(this, "Failed to find potion balance by item " + item.ItemBalance.Id);
    }

    void OnItemUnequipped(ItemInfo item)
    {
        if (item.ItemBalance.equipmentId != ItemEquipmentId.Potion) return;
        // A mismatch is only logged; the equipped potion is cleared either way, since the slot has
        // been emptied.
        if (EquippedPotion == null || !ReferenceEquals(EquippedPotion.itemBalance, item.ItemBalance))
            Log.Error(this, "Trying to unequip potion through items that isn't equipped by model: " + item.ItemBalance.Id);
        UnEquip();
    }

    /// <summary>
    /// Returns the live record and not a copy, so callers that change its charges change the
    /// profile.
    /// </summary>
    public PotionProfile? EquippedPotionProfile() =>
        EquippedPotion != null && Records.TryGetValue(EquippedPotion.Id, out var record) ? record : null;

    public bool CanUsePotion => EquippedPotionProfile() is { ChargesLeft: > 0 };
    public int CurrentPotionTotalCharges => EquippedPotionLevelBalance?.charges ?? 0;
    public int CurrentPotionChargesLeft => EquippedPotionProfile()?.ChargesLeft ?? 0;
    public bool HasPotion => EquippedPotion != null && EquippedPotionLevelBalance != null;
    public string CurrentPotionIcon => EquippedPotion?.icon ?? "";
    public PotionBalance.PotionLevelBalance? CurrentPotionLevel => EquippedPotionLevelBalance;
    public bool TryUsePotion() => TrySubtractCharge();

    public bool TrySubtractCharge()
    {
        var record = EquippedPotionProfile();
        if (record == null)
        {
            Log.Error(this, "Can't use potion: no potion equipped");
            return false;
        }
        if (record.ChargesLeft <= 0)
        {
            Log.Error(this, string.Format("Can't use potion: no charges left. Refill in {0} rooms", record.RoomsToRefill));
            return false;
        }
        record.ChargesLeft--;
        // The countdown starts only on the last charge: from 3 charges, the first two uses leave
        // RoomsToRefill untouched and the third sets it from the current level.
        if (record.ChargesLeft == 0) record.RoomsToRefill = EquippedPotionLevelBalance?.refillRoomsCount ?? 0;
        return true;
    }

    public void RefillPotionCharges()
    {
        if (EquippedPotionProfile() is not { } record) return;
        record.ChargesLeft = CurrentPotionTotalCharges;
        record.RoomsToRefill = 0;
    }

    /// <summary>
    /// Changes only the model, not the inventory; the item side reaches it through OnItemEquipped.
    /// All state is set before the event is raised, so listeners already see the new potion.
    /// </summary>
    public void Equip(PotionBalance potion)
    {
        if (!Records.TryGetValue(potion.Id, out var record))
        {
            Log.Error(this, "Potion not found: " + potion.Id);
            return;
        }
        Profile!.EquippedPotionId = record.PotionId ?? potion.Id;
        EquippedPotion = potion;
        EquippedPotionLevelBalance = LevelOf(potion, record.Level);
        PotionEquippedEvent?.Invoke(potion);
    }

    public void UnEquip()
    {
        Profile!.EquippedPotionId = null;
        EquippedPotion = null;
        EquippedPotionLevelBalance = null;
    }

    /// <summary>
    /// Unlocks or raises the potion by one level when the herbalist allows it and the price is paid; a potion that
    /// was equipped stays equipped at its new level.
    /// </summary>
    public bool TryUpgrade(PotionBalance potion, out PotionInfo info)
    {
        info = default;
        if (!Records.TryGetValue(potion.Id, out var record))
        {
            Log.Error(this, "Potion not found: " + potion.Id);
            return false;
        }
        var next = record.Level + 1;
        // All refusals come before the payment below, so a failed upgrade costs nothing and
        // changes nothing.
        if (next > potion.MaxLevel) return false;
        var index = IndexOf(potion);
        // The window offers only what the herbalist allows; a call from elsewhere must not get past it either.
        if (index < 0 || index >= GetAvailablePotionsCount() || !IsPotionLevelAvailable(next)) return false;
        // The price is stored under the level being reached, so going from 2 to 3 reads row 3. A
        // missing price means the level can't be bought, not that it is free.
        if (next >= Balance.pricesByLevel.Length || Balance.pricesByLevel[next] is not { } price) return false;
        if (!Core.Models.Currencies.TrySubtractCurrency(price, CurrencyChangeReasonId.PotionLevelUp)) return false;
        var items = Core.Models.Items;
        // Must be read before the old item is removed, since an unequip event raised on the way
        // would clear EquippedPotion.
        var wasEquipped = ReferenceEquals(EquippedPotion, potion);
        if (record.Level > 0 && record.PotionItemSerialNumber > 0 && items.ItemsBySerialNumber.ContainsKey(record.PotionItemSerialNumber))
            items.RemoveItem(record.PotionItemSerialNumber);
        // Raised before the new item is equipped, because OnItemEquipped calls Equip, which reads
        // the level from this record.
        record.Level = next;
        if (potion.itemBalance is { } kind)
        {
            // The first listed quality is used, or Common when the kind lists none.
            var quality = kind.qualities.Length > 0 && kind.qualities[0] != null ? kind.qualities[0].qualityId : ItemQualityId.Common;
            var item = items.AddItem(kind, quality, next);
            record.PotionItemSerialNumber = item.SerialNumber;
            if (wasEquipped) items.EquipItem(item);
        }
        // If equipping the item did not bring the potion back, for instance because it has no item
        // balance, it is equipped here; otherwise only the cached level row is refreshed. Charges
        // left are not changed by an upgrade.
        if (wasEquipped && !ReferenceEquals(EquippedPotion, potion)) Equip(potion);
        else if (ReferenceEquals(EquippedPotion, potion)) EquippedPotionLevelBalance = LevelOf(potion, next);
        // Built last, so it shows the new level and the price of the one after it.
        info = CreatePotionInfo(index);
        return true;
    }

    /// <summary>Puts the potion's item from its last unlock or upgrade in the potion slot; false when it is not held or already there.</summary>
    public bool TryEquipPotionItem(PotionBalance potion)
    {
        var items = Core.Models.Items;
        if (!Records.TryGetValue(potion.Id, out var record) || record.Level <= 0 || items == null) return false;
        if (!items.ItemsBySerialNumber.TryGetValue(record.PotionItemSerialNumber, out var item) || item.IsEquipped) return false;
        items.EquipItem(item);
        // EquipItem sets EquippedPotion only through the handler subscribed in Start, so this
        // comparison tells whether the model really followed.
        return ReferenceEquals(EquippedPotion, potion);
    }

    int IndexOf(PotionBalance potion) => Array.IndexOf(Balance.entries, potion);

    public List<PotionInfo> CreatePotionsInfoList()
    {
        var list = new List<PotionInfo>(Balance.entries.Length);
        for (int i = 0; i < Balance.entries.Length; i++) list.Add(CreatePotionInfo(i));
        return list;
    }

    public PotionInfo CreatePotionInfo(int index)
    {
        var potion = Balance.entries[index];
        var level = GetCurrentPotionLevel(potion);
        var prices = Balance.pricesByLevel;
        // Price of the next level, or null at the end of the price table. A potion without a
        // record has level -1 and so reads row 0.
        var price = level + 1 >= 0 && level + 1 < prices.Length ? prices[level + 1] : null;
        var limits = GetMaxValues();
        // The limit is a count and the index starts at 0: a count of 3 opens indexes 0 to 2, and
        // index 3 asks below for a count of 4.
        var available = limits.availablePotionsCount > index;
        var upgradable = limits.maxPotionLevel >= level + 1;
        var required = 0;
        // The warning names the herbalist level that offers this kind, not its place in the list.
        if (!available) required = GetBuildingLevelForPotionsCount(index + 1);
        // When both limits block, the higher building level is shown, as both must be met.
        if (!upgradable) required = Math.Max(required, GetBuildingLevelForPotionLevel(level));
        return new PotionInfo(potion, price, level, required, available, upgradable);
    }

    /// <summary>
    /// Gives -1 for a null or unknown potion, which keeps it apart from 0 for a known but locked
    /// one.
    /// </summary>
    public int GetCurrentPotionLevel(PotionBalance? potion) =>
        potion != null && Records.TryGetValue(potion.Id, out var record) ? record.Level : -1;

    public PotionBalance.PotionLevelBalance? GetCurrentPotionLevelBalance(PotionBalance potion)
    {
        var level = GetCurrentPotionLevel(potion);
        return level < 0 ? null : LevelOf(potion, level);
    }

    /// <summary>
    /// Finds only the item from a potion's last unlock, upgrade or adoption, as a record holds a
    /// single serial number.
    /// </summary>
    public PotionBalance? GetPotionBalanceByItemSerialNumber(int serialNumber)
    {
        foreach (var (id, record) in Records)
            if (record.PotionItemSerialNumber == serialNumber && Balance.TryGetEntryById(id, out var potion)) return potion;
        return null;
    }

    static readonly PotionsBalance.MaxValues NoLimit = new() { availablePotionsCount = int.MaxValue, maxPotionLevel = int.MaxValue };

    public PotionsBalance.MaxValues GetMaxValues()
    {
        var herbalist = Balance.herbalistBuilding;
        var buildings = Core.Models.Buildings;
        var level = herbalist == null || buildings == null ? 0 : buildings.GetBuildingLevel(herbalist);
        var table = Balance.maxValuesPerBuildingLevel;
        // Without a herbalist or buildings the level is 0, so row 0 applies. A level beyond the
        // table or an empty row lifts the limits altogether.
        return level >= 0 && level < table.Length && table[level] != null ? table[level] : NoLimit;
    }

    public int GetAvailablePotionsCount() => GetMaxValues().availablePotionsCount;

    public bool IsPotionLevelAvailable(int level) => GetMaxValues().maxPotionLevel >= level;

    /// <summary>
    /// Takes the current level, not the wanted one: the comparison is strict, so passing 2 finds
    /// the first building level that allows 3. When no row does, the result is a number past the
    /// table's end.
    /// </summary>
    public int GetBuildingLevelForPotionLevel(int level)
    {
        var table = Balance.maxValuesPerBuildingLevel;
        for (int i = 0; i < table.Length; i++)
            if (table[i] != null && table[i].maxPotionLevel > level) return i;
        return table.Length + 1;
    }

    /// <summary>
    /// Takes the wanted count itself, so the comparison includes equality, unlike the search by
    /// potion level.
    /// </summary>
    int GetBuildingLevelForPotionsCount(int count)
    {
        var table = Balance.maxValuesPerBuildingLevel;
        for (int i = 0; i < table.Length; i++)
            if (table[i] != null && table[i].availablePotionsCount >= count) return i;
        return table.Length + 1;
    }

    public bool IsCanUpgradeAnyPotion()
    {
        var prices = Balance.pricesByLevel;
        foreach (var potion in Balance.entries)
        {
            if (potion == null) continue;
            var next = GetCurrentPotionLevel(potion) + 1;
            // The first test drops potions without a record, whose next level comes out as 0; the
            // others drop potions at their top level or without a price. Nothing is spent here.
            if (next < 1 || potion.MaxLevel < next || next >= prices.Length || prices[next] == null) continue;
            if (Core.Models.Currencies.IsCurrencyEnough(prices[next])) return true;
        }
        return false;
    }
}
