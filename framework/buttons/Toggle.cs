/*
 * Keeps an on/off value that flips on each click of the button on the same object, adding a button
 * if there is none. Listeners are told after the value has changed.
 */
using Vellum.Tools.Components;

namespace Vellum.Tools.Buttons;

/// <summary>Turns the button on its object into an on/off switch: each click flips <see cref="IsOn"/>.</summary>
public class Toggle : BaseBehaviour
{
    public delegate void IsOnChangedDelegate(bool isOn);

    public event IsOnChangedDelegate? IsOnChangedEvent;

    /// <summary>
    /// Writing this field directly raises no event, so listeners keep the old value; use IsOn to
    /// notify them.
    /// </summary>
    public bool isOn;

    Button? _button;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            IsOnChangedEvent?.Invoke(value);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _button = Owner.GetComponent<Button>() ?? Owner.AddComponent<Button>();
        _button.ClickedEvent += OnCLicked;
    }

    void OnCLicked()
    {
        isOn = !isOn;
        IsOnChangedEvent?.Invoke(isOn);
    }

    protected override void OnDestroy()
    {
        if (_button != null) _button.ClickedEvent -= OnCLicked;
        base.OnDestroy();
    }
}
