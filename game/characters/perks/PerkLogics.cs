/*
 * Holds the perk effects that react to battle events instead of acting once. PerkLogicsController
 * builds a behaviour from its record and gives it to the player controller; Init must precede
 * Start, which captures the hero and calls OnStart. From then on a behaviour works through damage
 * processors, which may change a hit, or through events of the hero, the enemies or the session.
 * Delayed work runs in routines whose handles are kept so that Destroy can stop them. Handlers are
 * stored in fields, so that the same delegate is added and later removed.
 */
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Perks.Logic;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Effects;
using Game.Scripts.Characters.Logic;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Player;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Pool;
using Engine.Hosting;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Characters.Perks.Logic;

/// <summary>A perk's reactive part on the hero: subscribes when started, undoes every subscription when destroyed.</summary>
public abstract class PerkLogicBehavior : IDataHandler<PerkLogicBalance>
{
    public CharacterOperator Operator { get; private set; } = null!;

    public abstract void Init(PerkLogicBalance data);
    protected virtual void OnStart() { }
    public virtual void Destroy() { }

    /// <summary>
    /// The player must have an operator by now. It is read once, before OnStart, since the
    /// subscriptions made there go to it; a later change of the player's operator is not followed.
    /// </summary>
    public void Start(PlayerController player)
    {
        Operator = player.Operator!;
        OnStart();
    }
}

public abstract class PerkLogicBehavior<T> : PerkLogicBehavior where T : PerkLogicBalance
{
    protected T Balance { get; private set; } = null!;
    /// <summary>
    /// Balance is null until this runs, and a record of another type fails at the cast.
    /// </summary>
    public override void Init(PerkLogicBalance data) => Balance = (T)data;
}

/// <summary>Attached to every enemy of the battle: those alive at start and each one spawned later.</summary>
public abstract class EnemiesPerkLogicBehavior<T> : PerkLogicBehavior<T> where T : PerkLogicBalance
{
    readonly BattleEnemiesHook _enemies;

    /// <summary>
    /// Only hands over the callbacks. Fields set in a derived constructor are still null at this
    /// point, so Attach can be used only once Start has run.
    /// </summary>
    protected EnemiesPerkLogicBehavior() => _enemies = new BattleEnemiesHook(Attach, Detach);

    protected override void OnStart() => _enemies.Start();

    /// <summary>
    /// An override in a derived class must call this one, or the enemies stay hooked.
    /// </summary>
    public override void Destroy() => _enemies.Stop();

    protected abstract void Attach(CharacterOperator enemy);
    protected abstract void Detach(CharacterOperator enemy);
}

public abstract class EnemyDamagePerkLogicBehavior<T> : EnemiesPerkLogicBehavior<T> where T : PerkLogicBalance
{
    /// <summary>
    /// One delegate serves all enemies, as the enemy hit comes in as an argument.
    /// </summary>
    readonly DamageProcessorDelegate _processor;

    protected EnemyDamagePerkLogicBehavior() => _processor = ProcessDamage;

    protected override void Attach(CharacterOperator enemy) => enemy.DamageController.RegisterTakeDamageProcessor(_processor);
    protected override void Detach(CharacterOperator enemy) => enemy.DamageController.UnregisterTakeDamageProcessor(_processor);

    /// <summary>
    /// The returned info is the method's answer, so an implementation that has nothing to change
    /// must return the one it got.
    /// </summary>
    protected abstract DamageInfo ProcessDamage(CharacterOperator enemy, DamageInfo info);
}

/// <summary>Makes perk logics from their records and hands them to the hero's player controller.</summary>
public sealed class PerkLogicsController
{
    readonly DataHandlersFactory<PerkLogicBalance, PerkLogicBehavior> _factory = new();

    public PerkLogicsController()
    {
        // Each behaviour is registered under its record type; a new kind of logic has to be added
        // here before Create can build it.
        _factory.Register<CritDamageOnEffectsPerkLogicBehavior>();
        _factory.Register<CritDamageToArmorPerkLogicBehavior>();
        _factory.Register<DeadlyExplosionPerkLogicBehavior>();
        _factory.Register<ExtraDamageByHealthPerkLogicBehavior>();
        _factory.Register<IncinerationPerkLogicBehavior>();
        _factory.Register<InvulnerabilityUntilHitPerkLogicBehavior>();
        _factory.Register<MaxStacksHandlerPerkLogicBehavior>();
        _factory.Register<ReduceTakingDamageByHealthPerkLogicBehavior>();
        _factory.Register<RecoverHealthPerkLogicBehavior>();
    }

