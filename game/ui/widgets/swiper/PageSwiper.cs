using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Game.Scripts.UI.Widgets.Swiper;

/// <summary>
/// Turns its rectangle (pages side by side, page p one page width further left) into pages the player drags. The
/// content follows the drag, turns the page once dragged far enough, and eases to the chosen page on release.
/// On the desktop the wheel, Page Up / Page Down, the shoulder buttons and the arrow keys (when no control of the
/// pages holds the focus) turn pages too, and a focus moved onto another page brings that page in.
/// </summary>
public sealed class PageSwiper : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public float swipeDistanceThreshold = 0.2f;
    public float selectedPagePositionThreshold = 0.2f;
    public float easingDuration = 0.5f;
    public int totalPages = 1;
    public float pageWidth = 1000f;
    /// <summary>The keys, the wheel and the focus turn pages; off while another window lies over this one.</summary>
    public bool keysEnabled = true;

    public event Action? PositionChangedEvent;
    public event Action<int>? PageChangedEvent;

    RectTransform _rectTransform = null!;
    Vector3 _firstPagePosition;
    int _currentPageId;
    bool _pageChangedDuringDrag;
    bool _easing;
    float _easingProgress;
    Vector2 _easingFrom, _easingTo;
    SceneObject? _lastSelected;

    public int CurrentPageId => _currentPageId;
    public float FirstPagePositionX => _firstPagePosition.X;
    public float LastPagePositionX => _firstPagePosition.X - pageWidth * (totalPages - 1);
    public bool IsEasing => _easing;
    public RectTransform Content => _rectTransform;

    protected override void OnCreate()
    {
        _rectTransform = (RectTransform)Transform;
        var p = _rectTransform.AnchoredPosition;
        _firstPagePosition = new Vector3(p.X, p.Y, 0f);
    }

    public Vector3 GetPagePosition(int page) =>
        new(_firstPagePosition.X - pageWidth * page, _firstPagePosition.Y, _firstPagePosition.Z);

    public bool TryGoToPage(int page)
    {
        if (page < 0 || page >= totalPages || page == _currentPageId) return false;
        _currentPageId = page;
        PageChangedEvent?.Invoke(page);
        return true;
    }

    public void SelectPage(int page)
    {
        if (TryGoToPage(page)) MoveToCurrentPage();
    }

    public void SkipToPage(int page)
    {
        if (!TryGoToPage(page)) return;
        _easing = false;
        var target = GetPagePosition(page);
        _rectTransform.AnchoredPosition = new Vector2(target.X, target.Y);
    }

    public void ShiftToPage(int page)
    {
        var old = _currentPageId;
        if (!TryGoToPage(page)) return;
        _easing = false;
        _rectTransform.AnchoredPosition += new Vector2(-pageWidth * (page - old), 0f);
    }

    public void MoveToCurrentPage()
    {
        var target = GetPagePosition(_currentPageId);
        _easingFrom = _rectTransform.AnchoredPosition;
        _easingTo = new Vector2(target.X, target.Y);
        _easingProgress = 0f;
        _easing = true;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!e.IsPrimary) return;
        _easing = false;
        var position = _rectTransform.AnchoredPosition;
        var x = Math.Clamp(position.X + ToLocalDistance(e.Delta.X), LastPagePositionX, FirstPagePositionX);
        _rectTransform.AnchoredPosition = new Vector2(x, position.Y);
        var current = GetPagePosition(_currentPageId).X;
        if (MathF.Abs(x - current) > pageWidth * (1f - selectedPagePositionThreshold)
            && TryGoToPage(x > current ? _currentPageId - 1 : _currentPageId + 1))
            _pageChangedDuringDrag = true;
        PositionChangedEvent?.Invoke();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!e.IsPrimary) return;
        if (!_pageChangedDuringDrag)
        {
            var d = ToLocalDistance(e.Position.X - e.PressPosition.X);
            if (MathF.Abs(d / pageWidth) >= swipeDistanceThreshold) TryGoToPage(d > 0 ? _currentPageId - 1 : _currentPageId + 1);
        }
        MoveToCurrentPage();
        _pageChangedDuringDrag = false;
    }

    /// <summary>One wheel notch turns one page: down to the next, up to the previous.</summary>
    public void OnScroll(PointerEventData e)
    {
        if (!keysEnabled || e.ScrollDelta.Y == 0) return;
        SelectPage(e.ScrollDelta.Y < 0 ? _currentPageId + 1 : _currentPageId - 1);
        e.Use();
    }

    protected override void OnUpdate()
    {
        if (keysEnabled) ReadKeys();
        if (_easing) StepEasing(Engine.Hosting.Time.UnscaledDeltaTime);
    }

    void ReadKeys()
    {
        var selected = UiEventSystem.Current.CurrentSelected;
        var onPage = selected != null ? PageOf(selected) : -1;
        if (selected != _lastSelected)
        {
            _lastSelected = selected;
            // A focus moved by the keys onto a cell of another page brings that page in.
            if (onPage >= 0 && onPage != _currentPageId) SelectPage(onPage);
        }
        if (InputDevices.GetKeyDown(Key.PageDown) || InputDevices.GetButtonDown(GamepadButton.RightShoulder)
            || (onPage < 0 && InputDevices.GetKeyDown(Key.Right)))
            SelectPage(_currentPageId + 1);
        else if (InputDevices.GetKeyDown(Key.PageUp) || InputDevices.GetButtonDown(GamepadButton.LeftShoulder)
            || (onPage < 0 && InputDevices.GetKeyDown(Key.Left)))
            SelectPage(_currentPageId - 1);
    }

    /// <summary>The page an object lies on: the index of the content's child that holds it, or -1 outside the pages.</summary>
    public int PageOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Parent == Transform) return t.GetSiblingIndex();
        return -1;
    }

    void StepEasing(float dt)
    {
        if (_easingProgress > 1f)
        {
            _rectTransform.AnchoredPosition = _easingTo;
            _easing = false;
            PositionChangedEvent?.Invoke();
            return;
        }
        _easingProgress += easingDuration > 0f ? dt / easingDuration : 2f;
        var t = Math.Clamp(_easingProgress, 0f, 1f);
        t = t * t * (3f - 2f * t);
        _rectTransform.AnchoredPosition = _easingFrom + (_easingTo - _easingFrom) * t;
        PositionChangedEvent?.Invoke();
    }

    // Pointer pixels to the content's own units (the canvas may be scaled).
    float ToLocalDistance(float pixels)
    {
        var scale = _rectTransform.Canvas?.ScaleFactor ?? 1f;
        return scale > 0f ? pixels / scale : pixels;
    }
}
