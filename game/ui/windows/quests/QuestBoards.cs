/*
 * Keeps the quest views of the board in step with the daily and boss quest models. Each board
 * looks up its model in OnCreate, subscribes to its events, fills its views from the quests
 * already active and then follows the events until OnDestroy unsubscribes. The daily board tracks
 * which view shows which quest and which views are free, while the boss board has a single view
 * and reads the model again on activation. A quest is handed in through the callback given to its
 * view, which calls CompleteQuest; the view is cleared when the model raises its completed event.
 */
using Game.Scripts.Balance;
using Game.Scripts.Models.Quests;
using Game.Scripts.UI.Widgets.Views;
using Vellum.Tools.Components;

namespace Game.Scripts.Windows.Quests;

/// <summary>The active daily quests on a fixed set of views, in array order, and the time until they are renewed.</summary>
public sealed class DailyQuestsBoard : BaseBehaviour
{
    public DailyQuestView[] dailyQuestViews = Array.Empty<DailyQuestView>();
    public TimerView timerView = null!;

    /// <summary>
    /// Together with the free set this splits the views: InitQuestView moves a view from the set
    /// into this map and DeinitQuestView moves it back. Change both together, or a view in use
    /// could be given to another quest.
    /// </summary>
    readonly Dictionary<string, DailyQuestView> _activeDailyQuestViewsByQuestId = new(StringComparer.Ordinal);
    readonly HashSet<DailyQuestView> _freeDailyQuestViews = new();
    readonly List<DailyQuestBalance> _quests = new();
    DailyQuestsModel? _model;
    Action<DailyQuestBalance>? _onActivated, _onDeactivated;
    Action<DailyQuestBalance, float>? _onCompleted;
    Action<DailyQuestBalance, bool>? _onReadyChanged;

    public DailyQuestView? GetView(DailyQuestBalance quest) => _activeDailyQuestViewsByQuestId.TryGetValue(quest.Id, out var v) ? v : null;

    protected override void OnCreate()
    {
        base.OnCreate();
        _model = Core.Models.Quests?.Daily;
        // With no model the views are switched off, the timer stays unbound and nothing is
        // subscribed; OnDestroy tells this case by _model still being null.
        if (_model == null)
        {
            foreach (var view in dailyQuestViews) view.SetActive(false);
            return;
        }
        _onActivated = OnQuestActivated;
        _onDeactivated = OnQuestDeactivated;
        _onCompleted = OnQuestCompleted;
        _onReadyChanged = OnQuestReadyChanged;
        _model.QuestActivatedEvent += _onActivated;
        _model.QuestDeactivatedEvent += _onDeactivated;
        _model.QuestCompletedEvent += _onCompleted;
        _model.QuestReadyChangedEvent += _onReadyChanged;
        var model = _model;
        timerView.Init(() => model.TimeToUpdate);
        InitViews();
    }

    /// <summary>
    /// Needs _model to be set. Quest i goes to view i and the views left over become free: with 3
    /// views and 2 quests, view 2 is free. Active quests beyond the last view get none.
    /// </summary>
    public void InitViews()
    {
        _quests.Clear();
        // The loop works on a copy, so a change to the model's list while views are being set up
        // cannot shift its indexes.
        _quests.AddRange(_model!.ActiveQuests);
        for (int i = 0; i < dailyQuestViews.Length; i++)
        {
            if (i < _quests.Count) InitQuestView(dailyQuestViews[i], _quests[i]);
            else
            {
                _freeDailyQuestViews.Add(dailyQuestViews[i]);
                dailyQuestViews[i].SetActive(false);
            }
        }
        _quests.Clear();
    }

    public void InitQuestView(DailyQuestView view, DailyQuestBalance quest)
    {
        var model = _model!;
        _freeDailyQuestViews.Remove(view);
        _activeDailyQuestViewsByQuestId[quest.Id] = view;
        view.SetActive(true);
        view.Init(quest, model.GetTaskObserver(quest), () => model.CompleteQuest(quest));
    }

