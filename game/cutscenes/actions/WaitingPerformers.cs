/*
 * Holds a cutscene until something happens: time passes, conditions hold, a button is clicked, a
 * trigger fires, or a window, battle, HUD, player or skill reports what the action asks for. The
 * performers share one pattern: OnEnter starts listening, a handler filters the reports and calls
 * Exit, and OnExit stops listening, so a skip cleans up just as a normal end does. Waits on a
 * state, such as a window's or the HUD's, first check whether it is already reached. Waits on boss
 * phases, waves and skills count only what is reported after entry.
 */
using Engine.Hosting;
using Engine.Physics;
using Game.Scripts.Balance.Cutscenes.Actions;
using Vellum.Conditions;
using Vellum.Tools.Buttons;
using Vellum.Tools.Logger;
using Vellum.Tools.ObjectsHolder;
using Vellum.Tools.Triggers;
using Vellum.Windows;
using Vellum.Tools.Hud;
using Game.Scripts.Player;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using BattleController = Game.Scripts.Battle.BattleController;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Cutscenes.Performers;

/// <summary>Waits a number of real-time seconds (it runs on while the game's time stands still).</summary>
public sealed class DelayCutsceneActionPerformer : CutsceneActionPerformer<DelayCutsceneAction>
{
    RoutineHandle _waitRoutine;

    /// <summary>
    /// The routine calls ExitAction itself when the time is up, so a delay of 2.5 ends the step
    /// after two and a half real seconds.
    /// </summary>
    protected override void OnEnter() => _waitRoutine = VRoutines.WaitForSecondsRealtime(Action.delay, ExitAction);

    protected override void OnExit()
    {
        // On a skip the routine is still pending; stopping it keeps ExitAction from being called
        // for a step that is already over.
        if (_waitRoutine.IsValid) VRoutines.Stop(_waitRoutine);
        _waitRoutine = default;
    }
}

/// <summary>Waits until all its conditions hold.</summary>
public sealed class WaitConditionsCutsceneActionPerformer : CutsceneActionPerformer<WaitConditionsCutsceneAction>
{
    // Observers are keyed by the array: each run observes a copy of its own, so the same record may wait twice at a time.
    Condition[]? _conditions;
    /// <summary>
    /// Kept from entry so that observing is stopped on the controller where it was started.
    /// </summary>
    IConditionsController? _controller;

    protected override void OnEnter()
    {
        _controller = Core.ConditionsController;
        if (_controller == null)
        {
            Log.Error(this, "No conditions controller to wait on");
            Exit();
            return;
        }
        // The clone is shallow: a new array holding the same conditions. It is stored before
        // observing starts, because a report made inside StartObserving could already lead to
        // OnExit, which needs this array.
        _conditions = (Condition[])Action.conditions.Clone();
        _controller.StartObserving(_conditions, OnStateChanged);
    }

    void OnStateChanged(bool met)
    {
        // A false report only keeps the wait going: after false, false, true it is the third that
        // ends the step.
        if (met) Exit();
    }

    protected override void OnExit()
    {
        // A null array means that nothing is being observed, as when OnEnter left early for want
        // of a controller.
        if (_conditions != null) _controller?.StopObserving(_conditions);
        _conditions = null;
    }
}

/// <summary>Waits for a click on a framework button found by its id.</summary>
public sealed class WaitButtonClickCutsceneActionPerformer : CutsceneActionPerformer<WaitButtonClickCutsceneAction>
{
    /// <summary>
    /// Null until a button has been found and its click subscribed; OnExit relies on this to know
    /// whether there is a handler to remove.
    /// </summary>
    Button? _button;
    Action<ObjectId>? _onFound;

    protected override void OnEnter()
    {
        _onFound ??= OnFound;
        // The wait for the object has no time limit here. A null id is subscribed as an empty one,
        // and OnExit does the same so that the two calls match.
        ObjectsHolder.SubscribeForObject(Action.buttonObjectId ?? "", _onFound);
    }

    void OnFound(ObjectId found)
    {
        _button = found.GetComponent<Button>();
        if (_button == null)
        {
            // No click can come from an object without a button, so the wait is given up instead
            // of holding the cutscene.
            Log.Error(this, "Object \"" + Action.buttonObjectId + "\" has no button");
            Exit();
            return;
        }
        // ExitAction is subscribed directly, so the first click completes the step.
        _button.ClickedEvent += ExitAction;
    }

    protected override void OnExit()
    {
        // The object subscription is dropped even after the button was found, since OnFound itself
        // does not remove it.
        if (_onFound != null) ObjectsHolder.UnsubscribeForObject(Action.buttonObjectId ?? "", _onFound);
        if (_button != null) _button.ClickedEvent -= ExitAction;
        _button = null;
    }
}

