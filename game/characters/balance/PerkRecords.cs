/*
 * Defines the balance data of perks: the section listing them with their shared elements and
 * qualities, each perk's own qualities, and the actions and logic those qualities carry. A perk
 * refers to its element and qualities by id; the section's getters turn such an id into the shared
 * record, while PerkBalance.GetQuality finds the perk's own actions. These lookups are
 * dictionaries built from the arrays on first use. The section's Validate has to run before its
 * quality lookup can be relied on, because it assigns the shared quality ids. Actions reach the
 * logic records through AddBehaviorPerkAction, and both only hold settings that other code
 * applies.
 */
using Engine.Content;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Perks.Actions;
using Game.Scripts.Balance.Perks.Logic;
using Game.Scripts.Characters.Stats;
using Vellum.Conditions;

namespace Game.Scripts.Balance.Perks
{

/// <summary>
/// The numbers carry meaning: PerksBalance.Validate casts a list position plus one to this enum,
/// and PerkBalance compares the values as integers to find its lowest and highest quality. Keep
/// them consecutive from 1 and rising with quality.
/// </summary>
public enum PerkQualityId { Unknown = 0, Common = 1, Rare = 2, Epic = 3, Legendary = 4 }

/// <summary>
/// PerkElementFlag derives its bits from these values, so the two enums must change together: Earth
/// is 4 here and 2^3 = 8 there.
/// </summary>
public enum PerkElementId { Unknown = 0, Fire = 1, Water = 2, Wind = 3, Earth = 4 }

/// <summary>The perks a run can offer and how many a selection shows. Elements and qualities join it with the perk records.</summary>
public sealed class PerksBalance : AssetsBalanceSection<PerkBalance>
{
    public int newPerksSelectionLength = 3;
    public int improvePerksSelectionLength = 3;
    public PerkQualityId maxImprovableQuality = PerkQualityId.Legendary;
    public PerkElementBalance[] elements = Array.Empty<PerkElementBalance>();
    /// <summary>Listed Common to Legendary: validation numbers them by position.</summary>
    public PerksQualityBalance[] qualities = Array.Empty<PerksQualityBalance>();

    /// <summary>
    /// Null means not built yet. The getter fills it once, and changes made to the array afterwards
    /// do not reach it.
    /// </summary>
    Dictionary<PerkElementId, PerkElementBalance>? _elementsByElementId;
    Dictionary<PerkQualityId, PerksQualityBalance>? _qualitiesByQualityId;

    /// <summary>
    /// Builds the lookup on the first call, then answers from it. Null entries are skipped, and of
    /// two elements with the same id the later one wins. An id that no element has throws
    /// KeyNotFoundException.
    /// </summary>
    public PerkElementBalance GetElementBalance(PerkElementId elementId)
    {
        if (_elementsByElementId == null)
        {
            _elementsByElementId = new Dictionary<PerkElementId, PerkElementBalance>();
            foreach (var element in elements) if (element != null) _elementsByElementId[element.elementId] = element;
        }
        return _elementsByElementId[elementId];
    }

    /// <summary>
    /// Works like GetElementBalance, but relies on the ids Validate assigned. Since those start at
    /// 1, asking for Unknown throws KeyNotFoundException.
    /// </summary>
    public PerksQualityBalance GetQualityBalance(PerkQualityId qualityId)
    {
        if (_qualitiesByQualityId == null)
        {
            _qualitiesByQualityId = new Dictionary<PerkQualityId, PerksQualityBalance>();
            foreach (var quality in qualities) if (quality != null) _qualitiesByQualityId[quality.qualityId] = quality;
        }
        return _qualitiesByQualityId[qualityId];
    }

    public override void Validate()
    {
        base.Validate();
        // Position decides the id and overwrites whatever the record held: index 0 becomes Common
        // (1), index 3 Legendary (4). A null entry still takes up its position, so the entry after
        // a gap at index 1 becomes Epic (3), not Rare.
        for (int i = 0; i < qualities.Length; i++)
            if (qualities[i] != null) qualities[i].qualityId = (PerkQualityId)(i + 1);
        // A lookup built earlier may be keyed by the old ids; dropping it makes the next
        // GetQualityBalance rebuild it from the new ones.
        _qualitiesByQualityId = null;
    }
}

[Serializable]
public sealed class PerkElementBalance
{
    public PerkElementId elementId;
    public LocalizationKey titleKey = new();
    [Icon] public string icon = "";
}

/// <summary>The look of one quality: its title and the card templates of its perk views.</summary>
[Serializable]
public sealed class PerksQualityBalance
{
    /// <summary>
    /// Set by PerksBalance.Validate from the entry's position, so reordering the list changes which
    /// quality this look belongs to.
    /// </summary>
    public PerkQualityId qualityId;
    public LocalizationKey titleKey = new();
    public string perkInfoTemplate = "";
    public string perkImproveInfoTemplate = "";
    public string perkViewTemplate = "";
}

/// <summary>One perk: its element, skill, weight in selections, texts, qualities and the conditions for offering it.</summary>
public sealed class PerkBalance : AssetBalanceEntry
{
    public PerkElementId elementId;
    public SkillId skillId;
    public float weight = 1f;
    [Icon] public string icon = "";
    public LocalizationKey titleKey = new();
    public LocalizationKey descriptionKey = new();
    /// <summary>
    /// The order does not matter here, unlike in the section's list: each entry keeps the qualityId
    /// it was given.
    /// </summary>
    public PerkQualityBalance[] qualities = Array.Empty<PerkQualityBalance>();
    public Condition[] conditions = Array.Empty<Condition>();

