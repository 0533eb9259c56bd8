/*
 * Checks the music, sound and environment controllers against a recording backend, from a key
 * lookup in a config down to the gain that reaches the output. AudioScene starts a headless host,
 * installs the backend and builds controllers through Make, and the tests then call Play, Stop or
 * the settings and step frames. Settings go through Prefs under a key per channel, volume is put
 * on the AudioSource, and switching a channel off works on the mixer parameter instead. Fades run
 * on game time at 60 frames a second, so the frame counts here come straight from the fade
 * durations.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Vellum.Audio;

namespace Framework.Tests.Audio;

sealed class TestMusicConfig : MusicConfig
{
    public List<AudioConfigDefault.AudioClipDataDefault> tracks = new();
    /// <summary>
    /// Hands the list to the inherited overload, which fills the lookup from it.
    /// </summary>
    public override void PrepareDict() => PrepareDict(tracks);
}

/// <summary>
/// Unused gets no clip in these tests and serves as the missing key.
/// </summary>
enum Sfx { Hit, Coin, Unused }

sealed class SfxData : AudioClipData
{
    public Sfx id;
    /// <summary>
    /// The key is the enum member's name, so Play(Sfx.Hit) and Play("Hit") reach the same clip.
    /// </summary>
    public override string Key => id.ToString();
}

sealed class SfxConfig : AudioConfigCustom<SfxData>
{
    public readonly List<SfxData> clips = new();
    /// <summary>
    /// Counts the calls to PrepareDict, which shows when a lookup builds the dictionary again.
    /// </summary>
    public int Prepared;
    public override List<SfxData> AudioClips => clips;
    public override void PrepareDict() { Prepared++; base.PrepareDict(); }
}

sealed class AudioScene : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly RecordingAudioBackend Backend = new();

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the current audio
    /// world is asked for.
    /// </summary>
    public AudioScene() => AudioWorld.Current.SetBackend(Backend);

    public AudioMixer Mixer => AudioWorld.Current.Mixer;

    /// <summary>
    /// Silent mono samples at 1000 Hz keep the arrays small: the default 20 seconds take 20000
    /// floats, and far outlast the two seconds or so that the longest test steps through.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 20f) => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>A controller on its own object, wired as a template would be, then switched on.</summary>
    public T Make<T, TConfig>(TConfig config, string parameter, string group) where T : AudioController<TConfig>, new() where TConfig : AudioConfig
    {
        var o = new SceneObject(typeof(T).Name);
        // Kept inactive while it is wired, so that the controller does not start without its
        // config, source and parameter name. Activating it earlier would break that order.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.OutputMixerGroup = Mixer.FindGroup(group);
        source.Loop = true;
        var c = o.AddComponent<T>();
        c.config = config;
        c.source = source;
        c.exposedVolumeString = parameter;
        o.SetActive(true);
        return c;
    }

    public MusicController Music(float fade = 1f, params AudioClip[] tracks)
    {
        var config = new TestMusicConfig { defaultFadeOutDuration = fade };
        // The clip's name doubles as its key, so the same string serves for Play and for queries
        // to the backend.
        foreach (var t in tracks) config.tracks.Add(new AudioConfigDefault.AudioClipDataDefault { key = t.Name, clip = t });
        return Make<MusicController, MusicConfig>(config, AudioMixer.MusicVolume, "Music");
    }

    /// <summary>
    /// Gives 0 both for a silent clip and for one the backend does not find, so tests that must
    /// tell these apart also ask IsPlaying.
    /// </summary>
    public float Gain(string clip) => Backend.Find(clip)?.Params.Gain ?? 0f;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

public class AudioControllersTests
{
    [Theory]
    [InlineData("music", "Audio.IsMusicEnabled", "Audio.MusicVolume")]
    [InlineData("sound", "Audio.IsSoundEnabled", "Audio.SoundVolume")]
    [InlineData("env", "Audio.IsEnvEnabled", "Audio.EnvVolume")]
    public void On_first_start_each_channel_stores_itself_enabled_at_full_volume_and_plays(string channel, string enabledKey, string volumeKey)
    {
        using var s = new AudioScene();
        var clip = AudioScene.Clip("clip");
        var config = new AudioConfigDefault();
        config.audioClips.Add(new AudioConfigDefault.AudioClipDataDefault { key = "clip", clip = clip });
        switch (channel)
        {
            case "music": s.Music(1f, clip).Play("clip"); break;
            case "sound": s.Make<SoundController, AudioConfig>(config, AudioMixer.FxVolume, "Fx").Play("clip"); break;
            default: s.Make<EnvironmentController, AudioConfig>(config, AudioMixer.EnvVolume, "Env").Play("clip"); break;
        }
        s.Step();
        // The fallback of -1 tells a stored value from a missing one.
        Assert.Equal(1, Prefs.GetInt(enabledKey, -1));
        Assert.Equal(1f, Prefs.GetFloat(volumeKey, -1f));
        Assert.True(s.Backend.IsPlaying("clip"));
        Assert.Equal(1f, s.Gain("clip"), 4);
    }

    [Fact]
    public void Switching_a_channel_off_mutes_its_mixer_parameter_while_the_source_plays_on()
    {
        using var s = new AudioScene();
        var a = AudioScene.Clip("a");
        var music = s.Music(1f, a);
        music.Play("a");
        // A level of the group's own, unlike the default, shows later whether switching on
        // restores it or merely writes full volume.
        s.Mixer.FindGroup("Music")!.VolumeDb = -6f;

        music.IsEnabled = false;
        s.Step();
        Assert.True(s.Mixer.GetFloat(AudioMixer.MusicVolume, out var db));
        // Off overrides the parameter with -80 dB, and the gain that arrives is exactly 0, while
        // the source keeps playing and so holds its place in the track.
        Assert.Equal(-80f, db);
        Assert.Equal(0f, s.Gain("a"));
        Assert.True(music.source!.IsPlaying);
        Assert.Equal(0, Prefs.GetInt("Audio.IsMusicEnabled", -1));

        music.IsEnabled = true;
        s.Step();
        // Switching on removes the override instead of writing a new level, which is why the
        // group's -6 dB returns.
        Assert.False(s.Mixer.FindGroup("Music")!.IsOverridden);
        Assert.True(s.Mixer.GetFloat(AudioMixer.MusicVolume, out db));
        Assert.Equal(-6f, db); // the mixer's own value applies again
        Assert.Equal(1, Prefs.GetInt("Audio.IsMusicEnabled", -1));
        // -6 dB is a factor of about 0.5, so 0.4 leaves a margin.
        Assert.True(s.Gain("a") > 0.4f);
    }

    [Fact]
    public void Stored_settings_are_applied_at_start()
    {
        using var s = new AudioScene();
        // Must be written before Make, because the controller reads its settings when the object
        // is switched on.
        Prefs.SetInt("Audio.IsSoundEnabled", 0);
        Prefs.SetFloat("Audio.SoundVolume", 0.3f);
        var sound = s.Make<SoundController, AudioConfig>(new AudioConfigDefault(), AudioMixer.FxVolume, "Fx");
        Assert.False(sound.IsEnabled);
        Assert.Equal(0.3f, sound.Volume, 5);
        // The stored volume reaches the source even while the channel is off, since the muting
        // happens in the mixer.
        Assert.Equal(0.3f, sound.source!.Volume, 5);
        Assert.True(s.Mixer.GetFloat(AudioMixer.FxVolume, out var db));
        Assert.Equal(-80f, db);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-2f, 0f)]
    public void Volume_is_clamped_stored_and_given_to_the_source(float set, float expected)
    {
        using var s = new AudioScene();
        var sound = s.Make<SoundController, AudioConfig>(new AudioConfigDefault(), AudioMixer.FxVolume, "Fx");
        sound.Volume = set;
        Assert.Equal(expected, sound.Volume);
        Assert.Equal(expected, Prefs.GetFloat("Audio.SoundVolume", -1f), 5);
        Assert.Equal(expected, sound.source!.Volume);
    }

    [Fact]
    public void Sounds_play_by_key_or_enumeration_overlap_and_ignore_missing_keys()
    {
        using var s = new AudioScene();
        var config = new SfxConfig();
        config.clips.Add(new SfxData { id = Sfx.Hit, clip = AudioScene.Clip("hit", 1f) });
        config.clips.Add(new SfxData { id = Sfx.Coin, clip = AudioScene.Clip("coin", 1f) });
        var sound = s.Make<SoundController, AudioConfig>(config, AudioMixer.FxVolume, "Fx");
        sound.Play(Sfx.Hit);
        sound.Play("Hit");
        sound.Play(Sfx.Coin);
        sound.Play(Sfx.Unused);
        // A null key is ignored and leaves LastKey alone, whereas the missing "Unused" before it
        // was still recorded.
        sound.Play((string?)null);
        Assert.Equal("Unused", sound.LastKey);
        Assert.Equal(2, s.Backend.Count(AudioEventKind.Play, "hit"));
        Assert.Equal(1, s.Backend.Count(AudioEventKind.Play, "coin"));
        // Two hits and one coin are live together; no frame was stepped, so none of them has
        // ended.
        Assert.Equal(3, s.Backend.Live.Count); // one-shots overlap
    }

    [Fact]
    public void A_config_keeps_the_first_clip_of_a_repeated_key_and_reports_the_repeat()
    {
        using var s = new AudioScene();
        var first = AudioScene.Clip("first");
        var config = new AudioConfigDefault { Name = "Sounds" };
        config.audioClips.Add(new AudioConfigDefault.AudioClipDataDefault { key = "k", clip = first });
        config.audioClips.Add(new AudioConfigDefault.AudioClipDataDefault { key = "k", clip = AudioScene.Clip("second") });
        // The lookup itself fills the dictionary, so the repeat is reported here and not when the
        // clips are added.
        Assert.Same(first, config.GetClip("k"));
        Assert.Contains(s.Host.Lines(LogType.Error), l => l.StartsWith("[AudioConfigDefault] Clip with key \"k\" already added"));
    }

    [Fact]
    public void An_empty_config_is_prepared_again_on_every_lookup()
    {
        using var s = new AudioScene();
        var config = new SfxConfig();
        Assert.Null(config.GetClip("Hit"));
        Assert.Null(config.GetClip("Hit"));
        // An empty dictionary counts as not yet prepared, so two lookups prepare it twice.
        Assert.Equal(2, config.Prepared);
    }

    // ---- music ----

    [Fact]
    public void A_new_track_waits_for_the_current_one_to_fade_out_in_game_time_and_starts_at_the_players_volume()
    {
        using var s = new AudioScene();
        var a = AudioScene.Clip("a");
        var b = AudioScene.Clip("b");
        var music = s.Music(1f, a, b);
        music.Volume = 0.6f;
        music.Play("a");
        s.Step();
        Assert.Equal(0.6f, s.Gain("a"), 4); // nothing played before: at once

        music.Play("b");
        s.Step(30);
        // Thirty of the fade's 60 frames bring 0.6 down to about 0.3, and "b" has to wait for the
        // rest.
        Assert.InRange(s.Gain("a"), 0.25f, 0.35f);
        Assert.False(s.Backend.IsPlaying("b"));

        // TimeScale is static and would leak into later tests, so the finally block puts it back
        // even when an assert fails.
        Time.TimeScale = 0f;
        try
        {
            s.Step(30);
            Assert.InRange(s.Gain("a"), 0.25f, 0.35f); // paused games hold the fade
        }
        finally { Time.TimeScale = 1f; }

        // With the paused frames left out, 30 + 35 = 65 frames pass the 60 that the fade needs.
        s.Step(35);
        Assert.False(s.Backend.IsPlaying("a"));
        Assert.True(s.Backend.IsPlaying("b"));
        // The new track comes in at the full 0.6, with no fade in.
        Assert.Equal(0.6f, s.Gain("b"), 4);
        Assert.Equal(0.6f, music.source!.Volume, 4);
    }

    [Fact]
    public void The_track_already_set_is_not_restarted_even_while_it_fades()
    {
        using var s = new AudioScene();
        var a = AudioScene.Clip("a");
        var b = AudioScene.Clip("b");
        var music = s.Music(1f, a, b);
        music.Play("a");
        s.Step();
        music.Play("a");
        Assert.Equal(1, s.Backend.Count(AudioEventKind.Play, "a"));

        music.Play("b");
        s.Step(20);
        music.Play("a"); // "a" is still the source's clip while it fades
        // Together with the earlier 20 frames this passes the one-second fade. The request for "a"
        // was dropped, so the change to "b" goes through.
        s.Step(50);
        Assert.True(s.Backend.IsPlaying("b"));
        Assert.Equal(1, s.Backend.Count(AudioEventKind.Play, "a"));
    }

    [Fact]
    public void A_second_change_during_a_fade_fades_on_from_where_the_volume_is()
    {
        using var s = new AudioScene();
        var a = AudioScene.Clip("a");
        var b = AudioScene.Clip("b");
        var c = AudioScene.Clip("c");
        var music = s.Music(1f, a, b, c);
        music.Play("a");
        s.Step();
        music.Play("b");
        s.Step(30);
        var half = music.source!.Volume;
        // The new request replaces the waiting "b" and brings its own fade of half a second, or 30
        // frames, starting from the volume reached so far.
        music.Play(c, 0.5f);
        s.Step(10);
        // A fade that began again from full volume would still be above half after 10 of its 30
        // frames.
        Assert.True(music.source.Volume < half);
        s.Step(30);
        Assert.True(s.Backend.IsPlaying("c"));
        Assert.False(s.Backend.IsPlaying("b"));
        Assert.Equal(0, s.Backend.Count(AudioEventKind.Play, "b"));
    }

    [Fact]
    public void With_the_source_silent_a_new_track_starts_at_once()
    {
        using var s = new AudioScene();
        var a = AudioScene.Clip("a");
        var b = AudioScene.Clip("b");
        var music = s.Music(5f, a, b);
        music.Play("a");
        // With nothing audible there is nothing to fade: "b" starts within one frame, although the
        // configured fade would take 300.
        music.Volume = 0f;
        music.Play("b");
        s.Step();
        Assert.True(s.Backend.IsPlaying("b"));
        Assert.False(s.Backend.IsPlaying("a"));
        Assert.False(music.IsFading);
    }

    [Fact]
    public void Stopping_fades_the_music_out_and_removes_the_track()
    {
        using var s = new AudioScene();
        var a = AudioScene.Clip("a");
        var music = s.Music(0.5f, a);
        music.Play("a");
        s.Step();
        music.Stop();
        Assert.True(music.IsFading);
        // The half-second fade needs 30 frames; once it ends, the clip is removed and the source's
        // volume stays at 0.
        s.Step(40);
        Assert.False(s.Backend.IsPlaying("a"));
        Assert.Null(music.source!.Clip);
        Assert.Equal(0f, music.source.Volume);

        music.Play("a"); // no clip left: straight in, at the player's volume
        s.Step();
        // Full gain shows that the fade lowered the source's volume but not the player's own,
        // which the next track starts from.
        Assert.Equal(1f, s.Gain("a"), 4);
    }
}
