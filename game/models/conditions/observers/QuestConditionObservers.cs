/*
 * Follows quests through being active, ready and completed, and counts daily quests handed in. The
 * bool observers ask the quests model for the present state, then trust the events, which already
 * tell the new value, without asking again. With no quests model they read false and join nothing.
 */
using Game.Scripts.Balance;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;

namespace Game.Scripts.Conditions;

public sealed class IsQuestActiveConditionObserver : ConditionBoolObserver<IsQuestActiveCondition>
{
    /// <summary>
    /// The null-conditional call yields a nullable bool; comparing it with true turns a missing
    /// model into false.
    /// </summary>
    protected override bool RetrieveCurrentValue() => Core.Models.Quests?.IsQuestActive(Condition.quest) == true;

    protected override void OnStartObserving()
    {
        if (Core.Models.Quests is not { } quests) return;
        // Two handlers, because the direction is known only from which event was raised.
        quests.QuestActivatedEvent += OnActivated;
        quests.QuestDeactivatedEvent += OnDeactivated;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Quests is not { } quests) return;
        quests.QuestActivatedEvent -= OnActivated;
        quests.QuestDeactivatedEvent -= OnDeactivated;
    }

    void OnActivated(QuestBalance quest) { if (quest == Condition.quest) OnObservingValueChanged(true); }
    void OnDeactivated(QuestBalance quest) { if (quest == Condition.quest) OnObservingValueChanged(false); }
}

public sealed class IsQuestReadyConditionObserver : ConditionBoolObserver<IsQuestReadyCondition>
{
    protected override bool RetrieveCurrentValue() => Core.Models.Quests?.IsQuestReady(Condition.quest) == true;

    protected override void OnStartObserving()
    {
        if (Core.Models.Quests is { } quests) quests.QuestReadyChangedEvent += OnReadyChanged;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Quests is { } quests) quests.QuestReadyChangedEvent -= OnReadyChanged;
    }

    /// <summary>
    /// The event reports both directions, so a quest that stops being ready turns the condition
    /// false.
    /// </summary>
    void OnReadyChanged(QuestBalance quest, bool ready) { if (quest == Condition.quest) OnObservingValueChanged(ready); }
}

public sealed class IsQuestCompletedConditionObserver : ConditionBoolObserver<IsQuestCompletedCondition>
{
    protected override bool RetrieveCurrentValue() => Core.Models.Quests?.IsQuestCompleted(Condition.quest) == true;

    protected override void OnStartObserving()
    {
        if (Core.Models.Quests is { } quests) quests.QuestCompletedEvent += OnCompleted;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Quests is { } quests) quests.QuestCompletedEvent -= OnCompleted;
    }

    /// <summary>
    /// Only true is ever reported from here; questTime has no influence.
    /// </summary>
    void OnCompleted(QuestBalance quest, float questTime) { if (quest == Condition.quest) OnObservingValueChanged(true); }
}

/// <summary>Daily quests handed in from the start of observing: any, or one in particular.</summary>
public sealed class CompleteDailyQuestsConditionObserver : ConditionCountObserver<CompleteDailyQuestsCondition>
{
    protected override void OnStartObserving()
    {
        // Daily quests have their own model and event, so completing an ordinary quest through
        // QuestCompletedEvent on the quests model does not reach this counter.
        if (Core.Models.Quests is { } quests) quests.Daily.QuestCompletedEvent += OnCompleted;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Quests is { } quests) quests.Daily.QuestCompletedEvent -= OnCompleted;
    }

    void OnCompleted(DailyQuestBalance quest, float questTime)
    {
        // With anyQuest set, concreteDailyQuest is not compared. Otherwise three daily quests
        // handed in, one of them the given one, add 1.
        if (Condition.anyQuest || quest == Condition.concreteDailyQuest) OnObservingValueDelta(1);
    }
}
