using System.Numerics;
using Engine.Tweening;
using Vellum.Tools.Hud;

namespace Game.Scripts.UI.Hud;

/// <summary>
/// A HUD panel that slides off-screen in <see cref="hideDirection"/> and back, optionally fading. It runs on real
/// time, so the HUD still moves while the game is paused. A new show or hide stops the running one, whose
/// completion is then never reported.
/// </summary>
public sealed class HudElement : BaseHudElement
{
    public HudDirection hideDirection = HudDirection.Up;
    /// <summary>In the anchored-position units of the parent rect.</summary>
    public float hideDistance = 300f;
    public bool animateAlpha = true;
    public Ease showEase = Ease.OutBack;
    public Ease hideEase = Ease.InQuad;

    Vector2 _initialPosition;
    Vector2 _hiddenPosition;
    Action? _showCallback;
    Action? _onShowMoved;

    public Vector2 InitialPosition => _initialPosition;
    public Vector2 HiddenPosition => _hiddenPosition;

    protected override void Init()
    {
        _onShowMoved = OnShowMoved;
        _initialPosition = RectTransform.AnchoredPosition;
        _hiddenPosition = ComputeHiddenPosition();
    }

    Vector2 ComputeHiddenPosition() => _initialPosition + hideDirection.ToVector() * hideDistance;

    /// <summary>Replaces the slide settings; an element that is not shown jumps to its new hidden place.</summary>
    public void Setup(HudDirection newHideDirection, float newHideDistance, bool newAnimateAlpha, Ease newShowEase, Ease newHideEase)
    {
        hideDirection = newHideDirection;
        hideDistance = newHideDistance;
        animateAlpha = newAnimateAlpha;
        showEase = newShowEase;
        hideEase = newHideEase;
        _hiddenPosition = ComputeHiddenPosition();
        if (!IsActive) ImmediateHide();
    }

    protected override void ImmediateHide()
    {
        Tweens.Kill(RectTransform);
        Tweens.Kill(CanvasGroup);
        RectTransform.AnchoredPosition = _hiddenPosition;
        CanvasGroup.BlocksRaycasts = false;
        if (animateAlpha) CanvasGroup.Alpha = 0f;
    }

    protected override void AnimateShow(float duration, float delay, Action completeCallback)
    {
        Tweens.Kill(RectTransform);
        RectTransform.AnchoredPosition = _hiddenPosition;
        _showCallback = completeCallback;
        RectTransform.TweenAnchoredPosition(_initialPosition, duration)
            .SetDelay(delay)
            .SetEase(showEase)
            .SetUnscaled()
            .OnComplete(_onShowMoved ??= OnShowMoved);
        if (!animateAlpha) return;
        Tweens.Kill(CanvasGroup);
        CanvasGroup.Alpha = 0f;
        CanvasGroup.TweenAlpha(1f, duration * 0.5f).SetDelay(delay).SetUnscaled();
    }

    void OnShowMoved()
    {
        CanvasGroup.BlocksRaycasts = true;
        var callback = _showCallback;
        _showCallback = null;
        callback?.Invoke();
    }

    protected override void AnimateHide(float duration, float delay, Action completeCallback)
    {
        Tweens.Kill(RectTransform);
        _showCallback = null;
        RectTransform.TweenAnchoredPosition(_hiddenPosition, duration)
            .SetDelay(delay)
            .SetEase(hideEase)
            .SetUnscaled()
            .OnComplete(completeCallback);
        CanvasGroup.BlocksRaycasts = false;
        if (!animateAlpha) return;
        Tweens.Kill(CanvasGroup);
        CanvasGroup.TweenAlpha(0f, duration).SetDelay(delay).SetUnscaled();
    }

    protected override void OnDestroy()
    {
        if (RectTransform != null) Tweens.Kill(RectTransform);
        if (CanvasGroup != null) Tweens.Kill(CanvasGroup);
        base.OnDestroy();
    }
}
