using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.Windows.Animators;
using Vellum.Tools.Components;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Common;

/// <summary>The pieces of a built frame a window fills and wires.</summary>
public sealed class WindowFrameParts
{
    public Image Backdrop = null!;
    public Image Panel = null!;
    public Label Title = null!;
    public RectTransform Content = null!;
    public RectTransform Footer = null!;
    /// <summary>None when the window may not be closed by the player.</summary>
    public FrameworkButton? CloseButton;
    public WindowFocus Focus = null!;
    /// <summary>Plays the window in and out; a window may play it by itself (away and back while it stays open).</summary>
    public WindowAnimator Animator = null!;
}

/// <summary>How a framed window comes and goes.</summary>
public enum WindowAnimation
{
    /// <summary>The whole window fades.</summary>
    Fade,
    /// <summary>The panel pops in from nothing as the window fades in, and shrinks away as it fades out.</summary>
    Scale,
}

/// <summary>
/// The one look of the game's windows: a dimmed backdrop, a centred panel with a title bar and a close button,
/// a content area and a footer for the main action. Esc, B, the close button and a right click on the backdrop
/// all close it through the controller, unless the window is built not closable.
/// </summary>
public static class WindowFrame
{
    public const float TitleBarHeight = 96f;
    public const float FooterHeight = 128f;
    public const float Padding = 28f;
    public static readonly Vector2 FooterButtonSize = new(360, 92);
    public static readonly Color DimColor = new(0.02f, 0.03f, 0.06f, 0.78f);
    public static readonly Color PanelColor = new(0.1f, 0.11f, 0.16f, 0.98f);
    public static readonly Color TitleBarColor = new(0.16f, 0.18f, 0.26f, 1f);
    public static readonly Color TitleColor = new(1f, 0.86f, 0.45f);
    public static readonly Color TextColor = new(0.9f, 0.92f, 0.96f);
    public static readonly Color MainActionColor = new(0.22f, 0.5f, 0.3f);
    public static readonly Color CloseColor = new(0.42f, 0.2f, 0.2f);
    // Both ways under 0.3 s, so a window never holds the player up.
    public const float FadeInSeconds = 0.25f;
    public const float ScaleInSeconds = 0.28f;
    public const float OutSeconds = 0.2f;

    public static WindowFrameParts Build(RectTransform root, WindowController controller, string titleTerm, Vector2 panelSize, bool closable = true,
        WindowAnimation animation = WindowAnimation.Fade)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        var parts = new WindowFrameParts();

        var backdrop = UiFactory.Panel("Backdrop", root, DimColor);
        backdrop.Sprite = null;
        backdrop.Type = ImageType.Simple;
        backdrop.RectTransform.Stretch();
        backdrop.Owner.AddComponent<WindowBackdrop>().controller = controller;
        parts.Backdrop = backdrop;

