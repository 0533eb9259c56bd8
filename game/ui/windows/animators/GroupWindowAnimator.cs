using Engine.Tweening;
using Engine.UI;
using Vellum.Windows;

namespace Game.Scripts.Windows.Animators;

/// <summary>
/// An animator that fades the canvas group on the window's object: the window starts hidden, takes input only
/// once fully open, and reports only the latest animation, once.
/// </summary>
public abstract class GroupWindowAnimator : WindowAnimator
{
    CanvasGroup? _group;
    PendingCallback _callback;
    Action? _onOpened;
    Action? _onClosed;

    protected override void OnCreate()
    {
        base.OnCreate();
        Group.Alpha = 0f;
    }

    protected CanvasGroup Group => _group ??= Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
    protected Action OpenedCallback => _onOpened ??= OnOpened;
    protected Action ClosedCallback => _onClosed ??= OnClosed;

    /// <summary>Stops what runs on the group and makes it non-interactive; <paramref name="completeCallback"/> is reported next.</summary>
    protected CanvasGroup Begin(Action? completeCallback)
    {
        var group = Group;
        group.Interactable = false;
        // A killed fade never completes, so the callback kept here is always the latest animation's.
        Tweens.Kill(group);
        _callback.Set(completeCallback);
        return group;
    }

    protected void OnOpened()
    {
        Group.Interactable = true;
        _callback.Report();
    }

    protected void OnClosed() => _callback.Report();

    protected override void OnDestroy()
    {
        if (_group != null) Tweens.Kill(_group);
        _callback.Forget();
        base.OnDestroy();
    }
}
