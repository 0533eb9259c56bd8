/*
 * Drives a run through short step words and reads a condition observer after each one, building a
 * string of T and F to compare. Make turns a kind into a condition, Observe starts an observer on
 * it, and Step changes the running session through the kit. The restart test saves one kit, opens
 * a second on the same files and observes anew there, so it shows what the continued run alone
 * provides.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Conditions;
using Game.Scripts.Models.Sessions;
using Game.Tests.Items;
using Vellum.Conditions;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Tests.Sessions;

/// <summary>The conditions on the running session's perks: they follow the run as perks come, grow and go, and hold over a restart.</summary>
public sealed class PerkConditionsTests
{
    static ConditionObserver Observe(Condition condition) => ItemConditionsTests.Observe(condition);

    static PerkBalance Perk(RunKit kit, string id) => kit.Balance.perks.GetEntryById(id)!;

    static Condition Make(RunKit kit, string kind) => kind switch
    {
        "HasAnyPerk" => new HasAnyPerkCondition(),
        "HasPerk Blaze or Gale" => new HasPerkCondition { anyOfPerks = [Perk(kit, "Perk_Blaze"), Perk(kit, "Perk_Gale")] },
        "CanImprove" => new CanImproveAnyPerkCondition(),
        "CanConsume" => new CanConsumeAnyPerkCondition(),
        "PerksCount 2" => new PerksCountCondition { comparison = Comparison.GreaterOrEqual, value = 2 },
        _ => throw new ArgumentException(kind),
    };

    static void Step(RunKit kit, string step)
    {
        // Fetched anew for each step, so a step after a start works on the bonuses of whatever run
        // is current.
        var bonuses = kit.Current.Bonuses;
        switch (step)
        {
            case "start": kit.Sessions.StartNewSessionAtStage(kit.Stage(2), StageDifficultyId.Normal); break;
            case "end": kit.Sessions.OnBattleLost(false); break;
            // The perk's short name follows the verb and its space: "improve Blaze" cut at 8 gives
            // Blaze, hence Perk_Blaze. A word that matches no case is taken as a perk to consume.
            case var s when s.StartsWith("improve "): bonuses.ImprovePerk(Perk(kit, "Perk_" + s[8..])); break;
            case var s when s.StartsWith("remove "): bonuses.RemovePerk(Perk(kit, "Perk_" + s[7..])); break;
            default: bonuses.ConsumePerk(Perk(kit, "Perk_" + step)); break;
        }
    }

    /// <summary>
    /// Ending a run changes no result; the next start does. PerksCount 2 is the exception: it stays
    /// met at that start and turns false only when Tide makes the count 1. In the CanImprove row
    /// the third improvement uses Blaze up, and Tide makes improving possible again.
    /// </summary>
    [Theory]
    // condition, steps, whether it is met after each step (observed from before the first run)
    [InlineData("HasAnyPerk", "start|Blaze|Tide|remove Blaze|remove Tide|Tide|end|start", "FTTTFTTF")]
    [InlineData("HasPerk Blaze or Gale", "start|Tide|Gale|remove Gale|Blaze|end|start", "FFTFTTF")]
    [InlineData("CanImprove", "start|Blaze|improve Blaze|improve Blaze|improve Blaze|Tide|end|start", "FTTTFTTF")]
    [InlineData("PerksCount 2", "start|Blaze|Tide|improve Blaze|remove Blaze|Gale|end|start|Tide", "FFTTFTTTF")]
    public void Perk_conditions_follow_the_run_as_perks_are_taken_improved_and_removed(string kind, string steps, string expected)
    {
        using var kit = new RunKit();
        // Observed before the first step, so the observer has to pick up each new run by itself.
        var observer = Observe(Make(kit, kind));
        var seen = "";
        foreach (var step in steps.Split('|'))
        {
            Step(kit, step);
            seen += observer.IsConditionMet ? "T" : "F";
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_run_that_took_every_perk_cannot_take_more_but_the_next_run_can()
    {
        // With a single perk in the balance, taking Blaze empties the choice: it stays empty after
        // the end and is open again at the next start.
        using var kit = new RunKit(editBalance: static b => b.perks.entries = [b.perks.entries[0]]);
        var observer = Observe(Make(kit, "CanConsume"));
        var seen = "";
        foreach (var step in "start|Blaze|end|start".Split('|'))
        {
            Step(kit, step);
            seen += observer.IsConditionMet ? "T" : "F";
        }
        Assert.Equal("TFFT", seen);
    }

    [Fact]
    public void Perk_conditions_observed_after_a_restart_read_the_continued_run()
    {
        var files = new MemoryProfileFiles();
        int improvedStored;
        using (var kit = new RunKit(files: files))
        {
            Step(kit, "start");
            var improves = (ConditionCountObserver)Observe(new ImprovePerksCondition { concreteElementId = PerkElementId.Fire, count = 2 });
            foreach (var step in "Blaze|Tide|improve Tide|improve Blaze".Split('|')) Step(kit, step);
            // Only the fire perk's improvement counts.
            Assert.Equal(1, improves.CurrentValue);
            improvedStored = improves.CurrentValue;
            kit.Save();
        }
        using var later = new RunKit(files: files);
        Assert.True(later.Current.IsActive);
        // Perks taken before observing began count at once.
        var any = Observe(Make(later, "HasAnyPerk"));
        var blaze = Observe(Make(later, "HasPerk Blaze or Gale"));
        var count = (ConditionIntObserver)Observe(Make(later, "PerksCount 2"));
        var improvable = Observe(Make(later, "CanImprove"));
        Assert.True(any.IsConditionMet);
        Assert.True(blaze.IsConditionMet);
        Assert.Equal((2, true), (count.CurrentValue, count.IsConditionMet));
        Assert.True(improvable.IsConditionMet);

        var anyImprove = (ConditionCountObserver)Observe(new ImprovePerksCondition { isAnyElementId = true, count = 1 });
        var fireImproves = (ConditionCountObserver)Observe(new ImprovePerksCondition { concreteElementId = PerkElementId.Fire, count = 2 });
        // Puts back the 1 improvement counted before the save, so the next one makes 2 of 2. The
        // other observer gets no stored value and needs just this one.
        fireImproves.CurrentValue = improvedStored;
        Step(later, "improve Blaze");
        Assert.True(fireImproves.IsConditionMet);
        Assert.True(anyImprove.IsConditionMet);
        Assert.Equal(PerkQualityId.Epic, later.Current.Bonuses.ConsumedPerkQualitiesByBalance[Perk(later, "Perk_Blaze")]);
    }
}
