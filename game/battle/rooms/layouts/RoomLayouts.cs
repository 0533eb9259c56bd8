using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;
using Game.Scripts.Balance;

namespace Game.Scripts.Rooms.Layouts;

/// <summary>A layout as loaded: where it came from, and its walkable area baked once.</summary>
public sealed class LoadedRoomLayout
{
    internal LoadedRoomLayout(string id, string file, RoomLayout layout, NavGrid walkableArea)
    {
        Id = id;
        File = file;
        Layout = layout;
        WalkableArea = walkableArea;
    }

    /// <summary>The room's id, which is its scene's name.</summary>
    public string Id { get; }
    public string File { get; }
    public RoomLayout Layout { get; }
    public NavGrid WalkableArea { get; }

    public bool HasSpawnPoint(int id)
    {
        foreach (var p in Layout.spawnPoints) if (p.id == id) return true;
        return false;
    }
}

/// <summary>
/// The room layouts under content/rooms: each file is one room whose scene is registered under the file's name
/// and built by <see cref="RoomBuilder"/>. A layout is checked when it is loaded, against the registered names
/// and its own walkable area: whatever the hero must reach from <c>heroStart</c> (spawn points, the battle
/// activator, reward points, portals) must stand on the walkable area and be reachable. A broken layout stops
/// the content load with an error naming the file and the member.
/// </summary>
public static class RoomLayouts
{
    public const string Folder = "rooms";

    sealed class State
    {
        // Replaced whole once a load is done, never filled in place: the load runs on another core.
        public volatile Dictionary<string, LoadedRoomLayout> Rooms = new(StringComparer.Ordinal);
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IReadOnlyDictionary<string, LoadedRoomLayout> Loaded => Local.Value.Rooms;

    public static LoadedRoomLayout? Get(string id) => Local.Value.Rooms.GetValueOrDefault(id);

    static string FolderOf(string contentPath) => Path.Combine(contentPath, Folder);

    /// <summary>
    /// Registers one scene per layout file, by name only: the scenes are there for the balance's scene names to
    /// be checked, and build from what <see cref="Load"/> read. Returns the names.
    /// </summary>
    public static List<string> RegisterScenes(string contentPath)
    {
        var names = new List<string>();
        var folder = FolderOf(contentPath);
        if (!Directory.Exists(folder)) return names;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            SceneManager.Register(id, scene =>
            {
                RoomBuilder.Build(scene, Get(id) ?? throw new InvalidOperationException("The layout of room " + id + " is not loaded"));
            });
            names.Add(id);
        }
        return names;
    }

