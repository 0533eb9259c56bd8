/*
 * Describes the hero's talents as data: the boards, level and price tables, the looks of each
 * talent type, and what an owned talent does. A PlayerTalentsTablePage is indexed by y and its row
 * by x, so page[y][x] gives a TalentBalance, or null for an empty cell. A talent lists
 * TalentAction records, and AddBehaviorTalentAction leads on to a TalentLogicBalance holding the
 * figures of a reactive behaviour. TalentAndPerkRecordKinds registers the action and logic classes
 * by scanning for derived types, so a new one needs no list entry.
 */
using Engine.Content;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Talents.Actions;
using Game.Scripts.Balance.Talents.Logic;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Stats;
using Vellum.Conditions;

namespace Game.Scripts.Balance.Talents
{
    /// <summary>
    /// The numbers are explicit and have gaps, so do not use them as array positions or count
    /// through them. Renumbering a member changes the meaning of any number already stored.
    /// </summary>
    public enum TalentType { Unknown = 0, Common = 1, Rare = 3, NextBoard = 10 }

    /// <summary>The hero's talent boards, with the player levels, talent prices, talent looks and the trainer that caps the level.</summary>
    public sealed class PlayerTalentsBalance : AssetsBalanceSection<Table.PlayerTalentsTablePage>
    {
        /// <summary>Row n is player level n; one row beyond the top level gives the level-up offer its next values.</summary>
        public List<PlayerLevel> levelsTable = new();
        /// <summary>From the highest player level down: the first row not above a talent row's level prices it.</summary>
        public List<TalentPriceByLevel> talentPrices = new();
        /// <summary>
        /// Found by typeId through GetTalentTypeBalance, so the order matters only when two entries
        /// share a type.
        /// </summary>
        public List<TalentTypeBalance> talentTypes = new();
        /// <summary>
        /// Declared non-null but starts as null: the loaded data has to supply it before anything
        /// reads it.
        /// </summary>
        public TrainerBalance trainerBuilding = null!;
        public LocalizationKey talentHighLevelWarning = new();
        public LocalizationKey talentHighPriceWarning = new();
        public LocalizationKey talentUnreachableWarning = new();
        public LocalizationKey levelUpHighPriceWarning = new();
        public LocalizationKey levelUpTrainerBlockingWarning = new();

        /// <summary>
        /// Null until the first lookup, then kept. Nothing here rebuilds it, so talentTypes must be
        /// complete before GetTalentTypeBalance is first called.
        /// </summary>
        Dictionary<TalentType, TalentTypeBalance>? _talentTypeBalancesById;

        /// <summary>
        /// Returns the look of a type in constant time after the first call. A type without an
        /// entry throws KeyNotFoundException instead of returning null: with only Common in the
        /// list, asking for Rare throws.
        /// </summary>
        public TalentTypeBalance GetTalentTypeBalance(TalentType talentType)
        {
            if (_talentTypeBalancesById == null)
            {
                _talentTypeBalancesById = new Dictionary<TalentType, TalentTypeBalance>();
                // Null entries are skipped. Assigning through the indexer lets a later entry
                // replace an earlier one of the same type, where Add would throw.
                foreach (var type in talentTypes) if (type != null) _talentTypeBalancesById[type.typeId] = type;
            }
            return _talentTypeBalancesById[talentType];
        }
    }

    /// <summary>
    /// Does not store its own level: the position in levelsTable is the level, so inserting a row
    /// in the middle shifts the levels of those after it.
    /// </summary>
    [Serializable]
    public sealed class PlayerLevel
    {
        [Min(0)] public int price;
        public float health;
        public float damage;
    }

    /// <summary>
    /// Order matters to the lookup. With rows for levels 20, 10 and 1, a talent row of level 15
    /// passes over 20 and takes the prices of 10; sorted upward, the row for 1 would match first
    /// and make it too cheap or dear.
    /// </summary>
    [Serializable]
    public sealed class TalentPriceByLevel
    {
        public int playerLevel;
        [Min(0)] public int shardsPrice;
        [Min(0)] public int essencePrice;
    }

