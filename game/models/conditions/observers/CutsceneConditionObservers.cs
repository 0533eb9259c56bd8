/*
 * Tracks which cutscenes have been completed and which speeches and dialogs have been made. The
 * two bool observers ask their model for the state and ask again when an event names their own
 * cutscene or speech, while the dialog observer counts events. Without the model nothing is
 * joined, and the bool conditions read false.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Cutscenes;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;

namespace Game.Scripts.Conditions;

public sealed class IsCutsceneCompletedConditionObserver : ConditionBoolObserver<IsCutsceneCompletedCondition>
{
    protected override bool RetrieveCurrentValue() =>
        Condition.cutscene != null && Core.Models.Cutscenes is { } model && model.IsCutsceneCompleted(Condition.cutscene);

    protected override void OnStartObserving()
    {
        if (Core.Models.Cutscenes is { } model) model.CutsceneCompletedEvent += OnCompleted;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Cutscenes is { } model) model.CutsceneCompletedEvent -= OnCompleted;
    }

    void OnCompleted(CutsceneBalance cutscene)
    {
        // Events for other cutscenes are dropped, as they cannot change this answer.
        if (cutscene == Condition.cutscene) OnObservingValueChanged(RetrieveCurrentValue());
    }
}

public sealed class IsSpeechMadeConditionObserver : ConditionBoolObserver<IsSpeechMadeCondition>
{
    protected override bool RetrieveCurrentValue() =>
        Condition.speech != null && Core.Models.Speeches is { } model && model.IsSpeechMade(Condition.speech);

    protected override void OnStartObserving()
    {
        if (Core.Models.Speeches is { } model) model.SpeechMadeEvent += OnMade;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Speeches is { } model) model.SpeechMadeEvent -= OnMade;
    }

    void OnMade(SpeechBalance speech)
    {
        if (speech == Condition.speech) OnObservingValueChanged(RetrieveCurrentValue());
    }
}

/// <summary>Counts dialogs made: any dialog, or one given dialog.</summary>
public sealed class MakeDialogConditionObserver : ConditionCountObserver<MakeDialogCondition>
{
    protected override void OnStartObserving()
    {
        if (Core.Models.Speeches is { } model) model.SpeechMadeEvent += OnMade;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Speeches is { } model) model.SpeechMadeEvent -= OnMade;
    }

    void OnMade(SpeechBalance speech)
    {
        // The type test comes first, so a speech that is not a dialog is not counted even with
        // isAnyDialog set. With one concrete dialog given, making it twice adds 2 and making
        // another adds nothing.
        if (speech is DialogBalance && (Condition.isAnyDialog || speech == Condition.concreteDialog)) OnObservingValueDelta(1);
    }
}
