/*
 * Lists the hub's active story quests as clickable rows, marks their target objects in the scene
 * and offers the reward once a quest is ready. StoryQuestsController.OnStart drives it: it
 * subscribes to the quest model and the panel, then calls StoryQuestsPanel.Init, which creates the
 * rows. The panel follows the model's events and reports each row created or destroyed; the
 * controller answers by placing or removing a floor arrow and an overhead indicator, tracked by
 * target object id. A StoryQuestView refreshes itself from its condition observer, and its click
 * leads to the info window or to the completion window.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Quests;
using Game.Scripts.UI.Widgets.Buttons;
using Game.Scripts.Windows.Quests;
using Vellum.Conditions;
using Vellum.Tools.Components;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.UI.Hud;

/// <summary>
/// The active story quests in the hub's top right corner, up to the balance's limit: each with its progress, a
/// click for its details, and a claim once its task is met.
/// </summary>
public sealed class StoryQuestsPanel : BaseBehaviour
{
    /// <summary>
    /// Used twice: its width is the width of the whole panel, and the full size is given to each
    /// row, so both stay in step.
    /// </summary>
    public static readonly Vector2 ViewSize = new(540, 96);
    const float Margin = 32f;
    const float HeaderHeight = 52f;
    static readonly Color RowColor = new(0.1f, 0.11f, 0.16f, 0.92f);

    public RectTransform questsParent = null!;
    public SceneObject header = null!;

    /// <summary>
    /// Rows by quest id. Its count is what gets compared with the limit, so an entry must be
    /// removed whenever its row is destroyed, or a slot stays taken.
    /// </summary>
    readonly Dictionary<string, StoryQuestView> _viewsByQuestId = new(StringComparer.Ordinal);
    StoryQuestsModel? _model;
    int _maxDisplayingQuests;
    Action<StoryQuestBalance>? _onActivated, _onDeactivated;
    Action<StoryQuestBalance, float>? _onCompleted;

    /// <summary>
    /// Raised once the row is stored, so a handler can already reach it through GetView.
    /// </summary>
    public event Action<StoryQuestBalance>? QuestViewCreatedEvent;
    /// <summary>
    /// Raised after the row has left the dictionary but before a waiting quest takes its slot. If
    /// the next quest has the same target object, the old markers are thus cleared before the new
    /// ones are requested.
    /// </summary>
    public event Action<StoryQuestBalance>? QuestViewDestroyedEvent;

    public int ViewCount => _viewsByQuestId.Count;
    public StoryQuestView? GetView(StoryQuestBalance quest) => _viewsByQuestId.TryGetValue(quest.Id, out var v) ? v : null;

    /// <summary>
    /// Meant to be called once, after listeners have subscribed to the view events: FillUp raises
    /// QuestViewCreatedEvent for the first rows before this method returns. A second call would
    /// subscribe to the model twice.
    /// </summary>
    public void Init(StoryQuestsModel model, int maxDisplayingQuests)
    {
        _model = model;
        _maxDisplayingQuests = maxDisplayingQuests;
        _onActivated = OnQuestActivated;
        _onDeactivated = OnQuestGone;
        _onCompleted = OnQuestCompleted;
        model.QuestActivatedEvent += _onActivated;
        model.QuestDeactivatedEvent += _onDeactivated;
        model.QuestCompletedEvent += _onCompleted;
        FillUp();
    }

    /// <summary>
    /// Gives rows to active quests in the model's order until the limit is reached, skipping those
    /// already shown. With a limit of 2 and active quests A, B and C, A and B get rows; when A
    /// goes, the next call skips B and adds C. No rows at all hides the header.
    /// </summary>
    void FillUp()
    {
        var active = _model!.ActiveQuests;
        for (int i = 0; i < active.Count && _viewsByQuestId.Count < _maxDisplayingQuests; i++)
            if (!_viewsByQuestId.ContainsKey(active[i].Id)) CreateView(active[i]);
        header.SetActive(_viewsByQuestId.Count > 0);
    }

    /// <summary>
    /// The observer may be null, which the view accepts. The row goes into the dictionary before
    /// the event, because handlers may look it up.
    /// </summary>
    void CreateView(StoryQuestBalance quest)
    {
        var view = StoryQuestView.Build(questsParent);
        view.Init(quest, _model!.GetTaskObserver(quest));
        _viewsByQuestId[quest.Id] = view;
        QuestViewCreatedEvent?.Invoke(quest);
    }

    /// <summary>
    /// With all slots taken the quest gets no row now; FillUp picks it up from the active list when
    /// another quest goes.
    /// </summary>
    void OnQuestActivated(StoryQuestBalance quest)
    {
        if (_viewsByQuestId.Count < _maxDisplayingQuests) CreateView(quest);
        header.SetActive(_viewsByQuestId.Count > 0);
    }

    void OnQuestCompleted(StoryQuestBalance quest, float questTime) => OnQuestGone(quest);

    /// <summary>
    /// Handles both deactivation and completion. If both events come for one quest, the second
    /// finds no row and only runs FillUp, which does no harm. FillUp rereads ActiveQuests, so the
    /// model must have dropped the quest before raising the event, or its row would come straight
    /// back.
    /// </summary>
    void OnQuestGone(StoryQuestBalance quest)
    {
        if (_viewsByQuestId.Remove(quest.Id, out var view))
        {
            SceneObject.Destroy(view.Owner);
            QuestViewDestroyedEvent?.Invoke(quest);
        }
        FillUp();
    }

    protected override void OnDestroy()
    {
        // The model is not owned by this panel and may outlive it; it is null here when Init was
        // never called.
        if (_model != null)
        {
            _model.QuestActivatedEvent -= _onActivated;
            _model.QuestDeactivatedEvent -= _onDeactivated;
            _model.QuestCompletedEvent -= _onCompleted;
        }
        base.OnDestroy();
    }

    /// <summary>The panel with its controller under <paramref name="parent"/>; they start with the scene.</summary>
    public static StoryQuestsController Build(Transform parent)
    {
        // Zero height is enough: the pivot is the top right corner, and the header and the list
        // hang down from the top edge.
        var o = UiObject.Create("StoryQuests", parent, Vector2.One, Vector2.One, new Vector2(-Margin, -Margin), new Vector2(ViewSize.X, 0), Vector2.One);
        // Inactive while the components are added and wired, so that neither the panel nor the
        // controller starts with empty fields.
        o.SetActive(false);
        var title = UiFactory.Label("Header", o.Rect, "", 32, TextAnchor.MiddleLeft, new Color(1f, 0.86f, 0.45f));
        title.Bold = true;
        title.RaycastTarget = false;
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, HeaderHeight));
        title.Localize("ui.quests.story");
        var list = UiObject.Create("Quests", o.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -HeaderHeight), new Vector2(0, 0), new Vector2(0.5f, 1));
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        // The layout only positions the rows and leaves their size alone, so each keeps ViewSize.
        // With 96 high rows and a spacing of 10, each row starts 106 units below the previous one.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var panel = o.AddComponent<StoryQuestsPanel>();
        panel.questsParent = list.Rect;
        panel.header = title.Owner;
        // The panel is not initialised here; the controller calls its Init from OnStart, when it
        // has the model.
        var controller = o.AddComponent<StoryQuestsController>();
        controller.panel = panel;
        controller.showDirectionIndicator = true;
        o.SetActive(true);
        return controller;
    }

    internal static Color ViewColor => RowColor;
}

/// <summary>One story quest of the panel: icon, title with its target, progress, and "Claim" once it is ready.</summary>
public sealed class StoryQuestView : BaseBehaviour
{
    static readonly Color ClaimColor = new(0.45f, 0.95f, 0.5f);

    public Image icon = null!;
    public Label titleText = null!;
    public Label progressText = null!;
    public FrameworkButton button = null!;

    StoryQuestBalance? _questBalance;
    ConditionObserver? _observer;
    Action? _onClick, _showProgress;
    Action<string>? _onLanguage;

    public StoryQuestBalance? Quest => _questBalance;
    /// <summary>
    /// The state last drawn by ShowProgress, which OnClick follows, so a click does what the row's
    /// text says.
    /// </summary>
    public bool IsClaimShown { get; private set; }

    /// <summary>
    /// Has to run before Init, which subscribes these delegates: while they are null, adding them
    /// to an event would silently subscribe nothing.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _onClick = OnClick;
        _showProgress = ShowProgress;
        // The lambda must live in a field, since writing it again in OnDestroy would create a
        // different delegate and remove nothing.
        _onLanguage = _ => ShowDescription();
        button.ClickedEvent += _onClick;
    }

    /// <summary>
    /// Draws the row once before subscribing, as the events only report later changes. A null
    /// observer is allowed: the row then gets no progress updates from it.
    /// </summary>
    public void Init(StoryQuestBalance quest, ConditionObserver? observer)
    {
        _questBalance = quest;
        _observer = observer;
        icon.Sprite = QuestTexts.Icon(quest);
        ShowDescription();
        ShowProgress();
        if (observer != null) observer.ValueChangedEvent += _showProgress;
        Engine.Localization.Localization.LanguageChanged += _onLanguage;
    }

    void ShowDescription()
    {
        if (_questBalance != null) titleText.Text = QuestTexts.Title(_questBalance, _observer);
    }

    /// <summary>The progress, or the claim once the story section holds the quest ready.</summary>
    public void ShowProgress()
    {
        var quest = _questBalance;
        // Readiness comes from the model, not from the observer's value. Without a quests model
        // the comparison with true gives false, so the row shows plain progress.
        IsClaimShown = quest != null && Core.Models.Quests?.Story.IsQuestReady(quest) == true;
        if (IsClaimShown)
        {
            progressText.Text = Engine.Localization.Localization.Get("ui.quests.claim");
            progressText.Color = ClaimColor;
            return;
        }
        progressText.Text = QuestsUtils.GetProgressString(_observer);
        // The colour is set back as well, because a quest can stop being ready and the row would
        // otherwise keep the claim colour.
        progressText.Color = Color.White;
    }

    void OnClick()
    {
        if (_questBalance == null) return;
        // IsClaimShown may lag behind the model, but SetupFor checks readiness again before it
        // offers a reward.
        if (IsClaimShown) StoryQuestsController.OpenCompletedWindow(_questBalance, now: true);
        else Core.Windows.Manager.Open<QuestInfoWindow, QuestInfoWindow.Setup>(new QuestInfoWindow.Setup { QuestBalance = _questBalance, Observer = _observer });
    }

    protected override void OnDestroy()
    {
        if (_onClick != null) button.ClickedEvent -= _onClick;
        // The observer and the static language event can outlive the row; left subscribed, they
        // would keep it referenced and call into a destroyed view.
        if (_observer != null && _showProgress != null) _observer.ValueChangedEvent -= _showProgress;
        if (_onLanguage != null) Engine.Localization.Localization.LanguageChanged -= _onLanguage;
        base.OnDestroy();
    }

    /// <summary>
    /// Builds one row under the list and returns it active but without a quest; the caller must
    /// follow with Init.
    /// </summary>
    public static StoryQuestView Build(RectTransform parent)
    {
        var o = UiObject.Create("StoryQuest", parent);
        o.Rect.SizeDelta = StoryQuestsPanel.ViewSize;
        // OnCreate subscribes to the button field, so the object stays inactive until that field
        // is assigned below.
        o.SetActive(false);
        var back = o.AddComponent<Image>();
        back.Sprite = SpriteAtlas.Default.TryGet("Panel", out var plate) ? plate : null;
        back.Type = ImageType.Sliced;
        back.Color = StoryQuestsPanel.ViewColor;
        var image = UiFactory.Image("Icon", o.Rect, null, Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(64, 64));
        var title = UiFactory.Label("Title", o.Rect, "", 30, TextAnchor.MiddleLeft, Color.White);
        title.Bold = true;
        title.AutoSize = true;
        title.MinSize = 18;
        title.MaxSize = 30;
        title.RaycastTarget = false;
        // Stretched over the row, the title starts at 96, past the icon that ends at 80, and is
        // 540 - 226 = 314 wide, leaving 130 at the right for the progress. Longer titles shrink
        // through AutoSize, down to size 18.
        title.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(-96 - 130, -12));
        var progress = UiFactory.Label("Progress", o.Rect, "", 30, TextAnchor.MiddleRight, Color.White);
        progress.Bold = true;
        progress.RaycastTarget = false;
        progress.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(120, 0));
        var button = o.AddComponent<FrameworkButton>();
        o.AddComponent<ButtonSound>().button = button;
        var view = o.AddComponent<StoryQuestView>();
        view.icon = image;
        view.titleText = title;
        view.progressText = progress;
        view.button = button;
        o.SetActive(true);
        return view;
    }
}

/// <summary>A scene object that places a quest's indicator above itself (the hub's characters).</summary>
public interface IQuestTarget
{
    /// <summary>
    /// The template is passed on unchecked and can be empty or unknown, so the implementer decides
    /// what to do then. The returned object is kept by the controller and destroyed by it if still
    /// alive.
    /// </summary>
    SceneObject CreateQuestIndicator(string template, float positionY);
    /// <summary>
    /// Called after the controller has destroyed the indicator object, so an implementation must
    /// cope with that object being gone already.
    /// </summary>
    void RemoveQuestIndicator();
}

/// <summary>
/// Puts the completion window in the queue whenever a story quest becomes ready, displayed or not, and marks the
/// target object of a displayed quest with an indicator above it as soon as that object is in the scene.
/// </summary>
public sealed class StoryQuestsController : BaseBehaviour
{
    public StoryQuestsPanel panel = null!;
    /// <summary>Whether an arrow on the floor points the hero to each marked target.</summary>
    public bool showDirectionIndicator;

    /// <summary>
    /// Quests whose row is shown and whose target is awaited or marked, by target object id. A
    /// missing entry tells late callbacks and waiting arrows that their quest is no longer
    /// displayed.
    /// </summary>
    readonly Dictionary<string, StoryQuestBalance> _questBalancesByObjectId = new(StringComparer.Ordinal);
    readonly Dictionary<string, QuestDirectionIndicator> _directionIndicatorsByObjectId = new(StringComparer.Ordinal);
    // Targets found before the hero stands in the scene get their arrows once he does.
    readonly List<Vellum.Tools.ObjectsHolder.ObjectId> _arrowsWaitingForHero = new();
    readonly Dictionary<string, SceneObject> _questIndicatorsByObjectId = new(StringComparer.Ordinal);
    /// <summary>
    /// Only targets that made their own indicator; they also need to be told when it is removed.
    /// </summary>
    readonly Dictionary<string, IQuestTarget> _questTargetsByObjectId = new(StringComparer.Ordinal);
    StoryQuestsModel? _model;
    StoryQuestsBalanceSection? _balance;
    Action<StoryQuestBalance, bool>? _onReadyChanged;
    Action<StoryQuestBalance>? _onViewCreated, _onViewDestroyed;
    Action<Vellum.Tools.ObjectsHolder.ObjectId>? _onTargetObjectGot;

    /// <summary>The indicator shown over the object of that id, if any.</summary>
    public SceneObject? GetIndicator(string objectId) => _questIndicatorsByObjectId.TryGetValue(objectId, out var o) ? o : null;

    /// <summary>The arrow pointing at the object of that id, if any.</summary>
    public QuestDirectionIndicator? GetDirectionIndicator(string objectId) => _directionIndicatorsByObjectId.TryGetValue(objectId, out var o) ? o : null;

    protected override void OnStart()
    {
        base.OnStart();
        _model = Core.Models.Quests?.Story;
        // Without a model Init never runs, so nothing else would hide the header over an empty
        // list.
        if (_model == null)
        {
            panel.header.SetActive(false);
            return;
        }
        _balance = _model.Balance;
        _onReadyChanged = OnQuestReadyChanged;
        _onViewCreated = OnQuestViewCreated;
        _onViewDestroyed = OnQuestViewDestroyed;
        _onTargetObjectGot = OnTargetObjectGot;
        _model.QuestReadyChangedEvent += _onReadyChanged;
        panel.QuestViewCreatedEvent += _onViewCreated;
        panel.QuestViewDestroyedEvent += _onViewDestroyed;
        // Must stay after the subscriptions above: Init creates the first rows and raises their
        // events immediately, and quests missed here would get no markers. The limit is 2 when
        // there is no balance section.
        panel.Init(_model, _balance?.maxDisplayingQuests ?? 2);
    }

    /// <summary>
    /// GetView gives null for a quest without a row, and the window is queued all the same. When
    /// ready is false only the row is redrawn.
    /// </summary>
    void OnQuestReadyChanged(StoryQuestBalance quest, bool ready)
    {
        panel.GetView(quest)?.ShowProgress();
        if (ready) OpenCompletedWindow(quest, now: false);
    }

    void OnQuestViewCreated(StoryQuestBalance quest)
    {
        // A quest that was ready before this controller subscribed sent it no event, so its window
        // is queued here. It gets no markers, since its task is already met.
        if (_model!.IsQuestReady(quest))
        {
            OpenCompletedWindow(quest, now: false);
            return;
        }
        if (!quest.hasTargetObject || quest.targetObjectId.Length == 0) return;
        // Stored before subscribing, so that a callback made from inside SubscribeForObject
        // already finds its quest.
        _questBalancesByObjectId[quest.targetObjectId] = quest;
        Vellum.Tools.ObjectsHolder.ObjectsHolder.SubscribeForObject(quest.targetObjectId, _onTargetObjectGot!);
    }

    /// <summary>
    /// Serves one object once: it unsubscribes first, then places the markers. The arrow needs a
    /// hero to start from and may have to wait, while the overhead indicator needs only the target.
    /// </summary>
    void OnTargetObjectGot(Vellum.Tools.ObjectsHolder.ObjectId target)
    {
        var id = target.Id;
        Vellum.Tools.ObjectsHolder.ObjectsHolder.UnsubscribeForObject(id, _onTargetObjectGot!);
        if (!_questBalancesByObjectId.TryGetValue(id, out var quest)) return;
        if (showDirectionIndicator)
        {
            if (Core.Current.Room?.Player != null) CreateDirectionIndicator(quest, target);
            else _arrowsWaitingForHero.Add(target);
        }
        if (quest.showIndicator) CreateObjectIndicator(quest, target);
    }

    /// <summary>
    /// Callers must have checked that the room and its player exist. An empty or unregistered
    /// template means no arrow, without an error.
    /// </summary>
    void CreateDirectionIndicator(StoryQuestBalance quest, Vellum.Tools.ObjectsHolder.ObjectId target)
    {
        var template = _balance?.directionIndicatorTemplate ?? "";
        var room = Core.Current.Room!;
        if (template.Length == 0 || !Templates.Exists(template)) return;
        var indicator = Templates.Instantiate(template, room.RuntimeContainer).GetComponent<QuestDirectionIndicator>();
        if (indicator == null) return;
        indicator.Init(room.Player!.Transform, target.Transform);
        // An icon missing from the atlas becomes null, and SetQuestIcon then switches the icon
        // object off, leaving a bare arrow.
        indicator.SetQuestIcon(SpriteAtlas.Default.TryGet(quest.icon, out var icon) ? icon : null);
        _directionIndicatorsByObjectId[target.Id] = indicator;
    }

    void CreateObjectIndicator(StoryQuestBalance quest, Vellum.Tools.ObjectsHolder.ObjectId target)
    {
        var id = target.Id;
        var template = _balance?.objectIndicatorTemplate ?? "";
        // A target that places its own indicator takes precedence, and the template checks below
        // do not apply to it. Other targets get the indicator as a child, so it follows them,
        // raised by indicatorY in the target's local space.
        if (target.GetComponent<IQuestTarget>() is { } questTarget)
        {
            _questTargetsByObjectId[id] = questTarget;
            _questIndicatorsByObjectId[id] = questTarget.CreateQuestIndicator(template, quest.indicatorY);
            return;
        }
        if (template.Length == 0 || !Templates.Exists(template)) return;
        var indicator = Templates.Instantiate(template);
        indicator.Transform.SetParent(target.Transform, false);
        indicator.Transform.LocalPosition = new Vector3(0, quest.indicatorY, 0);
        _questIndicatorsByObjectId[id] = indicator;
    }

    protected override void OnUpdate()
    {
        if (_arrowsWaitingForHero.Count == 0 || Core.Current.Room?.Player == null) return;
        foreach (var target in _arrowsWaitingForHero)
            if (target.IsAlive() && _questBalancesByObjectId.TryGetValue(target.Id, out var quest)) CreateDirectionIndicator(quest, target);
        _arrowsWaitingForHero.Clear();
    }

    /// <summary>
    /// Also runs for quests that were never marked, such as those already ready when their row
    /// appeared; the removals then find nothing. Unsubscribing covers a target that has not turned
    /// up yet.
    /// </summary>
    void OnQuestViewDestroyed(StoryQuestBalance quest)
    {
        if (!quest.hasTargetObject) return;
        var id = quest.targetObjectId;
        Vellum.Tools.ObjectsHolder.ObjectsHolder.UnsubscribeForObject(id, _onTargetObjectGot!);
        _questBalancesByObjectId.Remove(id);
        if (_directionIndicatorsByObjectId.Remove(id, out var arrow) && arrow.IsAlive()) SceneObject.Destroy(arrow.Owner);
        // Returning here skips no target: CreateObjectIndicator stores a quest target only
        // together with its indicator.
        if (!_questIndicatorsByObjectId.Remove(id, out var indicator)) return;
        if (indicator.IsAlive()) SceneObject.Destroy(indicator);
        if (_questTargetsByObjectId.Remove(id, out var questTarget)) questTarget.RemoveQuestIndicator();
    }

    /// <summary>
    /// The completion window for the quest, queued or at once; its setup is made when it comes up, so a quest
    /// handed in meanwhile gives a window that closes at once instead of a second reward.
    /// </summary>
    public static void OpenCompletedWindow(StoryQuestBalance quest, bool now)
    {
        // A row click opens the window at once, while a change of readiness queues it. Without a
        // windows manager the request is dropped.
        var manager = Core.Windows.Manager;
        if (manager == null) return;
        if (now) manager.Open<StoryQuestCompletedWindow, StoryQuestCompletedWindow.Setup>(SetupFor(quest));
        else manager.AddWindowToQueue<StoryQuestCompletedWindow, StoryQuestCompletedWindow.Setup>(() => SetupFor(quest));
    }

    /// <summary>
    /// An empty setup means there is nothing to claim. Otherwise the reward callback completes the
    /// quest on the model, and the panel learns of it through the model's events rather than from
    /// here.
    /// </summary>
    static StoryQuestCompletedWindow.Setup SetupFor(StoryQuestBalance quest)
    {
        var story = Core.Models.Quests?.Story;
        if (story == null || !story.IsQuestReady(quest)) return new StoryQuestCompletedWindow.Setup();
        return new()
        {
            QuestBalance = quest,
            Observer = story.GetTaskObserver(quest),
            TakeRewardCallback = () => story.CompleteQuest(quest),
        };
    }

    /// <summary>
    /// The delegates stay null when OnStart never ran or found no model, hence the checks. The
    /// remaining ids are unsubscribed because ObjectsHolder is static and would go on holding this
    /// controller through the delegate.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_model != null) _model.QuestReadyChangedEvent -= _onReadyChanged;
        if (_onViewCreated != null) panel.QuestViewCreatedEvent -= _onViewCreated;
        if (_onViewDestroyed != null) panel.QuestViewDestroyedEvent -= _onViewDestroyed;
        if (_onTargetObjectGot != null)
            foreach (var id in _questBalancesByObjectId.Keys) Vellum.Tools.ObjectsHolder.ObjectsHolder.UnsubscribeForObject(id, _onTargetObjectGot);
        base.OnDestroy();
    }
}
