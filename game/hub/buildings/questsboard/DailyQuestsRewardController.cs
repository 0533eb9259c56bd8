/*
 * Offers the daily chest by following the quests model's events. Init makes the floating counter,
 * shows the button if the reward is ready already, and then subscribes; from there both events end
 * in ActivateButton or DeactivateButton. Pressing the button calls the model's GiveReward
 * directly, and the button goes away only when a count change finds the reward no longer ready.
 * _isButtonActive keeps the two events from adding the button twice.
 */
using Engine.Localization;
using Engine.Scenes;
using Game.Scripts.Hub.Clickable;
using Game.Scripts.Models.Quests;
using Game.Scripts.Rewards.Views;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;

namespace Game.Scripts.Hub.Buildings.QuestsBoard;

/// <summary>
/// The board's daily-reward stand: a counter of the daily quests done towards the chest floats over it, and while
/// enough are done its area offers to take the chest. Dormant until the board is built.
/// </summary>
public sealed class DailyQuestsRewardController : BaseBehaviour
{
    public string rewardCountTemplate = QuestsRewardCountView.TemplateName;
    public Transform rewardContainer = null!;
    public InteractiveObject interactiveObject = null!;
    public string takeRewardButtonTemplate = Game.Scripts.Input.PlayerControls.InstantButtonTemplate;

    DailyQuestsModel? _model;
    bool _isInited;
    bool _isButtonActive;
    QuestsRewardCountView? _countView;
    Action? _onRewardReady, _giveReward;
    Action<int>? _onCountChanged;

    public bool IsInited => _isInited;
    public bool IsButtonActive => _isButtonActive;
    public QuestsRewardCountView? CountView => _countView;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Must run before Init, which sets its flag before looking at the model: if the model is
        // null then, later calls do not try again and the stand keeps only its counter.
        _model = Core.Models.Quests?.Daily;
    }

    /// <summary>Sets the stand up once; later calls do nothing.</summary>
    public void Init()
    {
        if (_isInited) return;
        _isInited = true;
        var view = Templates.Instantiate(rewardCountTemplate, HubController.PanelsContainer());
        _countView = view.GetComponent<QuestsRewardCountView>();
        if (_countView == null) Log.Error(this, "Template " + rewardCountTemplate + " has no quests reward counter");
        else _countView.Init(rewardContainer);
        if (_model == null) return;
        // Set before the ready check, because ActivateButton hands it to the button.
        _giveReward = _model.GiveReward;
        // A reward that became ready before the subscription raises no event here, so the state is
        // read once.
        if (_model.IsRewardReady) ActivateButton();
        _onRewardReady = OnRewardReady;
        _onCountChanged = OnCompletedQuestsForRewardChanged;
        _model.RewardReadyEvent += _onRewardReady;
        _model.CompletedQuestsForRewardChanged += _onCountChanged;
    }

    void ActivateButton()
    {
        if (_isButtonActive) return;
        _isButtonActive = true;
        interactiveObject.AddButtonPrefab(takeRewardButtonTemplate, _giveReward!, caption: Localization.Get("hub.quests_board.take_reward"));
    }

    void DeactivateButton()
    {
        if (!_isButtonActive) return;
        _isButtonActive = false;
        // Clears the whole area, so a button added to it by other code would go as well.
        interactiveObject.ClearButtonPrefabs();
    }

    void OnRewardReady() => ActivateButton();

    void OnCompletedQuestsForRewardChanged(int count)
    {
        // The count can move either way, so readiness is asked of the model and not worked out
        // from count.
        if (_model!.IsRewardReady) ActivateButton();
        else DeactivateButton();
    }

    protected override void OnDestroy()
    {
        // Before Init nothing was subscribed, so there is nothing to remove.
        if (_isInited && _model != null)
        {
            _model.RewardReadyEvent -= _onRewardReady;
            _model.CompletedQuestsForRewardChanged -= _onCountChanged;
        }
        // The counter lives in the interface, not under the stand.
        if (_countView != null && _countView.Owner.IsAlive()) SceneObject.Destroy(_countView.Owner);
        base.OnDestroy();
    }
}