    /// <summary>Reads and checks every layout under the content folder; the loop keeps them for the room scenes.</summary>
    public static IReadOnlyDictionary<string, LoadedRoomLayout> Load(string contentPath, ContentNames names)
    {
        var state = Local.Value;
        var loading = new Dictionary<string, LoadedRoomLayout>(StringComparer.Ordinal);
        state.Rooms = new(StringComparer.Ordinal); // a broken layout leaves no room of the load before
        var folder = FolderOf(contentPath);
        if (!Directory.Exists(folder)) return loading;
        var reader = new AssetDatabase(names, static () => Configs.ContentJsonContext.Default);
        var files = Directory.EnumerateFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        // Each layout is read and its walkable area baked on a core of its own; the first broken one in name order
        // is the error told, as a load one by one tells it.
        var loaded = new LoadedRoomLayout?[files.Length];
        var errors = new System.Runtime.ExceptionServices.ExceptionDispatchInfo?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            try { loaded[i] = LoadFile(files[i], reader); }
            catch (Exception e) { errors[i] = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        });
        for (int i = 0; i < files.Length; i++)
        {
            errors[i]?.Throw();
            loading[loaded[i]!.Id] = loaded[i]!;
        }
        state.Rooms = loading;
        return loading;
    }

    /// <summary>Gives the loop layouts another loop's <see cref="Load"/> read and checked.</summary>
    public static void Use(IReadOnlyDictionary<string, LoadedRoomLayout> rooms) =>
        Local.Value.Rooms = new Dictionary<string, LoadedRoomLayout>(rooms, StringComparer.Ordinal);

    /// <summary>Reads and checks one layout file.</summary>
    public static LoadedRoomLayout LoadFile(string file, AssetDatabase reader)
    {
        string text;
        try { text = System.IO.File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException(file, "", "cannot be read: " + e.Message, e); }
        var layout = reader.Deserialize<RoomLayout>(text, file);
        return Check(Path.GetFileNameWithoutExtension(file), file, layout);
    }

    /// <summary>Checks a layout read from <paramref name="file"/> and bakes its walkable area.</summary>
    public static LoadedRoomLayout Check(string id, string file, RoomLayout layout)
    {
        if (!(layout.floor.size.X >= 4f && layout.floor.size.Y >= 4f && layout.floor.size.X <= 200f && layout.floor.size.Y <= 200f))
            throw new ContentException(file, "$.floor.size", $"must be between 4 and 200 metres each way, not {layout.floor.size.X} x {layout.floor.size.Y}");
        CheckSizes(file, "walls", layout.walls);
        CheckSizes(file, "props", layout.props);
        if (layout.battleActivator is { } box) CheckSize(file, "$.battleActivator.size", box.size);
        for (int i = 0; i < layout.obstacles.Length; i++) CheckObstacle(file, $"$.obstacles[{i}]", layout.obstacles[i]);
        CheckBakeCost(file, layout);
        var ids = new HashSet<int>();
        for (int i = 0; i < layout.spawnPoints.Length; i++)
            if (!ids.Add(layout.spawnPoints[i].id))
                throw new ContentException(file, $"$.spawnPoints[{i}].id", $"spawn point {layout.spawnPoints[i].id} is defined twice");

        var grid = BakeWalkableArea(layout);
        var path = new NavPath(128);
        var start = layout.heroStart.position;
        if (!IsOnArea(grid, start)) throw new ContentException(file, "$.heroStart", $"{Format(start)} is off the walkable area");
        for (int i = 0; i < layout.spawnPoints.Length; i++)
            CheckReachable(file, $"$.spawnPoints[{i}]", grid, path, start, layout.spawnPoints[i].position);
        if (layout.battleActivator != null)
            CheckReachable(file, "$.battleActivator", grid, path, start, layout.battleActivator.position);
        for (int i = 0; i < layout.rewardPoints.Length; i++)
            CheckReachable(file, $"$.rewardPoints[{i}]", grid, path, start, layout.rewardPoints[i].position);
        for (int i = 0; i < layout.portals.Length; i++)
            CheckReachable(file, $"$.portals[{i}]", grid, path, start, layout.portals[i].position);
        return new LoadedRoomLayout(id, file, layout, grid);
    }

    /// <summary>Most cells a walkable area may have: a 200 m floor in quarter-metre cells is 640,000.</summary>
    public const int MaxCells = 1_000_000;
    /// <summary>How many times over the walls, props, obstacles and pits together may cover the floor.</summary>
    public const int MaxCover = 16;

    // The bake visits every cell under every block: bounded, so no file can make a start take minutes.
    static void CheckBakeCost(string file, RoomLayout layout)
    {
        var floor = layout.floor.size;
        var cell = layout.navigation.cellSize;
        var cells = Math.Ceiling(floor.X / cell) * Math.Ceiling(floor.Y / cell);
        if (cells > MaxCells)
            throw new ContentException(file, "$.navigation.cellSize", string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"a {floor.X} x {floor.Y} m floor in cells of {cell} m has {cells} cells; at most {MaxCells} are allowed"));
        double covered = 0, most = (double)MaxCover * floor.X * floor.Y;
        // What the bake visits: the block's bounds as turned, inside the floor.
        void Add(string member, int i, Vector3 size, float yaw, bool round)
        {
            float x = MathF.Abs(size.X), z = round ? x : MathF.Abs(size.Z);
            var a = yaw * MathF.PI / 180f;
            float cos = MathF.Abs(MathF.Cos(a)), sin = MathF.Abs(MathF.Sin(a));
            if (!round) (x, z) = (cos * x + sin * z, sin * x + cos * z);
            covered += Math.Min(x, floor.X) * (double)Math.Min(z, floor.Y);
            if (covered > most)
                throw new ContentException(file, $"$.{member}[{i}]", $"the walls, props, obstacles and pits up to here cover the floor more than {MaxCover} times over");
        }
        for (int i = 0; i < layout.walls.Length; i++) Add("walls", i, layout.walls[i].size, layout.walls[i].yaw, layout.walls[i].shape == BlockShape.Cylinder);
        for (int i = 0; i < layout.props.Length; i++) Add("props", i, layout.props[i].size, layout.props[i].yaw, layout.props[i].shape == BlockShape.Cylinder);
        for (int i = 0; i < layout.obstacles.Length; i++) Add("obstacles", i, layout.obstacles[i].size, layout.obstacles[i].yaw, false);
        for (int i = 0; i < layout.pits.Length; i++) Add("pits", i, layout.pits[i].size, layout.pits[i].yaw, false);
    }

    static void CheckSizes(string file, string member, BlockLayout[] blocks)
    {
        for (int i = 0; i < blocks.Length; i++) CheckSize(file, $"$.{member}[{i}].size", blocks[i].size);
    }

    static void CheckSize(string file, string member, Vector3 s)
    {
        if (!(s.X > 0f && s.Y > 0f && s.Z > 0f)) throw new ContentException(file, member, $"must be positive each way, not {Format(s)}");
    }

    /// <summary>What an obstacle's parameters may set, and the values that make sense for each.</summary>
    public static readonly (string Name, float Min, float Max)[] ObstacleParameters =
        [("damage", 0f, 10000f), ("interval", 0.1f, 600f), ("radius", 0.1f, 50f)];

    static void CheckObstacle(string file, string member, ObstacleLayout obstacle)
    {
        CheckSize(file, member + ".size", obstacle.size);
        foreach (var (name, value) in obstacle.parameters)
        {
            var known = Array.FindIndex(ObstacleParameters, p => p.Name == name);
            if (known < 0)
                throw new ContentException(file, $"{member}.parameters.{name}", $"'{name}' is not an obstacle parameter (damage, interval or radius)");
            var (_, min, max) = ObstacleParameters[known];
            if (!(value >= min && value <= max))
                throw new ContentException(file, $"{member}.parameters.{name}", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"must be between {min} and {max}, not {value}"));
        }
    }

    internal static void CheckReachable(string file, string member, NavGrid grid, NavPath path, Vector3 start, Vector3 point)
    {
        if (!IsOnArea(grid, point)) throw new ContentException(file, member, $"{Format(point)} is off the walkable area");
        if (!grid.CalculatePath(start, point, NavMesh.AllAreas, path) || path.Status != NavPathStatus.Complete)
            throw new ContentException(file, member, $"{Format(point)} cannot be reached from heroStart");
    }

    internal static bool IsOnArea(NavGrid grid, Vector3 p) =>
        grid.TryGetCell(p, out var x, out var z) && grid.IsWalkable(x, z) && MathF.Abs(p.Y - grid.Height) <= grid.HeightTolerance;

    static string Format(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X}, {p.Y}, {p.Z})");

    /// <summary>The floor minus the walls, the blocking props and obstacles, and the pits, grown by the agents' radius.</summary>
    public static NavGrid BakeWalkableArea(RoomLayout layout)
    {
        var nav = layout.navigation;
        var grid = NavGridLayout.Centred(Vector3.Zero, layout.floor.size.X, layout.floor.size.Y, nav.cellSize);
        grid.AgentRadius = nav.agentRadius;
        foreach (var wall in layout.walls) AddBlock(grid, wall);
        foreach (var prop in layout.props)
            if (prop.blocking) AddBlock(grid, prop);
        foreach (var obstacle in layout.obstacles)
            if (obstacle.blocking) grid.Obstacle(obstacle.position, obstacle.size, obstacle.yaw);
        foreach (var pit in layout.pits) grid.Gap(pit.position, pit.size, pit.yaw);
        foreach (var portal in layout.portals)
        {
            // The frame's pillars stand; the way through between them stays open.
            var turn = MathX.AngleAxis(portal.facing, Vector3.UnitY);
            foreach (var side in PortalPillars)
                grid.Obstacle(portal.position + Vector3.Transform(side, turn), new Vector3(0.55f, 3.2f, 0.6f), portal.facing);
        }
        return grid.Bake();
    }

    /// <summary>Where a portal frame's pillars stand, from the portal's point, in its own axes.</summary>
    public static readonly Vector3[] PortalPillars = [new(-1.35f, 0f, 0f), new(1.35f, 0f, 0f)];

    static void AddBlock(NavGridLayout grid, BlockLayout block)
    {
        if (block.shape == BlockShape.Cylinder) grid.Obstacle(block.position, block.size.X * 0.5f);
        else grid.Obstacle(block.position, block.size, block.yaw);
    }

    /// <summary>
    /// Checks the rooms of the balance that are played in a layout: every spawn point their waves and boss name
    /// exists, every room has a portal to leave by, a room with a battle has a battle activator to start it and a
    /// reward point for its rewards, and a trader's room has stands for the offers.
    /// </summary>
    public static void CheckRooms(IEnumerable<RoomBalance> rooms)
    {
        foreach (var room in rooms)
        {
            var loaded = Get(room.sceneName);
            if (loaded == null) continue;
            for (int w = 0; w < room.enemyWaves.Length; w++)
            {
                var wave = room.enemyWaves[w];
                for (int e = 0; e < wave.enemies.Length; e++)
                    CheckSpawnPoint(loaded, room, wave.enemies[e].spawnPointId, $"enemyWaves[{w}].enemies[{e}].spawnPointId");
                for (int o = 0; o < wave.obstacles.Length; o++)
                    CheckSpawnPoint(loaded, room, wave.obstacles[o].spawnPointId, $"enemyWaves[{w}].obstacles[{o}].spawnPointId");
            }
            if (room is BossRoomBalance boss) CheckSpawnPoint(loaded, room, boss.bossSpawnData.spawnPointId, "bossSpawnData.spawnPointId");
            var layout = loaded.Layout;
            // Every room of a run is left through a portal; without one the run is stuck there.
            if (layout.portals.Length == 0)
                throw new ContentException(loaded.File, "$.portals", $"room {room.Id} is played in a run, but its layout has no portal to leave it by");
            if (room.enemyWaves.Length > 0 || room is BossRoomBalance)
            {
                if (layout.battleActivator == null)
                    throw new ContentException(loaded.File, "$.battleActivator", $"room {room.Id} has a battle, but its layout no battle activator");
                if (layout.rewardPoints.Length == 0)
                    throw new ContentException(loaded.File, "$.rewardPoints", $"room {room.Id} has a battle, but its layout no reward point for what winning it gives");
            }
            if (room is TraderRoomBalance && layout.traderStands.Length == 0)
                throw new ContentException(loaded.File, "$.traderStands", $"room {room.Id} is a trader's, but its layout has no stand for the offers");
        }
    }

    static void CheckSpawnPoint(LoadedRoomLayout loaded, RoomBalance room, int id, string member)
    {
        if (!loaded.HasSpawnPoint(id))
            throw new ContentException(loaded.File, "$.spawnPoints", $"no spawn point {id}, which room {room.Id} names at {member}");
    }
}
