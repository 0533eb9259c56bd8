using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Rewards;
using Vellum.Tools.Components;
using Vellum.Tools.Triggers;

namespace Game.Scripts.Rooms.Portals;

/// <summary>
/// A room's exit: anything entering its volume enters the portal. Hidden until a phase opens it; over it a
/// container shows what the portal leads to.
/// </summary>
public class PortalController : BaseBehaviour
{
    /// <summary>The portal's trigger volume.</summary>
    public TriggerEnterListener? triggerEnterListener;
    /// <summary>Parent of what is shown over the portal.</summary>
    public Transform? rewardContainer;

    Action<Collider>? _onEntered;
    Transform? _objectContainer;

    public event Action<PortalController>? PortalTriggeredEvent;

    /// <summary>The reward the portal leads to, or none.</summary>
    public Reward? Reward { get; set; }

    /// <summary>Where a view of what lies behind the portal goes; made on first use.</summary>
    public Transform ObjectContainer
    {
        get
        {
            if (_objectContainer != null) return _objectContainer;
            var container = new SceneObject("ObjectContainer");
            container.Transform.SetParent(rewardContainer ?? Transform, false);
            var hero = Game.Scripts.Core.Current.Room?.Player;
            if (hero.IsAlive())
            {
                // Shown at the hero's height whatever the portal node's own height.
                var p = container.Transform.Position;
                container.Transform.Position = new System.Numerics.Vector3(p.X, hero!.Transform.Position.Y + 2.6f, p.Z);
            }
            return _objectContainer = container.Transform;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onEntered = _ => Enter();
        if (triggerEnterListener != null) triggerEnterListener.TriggerEvent += _onEntered;
    }

    public virtual void Enter() => PortalTriggeredEvent?.Invoke(this);

    protected override void OnDestroy()
    {
        if (triggerEnterListener != null && _onEntered != null) triggerEnterListener.TriggerEvent -= _onEntered;
        PortalTriggeredEvent = null;
        base.OnDestroy();
    }
}
