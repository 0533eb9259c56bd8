using System.Collections.Concurrent;

namespace TestSupport;

/// <summary>Work run on several threads of their own that all start at the same moment, for races.</summary>
public static class Together
{
    /// <summary>Runs <paramref name="work"/> (given its thread's number) on <paramref name="threads"/> threads; rethrows what any threw.</summary>
    public static void Run(int threads, Action<int> work)
    {
        var errors = new ConcurrentQueue<Exception>();
        using var start = new Barrier(threads);
        var running = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            var t = i;
            running[t] = new Thread(() =>
            {
                try
                {
                    start.SignalAndWait();
                    work(t);
                }
                catch (Exception e) { errors.Enqueue(e); }
            });
            running[t].Start();
        }
        foreach (var thread in running) thread.Join();
        if (!errors.IsEmpty) throw new AggregateException(errors);
    }
}
