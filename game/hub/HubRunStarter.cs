using Game.Scripts.Balance;
using Game.Scripts.Rooms;

namespace Game.Scripts.Hub;

/// <summary>Where a run chosen in the hub (the map's stage at the difficulty picked) begins.</summary>
public static class HubRunStarter
{
    /// <summary>Starts a new run of the stage at the difficulty and goes to its first room.</summary>
    public static void StartSession(StageBalance stage, StageDifficultyId difficulty)
    {
        // A second choice while the run's first room loads is the same choice.
        if (Core.ScenesChanger is { IsSceneLoading: true }) return;
        Core.Models.Sessions.StartNewSessionAtStage(stage, difficulty);
        // Once started, the changer follows the new run's first room by itself.
        if (!RoomsChanger.IsStarted) RoomsChanger.Start();
    }
}
