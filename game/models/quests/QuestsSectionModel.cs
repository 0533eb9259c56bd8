using Game.Scripts.Balance;
using Game.Scripts.Rewards;
using Vellum.Conditions;
using Vellum.Conditions.Count;
using Vellum.Profiles;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.Quests;

/// <summary>What every kind of quest keeps: completions in order, the active quests, when each began and its counted progress.</summary>
public class QuestsSectionProfile : Profile
{
    /// <summary>In completion order; a quest completed on several days stands here several times.</summary>
    public List<string> CompletedQuestIds = new();
    public List<string> ActiveQuestIds = new();
    public Dictionary<string, float> GameTimeByActivatedQuestId = new();
    public Dictionary<string, int> ActiveTaskCountsByQuestId = new();
}

public sealed class StoryQuestsProfile : QuestsSectionProfile { }
public sealed class BossQuestsProfile : QuestsSectionProfile { }

public sealed class DailyQuestsProfile : QuestsSectionProfile
{
    public DateTime NextUpdateDateTime = DateTime.MinValue;
    public int CompletedQuestsForReward;
}

/// <summary>
/// The life of one kind's quests: activated, its task followed until it holds (ready), completed with its rewards
/// when ready. The kind decides which quests become active and what follows a completion.
/// </summary>
public abstract class QuestsSectionModel<TQuest, TProfile>
    where TQuest : QuestBalance
    where TProfile : QuestsSectionProfile
{
    readonly List<TQuest> _active = new();
    readonly List<TQuest> _ready = new();
    readonly Dictionary<string, ConditionObserver> _taskObservers = new(StringComparer.Ordinal);

    public TProfile Profile { get; private set; } = null!;

    /// <summary>In activation order; no quest twice.</summary>
    public IReadOnlyList<TQuest> ActiveQuests => _active;
    /// <summary>Not stored: rebuilt by the task observers as the active quests are restored.</summary>
    public IReadOnlyList<TQuest> ReadyQuests => _ready;

    public event Action<TQuest>? QuestActivatedEvent;
    public event Action<TQuest>? QuestDeactivatedEvent;
    public event Action<TQuest, bool>? QuestReadyChangedEvent;
    public event Action<TQuest, float>? QuestCompletedEvent;

    public void Init(TProfile profile) => Profile = profile ?? throw new ArgumentNullException(nameof(profile));

    public abstract void Start();

    /// <summary>Called last when a quest is completed; <paramref name="wasReady"/>: its task held and its rewards were given.</summary>
    protected abstract void OnQuestCompleted(TQuest quest, bool wasReady);

    public bool HasActiveQuest => _active.Count > 0;
    public bool HasReadyQuest => _ready.Count > 0;
    public bool IsQuestActive(TQuest quest) => _active.Contains(quest);
    public bool IsQuestReady(TQuest quest) => _ready.Contains(quest);
    public bool IsQuestCompleted(TQuest quest) => Profile.CompletedQuestIds.Contains(quest.Id);

    /// <summary>The observer of an active quest's task; none for a quest not active or a task nothing can follow.</summary>
    public ConditionObserver? GetTaskObserver(TQuest quest) => _taskObservers.TryGetValue(quest.Id, out var o) ? o : null;

    protected static IConditionsController? Conditions => Core.ConditionsController;

    public void ActivateQuest(TQuest quest) => ActivateQuest(quest, restored: false);

    void ActivateQuest(TQuest quest, bool restored)
    {
        ArgumentNullException.ThrowIfNull(quest);
        Log.Info(this, "Activate quest \"" + quest.Id + "\"");
        Conditions?.StopObserving(quest.activationConditions);
        if (!Profile.ActiveQuestIds.Contains(quest.Id)) Profile.ActiveQuestIds.Add(quest.Id);
        // A quest restored at start-up keeps the time it was taken at: its time counts across restarts.
        if (!restored || !Profile.GameTimeByActivatedQuestId.ContainsKey(quest.Id)) Profile.GameTimeByActivatedQuestId[quest.Id] = GameTime;
        if (!_active.Contains(quest)) _active.Add(quest);
        StartTask(quest);
        QuestActivatedEvent?.Invoke(quest);
    }

    void StartTask(TQuest quest)
    {
        // An activation again (a cheat) starts the task afresh.
        StopTask(quest.Id);
        var observer = quest.Task == null ? null : Conditions?.CreateObserver(quest.Task);
        if (observer == null)
        {
            Log.Error(this, "Quest \"" + quest.Id + "\" has no task that can be followed; it never becomes ready");
            return;
        }
        _taskObservers[quest.Id] = observer;
        observer.StartObserving(met => SetQuestReady(quest, met));
        if (observer is ConditionCountObserver counter)
        {
            counter.CurrentValue = Profile.ActiveTaskCountsByQuestId.TryGetValue(quest.Id, out var stored) ? stored : 0;
            var id = quest.Id;
            counter.ValueChangedEvent += () => Profile.ActiveTaskCountsByQuestId[id] = counter.CurrentValue;
        }
    }

    void StopTask(string id)
    {
        if (_taskObservers.Remove(id, out var observer)) observer.StopObserving();
    }

    void SetQuestReady(TQuest quest, bool isReady)
    {
        Log.Info(this, string.Format("Set quest \"{0}\" ready: {1}", quest.Id, isReady ? "True" : "False"));
        if (isReady) { if (!_ready.Contains(quest)) _ready.Add(quest); }
        else _ready.Remove(quest);
        QuestReadyChangedEvent?.Invoke(quest, isReady);
    }

    public void DeactivateQuest(TQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        Log.Info(this, "Deactivate quest \"" + quest.Id + "\"");
        Profile.ActiveQuestIds.Remove(quest.Id);
        Profile.GameTimeByActivatedQuestId.Remove(quest.Id);
        Profile.ActiveTaskCountsByQuestId.Remove(quest.Id);
        StopTask(quest.Id);
        if (_active.Remove(quest)) QuestDeactivatedEvent?.Invoke(quest);
    }

    public void CompleteQuest(TQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        Log.Info(this, "Complete quest \"" + quest.Id + "\"");
        if (!_active.Contains(quest)) return;
        Conditions?.StopObserving(quest.activationConditions);
        float questTime = 0f;
        if (Profile.GameTimeByActivatedQuestId.Remove(quest.Id, out var activatedAt)) questTime = GameTime - activatedAt;
        DeactivateQuest(quest);
        Profile.CompletedQuestIds.Add(quest.Id);
        var wasReady = _ready.Remove(quest);
        if (wasReady) Core.RewardsController?.Give(quest.rewards, RewardSource.Quest);
        QuestCompletedEvent?.Invoke(quest, questTime);
        OnQuestCompleted(quest, wasReady);
    }

    /// <summary>Counts the quest as not completed again, once.</summary>
    public void ForgiveQuest(TQuest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        Profile.CompletedQuestIds.Remove(quest.Id);
    }

    /// <summary>Activates the stored active quests the balance still has; a stored id it lacks is dropped.</summary>
    protected void RestoreActiveQuests(AssetsBalanceSection<TQuest> section)
    {
        var ids = Profile.ActiveQuestIds;
        for (int i = 0; i < ids.Count; i++)
        {
            if (section.GetEntryById(ids[i]) is { } quest)
            {
                ActivateQuest(quest, restored: true);
                continue;
            }
            Profile.GameTimeByActivatedQuestId.Remove(ids[i]);
            Profile.ActiveTaskCountsByQuestId.Remove(ids[i]);
            ids.RemoveAt(i--);
        }
    }

    /// <summary>Stops every observer; the section starts again from its profile.</summary>
    public virtual void Stop()
    {
        foreach (var observer in _taskObservers.Values) observer.StopObserving();
        _taskObservers.Clear();
        _active.Clear();
        _ready.Clear();
    }

    static float GameTime => Core.Profile is { } profile ? (float)profile.GameTime : 0f;
}
