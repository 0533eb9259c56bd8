/*
 * Tests challenges at two levels. ChallengesModelTests checks how the model draws a set for each
 * period, picks by weight, places period boundaries, pays rewards and keeps its state in the
 * profile. ChallengeBattleTests plays one challenge in a loaded room and checks how its rules
 * decide win or loss. Both work on the static Core.Models.Challenges that belongs to the current
 * RunKit, so a kit must exist first and is disposed at the end of the test. Time moves only as a
 * test replaces the clock or steps the host.
 */
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Models.Challenges;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms;
using Game.Tests.Battle;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Player;

namespace Game.Tests.Sessions;

public class ChallengesModelTests
{
    static ChallengeBalance Challenge(string id, float weight = 1f) => new() { Name = id, weight = weight };

    /// <summary>
    /// Gives RunKit an edit that replaces the shipped challenges with C1 to Cn. They share one room
    /// and each pays 7 gold, so the number of payouts can be read from the gold gained.
    /// </summary>
    static Action<GameBalance> WithChallenges(int count, int offered) => balance =>
    {
        var room = balance.stages.entries[1].difficulties[0].levels[0].entries[0];
        balance.challenges.entries = Enumerable.Range(1, count).Select(i =>
        {
            var c = Challenge("C" + i);
            c.room = room;
            c.rewards = [new CurrencyReward { currencyId = CurrencyId.Gold, amount = 7 }];
            return c;
        }).ToArray();
        balance.challenges.activeChallengesCount = offered;
        balance.challenges.hoursBetweenUpdates = 24f;
        balance.challenges.activationConditions = [];
    };

    /// <summary>
    /// The 25 hours exceed the 24-hour period set by WithChallenges, so at least one boundary is
    /// passed wherever the clock stood. The time is worked out before the source is replaced,
    /// because a lambda reading Time.UtcNow would call itself. The clock then stands still, and the
    /// step lets the model notice the new period.
    /// </summary>
    static void NextPeriod(RunKit kit)
    {
        var later = Time.UtcNow.AddHours(25);
        Time.UtcNowSource = () => later;
        kit.Host.Step();
    }

    /// <summary>
    /// With 5 candidates and 2 offered, three others remain, enough for a full set of 2 without
    /// repeating.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 1)] // the previous three are left out: only the fourth is offered
    [InlineData(3, 3, 3)] // not enough others: the same three again
    [InlineData(5, 2, 2)]
    public void A_new_period_leaves_out_the_previous_set_when_there_are_enough_others(int candidates, int offered, int next)
    {
        using var kit = new RunKit(editBalance: WithChallenges(candidates, offered));
        var model = Core.Models.Challenges;
        Assert.Equal(Math.Min(candidates, offered), model.ActiveChallenges.Count);
        var first = model.ActiveChallenges.ToHashSet();

        NextPeriod(kit);

        Assert.Equal(next, model.ActiveChallenges.Count);
        // A set with no repeats is asked for only where the others can fill the whole offer: 5 - 2
        // = 3 is at least 2. For 4 and 3 only one other remains, and the count above already
        // covers that case.
        if (candidates - offered >= offered) Assert.Empty(model.ActiveChallenges.Intersect(first));
        if (candidates == offered) Assert.True(first.SetEquals(model.ActiveChallenges));
        // Sorted on both sides, since the profile has to hold the same ids but the order is not
        // part of the rule.
        Assert.Equal(model.ActiveChallenges.Select(c => c.Id).Order(), model.Profile!.ActiveChallengeIds.Order());
        Assert.True(model.TimeToUpdate > TimeSpan.Zero);
    }

