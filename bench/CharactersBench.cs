using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Configs;

namespace Game.Bench;

/// <summary>
/// One frame of the characters' arena with the hero and 30 enemies: operators, stats, effects (burning),
/// movement on the walkable area, scripted hits with their flashes, and animation with the rigs' poses.
/// </summary>
[MemoryDiagnoser]
public class CharactersBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1) { RenderEachFrame = false };
        Core.Balance = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content")).Balance;
        CharacterArena.Build(lights: false).SpawnCrowd(30, seed: 1);
        _host.Step(600);
    }

    [Benchmark]
    public void Frame() => _host.Loop.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
