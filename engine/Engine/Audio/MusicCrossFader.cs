using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// Music on two sources so a new track fades in while the old one fades out. Runs on unscaled time, so music
/// keeps going while the game is paused by the time scale.
/// </summary>
public sealed class MusicCrossFader : Component
{
    AudioSource _current = null!, _previous = null!;
    float _fadeIn, _fadeInTime, _fadeInFrom;
    float _fadeOut, _fadeOutTime, _fadeOutFrom;
    float _volume = 1f;
    AudioMixerGroup? _output;

    /// <summary>Volume of the track once faded in.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            if (!IsFadingIn && _current.Clip != null) _current.Volume = _volume;
        }
    }

    public AudioMixerGroup? Output
    {
        get => _output;
        set { _output = value; _current.OutputMixerGroup = value; _previous.OutputMixerGroup = value; }
    }

    /// <summary>The track playing or fading in; null when stopped or fading out to silence.</summary>
    public AudioClip? CurrentClip => _current.Clip;
    public bool IsFading => IsFadingIn || IsFadingOut;
    bool IsFadingIn => _fadeInTime < _fadeIn;
    bool IsFadingOut => _previous.Clip != null;

    protected internal override void OnCreate()
    {
        _current = Owner.AddComponent<AudioSource>();
        _previous = Owner.AddComponent<AudioSource>();
        _current.Loop = _previous.Loop = true;
    }

    /// <summary>Cross-fades to <paramref name="clip"/> over <paramref name="fadeSeconds"/>; the same track again does nothing.</summary>
    public void Play(AudioClip? clip, float fadeSeconds = 1f, bool loop = true)
    {
        if (clip == null) { Stop(fadeSeconds); return; }
        if (ReferenceEquals(_current.Clip, clip) && _current.IsPlaying) return;
        fadeSeconds = float.IsFinite(fadeSeconds) ? Math.Max(0f, fadeSeconds) : 0f;

        if (ReferenceEquals(_previous.Clip, clip) && _previous.IsPlaying)
        {
            // Coming back to the track that is fading out: fade it back in from where it is.
            (_current, _previous) = (_previous, _current);
        }
        else
        {
            if (_previous.Clip != null) { _previous.Stop(); _previous.Clip = null; }
            (_current, _previous) = (_previous, _current);
            _current.Clip = clip;
            _current.Volume = 0f;
            _current.Loop = loop;
            _current.Play();
        }
        BeginFadeOut(fadeSeconds);
        _fadeIn = fadeSeconds;
        _fadeInTime = 0f;
        _fadeInFrom = _current.Volume;
        if (fadeSeconds <= 0f) _current.Volume = _volume;
        Tick(0f);
    }

    /// <summary>Fades the current track to silence, then stops it.</summary>
    public void Stop(float fadeSeconds = 1f)
    {
        if (_current.Clip == null) return;
        if (_previous.Clip != null) { _previous.Stop(); _previous.Clip = null; }
        (_current, _previous) = (_previous, _current);
        BeginFadeOut(float.IsFinite(fadeSeconds) ? Math.Max(0f, fadeSeconds) : 0f);
        _fadeIn = _fadeInTime = 0f;
        Tick(0f);
    }

    void BeginFadeOut(float seconds)
    {
        _fadeOut = seconds;
        _fadeOutTime = 0f;
        _fadeOutFrom = _previous.Volume;
    }

    protected internal override void OnUpdate() => Tick(Time.UnscaledDeltaTime);

    void Tick(float dt)
    {
        if (IsFadingIn)
        {
            _fadeInTime += dt;
            float k = _fadeIn <= 0f ? 1f : Math.Clamp(_fadeInTime / _fadeIn, 0f, 1f);
            _current.Volume = _fadeInFrom + (_volume - _fadeInFrom) * k;
        }
        if (IsFadingOut)
        {
            _fadeOutTime += dt;
            float k = _fadeOut <= 0f ? 1f : Math.Clamp(_fadeOutTime / _fadeOut, 0f, 1f);
            _previous.Volume = _fadeOutFrom * (1f - k);
            if (k >= 1f) { _previous.Stop(); _previous.Clip = null; }
        }
    }
}
