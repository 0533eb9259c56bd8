/*
 * Shows a board quest as running or complete, depending on whether its observer's condition is
 * met. Init binds a balance, an observer and a reward callback, then ShowCurrentState runs at once
 * and again on each value change until Deinit. The generic base owns the switching and the
 * subscriptions; the daily and boss views add their texts, images and progress through OnInit and
 * ShowProgress. QuestTexts builds the titles and picks the icon for them.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Quests;
using Game.Scripts.Windows.Rewards;
using Vellum.Conditions;
using Vellum.Tools.Components;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Quests;

/// <summary>
/// One quest on the board in three looks: no quest, running, and its task met with the reward to take. It moves
/// between the last two by its task's progress, and to and from the first by its board.
/// </summary>
public abstract class BoardQuestView<TBalance> : BaseBehaviour where TBalance : QuestBalance
{
    public SceneObject activeState = null!;
    public SceneObject completeState = null!;
    public SceneObject inactiveState = null!;
    public AllRewardsView activeRewardsView = null!;
    public AllRewardsView completeRewardsView = null!;
    public FrameworkButton takeRewardButton = null!;

    Action? _takeRewardCallback;
    /// <summary>
    /// Made in OnCreate, which therefore has to run before Init; only then is there a handler to
    /// attach to the observer.
    /// </summary>
    Action? _onTakeReward, _showCurrentState;

    public TBalance? Balance { get; private set; }
    public ConditionObserver? Observer { get; private set; }

    /// <summary>Which of the three looks shows now.</summary>
    public bool IsShowingComplete => completeState.ActiveSelf && !inactiveState.ActiveSelf;
    public bool IsShowingInactive => inactiveState.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onTakeReward = OnTakeReward;
        _showCurrentState = ShowCurrentState;
        takeRewardButton.ClickedEvent += _onTakeReward;
    }

    /// <summary>
    /// The button keeps this one handler while Init swaps the callback behind it, so a reused view
    /// does not pile up subscriptions.
    /// </summary>
    void OnTakeReward() => _takeRewardCallback?.Invoke();

    public void Init(TBalance balance, ConditionObserver? observer, Action takeRewardCallback)
    {
        // Releases the previous observer first; otherwise changes in the old quest would go on
        // refreshing a view that shows another.
        Deinit();
        Balance = balance;
        Observer = observer;
        _takeRewardCallback = takeRewardCallback;
        activeRewardsView.Init(balance.rewards);
        completeRewardsView.Init(balance.rewards);
        ShowCurrentState();
        if (observer != null) observer.ValueChangedEvent += _showCurrentState;
        // Comes last, when Balance and Observer are set, because the overrides read both.
        OnInit();
    }

    public void Deinit()
    {
        // May be called repeatedly: once Observer is null nothing is left to remove. Balance and
        // the reward callback stay as they were.
        if (Observer != null && _showCurrentState != null) Observer.ValueChangedEvent -= _showCurrentState;
        Observer = null;
    }

    public void SetActive(bool isActive)
    {
        // True switches on both the running and the complete look, so ShowCurrentState has to
        // follow to leave just one.
        activeState.SetActive(isActive);
        completeState.SetActive(isActive);
        inactiveState.SetActive(!isActive);
    }

    public void ShowCurrentState()
    {
        ShowProgress();
        // A value change comes just before the observer settles its met state; the board shows the view again on
        // the quest's ready change that follows.
        var met = Observer != null && Observer.IsConditionMet;
        // Without an observer the quest counts as not met and shows as running. The inactive look
        // is not touched here; only SetActive changes it.
        activeState.SetActive(!met);
        completeState.SetActive(met);
    }

    protected abstract void OnInit();

    /// <summary>
    /// Runs inside Init before OnInit, so an override must not depend on anything OnInit prepares.
    /// </summary>
    protected virtual void ShowProgress() { }

    protected override void OnDestroy()
    {
        Deinit();
        if (_onTakeReward != null) takeRewardButton.ClickedEvent -= _onTakeReward;
        _takeRewardCallback = null;
        base.OnDestroy();
    }
}

public sealed class DailyQuestView : BoardQuestView<DailyQuestBalance>
{
    public Label activeTitleText = null!;
    public Label completeTitleText = null!;
    /// <summary>The progress bar's fill.</summary>
    public Image progressSlider = null!;
    public Label progressText = null!;

    protected override void OnInit()
    {
        var title = QuestTexts.Title(Balance!, Observer);
        activeTitleText.Text = title;
        completeTitleText.Text = title;
    }

    protected override void ShowProgress()
    {
        var target = QuestsUtils.GetTargetValueInt(Observer);
        var current = QuestsUtils.GetCurrentValueInt(Observer);
        // The cast avoids whole-number division: 3 of 4 fills 0.75, where integers would give 0.
        // Progress beyond the target stays at a full bar, and a target of 0 shows an empty one.
        progressSlider.FillAmount = target > 0 ? Math.Clamp((float)current / target, 0f, 1f) : 0f;
        progressText.Text = QuestsUtils.GetProgressString(Observer);
    }
}

/// <summary>
/// Has no progress display, so a value change only switches between the running and complete looks,
/// which share one picture and title.
/// </summary>
public sealed class BossQuestView : BoardQuestView<BossQuestBalance>
{
    public Image activebossImage = null!;
    public Image completeBossImage = null!;
    public Label activeTitleText = null!;
    public Label completeTitleText = null!;

    protected override void OnInit()
    {
        var sprite = QuestTexts.Icon(Balance!);
        activebossImage.Sprite = sprite;
        completeBossImage.Sprite = sprite;
        var title = QuestTexts.Title(Balance!, Observer);
        activeTitleText.Text = title;
        completeTitleText.Text = title;
    }
}

/// <summary>A quest's texts: its title and description are formats whose {0} is the task's target.</summary>
public static class QuestTexts
{
    public static string Title(QuestBalance quest, ConditionObserver? observer) => Format(quest.titleKey, observer);

    public static string Description(QuestBalance quest, ConditionObserver? observer) => Format(quest.descriptionKey, observer);

    /// <summary>
    /// A quest without an icon name uses "Star"; a name the atlas lacks gives null.
    /// </summary>
    public static Sprite? Icon(QuestBalance quest) => SpriteAtlas.Default.TryGet(quest.icon.Length > 0 ? quest.icon : "Star", out var s) ? s : null;

    static string Format(LocalizationKey key, ConditionObserver? observer)
    {
        var text = key.GetTranslation();
        // A translation such as "Win {0} fights" with target 5 becomes "Win 5 fights". One with a
        // stray brace or a {1} makes Format throw, and the raw text is shown instead.
        try { return string.Format(System.Globalization.CultureInfo.CurrentCulture, text, QuestsUtils.GetTargetValueString(observer)); }
        catch (FormatException) { return text; }
    }
}
