/*
 * Asks the player for a privacy answer and passes it back to the consent request that asked.
 * Register adds the window's template and hooks the consent manager, whose requests then open the
 * window with the request as its setup. Init picks the texts and decides whether closing
 * unanswered is allowed. Accept and Decline both go through Answer, which stores the answer and
 * closes the window; the request hears of it only when the controller reports Closed. Init must
 * run before an answer counts.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Scripts.Windows.Common;
using Vellum.Consent;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Consent;

/// <summary>
/// The privacy notice and the consent form: what is kept and why, links to the terms and the privacy policy,
/// and the two answers. At start-up the player must answer; opened from the settings it also closes unanswered.
/// </summary>
public sealed class ConsentWindow : Window<ConsentWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public ConsentRequest Request = null!;
    }

    public Label titleText = null!;
    public Label bodyText = null!;
    public FrameworkButton acceptButton = null!;
    public FrameworkButton declineButton = null!;
    public FrameworkButton termsButton = null!;
    public FrameworkButton privacyButton = null!;
    public FrameworkButton closeButton = null!;

    Setup? _setup;
    /// <summary>
    /// Set by the first answer and cleared by Init, so a second click while the window is closing
    /// changes nothing.
    /// </summary>
    bool _answered;
    /// <summary>
    /// Kept in fields so that OnDestroy removes the very delegates OnCreate added.
    /// </summary>
    Action? _onTerms, _onPrivacy;
    WindowController.StateChangedDelegate? _onClosed;
    (ConsentRequest request, bool accepted)? _answer;

    public Setup? CurrentSetup => _setup;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The links are read from the settings at each click, not when the window is created.
        _onTerms = static () => OpenLegal(UserConsentManager.Instance.Settings.termsLink);
        _onPrivacy = static () => OpenLegal(UserConsentManager.Instance.Settings.privacyLink);
        termsButton.ClickedEvent += _onTerms;
        privacyButton.ClickedEvent += _onPrivacy;
    }

    public override void Init(Setup setup)
    {
        _setup = setup;
        _answered = false;
        // Any screen other than Notice gets the form's texts.
        var notice = setup.Request.Screen == ConsentScreen.Notice;
        titleText.Localize(notice ? "consent.notice.title" : "consent.form.title");
        bodyText.Localize(notice ? "consent.notice.body" : "consent.form.body", UserConsentManager.Instance.Settings.companyName);
        // Only the settings may leave it unanswered: at start-up the game waits for an answer.
        closeButton.Owner.SetActive(setup.Request.FromSettings);
        Controller.SetCloseButtonsAllowed(setup.Request.FromSettings);
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    void Answer(bool accepted)
    {
        if (_answered || _setup == null) return;
        _answered = true;
        // The request is stored with its answer, so a later Init that replaces _setup cannot
        // redirect it.
        _answer = (_setup.Request, accepted);
        // Told once the window is gone: the answer may open the next screen, this same window.
        _onClosed ??= OnControllerStateChanged;
        // Subscribed before Close, so a controller that reaches Closed at once is still heard.
        Controller.StateChangedEvent += _onClosed;
        Controller.Close();
    }

    void OnControllerStateChanged(WindowState state)
    {
        // Closing passes through other states first; only Closed with a stored answer goes on.
        if (state != WindowState.Closed || _answer is not var (request, accepted)) return;
        // The handler and the answer are cleared before the request is told. The request may open
        // this window again, and clearing afterwards could wipe what the new round has set.
        Controller.StateChangedEvent -= _onClosed;
        _answer = null;
        if (accepted) request.Accept();
        else request.Decline();
    }

    /// <summary>
    /// A link with a scheme is opened as it stands; anything else is a path from the folder above
    /// the content. With content in /game/content, legal/terms.html becomes /game/legal/terms.html
    /// and is opened as a file URI.
    /// </summary>
    static void OpenLegal(string link) =>
        Application.OpenUrl(link.Contains("://", StringComparison.Ordinal) ? link : new Uri(Path.GetFullPath(Path.Combine(Application.ContentPath, "..", link))).AbsoluteUri);

    protected override void OnDestroy()
    {
        if (termsButton != null && _onTerms != null) termsButton.ClickedEvent -= _onTerms;
        if (privacyButton != null && _onPrivacy != null) privacyButton.ClickedEvent -= _onPrivacy;
        // Removing a handler that is no longer subscribed does nothing, so this also holds after a
        // delivered answer.
        if (_onClosed != null && Controller != null) Controller.StateChangedEvent -= _onClosed;
        base.OnDestroy();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<ConsentWindow>(Build);

    static readonly Color LinkColor = new(0.2f, 0.23f, 0.32f);
    static readonly Color DeclineColor = new(0.32f, 0.32f, 0.38f);

    static void Build(ConsentWindow window, WindowController controller, RectTransform root)
    {
        // The notice's title is only a start value: Init sets the title for the screen asked for.
        var frame = WindowFrame.Build(root, controller, "consent.notice.title", new Vector2(1200, 600), animation: WindowAnimation.Scale);
        window.titleText = frame.Title;
        window.closeButton = frame.CloseButton!;

        window.bodyText = UiFactory.Label("Body", frame.Content, "", 32, TextAnchor.UpperLeft, WindowFrame.TextColor);
        window.bodyText.WordWrap = true;
        window.bodyText.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 250));

        // Each link is 360 wide, so centres at -200 and 200 leave a gap of 40 between them.
        window.termsButton = LinkButton(frame.Content, "Terms", "consent.terms", new Vector2(-200, 0));
        window.privacyButton = LinkButton(frame.Content, "Privacy", "consent.privacy", new Vector2(200, 0));

        window.declineButton = WindowFrame.FooterButton(frame.Footer, "consent.decline", window.Decline);
        window.declineButton.Owner.GetComponent<Image>()!.Color = DeclineColor;
        window.acceptButton = WindowFrame.FooterButton(frame.Footer, "consent.accept", window.Accept);
        // Focused first, so an Enter pressed in passing gives no consent.
        frame.Focus.SetFirst(window.declineButton);
    }

    static FrameworkButton LinkButton(RectTransform content, string name, string term, Vector2 position)
    {
        var o = UiObject.Create(name, content, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(360, 70), new Vector2(0.5f, 0f));
        // Inactive until the image, label and button are all attached, so activation meets a
        // complete button.
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Pill", out var pill) ? pill : null;
        back.Type = ImageType.Sliced;
        back.Color = LinkColor;
        var label = UiFactory.Label("Text", o.Rect, "", 30, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        label.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        label.Localize(term);
        var button = o.AddComponent<FrameworkButton>();
        o.SetActive(true);
        return button;
    }

    /// <summary>Puts the consent screens in the window manager and lets the consent manager show them.</summary>
    public static void Register(WindowsManager windows)
    {
        // The template goes in before the presenter is set, so a request never arrives ahead of
        // its window.
        windows.AddWindowTemplate(CreateTemplate());
        UserConsentManager.Instance.ScreenPresenter = static request =>
            WindowsManager.Instance?.Open<ConsentWindow, Setup>(new Setup { Request = request });
    }
}
