using System.Text.Json.Nodes;
using Game.Scripts.Balance;
using Game.Scripts.Models.Talents;
using Vellum.Profiles;
using Vellum.Tools.Logger;
using Vellum.Tools.Version;

namespace Game.Scripts.Models.Buildings;

public sealed class BuildingProfile : Profile
{
    public int Level;
}

public sealed class BuildingsProfile : Profile
{
    public Dictionary<string, BuildingProfile> Buildings = new();
}

/// <summary>
/// The hub's buildings, one level each, raised by paying the next level's price. Other models read the levels
/// as their limits (the trainer caps the player level).
/// </summary>
public sealed class BuildingsModel : ProfileModel<BuildingsProfile>, IBuildingLevels
{
    BuildingsBalance? _balance;

    public BuildingsModel() : base("Buildings") { }

    /// <summary>A building reached the new level.</summary>
    public event Action<BuildingBalance, int>? LevelupEvent;

    // A balance without buildings (a start-up fixture) has none to keep.
    BuildingsBalance Balance => _balance ??= Core.Balance.buildings ?? new BuildingsBalance();
    Dictionary<string, BuildingProfile> Records => Profile!.Buildings;

    public override void OnProfileCreated() { }

    // Every building of the balance has a record after this; records of buildings since removed stay.
    public override void OnProfileApplied()
    {
        foreach (var building in Balance.entries)
        {
            if (building == null || Records.ContainsKey(building.Id)) continue;
            Records[building.Id] = new BuildingProfile { Level = InitialLevelOf(building) };
        }
    }

    int InitialLevelOf(BuildingBalance building)
    {
        foreach (var initial in Balance.initialBuildingLevels)
            if (initial != null && ReferenceEquals(initial.buildingBalance, building)) return initial.level;
        return 0;
    }

    public int GetBuildingLevel(BuildingBalance building) => GetBuildingLevel(building.Id);

    public int GetBuildingLevel(string buildingId) => Records[buildingId].Level;

    public bool IsFirstLevel(BuildingBalance building) => GetBuildingLevel(building) <= 0;

    public bool IsMaxLevel(BuildingBalance building) => GetBuildingLevel(building) >= building.levels.Count - 1;

    public bool CanLevelUpBuilding(BuildingBalance building)
    {
        var next = GetBuildingLevel(building) + 1;
        if (next >= building.levels.Count) return false;
        var price = building.levels[next].price;
        return Core.Models.Currencies.GetCurrencyAmount(price.currencyId) >= price.amount;
    }

    public bool TryLevelUpBuilding(BuildingBalance building)
    {
        var next = GetBuildingLevel(building) + 1;
        if (next >= building.levels.Count) return false;
        if (!Core.Models.Currencies.TrySubtractCurrency(building.levels[next].price, CurrencyChangeReasonId.BuildingLevelUp)) return false;
        Records[building.Id].Level = next;
        LevelupEvent?.Invoke(building, next);
        return true;
    }

    /// <summary>Profiles saved before the renaming kept the buildings under their balance names ("TrainerBalance").</summary>
    public override void CheckForMigration(JsonObject node, VersionNumber applicationVersionNumber)
    {
        if (applicationVersionNumber >= MigratingVersions.BuildingsRenaming) return;
        Log.Info(this, "Migration from version " + applicationVersionNumber);
        if (node["Buildings"] is not JsonObject buildings) return;
        foreach (var key in buildings.Select(static p => p.Key).ToList())
        {
            if (!key.Contains("Balance", StringComparison.Ordinal)) continue;
            var renamed = key.Replace("Balance", "", StringComparison.Ordinal);
            if (buildings.ContainsKey(renamed))
            {
                // Both were saved: the one under the new name is the one played since; the old one stays as it was.
                Log.Warning(this, "Building \"" + key + "\" is not renamed: \"" + renamed + "\" is already stored; both records are kept");
                continue;
            }
            var record = buildings[key];
            buildings.Remove(key);
            buildings[renamed] = record;
        }
    }
}
