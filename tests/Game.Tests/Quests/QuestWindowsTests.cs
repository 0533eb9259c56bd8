/*
 * Drives the quests board, the story quest completion window and the hub's story panel from the
 * quest models and checks what the views show after each change. Each test builds a Kit, which
 * starts a run, fills the static Core slots and adds the window templates; the test then opens a
 * window or builds the panel, steps the host and reads the views. Balance edits go in through the
 * Kit's constructor, because quests are already active when it returns. Windows are given frames
 * to open and close, while several view checks follow a model call with no frame between, so those
 * updates must arrive inside the call.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Pools;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Hud;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Quests;
using Game.Scripts.Windows.Rewards;
using Game.Tests.Startup;
using Vellum.Conditions.Count;
using Vellum.Windows;

namespace Game.Tests.Quests;

/// <summary>The quests board, the story quest windows and the hub's story panel over the models, headless.</summary>
public sealed class QuestWindowsTests
{
    /// <summary>
    /// Holds one run together with what windows need around it. It owns Run and disposes it. The
    /// templates are added in the constructor, before a test can ask for a window by id or by type.
    /// </summary>
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public readonly WindowsManager Windows;

        /// <summary>
        /// The edit is passed on to RunKit instead of being applied afterwards: the tests count on
        /// limits such as maxQuests being in place when the models hand out their first quests.
        /// </summary>
        public Kit(Action<GameBalance>? editBalance = null)
        {
            Run = new RunKit(editBalance: editBalance);
            Run.Host.RenderEachFrame = false;
            Core.Pools = new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Windows = StartupKit.NewWindowsManager();
            RewardViewTemplates.Register();
            Windows.AddWindowTemplate(QuestsBoardWindow.CreateTemplate());
            Windows.AddWindowTemplate(QuestInfoWindow.CreateTemplate());
            Windows.AddWindowTemplate(StoryQuestCompletedWindow.CreateTemplate());
            Core.Windows.Opener = new WindowOpenersManager();
        }

        /// <summary>
        /// Goes through the opener by id, then gives the window 30 frames to come up. The assert
        /// makes a board that failed to open stop the test here, and not later as a null window in
        /// the caller.
        /// </summary>
        public QuestsBoardWindow OpenBoard()
        {
            Core.Windows.Opener.OpenDefaultWindow(WindowId.QuestsBoard);
            Run.Host.Step(30);
            Assert.True(Windows.IsOpened<QuestsBoardWindow>());
            return Windows.GetCurrentWindow<QuestsBoardWindow>()!;
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Five entries with at most two or three active leave spare quests that a test can activate by
    /// hand. The numbers come back in the asserts: a task of two wins shows as "0/2", and taking a
    /// reward adds 40 gold.
    /// </summary>
    static Action<GameBalance> Daily(int max) => b =>
    {
        var daily = b.quests.daily!;
        daily.entries = Enumerable.Range(1, 5).Select(i => new DailyQuestBalance
        {
            Name = "D" + i,
            task = new Game.Scripts.Conditions.WinBattlesCondition { count = 2 },
            rewards = [new CurrencyReward { currencyId = CurrencyId.Gold, amount = 40 }],
        }).ToArray();
        daily.maxQuests = max;
        // With no conditions to wait for, the daily quests are active from the start of a fresh
        // run.
        daily.activationConditions = [];
    };

    /// <summary>
    /// Meets a task by writing the counter instead of winning battles. The setter has to pass the
    /// change on by itself, since the caller checks the view without stepping a frame. A null
    /// counter throws here.
    /// </summary>
    static void Ready(ConditionCountObserver? counter) => counter!.CurrentValue = counter.TargetValue;

    /// <summary>
    /// With a limit of two, views 0 and 1 are bound and view 2 is free, so the whole test plays out
    /// on view 2: bound, complete, emptied by the click, bound again. The third quest is no longer
    /// active once its reward is taken, so it is excluded explicitly when the fourth is picked.
    /// </summary>
    [Fact]
    public void The_board_shows_each_daily_quest_in_its_state_and_frees_a_view_when_its_reward_is_taken()
    {
        using var kit = new Kit(Daily(max: 2));
        var daily = kit.Run.Quests.Daily;
        var window = kit.OpenBoard();
        var views = window.dailyQuestsBoard.dailyQuestViews;
        Assert.Equal(daily.ActiveQuests, views.Take(2).Select(v => v.Balance));
        Assert.False(views[0].IsShowingInactive);
        Assert.True(views[2].IsShowingInactive);
        Assert.Equal("0/2", views[0].progressText.Text);
        // No boss quest has come yet.
        Assert.True(window.bossQuestBoard.bossQuestView.IsShowingInactive);

        // A further quest takes the free view; its task met turns it to the complete look at once.
        var third = kit.Run.Balance.quests.daily!.entries.First(q => !daily.IsQuestActive(q));
        // This raises the active count to three although the balance allows two. The board shows
        // the quest because a view is free; maxQuests does not hold back a direct call.
        daily.ActivateQuest(third);
        Assert.Same(third, views[2].Balance);
        Ready((ConditionCountObserver?)daily.GetTaskObserver(third));
        Assert.True(views[2].IsShowingComplete);

        // Read just before the click, so the difference is the quest's own 40 gold whatever the
        // run started with.
        var gold = kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        views[2].takeRewardButton.Click();
        Assert.Equal(gold + 40, kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.True(views[2].IsShowingInactive);
        Assert.Equal(1, daily.CompletedQuestsCountForReward);

        // The next quest takes the first free view in order.
        var fourth = kit.Run.Balance.quests.daily!.entries.First(q => !daily.IsQuestActive(q) && q != third);
        daily.ActivateQuest(fourth);
        Assert.Same(fourth, views[2].Balance);
        // The view last showed a finished quest, so binding it again must also clear the complete
        // look.
        Assert.False(views[2].IsShowingComplete);
    }

    /// <summary>
    /// A limit of three fills the board's views, so a fourth active quest has nowhere to go: it
    /// stays active in the model and is simply not shown.
    /// </summary>
    [Fact]
    public void A_board_with_every_view_bound_shows_no_further_quest_and_the_boss_view_follows_its_quest()
    {
        using var kit = new Kit(Daily(max: 3));
        var quests = kit.Run.Quests;
        var window = kit.OpenBoard();
        var extra = kit.Run.Balance.quests.daily!.entries.First(q => !quests.Daily.IsQuestActive(q));
        quests.Daily.ActivateQuest(extra);
        Assert.DoesNotContain(extra, window.dailyQuestsBoard.dailyQuestViews.Select(v => v.Balance));

        // The boss quest is activated by hand, since in a fresh run it has not come yet. It is
        // then completed without its task being met, so the view goes from the in-progress look
        // straight back to inactive.
        var boss = kit.Run.Balance.quests.boss!.entries[0];
        quests.Boss.ActivateQuest(boss);
        var bossView = window.bossQuestBoard.bossQuestView;
        Assert.Same(boss, bossView.Balance);
        Assert.False(bossView.IsShowingInactive);
        Assert.False(bossView.IsShowingComplete);
        quests.Boss.CompleteQuest(boss);
        Assert.True(bossView.IsShowingInactive);
    }

    /// <summary>
    /// The 30 frames inside OpenBoard and the 60 after it take the cost of opening and of the
    /// changed clock, so that the probe sees the settled board.
    /// </summary>
    [Fact]
    public void The_open_board_costs_nothing_per_frame()
    {
        using var kit = new Kit(Daily(max: 3));
        var now = new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
        // The source returns one fixed moment, so no time passes during the measured frames and a
        // daily update cannot fall among them.
        Time.UtcNowSource = () => now;
        kit.OpenBoard();
        kit.Run.Host.Step(60);
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => kit.Run.Host.Step(300)));
    }

    /// <summary>
    /// The same measurement for the panel alone, with no window opened. The first 60 frames absorb
    /// the cost of building it.
    /// </summary>
    [Fact]
    public void The_hub_story_panel_costs_nothing_per_frame()
    {
        using var kit = new Kit();
        StoryQuestsPanel.Build(Engine.UI.UiFactory.Canvas("Hud").Transform);
        kit.Run.Host.Step(60);
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => kit.Run.Host.Step(300)));
    }

    /// <summary>
    /// Emptying the story entries guarantees that no story quest is active. Two ways in are tried:
    /// by id, where the opening is refused with a warning, and directly with an empty Setup, where
    /// the window has to close itself.
    /// </summary>
    [Fact]
    public void The_completion_window_opened_by_id_without_an_active_story_quest_stays_closed()
    {
        using var kit = new Kit(b => b.quests.story!.entries = []);
        Core.Windows.Opener.OpenDefaultWindow(WindowId.StoryQuestCompleted);
        kit.Run.Host.Step(30);
        Assert.False(kit.Windows.IsOpened<StoryQuestCompletedWindow>());
        // Matching the message shows that the window stayed shut for this reason and not, say,
        // because its template was missing.
        Assert.Contains(kit.Run.Host.Log, l => l.type == LogType.Warning && l.message.Contains("No active story quest"));

        // Opened directly with nothing to show, it closes again.
        kit.Windows.Open<StoryQuestCompletedWindow, StoryQuestCompletedWindow.Setup>(new());
        kit.Run.Host.Step(30);
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<StoryQuestCompletedWindow>());
    }

    [Fact]
    public void The_hub_panel_lists_story_quests_up_to_its_limit_and_a_ready_one_is_handed_in_through_its_window()
    {
        // Story quests normally wait for one another. Without their conditions they are given
        // together, which puts more than two in play against a panel limit of two.
        using var kit = new Kit(b =>
        {
            foreach (var quest in b.quests.story!.entries) quest.activationConditions = [];
            b.quests.story.maxDisplayingQuests = 2;
        });
        var story = kit.Run.Quests.Story;
        var canvas = Engine.UI.UiFactory.Canvas("Hud");
        var controller = StoryQuestsPanel.Build(canvas.Transform);
        kit.Run.Host.Step();
        var panel = controller.panel;
        Assert.True(story.ActiveQuests.Count > 2);
        Assert.Equal(2, panel.ViewCount);
        var first = story.ActiveQuests[0];
        // Index 2 is the first quest beyond the limit. It has no view now and must get one when
        // the first quest leaves.
        var third = story.ActiveQuests[2];
        Assert.Null(panel.GetView(third));

        // Three battles won make the first quest ready: the completion window comes by itself.
        for (int i = 0; i < 3; i++) kit.Run.Sessions.OnBattleWon();
        // The claim look is checked right after the third win with no frame in between, whereas
        // the window gets 30 frames to appear.
        Assert.True(panel.GetView(first)!.IsClaimShown);
        kit.Run.Host.Step(30);
        var window = kit.Windows.GetCurrentWindow<StoryQuestCompletedWindow>();
        Assert.NotNull(window);
        Assert.Equal("Win 3 battles", window!.titleText.Text);

        var gold = kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        window.takeRewardButton.Click();
        kit.Run.Host.Step(30);
        Assert.Equal(gold + 50, kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.True(story.IsQuestCompleted(first));
        Assert.False(kit.Windows.IsOpened<StoryQuestCompletedWindow>());
        // The freed place goes to the next active quest.
        Assert.NotNull(panel.GetView(third));
        // Still two, not three: the first quest's view must have gone when the third quest's view
        // came.
        Assert.Equal(2, panel.ViewCount);
    }

    /// <summary>
    /// Records the calls it receives as text, so a test can check their order and that none came
    /// twice.
    /// </summary>
    sealed class Target : Vellum.Tools.Components.BaseBehaviour, IQuestTarget
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// The invariant culture keeps 2.5 as "2.5" on machines that write a decimal comma. The
        /// returned object is what gives the controller an indicator to hold.
        /// </summary>
        public SceneObject CreateQuestIndicator(string template, float positionY)
        {
            Calls.Add("create " + positionY.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return new SceneObject("Indicator");
        }

        public void RemoveQuestIndicator() => Calls.Add("remove");
    }

    /// <summary>
    /// The order is the point: the panel is built and stepped while no object has the id, so the
    /// indicator can appear only once the target arrives.
    /// </summary>
    [Fact]
    public void A_target_that_comes_after_the_view_gets_the_indicator_and_hears_when_the_view_goes()
    {
        using var kit = new Kit(b =>
        {
            var first = b.quests.story!.entries[0];
            first.hasTargetObject = true;
            first.targetObjectId = "Npc_Smith";
            first.indicatorY = 2.5f;
        });
        var story = kit.Run.Quests.Story;
        var first = story.ActiveQuests[0];
        var controller = StoryQuestsPanel.Build(Engine.UI.UiFactory.Canvas("Hud").Transform);
        kit.Run.Host.Step();
        Assert.Null(controller.GetIndicator("Npc_Smith"));

        var npc = new SceneObject("Smith");
        // Kept inactive while it is put together, so the id is set and the target attached by the
        // time the object comes alive.
        npc.SetActive(false);
        npc.AddComponent<Vellum.Tools.ObjectsHolder.ObjectId>().objectId = "Npc_Smith";
        var target = npc.AddComponent<Target>();
        npc.SetActive(true);
        kit.Run.Host.Step();
        Assert.Equal(["create 2.5"], target.Calls);
        var indicator = controller.GetIndicator("Npc_Smith");
        Assert.NotNull(indicator);

        // Three wins make the quest ready, and it is completed on the model, not through the
        // window. No frame follows, so the removal has to reach the target within these calls.
        for (int i = 0; i < 3; i++) kit.Run.Sessions.OnBattleWon();
        story.CompleteQuest(first);
        Assert.Equal(["create 2.5", "remove"], target.Calls);
        Assert.Null(controller.GetIndicator("Npc_Smith"));
    }

    /// <summary>
    /// The arrow needs a template registered under the name the balance gives, an object with the
    /// target id and a hero in the room. The hero comes last, so the first check finds no arrow
    /// although the rest is there.
    /// </summary>
    [Fact]
    public void An_arrow_points_the_hero_to_a_quests_target_once_he_stands_and_goes_with_the_quests_view()
    {
        using var kit = new Kit(b =>
        {
            var first = b.quests.story!.entries[0];
            first.hasTargetObject = true;
            first.targetObjectId = "Building_Test";
            first.icon = "Sword";
            b.quests.story.directionIndicatorTemplate = QuestDirectionIndicator.TemplateName;
        });
        QuestDirectionIndicator.RegisterTemplate();
        var story = kit.Run.Quests.Story;
        var first = story.ActiveQuests[0];
        var building = new SceneObject("Building");
        // From a hero at the origin, a building at (20, 0, 0) lies in direction (1, 0, 0).
        // Forward.X above 0.99 therefore allows the arrow to be about 8 degrees off.
        building.Transform.Position = new System.Numerics.Vector3(20f, 0f, 0f);
        Game.Scripts.Cutscenes.GuideTargetId.Add(building, "Building_Test");
        var roomObject = new SceneObject("Room");
        roomObject.SetActive(false);
        var room = roomObject.AddComponent<Game.Scripts.Rooms.RoomController>();
        roomObject.SetActive(true);
        var controller = StoryQuestsPanel.Build(Engine.UI.UiFactory.Canvas("Hud").Transform);
        kit.Run.Host.Step();
        Assert.Null(controller.GetDirectionIndicator("Building_Test")); // no hero to point from yet

        room.SpawnPlayer(System.Numerics.Vector3.Zero);
        kit.Run.Host.Step(2);
        var arrow = controller.GetDirectionIndicator("Building_Test")!;
        // The arrow hangs in the room's runtime container, not under the hud canvas where the
        // quest's view lives.
        Assert.Same(room.RuntimeContainer, arrow.Transform.Parent);
        Assert.Equal("Sword", arrow.questIcon.Sprite?.Name);
        Assert.True(arrow.directionIndicator!.Owner.ActiveInHierarchy);
        Assert.True(arrow.directionIndicator.Transform.Forward.X > 0.99f, $"points along {arrow.directionIndicator.Transform.Forward}");

        for (int i = 0; i < 3; i++) kit.Run.Sessions.OnBattleWon();
        story.CompleteQuest(first);
        // A frame passes before the check, so the arrow is not required to be gone within
        // CompleteQuest itself.
        kit.Run.Host.Step();
        Assert.Null(controller.GetDirectionIndicator("Building_Test"));
        Assert.False(arrow.IsAlive());
    }
}
