/*
 * Builds and runs a star rating window. A click on a star reaches RateUsStarsView, which lights
 * the stars up to it, stores the count and raises StarsChangedEvent; the window answers by
 * enabling its rate button. Clicking that button hands the count to the setup's RatedEvent, which
 * the opener binds to the rate-us controller, and shows the thanks label. Build fills the star
 * list while the row is inactive, because the view subscribes only to the buttons it finds in
 * OnCreate.
 */
using System.Numerics;
using Engine.UI;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.Windows.Common;
using Vellum.Tools.Components;
using Vellum.Windows;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.RateUs;

/// <summary>A button that is on or off, its image lit while on.</summary>
public sealed class ToggleButton : BaseBehaviour
{
    public FrameworkButton button = null!;
    public Image image = null!;
    public Color onColor = new(1f, 0.82f, 0.3f);
    public Color offColor = new(0.32f, 0.34f, 0.4f);

    bool _isOn;

    public FrameworkButton Button => button;

    public bool IsOn
    {
        get => _isOn;
        // Repaints even when the value is unchanged, so setting false on a new star gives it
        // offColor. The image must be assigned first.
        set
        {
            _isOn = value;
            image.Color = value ? onColor : offColor;
        }
    }
}

/// <summary>The stars: tapping one lights it and all before it.</summary>
public sealed class RateUsStarsView : BaseBehaviour
{
    public List<ToggleButton> starButtons = new();

    /// <summary>
    /// Entry i is the handler given to star i, kept so that OnDestroy can detach the same delegate.
    /// </summary>
    readonly List<Action> _eventHandlers = new();

    public int Stars { get; private set; }
    public event Action<int>? StarsChangedEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        for (int i = 0; i < starButtons.Count; i++)
        {
            // A copy for each pass: a lambda capturing i itself would see its final value, so a
            // click on any star would report starButtons.Count.
            var index = i;
            Action handler = () => OnIsOnChanged(index);
            _eventHandlers.Add(handler);
            starButtons[i].Button.ClickedEvent += handler;
        }
    }

    /// <summary>
    /// The index is zero-based and the count one-based: index 2 lights stars 0, 1 and 2 and sets
    /// Stars to 3. Going down works the same way, since stars past the index are switched off in
    /// the same loop.
    /// </summary>
    public void OnIsOnChanged(int index)
    {
        // A second tap on the last lit star changes nothing and raises no event, so a tap cannot
        // bring the count back to 0.
        if (Stars == index + 1) return;
        for (int j = 0; j < starButtons.Count; j++) starButtons[j].IsOn = j <= index;
        // Set before the event, so a listener that reads Stars sees the new count.
        Stars = index + 1;
        StarsChangedEvent?.Invoke(Stars);
    }

    protected override void OnDestroy()
    {
        // Both counts bound the loop, so a list that was never subscribed or has since become
        // shorter is not read past its end.
        for (int i = 0; i < _eventHandlers.Count && i < starButtons.Count; i++) starButtons[i].Button.ClickedEvent -= _eventHandlers[i];
        _eventHandlers.Clear();
        base.OnDestroy();
    }
}

