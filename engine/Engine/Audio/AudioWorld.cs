using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// The loop's audio: every playing voice (a source's clip or one of its one-shots), the default mixer, the
/// listeners and the backend. It owns the timeline, so playback state is the same with or without a device.
/// Ticks in <see cref="FramePhase.Audio"/>; steady-state frames allocate nothing.
/// </summary>
public sealed class AudioWorld : IFrameSystem
{
    static readonly LoopLocal<AudioWorld> Local = new(static _ => new AudioWorld());

    public static AudioWorld Current => Local.Value;
    /// <summary>The current loop's world if it has one already (teardown paths must not make one).</summary>
    public static AudioWorld? Existing => Local.Peek;

    struct Voice
    {
        public int Id; // 0 = free slot
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
        public float VolumeScale;
        public bool Loop, OneShot, Paused, BackendPaused, Fresh;
        public long Sequence;
        public VoiceParams Sent;
    }

    Voice[] _voices = new Voice[32];
    int _high;
    int _nextId = 1;
    long _sequence;
    bool _warnedFull;
    bool _listenerPaused;
    float _listenerVolume = 1f;
    readonly List<AudioListener> _listeners = new();

    AudioWorld()
    {
        Mixer = AudioMixer.CreateDefault();
        Clips = new AudioLibrary();
    }

    public IAudioBackend Backend { get; private set; } = NullAudioBackend.Instance;
    /// <summary>The game's mixer (Master → Music, Fx, Env).</summary>
    public AudioMixer Mixer { get; }
    /// <summary>Clips by name: registered, WAV files under content/audio, then synth presets.</summary>
    public AudioLibrary Clips { get; }
    /// <summary>At most this many voices sound at once; a new one steals the oldest one-shot.</summary>
    public int MaxVoices { get; set; } = 128;
    public int ActiveVoiceCount { get; private set; }
    /// <summary>The listener spatial sources are heard from: the most recently enabled one.</summary>
    public AudioListener? ActiveListener => _listeners.Count == 0 ? null : _listeners[^1];

