using Engine.Localization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Windows;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Buildings;

/// <summary>
/// A building of the hub as the hero meets it on foot: its title over it, and while the hero stands in its area
/// the button of what it does (the forge, the trainer's talents, the herbalist's potions). A building site says it
/// is not built yet; buildings whose work comes later show their title only.
/// </summary>
public sealed class HubBuilding : BaseBehaviour
{
    public string buildingId = "";
    [Vellum.Tools.Attributes.NotRequiredField] public BuildingBalance? balance;
    public string titleKey = "";
    public BuildingLevelObjects levelObjects = null!;
    public InteractiveObject interactiveObject = null!;
    public Transform titlePoint = null!;
    [Vellum.Tools.Attributes.NotRequiredField] public Label? titleLabel;
    public HubCameraTrack.Point focusCamera = new();
    public string actionButtonTemplate = Game.Scripts.Input.PlayerControls.InstantButtonTemplate;

    Action<int>? _onLevelChanged;
    Action? _onButtonClicked, _onRefused;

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

    public string Title
    {
        get
        {
            var key = balance?.titleKey?.key;
            if (string.IsNullOrEmpty(key)) key = titleKey;
            if (string.IsNullOrEmpty(key)) return balance?.title is { Length: > 0 } t ? t : buildingId;
            return Localization.Get(key);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onLevelChanged = OnLevelChanged;
        _onButtonClicked = OnButtonClicked;
        _onRefused = OnRefused;
        levelObjects.LevelChangedEvent += _onLevelChanged;
        OnLevelChanged(Math.Max(0, levelObjects.CurrentLevel));
    }

    void OnLevelChanged(int level)
    {
        if (titleLabel != null)
            titleLabel.Text = level > 0 ? Title + "\n" + Localization.Get("building.level", level) : Title + "\n" + Localization.Get("hub.building.site");
        interactiveObject.ClearButtonPrefabs();
        if (WindowToOpen is not { } window) return;
        // A site offers no work; its greyed button only says why.
        if (level > 0) interactiveObject.AddButtonPrefab(actionButtonTemplate, _onButtonClicked!, caption: Localization.Get(CaptionKeyOf(window)));
        else interactiveObject.AddButtonPrefab(actionButtonTemplate, _onButtonClicked!, interactable: false,
            caption: Localization.Get("hub.building.not_built"), onRefused: _onRefused);
    }

    void OnButtonClicked()
    {
        if (WindowToOpen is { } window) Core.Windows.Opener.OpenDefaultWindow(window);
    }

    void OnRefused() => interactiveObject.ShowMessage(Localization.Get("hub.building.not_built_reason"));

    protected override void OnDestroy()
    {
        if (_onLevelChanged != null) levelObjects.LevelChangedEvent -= _onLevelChanged;
        base.OnDestroy();
    }
}