    /// <summary>
    /// The draw is scaled by the total weight and the upper end of each share belongs to it. With
    /// weights 1, 2, 1 the total is 4: 0.25 gives 1.0 and is still A, 0.26 gives 1.04 and falls to
    /// B, 0.75 gives 3.0 and is still B, and 1 gives 4.0, which is C.
    /// </summary>
    [Theory]
    [InlineData(0f, "1,2,1", "A")]
    [InlineData(0.25f, "1,2,1", "A")]
    [InlineData(0.26f, "1,2,1", "B")]
    [InlineData(0.75f, "1,2,1", "B")]
    [InlineData(1f, "1,2,1", "C")]
    [InlineData(0f, "0,2,1", "B")] // a zero weight is never drawn, not even by the lowest draw
    [InlineData(1f, "1,1,0", "B")]
    [InlineData(0.5f, "0,0,0", null)] // nothing left with a weight: no pick
    public void Weighted_pick_walks_the_running_sum(float r, string weights, string? expected)
    {
        var w = weights.Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var candidates = new[] { Challenge("A", w[0]), Challenge("B", w[1]), Challenge("C", w[2]) };
        Assert.Equal(expected, ChallengesModel.PickByWeight(candidates, r)?.Id);
    }

    /// <summary>
    /// The boundary lies strictly after the given time, so exactly midnight leads to the next
    /// midnight. Five-hour periods are counted from 1970-01-01T00:00Z, so they do not restart each
    /// day.
    /// </summary>
    [Theory]
    [InlineData("2026-12-30T10:00:00Z", 24f, "2026-12-31T00:00:00Z")]
    [InlineData("2026-12-31T00:00:00Z", 24f, "2027-01-01T00:00:00Z")]
    [InlineData("1970-01-01T04:59:00Z", 5f, "1970-01-01T05:00:00Z")]
    [InlineData("2026-12-30T10:30:00Z", 0f, "2026-12-30T11:00:00Z")] // no period: hourly, not every frame
    public void Periods_lie_on_a_grid_from_the_epoch(string now, float hours, string expected)
    {
        // Without AdjustToUniversal a time ending in Z would be converted to local time, and the
        // result would depend on the machine's time zone.
        var parse = (string s) => DateTime.Parse(s, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(parse(expected), ChallengesModel.NextBoundary(parse(now), hours));
    }

    /// <summary>
    /// Two challenges with two offered leave no others to draw, so the same pair comes back in the
    /// next period and c can be played again.
    /// </summary>
    [Fact]
    public void Playing_a_challenge_starts_completes_and_finishes_it_paying_once_a_period()
    {
        using var kit = new RunKit(editBalance: WithChallenges(2, 2));
        var model = Core.Models.Challenges;
        var c = model.ActiveChallenges.First();
        ChallengeBalance? seenAtFinish = null;
        // Notes what the model shows while the event is raised: the finished challenge must still
        // be current then, although IsActive is false once the call returns.
        model.ChallengeFinishedEvent += () => seenAtFinish = model.CurrentChallenge;
        int gold = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);

        // With nothing started, completing only logs a message and must not throw or pay.
        model.CompleteCurrentChallenge();
        Assert.Contains(kit.Host.Log, l => l.message.Contains("Cannot complete the current challenge because it is null"));

        // Completes the same challenge twice in one period. The second round may run to its end
        // but adds neither gold nor a second id to the profile.
        for (int round = 0; round < 2; round++)
        {
            model.StartChallenge(c);
            Assert.True(model.IsActive);
            // Tried while c is running, so it is refused with a log message and c stays current.
            model.StartChallenge(model.ActiveChallenges.Last());
            Assert.Same(c, model.CurrentChallenge);
            model.CompleteCurrentChallenge();
            Assert.Same(c, seenAtFinish);
            Assert.False(model.IsActive);
        }
        Assert.Contains(kit.Host.Log, l => l.message.Contains("Cannot start a new challenge while a current is not completed"));
        Assert.Equal([c.Id], model.Profile!.CompletedChallengeIds);
        Assert.Contains(c, model.CompletedChallenges);
        Assert.Equal(gold + 7, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.True(model.Profile.GameTimeByStartedChallengeId.ContainsKey(c.Id));

        NextPeriod(kit); // a new period pays again
        model.StartChallenge(c);
        model.CompleteCurrentChallenge();
        Assert.Equal(gold + 14, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
    }

    /// <summary>
    /// Compares two starts, one with no challenges to draw from. If the period's set were drawn
    /// from Rng.Shared, the run's first room or the next shared value would differ between them.
    /// </summary>
    [Fact]
    public void Drawing_the_periods_challenges_leaves_the_runs_own_draws_as_they_were()
    {
        // The run's first room and the next shared draw, with the period's set drawn or with nothing to draw.
        static (string room, float next, int offered) Start(Action<GameBalance>? edit)
        {
            using var kit = new RunKit(editBalance: edit);
            return (kit.Current.CurrentRoomBalance!.Id, Engine.Scenes.Rng.Shared.Value, Core.Models.Challenges.ActiveChallenges.Count);
        }
        var without = Start(static b => b.challenges.entries = []);
        var with = Start(null);
        // Guards the comparison: if no challenge had been drawn, both starts would be alike for
        // the wrong reason.
        Assert.True(with.offered > 0, "nothing drawn");
        Assert.Equal((without.room, without.next), (with.room, with.next));
    }

    /// <summary>
    /// Runs four days from 30 December, so the rotation also crosses the end of the year.
    /// Neighbouring days may share no challenge, and the four days together must offer each shipped
    /// one.
    /// </summary>
    [Fact]
    public void The_shipped_challenges_rotate_by_day_never_offering_the_same_ones_two_days_running()
    {
        var now = new DateTime(2026, 12, 30, 10, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable and not its value, so changing now further down moves
        // the kit's clock.
        using var kit = new RunKit(utcNow: () => now);
        var shipped = kit.Balance.challenges.entries;
        Assert.Contains(shipped, c => c.isRush);
        Assert.Contains(shipped, c => c.IsSurvival);
        Assert.Contains(shipped, c => c.hasTimeLimit && !c.isSurvival && !c.isRush);
        var model = Core.Models.Challenges;
        var offered = kit.Balance.challenges.activeChallengesCount;
        var seen = new HashSet<string>();
        var previous = new HashSet<string>();
        for (int day = 0; day < 4; day++)
        {
            var today = model.ActiveChallenges.Select(c => c.Id).ToHashSet();
            Assert.Equal(offered, today.Count);
            Assert.Empty(today.Intersect(previous));
            // From 10:00 to 24:00 is 14 hours, the same each day because the clock moves by whole
            // days.
            Assert.Equal(TimeSpan.FromHours(14), model.TimeToUpdate); // to the next midnight
            seen.UnionWith(today);
            previous = today;
            now = now.AddDays(1);
            // The new date has an effect only once a frame has run, so the step must come before
            // the next day's set is read.
            kit.Host.Step();
        }
        Assert.Equal(shipped.Select(c => c.Id).ToHashSet(), seen);
    }

    /// <summary>
    /// The restart reads the profile back from the same in-memory files. The id "Gone" has no
    /// challenge in the balance, so it is dropped with a log message while the others keep their
    /// place.
    /// </summary>
    [Fact]
    public void The_period_survives_a_restart_and_a_challenge_the_balance_lost_is_dropped()
    {
        var files = new MemoryProfileFiles();
        using var kit = new RunKit(files: files, editBalance: WithChallenges(3, 2));
        var model = Core.Models.Challenges;
        // Copied before "Gone" is added, so that the expected ids do not contain it.
        var offered = model.Profile!.ActiveChallengeIds.ToList();
        model.Profile.ActiveChallengeIds.Add("Gone");
        kit.Restart();
        // Fetched again so that the checks read the model now in Core and not the one held from
        // before the restart.
        model = Core.Models.Challenges;
        Assert.Equal(offered, model.Profile!.ActiveChallengeIds);
        Assert.Equal(offered.Order(), model.ActiveChallenges.Select(c => c.Id).Order());
        Assert.Contains(kit.Host.Log, l => l.message.Contains("\"Gone\""));
    }
}

/// <summary>A challenge played in a room of the first stage: its time limit, survival and rush rules, its hero and enemies.</summary>
public class ChallengeBattleTests
{
    /// <summary>
    /// Has to be public because it is a parameter of a public theory method.
    /// </summary>
    public enum Kind { Rush, Survival, Timed }

    /// <summary>
    /// The setup runs before the room loads. A test may also keep the challenge it is handed and
    /// add enemy effects afterwards, as long as it does so before the enemies spawn. With no room
    /// given, Play takes the first one of the stage.
    /// </summary>
    static CombatRoomTests.Kit Start(Action<ChallengeBalance> setup, Func<GameBalance, RoomBalance>? room = null)
    {
        var kit = new CombatRoomTests.Kit();
        var challenge = new ChallengeBalance { Name = "Test", rewards = [new CurrencyReward { currencyId = CurrencyId.Gold, amount = 3 }] };
        setup(challenge);
        Play(kit, challenge, room?.Invoke(kit.Run.Balance));
        return kit;
    }

    /// <summary>Ends the run (a challenge is played between runs), starts the challenge and loads its room.</summary>
    static void Play(CombatRoomTests.Kit kit, ChallengeBalance challenge, RoomBalance? room = null)
    {
        // A second Play in the same test finds the run already ended, hence the check.
        if (kit.Run.Current.IsActive) kit.Run.Sessions.OnBattleLost(true);
        // The services and the challenge must be in place before the scene loads, because the room
        // is built from them; the final step gives the new room its first frame.
        RoomServices.Challenges = Core.Models.Challenges;
        RoomServices.ChallengePlayerControllers = static r => new ChallengePlayerController(r, Core.Models.Challenges);
        challenge.room = room ?? kit.Run.Stage(1).difficulties[0].levels[0].entries[0];
        Core.Models.Challenges.StartChallenge(challenge);
        Engine.Scenes.SceneManager.LoadSceneNow(challenge.room.sceneName);
        kit.Run.Host.Step();
    }

    /// <summary>
    /// A rush has no time limit, survival is a time limit with the survival flag, and a timed
    /// battle has the limit alone. At 60 frames a second the 30 seconds are far more than the 300
    /// or so frames the falling hero's test runs, so there the hit decides and not the clock.
    /// </summary>
    static void Rules(ChallengeBalance c, Kind kind)
    {
        c.isRush = kind == Kind.Rush;
        c.hasTimeLimit = kind != Kind.Rush;
        c.isSurvival = kind == Kind.Survival;
        c.timeLimit = 30f;
    }

    static EffectBalance Effect(CombatRoomTests.Kit kit, string id) => kit.Run.Balance.effects.Entries.First(e => e.Id == id);

    static (float Damage, float Armor, float Health) Stats(CharacterOperator hero) =>
        (hero.StatsController.GetStatValue(StatId.Damage), hero.StatsController.GetStatValue(StatId.Armor), hero.StatsController.GetStatValue(StatId.Health));

    /// <summary>
    /// Compares three heroes in one kit: one in a run with an item worn, one in a challenge with an
    /// empty set-up, and one in a challenge that sets stats, item, effect, perk and blocked skill.
    /// The second is the baseline for the third.
    /// </summary>
    [Fact]
    public void The_hero_is_made_from_the_challenges_set_up_not_from_the_players_progress()
    {
        using var kit = new CombatRoomTests.Kit();
        Game.Scripts.Characters.Skills.SkillBehaviourKinds.Bind<ProjectileAttackSkillBalance, Game.Scripts.Characters.Skills.ProjectileAttackSkillBehavior>();
        var items = kit.Run.Items;
        // Worn by the player: armour 6 and health 15 in a run, nothing in a challenge.
        items.EquipItem(items.AddItem(kit.Run.Balance.items.Entries.First(i => i.Id == "Item_Shoulder_Leather"), ItemQualityId.Rare, 3));
        kit.LoadCurrentRoom();
        var run = Stats(kit.Hero);

        Play(kit, new ChallengeBalance { Name = "Bare" });
        Assert.IsType<ChallengePlayerController>(kit.Room.PlayerController);
        var bare = Stats(kit.Hero);
        Assert.Equal(run.Armor - 6, bare.Armor, 3);
        Assert.Equal(run.Health - 15, bare.Health, 3);
        // Shows that the skill is there by default; without this the null check at the end would
        // not prove that blocking removed it.
        Assert.NotNull(kit.Hero.SkillsManager.GetBehavior(SkillId.ProjectileAttack, 0));
        Assert.Equal("Weapon_Sword", kit.Hero.WeaponsManager.GetWeaponAt(0)!.Owner.Name);
        // Ends the bare challenge, since the model refuses to start another while one is running.
        Core.Models.Challenges.FinishCurrentChallenge();

        var tar = Effect(kit, "Effect_Tar");
        var set = new ChallengeBalance { Name = "Set" };
        set.playerSetup.bonusStats = new BonusStats([new StatValue(StatId.Health, 50f)], null);
        set.playerSetup.items = [new InitialItemBalance { item = kit.Run.Balance.items.Entries.First(i => i.Id == "Item_Axe"), qualityId = ItemQualityId.Good, level = 5 }];
        set.playerSetup.effects = [tar];
        set.playerSetup.perks = [kit.Run.Balance.perks.Entries.First(p => p.Id == "Perk_Stone")];
        set.playerSetup.blockedSkills = [SkillId.ProjectileAttack];
        Play(kit, set);
        var hero = kit.Hero;
        var made = Stats(hero);
        Assert.Equal(bare.Health + 50f, made.Health, 3);
        // The challenge's axe takes the default weapon's place; its stats are the set-up's bonus, not the item's.
        Assert.Equal(bare.Damage, made.Damage, 3);
        Assert.Equal("Weapon_Axe", hero.WeaponsManager.GetWeaponAt(0)!.Owner.Name);
        Assert.Equal(bare.Armor + 10f, made.Armor, 3); // the stone perk at its lowest quality
        // The hero starts at full health with the bonus counted in, not at the health he would
        // have without it.
        Assert.Equal(made.Health, hero.StatsController.CurrentHealth, 3);
        Assert.True(hero.EffectsManager.HasEffect(tar));
        Assert.Null(hero.SkillsManager.GetBehavior(SkillId.ProjectileAttack, 0));
    }

    [Theory]
    [InlineData(Kind.Rush)]
    [InlineData(Kind.Survival)]
    [InlineData(Kind.Timed)]
    public void A_hero_who_falls_loses_the_challenge_unrewarded_and_its_enemies_came_with_its_effects(Kind kind)
    {
        ChallengeBalance? challenge = null;
        using var kit = Start(c => { Rules(c, kind); challenge = c; });
        var tar = Effect(kit, "Effect_Tar");
        // Set after the room has loaded but before the activator is reached, so the effects are
        // read when the enemies spawn.
        challenge!.enemiesSetup.effects = [tar];
        int gold = kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60); // the spawn effects play
        // Needed because the check on all enemies would also pass on an empty list.
        Assert.NotEmpty(BattleController.LiveEnemies);
        Assert.All(BattleController.LiveEnemies, e => Assert.True(e.EffectsManager.HasEffect(tar), e.Owner.Name));

        CharacterArena.Hit(kit.Hero, 1e6f);
        kit.Run.Host.Step(240);
        Assert.False(Core.Models.Challenges.IsActive);
        Assert.Empty(Core.Models.Challenges.Profile!.CompletedChallengeIds);
        Assert.Equal(gold, kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        // No resurrection is offered in a challenge.
        Assert.DoesNotContain(kit.Run.Host.Log, l => l.message.Contains(GameHooks.OpenResurrection.UnsetMessage));
    }

    [Fact]
    public void A_timed_battle_cleared_in_time_completes_with_its_rewards()
    {
        using var kit = Start(c => Rules(c, Kind.Timed));
        int gold = kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        kit.WalkIntoActivator();
        // The room has two waves: the first leaves the challenge running and clearing the second
        // completes it.
        kit.KillWave();
        Assert.True(Core.Models.Challenges.IsActive);
        kit.KillWave();
        Assert.False(Core.Models.Challenges.IsActive);
        Assert.False(kit.Hero.IsDead);
        Assert.Contains("Test", Core.Models.Challenges.Profile!.CompletedChallengeIds);
        Assert.Equal(gold + 3, kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold));
    }

    /// <summary>
    /// Uses the first room of the last level, where reaching the activator spawns a boss.
    /// </summary>
    [Fact]
    public void A_boss_takes_the_challenge_effects_at_spawn_and_again_in_its_next_phase()
    {
        ChallengeBalance? challenge = null;
        using var kit = Start(c => challenge = c, b => b.stages.entries[1].difficulties[0].levels.Last().entries[0]);
        var tar = Effect(kit, "Effect_Tar");
        challenge!.enemiesSetup.effects = [tar];
        Game.Scripts.Battle.Boss.BossController? boss = null;
        // Kept in a variable so that the very same delegate can be removed again; BossSpawnedEvent
        // is static, and a handler left on it would outlive this test.
        Action<Game.Scripts.Battle.Boss.BossController> spawned = b => boss = b;
        BattleController.BossSpawnedEvent += spawned;
        kit.WalkIntoActivator();
        BattleController.BossSpawnedEvent -= spawned;
        var op = boss!.Operator!;
        Assert.True(op.EffectsManager.HasEffect(tar));

        // Enough for the whole first phase and the armour, with 1 to spare, so a single hit ends
        // the phase.
        CharacterArena.Hit(op, boss.PhaseHealth(0) + op.StatsController.CurrentArmor + 1f);
        Assert.True(boss.IsBetweenPhases);
        kit.Run.Host.Step(60 * 4);
        // Phases count from 0, so 1 is the second. The effect is checked again because it must
        // also hold after the change of phase.
        Assert.Equal(1, boss.CurrentPhaseNumber);
        Assert.False(boss.IsBetweenPhases);
        Assert.True(op.EffectsManager.HasEffect(tar));
    }

    /// <summary>
    /// The limit of 5 seconds counts from the start of the battle. After 240 frames, 4 seconds, the
    /// challenge still runs; another 80 make about 5.3 seconds and it is over. Had the 120 frames
    /// of waiting counted, it would have been 6 seconds at the first check and already finished.
    /// </summary>
    [Fact]
    public void A_survival_challenge_kills_what_is_left_at_its_time_limit_and_completes()
    {
        using var kit = Start(c => { c.hasTimeLimit = true; c.isSurvival = true; c.timeLimit = 5f; });
        int gold = kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        kit.Run.Host.Step(120); // the battle is not active yet: this time does not count
        Assert.False(kit.Battle.IsBattleActive);
        kit.WalkIntoActivator();
        Assert.True(kit.Battle.IsSurvival);
        kit.Run.Host.Step(60 * 4);
        Assert.True(Core.Models.Challenges.IsActive);
        kit.Run.Host.Step(80);
        Assert.False(Core.Models.Challenges.IsActive);
        Assert.Empty(BattleController.LiveEnemies);
        Assert.Equal(gold + 3, kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.Contains("Test", Core.Models.Challenges.Profile!.CompletedChallengeIds);
    }

    /// <summary>
    /// Three seconds of frames against a limit of 2. Without the survival flag, running out of time
    /// is a defeat: the hero dies and neither gold nor a completed id is recorded.
    /// </summary>
    [Fact]
    public void A_time_limit_without_survival_kills_the_hero_and_finishes_the_challenge_unrewarded()
    {
        using var kit = Start(c => { c.hasTimeLimit = true; c.timeLimit = 2f; });
        int gold = kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60 * 3);
        Assert.True(kit.Hero.IsDead);
        Assert.False(Core.Models.Challenges.IsActive);
        Assert.Empty(Core.Models.Challenges.Profile!.CompletedChallengeIds);
        Assert.Equal(gold, kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold));
    }

    [Fact]
    public void A_rush_is_won_at_a_portal_not_by_clearing_the_room()
    {
        using var kit = Start(c => c.isRush = true);
        kit.WalkIntoActivator();
        kit.KillWave();
        Assert.True(Core.Models.Challenges.IsActive);
        // Iterates over a copy, because a hit that kills can change LiveEnemies during the loop.
        foreach (var e in BattleController.LiveEnemies.ToList()) CharacterArena.Hit(e, 1e6f);
        kit.Run.Host.Step(5);
        Assert.True(Core.Models.Challenges.IsActive);

        // Puts the hero on the portal directly; the steps after it let the portal notice him, and
        // that alone completes the rush.
        kit.Hero.SetPosition(kit.Room.Portals[0].Transform.Position);
        kit.Run.Host.Step(5);
        Assert.False(Core.Models.Challenges.IsActive);
        Assert.Contains("Test", Core.Models.Challenges.Profile!.CompletedChallengeIds);
    }
}
