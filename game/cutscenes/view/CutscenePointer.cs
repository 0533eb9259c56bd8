using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Input;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Cutscenes.View;

/// <summary>The hand's animation states, by the names of their clips.</summary>
public static class PointerStates
{
    public const string Down = "Down", Up = "Up", BeforeTap = "BeforeTap", Tap = "Tap", LongTap = "LongTap";
}

/// <summary>
/// An animated hand that taps or drags an object, with a transparent proxy button over the object that passes the
/// player's touches on to it. On the desktop a caption under the hand names the key, mouse or gamepad button to
/// use. The hand follows the object while it moves.
/// </summary>
public sealed class CutsceneObjectPointer : CutsceneElement
{
    public CutsceneProxyButton proxyButton = null!;
    public RectTransform proxyButtonTransform = null!;
    public RectTransform pointerTransform = null!;
    public float duration = 0.7f;
    /// <summary>Where the caption sits from the fingertip, for an unturned hand (pointing down).</summary>
    public static readonly Vector2 CaptionOffset = new(14, 168);
    /// <summary>Names the input to use; empty hides it.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Label? inputHint;

    RoutineHandle _routine;
    Tween<Vector3> _positionTween, _dragTween;
    Tween<float> _positionAccelerationTween;
    float _positionAcceleration;
    Vector2 _dragFromOffset, _dragToOffset, _dragStartPosition;
    // The tap that a move from the centre ends in.
    Vector2 _tapPosition, _tapOffset, _tapSize;
    bool _tapIsLong;
    float _stateTime;
    Action? _onMovedFromCentre, _onDragDelay, _onDragMoved, _onDragPause;
    readonly Func<float> _getAcc;
    readonly Action<float> _setAcc;

    public CutsceneObjectPointer()
    {
        _getAcc = () => _positionAcceleration;
        _setAcc = v => _positionAcceleration = v;
    }

