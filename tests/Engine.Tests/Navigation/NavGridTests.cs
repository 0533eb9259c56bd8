/*
 * Checks grid baking and the NavMesh queries built on it: nearest point, raycast, path, area masks
 * and costs, and which grids are registered. The small layouts at the top are shared with the
 * agent tests. Cell (x, z) covers x to x + 1 and z to z + 1, so its centre lies at the half metres
 * and expected distances can be worked out by hand. Tests open a headless host, add a grid to the
 * static NavMesh, either directly or through a surface component, and then query by world
 * position.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;

namespace Engine.Tests.Navigation;

/// <summary>Hand-made 10 × 10 grids of 1 m cells with the corner at the origin.</summary>
internal static class Grids
{
    /// <summary>A wall over cells x 0–6 of row z 4: the way from south to north goes round its end at x = 7.</summary>
    public static NavGrid Wall(float agentRadius = 0f) =>
        new NavGridLayout(Vector3.Zero, 10, 10, 1f) { AgentRadius = agentRadius }
            .Obstacle(new Vector3(3.5f, 0f, 4.5f), new Vector3(7f, 1f, 1f))
            .Bake();

    /// <summary>A gap over the whole column x 5: west and east are two islands.</summary>
    public static NavGrid Gap() =>
        new NavGridLayout(Vector3.Zero, 10, 10, 1f).Gap(new Vector3(5.5f, 0f, 5f), new Vector3(1f, 1f, 10f)).Bake();

    /// <summary>
    /// Height comes last here, unlike in Vector3: P(2.5, 1, 0.3) is the point x 2.5, y 0.3, z 1.
    /// </summary>
    public static Vector3 P(float x, float z, float y = 0f) => new(x, y, z);
}

public class NavGridTests
{
    /// <summary>
    /// Registers the grid and hands it back, so a test can bake, add and keep it in one expression.
    /// </summary>
    static NavGrid Host(HeadlessHost host, NavGrid grid)
    {
        NavMesh.AddGrid(grid);
        return grid;
    }

    [Fact]
    public void Baking_marks_obstacles_gaps_areas_turned_boxes_and_keeps_the_agent_radius_clear()
    {
        var wall = Grids.Wall();
        Assert.True(wall.IsObstacle(0, 4) && wall.IsObstacle(6, 4));
        Assert.True(wall.IsWalkable(7, 4) && wall.IsWalkable(3, 3) && wall.IsWalkable(3, 5));
        Assert.Equal(0, wall.GetArea(7, 4));
        // A blocked cell has area −1, which sets it apart from area 0, the ordinary floor.
        Assert.Equal(-1, wall.GetArea(3, 4));
        Assert.True(Grids.Gap().IsGap(5, 0) && Grids.Gap().IsGap(5, 9) && !Grids.Gap().IsObstacle(5, 3));

        // The wall's south face is at z = 4 and the centre of cell (3, 3) at z = 3.5, so 0.5 m is
        // less than the radius of 0.6 and the cell is lost; (3, 2) is 1.5 m away and stays.
        var eroded = Grids.Wall(agentRadius: 0.6f);
        Assert.False(eroded.IsWalkable(3, 3)); // 0.5 m from the wall
        Assert.True(eroded.IsWalkable(3, 2));
        Assert.False(eroded.IsWalkable(0, 1)); // 0.5 m from the outer edge
        Assert.True(eroded.IsWalkable(1, 1));
        Assert.False(eroded.IsWalkable(7, 4)); // the wall's end grows too

        // Turned by 90 degrees, the 6 × 1.2 box covers x 4.4 to 5.6 and z 2 to 8, which takes
        // columns 4 and 5 over rows 2 to 7. Area 4 is laid after area 3 and wins where they
        // overlap.
        var shapes = new NavGridLayout(Vector3.Zero, 10, 10, 1f)
            .Area(3, new Vector3(5f, 0f, 5f), new Vector3(10f, 1f, 10f))
            .Obstacle(new Vector3(5f, 0f, 5f), new Vector3(6f, 1f, 1.2f), yawDegrees: 90f) // a north–south bar
            .Obstacle(new Vector3(1.5f, 0f, 8.5f), 0.6f)
            .Area(4, new Vector3(8.5f, 0f, 8.5f), 0.5f)
            .Bake();
        Assert.True(shapes.IsObstacle(4, 5) && shapes.IsObstacle(5, 7) && shapes.IsObstacle(5, 2));
        Assert.True(shapes.IsWalkable(2, 5) && shapes.IsWalkable(5, 1));
        // The round obstacle reaches x = 0.9 and so touches cell (0, 8), but a slight overlap does
        // not block a cell.
        Assert.True(shapes.IsObstacle(1, 8) && shapes.IsWalkable(0, 8));
        Assert.Equal(3, shapes.GetArea(2, 5));
        Assert.Equal(4, shapes.GetArea(8, 8));
        // Masks hold one bit per area: bit 0 alone shuts out area 3, and bit 3 lets it in.
        Assert.False(shapes.IsWalkable(2, 5, 1 << 0));
        Assert.True(shapes.IsWalkable(2, 5, 1 << 3));
    }

    // point, max distance, expected found, expected distance
    [Theory]
    [InlineData(2.5f, 0f, 2.5f, 1f, true, 0f)]
    [InlineData(2.5f, 0.5f, 2.5f, 1f, true, 0.5f)]   // above the floor
    [InlineData(2.5f, 3f, 2.5f, 1f, false, 0f)]      // too high
    [InlineData(2.5f, 0f, 4.5f, 1f, true, 0.5f)]     // inside the wall: to its edge
    [InlineData(2.5f, 0f, 4.5f, 0.4f, false, 0f)]
    [InlineData(-3f, 0f, 2f, 5f, true, 3f)]          // off the grid
    [InlineData(-3f, 0f, 2f, 2f, false, 0f)]
    public void Sample_position_finds_the_nearest_walkable_point(float x, float y, float z, float max, bool found, float distance)
    {
        using var host = new HeadlessHost();
        var grid = Host(host, Grids.Wall());
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), max, NavMesh.AllAreas, out var hit));
        // After a miss there is no point to check.
        if (!found) return;
        Assert.Equal(distance, hit.Distance, 2);
        Assert.True(hit.Hit);
        // Mask 1 is the bit of area 0, the only area on this grid.
        Assert.Equal(1, hit.Mask);
        Assert.Equal(0f, hit.Position.Y);
        // The nearest point often lies on the border with a blocked cell, so it has to be placed
        // where a lookup gives the walkable side.
        Assert.True(grid.TryGetCell(hit.Position, out var cx, out var cz) && grid.IsWalkable(cx, cz), $"{hit.Position} must map to a walkable cell");
    }

    // grid, from, to, expected interrupted, expected hit position, expected normal, expected mask
    [Theory]
    [InlineData("wall", 1.5f, 1.5f, 1.5f, 8.5f, true, 1.5f, 4f, 0f, -1f, 1)]
    [InlineData("wall", 1.5f, 1.5f, 8.5f, 1.5f, false, 8.5f, 1.5f, 0f, 0f, 1)]
    [InlineData("wall", 8.5f, 1.5f, 8.5f, 8.5f, false, 8.5f, 8.5f, 0f, 0f, 1)]   // past the wall's end
    [InlineData("wall", 6.5f, 3.5f, 7.5f, 4.5f, true, 7f, 4f, 0f, -1f, 1)]       // no slipping past a corner
    [InlineData("wall", -1f, -1f, 3f, 3f, true, -1f, -1f, 0f, 0f, 0)]           // source off the grid
    [InlineData("wall", 3.5f, 4.5f, 3.5f, 8.5f, true, 3.5f, 4.5f, 0f, 0f, 0)]    // source inside the wall
    [InlineData("gap", 2.5f, 5f, 8.5f, 5f, true, 5f, 5f, -1f, 0f, 1)]
    [InlineData("gap", 8.5f, 2f, 6.2f, 2f, false, 6.2f, 2f, 0f, 0f, 1)]
    public void Raycast_reports_where_the_line_leaves_the_walkable_area(string which, float fx, float fz, float tx, float tz,
        bool interrupted, float hx, float hz, float nx, float nz, int mask)
    {
        using var host = new HeadlessHost();
        Host(host, which == "wall" ? Grids.Wall() : Grids.Gap());
        Assert.Equal(interrupted, NavMesh.Raycast(Grids.P(fx, fz), Grids.P(tx, tz), NavMesh.AllAreas, out var hit));
        // The return value and the hit record must agree: true means the line was cut short.
        Assert.Equal(interrupted, hit.Hit);
        Assert.True(Vector3.Distance(Grids.P(hx, hz), hit.Position) < 1e-3f, $"hit at {hit.Position}");
        Assert.Equal(mask, hit.Mask);
        // Mask 0 marks a source that is not on walkable floor. No edge was met then, so there is
        // no normal or distance to compare.
        if (interrupted && mask != 0)
        {
            Assert.True(Vector3.Distance(new Vector3(nx, 0f, nz), hit.Normal) < 1e-3f, $"normal {hit.Normal}");
            Assert.Equal(Vector2.Distance(new(fx, fz), new(hx, hz)), hit.Distance, 3);
        }
    }

    [Fact]
    public void A_ray_straight_down_tells_floor_from_gap_by_its_mask()
    {
        using var host = new HeadlessHost();
        Host(host, Grids.Gap());
        // Start and end share x and z, so the line has no length on the ground and the answer lies
        // in the mask, not in the return value.
        NavMesh.Raycast(Grids.P(2.5f, 2.5f, 1f), Grids.P(2.5f, 2.5f, -1f), NavMesh.AllAreas, out var floor);
        Assert.NotEqual(0, floor.Mask);
        NavMesh.Raycast(Grids.P(5.5f, 2.5f, 1f), Grids.P(5.5f, 2.5f, -1f), NavMesh.AllAreas, out var gap);
        Assert.Equal(0, gap.Mask);
    }

    [Fact]
    public void A_path_goes_round_the_wall_with_clear_straight_legs()
    {
        using var host = new HeadlessHost();
        var grid = Host(host, Grids.Wall());
        var path = new NavPath();
        // The wall shuts the direct way north, so the path has to pass its open end at x = 7.
        Assert.True(NavMesh.CalculatePath(Grids.P(1.5f, 1.5f), Grids.P(1.5f, 8.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        var c = path.Corners;
        Assert.Equal(Grids.P(1.5f, 1.5f), c[0]);
        Assert.Equal(Grids.P(1.5f, 8.5f), c[^1]);
        // Corners alone could hide a leg that cuts through the wall, so each pair of neighbours is
        // tested against the grid.
        for (int i = 1; i < c.Length; i++) Assert.True(grid.LineIsClear(c[i - 1], c[i]), $"leg {i} crosses the wall");
        var roundTheEnd = false;
        foreach (var p in c) roundTheEnd |= p.X >= 7f;
        Assert.True(roundTheEnd);
        Assert.InRange(path.Length, 13.5f, 13.8f); // the taut string round (7, 4)–(7, 5) is 13.56 m
        Assert.InRange(c.Length, 3, 5);            // pulled straight, not one corner per cell

        // The same path object is filled again; a count of 2 shows that the corners of the longer
        // path are gone.
        Assert.True(NavMesh.CalculatePath(Grids.P(1.5f, 1.5f), Grids.P(8.5f, 1.5f), NavMesh.AllAreas, path));
        Assert.Equal(2, path.CornerCount); // nothing in the way
        Assert.True(NavMesh.CalculatePath(Grids.P(1.2f, 1.5f), Grids.P(1.7f, 1.6f), NavMesh.AllAreas, path));
        Assert.Equal(2, path.CornerCount); // within one cell
    }

    [Fact]
    public void Across_a_gap_the_path_is_partial_and_off_the_mesh_it_is_invalid()
    {
        using var host = new HeadlessHost();
        Host(host, Grids.Gap());
        // Starts with a small path object and reuses it for all the queries below.
        var path = new NavPath(2);
        Assert.True(NavMesh.CalculatePath(Grids.P(2.5f, 5f), Grids.P(8.5f, 5f), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.InRange(path[path.CornerCount - 1].X, 4.9f, 5f); // as close as the west island gets

        // The source is 5 m outside the grid, too far to snap, while 0.3 m further down is near
        // enough. Failing must also clear the corners left by the query before.
        Assert.False(NavMesh.CalculatePath(Grids.P(-5f, 5f), Grids.P(2.5f, 5f), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        // A source just over the gap snaps to the nearest edge.
        Assert.True(NavMesh.CalculatePath(Grids.P(5.3f, 5f), Grids.P(2.5f, 5f), NavMesh.AllAreas, path));
        Assert.InRange(path[0].X, 4.9f, 5f);
    }

    [Fact]
    public void Area_masks_and_costs_steer_the_path()
    {
        using var host = new HeadlessHost();
        // Area names belong to the static NavMesh, so the area is defined only if the name is not
        // known yet.
        if (NavMesh.GetAreaFromName("Mud") < 0) NavMesh.DefineArea(3, "Mud");
        var mud = NavMesh.GetAreaFromName("Mud");
        Assert.Equal(3, mud);
        Assert.Equal(0, NavMesh.GetAreaFromName("Walkable"));
        Assert.Equal("Mud", NavMesh.GetAreaName(3));
        // A band of mud across the middle, with a dry way round at the west edge.
        Host(host, new NavGridLayout(Vector3.Zero, 10, 10, 1f).Area(mud, new Vector3(5.5f, 0f, 5f), new Vector3(9f, 1f, 2f)).Bake());
        var path = new NavPath();
        var from = Grids.P(5.5f, 1.5f);
        var to = Grids.P(5.5f, 8.5f);

        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        // At equal cost the straight line through the mud is shortest, so only the two ends
        // remain.
        Assert.Equal(2, path.CornerCount);

        // The mud covers x 1 to 10 and z 4 to 6. Straight across costs 5 m of dry floor plus 2 m
        // at 10, or 25; round by x = 1 is about 5.15 + 2 + 5.15 = 12.3, so the detour wins.
        NavMesh.SetAreaCost(mud, 10f);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Contains(path.Corners.ToArray(), p => p.X < 1.5f); // round by the dry edge

        // The cost goes back to 1 so that the mask alone forces the next detour, and because costs
        // are shared through the static NavMesh.
        NavMesh.SetAreaCost(mud, 1f);
        var dryOnly = NavMesh.AllAreas & ~(1 << mud);
        Assert.True(NavMesh.CalculatePath(from, to, dryOnly, path));
        Assert.Contains(path.Corners.ToArray(), p => p.X < 1.5f);
        // A mask with only the mud bit passes over the dry floor at the source and finds the near
        // edge of the band at z = 4, 2.5 m away.
        Assert.True(NavMesh.SamplePosition(Grids.P(5.5f, 1.5f), 5f, 1 << mud, out var hit));
        Assert.Equal(1 << mud, hit.Mask);
        Assert.Equal(4f, hit.Position.Z, 2);
    }

    [Fact]
    public void Grids_come_and_go_with_their_surface_and_each_answers_for_its_own_floor()
    {
        using var host = new HeadlessHost();
        var room = new SceneObject("Room");
        // This grid is registered by its surface component, the other one directly, so only this
        // one follows the room's state.
        room.AddComponent<NavSurface>().Grid = Grids.Wall();
        var far = new NavGridLayout(new Vector3(100f, 2f, 0f), 10, 10, 1f).Bake();
        NavMesh.AddGrid(far);
        // The count is exact, so no grid from an earlier test may still be registered.
        Assert.Equal(2, NavMesh.Grids.Count);

        Assert.True(NavMesh.SamplePosition(new Vector3(103f, 2f, 3f), 1f, NavMesh.AllAreas, out var hit));
        Assert.Equal(2f, hit.Position.Y);
        // The same line relative to the corner is clear on the far grid and blocked on the room's,
        // which shows that each query goes to the grid at its own position.
        Assert.False(NavMesh.Raycast(new Vector3(101.5f, 2f, 1.5f), new Vector3(101.5f, 2f, 8.5f), NavMesh.AllAreas, out _));
        Assert.True(NavMesh.Raycast(Grids.P(1.5f, 1.5f), Grids.P(1.5f, 8.5f), NavMesh.AllAreas, out _));

        // Deactivating removes the grid, and activating brings it back, at once and without a
        // step.
        room.SetActive(false);
        Assert.Single(NavMesh.Grids);
        Assert.False(NavMesh.SamplePosition(Grids.P(1.5f, 1.5f), 1f, NavMesh.AllAreas, out _));
        room.SetActive(true);
        Assert.True(NavMesh.SamplePosition(Grids.P(1.5f, 1.5f), 1f, NavMesh.AllAreas, out _));
        SceneObject.Destroy(room);
        // The check for the destroyed room comes after a step; the grid added directly must
        // outlive it.
        host.Step();
        Assert.Same(far, Assert.Single(NavMesh.Grids));
    }
}