    public int Count => _factory.Count;

    public void AddBehavior(PerkLogicBalance logic, PlayerController player)
    {
        // When the factory gives null for a record, the player is left as it was, without an
        // error.
        if (_factory.Create(logic) is { } behaviour) player.AddPerkBehavior(behaviour);
    }

    public void RemoveBehavior(PerkLogicBalance logic, PlayerController player)
    {
        // Removal also goes through the factory: the player receives a behaviour built from the
        // record, not the record itself.
        if (_factory.Create(logic) is { } behaviour) player.RemovePerkBehavior(behaviour);
    }
}

public sealed class CritDamageOnEffectsPerkLogicBehavior : EnemyDamagePerkLogicBehavior<CritDamageOnEffectsPerkLogicBalance>
{
    // The crit roll comes after the processors: the hit's crit multiplier grows, so only a hit that turns out critical gains.
    protected override DamageInfo ProcessDamage(CharacterOperator enemy, DamageInfo info)
    {
        // Without attack info there is no crit multiplier to raise.
        if (!info.HasAttackInfo) return info;
        var mod = 1f;
        foreach (var entry in Balance.critDamageMods)
            if (entry?.effect != null && enemy.EffectsManager.HasEffect(entry.effect)) mod *= entry.critDamageMod;
        // The product is exactly 1 when no listed effect is on the enemy, so the float comparison
        // holds. Mods of 1.5 and 2 both matching give 3, which turns a crit multiplier of 2 into
        // 6.
        if (mod == 1f) return info;
        var a = info.AttackInfo;
        // Attacker, attack type and crit chance must be carried over, as the whole attack info is
        // replaced.
        info.AttackInfo = new CharacterAttackInfo(a.Attacker, a.AttackType, a.CritChance, a.CritDamageMod * mod);
        return info;
    }
}

public sealed class CritDamageToArmorPerkLogicBehavior : PerkLogicBehavior<CritDamageToArmorPerkLogicBalance>
{
    readonly Action<DamageInfo> _onDamageGiven;

    public CritDamageToArmorPerkLogicBehavior() => _onDamageGiven = OnDamageGiven;

    protected override void OnStart() => Operator.DamageController.DamageGivenEvent += _onDamageGiven;
    public override void Destroy() => Operator.DamageController.DamageGivenEvent -= _onDamageGiven;

    void OnDamageGiven(DamageInfo info)
    {
        if (!info.IsCrit) return;
        var stats = Operator.StatsController;
        // The gain depends on maximum health, not on the damage dealt: health 200 with factor 0.05
        // adds 10. Armour 195 under a ceiling of 200 therefore ends at 200.
        stats.SetCurrentArmor(MathF.Min(stats.MaxArmor, stats.CurrentArmor + stats.GetStatValue(StatId.Health) * Balance.maxHealthFactor));
    }
}

/// <summary>Dead enemies explode where they fell, a while after their death.</summary>
public sealed class DeadlyExplosionPerkLogicBehavior : EnemiesPerkLogicBehavior<DeadlyExplosionPerkLogicBalance>
{
    readonly Action<CharacterOperator> _onEnemyDied;
    // Every blast still waiting, so that the perk's end stops them all; spent ones are kept for the next deaths.
    readonly List<Blast> _pending = new();
    /// <summary>
    /// Blasts here are disarmed, holding neither an enemy nor a routine, and can be armed again at
    /// once.
    /// </summary>
    readonly Stack<Blast> _spare = new();

    public DeadlyExplosionPerkLogicBehavior() => _onEnemyDied = OnEnemyDied;

    public int PendingBlastsCount => _pending.Count;

    protected override void Attach(CharacterOperator enemy) => enemy.DiedEvent += _onEnemyDied;
    protected override void Detach(CharacterOperator enemy) => enemy.DiedEvent -= _onEnemyDied;

