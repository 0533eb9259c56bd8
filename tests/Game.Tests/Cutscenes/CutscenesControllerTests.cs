/*
 * Runs cutscenes inside a CutsceneKit, which brings up a headless host with the game's models,
 * windows and save data. A cutscene passed to the kit's constructor starts by its own activation
 * conditions, while one handed to kit.Model.ActivateCutscene starts on request. After stepping
 * frames, the tests read the outcome from kit.Events (started and completed, in order), the logged
 * Perform lines, the save and control blockers, and whether the window queue is allowed. The
 * blockers are static, so a cutscene that ended without releasing them would be seen by whatever
 * runs next in the same process.
 */
using Engine.Physics;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Conditions;
using Game.Scripts.Profiles;
using Game.Scripts.Windows;
using Vellum.Conditions;
using Vellum.Tools.Buttons;
using Vellum.Tools.Interactive;
using Vellum.Tools.Triggers;
using Vellum.Windows;
using static Game.Tests.Cutscenes.CutsceneKit;

namespace Game.Tests.Cutscenes;

/// <summary>Cutscenes from the moment their conditions hold to their completion, skipped, and across a restart.</summary>
public sealed class CutscenesControllerTests
{
    /// <summary>
    /// Uses another cutscene as a switch: the condition turns true when that one is marked
    /// completed in the model, so a test picks the very frame in which an activation or a wait
    /// resolves. The other cutscene need not be played or known to the kit.
    /// </summary>
    static Condition[] WhenCompleted(CutsceneBalance other) => [new IsCutsceneCompletedCondition { cutscene = other }];

    [Fact]
    public void A_cutscene_runs_its_actions_in_order_holds_saving_back_and_is_remembered_completed_after_a_restart()
    {
        // The gate and the release are left out of the kit's constructor, since they serve as
        // flags: the first lets the intro start, the second ends its last action.
        var gate = Cutscene("Cut_Gate");
        var release = Cutscene("Cut_Release");
        var intro = Cutscene("Cut_Intro",
            new TrackTutorialEventCutsceneAction { stepName = "intro" },
            new DelayCutsceneAction { delay = 1f },
            new WaitConditionsCutsceneAction { conditions = WhenCompleted(release) });
        // Set before the kit is built, because the kit receives the intro there and one without
        // such conditions would start by itself within the first frames, as Cut_Quick does below.
        intro.activationConditions = WhenCompleted(gate);
        using var kit = new CutsceneKit(intro);

        kit.Host.Step(10);
        Assert.Empty(kit.Events);
        kit.Model.CompleteCutscene(gate); // its conditions come true
        kit.Host.Step(1);
        Assert.Equal(["started Cut_Intro"], kit.Events);
        // One frame performs two actions, because the tutorial event ends at once and hands on to
        // the delay. The third is not performed until the delay is over.
        Assert.Equal(["Perform [1/3] TrackTutorialEventCutsceneAction", "Perform [2/3] DelayCutsceneAction"], kit.Performed().Select(Tail));
        var sent = Assert.Single(kit.Analytics.Events);
        Assert.Equal("tutorial", sent.EventName);
        Assert.Equal("intro", Assert.Single(sent.Properties).Value);
        Assert.True(GameProfileManager.SaveBlockers.Any);
        // With a blocker held, the save is put off and not dropped: the request is still pending
        // after the call, ready for when the cutscene ends.
        GameProfileManager.TrySave();
        Assert.True(GameProfileManager.IsSaveRequested);

        // Seventy frames outlast the 1 s delay, so the third action is performed. It then holds,
        // as the release is not completed yet, and the event list still has its single start.
        kit.Host.Step(70); // the delay counts real seconds
        Assert.Equal(3, kit.Performed().Count);
        Assert.Single(kit.Events);

        kit.Model.CompleteCutscene(release);
        kit.Host.Step(1);
        Assert.Equal(["started Cut_Intro", "completed Cut_Intro"], kit.Events);
        Assert.False(GameProfileManager.SaveBlockers.Any);
        Assert.Null(kit.Controller.CurrentCutscene);
        Assert.True(kit.Windows.IsQueueAllowed);
        // The save made at the completion already holds it completed: a quit now does not replay it.
        var saved = kit.SavedCutscenes();
        // Both lists are checked, since the id has to leave the active list in the same save that
        // adds it to the completed one.
        Assert.Contains("Cut_Intro", saved["CompletedCutsceneIds"]!.AsArray().Select(n => (string?)n));
        Assert.DoesNotContain("Cut_Intro", saved["ActiveCutsceneIds"]!.AsArray().Select(n => (string?)n));

        // Before the restart the event list held two entries, so finding it empty ten frames later
        // shows both that the restart begins a new list and that the intro did not run again.
        kit.Restart();
        kit.Host.Step(10);
        Assert.True(kit.Model.IsCutsceneCompleted(intro));
        Assert.Empty(kit.Events);
        Assert.Empty(kit.Errors());
    }

