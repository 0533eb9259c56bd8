using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Scripts.Windows.Animators;
using Game.Scripts.Windows.Cloud;
using Vellum.Consent;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;
using L = Engine.Localization.Localization;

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
    bool _answered;
    Action? _onAccept, _onDecline, _onTerms, _onPrivacy;

    public Setup? CurrentSetup => _setup;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onAccept = () => Answer(true);
        _onDecline = () => Answer(false);
        _onTerms = static () => OpenLegal(UserConsentManager.Instance.Settings.termsLink);
        _onPrivacy = static () => OpenLegal(UserConsentManager.Instance.Settings.privacyLink);
        acceptButton.ClickedEvent += _onAccept;
        declineButton.ClickedEvent += _onDecline;
        termsButton.ClickedEvent += _onTerms;
        privacyButton.ClickedEvent += _onPrivacy;
    }

    public override void Init(Setup setup)
    {
        _setup = setup;
        _answered = false;
        var notice = setup.Request.Screen == ConsentScreen.Notice;
        titleText.Text = L.Get(notice ? "consent.notice.title" : "consent.form.title");
        bodyText.Text = string.Format(L.Get(notice ? "consent.notice.body" : "consent.form.body"), UserConsentManager.Instance.Settings.companyName);
        // Only the settings may leave it unanswered: at start-up the game waits for an answer.
        closeButton.Owner.SetActive(setup.Request.FromSettings);
        acceptButton.Owner.GetComponent<Selectable>()?.Select();
    }

    void Answer(bool accepted)
    {
        if (_answered || _setup == null) return;
        _answered = true;
        if (accepted) _setup.Request.Accept();
        else _setup.Request.Decline();
        Controller.Close();
    }

    static void OpenLegal(string link) =>
        Application.OpenUrl(link.Contains("://", StringComparison.Ordinal) ? link : new Uri(Path.GetFullPath(Path.Combine(Application.ContentPath, "..", link))).AbsoluteUri);

    protected override void OnDestroy()
    {
        if (acceptButton != null && _onAccept != null) acceptButton.ClickedEvent -= _onAccept;
        if (declineButton != null && _onDecline != null) declineButton.ClickedEvent -= _onDecline;
        if (termsButton != null && _onTerms != null) termsButton.ClickedEvent -= _onTerms;
        if (privacyButton != null && _onPrivacy != null) privacyButton.ClickedEvent -= _onPrivacy;
        base.OnDestroy();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<ConsentWindow>(Build);

    static void Build(ConsentWindow window, WindowController controller, RectTransform root)
    {
        var dim = UiFactory.Panel("Dim", root, new Color(0f, 0f, 0f, 0.6f));
        dim.Sprite = null;
        dim.Type = ImageType.Simple;
        dim.RectTransform.Stretch();

        var panel = UiFactory.Panel("Panel", root, new Color(0.09f, 0.1f, 0.14f, 1f));
        panel.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1200, 680));

        var bar = UiFactory.Panel("TitleBar", panel.RectTransform, new Color(0.14f, 0.16f, 0.22f, 1f));
        bar.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 100));
        window.titleText = UiFactory.Label("Title", bar.RectTransform, "", 52, TextAnchor.MiddleCenter, new Color(0.95f, 0.62f, 0.25f));
        window.titleText.Bold = true;
        window.titleText.RectTransform.Stretch();

        window.closeButton = CloudSaveConflictWindow.TextButton(bar.RectTransform, "Close", "X", Vector2.Zero, new Color(0.32f, 0.14f, 0.14f));
        window.closeButton.Owner.Rect()!.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-15, 0), new Vector2(80, 80));
        controller.closeButtons.Add(window.closeButton);

        window.bodyText = UiFactory.Label("Body", panel.RectTransform, "", 32, TextAnchor.UpperLeft, new Color(0.86f, 0.88f, 0.92f));
        window.bodyText.WordWrap = true;
        window.bodyText.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(1080, 300));

        window.termsButton = CloudSaveConflictWindow.TextButton(panel.RectTransform, "Terms", L.Get("consent.terms"), new Vector2(-200, -160), new Color(0.2f, 0.22f, 0.3f));
        window.termsButton.Owner.Rect()!.SizeDelta = new Vector2(360, 70);
        window.privacyButton = CloudSaveConflictWindow.TextButton(panel.RectTransform, "Privacy", L.Get("consent.privacy"), new Vector2(200, -160), new Color(0.2f, 0.22f, 0.3f));
        window.privacyButton.Owner.Rect()!.SizeDelta = new Vector2(360, 70);

        window.declineButton = CloudSaveConflictWindow.TextButton(panel.RectTransform, "Decline", L.Get("consent.decline"), new Vector2(-280, -270), new Color(0.3f, 0.3f, 0.36f));
        window.acceptButton = CloudSaveConflictWindow.TextButton(panel.RectTransform, "Accept", L.Get("consent.accept"), new Vector2(280, -270), new Color(0.2f, 0.45f, 0.25f));

        root.Owner.AddComponent<CanvasGroup>();
        root.Owner.AddComponent<AlphaWindowAnimator>();
    }

    /// <summary>Puts the consent screens in the window manager and lets the consent manager show them.</summary>
    public static void Register(WindowsManager windows)
    {
        windows.AddWindowTemplate(CreateTemplate());
        UserConsentManager.Instance.ScreenPresenter = static request =>
            WindowsManager.Instance?.Open<ConsentWindow, Setup>(new Setup { Request = request });
    }
}
