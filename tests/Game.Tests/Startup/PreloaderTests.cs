/*
 * Runs the preloader scene's start-up sequence on a headless host and checks the order, timing,
 * progress and failure reports of its steps. Start registers the scenes, starts the preloader and
 * subscribes to its step event before the first step is entered; the tests then step the host and
 * compare what was recorded with the log. The load step needs its scene registered by the time it
 * is reached, so registrations come before the frames are stepped. SceneManager, FirebaseApp,
 * StartupFailure and Crashlytics are reached through static members, so nothing is passed between
 * them and a test by hand.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Preloader;
using Game.Scripts.Scenes;
using Game.Scripts.Windows.Loading;
using Vellum.Cloud;
using Vellum.Windows;

namespace Game.Tests.Startup;

public class PreloaderTests
{
    const string ExtraScene = "Extra";

    /// <summary>The real first scene over a stand-in "Initializer" that builds in steps and loads another scene on the side.</summary>
    static (HeadlessHost host, Preloader preloader, List<(PreloaderState state, int frame, float progress)> steps) Start(
        bool registerInitializer = true, bool throwOnCallbackError = true)
    {
        var host = StartupKit.NewHost(throwOnCallbackError);
        PreloaderScene.Register();
        // The two failure tests leave this out: one registers a builder that throws, the other
        // keeps the scene missing.
        if (registerInitializer) SceneManager.Register(SceneName.Initializer, StepwiseInitializer);
        SceneManager.Register(SceneName.Hub, static _ => { });
        SceneManager.Register(ExtraScene, static _ => { });
        var preloader = StartupKit.StartPreloaderScene(host);
        var steps = new List<(PreloaderState, int, float)>();
        // Frame and progress are read at the moment of entry, so the progress recorded for a step
        // is what the steps before it left behind.
        preloader.StepEnteredEvent += s => steps.Add((s, Time.FrameCount, preloader.Progress));
        return (host, preloader, steps);
    }

    /// <summary>
    /// Yields 0.2, 0.4, 0.6 and 0.8, which gives the load several distinct values to report. The
    /// additive load runs after the last yield, so a second scene load happens before the preloader
    /// starts to wait for the next scene.
    /// </summary>
    static IEnumerable<float> StepwiseInitializer(Scene scene)
    {
        for (int i = 1; i <= 4; i++) yield return i / 5f;
        SceneManager.LoadScene(ExtraScene, LoadMode.Additive);
    }

    /// <summary>
    /// Start-up halts at step 11, the wait for the next scene. Loading the hub brings on step 12,
    /// and the window then has up to 60 frames to close.
    /// </summary>
    [Fact]
    public void The_twelve_steps_run_in_order_and_the_quick_ones_end_in_the_frame_they_begin()
    {
        var (host, preloader, steps) = Start();
        using var _ = host;
        StartupKit.GoOnline(new FakeWebClient(null)); // a network that never answers

        Assert.True(host.RunUntil(() => steps.Count == 11, 300));
        // Thirty further frames prove that the wait does not end by itself.
        host.Step(30);
        Assert.Equal(11, steps.Count); // the initializer's and the side scene's loads came before the wait began

        SceneManager.LoadScene(SceneName.Hub);
        Assert.True(host.RunUntil(() => steps.Count == 12, 5));
        Assert.True(host.RunUntil(() => !Core.Windows.Manager.HasAnyCurrentWindow, 60));

        Assert.Equal(new[]
        {
            typeof(LogTimeState), typeof(ShowPreloaderState), typeof(UserConsentDialogState), typeof(SimplyActionState),
            typeof(InitFirebaseState), typeof(SetupCrashlyticsState), typeof(SimplyActionState), typeof(SimplyActionState),
            typeof(LoadInitializerState), typeof(LogTimeState), typeof(WaitNextSceneState), typeof(HidePreloaderState),
        }, steps.Select(s => s.state.GetType()));
        Assert.Equal(Enumerable.Range(0, 12), steps.Select(s => s.state.Index));
        Assert.Equal(new[] { "Start", "Initialized" }, steps.Select(s => s.state).OfType<LogTimeState>().Select(s => s.Message));
        Assert.All(steps, s => Assert.False(s.state.CanSkip));

        // Takes step numbers from 1, as the log lines do, while the list and Index count from 0:
        // Frame(6) reads steps[5].
        int Frame(int step) => steps[step - 1].frame;
        Assert.Equal(Frame(1), Frame(2));
        Assert.Equal(Frame(2), Frame(3)); // the window shows at once: nothing lies under it to fade from
        Assert.Equal(Frame(3), Frame(5)); // consent is answered at once on the desktop
        Assert.Equal(Frame(5) + 1, Frame(6)); // the backend's answer comes back through the main thread, next frame
        Assert.Equal(Frame(6), Frame(9)); // the internet check and geo-location do not wait for the network
        var logged = host.Infos().Where(l => l.StartsWith("[Preloader] Start-up step", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, logged.Count);
        Assert.StartsWith("[Preloader] Start-up step 1 of 12: log time \"Start\"", logged[0]);
        Assert.StartsWith("[Preloader] Start-up step 12 of 12: hide the preloader window", logged[11]);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(Application.VSync);
    }

    [Fact]
    public void Progress_is_0_until_consent_then_0_1_then_follows_the_load_and_keeps_its_last_value()
    {
        var (host, preloader, steps) = Start();
        using var _ = host;
        var duringLoad = new List<float>();
        // The frame limit keeps a stuck start-up from looping forever; the later look-ups would
        // then fail on the short list.
        while (steps.Count < 11 && Time.FrameCount < 300)
        {
            host.Step();
            // Nine recorded steps mean that the load step is the current one, so just its frames
            // are sampled.
            if (steps.Count == 9) duringLoad.Add(preloader.Progress);
        }

        float At(int step) => steps[step - 1].progress;
        Assert.Equal(0f, At(3));
        Assert.Equal(0f, At(4));
        Assert.Equal(0.1f, At(5));
        Assert.Equal(0.1f, At(9));
        Assert.True(duringLoad.Count >= 3);
        // Undoes the mapping of the load onto the bar, 0.2 + 0.8 x load: a load of 0.4 shows as
        // 0.52. The upper bound of 0.999 proves that a finished load is not shown.
        Assert.All(duringLoad, v => Assert.InRange((v - 0.2f) / 0.8f, 0f, 0.999f));
        // Equal to its own sorted copy, so the progress does not go backwards during the load.
        Assert.Equal(duringLoad.OrderBy(v => v), duringLoad);
        Assert.True(duringLoad.Distinct().Count() >= 3);

        var last = duringLoad[^1];
        Assert.Equal(last, At(10));
        host.Step(20);
        Assert.Equal(last, preloader.Progress);
        Assert.True(last < 1f); // the load's final value is never passed on
        var window = ((WindowsManager)Core.Windows.Manager).GetCurrentWindow<PreloaderWindow>()!;
        Assert.Equal(last, window.progressLine.FillAmount);
    }

    /// <summary>
    /// The first entry counts from the launch of the process, the second from the first entry.
    /// </summary>
    [Fact]
    public void The_two_time_entries_give_the_seconds_since_launch_and_between_them()
    {
        // Taken before the host exists, which makes it a lower bound for the "Start" entry.
        var launched = StartupLogger.SecondsSinceLaunch();
        var (host, _, steps) = Start();
        using var __ = host;
        Assert.True(host.RunUntil(() => steps.Count == 11, 300));

        var entries = host.Infos().Where(l => l.StartsWith("[StartupLogger] ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, entries.Count);
        var start = Seconds(entries[0], "Start");
        var initialized = Seconds(entries[1], "Initialized");
        var frameTime = 1f / 60f;
        Assert.True(start >= launched && start >= steps[0].frame * frameTime, $"{start} s is less than the process has been running");
        // Steps 1 and 10 write the two entries. At 60 frames a second, 30 frames between them must
        // read as 0.5, compared to four decimals.
        Assert.Equal((steps[9].frame - steps[0].frame) * frameTime, initialized, 4);
    }

    /// <summary>
    /// Cuts off the expected prefix and reads the rest as a number. The invariant culture keeps the
    /// decimal point valid on machines with other regional settings.
    /// </summary>
    static float Seconds(string line, string message)
    {
        var prefix = "[StartupLogger] " + message + " in ";
        Assert.StartsWith(prefix, line);
        return float.Parse(line[prefix.Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The ways the dependency check can go wrong: a completed task with a bad status, a faulted
    /// task, and a task that is not completed at all.
    /// </summary>
    public enum BackendAnswer { Unavailable, Throws, Never }

    [Theory]
    [InlineData(BackendAnswer.Unavailable, "Could not resolve all Firebase dependencies: UnavailableMissing")]
    [InlineData(BackendAnswer.Throws, "Could not resolve all Firebase dependencies: no backend")]
    [InlineData(BackendAnswer.Never, "Cloud backend gave no answer in 10 s; going on without it")]
    public void A_cloud_backend_that_fails_or_never_answers_is_reported_and_start_up_goes_on(BackendAnswer answer, string expected)
    {
        using var host = StartupKit.NewHost();
        // Set before the scene starts, so the check is in place when the fifth step asks for it.
        FirebaseApp.DependencyCheck = answer switch
        {
            BackendAnswer.Unavailable => static () => Task.FromResult(DependencyStatus.UnavailableMissing),
            BackendAnswer.Throws => static () => Task.FromException<DependencyStatus>(new InvalidOperationException("no backend")),
            _ => static () => new TaskCompletionSource<DependencyStatus>().Task,
        };
        PreloaderScene.Register();
        SceneManager.Register(SceneName.Initializer, static _ => { });
        var preloader = StartupKit.StartPreloaderScene(host);
        var steps = new List<PreloaderState>();
        preloader.StepEnteredEvent += steps.Add;

        // 720 frames are 12 seconds at 60 a second, enough to outlast the 10 second limit of the
        // case without an answer.
        Assert.True(host.RunUntil(() => steps.Count >= 11, 60 * 12));
        // Running out of time is logged as a warning, a bad status or an exception as an error.
        var logged = host.Lines(answer == BackendAnswer.Never ? LogType.Warning : LogType.Error);
        Assert.Contains(logged, l => l.StartsWith("[InitFirebaseState] " + expected, StringComparison.Ordinal));
        Assert.IsType<SetupCrashlyticsState>(steps[5]);
    }

    /// <summary>
    /// The builder throws while step 9 is loading, so the count stays at 9, and both the error log
    /// and StartupFailure carry the exception's message. The host is told not to throw on callback
    /// errors, because the test goes on to read the log.
    /// </summary>
    [Fact]
    public void An_initializer_scene_that_fails_to_build_is_reported_instead_of_leaving_the_load_step_waiting()
    {
        var (host, _, steps) = Start(registerInitializer: false, throwOnCallbackError: false);
        using var _ = host;
        SceneManager.Register(SceneName.Initializer, static _ => throw new InvalidOperationException("initializer broke"));
        host.Step(60);

        Assert.Equal(9, steps.Count);
        Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("[LoadInitializerState] Loading scene Initializer failed: initializer broke"));
        Assert.Equal("Loading scene Initializer failed: initializer broke", StartupFailure.Message);
    }

    /// <summary>
    /// With no scene registered there is no load operation to wait for. The step reports this
    /// through the log, the event and the stored message, and start-up stays at step 9.
    /// </summary>
    [Fact]
    public void Without_an_initializer_scene_the_load_step_reports_the_failure_instead_of_waiting_silently()
    {
        var (host, _, steps) = Start(registerInitializer: false);
        using var _ = host;
        string? reported = null;
        // Subscribed before any of the 60 frames run, since the report is raised during them.
        StartupFailure.ReportedEvent += m => reported = m;
        host.Step(60);

        Assert.Equal(9, steps.Count);
        Assert.Contains("[LoadInitializerState] No async operation for loading scene Initializer", host.Lines(LogType.Error));
        Assert.Equal("No async operation for loading scene Initializer", reported);
        Assert.Equal(reported, StartupFailure.Message);
    }

    [Fact]
    public void Warnings_and_errors_reach_the_crash_reporter_as_non_fatal_reports_and_plain_lines_as_log_lines()
    {
        var (host, _, steps) = Start();
        using var _ = host;
        // The sixth step sets up the crash reporter, so lines logged before it has been entered
        // would prove nothing.
        Assert.True(host.RunUntil(() => steps.Count >= 6, 120));
        // Start-up may already have reported something, so the test compares the difference: one
        // warning and one error add 2, the plain line adds none.
        var before = Crashlytics.NonFatalCount;
        EngineLog.Info("plain line");
        EngineLog.Warning("odd thing");
        EngineLog.Error("bad thing");

        Assert.Equal(Game.Scripts.Analytics.UserId.Get(), Crashlytics.UserId);
        Assert.Contains("plain line", Crashlytics.Lines);
        Assert.Equal(before + 2, Crashlytics.NonFatalCount);
        Assert.Equal("bad thing\n", Crashlytics.NonFatals.Last());
    }
}
