/*
 * Builds ready-made UI widgets as small trees of objects and components, coloured from a style
 * kept per running loop. Each builder creates a root object, adds its graphics and child rects,
 * then adds the behaviour component and hands it references to the parts it drives. Widgets read
 * the style while they are being built, so replacing it affects only those built afterwards.
 * Starting values are applied last, once the parts are wired.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Colours the ready-made widgets use.</summary>
public sealed class UiStyle
{
    public Color Panel = new(0.11f, 0.12f, 0.16f, 0.94f);
    public Color Button = new(0.27f, 0.45f, 0.82f);
    public Color Track = new(0.2f, 0.22f, 0.29f);
    public Color Fill = new(0.36f, 0.72f, 0.45f);
    public Color Text = new(0.95f, 0.95f, 0.97f);
    public Color Check = new(1f, 0.83f, 0.23f);
    /// <summary>
    /// Size of labels that ask for none, and also the upper limit for button captions, which size
    /// themselves.
    /// </summary>
    public float FontSize = 26f;

    /// <summary>
    /// The loop-local value is a holder, so setting Default swaps the style inside it and the
    /// loop-local itself is only ever read.
    /// </summary>
    sealed class Slot
    {
        /// <summary>
        /// Never null: the setter of Default throws on null, so the builders read the style without
        /// checking.
        /// </summary>
        public UiStyle Style = new();
    }

    static readonly LoopLocal<Slot> Local = new(static _ => new Slot());

    /// <summary>The running loop's style; a new run starts from the standard one.</summary>
    public static UiStyle Default { get => Local.Value.Style; set => Local.Value.Style = value ?? throw new ArgumentNullException(nameof(value)); }
}

/// <summary>
/// Builds the standard widgets from the built-in shapes: canvas, panel, label, image, button, toggle, slider,
/// scroll view, dropdown and joystick. Windows and HUDs are assembled from these.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// Gives null when the atlas has no shape of that name. The builders assign the result as it
    /// is, so a missing shape leaves an image without a sprite instead of throwing here.
    /// </summary>
    static Sprite? Shape(string name) => SpriteAtlas.Default.TryGet(name, out var s) ? s : null;

    /// <summary>A screen-overlay canvas scaled from a reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, float referenceWidth = 1920, float referenceHeight = 1080, float match = 0.5f)
    {
        var o = UiObject.Create(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.MatchWidthOrHeight = match;
        // Comes after the sort order and scaler settings so that it runs with their final values;
        // put new canvas settings above it.
        c.UpdateRoot();
        return c;
    }

    /// <summary>
    /// Sets only the look. The rect keeps what UiObject.Create gave it, so the caller does the
    /// sizing and placing.
    /// </summary>
    public static Image Panel(string name, Transform parent, Color? color = null)
    {
        var o = UiObject.Create(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = Shape("Panel");
        img.Type = ImageType.Sliced;
        img.Color = color ?? UiStyle.Default.Panel;
        return img;
    }

    public static Image Image(string name, Transform parent, Sprite? sprite, Color? color = null)
    {
        var o = UiObject.Create(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        // There is a native size to take only when a sprite was given; without one the caller must
        // size the rect.
        if (sprite != null) img.SetNativeSize();
        return img;
    }

    public static Label Label(string name, Transform parent, string text, float? size = null, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var o = UiObject.Create(name, parent);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size ?? UiStyle.Default.FontSize;
        l.Alignment = alignment;
        l.Color = color ?? UiStyle.Default.Text;
        // Text takes no pointer hits, so a caption does not cover the button or box it lies on.
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A rounded button with a centred caption (the label is the button's first child).</summary>
    public static Button Button(string name, Transform parent, string text, Vector2? size = null)
    {
        var o = UiObject.Create(name, parent);
        o.Rect.SizeDelta = size ?? new Vector2(240, 64);
        var img = o.AddComponent<Image>();
        img.Sprite = Shape("Panel");
        img.Type = ImageType.Sliced;
        img.Color = UiStyle.Default.Button;
        var b = o.AddComponent<Button>();
        var caption = Label("Text", o.Rect, text, alignment: TextAnchor.MiddleCenter);
        caption.Rect()!.Stretch();
        // The caption picks its own size between 12 and the style's font size, so the size Label
        // set above is only a starting point.
        caption.AutoSize = true;
        caption.MinSize = 12;
        caption.MaxSize = UiStyle.Default.FontSize;
        return b;
    }

    /// <summary>A check box with a caption to its right.</summary>
    public static Toggle Toggle(string name, Transform parent, string text, bool isOn = false)
    {
        var o = UiObject.Create(name, parent);
        o.Rect.SizeDelta = new Vector2(320, 48);
        var box = UiObject.Create("Box", o.Rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(44, 44));
        var bg = box.AddComponent<Image>();
        bg.Sprite = Shape("Panel"); bg.Type = ImageType.Sliced; bg.Color = UiStyle.Default.Track;
        // Stretched over the box but 8 smaller each way: 36 x 36 inside the 44 x 44 box.
        var check = UiObject.Create("Checkmark", box.Rect, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8));
        var ci = check.AddComponent<Image>();
        ci.Sprite = Shape("Check"); ci.Color = UiStyle.Default.Check; ci.RaycastTarget = false;
        var caption = Label("Label", o.Rect, text);
        // Stretched, 64 narrower and shifted right by 32, which puts the whole gap on the left: at
        // width 320 the text runs from 64 to 320, clear of the box.
        caption.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(32, 0), new Vector2(-64, 0));
        var t = o.AddComponent<Toggle>();
        t.TargetGraphic = bg;
        t.Graphic = ci;
        t.SetIsOnWithoutNotify(isOn);
        // The initial state is set without notifying, and the mark is shown or hidden here to
        // match it.
        check.SetActive(isOn);
        return t;
    }

    /// <summary>A horizontal slider: track, fill and a round handle.</summary>
    public static Slider Slider(string name, Transform parent, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var o = UiObject.Create(name, parent);
        o.Rect.SizeDelta = new Vector2(360, 40);
        // The anchors keep the bar to the middle 40% of the height: 16 of the default 40.
        var track = UiObject.Create("Background", o.Rect, new Vector2(0, 0.3f), new Vector2(1, 0.7f), Vector2.Zero, Vector2.Zero);
        var ti = track.AddComponent<Image>();
        ti.Sprite = Shape("Pill"); ti.Type = ImageType.Sliced; ti.Color = UiStyle.Default.Track;
        var fillArea = UiObject.Create("Fill Area", o.Rect, new Vector2(0, 0.3f), new Vector2(1, 0.7f), Vector2.Zero, Vector2.Zero);
        var fill = UiObject.Create("Fill", fillArea.Rect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fi = fill.AddComponent<Image>();
        fi.Sprite = Shape("Pill"); fi.Type = ImageType.Sliced; fi.Color = UiStyle.Default.Fill; fi.RaycastTarget = false;
        // Narrower than the slider by the handle's own width of 36, so at width 360 the handle's
        // centre travels from 18 to 342 and its edges stay inside the track.
        var handleArea = UiObject.Create("Handle Slide Area", o.Rect, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-36, 0));
        var handle = UiObject.Create("Handle", handleArea.Rect, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(36, 0));
        var hi = handle.AddComponent<Image>();
        hi.Sprite = Shape("Knob"); hi.Color = Color.White;
        var s = o.AddComponent<Slider>();
        s.TargetGraphic = hi;
        s.FillRect = fill.Rect;
        s.HandleRect = handle.Rect;
        // The limits and whole-number mode go in before the value, so the value meets the final
        // range, not the component's initial one.
        s.MinValue = min; s.MaxValue = max; s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A vertical scroll view: masked viewport and a content rect that grows with a vertical layout of its children.</summary>
    public static ScrollRect ScrollView(string name, Transform parent, out RectTransform content, float spacing = 8f)
    {
        var o = UiObject.Create(name, parent);
        o.Rect.SizeDelta = new Vector2(400, 400);
        var bg = o.AddComponent<Image>();
        bg.Sprite = Shape("Panel"); bg.Type = ImageType.Sliced; bg.Color = new Color(0, 0, 0, 0.25f);
        var viewport = UiObject.CreateStretched("Viewport", o.Rect);
        viewport.Rect.OffsetMin = new Vector2(6, 6);
        viewport.Rect.OffsetMax = new Vector2(-6, -6);
        viewport.AddComponent<RectMask>();
        // Anchored and pivoted at the top edge, so the content grows downwards as rows are added
        // and its top stays put.
        var c = UiObject.Create("Content", viewport.Rect, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var layout = c.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildControlWidth = true; layout.ChildControlHeight = true;
        // Rows keep their preferred heights. The fitter below then makes the content as tall as
        // their sum plus spacing, which gives the scroll view its range.
        layout.ChildForceExpandHeight = false;
        c.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var sr = o.AddComponent<ScrollRect>();
        sr.Viewport = viewport.Rect;
        sr.Content = c.Rect;
        sr.Horizontal = false;
        // Callers parent their rows to this rect, not to the returned ScrollRect, or the rows
        // escape both the layout and the mask.
        content = c.Rect;
        return sr;
    }

    public static Dropdown Dropdown(string name, Transform parent, IEnumerable<string> options)
    {
        var o = UiObject.Create(name, parent);
        o.Rect.SizeDelta = new Vector2(320, 56);
        var img = o.AddComponent<Image>();
        img.Sprite = Shape("Panel"); img.Type = ImageType.Sliced; img.Color = UiStyle.Default.Track;
        var caption = Label("Label", o.Rect, "");
        // At width 320 the caption runs from 16 to 276, leaving room for the arrow, which is
        // centred 26 in from the right edge.
        caption.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-14, 0), new Vector2(-60, 0));
        var arrow = UiObject.Create("Arrow", o.Rect, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-26, 0), new Vector2(28, 28));
        var ai = arrow.AddComponent<Image>();
        ai.Sprite = Shape("Caret"); ai.RaycastTarget = false;
        var d = o.AddComponent<Dropdown>();
        // The caption is wired before the options arrive, so the dropdown already has its label
        // when they are added.
        d.CaptionText = caption;
        d.AddOptions(options);
        return d;
    }

    /// <summary>An on-screen stick anchored to a corner of the parent.</summary>
    public static Joystick Joystick(string name, Transform parent, float size = 260)
    {
        var o = UiObject.Create(name, parent);
        o.Rect.SizeDelta = new Vector2(size, size);
        var bg = o.AddComponent<Image>();
        bg.Sprite = Shape("Circle"); bg.Color = new Color(1, 1, 1, 0.18f);
        var handle = UiObject.Create("Handle", o.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.42f, size * 0.42f));
        var hi = handle.AddComponent<Image>();
        // The knob takes no hits, so a press on it lands on the background, whose object carries
        // the Joystick component.
        hi.Sprite = Shape("Knob"); hi.Color = new Color(1, 1, 1, 0.75f); hi.RaycastTarget = false;
        var j = o.AddComponent<Joystick>();
        j.Background = o.Rect;
        j.Handle = handle.Rect;
        j.HandleRange = 0.6f;
        j.DeadZone = 0.12f;
        return j;
    }
}
