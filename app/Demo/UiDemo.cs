/*
 * Builds a demo canvas in code, with a laid-out panel at the left edge and currency counters, a
 * timer disc and a joystick tied to the right-hand corners. Build makes the whole tree in one pass
 * and keeps the canvas and panel in a loop-local State. The AddAction and AddLanguageSwitch
 * methods read that State, so Build has to run before them. Controls stay live through listeners
 * that capture the labels they update, while the timer disc is driven each update by a RadialTimer
 * component.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.App.Demo;

/// <summary>
/// A canvas that shows the UI toolkit at work: a panel with a title, a click counter, a toggle, a slider, rich
/// text with inline icons, a scrolling list of 30 rows, currency counters, a radial timer and an on-screen stick.
/// </summary>
public static class UiDemo
{
    /// <summary>
    /// What Build leaves behind for later calls: both fields are null until it has run, and
    /// AddAction tests Panel for that.
    /// </summary>
    sealed class State
    {
        public RectTransform? Panel;
        public Canvas? Canvas;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The demo's canvas once built in this run.</summary>
    public static Canvas? Canvas { get => Local.Value.Canvas; private set => Local.Value.Canvas = value; }

    /// <summary>
    /// Each call makes a new canvas and points Canvas and Panel at it, so later AddAction calls add
    /// to the newest panel. The click count also starts again from zero, since it lives in a local
    /// variable.
    /// </summary>
    public static void Build()
    {
        var canvas = Canvas = UiFactory.Canvas("UI Demo");
        var root = canvas.RectTransform;
        var style = UiStyle.Default;

        var panel = UiFactory.Panel("Panel", root);
        var prt = panel.RectTransform;
        // Tied to the middle of the left edge, 40 units in. The width of 660 stays as set, but the
        // height of 1010 is only a start value, because the ContentSizeFitter added below takes
        // the height from the content.
        prt.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(660, 1010));
        var shadow = panel.Owner.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(6, -8);
        shadow.EffectColor = new Color(0, 0, 0, 0.45f);
        var layout = panel.Owner.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(32, 32, 28, 28);
        layout.Spacing = 16;
        // The group sizes its children from their layout elements, which is why the controls below
        // are given preferred sizes. With 32 of padding on both sides, 596 units of width remain
        // for a row.
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        panel.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Stored so that AddAction can append buttons to this same layout after Build has
        // returned.
        Local.Value.Panel = prt;

        var title = UiFactory.Label("Title", prt, "Roomfall <size=70%><color=#9CCBFFFF>UI toolkit</color></size>", 46, TextAnchor.MiddleLeft);
        title.Localize("demo.heading");
        title.Bold = true;
        var outline = title.Owner.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.6f);
        outline.EffectDistance = new Vector2(2, -2);

        // A button that counts its clicks.
        var row = Row("Click Row", prt, 64);
        var button = UiFactory.Button("Count Button", row, "Click me");
        Prefer(button.Owner, 240, 64);
        button.Localize("demo.click_me");
        var count = UiFactory.Label("Count", row, "Clicks: 0");
        Prefer(count.Owner, 300, 64);
        // The returned text object is kept because later updates change only its argument, not the
        // label's text directly.
        var countText = count.Localize("demo.clicks", 0);
        int clicks = 0;
        // The lambda captures the local clicks, which keeps the count alive after Build returns.
        // The increment comes first, so the first click shows 1.
        button.OnClick.AddListener(() => countText.SetArguments(++clicks));

        var toggle = UiFactory.Toggle("Sound Toggle", prt, "Sound effects", isOn: true);
        Prefer(toggle.Owner, 400, 48);
        toggle.Localize("demo.sound_effects");
        // The listener below runs only on a change, so the starting text and green colour are set
        // here by hand and must agree with isOn: true above.
        var toggleState = UiFactory.Label("Toggle State", toggle.Transform, "on", 22, TextAnchor.MiddleRight, new Color(0.6f, 0.9f, 0.6f));
        // Stretched over the whole toggle and right-aligned, so the word sits at the toggle's
        // right end.
        toggleState.Rect()!.Stretch();
        toggle.OnValueChanged.AddListener(on => { toggleState.Text = on ? "on" : "off"; toggleState.Color = on ? new Color(0.6f, 0.9f, 0.6f) : new Color(0.9f, 0.6f, 0.6f); });

        var sliderRow = Row("Slider Row", prt, 48);
        var sliderLabel = UiFactory.Label("Volume Label", sliderRow, "Volume 70");
        Prefer(sliderLabel.Owner, 180, 48);
        var slider = UiFactory.Slider("Volume", sliderRow, 0, 100, 70, wholeNumbers: true);
        Prefer(slider.Owner, 380, 40);
        // The start value 70 appears in the label, the slider and this argument; change all three
        // together, since the listener is not there to correct them until the slider moves.
        var volumeText = sliderLabel.Localize("demo.volume", 70);
        // The slider is limited to whole numbers, so the cast to int loses no fraction.
        slider.OnValueChanged.AddListener(v => volumeText.SetArguments((int)v));

        var rich = UiFactory.Label("Rich Text", prt,
            "Earn <color=#FFD43BFF><b>250</b></color> <sprite name=\"Gold\"> and <b>3</b> <sprite name=\"Gem\">, " +
            "deal <color=#FF6A1AFF>fire</color> <sprite name=\"Fire\"> or <color=#7FD3FFFF>ice</color> <sprite name=\"Ice\"> damage, " +
            "open chests with <sprite name=\"Key\"> keys. <size=20><color=#FFFFFF99>Wrapped, with inline icons.</color></size>", 26, TextAnchor.UpperLeft);
        

        var scroll = UiFactory.ScrollView("List", prt, out var content, 6);
        // A fixed viewport height keeps the list from stretching the panel: 30 rows of 56 need at
        // least 1680 units, and only 520 show at a time.
        scroll.Owner.AddComponent<LayoutElement>().PreferredHeight = 520;
        var names = BuiltinIcons.IconNames;
        var atlas = SpriteAtlas.Default;
        // Icon names repeat from the start when there are fewer than 30, through the remainder by
        // names.Length, so the name list must not be empty.
        for (int i = 0; i < 30; i++)
        {
            var r = UiObject.Create($"Row {i + 1}", content);
            var bg = r.AddComponent<Image>();
            bg.Sprite = atlas.Get("Panel"); bg.Type = ImageType.Sliced;
            // Alternating opacity makes stripes: row 1 (i = 0) gets 7% white, row 2 gets 3%.
            bg.Color = i % 2 == 0 ? new Color(1, 1, 1, 0.07f) : new Color(1, 1, 1, 0.03f);
            r.AddComponent<LayoutElement>().PreferredHeight = 56;
            var h = r.AddComponent<HorizontalLayoutGroup>();
            h.Padding = new Padding(10, 14, 4, 4);
            h.Spacing = 14;
            h.ChildAlignment = TextAnchor.MiddleLeft;
            h.ChildControlWidth = h.ChildControlHeight = true;
            h.ChildForceExpandWidth = false;
            var icon = UiFactory.Image("Icon", r.Rect, atlas.Get(names[i % names.Length]));
            Prefer(icon.Owner, 48, 48);
            var name = UiFactory.Label("Name", r.Rect, $"{i + 1,2}. {names[i % names.Length]}", 24);
            // The name is the child given flexible width, so it takes up the spare room and pushes
            // the amount to the row's right end.
            name.Owner.AddComponent<LayoutElement>().FlexibleWidth = 1;
            // Made-up but repeatable amounts from 10 to 99: i = 0 gives 10, i = 1 gives 47, and i
            // = 3 gives 111 % 90 + 10 = 31.
            var amount = UiFactory.Label("Amount", r.Rect, $"×{(i * 37) % 90 + 10}", 24, TextAnchor.MiddleRight, new Color(1f, 0.85f, 0.4f));
            Prefer(amount.Owner, 90, 48);
        }

        // These hang from the canvas root rather than the panel, so the panel's vertical layout
        // does not move them.
        Counters(root);
        Timer(root);
        var stick = UiFactory.Joystick("Joystick", root);
        stick.Rect()!.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-60, 60), new Vector2(260, 260));
    }

    /// <summary>Adds a button at the bottom of the demo panel (the language switch).</summary>
    public static Button AddLanguageSwitch(Action onClick)
    {
        // The panel check and its exception come from AddAction; this only adds the text key.
        var b = AddAction("Language Switch", "Language", onClick);
        b.Localize("demo.language");
        return b;
    }

    /// <summary>A full-width button at the bottom of the panel.</summary>
    public static Button AddAction(string name, string label, Action onClick)
    {
        var panel = Local.Value.Panel;
        // The stored reference outlives the object it points to, so a destroyed panel is refused
        // just like one that was never built.
        if (panel == null || panel.Owner.IsDestroyed) throw new InvalidOperationException("Build the UI demo before adding its buttons.");
        var b = UiFactory.Button(name, panel, label);
        Prefer(b.Owner, 240, 56);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Gives the row only a preferred height. Children are not force-expanded, so callers follow up
    /// with Prefer to give each child its size.
    /// </summary>
    static RectTransform Row(string name, RectTransform parent, float height)
    {
        var o = UiObject.Create(name, parent);
        o.AddComponent<LayoutElement>().PreferredHeight = height;
        var h = o.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 24;
        h.ChildAlignment = TextAnchor.MiddleLeft;
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        return o.Rect;
    }

    static void Prefer(SceneObject o, float width, float height)
    {
        // Reuses a layout element that is already there, so calling this again overwrites the
        // sizes instead of adding a second component.
        var le = o.GetOrAddComponent<LayoutElement>();
        le.PreferredWidth = width;
        le.PreferredHeight = height;
    }

    /// <summary>
    /// Lines up the counters from the top right corner. Each pill is as wide as its icon and text
    /// need, and its height of 6 + 56 + 6 = 68 fits the bar's 72.
    /// </summary>
    static void Counters(RectTransform root)
    {
        var bar = UiObject.Create("Currencies", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -36), new Vector2(760, 72), new Vector2(1, 1));
        var h = bar.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 18;
        h.ChildAlignment = TextAnchor.MiddleRight;
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        (string icon, string amount)[] items = { ("Coin", "1 250"), ("Gem", "35"), ("Key", "3"), ("Energy", "12/20") };
        foreach (var (icon, amount) in items)
        {
            var pill = UiFactory.Panel(icon + " Counter", bar.Rect, new Color(0.08f, 0.09f, 0.12f, 0.85f));
            var ph = pill.Owner.AddComponent<HorizontalLayoutGroup>();
            ph.Padding = new Padding(8, 18, 6, 6);
            ph.Spacing = 8;
            ph.ChildAlignment = TextAnchor.MiddleLeft;
            ph.ChildControlWidth = ph.ChildControlHeight = true;
            ph.ChildForceExpandWidth = ph.ChildForceExpandHeight = false;
            var img = UiFactory.Image("Icon", pill.Transform, SpriteAtlas.Default.Get(icon));
            Prefer(img.Owner, 56, 56);
            var label = UiFactory.Label("Amount", pill.Transform, amount, 30, TextAnchor.MiddleLeft);
            label.Bold = true;
            label.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        }
    }

    static void Timer(RectTransform root)
    {
        var back = UiFactory.Image("Timer Back", root, SpriteAtlas.Default.Get("Circle"), new Color(0, 0, 0, 0.45f));
        // The counters end 36 + 72 = 108 units below the top edge, so starting at 140 leaves a gap
        // of 32.
        back.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -140), new Vector2(150, 150));
        var fill = UiFactory.Image("Timer Fill", back.Transform, SpriteAtlas.Default.Get("Circle"), new Color(0.36f, 0.72f, 0.95f));
        fill.RectTransform.Stretch();
        // Insets the fill by 10 on each side: a 130-unit disc on the 150-unit back, which leaves a
        // dark rim.
        fill.RectTransform.OffsetMin = new Vector2(10, 10);
        fill.RectTransform.OffsetMax = new Vector2(-10, -10);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        // Visible only until RadialTimer first updates and overwrites it.
        fill.FillAmount = 0.7f;
        var icon = UiFactory.Image("Timer Icon", back.Transform, SpriteAtlas.Default.Get("Lightning"));
        icon.RectTransform.SizeDelta = new Vector2(72, 72);
        fill.Owner.AddComponent<RadialTimer>().Fill = fill;
    }
}

/// <summary>Runs a radial fill round once every few seconds (real time, so pauses do not stop it).</summary>
public sealed class RadialTimer : Behaviour
{
    public Image? Fill { get; set; }
    /// <summary>
    /// Seconds per round. It is used as a divisor, so it must be above zero.
    /// </summary>
    public float Period { get; set; } = 6f;

    protected override void OnUpdate()
    {
        if (Fill == null) return;
        // Falls from 1 towards 0, then jumps back to 1. With a period of 6, time 15 gives 15 % 6 =
        // 3 and a fill of 0.5. The phase comes from the shared clock, not from when the component
        // was added, so timers with equal periods run in step.
        Fill.FillAmount = 1f - (Time.UnscaledTime % Period) / Period;
    }
}
