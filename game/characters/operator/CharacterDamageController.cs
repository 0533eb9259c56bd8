/*
 * Settles hits in both directions for one character. CreateDamageInfo stamps the attacker's stats
 * into a record when an attack is made, and TakeDamage on the victim's controller later resolves
 * that record against the victim's own stats. Other logic joins in through two ordered lists of
 * delegates, one rewriting the hit and one able to cancel a death. The operator's death and
 * resurrection events switch Enabled, and the view's additional receivers feed the same
 * TakeDamage. OnInit has to come before either direction, because it fetches the stats controller;
 * OnDeinit empties the lists.
 */
using Engine.Scenes;
using Game.Scripts.Audio;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Stats;

namespace Game.Scripts.Characters.Operator;

/// <summary>Rewrites an incoming hit (talents, perks, effects).</summary>
public delegate DamageInfo DamageProcessorDelegate(CharacterOperator character, DamageInfo info);

/// <summary>Asked when a hit would kill: false cancels the death.</summary>
public delegate bool DeadProcessorDelegate(CharacterOperator character, DamageInfo info);

/// <summary>
/// Every hit on a character passes here: dodge, take-damage processors, the critical roll, block, armour and
/// health, vetoes of death, reactions, events, sounds, then death or stun. It also makes the damage records of
/// this character's own attacks, so the attacker's stats enter each hit when it is made. Its enabled state is
/// whether it accepts hits.
/// </summary>
public sealed class CharacterDamageController : CharacterOperatorComponent, IDamageReceiver
{
    /// <summary>
    /// isDied is the verdict after the deadly processors had their say; TakeDamage raises this
    /// before it calls Die.
    /// </summary>
    public delegate void DamageTakenHandler(CharacterOperator character, DamageInfo info, bool isDied);

    public event DamageTakenHandler? DamageTakenEvent;
    public event Action<DamageInfo>? DamageDodgedEvent;
    /// <summary>
    /// Raised after the critical check for a blocked hit, which still goes on to health if some
    /// damage is left.
    /// </summary>
    public event Action<DamageInfo>? DamageBlockedEvent;
    /// <summary>
    /// Raised by the victim's TakeDamage on the attacker's controller, so subscribers here hear of
    /// hits this character dealt.
    /// </summary>
    public event Action<DamageInfo>? DamageGivenEvent;
    public event Action? DamageReflectedEvent;

    /// <summary>Multiplier of all the damage this character deals.</summary>
    public float extraDamageMod = 1f;

    /// <summary>
    /// Run in the order of registration, each processor receiving what the one before it returned.
    /// </summary>
    readonly List<DamageProcessorDelegate> _takeDamageProcessors = new();
    readonly List<DeadProcessorDelegate> _deadlyDamageProcessors = new();
    CharacterStatsController _statsController = null!;
    /// <summary>
    /// Held in fields because unsubscribing needs the same delegate that was subscribed; a new
    /// lambda in OnDeinit would remove nothing.
    /// </summary>
    readonly Action<CharacterOperator> _onDied, _onResurrected;
    readonly Action<DamageInfo> _takeDamage;

    public CharacterDamageController()
    {
        _onDied = _ => Enabled = false;
        // A character resurrected while invulnerable stays closed to hits here.
        _onResurrected = op => Enabled = !op.IsInvulnerable;
        _takeDamage = TakeDamage;
    }

    public DamageInfo LastDamageInfo { get; private set; }
    public int TakeDamageProcessorsCount => _takeDamageProcessors.Count;
    public int DeadlyDamageProcessorsCount => _deadlyDamageProcessors.Count;

    protected override void OnInit()
    {
        _statsController = Operator.StatsController;
        Enabled = true;
        Operator.DiedEvent += _onDied;
        Operator.ResurrectedEvent += _onResurrected;
        // Hits on the view's extra receivers go through the same TakeDamage as hits on the
        // character itself.
        var receivers = Operator.View?.additionalDamageReceivers;
        if (receivers != null)
            foreach (var r in receivers) if (r.IsAlive()) r.DamageReceivedEvent += _takeDamage;
    }

