namespace Vellum.Tools.ValueHolder;

public interface IReadonlyValueHolder<out T>
{
    event Action<T> ValueChangedEvent;
    T Value { get; }
}

/// <summary>An observable value: every write is announced, also one that repeats the current value.</summary>
public class ValueHolder<T> : IReadonlyValueHolder<T>
{
    T _value = default!;

    public ValueHolder(T value) { Value = value; }

    public event Action<T>? ValueChangedEvent;

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            ValueChangedEvent?.Invoke(value);
        }
    }

    public void Destroy() => ValueChangedEvent = null;
}
