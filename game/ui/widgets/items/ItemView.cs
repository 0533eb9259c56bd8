using Engine.Rendering;
using Engine.UI;
using Game.Scripts.Balance.Items;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;

namespace Game.Scripts.UI.Widgets.Items;

/// <summary>An item's picture: its icon on the background of its quality, with its level.</summary>
public sealed class ItemView : PoolableBehaviour
{
    public Image icon = null!;
    public Image qualityBg = null!;
    public Label levelText = null!;
    /// <summary>Greys the icon and the level; the background's colour comes with each item.</summary>
    public GraphicsColorChanger graphicsChanger = null!;

    Color _background = Color.White;

    public ItemInfo ItemInfo { get; private set; }
    public bool IsInteractable { get; private set; } = true;

    public void Init(ItemInfo itemInfo)
    {
        ItemInfo = itemInfo;
        var balance = itemInfo.ItemBalance;
        icon.Sprite = balance != null && SpriteAtlas.Default.TryGet(balance.icon, out var sprite) ? sprite : null;
        levelText.Text = ItemLabels.Badge(itemInfo.Level);
        // The badge's plate goes with the number.
        if (levelText.Transform.Parent is { } badge && badge != Transform) badge.Owner.SetActive(itemInfo.Level >= ItemLabels.MinShownLevel);
        var quality = Core.Balance.items.GetQualityBalance(itemInfo.QualityId);
        qualityBg.Sprite = quality != null && SpriteAtlas.Default.TryGet(quality.itemViewBackground, out var bg) ? bg : qualityBg.Sprite;
        _background = ItemLabels.Background(quality?.color ?? Color.White);
        SetInteractable(true);
    }

    /// <summary>The normal look, or the greyed one of an item that cannot be picked here.</summary>
    public void SetInteractable(bool isInteractable)
    {
        IsInteractable = isInteractable;
        graphicsChanger.SetEnabled(isInteractable);
        qualityBg.Color = isInteractable ? _background : ItemLabels.Greyed(_background);
    }

    protected override void OnRelease() => SetInteractable(true);
}
