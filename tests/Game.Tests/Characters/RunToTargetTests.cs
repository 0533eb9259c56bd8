using System.Numerics;
using Game.Scripts.Characters.Stats;

namespace Game.Tests.Characters;

/// <summary>Sending a character to a point on the walkable area, the world's origin included.</summary>
public sealed class RunToTargetTests
{
    [Theory]
    // the origin is a point like any other
    [InlineData(0f, 0f, true)]
    [InlineData(2f, 1f, true)]
    // a point that is no point leaves the character where it is
    [InlineData(float.NaN, 0f, false)]
    [InlineData(float.PositiveInfinity, 0f, false)]
    public void A_character_runs_to_the_point_it_is_sent_to(float x, float z, bool arrives)
    {
        using var kit = new CharacterKit();
        var enemy = kit.Spawn("Enemy_Melee", 3f, -4f);
        enemy.BrainTasksManager.DisableBrain();
        var start = enemy.Transform.Position;
        var target = new Vector3(x, 0f, z);
        Assert.True(!arrives || kit.Arena.IsWalkable(target));
        enemy.RunToTarget(target, enemy.StatsController.GetStatValue(StatId.MovementSpeed));
        kit.Step(150);
        var at = enemy.Transform.Position;
        if (arrives) Assert.True(Vector3.Distance(new Vector3(at.X, 0f, at.Z), target) < 0.6f, $"stopped at {at}");
        else Assert.True(Vector3.Distance(at, start) < 0.01f, $"moved to {at}");
    }
}