    [Serializable]
    public sealed class TalentTypeBalance
    {
        /// <summary>
        /// The key of the lookup. Entries that omit it are all Unknown, so they collide and the
        /// last one is kept.
        /// </summary>
        public TalentType typeId;
        [Icon] public string blockedBackground = "";
        [Icon] public string availableBackground = "";
        [Icon] public string popupBackground = "";
        [Icon] public string ownedBackground = "";
        public Engine.Rendering.Color blockedIconColor = Engine.Rendering.Color.White;
        public Engine.Rendering.Color availableIconColor = Engine.Rendering.Color.White;
        public Engine.Rendering.Color ownedIconColor = Engine.Rendering.Color.White;
        public Engine.Rendering.Color iconOutlineColor = Engine.Rendering.Color.White;
        public Engine.Rendering.Color ownedIconOutlineColor = Engine.Rendering.Color.White;
        public Engine.Rendering.Color ownedIconShadowColor = Engine.Rendering.Color.White;
    }

    /// <summary>One talent of a board: its look, type, optional own price and what it does to the hero.</summary>
    public sealed class TalentBalance : AssetBalanceEntry
    {
        [Icon] public string icon = "";
        public LocalizationKey titleKey = new();
        public LocalizationKey descriptionKey = new();
        /// <summary>
        /// Set to Common and not left at the zero member Unknown, so a talent that omits its type
        /// can still find a look.
        /// </summary>
        public TalentType talentType = TalentType.Common;
        /// <summary>Absent, or of currency <c>Unknown</c>, when the board's price table prices the talent.</summary>
        public CurrencyAmount? overridePrice;
        public TalentAction[] actions = Array.Empty<TalentAction>();

        /// <summary>
        /// The null test must come first, as it guards the read of currencyId. Only the currency
        /// decides: an amount of 0 in a real currency still counts as an override.
        /// </summary>
        public bool HasOverridePrice => overridePrice != null && overridePrice.currencyId != CurrencyId.Unknown;
    }
}

namespace Game.Scripts.Balance.Talents.Table
{
    /// <summary>One talent board. Rows are stored top row first; row y counts from the bottom.</summary>
    public sealed class PlayerTalentsTablePage : AssetBalanceEntry
    {
        /// <summary>
        /// Tied to the fields _1 to _7 and to the cases of the row's indexer; changing the number
        /// alone would make Width disagree with the cells that exist.
        /// </summary>
        public const int ColumnsCount = 7;

        public List<PlayerTalentsTableRow> talentsTable = new();

        public int Height => talentsTable.Count;
        public int Width => ColumnsCount;

        /// <summary>
        /// Turns the bottom-up y into the top-down list position. With 5 rows, y 0 reads index 4,
        /// the last stored row, and y 4 reads index 0. A y outside 0 to Height - 1 makes the list
        /// throw.
        /// </summary>
        public PlayerTalentsTableRow this[int y] => talentsTable[Height - 1 - y];

        /// <summary>
        /// Refuses a board without rows, for which no y would be valid.
        /// </summary>
        public override void Validate()
        {
            if (talentsTable.Count == 0) throw new ApplicationException("Talent board " + Id + " has no rows");
        }
    }

    [Serializable]
    public sealed class PlayerTalentsTableRow
    {
        /// <summary>
        /// One level for the whole row; its cells have no level of their own.
        /// </summary>
        [Min(0)] public int lvlRequired;
        /// <summary>
        /// Null marks an empty place on the board, so callers need a null test for each cell they
        /// read.
        /// </summary>
        public TalentBalance? _1, _2, _3, _4, _5, _6, _7;

        public int Width => PlayerTalentsTablePage.ColumnsCount;

        /// <summary>
        /// Cells count from 0 while the fields count from 1: x 0 is _1 and x 6 is _7. An empty cell
        /// returns null, but an x of 7 or -1 throws, so a wrong column is not mistaken for a gap.
        /// </summary>
        public TalentBalance? this[int x] => x switch
        {
            0 => _1, 1 => _2, 2 => _3, 3 => _4, 4 => _5, 5 => _6, 6 => _7,
            _ => throw new ArgumentOutOfRangeException(nameof(x), x, "a talent row has cells 0 to 6"),
        };
    }
}

namespace Game.Scripts.Balance.Talents.Actions
{
    /// <summary>What a talent does to the hero when it is applied.</summary>
    public abstract class TalentAction : LabeledElement { }

