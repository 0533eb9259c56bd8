using Vellum.Tools.Components;

namespace Vellum.Tools.Buttons;

/// <summary>A visual reaction to the button on the same object: one display step per button state.</summary>
public abstract class ButtonStateHandler : BaseBehaviour
{
    protected Button? _button;

    public Button.State CurrentState => _button != null ? _button.CurrentState : Button.State.Normal;

    protected override void OnCreate()
    {
        base.OnCreate();
        _button = Owner.GetComponent<Button>() ?? Owner.AddComponent<Button>();
        _button.StateChangedEvent += OnStateChanged;
        OnStateChanged(_button.CurrentState);
    }

    protected virtual void DisplayNormalState() { }
    protected virtual void DisplayDownState() { }
    protected virtual void DisplayDisabledState() { }

    /// <summary>Shows the button's current state again (after a skin or target change).</summary>
    protected void Redisplay() => OnStateChanged(CurrentState);

    void OnStateChanged(Button.State state)
    {
        switch (state)
        {
            case Button.State.Normal: DisplayNormalState(); break;
            case Button.State.Down: DisplayDownState(); break;
            case Button.State.Disabled: DisplayDisabledState(); break;
        }
    }

    protected override void OnDestroy()
    {
        if (_button != null && !_button.IsDestroyed) _button.StateChangedEvent -= OnStateChanged;
        base.OnDestroy();
    }
}

/// <summary>
/// A visual reaction to a toggle and its button together: an "on" toggle shows the pressed look while the
/// button is up and the normal look while it is held down, so pressing always shows a change.
/// </summary>
public abstract class ToggleStateHandler : BaseBehaviour
{
    protected Button? _button;
    protected Toggle? _toggle;
    protected bool _isToggleOn;
    protected Button.State _buttonState;

    protected override void OnCreate()
    {
        base.OnCreate();
        _toggle = Owner.GetComponent<Toggle>() ?? Owner.AddComponent<Toggle>();
        _toggle.IsOnChangedEvent += OnToggleChanged;
        _isToggleOn = _toggle.isOn;
        _button = Owner.GetComponent<Button>() ?? Owner.AddComponent<Button>();
        _button.StateChangedEvent += OnButtonStateChanged;
        _buttonState = _button.CurrentState;
        Display();
    }

    protected virtual void DisplayNormalState() { }
    protected virtual void DisplayDownState() { }
    protected virtual void DisplayDisabledState() { }

    void OnToggleChanged(bool isOn)
    {
        _isToggleOn = isOn;
        Display();
    }

    void OnButtonStateChanged(Button.State state)
    {
        _buttonState = state;
        Display();
    }

    void Display()
    {
        switch (_buttonState)
        {
            case Button.State.Disabled: DisplayDisabledState(); break;
            case Button.State.Down: if (_isToggleOn) DisplayNormalState(); else DisplayDownState(); break;
            default: if (_isToggleOn) DisplayDownState(); else DisplayNormalState(); break;
        }
    }

    protected override void OnDestroy()
    {
        if (_toggle != null && !_toggle.IsDestroyed) _toggle.IsOnChangedEvent -= OnToggleChanged;
        if (_button != null && !_button.IsDestroyed) _button.StateChangedEvent -= OnButtonStateChanged;
        base.OnDestroy();
    }
}
