/*
 * Checks how a turret's head follows a target and when it may fire. The turret is told to aim at
 * enemies, and a spawned enemy with its brain off is put into BattleController.LiveEnemies as the
 * target. While the head turns, the thrower blocks the activator, so a requested shot waits until
 * the target is faced. The first test measures the turning frame by frame; the second lets the
 * turret run on its own and looks for damage.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Obstacles;
using Game.Tests.Characters;

namespace Game.Tests.Obstacles;

/// <summary>A turret's head turning toward a character over frames, inside its sector.</summary>
public sealed class TurretTurningTests
{
    [Fact]
    public void A_turret_turns_toward_its_target_at_its_speed_holding_its_shot_back_meanwhile_and_stops_at_its_sectors_edge()
    {
        using var kit = new CharacterKit();
        ObstacleTemplates.Register();
        var turret = Templates.Instantiate(ObstacleTemplates.Turret, null).GetComponent<ObstacleController>()!;
        var thrower = turret.GetBehaviour<ThrowProjectileObstacleBehaviour>()!;
        var activator = turret.GetBehaviour<ActivatorObstacleBehaviour>()!;
        activator.onlyInBattle = false;
        // With the timer stopped, the only activation is the one the test asks for.
        activator.StopTimer();
        thrower.targetPlayer = false;
        thrower.targetEnemies = true;
        thrower.rotationInfo = new ThrowProjectileObstacleBehaviour.RotationInfo { maxAngle = 80f, angularSpeed = 120f };
        var head = thrower.turret!;
        var target = kit.Spawn("Enemy_Melee", 5f, 5f);
        target.BrainTasksManager.DisableBrain();
        BattleController.LiveEnemies.Add(target);
        // Signed angle of the head against the turret's own body, so 0 is straight ahead and the
        // sector runs from -80 to 80.
        float Facing() => MathX.SignedAngle(turret.Transform.Forward, head.Forward, Vector3.UnitY);
        var toTarget = MathX.SignedAngle(Vector3.UnitZ, new Vector3(5f, 0f, 5f), Vector3.UnitY);

        kit.Step(1);
        Assert.True(thrower.IsRotatingToTarget);
        Assert.Equal(2f * MathF.Sign(toTarget), Facing(), 2); // 120 degrees a second
        activator.RequestActivation();
        Assert.False(activator.IsActivating); // held back while it turns
        // 11 frames at 2 degrees each make 22.
        kit.Step(10);
        Assert.Equal(22f * MathF.Sign(toTarget), Facing(), 1);
        // 31 frames would allow 62 degrees, but the target is at 45, so the head must stop there
        // and not overshoot.
        kit.Step(20);
        Assert.Equal(toTarget, Facing(), 1);
        Assert.False(thrower.IsRotatingToTarget);
        Assert.True(activator.IsActivating); // the waiting shot goes

        // Behind it, out of its sector: it turns to the edge on that side and stays there, still turning.
        activator.StopTimer();
        target.SetPosition(new Vector3(-3f, 0f, -5f));
        // The target is some 149 degrees round on the other side. From 45 to the edge at -80 is
        // 125 degrees, about 63 frames, so 120 are plenty. The target is never faced, so the
        // turret still counts as turning.
        kit.Step(120);
        Assert.Equal(-80f, Facing(), 1);
        Assert.True(thrower.IsRotatingToTarget);
    }

    [Fact]
    public void Once_it_faces_its_target_the_turret_throws_a_bolt_that_hurts_it()
    {
        using var kit = new CharacterKit();
        kit.WithGameSkills();
        ObstacleTemplates.Register();
        var turret = Templates.Instantiate(ObstacleTemplates.Turret, null).GetComponent<ObstacleController>()!;
        var thrower = turret.GetBehaviour<ThrowProjectileObstacleBehaviour>()!;
        var activator = turret.GetBehaviour<ActivatorObstacleBehaviour>()!;
        // The timer is left running here, so the turret fires without being asked.
        activator.onlyInBattle = false;
        thrower.targetPlayer = false;
        thrower.targetEnemies = true;
        var target = kit.Spawn("Enemy_Melee", 0f, 6f);
        target.BrainTasksManager.DisableBrain();
        BattleController.LiveEnemies.Add(target);
        // Health and armor are added up, so a bolt soaked up by armor still counts as a hurt.
        var health = target.StatsController.CurrentHealth + target.StatsController.CurrentArmor;
        kit.Seconds(8f);
        Assert.True(target.StatsController.CurrentHealth + target.StatsController.CurrentArmor < health, "the turret's bolts never hurt their target");
    }
}