    /// <summary>
    /// The link from a talent to its reactive part. The logic starts as null and must come from the
    /// data.
    /// </summary>
    [Serializable] public sealed class AddBehaviorTalentAction : TalentAction { public TalentLogicBalance logic = null!; public override string Label => "Add Behavior"; }
    [Serializable] public sealed class BonusStatsTalentAction : TalentAction { public BonusStats bonusStats = new(); public override string Label => "Bonus Stats"; }

    [Serializable]
    public sealed class RecoverHealthTalentAction : TalentAction
    {
        /// <summary>
        /// A factor on maximum health, not an amount: 0.25 with a maximum of 200 stands for 50.
        /// </summary>
        public float maxHealthFactor;
        [Template] public string fx = "";
        public override string Label => "Recover Health";
    }
}

namespace Game.Scripts.Balance.Talents.Logic
{
    /// <summary>A talent's reactive part. Its fixed id is its label and the key of its run progress.</summary>
    public abstract class TalentLogicBalance : LabeledElement, IBalanceEntry<string>
    {
        /// <summary>
        /// Fixed by the class, not by the record, so two talents using the same logic class share
        /// one progress key. Changing the text in a subclass cuts it off from progress kept under
        /// the old key.
        /// </summary>
        public abstract string Id { get; }
        public override string Label => Id;
        /// <summary>
        /// The flag is discarded: records of one class have equal ids, so a duplicate is no sign of
        /// a mistake here.
        /// </summary>
        bool IBalanceEntry<string>.IsIdNotUnique { set { } }
        /// <summary>
        /// Checks nothing, and being an explicit interface member it cannot be overridden; a
        /// subclass that needs checks has to implement the interface again.
        /// </summary>
        void IBalanceEntry<string>.Validate() { }
    }

    /// <summary>
    /// Shared condition for logic that depends on the hero's health: a comparison and the ratio to
    /// compare with. Subclasses add what happens when it holds.
    /// </summary>
    public abstract class PlayerHealthTalentLogicBalance : TalentLogicBalance
    {
        public Comparison comparison;
        /// <summary>
        /// A ratio moves with the maximum: 0.3 is 60 health out of 200, but 90 out of 300.
        /// </summary>
        public float healthRatio;
    }

    [Serializable] public sealed class RevivalTalentLogicBalance : TalentLogicBalance { public float recoverMaxHealthFactor; [Template] public string fx = ""; public override string Id => "Revival"; }
    [Serializable] public sealed class PerfectionTalentLogicBalance : TalentLogicBalance { public BonusStats perfectionBonus = new(); public override string Id => "Perfection"; }
    /// <summary>
    /// Has no figures; choosing the kind is all a file can say about it.
    /// </summary>
    [Serializable] public sealed class NiceStartTalentLogicBalance : TalentLogicBalance { public override string Id => "Nice Start"; }
    [Serializable] public sealed class SecondWindTalentLogicBalance : TalentLogicBalance { public float activationHealthFactor; public BonusStats bonus = new(); public override string Id => "Second Wind"; }
    [Serializable] public sealed class UnstoppableTalentLogicBalance : TalentLogicBalance { public float attackSpeedModPerKill = 1f; public float timeout; public override string Id => "Unstoppable"; }
    /// <summary>
    /// damageMod starts at 1, neutral for a factor, and bonusBackCritChance at 0, neutral for an
    /// addition.
    /// </summary>
    [Serializable] public sealed class BackStabTalentLogicBalance : TalentLogicBalance { public float damageMod = 1f; public float bonusBackCritChance; public float minAngle; public override string Id => "BackStab"; }
    [Serializable] public sealed class DoubleDashTalentLogicBalance : TalentLogicBalance { public override string Id => "Double Dash"; }
    [Serializable] public sealed class PenetratorTalentLogicBalance : TalentLogicBalance { public float armorDamageMod = 1f; public override string Id => "Penetrator"; }
    [Serializable] public sealed class OnAlertTalentLogicBalance : TalentLogicBalance { public float obstacleDamageMod = 1f; public override string Id => "On Alert"; }
    [Serializable] public sealed class HunterMarkTalentLogicBalance : TalentLogicBalance { public EffectBalance effect = null!; public override string Id => "Hunter Mark"; }

    [Serializable]
    public sealed class AttackAddEffectTalentLogicBalance : TalentLogicBalance
    {
        public float chance;
        /// <summary>
        /// Look at this before attackType, which holds some value even when the file leaves it out.
        /// </summary>
        public bool anyAttackType;
        public AttackType attackType;
        public EffectBalance effect = null!;
        public override string Id => "Attack Add Effect Chance";
    }

