/*
 * Changes how a button or toggle looks as its state changes: content position, content size,
 * graphics, sprite and colour. The handler bases find the button (and toggle), subscribe to it and
 * call one display step per change. They also call a step from within their own OnCreate, so the
 * classes here prepare their resting values and references first and call base.OnCreate last.
 * Position and size are computed from the values captured at creation, not from the present ones,
 * so repeated states do not add up. Where a target is null, the display steps do nothing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;

namespace Vellum.Tools.Buttons;

/// <summary>Moves the button's content down a little while it is pressed.</summary>
public class ButtonContent : ButtonStateHandler
{
    public RectTransform? targetContentTransform;
    public Vector2 contentOffsetWhenDown = new(0, -6);
    /// <summary>
    /// Must be built before base.OnCreate: a default ContentShift holds a zero position, and the
    /// first display step would move the content there.
    /// </summary>
    ContentShift _shift;

    protected override void OnCreate()
    {
        _shift = new ContentShift(targetContentTransform);
        base.OnCreate();
    }

    protected override void DisplayNormalState() => _shift.Place(targetContentTransform, Vector2.Zero);
    protected override void DisplayDownState() => _shift.Place(targetContentTransform, contentOffsetWhenDown);
    protected override void DisplayDisabledState() => _shift.Place(targetContentTransform, Vector2.Zero);
}

/// <summary>Moves a toggle's content by an offset while it shows down (pressed, or on).</summary>
public class ToggleContent : ToggleStateHandler
{
    public RectTransform? targetContentTransform;
    public Vector2 contentOffsetWhenDown = new(0, -6);
    ContentShift _shift;

    protected override void OnCreate()
    {
        _shift = new ContentShift(targetContentTransform);
        base.OnCreate();
    }

    protected override void DisplayNormalState() => _shift.Place(targetContentTransform, Vector2.Zero);
    /// <summary>
    /// The down step follows the toggle as well as the press: a toggle that is on sits at the
    /// offset while released and returns to its resting place while pressed.
    /// </summary>
    protected override void DisplayDownState() => _shift.Place(targetContentTransform, contentOffsetWhenDown);
    protected override void DisplayDisabledState() => _shift.Place(targetContentTransform, Vector2.Zero);
}

/// <summary>The content's anchored position captured at creation, and the content put back there plus an offset.</summary>
readonly struct ContentShift(RectTransform? target)
{
    /// <summary>
    /// A null target gives zero here, which is harmless as long as Place also receives null.
    /// </summary>
    readonly Vector2 _initial = target?.AnchoredPosition ?? default;

    /// <summary>
    /// Writes an absolute position. With a captured (10, 20) and an offset of (0, -6), a press
    /// gives (10, 14), and a second press in a row gives (10, 14) again.
    /// </summary>
    public void Place(RectTransform? content, Vector2 offset)
    {
        if (content != null) content.AnchoredPosition = _initial + offset;
    }
}

/// <summary>Grows or shrinks the button's content per state.</summary>
public class ButtonContentSize : ButtonStateHandler
{
    public RectTransform? targetContentTransform;
    public Vector2 downedStateSizeDelta;
    public Vector2 disabledStateSizeDelta;
    Vector2 _initialContentSizeDelta;

    protected override void OnCreate()
    {
        if (targetContentTransform != null) _initialContentSizeDelta = targetContentTransform.SizeDelta;
        base.OnCreate();
    }

    protected override void DisplayNormalState() => Resize(_initialContentSizeDelta);
    /// <summary>
    /// The delta is added to the captured size: 100 by 40 with a delta of (-10, -4) becomes 90 by
    /// 36. Going straight from pressed to disabled starts again from 100 by 40.
    /// </summary>
    protected override void DisplayDownState() => Resize(_initialContentSizeDelta + downedStateSizeDelta);
    protected override void DisplayDisabledState() => Resize(_initialContentSizeDelta + disabledStateSizeDelta);

    void Resize(Vector2 size)
    {
        if (targetContentTransform != null) targetContentTransform.SizeDelta = size;
    }
}

/// <summary>Greys the graphics of the colour changer on the same object while the button is disabled.</summary>
public class ButtonGraphics : ButtonStateHandler
{
    /// <summary>
    /// Stays null when the object has no colour changer; both display steps then do nothing.
    /// </summary>
    GraphicsColorChanger? _graphicsColorChanger;

    protected override void OnCreate()
    {
        _graphicsColorChanger = Owner.GetComponent<GraphicsColorChanger>();
        base.OnCreate();
    }

    /// <summary>
    /// There is no down step, so the base's empty one runs and a press leaves the graphics as the
    /// previous state set them.
    /// </summary>
    protected override void DisplayNormalState() => _graphicsColorChanger?.SetEnabled(true);
    protected override void DisplayDisabledState() => _graphicsColorChanger?.SetEnabled(false);
}

/// <summary>Swaps the image's sprite and colour for the pressed and disabled looks.</summary>
public class ButtonImage : ButtonStateHandler
{
    public Image? targetImage;
    [NotRequiredField] public Sprite? downStateSprite;
    public Color downStateColor = Color.FromBytes(200, 200, 200, 128);
    [NotRequiredField] public Sprite? disabledSprite;
    public Color disabledColor = Color.FromBytes(200, 200, 200, 128);
    Color _defaultColor = Color.White;

    protected override void OnCreate()
    {
        FillMissing();
        // Read after FillMissing, which may only now have found the image, and before
        // base.OnCreate, whose first display step may already tint it.
        _defaultColor = targetImage != null ? targetImage.Color : Color.White;
        base.OnCreate();
    }

    public override void Validate()
    {
        // Filling first lets the reference check see the image found on this object instead of an
        // empty field.
        FillMissing();
        base.Validate();
    }

    // Built buttons get the same defaults the editor would have filled in.
    void FillMissing()
    {
        // Only empty fields are filled, so assigned values win. A state without a sprite of its
        // own takes the image's current one and differs from normal by colour alone.
        targetImage ??= Owner.GetComponent<Image>();
        if (targetImage == null) return;
        downStateSprite ??= targetImage.Sprite;
        disabledSprite ??= targetImage.Sprite;
    }

    /// <summary>
    /// Null drops the override, and the colour goes back to the one captured at creation.
    /// </summary>
    protected override void DisplayNormalState() => Show(null, _defaultColor);
    protected override void DisplayDownState() => Show(downStateSprite, downStateColor);
    protected override void DisplayDisabledState() => Show(disabledSprite, disabledColor);

    void Show(Sprite? overrideSprite, Color color)
    {
        if (targetImage == null) return;
        targetImage.OverrideSprite = overrideSprite;
        targetImage.Color = color;
    }
}

/// <summary>Shows a toggle's on state as the pressed sprite and greys it while disabled.</summary>
public class ToggleImage : ToggleStateHandler
{
    public Image? targetImage;
    [NotRequiredField] public Sprite? downStateSprite;
    public Color disabledColor = Color.FromBytes(200, 200, 200, 128);

    protected override void OnCreate()
    {
        targetImage ??= Owner.GetComponent<Image>();
        base.OnCreate();
    }

    public override void Validate()
    {
        targetImage ??= Owner.GetComponent<Image>();
        base.Validate();
    }

    /// <summary>
    /// Writes plain white, not a captured colour, so a tint set on the image beforehand is replaced
    /// as soon as this step runs.
    /// </summary>
    protected override void DisplayNormalState() => Show(null, Color.White);
    /// <summary>
    /// Unlike in ButtonImage, an empty sprite is not filled in: the override is then null, and on
    /// looks the same as off.
    /// </summary>
    protected override void DisplayDownState() => Show(downStateSprite, Color.White);
    protected override void DisplayDisabledState() => Show(null, disabledColor);

    void Show(Sprite? overrideSprite, Color color)
    {
        if (targetImage == null) return;
        targetImage.OverrideSprite = overrideSprite;
        targetImage.Color = color;
    }
}

/// <summary>Sprite and colour sets per state that can be swapped at run time (a selected tab, say).</summary>
public class ButtonSkins : ButtonStateHandler
{
    public sealed class SkinState
    {
        public Sprite? sprite;
        public Color color = Color.White;
    }

    public sealed class Skin
    {
        public SkinState normal = new();
        public SkinState down = new();
        public SkinState disabled = new() { color = new Color(0.5f, 0.5f, 0.5f, 1f) };
    }

    public Image? targetImage;
    public Skin defaultSkin = new();

    /// <summary>
    /// Null until OnCreate assigns the default skin, which has to happen before the base shows the
    /// first state from it.
    /// </summary>
    public Skin CurrentSkin { get; private set; } = null!;

    protected override void OnCreate()
    {
        CurrentSkin = defaultSkin;
        base.OnCreate();
    }

    /// <summary>
    /// Call it after creation, since OnCreate sets CurrentSkin to the default again. The skin is
    /// kept by reference, so later edits to it show at the next state change.
    /// </summary>
    public void ApplySkin(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        CurrentSkin = skin;
        // The normal step only clears the override, so the skin's normal sprite must go into the
        // image's own Sprite.
        if (targetImage != null) targetImage.Sprite = skin.normal.sprite;
        // Shows the new skin at once in the present state: a button held down during the swap gets
        // the new down look without waiting for a release.
        Redisplay();
    }

    protected override void DisplayNormalState() => Show(null, CurrentSkin.normal.color);
    protected override void DisplayDownState() => Show(CurrentSkin.down.sprite, CurrentSkin.down.color);
    protected override void DisplayDisabledState() => Show(CurrentSkin.disabled.sprite, CurrentSkin.disabled.color);

    void Show(Sprite? overrideSprite, Color color)
    {
        if (targetImage == null) return;
        targetImage.OverrideSprite = overrideSprite;
        targetImage.Color = color;
    }
}
