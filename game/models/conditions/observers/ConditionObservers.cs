/*
 * Connects conditions about sessions, battles, rooms, currencies and content locks to the models
 * that hold those facts. Observers of a state read it from the model in RetrieveCurrentValue, and
 * their event handlers usually repeat that read and report the result. This makes the order
 * matter: a model has to store its new state before it raises the event, or the old value is
 * reported. The count observers at the end keep no link to a stored total; they add a step for
 * each matching event between start and stop.
 */
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Scripts.Conditions;

/// <summary>
/// The value is constant, so there is no event to follow and both overrides stay empty.
/// </summary>
public sealed class IsTrueConditionObserver : ConditionBoolObserver<IsTrueCondition>
{
    protected override bool RetrieveCurrentValue() => true;
    protected override void OnStartObserving() { }
    protected override void OnStopObserving() { }
}

public sealed class IsContentUnlockedConditionObserver : ConditionBoolObserver<IsContentUnlockedCondition>
{
    /// <summary>
    /// A condition with no lock set is false and the model is not asked.
    /// </summary>
    protected override bool RetrieveCurrentValue() => Condition.contentLockBalance != null && Core.Models.ContentLocks.IsContentUnlocked(Condition.contentLockBalance);

    protected override void OnStartObserving()
    {
        // Both directions are followed, since content can be locked again and the condition must
        // then turn false.
        Core.Models.ContentLocks.ContentUnlockedEvent += OnChanged;
        Core.Models.ContentLocks.ContentLockedEvent += OnChanged;
    }

    protected override void OnStopObserving()
    {
        Core.Models.ContentLocks.ContentUnlockedEvent -= OnChanged;
        Core.Models.ContentLocks.ContentLockedEvent -= OnChanged;
    }

    void OnChanged(ContentLockBalance contentLock)
    {
        // The argument names the lock but not which of the two events was raised, so the direction
        // is found by asking the model.
        if (contentLock == Condition.contentLockBalance) OnObservingValueChanged(RetrieveCurrentValue());
    }
}

public sealed class IsRoomClearedConditionObserver : ConditionBoolObserver<IsRoomClearedCondition>
{
    /// <summary>
    /// A condition with no room set reads false. The handler below also uses this read for other
    /// rooms, so clearing room B does not turn a condition on an already cleared room A false.
    /// </summary>
    protected override bool RetrieveCurrentValue() => Condition.room != null && Core.Models.Sessions.IsRoomCleared(Condition.room);
    /// <summary>
    /// Start and stop both go through Sessions.Current, so it must be the same object at both
    /// moments for the handler to be removed.
    /// </summary>
    protected override void OnStartObserving() => Core.Models.Sessions.Current.RoomClearedEvent += OnRoomCleared;
    protected override void OnStopObserving() => Core.Models.Sessions.Current.RoomClearedEvent -= OnRoomCleared;
    // The sessions model records the room in the same notice; read it once the run's own handler has run.
    void OnRoomCleared(RoomBalance room) => OnObservingValueChanged(room == Condition.room || RetrieveCurrentValue());
}

public sealed class IsStageCompletedConditionObserver : ConditionBoolObserver<IsStageCompletedCondition>
{
    /// <summary>
    /// Completion is looked up for the stage together with the difficulty, so the same stage may be
    /// completed on one difficulty and not on another.
    /// </summary>
    protected override bool RetrieveCurrentValue() => Condition.stage != null && Core.Models.Sessions.IsStageCompleted(Condition.stage, Condition.difficultyId);
    /// <summary>
    /// The value is refreshed only when a session ends; a change in the record at another time is
    /// not reported.
    /// </summary>
    protected override void OnStartObserving() => Core.Models.Sessions.SessionEndedEvent += OnChanged;
    protected override void OnStopObserving() => Core.Models.Sessions.SessionEndedEvent -= OnChanged;
    void OnChanged() => OnObservingValueChanged(RetrieveCurrentValue());
}

public sealed class IsLastBattleWonConditionObserver : ConditionBoolObserver<IsLastBattleWonCondition>
{
    protected override bool RetrieveCurrentValue() => Core.Models.Sessions.LastBattleResultId == Models.Sessions.BattleResultId.Won;
    /// <summary>
    /// The loss event is needed as well: it is what turns the condition false after an earlier win.
    /// </summary>
    protected override void OnStartObserving() { Core.Models.Sessions.LastBattleWonEvent += OnChanged; Core.Models.Sessions.LastBattleLostEvent += OnChanged; }
    protected override void OnStopObserving() { Core.Models.Sessions.LastBattleWonEvent -= OnChanged; Core.Models.Sessions.LastBattleLostEvent -= OnChanged; }
    void OnChanged() => OnObservingValueChanged(RetrieveCurrentValue());
}

public sealed class IsLastBattleLostConditionObserver : ConditionBoolObserver<IsLastBattleLostCondition>
{
    /// <summary>
    /// Surrendering counts as losing. With a result other than Won, Lost or Surrendered, both this
    /// condition and IsLastBattleWon are false, so one is not simply the negation of the other.
    /// </summary>
    protected override bool RetrieveCurrentValue() => Core.Models.Sessions.LastBattleResultId is Models.Sessions.BattleResultId.Lost or Models.Sessions.BattleResultId.Surrendered;
    protected override void OnStartObserving() { Core.Models.Sessions.LastBattleWonEvent += OnChanged; Core.Models.Sessions.LastBattleLostEvent += OnChanged; }
    protected override void OnStopObserving() { Core.Models.Sessions.LastBattleWonEvent -= OnChanged; Core.Models.Sessions.LastBattleLostEvent -= OnChanged; }
    void OnChanged() => OnObservingValueChanged(RetrieveCurrentValue());
}

