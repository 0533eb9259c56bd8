using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Events;
using Vellum.Tools.Pool;

namespace Game.Bench;

/// <summary>The framework's per-frame paths: pooled objects handed out and returned, and frame events for plain objects.</summary>
[MemoryDiagnoser]
public class FrameworkBench
{
    public sealed class Shot : PoolableBehaviour
    {
        protected override void OnRelease() { }
    }

    HeadlessHost _host = null!;
    DynamicObjectPool<Shot> _pool = null!;
    Transform _world = null!;
    readonly Shot[] _held = new Shot[32];
    static int _ticks;
    static void Tick() => _ticks++;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1) { RenderEachFrame = false };
        _pool = new DynamicObjectPool<Shot>();
        _pool.Init(p => { var o = new SceneObject("Shot"); o.Transform.SetParent(p, false); return o.AddComponent<Shot>(); }, 32, new SceneObject("Pool").Transform);
        _world = new SceneObject("World").Transform;
        for (int i = 0; i < 100; i++) EngineEventsObserver.Instance.UpdateEvent += Tick;
        _host.Step(60);
    }

    /// <summary>32 objects out of the pool and back.</summary>
    [Benchmark]
    public void GetAndRelease32()
    {
        for (int i = 0; i < _held.Length; i++) _held[i] = _pool.GetObject(_world)!;
        for (int i = 0; i < _held.Length; i++) _held[i].Release();
    }

    /// <summary>A frame whose update event has 100 subscribers.</summary>
    [Benchmark]
    public void FrameWithObservedUpdate() => _host.Loop.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
