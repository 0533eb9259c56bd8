/*
 * Runs the game's cutscenes one at a time, from the model's activation of a cutscene to its
 * recorded completion. An activated cutscene is either chosen at once or queued until the end of
 * the frame; the choice builds a CutsceneSequenceController, whose performers come from the
 * factory, one for each action of a known kind. The start then waits for blocking windows to
 * close, and a cutscene bound to another scene is put off instead. Completion, skipping and scene
 * changes end in FinishSequence, which chooses the next pending cutscene or opens the window queue
 * again. The sequence field covers choice to finish, while currentCutscene covers only the part
 * actually started. Init has to run first, since it makes the delegates and subscriptions the rest
 * relies on.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Input;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Cutscenes.Performers;
using Game.Scripts.Cutscenes.View;
using Game.Scripts.Models.Cutscenes;
using Game.Scripts.Profiles;
using Game.Scripts.StateMachine;
using Vellum.Tools.Components;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Interactive;
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Cutscenes;

/// <summary>A cutscene's actions as a chain of steps, entered one after another.</summary>
public sealed class CutsceneSequenceController : SequentialStateMachine<CutsceneActionPerformer>
{
    public readonly CutsceneBalance Cutscene;

    /// <summary>
    /// Builds the steps in the order of the record's actions. An action for which the factory gives
    /// no performer is left out, so three actions with an unknown second one give two steps, and
    /// without a factory there are none.
    /// </summary>
    public CutsceneSequenceController(CutsceneBalance cutscene, ICutsceneView? view)
    {
        Cutscene = cutscene;
        var factory = Core.Cutscenes.Factory;
        for (int i = 0; i < cutscene.actions.Length; i++)
        {
            var performer = factory?.Create(cutscene.actions[i]);
            if (performer == null) continue;
            // The view is given before the performer joins the chain, so a step already has it
            // when entered. It may be null.
            performer.SetView(view);
            Add(performer);
        }
        StateEnterEvent += OnStateEnter;
    }

    void OnStateEnter(CutsceneActionPerformer performer)
    {
        // Counts the record's actions, including those that got no performer, so the logged total
        // can be higher than the number of steps.
        var count = Cutscene.actions.Length;
        Log.Info(this, "Perform [" + string.Format(CultureInfo.InvariantCulture, "{0}/{1}", performer.Index + 1, count) + "] " + performer);
    }
}

/// <summary>Makes the performer of each action kind.</summary>
public sealed class CutsceneActionPerformersFactory : DataHandlersFactory<CutsceneAction, CutsceneActionPerformer>
{
    public CutsceneActionPerformersFactory()
    {
        // In the order of the kinds' table; kinds still to come have no performer and are left out of a cutscene.
        Register<DelayCutsceneActionPerformer>();
        Register<ChangeCameraSizeCutsceneActionPerformer>();
        Register<SetVirtualCameraPriorityCutsceneActionPerformer>();
        Register<SpeakCutsceneActionPerformer>();
        Register<MoveCharacterCutsceneActionPerformer>();
        Register<WaitTriggerEnterCutsceneActionPerformer>();
        Register<WaitTriggerExitCutsceneActionPerformer>();
        Register<SetTimeScaleCutsceneActionPerformer>();
        Register<SetVirtualCameraFollowTargetCutsceneActionPerformer>();
        Register<PlayFxSoundCutsceneActionPerformer>();
        Register<ChangeMixerVolumeCutsceneActionPerformer>();
        Register<PlayMusicCutsceneActionPerformer>();
        Register<WaitEnemiesWaveOverCutsceneActionPerformer>();
        Register<SpawnEnemyCutsceneActionPerformer>();
        Register<SpawnBossCutsceneActionPerformer>();
        Register<WaitWindowStateCutsceneActionPerformer>();
        Register<WaitConditionsCutsceneActionPerformer>();
        Register<TrackAnyEventCutsceneActionPerformer>();
        Register<TrackTutorialEventCutsceneActionPerformer>();
        Register<SpeakWithNpcCutsceneActionPerformer>();
        Register<WaitBossPhaseCutsceneActionPerformer>();
        Register<WaitButtonClickCutsceneActionPerformer>();
        Register<OpenWindowCutsceneActionPerformer>();
        Register<CloseWindowCutsceneActionPerformer>();
        Register<ChangeCameraFovCutsceneActionPerformer>();
        Register<ConditionalCutsceneActionPerformer>();
        Register<WaitHudShownCutsceneActionPerformer>();
        Register<WaitPlayerStartedCutsceneActionPerformer>();
        Register<WaitSkillActivatedCutsceneActionPerformer>();
        // Adds further performers to this same factory, so a kind missing from the list above may
        // still be registered there.
        GuidancePerformers.Register(this);
    }
}

/// <summary>
/// Queues the cutscenes the model activates and runs them one at a time, once no window but the splash screen
/// is shown. While one runs the window queue waits. Every cutscene can be skipped by the player (Backspace, or
/// the gamepad's Select, or the overlay's skip button) and by the cheats.
/// </summary>
public sealed class CutscenesController : BaseBehaviour, ISaveBlockingCutscenes
{
    public static readonly Type[] ExcludedWindows = { typeof(Game.Scripts.Windows.Loading.SplashScreenWindow) };
    public const Key SkipKey = Key.Backspace;
    public const GamepadButton SkipButton = GamepadButton.Select;

    /// <summary>The overlay handed to every performer.</summary>
    public ICutsceneView? view;

    /// <summary>
    /// Set only from the real start to the completion. It stays null while a chosen cutscene waits
    /// for windows, which is how the code tells "chosen" from "running".
    /// </summary>
    CutsceneBalance? currentCutscene;
    /// <summary>
    /// Kept in order of activation and without duplicates. The chosen cutscene is not in it.
    /// </summary>
    readonly List<CutsceneBalance> pendingCutscenes = new();
    /// <summary>
    /// Scratch list for Init, empty outside it.
    /// </summary>
    readonly List<CutsceneBalance> _copy = new();
    CutscenesModel? _cutscenesModel;
    /// <summary>
    /// Not null from the choice to FinishSequence. While it is set no other cutscene is chosen, so
    /// new activations only join the pending list.
    /// </summary>
    CutsceneSequenceController? _currentCutsceneSequenceController;
    /// <summary>
    /// Set only around the call that records a completion in the model. It lets OnCutsceneCompleted
    /// tell that completion from one made outside, so the sequence is not finished twice.
    /// </summary>
    CutsceneSequenceController? _completingSequence;
    RoutineHandle _activateCutsceneRoutine;
    /// <summary>
    /// The first flag limits the end-of-frame choice to one routine, however many cutscenes a frame
    /// activates. The second mirrors the subscription to AllWindowsClosedEvent, so it is added and
    /// removed in pairs.
    /// </summary>
    bool _isActivationScheduled, _isWaitingForWindows, _initialized;
    Action? _startCurrentCutscene, _completeCurrentCutscene, _activateOnEndOfFrame, _restartRepeatable, _onSkipRequested;
    Vellum.Tools.Scenes.ScenesChanger.SceneChangeDelegate? _onSceneChanged, _onSceneChangeStarted;

    public event Action? InputResetRequestedEvent;
    public event Action<CutsceneBalance>? CutsceneStartedEvent;
    /// <summary>
    /// Raised only for a cutscene that had started; one that ends while still waiting for windows
    /// raises nothing here.
    /// </summary>
    public event Action<CutsceneBalance>? CutsceneCompletedEvent;

    public CutsceneBalance? CurrentCutscene => currentCutscene;
    public bool HasPendingCutscenes => pendingCutscenes.Count > 0;
    public IReadOnlyList<CutsceneBalance> PendingCutscenes => pendingCutscenes;
    public IReadOnlyCollection<CutsceneBalance> ObservableCutscenes => (IReadOnlyCollection<CutsceneBalance>?)_cutscenesModel?.ObservableCutscenes ?? Array.Empty<CutsceneBalance>();
    /// <summary>The cutscene chosen last, from its choice (waiting for the windows included) to its completion.</summary>
    public CutsceneBalance? ChosenCutscene => _currentCutsceneSequenceController?.Cutscene;
    public CutsceneSequenceController? CurrentSequence => _currentCutsceneSequenceController;

    /// <summary>
    /// Needs the view, the model and the scenes changer in place beforehand, because each is
    /// subscribed to only if it exists now. A second call does nothing.
    /// </summary>
    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        Log.Info(this, "Init");
        _startCurrentCutscene = StartCurrentCutscene;
        _completeCurrentCutscene = CompleteCurrentCutscene;
        _activateOnEndOfFrame = OnActivateOnEndOfFrame;
        _restartRepeatable = RestartRepeatable;
        _onSceneChanged = OnSceneChanged;
        _onSceneChangeStarted = OnSceneChangeStarted;
        _onSkipRequested = OnSkipRequested;
        if (view != null) view.SkipRequestedEvent += _onSkipRequested;
        _cutscenesModel = Core.Models.Cutscenes;
        if (_cutscenesModel != null)
        {
            _cutscenesModel.CutsceneActivatedEvent += OnCutsceneActivated;
            _cutscenesModel.CutsceneCompletedEvent += OnCutsceneCompleted;
        }
        if (Core.ScenesChanger != null)
        {
            Core.ScenesChanger.SceneChangeFinishedEvent += _onSceneChanged;
            Core.ScenesChanger.SceneChangeStartedEvent += _onSceneChangeStarted;
        }
        Game.Scripts.Rooms.RoomsChanger.ArenaRoomChangedEvent += _restartRepeatable;
        if (_cutscenesModel == null) return;
        _copy.Clear();
        // Cutscenes already active before the subscription raise no event here, so they are passed
        // to the handler by hand. The copy is needed because a handler can start and even complete
        // a cutscene at once, which could change the model's collection during the loop.
        _copy.AddRange(_cutscenesModel.ActiveCutscenes);
        foreach (var cutscene in _copy) OnCutsceneActivated(cutscene);
        _copy.Clear();
    }

    protected override void OnDestroy()
    {
        if (_initialized)
        {
            if (_cutscenesModel != null)
            {
                _cutscenesModel.CutsceneActivatedEvent -= OnCutsceneActivated;
                _cutscenesModel.CutsceneCompletedEvent -= OnCutsceneCompleted;
            }
            if (Core.ScenesChanger != null && _onSceneChanged != null)
            {
                Core.ScenesChanger.SceneChangeFinishedEvent -= _onSceneChanged;
                Core.ScenesChanger.SceneChangeStartedEvent -= _onSceneChangeStarted;
            }
            // This event is static and would otherwise keep the destroyed controller alive and go
            // on calling it.
            Game.Scripts.Rooms.RoomsChanger.ArenaRoomChangedEvent -= _restartRepeatable;
            if (view != null) view.SkipRequestedEvent -= _onSkipRequested;
            StopWaitingForWindows();
        }
        base.OnDestroy();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Keys count only while a cutscene runs; one still waiting for windows is not skipped by
        // them.
        if (currentCutscene != null && (InputDevices.GetKeyDown(SkipKey) || InputDevices.GetButtonDown(SkipButton))) SkipActions(true);
    }

    void OnSceneChanged(string sceneName)
    {
        RestartRepeatable();
        _cutscenesModel?.WatchPutOffCutscenes();
    }

    /// <summary>
    /// A cutscene made for the scene being left goes with it: one that played ends as a skip would (the lens put
    /// back, the controls given back), one still waiting for its turn waits for its scene again. Carried over,
    /// it would guide to objects the next scene lacks and hold the player and the windows there for good.
    /// </summary>
    void OnSceneChangeStarted(string sceneName)
    {
        var sequence = _currentCutsceneSequenceController;
        // Nothing chosen, or a cutscene that also fits the next scene: it carries on through the
        // change.
        if (sequence == null || IsForScene(sequence.Cutscene, sceneName)) return;
        if (currentCutscene == null)
        {
            PutOff(sequence);
            return;
        }
        Log.Info(this, "End \"" + sequence.Cutscene.Id + "\" with its scene");
        InteractiveBlockers.Counter.Remove(this);
        // Has to come before CompleteCurrentCutscene, which makes the lens state forgotten.
        Performers.CutsceneLens.Restore();
        CompleteCurrentCutscene();
    }

    /// <summary>
    /// Lets go of a chosen cutscene that never started, without completing it. FinishSequence may
    /// already choose the next pending one before the model hears of this one.
    /// </summary>
    void PutOff(CutsceneSequenceController sequence)
    {
        StopWaitingForWindows();
        FinishSequence(sequence);
        _cutscenesModel?.PutOffCutscene(sequence.Cutscene);
    }

    void OnSkipRequested()
    {
        if (currentCutscene != null) SkipActions(true);
    }

    void RestartRepeatable() => _cutscenesModel?.RestartCompletedRepeatableCutscenes();

    /// <summary>
    /// An ignorePriority cutscene starts its activation at once if nothing is chosen. The others
    /// wait for the end of the frame, so those activated together compete by priority: with 1 first
    /// and 5 later in the same frame, 5 is chosen.
    /// </summary>
    void OnCutsceneActivated(CutsceneBalance cutscene)
    {
        if (_currentCutsceneSequenceController == null && cutscene.ignorePriority)
        {
            ActivateCutscene(cutscene);
            return;
        }
        if (!pendingCutscenes.Contains(cutscene)) pendingCutscenes.Add(cutscene);
        if (_isActivationScheduled) return;
        _isActivationScheduled = true;
        _activateCutsceneRoutine = VRoutines.WaitForEndOfFrame(_activateOnEndOfFrame);
    }

    void OnActivateOnEndOfFrame()
    {
        _isActivationScheduled = false;
        _activateCutsceneRoutine = default;
        // An ignorePriority cutscene may have been chosen since this was scheduled. The pending
        // ones then stay in the list until FinishSequence picks from it.
        if (_currentCutsceneSequenceController == null && pendingCutscenes.Count > 0) ActivatePendingCutscene();
    }

    /// <summary>
    /// Needs at least one pending cutscene. The earliest with ignorePriority wins whatever the
    /// priorities; otherwise the highest priority does.
    /// </summary>
    void ActivatePendingCutscene()
    {
        Log.Info(this, string.Format(CultureInfo.InvariantCulture, "Activate pending cutscenes. Count: {0}", pendingCutscenes.Count));
        var best = pendingCutscenes[0];
        foreach (var cutscene in pendingCutscenes)
        {
            if (cutscene.ignorePriority)
            {
                best = cutscene;
                break;
            }
            // The strict comparison leaves a tie to the one activated earlier: of 2, 5, 5 the
            // first 5 is taken.
            if (cutscene.priority > best.priority) best = cutscene;
        }
        // Removed before activation, because a short cutscene can complete inside that call and
        // choose from this list again.
        pendingCutscenes.Remove(best);
        ActivateCutscene(best);
    }

    void ActivateCutscene(CutsceneBalance cutscene)
    {
        Log.Info(this, "Start \"" + cutscene.Id + "\"");
        _currentCutsceneSequenceController = new CutsceneSequenceController(cutscene, view);
        var windows = Core.Windows.Manager;
        if (windows == null || !HasBlockingWindow(windows))
        {
            StartCurrentCutscene();
            return;
        }
        _isWaitingForWindows = true;
        // The handler first drops its own subscription, so a later closing of the windows does not
        // start the cutscene again.
        windows.AllWindowsClosedEvent += _startCurrentCutscene;
    }

    /// <summary>
    /// Compares exact types, so a window class derived from an excluded one still blocks.
    /// </summary>
    internal static bool HasBlockingWindow(Vellum.Windows.IWindowsManager windows)
    {
        foreach (var type in windows.GetCurrentWindowTypes())
            if (Array.IndexOf(ExcludedWindows, type) < 0) return true;
        return false;
    }

    /// <summary>
    /// Does nothing when no wait is on, so every path that may end a wait can call it without
    /// checking.
    /// </summary>
    void StopWaitingForWindows()
    {
        if (!_isWaitingForWindows) return;
        _isWaitingForWindows = false;
        if (Core.Windows.Manager is { } windows) windows.AllWindowsClosedEvent -= _startCurrentCutscene;
    }

    void StartCurrentCutscene()
    {
        var sequence = _currentCutsceneSequenceController;
        StopWaitingForWindows();
        if (sequence == null) return;
        // During a load the scene being loaded counts, not the one being left. If the cutscene
        // does not fit, PutOff moves on to the next pending one, which goes through this same
        // check.
        if (Core.ScenesChanger is { } changer && !IsForScene(sequence.Cutscene, changer.IsSceneLoading ? changer.LoadingSceneName : changer.LoadedSceneName))
        {
            // Its turn came after the player had left the scene it was activated in.
            PutOff(sequence);
            return;
        }
        currentCutscene = sequence.Cutscene;
        Log.Info(this, "Start current \"" + currentCutscene.Id + "\"");
        // The queue stays closed until a sequence finishes with nothing left pending.
        Core.Windows.Manager?.SetQueueAllowed(false);
        view?.SetCanSkip(true);
        RequestInputReset();
        // Told before the first action runs: a cutscene whose actions all end at once completes inside Start.
        CutsceneStartedEvent?.Invoke(currentCutscene);
        // A listener of the event above may have ended the cutscene already. Its sequence is then
        // destroyed and no longer current, and must not be started.
        if (_currentCutsceneSequenceController == sequence) sequence.Start(_completeCurrentCutscene);
    }

    /// <summary>Whether the scene conditions of the cutscene's activation hold for <paramref name="scene"/>.</summary>
    static bool IsForScene(CutsceneBalance cutscene, string scene)
    {
        // Only scene conditions are looked at, and one failure is enough. For sceneName "Hub"
        // without inverse, "Hub" gives true == false and passes, while another scene gives false
        // == false and fails; inverse swaps the two. A cutscene with no scene condition fits any
        // scene.
        foreach (var condition in cutscene.activationConditions)
            if (condition is Game.Scripts.Conditions.IsCurrentSceneCondition named && (named.sceneName == scene) == named.inverse) return false;
        return true;
    }

    void CompleteCurrentCutscene()
    {
        var sequence = _currentCutsceneSequenceController;
        if (sequence == null) return;
        var cutscene = sequence.Cutscene;
        // Read before currentCutscene is cleared below, as it decides whether the completion is
        // announced.
        var started = ReferenceEquals(currentCutscene, cutscene);
        Log.Info(this, "Complete \"" + cutscene.Id + "\"");
        Performers.CutsceneLens.Forget();
        StopWaitingForWindows();
        currentCutscene = null;
        view?.Hide();
        // Recorded before anyone hears of the completion, so the save it brings holds the cutscene completed.
        _completingSequence = sequence;
        _cutscenesModel?.CompleteCutscene(cutscene);
        _completingSequence = null;
        if (started) CutsceneCompletedEvent?.Invoke(cutscene);
        // Comes last, so listeners hear of this completion before the next cutscene is chosen.
        FinishSequence(sequence);
    }

    void OnCutsceneCompleted(CutsceneBalance cutscene)
    {
        var sequence = _currentCutsceneSequenceController;
        if (sequence != null && ReferenceEquals(sequence.Cutscene, cutscene))
        {
            if (ReferenceEquals(sequence, _completingSequence)) return;
            // Completed from outside (a cheat, the console) while it was chosen or running.
            var started = ReferenceEquals(currentCutscene, cutscene);
            StopWaitingForWindows();
            currentCutscene = null;
            view?.Hide();
            if (started) CutsceneCompletedEvent?.Invoke(cutscene);
            FinishSequence(sequence);
            return;
        }
        // It was not the chosen one, so it only has to leave the queue, if it was there.
        pendingCutscenes.Remove(cutscene);
        if (_currentCutsceneSequenceController == null) Core.Windows.Manager?.SetQueueAllowed(true);
    }

    void FinishSequence(CutsceneSequenceController sequence)
    {
        // A listener may have finished this sequence already and another may have taken its place,
        // which must not be cleared here.
        if (!ReferenceEquals(_currentCutsceneSequenceController, sequence)) return;
        // Cleared before the next choice, which stores its own sequence in this field.
        _currentCutsceneSequenceController = null;
        sequence.Destroy();
        // With more pending, the window queue is not opened in between, so no queued window slips
        // in between two cutscenes.
        if (pendingCutscenes.Count > 0)
        {
            ActivatePendingCutscene();
            return;
        }
        Core.Windows.Manager?.SetQueueAllowed(true);
    }

    /// <summary>
    /// Ends the chosen cutscene: with <paramref name="force"/> always, otherwise only while its last action runs.
    /// Either way it is completed, so nothing stays current and the window queue opens again.
    /// </summary>
    public void SkipActions(bool force)
    {
        var sequence = _currentCutsceneSequenceController;
        // Done ahead of the checks, so this controller's blocker is taken off even when the call
        // ends nothing.
        InteractiveBlockers.Counter.Remove(this);
        if (sequence == null) return;
        // Without force the cutscene must be running and its sequence must allow the skip. With
        // force, one still waiting for windows is also completed in the model, though it never
        // started.
        if (!force && !(currentCutscene != null && sequence.CanSkip)) return;
        Log.Info(this, "Skip \"" + sequence.Cutscene.Id + "\"");
        Performers.CutsceneLens.Restore();
        CompleteCurrentCutscene();
    }

    public void RequestInputReset() => InputResetRequestedEvent?.Invoke();
}
