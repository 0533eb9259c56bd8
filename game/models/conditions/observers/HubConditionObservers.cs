using Game.Scripts.Hub;
using Vellum.Conditions.Bool;

namespace Game.Scripts.Conditions;

/// <summary>Whether the hub's ambience now is one of the named states; none holds while no hub is loaded.</summary>
public sealed class IsCurrentAmbientConditionObserver : ConditionBoolObserver<IsCurrentAmbientCondition>
{
    protected override bool RetrieveCurrentValue() => Holds(Core.Current.Hub?.Ambience?.CurrentStateName);

    protected override void OnStartObserving() => AmbienceController.CurrentStateChangedEvent += OnStateChanged;
    protected override void OnStopObserving() => AmbienceController.CurrentStateChangedEvent -= OnStateChanged;

    void OnStateChanged(string? name) => OnObservingValueChanged(Holds(name));

    bool Holds(string? name) => name != null && Array.IndexOf(Condition.anyOfStateNames, name) >= 0;
}
