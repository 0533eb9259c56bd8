using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

public enum JoystickAxes { Both, Horizontal, Vertical }

/// <summary>
/// An on-screen stick: pressing and dragging on the background moves the handle; the deflection (0–1 per axis,
/// zero inside the dead zone) drives the "Horizontal" and "Vertical" input axes as the keys do, and is released
/// with the pointer.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    Vector2 _raw, _input;
    bool _held;

    /// <summary>The area the stick moves in; this object's rect when not set.</summary>
    public RectTransform? Background { get; set; }
    public RectTransform? Handle { get; set; }
    /// <summary>How far the handle travels, as a fraction of the background's radius.</summary>
    public float HandleRange { get; set; } = 1f;
    /// <summary>Deflection below this (0–1) counts as none.</summary>
    public float DeadZone { get; set; }
    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;
    /// <summary>Feeds the deflection to <see cref="Engine.Input.InputDevices.SetVirtualAxis"/>.</summary>
    public bool DrivesInputAxes { get; set; } = true;

    /// <summary>Deflection before the dead zone, clamped to the unit circle.</summary>
    public Vector2 RawInput => _raw;
    /// <summary>Deflection after the dead zone.</summary>
    public Vector2 Direction => _input;
    public float Horizontal => _input.X;
    public float Vertical => _input.Y;
    public bool IsHeld => _held;

    RectTransform Area => Background ?? (RectTransform)Transform;

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (!e.IsPrimary) return;
        _held = true;
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!e.IsPrimary || !_held) return;
        var area = Area;
        if (!area.ScreenPointToLocalPoint(e.Position, out var local)) return;
        var r = area.Rect;
        var radius = r.Size * 0.5f;
        if (radius.X <= 0 || radius.Y <= 0) return;
        var v = (local - r.Center) / radius;
        if (Axes == JoystickAxes.Horizontal) v.Y = 0;
        else if (Axes == JoystickAxes.Vertical) v.X = 0;
        SetInput(v);
        if (Handle != null) Handle.AnchoredPosition = _raw * radius * HandleRange;
    }

    /// <summary>Applies a deflection as if dragged there (tests, gamepad mirrors).</summary>
    public void SetInput(Vector2 v)
    {
        var m = v.Length();
        if (m > 1) { v /= m; m = 1; }
        _raw = v;
        _input = m < DeadZone ? Vector2.Zero : v;
        if (DrivesInputAxes)
        {
            Engine.Input.InputDevices.SetVirtualAxis(Engine.Input.InputDevices.HorizontalAxis, _input.X);
            Engine.Input.InputDevices.SetVirtualAxis(Engine.Input.InputDevices.VerticalAxis, _input.Y);
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!e.IsPrimary) return;
        Release();
    }

    void Release()
    {
        _held = false;
        _raw = _input = Vector2.Zero;
        if (Handle != null) Handle.AnchoredPosition = Vector2.Zero;
        if (DrivesInputAxes)
        {
            Engine.Input.InputDevices.ClearVirtualAxis(Engine.Input.InputDevices.HorizontalAxis);
            Engine.Input.InputDevices.ClearVirtualAxis(Engine.Input.InputDevices.VerticalAxis);
        }
    }

    protected internal override void OnDisable() { if (_held || _input != Vector2.Zero) Release(); }
}