    /// <summary>
    /// Counts the log lines that announce a start. The skip test compares this number before and
    /// after instead of expecting a fixed one, because it differs between the waiting states.
    /// </summary>
    static int Starts(CutsceneKit kit) => kit.Host.Infos().Count(l => l.Contains("Start current", StringComparison.Ordinal));

    /// <summary>
    /// Cuts off whatever the log puts before the word, so "xyz Perform [1/3] A" becomes "Perform
    /// [1/3] A". A line without "Perform" gives an index of -1 and throws, so pass in lines from
    /// kit.Performed().
    /// </summary>
    static string Tail(string line) => line[line.IndexOf("Perform", StringComparison.Ordinal)..];

    [Fact]
    public void Cutscenes_activated_in_one_frame_run_by_priority_and_one_ignoring_priority_goes_first_when_one_runs()
    {
        var gate = Cutscene("Cut_Gate");
        var never = Cutscene("Cut_Never");
        // Builds a cutscene that does not start by itself, as its activation condition names one
        // that is not completed here. Its single action ends when the gate is completed, so all
        // three cutscenes can be held and released together.
        CutsceneBalance Waiting(string id, int priority, bool ignore)
        {
            var c = Cutscene(id, new WaitConditionsCutsceneAction { conditions = WhenCompleted(gate) });
            c.priority = priority;
            c.ignorePriority = ignore;
            c.activationConditions = WhenCompleted(never);
            return c;
        }
        var low = Waiting("Cut_Low", 10, false);
        var high = Waiting("Cut_High", 20, false);
        var urgent = Waiting("Cut_Urgent", 0, true);
        using var kit = new CutsceneKit(low, high, urgent);
        kit.Host.Step(1);

        // The lower priority is activated first on purpose: if activation order decided, Cut_Low
        // would start and the check below would fail.
        kit.Model.ActivateCutscene(low);
        kit.Model.ActivateCutscene(high);
        Assert.Empty(kit.Events); // chosen together at the end of the frame
        kit.Host.Step(1);
        Assert.Equal(["started Cut_High"], kit.Events);
        // Ignoring priority does not interrupt a running cutscene: Cut_High keeps its place and
        // Cut_Urgent waits its turn.
        kit.Model.ActivateCutscene(urgent);
        kit.Host.Step(1);

        // Completing the gate satisfies all three waits, so one frame carries the whole chain.
        // Cut_High ends, then Cut_Urgent passes Cut_Low although its priority is 0 against 10, and
        // each later one completes as soon as it has started.
        kit.Model.CompleteCutscene(gate);
        kit.Host.Step(1);
        Assert.Equal(["started Cut_High", "completed Cut_High", "started Cut_Urgent", "completed Cut_Urgent", "started Cut_Low", "completed Cut_Low"], kit.Events);
    }

