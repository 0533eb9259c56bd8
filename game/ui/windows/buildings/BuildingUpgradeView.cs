/*
 * Fills one row of the buildings list from a Setup that the list window computes beforehand, so
 * level, price and lock are a snapshot and the row doesn't query the models itself. Init stores
 * the Setup, has UpdateLevels choose the look for unbuilt, upgradable or top level, then applies
 * the lock on top. Clicks go through handlers subscribed once in OnCreate, which read the stored
 * Setup when pressed. The row changes no level itself: the Setup's callbacks do that, and the list
 * is then opened again with new rows.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Windows.Forge;
using Vellum.Tools.Components;
using Vellum.Tools.ObjectsHolder;
using Vellum.Tools.Utils;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Buildings;

/// <summary>
/// One building's row: its picture and name, what its next level brings and that level's price, and the button
/// that builds or upgrades it; at the top level a plate with the level in place of the button.
/// </summary>
public sealed class BuildingUpgradeView : BaseBehaviour
{
    public sealed class Setup
    {
        public BuildingBalance BuildingBalance = null!;
        /// <summary>The next level; the current one at the top.</summary>
        public BuildingLevelBalance LevelBalance = null!;
        /// <summary>0: not built yet.</summary>
        public int CurrentLevel;
        /// <summary>
        /// False while the list's common lock or the building's own lock is closed. It hides price
        /// and button and shows the notice, except at the top level, where the plate shows
        /// regardless.
        /// </summary>
        public bool IsAvailable;
        /// <summary>True at the top level.</summary>
        public bool IsCurrencyEnough;
        /// <summary>
        /// True when no level follows: with 4 entries in the level list, indexed 0 to 3, it becomes
        /// true at CurrentLevel 3.
        /// </summary>
        public bool IsMaxLevel;
        public Action? OnUpgradeClicked;
        /// <summary>The building's picture was pressed: what its next level improves.</summary>
        public Action? OnDetailsClicked;
    }

    public Image buildingIcon = null!;
    public Image background = null!;
    public Engine.Rendering.Color darkBackground;
    public Engine.Rendering.Color lightBackground;
    public Label title = null!;
    public Label description = null!;
    public Label currentLevelText = null!;
    public ForgePriceView upgradePrice = null!;
    public SceneObject currentLevelContainer = null!;
    public SceneObject upgradeLevelsContainer = null!;
    public Label upgradeCurrentLevelText = null!;
    public Label upgradeNextLevelText = null!;
    public FrameworkButton upgradeButton = null!;
    /// <summary>The picture with its "i": opens the building's upgrade details.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public FrameworkButton? detailsButton;
    public Label upgradeButtonText = null!;
    public SceneObject maxLevelPseudoButton = null!;
    public Label maxLevelButtonText = null!;
    /// <summary>Says why the building cannot be upgraded yet while its lock is closed.</summary>
    public SceneObject lockedNotice = null!;
    public ObjectId viewObjectId = null!;
    public ObjectId upgradeButtonObjectId = null!;

    /// <summary>
    /// Null until the first Init; a click before then does nothing.
    /// </summary>
    Setup? _currentSetup;
    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates OnCreate added; they stay null
    /// if OnCreate never ran.
    /// </summary>
    Action? _onClicked, _onDetails;

    public Setup? CurrentSetup => _currentSetup;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClicked = OnButtonClicked;
        upgradeButton.ClickedEvent += _onClicked;
        _onDetails = OnDetailsClicked;
        if (detailsButton != null) detailsButton.ClickedEvent += _onDetails;
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null) upgradeButton.ClickedEvent -= _onClicked;
        if (detailsButton != null && _onDetails != null) detailsButton.ClickedEvent -= _onDetails;
        base.OnDestroy();
    }

    public void Init(Setup setup)
    {
        _currentSetup = setup;
        var building = setup.BuildingBalance;
        // An icon missing from the atlas clears the sprite, so no earlier picture remains.
        buildingIcon.Sprite = SpriteAtlas.Default.TryGet(setup.LevelBalance.icon, out var sprite) ? sprite : null;
        currentLevelText.Text = ConvertUtils.ToRoman(setup.CurrentLevel);
        title.Text = building.titleKey.GetTranslation();
        UpdateLevels(setup);
        description.Text = setup.LevelBalance.descriptionKey.GetTranslation();
        upgradePrice.Owner.SetActive(!setup.IsMaxLevel && setup.IsAvailable);
        upgradePrice.SetPrice(setup.LevelBalance.price, setup.IsCurrencyEnough);
        // Must come after UpdateLevels, which activates the button by IsMaxLevel alone; run
        // earlier, a locked building would keep its button.
        upgradeButton.Owner.SetActive(setup.IsAvailable && !setup.IsMaxLevel);
        // Too little currency leaves the button visible but disabled. After an upgrade the opener
        // reads this state to decide whether the selection may return here.
        upgradeButton.IsInteractable = setup.IsCurrencyEnough;
        lockedNotice.SetActive(!setup.IsAvailable && !setup.IsMaxLevel);
        upgradeButtonText.Text = GetTextForUpgradeButton(setup);
        // Both ids derive from the building and not its level, so the row rebuilt after an upgrade
        // carries the same ones.
        viewObjectId.SetId("Building_" + building.Id);
        viewObjectId.Enabled = true;
        upgradeButtonObjectId.SetId("UpgradeButton_" + building.Id);
        upgradeButtonObjectId.Enabled = true;
    }

    /// <summary>
    /// At level 0 both level containers are hidden and the background is dark; at level 2 of 3 the
    /// pair reads II and III; at level 3 the plate replaces the button and the pair stays hidden.
    /// </summary>
    public void UpdateLevels(Setup setup)
    {
        upgradeLevelsContainer.SetActive(false);
        currentLevelContainer.SetActive(setup.CurrentLevel > 0);
        upgradeButton.Owner.SetActive(!setup.IsMaxLevel);
        maxLevelPseudoButton.SetActive(setup.IsMaxLevel);
        if (setup.IsMaxLevel) maxLevelButtonText.Text = GetTextForMaxLevelButton(setup);
        background.Color = setup.CurrentLevel < 1 ? darkBackground : lightBackground;
        if (setup.IsMaxLevel || setup.CurrentLevel <= 0) return;
        upgradeLevelsContainer.SetActive(true);
        upgradeCurrentLevelText.Text = ConvertUtils.ToRoman(setup.CurrentLevel);
        upgradeNextLevelText.Text = ConvertUtils.ToRoman(setup.CurrentLevel + 1);
    }

    public static string GetTextForUpgradeButton(Setup setup)
    {
        var section = Core.Balance.buildings;
        return (setup.CurrentLevel <= 0 ? section.buildKey : section.upgradeKey).GetTranslation();
    }

    /// <summary>
    /// Writes the level in ordinary digits, unlike the Roman numerals of the other level labels.
    /// </summary>
    public static string GetTextForMaxLevelButton(Setup setup) =>
        string.Format(CultureInfo.CurrentCulture, "{0} {1}", Core.Balance.buildings.levelKey.GetTranslation(), setup.CurrentLevel);

    void OnDetailsClicked() => _currentSetup?.OnDetailsClicked?.Invoke();

    void OnButtonClicked()
    {
        if (_currentSetup != null) _currentSetup.OnUpgradeClicked?.Invoke();
    }
}
