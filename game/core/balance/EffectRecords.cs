/*
 * Defines the effects a character can carry, one record type per kind. EffectBalance holds the
 * shared settings and each derived type adds only its own numbers. Some types add no fields: there
 * the type itself tells the effects apart, so they cannot be merged into one.
 */
using Engine.Content;
using Game.Scripts.Characters.Stats;

namespace Game.Scripts.Balance;

public enum EffectId
{
    Unknown = 0,
    Burning = 1,
    Slowdown = 2,
    Freeze = 3,
    ReflectProjectiles = 4,
    Invulnerability = 5,
    Fragility = 6,
    Daze = 7,
    BonusAllDef = 8,
}

public sealed class EffectsBalance : AssetsBalanceSection<EffectBalance> { }

/// <summary>Base of the effects a character can carry: stacking, duration and the view it shows.</summary>
public abstract class EffectBalance : AssetBalanceEntry
{
    [Icon] public string icon = "";
    [Min(0)] public int maxStacks;
    public bool isStacksDisplaying;
    public bool isPermanent;
    [Min(0)] public float duration;
    /// <summary>Object template of the effect's view.</summary>
    [Template] public string template = "";
}

public sealed class BonusStatEffectBalance : EffectBalance
{
    public BonusStats bonusStatPerStack = new();
}

public sealed class BurningEffectBalance : EffectBalance
{
    public DamagerType damagerType;
    /// <summary>
    /// A set of bits, so kinds combine: Continuous with Fire is 2 + 1048576 = 1048578.
    /// </summary>
    public DamageType damageType;
    public float dpsMod;
}

public sealed class DazeEffectBalance : EffectBalance { }

public sealed class EffectAuraEffectBalance : EffectBalance
{
    /// <summary>
    /// Refers to another effect asset, and is null until the data sets it.
    /// </summary>
    public EffectBalance effect = null!;
    public int layerMask;
    [Min(0)] public float radius;
}

public sealed class FragilityEffectBalance : EffectBalance
{
    public float incomingDamageMod = 1.5f;
}

public sealed class FreezeEffectBalance : EffectBalance
{
    [Min(0)] public float cooldown;
}

public sealed class HealEffectBalance : EffectBalance
{
    [Min(0)] public float healPerSecond;
}

/// <summary>
/// Needed as a type of its own: BattleBalanceSection.Resurrection accepts only this kind for its
/// invulnerabilityEffect.
/// </summary>
public sealed class InvulnerabilityEffectBalance : EffectBalance { }

public sealed class ProjectileDefenceEffectBalance : EffectBalance
{
    [Template] public string blockFx = "";
}

public sealed class ReflectProjectilesEffectBalance : EffectBalance { }
