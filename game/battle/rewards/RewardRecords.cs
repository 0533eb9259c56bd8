using Engine.Content;
using System.Globalization;
using Game.Scripts.Balance;
using Vellum.Conditions;

namespace Game.Scripts.Rewards;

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

/// <summary>Base of the reward records. The kinds besides currency join it with the rewards.</summary>
[Serializable]
public abstract class Reward
{
    public abstract RewardId RewardId { get; }
}

[Serializable]
public sealed class CurrencyReward : Reward
{
    [Required] public CurrencyId currencyId;
    [Required, Min(1)] public int amount;

    public override RewardId RewardId => RewardId.Currency;
}

/// <summary>One weighted choice of a lot; only variants whose conditions hold take part in a draw.</summary>
[Serializable]
public class RewardVariant : LabeledElement
{
    [Min(0)] public float weight = 1f;
    public Reward reward = null!;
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
public sealed class RewardBalance : SerializableClassBalanceEntry<RewardId> { }

/// <summary>The reward kinds' views; the shared templates join it with the reward views.</summary>
public sealed class RewardsBalance : SerializableClassesBalanceSection<RewardId, RewardBalance> { }
