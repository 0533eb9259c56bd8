/*
 * Runs a character's melee combo, area attack and ray attack. They share one lock,
 * Operator.IsAttack: each skill refuses to start while it is set, sets it in OnActivate and clears
 * it in OnDeactivate. Activation starts an animation, and control comes back through
 * OnAnimationEvent or CompleteAttack, which move the combo on, fire the beam or end the skill. The
 * ray attack also works frame by frame in OnUpdate, where its timer ends it. Turning and pulling
 * the character to its target is left to CharacterSkillsHelper.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Pool;

namespace Game.Scripts.Characters.Skills;

/// <summary>
/// The melee combo: one swing per step of the record's combo, each armed with its step's attack; a swing ends
/// at the complete-attack event and the next starts when one was requested (a tap) or the combo runs by itself.
/// </summary>
public sealed class MeleeAttackSkillBehavior : SkillBehavior<MeleeAttackSkillBalance>
{
    /// <summary>
    /// _maxComboIndex is the last valid index, not the count: a combo of three steps gives 2.
    /// </summary>
    int _maxComboIndex, _comboIndex;
    AttackBalance? _currentAttack;
    bool _hasRequestNextAttack;

    public event Action<int>? ComboAttackEvent;

    public int CurrentComboIndex => _comboIndex;

    public override bool CanActivate => !Operator.IsAttack;

    protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance) => balance is MeleeAttackSkillBalance;

    /// <summary>
    /// Sets a flag, not a counter: several taps during one swing still ask for one further step.
    /// The flag is read when the swing ends and cleared on activation, on each advance and on
    /// deactivation.
    /// </summary>
    public void RequestNextComboAttack() => _hasRequestNextAttack = true;

    protected override void OnActivate()
    {
        var combo = TypedBalance.combo;
        _maxComboIndex = combo.Length - 1;
        _comboIndex = 0;
        _currentAttack = combo.Length > 0 ? combo[0] : null;
        _hasRequestNextAttack = false;
        Operator.IsAttack = true;
        Swing();
    }

    /// <summary>
    /// Plays the step that _comboIndex and _currentAttack point at, so both must be set before the
    /// call. The weapons get the step's attack before its animation starts.
    /// </summary>
    void Swing()
    {
        if (_currentAttack != null) Operator.WeaponsManager.InitWeapons(_currentAttack, AttackType.Melee);
        var b = TypedBalance;
        // The pull is tried only after a successful turn: a target outside the record's yaw gets
        // neither, and the swing plays where the character stands.
        if (Operator.nearestTarget.IsExist && CharacterSkillsHelper.TryRotateToNearestTarget(Operator, b.autoRotate))
            CharacterSkillsHelper.TryWarpToNearestTarget(Operator, b.autoWarp);
        Operator.View?.PlayAnimation(GetAnimationStateHashCode(), false);
        ComboAttackEvent?.Invoke(_comboIndex);
    }

    public override int GetAnimationStateHashCode()
    {
        var b = TypedBalance;
        // The override list may be shorter than the combo. With two overrides, steps 0 and 1 use
        // them and step 2 falls back to MeleeAttack3; past the fourth step the fallback gives 0.
        if (b.overrideComboAnimations && _comboIndex < b.comboAnimationsOverride.Length) return AnimationHash.GetHash(b.comboAnimationsOverride[_comboIndex]);
        return _comboIndex switch
        {
            0 => AnimationHash.MeleeAttack1,
            1 => AnimationHash.MeleeAttack2,
            2 => AnimationHash.MeleeAttack3,
            3 => AnimationHash.MeleeAttack4,
            _ => 0,
        };
    }

    protected override bool OnAnimationEvent(string id)
    {
        if (id != TypedBalance.completeAttackEventName) return false;
        OnAttackAnimationEnd();
        return true;
    }

    /// <summary>
    /// Takes the same route as the animation event, so it does not have to end the skill: a
    /// requested or automatic step still follows. Two calls for one swing would end the next swing
    /// as well.
    /// </summary>
    public override void CompleteAttack() => OnAttackAnimationEnd();

    /// <summary>Ends the current swing: on to the next step when asked for (or automatic), otherwise the skill ends.</summary>
    public void OnAttackAnimationEnd()
    {
        // An event arriving after the skill has ended must not start another swing.
        if (!IsActive) return;
        // A request counts even on the last step, while the automatic combo stops there. With
        // three steps, an automatic combo runs 0, 1, 2 and ends; a tap during step 2 wraps round
        // to step 0.
        if (_hasRequestNextAttack || (TypedBalance.isAutoCombo && _comboIndex < _maxComboIndex))
        {
            _hasRequestNextAttack = false;
            _comboIndex = _comboIndex < _maxComboIndex ? _comboIndex + 1 : 0;
            _currentAttack = TypedBalance.combo[_comboIndex];
            // The next swing starts clean: a step whose animation keeps the collider on must not hit twice.
            Operator.WeaponsManager.SetCollidersEnabled(false);
            Swing();
            return;
        }
        Deactivate();
    }

    protected override void OnDeactivate()
    {
        // Interruption comes through here too, so a pending tap is dropped and the colliders go
        // off even in mid-swing.
        _hasRequestNextAttack = false;
        Operator.WeaponsManager.SetCollidersEnabled(false);
        Operator.IsAttack = false;
    }

    protected override void OnDestroy()
    {
        ComboAttackEvent = null;
        base.OnDestroy();
    }
}

/// <summary>The area attack: the animation plays; its events' actions deal the damage and end the skill.</summary>
public sealed class AreaAttackSkillBehavior : SkillBehavior<AreaAttackSkillBalance>
{
    public float HoldTime => TypedBalance.holdTime;

    public override bool CanActivate => !Operator.IsAttack;

    protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance) => balance is AreaAttackSkillBalance;

    public override int GetAnimationStateHashCode() => AnimationHash.AreaAttack;

    protected override void OnActivate()
    {
        Operator.IsAttack = true;
        Operator.View?.PlayAnimation(AnimationHash.AreaAttack, false);
    }

    /// <summary>
    /// Ending the skill is what releases Operator.IsAttack, through OnDeactivate; until then the
    /// other attacks stay refused.
    /// </summary>
    public override void CompleteAttack() => Deactivate();

    protected override void OnDeactivate() => Operator.IsAttack = false;
}

/// <summary>A pooled beam that hurts what it touches; the ray attack aims it.</summary>
public interface IDeathRay
{
    void Init(DamageType damageType, float damagePerSecond, float maxLength);
}

/// <summary>
/// The ray attack: at its event a beam from the muzzle point fires at where the target stood and follows the
/// target at a limited turning speed until its time is up.
/// </summary>
public sealed class RayAttackSkillBehaviour : SkillBehavior<RayAttackSkillBalance>
{
    /// <summary>
    /// _ray and _rayTransform are set together in Fire and cleared together in OnDeactivate. A null
    /// _rayTransform means that no beam is firing, and OnUpdate then does nothing.
    /// </summary>
    PoolableBehaviour? _ray;
    Transform? _rayTransform;
    float _timer;
    /// <summary>
    /// _lastRayDirection is the beam's direction in world space, kept between frames because the
    /// beam hangs on a muzzle point that moves with the character.
    /// </summary>
    Vector3 _lastRayDirection, _startTargetPosition;

    public override bool CanActivate => !Operator.IsAttack;

    /// <summary>The beam in use, if one is firing.</summary>
    public Transform? RayTransform => _rayTransform;

    protected override bool TryReplaceBalanceInternal(CharacterSkillBalance balance) => balance is RayAttackSkillBalance;

    public override int GetAnimationStateHashCode() => AnimationHash.RayAttack;

    protected override void OnActivate()
    {
        Operator.IsAttack = true;
        Operator.View?.PlayAnimation(AnimationHash.RayAttack, false);
        var target = Operator.nearestTarget;
        // The first aim point is taken now, not at the firing event, so a target that moves during
        // the wind-up is not hit straight away. The height offset applies only when the beam is
        // free to tilt.
        if (target.character != null && target.IsExist)
        {
            var p = target.character.Transform.Position;
            if (!TypedBalance.lockY) p.Y += TypedBalance.offsetY;
            _startTargetPosition = p;
        }
    }

    protected override bool OnAnimationEvent(string id)
    {
        if (id != TypedBalance.activationEventName) return false;
        Fire();
        return true;
    }

    void Fire()
    {
        var b = TypedBalance;
        var ray = Core.Pools.GetObject<PoolableBehaviour>(b.rayTemplate, null);
        if (ray == null) return;
        _ray = ray;
        _rayTransform = ray.Transform;
        var origin = Operator.View?.GetMuzzlePointById(b.rayOrigin);
        if (origin != null) _rayTransform.SetParent(origin, false);
        _rayTransform.LocalPosition = Vector3.Zero;
        _rayTransform.LocalRotation = Quaternion.Identity;
        // Damage per second is the Damage stat times the record's factor: a stat of 20 with dpsMod
        // 1.5 gives 30.
        ray.GetComponent<IDeathRay>()?.Init(DamageType.Continuous, Operator.StatsController.GetStatValue(StatId.Damage) * b.dpsMod, b.length);
        // The beam has to sit at the muzzle before it is aimed, as LookAt works from its position.
        // The resulting direction is the start for the limited turning in OnUpdate.
        _rayTransform.LookAt(_startTargetPosition);
        _lastRayDirection = _rayTransform.Forward;
        _timer = b.duration;
    }

    protected override void OnUpdate()
    {
        if (_rayTransform == null || !IsActive) return;
        var dt = Time.DeltaTime;
        _timer -= dt;
        if (_timer <= 0f)
        {
            Deactivate();
            return;
        }
        var t = _rayTransform;
        // Undoes whatever rotation the parent gave the beam since the last frame, so that only the
        // limited turn below changes its direction. Without a target the beam simply holds this
        // direction.
        t.Rotation = MathX.LookRotation(_lastRayDirection, Vector3.UnitY);
        var target = Operator.nearestTarget;
        if (target.character == null || !target.IsExist) return;
        var b = TypedBalance;
        var forward = t.Forward;
        var aim = target.character.Transform.Position;
        // With lockY the beam turns level: its direction is flattened and the aim point raised or
        // lowered to the beam's own height. A beam pointing straight up or down has no flat
        // direction, so it keeps its full one.
        if (b.lockY)
        {
            forward.Y = 0f;
            forward = forward.LengthSquared() > 1e-10f ? Vector3.Normalize(forward) : t.Forward;
            aim.Y = t.Position.Y;
        }
        else aim.Y += b.offsetY;
        var wanted = aim - t.Position;
        // A target right at the muzzle gives no direction, and normalizing a zero vector would
        // yield NaN.
        if (wanted.LengthSquared() < 1e-10f) return;
        // angularSpeed is in degrees per second and the turn takes radians: 90 over a frame of
        // 0.02 s allows 1.8 degrees, about 0.031 radians.
        var turned = MathX.RotateTowards(forward, Vector3.Normalize(wanted), b.angularSpeed * MathF.PI / 180f * dt, 0f);
        t.Rotation = MathX.LookRotation(turned, Vector3.UnitY);
        _lastRayDirection = t.Forward;
    }

    protected override void OnDeactivate()
    {
        Operator.IsAttack = false;
        // The pose is reset before Release, while the beam still belongs to this skill; afterwards
        // the pool may hand it to someone else.
        if (_rayTransform != null)
        {
            _rayTransform.LocalPosition = Vector3.Zero;
            _rayTransform.LocalRotation = Quaternion.Identity;
        }
        _rayTransform = null;
        _ray?.Release();
        _ray = null;
    }
}