    void OnEnemyDied(CharacterOperator enemy)
    {
        // Drops the subscription at the first death, so one attachment gives one explosion.
        enemy.DiedEvent -= _onEnemyDied;
        var blast = _spare.Count > 0 ? _spare.Pop() : new Blast(this);
        blast.Arm(enemy, Balance.delay);
        _pending.Add(blast);
    }

    void Fire(Blast blast)
    {
        // Must be read before CallOff, which clears the blast's enemy.
        var enemy = blast.Enemy!;
        // The blast is retired before the attack runs. If the attack kills another enemy,
        // OnEnemyDied may take this same object from the spare stack and arm it without disturbing
        // the current explosion.
        CallOff(blast);
        Core.Actions.Skills.Perform(Balance.attackAreaAction, enemy, Operator);
    }

    public override void Destroy()
    {
        // Unhooks the enemies first, so that no further death can add a blast while the pending
        // ones are called off.
        base.Destroy();
        // Goes backwards because CallOff removes the entry from this list.
        for (int i = _pending.Count - 1; i >= 0; i--) CallOff(_pending[i]);
    }

    /// <summary>
    /// The one way out of the pending list, shared by firing, an early release of the body and the
    /// perk's end. Disarming comes first, so a spare blast cannot still be called by its old enemy
    /// or timer.
    /// </summary>
    void CallOff(Blast blast)
    {
        blast.Disarm();
        _pending.Remove(blast);
        _spare.Push(blast);
    }

    /// <summary>
    /// One dead enemy's explosion. A body that goes back to its pool before the delay ends takes its blast with it:
    /// the pooled enemy may be spawned again elsewhere, and the blast belongs where it died.
    /// </summary>
    sealed class Blast
    {
        readonly Action _fire;
        readonly Action<IPoolableObject> _onReleased;
        CharacterOperator? _enemy;
        RoutineHandle? _routine;

        public Blast(DeadlyExplosionPerkLogicBehavior owner)
        {
            _fire = () =>
            {
                // The wait is over once this runs, so the handle is cleared and Disarm does not
                // try to stop it.
                _routine = null;
                owner.Fire(this);
            };
            _onReleased = _ => owner.CallOff(this);
        }

        /// <summary>
        /// Expects a disarmed blast; arming a live one would lose the handle of its running wait
        /// and the enemy it is subscribed to.
        /// </summary>
        public void Arm(CharacterOperator enemy, float delay)
        {
            _enemy = enemy;
            enemy.ReleasedEvent += _onReleased;
            _routine = VRoutines.WaitForSeconds(delay, _fire);
        }

        public CharacterOperator? Enemy => _enemy;

        public void Disarm()
        {
            // Uses the stored enemy to unsubscribe, so the field may be cleared only after this.
            if (_enemy != null) _enemy.ReleasedEvent -= _onReleased;
            if (_routine is { } routine) VRoutines.Stop(routine);
            _routine = null;
            _enemy = null;
        }
    }
}

/// <summary>The lower the hero's health, the harder it hits: (2 − health share) to the given power.</summary>
public sealed class ExtraDamageByHealthPerkLogicBehavior : PerkLogicBehavior<ExtraDamageByHealthPerkLogicBalance>
{
    readonly Action<float> _calculate;
    Vellum.Tools.ValueHolder.IReadonlyValueHolder<float>? _maxHealthValueHolder;
    Vellum.Tools.ValueHolder.IReadonlyValueHolder<float>? _currentHealthValueHolder;

    public ExtraDamageByHealthPerkLogicBehavior() => _calculate = CalculateExtraDamageMod;

    protected override void OnStart()
    {
        _maxHealthValueHolder = Operator.StatsController.GetStatValueHolder(StatId.Health);
        _currentHealthValueHolder = Operator.StatsController.CurrentHealthValueHolder;
        _currentHealthValueHolder.ValueChangedEvent += _calculate;
        // The event reports only later changes, so the multiplier for the health at start has to
        // be worked out here.
        CalculateExtraDamageMod(_currentHealthValueHolder.Value);
    }

    void CalculateExtraDamageMod(float current)
    {
        var max = _maxHealthValueHolder!.Value;
        // A maximum of zero or less counts as an empty share instead of being divided by.
        var share = max > 0f ? current / max : 0f;
        // With power 2, full health gives 1, half health 1.5 squared or 2.25, and no health 4. The
        // value is assigned rather than multiplied in, so it replaces whatever the field held.
        Operator.DamageController.extraDamageMod = MathF.Pow(2f - share, Balance.damagePower);
    }

