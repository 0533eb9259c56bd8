using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Components;

namespace Game.Scripts.Cutscenes.View;

/// <summary>Where the pointer's hand comes from before it taps.</summary>
public enum DirectionType { None = 0, Up = 1, UpRight = 2, Right = 3, DownRight = 4, Down = 5, DownLeft = 6, Left = 7, UpLeft = 8 }

/// <summary>What cutscene actions may ask of the overlay.</summary>
public interface ICutsceneView
{
    CutsceneObjectCalculator ObjectCalculator { get; }
    void Hide();
    void SetCanSkip(bool canSkip);
    void BlackOutWholeScreen();
    void DarkenScreenExceptObject(SceneObject target, Vector2 scale, Vector2 offset);
    void DarkenScreenExceptPoint(Vector2 position);
    void RemoveDark();
    void ShowTapPointer(SceneObject target, Vector2 offset, DirectionType moveFrom, bool isLongTap);
    void ShowDragPointer(SceneObject target, Vector2 fromOffset, Vector2 toOffset);
    void ShowDragPointer(SceneObject target, SceneObject targetObject);
    void HidePointer(bool onlyAnimation);
}

/// <summary>
/// One part of the overlay. Shows and hides by steps that report when done; a hide interrupted by a show never
/// deactivates the element afterwards.
/// </summary>
public abstract class CutsceneElement : BaseBehaviour
{
    bool _isHidingNow, _isShowingNow;
    Action? _hideCompleteCallback, _showCompleteCallback;
    Action? _onShown, _onHidden;

    public event Action? AwokeEvent;
    public event Action? ActivatedEvent;
    public event Action? DeactivatedEvent;

    public RectTransform? SelfTransform { get; private set; }
    public bool IsAwoke { get; private set; }
    public bool IsActive => Owner.ActiveSelf;
    public bool IsShowingNow => _isShowingNow;
    public bool IsHidingNow => _isHidingNow;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onShown = OnShown;
        _onHidden = OnHidden;
        SelfTransform = Transform as RectTransform;
        IsAwoke = true;
        AwokeEvent?.Invoke();
    }

    public void SetActive(bool active)
    {
        if (active == IsActive) return;
        Owner.SetActive(active);
        if (active) ActivatedEvent?.Invoke();
        else DeactivatedEvent?.Invoke();
    }

    public void Show(Action? onComplete = null)
    {
        SetActive(true);
        _showCompleteCallback += onComplete;
        if (_isShowingNow) return;
        _isHidingNow = false;
        _isShowingNow = true;
        OnShow(_onShown!);
    }

    public void Hide(Action? onComplete = null)
    {
        if (!IsActive)
        {
            onComplete?.Invoke();
            return;
        }
        _hideCompleteCallback += onComplete;
        if (_isHidingNow) return;
        _isHidingNow = true;
        _isShowingNow = false;
        OnHide(_onHidden!);
    }

    void OnShown()
    {
        _isShowingNow = false;
        var callback = _showCompleteCallback;
        _showCompleteCallback = null;
        callback?.Invoke();
    }

    void OnHidden()
    {
        // A show that came while hiding has taken over: the element stays.
        if (!_isHidingNow) return;
        _isHidingNow = false;
        SetActive(false);
        var callback = _hideCompleteCallback;
        _hideCompleteCallback = null;
        callback?.Invoke();
    }

    protected abstract void OnShow(Action onComplete);
    protected abstract void OnHide(Action onComplete);
    public virtual void EmulateClick() { }
}

/// <summary>
/// An overlay element that has no look yet: it shows and hides at once and remembers what it was asked to show,
/// so the cutscene flow runs and can be checked before the darkening, pointer and popup are drawn.
/// </summary>
public sealed class CutsceneStandInElement : CutsceneElement
{
    public Vector2 Position { get; private set; }
    public Vector2 Size { get; private set; }
    public SceneObject? Target { get; private set; }

    public void ShowAt(SceneObject? target, Vector2 position, Vector2 size)
    {
        Target = target;
        Position = position;
        Size = size;
        Show();
    }

    public void UpdatePosition(Vector2 position) => Position = position;
    public void UpdateSize(Vector2 size) => Size = size;

    protected override void OnShow(Action onComplete) => onComplete();
    protected override void OnHide(Action onComplete) => onComplete();
}

/// <summary>The overlay through which cutscene actions guide the player; active only while one of its elements is.</summary>
public sealed class CutsceneView : BaseBehaviour, ICutsceneView
{
    public sealed class ObjectSizeSettings
    {
        public Vector2 defaultObjectSize = new(200, 200);
        public Vector2 additionalSize = new(100, 100);
    }

    public sealed class TargetInfo
    {
        public SceneObject TargetObject = null!;
        public Vector2 Offset;
        public Vector2 Scale;
    }

