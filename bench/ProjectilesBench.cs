using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Configs;
using GameTestSupport;

namespace Game.Bench;

/// <summary>
/// One frame of the arena's projectile range: 300 of the hero's bolts in the air (straight flight, ground watch,
/// trigger contacts), several hitting the row of ten standing enemies each frame and going back to their pool.
/// </summary>
[MemoryDiagnoser]
public class ProjectilesBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1) { RenderEachFrame = false };
        Core.Balance = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content")).Balance;
        ProjectileRange.Build(CharacterArena.Build(lights: false), 300);
        _host.Step(1200);
    }

    [Benchmark]
    public void Frame() => _host.Loop.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
