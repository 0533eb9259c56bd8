/*
 * Runs cutscene actions and checks when they complete, and that a failing one does not hold up the
 * rest. Most tests build a cutscene, step the host once, activate the cutscene through the model
 * and step on, then read the kit's started and completed events, its log lines and its analytics.
 * A TrackTutorialEventCutsceneAction placed last serves as a marker: its analytics event appears
 * only once the actions before it are done. The arrival tests leave cutscenes out and drive
 * CharacterArrivalCheck directly over a CharacterKit.
 */
using Engine.Audio;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Audio;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Conditions;
using Game.Scripts.Cutscenes.Performers;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Speeches;
using Game.Tests.Characters;
using Vellum.Audio;
using Vellum.Conditions;
using Vellum.Tools.Triggers;
using Vellum.Windows;
using static Game.Tests.Cutscenes.CutsceneKit;

namespace Game.Tests.Cutscenes;

/// <summary>Actions that wait for windows, triggers and conditions, and actions that cannot do their work.</summary>
public sealed class CutsceneActionsTests
{
    [Fact]
    public void Opening_and_closing_a_window_complete_once_the_window_is_open_and_then_closed()
    {
        var cutscene = Cutscene("Cut_Windows",
            new OpenWindowCutsceneAction { windowId = WindowId.Dialog },
            new CloseWindowCutsceneAction { windowId = WindowId.Dialog },
            new TrackTutorialEventCutsceneAction { stepName = "after" });
        using var kit = new CutsceneKit();
        kit.Host.Step(1);
        kit.Model.ActivateCutscene(cutscene);
        kit.Host.Step(2);
        // The window is still opening and only one action has been performed, so the closing
        // action waits until the window is really open.
        Assert.Equal(WindowState.Opening, kit.Windows.GetCurrentState<DialogWindow>());
        Assert.Single(kit.Performed());

        // Two events mean started and completed. The 120 bounds the wait, so a stuck cutscene
        // fails the test and does not hang it.
        Assert.True(kit.Host.RunUntil(() => kit.Events.Count == 2, 120));
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<DialogWindow>());
        Assert.Equal(3, kit.Performed().Count);
        Assert.Single(kit.Analytics.Events);
    }

    /// <summary>
    /// The first text picks the action in the switch of the test below, the second is a part of the
    /// error expected from it. A row needs a matching arm there, or it falls to the default one,
    /// which moves the hero.
    /// </summary>
    public static TheoryData<string, string> Hopeless => new()
    {
        { "mixer without the group", "no volume parameter for Music" },
        { "mixer group out of range", "no volume parameter for 7" },
        { "follow the last kill without a battle", "No last killed enemy to follow" },
        { "invalid move type", "CharacterType is not valid" },
        { "spawn an enemy in the hub", "No battle to spawn an enemy in" },
        { "spawn the boss in the hub", "No battle to spawn the boss in" },
        { "move the hero with no hero", "There is no hero to move" },
    };

    [Theory]
    [MemberData(nameof(Hopeless))]
    public void An_action_that_cannot_do_its_work_says_why_and_the_cutscene_goes_on(string what, string error)
    {
        // "move the hero with no hero" has no arm of its own and is served by the default.
        CutsceneAction action = what switch
        {
            "mixer without the group" => new ChangeMixerVolumeCutsceneAction { mixerGroupId = AudioMixerVolume.MixerGroupId.Music, targetVolume = 0.5f },
            "mixer group out of range" => new ChangeMixerVolumeCutsceneAction { mixerGroupId = (AudioMixerVolume.MixerGroupId)7 },
            "follow the last kill without a battle" => new SetVirtualCameraFollowTargetCutsceneAction { virtualCameraObjectId = "Test_Camera", targetType = CameraTargetType.LastKilledEnemy },
            "invalid move type" => new MoveCharacterCutsceneAction { characterType = (CharacterType)9, targetObjectId = "Test_Target" },
            "spawn an enemy in the hub" => new SpawnEnemyCutsceneAction { spawnData = new RoomBalance.EnemySpawnData() },
            "spawn the boss in the hub" => new SpawnBossCutsceneAction { spawnData = new BossRoomBalance.BossSpawnData() },
            _ => new MoveCharacterCutsceneAction { characterType = CharacterType.Player, targetObjectId = "Test_Target" },
        };
        var cutscene = Cutscene("Cut_Hopeless", action, new TrackTutorialEventCutsceneAction { stepName = "after" });
        using var kit = new CutsceneKit();
        var music = new SceneObject("Music").AddComponent<MusicController>();
        music.audioMixer = new AudioMixer("Bare"); // exposes no group's volume
        Core.Audio.Music = music;
        // The camera and the target do exist, so the errors come from the missing enemy, the
        // invalid type or the missing hero and not from an object that cannot be found.
        Registered("Test_Camera", o => o.AddComponent<VirtualCamera>());
        Registered("Test_Target");
        kit.Host.Step(1);

        kit.Model.ActivateCutscene(cutscene);
        kit.Host.Step(3);

        // Both events and the marker's analytics event are needed: together they show that the
        // action was passed over and the next one still ran.
        Assert.Equal(["started Cut_Hopeless", "completed Cut_Hopeless"], kit.Events);
        Assert.Single(kit.Analytics.Events);
        Assert.Contains(kit.Errors(), e => e.Contains(error, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trigger_wait_completes_on_its_own_event_only(bool waitForExit)
    {
        CutsceneAction action = waitForExit
            ? new WaitTriggerExitCutsceneAction { listenerObjectId = "Test_Zone" }
            : new WaitTriggerEnterCutsceneAction { listenerObjectId = "Test_Zone" };
        var cutscene = Cutscene("Cut_Zone", action);
        using var kit = new CutsceneKit();
        // Both listeners sit on one zone, so each wait is also offered the event it must ignore.
        var zone = Registered("Test_Zone", o =>
        {
            o.AddComponent<TriggerEnterListener>();
            o.AddComponent<TriggerExitListener>();
        });
        var hero = new SceneObjectCollider().Make();
        kit.Host.Step(1);
        kit.Model.ActivateCutscene(cutscene);
        kit.Host.Step(2);

        zone.GetComponent<TriggerEnterListener>()!.OnTriggerEnter(hero);
        // Entering completes only the enter wait; the exit wait has told nothing but its start.
        Assert.Equal(waitForExit ? ["started Cut_Zone"] : ["started Cut_Zone", "completed Cut_Zone"], kit.Events);

        zone.GetComponent<TriggerExitListener>()!.OnTriggerExit(hero);
        // Leaving completes the exit wait. For the enter wait the list must stay as it was, so a
        // later event does not complete it twice.
        Assert.Equal(["started Cut_Zone", "completed Cut_Zone"], kit.Events);
    }

    [Fact]
    public void One_conditions_record_waited_on_twice_at_a_time_completes_both_waits()
    {
        using var kit = new CutsceneKit();
        var gate = Cutscene("Cut_Gate");
        // Both actions come from this one record, so each must keep its own wait. If the callback
        // lived on the record, the second Enter would replace the first and done would end at 1.
        var record = new WaitConditionsCutsceneAction { conditions = [new IsCutsceneCompletedCondition { cutscene = gate }] };
        var first = Core.Cutscenes.Factory!.Create(record)!;
        var second = Core.Cutscenes.Factory!.Create(record)!;
        int done = 0;
        first.Enter(() => done++);
        second.Enter(() => done++);

        // Completed straight through the model, without being activated, which is enough to turn
        // the condition true for both.
        kit.Model.CompleteCutscene(gate);

        Assert.Equal(2, done);
        Assert.Empty(kit.Errors());
    }

    [Fact]
    public void A_conditional_performs_its_action_only_when_its_conditions_hold()
    {
        // Not completed anywhere in this test, so a condition on it stays false.
        var never = Cutscene("Cut_Never");
        var cutscene = Cutscene("Cut_Conditional",
            new ConditionalCutsceneAction { conditions = [new IsCutsceneCompletedCondition { cutscene = never }], action = new TrackTutorialEventCutsceneAction { stepName = "no" } },
            new ConditionalCutsceneAction { conditions = [new IsTrueCondition()], action = new DelayCutsceneAction { delay = 1f } },
            new TrackTutorialEventCutsceneAction { stepName = "yes" });
        using var kit = new CutsceneKit();
        kit.Host.Step(1);
        kit.Model.ActivateCutscene(cutscene);
        // Thirty frames fall short of the one-second delay, so the cutscene is inside the second
        // conditional: its action was performed but no analytics event has come. The forty frames
        // that follow carry it past the delay.
        kit.Host.Step(30);
        Assert.Empty(kit.Analytics.Events);
        Assert.Contains(kit.Host.Infos(), l => l.EndsWith("Perform DelayCutsceneAction", StringComparison.Ordinal));

        kit.Host.Step(40);
        // A single event named "yes" also proves that the first conditional skipped its action,
        // which would have sent "no".
        Assert.Equal("yes", Assert.Single(kit.Analytics.Events).Properties["step_name"]);
        Assert.Equal(["started Cut_Conditional", "completed Cut_Conditional"], kit.Events);
    }

    [Fact]
    public void A_character_sent_running_is_no_longer_watched_once_it_falls_on_the_way()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0f, 0f);
        var target = new SceneObject("Far");
        // Far enough away that ten steps leave the hero on the way with the check still watching.
        target.Transform.Position = new System.Numerics.Vector3(0f, 0f, 40f);
        var arrived = false;
        hero.RunToTarget(target.Transform.Position, 4f);
        var check = new CharacterArrivalCheck(hero, target.Transform, () => arrived = true);
        check.Start();
        kit.Step(10);
        Assert.True(check.IsWatching);

        // Death ends the watching without calling the callback: falling does not count as
        // arriving.
        hero.IsDead = true;
        kit.Step(2);

        Assert.False(check.IsWatching);
        Assert.False(arrived);
    }

    [Fact]
    public void A_character_that_arrives_stops_there_and_completes_the_wait()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0f, 0f);
        var target = new SceneObject("Near");
        target.Transform.Position = new System.Numerics.Vector3(0f, 0f, 3f);
        var arrived = false;
        hero.RunToTarget(target.Transform.Position, 4f);
        var check = new CharacterArrivalCheck(hero, target.Transform, () => arrived = true);
        check.Start();

        kit.Seconds(3f);

        Assert.True(arrived);
        Assert.False(check.IsWatching);
        // Nothing in the test stops the hero, so the run has to end with the arrival.
        Assert.False(hero.IsRun);
    }

    [Fact]
    public void Tracking_parameters_named_twice_are_refused_when_the_cutscene_loads()
    {
        // Built by hand because the kit's Cutscene helper validates at once and would throw before
        // Assert.Throws could catch it.
        var cutscene = new CutsceneBalance
        {
            Name = "Cut_Tracked",
            actions =
            [
                new TrackAnyEventCutsceneAction
                {
                    // Each list is fine by itself; the name is repeated only across the text and
                    // number parameters, so the check has to cover them together.
                    eventName = "chest_opened",
                    strParameters = [new() { name = "chest", value = "wooden" }],
                    intParameters = [new() { name = "chest", value = 2 }],
                },
            ],
        };

        var error = Assert.Throws<InvalidOperationException>(cutscene.Validate);

        Assert.Contains("Cut_Tracked", error.Message);
        Assert.Contains("\"chest\" is named twice", error.Message);
    }

    [Theory]
    [InlineData(0.009f, true)]
    [InlineData(0.01f, false)]
    public void A_time_scale_shorter_than_a_hundredth_of_a_second_applies_at_once(float duration, bool atOnce)
    {
        using var kit = new CutsceneKit();
        Core.TimeManager = new SceneObject("Time").AddComponent<Game.Scripts.TimeTools.TimeManager>();
        var cutscene = Cutscene("Cut_Time", new SetTimeScaleCutsceneAction { timeRuleId = "Test Rule", timeScale = 0.25f, duration = duration, waitComplete = true });
        kit.Host.Step(1);
        kit.Model.ActivateCutscene(cutscene);
        kit.Host.Step(1);

        // After one step, 0.009 has already completed while 0.01 is still waiting, as waitComplete
        // holds the cutscene until the change is done. The limit itself therefore counts as a
        // timed change.
        Assert.Equal(atOnce, kit.Events.Count == 2);
        kit.Host.Step(5);
        Assert.Equal(["started Cut_Time", "completed Cut_Time"], kit.Events);
        kit.Host.Step(2);
        // The scale stays in force after the cutscene has completed.
        Assert.Equal(0.25f, Engine.Hosting.Time.TimeScale, 3);
    }
}