    public override void Destroy()
    {
        // No holder means OnStart has not run, so there is nothing to undo.
        if (_currentHealthValueHolder == null) return;
        _currentHealthValueHolder.ValueChangedEvent -= _calculate;
        // Without the perk the hero hits as hard as before it.
        if (Operator.IsAlive()) Operator.DamageController.extraDamageMod = 1f;
    }
}

/// <summary>A hit of the listed damage types burns up the enemy's burning stacks at once.</summary>
public sealed class IncinerationPerkLogicBehavior : EnemyDamagePerkLogicBehavior<IncinerationPerkLogicBalance>
{
    protected override DamageInfo ProcessDamage(CharacterOperator enemy, DamageInfo info)
    {
        // One type bit outside the listed ones rules the hit out. With listed bits 011, a hit of
        // 001 goes on, while 101 is returned unchanged; a hit with no type bits also goes on.
        if ((info.DamageType & ~Balance.damageType) != 0) return info;
        if (!enemy.EffectsManager.TryGetBehavior<BurningEffectBehavior>(out var burning) || burning == null || burning.CurrentStacks == 0) return info;
        // Read before the effect is removed below, while the stacks are still there: Dps 5 with 4
        // stacks adds 20 to this same hit.
        info.AddDamage(burning.Dps * burning.CurrentStacks);
        enemy.EffectsManager.RemoveEffect(Balance.burningEffect);
        return info;
    }
}

/// <summary>The first hit does nothing; the shield comes back a while after it broke.</summary>
public sealed class InvulnerabilityUntilHitPerkLogicBehavior : PerkLogicBehavior<InvulnerabilityUntilHitPerkLogicBalance>
{
    readonly DamageProcessorDelegate _processor;
    readonly Action _addInvulnerability;
    RoutineHandle? _routine;
    PoolableBehaviour? _activeEffect;
    /// <summary>
    /// True while the next hit will be cancelled, false while the recharge runs.
    /// </summary>
    bool _isInvulnerable;

    public InvulnerabilityUntilHitPerkLogicBehavior()
    {
        _processor = TakeDamageProcessor;
        _addInvulnerability = AddInvulnerability;
    }

    public bool IsInvulnerable => _isInvulnerable;

    protected override void OnStart()
    {
        Operator.DamageController.RegisterTakeDamageProcessor(_processor);
        AddInvulnerability();
    }

    /// <summary>
    /// Called directly at start and by the recharge routine later. Clearing the handle keeps
    /// Destroy from stopping a wait that has already ended.
    /// </summary>
    void AddInvulnerability()
    {
        _routine = null;
        _isInvulnerable = true;
        // An empty name means a shield without a visible effect; protection itself depends only on
        // the flag.
        if (Balance.activeEffect.Length > 0) _activeEffect = Core.Pools.GetObject<PoolableBehaviour>(Balance.activeEffect, Operator.FxManager.fxParent);
    }

    DamageInfo TakeDamageProcessor(CharacterOperator hero, DamageInfo info)
    {
        // Hits during the recharge pass unchanged and do not restart the wait.
        if (!_isInvulnerable) return info;
        info.ModDamage(0f);
        _isInvulnerable = false;
        ReleaseActiveEffect();
        // The wait counts from the breaking hit: with a rechargeTime of 5 the shield is back five
        // seconds after it, however many hits land in between.
        _routine = VRoutines.WaitForSeconds(Balance.rechargeTime, _addInvulnerability);
        if (Balance.breakFx.Length > 0) hero.FxManager.Play(Balance.breakFx);
        return info;
    }

    void ReleaseActiveEffect()
    {
        _activeEffect?.Release();
        // Forgets the pooled object, so that Destroy after a break does not release it a second
        // time.
        _activeEffect = null;
    }

    public override void Destroy()
    {
        Operator.DamageController.UnregisterTakeDamageProcessor(_processor);
        // Without this the recharge could still bring up a shield effect on the hero after the
        // perk is gone.
        if (_routine is { } routine) VRoutines.Stop(routine);
        _routine = null;
        // The shield goes with the perk.
        ReleaseActiveEffect();
    }
}

