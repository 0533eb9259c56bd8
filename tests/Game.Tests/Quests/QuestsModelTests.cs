/*
 * Plays the story, daily and boss quest models inside a running kit and checks their state,
 * events, rewards and saved profile. A quest goes from active to ready when its task observer
 * reaches the target, and CompleteQuest then pays it, records its id as completed and makes room
 * for what waits on it. Balance edits are passed to the kit's constructor because the first quests
 * are given during start-up. Clock, random draws, running version and chest giving are replaced
 * through delegates, which must be set before the step or call that uses them.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Conditions;
using Game.Scripts.Models.Quests;
using Game.Scripts.Rewards;
using Vellum.Conditions;
using Vellum.Conditions.Count;
using Vellum.Tools.Version;

namespace Game.Tests.Quests;

public sealed class QuestsModelTests
{
    /// <summary>
    /// Single throws when the id is missing or appears twice, so a renamed balance entry fails here
    /// and not in a later assert.
    /// </summary>
    static StoryQuestBalance Story(GameBalance b, string id) => b.quests.story!.entries.Single(q => q.Id == id);

    static CurrencyReward Gold(int amount) => new() { currencyId = CurrencyId.Gold, amount = amount };

    /// <summary>
    /// The name given here is what comes back as the quest's Id. The reward of 10 gold is the
    /// amount the hand-in test expects.
    /// </summary>
    static DailyQuestBalance Daily(string id, int weight = 1, int count = 5) =>
        new() { Name = id, weight = weight, task = new WinBattlesCondition { count = count }, rewards = [Gold(10)] };

    /// <summary>
    /// Equal weights and no activation conditions, so the limit is filled at the start. With as
    /// many quests as the limit, the whole list is in play; with more, the rest wait for a later
    /// draw.
    /// </summary>
    static Action<GameBalance> WithDaily(int quests, int max, int forReward = 3) => b =>
    {
        var daily = b.quests.daily!;
        daily.entries = Enumerable.Range(1, quests).Select(i => Daily("D" + i)).ToArray();
        daily.maxQuests = max;
        daily.hoursBetweenUpdates = 24f;
        daily.questsForReward = forReward;
        daily.activationConditions = [];
    };

    /// <summary>
    /// The two styles keep the parsed time in UTC; by default Parse would turn a "Z" time into
    /// local time and shift the period boundary. The step afterwards is what lets the models notice
    /// the new time.
    /// </summary>
    static void SetClock(RunKit kit, string utc)
    {
        var now = DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        Time.UtcNowSource = () => now;
        kit.Host.Step();
    }

    /// <summary>
    /// Fills the counter to its target directly. It works for daily quests whose task is counted;
    /// another kind of observer fails at the cast.
    /// </summary>
    static void MakeReady(QuestsModel quests, DailyQuestBalance quest)
    {
        var counter = (ConditionCountObserver)quests.Daily.GetTaskObserver(quest)!;
        counter.CurrentValue = counter.TargetValue;
    }

    /// <summary>
    /// Follows one quest through its whole life with a task of three wins: 0/3 when given, 2/3 and
    /// not ready after two rooms, ready after the third, then paid 50 gold on completion.
    /// </summary>
    [Fact]
    public void A_story_quest_goes_from_given_to_ready_to_completed_and_rewarded_as_the_run_is_played()
    {
        using var kit = new RunKit();
        var quests = kit.Quests;
        var first = Story(kit.Balance, "Story_FirstBlood");
        var next = Story(kit.Balance, "Story_FirstStage");
        // The list is sorted before the last comparison, so the test fixes which events come but
        // not in what order. The handlers are added after the first quest was given, hence no
        // "activated" entry for it.
        var log = new List<string>();
        quests.QuestReadyChangedEvent += (q, ready) => log.Add("ready " + q.Id + " " + ready);
        quests.QuestCompletedEvent += (q, _) => log.Add("completed " + q.Id);
        quests.QuestActivatedEvent += q => log.Add("activated " + q.Id);

        // Given at the start: it has no activation conditions; the next one waits for it.
        Assert.True(quests.IsQuestActive(first));
        Assert.False(quests.IsQuestActive(next));
        var observer = quests.GetTaskObserver(first);
        Assert.Equal("0/3", QuestsUtils.GetProgressString(observer));

        kit.PlayRoom();
        kit.PlayRoom(portals: 3);
        Assert.Equal("2/3", QuestsUtils.GetProgressString(observer));
        Assert.False(quests.IsQuestReady(first));
        kit.PlayRoom();
        Assert.True(quests.IsQuestReady(first));
        // One entry for three wins: readiness is announced when it changes, not at each step of
        // progress.
        Assert.Equal(["ready Story_FirstBlood True"], log);

        var gold = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        quests.Story.CompleteQuest(first);

        Assert.Equal(gold + 50, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.True(quests.IsQuestCompleted(first));
        Assert.False(quests.IsQuestActive(first));
        // Its completion is the next quest's activation condition, and the boss quest's.
        Assert.Equal(["activated Boss_Grimjaw", "activated Story_FirstStage", "completed Story_FirstBlood", "ready Story_FirstBlood True"], log.Order());
        // The id moves to the completed list and its running count is dropped, so a later load
        // finds no leftover progress for a finished quest.
        Assert.Equal([first.Id], quests.Profile!.Story.CompletedQuestIds);
        Assert.DoesNotContain(first.Id, quests.Profile.Story.ActiveTaskCountsByQuestId.Keys);
    }

    /// <summary>
    /// Restarts twice: first with two of three wins counted, then after completion. The third win
    /// on top of the restored two is what meets the task.
    /// </summary>
    [Fact]
    public void Counted_progress_and_the_time_taken_survive_a_restart_while_active_and_a_completed_story_quest_stays_done()
    {
        using var kit = new RunKit();
        var first = Story(kit.Balance, "Story_FirstBlood");
        kit.PlayRoom();
        kit.PlayRoom(portals: 3);
        // Noted before the 120 steps, so a restart that stamped the quest anew would give a later
        // time and fail the comparison.
        var takenAt = kit.Quests.Story.Profile.GameTimeByActivatedQuestId[first.Id];
        kit.Host.Step(120); // game time goes on
        kit.Restart();
        Assert.Equal(2, QuestsUtils.GetCurrentValueInt(kit.Quests.GetTaskObserver(first)));
        // Its time runs from when it was taken, not from the restart.
        Assert.Equal(takenAt, kit.Quests.Story.Profile.GameTimeByActivatedQuestId[first.Id]);

        kit.PlayRoom();
        kit.Quests.Story.CompleteQuest(first);
        kit.Restart();
        Assert.False(kit.Quests.IsQuestActive(first));
        Assert.True(kit.Quests.IsQuestActive(Story(kit.Balance, "Story_FirstStage")));
    }

    /// <summary>
    /// Six candidates for three places. Of the first three drawn, one is made ready, one gets
    /// partial progress and one is left alone; at the boundary the ready one must stay while the
    /// other two are deactivated.
    /// </summary>
    [Fact]
    public void Daily_quests_are_drawn_again_at_the_period_boundary_and_ready_ones_stay()
    {
        using var kit = new RunKit(editBalance: WithDaily(quests: 6, max: 3));
        var daily = kit.Quests.Daily;
        // The queue throws when it is empty, so the two rounds together may ask for six draws at
        // most.
        var draws = new Queue<float>([0f, 0.5f, 1f, 0.2f, 0.9f, 0.4f]);
        daily.Random01 = () => draws.Dequeue();
        // An update time in the far past makes the next step draw at once, now with the replaced
        // random source.
        daily.Profile.NextUpdateDateTime = DateTime.MinValue;
        SetClock(kit, "2026-12-30T13:20:00Z");
        // A period of 24 hours starting at 13:20 ends at the next midnight, not at 13:20 the day
        // after: updates fall on whole periods.
        Assert.Equal(new DateTime(2026, 12, 31, 0, 0, 0, DateTimeKind.Utc), daily.Profile.NextUpdateDateTime);
        Assert.Equal(3, daily.ActiveQuests.Count);
        var first = daily.ActiveQuests.ToArray();
        MakeReady(kit.Quests, first[1]);
        ((ConditionCountObserver)daily.GetTaskObserver(first[0])!).CurrentValue = 2;
        var deactivated = new List<DailyQuestBalance>();
        // Added after the first draw, so the list holds just what the boundary removes.
        daily.QuestDeactivatedEvent += deactivated.Add;

        // One second before the boundary nothing may change; the next clock setting is one second
        // past it.
        SetClock(kit, "2026-12-30T23:59:59Z");
        Assert.Equal(first, daily.ActiveQuests);

        SetClock(kit, "2026-12-31T00:00:01Z");
        Assert.Equal(3, daily.ActiveQuests.Count);
        Assert.Contains(first[1], daily.ActiveQuests);
        Assert.True(daily.IsQuestReady(first[1]));
        Assert.Equal([first[0], first[2]], deactivated);
        Assert.Equal(daily.ActiveQuests.Select(q => q.Id).Order(), daily.Profile.ActiveQuestIds.Order());
        Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), daily.Profile.NextUpdateDateTime);
        // A new draw's task starts from nothing, also for a quest drawn again.
        Assert.All(daily.ActiveQuests.Where(q => q != first[1]), q => Assert.Equal(0, QuestsUtils.GetCurrentValueInt(daily.GetTaskObserver(q))));
    }

    /// <summary>
    /// Weights 1, 1, 2 add up to 4, with running sums 1, 2 and 4. A draw of 0.5 means 2, which B's
    /// sum just reaches; 0.26 means 1.04, just past A's 1, so B again; 0 stops at A and 1 needs the
    /// full 4, so C.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "1,1,2", "B")]
    [InlineData(0f, "1,1,2", "A")]
    [InlineData(1f, "1,1,2", "C")]
    [InlineData(0.26f, "1,1,2", "B")]
    public void A_daily_quest_is_picked_where_the_running_sum_reaches_the_draw(float r, string weights, string expected)
    {
        var w = weights.Split(',').Select(int.Parse).ToArray();
        var candidates = new[] { Daily("A", w[0]), Daily("B", w[1]), Daily("C", w[2]) };
        // The total is handed in by the caller and has to match the candidates' weights, or a draw
        // of 1 would not line up with the last sum.
        Assert.Equal(expected, DailyQuestsModel.PickByWeight(candidates, w.Sum(), r).Id);
    }

    [Theory]
    [InlineData(true, 1, 10)]
    [InlineData(false, 0, 0)] // handed in unready: no reward, and no step toward the chest either
    public void Only_a_daily_quest_handed_in_ready_counts_toward_the_reward_chest(bool ready, int counted, int gold)
    {
        using var kit = new RunKit(editBalance: WithDaily(quests: 3, max: 3));
        var daily = kit.Quests.Daily;
        var quest = daily.ActiveQuests[0];
        if (ready) MakeReady(kit.Quests, quest);
        var changes = new List<int>();
        daily.CompletedQuestsForRewardChanged += changes.Add;
        var before = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);

        daily.CompleteQuest(quest);

        Assert.Equal(counted, daily.CompletedQuestsCountForReward);
        // The event carries the new count and is not raised at all for an unready hand-in.
        Assert.Equal(ready ? [1] : [], changes);
        Assert.Equal(before + gold, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        // Ready or not, the quest is recorded as completed; what an unready one misses is the gold
        // and the step toward the chest.
        Assert.Equal([quest.Id], daily.Profile.CompletedQuestIds);
    }

    /// <summary>
    /// With a threshold of 5, the count is set to 6, the completed quest makes it 7, and taking the
    /// chest leaves 7 - 5 = 2, below the threshold again.
    /// </summary>
    [Fact]
    public void The_reward_chest_comes_at_the_threshold_and_the_surplus_carries_over()
    {
        using var kit = new RunKit(editBalance: WithDaily(quests: 3, max: 3, forReward: 5));
        var daily = kit.Quests.Daily;
        var taken = new List<ChestBalance>();
        ChestRewardGiver.TakeChest = taken.Add;
        int readyEvents = 0;
        daily.RewardReadyEvent += () => readyEvents++;
        var changes = new List<int>();
        daily.CompletedQuestsForRewardChanged += changes.Add;

        daily.GiveReward(); // not ready: nothing
        Assert.Empty(taken);
        // Written straight to the profile, which raises no event, so the recorded changes are just
        // 7 and 2.
        daily.Profile.CompletedQuestsForReward = 6;
        var quest = daily.ActiveQuests[0];
        MakeReady(kit.Quests, quest);
        daily.CompleteQuest(quest);
        Assert.Equal(1, readyEvents);

        daily.GiveReward();
        Assert.Equal([kit.Balance.quests.daily!.reward!], taken);
        Assert.Equal([7, 2], changes);
        Assert.Equal(1, readyEvents);
        Assert.False(daily.IsRewardReady);
    }

    /// <summary>
    /// B1 is active and B2 pending. B1 is completed without its boss being beaten, so it is the
    /// completion and not the task that moves the queue on.
    /// </summary>
    [Fact]
    public void Boss_quests_come_one_at_a_time_in_balance_order()
    {
        using var kit = new RunKit(editBalance: b =>
        {
            var boss = b.bosses.entries[0];
            b.quests.boss!.entries = new[] { "B1", "B2" }.Select(id => new BossQuestBalance { Name = id, task = new IsBossDefeatedCondition { boss = boss }, rewards = [Gold(5)] }).ToArray();
        });
        var section = kit.Quests.Boss;
        var (b1, b2) = (section.Balance!.entries[0], section.Balance.entries[1]);
        Assert.Equal([b1], section.ActiveQuests);
        Assert.Equal([b2], section.PendingQuests);
        // Asking about a quest that belongs to no section gives null and does not throw.
        Assert.Null(kit.Quests.GetTaskObserver(new StoryQuestBalance()));

        section.CompleteQuest(b1);
        Assert.Equal([b2], section.ActiveQuests);
        Assert.Empty(section.PendingQuests);
    }

    /// <summary>
    /// Quests are cleared when the saved version lies below the step and the running one has
    /// reached it. 1.2.9 to 1.3.0 crosses the step, 1.3.0 to 1.3.0 is already past it, and an empty
    /// saved version counts as older.
    /// </summary>
    [Theory]
    [InlineData("1.2.9", "1.3.0", true)]
    [InlineData("1.3.0", "1.3.0", false)]
    [InlineData("", "1.3.0", true)]
    [InlineData("0.10.0", "0.10.0", false)] // a game below the step must not clear the quests at every start
    public void Old_profiles_lose_their_active_quests_once_the_game_has_reached_the_step(string saved, string running, bool cleared)
    {
        using var kit = new RunKit();
        var quests = kit.Quests;
        var completed = quests.Profile!.Story.CompletedQuestIds.Count;
        // Without an active quest to begin with, the check for a cleared list would pass without
        // proving anything.
        Assert.NotEmpty(quests.Profile.Story.ActiveQuestIds);
        quests.RunningVersion = () => new VersionNumber(running);

        // The lists are looked at after both calls, so the test does not fix which of the two does
        // the clearing.
        quests.CheckForMigration(new JsonObject(), new VersionNumber(saved));
        quests.OnProfileApplied();

        Assert.Equal(cleared, quests.Profile.Story.ActiveQuestIds.Count == 0);
        Assert.Equal(cleared, quests.Profile.Daily.ActiveQuestIds.Count == 0);
        Assert.Equal(completed, quests.Profile.Story.CompletedQuestIds.Count);
    }

    /// <summary>
    /// The stored list is id, "other", id. Forgiving takes out the first match and leaves "other",
    /// id, so the quest still counts as completed through the one that remains.
    /// </summary>
    [Fact]
    public void Forgiving_removes_one_completion_of_a_quest_done_several_times()
    {
        using var kit = new RunKit(editBalance: WithDaily(quests: 3, max: 3));
        var daily = kit.Quests.Daily;
        var quest = daily.ActiveQuests[0];
        daily.Profile.CompletedQuestIds.AddRange([quest.Id, "other", quest.Id]);
        daily.ForgiveQuest(quest);
        Assert.Equal(["other", quest.Id], daily.Profile.CompletedQuestIds);
        Assert.True(daily.IsQuestCompleted(quest));
    }
}
