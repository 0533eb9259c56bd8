using System.Numerics;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Brain.Tasks;
using Game.Scripts.Characters.Brain.WeightModifiers;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;

namespace Game.Tests.Brain;

public sealed class TimedShotSkill : TimedTestSkill { }
public sealed class TimedRunSkill : TimedTestSkill { }

/// <summary>The shipped enemies' brains, played against a hero who stands or follows, with timed stand-in skills.</summary>
public class EnemyBrainTests
{
    static BrainKit Kit(int seed = 5)
    {
        var b = new BrainKit(seed);
        SkillBehaviourKinds.Bind<ProjectileAttackSkillBalance, TimedShotSkill>();
        SkillBehaviourKinds.Bind<DashSkillBalance, TimedRunSkill>();
        return b;
    }

    static float AngleToHero(CharacterOperator e, CharacterOperator hero) =>
        MathF.Abs(AngleToPlayerWeightModifierBehaviour.AngleToTarget(e.Transform.Forward, hero.Transform.Position - e.Transform.Position, Vector3.UnitY));

    /// <summary>A shield bearer's bash and a charger's charge go where the enemy faces: with the hero behind, it turns first.</summary>
    [Theory]
    [InlineData("Enemy_Shieldbearer", 1.5f)]
    [InlineData("Enemy_Charger", 5f)]
    public void An_enemy_with_the_hero_behind_it_turns_to_face_the_hero_before_its_attack(string enemy, float distance)
    {
        using var b = Kit();
        var hero = b.SpawnHero(0f, 0f);
        var e = b.Track(b.Kit.Arena.Spawn(enemy, new Vector3(0f, 0f, -distance), 180f)); // in reach, back to the hero
        Assert.True(AngleToHero(e, hero) > 170f);
        float? angleAtAttack = null;
        for (int frame = 0; frame < 180 && angleAtAttack == null; frame++)
        {
            b.Step();
            if (e.BrainTasksManager.ActiveBehavior is SequentialTaskBehaviour) angleAtAttack = AngleToHero(e, hero);
        }
        Assert.NotNull(angleAtAttack); // turned and set about it within three seconds
        Assert.True(angleAtAttack < 60f, $"began with the hero {angleAtAttack:0} degrees off");
    }
}
