/*
 * Plays the shipped village headless and checks its characters' dialogs, marks, poses and phrases,
 * then the cutscenes that run there in the first hours. A test creates a HeadlessHost with a fixed
 * seed and calls StartInHub, which loads a new profile, waits for the first room and then travels
 * to the hub. From there tests work on the game's static state, such as Core and SceneManager, so
 * the host has to exist before the start helpers run. Frames move on only when a test calls Step
 * or RunUntil, so some results are asserted at once and others after the steps they need. The
 * cutscene tests reuse StartInHub and subscribe to cutscene events in its beforeHub hook, before
 * the hub can raise any.
 */
using Engine.Animation;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Conditions;
using Game.Scripts.Configs;
using Game.Scripts.Hub;
using Game.Scripts.Hub.Layout;
using Game.Scripts.Hub.Npcs;
using Game.Scripts.Preloader;
using Game.Scripts.Rooms;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Windows.Speeches;
using Vellum.Conditions;
using Vellum.Profiles;

namespace Game.Tests.Hub;

/// <summary>The village's characters over the shipped content: where they stand, what they say, and the mark of a pending dialog.</summary>
public sealed class HubNpcsTests
{
    /// <summary>The game started on a fresh profile up to its first room, with no cutscene to interrupt (unless kept).</summary>
    internal static GameContent StartToFirstRoom(HeadlessHost host, bool keepCutscenes = false, Action<GameContent>? edit = null)
    {
        // A new in-memory file system for each start keeps one test's progress out of the next; it
        // has to be in place before the preloader scene loads.
        ProfileController.Instance.FileSystem = new MemoryProfileFiles();
        Application.ContentPath = ShippedContent.Folder;
        var content = GameContent.Load(ShippedContent.Folder);
        // Only the balance's list is emptied. The cutscenes stay in content.Database, where tests
        // still fetch them by id to list or activate a single one.
        if (!keepCutscenes) content.Balance.cutscenes.entries = [];
        // Runs after the list is emptied, so an edit can put chosen cutscenes back, and before the
        // balance is handed to the initializer scene.
        edit?.Invoke(content);
        PreloaderScene.Register();
        InitializerScene.Register(content.Config, content.Balance);
        HubScene.Register();
        SceneManager.LoadScene(PreloaderScene.Name);
        // A player in the room is not enough: the loading must be over and no window may be open,
        // or the first input of a test could go to the wrong place.
        Assert.True(host.RunUntil(() => Core.Current.Room?.Player != null && Core.ScenesChanger is { IsSceneLoading: false } && !Core.Windows.Manager.HasAnyCurrentWindow, 5000));
        return content;
    }

