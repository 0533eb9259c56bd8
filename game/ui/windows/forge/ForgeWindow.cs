using Engine.Input;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models;
using Game.Scripts.Models.Currencies;
using Game.Scripts.Models.Items;
using Game.Scripts.UI.Hud;
using Game.Scripts.UI.Widgets.Items;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Forge;

/// <summary>
/// The blacksmith's workshop: the inventory beside one of two work panels, refine (raise an item's level for
/// currency) or fuse (merge equal items into one of the next quality), and the details of a long-pressed item.
/// Every rule reaches it through the setup's functions, which the opener binds to the models.
/// </summary>
public sealed class ForgeWindow : Window<ForgeWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public Func<List<ItemInfo>> UpdateItemsFunc = null!;
        public Func<int, CurrencyAmount?> GetPriceForLevelFunc = null!;
        public Func<ItemInfo, ItemInfo> LevelUpFunc = null!;
        public Func<CurrencyAmount, bool> IsCurrrencyEnoughFunc = null!;
        public Action<CurrencyAmount> SpendCurrencyEvent = null!;
        public Func<List<ItemInfo>, bool> CheckIsCanFuseItemsFunc = null!;
        public Func<ItemQualityId, bool> CheckIsCanUpgradeItemQualityFunc = null!;
        public Func<List<ItemInfo>, ItemInfo> CalculateFuseResultFunc = null!;
        public Func<List<ItemInfo>, ItemInfo> FuseFunc = null!;
    }

    const float DetailsShowDuration = 0.5f;
    const float DetailsHideDuration = 0.3f;

    public ItemsPanel itemsPanel = null!;
    public InventoryView inventoryView = null!;
    public RefineView refineView = null!;
    public FuseView fuseView = null!;
    public FrameworkButton refineSectionButton = null!;
    public FrameworkButton fuseSectionButton = null!;
    public ItemInfoPanel itemInfoPanel = null!;
    public FrameworkButton itemInfoBackgroundButton = null!;
    public FrameworkButton itemInfoHideButton = null!;
    public HudElement itemInfoPanelHudElement = null!;
    /// <summary>Where keys and the gamepad start when the window opens: its first item.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Common.WindowFocus? focus;

    Setup? _setup;
    ForgePanel _selectedPanel = null!;
    bool _isItemInfoShown;
    bool _bound;

    // Handlers made once, so binding and the per-frame step allocate nothing.
    Action? _onRefineTab, _onFuseTab, _onHideDetails, _onFuseSlotsFilled, _onFuseClicked, _onContinue;
    Action<ItemInfo>? _onItemSelected, _onItemHolded, _onItemDeselected, _onRefineAdded, _onRefineRemoved, _onFuseAdded, _onFuseRemoved;
    Action<ItemInfo, CurrencyAmount?>? _onLeveledUp;
    Predicate<ItemInfo>? _isNotFuseMatch;
    ItemInfo _fuseTemplate;

    public Setup? CurrentSetup => _setup;
    public ForgePanel SelectedPanel => _selectedPanel;
    public bool IsItemInfoShown => _isItemInfoShown;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onRefineTab = ShowRefine;
        _onFuseTab = ShowFuse;
        _onHideDetails = HideItemInfo;
        _onItemSelected = OnInventoryItemSelected;
        _onItemHolded = ShowItemInfo;
        _onItemDeselected = _ => HideItemInfo();
        _onRefineAdded = OnRefineItemAdded;
        _onRefineRemoved = OnRefineItemRemoved;
        _onLeveledUp = OnLeveledUp;
        _onFuseAdded = OnFuseItemAdded;
        _onFuseRemoved = OnFuseItemRemoved;
        _onFuseSlotsFilled = OnFuseSlotsFilled;
        _onFuseClicked = OnFuseClicked;
        _onContinue = OnFuseContinue;
        _isNotFuseMatch = item => item.ItemBalance != _fuseTemplate.ItemBalance || item.QualityId != _fuseTemplate.QualityId;
        Bind(true);
    }

    protected override void OnDestroy()
    {
        Bind(false);
        base.OnDestroy();
    }

    void Bind(bool on)
    {
        if (on == _bound) return;
        _bound = on;
        if (on)
        {
            refineSectionButton.ClickedEvent += _onRefineTab;
            fuseSectionButton.ClickedEvent += _onFuseTab;
            itemInfoBackgroundButton.ClickedEvent += _onHideDetails;
            itemInfoHideButton.ClickedEvent += _onHideDetails;
            itemsPanel.ItemSelectedEvent += _onItemSelected;
            itemsPanel.ItemHoldedEvent += _onItemHolded;
            itemsPanel.ItemDeselected += _onItemDeselected;
            refineView.LeveledUpEvent += _onLeveledUp;
            refineView.ItemAddedEvent += _onRefineAdded;
            refineView.ItemRemovedEvent += _onRefineRemoved;
            refineView.ItemHoldedEvent += _onItemHolded;
            fuseView.FuseSlotsFilledEvent += _onFuseSlotsFilled;
            fuseView.FuseButtonClickedEvent += _onFuseClicked;
            fuseView.ContinueButtonClickedEvent += _onContinue;
            fuseView.ItemAddedEvent += _onFuseAdded;
            fuseView.ItemRemovedEvent += _onFuseRemoved;
            fuseView.ItemHoldedEvent += _onItemHolded;
        }
        else
        {
            refineSectionButton.ClickedEvent -= _onRefineTab;
            fuseSectionButton.ClickedEvent -= _onFuseTab;
            itemInfoBackgroundButton.ClickedEvent -= _onHideDetails;
            itemInfoHideButton.ClickedEvent -= _onHideDetails;
            itemsPanel.ItemSelectedEvent -= _onItemSelected;
            itemsPanel.ItemHoldedEvent -= _onItemHolded;
            itemsPanel.ItemDeselected -= _onItemDeselected;
            refineView.LeveledUpEvent -= _onLeveledUp;
            refineView.ItemAddedEvent -= _onRefineAdded;
            refineView.ItemRemovedEvent -= _onRefineRemoved;
            refineView.ItemHoldedEvent -= _onItemHolded;
            fuseView.FuseSlotsFilledEvent -= _onFuseSlotsFilled;
            fuseView.FuseButtonClickedEvent -= _onFuseClicked;
            fuseView.ContinueButtonClickedEvent -= _onContinue;
            fuseView.ItemAddedEvent -= _onFuseAdded;
            fuseView.ItemRemovedEvent -= _onFuseRemoved;
            fuseView.ItemHoldedEvent -= _onItemHolded;
        }
    }

    public override void Init(Setup setup)
    {
        _setup = setup;
        // Opened again while shown: it starts over, details put away.
        if (_isItemInfoShown) HideItemInfo();
        SetTabs(ForgePanel.ForgePanelType.Refine);
        fuseView.Show(false);
        refineView.Show(true);
        _selectedPanel = refineView;
        refineView.Init();
        inventoryView.ClearEquipmentIdFilter();
        UpdateItems();
        if (focus != null && itemsPanel.Slots.Count > 0) focus.SetFirst(itemsPanel.Slots[0]);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Q/E and the shoulder buttons switch the work panel, as the tabs do.
        if (Controller.State != WindowState.Opened) return;
        if (InputDevices.GetKeyDown(Key.Q) || InputDevices.GetButtonDown(GamepadButton.LeftShoulder)) ShowRefine();
        else if (InputDevices.GetKeyDown(Key.E) || InputDevices.GetButtonDown(GamepadButton.RightShoulder)) ShowFuse();
    }

    /// <summary>The refine tab: the work panel that raises one item's level.</summary>
    public void ShowRefine()
    {
        if (_selectedPanel == refineView) return;
        SetTabs(ForgePanel.ForgePanelType.Refine);
        SwitchTo(refineView);
    }

    /// <summary>The fuse tab: the work panel that merges equal items.</summary>
    public void ShowFuse()
    {
        if (_selectedPanel == fuseView) return;
        SetTabs(ForgePanel.ForgePanelType.Fuse);
        SwitchTo(fuseView);
    }

    // The disabled tab marks the panel shown.
    void SetTabs(ForgePanel.ForgePanelType shown)
    {
        refineSectionButton.IsInteractable = shown != ForgePanel.ForgePanelType.Refine;
        fuseSectionButton.IsInteractable = shown != ForgePanel.ForgePanelType.Fuse;
    }

    void SwitchTo(ForgePanel panel)
    {
        _selectedPanel.Show(false);
        _selectedPanel = panel;
        panel.Init();
        panel.Show(true);
        inventoryView.ResetScroll();
        UpdateItems();
        itemsPanel.DeselectSlot();
    }

    /// <summary>Lists the inventory for the panel shown.</summary>
    public void UpdateItems()
    {
        var focused = FocusedSlotIndex();
        _setup?.UpdateItemsFunc?.Invoke();
        if (_selectedPanel == fuseView) ListForFuse();
        else if (_selectedPanel == refineView) inventoryView.ClearEquipmentIdFilter();
        RefocusSlot(focused);
    }

    // A re-listing gives the slots back to their pool: keys and the gamepad would lose their place in the grid.
    int FocusedSlotIndex()
    {
        var current = UiEventSystem.Current.CurrentSelected;
        // A mouse click's focus shows no ring and needs no place kept.
        if (current == null || UiEventSystem.Current.SelectionFromPointer) return -1;
        var slots = itemsPanel.Slots;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Owner == current) return i;
        return -1;
    }

    Engine.Scenes.SceneObject? FirstSlot() => itemsPanel.Slots.Count > 0 ? itemsPanel.Slots[0].Owner : null;

    // A control that hid under the keyboard's or the gamepad's focus hands it on; a mouse click's focus is left alone.
    static void KeepFocus(Engine.Scenes.SceneObject? fallback)
    {
        var events = UiEventSystem.Current;
        if (events.SelectionFromPointer || fallback == null) return;
        var current = events.CurrentSelected;
        if (current != null && current.ActiveInHierarchy) return;
        events.SetSelected(fallback);
    }

    void RefocusSlot(int index)
    {
        var slots = itemsPanel.Slots;
        if (index < 0 || slots.Count == 0) return;
        // The same place, or the nearest pickable one after it, else before it.
        var target = Math.Min(index, slots.Count - 1);
        for (int i = target; i < slots.Count; i++)
            if (slots[i].slotButton.IsInteractable) { UiEventSystem.Current.SetSelected(slots[i].Owner); return; }
        for (int i = target - 1; i >= 0; i--)
            if (slots[i].slotButton.IsInteractable) { UiEventSystem.Current.SetSelected(slots[i].Owner); return; }
    }

    void ListForFuse()
    {
        var selected = fuseView.SelectedItems;
        inventoryView.FilterByFuse(selected);
        fuseView.ShowQualityWarning(false);
        if (selected.Count == 1) inventoryView.ResetScroll();
        if (selected.Count == 0) return;
        _fuseTemplate = selected[0];
        itemsPanel.DisableSlots(_isNotFuseMatch!);
        if (_setup != null && !_setup.CheckIsCanUpgradeItemQualityFunc(_fuseTemplate.QualityId)) fuseView.ShowQualityWarning(true);
    }

    void OnInventoryItemSelected(ItemInfo item)
    {
        if (_isItemInfoShown) HideItemInfo();
        _selectedPanel.SelectItem(item);
    }

    void ShowItemInfo(ItemInfo item)
    {
        if (!_isItemInfoShown) itemInfoPanelHudElement.Show(DetailsShowDuration, 0f);
        _isItemInfoShown = true;
        // Esc or B hides the details first; the next one closes the forge.
        Controller.cancelButton = itemInfoHideButton;
        itemInfoPanel.Init(item);
    }

    void HideItemInfo()
    {
        _isItemInfoShown = false;
        if (Controller.cancelButton == itemInfoHideButton) Controller.cancelButton = null;
        itemInfoPanelHudElement.Hide(DetailsHideDuration, 0f);
    }

    void OnRefineItemAdded(ItemInfo item)
    {
        if (_setup == null || !item.IsCanLevelUp) return;
        var price = _setup.GetPriceForLevelFunc(item.Level);
        if (price == null)
        {
            // A level the blacksmith's table does not price cannot be bought.
            Vellum.Tools.Logger.Log.Error(this, string.Format("The forge has no price for item level {0}", item.Level));
            refineView.levelUpButton.IsInteractable = false;
            return;
        }
        refineView.SetPrice(price, _setup.IsCurrrencyEnoughFunc(price));
    }

    void OnRefineItemRemoved(ItemInfo item)
    {
        refineView.SetEmpty();
        itemsPanel.DeselectSlot();
        KeepFocus(FirstSlot());
    }

    void OnLeveledUp(ItemInfo item, CurrencyAmount? price)
    {
        // The top level is refused here as well as by the model: nothing is paid for a level that is not given.
        if (_setup == null || price == null || item.IsFake || !item.IsCanLevelUp) return;
        if (!_setup.IsCurrrencyEnoughFunc(price)) return;
        _setup.SpendCurrencyEvent(price);
        var leveled = _setup.LevelUpFunc(item);
        _selectedPanel.SelectItem(leveled);
        UpdateItems();
        // At the top the button goes: the item's place in the inventory keeps the focus.
        KeepFocus(itemsPanel.TryGetSlot(leveled.SerialNumber, out var slot) ? slot.Owner : FirstSlot());
    }

    void OnFuseItemAdded(ItemInfo item)
    {
        UpdateItems();
        itemsPanel.DeselectSlot();
    }

    void OnFuseItemRemoved(ItemInfo item)
    {
        UpdateItems();
        itemsPanel.DeselectSlot();
        fuseView.ShowFuseButton(false);
        KeepFocus(FirstSlot());
    }

    void OnFuseSlotsFilled()
    {
        if (_setup == null) return;
        var selected = fuseView.SelectedItems;
        var canFuse = _setup.CheckIsCanFuseItemsFunc(selected);
        var qualityAllowed = _setup.CheckIsCanUpgradeItemQualityFunc(selected[0].QualityId);
        if (!canFuse) return;
        fuseView.SetCalculatedResultItem(_setup.CalculateFuseResultFunc(selected));
        if (qualityAllowed) fuseView.ShowFuseButton(true);
    }

    void OnFuseClicked()
    {
        if (_setup == null) return;
        var selected = fuseView.SelectedItems;
        // The model fuses whatever set qualifies; the forge's own level gate is the window's to hold.
        if (selected.Count == 0 || !_setup.CheckIsCanUpgradeItemQualityFunc(selected[0].QualityId)) return;
        var fused = _setup.FuseFunc(selected);
        // A refusal answers the all-zero record: the set stays in its boxes and nothing is shown as made.
        if (fused.ItemBalance == null)
        {
            fuseView.ShowFuseButton(false);
            return;
        }
        fuseView.ShowFuseResult(fused);
        UpdateItems();
        KeepFocus(fuseView.continueButton.Owner);
    }

    void OnFuseContinue()
    {
        fuseView.Init();
        UpdateItems();
        KeepFocus(FirstSlot());
    }
}

