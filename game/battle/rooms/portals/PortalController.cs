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

    /// <summary>Make the info view only when something is to be shown, not when the portal opens.</summary>
    public bool hideArrow;

    Action<Collider>? _onEntered;
    PortalInfoView? _infoView;
    Reward? _reward;

    public event Action<PortalController>? PortalTriggeredEvent;

    /// <summary>The reward the portal leads to, or none; a reward set is shown over the portal.</summary>
    public Reward? Reward
    {
        get => _reward;
        set
        {
            _reward = value;
            if (value != null) InfoView().SetReward(value);
        }
    }

    public PortalInfoView? Info => _infoView;

    /// <summary>Where a view of what lies behind the portal goes; the info view is made on first use.</summary>
    public Transform ObjectContainer
    {
        get
        {
            var info = InfoView();
            info.objectContainer!.Owner.SetActive(true);
            return info.objectContainer!;
        }
    }

    PortalInfoView InfoView()
    {
        if (_infoView != null) return _infoView;
        var template = Core.Balance?.rewards?.portalInfoPrefab;
        var o = Templates.Instantiate(string.IsNullOrEmpty(template) ? Game.Scripts.Rewards.Views.RewardTemplates.PortalInfo : template, rewardContainer ?? Transform);
        _infoView = o.GetComponent<PortalInfoView>() ?? o.AddComponent<PortalInfoView>();
        if (_infoView.objectContainer == null) _infoView.objectContainer = o.Transform;
        var hero = Core.Current.Room?.Player;
        if (hero.IsAlive())
        {
            // Shown at the hero's height whatever the portal node's own height.
            var p = o.Transform.Position;
            o.Transform.Position = new System.Numerics.Vector3(p.X, hero!.Transform.Position.Y + RaisedAboveHero, p.Z);
        }
        return _infoView;
    }

    /// <summary>
    /// The room views stand on the floor: raised over the hero's feet, the card starts just over the portal's lintel,
    /// close enough to read as the portal's own and low enough to stay on screen.
    /// </summary>
    public const float RaisedAboveHero = 2.8f;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onEntered = _ => Enter();
        if (triggerEnterListener != null) triggerEnterListener.TriggerEvent += _onEntered;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!hideArrow) InfoView();
    }

    public virtual void Enter() => RaisePortalTriggered();

    protected void RaisePortalTriggered() => PortalTriggeredEvent?.Invoke(this);

    protected override void OnDestroy()
    {
        if (triggerEnterListener != null && _onEntered != null) triggerEnterListener.TriggerEvent -= _onEntered;
        PortalTriggeredEvent = null;
        base.OnDestroy();
    }
}
