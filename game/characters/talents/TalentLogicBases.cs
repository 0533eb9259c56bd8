/*
 * Gives talents that react to events their base classes, and builds the behaviours from balance
 * records. Init stores the record, then Start stores the player and calls OnStart, where a
 * subclass subscribes; Destroy takes the subscriptions back. The enemy classes build on each
 * other: the first hears of spawns, the next adds deaths, the last adds a damage processor, and
 * each Destroy does its own clean-up before calling its base. The hero classes hook the hero's
 * damage or health instead. TalentLogicsController maps records to behaviours and passes them to a
 * PlayerController, which holds them.
 */
using Game.Scripts.Balance.Talents.Logic;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Logic;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Player;
using Vellum.Conditions;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Logger;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Characters.Talents.Logic;

/// <summary>A talent's reactive part on the hero: subscribes when started, undoes every subscription when destroyed.</summary>
public abstract class TalentLogicBehavior : IDataHandler<TalentLogicBalance>
{
    public PlayerController Player { get; private set; } = null!;
    /// <summary>
    /// Read from Player on each access, so it is usable only after Start and while the player has
    /// an operator.
    /// </summary>
    protected CharacterOperator Hero => Player.Operator!;

    public abstract void Init(TalentLogicBalance data);
    protected virtual void OnStart() { }
    public virtual void Destroy() { }

    public void Start(PlayerController player)
    {
        // Must be set before OnStart, because the overrides reach the hero through Player.
        Player = player;
        OnStart();
    }
}

public abstract class TalentLogicBehavior<T> : TalentLogicBehavior where T : TalentLogicBalance
{
    protected T Balance { get; private set; } = null!;
    /// <summary>
    /// The cast throws if a behaviour is given a record of another kind, so a wrong pairing shows
    /// up at Init and not later in a handler.
    /// </summary>
    public override void Init(TalentLogicBalance data) => Balance = (T)data;

    protected void AddEffectOnHero(Balance.EffectBalance effect) => Hero.EffectsManager.AddEffect(effect, Hero.StatsController.StatsStorage, null);

    /// <summary>
    /// The null test comes first because ReferenceEquals(null, null) is true: without it, a missing
    /// attacker would count as the hero whenever the player has no operator.
    /// </summary>
    protected bool IsHero(CharacterOperator? character) => character != null && ReferenceEquals(character, Player.Operator);
}

/// <summary>Sees every enemy of the battle: those alive at start and each one spawned later.</summary>
public abstract class EnemySpawnedTalentLogicBehaviour<T> : TalentLogicBehavior<T> where T : TalentLogicBalance
{
    readonly BattleEnemiesHook _enemies;

    /// <summary>
    /// The method group binds to the most derived OnEnemySpawned, so a subclass gets spawns by
    /// overriding it and needs no subscription of its own.
    /// </summary>
    protected EnemySpawnedTalentLogicBehaviour() => _enemies = new BattleEnemiesHook(OnEnemySpawned);

    protected override void OnStart() => _enemies.Start();

    public override void Destroy() => _enemies.Stop();

    protected virtual void OnEnemySpawned(CharacterOperator enemy) { }

    protected List<CharacterOperator> LiveEnemiesSnapshot() => _enemies.LiveEnemies();
}

public abstract class EnemyDiedTalentLogicBehaviour<T> : EnemySpawnedTalentLogicBehaviour<T> where T : TalentLogicBalance
{
    /// <summary>
    /// One delegate serves every enemy, so subscribing and unsubscribing allocate nothing per
    /// enemy.
    /// </summary>
    readonly Action<CharacterOperator> _onDied;

    protected EnemyDiedTalentLogicBehaviour() => _onDied = OnDied;

    protected override void OnEnemySpawned(CharacterOperator enemy) => enemy.DiedEvent += _onDied;

    void OnDied(CharacterOperator enemy)
    {
        // Unsubscribed before the reaction runs, so a later DiedEvent from the same enemy does not
        // reach OnEnemyDied through this subscription.
        enemy.DiedEvent -= _onDied;
        OnEnemyDied(enemy);
    }

    protected virtual void OnEnemyDied(CharacterOperator enemy) { }

    public override void Destroy()
    {
        // Only living enemies need this, as OnDied has already released the dead ones. The list is
        // taken before base.Destroy stops the hook that supplies it.
        foreach (var enemy in LiveEnemiesSnapshot()) enemy.DiedEvent -= _onDied;
        base.Destroy();
    }
}

