/*
 * Controls that share one visual state, focus and interactable logic. Selectable turns pointer and
 * selection events into flags, RefreshState picks a state from them, and Apply shows it on the
 * target graphic. Button, Toggle and Slider add their own values and events on top, and check
 * IsInteractable before acting on input. A tint fade moves on only when RefreshState runs, so it
 * needs repeated calls to finish. ToggleGroup and Toggle call each other: a toggle reports turning
 * on, and the group turns the others off.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

public enum NavigationMode { None, Automatic }
public enum SelectionTransition { None, ColorTint, SpriteSwap }
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints per state for the colour transition.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Selected, Disabled;
    /// <summary>
    /// Apply multiplies the chosen tint by this, so build a block from Default: in a zeroed one the
    /// multiplier is 0.
    /// </summary>
    public float ColorMultiplier;
    /// <summary>Seconds (unscaled) a tint change takes.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.92f, 0.92f, 0.92f),
        Pressed = new Color(0.75f, 0.75f, 0.75f),
        Selected = new Color(0.92f, 0.92f, 0.92f),
        Disabled = new Color(0.75f, 0.75f, 0.75f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>Sprites per state for the sprite-swap transition (null keeps the normal sprite).</summary>
public struct SpriteState
{
    public Sprite? Highlighted, Pressed, Selected, Disabled;
}

/// <summary>
/// Base of the controls: interactable flag (also off when a canvas group above says so), a visual state from
/// hover, press and selection shown by tint or sprite swap, and keyboard navigation to neighbours on screen.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    bool _interactable = true, _pointerInside, _pointerDown, _hasSelection;
    /// <summary>
    /// The value -1 matches no state, which forces the next RefreshState to apply whatever it
    /// finds.
    /// </summary>
    SelectionState _applied = (SelectionState)(-1);
    Color _fadeFrom = Color.White, _fadeTo = Color.White;
    /// <summary>
    /// Fade progress from 0 to 1; at 1 no fade is running.
    /// </summary>
    float _fadeT = 1f;
    Graphic? _target;

    public bool Interactable { get => _interactable; set { _interactable = value; RefreshState(); } }
    /// <summary>The graphic tinted or swapped by state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get => _target; set { _target?.SetTint(Color.White); _target = value; _applied = (SelectionState)(-1); } }
    public Image? TargetImage => _target as Image;
    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    /// <summary>
    /// The block is a struct, so change one tint by assigning a whole new block. It is read when a
    /// state is applied, so a new tint shows at the next state change.
    /// </summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public SpriteState SpriteState { get; set; }
    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;
    public SelectionState CurrentState { get; private set; }
    /// <summary>Raised when the shown state changes (hover, press, focus, off), for looks beyond a tint.</summary>
    public event Action<SelectionState>? StateChanged;
    /// <summary>Has the keyboard and gamepad focus.</summary>
    public bool IsSelected => _hasSelection;

    protected bool IsPointerInside => _pointerInside;
    protected bool IsPointerDown => _pointerDown;
    protected bool HasSelection => _hasSelection;

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // Looked up on each call and not cached, so a change in a group above shows at the next
        // RefreshState.
        CanvasGroup.Resolve(Transform, out _, out var interactable, out _);
        return interactable;
    }

    public void Select()
    {
        if (IsActiveAndEnabled && IsInteractable()) UiEventSystem.Current.SetSelected(Owner);
    }

    /// <summary>
    /// A target set before creation is kept.
    /// </summary>
    protected internal override void OnCreate() => _target ??= Owner.GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        UiSystem.Current.Selectables.Add(this);
        // OnDisable left Normal as the applied state; without this reset an enabled control in
        // that state would skip Apply.
        _applied = (SelectionState)(-1);
        RefreshState(instant: true);
    }

    protected internal override void OnDisable()
    {
        UiSystem.Current.Selectables.Remove(this);
        _pointerInside = _pointerDown = false;
        // Has to come before _hasSelection is cleared, since it reads the flag. Focus is given up
        // only if this object still holds it.
        if (_hasSelection && UiEventSystem.Current.CurrentSelected == Owner) UiEventSystem.Current.SetSelected(null);
        _hasSelection = false;
        // Called directly because RefreshState returns early on a control that is not active.
        Apply(SelectionState.Normal, instant: true);
    }

    internal void RefreshState() => RefreshState(false);

    void RefreshState(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        // The first match wins: a disabled control never looks pressed, and a pressed one stays
        // Pressed when the pointer slides off it.
        var state = !IsInteractable() ? SelectionState.Disabled
            : _pointerDown ? SelectionState.Pressed
            // The pointer over a focused control still shows it can be clicked.
            : _pointerInside ? SelectionState.Highlighted
            : _hasSelection ? SelectionState.Selected
            : SelectionState.Normal;
        // Set before Apply so that StateChanged listeners already read the new state.
        CurrentState = state;
        if (state != _applied) Apply(state, instant);
        if (_fadeT < 1f && _target != null)
        {
            var dur = Colors.FadeDuration;
            // Each call adds its share of the duration: with 0.1 s and 0.02 s frames that is 0.2 a
            // call, about five calls. A duration of zero or less ends the fade at once and avoids
            // the division.
            _fadeT = dur <= 0 ? 1f : MathF.Min(1f, _fadeT + Time.UnscaledDeltaTime / dur);
            _target.SetTint(Color.Lerp(_fadeFrom, _fadeTo, _fadeT));
        }
    }

    void Apply(SelectionState state, bool instant)
    {
        // Recorded before the hooks run, so a listener that calls back into RefreshState in the
        // same state does not apply it again.
        _applied = state;
        OnStateChanged(state);
        StateChanged?.Invoke(state);
        // The hook and the event above run even when there is no graphic to change.
        if (_target == null) return;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                var cb = Colors;
                var c = state switch
                {
                    SelectionState.Highlighted => cb.Highlighted, SelectionState.Pressed => cb.Pressed,
                    SelectionState.Selected => cb.Selected, SelectionState.Disabled => cb.Disabled, _ => cb.Normal,
                } * cb.ColorMultiplier;
                // Starting from the tint now on screen lets a new state interrupt a running fade
                // without a jump in colour.
                _fadeFrom = _target.Tint;
                _fadeTo = c;
                _fadeT = instant || cb.FadeDuration <= 0 ? 1f : 0f;
                if (_fadeT >= 1f) _target.SetTint(c);
                break;
            case SelectionTransition.SpriteSwap when _target is Image img:
                var ss = SpriteState;
                img.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => ss.Highlighted, SelectionState.Pressed => ss.Pressed,
                    SelectionState.Selected => ss.Selected, SelectionState.Disabled => ss.Disabled, _ => null,
                };
                break;
        }
    }

    /// <summary>Called when the visual state changes (skins, label colours).</summary>
    protected virtual void OnStateChanged(SelectionState state) { }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!e.IsPrimary) return;
        // With navigation set to None a press does not take the focus.
        if (IsInteractable() && Navigation != NavigationMode.None) UiEventSystem.Current.SetSelected(Owner, fromPointer: true);
        // Set even when the control is not interactable; RefreshState ranks Disabled above
        // Pressed, so it does not show.
        _pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!e.IsPrimary) return;
        _pointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData e) { _pointerInside = true; RefreshState(); }
    public virtual void OnPointerExit(PointerEventData e) { _pointerInside = false; RefreshState(); }
    public virtual void OnSelect(BaseEventData e) { _hasSelection = true; RefreshState(); }
    public virtual void OnDeselect(BaseEventData e) { _hasSelection = false; RefreshState(); }

    public virtual void OnMove(AxisEventData e)
    {
        var next = FindSelectable(e.MoveDir);
        if (next != null) UiEventSystem.Current.SetSelected(next.Owner);
    }

    /// <summary>Screen centre of this control's rect.</summary>
    internal Vector2 ScreenCenter
    {
        get
        {
            // Without a rect the control counts as sitting at the screen origin.
            if (Transform is not RectTransform rt) return Vector2.Zero;
            return rt.LocalPointToScreenPoint(rt.Rect.Center);
        }
    }

    /// <summary>The navigable control best placed in a direction on screen: near and in line.</summary>
    public Selectable? FindSelectable(MoveDirection dir)
    {
        if (Navigation == NavigationMode.None || dir == MoveDirection.None) return null;
        // Screen y grows downwards, so Up is negative y.
        var d = dir switch { MoveDirection.Left => new Vector2(-1, 0), MoveDirection.Right => new Vector2(1, 0), MoveDirection.Up => new Vector2(0, -1), _ => new Vector2(0, 1) };
        var from = ScreenCenter;
        Selectable? best = null;
        float bestCost = float.MaxValue;
        var list = UiEventSystem.Current.CollectNavigable();
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s == this) continue;
            var v = s.ScreenCenter - from;
            var along = Vector2.Dot(d, v);
            // Skips whatever lies behind or level with this control; a candidate must be more than
            // half a pixel ahead.
            if (along <= 0.5f) continue;
            // The cross product with a unit direction gives the sideways distance. Moving right, a
            // control 100 ahead in line costs 100, while one 60 ahead and 30 aside costs 60 + 90 =
            // 150 and loses. One 10 ahead and 50 aside is outside the cone and gains the extra
            // million.
            var across = MathF.Abs(d.X * v.Y - d.Y * v.X);
            // In line counts more than near: sideways distance weighs three times, and the 45° cone comes first.
            var cost = along + across * 3f + (across > along ? 1e6f : 0f);
            // On equal cost the earlier control in the list stays chosen.
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        return best;
    }
}

/// <summary>A control that does something when clicked (primary button) or submitted (Enter, Space, South).</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!e.IsPrimary) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData e) => Press();

    /// <summary>
    /// Clicks and submits share this check, so neither raises OnClick on a control that is inactive
    /// or not interactable.
    /// </summary>
    void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch, optionally one of a group where only one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool _isOn;
    ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on (typically a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            // Leave the old group before joining the new one. A toggle that is already on then
            // turns off the others there, which keeps the group to one.
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }
    /// <summary>
    /// Silences this toggle only: others that its group turns off as a result still raise their
    /// events.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // In a group that forbids switching off, the active toggle can't be turned off by itself;
        // it goes off when another is turned on.
        if (!value && _group != null && !_group.AllowSwitchOff && _group.ActiveToggle == this && _group.Contains(this)) return;
        _isOn = value;
        // The others go off, and raise their events, before this toggle raises its own.
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Skips the AllowSwitchOff rule in Set. Without that, the old toggle could still count as the
    /// active one and refuse to make way for the new.
    /// </summary>
    internal void TurnOffByGroup(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(false);
    }

    void ShowGraphic()
    {
        // Switches the graphic's whole object on or off, so its children follow.
        if (Graphic != null) Graphic.Owner.SetActive(_isOn);
    }

    /// <summary>
    /// Assigning Graphic does not show or hide it, so enabling brings it in line with the value.
    /// </summary>
    protected internal override void OnEnable() { base.OnEnable(); ShowGraphic(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.IsPrimary) Flip();
    }

    public void OnSubmit(BaseEventData e) => Flip();

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Goes through the property so that the group's rule, the graphic and the event are
        // handled in Set.
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one toggle of the group on.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => _toggles;
    public Toggle? ActiveToggle { get { foreach (var t in _toggles) if (t.IsOn) return t; return null; } }
    public bool AnyTogglesOn => ActiveToggle != null;

    /// <summary>
    /// The check keeps a toggle from being listed twice when it is registered again.
    /// </summary>
    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);
    internal bool Contains(Toggle t) => _toggles.Contains(t);

    internal void NotifyOn(Toggle on)
    {
        // Turning a toggle off runs its handlers, which may change the list; an index loop
        // tolerates that where foreach would throw.
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != on) _toggles[i].TurnOffByGroup(true);
    }

    /// <summary>
    /// Clears the group even when AllowSwitchOff is false, since that rule is checked only in
    /// Toggle.Set.
    /// </summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].TurnOffByGroup(notify);
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, dragged with the pointer along its track or stepped with the arrows.
/// With <see cref="WholeNumbers"/> the value is rounded. The fill rect stretches to the value, the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float _min, _max = 1, _value;
    bool _whole;
    RectTransform? _fill, _handle;
    SliderDirection _direction;
    /// <summary>
    /// Pointer position relative to the handle's centre at the press. DragTo subtracts it so that a
    /// grabbed handle does not jump under the pointer.
    /// </summary>
    Vector2 _grabOffset;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Set returns early when the value still fits, yet the handle may have to move: value 5 with
    /// the maximum raised from 10 to 20 goes from 0.5 to 0.25. Hence the separate UpdateVisuals
    /// here and in the setters below.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public float Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        // An empty range gives 0 and avoids a division by zero. A reversed range works too: from
        // 10 to 0, value 2 gives -8 / -10 = 0.8.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    float Clamp(float v)
    {
        // Math.Clamp lets NaN through, so values that are not finite fall back to the minimum.
        if (!float.IsFinite(v)) v = _min;
        // Math.Clamp throws when its lower bound is above the upper, so the bounds are put in
        // order first.
        v = Math.Clamp(v, MathF.Min(_min, _max), MathF.Max(_min, _max));
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (_whole) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // Compared after clamping, so pushing further against an end raises no more events.
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    bool Horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Places fill and handle through their anchors, which are fractions of the parent, so they
    /// follow a resized parent without another call. At 0.3 the fill spans 0 to 0.3, or 0.7 to 1
    /// when reversed; the other axis stays stretched from 0 to 1.
    /// </summary>
    void UpdateVisuals()
    {
        var t = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (_fill != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) min = Set(min, axis, 1 - t); else max = Set(max, axis, t);
            _fill.AnchorMin = min; _fill.AnchorMax = max;
        }
        if (_handle != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var at = Reversed ? 1 - t : t;
            // Equal anchors on the axis pin the handle to one point: 0.3, or 0.7 when reversed.
            min = Set(min, axis, at); max = Set(max, axis, at);
            _handle.AnchorMin = min; _handle.AnchorMax = max;
        }
    }

    static Vector2 Set(Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; return v; }

    /// <summary>
    /// The handle's anchors are relative to its parent, so the pointer is measured in that same
    /// rect; the fill's parent and then this object stand in when there is none.
    /// </summary>
    RectTransform Track => (_handle?.Parent as RectTransform) ?? (_fill?.Parent as RectTransform) ?? (RectTransform)Transform;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!e.IsPrimary || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        // A press on the handle keeps the value and remembers the grip. Elsewhere on the control
        // the value jumps to the pointer at once.
        if (_handle != null && _handle.ContainsScreenPoint(e.Position) && _handle.ScreenPointToLocalPoint(e.Position, out var local))
            _grabOffset = local - _handle.Rect.Center;
        else DragTo(e);
    }

    /// <summary>
    /// Lets a drag begin with the first movement, so small changes of value are possible.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.IsPrimary && IsInteractable()) DragTo(e);
    }

    void DragTo(PointerEventData e)
    {
        var track = Track;
        if (!track.ScreenPointToLocalPoint(e.Position, out var local)) return;
        local -= _grabOffset;
        var r = track.Rect;
        int axis = Horizontal ? 0 : 1;
        var len = r.Size[axis];
        if (len <= 0) return;
        // On a track from -100 and 200 long, a pointer at 50 gives 150 / 200 = 0.75, or 0.25 when
        // reversed. Past either end it stays at 0 or 1.
        var t = Math.Clamp((local[axis] - r.Min[axis]) / len, 0f, 1f);
        if (Reversed) t = 1 - t;
        NormalizedValue = t;
    }

    public override void OnMove(AxisEventData e)
    {
        bool along = Horizontal ? e.MoveDir is MoveDirection.Left or MoveDirection.Right : e.MoveDir is MoveDirection.Up or MoveDirection.Down;
        // Arrows across the slider's axis move the focus to a neighbour, as do all arrows when the
        // slider is not interactable.
        if (!along || !IsInteractable()) { base.OnMove(e); return; }
        bool increase = e.MoveDir is MoveDirection.Right or MoveDirection.Up;
        // The arrow follows the handle on screen: with RightToLeft, Left raises the value.
        if (Reversed) increase = !increase;
        // Whole-number sliders step by 1, others by a tenth of the range: 5 for 0 to 50. Set
        // clamps a step past the end.
        var step = _whole ? 1f : (_max - _min) * 0.1f;
        Value = _value + (increase ? step : -step);
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }
}
