/*
 * Loads the hub's JSON layout, refuses one that breaks its rules, and bakes the grid of ground the
 * hero can walk on. BeginLoad runs LoadFile on a pool thread; LoadFile deserializes the text and
 * hands it to Check, which throws at the first problem or returns the layout together with its
 * grid. Loading publishes nothing: Use has to store the result in the loop's state before Current
 * gives it out. Check tests plain values and names first and bakes afterwards, because the
 * reachability checks at its end need the finished grid.
 */
using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;
using Game.Scripts.Rooms.Layouts;

namespace Game.Scripts.Hub.Layout;

/// <summary>The hub's layout as loaded: where it came from, and its walkable area baked once.</summary>
public sealed class LoadedHubLayout
{
    /// <summary>
    /// Internal, so code outside the assembly gets an instance from Check, where the grid has been
    /// baked from this same layout.
    /// </summary>
    internal LoadedHubLayout(string file, HubLayout layout, NavGrid walkableArea)
    {
        File = file;
        Layout = layout;
        WalkableArea = walkableArea;
    }

    public string File { get; }
    public HubLayout Layout { get; }
    public NavGrid WalkableArea { get; }
}

/// <summary>
/// Reads and checks content/hub/Hub.json with the game's own records (its conditions name balance entries), and
/// keeps it for the hub scene. A broken layout stops the content load with an error naming the file and the member.
/// </summary>
public static class HubLayouts
{
    public const string Folder = "hub";
    public const string FileName = "Hub.json";
    public const int MinTrackPoints = 3;

    sealed class State
    {
        /// <summary>
        /// Volatile, so a thread that reads the reference also sees the object as it was built
        /// before being stored.
        /// </summary>
        public volatile LoadedHubLayout? Hub;
    }

    /// <summary>
    /// Each loop has its own state, so a hub loaded for one loop stays unknown to another until Use
    /// is called there.
    /// </summary>
    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The loaded hub, or none when the content has no hub folder.</summary>
    public static LoadedHubLayout? Current => Local.Value.Hub;

    /// <summary>Gives the loop a hub another loop loaded and checked.</summary>
    public static void Use(LoadedHubLayout? hub) => Local.Value.Hub = hub;

    public static string FileOf(string contentPath) => Path.Combine(contentPath, Folder, FileName);

    /// <summary>
    /// Reads and checks the hub under the content folder on another core (null when there is none); <see cref="Use"/>
    /// gives it to the loop. The reader's files must be added: the layout's conditions name its records.
    /// </summary>
    public static Task<LoadedHubLayout?> BeginLoad(string contentPath, AssetDatabase reader)
    {
        var file = FileOf(contentPath);
        // A missing file is a normal outcome and gives null. A broken one faults the task, so its
        // ContentException surfaces only where the task is awaited.
        return Task.Run(() => File.Exists(file) ? LoadFile(file, reader) : null);
    }