        var panel = UiFactory.Panel("Panel", root, PanelColor);
        panel.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, panelSize);
        parts.Panel = panel;

        var bar = UiFactory.Panel("TitleBar", panel.RectTransform, TitleBarColor);
        bar.RaycastTarget = false;
        bar.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, TitleBarHeight));
        var title = UiFactory.Label("Title", bar.RectTransform, "", 48, TextAnchor.MiddleCenter, TitleColor);
        title.Bold = true;
        title.AutoSize = true;
        title.MinSize = 24;
        title.MaxSize = 48;
        // Room for the close button on both sides keeps the title centred on the panel.
        title.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * (TitleBarHeight + Padding), 0));
        title.Localize(titleTerm);
        parts.Title = title;

        var content = UiObject.Create("Content", panel.RectTransform);
        content.Rect.Stretch();
        content.Rect.OffsetMin = new Vector2(Padding, FooterHeight);
        content.Rect.OffsetMax = new Vector2(-Padding, -TitleBarHeight - Padding);
        parts.Content = content.Rect;

        var footer = UiObject.Create("Footer", panel.RectTransform, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero,
            new Vector2(-2 * Padding, FooterHeight), new Vector2(0.5f, 0));
        var layout = footer.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 32;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        parts.Footer = footer.Rect;

        // Made last, so Tab reaches it after the window's own controls.
        if (closable) parts.CloseButton = BuildCloseButton(panel.RectTransform, controller);
        controller.isCloseButtonsAllowed = closable;

        parts.Focus = root.Owner.AddComponent<WindowFocus>();
        parts.Focus.controller = controller;
        root.Owner.GetOrAddComponent<CanvasGroup>();
        parts.Animator = AddAnimator(root, panel.RectTransform, animation);
        return parts;
    }

    static WindowAnimator AddAnimator(RectTransform root, RectTransform panel, WindowAnimation animation)
    {
        if (animation == WindowAnimation.Scale)
        {
            var scale = root.Owner.AddComponent<AlphaAndScaleWindowAnimator>();
            scale.windowTransform = panel;
            scale.showDuration = ScaleInSeconds;
            scale.hideDuration = OutSeconds;
            return scale;
        }
        var fade = root.Owner.AddComponent<AlphaWindowAnimator>();
        fade.showDuration = FadeInSeconds;
        fade.hideDuration = OutSeconds;
        return fade;
    }

    /// <summary>
    /// A see-through button behind everything of the content: a click between the panels reaches it, while the keys
    /// never focus it and move between the window's own controls.
    /// </summary>
    public static FrameworkButton ContentBackgroundButton(RectTransform content)
    {
        var background = UiObject.CreateStretched("Background", content);
        background.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        background.AddComponent<Selectable>().Navigation = NavigationMode.None;
        return background.AddComponent<FrameworkButton>();
    }

    /// <summary>
    /// Gives <paramref name="o"/> a pill-shaped plate of <paramref name="color"/> and a bold white caption that
    /// shrinks from <paramref name="maxSize"/> down to <paramref name="minSize"/> to fit inside it, <paramref name="inset"/>
    /// narrower than the plate: the look of the game's captioned buttons.
    /// </summary>
    public static Label PillCaption(UiObject o, Color color, float maxSize, float minSize, float inset, out Image plate, string labelName = "Text")
    {
        ArgumentNullException.ThrowIfNull(o);
        plate = o.AddComponent<Image>();
        plate.Sprite = SpriteAtlas.Default.TryGet("Pill", out var pill) ? pill : null;
        plate.Type = ImageType.Sliced;
        plate.Color = color;
        var label = UiFactory.Label(labelName, o.Rect, "", maxSize, TextAnchor.MiddleCenter, Color.White);
        label.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-inset, 0));
        label.Bold = true;
        label.AutoSize = true;
        label.MinSize = minSize;
        label.MaxSize = maxSize;
        return label;
    }

    /// <summary>A button for the window's main action in its footer: a caption in the language shown, focusable.</summary>
    public static FrameworkButton FooterButton(RectTransform footer, string textTerm, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(footer);
        ArgumentNullException.ThrowIfNull(onClick);
        var o = UiObject.Create("Footer_" + textTerm, footer, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, FooterButtonSize);
        o.SetActive(false);
        var label = PillCaption(o, MainActionColor, 38, 18, 24, out var back);
        label.Localize(textTerm);
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        var caption = o.AddComponent<ButtonText>();
        caption.targetText = label;
        caption.downStateColor = new Color(1f, 0.88f, 0.55f);
        caption.disabledStateColor = new Color(0.62f, 0.62f, 0.66f);
        o.AddComponent<ButtonPlateLook>().plate = back;
        // The button lives and dies with the window, so the handler is never taken off.
        button.ClickedEvent += onClick;
        o.SetActive(true);
        return button;
    }

    /// <summary>
    /// A vertical list filling <paramref name="parent"/> that scrolls by the wheel, a drag, and by itself to keep
    /// the focus in sight as the keys or the stick move it. Its rows go under <paramref name="content"/>.
    /// </summary>
    public static ScrollRect ScrollList(RectTransform parent, out RectTransform content, float spacing = 8f)
    {
        var scroll = UiFactory.ScrollView("List", parent, out content, spacing);
        scroll.Owner.Rect()!.Stretch();
        scroll.Owner.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0.18f);
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.Owner.AddComponent<ScrollToFocus>().scrollRect = scroll;
        return scroll;
    }

    static FrameworkButton BuildCloseButton(RectTransform panel, WindowController controller)
    {
        var size = TitleBarHeight - 24;
        var o = UiObject.Create("Close", panel, Vector2.One, Vector2.One, new Vector2(-12, -12), new Vector2(size, size), Vector2.One);
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Panel", out var plate) ? plate : null;
        back.Type = ImageType.Sliced;
        back.Color = CloseColor;
        var cross = UiObject.Create("Cross", o.Rect);
        cross.Rect.Stretch();
        cross.Rect.OffsetMin = new Vector2(14, 14);
        cross.Rect.OffsetMax = new Vector2(-14, -14);
        var icon = cross.AddComponent<Image>();
        icon.Sprite = SpriteAtlas.Default.TryGet("Cross", out var x) ? x : null;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        controller.closeButtons.Add(button);
        o.SetActive(true);
        return button;
    }
}

