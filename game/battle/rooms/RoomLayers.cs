using Engine.Physics;

namespace Game.Scripts.Rooms;

/// <summary>
/// The object layers rooms rely on: the hero's, which alone opens portals and starts battles, and the room's
/// own geometry (the characters' layers are theirs, Player 8 and Enemy 9). Named for the loop when a room is built.
/// </summary>
public static class RoomLayers
{
    public const int Player = Characters.Templates.CharacterLayers.Player;
    public const int Environment = 10;
    public const int PlayerMask = 1 << Player;

    public static void Define()
    {
        if (Layers.LayerToName(Player) != "Player") Layers.SetName(Player, "Player");
        if (Layers.LayerToName(Environment) != "Environment") Layers.SetName(Environment, "Environment");
    }
}
