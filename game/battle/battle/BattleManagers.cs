/*
 * Listens to the events of a room's battle controller and passes kills, deaths and results on to
 * the model of the mode being played. The base constructor subscribes to the end of the death
 * animation and the derived constructor to the rest, so a manager listens from construction on,
 * before Start hands over the player and activates the battle. A session win ends by calling the
 * completion callback, while a loss leads to a resurrection offer or back to the hub. Destroy
 * takes both sets of subscriptions off again, because the controller would otherwise keep calling
 * the manager.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Player;
using Game.Scripts.Rooms;

namespace Game.Scripts.Battle;

/// <summary>Connects the room's battle to the mode it is played in and ends the battle phase when it is won.</summary>
public abstract class BattleManager : IBattleManager
{
    readonly Action _completeCallback;
    readonly Action _onDeathPresented;

    protected BattleManager(BattleController battleController, Action completeCallback)
    {
        BattleController = battleController;
        _completeCallback = completeCallback;
        _onDeathPresented = OnPlayerDeathAnimationCompleted;
        // The handler is abstract and runs in the derived class, whose constructor body has not
        // run yet, so the event must not fire during construction.
        battleController.PlayerDeathAnimationCompletedEvent += _onDeathPresented;
    }

    public BattleController BattleController { get; }

    public void Start()
    {
        // The controller gets its player before it is activated, and the mode's own OnStart runs
        // last, on an active battle.
        StartAfterBattle();
        BattleController.Activate();
        OnStart();
    }

    /// <summary>
    /// Hands over the player without activating the battle; with no room or no player it does
    /// nothing.
    /// </summary>
    public void StartAfterBattle()
    {
        if (Core.Current.Room?.PlayerController is PlayerController player) BattleController.SetPlayer(player);
    }

    public void Destroy()
    {
        BattleController.PlayerDeathAnimationCompletedEvent -= _onDeathPresented;
        OnDestroy();
    }

    protected void Complete() => _completeCallback();

    protected abstract void OnStart();
    protected abstract void OnDestroy();
    protected abstract void OnPlayerDeathAnimationCompleted();
}

/// <summary>The battle of a room of a run: kills and results go to the sessions model.</summary>
public sealed class SessionBattleManager : BattleManager
{
    readonly SessionsModel _sessionsModel;
    readonly Action<CharacterOperator> _onEnemyDied;
    readonly Action _onPlayerDied, _onBattleWon, _onBattleLost;

    public SessionBattleManager(BattleController battleController, Action completeCallback) : base(battleController, completeCallback)
    {
        _sessionsModel = Core.Models.Sessions;
        _onEnemyDied = OnEnemyDied;
        _onPlayerDied = OnPlayerDied;
        _onBattleWon = OnBattleWon;
        _onBattleLost = OnBattleLost;
        BattleController.EnemyDiedEvent += _onEnemyDied;
        BattleController.PlayerDiedEvent += _onPlayerDied;
        BattleController.BattleWonEvent += _onBattleWon;
        BattleController.BattleLostEvent += _onBattleLost;
        // The intro run shows no progress.
        if (!_sessionsModel.IsIntro) Core.Current.Room?.UiRoot?.ShowCurrentProgress();
    }

    sealed class Hooks
    {
        public Action<SessionBattleManager>? OpenResurrection;
    }

    // Each game loop registers its own windows: a hook left by an earlier loop would open a window that is gone.
    static readonly LoopLocal<Hooks> HooksLocal = new(static _ => new Hooks());

    /// <summary>Opens the resurrection offer after the hero's death; without one the battle is given up.</summary>
    public static Action<SessionBattleManager>? OpenResurrection
    {
        get => HooksLocal.Value.OpenResurrection;
        set => HooksLocal.Value.OpenResurrection = value;
    }

    protected override void OnStart() => Core.Current.Room?.SetPortalsActive(false);

    void OnEnemyDied(CharacterOperator enemy) => _sessionsModel.OnEnemyKilled(enemy.balance);

    void OnPlayerDied() => _sessionsModel.Current.OnPlayerDied();

    void OnBattleWon()
    {
        // The hero's stats are saved before the model hears of the win, a boss win is reported
        // before the general one, and Complete comes last so that its callback finds the battle
        // phase already completed.
        Core.Current.Room?.PlayerController?.SaveCurrentStats();
        if (BattleController.IsBossBattle && BattleController.BossBalance is { } boss) _sessionsModel.OnBossBattleWon(boss);
        _sessionsModel.OnBattleWon();
        _sessionsModel.Current.CompleteBattlePhase();
        Complete();
    }

    void OnBattleLost()
    {
        // Comes before the surrender check, so giving up a boss battle counts as a loss to that
        // boss too.
        if (BattleController.IsBossBattle && BattleController.BossBalance is { } boss) _sessionsModel.OnBossBattleLost(boss);
        if (BattleController.IsBattleSurrendered)
        {
            // A surrender has no killer, so the last damage is not looked at.
            _sessionsModel.OnBattleLost(true);
            return;
        }
        var hero = BattleController.PlayerOperator;
        // Without a living hero object there is no damage record to read, and the default one
        // stands in; a missing damager is then reported as Unknown.
        var last = hero.IsAlive() ? hero!.DamageController.LastDamageInfo : default;
        var damagerType = last.Damager?.DamagerType ?? DamagerType.Unknown;
        // The killer's balance goes along only when the last damage came from an attack with a
        // known attacker; otherwise the damager's type is all that is reported.
        if (last.HasAttackInfo && last.AttackInfo.Attacker is { } killer) _sessionsModel.OnBattleLost(damagerType, killer.balance);
        else _sessionsModel.OnBattleLost(damagerType);
    }

    protected override void OnPlayerDeathAnimationCompleted()
    {
        // The intro goes to the hub without an offer; outside it a missing hook is reported first,
        // then the hero returns the same way.
        if (_sessionsModel.IsIntro || OpenResurrection == null)
        {
            if (!_sessionsModel.IsIntro) GameHooks.ReportUnset(GameHooks.OpenResurrection);
            BattleController.ReturnToHub();
            return;
        }
        // The hook receives this manager so that it can call Resurrect on it later.
        OpenResurrection(this);
    }

    /// <summary>The paid resurrection went through.</summary>
    public void Resurrect() => BattleController.Resurrect();

    protected override void OnDestroy()
    {
        BattleController.EnemyDiedEvent -= _onEnemyDied;
        BattleController.PlayerDiedEvent -= _onPlayerDied;
        BattleController.BattleWonEvent -= _onBattleWon;
        BattleController.BattleLostEvent -= _onBattleLost;
    }
}

/// <summary>Makes the battle of a room and the manager that fits the mode.</summary>
public sealed class BattleProvider : IBattleProvider
{
    public IRoomBattle CreateBattle(Transform parent)
    {
        var o = new SceneObject("BattleController");
        o.Transform.SetParent(parent, false);
        return o.AddComponent<BattleController>();
    }

    /// <summary>
    /// The cast needs a battle of the kind CreateBattle makes; another IRoomBattle throws.
    /// </summary>
    public IBattleManager CreateSessionBattleManager(IRoomBattle battle, Action completed) => new SessionBattleManager((BattleController)battle, completed);

    public IBattleManager CreateChallengeBattleManager(IRoomBattle battle, Action completed) =>
        new ChallengeBattleManager((BattleController)battle, completed, Core.Models.Challenges);
}
