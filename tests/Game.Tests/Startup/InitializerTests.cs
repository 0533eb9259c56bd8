/*
 * Checks the order in which the game starts: services bound, profile models made, cloud set up,
 * game started and the hub loaded. Setup prepares the host, the window manager and the scenes, and
 * LoadInitializer then loads the initializer scene and steps one frame so that its object exists.
 * The start itself comes in a later frame, which gives tests a gap in which to subscribe or break
 * a dependency. A recording model notes its own callbacks so that their order can be compared.
 */
using Engine.Hosting;
using Engine.Localization;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Profiles;
using Game.Scripts.Scenes;
using Vellum.Auth;
using Vellum.Cloud;
using Vellum.Profiles;
using Vellum.Tools.Internet;
using Vellum.Tools.Time;
using Vellum.Windows;

namespace Game.Tests.Startup;

public sealed class RecordedProfile : Profile
{
    public int value;
}

/// <summary>Stands in for the persisted models that are still to come; notes what it saw of Core at each call.</summary>
public sealed class RecordingModel : ProfileModel<RecordedProfile>
{
    public readonly List<string> Calls = new();

    public RecordingModel() : base("Recorded") { }

    public override void OnProfileCreated() => Calls.Add("created");
    public override void OnProfileApplied() => Calls.Add("applied");
    /// <summary>
    /// Notes whether analytics was already bound at this moment, so the order of the two shows up
    /// in the list of calls.
    /// </summary>
    public override void Start() => Calls.Add(Core.Analytics != null ? "start after analytics" : "start");
}

public class InitializerTests
{
    /// <summary>The window manager the preloader would have set, then the scene "Initializer" loaded on top.</summary>
    static (HeadlessHost host, WindowsManager windows) Setup(float cloudConnectTimeout = 10f, PlatformKind platform = PlatformKind.Desktop, bool cloud = false)
    {
        // The host comes first, as the windows and scenes are created within it. The caller
        // disposes it.
        var host = StartupKit.NewHost(platform: platform);
        var windows = StartupKit.NewWindowsManager();
        StartupKit.RegisterGameScenes(cloudConnectTimeout, cloud);
        return (host, windows);
    }

    static Initializer LoadInitializer(HeadlessHost host)
    {
        // Additive, so what Setup has already created stays loaded.
        SceneManager.LoadScene(SceneName.Initializer, LoadMode.Additive);
        host.Step(); // built at the end of this frame
        return StartupKit.Find<Initializer>();
    }

    [Fact]
    public void Core_is_bound_before_the_models_are_made_and_the_models_before_any_controller_and_the_game_starts_after_the_profile_has_loaded()
    {
        var (host, windows) = Setup();
        using var _ = host;
        RecordingModel? model = null;
        var atModels = new List<string>();
        // Must be set before the scene is loaded, because the callback runs during that load. What
        // it finds bound is noted inside the callback, since checking afterwards would not show
        // the order.
        Initializer.OnCreateProfileModels = profile =>
        {
            if (Core.Config != null) atModels.Add("config");
            if (Core.Balance != null) atModels.Add("balance");
            if (Core.Pools != null) atModels.Add("pools");
            if (ReferenceEquals(Core.Profile, ProfileController.Instance) && ReferenceEquals(profile, Core.Profile)) atModels.Add("profile store");
            if (Core.ScenesChanger != null) atModels.Add("scenes changer");
            if (Core.Audio.Music != null) atModels.Add("music");
            model = profile.CreateProfileModel<RecordingModel>();
        };

        var initializer = LoadInitializer(host);

        // The scenes changer and the music are missing from the list, which proves they are bound
        // only after the models are made.
        Assert.Equal(new[] { "config", "balance", "pools", "profile store" }, atModels);
        Assert.NotNull(Core.ScenesChanger);
        Assert.Same(initializer.musicController, Core.Audio.Music);
        Assert.Same(initializer.environmentController, Core.Audio.Environment);
        Assert.Equal("d", TimeFormatter.GetLocalizationForDays());
        Localization.CurrentLanguage = "de";
        Assert.Equal("Std", TimeFormatter.GetLocalizationForHours()); // asked each time, so it follows the language
        Assert.False(initializer.IsGameStarted);
        Assert.Equal(new[] { "created", "applied" }, model!.Calls); // no stored profile: the load made a new one at once

        // The start falls in one of the next three frames, not in the frame that built the
        // initializer.
        Assert.True(host.RunUntil(() => initializer.IsGameStarted, 3));
        Assert.Equal(new[] { "created", "applied", "start after analytics" }, model.Calls);
        Assert.NotNull(ProfileController.Instance.ProfileData!.Nodes["Recorded"]);
        Assert.False(FacebookSdk.IsAdvertiserTrackingEnabled); // nobody gave consent: no tracking
        Assert.True(host.RunUntil(() => Core.ScenesChanger.LoadedSceneName == SceneName.Hub, 120));
        Assert.Equal(SceneName.Hub, SceneManager.ActiveScene.Name);
        Assert.False(initializer.IsDestroyed); // the single load kept what Core refers to
        Assert.False(Core.Pools.IsDestroyed);
        Assert.False(Core.Audio.Music.IsDestroyed);
        Assert.False(windows.IsDestroyed);
    }

    public enum Network { Off, Answers, Silent }

