using System.Numerics;
using Engine.Navigation;
using Game.Scripts.Balance;

namespace Game.Tests.Characters;

/// <summary>Knock-backs push over the floor: whatever is in the way, the body ends on the walkable area, never in or under it.</summary>
public sealed class KnockBackTests
{
    // The arena's north-west pillar spans x −5.7..−4.3, z 3.3..4.7; its floor ends 0.4 short of the walls at ±11.
    [Theory]
    [InlineData("into the pillar", -5f, 2.5f, -5f, 1.5f, 3f)]
    [InlineData("at the pillar's corner", -6.2f, 2.4f, -6.9f, 1.7f, 3f)]
    [InlineData("into the pit", 1.2f, 0f, 0f, 0f, 3f)]
    [InlineData("off the floor's edge", 0f, 9.6f, 0f, 8f, 4f)]
    [InlineData("in the open", 0f, -4f, 0f, -5f, 2f)]
    public void A_knock_back_from_a_blow_above_ends_on_the_walkable_area_at_floor_height(string what, float x, float z, float fromX, float fromZ, float distance)
    {
        using var kit = new CharacterKit();
        // a pit east of the middle: x 2..4, z −2..2
        for (int cx = 26; cx < 30; cx++)
            for (int cz = 18; cz < 26; cz++) kit.Arena.Grid.SetCell(cx, cz, NavGrid.GapCell);
        var e = kit.Spawn("Enemy_Melee", x, z);
        e.BrainTasksManager.DisableBrain();
        kit.Step(2);
        var start = e.Transform.Position;
        // the blow comes from a weapon or a bolt at chest height
        e.Stun(new AttackBalance { stunKnockBack = distance, stunAnimationName = "Stun 1" }, new Vector3(fromX, 1.2f, fromZ));
        for (int f = 0; f < 60; f++)
        {
            kit.Step();
            var p = e.Transform.Position;
            Assert.True(kit.Arena.IsWalkable(p), $"{what}: off the walkable area at {p} after {f + 1} frames");
            Assert.Equal(0f, p.Y, 3);
        }
        Assert.True(e.MovementController.NavMeshAgent.IsOnNavMesh, what);
        var moved = e.Transform.Position - start;
        Assert.True(moved.Length() > 0.3f, $"{what}: pushed only {moved}");
        Assert.True(moved.Length() <= distance + 0.01f, $"{what}: pushed {moved}");
        if (what == "in the open") Assert.Equal(distance, moved.Length(), 2);
    }
}
