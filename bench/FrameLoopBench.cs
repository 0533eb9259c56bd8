using BenchmarkDotNet.Attributes;
using TestSupport;
using Engine.Hosting;

namespace Game.Bench;

/// <summary>One frame of a scene with 1,000 moving objects and 500 running routines.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1) { RenderEachFrame = false };
        LoadScenes.BuildMovers(1000, 500);
        _host.Step(120);
    }

    [Benchmark]
    public void Frame() => _host.Loop.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
