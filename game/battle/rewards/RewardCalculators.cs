/*
 * Turns a random reward recipe into one definite reward, or into null with a logged reason. A
 * caller passes the recipe to Init, which casts it to the calculator's own kind and stores it, and
 * then calls Calculate. Currency draws an amount, item and equipment draw a quality, and perks
 * draw an element and return an offer taken from the running session.
 */
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Logger;

namespace Game.Scripts.Rewards;

/// <summary>Turns one random reward into a definite one, on the spot. Made afresh for each calculation.</summary>
public abstract class RewardCalculator : IDataHandler<RandomReward>
{
    public abstract void Init(RandomReward reward);

    /// <summary>The definite reward; none (logged) when the recipe has nothing to yield.</summary>
    public abstract DefiniteReward? Calculate();
}

public abstract class RewardCalculator<TReward> : RewardCalculator where TReward : RandomReward
{
    protected TReward Reward = null!;

    /// <summary>
    /// The cast throws when the recipe is not of this calculator's kind, so the caller must match
    /// the two.
    /// </summary>
    public override void Init(RandomReward reward) => Reward = (TReward)reward;

    /// <summary>
    /// Returns null typed as a reward, so Calculate can log and leave in a single expression.
    /// </summary>
    protected DefiniteReward? Nothing(string why)
    {
        Log.Error(this, string.Format("Reward {0} yields nothing: {1}", Reward.RewardId, why));
        return null;
    }
}

public sealed class CurrencyRewardCalculator : RewardCalculator<RandomCurrencyReward>
{
    public override DefiniteReward? Calculate() =>
        Reward.amount == null ? Nothing("no amount") : new CurrencyReward { currencyId = Reward.currencyId, amount = Reward.amount.GetRandom() };
}

public sealed class ItemRewardCalculator : RewardCalculator<RandomItemReward>
{
    public override DefiniteReward? Calculate() =>
        Reward.item == null
            ? Nothing("no item")
            : new ItemReward { item = Reward.item, qualityId = RewardsController.GetRandomItemQuality(Reward.qualities), level = Reward.level };
}

public sealed class EquipmentRewardCalculator : RewardCalculator<RandomEquipmentReward>
{
    /// <summary>
    /// The equipment is picked by slot flags first, and the quality is drawn only once an item was
    /// found.
    /// </summary>
    public override DefiniteReward? Calculate()
    {
        var item = Core.Balance.items.GetRandomEquipment(Reward.equipmentId);
        if (item == null) return Nothing(string.Format("no item of the slots {0}", Reward.equipmentId));
        return new ItemReward { item = item, qualityId = RewardsController.GetRandomItemQuality(Reward.qualities), level = Reward.level };
    }
}

public sealed class PerksRewardCalculator : RewardCalculator<RandomPerksReward>
{
    readonly List<PerkElementId> _elements = new();

    public override DefiniteReward? Calculate()
    {
        _elements.Clear();
        foreach (var element in Enum.GetValues<PerkElementId>())
        {
            if (element == PerkElementId.Unknown) continue;
            // Element numbers start at 1 and flag bits at 0, hence the minus one: element 3 gives
            // 1 << 2 = 4.
            var bit = (PerkElementFlag)(1 << ((int)element - 1));
            // Keeps an element when its bit is set in the recipe: a mask of 5 keeps elements 1 and
            // 3, and a mask of 0 keeps none.
            if ((bit & ~Reward.elementId) == 0) _elements.Add(element);
        }
        if (_elements.Count == 0) return Nothing(string.Format("no element in {0}", Reward.elementId));
        var picked = _elements[Engine.Scenes.Rng.Shared.Range(0, _elements.Count)];
        var current = Core.Models.Sessions?.Current;
        // The offer is built from the run's bonuses, so without an active session there is nothing
        // to choose from.
        if (current is not { IsActive: true }) return Nothing("no current session");
        return new SelectablePerkReward { perks = current.Bonuses.GetSelectionForNewPerk(picked) };
    }
}