    /// <summary>The animator state the hand plays.</summary>
    public string State { get; private set; } = "";
    public bool IsHandShown => pointerTransform.Owner.ActiveSelf;
    public Vector2 HandPosition => new(pointerTransform.LocalPosition.X, pointerTransform.LocalPosition.Y);
    /// <summary>The hand's rotation about the screen's axis, in degrees.</summary>
    public float HandAngle => pointerTransform.LocalEulerAngles.Z;
    public bool IsMovingFromCentre => _positionTween.IsActive;
    public bool IsDragging => _dragTween.IsActive;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onMovedFromCentre = OnMovedFromCentre;
        _onDragDelay = StartDragMove;
        _onDragMoved = OnDragMoved;
        _onDragPause = RestartDrag;
        proxyButton.Owner.SetActive(false);
        SetHandActive(false);
    }

    public void Init(RectTransform rootCanvas) => proxyButton.Init(rootCanvas);

    /// <summary>
    /// The hand's turn for the side it comes from (unturned it hangs above its object, pointing down); the
    /// diagonals lie halfway between their two sides.
    /// </summary>
    public static float AngleFor(DirectionType direction) => direction switch
    {
        DirectionType.Up => 0f,
        DirectionType.Down => 180f,
        DirectionType.Left => -90f,
        DirectionType.Right => 90f,
        DirectionType.UpLeft => -45f,
        DirectionType.UpRight => 45f,
        DirectionType.DownLeft => -135f,
        DirectionType.DownRight => 135f,
        _ => 0f,
    };

    public void SetProxyObject(SceneObject target, Vector2 position, Vector2 size)
    {
        proxyButton.Activate(target);
        proxyButtonTransform.LocalPosition = new Vector3(position, 0f);
        proxyButtonTransform.SizeDelta = size;
        if (inputHint != null) inputHint.Text = CutsceneInputHint.For(target);
    }

    /// <summary>Of the tip's whole reach into its object, the part that keeps it on the object (of the smaller side).</summary>
    public const float TipReach = 0.3f;

    /// <summary>
    /// Where the fingertip goes from the object's centre: the offset's way, but no further than keeps it on an object
    /// of <paramref name="size"/> (a size unknown, zero, leaves the offset).
    /// </summary>
    public static Vector2 TipOffset(Vector2 offset, Vector2 size)
    {
        var reach = TipReach * MathF.Min(size.X, size.Y);
        var length = offset.Length();
        return reach <= 0f || length <= reach ? offset : offset * (reach / length);
    }

    /// <summary>The hand's turn that points its fingertip back at the object from the offset's side; none: the side it comes from.</summary>
    public static float AngleTowards(Vector2 offset, DirectionType moveFrom) =>
        offset.LengthSquared() > 1e-4f ? MathF.Atan2(offset.X, offset.Y) * (180f / MathF.PI)
        : moveFrom is DirectionType.None or DirectionType.Center ? 0f : AngleFor(moveFrom);

    public void ShowTap(Vector2 position, Vector2 offset, Vector2 size, DirectionType moveFrom, bool isLongTap)
    {
        StopMoves();
        Show();
        _tapSize = size;
        pointerTransform.LocalEulerAngles = new Vector3(0f, 0f, AngleTowards(offset, moveFrom));
        pointerTransform.LocalPosition = moveFrom == DirectionType.Center ? Vector3.Zero : new Vector3(position + TipOffset(offset, size), 0f);
        SetHandActive(true);
        if (moveFrom == DirectionType.Center)
        {
            Play(PointerStates.BeforeTap);
            MoveFromCentre(position, duration, offset, size, isLongTap);
            return;
        }
        Play(isLongTap ? PointerStates.LongTap : PointerStates.Tap);
    }

    void MoveFromCentre(Vector2 position, float time, Vector2 offset, Vector2 size, bool isLongTap)
    {
        _positionTween.Kill();
        _positionAccelerationTween.Kill();
        _tapPosition = position;
        _tapOffset = offset;
        _tapSize = size;
        _tapIsLong = isLongTap;
        _positionAcceleration = time;
        _positionAccelerationTween = Tweens.To(_getAcc, _setAcc, 0f, time).SetUnscaled();
        _positionTween = pointerTransform.TweenLocalPosition(new Vector3(position + TipOffset(offset, size), 0f), time).SetUnscaled().OnComplete(_onMovedFromCentre!);
    }

    void OnMovedFromCentre() => ShowTap(_tapPosition, _tapOffset, _tapSize, DirectionType.None, _tapIsLong);

    public void ShowDrag(Vector2 position, Vector2 fromOffset, Vector2 toOffset)
    {
        StopMoves();
        _dragStartPosition = position;
        _dragFromOffset = fromOffset;
        _dragToOffset = toOffset;
        RestartDrag();
    }

    void RestartDrag()
    {
        StopMoves();
        Show();
        pointerTransform.LocalEulerAngles = Vector3.Zero;
        pointerTransform.LocalPosition = new Vector3(_dragStartPosition + _dragFromOffset, 0f);
        SetHandActive(true);
        Play(PointerStates.Down);
        _routine = VRoutines.WaitForSecondsRealtime(0.2f, _onDragDelay);
    }

    void StartDragMove()
    {
        _routine = default;
        _dragTween.Kill();
        _positionAccelerationTween.Kill();
        _positionAcceleration = duration;
        _positionAccelerationTween = Tweens.To(_getAcc, _setAcc, 0f, duration).SetUnscaled();
        _dragTween = pointerTransform.TweenLocalPosition(new Vector3(_dragStartPosition + _dragToOffset, 0f), 1f).SetUnscaled().OnComplete(_onDragMoved!);
    }

    void OnDragMoved()
    {
        Play(PointerStates.Up);
        _routine = VRoutines.WaitForSecondsRealtime(0.7f, _onDragPause);
    }

    public void UpdatePosition(Vector2 position, Vector2 fromOffset)
    {
        _dragStartPosition = position;
        proxyButtonTransform.LocalPosition = new Vector3(position, 0f);
        if (_positionTween.IsActive)
        {
            _positionTween.ChangeEndValue(new Vector3(position + TipOffset(_tapOffset, _tapSize), 0f), _positionAcceleration);
            // The move from the centre owns the hand until it arrives.
            return;
        }
        if (_dragTween.IsActive) _dragTween.ChangeEndValue(new Vector3(position + _dragToOffset, 0f), _positionAcceleration);
        else if (State != PointerStates.Up) pointerTransform.LocalPosition = new Vector3(position + (_dragTween.IsActive || State == PointerStates.Down ? fromOffset : TipOffset(fromOffset, _tapSize)), 0f);
    }

    public void UpdateSize(Vector2 size)
    {
        proxyButtonTransform.SizeDelta = size;
        _tapSize = size;
    }

    public void HideOnlyAnimation()
    {
        StopMoves();
        SetHandActive(false);
        pointerTransform.LocalPosition = Vector3.Zero;
    }

    void StopMoves()
    {
        _positionTween.Kill();
        _dragTween.Kill();
        _positionAccelerationTween.Kill();
        if (_routine.IsValid) VRoutines.Stop(_routine);
        _routine = default;
    }

    void SetHandActive(bool active)
    {
        pointerTransform.Owner.SetActive(active);
        inputHint?.Owner.SetActive(active && inputHint.Text.Length > 0);
    }

    void Play(string state)
    {
        State = state;
        _stateTime = 0f;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsHandShown) return;
        // The hand's own animation: a press dips it, a tap pulses, a long tap holds it down.
        _stateTime += Time.UnscaledDeltaTime;
        float scale = State switch
        {
            PointerStates.Tap => 1f - 0.12f * (0.5f + 0.5f * MathF.Sin(_stateTime * 7f)),
            PointerStates.LongTap => _stateTime % 1.4f < 0.9f ? 0.86f : 1f,
            PointerStates.Down => 0.86f,
            _ => 1f,
        };
        pointerTransform.LocalScale = new Vector3(scale, scale, 1f);
        if (inputHint == null) return;
        // The caption keeps by the hand's wrist whichever way the hand turns, and stays upright.
        var wrist = Vector3.Transform(new Vector3(CaptionOffset, 0f), pointerTransform.LocalRotation);
        inputHint.RectTransform.LocalPosition = pointerTransform.LocalPosition + wrist;
    }

    protected override void OnShow(Action onComplete) => onComplete();

    protected override void OnHide(Action onComplete)
    {
        StopMoves();
        proxyButton.Deactivate();
        SetHandActive(false);
        pointerTransform.LocalPosition = Vector3.Zero;
        onComplete();
    }

    protected override void OnDestroy()
    {
        StopMoves();
        base.OnDestroy();
    }
}

