using Engine.Hosting;
using RoutinesHost = Vellum.Tools.Routines.Routines;

namespace Vellum.Tools.Time;

/// <summary>
/// Calls every registered callback once a second of real time, so countdowns keep going while the game is
/// paused. Runs a repeating routine only while it has callbacks. One pulse per engine loop.
/// </summary>
public static class SecondsPulse
{
    sealed class State
    {
        public readonly HashSet<Action> Callbacks = new();
        public readonly List<Action> Snapshot = new();
        public RoutineHandle SecondRoutine;
        public bool Running;
        public readonly Action OnPulse;
        public State() { OnPulse = Pulse; }
        void Pulse()
        {
            Snapshot.Clear();
            foreach (var c in Callbacks) Snapshot.Add(c);
            try
            {
                for (int i = 0; i < Snapshot.Count; i++) Snapshot[i]();
            }
            finally { Snapshot.Clear(); }
        }
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IReadOnlyCollection<Action> Callbacks => Local.Value.Callbacks;
    public static bool IsRunning => Local.Value.Running;

    public static void RegisterRepeatCallback(Action callback)
    {
        var s = Local.Value;
        s.Callbacks.Add(callback);
        if (s.Running) return;
        s.SecondRoutine = RoutinesHost.RepeatEverySecondsRealtime(1f, s.OnPulse);
        s.Running = s.SecondRoutine.IsValid;
    }

    public static void UnregisterRepeatCallback(Action callback)
    {
        var s = Local.Value;
        s.Callbacks.Remove(callback);
        if (s.Callbacks.Count > 0 || !s.Running) return;
        RoutinesHost.Stop(s.SecondRoutine);
        s.SecondRoutine = default;
        s.Running = false;
    }
}
