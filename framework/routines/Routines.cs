using Engine.Hosting;
using Vellum.Tools.Singleton;
using EngineRoutines = Engine.Hosting.Routines;

namespace Vellum.Tools.Routines;

/// <summary>
/// Delayed and repeating callbacks for plain objects, run as routines on one hidden host that survives scene
/// loads. Once the host has been destroyed (the application is quitting) nothing starts any more.
/// </summary>
public sealed class Routines : PersistentBehaviourSingleton<Routines>
{
    sealed class State
    {
        public bool HostDestroyed;
    }

    // The host is destroyed for good only within its own loop; a new loop starts afresh.
    static readonly LoopLocal<State> Local = new(static _ => new State());

    static bool IsHostDestroyed => EngineLoop.HasCurrent && Local.Value.HostDestroyed;

    /// <summary>Runs a routine of the caller's own on the host; nothing once the host is gone.</summary>
    public static RoutineHandle Start(IEnumerator<Wait> routine) => IsHostDestroyed ? default : Instance.StartRoutine(routine);

    /// <summary>Calls back after <paramref name="delay"/> seconds of scaled game time (never while the time scale is 0).</summary>
    public static RoutineHandle WaitForSeconds(float delay, Action? callback) =>
        IsHostDestroyed ? default : Instance.StartRoutine(AfterWait(Wait.Seconds(delay), callback));

    public static RoutineHandle WaitForSecondsRealtime(float delay, Action? callback) =>
        IsHostDestroyed ? default : Instance.StartRoutine(AfterWait(Wait.SecondsRealtime(delay), callback));

    public static RoutineHandle WaitForNextFrame(Action? callback) =>
        IsHostDestroyed ? default : Instance.StartRoutine(AfterWait(Wait.NextFrame, callback));

    public static RoutineHandle WaitForEndOfFrame(Action? callback) =>
        IsHostDestroyed ? default : Instance.StartRoutine(AfterWait(Wait.EndOfFrame, callback));

    public static RoutineHandle WaitUntil(Func<bool> predicate, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return IsHostDestroyed ? default : Instance.StartRoutine(AfterWait(Wait.Until(predicate), callback));
    }

    /// <summary>Calls back every <paramref name="repeatDelay"/> seconds of scaled time, the first time after one full delay, until stopped.</summary>
    public static RoutineHandle RepeatEverySeconds(float repeatDelay, Action? repeatCallback) =>
        IsHostDestroyed ? default : Instance.StartRoutine(Repeat(Wait.Seconds(repeatDelay), repeatCallback));

    public static RoutineHandle RepeatEverySecondsRealtime(float repeatDelay, Action? repeatCallback) =>
        IsHostDestroyed ? default : Instance.StartRoutine(Repeat(Wait.SecondsRealtime(repeatDelay), repeatCallback));

    public static void Stop(RoutineHandle handle)
    {
        if (IsHostDestroyed) return;
        EngineRoutines.Stop(handle);
    }

    public static void Stop(IEnumerator<Wait> routine)
    {
        if (IsHostDestroyed || routine == null) return;
        EngineRoutines.Stop(routine);
    }

    static IEnumerator<Wait> AfterWait(Wait wait, Action? callback)
    {
        yield return wait;
        callback?.Invoke();
    }

    // One wait value for every repetition.
    static IEnumerator<Wait> Repeat(Wait wait, Action? callback)
    {
        while (true)
        {
            yield return wait;
            callback?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        Local.Value.HostDestroyed = true;
        base.OnDestroy();
    }
}