    protected override void OnDeinit()
    {
        Operator.DiedEvent -= _onDied;
        Operator.ResurrectedEvent -= _onResurrected;
        var receivers = Operator.View?.additionalDamageReceivers;
        if (receivers != null)
            foreach (var r in receivers) if (r.IsAlive()) r.DamageReceivedEvent -= _takeDamage;
        // Registrations last for one init, so logic that wants to stay in the chain must register
        // again after the next OnInit.
        _takeDamageProcessors.Clear();
        _deadlyDamageProcessors.Clear();
        // Perk logic sets it for one life; the next life starts dealing plain damage.
        extraDamageMod = 1f;
        Enabled = false;
    }

    public void RegisterTakeDamageProcessor(DamageProcessorDelegate processor)
    {
        // A second registration of the same delegate is ignored, so a processor runs once per hit
        // and one unregister takes it out.
        if (!_takeDamageProcessors.Contains(processor)) _takeDamageProcessors.Add(processor);
    }

    public void UnregisterTakeDamageProcessor(DamageProcessorDelegate processor) => _takeDamageProcessors.Remove(processor);

    public void RegisterDeadlyDamageProcessor(DeadProcessorDelegate processor)
    {
        if (!_deadlyDamageProcessors.Contains(processor)) _deadlyDamageProcessors.Add(processor);
    }

    public void UnregisterDeadlyDamageProcessor(DeadProcessorDelegate processor) => _deadlyDamageProcessors.Remove(processor);

    public void ReflectDamage() => DamageReflectedEvent?.Invoke();

    /// <summary>
    /// The attack type picks three stats, then damage and critical values are multiplied out on the
    /// spot, so a stat changed afterwards does not alter the record. With extraDamageMod 1, Damage
    /// 100, damageMod 1.5 and a skill modifier of 1.2 the damage is 180; a CritChance of 0.1 with
    /// 0.05 extra gives 0.15.
    /// </summary>
    public DamageInfo CreateDamageInfo(IDamager? damager, AttackBalance attack, AttackType attackType)
    {
        var s = _statsController;
        float skillMod, extraCrit, critMod;
        switch (attackType)
        {
            case AttackType.Dash:
                skillMod = s.GetStatValue(StatId.DashAttackDamageMod); extraCrit = s.GetStatValue(StatId.DashAttackExtraCritChance);
                critMod = s.GetStatValue(StatId.DashAttackCritDamageMod); break;
            case AttackType.Melee:
                skillMod = s.GetStatValue(StatId.MeleeAttackDamageMod); extraCrit = s.GetStatValue(StatId.MeleeAttackExtraCritChance);
                critMod = s.GetStatValue(StatId.MeleeAttackCritDamageMod); break;
            case AttackType.Projectile:
                skillMod = s.GetStatValue(StatId.ProjectileAttackDamageMod); extraCrit = s.GetStatValue(StatId.ProjectileAttackExtraCritChance);
                critMod = s.GetStatValue(StatId.ProjectileAttackCritDamageMod); break;
            case AttackType.Area:
                skillMod = s.GetStatValue(StatId.AreaAttackDamageMod); extraCrit = s.GetStatValue(StatId.AreaAttackExtraCritChance);
                critMod = s.GetStatValue(StatId.AreaAttackCritDamageMod); break;
            default:
                // A type without stats of its own gets a skill modifier of 0 and therefore a
                // damage of 0, which TakeDamage drops unless a processor adds some.
                skillMod = 0f; extraCrit = 0f; critMod = 1f; break;
        }
        var damage = extraDamageMod * (s.GetStatValue(StatId.Damage) * attack.damageMod * skillMod);
        var info = new CharacterAttackInfo(Operator, attackType, s.GetStatValue(StatId.CritChance) + extraCrit, s.GetStatValue(StatId.CritDamageMod) * critMod);
        return new DamageInfo(damager, attack, damage, info);
    }

