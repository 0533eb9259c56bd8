using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Windows.Forge;
using Vellum.Tools.Components;
using Vellum.Windows;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Buildings;

/// <summary>One level of a building: its picture and "LVL 2".</summary>
public sealed class BuildingUpgradeLevelView : BaseBehaviour
{
    public Image levelIcon = null!;
    public Label levelText = null!;

    public void Init(BuildingLevelBalance level, int number)
    {
        levelIcon.Sprite = SpriteAtlas.Default.TryGet(level.icon, out var sprite) ? sprite : null;
        levelText.Text = string.Format(CultureInfo.CurrentCulture, new LocalizationKey("buildings.details.level").GetTranslation(), number);
    }
}

/// <summary>One thing an upgrade improves: its name, and its value at the current level and at the next.</summary>
public sealed class BuildingUpgradeDescriptionView : BaseBehaviour
{
    public Label upgradeTitleText = null!;
    public Label upgradeDescriptionText = null!;

    public void Init(BuildingUpgradeDescription description, int currentLevel)
    {
        upgradeTitleText.Text = description.upgradeNameKey.GetTranslation();
        upgradeDescriptionText.Text = ValueAt(description, currentLevel) + " -> " + ValueAt(description, currentLevel + 1);
    }

    // A list shorter than the building's levels has nothing to say for the levels it lacks.
    static string ValueAt(BuildingUpgradeDescription description, int level) =>
        level >= 0 && level < description.upgradeValuePerLevelKeys.Length ? description.upgradeValuePerLevelKeys[level].GetTranslation() : "";
}

/// <summary>One building's current and next level side by side, what the upgrade improves, and its buy button.</summary>
public sealed class BuildingUpgradeDetailsWindow : Window<BuildingUpgradeDetailsWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        public BuildingBalance Building = null!;
        public int CurrentLevel;
        public bool IsEnoughMoney;
        /// <summary>False while the building's lock is closed: the details show, nothing is bought.</summary>
        public bool IsAvailable = true;
        public CurrencyAmount Price = new();
        public Action UpgradeBuilding = static () => { };
    }

    /// <summary>The window's title: which building these details are of.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Label? titleText;
    public BuildingUpgradeLevelView currentLevelView = null!;
    public BuildingUpgradeLevelView nextLevelView = null!;
    /// <summary>Makes one description line under the parent.</summary>
    public Func<RectTransform, BuildingUpgradeDescriptionView> upgradeDescriptionViewTemplate = null!;
    public RectTransform upgradeDescriptionParent = null!;
    public FrameworkButton buyButton = null!;
    /// <summary>The buy button's caption: "Build" while the building stands at level 0, else "Upgrade".</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Label? buyButtonText;
    public ForgePriceView priceDisplay = null!;

    readonly List<BuildingUpgradeDescriptionView> _upgradeDescriptionViews = new();
    Setup? _setup;
    Action? _onBuy;

    public IReadOnlyList<BuildingUpgradeDescriptionView> UpgradeDescriptionViews => _upgradeDescriptionViews;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onBuy = OnBuyButtonClicked;
        buyButton.ClickedEvent += _onBuy;
    }

    protected override void OnDestroy()
    {
        if (_onBuy != null) buyButton.ClickedEvent -= _onBuy;
        base.OnDestroy();
    }

    public override void Init(Setup setup)
    {
        _setup = setup;
        foreach (var view in _upgradeDescriptionViews) SceneObject.Destroy(view.Owner);
        _upgradeDescriptionViews.Clear();
        titleText?.Localize(setup.Building.titleKey.key);
        var levels = setup.Building.levels;
        // At the top level there is no next one: both sides show the level reached and nothing can be bought.
        var hasNext = setup.CurrentLevel + 1 < levels.Count;
        var current = Math.Clamp(setup.CurrentLevel, 0, levels.Count - 1);
        currentLevelView.Init(levels[current], setup.CurrentLevel);
        nextLevelView.Init(levels[hasNext ? setup.CurrentLevel + 1 : current], hasNext ? setup.CurrentLevel + 1 : setup.CurrentLevel);
        foreach (var description in setup.Building.upgradeDescriptions)
        {
            var view = upgradeDescriptionViewTemplate(upgradeDescriptionParent);
            view.Init(description, setup.CurrentLevel);
            _upgradeDescriptionViews.Add(view);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(upgradeDescriptionParent);
        priceDisplay.Owner.SetActive(hasNext);
        priceDisplay.SetPrice(setup.Price, setup.IsEnoughMoney);
        buyButton.IsInteractable = hasNext && setup.IsEnoughMoney && setup.IsAvailable;
        buyButtonText?.Localize(setup.CurrentLevel <= 0 ? "building.build" : "building.upgrade");
    }

    void OnBuyButtonClicked() => _setup?.UpgradeBuilding();
}

/// <summary>
/// Opens one building's details; by default the first building of the balance, closed once its upgrade is paid.
/// Not among the openers by id: the buildings' own id opens the list, whose rows open these details.
/// </summary>
public sealed class BuildingUpgradeDetailsWindowOpener : WindowOpener<BuildingUpgradeDetailsWindow, BuildingUpgradeDetailsWindow.Setup>
{
    readonly Action _upgrade;
    BuildingBalance? _building;

    public BuildingUpgradeDetailsWindowOpener() : base(WindowId.BuildingUpgrades) => _upgrade = UpgradeBuilding;

    protected override BuildingUpgradeDetailsWindow.Setup GetDefaultSetup()
    {
        _building = Core.Balance.buildings.entries[0];
        return SetupFor(_building, _upgrade);
    }

    /// <summary>The details of <paramref name="building"/>, whose buy button calls <paramref name="upgrade"/>.</summary>
    public void OpenFor(BuildingBalance building, bool available, Action upgrade)
    {
        var setup = SetupFor(building, upgrade);
        setup.IsAvailable = available;
        OpenWindow(setup);
    }

    static BuildingUpgradeDetailsWindow.Setup SetupFor(BuildingBalance building, Action upgrade)
    {
        var level = Core.Models.Buildings.GetBuildingLevel(building);
        var price = level + 1 < building.levels.Count ? building.levels[level + 1].price : new CurrencyAmount();
        return new BuildingUpgradeDetailsWindow.Setup
        {
            Building = building,
            CurrentLevel = level,
            Price = price,
            IsEnoughMoney = Core.Models.Currencies.IsCurrencyEnough(price),
            UpgradeBuilding = upgrade,
        };
    }

    void UpgradeBuilding()
    {
        if (_building != null && Core.Models.Buildings.TryLevelUpBuilding(_building)) Core.Windows.Manager.Close<BuildingUpgradeDetailsWindow>();
    }
}