    /// <summary>
    /// Works on the calling thread and expects the file to exist: a missing one is an error here,
    /// while BeginLoad turns it into null beforehand.
    /// </summary>
    public static LoadedHubLayout LoadFile(string file, AssetDatabase reader)
    {
        string text;
        // Read failures become a ContentException with an empty member, since no JSON member is to
        // blame. This also covers a file that vanishes after BeginLoad has seen it.
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException(file, "", "cannot be read: " + e.Message, e); }
        return Check(file, reader.Deserialize<HubLayout>(text, file));
    }

    /// <summary>Checks a layout read from <paramref name="file"/> and bakes its walkable area.</summary>
    public static LoadedHubLayout Check(string file, HubLayout layout)
    {
        var size = layout.ground.size;
        // Written as a negated "all in range" test so that NaN is refused too, because comparisons
        // with NaN are false. Both bounds are allowed values.
        if (!(size.X >= 10f && size.Y >= 10f && size.X <= 300f && size.Y <= 300f))
            throw new ContentException(file, "$.ground.size", $"must be between 10 and 300 metres each way, not {size.X} x {size.Y}");
        // Partial cells count as whole ones: a ground of 50 x 30.2 with cells of 0.5 gives 100 x
        // 61 = 6100. The product is a double, so it cannot wrap around like an int, and a cell
        // size of zero gives infinity, which is refused as well. This must come before the bake,
        // which would otherwise build the oversized grid.
        var cells = Math.Ceiling(size.X / layout.navigation.cellSize) * Math.Ceiling(size.Y / layout.navigation.cellSize);
        if (cells > RoomLayouts.MaxCells)
            throw new ContentException(file, "$.navigation.cellSize", $"the ground has {cells} cells of {F(layout.navigation.cellSize)} m; at most {RoomLayouts.MaxCells} are allowed");
        CheckParts(file, "$.paths", layout.paths);
        CheckParts(file, "$.props", layout.props);
        if (layout.camera.track.Length < MinTrackPoints)
            throw new ContentException(file, "$.camera.track", $"needs at least {MinTrackPoints} points for the camera to slide along, not {layout.camera.track.Length}");

        // Collects the group names that ambience states may refer to. An empty name means no
        // group. The building loop below adds more, so the set is complete only after it.
        var groups = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in layout.props) if (p.group.Length > 0) groups.Add(p.group);
        foreach (var l in layout.lights) if (l.group.Length > 0) groups.Add(l.group);
        // Ordinal comparison makes names case-sensitive: "Day" and "day" are two different states.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < layout.ambience.Length; i++)
        {
            var state = layout.ambience[i];
            if (!names.Add(state.name)) throw new ContentException(file, $"$.ambience[{i}].name", $"ambience state '{state.name}' is defined twice");
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < layout.buildings.Length; i++)
        {
            var b = layout.buildings[i];
            // The path prefix for errors about this building, such as $.buildings[2], to which
            // each check appends its own member.
            var member = $"$.buildings[{i}]";
            if (!ids.Add(b.id)) throw new ContentException(file, member + ".id", $"building {b.id} stands twice");
            if (!Buildings.BuildingControllerKinds.Exists(b.controller))
                throw new ContentException(file, member + ".controller", $"no building controller is called '{b.controller}'; one of {string.Join(", ", Buildings.BuildingControllerKinds.Names)}");
            if (!(b.footprint.X > 0f && b.footprint.Y > 0f)) throw new ContentException(file, member + ".footprint", $"must be positive each way, not {F(b.footprint.X)} x {F(b.footprint.Y)}");
            for (int l = 0; l < b.levels.Length; l++)
            {
                CheckParts(file, $"{member}.levels[{l}].parts", b.levels[l].parts);
                foreach (var light in b.levels[l].lights) if (light.group.Length > 0) groups.Add(light.group);
                foreach (var part in b.levels[l].parts) if (part.group.Length > 0) groups.Add(part.group);
            }
        }
        // A second pass over the states, possible only now: run before the building loop, it would
        // refuse a group that exists only on a building's parts or lights.
        for (int i = 0; i < layout.ambience.Length; i++)
        {
            var state = layout.ambience[i];
            for (int g = 0; g < state.groups.Length; g++)
                if (!groups.Contains(state.groups[g]))
                    throw new ContentException(file, $"$.ambience[{i}].groups[{g}]", $"no prop, part or light is in group '{state.groups[g]}'");
        }

        var grid = BakeWalkableArea(layout);
        // One path object serves all the reachability checks below, including those for the
        // characters.
        var path = new NavPath(256);
        // The first hero start is the origin of every reachability check, so the layout must have
        // at least one. It is tested on its own first, because a start off the area would make the
        // later results meaningless.
        var start = layout.heroStarts[0].position;
        if (!RoomLayouts.IsOnArea(grid, start)) throw new ContentException(file, "$.heroStarts[0]", $"{F(start)} is off the walkable area");
        for (int i = 1; i < layout.heroStarts.Length; i++) RoomLayouts.CheckReachable(file, $"$.heroStarts[{i}]", grid, path, start, layout.heroStarts[i].position);
        // Tests the spot where the hero stands, not the portal's own position: a portal at (5, 0,
        // 10) facing 0 is tested at (5, 0, 8.4).
        RoomLayouts.CheckReachable(file, "$.portal", grid, path, start, PortalStandPoint(layout.portal));
        for (int i = 0; i < layout.buildings.Length; i++)
        {
            var b = layout.buildings[i];
            // The interaction area, reward stand and other stands are stored in the building's
            // axes, so they are turned and moved into world axes before being looked up on the
            // grid.
            RoomLayouts.CheckReachable(file, $"$.buildings[{i}].interactionArea", grid, path, start, InteractionPoint(b));
            if (b.rewardStand != null) RoomLayouts.CheckReachable(file, $"$.buildings[{i}].rewardStand", grid, path, start, PointOf(b, b.rewardStand.position));
            for (int s = 0; s < b.stands.Length; s++)
                RoomLayouts.CheckReachable(file, $"$.buildings[{i}].stands[{s}]", grid, path, start, PointOf(b, b.stands[s].position));
        }
        CheckNpcs(file, layout, grid, path, start);
        return new LoadedHubLayout(file, layout, grid);
    }

    /// <summary>Where the hero stands to use the portal's button: just in front of its gate.</summary>
    public static Vector3 PortalStandPoint(PointLayout portal) =>
        portal.position + Vector3.Transform(new Vector3(0f, 0f, -1.6f), MathX.AngleAxis(portal.facing, Vector3.UnitY));

    /// <summary>The centre of a building's interaction area, in world axes.</summary>
    public static Vector3 InteractionPoint(HubBuildingLayout b) => PointOf(b, b.interactionArea.position);

    /// <summary>A point in a building's own axes, in world axes.</summary>
    public static Vector3 PointOf(HubBuildingLayout b, Vector3 local) =>
        b.position + Vector3.Transform(local, MathX.AngleAxis(b.facing, Vector3.UnitY));

    /// <summary>The ground minus the blocking props, the buildings' footprints and the portal's pillars.</summary>
    public static NavGrid BakeWalkableArea(HubLayout layout)
    {
        // The grid is centred on the world origin, so a ground 100 wide reaches from -50 to 50.
        // The Y of the ground's size is its depth along Z.
        var grid = NavGridLayout.Centred(Vector3.Zero, layout.ground.size.X, layout.ground.size.Y, layout.navigation.cellSize);
        // Set before any obstacle is added and before the bake, so neither step runs with another
        // radius.
        grid.AgentRadius = layout.navigation.agentRadius;
        foreach (var prop in layout.props)
        {
            if (!prop.blocking) continue;
            // A box blocks its full, turned rectangle. Other shapes block a circle whose diameter
            // is size.X, so size.Z and yaw play no part: a cylinder with size.X of 2 blocks a
            // radius of 1.
            if (prop.shape == HubPartShape.Box) grid.Obstacle(prop.position, prop.size, prop.yaw);
            else grid.Obstacle(prop.position, prop.size.X * 0.5f);
        }
        // A footprint is flat, so its Y becomes the obstacle's Z and a fixed height of 4 is filled
        // in.
        foreach (var b in layout.buildings)
            grid.Obstacle(b.position, new Vector3(b.footprint.X, 4f, b.footprint.Y), b.facing);
        // The pillar offsets are in the portal's own axes and turn with it. Only the pillars are
        // obstacles, not the gap between them.
        var turn = MathX.AngleAxis(layout.portal.facing, Vector3.UnitY);
        foreach (var side in RoomLayouts.PortalPillars)
            grid.Obstacle(layout.portal.position + Vector3.Transform(side, turn), new Vector3(0.55f, 3.2f, 0.6f), layout.portal.facing);
        return grid.Bake();
    }

    /// <summary>Each character once, each state named once and reachable, a dialog cutscene only with a building to start it.</summary>
    static void CheckNpcs(string file, HubLayout layout, NavGrid grid, NavPath path, Vector3 start)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < layout.npcs.Length; i++)
        {
            var npc = layout.npcs[i];
            var member = $"$.npcs[{i}]";
            if (!ids.Add(npc.id)) throw new ContentException(file, member + ".id", $"character {npc.id} stands twice");
            if (npc.clickableBuilding.Length > 0 && Array.FindIndex(layout.buildings, b => b.id == npc.clickableBuilding) < 0)
                throw new ContentException(file, member + ".clickableBuilding", $"no building {npc.clickableBuilding} in the hub");
            // True when exactly one of the two is given: both or neither is valid.
            if ((npc.clickableBuilding.Length > 0) != (npc.dialogCutscene.Length > 0))
                throw new ContentException(file, member + ".dialogCutscene", "a building's talk button and its dialog cutscene go together");
            // A new set for each character, so different characters may use the same state names.
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int s = 0; s < npc.states.Length; s++)
            {
                var state = npc.states[s];
                if (!names.Add(state.name)) throw new ContentException(file, $"{member}.states[{s}].name", $"state '{state.name}' is defined twice");
                CheckParts(file, $"{member}.states[{s}].props", state.props);
                // Every state's place is tested, not just the first, since the character may stand
                // in any of them.
                RoomLayouts.CheckReachable(file, $"{member}.states[{s}].position", grid, path, start, state.position);
            }
        }
    }

    static void CheckParts(string file, string member, HubPartLayout[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            // Refuses zero, negative and NaN sides on each axis. An empty array passes.
            var s = parts[i].size;
            if (!(s.X > 0f && s.Y > 0f && s.Z > 0f)) throw new ContentException(file, $"{member}[{i}].size", $"must be positive each way, not {F(s)}");
        }
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in messages on machines whose culture writes
    /// 0,5.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    static string F(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X}, {p.Y}, {p.Z})");
}
