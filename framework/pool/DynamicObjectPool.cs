using Engine.Scenes;
using Vellum.Tools.Components;

namespace Vellum.Tools.Pool;

/// <summary>
/// Hands out objects made from one template and takes them back when they release themselves. Free objects
/// wait inactive under a container; destroying a pooled object's scene object removes it from the pool.
/// </summary>
public class DynamicObjectPool<T> : IGenericPool, IDestroyable where T : PoolableBehaviour
{
    readonly HashSet<T> _freeObjects = new();
    readonly HashSet<T> _activeObjects = new();
    readonly List<T> _scratch = new();
    readonly Action<IPoolableObject> _onReleased;
    readonly Action<BaseBehaviour> _onDestroyed;
    Func<Transform, T>? _origin;
    Transform? _disabledContainer;

    public DynamicObjectPool()
    {
        _onReleased = o => ReleaseObject((T)o);
        _onDestroyed = OnObjectDestroyed;
    }

    public bool IsDestroyed { get; private set; }
    public int FreeCount => _freeObjects.Count;
    /// <summary>Where the free objects wait; null until initialised.</summary>
    public Transform? Container => _disabledContainer;
    public int ActiveCount => _activeObjects.Count;

    /// <summary>Pools instances of the named object template; each instance must carry a <typeparamref name="T"/>.</summary>
    public void Init(string originTemplate, int initialCount, Transform container)
    {
        ArgumentException.ThrowIfNullOrEmpty(originTemplate);
        Init(parent =>
        {
            var o = Templates.Instantiate(originTemplate, parent);
            return o.GetComponent<T>() ?? throw new InvalidOperationException(
                $"Template '{originTemplate}' has no {typeof(T).Name} to pool.");
        }, initialCount, container);
    }

    /// <summary>Pools objects made by <paramref name="origin"/>, which builds one under the given parent.</summary>
    public void Init(Func<Transform, T> origin, int initialCount, Transform container)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(container);
        _origin = origin;
        _disabledContainer = container;
        container.Owner.SetActive(false);
        WarmUp(initialCount);
    }

    /// <summary>Tops the free objects up to <paramref name="objectsCount"/>; handed-out objects do not count.</summary>
    public void WarmUp(int objectsCount)
    {
        if (IsDestroyed || _disabledContainer == null) return;
        // Both sets hold every object at some time: sized now, handing out and taking back never grows them.
        _freeObjects.EnsureCapacity(objectsCount);
        _activeObjects.EnsureCapacity(objectsCount);
        _scratch.Capacity = Math.Max(_scratch.Capacity, objectsCount);
        for (int i = _freeObjects.Count; i < objectsCount; i++) ReleaseObject(CreateObject(_disabledContainer));
    }

    public T? GetObject(Transform? parent)
    {
        if (IsDestroyed) return null;
        while (_freeObjects.Count > 0)
        {
            T? first = null;
            foreach (var o in _freeObjects) { first = o; break; }
            _freeObjects.Remove(first!);
            // One destroyed this frame is still waiting for its end-of-frame removal.
            if (first!.IsDestroyed) continue;
            _activeObjects.Add(first);
            first.Transform.SetParent(parent, false);
            first.Owner.SetActive(true);
            first.IsReleased = false;
            return first;
        }
        var made = CreateObject(parent);
        _activeObjects.Add(made);
        return made;
    }

    void ReleaseObject(T poolableObject)
    {
        if (poolableObject.IsDestroyed || poolableObject.IsReleased) return;
        poolableObject.IsReleased = true;
        poolableObject.Owner.SetActive(false);
        if (poolableObject.Transform.Parent != _disabledContainer) poolableObject.Transform.SetParent(_disabledContainer, false);
        _freeObjects.Add(poolableObject);
        _activeObjects.Remove(poolableObject);
    }

    T CreateObject(Transform? parent)
    {
        if (_origin == null) throw new InvalidOperationException("The pool was not initialised.");
        var made = _origin(parent!);
        if (made.Transform.Parent != parent) made.Transform.SetParent(parent, false);
        made.ReleasedEvent += _onReleased;
        made.DestroyedEvent += _onDestroyed;
        return made;
    }

    void OnObjectDestroyed(BaseBehaviour destroyed)
    {
        var o = (T)destroyed;
        _freeObjects.Remove(o);
        _activeObjects.Remove(o);
    }

    public void ReleaseActiveObjects()
    {
        _scratch.Clear();
        _scratch.AddRange(_activeObjects);
        foreach (var o in _scratch) o.Release();
        _scratch.Clear();
        _activeObjects.Clear();
    }

    public void Destroy()
    {
        foreach (var o in _freeObjects) if (!o.Owner.IsDestroyed) SceneObject.Destroy(o.Owner);
        _freeObjects.Clear();
        foreach (var o in _activeObjects) if (!o.Owner.IsDestroyed) SceneObject.Destroy(o.Owner);
        _activeObjects.Clear();
        if (_disabledContainer != null) SceneObject.Destroy(_disabledContainer.Owner);
        IsDestroyed = true;
    }
}
