/*
 * Forwards the physics callbacks of a trigger to listeners in code and in the scene: each concrete
 * class passes one callback (enter, exit or stay) to OnTrigger, which filters by layer and then
 * raises both events.
 */
using Engine.Physics;
using Engine.Scenes;
using Vellum.Tools.Components;
using Vellum.Tools.Utils;

namespace Vellum.Tools.Triggers;

/// <summary>Reports the colliders of the layers in <see cref="layerMask"/> that touch this object's trigger.</summary>
public abstract class TriggerListener : BaseBehaviour
{
    public event Action<Collider>? TriggerEvent;

    /// <summary>Listeners wired up by the scene or template.</summary>
    public readonly ConfiguredEvent<Collider> triggerEditorEvent = new();

    /// <summary>
    /// All bits are set, so the default mask includes every layer's bit.
    /// </summary>
    public int layerMask = -1;

    protected void OnTrigger(Collider other)
    {
        if (!PhysicsUtils.CheckLayer(layerMask, other.Owner)) return;
        // Listeners added in code run first; one that throws keeps the configured ones from being
        // called.
        TriggerEvent?.Invoke(other);
        triggerEditorEvent.Invoke(other);
    }

    protected override void OnDestroy()
    {
        TriggerEvent = null;
        triggerEditorEvent.RemoveAllListeners();
        base.OnDestroy();
    }
}

public class TriggerEnterListener : TriggerListener, ITriggerHandler
{
    public void OnTriggerEnter(Collider other) => OnTrigger(other);
}

public class TriggerExitListener : TriggerListener, ITriggerHandler
{
    public void OnTriggerExit(Collider other) => OnTrigger(other);
}

public class TriggerStayListener : TriggerListener, ITriggerHandler
{
    public void OnTriggerStay(Collider other) => OnTrigger(other);
}