    public void TakeDamage(DamageInfo info)
    {
        var op = Operator;
        if (!IsInited || !Enabled || op.IsDead || op.IsInvulnerable) return;
        var rng = Rng.Shared;
        // Continuous damage skips the dodge roll, so its ticks land whatever the dodge chance.
        if ((info.DamageType & DamageType.Continuous) == 0)
        {
            var r = rng.Value;
            // The comparison is strict: a chance of 0.25 dodges a roll of 0.1 but not one of 0.25.
            // A dodge ends the hit before any processor sees it.
            if (_statsController.GetStatValue(StatId.DodgeChance) > r)
            {
                DamageDodgedEvent?.Invoke(info);
                return;
            }
        }
        // Goes by index because a processor may register another one meanwhile; a foreach would
        // throw then, while here the newcomer still runs in this pass.
        for (int i = 0; i < _takeDamageProcessors.Count; i++) info = _takeDamageProcessors[i](op, info);
        // Rolled after the processors, so what they changed in the record is already in place.
        info = DamageInfo.CheckCritAttack(info, rng);
        if (info.IsBlocked) DamageBlockedEvent?.Invoke(info);
        // A hit brought down to nothing stops here: health, reactions, DamageTakenEvent and sounds
        // are all skipped.
        if (info.Damage <= 0f) return;
        LastDamageInfo = info;

        _statsController.TakeDamage(info, out var isDied, out var isStunned, out var takenDamage);
        // The stats controller's death is provisional; the first processor to answer false cancels
        // it and the rest are not asked.
        if (isDied)
            for (int i = 0; i < _deadlyDamageProcessors.Count; i++)
                if (!_deadlyDamageProcessors[i](op, info)) { isDied = false; break; }

        var attacker = info.AttackInfo.Attacker;
        Core.Actions.Skills.Perform(op.balance.damageTakenActions, op, attacker);
        op.View?.DamageShaderController.TakeDamage();
        // Swaps the calculated damage for the amount really taken, so the events below report the
        // health lost.
        info.ModDamage(0f);
        info.AddDamage(takenDamage);
        DamageTakenEvent?.Invoke(op, info, isDied);
        if (attacker != null) attacker.DamageController.DamageGivenEvent?.Invoke(info);
        // Damage without an attack record has no hit actions to run, and further down it cannot
        // stun either.
        if (info.AttackBalance != null)
        {
            Core.Actions.Skills.Perform(info.AttackBalance.hitActions, op, attacker);
            if (info.IsCrit) Core.Actions.Skills.Perform(info.AttackBalance.critHitExtraActions, op, attacker);
        }
        var sound = Core.Audio.FxSound;
        if (sound != null)
        {
            sound.PlayRandomAt(op.balance.damageTakenSoundVariants, Transform.Position);
            if (info.IsCrit) sound.PlayAt(SoundId.CritDamage, Transform.Position);
        }
        // Death comes last, after the events and sounds that describe the hit. The stun is for
        // survivors, including one whose death was vetoed, and takes the character's own position
        // when there is no damager.
        if (isDied) op.Die(DetermineDeathContext());
        else if (isStunned && info.AttackBalance != null)
            op.Stun(info.AttackBalance, info.Damager?.Owner.Transform.Position ?? Transform.Position);
    }

    DeathContextId DetermineDeathContext()
    {
        // Ice is tested first, so a frozen character killed by an explosion still gets the ice
        // death. Otherwise one of the two flags below is enough for the fire death.
        if (Operator.IsFrozen) return DeathContextId.Ice;
        if ((LastDamageInfo.DamageType & (DamageType.Fire | DamageType.Explosion)) != 0) return DeathContextId.Fire;
        return DeathContextId.Default;
    }
}
