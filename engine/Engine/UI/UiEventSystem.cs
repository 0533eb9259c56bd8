using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Routes the mouse (and touch 0, which the mouse stands for) to UI objects once a frame, and keyboard and gamepad
/// navigation to the selected object. Hits are tested by canvas sort order, then reverse draw order; masks clip
/// hits and canvas groups can block them. A press captures the pointer: up and drag events go to what was
/// pressed wherever the pointer goes, and a click only fires when released over the pressed object.
/// Keys: Tab / Shift+Tab cycle, arrows move (or adjust sliders), Enter / Space submit, Esc cancels; the gamepad's
/// d-pad or left stick, South and East do the same.
/// </summary>
public sealed class UiEventSystem
{
    readonly UiSystem _ui;
    readonly PointerEventData[] _buttons = new PointerEventData[3];
    readonly List<SceneObject> _hovered = new(8);
    readonly List<SceneObject> _newHover = new(8);
    readonly BaseEventData _base = new();
    readonly AxisEventData _axis = new();
    readonly List<Selectable> _navigable = new(32);
    MoveDirection _heldDir;
    double _nextRepeat;
    SceneObject? _selected;
    Vector2 _lastPosition;
    bool _hasPosition;

    internal UiEventSystem(UiSystem ui)
    {
        _ui = ui;
        for (int i = 0; i < 3; i++) _buttons[i] = new PointerEventData { Button = (PointerButton)i, PointerId = 0 };
    }

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;
    public bool SendNavigationEvents { get; set; } = true;
    /// <summary>Seconds before a held arrow repeats, then between repeats.</summary>
    public float RepeatDelay { get; set; } = 0.4f;
    public float RepeatRate { get; set; } = 0.1f;

    public SceneObject? CurrentSelected => _selected.IsAlive() && _selected!.ActiveInHierarchy ? _selected : null;
    /// <summary>What the pointer is over now (after this frame's routing).</summary>
    public SceneObject? Hovered => _buttons[0].PointerEnter;
    /// <summary>The primary pointer's data, for handlers that look at the press in progress.</summary>
    public PointerEventData Primary => _buttons[0];

    /// <summary>The UI event system of the running loop.</summary>
    public static UiEventSystem Current => UiSystem.Current.Events;

    /// <summary>True when the pointer is over a UI graphic that takes hits, so gameplay should ignore the click.</summary>
    public static bool IsPointerOverUi() => UiSystem.Current.IsPointerOverUi(Engine.Input.InputDevices.MousePosition);

    /// <summary>
    /// The selection was last set by a pointer press, not by keys, the gamepad or code: looks that mark the
    /// keyboard focus leave it unmarked, as a click needs no ring to show where it went.
    /// </summary>
    public bool SelectionFromPointer { get; private set; }

    public void SetSelected(SceneObject? target) => SetSelected(target, fromPointer: false);

    public void SetSelected(SceneObject? target, bool fromPointer)
    {
        if (target == _selected) return;
        var old = _selected;
        _selected = target;
        SelectionFromPointer = fromPointer && target != null;
        _base.Reset(); _base.SelectedObject = target;
        if (old.IsAlive()) ExecuteEvents.Execute(old, _base, ExecuteEvents.Deselect);
        if (target.IsAlive()) ExecuteEvents.Execute(target, _base, ExecuteEvents.Select);
    }

    internal void Process()
    {
        ProcessPointer();
        if (SendNavigationEvents) ProcessNavigation();
    }

    // ---- pointer ----

