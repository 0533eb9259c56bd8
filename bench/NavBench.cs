/*
 * Bakes one seeded random grid, snaps a start and an end to walkable ground near opposite corners,
 * and throws unless a complete path joins them. Both queries then reuse that grid and those end
 * points, and the path query refills a single path object.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Navigation;

namespace Game.Bench;

/// <summary>Path queries across a 64 × 64 grid (half-metre cells) with obstacles and a gap.</summary>
[MemoryDiagnoser]
public class NavBench
{
    HeadlessHost _host = null!;
    NavGrid _grid = null!;
    readonly NavPath _path = new(256);
    Vector3 _from, _to;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 3) { RenderEachFrame = false };
        // The fixed seed makes each run lay the same obstacles; an added or reordered draw changes
        // the whole layout and the timings with it.
        var rng = new Random(3);
        var layout = new NavGridLayout(Vector3.Zero, 64, 64, 0.5f) { AgentRadius = 0.3f };
        for (int i = 0; i < 24; i++)
        {
            var c = new Vector3((float)rng.NextDouble() * 32f, 0f, (float)rng.NextDouble() * 32f);
            if (i % 3 == 0) layout.Obstacle(c, 0.5f + (float)rng.NextDouble() * 1.5f);
            else layout.Obstacle(c, new Vector3(1f + (float)rng.NextDouble() * 6f, 1f, 0.5f + (float)rng.NextDouble()), (float)rng.NextDouble() * 180f);
        }
        // A long wall the path has to go round.
        layout.Obstacle(new Vector3(14f, 0f, 16f), new Vector3(28f, 1f, 1f));
        // The wall is centred at x 14 and 28 long, so it spans x 0 to 28 and leaves the gap
        // between 28 and 32.
        _grid = layout.Bake();
        NavMesh.AddGrid(_grid);
        NavMesh.SamplePosition(new Vector3(1.5f, 0f, 1.5f), 3f, NavMesh.AllAreas, out var a);
        NavMesh.SamplePosition(new Vector3(30.5f, 0f, 30.5f), 3f, NavMesh.AllAreas, out var b);
        _from = a.Position;
        _to = b.Position;
        if (!NavMesh.CalculatePath(_from, _to, NavMesh.AllAreas, _path) || _path.Status != NavPathStatus.Complete)
            throw new InvalidOperationException("The benchmark path should be complete.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Corner to corner: A* over the cells, then the corners pulled straight.</summary>
    [Benchmark]
    public int PathAcross64x64()
    {
        NavMesh.CalculatePath(_from, _to, NavMesh.AllAreas, _path);
        return _path.CornerCount;
    }

    /// <summary>
    /// The straight diagonal reaches z 16 at about x 16, inside the wall's span.
    /// </summary>
    [Benchmark]
    public bool NavRaycastToTheWall() => NavMesh.Raycast(_from, _to, NavMesh.AllAreas, out _);
}
