/*
 * Turns the launch options for building levels, an upgrade and a chest into actions queued through
 * DeveloperRoom.OnceShown. Apply must run before GoToHubOnceShown is called: handlers run in the
 * order they were registered, so the levels are in the profile before the change to the hub
 * starts. The upgrade and the chest act on what the shown scene holds, and log an error when it is
 * missing.
 */
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Hub.Buildings.Headman;
using Game.Scripts.Hub.Buildings.KeyMaster;
using Game.Scripts.Models;

namespace Game.App;

/// <summary>Developer starts that put the hub's buildings and the key master's chest into a state to look at.</summary>
static class DeveloperHub
{
    public static void Apply(LaunchOptions options)
    {
        if (options.Buildings.Count > 0)
        {
            var levels = options.Buildings;
            // Before the hub is built, so that each building starts at its level.
            DeveloperRoom.OnceShown(false, () =>
            {
                // Written straight into the profile, at no price; an id the balance lacks is
                // skipped silently.
                foreach (var (id, level) in levels)
                    if (Core.Balance.buildings.TryGetEntryById(id, out var building)) Core.Models.Buildings.Profile!.Buildings[building.Id].Level = level;
            });
        }
        // With a scene asked for, the hub comes with the second scene change, so these wait for
        // that one.
        var inHub = options.Scene != null;
        if (options.Upgrade is { } upgrade) DeveloperRoom.OnceShown(inHub, () => ShowUpgrade(upgrade));
        if (options.Chest is { } chest) DeveloperRoom.OnceShown(inHub, () => StandAtChest(chest == "openable"));
    }

    static T? Find<T>() where T : Engine.Scenes.Component
    {
        var all = new List<T>();
        Engine.Scenes.SceneObject.FindAll(all);
        return all.Count > 0 ? all[0] : null;
    }

    static void ShowUpgrade(string id)
    {
        var headman = Find<HeadmanBuildingController>();
        if (headman == null || !Core.Balance.buildings.TryGetEntryById(id, out var building))
        {
            EngineLog.Error("--upgrade: no headman in this scene");
            return;
        }
        // At level 1 of 3 entries, levels[2].price is added; at level 2, next is 3, past the list,
        // so nothing is added.
        var next = Core.Models.Buildings.GetBuildingLevel(building) + 1;
        if (next < building.levels.Count) Core.Models.Currencies.AddCurrency(building.levels[next].price, CurrencyChangeReasonId.Cheats);
        headman.UpgradeBuilding(building);
    }

    static void StandAtChest(bool openable)
    {
        var keyMaster = Find<KeyMasterBuildingController>();
        var chests = Core.Models.Chests;
        if (keyMaster?.Holder?.Point is not { } point || chests?.CurrentChestBalance is not { } balance)
        {
            EngineLog.Error("--chest: the key master here has no chest (build him with --building Building_KeyMaster:1)");
            return;
        }
        Core.Models.Currencies.AddCurrency(balance.price, CurrencyChangeReasonId.Cheats);
        // Opened once, free: the next chest is locked and counting down.
        if (!openable)
        {
            chests.TryOpenCurrentChest();
            Core.Windows.Manager.Close<Game.Scripts.Windows.Chests.ChestRewardsWindow>();
        }
        var hero = Core.Current.Room?.Player?.GetComponent<Game.Scripts.Characters.Operator.CharacterOperator>();
        // The offset turns with the key master, so the hero stands on the same side of him
        // whichever way he faces.
        hero?.SetPosition(point.Transform.Position + System.Numerics.Vector3.Transform(new System.Numerics.Vector3(-1.5f, 0f, -0.8f), keyMaster.Transform.Rotation));
    }
}
