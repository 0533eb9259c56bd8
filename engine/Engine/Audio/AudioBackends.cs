namespace Engine.Audio;

/// <summary>What a playing voice sounds like right now: final linear gain, pitch, and pan (−1 left … +1 right).</summary>
public readonly record struct VoiceParams(float Gain, float Pitch, float Pan)
{
    public bool NearlyEquals(in VoiceParams o) =>
        MathF.Abs(Gain - o.Gain) < 1e-4f && MathF.Abs(Pitch - o.Pitch) < 1e-4f && MathF.Abs(Pan - o.Pan) < 1e-4f;
}

/// <summary>
/// Plays voices the <see cref="AudioWorld"/> decides on. The world owns the timeline (positions, ends, loops),
/// so a backend only makes noise; one that cannot still leaves the game's view of playback intact.
/// Voice ids are unique for the life of the world.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAudible { get; }
    void Play(int voice, AudioClip clip, float offsetSeconds, bool loop, in VoiceParams p);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetParams(int voice, in VoiceParams p);
    /// <summary>The voice's loop flag changed while it plays, at <paramref name="positionSeconds"/>.</summary>
    void SetLoop(int voice, bool loop, float positionSeconds);
    void Seek(int voice, float positionSeconds);
    /// <summary>Once a frame after the voices were updated (streams refill here).</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>Silence: used when no device is ready and in headless runs. The world still tracks playback.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public string Name => "null";
    public bool IsAudible => false;
    public void Play(int voice, AudioClip clip, float offsetSeconds, bool loop, in VoiceParams p) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetParams(int voice, in VoiceParams p) { }
    public void SetLoop(int voice, bool loop, float positionSeconds) { }
    public void Seek(int voice, float positionSeconds) { }
    public void Update(float unscaledDeltaTime) { }
    public void Dispose() { }
}

public enum AudioEventKind { Play, Stop, Pause, Resume, Params, Loop, Seek }

/// <summary>One call a <see cref="RecordingAudioBackend"/> saw.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Clip, int Frame, float Position, bool Loop, VoiceParams Params);

/// <summary>Keeps every call for tests, and the state of each live voice.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed class VoiceState
    {
        public required AudioClip Clip { get; init; }
        public bool Loop { get; internal set; }
        public bool Paused { get; internal set; }
        public VoiceParams Params { get; internal set; }
    }

    readonly Dictionary<int, VoiceState> _live = new();

    public string Name => "recording";
    public bool IsAudible => false;
    public List<AudioEvent> Events { get; } = new(256);
    /// <summary>Voices started and not yet stopped, by id.</summary>
    public IReadOnlyDictionary<int, VoiceState> Live => _live;
    public int UpdateCount { get; private set; }

    public void Play(int voice, AudioClip clip, float offsetSeconds, bool loop, in VoiceParams p)
    {
        _live[voice] = new VoiceState { Clip = clip, Loop = loop, Params = p };
        Add(AudioEventKind.Play, voice, clip.Name, offsetSeconds, loop, p);
    }

    public void Stop(int voice)
    {
        var name = _live.Remove(voice, out var v) ? v.Clip.Name : "";
        Add(AudioEventKind.Stop, voice, name, 0f, false, default);
    }

    public void Pause(int voice) { if (_live.TryGetValue(voice, out var v)) v.Paused = true; Add(AudioEventKind.Pause, voice, v?.Clip.Name ?? "", 0f, false, default); }
    public void Resume(int voice) { if (_live.TryGetValue(voice, out var v)) v.Paused = false; Add(AudioEventKind.Resume, voice, v?.Clip.Name ?? "", 0f, false, default); }

    public void SetParams(int voice, in VoiceParams p)
    {
        if (_live.TryGetValue(voice, out var v)) v.Params = p;
        Add(AudioEventKind.Params, voice, v?.Clip.Name ?? "", 0f, false, p);
    }

    public void SetLoop(int voice, bool loop, float positionSeconds)
    {
        if (_live.TryGetValue(voice, out var v)) v.Loop = loop;
        Add(AudioEventKind.Loop, voice, v?.Clip.Name ?? "", positionSeconds, loop, default);
    }

    public void Seek(int voice, float positionSeconds) =>
        Add(AudioEventKind.Seek, voice, _live.TryGetValue(voice, out var v) ? v.Clip.Name : "", positionSeconds, false, default);

    public void Update(float unscaledDeltaTime) => UpdateCount++;

    /// <summary>How many calls of a kind were seen, optionally for one clip.</summary>
    public int Count(AudioEventKind kind, string? clip = null)
    {
        int n = 0;
        foreach (var e in Events) if (e.Kind == kind && (clip == null || e.Clip == clip)) n++;
        return n;
    }

    /// <summary>Whether a live, unpaused voice plays the clip.</summary>
    public bool IsPlaying(string clip)
    {
        foreach (var v in _live.Values) if (!v.Paused && v.Clip.Name == clip) return true;
        return false;
    }

    /// <summary>The live voice playing the clip, if any.</summary>
    public VoiceState? Find(string clip)
    {
        foreach (var v in _live.Values) if (v.Clip.Name == clip) return v;
        return null;
    }

    public void Clear() => Events.Clear();

    void Add(AudioEventKind kind, int voice, string clip, float pos, bool loop, VoiceParams p) =>
        Events.Add(new AudioEvent(kind, voice, clip, Hosting.Time.FrameCount, pos, loop, p));

    public void Dispose() => _live.Clear();
}
