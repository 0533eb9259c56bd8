using Game.Scripts.Scenes;

namespace Game.Scripts.Rooms;

/// <summary>
/// Goes to the scene the game should show: the current run's room, else the hub. Runs do not exist yet, so
/// this is always the hub; the run and challenge subscriptions come with the sessions and challenges models.
/// </summary>
public static class RoomsChanger
{
    public static void Start() => GotoHub();

    static void GotoHub() => Core.ScenesChanger.GotoScene(SceneName.Hub);
}
