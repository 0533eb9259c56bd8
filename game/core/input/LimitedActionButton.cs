using Engine.UI;

namespace Game.Scripts.Input;

/// <summary>A button with a number of uses left (potions); it shows the number and turns itself off at 0.</summary>
public class LimitedActionButton : InstantActionButton, ILimitedActionInput
{
    public Label counterText = null!;

    int _actionsLeft;
    bool _isValueSet;

    /// <summary>Kept for the presenters; the button does not read it.</summary>
    public int ActionsLimit { get; set; }

    public int ActionsLeft
    {
        get => _actionsLeft;
        set
        {
            if (_isValueSet && value == _actionsLeft) return;
            _actionsLeft = value;
            counterText.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            button.IsInteractable = value > 0;
            _isValueSet = true;
        }
    }

    protected override void OnRelease()
    {
        base.OnRelease();
        _isValueSet = false;
    }
}