    void ProcessPointer()
    {
        var pos = Engine.Input.InputDevices.MousePosition;
        var delta = _hasPosition ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos; _hasPosition = true;
        var hit = Engine.Input.InputDevices.MousePresent ? _ui.Raycast(pos) : null;
        var over = hit?.Owner;
        UpdateHover(_buttons[0], over);

        for (int b = 0; b < 3; b++)
        {
            var d = _buttons[b];
            d.Reset();
            d.SelectedObject = CurrentSelected;
            d.Delta = delta;
            d.Position = pos;
            d.PointerCurrentRaycast = hit;
            if (Engine.Input.InputDevices.GetMouseButtonDown(b)) Press(d, over, hit, pos);
            if (Engine.Input.InputDevices.GetMouseButton(b) && !Engine.Input.InputDevices.GetMouseButtonDown(b)) DragStep(d);
            if (Engine.Input.InputDevices.GetMouseButtonUp(b)) Release(d, over);
        }

        var wheel = Engine.Input.InputDevices.MouseWheel;
        if (wheel != 0 && over != null)
        {
            var d = _buttons[0];
            d.ScrollDelta = new Vector2(0, wheel);
            ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.Scroll);
            d.ScrollDelta = default;
        }
    }

    void Press(PointerEventData d, SceneObject? over, Graphic? hit, Vector2 pos)
    {
        d.EligibleForClick = true;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.PressPosition = pos;
        d.PointerPressRaycast = hit;

        // Clicking away from the selection deselects it.
        if (d.IsPrimary && ExecuteEvents.GetEventHandler<ISelectHandler>(over) != _selected) SetSelected(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.PointerDown);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        pressed ??= click;
        var now = Time.UnscaledTime;
        if (pressed == d.PointerPress && now - d.ClickTime < 0.3f) d.ClickCount++; else d.ClickCount = 1;
        d.ClickTime = now;
        d.PointerPress = pressed;
        d.RawPointerPress = over;
        d.PointerClick = click;
        d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (d.PointerDrag != null) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.InitializePotentialDrag);
    }

    void DragStep(PointerEventData d)
    {
        if (d.PointerDrag == null) return;
        if (!d.Dragging)
        {
            var moved = (d.Position - d.PressPosition).LengthSquared();
            if (!d.UseDragThreshold || moved >= DragThreshold * DragThreshold)
            {
                ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.BeginDrag);
                d.Dragging = true;
            }
        }
        if (!d.Dragging) return;
        // A drag taken by another object than the pressed one ends the press without a click.
        if (d.PointerPress != d.PointerDrag && d.PointerPress != null)
        {
            ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUp);
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        if (d.IsPointerMoving) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.Drag);
    }

    void Release(PointerEventData d, SceneObject? over)
    {
        ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUp);
        var clickHere = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (d.PointerClick != null && d.PointerClick == clickHere && d.EligibleForClick)
            ExecuteEvents.Execute(d.PointerClick, d, ExecuteEvents.PointerClick);
        if (d.Dragging && over != null) ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.Drop);
        if (d.Dragging && d.PointerDrag != null) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.EndDrag);
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerClick = null;
        d.PointerDrag = null;
        d.Dragging = false;
    }

    /// <summary>Sends exit to the old hover chain and enter to the new one, skipping their common ancestors.</summary>
    void UpdateHover(PointerEventData d, SceneObject? over)
    {
        if (over == d.PointerEnter && (over == null || over.ActiveInHierarchy)) return;
        _newHover.Clear();
        for (var t = over?.Transform; t != null; t = t.Parent) _newHover.Add(t.Owner);
        for (int i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (!_newHover.Contains(o) && o.IsAlive()) ExecuteEvents.Execute(o, d, ExecuteEvents.PointerExit);
        }
        d.PointerEnter = over;
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var o = _newHover[i];
            if (!_hovered.Contains(o)) ExecuteEvents.Execute(o, d, ExecuteEvents.PointerEnter);
        }
        _hovered.Clear();
        _hovered.AddRange(_newHover);
    }

    // ---- keyboard and gamepad ----

    void ProcessNavigation()
    {
        bool shift = Engine.Input.InputDevices.GetKey(Key.LeftShift) || Engine.Input.InputDevices.GetKey(Key.RightShift);
        if (Engine.Input.InputDevices.GetKeyDown(Key.Tab)) { Cycle(shift ? -1 : 1); return; }

        var dir = ReadDirection();
        if (dir != MoveDirection.None)
        {
            var now = Time.UnscaledTimeAsDouble;
            bool fire = dir != _heldDir || now >= _nextRepeat;
            if (fire)
            {
                _nextRepeat = now + (dir != _heldDir ? RepeatDelay : RepeatRate);
                _heldDir = dir;
                Move(dir);
            }
        }
        else _heldDir = MoveDirection.None;

        if (Engine.Input.InputDevices.GetKeyDown(Key.Enter) || Engine.Input.InputDevices.GetKeyDown(Key.Space) || Engine.Input.InputDevices.GetButtonDown(GamepadButton.South))
        {
            var sel = CurrentSelected;
            if (sel != null) { _base.Reset(); _base.SelectedObject = sel; ExecuteEvents.Execute(sel, _base, ExecuteEvents.Submit); }
        }
        if (Engine.Input.InputDevices.GetKeyDown(Key.Escape) || Engine.Input.InputDevices.GetButtonDown(GamepadButton.East)) Cancel();
    }

    static MoveDirection ReadDirection()
    {
        if (Engine.Input.InputDevices.GetKey(Key.Left) || Engine.Input.InputDevices.GetButton(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (Engine.Input.InputDevices.GetKey(Key.Right) || Engine.Input.InputDevices.GetButton(GamepadButton.DpadRight)) return MoveDirection.Right;
        if (Engine.Input.InputDevices.GetKey(Key.Up) || Engine.Input.InputDevices.GetButton(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (Engine.Input.InputDevices.GetKey(Key.Down) || Engine.Input.InputDevices.GetButton(GamepadButton.DpadDown)) return MoveDirection.Down;
        if (Engine.Input.InputDevices.GamepadPresent)
        {
            var s = Engine.Input.InputDevices.LeftStick;
            if (s.LengthSquared() > 0.5f * 0.5f)
                return MathF.Abs(s.X) > MathF.Abs(s.Y) ? (s.X < 0 ? MoveDirection.Left : MoveDirection.Right) : (s.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
        }
        return MoveDirection.None;
    }

    void Move(MoveDirection dir)
    {
        var sel = CurrentSelected;
        if (sel == null || !IsNavigable(sel.GetComponent<Selectable>()))
        {
            CollectNavigable();
            if (_navigable.Count > 0) SetSelected(_navigable[0].Owner);
            return;
        }
        _axis.Reset();
        _axis.SelectedObject = sel;
        _axis.MoveDir = dir;
        _axis.MoveVector = dir switch { MoveDirection.Left => -Vector2.UnitX, MoveDirection.Right => Vector2.UnitX, MoveDirection.Up => Vector2.UnitY, _ => -Vector2.UnitY };
        ExecuteEvents.Execute(sel, _axis, ExecuteEvents.Move);
    }

    void Cycle(int step)
    {
        CollectNavigable();
        if (_navigable.Count == 0) return;
        var sel = CurrentSelected?.GetComponent<Selectable>();
        int i = sel != null ? _navigable.IndexOf(sel) : -1;
        int next = i < 0 ? (step > 0 ? 0 : _navigable.Count - 1) : ((i + step) % _navigable.Count + _navigable.Count) % _navigable.Count;
        SetSelected(_navigable[next].Owner);
    }

    void Cancel()
    {
        var sel = CurrentSelected;
        _base.Reset(); _base.SelectedObject = sel;
        if (sel != null && ExecuteEvents.ExecuteHierarchy(sel, _base, ExecuteEvents.Cancel) != null) return;
        // Nothing selected (or nobody above it cares): the topmost canvas that has a cancel handler gets it.
        var batches = _ui.Batches;
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            var target = ExecuteEvents.FindHandlerInChildren<ICancelHandler>(batches[b].Canvas.Owner);
            if (target != null) { ExecuteEvents.Execute(target, _base, ExecuteEvents.Cancel); return; }
        }
    }

    /// <summary>
    /// The selectables keyboard navigation moves between: those of the topmost canvas that has any, so an open
    /// window keeps the focus away from what lies under it. In hierarchy order.
    /// </summary>
    internal List<Selectable> CollectNavigable()
    {
        _navigable.Clear();
        var batches = _ui.Batches;
        for (int b = batches.Count - 1; b >= 0 && _navigable.Count == 0; b--)
        {
            var nodes = batches[b].Nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                var n = nodes[i];
                if (!n.BlocksRaycasts) continue;
                var s = n.Graphic.Owner.GetComponent<Selectable>();
                if (s == null) s = n.Graphic.Owner.GetComponentInParent<Selectable>();
                if (IsNavigable(s) && !_navigable.Contains(s!)) _navigable.Add(s!);
            }
        }
        return _navigable;
    }

    static bool IsNavigable(Selectable? s) => s != null && s.IsActiveAndEnabled && s.IsInteractable() && s.Navigation != NavigationMode.None;
}
