/*
 * Checks that a seeded run repeats exactly, that the warmed-up frame loop allocates nothing and
 * that Rng keeps to its bounds. Run steps a group of Wanderers that draw from Rng.Shared to move
 * and to spawn more, then turns their positions and the next draw into one string to compare.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class DeterminismAndAllocationTests
{
    sealed class Wanderer : Behaviour
    {
        Vector3 _target;
        protected internal override void OnUpdate()
        {
            if (Vector3.Distance(Transform.Position, _target) < 0.1f)
                _target = new Vector3(Rng.Shared.Range(-5f, 5f), 0, Rng.Shared.Range(-5f, 5f));
            Transform.Position = MathX.MoveTowards(Transform.Position, _target, 3f * Time.DeltaTime);
            if (Rng.Shared.Chance(0.01f)) new SceneObject("spawned").AddComponent<Wanderer>();
        }
    }

    static string Run(int seed)
    {
        using var host = new HeadlessHost(seed);
        for (int i = 0; i < 10; i++) host.Spawn<Wanderer>("w" + i);
        host.Step(300);
        var all = new List<Wanderer>();
        SceneObject.FindAll(all);
        // The R format keeps every bit of a float visible, and the last draw shows whether both
        // runs used the generator equally often.
        return string.Join(";", all.Select(w => $"{w.Transform.Position.X:R},{w.Transform.Position.Z:R}")) + $"|{Rng.Shared.NextUInt()}";
    }

    [Fact]
    public void Two_runs_of_one_seed_end_in_identical_state_and_another_seed_differs()
    {
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void The_busy_frame_loop_allocates_nothing_after_warm_up()
    {
        using var host = new HeadlessHost(seed: 3);
        LoadScenes.BuildMovers(1000, 500);
        // Warm-up steps, so that first-use allocations fall outside the measurement.
        host.Step(120);
        var allocated = TestSupport.AllocationProbe.MinOver(() => host.Step(600));
        Assert.Equal(0, allocated);
        // The routines must still be running, or the zero could come from an idle loop.
        Assert.Equal(500, Routines.RunningCount);
    }

    [Fact]
    public void The_probe_still_sees_allocation_that_happens_in_every_window()
    {
        object? keep = null;
        Assert.True(AllocationProbe.MinOver(() => keep = new byte[100]) >= 100);
        int calls = 0;
        // Only the first window allocates, so the minimum over the windows is 0.
        Assert.Equal(0, AllocationProbe.MinOver(() => { if (calls++ == 0) keep = new byte[100]; })); // a one-off
        GC.KeepAlive(keep);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    public void Random_ranges_stay_inside_their_bounds(int min, int max)
    {
        var rng = new Rng(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            var v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
            Assert.InRange(rng.RangeInclusive(min, max), min, max);
            Assert.InRange(rng.Value, 0f, 1f);
        }
        // Each value in the range must turn up within the 2000 draws.
        Assert.Equal(max - min, seen.Count);
        Assert.Equal(min, rng.Range(min, min));
    }

    [Fact]
    public void A_certain_chance_holds_even_on_the_draw_that_gives_exactly_one()
    {
        var rng = new Rng(7);
        int n = 0;
        while (rng.Value < 1f) { n++; Assert.True(n < 1 << 27, "no draw of exactly 1 found"); }
        // Replays the n draws before the exact 1, so that Chance(1f) meets that very draw.
        rng.Reseed(7);
        for (int i = 0; i < n; i++) _ = rng.Value;
        Assert.True(rng.Chance(1f));
        Assert.False(rng.Chance(0f));
    }
}
