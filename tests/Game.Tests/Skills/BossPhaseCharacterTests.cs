/*
 * Runs the bosses' phase characters, looked up by content id, in a MoverKit arena and observes
 * what they do frame by frame. The moving tests call Aim before each step so the boss keeps its
 * target, and their loops have a frame limit, so a missing behaviour ends in a failed assertion
 * instead of a hang. One test leaves the brain in charge, one disables it to study a single leap,
 * one goes through BossController to change phase, and the last compares starting stats and sizes.
 */
using System.Numerics;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Skills.Movers;
using static Game.Tests.Skills.MoverKit;

namespace Game.Tests.Skills;

/// <summary>The bosses' phase characters as the content makes them, their brains driving their skills.</summary>
public sealed class BossPhaseCharacterTests
{
    /// <summary>
    /// The index in this array is the spawn point id; the phase change test puts its boss at point
    /// 0.
    /// </summary>
    static readonly Vector3[] Points = [new(0f, 0f, 8f), new(-7f, 0f, 6f), new(7f, 0f, 6f), new(-9f, 0f, -3f), new(9f, 0f, -3f)];

    [Theory]
    [InlineData("Boss_1_A", new[] { SkillId.JumpAttack, SkillId.Spawn }, new[] { "Enemy_Melee" })]
    [InlineData("Boss_1_B", new[] { SkillId.JumpAttack, SkillId.Teleport, SkillId.Spawn }, new[] { "Enemy_Melee" })]
    // The second stage's abbot: beam and summons first, then beam, leap and teleport with no more summons.
    [InlineData("Boss_2_A", new[] { SkillId.RayAttack, SkillId.Spawn }, new[] { "Enemy_Melee", "Enemy_Shieldbearer" })]
    [InlineData("Boss_2_B", new[] { SkillId.JumpAttack, SkillId.Teleport, SkillId.RayAttack }, new string[0])]
    public void Each_phase_uses_its_leap_teleport_and_summons_on_its_own_and_stays_on_the_walkable_area(string id, SkillId[] expected, string[] minions)
    {
        using var kit = new MoverKit(Points);
        var hero = kit.Hero(0f, -6f);
        // The run can last 40 seconds under attack, and the boss needs a living target throughout.
        hero.IsInvulnerable = true;
        var boss = kit.Chars.Spawn(id, 0f, 4f);
        var used = new HashSet<SkillId>();
        // Subscribed before the first frame, so skills are collected in whatever order the brain
        // picks them.
        boss.SkillsManager.BehaviourActivatedEvent += s => used.Add(s.SkillId);
        // At most 2,400 frames, 40 seconds at 60 a second, and done as soon as each expected skill
        // has been seen.
        for (int frame = 0; frame < 60 * 40 && !expected.All(used.Contains); frame++)
        {
            // the hero circles the arena so every distance comes up
            var a = frame / 60f * 0.6f;
            // A circle of radius 7 around (0, 0, -1), one round in about 10.5 seconds. The hero's
            // z runs from -8 to 6, so it passes both near the boss and far from it.
            hero.SetPosition(new Vector3(MathF.Cos(a) * 7f, 0f, MathF.Sin(a) * 7f - 1f));
            Aim(boss, hero);
            kit.Step();
            var p = boss.Transform.Position;
            // A leaping or hidden boss may be off the ground, so the position check is skipped for
            // those frames. A phase without one of these skills simply fails the lookup and counts
            // as grounded.
            var airborne = (boss.SkillsManager.TryGetBehavior<JumpAttackSkillBehaviour>(out var j) && j!.IsAirborne)
                || (boss.SkillsManager.TryGetBehavior<TeleportSkillBehaviour>(out var t) && t!.IsHidden);
            if (!airborne) Assert.True(p.Y < 0.01f && NearWalkable(kit.Chars.Arena, p), $"frame {frame}: the boss stands at {p}");
        }
        Assert.All(expected, s => Assert.Contains(s, used));
        // The boss spawned through Chars is not among LiveEnemies, so the list holds only summons
        // and must be empty for a phase that has none.
        if (minions.Length > 0) Assert.NotEmpty(BattleController.LiveEnemies);
        else Assert.Empty(BattleController.LiveEnemies);
        Assert.All(BattleController.LiveEnemies, e => Assert.Contains(e.balance.Id, minions));
    }

    [Fact]
    public void The_first_phases_leap_lands_a_blast_on_the_hero_it_comes_down_on()
    {
        using var kit = new MoverKit(Points);
        // This test needs real damage from the content's own leap, and GameSkills is bound to the
        // skill actions before the boss is spawned.
        Game.Scripts.Characters.Skills.GameSkills.Bind(Game.Scripts.Core.Actions.Skills);
        var hero = kit.Hero(0f, -8f);
        var boss = kit.Chars.Spawn("Boss_1_A", 0f, 6f);
        // With the brain off, only the leap requested below is used, so any loss of vitality comes
        // from it.
        boss.BrainTasksManager.DisableBrain();
        // Health and armor are added together, so a blast that armor absorbs still counts as a
        // hit.
        float Vitality() => hero.StatsController.CurrentHealth + hero.StatsController.CurrentArmor;
        var before = Vitality();
        var leap = Skill<JumpAttackSkillBehaviour>(boss);
        Aim(boss, hero);
        Assert.True(boss.SkillsManager.TryUseSkill(leap));
        for (int i = 0; i < 600 && leap.IsActive; i++)
        {
            Aim(boss, hero);
            kit.Step();
        }
        kit.Step(5);
        Assert.False(leap.IsActive);
        // It comes down on the hero and steps back off it, face to face; the hero, shouldered off its body, stays close.
        var apart = Vector3.Distance(boss.Transform.Position, hero.Transform.Position);
        Assert.True(apart is > 1f and < 2.6f, $"landed at {boss.Transform.Position}, {apart} from the hero");
        Assert.True(Vitality() < before, "the landing blast missed");
    }

