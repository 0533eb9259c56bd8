/*
 * Builds in its constructor the scene that hub tests share, then lets it run until it has settled.
 * Tests queue input on the host, step it and read the outcome from the public properties.
 * Core.Config and Core.Pools are static, so each new kit replaces what the one before it had set,
 * while Dispose ends the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Hub.Clickable;
using Game.Scripts.Pools;

namespace Game.Tests.Hub;

/// <summary>
/// A small hub: a camera on a three-point track over the ground, the hub's root with its controllers and input,
/// and buildings (boxes 3 m high) with their collider buttons, panels and focus cameras. The hub's root puts the
/// blend broadcaster on the camera's brain by itself.
/// </summary>
public sealed class ClickableHubKit : IDisposable
{
    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public CameraBrain Brain { get; }
    public VirtualCamera HubCamera { get; }
    public TrackedDolly Dolly { get; }
    public HubController Hub { get; }
    public ClickableObjectisController Controller { get; }
    public DragDollyCameraMovement Drag { get; }
    public List<HubClickableObject> Objects { get; } = new();

    public ClickableHubKit(params float[] buildingsX)
    {
        Host = new HeadlessHost();
        // The config, the pools and the panel template come first, ahead of all the hub objects
        // added below.
        Core.Config = ShippedContent.Use().Config;
        var services = new SceneObject("Services");
        services.KeepAcrossLoads();
        Core.Pools = services.AddComponent<PoolsManager>();
        Templates.Register(BuildingControlsView.TemplateName, BuildingControlsView.Build);

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 50f;
        Brain = cameraObject.AddComponent<CameraBrain>();
        Brain.DefaultBlend = new CameraBlend(0.5f);

        var track = new SceneObject("Track").AddComponent<DollyTrack>();
        // The waypoints lie 10 m apart along x. A path position counts waypoints from 0 to 2, so
        // position 1 is the middle one, at x 0.
        track.SetWaypoints([new Vector3(-10f, 12f, -18f), new Vector3(0f, 12f, -18f), new Vector3(10f, 12f, -18f)]);
        var hubCameraObject = new SceneObject("HubCamera");
        // From a height of 12 m, a 30 degree tilt meets the ground about 20.8 m ahead, near z 2.8,
        // which is close behind the buildings at z 0.
        hubCameraObject.Transform.Rotation = MathX.Euler(30f, 0f, 0f);
        Dolly = hubCameraObject.AddComponent<TrackedDolly>();
        Dolly.Track = track;
        // Starting in the middle leaves a full waypoint of travel to either side.
        Dolly.PathPosition = 1f;
        HubCamera = hubCameraObject.AddComponent<VirtualCamera>();
        HubCamera.FieldOfView = 50f;

        var root = new SceneObject("Hub");
        // The root is inactive while its components are added and wired, so none of them goes live
        // before its controller, track or camera is set.
        root.SetActive(false);
        Controller = root.AddComponent<ClickableObjectisController>();
        Hub = root.AddComponent<HubController>();
        Hub.ClickableObjectsController = Controller;
        root.AddComponent<HubObjectsInput>().controller = Controller;
        Drag = root.AddComponent<DragDollyCameraMovement>();
        Drag.path = track;
        Drag.virtualCamera = HubCamera;
        root.SetActive(true);

        foreach (var x in buildingsX) Objects.Add(AddBuilding(x));
        // The controller gets the buildings in the order of the constructor's arguments, which
        // need not be their order on screen. The 60 steps that follow last one second, twice the
        // 0.5 s default blend.
        Controller.SetClickableObjects(Objects.ToArray());
        // The camera takes its place, the panels their show.
        Host.Step(60);
    }

    /// <summary>
    /// Makes the building without adding it to Objects or to the controller. A caller that adds one
    /// later has to pass it to SetClickableObjects itself, together with those that should stay.
    /// </summary>
    public HubClickableObject AddBuilding(float x)
    {
        var building = new SceneObject("Building" + x);
        building.Transform.Position = new Vector3(x, 0f, 0f);
        var title = new SceneObject("TitlePoint");
        title.Transform.SetParent(building.Transform, false);
        title.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        var focus = new SceneObject("Focus" + x).AddComponent<VirtualCamera>();
        // The focus camera starts at the unfocused priority, so the hub camera keeps the view
        // until the building is focused.
        focus.Priority = HubClickableObject.UnfocusedPriority;
        focus.Transform.Position = new Vector3(x, 5f, -8f);
        focus.Transform.LookAt(building.Transform.Position);
        // The box is 3 m high with its centre at 1.5 m, so it stands on the ground and the title
        // point floats 1 m above its top.
        return HubClickableObject.Attach(building, title.Transform, focus, new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3f));
    }

    /// <summary>Where a building's body shows on screen, in pixels.</summary>
    public Vector2 ScreenOf(HubClickableObject o)
    {
        // The pixel holds only for the camera's present place, so ask again after the camera has
        // moved.
        var p = Camera.WorldToScreenPoint(o.colliderButton.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public void Click(HubClickableObject o) => ClickAt(ScreenOf(o));

    public void ClickAt(Vector2 screen)
    {
        // Queued input is handled as the host steps; the two steps let callers check the selection
        // right after the call.
        Host.Input.Click(screen);
        Host.Step(2);
    }

    public HubClickableObject? Selected => Controller.Selected;

    public void Dispose() => Host.Dispose();
}
