/*
 * Turns contact with a trap or barrel into damage. The concrete behaviours differ in when they
 * strike: on trigger stay reports, at the moment the activator fires, or through a delayed sphere
 * query. They share a base that maps a collider to its damage receiver, builds the damage info and
 * spawns the hit effect. Trigger listeners are mostly added in OnCreate, while the sibling
 * activator or destroyable is looked up in OnStart, once the siblings have registered. OnRelease
 * forgets the bodies met so far, because the same object comes out of its pool again.
 */
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Damage;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle.Obstacles;

/// <summary>An obstacle that hurts: a damage source of its configured kind.</summary>
public abstract class DamagerObstacleBehaviour : ObstacleBehaviour, IDamager
{
    public DamagerType damagerType = DamagerType.TrapFloor;

    public DamagerType DamagerType => damagerType;
    SceneObject IDamager.Owner => Owner;
}

/// <summary>A damager that hits the bodies its trigger volume reports, with per-layer damage factors.</summary>
public abstract class CollisionDamagerObstacleBehaviour : DamagerObstacleBehaviour
{
    /// <summary>
    /// Entries that match a body's layer are applied one after another, so two entries for one
    /// layer both take effect. A body that matches none takes the damage unchanged.
    /// </summary>
    [Serializable]
    public sealed class DamageModifier
    {
        public int layer;
        public float modifier = 1f;
    }

    public string damageFx = "";
    public AttackBalance attackBalance = new();
    public DamageModifier[] damageModifiers = Array.Empty<DamageModifier>();

    /// <summary>
    /// Holds only colliders that have a receiver. The info also carries the stay time that the
    /// continuous damager counts, so time runs per collider and clearing this on release resets it.
    /// </summary>
    protected readonly Dictionary<Collider, DamageReceiverInfo> _damageReceiversByCollider = new();

    protected DamageInfo CreateDamage(float damage) => new(this, attackBalance, damage);

    /// <summary>
    /// Searches the collider's owner once and caches what it finds. A miss returns null and is not
    /// cached, so a collider without a receiver is searched again at the next call.
    /// </summary>
    protected DamageReceiverInfo? GetReceiverInfo(Collider collider)
    {
        if (_damageReceiversByCollider.TryGetValue(collider, out var info)) return info;
        var receiver = collider.Owner.GetComponent<IDamageReceiver>();
        if (receiver == null) return null;
        info = new DamageReceiverInfo(receiver);
        _damageReceiversByCollider[collider] = info;
        return info;
    }

    /// <summary>
    /// Applies the matching layer modifiers, then deals the damage. False means the collider has no
    /// receiver, and callers then skip the hit effect. Pass a new DamageInfo for each body, as the
    /// callers here do: ModDamage works on the one passed in, so a reused one could carry a
    /// modifier over to the next body.
    /// </summary>
    public bool TryDamage(Collider collider, DamageInfo damageInfo)
    {
        var info = GetReceiverInfo(collider);
        if (info == null) return false;
        foreach (var m in damageModifiers)
            if (PhysicsUtils.CheckLayer(m.layer, collider.Owner)) damageInfo.ModDamage(m.modifier);
        info.DamageReceiver.TakeDamage(damageInfo);
        return true;
    }

    public FxView? SpawnDamageFx(Transform parent) => SpawnFx(damageFx, parent);

    protected override void OnRelease() => _damageReceiversByCollider.Clear();
}

/// <summary>
/// A floor that burns while a body stays on it: an optional hit on the first step, then one hit of
/// <see cref="dps"/> per full second of stay. With an activator it only burns while activated.
/// </summary>
public sealed class ContinuousDamagerObstacleBehaviour : CollisionDamagerObstacleBehaviour
{
    public float dps;
    public bool triggerEnterInstantDamage = true;
    public float triggerEnterDamageMod = 1f;

    /// <summary>
    /// A key marks a body as already burning, even when its value is null because no effect was
    /// spawned. OnStay relies on the key to give the first hit only once.
    /// </summary>
    readonly Dictionary<Collider, FxView?> _spawnedEffectsByCollider = new();
    readonly List<Collider> _scratch = new();
    ActivatorObstacleBehaviour? _activator;
    bool _isActive = true;
    Action _onActivated = null!, _onDeactivated = null!;

    public bool IsActive => _isActive;

    protected override void OnCreate()
    {
        base.OnCreate();
        obstacle.AddTriggerEnterListener(OnEnter);
        obstacle.AddTriggerStayListener(OnStay);
        obstacle.AddTriggerExitListener(OnExit);
    }

    protected override void OnStart()
    {
        base.OnStart();
        // GetBehaviour and not FindActivator: the activator is optional here, so its absence is no
        // error and leaves the floor burning all the time.
        _activator = obstacle.GetBehaviour<ActivatorObstacleBehaviour>();
        if (_activator == null) return;
        _isActive = false;
        _onActivated = OnActivated;
        _onDeactivated = OnDeactivated;
        _activator.ActivatedEvent += _onActivated;
        _activator.DeactivatedEvent += _onDeactivated;
    }

