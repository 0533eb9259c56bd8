using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Configs;
using Game.Scripts.Scenes;
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Rooms;

/// <summary>
/// Decides which scene is loaded: the current run's room, a challenge's room, or the hub. It follows the run's room
/// changes, the end of a run, the start and end of a challenge, and a cloud profile taken after a conflict. A room
/// whose scene the game does not have yet is waited for in the hub; the run itself stays as it is.
/// </summary>
public static class RoomsChanger
{
    sealed class State
    {
        public bool Started;
        public Action? ArenaRoomChanged;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Raised one frame after a room of an arena was asked for.</summary>
    public static event Action? ArenaRoomChangedEvent
    {
        add => Local.Value.ArenaRoomChanged += value;
        remove => Local.Value.ArenaRoomChanged -= value;
    }

    /// <summary>Whether <see cref="Start"/> has run in this loop.</summary>
    public static bool IsStarted => Local.Value.Started;

    /// <summary>Called once at the end of the start-up: follows the run and the challenges from now on, and goes to the current room.</summary>
    public static void Start()
    {
        var state = Local.Value;
        if (state.Started)
        {
            Log.Error(typeof(RoomsChanger), "Already started");
            return;
        }
        state.Started = true;
        var sessions = Core.Models.Sessions;
        if (sessions != null)
        {
            sessions.SessionEndedEvent += GotoHub;
            sessions.Current.RoomStartedEvent += GotoRoom;
        }
        var challenges = RoomServices.Challenges;
        if (challenges != null)
        {
            challenges.ChallengeStartedEvent += static challenge => GotoRoom(challenge.room);
            challenges.ChallengeFinishedEvent += GotoHub;
        }
        GoToCurrentRoom();
    }

    /// <summary>The cloud profile replaced the local one after a conflict: with the remote one taken, the game goes where it says.</summary>
    public static void OnProfileSetAfterConflict(bool isRemoteTaken)
    {
        if (isRemoteTaken) GoToCurrentRoom();
    }

    public static void GoToCurrentRoom()
    {
        var current = Core.Models.Sessions?.Current;
        if (current is { IsActive: true, CurrentRoomBalance: { } room }) GotoRoom(room);
        else GotoHub();
    }

    /// <summary>
    /// Loads the room's scene, again even when it is loaded, unless the room is of an arena, whose rooms share
    /// the loaded scene and restart their phases in place.
    /// </summary>
    public static void GotoRoom(RoomBalance room)
    {
        var scene = room.sceneName;
        if (!SceneManager.IsRegistered(scene) || ContentStandIns.IsStandInScene(scene))
        {
            Log.Warning(typeof(RoomsChanger), "Room " + room.Id + " has no scene to play yet; going to the hub");
            GotoHub();
            return;
        }
        Core.ScenesChanger.GotoScene(scene, !room.isArena);
        if (!room.isArena) return;
        // Those listening when the room was asked for are told.
        var listeners = Local.Value.ArenaRoomChanged;
        if (listeners != null) VRoutines.WaitForNextFrame(listeners);
    }

    public static void GotoHub() => Core.ScenesChanger.GotoScene(SceneName.Hub);
}
