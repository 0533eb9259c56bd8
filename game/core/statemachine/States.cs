// Shared by the framework and the game, so it lives here: the framework cannot reference the game.
namespace Game.Scripts.StateMachine;

public interface IState
{
    void Enter(Action onExitCallback);
    void Exit();
}

public interface ISequentialState
{
    int Index { get; set; }
    bool CanSkip { get; }
    void Skip();
}

/// <summary>A step of a sequence that decides itself when it is done, by calling <see cref="Exit"/>.</summary>
public abstract class SequentialState : IState, ISequentialState
{
    Action? _onExitCallback;

    /// <summary>Where the state was added to its machine.</summary>
    public int Index { get; set; }

    public abstract bool CanSkip { get; }

    public void Skip()
    {
        if (CanSkip) Exit();
    }

    public void Enter(Action onExitCallback)
    {
        _onExitCallback = onExitCallback;
        OnEnter();
    }

    /// <summary>Finishes the state. A second call runs <see cref="OnExit"/> again but tells nobody.</summary>
    public void Exit()
    {
        OnExit();
        var callback = _onExitCallback;
        _onExitCallback = null;
        callback?.Invoke();
    }

    protected abstract void OnEnter();
    protected abstract void OnExit();
}

/// <summary>A step that carries a weight for whoever picks steps; its machine runs them in the order added.</summary>
public abstract class WeightedState : IState
{
    public int Index;
    public int Weight;
    Action? _onExitCallback;

    public abstract bool CanSkip { get; }

    public void Enter(Action onExitCallback)
    {
        _onExitCallback = onExitCallback;
        OnEnter();
    }

    public void Exit()
    {
        OnExit();
        var callback = _onExitCallback;
        _onExitCallback = null;
        callback?.Invoke();
    }

    protected abstract void OnEnter();
    protected abstract void OnExit();
    public virtual void OnSkip() { }
    public virtual void Revert() { }
}
