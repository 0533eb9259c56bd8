using Vellum.Conditions;

namespace Game.Tests.Support;

/// <summary>A condition that holds or not as the test says.</summary>
sealed class Always(bool holds) : Condition
{
    public bool Holds = holds;
}

/// <summary>Conditions read from what <see cref="Always"/> says; nothing is observed.</summary>
sealed class FixedConditions : IConditionsController
{
    public void StartObserving(Condition[] conditions, AllConditionsStateChangedDelegate stateChangedCallback) { }
    public void StopObserving(Condition[] conditions) { }
    public bool GetCurrentState(Condition[] conditions) => conditions.All(c => ((Always)c).Holds);
    public ConditionObserver? CreateObserver(Condition condition) => null;
}