    /// <summary>
    /// Serves both the deactivated and the completed event. If a quest raises both, the second call
    /// finds no entry and returns, so a view already given to another quest is left alone.
    /// </summary>
    public void DeinitQuestView(DailyQuestBalance quest)
    {
        if (!_activeDailyQuestViewsByQuestId.Remove(quest.Id, out var view)) return;
        _freeDailyQuestViews.Add(view);
        view.SetActive(false);
    }

    void OnQuestActivated(DailyQuestBalance quest)
    {
        if (_freeDailyQuestViews.Count == 0) return;
        // Walks the array and not the set, because a HashSet promises no order: with views 0 and 2
        // free, the quest goes to view 0.
        foreach (var view in dailyQuestViews)
        {
            if (!_freeDailyQuestViews.Contains(view)) continue;
            InitQuestView(view, quest);
            return;
        }
    }

    void OnQuestDeactivated(DailyQuestBalance quest) => DeinitQuestView(quest);

    void OnQuestCompleted(DailyQuestBalance quest, float questTime) => DeinitQuestView(quest);

    void OnQuestReadyChanged(DailyQuestBalance quest, bool ready) => GetView(quest)?.ShowCurrentState();

    protected override void OnDestroy()
    {
        // Without this the model would keep calling a destroyed board through the delegates it
        // holds.
        if (_model != null)
        {
            _model.QuestActivatedEvent -= _onActivated;
            _model.QuestDeactivatedEvent -= _onDeactivated;
            _model.QuestCompletedEvent -= _onCompleted;
            _model.QuestReadyChangedEvent -= _onReadyChanged;
        }
        base.OnDestroy();
    }
}

/// <summary>The one active boss quest, or the view's empty look when there is none.</summary>
public sealed class BossQuestBoard : BaseBehaviour
{
    public BossQuestView bossQuestView = null!;

    BossQuestsModel? _model;
    Action<BossQuestBalance>? _onActivated, _onDeactivated;
    Action<BossQuestBalance, float>? _onCompleted;
    Action<BossQuestBalance, bool>? _onReadyChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        _model = Core.Models.Quests?.Boss;
        if (_model == null)
        {
            bossQuestView.SetActive(false);
            return;
        }
        _onActivated = OnQuestActivated;
        _onDeactivated = OnQuestDeactivated;
        _onCompleted = OnQuestCompleted;
        _onReadyChanged = OnQuestReadyChanged;
        _model.QuestActivatedEvent += _onActivated;
        _model.QuestDeactivatedEvent += _onDeactivated;
        _model.QuestCompletedEvent += _onCompleted;
        _model.QuestReadyChangedEvent += _onReadyChanged;
        InitView();
    }

    /// <summary>
    /// Checks HasActiveQuest before reading the first entry, since an empty list has no index 0.
    /// </summary>
    public void InitView()
    {
        var model = _model!;
        if (!model.HasActiveQuest)
        {
            bossQuestView.SetActive(false);
            return;
        }
        var quest = model.ActiveQuests[0];
        bossQuestView.SetActive(true);
        bossQuestView.Init(quest, model.GetTaskObserver(quest), () => model.CompleteQuest(quest));
    }

    /// <summary>
    /// Reads the model again instead of using its argument, so the view shows the first active
    /// quest.
    /// </summary>
    void OnQuestActivated(BossQuestBalance quest) => InitView();

    void OnQuestDeactivated(BossQuestBalance quest) => bossQuestView.SetActive(false);

    void OnQuestCompleted(BossQuestBalance quest, float questTime) => bossQuestView.SetActive(false);

    void OnQuestReadyChanged(BossQuestBalance quest, bool ready)
    {
        // Refreshes only for the quest on show. The second test matters when the view still holds
        // the balance of a quest that has already been cleared.
        if (quest == bossQuestView.Balance && !bossQuestView.IsShowingInactive) bossQuestView.ShowCurrentState();
    }

    protected override void OnDestroy()
    {
        if (_model != null)
        {
            _model.QuestActivatedEvent -= _onActivated;
            _model.QuestDeactivatedEvent -= _onDeactivated;
            _model.QuestCompletedEvent -= _onCompleted;
            _model.QuestReadyChangedEvent -= _onReadyChanged;
        }
        base.OnDestroy();
    }
}
