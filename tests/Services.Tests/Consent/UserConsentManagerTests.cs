using Engine.Hosting;
using Engine.Storage;
using Vellum.Consent;

namespace Services.Tests.Consent;

public class UserConsentManagerTests
{
    [Fact]
    public void Without_a_notice_screen_consent_is_recorded_once_and_start_up_goes_on_at_once()
    {
        using var host = new HeadlessHost();
        int confirmed = 0;
        UserConsentManager.Instance.HandleGdpr(() => confirmed++);
        Assert.Equal(1, confirmed);
        Assert.Equal(1, Prefs.GetInt(UserConsentManager.ConsentPrefsKey));
        Assert.True(UserConsentManager.Instance.HasUserConsent);
    }

    [Fact]
    public void The_notice_is_shown_only_until_accepted_and_again_after_consent_was_removed()
    {
        using var host = new HeadlessHost();
        var manager = UserConsentManager.Instance;
        int shown = 0, confirmed = 0;
        Action? accept = null;
        manager.NoticePresenter = a => { shown++; accept = a; };

        manager.HandleGdpr(() => confirmed++);
        Assert.Equal((1, 0), (shown, confirmed));
        accept!();
        accept(); // a notice that reports twice
        Assert.Equal(1, confirmed);

        manager.HandleGdpr(() => confirmed++); // answered before: no notice
        Assert.Equal((1, 2), (shown, confirmed));

        manager.RemoveGDPRConsent();
        Assert.Equal(-1, Prefs.GetInt(UserConsentManager.ConsentPrefsKey));
        manager.HandleGdpr(() => confirmed++);
        Assert.Equal((2, 2), (shown, confirmed));
    }
}
