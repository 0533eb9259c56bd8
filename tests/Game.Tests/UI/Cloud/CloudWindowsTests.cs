/*
 * Checks two windows that wait for an answer: the choice between a local and a remote save, and
 * the consent notice. OpenConflict builds two saves, opens the conflict window and hands back the
 * list that its callback fills, so a test can see which record was reported and how often. The
 * consent test goes through the shared UserConsentManager, which opens the window and calls back
 * once there is an answer. Escape must not close either window while an answer is required.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Game.Scripts.Windows.Cloud;
using Game.Scripts.Windows.Consent;
using Game.Tests.Startup;
using Vellum.Cloud;
using Vellum.Consent;
using Vellum.Profiles;
using Vellum.Tools.Time;
using Vellum.Windows;

namespace Game.Tests.UI.Cloud;

public class CloudWindowsTests
{
    /// <summary>
    /// With a null level the talents record is left out altogether, which is the case where the
    /// window has no level to show.
    /// </summary>
    static ProfileData Save(int? level, double gameTime, string saved)
    {
        var p = new ProfileData { GameTime = gameTime, SaveDateTime = saved, SaveNumber = 3 };
        if (level != null) p.Nodes["PlayerTalents"] = new JsonObject { ["PlayerLevel"] = level };
        return p;
    }

    /// <summary>
    /// The host is handed back undisposed, so the calling test has to dispose it.
    /// </summary>
    static (HeadlessHost host, WindowsManager windows, List<ProfileData> chosen, ProfilesConflictData data) OpenConflict()
    {
        var host = StartupKit.NewHost();
        StartupKit.UseTexts(("time.days", "d"), ("time.hours", "h"), ("time.minutes", "m"), ("time.seconds", "s"));
        // The formatter takes its day and hour units from static delegates, so they are set before
        // the window writes any time.
        TimeFormatter.GetLocalizationForDays = static () => "d";
        TimeFormatter.GetLocalizationForHours = static () => "h";
        var windows = StartupKit.NewWindowsManager();
        windows.AddWindowTemplate(CloudSaveConflictWindow.CreateTemplate());
        var chosen = new List<ProfileData>();
        // The saves differ in each value the window shows: the local one has level 3 and 90,000
        // seconds of play, the remote one no level and 600 seconds. The choice is reported by
        // adding the record to the list.
        var data = new ProfilesConflictData(Save(3, 90_000, "12/30/2026 20:00:00"), Save(null, 600, "12/29/2026 08:15:00"), chosen.Add);
        windows.Open<CloudSaveConflictWindow, CloudSaveConflictWindow.Setup>(new CloudSaveConflictWindow.Setup { ConflictData = data });
        host.Step(30);
        Assert.True(windows.IsOpened<CloudSaveConflictWindow>());
        return (host, windows, chosen, data);
    }

    [Fact]
    public void The_conflict_window_shows_both_saves_side_by_side_and_keeps_a_label_a_save_has_no_value_for()
    {
        var (host, windows, _, _) = OpenConflict();
        using var _ = host;
        var w = windows.GetCurrentWindow<CloudSaveConflictWindow>()!;
        // 90,000 seconds are one day of 86,400 and one hour of 3,600.
        Assert.Equal("1d 1h", w.localProfileView.playTimeValueText.Text);
        Assert.Equal("3", w.localProfileView.playerLevelValueText.Text);
        Assert.Equal("12/30/2026 20:00:00", w.localProfileView.saveTimeText.Text);
        Assert.Equal("-", w.remoteProfileView.playerLevelValueText.Text); // no hero record in that save
        Assert.Equal("12/29/2026 08:15:00", w.remoteProfileView.saveTimeText.Text);
        Assert.Equal(w.applyLocalButton.Owner, UiEventSystem.Current.CurrentSelected);

        host.Input.Press(Key.Escape); // the player must choose
        host.Step(30);
        Assert.True(windows.IsOpened<CloudSaveConflictWindow>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_choice_reports_the_very_record_once_and_the_window_closes_itself_a_second_press_reports_nothing(bool remote)
    {
        var (host, windows, chosen, data) = OpenConflict();
        using var _ = host;
        var w = windows.GetCurrentWindow<CloudSaveConflictWindow>()!;
        var button = remote ? w.applyRemoteButton : w.applyLocalButton;

        // No frame passes between the presses, so the window has not yet closed when the later
        // ones arrive.
        button.Click();
        button.Click();
        (remote ? w.applyLocalButton : w.applyRemoteButton).Click();
        w.ApplyLocal(); // the handlers themselves, as a press that got through would call them
        w.ApplyRemote();
        host.Step(30);

        // Five attempts, one report. It must be the same object that was passed in, not an equal
        // copy.
        Assert.Same(remote ? data.Remote : data.Local, Assert.Single(chosen));
        Assert.Equal(WindowState.Closed, windows.GetCurrentState<CloudSaveConflictWindow>());
    }

    [Fact]
    public void The_open_conflict_window_costs_nothing_per_frame()
    {
        var (host, _, _, _) = OpenConflict();
        using var _ = host;
        // 300 frames without input must allocate nothing.
        Assert.Equal(0, AllocationProbe.MinOver(() => host.Step(300)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_notice_at_start_up_takes_either_answer_by_keyboard_and_cannot_be_closed_unanswered(bool accept)
    {
        using var host = StartupKit.NewHost();
        var windows = StartupKit.NewWindowsManager();
        ConsentWindow.Register(windows);
        var consent = UserConsentManager.Instance;
        // Set before HandleGdpr, which reads the settings to decide how to ask.
        consent.AskAtStartUp = true;
        consent.Settings.isCmpEnabled = false;
        // Counts the callbacks, so both a missing and a repeated confirmation would show.
        int confirmed = 0;
        consent.HandleGdpr(() => confirmed++);
        host.Step(30);
        var w = windows.GetCurrentWindow<ConsentWindow>()!;
        // With no close button and Escape without effect, the two answers are the only ways out
        // tried here.
        Assert.False(w.closeButton.Owner.ActiveSelf);
        host.Input.Press(Key.Escape);
        host.Step(30);
        Assert.True(windows.IsOpened<ConsentWindow>());
        Assert.Equal(0, confirmed);

        Assert.Equal(w.declineButton.Owner, UiEventSystem.Current.CurrentSelected); // Enter in passing gives nothing
        // The focus starts on decline, so accepting takes one step to the right before Enter.
        if (accept) host.Input.Press(Key.Right);
        host.Step(2);
        host.Input.Press(Key.Enter);
        host.Step(30);

        Assert.Equal(1, confirmed);
        Assert.Equal(accept, consent.HasUserConsent);
        Assert.Equal(WindowState.Closed, windows.GetCurrentState<ConsentWindow>());

        consent.ShowGdprFromSettings(); // from the settings it may also be left unanswered
        host.Step(30);
        Assert.True(windows.GetCurrentWindow<ConsentWindow>()!.closeButton.Owner.ActiveSelf);
        host.Input.Press(Key.Escape);
        host.Step(30);
        Assert.Equal(WindowState.Closed, windows.GetCurrentState<ConsentWindow>());
        // Closing without an answer leaves the earlier one as it was.
        Assert.Equal(accept, consent.HasUserConsent);
    }
}