/// <summary>Waits for the trigger listener of type <typeparamref name="TListener"/> found by its id to fire.</summary>
public abstract class WaitTriggerCutsceneActionPerformer<TAction, TListener> : CutsceneActionPerformer<TAction>
    where TAction : CutsceneAction
    where TListener : TriggerListener
{
    TListener? _triggerListener;
    Action<ObjectId>? _onFound;
    Action<Collider>? _onTrigger;

    /// <summary>
    /// Has to give the same id throughout a run: OnEnter subscribes with it and OnExit reads it
    /// again to unsubscribe.
    /// </summary>
    protected abstract string? ListenerObjectId { get; }

    protected override void OnEnter()
    {
        _onFound ??= OnFound;
        ObjectsHolder.SubscribeForObject(ListenerObjectId ?? "", _onFound);
    }

    void OnFound(ObjectId found)
    {
        // The type argument decides whether entry or exit is awaited; an object that carries only
        // the other kind of listener gives null here and ends the step with a log.
        _triggerListener = found.GetComponent<TListener>();
        if (_triggerListener == null)
        {
            Log.Error(this, "Object \"" + ListenerObjectId + "\" has no " + typeof(TListener).Name);
            Exit();
            return;
        }
        _onTrigger ??= OnTrigger;
        _triggerListener.TriggerEvent += _onTrigger;
    }

    /// <summary>
    /// The collider is not examined, so whatever sets off the listener completes the wait.
    /// </summary>
    void OnTrigger(Collider other) => Exit();

    protected override void OnExit()
    {
        if (_onFound != null) ObjectsHolder.UnsubscribeForObject(ListenerObjectId ?? "", _onFound);
        // A null listener means the object was never found or had none, so there is no handler to
        // remove.
        if (_triggerListener != null) _triggerListener.TriggerEvent -= _onTrigger;
        _triggerListener = null;
    }
}

public sealed class WaitTriggerEnterCutsceneActionPerformer : WaitTriggerCutsceneActionPerformer<WaitTriggerEnterCutsceneAction, TriggerEnterListener>
{
    protected override string? ListenerObjectId => Action.listenerObjectId;
}

/// <summary>Waits for something to leave a trigger: it listens to the exit listener, never the entry one.</summary>
public sealed class WaitTriggerExitCutsceneActionPerformer : WaitTriggerCutsceneActionPerformer<WaitTriggerExitCutsceneAction, TriggerExitListener>
{
    protected override string? ListenerObjectId => Action.listenerObjectId;
}

/// <summary>Waits until a window of the id's class reaches a state.</summary>
public sealed class WaitWindowStateCutsceneActionPerformer : CutsceneActionPerformer<WaitWindowStateCutsceneAction>
{
    /// <summary>
    /// Looked up from the id on entry, because the change event names windows by type and not by
    /// id.
    /// </summary>
    Type? _windowType;
    IWindowsManager? _windows;
    WindowStateChangedDelegate? _onState;

    protected override void OnEnter()
    {
        var opener = Core.Windows.Opener;
        // A window already in the wanted state would raise no further change to it, so the step
        // ends now; without an opener the state cannot be looked up and it ends as well.
        if (opener == null || opener.GetState(Action.windowId) == Action.state)
        {
            Exit();
            return;
        }
        _windowType = opener.GetWindowType(Action.windowId);
        _windows = Core.Windows.Manager;
        if (_windowType == null || _windows == null)
        {
            // Nothing can ever report that state.
            Log.Error(this, "No window of id " + Action.windowId + " can reach " + Action.state);
            Exit();
            return;
        }
        _onState ??= OnWindowStateChanged;
        _windows.WindowStateChangedEvent += _onState;
    }

    void OnWindowStateChanged(Type windowType, WindowState state)
    {
        // Both parts must match. While Opened is awaited, this window reaching Opening or another
        // window reaching Opened changes nothing.
        if (windowType == _windowType && state == Action.state) Exit();
    }

    protected override void OnExit()
    {
        if (_windows != null && _onState != null) _windows.WindowStateChangedEvent -= _onState;
        _windows = null;
    }
}

/// <summary>Waits until the boss enters a phase.</summary>
public sealed class WaitBossPhaseCutsceneActionPerformer : CutsceneActionPerformer<WaitBossPhaseCutsceneAction>
{
    Action<int>? _onPhase;

    protected override void OnEnter()
    {
        _onPhase ??= OnPhase;
        // The event is static, so a handler left on it would keep this performer reachable after
        // the cutscene; OnExit takes it off.
        BattleController.BossPhaseEnteredEvent += _onPhase;
    }

