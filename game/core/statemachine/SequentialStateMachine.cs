namespace Game.Scripts.StateMachine;

/// <summary>
/// Runs its states one after another; each state's exit enters the next inside the same call. A machine is
/// a state itself, so machines nest: as a step it finishes when its own list runs out.
/// </summary>
public class SequentialStateMachine<T> : SequentialState where T : class, IState, ISequentialState
{
    readonly StateQueue<T> _queue = new(static (state, index) => state.Index = index, ownsCurrent: true);

    public event Action<T>? StateEnterEvent
    {
        add => _queue.StateEnterEvent += value;
        remove => _queue.StateEnterEvent -= value;
    }

    public T? CurrentState => _queue.Current;
    public int WaitingCount => _queue.WaitingCount;

    /// <summary>Makes a machine of the states and starts it; it destroys itself when the last state exits.</summary>
    public static SequentialStateMachine<T> CreateAndStart(params T[] states)
    {
        var machine = new SequentialStateMachine<T>();
        machine.Add(states);
        machine.Start(machine.Destroy);
        return machine;
    }

    /// <summary>Queues a state; its index is the number of states waiting before it.</summary>
    public void Add(T state) => _queue.Add(state);

    public void Add(params T[] states)
    {
        foreach (var state in states) _queue.Add(state);
    }

    public void Start(Action? completeCallback) => _queue.Start(completeCallback);

    /// <summary>Stops for good: the waiting states are dropped and the current one exits without moving on.</summary>
    public void Destroy() => _queue.Destroy();

    /// <summary>True when every waiting state can be skipped; the current state is not asked.</summary>
    public override bool CanSkip => _queue.CanSkip(static state => state.CanSkip);

    protected override void OnEnter() => Start(Exit);

    protected override void OnExit() => Destroy();
}

/// <summary>
/// Runs weighted states strictly in the order added (the weights are for whoever builds the list). Destroying
/// it does not exit the current state.
/// </summary>
public class WeightedStateMachine<T> : WeightedState where T : WeightedState
{
    readonly StateQueue<T> _queue = new(static (state, index) => state.Index = index, ownsCurrent: false);

    public T? CurrentState => _queue.Current;

    public static void CreateAndStart(params T[] states)
    {
        var machine = new WeightedStateMachine<T>();
        machine.Add(states);
        machine.Start(machine.Destroy);
    }

    public void Add(T state) => _queue.Add(state);

    public void Add(params T[] states)
    {
        foreach (var state in states) _queue.Add(state);
    }

    public void Start(Action? completeCallback) => _queue.Start(completeCallback);

    public void Destroy() => _queue.Destroy();

    public override bool CanSkip => _queue.CanSkip(static state => state.CanSkip);

    protected override void OnEnter() => Start(Exit);

    protected override void OnExit() => Destroy();
}
