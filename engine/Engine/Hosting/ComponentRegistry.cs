using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// The loop's lists of live components: who gets per-frame, after-frame and physics-step calls, who waits for
/// its start, and what is to be destroyed at the end of the frame.
/// </summary>
internal sealed class ComponentRegistry
{
    readonly EngineLoop _loop;
    long _sequence;
    readonly List<Component> _pendingRegister = new(64);
    readonly List<Component> _update = new(1024);
    readonly List<Component> _late = new(256);
    readonly List<Component> _fixed = new(256);
    readonly List<Component> _app = new(64);
    readonly List<Component> _pendingStart = new(64);
    readonly List<object> _destroyQueue = new(64);
    readonly List<(object target, double at)> _delayed = new();
    bool _removed;

    public ComponentRegistry(EngineLoop loop) { _loop = loop; }

    public int UpdateCount => _update.Count;

    public void Register(Component c)
    {
        c.Sequence = ++_sequence;
        if (c.Hooks != Component.HookMask.None) _pendingRegister.Add(c);
    }

    /// <summary>Makes room for that many more live components, so creating them later grows none of the lists.</summary>
    public void Reserve(int components)
    {
        _pendingRegister.EnsureCapacity(_pendingRegister.Count + components);
        _pendingStart.EnsureCapacity(_pendingStart.Count + components);
        _destroyQueue.EnsureCapacity(_destroyQueue.Count + components);
        _update.EnsureCapacity(_update.Count + components);
        _late.EnsureCapacity(_late.Count + components);
        _fixed.EnsureCapacity(_fixed.Count + components);
    }

    public void QueueStart(Component c) => _pendingStart.Add(c);
    public void QueueDestroy(object target) => _destroyQueue.Add(target);
    public void DestroyLater(object target, float delay) => _delayed.Add((target, Time.TimeD + delay));
    public void MarkRemoved() => _removed = true;

    /// <summary>Moves newly created components into the call lists, sorted by execution order then creation.</summary>
    public void FlushRegistrations()
    {
        if (_pendingRegister.Count == 0) return;
        for (int i = 0; i < _pendingRegister.Count; i++)
        {
            var c = _pendingRegister[i];
            if (c.DestroyDone) continue;
            if ((c.Hooks & Component.HookMask.Update) != 0) Insert(_update, c);
            if ((c.Hooks & Component.HookMask.LateUpdate) != 0) Insert(_late, c);
            if ((c.Hooks & Component.HookMask.FixedUpdate) != 0) Insert(_fixed, c);
            if ((c.Hooks & Component.HookMask.App) != 0) Insert(_app, c);
        }
        _pendingRegister.Clear();
    }

    static void Insert(List<Component> list, Component c)
    {
        // Most components share order 0 and arrive in creation order, so this is nearly always an append.
        int i = list.Count;
        while (i > 0 && (list[i - 1].Order > c.Order || (list[i - 1].Order == c.Order && list[i - 1].Sequence > c.Sequence))) i--;
        list.Insert(i, c);
    }

    public void RunStarts()
    {
        // Components created by a start hook start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            _loop.Invoke(c, static x => x.OnStart());
        }
        _pendingStart.Clear();
    }

    public void RunUpdate()
    {
        var list = _update;
        var n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) _loop.Invoke(c, static x => x.OnUpdate());
        }
    }

    public void RunLateUpdate()
    {
        var list = _late;
        var n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) _loop.Invoke(c, static x => x.OnLateUpdate());
        }
    }

    public void RunFixedUpdate()
    {
        var list = _fixed;
        var n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) _loop.Invoke(c, static x => x.OnFixedUpdate());
        }
    }

    public void ForEachApp(Action<Component> call)
    {
        FlushRegistrations();
        var list = _app;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Created && !c.IsDestroyed && c.Owner.ActiveInHierarchy && c.Enabled) _loop.Invoke(c, call);
        }
    }

    /// <summary>End of frame: due delayed destroys, then every queued destroy (including ones queued by destroy hooks).</summary>
    public void RunDestroys()
    {
        if (_delayed.Count > 0)
        {
            for (int i = 0; i < _delayed.Count; i++)
            {
                var (target, at) = _delayed[i];
                if (Time.TimeD + 1e-9 < at) continue;
                _delayed.RemoveAt(i--);
                if (target is SceneObject o) SceneObject.Destroy(o);
                else if (target is Component c) SceneObject.Destroy(c);
            }
        }
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: o.FinishDestroy(); break;
                case Component c:
                    SceneObject.FinishComponent(_loop, c);
                    c.Owner.RemoveComponent(c);
                    break;
            }
        }
        _destroyQueue.Clear();
        if (_removed) Compact();
    }

    void Compact()
    {
        _removed = false;
        _update.RemoveAll(static c => c.DestroyDone);
        _late.RemoveAll(static c => c.DestroyDone);
        _fixed.RemoveAll(static c => c.DestroyDone);
        _app.RemoveAll(static c => c.DestroyDone);
    }
}
