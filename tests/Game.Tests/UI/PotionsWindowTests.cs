/*
 * Opens the potions window over a run's real models and checks its cards, prices, warnings, focus
 * and equip button. Kit sets up the pools, the windows manager, the templates and the opener; Open
 * shows the window by its id, and Click sends a mouse click through the host's input. The tests
 * then compare what the cards show with the potions model, the wallet and the equipped items.
 * Cards are taken by index, in the order of the balance's potion entries, and are rebuilt on each
 * opening, so a card must be fetched again after Open.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models;
using Game.Scripts.Models.Potions;
using Game.Scripts.Pools;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Potions;
using Game.Tests.Startup;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The potions window over the run's models, opened by its id as the hub's button does.</summary>
public sealed class PotionsWindowTests
{
    /// <summary>
    /// Owns the run and disposes it. Run is a field initializer and so exists before the
    /// constructor body adds to Core.
    /// </summary>
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run = new();
        public readonly WindowsManager Windows;

        public Kit()
        {
            // Pools are created only if none are there yet, so a manager already in Core is kept.
            Core.Pools ??= new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Windows = StartupKit.NewWindowsManager();
            ItemWidgetsLook.RegisterTemplates();
            // The window's template must be registered before Open asks for the window by id.
            Windows.AddWindowTemplate(PotionsWindowLook.CreateTemplate());
            Core.Windows.Opener = new WindowOpenersManager();
        }

        public HeadlessHost Host => Run.Host;
        public PotionsModel Potions => Core.Models.Potions!;

        /// <summary>
        /// Steps 30 frames so that the opening is over, and fails here if the window did not open,
        /// which keeps later assertions from failing for a less obvious reason.
        /// </summary>
        public PotionsWindow Open()
        {
            Core.Windows.Opener.OpenDefaultWindow(WindowId.Potions);
            Host.Step(30);
            Assert.True(Windows.IsOpened<PotionsWindow>());
            return SceneObject.FindFirst<PotionsWindow>()!;
        }

        public void Click(Component c, int after = 2)
        {
            // Aims at the middle of the component's rectangle, turned into screen coordinates, so
            // the click passes through the UI's own hit test: a covered or hidden component would
            // not receive it.
            var rt = (RectTransform)c.Transform;
            Host.Input.Click(rt.LocalPointToScreenPoint(rt.Rect.Center));
            Host.Step(after);
        }

        public void Dispose() => Run.Dispose();
    }

    static string Translated(string term) => new LocalizationKey(term).GetTranslation();

    [Fact]
    public void A_fresh_hero_sees_its_potion_at_the_herbalists_limit_one_to_unlock_and_one_the_herbalist_holds_back()
    {
        using var kit = new Kit();
        var window = kit.Open();
        var cards = window.Potions;
        Assert.Equal(kit.Run.Balance.potions.entries.Length, cards.Count);
        Assert.Same(cards[0], window.SelectedPotion);

        // The first three entries stand for the three states of a fresh run: already unlocked,
        // open to unlock, and held back by the herbalist.
        var (heal, regen, stone) = (cards[0], cards[1], cards[2]);
        // Unlocked, upgrade refused by the herbalist: the warning names the level, only while selected.
        Assert.True(heal.disabledButton.ActiveSelf);
        Assert.Equal(Translated("potion.upgrade"), heal.disabledButtonText.Text);
        Assert.True(heal.warningText.Owner.ActiveSelf);
        // Only the ending is checked, the level the herbalist needs, so the translated text before
        // it may change.
        Assert.EndsWith(" 1", heal.warningText.Text);
        Assert.False(heal.enableWhenLocked[0].ActiveSelf);
        Assert.True(heal.equippedMark.ActiveSelf);

        // Locked, offered: shown at level 1 with the unlock button and its price.
        Assert.Equal(string.Format(Translated("potion.level"), 1), regen.levelTitle.Text);
        Assert.True(regen.unlockButton.Owner.ActiveSelf);
        Assert.False(regen.upgradeButton.Owner.ActiveSelf || regen.disabledButton.ActiveSelf);
        Assert.True(regen.unlockButton.IsInteractable);
        // The price matters to the next test too, which pays it.
        Assert.Equal("40", regen.unlockPrice.countText.Text);
        Assert.True(regen.enableWhenLocked[0].ActiveSelf);
        Assert.False(regen.warningText.Owner.ActiveSelf);

        // Not offered yet: the disabled button says locked; the warning shows once the card is selected.
        Assert.Equal(Translated("potion.locked"), stone.disabledButtonText.Text);
        Assert.False(stone.warningText.Owner.ActiveSelf);
        // Selecting another card moves the warning: it appears on this one and goes from the
        // first.
        kit.Click(stone);
        Assert.Same(stone, window.SelectedPotion);
        Assert.True(stone.warningText.Owner.ActiveSelf);
        Assert.False(heal.warningText.Owner.ActiveSelf);
    }

    [Fact]
    public void Unlocking_through_the_card_pays_greys_what_the_wallet_no_longer_pays_and_the_footer_equips_it()
    {
        using var kit = new Kit();
        // Raising the herbalist to level 1 before the window opens makes the third potion
        // available, which the fresh run above holds back. Its button can then be refused for lack
        // of gold alone.
        Core.Models.Buildings.Profile!.Buildings[kit.Run.Balance.potions.herbalistBuilding!.Id].Level = 1;
        var window = kit.Open();
        var regen = window.Potions[1];
        var stone = window.Potions[2];
        Assert.True(stone.unlockButton.IsInteractable);

        kit.Click(regen.unlockButton, 30);
        Assert.Equal(1, kit.Potions.GetCurrentPotionLevel(regen.Balance!));
        Assert.Same(regen, window.SelectedPotion);
        Assert.True(regen.upgradeButton.Owner.ActiveSelf);
        Assert.Equal(string.Format(Translated("potion.level"), 1), regen.levelTitle.Text);
        // 10 gold is what remains after the unlock; with the price of 40 seen above, the wallet
        // began with 50.
        Assert.Equal(10, kit.Run.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        // 10 gold left: neither the next level nor the other unlock can be paid, and the card says why.
        Assert.False(regen.upgradeButton.IsInteractable);
        Assert.Equal(IconCountView.RefusedCountColor, regen.upgradePrice.countText.Color);
        Assert.True(regen.warningText.Owner.ActiveSelf);
        Assert.False(stone.unlockButton.IsInteractable);

        // Clicks the greyed button on purpose: the level must stay at 1.
        kit.Click(regen.upgradeButton, 30);
        Assert.Equal(1, kit.Potions.GetCurrentPotionLevel(regen.Balance!));

        // The footer's action puts the selected potion in the slot in place of the one carried.
        Assert.True(window.equipButton.IsInteractable);
        kit.Click(window.equipButton);
        Assert.Same(regen.Balance, kit.Potions.EquippedPotion);
        // The model and the run's equipped items have to agree, since the potion is carried as an
        // item in its slot.
        Assert.Equal(regen.Balance!.itemBalance, kit.Run.Items.EquippedItemsByEquipmentId[ItemEquipmentId.Potion].ItemBalance);
        Assert.Equal((true, false), (regen.IsEquipped, window.Potions[0].IsEquipped));
        // A potion already carried cannot be equipped again, so the footer's button goes grey
        // right after the click.
        Assert.False(window.equipButton.IsInteractable);
        kit.Click(stone);
        Assert.False(window.equipButton.IsInteractable); // not unlocked
    }

    [Fact]
    public void A_potion_at_its_top_level_shows_the_top_level_label_and_no_warning()
    {
        using var kit = new Kit();
        var record = kit.Potions.Profile!.PotionsById[kit.Run.Balance.potions.entries[0].Id];
        // Written straight into the profile before opening, which reaches the top level without
        // paying for each step.
        record.Level = kit.Run.Balance.potions.entries[0].MaxLevel;
        var heal = kit.Open().Potions[0];
        Assert.True(heal.disabledButton.ActiveSelf);
        Assert.Equal(Translated("potion.max_level"), heal.disabledButtonText.Text);
        Assert.False(heal.warningText.Owner.ActiveSelf);
    }

    [Fact]
    public void Opening_again_builds_the_list_anew_and_subscribes_the_windows_handlers_once()
    {
        using var kit = new Kit();
        var window = kit.Open();
        // Counted after the first opening as the base line; a handler added again by a later
        // opening would raise it.
        var listeners = window.scrollRect.OnValueChanged.ListenerCount;
        var first = window.Potions[0];
        kit.Open(); // opened while shown: its Init runs again
        Assert.Same(window, kit.Open());
        Assert.Equal(listeners, window.scrollRect.OnValueChanged.ListenerCount);
        Assert.NotSame(first, window.Potions[0]);
        // The container holds one child per entry even after three openings, so the old cards were
        // removed and not merely hidden among the new.
        Assert.Equal(kit.Run.Balance.potions.entries.Length, window.potionsContainer.ChildCount);
    }

    [Fact]
    public void Keys_focus_and_select_a_card_and_unlock_it_the_focus_stays_on_it_and_the_window_allocates_nothing_while_open()
    {
        using var kit = new Kit();
        var window = kit.Open();
        // Puts the focus on the first card, so that the arrow key has a known starting point.
        UiEventSystem.Current.SetSelected(window.Potions[0].Owner);
        kit.Host.Input.Press(Key.Right);
        kit.Host.Step(2);
        Assert.Same(window.Potions[1].Owner, UiEventSystem.Current.CurrentSelected);
        Assert.Same(window.Potions[1], window.SelectedPotion); // the focus selects
        // Enter on the card itself must not unlock anything; it keeps the card selected, and 60
        // frames are enough for any scrolling to end.
        kit.Host.Input.Press(Key.Enter);
        kit.Host.Step(60);
        Assert.Same(window.Potions[1], window.SelectedPotion);
        Assert.False(window.IsScrolling);
        // Down goes from the card to the button inside it, and the next Enter presses that button.
        kit.Host.Input.Press(Key.Down);
        kit.Host.Step(2);
        Assert.Same(window.Potions[1].unlockButton.Owner, UiEventSystem.Current.CurrentSelected);
        kit.Host.Input.Press(Key.Enter);
        kit.Host.Step(60);
        Assert.Equal(1, kit.Potions.GetCurrentPotionLevel(window.Potions[1].Balance!));
        // The unlock button gave way to the herbalist's refusal: the focus stays on the card.
        Assert.Same(window.Potions[1].Owner, UiEventSystem.Current.CurrentSelected);

        // Measured only now, after the unlock has settled, over 300 frames without input: an idle
        // open window must not allocate.
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));

        kit.Host.Input.Press(Key.Escape);
        // Closing takes some frames, so the state is read 30 frames after Escape.
        kit.Host.Step(30);
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<PotionsWindow>());
    }

    [Fact]
    public void The_hubs_strip_opens_the_potions_window()
    {
        using var kit = new Kit();
        var hud = Templates.Instantiate(Game.Scripts.UI.Hud.GameHud.HubHudTemplate);
        kit.Host.Step(40);
        var strip = hud.GetComponentInChildren<Game.Scripts.UI.Hud.HubMenuButtons>()!;
        // The strip names each button "Open" followed by the window's id, and the test relies on
        // that name to find it.
        var button = strip.row.Find("Open" + WindowId.Potions)!.Owner.GetComponent<Vellum.Tools.Buttons.Button>()!;
        kit.Click(button, 30);
        Assert.True(kit.Windows.IsOpened<PotionsWindow>());
    }
}
