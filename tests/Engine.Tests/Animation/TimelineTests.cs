using Engine.Animation;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public class TimelineTests
{
    static (TimelineAsset asset, List<string> log) Cutscene(float length = 1f)
    {
        var log = new List<string>();
        var asset = new TimelineAsset("Intro", length);
        asset.AddTrack("Camera")
            .At(0f, _ => log.Add("start"))
            .At(0.5f, _ => log.Add("half"))
            .At(length, _ => log.Add("end"));
        asset.AddTrack("Fade").During(0.2f, 0.3f, (_, p) => log.Add($"fade {p:0.0}"), _ => log.Add("fade in"), _ => log.Add("fade out"));
        return (asset, log);
    }

    // wrap mode, frames of 0.1 s → marker firings, stopped events, state after
    [Theory]
    [InlineData(TimelineWrapMode.None, 15, 1, 1, TimelineState.Stopped)]
    [InlineData(TimelineWrapMode.Hold, 15, 1, 0, TimelineState.Playing)]
    [InlineData(TimelineWrapMode.Loop, 25, 3, 0, TimelineState.Playing)] // passes at 0, 1 and 2 s
    public void Markers_fire_once_per_pass_and_the_end_follows_the_wrap_mode(TimelineWrapMode wrap, int frames, int starts, int stops,
        TimelineState after)
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var (asset, log) = Cutscene();
        var t = new SceneObject("Director").AddComponent<Timeline>();
        t.WrapMode = wrap;
        int stopped = 0;
        t.Stopped += _ => stopped++;
        t.Play(asset);
        host.Step(frames);
        Assert.Equal(starts, log.Count(x => x == "start"));
        Assert.Equal(log.Count(x => x == "start"), log.Count(x => x == "half"));
        Assert.Equal(stops, stopped);
        Assert.Equal(after, t.State);
    }

    [Fact]
    public void Spans_begin_update_and_finish_in_order_and_pause_holds_time()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var (asset, log) = Cutscene();
        var t = new SceneObject("Director").AddComponent<Timeline>();
        t.Play(asset);
        host.Step(3);
        t.Pause();
        var at = t.Time;
        host.Step(5);
        Assert.Equal(at, t.Time);
        t.Resume();
        host.Step(10);
        var fade = log.Where(x => x.StartsWith("fade")).ToList();
        Assert.Equal("fade in", fade[0]);
        Assert.Equal("fade out", fade[^1]);
        Assert.Equal(1, fade.Count(x => x == "fade out"));
        Assert.Contains("fade 1.0", fade);
        Assert.True(log.IndexOf("fade in") < log.IndexOf("half"));
    }

    [Fact]
    public void Stopping_early_finishes_open_spans_raises_stopped_once_and_rewinds()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var (asset, log) = Cutscene();
        var t = new SceneObject("Director").AddComponent<Timeline>();
        int stopped = 0;
        t.Stopped += _ => stopped++;
        t.Play(asset);
        host.Step(3); // inside the fade
        t.Stop();
        t.Stop();
        Assert.Equal(1, stopped);
        Assert.Equal("fade out", log[^1]);
        Assert.Equal(0f, t.Time);
        Assert.DoesNotContain("half", log);
    }

    [Fact]
    public void Playing_on_a_new_object_destroys_it_when_the_timeline_stops()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var (asset, _) = Cutscene(0.5f);
        var parent = new SceneObject("Runtime");
        bool stopped = false;
        var t = Timeline.PlayOnNewObject(asset, parent.Transform, _ => stopped = true);
        Assert.Equal("Intro", t.Owner.Name);
        Assert.Same(parent.Transform, t.Transform.Parent);
        host.Step(7);
        Assert.True(stopped);
        Assert.True(t.Owner.IsDestroyed);
    }
}
