/*
 * Opens and closes windows, sends characters running to an object, and spawns enemies or the boss.
 * The window performers share a base that subscribes to state changes, calls the opener and exits
 * once the awaited state is reached. MoveCharacterCutsceneActionPerformer first finds the target
 * object, then a live or newly spawned character, and gives both to a CharacterArrivalCheck. That
 * check measures the distance on each engine update, and it outlives the step when the action does
 * not wait for the arrival. The spawn performers act once on the current battle and exit.
 */
using Engine.Scenes;
using Game.Scripts.Balance.Cutscenes.Actions;
using Game.Scripts.Characters.Operator;
using Vellum.Tools.Events;
using Vellum.Tools.Logger;
using Vellum.Tools.ObjectsHolder;
using Vellum.Windows;
using BattleController = Game.Scripts.Battle.BattleController;

namespace Game.Scripts.Cutscenes.Performers;

/// <summary>Opens or closes a window by its id and completes once it has reached the state asked for.</summary>
public abstract class WindowCutsceneActionPerformer<TAction> : CutsceneActionPerformer<TAction> where TAction : CutsceneAction
{
    Type? _windowType;
    IWindowsManager? _windows;
    WindowStateChangedDelegate? _onState;

    protected abstract Game.Scripts.Windows.WindowId WindowId { get; }
    protected abstract WindowState Awaited { get; }
    /// <summary>
    /// May bring the window to the awaited state before it returns, which is why OnEnter reads the
    /// state again after the call.
    /// </summary>
    protected abstract void Call(Game.Scripts.Windows.WindowOpenersManager opener);

    protected override void OnEnter()
    {
        var opener = Core.Windows.Opener;
        // Nothing is called when the window is already as wanted, since no state change would
        // follow to end the wait.
        if (opener == null || opener.GetState(WindowId) == Awaited)
        {
            Exit();
            return;
        }
        _windowType = opener.GetWindowType(WindowId);
        _windows = Core.Windows.Manager;
        if (_windowType != null && _windows != null)
        {
            _onState ??= OnWindowStateChanged;
            // Subscribed before Call, because the window can change state inside it.
            _windows.WindowStateChangedEvent += _onState;
        }
        // Called even when the type or manager is missing: the request is still made, but the step
        // then exits without waiting, as no event could be matched.
        Call(opener);
        // No opener for the id (logged by the registry), or it got there inside the call.
        if (_windowType == null || _windows == null || opener.GetState(WindowId) == Awaited) Exit();
    }

    void OnWindowStateChanged(Type windowType, WindowState state)
    {
        if (windowType == _windowType && state == Awaited) Exit();
    }

    protected override void OnExit()
    {
        if (_windows != null && _onState != null) _windows.WindowStateChangedEvent -= _onState;
        _windows = null;
    }
}

public sealed class OpenWindowCutsceneActionPerformer : WindowCutsceneActionPerformer<OpenWindowCutsceneAction>
{
    protected override Game.Scripts.Windows.WindowId WindowId => Action.windowId;
    /// <summary>
    /// Completes at Opened, so a window that is still Opening keeps the cutscene waiting.
    /// </summary>
    protected override WindowState Awaited => WindowState.Opened;
    protected override void Call(Game.Scripts.Windows.WindowOpenersManager opener) => opener.OpenDefaultWindow(Action.windowId);
}

public sealed class CloseWindowCutsceneActionPerformer : WindowCutsceneActionPerformer<CloseWindowCutsceneAction>
{
    protected override Game.Scripts.Windows.WindowId WindowId => Action.windowId;
    protected override WindowState Awaited => WindowState.Closed;
    protected override void Call(Game.Scripts.Windows.WindowOpenersManager opener) => opener.CloseWindow(Action.windowId);
}

