/*
 * Runs the hero's talents: each behaviour takes its numbers from its Balance, hooks into events or
 * damage processors, and answers with changed hits, stat bonuses, effects, projectiles or rewards.
 * Damage processors get a DamageInfo, adjust it and hand it back, while deadly damage processors
 * answer whether the death goes on. Behaviours that do their own hooking subscribe in OnStart and
 * undo it in Destroy, with the delegates kept in fields so that both sides use the same instance.
 * Talents limited per run share RunProgressTalentLogicBehaviour, whose TakeProgress has to run
 * before SubscribeToRun because it fetches the session.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Talents.Logic;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Weapon;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;
using Vellum.Tools.Events;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using Vellum.Tools.Routines;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Characters.Talents.Logic;

/// <summary>The melee skill as combo talents see it; the melee attack skill brings it.</summary>
public interface IComboAttackSkill
{
    int CurrentComboIndex { get; }
    /// <summary>
    /// Carries the combo index of the swing; the combo damage reduction below turns on only for an
    /// index above 0.
    /// </summary>
    event Action<int>? ComboAttackEvent;
}

static class TalentSkills
{
    /// <summary>
    /// Gives null both when the id is unknown to the manager and when its list is empty, so callers
    /// have one case to check. With several behaviours under one id, only the first in the list
    /// counts.
    /// </summary>
    public static SkillBehavior? First(CharacterOperator hero, SkillId id) =>
        hero.SkillsManager.TryGetBehaviors(id, out var list) && list.Count > 0 ? list[0] : null;
}

// ---- Enemy damage processors ----

public sealed class AttackAddEffectTalentLogicBehaviour : EnemyDamageProcessorTalentLogicBehaviour<AttackAddEffectTalentLogicBalance>
{
    protected override DamageInfo EnemyDamageProcessor(CharacterOperator enemy, DamageInfo info)
    {
        // The talent answers only to the hero's own attacks, and to one attack type unless
        // anyAttackType is set. Both tests come before the roll, so other hits use up no random
        // number.
        if (!IsHero(info.AttackInfo.Attacker) || !(Balance.anyAttackType || info.AttackInfo.AttackType == Balance.attackType)) return info;
        // A roll equal to the chance still succeeds: with chance 0.25, 0.25 adds the effect and
        // 0.26 does not. The hero's stats storage goes along as the source of the effect.
        if (Rng.Shared.Value <= Balance.chance) enemy.EffectsManager.AddEffect(Balance.effect, Hero.StatsController.StatsStorage, null);
        return info;
    }
}

public sealed class BackStabTalentLogicBehaviour : EnemyDamageProcessorTalentLogicBehaviour<BackStabTalentLogicBalance>
{
    protected override DamageInfo EnemyDamageProcessor(CharacterOperator enemy, DamageInfo info)
    {
        if (!IsHero(info.AttackInfo.Attacker)) return info;
        // With minAngle 120, a hero straight behind the enemy gives 180 and goes on, while one at
        // its side gives 90 and leaves the hit as it was. An angle equal to minAngle counts as a
        // backstab.
        if (GetAngle(enemy.Transform.Forward, Hero.Transform.Position - enemy.Transform.Position) < Balance.minAngle) return info;
        // The hit is flagged as a backstab only if the talent really raises damage: 1.5 sets the
        // flag, 1 does not, though the crit chance below is added either way.
        info.SetIsBackstab(Balance.damageMod > 1f);
        info.AddCritChance(Balance.bonusBackCritChance);
        info.ModDamage(Balance.damageMod);
        return info;
    }

    /// <summary>Degrees between the enemy's facing and the way to the hero: 180 is straight from behind.</summary>
    public static float GetAngle(Vector3 forward, Vector3 toHero)
    {
        var lengths = (double)forward.Length() * toHero.Length();
        // When the two stand on the same spot there is no direction to measure. The 0 returned
        // reads as "in front", so any positive minAngle refuses the backstab, and the division
        // below never meets a zero length.
        if (lengths < 1e-15) return 0f;
        // Rounding can push the cosine just past 1, where Acos gives NaN; NaN would fail the
        // caller's "less than" test and pass as a backstab, hence the clamp. The factor turns
        // radians into degrees: perpendicular vectors have dot 0, so 1.5708 * 57.29578 = 90.
        return (float)(Math.Acos(Math.Clamp(Vector3.Dot(forward, toHero) / lengths, -1.0, 1.0)) * 57.29578);
    }
}

public sealed class HunterMarkTalentLogicBehaviour : EnemyDamageProcessorTalentLogicBehaviour<HunterMarkTalentLogicBalance>
{
    protected override DamageInfo EnemyDamageProcessor(CharacterOperator enemy, DamageInfo info)
    {
        if (IsHero(info.AttackInfo.Attacker) && info.AttackInfo.AttackType == AttackType.Projectile)
        {
            // Effect and source are read now, so the delayed call needs neither Balance nor Hero,
            // which may have changed or gone by the next frame.
            var effect = Balance.effect;
            var source = Hero.StatsController.StatsStorage;
            // After the hit, so the mark does not change the hit that brought it.
            VRoutines.WaitForNextFrame(() =>
            {
                // The hit that brought the mark may have killed the enemy or led to its removal,
                // so its state is tested again when the callback runs.
                if (enemy.IsAlive() && !enemy.IsDead) enemy.EffectsManager.AddEffect(effect, source, null);
            });
        }
        return info;
    }
}

public sealed class ModifyComboAttackTalentLogicBehaviour : EnemyDamageProcessorTalentLogicBehaviour<ModifyComboAttackTalentLogicBalance>
{
    /// <summary>
    /// Stays null when the first melee behaviour is no combo skill; the processor then passes every
    /// hit through unchanged.
    /// </summary>
    IComboAttackSkill? _behaviour;

    protected override void OnStart()
    {
        base.OnStart();
        _behaviour = TalentSkills.First(Hero, SkillId.MeleeAttack) as IComboAttackSkill;
    }

    protected override DamageInfo EnemyDamageProcessor(CharacterOperator enemy, DamageInfo info)
    {
        if (_behaviour == null || !info.HasAttackInfo || info.AttackInfo.AttackType != Balance.attackType) return info;
        // Only one swing of the combo is strengthened: with comboAttackIndex 2, a hit that lands
        // while the current index is 0 or 1 goes through as it came.
        if (_behaviour.CurrentComboIndex != Balance.comboAttackIndex) return info;
        info.AddCritChance(Balance.addBonusCritChance);
        info.ModDamage(Balance.damageMod);
        return info;
    }
}

public sealed class PenetratorTalentLogicBehaviour : EnemyDamageProcessorTalentLogicBehaviour<PenetratorTalentLogicBalance>
{
    protected override DamageInfo EnemyDamageProcessor(CharacterOperator enemy, DamageInfo info)
    {
        if (IsHero(info.AttackInfo.Attacker)) info.ModArmorDamage(Balance.armorDamageMod);
        return info;
    }
}

// ---- Enemy died ----

public sealed class AddEffectOnPlayerKillEnemyTalentLogicBehaviour : EnemyDiedTalentLogicBehaviour<AddEffectOnPlayerKillEnemyTalentLogicBalance>
{
    protected override void OnEnemyDied(CharacterOperator enemy)
    {
        // The dead enemy's last damage tells who gets the kill. HasAttackInfo is tested before the
        // attacker is read, so a death without attack info, such as one from a trap, gives the
        // hero nothing.
        var last = enemy.DamageController.LastDamageInfo;
        if (last.HasAttackInfo && IsHero(last.AttackInfo.Attacker)) AddEffectOnHero(Balance.effect);
    }
}

// ---- Player damage processors ----

public sealed class DamageReductionFromEnemiesTalentLogicBehaviour : PlayerDamageProcessorTalentLogicBehaviour<DamageReductionFromEnemiesTalentLogicBalance>
{
    protected override DamageInfo PlayerDamageProcessor(CharacterOperator hero, DamageInfo info)
    {
        // damageDefMod is the share taken off, not the share left: 0.3 passes the factor 0.7 to
        // ModDamage, and 0 passes 1, which changes nothing.
        if (info.HasAttackInfo && (Balance.isAnyAttackType || info.AttackInfo.AttackType == Balance.attackType)) info.ModDamage(1f - Balance.damageDefMod);
        return info;
    }
}

public sealed class DamageReductionFromTrapsTalentLogicBehaviour : PlayerDamageProcessorTalentLogicBehaviour<DamageReductionFromTrapsTalentLogicBalance>
{
    protected override DamageInfo PlayerDamageProcessor(CharacterOperator hero, DamageInfo info)
    {
        // Damage without attack info is what counts as a trap here, the exact opposite of the
        // enemy reduction above, so a single hit is never reduced by both talents.
        if (!info.HasAttackInfo) info.ModDamage(1f - Balance.damageDefMod);
        return info;
    }
}

public sealed class DamageReductionFromEnemiesOnComboTalentLogicBehaviour : PlayerDamageProcessorTalentLogicBehaviour<DamageReductionFromEnemiesOnComboTalentLogicBalance>
{
    readonly Action<int> _onComboAttack;
    readonly Action<SkillBehavior> _onComboAttackStop;
    readonly Action<Type> _onBehaviourChanged;
    /// <summary>
    /// Holds either null or a behaviour that is also an IComboAttackSkill; the cast when
    /// unsubscribing depends on it.
    /// </summary>
    SkillBehavior? _behaviour;
    /// <summary>
    /// On from the first swing with an index above 0 until the melee skill is deactivated or
    /// exchanged.
    /// </summary>
    bool _isActive;

    public DamageReductionFromEnemiesOnComboTalentLogicBehaviour()
    {
        _onComboAttack = OnComboAttack;
        _onComboAttackStop = _ => _isActive = false;
        _onBehaviourChanged = OnBehaviourAdded;
    }

    protected override void OnStart()
    {
        base.OnStart();
        SubscribeToBehaviour();
        // A replacement may come as a removal and an addition: follow both.
        Hero.SkillsManager.BehaviorReplacedEvent += _onBehaviourChanged;
        Hero.SkillsManager.BehaviorAddedEvent += _onBehaviourChanged;
    }

    void SubscribeToBehaviour()
    {
        _behaviour = TalentSkills.First(Hero, SkillId.MeleeAttack);
        if (_behaviour is not IComboAttackSkill combo)
        {
            // Cleared so that the field keeps its rule: a melee behaviour that is no combo skill
            // must not be left here, or the cast in UnsubscribeFromBehaviour would throw.
            _behaviour = null;
            Log.Error(this, "No skill behaviour of type MeleeAttackSkillBehavior");
            return;
        }
        combo.ComboAttackEvent += _onComboAttack;
        _behaviour.DeactivatedEvent += _onComboAttackStop;
    }

    void UnsubscribeFromBehaviour()
    {
        if (_behaviour == null) return;
        ((IComboAttackSkill)_behaviour).ComboAttackEvent -= _onComboAttack;
        _behaviour.DeactivatedEvent -= _onComboAttackStop;
        _behaviour = null;
        // Once unhooked, the old skill can no longer report its deactivation, so the flag is
        // dropped here; otherwise the protection would last until some later combo ended.
        _isActive = false;
    }

    void OnComboAttack(int comboIndex)
    {
        // Index 0 leaves the flag alone, so the protection starts with index 1. It is not cleared
        // between swings, only by the skill's deactivation or exchange.
        if (comboIndex > 0) _isActive = true;
    }

    void OnBehaviourAdded(Type type)
    {
        // The event names the type that changed; changes to other skills leave the subscription
        // and a running combo's protection untouched.
        if (!typeof(IComboAttackSkill).IsAssignableFrom(type)) return;
        // Unsubscribing first keeps one subscription even when a single exchange raises both the
        // replaced and the added event; a second round just drops the hook and sets it again.
        UnsubscribeFromBehaviour();
        SubscribeToBehaviour();
    }

    protected override DamageInfo PlayerDamageProcessor(CharacterOperator hero, DamageInfo info)
    {
        if (_isActive && info.HasAttackInfo && (Balance.isAnyAttackType || info.AttackInfo.AttackType == Balance.attackType))
            info.ModDamage(1f - Balance.damageDefMod);
        return info;
    }

    public override void Destroy()
    {
        base.Destroy();
        // The skill is let go before the hero is checked, since the reference to it is kept here
        // and does not need the hero. The manager's events below are reached through Hero, so they
        // need a live one.
        UnsubscribeFromBehaviour();
        if (!Hero.IsAlive()) return;
        Hero.SkillsManager.BehaviorReplacedEvent -= _onBehaviourChanged;
        Hero.SkillsManager.BehaviorAddedEvent -= _onBehaviourChanged;
    }
}

/// <summary>Damage from obstacles' attacks, registered outside battles too.</summary>
public sealed class OnAlertTalentLogicBehaviour : TalentLogicBehavior<OnAlertTalentLogicBalance>
{
    readonly DamageProcessorDelegate _processor;
    CharacterOperator? _hero;

    public OnAlertTalentLogicBehaviour() => _processor = TakeDamageProcessor;

    protected override void OnStart()
    {
        _hero = Hero;
        _hero.DamageController.RegisterTakeDamageProcessor(_processor);
    }

    /// <summary>
    /// _hero is null until OnStart has run, so a talent destroyed before it started has nothing to
    /// unregister.
    /// </summary>
    public override void Destroy() => _hero?.DamageController.UnregisterTakeDamageProcessor(_processor);

    DamageInfo TakeDamageProcessor(CharacterOperator hero, DamageInfo info)
    {
        // An obstacle's hit is known by having an attack balance but no attack info. Hits with
        // attack info, and damage with neither of the two, pass unchanged.
        if (!info.HasAttackInfo && info.AttackBalance != null) info.ModDamage(Balance.obstacleDamageMod);
        return info;
    }
}

// ---- Effects on the hero ----

public sealed class AddEffectOnSelfOnCritTalentLogicBehaviour : TalentLogicBehavior<AddEffectOnSelfOnCritTalentLogicBalance>
{
    readonly Action<DamageInfo> _onDamageGiven;
    readonly CharacterDamageController.DamageTakenHandler _onDamageTaken;
    CharacterOperator? _hero;

    public AddEffectOnSelfOnCritTalentLogicBehaviour()
    {
        _onDamageGiven = info => { if (info.IsCrit) AddEffectOnHero(Balance.effect); };
        // With isRemoveEffectOnDamage set, the effect earned by a crit lasts only until the hero
        // is next reported damaged; without it, the handler does nothing.
        _onDamageTaken = (_, _, _) => { if (Balance.isRemoveEffectOnDamage) Hero.EffectsManager.RemoveEffect(Balance.effect); };
    }

    protected override void OnStart()
    {
        _hero = Hero;
        _hero.DamageController.DamageGivenEvent += _onDamageGiven;
        _hero.DamageController.DamageTakenEvent += _onDamageTaken;
    }

    public override void Destroy()
    {
        if (_hero == null) return;
        _hero.DamageController.DamageGivenEvent -= _onDamageGiven;
        _hero.DamageController.DamageTakenEvent -= _onDamageTaken;
    }
}

public sealed class AddEffectOnSelfWhenUseSkillTalentLogicBehaviour : TalentLogicBehavior<AddEffectOnSelfWhenUseSkillTalentLogicBalance>
{
    /// <summary>
    /// The very instances subscribed to, copied from the manager, so that unsubscribing reaches
    /// them even after the manager has dropped or exchanged them.
    /// </summary>
    readonly List<SkillBehavior> _skills = new();
    readonly Action<SkillBehavior> _skillUsed;
    readonly Action<Type> _onBehaviourChanged;
    CharacterOperator? _hero;

    public AddEffectOnSelfWhenUseSkillTalentLogicBehaviour()
    {
        _skillUsed = _ => { if (Rng.Shared.Value <= Balance.chance) AddEffectOnHero(Balance.effect); };
        // Any change in the hero's skills rebuilds the whole subscription, whatever type is named.
        // The order matters: SubscribeToSkills expects an empty list.
        _onBehaviourChanged = _ => { UnsubscribeFromSkills(); SubscribeToSkills(); };
    }

    protected override void OnStart()
    {
        _hero = Hero;
        _hero.SkillsManager.BehaviorReplacedEvent += _onBehaviourChanged;
        _hero.SkillsManager.BehaviorAddedEvent += _onBehaviourChanged;
        _hero.SkillsManager.BehaviorRemovedEvent += _onBehaviourChanged;
        SubscribeToSkills();
    }

    void SubscribeToSkills()
    {
        if (!_hero!.SkillsManager.TryGetBehaviors(Balance.skillId, out var found)) return;
        _skills.AddRange(found);
        // Goes over the whole list and not just the newly found skills. If old entries were still
        // in it, they would be hooked twice and would roll the chance twice for one use.
        foreach (var skill in _skills) skill.ActivatedEvent += _skillUsed;
    }

    void UnsubscribeFromSkills()
    {
        foreach (var skill in _skills) skill.ActivatedEvent -= _skillUsed;
        _skills.Clear();
    }

    public override void Destroy()
    {
        if (_hero == null) return;
        _hero.SkillsManager.BehaviorReplacedEvent -= _onBehaviourChanged;
        _hero.SkillsManager.BehaviorAddedEvent -= _onBehaviourChanged;
        _hero.SkillsManager.BehaviorRemovedEvent -= _onBehaviourChanged;
        UnsubscribeFromSkills();
    }
}

public sealed class AddEffectWhileUndamagedTalentLogicBehaviour : TalentLogicBehavior<AddEffectWhileUndamagedTalentLogicBalance>
{
    readonly Action _onUpdate;
    readonly CharacterDamageController.DamageTakenHandler _onDamageTaken;
    CharacterOperator? _hero;
    /// <summary>
    /// Seconds since the hero was last damaged or last given the effect, whichever came later.
    /// </summary>
    float _time;

    public AddEffectWhileUndamagedTalentLogicBehaviour()
    {
        _onUpdate = OnUpdate;
        _onDamageTaken = (_, _, _) =>
        {
            // A hit costs both the progress and the effect: with period 5 and a hit after 4
            // seconds, the count begins again and a bit more than 5 further seconds must pass.
            _time = 0f;
            Hero.EffectsManager.RemoveEffect(Balance.effect);
        };
    }

    protected override void OnStart()
    {
        _hero = Hero;
        _hero.DamageController.DamageTakenEvent += _onDamageTaken;
        EngineEventsObserver.Instance.UpdateEvent += _onUpdate;
    }

    void OnUpdate()
    {
        // A dead hero's clock stands still, so no effect is added to a corpse.
        if (_hero == null || _hero.IsDead) return;
        _time += Time.DeltaTime;
        // The period must be exceeded, not just reached. Afterwards the clock restarts, so an
        // undamaged hero is given the effect anew each period, not once.
        if (_time <= Balance.period) return;
        AddEffectOnHero(Balance.effect);
        _time = 0f;
    }

    public override void Destroy()
    {
        EngineEventsObserver.Instance.UpdateEvent -= _onUpdate;
        if (_hero != null) _hero.DamageController.DamageTakenEvent -= _onDamageTaken;
    }
}

/// <summary>Each melee swing also throws a projectile that carries the swing's effects.</summary>
public sealed class AddProjectileOnMeleeAttackTalentLogicBehaviour : TalentLogicBehavior<AddProjectileOnMeleeAttackTalentLogicBalance>
{
    // The effect actions of a swing; skills bring the record, so it is known here by its kind's name.
    const string AddEffectActionKind = "AddEffectSkillAction";

    sealed class Data
    {
        /// <summary>
        /// Taken from the swing when the projectile is thrown, so each projectile carries the
        /// effects of its own swing.
        /// </summary>
        public readonly List<SkillAction> Skills = new();
        public ProjectileController Projectile = null!;
    }

    /// <summary>
    /// Keyed by the projectile as the damager, which is how a DamageInfo names it; a hit on an
    /// enemy can thus be traced back to the swing that threw it.
    /// </summary>
    readonly Dictionary<IDamager, Data> _dataByProjectileId = new();
    readonly CharacterWeaponsManager.ColliderEnabledHandler _onWeaponEnabled;
    readonly Action<CharacterOperator> _onEnemySpawned;
    readonly Action<CharacterOperator> _unsubscribeFromEnemy;
    readonly CharacterDamageController.DamageTakenHandler _onEnemyDamaged;
    readonly Action<IPoolableObject> _onProjectileReleased;
    readonly List<CharacterOperator> _enemies = new();
    CharacterOperator? _hero;

    public AddProjectileOnMeleeAttackTalentLogicBehaviour()
    {
        _onWeaponEnabled = OnWeaponEnabled;
        _onEnemySpawned = OnEnemySpawned;
        _unsubscribeFromEnemy = UnsubscribeFromEnemy;
        _onEnemyDamaged = OnEnemyDamaged;
        _onProjectileReleased = OnProjectileReleased;
    }

    protected override void OnStart()
    {
        _hero = Hero;
        _hero.WeaponsManager.ColliderEnabledEvent += _onWeaponEnabled;
        BattleController.EnemySpawnedEvent += _onEnemySpawned;
    }

    void OnEnemySpawned(CharacterOperator enemy)
    {
        // Remembered so that Destroy can let go of the enemies still alive; those that die leave
        // the list through DiedEvent.
        _enemies.Add(enemy);
        enemy.DiedEvent += _unsubscribeFromEnemy;
        enemy.DamageController.DamageTakenEvent += _onEnemyDamaged;
    }

    void UnsubscribeFromEnemy(CharacterOperator enemy)
    {
        _enemies.Remove(enemy);
        enemy.DiedEvent -= _unsubscribeFromEnemy;
        enemy.DamageController.DamageTakenEvent -= _onEnemyDamaged;
    }

    void OnWeaponEnabled(DamageInfo info, bool isEnabled)
    {
        // The collider event comes for switching off as well as on, and for other skills too. Only
        // switching on during the melee skill throws, which gives one projectile for each opening
        // of the weapon.
        if (!isEnabled || _hero == null || _hero.SkillsManager.ActiveBehaviour?.SkillId != SkillId.MeleeAttack) return;
        CreateProjectile(info);
    }

    void CreateProjectile(DamageInfo weaponInfo)
    {
        var balance = Balance.projectile;
        // Raised by 1 so that it flies above the floor; the target below is one forward step from
        // the same point, which keeps the throw parallel to the hero's facing.
        var start = _hero!.Transform.Position + new Vector3(0f, 1f, 0f);
        var projectile = _hero.ProjectilesManager.CreateProjectile(balance.template, balance.attack, CreateProjectileInfo(), start);
        if (projectile == null) return;
        if (projectile.GetComponent<TimeLimitedObject>() is { } limited) limited.lifetime = Balance.lifeTime;
        projectile.Throw(start + _hero.Transform.Forward, true);
        projectile.ReleasedEvent += _onProjectileReleased;
        var data = new Data { Projectile = projectile };
        if (weaponInfo.AttackBalance is { } attack)
            foreach (var action in attack.hitActions)
                if (action != null && action.GetType().Name == AddEffectActionKind) data.Skills.Add(action);
        // Registered even when the swing has no effect actions; the hit then finds an empty list
        // and performs nothing.
        _dataByProjectileId[projectile] = data;
    }

    ProjectileInfo CreateProjectileInfo()
    {
        var info = _hero!.ProjectilesManager.CreateProjectileInfo(Balance.projectile);
        // Speed and both action lists come from the balance, while the second and third values are
        // fixed here and override whatever the balance gives.
        return new ProjectileInfo(info.Speed, 999, false, info.CollisionActions, info.TimeoutActions);
    }

    void OnEnemyDamaged(CharacterOperator enemy, DamageInfo info, bool isDied)
    {
        // An enemy killed by the hit gets no effects, and damage without a damager could not be
        // looked up.
        if (isDied || info.AttackInfo.AttackType != AttackType.Projectile || info.Damager == null) return;
        if (!_dataByProjectileId.TryGetValue(info.Damager, out var data)) return;
        foreach (var action in data.Skills) Core.Actions.Skills.Perform(action, enemy, _hero);
    }

    void OnProjectileReleased(IPoolableObject released)
    {
        // The projectile is a pooled object and may be thrown again. Without this its handler
        // would pile up, and an entry left behind would tie later hits to an old swing.
        released.ReleasedEvent -= _onProjectileReleased;
        if (released is IDamager damager) _dataByProjectileId.Remove(damager);
    }

    public override void Destroy()
    {
        BattleController.EnemySpawnedEvent -= _onEnemySpawned;
        if (_hero.IsAlive()) _hero!.WeaponsManager.ColliderEnabledEvent -= _onWeaponEnabled;
        // Runs backwards because UnsubscribeFromEnemy removes the enemy from this same list; a
        // foreach would throw here.
        for (int i = _enemies.Count - 1; i >= 0; i--) UnsubscribeFromEnemy(_enemies[i]);
        foreach (var data in _dataByProjectileId.Values) data.Projectile.ReleasedEvent -= _onProjectileReleased;
        _dataByProjectileId.Clear();
    }
}

// ---- Health ----

public sealed class BonusStatsOnPlayerHealthTalentLogicBehaviour : PlayerHealthHandlerTalentLogicBehaviour<BonusStatOnPlayerHealthTalentLogicBalance>
{
    /// <summary>
    /// The same bonus object is added and taken off, so the two calls have to alternate, one
    /// removal for each addition.
    /// </summary>
    protected override void OnChangeActiveState(bool isActive)
    {
        if (isActive) Hero.StatsController.AddBonus(Balance.bonusStats);
        else Hero.StatsController.RemoveBonus(Balance.bonusStats);
    }

    public override void Destroy()
    {
        // IsActive is read after this call, so the base must leave it standing for the bonus to be
        // taken off below.
        base.Destroy();
        // Taken away while it holds: the hero keeps nothing of it.
        if (IsActive && Player.Operator.IsAlive()) OnChangeActiveState(false);
    }
}

/// <summary>A bonus while the hero is low; the same package is taken off again, so nothing piles up on the storage.</summary>
public sealed class SecondWindTalentLogicBehaviour : TalentLogicBehavior<SecondWindTalentLogicBalance>
{
    readonly Action<float> _checkHealth;
    Vellum.Tools.ValueHolder.IReadonlyValueHolder<float>? _currentHealthHolder;
    Vellum.Tools.ValueHolder.IReadonlyValueHolder<float>? _maxHealthHolder;
    CharacterOperator? _hero;
    bool _bonusAdded;

    public SecondWindTalentLogicBehaviour() => _checkHealth = CheckHealth;

    protected override void OnStart()
    {
        _hero = Hero;
        _currentHealthHolder = _hero.StatsController.CurrentHealthValueHolder;
        _maxHealthHolder = _hero.StatsController.GetStatValueHolder(StatId.Health);
        _currentHealthHolder.ValueChangedEvent += _checkHealth;
        // Checked once at the start, because a hero who is already low would otherwise wait for
        // the next health change.
        CheckHealth(_currentHealthHolder.Value);
    }

    void CheckHealth(float current)
    {
        var max = _maxHealthHolder!.Value;
        // With maximum 200 and factor 0.3, health 50 gives 0.25 and counts as low, while 60 gives
        // exactly 0.3 and does not. A maximum of 0 or less counts as not low, which also avoids
        // the division.
        var low = max > 0f && current / max < Balance.activationHealthFactor;
        // Only crossing the threshold goes further; repeated health changes on the same side would
        // otherwise add or remove the bonus again.
        if (low == _bonusAdded) return;
        if (low) _hero!.StatsController.AddBonus(Balance.bonus);
        else _hero!.StatsController.RemoveBonus(Balance.bonus);
        _bonusAdded = low;
    }

    public override void Destroy()
    {
        if (_currentHealthHolder != null) _currentHealthHolder.ValueChangedEvent -= _checkHealth;
        // Taken away while low: the hero keeps nothing of it.
        if (_bonusAdded && _hero.IsAlive()) _hero!.StatsController.RemoveBonus(Balance.bonus);
        _bonusAdded = false;
    }
}

// ---- Run progress ----

/// <summary>Logics whose use is kept per run in the run's talent progress.</summary>
public abstract class RunProgressTalentLogicBehaviour<T> : TalentLogicBehavior<T> where T : TalentLogicBalance
{
    readonly Action<RoomBalance> _onRoomStarted;
    readonly Action _onBattleWon;
    CurrentSessionModel? _session;

    protected RunProgressTalentLogicBehaviour()
    {
        _onRoomStarted = _ => OnRoomStarted();
        _onBattleWon = OnBattleWon;
    }

    protected TalentProgressProfile? Progress { get; private set; }

    /// <summary>
    /// Fetches the current session and this talent's progress in it. False means there is no
    /// session or no progress, and Progress is then null.
    /// </summary>
    protected bool TakeProgress()
    {
        _session = Core.Models.Sessions?.Current;
        Progress = _session?.GetSessionTalentProgress(Balance);
        return Progress != null;
    }

    protected void SubscribeToRun()
    {
        if (_session != null) _session.RoomStartedEvent += _onRoomStarted;
        BattleController.BattleWonEvent += _onBattleWon;
    }

    protected virtual void OnRoomStarted() { }
    protected virtual void OnBattleWon() { }

    /// <summary>
    /// Removing a handler that was never added does nothing, so this also holds for a talent that
    /// returned from OnStart before SubscribeToRun. Subclasses overriding it must call the base, or
    /// the run's events keep calling them.
    /// </summary>
    public override void Destroy()
    {
        if (_session != null) _session.RoomStartedEvent -= _onRoomStarted;
        BattleController.BattleWonEvent -= _onBattleWon;
    }
}

/// <summary>Once per run the hero's death blow is cancelled and the hero is healed.</summary>
public sealed class RevivalTalentLogicBehaviour : RunProgressTalentLogicBehaviour<RevivalTalentLogicBalance>
{
    readonly DeadProcessorDelegate _deadProcessor;
    CharacterOperator? _hero;
    /// <summary>
    /// Set at the moment of revival, while Progress.Used waits for the next room or a won battle;
    /// in between this flag alone stops a second revival.
    /// </summary>
    bool _revived;

    public RevivalTalentLogicBehaviour() => _deadProcessor = DeadProcessor;

    protected override void OnStart()
    {
        // A talent already spent in this run hooks up nothing at all. Past this line Progress is
        // not null, which the handlers below rely on.
        if (!TakeProgress() || Progress!.Used) return;
        _hero = Hero;
        _hero.DamageController.RegisterDeadlyDamageProcessor(_deadProcessor);
        SubscribeToRun();
    }

    bool DeadProcessor(CharacterOperator hero, DamageInfo info)
    {
        // True lets the death go on, false cancels it.
        if (_revived || Progress!.Used) return true;
        _revived = true;
        // Health is restored before false is returned, so the hero is not left standing at the
        // health of the deadly blow: a maximum of 200 with factor 0.5 gives 100.
        hero.StatsController.SetCurrentHealth(hero.StatsController.GetStatValue(StatId.Health) * Balance.recoverMaxHealthFactor);
        if (Balance.fx.Length > 0) hero.FxManager.Play(Balance.fx);
        return false;
    }

    protected override void OnRoomStarted() => MarkUsed();
    protected override void OnBattleWon() => MarkUsed();

    void MarkUsed()
    {
        if (_revived) Progress!.Used = true;
    }

    public override void Destroy()
    {
        _hero?.DamageController.UnregisterDeadlyDamageProcessor(_deadProcessor);
        base.Destroy();
    }
}

/// <summary>A room won without a scratch gives the bonus in the rooms after it.</summary>
public sealed class PerfectionTalentLogicBehaviour : RunProgressTalentLogicBehaviour<PerfectionTalentLogicBalance>
{
    readonly CharacterDamageController.DamageTakenHandler _onDamageTaken;
    CharacterOperator? _hero;
    /// <summary>
    /// Nothing here sets it back, so one hit counts for as long as this instance exists. Damage of
    /// 0 does not set it.
    /// </summary>
    bool _hadDamage;

    public PerfectionTalentLogicBehaviour() => _onDamageTaken = (_, info, _) => { if (info.Damage > 0f) _hadDamage = true; };

    bool _bonusAdded;

    protected override void OnStart()
    {
        // TakeProgress comes first so that it runs in every case and the session is known to
        // SubscribeToRun. The bonus depends on what an earlier room stored, and a win in this one
        // does not add it here.
        _bonusAdded = TakeProgress() && Progress!.ConditionPassed;
        if (_bonusAdded) Hero.StatsController.AddBonus(Balance.perfectionBonus);
        _hero = Hero;
        _hero.DamageController.DamageTakenEvent += _onDamageTaken;
        SubscribeToRun();
    }

    protected override void OnBattleWon()
    {
        if (Progress != null) Progress.ConditionPassed = !_hadDamage;
    }

    protected override void OnRoomStarted()
    {
        // Only takes the earned condition away; an unhurt hero keeps what the last won battle
        // stored.
        if (_hadDamage && Progress != null) Progress.ConditionPassed = false;
    }

    public override void Destroy()
    {
        if (_hero != null) _hero.DamageController.DamageTakenEvent -= _onDamageTaken;
        if (_bonusAdded && _hero.IsAlive()) _hero!.StatsController.RemoveBonus(Balance.perfectionBonus);
        _bonusAdded = false;
        base.Destroy();
    }
}

/// <summary>One free perk choice at the first start of a run.</summary>
public sealed class NiceStartTalentLogicBehaviour : RunProgressTalentLogicBehaviour<NiceStartTalentLogicBalance>
{
    bool _isUsed;

    protected override void OnStart()
    {
        if (!TakeProgress() || Progress!.Used) return;
        ShowPerkSelection();
        SubscribeToRun();
    }

    void ShowPerkSelection()
    {
        var level = Core.Models.Sessions.Current.CurrentLevelBalance;
        // Without a first reward no choice is shown and _isUsed stays false, so the talent is not
        // spent.
        if (level == null || level.rewards.Length == 0 || level.rewards[0] == null) return;
        var variants = new List<RewardVariant>();
        foreach (var variant in level.rewards[0].rewardVariants)
            if (variant?.reward is SelectablePerkReward or RandomPerksReward) variants.Add(variant);
        var rewards = Core.RewardsController;
        if (rewards.Calculate(variants) is not SelectableReward selectable) return;
        // The perk is given in the callback, once the player has chosen. _isUsed is set right
        // after the choice is opened, without waiting for it, and reaches the run's progress with
        // the next room or won battle.
        rewards.Select(selectable, chosen => rewards.Give(chosen, RewardSource.Level));
        _isUsed = true;
    }

    protected override void OnRoomStarted() => MarkUsed();
    protected override void OnBattleWon() => MarkUsed();

    void MarkUsed()
    {
        if (_isUsed) Progress!.Used = true;
    }
}

// ---- Kill streak ----

/// <summary>Kills stack attack speed; every stack ends together a while after the last kill.</summary>
public sealed class UnstoppableTalentLogicBehaviour : TalentLogicBehavior<UnstoppableTalentLogicBalance>
{
    readonly Action<CharacterOperator> _onEnemySpawned;
    readonly Action<CharacterOperator> _unsubscribeFromEnemy;
    readonly DeadProcessorDelegate _deadlyProcessor;
    readonly Action _onUpdate;
    readonly List<CharacterOperator> _enemies = new();
    /// <summary>
    /// Built once in OnStart and added once per kill; removal needs this same object as many times
    /// as it was added.
    /// </summary>
    BonusStats _bonusStats = null!;
    float _timer;
    int _stacks;

    public UnstoppableTalentLogicBehaviour()
    {
        _onEnemySpawned = OnEnemySpawned;
        _unsubscribeFromEnemy = UnsubscribeFromEnemy;
        _deadlyProcessor = EnemyDeadlyDamageProcessor;
        _onUpdate = OnUpdate;
    }

    public int Stacks => _stacks;

    protected override void OnStart()
    {
        BattleController.EnemySpawnedEvent += _onEnemySpawned;
        EngineEventsObserver.Instance.UpdateEvent += _onUpdate;
        _bonusStats = new BonusStats(null, [new StatValue(StatId.AttackSpeedMod, Balance.attackSpeedModPerKill)]);
    }

    void OnEnemySpawned(CharacterOperator enemy)
    {
        _enemies.Add(enemy);
        enemy.DiedEvent += _unsubscribeFromEnemy;
        enemy.DamageController.RegisterDeadlyDamageProcessor(_deadlyProcessor);
    }

    void UnsubscribeFromEnemy(CharacterOperator enemy)
    {
        _enemies.Remove(enemy);
        enemy.DiedEvent -= _unsubscribeFromEnemy;
        enemy.DamageController.UnregisterDeadlyDamageProcessor(_deadlyProcessor);
    }

    /// <summary>
    /// Counts the kill while the deadly hit and its attacker are at hand. Both paths return true,
    /// since this talent only watches and must not stop the enemy's death.
    /// </summary>
    bool EnemyDeadlyDamageProcessor(CharacterOperator enemy, DamageInfo info)
    {
        if (!IsHero(info.AttackInfo.Attacker)) return true;
        // Each kill sets the full time again for all stacks: with timeout 4 and kills at seconds
        // 10 and 12, both stacks end together at about second 16.
        _timer = Balance.timeout;
        _stacks++;
        Hero.StatsController.AddBonus(_bonusStats);
        return true;
    }

    void OnUpdate()
    {
        // A timer at 0 or below means no streak is running; without this exit the removal below
        // would be tried every frame.
        if (_timer <= 0f) return;
        _timer -= Time.DeltaTime;
        if (_timer > 0f) return;
        if (Player.Operator.IsAlive())
            for (int i = 0; i < _stacks; i++) Hero.StatsController.RemoveBonus(_bonusStats);
        _stacks = 0;
    }

    public override void Destroy()
    {
        BattleController.EnemySpawnedEvent -= _onEnemySpawned;
        EngineEventsObserver.Instance.UpdateEvent -= _onUpdate;
        for (int i = _enemies.Count - 1; i >= 0; i--) UnsubscribeFromEnemy(_enemies[i]);
        // A streak may still be running when the talent is taken away, so its stacks come off
        // here; no later update will do it.
        if (Player.Operator.IsAlive())
            for (int i = 0; i < _stacks; i++) Hero.StatsController.RemoveBonus(_bonusStats);
        _stacks = 0;
        _timer = 0f;
    }
}

// ---- Dash ----

/// <summary>A dash right after another leaves no cooldown; the one after that has the normal one.</summary>
/// <remarks>The free dash ends its cooldown instead of zeroing the cooldown modifier, so cooldown perks taken meanwhile stay whole.</remarks>
public sealed class DoubleDashTalentLogicBehaviour : TalentLogicBehavior<DoubleDashTalentLogicBalance>
{
    readonly Action<SkillBehavior> _onActivated;
    readonly Action<SkillBehavior> _onDeactivated;
    SkillBehavior? _dashBehaviour;
    /// <summary>
    /// The last cooldown above 0 seen on a free dash, and the length of the window in which the
    /// next dash counts as the second of a pair.
    /// </summary>
    float _lastValidCooldown;
    float _lastDashTime;
    bool _isFree;

    public DoubleDashTalentLogicBehaviour()
    {
        _onActivated = OnDashActivated;
        _onDeactivated = OnDashDeactivated;
    }

    protected override void OnStart()
    {
        _dashBehaviour = TalentSkills.First(Hero, SkillId.Dash);
        if (_dashBehaviour == null) return;
        _dashBehaviour.ActivatedEvent += _onActivated;
        _dashBehaviour.DeactivatedEvent += _onDeactivated;
        _lastValidCooldown = _dashBehaviour.Balance.cooldown * _dashBehaviour.CooldownMod;
        // Placed one full cooldown in the past so that a dash at time 0 is already free: with
        // cooldown 3, 3 > 0 - (-3) is false.
        _lastDashTime = -_lastValidCooldown;
    }

    /// <summary>Whether the dash under way leaves no cooldown.</summary>
    public bool IsFreeDash => _isFree;

    /// <summary>
    /// The first dash of a pair is the free one. With cooldown 3, a dash ending at second 10 leaves
    /// no cooldown; another at 11 finds 3 &gt; 1 and keeps its normal cooldown; one starting 3 or
    /// more seconds after that one ended is free again.
    /// </summary>
    void OnDashActivated(SkillBehavior dash)
    {
        // The previous dash ended less than one normal cooldown ago: this is the second of a pair.
        if (_lastValidCooldown > Time.TimeSinceStart - _lastDashTime)
        {
            _isFree = false;
            return;
        }
        var cooldown = dash.Balance.cooldown * dash.CooldownMod;
        // A cooldown of 0 is not kept: the window would shrink to nothing and every later dash
        // would count as the first of a pair.
        if (cooldown > 0f) _lastValidCooldown = cooldown;
        _isFree = true;
    }

    void OnDashDeactivated(SkillBehavior dash)
    {
        // The window is measured from the end of a dash, not its start, so a long dash does not
        // use up the time for the second one.
        _lastDashTime = Time.TimeSinceStart;
        if (_isFree) dash.EndCooldown();
        _isFree = false;
    }

    public override void Destroy()
    {
        if (_dashBehaviour == null) return;
        _dashBehaviour.ActivatedEvent -= _onActivated;
        _dashBehaviour.DeactivatedEvent -= _onDeactivated;
    }
}
