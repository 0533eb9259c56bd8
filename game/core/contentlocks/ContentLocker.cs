/*
 * Checks the lock once at creation: an open lock shows the content and ends there, while a closed
 * one hides it and waits for the model's unlock event.
 */
using Engine.Scenes;
using Game.Scripts.Balance;
using Vellum.Tools.Components;

namespace Game.Scripts.ContentLocks;

/// <summary>Keeps a piece of the scene hidden until its content lock opens.</summary>
public sealed class ContentLocker : BaseBehaviour
{
    public ContentLockBalance contentLockBalance = null!;
    public SceneObject content = null!;

    /// <summary>
    /// True only while the handler is attached, so Unsubscribe does nothing when the lock was open
    /// from the start or has opened since.
    /// </summary>
    bool _subscribed;

    protected override void OnCreate()
    {
        base.OnCreate();
        var model = Core.Models.ContentLocks;
        var unlocked = model.IsContentUnlocked(contentLockBalance);
        content.SetActive(unlocked);
        if (unlocked) return;
        model.ContentUnlockedEvent += OnContentUnlocked;
        _subscribed = true;
    }

    void OnContentUnlocked(ContentLockBalance contentLock)
    {
        // Another lock's opening leaves the content hidden and the subscription in place.
        if (contentLock != contentLockBalance) return;
        Unsubscribe();
        content.SetActive(true);
    }

    void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        Core.Models.ContentLocks.ContentUnlockedEvent -= OnContentUnlocked;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }
}
