using Vellum.Tools.DataHandlers;

namespace Vellum.Conditions;

public delegate void ConditionStateChangedDelegate(bool isConditionMet);

/// <summary>
/// Follows one condition in the game's state and reports each change of whether it is met. One concrete
/// observer class per condition record; the factory makes a fresh one for every use.
/// </summary>
public abstract class ConditionObserver : IDataHandler<Condition>
{
    /// <summary>The observed value moved (for views that show progress).</summary>
    public event Action? ValueChangedEvent;

    ConditionStateChangedDelegate? _stateChangedCallback;

    public bool IsConditionMet { get; private set; }

    public abstract void Init(Condition condition);
    /// <summary>Works out whether the condition holds right now.</summary>
    public abstract bool GetCurrentState();
    protected abstract void OnStartObserving();
    protected abstract void OnStopObserving();

    public void StartObserving(ConditionStateChangedDelegate callback)
    {
        _stateChangedCallback = callback;
        IsConditionMet = false;
        OnStartObserving();
        SetConditionState(GetCurrentState());
    }

    public void StopObserving()
    {
        ValueChangedEvent = null;
        _stateChangedCallback = null;
        OnStopObserving();
    }

    protected void SetConditionState(bool met)
    {
        if (IsConditionMet == met) return;
        IsConditionMet = met;
        _stateChangedCallback?.Invoke(met);
    }

    protected void OnObservingValueChanged() => ValueChangedEvent?.Invoke();
}