    void OnPhase(int phase)
    {
        // Only the exact index counts: with phaseIndex 2, a report of phase 1 or phase 3 leaves
        // the step waiting.
        if (phase == Action.phaseIndex) Exit();
    }

    protected override void OnExit() => BattleController.BossPhaseEnteredEvent -= _onPhase;
}

/// <summary>Waits for the end of a wave of enemies.</summary>
public sealed class WaitEnemiesWaveOverCutsceneActionPerformer : CutsceneActionPerformer<WaitEnemiesWaveOverCutsceneAction>
{
    Action<int>? _onWaveOver;

    protected override void OnEnter()
    {
        _onWaveOver ??= OnWaveOver;
        BattleController.CurrentWaveOverEvent += _onWaveOver;
    }

    void OnWaveOver(int wave)
    {
        // With anyWaveIndex set, the next wave to end completes the step; otherwise
        // concreteWaveIndex 3 ignores the end of wave 2 and waits for that of wave 3.
        if (Action.anyWaveIndex || wave == Action.concreteWaveIndex) Exit();
    }

    protected override void OnExit() => BattleController.CurrentWaveOverEvent -= _onWaveOver;
}

/// <summary>Waits until every element of the room's HUD is shown.</summary>
public sealed class WaitHudShownCutsceneActionPerformer : CutsceneActionPerformer<WaitHudShownCutsceneAction>
{
    HudController? _hud;
    Action<bool>? _onChanged;

    protected override void OnEnter()
    {
        // A gap anywhere in this chain gives null, so one check below covers a missing room, root
        // or HUD.
        _hud = Core.Current.Room?.UiRoot?.HudController?.GetComponent<HudController>();
        if (_hud == null)
        {
            // The hub's own HUD stands in for the room's there; with none at all nothing can ever be shown.
            Log.Error(this, "No HUD in the room to wait for");
            Exit();
            return;
        }
        // The event tells of changes only, so a HUD that is already complete has to be noticed
        // here.
        if (_hud.IsAllElementsActive)
        {
            Exit();
            return;
        }
        _onChanged ??= OnChanged;
        _hud.IsAllElementsActiveChangedEvent += _onChanged;
    }

    void OnChanged(bool allActive)
    {
        if (allActive) Exit();
    }

    protected override void OnExit()
    {
        if (_hud != null) _hud.IsAllElementsActiveChangedEvent -= _onChanged;
        _hud = null;
    }
}

/// <summary>Waits until the room's player controller has started its hero.</summary>
public sealed class WaitPlayerStartedCutsceneActionPerformer : CutsceneActionPerformer<WaitPlayerStartedCutsceneAction>
{
    PlayerController? _player;

    protected override void OnEnter()
    {
        // A controller of another type also becomes null through the cast and is treated like an
        // absent one.
        _player = Core.Current.Room?.PlayerController as PlayerController;
        if (_player == null)
        {
            Log.Error(this, "No player controller in the room to wait for");
            Exit();
            return;
        }
        // StartedEvent may already have been raised by now, and waiting for it would then hold the
        // cutscene, so the flag is read first.
        if (_player.IsStarted)
        {
            Exit();
            return;
        }
        _player.StartedEvent += ExitAction;
    }

    protected override void OnExit()
    {
        if (_player != null) _player.StartedEvent -= ExitAction;
        _player = null;
    }
}

/// <summary>Waits until the hero activates a skill of the record's kind.</summary>
public sealed class WaitSkillActivatedCutsceneActionPerformer : CutsceneActionPerformer<WaitSkillActivatedCutsceneAction>
{
    CharacterSkillsManager? _skillsManager;
    Action<SkillBehavior>? _onActivated;

    protected override void OnEnter()
    {
        // The chain needs a room, a PlayerController, its operator and a skills manager; lacking
        // any of them, the step is logged and ended.
        _skillsManager = (Core.Current.Room?.PlayerController as PlayerController)?.Operator?.SkillsManager;
        if (_skillsManager == null)
        {
            Log.Error(this, "No hero's skills to wait on for " + Action.skillId);
            Exit();
            return;
        }
        _onActivated ??= OnActivated;
        // Activations before this point do not count, as nothing here looks back at them.
        _skillsManager.BehaviourActivatedEvent += _onActivated;
    }

    void OnActivated(SkillBehavior behaviour)
    {
        if (behaviour.SkillId == Action.skillId) Exit();
    }

    protected override void OnExit()
    {
        // Unsubscribes from the stored manager and not from the room's present one, which may be
        // another by the time of the exit.
        if (_skillsManager != null) _skillsManager.BehaviourActivatedEvent -= _onActivated;
        _skillsManager = null;
    }
}
