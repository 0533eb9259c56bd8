using Engine.UI;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Vellum.Windows;

/// <summary>
/// Runs one window through its states: opening, opened, closing, closed (and re-opening). While the window is
/// animating it holds the global interaction blocker, so no button reacts mid-transition. Esc or the gamepad's B
/// works the window's cancel: its cancel button, else its first close button while closing is allowed.
/// </summary>
public class WindowController : BaseBehaviour, ICancelHandler
{
    public delegate void StateChangedDelegate(WindowState state);

    public event StateChangedDelegate? StateChangedEvent;

    public List<FrameworkButton> closeButtons = new();
    public bool isCloseButtonsAllowed = true;
    /// <summary>What Esc or B presses when it is not a close button (a window's "give up", say); none: the first close button.</summary>
    [NotRequiredField] public FrameworkButton? cancelButton;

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

    /// <summary>The button Esc or B works now, or none: the window is animating or has no cancel that may act.</summary>
    public FrameworkButton? CurrentCancelButton
    {
        get
        {
            if (State != WindowState.Opened) return null;
            var button = cancelButton;
            if (button == null && closeButtons != null)
                for (int i = 0; i < closeButtons.Count && button == null; i++)
                    if (closeButtons[i] != null && closeButtons[i].Owner.ActiveInHierarchy) button = closeButtons[i];
            // A refused close button (closing forbidden) or a hidden one does not cancel.
            return button != null && !button.IsDestroyed && button.Owner.ActiveInHierarchy && button.CanInteract ? button : null;
        }
    }

    /// <summary>Presses the window's cancel as a click of it would; false when the window has none that may act.</summary>
    public bool Cancel()
    {
        var button = CurrentCancelButton;
        if (button == null) return false;
        button.Click();
        return true;
    }

    void ICancelHandler.OnCancel(BaseEventData e) => Cancel();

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