    Dictionary<PerkQualityId, PerkQualityBalance>? _qualitiesByQualityId;
    /// <summary>
    /// Starts at the far end of the range, as the maximum does at the other, so the first quality
    /// seen replaces both. With no quality to read, the two stay at these extremes, and the getters
    /// return values that name no quality.
    /// </summary>
    int _minQualityId = int.MaxValue;
    int _maxQualityId = int.MinValue;

    /// <summary>
    /// Fills the dictionary and both bounds in a single pass. For a perk with Epic and Rare
    /// entries, in that order, the bounds become 2 and 3.
    /// </summary>
    void ProcessQualities()
    {
        // The dictionary stands for all three cached fields, so the bounds hold meaningful values
        // only after this method has run; each getter calls it first.
        if (_qualitiesByQualityId != null) return;
        _qualitiesByQualityId = new Dictionary<PerkQualityId, PerkQualityBalance>();
        foreach (var quality in qualities)
        {
            if (quality == null) continue;
            // A repeated quality replaces the earlier entry instead of failing.
            _qualitiesByQualityId[quality.qualityId] = quality;
            _minQualityId = Math.Min(_minQualityId, (int)quality.qualityId);
            _maxQualityId = Math.Max(_maxQualityId, (int)quality.qualityId);
        }
    }

    /// <summary>
    /// Throws KeyNotFoundException for a quality the perk does not define, even one lying between
    /// its minimum and maximum, so a caller stepping through qualities must allow for gaps.
    /// </summary>
    public PerkQualityBalance GetQuality(PerkQualityId qualityId)
    {
        ProcessQualities();
        return _qualitiesByQualityId![qualityId];
    }

    public PerkQualityId GetMinQualityId()
    {
        ProcessQualities();
        return (PerkQualityId)_minQualityId;
    }

    public PerkQualityId GetMaxQualityId()
    {
        ProcessQualities();
        return (PerkQualityId)_maxQualityId;
    }
}

[Serializable]
public sealed class PerkQualityBalance
{
    /// <summary>
    /// The key PerkBalance files this entry under; it should be unique within one perk.
    /// </summary>
    public PerkQualityId qualityId;
    public PerkAction[] actions = Array.Empty<PerkAction>();
    /// <summary>The texts of what an improvement to this quality changes.</summary>
    public LocalizationKey[] improveParameterKeys = Array.Empty<LocalizationKey>();
}

/// <summary>A set of perk elements, as reward records name them: the bit of element v is 2^(v − 1).</summary>
[Flags]
public enum PerkElementFlag { None = 0, Fire = 1, Water = 2, Wind = 4, Earth = 8, All = -1 }
}

namespace Game.Scripts.Balance.Perks.Actions
{
    /// <summary>What a perk does to the hero at one quality.</summary>
    public abstract class PerkAction : LabeledElement { }

    /// <summary>
    /// The bridge from actions to logic: a quality can hold only PerkAction records, so a reactive
    /// part is included by wrapping it in this one.
    /// </summary>
    [Serializable] public sealed class AddBehaviorPerkAction : PerkAction { public PerkLogicBalance logic = null!; public override string Label => "Add Behavior"; }
    [Serializable] public sealed class AddSkillPerkAction : PerkAction { public CharacterSkillBalance skill = null!; public override string Label => "Add Skill"; }
    [Serializable] public sealed class BonusStatsPerkAction : PerkAction { public BonusStats bonusStats = new(); public override string Label => "Bonus Stats"; }

    [Serializable]
    public sealed class DamagingAuraPerkAction : PerkAction
    {
        public DamageType damageType;
        public float dpsMod;
        [Min(0)] public float radius;
        /// <summary>Object template of the damaging aura.</summary>
        [Template] public string template = "";
        public override string Label => "Damaging Aura";
    }

