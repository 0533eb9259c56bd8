/*
 * Runs a challenge's battle, keeping its clock and turning deaths, cleared rooms and portal
 * entries into a finished or completed challenge. Time counts on the engine's update event while
 * the battle is active; running out wins a survival challenge and kills the hero in another. The
 * ways to win meet in OnBattleWon, which does nothing while a rush still waits for its portal.
 */
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Models.Challenges;
using Game.Scripts.Rooms.Portals;
using Vellum.Tools.Events;

namespace Game.Scripts.Battle;

/// <summary>
/// The battle of a challenge: survival and time limits, the rush won by reaching a portal; a death ends the
/// challenge without its rewards and no resurrection is offered.
/// </summary>
public sealed class ChallengeBattleManager : BattleManager
{
    readonly ChallengesModel _challengesModel;
    readonly ChallengeBalance _balance;
    readonly Action _onPlayerDied, _onBattleWon, _onUpdate;
    readonly Action<PortalController> _onPortalTriggered;
    readonly bool _timeLimited;
    /// <summary>
    /// Both start from the balance and drop to false once the portal is reached or the time is up;
    /// _timeLimited keeps the starting value for TimeLeft and OnDestroy.
    /// </summary>
    bool _isRush, _hasTimeLimit;
    float _passedTime;
    readonly UI.Hud.ChallengeGoalView? _goalView;

    public ChallengeBattleManager(BattleController battleController, Action completeCallback, ChallengesModel challenges)
        : base(battleController, completeCallback)
    {
        _challengesModel = challenges;
        _balance = challenges.CurrentChallenge ?? throw new InvalidOperationException("A challenge battle needs a current challenge");
        _onPlayerDied = OnPlayerDied;
        _onBattleWon = OnBattleWon;
        _onUpdate = OnUpdate;
        _onPortalTriggered = OnPortalTriggered;
        BattleController.PlayerDiedEvent += _onPlayerDied;
        BattleController.BattleWonEvent += _onBattleWon;
        _isRush = _balance.isRush;
        _hasTimeLimit = _timeLimited = _balance.hasTimeLimit;
        BattleController.IsSurvival = _balance.IsSurvival;
        if (_hasTimeLimit) EngineEventsObserver.Instance.UpdateEvent += _onUpdate;
        if (_isRush && Core.Current.Room is { } room)
        {
            room.PortalTriggeredEvent += _onPortalTriggered;
            room.SetPortalsActive(true);
        }
        // The view gets a function, not a number, so it can read the current time left whenever it
        // asks.
        _goalView = UI.Hud.ChallengeGoalView.Show(Core.Current.Room?.UiRoot, _balance, () => TimeLeft);
    }

    /// <summary>
    /// May end slightly past the limit: with a limit of 60, 59.99 plus a frame of 0.02 stops at
    /// 60.01.
    /// </summary>
    public float PassedTime => _passedTime;
    /// <summary>Seconds of battle left before the time limit; 0 without one.</summary>
    public float TimeLeft => _timeLimited ? MathF.Max(0f, _balance.timeLimit - _passedTime) : 0f;
    /// <summary>The goal on the room's HUD, when the room has one.</summary>
    public UI.Hud.ChallengeGoalView? GoalView => _goalView;

    protected override void OnStart() => Core.Current.Room?.SetPortalsActive(_balance.isRush);

    /// <summary>
    /// Complete is not called here, so a death never runs the completion callback.
    /// </summary>
    void OnPlayerDied() => _challengesModel.FinishCurrentChallenge();

    void OnBattleWon()
    {
        // A rush is won at a portal, not by clearing the room.
        if (_isRush) return;
        _challengesModel.CompleteCurrentChallenge();
        Complete();
    }

    void OnUpdate()
    {
        if (!_hasTimeLimit || !BattleController.IsBattleActive) return;
        _passedTime += Time.DeltaTime;
        if (_passedTime <= _balance.timeLimit) return;
        // Cleared first so that the limit acts once, though the update handler stays subscribed
        // until OnDestroy.
        _hasTimeLimit = false;
        if (!_balance.IsSurvival)
        {
            BattleController.PlayerOperator?.Die(DeathContextId.Default);
            return;
        }
        BattleController.KillAllEnemies();
        OnBattleWon();
    }

    void OnPortalTriggered(PortalController portal)
    {
        // Unsubscribing first keeps a second portal entry from completing the challenge again.
        if (Core.Current.Room is { } room) room.PortalTriggeredEvent -= _onPortalTriggered;
        BattleController.KillAllEnemies();
        // Cleared only after the kills, so a win event raised by them is still ignored and the
        // call below is the one that completes the challenge.
        _isRush = false;
        OnBattleWon();
    }

    /// <summary>
    /// Nothing is left to do, as OnPlayerDied has already finished the challenge.
    /// </summary>
    protected override void OnPlayerDeathAnimationCompleted() { }

    protected override void OnDestroy()
    {
        BattleController.PlayerDiedEvent -= _onPlayerDied;
        BattleController.BattleWonEvent -= _onBattleWon;
        if (_timeLimited) EngineEventsObserver.Instance.UpdateEvent -= _onUpdate;
        // If _isRush is false after a rush, the portal handler has already removed itself.
        if (_isRush && Core.Current.Room is { } room) room.PortalTriggeredEvent -= _onPortalTriggered;
    }
}
