/*
 * Follows quest, any-of, daily quest and boss conditions through live observers while a RunKit
 * plays, then checks that shipped content names only condition kinds the game can handle. Observe
 * creates an observer from Core's controller and records each state it reports, so a RunKit must
 * exist first. The second class needs no run: it loads edited or plain copies of the content in a
 * headless host's data folder and checks them against a controller.
 */
using Engine.Content;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Conditions;
using Game.Scripts.Configs;
using Game.Tests.Balance;
using Vellum.Conditions;
using Vellum.Conditions.Count;

namespace Game.Tests.Quests;

public sealed class QuestConditionsTests
{
    /// <summary>
    /// Single makes a missing or doubled quest id fail here rather than in a later assertion.
    /// </summary>
    static StoryQuestBalance Story(GameBalance b, string id) => b.quests.story!.entries.Single(q => q.Id == id);

    /// <summary>
    /// The list receives what the observer reports from StartObserving on. A condition already met
    /// gives true at once, while one not yet met gives nothing until it changes, so a quest that
    /// becomes ready later leaves just [true].
    /// </summary>
    static (ConditionObserver observer, List<bool> changes) Observe(Condition condition)
    {
        var observer = Core.ConditionsController!.CreateObserver(condition)!;
        var changes = new List<bool>();
        observer.StartObserving(changes.Add);
        return (observer, changes);
    }

    static void Win(RunKit kit, int battles)
    {
        for (int i = 0; i < battles; i++) kit.Sessions.OnBattleWon();
    }

    [Fact]
    public void Quest_conditions_follow_their_own_quest_only()
    {
        using var kit = new RunKit();
        var first = Story(kit.Balance, "Story_FirstBlood");
        var (ready, readyChanges) = Observe(new IsQuestReadyCondition { quest = first });
        var (active, _) = Observe(new IsQuestActiveCondition { quest = first });
        var (completed, _) = Observe(new IsQuestCompletedCondition { quest = first });
        var (otherReady, otherChanges) = Observe(new IsQuestReadyCondition { quest = Story(kit.Balance, "Story_FirstStage") });
        Assert.True(active.IsConditionMet);

        // Three won battles fulfil the first story quest. It becomes ready but stays active until
        // CompleteQuest hands it in.
        Win(kit, 3);
        Assert.Equal([true], readyChanges);
        Assert.Empty(otherChanges);

        kit.Quests.Story.CompleteQuest(first);
        Assert.False(active.IsConditionMet);
        Assert.True(completed.IsConditionMet);
        Assert.False(otherReady.IsConditionMet);
        Assert.True(ready.IsConditionMet); // readiness is not taken back by the completion
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // an inverted empty any-of is never met
    public void An_any_of_without_conditions_is_met_at_once(bool inverse, bool met)
    {
        using var kit = new RunKit();
        // With no children the any-of counts as met, and inverse then turns that result round.
        var (observer, _) = Observe(new AnyCondition { inverse = inverse });
        Assert.Equal(met, observer.IsConditionMet);
    }

    [Fact]
    public void An_any_of_holds_while_one_child_holds()
    {
        using var kit = new RunKit();
        var first = Story(kit.Balance, "Story_FirstBlood");
        // The first child holds from the start and the second belongs to a quest not completed
        // here, so the result rises and falls with the first child alone.
        var any = new AnyCondition
        {
            anyOfConditions = [new IsQuestActiveCondition { quest = first }, new IsQuestCompletedCondition { quest = Story(kit.Balance, "Story_SecondStage") }],
        };
        var (observer, changes) = Observe(any);
        Assert.True(observer.IsConditionMet);
        // The controller's one-off evaluation must agree with the running observer, both now and
        // after the quest is handed in.
        Assert.True(Core.ConditionsController!.GetCurrentState([any]));

        Win(kit, 3);
        kit.Quests.Story.CompleteQuest(first);
        // True from the start, then false once the quest is completed and no longer active. The
        // three wins in between only made it ready, which changes nothing here.
        Assert.Equal([true, false], changes);
        Assert.False(Core.ConditionsController.GetCurrentState([any]));
    }

    [Fact]
    public void Completed_daily_quests_count_when_any_or_the_one_named_is_handed_in()
    {
        using var kit = new RunKit();
        var daily = kit.Quests.Daily;
        // Two different active quests: handing in a first shows that the counter naming b ignores
        // it, while the counter for any quest goes to 1.
        var (a, b) = (daily.ActiveQuests[0], daily.ActiveQuests[1]);
        var (anyCounter, _) = Observe(new CompleteDailyQuestsCondition { anyQuest = true, count = 2 });
        var (oneCounter, _) = Observe(new CompleteDailyQuestsCondition { concreteDailyQuest = b, count = 1 });

        daily.CompleteQuest(a);
        // The running count is read through ConditionCountObserver, so the observer is cast to it.
        Assert.Equal(1, ((ConditionCountObserver)anyCounter).CurrentValue);
        Assert.Equal(0, ((ConditionCountObserver)oneCounter).CurrentValue);
        daily.CompleteQuest(b);
        Assert.True(anyCounter.IsConditionMet);
        Assert.True(oneCounter.IsConditionMet);
    }

    [Fact]
    public void A_boss_defeated_condition_holds_once_that_boss_was_beaten()
    {
        using var kit = new RunKit();
        var boss = kit.Balance.bosses.entries[0];
        var (observer, _) = Observe(new IsBossDefeatedCondition { boss = boss });
        Assert.False(observer.IsConditionMet);
        // Written straight into the record, with no battle played to notify the observer. The test
        // therefore asks GetCurrentState, which evaluates now, instead of reading IsConditionMet.
        kit.Record.BossBattlesByBossId[boss.Id] = new() { WonCountByDifficultyId = { [StageDifficultyId.Normal] = 1 } };
        Assert.True(observer.GetCurrentState());
    }
}

/// <summary>A condition kind nothing follows would count as met, so content may not name one.</summary>
public sealed class ContentConditionsCheckTests : IDisposable
{
    readonly HeadlessHost _host = new(seed: 3);
    /// <summary>
    /// Numbers the copies, so a test that makes several gets a separate folder for each: content-0,
    /// then content-1.
    /// </summary>
    int _copies;

