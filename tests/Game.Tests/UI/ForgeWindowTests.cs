/*
 * Drives the forge window the way a player does: slots and buttons are clicked, keys or gamepad
 * buttons pressed, and the host stepped so the window can react before the asserts read it. A Kit
 * sets up a run, the window templates, the pools and the opener; a test then adds items or ore,
 * calls Open and works on the window it returns. Pick and the slot checks use the window that Open
 * stored, so they need an open forge. Outcomes are read from the panels and from the run's items
 * and ore, since a panel could show a change the model did not make.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Pools;
using Game.Scripts.Models;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Forge;
using Game.Tests.Sessions;
using Game.Tests.Startup;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The forge over the shipped items: fusing and refining through its panels, as a player clicks and presses.</summary>
public sealed class ForgeWindowTests
{
    /// <summary>
    /// Tests hold the kit with a using declaration, so the run is disposed even when an assert
    /// throws halfway.
    /// </summary>
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public readonly WindowsManager Windows;
        /// <summary>
        /// Null until Open sets it, so Pick, IsListed and IsPickable would throw if called earlier.
        /// </summary>
        public ForgeWindow Window = null!;

        /// <summary>
        /// The caller's edit runs after the kit's own, so a test can override what the kit sets;
        /// null leaves the kit's edit alone.
        /// </summary>
        public Kit(Action<GameBalance>? editBalance = null)
        {
            Run = new RunKit(editBalance: b =>
            {
                // With nothing equipped at the start, the run holds just the items a test adds.
                // The exact counts depend on it, such as 5 after five calls to Add.
                b.characters.playerBalance.equippedItems = [];
                editBalance?.Invoke(b);
            });
            // The asserts read widget and model state rather than pixels, so the frames need no
            // drawing.
            Run.Host.RenderEachFrame = false;
            Windows = StartupKit.NewWindowsManager();
            // The widget and window templates are registered here, ahead of Open, which has the
            // opener create the forge by its window id.
            ItemWidgetsLook.RegisterTemplates();
            Windows.AddWindowTemplate(ForgeWindowLook.CreateTemplate());
            var pools = new SceneObject("PoolsManager");
            // The pools object has to outlive a scene load, because Core.Pools goes on pointing at
            // its component.
            pools.KeepAcrossLoads();
            Core.Pools = pools.AddComponent<PoolsManager>();
            Core.Windows.Opener = new WindowOpenersManager();
        }

        /// <summary>
        /// The id must exist in the balance, as the null result is not handled. The returned info
        /// carries the serial number by which later checks find the item.
        /// </summary>
        public ItemInfo Add(string id, ItemQualityId quality, int level) =>
            Run.Items.AddItem(Run.Balance.items.GetEntryById(id)!, quality, level);

        public int Ore => Run.Currencies.GetCurrencyAmount(CurrencyId.Ore);

        /// <summary>
        /// Empties the balance by subtracting the whole current amount, then adds the wanted one,
        /// so the result is exact whatever ore the run started with.
        /// </summary>
        public void SetOre(int amount)
        {
            Run.Currencies.SubtractCurrency(CurrencyId.Ore, Ore, CurrencyChangeReasonId.Cheats);
            Run.Currencies.AddCurrency(CurrencyId.Ore, amount, CurrencyChangeReasonId.Cheats);
        }

        public ForgeWindow Open()
        {
            Core.Windows.Opener.OpenDefaultWindow(WindowId.Forge);
            // Opening takes several frames, so the window is looked up after 30 of them, once the
            // manager reports it as opened.
            Run.Host.Step(30);
            Assert.True(Windows.IsOpened<ForgeWindow>());
            Window = SceneObject.FindFirst<ForgeWindow>()!;
            return Window;
        }

        /// <summary>A click on the item's inventory slot.</summary>
        public void Pick(ItemInfo item)
        {
            // Fails with the serial number when the item has no slot, for instance because it
            // already sits in a fuse box. A slot that is listed but not interactable passes here,
            // and its click is simply refused.
            Assert.True(Window.itemsPanel.TryGetSlot(item.SerialNumber, out var slot), "not listed: " + item.SerialNumber);
            slot.slotButton.Click();
            Run.Host.Step();
        }

        public void Press(Key key)
        {
            Run.Host.Input.Press(key);
            // Two frames, one more than a click gets, let the key press arrive and the window
            // respond to it.
            Run.Host.Step(2);
        }

        public bool IsListed(ItemInfo item) => Window.itemsPanel.TryGetSlot(item.SerialNumber, out _);

        /// <summary>
        /// False both for an item that is not listed and for one whose slot is greyed; tests that
        /// must tell the two apart also use IsListed.
        /// </summary>
        public bool IsPickable(ItemInfo item) =>
            Window.itemsPanel.TryGetSlot(item.SerialNumber, out var slot) && slot.slotButton.IsInteractable;

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Levels 1, 4 and 2 are added out of order, so the expected level 4 can come neither from the
    /// first nor the last sword, nor from a sum, which would be 7. Five items become three: the
    /// swords go, one is made, and the axe and the Good sword stay.
    /// </summary>
    [Fact]
    public void A_valid_set_fused_through_the_panel_shows_its_result_first_then_becomes_one_item_of_the_next_quality()
    {
        using var kit = new Kit();
        var swords = new[] { kit.Add("Item_Sword", ItemQualityId.Common, 1), kit.Add("Item_Sword", ItemQualityId.Common, 4), kit.Add("Item_Sword", ItemQualityId.Common, 2) };
        var other = kit.Add("Item_Axe", ItemQualityId.Common, 0);
        var better = kit.Add("Item_Sword", ItemQualityId.Good, 0);
        var window = kit.Open();
        Assert.Equal(ForgePanel.ForgePanelType.Refine, window.SelectedPanel.PanelType); // the forge opens on refining

        kit.Press(Key.E);
        var fuse = window.fuseView;
        Assert.Same(fuse, window.SelectedPanel);
        Assert.False(window.fuseSectionButton.IsInteractable); // the chosen tab is the one that cannot be pressed

        kit.Pick(swords[0]);
        Assert.False(kit.IsListed(swords[0])); // a chosen item leaves the list
        Assert.False(kit.IsPickable(other)); // another kind, and another quality, cannot join the set
        Assert.False(kit.IsPickable(better));
        Assert.True(kit.IsPickable(swords[1]));
        kit.Pick(swords[1]);
        // Two swords are not yet a set; the preview waits for the third.
        Assert.False(fuse.IsResultPreviewShown);
        kit.Pick(swords[2]);

        Assert.True(fuse.IsResultPreviewShown);
        var preview = fuse.calculatedItem.ItemInfo;
        Assert.Equal((ItemQualityId.Good, 4), (preview.QualityId, preview.Level)); // the next quality at the highest level
        Assert.Equal(5, kit.Run.Items.ItemsBySerialNumber.Count); // nothing is fused yet
        Assert.True(fuse.IsFuseButtonShown);
        Assert.False(fuse.IsQualityWarningShown);

        fuse.fuseButton.Click();
        kit.Run.Host.Step();
        Assert.True(fuse.IsSuccessShown);
        var made = fuse.resultItem.ItemInfo;
        Assert.True(made.SerialNumber > 0);
        // The keys are sorted before comparing, so this also requires the made item's serial
        // number to be higher than those of the two untouched items.
        Assert.Equal([other.SerialNumber, better.SerialNumber, made.SerialNumber], kit.Run.Items.ItemsBySerialNumber.Keys.Order());
        Assert.Equal((ItemQualityId.Good, 4), (kit.Run.Items.ItemsBySerialNumber[made.SerialNumber].QualityId, kit.Run.Items.ItemsBySerialNumber[made.SerialNumber].Level));

        // The success view stays until it is continued; then the boxes are empty and the info
        // panel returns.
        fuse.continueButton.Click();
        kit.Run.Host.Step();
        Assert.False(fuse.IsSuccessShown);
        Assert.Empty(fuse.SelectedItems);
        Assert.True(fuse.fuseInfoPanel.ActiveSelf);
        Assert.True(kit.IsPickable(made) && kit.IsPickable(other)); // the new item is listed among the others
    }

    /// <summary>
    /// Three ways a full set can be refused: no quality lies above it, the forge's level does not
    /// cover its quality, or one of its items has left the run.
    /// </summary>
    public enum Refusal { TopQuality, ForgeTooLow, ItemGone }

    /// <summary>
    /// The flags are the expected preview and warning. At the top quality there is no next item to
    /// preview, but the warning shows. With a forge too low the result is previewed along with the
    /// warning. With an item gone neither shows, as quality is not the reason.
    /// </summary>
    [Theory]
    [InlineData(Refusal.TopQuality, false, true)]
    [InlineData(Refusal.ForgeTooLow, true, true)]
    [InlineData(Refusal.ItemGone, false, false)]
    public void A_set_the_model_refuses_is_offered_no_fuse_and_stays_in_its_boxes(Refusal refusal, bool preview, bool warning)
    {
        // The forge at its first level fuses Common only.
        using var kit = new Kit(b => b.items.blacksmithBuilding!.qualitiesPerLevel[0].quality = [ItemQualityId.Common]);
        // The cast uses the number of qualities as the id of the last one, which relies on the ids
        // counting up from 1 without gaps. Good fits ForgeTooLow because the edited forge accepts
        // nothing but Common.
        var quality = refusal switch
        {
            Refusal.TopQuality => (ItemQualityId)kit.Run.Balance.items.qualities.Length,
            Refusal.ForgeTooLow => ItemQualityId.Good,
            _ => ItemQualityId.Common,
        };
        var items = Enumerable.Range(0, 3).Select(i => kit.Add("Item_Sword", quality, i)).ToList();
        var window = kit.Open();
        window.fuseSectionButton.Click();
        kit.Run.Host.Step();
        kit.Pick(items[0]);
        kit.Pick(items[1]);
        // Removal comes after two picks and before the third, so the set is completed while its
        // first item is already missing from the run.
        if (refusal == Refusal.ItemGone) kit.Run.Items.RemoveItem(items[0].SerialNumber); // gone while it sat in its box
        kit.Pick(items[2]);

        var fuse = window.fuseView;
        Assert.Equal(preview, fuse.IsResultPreviewShown);
        Assert.Equal(warning, fuse.IsQualityWarningShown);
        Assert.False(fuse.IsFuseButtonShown);
        fuse.fuseButton.Click(); // even a hidden button's press fuses nothing
        kit.Run.Host.Step();
        Assert.False(fuse.IsSuccessShown);
        // The panel still holds three entries even for ItemGone, where the run itself has two
        // items left.
        Assert.Equal(3, fuse.SelectedItems.Count);
        Assert.Equal(refusal == Refusal.ItemGone ? 2 : 3, kit.Run.Items.ItemsBySerialNumber.Count);
    }

    /// <summary>
    /// Covers the boxes as an ordered list: the first item decides what may join, so removing it
    /// must hand that role to the next without mixing kinds.
    /// </summary>
    [Fact]
    public void Taking_the_first_item_back_makes_the_next_the_first_and_hides_the_fuse()
    {
        using var kit = new Kit();
        var a = Enumerable.Range(0, 3).Select(i => kit.Add("Item_Sword", ItemQualityId.Common, i)).ToList();
        var axe = kit.Add("Item_Axe", ItemQualityId.Common, 0);
        var window = kit.Open();
        kit.Press(Key.E);
        var fuse = window.fuseView;
        // The axe goes in first, so it sets the kind and the sword picked after it must be
        // refused.
        kit.Pick(axe);
        kit.Pick(a[0]); // another kind is not pickable: the click is refused
        Assert.Single(fuse.SelectedItems);
        // Emptying the first box drops the kind limit; without this the three swords below could
        // not be picked.
        fuse.fuseSlots[0].removeButton.Click();
        kit.Run.Host.Step();
        Assert.Empty(fuse.SelectedItems);
        Assert.True(fuse.fuseInfoPanel.ActiveSelf);
        foreach (var sword in a) kit.Pick(sword);
        Assert.True(fuse.IsFuseButtonShown);

        fuse.fuseSlots[0].removeButton.Click();
        kit.Run.Host.Step();
        // From boxes 0, 1, 2 holding levels 0, 1, 2, removing box 0 leaves levels 1 and 2 in boxes
        // 0 and 1, and box 2 empty.
        Assert.Equal([a[1].SerialNumber, a[2].SerialNumber], fuse.SelectedItems.Select(i => i.SerialNumber));
        Assert.Equal(a[1].SerialNumber, fuse.fuseSlots[0].ItemInfo.SerialNumber); // the rest close the gap
        Assert.True(fuse.fuseSlots[2].IsEmpty);
        Assert.False(fuse.IsFuseButtonShown);
        Assert.False(fuse.IsResultPreviewShown);
        Assert.True(kit.IsListed(a[0]));
        // Two swords remain in the boxes, so the axe still cannot join.
        Assert.False(kit.IsPickable(axe));
    }

    /// <summary>
    /// The price list is indexed by the level the item has now, so prices[start] pays for the step
    /// from start to start + 1.
    /// </summary>
    [Fact]
    public void Refining_pays_each_levels_price_up_to_the_top_and_refuses_past_it()
    {
        using var kit = new Kit();
        var kind = kit.Run.Balance.items.GetEntryById("Item_Sword")!;
        var prices = kit.Run.Balance.items.blacksmithBuilding!.itemPricePerLevel;
        // Two levels below the top, so exactly two refinements reach it and a third press can be
        // tested as refused.
        var start = kind.MaxLevel - 2;
        var sword = kit.Add("Item_Sword", ItemQualityId.Common, start);
        // Must cover both prices, or the second press would fail for lack of ore instead of
        // proving the level-up.
        kit.SetOre(1000);
        var window = kit.Open();
        var refine = window.refineView;
        kit.Pick(sword);
        Assert.Equal($"{start} -> {start + 1}", refine.refineInfoView.levelValueText.Text);
        Assert.Equal(prices[start].amount, refine.Price!.amount);

        refine.levelUpButton.Click();
        kit.Run.Host.Step();
        Assert.Equal(1000 - prices[start].amount, kit.Ore);
        Assert.True(refine.IsLevelUpShown);
        refine.levelUpButton.Click();
        kit.Run.Host.Step();
        // The second step has its own price, so the total is the sum of two entries and not twice
        // the first.
        var paid = prices[start].amount + prices[start + 1].amount;
        Assert.Equal(1000 - paid, kit.Ore);
        Assert.Equal(kind.MaxLevel, kit.Run.Items.ItemsBySerialNumber[sword.SerialNumber].Level);

        // At the top: the "(MAX)" lines, the top banner, no button and nothing more to pay.
        Assert.Equal($"{kind.MaxLevel} (MAX)", refine.refineInfoView.levelValueText.Text);
        Assert.EndsWith(" (MAX)", refine.refineInfoView.statValueText.Text);
        Assert.True(refine.refineInfoView._maxLevelItemInfoPanel.ActiveSelf);
        Assert.False(refine.IsLevelUpShown);
        Assert.False(refine.acceptablePriceDisplay.Owner.ActiveSelf || refine.unacceptablePriceDisplay.Owner.ActiveSelf);
        // The button is hidden by now, yet its click is still sent: ore and level must stay as
        // they were.
        refine.levelUpButton.Click();
        kit.Run.Host.Step();
        Assert.Equal(1000 - paid, kit.Ore);
        Assert.Equal(kind.MaxLevel, kit.Run.Items.ItemsBySerialNumber[sword.SerialNumber].Level);
        Assert.True(window.itemsPanel.SelectedItemInfo.SerialNumber == sword.SerialNumber); // the item stays marked
    }

    /// <summary>
    /// Ore is set one below the first price, the closest amount that must still be refused.
    /// </summary>
    [Fact]
    public void A_price_the_player_cannot_pay_shows_red_with_its_reason_and_the_button_greyed()
    {
        using var kit = new Kit();
        var prices = kit.Run.Balance.items.blacksmithBuilding!.itemPricePerLevel;
        var sword = kit.Add("Item_Sword", ItemQualityId.Common, 0);
        kit.SetOre(prices[0].amount - 1);
        var window = kit.Open();
        var refine = window.refineView;
        kit.Pick(sword);

        // The button is shown but not interactable, unlike at the top level, where it is hidden
        // altogether.
        Assert.True(refine.IsLevelUpShown);
        Assert.False(refine.IsLevelUpInteractable);
        Assert.False(refine.acceptablePriceDisplay.Owner.ActiveSelf);
        var red = refine.unacceptablePriceDisplay;
        Assert.True(red.Owner.ActiveSelf);
        Assert.Equal(ForgePriceView.UnaffordableColor, red.tile.countText.Color);
        // The red tile gives the full price, not the one ore that is missing.
        Assert.Equal(prices[0].amount.ToString(), red.tile.countText.Text);
        Assert.Equal("Not enough Ore", red.tile.nameText!.Text);
        refine.levelUpButton.Click();
        kit.Run.Host.Step();
        Assert.Equal(0, kit.Run.Items.ItemsBySerialNumber[sword.SerialNumber].Level);
        Assert.Equal(prices[0].amount - 1, kit.Ore);

        // Once the player can pay, picking the item again offers the level.
        kit.Run.Currencies.AddCurrency(CurrencyId.Ore, 1, CurrencyChangeReasonId.Cheats);
        // The single ore added brings the balance to exactly the price, so the check below also
        // proves that an equal amount is enough.
        refine.forgeSlot.removeButton.Click();
        kit.Run.Host.Step();
        Assert.True(refine.refineInfoView._noItemInfoPanel.ActiveSelf);
        kit.Pick(sword);
        Assert.True(refine.IsLevelUpInteractable);
        Assert.True(refine.acceptablePriceDisplay.Owner.ActiveSelf);
    }

    /// <summary>
    /// Runs one script of actions twice, by keyboard and by gamepad, so both must lead to the same
    /// panels, selection and closed window.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_or_the_gamepad_pick_switch_panels_and_close(bool gamepad)
    {
        using var kit = new Kit();
        var sword = kit.Add("Item_Sword", ItemQualityId.Common, 0);
        var window = kit.Open();
        // Both branches advance two frames after the input, as Press does, so the asserts see the
        // same timing.
        void Act(Key key, GamepadButton button)
        {
            if (gamepad)
            {
                kit.Run.Host.Input.HoldButton(button, 1);
                kit.Run.Host.Step(2);
            }
            else kit.Press(key);
        }
        Assert.Same(window.itemsPanel.Slots[0].Owner, UiEventSystem.Current.CurrentSelected); // focus starts on the first item
        Act(Key.E, GamepadButton.RightShoulder);
        Assert.Same(window.fuseView, window.SelectedPanel);
        Assert.True(window.itemsPanel.TryGetSlot(sword.SerialNumber, out var slot));
        // Focus is put on the sword's slot explicitly, since the confirm press acts on whatever is
        // focused.
        UiEventSystem.Current.SetSelected(slot.Owner);
        Act(Key.Enter, GamepadButton.South);
        Assert.Equal([sword.SerialNumber], window.fuseView.SelectedItems.Select(i => i.SerialNumber));

        Act(Key.Q, GamepadButton.LeftShoulder); // the refine panel starts empty again
        Assert.Same(window.refineView, window.SelectedPanel);
        Assert.False(window.fuseView.IsShown);
        Assert.True(window.refineView.refineInfoView._noItemInfoPanel.ActiveSelf);
        Assert.False(window.itemsPanel.HasSelection);
        Act(Key.Escape, GamepadButton.East);
        // Closing also runs over several frames, so the state is read after 30 more.
        kit.Run.Host.Step(30);
        Assert.Equal(WindowState.Closed, Core.Windows.Opener.GetState(WindowId.Forge));
    }

    /// <summary>
    /// No pointer is used here, so a focus lost at any step would leave the next Enter without a
    /// target.
    /// </summary>
    [Fact]
    public void Enter_alone_fills_the_fuse_boxes_fuses_and_goes_on_with_the_focus_kept_in_sight()
    {
        using var kit = new Kit();
        for (int i = 0; i < 3; i++) kit.Add("Item_Sword", ItemQualityId.Common, i);
        var window = kit.Open();
        kit.Press(Key.E);
        UiEventSystem.Current.SetSelected(window.itemsPanel.Slots[0].Owner);
        // Focus is set once, before the loop. A chosen sword leaves the list, so three picks
        // succeed only if focus lands on another sword after each press.
        for (int i = 0; i < 3; i++) kit.Press(Key.Enter);
        Assert.Equal(3, window.fuseView.SelectedItems.Count);
        Assert.True(window.fuseView.IsFuseButtonShown);

        // The fuse button and then the continue button hide under the focus: it moves on, never into nothing.
        UiEventSystem.Current.SetSelected(window.fuseView.fuseButton.Owner);
        kit.Press(Key.Enter);
        Assert.True(window.fuseView.IsSuccessShown);
        // Fusing hides the fuse button, and focus must already be on continue for the next Enter
        // to work.
        Assert.Same(window.fuseView.continueButton.Owner, UiEventSystem.Current.CurrentSelected);
        kit.Press(Key.Enter);
        Assert.False(window.fuseView.IsSuccessShown);
        Assert.Same(window.itemsPanel.Slots[0].Owner, UiEventSystem.Current.CurrentSelected);
    }

    /// <summary>
    /// The press is sent as separate pointer-down and pointer-up events, because Click has no
    /// duration and could not become a long press.
    /// </summary>
    [Fact]
    public void A_long_press_on_a_work_box_shows_its_items_details_and_a_tap_in_the_inventory_hides_them()
    {
        using var kit = new Kit();
        var sword = kit.Add("Item_Sword", ItemQualityId.Common, 2);
        var boots = kit.Add("Item_Boots_Leather", ItemQualityId.Good, 1);
        var window = kit.Open();
        kit.Pick(sword);
        var box = window.refineView.forgeSlot.itemSlot.slotButton;
        box.OnPointerDown(new PointerEventData());
        kit.Run.Host.Step(40); // past the hold time
        box.OnPointerUp(new PointerEventData());
        // The frames after the release would expose a long press that also counted as a click and
        // emptied the box.
        kit.Run.Host.Step(40);
        Assert.True(window.IsItemInfoShown);
        Assert.Equal(sword.SerialNumber, window.itemInfoPanel.ItemInfo.SerialNumber);
        Assert.Equal(sword.SerialNumber, window.refineView.RefineItem.SerialNumber); // the panel keeps its item

        kit.Press(Key.Escape); // hides the details, not the forge
        Assert.False(window.IsItemInfoShown);
        Assert.True(kit.Windows.IsOpened<ForgeWindow>());

        box.OnPointerDown(new PointerEventData());
        kit.Run.Host.Step(40);
        box.OnPointerUp(new PointerEventData());
        // Checked straight after the release with no further frame, as the details appear during
        // the hold.
        Assert.True(window.IsItemInfoShown);
        kit.Pick(boots);
        Assert.False(window.IsItemInfoShown);
        Assert.Equal(boots.SerialNumber, window.refineView.RefineItem.SerialNumber); // a second item replaces the first
    }

    /// <summary>
    /// Guards the steady state: a window that is open and left alone should not feed the garbage
    /// collector.
    /// </summary>
    [Fact]
    public void The_open_forge_with_a_fuse_ready_allocates_nothing_per_frame()
    {
        using var kit = new Kit();
        var swords = Enumerable.Range(0, 3).Select(i => kit.Add("Item_Sword", ItemQualityId.Common, i)).ToList();
        // Twelve axes of another quality fill the list with slots that are greyed while the swords
        // are chosen, so the measurement covers a populated inventory.
        for (int i = 0; i < 12; i++) kit.Add("Item_Axe", ItemQualityId.Good, i % 3);
        var window = kit.Open();
        kit.Press(Key.E);
        foreach (var sword in swords) kit.Pick(sword);
        Assert.True(window.fuseView.IsFuseButtonShown);
        // Sixty frames let the work set off by the last pick settle, so its one-time allocations
        // stay out of the measured frames.
        kit.Run.Host.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Run.Host.Step(600)));
    }
}
