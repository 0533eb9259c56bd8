/*
 * Turns what happens in runs and battles into progress for conditions. Some observers re-read an
 * int or bool from the sessions model when an event fires and pass it to OnObservingValueChanged;
 * the others hold no value and pass 1 to OnObservingValueDelta for an event that qualifies. The
 * abstract bases own the subscriptions, so their subclasses supply just RetrieveCurrentValue. A
 * start hook and its stop hook must name the same events and handlers, or a handler would stay
 * attached after observing ends.
 */
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Models.Sessions;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Scripts.Conditions;

/// <summary>
/// Runs ended won or lost at a stage (or any) and a difficulty (or any). Re-read at every run's end, whatever its
/// result: the count is the model's, so a run ending some other way than its last battle says cannot leave it stale.
/// </summary>
public abstract class SessionsResultCountConditionObserver<T> : ConditionIntObserver<T> where T : SessionsResultCountCondition
{
    protected static SessionsModel Sessions => Core.Models.Sessions;

    protected override void OnStartObserving() => Sessions.SessionEndedEvent += OnSessionEnded;
    protected override void OnStopObserving() => Sessions.SessionEndedEvent -= OnSessionEnded;
    /// <summary>
    /// The event says nothing about the run, so the count is read again in full from the subclass
    /// rather than raised by one.
    /// </summary>
    void OnSessionEnded() => OnObservingValueChanged(RetrieveCurrentValue());
}

public sealed class SessionsWonCountConditionObserver : SessionsResultCountConditionObserver<SessionsWonCountCondition>
{
    protected override int RetrieveCurrentValue()
    {
        var c = Condition;
        // anyStage is tested first, so a concreteStage set beside it is ignored. The difficulty is
        // then either dropped or passed on: anyStage with anyDifficulty false counts wins at
        // difficultyId over all stages.
        if (c.anyStage) return c.anyDifficulty ? Sessions.GetAllStagesWonCountWithAnyDifficulty() : Sessions.GetAllStagesWonCount(c.difficultyId);
        // A condition that wants one stage but names none counts 0, which also keeps null out of
        // the lookups below.
        if (c.concreteStage == null) return 0;
        return c.anyDifficulty ? Sessions.GetStageWonCountWithAnyDifficulty(c.concreteStage) : Sessions.GetStageWonCount(c.concreteStage, c.difficultyId);
    }
}

public sealed class SessionsLostCountConditionObserver : SessionsResultCountConditionObserver<SessionsLostCountCondition>
{
    protected override int RetrieveCurrentValue()
    {
        var c = Condition;
        // The same choice as for wins, made over the lost counts. With anyStage false, a stage set
        // and anyDifficulty true, it is that stage's losses over all difficulties.
        if (c.anyStage) return c.anyDifficulty ? Sessions.GetAllStagesLostCountWithAnyDifficulty() : Sessions.GetAllStagesLostCount(c.difficultyId);
        if (c.concreteStage == null) return 0;
        return c.anyDifficulty ? Sessions.GetStageLostCountWithAnyDifficulty(c.concreteStage) : Sessions.GetStageLostCount(c.concreteStage, c.difficultyId);
    }
}