    /// <summary>As <see cref="StartToFirstRoom"/>, then gone to the hub (after <paramref name="beforeHub"/>).</summary>
    internal static GameContent StartInHub(HeadlessHost host, bool keepCutscenes = false, Action<GameContent>? edit = null, Action? beforeHub = null)
    {
        var content = StartToFirstRoom(host, keepCutscenes, edit);
        // Runs while the first room is still up and the models exist, so whatever it changes, such
        // as a forge built, is already true when the hub's characters appear.
        beforeHub?.Invoke();
        RoomsChanger.GotoHub();
        // The scene name is checked first because the room being left already has a player, no
        // loading and no window; without it the wait could end before the journey begins.
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene?.Name == Game.Scripts.Scenes.SceneName.Hub
            && Core.ScenesChanger is { IsSceneLoading: false } && Core.Current.Room?.Player != null && !Core.Windows.Manager.HasAnyCurrentWindow, 5000));
        host.Step(2);
        return content;
    }

    /// <summary>
    /// Finds a character by its balance id among the scene's objects. Single makes a missing or
    /// doubled character fail here and not in a later assert.
    /// </summary>
    static NpcController Npc(string id)
    {
        var all = new List<NpcController>();
        SceneObject.FindAll(all);
        return all.Single(n => n.balance.Id == id);
    }

    /// <summary>
    /// Puts the hero 1.2 units in front of the character, on the side it faces, without walking
    /// there. The three steps give the nearness check time to notice, so the button and greeting
    /// can be asserted on return.
    /// </summary>
    static void WalkUpTo(HeadlessHost host, NpcController npc)
    {
        var hero = Core.Current.Room!.Player!;
        hero.Transform.Position = npc.Transform.Position + npc.Transform.Forward * 1.2f;
        host.Step(3);
    }

    /// <summary>
    /// Wraps the interactive area found under the character. A character without one is not caught
    /// here but at the probe's first use.
    /// </summary>
    static InteractiveObjectProbe Talk(NpcController npc) => new(npc.Owner.GetComponentInChildren<Game.Scripts.Rewards.Views.InteractiveObject>()!);

    /// <summary>
    /// Keeps the area and not its state: ButtonShown asks again at each read, so one probe serves
    /// before and after a press. Index 0 is the only button looked at.
    /// </summary>
    readonly record struct InteractiveObjectProbe(Game.Scripts.Rewards.Views.InteractiveObject Area)
    {
        public bool ButtonShown => Area.ShownButton(0) != null;
        public bool Press() => Area.Press(0);
    }

    /// <summary>
    /// The forge is built while the hero is already in the hub, so the smith's dialog and mark have
    /// to come from the change in the models and not from the loading of the scene.
    /// </summary>
    [Fact]
    public void The_smith_waits_at_the_site_then_works_at_the_forge_and_tells_of_it_once_with_a_mark_over_its_head()
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        var content = StartInHub(host);
        var smith = Npc("Npc_Smith");
        var states = smith.Owner.GetComponent<NpcStateController>()!;
        Assert.Equal("Site", states.Current!.name);
        Assert.Null(smith.PendingDialog);
        Assert.Null(smith.DialogIndicator);
        // the headman's welcome has no conditions: it waits from the start
        Assert.Equal("Dialog_HeadmanWelcome", Npc("Npc_Headman").PendingDialog?.Id);
        Assert.True(Npc("Npc_Headman").DialogIndicator!.GetComponent<DialogIndicator>() != null);

        BuildForge();
        host.Step(1);
        Assert.Equal("Dialog_SmithForge", smith.PendingDialog?.Id);
        var mark = smith.DialogIndicator;
        Assert.NotNull(mark);
        // The mark is a child of the smith, so it follows him; its height is his own Y plus
        // dialogIndicatorY from the speeches balance, compared to three decimals.
        Assert.Same(smith.Transform, mark!.Transform.Parent);
        Assert.Equal(smith.Transform.Position.Y + content.Balance.speeches.dialogIndicatorY, mark.Transform.Position.Y, 3);

        // The hero walks up: the talk button and the greeting; a press opens the dialog and takes the button away.
        WalkUpTo(host, smith);
        var talk = Talk(smith);
        Assert.True(talk.ButtonShown);
        var animator = smith.animator!;
        Assert.True(animator.GetBool(NpcInteractableController.IsPlayerNearHash));
        Assert.True(talk.Press());
        // The button and the mark go at the press itself, with no step between; only the window
        // needs time to open.
        Assert.False(talk.ButtonShown);
        Assert.Null(smith.DialogIndicator);
        Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<DialogWindow>(), 120));
        // One Enter for each round, with 20 steps for the dialog to react. The limit of 12 rounds
        // keeps a dialog that will not close from hanging the test.
        for (int i = 0; i < 12 && Core.Windows.Manager.IsOpened<DialogWindow>(); i++)
        {
            host.Input.Press(Key.Enter);
            host.Step(20);
        }
        // PendingDialog becomes null once the dialog is said, so the check falls back on the same
        // dialog from the database.
        Assert.True(host.RunUntil(() => Core.Models.Speeches!.IsSpeechMade(smith.PendingDialog ?? content.Database.Get<DialogBalance>("Dialog_SmithForge")), 120));
        Assert.True(talk.ButtonShown); // still near: the button is back
        Assert.Null(smith.PendingDialog); // said once for good
        Assert.Null(smith.DialogIndicator);

        // Talked to again, it says a phrase of its own over its head.
        Assert.True(talk.Press());
        host.Step(2);
        var bubbles = new List<PhraseView>();
        SceneObject.FindAll(bubbles);
        Assert.Contains(bubbles, b => b.PhraseBalance?.Id == "Phrase_SmithWorking");
        // The button stays away while the phrase is being said and returns when it ends.
        Assert.True(host.RunUntil(() => talk.ButtonShown, 600));
        Assert.Empty(host.Lines(LogType.Error));
    }

    /// <summary>
    /// Adds the price of levels[1], the level the first upgrade leads to, so that the upgrade can
    /// be paid for. It needs Core.Models, so it can be called only after the first room has
    /// started.
    /// </summary>
    static void BuildForge()
    {
        var forge = Core.Balance.buildings.entries.Single(b => b.Id == "Building_Blacksmith");
        Core.Models.Currencies.AddCurrency(forge.levels[1].price, default);
        Assert.True(Core.Models.Buildings.TryLevelUpBuilding(forge));
    }

    /// <summary>
    /// Here the forge is built before the hub loads, so the smith has to pick his Forge state on
    /// arrival and not through a change he watches.
    /// </summary>
    [Fact]
    public void With_the_forge_built_the_smith_stands_at_it_in_its_work_pose_with_its_anvil_and_greets_the_hero()
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        StartInHub(host, beforeHub: BuildForge);
        var smith = Npc("Npc_Smith");
        var controller = smith.Owner.GetComponent<NpcStateController>()!;
        Assert.Equal("Forge", controller.Current!.name);
        // Entering a state also moves the character under that state's parent and turns on the
        // state's objects, the first of which is checked next.
        Assert.Same(controller.Current.parent, smith.Transform.Parent);
        Assert.True(controller.Current.activeObjects[0].ActiveSelf);
        var animator = smith.animator!;
        // The animator reports its state as a hash of the short name, so the expected name is
        // hashed the same way before comparing.
        Assert.Equal(Animator.StringToHash(NpcPoses.StateName(NpcPose.Work)), animator.GetCurrentStateInfo(0).ShortNameHash);

        WalkUpTo(host, smith);
        host.Step(30);
        Assert.Equal(Animator.StringToHash(NpcBuilder.GreetState), animator.GetCurrentStateInfo(0).ShortNameHash);
        // Twelve units are far enough to count as gone; after 40 steps the greeting has given way
        // to the work pose again.
        Core.Current.Room!.Player!.Transform.Position += new System.Numerics.Vector3(0f, 0f, 12f);
        host.Step(40);
        Assert.Equal(Animator.StringToHash(NpcPoses.StateName(NpcPose.Work)), animator.GetCurrentStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void The_headmans_house_offers_its_talk_button_while_he_has_a_dialog_and_it_starts_his_dialog_cutscene()
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        // StartInHub empties the list before the edit runs, so this cutscene is the only one that
        // can play and the talk button alone has to set it off.
        var content = HubNpcsTests.StartInHub(host, edit: c => c.Balance.cutscenes.entries = [c.Database.Get<CutsceneBalance>("Cutscene_HeadmanTalk")]);
        var headman = Npc("Npc_Headman");
        var house = new List<Game.Scripts.Hub.Buildings.HubBuilding>();
        SceneObject.FindAll(house);
        var talkButton = house.Single(b => b.buildingId == "Building_Headman").clickable!.Panel!.talkButton;
        Assert.Equal("Dialog_HeadmanWelcome", headman.PendingDialog?.Id);
        Assert.True(talkButton.IsInteractable);

        talkButton.Click();
        Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<DialogWindow>(), 120));
        // Asserted while the window is open, which shows that the dialog belongs to the cutscene
        // and was not opened by the headman directly.
        Assert.Equal("Cutscene_HeadmanTalk", Core.Cutscenes.Controller!.CurrentCutscene?.Id);
        for (int i = 0; i < 16 && Core.Windows.Manager.IsOpened<DialogWindow>(); i++)
        {
            host.Input.Press(Key.Enter);
            host.Step(20);
        }
        // The cutscene may outlast its dialog window by some steps, so its end is waited for
        // before the pending dialog is checked.
        Assert.True(host.RunUntil(() => Core.Cutscenes.Controller!.CurrentCutscene == null, 120));
        Assert.Null(headman.PendingDialog);
        Assert.False(talkButton.IsInteractable); // nothing more to tell for now
        Assert.Empty(host.Lines(LogType.Error));
    }

    [Fact]
    public void The_village_with_its_people_greeting_and_a_dialog_mark_bobbing_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        StartInHub(host);
        var headman = Npc("Npc_Headman");
        // Makes sure a mark is there to animate; without it the measurement below would leave out
        // part of what it is meant to cover.
        Assert.NotNull(headman.DialogIndicator);
        WalkUpTo(host, headman);
        // Sixty steps let the greeting begin and one-time allocations happen before the measuring
        // starts.
        host.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => host.Step(200)));
    }

    /// <summary>A way of talking that only notes what it is told.</summary>
    sealed class RecordingTalk : Vellum.Tools.Components.BaseBehaviour, NpcController.INpcController
    {
        /// <summary>
        /// Keeps the calls in order and with repeats, so a test can assert the whole sequence, for
        /// example false at the start and then true once a dialog is pending.
        /// </summary>
        public readonly List<bool> Available = new();
        public int SpeechesMade;
        public event Action<NpcController.INpcController>? SpeakEvent;
        public void IsDialogAvailable(bool isAvailable) => Available.Add(isAvailable);
        public void OnSpeechMade() => SpeechesMade++;
        /// <summary>
        /// Stands for the player's press: it raises SpeakEvent, and the character answers if it has
        /// subscribed.
        /// </summary>
        public void Talk() => SpeakEvent?.Invoke(this);
    }

    /// <summary>
    /// A single condition that holds once the cutscene is completed or, with inverse, holds until
    /// then. Tests flip it by calling CompleteCutscene on a gate.
    /// </summary>
    static Condition[] When(CutsceneBalance c, bool inverse = false) => [new IsCutsceneCompletedCondition { cutscene = c, inverse = inverse }];

    /// <summary>
    /// A one-page dialog that is not repeated once said. The tests compare dialogs by instance, so
    /// all of them can share one shipped text key.
    /// </summary>
    static DialogBalance Dialog(string id, int priority, Condition[] conditions) => new()
    {
        Name = id, priority = priority, conditions = conditions, repeatType = SpeechRepeatType.Never,
        pages = [new DialogPage { speaker = Core.Balance.speeches.playerSpeaker, textKey = new LocalizationKey("dialog.guide.1") }],
    };

    /// <summary>
    /// The object stays inactive until the balance is set and the recording component is added, so
    /// the character finds both when it is activated. The order of the speeches is kept, because it
    /// decides between equal priorities.
    /// </summary>
    static (NpcController npc, RecordingTalk talk) MakeNpc(params SpeechBalance[] speeches)
    {
        var o = new SceneObject("TestNpc");
        o.SetActive(false);
        var npc = o.AddComponent<NpcController>();
        npc.balance = new NpcBalance { Name = "Npc_Test", speeches = speeches };
        var talk = o.AddComponent<RecordingTalk>();
        o.SetActive(true);
        return (npc, talk);
    }

    /// <summary>
    /// Works through two ways a dialog becomes pending: a condition that changes brings its own
    /// dialog forward, while a speech made makes the character choose again among all that hold.
    /// </summary>
    [Fact]
    public void The_pending_dialog_is_the_first_of_the_highest_priority_available_and_a_quest_mark_takes_the_place_of_its_mark()
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        StartInHub(host);
        // Bare cutscenes without actions, used only as flags: completing one in the model is what
        // changes the conditions made by When.
        CutsceneBalance Gate(string id) => new() { Name = id };
        var (g1, g3, gEqual) = (Gate("Gate_1"), Gate("Gate_3"), Gate("Gate_Equal"));
        var low = Dialog("Dialog_Low", 1, When(g1));
        var high = Dialog("Dialog_High", 3, When(g3));
        var sameAsHigh = Dialog("Dialog_SameAsHigh", 3, When(gEqual));
        var gone = Dialog("Dialog_Gone", 9, When(g3, inverse: true)); // holds until Gate_3 completes
        var phrase = new PhraseBalance { Name = "Phrase_Test", repeatType = SpeechRepeatType.Repeatable, lifetime = 0.5f, textKey = new LocalizationKey("phrase.hero.ready") };
        var (npc, talk) = MakeNpc(low, high, sameAsHigh, gone, phrase);
        host.Step(1);
        Assert.Same(gone, npc.PendingDialog);
        // Two calls: false when the character starts with nothing pending, then true when the
        // dialog of priority 9 is found.
        Assert.Equal([false, true], talk.Available);

        var cutscenes = Core.Models.Cutscenes!;
        cutscenes.CompleteCutscene(g1);
        Assert.Same(gone, npc.PendingDialog); // a lower priority does not push in
        cutscenes.CompleteCutscene(g3);
        // The dialog that stops holding takes its mark away; none is pending until something changes again.
        Assert.Null(npc.PendingDialog);
        Assert.Null(npc.DialogIndicator);
        cutscenes.CompleteCutscene(gEqual);
        // Both dialogs of priority 3 hold by now, yet the one whose gate has just completed is
        // taken. List order decides only in the full choice after a speech, which picks the other
        // one further down.
        Assert.Same(sameAsHigh, npc.PendingDialog);

        // A quest's mark takes the place of the dialog's; taken away, the dialog's comes back.
        var quest = npc.CreateQuestIndicator(Game.Scripts.Hub.Npcs.DialogIndicator.TemplateName, 4f);
        Assert.Null(npc.DialogIndicator);
        Assert.Same(npc.Transform, quest.Transform.Parent);
        // Clears the pending dialog while the quest's mark is up, so that taking the quest's mark
        // away has no dialog mark to bring back.
        npc.UnsetNextDialog();
        Assert.Null(npc.PendingDialog);
        // RemoveQuestIndicator is tried both ways: here after the mark's object has been
        // destroyed, and at the end of the test without destroying it first.
        SceneObject.Destroy(quest);
        npc.RemoveQuestIndicator();
        Assert.Null(npc.DialogIndicator); // nothing pending, nothing to mark

        // A speech made recomputes from scratch: the first of the highest priority among those that hold.
        Core.Models.Speeches!.OnSpeechMade(phrase);
        Assert.Same(high, npc.PendingDialog);
        Assert.NotNull(npc.DialogIndicator);
        npc.CreateQuestIndicator(Game.Scripts.Hub.Npcs.DialogIndicator.TemplateName, 4f);
        Core.Models.Speeches!.OnSpeechMade(phrase);
        Assert.Same(high, npc.PendingDialog);
        Assert.Null(npc.DialogIndicator); // pending, but under the quest's mark
        npc.RemoveQuestIndicator();
        Assert.NotNull(npc.DialogIndicator);
        Assert.Empty(host.Lines(LogType.Error));
    }

    /// <summary>
    /// The character has only a phrase, so no dialog can become pending and a talk has to fall
    /// through to the phrase.
    /// </summary>
    [Fact]
    public void Talked_to_with_nothing_pending_it_says_a_phrase_over_its_head_and_its_ways_of_talking_come_back_when_it_is_said()
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        StartInHub(host);
        var phrase = new PhraseBalance { Name = "Phrase_Test", repeatType = SpeechRepeatType.Repeatable, lifetime = 0.5f, textKey = new LocalizationKey("phrase.hero.ready") };
        var (npc, talk) = MakeNpc(phrase);
        host.Step(1);
        talk.Talk();
        Assert.Same(phrase, npc.CurrentSpeech);
        Assert.Null(npc.DialogIndicator);
        host.Step(2);
        var bubbles = new List<PhraseView>();
        SceneObject.FindAll(bubbles);
        Assert.Contains(bubbles, b => b.PhraseBalance == phrase);
        // The bubble is up but its lifetime of 0.5 has not run out, so the ways of talking have
        // not been told yet; OnSpeechMade comes when the phrase ends, not when it begins.
        Assert.Equal(0, talk.SpeechesMade);
        Assert.True(host.RunUntil(() => talk.SpeechesMade == 1, 200));
        // One call in the whole test: a phrase does not count as an available dialog, and saying
        // it does not report availability again.
        Assert.Equal([false], talk.Available);
    }
}

