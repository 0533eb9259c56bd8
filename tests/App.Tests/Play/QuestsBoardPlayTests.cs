/*
 * Runs the quests board inside a live hub, changing quest state through the shared models in Core
 * and reading the outcome from the scene: the mark, the stand's buttons and caption, and the count
 * text. Quests are not played through; a task is met by filling its counter or by writing a boss
 * win into the profile. Rewards and windows are reached as a player would, by standing at an
 * object and pressing F. Each test finishes by requiring that the hub logged no errors.
 */
using Engine.Input;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Hub.Buildings.QuestsBoard;
using Game.Scripts.Hub.Clickable;
using Game.Scripts.Rewards;
using Game.Scripts.Windows;
using Vellum.Conditions.Count;
using Vellum.Windows;
using Hub = App.Tests.Play.HubPlayTests.Hub;

namespace App.Tests.Play;

/// <summary>The quests board in the hub: its button, its mark of quests to hand in, and its daily-reward stand.</summary>
public class QuestsBoardPlayTests
{
    static QuestsBoardBuildingController Board(Hub hub) => (QuestsBoardBuildingController)hub.Building("Building_QuestsBoard").controller;

    /// <summary>
    /// Searches the scene afresh on each call, so the size of the list shows how many count views
    /// exist at that moment.
    /// </summary>
    static List<QuestsRewardCountView> Counters()
    {
        var all = new List<QuestsRewardCountView>();
        SceneObject.FindAll(all);
        return all;
    }

    static DailyQuestBalance ActiveDaily()
    {
        var daily = Core.Models.Quests!.Daily;
        // A daily quest already running is kept, so the quest returned need not be the first
        // balance entry.
        if (!daily.HasActiveQuest) daily.ActivateQuest(daily.Balance!.entries[0]);
        return daily.ActiveQuests[0];
    }

    /// <summary>
    /// Meets a count-based task by raising its value to its own target. A null observer, or one of
    /// another kind, fails the assertion; derived count observers are accepted.
    /// </summary>
    static void MakeReady(Vellum.Conditions.ConditionObserver? observer)
    {
        var counter = Assert.IsType<ConditionCountObserver>(observer, exactMatch: false);
        counter.CurrentValue = counter.TargetValue;
    }