/// <summary>Changes the hits enemies take while it lives.</summary>
public abstract class EnemyDamageProcessorTalentLogicBehaviour<T> : EnemyDiedTalentLogicBehaviour<T> where T : TalentLogicBalance
{
    readonly DamageProcessorDelegate _processor;

    protected EnemyDamageProcessorTalentLogicBehaviour() => _processor = EnemyDamageProcessor;

    protected override void OnEnemySpawned(CharacterOperator enemy)
    {
        // The base call subscribes to the enemy's death, and that is what later leads to
        // OnEnemyDied and takes the processor off.
        base.OnEnemySpawned(enemy);
        enemy.DamageController.RegisterTakeDamageProcessor(_processor);
    }

    /// <summary>
    /// Destroy also calls this for enemies that are still alive, so an override must not take the
    /// call as proof of a death, and must call the base or the processor stays registered.
    /// </summary>
    protected override void OnEnemyDied(CharacterOperator enemy) => enemy.DamageController.UnregisterTakeDamageProcessor(_processor);

    public override void Destroy()
    {
        foreach (var enemy in LiveEnemiesSnapshot()) OnEnemyDied(enemy);
        base.Destroy();
    }

    protected abstract DamageInfo EnemyDamageProcessor(CharacterOperator enemy, DamageInfo info);
}

/// <summary>Changes the hits the hero takes in a battle, until the hero's first death.</summary>
public abstract class PlayerDamageProcessorTalentLogicBehaviour<T> : TalentLogicBehavior<T> where T : TalentLogicBalance
{
    readonly DamageProcessorDelegate _processor;
    readonly Action<CharacterOperator> _unsubscribe;

    protected PlayerDamageProcessorTalentLogicBehaviour()
    {
        _processor = PlayerDamageProcessor;
        _unsubscribe = Unsubscribe;
    }

    protected override void OnStart()
    {
        // Outside a battle nothing is hooked, and the talent has no effect on damage.
        if (Core.Current.Battle == null) return;
        Hero.DiedEvent += _unsubscribe;
        Hero.DamageController.RegisterTakeDamageProcessor(_processor);
    }

    /// <summary>
    /// Serves both the death event and Destroy. It works on the hero passed in, and removing a
    /// DiedEvent handler that is already gone does nothing.
    /// </summary>
    void Unsubscribe(CharacterOperator hero)
    {
        hero.DiedEvent -= _unsubscribe;
        hero.DamageController.UnregisterTakeDamageProcessor(_processor);
    }

    public override void Destroy()
    {
        // The hero comes from the current room, not from Player; with no battle, room, player or
        // operator component the pattern fails and nothing is called.
        if (Core.Current.Battle != null && Core.Current.Room?.Player?.GetComponent<CharacterOperator>() is { } hero) Unsubscribe(hero);
    }

    protected abstract DamageInfo PlayerDamageProcessor(CharacterOperator hero, DamageInfo info);
}

/// <summary>Acts while the hero's health ratio meets the record's comparison; looked at on every change of health or maximum.</summary>
public abstract class PlayerHealthHandlerTalentLogicBehaviour<T> : TalentLogicBehavior<T> where T : PlayerHealthTalentLogicBalance
{
    readonly Action<float> _onHealthChanged;

    protected PlayerHealthHandlerTalentLogicBehaviour() => _onHealthChanged = HealthChange;

    protected IReadonlyValueHolder<float> MaxHealthValueHolder { get; private set; } = null!;
    protected IReadonlyValueHolder<float> CurrentHealthValueHolder { get; private set; } = null!;
    /// <summary>
    /// Starts false and changes only in HealthChange; OnStart does not evaluate the condition
    /// itself.
    /// </summary>
    protected bool IsActive { get; private set; }

    protected override void OnStart()
    {
        MaxHealthValueHolder = Hero.StatsController.GetStatValueHolder(StatId.Health);
        CurrentHealthValueHolder = Hero.StatsController.CurrentHealthValueHolder;
        MaxHealthValueHolder.ValueChangedEvent += _onHealthChanged;
        CurrentHealthValueHolder.ValueChangedEvent += _onHealthChanged;
    }

