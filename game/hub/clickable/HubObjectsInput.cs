using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Scripts.Cutscenes;
using Game.Scripts.Input;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;

namespace Game.Scripts.Hub.Clickable;

/// <summary>
/// The desktop's way to the hub's clickable objects. A mouse click that is not on the interface casts a ray from
/// the main camera and clicks the nearest <see cref="IClickable"/> it meets, or lets the selection go when it meets
/// none; a press that moves further than a tap is a drag of the camera, not a click. The keys cycle the selection
/// through the active objects in their order on screen from left to right, use the selected one, or let it go.
/// Nothing answers while a window is up or interaction is blocked.
/// </summary>
public sealed class HubObjectsInput : BaseBehaviour
{
    /// <summary>Pixels the pointer may travel between press and release and still click.</summary>
    public float tapDistance = 10f;
    /// <summary>The controller whose objects the keys cycle; none takes the hub's.</summary>
    [NotRequiredField] public ClickableObjectisController? controller;

    readonly RaycastHit[] _hits = new RaycastHit[16];
    Func<HubClickableObject, float>? _screenX;
    Vector2 _pressPosition;
    bool _pressed;
    bool _navigationHeld;

    protected override void OnCreate()
    {
        base.OnCreate();
        _screenX = ScreenX;
    }

    protected override void OnDisable()
    {
        LetNavigationGo();
        base.OnDisable();
    }

    protected override void OnUpdate()
    {
        LetNavigationGo();
        var c = controller ?? Core.Current.Hub?.ClickableObjectsController;
        if (c == null) return;
        Pointer(c);
        Keys(c);
    }

    void Pointer(ClickableObjectisController c)
    {
        if (InputDevices.GetMouseButtonDown(0))
        {
            _pressed = !UiEventSystem.IsPointerOverUi() && ActionButton.CanInteract();
            _pressPosition = InputDevices.MousePosition;
        }
        if (!InputDevices.GetMouseButtonUp(0) || !_pressed) return;
        _pressed = false;
        var position = InputDevices.MousePosition;
        if (Vector2.Distance(position, _pressPosition) > tapDistance || !ActionButton.CanInteract()) return;
        var clickable = Hit(position);
        if (clickable != null) clickable.Click();
        else c.DeselectAll();
    }

    /// <summary>The nearest clickable the ray through the screen point meets; colliders without one do not stop it.</summary>
    IClickable? Hit(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera == null) return null;
        var count = Physics3D.RaycastAll(camera.ScreenPointToRay(screen), _hits);
        for (int i = 0; i < count; i++)
        {
            var clickable = _hits[i].Collider?.GetComponent<IClickable>();
            if (clickable != null) return clickable;
        }
        return null;
    }

    void Keys(ClickableObjectisController c)
    {
        var bindings = Core.Config?.input?.hub;
        if (bindings == null || !ActionButton.CanInteract()) return;
        var shift = InputDevices.GetKey(Key.LeftShift) || InputDevices.GetKey(Key.RightShift);
        var step = 0;
        if (HubBindings.AnyDown(bindings.next)) step = shift ? -1 : 1;
        else if (HubBindings.AnyDown(bindings.nextButtons)) step = 1;
        else if (HubBindings.AnyDown(bindings.previousButtons)) step = -1;
        // With no object to go to, the key stays the interface's.
        if (step != 0 && c.Cycle(step, _screenX!) != null)
        {
            HoldNavigation();
            return;
        }
        var selected = c.Selected;
        if (selected == null) return;
        if (HubBindings.AnyDown(bindings.use) || HubBindings.AnyDown(bindings.useButtons))
        {
            selected.Use();
            HoldNavigation();
        }
        else if (HubBindings.AnyDown(bindings.backButtons))
        {
            c.DeselectAll();
            HoldNavigation();
        }
    }

    static float ScreenX(HubClickableObject o)
    {
        var camera = Camera.Main;
        var point = o.titlePoint != null ? o.titlePoint.Position : o.Transform.Position;
        return camera != null ? camera.WorldToViewportPoint(point).X : point.X;
    }

    // The interface's own keyboard focus would take the same key this frame; it sits out the frame the hub used it.
    void HoldNavigation()
    {
        UiEventSystem.Current.SendNavigationEvents = false;
        _navigationHeld = true;
    }

    void LetNavigationGo()
    {
        if (!_navigationHeld) return;
        _navigationHeld = false;
        UiEventSystem.Current.SendNavigationEvents = true;
    }
}
