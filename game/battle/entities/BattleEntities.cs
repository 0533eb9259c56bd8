/*
 * Holds the pooled volumes of a battle, which hurt or affect characters inside them, and a small
 * dispatcher of trigger events by tag. For the damaging ones, a listener's event reaches
 * TriggerWith through a trigger base, and the attacker finds an IDamageReceiver on the collider's
 * owner and calls TakeDamage. ConstantAreaAttacker paces the damage with one record per collider,
 * and the aura, trail and ray on top of it shape the volume in OnUpdate or Init. EffectArea
 * instead pairs enter and exit events to give and take back an effect. Instances are reused, so
 * Init or the setters prepare each use and OnRelease ends it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;
using Vellum.Tools.Triggers;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Battle.Entities;

/// <summary>A pooled volume that reacts when a collider enters it.</summary>
public abstract class BattleTriggerEnterEntity : PoolableBehaviour
{
    public TriggerEnterListener triggerEnterListener = null!;
    Action<Collider> _trigger = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        _trigger = TriggerWith;
        // The listener must be assigned before creation, as it is used here without a check.
        // OnDestroy removes this same stored delegate.
        triggerEnterListener.TriggerEvent += _trigger;
    }

    protected virtual void TriggerWith(Collider collider) { }

    protected override void OnDestroy()
    {
        if (triggerEnterListener.IsAlive()) triggerEnterListener.TriggerEvent -= _trigger;
        base.OnDestroy();
    }
}

/// <summary>A pooled volume that reacts on every physics step while a collider stays in it; its mask can be switched.</summary>
public abstract class BattleTriggerStayEntity : PoolableBehaviour
{
    public TriggerStayListener triggerStayListener = null!;
    int _defaultLayerMask;
    Action<Collider> _trigger = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Read before anyone can call SetLayerMask on a fresh object, so OnRelease can return the
        // listener to the mask it was set up with.
        _defaultLayerMask = triggerStayListener.layerMask;
        _trigger = TriggerWith;
        triggerStayListener.TriggerEvent += _trigger;
    }

    public void SetLayerMask(int mask) => triggerStayListener.layerMask = mask;

    protected virtual void TriggerWith(Collider collider) { }

    protected override void OnRelease() => triggerStayListener.layerMask = _defaultLayerMask;

    protected override void OnDestroy()
    {
        if (triggerStayListener.IsAlive()) triggerStayListener.TriggerEvent -= _trigger;
        base.OnDestroy();
    }
}

/// <summary>Hurts every receiver inside once per second of its time spent inside; leaving keeps the clock.</summary>
public abstract class ConstantAreaAttacker : BattleTriggerStayEntity, IDamager
{
    /// <summary>
    /// One record per collider, so an owner with two colliders inside is hurt on two separate
    /// clocks. Records stay when a collider leaves, which is what keeps its clock.
    /// </summary>
    readonly Dictionary<Collider, DamageReceiverInfo> _damageReceiversByCollider = new();
    // A trail or an aura meets new enemies at every use: their records are kept for the next use, not made anew.
    readonly Stack<DamageReceiverInfo> _freeInfos = new();
    DamageType _damageType;
    float _dps;

    public DamagerType DamagerType => DamagerType.ConstantArea;
    SceneObject IDamager.Owner => Owner;

    public void Init(DamageType damageType, float dps)
    {
        _damageType = damageType;
        _dps = dps;
    }

    protected override void TriggerWith(Collider collider)
    {
        if (!_damageReceiversByCollider.TryGetValue(collider, out var info))
        {
            var receiver = collider.Owner.GetComponent<IDamageReceiver>();
            // Nothing is stored for a collider without a receiver, so the lookup is repeated on
            // each step it stays inside.
            if (receiver == null) return;
            if (_freeInfos.TryPop(out info))
            {
                // A reused record still carries the receiver and time of its last use; both must
                // be replaced, or the wrong character would be hurt or the first hit would come
                // late.
                info.DamageReceiver = receiver;
                info.Time = 0f;
            }
            else info = new DamageReceiverInfo(receiver);
            _damageReceiversByCollider[collider] = info;
        }
        // A hit is due when the time rises above 0, and it costs 1. With 0.02 s steps: 0.02 hits
        // at once and leaves -0.98, then some 50 steps inside pass before the next hit. As hits
        // are a second apart, each deals the full _dps.
        info.Time += Time.FixedDeltaTime;
        if (info.Time <= 0f) return;
        var hit = new DamageInfo(this, _damageType, _dps);
        info.Time -= 1f;
        info.DamageReceiver.TakeDamage(hit);
    }

    protected override void OnRelease()
    {
        // The records must be pushed before Clear, which would otherwise drop them. It also means
        // a receiver met in the next use starts with a new clock and is hurt on its first step.
        foreach (var info in _damageReceiversByCollider.Values) _freeInfos.Push(info);
        _damageReceiversByCollider.Clear();
        base.OnRelease();
    }
}

/// <summary>A damaging sphere around a point, with an optional lifetime after which its particles fade out.</summary>
public sealed class DamagingAura : ConstantAreaAttacker
{
    public SphereCollider auraCollider = null!;
    public Transform? visualTransform;
    public float stopEmissionDuration = 1f;

    readonly List<ParticleSystem> _particleSystems = new();
    bool _useTimer;
    float _lifeTime, _time;
    RoutineHandle _pendingRelease;
    bool _hasPendingRelease;
    Action _release = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        Owner.GetComponentsInChildren(_particleSystems, true);
        _release = Release;
    }

    public void Init(DamageType damageType, float dps, float radius)
    {
        Init(damageType, dps);
        auraCollider.Radius = radius;
        // Twice the radius, since scale goes by diameter: a radius of 1.5 gives 3, which fits the
        // collider if the visual is one unit wide.
        if (visualTransform != null) visualTransform.LocalScale = new Vector3(2f * radius);
    }

    /// <summary>
    /// Starts the countdown from zero, also when one is already running. An aura that never gets a
    /// timer lasts until it is released from outside.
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
        // Without particles, or with a fade shorter than 0.1 s, there is nothing worth waiting for
        // and the aura is released at once.
        if (_particleSystems.Count > 0 && stopEmissionDuration >= 0.1f)
        {
            foreach (var p in _particleSystems) p.Stop(false);
            // Stops OnUpdate from calling Deactivate again on the following frames, which would
            // queue a second release.
            _useTimer = false;
            _pendingRelease = VRoutines.WaitForSeconds(stopEmissionDuration, _release);
            _hasPendingRelease = true;
            return;
        }
        Release();
    }

    protected override void OnRelease()
    {
        _useTimer = false;
        // Covers a release that comes while the particles are still fading: left running, the
        // routine would release the object again, perhaps in its next use.
        if (_hasPendingRelease) VRoutines.Stop(_pendingRelease);
        _hasPendingRelease = false;
        base.OnRelease();
    }
}

/// <summary>
/// A damaging box that stretches behind a dashing character and lingers a while after the dash, its look fading
/// out over that while.
/// </summary>
public sealed class DashTrail : ConstantAreaAttacker
{
    public BoxCollider trailCollider = null!;
    public Transform? visualTransform;
    public float colliderHeight = 1f;

    CharacterOperator? _operator;
    float _trailWidth, _liveTime, _lifeTime;
    bool _isAttachedToOperator;
    readonly List<MeshRenderer> _renderers = new();
    float[] _alphas = [];

    public float Length { get; private set; }

    /// <summary>How much of the look is left: 1 while the dash lasts, down to 0 as the trail's while runs out.</summary>
    public float Fade { get; private set; } = 1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        visualTransform?.Owner.GetComponentsInChildren(_renderers, true);
        _alphas = new float[_renderers.Count];
        // The starting alphas, index for index with _renderers. They are read once, before any
        // fade has changed the materials.
        for (int i = 0; i < _renderers.Count; i++) _alphas[i] = _renderers[i].Material.Color.A;
    }

    public void Init(CharacterOperator characterOperator, DamageType damageType, float dps, float lifeTime, float trailWidth)
    {
        _operator = characterOperator;
        _trailWidth = trailWidth;
        // _liveTime runs down once the dash is over, while _lifeTime keeps the full span so that
        // the fade can be worked out as a share of it.
        _liveTime = _lifeTime = lifeTime;
        Init(damageType, dps);
        _isAttachedToOperator = true;
        // The previous use may have left the materials nearly transparent, so the look is restored
        // here.
        SetFade(1f);
    }

    protected override void OnUpdate()
    {
        if (_isAttachedToOperator)
        {
            // The first frame without a living, dashing operator detaches the trail for good: a
            // later dash by the same character does not stretch it again. Its last length stays
            // while it lingers.
            if (_operator.IsAlive() && _operator!.IsDash) SetLength(Vector3.Distance(Transform.Position, _operator.Transform.Position));
            else _isAttachedToOperator = false;
            return;
        }
        // Time left over the full span gives the fade: with a lifeTime of 2 and 0.5 left, it is
        // 0.25.
        _liveTime -= Time.DeltaTime;
        if (_liveTime <= 0f) Release();
        else SetFade(_lifeTime > 0f ? _liveTime / _lifeTime : 0f);
    }

    void SetFade(float fade)
    {
        Fade = fade;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var m = _renderers[i].Material;
            // Scales the stored alpha, not the current one, or the fades of successive frames
            // would multiply. A starting alpha of 0.8 at fade 0.5 gives 0.4.
            m.Color = m.Color with { A = _alphas[i] * fade };
        }
    }

    /// <summary>
    /// Keeps the box's near end at this object's origin by moving the centre half the length
    /// forward: a length of 6 has its centre at z = 3. The visual gets the same numbers, so it
    /// matches the collider if its mesh is a centred unit cube.
    /// </summary>
    void SetLength(float length)
    {
        Length = length;
        trailCollider.Size = new Vector3(_trailWidth, colliderHeight, length);
        trailCollider.Center = new Vector3(0f, colliderHeight / 2f, length / 2f);
        if (visualTransform == null) return;
        visualTransform.LocalScale = new Vector3(_trailWidth, colliderHeight, length);
        visualTransform.LocalPosition = new Vector3(0f, colliderHeight / 2f, length / 2f);
    }

    protected override void OnRelease()
    {
        // Folds the box up so that a reused trail does not begin with the length of this dash.
        SetLength(0f);
        _operator = null;
        _isAttachedToOperator = false;
        base.OnRelease();
    }
}

/// <summary>A damaging box along the object's forward, cut at the first obstacle it meets, drawn as a line.</summary>
public sealed class DeathRay : ConstantAreaAttacker, Game.Scripts.Characters.Skills.IDeathRay
{
    public BoxCollider rayCollider = null!;
    public LineRenderer? line;
    public string rayHitFx = "";
    /// <summary>
    /// Chooses what can stop the ray. It is separate from the stay listener's mask, which
    /// SetLayerMask changes.
    /// </summary>
    public int mask = -1;
    /// <summary>
    /// Added past the hit point so that the box reaches into the obstacle instead of ending at its
    /// surface: a hit at 5 gives a length of 5.2.
    /// </summary>
    public float extraLength = 0.2f;

    FxView? _hitFx;
    float _maxLength = 1f;

    public float Length { get; private set; }

    public void Init(DamageType damageType, float dps, float maxLength)
    {
        Init(damageType, dps);
        _maxLength = maxLength;
    }

    protected override void OnUpdate()
    {
        var origin = Transform.Position;
        var forward = Transform.Forward;
        var size = rayCollider.Size;
        // The cast is as wide and high as the collider, so the ray is cut by whatever its box
        // would touch, not just by what lies on its middle line.
        var half = new Vector3(size.X * 0.5f, size.Y * 0.5f, 1f);
        float length;
        if (Physics3D.BoxCast(origin, half, forward, out var hit, Transform.Rotation, _maxLength, mask, QueryTriggerInteraction.Ignore))
        {
            length = Vector3.Distance(origin, hit.Point) + extraLength;
            if (!string.IsNullOrEmpty(rayHitFx))
            {
                // One effect is kept and moved along with the hit point. A new one is taken from
                // the pool only if none is held or the held one has already been released; without
                // pools the ray simply has no hit effect.
                if (!_hitFx.IsAlive() || _hitFx!.IsReleased) _hitFx = Core.Pools?.GetObject<FxView>(rayHitFx, Core.Current.Room?.RuntimeContainer);
                if (_hitFx != null) _hitFx.Transform.Position = hit.Point;
            }
        }
        else
        {
            length = _maxLength;
            // Nothing is in the way any more, so the effect must not stay behind at the last hit
            // point.
            ReleaseHitFx();
        }
        Length = length;
        rayCollider.Size = new Vector3(size.X, size.Y, length);
        // Half the length forward, so the box starts at the ray's origin. This holds only together
        // with the local z of 0 and the z scales of 1 set below, which keep a scaled prefab from
        // stretching the length.
        rayCollider.Center = new Vector3(rayCollider.Center.X, rayCollider.Center.Y, length / 2f);
        var local = rayCollider.Transform.LocalPosition;
        rayCollider.Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        var scale = rayCollider.Transform.LocalScale;
        rayCollider.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
        var own = Transform.LocalScale;
        Transform.LocalScale = new Vector3(own.X, own.Y, 1f);
        if (line != null)
        {
            line.SetPosition(0, origin);
            line.SetPosition(1, origin + forward * length);
        }
    }

    void ReleaseHitFx()
    {
        // The reference is dropped after the release, because the pool may hand that effect to
        // someone else and the ray must not go on moving it.
        if (_hitFx.IsAlive()) _hitFx!.Release();
        _hitFx = null;
    }

    protected override void OnRelease()
    {
        ReleaseHitFx();
        base.OnRelease();
    }
}

/// <summary>Hits every receiver that enters within its first two physics steps with one prepared hit; then only its look stays.</summary>
public sealed class OneTimeAreaAttacker : BattleTriggerEnterEntity, IDamager
{
    public CapsuleCollider areaCollider = null!;
    public Transform? visualTransform;
    public float lifetime = 4f;

    DamageInfo _damageInfo;
    float _lifeTime;
    int _fixedUpdatesToDisableCollider;

    public DamagerType DamagerType => DamagerType.InstantArea;
    SceneObject IDamager.Owner => Owner;

    protected override void OnEnable()
    {
        base.OnEnable();
        _lifeTime = 0f;
        // OnFixedUpdate counts this down and turns the collider off at 0. Both are set on
        // enabling, as a reused blast still has them as its last use left them.
        _fixedUpdatesToDisableCollider = 2;
        areaCollider.Enabled = true;
    }

    public void SetDamageInfo(DamageInfo damageInfo) => _damageInfo = damageInfo;

    public void SetRadius(float radius)
    {
        areaCollider.Radius = radius;
        if (visualTransform == null) return;
        var s = visualTransform.LocalScale;
        // Only width and depth follow the radius; the visual keeps its own height.
        visualTransform.LocalScale = new Vector3(2f * radius, s.Y, 2f * radius);
    }

    protected override void TriggerWith(Collider collider)
    {
        var receiver = collider.Owner.GetComponent<IDamageReceiver>();
        if (receiver is not { Enabled: true }) return;
        // The caster of a blast stands in it too: it is not hurt by its own attack.
        if (ReferenceEquals(_damageInfo.AttackInfo.Attacker?.DamageController, receiver)) return;
        // The prepared hit goes out unchanged to each receiver, so SetDamageInfo has to be called
        // before the first physics step of a use.
        receiver.TakeDamage(_damageInfo);
    }

    protected override void OnFixedUpdate()
    {
        if (_fixedUpdatesToDisableCollider > 0)
        {
            _fixedUpdatesToDisableCollider--;
            if (_fixedUpdatesToDisableCollider == 0) areaCollider.Enabled = false;
        }
        // Counted apart from the collider's two steps: the object remains for its look until
        // lifetime has passed, then releases itself.
        _lifeTime += Time.FixedDeltaTime;
        if (lifetime <= _lifeTime) Release();
    }

    protected override void OnRelease() { }
}

/// <summary>Gives an effect to the characters inside and takes it back when they leave or the area goes.</summary>
public sealed class EffectArea : PoolableBehaviour
{
    public Collider areaCollider = null!;
    public Transform? visualTransform;
    public TriggerEnterListener triggerEnterListener = null!;
    public TriggerExitListener triggerExitListener = null!;
    public StatValue[] stats = Array.Empty<StatValue>();

    /// <summary>
    /// Also stores null for a collider that has no manager, so the component search is made once
    /// per collider and not at each enter and exit.
    /// </summary>
    readonly Dictionary<Collider, CharacterEffectsManager?> _cachedEffectManagers = new();
    /// <summary>
    /// Gets one entry per enter and loses one per exit, so a character with two colliders inside is
    /// listed twice.
    /// </summary>
    readonly List<CharacterEffectsManager> _charactersInside = new();
    StatsStorage? _statsStorage;
    EffectBalance? _effectBalance;
    int _defaultLayerMask;
    float _lifeTime, _timer;
    Action<Collider> _onEnter = null!, _onExit = null!;

    public IReadOnlyList<CharacterEffectsManager> CharactersInside => _charactersInside;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Built once per object and handed to AddEffect at each enter; this area owns it and
        // destroys it in OnDestroy.
        _statsStorage = new StatsStorage(Core.Balance.stats, stats);
        _defaultLayerMask = triggerEnterListener.layerMask;
        _onEnter = OnEnter;
        _onExit = OnExit;
        triggerEnterListener.TriggerEvent += _onEnter;
        triggerExitListener.TriggerEvent += _onExit;
    }

    public void Init(EffectBalance effect, float lifeTime, float radius)
    {
        _effectBalance = effect;
        // Radius is applied only to a sphere; a collider of another shape keeps its size, while
        // the visual is scaled either way.
        if (areaCollider is SphereCollider sphere) sphere.Radius = radius;
        _lifeTime = lifeTime;
        if (visualTransform != null) visualTransform.LocalScale = new Vector3(2f * radius);
        _timer = lifeTime;
    }

    /// <summary>
    /// Restarts the full span given to Init, which has already started the timer once.
    /// </summary>
    public void StartTimer() => _timer = _lifeTime;

    /// <summary>
    /// Both listeners must share a mask: if exits were filtered differently from enters, a
    /// character could walk out and keep the effect.
    /// </summary>
    public void SetLayerMask(int mask)
    {
        triggerEnterListener.layerMask = mask;
        triggerExitListener.layerMask = mask;
    }

    protected override void OnUpdate()
    {
        // A negative lifeTime means no limit, and the area waits to be released from outside. A
        // lifeTime of 0 passes this check and ends on the first update.
        if (_timer < 0f) return;
        _timer -= Time.DeltaTime;
        if (_timer <= 0f) Release();
    }

    CharacterEffectsManager? Find(Collider collider)
    {
        if (_cachedEffectManagers.TryGetValue(collider, out var cached)) return cached;
        // The manager may sit on the collider's owner itself or be reached through its operator,
        // so both are tried in that order.
        var found = collider.Owner.GetComponent<CharacterEffectsManager>() ?? collider.Owner.GetComponent<CharacterOperator>()?.EffectsManager;
        _cachedEffectManagers[collider] = found;
        return found;
    }

    void OnEnter(Collider collider)
    {
        var manager = Find(collider);
        if (manager == null || _effectBalance == null) return;
        manager.AddEffect(_effectBalance, _statsStorage, null);
        _charactersInside.Add(manager);
    }

    void OnExit(Collider collider)
    {
        var manager = Find(collider);
        if (manager == null || _effectBalance == null) return;
        manager.RemoveEffect(_effectBalance);
        _charactersInside.Remove(manager);
    }

    protected override void OnRelease()
    {
        _timer = 0f;
        triggerEnterListener.layerMask = _defaultLayerMask;
        triggerExitListener.layerMask = _defaultLayerMask;
        // Characters still inside get no exit before the area goes, so the effect is taken back
        // here. Some may have been destroyed meanwhile, hence the check.
        if (_effectBalance != null)
            foreach (var m in _charactersInside)
                if (m.IsAlive()) m.RemoveEffect(_effectBalance);
    }

    protected override void OnDestroy()
    {
        if (triggerEnterListener.IsAlive()) triggerEnterListener.TriggerEvent -= _onEnter;
        if (triggerExitListener.IsAlive()) triggerExitListener.TriggerEvent -= _onExit;
        _statsStorage?.Destroy();
        base.OnDestroy();
    }
}

/// <summary>Reacts to a collider entering or leaving the observer's volume.</summary>
public abstract class TriggerHandler : BaseBehaviour
{
    public virtual void OnEnter(Collider collider) { }
    public virtual void OnExit(Collider collider) { }
}

/// <summary>Hands its own trigger enters and exits to the handler registered for the other collider's tag.</summary>
public sealed class TriggersObserver : BaseBehaviour, ITriggerHandler
{
    readonly Dictionary<string, TriggerHandler> _handlersByTag = new();

    /// <summary>
    /// One handler per tag: registering a tag again replaces the earlier handler without an error,
    /// and removing an unknown tag does nothing.
    /// </summary>
    public void RegisterHandler(string tag, TriggerHandler handler) => _handlersByTag[tag] = handler;
    public void UnregisterHandler(string tag) => _handlersByTag.Remove(tag);

    public void OnTriggerEnter(Collider other)
    {
        // The tag is that of the object coming in, not the observer's own; a tag without a handler
        // is ignored.
        if (_handlersByTag.TryGetValue(other.Owner.Tag, out var h)) h.OnEnter(other);
    }

    public void OnTriggerExit(Collider other)
    {
        // The handler is looked up afresh, so an exit goes to whoever holds the tag now, even if
        // another handler got the enter.
        if (_handlersByTag.TryGetValue(other.Owner.Tag, out var h)) h.OnExit(other);
    }
}