    [Fact]
    public void A_cutscene_started_at_once_by_its_priority_rule_runs_in_the_same_call()
    {
        var urgent = Cutscene("Cut_Urgent", new DelayCutsceneAction { delay = 5f });
        urgent.ignorePriority = true;
        using var kit = new CutsceneKit();
        kit.Host.Step(1);
        // No frame is stepped between this call and the check, unlike for ordinary cutscenes,
        // whose choice waits for the end of the frame. The 5 s delay keeps it from completing, so
        // the start stands alone in the list.
        kit.Model.ActivateCutscene(urgent);
        Assert.Equal(["started Cut_Urgent"], kit.Events);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_cutscene_whose_actions_all_end_at_once_is_told_started_before_completed_and_saving_goes_on(int instantActions)
    {
        // With 0 the cutscene has an empty action list, with 2 each action ends in the call that
        // performs it. Either way the completion arrives while the start is still being handled,
        // so the order of the two events and the release of the save blocker are what is at stake.
        var actions = Enumerable.Range(0, instantActions).Select(i => (CutsceneAction)new TrackTutorialEventCutsceneAction { stepName = "s" + i }).ToArray();
        var quick = Cutscene("Cut_Quick", actions);
        using var kit = new CutsceneKit(quick);
        kit.Host.Step(2);

        Assert.Equal(["started Cut_Quick", "completed Cut_Quick"], kit.Events);
        Assert.False(GameProfileManager.SaveBlockers.Any);
        Assert.True(kit.Model.IsCutsceneCompleted(quick));
        Assert.Empty(kit.Errors());
    }

    [Fact]
    public void A_cutscene_waits_for_the_windows_but_not_for_the_splash_screen()
    {
        var first = Cutscene("Cut_First", new DelayCutsceneAction { delay = 10f });
        using var kit = new CutsceneKit();
        kit.Host.Step(1);
        kit.Windows.Open<PlainWindow>();
        kit.Host.Step(30);
        // Activation with a window open makes the cutscene the chosen one but not the current one:
        // no start is reported until the window has closed.
        kit.Model.ActivateCutscene(first);
        kit.Host.Step(2);
        Assert.Empty(kit.Events);
        Assert.Equal(first, kit.Controller.ChosenCutscene);

        kit.Windows.Close<PlainWindow>();
        kit.Host.Step(30);
        Assert.Equal(["started Cut_First"], kit.Events);
        Assert.False(kit.Windows.IsQueueAllowed);
    }

    /// <summary>
    /// In "windows" the cutscene is chosen but not yet started; in each other state it has started
    /// and is held by its first action.
    /// </summary>
    public static TheoryData<string> WaitingStates => new() { "windows", "delay", "conditions", "button", "trigger", "window state", "conditional delay" };

    [Theory]
    [MemberData(nameof(WaitingStates))]
    public void A_forced_skip_in_any_waiting_state_completes_the_cutscene_and_leaves_nothing_waiting(string state)
    {
        var never = Cutscene("Cut_Never");
        // "windows" and "delay" share an action, as they differ in the open window alone. The last
        // arm serves "conditional delay", and would also silently take any new name added to the
        // list without an arm of its own.
        CutsceneAction action = state switch
        {
            "windows" or "delay" => new DelayCutsceneAction { delay = 1f },
            "conditions" => new WaitConditionsCutsceneAction { conditions = WhenCompleted(never) },
            "button" => new WaitButtonClickCutsceneAction { buttonObjectId = "SkipTest_Button" },
            "trigger" => new WaitTriggerEnterCutsceneAction { listenerObjectId = "SkipTest_Zone" },
            "window state" => new WaitWindowStateCutsceneAction { windowId = WindowId.Dialog, state = WindowState.Opened },
            _ => new ConditionalCutsceneAction { conditions = [], action = new DelayCutsceneAction { delay = 1f } },
        };
        // The second action is a telltale: if the skip ended just the current action, this one
        // would run and leave an analytics event, which the check further down would catch.
        var waiting = Cutscene("Cut_Waiting", action, new TrackTutorialEventCutsceneAction { stepName = "after" });
        using var kit = new CutsceneKit();
        kit.Host.Step(1);
        if (state == "windows") kit.Windows.Open<PlainWindow>();
        kit.Host.Step(30);
        kit.Model.ActivateCutscene(waiting);
        kit.Host.Step(2);
        InteractiveBlockers.Counter.Add(kit.Controller); // as a blocking action would

        kit.Controller.SkipActions(force: true);

        Assert.True(kit.Model.IsCutsceneCompleted(waiting));
        Assert.Null(kit.Controller.ChosenCutscene);
        Assert.Null(kit.Controller.CurrentCutscene);
        Assert.True(kit.Windows.IsQueueAllowed);
        Assert.False(InteractiveBlockers.Counter.Any);
        // A cutscene skipped while waiting for windows was not started, so neither event is told,
        // yet the model still counts it completed.
        Assert.Equal(state == "windows" ? [] : ["started Cut_Waiting", "completed Cut_Waiting"], kit.Events);
        var performed = kit.Performed().Count;
        var starts = Starts(kit);

        // What the skipped action waited for comes now: nothing moves on, nothing starts again.
        if (state == "windows") kit.Windows.Close<PlainWindow>();
        kit.Model.CompleteCutscene(never);
        // The button and the zone are registered only now, after the skip, so a listener left
        // behind by the skipped action would still find them and move on. The 120 frames below
        // outlast the 1 s delay in the same way.
        Registered("SkipTest_Button", o => o.AddComponent<Button>()).GetComponent<Button>()!.Click();
        var zone = Registered("SkipTest_Zone", o => o.AddComponent<TriggerEnterListener>());
        zone.GetComponent<TriggerEnterListener>()!.OnTriggerEnter(new SceneObjectCollider().Make());
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Dialog);
        kit.Host.Step(120);

        Assert.Equal(performed, kit.Performed().Count);
        Assert.Empty(kit.Analytics.Events);
        Assert.Equal(starts, Starts(kit));
        Assert.Equal(state == "windows" ? [] : ["started Cut_Waiting", "completed Cut_Waiting"], kit.Events);
    }

