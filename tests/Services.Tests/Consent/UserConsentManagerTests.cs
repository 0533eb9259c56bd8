/*
 * Checks when the consent manager shows a screen, what it stores and what it reports. Every test
 * opens a headless host first and then works on the shared `UserConsentManager.Instance`, mostly
 * through `Asking`, which swaps the screen presenter for a list. The test then plays the player by
 * calling `Accept` or `Decline` on a recorded request, and the flow waits until it does. No test
 * clears consent by hand, so each relies on starting with none stored.
 */
using Engine.Hosting;
using Engine.Storage;
using Vellum.Consent;

namespace Services.Tests.Consent;

public class UserConsentManagerTests
{
    /// <summary>A consent manager whose screens are recorded instead of shown.</summary>
    static (UserConsentManager manager, List<ConsentRequest> shown) Asking(bool cmpEnabled = true)
    {
        var manager = UserConsentManager.Instance;
        manager.Settings.isCmpEnabled = cmpEnabled;
        manager.AskAtStartUp = true;
        var shown = new List<ConsentRequest>();
        // Recording a request answers nothing, so `HandleGdpr` leaves its callback pending until
        // the test answers the request.
        manager.ScreenPresenter = shown.Add;
        return (manager, shown);
    }

    [Fact]
    public void With_nobody_to_ask_start_up_goes_on_at_once_and_nothing_is_given()
    {
        using var host = new HeadlessHost();
        int confirmed = 0;
        // No presenter is set here, and the callback has to run inside this call, since the count
        // is read straight after it.
        UserConsentManager.Instance.HandleGdpr(() => confirmed++);
        Assert.Equal(1, confirmed);
        // A missing key means no answer was stored; a refusal is stored as -1.
        Assert.False(Prefs.HasKey(UserConsentManager.ConsentPrefsKey));
        Assert.False(UserConsentManager.Instance.HasUserConsent);
    }

    [Fact]
    public void Given_at_the_first_start_the_notice_then_the_form_are_answered_once_and_a_later_start_asks_nothing()
    {
        using var host = new HeadlessHost();
        var (manager, shown) = Asking();
        var changes = new List<bool>();
        manager.ConsentChangedEvent += changes.Add;
        int confirmed = 0;

        manager.HandleGdpr(() => confirmed++);
        Assert.Equal(ConsentScreen.Notice, Assert.Single(shown).Screen);
        Assert.Equal(0, confirmed); // nothing goes on until answered
        shown[0].Accept();
        // The repeat must be ignored: a second form would make the count below 3.
        shown[0].Accept(); // a screen that reports twice
        Assert.Equal(2, shown.Count);
        Assert.Equal(ConsentScreen.Form, shown[1].Screen);
        Assert.False(shown[1].FromSettings);
        shown[1].Accept();

        Assert.Equal(1, confirmed);
        Assert.True(manager.HasUserConsent);
        // Two screens were accepted, but the change is reported once.
        Assert.Equal(new[] { true }, changes);
        Assert.True(manager.NeedShowCMPButton());

        manager.HandleGdpr(() => confirmed++);
        // The second start adds no screen (still 2) yet runs its callback, taking `confirmed` from
        // 1 to 2.
        Assert.Equal((2, 2), (shown.Count, confirmed));
    }

    [Fact]
    public void Declined_start_up_goes_on_without_consent_asks_no_form_and_no_second_time()
    {
        using var host = new HeadlessHost();
        var (manager, shown) = Asking();
        var changes = new List<bool>();
        manager.ConsentChangedEvent += changes.Add;
        int confirmed = 0;

        manager.HandleGdpr(() => confirmed++);
        shown[0].Decline();

        Assert.Equal(1, confirmed);
        Assert.Single(shown);
        Assert.False(manager.HasUserConsent);
        Assert.Equal(-1, Prefs.GetInt(UserConsentManager.ConsentPrefsKey));
        Assert.Equal(new[] { false }, changes);

        manager.HandleGdpr(() => confirmed++);
        Assert.Single(shown);
        Assert.Equal(2, confirmed);

        // From the settings the player may still give it.
        manager.ShowGdprFromSettings();
        Assert.True(shown[1].FromSettings);
        shown[1].Accept();
        Assert.True(manager.HasUserConsent);
        Assert.Equal(new[] { false, true }, changes);
    }

    [Fact]
    public void Withdrawn_consent_is_off_at_once_and_told_and_stays_off_at_the_next_start()
    {
        using var host = new HeadlessHost();
        var (manager, shown) = Asking(cmpEnabled: false);
        manager.HandleGdpr(static () => { });
        shown[0].Accept();
        // Subscribed after the accept, so the list holds only what the withdrawal reports.
        var changes = new List<bool>();
        manager.ConsentChangedEvent += changes.Add;

        manager.RemoveGDPRConsent();

        Assert.False(manager.HasUserConsent);
        Assert.Equal(new[] { false }, changes);
        manager.HandleGdpr(static () => { });
        // The one screen is the notice from the first start: with the platform off no form
        // followed it, and withdrawing does not bring the question back.
        Assert.Single(shown);
        Assert.False(manager.HasUserConsent);
    }

    [Fact]
    public void The_form_from_the_settings_answers_whether_it_was_shown_and_is_hidden_while_the_platform_is_off()
    {
        using var host = new HeadlessHost();
        var (manager, shown) = Asking(cmpEnabled: false);
        var answers = new List<bool>();
        manager.ShowCMPFromSettings(answers.Add);
        Assert.Empty(shown);
        // While the platform is off the callback is not called at all, not even with false.
        Assert.Empty(answers);
        Assert.False(manager.NeedShowCMPButton());

        manager.Settings.isCmpEnabled = true;
        manager.ShowCMPFromSettings(answers.Add);
        Assert.Equal(ConsentScreen.Form, Assert.Single(shown).Screen);
        shown[0].Decline();
        // True says the form was shown, not that consent was given: the player declined it.
        Assert.Equal(new[] { true }, answers);
        Assert.False(manager.HasUserConsent);
    }

    [Theory]
    [InlineData(2023, 6, 1)]
    [InlineData(2030, 1, 1)]
    public void The_consent_form_applies_whatever_date_the_player_set_on_the_device(int year, int month, int day)
    {
        using var host = new HeadlessHost();
        // Set before `Asking`, so the enabled check and both screens run under the given date.
        Time.UtcNowSource = () => new DateTime(year, month, day, 12, 0, 0, DateTimeKind.Utc);
        var (manager, shown) = Asking();
        Assert.True(manager.IsCMPEnabled);
        manager.HandleGdpr(static () => { });
        shown[0].Accept();
        Assert.Equal(ConsentScreen.Form, shown[1].Screen);
    }
}
