/*
 * Checks the authentication manager and its platform controllers: remembered logins, logging of
 * results, forced logout and lookup by platform. Each test opens a HeadlessHost, registers
 * controllers with the manager, logs in or out through the manager and reads back the controller
 * flags, events and log. For Facebook, the static FacebookSdk supplies the answer to a sign-in, so
 * it has to be set before the login call.
 */
using Engine.Hosting;
using Vellum.Auth;

namespace Services.Tests.Auth;

public class AuthenticationTests
{
    [Fact]
    public void Start_up_signs_in_again_only_where_the_last_login_succeeded_and_a_logout_is_honoured_on_android_too()
    {
        // One host with persistent preferences spans both launches, so what the logout left behind
        // is what the second controller starts from.
        using (var host = new HeadlessHost(platform: PlatformKind.Android, persistentPrefs: true))
        {
            var manager = AuthenticationManager.Instance;
            var games = new PlayGamesController();
            manager.RegisterAuthenticationController(games);
            manager.RegisterAuthenticationController(new PlayGamesController()); // the first stays, initialised once
            Assert.Single(manager.Controllers);
            // Registering alone must not mark a platform for automatic login. Only the successful
            // login below sets the flag, and the logout clears it.
            Assert.False(games.ShouldLogin);

            manager.LoginPlatform(AuthenticationPlatform.PlayGames);
            Assert.True(games.ShouldLogin);
            manager.LogoutPlatform(AuthenticationPlatform.PlayGames);
            Assert.False(games.ShouldLogin);

            var next = new PlayGamesController();
            new AuthenticationManager().RegisterAuthenticationController(next); // the next launch
            int done = 0;
            AuthenticationManager.Instance.InitializeDoneEvent += () => done++;
            AuthenticationManager.Instance.Initialize();
            // Initialisation reports that it is done exactly once, even when there is no platform
            // to sign in again.
            Assert.Equal(1, done);
            Assert.False(next.IsLoggedIn);
            Assert.False(next.ShouldLogin);
            Assert.Equal(0, AuthenticationManager.Instance.LoggedInPlatformsCount);
        }
    }

    [Theory]
    [InlineData(SignInAnswer.Cancel, "[FacebookController] Login cancelled")]
    [InlineData(SignInAnswer.Fail, "[FacebookController] Login error: sign-in refused")]
    [InlineData(SignInAnswer.Accept, "[FacebookController] Login success")]
    public void A_login_result_is_logged_without_the_raw_response_and_a_failure_raises_nothing(SignInAnswer answer, string line)
    {
        using var host = new HeadlessHost();
        var manager = AuthenticationManager.Instance;
        var social = new FacebookController();
        manager.RegisterAuthenticationController(social);
        var events = new List<AuthenticationPlatform>();
        manager.NewPlatformLoggedInEvent += events.Add;
        // Static state read by the login that follows, so it is set before LoginPlatform is
        // called.
        FacebookSdk.NextAnswer = answer;

        manager.LoginPlatform(AuthenticationPlatform.Facebook);

        Assert.Contains(host.Log, l => l.message == line);
        // An opening brace stands for a raw JSON response in the log. The token is searched for
        // only when it is not empty, because every string contains the empty string and the check
        // would then fail on any log line.
        Assert.DoesNotContain(host.Log, l => l.message.Contains('{', StringComparison.Ordinal) || (social.AccessTokenString.Length > 0 && l.message.Contains(social.AccessTokenString, StringComparison.Ordinal)));
        var success = answer == SignInAnswer.Accept;
        Assert.Equal(success, social.ShouldLogin);
        // Cancel and Fail leave the list empty, while Accept adds the platform exactly once.
        Assert.Equal(success ? new[] { AuthenticationPlatform.Facebook } : Array.Empty<AuthenticationPlatform>(), events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_phone_the_tracking_preference_of_the_login_follows_the_players_choice(bool tracking)
    {
        using var host = new HeadlessHost(platform: PlatformKind.IPhone);
        // The choice is made before the login and must be the same afterwards. Testing both values
        // shows that the login neither switches tracking on nor off.
        FacebookSdk.SetAdvertiserTrackingEnabled(tracking);
        var social = new FacebookController();
        AuthenticationManager.Instance.RegisterAuthenticationController(social);
        AuthenticationManager.Instance.LoginPlatform(AuthenticationPlatform.Facebook);
        Assert.True(social.IsLoggedIn);
        Assert.Equal(tracking, FacebookSdk.IsAdvertiserTrackingEnabled);
    }

    [Fact]
    public void Forced_logout_of_a_platform_not_signed_in_still_reports_the_error_and_an_unknown_platform_is_named()
    {
        using var host = new HeadlessHost();
        var manager = AuthenticationManager.Instance;
        manager.RegisterAuthenticationController(new FacebookController());
        var errors = new List<string>();
        var outs = new List<AuthenticationPlatform>();
        manager.PlatformLogoutWithErrorEvent += errors.Add;
        manager.PlatformLoggedOutEvent += outs.Add;

        // Nobody is logged in at this point. The error text is still passed on once, but no
        // logged-out event follows, since no session ended.
        manager.ForceLogoutPlatformWithError(AuthenticationPlatform.Facebook, "Account link canceled");

        Assert.Equal(new[] { "Account link canceled" }, errors);
        Assert.Empty(outs);
        // Only the Facebook controller is registered, so the lookup throws with the platform's
        // name in its message and does not return null.
        var e = Assert.Throws<InvalidOperationException>(() => manager.GetControllerByPlatform(AuthenticationPlatform.PlayGames));
        Assert.Equal("No registered social controller for type PlayGames", e.Message);
    }
}
