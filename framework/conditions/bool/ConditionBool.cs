/*
 * Pairs a yes/no condition record with the base of the observers that follow it. A subclass
 * supplies RetrieveCurrentValue for the first reading and calls OnObservingValueChanged when the
 * fact changes. Both compare the fact with the record's inverse flag, so Init must have stored the
 * record beforehand.
 */
namespace Vellum.Conditions.Bool;

/// <summary>A yes/no fact; with <see cref="inverse"/> it is met while the fact is false.</summary>
[Serializable]
public abstract class ConditionBool : Condition
{
    public bool inverse;

    public virtual string? TargetName => null;

    /// <summary>
    /// A target name of "Gate" is added in quotes after the type's words; the inverse flag doesn't
    /// show in the text.
    /// </summary>
    public override string Label => string.IsNullOrEmpty(TargetName) ? BaseLabel : BaseLabel + " \"" + TargetName + "\"";
}

/// <summary>Follows a yes/no fact; met while it differs from the record's <c>inverse</c>.</summary>
public abstract class ConditionBoolObserver : ConditionObserver
{
    protected ConditionBool _condition = null!;
    protected bool _currentValue;

    public bool TargetValue => !_condition.inverse;
    public bool CurrentValue => _currentValue;

    protected abstract bool RetrieveCurrentValue();

    public override bool GetCurrentState()
    {
        _currentValue = RetrieveCurrentValue();
        return _currentValue != _condition.inverse;
    }

    protected void OnObservingValueChanged(bool currentValue)
    {
        // Repeated reports of the same fact end here, without a progress event.
        if (currentValue == _currentValue) return;
        _currentValue = currentValue;
        OnObservingValueChanged();
        SetConditionState(_currentValue != _condition.inverse);
    }
}

public abstract class ConditionBoolObserver<T> : ConditionBoolObserver where T : ConditionBool
{
    public T Condition = null!;

    public override void Init(Vellum.Conditions.Condition condition)
    {
        Condition = (T)condition;
        _condition = Condition;
    }
}
