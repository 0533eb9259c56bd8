using Engine.Input;
using Engine.Rendering.Rig;
using Engine.UI;
using Game.Scripts.Input;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Clickable;

/// <summary>
/// Slides the hub camera along its track: a mouse drag sideways (a press shorter than <see cref="holdDelay"/>
/// never moves it), and the slide keys or the right stick while nothing is selected. No inertia: the camera stops
/// when the pointer stops. At either end of the track the drag re-anchors, so dragging back moves away at once.
/// </summary>
public sealed class DragDollyCameraMovement : BaseBehaviour
{
    public DollyTrack path = null!;
    public VirtualCamera virtualCamera = null!;
    public float holdDelay = 0.1f;
    public float speedMod = 10f;
    /// <summary>The slide keys and the right stick move the camera too.</summary>
    public bool keysEnabled = true;

    float holdTime;
    System.Numerics.Vector3 _inputStartPosition;
    float _startPathPosition;
    TrackedDolly? _dolly;
    bool _ignorePress;

    public bool IsEnabled { get; set; } = true;
    public bool IsHold { get; private set; }
    public float PathPosition => _dolly?.PathPosition ?? 0f;
    float LastPosition => path != null ? MathF.Max(0f, path.WaypointCount - 1) : 0f;

    protected override void OnCreate()
    {
        base.OnCreate();
        _dolly = virtualCamera != null ? virtualCamera.GetComponent<TrackedDolly>() : null;
        if (_dolly == null) Log.Error(this, "The hub camera " + (virtualCamera?.Owner.Name ?? "(none)") + " has no tracked dolly body");
    }

    protected override void OnUpdate()
    {
        if (!IsEnabled || _dolly == null) return;
        if (InputDevices.GetMouseButtonDown(0))
            // A press on the interface, or while a window is up, is not a drag of the scene.
            _ignorePress = UiEventSystem.IsPointerOverUi() || !ActionButton.CanInteract();
        if (InputDevices.GetMouseButton(0) && !_ignorePress) Drag();
        if (InputDevices.GetMouseButtonUp(0))
        {
            holdTime = 0f;
            IsHold = false;
            _ignorePress = false;
        }
        if (keysEnabled && !IsHold) Slide();
    }

    void Drag()
    {
        holdTime += Engine.Hosting.Time.DeltaTime;
        if (holdTime < holdDelay) return;
        var pointer = InputDevices.MousePosition;
        if (!IsHold) Anchor(pointer);
        IsHold = true;
        var p = _startPathPosition + (_inputStartPosition.X - pointer.X) / (1000f / speedMod);
        var last = LastPosition;
        var clamped = p < 0f ? 0f : MathF.Min(p, last);
        _dolly!.PathPosition = clamped;
        if (clamped == 0f || clamped == last) Anchor(pointer);
    }

    void Anchor(System.Numerics.Vector2 pointer)
    {
        _inputStartPosition = new System.Numerics.Vector3(pointer.X, pointer.Y, 0f);
        _startPathPosition = _dolly!.PathPosition;
    }

    void Slide()
    {
        var bindings = Core.Config?.input?.hub;
        if (bindings == null || !ActionButton.CanInteract()) return;
        if (Core.Current.Hub?.ClickableObjectsController?.Selected != null) return;
        var direction = 0f;
        if (HubBindings.AnyHeld(bindings.slideBack)) direction -= 1f;
        if (HubBindings.AnyHeld(bindings.slideForward)) direction += 1f;
        if (InputDevices.GamepadPresent)
        {
            var stick = InputDevices.RightStick.X;
            if (MathF.Abs(stick) > Core.Config!.input.stickDeadZone) direction += stick;
        }
        if (direction == 0f) return;
        direction = Math.Clamp(direction, -1f, 1f);
        _dolly!.PathPosition = Math.Clamp(_dolly.PathPosition + direction * bindings.slideSpeed * Engine.Hosting.Time.DeltaTime, 0f, LastPosition);
    }
}
