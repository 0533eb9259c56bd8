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

    sealed class Shared
    {
        public float? Forced;
    }

    static readonly Engine.Hosting.LoopLocal<Shared> Local = new(static _ => new Shared());

    /// <summary>Where along the track (0 the first point, 1 the last) the next hub shows its track camera, for screenshots; none shows the hero.</summary>
    public static float? ForcedTrackPosition { get => Local.Value.Forced; set => Local.Value.Forced = value; }

    public bool IsTrackShown => trackCamera.Priority == ShownPriority;

    protected override void OnStart()
    {
        base.OnStart();
        if (ForcedTrackPosition is { } forced && trackCamera.GetComponent<TrackedDolly>() is { Track: { } track } dolly)
        {
            dolly.PathPosition = Math.Clamp(forced, 0f, 1f) * Math.Max(0, track.WaypointCount - 1);
            trackCamera.Priority = ShownPriority;
        }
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
