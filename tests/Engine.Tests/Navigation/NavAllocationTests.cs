/*
 * Measures the bytes allocated on the heap by path queries and by walking agents, and requires
 * zero after a warm-up. A seeded random arena and seeded walkable points give both tests the same
 * work on each run. One test repeats a batch of queries into a single reused path; the other steps
 * a host while small behaviours keep handing their agents new targets. Both also check that real
 * paths or movement came out, since doing nothing would allocate nothing too.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;

namespace Engine.Tests.Navigation;

/// <summary>Path queries and walking agents must not allocate once warm.</summary>
public class NavAllocationTests
{
    /// <summary>A 64 × 64 grid of half-metre cells with a few dozen obstacles, the same every run.</summary>
    internal static NavGrid Arena(int seed = 3)
    {
        // The seed and the order of the draws below fix the arena; adding or moving a NextDouble
        // call changes each obstacle after it.
        var rng = new Random(seed);
        var layout = new NavGridLayout(Vector3.Zero, 64, 64, 0.5f) { AgentRadius = 0.3f };
        for (int i = 0; i < 24; i++)
        {
            // 64 cells of 0.5 m make 32 m, so centres fall anywhere on the grid and obstacles may
            // stick out over its edge.
            var c = new Vector3((float)rng.NextDouble() * 32f, 0f, (float)rng.NextDouble() * 32f);
            // Every third obstacle takes a single size, giving 8 of them, and the other 16 are
            // boxes turned by up to 180 degrees.
            if (i % 3 == 0) layout.Obstacle(c, 0.5f + (float)rng.NextDouble() * 1.5f);
            else layout.Obstacle(c, new Vector3(1f + (float)rng.NextDouble() * 6f, 1f, 0.5f + (float)rng.NextDouble()), (float)rng.NextDouble() * 180f);
        }
        layout.Gap(new Vector3(16f, 0f, 24f), new Vector3(10f, 1f, 1.5f));
        return layout.Bake();
    }

    /// <summary>
    /// Draws points over the 32 m square and keeps those on walkable cells. It ends only once
    /// enough are found, so the grid must have some walkable floor.
    /// </summary>
    internal static Vector3[] WalkablePoints(NavGrid grid, int count, int seed)
    {
        var rng = new Random(seed);
        var points = new List<Vector3>();
        while (points.Count < count)
        {
            var p = new Vector3((float)rng.NextDouble() * 32f, 0f, (float)rng.NextDouble() * 32f);
            if (grid.TryGetCell(p, out var x, out var z) && grid.IsWalkable(x, z)) points.Add(p);
        }
        return points.ToArray();
    }

    sealed class Wanderer : Behaviour
    {
        /// <summary>
        /// Must be filled before the first update, because the index is taken modulo its length and
        /// an empty array would divide by zero.
        /// </summary>
        public Vector3[] Targets = [];
        int _next;
        NavAgent _agent = null!;
        /// <summary>
        /// The agent has to be on the same object by the time this starts.
        /// </summary>
        protected internal override void OnStart() => _agent = GetComponent<NavAgent>()!;
        protected internal override void OnUpdate()
        {
            // Takes the next target when the path has ended, or every 90th frame even in mid-walk,
            // so the measured frames include replanning.
            if (!_agent.HasPath || Time.FrameCount % 90 == 0) _agent.SetDestination(Targets[_next++ % Targets.Length]);
        }
    }

    [Fact]
    public void A_hundred_path_queries_on_a_64_by_64_grid_allocate_nothing_after_warm_up()
    {
        using var host = new HeadlessHost { RenderEachFrame = false };
        var grid = Arena();
        NavMesh.AddGrid(grid);
        // 101 points give 100 pairs of neighbours, each point being the end of one query and the
        // start of the next.
        var points = WalkablePoints(grid, 101, 5);
        var path = new NavPath(256);
        int complete = 0;
        // Called directly and not through a delegate, so the variables it captures need no heap
        // object that would spoil the count.
        void Round()
        {
            for (int i = 0; i < 100; i++)
                if (NavMesh.CalculatePath(points[i], points[i + 1], NavMesh.AllAreas, path) && path.Status == NavPathStatus.Complete) complete++;
        }
        // The warm-up runs the very same queries, so whatever they need to set up or grow is there
        // before counting begins.
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The counter runs over both rounds, 200 queries in all, so at least half must give a
        // complete path.
        Assert.InRange(complete, 100, 200); // most pairs connect; the gap cuts some off
    }

    [Fact]
    public void Wandering_agents_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost { RenderEachFrame = false };
        var grid = Arena();
        NavMesh.AddGrid(grid);
        var points = WalkablePoints(grid, 40, 9);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 8; i++)
        {
            var o = new SceneObject($"Agent{i}");
            o.Transform.Position = points[i];
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 4f;
            agents.Add(agent);
            // Slicing copies the array, which is fine before measuring. The last agent starts at
            // index 35 and still has 5 targets.
            o.AddComponent<Wanderer>().Targets = points[(i * 5)..];
        }
        host.Step(120);
        // Taken before the probe, because this query allocates.
        var start = agents.Select(a => a.Transform.Position).ToArray();
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => host.Step(600)));
        // Proves that the agents really walked. Two of the eight may end within 3 m of their
        // start, as wandering can lead back there.
        Assert.True(agents.Where((a, i) => Vector3.Distance(a.Transform.Position, start[i]) > 3f).Count() >= 6, "the agents should be walking");
    }
}
