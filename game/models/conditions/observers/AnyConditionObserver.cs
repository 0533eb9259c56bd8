using Vellum.Conditions;
using Vellum.Conditions.Bool;

namespace Game.Scripts.Conditions;

/// <summary>Met while any one of its conditions holds (of any family); with none, met at once.</summary>
public sealed class AnyConditionObserver : ConditionBoolObserver<AnyCondition>
{
    List<ConditionObserver>? _observers;
    int _metConditionsCount;
    ConditionStateChangedDelegate? _onChildChanged;

    void CheckForCreateObservers()
    {
        if (_observers != null) return;
        _observers = new List<ConditionObserver>(Condition.anyOfConditions.Length);
        foreach (var record in Condition.anyOfConditions)
            if (record != null && Core.ConditionsController?.CreateObserver(record) is { } observer) _observers.Add(observer);
    }

    protected override bool RetrieveCurrentValue()
    {
        CheckForCreateObservers();
        if (_observers!.Count == 0) return true;
        foreach (var observer in _observers)
            if (observer.GetCurrentState()) return true;
        return false;
    }

    protected override void OnStartObserving()
    {
        CheckForCreateObservers();
        _onChildChanged ??= OnConditionStateChanged;
        _metConditionsCount = 0;
        // A child met at once can end the observing (a waiting cutscene action completes) inside this loop.
        var observers = _observers!;
        for (int i = 0; i < observers.Count && ReferenceEquals(observers, _observers); i++) observers[i].StartObserving(_onChildChanged);
    }

    void OnConditionStateChanged(bool met)
    {
        _metConditionsCount += met ? 1 : -1;
        OnObservingValueChanged(_metConditionsCount > 0);
    }

    protected override void OnStopObserving()
    {
        var observers = _observers;
        if (observers == null) return;
        // Made afresh by the next start: an emptied list would read as "no conditions", met at once.
        _observers = null;
        foreach (var observer in observers) observer.StopObserving();
    }
}
