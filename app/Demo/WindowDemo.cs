/*
 * Opens a test window by type through the window manager and supplies its template, its behaviour
 * and its animation. OpenTestWindow registers TestWindow.Build as the template, which creates the
 * controls and stores the text and count button in the window's fields. OnCreate then hooks the
 * button and Init resets the count, so Build must have filled those fields first.
 * FadeScaleWindowAnimator fades the root, scales the panel and reports the end of each animation
 * through a callback.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Vellum.Tools.Buttons;
using Vellum.Windows;
using Button = Vellum.Tools.Buttons.Button;

namespace Game.App.Demo;

/// <summary>Opens a small window through the window manager: a title, a text, a counting button and a close button.</summary>
public static class WindowDemo
{
    public static void OpenTestWindow()
    {
        var manager = WindowsManager.Instance ?? WindowsManager.Create();
        // Checked first so that opening the window again does not register its template twice.
        if (!WindowTemplates.TryGet(typeof(TestWindow), out _)) WindowTemplates.Register<TestWindow>(TestWindow.Build);
        manager.Open<TestWindow>();
    }
}

/// <summary>The demo's window: dims what lies under it and takes every click until it is closed.</summary>
public sealed class TestWindow : Window<WindowSetup.Empty>
{
    Label? _text;
    Button? _count;
    int _clicks;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The button comes from Build; were the field still null here, clicks would never be
        // counted.
        if (_count != null) _count.ClickedEvent += OnCount;
    }

    /// <summary>Also runs when the window is opened again while shown: the count starts over.</summary>
    public override void Init(WindowSetup.Empty setup)
    {
        _clicks = 0;
        ShowClicks();
    }

    void OnCount()
    {
        _clicks++;
        ShowClicks();
    }

    /// <summary>
    /// Zero clicks shows the introduction, 1 gives "1 time." and 2 gives "2 times.".
    /// </summary>
    void ShowClicks()
    {
        if (_text == null) return;
        _text.Text = _clicks == 0
            ? "Windows open by type, each on its own canvas above the HUD, and close through their controller. " +
              "While one opens or closes, no button reacts."
            : $"The button was pressed <color=#FFD43BFF><b>{_clicks}</b></color> time{(_clicks == 1 ? "" : "s")}.";
    }

    internal static void Build(TestWindow window, WindowController controller, RectTransform root)
    {
        var style = UiStyle.Default;
        var backdrop = UiFactory.Panel("Backdrop", root, new Color(0.02f, 0.03f, 0.06f, 0.55f));
        backdrop.RectTransform.Stretch();
        backdrop.Sprite = null; // a flat dim over the whole screen

        var panel = UiFactory.Panel("Panel", root);
        var prt = panel.RectTransform;
        prt.SizeDelta = new Vector2(760, 440);
        var shadow = panel.Owner.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(8, -10);
        shadow.EffectColor = new Color(0, 0, 0, 0.5f);

        var header = UiFactory.Panel("Header", prt, new Color(0.27f, 0.45f, 0.82f, 0.35f)).RectTransform;
        // Anchored across the panel's full top edge, so a width of 0 means no difference from the
        // panel's width; only the height of 96 is fixed.
        header.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 96));
        var title = UiFactory.Label("Title", header, "Test window", 46, TextAnchor.MiddleCenter);
        title.RectTransform.Stretch();
        title.Bold = true;
        title.Owner.AddComponent<Outline>().EffectColor = new Color(0, 0, 0, 0.6f);

        // Left empty because Init fills it through ShowClicks.
        window._text = UiFactory.Label("Body", prt, "", 28, TextAnchor.UpperLeft, style.Text);
        var textRect = window._text.RectTransform;
        textRect.Stretch();
        // Leaves 672 by 182 units for the text in the 760 by 440 panel: 26 below the header, and
        // 24 above the buttons, whose tops are at 40 + 72 = 112.
        textRect.OffsetMin = new Vector2(44, 136);
        textRect.OffsetMax = new Vector2(-44, -122);

        window._count = ButtonFactory.Create("Count Button", prt, "Press me", new Vector2(260, 72));
        // Centred 150 to the left, with Close 150 to the right. At 260 wide each, that leaves a
        // gap of 40 between them.
        window._count.Rect()!.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-150, 40), new Vector2(260, 72));
        var close = ButtonFactory.Create("Close Button", prt, "Close", new Vector2(260, 72), new Color(0.78f, 0.3f, 0.3f));
        close.Rect()!.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(150, 40), new Vector2(260, 72));
        // The window has no close handler of its own; the controller is handed the button instead.
        controller.closeButtons.Add(close);
        // The animator sits on the root, so its fade covers backdrop and panel alike, while only
        // the panel is scaled.
        root.Owner.AddComponent<FadeScaleWindowAnimator>().Panel = prt;
    }
}

/// <summary>Fades the window in while its panel grows to full size, and back out (real time, so pauses do not hold it).</summary>
public sealed class FadeScaleWindowAnimator : WindowAnimator
{
    const float OpenSeconds = 0.22f, CloseSeconds = 0.16f;
    CanvasGroup? _group;
    Action? _done;
    bool _running;
    float _t, _duration, _from, _to;

    public RectTransform? Panel { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        // Starts invisible, so the window does not show at full strength before AnimateOpen runs.
        _group.Alpha = 0f;
    }

    public override void AnimateOpen(Action? completeCallback) => Run(1f, OpenSeconds, completeCallback);
    public override void AnimateClose(Action? completeCallback) => Run(0f, CloseSeconds, completeCallback);

    // A new animation replaces the running one; the old callback is dropped.
    void Run(float to, float duration, Action? done)
    {
        // Starts from the current opacity, so closing a half-open window does not jump: from 0.6
        // it fades 0.6 to 0, still over the full 0.16 seconds.
        _from = _group?.Alpha ?? 0f;
        _to = to;
        _t = 0f;
        _duration = duration;
        _done = done;
        _running = true;
    }

    protected override void OnUpdate()
    {
        if (!_running || _group == null) return;
        _t += Time.UnscaledDeltaTime;
        // Capped at 1, so a long frame cannot overshoot the target.
        var k = MathF.Min(1f, _t / _duration);
        // Eases out, quick at first and slow at the end: half the time (k = 0.5) already gives
        // 0.75 of the way.
        var eased = 1f - (1f - k) * (1f - k);
        _group.Alpha = _from + (_to - _from) * eased;
        // Scale follows opacity, from 0.92 at 0 to 1 at full; an opacity of 0.75 gives 0.98.
        if (Panel != null) Panel.LocalScale = new Vector3(0.92f + 0.08f * _group.Alpha, 0.92f + 0.08f * _group.Alpha, 1f);
        if (k < 1f) return;
        // State is cleared before the call, so a callback that starts another animation does not
        // have its new state wiped afterwards.
        var done = _done;
        _done = null;
        _running = false;
        done?.Invoke();
    }
}
