using System.Numerics;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Brain.Tasks;
using Game.Scripts.Characters.Brain.WeightModifiers;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Stats;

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

    static TimedTestSkill Skill(CharacterOperator e, SkillId id) => (TimedTestSkill)e.SkillsManager.GetBehavior(id, 0)!;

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

    /// <summary>A charger whose dash still cools down runs at the hero rather than begin a charge that would stand waiting for it.</summary>
    [Fact]
    public void A_charger_with_its_dash_cooling_down_does_not_stand_in_a_charge_waiting_for_it()
    {
        using var b = Kit();
        b.SpawnHero(0f, 0f);
        var charger = b.Track(b.Kit.Spawn("Enemy_Charger", 0f, -5f));
        var dash = Skill(charger, SkillId.Dash);
        var charge = charger.BrainTasksManager.Behaviors.OfType<SequentialTaskBehaviour>().Single();
        dash.Activate(); // just dashed: its cooldown runs
        dash.Deactivate();
        int waiting = 0, dashesAtStart = -1;
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            b.Step();
            if (!charge.IsActive) dashesAtStart = -1;
            else if (dashesAtStart < 0) dashesAtStart = dash.Activations;
            // In the charge before its dash, the dash not ready yet: the charger stands waiting.
            if (charge.IsActive && dash.Activations == dashesAtStart && dash.CooldownTimeLeft > 0f) waiting++;
        }
        Assert.True(dash.Activations >= 2, $"{dash.Activations} dashes");
        Assert.True(waiting == 0, $"{waiting / 60f:0.0} s in a charge waiting for the dash");
    }

    /// <summary>An archer at a fifth of its health three steps from the hero, with its shot and its flight.</summary>
    static (CharacterOperator archer, TimedTestSkill shot, RunFromPlayerTaskBehavior flee) HurtArcher(BrainKit b)
    {
        var archer = b.Track(b.Kit.Spawn("Enemy_Archer", 0f, 3f));
        var stats = archer.StatsController;
        stats.SetCurrentHealth(stats.GetStatValue(StatId.Health) * 0.2f);
        return (archer, Skill(archer, SkillId.ProjectileAttack), archer.BrainTasksManager.Behaviors.OfType<RunFromPlayerTaskBehavior>().Single());
    }

    /// <summary>A badly hurt archer keeps away from a hero close by, unless the hero is nearly down: then it stands and shoots.</summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.2f, false)]
    public void A_hurt_archer_keeps_away_from_the_hero_but_stands_and_shoots_at_a_hero_nearly_down(float heroHealth, bool flees)
    {
        using var b = Kit();
        var heroStats = b.SpawnHero(0f, 0f).StatsController;
        heroStats.SetCurrentHealth(heroStats.GetStatValue(StatId.Health) * heroHealth);
        var (_, shot, flee) = HurtArcher(b);
        int fled = 0;
        bool wasFleeing = false;
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            b.Step();
            if (flee.IsActive && !wasFleeing) fled++;
            wasFleeing = flee.IsActive;
        }
        Assert.True(flees == fled > 0, $"fled {fled} times, {shot.Activations} shots");
        Assert.True(shot.Activations >= 3, $"{shot.Activations} shots, fled {fled} times");
    }

    /// <summary>Chased, a hurt archer would flee for ever: the longer since its last shot the less it flees, and it turns to shoot.</summary>
    [Fact]
    public void A_hurt_archer_chased_by_the_hero_still_turns_to_shoot()
    {
        using var b = Kit();
        var hero = b.SpawnHero(0f, 0f);
        var (archer, shot, flee) = HurtArcher(b);
        int fleeingFrames = 0;
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            // The hero keeps three steps behind the archer, wherever it runs.
            var away = archer.Transform.Position - hero.Transform.Position;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-4f) hero.SetPosition(archer.Transform.Position - Vector3.Normalize(away) * 3f);
            b.Step();
            if (flee.IsActive) fleeingFrames++;
        }
        Assert.True(fleeingFrames > 0, "the hurt archer never fled");
        Assert.True(shot.Activations >= 2, $"{shot.Activations} shots, {fleeingFrames / 60f:0.0} s fleeing");
    }
}
