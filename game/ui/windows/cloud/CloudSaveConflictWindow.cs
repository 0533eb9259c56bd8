using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Scripts.Cloud;
using Game.Scripts.Windows.Animators;
using Vellum.Cloud;
using Vellum.Profiles;
using Vellum.Tools.Components;
using Vellum.Tools.Time;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;
using L = Engine.Localization.Localization;

namespace Game.Scripts.Windows.Cloud;

/// <summary>One save's progress: time played, the hero's level and when it was saved.</summary>
public sealed class ProfileDataView : BaseBehaviour
{
    public Label playTimeValueText = null!;
    public Label playerLevelValueText = null!;
    public Label saveTimeText = null!;

    public void Setup(ProfileData profile)
    {
        playTimeValueText.Text = TimeFormatter.FormatLongTime(TimeSpan.FromSeconds(Math.Max(0, profile.GameTime)));
        saveTimeText.Text = profile.SaveDateTime ?? "";
        // A save without the hero's record keeps whatever the label showed.
        if (CloudProfileProgress.LevelOf(profile) is { } level) playerLevelValueText.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Shows this device's save and the cloud's side by side and keeps the one the player picks. The choice is
/// reported once and the window closes itself; a second press before it is gone reports nothing.
/// </summary>
public sealed class CloudSaveConflictWindow : Window<CloudSaveConflictWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public ProfilesConflictData ConflictData = null!;
    }

    public ProfileDataView localProfileView = null!;
    public ProfileDataView remoteProfileView = null!;
    public FrameworkButton applyLocalButton = null!;
    public FrameworkButton applyRemoteButton = null!;

    Setup? _currentSetup;
    bool _answered;
    Action? _onLocal, _onRemote;

