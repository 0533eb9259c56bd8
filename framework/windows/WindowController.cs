using Engine.UI;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Vellum.Windows;

/// <summary>
/// Runs one window through its states: opening, opened, closing, closed (and re-opening). While the window is
/// animating it holds the global interaction blocker, so no button reacts mid-transition.
/// </summary>
public class WindowController : BaseBehaviour
{
    public delegate void StateChangedDelegate(WindowState state);

    public event StateChangedDelegate? StateChangedEvent;

    public List<FrameworkButton> closeButtons = new();
    public bool isCloseButtonsAllowed = true;

    WindowAnimator? _animator;
    Action? _onOpened;
    Action? _onClosed;

    public Canvas? Canvas { get; private set; }
    public WindowState State { get; private set; } = WindowState.Closed;

    protected override void OnCreate()
    {
        base.OnCreate();
        Canvas = Owner.GetComponent<Canvas>();
        _animator = Owner.GetComponent<WindowAnimator>();
        _onOpened = OnOpened;
        _onClosed = OnClosed;
        SetCloseButtonsAllowed(isCloseButtonsAllowed);
    }

    public override void Validate()
    {
        base.Validate();
        if (closeButtons != null) SetCloseButtonsAllowed(isCloseButtonsAllowed);
    }

    /// <summary>Stretches the window over its whole parent.</summary>
    public void Adjust()
    {
        if (Transform is not RectTransform rt) return;
        rt.Stretch();
        rt.LocalScale = System.Numerics.Vector3.One;
    }

    public void Open()
    {
        InteractiveBlockers.Counter.Add(this);
        SetState(WindowState.Opening);
        AnimateOpen();
    }

    public void ReOpen(Action changeSetupCallback)
    {
        InteractiveBlockers.Counter.Add(this);
        SetState(WindowState.ReOpening);
        changeSetupCallback?.Invoke();
        AnimateOpen();
    }

    public void Close()
    {
        if (_animator == null || _animator.IsDestroyed || _animator.BlocksWhileClosing) InteractiveBlockers.Counter.Add(this);
        else InteractiveBlockers.Counter.Remove(this);
        SetState(WindowState.Closing);
        if (_animator != null && !_animator.IsDestroyed) _animator.AnimateClose(_onClosed ??= OnClosed);
        else OnClosed();
    }

    public void SetCloseButtonsAllowed(bool isAllowed)
    {
        if (closeButtons == null) return;
        for (int i = 0; i < closeButtons.Count; i++)
        {
            var button = closeButtons[i];
            if (button == null) continue;
            button.ClickedEvent -= Close;
            if (isAllowed) button.ClickedEvent += Close;
            button.IsInteractable = isAllowed;
        }
    }

    void AnimateOpen()
    {
        if (_animator != null && !_animator.IsDestroyed) _animator.AnimateOpen(_onOpened ??= OnOpened);
        else OnOpened();
    }

    void OnOpened()
    {
        InteractiveBlockers.Counter.Remove(this);
        SetState(WindowState.Opened);
    }

    void OnClosed()
    {
        InteractiveBlockers.Counter.Remove(this);
        SetState(WindowState.Closed);
    }

    void SetState(WindowState state)
    {
        if (State == state) return;
        State = state;
        StateChangedEvent?.Invoke(state);
    }

    protected override void OnDestroy()
    {
        Canvas = null;
        _animator = null;
        if (closeButtons != null)
            for (int i = 0; i < closeButtons.Count; i++)
                if (closeButtons[i] != null) closeButtons[i].ClickedEvent -= Close;
        // A window torn down mid-animation (its scene unloaded) must not leave every button blocked.
        InteractiveBlockers.Counter.Remove(this);
        base.OnDestroy();
    }
}
