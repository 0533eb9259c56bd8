/*
 * Plays sound effects through FxSoundController in a headless scene and follows the pooled sources
 * from start to return. The constructor builds the host, the pools, the time manager and the
 * controller afresh, as xUnit makes a new instance for each test, and Dispose ends the host. A
 * test plays a sound, steps the host and asks Playing which sources are in the scene. Sixty steps
 * make one second of real time, and the time manager's rules scale that into game time, which
 * decides pitch and lifetime.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Audio;
using Game.Scripts.Pools;
using Game.Scripts.TimeTools;

namespace Game.Tests.Audio;

/// <summary>Sound effects at a point: pooled sources, game-time pitch and lifetime, the room or the listener as home.</summary>
public sealed class FxSoundTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there when the first
    /// scene object is created.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly FxSoundController _fx;
    /// <summary>
    /// Half a second long; the step counts in the first test are worked out from this length.
    /// </summary>
    readonly AudioClip _clip = Synth.Tone("test.tone", Synth.Waveform.Sine, 440f, 440f, 0.5f);

    public FxSoundTests()
    {
        AudioContent.RegisterTemplates();
        Core.Pools = new SceneObject("Pools").AddComponent<PoolsManager>();
        Core.TimeManager = new SceneObject("Time").AddComponent<TimeManager>();
        var channel = new SceneObject("Sound");
        // An unusual position, so a sound played at the controller can be told from one at the
        // origin.
        channel.Transform.Position = new Vector3(0, 50, 0);
        var source = channel.AddComponent<AudioSource>();
        // The object stays inactive while the controller is added and filled in, so whatever it
        // does on becoming active finds its source, config and templates set.
        channel.SetActive(false);
        _fx = channel.AddComponent<FxSoundController>();
        _fx.source = source;
        _fx.config = AudioContent.CreateSoundConfig();
        _fx.poolableTemplate = AudioContent.PoolableAudioSourceTemplate;
        _fx.defaultAudioSourceTemplate = AudioContent.FxAudioSourceTemplate;
        // Knows a single name and gives null for others, so records in these tests must use
        // "test.tone".
        _fx.ResolveClip = name => name == "test.tone" ? _clip : null;
        _fx.RoomContainer = static () => null; // no room, as in the hub
        channel.SetActive(true);
        Core.Audio.FxSound = _fx;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Finds the sources now in the scene. One that has gone back to its pool is no longer found,
    /// so an empty list means every sound has ended.
    /// </summary>
    static List<PoolableAudioSource> Playing()
    {
        var all = new List<PoolableAudioSource>();
        SceneObject.FindAll(all);
        return all;
    }

    [Fact]
    public void A_sound_plays_from_a_pooled_source_slows_with_game_time_and_goes_back_after_its_length_in_game_time()
    {
        var room = new SceneObject("RoomContainer");
        _fx.RoomContainer = () => room.Transform;
        Core.TimeManager.ApplyRule(new CommonTimeRule(0.5f));
        // Lets the half-speed rule take hold before the sound starts.
        _host.Step();

        _fx.PlayAt(_clip, new Vector3(3, 0, 4));
        var sound = Assert.Single(Playing());
        Assert.Same(room.Transform, sound.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 4), sound.Transform.Position);
        var source = sound.source!;
        Assert.Same(sound.Transform, source.Transform.Parent); // the template, made on first use
        Assert.Equal(1f, source.SpatialBlend);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.Equal(0.5f, source.Pitch);

        _host.Step(45); // 0.75 s real is 0.375 s of game time: still sounding
        Assert.Single(Playing());
        // By now 1 + 45 + 20 = 66 steps have passed since the start, 1.1 s real or 0.55 s of game
        // time, which is over the clip's 0.5 s. After the first 46 it was only about 0.38 s.
        _host.Step(20); // past 0.5 s of game time
        Assert.Empty(Playing());
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);

        // The next sound must reuse the returned object and its source, with nothing but the clip
        // changed.
        _fx.PlayAt(SoundId.ButtonClick, Vector3.Zero);
        var again = Assert.Single(Playing());
        Assert.Same(sound, again);
        Assert.Same(source, again.source); // the source is not made again
        Assert.Same(_fx.config!.GetClip("ButtonClick"), source.Clip);
    }

    /// <summary>
    /// With no room the requested position is ignored and the source becomes a child of the
    /// listener, at the listener's own place.
    /// </summary>
    [Fact]
    public void Without_a_room_a_sound_plays_at_the_listener_and_a_missing_source_template_is_reported_but_played()
    {
        var listener = new SceneObject("Camera");
        listener.Transform.Position = new Vector3(10, 5, -3);
        listener.AddComponent<AudioListener>();

        _fx.PlayAt(_clip, new Vector3(100, 0, 100));
        var sound = Assert.Single(Playing());
        Assert.Same(listener.Transform, sound.Transform.Parent);
        Assert.Equal(listener.Transform.Position, sound.Transform.Position);

        _fx.PlayAt(_clip, Vector3.Zero, "NoSuchAudioSource");
        Assert.Contains(_host.Log, l => l.type == LogType.Warning && l.message.Contains("Trying to play clip without AudioSource template"));
        // No step was made between the two calls, so the first sound is still there beside the
        // second.
        Assert.Equal(2, Playing().Count);
        Assert.All(Playing(), p => Assert.True(p.source!.IsPlaying));
    }

    [Fact]
    public void A_record_plays_at_the_controller_with_its_own_template_and_random_picks_skip_empty_lists()
    {
        _fx.Play(new FxSoundData { clip = "test.tone" });
        Assert.Equal(new Vector3(0, 50, 0), Assert.Single(Playing()).Transform.Position);

        // A null list and an empty one do nothing, so the count stays at one.
        _fx.PlayRandom(null);
        _fx.PlayRandomAt([], Vector3.Zero);
        Assert.Single(Playing());
        _fx.PlayRandomAt([new FxSoundData { clip = "test.tone", overrideAudioSource = true, audioSourceTemplate = AudioContent.PoolableAudioSourceTemplate }], Vector3.One);
        // A template of its own: a pool of its own.
        Assert.Equal(2, Core.Pools.PoolsCount);
    }

    /// <summary>
    /// With delays between 1 and 2 seconds the first sound must fall between steps 60 and 120: 59
    /// steps give nothing, and up to 61 more must bring it.
    /// </summary>
    [Fact]
    public void A_repeating_player_plays_after_random_delays_and_never_while_disabled()
    {
        var owner = new SceneObject("Birds");
        // Kept inactive until the delays are set, because the first play is scheduled on
        // activation.
        owner.SetActive(false);
        var player = owner.AddComponent<FxSoundPlayer>();
        player.soundVariants = [new FxSoundData { clip = "test.tone" }];
        player.isRepeatable = true;
        player.repeatTimeMin = 1f;
        player.repeatTimeMax = 2f;
        owner.SetActive(true);
        Assert.True(player.HasPendingPlay);
        _host.Step(59);
        Assert.Empty(Playing()); // not before the shortest delay
        Assert.True(_host.RunUntil(() => Playing().Count == 1, 61));
        Assert.True(player.HasPendingPlay); // the next one is scheduled

        owner.SetActive(false);
        Assert.False(player.HasPendingPlay);
        // Five seconds is longer than the longest delay, so a schedule that survived the disabling
        // would have played by now.
        _host.Step(300);
        Assert.Empty(Playing());

        player.isRepeatable = false;
        owner.SetActive(true);
        Assert.Single(Playing()); // a one-off plays at once
        Assert.False(player.HasPendingPlay);
    }
}
