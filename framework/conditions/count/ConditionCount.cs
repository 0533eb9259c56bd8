/*
 * Pairs a record holding a required number of events with the base of the observers that tally
 * them. A subclass reports events through OnObservingValueDelta, which feeds the CurrentValue
 * setter, where progress and state are both announced. Init must supply the record before the
 * first change, since the setter reads its target.
 */
using System.Globalization;

namespace Vellum.Conditions.Count;

/// <summary>Events counted from the moment observation begins.</summary>
[Serializable]
public abstract class ConditionCount : Condition
{
    public int count;

    public virtual string? TargetName => null;

    /// <summary>
    /// With the words "Kill Enemy", target "Wolf" and count 3 this reads: Kill Enemy "Wolf" &gt;=
    /// 3.
    /// </summary>
    public override string Label => string.IsNullOrEmpty(TargetName)
        ? string.Format(CultureInfo.InvariantCulture, "{0} >= {1}", BaseLabel, count)
        : string.Format(CultureInfo.InvariantCulture, "{0} \"{1}\" >= {2}", BaseLabel, TargetName, count);
}

/// <summary>Counts events from the moment it is made; met once the count reaches the record's target.</summary>
public abstract class ConditionCountObserver : ConditionObserver
{
    protected ConditionCount _condition = null!;
    protected int _currentValue;

    public int TargetValue => _condition.count;

    public int CurrentValue
    {
        get => _currentValue;
        set
        {
            if (value == _currentValue) return;
            _currentValue = value;
            OnObservingValueChanged();
            // With a target of 3, the step from 2 to 3 reports met, 4 changes nothing, and setting
            // the value back to 2 reports unmet.
            SetConditionState(_currentValue >= _condition.count);
        }
    }

    public override bool GetCurrentState() => _currentValue >= _condition.count;

    protected void OnObservingValueDelta(int delta) => CurrentValue = _currentValue + delta;
}

public abstract class ConditionCountObserver<T> : ConditionCountObserver where T : ConditionCount
{
    public T Condition = null!;

    public override void Init(Vellum.Conditions.Condition condition)
    {
        Condition = (T)condition;
        _condition = Condition;
    }
}