    void OnActivated()
    {
        _isActive = true;
        if (!triggerEnterInstantDamage) return;
        // Walks a copy of the keys, so a dictionary changed from inside TakeDamage cannot break
        // the loop.
        _scratch.Clear();
        _scratch.AddRange(_spawnedEffectsByCollider.Keys);
        foreach (var c in _scratch)
        {
            var info = GetReceiverInfo(c);
            if (info == null) continue;
            info.DamageReceiver.TakeDamage(CreateDamage(dps * triggerEnterDamageMod));
            info.Time = 0f;
        }
        _scratch.Clear();
    }

    /// <summary>
    /// Emptying the dictionary makes bodies that stay on the floor count as new: at the next
    /// activation OnStay gives them the first hit again, with their time at zero.
    /// </summary>
    void OnDeactivated()
    {
        _isActive = false;
        foreach (var (c, fx) in _spawnedEffectsByCollider)
        {
            if (_damageReceiversByCollider.TryGetValue(c, out var info)) info.Time = 0f;
            ReleaseFx(fx);
        }
        _spawnedEffectsByCollider.Clear();
    }

    static void ReleaseFx(FxView? fx)
    {
        if (fx.IsAlive()) fx!.Release();
    }

    void RemoveFx(Collider collider)
    {
        if (!_spawnedEffectsByCollider.Remove(collider, out var fx)) return;
        ReleaseFx(fx);
    }

    /// <summary>
    /// Deals no damage, since a new body's first hit comes from OnStay. An entry still held for an
    /// entering collider is dropped, so OnStay treats it as new and spawns a fresh effect.
    /// </summary>
    void OnEnter(Collider collider)
    {
        if (!_isActive || !_spawnedEffectsByCollider.ContainsKey(collider)) return;
        RemoveFx(collider);
        Log.Warning(this, "Entered collider (" + collider.Owner.Name + ") already has fx in dictionary!");
    }

    void OnStay(Collider collider)
    {
        if (!_isActive) return;
        var info = GetReceiverInfo(collider);
        if (info == null) return;
        // A disabled receiver loses its effect and its counted time, so once enabled again it
        // starts over with the first hit.
        if (!info.DamageReceiver.Enabled)
        {
            info.Time = 0f;
            RemoveFx(collider);
            return;
        }
        if (!_spawnedEffectsByCollider.ContainsKey(collider))
        {
            _spawnedEffectsByCollider[collider] = SpawnDamageFx(collider.Transform);
            // The first hit ends this step with the time at zero, so the next one needs a full
            // second. Without the instant hit the step falls through and is already counted.
            if (triggerEnterInstantDamage)
            {
                info.DamageReceiver.TakeDamage(CreateDamage(dps * triggerEnterDamageMod));
                info.Time = 0f;
                return;
            }
        }
        // Adds up fixed steps and keeps the remainder: with steps of 0.02 s, a time of 0.99
        // becomes 1.01, deals dps once and goes on from 0.01. Setting it to zero instead would
        // stretch the interval a little at each hit.
        info.Time += Time.FixedDeltaTime;
        if (info.Time < 1f) return;
        info.DamageReceiver.TakeDamage(CreateDamage(dps));
        info.Time -= 1f;
    }

    void OnExit(Collider collider)
    {
        // While inactive there is nothing to undo: OnDeactivated has already released the effects
        // and zeroed the times.
        if (!_isActive) return;
        if (_damageReceiversByCollider.TryGetValue(collider, out var info)) info.Time = 0f;
        RemoveFx(collider);
    }

    protected override void OnRelease()
    {
        foreach (var fx in _spawnedEffectsByCollider.Values) ReleaseFx(fx);
        _spawnedEffectsByCollider.Clear();
        // Back to the starting state: burning when there is no activator, otherwise waiting for
        // the next ActivatedEvent.
        _isActive = _activator == null;
        base.OnRelease();
    }

    protected override void OnDestroy()
    {
        if (_activator.IsAlive())
        {
            _activator!.ActivatedEvent -= _onActivated;
            _activator.DeactivatedEvent -= _onDeactivated;
        }
        base.OnDestroy();
    }
}

/// <summary>A floor trap: at each activation it strikes every body standing on it.</summary>
public sealed class InstantDamagerObstacleBehaviour : CollisionDamagerObstacleBehaviour
{
    public float damage;

    /// <summary>
    /// Filled while the trap is idle too, so an activation knows who stands on it. A body that
    /// steps on after the strike is not hit until the next activation.
    /// </summary>
    readonly List<Collider> _collidersInside = new();
    ActivatorObstacleBehaviour? _activator;
    Action _onActivated = null!;

    public IReadOnlyList<Collider> CollidersInside => _collidersInside;

    protected override void OnCreate()
    {
        base.OnCreate();
        obstacle.AddTriggerEnterListener(c => _collidersInside.Add(c));
        obstacle.AddTriggerExitListener(c => _collidersInside.Remove(c));
    }

