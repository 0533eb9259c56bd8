namespace Game.Scripts.Scenes;

/// <summary>The scenes the code names; each room's own scene is named by its balance record.</summary>
public static class SceneName
{
    public const string Initializer = "Initializer";
    public const string Hub = "Hub";
    public const string Room = "Room";
}
