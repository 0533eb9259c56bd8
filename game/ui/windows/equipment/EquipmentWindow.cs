using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Items;
using Game.Scripts.UI.Hud;
using Game.Scripts.UI.Widgets.Items;
using Vellum.Tools.Attributes;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Equipment;

/// <summary>
/// The hero's equipment: what is worn in each slot, the inventory, and the details of the selected item with
/// equip and take off. Selecting a slot lists only its items; a double click or Enter on an item equips it.
/// </summary>
public sealed class EquipmentWindow : Window<EquipmentWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        /// <summary>The hero presented in the middle; none shows the stage empty.</summary>
        public PlayerEquipmentAnimator? Animator;
    }

    public const float DetailsSlideDuration = 0.3f;

    public FrameworkButton backButton = null!;
    public FrameworkButton backgroundButton = null!;
    public EquipmentSlotsPanel equipmentSlotsPanel = null!;
    public InventoryView inventoryView = null!;
    public ItemInfoPanel itemInfoPanel = null!;
    public FrameworkButton itemInfoHideButton = null!;
    public FrameworkButton itemEquipButton = null!;
    public FrameworkButton itemUnequipButton = null!;
    public HudElement itemInfoPanelHudElement = null!;
    /// <summary>Where the hero is shown; it fades while the details cover it.</summary>
    public CanvasGroup heroStage = null!;
    /// <summary>Stands in the hero's place when no presentation is given.</summary>
    public Engine.Scenes.SceneObject heroPlaceholder = null!;
    [NotRequiredField] public Label? emptyInventoryText;

    ItemsModel _itemsModel = null!;
    Setup? _setup;
    HeroPresentationView? _presentation;
    bool _isCurrentItemInfoShown;
    Action? _onBack, _onBackground, _onHide, _onEquip, _onUnequip, _onFilterCleared, _onEmptySpace;
    Action<EquipmentSlot>? _onSlotSelected, _onSlotDeselected;
    Action<ItemInfo>? _onItemSelected, _onItemDeselected, _onItemUsed, _onEquipped, _onUnequipped;
    WindowController.StateChangedDelegate? _onState;

    public Setup? CurrentSetup => _setup;
    public HeroPresentationView? Presentation => _presentation;
    public bool IsItemInfoShown => _isCurrentItemInfoShown;

    protected override void OnCreate()
    {
        base.OnCreate();
        _itemsModel = Core.Models.Items;
        _onBack = CloseWindow;
        _onBackground = SetToDefault;
        _onEmptySpace = SetToDefault;
        _onHide = HideItemInfoPanel;
        _onEquip = EquipCurrentItem;
        _onUnequip = UnequipCurrentItem;
        _onFilterCleared = equipmentSlotsPanel.DeselectSlot;
        _onSlotSelected = OnEquipmentIdSelected;
        _onSlotDeselected = OnEquipmentIdDeselected;
        _onItemSelected = OnItemSelected;
        _onItemDeselected = _ => HideItemInfoPanel();
        _onItemUsed = OnItemUsed;
        _onEquipped = _ => RefreshButtons();
        _onUnequipped = _ => RefreshButtons();
        _onState = OnStateChanged;
        backButton.ClickedEvent += _onBack;
        backgroundButton.ClickedEvent += _onBackground;
        itemInfoHideButton.ClickedEvent += _onHide;
        itemEquipButton.ClickedEvent += _onEquip;
        itemUnequipButton.ClickedEvent += _onUnequip;
        inventoryView.FilterClearedEvent += _onFilterCleared;
        inventoryView.EmptySpaceClicked += _onEmptySpace;
        equipmentSlotsPanel.SelectedEvent += _onSlotSelected;
        equipmentSlotsPanel.DeselectedEvent += _onSlotDeselected;
        var panel = inventoryView.ItemsPanel;
        panel.ItemSelectedEvent += _onItemSelected;
        panel.ItemDeselected += _onItemDeselected;
        panel.ItemUsedEvent += _onItemUsed;
        _itemsModel.ItemEquippedEvent += _onEquipped;
        _itemsModel.ItemUnEquippedEvent += _onUnequipped;
        // Before the manager's own handler, which destroys the window on Closed.
        Controller.StateChangedEvent += _onState;
    }

    public override void Init(Setup setup)
    {
        _setup = setup;
        if (setup.Animator != null)
        {
            if (_presentation == null)
            {
                _presentation = HeroPresentationView.Create(heroStage.Transform, setup.Animator);
                // Under the stage's hint line.
                _presentation.Transform.SetSiblingIndex(0);
            }
            else _presentation.Init(setup.Animator);
            heroPlaceholder.SetActive(false);
        }
        inventoryView.ClearEquipmentIdFilter();
        inventoryView.ResetScroll();
        RefreshButtons();
    }

    void OnEquipmentIdSelected(EquipmentSlot slot)
    {
        inventoryView.FilterByEquipmentId(slot.EquipmentId);
        RefreshEmptyText();
        if (slot.IsEmpty)
        {
            HideItemInfoPanel();
            return;
        }
        inventoryView.ItemsPanel.SelectSlotWithItem(slot.ItemInfo);
        OnItemSelected(inventoryView.ItemsPanel.SelectedItemInfo);
    }

    void OnEquipmentIdDeselected(EquipmentSlot slot)
    {
        inventoryView.ClearEquipmentIdFilter();
        RefreshEmptyText();
        HideItemInfoPanel();
    }

    void OnItemSelected(ItemInfo item)
    {
        itemInfoPanel.Init(item);
        RefreshButtons();
        if (_isCurrentItemInfoShown) return;
        _isCurrentItemInfoShown = true;
        FadeHero(0f);
        itemInfoPanelHudElement.Show(DetailsSlideDuration, 0f);
        RefreshButtons();
    }

    void OnItemUsed(ItemInfo item)
    {
        if (!item.IsEquipped && _isCurrentItemInfoShown) EquipCurrentItem();
    }

    /// <summary>Wears the item shown in the details, in place of the one worn in its slot.</summary>
    public void EquipCurrentItem()
    {
        if (!_isCurrentItemInfoShown) return;
        var item = itemInfoPanel.ItemInfo;
        if (item.SerialNumber <= 0 || _itemsModel.IsItemEquipped(item.ItemBalance.equipmentId, item.SerialNumber)) return;
        _itemsModel.EquipItem(item);
        inventoryView.UpdateInventory();
        _setup?.Animator?.SetPlayerLayer();
        HideItemInfoPanel();
    }

    /// <summary>Takes off the item shown in the details when it is the one worn.</summary>
    public void UnequipCurrentItem()
    {
        if (!_isCurrentItemInfoShown) return;
        var item = itemInfoPanel.ItemInfo;
        var slot = item.ItemBalance.equipmentId;
        if (item.SerialNumber <= 0 || !_itemsModel.IsItemEquipped(slot, item.SerialNumber)) return;
        _itemsModel.UnequippItemByEquipmentId(slot);
        inventoryView.UpdateInventory();
        HideItemInfoPanel();
    }

    public void HideItemInfoPanel()
    {
        if (!_isCurrentItemInfoShown) return;
        inventoryView.ItemsPanel.DeselectSlot();
        itemInfoPanelHudElement.Hide(DetailsSlideDuration, 0f);
        FadeHero(1f);
        _isCurrentItemInfoShown = false;
        RefreshButtons();
    }

    public void SetToDefault()
    {
        HideItemInfoPanel();
        equipmentSlotsPanel.DeselectSlot();
        if (inventoryView.CurrentSort == InventoryView.InventorySort.FilterByEquipmentId) inventoryView.ClearEquipmentIdFilter();
        inventoryView.ItemsPanel.DeselectSlot();
        RefreshEmptyText();
    }

    public void CloseWindow()
    {
        if (_isCurrentItemInfoShown) FadeHero(1f);
        Controller.Close();
    }

    void FadeHero(float alpha)
    {
        Tweens.Kill(heroStage);
        heroStage.TweenAlpha(alpha, DetailsSlideDuration).SetUnscaled();
        var animator = _setup?.Animator;
        if (animator == null) return;
        if (alpha > 0f) animator.FadeInPlayer(DetailsSlideDuration);
        else animator.FadeOutPlayer(DetailsSlideDuration);
    }

    // The main action offers what the shown item allows: equip a held one, take off the worn one.
    void RefreshButtons()
    {
        var item = itemInfoPanel.ItemInfo;
        var shown = _isCurrentItemInfoShown && item.SerialNumber > 0;
        var worn = shown && _itemsModel.IsItemEquipped(item.ItemBalance.equipmentId, item.SerialNumber);
        itemEquipButton.IsInteractable = shown && !worn;
        itemUnequipButton.IsInteractable = worn;
        RefreshEmptyText();
    }

    void RefreshEmptyText()
    {
        if (emptyInventoryText != null) emptyInventoryText.Owner.SetActive(inventoryView.ItemsPanel.Slots.Count == 0);
    }

    void OnStateChanged(WindowState state)
    {
        if (state != WindowState.Closed) return;
        // The boxes go back to their pools while the window is still whole: the next opening reuses them.
        inventoryView.ItemsPanel.Clear();
        equipmentSlotsPanel.ReleaseItems();
        itemInfoPanel.ReleaseRows();
    }

    protected override void OnDestroy()
    {
        if (Controller != null) Controller.StateChangedEvent -= _onState;
        backButton.ClickedEvent -= _onBack;
        backgroundButton.ClickedEvent -= _onBackground;
        itemInfoHideButton.ClickedEvent -= _onHide;
        itemEquipButton.ClickedEvent -= _onEquip;
        itemUnequipButton.ClickedEvent -= _onUnequip;
        inventoryView.FilterClearedEvent -= _onFilterCleared;
        inventoryView.EmptySpaceClicked -= _onEmptySpace;
        equipmentSlotsPanel.SelectedEvent -= _onSlotSelected;
        equipmentSlotsPanel.DeselectedEvent -= _onSlotDeselected;
        var panel = inventoryView.ItemsPanel;
        panel.ItemSelectedEvent -= _onItemSelected;
        panel.ItemDeselected -= _onItemDeselected;
        panel.ItemUsedEvent -= _onItemUsed;
        if (_itemsModel != null)
        {
            _itemsModel.ItemEquippedEvent -= _onEquipped;
            _itemsModel.ItemUnEquippedEvent -= _onUnequipped;
        }
        base.OnDestroy();
    }
}

