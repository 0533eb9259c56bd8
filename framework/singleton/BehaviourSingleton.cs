using Engine.Hosting;
using Vellum.Tools.Components;

namespace Vellum.Tools.Singleton;

/// <summary>
/// A scene behaviour reachable as <see cref="Instance"/>. The last one created wins; the earlier one stays
/// alive and is not told. Never creates one itself.
/// </summary>
public abstract class BehaviourSingleton<T> : BaseBehaviour where T : BehaviourSingleton<T>
{
    sealed class Slot
    {
        public T? Instance;
    }

    // The behaviour of this run; a new loop has none until one is created in it.
    static readonly LoopLocal<Slot> Local = new(static _ => new Slot());

    /// <summary>The last created behaviour, even once destroyed.</summary>
    protected static T? _instance
    {
        get => Local.Value.Instance;
        set => Local.Value.Instance = value;
    }

    /// <summary>The last created behaviour of this type; null before any, and once it has been destroyed.</summary>
    public static T? Instance => _instance is { IsDestroyed: false } i ? i : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        _instance = (T)this;
        Init();
    }

    protected abstract void Init();
}

/// <summary>A behaviour singleton that makes its own scene object on first use and keeps it across scene loads.</summary>
public abstract class PersistentBehaviourSingleton<T> : BehaviourSingleton<T> where T : PersistentBehaviourSingleton<T>, new()
{
    public static new T Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var host = new Engine.Scenes.SceneObject(typeof(T).Name);
                _instance = host.AddComponent<T>();
            }
            return _instance;
        }
    }

    protected override void Init() => Owner.KeepAcrossLoads();
}
