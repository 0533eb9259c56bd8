using System.Numerics;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Skills.Movers;
using static Game.Tests.Skills.MoverKit;

namespace Game.Tests.Skills;

/// <summary>The first boss's two phase characters as the content makes them, their brains driving their skills.</summary>
public sealed class BossPhaseCharacterTests
{
    static readonly Vector3[] Points = [new(0f, 0f, 8f), new(-7f, 0f, 6f), new(7f, 0f, 6f), new(-9f, 0f, -3f), new(9f, 0f, -3f)];

    [Theory]
    [InlineData("Boss_1_A", new[] { SkillId.JumpAttack, SkillId.Spawn })]
    [InlineData("Boss_1_B", new[] { SkillId.JumpAttack, SkillId.Teleport, SkillId.Spawn })]
    public void Each_phase_uses_its_leap_teleport_and_summons_on_its_own_and_stays_on_the_walkable_area(string id, SkillId[] expected)
    {
        using var kit = new MoverKit(Points);
        var hero = kit.Hero(0f, -6f);
        hero.IsInvulnerable = true;
        var boss = kit.Chars.Spawn(id, 0f, 4f);
        var used = new HashSet<SkillId>();
        boss.SkillsManager.BehaviourActivatedEvent += s => used.Add(s.SkillId);
        for (int frame = 0; frame < 60 * 40 && !expected.All(used.Contains); frame++)
        {
            // the hero circles the arena so every distance comes up
            var a = frame / 60f * 0.6f;
            hero.SetPosition(new Vector3(MathF.Cos(a) * 7f, 0f, MathF.Sin(a) * 7f - 1f));
            Aim(boss, hero);
            kit.Step();
            var p = boss.Transform.Position;
            var airborne = Skill<JumpAttackSkillBehaviour>(boss).IsAirborne || (boss.SkillsManager.TryGetBehavior<TeleportSkillBehaviour>(out var t) && t!.IsHidden);
            if (!airborne) Assert.True(p.Y < 0.01f && NearWalkable(kit.Chars.Arena, p), $"frame {frame}: the boss stands at {p}");
        }
        Assert.All(expected, s => Assert.Contains(s, used));
        Assert.NotEmpty(BattleController.LiveEnemies); // its minions
        Assert.All(BattleController.LiveEnemies, e => Assert.Equal("Enemy_Melee", e.balance.Id));
    }

    static bool NearWalkable(CharacterArena arena, Vector3 p) => arena.Grid.SamplePosition(p, 0.6f, Engine.Navigation.NavMesh.AllAreas, out _);

    [Fact]
    public void The_second_phase_is_faster_and_hits_harder_than_the_first_and_both_are_bigger_than_their_minions()
    {
        using var kit = new MoverKit(Points);
        var a = kit.Chars.Spawn("Boss_1_A", -3f, 0f);
        var b = kit.Chars.Spawn("Boss_1_B", 3f, 0f);
        var minion = kit.Chars.Spawn("Enemy_Melee", 0f, -6f);
        float Stat(Game.Scripts.Characters.Operator.CharacterOperator op, Game.Scripts.Characters.Stats.StatId s) => op.StatsController.GetStatValue(s);
        Assert.True(Stat(b, Game.Scripts.Characters.Stats.StatId.MovementSpeed) > Stat(a, Game.Scripts.Characters.Stats.StatId.MovementSpeed));
        Assert.True(Stat(b, Game.Scripts.Characters.Stats.StatId.Damage) > Stat(a, Game.Scripts.Characters.Stats.StatId.Damage));
        Assert.NotEqual(a.balance.viewTemplate, b.balance.viewTemplate);
        Assert.True(a.View!.Transform.GetChild(0).LocalScale.X > 1.5f);
        Assert.True(a.GetComponent<Engine.Physics.CharacterMover>()!.Radius > minion.GetComponent<Engine.Physics.CharacterMover>()!.Radius);
    }
}
