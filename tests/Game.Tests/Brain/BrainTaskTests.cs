/*
 * Steps enemy brains through simulated frames and checks when their tasks start, finish, give way
 * to an interruption or are chosen again. Each brain test builds a BrainKit, spawns the hero first
 * and then an enemy with the tasks under test; the enemy's melee skill is a TimedTestSkill, whose
 * length and readiness the test sets and whose activations it counts. Game time moves only through
 * Step and Seconds, so assertions made between them see the immediate effect of a call. The
 * movement helpers are checked as plain calculations, and a final test lets four melee enemies
 * chase the hero.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Brain;
using Game.Scripts.Balance.Characters.Brain.Tasks;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Brain.Tasks;
using Game.Scripts.Characters.Skills;

namespace Game.Tests.Brain;

public class BrainTaskTests
{
    [Fact]
    public void A_use_skill_task_is_interrupted_by_a_stun_and_nothing_is_chosen_while_stunned()
    {
        using var b = new BrainKit();
        b.SpawnHero();
        var e = b.Enemy(0f, 1f, new UseSkillTaskBalance { skillId = SkillId.MeleeAttack, baseWeight = 1f, minDuration = 5f });
        var task = (UseSkillTaskBehavior)e.BrainTasksManager.Behaviors[0];
        var skill = (TimedTestSkill)task.Skill!;
        // With a skill of 10 s and a task minimum of 5 s, neither can run out within these few
        // frames, so only the stun can end them.
        skill.Duration = 10f;
        b.Step(2);
        Assert.True(task.IsActive);
        Assert.True(skill.IsActive);
        e.Stun(new AttackBalance(), e.Transform.Position);
        // No frame is stepped after the stun, so the task and its skill have to stop within the
        // Stun call itself.
        Assert.False(task.IsActive);
        Assert.False(skill.IsActive);
        Assert.Null(e.BrainTasksManager.ActiveBehavior);
        b.Step(5);
        Assert.Null(e.BrainTasksManager.ActiveBehavior);
        // The flag is cleared by hand instead of waiting for the stun to pass. The enemy has a
        // single task with no cooldown set, so that same task must come back.
        e.IsStun = false;
        b.Step(2);
        Assert.Same(task, e.BrainTasksManager.ActiveBehavior);
    }

    [Fact]
    public void A_sequence_runs_delay_then_skill_then_delay_and_the_brain_chooses_again()
    {
        using var b = new BrainKit();
        b.SpawnHero();
        var seq = new SequentialTaskBalance
        {
            taskName = "Charge", baseWeight = 3f, cooldown = 5f,
            brainTaskActions =
            [
                new DelayBrainTaskAction { delay = 0.5f },
                new UseSkillBrainTaskAction { skillId = SkillId.MeleeAttack },
                new DelayBrainTaskAction { delay = 0.5f },
            ],
        };
        // The sequence's weight of 3 beats idle's 1 at first; once it has ended, its 5 s cooldown
        // leaves idle as the only choice.
        var e = b.Enemy(0f, 2f, seq, new IdleTaskBalance { baseWeight = 1f });
        var brain = e.BrainTasksManager;
        var task = (SequentialTaskBehaviour)brain.Behaviors[0];
        var skill = (TimedTestSkill)BrainSkillsOf(e);
        skill.Duration = 0.5f;
        b.Step(1);
        Assert.Same(task, brain.ActiveBehavior);
        var start = Engine.Hosting.Time.TimeSinceStart;
        // Expected timeline from the start: delay until 0.5 s, skill until 1.0 s, second delay
        // until 1.5 s. The checks fall at about 0.4, 0.6, 1.2 and 1.7 s, clear of each change.
        b.Seconds(0.4f);
        Assert.Equal(0, skill.Activations);          // still waiting
        b.Seconds(0.2f);
        Assert.Equal(1, skill.Activations);
        // The tolerance of 0.05 s leaves room for the delay ending on a frame boundary and not at
        // exactly 0.5 s.
        Assert.InRange(skill.StartTimes[0] - start, 0.45f, 0.55f);
        b.Seconds(0.6f);                               // skill over, second delay running
        Assert.False(skill.IsActive);
        Assert.True(task.IsActive);
        b.Seconds(0.5f);
        Assert.False(task.IsActive);
        Assert.Equal(1, skill.Activations);
        Assert.IsType<IdleTaskBehavior>(brain.ActiveBehavior);
    }

    [Theory]
    [InlineData(0.5f, 1)]   // ready again in time: the step waited and used it
    [InlineData(99f, 0)]    // never ready: the step gave up and the sequence ended
    public void A_sequence_step_whose_skill_keeps_refusing_is_given_up_and_the_brain_thinks_again(float readyAfter, int uses)
    {
        using var b = new BrainKit();
        b.SpawnHero();
        var seq = new SequentialTaskBalance
        {
            baseWeight = 3f, cooldown = 50f,
            brainTaskActions = [new UseSkillBrainTaskAction { skillId = SkillId.MeleeAttack }, new DelayBrainTaskAction { delay = 0.1f }],
        };
        var e = b.Enemy(0f, 2f, seq, new IdleTaskBalance { baseWeight = 1f });
        var task = (SequentialTaskBehaviour)e.BrainTasksManager.Behaviors[0];
        var skill = (TimedTestSkill)BrainSkillsOf(e);
        skill.Duration = 0.2f;
        // The skill refuses from the outset, so the first step of the sequence starts out waiting.
        skill.Ready = false;
        b.Step(1);
        Assert.True(task.IsActive);
        // The case of 99 waits only 0.9 s here and must still be trying. Another 1.5 s follows, so
        // the step has to give up somewhere between 0.9 and 2.4 s.
        b.Seconds(MathF.Min(readyAfter, 0.9f));
        Assert.True(task.IsActive);
        if (readyAfter < 1f) skill.Ready = true;
        // In the ready case, 1.5 s is ample for the 0.2 s skill and the 0.1 s delay. The 50 s
        // cooldown then keeps the sequence from running a second time and spoiling the count.
        b.Seconds(1.5f);
        Assert.Equal(uses, skill.Activations);
        Assert.False(task.IsActive);
        Assert.IsType<IdleTaskBehavior>(e.BrainTasksManager.ActiveBehavior);
    }

    [Fact]
    public void A_stun_during_a_sequence_stops_it_without_starting_the_next_step()
    {
        using var b = new BrainKit();
        b.SpawnHero();
        // The third step uses the same skill as the first, so a sequence that wrongly carried on
        // would show up as a second activation.
        var seq = new SequentialTaskBalance
        {
            baseWeight = 3f, cooldown = 50f,
            brainTaskActions = [new UseSkillBrainTaskAction { skillId = SkillId.MeleeAttack }, new DelayBrainTaskAction { delay = 0.1f }, new UseSkillBrainTaskAction { skillId = SkillId.MeleeAttack }],
        };
        var e = b.Enemy(0f, 2f, seq);
        var skill = (TimedTestSkill)BrainSkillsOf(e);
        skill.Duration = 10f;
        b.Step(2);
        Assert.True(skill.IsActive);
        e.Stun(new AttackBalance(), e.Transform.Position);
        Assert.False(skill.IsActive);
        e.IsStun = false;
        // One second is far longer than the 0.1 s delay, enough for a surviving sequence to reach
        // its last step.
        b.Seconds(1f);
        Assert.Equal(1, skill.Activations);
        Assert.Null(e.BrainTasksManager.ActiveBehavior); // on cooldown
    }

    [Fact]
    public void A_sequence_step_performs_its_skill_actions_on_the_character_itself_and_goes_straight_on()
    {
        using var b = new BrainKit();
        b.SpawnHero();
        Game.Scripts.Core.Actions.Skills.Register<Talents.CombatLogicsTests.RecordingPerformer>();
        var performed = Talents.CombatLogicsTests.RecordingPerformer.Performed;
        // The list is static and outlives a single test, so entries left from earlier use are
        // cleared before counting.
        performed.Clear();
        var seq = new SequentialTaskBalance
        {
            taskName = "Ward", baseWeight = 3f, cooldown = 5f,
            brainTaskActions =
            [
                new PerformSkillActionBrainTaskAction { skillActions = [new Talents.CombatLogicsTests.Recorded(), new Talents.CombatLogicsTests.Recorded()] },
                new DelayBrainTaskAction { delay = 0.5f },
            ],
        };
        var e = b.Enemy(0f, 2f, seq, new IdleTaskBalance { baseWeight = 1f });
        var task = e.BrainTasksManager.Behaviors[0];
        b.Step(1);
        Assert.True(task.IsActive);
        // Both actions are performed within the first frame, and the sequence is already in its
        // delay.
        Assert.Equal(2, performed.Count);
        // The enemy is both target and source, although its current target is the hero.
        Assert.All(performed, p => Assert.Equal((e, e), (p.target, p.source)));
        b.Seconds(0.3f);                    // the delay after it runs: nothing performed again
        Assert.True(task.IsActive);
        Assert.Equal(2, performed.Count);
        b.Seconds(0.3f);
        Assert.False(task.IsActive);
        Assert.Equal(2, performed.Count);
    }

    [Fact]
    public void An_interrupted_perform_actions_task_is_not_ended_again_by_its_old_wait()
    {
        using var b = new BrainKit();
        b.SpawnHero();
        // This is the enemy's only task and has no cooldown set, so the brain can pick it again
        // right after the interruption.
        var e = b.Enemy(0f, 2f, new PerformActionTaskBalance { baseWeight = 1f, minDuration = 1f });
        var brain = e.BrainTasksManager;
        var task = brain.Behaviors[0];
        var ends = 0;
        task.DeactivatedEvent += _ => ends++;
        b.Step(2);
        Assert.True(task.IsActive);
        b.Seconds(0.5f);
        brain.InterruptActiveBehavior();    // stun-like early end at 0.5 s
        Assert.Equal(1, ends);
        b.Step(1);
        Assert.True(task.IsActive);         // chosen again at once
        // The first run's wait would end at about 1.0 s and the second run's at about 1.5 s. This
        // check falls at about 1.2 s, between the two, so a leftover wait would show as a second
        // end.
        b.Seconds(0.7f);                    // the first wait would have fired here
        Assert.True(task.IsActive);
        Assert.Equal(1, ends);
        b.Seconds(0.5f);
        Assert.True(ends >= 2);
    }

    [Fact]
    public void A_single_use_perform_actions_task_runs_once()
    {
        using var b = new BrainKit();
        b.SpawnHero();
        // Two seconds would hold about ten runs of 0.2 s, and the weight of 2 would win each time,
        // so only singleUse keeps the count at one.
        var e = b.Enemy(0f, 2f, new PerformActionTaskBalance { baseWeight = 2f, minDuration = 0.2f, singleUse = true }, new IdleTaskBalance { baseWeight = 1f });
        var task = e.BrainTasksManager.Behaviors[0];
        var starts = 0;
        task.ActivatedEvent += _ => starts++;
        b.Seconds(2f);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void When_the_hero_dies_every_task_stops_until_the_hero_is_resurrected()
    {
        using var b = new BrainKit();
        var hero = b.SpawnHero();
        var e = b.Enemy(0f, 2f, new IdleTaskBalance { baseWeight = 1f });
        b.Step(2);
        Assert.NotNull(e.BrainTasksManager.ActiveBehavior);
        // The hero's death has to clear the enemy's task within the call; the five frames after it
        // show that nothing new is picked while the hero is dead.
        hero.Die(Game.Scripts.Balance.Characters.Death.DeathContextId.Default);
        Assert.Null(e.BrainTasksManager.ActiveBehavior);
        b.Step(5);
        Assert.Null(e.BrainTasksManager.ActiveBehavior);
        hero.Resurrect();
        b.Step(2);
        Assert.NotNull(e.BrainTasksManager.ActiveBehavior);
    }

    /// <summary>
    /// Turning 60 degrees in a frame of 1/60 s is 3600 degrees a second, over the limit; 1 degree
    /// in a frame is 60 a second, under it.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f / 60f, true, 0.8333f)]
    [InlineData(1f, 1f / 60f, false, 1f)]
    public void Run_to_restricts_sharp_turns(float turn, float dt, bool restricted, float factor)
    {
        var r = new RunToPlayerTaskBalance.TurningRestriction();
        // Ties the case's flag to the default limit, so a changed default fails here and not in
        // the movement checks below.
        Assert.Equal(restricted, turn / dt > r.maxAngularSpeed);
        if (restricted) Assert.Equal(factor, RunToPlayerTaskBehavior.SpeedFactor(turn, r), 3);
        var rad = turn * MathF.PI / 180f;
        var desired = new System.Numerics.Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        // The step starts at the origin, facing +Z. An unrestricted turn returns the desired point
        // untouched; a restricted one moves at reduced speed, here 6 × 1/60 × 0.8333, or about
        // 0.083 units.
        var next = RunToPlayerTaskBehavior.RestrictMovement(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, desired, 6f, dt, r);
        if (!restricted) Assert.Equal(desired, next);
        else Assert.Equal(6f * dt * factor, next.Length(), 3);
    }

    /// <summary>
    /// At distance 3 the radius keeps its full 3; at distance 1, half of the 2 passed last, it
    /// falls to a quarter of that.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.75f)]
    [InlineData(3f, 3f)]
    public void Run_to_offset_shrinks_near_the_aim(float distance, float radius) =>
        Assert.Equal(radius, RunToPlayerTaskBehavior.OffsetRadius(System.Numerics.Vector3.Zero, new(distance, 0f, 0f), 3f, 2f), 3);

    /// <summary>
    /// Fetches the enemy's first melee behaviour from its skills manager. Callers cast it to
    /// TimedTestSkill, which works because BrainKit binds that type to the melee balance.
    /// </summary>
    static SkillBehavior BrainSkillsOf(Game.Scripts.Characters.Operator.CharacterOperator e)
    {
        Assert.True(e.SkillsManager.TryGetBehaviors(SkillId.MeleeAttack, out var list));
        return list[0];
    }
}

public class BrainArenaTests
{
    [Fact]
    public void Melee_enemies_in_the_arena_chase_the_hero_and_attack_with_their_brain()
    {
        using var b = new BrainKit(seed: 3);
        var hero = b.SpawnHero(0f, 0f);
        var enemies = new List<Game.Scripts.Characters.Operator.CharacterOperator>();
        // Each corner is about 11.3 units from the hero at the origin. The enemies are spawned
        // without a task list of their own, so they keep the brain from the loaded balance.
        foreach (var (x, z) in new[] { (-8f, -8f), (8f, -8f), (-8f, 8f), (8f, 8f) }) enemies.Add(b.Track(b.Kit.Spawn("Enemy_Melee", x, z)));
        // Track has already written the distances, so they can be read before the first frame.
        var start = enemies.Select(e => e.nearestTarget.distance).ToArray();
        b.Seconds(6f);
        var attacked = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            // Each enemy must have closed in by more than 4 units, ending nearer than about 7.3.
            Assert.True(enemies[i].nearestTarget.distance < start[i] - 4f, $"enemy {i}: {start[i]} → {enemies[i].nearestTarget.distance}");
            Assert.True(enemies[i].SkillsManager.TryGetBehaviors(SkillId.MeleeAttack, out var list));
            if (((TimedTestSkill)list[0]).Activations > 0) attacked++;
        }
        // Two attackers out of four are enough; the others need only have come closer.
        Assert.True(attacked >= 2, $"{attacked} attacked");
    }
}
