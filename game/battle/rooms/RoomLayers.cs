using Engine.Physics;

namespace Game.Scripts.Rooms;

/// <summary>
/// The object layers rooms rely on: the hero's, which alone opens portals and starts battles, and the room's
/// own geometry. Named for the loop when a room is built.
/// </summary>
public static class RoomLayers
{
    public const int Player = 8;
    public const int Environment = 9;
    public const int PlayerMask = 1 << Player;

    public static void Define()
    {
        if (Layers.LayerToName(Player) != "Player") Layers.SetName(Player, "Player");
        if (Layers.LayerToName(Environment) != "Environment") Layers.SetName(Environment, "Environment");
    }
}
