using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Vellum.Tools.Buttons;

/// <summary>
/// Builds framework buttons from the UI toolkit's shapes: a rounded plate with a centred caption that darkens
/// and sinks a little while pressed and greys out while disabled. Windows and HUDs assemble theirs from these.
/// </summary>
public static class ButtonFactory
{
    public static Button Create(string name, Transform parent, string caption, Vector2? size = null, Color? color = null) =>
        Create<Button>(name, parent, caption, size, color);

    /// <summary>A button of the given kind (a <see cref="HoldableButton"/>, say) with the standard look.</summary>
    public static T Create<T>(string name, Transform parent, string caption, Vector2? size = null, Color? color = null) where T : Button, new()
    {
        var style = UiStyle.Default;
        var plateColor = color ?? style.Button;
        var o = UiObject.Create(name, parent);
        // Components are wired while the object is off, as on a template, so handlers capture the final values.
        var wasActive = o.ActiveSelf;
        o.SetActive(false);
        o.Rect.SizeDelta = size ?? new Vector2(240, 64);
        var plate = o.AddComponent<Image>();
        if (SpriteAtlas.Default.TryGet("Panel", out var panel)) { plate.Sprite = panel; plate.Type = ImageType.Sliced; }
        plate.Color = plateColor;

        var label = UiObject.Create("Text", o.Rect);
        label.Rect.Stretch();
        var text = label.AddComponent<Label>();
        text.Text = caption;
        text.FontSize = style.FontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = style.Text;
        text.RaycastTarget = false;
        text.AutoSize = true;
        text.MinSize = 12;
        text.MaxSize = style.FontSize;

        var button = o.AddComponent<T>();
        var image = o.AddComponent<ButtonImage>();
        image.targetImage = plate;
        image.downStateColor = new Color(plateColor.R * 0.75f, plateColor.G * 0.75f, plateColor.B * 0.75f, plateColor.A);
        image.disabledColor = new Color(0.45f, 0.47f, 0.52f, plateColor.A * 0.8f);
        var content = o.AddComponent<ButtonContent>();
        content.targetContentTransform = label.Rect;
        content.contentOffsetWhenDown = new Vector2(0, -4);
        o.SetActive(wasActive);
        return button;
    }

    /// <summary>The caption label of a button made here.</summary>
    public static Label? GetCaption(Button button) => button.Owner.Transform.ChildCount > 0
        ? button.Owner.Transform.GetChild(0).Owner.GetComponent<Label>()
        : null;
}
