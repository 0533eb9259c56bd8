using Engine.UI;
using Vellum.Tools.Buttons;
using Color = Engine.Rendering.Color;

namespace Game.Scripts.Windows.Common;

/// <summary>
/// Greys a button's plate while the button cannot be used, so an action that cannot be taken never looks lit.
/// The plate's own colour comes back when the button can be used again, unless its window recoloured it meanwhile.
/// </summary>
public sealed class ButtonPlateLook : ButtonStateHandler
{
    public static readonly Color DisabledColor = new(0.26f, 0.27f, 0.31f);

    public Image? plate;

    Color _enabledColor;
    bool _greyed;

    protected override void DisplayNormalState() => Restore();
    protected override void DisplayDownState() => Restore();

    protected override void DisplayDisabledState()
    {
        if (plate == null || _greyed) return;
        _enabledColor = plate.Color;
        plate.Color = DisabledColor;
        _greyed = true;
    }

    void Restore()
    {
        if (!_greyed) return;
        _greyed = false;
        if (plate != null && plate.Color == DisabledColor) plate.Color = _enabledColor;
    }
}
