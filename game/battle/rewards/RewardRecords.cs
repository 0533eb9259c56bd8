using Engine.Content;
using System.Globalization;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Characters.Stats;
using Vellum.Conditions;

namespace Game.Scripts.Rewards;

/// <summary>The kind of a reward. The numbers are stored in the profile: definite kinds from 1, random from 100, selectable from 200, in-run health from 1000.</summary>
public enum RewardId
{
    Unknown = 0,
    Currency = 1,
    Item = 2,
    Chest = 3,
    BonusStats = 4,
    Perk = 5,
    PerkImprove = 6,
    ContentUnlock = 7,
    RandomCurrency = 100,
    RandomItem = 101,
    RandomEquipment = 102,
    RandomPerks = 103,
    SelectablePerk = 200,
    SelectablePerkImprove = 201,
    CurrentHealth = 1000,
    BonusHealth = 1001,
}

/// <summary>A gift to the player, plain data. Definite rewards name one thing, random ones are recipes, selectable ones are offers.</summary>
[Serializable]
public abstract class Reward
{
    public abstract RewardId RewardId { get; }
}

[Serializable]
public abstract class DefiniteReward : Reward { }

/// <summary>An offer the player resolves in a selection window. Also definite, so family tests look at this one first.</summary>
[Serializable]
public abstract class SelectableReward : DefiniteReward { }

[Serializable]
public abstract class RandomReward : Reward { }

[Serializable]
public sealed class CurrencyReward : DefiniteReward
{
    [Required] public CurrencyId currencyId;
    [Required, Min(1)] public int amount;

    public override RewardId RewardId => RewardId.Currency;
}

[Serializable]
public sealed class ItemReward : DefiniteReward
{
    public ItemBalance item = null!;
    public ItemQualityId qualityId;
    [Min(0)] public int level = 1;

    public override RewardId RewardId => RewardId.Item;
}

[Serializable]
public sealed class ChestReward : DefiniteReward
{
    public ChestBalance chest = null!;
    public bool isOpened;

    public override RewardId RewardId => RewardId.Chest;
}

[Serializable]
public sealed class BonusStatsReward : DefiniteReward
{
    public BonusStats bonusStats = new();

    public override RewardId RewardId => RewardId.BonusStats;
}

[Serializable]
public sealed class PerkReward : DefiniteReward
{
    public PerkBalance perk = null!;

    public override RewardId RewardId => RewardId.Perk;
}

[Serializable]
public sealed class PerkImproveReward : DefiniteReward
{
    public PerkBalance perk = null!;

    public override RewardId RewardId => RewardId.PerkImprove;
}

[Serializable]
public sealed class ContentUnlockReward : DefiniteReward
{
    public ContentLockBalance contentLockBalance = null!;

    public override RewardId RewardId => RewardId.ContentUnlock;
}

/// <summary>Restores at once this share of the hero's maximum health.</summary>
[Serializable]
public sealed class CurrentHealthReward : DefiniteReward
{
    [Min(0)] public float maxHealthFactor;

    public override RewardId RewardId => RewardId.CurrentHealth;
}

/// <summary>Multiplies maximum health for the rest of the run: 1.2 is plus 20 %.</summary>
[Serializable]
public sealed class BonusHealthReward : DefiniteReward
{
    [Min(0)] public float maxHealthFactor;

    public override RewardId RewardId => RewardId.BonusHealth;
}

[Serializable]
public sealed class SelectablePerkReward : SelectableReward
{
    public List<PerkBalance> perks = new();

    public override RewardId RewardId => RewardId.SelectablePerk;
}

/// <summary>The offer is made from the run's consumed perks when it is resolved.</summary>
[Serializable]
public sealed class SelectablePerkImproveReward : SelectableReward
{
    public override RewardId RewardId => RewardId.SelectablePerkImprove;
}

[Serializable]
public sealed class RandomCurrencyReward : RandomReward
{
    [Required] public CurrencyId currencyId;
    /// <summary>Both ends included.</summary>
    public Balance.Range.Int amount = new();

    public override RewardId RewardId => RewardId.RandomCurrency;
}

[Serializable]
public sealed class RandomItemReward : RandomReward
{
    public ItemBalance item = null!;
    public ItemQualityWeight[] qualities = Array.Empty<ItemQualityWeight>();
    [Min(0)] public int level = 1;

    public override RewardId RewardId => RewardId.RandomItem;
}

[Serializable]
public sealed class RandomEquipmentReward : RandomReward
{
    public ItemEquipmentFlag equipmentId;
    public ItemQualityWeight[] qualities = Array.Empty<ItemQualityWeight>();
    [Min(0)] public int level = 1;

    public override RewardId RewardId => RewardId.RandomEquipment;
}

[Serializable]
public sealed class RandomPerksReward : RandomReward
{
    public PerkElementFlag elementId;

    public override RewardId RewardId => RewardId.RandomPerks;
}

/// <summary>One entry of a weighted quality table.</summary>
[Serializable]
public sealed class ItemQualityWeight
{
    public ItemQualityId qualityId;
    [Min(0)] public float weight = 1f;
}

/// <summary>One weighted choice of a lot; only variants whose conditions hold take part in a draw.</summary>
[Serializable]
public class RewardVariant : LabeledElement
{
    [Min(0)] public float weight = 1f;
    public Reward? reward;
    public Condition[] conditions = Array.Empty<Condition>();

    public override string Label => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", weight, reward == null ? "" : reward.RewardId.ToString());
}

/// <summary>A variant the trader sells for a price.</summary>
[Serializable]
public sealed class PurchasableRewardVariant : RewardVariant
{
    public CurrencyAmount price = new();
}

/// <summary>A draw that yields at most one reward.</summary>
[Serializable]
public sealed class RewardLot
{
    public RewardVariant[] rewardVariants = Array.Empty<RewardVariant>();
}

/// <summary>The views of one reward kind; the templates join it with the reward views.</summary>
[Serializable]
public sealed class RewardBalance : SerializableClassBalanceEntry<RewardId>
{
    /// <summary>The small icon-with-amount tile of windows.</summary>
    [Template] public string uiPrefab = "";
    /// <summary>The view standing in the room (pedestal, portal, trader's stand, arrow).</summary>
    [Template] public string roomPrefab = "";
    /// <summary>The pop-up over the hero when the reward is received.</summary>
    [Template] public string infoPrefab = "";
    [Template] public string cardPrefab = "";
}

/// <summary>The reward kinds' views; the shared templates join it with the reward views.</summary>
public sealed class RewardsBalance : SerializableClassesBalanceSection<RewardId, RewardBalance>
{
    [Template] public string roomRewardContainerPrefab = "";
    [Template] public string directionIndicatorPrefab = "";
    [Template] public string portalInfoPrefab = "";
    [Template] public string getRoomRewardButtonPrefab = "";
}
