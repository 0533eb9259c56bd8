using Game.Scripts.Balance.Items;
using Game.Scripts.UI.Widgets.Items;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Forge;

/// <summary>One of the forge's work panels, shown beside the inventory; the window hands it the items the player picks.</summary>
public abstract class ForgePanel : BaseBehaviour
{
    public enum ForgePanelType { None = 0, Fuse = 1, Refine = 2 }

    public abstract ForgePanelType PanelType { get; }

    /// <summary>Back to the panel's empty state.</summary>
    public abstract void Init();

    /// <summary>The player picked this inventory item while the panel is shown.</summary>
    public abstract void SelectItem(ItemInfo item);

    /// <summary>The panel's own actions in the window's footer, shown with it.</summary>
    public Engine.Scenes.SceneObject? footerGroup;

    public bool IsShown => Owner.ActiveSelf;

    public void Show(bool isShown)
    {
        Owner.SetActive(isShown);
        footerGroup?.SetActive(isShown);
    }
}

/// <summary>A work box of the forge: the item it holds and the button that takes it back.</summary>
public sealed class ForgeSlot : PoolableBehaviour
{
    public ItemSlot itemSlot = null!;
    public FrameworkButton removeButton = null!;

    public event Action<ForgeSlot>? RemoveButtonClickedEvent;

    Action? _onRemove;
    Action<ItemSlot>? _onBoxClicked;

    public ItemSlot ItemSlot => itemSlot;

    /// <summary>The item the box shows, or the all-zero record while it is empty.</summary>
    public ItemInfo ItemInfo => itemSlot.ItemView is { } view ? view.ItemInfo : default;

    public bool IsEmpty => itemSlot.IsEmpty;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onRemove = OnRemoveClicked;
        _onBoxClicked = OnBoxClicked;
        removeButton.ClickedEvent += _onRemove;
        // A click (or Enter) on the box takes the item back as its small button does.
        itemSlot.SlotSelectedEvent += _onBoxClicked;
    }

    void OnBoxClicked(ItemSlot box)
    {
        if (!box.IsEmpty) OnRemoveClicked();
    }

    void OnRemoveClicked() => RemoveButtonClickedEvent?.Invoke(this);

    public void SetItem(ItemInfo item)
    {
        itemSlot.SetItem(item);
        itemSlot.IsEquipped = item.IsEquipped;
        ShowRemoveButton(true);
    }

    public void SetEmpty()
    {
        ShowRemoveButton(false);
        itemSlot.SetEmpty();
    }

    public void ShowRemoveButton(bool isShown) => removeButton.Owner.SetActive(isShown);

    // The button stays bound for the box's life; a box back in its pool forgets who listened.
    protected override void OnRelease() => RemoveButtonClickedEvent = null;

    protected override void OnDestroy()
    {
        if (_onRemove != null && removeButton != null) removeButton.ClickedEvent -= _onRemove;
        if (_onBoxClicked != null && itemSlot != null) itemSlot.SlotSelectedEvent -= _onBoxClicked;
        RemoveButtonClickedEvent = null;
        base.OnDestroy();
    }
}
