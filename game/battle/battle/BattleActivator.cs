using Engine.Physics;
using Engine.Scenes;
using Vellum.Tools.Components;
using Vellum.Tools.Triggers;

namespace Game.Scripts.Battle;

/// <summary>The trigger volume of a combat room that starts its battle when the hero walks into it.</summary>
public sealed class BattleActivator : BaseBehaviour
{
    /// <summary>The volume's enter listener, on an object of its own.</summary>
    public TriggerEnterListener? triggerEnterListener;

    Action<Collider>? _onEntered;

    public event Action? ActivatedEvent;

    /// <summary>True once the activator has fired.</summary>
    public bool WasActive { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onEntered = OnEntered;
        if (triggerEnterListener != null) triggerEnterListener.TriggerEvent += _onEntered;
    }

    void OnEntered(Collider other)
    {
        var own = triggerEnterListener?.GetComponent<Collider>();
        // A touch reported from a stale step, with the boxes already apart, is not an entry.
        if (own != null && other.IsAlive() && !own.Bounds.Intersects(other.Bounds)) return;
        Activate();
    }

    /// <summary>Fires the activator; its volume goes off, so it fires once.</summary>
    public void Activate()
    {
        WasActive = true;
        triggerEnterListener?.Owner.SetActive(false);
        ActivatedEvent?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (triggerEnterListener != null && _onEntered != null) triggerEnterListener.TriggerEvent -= _onEntered;
        ActivatedEvent = null;
        base.OnDestroy();
    }
}
