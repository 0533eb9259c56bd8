/*
 * Starts boss quests whose activation conditions hold and queues the others while one is active.
 * Start restores the stored active quests, then passes each uncompleted, inactive one to
 * SubscribeForActivation. Condition callbacks and quests without conditions meet in
 * OnActivationChanged, which activates, queues or withdraws a quest. Completing a quest pulls the
 * next one from the queue, and Stop empties the queue, which the next Start builds again.
 */
using Game.Scripts.Balance;

namespace Game.Scripts.Models.Quests;

/// <summary>Boss quests activate by their conditions, one at a time; the others wait in arrival order.</summary>
public sealed class BossQuestsModel : QuestsSectionModel<BossQuestBalance, BossQuestsProfile>
{
    readonly List<BossQuestBalance> _pendingQuestsForActivation = new();
    /// <summary>
    /// A queued quest with conditions stays here too, so it can still be withdrawn when they stop
    /// holding; Activate takes it out.
    /// </summary>
    readonly List<BossQuestBalance> _observed = new();

    public BossQuestsBalanceSection? Balance { get; private set; }

    public IReadOnlyList<BossQuestBalance> PendingQuests => _pendingQuestsForActivation;

    public override void Start()
    {
        Balance = Core.Balance.quests?.boss;
        if (Balance == null) return;
        RestoreActiveQuests(Balance);
        foreach (var quest in Balance.entries)
            if (quest != null && !IsQuestCompleted(quest) && !IsQuestActive(quest)) SubscribeForActivation(quest);
    }

    void SubscribeForActivation(BossQuestBalance quest)
    {
        var conditions = Conditions;
        if (conditions == null || quest.activationConditions.Length == 0)
        {
            OnActivationChanged(quest, true);
            return;
        }
        _observed.Add(quest);
        conditions.StartObserving(quest.activationConditions, met => OnActivationChanged(quest, met));
    }

    void OnActivationChanged(BossQuestBalance quest, bool met)
    {
        if (met)
        {
            if (HasActiveQuest) { if (!_pendingQuestsForActivation.Contains(quest)) _pendingQuestsForActivation.Add(quest); }
            else Activate(quest);
            return;
        }
        _pendingQuestsForActivation.Remove(quest);
        DeactivateQuest(quest);
    }

    void Activate(BossQuestBalance quest)
    {
        _observed.Remove(quest);
        ActivateQuest(quest);
    }

    protected override void OnQuestCompleted(BossQuestBalance quest, bool wasReady)
    {
        // CompleteQuest has already deactivated the finished quest, so the place is free. With A
        // active and B, C queued, completing A activates B and leaves C waiting.
        if (_pendingQuestsForActivation.Count == 0) return;
        var next = _pendingQuestsForActivation[0];
        _pendingQuestsForActivation.RemoveAt(0);
        Activate(next);
    }

    public override void Stop()
    {
        foreach (var quest in _observed) Conditions?.StopObserving(quest.activationConditions);
        _observed.Clear();
        _pendingQuestsForActivation.Clear();
        base.Stop();
    }
}
