using Game.Scripts.Models;
using Game.Scripts.Models.Sessions;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Logger;

namespace Game.Scripts.Rewards;

/// <summary>Hands one definite reward to the model that holds it. Made afresh for each give.</summary>
public abstract class RewardGiver : IDataHandler<DefiniteReward>
{
    public abstract void Init(DefiniteReward reward);

    /// <summary>True when the reward reached the player; false (logged) when its target is not there.</summary>
    public abstract bool Give(RewardSource source);
}

public abstract class RewardGiver<TReward> : RewardGiver where TReward : DefiniteReward
{
    protected TReward Reward = null!;

    public override void Init(DefiniteReward reward) => Reward = (TReward)reward;

    /// <summary>The run's bonuses, or none (logged) outside a run: run rewards are lost with no run to hold them.</summary>
    protected CurrentBonusesModel? RunBonuses()
    {
        var current = Core.Models.Sessions?.Current;
        if (current is { IsActive: true }) return current.Bonuses;
        Log.Error(this, string.Format("No current session to give reward {0}", Reward.RewardId));
        return null;
    }

    protected bool Missing(string what)
    {
        Log.Error(this, string.Format("Reward {0} has no {1}", Reward.RewardId, what));
        return false;
    }
}

public sealed class CurrencyRewardGiver : RewardGiver<CurrencyReward>
{
    public override bool Give(RewardSource source)
    {
        if (Reward.amount < 0) return Missing("positive amount");
        Core.Models.Currencies.AddCurrency(Reward.currencyId, Reward.amount, CurrencyChangeReasonId.Reward);
        return true;
    }
}

public sealed class ItemRewardGiver : RewardGiver<ItemReward>
{
    public override bool Give(RewardSource source)
    {
        if (Reward.item == null) return Missing("item");
        Core.Models.Items.AddItem(Reward.item, Reward.qualityId, Reward.level);
        return true;
    }
}

public sealed class BonusStatsRewardGiver : RewardGiver<BonusStatsReward>
{
    public override bool Give(RewardSource source)
    {
        if (Reward.bonusStats == null) return Missing("bonus stats");
        var bonuses = RunBonuses();
        if (bonuses == null) return false;
        bonuses.AddBonusStats(Reward.bonusStats);
        return true;
    }
}

public sealed class PerkRewardGiver : RewardGiver<PerkReward>
{
    public override bool Give(RewardSource source)
    {
        if (Reward.perk == null) return Missing("perk");
        var bonuses = RunBonuses();
        if (bonuses == null) return false;
        bonuses.ConsumePerk(Reward.perk);
        return true;
    }
}

public sealed class PerkImproveRewardGiver : RewardGiver<PerkImproveReward>
{
    public override bool Give(RewardSource source)
    {
        if (Reward.perk == null) return Missing("perk");
        var bonuses = RunBonuses();
        if (bonuses == null) return false;
        // The bonuses model logs a perk it cannot improve; the reward is then not given.
        var improvable = false;
        foreach (var perk in bonuses.ImprovablePerkBalances)
            if (perk == Reward.perk) improvable = true;
        bonuses.ImprovePerk(Reward.perk);
        return improvable;
    }
}

public sealed class ContentUnlockRewardGiver : RewardGiver<ContentUnlockReward>
{
    public override bool Give(RewardSource source)
    {
        if (Reward.contentLockBalance == null) return Missing("content lock");
        Core.Models.ContentLocks.UnlockContent(Reward.contentLockBalance);
        return true;
    }
}

public sealed class BonusHealthRewardGiver : RewardGiver<BonusHealthReward>
{
    public override bool Give(RewardSource source)
    {
        var bonuses = RunBonuses();
        if (bonuses == null) return false;
        bonuses.AddHealthBonus(Reward.maxHealthFactor);
        return true;
    }
}

/// <summary>Restores a share of the current room hero's maximum health at once.</summary>
public sealed class CurrentHealthRewardGiver : RewardGiver<CurrentHealthReward>
{
    public override bool Give(RewardSource source)
    {
        var hero = Core.Current.Room?.Player?.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>();
        if (hero == null) return Missing("hero in the room to heal");
        hero.StatsController.RecoverHealth(Reward.maxHealthFactor);
        return true;
    }
}

/// <summary>Hands the chest to whoever keeps the player's chests.</summary>
public sealed class ChestRewardGiver : RewardGiver<ChestReward>
{
    sealed class State
    {
        public Action<Balance.ChestBalance>? TakeChest;
    }

    static readonly Engine.Hosting.LoopLocal<State> Local = new(static _ => new State());

    /// <summary>The chests model's take; until one is bound, a chest cannot be given (and is not announced as given).</summary>
    public static Action<Balance.ChestBalance>? TakeChest { get => Local.Value.TakeChest; set => Local.Value.TakeChest = value; }

    public override bool Give(RewardSource source)
    {
        if (Reward.chest == null) return Missing("chest");
        var take = TakeChest;
        if (take == null)
        {
            GameHooks.ReportUnset(GameHooks.TakeChest);
            return false;
        }
        take(Reward.chest);
        return true;
    }
}