/// <summary>
/// Watches a character sent running until it arrives, then stops it. It gives up when the character dies or is
/// gone, so a run that never ends leaves nothing behind.
/// </summary>
public sealed class CharacterArrivalCheck
{
    /// <summary>
    /// A squared distance, which spares the square root; the radius is about 0.447. An offset of
    /// (0.3, 0, 0.3) gives 0.18 and counts as arrived, while (0.4, 0, 0.3) gives 0.25 and does not.
    /// </summary>
    const float ArrivalDistanceSqr = 0.2f;

    readonly CharacterOperator _character;
    readonly Transform _target;
    readonly Action _onUpdate;
    Action? _onArrived;
    /// <summary>
    /// Keeps the update subscription paired: Start adds it only when this is false, and Stop
    /// removes it only when this is true.
    /// </summary>
    bool _watching;

    public CharacterArrivalCheck(CharacterOperator character, Transform target, Action? onArrived)
    {
        _character = character;
        _target = target;
        _onArrived = onArrived;
        // One delegate is stored so that Start and Stop add and remove the same instance.
        _onUpdate = Check;
    }

    public bool IsWatching => _watching;

    public void Start()
    {
        if (_watching) return;
        _watching = true;
        EngineEventsObserver.Instance.UpdateEvent += _onUpdate;
    }

    public void Stop()
    {
        // Cleared even when nothing is being watched, so a check that has been stopped never calls
        // back, not even after another Start.
        _onArrived = null;
        if (!_watching) return;
        _watching = false;
        EngineEventsObserver.Instance.UpdateEvent -= _onUpdate;
    }

    void Check()
    {
        // Tested before any position is read. Giving up goes through Stop, which drops the
        // callback, so it is not reported as an arrival.
        if (!_character.IsAlive() || _character.Owner.IsDestroyed || _character.IsDead || !_target.Owner.IsAlive())
        {
            Stop();
            return;
        }
        // Height counts as well, since all three axes enter the distance.
        if (System.Numerics.Vector3.DistanceSquared(_target.Position, _character.Transform.Position) > ArrivalDistanceSqr) return;
        // Copied first because Stop clears the field. The callback runs last, when the check is
        // already unsubscribed and the character has been told to stay.
        var arrived = _onArrived;
        Stop();
        _character.Stay();
        arrived?.Invoke();
    }
}

/// <summary>Makes the hero or an enemy run to an object.</summary>
public sealed class MoveCharacterCutsceneActionPerformer : CutsceneActionPerformer<MoveCharacterCutsceneAction>
{
    Transform? _targetTransform;
    /// <summary>
    /// The latest check, kept after the exit because it may still be running when the action does
    /// not wait.
    /// </summary>
    CharacterArrivalCheck? _check;
    Action<ObjectId>? _onTarget;
    Action<CharacterOperator>? _onEnemySpawned;
    Action<Game.Scripts.Battle.Boss.BossController>? _onBossSpawned;

    public CharacterArrivalCheck? ArrivalCheck => _check;

    protected override void OnEnter()
    {
        _onTarget ??= OnTargetFound;
        ObjectsHolder.SubscribeForObject(Action.targetObjectId ?? "", _onTarget);
    }

    void OnTargetFound(ObjectId found)
    {
        // Stored before the character is looked for, since Run needs it, possibly much later from
        // a spawn handler.
        _targetTransform = found.Transform;
        switch (Action.characterType)
        {
            case CharacterType.Player:
                var hero = Core.Current.Room?.Player?.GetComponent<CharacterOperator>();
                if (hero == null)
                {
                    Log.Error(this, "There is no hero to move");
                    Exit();
                    return;
                }
                Run(hero);
                break;
            case CharacterType.Enemy:
                var battle = Core.Current.Battle;
                // An enemy already alive is used at once; otherwise the step waits for a spawn
                // with the same balance.
                if (battle != null && Action.enemyBalance != null && battle.GetLiveEnemy(Action.enemyBalance) is { } enemy)
                {
                    Run(enemy);
                    return;
                }
                _onEnemySpawned ??= OnEnemySpawned;
                BattleController.EnemySpawnedEvent += _onEnemySpawned;
                break;
            case CharacterType.Boss:
                var bossBattle = Core.Current.Battle;
                // Same order as for an enemy: a live boss first, and only without one the spawn
                // event.
                if (bossBattle != null && Action.bossBalance != null && bossBattle.GetLiveBoss(Action.bossBalance) is { } boss)
                {
                    Run(boss);
                    return;
                }
                _onBossSpawned ??= OnBossSpawned;
                BattleController.BossSpawnedEvent += _onBossSpawned;
                break;
            default:
                // Nobody can run: say so and let the cutscene go on.
                Log.Error(this, "CharacterType is not valid: " + Action.characterType);
                Exit();
                break;
        }
    }

