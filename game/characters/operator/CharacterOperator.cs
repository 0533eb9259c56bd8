/*
 * Ties a character's balance record, its pooled view and its components into one life, from Init
 * through Die and Resurrect to OnRelease. Init stores the balance, creates the view and then
 * brings up the components, since components read both through the operator. State flags live
 * here, and several setters pass them on to the view, which may be absent. Run, Stay, Stun and Die
 * combine these flags with calls to the movement, brain and skills components. Components hang
 * their own reaction to death on DiedEvent, so the flags are settled before it is raised. The
 * component base at the end holds the init and teardown contract that Operator and IsInited depend
 * on.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Brain;
using Vellum.Tools.Attributes;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;

namespace Game.Scripts.Characters.Operator;

/// <summary>
/// The one object of every character, hero, enemy or boss: it owns the view, the balance and eleven components
/// (one concern each), carries the state flags, and raises the two events the game hangs a character's life on.
/// Spawners take it from its pool, place it with <see cref="SetPosition"/> and call <see cref="Init"/>.
/// </summary>
public sealed class CharacterOperator : PoolableBehaviour
{
    public CharacterType CharacterType;
    public CharacterWeaponsManager WeaponsManager = null!;
    public CharacterStatsController StatsController = null!;
    public CharacterMovementController MovementController = null!;
    public CharacterSkillsManager SkillsManager = null!;
    public CharacterFxManager FxManager = null!;
    public CharacterEffectsManager EffectsManager = null!;
    public CharacterBrainTasksManager BrainTasksManager = null!;
    public CharacterDamageController DamageController = null!;
    public CharacterProjectilesManager ProjectilesManager = null!;
    public CharacterEquipmentController EquipmentController = null!;
    public CharacterDeathController DeathController = null!;
    /// <summary>Where the health bar and labels hang.</summary>
    public Transform StatePoint = null!;

    [NotRequiredField] public CharacterBalance balance = null!;
    public readonly Target nearestTarget = new();
    public Vector3 runDirection;

    bool _isAttack, _isDash, _isFrozen;
    /// <summary>
    /// Starts far in the past so a character that has not dashed does not look as if it just did: 5
    /// seconds after start, TimeSinceDash reads 105.
    /// </summary>
    float _dashTime = -100f;
    AnimationStateEnterExitHandler? _stunHandler;
    readonly Action<int> _onStunStateExit;
    /// <summary>
    /// Built on first use rather than in the constructor, because the component fields are still
    /// null at construction.
    /// </summary>
    CharacterOperatorComponent[]? _components;

    public CharacterOperator() => _onStunStateExit = OnStunStateExit;

    public CharacterView? View { get; private set; }
    public bool IsDead { get; set; }
    public bool IsStun { get; set; }
    public bool IsDazed { get; set; }
    public bool IsInvulnerable { get; set; }
    public bool IsPrepearingAreaAttack { get; set; }
    public DeathContextId DeathContextId { get; private set; }

    public event Action<CharacterOperator>? DiedEvent;
    public event Action<CharacterOperator>? ResurrectedEvent;

    /// <summary>The components in the order they are initialised and torn down.</summary>
    CharacterOperatorComponent[] Components => _components ??=
    [
        WeaponsManager, DamageController, ProjectilesManager, StatsController, MovementController, SkillsManager,
        FxManager, EffectsManager, EquipmentController, BrainTasksManager, DeathController,
    ];

    /// <summary>
    /// The view itself stores this flag, so without a view it reads false and a written value is
    /// lost.
    /// </summary>
    public bool IsRun
    {
        get => View != null && View.IsRun;
        set { if (View != null) View.IsRun = value; }
    }

    public bool IsAttack
    {
        get => _isAttack;
        set
        {
            _isAttack = value;
            // Starting an attack drops the time of the last dash, so TimeSinceDash then equals the
            // whole time since start; ending an attack leaves it alone.
            if (value) _dashTime = 0f;
        }
    }

    public bool IsDash
    {
        get => _isDash;
        set
        {
            _isDash = value;
            // The time is taken when a dash begins, so TimeSinceDash counts from its start and not
            // from its end.
            if (value) _dashTime = Time.TimeSinceStart;
            if (View != null) View.IsDash = value;
        }
    }

    public bool IsFrozen
    {
        get => _isFrozen;
        set
        {
            _isFrozen = value;
            if (View != null) View.IsFrozen = value;
        }
    }

    public float TimeSinceDash => Time.TimeSinceStart - _dashTime;

    /// <summary>
    /// The order matters: the view and the components read the balance, the skills component takes
    /// its animation events from the view, and the stat binding needs an initialised
    /// StatsController. Spawn actions run last, on a complete character.
    /// </summary>
    public void Init(CharacterBalance characterBalance)
    {
        balance = characterBalance;
        CreateView();
        InitComponents();
        BindStatsToAnimations();
        Core.Actions.Skills.Perform(balance.spawnActions, this, this);
    }

    /// <summary>
    /// Swaps the balance during a life without running the spawn actions or clearing the state
    /// flags. The view may be replaced before the old components are torn down, so a component that
    /// subscribed to the view has to keep what it subscribed to instead of asking View again in
    /// OnDeinit.
    /// </summary>
    public void ReInit(CharacterBalance characterBalance, bool updateView)
    {
        balance = characterBalance;
        if (updateView)
        {
            ReleaseView();
            CreateView();
        }
        else View?.Init(characterBalance);
        DeinitComponents();
        InitComponents();
        BindStatsToAnimations();
    }

    void CreateView()
    {
        var view = Core.Pools.GetObject<CharacterView>(balance.viewTemplate, Transform);
        // With no view from the pool the character carries on without one, which is why View is
        // checked for null wherever it is used.
        if (view == null) return;
        View = view;
        view.Transform.LocalPosition = Vector3.Zero;
        view.Transform.LocalRotation = Quaternion.Identity;
        view.Init(balance);
        _stunHandler = view.AnimationStateEnterExitHandlers.GetHandler(AnimationType.Stun);
        _stunHandler.StateExitEventHolder.Event += _onStunStateExit;
    }

    void ReleaseView()
    {
        // The handler belongs to a view that goes back to a pool, so the subscription is removed
        // first; otherwise the old view's stun exit could still clear this character's IsStun.
        if (_stunHandler != null) _stunHandler.StateExitEventHolder.Event -= _onStunStateExit;
        _stunHandler = null;
        var view = View;
        // View is cleared before the release, so code that runs during Release and asks this
        // character for its view finds none.
        View = null;
        view?.Release();
    }

    void InitComponents()
    {
        foreach (var c in Components) c.Init(this);
    }

    void DeinitComponents()
    {
        foreach (var c in Components) c.Deinit();
    }

    /// <summary>
    /// Passes each stat's current value along with its holder, for the run and attack animations.
    /// It has to run again after each InitComponents, as the stats component has been brought up
    /// anew.
    /// </summary>
    void BindStatsToAnimations()
    {
        if (View == null) return;
        var run = StatsController.GetStatValueHolder(Stats.StatId.MovementSpeed);
        View.BindValueHolderWithAnimation(run.Value, run, CharacterAnimationName.Run);
        var attack = StatsController.GetStatValueHolder(Stats.StatId.AttackSpeedMod);
        View.BindValueHolderWithAnimation(attack.Value, attack, CharacterAnimationName.Attack);
    }

    public void Die(DeathContextId contextId)
    {
        // A second call during the same life does nothing, and as IsDead is set before anything
        // else, a death action that calls Die again stops here too.
        if (IsDead) return;
        IsDead = true;
        DeathContextId = contextId;
        IsRun = false;
        _isAttack = false;
        // Goes through the property, as do the run and frozen flags, so the view drops the state
        // as well.
        IsDash = false;
        IsStun = false;
        IsFrozen = false;
        IsInvulnerable = false;
        var actions = balance.deathActions;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            // An action marked All runs on each death; others run only when their context equals
            // the one passed in. They run before DiedEvent, so movement is still switched on and
            // the active skill is not yet interrupted by that event.
            if (a.deathContextId == DeathContextId.All || a.deathContextId == contextId)
                Core.Actions.Skills.Perform(a.action, this, this);
        }
        DiedEvent?.Invoke(this);
    }

    public void Resurrect()
    {
        if (!IsDead) return;
        // Cleared before the event, so subscribers already see a living character; the movement
        // component switches itself back on there.
        IsDead = false;
        View?.PlayAnimation(AnimationHash.Idle, false);
        ResurrectedEvent?.Invoke(this);
    }

    public void Stun(AttackBalance attackBalance, Vector3 damagerPosition)
    {
        IsStun = true;
        // Brain and skill behaviours are stopped before the push starts, so the knock-back follows
        // whatever their interruption does. IsStun stays set until the view's stun state reports
        // its exit through OnStunStateExit.
        BrainTasksManager.InterruptActiveBehavior();
        SkillsManager.InterruptActiveBehavior();
        if (attackBalance.stunKnockBack > 0.01f) MovementController.KnockBack(attackBalance.stunKnockBack, damagerPosition);
        View?.PlayAnimation(attackBalance.stunAnimationName, false);
    }

    public void SetDaze(bool isDaze)
    {
        IsDazed = isDaze;
        if (View != null) View.IsDaze = isDaze;
        // Ending a daze only clears the flags; interrupting and playing the animation belong to
        // its start.
        if (!isDaze) return;
        BrainTasksManager.InterruptActiveBehavior();
        SkillsManager.InterruptActiveBehavior();
        View?.PlayAnimation(AnimationHash.Daze, false);
    }

    void OnStunStateExit(int _) => IsStun = false;

    public void Run(float speed)
    {
        if (IsDead) return;
        IsRun = true;
        MovementController.Run(speed);
    }

    public void RunToTarget(Vector3 target, float speed)
    {
        if (IsDead) return;
        IsRun = true;
        MovementController.RunToTarget(target, speed);
    }

    public void Stay()
    {
        if (IsDead) return;
        IsRun = false;
        MovementController.Stay();
    }

    public void SetPosition(Vector3 position)
    {
        // The body is set first, then Warp brings an active agent along and resets the previous
        // position, so the jump is not measured as velocity in the next update.
        Transform.Position = position;
        MovementController.Warp(position);
    }

    /// <summary>
    /// Shared by release and destruction, which can follow one another: removing an absent handler
    /// does nothing, and Deinit skips components that are already down.
    /// </summary>
    void Stop()
    {
        if (_stunHandler != null) _stunHandler.StateExitEventHolder.Event -= _onStunStateExit;
        DeinitComponents();
        Transform.KillTweens();
    }

    protected override void OnRelease()
    {
        // Teardown comes first, while the view and the flags still hold this life's values. The
        // view is released last, because the run, dash and frozen setters below must still reach
        // it before it returns to its pool.
        Stop();
        IsDead = false;
        IsRun = false;
        _isAttack = false;
        IsDash = false;
        IsStun = false;
        IsFrozen = false;
        IsInvulnerable = false;
        IsDazed = false;
        IsPrepearingAreaAttack = false;
        DeathContextId = DeathContextId.Default;
        _dashTime = -100f;
        runDirection = Vector3.Zero;
        nearestTarget.Clear();
        ReleaseView();
    }

    protected override void OnDestroy()
    {
        Stop();
        DiedEvent = null;
        ResurrectedEvent = null;
        base.OnDestroy();
    }

    /// <summary>Whom this character fights, where to aim and how far it is; written by the battle.</summary>
    public sealed class Target
    {
        public CharacterOperator? character;
        public Vector3 aimingPosition;
        public float distance;

        /// <summary>
        /// A distance of zero means no target, so a new or cleared Target does not exist even
        /// before its distance is written. The null-tolerant IsAlive check has to stay first, as
        /// the later checks dereference the character.
        /// </summary>
        public bool IsExist => character.IsAlive() && !character!.Owner.IsDestroyed && !character.IsDead && distance > 0f;

        public void Clear()
        {
            character = null;
            aimingPosition = Vector3.Zero;
            distance = 0f;
        }
    }
}

/// <summary>Base of the operator's components: each is brought up and torn down by its operator, never replaced.</summary>
public abstract class CharacterOperatorComponent : BaseBehaviour
{
    public CharacterOperator Operator { get; private set; } = null!;
    public bool IsInited { get; private set; }

    /// <summary>
    /// Operator is set before OnInit so the component can use it there, while IsInited turns true
    /// only afterwards, so methods guarded by it do nothing during OnInit. Call Deinit before a
    /// second Init, or the subscriptions made in OnInit are doubled.
    /// </summary>
    public void Init(CharacterOperator characterOperator)
    {
        Operator = characterOperator;
        OnInit();
        IsInited = true;
    }

    public void Deinit()
    {
        // Makes teardown repeatable and harmless for a component that was never brought up.
        // IsInited is still true while OnDeinit runs.
        if (!IsInited) return;
        OnDeinit();
        IsInited = false;
    }

    protected abstract void OnInit();
    protected abstract void OnDeinit();
}
