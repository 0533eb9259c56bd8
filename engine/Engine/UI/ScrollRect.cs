/*
 * Scrolls a content rect by writing its AnchoredPosition; the view itself stays put. Pointer and
 * wheel handlers move the content directly, while OnLateUpdate samples drag speed, then after
 * release runs inertia and the spring back. Positions are judged from the cached _viewBounds and
 * _contentBounds, so UpdateBounds has to run before Normalized or CalculateOffset reads them.
 * OnValueChanged is raised from OnLateUpdate alone, by comparison with the last frame's snapshot,
 * so several moves in one frame give one event.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// Drags a content rect inside a viewport, with inertia after release, elastic or clamped edges, and the mouse
/// wheel. The normalised position is 0 at the left/bottom end of the content and 1 at the right/top end.
/// The content is expected to be a child of the viewport (unscaled), as in the usual scroll view.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? _content, _viewport;
    Vector2 _pointerStart, _contentStart, _velocity, _prevPosition;
    Rect _viewBounds, _contentBounds, _prevView, _prevContent;
    /// <summary>
    /// While _hasPrev is false the _prev fields hold no usable snapshot; the next OnLateUpdate then
    /// records one without raising OnValueChanged.
    /// </summary>
    bool _dragging, _hasPrev;

    public RectTransform? Content { get => _content; set { _content = value; _hasPrev = false; } }
    /// <summary>The visible area; this object's rect when not set.</summary>
    public RectTransform? Viewport { get => _viewport; set { _viewport = value; _hasPrev = false; } }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds (about) the content takes to spring back from past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>UI units moved per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    /// <summary>Content speed in UI units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Without a viewport this object's own transform must be a RectTransform, or the cast throws.
    /// </summary>
    RectTransform ViewRect => _viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get { UpdateBounds(); return Normalized(0); } set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get { UpdateBounds(); return Normalized(1); } set => SetNormalized(value, 1); }

    /// <summary>
    /// Hidden length is the content size minus the view size. With the view starting at 0 and 100
    /// long, and content starting at -50 and 300 long, 200 is hidden and the result is 50 / 200 =
    /// 0.25.
    /// </summary>
    float Normalized(int axis)
    {
        var hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        // With nothing hidden there is no range to divide by, so the answer is just which end the
        // content leans to.
        if (hidden <= 0) return _viewBounds.Min[axis] > _contentBounds.Min[axis] + 0.001f ? 1f : 0f;
        return (_viewBounds.Min[axis] - _contentBounds.Min[axis]) / hidden;
    }

    /// <summary>
    /// Inverse of Normalized: with 200 hidden and the view starting at 0, a value of 0.25 puts the
    /// content's minimum at -50. The value is not clamped, so one outside 0 to 1 places the content
    /// past an edge.
    /// </summary>
    void SetNormalized(float value, int axis)
    {
        if (_content == null) return;
        UpdateBounds();
        var hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        var targetMin = _viewBounds.Min[axis] - value * hidden;
        var delta = targetMin - _contentBounds.Min[axis];
        if (MathF.Abs(delta) < 0.001f) return;
        var p = _content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        _content.AnchoredPosition = p;
        // Old inertia would carry the content away from the position just set, so both axes lose
        // their speed.
        _velocity = Vector2.Zero;
        UpdateBounds();
    }

    /// <summary>Stops inertia and any spring-back now.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Measures both rects in the view's local space. The content's four world corners are brought
    /// into that space and boxed, so its anchors, pivot and scale need no separate handling.
    /// </summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        // Equal bounds leave nothing hidden, so the normalised position reads 0 without content.
        if (_content == null) { _contentBounds = _viewBounds; return; }
        Span<Vector3> c = stackalloc Vector3[4];
        _content.GetWorldCorners(c);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(c[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var b = Rect.FromMinMax(min, max);
        // Content smaller than the view counts as view-sized, placed by its pivot.
        var excess = _viewBounds.Size - b.Size;
        var pivot = _content.Pivot;
        // Padding keeps the edge checks from pulling small content both ways. A 60 wide content in
        // a 100 wide view with pivot 0.5 has an excess of 40: X moves 20 left and the width
        // becomes 100.
        if (excess.X > 0) { b.X -= excess.X * pivot.X; b.Width = _viewBounds.Width; }
        if (excess.Y > 0) { b.Y -= excess.Y * pivot.Y; b.Height = _viewBounds.Height; }
        _contentBounds = b;
    }

    /// <summary>How far the content must move (after <paramref name="delta"/>) to stay within the edges.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        // An axis that may not scroll keeps a zero offset. Example: view 0 to 100, content -50 to
        // 250, delta 70 puts the content's left edge at 20, so the offset is -20.
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = _contentBounds.Min; var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            if (min.X > _viewBounds.X + 0.001f) offset.X = _viewBounds.X - min.X;
            else if (max.X < _viewBounds.XMax - 0.001f) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            if (max.Y < _viewBounds.YMax - 0.001f) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.Y + 0.001f) offset.Y = _viewBounds.Y - min.Y;
        }
        return offset;
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (e.IsPrimary) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!e.IsPrimary || _content == null || !IsActiveAndEnabled) return;
        UpdateBounds();
        ViewRect.ScreenPointToLocalPoint(e.Position, out _pointerStart);
        // Each drag event works from this start and not from the last event, so rounding does not
        // build up and a pointer coming back from past an edge retraces its path.
        _contentStart = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !e.IsPrimary || _content == null || !IsActiveAndEnabled) return;
        if (!ViewRect.ScreenPointToLocalPoint(e.Position, out var local)) return;
        UpdateBounds();
        var delta = local - _pointerStart;
        var pos = _contentStart + delta;
        // The cached bounds describe the content where it is now, so the offset needs the step
        // from there, not the whole drag distance.
        var offset = CalculateOffset(pos - _content.AnchoredPosition);
        pos += offset;
        // Adding the offset has put the content exactly on the edge; taking off the damped stretch
        // lets it go past again, but by less than the pointer moved.
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) pos.X -= Rubber(offset.X, _viewBounds.Width);
            if (offset.Y != 0) pos.Y -= Rubber(offset.Y, _viewBounds.Height);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.IsPrimary) _dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (_content == null || !IsActiveAndEnabled) return;
        UpdateBounds();
        var d = e.ScrollDelta;
        // Wheel up shows what lies above: the content moves down.
        var delta = Vertical ? new Vector2(0, -d.Y) : new Vector2(d.Y, 0);
        if (!Horizontal) delta.X = 0;
        var pos = _content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped movement is corrected here. Elastic content may overshoot, and OnLateUpdate
        // then springs it back.
        if (MovementType == ScrollMovement.Clamped) pos += CalculateOffset(pos - _content.AnchoredPosition);
        SetContentPosition(pos);
        e.Use();
    }

    /// <summary>
    /// Grows ever more slowly and stays below the view size. Dragging 20 past the edge of a 100
    /// unit view gives (1 - 1 / 1.11) * 100, about 9.9, with the sign of the stretch.
    /// </summary>
    static float Rubber(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(viewSize, 1) + 1)) * viewSize * MathF.Sign(overStretch);

    void SetContentPosition(Vector2 pos)
    {
        if (_content == null) return;
        var p = _content.AnchoredPosition;
        if (!Horizontal) pos.X = p.X;
        if (!Vertical) pos.Y = p.Y;
        if (pos != p) { _content.AnchoredPosition = pos; UpdateBounds(); }
    }

    protected internal override void OnLateUpdate()
    {
        if (_content == null) return;
        UpdateBounds();
        // Unscaled time keeps scrolling independent of the game's time scale.
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var pos = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                var v = _velocity[axis];
                if (MovementType == ScrollMovement.Elastic && offset[axis] != 0)
                {
                    // The damping starts from the current velocity and writes it back through v,
                    // so a fling past the edge slows and returns without a jump in speed.
                    var p = MathX.SmoothDamp(pos[axis], pos[axis] + offset[axis], ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    pos = With(pos, axis, p);
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 is about 135 after one second however many frames
                    // that took.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    pos = With(pos, axis, pos[axis] + v * dt);
                }
                else v = 0;
                _velocity = With(_velocity, axis, v);
            }
            // Inertia may have stepped past an edge, and a resize may have left the content
            // outside, so the new position is corrected before it is written.
            if (MovementType == ScrollMovement.Clamped)
            {
                offset = CalculateOffset(pos - _content.AnchoredPosition);
                pos += offset;
            }
            SetContentPosition(pos);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            // Must run before the snapshot below overwrites _prevPosition. Blending by dt * 10
            // (about 16% in a 0.016 s frame) keeps one jerky frame from deciding the release
            // speed.
            var v = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1, dt * 10));
        }
        if (!_hasPrev || _viewBounds != _prevView || _contentBounds != _prevContent || _content.AnchoredPosition != _prevPosition)
        {
            bool first = !_hasPrev;
            // Stored before the event so that a handler which moves the content is noticed next
            // frame, and one that replaces it keeps its reset of _hasPrev.
            _prevView = _viewBounds; _prevContent = _contentBounds; _prevPosition = _content.AnchoredPosition; _hasPrev = true;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    static Vector2 With(Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; return v; }

    protected internal override void OnDisable() { _dragging = false; _velocity = Vector2.Zero; }
}
