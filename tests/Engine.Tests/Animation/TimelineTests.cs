/*
 * Checks the Timeline component, which plays a TimelineAsset and fires its markers, spans and
 * activation clips as the host steps. Cutscene builds an asset that logs its callbacks, and Flash
 * one that switches a bound object on and off. The tests step in frames of 0.1 s, so a count of
 * frames reads directly as a time, and Play leaves the time at 0 until the first step moves it.
 * They cover wrap modes, pausing, early stops, bindings, the state a bound object is left in, and
 * playback by registered name.
 */
using Engine.Animation;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public class TimelineTests
{
    static (TimelineAsset asset, List<string> log) Cutscene(float length = 1f)
    {
        // The callbacks capture this list, so each call to Cutscene gives an asset with a log of
        // its own.
        var log = new List<string>();
        var asset = new TimelineAsset("Intro", length);
        asset.AddTrack("Camera")
            .At(0f, _ => log.Add("start"))
            .At(0.5f, _ => log.Add("half"))
            .At(length, _ => log.Add("end"));
        // The span logs its progress to one decimal, so full progress shows up as "fade 1.0".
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
        // In the looping case 25 frames end at 2.5 s, just when the third "half" is due, so the
        // last frame must fire it for the counts to match.
        Assert.Equal(log.Count(x => x == "start"), log.Count(x => x == "half"));
        Assert.Equal(stops, stopped);
        // Hold reaches the end like None but stays in the Playing state and raises no Stopped
        // event.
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
        // Three frames in, at about 0.3 s. The five paused frames would carry the time past "half"
        // if pausing did not hold it.
        var at = t.Time;
        host.Step(5);
        Assert.Equal(at, t.Time);
        t.Resume();
        // Ten more frames lead to about 1.3 s, beyond the 1 s length, so the span has surely
        // closed.
        host.Step(10);
        var fade = log.Where(x => x.StartsWith("fade")).ToList();
        Assert.Equal("fade in", fade[0]);
        Assert.Equal("fade out", fade[^1]);
        Assert.Equal(1, fade.Count(x => x == "fade out"));
        // The last update must report full progress, so a fade driven by it does not stop short of
        // its end value.
        Assert.Contains("fade 1.0", fade);
        // The span opens at 0.2 s and the marker lies at 0.5 s, on another track; order in time
        // holds across tracks.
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
        // The second call finds the timeline already stopped and must not raise the event again.
        t.Stop();
        Assert.Equal(1, stopped);
        Assert.Equal("fade out", log[^1]);
        Assert.Equal(0f, t.Time);
        // Stopping at about 0.3 s closes the span that is open but does not run the markers still
        // ahead, the one at 0.5 s included.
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
        // Seven frames pass the 0.5 s length and leave frames over for the object to be destroyed
        // after the stop.
        host.Step(7);
        Assert.True(stopped);
        Assert.True(t.Owner.IsDestroyed);
    }

    /// <summary>
    /// Counts how often its object is switched on, which tells a steady object from one that blinks
    /// off and on between two checks.
    /// </summary>
    sealed class EnableCounter : Behaviour
    {
        public int Enables;
        protected internal override void OnEnable() => Enables++;
    }

    static (TimelineAsset asset, TimelineTrack track) Flash(ActivationPostPlayback post = ActivationPostPlayback.LeaveAsIs)
    {
        var asset = new TimelineAsset("Flash", 1f);
        // On from 0.25 s for 0.4 s, so until 0.65 s. Both edges lie between frames of 0.1 s, so
        // rounding of the time cannot move the frame on which the object switches.
        var track = asset.AddTrack("Glow").Activation(0.25f, 0.4f);
        track.PostPlayback = post;
        return (asset, track);
    }

    [Fact]
    public void An_activation_clip_shows_its_bound_object_only_inside_the_clip()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var (asset, _) = Flash();
        var glow = new SceneObject("Glow");
        var t = new SceneObject("Director").AddComponent<Timeline>();
        t.Play(asset);
        // A binding is made by track name while the asset plays; a name that no track has is
        // refused with false.
        Assert.True(t.SetBinding("Glow", glow));
        Assert.False(t.SetBinding("Nothing", glow));
        t.Stop();
        // Play without an asset runs the last one again.
        t.Play(); // bindings stay with the director
        Assert.False(glow.ActiveSelf); // not inside a clip at 0
        var seen = new List<bool>();
        for (int i = 0; i < 10; i++) { host.Step(); seen.Add(glow.ActiveSelf); }
        // The entries stand for 0.1 s to 1.0 s. Those inside 0.25 to 0.65 s are 0.3, 0.4, 0.5 and
        // 0.6 s, the third to sixth.
        Assert.Equal([false, false, true, true, true, true, false, false, false, false], seen);
        Assert.Same(glow, t.GetBinding<SceneObject>("Glow"));
    }

    // post-playback, stopped at (s; 1 = the end), active before → active after
    [Theory]
    [InlineData(ActivationPostPlayback.LeaveAsIs, 0.5f, false, true)]
    [InlineData(ActivationPostPlayback.LeaveAsIs, 1f, true, false)]
    [InlineData(ActivationPostPlayback.Active, 1f, false, true)]
    [InlineData(ActivationPostPlayback.Inactive, 0.5f, true, false)]
    [InlineData(ActivationPostPlayback.Revert, 0.5f, true, true)]
    [InlineData(ActivationPostPlayback.Revert, 1f, false, false)]
    public void Stopping_leaves_the_bound_object_as_the_track_says(ActivationPostPlayback post, float stopAt, bool before, bool after)
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var (asset, track) = Flash(post);
        var glow = new SceneObject("Glow");
        glow.SetActive(before);
        var t = new SceneObject("Director").AddComponent<Timeline>();
        t.SetBinding(track, glow.AddComponent<EnableCounter>()); // a component binds its object
        t.Play(asset);
        // A stop at 0.5 s takes 5 frames and lies inside the clip. A stop at the end takes 10 and
        // one more, so that added-up rounding cannot leave the time just short of 1 s.
        host.Step((int)MathF.Round(stopAt * 10f) + (stopAt >= 1f ? 1 : 0));
        // At the end the timeline has stopped by itself; only the early cases need the call.
        // LeaveAsIs at 0.5 s then keeps the object on, as the clip had it, while Revert goes back
        // to the state before Play.
        if (t.IsPlaying) t.Stop();
        Assert.Equal(after, glow.ActiveSelf);
    }

    [Fact]
    public void A_looping_clip_over_the_whole_timeline_keeps_its_object_on_without_flicker()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var asset = new TimelineAsset("Aura", 0.5f);
        var track = asset.AddTrack("Aura").Activation(0f, 0.5f);
        var aura = new SceneObject("Aura");
        // Switched off before the counter is added, so adding it does not count and the first
        // enable is the one Play causes.
        aura.SetActive(false);
        var counter = aura.AddComponent<EnableCounter>();
        var t = new SceneObject("Director").AddComponent<Timeline>();
        t.WrapMode = TimelineWrapMode.Loop;
        t.SetBinding(track, aura);
        t.Play(asset);
        Assert.True(aura.ActiveSelf);
        // At 0.5 s a pass, 2.3 s goes through the loop point four times. An object switched off
        // and on at the seam would raise the count above 1.
        host.Step(23);
        Assert.True(aura.ActiveSelf);
        Assert.Equal(1, counter.Enables);
    }

    [Fact]
    public void Content_names_a_registered_timeline_and_plays_it_on_a_new_object()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var hits = 0;
        var asset = new TimelineAsset("BossIntro", 0.3f);
        asset.AddTrack("Hit").At(0.1f, _ => hits++);
        // Registration is what makes the name known to both ContentNames and PlayOnNewObject;
        // "Outro" is left out to serve as the unknown name.
        TimelineLibrary.Register(asset);
        Assert.True(ContentNames.Registered().Exists(ContentNames.Timeline, "BossIntro"));
        Assert.False(ContentNames.Registered().Exists(ContentNames.Timeline, "Outro"));

        var t = Timeline.PlayOnNewObject("BossIntro");
        // Enough to pass the 0.3 s length, so the marker has fired and the object made for the
        // playback is gone.
        host.Step(5);
        Assert.Equal(1, hits);
        Assert.True(t.Owner.IsDestroyed);
        var e = Assert.Throws<KeyNotFoundException>(() => Timeline.PlayOnNewObject("Outro"));
        // The error has to carry the name asked for, so a typo in content can be traced.
        Assert.Contains("'Outro'", e.Message);
    }
}
