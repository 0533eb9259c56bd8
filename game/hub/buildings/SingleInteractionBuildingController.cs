using Engine.Localization;
using Game.Scripts.Balance;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Windows;

namespace Game.Scripts.Hub.Buildings;

/// <summary>
/// A building with one thing to do, offered by a button in its interaction area once it is built. A building site
/// offers a greyed button that only says why nothing is there yet.
/// </summary>
public abstract class SingleInteractionBuildingController<T, TBalance> : BuildingController<T, TBalance>
    where T : BuildingLevelController, new() where TBalance : BuildingBalance
{
    public string actionButtonTemplate = Input.PlayerControls.InstantButtonTemplate;
    public InteractiveObject interactionArea = null!;

    Action? _onButtonClicked, _onRefused;

    /// <summary>The caption of the building's button (a localisation key).</summary>
    protected abstract string ActionCaptionKey { get; }

    public override bool HasMainAction => CurrentLevel > 0;

    public override void SetInteractionArea(InteractiveObject area) => interactionArea = area;

    public override void UseMainAction()
    {
        if (HasMainAction) OnButtonClicked();
    }

    protected override void OnCreate()
    {
        _onButtonClicked = OnButtonClicked;
        _onRefused = OnRefused;
        base.OnCreate();
    }

    protected override void OnStart()
    {
        base.OnStart();
        SetButtonStateByLevel(CurrentLevel);
    }

    protected override void OnLevelChanged(T level) => SetButtonStateByLevel(CurrentLevel);

    void SetButtonStateByLevel(int level)
    {
        if (interactionArea == null) return;
        interactionArea.ClearButtonPrefabs();
        if (level > 0) interactionArea.AddButtonPrefab(actionButtonTemplate, _onButtonClicked!, caption: Localization.Get(ActionCaptionKey));
        else interactionArea.AddButtonPrefab(actionButtonTemplate, _onButtonClicked!, interactable: false,
            caption: Localization.Get("hub.building.not_built"), onRefused: _onRefused);
    }

    void OnRefused() => interactionArea.ShowMessage(Localization.Get("hub.building.not_built_reason"));

    protected abstract void OnButtonClicked();
}

/// <summary>A building whose button opens one window.</summary>
public class SingleWindowBuildingController<TBalance> : SingleInteractionBuildingController<BuildingLevelController, TBalance>
    where TBalance : BuildingBalance
{
    public WindowId windowToOpen;
    public string captionKey = "hub.building.use";

    protected override string ActionCaptionKey => captionKey;

    protected override void OnButtonClicked() => Core.Windows.Opener.OpenDefaultWindow(windowToOpen);
}

public sealed class SingleWindowBuildingController : SingleWindowBuildingController<BuildingBalance>;

/// <summary>The trainer: the player's talents.</summary>
public sealed class TrainerBuildingController : SingleWindowBuildingController<TrainerBalance>
{
    public TrainerBuildingController()
    {
        windowToOpen = WindowId.PlayerTalents;
        captionKey = "hub.menu.talents";
    }
}

/// <summary>The herbalist: the potions.</summary>
public sealed class HerbalistBuildingController : SingleWindowBuildingController<BuildingBalance>
{
    public HerbalistBuildingController()
    {
        windowToOpen = WindowId.Potions;
        captionKey = "hub.menu.potions";
    }
}

/// <summary>The blacksmith: the forge.</summary>
public sealed class BlacksmithBuildingController : SingleWindowBuildingController<BlacksmithBalance>
{
    public BlacksmithBuildingController()
    {
        windowToOpen = WindowId.Forge;
        captionKey = "hub.menu.forge";
    }
}
