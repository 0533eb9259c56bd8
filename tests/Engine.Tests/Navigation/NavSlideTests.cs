using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Walking into the edge of the walkable area: the agent slides along walls as they stand, whatever cells draw them.</summary>
public class NavSlideTests
{
    // A 10 m square floor of half-metre cells with one thing in it.
    static NavGrid Floor(string what)
    {
        var layout = new NavGridLayout(Vector3.Zero, 20, 20, 0.5f);
        return (what switch
        {
            "straight wall" => layout.Obstacle(new Vector3(5f, 0f, 7f), new Vector3(10f, 1f, 1f)),
            "turned wall" => layout.Obstacle(new Vector3(5f, 0f, 6f), new Vector3(12f, 1f, 0.8f), 15f),
            "round pillar" => layout.Obstacle(new Vector3(5f, 0f, 5f), 1.6f),
            "corner" => layout.Obstacle(new Vector3(5f, 0f, 9f), new Vector3(10f, 1f, 2f)).Obstacle(new Vector3(9f, 0f, 5f), new Vector3(2f, 1f, 10f)),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        }).Bake();
    }

    /// <summary>Walks north-east in small steps from (x, z); every step must end on a walkable cell.</summary>
    static Vector3[] WalkNorthEast(NavGrid grid, float x, float z, int steps)
    {
        var step = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 0.05f;
        var track = new Vector3[steps + 1];
        track[0] = new Vector3(x, 0f, z);
        for (int i = 1; i <= steps; i++)
        {
            track[i] = grid.MoveAlong(track[i - 1], track[i - 1] + step, NavMesh.AllAreas);
            Assert.True(grid.TryGetCell(track[i], out var cx, out var cz) && grid.IsWalkable(cx, cz), $"step {i}: {track[i]} is off the walkable area");
        }
        return track;
    }

    [Theory]
    [InlineData("straight wall", 1f, 4f, 150, 6f, 6.4f)] // along the wall's face, east
    [InlineData("turned wall", 1f, 3f, 300, 6f, 4.5f)]   // down the sloping face's steps, east and a little south
    [InlineData("round pillar", 2f, 2.45f, 200, 5f, 7f)] // round the pillar's west side and on past it
    [InlineData("round pillar", 2.45f, 2f, 200, 7f, 5f)] // round its south side
    public void A_diagonal_walk_into_a_wall_slides_along_it(string what, float x, float z, int steps, float reachX, float reachZ)
    {
        var grid = Floor(what);
        var track = WalkNorthEast(grid, x, z, steps);
        var end = track[^1];
        Assert.True(end.X >= reachX && end.Z >= reachZ, $"{what}: got only to {end}");
        // It keeps moving all the way: no step ends stuck in a cell's corner.
        for (int i = 20; i < track.Length; i++)
            Assert.True(Vector3.Distance(track[i - 20], track[i]) > 0.05f, $"{what}: stuck at {track[i]} (step {i})");
    }

    [Fact]
    public void A_diagonal_walk_into_a_corner_stops_in_it()
    {
        var grid = Floor("corner");
        var track = WalkNorthEast(grid, 4f, 5f, 200);
        // The walls' faces stand at x 8 and z 8; the agent ends in the corner and stays there.
        var end = track[^1];
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(8f, 8f)) < 0.1f, $"ended at {end}");
        Assert.True(Vector3.Distance(track[180], end) < 0.02f, $"still moving: {track[180]} to {end}");
    }
}
