namespace Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float samples in [-1, 1]. Clips are immutable once made, so backends may cache
/// whatever they build from them for as long as the clip lives. A clip may make its samples on first use: its
/// length is known at once, its samples only when something reads them (a run without sound never does).
/// </summary>
public sealed class AudioClip
{
    static int _nextId;
    float[]? _samples;
    Func<float[]>? _make;
    readonly Lock? _making;
    readonly int _sampleCount;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = Synth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 1000 to 384000 Hz.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into whole frames of {channels} channels.", nameof(samples));
        Name = name;
        _samples = samples;
        _sampleCount = samples.Length;
        Channels = channels;
        SampleRate = sampleRate;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A clip of <paramref name="frameCount"/> frames whose samples <paramref name="make"/> makes when first read.</summary>
    public AudioClip(string name, int frameCount, Func<float[]> make, int channels = 1, int sampleRate = Synth.SampleRate)
        : this(name, [], channels, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        _samples = null;
        _make = make;
        _making = new Lock();
        _sampleCount = frameCount * channels;
    }

    public string Name { get; }
    /// <summary>Unique per clip made in this process; backends key their caches by it.</summary>
    public int Id { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Samples per channel.</summary>
    public int FrameCount => _sampleCount / Channels;
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;
    /// <summary>Interleaved samples (frame 0 channel 0, frame 0 channel 1, …).</summary>
    public ReadOnlySpan<float> Samples => Made();

    /// <summary>Makes the samples now, where they are made on first use: on another core, before a player needs them.</summary>
    public void Prepare() => Made();

    float[] Made()
    {
        if (Volatile.Read(ref _samples) is { } made) return made;
        lock (_making!)
        {
            if (_samples != null) return _samples;
            var samples = _make!();
            if (samples.Length != _sampleCount)
                throw new InvalidOperationException($"The clip '{Name}' made {samples.Length} samples, not the {_sampleCount} it was made for.");
            _make = null;
            Volatile.Write(ref _samples, samples);
            return samples;
        }
    }

    /// <summary>The loudest absolute sample; handy for checks and normalising.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (var s in Made()) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
