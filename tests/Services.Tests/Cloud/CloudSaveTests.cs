/*
 * Tests how a player's profile moves between a device and the cloud, and when the player is asked
 * to choose. Most tests first run one Device to leave a profile, a remembered sign-in or a linked
 * account behind, dispose it, and then run a second Device on the same data folder (a restart) or
 * on another (a second phone). Results are read from the recorded conflicts, the current profile,
 * the cloud files or the backend's open tasks.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Vellum.Auth;
using Vellum.Cloud;
using Vellum.Profiles;

namespace Services.Tests.Cloud;

public class CloudSaveTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_devices_sharing_a_cloud_folder_ask_at_the_second_ones_first_sign_in_and_apply_the_choice_once(bool takeRemote)
    {
        // Declared before the devices, so it is disposed after them and the folder is removed once
        // no host uses it.
        using var folders = new CloudKit.Folders();
        using (var a = new Device(folders.A, folders.Cloud))
        {
            a.Start();
            a.SignIn();
            a.PlayAndSave(level: 7, gameTime: 3600);
            Assert.Contains("\"Level\":7", CloudKit.CloudProfileText(folders.Cloud));
        }

        using var b = new Device(folders.B, folders.Cloud);
        // Level 3 with 9000 of play time against level 7 with 3600 in the cloud: each side leads
        // on one count, so neither can win without asking.
        b.PlayAndSave(level: 3, gameTime: 9000); // played alone before signing in
        b.Start();
        // Start-up completes with no user signed in, and so without a conflict.
        Assert.Equal(1, b.Completed);
        b.SignIn();

        var conflict = Assert.Single(b.Conflicts);
        // The conflict holds the live profile itself, not a copy, so choosing Local hands back the
        // object already in use.
        Assert.Same(b.Profile, conflict.Local);
        Assert.Equal(7, CloudKit.LevelOf(conflict.Remote));
        Assert.Equal(3, CloudKit.LevelOf(b.Profile)); // nothing applied before the choice

        conflict.SelectedProfileCallback(takeRemote ? conflict.Remote : conflict.Local);
        conflict.SelectedProfileCallback(takeRemote ? conflict.Remote : conflict.Local); // a second press

        // One entry in spite of two calls. Its value tells whether the remote profile was taken.
        Assert.Equal(new[] { takeRemote }, b.ChoicesApplied);
        Assert.Equal(takeRemote ? 7 : 3, CloudKit.LevelOf(b.Profile));
        // The next save uploads whichever profile was chosen. Keeping the local one therefore
        // overwrites level 7 in the cloud with level 3.
        b.PlayAndSave(CloudKit.LevelOf(b.Profile), b.Profile.GameTime + 60);
        Assert.Contains(takeRemote ? "\"Level\":7" : "\"Level\":3", CloudKit.CloudProfileText(folders.Cloud));
    }

    public enum Outcome { Applied, Kept, Asked }

    [Theory]
    [InlineData(5, 1000, 6, 1200, Outcome.Applied)] // the cloud is further on both counts
    [InlineData(5, 1000, 5, 1000, Outcome.Kept)] // the same progress: the device's own mirror
    [InlineData(6, 1200, 5, 1000, Outcome.Kept)] // the device is further
    [InlineData(5, 1200, 6, 1000, Outcome.Asked)] // each further on one count
    [InlineData(6, 1000, 5, 5000, Outcome.Asked)] // more play, fewer levels: more saves must not decide
    public void At_start_up_the_cloud_copy_replaces_the_local_one_only_when_plainly_further_and_asks_when_unsure(
        int localLevel, double localTime, int cloudLevel, double cloudTime, Outcome expected)
    {
        using var folders = new CloudKit.Folders();
        using (var device = new Device(folders.A, folders.Cloud))
        {
            device.Start();
            device.SignIn();
            device.PlayAndSave(localLevel, localTime);
        }
        // Another device's save of the same number over the cloud copy.
        var cloudFile = Directory.GetFiles(Path.Combine(folders.Cloud, "users"), "profile.json", SearchOption.AllDirectories).Single();
        // Only the play time and the hero level are changed. Every other field, the save number
        // included, stays as the device wrote it, so the outcome can depend on progress alone.
        var cloud = JsonNode.Parse(File.ReadAllText(cloudFile))!;
        cloud["GameTime"] = cloudTime;
        cloud["Nodes"]![CloudKit.HeroNode] = new JsonObject { ["Level"] = cloudLevel };
        File.WriteAllText(cloudFile, cloud.ToJsonString());

        // The same data folder remembers the sign-in, so Start by itself leads to the comparison
        // and SignIn is not needed.
        using var again = new Device(folders.A, folders.Cloud);
        again.Start();

        Assert.Equal(1, again.Completed);
        Assert.Equal(expected == Outcome.Asked ? 1 : 0, again.Conflicts.Count);
        // When the player is asked, the local level stays in place until an answer is given. With
        // 5 and 1200 against 6 and 1000, the profile is still at level 5 here.
        Assert.Equal(expected == Outcome.Applied ? cloudLevel : localLevel, CloudKit.LevelOf(again.Profile));
    }

    [Fact]
    public void A_save_during_the_start_up_download_waits_for_it_and_uploads_are_sent_one_at_a_time_newest_next()
    {
        using var folders = new CloudKit.Folders();
        using (var a = new Device(folders.A, folders.Cloud))
        {
            a.Start();
            a.SignIn(); // a cloud user, remembered for the next start
        }
        var backend = new ManualBackend();
        // The backend passed in replaces the shared folder, so downloads and uploads stay open
        // until the test settles them.
        using var device = new Device(folders.A, folders.Cloud, backend);
        device.Start();
        // The remembered user made start-up request the cloud copy, and that request is still
        // unanswered.
        Assert.NotNull(backend.Get);

        device.PlayAndSave(2, 100);
        Assert.Empty(backend.Puts); // the cloud copy is still being compared

        // Stands for a user with no profile in the cloud yet. The failed download ends the
        // comparison, and the save that was held back goes out.
        backend.Get!.SetException(new CloudException("object not found"));
        device.Host.Step(2);
        Assert.Single(backend.Puts);

        // Both saves finish locally while the first upload is open, so they compete for the one
        // place behind it.
        device.PlayAndSave(3, 200);
        device.PlayAndSave(4, 300);
        Assert.Single(backend.Puts); // the first is still on its way

        backend.Puts[0].done.SetResult(1);
        device.Host.Step(2);
        Assert.Equal(2, backend.Puts.Count);
        // Level 3 was overtaken by level 4 while waiting. Two uploads in all for three saves show
        // that it was dropped, not queued.
        Assert.Contains("\"Level\":4", backend.Puts[1].text); // the older waiting save is never sent after it
    }

    [Fact]
    public void Only_the_first_successful_sign_in_downloads_a_second_one_or_a_failed_one_does_not()
    {
        using var folders = new CloudKit.Folders();
        using (var a = new Device(folders.A, folders.Cloud))
        {
            a.Start();
            a.SignIn();
            a.PlayAndSave(4, 400);
        }
        using var b = new Device(folders.B, folders.Cloud);
        // The cloud copy, level 4 with 400, is further on both counts, yet the first sign-in still
        // asks. Replacing the profile without a question is tested only for start-up.
        b.PlayAndSave(2, 100);
        b.Start();
        // Applies to one attempt only, as the sign-in further down succeeds without the answer
        // being set again.
        FacebookSdk.NextAnswer = SignInAnswer.Fail;
        b.SignIn();
        Assert.Empty(b.Conflicts);

        b.SignIn();
        // The choice settles the first conflict before signing out, so a second entry in the list
        // could only come from another download.
        b.Conflicts.Single().SelectedProfileCallback(b.Conflicts[0].Local);
        b.SignOut();
        b.SignIn();

        Assert.Single(b.Conflicts);
    }

    [Fact]
    public void Without_a_connection_at_start_the_cloud_sign_in_ends_at_once_and_a_later_call_tries_again()
    {
        using var folders = new CloudKit.Folders();
        using var device = new Device(folders.A, folders.Cloud, reachable: false);
        // Set by hand to act as a remembered login, so that start-up tries the cloud sign-in
        // although this folder has never been used.
        device.Social.ShouldLogin = true;
        var auth = FirebaseAuthorizationManager.Instance;
        int done = 0;
        // Subscribed before Start, because the first report comes during start-up.
        auth.InitializeDoneEvent += () => done++;

        device.Start();
        // Being offline ends both the authorization and the profile start-up once each, so the
        // game is not left waiting for a connection.
        Assert.Equal((1, 1), (done, device.Completed));
        Assert.False(auth.IsUserIdOk);
        Assert.Contains(device.Host.Log, l => l.message.Contains("Network not reachable", StringComparison.Ordinal) || l.message.Contains("Cloud not reachable", StringComparison.Ordinal));

        LocalCloud.Unreachable = false;
        // The same manager can be initialised again after a failed attempt. It reports completion
        // a second time and now has a valid user.
        auth.Initialize();
        device.Host.Step(2);
        Assert.Equal(2, done);
        Assert.True(auth.IsInitialized);
        Assert.True(auth.IsUserIdOk);
    }

    [Fact]
    public void A_second_platform_answering_for_another_account_is_refused_and_logged_out_and_the_user_stays()
    {
        using var folders = new CloudKit.Folders();
        using (var other = new Device(folders.B, folders.Cloud))
        {
            // Written after the device exists and before the login, since the games sign-in takes
            // its account from this file. It ties that account to the first user in the shared
            // cloud folder.
            File.WriteAllText(LocalAccount.FilePath, "{\"name\":\"someone-else\"}");
            RegisterGamesPlatform();
            other.Start();
            AuthenticationManager.Instance.LoginPlatform(AuthenticationPlatform.PlayGames);
            other.Host.Step(3);
        }
        using var device = new Device(folders.A, folders.Cloud);
        RegisterGamesPlatform();
        var errors = new List<string>();
        AuthenticationManager.Instance.PlatformLogoutWithErrorEvent += errors.Add;
        device.Start();
        device.SignIn();
        // Taken after the Facebook sign-in, to show later that the refused platform did not switch
        // the user.
        var user = FirebaseAuthorizationManager.Instance.CurrentUserId;

        // The second device now presents the same games account, which already belongs to the
        // other device's user, so it cannot be linked here as well.
        File.WriteAllText(LocalAccount.FilePath, "{\"name\":\"someone-else\"}");
        AuthenticationManager.Instance.LoginPlatform(AuthenticationPlatform.PlayGames);
        device.Host.Step(3);

        Assert.Equal("This account is already linked to another user", Assert.Single(errors));
        // The platform login itself is undone too, so the games platform is not left signed in
        // without a link to the current user.
        Assert.DoesNotContain(AuthenticationPlatform.PlayGames, AuthenticationManager.Instance.LoggedInPlatforms);
        Assert.Equal(user, FirebaseAuthorizationManager.Instance.CurrentUserId);
        Assert.True(FirebaseAuthorizationManager.Instance.IsUserIdOk);
    }

    /// <summary>
    /// One controller object goes to both managers, so the cloud authorization sees the login made
    /// through the platform manager. A Device must exist first, and the call belongs before Start.
    /// </summary>
    static void RegisterGamesPlatform()
    {
        var games = new PlayGamesController();
        AuthenticationManager.Instance.RegisterAuthenticationController(games);
        FirebaseAuthorizationManager.Instance.RegisterProvider(new PlayGamesAuthProvider(games));
    }
}
