using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Interactive;

namespace Game.Scripts.Input;

/// <summary>
/// The hero's stick: a touch (the mouse on desktop) drags the on-screen joystick; the four direction keys and the
/// gamepad's left stick drive the same joystick while they are held. Takes the pointer events itself and hands
/// them on to <see cref="joystick"/>, whose graphics take no hits.
/// </summary>
public sealed class PlayerDirectionInput : BaseBehaviour, IPlayerDirectionInput,
    IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    const float MinDirection = 0.00001f;

    public Joystick joystick = null!;
    [NotRequiredField] public Transform? directionIndicator;
    /// <summary>False: the stick moves to where the finger lands.</summary>
    public bool isFixed = true;
    public Key moveUpKeyCode = Key.W, moveDownKeyCode = Key.S, moveLeftKeyCode = Key.A, moveRightKeyCode = Key.D;
    /// <summary>Further keys per direction (the arrows), from the config.</summary>
    public List<Key> moreUpKeys = new(), moreDownKeys = new(), moreLeftKeys = new(), moreRightKeys = new();
    /// <summary>The gamepad's left stick moves the hero too; deflection below this counts as none.</summary>
    public float gamepadDeadZone = 0.2f;

    readonly Dictionary<Key, Vector2> _directionsByKey = new();
    bool _isPointerDown, _isDirectionByKeyboard;
    Action? _reset;

    public Vector2 Direction => joystick.Direction;
    public float Horizontal => joystick.Horizontal;
    public float Vertical => joystick.Vertical;

    public bool HasDirection => (_isPointerDown || _isDirectionByKeyboard) && Direction.Length() >= MinDirection;

    RectTransform Handle => joystick.Handle!;
    RectTransform Background => joystick.Background ?? (RectTransform)joystick.Transform;

    /// <summary>Takes the direction keys of the config.</summary>
    public void Bind(InputConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        moveUpKeyCode = config.moveUp[0];
        moveDownKeyCode = config.moveDown[0];
        moveLeftKeyCode = config.moveLeft[0];
        moveRightKeyCode = config.moveRight[0];
        moreUpKeys = config.moveUp.Skip(1).ToList();
        moreDownKeys = config.moveDown.Skip(1).ToList();
        moreLeftKeys = config.moveLeft.Skip(1).ToList();
        moreRightKeys = config.moveRight.Skip(1).ToList();
        gamepadDeadZone = config.stickDeadZone;
        BuildKeyMap();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        BuildKeyMap();
    }

    void BuildKeyMap()
    {
        _directionsByKey.Clear();
        AddKey(moveUpKeyCode, new Vector2(0, 1));
        AddKey(moveDownKeyCode, new Vector2(0, -1));
        AddKey(moveLeftKeyCode, new Vector2(-1, 0));
        AddKey(moveRightKeyCode, new Vector2(1, 0));
        foreach (var k in moreUpKeys) AddKey(k, new Vector2(0, 1));
        foreach (var k in moreDownKeys) AddKey(k, new Vector2(0, -1));
        foreach (var k in moreLeftKeys) AddKey(k, new Vector2(-1, 0));
        foreach (var k in moreRightKeys) AddKey(k, new Vector2(1, 0));
    }

    void AddKey(Key key, Vector2 direction)
    {
        if (!_directionsByKey.TryAdd(key, direction))
            Vellum.Tools.Logger.Log.Error(this, string.Format("The direction key {0} is bound twice", key));
    }

    protected override void OnStart()
    {
        base.OnStart();
        // The keys and the pointer feed the stick; the hero reads it through this input, not the engine's axes.
        joystick.DrivesInputAxes = false;
        SetHandleShown(false);
        _reset = Reset;
        InteractiveBlockers.Counter.BecameFilledEvent += _reset;
        _cutscenes = Core.Cutscenes.Controller;
        if (_cutscenes != null) _cutscenes.InputResetRequestedEvent += _reset;
    }

    Game.Scripts.Cutscenes.CutscenesController? _cutscenes;

    protected override void OnDestroy()
    {
        if (_reset != null) InteractiveBlockers.Counter.BecameFilledEvent -= _reset;
        if (_cutscenes != null && _reset != null) _cutscenes.InputResetRequestedEvent -= _reset;
        base.OnDestroy();
    }

    /// <summary>The sum of the held direction keys, normalised; none when no key is held (opposite keys cancel, still held).</summary>
    bool GetKeyboardDirection(out Vector2 direction)
    {
        direction = Vector2.Zero;
        bool any = false;
        foreach (var (key, v) in _directionsByKey)
        {
            if (!InputDevices.GetKey(key)) continue;
            direction += v;
            any = true;
        }
        if (any)
        {
            var length = direction.Length();
            direction = length > MinDirection ? direction / length : Vector2.Zero;
            return true;
        }
        if (InputDevices.GamepadPresent)
        {
            var stick = InputDevices.LeftStick;
            var length = stick.Length();
            if (length > gamepadDeadZone)
            {
                direction = length > 1f ? stick / length : stick;
                return true;
            }
        }
        return false;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!ActionButton.CanInteract()) return;
        _isDirectionByKeyboard = GetKeyboardDirection(out var direction);
        if (_isDirectionByKeyboard)
        {
            joystick.SetInput(direction);
            SetHandleShown(true);
            PlaceHandle();
        }
        else if (!_isPointerDown) Reset();

        if (HasDirection && directionIndicator != null)
        {
            var angle = MathF.Atan2(Horizontal, Vertical);
            directionIndicator.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 0, -1), angle);
        }
    }

    void PlaceHandle()
    {
        var radius = Background.Rect.Size * 0.5f;
        Handle.AnchoredPosition = joystick.RawInput * radius * joystick.HandleRange;
    }

    void SetHandleShown(bool shown)
    {
        if (joystick.Handle != null) joystick.Handle.Owner.SetActive(shown);
        directionIndicator?.Owner.SetActive(shown);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => joystick.OnInitializePotentialDrag(e);

    public void OnPointerDown(PointerEventData e)
    {
        if (!e.IsPrimary || !ActionButton.CanInteract()) return;
        _isPointerDown = true;
        if (!isFixed && Background.ParentRect is { } area && area.ScreenPointToLocalPoint(e.Position, out var local))
            Background.AnchoredPosition = local - AnchorPoint(area, Background);
        SetHandleShown(true);
        joystick.OnPointerDown(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_isPointerDown && !_isDirectionByKeyboard) joystick.OnDrag(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!e.IsPrimary || !_isPointerDown) return;
        _isPointerDown = false;
        if (_isDirectionByKeyboard) return;
        SetHandleShown(false);
        joystick.OnPointerUp(e);
    }

    /// <summary>Stick at rest: no input, handle hidden and centred, indicator hidden.</summary>
    public void Reset()
    {
        if (joystick.IsHeld)
        {
            // Lets go of the stick as a pointer-up does.
            joystick.Enabled = false;
            joystick.Enabled = true;
        }
        else if (joystick.RawInput != Vector2.Zero) joystick.SetInput(Vector2.Zero);
        if (joystick.Handle != null) joystick.Handle.AnchoredPosition = Vector2.Zero;
        SetHandleShown(false);
        _isPointerDown = false;
        _isDirectionByKeyboard = false;
    }

    // Where the child's anchors put its anchored position's origin, in the parent's local space.
    static Vector2 AnchorPoint(RectTransform parent, RectTransform child)
    {
        var r = parent.Rect;
        var anchor = (child.AnchorMin + child.AnchorMax) * 0.5f;
        return r.Min + r.Size * anchor;
    }
}
