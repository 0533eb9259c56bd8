using Engine.Physics;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;
using Vellum.Tools.Components;
using Vellum.Tools.ObjectsHolder;
using Vellum.Tools.Triggers;
using Vellum.Tools.ValueHolder;

namespace Game.Scripts.Conditions;

/// <summary>
/// Whether the named scene is the loaded one: told as soon as it has loaded, or, unless the record asks not to
/// wait, once the splash over it has closed.
/// </summary>
public sealed class IsCurrentSceneConditionObserver : ConditionBoolObserver<IsCurrentSceneCondition>
{
    // Held so that the same changer is left that was joined; none (a game not started yet) is no scene at all.
    Game.Scripts.Scenes.GameScenesChanger? _changer;

    protected override bool RetrieveCurrentValue() => Core.ScenesChanger is { } changer && changer.LoadedSceneName == Condition.sceneName;

    protected override void OnStartObserving()
    {
        _changer = Core.ScenesChanger;
        if (_changer == null) return;
        if (Condition.notWaitSplashClosed) _changer.SceneLoadedEvent += OnScene;
        else _changer.SceneChangeFinishedEvent += OnScene;
    }

    protected override void OnStopObserving()
    {
        if (_changer == null) return;
        _changer.SceneLoadedEvent -= OnScene;
        _changer.SceneChangeFinishedEvent -= OnScene;
        _changer = null;
    }

    void OnScene(string sceneName) => OnObservingValueChanged(sceneName == Condition.sceneName);
}

/// <summary>Entries into the named scene, counted once the change into it has finished.</summary>
public sealed class ComeInRoomConditionConditionObserver : ConditionCountObserver<ComeInRoomCondition>
{
    protected override void OnStartObserving() => Core.ScenesChanger.SceneChangeFinishedEvent += OnSceneChangeFinished;
    protected override void OnStopObserving() => Core.ScenesChanger.SceneChangeFinishedEvent -= OnSceneChangeFinished;

    void OnSceneChangeFinished(string sceneName)
    {
        if (sceneName == Condition.sceneName) OnObservingValueDelta(1);
    }
}

/// <summary>
/// The outcome of the battle in the room now shown. It holds only for that room: completing the room or leaving
/// the scene ends it.
/// </summary>
public abstract class CurrentBattleResultConditionObserver<T> : ConditionBoolObserver<T> where T : ConditionBool
{
    protected abstract bool IsWonWanted { get; }

    protected override bool RetrieveCurrentValue() =>
        Core.Current.Battle is { IsDestroyed: false } battle && (IsWonWanted ? battle.IsBattleWon : battle.IsBattleLost);

    protected override void OnStartObserving()
    {
        BattleController.BattleWonEvent += OnWon;
        BattleController.BattleLostEvent += OnLost;
        Core.Models.Sessions.Current.RoomCompletedEvent += OnRoomCompleted;
        if (Core.ScenesChanger is { } changer) changer.SceneChangeStartedEvent += OnSceneChangeStarted;
    }

    protected override void OnStopObserving()
    {
        BattleController.BattleWonEvent -= OnWon;
        BattleController.BattleLostEvent -= OnLost;
        Core.Models.Sessions.Current.RoomCompletedEvent -= OnRoomCompleted;
        if (Core.ScenesChanger is { } changer) changer.SceneChangeStartedEvent -= OnSceneChangeStarted;
    }

    void OnWon() => OnObservingValueChanged(IsWonWanted);
    void OnLost() => OnObservingValueChanged(!IsWonWanted);
    void OnRoomCompleted(RoomBalance _) => OnObservingValueChanged(false);
    void OnSceneChangeStarted(string _) => OnObservingValueChanged(false);
}

public sealed class IsCurrentBattleWonConditionObserver : CurrentBattleResultConditionObserver<IsCurrentBattleWonCondition>
{
    protected override bool IsWonWanted => true;
}

public sealed class IsCurrentBattleLostConditionObserver : CurrentBattleResultConditionObserver<IsCurrentBattleLostCondition>
{
    protected override bool IsWonWanted => false;
}

/// <summary>
/// Whether the room's battle is under way. Leaving the scene ends it too: a battle left unfinished is torn down
/// without telling.
/// </summary>
public sealed class IsBattleActiveConditionObserver : ConditionBoolObserver<IsBattleActiveCondition>
{
    protected override bool RetrieveCurrentValue() => Core.Current.Battle is { IsDestroyed: false, IsBattleActive: true };

    protected override void OnStartObserving()
    {
        BattleController.BattleActiveChangedEvent += OnObservingValueChanged;
        Core.ScenesChanger.SceneChangeStartedEvent += OnSceneChangeStarted;
    }

    protected override void OnStopObserving()
    {
        BattleController.BattleActiveChangedEvent -= OnObservingValueChanged;
        Core.ScenesChanger.SceneChangeStartedEvent -= OnSceneChangeStarted;
    }

    void OnSceneChangeStarted(string _) => OnObservingValueChanged(false);
}

/// <summary>Whether the scene shown has a battle, re-read at each change of scene.</summary>
public sealed class IsBattleRoomConditionObserver : ConditionBoolObserver<IsBattleRoomCondition>
{
    protected override bool RetrieveCurrentValue() => Core.Current.Battle is { IsDestroyed: false };
    protected override void OnStartObserving() => Core.ScenesChanger.SceneChangeFinishedEvent += OnSceneChangeFinished;
    protected override void OnStopObserving() => Core.ScenesChanger.SceneChangeFinishedEvent -= OnSceneChangeFinished;
    void OnSceneChangeFinished(string _) => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>
/// Whether something stands in the trigger of the object with the id. The object may register only later, and
/// again in each scene that has one; the listeners of an earlier one are let go first.
/// </summary>
public sealed class IsTriggerEnteredConditionObserver : ConditionBoolObserver<IsTriggerEnteredCondition>
{
    TriggerEnterListener? _triggerEnterListener;
    TriggerExitListener? _triggerExitListener;
    bool _isEntered;

