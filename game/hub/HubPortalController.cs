using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms.Portals;
using Engine.Localization;

namespace Game.Scripts.Hub;

/// <summary>
/// The hub's way into a run: walking through it does nothing; the button shown while the hero stands before it
/// enters it, and the hub's portal phase opens the map.
/// </summary>
public sealed class HubPortalController : PortalController
{
    public InteractiveObject? interactiveObject;
    public string enterButtonPrefab = Game.Scripts.Input.PlayerControls.InstantButtonTemplate;
    /// <summary>The localisation key of the text beside the button.</summary>
    public string captionKey = "hub.portal.enter";

    Action? _onButtonClicked;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onButtonClicked = OnButtonClicked;
        interactiveObject?.AddButtonPrefab(enterButtonPrefab, _onButtonClicked, caption: Localization.Get(captionKey));
    }

    public override void Enter() { }

    void OnButtonClicked()
    {
        // A hub shown in the middle of a run (a developer's start there) leads back into that run's room.
        if (Core.Models.Sessions?.Current is { IsActive: true })
        {
            if (Core.ScenesChanger is { IsSceneLoading: true }) return;
            if (Rooms.RoomsChanger.IsStarted) Rooms.RoomsChanger.GoToCurrentRoom();
            else Rooms.RoomsChanger.Start();
            return;
        }
        RaisePortalTriggered();
    }

    protected override void OnDestroy()
    {
        interactiveObject?.ClearButtonPrefabs();
        base.OnDestroy();
    }
}
