using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Vellum.Tools.Attributes;

namespace Game.Scripts.Windows.Animators;

/// <summary>
/// Pops the window's panel in from nothing with a slight overshoot while the window fades in over the first half,
/// and shrinks it away as it fades out, in real time. The window takes input only once the panel is full size;
/// a new animation stops the running one, whose callback is then never called.
/// </summary>
public sealed class AlphaAndScaleWindowAnimator : GroupWindowAnimator
{
    public float showDuration = 0.5f;
    public float hideDuration = 0.3f;
    /// <summary>The transform that grows and shrinks, normally the window's panel; none: the whole window.</summary>
    [NotRequiredField] public Transform? windowTransform;

    Transform Target => windowTransform != null && windowTransform.Owner.IsAlive() ? windowTransform : Transform;

    public override void AnimateOpen(Action? completeCallback)
    {
        var group = Begin(completeCallback);
        group.Alpha = 0f;
        var target = Target;
        Tweens.Kill(target);
        target.LocalScale = Vector3.Zero;
        if (showDuration <= 0f)
        {
            group.Alpha = 1f;
            target.LocalScale = Vector3.One;
            OnOpened();
            return;
        }
        group.TweenAlpha(1f, showDuration * 0.5f).SetUnscaled();
        target.TweenScale(Vector3.One, showDuration).SetUnscaled().SetEase(Ease.OutBack).OnComplete(OpenedCallback);
    }

    public override void AnimateClose(Action? completeCallback)
    {
        var group = Begin(completeCallback);
        var target = Target;
        Tweens.Kill(target);
        if (hideDuration <= 0f)
        {
            group.Alpha = 0f;
            target.LocalScale = Vector3.Zero;
            OnClosed();
            return;
        }
        group.TweenAlpha(0f, hideDuration).SetUnscaled();
        target.TweenScale(Vector3.Zero, hideDuration).SetUnscaled().SetEase(Ease.InQuad).OnComplete(ClosedCallback);
    }

    protected override void OnDestroy()
    {
        if (windowTransform != null) Tweens.Kill(windowTransform);
        Tweens.Kill(Transform);
        base.OnDestroy();
    }
}
