/*
 * Lets the player settle a clash between two saves and passes the chosen record to the callback
 * that came with the conflict data. The opener wraps that data in a Setup, Init fills one
 * ProfileDataView per save, and a footer button leads through Choose to the callback and then to
 * closing. Build creates the views and buttons and has to run before Init, which uses them without
 * a check. The current setup and the answered flag together decide whether a press still counts,
 * and each Init resets them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Scripts.Cloud;
using Game.Scripts.Windows.Common;
using Vellum.Cloud;
using Vellum.Profiles;
using Vellum.Tools.Components;
using Vellum.Tools.Time;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Cloud;

/// <summary>One save's progress: time played, the hero's level and when it was saved.</summary>
public sealed class ProfileDataView : BaseBehaviour
{
    public Label playTimeValueText = null!;
    public Label playerLevelValueText = null!;
    public Label saveTimeText = null!;

    public void Setup(ProfileData profile)
    {
        // A negative play time is shown as zero: -5 seconds is formatted like 0.
        playTimeValueText.Text = TimeFormatter.FormatLongTime(TimeSpan.FromSeconds(Math.Max(0, profile.GameTime)));
        // The stored text is shown as it stands, without parsing; a null or empty one becomes a
        // dash.
        saveTimeText.Text = string.IsNullOrEmpty(profile.SaveDateTime) ? "-" : profile.SaveDateTime;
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
        /// <summary>
        /// Init reads this at once, so whoever creates a Setup must fill it first.
        /// </summary>
        public ProfilesConflictData ConflictData = null!;
    }

    public ProfileDataView localProfileView = null!;
    public ProfileDataView remoteProfileView = null!;
    public FrameworkButton applyLocalButton = null!;
    public FrameworkButton applyRemoteButton = null!;

    Setup? _currentSetup;
    /// <summary>
    /// Set by the first choice and cleared by Init, so the same window can ask again with a new
    /// setup.
    /// </summary>
    bool _answered;

    public Setup? CurrentSetup => _currentSetup;

    public override void Init(Setup setup)
    {
        _currentSetup = setup;
        _answered = false;
        // Choose switches both buttons off, so they have to be switched on again for each new
        // question.
        applyLocalButton.IsInteractable = true;
        applyRemoteButton.IsInteractable = true;
        localProfileView.Setup(setup.ConflictData.Local);
        remoteProfileView.Setup(setup.ConflictData.Remote);
    }

    public void ApplyLocal() => Choose(false);

    public void ApplyRemote() => Choose(true);

    void Choose(bool remote)
    {
        // Before the first Init there is no setup, and a press is ignored just as a repeated one
        // is.
        if (_answered || _currentSetup == null) return;
        // Set before the callback runs, so a second choice made from inside the callback already
        // stops at the check above.
        _answered = true;
        applyLocalButton.IsInteractable = false;
        applyRemoteButton.IsInteractable = false;
        var data = _currentSetup.ConflictData;
        // The very record is passed back: the cloud profile tells the remote choice by identity.
        data.SelectedProfileCallback(remote ? data.Remote : data.Local);
        // Comes after the callback, so the choice has been handed over by the time the window
        // starts to close.
        Controller.Close();
    }

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<CloudSaveConflictWindow>(Build);

    static readonly Color ColumnColor = new(0.14f, 0.15f, 0.21f, 1f);
    static readonly Color DimTextColor = new(0.64f, 0.67f, 0.74f);
    static readonly Color LocalColor = new(0.22f, 0.36f, 0.55f);

    static void Build(CloudSaveConflictWindow window, WindowController controller, RectTransform root)
    {
        // The player must pick one: Esc, B and a click outside do not close it.
        var frame = WindowFrame.Build(root, controller, "cloud.conflict.title", new Vector2(1300, 780), closable: false, animation: WindowAnimation.Scale);
        var content = frame.Content;

        var explain = UiFactory.Label("Explain", content, "", 30, TextAnchor.MiddleCenter, WindowFrame.TextColor);
        explain.WordWrap = true;
        explain.Localize("cloud.conflict.explain");
        // Stretches across the content's width and takes up its top 90 units.
        explain.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 90));

        // The columns are 580 wide and centred 310 to either side of the middle, so they span -600
        // to -20 and 20 to 600, with 40 between them. The content is 1244 wide, which leaves 22
        // free at each outer edge.
        window.localProfileView = Column(content, "Local", "cloud.conflict.local", new Vector2(-310, -60));
        window.remoteProfileView = Column(content, "Remote", "cloud.conflict.remote", new Vector2(310, -60));

        window.applyLocalButton = WindowFrame.FooterButton(frame.Footer, "cloud.conflict.keep_local", window.ApplyLocal);
        // The plate is the Image on the button's own object. The other button keeps the frame's
        // main action colour, so the two choices look different.
        window.applyLocalButton.Owner.GetComponent<Image>()!.Color = LocalColor;
        window.applyRemoteButton = WindowFrame.FooterButton(frame.Footer, "cloud.conflict.take_remote", window.ApplyRemote);
        // Two buttons of 520 and the footer's spacing of 32 come to 1072, within its width of
        // 1244.
        foreach (var button in new[] { window.applyLocalButton, window.applyRemoteButton }) button.Owner.Rect()!.SizeDelta = new Vector2(520, 92);
        // The focus starts on keeping the local save, so taking the cloud's needs a deliberate
        // move.
        frame.Focus.SetFirst(window.applyLocalButton);
    }

    static ProfileDataView Column(RectTransform parent, string name, string headerTerm, Vector2 position)
    {
        var box = UiFactory.Panel(name, parent, ColumnColor);
        // The box hangs 110 below the content's top, 20 under the explanation, and ends at 480 of
        // the 528 available.
        box.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(position.X, -110), new Vector2(580, 370));
        var head = UiFactory.Label("Header", box.RectTransform, "", 40, TextAnchor.MiddleCenter, WindowFrame.TitleColor);
        head.Bold = true;
        head.Localize(headerTerm);
        head.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -15), new Vector2(540, 60));
        var view = box.Owner.AddComponent<ProfileDataView>();
        // Rows are centred on their y and 50 high, so this one starts at 95, below the header's
        // end at 75, and the last ends at 315 in a box of 370.
        view.playTimeValueText = Row(box.RectTransform, "PlayTime", "cloud.conflict.play_time", -120);
        view.playerLevelValueText = Row(box.RectTransform, "PlayerLevel", "cloud.conflict.level", -205);
        // ProfileDataView.Setup skips this label when the save has no level, so the dash stays
        // until a level is first written.
        view.playerLevelValueText.Text = "-";
        view.saveTimeText = Row(box.RectTransform, "SaveTime", "cloud.conflict.saved", -290);
        return view;
    }

    static Label Row(RectTransform parent, string name, string captionTerm, float y)
    {
        var label = UiFactory.Label(name + "Caption", parent, "", 30, TextAnchor.MiddleLeft, DimTextColor);
        label.Localize(captionTerm);
        label.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(30, y), new Vector2(230, 50));
        var value = UiFactory.Label(name + "Value", parent, "", 32, TextAnchor.MiddleRight, WindowFrame.TextColor);
        // Anchored to the right edge as the caption is to the left, so both keep their margin of
        // 30 if the box width changes.
        value.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(-30, y), new Vector2(310, 50));
        value.Bold = true;
        // A long value shrinks from 32 down to 18 to fit the 310 units it has.
        value.AutoSize = true;
        value.MinSize = 18;
        value.MaxSize = 32;
        // Only the value is returned, as the caption gets its text from its term and needs no
        // later update.
        return value;
    }
}

/// <summary>Opens the conflict window; opened by id it shows the current profile twice and the choice does nothing.</summary>
public sealed class CloudSaveConflictWindowOpener : WindowOpener<CloudSaveConflictWindow, CloudSaveConflictWindow.Setup>
{
    public CloudSaveConflictWindowOpener() : base(WindowId.CloudSaveConflict) { }

    protected override CloudSaveConflictWindow.Setup GetDefaultSetup()
    {
        // With no profile loaded an empty record stands in, because the views read the profile
        // without a null check.
        var current = ProfileController.Instance.ProfileData ?? new ProfileData();
        return new() { ConflictData = new ProfilesConflictData(current, current, static _ => { }) };
    }

    /// <summary>Asks the player which save to keep.</summary>
    public static void Open(ProfilesConflictData data) =>
        Core.Windows.Manager.Open<CloudSaveConflictWindow, CloudSaveConflictWindow.Setup>(new CloudSaveConflictWindow.Setup { ConflictData = data });
}
