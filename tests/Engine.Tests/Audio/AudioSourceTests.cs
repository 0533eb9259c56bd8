/*
 * Drives audio sources frame by frame and checks both what a source reports and what its backend
 * was told. Most tests build an AudioKit, which starts a headless host and then puts a recording
 * backend into the current AudioWorld, so calls on a source can be compared with recorded events
 * and live voices. Tests move clips on by stepping the host, one sixtieth of a second at a time.
 * The world, the time scale and the listener settings are reached through statics, so the kit or
 * host has to exist before the first source is made, and it is disposed when the test ends.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Seconds per step. Expected times are a frame count times this value, compared to three
    /// decimals, so being one frame out (about 0.0167 s) fails.
    /// </summary>
    const float Frame = 1f / 60f;

    // Script: "play", "oneshot", "stop", "pause", "unpause", or a number of frames to step.
    // Main clip: 1 s (60 frames); one-shot: 0.25 s (15 frames). A voice does not advance in the frame it starts.
    [Theory]
    [InlineData("play 11", true, false, 10, 1)]
    [InlineData("play 11 pause 20", false, true, 10, 1)]
    [InlineData("play 11 pause 20 unpause 6", true, false, 16, 1)]
    [InlineData("play 11 stop 1", false, false, 0, 0)]
    [InlineData("play 70", false, false, 0, 0)]
    [InlineData("play 5 play 3", true, false, 2, 1)]
    [InlineData("play 5 pause 5 play 3", true, false, 2, 1)]
    [InlineData("oneshot 5", true, false, 0, 1)]
    [InlineData("oneshot 20", false, false, 0, 0)]
    [InlineData("play 5 oneshot 5", true, false, 9, 2)]
    [InlineData("play 5 oneshot 2 stop 1", false, false, 0, 0)]
    [InlineData("oneshot 2 oneshot 2 oneshot 2", true, false, 0, 3)]
    [InlineData("play 5 pause 2 oneshot 3", true, true, 4, 2)]
    [InlineData("pause 3 unpause 3", false, false, 0, 0)]
    public void Play_stop_one_shot_and_pause_over_frames(string script, bool playing, bool paused, int timeFrames, int liveVoices)
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("main", 1f));
        var shot = AudioKit.Clip("shot", 0.25f);
        // Words run from left to right, and frames pass only where a number stands. "play 5 pause
        // 5 play 3" ends at frame 2, because the second Play starts over and its first frame does
        // not count. "play 11 pause 20 unpause 6" ends at 10 + 6 = 16, because a resumed voice
        // loses no frame.
        foreach (var word in script.Split(' '))
        {
            switch (word)
            {
                case "play": src.Play(); break;
                case "oneshot": src.PlayOneShot(shot); break;
                case "stop": src.Stop(); break;
                case "pause": src.Pause(); break;
                case "unpause": src.UnPause(); break;
                // A mistyped word lands here too and makes int.Parse throw, so a bad script fails
                // instead of being skipped.
                default: kit.Step(int.Parse(word)); break;
            }
        }
        // IsPlaying covers one-shots as well as the main clip, while IsPaused follows the main
        // clip. After "play 5 pause 2 oneshot 3" both are true: the main clip is held at frame 4
        // while the one-shot runs.
        Assert.Equal(playing, src.IsPlaying);
        Assert.Equal(paused, src.IsPaused);
        // Time belongs to the main clip alone, so scripts with nothing but one-shots expect 0 here
        // even while voices are live.
        Assert.Equal(timeFrames * Frame, src.Time, 3);
        Assert.Equal(liveVoices, kit.Backend.Live.Count);
        Assert.Equal(liveVoices, kit.World.ActiveVoiceCount);
        Assert.Equal(paused, kit.Backend.Live.Values.Any(v => v.Paused));
    }

    [Fact]
    public void A_clip_ends_by_itself_and_the_backend_is_told_once()
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("blip", 0.5f));
        src.Play();
        Assert.True(kit.Host.RunUntil(() => !src.IsPlaying, 60));
        // 0.5 s is 30 frames, plus the starting frame that does not advance; the range leaves one
        // frame of slack on either side of 31. It relies on the frame count starting near zero
        // with a new host.
        Assert.InRange(Time.FrameCount, 30, 32);
        Assert.Equal(1, kit.Backend.Count(AudioEventKind.Play, "blip"));
        // The backend must get a Stop even when a clip runs out with no call to Stop, and no
        // second one afterwards.
        Assert.Equal(1, kit.Backend.Count(AudioEventKind.Stop, "blip"));
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_without_restarting()
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("loop", 0.25f));
        src.Loop = true;
        src.Play();
        kit.Step(61); // 60 advances = 4 loops
        Assert.True(src.IsPlaying);
        // After four whole loops the position is right at the wrap point, where rounding may leave
        // it near 0 or near 0.25, so only the range is checked.
        Assert.InRange(src.Time, 0f, 0.25f);
        Assert.Equal(1, kit.Backend.Count(AudioEventKind.Play));
        Assert.Equal(0, kit.Backend.Count(AudioEventKind.Stop));

        src.Loop = false; // turned off mid-play: the clip runs out instead of wrapping
        // Setting Loop before Play adds no Loop event, because there was no voice to change yet.
        // Only the switch made during playback is counted.
        Assert.Equal(1, kit.Backend.Count(AudioEventKind.Loop));
        Assert.True(kit.Host.RunUntil(() => !src.IsPlaying, 20));
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 20)]
    [InlineData(0.5f, 5)]
    [InlineData(0f, 0)] // pitch 0 holds the clip where it is (time scale 0 for effects)
    public void Pitch_scales_how_fast_time_runs(float pitch, int expectedFrames)
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("main", 2f));
        src.Pitch = pitch;
        src.Play();
        // The first of the 11 steps does not advance, leaving ten. At pitch 2 that gives 20
        // frames, about 0.33 s, far from the end of the 2 s clip, so even the fastest case is
        // still playing.
        kit.Step(11);
        Assert.Equal(expectedFrames * Frame, src.Time, 3);
        Assert.True(src.IsPlaying);
        Assert.Equal(pitch, kit.Backend.Find("main")!.Params.Pitch);
    }

    [Fact]
    public void Sources_run_on_unscaled_time()
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("music", 2f));
        src.Play();
        // With scaled time at a standstill, the ten counted steps must still add a full sixtieth
        // of a second each.
        Time.TimeScale = 0f;
        kit.Step(11);
        Assert.Equal(10 * Frame, src.Time, 3);
    }

    [Fact]
    public void Seeking_moves_the_clip_and_tells_the_backend()
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("main", 2f));
        src.Time = 1f; // stopped: ignored
        Assert.Equal(0f, src.Time);
        src.Play();
        kit.Step(2);
        src.Time = 1.5f;
        Assert.Equal(1.5f, src.Time, 4);
        // The tolerance of 0.0001 s is smaller than one sample at the kit's 6000 Hz, about 0.00017
        // s.
        Assert.Contains(kit.Backend.Events, e => e.Kind == AudioEventKind.Seek && Math.Abs(e.Position - 1.5f) < 1e-4);
        // A seek past the end is held at or just before 2 s. It is read back without a step, so
        // the clip has had no chance to finish.
        src.Time = 99f;
        Assert.InRange(src.Time, 1.99f, 2f);
    }

    [Fact]
    public void A_disabled_or_inactive_source_refuses_to_play_and_stops_when_switched_off()
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("main", 2f));
        src.Enabled = false;
        src.Play();
        Assert.False(src.IsPlaying);
        // Refusing to play is reported as a logged warning and not as an exception, so callers
        // carry on.
        Assert.Contains(kit.Host.Log, l => l.type == LogType.Warning && l.message.Contains("disabled"));

        src.Enabled = true;
        src.Play();
        src.PlayOneShot(AudioKit.Clip("shot", 1f));
        kit.Step();
        // No step follows, so switching the object off has to silence the main clip and the
        // one-shot within this call.
        src.Owner.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Empty(kit.Backend.Live);
    }

    [Fact]
    public void Destroying_the_object_stops_its_voices()
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("main", 2f));
        src.Play();
        src.PlayOneShot(AudioKit.Clip("shot", 1f));
        kit.Step();
        SceneObject.Destroy(src.Owner);
        // The step lets the destruction take effect; the test does not require the voices to be
        // gone as soon as Destroy returns.
        kit.Step();
        Assert.Empty(kit.Backend.Live);
        Assert.Equal(0, kit.World.ActiveVoiceCount);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_but_not_the_one_shots()
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("a", 2f));
        src.Play();
        src.PlayOneShot(AudioKit.Clip("shot", 1f));
        // Assigning a clip must by itself stop the main voice, since nothing is stepped before the
        // checks. One-shots hold their own clips and play on.
        src.Clip = AudioKit.Clip("b", 2f);
        Assert.False(kit.Backend.IsPlaying("a"));
        Assert.True(kit.Backend.IsPlaying("shot"));
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_each_time_the_object_activates()
    {
        using var kit = new AudioKit();
        var obj = new SceneObject("Torch");
        // The object is switched off before the component is added, so the clip and PlayOnEnable
        // are both in place by the first activation.
        obj.SetActive(false);
        var src = obj.AddComponent<AudioSource>();
        src.Clip = AudioKit.Clip("crackle", 1f);
        src.PlayOnEnable = true;
        Assert.False(src.IsPlaying);
        obj.SetActive(true);
        Assert.True(src.IsPlaying);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(2, kit.Backend.Count(AudioEventKind.Play, "crackle"));
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_it_ends()
    {
        using var kit = new AudioKit();
        var src = AudioSource.PlayClipAtPoint(AudioKit.Clip("boom", 0.2f), new Vector3(3, 0, 0));
        Assert.True(src.IsPlaying);
        Assert.Equal(1f, src.SpatialBlend);
        // The clip lasts 12 frames, so 30 is ample. The helper made the object itself, and the
        // test reaches it only through Owner.
        Assert.True(kit.Host.RunUntil(() => src.Owner.IsDestroyed, 30));
        kit.Step();
        Assert.Equal(0, kit.World.ActiveVoiceCount);
    }

    [Fact]
    public void Without_a_device_the_null_backend_still_keeps_time_and_state()
    {
        // A bare host is used here instead of the kit, so no recording backend replaces the one
        // the world already has.
        using var host = new HeadlessHost();
        Assert.IsType<NullAudioBackend>(AudioWorld.Current.Backend);
        Assert.False(AudioWorld.Current.Backend.IsAudible);
        var src = new SceneObject("S").AddComponent<AudioSource>();
        src.Clip = AudioKit.Clip("main", 0.5f);
        src.Play();
        host.Step(11);
        Assert.True(src.IsPlaying);
        Assert.Equal(10 * Frame, src.Time, 3);
        src.Pause();
        host.Step(5);
        Assert.Equal(10 * Frame, src.Time, 3);
        src.UnPause();
        // Ten of the clip's 30 frames were used before the pause and none during it, so about 20
        // remain, within the limit of 40.
        Assert.True(host.RunUntil(() => !src.IsPlaying, 40));
    }

    [Fact]
    public void Switching_backends_carries_live_voices_over_at_their_position()
    {
        using var host = new HeadlessHost();
        var src = new SceneObject("S").AddComponent<AudioSource>();
        src.Clip = AudioKit.Clip("music", 5f);
        src.Loop = true;
        src.Play();
        var paused = new SceneObject("P").AddComponent<AudioSource>();
        paused.Clip = AudioKit.Clip("held", 5f);
        paused.Play();
        // 31 steps give 30 advances, which is the 0.5 s expected in the Play event below.
        host.Step(31);
        paused.Pause();

        var rec = new RecordingAudioBackend();
        // A new backend knows nothing of running voices, so the world has to start them on it
        // again, passing on position, loop flag and paused state.
        AudioWorld.Current.SetBackend(rec);
        var play = Assert.Single(rec.Events, e => e.Kind == AudioEventKind.Play && e.Clip == "music");
        Assert.Equal(0.5f, play.Position, 3);
        Assert.True(play.Loop);
        Assert.True(rec.Find("held")!.Paused);
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_one_shot_gives_way()
    {
        using var kit = new AudioKit();
        kit.World.MaxVoices = 4;
        var src = kit.Source();
        for (int i = 0; i < 4; i++) src.PlayOneShot(AudioKit.Clip("shot" + i, 1f));
        // Four one-shots fill the four voices, so the fifth takes the place of "shot0", the first
        // one started.
        src.PlayOneShot(AudioKit.Clip("late", 1f));
        Assert.Equal(4, kit.World.ActiveVoiceCount);
        Assert.False(kit.Backend.IsPlaying("shot0"));
        Assert.True(kit.Backend.IsPlaying("late"));

        // Only looping clips left: a new sound is dropped with one warning.
        src.Stop();
        // Five loops compete for four voices. Looping voices are not pushed out, so the fifth gets
        // none. As exactly one warning is expected in the whole log, the earlier one-shot
        // replacement must have been silent.
        for (int i = 0; i < 5; i++)
        {
            var s = kit.Source("Loop" + i, AudioKit.Clip("loop" + i, 1f));
            s.Loop = true;
            s.Play();
        }
        Assert.Equal(4, kit.World.ActiveVoiceCount);
        Assert.Single(kit.Host.Log, l => l.type == LogType.Warning && l.message.Contains("voices are busy"));
    }

    // Listener at the origin looking along +Z, so +X is to its right. Min distance 1, max 100.
    [Theory]
    [InlineData(10f, 0f, 1f, AudioRolloff.Logarithmic, 0.1f, 1f)]
    [InlineData(-0.5f, 0f, 1f, AudioRolloff.Logarithmic, 1f, -1f)]
    [InlineData(0f, 4f, 1f, AudioRolloff.Logarithmic, 0.25f, 0f)]
    [InlineData(1000f, 0f, 1f, AudioRolloff.Logarithmic, 0.01f, 1f)]  // held at its value past max
    [InlineData(50.5f, 0f, 1f, AudioRolloff.Linear, 0.5f, 1f)]
    [InlineData(200f, 0f, 1f, AudioRolloff.Linear, 0f, 1f)]
    [InlineData(10f, 0f, 0f, AudioRolloff.Logarithmic, 1f, 0f)]        // flat source: no distance effect
    [InlineData(10f, 0f, 0.5f, AudioRolloff.Logarithmic, 0.55f, 0.5f)] // half blend
    public void Spatial_sources_fade_with_distance_and_pan_to_their_side(float x, float z, float blend, AudioRolloff rolloff, float gain, float pan)
    {
        // Logarithmic gain is minimum distance over distance: 1 / 10 = 0.1, held at 1 inside the
        // minimum and at 1 / 100 past the maximum. Linear gain falls from 1 at the minimum to 0 at
        // the maximum: (100 - 50.5) / 99 = 0.5. Blend mixes flat with spatial, so half blend at
        // distance 10 gives 0.5 * 1 + 0.5 * 0.1 = 0.55, and half the pan.
        using var kit = new AudioKit();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var src = kit.Source(clip: AudioKit.Clip("hum", 2f));
        src.Transform.Position = new Vector3(x, 0, z);
        src.SpatialBlend = blend;
        src.MinDistance = 1f;
        src.MaxDistance = 100f;
        src.Rolloff = rolloff;
        src.Play();
        kit.Step();
        var p = kit.Backend.Find("hum")!.Params;
        Assert.Equal(gain, p.Gain, 3);
        Assert.Equal(pan, p.Pan, 3);
    }

    [Fact]
    public void A_turned_listener_hears_its_right_side()
    {
        using var kit = new AudioKit();
        var ears = new SceneObject("Ears").AddComponent<AudioListener>();
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing -Z: right is -X
        var src = kit.Source(clip: AudioKit.Clip("hum", 2f));
        src.Transform.Position = new Vector3(-5, 0, 0);
        src.SpatialBlend = 1f;
        src.Play();
        kit.Step();
        // The source lies at -X, which would be a pan of -1 for an unturned listener; the half
        // turn makes it +1.
        Assert.Equal(1f, kit.Backend.Find("hum")!.Params.Pan, 3);
    }

    [Fact]
    public void Listener_pause_holds_everything_and_sources_still_report_playing()
    {
        using var kit = new AudioKit();
        var src = kit.Source(clip: AudioKit.Clip("main", 2f));
        src.Play();
        kit.Step(6);
        AudioListener.Pause = true;
        kit.Step(10);
        Assert.True(src.IsPlaying);
        Assert.Equal(5 * Frame, src.Time, 3);
        Assert.True(kit.Backend.Find("main")!.Paused);
        // A sound started while the listener is paused gets its voice at once, but that voice
        // begins paused.
        src.PlayOneShot(AudioKit.Clip("shot", 1f));
        Assert.True(kit.Backend.Find("shot")!.Paused);
        AudioListener.Pause = false;
        // Lifting the pause must reach the backend at once, without a step; the volume change
        // below is read only after one.
        Assert.False(kit.Backend.Find("main")!.Paused);
        AudioListener.Volume = 0.5f;
        kit.Step();
        Assert.Equal(0.5f, kit.Backend.Find("main")!.Params.Gain, 4);
    }

    [Fact]
    public void Volume_pitch_and_blend_are_clamped_and_ignore_non_numbers()
    {
        using var kit = new AudioKit();
        var src = kit.Source();
        src.Volume = 3f;
        Assert.Equal(1f, src.Volume);
        // Clamping alone would let NaN through, since it fails both range comparisons, so it needs
        // its own check.
        src.Volume = float.NaN;
        Assert.Equal(1f, src.Volume);
        src.Pitch = -2f;
        Assert.Equal(0f, src.Pitch);
        src.SpatialBlend = 7f;
        Assert.Equal(1f, src.SpatialBlend);
        // An infinite volume scale must not reach the backend; the voice ends up at plain full
        // gain.
        src.PlayOneShot(AudioKit.Clip("shot", 1f), float.PositiveInfinity);
        kit.Step();
        Assert.Equal(1f, kit.Backend.Find("shot")!.Params.Gain);
    }
}
