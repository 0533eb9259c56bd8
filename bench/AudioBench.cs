/*
 * Measures a host frame with 64 playing sources, and two text lookups. Setup creates the listener,
 * the sources and the table of terms, then steps 60 frames so that start-up work stays out of the
 * results. The frame benchmark changes one volume and one pitch per call, while the lookups only
 * read the table.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Hosting;
using Engine.Localization;
using Engine.Scenes;

namespace Game.Bench;

/// <summary>The audio tick with 64 live voices (half spatial, through the mixer), and localisation lookups.</summary>
[MemoryDiagnoser]
public class AudioBench
{
    HeadlessHost _host = null!;
    AudioWorld _world = null!;
    readonly List<AudioSource> _sources = new();
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1) { RenderEachFrame = false };
        _world = AudioWorld.Current;
        new SceneObject("Ears").AddComponent<AudioListener>();
        var clip = Synth.Music(Synth.MusicStyle.Battle);
        for (int i = 0; i < 64; i++)
        {
            var s = new SceneObject("S" + i).AddComponent<AudioSource>();
            s.Clip = clip;
            // Looping keeps the voices playing however long the benchmark runs.
            s.Loop = true;
            // Odd sources are fully spatial and go to Fx, even ones are flat and go to Music, 32
            // of each.
            s.SpatialBlend = i % 2;
            s.OutputMixerGroup = _world.Mixer.FindGroup(i % 2 == 0 ? "Music" : "Fx");
            s.Transform.Position = new Vector3(i, 0, i % 7);
            s.Play();
            _sources.Add(s);
        }
        var svc = LocalizationService.Current;
        svc.AddTable(LocalizationTable.FromTerms("en", [new("ui.ok", "OK"), new("demo.coins", "{0} coins")]));
        _host.Step(60);
    }

    /// <summary>A whole frame of the loop, most of which is the audio tick here.</summary>
    [Benchmark]
    public void FrameWith64Voices()
    {
        _frame++;
        _world.Mixer.SetFloat(AudioMixer.FxVolume, -(_frame % 30));
        // Sources take turns; since 64 % 3 is 1, each gets a different pitch on its next turn:
        // source 1 has 1.0 at frame 1 and 1.1 at frame 65.
        _sources[_frame % 64].Pitch = 0.9f + (_frame % 3) * 0.1f;
        _host.Loop.Frame(1f / 60f);
    }

    [Benchmark]
    public string LookupHit() => Localization.Get("ui.ok");

    /// <summary>
    /// Covers filling the placeholder as well as finding the term.
    /// </summary>
    [Benchmark]
    public string LookupFormatted() => Localization.Get("demo.coins", 42);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
