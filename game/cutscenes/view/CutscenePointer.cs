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
    public static readonly Vector2 CaptionOffset = new(CutsceneHandGraphic.Middle, CutsceneHandGraphic.Length + CaptionGap + 26f);
    /// <summary>The space between the hand's far end and the caption's nearest edge.</summary>
    const float CaptionGap = 8f;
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
    Vector2 _captionHalfSize = new(0f, 26f);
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
    /// diagonals lie halfway between their two sides. A turn is counter-clockwise on screen, so a hand from the
    /// left turns a quarter that way to lie left of its object.
    /// </summary>
    public static float AngleFor(DirectionType direction) => direction switch
    {
        DirectionType.Up => 0f,
        DirectionType.Down => 180f,
        DirectionType.Left => 90f,
        DirectionType.Right => -90f,
        DirectionType.UpLeft => 45f,
        DirectionType.UpRight => -45f,
        DirectionType.DownLeft => 135f,
        DirectionType.DownRight => -135f,
        _ => 0f,
    };

    public void SetProxyObject(SceneObject target, Vector2 position, Vector2 size)
    {
        proxyButton.Activate(target);
        proxyButtonTransform.LocalPosition = new Vector3(position, 0f);
        proxyButtonTransform.SizeDelta = size;
        if (inputHint == null) return;
        inputHint.Text = CutsceneInputHint.For(target);
        _captionHalfSize = inputHint.Measure() / 2f;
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
    public static float AngleTowards(Vector2 offset, DirectionType moveFrom)
    {
        if (offset.LengthSquared() <= 1e-4f) return moveFrom is DirectionType.None or DirectionType.Center ? 0f : AngleFor(moveFrom);
        // The unturned hand lies above its tip (0, 1); turned counter-clockwise by a, it lies at (-sin a, cos a).
        var degrees = -MathF.Atan2(offset.X, offset.Y) * (180f / MathF.PI);
        return degrees <= -180f ? degrees + 360f : degrees;
    }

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
        // The caption stays upright beyond the hand's far end whichever way the hand turns: its box is pushed out
        // along the hand by as much of its width and height as lies in that direction.
        var along = Vector3.Transform(Vector3.UnitY, pointerTransform.LocalRotation);
        var across = new Vector3(along.Y, -along.X, 0f);
        var reach = CutsceneHandGraphic.Length + CaptionGap + MathF.Abs(along.X) * _captionHalfSize.X + MathF.Abs(along.Y) * _captionHalfSize.Y;
        inputHint.RectTransform.LocalPosition = pointerTransform.LocalPosition + along * reach + across * CutsceneHandGraphic.Middle;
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

/// <summary>
/// A pointing hand seen from its back: the index finger stretched out with its nail at the tip, the other three
/// fingers curled beside it, the thumb, the back of the hand and a cuff. Unturned it points down and the fingertip
/// is at the rectangle's centre, its pivot, so at any turn the tip stays on the spot pointed at.
/// </summary>
public sealed class CutsceneHandGraphic : Graphic
{
    public Color outline = new(0.1f, 0.08f, 0.06f, 0.95f);
    public Color nail = new(1f, 0.8f, 0.74f, 1f);
    public Color cuff = new(0.3f, 0.5f, 0.9f, 1f);
    /// <summary>A light rim around the dark outline, so the hand shows on dark ground too.</summary>
    public Color halo = new(1f, 0.88f, 0.5f, 1f);

    /// <summary>The outline's width; the rim lies as wide again outside it.</summary>
    public const float Line = 4f;
    /// <summary>From the fingertip to the cuff's far edge, rim included.</summary>
    public const float Length = 154f + 2f * Line;
    /// <summary>How far the hand's middle lies beside the fingertip's line.</summary>
    public const float Middle = 31f;
    /// <summary>The stretched finger's half width: the tip is its round end, centred on the pivot's line.</summary>
    public const float FingerRadius = 12f;
    // A multiple of four: the round ends' lowest point is a corner, so the tip lies exactly on the pivot.
    const int Segments = 16;

    // The curled fingers' knuckle rows, beside the stretched one: centre x, radius, lowest centre, top.
    static readonly Vector4[] Curled = { new(24, 11, 52, 84), new(45, 10.5f, 58, 88), new(64, 9, 66, 92) };
    static readonly Vector2 PalmMin = new(-FingerRadius, 76), PalmMax = new(74, 134);
    static readonly Vector2 ThumbBase = new(-6, 112), ThumbTip = new(-30, 84);
    const float ThumbRadius = 10f;
    static readonly Vector2 CuffMin = new(-17, 130), CuffMax = new(79, Length - 2f * Line);

    protected override void Populate(UiMesh mesh)
    {
        var fill = VertexColor;
        var line = outline.WithAlpha(outline.A * fill.A);
        // The silhouette's rim and outline first, then the fills; the thumb and the cuff lie over the hand with outlines of their own.
        Hand(mesh, 2f * Line, halo.WithAlpha(halo.A * fill.A));
        Hand(mesh, Line, line);
        Hand(mesh, 0f, fill);
        // The creases between the curled fingers.
        for (int i = 0; i < Curled.Length; i++)
        {
            var x = Curled[i].X - Curled[i].Y;
            var bottom = Curled[i].Z;
            mesh.AddQuad(new Vector2(x - Line / 2f, bottom), new Vector2(x + Line / 2f, PalmMin.Y + 14f), Vector2.Zero, Vector2.One, line, 0);
        }
        Capsule(mesh, ThumbBase, ThumbTip, ThumbRadius + Line, line);
        Capsule(mesh, ThumbBase, ThumbTip, ThumbRadius, fill);
        RoundBox(mesh, CuffMin, CuffMax, 6f, Line, line);
        RoundBox(mesh, CuffMin, CuffMax, 6f, 0f, cuff.WithAlpha(cuff.A * fill.A));
        // The nail, near the tip on the back of the finger.
        RoundBox(mesh, new Vector2(-6.5f, 5f), new Vector2(6.5f, 22f), 5f, 0f, nail.WithAlpha(nail.A * fill.A));
    }

    static void Hand(UiMesh mesh, float grow, Color c)
    {
        Capsule(mesh, new Vector2(0, FingerRadius), new Vector2(0, PalmMin.Y + 10f), FingerRadius + grow, c);
        foreach (var f in Curled) Capsule(mesh, new Vector2(f.X, f.Z), new Vector2(f.X, f.W), f.Y + grow, c);
        RoundBox(mesh, PalmMin, PalmMax, 14f, grow, c);
        Capsule(mesh, ThumbBase, ThumbTip, ThumbRadius + grow, c);
        RoundBox(mesh, CuffMin, CuffMax, 6f, grow, c);
    }

    /// <summary>A bar with round ends from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static void Capsule(UiMesh mesh, Vector2 a, Vector2 b, float r, Color c)
    {
        Disc(mesh, a, r, c);
        Disc(mesh, b, r, c);
        var along = b - a;
        if (along.LengthSquared() < 1e-6f) return;
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * r;
        Triangle(mesh, a + side, b + side, b - side, c);
        Triangle(mesh, a + side, b - side, a - side, c);
    }

    static void RoundBox(UiMesh mesh, Vector2 min, Vector2 max, float r, float grow, Color c)
    {
        min -= new Vector2(grow);
        max += new Vector2(grow);
        r += grow;
        mesh.AddQuad(new Vector2(min.X + r, min.Y), new Vector2(max.X - r, max.Y), Vector2.Zero, Vector2.One, c, 0);
        mesh.AddQuad(new Vector2(min.X, min.Y + r), new Vector2(min.X + r, max.Y - r), Vector2.Zero, Vector2.One, c, 0);
        mesh.AddQuad(new Vector2(max.X - r, min.Y + r), new Vector2(max.X, max.Y - r), Vector2.Zero, Vector2.One, c, 0);
        Disc(mesh, new Vector2(min.X + r, min.Y + r), r, c);
        Disc(mesh, new Vector2(max.X - r, min.Y + r), r, c);
        Disc(mesh, new Vector2(min.X + r, max.Y - r), r, c);
        Disc(mesh, new Vector2(max.X - r, max.Y - r), r, c);
    }

    static void Disc(UiMesh mesh, Vector2 centre, float r, Color c)
    {
        var previous = centre + new Vector2(r, 0f);
        for (int i = 1; i <= Segments; i++)
        {
            var angle = i * (2f * MathF.PI / Segments);
            var next = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            Triangle(mesh, centre, previous, next, c);
            previous = next;
        }
    }

    static void Triangle(UiMesh mesh, Vector2 a, Vector2 b, Vector2 c, Color color) =>
        mesh.AddTriangle(a, b, c, Vector2.Zero, Vector2.Zero, Vector2.Zero, color, 0);

    public override bool IsRaycastLocationValid(Vector2 local) => false;
}
