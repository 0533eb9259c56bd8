using Engine.Scenes;
using Vellum.Tools.Utils;

namespace Vellum.Tools.Components;

/// <summary>
/// Base of the game's behaviours. Subclasses that override a step (OnCreate, OnStart, OnEnable, OnDisable,
/// OnDestroy, Validate) call the base step. Destruction raises <see cref="DestroyedEvent"/> once.
/// </summary>
public abstract class BaseBehaviour : Behaviour, IDestroyable
{
    // Field-like events add and remove with a compare-and-exchange loop, so subscriptions never race.
    public event Action<BaseBehaviour>? DestroyedEvent;

    // IsDestroyed is the engine's flag: true from the moment the destroy is queued, and so already
    // true inside the destruction step and its handlers.

    /// <summary>Checks that every required reference is set; tools and scene checks call it.</summary>
    public virtual void Validate() => FieldsChecker.CheckField(this);

    protected override void OnCreate() { }
    protected override void OnStart() { }
    protected override void OnEnable() { }
    protected override void OnDisable() { }

    protected override void OnDestroy()
    {
        var handlers = DestroyedEvent;
        DestroyedEvent = null;
        handlers?.Invoke(this);
        DestroyedEvent = null; // whoever subscribed from a handler is dropped too

    }
}