/// <summary>
/// Opens the equipment window by its id with the one hero presentation it keeps: the presentation starts before
/// the window opens and ends as soon as the window starts closing.
/// </summary>
public sealed class EquipmentWindowOpener : WindowOpener<EquipmentWindow, EquipmentWindow.Setup>
{
    readonly PlayerEquipmentAnimator _playerEquipmentAnimator = new();
    IWindowsManager? _manager;

    public EquipmentWindowOpener() : base(WindowId.Equipment) => Subscribe();

    public PlayerEquipmentAnimator Animator => _playerEquipmentAnimator;

    protected override EquipmentWindow.Setup GetDefaultSetup() => new() { Animator = _playerEquipmentAnimator };

    protected override void OpenWindow(EquipmentWindow.Setup setup)
    {
        Subscribe();
        setup.Animator?.Show();
        base.OpenWindow(setup);
    }

    // The manager may come after the registry in a bare set-up; the first opening subscribes then.
    void Subscribe()
    {
        var manager = Core.Windows.Manager;
        if (manager == null || manager == _manager) return;
        if (_manager != null) _manager.WindowStateChangedEvent -= OnWindowStateChanged;
        _manager = manager;
        manager.WindowStateChangedEvent += OnWindowStateChanged;
    }

    void OnWindowStateChanged(Type windowType, WindowState state)
    {
        if (windowType == typeof(EquipmentWindow) && state == WindowState.Closing) _playerEquipmentAnimator.Hide();
    }
}
