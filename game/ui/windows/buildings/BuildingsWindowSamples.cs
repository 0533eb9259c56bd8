using Game.Scripts.Balance;
using Game.Scripts.Models;

namespace Game.Scripts.Windows.Buildings;

/// <summary>Developer samples of the buildings window, for looking at it with a village part built.</summary>
public static class BuildingsWindowSamples
{
    public static readonly string[] Samples = { "village" };

    public static string[]? For(WindowId id) => id == WindowId.BuildingUpgrades ? Samples : null;

    /// <summary>
    /// "village": the trainer at its top level, the forge and the key master half-way, the others not built, and gold
    /// for some of the next levels but not all.
    /// </summary>
    public static void Open(WindowId id, string sample)
    {
        var records = Core.Models.Buildings?.Profile?.Buildings;
        if (records == null) return;
        foreach (var building in Core.Balance.buildings.entries)
        {
            if (building == null || !records.TryGetValue(building.Id, out var record)) continue;
            record.Level = building switch
            {
                TrainerBalance => building.levels.Count - 1,
                BlacksmithBalance or KeyMasterBalance => Math.Min(1, building.levels.Count - 1),
                _ => record.Level,
            };
        }
        Core.Models.Currencies?.SetCurrencyAmount(CurrencyId.Gold, 450, CurrencyChangeReasonId.Cheats);
        Core.Windows.Opener.OpenDefaultWindow(id);
    }
}
