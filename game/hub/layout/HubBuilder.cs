/*
 * Turns a loaded hub layout into live objects in one pass through Build, whose private helpers
 * make the parts, lamps, buildings, portal and cameras. The helpers share one dictionary of
 * ambience groups: Part and PointLight fill it through Group, and State reads it afterwards, so
 * ambience states are made only when the scenery and buildings stand. Objects whose components
 * need references are made inactive, wired and then switched on, and the order of those switches
 * matters. The room controller wakes before the set-up, and the set-up before the hub's root. The
 * selection list and the characters come last, because they work from finished buildings.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Hub.Buildings;
using Game.Scripts.Hub.Clickable;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Layouts;
using Game.Scripts.Rooms.Phases;
using Game.Scripts.Rooms.Portals;
using Vellum.Tools.Logger;
using Vellum.Tools.Triggers;

namespace Game.Scripts.Hub.Layout;

/// <summary>
/// Makes the hub's scene from its layout: the ground, paths and props, the lamps, the buildings with one look per
/// level, the portal to the map, the camera track, and the room controller with the hub's set-up (the hero's
/// start and the portal phase) and the ambience.
/// </summary>
public static class HubBuilder
{
    /// <summary>
    /// Tints both the gate's glowing pane and its point light, so the two change together.
    /// </summary>
    static readonly Color PortalGlow = new(0.35f, 0.85f, 1f);

    /// <summary>What the builder made that tests and tools look at.</summary>
    public sealed class Built
    {
        public required RoomController Room;
        public required HubSetup Setup;
        public required AmbienceController Ambience;
        public required HubPortalController Portal;
        /// <summary>
        /// In the order of the layout's buildings, one entry for each.
        /// </summary>
        public required HubBuilding[] Buildings;
        public required HubController Hub;
        public required DragDollyCameraMovement Drag;
        public required Npcs.NpcController[] Npcs;
    }

    /// <summary>
    /// Core.Balance is read while buildings are made, so it has to be loaded before the call for
    /// them to get their records. The layout needs at least one camera track point, and a building
    /// with an unknown controller kind stops the build with an exception.
    /// </summary>
    public static Built Build(Scene scene, LoadedHubLayout hub)
    {
        var layout = hub.Layout;
        // Comes first because the layers and the player mask are used by the steps below.
        RoomLayers.Define();
        // Ambience group name to the holder objects that carry its parts, one holder per parent.
        // Names match by exact case. It must be full before State looks groups up; a part added
        // later would be missing from the states' lists if it opened a new holder.
        var groups = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
        var environment = new SceneObject("Environment");
        BuildGround(environment, layout);
        var paths = Child(environment, "Paths", Vector3.Zero);
        for (int i = 0; i < layout.paths.Length; i++) Part(paths, layout.paths[i], "Path " + i, groups, collider: false);
        var props = Child(environment, "Props", Vector3.Zero);
        // Only a prop marked as blocking gets a collider; paths never do, whatever their layout
        // says.
        for (int i = 0; i < layout.props.Length; i++) Part(props, layout.props[i], "Prop " + i, groups, collider: layout.props[i].blocking);
        var lamps = Child(environment, "Lights", Vector3.Zero);
        for (int i = 0; i < layout.lights.Length; i++) PointLight(lamps, layout.lights[i], "Light " + i, groups);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;

        var buildings = new HubBuilding[layout.buildings.Length];
        var buildingsRoot = new SceneObject("Buildings");
        for (int i = 0; i < buildings.Length; i++) buildings[i] = BuildBuilding(buildingsRoot, layout.buildings[i], groups);
        ConnectHeadman(buildings, layout);
        // Made inactive, they are created together, once the headman knows the others.
        foreach (var b in buildings) b.Owner.SetActive(true);
        // Runs once the parts, lamps and footprints are parented, so the recursive call reaches
        // them. The portal's frame sets its own layer in BuildPortal.
        environment.SetLayerRecursively(RoomLayers.Environment);
        buildingsRoot.SetLayerRecursively(RoomLayers.Environment);

        var navigation = new SceneObject("Navigation");
        // The walkable grid comes ready with the loaded hub; nothing here works it out from the
        // colliders, so moving a collider in this code does not move the grid.
        navigation.AddComponent<NavSurface>().Grid = hub.WalkableArea;

        var portal = BuildPortal(layout.portal);
        var trackCamera = BuildTrack(layout.camera);

        var controllerObject = new SceneObject("RoomController");
        // Held inactive until the portal list is filled, so that the controller wakes with it in
        // place. The set-up and the hub's root below are treated the same way.
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<RoomController>();
        controller.portals = new List<PortalController> { portal };

        var setupObject = new SceneObject("HubSetup");
        setupObject.SetActive(false);
        var setup = setupObject.AddComponent<HubSetup>();
        var points = new SceneObject("HeroStarts");
        // Keeps the layout's order, which carries meaning: the first start whose conditions hold
        // is the one taken.
        setup.playerSpawnPoints = new SpawnData[layout.heroStarts.Length];
        for (int i = 0; i < layout.heroStarts.Length; i++)
        {
            var start = layout.heroStarts[i];
            var point = Child(points, "HeroStart " + i, start.position);
            point.Transform.LocalRotation = MathX.AngleAxis(start.facing, Vector3.UnitY);
            setup.playerSpawnPoints[i] = new SpawnData { conditions = start.conditions, spawnPoint = point.Transform };
        }
        // The hub's single phase. It starts disabled and is handed to the set-up through its
        // states.
        var phase = setupObject.AddComponent<PortalPhaseState>();
        phase.isRewardHidden = true;
        phase.Enabled = false;
        setup.states = new RoomPhaseState[] { phase };

        // The hub's root: its ambience, its clickable buildings and the camera sliding along its track.
        var root = new SceneObject("Hub");
        root.SetActive(false);
        var ambience = root.AddComponent<AmbienceController>();
        ambience.sun = sun;
        ambience.states = new AmbienceController.State[layout.ambience.Length];
        // Safe to resolve groups here only because the props, lamps and building looks have
        // registered theirs above.
        for (int i = 0; i < layout.ambience.Length; i++) ambience.states[i] = State(hub.File, layout.ambience[i], groups);
        var clickables = root.AddComponent<ClickableObjectisController>();
        var hubController = root.AddComponent<HubController>();
        hubController.Ambience = ambience;
        hubController.ClickableObjectsController = clickables;
        root.AddComponent<HubObjectsInput>().controller = clickables;
        var drag = root.AddComponent<DragDollyCameraMovement>();
        // Neither lookup can be null: BuildTrack adds the dolly to this same object and sets its
        // track.
        drag.path = trackCamera.GetComponent<TrackedDolly>()!.Track!;
        drag.virtualCamera = trackCamera;
        // A and D walk the hero here: the track follows the mouse and the right stick only.
        drag.keysEnabled = false;
        var view = root.AddComponent<HubTrackView>();
        view.drag = drag;
        view.trackCamera = trackCamera;

        // The controller is made before the set-up, which spawns the hero through it; the ambience colours its camera.
        controllerObject.SetActive(true);
        controller.Camera.Apply(layout.camera.follow);
        // Done before the set-up wakes and spawns the hero, so the run's HUD is already off and
        // detached by then.
        HideFighting(controller);
        setupObject.SetActive(true);
        root.SetActive(true);
        // The market stall takes its turn in the selection after the buildings.
        var clickable = new List<HubClickableObject>(buildings.Length + 1);
        // Buildings go in first, in layout order, and BuildBuilding has given each its clickable.
        // With five buildings and one stall, the stall lands at index 5. The list's capacity is
        // only a hint and would grow for a second stall.
        for (int i = 0; i < buildings.Length; i++) clickable.Add(buildings[i].clickable!);
        foreach (var b in buildings)
            if (b.controller is Buildings.Shop.HubShopBuildingController { Stall: { } stall }) clickable.Add(stall.hubClickableObject);
        clickables.SetClickableObjects(clickable.ToArray());
        // Comes after the buildings are active and wired, since the characters are built from them
        // as well as from the layout.
        var npcs = Npcs.NpcBuilder.Build(layout, buildings);
        return new Built { Room = controller, Setup = setup, Ambience = ambience, Portal = portal, Buildings = buildings, Hub = hubController, Drag = drag, Npcs = npcs };
    }

    /// <summary>No fighting in the hub: the attack, skill and potion buttons (and with them their keys) and the run's HUD stay off.</summary>
    static void HideFighting(RoomController controller)
    {
        // A missing input, controls component or UI root just skips its step, so a controller
        // without an interface can still be built.
        controller.Input?.GetComponent<Input.PlayerControls>()?.buttons.SetActive(false);
        // The hub's own HUD stands in for the run's; the buildings' panels follow that one.
        if (controller.UiRoot is { HudController: { } runHud } ui)
        {
            runHud.SetActive(false);
            // The reference is cleared as well as the object switched off, so code that asks the
            // UI root for its HUD no longer finds the run's.
            ui.HudController = null;
        }
        controller.UiRoot?.HeroStateContainer.Owner.SetActive(false);
    }

    /// <summary>
    /// Gathers the holders of the groups the state names. A group with holders under several
    /// parents adds them all, so one name can switch props, lamps and building parts together. An
    /// unknown group is only warned about, and the state is made without it.
    /// </summary>
    static AmbienceController.State State(string file, HubAmbienceLayout s, Dictionary<string, List<SceneObject>> groups)
    {
        var objects = new List<SceneObject>();
        foreach (var g in s.groups)
            if (groups.TryGetValue(g, out var o)) objects.AddRange(o);
            else Log.Warning(typeof(HubBuilder), $"{file}: ambience state {s.name} shows group '{g}', which nothing is in");
        return new AmbienceController.State
        {
            name = s.name,
            conditions = s.conditions,
            priority = s.priority,
            activeObjects = objects.ToArray(),
            settings = new AmbienceController.AmbientSettings
            {
                skyColor = s.skyColor, equatorColor = s.equatorColor, groundColor = s.groundColor,
                fogColor = s.fogColor, fogDensity = s.fogDensity, sunColor = s.sunColor, sunIntensity = s.sunIntensity,
                background = s.background, sunDirection = s.sunDirection,
            },
        };
    }

    static void BuildGround(SceneObject root, HubLayout layout)
    {
        var ground = Child(root, "Ground", Vector3.Zero);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Kind = PrimitiveKind.Custom;
        renderer.Mesh = FloorMesh.Build(layout.ground);
        renderer.Material = new Material(Color.White, "Ground");
        renderer.CastShadows = false;
        var collider = ground.AddComponent<BoxCollider>();
        // A slab 0.2 thick centred at y = -0.1 spans -0.2 to 0, so its top is level with the
        // ground's zero height. Change the thickness and the centre together.
        collider.Size = new Vector3(layout.ground.size.X, 0.2f, layout.ground.size.Y);
        collider.Center = new Vector3(0f, -0.1f, 0f);
    }

    /// <summary>
    /// Returns the building still inactive, because ConnectHeadman has to link the controllers
    /// before Build switches them on. A missing balance record is tolerated with a warning, while
    /// an unknown controller kind throws, as nothing could run the building.
    /// </summary>
    static HubBuilding BuildBuilding(SceneObject root, HubBuildingLayout b, Dictionary<string, List<SceneObject>> groups)
    {
        var o = Child(root, b.id, b.position);
        o.SetActive(false);
        o.Transform.LocalRotation = MathX.AngleAxis(b.facing, Vector3.UnitY);
        // The index is the level, so levels[0] is the building site. The looks are all made up
        // front, each under its own object at the building's origin, and SetUp receives the whole
        // array.
        var levels = new SceneObject[b.levels.Length];
        for (int l = 0; l < levels.Length; l++)
        {
            var level = Child(o, "Level " + l, Vector3.Zero);
            var look = b.levels[l];
            for (int i = 0; i < look.parts.Length; i++) Part(level, look.parts[i], "Part " + i, groups, collider: false);
            for (int i = 0; i < look.lights.Length; i++) PointLight(level, look.lights[i], "Light " + i, groups);
            // The object's name comes from the key master controller's own naming function, so the
            // two sides cannot drift apart. Points are made for any building that lists them.
            foreach (var point in look.points) Child(level, Buildings.KeyMaster.KeyMasterBuildingController.HubPointName(point.name), point.position);
            levels[l] = level;
        }
        // The footprint stops the hero; the looks themselves carry no colliders.
        var body = Child(o, "Footprint", new Vector3(0f, 1.5f, 0f));
        // A box 3 high centred at 1.5 stands from the ground up: a footprint of 6 by 4 gives 6 x 3
        // x 4. The click box passed to HubClickableObject.Attach below uses the same centre and
        // size; keep them in step.
        body.AddComponent<BoxCollider>().Size = new Vector3(b.footprint.X, 3f, b.footprint.Y);

        var balance = FindBalance(b.id);
        if (balance == null) Log.Warning(typeof(HubBuilder), $"Building {b.id} of the hub's layout is not in the buildings balance: it stands at level 0 with no actions");
        if (!BuildingControllerKinds.TryAdd(b.controller, o, out var controller))
            throw new InvalidOperationException($"Building {b.id}: no building controller is called '{b.controller}'");
        controller.buildingId = b.id;
        controller.SetUp(balance, levels);

        var area = Child(o, "InteractionArea", b.interactionArea.position);
        var interactive = area.AddComponent<InteractiveObject>();
        interactive.radius = b.interactionArea.radius;
        // The prompt reaches 2.5 further than use does: the default radius of 2.2 gives 4.7, so
        // the hero meets the prompt before he can act.
        interactive.promptRadius = b.interactionArea.radius + 2.5f;
        interactive.buttonsHeight = 2.6f;
        // By the time Furnish runs, the controller already has its id, balance, levels and
        // interaction area.
        controller.SetInteractionArea(interactive);
        (controller as IFurnishedBuilding)?.Furnish(b);

        var title = Child(o, "TitlePoint", b.titlePoint);
        Game.Scripts.Cutscenes.GuideTargetId.Add(o, b.id);
        var building = o.AddComponent<HubBuilding>();
        building.buildingId = b.id;
        building.balance = balance;
        building.controller = controller;
        building.interactiveObject = interactive;
        building.titlePoint = title.Transform;
        // The balance's title key wins when it is not empty; a missing record, a missing key or an
        // empty one falls back to the layout's key.
        var titleKey = balance?.titleKey?.key is { Length: > 0 } key ? key : b.titleKey;
        building.clickable = HubClickableObject.Attach(o, title.Transform, FocusCamera(b.id + " FocusCamera", b.focusCamera),
            new Vector3(0f, 1.5f, 0f), new Vector3(b.footprint.X, 3f, b.footprint.Y), titleKey);
        return building;
    }

    /// <summary>The headman shows each upgrade on its building, through a camera of his own kept below the others until then.</summary>
    static void ConnectHeadman(HubBuilding[] buildings, HubLayout layout)
    {
        // One array in layout order, the headman's own controller included, which he receives as
        // it is.
        var all = new BuildingController[buildings.Length];
        for (int i = 0; i < all.Length; i++) all[i] = buildings[i].controller;
        foreach (var controller in all)
        {
            if (controller is not Buildings.Headman.HeadmanBuildingController headman) continue;
            headman.allBuildings = all;
            // Should the layout hold two headmen, the later one wins here, though each would get
            // his own camera. With none, the field is left alone.
            foreach (var b in buildings) b.headman = headman;
            var camera = new SceneObject("UpgradeCamera").AddComponent<VirtualCamera>();
            // The first track point only gives the camera a starting place and field of view; no
            // rotation is set from its look-at point.
            camera.Transform.Position = layout.camera.track[0].position;
            camera.FieldOfView = layout.camera.track[0].fieldOfView;
            camera.Priority = Buildings.Headman.HeadmanBuildingController.IdlePriority;
            headman.virtualCamera = camera;
        }
    }

    /// <summary>
    /// The first record with exactly this id, skipping empty entries. Null when the balance is not
    /// loaded, has no buildings or does not know the id.
    /// </summary>
    static BuildingBalance? FindBalance(string id)
    {
        var entries = Core.Balance?.buildings?.entries;
        if (entries == null) return null;
        foreach (var e in entries)
            if (e != null && e.Id == id) return e;
        return null;
    }

    static HubPortalController BuildPortal(PointLayout at)
    {
        var frame = new SceneObject("Portal");
        frame.Transform.SetPositionAndRotation(at.position, MathX.AngleAxis(at.facing, Vector3.UnitY));
        var stone = new Color(0.46f, 0.44f, 0.5f);
        foreach (var side in RoomLayouts.PortalPillars)
            RoomBuilder.Box(frame, "Pillar", side + new Vector3(0f, 1.6f, 0f), new Vector3(0.55f, 3.2f, 0.6f), 0f, stone, Color.Black, collider: true);
        // The lintel is 0.5 high around y = 3.45, so it spans 3.2 to 3.7 and rests on top of
        // pillars 3.2 high. Only the pillars have colliders, which leaves the way between them
        // open.
        RoomBuilder.Box(frame, "Lintel", new Vector3(0f, 3.45f, 0f), new Vector3(3.3f, 0.5f, 0.7f), 0f, RoomBuilder.Shade(stone, 1.2f), Color.Black, collider: false);
        RoomBuilder.Box(frame, "Threshold", new Vector3(0f, 0.02f, -0.6f), new Vector3(2.4f, 0.04f, 1.2f), 0f, RoomBuilder.Shade(stone, 0.8f), Color.Black, collider: false);
        // Called before the gate is parented to the frame, so the gate's trigger and interaction
        // area are not put on the environment layer by it.
        frame.SetLayerRecursively(RoomLayers.Environment);

        var gate = new SceneObject("PortalController");
        gate.SetActive(false);
        gate.Transform.SetParent(frame.Transform, false);
        var glow = RoomBuilder.Box(gate, "Glow", new Vector3(0f, 1.5f, 0f), new Vector3(2.1f, 2.95f, 0.1f), 0f, PortalGlow, PortalGlow * 0.9f, collider: false);
        glow.GetComponent<MeshRenderer>()!.CastShadows = false;
        var lamp = Child(gate, "Light", new Vector3(0f, 1.8f, -1.2f));
        var light = lamp.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = PortalGlow;
        light.Intensity = 1.6f;
        light.Range = 6f;
        // Walking through the gate enters nothing: the hub's portal is entered by its button.
        var volume = Child(gate, "Volume", new Vector3(0f, 1.5f, -0.6f));
        var collider = volume.AddComponent<BoxCollider>();
        // Centred at 1.5 with a height of 3, the volume starts at the ground; its depth of 1.2
        // around z = -0.6 runs from -1.2 up to the gate's plane.
        collider.Size = new Vector3(2.1f, 3f, 1.2f);
        collider.IsTrigger = true;
        var listener = volume.AddComponent<TriggerEnterListener>();
        listener.layerMask = RoomLayers.PlayerMask;
        var stand = Child(gate, "EnterArea", new Vector3(0f, 0f, -1.6f));
        var interactive = stand.AddComponent<InteractiveObject>();
        interactive.radius = 2.4f;
        interactive.buttonsHeight = 2.4f;
        Game.Scripts.Cutscenes.GuideTargetId.Add(gate, "Hub_Portal");
        var portal = gate.AddComponent<HubPortalController>();
        portal.hideArrow = true;
        portal.triggerEnterListener = listener;
        portal.interactiveObject = interactive;
        // Hangs from the frame, not the gate, so switching the gate off does not hide it.
        portal.rewardContainer = Child(frame, "RewardContainer", new Vector3(0f, PortalController.RaisedAboveHero, 0f)).Transform;
        // The gate wakes only now, with its listener, interaction area and reward container
        // assigned.
        gate.SetActive(true);
        return portal;
    }

    /// <summary>The free camera on its dolly track, below the hero's follow camera until the player slides it.</summary>
    static VirtualCamera BuildTrack(HubCameraLayout camera)
    {
        var track = new SceneObject("CameraTrack").AddComponent<DollyTrack>();
        var points = new Vector3[camera.track.Length];
        for (int i = 0; i < points.Length; i++) points[i] = camera.track[i].position;
        track.SetWaypoints(points);
        var o = new SceneObject("TrackCamera");
        // Needs a track that is not empty. This read would fail on an empty one, so the division
        // by the track's length below never meets zero.
        var first = camera.track[0];
        o.Transform.Position = first.position;
        o.Transform.LookAt(first.lookAt);
        var dolly = o.AddComponent<TrackedDolly>();
        dolly.Track = track;
        // It keeps the village in view along the whole track: it looks at the middle of the points the track's points look at.
        var middle = Vector3.Zero;
        foreach (var point in camera.track) middle += point.lookAt;
        var target = new SceneObject("TrackTarget");
        // The plain average of the look-at points: (0, 0, 0), (6, 0, 3) and (0, 0, 3) give (2, 0,
        // 2). Points close together therefore pull the view towards them.
        target.Transform.Position = middle / camera.track.Length;
        var view = o.AddComponent<VirtualCamera>();
        view.LookAt = target.Transform;
        view.FieldOfView = first.fieldOfView;
        view.Priority = HubTrackView.IdlePriority;
        return view;
    }

    /// <summary>
    /// The object gets no parent, so position and look-at point are in world axes, unlike the
    /// building's other points. It idles at the unfocused priority.
    /// </summary>
    static VirtualCamera FocusCamera(string name, HubViewLayout view)
    {
        var o = new SceneObject(name);
        o.Transform.Position = view.position;
        o.Transform.LookAt(view.lookAt);
        var camera = o.AddComponent<VirtualCamera>();
        camera.FieldOfView = view.fieldOfView;
        camera.Priority = HubClickableObject.UnfocusedPriority;
        return camera;
    }

    /// <summary>
    /// Makes one primitive under its ambience holder, or straight under the parent when it has no
    /// group. The caller decides on the collider; the part's own blocking flag is not read here.
    /// </summary>
    internal static void Part(SceneObject parent, HubPartLayout part, string fallbackName, Dictionary<string, List<SceneObject>> groups, bool collider)
    {
        var name = part.name.Length > 0 ? part.name : fallbackName;
        var holder = Group(parent, part.group, groups);
        var rotation = MathX.Euler(part.pitch, part.yaw, part.roll);
        // The layout gives the centre of the base, while the object is placed by its middle, so
        // half the height is added along the tilted up axis. Upright, a part 4 high at y = 1 is
        // centred at y = 3; with a pitch of 90 degrees the same 2 go sideways, and the part still
        // turns about its base.
        var centre = part.position + Vector3.Transform(new Vector3(0f, part.size.Y * 0.5f, 0f), rotation);
        var o = Child(holder, name, centre);
        o.Transform.LocalRotation = rotation;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material(part.color, name) { Emission = part.emission };
        switch (part.shape)
        {
            case HubPartShape.Cylinder:
                // The height is halved because the cylinder primitive is two units tall at scale
                // 1: a height of 4 becomes a scale of 2. Depth is ignored, as x is the diameter
                // both ways.
                o.Transform.LocalScale = new Vector3(part.size.X, part.size.Y * 0.5f, part.size.X);
                r.Kind = PrimitiveKind.Cylinder;
                if (collider) o.AddComponent<CapsuleCollider>();
                break;
            case HubPartShape.Sphere:
                // Here y is the full height, not halved, so a y different from x gives a flattened
                // or stretched ball; z is ignored.
                o.Transform.LocalScale = new Vector3(part.size.X, part.size.Y, part.size.X);
                r.Kind = PrimitiveKind.Sphere;
                if (collider) o.AddComponent<SphereCollider>();
                break;
            default:
                o.Transform.LocalScale = part.size;
                r.Kind = PrimitiveKind.Cube;
                if (collider) o.AddComponent<BoxCollider>();
                break;
        }
    }

    static void PointLight(SceneObject parent, HubPointLightLayout l, string name, Dictionary<string, List<SceneObject>> groups)
    {
        var o = Child(Group(parent, l.group, groups), name, l.position);
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = l.color;
        light.Intensity = l.intensity;
        light.Range = l.range;
    }

    /// <summary>The parent of the parts of an ambience group under a parent: one per group there, switched by the state.</summary>
    static SceneObject Group(SceneObject parent, string group, Dictionary<string, List<SceneObject>> groups)
    {
        // No group means no holder, so no ambience state switches the part.
        if (group.Length == 0) return parent;
        var name = "Group " + group;
        // Looked up by name under this parent, so later parts reuse the holder and it enters the
        // list once. A group used by both props and lamps has two holders, one under each, in a
        // single list.
        var holder = parent.Transform.Find(name)?.Owner;
        if (holder != null) return holder;
        // Placed at the parent's origin, so grouping a part does not shift the position its layout
        // gives.
        holder = Child(parent, name, Vector3.Zero);
        if (!groups.TryGetValue(group, out var list)) groups[group] = list = new List<SceneObject>();
        list.Add(holder);
        return holder;
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 localPosition) => RoomBuilder.Child(parent, name, localPosition);
}
