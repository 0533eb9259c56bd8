namespace TestSupport;

/// <summary>Measures managed bytes allocated on the calling thread, for allocation guards.</summary>
public static class AllocationProbe
{
    /// <summary>
    /// Runs <paramref name="window"/> up to <paramref name="windows"/> times and returns the fewest bytes one run
    /// allocated (stopping at the first that allocated none). Steady per-frame allocation shows in every run; a
    /// one-off, such as a late file-I/O continuation on a loaded machine, does not fail the guard.
    /// </summary>
    public static long MinOver(Action window, int windows = 3)
    {
        long best = long.MaxValue;
        for (int i = 0; i < windows && best > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return best;
    }
}
