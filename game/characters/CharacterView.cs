/*
 * Drives the animator, material and muzzle points of one pooled character body. Capture records
 * the template's material and controller once, and Init restores them for each new character,
 * builds its override controller and writes its clip speeds. After that, callers play, replace,
 * speed up or freeze animations, and speed binders push changing values into the same animator
 * parameters. OnRelease undoes the bindings and the update-mode registration, so each Init is to
 * be paired with a release before the body serves another character.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Utils;
using Vellum.Tools.Pool;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Characters;

/// <summary>
/// The visible half of a character: its animator, its body, the points projectiles leave from, the containers of
/// its melee weapons and its extra hit zones. The operator takes it from the pool for the character's balance,
/// initialises it and drives it; a fresh override controller per character keeps replaced clips from leaking.
/// </summary>
public sealed class CharacterView : PoolableBehaviour
{
    public const float CrossFadeDuration = 0.2f;

    public Animator animator = null!;
    public SkinnedMeshRenderer bodyRenderer = null!;
    public AnimationStateEnterExitHandlers animationStateEnterExitHandlers = null!;
    public AnimationEventHandler animationEventHandler = null!;
    public AnimationTimeHandlers animationTimeHandlers = null!;
    public WeaponColliderTimeHandlers weaponColliderTimeHandlers = null!;
    public DamageShaderController damageShaderController = null!;
    public Transform[] meleeWeaponContainers = Array.Empty<Transform>();
    public List<MuzzlePoint> projectileMuzzlePoints = new();
    public DamageReceiver[] additionalDamageReceivers = Array.Empty<DamageReceiver>();

    readonly Dictionary<MuzzlePlaceId, MuzzlePoint> _muzzlePointsBytId = new();
    readonly Dictionary<string, AnimationSpeedStatBinder> _speedBindersByAnimationName = new();
    /// <summary>
    /// Holds the same names as the keys of _speedBindersByAnimationName; binding and release must
    /// change both together, because release looks up each listed name in the dictionary without a
    /// check.
    /// </summary>
    readonly List<string> _binderNames = new();
    Material? _initialMaterial;
    RuntimeAnimatorController? _initialAnimatorController;
    AnimatorOverrideController? _animatorOverrideController;
    AnimationClipOverrides? _clipOverrides;
    /// <summary>
    /// One delegate kept for the view's life, so unsubscribing removes exactly what binding added.
    /// The name it receives is the full parameter name handed to the binder, not the animation's
    /// name.
    /// </summary>
    readonly AnimationSpeedStatBinder.AnimationSpeedCalculatedHandler _onSpeedCalculated;
    bool _isFrozen;

    public CharacterView() => _onSpeedCalculated = (name, speed) => animator.SetFloat(name, speed);

    public SkinnedMeshRenderer Renderer => bodyRenderer;
    public AnimationStateEnterExitHandlers AnimationStateEnterExitHandlers => animationStateEnterExitHandlers;
    public AnimationEventHandler AnimationEventHandler => animationEventHandler;
    public DamageShaderController DamageShaderController => damageShaderController;
    public Transform[] MeleeWeaponContainers => meleeWeaponContainers;
    public DamageReceiver[] AdditionalDamageReceivers => additionalDamageReceivers;
    public AnimatorOverrideController? OverrideController => _animatorOverrideController;

    bool _captured;

    // The template's look, taken before the first character changes it (the template is filled after creation).
    void Capture()
    {
        // Runs once per view: a second capture after Init would take the last character's override
        // controller and any changed material for the template's own. If two muzzle points share
        // an id, the later one wins.
        if (_captured) return;
        _captured = true;
        _initialMaterial = bodyRenderer.SharedMaterial;
        _initialAnimatorController = animator.Controller;
        foreach (var p in projectileMuzzlePoints) _muzzlePointsBytId[p.id] = p;
    }

    public void Init(CharacterBalance characterBalance)
    {
        Capture();
        bodyRenderer.SharedMaterial = _initialMaterial;
        var initial = _initialAnimatorController!;
        // A template that already overrides clips has those pairs copied into the new controller;
        // a plain one only supplies its list of overridable clips. Either way _clipOverrides ends
        // up matching the new controller, which ReplaceAnimation relies on.
        if (initial is AnimatorOverrideController over)
        {
            _clipOverrides = new AnimationClipOverrides(over.OverridesCount);
            over.GetOverrides(_clipOverrides);
            _animatorOverrideController = new AnimatorOverrideController(over);
            _animatorOverrideController.ApplyOverrides(_clipOverrides);
        }
        else
        {
            _animatorOverrideController = new AnimatorOverrideController(initial);
            _clipOverrides = new AnimationClipOverrides(_animatorOverrideController.OverridesCount);
            _animatorOverrideController.GetOverrides(_clipOverrides);
        }
        animator.Controller = _animatorOverrideController;
        animator.Rebind();
        animator.Speed = 1f;
        _isFrozen = false;
        animator.Enabled = true;
        AnimatorsUpdateModeSetter.Register(animator);
        // Comes after the new controller is installed and rebound, so that the speeds land in the
        // parameters of the controller in use.
        InitAnimations(characterBalance);
        bodyRenderer.Owner.SetActive(true);
    }

    public void InitAnimations(CharacterBalance characterBalance)
    {
        // An entry named "Death" with speed 1.5 sets the parameter "Death Speed" to 1.5.
        // Animations without an entry are not touched here.
        foreach (var a in characterBalance.animations) animator.SetFloat(GetSpeedParameterName(a.name), a.speed);
    }

    public static string GetSpeedParameterName(string name) => name + " Speed";

    public void PlayAnimation(string name, bool force) => PlayAnimation(AnimationHash.GetHash(name), force);

    public void PlayAnimation(int hash, bool force)
    {
        if (IsReleased) return;
        // Asking for the state already current on layer 0 restarts it from its beginning, as force
        // does; a different state is blended in over CrossFadeDuration seconds.
        if (force || animator.GetCurrentStateInfo(0).ShortNameHash == hash) animator.Play(hash, 0, 0f);
        else animator.CrossFadeInFixedTime(hash, CrossFadeDuration, 0);
    }

    public void ReplaceAnimation(string name, AnimationClip clip, float newSpeed)
    {
        // Before the first Init there is no override table, so the call does nothing. Afterwards
        // the whole table is applied again, which keeps clips replaced earlier for this character.
        if (_clipOverrides == null || _animatorOverrideController == null) return;
        _clipOverrides[name] = clip;
        _animatorOverrideController.ApplyOverrides(_clipOverrides);
        animator.SetFloat(GetSpeedParameterName(name), newSpeed);
    }

    public void ModAnimationSpeed(string name, float speedMod)
    {
        var p = GetSpeedParameterName(name);
        // Multiplies whatever the parameter holds now, so calls add up: from 1, two calls with 1.5
        // give 2.25. To undo one, call again with the inverse factor.
        animator.SetFloat(p, animator.GetFloat(p) * speedMod);
    }

    public void ChangeMaterial(Material material) => bodyRenderer.SharedMaterial = material;

    public void BindValueHolderWithAnimation(float baseValue, IReadonlyValueHolder<float> holder, IReadOnlyList<string> names)
    {
        for (int i = 0; i < names.Count; i++) BindValueHolderWithAnimation(baseValue, holder, names[i]);
    }

    public void BindValueHolderWithAnimation(float baseValue, IReadonlyValueHolder<float> holder, string name)
    {
        // An animation has at most one binder; the old one is unsubscribed and destroyed first, so
        // two holders never write the same speed parameter.
        if (_speedBindersByAnimationName.TryGetValue(name, out var old))
        {
            old.AnimationSpeedCalculatedEvent -= _onSpeedCalculated;
            old.Destroy();
            _speedBindersByAnimationName.Remove(name);
            _binderNames.Remove(name);
        }
        var parameter = GetSpeedParameterName(name);
        // The parameter's present value is passed in as the animation's speed, so set speeds
        // through Init or ReplaceAnimation before binding.
        var binder = new AnimationSpeedStatBinder(baseValue, animator.GetFloat(parameter), parameter, holder);
        binder.AnimationSpeedCalculatedEvent += _onSpeedCalculated;
        _speedBindersByAnimationName[name] = binder;
        _binderNames.Add(name);
    }

    public AnimationSpeedStatBinder? GetBinder(string name) => _speedBindersByAnimationName.TryGetValue(name, out var b) ? b : null;

    public Transform GetMuzzlePointById(MuzzlePlaceId id)
    {
        // Lets a muzzle point be looked up before Init has run. An id with no muzzle point throws
        // KeyNotFoundException.
        Capture();
        return _muzzlePointsBytId[id].point;
    }

    /// <summary>Makes room under each muzzle point for the projectiles it holds at once (two for a double shot).</summary>
    public void ReserveHeldProjectiles(int count)
    {
        foreach (var p in projectileMuzzlePoints) p.point?.ReserveChildren(count);
    }

    public bool IsRun
    {
        get => animator.GetBool(AnimationHash.IsRun);
        set => animator.SetBool(AnimationHash.IsRun, value);
    }

    public bool IsDash { set => animator.SetBool(AnimationHash.IsDash, value); }
    public bool IsDaze { set => animator.SetBool(AnimationHash.IsDaze, value); }

    public bool IsFrozen
    {
        get => _isFrozen;
        set
        {
            _isFrozen = value;
            // Freezing stops the whole animator while the per-animation speed parameters keep
            // their values. Unfreezing sets the overall speed to 1, not to some earlier value.
            animator.Speed = value ? 0f : 1f;
        }
    }

    public float MovementStrength { set => animator.SetFloat(AnimationHash.MovementStrengh, value); }

    protected override void OnRelease()
    {
        damageShaderController.Deinit();
        // Binders go before the view returns to use, otherwise the previous character's stats
        // would keep writing speeds into the next one's animator. Replaced clips and the material
        // stay until the next Init resets them.
        foreach (var name in _binderNames)
        {
            var b = _speedBindersByAnimationName[name];
            b.AnimationSpeedCalculatedEvent -= _onSpeedCalculated;
            b.Destroy();
        }
        _speedBindersByAnimationName.Clear();
        _binderNames.Clear();
        AnimatorsUpdateModeSetter.Unregister(animator);
        animator.Enabled = false;
        Transform.KillTweens();
    }

    protected override void OnDestroy()
    {
        // A view destroyed while still in use gets the same cleanup; one already released skips
        // it, so its teardown does not run twice.
        if (!IsReleased) OnRelease();
        base.OnDestroy();
    }

    [Serializable]
    public sealed class MuzzlePoint
    {
        public MuzzlePlaceId id;
        public Transform point = null!;
    }
}
