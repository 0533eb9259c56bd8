/*
 * Builds a card for each potion the setup lists and keeps one of them selected. Init stores the
 * setup, rebuilds the cards and selects the first; later selections come from card events and end
 * in ScrollTo, whose target OnUpdate eases towards frame by frame. Equip and upgrade go through
 * the setup's delegates, and the cards are refreshed only when these return true.
 * PotionsWindowOpener binds those delegates to the potions model.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Potions;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Potions;

/// <summary>
/// Every potion as a card in a horizontal list. Selecting a card brings it to the middle; its button unlocks or
/// upgrades the potion through the model. The herbalist's limits come with each card's record.
/// </summary>
public sealed class PotionsWindow : Window<PotionsWindow.Setup>
{
    /// <summary>
    /// A named delegate because Func cannot carry an out parameter. The info is read only after a
    /// true result.
    /// </summary>
    public delegate bool TryUpgradeDelegate(PotionBalance potion, out PotionInfo info);

    public sealed class Setup : WindowSetup
    {
        /// <summary>
        /// The defaults give an empty list and refuse each action, so a setup left unfilled opens
        /// an empty window.
        /// </summary>
        public Func<List<PotionInfo>> GetPotionsList = static () => new List<PotionInfo>();
        /// <summary>Puts the potion in the potion slot; false when it cannot go there.</summary>
        public Func<PotionBalance, bool> EquipPotion = static _ => false;
        public TryUpgradeDelegate TryUpgradePotion = static (PotionBalance _, out PotionInfo info) =>
        {
            info = default;
            return false;
        };
    }

    public RectTransform potionsContainer = null!;
    /// <summary>Makes one card under the container.</summary>
    public Func<RectTransform, PotionView> potionTemplate = null!;
    public FrameworkButton backgroundButton = null!;
    public ScrollRect scrollRect = null!;
    public RectTransform scrollContent = null!;
    public float scrollEasingDuration = 0.5f;
    [Vellum.Tools.Attributes.NotRequiredField] public Label? herbalistText;
    public FrameworkButton equipButton = null!;

    readonly List<PotionView> _spawnedPotions = new();
    Setup? _setup;
    PotionView? _selectedPotion;
    /// <summary>
    /// _isScrollStarted is false between ScrollTo and the next update, which is when the start
    /// position is taken.
    /// </summary>
    bool _isScrolling, _isScrollStarted;
    float _scrollProgress;
    Vector2 _scrollStart, _scrollTarget;
    Action? _onBackgroundPressed, _onEquip;
    Action<Vector2>? _onScrollChanged;
    Action<PotionView>? _onSelectionClicked, _onUpgradeClicked;

    public IReadOnlyList<PotionView> Potions => _spawnedPotions;
    public PotionView? SelectedPotion => _selectedPotion;
    public bool IsScrolling => _isScrolling;

    // Handlers are made and subscribed once per window, however often it is opened again.
    protected override void OnCreate()
    {
        base.OnCreate();
        // OnUpdate writes the content position on each frame of the easing, so a press on the
        // background ends it and leaves the list where it is.
        _onBackgroundPressed = StopScroll;
        _onEquip = EquipSelected;
        equipButton.ClickedEvent += _onEquip;
        _onScrollChanged = static _ => { };
        _onSelectionClicked = SelectPotion;
        _onUpgradeClicked = OnUpgradeClicked;
        backgroundButton.PressedEvent += _onBackgroundPressed;
        scrollRect.OnValueChanged.AddListener(_onScrollChanged);
    }

    protected override void OnDestroy()
    {
        backgroundButton.PressedEvent -= _onBackgroundPressed;
        equipButton.ClickedEvent -= _onEquip;
        if (_onScrollChanged != null) scrollRect.OnValueChanged.RemoveListener(_onScrollChanged);
        base.OnDestroy();
    }

    /// <summary>
    /// May be called again for a new opening: the setup is stored first because RefreshList reads
    /// it, and the old cards are replaced.
    /// </summary>
    public override void Init(Setup setup)
    {
        _setup = setup;
        RefreshHerbalist();
        RefreshList();
        if (_spawnedPotions.Count > 0) SelectPotion(0);
    }

    void RefreshHerbalist()
    {
        if (herbalistText == null) return;
        var herbalist = Core.Balance.potions?.herbalistBuilding;
        // Without a herbalist building or a buildings model the text shows level 0.
        var level = herbalist != null && Core.Models.Buildings != null ? Core.Models.Buildings.GetBuildingLevel(herbalist) : 0;
        herbalistText.Text = string.Format(System.Globalization.CultureInfo.CurrentCulture, new LocalizationKey("potions.herbalist_level").GetTranslation(), level);
    }

    void RefreshList()
    {
        // The selection is dropped before its card is destroyed; otherwise the next SelectPotion
        // would call SetSelected on a dead card.
        _selectedPotion = null;
        StopScroll();
        _spawnedPotions.Clear();
        // Counting down keeps the remaining indexes valid even if a child leaves the container at
        // once. All children go, not just the listed cards.
        for (int i = potionsContainer.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(potionsContainer.GetChild(i).Owner);
        foreach (var info in _setup!.GetPotionsList())
        {
            var view = potionTemplate(potionsContainer);
            // Init comes before SetSelected, whose warning refresh reads the flags and price that
            // Init stores.
            view.Init(info);
            view.SetSelected(false);
            view.SelectionClickedEvent += _onSelectionClicked;
            view.UpgradeClickedEvent += _onUpgradeClicked;
            _spawnedPotions.Add(view);
        }
        // Init selects a card straight after this, and ScrollTo then reads card positions and the
        // content width, so the layout must be settled now rather than later in the frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(scrollContent);
    }

    public void SelectPotion(int index)
    {
        // An index outside the list is ignored and the current selection stays.
        if (index >= 0 && index < _spawnedPotions.Count) SelectPotion(_spawnedPotions[index]);
    }

    public void SelectPotion(PotionView view)
    {
        // Selecting the same card again turns it off and on, which leaves it selected and scrolls
        // back to it.
        if (_selectedPotion != null) _selectedPotion.SetSelected(false);
        _selectedPotion = view;
        view.SetSelected(true);
        // Checks the price again, since the currencies may have changed since the card was filled.
        view.InitUpgradeButton();
        RefreshEquipButton();
        ScrollTo(view);
    }

    /// <summary>Makes the selected potion the one carried into runs.</summary>
    public void EquipSelected()
    {
        if (_setup == null || _selectedPotion?.Balance == null || !_setup.EquipPotion(_selectedPotion.Balance)) return;
        // The card that was equipped before must lose its mark, so all of them refresh, and the
        // button follows because it reads that mark.
        foreach (var view in _spawnedPotions) view.RefreshEquipped();
        RefreshEquipButton();
    }

    /// <summary>
    /// Off with no selection, for a locked potion and for the one already equipped.
    /// </summary>
    void RefreshEquipButton() =>
        equipButton.IsInteractable = _selectedPotion != null && _selectedPotion.Info.Level > 0 && !_selectedPotion.IsEquipped;

    void OnUpgradeClicked(PotionView view)
    {
        if (_setup == null || view.Balance == null || !_setup.TryUpgradePotion(view.Balance, out var info)) return;
        // The same card is filled again with the new level, so its place in the list and its event
        // subscriptions remain.
        view.Init(info);
        // Selecting before the focus moves means OnFocused finds the card already selected and
        // raises nothing.
        SelectPotion(view);
        // The pressed button may have given way to another: the keys go on from the card.
        if (UiEventSystem.Current is { CurrentSelected: null } events) events.SetSelected(view.Owner);
        // The money left may no longer pay the others: their buttons follow at once.
        foreach (var other in _spawnedPotions)
            if (other != view) other.RefreshPrice();
    }

    // The card's centre goes to the middle of the view, as far as the list reaches.
    void ScrollTo(PotionView view)
    {
        StopScroll();
        var viewport = scrollRect.Viewport ?? (RectTransform)scrollRect.Transform;
        var card = (RectTransform)view.Transform;
        var width = viewport.Rect.Width;
        // With a view 1400 wide and a card centred at 1134 in the content, x is -1134 + 700 =
        // -434. A card centred at 222 gives 478, which the clamp turns into 0, so the list does
        // not leave its left edge.
        var x = -(card.AnchoredPosition.X + (0.5f - card.Pivot.X) * card.Rect.Width) + width * 0.5f;
        // Content 2268 wide gives a lower limit of -868. Content narrower than the view gives 0,
        // which pins the list and keeps the lower limit from passing the upper one, where
        // Math.Clamp would throw.
        var min = MathF.Min(0f, width - scrollContent.Rect.Width);
        _scrollTarget = new Vector2(Math.Clamp(x, min, 0f), scrollContent.AnchoredPosition.Y);
        _isScrolling = true;
        _isScrollStarted = false;
    }

    void StopScroll() => _isScrolling = false;

    protected override void OnUpdate()
    {
        if (!_isScrolling) return;
        if (!_isScrollStarted)
        {
            _isScrollStarted = true;
            _scrollStart = scrollContent.AnchoredPosition;
            _scrollProgress = 0f;
        }
        // A step that takes progress past 1 has already drawn the end position, and the next
        // update sets the exact target and stops. A duration of zero or less jumps at once and
        // never reaches the division below.
        if (_scrollProgress > 1f || scrollEasingDuration <= 0f)
        {
            scrollContent.AnchoredPosition = _scrollTarget;
            _isScrolling = false;
            return;
        }
        // Unscaled time keeps the list moving while the game's time is slowed or stopped. With a
        // duration of 0.5, a frame of 0.1 seconds adds 0.2.
        _scrollProgress += Time.UnscaledDeltaTime / scrollEasingDuration;
        var t = Math.Clamp(_scrollProgress, 0f, 1f);
        // The curve starts and ends gently: t = 0.25 covers about 0.16 of the way, t = 0.5 exactly
        // half.
        scrollContent.AnchoredPosition = _scrollStart + (_scrollTarget - _scrollStart) * (t * t * (3f - 2f * t));
    }
}

/// <summary>Opens the potions window with the profile's potions and upgrades them through the model.</summary>
public sealed class PotionsWindowOpener : WindowOpener<PotionsWindow, PotionsWindow.Setup>
{
    public PotionsWindowOpener() : base(WindowId.Potions) { }

    protected override PotionsWindow.Setup GetDefaultSetup()
    {
        var model = Core.Models.Potions;
        // Without a potions model the window still opens, with the empty defaults of Setup.
        if (model == null) return new PotionsWindow.Setup();
        // The list is passed as a method, so it is created when the window fills itself and not
        // when this setup is made.
        return new PotionsWindow.Setup { GetPotionsList = model.CreatePotionsInfoList, TryUpgradePotion = model.TryUpgrade, EquipPotion = model.TryEquipPotionItem };
    }
}
