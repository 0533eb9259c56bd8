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

/// <summary>A state that finishes itself by calling <see cref="Exit"/>, which hands back to whoever entered it.</summary>
public abstract class CallbackState : IState
{
    Action? _onExitCallback;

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

/// <summary>A step of a sequence that decides itself when it is done, by calling <see cref="CallbackState.Exit"/>.</summary>
public abstract class SequentialState : CallbackState, ISequentialState
{
    /// <summary>Where the state was added to its machine.</summary>
    public int Index { get; set; }

    public abstract bool CanSkip { get; }

    public void Skip()
    {
        if (CanSkip) Exit();
    }
}

/// <summary>A step that carries a weight for whoever picks steps; its machine runs them in the order added.</summary>
public abstract class WeightedState : CallbackState
{
    public int Index;
    public int Weight;

    public abstract bool CanSkip { get; }

    public virtual void OnSkip() { }
    public virtual void Revert() { }
}
