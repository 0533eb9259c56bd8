/*
 * Turns a loaded layout into scene objects, with Build as the entry point that the scene callback
 * in RoomLayouts calls. Static geometry hangs under one Environment root and is made through the
 * Child and Box helpers. Walkability is not worked out here: the grid baked at load is handed
 * over, so shapes drawn here and shapes carved in BakeWalkableArea must be kept in step. The
 * activator, portals, controller and set-up are each assembled on an inactive object, given their
 * references, and only then switched on. The phases receive the points and the activator made
 * earlier, so those steps must come first.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Battle;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Rooms.Phases;
using Game.Scripts.Rooms.Portals;
using Vellum.Tools.Triggers;

namespace Game.Scripts.Rooms.Layouts;

/// <summary>
/// Makes a room's scene from its layout: the lit floor, walls, props, pits and traps; the walkable area; the
/// spawn, reward and start points; the battle activator; the portals (their frames always standing, their gates
/// opened by the portal phase); and the room controller with its set-up and phases.
/// </summary>
public static class RoomBuilder
{
    /// <summary>
    /// Shared by an open portal's glow, floor pad and lamp, so the three keep one hue; the boxes
    /// emit 0.9 and 0.6 of it.
    /// </summary>
    static readonly Color PortalGlow = new(0.35f, 0.85f, 1f);
    static readonly Color ClosedGate = new(0.09f, 0.1f, 0.14f);

    /// <summary>What the builder made that tests and tools look at.</summary>
    public sealed class Built
    {
        public required RoomController Room;
        public required RoomSetup Setup;
        public required SceneObject Environment;
        /// <summary>
        /// Indexed by spawn point id, not by position in the layout; an id that the layout skips
        /// holds null.
        /// </summary>
        public required Transform?[] SpawnPoints;
        public required Transform[] RewardPoints;
        public required Transform HeroStart;
        /// <summary>
        /// Null when the layout has no battle activator, in which case the set-up has no battle
        /// phase either.
        /// </summary>
        public BattleActivator? Activator;
    }

    /// <summary>
    /// Expects a layout that has passed RoomLayouts.Check: unique spawn ids and positive block
    /// sizes are relied on here and not tested again.
    /// </summary>
    public static Built Build(Scene scene, LoadedRoomLayout room)
    {
        var layout = room.Layout;
        // Comes first because the environment layer and the player mask are read further down.
        RoomLayers.Define();
        ApplyLights(layout.lights);

        var environment = new SceneObject("Environment");
        BuildFloor(environment, layout);
        if (layout.backdrop != null) BuildBackdrop(environment, layout.backdrop);
        for (int i = 0; i < layout.walls.Length; i++) BuildBlock(environment, layout.walls[i], "Wall " + i, wall: true);
        for (int i = 0; i < layout.props.Length; i++) BuildBlock(environment, layout.props[i], "Prop " + i, wall: false);
        foreach (var pit in layout.pits) BuildPit(environment, pit);
        BuildObstacles(environment, layout.obstacles);
        // Reaches only what hangs under the root by now. Pedestals and portals are parented to it
        // later, so this call does not touch them; moving it below them would change the layer of
        // the portals' trigger volumes too.
        environment.SetLayerRecursively(RoomLayers.Environment);

        var navigation = new SceneObject("Navigation");
        // Uses the grid that Check already tested for reachability instead of baking again.
        // Geometry added in this class alone would be seen but still be walkable to agents.
        navigation.AddComponent<NavSurface>().Grid = room.WalkableArea;

        var points = new SceneObject("Points");
        // Starting at -1 gives an empty array when there are no spawn points. Ids 0, 1 and 4 give
        // a maximum of 4 and so five slots, with 2 and 3 left null.
        var maxId = -1;
        foreach (var p in layout.spawnPoints) maxId = Math.Max(maxId, p.id);
        var spawnPoints = new Transform?[maxId + 1];
        foreach (var p in layout.spawnPoints) spawnPoints[p.id] = Point(points, "SpawnPoint " + p.id, p.position, p.facing);
        var rewardPoints = new Transform[layout.rewardPoints.Length];
        for (int i = 0; i < rewardPoints.Length; i++)
        {
            rewardPoints[i] = Point(points, "RewardPoint " + i, layout.rewardPoints[i].position, layout.rewardPoints[i].facing);
            Pedestal(environment, layout.rewardPoints[i].position);
        }
        var heroStart = Point(points, "HeroStart", layout.heroStart.position, layout.heroStart.facing);
        var activator = layout.battleActivator == null ? null : BuildActivator(layout.battleActivator);

        var portals = new List<PortalController>();
        for (int i = 0; i < layout.portals.Length; i++) portals.Add(BuildPortal(environment, layout.portals[i], i));

        if (layout.traderStands.Length > 0) BuildTrader(layout.traderStands);

        var controllerObject = new SceneObject("RoomController");
        // Kept inactive so that the portals and the layout are in place before the controller
        // first becomes active.
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<RoomController>();
        controller.portals = portals;
        controller.layout = room;

        var setupObject = new SceneObject("RoomSetup");
        setupObject.SetActive(false);
        var setup = setupObject.AddComponent<RoomSetup>();
        setup.playerSpawnPoint = heroStart;
        // The order of adding is the order in the set-up's array: battle if there is an activator,
        // then reward, then portal.
        var states = new List<RoomPhaseState>();
        if (activator != null)
        {
            var battle = setupObject.AddComponent<BattlePhaseState>();
            battle.spawnPoints = spawnPoints;
            battle.battleActivator = activator;
            states.Add(battle);
        }
        var reward = setupObject.AddComponent<RewardPhaseState>();
        reward.rewardSpawnPoints = rewardPoints;
        states.Add(reward);
        states.Add(setupObject.AddComponent<PortalPhaseState>());
        // Switching the set-up object on below must not start every phase at once, so each one is
        // disabled beforehand.
        foreach (var s in states) s.Enabled = false;
        setup.states = states.ToArray();
        // Takes 40% of the room's ground ambient and 60% of a dark blue. The default ground (0.2,
        // 0.18, 0.17) gives about (0.152, 0.156, 0.224).
        setupObject.AddComponent<RoomColorAdjuster>().shadowColor = Color.Lerp(layout.lights.ambientGround, new Color(0.12f, 0.14f, 0.26f), 0.6f);

        // The controller is made before the set-up, which spawns the hero through it.
        controllerObject.SetActive(true);
        setupObject.SetActive(true);
        return new Built
        {
            Room = controller, Setup = setup, Environment = environment, SpawnPoints = spawnPoints,
            RewardPoints = rewardPoints, HeroStart = heroStart, Activator = activator,
        };
    }

    /// <summary>
    /// Ambient and fog are written to the current render world, not to an object, so each build
    /// overwrites the values set before. The lamps are objects of their own outside the Environment
    /// root.
    /// </summary>
    static void ApplyLights(LightsLayout lights)
    {
        var world = RenderWorld.Current;
        world.AmbientSky = lights.ambientSky;
        world.AmbientEquator = lights.ambientEquator;
        world.AmbientGround = lights.ambientGround;
        // The fog takes the background colour, so distant geometry fades into what lies behind it.
        world.FogColor = lights.background;
        world.FogDensity = lights.fogDensity;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = lights.sunColor;
        light.Intensity = lights.sunIntensity;
        sun.Transform.Rotation = MathX.Euler(lights.sunDirection.X, lights.sunDirection.Y, 0f);

        for (int i = 0; i < lights.points.Length; i++)
        {
            var p = lights.points[i];
            var o = new SceneObject("Point Light " + i);
            o.Transform.Position = p.position;
            var point = o.AddComponent<Light>();
            point.Kind = LightKind.Point;
            point.Color = p.color;
            point.Intensity = p.intensity;
            point.Range = p.range;
        }
    }

    static void BuildFloor(SceneObject root, RoomLayout layout)
    {
        var floor = Child(root, "Floor", Vector3.Zero);
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Kind = PrimitiveKind.Custom;
        renderer.Mesh = FloorMesh.Build(layout.floor);
        renderer.Material = new Material(Color.White, "Floor");
        renderer.CastShadows = false;
        var collider = floor.AddComponent<BoxCollider>();
        // The floor's size is a 2D vector whose Y is the depth along Z. With the centre at -0.1,
        // the 0.2 thick box has its top exactly at y = 0, the height blocks stand on.
        collider.Size = new Vector3(layout.floor.size.X, 0.2f, layout.floor.size.Y);
        collider.Center = new Vector3(0f, -0.1f, 0f);
        // The slab under the floor shows its edge where no wall stands.
        var size = layout.floor.size;
        // One metre thick around -0.52, so its top lies at -0.02, just under the floor, and the
        // two surfaces do not flicker. It reaches 0.15 m past each edge: a 20 x 10 floor gets a
        // 20.3 x 10.3 base.
        Box(root, "Floor Base", new Vector3(0f, -0.52f, 0f), new Vector3(size.X + 0.3f, 1f, size.Y + 0.3f), 0f, Shade(layout.floor.borderColor, 0.6f), Color.Black, collider: false);
    }

    static void BuildBackdrop(SceneObject root, BackdropLayout backdrop)
    {
        var o = Child(root, "Backdrop", new Vector3(0f, -backdrop.depth, 0f));
        // Turned with the slide's angle, so the picture moves along the camera's path, not across it.
        o.Transform.LocalRotation = MathX.AngleAxis(backdrop.offsetAngle, Vector3.UnitY);
        o.Transform.LocalScale = new Vector3(backdrop.size, 1f, backdrop.size);
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Plane;
        r.CastShadows = false;
        // The default 140 m plane with 18 m tiles repeats about 7.8 times. The layout's minimum of
        // 1 for the tile size keeps the divisor off zero.
        var repeats = backdrop.size / backdrop.tileSize;
        r.Material = new Material(Color.White, "Backdrop")
        {
            Unlit = true, MainTexture = BackdropTexture.Get(backdrop), MainTextureScale = new Vector2(repeats),
        };
        var parallax = o.AddComponent<Utils.CameraParallax>();
        parallax.renderers = new[] { r };
        parallax.parallaxMod = backdrop.parallaxMod;
        parallax.offsetAngle = backdrop.offsetAngle;
    }

    /// <summary>
    /// Takes one of three ways: a template, a cylinder or a box. Only the box way looks at the wall
    /// flag, for its collider and its cap.
    /// </summary>
    static void BuildBlock(SceneObject root, BlockLayout block, string fallbackName, bool wall)
    {
        var name = block.name.Length > 0 ? block.name : fallbackName;
        if (block.template.Length > 0)
        {
            // A template brings its own look and colliders, so the block's shape, size, colours
            // and blocking flag have no effect here; the bake still carves by size. It is placed
            // at the floor point itself, without the half-height lift below.
            var placed = Templates.Instantiate(block.template, root.Transform);
            placed.Transform.SetPositionAndRotation(block.position, MathX.AngleAxis(block.yaw, Vector3.UnitY));
            return;
        }
        // The layout gives the centre of the footprint, while primitives are placed by their
        // middle: a 3 m high block at y = 0 is centred at 1.5.
        var centre = block.position + new Vector3(0f, block.size.Y * 0.5f, 0f);
        if (block.shape == BlockShape.Cylinder)
        {
            var o = Child(root, name, centre);
            // Height is halved because the cylinder primitive is two units tall. X serves as the
            // diameter both ways and Z is ignored, which matches the radius of half X carved in
            // AddBlock.
            o.Transform.LocalScale = new Vector3(block.size.X, block.size.Y * 0.5f, block.size.X);
            var r = o.AddComponent<MeshRenderer>();
            r.Kind = PrimitiveKind.Cylinder;
            r.Material = new Material(block.color, name) { Emission = block.emission };
            if (block.blocking) o.AddComponent<CapsuleCollider>();
            return;
        }
        // A box wall is solid even if its data says it is not blocking, since the bake carves
        // walls without looking at that flag.
        Box(root, name, centre, block.size, block.yaw, block.color, block.emission, collider: block.blocking || wall);
        // Low walls get no cap. On a 3 m wall the cap spans 3.00 to 3.16, resting on the top, and
        // overhangs by 0.06 on each side.
        if (wall && block.size.Y >= 1f)
        {
            // A lighter cap reads the wall's line from the camera above.
            var cap = new Vector3(block.size.X + 0.12f, 0.16f, block.size.Z + 0.12f);
            Box(root, name + " Cap", block.position + new Vector3(0f, block.size.Y + 0.08f, 0f), cap, block.yaw, Shade(block.color, 1.35f), Color.Black, collider: false);
        }
    }

    /// <summary>
    /// A pit is only painted on: two thin plates without colliders over an unbroken floor. What
    /// keeps agents out is the gap cut in the walkable area.
    /// </summary>
    static void BuildPit(SceneObject root, AreaLayout pit)
    {
        var size = new Vector3(pit.size.X, 0.02f, pit.size.Z);
        Box(root, "Pit", pit.position + new Vector3(0f, 0.01f, 0f), size, pit.yaw, new Color(0.02f, 0.02f, 0.03f), Color.Black, collider: false);
        // The rim is a full plate under the pit, not a frame. Its top is at 0.012 and the pit's at
        // 0.02, so the dark plate covers the middle and only a 0.15 m border shows.
        var rim = new Vector3(pit.size.X + 0.3f, 0.012f, pit.size.Z + 0.3f);
        Box(root, "Pit Rim", pit.position + new Vector3(0f, 0.006f, 0f), rim, pit.yaw, new Color(0.55f, 0.42f, 0.18f), new Color(0.1f, 0.06f, 0f), collider: false);
    }

    static void BuildObstacles(SceneObject root, ObstacleLayout[] obstacles)
    {
        if (obstacles.Length == 0) return;
        var parent = Child(root, "Obstacles", Vector3.Zero);
        for (int i = 0; i < obstacles.Length; i++)
        {
            var o = obstacles[i];
            var plate = new Vector3(o.size.X, 0.02f, o.size.Z);
            // The plate spans 0.002 to 0.022 above the obstacle's point, clear of the floor
            // surface and just above a pit plate at the same height.
            Box(parent, "Hazard " + i, o.position + new Vector3(0f, 0.012f, 0f), plate, o.yaw, o.color, o.color * 0.35f, collider: false);
            var placed = Templates.Instantiate(o.template, parent.Transform);
            placed.Transform.SetPositionAndRotation(o.position, MathX.AngleAxis(o.yaw, Vector3.UnitY));
            // A template without this component keeps its own values. Names and ranges of the
            // parameters were already checked by CheckObstacle at load.
            placed.GetComponent<Battle.Obstacles.ObstacleParameters>()?.Apply(o.parameters);
        }
    }

    static void Pedestal(SceneObject root, Vector3 at)
    {
        var o = Child(root, "Reward Pedestal", at + new Vector3(0f, 0.06f, 0f));
        // With the two-unit cylinder this is a disc 0.12 high, standing on the point. It has no
        // collider and is not carved from the grid, so the hero can walk onto it to the reward.
        o.Transform.LocalScale = new Vector3(1.3f, 0.06f, 1.3f);
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Cylinder;
        r.Material = new Material(new Color(0.62f, 0.56f, 0.44f), "Pedestal") { Emission = new Color(0.08f, 0.07f, 0.03f) };
    }

    static void BuildTrader(PointLayout[] stands)
    {
        var o = new SceneObject("Trader");
        // Holders keep the order of the layout's stands, so index i in the controller is stand i
        // in the file.
        var holders = new Rewards.Views.InteractiveObject[stands.Length];
        for (int i = 0; i < stands.Length; i++)
        {
            var stand = Child(o, "Stand " + i, stands[i].position);
            stand.Transform.LocalRotation = MathX.AngleAxis(stands[i].facing, Vector3.UnitY);
            holders[i] = stand.AddComponent<Rewards.Views.InteractiveObject>();
            holders[i].radius = 2.2f;
            holders[i].buttonsHeight = 3.9f;
        }
        o.AddComponent<Trader.TraderController>().itemHolders = holders;
    }

    static BattleActivator BuildActivator(AreaLayout box)
    {
        var o = new SceneObject("BattleActivator");
        // Inactive until the listener is assigned, so the activator never becomes active without
        // its trigger.
        o.SetActive(false);
        o.Transform.SetPositionAndRotation(box.position, MathX.AngleAxis(box.yaw, Vector3.UnitY));
        var volume = Child(o, "Volume", Vector3.Zero);
        // The layout's position is on the floor, so the volume is raised by half its height; a 3 m
        // box is centred at 1.5. The yaw is on the parent and turns the volume with it.
        volume.Transform.LocalPosition = new Vector3(0f, box.size.Y * 0.5f, 0f);
        var collider = volume.AddComponent<BoxCollider>();
        collider.Size = box.size;
        collider.IsTrigger = true;
        var listener = volume.AddComponent<TriggerEnterListener>();
        listener.layerMask = RoomLayers.PlayerMask;
        var activator = o.AddComponent<BattleActivator>();
        activator.triggerEnterListener = listener;
        o.SetActive(true);
        return activator;
    }

    /// <summary>The frame and its closed gate always stand; the glowing gate inside is the portal, hidden until opened.</summary>
    static PortalController BuildPortal(SceneObject root, PointLayout at, int index)
    {
        var frame = new SceneObject("Portal " + index);
        frame.Transform.SetParent(root.Transform, false);
        frame.Transform.SetPositionAndRotation(at.position, MathX.AngleAxis(at.facing, Vector3.UnitY));
        var stone = new Color(0.46f, 0.44f, 0.5f);
        // Positions are shared with BakeWalkableArea, but the 0.55 x 3.2 x 0.6 size is written in
        // both places and must be changed in both. The inner faces are at 1.075 either side,
        // leaving a 2.15 m opening, the width of the gate.
        foreach (var side in RoomLayouts.PortalPillars)
            Box(frame, "Pillar", side + new Vector3(0f, 1.6f, 0f), new Vector3(0.55f, 3.2f, 0.6f), 0f, stone, Color.Black, collider: true);
        // Spans 3.2 to 3.7, so it rests on the pillars' tops.
        Box(frame, "Lintel", new Vector3(0f, 3.45f, 0f), new Vector3(3.3f, 0.5f, 0.7f), 0f, Shade(stone, 1.2f), Color.Black, collider: false);
        Box(frame, "Gate", new Vector3(0f, 1.5f, 0.05f), new Vector3(2.15f, 3f, 0.12f), 0f, ClosedGate, Color.Black, collider: false);
        Box(frame, "Threshold", new Vector3(0f, 0.02f, -0.6f), new Vector3(2.4f, 0.04f, 1.2f), 0f, Shade(stone, 0.8f), Color.Black, collider: false);

        var gate = new SceneObject("PortalController");
        gate.SetActive(false);
        gate.Transform.SetParent(frame.Transform, false);
        // Its front face is at z = -0.1 and the closed gate's at -0.01, so from the threshold side
        // the glow hides the gate whenever it is shown.
        var glow = Box(gate, "Glow", new Vector3(0f, 1.5f, -0.05f), new Vector3(2.1f, 2.95f, 0.1f), 0f, PortalGlow, PortalGlow * 0.9f, collider: false);
        glow.GetComponent<MeshRenderer>()!.CastShadows = false;
        // Its top is at 0.065, above the threshold's 0.04, so the pad is not buried in the stone.
        var pad = Box(gate, "Glow Pad", new Vector3(0f, 0.05f, -0.6f), new Vector3(2.3f, 0.03f, 1.1f), 0f, PortalGlow, PortalGlow * 0.6f, collider: false);
        pad.GetComponent<MeshRenderer>()!.CastShadows = false;
        var lamp = Child(gate, "Light", new Vector3(0f, 1.8f, -1.2f));
        var light = lamp.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = PortalGlow;
        light.Intensity = 1.6f;
        light.Range = 6f;
        // Covers z from -1.2 to 0 in front of the gate, over the pad, so the hero sets it off by
        // stepping onto the threshold, before reaching the gate itself.
        var volume = Child(gate, "Volume", new Vector3(0f, 1.5f, -0.6f));
        var collider = volume.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2.1f, 3f, 1.2f);
        collider.IsTrigger = true;
        var listener = volume.AddComponent<TriggerEnterListener>();
        listener.layerMask = RoomLayers.PlayerMask;
        // Hangs under the frame rather than the gate, so switching the gate object off does not
        // take the reward display with it.
        var container = Child(frame, "RewardContainer", new Vector3(0f, PortalController.RaisedAboveHero, 0f));
        var portal = gate.AddComponent<PortalController>();
        portal.triggerEnterListener = listener;
        portal.rewardContainer = container.Transform;
        gate.SetActive(true);
        return portal;
    }

    /// <summary>
    /// Position and facing are set after parenting and taken as room coordinates; the parent stays
    /// at the origin, unturned.
    /// </summary>
    static Transform Point(SceneObject parent, string name, Vector3 position, float facing)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.SetPositionAndRotation(position, MathX.AngleAxis(facing, Vector3.UnitY));
        return o.Transform;
    }

    /// <summary>
    /// Parenting keeps the local pose instead of the world one, so the position is read in the
    /// parent's own axes, including its turn and scale.
    /// </summary>
    internal static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>
    /// Stretches a unit cube through the object's scale, and the collider, left at its default
    /// size, is stretched with it. Anything parented to the result would be stretched as well, so
    /// parts are added beside a box, not under it. The position is the box's centre, not its base.
    /// </summary>
    internal static SceneObject Box(SceneObject parent, string name, Vector3 localCentre, Vector3 size, float yaw, Color color, Color emission, bool collider)
    {
        var o = Child(parent, name, localCentre);
        o.Transform.LocalRotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Cube;
        r.Material = new Material(color, name) { Emission = emission };
        if (collider) o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>
    /// Factors above 1 lighten and below 1 darken, with alpha kept. Each channel stops at 1: 0.8
    /// times 1.35 would be 1.08 and becomes 1, so very light colours shift in hue.
    /// </summary>
    internal static Color Shade(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}
