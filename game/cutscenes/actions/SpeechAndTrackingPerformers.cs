/*
 * Makes the hero speak, sends analytics events and runs a nested action under conditions.
 * SpeakPerformerBase chooses a speech on entry, lets blocking windows close before a dialog, then
 * speaks and either exits at once or waits until the model reports that speech as made; its
 * subclasses supply the candidates and the wait flag. The tracking performers send their event and
 * exit in the same call. ConditionalCutsceneActionPerformer gets another performer from the
 * factory and ends when that one ends. The speaking performer detaches its handlers in OnExit, and
 * the conditional one exits its nested performer there.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Models.Speeches;
using Vellum.Analytics;
using Vellum.Tools.Logger;

namespace Game.Scripts.Cutscenes.Performers;

/// <summary>Makes the room's hero say one suitable speech of the candidates.</summary>
public abstract class SpeakPerformerBase<TAction> : CutsceneActionPerformer<TAction> where TAction : CutsceneAction
{
    SpeechBalance? _speech;
    SpeechesModel? _model;
    /// <summary>
    /// Set before Exit when the speech is made, so that OnExit can tell a normal end from a skip,
    /// and set again by OnExit so that SpeakAfterWindows cannot speak later.
    /// </summary>
    bool _made;
    Action<SpeechBalance>? _onMade;
    Action? _speakNow;
    /// <summary>
    /// The manager whose event was subscribed, kept so that the handler is taken off that same
    /// instance; null when no wait is on.
    /// </summary>
    Vellum.Windows.IWindowsManager? _waitedWindows;

    protected abstract IReadOnlyList<SpeechBalance>? Candidates { get; }
    protected abstract bool WaitComplete { get; }

    protected override void OnEnter()
    {
        _model = Core.Models.Speeches;
        var room = Core.Current.Room;
        // No model or no suitable speech gives null and ends the step without a log; only a chosen
        // speech with no hero to say it is logged.
        _speech = _model?.GetSuitableSpeechWithDefaults(Candidates);
        if (_speech == null || room?.Player == null)
        {
            if (_speech != null) Log.Error(this, "No hero in the scene to say \"" + _speech.Id + "\"");
            Exit();
            return;
        }
        // A conversation is a window: it waits for the one the player opened meanwhile (a cutscene's delay) to close.
        if (_speech is DialogBalance && Core.Windows.Manager is { } windows && CutscenesController.HasBlockingWindow(windows))
        {
            _speakNow ??= SpeakAfterWindows;
            _waitedWindows = windows;
            windows.AllWindowsClosedEvent += _speakNow;
            // The step stays entered with nothing said yet: SpeakAfterWindows takes it up again,
            // or OnExit calls off the wait.
            return;
        }
        Speak();
    }

    void SpeakAfterWindows()
    {
        // Unsubscribes before speaking, because a dialog is itself a window and its closing would
        // otherwise call this method again.
        StopWaitingForWindows();
        if (_made) return;
        Speak();
    }

    void StopWaitingForWindows()
    {
        if (_waitedWindows != null) _waitedWindows.AllWindowsClosedEvent -= _speakNow;
        _waitedWindows = null;
    }

    void Speak()
    {
        // The room is read again rather than passed on from OnEnter, since the hero may have gone
        // while windows were open.
        var room = Core.Current.Room;
        if (room?.Player == null)
        {
            Exit();
            return;
        }
        if (WaitComplete)
        {
            _onMade ??= OnSpeechMade;
            // Subscribed before Speak is called, so that a speech reported as made inside that
            // call is not missed.
            _model!.SpeechMadeEvent += _onMade;
        }
        room.Speeches.Speak(_speech!, room.Player.Transform);
        if (!WaitComplete) Exit();
    }

    void OnSpeechMade(SpeechBalance speech)
    {
        // Other speeches can be reported while this one is awaited: if A was chosen, a report of B
        // leaves the step waiting.
        if (speech != _speech) return;
        // Must come before Exit, or OnExit would treat the finished dialog as a skipped one and
        // might close its window.
        _made = true;
        Exit();
    }

    protected override void OnExit()
    {
        StopWaitingForWindows();
        if (_model != null && _onMade != null) _model.SpeechMadeEvent -= _onMade;
        // Skipped while its dialog is still read: the dialog goes with the cutscene instead of staying over the game.
        if (WaitComplete && !_made && _speech is DialogBalance && Core.Windows.Manager is { } windows
            && windows.GetCurrentState<Game.Scripts.Windows.Speeches.DialogWindow>() is Vellum.Windows.WindowState.Opening or Vellum.Windows.WindowState.Opened)
            windows.Close<Game.Scripts.Windows.Speeches.DialogWindow>();
        _made = true;
    }
}

public sealed class SpeakCutsceneActionPerformer : SpeakPerformerBase<SpeakCutsceneAction>
{
    protected override IReadOnlyList<SpeechBalance>? Candidates => Action.speeches;
    protected override bool WaitComplete => Action.waitComplete;
}

public sealed class SpeakWithNpcCutsceneActionPerformer : SpeakPerformerBase<SpeakWithNpcCutsceneAction>
{
    /// <summary>
    /// The npc only provides the candidates; the base still passes the hero's transform to Speak.
    /// Without an npc the candidates are null.
    /// </summary>
    protected override IReadOnlyList<SpeechBalance>? Candidates => Action.npc?.speeches;
    protected override bool WaitComplete => Action.waitComplete;
}

/// <summary>Sends the analytics event "tutorial" with the step's name.</summary>
public sealed class TrackTutorialEventCutsceneActionPerformer : CutsceneActionPerformer<TrackTutorialEventCutsceneAction>
{
    protected override void OnEnter()
    {
        var properties = new Dictionary<string, object?>(1) { ["step_name"] = Action.stepName };
        Core.Analytics?.TrackEvent(new AnalyticsEventInfo(Game.Scripts.Analytics.AnalyticsEvents.Tutorial, properties, AnalyticsEventFlags.Urgent));
        Exit();
    }

    protected override void OnExit() { }
}

/// <summary>Sends an analytics event with the record's parameters (their names are checked distinct at load).</summary>
public sealed class TrackAnyEventCutsceneActionPerformer : CutsceneActionPerformer<TrackAnyEventCutsceneAction>
{
    protected override void OnEnter()
    {
        // Sized for both lists: two string and one integer parameter give room for three entries.
        // Integers are written second, so on an equal name the integer would stand.
        var properties = new Dictionary<string, object?>(Action.strParameters.Length + Action.intParameters.Length);
        foreach (var p in Action.strParameters) properties[p.name] = p.value;
        foreach (var p in Action.intParameters) properties[p.name] = p.value;
        // An empty name sends nothing, but the step still reaches Exit and the cutscene goes on.
        if (!string.IsNullOrEmpty(Action.eventName)) Core.Analytics?.TrackEvent(new AnalyticsEventInfo(Action.eventName, properties, AnalyticsEventFlags.Urgent));
        else Log.Error(this, "An analytics event without a name is not sent");
        Exit();
    }

    protected override void OnExit() { }
}

/// <summary>Performs its nested action when its conditions hold now; otherwise completes at once.</summary>
public sealed class ConditionalCutsceneActionPerformer : CutsceneActionPerformer<ConditionalCutsceneAction>
{
    /// <summary>
    /// The nested performer while it runs. It is cleared before either side exits, so that it is
    /// not exited a second time.
    /// </summary>
    CutsceneActionPerformer? _nested;
    Action? _onNestedExit;
    /// <summary>
    /// True only while OnExit is ending the nested performer, to keep its exit callback from
    /// calling Exit here again.
    /// </summary>
    bool _exiting;

    protected override void OnEnter()
    {
        // Without a controller only an empty list counts as holding: zero conditions let the
        // action run, one condition skips it.
        var holds = Core.ConditionsController?.GetCurrentState(Action.conditions) ?? Action.conditions.Length == 0;
        // Failed conditions, an absent action and an absent factory all end in null, which the
        // check below turns into an immediate exit.
        var nested = holds && Action.action != null ? Core.Cutscenes.Factory?.Create(Action.action) : null;
        if (nested == null)
        {
            Exit();
            return;
        }
        Log.Info(this, "Perform " + nested);
        nested.SetView(View);
        // Stored before Enter, because a nested action that completes at once calls OnNestedExit
        // before Enter returns; storing it afterwards would leave a finished performer here.
        _nested = nested;
        _onNestedExit ??= OnNestedExit;
        nested.Enter(_onNestedExit);
    }

    void OnNestedExit()
    {
        // On a normal end this is cleared first, so the OnExit that follows from Exit finds
        // nothing nested and returns.
        _nested = null;
        if (!_exiting) Exit();
    }

    // A skipped cutscene exits the nested action too, so nothing it subscribed stays behind.
    protected override void OnExit()
    {
        if (_nested is not { } nested) return;
        // The flag goes up before nested.Exit, which can call OnNestedExit, and comes down
        // afterwards so that a later run can complete normally.
        _exiting = true;
        _nested = null;
        nested.Exit();
        _exiting = false;
    }
}
