using Engine.Scenes;
using Game.Scripts.Hub.Buildings.Headman;

namespace Game.Scripts.Hub.Buildings;

/// <summary>
/// The kinds of building controller a hub layout can name, each adding its controller to a building's object.
/// </summary>
public static class BuildingControllerKinds
{
    public const string Simple = "Simple";

    static readonly Dictionary<string, Func<SceneObject, BuildingController>> Kinds = new(StringComparer.Ordinal)
    {
        [Simple] = static o => o.AddComponent<SimpleBuildingController>(),
        ["Trainer"] = static o => o.AddComponent<TrainerBuildingController>(),
        ["Herbalist"] = static o => o.AddComponent<HerbalistBuildingController>(),
        ["Blacksmith"] = static o => o.AddComponent<BlacksmithBuildingController>(),
        ["Headman"] = static o => o.AddComponent<HeadmanBuildingController>(),
        [QuestsBoard.QuestsBoardBuildingController.Kind] = static o => o.AddComponent<QuestsBoard.QuestsBoardBuildingController>(),
        [Shop.HubShopBuildingController.Kind] = static o => o.AddComponent<Shop.HubShopBuildingController>(),
        ["KeyMaster"] = static o => o.AddComponent<KeyMaster.KeyMasterBuildingController>(),
    };

    public static IEnumerable<string> Names => Kinds.Keys;

    public static bool Exists(string kind) => Kinds.ContainsKey(kind);

    /// <summary>Adds a kind; a name already taken is replaced.</summary>
    public static void Register(string kind, Func<SceneObject, BuildingController> add) => Kinds[kind] = add;

    /// <summary>Adds the controller of <paramref name="kind"/> to <paramref name="o"/>; false for a kind no one registered.</summary>
    public static bool TryAdd(string kind, SceneObject o, out BuildingController controller)
    {
        controller = null!;
        if (!Kinds.TryGetValue(kind, out var add)) return false;
        controller = add(o);
        return true;
    }
}
