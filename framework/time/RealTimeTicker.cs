using Engine.Hosting;
using Vellum.Tools.Events;
using EngineTime = Engine.Hosting.Time;

namespace Vellum.Tools.Time;

public interface IRealTimeTicking
{
    void Tick(float deltaRealTime);
}

/// <summary>
/// Hands every listener the real time since the previous frame, so timers keep going whatever the game's
/// time scale. Listens to the frame only while it has listeners. One ticker per engine loop.
/// </summary>
public static class RealTimeTicker
{
    public delegate void TickDelegate(float deltaRealTime);

    sealed class State
    {
        public readonly HashSet<TickDelegate> TickListeners = new();
        public readonly List<TickDelegate> Snapshot = new();
        public float RealtimeSinceStartup;
        public readonly Action OnUpdate;
        public State() { OnUpdate = Update; }
        void Update()
        {
            var now = EngineTime.RealtimeSinceStartup;
            var delta = now - RealtimeSinceStartup;
            RealtimeSinceStartup = now;
            Tick(delta);
        }
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IReadOnlyCollection<TickDelegate> TickListeners => Local.Value.TickListeners;

    public static void AddListener(TickDelegate listener)
    {
        var s = Local.Value;
        if (s.TickListeners.Count == 0)
        {
            EngineEventsObserver.Instance.UpdateEvent += s.OnUpdate;
            s.RealtimeSinceStartup = EngineTime.RealtimeSinceStartup;
        }
        s.TickListeners.Add(listener);
    }

    public static void RemoveListener(TickDelegate listener)
    {
        var s = Local.Value;
        if (!s.TickListeners.Remove(listener) || s.TickListeners.Count > 0) return;
        EngineEventsObserver.Instance.UpdateEvent -= s.OnUpdate;
    }

    /// <summary>Calls the listeners present when the tick began; changes made by them count from the next frame.</summary>
    public static void Tick(float deltaRealTime)
    {
        var s = Local.Value;
        var snapshot = s.Snapshot;
        snapshot.Clear();
        foreach (var l in s.TickListeners) snapshot.Add(l);
        try
        {
            for (int i = 0; i < snapshot.Count; i++) snapshot[i](deltaRealTime);
        }
        finally { snapshot.Clear(); }
    }
}
