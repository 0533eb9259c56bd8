/*
 * Shows the talent boards as swiper pages beside the player's level and the next level-up, and
 * passes purchases on. OnCreate hooks the buttons and the talents model's events and must run
 * before Init, which takes the setup, builds the grids and draws everything. A purchase leaves
 * through the setup's callbacks; the model's events then lead back to RefreshGrids and
 * UpdatePlayerLevel, which redraw from fresh records. Grids are kept between refreshes, with the
 * index in the list equal to the board's index. The opener at the end builds the setup from the
 * same model the window listens to.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Models.Talents;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.UI.Widgets.Swiper;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Talents;

/// <summary>
/// The hero's talent boards, one page each on a swiper, with the level each row asks for, the player's level on
/// a bar and the next level-up with its price. A tapped talent opens its confirmation, through which it is bought.
/// The rules are the talents model's; the window shows its records and calls it through the setup.
/// </summary>
public sealed class PlayerTalentsWindow : Window<PlayerTalentsWindow.Setup>
{
    /// <summary>
    /// GetCurrentLevelUpInfo is called anew at each redraw, so its record follows the model.
    /// CurrentPlayerLevel is only the starting value: Init copies it, and later changes arrive
    /// through OnPlayerLevelChanged.
    /// </summary>
    public sealed class Setup : WindowSetup
    {
        public Func<List<List<TalentInfo?>>> GetCurrentTalentsGrid = null!;
        public Func<LevelUpInfo> GetCurrentLevelUpInfo = null!;
        public Action<TalentInfo> OnTalentEquipConfirmed = null!;
        public Action OnPlayerLevelUpConfirmed = null!;
        public int CurrentPlayerLevel;
    }

    public FrameworkButton playerLevelUpButton = null!;
    public PageSwiper pageSwiper = null!;
    public IconCountView playerLevelUpPrice = null!;
    public Label playerLevelUpGains = null!;
    public Label playerLevelUpReason = null!;
    public RectTransform gridsContainer = null!;
    public Label playerLevelValue = null!;
    public Label pageText = null!;
    public FrameworkButton previousPageButton = null!;
    public FrameworkButton nextPageButton = null!;
    public Engine.Scenes.SceneObject trainerNeedUpgradeLabel = null!;
    public Engine.Scenes.SceneObject maxPlayerLevelLabel = null!;

    Setup? _currentSetup;
    readonly List<TalentsGridController> _spawnedGrids = new();
    /// <summary>
    /// One table reused for each board in a refresh, so its contents hold only until the next board
    /// is filled.
    /// </summary>
    readonly List<List<TalentInfo?>> _tempTalentsTable = new();
    TalentsModel? _model;
    int _playerLevel;
    /// <summary>
    /// The board the window was opened on. Init alone sets it, and it does not follow the pages as
    /// they turn.
    /// </summary>
    int _currentGridId;
    /// <summary>
    /// Page and page count last written to the page text. They start at -1, which matches no real
    /// page, so the first update writes the text.
    /// </summary>
    int _shownPage = -1;
    int _shownPages = -1;
    LevelUpInfo? _levelUpInfo;
    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the very delegates that were
    /// added; a lambda written again there would be a different one and stay subscribed.
    /// </summary>
    Action? _onLevelUp, _onPrevious, _onNext;
    Action<TalentInfo>? _onTalentEquipped, _onTalentSelected;
    Action<int>? _onPlayerLevelChanged, _onPageChanged;

    public Setup? CurrentSetup => _currentSetup;
    public IReadOnlyList<TalentsGridController> Grids => _spawnedGrids;
    public int PlayerLevel => _playerLevel;
    public LevelUpInfo? ShownLevelUp => _levelUpInfo;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onLevelUp = OnLevelUpClicked;
        _onPrevious = () => pageSwiper.SelectPage(pageSwiper.CurrentPageId - 1);
        _onNext = () => pageSwiper.SelectPage(pageSwiper.CurrentPageId + 1);
        _onTalentEquipped = OnTalentEquipped;
        _onTalentSelected = OnTalentSelected;
        _onPlayerLevelChanged = OnPlayerLevelChanged;
        _onPageChanged = _ => UpdatePageControls();
        playerLevelUpButton.ClickedEvent += _onLevelUp;
        previousPageButton.ClickedEvent += _onPrevious;
        nextPageButton.ClickedEvent += _onNext;
        pageSwiper.PageChangedEvent += _onPageChanged;
        // Without a model the window still opens: the boards are built but left unfilled, and no
        // model events arrive.
        _model = Core.Models.Talents;
        if (_model != null)
        {
            _model.TalentEquippedEvent += _onTalentEquipped;
            _model.PlayerLevelChangedEvent += _onPlayerLevelChanged;
        }
    }

    /// <summary>
    /// The order matters: RefreshGrids builds the pages and sets their count, UpdatePlayerLevel
    /// then has grids to draw bars on, and only then is there a page to skip to. The page controls
    /// are updated directly, so they are right even if the skip raises no page change.
    /// </summary>
    public override void Init(Setup setup)
    {
        _currentSetup = setup;
        _playerLevel = setup.CurrentPlayerLevel;
        // A missing model or a negative board id falls back to the first board.
        _currentGridId = Math.Max(0, _model?.CurrentGridId ?? 0);
        RefreshGrids();
        UpdatePlayerLevel();
        pageSwiper.SkipToPage(_currentGridId);
        UpdatePageControls();
        // The keys start on the current board's first talent on offer.
        if (FirstTalentView() is { } first) Owner.GetComponent<Common.WindowFocus>()?.SetFirst(first.button);
    }

    /// <summary>
    /// Searches the opening board row by row for a talent neither locked nor owned. If there is
    /// none, the first talent of any state is taken: owned, locked, open gives the third, while
    /// owned, locked gives the first. The result is null when the board has no grid or no talents.
    /// </summary>
    TalentView? FirstTalentView()
    {
        if (_currentGridId >= _spawnedGrids.Count) return null;
        TalentView? any = null;
        foreach (var row in _spawnedGrids[_currentGridId].SpawnedCells)
            foreach (var cell in row)
            {
                if (cell is not TalentView view) continue;
                if (!view.IsLocked && !view.IsOwned) return view;
                any ??= view;
            }
        return any;
    }

    /// <summary>Fills one grid per board from the model, in the boards' order.</summary>
    public void RefreshGrids()
    {
        var model = _model;
        var pages = Core.Balance.talents.entries;
        // Surplus grids go from the end, so the rest keep their index: with four grids and three
        // boards, index 3 goes. Each is unsubscribed before its object is destroyed.
        while (_spawnedGrids.Count > pages.Length)
        {
            var last = _spawnedGrids[^1];
            last.TalentSelectedEvent -= _onTalentSelected;
            SceneObject.Destroy(last.Owner);
            _spawnedGrids.RemoveAt(_spawnedGrids.Count - 1);
        }
        for (int i = 0; i < pages.Length; i++)
        {
            // Boards are visited in order, so the index equals the count only when this board has
            // no grid yet. Existing grids are reused and get the selection handler once.
            if (i == _spawnedGrids.Count)
            {
                var grid = TalentsWindowLook.BuildGrid(gridsContainer, i, pageSwiper.pageWidth);
                grid.TalentSelectedEvent += _onTalentSelected;
                _spawnedGrids.Add(grid);
            }
            if (model == null) continue;
            // Availability is worked out on the table just filled and before the grid draws it;
            // drawn earlier, the cells would show the flags from before the update.
            model.FillGridByIndex(i, _tempTalentsTable);
            model.UpdateTalentsAvailability(_tempTalentsTable);
            _spawnedGrids[i].Fill(_tempTalentsTable);
        }
        // At least one page, so with no boards the text still reads page 1 of 1 and both arrows
        // stay off.
        pageSwiper.totalPages = Math.Max(1, pages.Length);
    }

    public const string TrainerNeedsUpgradeKey = "talents.trainer_needs_upgrade", TrainerLevelNeededKey = "talents.trainer_level_needed";

    /// <summary>The level, the bars of every board and the next level-up with its price.</summary>
    public void UpdatePlayerLevel()
    {
        // Null before Init has stored a setup. Then only the level text and the bars are drawn,
        // with the player's own level standing in for the trainer's limit, and the level-up
        // controls stay as they were.
        var info = _currentSetup?.GetCurrentLevelUpInfo();
        _levelUpInfo = info;
        playerLevelValue.Text = Engine.Localization.Localization.Get("talents.level", _playerLevel);
        foreach (var grid in _spawnedGrids) TalentsWindowLook.SetProgress(grid, _playerLevel, info?.MaxPlayerLevelByTrainer ?? _playerLevel);
        if (info == null) return;
        var canPay = info.IsAvailableByPrice;
        var allowed = info.IsAvailableByTrainer;
        playerLevelUpPrice.Owner.SetActive(!info.IsMaxLevel);
        if (!info.IsMaxLevel) playerLevelUpPrice.SetPrice(info.Price, canPay);
        playerLevelUpGains.Text = info.IsMaxLevel ? ""
            : Engine.Localization.Localization.Get("talents.level_up.gains", info.NextLevel, info.HealthIncrease, info.DamageIncrease);
        playerLevelUpButton.IsInteractable = canPay && allowed && !info.IsMaxLevel;
        // At the maximum level the trainer is not blamed, even if it would not allow a further
        // level; the maximum label speaks instead.
        var trainerBlocks = !allowed && !info.IsMaxLevel;
        trainerNeedUpgradeLabel.SetActive(trainerBlocks);
        // Which trainer level it takes, when the trainer has one that allows the next level.
        if (trainerBlocks && trainerNeedUpgradeLabel.GetComponent<LocalizedLabel>() is { } trainerText)
        {
            if (info.TrainerLevelNeeded < 0) trainerText.Key = TrainerNeedsUpgradeKey;
            else
            {
                // The arguments go in before the key, so a text rebuilt on the key change already
                // has its number.
                trainerText.SetArguments(info.TrainerLevelNeeded);
                trainerText.Key = TrainerLevelNeededKey;
            }
        }
        maxPlayerLevelLabel.SetActive(info.IsMaxLevel);
        // The reason the button is greyed, beside it.
        var reason = info.IsMaxLevel || (canPay && allowed) ? ""
            : !allowed ? Core.Balance.talents.levelUpTrainerBlockingWarning.GetTranslation()
            : Core.Balance.talents.levelUpHighPriceWarning.GetTranslation();
        // When both trainer and price stand in the way, the trainer is named. An empty reason
        // clears the text left by an earlier refusal.
        playerLevelUpReason.Text = reason;
    }

    /// <summary>
    /// Pages count from 0 here and from 1 in the text. With three pages, page 0 greys the previous
    /// button and reads 1 of 3; page 2 greys the next one, as 2 &lt; 2 fails. The buttons are set
    /// on each call, the text only when the page or the count has changed.
    /// </summary>
    void UpdatePageControls()
    {
        var page = pageSwiper.CurrentPageId;
        var pages = pageSwiper.totalPages;
        previousPageButton.IsInteractable = page > 0;
        nextPageButton.IsInteractable = page < pages - 1;
        if (page == _shownPage && pages == _shownPages) return;
        _shownPage = page;
        _shownPages = pages;
        pageText.Text = Engine.Localization.Localization.Get("talents.page", page + 1, pages);
    }

    void OnLevelUpClicked()
    {
        _currentSetup?.OnPlayerLevelUpConfirmed?.Invoke();
        // A refused level-up changes nothing in the model; the display shows why.
        UpdatePlayerLevel();
    }

    /// <summary>
    /// Nothing is bought here. The confirmation calls the setup's callback, and a purchase comes
    /// back to this window as TalentEquippedEvent.
    /// </summary>
    void OnTalentSelected(TalentInfo talent)
    {
        var setup = _currentSetup;
        if (setup == null) return;
        Core.Windows.Manager.Open<TalentEquipConfirmWindow, TalentEquipConfirmWindow.Setup>(
            new TalentEquipConfirmWindow.Setup { TalentInfo = talent, OnConfirmed = setup.OnTalentEquipConfirmed });
    }

    void OnTalentEquipped(TalentInfo talent)
    {
        // A talent of this type turns to the page after the one in view. The refresh covers all
        // boards for any talent, since a purchase can change what else is reachable or affordable.
        if (talent.Balance.talentType == TalentType.NextBoard) pageSwiper.SelectPage(pageSwiper.CurrentPageId + 1);
        RefreshGrids();
        UpdatePlayerLevel();
    }

    /// <summary>
    /// The level is stored first, because UpdatePlayerLevel draws from the field. The grids are
    /// refilled too, as talents have a level condition.
    /// </summary>
    void OnPlayerLevelChanged(int level)
    {
        _playerLevel = level;
        RefreshGrids();
        UpdatePlayerLevel();
    }

    // The pages turn by the keys only while no confirmation lies over this window.
    protected override void OnUpdate()
    {
        base.OnUpdate();
        var manager = Core.Windows.Manager;
        pageSwiper.keysEnabled = Controller.State == WindowState.Opened
            && manager.GetCurrentState<TalentEquipConfirmWindow>() == WindowState.Closed
            && manager.GetCurrentState<PlayerLevelUpConfirmWindow>() == WindowState.Closed;
    }

    /// <summary>
    /// The model is not owned by the window, so a subscription left on it would keep the window
    /// referenced and call it after its end. The widgets are checked for null because they may be
    /// gone or never set by now.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_model != null)
        {
            _model.TalentEquippedEvent -= _onTalentEquipped;
            _model.PlayerLevelChangedEvent -= _onPlayerLevelChanged;
        }
        if (playerLevelUpButton != null) playerLevelUpButton.ClickedEvent -= _onLevelUp;
        if (previousPageButton != null) previousPageButton.ClickedEvent -= _onPrevious;
        if (nextPageButton != null) nextPageButton.ClickedEvent -= _onNext;
        if (pageSwiper != null) pageSwiper.PageChangedEvent -= _onPageChanged;
        base.OnDestroy();
    }
}

/// <summary>Opens the talents window by its id with the talents model's grids, level-up and purchases.</summary>
public sealed class PlayerTalentsWindowOpener : WindowOpener<PlayerTalentsWindow, PlayerTalentsWindow.Setup>
{
    public PlayerTalentsWindowOpener() : base(WindowId.PlayerTalents) { }

    /// <summary>
    /// The talents model must exist by now, as its members are bound and read right here. The level
    /// is read once, the other members are called when the window asks.
    /// </summary>
    protected override PlayerTalentsWindow.Setup GetDefaultSetup()
    {
        var talents = Core.Models.Talents!;
        return new PlayerTalentsWindow.Setup
        {
            GetCurrentTalentsGrid = () =>
            {
                // Availability is brought up to date before the grid is handed over, so the caller
                // does not get flags from before the last change.
                talents.UpdateTalentsAvailability();
                return talents.CurrentTalentsGrid;
            },
            GetCurrentLevelUpInfo = talents.GetCurrentLevelUpInfo,
            OnTalentEquipConfirmed = talents.TryEquipTalent,
            OnPlayerLevelUpConfirmed = talents.TryLevelUpPlayer,
            CurrentPlayerLevel = talents.PlayerLevel,
        };
    }
}
