/*
 * Holds the rig for the brain tests and checks how a brain weighs its tasks and picks one.
 * BrainKit wraps a CharacterKit, binds controllable test skills in place of the movement, melee
 * and dash behaviours, and has a TargetWriter point the tracked enemies at the hero on each
 * update. The hero must be spawned before an enemy, because Track reads the hero's position at
 * once. The tests begin with the sums behind thresholds, curves and angles, go on to modifiers on
 * a live enemy, and end with the choice of a task, its clock and its cooldown.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Brain;
using Game.Scripts.Balance.Characters.Brain.Common;
using Game.Scripts.Balance.Characters.Brain.Tasks;
using Game.Scripts.Balance.Characters.Brain.WeightModifiers;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Brain;
using Game.Scripts.Characters.Brain.Tasks;
using Game.Scripts.Characters.Brain.WeightModifiers;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Tests.Characters;
using Vellum.Tools.Components;

namespace Game.Tests.Brain;

/// <summary>A movement skill for tests: always ready, ends only when told.</summary>
public sealed class TestMoveSkill : SkillBehavior { }

/// <summary>An attack for tests that ends by itself after a fixed time.</summary>
public class TimedTestSkill : SkillBehavior
{
    /// <summary>
    /// Read once, at activation, so a change made while the skill runs counts from the next
    /// activation.
    /// </summary>
    public float Duration = 0.5f;
    /// <summary>The skill's own readiness test (a dash attack outside its window says no).</summary>
    public bool Ready = true;
    /// <summary>
    /// Counts starts, including runs that are later cut short, so tests can tell one long run from
    /// two.
    /// </summary>
    public int Activations;
    /// <summary>
    /// Replaces the inherited check outright, so Ready alone decides the answer.
    /// </summary>
    public override bool CanActivate => Ready;
    /// <summary>
    /// Game time of each start, in order; entry 0 belongs to the first activation.
    /// </summary>
    public readonly List<float> StartTimes = new();
    float _left;
    protected override void OnActivate() { Activations++; StartTimes.Add(Engine.Hosting.Time.TimeSinceStart); _left = Duration; }
    protected override void OnUpdate()
    {
        // Without this guard the countdown would go on below zero and call Deactivate again on
        // each later update.
        if (!IsActive) return;
        _left -= Engine.Hosting.Time.DeltaTime;
        // The end comes on the first update at or below zero, so a run can last up to a frame
        // longer than Duration.
        if (_left <= 0f) Deactivate();
    }
}

/// <summary>
/// A type of its own lets tests tell the dash attack from the melee attack while both share the
/// same timing.
/// </summary>
public sealed class TimedDashSkill : TimedTestSkill { }

/// <summary>Points every enemy at the hero each frame, as the battle does.</summary>
sealed class TargetWriter : BaseBehaviour
{
    /// <summary>
    /// Stays null until SpawnHero sets it; the update doesn't touch it while no enemy is tracked.
    /// </summary>
    public CharacterOperator Hero = null!;
    public readonly List<CharacterOperator> Enemies = new();

    protected override void OnUpdate()
    {
        foreach (var e in Enemies)
        {
            // Distances are measured afresh on each update, because both the enemy and the hero
            // may have moved.
            e.nearestTarget.character = Hero;
            e.nearestTarget.distance = Vector3.Distance(e.Transform.Position, Hero.Transform.Position);
        }
    }
}

sealed class BrainKit : IDisposable
{
    public readonly CharacterKit Kit;
    public CharacterOperator Hero = null!;
    readonly TargetWriter _writer;

    public BrainKit(int seed = 7)
    {
        Kit = new CharacterKit(seed, ownContent: true); // the enemies' brains are set per test
        // The bindings are made before the kit spawns a character, and the tests rely on them when
        // they cast an enemy's skills to the test types.
        SkillBehaviourKinds.Bind<MovementSkillBalance, TestMoveSkill>();
        SkillBehaviourKinds.Bind<MeleeAttackSkillBalance, TimedTestSkill>();
        SkillBehaviourKinds.Bind<DashAttackSkillBalance, TimedDashSkill>();
        _writer = new SceneObject("Targets").AddComponent<TargetWriter>();
    }

    public CharacterOperator SpawnHero(float x = 0f, float z = 0f)
    {
        Hero = Kit.Spawn("Hero", x, z);
        // The lambda reads the field when it is called, so a hero spawned later in the same kit
        // replaces the earlier one here too.
        BrainServices.PlayerSource = () => Hero;
        _writer.Hero = Hero;
        return Hero;
    }

    /// <summary>An enemy whose brain is the given tasks (the hero must be spawned first).</summary>
    public CharacterOperator Enemy(float x, float z, params BrainTaskBalance[] tasks)
    {
        // The tasks are written into the kit's balance before spawning, so the new enemy is built
        // from them. They stay there: a later call with no tasks spawns an enemy with the last
        // ones given.
        var balance = Kit.Character("Enemy_Melee");
        if (tasks.Length > 0) balance.brainTasks = tasks;
        return Track(Kit.Spawn("Enemy_Melee", x, z));
    }

    /// <summary>
    /// Fills in the target at once and doesn't wait for the writer's next update, so weights and
    /// distances can be read before a frame is stepped. The hero must already exist.
    /// </summary>
    public CharacterOperator Track(CharacterOperator e)
    {
        _writer.Enemies.Add(e);
        e.nearestTarget.character = Hero;
        e.nearestTarget.distance = Vector3.Distance(e.Transform.Position, Hero.Transform.Position);
        return e;
    }

    public void Step(int frames = 1) => Kit.Step(frames);
    public void Seconds(float s) => Kit.Seconds(s);
    public void Dispose() => Kit.Dispose();
}

public class BrainWeightTests
{
    /// <summary>
    /// With tangents of 1, the curve from (0, 0) to (1, 1) is a straight line, so a weight is
    /// simply progress times multiplier.
    /// </summary>
    static WeightCurve Linear() => new()
    {
        keys = [new WeightCurve.CurveKey { time = 0, value = 0, outTangent = 1, inTangent = 1 }, new WeightCurve.CurveKey { time = 1, value = 1, inTangent = 1, outTangent = 1 }],
    };

    /// <summary>
    /// Progress is (value - min) / (max - min), held between 0 and 1. With min above max it runs
    /// backwards: for 6, 2 and 4 it is -2 / -4 = 0.5. Equal bounds give 0 whatever the value, where
    /// the division would have no result.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, 1f, 0f)]
    [InlineData(2f, 6f, 4f, 0.5f)]
    [InlineData(2f, 6f, 10f, 1f)]
    [InlineData(6f, 2f, 4f, 0.5f)]
    [InlineData(6f, 2f, 1f, 1f)]
    [InlineData(6f, 2f, 10f, 0f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 100f, 0f)]
    public void Thresholds_map_a_value_to_progress(float min, float max, float value, float progress) =>
        Assert.Equal(progress, new Thresholds.Float { min = min, max = max }.GetProgress(value), 4);

    /// <summary>
    /// The multiplier applies after the curve, so a weight may exceed 1: full progress times 3
    /// gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 3f, 3f)]
    public void Weight_is_the_curve_at_the_progress_times_the_multiplier(float progress, float multiplier, float weight) =>
        Assert.Equal(weight, new DistanceToPlayerWeightModifierBalance { weightCurve = Linear(), multiplier = multiplier }.GetWeight(progress), 3);

    /// <summary>
    /// Targets towards +X give positive angles and those towards -X negative ones. Being 0.01 to
    /// the side at 5 behind is about 0.115 degrees off straight back, hence 179.885.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f)]      // ahead
    [InlineData(0f, -5f, 180f)]   // straight behind: zero cross product counts as positive
    [InlineData(0.01f, -5f, 179.885f)]
    [InlineData(-0.01f, -5f, -179.885f)]
    [InlineData(5f, 0f, 90f)]
    [InlineData(-5f, 0f, -90f)]
    public void Angle_to_target_is_signed_by_side(float x, float z, float degrees) =>
        Assert.Equal(degrees, AngleToPlayerWeightModifierBehaviour.AngleToTarget(Vector3.UnitZ, new Vector3(x, 0f, z), Vector3.UnitY), 2);

    [Theory]
    [InlineData(30f, 120f, 25f)]
    [InlineData(120f, 120f, 100f)]
    [InlineData(0f, 120f, 0f)]
    public void Health_is_read_in_percent(float current, float max, float percent) =>
        Assert.Equal(percent, SelfHealthWeightModifierBehavior.Percent(current, max), 3);

    [Fact]
    public void Modifiers_on_a_live_enemy_read_distance_angle_health_loss_and_timeouts()
    {
        using var b = new BrainKit();
        b.SpawnHero(0f, 0f);
        var idle = new IdleTaskBalance { baseWeight = 0.5f };
        var attack = new UseSkillTaskBalance
        {
            skillId = SkillId.MeleeAttack, baseWeight = 0.1f,
            weightModifiers =
            [
                new DistanceToPlayerWeightModifierBalance { thresholds = new() { min = 6, max = 2 }, weightCurve = Linear(), multiplier = 2 },
                new AngleToPlayerWeightModifierBalance { thresholds = new() { min = 0, max = 180 }, weightCurve = Linear() },
                new HealthLossWeightModifierBalance { thresholds = new() { min = 0, max = 100 }, weightCurve = Linear(), resetAfterActivation = true },
                new BrainTaskTimeoutWeightModifierBalance { brainTask = idle, thresholds = new() { min = 0, max = 10 }, weightCurve = Linear() },
                new SelfHealthWeightModifierBalance { thresholds = new() { min = 100, max = 0 }, weightCurve = Linear() },
            ],
        };
        var e = b.Enemy(0f, -4f, idle, attack); // 4 away, facing +Z: the hero is straight ahead
        var task = (UseSkillTaskBehavior)e.BrainTasksManager.Behaviors[1];
        var mods = task.WeightModifiers;
        // The modifiers keep the order of the balance's array, which the indexes below depend on.
        Assert.Equal(5, mods.Count);
        Assert.Equal(1f, mods[0].CalculateWeight(), 3);      // progress 0.5 × 2
        Assert.Equal(0f, mods[1].CalculateWeight(), 3);      // ahead
        Assert.Equal(0f, mods[2].CalculateWeight(), 3);      // no damage yet
        Assert.Equal(1f, mods[3].CalculateWeight(), 3);      // idle never ended: long ago
        Assert.Equal(0f, mods[4].CalculateWeight(), 3);      // full health
        CharacterArena_Hit(e, 20f);
        // A loss of 20 on the scale from 0 to 100 is a progress of 0.2.
        Assert.Equal(0.2f, mods[2].CalculateWeight(), 2);
        // These thresholds run from 100 down to 0, so the weight grows as health falls. The bound
        // is loose because the exact share depends on the enemy's maximum health.
        Assert.True(mods[4].CalculateWeight() > 0.05f);
        // The task is activated directly, without the brain and without a frame, so the reset has
        // to happen in the activation itself.
        task.Activate();                                     // reset after activation
        Assert.Equal(0f, mods[2].CalculateWeight(), 3);
    }

    [Fact]
    public void Player_health_and_skill_cooldown_modifiers_read_the_heros_health_share_and_the_cooldown_left()
    {
        using var b = new BrainKit();
        var hero = b.SpawnHero(0f, 0f);
        // Set before the enemy is spawned; the 2 s matches the upper threshold below, so a full
        // cooldown reads as progress 1.
        b.Kit.Character("Enemy_Melee").skills.OfType<MeleeAttackSkillBalance>().First().cooldown = 2f;
        var chase = new RunToPlayerTaskBalance
        {
            baseWeight = 0.1f,
            weightModifiers =
            [
                new PlayerHealthWeightModifierBalance { thresholds = new() { min = 50, max = 20 }, weightCurve = Linear(), multiplier = 2 },
                new SkillCooldownWeightModifierBalance { skillId = SkillId.MeleeAttack, thresholds = new() { min = 0, max = 2 }, weightCurve = Linear() },
                new SkillCooldownWeightModifierBalance { skillId = SkillId.RayAttack, thresholds = new() { min = 0, max = 2 }, weightCurve = Linear() },
            ],
        };
        var e = b.Enemy(0f, -4f, chase);
        var mods = e.BrainTasksManager.Behaviors[0].WeightModifiers;
        var stats = hero.StatsController;
        var max = stats.GetStatValue(Game.Scripts.Characters.Stats.StatId.Health);
        Assert.Equal(0f, mods[0].CalculateWeight(), 3);              // the hero at full health
        stats.SetCurrentHealth(max * 0.35f);
        Assert.Equal(1f, mods[0].CalculateWeight(), 2);              // halfway from 50 % to 20 %, times 2
        stats.SetCurrentHealth(max * 0.1f);
        // 10 % lies past the far threshold of 20 %, so progress stops at 1 and the multiplier
        // makes it 2.
        Assert.Equal(2f, mods[0].CalculateWeight(), 2);

        Assert.Equal(0f, mods[1].CalculateWeight(), 3);              // ready
        var skill = e.SkillsManager.GetBehavior(SkillId.MeleeAttack, 0)!;
        // Starting and ending the skill in the same frame begins the cooldown without letting game
        // time pass.
        skill.Activate();
        skill.Deactivate();
        Assert.Equal(1f, mods[1].CalculateWeight(), 2);              // the whole cooldown ahead
        b.Seconds(1f);
        // About 1 s of the 2 s is left; one decimal of precision allows for whole frames.
        Assert.Equal(0.5f, mods[1].CalculateWeight(), 1);
        b.Seconds(1.1f);
        Assert.Equal(0f, mods[1].CalculateWeight(), 3);
        Assert.Equal(0f, mods[2].CalculateWeight(), 3);              // a skill the enemy lacks
    }

    static void CharacterArena_Hit(CharacterOperator e, float damage) => Game.Scripts.Characters.Arena.CharacterArena.Hit(e, damage);
}

public class BrainChoiceTests
{
    /// <summary>
    /// The array of flags says which tasks may ever come up. A later task slightly lighter than the
    /// best so far can still be picked (1.000, then 0.995), but an earlier one is dropped once a
    /// heavier follows (0.995, then 1.000). A lone weight of -0.005 passes and -0.010 doesn't, so
    /// the window also applies below zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.000f, 0.995f }, new[] { true, true })]
    [InlineData(new[] { 0.995f, 1.000f }, new[] { false, true })]
    [InlineData(new[] { 1.020f, 1.015f }, new[] { true, true })]
    [InlineData(new[] { 1.000f, 0.980f }, new[] { true, false })]
    [InlineData(new[] { -0.005f }, new[] { true })]
    [InlineData(new[] { -0.010f }, new[] { false })]
    [InlineData(new[] { 0.5f, 2f, 1f }, new[] { false, true, false })]
    public void The_heaviest_task_is_chosen_within_the_window(float[] weights, bool[] reachable)
    {
        using var b = new BrainKit();
        b.SpawnHero();
        var e = b.Enemy(0f, 5f, weights.Select(w => (BrainTaskBalance)new IdleTaskBalance { baseWeight = w }).ToArray());
        var seen = new bool[weights.Length];
        // The pick between nearly equal tasks varies from call to call, so many draws are needed
        // to see each reachable one.
        for (int i = 0; i < 200; i++)
        {
            var c = e.BrainTasksManager.GetMostWeightedBehavior();
            // The result is null when no task weighs enough, as in the case of -0.010, and nothing
            // is marked.
            if (c != null) seen[e.BrainTasksManager.Behaviors.ToList().IndexOf(c)] = true;
        }
        Assert.Equal(reachable, seen);
    }

    [Fact]
    public void A_character_without_tasks_never_thinks()
    {
        using var b = new BrainKit();
        var hero = b.SpawnHero();
        b.Step(10);
        // The hero serves as the character without tasks here: its brain stays disabled, not
        // merely idle.
        Assert.False(hero.BrainTasksManager.IsBrainEnabled);
        Assert.Null(hero.BrainTasksManager.ActiveBehavior);
    }

    [Fact]
    public void Only_the_active_task_runs_its_clock_and_cooldown_starts_at_its_end()
    {
        using var b = new BrainKit();
        b.SpawnHero();
        var first = new IdleTaskBalance { baseWeight = 2f, minDuration = 0.5f, cooldown = 3f };
        // The minimum of 100 s holds the brain on this task for the rest of the test, so the
        // heavier first one isn't picked again when its cooldown ends.
        var second = new IdleTaskBalance { baseWeight = 1f, minDuration = 100f };
        var e = b.Enemy(0f, 5f, first, second);
        var brain = e.BrainTasksManager;
        var t1 = brain.Behaviors[0];
        var t2 = brain.Behaviors[1];
        Assert.False(t1.IsOnCooldown); // never ended
        b.Step(2);
        Assert.Same(t1, brain.ActiveBehavior);
        // Each task sits on its own scene object, which is active only while the task is; this is
        // what stops the other task's clock.
        Assert.True(t1.Owner.ActiveSelf);
        Assert.False(t2.Owner.ActiveSelf);
        b.Seconds(0.3f);
        Assert.True(t1.ActiveTime > 0.25f);
        Assert.Equal(0f, t2.ActiveTime);
        // The chosen task equal to the active one keeps running: same clock.
        var clock = t1.ActiveTime;
        b.Step(1);
        Assert.True(t1.ActiveTime > clock);
        // Idle weighs more but may be left after its minimum; it stays while it is the heaviest, so end it.
        brain.InterruptActiveBehavior();
        Assert.True(t1.IsOnCooldown);
        // Kept to show that neither the passing cooldown nor an interruption of the inactive task
        // moves the recorded end.
        var ended = t1.LastDeactivateTime;
        b.Step(1);
        Assert.Same(t2, brain.ActiveBehavior);
        Assert.False(t1.Owner.ActiveSelf);
        // The checks fall at about 2.9 s and 3.1 s after the end, on either side of the 3 s
        // cooldown.
        b.Seconds(2.9f);
        Assert.True(t1.IsOnCooldown);
        Assert.Equal(ended, t1.LastDeactivateTime);
        b.Seconds(0.2f);
        Assert.False(t1.IsOnCooldown);
        // Interrupting an inactive task changes nothing.
        t1.Interrupt();
        Assert.Equal(ended, t1.LastDeactivateTime);
    }
}
