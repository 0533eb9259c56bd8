using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Brain;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Configs;

namespace Game.Bench;

/// <summary>
/// One frame of the arena with the hero standing and 30 enemies of the three kinds thinking for themselves:
/// their brains choose tasks by weight, chase, circle and use their skills on the hero, who does not die.
/// </summary>
[MemoryDiagnoser]
public class BrainBench
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1) { RenderEachFrame = false };
        Core.Balance = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content")).Balance;
        var arena = CharacterArena.Build(lights: false);
        var heroBalance = CharacterArena.FindBalance("Hero");
        foreach (var stat in heroBalance.baseStats)
            if (stat.statId == StatId.Health) stat.value = 1e9f;
        var hero = arena.Spawn(heroBalance, Vector3.Zero);
        BrainServices.PlayerSource = () => hero;
        string[] kinds = ["Enemy_Melee", "Enemy_Archer", "Enemy_Charger"];
        for (int i = 0; i < 30; i++)
        {
            float angle = i * MathF.Tau / 30f, radius = 6f + (i % 3) * 1.5f;
            arena.Spawn(kinds[i % kinds.Length], new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        }
        _host.Step(600);
    }

    [Benchmark]
    public void Frame() => _host.Loop.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