    public RectTransform canvasRect = null!;
    public CutsceneStandInElement faderController = null!;
    public CutsceneStandInElement faderImage = null!;
    public CutsceneStandInElement highlighter = null!;
    public CutsceneStandInElement objectPointer = null!;
    public ObjectSizeSettings settings = new();

    readonly List<CutsceneElement> _elements = new();
    int _awokeElementsCount, _activeElementsCount;
    TargetInfo? _highlighterTarget, _pointerTarget;
    Action? _onElementAwoke, _onElementActivated, _onElementDeactivated, _onFaderImageDeactivated;
    CutsceneObjectCalculator? _calculator;

    public CutsceneObjectCalculator ObjectCalculator => _calculator ??= new CutsceneObjectCalculator(canvasRect, settings.defaultObjectSize, settings.additionalSize);
    public int ActiveElementsCount => _activeElementsCount;

    protected override void OnStart()
    {
        base.OnStart();
        _calculator = new CutsceneObjectCalculator(canvasRect, settings.defaultObjectSize, settings.additionalSize);
        _onFaderImageDeactivated = OnFaderImageDeactivated;
        faderImage.DeactivatedEvent += _onFaderImageDeactivated;
        _onElementAwoke = OnElementAwoke;
        _onElementActivated = OnElementActivated;
        _onElementDeactivated = OnElementDeactivated;
        Owner.GetComponentsInChildren(_elements, includeInactive: true);
        _awokeElementsCount = 0;
        foreach (var element in _elements)
        {
            if (element.IsAwoke) _awokeElementsCount++;
            else element.AwokeEvent += _onElementAwoke;
        }
        if (_awokeElementsCount == _elements.Count) OnAllElementsAwoke();
    }

    void OnElementAwoke()
    {
        if (++_awokeElementsCount == _elements.Count) OnAllElementsAwoke();
    }

    void OnAllElementsAwoke()
    {
        foreach (var element in _elements)
        {
            element.AwokeEvent -= _onElementAwoke;
            element.ActivatedEvent += _onElementActivated;
            element.DeactivatedEvent += _onElementDeactivated;
            element.Owner.SetActive(false);
        }
        Owner.SetActive(false);
    }

    void OnElementActivated()
    {
        Owner.SetActive(true);
        _activeElementsCount++;
    }

    void OnElementDeactivated()
    {
        if (_activeElementsCount == 0) return;
        if (--_activeElementsCount == 0) Owner.SetActive(false);
    }