    protected override bool RetrieveCurrentValue() => _isEntered;

    protected override void OnStartObserving() => ObjectsHolder.SubscribeForObject(Condition.objectId, OnObjectGot);

    protected override void OnStopObserving()
    {
        ObjectsHolder.UnsubscribeForObject(Condition.objectId, OnObjectGot);
        ForgetListeners();
    }

    void OnObjectGot(ObjectId objectId)
    {
        ForgetListeners();
        var owner = objectId.Owner;
        _triggerEnterListener = owner.GetOrAddComponent<TriggerEnterListener>();
        _triggerEnterListener.TriggerEvent += OnEnter;
        _triggerEnterListener.DestroyedEvent += OnListenerDestroyed;
        _triggerExitListener = owner.GetOrAddComponent<TriggerExitListener>();
        _triggerExitListener.TriggerEvent += OnExit;
    }

    void ForgetListeners()
    {
        if (_triggerEnterListener is { IsDestroyed: false } enter)
        {
            enter.TriggerEvent -= OnEnter;
            enter.DestroyedEvent -= OnListenerDestroyed;
        }
        if (_triggerExitListener is { IsDestroyed: false } exit) exit.TriggerEvent -= OnExit;
        _triggerEnterListener = null;
        _triggerExitListener = null;
    }

    void OnEnter(Collider _) => SetEntered(true);
    void OnExit(Collider _) => SetEntered(false);

    void OnListenerDestroyed(BaseBehaviour _)
    {
        ForgetListeners();
        SetEntered(false);
    }

    void SetEntered(bool isEntered)
    {
        _isEntered = isEntered;
        OnObservingValueChanged(isEntered);
    }
}

/// <summary>
/// The hero's health in percent of its maximum, 100 outside a battle. Followed from the moment a battle is shown,
/// also when observing begins in the middle of one, and let go at every change of scene.
/// </summary>
public sealed class CurrentHealthPercentageConditionObserver : ConditionIntObserver<CurrentHealthPercentageCondition>
{
    IReadonlyValueHolder<float>? _currentHeathHolder;
    IReadonlyValueHolder<float>? _maxHeathHolder;

    static CharacterOperator? Hero() =>
        Core.Current.Battle is { IsDestroyed: false } ? Core.Current.Room?.Player?.GetComponent<CharacterOperator>() : null;

    // A battle whose hero is not there yet reads as full health, like no battle at all.
    protected override int RetrieveCurrentValue() => Hero() is { } hero
        ? CalculateHealthPercent(hero.StatsController.CurrentHealthValueHolder.Value, hero.StatsController.GetStatValue(StatId.Health))
        : 100;

    public static int CalculateHealthPercent(float current, float maximum) =>
        maximum <= 0f ? 0 : (int)MathF.Round(current * 100f / maximum, MidpointRounding.ToEven);

    protected override void OnStartObserving()
    {
        Core.ScenesChanger.SceneChangeStartedEvent += OnSceneChangeStarted;
        Core.ScenesChanger.SceneChangeFinishedEvent += OnSceneChangeFinished;
        CheckForSubscribeToValueHolders();
    }

    protected override void OnStopObserving()
    {
        Core.ScenesChanger.SceneChangeStartedEvent -= OnSceneChangeStarted;
        Core.ScenesChanger.SceneChangeFinishedEvent -= OnSceneChangeFinished;
        CheckForUnsubscribeFromValueHolders();
    }

    void OnSceneChangeStarted(string _) => CheckForUnsubscribeFromValueHolders();

    void OnSceneChangeFinished(string _)
    {
        CheckForUnsubscribeFromValueHolders();
        CheckForSubscribeToValueHolders();
        if (_currentHeathHolder == null) OnObservingValueChanged(100);
    }

    void CheckForSubscribeToValueHolders()
    {
        if (Hero() is not { } hero) return;
        _currentHeathHolder = hero.StatsController.CurrentHealthValueHolder;
        _maxHeathHolder = hero.StatsController.GetStatValueHolder(StatId.Health);
        _currentHeathHolder.ValueChangedEvent += OnCurrentHealthChanged;
        _maxHeathHolder.ValueChangedEvent += OnMaxHealthChanged;
        OnObservingValueChanged(CalculateHealthPercent(_currentHeathHolder.Value, _maxHeathHolder.Value));
    }

    void CheckForUnsubscribeFromValueHolders()
    {
        if (_currentHeathHolder != null) _currentHeathHolder.ValueChangedEvent -= OnCurrentHealthChanged;
        if (_maxHeathHolder != null) _maxHeathHolder.ValueChangedEvent -= OnMaxHealthChanged;
        _currentHeathHolder = null;
        _maxHeathHolder = null;
    }

    void OnCurrentHealthChanged(float current) => OnObservingValueChanged(CalculateHealthPercent(current, _maxHeathHolder!.Value));
    void OnMaxHealthChanged(float maximum) => OnObservingValueChanged(CalculateHealthPercent(_currentHeathHolder!.Value, maximum));
}
