using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Windows;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Buildings;

/// <summary>
/// A building of the hub as the hero meets it on foot: while the hero stands in its area, the button of what it
/// does (the forge, the trainer's talents, the herbalist's potions). A building site says it
/// is not built yet; buildings whose work comes later show their title only.
/// </summary>
public sealed class HubBuilding : BaseBehaviour
{
    public string buildingId = "";
    [Vellum.Tools.Attributes.NotRequiredField] public BuildingBalance? balance;
    public BuildingLevelObjects levelObjects = null!;
    public InteractiveObject interactiveObject = null!;
    public Transform titlePoint = null!;
    /// <summary>The building as the hub's selection knows it: its panel, focus camera and collider button.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Clickable.HubClickableObject? clickable;
    public string actionButtonTemplate = Game.Scripts.Input.PlayerControls.InstantButtonTemplate;

    Action<int>? _onLevelChanged;
    Action? _onButtonClicked, _onRefused;
    Action<Clickable.HubClickableObject>? _onPanelInteract, _onFocused;
    Action<Clickable.HubClickableObject, bool>? _onSelected;
    Action<Engine.Rendering.Rig.VirtualCamera?, Engine.Rendering.Rig.VirtualCamera?>? _onLiveCameraChanged;
    Engine.Rendering.Rig.CameraBrain? _brain;

    /// <summary>The window the building's button opens, or none for a building whose work comes later.</summary>
    public WindowId? WindowToOpen => WindowOf(buildingId);

    public static WindowId? WindowOf(string buildingId) => buildingId switch
    {
        "Building_Blacksmith" => WindowId.Forge,
        "Building_Trainer" => WindowId.PlayerTalents,
        "Building_Herbalist" => WindowId.Potions,
        _ => null,
    };

    static string CaptionKeyOf(WindowId window) => window switch
    {
        WindowId.Forge => "hub.menu.forge",
        WindowId.PlayerTalents => "hub.menu.talents",
        WindowId.Potions => "hub.menu.potions",
        _ => "",
    };

    protected override void OnCreate()
    {
        base.OnCreate();
        _onLevelChanged = OnLevelChanged;
        _onButtonClicked = OnButtonClicked;
        _onRefused = OnRefused;
        levelObjects.LevelChangedEvent += _onLevelChanged;
        _onPanelInteract = _ => OnButtonClicked();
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
            clickable.CameraFocusedOnObjectEvent += _onFocused;
            clickable.SelectedStateChangedEvent += _onSelected;
        }
        OnLevelChanged(Math.Max(0, levelObjects.CurrentLevel));
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The panel is made after this building at creation: its labels are set once both exist.
        OnLevelChanged(Math.Max(0, levelObjects.CurrentLevel));
        // A change of view that cuts (the first after the hero's spawn) ends no blend: it frames the building at once.
        _brain = Core.RoomCamera?.Brain;
        _onLiveCameraChanged = OnLiveCameraChanged;
        if (_brain != null) _brain.LiveCameraChanged += _onLiveCameraChanged;
    }

    void OnLiveCameraChanged(Engine.Rendering.Rig.VirtualCamera? from, Engine.Rendering.Rig.VirtualCamera? to)
    {
        if (clickable is { IsSelected: true } c && to != null && to == c.focusCamera && _brain is { IsBlending: false }) c.ShowButtonsPanel(true, true);
    }

    void OnLevelChanged(int level)
    {
        interactiveObject.ClearButtonPrefabs();
        clickable?.SetIsFirstLevel(level <= 0);
        var top = (balance?.levels.Count ?? levelObjects.levels.Length) - 1;
        if (level > 0) clickable?.SetIsMaxLevel(level >= top);
        clickable?.SetIsActionAvailable(level > 0 && WindowToOpen != null);
        if (WindowToOpen is not { } window) return;
        // A site offers no work; its greyed button only says why.
        if (level > 0) interactiveObject.AddButtonPrefab(actionButtonTemplate, _onButtonClicked!, caption: Localization.Get(CaptionKeyOf(window)));
        else interactiveObject.AddButtonPrefab(actionButtonTemplate, _onButtonClicked!, interactable: false,
            caption: Localization.Get("hub.building.not_built"), onRefused: _onRefused);
    }

    void OnButtonClicked()
    {
        if (levelObjects.CurrentLevel > 0 && WindowToOpen is { } window) Core.Windows.Opener.OpenDefaultWindow(window);
    }

    void OnRefused() => interactiveObject.ShowMessage(Localization.Get("hub.building.not_built_reason"));

    protected override void OnDestroy()
    {
        if (_onLevelChanged != null) levelObjects.LevelChangedEvent -= _onLevelChanged;
        if (_brain != null && _onLiveCameraChanged != null) _brain.LiveCameraChanged -= _onLiveCameraChanged;
        if (clickable != null)
        {
            clickable.InteractEvent -= _onPanelInteract;
            clickable.CameraFocusedOnObjectEvent -= _onFocused;
            clickable.SelectedStateChangedEvent -= _onSelected;
        }
        base.OnDestroy();
    }
}