    public override void Destroy()
    {
        // The holder is still null if OnStart never ran, and then there is nothing to undo.
        // OnChangeActiveState(false) is not called from here, so a subclass whose effect is still
        // active has to end it in its own Destroy.
        if (MaxHealthValueHolder == null) return;
        MaxHealthValueHolder.ValueChangedEvent -= _onHealthChanged;
        CurrentHealthValueHolder.ValueChangedEvent -= _onHealthChanged;
    }

    void HealthChange(float _)
    {
        var fits = CheckIsFitsCondition();
        // A stats recalculation announces unchanged values too, so repeats are dropped here and
        // subclasses hear only real switches.
        if (fits == IsActive) return;
        // Stored before the call: if the reaction changes the hero's stats, the health holder may
        // announce again and re-enter this method, which then compares with the new state instead
        // of repeating the reaction.
        IsActive = fits;
        OnChangeActiveState(fits);
    }

    bool CheckIsFitsCondition()
    {
        var max = MaxHealthValueHolder.Value;
        // Health 30 of 120 gives 0.25, which meets LessOrEqual with a target of 0.3. A maximum of
        // zero or less counts as ratio 0 and avoids the division.
        var ratio = max > 0f ? CurrentHealthValueHolder.Value / max : 0f;
        var target = Balance.healthRatio;
        switch (Balance.comparison)
        {
            // An exact float comparison with no tolerance, as is NotEqual below.
            case Comparison.Equal: return ratio == target;
            case Comparison.GreaterOrEqual: return ratio >= target;
            case Comparison.LessOrEqual: return ratio <= target;
            case Comparison.Greater: return ratio > target;
            case Comparison.Less: return ratio < target;
            case Comparison.NotEqual: return ratio != target;
            default:
                Log.Error(this, string.Format("Unknown Health Comparison {0}", Balance.comparison));
                return false;
        }
    }

    /// <summary>
    /// Called with alternating values, the first one being true because IsActive starts false.
    /// </summary>
    protected abstract void OnChangeActiveState(bool isActive);
}

/// <summary>Makes talent logics from their records and hands them to the hero's player controller.</summary>
public sealed class TalentLogicsController
{
    readonly DataHandlersFactory<TalentLogicBalance, TalentLogicBehavior> _factory = new();

    public TalentLogicsController()
    {
        _factory.Register<RevivalTalentLogicBehaviour>();
        _factory.Register<PerfectionTalentLogicBehaviour>();
        _factory.Register<NiceStartTalentLogicBehaviour>();
        _factory.Register<SecondWindTalentLogicBehaviour>();
        _factory.Register<UnstoppableTalentLogicBehaviour>();
        _factory.Register<BackStabTalentLogicBehaviour>();
        _factory.Register<DoubleDashTalentLogicBehaviour>();
        _factory.Register<PenetratorTalentLogicBehaviour>();
        _factory.Register<OnAlertTalentLogicBehaviour>();
        _factory.Register<HunterMarkTalentLogicBehaviour>();
        _factory.Register<AttackAddEffectTalentLogicBehaviour>();
        _factory.Register<AddEffectOnSelfWhenUseSkillTalentLogicBehaviour>();
        _factory.Register<BonusStatsOnPlayerHealthTalentLogicBehaviour>();
        _factory.Register<AddEffectOnPlayerKillEnemyTalentLogicBehaviour>();
        _factory.Register<ModifyComboAttackTalentLogicBehaviour>();
        _factory.Register<AddEffectWhileUndamagedTalentLogicBehaviour>();
        _factory.Register<DamageReductionFromEnemiesOnComboTalentLogicBehaviour>();
        _factory.Register<AddEffectOnSelfOnCritTalentLogicBehaviour>();
        _factory.Register<AddProjectileOnMeleeAttackTalentLogicBehaviour>();
        _factory.Register<DamageReductionFromEnemiesTalentLogicBehaviour>();
        _factory.Register<DamageReductionFromTrapsTalentLogicBehaviour>();
    }

    public int Count => _factory.Count;

    public void AddBehavior(TalentLogicBalance logic, PlayerController target)
    {
        // When the factory returns null for a record, the player is left unchanged. Starting the
        // behaviour is left to the player controller.
        if (_factory.Create(logic) is { } behaviour) target.AddTalentBehavior(behaviour);
    }

    /// <summary>A fresh logic only names the kind: the hero drops the first one it holds of exactly that kind.</summary>
    public void RemoveBehaviour(TalentLogicBalance logic, PlayerController target)
    {
        if (_factory.Create(logic) is { } behaviour) target.RemoveTalentBehavior(behaviour);
    }
}
