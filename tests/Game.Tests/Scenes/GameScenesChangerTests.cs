/*
 * Runs GameScenesChanger on a headless host with a windows manager and checks how a scene change
 * is covered, announced and ended. GotoScene only begins a change, so each test then drives the
 * frames itself through Step or RunUntil and looks at windows, events and blockers between them.
 * The cover is normally SplashScreenWindow; with PreloaderWindow already open, that window serves
 * instead and its closing ends the change. SceneManager, SpriteAtlas.Default and
 * InteractiveBlockers.Counter are reached statically, so the host is made first and disposed by
 * the test.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Scenes;
using Game.Scripts.Windows.Loading;
using Vellum.Tools.Interactive;
using Vellum.Windows;

namespace Game.Tests.Scenes;

public class GameScenesChangerTests
{
    const string RoomScene = "Room_Test";

    /// <summary>
    /// The caller owns the returned host and has to dispose it. The reports list is filled by the
    /// event handler, so it keeps growing after the return and holds window transitions in the
    /// order they were raised; tests filter it by window type.
    /// </summary>
    static (HeadlessHost host, WindowsManager windows, GameScenesChanger changer, List<(Type type, WindowState state)> reports) Setup()
    {
        var host = StartupKit.NewHost();
        var windows = StartupKit.NewWindowsManager();
        SceneManager.Register(SceneName.Hub, static _ => { });
        SceneManager.Register(RoomScene, static _ => { });
        var changer = new GameScenesChanger();
        var reports = new List<(Type, WindowState)>();
        windows.WindowStateChangedEvent += (t, s) => reports.Add((t, s));
        return (host, windows, changer, reports);
    }

    /// <summary>
    /// The stage is supplied in both cases, so the hub case shows that a stage is ignored there.
    /// For Room_Test the alias leads to the "Panel" sprite and the key "stage.1.title" to "The
    /// Cellars".
    /// </summary>
    [Theory]
    [InlineData(SceneName.Hub, false)]
    [InlineData(RoomScene, true)]
    public void The_hub_gets_the_plain_splash_and_a_room_the_stage_picture_and_translated_title(string scene, bool overridden)
    {
        var (host, windows, changer, _) = Setup();
        using var _ = host;
        SpriteAtlas.Default.AddAlias("splash_test_stage", "Panel");
        var stage = new StageBalance { Name = "Stage_Test", splash = "splash_test_stage", titleKey = new LocalizationKey("stage.1.title") };
        changer.CurrentStage = () => stage;
        changer.GotoScene(scene);

        // The splash is examined while still opening, so its picture and title must already be set
        // by then.
        Assert.True(host.RunUntil(() => windows.IsOpening<SplashScreenWindow>(), 5));
        var splash = windows.GetCurrentWindow<SplashScreenWindow>()!;
        if (overridden)
        {
            Assert.Same(SpriteAtlas.Default.Get("Panel"), splash.bgImage.Sprite);
            Assert.Equal("The Cellars", splash.titleText.Text);
        }
        else
        {
            Assert.Null(splash.bgImage.Sprite);
            Assert.Equal("Loading…", splash.titleText.Text);
        }
        Assert.True(host.RunUntil(() => !changer.IsSceneLoading, 120));
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Each handler adds a suffix for what is true at the moment its event is raised, so the final
    /// comparison checks order, cover and blocking together.
    /// </summary>
    [Fact]
    public void The_loaded_scene_is_told_before_the_change_finishes_and_buttons_stay_blocked_in_between()
    {
        var (host, windows, changer, reports) = Setup();
        using var _ = host;
        var events = new List<string>();
        changer.SceneChangeStartedEvent += s => events.Add("started " + s + (windows.IsOpened<SplashScreenWindow>() ? " covered" : ""));
        changer.SceneLoadedEvent += s => events.Add("loaded " + s + (InteractiveBlockers.Counter.Any ? " blocked" : ""));
        changer.SceneChangeFinishedEvent += s => events.Add("finished " + s + (InteractiveBlockers.Counter.Any ? " blocked" : "") + (windows.HasAnyCurrentWindow ? " covered" : ""));

        changer.GotoScene(RoomScene);
        host.Step(2);
        Assert.True(InteractiveBlockers.Counter.Any);
        // Stops between the loaded and the finished event. If both came in one frame the count
        // would jump from 1 to 3 and this wait would fail, which is how the gap between them is
        // proven.
        Assert.True(host.RunUntil(() => events.Count == 2, 60));
        Assert.True(InteractiveBlockers.Counter.Contains(changer));
        Assert.True(host.RunUntil(() => events.Count == 3, 60));

        Assert.Equal(new[] { "started Room_Test covered", "loaded Room_Test blocked", "finished Room_Test" }, events);
        Assert.False(InteractiveBlockers.Counter.Any);
        Assert.Equal(RoomScene, changer.LoadedSceneName);
        // Four states, once each: the splash was neither reopened during the change nor left open
        // after it.
        Assert.Equal(new[] { WindowState.Opening, WindowState.Opened, WindowState.Closing, WindowState.Closed },
            reports.Where(r => r.type == typeof(SplashScreenWindow)).Select(r => r.state));
    }

    [Fact]
    public void Other_windows_are_closed_when_a_change_starts_and_their_closing_does_not_end_it()
    {
        var (host, windows, changer, _) = Setup();
        using var _ = host;
        windows.Open<PlainWindow>();
        changer.GotoScene(RoomScene);
        host.Step(2);

        Assert.False(windows.IsOpened<PlainWindow>());
        Assert.True(changer.IsSceneLoading);
        Assert.True(windows.IsOpening<SplashScreenWindow>());
        // Closes an unrelated window in the middle of the load. A changer that took the closing of
        // just any window as its signal would end the change here.
        windows.Open<PlainWindow>();
        windows.Close<PlainWindow>();
        Assert.True(changer.IsSceneLoading);
        Assert.True(host.RunUntil(() => !changer.IsSceneLoading, 120));
    }

    /// <summary>
    /// Under the preloader the changer opens no splash, leaves other windows open and keeps its
    /// blocker until the preloader closes, even though the scene is long active.
    /// </summary>
    [Fact]
    public void The_first_change_after_start_up_hides_under_the_preloader_window_and_ends_when_it_closes()
    {
        var (host, windows, changer, reports) = Setup();
        using var _ = host;
        windows.Open<PreloaderWindow, PreloaderWindow.Setup>(new PreloaderWindow.Setup());
        windows.Open<PlainWindow>();
        Assert.True(host.RunUntil(() => windows.IsOpened<PreloaderWindow>(), 60));
        string? finished = null;
        changer.SceneChangeFinishedEvent += s => finished = s;

        changer.GotoScene(SceneName.Hub);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == SceneName.Hub, 10));
        // Gives the change thirty more frames in which to end by itself; without them the null
        // check would only show that it had not ended yet.
        host.Step(30);

        Assert.Null(finished);
        Assert.True(windows.IsOpened<PlainWindow>());
        Assert.DoesNotContain(reports, r => r.type == typeof(SplashScreenWindow));
        Assert.True(InteractiveBlockers.Counter.Contains(changer));

        windows.Close<PreloaderWindow>();
        Assert.True(host.RunUntil(() => finished != null, 60));
        Assert.Equal(SceneName.Hub, finished);
        Assert.False(InteractiveBlockers.Counter.Contains(changer));
    }
    /// <summary>
    /// The hub's builder throws. The change has to end in both cases, but only the one under the
    /// preloader leaves a message in StartupFailure.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_fails_to_build_ends_the_change_and_at_start_up_is_reported(bool underThePreloader)
    {
        // Setup does not fit here: the host must not throw on callback errors, and the hub needs a
        // builder that does.
        var host = StartupKit.NewHost(throwOnCallbackError: false);
        using var _ = host;
        var windows = StartupKit.NewWindowsManager();
        SceneManager.Register(SceneName.Hub, static _ => throw new InvalidOperationException("hub broke"));
        SceneManager.Register(RoomScene, static _ => { });
        var changer = new GameScenesChanger();
        if (underThePreloader)
        {
            windows.Open<PreloaderWindow, PreloaderWindow.Setup>(new PreloaderWindow.Setup());
            Assert.True(host.RunUntil(() => windows.IsOpened<PreloaderWindow>(), 60));
        }

        changer.GotoScene(SceneName.Hub);
        // The test closes the preloader only further down, so a failed change does not wait for
        // that closing as a successful one does.
        Assert.True(host.RunUntil(() => !changer.IsSceneLoading, 120));

        Assert.Contains(host.Lines(LogType.Error), l => l.StartsWith("[GameScenesChanger] Loading scene Hub failed: hub broke"));
        Assert.False(InteractiveBlockers.Counter.Contains(changer));
        // Expecting null in the other case also requires that the static message is not carried
        // over from an earlier test.
        Assert.Equal(underThePreloader ? "Loading scene Hub failed: hub broke" : null, Game.Scripts.Preloader.StartupFailure.Message);
        host.Step(60);
        Assert.False(windows.IsOpened<SplashScreenWindow>());
        if (underThePreloader) windows.Close<PreloaderWindow>();
        changer.GotoScene(RoomScene); // the changer is free again
        Assert.True(host.RunUntil(() => changer.LoadedSceneName == RoomScene && !changer.IsSceneLoading, 200));
    }
}
