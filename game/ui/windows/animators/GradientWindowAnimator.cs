using Engine.Tweening;
using Engine.UI;
using Game.Scripts.UI.Widgets.Effects;
using Vellum.Windows;
using Color = Engine.Rendering.Color;

namespace Game.Scripts.Windows.Animators;

/// <summary>
/// Fades a window's two-colour gradient background in, its second colour first and its first a little later,
/// then its content; closing runs the other way round. Only the colours' alphas move, back to the alphas the
/// gradient was authored with. Real time throughout; the content takes input only once it is fully shown.
/// </summary>
public sealed class GradientWindowAnimator : WindowAnimator
{
    // The rhythm of the two fades is part of the look, so it is fixed rather than set per window.
    const float OpenColor2At = 0f, OpenColor1At = 0.2f, OpenContentAt = 0.3f;
    const float OpenColorDuration = 0.5f, OpenContentDuration = 0.3f;
    const float CloseContentAt = 0f, CloseColor2At = 0.1f, CloseColor1At = 0.2f;
    const float CloseContentDuration = 0.2f, CloseColorDuration = 0.4f;

    public const float OpenDuration = OpenColor1At + OpenColorDuration;
    public const float CloseDuration = CloseColor1At + CloseColorDuration;

    public CanvasGroup contentCanvasGroup = null!;
    public UIGradientSimple uiGradient = null!;

    static readonly ITweenAccessor<float> Color1Alpha = new GradientAlphaAccessor(first: true);
    static readonly ITweenAccessor<float> Color2Alpha = new GradientAlphaAccessor(first: false);

    Color _initialColor1;
    Color _initialColor2;
    Sequence _sequence;
    bool _hasSequence;
    bool _initialsRead;
    PendingCallback _callback;
    Action? _onOpened;
    Action? _onClosed;
    Action? _rebuild;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A template may set the settings after adding the animator; then they are read at the first animation.
        if (uiGradient != null && contentCanvasGroup != null) ReadInitialColors();
    }

    void ReadInitialColors()
    {
        if (_initialsRead) return;
        if (uiGradient == null)
            throw new InvalidOperationException($"Window '{Owner.Name}': its {nameof(GradientWindowAnimator)} has no {nameof(uiGradient)} to fade.");
        if (contentCanvasGroup == null)
            throw new InvalidOperationException($"Window '{Owner.Name}': its {nameof(GradientWindowAnimator)} has no {nameof(contentCanvasGroup)} to fade.");
        _initialColor1 = uiGradient.m_color1;
        _initialColor2 = uiGradient.m_color2;
        _initialsRead = true;
    }

    public override void AnimateOpen(Action? completeCallback)
    {
        ReadInitialColors();
        var content = contentCanvasGroup;
        content.Interactable = false;
        content.Alpha = 0f;
        uiGradient.m_color1 = _initialColor1.WithAlpha(0f);
        uiGradient.m_color2 = _initialColor2.WithAlpha(0f);
        uiGradient.Rebuild();
        KillSequence();
        _callback.Set(completeCallback);
        _sequence = Tweens.Sequence()
            .Insert(OpenColor2At, Tweens.To(uiGradient, Color2Alpha, _initialColor2.A, OpenColorDuration))
            .Insert(OpenColor1At, Tweens.To(uiGradient, Color1Alpha, _initialColor1.A, OpenColorDuration))
            .Insert(OpenContentAt, content.TweenAlpha(1f, OpenContentDuration))
            .SetUnscaled()
            .OnUpdate(_rebuild ??= Rebuild)
            .OnComplete(_onOpened ??= OnOpened);
        _hasSequence = true;
    }

    public override void AnimateClose(Action? completeCallback)
    {
        ReadInitialColors();
        var content = contentCanvasGroup;
        content.Interactable = false;
        KillSequence();
        _callback.Set(completeCallback);
        _sequence = Tweens.Sequence()
            .Insert(CloseContentAt, content.TweenAlpha(0f, CloseContentDuration))
            .Insert(CloseColor2At, Tweens.To(uiGradient, Color2Alpha, 0f, CloseColorDuration))
            .Insert(CloseColor1At, Tweens.To(uiGradient, Color1Alpha, 0f, CloseColorDuration))
            .SetUnscaled()
            .OnUpdate(_rebuild ??= Rebuild)
            .OnComplete(_onClosed ??= OnClosed);
        _hasSequence = true;
    }

    void KillSequence()
    {
        if (_hasSequence) _sequence.Kill();
        _sequence = default;
        _hasSequence = false;
    }

    void Rebuild() => uiGradient.Rebuild();

    void OnOpened()
    {
        _hasSequence = false;
        contentCanvasGroup.Interactable = true;
        _callback.Report();
    }

    void OnClosed()
    {
        _hasSequence = false;
        _callback.Report();
    }

    protected override void OnDestroy()
    {
        KillSequence();
        _callback.Forget();
        base.OnDestroy();
    }

    /// <summary>One gradient colour's alpha; its red, green and blue stay as they are.</summary>
    sealed class GradientAlphaAccessor(bool first) : ITweenAccessor<float>
    {
        public float Get(object t) => first ? ((UIGradientSimple)t).m_color1.A : ((UIGradientSimple)t).m_color2.A;

        public void Set(object t, float v)
        {
            var g = (UIGradientSimple)t;
            if (first) g.m_color1 = g.m_color1.WithAlpha(v);
            else g.m_color2 = g.m_color2.WithAlpha(v);
        }
    }
}
