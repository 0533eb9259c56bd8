using Engine.Scenes;
using Game.Scripts.Configs;
using Game.Scripts.Scenes;

namespace Game.Scripts.Rooms;

/// <summary>
/// Goes to the scene the game should show: the current run's room, else the hub. A room whose scene the game
/// does not have yet is waited for in the hub; the run itself stays as it is.
/// </summary>
public static class RoomsChanger
{
    public static void Start()
    {
        var current = Core.Models.Sessions?.Current;
        var room = current is { IsActive: true } ? current.CurrentRoomBalance : null;
        if (room != null && SceneManager.IsRegistered(room.sceneName) && !ContentStandIns.IsStandInScene(room.sceneName)) Core.ScenesChanger.GotoScene(room.sceneName);
        else GotoHub();
    }

    static void GotoHub() => Core.ScenesChanger.GotoScene(SceneName.Hub);
}