    void OnEnemySpawned(CharacterOperator enemy)
    {
        // Spawns with another balance are passed over and the subscription stays until the step
        // exits.
        if (enemy.balance == Action.enemyBalance) Run(enemy);
    }

    void OnBossSpawned(Game.Scripts.Battle.Boss.BossController boss)
    {
        // A boss without an operator has nothing that could run, so it is passed over too.
        if (boss.Balance == Action.bossBalance && boss.Operator is { } character) Run(character);
    }

    void Run(CharacterOperator character)
    {
        if (_targetTransform == null) return;
        // Stops the check of an earlier call, so that this performer has no more than one watching
        // at a time.
        _check?.Stop();
        // The run is given the target's position as it is now, while the check reads the position
        // anew on each update.
        character.RunToTarget(_targetTransform.Position, Action.speed);
        _check = new CharacterArrivalCheck(character, _targetTransform, Action.waitComplete ? ExitAction : null);
        _check.Start();
        // The step ends here but the check stays subscribed, so the character is still stopped
        // when it arrives.
        if (!Action.waitComplete) Exit();
    }

    protected override void OnExit()
    {
        // A handler exists only if that spawn was waited for at some point; the null checks skip
        // the events that were never used.
        if (_onEnemySpawned != null) BattleController.EnemySpawnedEvent -= _onEnemySpawned;
        if (_onBossSpawned != null) BattleController.BossSpawnedEvent -= _onBossSpawned;
        if (_onTarget != null) ObjectsHolder.UnsubscribeForObject(Action.targetObjectId ?? "", _onTarget);
        // Ended before the arrival it waited for (a skip): the check goes with it.
        if (Action.waitComplete) _check?.Stop();
    }
}

/// <summary>Spawns an enemy in the current battle and activates the battle.</summary>
public sealed class SpawnEnemyCutsceneActionPerformer : CutsceneActionPerformer<SpawnEnemyCutsceneAction>
{
    protected override void OnEnter()
    {
        var battle = Core.Current.Battle;
        if (battle == null || Action.spawnData == null)
            Log.Error(this, battle == null ? "No battle to spawn an enemy in (the hub has none)" : "No enemy to spawn");
        else
        {
            // The enemy is spawned before the battle is activated, and a battle that is already
            // active is not activated again.
            battle.SpawnEnemy(Action.spawnData);
            if (!battle.IsBattleActive) battle.Activate();
        }
        // Reached after a failure too, so a missing battle or missing spawn data is logged without
        // holding the cutscene.
        Exit();
    }

    protected override void OnExit() { }
}

/// <summary>Spawns the boss in the current battle and activates the battle.</summary>
public sealed class SpawnBossCutsceneActionPerformer : CutsceneActionPerformer<SpawnBossCutsceneAction>
{
    protected override void OnEnter()
    {
        var battle = Core.Current.Battle;
        if (battle == null || Action.spawnData == null)
            Log.Error(this, battle == null ? "No battle to spawn the boss in (the hub has none)" : "No boss to spawn");
        else
        {
            // Keeps the order used for enemies: spawn first, then activate only if the battle is
            // not active yet.
            battle.SpawnBoss(Action.spawnData);
            if (!battle.IsBattleActive) battle.Activate();
        }
        Exit();
    }

    protected override void OnExit() { }
}