/// <summary>An enemy's watched effect that fills up is traded for another effect.</summary>
public sealed class MaxStacksHandlerPerkLogicBehavior : EnemiesPerkLogicBehavior<MaxStacksHandlerPerkLogicBalance>
{
    readonly CharacterEffectsManager.EffectChangedHandler _onEffectChanged;

    public MaxStacksHandlerPerkLogicBehavior() => _onEffectChanged = OnEffectChanged;

    protected override void Attach(CharacterOperator enemy) => enemy.EffectsManager.EffectChangedEvent += _onEffectChanged;
    protected override void Detach(CharacterOperator enemy) => enemy.EffectsManager.EffectChangedEvent -= _onEffectChanged;

    void OnEffectChanged(CharacterOperator enemy, CharacterEffectsManager.EffectInfo info)
    {
        // The effect is matched by record instance, so another record with equal content does not
        // count. Changes below the full stack are ignored.
        if (!ReferenceEquals(info.Balance, Balance.observingEffect) || !info.IsMaxStacks) return;
        // Removes the full effect before the action brings in its replacement.
        enemy.EffectsManager.RemoveEffect(Balance.observingEffect);
        Core.Actions.Skills.Perform(Balance.addEffectAction, enemy, Operator);
    }
}

/// <summary>Heals the hero as it enters an arena room, and once when taken between rooms.</summary>
public sealed class RecoverHealthPerkLogicBehavior : PerkLogicBehavior<RecoverHealthPerkLogicBalance>
{
    readonly Action<RoomBalance> _onRoomStarted;
    readonly Action _recover;
    CurrentSessionModel? _session;
    RoutineHandle? _pending;

    public RecoverHealthPerkLogicBehavior()
    {
        // Rooms that are not arenas give no healing.
        _onRoomStarted = room => { if (room.isArena) Schedule(); };
        _recover = Recover;
    }

    protected override void OnStart()
    {
        _session = Core.Models.Sessions?.Current;
        if (_session != null) _session.RoomStartedEvent += _onRoomStarted;
        // Covers a perk taken while the room's player controller has not started: the first heal
        // is then scheduled at once, without waiting for a room event.
        if (Core.Current.Room?.PlayerController is PlayerController { IsStarted: false }) Schedule();
    }

    /// <summary>
    /// Healing waits half a second; the handle is kept so that Destroy can cancel it.
    /// </summary>
    void Schedule() => _pending = VRoutines.WaitForSeconds(0.5f, _recover);

    void Recover()
    {
        _pending = null;
        // The hero may have died or gone during the wait, and a dead one must not regain health
        // here.
        if (!Operator.IsAlive() || Operator.IsDead) return;
        Operator.StatsController.RecoverHealth(Balance.maxHealthFactor);
        if (Balance.fx.Length > 0) Operator.FxManager.Play(Balance.fx);
    }

    public override void Destroy()
    {
        // The session is the one stored at start, so the handler leaves the same object it joined,
        // whichever session is current now.
        if (_session != null) _session.RoomStartedEvent -= _onRoomStarted;
        if (_pending is { } pending) VRoutines.Stop(pending);
        _pending = null;
    }
}

/// <summary>No hit takes more than a share of the current health.</summary>
public sealed class ReduceTakingDamageByHealthPerkLogicBehavior : PerkLogicBehavior<ReduceTakingDamageByHealthPerkLogicBalance>
{
    readonly DamageProcessorDelegate _processor;

    public ReduceTakingDamageByHealthPerkLogicBehavior() => _processor = Process;

    protected override void OnStart() => Operator.DamageController.RegisterTakeDamageProcessor(_processor);
    public override void Destroy() => Operator.DamageController.UnregisterTakeDamageProcessor(_processor);

    DamageInfo Process(CharacterOperator character, DamageInfo info)
    {
        var health = character.StatsController.CurrentHealth;
        // At 1 health or less the cap would be below one point for ever: the hit lands whole, so the hero can still fall.
        if (health <= 1f) return info;
        // With 200 health and a share of 0.25 the cap is 50: a hit of 80 becomes 50 and one of 30
        // stays 30. The cap follows current health, so at 150 it is 37.5.
        info.Damage = MathF.Min(health * Balance.maxDamageByCurrentHealth, info.Damage);
        return info;
    }
}
