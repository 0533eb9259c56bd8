namespace Engine.Scenes;

/// <summary>
/// An event whose listeners are wired up when a scene or template is built (the designer's hook), as opposed
/// to code events. Listeners run in the order they were added; removing all of them is allowed at any time.
/// </summary>
public sealed class ConfiguredEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) { ArgumentNullException.ThrowIfNull(listener); _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action listener) { if (_listeners.Remove(listener)) _dirty = true; }
    public void RemoveAllListeners() { if (_listeners.Count == 0) return; _listeners.Clear(); _dirty = true; }

    /// <summary>Calls the listeners present when the call began.</summary>
    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++) list[i]();
    }
}

/// <inheritdoc cref="ConfiguredEvent"/>
public sealed class ConfiguredEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) { ArgumentNullException.ThrowIfNull(listener); _listeners.Add(listener); _dirty = true; }
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _dirty = true; }
    public void RemoveAllListeners() { if (_listeners.Count == 0) return; _listeners.Clear(); _dirty = true; }

    public void Invoke(T arg)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++) list[i](arg);
    }
}