    [Fact]
    public void A_skip_that_is_not_forced_ends_only_a_last_action_and_then_completes_the_cutscene()
    {
        var two = Cutscene("Cut_Two", new DelayCutsceneAction { delay = 1f }, new DelayCutsceneAction { delay = 1f });
        using var kit = new CutsceneKit();
        kit.Host.Step(1);
        kit.Model.ActivateCutscene(two);
        kit.Host.Step(2);

        // The first of two actions is running, so an unforced skip leaves the cutscene as it is.
        kit.Controller.SkipActions(force: false);
        Assert.Equal(two, kit.Controller.CurrentCutscene);

        // Sixty-two more frames take the first 1 s delay to its end, which makes the second, and
        // last, action the running one. The same call now ends it and completes the cutscene
        // without another frame.
        kit.Host.Step(62);
        Assert.Equal(2, kit.Performed().Count);
        kit.Controller.SkipActions(force: false);
        Assert.Null(kit.Controller.CurrentCutscene);
        Assert.True(kit.Model.IsCutsceneCompleted(two));
        Assert.True(kit.Windows.IsQueueAllowed);
    }

    [Fact]
    public void The_player_skips_a_running_cutscene_with_backspace()
    {
        var longOne = Cutscene("Cut_Long", new DelayCutsceneAction { delay = 30f });
        using var kit = new CutsceneKit();
        kit.Host.Step(1);
        kit.Model.ActivateCutscene(longOne);
        kit.Host.Step(2);
        var skip = ((Game.Scripts.Cutscenes.View.CutsceneView)kit.Controller.view!).skipButton;
        Assert.True(skip.IsActive);

        kit.Host.Input.Press(Engine.Input.Key.Backspace);
        // Thirty frames fall far short of the 30 s delay, so the completion can come from the key
        // alone, and they give the skip button time to go away.
        kit.Host.Step(30);

        Assert.Equal(["started Cut_Long", "completed Cut_Long"], kit.Events);
        Assert.False(skip.IsActive);
    }
}

/// <summary>A collider on an object of its own, for handing to trigger listeners.</summary>
sealed class SceneObjectCollider
{
    /// <summary>
    /// A component needs an owner, so each call makes a fresh object to carry the collider.
    /// </summary>
    public Collider Make() => new Engine.Scenes.SceneObject("Other").AddComponent<BoxCollider>();
}
