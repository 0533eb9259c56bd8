/*
 * Watches lists of conditions on behalf of callers and answers one-off questions about them.
 * Observer classes have to be registered before a list that uses their record kinds is passed in.
 * StartObserving builds one observer per record, groups them and keeps the group under its array
 * until StopObserving is called with that same array. GetCurrentState builds a separate group,
 * asks it once and doesn't store it.
 */
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Logger;

namespace Vellum.Conditions;

public interface IConditionsController
{
    void StartObserving(Condition[] conditions, AllConditionsStateChangedDelegate stateChangedCallback);
    void StopObserving(Condition[] conditions);
    bool GetCurrentState(Condition[] conditions);
    ConditionObserver? CreateObserver(Condition condition);
}

/// <summary>
/// Turns lists of condition records into live observers. The game registers one observer class per record
/// kind. Lists are told apart by identity: the same array is the same requirement.
/// </summary>
public class ConditionsController : IConditionsController
{
    readonly DataHandlersFactory<ConditionBool, ConditionBoolObserver> _factoryBool = new();
    readonly DataHandlersFactory<ConditionInt, ConditionIntObserver> _factoryInt = new();
    readonly DataHandlersFactory<ConditionCount, ConditionCountObserver> _factoryCount = new();
    /// <summary>
    /// An entry exists from StartObserving to StopObserving, and a second array with equal contents
    /// gets an entry of its own.
    /// </summary>
    readonly Dictionary<Condition[], ConditionsObserver> _observersByConditions = new(ReferenceEqualityComparer.Instance);

    public void RegisterInt<T>() where T : ConditionIntObserver, new() => _factoryInt.Register<T>();
    public void RegisterCount<T>() where T : ConditionCountObserver, new() => _factoryCount.Register<T>();
    public void RegisterBool<T>() where T : ConditionBoolObserver, new() => _factoryBool.Register<T>();

    public bool IsObserving(Condition[] conditions) => _observersByConditions.ContainsKey(conditions);

    /// <summary>Whether an observer class is registered for records of exactly this type.</summary>
    public bool IsRegistered(Type conditionType) =>
        _factoryBool.IsRegistered(conditionType) || _factoryInt.IsRegistered(conditionType) || _factoryCount.IsRegistered(conditionType);

    /// <summary>
    /// The base type selects the factory, which then looks up the record's exact type and logs an
    /// error if nothing is registered. The result is initialised but not started; a null record
    /// gives null without a log entry.
    /// </summary>
    public ConditionObserver? CreateObserver(Condition condition) => condition switch
    {
        null => null,
        ConditionBool b => _factoryBool.Create(b),
        ConditionInt i => _factoryInt.Create(i),
        ConditionCount c => _factoryCount.Create(c),
        _ => null,
    };

    /// <summary>
    /// The callback may run before this returns: a list that is already met, or empty, reports true
    /// at once, while an unmet one stays silent until it becomes met.
    /// </summary>
    public void StartObserving(Condition[] conditions, AllConditionsStateChangedDelegate stateChangedCallback)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        if (_observersByConditions.ContainsKey(conditions))
        {
            Log.Error(this, "Conditions are already have an observer");
            return;
        }
        var observer = CreateConditionsObserver(conditions);
        // Stored before starting, because the callback can fire during the start and call
        // StopObserving, which must find the entry.
        _observersByConditions.Add(conditions, observer);
        observer.StartObserving(stateChangedCallback);
    }

    public void StopObserving(Condition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        // Removed before it is stopped, so the array can be observed again; an array that isn't
        // observed is ignored.
        if (!_observersByConditions.Remove(conditions, out var observer)) return;
        observer.StopObserving();
    }

    public bool GetCurrentState(Condition[] conditions)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        // These observers are new and never started, so a running observation is left untouched
        // and its event tallies aren't seen here. A count condition is judged on a tally of 0
        // unless its observer overrides GetCurrentState.
        return CreateConditionsObserver(conditions).GetCurrentState();
    }

    ConditionsObserver CreateConditionsObserver(Condition[] conditions)
    {
        var observers = new List<ConditionObserver>(conditions.Length);
        foreach (var condition in conditions)
        {
            var observer = CreateObserver(condition);
            // A record without an observer is left out and doesn't hold the list back: of three
            // records with one unregistered, the other two decide.
            if (observer != null) observers.Add(observer);
        }
        return new ConditionsObserver(observers);
    }
}
