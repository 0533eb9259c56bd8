/*
 * Implements pooled damage volumes: blasts that deal one prepared hit, and areas that go on
 * hurting while a receiver stays inside. A trigger listener raises an event with a collider, the
 * two trigger bases route it to the virtual TriggerWith, and the attackers look up an
 * IDamageReceiver on the collider's owner and call TakeDamage. ConstantAreaAttacker keeps the
 * clocks that pace the damage, while DamagingAura and DashTrail, built on it, decide shape and
 * lifetime. Objects are reused, so a user sets one up through Init, or SetDamageInfo and
 * SetRadius, and OnRelease clears state before the next use.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Attributes;
using Vellum.Tools.Pool;
using Vellum.Tools.Triggers;

namespace Game.Scripts.Battle.Entities;

/// <summary>A pooled volume that reacts once to each collider entering it.</summary>
public abstract class BattleTriggerEnterEntity : PoolableBehaviour
{
    public TriggerEnterListener triggerEnterListener = null!;
    Action<Collider>? _onTrigger;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Kept in a field so that OnDestroy takes off the same delegate that is added here;
        // TriggerWith is virtual, so the subclass's override is what runs.
        _onTrigger = TriggerWith;
        if (triggerEnterListener != null) triggerEnterListener.TriggerEvent += _onTrigger;
    }

    protected override void OnDestroy()
    {
        if (triggerEnterListener.IsAlive()) triggerEnterListener.TriggerEvent -= _onTrigger;
        base.OnDestroy();
    }

    protected virtual void TriggerWith(Collider other) { }
}

/// <summary>A pooled volume that reacts on every physics step while a collider stays in it; its layers may be switched.</summary>
public abstract class BattleTriggerStayEntity : PoolableBehaviour
{
    public TriggerStayListener triggerStayListener = null!;
    Action<Collider>? _onTrigger;
    int _defaultLayerMask = -1;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onTrigger = TriggerWith;
        if (triggerStayListener == null) return;
        // Remembers the listener's own mask, because SetLayerMask overwrites it and OnRelease has
        // to put it back for the next use.
        _defaultLayerMask = triggerStayListener.layerMask;
        triggerStayListener.TriggerEvent += _onTrigger;
    }

    protected override void OnDestroy()
    {
        if (triggerStayListener.IsAlive()) triggerStayListener.TriggerEvent -= _onTrigger;
        base.OnDestroy();
    }

    public void SetLayerMask(int layerMask)
    {
        if (triggerStayListener != null) triggerStayListener.layerMask = layerMask;
    }

    protected virtual void TriggerWith(Collider other) { }

    protected override void OnRelease()
    {
        if (triggerStayListener != null) triggerStayListener.layerMask = _defaultLayerMask;
    }
}

/// <summary>
/// Hurts every receiver inside once per second of time spent inside, the first time on its first step in.
/// Leaving and coming back keeps the receiver's clock.
/// </summary>
public abstract class ConstantAreaAttacker : BattleTriggerStayEntity, IDamager
{
    sealed class ReceiverClock
    {
        public IDamageReceiver? Receiver;
        public float Time;
    }

    /// <summary>
    /// Keyed by collider, not by receiver: an owner with two colliders inside has two clocks and is
    /// hurt through both. A clock outlives its collider's leaving and goes only in OnRelease.
    /// </summary>
    readonly Dictionary<Collider, ReceiverClock> _damageReceiversByCollider = new();
    readonly Stack<ReceiverClock> _freeClocks = new();
    DamageType _damageType;
    float _dps;

    public DamagerType DamagerType => DamagerType.ConstantArea;
    public float Dps => _dps;

    public void Init(DamageType damageType, float dps)
    {
        _damageType = damageType;
        _dps = dps;
    }

    protected override void TriggerWith(Collider other)
    {
        if (!_damageReceiversByCollider.TryGetValue(other, out var clock))
        {
            var receiver = other.Owner.GetComponent<IDamageReceiver>();
            if (receiver == null) return;
            clock = _freeClocks.Count > 0 ? _freeClocks.Pop() : new ReceiverClock();
            clock.Receiver = receiver;
            clock.Time = 0f;
            _damageReceiversByCollider[other] = clock;
        }
        // The clock is a debt paid off by time inside: a hit costs 1. With a step of 0.02 s the
        // first step gives 0.02, hits and leaves -0.98, and about 50 more steps bring it above 0
        // again, so the whole _dps lands once a second. A receiver that leaves at -0.6 still owes
        // that 0.6 s when it returns.
        clock.Time += Engine.Hosting.Time.FixedDeltaTime;
        if (clock.Time <= 0f) return;
        clock.Time -= 1f;
        clock.Receiver!.TakeDamage(new DamageInfo(this, _damageType, _dps));
    }

    protected override void OnRelease()
    {
        // Clocks are moved to the free stack before the map is cleared, or they would be lost for
        // reuse. Dropping the receiver keeps a waiting clock from holding on to a character.
        foreach (var clock in _damageReceiversByCollider.Values)
        {
            clock.Receiver = null;
            _freeClocks.Push(clock);
        }
        _damageReceiversByCollider.Clear();
        base.OnRelease();
    }
}

/// <summary>A sphere that hurts what stands in it, optionally for a limited time; its particles fade out before it goes.</summary>
public sealed class DamagingAura : ConstantAreaAttacker
{
    public SphereCollider auraCollider = null!;
    [NotRequiredField] public Transform? visualTransform;
    public float stopEmissionDuration = 1f;

    bool _useTimer;
    float _lifeTime, _time;
    readonly List<Engine.Animation.ParticleSystem> _particleSystems = new();
    RoutineHandle _pendingRelease;
    Action? _release;

    protected override void OnCreate()
    {
        base.OnCreate();
        _release = Release;
        Owner.GetComponentsInChildren(_particleSystems, true);
    }

    public void Init(DamageType damageType, float dps, float radius)
    {
        Init(damageType, dps);
        if (auraCollider != null) auraCollider.Radius = radius;
        if (visualTransform != null) visualTransform.LocalScale = new Vector3(2f * radius);
    }

    /// <summary>
    /// Optional, and needed anew for each use, as OnRelease switches the timer off; without it the
    /// aura stays until something else releases it.
    /// </summary>
    public void SetTimer(float lifetime)
    {
        _lifeTime = lifetime;
        _useTimer = true;
        _time = 0f;
    }

    protected override void OnUpdate()
    {
        if (!_useTimer) return;
        _time += Time.DeltaTime;
        if (_time > _lifeTime) Deactivate();
    }

    void Deactivate()
    {
        // Off before the wait begins, otherwise OnUpdate would come back here each frame and start
        // another delayed release.
        _useTimer = false;
        if (_particleSystems.Count > 0 && stopEmissionDuration >= 0.1f)
        {
            foreach (var p in _particleSystems) p.Stop();
            _pendingRelease = Vellum.Tools.Routines.Routines.WaitForSeconds(stopEmissionDuration, _release);
            return;
        }
        Release();
    }

    protected override void OnRelease()
    {
        _useTimer = false;
        // If the aura is released from elsewhere during the fade, the waiting routine must be
        // stopped, or it would later release an object that may already be in use again.
        if (_pendingRelease.IsRunning) Vellum.Tools.Routines.Routines.Stop(_pendingRelease);
        _pendingRelease = default;
        base.OnRelease();
    }
}

/// <summary>A box that grows behind a dashing character from where the dash began, and stays a while after it ends.</summary>
public sealed class DashTrail : ConstantAreaAttacker
{
    public BoxCollider trailCollider = null!;
    [NotRequiredField] public Transform? visualTransform;
    public float colliderHeight = 1f;

    CharacterOperator? _operator;
    float _trailWidth, _liveTime;
    bool _isAttachedToOperator;

    public void Init(CharacterOperator owner, DamageType damageType, float dps, float lifeTime, float trailWidth)
    {
        _operator = owner;
        _trailWidth = trailWidth;
        _liveTime = lifeTime;
        Init(damageType, dps);
        _isAttachedToOperator = true;
        SetLength(0f);
    }

    protected override void OnUpdate()
    {
        if (_isAttachedToOperator)
        {
            if (_operator.IsAlive() && !_operator!.IsReleased && _operator.IsDash)
                SetLength(Vector3.Distance(Transform.Position, _operator.Transform.Position));
            else _isAttachedToOperator = false;
            return;
        }
        // Reached only once the dash is over, so lifeTime counts from the end of the dash, not
        // from Init.
        _liveTime -= Time.DeltaTime;
        if (_liveTime <= 0f) Release();
    }

    /// <summary>
    /// The near end stays at this object's origin, where the dash began: a length of 4 puts the
    /// centre at z = 2 and the box spans 0 to 4. Half the height as y keeps its bottom at the
    /// origin's level.
    /// </summary>
    void SetLength(float length)
    {
        var size = new Vector3(_trailWidth, colliderHeight, length);
        var centre = new Vector3(0f, colliderHeight / 2f, length / 2f);
        if (trailCollider != null)
        {
            trailCollider.Size = size;
            trailCollider.Center = centre;
        }
        if (visualTransform == null) return;
        visualTransform.LocalScale = size;
        visualTransform.LocalPosition = centre;
    }

    protected override void OnRelease()
    {
        SetLength(0f);
        _operator = null;
        _isAttachedToOperator = false;
        base.OnRelease();
    }
}

/// <summary>
/// One blast: every receiver that enters during its first two physics steps takes one copy of the prepared hit
/// (never the attacker itself); it goes back to its pool after its lifetime.
/// </summary>
public sealed class OneTimeAreaAttacker : BattleTriggerEnterEntity, IDamager
{
    public CapsuleCollider areaCollider = null!;
    [NotRequiredField] public Transform? visualTransform;
    public float lifetime = 4f;

    DamageInfo _damageInfo;
    float _lifeTime;
    int _fixedUpdatesToDisableCollider;

    public DamagerType DamagerType => DamagerType.InstantArea;
    public DamageInfo DamageInfo => _damageInfo;
    public float Radius => areaCollider != null ? areaCollider.Radius : 0f;

    protected override void OnEnable()
    {
        base.OnEnable();
        _lifeTime = 0f;
        // Set again at each enabling, since a reused blast comes back with the count at 0 and its
        // collider off. OnFixedUpdate takes it 2, 1, 0 and then disables the collider, so later
        // arrivals are not hit.
        _fixedUpdatesToDisableCollider = 2;
        if (areaCollider != null) areaCollider.Enabled = true;
    }

    public void SetDamageInfo(DamageInfo info) => _damageInfo = info;

    public void SetRadius(float radius)
    {
        if (areaCollider != null) areaCollider.Radius = radius;
        if (visualTransform == null) return;
        var s = visualTransform.LocalScale;
        visualTransform.LocalScale = new Vector3(2f * radius, s.Y, 2f * radius);
    }

    protected override void TriggerWith(Collider other)
    {
        var receiver = other.Owner.GetComponent<IDamageReceiver>();
        if (receiver == null || !receiver.Enabled) return;
        // The blast's own caster stands in it too.
        if (ReferenceEquals(_damageInfo.AttackInfo.Attacker?.DamageController, receiver)) return;
        // A hit without an attacker gets here too: the comparison above then sets null against a
        // receiver already known not to be null.
        receiver.TakeDamage(_damageInfo);
    }

    protected override void OnFixedUpdate()
    {
        if (_fixedUpdatesToDisableCollider > 0)
        {
            _fixedUpdatesToDisableCollider--;
            if (_fixedUpdatesToDisableCollider == 0 && areaCollider != null) areaCollider.Enabled = false;
        }
        _lifeTime += Time.FixedDeltaTime;
        if (lifetime <= _lifeTime) Release();
    }

    protected override void OnRelease() => _damageInfo = default;
}
