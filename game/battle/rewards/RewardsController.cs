using Game.Scripts.Models;
using Vellum.Tools.Logger;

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
/// Draws rewards from lots and variants and gives them to the models. Currency rewards are given here; the other
/// kinds are given by their own givers as they join.
/// </summary>
public class RewardsController
{
    public delegate void RewardGivenDelegate(Reward reward, RewardSource source);

    public event RewardGivenDelegate? RewardGivenEvent;

    readonly List<RewardVariant> _kept = new();

    public virtual void Give(Reward? reward, RewardSource source)
    {
        if (reward == null) return;
        switch (reward)
        {
            case CurrencyReward currency:
                Core.Models.Currencies.AddCurrency(currency.currencyId, currency.amount, CurrencyChangeReasonId.Reward);
                break;
            default:
                Log.Error(this, string.Format("No bound handler for {0}", reward.GetType().Name));
                break;
        }
        RewardGivenEvent?.Invoke(reward, source);
    }

    public void Give(IEnumerable<Reward?> rewards, RewardSource source)
    {
        foreach (var reward in rewards) Give(reward, source);
    }

    /// <summary>A random reward resolved to a definite one; definite rewards come back as they are.</summary>
    public virtual Reward? Calculate(Reward? reward) => reward;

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

    public Reward? Calculate(IEnumerable<RewardVariant> rewardVariants)
    {
        var variant = GetSuitableRandomRewardVariant(rewardVariants);
        return variant?.reward == null ? null : Calculate(variant.reward);
    }

    /// <summary>A weighted pick among the variants whose conditions hold now; none when no variant qualifies.</summary>
    public T? GetSuitableRandomRewardVariant<T>(IEnumerable<T> rewardVariants) where T : RewardVariant
    {
        _kept.Clear();
        var total = 0f;
        var conditions = Core.ConditionsController;
        foreach (var variant in rewardVariants)
        {
            if (variant == null) continue;
            if (variant.conditions.Length > 0 && conditions != null && !conditions.GetCurrentState(variant.conditions)) continue;
            _kept.Add(variant);
            total += variant.weight;
        }
        try
        {
            if (_kept.Count == 1) return (T)_kept[0];
            if (_kept.Count == 0) return null;
            var target = total * Engine.Scenes.Rng.Shared.Value;
            var sum = 0f;
            foreach (var variant in _kept)
            {
                sum += variant.weight;
                if (target <= sum) return (T)variant;
            }
            return (T)_kept[^1]; // rounding left the sum just short of the target
        }
        finally { _kept.Clear(); }
    }
}
