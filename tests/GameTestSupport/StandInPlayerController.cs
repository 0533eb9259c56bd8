using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Player;
using Game.Scripts.Rooms;
using Vellum.Tools.Utils;

namespace GameTestSupport;

/// <summary>
/// The hero of a room test that brings no pools, so no character: a marker where the hero would stand, which the
/// camera follows. With pools the room spawns the real hero.
/// </summary>
public sealed class StandInPlayerController : IPlayerController
{
    readonly RoomController _room;

    StandInPlayerController(RoomController room) => _room = room;

    public static IPlayerController For(RoomController room) =>
        Core.Pools.IsAlive() ? new SessionPlayerController(room) : new StandInPlayerController(room);

    public SceneObject SpawnAtRoom(CharacterBalance balance, Vector3 position)
    {
        var hero = new SceneObject("Hero") { Layer = RoomLayers.Player };
        hero.Transform.SetParent(_room.CharactersContainer, false);
        hero.Transform.Position = position;
        var ring = new SceneObject("Marker");
        ring.Transform.SetParent(hero.Transform, false);
        ring.Transform.LocalScale = new Vector3(1.1f, 0.02f, 1.1f);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Kind = PrimitiveKind.Cylinder;
        renderer.Material = new Material(new Color(0.3f, 0.85f, 1f), "Hero Marker");
        return hero;
    }

    public void SaveCurrentStats() { }

    public void ExitFromRoom() { }
}