/// <summary>Opens the forge with every rule bound to the items and currencies models and the blacksmith's balance.</summary>
public sealed class ForgeWindowOpener : WindowOpener<ForgeWindow, ForgeWindow.Setup>
{
    readonly ItemsModel _itemsModel;
    readonly CurrenciesModel _currencyModel;
    readonly BlacksmithBalance? _blacksmithBalance;

    public ForgeWindowOpener() : base(WindowId.Forge)
    {
        _itemsModel = Core.Models.Items;
        _currencyModel = Core.Models.Currencies;
        _blacksmithBalance = Core.Balance?.items?.blacksmithBuilding;
    }

    protected override ForgeWindow.Setup GetDefaultSetup() => new()
    {
        UpdateItemsFunc = () => new List<ItemInfo>(_itemsModel.ItemsBySerialNumber.Values),
        GetPriceForLevelFunc = GetPriceForLevel,
        LevelUpFunc = _itemsModel.LevelUpItem,
        IsCurrrencyEnoughFunc = _currencyModel.IsCurrencyEnough,
        SpendCurrencyEvent = amount => _currencyModel.SubtractCurrency(amount, CurrencyChangeReasonId.ItemLevelUp),
        CheckIsCanFuseItemsFunc = items => _itemsModel.TryCalculateFuseResult(items, out _),
        CheckIsCanUpgradeItemQualityFunc = _itemsModel.CanUpgradeItemQuality,
        CalculateFuseResultFunc = items => _itemsModel.TryCalculateFuseResult(items, out var result) ? result : default,
        FuseFunc = items => _itemsModel.TryFuseItems(items, out var fused) ? fused : default,
    };

    CurrencyAmount? GetPriceForLevel(int level)
    {
        var prices = _blacksmithBalance?.itemPricePerLevel;
        // A level without a price cannot be bought: the content check keeps the table long enough.
        return prices != null && level >= 0 && level < prices.Length ? prices[level] : null;
    }
}
