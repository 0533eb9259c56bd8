using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Game.Tests.Battle;

namespace Game.Tests.Characters;

/// <summary>The hero walking into Room_1_1's walls and portal frames: he slides along them and stops only in true corners.</summary>
public sealed class HeroWalkTests
{
    // The west portal's west pillar fills x −7.0..−5.75, z 9.5..10.5 of the walkable area, its south-west corner cut
    // by a cell; the floor ends at z 10.5 under the north wall. Walking north-east at the pillar, the hero slides
    // round it, east into the portal's way or north up its side, and stops only in a corner against the wall.
    [Theory]
    // Which of the two corners he reaches depends on where the slide first meets the pillar's cut corner.
    [InlineData(-7.2f)]
    [InlineData(-7.3f)]
    [InlineData(-7.5f)]
    [InlineData(-6.9f)]
    [InlineData(-7.8f)]
    public void Walking_north_east_at_the_portal_pillar_slides_round_it_into_a_corner(float x)
    {
        using var kit = new CombatRoomKit();
        kit.LoadCurrentRoom();
        Assert.Equal("Room_1_1", SceneManager.ActiveScene.Name);
        var hero = kit.Hero;
        var agent = hero.MovementController.NavMeshAgent;
        Assert.True(agent.Warp(new Vector3(x, 0f, 9f)));
        var grid = agent.Grid!;
        kit.Run.Host.Input.Hold(Key.W, 150);
        kit.Run.Host.Input.Hold(Key.D, 150);
        for (int f = 0; f < 150; f++)
        {
            kit.Run.Host.Step();
            var p = hero.Transform.Position;
            Assert.True(grid.TryGetCell(p, out var cx, out var cz) && grid.IsWalkable(cx, cz), $"frame {f}: {p} is off the walkable area");
        }
        var end = hero.Transform.Position;
        var at = new Vector2(end.X, end.Z);
        bool InCorner(float cornerX) => Vector2.Distance(at, new Vector2(cornerX, 10.5f)) < 0.05f;
        Assert.True(InCorner(-7f) || InCorner(-4.25f), $"from x {x}: stopped at {end}");
    }
}
