using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.UI.Widgets.Items;
using Vellum.Tools.Components;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Forge;

/// <summary>
/// The refine work panel: one item in its box, its level and stat now and after one more level, and the price of
/// that level. It only shows and reports; the window checks the wallet, pays and levels.
/// </summary>
public sealed class RefineView : ForgePanel
{
    public FrameworkButton levelUpButton = null!;
    public ForgeSlot forgeSlot = null!;
    public RefineItemInfoView refineInfoView = null!;
    public ForgePriceView acceptablePriceDisplay = null!;
    public ForgePriceView unacceptablePriceDisplay = null!;

    public event Action<ItemInfo, CurrencyAmount?>? LeveledUpEvent;
    public event Action<ItemInfo>? ItemAddedEvent;
    public event Action<ItemInfo>? ItemRemovedEvent;
    public event Action<ItemInfo>? ItemHoldedEvent;

    ItemInfo _refineItem;
    Action? _onLevelUp;
    Action<ItemSlot>? _onHolded;
    Action<ForgeSlot>? _onRemove;

    public override ForgePanelType PanelType => ForgePanelType.Refine;

    /// <summary>The price last set; none until the first.</summary>
    public CurrencyAmount? Price { get; private set; }

    public ItemInfo RefineItem => _refineItem;
    public bool IsLevelUpShown => levelUpButton.Owner.ActiveSelf;
    public bool IsLevelUpInteractable => levelUpButton.IsInteractable;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onLevelUp = () => LeveledUpEvent?.Invoke(_refineItem, Price);
        _onHolded = OnBoxHolded;
        _onRemove = OnRemoveClicked;
        levelUpButton.ClickedEvent += _onLevelUp;
        forgeSlot.ItemSlot.SlotHoldedEvent += _onHolded;
        forgeSlot.RemoveButtonClickedEvent += _onRemove;
    }

    protected override void OnDestroy()
    {
        if (_onLevelUp != null)
        {
            levelUpButton.ClickedEvent -= _onLevelUp;
            forgeSlot.ItemSlot.SlotHoldedEvent -= _onHolded;
            forgeSlot.RemoveButtonClickedEvent -= _onRemove;
        }
        base.OnDestroy();
    }

    void OnBoxHolded(ItemSlot box)
    {
        if (box.ItemView is { } view) ItemHoldedEvent?.Invoke(view.ItemInfo);
    }

    void OnRemoveClicked(ForgeSlot slot) => ItemRemovedEvent?.Invoke(slot.ItemInfo);

    public override void Init() => SetEmpty();

    public void SetEmpty()
    {
        _refineItem = default;
        forgeSlot.SetEmpty();
        refineInfoView.SetEmpty();
        levelUpButton.Owner.SetActive(false);
        acceptablePriceDisplay.Owner.SetActive(false);
        unacceptablePriceDisplay.Owner.SetActive(false);
    }

    public override void SelectItem(ItemInfo item)
    {
        _refineItem = item;
        forgeSlot.SetItem(item);
        refineInfoView.SetItem(item);
        var canLevel = item.IsCanLevelUp;
        levelUpButton.Owner.SetActive(canLevel);
        // At the top there is no next price to show.
        if (!canLevel)
        {
            acceptablePriceDisplay.Owner.SetActive(false);
            unacceptablePriceDisplay.Owner.SetActive(false);
        }
        ItemAddedEvent?.Invoke(item);
    }

    public void SetPrice(CurrencyAmount price, bool isEnought)
    {
        Price = price;
        levelUpButton.IsInteractable = isEnought;
        acceptablePriceDisplay.SetPrice(price, true);
        unacceptablePriceDisplay.SetPrice(price, false);
        acceptablePriceDisplay.Owner.SetActive(isEnought);
        unacceptablePriceDisplay.Owner.SetActive(!isEnought);
    }
}

/// <summary>The refine panel's lines: the item's level and its stat, now and after one more level, or at the top.</summary>
public sealed class RefineItemInfoView : BaseBehaviour
{
    /// <summary>The item's name and quality, so the player sees what is being refined.</summary>
    public Label? itemTitleText;
    public Label levelValueText = null!;
    public Label statNameText = null!;
    public Label statValueText = null!;
    public SceneObject _noItemInfoPanel = null!;
    public SceneObject _itemInfoPanel = null!;
    public SceneObject _maxLevelItemInfoPanel = null!;

    public ItemInfo RefineItemInfo { get; private set; }

    public void SetItem(ItemInfo item)
    {
        RefineItemInfo = item;
        _noItemInfoPanel.SetActive(false);
        _itemInfoPanel.SetActive(true);
        var kind = item.ItemBalance;
        if (itemTitleText != null) itemTitleText.Text = ForgeTexts.ItemTitle(item);
        statNameText.Text = kind.statId.ToString();
        var level = item.Level;
        var canLevel = item.IsCanLevelUp;
        // The top level reads as such at a glance, not only by the missing button.
        _maxLevelItemInfoPanel.SetActive(!canLevel);
        if (canLevel)
        {
            levelValueText.Text = string.Format(CultureInfo.CurrentCulture, "{0} -> {1}", level, level + 1);
            statValueText.Text = string.Format(CultureInfo.CurrentCulture, "{0} -> {1}", StatAt(kind, level), StatAt(kind, level + 1));
        }
        else
        {
            levelValueText.Text = string.Format(CultureInfo.CurrentCulture, "{0} (MAX)", level);
            statValueText.Text = string.Format(CultureInfo.CurrentCulture, "{0} (MAX)", StatAt(kind, level));
        }
    }

    static float StatAt(ItemBalance kind, int level) =>
        kind.statValuesByLevel.Length == 0 ? 0f : kind.statValuesByLevel[Math.Clamp(level, 0, kind.MaxLevel)];

    public void SetEmpty()
    {
        RefineItemInfo = default;
        _noItemInfoPanel.SetActive(true);
        _itemInfoPanel.SetActive(false);
        _maxLevelItemInfoPanel.SetActive(false);
    }
}
