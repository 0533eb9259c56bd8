using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Audio;

/// <summary>A headless host with a recording audio backend, and clips of exact lengths.</summary>
sealed class AudioKit : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly RecordingAudioBackend Backend = new();

    public AudioKit() => AudioWorld.Current.SetBackend(Backend);

    public AudioWorld World => AudioWorld.Current;

    /// <summary>A silent-shaped clip of exactly <paramref name="frames"/> frames at 60 Hz frame rate × 100 (6000 Hz).</summary>
    public static AudioClip Clip(string name, float seconds, int channels = 1)
    {
        const int rate = 6000;
        var samples = new float[(int)MathF.Round(seconds * rate) * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.5f;
        return new AudioClip(name, samples, channels, rate);
    }

    public AudioSource Source(string name = "Speaker", AudioClip? clip = null)
    {
        var s = new SceneObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
