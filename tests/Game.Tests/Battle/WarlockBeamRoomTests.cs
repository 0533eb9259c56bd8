/*
 * Runs a warlock's ray attack against the hero inside a full combat room and checks the damage
 * from the hero's side. The test starts the fight, leaves the warlock as the last enemy, waits for
 * its ray to appear, then follows the ray frame by frame until it is gone. A handler on the hero's
 * damage event counts the ray's hits, while the drop in health plus armour measures the same
 * damage independently.
 */
using System.Numerics;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Entities;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Skills;

namespace Game.Tests.Battle;

/// <summary>The warlock's death ray in a real fight: the battle's targeting, the room's walls and floor, the hero's mover.</summary>
public sealed class WarlockBeamRoomTests
{
    [Fact]
    public void The_beam_wears_the_hero_down_at_its_damage_per_second_while_it_lasts_and_not_after()
    {
        using var kit = new CombatRoomKit();
        GameSkills.Bind(Game.Scripts.Core.Actions.Skills);
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        var hero = kit.Hero;
        var warlock = kit.Battle.SpawnEnemy(CharacterArena.FindBalance("Enemy_Warlock"), hero.Transform.Position + new Vector3(0f, 0f, 5f), true)!;
        // The list is copied first, so a kill that removes an enemy from the live ones can't upset
        // the loop.
        foreach (var e in BattleController.LiveEnemies.ToList()) if (e != warlock) CharacterArena.Hit(e, 1e6f);
        var stats = hero.StatsController;
        // Health and armour together: the hero's armour takes the first hits.
        float Left() => stats.CurrentHealth + stats.CurrentArmor;
        int rayHits = 0;
        float rayDamage = 0f;
        hero.DamageController.DamageTakenEvent += (_, info, _) =>
        {
            if (info.Damager is not DeathRay) return;
            rayHits++;
            rayDamage += info.Damage;
        };

        RayAttackSkillBehaviour? skill = null;
        for (int i = 0; i < 900 && skill?.RayTransform == null; i++)
        {
            kit.Run.Host.Step();
            // The fallback keeps the last ray skill seen once another behaviour, or none, becomes
            // active.
            skill = warlock.SkillsManager.ActiveBehaviour as RayAttackSkillBehaviour ?? skill;
        }
        Assert.NotNull(skill?.RayTransform);
        var dps = warlock.StatsController.GetStatValue(Game.Scripts.Characters.Stats.StatId.Damage) * 1.2f;
        // Ray damage dealt before the loop above ended is added back, so the baseline is the
        // hero's total without it.
        var before = Left() + rayDamage;
        int frames = 0;
        while (skill!.RayTransform != null && frames < 600)
        {
            kit.Run.Host.Step();
            frames++;
            // The beam may have ended within this very step, leaving no transform to measure.
            if (skill.RayTransform == null) break;
            // The aim point is one unit above the hero's position; a dot product over 0.97 allows
            // about 14 degrees of error.
            var toHero = Vector3.Normalize(hero.Transform.Position + Vector3.UnitY - skill.RayTransform.Position);
            Assert.True(Vector3.Dot(toHero, skill.RayTransform.Forward) > 0.97f, $"frame {frames}: the beam looks away from the hero");
        }
        // The first hit lands at once, then one each second inside: 1.6 s of beam gives two.
        Assert.Equal(2, rayHits);
        Assert.Equal(2 * dps, before - Left(), 3);
        var after = Left();
        kit.Run.Host.Step(120);
        Assert.Equal(2, rayHits);
        Assert.Equal(after, Left(), 3);
    }
}
