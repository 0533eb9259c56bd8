using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Hosting;
using RL = Raylib_cs;

namespace Engine.Raylib;

public static class RaylibAudio
{
    /// <summary>
    /// Opens the sound device. Gives the Raylib backend when the device is ready, else the silent one (the game
    /// runs the same, it just makes no sound). The caller disposes what it gets.
    /// </summary>
    public static IAudioBackend CreateBackend()
    {
        try
        {
            RL.Raylib.InitAudioDevice();
            if (RL.Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            EngineLog.Warning("No sound device is ready; the game runs silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning($"Sound is off: the native audio library could not be loaded ({e.Message}).");
        }
        return NullAudioBackend.Instance;
    }
}

/// <summary>
/// Plays the world's voices through Raylib. One-shot clips are a Sound per clip with an alias per voice (so the
/// same clip overlaps itself); looping, seeked or long clips are a Music stream read from a WAV image of the
/// samples kept in native memory. The world owns the timeline; this only makes it audible.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    const float StreamAfterSeconds = 20f;
    const int CacheLimit = 128;

    struct ClipData
    {
        public RL.Sound Sound;
        public bool HasSound;
        public byte* Wav;
        public int WavSize;
        public int Users;
    }

    struct VoiceData
    {
        public int ClipId;
        public bool IsMusic;
        public RL.Sound Alias;
        public RL.Music Music;
        public bool Paused;
        public bool Held; // pitch 0: the device has no frozen playback, so it pauses
        public VoiceParams Params;
    }

    readonly Dictionary<int, ClipData> _clips = new();
    readonly Dictionary<int, VoiceData> _voices = new();
    readonly Dictionary<int, AudioClip> _clipRefs = new();
    readonly HashSet<int> _warned = new();
    readonly List<int> _evict = new();
    bool _disposed;

    internal RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool IsAudible => !_disposed;
    public int LiveVoices => _voices.Count;

    public void Play(int voice, AudioClip clip, float offsetSeconds, bool loop, in VoiceParams p)
    {
        if (_disposed) return;
        Stop(voice);
        bool stream = loop || offsetSeconds > 0.001f || clip.Length > StreamAfterSeconds;
        var v = new VoiceData { ClipId = clip.Id, IsMusic = stream };
        if (stream)
        {
            if (!TryOpenMusic(clip, loop, offsetSeconds, out v.Music)) return;
        }
        else
        {
            ref var data = ref ClipFor(clip);
            if (!data.HasSound) return;
            v.Alias = RL.Raylib.LoadSoundAlias(data.Sound);
        }
        // Volume, pitch and pan go in before playback starts: the device thread may mix the first block at once.
        Apply(ref v, p);
        if (v.IsMusic) RL.Raylib.PlayMusicStream(v.Music);
        else RL.Raylib.PlaySound(v.Alias);
        if (v.Held) SyncDevicePause(ref v, false);
        CollectionsMarshal.GetValueRefOrNullRef(_clips, clip.Id).Users++;
        _voices[voice] = v;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Close(ref v);
        ref var data = ref CollectionsMarshal.GetValueRefOrNullRef(_clips, v.ClipId);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref data)) data.Users--;
    }

    public void Pause(int voice) => SetPaused(voice, true);
    public void Resume(int voice) => SetPaused(voice, false);

    void SetPaused(int voice, bool paused)
    {
        ref var v = ref Find(voice);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref v) || v.Paused == paused) return;
        bool was = v.Paused || v.Held;
        v.Paused = paused;
        SyncDevicePause(ref v, was);
    }

    public void SetParams(int voice, in VoiceParams p)
    {
        ref var v = ref Find(voice);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref v)) Apply(ref v, p, started: true);
    }

    public void SetLoop(int voice, bool loop, float positionSeconds)
    {
        ref var v = ref Find(voice);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref v)) return;
        if (v.IsMusic) v.Music.Looping = loop;
        else if (loop) Reopen(voice, positionSeconds, true);
    }

    public void Seek(int voice, float positionSeconds)
    {
        ref var v = ref Find(voice);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref v)) return;
        if (v.IsMusic) RL.Raylib.SeekMusicStream(v.Music, positionSeconds);
        else Reopen(voice, positionSeconds, false); // a Sound cannot seek: carry on as a stream from there
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var (_, v) in _voices)
            if (v.IsMusic && !v.Paused && !v.Held) RL.Raylib.UpdateMusicStream(v.Music);
    }

    void Reopen(int voice, float positionSeconds, bool loop)
    {
        var v = _voices[voice];
        if (!_clipRefs.TryGetValue(v.ClipId, out var clip)) return;
        bool paused = v.Paused;
        Play(voice, clip, Math.Max(positionSeconds, 0.002f), loop, v.Params);
        if (paused) Pause(voice);
    }

    static void Apply(ref VoiceData v, in VoiceParams p, bool started = false)
    {
        bool was = v.Paused || v.Held;
        v.Params = p;
        v.Held = p.Pitch < 0.01f;
        float volume = Math.Clamp(p.Gain, 0f, 2f);
        float pitch = Math.Max(p.Pitch, 0.01f);
        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        float pan = Math.Clamp(0.5f - 0.5f * p.Pan, 0f, 1f);
        if (v.IsMusic)
        {
            RL.Raylib.SetMusicVolume(v.Music, volume);
            RL.Raylib.SetMusicPitch(v.Music, pitch);
            RL.Raylib.SetMusicPan(v.Music, pan);
        }
        else
        {
            RL.Raylib.SetSoundVolume(v.Alias, volume);
            RL.Raylib.SetSoundPitch(v.Alias, pitch);
            RL.Raylib.SetSoundPan(v.Alias, pan);
        }
        if (started) SyncDevicePause(ref v, was);
    }

    static void SyncDevicePause(ref VoiceData v, bool wasPaused)
    {
        bool now = v.Paused || v.Held;
        if (now == wasPaused) return;
        if (v.IsMusic) { if (now) RL.Raylib.PauseMusicStream(v.Music); else RL.Raylib.ResumeMusicStream(v.Music); }
        else { if (now) RL.Raylib.PauseSound(v.Alias); else RL.Raylib.ResumeSound(v.Alias); }
    }

    ref VoiceData Find(int voice) => ref CollectionsMarshal.GetValueRefOrNullRef(_voices, voice);

    static void Close(ref VoiceData v)
    {
        if (v.IsMusic)
        {
            RL.Raylib.StopMusicStream(v.Music);
            RL.Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            RL.Raylib.StopSound(v.Alias);
            RL.Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    bool TryOpenMusic(AudioClip clip, bool loop, float offsetSeconds, out RL.Music music)
    {
        ref var data = ref ClipFor(clip);
        if (data.Wav == null)
        {
            var bytes = WavFile.ToBytes(clip, WavSampleFormat.Float32);
            data.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data.Wav, bytes.Length));
            data.WavSize = bytes.Length;
        }
        // The stream reads straight from this memory, so it lives as long as the clip's cache entry.
        fixed (byte* type = ".wav\0"u8) music = RL.Raylib.LoadMusicStreamFromMemory((sbyte*)type, data.Wav, data.WavSize);
        // Not IsMusicValid: it can report a stream valid that will never sound; check what was built instead.
        if (music.FrameCount == 0 || music.Stream.Buffer == IntPtr.Zero || music.CtxData == null)
        {
            if (_warned.Add(clip.Id)) EngineLog.Warning($"Audio: could not stream '{clip.Name}'; it plays silent.");
            return false;
        }
        music.Looping = loop;
        if (offsetSeconds > 0.001f) RL.Raylib.SeekMusicStream(music, Math.Min(offsetSeconds, MathF.Max(0f, clip.Length - 0.01f)));
        return true;
    }

    ref ClipData ClipFor(AudioClip clip)
    {
        ref var data = ref CollectionsMarshal.GetValueRefOrAddDefault(_clips, clip.Id, out bool existed);
        if (existed) return ref data;
        _clipRefs[clip.Id] = clip;
        if (clip.Length <= StreamAfterSeconds && clip.FrameCount > 0)
        {
            fixed (float* samples = clip.Samples)
            {
                var wave = new RL.Wave
                {
                    SampleCount = (uint)clip.FrameCount, // frames, whatever the field is called
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                data.Sound = RL.Raylib.LoadSoundFromWave(wave); // copies the samples
            }
            data.HasSound = data.Sound.FrameCount > 0 && data.Sound.Stream.Buffer != IntPtr.Zero;
            if (!data.HasSound && _warned.Add(clip.Id)) EngineLog.Warning($"Audio: could not load '{clip.Name}'; it plays silent.");
        }
        if (_clips.Count > CacheLimit) EvictUnused(clip.Id);
        return ref CollectionsMarshal.GetValueRefOrNullRef(_clips, clip.Id);
    }

    // Clips made on the fly would pile up native copies; drop the ones nothing plays.
    void EvictUnused(int keep)
    {
        _evict.Clear();
        foreach (var (id, d) in _clips) if (id != keep && d.Users == 0) _evict.Add(id);
        foreach (var id in _evict)
        {
            _clips.Remove(id, out var d);
            _clipRefs.Remove(id);
            Free(ref d);
        }
    }

    static void Free(ref ClipData d)
    {
        if (d.HasSound) RL.Raylib.UnloadSound(d.Sound);
        if (d.Wav != null) NativeMemory.Free(d.Wav);
        d = default;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var id in _clips.Keys.ToArray())
        {
            _clips.Remove(id, out var d);
            Free(ref d);
        }
        _clipRefs.Clear();
        RL.Raylib.CloseAudioDevice();
    }
}