    public Setup? CurrentSetup => _currentSetup;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onLocal = ApplyLocal;
        _onRemote = ApplyRemote;
        applyLocalButton.ClickedEvent += _onLocal;
        applyRemoteButton.ClickedEvent += _onRemote;
    }

    public override void Init(Setup setup)
    {
        _currentSetup = setup;
        _answered = false;
        applyLocalButton.IsInteractable = true;
        applyRemoteButton.IsInteractable = true;
        localProfileView.Setup(setup.ConflictData.Local);
        remoteProfileView.Setup(setup.ConflictData.Remote);
        applyLocalButton.Owner.GetComponent<Selectable>()?.Select();
    }

    public void ApplyLocal() => Choose(false);

    public void ApplyRemote() => Choose(true);

    void Choose(bool remote)
    {
        if (_answered || _currentSetup == null) return;
        _answered = true;
        applyLocalButton.IsInteractable = false;
        applyRemoteButton.IsInteractable = false;
        var data = _currentSetup.ConflictData;
        // The very record is passed back: the cloud profile tells the remote choice by identity.
        data.SelectedProfileCallback(remote ? data.Remote : data.Local);
        Controller.Close();
    }

    protected override void OnDestroy()
    {
        if (applyLocalButton != null && _onLocal != null) applyLocalButton.ClickedEvent -= _onLocal;
        if (applyRemoteButton != null && _onRemote != null) applyRemoteButton.ClickedEvent -= _onRemote;
        base.OnDestroy();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<CloudSaveConflictWindow>(Build);

    static readonly Color PanelColor = new(0.09f, 0.1f, 0.14f, 1f);
    static readonly Color TitleBarColor = new(0.14f, 0.16f, 0.22f, 1f);
    static readonly Color TitleColor = new(0.95f, 0.62f, 0.25f);
    static readonly Color TextColor = new(0.86f, 0.88f, 0.92f);
    static readonly Color DimTextColor = new(0.62f, 0.65f, 0.72f);

    static void Build(CloudSaveConflictWindow window, WindowController controller, RectTransform root)
    {
        var dim = UiFactory.Panel("Dim", root, new Color(0f, 0f, 0f, 0.6f));
        dim.Sprite = null;
        dim.Type = ImageType.Simple;
        dim.RectTransform.Stretch();

        var panel = UiFactory.Panel("Panel", root, PanelColor);
        panel.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1300, 720));

        var bar = UiFactory.Panel("TitleBar", panel.RectTransform, TitleBarColor);
        bar.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 100));
        var title = UiFactory.Label("Title", bar.RectTransform, L.Get("cloud.conflict.title"), 52, TextAnchor.MiddleCenter, TitleColor);
        title.Bold = true;
        title.RectTransform.Stretch();

        var explain = UiFactory.Label("Explain", panel.RectTransform, L.Get("cloud.conflict.explain"), 30, TextAnchor.MiddleCenter, TextColor);
        explain.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -115), new Vector2(1200, 80));

        window.localProfileView = Column(panel.RectTransform, "Local", L.Get("cloud.conflict.local"), new Vector2(-310, 20));
        window.remoteProfileView = Column(panel.RectTransform, "Remote", L.Get("cloud.conflict.remote"), new Vector2(310, 20));

        window.applyLocalButton = TextButton(panel.RectTransform, "ApplyLocal", L.Get("cloud.conflict.keep_local"), new Vector2(-310, -265), new Color(0.22f, 0.36f, 0.55f));
        window.applyRemoteButton = TextButton(panel.RectTransform, "ApplyRemote", L.Get("cloud.conflict.take_remote"), new Vector2(310, -265), new Color(0.2f, 0.45f, 0.25f));

        // The player must pick one: Esc, B and a click outside do not close it.
        controller.isCloseButtonsAllowed = false;
        root.Owner.AddComponent<CanvasGroup>();
        root.Owner.AddComponent<AlphaWindowAnimator>();
    }

    static ProfileDataView Column(RectTransform parent, string name, string header, Vector2 position)
    {
        var box = UiFactory.Panel(name, parent, new Color(0.13f, 0.14f, 0.19f, 1f));
        box.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(560, 330));
        var head = UiFactory.Label("Header", box.RectTransform, header, 40, TextAnchor.MiddleCenter, TitleColor);
        head.Bold = true;
        head.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -15), new Vector2(520, 60));
        var view = box.Owner.AddComponent<ProfileDataView>();
        view.playTimeValueText = Row(box.RectTransform, "PlayTime", L.Get("cloud.conflict.play_time"), -100);
        view.playerLevelValueText = Row(box.RectTransform, "PlayerLevel", L.Get("cloud.conflict.level"), -175);
        view.playerLevelValueText.Text = "-";
        view.saveTimeText = Row(box.RectTransform, "SaveTime", L.Get("cloud.conflict.saved"), -250);
        return view;
    }

    static Label Row(RectTransform parent, string name, string caption, float y)
    {
        var label = UiFactory.Label(name + "Caption", parent, caption, 30, TextAnchor.MiddleLeft, DimTextColor);
        label.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(30, y), new Vector2(220, 50));
        var value = UiFactory.Label(name + "Value", parent, "", 32, TextAnchor.MiddleRight, TextColor);
        value.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-30, y), new Vector2(300, 50));
        value.Bold = true;
        return value;
    }

    internal static FrameworkButton TextButton(RectTransform parent, string name, string text, Vector2 position, Color color)
    {
        var o = UiObject.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(500, 100));
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Pill", out var s) ? s : null;
        back.Type = ImageType.Sliced;
        back.Color = color;
        var label = UiFactory.Label("Text", o.Rect, text, 34, TextAnchor.MiddleCenter, Color.White);
        label.Rect()!.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        label.Bold = true;
        var button = o.AddComponent<FrameworkButton>();
        o.SetActive(true);
        return button;
    }
}

/// <summary>Opens the conflict window; opened by id it shows the current profile twice and the choice does nothing.</summary>
public sealed class CloudSaveConflictWindowOpener : WindowOpener<CloudSaveConflictWindow, CloudSaveConflictWindow.Setup>
{
    public CloudSaveConflictWindowOpener() : base(WindowId.CloudSaveConflict) { }

    protected override CloudSaveConflictWindow.Setup GetDefaultSetup()
    {
        var current = ProfileController.Instance.ProfileData ?? new ProfileData();
        return new() { ConflictData = new ProfilesConflictData(current, current, static _ => { }) };
    }

    /// <summary>Asks the player which save to keep.</summary>
    public static void Open(ProfilesConflictData data) =>
        Core.Windows.Manager.Open<CloudSaveConflictWindow, CloudSaveConflictWindow.Setup>(new CloudSaveConflictWindow.Setup { ConflictData = data });
}
