namespace Vellum.Tools.Events;

public interface IReadOnlyEventHolder
{
    event Action Event;
}

public interface IReadOnlyEventHolder<out T>
{
    event Action<T> Event;
}

/// <summary>One event as a value: handed around, raised and cleared by its owner, subscribed to by others.</summary>
public class EventHolder : IReadOnlyEventHolder
{
    public event Action? Event;

    public void Invoke() => Event?.Invoke();

    public void Destroy() => Event = null;
}

public class EventHolder<T> : IReadOnlyEventHolder<T>
{
    public event Action<T>? Event;

    public void Invoke(T arg) => Event?.Invoke(arg);

    public void Destroy() => Event = null;
}
