/*
 * Each listing method records its mode in CurrentSort, refills the shared _listing from the items
 * model, sorts it through ItemsUtils and hands it to the items panel. The quality and equipment
 * sorts swap each other's buttons, while the slot and fuse listings replace the sorting controls
 * with a filter caption. Because the mode, the slot and the excluded items are remembered,
 * UpdateInventory can rebuild the current listing after the items change. OnCreate has to run
 * first, since it fetches the model and wires the buttons. Separately, OnUpdate watches the UI
 * focus and scrolls a newly focused slot into view.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Items;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.UI.Widgets.Items;

/// <summary>
/// The player's items in one of four listings (by quality, by slot, one slot's items, the forge's fuse choice)
/// with the controls that switch them. It lists nothing by itself: its window chooses the first listing.
/// </summary>
public sealed class InventoryView : BaseBehaviour
{
    public enum InventorySort { Unknown = 0, ByQualityId = 1, ByEquipmentId = 2, FilterByEquipmentId = 3, Fuse = 4 }

    public const string FuseFilterText = "Fuse";

    public SceneObject sortingGroupObject = null!;
    public FrameworkButton sortByEquipmentIdButton = null!;
    public FrameworkButton sortByQualityIdButton = null!;
    /// <summary>
    /// Read only by the quality and equipment sorts; the slot filter and the fuse listing ignore
    /// it.
    /// </summary>
    public bool sortByIsEquipped;
    public SceneObject filterGroupObject = null!;
    public Label currentFilterText = null!;
    public FrameworkButton clearFilterButton = null!;
    public ItemsPanel itemsPanel = null!;
    public ScrollRect scrollRect = null!;
    [NotRequiredField] public FrameworkButton? emptySpaceButton;

    public event Action? FilterClearedEvent;
    public event Action? EmptySpaceClicked;

    readonly List<ItemInfo> _listing = new();
    List<ItemInfo> _excludedItems = new();
    ItemsModel _itemsModel = null!;
    /// <summary>
    /// Meaningful only once FilterByEquipmentId has run. UpdateInventory passes it back to rebuild
    /// the same slot's listing, and clearing the filter does not reset it.
    /// </summary>
    ItemEquipmentId _filterEquipmentIdType;
    /// <summary>
    /// Kept in fields so that OnDestroy removes the very delegates OnCreate added; the empty-space
    /// lambda written out a second time would be a different delegate and remove nothing.
    /// </summary>
    Action? _onEmptySpace, _onSortByEquipment, _onSortByQuality, _onClearFilter;
    SceneObject? _lastFocused;

    public ItemsPanel ItemsPanel => itemsPanel;
    public InventorySort CurrentSort { get; private set; }
    public ItemEquipmentId FilterEquipmentId => _filterEquipmentIdType;

    protected override void OnCreate()
    {
        base.OnCreate();
        _itemsModel = Core.Models.Items;
        _onEmptySpace = () => EmptySpaceClicked?.Invoke();
        _onSortByEquipment = SortItemsByEquipment;
        _onSortByQuality = SortItemsByQuality;
        _onClearFilter = ClearEquipmentIdFilter;
        if (emptySpaceButton != null) emptySpaceButton.ClickedEvent += _onEmptySpace;
        sortByEquipmentIdButton.ClickedEvent += _onSortByEquipment;
        sortByQualityIdButton.ClickedEvent += _onSortByQuality;
        clearFilterButton.ClickedEvent += _onClearFilter;
    }

    /// <summary>
    /// Hides its own button and shows the other, so the visible one offers the order not in use.
    /// The sorting and filter groups are left alone here; ClearEquipmentIdFilter switches them
    /// before it calls this.
    /// </summary>
    public void SortItemsByQuality()
    {
        CurrentSort = InventorySort.ByQualityId;
        FillWithoutPotions();
        if (sortByIsEquipped) ItemsUtils.SortByIsEquippedThenByQuality(_listing);
        else ItemsUtils.SortByQualityId(_listing);
        itemsPanel.Init(_listing, true);
        sortByQualityIdButton.Owner.SetActive(false);
        sortByEquipmentIdButton.Owner.SetActive(true);
    }

    public void SortItemsByEquipment()
    {
        CurrentSort = InventorySort.ByEquipmentId;
        FillWithoutPotions();
        if (sortByIsEquipped) ItemsUtils.SortByIsEquippedThenByEquipmentId(_listing);
        else ItemsUtils.SortByEquipmentId(_listing);
        itemsPanel.Init(_listing, true);
        sortByEquipmentIdButton.Owner.SetActive(false);
        sortByQualityIdButton.Owner.SetActive(true);
    }

    public void FilterByEquipmentId(ItemEquipmentId id)
    {
        CurrentSort = InventorySort.FilterByEquipmentId;
        _filterEquipmentIdType = id;
        ShowFilter(ItemLabels.SlotName(id), true);
        _listing.Clear();
        // Goes over all items rather than through FillWithoutPotions, so filtering by the potion
        // slot does list potions.
        foreach (var item in _itemsModel.ItemsBySerialNumber.Values)
            if (item.ItemBalance.equipmentId == id) _listing.Add(item);
        ItemsUtils.SortByEquipmentId(_listing);
        itemsPanel.Init(_listing, true);
    }

    /// <summary>
    /// Goes back to the quality order whatever the sort was before the filter. The event comes
    /// last, so its handlers find the new listing and CurrentSort already in place.
    /// </summary>
    public void ClearEquipmentIdFilter()
    {
        filterGroupObject.SetActive(false);
        sortingGroupObject.SetActive(true);
        SortItemsByQuality();
        FilterClearedEvent?.Invoke();
    }

    /// <summary>Every item but potions and the excluded ones; the list is kept, so refreshes see its current contents.</summary>
    public void FilterByFuse(List<ItemInfo> excluded)
    {
        _excludedItems = excluded ?? new List<ItemInfo>();
        CurrentSort = InventorySort.Fuse;
        ShowFilter(FuseFilterText, false);
        FillWithoutPotions();
        // Backwards, because RemoveAt shifts the later items down and a forward walk would skip
        // the one after each removal.
        for (int i = _listing.Count - 1; i >= 0; i--)
            if (IsExcluded(_listing[i].SerialNumber)) _listing.RemoveAt(i);
        // With nothing excluded the order depends on the fuse count alone. Otherwise the first
        // excluded item is the reference for sorting, so its place in the list matters, while
        // later entries only affect what is left out.
        if (_excludedItems.Count == 0) ItemsUtils.SortByFuseHash(_listing, Core.Balance.items.fuseItemsCount);
        else ItemsUtils.SortBySelectedFuseHash(_listing, _excludedItems[0]);
        itemsPanel.Init(_listing, false);
    }

    /// <summary>
    /// Reruns the whole listing method, so captions and buttons are set again too. Until a listing
    /// has been chosen CurrentSort is Unknown, and the call only logs an error.
    /// </summary>
    public void UpdateInventory()
    {
        switch (CurrentSort)
        {
            case InventorySort.ByQualityId: SortItemsByQuality(); break;
            case InventorySort.ByEquipmentId: SortItemsByEquipment(); break;
            case InventorySort.FilterByEquipmentId: FilterByEquipmentId(_filterEquipmentIdType); break;
            case InventorySort.Fuse: FilterByFuse(_excludedItems); break;
            default: Log.Error(this, "Error with current InventorySort type in InventoryView"); break;
        }
    }

    public void ResetScroll() => scrollRect.NormalizedPosition = Vector2.One;

    /// <summary>
    /// Matches by serial number rather than by the whole item, so other differences between two
    /// records do not matter.
    /// </summary>
    bool IsExcluded(int serialNumber)
    {
        for (int i = 0; i < _excludedItems.Count; i++)
            if (_excludedItems[i].SerialNumber == serialNumber) return true;
        return false;
    }

    void FillWithoutPotions()
    {
        _listing.Clear();
        foreach (var item in _itemsModel.ItemsBySerialNumber.Values)
            if (item.ItemBalance.equipmentId != ItemEquipmentId.Potion) _listing.Add(item);
    }

    void ShowFilter(string text, bool clearable)
    {
        sortingGroupObject.SetActive(false);
        filterGroupObject.SetActive(true);
        currentFilterText.Text = text;
        clearFilterButton.Owner.SetActive(clearable);
    }

    // Keys and the stick move the focus over the grid: the focused slot is scrolled into sight.
    protected override void OnUpdate()
    {
        var focused = UiEventSystem.Current.CurrentSelected;
        // Acts only when the focus changes, so the player can scroll away from a focused slot
        // without being pulled back every frame.
        if (focused == _lastFocused) return;
        _lastFocused = focused;
        if (focused != null && focused.Transform is RectTransform rect && rect.Parent == itemsPanel.slotsParent) ScrollIntoView(rect);
    }

    /// <summary>Moves the list just enough that the rect is wholly inside the visible area.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        var content = scrollRect.Content;
        var view = scrollRect.Viewport ?? (RectTransform)scrollRect.Transform;
        if (content == null) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            // The corners are brought into the viewport's own space to be comparable with its
            // rect, and taking the extremes of all four makes their order irrelevant.
            var y = view.InverseTransformPoint(corners[i]).Y;
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        var visible = view.Rect;
        float shift = 0f;
        // With a visible range of -200 to 200, a slot spanning 180 to 260 gives a shift of -60,
        // and one spanning -250 to -170 gives 50. A slot reaching past both edges is aligned by
        // its top, as that is tested first.
        if (max > visible.YMax) shift = visible.YMax - max;
        else if (min < visible.Y) shift = visible.Y - min;
        if (shift == 0f) return;
        // Ends any scrolling still in progress, which could otherwise carry the content away from
        // the position set below.
        scrollRect.StopMovement();
        var p = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(p.X, p.Y + shift);
    }

    protected override void OnDestroy()
    {
        if (emptySpaceButton != null) emptySpaceButton.ClickedEvent -= _onEmptySpace;
        if (sortByEquipmentIdButton != null) sortByEquipmentIdButton.ClickedEvent -= _onSortByEquipment;
        if (sortByQualityIdButton != null) sortByQualityIdButton.ClickedEvent -= _onSortByQuality;
        if (clearFilterButton != null) clearFilterButton.ClickedEvent -= _onClearFilter;
        base.OnDestroy();
    }
}
