/*
 * Supplies the shared logic for observing three kinds of condition: numbers, event counts and
 * yes/no facts. Init comes first, because the rest reads the record it stores. Starting the
 * observer then asks GetCurrentState for the first verdict, and later changes arrive through the
 * value methods. Those store the value, raise the progress event and pass the new verdict to
 * SetConditionState, which reports only when it flips.
 */
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Vellum.Conditions.Int
{
    /// <summary>Compares a number read from the game with the record's target.</summary>
    public abstract class ConditionIntObserver : ConditionObserver
    {
        protected ConditionInt _condition = null!;
        protected int _currentValue;

        public int TargetValue => _condition.value;
        public int CurrentValue => _currentValue;

        protected abstract int RetrieveCurrentValue();

        /// <summary>
        /// Reads the game afresh and keeps the number, so later reports are compared with it; no
        /// event is raised from here.
        /// </summary>
        public override bool GetCurrentState()
        {
            _currentValue = RetrieveCurrentValue();
            return _condition.comparison.Compare(_currentValue, _condition.value);
        }

        /// <summary>The game reports a new value of the observed number.</summary>
        protected void OnObservingValueChanged(int currentValue)
        {
            // An unchanged number stops here. With a target of >= 5, going from 5 to 6 raises the
            // progress event, but the state stays met and isn't reported again.
            if (currentValue == _currentValue) return;
            _currentValue = currentValue;
            OnObservingValueChanged();
            SetConditionState(_condition.comparison.Compare(_currentValue, _condition.value));
        }
    }

    /// <summary>
    /// The factory pairs an observer with its record through the type argument T, so a concrete
    /// observer must derive from this form to be registered.
    /// </summary>
    public abstract class ConditionIntObserver<T> : ConditionIntObserver where T : ConditionInt
    {
        public T Condition = null!;

        public override void Init(Vellum.Conditions.Condition condition)
        {
            // Throws InvalidCastException when the record is of another kind. The same record is
            // then kept twice: typed for subclasses, and as the base type for the shared
            // comparison.
            Condition = (T)condition;
            _condition = Condition;
        }
    }
}

namespace Vellum.Conditions.Count
{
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
                SetConditionState(_currentValue >= _condition.count);
            }
        }

        /// <summary>
        /// Nothing is fetched from the game: the verdict rests on the tally this observer has
        /// gathered, which starts at 0.
        /// </summary>
        public override bool GetCurrentState() => _currentValue >= _condition.count;

        /// <summary>
        /// Goes through the property, so a delta of 0 is silent and any other raises the progress
        /// event before the state is checked.
        /// </summary>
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
}

namespace Vellum.Conditions.Bool
{
    /// <summary>Follows a yes/no fact; met while it differs from the record's <c>inverse</c>.</summary>
    public abstract class ConditionBoolObserver : ConditionObserver
    {
        protected ConditionBool _condition = null!;
        protected bool _currentValue;

        /// <summary>
        /// The fact's value that meets the condition: false when inverse is set.
        /// </summary>
        public bool TargetValue => !_condition.inverse;
        public bool CurrentValue => _currentValue;

        protected abstract bool RetrieveCurrentValue();

        public override bool GetCurrentState()
        {
            _currentValue = RetrieveCurrentValue();
            // With inverse set, a false fact gives false != true, so the condition is met.
            return _currentValue != _condition.inverse;
        }

        protected void OnObservingValueChanged(bool currentValue)
        {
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
}
