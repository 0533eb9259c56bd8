/*
 * Merges two sources, the button's click event and the bound key polled in OnFrame, into one
 * InstantActionEvent, both ending in DoInstantAction. A subclass can override OnButtonClicked or
 * OnFrame to decide differently when a tap counts.
 */
using Vellum.Tools.Buttons;

namespace Game.Scripts.Input;

/// <summary>A button that acts on each completed tap (or press and release of its key).</summary>
public class InstantActionButton : ActionButton, IInstantActionInput
{
    Action? _onButtonClicked;
    bool _isKeyDown;

    public event Action? InstantActionEvent;

    public virtual bool IsActionAllow
    {
        get => button.IsInteractable;
        set => button.IsInteractable = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onButtonClicked = OnButtonClicked;
        button.ClickedEvent += _onButtonClicked;
    }

    protected override void OnDestroy()
    {
        if (button != null) button.ClickedEvent -= _onButtonClicked;
        base.OnDestroy();
    }

    protected virtual void OnButtonClicked() => DoInstantAction();

    protected void DoInstantAction() => InstantActionEvent?.Invoke();

    protected override void OnRelease()
    {
        // Drops the subscribers, so whoever uses the button next must subscribe again; the click
        // hook made in OnCreate stays.
        InstantActionEvent = null;
        _isKeyDown = false;
    }

    protected override void OnFrame()
    {
        if (!button.IsInteractable)
        {
            // Disabling the button mid-press forgets the press, so letting the key go after it is
            // enabled again triggers nothing.
            _isKeyDown = false;
            return;
        }
        if (!CanInteract()) return;
        if (IsKeyPressed)
        {
            _isKeyDown = true;
            button.SetState(Button.State.Down);
        }
        // The press is remembered apart from the look: pointer moves elsewhere recompute the button's state.
        else if (IsKeyReleased && _isKeyDown)
        {
            _isKeyDown = false;
            if (button.CurrentState == Button.State.Down) button.SetState(Button.State.Normal);
            DoInstantAction();
        }
    }
}
