namespace Game.Scripts.StateMachine;

/// <summary>
/// Runs its states one after another; each state's exit enters the next inside the same call. A machine is
/// a state itself, so machines nest: as a step it finishes when its own list runs out.
/// </summary>
public class SequentialStateMachine<T> : SequentialState where T : class, IState, ISequentialState
{
    LinkedList<T>? _states = new();
    T? _currentState;
    Action? _completeCallback;
    readonly Action _onFinishCurrentState;

    public SequentialStateMachine() { _onFinishCurrentState = OnFinishCurrentState; }

    public event Action<T>? StateEnterEvent;

    public T? CurrentState => _currentState;
    public int WaitingCount => _states?.Count ?? 0;

    /// <summary>Makes a machine of the states and starts it; it destroys itself when the last state exits.</summary>
    public static SequentialStateMachine<T> CreateAndStart(params T[] states)
    {
        var machine = new SequentialStateMachine<T>();
        machine.Add(states);
        machine.Start(machine.Destroy);
        return machine;
    }

    /// <summary>Queues a state; its index is the number of states waiting before it.</summary>
    public void Add(T state)
    {
        if (_states == null) return;
        state.Index = _states.Count;
        _states.AddLast(state);
    }

    public void Add(params T[] states)
    {
        foreach (var state in states) Add(state);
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
            Complete();
            return;
        }
        var state = _states.First!.Value;
        _states.RemoveFirst();
        _currentState = state;
        StateEnterEvent?.Invoke(state);
        state.Enter(_onFinishCurrentState);
    }

    void OnFinishCurrentState()
    {
        _currentState = null;
        NextState();
    }

    void Complete()
    {
        _currentState = null;
        _completeCallback?.Invoke();
    }

    /// <summary>Stops for good: the waiting states are dropped and the current one exits without moving on.</summary>
    public void Destroy()
    {
        StateEnterEvent = null;
        _completeCallback = null;
        _states = null;
        _currentState?.Exit();
        _currentState = null;
    }

    /// <summary>True when every waiting state can be skipped; the current state is not asked.</summary>
    public override bool CanSkip
    {
        get
        {
            if (_states == null) return true;
            foreach (var state in _states)
                if (!state.CanSkip) return false;
            return true;
        }
    }

    protected override void OnEnter() => Start(Exit);

    protected override void OnExit() => Destroy();
}

/// <summary>
/// Runs weighted states strictly in the order added (the weights are for whoever builds the list). Destroying
/// it does not exit the current state.
/// </summary>
public class WeightedStateMachine<T> : WeightedState where T : WeightedState
{
    LinkedList<T>? _states = new();
    T? _currentState;
    Action? _completeCallback;
    readonly Action _onFinishCurrentState;

    public WeightedStateMachine() { _onFinishCurrentState = OnFinishCurrentState; }

    public T? CurrentState => _currentState;

    public static void CreateAndStart(params T[] states)
    {
        var machine = new WeightedStateMachine<T>();
        machine.Add(states);
        machine.Start(machine.Destroy);
    }

    public void Add(T state)
    {
        if (_states == null) return;
        state.Index = _states.Count;
        _states.AddLast(state);
    }

    public void Add(params T[] states)
    {
        foreach (var state in states) Add(state);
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
            Complete();
            return;
        }
        var state = _states.First!.Value;
        _states.RemoveFirst();
        _currentState = state;
        state.Enter(_onFinishCurrentState);
    }

    void OnFinishCurrentState()
    {
        _currentState = null;
        NextState();
    }

    void Complete() => _completeCallback?.Invoke();

    public void Destroy()
    {
        _completeCallback = null;
        _states = null;
        _currentState = null;
    }

    public override bool CanSkip
    {
        get
        {
            if (_states == null) return true;
            foreach (var state in _states)
                if (!state.CanSkip) return false;
            return true;
        }
    }

    protected override void OnEnter() => Start(Exit);

    protected override void OnExit() => Destroy();
}
