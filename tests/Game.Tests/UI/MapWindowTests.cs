/*
 * Drives the map, difficulties and first-pass windows with key presses over the shipped stages.
 * Kit registers the templates and the openers, Win writes progress into the profile, and OpenMap
 * goes through the opener, which turns that progress into stage states. Progress therefore has to
 * be written before a window is opened or initialised again. Stage 0 is the intro, and stages 1
 * and 2 are the ones a player picks. Presses and openings are followed by 30 frames, so that
 * windows have finished their transitions before they are read.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Conditions;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Pools;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Difficulty;
using Game.Scripts.Windows.Map;
using Game.Scripts.Windows.Rewards;
using Game.Tests.Sessions;
using Game.Tests.Startup;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The map and the difficulties window over the shipped stages, driven as a player clicks and presses.</summary>
public sealed class MapWindowTests
{
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public readonly WindowsManager Windows;

        /// <summary>
        /// Templates, pools and the opener must all be in place before a test opens a window, so
        /// they are set up here and not in the tests.
        /// </summary>
        public Kit()
        {
            // The second stage opens once the first is won, as a stage's unlock rule reads.
            Run = new RunKit(editBalance: b => b.stages.entries[2].unlockConditions =
                [new IsStageCompletedCondition { stage = b.stages.entries[1], difficultyId = StageDifficultyId.Normal }]);
            Run.Host.RenderEachFrame = false;
            Windows = StartupKit.NewWindowsManager();
            RewardViewTemplates.Register();
            Windows.AddWindowTemplate(MapWindow.CreateTemplate());
            Windows.AddWindowTemplate(DifficultiesWindow.CreateTemplate());
            Windows.AddWindowTemplate(DifficultyFirstPassWindow.CreateTemplate());
            var pools = new SceneObject("PoolsManager");
            // Keeps the pools manager alive when a scene load clears the rest, since Core.Pools
            // goes on pointing at it.
            pools.KeepAcrossLoads();
            Core.Pools = pools.AddComponent<PoolsManager>();
            Core.Windows.Opener = new WindowOpenersManager();
        }

        public StageBalance Stage(int i) => Run.Stage(i);

        /// <summary>
        /// Records one win for each given difficulty. The stage's results are replaced, not added
        /// to, so all its difficulties must be passed in one call.
        /// </summary>
        public void Win(int stage, params StageDifficultyId[] difficulties)
        {
            var results = new ResultsByDifficultyProfile();
            foreach (var d in difficulties) results.WonCountByDifficultyId[d] = 1;
            Run.Record.SessionResultsByStageId[Stage(stage).Id] = results;
        }

        /// <summary>
        /// Uses the opener and not the window manager directly, because the opener works out the
        /// stage states and switches the camera mask.
        /// </summary>
        public MapWindow OpenMap()
        {
            Core.Windows.Opener.OpenDefaultWindow(WindowId.Map);
            Run.Host.Step(30);
            Assert.True(Windows.IsOpened<MapWindow>());
            return Windows.GetCurrentWindow<MapWindow>()!;
        }

        /// <summary>
        /// Steps half a second after the press, so a window it opens or closes has settled when the
        /// method returns.
        /// </summary>
        public void Press(Key key)
        {
            Run.Host.Input.Press(key);
            Run.Host.Step(30);
        }

        public void Dispose() => Run.Dispose();
    }

    static MapView.StageData Data(MapWindow map, int stage) => map.map.stages[stage];

    [Theory]
    [InlineData(0, StageStateId.Current, StageStateId.Locked)] // fresh profile, past the intro
    [InlineData(1, StageStateId.CanEnter, StageStateId.Current)] // the first stage won
    [InlineData(2, StageStateId.CanEnter, StageStateId.CanEnter)] // every stage won
    public void The_map_shows_each_stage_by_the_progress_and_never_the_intro(int won, StageStateId firstState, StageStateId secondState)
    {
        using var kit = new Kit();
        if (won >= 1) kit.Win(1, StageDifficultyId.Normal);
        if (won >= 2) kit.Win(2, StageDifficultyId.Normal);
        var map = kit.OpenMap();

        // The intro is missing from the setup altogether, and the map hides the marker that has no
        // state.
        Assert.False(map.CurrentSetup!.StageStates.ContainsKey(kit.Stage(0)));
        var intro = Data(map, 0);
        Assert.Equal(StageStateId.Hidden, intro.stageView.StateId);
        Assert.False(intro.stageView.Owner.ActiveSelf);
        Assert.True(intro.hidingFog!.ActiveSelf);

        var first = Data(map, 1);
        Assert.Equal(firstState, first.stageView.StateId);
        Assert.True(first.stageView.button.IsInteractable);

        var second = Data(map, 2);
        Assert.Equal(secondState, second.stageView.StateId);
        // For the second stage everything follows from this flag: the lock sign and the locked
        // path show when it is set, the button and the open path when it is not.
        var locked = secondState == StageStateId.Locked;
        Assert.Equal(locked, second.stageView.isLockedIndicator.ActiveSelf);
        Assert.Equal(!locked, second.stageView.button.IsInteractable);
        Assert.Equal(locked, second.wayLocked!.ActiveSelf);
        Assert.Equal(!locked, second.wayUnlocked!.ActiveSelf);
        Assert.Equal(secondState == StageStateId.Current, second.stageView.isSelectedIndicator.ActiveSelf);
        // Centred on the stage to play next, or on the first marker when there is none.
        var centre = secondState == StageStateId.Current ? second.stageView : firstState == StageStateId.Current ? first.stageView : intro.stageView;
        // The map moves opposite to the marker: one at (300, -120) is centred by placing the map
        // at (-300, 120).
        Assert.Equal(-((RectTransform)centre.Transform).AnchoredPosition, ((RectTransform)map.map.Transform).AnchoredPosition);
    }

    [Fact]
    public void A_stage_won_at_normal_stays_enterable_when_its_rule_no_longer_holds()
    {
        using var kit = new Kit();
        // Only stage 2 is won here. Its rule asks for stage 1 at normal, which was never recorded,
        // so the earlier win alone must keep it open.
        kit.Win(2, StageDifficultyId.Normal);
        Assert.Equal(StageStateId.CanEnter, MapWindowOpener.GetStageStateId(kit.Stage(2)));
    }

    [Fact]
    public void Enter_on_a_stage_and_enter_on_a_difficulty_start_that_session_at_that_stage()
    {
        using var kit = new Kit();
        kit.Win(1, StageDifficultyId.Normal);
        kit.Win(2, StageDifficultyId.Normal);
        Core.ScenesChanger = new Game.Scripts.Scenes.GameScenesChanger();
        var map = kit.OpenMap();
        // No stage waits to be played: focus starts on the first marker shown.
        Assert.Equal(Data(map, 1).stageView.button.Owner, UiEventSystem.Current.CurrentSelected);
        // Moves the focus from stage 1 to stage 2, so the session started below shows that the
        // focused stage is used and not the first one.
        kit.Press(Key.Right);
        Assert.Equal(Data(map, 2).stageView.button.Owner, UiEventSystem.Current.CurrentSelected);

        kit.Press(Key.Enter);
        Assert.True(kit.Windows.IsOpened<DifficultiesWindow>());
        var difficulties = kit.Windows.GetCurrentWindow<DifficultiesWindow>()!;
        var views = difficulties.difficultyViews;
        // With only normal won, the first difficulty is passed but not suggested, the second is
        // open and suggested, and the third stays locked with its reward.
        Assert.True(views[0].IsPassed && views[0].IsAvailable && !views[0].IsSelected);
        Assert.True(views[1].IsSelected && views[1].IsAvailable && !views[1].IsPassed);
        Assert.True(!views[2].IsAvailable && views[2].rewardLock.ActiveSelf);
        Assert.NotNull(views[1].RewardView);

        // Focus starts on the suggested difficulty; the keys reach the passed one and come back.
        Assert.Equal(views[1].startButton.Owner, UiEventSystem.Current.CurrentSelected);
        kit.Press(Key.Left);
        Assert.Equal(views[0].startButton.Owner, UiEventSystem.Current.CurrentSelected);
        // Returns to the suggested difficulty before Enter, so the session must start at hard and
        // not at the passed normal.
        kit.Press(Key.Right);
        kit.Press(Key.Enter);

        Assert.True(kit.Run.Current.IsActive);
        Assert.Same(kit.Stage(2), kit.Run.Current.StageBalance);
        Assert.Equal(StageDifficultyId.Hard, kit.Run.Current.DifficultyBalance!.difficultyId);
        Assert.Same(kit.Stage(2), map.SelectedStage);
    }

    [Fact]
    public void Escape_closes_the_difficulties_and_then_the_map()
    {
        using var kit = new Kit();
        kit.OpenMap();
        // Opens the difficulties on top of the map. Each Escape may close only the upper window,
        // so the map must survive the first press.
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Difficulties);
        kit.Run.Host.Step(30);
        kit.Press(Key.Escape);
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<DifficultiesWindow>());
        Assert.True(kit.Windows.IsOpened<MapWindow>());
        kit.Press(Key.Escape);
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<MapWindow>());
    }

    [Fact]
    public void A_new_stage_suggests_normal_and_all_passed_suggests_none()
    {
        using var kit = new Kit();
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Difficulties);
        kit.Run.Host.Step(30);
        var views = kit.Windows.GetCurrentWindow<DifficultiesWindow>()!.difficultyViews;
        Assert.True(views[0].IsSelected && views[0].IsAvailable);
        // On an untouched stage only the first difficulty can be played. The others are neither
        // open nor suggested.
        Assert.All(views[1..], v => Assert.False(v.IsAvailable || v.IsSelected));

        kit.Win(2, StageDifficultyId.Normal, StageDifficultyId.Hard, StageDifficultyId.Extreme);
        // The open window is initialised again with stage 2, which shows that Init replaces the
        // earlier state of the views, including the selection.
        kit.Windows.GetCurrentWindow<DifficultiesWindow>()!.Init(new DifficultiesWindow.Setup { StageBalance = kit.Stage(2) });
        // The window may have more views than the stage has difficulties. Those up to this count
        // are filled, and the rest must be inactive.
        var shown = kit.Stage(2).difficulties.Length;
        Assert.All(views[..shown], v => Assert.True(v.IsAvailable && v.IsPassed && !v.IsSelected));
        Assert.All(views[shown..], v => Assert.False(v.Owner.ActiveSelf));
    }

    [Fact]
    public void The_first_pass_window_shows_that_passes_rewards_and_enter_hands_them_out_once()
    {
        using var kit = new Kit();
        int taken = 0;
        kit.Windows.Open<DifficultyFirstPassWindow, DifficultyFirstPassWindow.Setup>(new DifficultyFirstPassWindow.Setup
        {
            StageBalance = kit.Stage(2),
            DifficultyId = StageDifficultyId.Hard,
            TakeRewardCallback = () => taken++,
        });
        kit.Run.Host.Step(30);
        var w = kit.Windows.GetCurrentWindow<DifficultyFirstPassWindow>()!;
        // Index 1 is the hard entry, matching the DifficultyId passed above, so the count shows
        // that the rewards come from that difficulty.
        Assert.Equal(kit.Stage(2).difficulties[1].firstPassRewards.Length, w.rewardsView.Views.Count);

        kit.Press(Key.Escape); // the rewards must be taken
        Assert.True(kit.Windows.IsOpened<DifficultyFirstPassWindow>());
        kit.Press(Key.Enter);
        // A second take straight after Enter stands for a repeated press. The callback count must
        // still be 1.
        w.TakeReward();
        kit.Run.Host.Step(30);
        Assert.Equal(1, taken);
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<DifficultyFirstPassWindow>());
    }

    [Fact]
    public void The_room_camera_draws_the_map_layer_only_while_the_map_is_open_even_when_opened_twice()
    {
        using var kit = new Kit();
        var camera = RoomCamera.GetOrCreate().MainCamera;
        // Any mask that differs from the map's own would do. It only has to be recognisable when
        // it comes back.
        camera.CullingMask = 0b1011;
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Map);
        Assert.Equal(0b1011, camera.CullingMask); // not before the map is fully in
        kit.Run.Host.Step(30);
        Assert.Equal(MapWindowOpener.MapCullingMask, camera.CullingMask);

        // If this second opening saved the mask then in use, it would store the map's mask, and
        // closing would leave the camera on the map layer. The last assertion catches that.
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Map); // opened again while shown
        kit.Run.Host.Step(30);
        Assert.Equal(MapWindowOpener.MapCullingMask, camera.CullingMask);

        Core.Windows.Opener.CloseWindow(WindowId.Map);
        // One frame is enough: the room must be drawn again as soon as closing starts, not after
        // the window has gone.
        kit.Run.Host.Step();
        Assert.Equal(0b1011, camera.CullingMask);
    }

    [Fact]
    public void The_open_map_costs_nothing_per_frame()
    {
        using var kit = new Kit();
        kit.OpenMap();
        // Lets the opening work finish first, so that only the idle map is measured over the 300
        // frames.
        kit.Run.Host.Step(60);
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => kit.Run.Host.Step(300)));
    }
}
