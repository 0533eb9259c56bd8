/*
 * Keeps a list of graphics with a colour pair each, and SetEnabled paints all of them with one or
 * the other. On creation, CheckStates fills in the records left without colours, so a later
 * SetEnabled doesn't make those graphics invisible. Creation itself paints nothing; the graphics
 * keep their colours until SetEnabled is called.
 */
using Engine.Rendering;
using Engine.UI;

namespace Vellum.Tools.Components;

/// <summary>Switches a group of UI graphics between their enabled and disabled colours.</summary>
public class GraphicsColorChanger : BaseBehaviour
{
    public sealed class GraphicColorInfo
    {
        public Graphic? graphic;
        public Color enabledColor = Color.White;
        public Color disabledColor = new(0.7f, 0.7f, 0.7f, 0.5f);
    }

    public List<GraphicColorInfo> states = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        CheckStates();
    }

    public void SetEnabled(bool isEnabled)
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.graphic != null) s.graphic.Color = isEnabled ? s.enabledColor : s.disabledColor;
        }
    }

    // Records whose two colours were both cleared take the graphic's own colour for both.
    void CheckStates()
    {
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.graphic == null) continue;
            var own = s.graphic.Color;
            if (IsTransparentBlack(own)) continue;
            // One usable colour is enough to leave the record alone, so a pair with only its
            // disabled colour cleared still fades the graphic out.
            if (!IsTransparentBlack(s.enabledColor) || !IsTransparentBlack(s.disabledColor)) continue;
            s.enabledColor = own;
            s.disabledColor = own;
        }
    }

    /// <summary>
    /// The sum of squares stays below 1e-10 only while each channel is within about 0.00001 of
    /// zero; opaque black gives 1 and doesn't match.
    /// </summary>
    static bool IsTransparentBlack(Color c) => c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A < 1e-10f;
}
