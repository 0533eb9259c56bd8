using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Told when a rect transform's rectangle (size or pivot-relative placement) changed.</summary>
internal interface IRectChangeListener
{
    void OnRectChanged(RectTransform rect);
}

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. Anchors are fractions of the parent's
/// rectangle; the size is the anchored span plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> places the
/// pivot relative to the anchor point. Local space is y up in UI units. The rectangle and the local position are
/// kept right eagerly, so world positions read through the base transform are always current, also headless.
/// Writing the plain local or world position moves the anchored position to match.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    Rect _rect = new(-50, -50, 100, 100);
    Vector2 _refPoint, _applied;
    RectTransform? _lastParent;
    List<IRectChangeListener>? _listeners;
    internal bool LayoutQueued;

    internal RectTransform(SceneObject owner) : base(owner) { }

    /// <summary>Counts rectangle changes; drawers and caches compare it.</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; Adopt(); _anchorMin = value; Recalculate(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; Adopt(); _anchorMax = value; Recalculate(); } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; Adopt(); _pivot = value; Recalculate(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; Adopt(); _sizeDelta = value; Recalculate(); } }

    public Vector2 AnchoredPosition
    {
        get { Adopt(); return _anchoredPosition; }
        set { Adopt(); if (_anchoredPosition == value) return; _anchoredPosition = value; Recalculate(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Adopt(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Recalculate();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Adopt(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect Rect => _rect;
    public Vector2 Size => _rect.Size;

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>Sets all placement values at once, with one recalculation.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Adopt();
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        Recalculate();
    }

    /// <summary>Fills the parent: anchors 0..1, zero offsets, centred pivot.</summary>
    public void Stretch() => Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Makes the size along an axis exactly <paramref name="size"/>, whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Adopt();
        int i = (int)axis;
        var parentSize = ParentRect?._rect.Size ?? Vector2.Zero;
        var span = axis == Axis.Horizontal ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) _sizeDelta.X = size - span; else _sizeDelta.Y = size - span;
        Recalculate();
    }

    /// <summary>Anchors to one parent edge at an inset, with a size along that axis (what layout code uses).</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        Adopt();
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool end = edge is Edge.Right or Edge.Top;
        float anchor = end ? 1f : 0f;
        if (horizontal)
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchoredPosition.X = end ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchoredPosition.Y = end ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        Recalculate();
    }

    // ---- conversions ----

    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = _rect;
        var m = WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t != null; t = t.Parent)
            {
                var c = t.Owner.GetComponent<Canvas>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>
    /// Converts a screen point (pixels from the top-left) to this rect's local space. For world-space canvases the
    /// ray from the camera meets the rect's plane; false when it misses (parallel or behind).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local, Camera? camera = null)
    {
        local = default;
        var canvas = Canvas;
        if (canvas == null || canvas.EffectiveRenderMode != CanvasRenderMode.WorldSpace)
        {
            var world = Canvas.ScreenToOverlayWorld(screen);
            var l = InverseTransformPoint(world);
            local = new Vector2(l.X, l.Y);
            return true;
        }
        var cam = camera ?? canvas.RootCanvas.WorldCamera ?? Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screen);
        var normal = Vector3.TransformNormal(Vector3.UnitZ, WorldMatrix);
        var denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) return false;
        var t = Vector3.Dot(Position - ray.Origin, normal) / denom;
        if (t < 0) return false;
        var hit = InverseTransformPoint(ray.GetPoint(t));
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen, Camera? camera = null) =>
        ScreenPointToLocalPoint(screen, out var l, camera) && _rect.Contains(l);

    /// <summary>A local point of this rect in screen pixels (top-left origin).</summary>
    public Vector2 LocalPointToScreenPoint(Vector2 local, Camera? camera = null)
    {
        var world = TransformPoint(new Vector3(local, 0));
        return Canvas.WorldToScreen(Canvas, world, camera);
    }

    /// <summary>Converts a point in this rect's local space to another rect's local space.</summary>
    public Vector2 LocalPointTo(RectTransform other, Vector2 local)
    {
        var w = TransformPoint(new Vector3(local, 0));
        var l = other.InverseTransformPoint(w);
        return new Vector2(l.X, l.Y);
    }

    /// <summary>This rectangle in the root canvas's local space (the bounds of its corners).</summary>
    public Rect RectInCanvas
    {
        get
        {
            var canvas = Canvas;
            var root = canvas?.RootCanvas.RectTransform;
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var p = root != null ? root.InverseTransformPoint(c[i]) : c[i];
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            return Rect.FromMinMax(min, max);
        }
    }

    // ---- layout machinery ----

    internal void AddListener(IRectChangeListener l) { (_listeners ??= new List<IRectChangeListener>(2)).Add(l); }
    internal void RemoveListener(IRectChangeListener l) => _listeners?.Remove(l);

    /// <summary>Takes over a plain local position written through the base transform (tweens, pools, SetParent).</summary>
    void Adopt()
    {
        var lp = LocalPosition;
        if (lp.X == _applied.X && lp.Y == _applied.Y) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - _refPoint;
        _applied = new Vector2(lp.X, lp.Y);
    }

    internal void Recalculate()
    {
        var prt = Parent as RectTransform;
        var pr = prt?._rect ?? default;
        var ps = pr.Size;
        var size = ps * (_anchorMax - _anchorMin) + _sizeDelta;
        var refPoint = pr.Min + ps * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        _refPoint = refPoint;
        var local = refPoint + _anchoredPosition;
        var rect = new Rect(-_pivot * size, size);
        var lp = LocalPosition;
        _applied = local;
        if (lp.X != local.X || lp.Y != local.Y) LocalPosition = new Vector3(local.X, local.Y, lp.Z);
        if (rect == _rect) return;
        bool resized = rect.Size != _rect.Size;
        _rect = rect;
        RectVersion++;
        // A new size can change the layout this rect sits in (or runs).
        if (resized) UiSystem.MarkLayoutDirty(this);
        var children = ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform crt) { crt.Adopt(); crt.Recalculate(); }
        if (_listeners != null)
            for (int i = 0; i < _listeners.Count; i++) _listeners[i].OnRectChanged(this);
    }

    protected internal override void OnHierarchyChanged()
    {
        var parent = Parent as RectTransform;
        if (parent != _lastParent)
        {
            // A changed local position means SetParent kept the world placement: adopt it as the anchored position.
            var lp = LocalPosition;
            bool kept = lp.X != _applied.X || lp.Y != _applied.Y;
            var old = _lastParent;
            _lastParent = parent;
            if (kept)
            {
                var pr = parent?._rect ?? default;
                _refPoint = pr.Min + pr.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
                _anchoredPosition = new Vector2(lp.X, lp.Y) - _refPoint;
                _applied = new Vector2(lp.X, lp.Y);
            }
            Recalculate();
            if (old != null) UiSystem.MarkLayoutDirty(old);
        }
        UiSystem.MarkLayoutDirty(this);
        if (parent != null) UiSystem.MarkLayoutDirty(parent);
    }
}

