using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Localization;
using Engine.UI;
using Game.Scripts.Windows.Common;
using Vellum.Ad;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Ads;

/// <summary>
/// The game's own stand-in for a rewarded advertisement: a countdown the player watches to the end for the reward,
/// or closes early for none. Nothing is loaded from anywhere; the window says so.
/// </summary>
public sealed class AdWindow : Window<AdWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public string Placement = "";
        public float Seconds = 5f;
        public Action<bool>? Finished;
    }

    public Label countdownText = null!;
    public Image progressFill = null!;
    public FrameworkButton collectButton = null!;
    public FrameworkButton closeEarlyButton = null!;

    Setup? _setup;
    float _left;
    int _shownSeconds = -1;
    bool _reported;
    bool? _litShown;

    public float SecondsLeft => _left;
    public bool IsWatched => _setup != null && _left <= 0f;

    public override void Init(Setup setup)
    {
        _setup = setup;
        _left = Math.Max(0f, setup.Seconds);
        _reported = false;
        _shownSeconds = -1;
        _litShown = null;
        ShowTime();
    }

    protected override void OnUpdate()
    {
        if (_setup == null || _reported || _left <= 0f) return;
        // Real time: a paused game still lets the advertisement run out.
        _left = Math.Max(0f, _left - Time.UnscaledDeltaTime);
        ShowTime();
    }

    void ShowTime()
    {
        var seconds = (int)MathF.Ceiling(_left);
        var total = _setup == null || _setup.Seconds <= 0 ? 1f : _setup.Seconds;
        progressFill.FillAmount = 1f - _left / total;
        Light(_left <= 0f);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        countdownText.Text = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : Localization.Get("ads.window.done");
    }

    // While Collect is greyed the keys rest on nothing, so an early Enter cannot throw the reward away (Esc, B or a
    // click still close early); once Collect lights it takes the focus.
    void Light(bool lit)
    {
        collectButton.IsInteractable = lit;
        var selected = UiEventSystem.Current.CurrentSelected;
        if (lit)
        {
            if (_litShown != true && collectButton.Owner.GetComponent<Selectable>() != null)
            {
                _litShown = true;
                UiEventSystem.Current.SetSelected(collectButton.Owner);
            }
        }
        else if (selected != null && IsInside(selected)) UiEventSystem.Current.SetSelected(null);
    }

    bool IsInside(Engine.Scenes.SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    /// <summary>Takes the reward once the countdown has run out.</summary>
    public void Collect()
    {
        if (!IsWatched) return;
        Report(true);
        Controller.Close();
    }

    public void CloseEarly()
    {
        Report(false);
        Controller.Close();
    }

    void Report(bool watched)
    {
        if (_reported) return;
        _reported = true;
        _setup?.Finished?.Invoke(watched);
    }

    // Esc, B or a click outside close it too: closed before the end, it gives nothing.
    protected override void OnDestroy()
    {
        Report(IsWatched);
        base.OnDestroy();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<AdWindow>(Build);

    static readonly Color BarBack = new(0.06f, 0.07f, 0.1f, 1f);
    static readonly Color BarFill = new(1f, 0.78f, 0.3f, 1f);

    static void Build(AdWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "ads.window.title", new Vector2(1100, 680), animation: WindowAnimation.Scale);
        var content = frame.Content;

        var explain = UiFactory.Label("Explain", content, "", 30, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        explain.WordWrap = true;
        explain.Localize("ads.window.explain");
        explain.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 120));

        var countdown = UiFactory.Label("Countdown", content, "", 120, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        countdown.Bold = true;
        countdown.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 10), new Vector2(700, 160));
        window.countdownText = countdown;

        var bar = UiFactory.Panel("Bar", content, BarBack);
        bar.RaycastTarget = false;
        bar.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(800, 28));
        var fill = UiFactory.Panel("Fill", bar.RectTransform, BarFill);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        window.progressFill = fill;

        window.closeEarlyButton = WindowFrame.FooterButton(frame.Footer, "ads.window.close_early", window.CloseEarly);
        window.closeEarlyButton.Owner.GetComponent<Image>()!.Color = WindowFrame.CloseColor;
        window.collectButton = WindowFrame.FooterButton(frame.Footer, "ads.window.collect", window.Collect);
        frame.Focus.SetFirst(window.collectButton);
    }
}

/// <summary>Shows the local advertisement in its window.</summary>
public sealed class AdWindowScreen : ILocalAdScreen
{
    public void Show(string placement, float seconds, Action<bool> finished) =>
        Core.Windows.Manager.Open<AdWindow, AdWindow.Setup>(new AdWindow.Setup { Placement = placement, Seconds = seconds, Finished = finished });
}
