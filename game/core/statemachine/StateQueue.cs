namespace Game.Scripts.StateMachine;

/// <summary>
/// What both machines run: a queue of states entered one after another, each state's exit entering the next
/// inside the same call. The machines differ only in how they write a state's index and whether they own the
/// running state (let go of it when the queue runs out, exit it when destroyed).
/// </summary>
sealed class StateQueue<T> where T : class, IState
{
    LinkedList<T>? _states = new();
    Action? _completeCallback;
    readonly Action _onFinishCurrentState;
    readonly Action<T, int> _setIndex;
    readonly bool _ownsCurrent;

    public StateQueue(Action<T, int> setIndex, bool ownsCurrent)
    {
        _setIndex = setIndex;
        _ownsCurrent = ownsCurrent;
        _onFinishCurrentState = OnFinishCurrentState;
    }

    public event Action<T>? StateEnterEvent;

    public T? Current { get; private set; }
    public int WaitingCount => _states?.Count ?? 0;

    /// <summary>Queues a state; its index is the number of states waiting before it. A destroyed queue takes nothing.</summary>
    public void Add(T state)
    {
        if (_states == null) return;
        _setIndex(state, _states.Count);
        _states.AddLast(state);
    }

    public void Start(Action? completeCallback)
    {
        _completeCallback = completeCallback;
        NextState();
    }

    void NextState()
    {
        if (_states == null || _states.Count == 0)
        {
            if (_ownsCurrent) Current = null;
            _completeCallback?.Invoke();
            return;
        }
        var state = _states.First!.Value;
        _states.RemoveFirst();
        Current = state;
        StateEnterEvent?.Invoke(state);
        state.Enter(_onFinishCurrentState);
    }

    void OnFinishCurrentState()
    {
        Current = null;
        NextState();
    }

    /// <summary>Stops for good: the waiting states are dropped and nothing moves on.</summary>
    public void Destroy()
    {
        StateEnterEvent = null;
        _completeCallback = null;
        _states = null;
        if (_ownsCurrent) Current?.Exit();
        Current = null;
    }

    /// <summary>True when every waiting state can be skipped; the current state is not asked.</summary>
    public bool CanSkip(Func<T, bool> canSkip)
    {
        if (_states == null) return true;
        foreach (var state in _states)
            if (!canSkip(state)) return false;
        return true;
    }
}
