using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Battle;
using Game.Scripts.Profiles;
using Game.Scripts.Rewards;

namespace Game.Scripts.Rooms;

/// <summary>Spawns and drives the hero of one room; the room makes one at its creation.</summary>
public interface IPlayerController
{
    /// <summary>Spawns the hero of <paramref name="balance"/> at the position and returns its object.</summary>
    SceneObject SpawnAtRoom(CharacterBalance balance, Vector3 position);
    /// <summary>Keeps the hero's health and armour in the run, for the next room.</summary>
    void SaveCurrentStats();
    void ExitFromRoom();
}

/// <summary>The battle of a room as its battle phase sees it: made once per phase, set up at each entry.</summary>
public interface IRoomBattle
{
    void Setup(IReadOnlyList<Transform?> spawnPoints, RoomBalance room, BattleActivator? activator);
}

/// <summary>Plays a battle to its end and reports it (the session's manager completes the battle phase first).</summary>
public interface IBattleManager
{
    void Start();
    /// <summary>For a room resumed past its battle: only the hero's death is played, nothing is armed.</summary>
    void StartAfterBattle();
    void Destroy();
}

/// <summary>Makes the battle and its managers for the battle phase.</summary>
public interface IBattleProvider
{
    /// <summary>The battle, made under <paramref name="parent"/>.</summary>
    IRoomBattle CreateBattle(Transform parent);
    IBattleManager CreateSessionBattleManager(IRoomBattle battle, Action completed);
    IBattleManager CreateChallengeBattleManager(IRoomBattle battle, Action completed);
}

/// <summary>Spawns a room's rewards at its reward points and reports each one taken, and when all are.</summary>
public interface IRewardPhaseController
{
    void SpawnRewards(IReadOnlyList<Reward?> rewards, IReadOnlyList<Transform> points);
    void Destroy();
}

public interface IRewardPhaseProvider
{
    IRewardPhaseController Create(Action<int> rewardIndexTaken, Action allTaken);
}

/// <summary>
/// What the rooms call on that other parts of the game bring: the challenge hero's controller, the battle, the
/// reward pick-up, the challenges and the map window. Each is set once by the part that builds it (see
/// <see cref="GameHooks"/>); until then the rooms run without it and say so.
/// </summary>
public static class RoomServices
{
    sealed class State
    {
        public Func<RoomController, IPlayerController>? ChallengePlayerControllers;
        public IBattleProvider? Battles;
        public IRewardPhaseProvider? RewardPhases;
        public ISaveBlockingChallenges? Challenges;
        public Action? OpenMap;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>Makes the hero's controller of a room played in a challenge (a run's room makes a run's).</summary>
    public static Func<RoomController, IPlayerController>? ChallengePlayerControllers { get => Local.Value.ChallengePlayerControllers; set => Local.Value.ChallengePlayerControllers = value; }
    public static IBattleProvider? Battles { get => Local.Value.Battles; set => Local.Value.Battles = value; }
    public static IRewardPhaseProvider? RewardPhases { get => Local.Value.RewardPhases; set => Local.Value.RewardPhases = value; }
    public static ISaveBlockingChallenges? Challenges { get => Local.Value.Challenges; set => Local.Value.Challenges = value; }
    /// <summary>Opens the map window (the hub's portal leads there).</summary>
    public static Action? OpenMap { get => Local.Value.OpenMap; set => Local.Value.OpenMap = value; }

    public static bool IsChallengeActive => Local.Value.Challenges?.CurrentChallenge != null;
}
