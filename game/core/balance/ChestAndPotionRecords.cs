using Engine.Content;
using Engine.Rendering;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Items;
using Game.Scripts.Rewards;
using Vellum.Conditions;

namespace Game.Scripts.Balance;

/// <summary>Every chest, and the key master that opens them.</summary>
public sealed class ChestsBalance : AssetsBalanceSection<ChestBalance>
{
    public KeyMasterBalance? keyMasterBuilding;
}

public sealed class ChestBalance : AssetBalanceEntry
{
    public LocalizationKey titleKey = new();
    public LocalizationKey descriptionKey = new();
    [Icon] public string icon = "";
    /// <summary>Object template of the chest's view.</summary>
    [Template] public string viewTemplate = "";
    [Template] public string openFx = "";
    /// <summary>Seconds the key master needs to open it.</summary>
    [Min(0)] public float keyMasterOpenTime;
    public CurrencyAmount price = new();
    public RewardLot[] rewards = Array.Empty<RewardLot>();
}

/// <summary>Every potion, its prices and how many the herbalist's levels allow.</summary>
public sealed class PotionsBalance : AssetsBalanceSection<PotionBalance>
{
    public CurrencyAmount[] pricesByLevel = Array.Empty<CurrencyAmount>();
    public MaxValues[] maxValuesPerBuildingLevel = Array.Empty<MaxValues>();
    public BuildingBalance? herbalistBuilding;
    public LocalizationKey levelKey = new();
    public LocalizationKey maxLevelKey = new();
    public LocalizationKey lockedKey = new();
    public LocalizationKey unlockKey = new();
    public LocalizationKey upgradeKey = new();
    public LocalizationKey buildingLevelWarningKey = new();
    public Color availableTextColor = new(1f, 1f, 1f, 1f);
    public Color unavailableTextColor = new(1f, 0f, 0f, 1f);

    /// <summary>One per level of the herbalist building.</summary>
    [Serializable]
    public sealed class MaxValues
    {
        [Min(0)] public int availablePotionsCount;
        [Min(0)] public int maxPotionLevel;
    }
}

public sealed class PotionBalance : AssetBalanceEntry
{
    [Icon] public string icon = "";
    public LocalizationKey titleKey = new();
    public ItemBalance? itemBalance;
    [NotEmpty] public PotionLevelBalance[] levels = Array.Empty<PotionLevelBalance>();

    /// <summary>The highest level; levels count from 0, so a potion without levels has −1.</summary>
    public int MaxLevel => levels.Length - 1;

    [Serializable]
    public sealed class PotionLevelBalance
    {
        /// <summary>Uses per filling.</summary>
        [Min(0)] public int charges;
        /// <summary>Rooms to clear until the potion is filled again.</summary>
        [Min(0)] public int refillRoomsCount;
        public LocalizationKey descriptionKey = new();
        public bool insertValuesInDescription;
        public string[] descriptionValues = Array.Empty<string>();
        public SkillAction[] actions = Array.Empty<SkillAction>();
        public bool conditionsRequired;
        public Condition[] activationConditions = Array.Empty<Condition>();
    }
}