    [Theory]
    [InlineData(Network.Off)]
    [InlineData(Network.Answers)]
    [InlineData(Network.Silent)]
    public void The_cloud_folder_is_readied_whatever_the_network_and_without_a_remembered_sign_in_the_game_starts_at_once(Network network)
    {
        var (host, _) = Setup(cloud: true);
        using var __ = host;
        // For Off no client is set at all; for the other two the game goes online, with a client
        // given either an "ok" result or null.
        if (network != Network.Off) StartupKit.GoOnline(new FakeWebClient(network == Network.Answers ? WebResult.Ok("ok") : null));
        InternetConnectionChecker.CheckInternet();

        var initializer = LoadInitializer(host);
        host.Step();

        Assert.True(initializer.IsGameStarted);
        Assert.Equal(1, FirebaseStorageController.Instance.InitializeCount);
        Assert.True(FirebaseStorageController.Instance.IsEnabled); // a folder: no network needed
        // Both sign-ins are registered but neither is logged in, so the start has nothing to wait
        // for.
        Assert.Equal(2, AuthenticationManager.Instance.Controllers.Count);
        Assert.Equal(0, AuthenticationManager.Instance.LoggedInPlatformsCount);
        Assert.False(AuthenticationController.IsDebugEnabled); // the sign-ins' own output stays off
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(10f, 122)] // two seconds, then the sign-in's and the download's answers a frame each
    public void With_a_remembered_sign_in_the_game_starts_at_the_cloud_sign_in_or_its_time_out_whichever_comes_first_and_only_once(float timeout, int startFrames)
    {
        var (host, _) = Setup(cloudConnectTimeout: timeout, cloud: true);
        using var __ = host;
        // Set through a throwaway controller before the scene loads: the flag has to outlive this
        // object for the initializer's own sign-in to find it.
        new FacebookController().ShouldLogin = true; // signed in at the last launch: the sign-in waits two seconds
        StartupKit.GoOnline(new FakeWebClient(null));
        InternetConnectionChecker.CheckInternet();
        var initializer = LoadInitializer(host);
        // Stays at -1 if the game does not start, which then fails the range check.
        int startedAt = -1;
        initializer.GameStartedEvent += () => startedAt = Time.FrameCount;
        var loaded = Time.FrameCount;

        // Twelve seconds, past both the sign-in and the longer time-out of ten, so a second start
        // by whichever comes later would show in the log checks below.
        host.Step(60 * 12);

        // A time-out of 1 second must start the game within frames 58 to 62, ahead of the sign-in.
        // With 10 seconds the sign-in wins, within frames 120 to 124.
        Assert.InRange(startedAt - loaded, startFrames - 2, startFrames + 2);
        Assert.Single(host.Infos(), l => l.StartsWith("[Initializer] Start game", StringComparison.Ordinal));
        Assert.Single(host.Infos(), l => l == "[GameScenesChanger] Go to Hub");
        Assert.True(FirebaseProfileController.Instance.IsInitialized); // the sign-in did finish, after all
        Assert.Equal("users", FirebaseProfileController.Instance.CollectionName);
        Assert.Equal(new[] { AuthenticationPlatform.Facebook, AuthenticationPlatform.PlayGames },
            AuthenticationManager.Instance.Controllers.Select(c => c.Platform));
        Assert.Equal(2, FirebaseAuthorizationManager.Instance.Providers.Count);
    }

    [Fact]
    public void The_game_start_hands_the_windows_to_the_profile_manager()
    {
        var (host, windows) = Setup();
        using var _ = host;
        var initializer = LoadInitializer(host);
        Assert.True(host.RunUntil(() => initializer.IsGameStarted, 3));
        Assert.True(host.RunUntil(() => Core.ScenesChanger.LoadedSceneName == SceneName.Hub, 120));
        // Read once the hub is loaded, so saves made during the start are not counted.
        var saves = ProfileController.Instance.ProfileData!.SaveNumber;

        windows.Open<PlainWindow>();
        windows.Close<PlainWindow>();

        // Opening and closing one window adds exactly one save. It is done without a further step,
        // and no request is left pending.
        Assert.Equal(saves + 1, ProfileController.Instance.ProfileData.SaveNumber);
        Assert.False(GameProfileManager.IsSaveRequested);
    }
    [Fact]
    public void A_failing_game_start_is_logged_and_reported_instead_of_leaving_the_preloader_up_in_silence()
    {
        var (host, _) = Setup();
        using var __ = host;
        var initializer = LoadInitializer(host);
        // Falls in the gap after the initializer is built and before the game starts; any earlier
        // and the load itself would run without the manager.
        Core.Windows.Manager = null!; // the profile manager cannot start without it
        host.Step(3);

        Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("[Initializer] Start game error: System.ArgumentNullException"));
        Assert.NotNull(Game.Scripts.Preloader.StartupFailure.Message);
    }
    [Fact]
    public void A_failing_cloud_set_up_is_logged_and_the_game_starts_without_the_cloud()
    {
        var (host, _) = Setup();
        using var __ = host;
        StartupKit.GoOnline(new FakeWebClient(WebResult.Ok("ok")));
        InternetConnectionChecker.CheckInternet();
        var initializer = LoadInitializer(host);
        // Removed in the same gap, so the cloud set-up meets a null. Its exception must be caught
        // apart from the game start, which still has to succeed within the three frames.
        Core.Config.cloud = null!;
        host.Step(3);

        Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("[Initializer] Cloud init error: System.NullReferenceException"));
        Assert.True(initializer.IsGameStarted);
    }
}
