using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Vellum.Tools.Components;

namespace Vellum.Tools.Buttons;

/// <summary>
/// Shows where the pointer and the keyboard are on a button: its plate brightens under the pointer, darkens while
/// pressed, greys while off, and a ring frames it while it holds the keyboard and gamepad focus. Every framework
/// button gets one, so each window shows the same states without wiring them itself.
/// </summary>
public sealed class ButtonFocusLook : BaseBehaviour
{
    public const string RingName = "FocusRing";
    public static readonly Color DefaultRingColor = new(1f, 0.86f, 0.32f, 1f);

    public Color ringColor = DefaultRingColor;
    /// <summary>How far the ring stands out of the button, in canvas units.</summary>
    public float ringPadding = 9f;

    Selectable? _selectable;
    Image? _ring;
    Action<SelectionState>? _onStateChanged;

    public static ColorBlock Tints => new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.3f, 1.3f, 1.3f, 1f),
        Pressed = new Color(0.7f, 0.7f, 0.7f, 1f),
        // The ring marks the focus; a tint would stay on a button after a click.
        Selected = Color.White,
        Disabled = new Color(0.7f, 0.7f, 0.7f, 0.6f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    /// <summary>The state shown now: hover, press, focus or off (hover comes before focus).</summary>
    public SelectionState State => _selectable?.CurrentState ?? SelectionState.Normal;
    public bool IsRingShown => _ring != null && _ring.Owner.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        _selectable = Owner.GetComponent<Selectable>() ?? Owner.AddComponent<Selectable>();
        _selectable.Colors = Tints;
        _onStateChanged = OnStateChanged;
        _selectable.StateChanged += _onStateChanged;
        OnStateChanged(_selectable.CurrentState);
    }

    void OnStateChanged(SelectionState state)
    {
        // A focused button keeps its ring under the pointer and while pressed; a click's focus gets none.
        var focused = _selectable != null && _selectable.IsSelected && state != SelectionState.Disabled
            && !UiEventSystem.Current.SelectionFromPointer;
        if (focused) Ring().Owner.SetActive(true);
        else if (_ring != null) _ring.Owner.SetActive(false);
    }

    /// <summary>Made on the first focus: buttons never focused (the HUD's) carry no extra object.</summary>
    Image Ring()
    {
        if (_ring != null) return _ring;
        var o = UiObject.Create(RingName, Transform);
        o.Rect.Stretch();
        o.Rect.OffsetMin = new Vector2(-ringPadding, -ringPadding);
        o.Rect.OffsetMax = new Vector2(ringPadding, ringPadding);
        o.AddComponent<LayoutElement>().IgnoreLayout = true;
        _ring = o.AddComponent<Image>();
        if (SpriteAtlas.Default.TryGet("Frame", out var frame))
        {
            _ring.Sprite = frame;
            _ring.Type = ImageType.Sliced;
            // The frame's thin stroke drawn twice as thick: it must read at a glance from the sofa.
            _ring.PixelsPerUnitMultiplier = 0.5f;
        }
        _ring.Color = ringColor;
        _ring.RaycastTarget = false;
        return _ring;
    }

    protected override void OnDestroy()
    {
        if (_selectable != null && _onStateChanged != null) _selectable.StateChanged -= _onStateChanged;
        base.OnDestroy();
    }
}
