using Game.Scripts.Hub.Clickable;
using Game.Scripts.Models.Shop;
using Game.Scripts.Windows;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Buildings.Shop;

/// <summary>
/// A market stall of the hub: tapping it opens the mini shop. Its mark shows while the mini shop has news (a
/// restock) and goes once the player has looked. It takes its turn in the hub's selection like a building: selected,
/// its panel shows its button, which (as a tap on the stall or its title) opens the mini shop.
/// </summary>
public sealed class SimpleHubShop : BaseBehaviour
{
    public HubClickableObject hubClickableObject = null!;

    MiniShopSectionInfo? _info;
    Engine.Scenes.SceneObject? _hiddenLevelPill;
    Action? _onSectionUpdated;
    Action<HubClickableObject>? _onClicked;
    Action<HubClickableObject, bool>? _onSelected;

    protected override void OnStart()
    {
        base.OnStart();
        _info = Core.Models.Shop?.GetActualInfo().MiniShopSectionInfo;
        _onSectionUpdated = OnSectionUpdated;
        if (_info != null) _info.SectionUpdatedEvent += _onSectionUpdated;
        hubClickableObject.SetIsDialogAvailable(false);
        hubClickableObject.SetIsUpgradeAvailable(false);
        hubClickableObject.SetIsMainActionAvailable(true);
        hubClickableObject.SetIsActionAvailable(_info?.HasChanges == true);
        _onClicked = OnClicked;
        hubClickableObject.ClickedEvent += _onClicked;
        hubClickableObject.InteractEvent += _onClicked;
        // No camera frames the stall: its button shows with the selection at once.
        _onSelected = static (o, selected) => o.ShowButtonsPanel(selected, true);
        hubClickableObject.SelectedStateChangedEvent += _onSelected;
        // A stall has no levels: its panel (a pooled one, given back as it was) shows the title alone.
        _hiddenLevelPill = hubClickableObject.Panel?.levelUpLabel.Transform.Parent?.Owner;
        _hiddenLevelPill?.SetActive(false);
    }

    // A restock is news: the mark shows again. The stall always opens.
    void OnSectionUpdated() => hubClickableObject.SetIsActionAvailable(_info!.HasChanges);

    void OnClicked(HubClickableObject _)
    {
        hubClickableObject.SetIsActionAvailable(false);
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Shop);
        Core.Current.Hub?.ClickableObjectsController.DeselectAll();
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null)
        {
            hubClickableObject.ClickedEvent -= _onClicked;
            hubClickableObject.InteractEvent -= _onClicked;
        }
        if (_onSelected != null) hubClickableObject.SelectedStateChangedEvent -= _onSelected;
        if (_info != null) _info.SectionUpdatedEvent -= _onSectionUpdated;
        _hiddenLevelPill?.SetActive(true);
        base.OnDestroy();
    }
}
