namespace Engine.Hosting;

/// <summary>
/// Collects continuations posted from other threads (file I/O, services) and runs them on the main thread
/// when the loop pumps it, once a frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly Queue<(SendOrPostCallback cb, object? state)> _queue = new();
    readonly Queue<(SendOrPostCallback cb, object? state)> _running = new();
    readonly object _lock = new();

    public int MainThreadId { get; set; } = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_lock) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending { get { lock (_lock) return _queue.Count; } }

    int _operations;

    /// <summary>Work on other threads whose continuation will be posted here (file reads and writes).</summary>
    public int PendingOperations { get { lock (_lock) return _operations; } }

    public void BeginOperation() { lock (_lock) _operations++; }

    /// <summary>Called once the operation's continuation has been posted.</summary>
    public void EndOperation()
    {
        lock (_lock)
        {
            _operations--;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Blocks until no operation is pending or the time-out passes; false on time-out.</summary>
    public bool WaitForOperations(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_lock)
        {
            while (_operations > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_lock, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Runs what was posted before this call; work posted while running waits for the next pump.</summary>
    public void Pump()
    {
        lock (_lock)
        {
            if (_queue.Count == 0) return;
            while (_queue.Count > 0) _running.Enqueue(_queue.Dequeue());
        }
        var prev = Current;
        SetSynchronizationContext(this);
        try
        {
            while (_running.Count > 0)
            {
                var (cb, state) = _running.Dequeue();
                try { cb(state); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally { SetSynchronizationContext(prev); }
    }
}

/// <summary>Caches a per-loop service in a static field, refreshed when a new loop becomes current.</summary>
public sealed class LoopLocal<T>(Func<EngineLoop, T> create) where T : class
{
    // The loop and its value in one object, so a thread never sees one loop's value with another loop.
    sealed record Cached(EngineLoop Loop, T Value);

    Cached? _cached;

    public T Value
    {
        get
        {
            var loop = EngineLoop.Current;
            var cached = Volatile.Read(ref _cached);
            if (cached == null || !ReferenceEquals(cached.Loop, loop))
            {
                cached = new Cached(loop, loop.GetService(create));
                Volatile.Write(ref _cached, cached);
            }
            return cached.Value;
        }
    }

    /// <summary>The value if the current loop has made one already.</summary>
    public T? Peek => EngineLoop.HasCurrent ? EngineLoop.Current.FindService<T>() : null;
}
