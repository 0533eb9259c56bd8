/*
 * Shows a stage's difficulties as cards and reports the one the player starts.
 * DifficultiesWindow.Init resets the cards, fills one per difficulty and opens, suggests or leaves
 * it locked according to the sessions model. A click runs from the card's button through OnClicked
 * and the action given to DifficultyView.Init to StartStageAtDifficulty, which calls the setup's
 * callback. A card keeps its state in its widgets, and the opener supplies a default setup.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows.Common;
using Game.Scripts.Windows.Rewards;
using Vellum.Tools.Components;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Difficulty;

/// <summary>One difficulty of a stage: its start button, its first-pass reward, and whether it is open, suggested or passed.</summary>
public sealed class DifficultyView : BaseBehaviour
{
    public FrameworkButton startButton = null!;
    public Image startButtonBack = null!;
    public Label titleText = null!;
    public Image icon = null!;
    public SceneObject glow = null!;
    public SceneObject disabledTint = null!;
    public SceneObject rewardClaimOverlay = null!;
    public SceneObject rewardLock = null!;
    public RectTransform rewardContainer = null!;
    public Engine.Rendering.Color defaultSkin = new(0.3f, 0.33f, 0.42f);
    public Engine.Rendering.Color coloredSkin = new(0.22f, 0.5f, 0.3f);

    Action? _onSelectClicked;
    /// <summary>
    /// The delegate attached in OnCreate, kept so that OnDestroy detaches the same one; null means
    /// nothing was attached.
    /// </summary>
    Action? _clicked;
    UiRewardView? _rewardView;

    /// <summary>
    /// The state is read back from the widgets, so switching the button, glow or overlay elsewhere
    /// changes the answer too.
    /// </summary>
    public bool IsAvailable => startButton.IsInteractable;
    public bool IsSelected => glow.ActiveSelf;
    public bool IsPassed => rewardClaimOverlay.ActiveSelf;
    public UiRewardView? RewardView => _rewardView;

    protected override void OnCreate()
    {
        base.OnCreate();
        _clicked = OnClicked;
        startButton.ClickedEvent += _clicked;
    }

    protected override void OnDestroy()
    {
        if (_clicked != null) startButton.ClickedEvent -= _clicked;
        base.OnDestroy();
    }

    void OnClicked() => _onSelectClicked?.Invoke();

    /// <summary>
    /// Leaves the selected, passed and available state alone; the window sets those around this
    /// call. A difficulty without a balance entry shows its enum name and no icon.
    /// </summary>
    public void Init(StageDifficultyId difficultyId, Action onSelectClicked, Reward? reward)
    {
        _onSelectClicked = onSelectClicked;
        var look = Core.Balance.difficulties != null && Core.Balance.difficulties.TryGetEntryById(difficultyId, out var entry) ? entry : null;
        titleText.Text = look != null ? look.titleKey.GetTranslation() : difficultyId.ToString();
        icon.Sprite = look != null && SpriteAtlas.Default.TryGet(look.icon, out var s) ? s : null;
        SpawnRewardView(reward);
    }

    /// <summary>
    /// The closed state that a card starts from. The reward tile and the action stay until the next
    /// Init.
    /// </summary>
    public void Disable()
    {
        SetSelected(false);
        rewardClaimOverlay.SetActive(false);
        SetAvailable(false);
    }

    public void SetSelected(bool selected)
    {
        startButtonBack.Color = selected ? coloredSkin : defaultSkin;
        glow.SetActive(selected);
    }

    public void SetPassed(bool passed) => rewardClaimOverlay.SetActive(passed);

    public void SetAvailable(bool available)
    {
        startButton.IsInteractable = available;
        rewardLock.SetActive(!available);
        disabledTint.SetActive(!available);
    }

    public void SpawnRewardView(Reward? reward)
    {
        if (_rewardView != null)
        {
            if (Core.Pools != null) _rewardView.Release();
            else SceneObject.Destroy(_rewardView.Owner);
            // Cleared before the early returns below, so a card without a new tile does not keep
            // pointing to the old one.
            _rewardView = null;
        }
        if (reward == null) return;
        // A reward kind without a tile shows nothing here.
        var template = RewardViewTemplates.UiTemplateOf(reward);
        if (string.IsNullOrEmpty(template)) return;
        _rewardView = RewardViewTemplates.Make<UiRewardView>(template, rewardContainer);
        if (_rewardView == null) return;
        // Under the claimed and lock marks.
        _rewardView.Transform.SetAsFirstSibling();
        _rewardView.Init(reward);
    }
}

/// <summary>
/// The difficulties of one stage side by side. Every passed one may be replayed, the first not passed is
/// suggested, the ones after it stay locked.
/// </summary>
public sealed class DifficultiesWindow : Window<DifficultiesWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public StageBalance StageBalance = null!;
        public Action<StageDifficultyId> StartNewSessionCallback = static _ => { };
    }

    public Label stageTitle = null!;
    public DifficultyView[] difficultyViews = Array.Empty<DifficultyView>();

    /// <summary>
    /// Null until Init, and a choice made before that does nothing.
    /// </summary>
    Setup? _setup;

    public Setup? CurrentSetup => _setup;
    static SessionsModel Model => Core.Models.Sessions;

    public override void Init(Setup setup)
    {
        _setup = setup;
        var stage = setup.StageBalance;
        stageTitle.Text = stage.titleKey.GetTranslation();
        // Resets the whole row first, so a stage with fewer difficulties does not show cards left
        // from an earlier Init.
        foreach (var view in difficultyViews)
        {
            view.Disable();
            view.Owner.SetActive(false);
        }
        var suggested = false;
        // Cards beyond this count stay hidden. It also centres the row: with a step of 400 + 30,
        // two cards stand at -215 and 215, three at -430, 0 and 430.
        var count = Math.Min(stage.difficulties.Length, difficultyViews.Length);
        for (int i = 0; i < count; i++)
        {
            var difficulty = stage.difficulties[i];
            if (difficulty == null) continue;
            var view = difficultyViews[i];
            view.Owner.SetActive(true);
            // The cards shown stand centred, however many the stage has.
            if (view.Transform is RectTransform card)
                card.AnchoredPosition = new System.Numerics.Vector2((i - (count - 1) * 0.5f) * (DifficultyWindowsLook.CardSize.X + DifficultyWindowsLook.CardSpacing), DifficultyWindowsLook.CardTop);
            var id = difficulty.difficultyId;
            // Just the first reward of the list gets a tile, and an empty list passes null, which
            // leaves the place empty.
            view.Init(id, () => StartStageAtDifficulty(id), difficulty.firstPassRewards.Length > 0 ? difficulty.firstPassRewards[0] : null);
            // If only the first of three is passed, card 0 can be replayed, card 1 is suggested
            // and card 2 enters neither branch, keeping the locked state from Disable. A passed
            // difficulty is open even after one not passed, and when all are passed none is
            // selected.
            if (Model.IsStageCompleted(stage, id))
            {
                view.SetPassed(true);
                view.SetAvailable(true);
            }
            else if (!suggested)
            {
                view.SetSelected(true);
                Owner.GetComponent<WindowFocus>()?.SetFirst(view.startButton);
                view.SetPassed(false);
                view.SetAvailable(true);
                suggested = true;
            }
        }
    }

    public void StartStageAtDifficulty(StageDifficultyId difficultyId) => _setup?.StartNewSessionCallback(difficultyId);

    public static WindowTemplate CreateTemplate() => WindowTemplate.Create<DifficultiesWindow>(DifficultyWindowsLook.BuildDifficulties);
}

/// <summary>Opened by id it lists the second stage's difficulties and a choice starts nothing.</summary>
public sealed class DifficultiesWindowOpener : WindowOpener<DifficultiesWindow, DifficultiesWindow.Setup>
{
    public DifficultiesWindowOpener() : base(WindowId.Difficulties) { }

    protected override DifficultiesWindow.Setup GetDefaultSetup()
    {
        var stages = Core.Balance.stages.entries;
        // Index 1 is the second stage; with a single stage it drops to 0. The table must hold at
        // least one.
        return new() { StageBalance = stages[Math.Min(1, stages.Length - 1)] };
    }
}