    void OnFaderImageDeactivated() => faderController.Hide();

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var calc = ObjectCalculator;
        if (_highlighterTarget is { } h && h.TargetObject.IsAlive())
        {
            highlighter.UpdatePosition(calc.CalcObjectScreenPosition(h.TargetObject) + h.Offset);
            highlighter.UpdateSize(calc.ModifySize(calc.CalcObjectScreenSize(h.TargetObject), h.Scale));
        }
        if (_pointerTarget is { } p && p.TargetObject.IsAlive())
        {
            objectPointer.UpdatePosition(calc.CalcObjectScreenPosition(p.TargetObject) + p.Offset);
            objectPointer.UpdateSize(calc.CalcObjectScreenSize(p.TargetObject));
        }
    }

    public void Hide()
    {
        foreach (var element in _elements) element.Hide();
    }

    public void SetCanSkip(bool canSkip) { }

    public void BlackOutWholeScreen()
    {
        faderController.Show();
        faderImage.ShowAt(null, Vector2.Zero, Vector2.Zero);
        highlighter.ShowAt(null, Vector2.Zero, Vector2.Zero);
        _highlighterTarget = null;
    }

    public void DarkenScreenExceptObject(SceneObject target, Vector2 scale, Vector2 offset)
    {
        faderController.Show();
        faderImage.Show();
        _highlighterTarget = new TargetInfo { TargetObject = target, Offset = offset, Scale = scale };
        var calc = ObjectCalculator;
        ShowHighlighter(target, calc.CalcObjectScreenPosition(target) + offset, calc.CalcObjectScreenSize(target), scale);
    }

    public void DarkenScreenExceptObject(SceneObject target) => DarkenScreenExceptObject(target, Vector2.One, Vector2.Zero);

    void ShowHighlighter(SceneObject? target, Vector2 position, Vector2 size, Vector2 scale) =>
        highlighter.ShowAt(target, position, ObjectCalculator.ModifySize(size, scale));

    public void DarkenScreenExceptPoint(Vector2 position)
    {
        _highlighterTarget = null;
        faderController.Show();
        faderImage.Show();
        ShowHighlighter(null, position, settings.defaultObjectSize, Vector2.One);
    }

    public void RemoveDark()
    {
        faderImage.Hide();
        highlighter.Hide();
        _highlighterTarget = null;
    }

    public void ShowTapPointer(SceneObject target, Vector2 offset, DirectionType moveFrom, bool isLongTap)
    {
        var calc = ObjectCalculator;
        _pointerTarget = new TargetInfo { TargetObject = target, Offset = offset };
        objectPointer.ShowAt(target, calc.CalcObjectScreenPosition(target) + offset, calc.CalcObjectScreenSize(target));
    }

    public void ShowDragPointer(SceneObject target, Vector2 fromOffset, Vector2 toOffset)
    {
        var calc = ObjectCalculator;
        _pointerTarget = new TargetInfo { TargetObject = target, Offset = fromOffset };
        objectPointer.ShowAt(target, calc.CalcObjectScreenPosition(target) + fromOffset, calc.CalcObjectScreenSize(target));
        DragOffset = toOffset;
    }

    public void ShowDragPointer(SceneObject target, SceneObject targetObject)
    {
        var calc = ObjectCalculator;
        ShowDragPointer(target, Vector2.Zero, calc.CalcObjectScreenPosition(targetObject) - calc.CalcObjectScreenPosition(target));
    }

    /// <summary>How far the drag pointer drags, from its object.</summary>
    public Vector2 DragOffset { get; private set; }

    public void HidePointer(bool onlyAnimation)
    {
        if (!onlyAnimation) objectPointer.Hide();
        _pointerTarget = null;
    }

    /// <summary>Builds the overlay with its stand-in elements under a canvas rectangle.</summary>
    public static CutsceneView Create(RectTransform canvasRect)
    {
        var root = UiObject.CreateStretched("CutsceneView", canvasRect);
        var view = root.AddComponent<CutsceneView>();
        view.canvasRect = canvasRect;
        view.faderController = Element(root.Rect, "FaderController");
        view.faderImage = Element(view.faderController.SelfTransform!, "FaderImage");
        view.highlighter = Element(view.faderController.SelfTransform!, "Highlighter");
        view.objectPointer = Element(root.Rect, "ObjectPointer");
        return view;
    }

    static CutsceneStandInElement Element(RectTransform parent, string name)
    {
        var o = UiObject.CreateStretched(name, parent);
        return o.AddComponent<CutsceneStandInElement>();
    }
}

/// <summary>Turns a scene object or a UI object into a position and a size on the overlay canvas (origin at its centre, y up).</summary>
public sealed class CutsceneObjectCalculator
{
    readonly RectTransform? _canvasRect;
    readonly Vector2 _defaultObjectSize;
    readonly Vector2 _additionalSize;

    public CutsceneObjectCalculator(RectTransform? canvasRect, Vector2 defaultObjectSize, Vector2 additionalSize)
    {
        _canvasRect = canvasRect;
        _defaultObjectSize = defaultObjectSize;
        _additionalSize = additionalSize;
    }

    public Vector2 CalcObjectScreenPosition(SceneObject target)
    {
        if (target.Transform is RectTransform rect)
        {
            var p = rect.Position;
            var l = rect.LocalScale;
            var s = rect.LossyScale;
            var pivot = rect.Pivot;
            var d = rect.SizeDelta;
            return new Vector2(
                p.X / Ratio(s.X, l.X) + (0.5f - pivot.X) * d.X,
                p.Y / Ratio(s.Y, l.Y) + (0.5f - pivot.Y) * d.Y);
        }
        var camera = Camera.Main;
        if (camera == null) return Vector2.Zero;
        var world = target.Transform.Position;
        var box = target.GetComponentInChildren<BoxCollider>();
        if (box != null) world = box.Transform.Position + box.Center;
        var v = camera.WorldToViewportPoint(world);
        var size = _canvasRect?.Rect.Size ?? Vector2.Zero;
        return new Vector2(v.X * size.X - size.X / 2, v.Y * size.Y - size.Y / 2);
    }

    static float Ratio(float lossy, float local) => local == 0f || lossy == 0f ? 1f : lossy / local;

    public Vector2 CalcObjectScreenSize(SceneObject target)
    {
        if (target.Transform is not RectTransform rect) return _defaultObjectSize;
        for (var t = rect; t != null; t = t.Parent as RectTransform)
        {
            var size = t.SizeDelta;
            if (size.X != 0 && size.Y != 0) return size;
        }
        return _defaultObjectSize;
    }

    public Vector2 ModifySize(Vector2 size, Vector2 scale)
    {
        var h = size * 0.5f + _additionalSize;
        if (IsZero(scale.X) || IsZero(scale.Y)) return h;
        return new Vector2(scale.X * h.X, scale.Y * h.Y);
    }

    static bool IsZero(float value) => MathF.Abs(value) < float.Epsilon * 8f;
}
