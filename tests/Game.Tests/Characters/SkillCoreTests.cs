/*
 * Supplies the counting action and the typed skill that tests use as probes, and checks the base
 * behaviour of skills: cooldowns, activation actions, event groups, record replacement, turning
 * and warping. Most tests attach a skill with Add, drive it directly and read the counters. An
 * action goes through Core.Actions.Skills to its performer, which writes the outcome back onto the
 * action object. Since cooldowns and moves depend on scene time, they only advance through the
 * kit.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Skills.Actions;
using Game.Scripts.Characters.Stats;

namespace Game.Tests.Characters;

/// <summary>An action for tests: counts its performs, with the target and source of the last one.</summary>
public sealed class CountAction : SkillAction
{
    public int Count;
    public CharacterOperator? Target, Source;
    public override string Label => "Count";
}

/// <summary>
/// Keeps the outcome on the action and nothing in itself, so one performer can serve many performs
/// without mixing up their counts, and a test only needs to hold the action.
/// </summary>
public sealed class CountActionPerformer : SkillActionPerformer<CountAction>
{
    public override bool IsReusable => true;

    public override void Perform(CharacterOperator? target, CharacterOperator? source)
    {
        Action.Count++;
        Action.Target = target;
        Action.Source = source;
    }
}

/// <summary>A typed skill for tests: takes records of its own kind in place and counts the replacement steps.</summary>
public sealed class TypedTestSkill : SkillBehavior<MeleeAttackSkillBalance>
{
    public int Before, After, Completed;
    public MeleeAttackSkillBalance? SeenAfter;
    protected override void BeforeReplaceBalance() => Before++;
    /// <summary>
    /// Reads TypedBalance inside the hook, which shows that the new record is already in place when
    /// the hook runs.
    /// </summary>
    protected override void AfterReplaceBalance() { After++; SeenAfter = TypedBalance; }
    public override void CompleteAttack() => Completed++;
}

public class SkillCoreTests
{
    static CharacterKit Kit()
    {
        var kit = new CharacterKit();
        Core.Actions.Skills.Register<CountActionPerformer>();
        return kit;
    }

    /// <summary>
    /// Init follows AddComponent at once, because a skill has neither record nor owner before it.
    /// The skill sits beside those the character was spawned with, and the test activates it
    /// directly.
    /// </summary>
    static T Add<T>(CharacterOperator op, CharacterSkillBalance balance) where T : SkillBehavior, new()
    {
        var skill = op.Owner.AddComponent<T>();
        skill.Init(balance, op);
        return skill;
    }

    static List<string> Errors(CharacterKit kit) => kit.Host.Log.Where(l => l.type == LogType.Error).Select(l => l.message).ToList();

    [Fact]
    public void Cooldown_runs_from_the_end_of_a_use_and_follows_the_modifier_at_once()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var skill = Add<TestSkill>(hero, new MeleeAttackSkillBalance { cooldown = 4f });
        Assert.False(skill.IsInCooldown);
        Assert.Equal(0f, skill.CooldownTimeLeft);

        // The modifier makes the cooldown 4 x 0.5 = 2 s. The use lasts 1 s and another second
        // passes after it, so 1 s is left. If the cooldown ran from the activation, nothing would
        // be left here.
        skill.CooldownMod = 0.5f;
        skill.Activate();
        kit.Seconds(1f);
        skill.Deactivate();
        kit.Seconds(1f);
        Assert.True(skill.IsInCooldown);
        Assert.Equal(1f, skill.TimeSinceLastUse, 3);
        Assert.Equal(1f, skill.CooldownTimeLeft, 3);
        // Now 4 x 0.2 = 0.8 s, less than the 1 s already passed, so the skill is ready without a
        // further step.
        skill.CooldownMod = 0.2f; // a running cooldown shortens with the modifier
        Assert.False(skill.IsInCooldown);
    }

    [Fact]
    public void Activation_and_deactivation_actions_run_once_per_use_with_the_character_as_target_and_source()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var on = new CountAction();
        var off = new CountAction();
        var skill = Add<TestSkill>(hero, new MeleeAttackSkillBalance { skillActivationActions = [on], skillDeactivationActions = [off] });
        skill.Activate();
        skill.Deactivate();
        // The second call finds the skill inactive and must do nothing: the actions and the
        // deactivation counter stay at 1.
        skill.Deactivate();
        Assert.Equal((1, 1), (on.Count, off.Count));
        Assert.Equal(1, skill.Deactivations);
        Assert.Same(hero, off.Target);
        Assert.Same(hero, off.Source);
    }

    [Fact]
    public void An_animation_event_performs_the_first_group_of_its_exact_id_and_a_missing_group_is_an_error_except_for_deactivation()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var first = new CountAction();
        var second = new CountAction();
        // Two groups share an id to show that the search stops at the first match and does not run
        // both.
        var skill = Add<TestSkill>(hero, new MeleeAttackSkillBalance
        {
            animationEventActionsGroups = [new SkillActionsGroup { id = "Hit", actions = [first] }, new SkillActionsGroup { id = "Hit", actions = [second] }],
        });
        skill.PerformActionsGroupById("Hit", true);
        Assert.Equal((1, 0), (first.Count, second.Count));
        Assert.Empty(Errors(kit));

        // Ids are compared with case, so "hit" finds no group, runs nothing and logs an error.
        skill.PerformActionsGroupById("hit", true);
        Assert.Equal(1, first.Count);
        Assert.Contains(Errors(kit), l => l.Contains("No such actions group with id \"hit\""));

        var before = Errors(kit).Count;
        // The deactivation event may lack a group: the number of errors does not change.
        skill.PerformActionsGroupById(CharacterSkillsManager.DeactivateSkillEventName, false);
        Assert.Equal(before, Errors(kit).Count);
        // Each requested id is noted in order, whether or not a group was found for it.
        Assert.Equal(["Hit", "hit", "DeactivateSkill"], skill.Events);
    }

    [Fact]
    public void Init_warms_up_the_effects_the_records_own_actions_play()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        // Read after the spawn, since the hero's own skills may already have made pools. The two
        // new ones belong to HitSpark and HeavyHit; Slash sits inside a nested action and adds
        // none.
        var pools = Core.Pools.PoolsCount;
        var nested = new PerformActionSkillAction { actions = [new PlayFxSkillAction { fx = Game.Scripts.Battle.Entities.SkillFxTemplates.Slash }] };
        Add<TestSkill>(hero, new MeleeAttackSkillBalance
        {
            skillActivationActions = [new PlayFxSkillAction { fx = Game.Scripts.Battle.Entities.SkillFxTemplates.HitSpark }, nested],
            animationEventActionsGroups = [new SkillActionsGroup { id = "Hit", actions = [new PlayFxSkillAction { fx = Game.Scripts.Battle.Entities.SkillFxTemplates.HeavyHit }] }],
        });
        Assert.Equal(pools + 2, Core.Pools.PoolsCount); // nested actions are not searched
        Assert.NotNull(Core.Pools.GetOrCreatePool(Game.Scripts.Battle.Entities.SkillFxTemplates.HeavyHit));
    }

    [Fact]
    public void A_typed_skill_takes_a_record_of_its_own_kind_in_place_and_refuses_another()
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        var skill = Add<TypedTestSkill>(hero, new MeleeAttackSkillBalance { priority = 1 });
        var next = new MeleeAttackSkillBalance { priority = 5 };
        Assert.True(skill.TryReplaceBalance(next));
        Assert.Same(next, skill.SeenAfter);
        Assert.Equal(5, skill.Priority);
        // A record of another kind is turned down before anything changes: neither hook runs and
        // the priority stays at 5, not 9.
        Assert.False(skill.TryReplaceBalance(new DashSkillBalance { priority = 9 }));
        Assert.Equal((1, 1, 5), (skill.Before, skill.After, skill.Priority));
    }

    /// <summary>
    /// The target lies 30 degrees off the hero's forward, so a limit of 45 allows the turn and a
    /// limit of 20 refuses it, leaving him facing +Z.
    /// </summary>
    [Theory]
    [InlineData(45f, true)]
    [InlineData(20f, false)]
    public void Turning_to_the_target_happens_only_within_the_records_angle(float maxAngle, bool turns)
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero");
        hero.Transform.Rotation = Quaternion.Identity;
        var left = Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(-30f, Vector3.UnitY)) * 4f;
        // Raised by 1 to show that height plays no part: the expected facing is the level
        // direction, without any tilt.
        hero.nearestTarget.aimingPosition = hero.Transform.Position + left + new Vector3(0f, 1f, 0f);
        Assert.Equal(turns, CharacterSkillsHelper.TryRotateToNearestTarget(hero, new AutoRotate { maxAngle = maxAngle, duration = 0.1f }));
        kit.Seconds(0.3f);
        var facing = hero.Transform.Forward;
        var expected = turns ? Vector3.Normalize(left) : Vector3.UnitZ;
        Assert.True(Vector3.Distance(expected, facing) < 0.02f, $"facing {facing}");
    }

    /// <summary>
    /// At 5 the gap to close is 5 - 1 (toDistance) - 0.5 (the enemy's radius) = 3.5, then
    /// multiplied by the warp stat. At 8 the target is beyond both fromDistance 6 and shiftRange 7,
    /// so nothing moves.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(8f, false)]
    public void Warping_closes_the_gap_to_the_records_distance_scaled_by_the_warp_stat(float distance, bool moves)
    {
        using var kit = Kit();
        var hero = kit.Spawn("Hero", -6f, 0f);
        var enemy = kit.Spawn("Enemy_Melee", 6f, 0f);
        enemy.MovementController.NavMeshAgent.Radius = 0.5f;
        hero.nearestTarget.character = enemy;
        // The stored distance is what counts: the enemy actually stands 12 units away in both
        // cases.
        hero.nearestTarget.distance = distance;
        hero.nearestTarget.aimingPosition = hero.Transform.Position + new Vector3(distance, 0f, 0f);
        var start = hero.Transform.Position;
        var warp = new AutoWarp { toDistance = 1f, fromDistance = 6f, duration = 0.25f, shiftRange = 7f, shiftDistance = 1f, shiftDuration = 0.1f };
        Assert.Equal(moves, CharacterSkillsHelper.TryWarpToNearestTarget(hero, warp));
        kit.Seconds(0.5f);
        var expected = moves ? 3.5f * hero.StatsController.GetStatValue(StatId.MeleeAttackMotionWarpMod) : 0f;
        Assert.Equal(expected, hero.Transform.Position.X - start.X, 2);
    }

    [Fact]
    public void A_navigation_move_stops_when_its_character_goes_back_to_the_pool()
    {
        using var kit = Kit();
        var enemy = kit.Spawn("Enemy_Melee", 0f, 0f);
        CharacterSkillsHelper.DOMoveOnNavMesh(enemy, enemy.Transform.Position + new Vector3(4f, 0f, 0f), 1f);
        kit.Seconds(0.25f);
        enemy.Release();
        // Read after the release, so the comparison covers only later movement. Three quarters of
        // the move were still to come and must not drag the pooled character along.
        var at = enemy.Transform.Position;
        kit.Seconds(1f);
        Assert.Equal(at, enemy.Transform.Position);
    }
}