/// <summary>A scene object whose transform is a <see cref="RectTransform"/>: every UI element is one.</summary>
public sealed class UiObject : SceneObject
{
    UiObject(string name, Scene? scene) : base(name, static o => new RectTransform(o), scene) { }

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>Makes a UI object under <paramref name="parent"/> (local values kept, as for pooled views).</summary>
    public static UiObject Create(string name, Transform? parent = null, Scene? scene = null)
    {
        var o = new UiObject(name, scene ?? parent?.Owner.Scene);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Makes a UI object placed by anchors and size in one call.</summary>
    public static UiObject Create(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        var o = Create(name, parent);
        o.Rect.Set(anchorMin, anchorMax, pivot ?? new Vector2(0.5f), anchoredPosition, sizeDelta);
        return o;
    }

    /// <summary>A UI object that fills its parent.</summary>
    public static UiObject CreateStretched(string name, Transform? parent)
    {
        var o = Create(name, parent);
        o.Rect.Stretch();
        return o;
    }
}

public static class RectTransformExtensions
{
    /// <summary>The object's transform as a rect transform (null for plain objects).</summary>
    public static RectTransform? Rect(this SceneObject o) => o.Transform as RectTransform;
    public static RectTransform? Rect(this Component c) => c.Transform as RectTransform;
}
