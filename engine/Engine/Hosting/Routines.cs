/*
 * Runs coroutine-like routines, each a stack of enumerators kept in a reusable state object.
 * Starting one steps it at once; it then stays in the running list with the wait it yielded. Three
 * passes resume what has come due: one inside each fixed step, one after the per-frame callbacks
 * and one at the end of the frame, each taking its own kinds of wait. Stopping only marks a state
 * dead, so indexes stay valid while a pass walks the list; dead states return to the pool when the
 * per-frame or end-of-frame pass finishes.
 */
using Engine.Scenes;

namespace Engine.Hosting;

internal sealed class RoutineState
{
    /// <summary>
    /// Raised by each Start, so two runs that reuse this object carry different numbers.
    /// </summary>
    public int Generation;
    public bool Alive;
    public Component? Owner;
    /// <summary>
    /// Index 0 is the enumerator given to Start and Depth - 1 the one being stepped; those between
    /// wait for the one above them to end.
    /// </summary>
    public IEnumerator<Wait>[] Stack = new IEnumerator<Wait>[4];
    public int Depth;
    public WaitKind Kind;
    /// <summary>
    /// On the scaled clock for Seconds, on the unscaled clock for SecondsRealtime.
    /// </summary>
    public double ResumeAt;
    /// <summary>
    /// A frame number, except for FixedStep waits, where it holds a fixed-step count.
    /// </summary>
    public int ResumeFrame;
    public Func<bool>? Predicate;
    public RoutineHandle Target;
}

/// <summary>
/// Stepwise routines resumed by the loop. A routine runs to its first wait as soon as it starts; each wait is a
/// <see cref="Wait"/> struct. Routines owned by a component stop when it is disabled or destroyed; routines with
/// no owner run until they end or are stopped.
/// </summary>
public static class Routines
{
    /// <summary>
    /// Looked up on each call, so a call reaches the loop current at that moment; with none
    /// running, Current throws.
    /// </summary>
    static RoutineScheduler S => EngineLoop.Current.RoutineScheduler;

    public static RoutineHandle Start(IEnumerator<Wait> routine, Component? owner = null) => S.Start(routine, owner);
    public static void Stop(RoutineHandle handle) => S.Stop(handle);
    /// <summary>Stops the running routine that was started with this enumerator (not one it waits on).</summary>
    public static void Stop(IEnumerator<Wait> routine) => S.Stop(routine, null);
    internal static void Stop(IEnumerator<Wait> routine, Component owner) => S.Stop(routine, owner);
    public static void StopAllOf(Component owner) => S.StopAllOf(owner);
    public static int RunningCount => S.RunningCount;
    /// <summary>Makes room for that many more routines running at once, so starting them in play makes nothing.</summary>
    public static void Reserve(int count) => S.Reserve(count);
}

internal sealed class RoutineScheduler
{
    readonly List<RoutineState> _running = new(256);
    readonly Stack<RoutineState> _free = new();
    readonly EngineLoop _loop;
    bool _needsCompact;
    /// <summary>
    /// Frame whose end-of-frame pass last began; -1 before the first.
    /// </summary>
    int _endOfFramePhase = -1;

    public RoutineScheduler(EngineLoop loop) { _loop = loop; }

    /// <summary>
    /// Dead states stay listed until Compact, so the list's own count could be too high.
    /// </summary>
    public int RunningCount { get { int n = 0; foreach (var r in _running) if (r.Alive) n++; return n; } }

    public void Reserve(int count)
    {
        if (count <= 0) return;
        _running.EnsureCapacity(_running.Count + count);
        // States running now also land in the pool when they end, so it needs room for them
        // besides the new ones.
        _free.EnsureCapacity(_running.Count + count);
        while (_free.Count < count) _free.Push(new RoutineState());
    }

