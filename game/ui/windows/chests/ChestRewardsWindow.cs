/*
 * Reveals the rewards of a chest in a window and queues chests that arrive while it is busy. Two
 * containers do the sliding: new content waits below in the next container, both move up together,
 * and EndSlide then hands the content over to the current container in the middle. OnUpdate drives
 * the steps from delay to slide to prompt to idle, and a tap starts the next slide or, once the
 * full list is up, closes the window. The opener turns the chest model's event into a window or a
 * queue entry, and takes one entry off when a blocking window closes.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Rewards;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Vellum.Tools.Pool;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Chests;

/// <summary>The chest's picture and name.</summary>
public sealed class ChestView : BaseBehaviour
{
    public Image icon = null!;
    public Label titleText = null!;

    public void Init(ChestBalance chest)
    {
        // A chest without an icon name uses "Chest"; if the atlas lacks the sprite asked for, the
        // picture is left empty.
        icon.Sprite = SpriteAtlas.Default.TryGet(chest.icon.Length > 0 ? chest.icon : "Chest", out var sprite) ? sprite : null;
        titleText.Text = chest.titleKey.GetTranslation();
    }
}

/// <summary>
/// A chest's rewards shown one tap at a time: the chest slides in, each reward slides in on a tap, then the list of
/// them all. The model has already given them; the window only shows them. Taps while something slides do nothing.
/// </summary>
public sealed class ChestRewardsWindow : Window<ChestRewardsWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public ChestBalance ChestBalance = null!;
        /// <summary>In reveal order.</summary>
        public List<Reward> Rewards = new();
    }

    /// <summary>
    /// The gap between the two containers and also the way they travel, so the new content stops
    /// exactly in the middle.
    /// </summary>
    public const float SlideDistance = 900f;
    public const float SlideSeconds = 0.5f;
    public const float FirstDelaySeconds = 0.4f;
    public const float PromptFadeSeconds = 0.2f;
    /// <summary>A reward on show is a tile larger than in lists.</summary>
    public const float ShownRewardScale = 1.5f;

    public const string OpenPromptTerm = "chest_rewards.tap_open";
    public const string NextPromptTerm = "chest_rewards.tap_next";
    public const string AllPromptTerm = "chest_rewards.tap_all";
    public const string ContinuePromptTerm = "chest_rewards.tap_continue";

    /// <summary>The tap target: pressing it, clicking anywhere over the reveal, Enter or A goes on.</summary>
    public FrameworkButton continueButton = null!;
    public FrameworkButton revealButton = null!;
    public Label continueText = null!;
    public ChestView chestView = null!;
    public AllRewardsView allRewardsView = null!;
    public RectTransform currentRewardContainer = null!;
    public RectTransform nextRewardContainer = null!;
    /// <summary>Where the chest and the list wait while not on show.</summary>
    public RectTransform parking = null!;

    /// <summary>
    /// Delay and Sliding come before a tap is possible; Prompt fades the text in, and Idle animates
    /// nothing. Taps count in both Prompt and Idle, so they have a flag of their own.
    /// </summary>
    enum Step { Idle, Delay, Sliding, Prompt }

    readonly List<Reward> _rewards = new();
    /// <summary>
    /// Starts at -1 because ShowNextReward increments it before use; it equals the reward count
    /// once the full list is on its way.
    /// </summary>
    int _currentRewardIndex = -1;
    Step _step;
    /// <summary>
    /// Seconds spent in the current step. It is set to zero on entering a timed step, since the
    /// durations are measured from there.
    /// </summary>
    float _stepTime;
    /// <summary>
    /// Chosen when a slide is prepared, shown when it ends.
    /// </summary>
    string _nextPrompt = "";
    bool _tapsAccepted;
    /// <summary>
    /// Held in a field so that OnDestroy removes the same delegate that OnCreate added.
    /// </summary>
    Action? _onContinue;
    /// <summary>
    /// The reward view this window must give back, through ReleaseShownReward; null while there is
    /// none.
    /// </summary>
    UiRewardView? _shownReward;

    public int CurrentRewardIndex => _currentRewardIndex;
    public bool IsSliding => _step is Step.Delay or Step.Sliding;
    /// <summary>A tap now goes on to the next step.</summary>
    public bool AcceptsTap => _tapsAccepted;
    public bool IsShowingAllRewards => allRewardsView.Owner.ActiveSelf;
    public UiRewardView? ShownReward => _shownReward;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onContinue = OnContinueClicked;
        continueButton.ClickedEvent += _onContinue;
        revealButton.ClickedEvent += _onContinue;
        allRewardsView.Owner.SetActive(false);
        SetPromptAlpha(0f);
    }

    protected override void OnDestroy()
    {
        continueButton.ClickedEvent -= _onContinue;
        revealButton.ClickedEvent -= _onContinue;
        base.OnDestroy();
    }

    /// <summary>
    /// Resets what an earlier showing may have left, then puts the chest below the middle and
    /// starts the delay. The first tap counts once the chest has slid in, after 0.4 + 0.5 seconds.
    /// </summary>
    public override void Init(Setup setup)
    {
        ReleaseShownReward();
        allRewardsView.Owner.SetActive(false);
        // Parked before the slide starts: EndSlide works on the first child of each container, so
        // a list left in one would be taken for the content.
        allRewardsView.Transform.SetParent(parking, false);
        allRewardsView.Init(setup.Rewards);
        chestView.Init(setup.ChestBalance);
        chestView.Owner.SetActive(true);
        Place(chestView.Transform, nextRewardContainer);
        currentRewardContainer.AnchoredPosition = Vector2.Zero;
        nextRewardContainer.AnchoredPosition = new Vector2(0, -SlideDistance);
        _rewards.Clear();
        // Copied, so the reveal doesn't depend on the caller's list staying unchanged.
        _rewards.AddRange(setup.Rewards);
        _currentRewardIndex = -1;
        _tapsAccepted = false;
        SetPromptAlpha(0f);
        _nextPrompt = OpenPromptTerm;
        _step = Step.Delay;
        _stepTime = 0f;
    }

    static void Place(Transform item, RectTransform container)
    {
        item.SetParent(container, false);
        if (item is RectTransform rect) rect.AnchoredPosition = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the reveal moving when the game's time is slowed or stopped.
        var dt = Time.UnscaledDeltaTime;
        switch (_step)
        {
            case Step.Delay:
                _stepTime += dt;
                if (_stepTime >= FirstDelaySeconds) StartSlide();
                break;
            case Step.Sliding:
                _stepTime += dt;
                // Progress is capped at 1 so a long frame can't run past the end. OutBack itself
                // goes a little over the target before settling, which gives the slide its bounce.
                var t = EaseFunctions.Evaluate(Ease.OutBack, MathF.Min(_stepTime / SlideSeconds, 1f));
                currentRewardContainer.AnchoredPosition = new Vector2(0, SlideDistance * t);
                // Moves by the same amount as the current container: from -900 at t = 0 to 0 at t
                // = 1, while the other goes from 0 to 900.
                nextRewardContainer.AnchoredPosition = new Vector2(0, -SlideDistance + SlideDistance * t);
                if (_stepTime >= SlideSeconds) EndSlide();
                break;
            case Step.Prompt:
                _stepTime += dt;
                // Halfway through, at 0.1 of 0.2 seconds, the alpha is 0.5.
                SetPromptAlpha(MathF.Min(_stepTime / PromptFadeSeconds, 1f));
                if (_stepTime >= PromptFadeSeconds) _step = Step.Idle;
                break;
        }
    }

    void StartSlide()
    {
        _step = Step.Sliding;
        _stepTime = 0f;
    }

    void EndSlide()
    {
        // What slid out leaves; what slid in takes the middle.
        if (currentRewardContainer.ChildCount > 0) Remove(currentRewardContainer.GetChild(0));
        currentRewardContainer.AnchoredPosition = Vector2.Zero;
        // Runs after the old content is removed and the current container is back at zero, so the
        // new content takes over the middle without a jump.
        if (nextRewardContainer.ChildCount > 0) Place(nextRewardContainer.GetChild(0), currentRewardContainer);
        nextRewardContainer.AnchoredPosition = new Vector2(0, -SlideDistance);
        ActivatePrompt(_nextPrompt);
    }

    /// <summary>
    /// The chest and the list belong to the window and are used again, so they are hidden and
    /// parked; a reward's view is given back or destroyed.
    /// </summary>
    void Remove(Transform item)
    {
        if (item == chestView.Transform || item == allRewardsView.Transform)
        {
            item.Owner.SetActive(false);
            item.SetParent(parking, false);
            return;
        }
        if (_shownReward != null && item == _shownReward.Transform) ReleaseShownReward();
        else SceneObject.Destroy(item.Owner);
    }

    void ReleaseShownReward()
    {
        if (_shownReward == null) return;
        var view = _shownReward;
        // Cleared before the view is given back, so the window keeps no reference to a view that
        // may be reused elsewhere.
        _shownReward = null;
        // The enlarged scale is undone first; otherwise a pooled view would show up 1.5 times too
        // large in its next place.
        view.Transform.LocalScale = Vector3.One;
        if (Core.Pools != null) view.Release();
        else SceneObject.Destroy(view.Owner);
    }

    void ActivatePrompt(string term)
    {
        // Bound to the term, the prompt follows a change of language while it shows.
        continueText.Localize(term);
        _step = Step.Prompt;
        _stepTime = 0f;
        // Taps count from the start of the fade, so a quick player needn't wait for the text.
        _tapsAccepted = true;
    }

    void SetPromptAlpha(float alpha) => continueText.Color = continueText.Color with { A = alpha };

    void OnContinueClicked()
    {
        if (!_tapsAccepted) return;
        // Shut until the next prompt, so a double tap goes on by one step and not two.
        _tapsAccepted = false;
        SetPromptAlpha(0f);
        // When the window is closing, no slide follows to replace the step, and a fade left
        // running would bring the prompt back.
        if (_step == Step.Prompt) _step = Step.Idle;
        if (IsShowingAllRewards)
        {
            Controller.Close();
            return;
        }
        ShowNextReward();
    }

    /// <summary>
    /// Loops until a reward with a view is found or the rewards run out. With three rewards that
    /// have views, three taps show them and the fourth brings the list.
    /// </summary>
    void ShowNextReward()
    {
        while (true)
        {
            _currentRewardIndex++;
            if (_currentRewardIndex >= _rewards.Count)
            {
                ShowAllRewards();
                return;
            }
            var reward = _rewards[_currentRewardIndex];
            var template = RewardViewTemplates.UiTemplateOf(reward);
            var view = string.IsNullOrEmpty(template) ? null : RewardViewTemplates.Make<UiRewardView>(template!, nextRewardContainer);
            if (view == null)
            {
                Log.Error(this, string.Format("No UI view for reward {0} ({1}) of a chest", reward.GetType().Name, reward.RewardId));
                // A reward without a view is logged and passed over within the same tap, so the
                // reveal can't get stuck on it.
                continue;
            }
            // The previous reward goes at the tap, before the new one slides in. The last one
            // stays until the list has pushed it out, when Remove releases it.
            if (_shownReward != null) ReleaseShownReward();
            view.Init(reward);
            view.Transform.LocalScale = new Vector3(ShownRewardScale);
            Place(view.Transform, nextRewardContainer);
            _shownReward = view;
            // Goes by the position in the list: of three rewards, 0 and 1 are followed by the
            // prompt for the next, 2 by the one for the full list.
            _nextPrompt = _currentRewardIndex < _rewards.Count - 1 ? NextPromptTerm : AllPromptTerm;
            StartSlide();
            return;
        }
    }

    void ShowAllRewards()
    {
        Place(allRewardsView.Transform, nextRewardContainer);
        ((RectTransform)allRewardsView.Transform).Stretch();
        // From here IsShowingAllRewards is true, which makes the next accepted tap close the
        // window.
        allRewardsView.Owner.SetActive(true);
        _nextPrompt = ContinuePromptTerm;
        StartSlide();
    }
}

/// <summary>
/// Shows every chest that gives out rewards, one chest at a time: a chest that comes while the rewards window or
/// another chest's is showing waits for it to close.
/// </summary>
public sealed class ChestRewardsWindowOpener : WindowOpener<ChestRewardsWindow, ChestRewardsWindow.Setup>
{
    /// <summary>
    /// First in, first out, so waiting chests are shown in the order they gave out their rewards.
    /// </summary>
    readonly Queue<ChestRewardsWindow.Setup> _chestSetups = new();

    public ChestRewardsWindowOpener() : base(WindowId.ChestRewards)
    {
        if (Core.Models.Chests is { } chests) chests.ChestGaveOutRewardsEvent += OnChestGaveOutRewards;
        if (Core.Windows.Manager is { } manager) manager.WindowStateChangedEvent += OnWindowStateChanged;
    }

    public int QueuedCount => _chestSetups.Count;

    /// <summary>The first chest with three sample rewards: ore, gold and the first item; what the balance lacks is left out.</summary>
    protected override ChestRewardsWindow.Setup GetDefaultSetup()
    {
        var setup = new ChestRewardsWindow.Setup();
        var chests = Core.Balance.chests?.entries;
        // With no usable first entry, a blank chest still lets the window open.
        setup.ChestBalance = chests is { Length: > 0 } && chests[0] != null ? chests[0] : new ChestBalance();
        setup.Rewards.Add(new CurrencyReward { currencyId = CurrencyId.Ore, amount = 50 });
        setup.Rewards.Add(new CurrencyReward { currencyId = CurrencyId.Gold, amount = 3 });
        var items = Core.Balance.items?.entries;
        if (items is { Length: > 0 } && items[0] != null) setup.Rewards.Add(new ItemReward { item = items[0], qualityId = ItemQualityId.Good });
        return setup;
    }

    void OnChestGaveOutRewards(ChestBalance chest, List<Reward> rewards)
    {
        // The list is copied because the setup may wait in the queue while the sender goes on
        // using its own.
        var setup = new ChestRewardsWindow.Setup { ChestBalance = chest, Rewards = new List<Reward>(rewards) };
        if (IsBlocked()) _chestSetups.Enqueue(setup);
        else OpenWindow(setup);
    }

    static bool IsBlocked()
    {
        var manager = Core.Windows.Manager;
        if (manager == null) return false;
        // Windows still opening count too; otherwise a second chest in that short time would open
        // over the first.
        return manager.IsOpened<RewardsWindow>() || manager.IsOpening<RewardsWindow>()
            || manager.IsOpened<ChestRewardsWindow>() || manager.IsOpening<ChestRewardsWindow>();
    }

    /// <summary>
    /// Takes one chest per closing. With two waiting, the first opens now and the second when that
    /// chest's window closes in turn.
    /// </summary>
    void OnWindowStateChanged(Type windowType, WindowState state)
    {
        if (state != WindowState.Closed || _chestSetups.Count == 0) return;
        if (windowType != typeof(RewardsWindow) && windowType != typeof(ChestRewardsWindow)) return;
        OpenWindow(_chestSetups.Dequeue());
    }
}
