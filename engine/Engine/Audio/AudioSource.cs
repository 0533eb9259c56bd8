using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// Plays a clip (and any number of one-shots) from its object. Time runs on unscaled time times <see cref="Pitch"/>,
/// so the game sets the pitch to slow effects with the time scale. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _spatialBlend, _pan, _minDistance = 1f, _maxDistance = 500f;
    bool _loop;
    int _mainSlot = -1;

    internal int MainId;
    internal int ActiveVoices;
    internal int PausedVoices;
    internal bool DestroyWhenDone;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume; }
    /// <summary>Playback speed, 0 (held) to 3.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : _pitch; }
    public bool Mute { get; set; }
    /// <summary>0 plays flat (2D), 1 fully positioned from the listener.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _spatialBlend; }
    /// <summary>Stereo position for the flat part, −1 left … +1 right.</summary>
    public float PanStereo { get => _pan; set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : _pan; }
    public float MinDistance { get => _minDistance; set => _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : _minDistance; }
    public float MaxDistance { get => _maxDistance; set => _maxDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : _maxDistance; }
    public AudioRolloff Rolloff { get; set; }
    /// <summary>Routes the source through a mixer group; null plays straight to the listener.</summary>
    public AudioMixerGroup? OutputMixerGroup { get; set; }
    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled (templates, pooled objects).</summary>
    public bool PlayOnEnable { get; set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (MainLive) AudioWorld.Current.SetLoop(_mainSlot, value);
        }
    }

    /// <summary>The clip or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying => ActiveVoices - PausedVoices > 0;
    public bool IsPaused => PausedVoices > 0;

    /// <summary>Seconds into the clip; 0 when stopped. Setting it seeks while the clip plays or is paused.</summary>
    public float Time
    {
        get => MainLive ? AudioWorld.Current.PositionOf(_mainSlot) : 0f;
        set
        {
            if (MainLive && float.IsFinite(value)) AudioWorld.Current.Seek(_mainSlot, value);
        }
    }

    bool MainLive => MainId != 0 && AudioWorld.Existing is { } w && w.IsLive(_mainSlot, MainId);

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it plays) and un-pauses the source.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        StopMain();
        var world = AudioWorld.Current;
        world.SetPaused(this, false);
        if (_clip == null) return;
        _mainSlot = world.Start(this, _clip, oneShot: false, 1f, _loop);
        MainId = _mainSlot < 0 ? 0 : world.IdOf(_mainSlot);
    }

    /// <summary>Plays a clip once over whatever this source plays; one-shots overlap and never loop.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            EngineLog.Warning($"PlayOneShot on '{Owner.Name}' was given no clip.", this);
            return;
        }
        if (!CanPlay()) return;
        AudioWorld.Current.Start(this, clip, oneShot: true, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f, loop: false);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (ActiveVoices == 0) return;
        AudioWorld.Existing?.StopAll(this);
        MainId = 0;
    }

    public void Pause() { if (ActiveVoices > 0) AudioWorld.Current.SetPaused(this, true); }
    public void UnPause() { if (PausedVoices > 0) AudioWorld.Current.SetPaused(this, false); }

    /// <summary>Plays a clip at a point through a throwaway source that removes itself when the sound ends.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, AudioMixerGroup? output = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.SpatialBlend = 1f;
        s.OutputMixerGroup = output;
        s.DestroyWhenDone = true;
        s.Play();
        if (s.ActiveVoices == 0) SceneObject.Destroy(obj);
        return s;
    }

    void StopMain()
    {
        if (MainId == 0) return;
        if (AudioWorld.Existing is { } w && w.IsLive(_mainSlot, MainId)) w.StopSlot(_mainSlot);
        MainId = 0;
    }

    bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        EngineLog.Warning($"Can't play audio on '{Owner?.Name}': the source is disabled or its object inactive.", this);
        return false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}

/// <summary>Where spatial sources are heard from; usually on the camera. The last one enabled wins.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Overall volume (0…1) of the current loop's audio.</summary>
    public static float Volume { get => AudioWorld.Current.ListenerVolume; set => AudioWorld.Current.ListenerVolume = value; }
    /// <summary>Pauses all audio where it is; sources keep reporting that they play.</summary>
    public static bool Pause { get => AudioWorld.Current.ListenerPaused; set => AudioWorld.Current.ListenerPaused = value; }

    protected internal override void OnEnable() => AudioWorld.Current.AddListener(this);
    protected internal override void OnDisable() => AudioWorld.Existing?.RemoveListener(this);
}