    public void Dispose() => _host.Dispose();

    string CopyOfShippedContent() => ContentCopy.Make(Path.Combine(_host.DataPath, "content-" + _copies++));

    [Fact]
    public void A_kind_without_an_observer_stops_the_load_naming_the_file_and_the_kind()
    {
        // Loading the unaltered copy succeeds, so the failures below come from the check with an
        // empty controller and not from the content itself.
        var content = GameContent.Load(CopyOfShippedContent());
        // The shipped kinds all have observers; a controller that follows none of them finds the first one used.
        var e = Assert.Throws<ContentException>(() => ContentConditionsCheck.Check(content.Database, new ConditionsController()));
        // The first file holding conditions: the cutscenes' or the quests'.
        Assert.Matches(@"(Cutscenes|Quests)\.json$", e.File);
        Assert.Matches("condition kind '[A-Za-z]+Condition' has no observer", e.Message);
        Assert.Matches("Guide_|Story_|Cutscene_", e.Member);
        // The assets are walked side by side: the one told is still the first in file order, every time.
        for (int i = 0; i < 3; i++)
            Assert.Equal(e.Message, Assert.Throws<ContentException>(() => ContentConditionsCheck.Check(content.Database, new ConditionsController())).Message);
    }

    [Fact]
    public void A_kind_still_waiting_for_its_model_does_not_fail_the_load()
    {
        var folder = CopyOfShippedContent();
        // The replaced text spans a line break and the exact indentation of the file, so a change
        // of layout in Quests.json means changing this text too.
        ContentCopy.Edit(folder, Path.Combine(GameContent.BalanceFolder, "content", "Quests.json"),
            "\"$kind\": \"IsQuestCompletedCondition\",\n        \"quest\": \"Story_FirstBlood\"", "\"$kind\": \"IsPayingCondition\"");
        var content = GameContent.Load(folder);
        // The edited condition is the first activation condition of the second story quest, and
        // the load keeps it instead of rejecting it.
        Assert.IsType<IsPayingCondition>(content.Balance.quests.story!.entries[1].activationConditions[0]);
    }

    [Fact]
    public void Every_condition_kind_has_an_observer_or_waits_in_the_one_pending_list()
    {
        var controller = new GameConditionsController();
        // Collects names rather than just a yes or no, so a failure lists the kinds that are
        // neither followed nor pending.
        var unfollowed = ConditionRecordKinds.All.Where(k => !controller.IsRegistered(k) && !PendingConditionKinds.Contains(k)).Select(k => k.Name).ToList();
        Assert.Empty(unfollowed);
        // The other direction: a kind that has gained an observer must be taken off the pending
        // list.
        Assert.DoesNotContain(PendingConditionKinds.All, k => controller.IsRegistered(k));
    }
}
