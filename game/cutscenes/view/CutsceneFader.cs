/*
 * Darkens the screen for a cutscene and leaves a soft elliptic hole around a highlighted spot. The
 * controller watches the canvas size and hands half of it to the fader and the highlighter. The
 * fader tweens two alphas into the graphic's colour and strength, while the highlighter tweens
 * only its own transform, which the graphic polls and scales back up when it builds its mesh. The
 * highlighter thus works in half units and the mesh in canvas units. In both the fader and the
 * highlighter, showing kills running tweens, so new ones have to start after Show.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Game.Scripts.Cutscenes.View;

/// <summary>
/// Keeps the darkening's mask at half the overlay canvas in each direction and rebuilds it when the canvas size
/// changes; the highlighter works in that half-resolution space.
/// </summary>
public sealed class CutsceneFaderController : CutsceneElement
{
    public RectTransform screenCanvas = null!;
    public CutsceneFaderImage faderImage = null!;
    public CutsceneHighlighter highlighter = null!;

    /// <summary>
    /// The size last acted on. ResizeFade reads this field, not the canvas, so it has to be set
    /// before that call.
    /// </summary>
    Vector2 _canvasSize;

    /// <summary>The mask's size in pixels: half the canvas, rounded down.</summary>
    public (int Width, int Height) MaskSize { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _canvasSize = screenCanvas.Rect.Size;
        ResizeFade();
    }

    /// <summary>
    /// A canvas of 1921 x 1080 gives a mask size of (960, 540), while the fader and the highlighter
    /// get the unrounded (960.5, 540). Both alphas go back to 0 through SetSourceSize.
    /// </summary>
    public void ResizeFade()
    {
        var half = _canvasSize * 0.5f;
        // One mask size at a time: the last one is dropped, not kept, when the window is resized.
        MaskSize = ((int)half.X, (int)half.Y);
        faderImage.SetSourceSize(half);
        highlighter.SetResolution(half);
    }

    public void CheckResize()
    {
        var size = screenCanvas.Rect.Size;
        // Differences under 1e-5 units count as no change. This runs on each update, so without
        // the early return the alphas would be set to 0 every time and no fade could build up.
        if (Vector2.DistanceSquared(_canvasSize, size) < 1e-10f) return;
        _canvasSize = size;
        ResizeFade();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        CheckResize();
    }

    /// <summary>
    /// The size is checked before completion is reported, so whatever follows works with the
    /// current canvas.
    /// </summary>
    protected override void OnShow(Action onComplete)
    {
        CheckResize();
        onComplete();
    }

    protected override void OnHide(Action onComplete) => onComplete();
}

/// <summary>
/// The dark laid over the game: <see cref="OutsideAlpha"/> outside the hole, <see cref="InsideAlpha"/> of that
/// inside it. Its tweens run on unscaled time, so a cutscene that stops the game still fades.
/// </summary>
public sealed class CutsceneFaderImage : CutsceneElement
{
    /// <summary>
    /// A duration left at 0 means the alpha is applied at once, without a tween.
    /// </summary>
    [Serializable] public sealed class AlphaSettings { public float alpha; public float duration; public Ease ease; }
    [Serializable] public sealed class SideSettings { public AlphaSettings outside = new(); public AlphaSettings inside = new(); }

    [Serializable]
    public sealed class FaderSettings
    {
        /// <summary>
        /// The inside stays at its defaults, alpha 0 over 0 seconds, so the hole is fully clear
        /// from the start while the dark around it fades in.
        /// </summary>
        public SideSettings showObject = new() { outside = new() { alpha = 0.8f, duration = 0.4f, ease = Ease.OutQuad } };
        public SideSettings hideObject = new() { outside = new() { alpha = 0f, duration = 0.35f, ease = Ease.InQuad } };
        /// <summary>
        /// An inside alpha of 1 gives the hole the same alpha as its surroundings, so the screen
        /// ends evenly dark at 0.9.
        /// </summary>
        public SideSettings showBlack = new() { outside = new() { alpha = 0.9f, duration = 0.5f, ease = Ease.OutQuad }, inside = new() { alpha = 1f, duration = 0.5f } };
        public SideSettings hideBlack = new() { outside = new() { alpha = 0f, duration = 0.5f, ease = Ease.InQuad }, inside = new() { alpha = 0f, duration = 0.5f } };
    }

    public delegate void TweenDelegate(float alpha, float duration, Ease ease, Action? onComplete);

    public CutsceneDarkGraphic image = null!;
    public Color color = new(0.02f, 0.02f, 0.05f, 1f);
    public FaderSettings settings = new();

    /// <summary>
    /// The inside value is a share of the outside one, not an alpha of its own: outside 0.8 and
    /// inside 0.5 draw the hole at 0.4.
    /// </summary>
    float _outsideAlpha, _insideAlpha;
    Tween<float> _outsideAlphaTween, _insideAlphaTween;
    SideSettings? _hideSettings;
    readonly Func<float> _getOutside, _getInside;
    readonly Action<float> _setOutside, _setInside;

    public CutsceneFaderImage()
    {
        _getOutside = () => _outsideAlpha;
        _getInside = () => _insideAlpha;
        // The setters go through the properties, not the fields, so each tween step also reaches
        // the graphic.
        _setOutside = v => OutsideAlpha = v;
        _setInside = v => InsideAlpha = v;
    }

    public float OutsideAlpha
    {
        get => _outsideAlpha;
        set
        {
            _outsideAlpha = value;
            // The tweened value takes the place of the alpha in the colour field, which therefore
            // supplies only red, green and blue.
            image.Color = color.WithAlpha(value);
        }
    }

    public float InsideAlpha
    {
        get => _insideAlpha;
        set
        {
            _insideAlpha = value;
            // Strength is how much of the dark the hole removes, the reverse of the share that
            // stays.
            image.Strength = 1f - value;
        }
    }

    /// <summary>The next hide's targets; none before the first show.</summary>
    public SideSettings? HideSettings => _hideSettings;

    /// <summary>A new mask: the dark starts clear.</summary>
    public void SetSourceSize(Vector2 halfSize)
    {
        image.MaskScale = 2f;
        OutsideAlpha = 0f;
        InsideAlpha = 0f;
    }

    public void ShowForObject() => ShowWith(settings.showObject, settings.hideObject);
    public void ShowForBlack() => ShowWith(settings.showBlack, settings.hideBlack);

    /// <summary>
    /// Show comes first because OnShow kills both tweens and would stop the new ones. The matching
    /// hide targets are kept for OnHide, which is not told which kind of show it ends.
    /// </summary>
    void ShowWith(SideSettings show, SideSettings hide)
    {
        Show();
        TweenOutsideAlpha(show.outside.alpha, show.outside.duration, show.outside.ease, null);
        TweenInsideAlpha(show.inside.alpha, show.inside.duration, show.inside.ease, null);
        _hideSettings = hide;
    }

    public void TweenOutsideAlpha(float alpha, float duration, Ease ease, Action? onComplete) =>
        TweenAlpha(ref _outsideAlphaTween, _getOutside, _setOutside, alpha, duration, ease, onComplete);

    public void TweenInsideAlpha(float alpha, float duration, Ease ease, Action? onComplete) =>
        TweenAlpha(ref _insideAlphaTween, _getInside, _setInside, alpha, duration, ease, onComplete);

    /// <summary>
    /// Takes the tween by reference so that the field holds the new handle. The old tween is killed
    /// first, or two would write the same alpha. With a duration of 0 or less the value is set and
    /// the callback runs before this method returns.
    /// </summary>
    static void TweenAlpha(ref Tween<float> tween, Func<float> get, Action<float> set, float alpha, float duration, Ease ease, Action? onComplete)
    {
        tween.Kill();
        if (duration <= 0f)
        {
            tween = default;
            set(alpha);
            onComplete?.Invoke();
            return;
        }
        tween = Tweens.To(get, set, alpha, duration).SetEase(ease).SetUnscaled();
        if (onComplete != null) tween.OnComplete(onComplete);
    }

    public void KillTweens()
    {
        _outsideAlphaTween.Kill();
        _insideAlphaTween.Kill();
    }

    protected override void OnShow(Action onComplete)
    {
        KillTweens();
        onComplete();
    }

    /// <summary>
    /// Before the first show there are no targets, so the hide completes at once and leaves the
    /// alphas alone. Otherwise completion hangs on the outside tween only; an inside duration
    /// longer than the outside one would not be waited for.
    /// </summary>
    protected override void OnHide(Action onComplete)
    {
        KillTweens();
        if (_hideSettings == null)
        {
            onComplete();
            return;
        }
        TweenOutsideAlpha(_hideSettings.outside.alpha, _hideSettings.outside.duration, _hideSettings.outside.ease, onComplete);
        TweenInsideAlpha(_hideSettings.inside.alpha, _hideSettings.inside.duration, _hideSettings.inside.ease, null);
    }

    protected override void OnDestroy()
    {
        KillTweens();
        base.OnDestroy();
    }
}

/// <summary>
/// The hole in the dark, in half-resolution units: its local position and size are those of the overlay halved.
/// It shrinks from screen size onto an object, glides between objects and keeps converging on a moving one within
/// the time its move had left.
/// </summary>
public sealed class CutsceneHighlighter : CutsceneElement
{
    [Serializable] public sealed class AnimationSettings { public float showDuration = 0.7f; public float hideDuration = 0.5f; }

    /// <summary>The screen-covering size of the hole, shared by all highlighters.</summary>
    public static Vector2 InitialSize { get; private set; } = new(512, 512);

    public AnimationSettings objectSettings = new();
    /// <summary>
    /// Its hide duration times both the closing in ShowForBlack and the reopening in OnHide, also
    /// when an object was highlighted.
    /// </summary>
    public AnimationSettings blackSettings = new();
    public float initialSizeFactor = 2f;

    Tween<Vector3> _positionTween;
    Tween<Vector2> _sizeTween;
    /// <summary>
    /// These run a time in seconds, not an acceleration, from a move's duration down to 0 alongside
    /// it. UpdatePosition and UpdateSize pass the current value on as the time for reaching a
    /// changed target.
    /// </summary>
    Tween<float> _positionAccelerationTween, _sizeAccelerationTween;
    float _positionAcceleration, _sizeAcceleration;
    Action? _reset;
    Action? _hideComplete;
    Action? _onHiddenSize;
    readonly Func<float> _getPositionAcc, _getSizeAcc;
    readonly Action<float> _setPositionAcc, _setSizeAcc;

    public CutsceneHighlighter()
    {
        _getPositionAcc = () => _positionAcceleration;
        _setPositionAcc = v => _positionAcceleration = v;
        _getSizeAcc = () => _sizeAcceleration;
        _setSizeAcc = v => _sizeAcceleration = v;
    }

    RectTransform Rect => SelfTransform!;

    /// <summary>The hole's centre and size in half units.</summary>
    public Vector2 Position => new(Rect.LocalPosition.X, Rect.LocalPosition.Y);
    public Vector2 Size => Rect.SizeDelta;
    public bool IsMoving => _positionTween.IsActive;
    public bool IsResizing => _sizeTween.IsActive;

    /// <summary>
    /// Reset needs the transform, so it follows the base call. It takes whatever InitialSize holds
    /// by then: 512 x 512 if no resolution has been set yet.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _reset = Reset;
        _onHiddenSize = OnHiddenSize;
        Reset();
    }

    /// <summary>
    /// Uses the longer side for a square: a 1920 x 1080 canvas gives half 960 x 540 and, at factor
    /// 2, a size of 1920. Drawn, that is a radius of 1920 canvas units, well past the corners about
    /// 1101 from the middle. The current hole is left as it is; Place, Reset and OnHide pick the
    /// new size up.
    /// </summary>
    public void SetResolution(Vector2 half)
    {
        var m = MathF.Max(half.X, half.Y) * initialSizeFactor;
        InitialSize = new Vector2(m, m);
    }

    public void Reset()
    {
        KillTweens();
        Rect.LocalScale = Vector3.One;
        Rect.LocalPosition = Vector3.Zero;
        Rect.SizeDelta = InitialSize;
    }

    /// <summary>
    /// The position comes in canvas units and is halved here, but the size is used as given, in
    /// half units: (400, 200) becomes (200, 100), while a size of (100, 60) is drawn 200 x 120. An
    /// active highlighter glides over from its present size; an inactive one is placed on the
    /// object at full size before it shows, then shrinks.
    /// </summary>
    public void ShowForObject(Vector2 position, Vector2 targetSize)
    {
        var p = position * 0.5f;
        if (IsActive) MoveToPosition(p, objectSettings.showDuration);
        else
        {
            Place(p);
            Show();
        }
        SizeToTarget(targetSize, objectSettings.showDuration, Ease.OutQuad, null);
    }

    /// <summary>
    /// Closes the hole to nothing at the middle. If it was hidden it starts there at full size, so
    /// only the size changes visibly.
    /// </summary>
    public void ShowForBlack()
    {
        if (!IsActive)
        {
            Place(Vector2.Zero);
            Show();
        }
        MoveToPosition(Vector2.Zero, blackSettings.hideDuration);
        SizeToTarget(Vector2.Zero, blackSettings.hideDuration, Ease.InQuad, null);
    }

    void Place(Vector2 p)
    {
        Rect.LocalPosition = new Vector3(p, 0f);
        Rect.SizeDelta = InitialSize;
    }

    public void UpdatePosition(Vector2 position)
    {
        var p = position * 0.5f;
        // Passing the time left, not the full duration, lets the hole arrive on schedule even if
        // the target moves every frame. With no move running it jumps straight to the target.
        if (_positionTween.IsActive) _positionTween.ChangeEndValue(new Vector3(p, 0f), _positionAcceleration);
        else Rect.LocalPosition = new Vector3(p, 0f);
    }

    public void UpdateSize(Vector2 size)
    {
        if (_sizeTween.IsActive) _sizeTween.ChangeEndValue(size, _sizeAcceleration);
        else Rect.SizeDelta = size;
    }

    /// <summary>
    /// The target is already in half units. The old countdown is killed with the old move, since
    /// both countdowns would write the same field.
    /// </summary>
    public void MoveToPosition(Vector2 target, float duration)
    {
        _positionTween.Kill();
        _positionAccelerationTween.Kill();
        _positionAcceleration = duration;
        _positionAccelerationTween = Tweens.To(_getPositionAcc, _setPositionAcc, 0f, duration).SetUnscaled();
        _positionTween = Rect.TweenLocalPosition(new Vector3(target, 0f), duration).SetUnscaled();
    }

    public void SizeToTarget(Vector2 target, float duration, Ease ease, Action? onComplete)
    {
        _sizeTween.Kill();
        _sizeAccelerationTween.Kill();
        _sizeAcceleration = duration;
        _sizeAccelerationTween = Tweens.To(_getSizeAcc, _setSizeAcc, 0f, duration).SetUnscaled();
        _sizeTween = Rect.TweenSizeDelta(target, duration).SetEase(ease).SetUnscaled();
        if (onComplete != null) _sizeTween.OnComplete(onComplete);
    }

    public void KillTweens()
    {
        _positionTween.Kill();
        _sizeTween.Kill();
        _positionAccelerationTween.Kill();
        _sizeAccelerationTween.Kill();
    }

    protected override void OnShow(Action onComplete)
    {
        KillTweens();
        onComplete();
    }

    /// <summary>
    /// The position tween is stopped too, so the hole opens up where it stands. The callback waits
    /// in a field until the size tween ends.
    /// </summary>
    protected override void OnHide(Action onComplete)
    {
        KillTweens();
        _hideComplete = onComplete;
        SizeToTarget(InitialSize, blackSettings.hideDuration, Ease.OutQuad, _onHiddenSize);
    }

    void OnHiddenSize()
    {
        var complete = _hideComplete;
        // Cleared before the callback runs, because that may start another hide, whose own
        // callback would then be wiped. The reset also comes first, so the callback finds the hole
        // back at its starting place and size.
        _hideComplete = null;
        _reset!();
        complete?.Invoke();
    }

    protected override void OnDestroy()
    {
        KillTweens();
        base.OnDestroy();
    }
}

/// <summary>
/// Draws the dark over the whole canvas with a soft elliptic hole where the highlighter is: the colour's alpha
/// outside, that alpha times (1 − <see cref="Strength"/>) inside. Takes no pointer: the guidance blocks input
/// through its own action, not by its look.
/// </summary>
public sealed class CutsceneDarkGraphic : Graphic
{
    const int Segments = 48;
    /// <summary>
    /// Width of the soft edge in canvas units, added outside the hole's radii.
    /// </summary>
    const float Feather = 36f;

    /// <summary>
    /// Holds one entry more than there are segments: the last repeats the first direction, so the
    /// ring closes and i + 1 needs no wrap.
    /// </summary>
    static readonly Vector2[] Directions = MakeDirections();

    public CutsceneHighlighter highlighter = null!;
    /// <summary>From the highlighter's half units to the canvas's.</summary>
    public float MaskScale = 2f;

    float _strength = 1f;
    Vector3 _lastPosition;
    Vector2 _lastSize;

    /// <summary>
    /// An equal value is skipped to spare a rebuild; a changed one has to ask for it here, since
    /// NeedsRebuild looks only at the hole's place and size.
    /// </summary>
    public float Strength { get => _strength; set { if (_strength == value) return; _strength = value; SetVerticesDirty(); } }

    static Vector2[] MakeDirections()
    {
        var d = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            var a = MathF.Tau * i / Segments;
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return d;
    }

    /// <summary>
    /// The highlighter moves its transform without telling this graphic, so the change is found by
    /// comparing. The answer also stores the new values: a second call without movement in between
    /// returns false.
    /// </summary>
    protected override bool NeedsRebuild()
    {
        var rt = highlighter.SelfTransform!;
        var p = rt.LocalPosition;
        var s = rt.SizeDelta;
        if (p == _lastPosition && s == _lastSize) return false;
        _lastPosition = p;
        _lastSize = s;
        return true;
    }

    /// <summary>The hole's centre and radii on this graphic's rectangle.</summary>
    public void GetHole(out Vector2 centre, out Vector2 radii)
    {
        var rt = highlighter.SelfTransform!;
        centre = new Vector2(rt.LocalPosition.X, rt.LocalPosition.Y) * MaskScale;
        // The ellipse inside the highlighted rectangle, whose margin keeps the object's corners in the light.
        radii = Vector2.Max(rt.SizeDelta, Vector2.Zero) * MaskScale * 0.5f;
    }

    /// <summary>
    /// Builds three rings of 48 quads around the hole's centre: the inside, the soft edge and the
    /// dark beyond. The outermost has to reach past the farthest corner, wherever the hole is.
    /// </summary>
    protected override void Populate(UiMesh mesh)
    {
        var r = RectTransform.Rect;
        var outside = VertexColor;
        var inside = outside.WithAlpha(outside.A * (1f - _strength));
        GetHole(out var c, out var radii);
        float far = 0f;
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks left or right and bit 1 picks the Y side, so 0 to 3 visit the four
            // corners.
            var corner = new Vector2((i & 1) == 0 ? r.X : r.XMax, (i & 2) == 0 ? r.Y : r.YMax);
            far = MathF.Max(far, Vector2.Distance(c, corner));
        }
        var outer = radii + new Vector2(Feather);
        // A hole larger than the canvas would otherwise put the outer ring inside the soft edge.
        // The extra 8 makes up for the ring's flat sides, which at a distance of 1100 lie about
        // 2.4 units inside the true circle.
        far = MathF.Max(far, MathF.Max(outer.X, outer.Y)) + 8f;
        for (int i = 0; i < Segments; i++)
        {
            Vector2 d0 = Directions[i], d1 = Directions[i + 1];
            Vector2 in0 = c + d0 * radii, in1 = c + d1 * radii;
            Vector2 out0 = c + d0 * outer, out1 = c + d1 * outer;
            Vector2 far0 = c + d0 * far, far1 = c + d1 * far;
            // Wound as the toolkit's own quads are. Inside: a fan from the centre; then the soft edge; then the rest.
            mesh.Add(new UiPrim { Kind = UiPrimKind.Quad, P0 = c, P1 = in1, P2 = in0, P3 = in0, C0 = inside, C1 = inside, C2 = inside, C3 = inside });
            // The two inner corners carry the inside colour and the two outer ones the outside
            // colour; blending between them makes the soft edge, so the colours must keep the
            // order of the points.
            mesh.Add(new UiPrim { Kind = UiPrimKind.Quad, P0 = in0, P1 = in1, P2 = out1, P3 = out0, C0 = inside, C1 = inside, C2 = outside, C3 = outside });
            mesh.Add(new UiPrim { Kind = UiPrimKind.Quad, P0 = out0, P1 = out1, P2 = far1, P3 = far0, C0 = outside, C1 = outside, C2 = outside, C3 = outside });
        }
    }
}
