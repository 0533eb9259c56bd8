using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Rewards.Views;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Buildings;

/// <summary>
/// A building of the hub as the hub's selection knows it: its title, its panel and focus camera, following the
/// level its controller shows. The panel's main action is the controller's (the button of its interaction area).
/// </summary>
public sealed class HubBuilding : BaseBehaviour
{
    public string buildingId = "";
    [Vellum.Tools.Attributes.NotRequiredField] public BuildingBalance? balance;
    public BuildingController controller = null!;
    public InteractiveObject interactiveObject = null!;
    public Transform titlePoint = null!;
    /// <summary>The building as the hub's selection knows it: its panel, focus camera and collider button.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Clickable.HubClickableObject? clickable;
    /// <summary>Where the panel's upgrade button leads: the headman's buildings window.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Headman.HeadmanBuildingController? headman;

    Action<int>? _onLevelChanged;
    Action<Clickable.HubClickableObject>? _onPanelInteract, _onFocused, _onUpgrade;
    Action<Clickable.HubClickableObject, bool>? _onSelected;
    Action<Engine.Rendering.Rig.VirtualCamera?, Engine.Rendering.Rig.VirtualCamera?>? _onLiveCameraChanged;
    Engine.Rendering.Rig.CameraBrain? _brain;
    Models.Currencies.CurrenciesModel? _currencies;
    Models.Currencies.CurrenciesModel.AnyCurrencyChangedDelegate? _onCurrencyChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onLevelChanged = OnLevelChanged;
        controller.LevelChangedEvent += _onLevelChanged;
        _onPanelInteract = _ => controller.UseMainAction();
        _onUpgrade = _ => headman?.OpenInteractionWindow();
        // The panel's buttons come once the camera has framed the building, and go with the selection.
        _onFocused = static o => o.ShowButtonsPanel(true, true);
        _onSelected = static (o, selected) =>
        {
            o.FocusCamera(selected);
            if (!selected) o.ShowButtonsPanel(false, true);
        };
        if (clickable != null)
        {
            clickable.InteractEvent += _onPanelInteract;
            clickable.UpgradeEvent += _onUpgrade;
            clickable.CameraFocusedOnObjectEvent += _onFocused;
            clickable.SelectedStateChangedEvent += _onSelected;
        }
        OnLevelChanged(Math.Max(0, controller.CurrentLevel));
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The panel is made after this building at creation: its labels are set once both exist.
        OnLevelChanged(Math.Max(0, controller.CurrentLevel));
        // A change of view that cuts (the first after the hero's spawn) ends no blend: it frames the building at once.
        _brain = Core.RoomCamera?.Brain;
        _onLiveCameraChanged = OnLiveCameraChanged;
        if (_brain != null) _brain.LiveCameraChanged += _onLiveCameraChanged;
        _currencies = Core.Models.Currencies;
        _onCurrencyChanged = (_, _, _, _) => ShowUpgradeAvailable();
        if (_currencies != null) _currencies.CurrencyChangedEvent += _onCurrencyChanged;
        ShowUpgradeAvailable();
    }

    /// <summary>The panel marks a building whose next level the player can pay.</summary>
    void ShowUpgradeAvailable()
    {
        if (clickable == null) return;
        var level = Math.Max(0, controller.CurrentLevel);
        var available = balance is { showInBuildingWindow: true } b && level + 1 < b.levels.Count
            && _currencies?.IsCurrencyEnough(b.levels[level + 1].price) == true;
        clickable.SetIsUpgradeAvailable(available);
    }

    void OnLiveCameraChanged(Engine.Rendering.Rig.VirtualCamera? from, Engine.Rendering.Rig.VirtualCamera? to)
    {
        if (clickable is { IsSelected: true } c && to != null && to == c.focusCamera && _brain is { IsBlending: false }) c.ShowButtonsPanel(true, true);
    }

    void OnLevelChanged(int level)
    {
        if (clickable == null) return;
        clickable.SetIsFirstLevel(level <= 0);
        var top = (balance?.levels.Count ?? controller.LevelsCount) - 1;
        if (level > 0) clickable.SetIsMaxLevel(level >= top);
        clickable.SetIsActionAvailable(controller.HasMainAction);
        ShowUpgradeAvailable();
    }

    protected override void OnDestroy()
    {
        if (_onLevelChanged != null) controller.LevelChangedEvent -= _onLevelChanged;
        if (_brain != null && _onLiveCameraChanged != null) _brain.LiveCameraChanged -= _onLiveCameraChanged;
        if (_currencies != null && _onCurrencyChanged != null) _currencies.CurrencyChangedEvent -= _onCurrencyChanged;
        if (clickable != null)
        {
            clickable.InteractEvent -= _onPanelInteract;
            clickable.UpgradeEvent -= _onUpgrade;
            clickable.CameraFocusedOnObjectEvent -= _onFocused;
            clickable.SelectedStateChangedEvent -= _onSelected;
        }
        base.OnDestroy();
    }
}
