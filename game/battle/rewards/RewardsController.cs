using Game.Scripts.Balance.Items;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Utils;

namespace Game.Scripts.Rewards;

/// <summary>Where a reward came from; passed with every give.</summary>
public enum RewardSource
{
    Unknown = 0,
    Cheats = 1,
    Chest = 2,
    Level = 3,
    Trader = 4,
    Loot = 5,
    InApp = 6,
    Task = 7,
    Quest = 8,
    Shop = 9,
    HubShop = 10,
    Cutscene = 11,
    StageDifficulty = 12,
    Challenge = 13,
}

/// <summary>
/// The one way the game hands out rewards: draws rewards out of lots, turns random rewards into definite ones,
/// lets the player resolve selectable ones, and gives definite ones through one giver per kind. Every reward
/// that really reached the player is announced with its source.
/// </summary>
public class RewardsController
{
    public delegate void RewardGivenDelegate(DefiniteReward reward, RewardSource source);

    /// <summary>Raised after a definite reward was given; a reward nothing could give is not announced.</summary>
    public event RewardGivenDelegate? RewardGivenEvent;

    readonly DataHandlersFactory<DefiniteReward, RewardGiver> _giversFactory = new();
    readonly DataHandlersFactory<RandomReward, RewardCalculator> _calculatorsFactory = new();
    readonly DataHandlersFactory<SelectableReward, RewardSelector> _selectorsFactory = new();
    readonly List<RewardVariant> _kept = new();

    public RewardsController()
    {
        _giversFactory.Register<CurrencyRewardGiver>();
        _giversFactory.Register<ItemRewardGiver>();
        _giversFactory.Register<ChestRewardGiver>();
        _giversFactory.Register<BonusStatsRewardGiver>();
        _giversFactory.Register<PerkRewardGiver>();
        _giversFactory.Register<PerkImproveRewardGiver>();
        _giversFactory.Register<ContentUnlockRewardGiver>();
        _giversFactory.Register<CurrentHealthRewardGiver>();
        _giversFactory.Register<BonusHealthRewardGiver>();

        _calculatorsFactory.Register<CurrencyRewardCalculator>();
        _calculatorsFactory.Register<ItemRewardCalculator>();
        _calculatorsFactory.Register<EquipmentRewardCalculator>();
        _calculatorsFactory.Register<PerksRewardCalculator>();

        _selectorsFactory.Register<PerkRewardSelector>();
        _selectorsFactory.Register<PerkImproveRewardSelector>();
    }

    /// <summary>Gives a reward of any family: a selectable one once the player has chosen, a random one once calculated.</summary>
    public void Give(Reward? reward, RewardSource source)
    {
        switch (reward)
        {
            case null:
                return;
            case SelectableReward selectable:
                Select(selectable, chosen => GiveDefinite(chosen, source));
                return;
            case DefiniteReward definite:
                GiveDefinite(definite, source);
                return;
            case RandomReward random:
                var calculated = Calculate(random);
                if (calculated != null) Give(calculated, source);
                return;
        }
    }

    /// <summary>Gives one definite reward; true when a giver gave it. A selectable one only opens its selection (false: nothing given yet).</summary>
    public bool Give(DefiniteReward reward, RewardSource source)
    {
        if (reward is SelectableReward)
        {
            Give((Reward)reward, source);
            return false;
        }
        return GiveDefinite(reward, source);
    }

    public void Give(IEnumerable<Reward?> rewards, RewardSource source)
    {
        foreach (var reward in rewards) Give(reward, source);
    }

    bool GiveDefinite(DefiniteReward reward, RewardSource source)
    {
        var giver = _giversFactory.Create(reward);
        if (giver == null || !giver.Give(source)) return false;
        RewardGivenEvent?.Invoke(reward, source);
        return true;
    }

    /// <summary>Opens the selection the reward needs; <paramref name="callback"/> gets the player's choice once.</summary>
    public void Select(SelectableReward reward, Action<DefiniteReward> callback) => _selectorsFactory.Create(reward)?.Select(callback);

    /// <summary>The definite reward a random one comes to; none when it has no calculator or yields nothing.</summary>
    public DefiniteReward? Calculate(RandomReward reward) => _calculatorsFactory.Create(reward)?.Calculate();

    /// <summary>The calculated rewards in input order, the ones yielding nothing left out.</summary>
    public List<DefiniteReward> Calculate(IEnumerable<RandomReward> rewards)
    {
        var result = new List<DefiniteReward>();
        foreach (var reward in rewards)
        {
            var calculated = reward == null ? null : Calculate(reward);
            if (calculated != null) result.Add(calculated);
        }
        return result;
    }

    /// <summary>One draw per lot, in order; lots that yield nothing are left out.</summary>
    public List<Reward> Calculate(IEnumerable<RewardLot> rewardLots)
    {
        var rewards = new List<Reward>();
        foreach (var lot in rewardLots)
        {
            var reward = Calculate(lot);
            if (reward != null) rewards.Add(reward);
        }
        return rewards;
    }

    public Reward? Calculate(RewardLot? rewardLot) => rewardLot == null ? null : Calculate(rewardLot.rewardVariants);

    /// <summary>A drawn variant's reward; a random one comes back calculated, any other as it is (a selectable one stays selectable).</summary>
    public Reward? Calculate(IEnumerable<RewardVariant> rewardVariants)
    {
        var reward = GetSuitableRandomRewardVariant(rewardVariants)?.reward;
        return reward is RandomReward random ? Calculate(random) : reward;
    }

    /// <summary>A weighted pick among the variants whose conditions hold now; none when no kept variant has a weight.</summary>
    public T? GetSuitableRandomRewardVariant<T>(IEnumerable<T> rewardVariants) where T : RewardVariant
    {
        _kept.Clear();
        var conditions = Core.ConditionsController;
        foreach (var variant in rewardVariants)
        {
            if (variant == null) continue;
            if (variant.conditions.Length > 0 && conditions != null && !conditions.GetCurrentState(variant.conditions)) continue;
            _kept.Add(variant);
        }
        var picked = WeightedPick.Pick(_kept, static v => v.weight, Engine.Scenes.Rng.Shared);
        _kept.Clear();
        return (T?)picked;
    }

    /// <summary>A quality drawn by weight; Unknown when no quality has a weight.</summary>
    public static ItemQualityId GetRandomItemQuality(ItemQualityWeight[] qualities)
    {
        var index = WeightedPick.Index(qualities, static q => q.weight, Engine.Scenes.Rng.Shared);
        return index < 0 ? ItemQualityId.Unknown : qualities[index].qualityId;
    }
}