/// <summary>
/// Asks for a star rating inside the game. The rate button waits for a star; a rating is passed on and thanked
/// for in the window, which stays open until the player closes it.
/// </summary>
public sealed class RateUsWindow : Window<RateUsWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public Action<int>? RatedEvent;
    }

    public FrameworkButton rateButton = null!;
    public RateUsStarsView starsView = null!;
    public Label thanksText = null!;

    Setup? _setup;
    Action? _onRate;
    Action<int>? _onStars;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The delegate is stored while it is attached; OnDestroy uses the field to detach it, and
        // a null field there means OnCreate did not get this far.
        rateButton.ClickedEvent += _onRate = OnRateUsButtonClicked;
        starsView.StarsChangedEvent += _onStars = OnStarsChanged;
    }

    /// <summary>
    /// Puts the window in its waiting state: the button stays disabled until OnStarsChanged reports
    /// a star, and the thanks label stays hidden until a rating is sent.
    /// </summary>
    public override void Init(Setup setup)
    {
        _setup = setup;
        rateButton.IsInteractable = false;
        thanksText.Owner.SetActive(false);
    }

    void OnStarsChanged(int stars) => rateButton.IsInteractable = stars > 0;

    public void OnRateUsButtonClicked()
    {
        // The method is public, so the count is checked here as well and not left to the button's
        // disabled state.
        if (starsView.Stars <= 0) return;
        _setup?.RatedEvent?.Invoke(starsView.Stars);
        thanksText.Owner.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_onRate != null) rateButton.ClickedEvent -= _onRate;
        if (_onStars != null) starsView.StarsChangedEvent -= _onStars;
        base.OnDestroy();
    }

    public const int StarCount = 5;

    public static void RegisterTemplate() => WindowTemplates.Register(CreateTemplate());

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<RateUsWindow>(Build);

    static void Build(RateUsWindow window, WindowController controller, RectTransform root)
    {
        var frame = WindowFrame.Build(root, controller, "rateus.window.title", new Vector2(1000, 600), animation: WindowAnimation.Scale);
        var content = frame.Content;

        var ask = UiFactory.Label("Ask", content, "", 34, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        ask.WordWrap = true;
        ask.Localize("rateus.window.ask");
        ask.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 80));

        // The row is 5 * 130 = 650 wide; five stars of 112 with four gaps of 14 take 616, so they
        // fit.
        var row = UiObject.Create("Stars", content, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0), new Vector2(5 * 130, 120));
        // Inactive while it is filled, so that the view's OnCreate finds every star in the list.
        row.SetActive(false);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var stars = row.AddComponent<RateUsStarsView>();
        // A missing atlas entry leaves the images without a sprite; the stars are still built and
        // clickable.
        var starSprite = SpriteAtlas.Default.TryGet("Star", out var star) ? star : null;
        for (int i = 0; i < StarCount; i++)
        {
            var o = UiObject.Create("Star" + (i + 1), row.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(112, 112));
            var image = o.AddComponent<Image>();
            image.Sprite = starSprite;
            image.PreserveAspect = true;
            var button = o.AddComponent<FrameworkButton>();
            o.AddComponent<ButtonSound>().button = button;
            var toggle = o.AddComponent<ToggleButton>();
            toggle.button = button;
            toggle.image = image;
            toggle.IsOn = false;
            stars.starButtons.Add(toggle);
        }
        row.SetActive(true);
        window.starsView = stars;

        var thanks = UiFactory.Label("Thanks", content, "", 32, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        thanks.WordWrap = true;
        thanks.Localize("rateus.window.thanks");
        thanks.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(0, 70));
        window.thanksText = thanks;

        // The click action is empty because OnCreate subscribes OnRateUsButtonClicked to this
        // button.
        window.rateButton = WindowFrame.FooterButton(frame.Footer, "rateus.window.rate", static () => { });
        // Needs at least one star, so StarCount must stay above 0.
        frame.Focus.SetFirst(stars.starButtons[0].Button);
    }
}

/// <summary>Opens the rating window by its id; a rating goes to the rate-us controller.</summary>
public sealed class RateUsWindowOpener : WindowOpener<RateUsWindow, RateUsWindow.Setup>
{
    readonly Action<int> _onRated;

    public RateUsWindowOpener() : base(WindowId.RateUs) => _onRated = OnRated;

    protected override RateUsWindow.Setup GetDefaultSetup()
    {
        // Runs when the default setup is made, before any star is chosen, so the preparation
        // precedes a possible ShowNativeRateUs.
        Core.RateUsController?.PrepareNativeWindow();
        return new RateUsWindow.Setup { RatedEvent = _onRated };
    }

    /// <summary>
    /// Records the score first, then asks for the native dialog only above 4. With StarCount at 5,
    /// a score of 5 does both and a score of 4 is only recorded. Without a controller the rating is
    /// dropped.
    /// </summary>
    public static void OnRated(int starsScore)
    {
        var controller = Core.RateUsController;
        if (controller == null) return;
        controller.SetInGameRate(starsScore);
        if (starsScore > 4) controller.ShowNativeRateUs();
    }
}
