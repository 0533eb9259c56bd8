using Engine.Rendering;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Utils;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Hud;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Clickable;

/// <summary>The root behaviour of the hub: published as <see cref="Core.Current"/>.Hub while it exists.</summary>
public sealed class HubController : BaseBehaviour
{
    public const string PanelsCanvasName = "HubPanels";

    /// <summary>The scene's ambience (its current state names the ambience conditions read).</summary>
    [NotRequiredField] public AmbienceController? Ambience;
    public ClickableObjectisController ClickableObjectsController = null!;
    /// <summary>The HUD the buildings' panels show and hide with; none shows them at once.</summary>
    [NotRequiredField] public HudController? hudController;

    Transform? _panels;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Core.Current.Hub.IsAlive() && Core.Current.Hub != this) Log.Error(this, "Core.Current.Hub already has an active HubController!");
        Core.Current.Hub = this;
    }

    protected override void OnStart()
    {
        base.OnStart();
        AttachBlendBroadcaster();
    }

    /// <summary>
    /// Puts the blend broadcaster on the brain that drives the main camera (once), so the clickable objects hear
    /// when the blend to their focus camera ends. The brain that drives it; none when no brain does.
    /// </summary>
    public static CameraBrain? AttachBlendBroadcaster()
    {
        var brain = Core.RoomCamera.IsAlive() && Core.RoomCamera!.MainCamera == Camera.Main ? Core.RoomCamera.Brain : Camera.Main?.GetComponent<CameraBrain>();
        if (brain == null) return null;
        if (brain.GetComponent<CameraBlendingEventsBroadcaster>() == null) brain.Owner.AddComponent<CameraBlendingEventsBroadcaster>();
        return brain;
    }

    protected override void OnDestroy()
    {
        if (Core.Current.Hub == this) Core.Current.Hub = null;
        base.OnDestroy();
    }

    /// <summary>
    /// The run-time interface the panels of clickable objects live in: the room interface's, else a canvas of the
    /// hub's own (made on first use, under the HUD like the room's).
    /// </summary>
    public static Transform PanelsContainer()
    {
        if (Core.Current.Room?.UiRoot?.RuntimeContainer is { } runtime && runtime.Owner.IsAlive()) return runtime;
        var hub = Core.Current.Hub;
        if (hub.IsAlive() && hub!._panels != null && hub._panels.Owner.IsAlive()) return hub._panels;
        var canvas = UiFactory.Canvas(PanelsCanvasName, sortOrder: RoomUi.RuntimeSortOrder);
        if (hub.IsAlive()) hub!._panels = canvas.Transform;
        return canvas.Transform;
    }

    /// <summary>The HUD controller the panels follow: the room's, else the hub's; none when neither has one.</summary>
    public static HudController? Hud()
    {
        if (Core.Current.Room?.UiRoot?.HudController?.GetComponent<HudController>() is { } room) return room;
        var hub = Core.Current.Hub;
        return hub.IsAlive() && hub!.hudController.IsAlive() ? hub.hudController : null;
    }
}
