using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>A graphic in a canvas batch, in draw order, with what its ancestors impose on it.</summary>
public struct UiNode
{
    public Graphic Graphic;
    /// <summary>Innermost mask around the graphic, an index into the batch's masks; -1 for none.</summary>
    public int Mask;
    /// <summary>Product of the canvas groups' alpha above the graphic.</summary>
    public float Alpha;
    public bool BlocksRaycasts;
}

public struct UiMaskNode
{
    public RectMask Mask;
    public int Parent;
}

/// <summary>What one canvas (or a nested canvas that overrides sorting) draws, collected each frame.</summary>
public sealed class CanvasBatch
{
    public Canvas Canvas = null!;
    public readonly List<UiNode> Nodes = new(64);
    public readonly List<UiMaskNode> Masks = new(4);
    internal int Order;
}

/// <summary>
/// The UI's per-loop service, run in the UI phase of each frame: sizes root canvases to the screen, runs the
/// layout passes that were marked, collects each canvas's graphics in draw order (batches), then routes pointer
/// and keyboard input through <see cref="Events"/>, and lays out again whatever the callbacks changed.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    static readonly LoopLocal<UiSystem> Local = new(static _ => new UiSystem());

    public static UiSystem Current => Local.Value;
    /// <summary>The running loop's UI system if anything made one (hosts draw nothing otherwise).</summary>
    public static UiSystem? Existing => Local.Peek;

    readonly List<Canvas> _canvases = new();
    internal readonly List<LayoutGroup> LayoutGroups = new();
    internal readonly List<Selectable> Selectables = new();
    readonly List<RectTransform> _queue = new(32);
    readonly List<RectTransform> _work = new(32);
    readonly List<CanvasBatch> _batches = new();
    int _canvasSerial;
    RectTransform? _building;

    UiSystem()
    {
        Events = new UiEventSystem(this);
    }

    public UiEventSystem Events { get; }

    /// <summary>This frame's batches in draw order (world canvases, then overlays by sort order).</summary>
    public IReadOnlyList<CanvasBatch> Batches => _batches;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Counts layout passes over roots (tests check nothing is rebuilt when nothing changed).</summary>
    public int LayoutRebuildCount { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        c.Serial = ++_canvasSerial;
        _batches.EnsureCapacity(_canvases.Count);
    }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    public static void MarkLayoutDirty(RectTransform rt)
    {
        if (!EngineLoop.HasCurrent) return;
        Current.Queue(rt);
    }

    void Queue(RectTransform rt)
    {
        if (_building != null && VisitedByBuild(rt)) return;
        var root = rt;
        while (root.Parent is RectTransform p && LayoutUtility.HasComponent<ILayoutGroup>(p)) root = p;
        if (root.LayoutQueued) return;
        root.LayoutQueued = true;
        _queue.Add(root);
    }

    public void Tick(FramePhase phase)
    {
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].UpdateRoot();
        for (int i = 0; i < LayoutGroups.Count; i++)
        {
            var g = LayoutGroups[i];
            var sig = g.ComputeSignature();
            if (sig != g.Signature) { g.Signature = sig; g.SetDirty(); }
        }
        RunLayout();
        BuildBatches();
        Events.Process();
        for (int i = 0; i < Selectables.Count; i++) Selectables[i].RefreshState();
        if (_queue.Count > 0) { RunLayout(); BuildBatches(); }
    }

    /// <summary>Runs all marked layout passes now (the frame does this itself; tests and tools may call it).</summary>
    public void RunLayout()
    {
        for (int pass = 0; pass < 8 && _queue.Count > 0; pass++)
        {
            _work.Clear();
            _work.AddRange(_queue);
            _queue.Clear();
            // Outer layouts first: they set the sizes inner ones work within.
            for (int i = 1; i < _work.Count; i++)
            {
                var x = _work[i]; var d = Depth(x); int j = i - 1;
                while (j >= 0 && Depth(_work[j]) > d) { _work[j + 1] = _work[j]; j--; }
                _work[j + 1] = x;
            }
            for (int i = 0; i < _work.Count; i++)
            {
                var root = _work[i];
                root.LayoutQueued = false;
                if (root.Owner.IsDestroyed || !root.Owner.ActiveInHierarchy) continue;
                RebuildRoot(root);
            }
        }
    }

    static int Depth(Transform t) { int d = 0; for (var p = t.Parent; p != null; p = p.Parent) d++; return d; }

    internal void RebuildNow(RectTransform root)
    {
        RebuildRoot(root);
    }

    void RebuildRoot(RectTransform root)
    {
        var outer = _building;
        _building = root;
        try { LayoutRebuilder.Rebuild(root); }
        finally { _building = outer; }
        LayoutRebuildCount++;
    }

    /// <summary>
    /// True when the pass running now reaches <paramref name="rt"/> (it descends through objects with layout parts),
    /// so the changes the pass makes there need no second pass.
    /// </summary>
    bool VisitedByBuild(RectTransform rt)
    {
        for (Transform t = rt; ; )
        {
            if (t == _building) return true;
            if (t.Parent is not RectTransform p || !LayoutRebuilder.HasLayoutParts(p)) return false;
            t = p;
        }
    }

    /// <summary>Collects every active canvas's graphics in draw order.</summary>
    public void BuildBatches()
    {
        foreach (var b in _batches) { b.Nodes.Clear(); b.Masks.Clear(); }
        _batches.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsBatchRoot) continue;
            // Each canvas keeps its batch: the lists stay the size that canvas needs.
            var b = c.Batch ??= new CanvasBatch();
            b.Canvas = c;
            CanvasGroup.Resolve(c.Transform.Parent, out var alpha, out _, out var blocks);
            Walk(b, c.Transform, c.Transform, -1, alpha, blocks);
            _batches.Add(b);
        }
        // Stable insertion sort: world canvases first, then camera canvases, then layer, then order, then creation.
        for (int i = 1; i < _batches.Count; i++)
        {
            var x = _batches[i]; int j = i - 1;
            while (j >= 0 && Compare(_batches[j], x) > 0) { _batches[j + 1] = _batches[j]; j--; }
            _batches[j + 1] = x;
        }
    }

    static int Compare(CanvasBatch a, CanvasBatch b)
    {
        int wa = Rank(a.Canvas.EffectiveRenderMode), wb = Rank(b.Canvas.EffectiveRenderMode);
        if (wa != wb) return wa.CompareTo(wb);
        if (a.Canvas.SortingLayer != b.Canvas.SortingLayer) return a.Canvas.SortingLayer.CompareTo(b.Canvas.SortingLayer);
        if (a.Canvas.SortOrder != b.Canvas.SortOrder) return a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder);
        return a.Canvas.Serial.CompareTo(b.Canvas.Serial);
    }

    // World canvases draw with the scene, camera canvases after their camera, overlays last.
    static int Rank(CanvasRenderMode m) => m switch { CanvasRenderMode.WorldSpace => 0, CanvasRenderMode.ScreenSpaceCamera => 1, _ => 2 };

    void Walk(CanvasBatch b, Transform root, Transform t, int mask, float alpha, bool blocks)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            switch (comp)
            {
                case Canvas nested when t != root && nested.OverrideSorting:
                    return; // draws as its own batch
                case CanvasGroup g:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask m && m.IsActiveAndEnabled)
            {
                b.Masks.Add(new UiMaskNode { Mask = m, Parent = mask });
                mask = b.Masks.Count - 1;
                break;
            }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
                b.Nodes.Add(new UiNode { Graphic = g, Mask = mask, Alpha = alpha, BlocksRaycasts = blocks });
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(b, root, children[i], mask, alpha, blocks);
    }

    /// <summary>The top graphic under a screen point that takes pointer hits, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int bi = _batches.Count - 1; bi >= 0; bi--)
        {
            var b = _batches[bi];
            for (int i = b.Nodes.Count - 1; i >= 0; i--)
            {
                var n = b.Nodes[i];
                if (IsHit(b, n, screen)) return n.Graphic;
            }
        }
        return null;
    }

    /// <summary>Every graphic under a screen point that takes hits, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        for (int bi = _batches.Count - 1; bi >= 0; bi--)
        {
            var b = _batches[bi];
            for (int i = b.Nodes.Count - 1; i >= 0; i--)
                if (IsHit(b, b.Nodes[i], screen)) results.Add(b.Nodes[i].Graphic);
        }
    }

    static bool IsHit(CanvasBatch b, in UiNode n, Vector2 screen)
    {
        var g = n.Graphic;
        if (!n.BlocksRaycasts || !g.RaycastTarget || !g.IsActiveAndEnabled) return false;
        var rt = g.RectTransform;
        var cam = b.Canvas.WorldCamera;
        if (!rt.ScreenPointToLocalPoint(screen, out var local, cam) || !rt.Rect.Contains(local)) return false;
        if (!g.IsRaycastLocationValid(local)) return false;
        for (int m = n.Mask; m >= 0; m = b.Masks[m].Parent)
            if (!b.Masks[m].Mask.RectTransform.ContainsScreenPoint(screen, cam)) return false;
        return true;
    }

    /// <summary>True when the pointer is over a graphic that takes hits (gameplay ignores such clicks).</summary>
    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) != null;
}
