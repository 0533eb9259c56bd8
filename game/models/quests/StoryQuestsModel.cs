/*
 * Activates story quests independently of each other, with no queue. Start restores the stored
 * active ones, then activates the remaining uncompleted quests at once or observes their
 * conditions until they hold.
 */
using Game.Scripts.Balance;

namespace Game.Scripts.Models.Quests;

/// <summary>Story quests activate by themselves as soon as their activation conditions hold; any number at once.</summary>
public sealed class StoryQuestsModel : QuestsSectionModel<StoryQuestBalance, StoryQuestsProfile>
{
    readonly List<StoryQuestBalance> _waiting = new();

    public StoryQuestsBalanceSection? Balance { get; private set; }

    public override void Start()
    {
        Balance = Core.Balance.quests?.story;
        if (Balance == null) return;
        RestoreActiveQuests(Balance);
        foreach (var quest in Balance.entries)
            if (quest != null && !IsQuestCompleted(quest) && !IsQuestActive(quest)) SubscribeForActivation(quest);
    }

    void SubscribeForActivation(StoryQuestBalance quest)
    {
        var conditions = Conditions;
        if (conditions == null || quest.activationConditions.Length == 0)
        {
            ActivateQuest(quest);
            return;
        }
        // Added before observing starts, because the callback acts only on a quest it finds in
        // this list, even if it is called straight away.
        _waiting.Add(quest);
        conditions.StartObserving(quest.activationConditions, met =>
        {
            // Removing the quest also serves as a guard: a second callback, or one after Stop,
            // finds nothing to remove and activates nothing.
            if (!met || !_waiting.Remove(quest)) return;
            ActivateQuest(quest);
        });
    }

    protected override void OnQuestCompleted(StoryQuestBalance quest, bool wasReady) { }

    public override void Stop()
    {
        foreach (var quest in _waiting) Conditions?.StopObserving(quest.activationConditions);
        _waiting.Clear();
        base.Stop();
    }
}