public sealed class SessionsCountConditionObserver : ConditionIntObserver<SessionsCountCondition>
{
    /// <summary>
    /// The model's own running total, so sessions from before observing began are included, unlike
    /// in StartSessionsConditionObserver.
    /// </summary>
    protected override int RetrieveCurrentValue() => Core.Models.Sessions.SessionsCount;
    protected override void OnStartObserving() => Core.Models.Sessions.SessionEndedEvent += OnChanged;
    protected override void OnStopObserving() => Core.Models.Sessions.SessionEndedEvent -= OnChanged;
    void OnChanged() => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>
/// Shared subscription for the battle totals; a subclass supplies only RetrieveCurrentValue. Both
/// outcomes are followed whichever total is read, so the won count is reported again after a loss
/// too.
/// </summary>
public abstract class BattlesCountObserver<T> : ConditionIntObserver<T> where T : ConditionInt
{
    protected override void OnStartObserving() { Core.Models.Sessions.LastBattleWonEvent += OnChanged; Core.Models.Sessions.LastBattleLostEvent += OnChanged; }
    protected override void OnStopObserving() { Core.Models.Sessions.LastBattleWonEvent -= OnChanged; Core.Models.Sessions.LastBattleLostEvent -= OnChanged; }
    void OnChanged() => OnObservingValueChanged(RetrieveCurrentValue());
}

public sealed class BattlesWonCountConditionObserver : BattlesCountObserver<BattlesWonCountCondition>
{
    protected override int RetrieveCurrentValue() => Core.Models.Sessions.WonBattlesCount;
}

public sealed class BattlesLostCountConditionObserver : BattlesCountObserver<BattlesLostCountCondition>
{
    protected override int RetrieveCurrentValue() => Core.Models.Sessions.LostBattlesCount;
}

public sealed class BattlesTotalCountConditionObserver : BattlesCountObserver<BattlesTotalCountCondition>
{
    protected override int RetrieveCurrentValue() => Core.Models.Sessions.TotalBattlesCount;
}

public sealed class CurrencyAmountConditionObserver : ConditionIntObserver<CurrencyAmountCondition>
{
    /// <summary>
    /// Kept in a field because AddListener and RemoveListener must get the same delegate; a lambda
    /// written out again in each call would not match.
    /// </summary>
    readonly Models.Currencies.CurrenciesModel.OneCurrencyChangedDelegate _onChanged;

    public CurrencyAmountConditionObserver() => _onChanged = (amount, _) => OnObservingValueChanged(amount);

    /// <summary>
    /// This follows the balance, so spending lowers it, whereas EarnCurrencyConditionObserver adds
    /// up gains only.
    /// </summary>
    protected override int RetrieveCurrentValue() => Core.Models.Currencies.GetCurrencyAmount(Condition.currencyId);
    /// <summary>
    /// The listener is registered for one currency, so the handler needs no check of its own. The
    /// condition's currencyId must stay the same until stop, or the removal addresses another
    /// currency.
    /// </summary>
    protected override void OnStartObserving() => Core.Models.Currencies.AddListener(Condition.currencyId, _onChanged);
    protected override void OnStopObserving() => Core.Models.Currencies.RemoveListener(Condition.currencyId, _onChanged);
}

public sealed class CompletedRoomsCountInLastSessionConditionObserver : ConditionIntObserver<CompletedRoomsCountInLastSessionCondition>
{
    protected override int RetrieveCurrentValue() => Core.Models.Sessions.CompletedRoomsCountInLastSession;
    /// <summary>
    /// The session start is followed besides completed rooms so that the number is read afresh for
    /// a new run instead of staying at the previous one until its first room.
    /// </summary>
    protected override void OnStartObserving() { Core.Models.Sessions.Current.RoomCompletedEvent += OnChanged; Core.Models.Sessions.SessionStartedEvent += OnStarted; }
    protected override void OnStopObserving() { Core.Models.Sessions.Current.RoomCompletedEvent -= OnChanged; Core.Models.Sessions.SessionStartedEvent -= OnStarted; }
    void OnChanged(RoomBalance _) => OnObservingValueChanged(RetrieveCurrentValue());
    void OnStarted() => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>Gains of a currency (any reason except a cheat's take-away) counted from the start of observation.</summary>
public sealed class EarnCurrencyConditionObserver : ConditionCountObserver<EarnCurrencyCondition>
{
    protected override void OnStartObserving() => Core.Models.Currencies.CurrencyChangedEvent += OnChanged;
    protected override void OnStopObserving() => Core.Models.Currencies.CurrencyChangedEvent -= OnChanged;

    void OnChanged(CurrencyId currencyId, int currentAmount, int delta, CurrencyChangeReasonId reasonId)
    {
        // Only the sign of the change decides; reasonId is not looked at. Changes of +50, -30 and
        // +20 add up to 70, not 40.
        if (currencyId == Condition.currencyId && delta > 0) OnObservingValueDelta(delta);
    }
}

public sealed class StartSessionsConditionObserver : ConditionCountObserver<StartSessionsCondition>
{
    protected override void OnStartObserving() => Core.Models.Sessions.SessionStartedEvent += OnStarted;
    protected override void OnStopObserving() => Core.Models.Sessions.SessionStartedEvent -= OnStarted;
    void OnStarted() => OnObservingValueDelta(1);
}

public sealed class WinBattlesConditionObserver : ConditionCountObserver<WinBattlesCondition>
{
    /// <summary>
    /// Only wins are followed, so a loss neither lowers nor resets the count.
    /// </summary>
    protected override void OnStartObserving() => Core.Models.Sessions.LastBattleWonEvent += OnWon;
    protected override void OnStopObserving() => Core.Models.Sessions.LastBattleWonEvent -= OnWon;
    void OnWon() => OnObservingValueDelta(1);
}
