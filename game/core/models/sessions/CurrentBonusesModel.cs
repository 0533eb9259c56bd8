/*
 * Tracks what the player has gained in a run and offers choices for new or better perks. Perks are
 * held twice: by id in the profile, which is the run's record, and by PerkBalance in three
 * in-memory collections that must agree with it. Consuming, improving and removing update both
 * sides before raising their event, so handlers see the finished state. SetProfile only stores the
 * reference; ContinueCurrentSession then rebuilds the collections from it. Stat packages and the
 * health bonus live on the profile alone.
 */
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Characters.Stats;
using Vellum.Tools.Logger;
using Vellum.Tools.Utils;

namespace Game.Scripts.Models.Sessions;

/// <summary>A perk with the quality it has in the run.</summary>
public readonly struct PerkInfo
{
    public PerkInfo(PerkBalance perkBalance, PerkQualityId qualityId)
    {
        PerkBalance = perkBalance;
        QualityId = qualityId;
    }

    public PerkBalance PerkBalance { get; }
    public PerkQualityId QualityId { get; }

    /// <summary>
    /// The translated description is a format string, filled with the translated parameters of this
    /// quality: {0} takes the first key, {1} the second.
    /// </summary>
    public string GetDescriptionTranslation()
    {
        var keys = PerkBalance.GetQuality(QualityId).improveParameterKeys;
        var args = new object[keys.Length];
        for (int i = 0; i < keys.Length; i++) args[i] = keys[i].GetTranslation();
        return string.Format(PerkBalance.descriptionKey.GetTranslation(), args);
    }

    /// <summary>
    /// Reads the quality one above the current one, so it suits only a perk that has a next
    /// quality. Parameters are paired by index: "10%" and "15%" give "10% -&gt; 15%", and a
    /// parameter with no partner in the next quality gets an empty right side.
    /// </summary>
    public string GetImproveDescriptionTranslation()
    {
        var keys = PerkBalance.GetQuality(QualityId).improveParameterKeys;
        var next = PerkBalance.GetQuality(QualityId + 1).improveParameterKeys;
        var args = new object[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            args[i] = keys[i].GetTranslation() + " -> " + (i < next.Length ? next[i].GetTranslation() : "");
        return string.Format(PerkBalance.descriptionKey.GetTranslation(), args);
    }
}

/// <summary>The run's perks, bonus stat packages and health bonus, kept on the run record and lost when the run ends.</summary>
public sealed class CurrentBonusesModel
{
    public event Action<PerkInfo>? PerkConsumedEvent;
    public event Action<PerkInfo>? PerkImprovedEvent;
    public event Action<PerkInfo>? PerkRemovedEvent;
    public event Action<BonusStats>? BonusStatsAddedEvent;
    public event Action<float>? BonusHealthChangedEvent;

    public readonly Dictionary<PerkBalance, PerkQualityId> ConsumedPerkQualitiesByBalance = new();
    // Kept in the order perks entered it; a list, since that order shows in the improve selection.
    readonly List<PerkBalance> _improvable = new();
    /// <summary>
    /// Holds the same perks as the dictionary's keys, in the order taken, because a Dictionary
    /// promises no enumeration order.
    /// </summary>
    readonly List<PerkBalance> _consumedOrder = new();
    readonly PerksBalance _perksBalance;
    CurrentSessionProfile? _profile;

    public CurrentBonusesModel(PerksBalance perksBalance) => _perksBalance = perksBalance;

    public IReadOnlyList<PerkBalance> ImprovablePerkBalances => _improvable;

    /// <summary>
    /// Compares counts only; skill clashes and conditions can still leave GetSelectionForNewPerk
    /// with nothing to offer.
    /// </summary>
    public bool CanConsumeNewPerk => ConsumedPerkQualitiesByBalance.Count < _perksBalance.entries.Length;
    public bool CanImproveConsumedPerk => _improvable.Count > 0;
    /// <summary>
    /// Needs a profile, so it throws before SetProfile and after Reset.
    /// </summary>
    public List<BonusStats> Bonuses => _profile!.Bonuses;
    public float HealthMod => _profile!.BonusHealthMod;

    public void SetProfile(CurrentSessionProfile? profile) => _profile = profile;

    /// <summary>
    /// Lets go of the profile without changing its contents, and raises no removal events.
    /// </summary>
    public void Reset()
    {
        _profile = null;
        ConsumedPerkQualitiesByBalance.Clear();
        _improvable.Clear();
        _consumedOrder.Clear();
    }

    /// <summary>
    /// Restores perks silently, without PerkConsumedEvent, so listeners have to read the restored
    /// state themselves. Without a profile the collections simply end up empty.
    /// </summary>
    public void ContinueCurrentSession()
    {
        ConsumedPerkQualitiesByBalance.Clear();
        _improvable.Clear();
        _consumedOrder.Clear();
        if (_profile == null) return;
        // Unknown ids are gathered first and removed after the loop, so that Perks is not changed
        // while it is being enumerated.
        var unknown = new List<string>();
        foreach (var (id, quality) in _profile.Perks)
        {
            if (!_perksBalance.TryGetEntryById(id, out var perk))
            {
                // A perk dropped from the balance is dropped from the run; the rest of the run goes on.
                Log.Warning(this, "Perk \"" + id + "\" is not in the balance any more, removed from the run");
                unknown.Add(id);
                continue;
            }
            ConsumedPerkQualitiesByBalance[perk] = quality;
            _consumedOrder.Add(perk);
            if (IsImprovable(perk, quality)) _improvable.Add(perk);
        }
        foreach (var id in unknown) _profile.Perks.Remove(id);
    }

    /// <summary>
    /// Both limits are exclusive: with a perk maximum of 3 and a balance limit of 2, quality 1 can
    /// still rise to 2, but 2 is final.
    /// </summary>
    bool IsImprovable(PerkBalance perk, PerkQualityId quality) =>
        quality < perk.GetMaxQualityId() && quality < _perksBalance.maxImprovableQuality;

    /// <summary>
    /// Starts the perk at its lowest quality. A perk already held falls back to that quality but
    /// keeps its place in the consumed order.
    /// </summary>
    public void ConsumePerk(PerkBalance perk)
    {
        var quality = perk.GetMinQualityId();
        Log.Info(this, string.Format("Consume perk \"{0}\" with quality \"{1}\"", perk.Id, quality));
        _profile!.Perks[perk.Id] = quality;
        if (!ConsumedPerkQualitiesByBalance.ContainsKey(perk)) _consumedOrder.Add(perk);
        ConsumedPerkQualitiesByBalance[perk] = quality;
        // Removing before adding keeps the perk listed at most once.
        _improvable.Remove(perk);
        if (IsImprovable(perk, quality)) _improvable.Add(perk);
        PerkConsumedEvent?.Invoke(new PerkInfo(perk, quality));
    }

    public void ImprovePerk(PerkBalance perk)
    {
        Log.Info(this, "Improve perk \"" + perk.Id + "\"");
        if (!_improvable.Contains(perk))
        {
            Log.Error(this, "Can not improve perk \"" + perk.Id + "\"");
            return;
        }
        // The improvable check above guarantees that the perk has an entry here and that a single
        // step stays within both limits.
        var quality = ConsumedPerkQualitiesByBalance[perk] + 1;
        _profile!.Perks[perk.Id] = quality;
        ConsumedPerkQualitiesByBalance[perk] = quality;
        if (!IsImprovable(perk, quality)) _improvable.Remove(perk);
        PerkImprovedEvent?.Invoke(new PerkInfo(perk, quality));
    }

    public void RemovePerk(PerkBalance perk)
    {
        Log.Info(this, "Remove perk \"" + perk.Id + "\"");
        if (!ConsumedPerkQualitiesByBalance.TryGetValue(perk, out var quality))
        {
            Log.Error(this, "Can not remove perk \"" + perk.Id + "\"");
            return;
        }
        ConsumedPerkQualitiesByBalance.Remove(perk);
        _consumedOrder.Remove(perk);
        _improvable.Remove(perk);
        // Removal tolerates a missing profile, unlike consuming and improving; the event carries
        // the quality the perk had when removed.
        _profile?.Perks.Remove(perk.Id);
        PerkRemovedEvent?.Invoke(new PerkInfo(perk, quality));
    }

    /// <summary>
    /// Builds a new list on each call, so changing it does not affect the model.
    /// </summary>
    public List<PerkInfo> GetActivePerks()
    {
        var perks = new List<PerkInfo>(_consumedOrder.Count);
        foreach (var perk in _consumedOrder) perks.Add(new PerkInfo(perk, ConsumedPerkQualitiesByBalance[perk]));
        return perks;
    }

    /// <summary>
    /// Asks the profile rather than the collections, so it already answers correctly between
    /// SetProfile and ContinueCurrentSession.
    /// </summary>
    public bool IsPerkConsumed(PerkBalance perk) => _profile != null && _profile.Perks.ContainsKey(perk.Id);

    /// <summary>
    /// Refuses a perk already held, or one whose skill another held perk provides; SkillId.Unknown
    /// never clashes. Empty conditions, or no conditions controller, count as met.
    /// </summary>
    bool CanGivePerk(PerkBalance perk)
    {
        if (ConsumedPerkQualitiesByBalance.ContainsKey(perk)) return false;
        if (perk.skillId != SkillId.Unknown)
            foreach (var consumed in ConsumedPerkQualitiesByBalance.Keys)
                if (consumed.skillId == perk.skillId) return false;
        var conditions = Core.ConditionsController;
        return perk.conditions.Length == 0 || conditions == null || conditions.GetCurrentState(perk.conditions);
    }

    public List<PerkBalance> GetSelectionForNewPerk(PerkElementId elementId)
    {
        var available = new List<PerkBalance>();
        foreach (var perk in _perksBalance.entries)
            if (perk != null && perk.elementId == elementId && CanGivePerk(perk)) available.Add(perk);
        // With no more candidates than the limit, all are returned in balance order without a
        // draw, so weights play no part, and even a perk of weight 0 is offered.
        if (available.Count <= _perksBalance.newPerksSelectionLength) return available;
        return CalculatePerksSelection(available);
    }

    // By weight without repetition, in the order picked; perks of weight 0 are left out of a draw.
    List<PerkBalance> CalculatePerksSelection(List<PerkBalance> availablePerks)
    {
        var result = new List<PerkBalance>(_perksBalance.newPerksSelectionLength);
        var rng = Engine.Scenes.Rng.Shared;
        while (result.Count < _perksBalance.newPerksSelectionLength)
        {
            var picked = WeightedPick.Index(availablePerks, static p => p.weight, rng);
            // A negative index means nothing could be drawn, so the result may be shorter than the
            // limit.
            if (picked < 0) break;
            result.Add(availablePerks[picked]);
            // Taking the pick out prevents repeats; it empties the caller's list, which
            // GetSelectionForNewPerk built just for this.
            availablePerks.RemoveAt(picked);
        }
        return result;
    }

    public List<PerkInfo> GetSelectionForImproveConsumedPerks()
    {
        var all = new List<PerkInfo>(_improvable.Count);
        foreach (var perk in _improvable) all.Add(new PerkInfo(perk, ConsumedPerkQualitiesByBalance[perk]));
        if (all.Count <= _perksBalance.improvePerksSelectionLength) return all;
        var picked = new List<PerkInfo>(_perksBalance.improvePerksSelectionLength);
        var rng = Engine.Scenes.Rng.Shared;
        // Every perk has the same chance here, whatever its weight. The list cannot run out, as it
        // starts longer than the limit: 5 perks with a limit of 3 draw from 5, 4 and 3.
        for (int n = 0; n < _perksBalance.improvePerksSelectionLength; n++)
        {
            var index = rng.Range(0, all.Count);
            picked.Add(all[index]);
            all.RemoveAt(index);
        }
        return picked;
    }

    public void AddBonusStats(BonusStats bonusStats)
    {
        Log.Info(this, "Add bonus stats");
        _profile!.Bonuses.Add(bonusStats);
        BonusStatsAddedEvent?.Invoke(bonusStats);
    }

    /// <summary>
    /// Takes a factor but stores its distance from 1, and these add up rather than multiply: 1.2
    /// and then 1.1 raise the modifier by 0.3, not 0.32. A factor below 1 lowers it. The event
    /// carries the new total, not the step.
    /// </summary>
    public void AddHealthBonus(float maxHealthFactor)
    {
        Log.Info(this, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Add health bonus {0}", maxHealthFactor));
        _profile!.BonusHealthMod += maxHealthFactor - 1f;
        BonusHealthChangedEvent?.Invoke(_profile.BonusHealthMod);
    }
}
