namespace Vellum.Conditions;

public delegate void AllConditionsStateChangedDelegate(bool areAllConditionsMet);

/// <summary>The live form of one list of conditions: reports when the list as a whole becomes met or unmet.</summary>
public sealed class ConditionsObserver
{
    readonly List<ConditionObserver> _observers;
    AllConditionsStateChangedDelegate? _allConditionsStateChangedCallback;
    int _metConditionsCount;
    bool _areAllConditionsMet;
    readonly ConditionStateChangedDelegate _onConditionStateChanged;

    public ConditionsObserver(List<ConditionObserver> observers)
    {
        _observers = observers;
        _onConditionStateChanged = OnConditionStateChanged;
    }

    public IReadOnlyList<ConditionObserver> Observers => _observers;
    public bool AreAllConditionsMet => _areAllConditionsMet;

    public void StartObserving(AllConditionsStateChangedDelegate? callback)
    {
        _allConditionsStateChangedCallback = callback;
        if (_observers.Count == 0)
        {
            SetState(true);
            return;
        }
        // A callback may stop this very group while it starts; the rest then stay unstarted.
        foreach (var observer in _observers.ToArray())
        {
            if (_observers.Count == 0) break;
            observer.StartObserving(_onConditionStateChanged);
        }
    }

    public void StopObserving()
    {
        foreach (var observer in _observers) observer.StopObserving();
        _observers.Clear();
        _allConditionsStateChangedCallback = null;
    }

    /// <summary>True when every condition holds now; asking stops at the first that does not.</summary>
    public bool GetCurrentState()
    {
        foreach (var observer in _observers)
            if (!observer.GetCurrentState()) return false;
        return true;
    }

    void OnConditionStateChanged(bool met)
    {
        _metConditionsCount += met ? 1 : -1;
        SetState(_metConditionsCount == _observers.Count);
    }

    void SetState(bool met)
    {
        if (_areAllConditionsMet == met) return;
        _areAllConditionsMet = met;
        _allConditionsStateChangedCallback?.Invoke(met);
    }
}
