using Engine.Hosting;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one engine loop: advances them in <see cref="FramePhase.Tweens"/> and keeps their storage pooled,
/// so a steady set of running tweens allocates nothing. Tweens made during the tween phase first move next frame.
/// </summary>
public sealed class TweenWorld : IFrameSystem
{
    static readonly LoopLocal<TweenWorld> Local = new(static loop => new TweenWorld(loop));

    /// <summary>The current loop's tween world, made on first use.</summary>
    public static TweenWorld Current => Local.Value;

    readonly EngineLoop _loop;
    readonly List<TweenNode> _roots = new(256);
    readonly Dictionary<Type, Stack<TweenNode>> _pools = new();

    TweenWorld(EngineLoop loop)
    {
        _loop = loop;
        // The shortcuts' shared accessors come with the world, not with the first shortcut in play.
        GC.KeepAlive(TweenAccessors.Position);
    }

    /// <summary>The ease of tweens whose ease is <see cref="Ease.Unset"/>.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences alive at the top level (parts of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in _roots) if (r.Alive && r.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Stored nodes waiting for reuse.</summary>
    public int PooledCount
    {
        get { int n = 0; foreach (var p in _pools.Values) n += p.Count; return n; }
    }

    /// <summary>
    /// Tops the stored tweens of <typeparamref name="T"/> values up to <paramref name="count"/> and makes room for as
    /// many running at once, so that many starting together (a crowd turning to its target) make nothing.
    /// </summary>
    public void ReserveValueTweens<T>(int count) where T : struct
    {
        if (count <= 0 || !TweenMath<T>.IsSupported) return;
        _roots.EnsureCapacity(_roots.Count + count);
        if (!_pools.TryGetValue(typeof(ValueNode<T>), out var pool)) _pools[typeof(ValueNode<T>)] = pool = new Stack<TweenNode>(count);
        pool.EnsureCapacity(count);
        while (pool.Count < count) Release(new ValueNode<T> { World = this });
    }

    internal TNode Rent<TNode>() where TNode : TweenNode, new()
    {
        TNode node;
        if (_pools.TryGetValue(typeof(TNode), out var pool) && pool.Count > 0) node = (TNode)pool.Pop();
        else node = new TNode();
        node.InPool = false;
        node.World = this;
        node.Alive = true;
        _roots.Add(node);
        return node;
    }

    void IFrameSystem.Tick(FramePhase phase) => Tick(Time.DeltaTime, Time.UnscaledDeltaTime);

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        try
        {
            var count = _roots.Count;
            for (int i = 0; i < count; i++)
            {
                var n = _roots[i];
                if (!n.Alive || n.Parent != null || n.UpdateMode == TweenUpdate.Manual || !n.Playing || n.Completed) continue;
                if (n.TargetDestroyed) { KillNode(n, false); continue; }
                AdvanceRoot(n, n.UpdateMode == TweenUpdate.Unscaled ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            Compact();
        }
    }

    /// <summary>Advances every tween set to <see cref="TweenUpdate.Manual"/>.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var count = _roots.Count;
        for (int i = 0; i < count; i++)
        {
            var n = _roots[i];
            if (n.Alive && n.Parent == null && n.UpdateMode == TweenUpdate.Manual) AdvanceRoot(n, deltaTime);
        }
    }

    internal void AdvanceRoot(TweenNode n, double dt)
    {
        if (n.TargetDestroyed) { KillNode(n, false); return; }
        try { n.Advance(dt); }
        catch (CallbackException) { throw; }
        catch (Exception e)
        {
            // A setter that throws would throw every frame: stop the tween and report once.
            EngineLog.Exception(e);
            KillNode(n, false);
            _loop.OnCallbackError(e);
            return;
        }
        if (n.Alive && n.Completed && n.AutoKill) KillNode(n, false);
    }

    internal void CompleteNode(TweenNode n)
    {
        if (!n.Alive || n.Completed) return;
        n.CompleteNow();
        if (n.Alive && n.Completed && n.AutoKill) KillNode(n, false);
    }

    internal void KillNode(TweenNode n, bool complete, bool fromParent = false)
    {
        if (!n.Alive) return;
        if (complete && !n.Completed)
        {
            n.CompleteNow();
            if (!n.Alive) return; // its completion killed it already
        }
        n.Alive = false;
        n.Playing = false;
        n.Generation++;
        n.KillChildren();
        TweenNode.Invoke(n.OnKillCallback);
    }

    /// <summary>Returns a dead node (and its children) to the pool. Only done while compacting, so no live list holds it.</summary>
    internal void Release(TweenNode n)
    {
        if (n.InPool) return;
        n.ReleaseChildren();
        n.ResetForPool();
        n.InPool = true;
        n.Alive = false;
        if (!_pools.TryGetValue(n.GetType(), out var pool)) _pools[n.GetType()] = pool = new Stack<TweenNode>();
        pool.Push(n);
    }

    void Compact()
    {
        int w = 0;
        var count = _roots.Count;
        for (int r = 0; r < count; r++)
        {
            var n = _roots[r];
            if (n.Parent == null)
            {
                if (n.Alive) { _roots[w++] = n; continue; }
                Release(n);
            }
            // Parts of sequences leave the list: their sequence drives and releases them.
        }
        _roots.RemoveRange(w, count - w);
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>, and every sequence animating it.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        var count = _roots.Count;
        for (int i = 0; i < count; i++)
        {
            var n = _roots[i];
            if (!n.Alive || n.Parent != null) continue;
            if (ReferenceEquals(n.Target, target) || (n is SequenceNode s && s.Animates(target)))
            {
                KillNode(n, complete);
                killed++;
            }
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        var count = _roots.Count;
        for (int i = 0; i < count; i++)
        {
            var n = _roots[i];
            if (!n.Alive || n.Parent != null) continue;
            KillNode(n, complete);
            killed++;
        }
        return killed;
    }

    public int Complete(object target)
    {
        int done = 0;
        var count = _roots.Count;
        for (int i = 0; i < count; i++)
        {
            var n = _roots[i];
            if (!n.Alive || n.Parent != null || n.Completed) continue;
            if (!ReferenceEquals(n.Target, target) && !(n is SequenceNode s && s.Animates(target))) continue;
            CompleteNode(n);
            done++;
        }
        return done;
    }

    public int SetPaused(object target, bool paused)
    {
        int changed = 0;
        foreach (var n in _roots)
        {
            if (!n.Alive || n.Parent != null || !ReferenceEquals(n.Target, target)) continue;
            n.Playing = !paused;
            changed++;
        }
        return changed;
    }

    public bool IsTweening(object target)
    {
        foreach (var n in _roots)
        {
            if (!n.Alive || n.Parent != null || n.Completed) continue;
            if (ReferenceEquals(n.Target, target) || (n is SequenceNode s && s.Animates(target))) return true;
        }
        return false;
    }
}