    protected override void OnStart()
    {
        base.OnStart();
        _activator = FindActivator();
        if (_activator == null) return;
        _onActivated = OnActivated;
        _activator.ActivatedEvent += _onActivated;
    }

    void OnActivated()
    {
        // Indexed, since a foreach would throw if a hit changed the list.
        for (int i = 0; i < _collidersInside.Count; i++)
        {
            var c = _collidersInside[i];
            if (!c.IsAlive()) continue;
            if (TryDamage(c, CreateDamage(damage))) SpawnDamageFx(c.Transform);
        }
    }

    protected override void OnRelease()
    {
        // The bodies that stood on it are not there when it comes out again.
        _collidersInside.Clear();
        base.OnRelease();
    }

    protected override void OnDestroy()
    {
        if (_activator.IsAlive()) _activator!.ActivatedEvent -= _onActivated;
        base.OnDestroy();
    }
}

/// <summary>A barrel that blows up: when destroyed (when it is destroyable) or when a body touches it.</summary>
public sealed class ExplosiveObstacleBehaviour : CollisionDamagerObstacleBehaviour
{
    /// <summary>
    /// The most colliders one explosion can strike, as the query writes into an array of this
    /// length.
    /// </summary>
    public const int ResultsCapacity = 20;

    sealed class Shared
    {
        public readonly Collider[] Results = new Collider[ResultsCapacity];
    }

    /// <summary>
    /// The buffer is reused by later explosions, so its contents are valid only within one
    /// DealDamage call.
    /// </summary>
    static readonly LoopLocal<Shared> Local = new(static _ => new Shared());

    public string explosionFx = "";
    /// <summary>
    /// -1 has all bits set and so selects all layers.
    /// </summary>
    public int damageLayerMask = -1;
    public float damage = 50f;
    public float explosionRadius = 3f;
    public SkillAction[] explosionActions = Array.Empty<SkillAction>();

    DestroyableObstacleBehaviour? _destroyable;
    Action _explode = null!, _dealDamage = null!, _performActions = null!;
    int _explosionGeneration;

    public event Action? ExplodedEvent;

    protected override void OnCreate()
    {
        base.OnCreate();
        _explode = Explode;
        _dealDamage = OnDamageDelayOver;
        _performActions = OnActionsDelayOver;
    }

    protected override void OnStart()
    {
        base.OnStart();
        _destroyable = obstacle.GetBehaviour<DestroyableObstacleBehaviour>();
        // With a destroyable, its death alone sets off the blast and a touch does nothing. Without
        // one, a trigger enter does it.
        if (_destroyable != null) _destroyable.DiedEvent += _explode;
        else obstacle.AddTriggerEnterListener(_ => Explode());
    }

    /// <summary>
    /// Shows the effect and raises ExplodedEvent at once; the skill actions follow on the next
    /// frame and the damage after 0.1 s. The generation is stored before either is scheduled,
    /// because both compare it when they run.
    /// </summary>
    public void Explode()
    {
        SpawnFx(explosionFx, obstacle.Transform);
        _explosionGeneration = obstacle.SpawnGeneration;
        ExplodedEvent?.Invoke();
        VRoutines.WaitForSeconds(0.1f, _dealDamage);
        VRoutines.WaitForNextFrame(_performActions);
    }

    // The delays outlive a return to the pool; a barrel put away meanwhile (battle won, room left) hurts no one.
    void OnDamageDelayOver()
    {
        if (IsSameUse(_explosionGeneration)) DealDamage();
    }

    void OnActionsDelayOver()
    {
        if (IsSameUse(_explosionGeneration)) Core.Actions.Skills.Perform(explosionActions, null, null);
    }

    /// <summary>
    /// Deals the same damage at any distance within the radius, before layer modifiers. A barrel
    /// broken by this loop waits 0.1 s before its own query, so it does not overwrite the shared
    /// buffer while the loop still reads it. Without that delay a chain of barrels would.
    /// </summary>
    void DealDamage()
    {
        var results = Local.Value.Results;
        var count = Physics3D.OverlapSphere(obstacle.Transform.Position, explosionRadius, results, damageLayerMask);
        for (int i = 0; i < count; i++)
        {
            var c = results[i];
            if (c == null || c.IsDestroyed) continue;
            if (TryDamage(c, CreateDamage(damage))) SpawnDamageFx(c.Transform);
        }
        // Drops the references, so the static buffer keeps no collider reachable after the blast.
        Array.Clear(results);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The destroyable drops its death subscribers on release: follow each new use's death again.
        if (_destroyable == null) return;
        // Removing before adding leaves one subscription whether or not the old one was dropped,
        // so one death gives one explosion.
        _destroyable.DiedEvent -= _explode;
        _destroyable.DiedEvent += _explode;
    }

    protected override void OnDestroy()
    {
        ExplodedEvent = null;
        base.OnDestroy();
    }
}