/// <summary>The dimmed screen behind a window: a right click on it works the window's cancel, as Esc does.</summary>
public sealed class WindowBackdrop : BaseBehaviour, IPointerClickHandler
{
    public WindowController controller = null!;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Right) controller?.Cancel();
    }
}

/// <summary>
/// Puts the keyboard and gamepad focus on the window's first control once it is open, unless the focus is
/// already inside it, and gives it back to what held it before when the window goes.
/// </summary>
public sealed class WindowFocus : BaseBehaviour
{
    public WindowController controller = null!;
    /// <summary>The control to focus first; none: the first focusable control in the window.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public SceneObject? firstControl;

    readonly List<Selectable> _found = new();
    WindowController.StateChangedDelegate? _onState;
    SceneObject? _previous;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onState = OnStateChanged;
        controller.StateChangedEvent += _onState;
    }

    /// <summary>Makes a control of the window the one focused first.</summary>
    public void SetFirst(Component control) => firstControl = control.Owner;

    void OnStateChanged(WindowState state)
    {
        if (state == WindowState.Opening)
        {
            var current = UiEventSystem.Current.CurrentSelected;
            if (current != null && !IsInside(current)) _previous = current;
        }
        else if (state == WindowState.Opened) FocusFirst();
        else if (state == WindowState.Closing) GiveBack();
    }

    /// <summary>Focuses the first control unless one of the window already has the focus; false when it has none.</summary>
    public bool FocusFirst()
    {
        var current = UiEventSystem.Current.CurrentSelected;
        if (current != null && IsInside(current)) return true;
        // Looked up now: a template's controls get their selectable only when the window is first switched on.
        var first = firstControl.IsAlive() ? firstControl!.GetComponent<Selectable>() : null;
        var target = first != null && IsFocusable(first) ? first : FindFirst();
        if (target == null) return false;
        UiEventSystem.Current.SetSelected(target.Owner);
        return true;
    }

    Selectable? FindFirst()
    {
        _found.Clear();
        Owner.GetComponentsInChildren(_found);
        for (int i = 0; i < _found.Count; i++)
            if (IsFocusable(_found[i])) return _found[i];
        return null;
    }

    static bool IsFocusable(Selectable s) => !s.IsDestroyed && s.IsActiveAndEnabled && s.Interactable && s.Navigation != NavigationMode.None;

    bool IsInside(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    void GiveBack()
    {
        var previous = _previous;
        _previous = null;
        var current = UiEventSystem.Current.CurrentSelected;
        if (current != null && !IsInside(current)) return;
        if (previous.IsAlive() && previous!.ActiveInHierarchy) UiEventSystem.Current.SetSelected(previous);
        else if (current != null) UiEventSystem.Current.SetSelected(null);
    }

    protected override void OnDestroy()
    {
        if (controller != null && _onState != null) controller.StateChangedEvent -= _onState;
        base.OnDestroy();
    }
}