public sealed class CompletedMaxRoomsCountInStageConditionObserver : ConditionIntObserver<CompletedMaxRoomsCountInStageCondition>
{
    /// <summary>
    /// The value is the stage's best, as the model keeps it, and not the rooms of the present run.
    /// Without a stage it is 0.
    /// </summary>
    protected override int RetrieveCurrentValue() => Condition.stage == null ? 0 : Core.Models.Sessions.GetMaxCompletedRoomsCountInStage(Condition.stage);
    /// <summary>
    /// Two triggers: a completed room can move the value while the run still goes on, and the run's
    /// end reads it once more.
    /// </summary>
    protected override void OnStartObserving() { Core.Models.Sessions.Current.RoomCompletedEvent += OnRoomCompleted; Core.Models.Sessions.SessionEndedEvent += OnChanged; }
    protected override void OnStopObserving() { Core.Models.Sessions.Current.RoomCompletedEvent -= OnRoomCompleted; Core.Models.Sessions.SessionEndedEvent -= OnChanged; }
    /// <summary>
    /// The room in the event is not used, since the model is asked for the maximum of the
    /// condition's own stage.
    /// </summary>
    void OnRoomCompleted(RoomBalance _) => OnChanged();
    void OnChanged() => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>A fact about the hero's deaths, re-read when a battle is lost (the model records the killer first).</summary>
public abstract class DeathsConditionObserver<T> : ConditionIntObserver<T> where T : ConditionInt
{
    protected override void OnStartObserving() => Core.Models.Sessions.LastBattleLostEvent += OnLost;
    protected override void OnStopObserving() => Core.Models.Sessions.LastBattleLostEvent -= OnLost;
    void OnLost() => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>Battles lost against the boss, at any difficulty.</summary>
public sealed class DeathsByBossCountConditionObserver : DeathsConditionObserver<DeathsByBossCountCondition>
{
    protected override int RetrieveCurrentValue() => Condition.boss == null ? 0 : Core.Models.Sessions.GetBossKillsCount(Condition.boss);
}

public sealed class DeathsByCharacterCountConditionObserver : DeathsConditionObserver<DeathsByCharacterCountCondition>
{
    /// <summary>
    /// Without a character the value is 0 and the model is not asked.
    /// </summary>
    protected override int RetrieveCurrentValue() => Condition.character == null ? 0 : Core.Models.Sessions.GetDeathsCount(Condition.character);
}

public sealed class DeathsByDamagerCountConditionObserver : DeathsConditionObserver<DeathsByDamagerCountCondition>
{
    protected override int RetrieveCurrentValue() => Core.Models.Sessions.GetDeathsCount(Condition.damagerType);
}

/// <summary>
/// The yes/no counterpart of the deaths observers: a subclass says whether the last killer matches,
/// and the answer is worked out again at each lost battle. It can fall back to false when the next
/// loss has another killer.
/// </summary>
public abstract class LastKillerConditionObserver<T> : ConditionBoolObserver<T> where T : ConditionBool
{
    protected override void OnStartObserving() => Core.Models.Sessions.LastBattleLostEvent += OnLost;
    protected override void OnStopObserving() => Core.Models.Sessions.LastBattleLostEvent -= OnLost;
    void OnLost() => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>
/// The killer is recorded by its character, so a boss is the last killer when one of its phases' characters is:
/// the boss record's own id never names a character.
/// </summary>
public sealed class IsLastKillerBossConditionObserver : LastKillerConditionObserver<IsLastKillerBossCondition>
{
    protected override bool RetrieveCurrentValue()
    {
        var killerId = Core.Models.Sessions.LastKillerId;
        // A missing killer id must end the check here, or it could equal a phase character whose
        // id is null.
        if (Condition.boss == null || killerId == null) return false;
        // With two phases whose characters are A and B and a killer B, the first phase fails and
        // the second returns true. A phase without a character is passed over.
        foreach (var phase in Condition.boss.phases)
            if (phase.character != null && phase.character.Id == killerId) return true;
        return false;
    }
}

public sealed class IsLastKillerCharacterConditionObserver : LastKillerConditionObserver<IsLastKillerCharacterCondition>
{
    /// <summary>
    /// The null test has to stand first, because the right side reads the character's Id.
    /// </summary>
    protected override bool RetrieveCurrentValue() => Condition.character != null && Core.Models.Sessions.LastKillerId == Condition.character.Id;
}

public sealed class IsLastKillerDamagerConditionObserver : LastKillerConditionObserver<IsLastKillerDamagerCondition>
{
    /// <summary>
    /// Only the type of the killer is compared; LastKillerId plays no part.
    /// </summary>
    protected override bool RetrieveCurrentValue() => Core.Models.Sessions.LastKillerType == Condition.damagerType;
}

/// <summary>
/// Counts runs, not kills: with a minimum of 10, a run with 12 kills adds 1 and a run with 9 adds
/// nothing.
/// </summary>
public sealed class EndSessionsWithKillsConditionObserver : ConditionCountObserver<EndSessionsWithKillsCondition>
{
    protected override void OnStartObserving() => Core.Models.Sessions.SessionEndedEvent += OnSessionEnded;
    protected override void OnStopObserving() => Core.Models.Sessions.SessionEndedEvent -= OnSessionEnded;

    /// <summary>
    /// Relies on the model having stored the last session's figures before it raises
    /// SessionEndedEvent.
    /// </summary>
    void OnSessionEnded()
    {
        var sessions = Core.Models.Sessions;
        int kills;
        // isAnyEnemy wins over concreteEnemy. With neither set kills is 0, which still passes the
        // test below when the minimum is 0 or less.
        if (Condition.isAnyEnemy) kills = sessions.GetAnyKillsCountInLastSession();
        else if (Condition.concreteEnemy != null) kills = sessions.GetKillsCountInLastSession(Condition.concreteEnemy);
        else kills = 0;
        if (kills >= Condition.minKillsPerSession) OnObservingValueDelta(1);
    }
}

/// <summary>
/// Adds 1 for an ended run with enough completed rooms, whether it was won or lost. The bound is
/// inclusive: 5 rooms satisfy a minimum of 5.
/// </summary>
public sealed class EndSessionsWithRoomsConditionObserver : ConditionCountObserver<EndSessionsWithRoomsCondition>
{
    protected override void OnStartObserving() => Core.Models.Sessions.SessionEndedEvent += OnSessionEnded;
    protected override void OnStopObserving() => Core.Models.Sessions.SessionEndedEvent -= OnSessionEnded;

    void OnSessionEnded()
    {
        if (Core.Models.Sessions.CompletedRoomsCountInLastSession >= Condition.minRoomsPerSession) OnObservingValueDelta(1);
    }
}

public sealed class KillBossesConditionObserver : ConditionCountObserver<KillBossesCondition>
{
    protected override void OnStartObserving() => Core.Models.Sessions.BossBattleWonEvent += OnBossWon;
    protected override void OnStopObserving() => Core.Models.Sessions.BossBattleWonEvent -= OnBossWon;

    void OnBossWon(BossBalance boss)
    {
        // The boss record itself is compared, not its phases' characters as in the last killer
        // check, because this event hands over the boss.
        if (Condition.isAnyBoss || boss == Condition.concreteBoss) OnObservingValueDelta(1);
    }
}

/// <summary>Enemies killed in any battle; the event is class-wide, so no battle need exist at the start.</summary>
public sealed class KillEnemiesConditionObserver : ConditionCountObserver<KillEnemiesCondition>
{
    protected override void OnStartObserving() => BattleController.EnemyDiedEvent += OnEnemyDied;
    protected override void OnStopObserving() => BattleController.EnemyDiedEvent -= OnEnemyDied;

    void OnEnemyDied(CharacterOperator enemy)
    {
        // The event brings an operator, so its balance is what gets matched. The null test keeps
        // an unset concreteEnemy from matching an enemy that has no balance.
        if (Condition.isAnyEnemy || (Condition.concreteEnemy != null && enemy.balance == Condition.concreteEnemy)) OnObservingValueDelta(1);
    }
}