    [Fact]
    public void With_nothing_to_hand_in_the_board_opens_its_window_and_shows_no_mark_and_an_empty_count()
    {
        using var hub = new Hub();
        var board = Board(hub);
        Assert.Equal(1, board.CurrentLevel);
        Assert.False(board.HasReadyQuest);
        Assert.False(board.notifierObject.ActiveSelf);
        var counter = Assert.Single(Counters());
        Assert.Equal($"0/{Core.Balance.quests.daily!.questsForReward}", counter.counterText.Text);
        var stand = board.dailyQuestsRewardController.interactiveObject;
        hub.Stand(stand.Owner);
        // With the count at 0 the stand has no reward to give, so standing there offers no button.
        Assert.Equal(0, stand.ButtonsCount);

        // The hero moves from the stand to the board itself, so that F opens the window.
        hub.Stand(board.interactionArea.Owner);
        Assert.Equal(Engine.Localization.Localization.Get("hub.menu.quests"), board.interactionArea.CaptionText);
        hub.Press(Key.F);
        Assert.Equal(WindowState.Opened, Core.Windows.Opener.GetState(WindowId.QuestsBoard));
        Assert.Empty(hub.Errors());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quest_ready_to_hand_in_lights_the_mark_until_it_is_handed_in(bool boss)
    {
        using var hub = new Hub();
        var board = Board(hub);
        var quests = Core.Models.Quests!;
        // Each branch sets this and it runs only after the mark has been seen lit, so both kinds
        // of quest share the checks below.
        Action handIn;
        if (boss)
        {
            // Its gold would finish a daily quest to earn gold: none runs here.
            foreach (var daily in quests.Daily.ActiveQuests.ToList()) quests.Daily.DeactivateQuest(daily);
            var quest = quests.Boss.Balance!.entries[0];
            quests.Boss.ActivateQuest(quest);
            // An active boss quest whose task is unmet must not light the mark.
            Assert.False(board.notifierObject.ActiveSelf);
            // The quest's boss has fallen: the task, started afresh, is met.
            var defeats = new Game.Scripts.Models.Sessions.ResultsByDifficultyProfile();
            defeats.WonCountByDifficultyId[default] = 1;
            // Replaces whatever record the profile held for this boss, and must come before the
            // second activation for the restarted task to find the win.
            Core.Models.Sessions.Profile!.BossBattlesByBossId[quest.task!.boss!.Id] = defeats;
            quests.Boss.ActivateQuest(quest);
            handIn = () => quests.Boss.CompleteQuest(quest);
        }
        else
        {
            var quest = ActiveDaily();
            MakeReady(quests.Daily.GetTaskObserver(quest));
            handIn = () => quests.Daily.CompleteQuest(quest);
        }
        hub.Host.Step(2);
        Assert.True(board.notifierObject.ActiveSelf, "a quest waits to be handed in");
        handIn();
        hub.Host.Step(2);
        // On failure the message lists the ids of the daily and boss quests still ready.
        Assert.True(!board.HasReadyQuest, string.Join(",", quests.Daily.ReadyQuests.Select(q => q.Id).Concat(quests.Boss.ReadyQuests.Select(q => q.Id))));
        Assert.False(board.notifierObject.ActiveSelf, "nothing else is ready");
        Assert.Empty(hub.Errors());
    }

    [Theory]
    [InlineData(0)] // the last daily quest needed: the chest, and the count back to 0
    [InlineData(1)] // one over: it carries over and the button goes
    [InlineData(3)] // enough for a second chest: the button stays
    public void Enough_daily_quests_offer_the_chest_at_the_stand_and_taking_it_keeps_the_surplus(int over)
    {
        using var hub = new Hub();
        var board = Board(hub);
        var daily = Core.Models.Quests!.Daily;
        var needed = Core.Balance.quests.daily!.questsForReward;
        // Caps the surplus at one chest's worth, so taking one chest leaves at most enough for one
        // more. If 2 quests were needed, an over of 3 would become 2.
        over = Math.Min(over, needed);
        // Starts one short of the wanted total, because completing the quest below adds the last
        // one. With 3 needed and 3 over, it starts at 5, shows 6/3, and drops to 3/3 once the
        // chest is taken.
        daily.Profile.CompletedQuestsForReward = needed - 1 + over;
        var stand = board.dailyQuestsRewardController.interactiveObject;
        hub.Stand(stand.Owner);

        var quest = ActiveDaily();
        MakeReady(daily.GetTaskObserver(quest));
        daily.CompleteQuest(quest);
        hub.Host.Step(2);
        var counter = Assert.Single(Counters());
        Assert.Equal($"{needed + over}/{needed}", counter.counterText.Text);
        Assert.Equal(1, stand.ButtonsCount);
        Assert.Equal(Engine.Localization.Localization.Get("hub.quests_board.take_reward"), stand.CaptionText);

        var given = new List<Reward>();
        // Subscribed before the key press so the chest is caught; rewards of other types are
        // filtered out below.
        Core.RewardsController.RewardGivenEvent += (reward, _) => given.Add(reward);
        hub.Press(Key.F);
        var chest = Assert.Single(given.OfType<ChestReward>());
        Assert.Same(Core.Balance.quests.daily.reward, chest.chest);
        Assert.Equal(over, daily.CompletedQuestsCountForReward);
        // Reads the same view found before the press, so the existing text has to update in place.
        Assert.Equal($"{over}/{needed}", counter.counterText.Text);
        Assert.Equal(over >= needed ? 1 : 0, stand.ButtonsCount);
        Assert.Empty(hub.Errors());
    }

    [Fact]
    public void A_board_not_built_has_a_dormant_stand_which_its_first_level_sets_up_once()
    {
        // Starts the building at level 0, where the stand is not initialised and no count view
        // exists.
        using var hub = new Hub(("Building_QuestsBoard", 0));
        var board = Board(hub);
        Assert.Equal(0, board.CurrentLevel);
        Assert.False(board.dailyQuestsRewardController.IsInited);
        Assert.Empty(Counters());
        // The mark follows the quests whatever the level.
        var quest = ActiveDaily();
        MakeReady(Core.Models.Quests!.Daily.GetTaskObserver(quest));
        Assert.True(board.notifierObject.ActiveSelf);

        board.SetLevelInstantly(1);
        Assert.True(board.dailyQuestsRewardController.IsInited);
        // A further level must not set the stand up again: a second setup would show as a second
        // count view.
        board.SetLevelInstantly(2);
        hub.Host.Step(2);
        Assert.Single(Counters());
        Assert.Empty(hub.Errors());
    }
}
