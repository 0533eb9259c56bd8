using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Components;

namespace Game.Scripts.Characters.Damage;

public enum AttackType { Unknown = 0, Dash = 1, Melee = 2, Projectile = 3, Area = 4 }

/// <summary>Figures of the character that deals a hit; all zero for damage no character dealt.</summary>
public readonly struct CharacterAttackInfo(CharacterOperator? attacker, AttackType attackType, float critChance, float critDamageMod)
{
    public readonly CharacterOperator? Attacker = attacker;
    public readonly AttackType AttackType = attackType;
    /// <summary>On a 0..1 scale.</summary>
    public readonly float CritChance = critChance;
    public readonly float CritDamageMod = critDamageMod;
}

/// <summary>Whatever delivers a hit: a weapon, a projectile, an obstacle, an effect. Its object is where a knock-back pushes from.</summary>
public interface IDamager
{
    DamagerType DamagerType { get; }
    SceneObject Owner { get; }
}

/// <summary>Whatever can be hit.</summary>
public interface IDamageReceiver
{
    bool Enabled { get; }
    void TakeDamage(DamageInfo info);
}

/// <summary>One hit, copied along the damage pipeline and rewritten by processors; never shared.</summary>
public struct DamageInfo
{
    public IDamager? Damager;
    public DamageType DamageType;
    public CharacterAttackInfo AttackInfo;
    public AttackBalance? AttackBalance;
    public float Damage;
    public float ArmorDamageMod;
    public bool IsCrit;
    public bool IsBackstab;
    public bool IsBlocked;
    public float BonusCritChance;

    public DamageInfo(IDamager? damager, DamageType damageType, float damage)
    {
        Damager = damager;
        DamageType = damageType;
        AttackInfo = default;
        AttackBalance = null;
        Damage = damage;
        ArmorDamageMod = 1f;
        IsCrit = IsBackstab = IsBlocked = false;
        BonusCritChance = 0f;
    }

    public DamageInfo(IDamager? damager, AttackBalance attack, float damage) : this(damager, attack.damageType, damage)
    {
        AttackBalance = attack;
    }

    public DamageInfo(IDamager? damager, AttackBalance attack, float damage, CharacterAttackInfo attackInfo) : this(damager, attack, damage)
    {
        AttackInfo = attackInfo;
    }

    public readonly bool HasAttackInfo => AttackInfo.AttackType != AttackType.Unknown;

    public void AddDamage(float x) => Damage += x;
    public void ModDamage(float m) => Damage *= m;
    public void AddCritChance(float x) => BonusCritChance += x;
    public void ModArmorDamage(float m) => ArmorDamageMod *= m;
    public void SetIsBackstab(bool value) => IsBackstab = value;
    public void SetIsBlocked(bool value) => IsBlocked = value;

    /// <summary>Settles the critical roll of a copy: a draw below the crit chance plus the bonus crits and multiplies the damage.</summary>
    public static DamageInfo CheckCritAttack(DamageInfo info) => CheckCritAttack(info, Rng.Shared);

    public static DamageInfo CheckCritAttack(DamageInfo info, Rng rng)
    {
        if (!info.HasAttackInfo) return info;
        var r = rng.Value;
        info.IsCrit = r < info.AttackInfo.CritChance + info.BonusCritChance;
        if (info.IsCrit) info.Damage *= info.AttackInfo.CritDamageMod;
        return info;
    }
}

/// <summary>A hit zone that only hands its hits to whoever listens (a boss's extra hit zones, destroyable obstacles).</summary>
public sealed class DamageReceiver : BaseBehaviour, IDamageReceiver
{
    public event Action<DamageInfo>? DamageReceivedEvent;

    public void TakeDamage(DamageInfo info) => DamageReceivedEvent?.Invoke(info);
}

/// <summary>What a damager remembers of a receiver it touches: the receiver and a hit clock whose use the damager defines.</summary>
public sealed class DamageReceiverInfo(IDamageReceiver damageReceiver)
{
    public IDamageReceiver DamageReceiver = damageReceiver;
    public float Time;
}