    /// <summary>
    /// CharacterBalance.Validate numbers skills from 0 among those sharing an id, so an id with
    /// index 1 can point to the second skill of that id.
    /// </summary>
    [Serializable] public sealed class ModSkillCooldownPerkAction : PerkAction { public SkillId skillId; [Min(0)] public int index; public float cooldownMod = 1f; public override string Label => "Mod Skill Cooldown"; }
    [Serializable] public sealed class ModSpeedPerkAction : PerkAction { public float runSpeedMod = 1f; public float attackSpeedMod = 1f; public override string Label => "Mod Speed"; }
    [Serializable] public sealed class RemoveSkillPerkAction : PerkAction { public SkillId skillId; [Min(0)] public int index; public override string Label => "Remove Skill"; }

    [Serializable]
    public sealed class ReplaceAnimationPerkAction : PerkAction
    {
        public string name = "";
        [Game.Scripts.Characters.CharacterClip] public string clip = "";
        public float speed = 1f;
        public override string Label => "Replace Animation";

        public static IReadOnlyList<string> Names => Game.Scripts.Balance.Characters.CharacterAnimationName.All;
        /// <summary>
        /// Compares exactly, including case and spaces: "Melee Attack 1" is valid, "melee attack 1"
        /// and "MeleeAttack1" are not.
        /// </summary>
        public bool IsNameNotValid => !Names.Contains(name);
    }

    /// <summary>
    /// Has no separate skillId field, because the skill record brings its own SkillId.
    /// </summary>
    [Serializable] public sealed class ReplaceSkillPerkAction : PerkAction { public CharacterSkillBalance skill = null!; [Min(0)] public int index; public override string Label => "Replace Skill"; }
    /// <summary>A marker only: nothing performs it.</summary>
    [Serializable] public sealed class UpgradePerkAction : PerkAction { public override string Label => "Upgrade Perk"; }
}

namespace Game.Scripts.Balance.Perks.Logic
{
    /// <summary>A perk's reactive part, attached to the hero while the perk is held.</summary>
    public abstract class PerkLogicBalance : LabeledElement { }

    /// <summary>
    /// One entry of CritDamageOnEffectsPerkLogicBalance, pairing an effect with its own critical
    /// damage modifier, so a single perk can treat several effects differently.
    /// </summary>
    [Serializable]
    public sealed class EffectCritDamageMod
    {
        public EffectId effectId;
        public EffectBalance effect = null!;
        public float critDamageMod = 1f;
    }

    [Serializable] public sealed class CritDamageOnEffectsPerkLogicBalance : PerkLogicBalance { public EffectCritDamageMod[] critDamageMods = Array.Empty<EffectCritDamageMod>(); public override string Label => "Crit Damage On Effects"; }
    [Serializable] public sealed class CritDamageToArmorPerkLogicBalance : PerkLogicBalance { public float maxHealthFactor; public override string Label => "Crit Damage To Armor"; }
    /// <summary>The explosion is an area-attack skill action, performed through the skill actions.</summary>
    [Serializable] public sealed class DeadlyExplosionPerkLogicBalance : PerkLogicBalance { [Min(0)] public float delay; public SkillAction attackAreaAction = null!; public override string Label => "Deadly Explosion"; }
    [Serializable] public sealed class ExtraDamageByHealthPerkLogicBalance : PerkLogicBalance { public float damagePower = 1f; public override string Label => "Extra Damage By Health"; }
    [Serializable] public sealed class IncinerationPerkLogicBalance : PerkLogicBalance { public DamageType damageType; public BurningEffectBalance burningEffect = null!; public override string Label => "Incineration"; }

    [Serializable]
    public sealed class InvulnerabilityUntilHitPerkLogicBalance : PerkLogicBalance
    {
        [Min(0)] public float rechargeTime;
        [Template] public string activeEffect = "";
        [Template] public string breakFx = "";
        public override string Label => "Invulnerability Until First Hit";
    }

    /// <summary>The traded-in effect is an add-effect skill action, performed through the skill actions.</summary>
    [Serializable]
    public sealed class MaxStacksHandlerPerkLogicBalance : PerkLogicBalance
    {
        public EffectId observingEffectId;
        public EffectBalance observingEffect = null!;
        public SkillAction addEffectAction = null!;
        public override string Label => "Max Stack Handler";
    }

    /// <summary>
    /// The label names the moment of healing, entering a room, which the type name leaves out.
    /// </summary>
    [Serializable] public sealed class RecoverHealthPerkLogicBalance : PerkLogicBalance { public float maxHealthFactor; [Template] public string fx = ""; public override string Label => "Recover Health When Room Enter"; }
    [Serializable] public sealed class ReduceTakingDamageByHealthPerkLogicBalance : PerkLogicBalance { public float maxDamageByCurrentHealth = 1f; public override string Label => "Reduce Taking Damage By Health"; }
}