/// <summary>
/// A transparent button over the guided object: it keeps a button's own press and click and passes each touch on
/// to the object's receivers, or, for a scene object, to the clickable hit by a ray from the main camera.
/// </summary>
public sealed class CutsceneProxyButton : Button
{
    RectTransform? _rootCanvas;
    SceneObject? _currentObject;
    IPointerDownHandler? _down;
    IPointerUpHandler? _up;
    IPointerClickHandler? _click;
    IDragHandler? _drag;

    public SceneObject? CurrentObject => _currentObject;

    public void Init(RectTransform rootCanvas) => _rootCanvas = rootCanvas;

    public void Activate(SceneObject target)
    {
        _currentObject = target;
        _down = target.GetComponentInChildren<IPointerDownHandler>();
        _up = target.GetComponentInChildren<IPointerUpHandler>();
        _click = target.GetComponentInChildren<IPointerClickHandler>();
        _drag = target.GetComponentInChildren<IDragHandler>();
        Owner.SetActive(true);
    }

    public void Deactivate()
    {
        Owner.SetActive(false);
        _currentObject = null;
        _down = null;
        _up = null;
        _click = null;
        _drag = null;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        _down?.OnPointerDown(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        _up?.OnPointerUp(e);
    }

    public void OnDrag(PointerEventData e) => _drag?.OnDrag(e);

    public override void OnPointerClick(PointerEventData e)
    {
        base.OnPointerClick(e);
        if (InputDevices.TouchCount > 1) return;
        if (_click != null)
        {
            _click.OnPointerClick(e);
            return;
        }
        var camera = Camera.Main;
        if (camera == null) return;
        if (!Physics3D.Raycast(camera.ScreenPointToRay(e.Position), out var hit)) return;
        hit.Collider.Transform.Owner.GetComponent<IClickable>()?.Click();
    }
}

/// <summary>What the player presses to work a guided object on the desktop, as the pointer's caption says it.</summary>
public static class CutsceneInputHint
{
    public static string For(SceneObject target)
    {
        var config = Core.Config?.input;
        var action = target.GetComponentInParent<ActionButton>() ?? target.GetComponentInChildren<ActionButton>();
        if (action != null) return Of(action.binding, action.keyCode);
        if (target.GetComponentInChildren<PlayerDirectionInput>() != null && config != null)
            return string.Concat(KeyNames.Of(First(config.moveUp)), KeyNames.Of(First(config.moveLeft)), KeyNames.Of(First(config.moveDown)),
                KeyNames.Of(First(config.moveRight)), " / ", Engine.Localization.Localization.Get("ui.cutscene.pointer.stick"));
        return Engine.Localization.Localization.Get("ui.cutscene.pointer.click");
    }

