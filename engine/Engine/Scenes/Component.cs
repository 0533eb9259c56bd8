using System.Reflection;

namespace Engine.Scenes;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. The loop calls the
/// lifecycle hooks; only hooks a type overrides are scheduled, so plain data components cost nothing per frame.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyMarked;
    internal bool DestroyDone;
    internal int Order;
    internal long Sequence;
    internal HookMask Hooks;

    public SceneObject Owner { get; internal set; } = null!;
    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;

    /// <summary>True once the component (or its object) has been destroyed; the end of the frame finishes it.</summary>
    public bool IsDestroyed => DestroyMarked || DestroyDone;

    /// <summary>Whether the component is switched on; a disabled one gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner != null && Created) Owner.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !DestroyMarked && Owner != null && Owner.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Owner.TryGetComponent(out component);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public override string ToString() => Owner == null ? GetType().Name : $"{Owner.Name} ({GetType().Name})";

    [Flags]
    internal enum HookMask
    {
        None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, App = 8,
    }

    static readonly Dictionary<Type, (HookMask mask, int order)> HookCache = new();

    internal static (HookMask mask, int order) Describe(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var d)) return d;
            var mask = HookMask.None;
            if (Overrides(type, nameof(OnUpdate))) mask |= HookMask.Update;
            if (Overrides(type, nameof(OnLateUpdate))) mask |= HookMask.LateUpdate;
            if (Overrides(type, nameof(OnFixedUpdate))) mask |= HookMask.FixedUpdate;
            if (Overrides(type, nameof(OnApplicationPause)) || Overrides(type, nameof(OnApplicationFocus)) || Overrides(type, nameof(OnApplicationQuit)))
                mask |= HookMask.App;
            var order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            d = (mask, order);
            HookCache[type] = d;
            return d;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null,
            method.StartsWith("OnApplication") && method != nameof(OnApplicationQuit) ? new[] { typeof(bool) } : Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>Runs a component type's per-frame hooks before (negative) or after (positive) the default order 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
