/*
 * Drives the buildings list and the details window of one building on a headless host that the
 * tests step by hand. The nested Kit builds a run, the pools, both window templates and the
 * opener; a test may edit the balance through it, puts gold in the wallet, opens a window, clicks
 * or presses keys, steps the host and then reads widgets and models. Gold goes in before a window
 * is opened, because the wallet is read at opening. The second test class does without the Kit and
 * goes through the details window's own opener. Balance, models and pools are reached through the
 * static Core, so a run must exist before they are read.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Pools;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Buildings;
using Vellum.Tools.ObjectsHolder;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The buildings window over the run's models, opened by its id as the headman will.</summary>
public sealed class BuildingUpgradesWindowTests
{
    /// <summary>
    /// Owns the run: disposing the kit disposes it, so tests hold the kit in a using.
    /// </summary>
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public readonly WindowsManager Windows;

        /// <summary>
        /// Balance edits are handed to RunKit at construction, before any window is built; a test
        /// that changes nothing leaves the argument null.
        /// </summary>
        public Kit(Action<GameBalance>? editBalance = null)
        {
            Run = new RunKit(editBalance: editBalance);
            // Keeps a pools manager that is already set, so a second one is not made beside it.
            Core.Pools ??= new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Windows = StartupKit.NewWindowsManager();
            Windows.AddWindowTemplate(BuildingUpgradesWindowLook.CreateTemplate());
            Windows.AddWindowTemplate(BuildingUpgradesWindowLook.CreateDetailsTemplate());
            // Open goes through this opener by window id, so it has to be in place before the
            // first Open.
            Core.Windows.Opener = new WindowOpenersManager();
        }

        public HeadlessHost Host => Run.Host;

        /// <summary>
        /// Steps 30 frames so the opening is over before the state is checked, then finds the
        /// window in the scene. Tests also call it on a window that is already open, to have the
        /// rows show a changed wallet or lock.
        /// </summary>
        public BuildingUpgradesWindow Open()
        {
            Core.Windows.Opener.OpenDefaultWindow(WindowId.BuildingUpgrades);
            Host.Step(30);
            Assert.True(Windows.IsOpened<BuildingUpgradesWindow>());
            return SceneObject.FindFirst<BuildingUpgradesWindow>()!;
        }

        /// <summary>
        /// Turns the centre of the component's own rectangle into a screen point and clicks there
        /// through the input, so the click has to find its target as a player's would. The cast
        /// throws for a component without a RectTransform. Two frames are enough for a plain click;
        /// callers that wait for a window or a purchase pass 30.
        /// </summary>
        public void Click(Component c, int after = 2)
        {
            var rt = (RectTransform)c.Transform;
            Host.Input.Click(rt.LocalPointToScreenPoint(rt.Rect.Center));
            Host.Step(after);
        }

        /// <summary>
        /// Adds exactly the price of the next level: a building at level 0 gets levels[1].price. At
        /// the top level the index would be one past the end and throw, so call it while a level is
        /// left to buy.
        /// </summary>
        public void Pay(BuildingBalance building) =>
            Run.Currencies.AddCurrency(building.levels[Core.Models.Buildings.GetBuildingLevel(building) + 1].price, CurrencyChangeReasonId.Cheats);

        public void Dispose() => Run.Dispose();
    }

    static string Translated(string term) => new LocalizationKey(term).GetTranslation();
    /// <summary>
    /// Read from Core.Balance at each use, so it belongs to the current run and needs a kit made
    /// first.
    /// </summary>
    static BlacksmithBalance Forge => Core.Balance.buildings.entries.OfType<BlacksmithBalance>().First();

    [Fact]
    public void A_new_player_sees_every_shown_building_unbuilt_with_its_price_red_and_its_build_button_greyed()
    {
        using var kit = new Kit();
        var window = kit.Open();
        // Buildings that start above level 0 are left out here, as they would not show as unbuilt.
        var shown = kit.Run.Balance.buildings.entries.Where(b => b.showInBuildingWindow && Core.Models.Buildings.GetBuildingLevel(b) == 0).ToList();
        Assert.Contains(kit.Run.Balance.buildings.entries, b => !b.showInBuildingWindow); // the headman lists the others only

        var forge = window.RowOf(Forge)!;
        // Compares the ids in order, so a row out of balance order fails as much as a missing or
        // extra one.
        Assert.Equal(kit.Run.Balance.buildings.entries.Where(b => b.showInBuildingWindow).Select(b => b.Id), window.Rows.Select(r => r.CurrentSetup!.BuildingBalance.Id));
        Assert.All(shown, b => Assert.Equal(0, window.RowOf(b)!.CurrentSetup!.CurrentLevel));
        Assert.Equal(forge.darkBackground, forge.background.Color);
        Assert.False(forge.currentLevelContainer.ActiveSelf);
        Assert.False(forge.upgradeLevelsContainer.ActiveSelf);
        Assert.False(forge.maxLevelPseudoButton.ActiveSelf);
        Assert.Equal(Translated("building.build"), forge.upgradeButtonText.Text);
        // At level 0 the row already describes level 1, the one the button would build.
        Assert.Equal(Forge.levels[1].descriptionKey.GetTranslation(), forge.description.Text);
        Assert.True(forge.upgradeButton.Owner.ActiveSelf);
        // The button stays visible but cannot be pressed while the wallet is short, and the price
        // takes the refused colour.
        Assert.False(forge.upgradeButton.IsInteractable);
        Assert.Equal(IconCountView.RefusedCountColor, forge.upgradePrice.tile.countText.Color);
        Assert.Contains("Gold", forge.upgradePrice.tile.nameText!.Text);
        // The row and its button are registered under a prefix plus the building's id, and the
        // lookup must lead to the very objects on screen.
        Assert.True(ObjectsHolder.TryGetObject("Building_" + Forge.Id, out var rowId));
        Assert.Same(forge.Owner, rowId.Owner);
        Assert.True(ObjectsHolder.TryGetObject("UpgradeButton_" + Forge.Id, out var buttonId));
        Assert.Same(forge.upgradeButton.Owner, buttonId.Owner);
    }

    /// <summary>
    /// Takes the forge from level 0 to 1 by a click and from 1 to 2, its top level, by the Enter
    /// key, checking the row after each purchase.
    /// </summary>
    [Fact]
    public void Building_pays_the_level_and_the_window_shows_it_again_up_to_the_top_level_plate()
    {
        using var kit = new Kit();
        var window = kit.Open();
        kit.Pay(Forge);
        kit.Open(); // the wallet is read as the window opens
        var paid = new List<(CurrencyId, int, CurrencyChangeReasonId)>();
        // Subscribed after the gold was paid in, so the list holds what the purchase does and not
        // the grant.
        kit.Run.Currencies.CurrencyChangedEvent += (id, _, delta, reason) => paid.Add((id, delta, reason));

        kit.Click(window.RowOf(Forge)!.upgradeButton, 30);

        Assert.Equal(1, Core.Models.Buildings.GetBuildingLevel(Forge));
        // One entry with a negative amount: a purchase charged twice or under another reason would
        // fail here.
        Assert.Equal([(Forge.levels[1].price.currencyId, -Forge.levels[1].price.amount, CurrencyChangeReasonId.BuildingLevelUp)], paid);
        var row = window.RowOf(Forge)!;
        Assert.Equal(row.lightBackground, row.background.Color);
        Assert.True(row.currentLevelContainer.ActiveSelf);
        Assert.Equal("I", row.currentLevelText.Text);
        Assert.True(row.upgradeLevelsContainer.ActiveSelf);
        // Current level I, next level II.
        Assert.Equal(("I", "II"), (row.upgradeCurrentLevelText.Text, row.upgradeNextLevelText.Text));
        Assert.Equal(Translated("building.upgrade"), row.upgradeButtonText.Text);
        Assert.False(row.upgradeButton.IsInteractable); // the wallet is empty again

        kit.Pay(Forge);
        row = kit.Open().RowOf(Forge)!;
        // Selects the forge's button directly, so Enter reaches it whichever row held the focus
        // after opening.
        UiEventSystem.Current.SetSelected(row.upgradeButton.Owner);
        kit.Host.Input.Press(Key.Enter);
        kit.Host.Step(30);

        row = window.RowOf(Forge)!;
        Assert.Equal(2, Core.Models.Buildings.GetBuildingLevel(Forge));
        Assert.True(row.maxLevelPseudoButton.ActiveSelf);
        Assert.False(row.upgradeButton.Owner.ActiveSelf);
        Assert.False(row.upgradeLevelsContainer.ActiveSelf);
        // The plate writes the level as a digit, unlike the Roman numerals of the level texts
        // above.
        Assert.Equal(Translated("building.level") + " 2", row.maxLevelButtonText.Text);
        // The pressed button went with the top level: the keys are still in the window.
        Assert.NotNull(UiEventSystem.Current.CurrentSelected);
        Assert.True(UiEventSystem.Current.CurrentSelected!.ActiveInHierarchy);
    }

    /// <summary>
    /// The flags are the general lock, the forge's own lock and whether the upgrade button is
    /// expected. The trainer, put at its top level, shows its plate in all three cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)] // the buildings lock closed: no building can be upgraded
    [InlineData(false, true, false)] // the forge's own lock closed
    public void A_closed_lock_takes_the_upgrade_button_away_but_not_the_top_level_plate(bool generalLock, bool ownLock, bool buttonShown)
    {
        using var kit = new Kit(b =>
        {
            // The forge's own lock is part of the balance, so it is set while the run is being
            // made. A lock with just a name counts as closed here, as the third case expects no
            // button.
            if (!ownLock) return;
            var forge = b.buildings.entries.OfType<BlacksmithBalance>().First();
            forge.hasContentLock = true;
            forge.contentLockBalance = new ContentLockBalance { Name = "Lock_Forge" };
        });
        var window = kit.Open();
        // The general lock belongs to the window, so it can be set once the window exists; the
        // Open further down makes the rows show it.
        if (generalLock) window.buildingsContentLock = new ContentLockBalance { Name = "Lock_Buildings" };
        // Written straight into the profile, with no payment. Levels count from 0, so with three
        // entries in the list the top level is 2.
        Core.Models.Buildings.Profile!.Buildings[kit.Run.Balance.talents.trainerBuilding.Id].Level = kit.Run.Balance.talents.trainerBuilding.levels.Count - 1;
        kit.Pay(Forge);
        kit.Open();

        var forge = window.RowOf(Forge)!;
        Assert.Equal(buttonShown, forge.upgradeButton.Owner.ActiveSelf);
        // The notice stands in for the button: one of the two is active, not both.
        Assert.Equal(!buttonShown, forge.lockedNotice.ActiveSelf);
        var trainer = window.RowOf(kit.Run.Balance.talents.trainerBuilding)!;
        Assert.True(trainer.maxLevelPseudoButton.ActiveSelf);
        Assert.False(trainer.upgradeButton.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the forge's own lock closed: its details show but sell nothing
    public void A_rows_picture_opens_its_buildings_details_whose_buy_upgrades_and_shows_the_list_again(bool locked)
    {
        using var kit = new Kit(b =>
        {
            if (!locked) return;
            var forge = b.buildings.entries.OfType<BlacksmithBalance>().First();
            forge.hasContentLock = true;
            forge.contentLockBalance = new ContentLockBalance { Name = "Lock_Forge" };
        });
        // Paid in both cases, so the lock alone decides whether the buy button can be pressed.
        kit.Pay(Forge);
        var window = kit.Open();

        kit.Click(window.RowOf(Forge)!.detailsButton!, 30);
        Assert.True(kit.Windows.IsOpened<BuildingUpgradeDetailsWindow>());
        var details = SceneObject.FindFirst<BuildingUpgradeDetailsWindow>()!;
        Assert.Equal(Forge.titleKey.GetTranslation(), details.titleText!.Text);
        Assert.Equal(Forge.upgradeDescriptions.Count, details.UpgradeDescriptionViews.Count);
        // The forge is unbuilt, so the next level in the text is 1.
        Assert.Equal(string.Format(Translated("buildings.details.level"), 1), details.nextLevelView.levelText.Text);
        Assert.Equal(!locked, details.buyButton.IsInteractable);
        Assert.Equal(Translated("building.build"), details.buyButtonText!.Text); // not built yet
        if (locked) return;

        // Buying raises the level, closes the details and leaves the list open with its row
        // brought up to date.
        kit.Click(details.buyButton, 30);
        Assert.Equal(1, Core.Models.Buildings.GetBuildingLevel(Forge));
        Assert.False(kit.Windows.IsOpened<BuildingUpgradeDetailsWindow>());
        Assert.True(kit.Windows.IsOpened<BuildingUpgradesWindow>());
        Assert.Equal("I", window.RowOf(Forge)!.currentLevelText.Text);
    }

    [Fact]
    public void The_keys_move_down_the_rows_buttons_and_the_open_window_allocates_nothing()
    {
        using var kit = new Kit();
        // Gold goes in before opening, since buttons without it are greyed. The top level price of
        // every building is added up in one wallet.
        foreach (var b in kit.Run.Balance.buildings.entries) kit.Run.Currencies.AddCurrency(b.levels[^1].price, CurrencyChangeReasonId.Cheats);
        var window = kit.Open();
        var first = window.Rows[0].upgradeButton.Owner;
        Assert.Same(first, UiEventSystem.Current.CurrentSelected); // the first row's button holds the focus on opening
        kit.Host.Input.Press(Key.Down);
        kit.Host.Step(2);
        Assert.Same(window.Rows[1].upgradeButton.Owner, UiEventSystem.Current.CurrentSelected);

        // 300 frames without input must allocate no managed memory.
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));

        kit.Host.Input.Press(Key.Escape);
        kit.Host.Step(30);
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<BuildingUpgradesWindow>());
    }
}

/// <summary>One building's details, opened by their own opener as the headman may.</summary>
public sealed class BuildingUpgradeDetailsWindowTests
{
    /// <summary>
    /// The opener takes no building, and the window shows the first entry of the balance. The two
    /// cases put a different building there: one at its top level and one not yet built.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_details_set_the_next_level_beside_the_current_and_buying_closes_them(bool trainerFirst)
    {
        using var run = new RunKit(editBalance: b =>
        {
            // Moves the trainer to the front and keeps the others in their old order, without
            // listing it twice.
            if (trainerFirst) b.buildings.entries = [b.talents.trainerBuilding, .. b.buildings.entries.Where(e => e != b.talents.trainerBuilding)];
        });
        Core.Pools ??= new SceneObject("PoolsManager").AddComponent<PoolsManager>();
        var windows = StartupKit.NewWindowsManager();
        windows.AddWindowTemplate(BuildingUpgradesWindowLook.CreateDetailsTemplate());
        var building = run.Balance.buildings.entries[0];
        // Plenty of gold, so in the first case the button is greyed by the top level and not by
        // the price.
        run.Currencies.AddCurrency(CurrencyId.Gold, 10_000, CurrencyChangeReasonId.Cheats);
        var opener = new BuildingUpgradeDetailsWindowOpener();

        opener.OpenDefaultWindow();
        run.Host.Step(30);
        var window = SceneObject.FindFirst<BuildingUpgradeDetailsWindow>()!;
        var level = Core.Models.Buildings.GetBuildingLevel(building);
        var lvl = new LocalizationKey("buildings.details.level").GetTranslation();
        Assert.Equal(string.Format(lvl, level), window.currentLevelView.levelText.Text);
        Assert.Equal(building.upgradeDescriptions.Count, window.UpgradeDescriptionViews.Count);
        Assert.Equal(new LocalizationKey(level == 0 ? "building.build" : "building.upgrade").GetTranslation(), window.buyButtonText!.Text);
        // At the top level the next level view repeats the current level instead of naming one
        // that does not exist.
        if (!trainerFirst)
        {
            // The headman is at its top level: nothing further to show or buy.
            Assert.Equal(string.Format(lvl, level), window.nextLevelView.levelText.Text);
            Assert.False(window.buyButton.IsInteractable);
            return;
        }
        Assert.Equal(string.Format(lvl, 1), window.nextLevelView.levelText.Text);
        var first = building.upgradeDescriptions[0];
        // The trainer starts at level 0, so the text pairs the values at indexes 0 and 1, joined
        // by an arrow.
        Assert.Equal(first.upgradeValuePerLevelKeys[0].GetTranslation() + " -> " + first.upgradeValuePerLevelKeys[1].GetTranslation(),
            window.UpgradeDescriptionViews[0].upgradeDescriptionText.Text);
        Assert.True(window.buyButton.IsInteractable);

        // Calls the button directly, without a pointer position; the level and the closed window
        // are checked 30 frames later.
        window.buyButton.Click();
        run.Host.Step(30);

        Assert.Equal(1, Core.Models.Buildings.GetBuildingLevel(building));
        Assert.Equal(WindowState.Closed, windows.GetCurrentState<BuildingUpgradeDetailsWindow>());
    }
}
