using Engine.Scenes;
using Vellum.Tools.Singleton;

namespace Vellum.Tools.Events;

/// <summary>
/// Hands the engine's frame and application callbacks to plain objects as events. Made on first use; its
/// helper object lives across scene loads for the rest of the run.
/// </summary>
public sealed class EngineEventsObserver : Singleton<EngineEventsObserver>
{
    public delegate void ApplicationFocusDelegate(bool hasFocus);
    public delegate void ApplicationPauseDelegate(bool pauseStatus);

    public event Action? UpdateEvent;
    public event Action? AfterUpdateEvent;
    public event Action? PhysicsUpdateEvent;
    public event Action? ApplicationQuitEvent;
    public event ApplicationFocusDelegate? ApplicationFocusEvent;
    public event ApplicationPauseDelegate? ApplicationPauseEvent;

    public EngineEventsObserver()
    {
        var host = new SceneObject(nameof(EngineEventsObserver));
        host.KeepAcrossLoads();
        host.AddComponent<EngineEventsHelper>().Observer = this;
    }

    /// <summary>The engine-side half: a plain behaviour that forwards its callbacks.</summary>
    public sealed class EngineEventsHelper : Behaviour
    {
        internal EngineEventsObserver? Observer;

        protected override void OnUpdate() => Observer?.UpdateEvent?.Invoke();
        protected override void OnLateUpdate() => Observer?.AfterUpdateEvent?.Invoke();
        protected override void OnFixedUpdate() => Observer?.PhysicsUpdateEvent?.Invoke();
        protected override void OnApplicationQuit() => Observer?.ApplicationQuitEvent?.Invoke();
        protected override void OnApplicationFocus(bool focused) => Observer?.ApplicationFocusEvent?.Invoke(focused);
        protected override void OnApplicationPause(bool paused) => Observer?.ApplicationPauseEvent?.Invoke(paused);
    }
}
