using Engine.Audio;
using Engine.Hosting;
using Engine.Storage;
using Vellum.Tools.Components;
using Vellum.Tools.Prefs;

namespace Vellum.Audio;

/// <summary>
/// One audio channel: a source, a volume parameter of the mixer, and the player's on/off switch and volume kept
/// in the stored preferences. Switching the channel off silences it through the mixer (−80 dB); the source keeps
/// playing underneath, so switching back on resumes where the music is.
/// </summary>
public abstract class AudioController<TConfig> : BaseBehaviour where TConfig : AudioConfig
{
    public TConfig? config;
    public AudioSource? source;
    /// <summary>The mixer that owns <see cref="exposedVolumeString"/>; the loop's mixer when left empty.</summary>
    public AudioMixer? audioMixer;
    public string exposedVolumeString = "";

    public string? LastKey;

    protected bool _isEnabled;
    protected float _volume;

    public abstract string IsEnabledPrefsKey { get; }
    public abstract string VolumePrefsKey { get; }

    protected abstract void OnPlay(AudioClip clip);

    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (_isEnabled == value) return;
            _isEnabled = value;
            PlayerBoolPrefs.SetValue(IsEnabledPrefsKey, value);
            ApplyMixerState();
            if (value) OnEnable();
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Prefs.SetFloat(VolumePrefsKey, _volume);
            if (source != null) source.Volume = _volume;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        audioMixer ??= AudioWorld.Current.Mixer;
        if (!Prefs.HasKey(IsEnabledPrefsKey)) IsEnabled = true;
        if (!Prefs.HasKey(VolumePrefsKey)) Volume = 1f;
        _isEnabled = PlayerBoolPrefs.GetValue(IsEnabledPrefsKey, false);
        _volume = Math.Clamp(Prefs.GetFloat(VolumePrefsKey, 0f), 0f, 1f);
        ApplyMixerState();
        if (source != null) source.Volume = _volume;
    }

    void ApplyMixerState()
    {
        if (audioMixer == null || string.IsNullOrEmpty(exposedVolumeString)) return;
        if (_isEnabled) audioMixer.ClearFloat(exposedVolumeString);
        else audioMixer.SetFloat(exposedVolumeString, AudioMixer.SilenceDb);
    }

    public void Play(string? key)
    {
        if (key == null) return;
        LastKey = key;
        Play(config?.GetClip(key));
    }

    public void Play<TKey>(TKey key) where TKey : struct, Enum => Play(key.ToString());

    public void Play(AudioClip? clip)
    {
        if (clip == null) return;
        OnPlay(clip);
    }

    public virtual void Stop() => source?.Stop();
    public void Pause() => source?.Pause();
    public void Resume() => source?.UnPause();
}

/// <summary>Sound effects: each clip plays once, over whatever else is sounding.</summary>
public class SoundController : AudioController<AudioConfig>
{
    public override string IsEnabledPrefsKey => "Audio.IsSoundEnabled";
    public override string VolumePrefsKey => "Audio.SoundVolume";

    protected override void OnPlay(AudioClip clip) => source?.PlayOneShot(clip);
}

/// <summary>Environment sounds (wind, crowds, machinery): one-shots on their own channel.</summary>
public class EnvironmentController : AudioController<AudioConfig>
{
    public override string IsEnabledPrefsKey => "Audio.IsEnvEnabled";
    public override string VolumePrefsKey => "Audio.EnvVolume";

    protected override void OnPlay(AudioClip clip) => source?.PlayOneShot(clip);
}

/// <summary>
/// The music channel: one track at a time. A new track waits until the current one has faded out (in game
/// time); playing the track that is already set does nothing.
/// </summary>
public class MusicController : AudioController<MusicConfig>
{
    float _fadeOutDuration;
    RoutineHandle _currentFadeOutRoutine;

    public override string IsEnabledPrefsKey => "Audio.IsMusicEnabled";
    public override string VolumePrefsKey => "Audio.MusicVolume";

    /// <summary>True while a track fades out (before a stop or a change of track).</summary>
    public bool IsFading => _currentFadeOutRoutine.IsRunning;

    protected override void OnEnable()
    {
        base.OnEnable();
        _fadeOutDuration = config?.defaultFadeOutDuration ?? 0f;
    }

    /// <summary>Plays a track after fading the current one out over <paramref name="fadeOutPrevClipDuration"/> seconds.</summary>
    public void Play(AudioClip? clip, float fadeOutPrevClipDuration)
    {
        if (clip == null) return;
        _fadeOutDuration = fadeOutPrevClipDuration;
        OnPlay(clip);
    }

    protected override void OnPlay(AudioClip clip)
    {
        if (source == null || ReferenceEquals(source.Clip, clip)) return;
        if (source.Clip == null || source.Volume < float.Epsilon)
        {
            PlayClip(clip);
            return;
        }
        StopRoutine(_currentFadeOutRoutine);
        _currentFadeOutRoutine = StartRoutine(FadeOutThenPlayRoutine(_fadeOutDuration, clip));
    }

    /// <summary>Fades the music out to silence and removes the track.</summary>
    public override void Stop()
    {
        StopRoutine(_currentFadeOutRoutine);
        _currentFadeOutRoutine = StartRoutine(FadeOutRoutine(_fadeOutDuration));
    }

    void PlayClip(AudioClip clip)
    {
        StopRoutine(_currentFadeOutRoutine);
        _currentFadeOutRoutine = default;
        if (source == null) return;
        source.Stop();
        // The player's music volume, not full volume: a new track must not undo the setting.
        source.Volume = _volume;
        source.Clip = clip;
        source.Play();
        _fadeOutDuration = config?.defaultFadeOutDuration ?? 0f;
    }

    IEnumerator<Wait> FadeOutRoutine(float duration)
    {
        if (source == null) yield break;
        var timer = 0f;
        var start = source.Volume;
        while (timer < duration)
        {
            source.Volume = start * (1f - Math.Clamp(timer / duration, 0f, 1f));
            timer += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        source.Volume = 0f;
        source.Stop();
        source.Clip = null;
    }

    IEnumerator<Wait> FadeOutThenPlayRoutine(float duration, AudioClip newClip)
    {
        yield return Wait.For(FadeOutRoutine(duration));
        PlayClip(newClip);
    }
}