    /// <summary>Overall gain after the mixer (0…1).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _listenerVolume;
    }

    /// <summary>Holds every voice where it is (sources still report playing) until released.</summary>
    public bool ListenerPaused
    {
        get => _listenerPaused;
        set
        {
            if (_listenerPaused == value) return;
            _listenerPaused = value;
            for (int i = 0; i < _high; i++) if (_voices[i].Id != 0) SyncPause(ref _voices[i]);
        }
    }

    /// <summary>Moves every live voice to another backend (the host's device, or silence). The caller owns both.</summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend)) return;
        var old = Backend;
        Backend = backend;
        for (int i = 0; i < _high; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0) continue;
            old.Stop(v.Id);
            backend.Play(v.Id, v.Clip, (float)v.Position, v.Loop, v.Sent);
            if (v.BackendPaused) backend.Pause(v.Id);
        }
    }

    internal void AddListener(AudioListener l) { _listeners.Remove(l); _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    // ---- voices, called by AudioSource ----

    internal int Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, bool loop)
    {
        int slot = FreeSlot();
        if (slot < 0) return -1;
        ref var v = ref _voices[slot];
        v = new Voice
        {
            Id = _nextId++, Source = source, Clip = clip, VolumeScale = volumeScale, Loop = loop && !oneShot,
            OneShot = oneShot, Fresh = true, Sequence = ++_sequence,
        };
        v.Sent = Compute(ref v);
        source.ActiveVoices++;
        ActiveVoiceCount++;
        if (slot >= _high) _high = slot + 1;
        Backend.Play(v.Id, clip, 0f, v.Loop, v.Sent);
        SyncPause(ref v);
        return slot;
    }

    internal bool IsLive(int slot, int id) => slot >= 0 && slot < _high && _voices[slot].Id == id && id != 0;
    internal int IdOf(int slot) => _voices[slot].Id;

    internal void StopSlot(int slot)
    {
        ref var v = ref _voices[slot];
        if (v.Id == 0) return;
        Backend.Stop(v.Id);
        Free(ref v);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = 0; i < _high; i++)
            if (_voices[i].Id != 0 && ReferenceEquals(_voices[i].Source, source)) StopSlot(i);
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (int i = 0; i < _high; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0 || !ReferenceEquals(v.Source, source) || v.Paused == paused) continue;
            v.Paused = paused;
            source.PausedVoices += paused ? 1 : -1;
            SyncPause(ref v);
        }
    }

    internal float PositionOf(int slot) => (float)_voices[slot].Position;

    internal void Seek(int slot, float seconds)
    {
        ref var v = ref _voices[slot];
        v.Position = Math.Clamp(seconds, 0f, MathF.Max(0f, v.Clip.Length - 1e-4f));
        Backend.Seek(v.Id, (float)v.Position);
    }

    internal void SetLoop(int slot, bool loop)
    {
        ref var v = ref _voices[slot];
        if (v.Loop == loop) return;
        v.Loop = loop;
        Backend.SetLoop(v.Id, loop, (float)v.Position);
    }

    /// <summary>Makes room for that many voices at once (up to <see cref="MaxVoices"/>), so playing them grows nothing.</summary>
    public void ReserveVoices(int voices)
    {
        var n = Math.Min(voices, MaxVoices);
        if (n > _voices.Length) Array.Resize(ref _voices, n);
    }

    int FreeSlot()
    {
        if (ActiveVoiceCount < MaxVoices)
        {
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].Id == 0) return i;
            int at = _voices.Length;
            Array.Resize(ref _voices, Math.Max(at + 1, Math.Min(MaxVoices, at * 2)));
            return at;
        }
        // Full: the oldest one-shot makes room, as it is the least likely to be missed.
        int oldest = -1;
        for (int i = 0; i < _high; i++)
            if (_voices[i].OneShot && (oldest < 0 || _voices[i].Sequence < _voices[oldest].Sequence)) oldest = i;
        if (oldest >= 0)
        {
            StopSlot(oldest);
            return oldest;
        }
        if (!_warnedFull)
        {
            _warnedFull = true;
            EngineLog.Warning($"Audio: all {MaxVoices} voices are busy; a sound was dropped.");
        }
        return -1;
    }

    void Free(ref Voice v)
    {
        var source = v.Source;
        source.ActiveVoices--;
        if (v.Paused) source.PausedVoices--;
        if (source.MainId == v.Id) source.MainId = 0;
        ActiveVoiceCount--;
        v = default;
        if (source.ActiveVoices == 0 && source.DestroyWhenDone && !source.IsDestroyed) SceneObject.Destroy(source.Owner);
    }

    void SyncPause(ref Voice v)
    {
        bool want = v.Paused || _listenerPaused;
        if (want == v.BackendPaused) return;
        v.BackendPaused = want;
        if (want) Backend.Pause(v.Id); else Backend.Resume(v.Id);
    }

    // ---- the frame ----

    void IFrameSystem.Tick(FramePhase phase)
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _high; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0) continue;
            if (v.Source.IsDestroyed) { StopSlot(i); continue; }
            var p = Compute(ref v);
            if (!p.NearlyEquals(v.Sent))
            {
                v.Sent = p;
                Backend.SetParams(v.Id, p);
            }
            if (v.BackendPaused) continue;
            if (v.Fresh) { v.Fresh = false; continue; }
            v.Position += dt * p.Pitch;
            double length = v.Clip.Length;
            if (v.Position < length) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else StopSlot(i);
        }
        while (_high > 0 && _voices[_high - 1].Id == 0) _high--;
        Backend.Update(dt);
    }

    VoiceParams Compute(ref Voice v)
    {
        var s = v.Source;
        float gain = s.Mute ? 0f : s.Volume * v.VolumeScale;
        if (s.OutputMixerGroup is { } group && gain > 0f) gain *= group.Gain;
        gain *= _listenerVolume;
        float pan = s.PanStereo;
        var listener = ActiveListener;
        if (s.SpatialBlend > 0f && listener != null)
        {
            var offset = s.Transform.Position - listener.Transform.Position;
            float distance = offset.Length();
            float attenuation = Attenuate(distance, s.MinDistance, s.MaxDistance, s.Rolloff);
            float spatialPan = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Transform.Right) : 0f;
            gain *= 1f + (attenuation - 1f) * s.SpatialBlend;
            pan += (spatialPan - pan) * s.SpatialBlend;
        }
        if (!float.IsFinite(gain)) gain = 0f;
        return new VoiceParams(Math.Clamp(gain, 0f, 10f), s.Pitch, Math.Clamp(pan, -1f, 1f));
    }

    /// <summary>Distance gain: full inside <paramref name="min"/>; beyond it falls off, held at its value past <paramref name="max"/>.</summary>
    public static float Attenuate(float distance, float min, float max, AudioRolloff rolloff)
    {
        if (distance <= min) return 1f;
        float d = MathF.Min(distance, max);
        return rolloff switch
        {
            AudioRolloff.Linear => max <= min ? 0f : distance >= max ? 0f : 1f - (d - min) / (max - min),
            _ => min / d,
        };
    }
}

public enum AudioRolloff { Logarithmic, Linear }
