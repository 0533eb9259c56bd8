using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Vellum.Windows;

namespace Game.Scripts.Windows.Buildings;

/// <summary>
/// The village's buildings, each with its level and the price of the next one, to build or upgrade. The rows are
/// a picture of the buildings as the window opened; whoever upgrades opens the window again to show the change.
/// </summary>
public sealed class BuildingUpgradesWindow : Window<BuildingUpgradesWindow.Setup>
{
    public sealed class Setup : WindowSetup
    {
        /// <summary>In display order.</summary>
        public List<BuildingBalance> Buildings = new();
        public Action<BuildingBalance> UpgradeBuilding = static _ => { };
    }

    /// <summary>The lock that makes upgrading available at all; none: always available.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public ContentLockBalance? buildingsContentLock;
    /// <summary>Makes one row under the container.</summary>
    public Func<RectTransform, BuildingUpgradeView> buildingViewTemplate = null!;
    public RectTransform buildingsContainer = null!;
    public Common.WindowFocus? focus;

    readonly List<BuildingUpgradeView> _rows = new();
    readonly BuildingUpgradeDetailsWindowOpener _details = new();
    Setup? _currentSetup;

    public IReadOnlyList<BuildingUpgradeView> Rows => _rows;

    public override void Init(Setup setup)
    {
        _currentSetup = setup;
        _rows.Clear();
        for (int i = buildingsContainer.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(buildingsContainer.GetChild(i).Owner);
        foreach (var building in setup.Buildings) CreateBuildingView(building);
        // The keys start on the first row's button rather than on its picture.
        if (focus != null && _rows.Count > 0) focus.SetFirst(_rows[0].upgradeButton);
        LayoutRebuilder.ForceRebuildLayoutImmediate(buildingsContainer);
    }

    public void CreateBuildingView(BuildingBalance building)
    {
        if (!building.showInBuildingWindow) return;
        var level = Core.Models.Buildings.GetBuildingLevel(building);
        var locks = Core.Models.ContentLocks;
        var available = (buildingsContentLock == null || locks.IsContentUnlocked(buildingsContentLock))
            && (!building.hasContentLock || building.contentLockBalance == null || locks.IsContentUnlocked(building.contentLockBalance));
        var isMax = level + 1 >= building.levels.Count;
        var levelBalance = building.levels[isMax ? level : level + 1];
        var setup = new BuildingUpgradeView.Setup
        {
            BuildingBalance = building,
            LevelBalance = levelBalance,
            CurrentLevel = level,
            IsAvailable = available,
            IsMaxLevel = isMax,
            IsCurrencyEnough = isMax || Core.Models.Currencies.IsCurrencyEnough(levelBalance.price),
        };
        var upgrade = _currentSetup!.UpgradeBuilding;
        setup.OnUpgradeClicked = () => upgrade(building);
        // Bought from the details, the upgrade goes the list's own way, which shows it as a press of the row would.
        setup.OnDetailsClicked = () => _details.OpenFor(building, available, () =>
        {
            Core.Windows.Manager.Close<BuildingUpgradeDetailsWindow>();
            upgrade(building);
        });
        var row = buildingViewTemplate(buildingsContainer);
        row.Init(setup);
        _rows.Add(row);
    }

    /// <summary>The row of <paramref name="building"/>; none when it has no row.</summary>
    public BuildingUpgradeView? RowOf(BuildingBalance building)
    {
        foreach (var row in _rows)
            if (row.CurrentSetup?.BuildingBalance == building) return row;
        return null;
    }
}

/// <summary>
/// Opens the buildings window over every building of the balance; an upgrade is paid through the buildings model and
/// the window opens again to show it, the keys still on the row.
/// </summary>
public sealed class BuildingUpgradesWindowOpener : WindowOpener<BuildingUpgradesWindow, BuildingUpgradesWindow.Setup>
{
    readonly Action<BuildingBalance> _upgrade;

    public BuildingUpgradesWindowOpener() : base(WindowId.BuildingUpgrades) => _upgrade = UpgradeBuilding;

    protected override BuildingUpgradesWindow.Setup GetDefaultSetup()
    {
        var setup = new BuildingUpgradesWindow.Setup { UpgradeBuilding = _upgrade };
        var section = Core.Balance.buildings;
        if (section != null)
            foreach (var building in section.entries)
                if (building != null) setup.Buildings.Add(building);
        return setup;
    }

    void UpgradeBuilding(BuildingBalance building)
    {
        if (!Core.Models.Buildings.TryLevelUpBuilding(building)) return;
        OpenDefaultWindow();
        var window = SceneObject.FindFirst<BuildingUpgradesWindow>();
        var row = window?.RowOf(building);
        if (row == null) return;
        // The pressed button went with its row: the keys go on from the new row, or from the first control left.
        if (row.upgradeButton.Owner.ActiveSelf && row.upgradeButton.IsInteractable) UiEventSystem.Current.SetSelected(row.upgradeButton.Owner);
        else
        {
            UiEventSystem.Current.SetSelected(null);
            window!.focus?.FocusFirst();
        }
    }
}
