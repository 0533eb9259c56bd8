using Vellum.Tools.Components;

namespace Game.Scripts.StateMachine;

/// <summary>A step that is a behaviour on a scene object, enabled only while it is the current step.</summary>
public abstract class BehaviourState : BaseBehaviour, IState
{
    Action? _onExitCallback;

    public void Enter(Action onExitCallback)
    {
        _onExitCallback = onExitCallback;
        Enabled = true;
        OnEnter();
    }

    /// <summary>Finishes the step; the callback is used up, so a second exit cannot move the machine on twice.</summary>
    public void Exit()
    {
        OnExit();
        Enabled = false;
        var callback = _onExitCallback;
        _onExitCallback = null;
        callback?.Invoke();
    }

    protected abstract void OnEnter();
    protected abstract void OnExit();

    protected override void OnDestroy()
    {
        // Destroyed while current: wind down, but the machine is not moved on.
        if (Enabled) OnExit();
        base.OnDestroy();
    }
}

public abstract class SequentialBehaviourState : BehaviourState, ISequentialState
{
    public int Index { get; set; }

    public abstract bool CanSkip { get; }

    public void Skip()
    {
        if (CanSkip) Exit();
    }
}
