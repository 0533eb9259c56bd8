using Engine.Tweening;
using Engine.UI;
using Vellum.Windows;

namespace Game.Scripts.Windows.Animators;

/// <summary>
/// Fades the whole window in and out in real time, so a paused game still opens and closes its windows. A new
/// fade stops the running one, whose callback is then never called: reopening a closing window keeps it shown.
/// The window takes no input while it fades.
/// </summary>
public sealed class AlphaWindowAnimator : WindowAnimator
{
    public float showDuration = 0.3f;
    public float hideDuration = 0.2f;
    /// <summary>False: the window lets input through to what lies under it as soon as it begins to fade out.</summary>
    public bool blockWhileClosing = true;

    CanvasGroup? _group;
    bool _raycastsOff;

    protected override void OnCreate()
    {
        base.OnCreate();
        _group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
    }

    public override bool BlocksWhileClosing => blockWhileClosing;

    public override void AnimateOpen(Action completeCallback)
    {
        // Opened again while it let input through: it covers again.
        if (_raycastsOff && _group != null) _group.BlocksRaycasts = true;
        _raycastsOff = false;
        Animate(1f, showDuration, completeCallback, interactableAfter: true);
    }

    public override void AnimateClose(Action completeCallback)
    {
        if (!blockWhileClosing)
        {
            var group = _group ??= Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
            _raycastsOff = group.BlocksRaycasts;
            group.BlocksRaycasts = false;
        }
        Animate(0f, hideDuration, completeCallback, interactableAfter: false);
    }

    void Animate(float alpha, float duration, Action completeCallback, bool interactableAfter)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        var group = _group ??= Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        Tweens.Kill(group);
        group.Interactable = false;
        if (duration <= 0f)
        {
            group.Alpha = alpha;
            group.Interactable = interactableAfter;
            completeCallback();
            return;
        }
        group.TweenAlpha(alpha, duration)
            .SetUnscaled()
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                group.Interactable = interactableAfter;
                completeCallback();
            });
    }

    protected override void OnDestroy()
    {
        if (_group != null) Tweens.Kill(_group);
        base.OnDestroy();
    }
}
