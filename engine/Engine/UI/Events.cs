using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }
public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>Base of everything the event system hands to handlers.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    /// <summary>The object selected for keyboard and gamepad input when the event was sent.</summary>
    public SceneObject? SelectedObject { get; internal set; }
}

/// <summary>A pointer's state for one button: where it is, where it was pressed, what it pressed and drags.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int PointerId { get; internal set; }
    public PointerButton Button { get; internal set; }
    /// <summary>Screen pixels from the top-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last event of this pointer, in screen pixels (x right, y down).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The object under the pointer (the one that got "enter").</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (gets "up", and "click" if released over it).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>What was under the pointer when it was pressed, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    public SceneObject? PointerClick { get; internal set; }
    /// <summary>The object receiving drag events; it keeps them until release, wherever the pointer goes.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    public Graphic? PointerCurrentRaycast { get; internal set; }
    public Graphic? PointerPressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; set; }
    public bool IsPointerMoving => Delta.LengthSquared() > 0;
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    /// <summary>Drag must start past this many pixels from the press (set per pointer).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The primary button of the first pointer: the only one widgets react to.</summary>
    public bool IsPrimary => Button == PointerButton.Left && PointerId == 0;
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData e); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData e); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData e); }

public sealed class AxisEventData : BaseEventData
{
    public MoveDirection MoveDir { get; internal set; }
    public Vector2 MoveVector { get; internal set; }
}

/// <summary>
/// Sends an event to the handlers on an object, finds the object that handles an event, and forwards events
/// from one receiver to another (a button passing its presses to a control underneath, say).
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData data);

    public static readonly EventFunction<IPointerEnterHandler> PointerEnter = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExit = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDown = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUp = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClick = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDrag = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> Drag = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDrag = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> Drop = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> Scroll = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> Select = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> Deselect = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<ISubmitHandler> Submit = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> Cancel = static (h, d) => h.OnCancel(d);
    public static readonly EventFunction<IMoveHandler> Move = static (h, d) => h.OnMove((AxisEventData)d);

    static bool Accepts(Component c) => c.IsActiveAndEnabled;

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on the object; true if there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        var list = target.Components;
        bool any = false;
        // Index loop: a handler may add components.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || !Accepts(list[i])) continue;
            any = true;
            try { function(h, data); }
            catch (Exception e)
            {
                Hosting.EngineLog.Exception(e, list[i]);
                Hosting.EngineLoop.Current.OnCallbackError(e);
            }
        }
        return any;
    }

    public static bool CanHandle<T>(SceneObject? o) where T : class, IEventSystemHandler
    {
        if (o == null || !o.ActiveInHierarchy) return false;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) if (list[i] is T && Accepts(list[i])) return true;
        return false;
    }

    /// <summary>The object itself or the nearest parent that handles <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.Owner)) return t.Owner;
        return null;
    }

    /// <summary>Sends to the first handler at or above <paramref name="root"/>; returns the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target != null) Execute(target, data, function);
        return target;
    }

    /// <summary>The first object, depth-first from <paramref name="root"/> itself, that handles <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandlerInChildren<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root == null || !root.ActiveInHierarchy) return null;
        if (CanHandle<T>(root)) return root;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindHandlerInChildren<T>(t.GetChild(i).Owner);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Passes an event on to the first handler in <paramref name="receiver"/>'s subtree; true if one took it.</summary>
    public static bool Forward<T>(SceneObject? receiver, BaseEventData data, EventFunction<T> function) where T : class, IEventSystemHandler =>
        Execute(FindHandlerInChildren<T>(receiver), data, function);
}

/// <summary>A list of listeners (a widget's click or value-changed event). Adding copies the list, calling does not.</summary>
public sealed class UiEvent
{
    Action[] _listeners = Array.Empty<Action>();
    public void AddListener(Action a) { var n = new Action[_listeners.Length + 1]; _listeners.CopyTo(n, 0); n[^1] = a; _listeners = n; }
    public void RemoveListener(Action a)
    {
        int i = Array.LastIndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, _listeners.Length - i - 1);
        _listeners = n;
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();
    public int ListenerCount => _listeners.Length;
    public void Invoke() { var l = _listeners; for (int i = 0; i < l.Length; i++) l[i](); }
}

/// <summary>A list of listeners taking a value.</summary>
public sealed class UiEvent<T>
{
    Action<T>[] _listeners = Array.Empty<Action<T>>();
    public void AddListener(Action<T> a) { var n = new Action<T>[_listeners.Length + 1]; _listeners.CopyTo(n, 0); n[^1] = a; _listeners = n; }
    public void RemoveListener(Action<T> a)
    {
        int i = Array.LastIndexOf(_listeners, a);
        if (i < 0) return;
        var n = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, n, 0, i);
        Array.Copy(_listeners, i + 1, n, i, _listeners.Length - i - 1);
        _listeners = n;
    }
    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();
    public int ListenerCount => _listeners.Length;
    public void Invoke(T value) { var l = _listeners; for (int i = 0; i < l.Length; i++) l[i](value); }
}
