/*
 * Shows what the hero wears, slot by slot, and tracks which slot is selected. A tap on a box
 * travels from ItemSlot through EquipmentSlot.SelectedEvent to the panel, which moves the
 * indicator and raises its own SelectedEvent, or clears the selection when that slot was already
 * current. Worn items are read from the items model at creation and then followed through its
 * equip and unequip events. The slot array and the slots' fields must be filled before OnCreate
 * runs, since it reads them at once.
 */
using Engine.UI;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Items;
using Game.Scripts.UI.Widgets.Items;
using Vellum.Tools.Components;

namespace Game.Scripts.Windows.Equipment;

/// <summary>One slot type of the hero: the box of the worn item, or the slot's picture while nothing is worn.</summary>
public sealed class EquipmentSlot : BaseBehaviour
{
    public ItemEquipmentId equipmentId;
    public ItemSlot itemSlot = null!;
    public Image equipmentIcon = null!;

    public event Action<EquipmentSlot>? SelectedEvent;

    Action<ItemSlot>? _onTapped;

    public ItemEquipmentId EquipmentId => equipmentId;
    public ItemInfo ItemInfo => itemSlot.ItemInfo;
    public bool IsEmpty => itemSlot.IsEmpty;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Held in a field because OnDestroy must remove the very delegate added here; a new lambda
        // there would not match it.
        _onTapped = _ => SelectedEvent?.Invoke(this);
        itemSlot.SlotSelectedEvent += _onTapped;
    }

    // After the box's own creation, which switches its id off.
    protected override void OnStart()
    {
        base.OnStart();
        itemSlot.EnableObjectId("EquipmentSlot_" + equipmentId);
    }

    public void SetItem(ItemInfo item)
    {
        itemSlot.SetItem(item);
        equipmentIcon.Owner.SetActive(false);
        // Cleared after itemSlot.SetItem, so both flags end up false whatever that call makes of
        // them.
        itemSlot.IsEquipped = false;
        itemSlot.IsNew = false;
    }

    public void SetEmpty()
    {
        itemSlot.SetEmpty();
        equipmentIcon.Owner.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (itemSlot != null) itemSlot.SlotSelectedEvent -= _onTapped;
        SelectedEvent = null;
        base.OnDestroy();
    }
}

/// <summary>The five slot types with what is worn in each, following the items model; one of them may be selected.</summary>
public sealed class EquipmentSlotsPanel : BaseBehaviour
{
    public EquipmentSlot[] equipmentSlotSlots = Array.Empty<EquipmentSlot>();
    public RectTransform selectedSlotIndicator = null!;

    public event Action<EquipmentSlot>? SelectedEvent;
    public event Action<EquipmentSlot>? DeselectedEvent;

    readonly Dictionary<ItemEquipmentId, EquipmentSlot> _slotsByEquipmentId = new();
    ItemsModel _itemsModel = null!;
    Action<EquipmentSlot>? _onSlotSelected;
    Action<ItemInfo>? _onEquipped, _onUnequipped;

    public ItemEquipmentId CurrentEquipmentId { get; private set; }

    public EquipmentSlot? GetSlot(ItemEquipmentId id) => _slotsByEquipmentId.GetValueOrDefault(id);

    protected override void OnCreate()
    {
        base.OnCreate();
        _itemsModel = Core.Models.Items;
        _onSlotSelected = OnSlotSelected;
        _onEquipped = item => GetSlot(item.ItemBalance.equipmentId)?.SetItem(item);
        _onUnequipped = item => GetSlot(item.ItemBalance.equipmentId)?.SetEmpty();
        foreach (var slot in equipmentSlotSlots) _slotsByEquipmentId[slot.EquipmentId] = slot;
        // Walks the enum values from Weapon to Potion; a slot with an id outside that range stays
        // in the dictionary but gets no tap handler here.
        for (var id = ItemEquipmentId.Weapon; id <= ItemEquipmentId.Potion; id++)
        {
            if (!_slotsByEquipmentId.TryGetValue(id, out var slot)) continue;
            if (_itemsModel.EquippedItemsByEquipmentId.TryGetValue(id, out var worn)) slot.SetItem(worn);
            else slot.SetEmpty();
            slot.SelectedEvent += _onSlotSelected;
        }
        _itemsModel.ItemEquippedEvent += _onEquipped;
        _itemsModel.ItemUnEquippedEvent += _onUnequipped;
        DeselectSlot();
    }

    /// <summary>
    /// Raises no event, so the window can call it while answering another event without being
    /// called back.
    /// </summary>
    public void DeselectSlot()
    {
        CurrentEquipmentId = ItemEquipmentId.Unknown;
        selectedSlotIndicator.Owner.SetActive(false);
    }

    /// <summary>Gives the worn items' boxes back to their pools before the window goes.</summary>
    public void ReleaseItems()
    {
        // Empties the inner box directly rather than through EquipmentSlot.SetEmpty, so the slot's
        // picture is not switched back on.
        foreach (var slot in equipmentSlotSlots) slot.itemSlot.SetEmpty();
    }

    void OnSlotSelected(EquipmentSlot slot)
    {
        // With Gloves current, a tap on Gloves resets the id to Unknown and raises
        // DeselectedEvent; a tap on Boots goes straight to SelectedEvent, with no DeselectedEvent
        // for Gloves.
        if (slot.EquipmentId == CurrentEquipmentId)
        {
            DeselectSlot();
            DeselectedEvent?.Invoke(slot);
            return;
        }
        CurrentEquipmentId = slot.EquipmentId;
        // Anchored values count from the parent, so the copy lands on the slot as long as both
        // share one parent.
        if (slot.Transform is RectTransform rect)
        {
            selectedSlotIndicator.AnchorMin = rect.AnchorMin;
            selectedSlotIndicator.AnchorMax = rect.AnchorMax;
            selectedSlotIndicator.Pivot = rect.Pivot;
            selectedSlotIndicator.SizeDelta = rect.SizeDelta;
            selectedSlotIndicator.AnchoredPosition = rect.AnchoredPosition;
        }
        selectedSlotIndicator.Owner.SetActive(true);
        SelectedEvent?.Invoke(slot);
    }

    protected override void OnDestroy()
    {
        foreach (var slot in equipmentSlotSlots)
            if (slot != null) slot.SelectedEvent -= _onSlotSelected;
        if (_itemsModel != null)
        {
            _itemsModel.ItemEquippedEvent -= _onEquipped;
            _itemsModel.ItemUnEquippedEvent -= _onUnequipped;
        }
        base.OnDestroy();
    }
}
