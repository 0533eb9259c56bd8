using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Models.Sessions;
using Game.Scripts.StateMachine;
using Vellum.Conditions;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Rooms.Phases;

/// <summary>
/// Plays a room's phases in order. A room loaded again resumes at the phase the run stored: the leading phases
/// that are already over are skipped; the first one that is not starts the machine.
/// </summary>
public abstract class RoomStateMachine : BaseBehaviour
{
    public RoomPhaseState[] states = Array.Empty<RoomPhaseState>();

    SequentialStateMachine<RoomPhaseState>? _stateMachine;

    public SequentialStateMachine<RoomPhaseState>? Machine => _stateMachine;

    protected override void OnStart()
    {
        base.OnStart();
        Init();
    }

    /// <summary>(Re)builds and starts the phase machine.</summary>
    public void Init()
    {
        var old = _stateMachine;
        _stateMachine = null;
        old?.Destroy();
        var list = new List<RoomPhaseState>(states);
        while (list.Count > 0 && list[0].CanSkip)
        {
            list[0].OnSkipped();
            list.RemoveAt(0);
        }
        _stateMachine = SequentialStateMachine<RoomPhaseState>.CreateAndStart(list.ToArray());
    }

    /// <summary>Every phase on the same object, in attachment order.</summary>
    public void CollectAllStates()
    {
        var found = new List<RoomPhaseState>();
        Owner.GetComponents(found);
        states = found.ToArray();
    }

    protected bool HasState<T>() where T : RoomPhaseState
    {
        foreach (var s in states) if (s is T) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        var machine = _stateMachine;
        _stateMachine = null;
        machine?.Destroy();
        base.OnDestroy();
    }
}

/// <summary>The set-up of a room of a run or of a challenge: spawns the hero, then plays the phases.</summary>
public sealed class RoomSetup : RoomStateMachine
{
    public Transform? playerSpawnPoint;

    Action<RoomBalance>? _onRoomStarted;
    CurrentSessionModel? _session;

    protected override void OnCreate()
    {
        Core.Current.Room?.SpawnPlayer(playerSpawnPoint?.Position ?? default);
        base.OnCreate();
        var current = Core.Models.Sessions?.Current;
        if (current is { IsActive: true } && current.CurrentRoomBalance is { isArena: true })
        {
            _session = current;
            _onRoomStarted = OnRoomStarted;
            current.RoomStartedEvent += _onRoomStarted;
        }
        CheckCurrentPhase();
    }

    /// <summary>A room without a battle (or without rewards) moves the stored phase past what it does not have.</summary>
    void CheckCurrentPhase()
    {
        var current = Core.Models.Sessions?.Current;
        if (current is not { IsActive: true }) return;
        if (current.CurrentPhaseId == RoomPhaseId.Battle && !HasState<BattlePhaseState>()) current.CompleteBattlePhase();
        if (current.IsActive && current.CurrentPhaseId == RoomPhaseId.Reward && !HasState<RewardPhaseState>())
            current.CompleteRewardPhase(Core.Current.Room?.Portals.Count ?? 0);
    }

    /// <summary>The next room of an arena is played in the same scene: the phases start over in place.</summary>
    void OnRoomStarted(RoomBalance room)
    {
        if (Core.Models.Sessions.Current.CurrentRoomBalance is { isArena: true }) Init();
    }

    protected override void OnDestroy()
    {
        if (_session != null && _onRoomStarted != null) _session.RoomStartedEvent -= _onRoomStarted;
        base.OnDestroy();
    }
}

/// <summary>Where the hub may place the hero, first whose conditions hold.</summary>
[Serializable]
public sealed class SpawnData
{
    public Condition[] conditions = Array.Empty<Condition>();
    public Transform? spawnPoint;
}

/// <summary>The set-up of the hub: places the hero at the first spawn point whose conditions hold, then plays the phases.</summary>
public sealed class HubSetup : RoomStateMachine
{
    public SpawnData[] playerSpawnPoints = Array.Empty<SpawnData>();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (playerSpawnPoints.Length == 0)
        {
            Log.Error(this, "There is no spawn point");
            return;
        }
        var chosen = Array.Find(playerSpawnPoints, s => s != null && Holds(s.conditions));
        if (chosen == null)
        {
            Log.Error(this, "No suitable spawn point");
            chosen = playerSpawnPoints[0];
        }
        Core.Current.Room?.SpawnPlayer(chosen.spawnPoint?.Position ?? default);
    }

    static bool Holds(Condition[] conditions)
    {
        if (conditions.Length == 0) return true;
        var controller = Core.ConditionsController;
        return controller != null && controller.GetCurrentState(conditions);
    }
}
