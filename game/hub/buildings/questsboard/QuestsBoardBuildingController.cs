/*
 * Ties the daily and boss quest models to two objects of the board: a floating mark and a reward
 * stand. Furnish builds both and stores them in the public fields, which must be filled before
 * OnCreate and before a level change above zero, since those use them without a null check. From
 * then on the models drive the mark: their events call SetNotifierActive, which reads
 * HasReadyQuest afresh. OnLevelChanged starts the reward stand, and OnDestroy takes back the event
 * subscriptions.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Hub.Layout;
using Game.Scripts.Models.Quests;
using Game.Scripts.Rewards.Views;
using Game.Scripts.Rooms.Layouts;
using Game.Scripts.Windows;

namespace Game.Scripts.Hub.Buildings.QuestsBoard;

/// <summary>
/// The quests board: once built, its button opens the board window. Its mark floats over it while a daily or boss
/// quest waits to be handed in, whatever its level; from its first level on, its stand counts the daily quests done
/// towards the daily chest and offers the chest once enough are.
/// </summary>
public sealed class QuestsBoardBuildingController : SingleInteractionBuildingController<BuildingLevelController, BuildingBalance>, IFurnishedBuilding
{
    public const string Kind = "QuestsBoard";

    public SceneObject notifierObject = null!;
    public DailyQuestsRewardController dailyQuestsRewardController = null!;

    /// <summary>
    /// Both are read once in OnCreate and stay null when there is no quests model. OnDestroy
    /// unsubscribes from these same instances, so they must not be swapped while subscribed.
    /// </summary>
    DailyQuestsModel? _dailyQuestsModel;
    BossQuestsModel? _bossQuestsModel;
    /// <summary>
    /// The handlers are kept in fields because a lambda written again at the unsubscription would
    /// be another delegate, and -= would not remove the one that was added.
    /// </summary>
    Action<DailyQuestBalance, bool>? _onDailyReady;
    Action<DailyQuestBalance, float>? _onDailyCompleted;
    Action<BossQuestBalance, bool>? _onBossReady;
    Action<BossQuestBalance, float>? _onBossCompleted;

    /// <summary>
    /// A missing model counts as nothing ready, because null == true is false.
    /// </summary>
    public bool HasReadyQuest => _dailyQuestsModel?.HasReadyQuest == true || _bossQuestsModel?.HasReadyQuest == true;

    protected override string ActionCaptionKey => "hub.menu.quests";

    protected override void OnCreate()
    {
        base.OnCreate();
        _dailyQuestsModel = Core.Models.Quests?.Daily;
        _bossQuestsModel = Core.Models.Quests?.Boss;
        // The event arguments are ignored on purpose: when one quest stops being ready another may
        // still wait, so both models are asked again.
        _onDailyReady = (_, _) => SetNotifierActive();
        _onDailyCompleted = (_, _) => SetNotifierActive();
        _onBossReady = (_, _) => SetNotifierActive();
        _onBossCompleted = (_, _) => SetNotifierActive();
        if (_dailyQuestsModel != null)
        {
            _dailyQuestsModel.QuestReadyChangedEvent += _onDailyReady;
            _dailyQuestsModel.QuestCompletedEvent += _onDailyCompleted;
        }
        if (_bossQuestsModel != null)
        {
            _bossQuestsModel.QuestReadyChangedEvent += _onBossReady;
            _bossQuestsModel.QuestCompletedEvent += _onBossCompleted;
        }
        // The events tell only of later changes; a quest that is ready by now needs this first
        // refresh.
        SetNotifierActive();
    }

    public void SetNotifierActive() => notifierObject.SetActive(HasReadyQuest);

    protected override void OnButtonClicked() => Core.Windows.Opener.OpenDefaultWindow(WindowId.QuestsBoard);

    protected override void OnLevelChanged(BuildingLevelController level)
    {
        base.OnLevelChanged(level);
        // Runs on every level change that ends above zero, so Init is called again after an
        // upgrade.
        if (CurrentLevel > 0) dailyQuestsRewardController.Init();
    }

    protected override void OnDestroy()
    {
        if (_dailyQuestsModel != null)
        {
            _dailyQuestsModel.QuestReadyChangedEvent -= _onDailyReady;
            _dailyQuestsModel.QuestCompletedEvent -= _onDailyCompleted;
        }
        if (_bossQuestsModel != null)
        {
            _bossQuestsModel.QuestReadyChangedEvent -= _onBossReady;
            _bossQuestsModel.QuestCompletedEvent -= _onBossCompleted;
        }
        base.OnDestroy();
    }

    static readonly Color NotifierColor = new(1f, 0.78f, 0.2f);

    /// <summary>Makes the mark (a glowing "!") and the reward stand where the layout puts them.</summary>
    public void Furnish(HubBuildingLayout layout)
    {
        // Without a notifier point the mark hangs 0.6 below the title's height, with X and Z at
        // zero: a titlePoint.Y of 3 gives (0, 2.4, 0).
        var mark = RoomBuilder.Child(Owner, "Notifier", layout.notifier ?? new Vector3(0f, layout.titlePoint.Y - 0.6f, 0f));
        var glow = NotifierColor * 0.9f;
        foreach (var part in new[]
        {
            RoomBuilder.Box(mark, "Bar", new Vector3(0f, 0.82f, 0f), new Vector3(0.3f, 0.95f, 0.3f), 0f, NotifierColor, glow, collider: false),
            RoomBuilder.Box(mark, "Dot", Vector3.Zero, new Vector3(0.32f, 0.32f, 0.32f), 0f, NotifierColor, glow, collider: false),
        })
            part.GetComponent<MeshRenderer>()!.CastShadows = false;
        notifierObject = mark;

        // Without a stand in the layout, one is placed 2.5 along X from the interaction area with
        // radius 1.2, which makes the prompt radius below 3.2.
        var at = layout.rewardStand ?? new HubAreaLayout { position = layout.interactionArea.position + new Vector3(2.5f, 0f, 0f), radius = 1.2f };
        var stand = RoomBuilder.Child(Owner, "RewardStand", at.position);
        var interactive = stand.AddComponent<InteractiveObject>();
        interactive.radius = at.radius;
        interactive.promptRadius = at.radius + 2f;
        interactive.buttonsHeight = 1.8f;
        var reward = stand.AddComponent<DailyQuestsRewardController>();
        reward.interactiveObject = interactive;
        reward.rewardContainer = RoomBuilder.Child(stand, "RewardContainer", new Vector3(0f, 2.3f, 0.3f)).Transform;
        dailyQuestsRewardController = reward;
    }
}
