/*
 * Keeps the list of items chosen for a fuse and mirrors it in a row of boxes. SelectItem fills the
 * next free box, and the last one raises FuseSlotsFilledEvent, which leaves it to the listener to
 * call SetCalculatedResultItem, ShowFuseButton or ShowQualityWarning. RemoveItem shortens the list
 * and redraws the row. ShowFuseResult swaps the main panel for the success panel, and Init returns
 * the view to its empty start. Clicks and holds on the widgets are passed on as the view's own
 * events.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Items;
using Game.Scripts.UI.Widgets.Items;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Forge;

/// <summary>
/// The fuse work panel: equal items go into its boxes one by one; a full set that fuses shows what it makes, and
/// the fuse button (offered by the window) turns them into that item. It only shows and reports; the window asks
/// the rules and fuses.
/// </summary>
public sealed class FuseView : ForgePanel
{
    public SceneObject mainPanel = null!;
    /// <summary>
    /// Box i shows SelectedItems[i], and the boxes past the end of that list are empty. The number
    /// of boxes is the size of a full set.
    /// </summary>
    public List<ForgeSlot> fuseSlots = new();
    public SceneObject calculatedResultPanel = null!;
    public ItemSlot calculatedItem = null!;
    public FrameworkButton fuseButton = null!;
    public SceneObject needBetterForgePanel = null!;
    public SceneObject fuseInfoPanel = null!;
    public SceneObject fuseSuccessfulPanel = null!;
    public FrameworkButton continueButton = null!;
    public ItemSlot resultItem = null!;
    /// <summary>The names under the preview and the made item, so the player reads what the fuse gives.</summary>
    public Label? calculatedItemText;
    public Label? resultItemText;

    public event Action? FuseSlotsFilledEvent;
    public event Action? FuseButtonClickedEvent;
    public event Action? ContinueButtonClickedEvent;
    public event Action<ItemInfo>? ItemAddedEvent;
    public event Action<ItemInfo>? ItemRemovedEvent;
    public event Action<ItemInfo>? ItemHoldedEvent;

    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the very same delegates that
    /// OnCreate added.
    /// </summary>
    Action? _onFuse, _onContinue;
    Action<ItemSlot>? _onBoxHolded;
    Action<ForgeSlot>? _onRemove;

    public override ForgePanelType PanelType => ForgePanelType.Fuse;

    /// <summary>The chosen items in box order; the window reads it (by reference) for the inventory listing.</summary>
    public List<ItemInfo> SelectedItems { get; } = new();

    public bool IsFuseButtonShown => fuseButton.Owner.ActiveSelf;
    public bool IsQualityWarningShown => needBetterForgePanel.ActiveSelf;
    /// <summary>
    /// Reads the panel's own switch, not whether it can be seen: after ShowFuseResult the main
    /// panel is off, yet this stays true if the preview was on.
    /// </summary>
    public bool IsResultPreviewShown => calculatedResultPanel.ActiveSelf;
    public bool IsSuccessShown => fuseSuccessfulPanel.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The event is looked up at the click, so listeners that subscribe after creation are
        // called too.
        _onFuse = () => FuseButtonClickedEvent?.Invoke();
        _onContinue = () => ContinueButtonClickedEvent?.Invoke();
        _onBoxHolded = OnBoxHolded;
        _onRemove = RemoveItem;
        fuseButton.ClickedEvent += _onFuse;
        continueButton.ClickedEvent += _onContinue;
        resultItem.SlotHoldedEvent += _onBoxHolded;
        calculatedItem.SlotHoldedEvent += _onBoxHolded;
        for (int i = 0; i < fuseSlots.Count; i++)
        {
            var slot = fuseSlots[i];
            slot.RemoveButtonClickedEvent += _onRemove;
            slot.ItemSlot.SlotHoldedEvent += _onBoxHolded;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        // After the boxes' own creation, which switches their ids off.
        for (int i = 0; i < fuseSlots.Count; i++)
            fuseSlots[i].ItemSlot.EnableObjectId("FuseSlot_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        // Null means OnCreate never ran, so there is nothing to unsubscribe and the widget fields
        // may still be unset.
        if (_onFuse != null)
        {
            fuseButton.ClickedEvent -= _onFuse;
            continueButton.ClickedEvent -= _onContinue;
            resultItem.SlotHoldedEvent -= _onBoxHolded;
            calculatedItem.SlotHoldedEvent -= _onBoxHolded;
            foreach (var slot in fuseSlots)
            {
                slot.RemoveButtonClickedEvent -= _onRemove;
                slot.ItemSlot.SlotHoldedEvent -= _onBoxHolded;
            }
        }
        base.OnDestroy();
    }

    void OnBoxHolded(ItemSlot box)
    {
        // An empty box has nothing to show.
        if (box.ItemView is { } view) ItemHoldedEvent?.Invoke(view.ItemInfo);
    }

    public override void Init()
    {
        // Clears the boxes and the list without raising ItemRemovedEvent, so a listener that
        // counts items must reset itself.
        foreach (var slot in fuseSlots) slot.SetEmpty();
        SelectedItems.Clear();
        mainPanel.SetActive(true);
        fuseInfoPanel.SetActive(true);
        fuseSuccessfulPanel.SetActive(false);
        calculatedResultPanel.SetActive(false);
        calculatedItem.SetEmpty();
        continueButton.Owner.SetActive(false);
        fuseButton.Owner.SetActive(false);
        needBetterForgePanel.SetActive(false);
    }

    public override void SelectItem(ItemInfo item)
    {
        // A full set ignores further items without any event. With three boxes, the third item
        // raises ItemAddedEvent and then FuseSlotsFilledEvent, and a fourth does nothing.
        if (SelectedItems.Count >= fuseSlots.Count) return;
        fuseInfoPanel.SetActive(false);
        fuseSlots[SelectedItems.Count].SetItem(item);
        SelectedItems.Add(item);
        ItemAddedEvent?.Invoke(item);
        if (SelectedItems.Count == fuseSlots.Count) FuseSlotsFilledEvent?.Invoke();
    }

    /// <summary>Takes a box's item back; the rest close the gap.</summary>
    public void RemoveItem(ForgeSlot slot)
    {
        if (slot.IsEmpty) return;
        var item = slot.ItemInfo;
        // Looked up by serial number, because equal items differ only there. Removing the first of
        // A, B, C leaves B and C in boxes 0 and 1, and box 2 empty.
        var index = IndexOf(item);
        if (index < 0) return;
        SelectedItems.RemoveAt(index);
        // Raised when the list is already shorter but the boxes are not yet redrawn, so listeners
        // should read SelectedItems and not the boxes.
        ItemRemovedEvent?.Invoke(item);
        for (int i = 0; i < fuseSlots.Count; i++)
        {
            if (i < SelectedItems.Count) fuseSlots[i].SetItem(SelectedItems[i]);
            else fuseSlots[i].SetEmpty();
        }
        // An incomplete set makes nothing, so the preview goes. The fuse button and the quality
        // warning are not touched here; they follow ShowFuseButton and ShowQualityWarning.
        calculatedResultPanel.SetActive(false);
        fuseInfoPanel.SetActive(SelectedItems.Count == 0);
        calculatedItem.SetEmpty();
    }

    int IndexOf(ItemInfo item)
    {
        for (int i = 0; i < SelectedItems.Count; i++)
            if (SelectedItems[i].SerialNumber == item.SerialNumber) return i;
        return -1;
    }

    public void SetCalculatedResultItem(ItemInfo item)
    {
        calculatedResultPanel.SetActive(true);
        calculatedItem.SetItem(item);
        if (calculatedItemText != null) calculatedItemText.Text = ForgeTexts.ItemTitle(item);
    }

    public void ShowFuseButton(bool isShown) => fuseButton.Owner.SetActive(isShown);

    public void ShowQualityWarning(bool isShown) => needBetterForgePanel.SetActive(isShown);

    /// <summary>
    /// The two buttons sit in the footer, outside mainPanel, so they are switched separately.
    /// SelectedItems keeps the fused items until Init clears it.
    /// </summary>
    public void ShowFuseResult(ItemInfo item)
    {
        resultItem.SetItem(item);
        if (resultItemText != null) resultItemText.Text = ForgeTexts.ItemTitle(item);
        fuseSuccessfulPanel.SetActive(true);
        mainPanel.SetActive(false);
        fuseButton.Owner.SetActive(false);
        continueButton.Owner.SetActive(true);
    }
}
