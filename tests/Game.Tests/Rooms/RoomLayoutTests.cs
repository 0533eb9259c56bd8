/*
 * Loads room layouts from shipped content and from edited JSON, then checks either the scene built
 * from them or the ContentException that refuses them. Scene tests go through RunKit and
 * SceneManager and read the result from Core, RenderWorld and NavMesh. Most refusal tests start
 * from the text in Valid: a row swaps one piece of it, or WithMany fills one list, and Load passes
 * the result through a temporary file. Rules that join a layout with the stage data need a whole
 * content folder, so those tests change a throwaway copy with Edit and load it through
 * GameContent.Load.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Configs;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Layouts;
using Game.Scripts.Rooms.Portals;

namespace Game.Tests.Rooms;

/// <summary>The shipped room layouts, the builder that makes their scenes, and the checks that refuse broken layouts.</summary>
public sealed class RoomLayoutTests
{
    static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// A room id added here gets the full scene check below, which expects at least one wall, a
    /// floor of two or more colours and a complete path to its portals.
    /// </summary>
    public static TheoryData<string> ShippedRooms => new() { "Room_1_1", "Room_1_2", "Room_1_3", "Room_1_Trader", "Room_1_Boss" };

    [Theory]
    [MemberData(nameof(ShippedRooms))]
    public void Each_shipped_room_builds_its_floor_walls_points_portals_lights_and_walkable_area(string id)
    {
        using var kit = new RunKit();
        var loaded = RoomLayouts.Get(id)!;
        var layout = loaded.Layout;
        Assert.False(ContentStandIns.IsStandInScene(id));
        SceneManager.LoadSceneNow(id);
        kit.Host.Step();

        // The floor is one mesh whose colours draw its pattern.
        var floor = SceneObject.Find("Floor")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveKind.Custom, floor.Kind);
        Assert.True(floor.Mesh!.Colors!.Distinct().Count() >= 2);
        // Walls stand with colliders, each under its name.
        var env = SceneObject.Find("Environment")!;
        for (int i = 0; i < layout.walls.Length; i++)
        {
            // A wall without a name is called after its index in the layout's list, so the third
            // one becomes "Wall 2".
            var name = layout.walls[i].name.Length > 0 ? layout.walls[i].name : "Wall " + i;
            Assert.Contains(env.Transform.Children, c => c.Owner.Name == name && c.Owner.GetComponent<BoxCollider>() != null);
        }

        var room = Core.Current.Room!;
        Assert.NotNull(room);
        Assert.Equal(layout.portals.Length, room.Portals.Count);
        // Portals are closed: their frames stand, their gates are hidden until a phase opens them.
        Assert.All(room.Portals, p => Assert.False(p.Owner.ActiveSelf));
        Assert.Equal(layout.portals.Length, env.Transform.Children.Count(c => c.Owner.Name.StartsWith("Portal ")));

        // The hero stands at heroStart; the camera is behind and above it, aiming a little ahead, and shows it in
        // the lower middle of the screen from the first frame.
        Assert.Equal(layout.heroStart.position, room.Player!.Transform.Position);
        var camera = Core.RoomCamera!;
        Assert.True(camera.MainCamera.Owner.ActiveInHierarchy);
        Assert.Same(camera.MainCamera, Camera.Main);
        var eye = camera.MainCamera.Transform.Position;
        // The camera looks north, so behind the hero means a smaller Z.
        Assert.True(eye.Z < layout.heroStart.position.Z && eye.Y > 8f);
        var onScreen = camera.MainCamera.WorldToViewportPoint(room.Player.Transform.Position);
        Assert.InRange(onScreen.X, 0.45f, 0.55f);
        // Viewport y grows downward, so 0.55 to 0.95 is the lower part of the screen.
        Assert.InRange(onScreen.Y, 0.55f, 0.95f);

        // Lights as the layout says: the sun and its point lights.
        Assert.Single(RenderWorld.Current.Lights, l => l.Kind == LightKind.Directional);
        Assert.True(RenderWorld.Current.Lights.Count(l => l.Kind == LightKind.Point) >= layout.lights.points.Length);
        Assert.Equal(layout.lights.ambientSky, RenderWorld.Current.AmbientSky);

        // The walkable area is the baked one, added for the scene; the hero can walk from its start to every portal.
        Assert.Same(loaded.WalkableArea, Assert.Single(NavMesh.Grids));
        var path = new NavPath();
        foreach (var p in room.Portals)
        {
            // The target is the position of the portal's parent. The status is checked as well as
            // the return value, so a path that stops short of the portal does not count.
            Assert.True(NavMesh.CalculatePath(layout.heroStart.position, p.Transform.Parent!.Position, NavMesh.AllAreas, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
        }
        // A wall's own cells are not walkable.
        Assert.False(NavMesh.SamplePosition(layout.walls[0].position, 0.05f, NavMesh.AllAreas, out _));
    }

    [Fact]
    public void Spawn_points_are_placed_by_id_and_the_battle_activator_stands_where_the_layout_puts_it()
    {
        using var kit = new RunKit();
        SceneManager.LoadSceneNow("Room_1_1");
        var layout = RoomLayouts.Get("Room_1_1")!.Layout;
        // Inactive objects are included so that the phase is found whether or not it is running
        // yet.
        var battle = SceneObject.FindFirst<Game.Scripts.Rooms.Phases.BattlePhaseState>(includeInactive: true)!;
        // Transforms are looked up by the layout's id and not by the position in its list, because
        // waves name spawn points by id.
        foreach (var p in layout.spawnPoints) Assert.Equal(p.position, battle.spawnPoints[p.id]!.Position);
        var activator = battle.battleActivator!;
        Assert.Equal(layout.battleActivator!.position, activator.Transform.Position);
        var volume = activator.triggerEnterListener!.GetComponent<BoxCollider>()!;
        // The volume has to be a trigger: it reports the hero walking in and must not block him.
        Assert.True(volume.IsTrigger);
        Assert.Equal(layout.battleActivator.size, volume.Size);
    }

    [Fact]
    public void A_room_loaded_twice_reuses_its_walkable_area_and_leaves_one_room_registered()
    {
        using var kit = new RunKit();
        SceneManager.LoadSceneNow("Room_1_2");
        var first = Core.Current.Room;
        var grid = Assert.Single(NavMesh.Grids);
        // Loading the same room again must give a new RoomController but the very same grid
        // object. Loading another room must replace that grid and not add a second one, which the
        // Assert.Single calls check.
        SceneManager.LoadSceneNow("Room_1_2");
        Assert.NotSame(first, Core.Current.Room);
        Assert.Same(grid, Assert.Single(NavMesh.Grids));
        SceneManager.LoadSceneNow("Room_1_1");
        // This message would mean that an earlier room was still registered when the next one
        // started.
        Assert.DoesNotContain(kit.Host.Log, l => l.message.Contains("already has active RoomController"));
        Assert.NotSame(grid, Assert.Single(NavMesh.Grids));
    }

    [Theory]
    [InlineData(FloorPattern.Checker, 2)]
    [InlineData(FloorPattern.Stripes, 2)]
    [InlineData(FloorPattern.Rings, 2)]
    [InlineData(FloorPattern.Plain, 1)]
    public void Floor_patterns_colour_the_floor(FloorPattern pattern, int colours)
    {
        var floor = new FloorLayout { size = new Vector2(12f, 10f), pattern = pattern, color = Color.FromHex("808080"), patternColor = Color.FromHex("404040"), tileSize = 2f };
        var mesh = FloorMesh.Build(floor);
        // Counts the distinct vertex colours. Plain yields one although a pattern colour is set,
        // so that colour must be left out of the mesh.
        Assert.Equal(colours, mesh.Colors!.Distinct().Count());
        var bounds = mesh.Bounds;
        Assert.Equal(12f, bounds.Size.X, 3);
        // The Y of the floor's two-dimensional size is its extent along Z.
        Assert.Equal(10f, bounds.Size.Z, 3);
    }

    // A small valid room: 12 x 12, the hero in the south, one portal in the north, a reward point and a spawn point.
    const string Valid = """
    {
      "floor": { "size": { "x": 12, "y": 12 }, "pattern": "Checker" },
      "walls": [ { "position": { "x": 0, "y": 0, "z": 5.5 }, "size": { "x": 12, "y": 2, "z": 1 } } ],
      "props": [ { "position": { "x": 3, "y": 0, "z": 0 }, "size": { "x": 1, "y": 1, "z": 1 } } ],
      "pits": [],
      "obstacles": [ { "template": "Obstacle_Spikes", "position": { "x": -3, "y": 0, "z": 0 } } ],
      "spawnPoints": [ { "id": 0, "position": { "x": 0, "y": 0, "z": 2 } } ],
      "battleActivator": { "position": { "x": 0, "y": 0, "z": -1 }, "size": { "x": 10, "y": 3, "z": 2 } },
      "rewardPoints": [ { "position": { "x": 0, "y": 0, "z": 0 } } ],
      "portals": [ { "position": { "x": 0, "y": 0, "z": 4.4 } } ],
      "heroStart": { "position": { "x": 0, "y": 0, "z": -4 } }
    }
    """;

    /// <summary>
    /// Goes through a real file so that errors carry a file name. The file is deleted even when
    /// loading throws, which is the expected outcome in most callers.
    /// </summary>
    static LoadedRoomLayout Load(string json)
    {
        // The refusal test looks for this prefix in the exception's File, so the two must change
        // together. The random part keeps tests running side by side from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), "roomfall-layout-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(file, json);
        try { return RoomLayouts.LoadFile(file, new AssetDatabase(ContentNames.Registered())); }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_small_valid_room_loads()
    {
        using var kit = new RunKit();
        var loaded = Load(Valid);
        Assert.Single(loaded.Layout.spawnPoints);
        // Asks by id: the single point has id 0, so id 1 is unknown.
        Assert.True(loaded.HasSpawnPoint(0));
        Assert.False(loaded.HasSpawnPoint(1));
    }

    /// <summary>
    /// Columns are the text to find in Valid, its replacement, the member to be named and a part of
    /// the reason, where an empty reason accepts any. The reach rows cut the room in two: a pit 12
    /// m wide at z = -2.5 parts the hero at z = -4 from the spawn point at z = 2, and a prop 12 m
    /// wide at z = 3.2 parts him from the portal at z = 4.4.
    /// </summary>
    [Theory]
    // names the registry does not know
    [InlineData("\"template\": \"Obstacle_Spikes\"", "\"template\": \"Obstacle_Nope\"", "$.obstacles[0].template", "no template named 'Obstacle_Nope'")]
    [InlineData("\"size\": { \"x\": 1, \"y\": 1, \"z\": 1 } }", "\"size\": { \"x\": 1, \"y\": 1, \"z\": 1 }, \"template\": \"Crate_Nope\" }", "$.props[0].template", "no template named 'Crate_Nope'")]
    [InlineData("\"floor\": { \"size\": { \"x\": 12, \"y\": 12 }, \"pattern\": \"Checker\" }", "\"floor\": { \"size\": { \"x\": 12, \"y\": 12 }, \"pattern\": \"Zigzag\" }", "$.floor.pattern", "")]
    // points off the walkable area or out of reach of heroStart
    [InlineData("\"id\": 0, \"position\": { \"x\": 0, \"y\": 0, \"z\": 2 }", "\"id\": 0, \"position\": { \"x\": 3, \"y\": 0, \"z\": 0 }", "$.spawnPoints[0]", "off the walkable area")]
    [InlineData("\"heroStart\": { \"position\": { \"x\": 0, \"y\": 0, \"z\": -4 } }", "\"heroStart\": { \"position\": { \"x\": 0, \"y\": 0, \"z\": 5.5 } }", "$.heroStart", "off the walkable area")]
    [InlineData("\"pits\": []", "\"pits\": [ { \"position\": { \"x\": 0, \"y\": 0, \"z\": -2.5 }, \"size\": { \"x\": 12, \"y\": 0, \"z\": 1 } } ]", "$.spawnPoints[0]", "cannot be reached from heroStart")]
    [InlineData("\"props\": [ { \"position\": { \"x\": 3, \"y\": 0, \"z\": 0 }, \"size\": { \"x\": 1, \"y\": 1, \"z\": 1 } } ]",
        "\"props\": [ { \"position\": { \"x\": 0, \"y\": 0, \"z\": 3.2 }, \"size\": { \"x\": 12, \"y\": 1, \"z\": 0.5 } } ]", "$.portals[0]", "cannot be reached from heroStart")]
    [InlineData("\"rewardPoints\": [ { \"position\": { \"x\": 0, \"y\": 0, \"z\": 0 } } ]", "\"rewardPoints\": [ { \"position\": { \"x\": 0, \"y\": 0, \"z\": 9 } } ]", "$.rewardPoints[0]", "off the walkable area")]
    [InlineData("\"battleActivator\": { \"position\": { \"x\": 0, \"y\": 0, \"z\": -1 }", "\"battleActivator\": { \"position\": { \"x\": -3, \"y\": 0, \"z\": 40 }", "$.battleActivator", "off the walkable area")]
    // the layout's own rules
    [InlineData("\"spawnPoints\": [ { \"id\": 0, \"position\": { \"x\": 0, \"y\": 0, \"z\": 2 } } ]",
        "\"spawnPoints\": [ { \"id\": 0, \"position\": { \"x\": 0, \"y\": 0, \"z\": 2 } }, { \"id\": 0, \"position\": { \"x\": 1, \"y\": 0, \"z\": 2 } } ]", "$.spawnPoints[1].id", "defined twice")]
    [InlineData(",\n  \"heroStart\": { \"position\": { \"x\": 0, \"y\": 0, \"z\": -4 } }", "", "$.heroStart", "is required but missing")]
    [InlineData("\"size\": { \"x\": 12, \"y\": 12 }", "\"size\": { \"x\": 2, \"y\": 12 }", "$.floor.size", "between 4 and 200 metres")]
    [InlineData("\"size\": { \"x\": 12, \"y\": 2, \"z\": 1 }", "\"size\": { \"x\": 12, \"y\": 0, \"z\": 1 }", "$.walls[0].size", "must be positive")]
    [InlineData("\"pattern\": \"Checker\" }", "\"pattern\": \"Checker\", \"color\": \"not a colour\" }", "$.floor.color", "hex")]
    [InlineData("\"heroStart\"", "\"heroStrat\": {}, \"heroStart\"", "heroStrat", "")]
    [InlineData("\"size\": { \"x\": 10, \"y\": 3, \"z\": 2 }", "\"size\": { \"x\": -10, \"y\": 3, \"z\": 2 }", "$.battleActivator.size", "must be positive each way")]
    // obstacles: a template to place, and only the parameters their behaviours read, in range
    [InlineData("\"template\": \"Obstacle_Spikes\"", "\"template\": \"\"", "$.obstacles[0].template", "must not be empty")]
    [InlineData("\"template\": \"Obstacle_Spikes\"", "\"template\": \"Obstacle_Spikes\", \"parameters\": { \"speed\": 3 }", "$.obstacles[0].parameters.speed", "'speed' is not an obstacle parameter")]
    [InlineData("\"template\": \"Obstacle_Spikes\"", "\"template\": \"Obstacle_Spikes\", \"parameters\": { \"damage\": -5 }", "$.obstacles[0].parameters.damage", "must be between 0 and 10000, not -5")]
    [InlineData("\"template\": \"Obstacle_Spikes\"", "\"template\": \"Obstacle_Spikes\", \"parameters\": { \"interval\": 0 }", "$.obstacles[0].parameters.interval", "must be between 0.1 and 600, not 0")]
    [InlineData("\"template\": \"Obstacle_Spikes\"", "\"template\": \"Obstacle_Spikes\", \"size\": { \"x\": 2, \"y\": 0.1, \"z\": -2 }", "$.obstacles[0].size", "must be positive each way")]
    public void A_broken_layout_is_a_content_error_naming_the_file_and_the_member(string find, string replace, string member, string reason)
    {
        using var kit = new RunKit();
        // A raw string takes the line endings of its source, and one row searches across a line
        // break, so they are brought to one form first.
        var json = Valid.Replace("\r\n", "\n");
        // Replace does nothing when the text is absent. Without this check an outdated row would
        // load the valid room and fail with a misleading "no exception" message.
        Assert.Contains(find, json);
        var e = Assert.Throws<ContentException>(() => Load(json.Replace(find, replace)));
        Assert.Contains("roomfall-layout-", e.File);
        // Member and reason are searched together because an unknown key such as heroStrat may be
        // named in either of them.
        Assert.Contains(member, e.Member + " " + e.Reason);
        Assert.Contains(reason, e.Reason);
    }

    /// <summary>
    /// The path may be dotted, as in lights.points. The elements are identical copies, so the spawn
    /// points would also break the rule against repeated ids; the exact reason asserted below shows
    /// that the count is checked first.
    /// </summary>
    [Theory]
    [InlineData("walls", RoomLayout.MaxBlocks, "{ \"position\": { \"x\": 0, \"y\": 0, \"z\": 5.5 }, \"size\": { \"x\": 1, \"y\": 1, \"z\": 1 } }")]
    [InlineData("props", RoomLayout.MaxBlocks, "{ \"position\": { \"x\": 3, \"y\": 0, \"z\": 0 }, \"size\": { \"x\": 1, \"y\": 1, \"z\": 1 } }")]
    [InlineData("pits", RoomLayout.MaxPits, "{ \"position\": { \"x\": 5, \"y\": 0, \"z\": 0 }, \"size\": { \"x\": 1, \"y\": 0, \"z\": 1 } }")]
    [InlineData("spawnPoints", RoomLayout.MaxPoints, "{ \"id\": 0, \"position\": { \"x\": 0, \"y\": 0, \"z\": 2 } }")]
    [InlineData("rewardPoints", RoomLayout.MaxPoints, "{ \"position\": { \"x\": 0, \"y\": 0, \"z\": 0 } }")]
    [InlineData("portals", RoomLayout.MaxPortals, "{ \"position\": { \"x\": 0, \"y\": 0, \"z\": 4.4 } }")]
    [InlineData("traderStands", RoomLayout.MaxPoints, "{ \"position\": { \"x\": 0, \"y\": 0, \"z\": 0 } }")]
    [InlineData("obstacles", RoomLayout.MaxObstacles, "{ \"template\": \"Obstacle_Spikes\", \"position\": { \"x\": -3, \"y\": 0, \"z\": 0 } }")]
    [InlineData("lights.points", RoomLayout.MaxLights, "{ \"position\": { \"x\": 0, \"y\": 3, \"z\": 0 } }")]
    public void A_layout_past_a_size_limit_is_refused_before_anything_is_built(string member, int limit, string element)
    {
        using var kit = new RunKit();
        // One more than the limit is the smallest count that must be refused.
        var e = Assert.Throws<ContentException>(() => Load(WithMany(member, limit + 1, element)));
        Assert.Equal("$." + member, e.Member);
        Assert.Equal($"holds {limit + 1} elements; at most {limit} are allowed", e.Reason);
        // A hundred times the limit is told as quickly: nothing is baked or built first.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Throws<ContentException>(() => Load(WithMany(member, limit * 100, element)));
        Assert.True(watch.ElapsedMilliseconds < 5000, $"{watch.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// The number is the zero-based index of the first wall refused. On the 12 x 12 m floor a
    /// full-size wall covers it once, so index 16 is the seventeenth cover. A 12 x 0.1 m wall
    /// turned by 45 degrees has bounds of about 8.56 m each way, roughly 0.51 of the floor, so 31
    /// of them come to about 15.8 covers and the thirty-second, at index 31, passes 16.
    /// </summary>
    [Theory]
    [InlineData(0f, 16)]  // floor-sized walls: the seventeenth is one floor too many
    [InlineData(45f, 31)] // thin walls turned across the floor cost the bake their bounds, not their area
    public void Blocks_that_would_make_the_walkable_area_bake_for_minutes_are_refused(float yaw, int refused)
    {
        using var kit = new RunKit();
        var wall = yaw == 0f
            ? "{ \"position\": { \"x\": 0, \"y\": 0, \"z\": 0 }, \"size\": { \"x\": 12, \"y\": 1, \"z\": 12 } }"
            : "{ \"position\": { \"x\": 0, \"y\": 0, \"z\": 0 }, \"size\": { \"x\": 12, \"y\": 1, \"z\": 0.1 }, \"yaw\": 45 }";
        var e = Assert.Throws<ContentException>(() => Load(WithMany("walls", RoomLayout.MaxBlocks, wall)));
        Assert.Equal($"$.walls[{refused}]", e.Member);
        Assert.Equal($"the walls, props, obstacles and pits up to here cover the floor more than {RoomLayouts.MaxCover} times over", e.Reason);

        // The cell limit depends on floor and cell size together: 200 / 0.1 is 2000 cells a side,
        // and 2000 x 2000 = 4,000,000.
        var fine = Valid.Replace("\"size\": { \"x\": 12, \"y\": 12 }", "\"size\": { \"x\": 200, \"y\": 200 }");
        e = Assert.Throws<ContentException>(() => Load(fine.Replace("\"pits\": []", "\"pits\": [], \"navigation\": { \"cellSize\": 0.1 }")));
        Assert.Equal("$.navigation.cellSize", e.Member);
        Assert.Equal($"a 200 x 200 m floor in cells of 0.1 m has 4000000 cells; at most {RoomLayouts.MaxCells} are allowed", e.Reason);
    }

    [Fact]
    public void A_layout_at_the_limits_still_loads_in_moments()
    {
        using var kit = new RunKit();
        // The largest floor, as many walls as allowed: the bake visits the cells under each wall, not all of them.
        var json = WithMany("walls", RoomLayout.MaxBlocks, "{ \"position\": { \"x\": 0, \"y\": 0, \"z\": 5.5 }, \"size\": { \"x\": 1, \"y\": 1, \"z\": 1 } }")
            .Replace("\"size\":{\"x\":12,\"y\":12}", "\"size\":{\"x\":200,\"y\":200}");
        // WithMany writes compact JSON, so the replacement above searches for text without spaces.
        // This check catches the case where it matched nothing and the floor stayed at 12 m.
        Assert.Contains("\"x\":200", json);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(RoomLayout.MaxBlocks, Load(json).Layout.walls.Length);
        // The bound is generous on purpose: it should catch a bake whose cost explodes, not a slow
        // machine.
        Assert.True(watch.ElapsedMilliseconds < 5000, $"{watch.ElapsedMilliseconds} ms");
    }

    // The small valid room with the list at member (a dotted path) holding count copies of element.
    static string WithMany(string member, int count, string element)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(Valid)!.AsObject();
        var parts = member.Split('.');
        var owner = node;
        // Walks down to the object that holds the list, creating what is absent. For
        // "lights.points" the valid room has no lights, so an empty object is added first.
        foreach (var part in parts[..^1])
        {
            if (owner[part] is not System.Text.Json.Nodes.JsonObject inner) owner[part] = inner = new System.Text.Json.Nodes.JsonObject();
            owner = inner;
        }
        var list = new System.Text.Json.Nodes.JsonArray();
        var one = System.Text.Json.Nodes.JsonNode.Parse(element)!;
        // A JSON node can have only one parent, so adding the same node twice would throw; a fresh
        // clone is added each time.
        for (int i = 0; i < count; i++) list.Add(one.DeepClone());
        // Replaces a list that is already there, so the result holds exactly count elements.
        owner[parts[^1]] = list;
        return node.ToJsonString();
    }

    /// <summary>
    /// The copy gets a folder name of its own in the temp directory, which leaves the shipped
    /// content untouched. The caller must delete it, as the tests below do in their finally blocks.
    /// </summary>
    static string CopyOfShippedContent() =>
        Balance.ContentCopy.Make(Path.Combine(Path.GetTempPath(), "roomfall-rooms-" + Guid.NewGuid().ToString("N")[..10]), "*");

    static void Edit(string path, Func<string, string> edit)
    {
        var text = File.ReadAllText(path);
        var edited = edit(text);
        // An edit that changes nothing fails here, and not later as a missing exception that would
        // look like a fault in the loader.
        Assert.NotEqual(text, edited);
        File.WriteAllText(path, edited);
    }

    [Fact]
    public void A_wave_naming_a_spawn_point_its_layout_lacks_is_a_content_error_naming_the_layout()
    {
        var folder = CopyOfShippedContent();
        try
        {
            using var host = new HeadlessHost();
            // The second enemy of Room_1_1's first wave.
            Edit(Path.Combine(folder, "balance/stages/Stage_1.json"), t =>
            {
                // The search for the spawn point starts at the room's name, because the same id
                // can occur in rooms listed earlier in the stage.
                var room = t.IndexOf("\"name\": \"Room_1_1\"", StringComparison.Ordinal);
                var second = t.IndexOf("\"spawnPointId\": 1,", room, StringComparison.Ordinal);
                // Cuts and rejoins the text around that one match; a plain Replace would change
                // the other enemies that use point 1 too.
                return t[..second] + "\"spawnPointId\": 9," + t[(second + "\"spawnPointId\": 1,".Length)..];
            });
            var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
            // The stage file was edited, yet the error names the layout as the place lacking the
            // point. The reason leads back to the wave, with zero-based indexes: the first wave's
            // second enemy is enemyWaves[0].enemies[1].
            Assert.EndsWith("Room_1_1.json", e.File);
            Assert.Equal("$.spawnPoints", e.Member);
            Assert.Equal("no spawn point 9, which room Room_1_1 names at enemyWaves[0].enemies[1].spawnPointId", e.Reason);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Columns are the room, the layout member taken away and the full reason. What a room needs
    /// depends on its role: a portal when it is played in a run, a reward point and an activator
    /// when it has a battle, and a stand when it is a trader's.
    /// </summary>
    [Theory]
    [InlineData("Room_1_3", "portals", "room Room_1_3 is played in a run, but its layout has no portal to leave it by")]
    [InlineData("Room_1_Boss", "portals", "room Room_1_Boss is played in a run, but its layout has no portal to leave it by")]
    [InlineData("Room_1_Trader", "portals", "room Room_1_Trader is played in a run, but its layout has no portal to leave it by")]
    [InlineData("Room_1_3", "rewardPoints", "room Room_1_3 has a battle, but its layout no reward point for what winning it gives")]
    [InlineData("Room_1_Boss", "rewardPoints", "room Room_1_Boss has a battle, but its layout no reward point for what winning it gives")]
    [InlineData("Room_1_Trader", "traderStands", "room Room_1_Trader is a trader's, but its layout has no stand for the offers")]
    [InlineData("Room_1_3", "battleActivator", "room Room_1_3 has a battle, but its layout no battle activator")]
    public void A_room_that_could_not_be_played_through_is_a_content_error_naming_its_layout(string room, string emptied, string reason)
    {
        var folder = CopyOfShippedContent();
        try
        {
            using var host = new HeadlessHost();
            Edit(Path.Combine(folder, "rooms", room + ".json"), t =>
            {
                var node = System.Text.Json.Nodes.JsonNode.Parse(t)!.AsObject();
                // A list is emptied, a single member left out.
                if (node[emptied] is System.Text.Json.Nodes.JsonArray) node[emptied] = new System.Text.Json.Nodes.JsonArray();
                else node.Remove(emptied);
                return node.ToJsonString();
            });
            // The layout alone would not show the problem, since the room's role comes from the
            // stage data, so the whole folder is loaded.
            var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
            Assert.EndsWith(room + ".json", e.File);
            Assert.Equal("$." + emptied, e.Member);
            Assert.Equal(reason, e.Reason);
        }
        finally { Directory.Delete(folder, true); }
    }
}
