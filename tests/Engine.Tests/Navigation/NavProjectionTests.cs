using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavProjectionTests
{
    // point, max distance, expected found, expected x and z (y is always the floor's)
    [Theory]
    [InlineData(2.5f, 20f, 2.5f, 5f, true, 2.5f, 2.5f)]     // high in the air: straight down
    [InlineData(2.5f, -3f, 2.5f, 5f, true, 2.5f, 2.5f)]     // under the floor: straight up
    [InlineData(3.5f, 0f, 4.7f, 5f, true, 3.5f, 5f)]        // inside the wall, nearer its north face
    [InlineData(3.5f, 0f, 4.3f, 5f, true, 3.5f, 4f)]        // inside the wall, nearer its south face
    [InlineData(-3f, 0f, 2.5f, 5f, true, 0f, 2.5f)]         // off the grid to the west: onto its edge
    [InlineData(-3f, 0f, 2.5f, 2f, false, 0f, 0f)]          // ... but farther than allowed
    public void A_point_drops_onto_the_nearest_walkable_floor_whatever_its_height(float x, float y, float z, float max,
        bool found, float ex, float ez)
    {
        using var host = new HeadlessHost();
        NavMesh.AddGrid(Grids.Wall());
        Assert.Equal(found, NavMesh.ProjectOnWalkable(new Vector3(x, y, z), max, NavMesh.AllAreas, out var hit));
        if (!found) return;
        Assert.Equal(0f, hit.Position.Y);
        Assert.True(MathF.Abs(hit.Position.X - ex) < 0.01f && MathF.Abs(hit.Position.Z - ez) < 0.01f, $"dropped at {hit.Position}");
        var grid = NavMesh.Grids[0];
        Assert.True(grid.TryGetCell(hit.Position, out var cx, out var cz) && grid.IsWalkable(cx, cz), $"{hit.Position} is not walkable");
        Assert.Equal(Vector2.Distance(new(x, z), new(hit.Position.X, hit.Position.Z)), hit.Distance, 3);
    }

    [Fact]
    public void The_walkable_mask_by_name_keeps_rays_and_projections_off_other_areas()
    {
        using var host = new HeadlessHost();
        // columns x 5..9 are the "Jump" area: walkable for all areas, not for "Walkable" alone
        NavMesh.AddGrid(new NavGridLayout(Vector3.Zero, 10, 10, 1f).Area(2, new Vector3(7.5f, 0f, 5f), new Vector3(5f, 1f, 10f)).Bake());
        var walkable = NavMesh.GetAreaMask("Walkable");
        Assert.Equal(1, walkable);
        Assert.Equal(1 << 2, NavMesh.GetAreaMask("Jump"));
        Assert.Equal(0, NavMesh.GetAreaMask("No such area"));
        Assert.Equal(0, NavMesh.GetAreaMask(null));

        Assert.False(NavMesh.Raycast(new Vector3(1.5f, 0f, 5f), new Vector3(8.5f, 0f, 5f), NavMesh.AllAreas, out _));
        Assert.True(NavMesh.Raycast(new Vector3(1.5f, 0f, 5f), new Vector3(8.5f, 0f, 5f), walkable, out var hit));
        Assert.Equal(5f, hit.Position.X, 3);

        Assert.True(NavMesh.ProjectOnWalkable(new Vector3(8.5f, 3f, 5f), 10f, walkable, out var dropped));
        Assert.True(dropped.Position.X < 5f && dropped.Position.X > 4.9f, $"dropped at {dropped.Position}");
        Assert.Equal(1, dropped.Mask);
    }
}
