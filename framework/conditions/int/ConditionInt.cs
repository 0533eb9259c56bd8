using System.Globalization;

namespace Vellum.Conditions.Int;

/// <summary>A number of the game compared with a target.</summary>
[Serializable]
public abstract class ConditionInt : Condition
{
    public Comparison comparison;
    public int value;

    public override string Label => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", BaseLabel, comparison.GetLabel(), value);
}

/// <summary>Compares a number read from the game with the record's target.</summary>
public abstract class ConditionIntObserver : ConditionObserver
{
    protected ConditionInt _condition = null!;
    protected int _currentValue;

    public int TargetValue => _condition.value;
    public int CurrentValue => _currentValue;

    protected abstract int RetrieveCurrentValue();

    public override bool GetCurrentState()
    {
        _currentValue = RetrieveCurrentValue();
        return _condition.comparison.Compare(_currentValue, _condition.value);
    }

    /// <summary>The game reports a new value of the observed number.</summary>
    protected void OnObservingValueChanged(int currentValue)
    {
        if (currentValue == _currentValue) return;
        _currentValue = currentValue;
        OnObservingValueChanged();
        SetConditionState(_condition.comparison.Compare(_currentValue, _condition.value));
    }
}

public abstract class ConditionIntObserver<T> : ConditionIntObserver where T : ConditionInt
{
    public T Condition = null!;

    public override void Init(Vellum.Conditions.Condition condition)
    {
        Condition = (T)condition;
        _condition = Condition;
    }
}
