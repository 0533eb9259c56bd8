using Vellum.Tools.Components;

namespace Vellum.Tools.Pool;

/// <summary>
/// A scene object that goes back to its pool instead of being destroyed. <see cref="OnRelease"/> puts it back
/// into its template state, so the pool can hand it out again at once.
/// </summary>
public abstract class PoolableBehaviour : BaseBehaviour, IPoolableObject
{
    public event Action<IPoolableObject>? ReleasedEvent;

    public virtual bool IsReleased { get; set; }

    public virtual void Release()
    {
        if (IsReleased || IsDestroyed) return;
        OnRelease();
        ReleasedEvent?.Invoke(this);
        Owner.SetActive(false);
        IsReleased = true;
    }

    /// <summary>Resets what this object changed since it was handed out.</summary>
    protected abstract void OnRelease();

    protected override void OnDestroy()
    {
        ReleasedEvent = null;
        base.OnDestroy();
    }
}
