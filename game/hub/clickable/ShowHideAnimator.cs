using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Scripts.Hub.Clickable;

/// <summary>
/// The animator of a small UI part with the triggers "Show" and "Hide": it fades and scales its group in, or out
/// and then switches the part off. Triggers while it is disabled do nothing.
/// </summary>
public sealed class ShowHideAnimator : Behaviour
{
    public const string ShowTrigger = "Show", HideTrigger = "Hide";
    public const float Duration = 0.2f;
    const float HiddenScale = 0.85f;

    public CanvasGroup group = null!;

    Action? _onHidden;

    /// <summary>The last trigger set, for the look of the part; none before the first.</summary>
    public string? LastTrigger { get; private set; }

    protected override void OnCreate() => _onHidden = OnHidden;

    public void SetTrigger(string trigger)
    {
        if (!Enabled || group == null) return;
        LastTrigger = trigger;
        var t = group.Transform;
        Tweens.Kill(group);
        Tweens.Kill(t);
        if (trigger == ShowTrigger)
        {
            group.Owner.SetActive(true);
            group.Alpha = 0f;
            t.LocalScale = new Vector3(HiddenScale);
            group.TweenAlpha(1f, Duration).SetUnscaled();
            t.TweenScale(1f, Duration).SetEase(Ease.OutQuad).SetUnscaled();
        }
        else if (trigger == HideTrigger)
        {
            group.TweenAlpha(0f, Duration).SetUnscaled().OnComplete(_onHidden!);
            t.TweenScale(HiddenScale, Duration).SetEase(Ease.InQuad).SetUnscaled();
        }
    }

    /// <summary>Stops what runs and shows the part as it is meant to stand, at full size.</summary>
    public void Stop()
    {
        if (group == null) return;
        Tweens.Kill(group);
        Tweens.Kill(group.Transform);
        group.Alpha = 1f;
        group.Transform.LocalScale = Vector3.One;
    }

    void OnHidden()
    {
        if (LastTrigger == HideTrigger) group.Owner.SetActive(false);
    }
}
