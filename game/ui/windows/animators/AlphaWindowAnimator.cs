using Engine.Tweening;
using Engine.UI;

namespace Game.Scripts.Windows.Animators;

/// <summary>
/// Fades the whole window in and out in real time, so a paused game still opens and closes its windows. Every
/// open starts from transparent. A new fade stops the running one, whose callback is then never called:
/// reopening a closing window keeps it shown. The window takes no input while it fades.
/// </summary>
public sealed class AlphaWindowAnimator : GroupWindowAnimator
{
    public float showDuration = 0.3f;
    public float hideDuration = 0.2f;
    /// <summary>False: the window lets input through to what lies under it as soon as it begins to fade out.</summary>
    public bool blockWhileClosing = true;

    bool _raycastsOff;

    public override bool BlocksWhileClosing => blockWhileClosing;

    public override void AnimateOpen(Action? completeCallback)
    {
        var group = Begin(completeCallback);
        // Opened again while it let input through: it covers again.
        if (_raycastsOff) group.BlocksRaycasts = true;
        _raycastsOff = false;
        group.Alpha = 0f;
        Fade(group, 1f, showDuration, OpenedCallback);
    }

    public override void AnimateClose(Action? completeCallback)
    {
        var group = Begin(completeCallback);
        if (!blockWhileClosing)
        {
            _raycastsOff = group.BlocksRaycasts;
            group.BlocksRaycasts = false;
        }
        Fade(group, 0f, hideDuration, ClosedCallback);
    }

    static void Fade(CanvasGroup group, float alpha, float duration, Action done)
    {
        if (duration <= 0f)
        {
            group.Alpha = alpha;
            done();
            return;
        }
        group.TweenAlpha(alpha, duration).SetUnscaled().SetEase(Ease.Linear).OnComplete(done);
    }
}
