/*
 * Describes the hub buildings as plain data, with no methods of its own. BuildingsBalance lists
 * the buildings and the starting levels; each BuildingBalance carries its texts, an optional
 * content lock and its own list of levels. The blacksmith, key master and trainer records derive
 * from it and add what only their building needs.
 */
using Engine.Content;
using Game.Scripts.Balance.Items;

namespace Game.Scripts.Balance;

/// <summary>Every hub building, the levels a new profile starts with and the shared texts.</summary>
public sealed class BuildingsBalance : AssetsBalanceSection<BuildingBalance>
{
    public List<InitialBuildingLevel> initialBuildingLevels = new();
    public LocalizationKey levelKey = new();
    public LocalizationKey upgradeKey = new();
    public LocalizationKey buildKey = new();

    [Serializable]
    public sealed class InitialBuildingLevel
    {
        /// <summary>
        /// Null until the balance data fills it: the null! only quiets the compiler, so a record
        /// built in code must set it.
        /// </summary>
        public BuildingBalance buildingBalance = null!;
        [Min(0)] public int level;
    }
}

public class BuildingBalance : AssetBalanceEntry
{
    public string title = "";
    public LocalizationKey titleKey = new();
    public bool hasContentLock;
    /// <summary>
    /// Can be null whatever hasContentLock says, because the two are set separately.
    /// </summary>
    public ContentLockBalance? contentLockBalance;
    /// <summary>Object template of the upgrade effect.</summary>
    [Template] public string upgradeFx = "";
    /// <summary>Seconds of the level-up presentation.</summary>
    [Min(0)] public float levelupDuration = 0.8f;
    public bool showInBuildingWindow = true;
    public List<BuildingLevelBalance> levels = new();
    public List<BuildingUpgradeDescription> upgradeDescriptions = new();
}

[Serializable]
public sealed class BuildingLevelBalance
{
    [Icon] public string icon = "";
    public LocalizationKey descriptionKey = new();
    /// <summary>
    /// Left out of the data, this is 0 of CurrencyId.Unknown rather than null.
    /// </summary>
    public CurrencyAmount price = new();
}

[Serializable]
public sealed class BuildingUpgradeDescription
{
    public LocalizationKey upgradeNameKey = new();
    public LocalizationKey[] upgradeValuePerLevelKeys = Array.Empty<LocalizationKey>();
}

public sealed class BlacksmithBalance : BuildingBalance
{
    public List<BlackSmithItemQuality> qualitiesPerLevel = new();
    public CurrencyAmount[] itemPricePerLevel = Array.Empty<CurrencyAmount>();

    /// <summary>
    /// Wraps the array so that one element of qualitiesPerLevel can hold several qualities.
    /// </summary>
    [Serializable]
    public sealed class BlackSmithItemQuality
    {
        public ItemQualityId[] quality = Array.Empty<ItemQualityId>();
    }
}

public sealed class KeyMasterBalance : BuildingBalance
{
    public ChestBalance[] chestsByLevel = Array.Empty<ChestBalance>();
}

public sealed class TrainerBalance : BuildingBalance
{
    public List<PlayerMaxLevel> playerMaxLevels = new();

    [Serializable]
    public sealed class PlayerMaxLevel
    {
        [Min(0)] public int level;
    }
}
