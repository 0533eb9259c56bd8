/*
 * Takes one enemy through its whole life in the arena beside an idle hero: spawned, sent running,
 * killed and released.
 */
using System.Numerics;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;

namespace Game.Tests.Characters;

public class ArenaTests
{
    [Fact]
    public void Smoke()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0, -5);
        var e = kit.Spawn("Enemy_Melee", 3, 3);
        e.BrainTasksManager.DisableBrain(); // walked by the test, not by its brain
        kit.Step(10);
        Assert.Equal(120f, hero.StatsController.CurrentHealth);
        Assert.NotNull(hero.View);
        Assert.Equal(AnimationHash.Idle, hero.View!.animator.GetCurrentStateInfo(0).ShortNameHash);
        e.RunToTarget(new Vector3(-3, 0, 3), 3.5f);
        // One second at 3.5 units a second takes the enemy from x = 3 to about -0.5, well past the
        // limit of 2.
        kit.Step(60);
        Assert.True(e.Transform.Position.X < 2f, e.Transform.Position.ToString());
        Assert.Equal(AnimationHash.Run, e.View!.animator.GetCurrentStateInfo(0).ShortNameHash);
        CharacterArena.Hit(e, 100f);
        Assert.True(e.IsDead);
        // Death is immediate but the release comes later, so nearly seven seconds are given for
        // it.
        kit.Step(400);
        Assert.True(e.IsReleased);
    }
}
