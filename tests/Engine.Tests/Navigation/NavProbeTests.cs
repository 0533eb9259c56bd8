using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Looking straight down for walkable floor, as flying things ask what ground they are over.</summary>
public class NavProbeTests
{
    [Theory]
    // x, z, height, area mask -> floor found
    [InlineData(2.5f, 2.5f, 1.5f, NavMesh.AllAreas, true)]
    [InlineData(2.5f, 2.5f, 0f, NavMesh.AllAreas, true)]    // standing on it
    [InlineData(2.5f, 2.5f, 2.5f, NavMesh.AllAreas, false)] // too high above
    [InlineData(5.5f, 2.5f, 1f, NavMesh.AllAreas, false)]   // over the gap
    [InlineData(12f, 2.5f, 1f, NavMesh.AllAreas, false)]    // beyond the grid
    [InlineData(2.5f, 2.5f, 1f, 1 << 3, false)]            // floor of another area
    public void Floor_below_is_found_only_within_the_drop_on_walkable_cells_of_the_mask(float x, float z, float y, int mask, bool found)
    {
        using var host = new HeadlessHost();
        NavMesh.AddGrid(Grids.Gap());
        var hit = NavMesh.RaycastDown(new Vector3(x, y, z), 2f, mask, out var h);
        Assert.Equal(found, hit);
        Assert.Equal(found, h.Mask != 0);
        if (found) Assert.Equal(new Vector3(x, 0f, z), h.Position);
    }
}
