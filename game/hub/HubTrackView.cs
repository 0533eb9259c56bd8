using Engine.Rendering.Rig;
using Game.Scripts.Hub.Clickable;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub;

/// <summary>
/// Which of the hub's two views shows: the hero's follow camera while the hero walks, the track camera once the
/// player slides it (a drag or the right stick) until the hero walks again.
/// </summary>
public sealed class HubTrackView : BaseBehaviour
{
    /// <summary>Below the follow camera's priority: the track waits behind the hero's view.</summary>
    public const int IdlePriority = 5;
    /// <summary>Over the follow camera, under a selected building's focus camera.</summary>
    public const int ShownPriority = 50;

    public DragDollyCameraMovement drag = null!;
    public VirtualCamera trackCamera = null!;

    float _lastPosition;

    public bool IsTrackShown => trackCamera.Priority == ShownPriority;

    protected override void OnStart()
    {
        base.OnStart();
        _lastPosition = drag.PathPosition;
    }

    protected override void OnUpdate()
    {
        var position = drag.PathPosition;
        if (position != _lastPosition)
        {
            _lastPosition = position;
            trackCamera.Priority = ShownPriority;
            return;
        }
        if (trackCamera.Priority == ShownPriority && HeroWalks()) trackCamera.Priority = IdlePriority;
    }

    static bool HeroWalks() =>
        Core.Current.Room?.Input?.GetComponent<Input.PlayerControls>() is { } controls && controls.Direction.HasDirection;
}
