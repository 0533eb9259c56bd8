using Engine.Scenes;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;

namespace Game.Scripts.Pools;

/// <summary>
/// One pool per object template, kept across scene changes. Templates are named; a pool holds instances of its
/// template whatever pooled behaviour the caller asks them as, so a pool warmed up before anyone asked for a
/// kind serves every later caller.
/// </summary>
public sealed class PoolsManager : BaseBehaviour
{
    readonly Dictionary<object, DynamicObjectPool<PoolableBehaviour>> _poolsByPrefab = new();
    readonly List<DynamicObjectPool<PoolableBehaviour>> _scratch = new();

    public int PoolsCount => _poolsByPrefab.Count;

    /// <summary>The free objects of all the pools.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var pool in _poolsByPrefab.Values) if (!pool.IsDestroyed) n += pool.FreeCount;
            return n;
        }
    }

    /// <summary>An active instance of the template under the parent (no parent when null); none for no template.</summary>
    public T? GetObject<T>(string? template, Transform? parent) where T : PoolableBehaviour
    {
        var pool = GetOrCreatePool(template);
        if (pool == null) return null;
        var made = pool.GetObject(parent);
        if (made is T typed) return typed;
        Log.Error(this, string.Format("Template {0} gives a {1}, not a {2}", template, made?.GetType().Name ?? "nothing", typeof(T).Name));
        made?.Release();
        return null;
    }

    public DynamicObjectPool<PoolableBehaviour>? GetOrCreatePool(string? template) => GetOrCreatePool(template!, template);

    /// <summary>The pool stored under the key, made from the template with one free object when missing; none for no template.</summary>
    public DynamicObjectPool<PoolableBehaviour>? GetOrCreatePool(object key, string? template)
    {
        if (string.IsNullOrEmpty(template)) return null;
        if (_poolsByPrefab.TryGetValue(key, out var pool) && !pool.IsDestroyed) return pool;
        if (!Templates.Exists(template))
        {
            // A balance naming a template that no build registered: report it rather than fail the scene load.
            Log.Error(this, string.Format("No object template named {0}", template));
            return null;
        }
        var container = new SceneObject(template);
        container.Transform.SetParent(Transform, false);
        pool = new DynamicObjectPool<PoolableBehaviour>();
        pool.Init(template, 1, container.Transform);
        _poolsByPrefab[key] = pool;
        return pool;
    }

    /// <summary>Afterwards the template's pool holds at least <paramref name="count"/> free objects.</summary>
    public void WarmupPool(string? template, int count) => GetOrCreatePool(template)?.WarmUp(count);

    /// <summary>How many <typeparamref name="T"/> the free objects of the template's pool hold, inactive ones too; 0 without a pool.</summary>
    public int CountFree<T>(string? template, List<T> scratch) where T : class
    {
        if (string.IsNullOrEmpty(template) || !_poolsByPrefab.TryGetValue(template, out var pool) || pool.IsDestroyed) return 0;
        pool.Container?.Owner.GetComponentsInChildren(scratch, true);
        return pool.Container == null ? 0 : scratch.Count;
    }

    /// <summary>How many <typeparamref name="T"/> the free objects of all the pools hold, inactive ones too.</summary>
    public int CountAllFree<T>(List<T> scratch) where T : class
    {
        int n = 0;
        foreach (var pool in _poolsByPrefab.Values)
        {
            if (pool.IsDestroyed || pool.Container == null) continue;
            pool.Container.Owner.GetComponentsInChildren(scratch, true);
            n += scratch.Count;
        }
        scratch.Clear();
        return n;
    }

    /// <summary>Every pool takes back its objects in use; pools and free objects stay.</summary>
    public void ReleaseActiveObjects()
    {
        _scratch.Clear();
        _scratch.AddRange(_poolsByPrefab.Values); // a release handler may ask for a new pool
        foreach (var pool in _scratch) pool.ReleaseActiveObjects();
        _scratch.Clear();
    }

    public void DestroyPools()
    {
        _scratch.Clear();
        _scratch.AddRange(_poolsByPrefab.Values);
        _poolsByPrefab.Clear();
        foreach (var pool in _scratch) pool.Destroy();
        _scratch.Clear();
    }

    protected override void OnDestroy()
    {
        DestroyPools();
        base.OnDestroy();
    }
}
