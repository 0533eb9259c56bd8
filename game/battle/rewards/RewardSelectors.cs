using Game.Scripts.Models.Sessions;
using Game.Scripts.Windows.Perks;
using Vellum.Tools.DataHandlers;
using Vellum.Tools.Logger;

namespace Game.Scripts.Rewards;

/// <summary>Lets the player resolve a selectable reward in a window; lives until the window reports the choice.</summary>
public abstract class RewardSelector : IDataHandler<SelectableReward>
{
    Action<DefiniteReward>? _callback;

    public abstract void Init(SelectableReward reward);

    protected abstract void StartSelection();

    public void Select(Action<DefiniteReward> callback)
    {
        _callback = callback;
        StartSelection();
    }

    /// <summary>Tells the choice once; a second report from the window is ignored.</summary>
    protected void CompleteSelection(DefiniteReward reward)
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke(reward);
    }
}

public abstract class RewardSelector<TReward> : RewardSelector where TReward : SelectableReward
{
    protected TReward Reward = null!;

    public override void Init(SelectableReward reward) => Reward = (TReward)reward;

    /// <summary>The run's bonuses, or none (logged) outside a run.</summary>
    protected CurrentBonusesModel? RunBonuses()
    {
        var current = Core.Models.Sessions?.Current;
        if (current is { IsActive: true }) return current.Bonuses;
        Log.Error(this, string.Format("No current session to select reward {0}", Reward.RewardId));
        return null;
    }

    /// <summary>An empty offer would leave the player before a window with nothing to pick: it is not opened.</summary>
    protected bool IsEmpty(List<PerkInfo> selection)
    {
        if (selection.Count > 0) return false;
        Log.Error(this, string.Format("Reward {0} offers no perk", Reward.RewardId));
        return true;
    }
}

public sealed class PerkRewardSelector : RewardSelector<SelectablePerkReward>
{
    protected override void StartSelection()
    {
        var selection = new List<PerkInfo>(Reward.perks.Count);
        foreach (var perk in Reward.perks)
            if (perk != null) selection.Add(new PerkInfo(perk, perk.GetMinQualityId()));
        if (IsEmpty(selection)) return;
        Core.Windows.Manager.Open<PerkSelectionWindow, PerkSelectionWindowSetup>(new PerkSelectionWindowSetup
        {
            Selection = selection,
            PerkSelectedCallback = OnPerkSelected,
        });
    }

    void OnPerkSelected(PerkInfo perkInfo)
    {
        Core.Windows.Manager.Close<PerkSelectionWindow>();
        // The perk alone: a perk is always taken at its lowest quality.
        CompleteSelection(new PerkReward { perk = perkInfo.PerkBalance });
    }
}

public sealed class PerkImproveRewardSelector : RewardSelector<SelectablePerkImproveReward>
{
    protected override void StartSelection()
    {
        var bonuses = RunBonuses();
        if (bonuses == null) return;
        var selection = bonuses.GetSelectionForImproveConsumedPerks();
        if (IsEmpty(selection)) return;
        Core.Windows.Manager.Open<PerkImproveSelectionWindow, PerkSelectionWindowSetup>(new PerkSelectionWindowSetup
        {
            Selection = selection,
            PerkSelectedCallback = OnPerkSelected,
        });
    }

    void OnPerkSelected(PerkInfo perkInfo)
    {
        Core.Windows.Manager.Close<PerkImproveSelectionWindow>();
        CompleteSelection(new PerkImproveReward { perk = perkInfo.PerkBalance });
    }
}
