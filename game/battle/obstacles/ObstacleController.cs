using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Characters.Animation;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using Vellum.Tools.Triggers;

namespace Game.Scripts.Battle.Obstacles;

/// <summary>
/// One trap or prop of a combat room: owns its trigger volume, hands out its trigger reports and its sibling
/// behaviours, and puts every behaviour back into its template state when it returns to its pool.
/// </summary>
public sealed class ObstacleController : PoolableBehaviour
{
    /// <summary>Layers of the bodies the trigger volume reports.</summary>
    public int triggerLayerMask = -1;
    public Collider triggerCollider = null!;

    readonly Dictionary<Type, TriggerListener> _triggerListenersByType = new();
    readonly Dictionary<Type, ObstacleBehaviour> _behaviours = new();
    readonly List<ObstacleBehaviour> _behavioursInOrder = new();

    public Collider Collider => triggerCollider;
    public IReadOnlyList<ObstacleBehaviour> Behaviours => _behavioursInOrder;

    /// <summary>Counts the obstacle's returns to its pool; a delayed call compares it to know it still acts on the same use.</summary>
    public int SpawnGeneration { get; private set; }

    public void AddBehaviour<T>(T behaviour) where T : ObstacleBehaviour
    {
        var type = behaviour.GetType();
        if (_behaviours.ContainsKey(type))
        {
            Log.Error(this, "Failed to add behaviour: dictionary already contains behaviour of this type");
            return;
        }
        _behaviours[type] = behaviour;
        _behavioursInOrder.Add(behaviour);
    }

    public bool TryGetBehaviour<T>(out T? behaviour) where T : ObstacleBehaviour
    {
        if (_behaviours.TryGetValue(typeof(T), out var exact))
        {
            behaviour = (T)exact;
            return true;
        }
        foreach (var b in _behavioursInOrder)
            if (b is T found)
            {
                behaviour = found;
                return true;
            }
        behaviour = null;
        return false;
    }

    public T? GetBehaviour<T>() where T : ObstacleBehaviour => TryGetBehaviour<T>(out var b) ? b : null;

    public void AddTriggerEnterListener(Action<Collider> callback) => SubscribeOnTrigger<TriggerEnterListener>(callback);
    public void AddTriggerExitListener(Action<Collider> callback) => SubscribeOnTrigger<TriggerExitListener>(callback);
    public void AddTriggerStayListener(Action<Collider> callback) => SubscribeOnTrigger<TriggerStayListener>(callback);

    public void RemoveTriggerListener<T>(Action<Collider> callback) where T : TriggerListener, new()
    {
        if (TryGetTriggerListener<T>(out var listener)) listener!.TriggerEvent -= callback;
    }

    public void SubscribeOnTrigger<T>(Action<Collider> callback) where T : TriggerListener, new() =>
        GetOrCreateTriggerListener<T>().TriggerEvent += callback;

    public T GetOrCreateTriggerListener<T>() where T : TriggerListener, new() =>
        TryGetTriggerListener<T>(out var listener) ? listener! : CreateTriggerListener<T>();

    public bool TryGetTriggerListener<T>(out T? listener) where T : TriggerListener
    {
        if (_triggerListenersByType.TryGetValue(typeof(T), out var cached) && cached.IsAlive())
        {
            listener = (T)cached;
            return true;
        }
        foreach (var c in triggerCollider.Owner.Components)
            if (c is T found && found.GetType() == typeof(T) && found.layerMask == triggerLayerMask)
            {
                _triggerListenersByType[typeof(T)] = found;
                listener = found;
                return true;
            }
        listener = null;
        return false;
    }

    public T CreateTriggerListener<T>() where T : TriggerListener, new()
    {
        var listener = triggerCollider.Owner.AddComponent<T>();
        listener.layerMask = triggerLayerMask;
        _triggerListenersByType[typeof(T)] = listener;
        return listener;
    }

    protected override void OnRelease()
    {
        SpawnGeneration++;
        foreach (var b in _behavioursInOrder) b.ReleaseBehaviour();
    }
}

/// <summary>One part of an obstacle's behaviour; registers with its obstacle at creation, so siblings are found at start.</summary>
public abstract class ObstacleBehaviour : BaseBehaviour
{
    public ObstacleController obstacle = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        obstacle ??= Owner.GetComponent<ObstacleController>() ?? Owner.GetComponentInParent<ObstacleController>()!;
        obstacle.AddBehaviour(this);
    }

    internal void ReleaseBehaviour() => OnRelease();

    /// <summary>The obstacle's activator, which behaviours that act on activation need; its absence is a content error.</summary>
    protected ActivatorObstacleBehaviour? FindActivator()
    {
        var activator = obstacle.GetBehaviour<ActivatorObstacleBehaviour>();
        if (activator == null) Vellum.Tools.Logger.Log.Error(this, "ActivatorObstacleBehaviour not found");
        return activator;
    }

    /// <summary>Puts back what this behaviour changed since the obstacle came from its pool. Takes nothing from the pools.</summary>
    protected abstract void OnRelease();

    /// <summary>A pooled copy of the effect under the parent (this object when none).</summary>
    public FxView? SpawnFx(string? fx, Transform? parent)
    {
        if (string.IsNullOrEmpty(fx) || Core.Pools == null) return null;
        return Core.Pools.GetObject<FxView>(fx, parent ?? Transform);
    }

    /// <summary>Whether the obstacle is still out of its pool in the same use that started a delayed call.</summary>
    protected bool IsSameUse(int generation) => obstacle.IsAlive() && !obstacle.IsReleased && obstacle.SpawnGeneration == generation;
}