    public RoutineHandle Start(IEnumerator<Wait> routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner != null && !owner.IsActiveAndEnabled)
        {
            EngineLog.Warning($"Routine not started: '{owner}' is inactive or destroyed.");
            return default;
        }
        var st = _free.Count > 0 ? _free.Pop() : new RoutineState();
        st.Generation++;
        st.Alive = true;
        st.Owner = owner;
        st.Stack[0] = routine;
        st.Depth = 1;
        // Listed before its first step, so a stop by enumerator or owner made during that step
        // finds it.
        _running.Add(st);
        var handle = new RoutineHandle(st);
        Advance(st);
        return handle;
    }

    public void Stop(RoutineHandle h)
    {
        if (h.IsRunning) Kill(h.State!);
    }

    /// <summary>
    /// A null owner matches routines of any owner.
    /// </summary>
    public void Stop(IEnumerator<Wait> routine, Component? owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var st = _running[i];
            if (st.Alive && st.Depth > 0 && ReferenceEquals(st.Stack[0], routine) && (owner == null || st.Owner == owner)) Kill(st);
        }
    }

    public void StopAllOf(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Alive && _running[i].Owner == owner) Kill(_running[i]);
    }

    void Kill(RoutineState st)
    {
        st.Alive = false;
        for (int i = 0; i < st.Depth; i++) { st.Stack[i] = null!; }
        st.Depth = 0;
        st.Owner = null;
        st.Predicate = null;
        _needsCompact = true;
    }

    /// <summary>Steps the routine until it waits on something not yet due, or ends.</summary>
    void Advance(RoutineState st)
    {
        while (st.Alive)
        {
            var top = st.Stack[st.Depth - 1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // Logged before Kill, which clears the owner, and killed before OnCallbackError,
                // which may throw out of the pass.
                EngineLog.Exception(e, st.Owner);
                Kill(st);
                _loop.OnCallbackError(e);
                return;
            }
            // Kill has set Depth to 0, so going on would index the stack at -1.
            if (!st.Alive) return; // stopped itself
            if (!moved)
            {
                st.Stack[--st.Depth] = null!;
                if (st.Depth == 0) { Kill(st); return; }
                continue; // the outer routine resumes at once
            }
            var w = top.Current;
            switch (w.Kind)
            {
                case WaitKind.Routine:
                    // Nothing to wait for: the same enumerator is stepped again at once, as with a
                    // handle that has already ended.
                    if (w.Inner == null) continue;
                    if (st.Depth == st.Stack.Length) Array.Resize(ref st.Stack, st.Depth * 2);
                    st.Stack[st.Depth++] = w.Inner;
                    continue;
                case WaitKind.Handle:
                    if (!w.Target.IsRunning) continue;
                    break;
            }
            st.Kind = w.Kind;
            st.Predicate = w.Predicate;
            st.Target = w.Target;
            // Even a wait of 0 seconds lasts until the next frame. At frame 100 and time 2.0, a
            // 0.5 s wait needs frame 101 or later and time 2.5.
            st.ResumeFrame = Time.FrameCount + 1;
            st.ResumeAt = w.Kind switch
            {
                WaitKind.Seconds => Time.TimeD + w.Amount,
                WaitKind.SecondsRealtime => Time.UnscaledTimeD + w.Amount,
                _ => 0,
            };
            // Asked for in frame 40 before the end-of-frame pass, it resumes in frame 40; during
            // or after that pass, in frame 41.
            if (w.Kind == WaitKind.EndOfFrame) st.ResumeFrame = _endOfFramePhase == Time.FrameCount ? Time.FrameCount + 1 : Time.FrameCount;
            else if (w.Kind == WaitKind.FixedStep) st.ResumeFrame = _loop.FixedStepCount;
            return;
        }
    }

    bool Due(RoutineState st)
    {
        // Checked before the wait itself, so a routine whose owner went inactive ends here even if
        // its wait is not yet due.
        if (st.Owner != null && !st.Owner.IsActiveAndEnabled) { Kill(st); return false; }
        switch (st.Kind)
        {
            case WaitKind.NextFrame: return Time.FrameCount >= st.ResumeFrame;
            case WaitKind.Seconds: return Time.FrameCount >= st.ResumeFrame && Time.TimeD >= st.ResumeAt - 1e-9;
            case WaitKind.SecondsRealtime: return Time.FrameCount >= st.ResumeFrame && Time.UnscaledTimeD >= st.ResumeAt - 1e-9;
            // Predicates ignore ResumeFrame, so one set earlier in this frame can already be
            // tested in this frame's pass.
            case WaitKind.Until: return Eval(st, true);
            case WaitKind.While: return Eval(st, false);
            // If the target ended earlier in this same pass, the waiter resumes in the same frame.
            case WaitKind.Handle: return !st.Target.IsRunning;
            default: return false;
        }
    }

    bool Eval(RoutineState st, bool want)
    {
        try { return st.Predicate!() == want; }
        catch (Exception e) { EngineLog.Exception(e, st.Owner); Kill(st); _loop.OnCallbackError(e); return false; }
    }

    /// <summary>The per-frame pass, after the per-frame callbacks.</summary>
    public void Tick()
    {
        // Routines started during this pass already ran their first step.
        var count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var st = _running[i];
            if (!st.Alive) continue;
            if (st.Kind is WaitKind.EndOfFrame or WaitKind.FixedStep) continue;
            if (Due(st)) Advance(st);
        }
        Compact();
    }

    public void TickFixed()
    {
        var count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var st = _running[i];
            if (st.Alive && st.Kind == WaitKind.FixedStep && _loop.FixedStepCount > st.ResumeFrame)
            {
                if (st.Owner != null && !st.Owner.IsActiveAndEnabled) { Kill(st); continue; }
                Advance(st);
            }
        }
    }

    public void TickEndOfFrame()
    {
        _endOfFramePhase = Time.FrameCount;
        var count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var st = _running[i];
            if (st.Alive && st.Kind == WaitKind.EndOfFrame && st.ResumeFrame <= Time.FrameCount)
            {
                if (st.Owner != null && !st.Owner.IsActiveAndEnabled) { Kill(st); continue; }
                Advance(st);
            }
        }
        Compact();
    }

    /// <summary>
    /// Keeps the order of live states: A, dead, C becomes A, C, and the tail from index 2 is cut.
    /// It must not run while a pass is walking the list, since it shifts indexes.
    /// </summary>
    void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var st = _running[r];
            if (st.Alive) _running[w++] = st;
            else _free.Push(st);
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}
