/*
 * Checks conditions on runs and deaths by replaying short scripts of steps. A row names a
 * condition, the steps and one T or F per step; Play has Make build the condition, observes it,
 * then lets Step change the session models and notes the observer's state after each step. Make
 * and Step pick the same boss, enemy and stage through the helpers, which is what ties a condition
 * to the events it waits for. The last test replays a script, saves, and observes from a second
 * kit over the same files.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Conditions;
using Game.Scripts.Models.Sessions;
using Game.Tests.Items;
using Vellum.Conditions;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Tests.Sessions;

/// <summary>The conditions on runs won and lost, the hero's deaths and killers: they follow each run's end and hold over a restart.</summary>
public sealed class SessionConditionsTests
{
    static ConditionObserver Observe(Condition condition) => ItemConditionsTests.Observe(condition);

    static BossBalance Boss(RunKit kit) => kit.Balance.bosses.entries[0];
    static CharacterBalance BossCharacter(RunKit kit) => Boss(kit).phases[0].character;

    /// <summary>An enemy that is no boss phase and not the hero.</summary>
    static CharacterBalance Grunt(RunKit kit)
    {
        // Returns the first match in balance order, so every call on the same balance yields the
        // same enemy. Make and Step depend on this, as one builds the condition and the other
        // reports the kill or death. Boss phases are those of the boss that Boss returns.
        foreach (var c in kit.Balance.characters.entries)
        {
            if (c == kit.Balance.characters.playerBalance) continue;
            var isBoss = false;
            foreach (var phase in Boss(kit).phases) isBoss |= phase.character == c;
            if (!isBoss) return c;
        }
        throw new InvalidOperationException("no plain enemy in the balance");
    }

    /// <summary>
    /// Sets the condition to "value or more" and returns it in its own type, so it can be used
    /// inside the switch expression. With a value of 2, a count of 1 is not met, while 2 and 3 are.
    /// </summary>
    static IntCondition AtLeast<IntCondition>(IntCondition c, int value) where IntCondition : ConditionInt
    {
        c.comparison = Comparison.GreaterOrEqual;
        c.value = value;
        return c;
    }

    /// <summary>
    /// The kinds' names do not follow the kit's numbering: "stage 1" is kit.Stage(2), the stage
    /// that the "start" step plays, and "intro" is kit.Stage(1). As no step finishes a run on
    /// Stage(1), the intro rows must stay F, which shows that results of one stage do not leak into
    /// another.
    /// </summary>
    static Condition Make(RunKit kit, string kind) => kind switch
    {
        "Won any" => AtLeast(new SessionsWonCountCondition { anyStage = true, anyDifficulty = true }, 1),
        "Won stage 1 Normal" => AtLeast(new SessionsWonCountCondition { concreteStage = kit.Stage(2), difficultyId = StageDifficultyId.Normal }, 1),
        "Won intro" => AtLeast(new SessionsWonCountCondition { concreteStage = kit.Stage(1), anyDifficulty = true }, 1),
        "Lost any 2" => AtLeast(new SessionsLostCountCondition { anyStage = true, anyDifficulty = true }, 2),
        "Lost all stages Normal" => AtLeast(new SessionsLostCountCondition { anyStage = true, difficultyId = StageDifficultyId.Normal }, 1),
        "Lost intro" => AtLeast(new SessionsLostCountCondition { concreteStage = kit.Stage(1), anyDifficulty = true }, 1),
        "DeathsBy grunt" => AtLeast(new DeathsByCharacterCountCondition { character = Grunt(kit) }, 1),
        "DeathsBy fire" => AtLeast(new DeathsByDamagerCountCondition { damagerType = DamagerType.TrapFire }, 1),
        "DeathsBy boss" => AtLeast(new DeathsByBossCountCondition { boss = Boss(kit) }, 1),
        "LastKiller grunt" => new IsLastKillerCharacterCondition { character = Grunt(kit) },
        "LastKiller boss" => new IsLastKillerBossCondition { boss = Boss(kit) },
        "LastKiller fire" => new IsLastKillerDamagerCondition { damagerType = DamagerType.TrapFire },
        "MaxRooms stage 1" => AtLeast(new CompletedMaxRoomsCountInStageCondition { stage = kit.Stage(2) }, 2),
        "EndWithRooms 2" => new EndSessionsWithRoomsCondition { minRoomsPerSession = 2, count = 1 },
        "EndWithKills 2" => new EndSessionsWithKillsCondition { isAnyEnemy = true, minKillsPerSession = 2, count = 1 },
        "EndWithKills grunt 0" => new EndSessionsWithKillsCondition { concreteEnemy = Grunt(kit), minKillsPerSession = 0, count = 2 },
        "KillBosses boss" => new KillBossesCondition { concreteBoss = Boss(kit), count = 1 },
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Applies one step to the kit's models. "start" has to come before the steps that end a run,
    /// since a report without an active run is not counted. An unknown word throws, so a typing
    /// error in a row cannot pass as a step without effect.
    /// </summary>
    static void Step(RunKit kit, string step)
    {
        var sessions = kit.Sessions;
        switch (step)
        {
            case "start": sessions.StartNewSessionAtStage(kit.Stage(2), StageDifficultyId.Normal); break;
            // Plays on until the run closes itself, so the step holds for any number of levels.
            case "win": while (kit.Current.IsActive) kit.PlayRoom(); break;
            case "room": kit.PlayRoom(); break;
            case "surrender": sessions.OnBattleLost(true); break;
            case "grunt": sessions.OnBattleLost(DamagerType.MeleeWeapon, Grunt(kit)); break;
            case "fire": sessions.OnBattleLost(DamagerType.TrapFire); break;
            case "boss":
                // A death to a boss takes two reports. The boss battle is reported first, while
                // the run is still active, because the second call ends the run.
                sessions.OnBossBattleLost(Boss(kit));
                sessions.OnBattleLost(DamagerType.Projectile, BossCharacter(kit));
                break;
            // Reports only the boss battle and leaves the run open, so "KillBosses boss" turns T
            // before the run has ended.
            case "beat boss": sessions.OnBossBattleWon(Boss(kit)); break;
            case "kill": sessions.OnEnemyKilled(Grunt(kit)); break;
            default: throw new ArgumentException(step);
        }
    }

    /// <summary>
    /// In "Lost any 2" the grunt gives one loss, the win adds none and the surrender gives the
    /// second, so only the sixth letter is T. "MaxRooms stage 1" is met at the second room, in
    /// mid-run, and a later run with one room does not lower it. "EndWithRooms 2" waits for the
    /// run's end: its first run ends with one room and does not count, and its second is met at the
    /// grunt, not at the second room.
    /// </summary>
    [Theory]
    // condition, steps, whether it is met after each step (observed from before the first run)
    [InlineData("Won any", "start|surrender|start|win", "FFFT")]
    [InlineData("Won stage 1 Normal", "start|grunt|start|win", "FFFT")]
    [InlineData("Won intro", "start|win", "FF")]
    [InlineData("Lost any 2", "start|grunt|start|win|start|surrender", "FFFFFT")]
    [InlineData("Lost all stages Normal", "start|win|start|fire", "FFFT")]
    [InlineData("Lost intro", "start|grunt", "FF")]
    [InlineData("MaxRooms stage 1", "start|room|room|grunt|start|room", "FFTTTT")]
    [InlineData("EndWithRooms 2", "start|room|grunt|start|room|room|grunt", "FFFFFFT")]
    [InlineData("EndWithKills 2", "start|kill|grunt|start|kill|kill|surrender", "FFFFFFT")]
    [InlineData("EndWithKills grunt 0", "start|grunt|start|surrender", "FFFT")]
    [InlineData("KillBosses boss", "start|beat boss", "FT")]
    public void Run_conditions_follow_each_run_won_or_lost(string kind, string steps, string expected) =>
        Assert.Equal(expected, Play(kind, steps));

    /// <summary>
    /// The DeathsBy rows put two other deaths first, to show that only the right killer counts. The
    /// LastKiller rows stay T through the next "start" and fall back to F once another killer takes
    /// the hero.
    /// </summary>
    [Theory]
    [InlineData("DeathsBy grunt", "start|fire|start|boss|start|grunt", "FFFFFT")]
    [InlineData("DeathsBy fire", "start|grunt|start|surrender|start|fire", "FFFFFT")]
    [InlineData("DeathsBy boss", "start|grunt|start|fire|start|boss", "FFFFFT")]
    [InlineData("LastKiller grunt", "start|grunt|start|boss", "FTTF")]
    [InlineData("LastKiller boss", "start|boss|start|grunt", "FTTF")]
    [InlineData("LastKiller fire", "start|fire|start|grunt", "FTTF")]
    public void Death_conditions_follow_the_hero_killed_by_each_kind(string kind, string steps, string expected) =>
        Assert.Equal(expected, Play(kind, steps));

    static string Play(string kind, string steps)
    {
        using var kit = new RunKit();
        // Observed once, before any step, so a T later on means that the observer followed the
        // change by itself.
        var observer = Observe(Make(kit, kind));
        var seen = "";
        foreach (var step in steps.Split('|'))
        {
            Step(kit, step);
            seen += observer.IsConditionMet ? "T" : "F";
        }
        return seen;
    }

    [Fact]
    public void Run_and_death_conditions_observed_after_a_restart_read_the_stored_results()
    {
        var files = new MemoryProfileFiles();
        using (var kit = new RunKit(files: files))
        {
            // Leaves two losses, one to the boss and one to the grunt, and then a win, all on the
            // same stage.
            foreach (var step in "start|boss|start|room|room|grunt|start|win".Split('|')) Step(kit, step);
            kit.Save();
        }
        using var later = new RunKit(files: files);
        // Cast to reach CurrentValue, which gives the count itself and not just whether it is met.
        // These observers are made after the load, so their first values come from the stored
        // results.
        var won = (ConditionIntObserver)Observe(Make(later, "Won stage 1 Normal"));
        var lost = (ConditionIntObserver)Observe(Make(later, "Lost any 2"));
        var rooms = (ConditionIntObserver)Observe(Make(later, "MaxRooms stage 1"));
        var byGrunt = (ConditionIntObserver)Observe(Make(later, "DeathsBy grunt"));
        var byBoss = (ConditionIntObserver)Observe(Make(later, "DeathsBy boss"));
        Assert.Equal((1, true), (won.CurrentValue, won.IsConditionMet));
        Assert.Equal((2, true), (lost.CurrentValue, lost.IsConditionMet));
        // Only a lower bound, because the won run cleared rooms on this stage too and may have
        // raised the maximum above the grunt run's two.
        Assert.True(rooms.CurrentValue >= 2);
        Assert.Equal((1, 1), (byGrunt.CurrentValue, byBoss.CurrentValue));
        // The last death was the grunt's, and a won run does not clear it.
        Assert.True(Observe(Make(later, "LastKiller grunt")).IsConditionMet);
        Assert.False(Observe(Make(later, "LastKiller boss")).IsConditionMet);

        // One more death to the boss shows that observers which began from stored results still
        // follow new events: the boss count goes from 1 to 2 and the losses from 2 to 3.
        Step(later, "start");
        Step(later, "boss");
        Assert.Equal(2, byBoss.CurrentValue);
        Assert.Equal(3, lost.CurrentValue);
    }
}
