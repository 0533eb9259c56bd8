/*
 * Fills a grid with pooled ItemSlots, one per item, and keeps at most one item selected. Init
 * rebuilds the list; taps and long presses come back through the slots' events, update
 * SelectedItemInfo, move the single indicator and are passed on to the owner as events. The list
 * keeps display order and the dictionary finds a slot by serial number; both are filled and
 * emptied together. OnCreate must run before Init, since it makes the handlers given to the slots.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Items;
using Vellum.Tools.Components;

namespace Game.Scripts.UI.Widgets.Items;

/// <summary>
/// The grid of item slots and the one selected item. A tap selects, a tap on the selected item deselects it, a
/// double click or a key press on the selected item reports it as used, a long press selects and reports it.
/// </summary>
public sealed class ItemsPanel : BaseBehaviour
{
    public string itemSlotTemplate = ItemWidgetsLook.ItemSlotTemplate;
    public RectTransform selectedSlotIndicator = null!;
    public RectTransform slotsParent = null!;

    public event Action<ItemInfo>? ItemSelectedEvent;
    public event Action<ItemInfo>? ItemHoldedEvent;
    public event Action<ItemInfo>? ItemDeselected;
    /// <summary>The selected item was double-clicked, or Enter / A was pressed on it.</summary>
    public event Action<ItemInfo>? ItemUsedEvent;

    readonly List<ItemSlot> _itemSlots = new();
    readonly Dictionary<int, ItemSlot> _slotsByItemSerialNumber = new();
    ItemsModel _itemsModel = null!;
    Action<ItemSlot>? _onSlotSelected, _onSlotHolded;
    /// <summary>
    /// Kept in fields so that OnDestroy can remove the same delegates; a lambda written anew at the
    /// -= would remove nothing.
    /// </summary>
    Action<ItemInfo>? _onEquipped, _onUnequipped;

    public ItemInfo SelectedItemInfo { get; private set; }
    /// <summary>
    /// The default record has serial number 0, so clearing the selection needs no separate flag,
    /// and a selectable item needs a positive number.
    /// </summary>
    public bool HasSelection => SelectedItemInfo.SerialNumber > 0;
    /// <summary>The listed slots in display order.</summary>
    public IReadOnlyList<ItemSlot> Slots => _itemSlots;
    public bool IsIndicatorShown => selectedSlotIndicator.Owner.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        _itemsModel = Core.Models.Items;
        _onSlotSelected = OnSlotSelected;
        _onSlotHolded = OnSlotHolded;
        _onEquipped = info => SetEquippedMark(info, true);
        _onUnequipped = info => SetEquippedMark(info, false);
        DeselectSlot();
        _itemsModel.ItemEquippedEvent += _onEquipped;
        _itemsModel.ItemUnEquippedEvent += _onUnequipped;
    }

    public bool TryGetSlot(int serialNumber, out ItemSlot slot) => _slotsByItemSerialNumber.TryGetValue(serialNumber, out slot!);

    public void Init(List<ItemInfo> items, bool reselectItem)
    {
        // Only the slots go; SelectedItemInfo outlives the rebuild, so the selection can be found
        // again in the new list.
        ReleaseSlots();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var slot = Core.Pools.GetObject<ItemSlot>(itemSlotTemplate, slotsParent);
            if (slot == null) break;
            slot.SetItem(item);
            slot.IsEquipped = item.IsEquipped;
            slot.IsNew = item.IsNew;
            slot.EnableObjectId(ItemLabels.InventorySlotId(i));
            slot.SlotSelectedEvent += _onSlotSelected;
            slot.SlotHoldedEvent += _onSlotHolded;
            _itemSlots.Add(slot);
            _slotsByItemSerialNumber[item.SerialNumber] = slot;
        }
        // MoveIndicator copies a slot's position, so the layout has to be done now and not later
        // in the frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(slotsParent);
        selectedSlotIndicator.SetAsLastSibling();
        // Reselecting takes the newly listed record and falls back to the first slot if the item
        // is gone; otherwise only the frame moves and the stored record stays as it was.
        if (reselectItem && HasSelection) SelectSlotWithItem(SelectedItemInfo);
        else if (HasSelection && _slotsByItemSerialNumber.TryGetValue(SelectedItemInfo.SerialNumber, out var kept)) MoveIndicator(kept);
    }

    /// <summary>Marks the item's slot without an event; an item not listed selects the first slot as a tap would.</summary>
    public void SelectSlotWithItem(ItemInfo item)
    {
        if (!_slotsByItemSerialNumber.TryGetValue(item.SerialNumber, out var slot))
        {
            SelectFirstSlot();
            return;
        }
        // The listed record, not the given one: a refresh after equipping must not bring back the old flags.
        SelectedItemInfo = slot.ItemInfo;
        MoveIndicator(slot);
    }

    public void SelectFirstSlot()
    {
        if (_itemSlots.Count > 0) OnSlotSelected(_itemSlots[0]);
    }

    public void DeselectSlot()
    {
        SelectedItemInfo = default;
        selectedSlotIndicator.Owner.SetActive(false);
    }

    /// <summary>
    /// Lasts until the next Init, because releasing a slot makes it interactable again; call it
    /// after each rebuild.
    /// </summary>
    public void DisableSlots(Predicate<ItemInfo> predicate)
    {
        for (int i = 0; i < _itemSlots.Count; i++)
        {
            var slot = _itemSlots[i];
            if (!slot.IsEmpty && predicate(slot.ItemInfo)) slot.SetInteractable(false);
        }
    }

    void OnSlotSelected(ItemSlot slot)
    {
        if (slot.IsEmpty) return;
        var item = slot.ItemInfo;
        if (item.SerialNumber == SelectedItemInfo.SerialNumber)
        {
            // On an unselected item the first click selects and the second, if quick enough, lands
            // here. A key press counts as a repeat by itself, so the first one selects and the
            // next one uses.
            if (slot.LastTapIsRepeat)
            {
                ItemUsedEvent?.Invoke(SelectedItemInfo);
                return;
            }
            // Cleared before the event, so listeners already see no selection; the item they are
            // given is the local copy.
            DeselectSlot();
            ItemDeselected?.Invoke(item);
            return;
        }
        Mark(slot);
        ItemSelectedEvent?.Invoke(SelectedItemInfo);
    }

    void OnSlotHolded(ItemSlot slot)
    {
        if (slot.IsEmpty) return;
        Mark(slot);
        ItemHoldedEvent?.Invoke(SelectedItemInfo);
    }

    void Mark(ItemSlot slot)
    {
        MoveIndicator(slot);
        slot.IsNew = false;
        // The slot still holds the record it was filled with, so the flag is cleared in this copy
        // too.
        SelectedItemInfo = slot.ItemInfo with { IsNew = false };
        _itemsModel.SetItemIsNew(SelectedItemInfo.SerialNumber, false);
    }

    void MoveIndicator(ItemSlot slot)
    {
        var indicator = selectedSlotIndicator;
        if (slot.Transform is RectTransform rect)
        {
            // Copying these works because the frame and the slots share a parent.
            indicator.AnchorMin = rect.AnchorMin;
            indicator.AnchorMax = rect.AnchorMax;
            indicator.Pivot = rect.Pivot;
            indicator.SizeDelta = rect.SizeDelta;
            indicator.AnchoredPosition = rect.AnchoredPosition;
        }
        indicator.Owner.SetActive(true);
    }

    void SetEquippedMark(ItemInfo info, bool isEquipped)
    {
        if (_slotsByItemSerialNumber.TryGetValue(info.SerialNumber, out var slot)) slot.IsEquipped = isEquipped;
    }

    /// <summary>Gives every slot back to its pool and forgets the selection.</summary>
    public void Clear()
    {
        ReleaseSlots();
        DeselectSlot();
    }

    void ReleaseSlots()
    {
        for (int i = 0; i < _itemSlots.Count; i++)
        {
            var slot = _itemSlots[i];
            slot.SlotSelectedEvent -= _onSlotSelected;
            // ItemSlot.OnRelease clears only SlotSelectedEvent, so without this a reused slot
            // would keep the old handler and report one long press twice.
            slot.SlotHoldedEvent -= _onSlotHolded;
            slot.Release();
        }
        _itemSlots.Clear();
        _slotsByItemSerialNumber.Clear();
    }

    protected override void OnDestroy()
    {
        ReleaseSlots();
        if (_itemsModel != null)
        {
            // Destroying the panel counts all items as seen. The handlers go too, or the model
            // would keep calling a destroyed panel.
            _itemsModel.SetAllItemsAsNotNew();
            _itemsModel.ItemEquippedEvent -= _onEquipped;
            _itemsModel.ItemUnEquippedEvent -= _onUnequipped;
        }
        base.OnDestroy();
    }
}
