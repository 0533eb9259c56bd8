using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Items;
using Vellum.Tools.Buttons;
using Vellum.Tools.ObjectsHolder;
using Vellum.Tools.Pool;

namespace Game.Scripts.UI.Widgets.Items;

/// <summary>
/// The slot button: remembers whether its last click was the second of a double click or came from the keys
/// (Enter, Space, the gamepad's A), which the owner of the slot may treat as "use it" rather than "pick it".
/// </summary>
public sealed class ItemSlotButton : HoldableButton
{
    /// <summary>Real seconds within which a second click makes a double click.</summary>
    public float doubleClickTime = 0.35f;

    float _lastClickTime = float.NegativeInfinity;

    public bool LastClickIsRepeat { get; private set; }

    public override void OnPointerClick(PointerEventData eventData)
    {
        var now = Engine.Hosting.Time.UnscaledTime;
        LastClickIsRepeat = now - _lastClickTime <= doubleClickTime;
        // A third quick click starts a new pair.
        _lastClickTime = LastClickIsRepeat ? float.NegativeInfinity : now;
        base.OnPointerClick(eventData);
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        LastClickIsRepeat = true;
        base.OnSubmit(eventData);
        LastClickIsRepeat = false;
    }
}

/// <summary>
/// A box that shows one item (or none): the inventory's cells, the equipment slots and the forge's boxes. It
/// reports taps and completed long presses; what they mean is its owner's business.
/// </summary>
public sealed class ItemSlot : PoolableBehaviour
{
    public string itemViewTemplate = ItemWidgetsLook.ItemViewTemplate;
    public ItemSlotButton slotButton = null!;
    public Transform itemViewParent = null!;
    public SceneObject isEquippedIndicator = null!;
    public SceneObject isNewIndicator = null!;
    public ObjectId objectId = null!;

    public event Action<ItemSlot>? SlotSelectedEvent;
    public event Action<ItemSlot>? SlotHoldedEvent;

    Action? _onClicked, _onHoldCompleted;

    public ItemView? ItemView { get; private set; }
    public bool IsEmpty => ItemView == null;
    /// <summary>The item shown; the all-zero record while empty.</summary>
    public ItemInfo ItemInfo => ItemView != null ? ItemView.ItemInfo : default;
    /// <summary>Whether the tap being reported was a double click or a key press.</summary>
    public bool LastTapIsRepeat => slotButton.LastClickIsRepeat;
    public bool IsEquipped { set => isEquippedIndicator.SetActive(value); }
    public bool IsNew { set => isNewIndicator.SetActive(value); }
    public bool IsEquippedShown => isEquippedIndicator.ActiveSelf;
    public bool IsNewShown => isNewIndicator.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClicked = () => SlotSelectedEvent?.Invoke(this);
        _onHoldCompleted = () => SlotHoldedEvent?.Invoke(this);
        slotButton.ClickedEvent += _onClicked;
        slotButton.HoldCompletedEvent += _onHoldCompleted;
        SetInteractable(true);
        objectId.Enabled = false;
    }

    public void SetItem(ItemInfo itemInfo)
    {
        if (ItemView == null)
        {
            ItemView = Core.Pools.GetObject<ItemView>(itemViewTemplate, itemViewParent);
            if (ItemView == null) return;
            if (ItemView.Transform is RectTransform rect) rect.Stretch();
        }
        ItemView.Init(itemInfo);
    }

    public void SetEmpty()
    {
        if (ItemView != null)
        {
            ItemView.Release();
            ItemView = null;
        }
        IsEquipped = false;
        IsNew = false;
    }

    public void SetInteractable(bool isInteractable)
    {
        ItemView?.SetInteractable(isInteractable);
        slotButton.IsInteractable = isInteractable;
    }

    /// <summary>Gives the slot the registry id cutscenes find it by.</summary>
    public void EnableObjectId(string id)
    {
        objectId.SetId(id);
        objectId.Enabled = true;
    }

    protected override void OnRelease()
    {
        SlotSelectedEvent = null;
        SetInteractable(true);
        objectId.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (slotButton != null)
        {
            slotButton.ClickedEvent -= _onClicked;
            slotButton.HoldCompletedEvent -= _onHoldCompleted;
        }
        SlotSelectedEvent = null;
        SlotHoldedEvent = null;
        base.OnDestroy();
    }
}
