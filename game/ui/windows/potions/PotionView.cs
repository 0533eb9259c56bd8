/*
 * Shows one potion as a card and reports clicks on it without changing any model itself. Init must
 * run after OnCreate; it copies the level and limits out of a PotionInfo, fills the texts, then
 * lets InitUpgradeButton choose which of three buttons shows. The stored flags feed
 * RefreshWarning, which runs again whenever the selection or the price state changes. Clicks leave
 * through two events that carry the card, and the owner answers by calling Init, SetSelected or
 * RefreshPrice. PotionCardFocus turns keyboard or gamepad focus into the same selection event.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance;
using Game.Scripts.Models.Potions;
using Game.Scripts.UI.Widgets.Currencies;
using Game.Scripts.UI.Widgets.Rewards;
using Vellum.Tools.Components;
using Vellum.Tools.Logger;
using Color = Engine.Rendering.Color;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Potions;

/// <summary>
/// One potion's card: its picture, level, what the level does, its charges and refill rooms, and the button that
/// unlocks or upgrades it, or says why it cannot be.
/// </summary>
public sealed class PotionView : BaseBehaviour
{
    public event Action<PotionView>? SelectionClickedEvent;
    public event Action<PotionView>? UpgradeClickedEvent;

    public FrameworkButton selectionButton = null!;
    public FrameworkButton upgradeButton = null!;
    public Label upgradeButtonText = null!;
    public IconCountView upgradePrice = null!;
    public FrameworkButton unlockButton = null!;
    public Label unlockButtonText = null!;
    public IconCountView unlockPrice = null!;
    public SceneObject disabledButton = null!;
    public Label disabledButtonText = null!;
    public Image icon = null!;
    public Label title = null!;
    public Label levelTitle = null!;
    public Label description = null!;
    public SceneObject chargesIndicator = null!;
    public Label chargesIndicatorText = null!;
    public SceneObject refillIndicator = null!;
    public Label refillIndicatorText = null!;
    public Label warningText = null!;
    public SceneObject equippedMark = null!;
    public SceneObject[] enableWhenSelected = Array.Empty<SceneObject>();
    public SceneObject[] enableWhenLocked = Array.Empty<SceneObject>();

    static readonly Color WarningColor = new(1f, 0.45f, 0.38f);

    PotionsBalance _potionsBalance = null!;
    PotionInfo _potionInfo;
    int _currentLevel;
    /// <summary>
    /// Init settles _showWarning and _isMaxLevel, SetSelected sets _isSelected, and
    /// InitUpgradeButton sets _isPriceHeld. RefreshWarning combines all four, so it has to run
    /// after any of them changes.
    /// </summary>
    bool _showWarning, _isMaxLevel, _isSelected, _isPriceHeld;
    Action? _onSelect, _onUpgrade;

    public PotionBalance? Balance { get; private set; }
    public PotionInfo Info => _potionInfo;
    public bool IsSelected => _isSelected;
    public bool IsWarningShown => _showWarning;

    /// <summary>A locked potion is presented at the level its unlock gives.</summary>
    public int DisplayLevel => Math.Max(_currentLevel, 1);

    /// <summary>
    /// Subscribes to the three buttons, so their fields must be assigned before this runs. It also
    /// loads _potionsBalance, which Init reads for its level and action texts.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _potionsBalance = Core.Balance.potions;
        // The delegates are kept in fields so that OnDestroy removes the very instances added
        // here; a lambda written again there would not match.
        _onSelect = () => SelectionClickedEvent?.Invoke(this);
        _onUpgrade = () => UpgradeClickedEvent?.Invoke(this);
        selectionButton.ClickedEvent += _onSelect;
        upgradeButton.ClickedEvent += _onUpgrade;
        // Unlocking and upgrading share one handler, because the listener treats both as a step to
        // the next level.
        unlockButton.ClickedEvent += _onUpgrade;
    }

    protected override void OnDestroy()
    {
        selectionButton.ClickedEvent -= _onSelect;
        upgradeButton.ClickedEvent -= _onUpgrade;
        unlockButton.ClickedEvent -= _onUpgrade;
        // The window subscribes to its cards but does not unsubscribe from them, so dropping the
        // subscribers here ends that link.
        SelectionClickedEvent = null;
        UpgradeClickedEvent = null;
        base.OnDestroy();
    }

    public void Init(PotionInfo info)
    {
        _potionInfo = info;
        Balance = info.Balance;
        var potion = info.Balance;
        // DisplayLevel is at least 1, so the lookup below needs an entry at index 1 even for a
        // locked potion.
        if (potion.levels.Length < 2)
        {
            Log.Error(this, "Potion " + potion.Id + " has too few levels");
            return;
        }
        _currentLevel = info.Level;
        // A locked potion at level 0 reads levels[1], and one at level 3 reads levels[3]. The Min
        // keeps a level above the maximum on the last allowed entry.
        var level = potion.levels[Math.Min(DisplayLevel, potion.MaxLevel)];
        _isMaxLevel = info.Level >= potion.MaxLevel;

        icon.Sprite = SpriteAtlas.Default.TryGet(potion.icon, out var sprite) ? sprite : null;
        levelTitle.Text = string.Format(CultureInfo.CurrentCulture, _potionsBalance.levelKey.GetTranslation(), DisplayLevel);
        title.Text = potion.titleKey.GetTranslation();
        description.Text = Describe(level);
        chargesIndicatorText.Text = level.charges.ToString(CultureInfo.CurrentCulture);
        refillIndicatorText.Text = level.refillRoomsCount.ToString(CultureInfo.CurrentCulture);
        // Both buttons get the same word, since no more than one of them is visible at a time.
        var action = (_currentLevel < 1 ? _potionsBalance.unlockKey : _potionsBalance.upgradeKey).GetTranslation();
        upgradeButtonText.Text = action;
        unlockButtonText.Text = action;

        // At the maximum level there is nothing left to buy, so the building limits no longer
        // raise a warning.
        _showWarning = !_isMaxLevel && (!info.IsAvailableByBuildingLevel || !info.IsUpgradableByBuildingLevel);
        SetAvailable(_currentLevel > 0);
        // This and the next call read the level and flags set above, so they stay last.
        RefreshEquipped();
        InitUpgradeButton();
    }

    /// <summary>
    /// Read from the mark itself, so it is only as fresh as the last RefreshEquipped.
    /// </summary>
    public bool IsEquipped => equippedMark.ActiveSelf;

    /// <summary>
    /// The comparison is by reference: the model must hold the same balance object as this card,
    /// not an equal copy. A locked potion never shows the mark.
    /// </summary>
    public void RefreshEquipped() =>
        equippedMark.SetActive(_currentLevel > 0 && Balance != null && ReferenceEquals(Core.Models.Potions?.EquippedPotion, Balance));

    static string Describe(PotionBalance.PotionLevelBalance level)
    {
        var text = level.descriptionKey.GetTranslation();
        // Text without values skips string.Format, so braces in it are shown as written.
        if (!level.insertValuesInDescription || level.descriptionValues.Length == 0) return text;
        // An object array makes each value its own format argument: the first fills {0}, the
        // second {1}.
        var values = new object[level.descriptionValues.Length];
        for (int i = 0; i < values.Length; i++) values[i] = level.descriptionValues[i];
        return string.Format(CultureInfo.CurrentCulture, text, values);
    }

    /// <summary>The keys reached the card or one of its buttons: it becomes the selected one.</summary>
    public void OnFocused()
    {
        // Focus moving between the card and its own buttons raises nothing more, which avoids
        // selecting again and restarting the scroll.
        if (!_isSelected) SelectionClickedEvent?.Invoke(this);
    }

    public void SetSelected(bool selected)
    {
        _isSelected = selected;
        foreach (var o in enableWhenSelected) o.SetActive(selected);
        RefreshWarning();
    }

    public void SetAvailable(bool unlocked)
    {
        foreach (var o in enableWhenLocked) o.SetActive(!unlocked);
    }

    /// <summary>Shows the one button the potion's state allows; a price not held greys it and turns red.</summary>
    public void InitUpgradeButton()
    {
        var blocked = _showWarning || _isMaxLevel;
        var price = _potionInfo.Price;
        // A missing price or missing currency model counts as not held.
        _isPriceHeld = price != null && (Core.Models.Currencies?.IsCurrencyEnough(price) ?? false);
        disabledButton.SetActive(blocked);
        // At level 0 and not blocked, unlock shows; from level 1, upgrade shows; when blocked,
        // only the disabled plate does.
        unlockButton.Owner.SetActive(!blocked && _currentLevel < 1);
        upgradeButton.Owner.SetActive(!blocked && _currentLevel >= 1);
        if (blocked)
        {
            // The maximum level is tested first, then the locked state, so a building limit on an
            // owned potion still reads as the upgrade label.
            var label = _isMaxLevel ? _potionsBalance.maxLevelKey : _currentLevel < 1 ? _potionsBalance.lockedKey : _potionsBalance.upgradeKey;
            disabledButtonText.Text = label.GetTranslation();
        }
        else if (price != null)
        {
            var interactable = _potionInfo.IsUpgradableByBuildingLevel && _potionInfo.IsAvailableByBuildingLevel && _isPriceHeld;
            upgradeButton.IsInteractable = interactable;
            unlockButton.IsInteractable = interactable;
            upgradePrice.SetPrice(price, _isPriceHeld);
            unlockPrice.SetPrice(price, _isPriceHeld);
        }
        RefreshWarning();
    }

    /// <summary>
    /// Checks the same price against the currencies held now; the potion record itself is not
    /// fetched again.
    /// </summary>
    public void RefreshPrice() => InitUpgradeButton();

    // While selected, the card says why its button is off: the herbalist's level first, else the missing price.
    void RefreshWarning()
    {
        var price = _potionInfo.Price;
        // A building limit takes precedence, so the missing price is reported only when no limit
        // applies.
        var unpaid = !_showWarning && !_isMaxLevel && price != null && !_isPriceHeld;
        warningText.Owner.SetActive(_isSelected && (_showWarning || unpaid));
        // When unpaid is true the price is known to exist, so the currency name can be looked up;
        // without a title the currency id is shown.
        if (_showWarning)
            warningText.Text = string.Format(CultureInfo.CurrentCulture, "{0} {1}", _potionsBalance.buildingLevelWarningKey.GetTranslation(), _potionInfo.RequiredBuildingLevel);
        else if (unpaid)
            warningText.Text = string.Format(CultureInfo.CurrentCulture, new LocalizationKey("potion.not_enough").GetTranslation(),
                CurrencyLook.GetBalance(price!.currencyId)?.titleKey.GetTranslation() ?? price.currencyId.ToString());
        warningText.Color = WarningColor;
    }
}

/// <summary>Tells the card when the keyboard or gamepad focus lands on it or on one of its buttons.</summary>
public sealed class PotionCardFocus : BaseBehaviour, ISelectHandler
{
    public PotionView view = null!;

    public void OnSelect(BaseEventData e) => view.OnFocused();
}