    static Key First(List<Key> keys) => keys.Count > 0 ? keys[0] : Key.None;

    static string Of(ActionBinding? binding, Key key)
    {
        var text = KeyNames.Of(key);
        if (binding == null) return text;
        if (binding.mouseButton == MouseBinding.Left) text += " / " + Engine.Localization.Localization.Get("ui.cutscene.pointer.mouse_left");
        else if (binding.mouseButton == MouseBinding.Right) text += " / " + Engine.Localization.Localization.Get("ui.cutscene.pointer.mouse_right");
        if (binding.gamepadButtons.Count > 0) text += " / " + KeyNames.Of(binding.gamepadButtons[0]);
        return text;
    }
}

/// <summary>A pointing hand drawn from boxes: the fingertip at the rectangle's centre, the hand above it.</summary>
public sealed class CutsceneHandGraphic : Graphic
{
    public Color outline = new(0.1f, 0.08f, 0.06f, 0.95f);

    protected override void Populate(UiMesh mesh)
    {
        var fill = VertexColor;
        var line = outline.WithAlpha(outline.A * fill.A);
        Hand(mesh, 5f, line);
        Hand(mesh, 0f, fill);
    }

    static void Hand(UiMesh mesh, float grow, Color c)
    {
        var g = new Vector2(grow);
        // Finger, palm, and the curled fingers' knuckles, above the fingertip: unturned, the hand points down.
        Quad(mesh, new Vector2(-13, 0), new Vector2(13, 70), g, c);
        Quad(mesh, new Vector2(-16, 62), new Vector2(46, 130), g, c);
        Quad(mesh, new Vector2(13, 54), new Vector2(50, 78), g, c);
        Quad(mesh, new Vector2(-26, 72), new Vector2(-10, 112), g, c);
    }

    static void Quad(UiMesh mesh, Vector2 min, Vector2 max, Vector2 grow, Color c) =>
        mesh.AddQuad(min - grow, max + grow, Vector2.Zero, Vector2.One, c, 0);

    public override bool IsRaycastLocationValid(Vector2 local) => false;
}
