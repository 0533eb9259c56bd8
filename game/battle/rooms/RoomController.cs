using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Rooms.Layouts;
using Game.Scripts.Rooms.Portals;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Rooms;

/// <summary>
/// The root of a playable scene's run-time objects: registers as <see cref="Core.Current"/>.Room, makes the
/// player controller, the containers for run-time objects and characters, the room's user interface, input and
/// loot spawner, takes the room camera, and owns the portals, whose triggers it forwards as one event.
/// </summary>
public sealed class RoomController : BaseBehaviour
{
    public string roomUiPrefab = RoomUi.TemplateName;
    public string inputPrefab = Game.Scripts.Input.PlayerControls.TemplateName;
    public string lootSpawnerPrefab = Game.Scripts.Loot.LootTemplates.Spawner;
    public List<PortalController> portals = new();
    /// <summary>The layout the room was built from, when it was (its camera rig and music).</summary>
    public LoadedRoomLayout? layout;

    Action<PortalController>? _onPortalTriggered;

    public IReadOnlyList<PortalController> Portals => portals;
    public SpeechesController Speeches { get; } = new();
    public IPlayerController? PlayerController { get; private set; }
    public Transform RuntimeContainer { get; private set; } = null!;
    public Transform CharactersContainer { get; private set; } = null!;
    public RoomUi? UiRoot { get; private set; }
    public RoomCamera Camera { get; private set; } = null!;
    public SceneObject? Player { get; private set; }
    public SceneObject? LootSpawner { get; private set; }
    public SceneObject? Input { get; private set; }

    public event Action<PortalController>? PortalTriggeredEvent;

    IPlayerController? CreateChallengePlayerController()
    {
        var create = RoomServices.ChallengePlayerControllers;
        if (create != null) return create(this);
        GameHooks.ReportUnset(GameHooks.ChallengePlayerControllers);
        return null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Core.Current.Room.IsAlive()) Log.Error(this, "Core.Current.Room already has active RoomController!");
        Core.Current.Room = this;
        // Without pools there is no operator to spawn: a marker stands where the hero would.
        PlayerController = (RoomServices.IsChallengeActive ? CreateChallengePlayerController() : null)
            ?? (Core.Pools.IsAlive() ? new Game.Scripts.Player.SessionPlayerController(this) : new MarkerPlayerController(this));
        RuntimeContainer = new SceneObject("Runtime").Transform;
        CharactersContainer = new SceneObject("Characters").Transform;
        Input = InstantiateChild(inputPrefab);
        UiRoot = InstantiateChild(roomUiPrefab)?.GetComponent<RoomUi>();
        LootSpawner = InstantiateChild(lootSpawnerPrefab);
        Camera = RoomCamera.GetOrCreate();
        Camera.SetShown(true);
        if (layout != null)
        {
            Camera.Apply(layout.Layout.camera);
            Camera.MainCamera.ClearColor = layout.Layout.lights.background;
        }
        _onPortalTriggered = OnPortalTriggered;
        foreach (var portal in portals)
        {
            portal.PortalTriggeredEvent += _onPortalTriggered;
            portal.Owner.SetActive(false);
        }
    }

    SceneObject? InstantiateChild(string template)
    {
        if (string.IsNullOrEmpty(template)) return null;
        if (!Templates.Exists(template))
        {
            Log.Error(this, "No object template named " + template);
            return null;
        }
        return Templates.Instantiate(template, Transform);
    }

    void OnPortalTriggered(PortalController portal) => PortalTriggeredEvent?.Invoke(portal);

    /// <summary>Opens (true) or closes every portal of the room.</summary>
    public void SetPortalsActive(bool active)
    {
        foreach (var portal in portals) portal.Owner.SetActive(active);
    }

    /// <summary>Spawns the hero at the position; the camera cuts to it rather than blending from where it was.</summary>
    public SceneObject? SpawnPlayer(Vector3 position)
    {
        var balance = Core.Balance?.characters?.playerBalance;
        Player = PlayerController!.SpawnAtRoom(balance!, position);
        Camera.CutTo(Player?.Transform);
        Game.Scripts.Utils.LookAtPlayer.PlayerSource ??= static () => Core.Current.Room?.Player?.Transform;
        return Player;
    }

    protected override void OnDestroy()
    {
        if (Core.Current.Room == this) Core.Current.Room = null;
        foreach (var portal in portals)
            if (portal != null) portal.PortalTriggeredEvent -= _onPortalTriggered;
        PortalTriggeredEvent = null;
        PlayerController?.ExitFromRoom();
        if (Core.RoomCamera.IsAlive() && !Core.Current.Room.IsAlive()) Core.RoomCamera!.SetShown(false);
        base.OnDestroy();
    }
}

/// <summary>
/// Stands in for the hero while the game has no characters: a plain marker where the hero would stand, which the
/// camera follows.
/// </summary>
public sealed class MarkerPlayerController : IPlayerController
{
    readonly RoomController _room;

    public MarkerPlayerController(RoomController room) => _room = room;

    public SceneObject SpawnAtRoom(Balance.Characters.CharacterBalance balance, Vector3 position)
    {
        var hero = new SceneObject("Hero") { Layer = RoomLayers.Player };
        hero.Transform.SetParent(_room.CharactersContainer, false);
        hero.Transform.Position = position;
        var ring = new SceneObject("Marker");
        ring.Transform.SetParent(hero.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        ring.Transform.LocalScale = new Vector3(1.1f, 0.02f, 1.1f);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Kind = PrimitiveKind.Cylinder;
        renderer.CastShadows = false;
        renderer.Material = new Material(new Color(0.3f, 0.85f, 1f), "Hero Marker") { Emission = new Color(0.1f, 0.35f, 0.45f) };
        return hero;
    }

    public void SaveCurrentStats() { }

    public void ExitFromRoom() { }
}
