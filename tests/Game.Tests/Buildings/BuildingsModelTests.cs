/*
 * Checks how the buildings model charges for level-ups, which level a building gets when the
 * profile holds no record of it, and how a profile's building keys are renamed. The tests create a
 * RunKit first and then read balance and models through the static Core. Level-ups are paid from
 * the kit's wallet, so a test sets the wallet to an exact amount before it tries one. The
 * migration tests pass hand-written JSON to CheckForMigration and read the result from the same
 * node.
 */
using System.Text.Json.Nodes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Models.Buildings;
using Vellum.Tools.Version;

namespace Game.Tests.Buildings;

public sealed class BuildingsModelTests
{
    /// <summary>
    /// Asks Core.Balance again at each use, so after a restart it gives the current balance object
    /// instead of one kept from before.
    /// </summary>
    static BuildingBalance Trainer => Core.Balance.talents.trainerBuilding;

    [Fact]
    public void A_building_goes_up_one_paid_level_at_a_time_and_stops_at_its_last()
    {
        using var kit = new RunKit();
        var buildings = Core.Models.Buildings;
        var trainer = Trainer;
        var raised = new List<(string, int)>();
        var paid = new List<(CurrencyId, CurrencyChangeReasonId)>();
        // Both lists record what the events carry, so the test also proves that one level-up
        // raises one event.
        buildings.LevelupEvent += (b, level) => raised.Add((b.Id, level));
        Assert.Equal(0, buildings.GetBuildingLevel(trainer));
        Assert.True(buildings.IsFirstLevel(trainer));
        // The price stored at an index is the price of reaching that level: levels[1] is paid to
        // go from 0 to 1.
        var price = trainer.levels[1].price;
        Assert.True(price.amount > 0);
        // Takes out exactly what the wallet holds, so the refusals below come from the missing
        // money.
        kit.Currencies.TrySubtractCurrency(price.currencyId, kit.Currencies.GetCurrencyAmount(price.currencyId), CurrencyChangeReasonId.Cheats);
        Assert.False(buildings.CanLevelUpBuilding(trainer));
        Assert.False(buildings.TryLevelUpBuilding(trainer)); // an empty wallet
        Assert.Equal(0, buildings.GetBuildingLevel(trainer));

        kit.Currencies.AddCurrency(price.currencyId, price.amount, CurrencyChangeReasonId.Cheats);
        Assert.True(buildings.CanLevelUpBuilding(trainer));
        // Subscribed after the wallet was filled, so that the deposit does not end up in the list
        // of payments.
        kit.Currencies.CurrencyChangedEvent += (id, _, _, reason) => paid.Add((id, reason));
        Assert.True(buildings.TryLevelUpBuilding(trainer));

        Assert.Equal(1, buildings.GetBuildingLevel(trainer.Id));
        Assert.Equal([(trainer.Id, 1)], raised);
        Assert.Equal([(price.currencyId, CurrencyChangeReasonId.BuildingLevelUp)], paid);
        Assert.Equal(0, kit.Currencies.GetCurrencyAmount(price.currencyId));

        // Pays for the remaining levels one by one up to Count - 1, the last. With four entries
        // that would be levels 2 and 3.
        for (int level = 2; level < trainer.levels.Count; level++)
        {
            kit.Currencies.AddCurrency(trainer.levels[level].price, CurrencyChangeReasonId.Cheats);
            Assert.True(buildings.TryLevelUpBuilding(trainer));
        }
        Assert.True(buildings.IsMaxLevel(trainer));
        // With plenty of money in the wallet, the refusal can only come from the last level. The
        // exact 100,000 afterwards shows that nothing was taken.
        kit.Currencies.AddCurrency(price.currencyId, 100_000, CurrencyChangeReasonId.Cheats);
        Assert.False(buildings.CanLevelUpBuilding(trainer));
        Assert.False(buildings.TryLevelUpBuilding(trainer));
        Assert.Equal(100_000, kit.Currencies.GetCurrencyAmount(price.currencyId));

        // The level must survive the restart, so the model and the balance are fetched from Core
        // again instead of through the locals above.
        kit.Restart();
        Assert.Equal(trainer.levels.Count - 1, Core.Models.Buildings.GetBuildingLevel(Trainer));
    }

    [Fact]
    public void A_building_added_since_the_save_starts_at_its_initial_level()
    {
        using var kit = new RunKit(editBalance: b => b.buildings.initialBuildingLevels.Find(i => i.buildingBalance.Id == b.talents.trainerBuilding.Id)!.level = 1);
        Assert.Equal(1, Core.Models.Buildings.GetBuildingLevel(Trainer));
        // Removing the record and applying the profile again makes the model fill the gap from the
        // initial levels: 1 for the trainer, as edited above, and 0 for the blacksmith.
        Core.Models.Buildings.Profile!.Buildings.Remove(Trainer.Id); // as saved before the trainer was built
        Core.Models.Buildings.OnProfileApplied();
        Assert.Equal(1, Core.Models.Buildings.GetBuildingLevel(Trainer));
        Assert.Equal(0, Core.Models.Buildings.GetBuildingLevel(Core.Balance.buildings.entries.OfType<BlacksmithBalance>().First()));
    }

    /// <summary>
    /// Both cases start from the same stored key. A profile of 0.7.4 has it renamed, while one of
    /// 0.7.5 keeps it, so the limit lies between the two.
    /// </summary>
    [Theory]
    [InlineData("0.7.4", "Building_Trainer")]
    [InlineData("0.7.5", "Building_TrainerBalance")]
    public void Profiles_saved_before_the_renaming_keep_their_buildings_under_the_new_keys(string savedBy, string keyAfter)
    {
        using var kit = new RunKit();
        var node = JsonNode.Parse("""{ "Buildings": { "Building_TrainerBalance": { "Level": 2 } } }""")!.AsObject();

        Core.Models.Buildings.CheckForMigration(node, new VersionNumber(savedBy));

        var buildings = node["Buildings"]!.AsObject();
        Assert.Equal(2, (int)buildings[keyAfter]!["Level"]!);
        // One entry left means the record was moved to its new key, not copied.
        Assert.Single(buildings);
    }

    [Fact]
    public void The_renaming_keeps_a_record_already_stored_under_the_new_key_and_loses_neither()
    {
        using var kit = new RunKit();
        // Different levels, 2 and 1, show afterwards which record is which. An overwrite or a swap
        // would change the numbers.
        var node = JsonNode.Parse("""{ "Buildings": { "Building_Trainer": { "Level": 2 }, "Building_TrainerBalance": { "Level": 1 } } }""")!.AsObject();

        Core.Models.Buildings.CheckForMigration(node, new VersionNumber("0.7.4"));

        var buildings = node["Buildings"]!.AsObject();
        Assert.Equal(2, (int)buildings["Building_Trainer"]!["Level"]!);
        Assert.Equal(1, (int)buildings["Building_TrainerBalance"]!["Level"]!);
        Assert.Contains(kit.Host.Lines(Engine.Hosting.LogType.Warning), l => l.Contains("\"Building_TrainerBalance\" is not renamed"));
    }
}
