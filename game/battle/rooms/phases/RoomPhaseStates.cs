using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;
using Game.Scripts.Rooms.Helpers;
using Game.Scripts.Rooms.Portals;
using Game.Scripts.StateMachine;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts.Rooms.Phases;

/// <summary>A phase of a room: battle, reward or portal. Enabled only while it is the current phase.</summary>
public abstract class RoomPhaseState : SequentialBehaviourState
{
    /// <summary>The phase was over before the room was loaded (a resumed run): the machine starts past it.</summary>
    public virtual void OnSkipped() { }
}

/// <summary>A phase of a room of a run, which reports its end to the run.</summary>
public abstract class SessionRoomPhaseState : RoomPhaseState
{
    public SessionsModel? SessionsModel { get; private set; }

    protected CurrentSessionModel? Session => SessionsModel?.Current;
    protected bool IsRunActive => Session is { IsActive: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        SessionsModel = Core.Models.Sessions;
    }
}

/// <summary>
/// The battle: set up in the room at each entry, played by a battle manager that ends the phase when the battle
/// is won. The session's manager moves the run to the reward phase itself before it ends this one.
/// </summary>
public sealed class BattlePhaseState : SessionRoomPhaseState
{
    /// <summary>The room's spawn points, indexed by the spawn data's point id (an id without a point is none).</summary>
    public Transform?[] spawnPoints = Array.Empty<Transform?>();
    public BattleActivator? battleActivator;

    IRoomBattle? _battleController;
    IBattleManager? _manager;

    public IRoomBattle? BattleController => _battleController;
    public IBattleManager? Manager => _manager;

    public override bool CanSkip => IsRunActive && Session!.CurrentPhaseId != RoomPhaseId.Battle;

    protected override void OnCreate()
    {
        base.OnCreate();
        _battleController = RoomServices.Battles?.CreateBattle(Transform);
    }

    protected override void OnEnter()
    {
        var battles = RoomServices.Battles;
        if (_battleController == null || battles == null)
        {
            // Nothing to play yet: the phase waits, as a room with a battle must not be passed without one.
            if (battles == null) GameHooks.ReportUnset(GameHooks.Battles);
            Log.Info(this, "No battle to set up in this room");
            return;
        }
        RoomBalance room;
        if (IsRunActive)
        {
            room = Session!.CurrentRoomBalance!;
            _manager ??= battles.CreateSessionBattleManager(_battleController, Exit);
        }
        else if (RoomServices.Challenges?.CurrentChallenge is { } challenge)
        {
            room = challenge.room;
            // A won challenge leaves the phase running; the challenge's end sends the player to the hub.
            _manager ??= battles.CreateChallengeBattleManager(_battleController, OnExit);
        }
        else
        {
            Log.Warning(this, "Neither a run nor a challenge is active: no battle");
            return;
        }
        _battleController.Setup(spawnPoints, room, battleActivator);
        _manager.Start();
    }

    protected override void OnExit() { }

    /// <summary>
    /// A run resumed after this battle still plays the hero's death (a trap on the way to the portal): the battle
    /// takes the hero, but nothing is spawned, armed or closed.
    /// </summary>
    public override void OnSkipped()
    {
        var battles = RoomServices.Battles;
        if (_battleController == null || battles == null || !IsRunActive || Session!.CurrentRoomBalance is not { } room) return;
        _manager ??= battles.CreateSessionBattleManager(_battleController, Exit);
        _battleController.Setup(spawnPoints, room, battleActivator);
        _manager.StartAfterBattle();
    }

    protected override void OnDestroy()
    {
        _manager?.Destroy();
        _manager = null;
        base.OnDestroy();
    }
}

/// <summary>The rewards of the room, spawned at its reward points a second after the phase starts.</summary>
public sealed class RewardPhaseState : SessionRoomPhaseState
{
    public const float StartDelay = 1f;

    public Transform[] rewardSpawnPoints = Array.Empty<Transform>();

    IRewardPhaseController? _rewardPhaseController;
    RoutineHandle? _delayedStart;

    public IRewardPhaseController? Controller => _rewardPhaseController;

    public override bool CanSkip => !IsRunActive || Session!.CurrentPhaseId != RoomPhaseId.Reward;

    protected override void OnEnter()
    {
        if (!IsRunActive)
        {
            Exit();
            return;
        }
        var rewards = Session!.GetCurrentRoomRewards();
        if (rewards.Count > 0 && rewardSpawnPoints.Length == 0)
        {
            Log.Error(this, "Room has reward, but rewardSpawnPoints length is zero. Skip reward phase");
            CompletePhase();
            return;
        }
        _delayedStart = VRoutines.WaitForSeconds(StartDelay, () => StartRewards(rewards));
    }

