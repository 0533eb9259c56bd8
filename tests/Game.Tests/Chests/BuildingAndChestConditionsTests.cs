/*
 * Checks that conditions on buildings, chests and run keys change when the models do. Each case
 * names a condition and a chain of steps; the test observes the condition, performs the steps one
 * by one on a fresh run, and writes T or F after each. Comparing the whole string pins down when a
 * condition turns, not just where it ends.
 */
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Conditions;
using Game.Scripts.Models;
using Game.Tests.Items;
using Vellum.Conditions;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;
using Vellum.Tools.Time;

namespace Game.Tests.Chests;

/// <summary>The conditions on buildings, the key master's chest and the keys of a run follow the models as they change.</summary>
public sealed class BuildingAndChestConditionsTests
{
    /// <summary>
    /// Both buildings are looked up at each use, because Core.Balance has to be set up by a RunKit
    /// first.
    /// </summary>
    static KeyMasterBalance KeyMaster => Core.Balance.chests.keyMasterBuilding!;
    static BuildingBalance Trainer => Core.Balance.talents.trainerBuilding;

    static Condition Make(string kind) => kind switch
    {
        "ChestAvailable" => new IsChestAvailableCondition(),
        "ChestReady" => new IsChestReadyToOpenCondition(),
        "ChestStorage" => new IsChestStorageAvailableCondition(),
        "EarnedKeys" => new HasEarnedKeysCondition(),
        "OpenChest 2" => new OpenChestCondition { count = 2 },
        "TrainerLevel 2" => new BuildingLevelCondition { building = Trainer, comparison = Comparison.GreaterOrEqual, value = 2 },
        "BuildTrainer" => new BuildBuildingCondition { building = Trainer, count = 1 },
        "LevelUpTrainer" => new LevelUpBuildingCondition { building = Trainer, count = 1 },
        _ => throw new ArgumentException(kind),
    };

    static void LevelUp(RunKit kit, BuildingBalance building)
    {
        // Pays for the next level before asking for it: a building at level 1 needs
        // levels[2].price. Lack of currency therefore cannot make the level-up fail.
        kit.Currencies.AddCurrency(building.levels[Core.Models.Buildings.GetBuildingLevel(building) + 1].price, CurrencyChangeReasonId.Cheats);
        Assert.True(Core.Models.Buildings.TryLevelUpBuilding(building));
    }

    static void Step(RunKit kit, string step)
    {
        var chests = Core.Models.Chests!;
        switch (step)
        {
            case "key": kit.Currencies.AddCurrency(CurrencyId.ChestKey, 1, CurrencyChangeReasonId.Cheats); break;
            case "open": chests.TryOpenCurrentChest(); break;
            // Ticks one second beyond the time left, so the lock has surely run out.
            case "wait": RealTimeTicker.Tick(chests.CurrentChestProfile!.TimeLeft + 1f); break;
            // Opens a chest as a reward, without the key master, to show that such chests count as
            // well.
            case "won": Core.RewardsController.Give(new Game.Scripts.Rewards.ChestReward { chest = Core.Balance.chests.entries[0] }, Game.Scripts.Rewards.RewardSource.Level); break;
            case "keymaster": LevelUp(kit, KeyMaster); break;
            case "trainer": LevelUp(kit, Trainer); break;
            // Another building, which the trainer's conditions must ignore.
            case "blacksmith": LevelUp(kit, Core.Balance.buildings.entries.OfType<BlacksmithBalance>().First()); break;
            case "end": kit.Sessions.OnBattleLost(false); break;
            case "run": kit.Sessions.StartNewSessionAtStage(kit.Stage(1), Game.Scripts.Balance.StageDifficultyId.Normal); break;
            // A misspelled step fails the case instead of silently doing nothing.
            default: throw new ArgumentException(step);
        }
    }

    /// <summary>
    /// In the EarnedKeys row, a key gained during a run counts only once that run ends, still
    /// counts during the next run, and is dropped when that one ends without a key. In the
    /// ChestReady row, the second key changes nothing until the wait unlocks the next chest.
    /// </summary>
    [Theory]
    // condition, steps, whether it is met after each step; the new player's chest is unlocked and costs one key
    [InlineData("ChestAvailable", "key|open|wait|key|open", "TFTTF")]
    [InlineData("ChestReady", "key|open|key|wait|open|key", "TFFTFF")]
    [InlineData("ChestStorage", "trainer|keymaster|keymaster", "FTT")]
    [InlineData("EarnedKeys", "end|run|key|end|run|end", "FFFTTF")]
    [InlineData("OpenChest 2", "key|open|won", "FFT")]
    [InlineData("TrainerLevel 2", "blacksmith|trainer|trainer", "FFT")]
    [InlineData("BuildTrainer", "blacksmith|trainer|trainer", "FTT")]
    [InlineData("LevelUpTrainer", "blacksmith|trainer|trainer", "FFT")]
    public void Building_and_chest_conditions_follow_the_models(string kind, string steps, string expected)
    {
        using var kit = new RunKit();
        // Observation starts before the first step, so the condition has to follow changes and not
        // merely read the final state.
        var observer = ItemConditionsTests.Observe(Make(kind));
        var seen = "";
        foreach (var step in steps.Split('|'))
        {
            Step(kit, step);
            seen += observer.IsConditionMet ? "T" : "F";
        }
        Assert.Equal(expected, seen);
    }
}