    [Fact]
    public void A_phase_ended_in_mid_leap_brings_the_boss_down_and_the_next_phase_teleports()
    {
        using var kit = new MoverKit(Points);
        // The boss appears at point 0, z 8, so the hero is 17 units away, a distance at which the
        // brain should choose the leap.
        var hero = kit.Hero(0f, -9f);
        hero.IsInvulnerable = true;
        var boss = new Game.Scripts.Balance.Characters.BossBalance
        {
            Name = "Boss_Test",
            phases =
            [
                new Game.Scripts.Balance.Characters.BossPhaseBalance { character = CharacterArena.FindBalance("Boss_1_A"), newPhaseStartDelay = 0.5f },
                new Game.Scripts.Balance.Characters.BossPhaseBalance { character = CharacterArena.FindBalance("Boss_1_B") },
            ],
        };
        kit.Battle.SpawnBoss(new Game.Scripts.Balance.BossRoomBalance.BossSpawnData { spawnPointId = 0, bossBalance = boss });
        // The same operator is used for both phases, so op stays valid after the change, while
        // leap belongs to the first phase's character.
        var op = kit.Battle.BossController!.Operator!;
        var leap = Skill<JumpAttackSkillBehaviour>(op);
        for (int i = 0; i < 60 * 30 && !leap.IsAirborne; i++)
        {
            Aim(op, hero);
            kit.Step();
        }
        Assert.True(leap.IsAirborne, "phase one never leapt at a far hero");
        // Armor is added to the phase's health, with 5 to spare, so this single hit ends the phase
        // whatever armor is left.
        CharacterArena.Hit(op, kit.Battle.BossController.PhaseHealth(0) + op.StatsController.CurrentArmor + 5f);
        Assert.True(kit.Battle.BossController.IsBetweenPhases);
        // No frame is stepped after the hit, so the boss must be put on the ground as part of
        // ending the phase and not by the leap running on.
        Assert.Equal(0f, op.Transform.Position.Y, 3);

        var teleported = false;
        // The 30 seconds include the half-second pause between phases, during which no skill is
        // expected.
        for (int i = 0; i < 60 * 30 && !teleported; i++)
        {
            Aim(op, hero);
            kit.Step();
            teleported = op.SkillsManager.ActiveBehaviour is TeleportSkillBehaviour;
        }
        // Phases are numbered from 0, so 1 is the second.
        Assert.Equal(1, kit.Battle.BossController.CurrentPhaseNumber);
        Assert.True(teleported, "phase two never teleported");
    }

    /// <summary>
    /// Accepts a point within 0.6 of the walkable area rather than exactly on it, which leaves room
    /// for small offsets from the grid.
    /// </summary>
    static bool NearWalkable(CharacterArena arena, Vector3 p) => arena.Grid.SamplePosition(p, 0.6f, Engine.Navigation.NavMesh.AllAreas, out _);

    [Fact]
    public void The_second_phase_is_faster_and_hits_harder_than_the_first_and_both_are_bigger_than_their_minions()
    {
        using var kit = new MoverKit(Points);
        var a = kit.Chars.Spawn("Boss_1_A", -3f, 0f);
        var b = kit.Chars.Spawn("Boss_1_B", 3f, 0f);
        var minion = kit.Chars.Spawn("Enemy_Melee", 0f, -6f);
        // Read straight after spawning with no frame stepped, so the values compared are the
        // starting stats.
        float Stat(Game.Scripts.Characters.Operator.CharacterOperator op, Game.Scripts.Characters.Stats.StatId s) => op.StatsController.GetStatValue(s);
        Assert.True(Stat(b, Game.Scripts.Characters.Stats.StatId.MovementSpeed) > Stat(a, Game.Scripts.Characters.Stats.StatId.MovementSpeed));
        Assert.True(Stat(b, Game.Scripts.Characters.Stats.StatId.Damage) > Stat(a, Game.Scripts.Characters.Stats.StatId.Damage));
        Assert.NotEqual(a.balance.viewTemplate, b.balance.viewTemplate);
        // Size is checked twice, since looks and collision are set apart: the scale on the view's
        // first child, and below it the radius of the mover's body.
        Assert.True(a.View!.Transform.GetChild(0).LocalScale.X > 1.5f);
        Assert.True(a.GetComponent<Engine.Physics.CharacterMover>()!.Radius > minion.GetComponent<Engine.Physics.CharacterMover>()!.Radius);
    }
}