    void StartRewards(List<Reward?> rewards)
    {
        _delayedStart = null;
        if (!IsRunActive || !Enabled) return;
        var provider = RoomServices.RewardPhases;
        if (provider == null)
        {
            if (AllNone(rewards))
            {
                CompletePhase();
                return;
            }
            // Rewards are never dropped unseen: the phase waits for a reward pick-up to exist.
            Log.Warning(this, "No reward pick-up to spawn the room's rewards");
            return;
        }
        _rewardPhaseController = provider.Create(OnRewardIndexTaken, CompletePhase);
        _rewardPhaseController.SpawnRewards(rewards, rewardSpawnPoints);
    }

    static bool AllNone(List<Reward?> rewards)
    {
        foreach (var r in rewards) if (r != null) return false;
        return true;
    }

    void OnRewardIndexTaken(int index) => Session?.OnCurrentRoomRewardGiven(index);

    void CompletePhase()
    {
        Session?.CompleteRewardPhase(Core.Current.Room?.Portals.Count ?? 0);
        Exit();
    }

    protected override void OnExit()
    {
        var controller = _rewardPhaseController;
        _rewardPhaseController = null;
        controller?.Destroy();
        if (_delayedStart is { } handle) VRoutines.Stop(handle);
        _delayedStart = null;
    }
}

/// <summary>
/// The portals: opened, each showing what it leads to (the next room's main reward, or the trader), until the
/// hero enters one. In the hub the portal opens the map.
/// </summary>
public sealed class PortalPhaseState : SessionRoomPhaseState
{
    public bool isRewardHidden;
    /// <summary>Template of the arrows towards the portals.</summary>
    public string directionIndicatorTemplate = RoomDirectionIndicator.TemplateName;
    /// <summary>Template of the hero's state view, given in a room that has no battle to show it.</summary>
    public string playerStateTemplate = "";

    Action<PortalController>? _onPortalTriggered;
    RoomController? _room;
    readonly List<RoomDirectionIndicator> _indicators = new();

    public IReadOnlyList<RoomDirectionIndicator> Indicators => _indicators;

    public override bool CanSkip => false;

    protected override void OnEnter()
    {
        var session = Session;
        var room = Core.Current.Room;
        if (IsRunActive && session!.CurrentRoomBalance is { isArena: true } && !session.IsLastLevel)
        {
            var main = session.GetNextRoomMainRewards();
            session.CompletePortalPhase(main.Count > 0 ? main[0] : null);
            Exit();
            return;
        }
        if (room == null) return;
        if (IsRunActive && session!.CurrentRoomBalance is TraderRoomBalance && !string.IsNullOrEmpty(playerStateTemplate))
            Core.Pools?.GetObject<PoolableBehaviour>(playerStateTemplate, room.UiRoot?.RuntimeContainer);

        _room = room;
        _onPortalTriggered ??= OnPortalTriggered;
        room.PortalTriggeredEvent += _onPortalTriggered;
        room.SetPortalsActive(true);

        var portals = room.Portals;
        if (IsRunActive && session!.NextRoomBalance is TraderRoomBalance trader)
        {
            foreach (var portal in portals)
            {
                if (!string.IsNullOrEmpty(trader.portalView)) Templates.Instantiate(trader.portalView, portal.ObjectContainer);
                var indicator = CreateIndicator(room, portal);
                if (indicator != null && !string.IsNullOrEmpty(trader.portalView)) indicator.SetObjectTarget(trader.portalView);
                else indicator?.SetEmptyTarget();
            }
            return;
        }
        if (isRewardHidden || !IsRunActive) return;
        var rewards = session!.GetNextRoomMainRewards();
        for (int i = 0; i < portals.Count; i++)
        {
            var indicator = CreateIndicator(room, portals[i]);
            if (i < rewards.Count && rewards[i] is { } reward)
            {
                portals[i].Reward = reward;
                indicator?.SetRewardTarget(reward);
            }
            else indicator?.SetEmptyTarget();
        }
    }

    RoomDirectionIndicator? CreateIndicator(RoomController room, PortalController portal)
    {
        if (string.IsNullOrEmpty(directionIndicatorTemplate) || !Templates.Exists(directionIndicatorTemplate)) return null;
        var o = Templates.Instantiate(directionIndicatorTemplate, room.RuntimeContainer);
        var indicator = o.GetComponent<RoomDirectionIndicator>();
        if (indicator == null) return null;
        if (room.Player != null) indicator.Init(room.Player.Transform, portal.Transform);
        _indicators.Add(indicator);
        return indicator;
    }

    void OnPortalTriggered(PortalController portal)
    {
        if (IsRunActive)
        {
            Core.Current.Room?.PlayerController?.SaveCurrentStats();
            Session!.CompletePortalPhase(portal.Reward);
        }
        else if (!RoomServices.IsChallengeActive)
        {
            if (RoomServices.OpenMap is { } openMap) openMap();
            else GameHooks.ReportUnset(GameHooks.OpenMap);
        }
    }

    protected override void OnExit()
    {
        if (_room.IsAlive() && _onPortalTriggered != null) _room!.PortalTriggeredEvent -= _onPortalTriggered;
        _room = null;
    }
}
