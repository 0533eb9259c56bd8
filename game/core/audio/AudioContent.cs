using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;

namespace Game.Scripts.Audio;

/// <summary>
/// The game's clips until recorded ones come, made by the engine's synthesiser, and the audio object templates
/// the sound-effect controller pools.
/// </summary>
public static class AudioContent
{
    public const string PoolableAudioSourceTemplate = "PoolableAudioSource";
    public const string FxAudioSourceTemplate = "FxAudioSource";

    sealed class Ahead
    {
        public AudioClip[]? Music; // by style
    }

    static readonly LoopLocal<Ahead> AheadLocal = new(static _ => new Ahead());

    /// <summary>
    /// Starts making the music's samples on other cores, for a start that plays it: the first room's music would
    /// otherwise be made when it begins to play. <see cref="CreateMusicConfig"/> takes these clips. Without it the
    /// music is made when first played, so a run without sound never spends the time.
    /// </summary>
    public static void SynthesizeAhead() =>
        AheadLocal.Value.Music ??= Array.ConvertAll(Enum.GetValues<Synth.MusicStyle>(), static style =>
        {
            var clip = Synth.Music(style);
            Task.Run(clip.Prepare);
            return clip;
        });

    static AudioClip Music(Synth.MusicStyle style) => AheadLocal.Value.Music is { } ahead ? ahead[(int)style] : Synth.Music(style);

    public static void RegisterTemplates()
    {
        Templates.Register(PoolableAudioSourceTemplate, static () =>
        {
            var o = new SceneObject(PoolableAudioSourceTemplate);
            o.AddComponent<PoolableAudioSource>();
            return o;
        });
        Templates.Register(FxAudioSourceTemplate, static () =>
        {
            var o = new SceneObject(FxAudioSourceTemplate);
            var source = o.AddComponent<AudioSource>();
            source.SpatialBlend = 1f;
            source.MinDistance = 4f;
            source.MaxDistance = 60f;
            source.OutputMixerGroup = AudioWorld.Current.Mixer.FindGroup("Fx");
            return o;
        });
    }

    /// <summary>The music of the hub and the battles.</summary>
    public static MusicAudioConfig CreateMusicConfig()
    {
        var config = new MusicAudioConfig { Name = "MusicAudioConfig", defaultFadeOutDuration = 0.5f };
        var battle = Music(Synth.MusicStyle.Battle);
        config.audioClips.Add(new MusicAudioConfig.ClipData { musicId = MusicId.Hub, clip = Music(Synth.MusicStyle.Hub) });
        config.audioClips.Add(new MusicAudioConfig.ClipData { musicId = MusicId.Battle1, clip = battle });
        config.audioClips.Add(new MusicAudioConfig.ClipData { musicId = MusicId.Battle2, clip = Music(Synth.MusicStyle.Depths) });
        config.audioClips.Add(new MusicAudioConfig.ClipData { musicId = MusicId.BossBattle, clip = Music(Synth.MusicStyle.Boss) });
        return config;
    }

    /// <summary>A clip for every sound id; ids of one kind share a clip.</summary>
    public static SoundAudioConfig CreateSoundConfig()
    {
        var config = new SoundAudioConfig { Name = "SoundAudioConfig" };
        var made = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var id in Enum.GetValues<SoundId>())
        {
            if (id == SoundId.Unknown) continue;
            var preset = PresetOf(id);
            if (!made.TryGetValue(preset, out var clip)) made[preset] = clip = Synth.Preset(preset)!;
            config.audioClips.Add(new SoundAudioConfig.ClipData { soundId = id, clip = clip });
        }
        return config;
    }

    static string PresetOf(SoundId id) => id switch
    {
        SoundId.ButtonDown => "ui.beep",
        SoundId.ButtonClick => "ui.click",
        SoundId.WindowOpen => "ui.open",
        SoundId.WindowClose => "ui.close",
        SoundId.LeveledUp => "fx.powerup",
        SoundId.PortalEnter or SoundId.PortalExit => "fx.whoosh",
        >= SoundId.DialogButtonClick and <= SoundId.BlacksmithMergeButtonClick => "ui.confirm",
        >= SoundId.ComboAttack1 and <= SoundId.ComboAttack4 => "fx.swing",
        SoundId.CritDamage => "fx.hit.heavy",
        >= SoundId.CurrencyGainGold and <= SoundId.CurrencyGainSoulEssence => "fx.coin",
        SoundId.CollectHealthReward => "fx.powerup",
        _ => "fx.pickup",
    };

    /// <summary>Three bird songs, each a loop with long quiet stretches.</summary>
    public static EnvironmentAudioConfig CreateEnvironmentConfig()
    {
        var config = new EnvironmentAudioConfig { Name = "EnvironmentAudioConfig" };
        config.audioClips.Add(new EnvironmentAudioConfig.ClipData
        {
            environmentId = EnvironmentId.Birds1,
            clip = Synth.Sequence("env.birds1", Synth.Waveform.Sine, 0.12f, (3400f, 0.07f), (0f, 0.05f), (3900f, 0.06f), (0f, 1.6f), (3100f, 0.09f), (0f, 2.2f)),
        });
        config.audioClips.Add(new EnvironmentAudioConfig.ClipData
        {
            environmentId = EnvironmentId.Birds2,
            clip = Synth.Sequence("env.birds2", Synth.Waveform.Sine, 0.1f, (2600f, 0.12f), (2900f, 0.1f), (0f, 2.4f), (2700f, 0.08f), (0f, 0.06f), (2700f, 0.08f), (0f, 1.8f)),
        });
        config.audioClips.Add(new EnvironmentAudioConfig.ClipData
        {
            environmentId = EnvironmentId.Birds3,
            clip = Synth.Sequence("env.birds3", Synth.Waveform.Triangle, 0.1f, (4200f, 0.04f), (0f, 0.03f), (4400f, 0.04f), (0f, 0.03f), (4600f, 0.05f), (0f, 3f)),
        });
        return config;
    }
}
