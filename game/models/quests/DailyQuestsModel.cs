using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Conditions;
using Game.Scripts.Models.Challenges;
using Game.Scripts.Rewards;
using Vellum.Tools.Events;

namespace Game.Scripts.Models.Quests;

/// <summary>
/// Once unlocked, a fixed number of daily quests drawn by weight at every boundary of a grid of hours from the
/// epoch; the ready ones stay to be claimed. Each daily quest handed in while ready counts toward a reward chest.
/// </summary>
public sealed class DailyQuestsModel : QuestsSectionModel<DailyQuestBalance, DailyQuestsProfile>
{
    readonly List<DailyQuestBalance> _candidates = new();
    readonly List<DailyQuestBalance> _scratch = new();
    readonly Action _onUpdate;
    readonly ConditionsUnlock _unlock = new();
    bool _running;

    public DailyQuestsModel() => _onUpdate = CheckForUpdate;

    public DailyQuestsBalanceSection? Balance { get; private set; }

    public event Action<int>? CompletedQuestsForRewardChanged;
    public event Action? RewardReadyEvent;

    /// <summary>Draws from the shared random source unless a test gives its own.</summary>
    public Func<float> Random01 { get; set; } = static () => Rng.Shared.Value;

    /// <summary>Whether the section has been unlocked in this run of the program.</summary>
    public bool IsRunning => _running;

    public TimeSpan TimeToUpdate => Profile.NextUpdateDateTime - Time.UtcNow;
    public int CompletedQuestsCountForReward => Profile.CompletedQuestsForReward;
    public bool IsRewardReady => Balance != null && Profile.CompletedQuestsForReward >= Balance.questsForReward;

    public override void Start()
    {
        Balance = Core.Balance.quests?.daily;
        if (Balance == null) return;
        _unlock.Start(Balance.activationConditions, Activate);
    }

    void Activate()
    {
        RestoreActiveQuests(Balance!);
        _running = true;
        EngineEventsObserver.Instance.UpdateEvent += _onUpdate;
        CheckForUpdate();
    }

    void CheckForUpdate()
    {
        var now = Time.UtcNow;
        if (now < Profile.NextUpdateDateTime) return;
        var section = Balance!;
        Profile.NextUpdateDateTime = ChallengesModel.NextBoundary(now, section.hoursBetweenUpdates);

        // Ready quests stay to be claimed; the others give way to the new draw.
        _scratch.Clear();
        _scratch.AddRange(ActiveQuests);
        foreach (var quest in _scratch)
            if (!IsQuestReady(quest)) DeactivateQuest(quest);
        _scratch.Clear();

        var missing = section.maxQuests - ReadyQuests.Count;
        if (missing >= 1) DrawQuests(missing);
    }

    void DrawQuests(int count)
    {
        var section = Balance!;
        var conditions = Conditions;
        _candidates.Clear();
        float totalWeight = 0f;
        foreach (var quest in section.entries)
        {
            if (quest == null || IsQuestActive(quest)) continue;
            if (conditions != null && quest.activationConditions.Length > 0 && !conditions.GetCurrentState(quest.activationConditions)) continue;
            _candidates.Add(quest);
            totalWeight += quest.weight;
        }
        count = Math.Min(count, _candidates.Count);
        for (int n = 0; n < count; n++)
        {
            var picked = PickByWeight(_candidates, totalWeight, Random01());
            _candidates.Remove(picked);
            totalWeight -= picked.weight;
            if (!Profile.ActiveQuestIds.Contains(picked.Id)) Profile.ActiveQuestIds.Add(picked.Id);
            ActivateQuest(picked);
        }
        _candidates.Clear();
    }

    /// <summary>The first candidate whose running sum of weights reaches r × total; the first when none does.</summary>
    public static DailyQuestBalance PickByWeight(IReadOnlyList<DailyQuestBalance> candidates, float totalWeight, float r)
    {
        var target = r * totalWeight;
        float sum = 0f;
        for (int i = 0; i < candidates.Count; i++)
        {
            sum += candidates[i].weight;
            if (sum >= target) return candidates[i];
        }
        return candidates[0];
    }

    // Only a quest handed in with its task met counts: one completed unready (a cheat, a stale board) gave nothing.
    protected override void OnQuestCompleted(DailyQuestBalance quest, bool wasReady)
    {
        if (wasReady) ChangeRewardCount(1);
    }

    /// <summary>Hands the reward chest out when enough daily quests were completed; the surplus carries over.</summary>
    public void GiveReward()
    {
        var section = Balance;
        if (section == null || !IsRewardReady) return;
        // Kept for later when the chest cannot be handed out now.
        if (section.reward == null || Core.RewardsController?.Give(new ChestReward { chest = section.reward }, RewardSource.Quest) != true) return;
        ChangeRewardCount(-section.questsForReward);
    }

    void ChangeRewardCount(int delta)
    {
        Profile.CompletedQuestsForReward += delta;
        var count = Profile.CompletedQuestsForReward;
        CompletedQuestsForRewardChanged?.Invoke(count);
        if (Balance != null && count >= Balance.questsForReward) RewardReadyEvent?.Invoke();
    }

    public override void Stop()
    {
        _unlock.Stop();
        if (_running) EngineEventsObserver.Instance.UpdateEvent -= _onUpdate;
        _running = false;
        base.Stop();
    }
}
