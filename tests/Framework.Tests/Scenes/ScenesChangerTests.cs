/*
 * Checks how ScenesChanger moves from one scene to another: the request, a preparation phase, the
 * started event, the load and the finished event. xUnit makes a new instance of the class for each
 * test, so the host, the registered scenes and the event list start afresh. Watch writes both
 * events into _events with their frame, and tests compare that list with IsSceneLoading and the
 * active scene. CoveredChanger delays the two hooks, so a test can stop a change halfway and look
 * at it.
 */
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Scenes;

namespace Framework.Tests.Scenes;

public sealed class ScenesChangerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _events = new();

    /// <summary>
    /// The field initialisers have run by now, so the host is up when the scenes are registered.
    /// GotoScene refuses names that are not registered.
    /// </summary>
    public ScenesChangerTests()
    {
        SceneManager.Register("Hub", _ => new SceneObject("HubRoot"));
        SceneManager.Register("Room", _ => new SceneObject("RoomRoot"));
        SceneManager.Register("Overlay", _ => { });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Must be called before GotoScene to catch both events. It returns the changer in its own
    /// type, so CoveredChanger's extra methods stay reachable.
    /// </summary>
    T Watch<T>(T changer) where T : ScenesChanger
    {
        changer.SceneChangeStartedEvent += name => _events.Add($"started {name} @{Time.FrameCount}");
        changer.SceneChangeFinishedEvent += name => _events.Add($"finished {name} @{Time.FrameCount} active {SceneManager.ActiveScene.Name}");
        return changer;
    }

    /// <summary>Covers the change like a splash window: it opens and closes over a few frames.</summary>
    sealed class CoveredChanger : ScenesChanger
    {
        /// <summary>
        /// While a flag is true, its hook does not pass the call on, and the change waits there
        /// until the test calls CoverIsUp or CoverIsDown.
        /// </summary>
        public bool HoldStart = true, HoldFinish = true;
        public int PrepareFrames = 3;

        protected override IEnumerator<Wait> PrepareForSceneChange()
        {
            for (int i = 0; i < PrepareFrames; i++) yield return Wait.NextFrame;
        }

        protected override void OnChangeStarted()
        {
            if (!HoldStart) base.OnChangeStarted();
        }

        /// <summary>
        /// Calls the base hook that the override held back; this raises the started event and lets
        /// the load begin.
        /// </summary>
        public void CoverIsUp() => base.OnChangeStarted();

        protected override void OnChangeFinished()
        {
            if (!HoldFinish) base.OnChangeFinished();
        }

        /// <summary>
        /// Calls the base hook that raises the finished event and frees the changer for the next
        /// request.
        /// </summary>
        public void CoverIsDown() => base.OnChangeFinished();
    }

    [Fact]
    public void A_change_starts_a_frame_later_and_finishes_when_the_scene_has_loaded()
    {
        var changer = Watch(new ScenesChanger());
        // Moves off frame zero, so the start frame is checked relative to the call.
        _host.Step();
        var calledAt = Time.FrameCount;
        changer.GotoScene("Hub");

        Assert.Contains("[ScenesChanger] Go to Hub", _host.Lines(LogType.Info));
        Assert.True(changer.IsSceneLoading);
        Assert.Equal("Hub", changer.LoadingSceneName);
        Assert.Empty(_events);

        // During a change IsSceneActive must deny both the target and the scene still on screen.
        // The flag gathers this over all the loading frames.
        var everyFrameInactive = true;
        while (changer.IsSceneLoading && Time.FrameCount < 100)
        {
            _host.Step();
            // The step may have finished the change, and from then on Hub rightly counts as
            // active, so that frame is left out.
            if (changer.IsSceneLoading)
                everyFrameInactive &= !changer.IsSceneActive("Hub") && !changer.IsSceneActive(SceneManager.ActiveScene.Name);
        }

        Assert.Equal($"started Hub @{calledAt + 1}", _events[0]);
        Assert.Matches(@"^finished Hub @\d+ active Hub$", _events[1]);
        Assert.Equal(2, _events.Count);
        Assert.True(everyFrameInactive);
        Assert.Equal("Hub", changer.LoadedSceneName);
        Assert.Equal("", changer.LoadingSceneName);
        Assert.True(changer.IsSceneActive("Hub"));
        Assert.False(changer.IsSceneActive("Room"));
    }

    [Fact]
    public void Going_to_the_loaded_scene_does_nothing_unless_forced()
    {
        var changer = Watch(new ScenesChanger());
        changer.GotoScene("Hub");
        _host.RunUntil(() => !changer.IsSceneLoading);
        var firstHub = SceneManager.ActiveScene;
        _events.Clear();
        // An unchanged line count shows that the repeated request returns before it logs anything.
        var logLines = _host.Log.Count;

        changer.GotoScene("Hub");
        Assert.False(changer.IsSceneLoading);
        Assert.Equal(logLines, _host.Log.Count);

        changer.GotoScene("Hub", force: true);
        Assert.True(changer.IsSceneLoading);
        _host.RunUntil(() => !changer.IsSceneLoading);
        Assert.Equal(2, _events.Count);
        Assert.Equal("Hub", SceneManager.ActiveScene.Name);
        // The name is the same after a forced reload; only the handle shows that a new scene was
        // loaded.
        Assert.NotEqual(firstHub.Handle, SceneManager.ActiveScene.Handle);
    }

    [Fact]
    public void Only_one_change_runs_at_a_time()
    {
        var changer = Watch(new ScenesChanger());
        changer.GotoScene("Hub");
        _host.Step();
        // Both requests arrive during the Hub change and are dropped, not queued, even the forced
        // one. The ten extra frames below would bring a queued change to light.
        changer.GotoScene("Room");
        changer.GotoScene("Hub", force: true);
        _host.RunUntil(() => !changer.IsSceneLoading);
        _host.Step(10);

        Assert.Equal(["[ScenesChanger] Go to Hub"], _host.Lines(LogType.Info).Where(l => l.Contains("Go to")));
        Assert.Equal("Hub", SceneManager.ActiveScene.Name);
        Assert.Equal(2, _events.Count);

        changer.GotoScene("Room"); // free again
        _host.RunUntil(() => !changer.IsSceneLoading);
        Assert.Equal("Room", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_subclass_holds_the_load_until_its_cover_is_up_and_the_changer_until_it_is_down()
    {
        var changer = Watch(new CoveredChanger());
        changer.GotoScene("Room");
        Assert.Contains("[CoveredChanger] Go to Room", _host.Lines(LogType.Info));

        // Far more than the three preparation frames, so only the held start hook can be keeping
        // the load back.
        _host.Step(30);
        Assert.Empty(_events);
        Assert.NotEqual("Room", SceneManager.ActiveScene.Name); // nothing loads before the cover is up

        changer.CoverIsUp();
        Assert.Single(_events);
        // The second argument limits the wait to 60 frames; the result tells whether the condition
        // came true in that time.
        Assert.True(_host.RunUntil(() => SceneManager.ActiveScene.Name == "Room", 60));
        _host.Step(30);
        Assert.True(changer.IsSceneLoading); // the cover is still closing
        Assert.False(changer.IsSceneActive("Room"));
        // The loaded scene is already on screen, yet the changer is still taken, so this request
        // must be ignored.
        changer.GotoScene("Hub");
        Assert.Equal("Room", changer.LoadingSceneName);

        changer.CoverIsDown();
        Assert.False(changer.IsSceneLoading);
        Assert.Equal("Room", changer.LoadedSceneName);
        Assert.Equal(2, _events.Count);
        Assert.True(changer.IsSceneActive("Room"));
    }

    [Fact]
    public void Another_scene_loading_meanwhile_does_not_finish_the_change()
    {
        var changer = Watch(new CoveredChanger { HoldStart = false, HoldFinish = false, PrepareFrames = 1 });
        changer.GotoScene("Room");
        // One event means started has been raised while Room is still loading, which is the moment
        // to bring in a different scene.
        _host.RunUntil(() => _events.Count == 1);
        // Loads at once beside the current scene. A changer that took just any loaded scene for
        // its own would finish here.
        SceneManager.LoadSceneNow("Overlay", LoadMode.Additive);
        Assert.True(changer.IsSceneLoading);
        _host.RunUntil(() => !changer.IsSceneLoading);
        Assert.Matches("^finished Room", _events[1]);
    }

    [Fact]
    public void An_unknown_scene_is_refused_and_the_changer_stays_free()
    {
        var changer = Watch(new ScenesChanger());
        // The name is checked before the changer marks itself as loading; otherwise the Hub
        // request below would be turned away.
        changer.GotoScene("Nowhere");
        Assert.Equal(["[ScenesChanger] Scene Nowhere is not registered"], _host.Lines(LogType.Error));
        Assert.False(changer.IsSceneLoading);
        changer.GotoScene("Hub");
        Assert.True(changer.IsSceneLoading);
    }
}