/// <summary>The shipped cutscenes of the first hours, from their triggers to their end, and each skipped.</summary>
public sealed class FirstHoursCutscenesTests
{
    /// <summary>
    /// Ids looked up in the shipped database, one theory case for each, so renaming a cutscene in
    /// the content means changing it here too.
    /// </summary>
    static readonly string[] FirstHours =
        ["Cutscene_HubArrival", "Cutscene_MeetHeadman", "Cutscene_FirstBuilding", "Cutscene_FirstChest", "Cutscene_FirstStageWon"];

    [Fact]
    public void Back_from_the_first_run_the_hero_arrives_then_meets_the_headman_and_saving_waits_for_both()
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        // Declared outside the hook because the hook assigns it before the hub loads, while the
        // asserts read it afterwards.
        var controller = (Game.Scripts.Cutscenes.CutscenesController?)null;
        var events = new List<string>();
        HubNpcsTests.StartInHub(host, keepCutscenes: true, beforeHub: () =>
        {
            Core.Models.Sessions.Current.EndAsLost(); // the first run is over
            controller = Core.Cutscenes.Controller!;
            // The yard's guide, cut short by the way out, ends on its own; only the hub's cutscenes count here.
            controller.CutsceneStartedEvent += c => { if (!c.Id.StartsWith("Guide_")) events.Add("started " + c.Id); };
            controller.CutsceneCompletedEvent += c => { if (!c.Id.StartsWith("Guide_")) events.Add("completed " + c.Id); };
        });
        Assert.True(host.RunUntil(() => events.Count > 0, 300));
        // Exactly one event: the meeting with the headman must not start while the arrival is
        // still playing.
        Assert.Equal(["started Cutscene_HubArrival"], events);
        Assert.True(Game.Scripts.Profiles.GameProfileManager.SaveBlockers.Any);
        var camera = Core.Current.Room!.Camera.VirtualCamera;
        // Taken as the arrival starts, before its zoom has gone far. It is the value the camera
        // has to be narrower than by 3 mid-zoom and return to within 0.1.
        var fov = camera.FieldOfView;
        host.Step(45);
        Assert.True(camera.FieldOfView < fov - 3f); // mid-zoom

        Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<DialogWindow>(), 900));
        // The order of events shows that the open dialog belongs to the second cutscene. Saving is
        // still blocked at this point although the first one is over.
        Assert.Equal(["started Cutscene_HubArrival", "completed Cutscene_HubArrival", "started Cutscene_MeetHeadman"], events);
        Assert.True(Game.Scripts.Profiles.GameProfileManager.SaveBlockers.Any);
        Assert.InRange(camera.FieldOfView, fov - 0.1f, fov + 0.1f);
        for (int i = 0; i < 16 && Core.Windows.Manager.IsOpened<DialogWindow>(); i++)
        {
            host.Input.Press(Key.Enter);
            host.Step(20);
        }
        // Two cutscenes give four events, a start and a completion each; only after the last one
        // may the save blockers be empty.
        Assert.True(host.RunUntil(() => events.Count == 4, 300));
        Assert.Equal("completed Cutscene_MeetHeadman", events[3]);
        Assert.False(Game.Scripts.Profiles.GameProfileManager.SaveBlockers.Any);
        Assert.Null(controller!.CurrentCutscene);
        var headman = new List<NpcController>();
        SceneObject.FindAll(headman);
        Assert.Null(headman.Single(n => n.balance.Id == "Npc_Headman").PendingDialog); // the welcome has been said
        Assert.Empty(host.Lines(LogType.Error));
    }

    [Fact]
    public void A_window_opened_as_the_headmans_cutscene_starts_is_not_covered_by_his_dialog_which_waits_for_it_to_close()
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        // The handler uses |= so that a later cutscene starting cannot turn the flag back to
        // false.
        var started = false;
        HubNpcsTests.StartInHub(host, keepCutscenes: true, beforeHub: () =>
        {
            Core.Models.Sessions.Current.EndAsLost();
            Core.Cutscenes.Controller!.CutsceneStartedEvent += c => started |= c.Id == "Cutscene_MeetHeadman";
        });
        // Stops as soon as the flag is seen, so the potions window is asked for before the dialog
        // has had time to open.
        Assert.True(host.RunUntil(() => started, 1500));
        // In the cutscene's first moment the player opens the potions.
        Core.Windows.Opener.OpenDefaultWindow(Game.Scripts.Windows.WindowId.Potions);
        // As many steps as the other tests allow for a dialog to open, so one that did not wait
        // would show up here.
        host.Step(120);
        Assert.Equal(Vellum.Windows.WindowState.Opened, Core.Windows.Opener.GetState(Game.Scripts.Windows.WindowId.Potions));
        Assert.False(Core.Windows.Manager.IsOpened<DialogWindow>());

        Core.Windows.Opener.CloseWindow(Game.Scripts.Windows.WindowId.Potions);
        // No input is given after the window closes; the cutscene has to open its waiting dialog
        // by itself.
        Assert.True(host.RunUntil(() => Core.Windows.Manager.IsOpened<DialogWindow>(), 300));
        Assert.Equal(Vellum.Windows.WindowState.Closed, Core.Windows.Opener.GetState(Game.Scripts.Windows.WindowId.Potions));
        Assert.Empty(host.Lines(LogType.Error));
    }

    [Fact]
    public void Leaving_the_hub_during_the_arrival_ends_it_and_the_next_hub_cutscene_waits_for_the_return()
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        var tour = Tour();
        var events = new List<string>();
        // The yard's guides are taken out so that the event list needs no filter, and the tour is
        // added beside the shipped hub cutscenes.
        HubNpcsTests.StartInHub(host, keepCutscenes: true,
            edit: c => c.Balance.cutscenes.entries = [.. c.Balance.cutscenes.entries.Where(e => !e.Id.StartsWith("Guide_")), tour],
            beforeHub: () =>
            {
                Core.Models.Sessions.Current.EndAsLost();
                Core.Cutscenes.Controller!.CutsceneStartedEvent += c => events.Add("started " + c.Id);
                Core.Cutscenes.Controller!.CutsceneCompletedEvent += c => events.Add("completed " + c.Id);
            });
        var controller = Core.Cutscenes.Controller!;
        Assert.True(host.RunUntil(() => events.Count > 0, 300));
        Assert.Equal(["started Cutscene_HubArrival"], events);
        Assert.True(controller.HasPendingCutscenes); // the tour waits behind the arrival
        host.Step(45); // mid-zoom

        // The hero walks off before the arrival is over.
        Core.ScenesChanger.GotoScene("Room_0_1");
        Assert.True(host.RunUntil(() => Core.ScenesChanger is { IsSceneLoading: false, LoadedSceneName: "Room_0_1" }, 2000));
        host.Step(120);
        // Leaving completes the arrival instead of leaving it open, and the 120 steps in the room
        // show that nothing else has started there.
        Assert.Equal(["started Cutscene_HubArrival", "completed Cutscene_HubArrival"], events);
        Assert.Null(controller.ChosenCutscene);
        Assert.False(controller.HasPendingCutscenes);
        // The tour is neither active nor completed: it has lost its place in the queue without
        // being used up, so the return to the hub can activate it again.
        Assert.False(Core.Models.Cutscenes!.IsCutsceneActive(tour));
        Assert.False(Core.Models.Cutscenes.IsCutsceneCompleted(tour));
        Assert.False(Vellum.Tools.Interactive.InteractiveBlockers.Counter.Any, "nothing holds the hero in the room");
        Assert.False(Game.Scripts.Profiles.GameProfileManager.SaveBlockers.Any);
        Assert.False(Core.Windows.Manager.HasAnyCurrentWindow);

        // Back in the village the tour plays, and gives the controls back at its end.
        RoomsChanger.GotoHub();
        // Looks for the tour's event and not for an exact list, because the other hub cutscenes
        // are still in the balance and may play around it.
        Assert.True(host.RunUntil(() => events.Contains("started Cut_HubTour"), 3000));
        Assert.True(Vellum.Tools.Interactive.InteractiveBlockers.Counter.Any);
        Assert.True(host.RunUntil(() => events.Contains("completed Cut_HubTour"), 300));
        Assert.False(Vellum.Tools.Interactive.InteractiveBlockers.Counter.Any);
        Assert.Empty(host.Lines(LogType.Error));
    }

    /// <summary>A tour of the village: takes the controls, darkens all but the forge, gives the controls back.</summary>
    static CutsceneBalance Tour()
    {
        // The two interactive actions must stay a pair around the delay. The first blocks the
        // controls, the half second gives the test time to see the blocker, and without the last
        // one the controls would stay blocked after the tour.
        var tour = new CutsceneBalance
        {
            Name = "Cut_HubTour",
            priority = 45,
            activationConditions = [new IsCurrentSceneCondition { sceneName = Game.Scripts.Scenes.SceneName.Hub }],
            actions =
            [
                new SetInteractiveCutsceneAction { isInteractive = false },
                new DarkenScreenExceptObjectCutsceneAction { objectId = "Building_Blacksmith" },
                new DelayCutsceneAction { delay = 0.5f },
                new SetInteractiveCutsceneAction { isInteractive = true },
            ],
        };
        // Called by hand because the cutscene is built in code, and before StartInHub puts it into
        // the balance.
        tour.Validate();
        return tour;
    }

    public static TheoryData<string> Each => new(FirstHours);

    [Theory]
    [MemberData(nameof(Each))]
    public void Each_cutscene_of_the_first_hours_is_skipped_by_the_player_at_any_point_and_leaves_the_hub_playable(string id)
    {
        using var host = new HeadlessHost(seed: 5) { RenderEachFrame = false };
        // Started with the balance's cutscenes removed, so the one activated below plays alone and
        // without waiting for its own triggers.
        var content = HubNpcsTests.StartInHub(host);
        var cutscene = content.Database.Get<CutsceneBalance>(id);
        var controller = Core.Cutscenes.Controller!;
        var camera = Core.Current.Room!.Camera.VirtualCamera;
        var fov = camera.FieldOfView;
        Core.Models.Cutscenes!.ActivateCutscene(cutscene);
        // Twenty steps let the cutscene get under way, so that the skip has something to
        // interrupt.
        host.Step(20);
        Assert.Same(cutscene, controller.CurrentCutscene);

        // One press need not end the whole cutscene, so the key is pressed up to 20 times, 10
        // steps apart, until none is current.
        for (int i = 0; i < 20 && controller.CurrentCutscene != null; i++)
        {
            host.Input.Press(Game.Scripts.Cutscenes.CutscenesController.SkipKey);
            host.Step(10);
        }
        Assert.Null(controller.CurrentCutscene);
        Assert.True(Core.Models.Cutscenes.IsCutsceneCompleted(cutscene));
        Assert.False(Game.Scripts.Profiles.GameProfileManager.SaveBlockers.Any);
        // Waits another 60 steps so that a dialog or blocker left behind by a skipped action would
        // have time to appear.
        host.Step(60);
        Assert.False(Core.Windows.Manager.IsOpened<DialogWindow>());
        Assert.False(Vellum.Tools.Interactive.InteractiveBlockers.Counter.Any);
        Assert.Equal(fov, camera.FieldOfView, 3); // a zoom cut short is put back, not left half-way
        Assert.Empty(host.Lines(LogType.Error));
    }
}
