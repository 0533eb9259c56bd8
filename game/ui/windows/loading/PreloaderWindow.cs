/*
 * Shows start-up progress by asking a callback for its value every frame, and follows the cloud
 * sign-in to show or hide the user's id. Build creates the widgets and assigns them to the
 * window's fields; OnCreate and OnStart then write the version and the hint. Init only stores the
 * setup, and until it has been called OnUpdate does nothing. LoadingWindowStyle holds the colours
 * that Build uses.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Scripts.Preloader;
using Game.Scripts.Windows.Animators;
using Vellum.Cloud;
using Vellum.Windows;

namespace Game.Scripts.Windows.Loading;

/// <summary>Covers the first start-up: a progress line, the version, a hint and the signed-in cloud user.</summary>
public sealed class PreloaderWindow : Window<PreloaderWindow.Setup>
{
    /// <summary>
    /// The default callback returns 0, so a setup created without one leaves the line empty instead
    /// of failing on a null call.
    /// </summary>
    public sealed class Setup : WindowSetup
    {
        /// <summary>The start-up progress, 0 to 1; asked every frame.</summary>
        public Func<float> GetProgress = static () => 0f;
    }

    public Image progressLine = null!;
    public Label versionText = null!;
    public Label hintText = null!;
    public Label userIdText = null!;

    Setup? _setup;
    /// <summary>
    /// The id now written in the label. It starts as null and is kept through a sign-out, so the
    /// same user coming back only needs the label switched on again.
    /// </summary>
    string? _shownUserId;

    public Setup? CurrentSetup => _setup;

    protected override void OnCreate()
    {
        base.OnCreate();
        versionText.Text = "Version: " + Application.Version;
        // Hidden until OnUpdate finds a signed-in user, so no blank or outdated line is shown
        // before that.
        userIdText.Owner.SetActive(false);
    }

    protected override void OnStart()
    {
        base.OnStart();
        hintText.Text = HintsController.GetHint();
    }

    public override void Init(Setup setup) => _setup = setup;

    protected override void OnUpdate()
    {
        // Frames can pass before Init has delivered the setup; this also holds back the user line
        // until then.
        if (_setup == null) return;
        progressLine.FillAmount = _setup.GetProgress();
        var auth = FirebaseAuthorizationManager.Instance;
        if (auth.HasCurrentUser)
        {
            var id = auth.CurrentUserId;
            // Rebuilt only when the user changes, so an idle frame makes no garbage.
            if (id != _shownUserId)
            {
                _shownUserId = id;
                userIdText.Text = "User: " + id;
            }
            // Switched only when the state differs, so a steady sign-in does not set the label
            // active again each frame.
            if (!userIdText.Owner.ActiveSelf) userIdText.Owner.SetActive(true);
        }
        else if (userIdText.Owner.ActiveSelf) userIdText.Owner.SetActive(false);
    }

    /// <summary>The window's template: a dark screen with the game's name, the progress line and the hint.</summary>
    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<PreloaderWindow>(Build);

    static void Build(PreloaderWindow window, WindowController controller, RectTransform root)
    {
        var style = LoadingWindowStyle.Instance;
        var bg = UiFactory.Panel("Background", root, style.Background);
        bg.Sprite = null;
        bg.RectTransform.Stretch();

        var title = UiFactory.Label("Title", root, "ROOMFALL", 120, TextAnchor.MiddleCenter, style.Title);
        title.Bold = true;
        title.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1400, 180));
        title.Owner.AddComponent<Shadow>().EffectDistance = new Vector2(0, -6);

        var track = UiFactory.Panel("Progress", root, style.Track);
        track.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(960, 22));
        var fill = UiFactory.Panel("Fill", track.RectTransform, style.Accent);
        // The fill is a plain colour cut off horizontally by FillAmount. Inside the 960 wide track
        // it has 4 units of margin on each side, so a progress of 0.5 draws 476 of its 952 units.
        fill.Sprite = null;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch();
        fill.RectTransform.OffsetMin = new Vector2(4, 4);
        fill.RectTransform.OffsetMax = new Vector2(-4, -4);
        window.progressLine = fill;

        window.hintText = UiFactory.Label("Hint", root, "", 34, TextAnchor.UpperCenter, style.Text);
        window.hintText.WordWrap = true;
        // The pivot is at the top edge, so a longer hint grows downwards from -150, away from the
        // track, which ends at -101.
        window.hintText.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1300, 140));

        window.versionText = UiFactory.Label("Version", root, "", 26, TextAnchor.LowerLeft, style.Dim);
        // Anchor and pivot share the bottom left corner, which keeps the text 40 units in and 30
        // up at any screen size; the user line mirrors this on the right.
        window.versionText.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 30), new Vector2(600, 40));

        window.userIdText = UiFactory.Label("User", root, "", 26, TextAnchor.LowerRight, style.Dim);
        window.userIdText.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 30), new Vector2(800, 40));

        // Gives the root a single opacity for everything under it, so the window can fade as one
        // picture.
        root.Owner.AddComponent<CanvasGroup>();
        // The first thing on screen, so it shows at once (nothing lies under it to fade from); it fades out over
        // the first scene, which is in play from the moment the fade begins.
        var animator = root.Owner.AddComponent<AlphaWindowAnimator>();
        animator.showDuration = 0f;
        animator.blockWhileClosing = false;
    }
}

/// <summary>Colours shared by the loading windows.</summary>
sealed class LoadingWindowStyle
{
    /// <summary>
    /// One shared instance with readonly colours: a change to a value here reaches each window that
    /// reads it, and no window can alter it for the others.
    /// </summary>
    public static readonly LoadingWindowStyle Instance = new();
    public readonly Color Background = new(0.055f, 0.065f, 0.095f, 1f);
    public readonly Color Title = new(0.93f, 0.9f, 0.82f);
    public readonly Color Track = new(0.16f, 0.18f, 0.24f, 1f);
    public readonly Color Accent = new(0.95f, 0.62f, 0.25f);
    public readonly Color Text = new(0.86f, 0.88f, 0.92f);
    public readonly Color Dim = new(0.55f, 0.58f, 0.65f);
}