    [Serializable]
    public sealed class AddEffectOnSelfWhenUseSkillTalentLogicBalance : TalentLogicBalance
    {
        public float chance;
        /// <summary>
        /// Unknown unless set, whereas the concrete skill records report named ids such as Dash or
        /// MeleeAttack, so the file has to choose one.
        /// </summary>
        public SkillId skillId;
        public EffectBalance effect = null!;
        public override string Id => "Add Effect On Self When Use Skill";
    }

    /// <summary>
    /// The lower-case "stat" is part of the id and so of the progress key; tidying the spelling
    /// would change the key.
    /// </summary>
    [Serializable] public sealed class BonusStatOnPlayerHealthTalentLogicBalance : PlayerHealthTalentLogicBalance { public BonusStats bonusStats = new(); public override string Id => "Bonus stat On Health"; }
    [Serializable] public sealed class AddEffectOnPlayerKillEnemyTalentLogicBalance : TalentLogicBalance { public EffectBalance effect = null!; public override string Id => "Add Effect On Player Kill Enemy"; }

    [Serializable]
    public sealed class ModifyComboAttackTalentLogicBalance : TalentLogicBalance
    {
        /// <summary>
        /// Starts as Melee, unlike the other attackType fields here, which start at the enum's zero
        /// value.
        /// </summary>
        public AttackType attackType = AttackType.Melee;
        public int comboAttackIndex;
        public float damageMod = 1f;
        public float addBonusCritChance;
        public override string Id => "Modify Combo Attack";
    }

    [Serializable] public sealed class AddEffectWhileUndamagedTalentLogicBalance : TalentLogicBalance { public float period; public EffectBalance effect = null!; public override string Id => "Add Effect While Undamaged"; }

    /// <summary>
    /// Has the same fields as DamageReductionFromEnemiesTalentLogicBalance; only the class and its
    /// id tell the combo variant from the general one.
    /// </summary>
    [Serializable]
    public sealed class DamageReductionFromEnemiesOnComboTalentLogicBalance : TalentLogicBalance
    {
        public bool isAnyAttackType;
        public AttackType attackType;
        public float damageDefMod;
        public override string Id => "Damage Reduction From Enemies In Combo";
    }

    [Serializable] public sealed class AddEffectOnSelfOnCritTalentLogicBalance : TalentLogicBalance { public EffectBalance effect = null!; public bool isRemoveEffectOnDamage; public override string Id => "Add Effect On Self On Crit"; }
    /// <summary>
    /// The projectile is created with the record, so unlike the effect fields of its neighbours it
    /// is not null when omitted.
    /// </summary>
    [Serializable] public sealed class AddProjectileOnMeleeAttackTalentLogicBalance : TalentLogicBalance { public float lifeTime; public ProjectileBalance projectile = new(); public override string Id => "Add Projectile On Melee Attack"; }

    [Serializable]
    public sealed class DamageReductionFromEnemiesTalentLogicBalance : TalentLogicBalance
    {
        public bool isAnyAttackType;
        public AttackType attackType;
        public float damageDefMod;
        public override string Id => "Damage Reduction From Enemies";
    }

    /// <summary>
    /// Takes no attack type, so its reduction cannot be narrowed the way the enemy variants can.
    /// </summary>
    [Serializable] public sealed class DamageReductionFromTrapsTalentLogicBalance : TalentLogicBalance { public float damageDefMod; public override string Id => "Damage Reduction From Traps"; }

    /// <summary>Data only: no behaviour is bound to it, so a talent naming it adds nothing.</summary>
    [Serializable]
    public sealed class PlayerDefenceModifierOnComboTalentLogicBalance : TalentLogicBalance
    {
        /// <summary>
        /// Both sources start as true, so a file narrows the modifier by switching one off.
        /// </summary>
        public bool isFromTraps = true;
        public bool isFromEnemy = true;
        public bool isAnyAttackType;
        public AttackType attackType;
        /// <summary>
        /// Starts at -1 and not at the enum's zero value; the cast does not check that a member has
        /// that number, so a switch over damage types needs a default case.
        /// </summary>
        public DamageType damageType = (DamageType)(-1);
        public float damageDefMod;
        public override string Id => "Player Damage Defence Modifier On Combo Attacks";
    }
}
