/*
 * Drives the equipment window by mouse and keys over a run's item model, and checks both what the
 * window shows and what the model holds. EquipmentKit puts pools, templates, a window manager and
 * an opener around a RunKit, and its Open method brings the window up. Input goes to the host at a
 * control's screen centre, and frames are stepped before the result is read. Items are compared by
 * SerialNumber, which stays the same while an item's record changes. The last class lays the kit
 * over a combat room's run to see the hero's damage change.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models.Items;
using Game.Scripts.Pools;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Equipment;
using Game.Tests.Sessions;
using Game.Tests.Startup;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The run's models with the equipment window's templates and opener, and a window manager.</summary>
sealed class EquipmentKit : IDisposable
{
    public readonly RunKit Run;
    public readonly WindowsManager Windows;

    public EquipmentKit(RunKit? run = null)
    {
        Run = run ?? new RunKit();
        // A pool manager already in place is kept, along with the pools and objects it holds.
        Core.Pools ??= new SceneObject("PoolsManager").AddComponent<PoolsManager>();
        Windows = StartupKit.NewWindowsManager();
        // Registered before any window opens, because the inventory takes its item slots from a
        // pool made for one of these templates.
        ItemWidgetsLook.RegisterTemplates();
        Windows.AddWindowTemplate(EquipmentWindowLook.CreateTemplate());
        Core.Windows.Opener = new WindowOpenersManager();
    }

    public HeadlessHost Host => Run.Host;
    public ItemsModel Items => Run.Items;
    public ItemBalance Kind(string id) => Run.Balance.items.GetEntryById(id)!;
    public ItemInfo Add(string id, ItemQualityId quality = ItemQualityId.Common, int level = 0) => Items.AddItem(Kind(id), quality, level);
    /// <summary>
    /// An empty slot gives the default ItemInfo instead of throwing, so a test that needs a worn
    /// item checks for a SerialNumber above 0.
    /// </summary>
    public ItemInfo Worn(ItemEquipmentId slot) => Items.EquippedItemsByEquipmentId.GetValueOrDefault(slot);

    public EquipmentWindow Open()
    {
        Core.Windows.Opener.OpenDefaultWindow(WindowId.Equipment);
        // Lets the opening animation finish; a click sent earlier could miss controls that are
        // still moving.
        Host.Step(30);
        Assert.True(Windows.IsOpened<EquipmentWindow>());
        return SceneObject.FindFirst<EquipmentWindow>()!;
    }

    public static Vector2 Centre(Component c)
    {
        // The centre of the local rectangle is converted to screen space, so the point is right
        // wherever the pivot lies.
        var rt = (RectTransform)c.Transform;
        return rt.LocalPointToScreenPoint(rt.Rect.Center);
    }

    /// <summary>
    /// Pass a larger count for after when the click starts a slide, or when the next click must not
    /// join this one as a double click.
    /// </summary>
    public void Click(Component c, int after = 2)
    {
        Host.Input.Click(Centre(c));
        Host.Step(after);
    }

    public void DoubleClick(Component c)
    {
        Host.Input.Click(Centre(c));
        // Both clicks are handed over before the host steps, so they land close enough together to
        // count as a double click. Two calls to Click with 30 frames after each are read as a
        // selection and a deselection instead.
        Host.Input.Click(Centre(c), 3);
        Host.Step(8);
    }

    public void Press(Key key)
    {
        Host.Input.Press(key);
        Host.Step(2);
    }

    /// <summary>
    /// Disposes the run even when it was passed in, so a caller sharing another kit's run must
    /// leave the disposal to one of them.
    /// </summary>
    public void Dispose() => Run.Dispose();
}

/// <summary>The equipment window: its slots, the inventory's listings and selection, the details and equipping.</summary>
public sealed class EquipmentWindowTests
{
    /// <summary>
    /// Fails the test when the item is not in the current listing. Callers ask again after each
    /// change, since sorting, filtering or equipping can put the item in another slot.
    /// </summary>
    static ItemSlot SlotOf(EquipmentWindow w, ItemInfo item)
    {
        Assert.True(w.inventoryView.ItemsPanel.TryGetSlot(item.SerialNumber, out var slot));
        return slot;
    }

    [Fact]
    public void Clicks_select_an_item_show_its_details_and_the_footer_equips_it_in_place_of_the_worn_one()
    {
        using var kit = new EquipmentKit();
        var sword = kit.Worn(ItemEquipmentId.Weapon);
        // The run starts with a weapon worn, which gives the axe something to replace.
        Assert.True(sword.SerialNumber > 0);
        var axe = kit.Add("Item_Axe", ItemQualityId.Good, 2);
        var window = kit.Open();
        Assert.False(window.IsItemInfoShown);
        // With nothing selected there is nothing to equip, so the button starts disabled.
        Assert.False(window.itemEquipButton.IsInteractable);

        kit.Click(SlotOf(window, axe));
        Assert.True(window.IsItemInfoShown);
        Assert.Equal(axe.SerialNumber, window.itemInfoPanel.ItemInfo.SerialNumber);
        Assert.True(window.itemEquipButton.IsInteractable);
        // The axe is selected but not worn, so of the two footer buttons only the equip one is
        // enabled.
        Assert.False(window.itemUnequipButton.IsInteractable);
        kit.Host.Step(30); // the details slide in

        kit.Click(window.itemEquipButton);
        Assert.Equal(axe.SerialNumber, kit.Worn(ItemEquipmentId.Weapon).SerialNumber);
        // Read again from the model, because the record in sword was taken before the change.
        Assert.False(kit.Items.ItemsBySerialNumber[sword.SerialNumber].IsEquipped);
        Assert.False(window.IsItemInfoShown);
        Assert.True(SlotOf(window, axe).IsEquippedShown);
        // The sword stays in the listing after being replaced; only the equipped mark moves to the
        // axe.
        Assert.False(SlotOf(window, sword).IsEquippedShown);
        Assert.Equal(axe.SerialNumber, window.equipmentSlotsPanel.GetSlot(ItemEquipmentId.Weapon)!.ItemInfo.SerialNumber);
    }

    [Fact]
    public void A_double_click_equips_and_a_single_click_on_the_selected_item_only_deselects_it()
    {
        using var kit = new EquipmentKit();
        var boots = kit.Add("Item_Boots_Leather");
        var window = kit.Open();
        // The 30 frames keep this click apart from the next, which would otherwise make a double
        // click and equip the boots.
        kit.Click(SlotOf(window, boots), 30);
        kit.Click(SlotOf(window, boots), 30);
        Assert.False(window.IsItemInfoShown);
        Assert.False(window.inventoryView.ItemsPanel.HasSelection);
        Assert.False(kit.Items.IsItemEquipped(ItemEquipmentId.Boots, boots.SerialNumber));

        kit.DoubleClick(SlotOf(window, boots));
        Assert.True(kit.Items.IsItemEquipped(ItemEquipmentId.Boots, boots.SerialNumber));
        Assert.False(window.equipmentSlotsPanel.GetSlot(ItemEquipmentId.Boots)!.IsEmpty);
    }

    [Fact]
    public void Keys_move_over_the_items_enter_twice_equips_and_take_off_empties_the_slot()
    {
        using var kit = new EquipmentKit();
        // Rare ranks above the worn Common sword, so the gloves come first in the listing and the
        // right arrow reaches them within three presses.
        var gloves = kit.Add("Item_Gloves_Leather", ItemQualityId.Rare);
        var window = kit.Open();
        // The focus starts on the first control; rightwards it reaches the first inventory item, the best one.
        for (int i = 0; i < 3 && UiEventSystem.Current.CurrentSelected != SlotOf(window, gloves).Owner; i++) kit.Press(Key.Right);
        Assert.Same(SlotOf(window, gloves).Owner, UiEventSystem.Current.CurrentSelected);
        // The first Enter only selects the item and shows its details; it takes the second to
        // equip it.
        kit.Press(Key.Enter);
        Assert.True(window.IsItemInfoShown);
        kit.Press(Key.Enter);
        Assert.True(kit.Items.IsItemEquipped(ItemEquipmentId.Gloves, gloves.SerialNumber));

        kit.Host.Step(30);
        // Clicking a filled slot does two things: it filters the inventory to that slot and
        // selects the item worn there.
        kit.Click(window.equipmentSlotsPanel.GetSlot(ItemEquipmentId.Gloves)!.itemSlot, 30);
        Assert.Equal(InventoryView.InventorySort.FilterByEquipmentId, window.inventoryView.CurrentSort);
        Assert.Equal(gloves.SerialNumber, window.itemInfoPanel.ItemInfo.SerialNumber);
        // The selected item is already worn, so only taking it off is possible.
        Assert.False(window.itemEquipButton.IsInteractable);
        kit.Click(window.itemUnequipButton);
        Assert.False(kit.Items.EquippedItemsByEquipmentId.ContainsKey(ItemEquipmentId.Gloves));
        Assert.True(window.equipmentSlotsPanel.GetSlot(ItemEquipmentId.Gloves)!.IsEmpty);

        kit.Press(Key.Escape);
        kit.Host.Step(30);
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<EquipmentWindow>());
    }

    [Fact]
    public void Tapping_an_equipment_slot_twice_filters_its_items_then_lists_all_again()
    {
        using var kit = new EquipmentKit();
        kit.Add("Item_Axe");
        kit.Add("Item_Boots_Leather");
        var window = kit.Open();
        var potions = window.equipmentSlotsPanel.GetSlot(ItemEquipmentId.Potion)!;
        // Without a filter the inventory leaves potions out, although one is worn.
        Assert.DoesNotContain(window.inventoryView.ItemsPanel.Slots, s => s.ItemInfo.ItemBalance.equipmentId == ItemEquipmentId.Potion);

        kit.Click(potions.itemSlot, 30);
        Assert.Equal(ItemEquipmentId.Potion, window.equipmentSlotsPanel.CurrentEquipmentId);
        Assert.All(window.inventoryView.ItemsPanel.Slots, s => Assert.Equal(ItemEquipmentId.Potion, s.ItemInfo.ItemBalance.equipmentId));
        // Needed beside the check above, as Assert.All also passes on an empty list.
        Assert.NotEmpty(window.inventoryView.ItemsPanel.Slots);
        Assert.True(window.IsItemInfoShown); // the worn potion's details

        kit.Click(potions.itemSlot, 30);
        // Unknown is the value for no slot being chosen, and so for no filter.
        Assert.Equal(ItemEquipmentId.Unknown, window.equipmentSlotsPanel.CurrentEquipmentId);
        Assert.Equal(InventoryView.InventorySort.ByQualityId, window.inventoryView.CurrentSort);
        Assert.False(window.IsItemInfoShown);
        // These are the worn sword, the axe and the boots.
        Assert.Equal(3, window.inventoryView.ItemsPanel.Slots.Count);
    }

    /// <summary>
    /// By quality the Rare boots lead, the three Good items follow and the Common sword comes last.
    /// Among the Good ones the level 1 axe still stands before the level 3 gloves, so level does
    /// not decide between different slots. By slot the order is weapon, gloves, boots, with the
    /// Good axes ahead of the Common sword.
    /// </summary>
    public static TheoryData<string, string[]> Listings => new()
    {
        // Sword Common 0 (worn), then the added: Axe Good 1, Boots Rare 0, Gloves Good 3, Axe Good 3
        { "quality", ["Item_Boots_Leather", "Item_Axe", "Item_Axe", "Item_Gloves_Leather", "Item_Sword"] },
        { "slot", ["Item_Axe", "Item_Axe", "Item_Sword", "Item_Gloves_Leather", "Item_Boots_Leather"] },
        { "weapons", ["Item_Axe", "Item_Axe", "Item_Sword"] },
        { "boots", ["Item_Boots_Leather"] },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public void The_inventory_lists_in_each_order_and_filter_without_potions_unless_asked(string listing, string[] expected)
    {
        using var kit = new EquipmentKit();
        kit.Add("Item_Axe", ItemQualityId.Good, 1);
        kit.Add("Item_Boots_Leather", ItemQualityId.Rare);
        kit.Add("Item_Gloves_Leather", ItemQualityId.Good, 3);
        // Added last, so a listing that merely kept the order of adding would put it behind the
        // weaker axe.
        var strongAxe = kit.Add("Item_Axe", ItemQualityId.Good, 3);
        var view = kit.Open().inventoryView;
        // The quality listing has no case, because it is the order the window opens with.
        switch (listing)
        {
            case "slot": kit.Click(view.sortByEquipmentIdButton); break;
            case "weapons": view.FilterByEquipmentId(ItemEquipmentId.Weapon); break;
            case "boots": view.FilterByEquipmentId(ItemEquipmentId.Boots); break;
        }
        var slots = view.ItemsPanel.Slots;
        Assert.Equal(expected, slots.Select(s => s.ItemInfo.ItemBalance.Id));
        // Both axes have the same id, so the comparison above cannot tell them apart; this checks
        // that level 3 comes before level 1. The boots listing holds no axe, and First would throw
        // there.
        if (listing != "boots") Assert.Equal(strongAxe.SerialNumber, slots.First(s => s.ItemInfo.ItemBalance.Id == "Item_Axe").ItemInfo.SerialNumber);
        // The button for sorting by quality is offered only while the list is sorted by slot.
        Assert.Equal(listing == "slot", view.sortByQualityIdButton.Owner.ActiveSelf);
        // Under a slot filter the whole sorting group is hidden.
        Assert.Equal(listing is "quality" or "slot", view.sortingGroupObject.ActiveSelf);
        // Ids follow the display positions.
        Assert.Equal("InventorySlot_0", slots[0].objectId.Id);
    }

    [Fact]
    public void The_selection_stays_on_its_item_when_the_list_is_made_again_and_moves_to_the_first_when_it_left()
    {
        using var kit = new EquipmentKit();
        var boots = kit.Add("Item_Boots_Leather");
        var axe = kit.Add("Item_Axe", ItemQualityId.Rare);
        var window = kit.Open();
        var panel = window.inventoryView.ItemsPanel;
        kit.Click(SlotOf(window, boots));
        var selected = 0;
        // Subscribed after the click above, so the count starts at 0 with the boots already
        // selected.
        panel.ItemSelectedEvent += _ => selected++;
        kit.Items.EquipItem(boots); // worn from elsewhere: a refresh must not keep the old record
        window.inventoryView.UpdateInventory();
        // The panel must have fetched the boots' record again, as the one it took at the click was
        // not yet equipped.
        Assert.True(panel.SelectedItemInfo.IsEquipped);

        kit.Click(window.inventoryView.sortByEquipmentIdButton);
        Assert.Equal(boots.SerialNumber, panel.SelectedItemInfo.SerialNumber);
        // Re-sorting restores the selection without announcing it, since the item is still the
        // same.
        Assert.Equal(0, selected);
        var slot = (RectTransform)SlotOf(window, boots).Transform;
        // The indicator has to follow the boots to their new place in the list.
        Assert.Equal(slot.AnchoredPosition, panel.selectedSlotIndicator.AnchoredPosition);

        window.inventoryView.FilterByEquipmentId(ItemEquipmentId.Weapon);
        // The weapon filter drops the boots, so the selection moves to the first weapon and is
        // announced once. That is the Rare axe, ahead of the Common sword.
        Assert.Equal(1, selected);
        Assert.Equal(axe.SerialNumber, panel.SelectedItemInfo.SerialNumber);
    }

    /// <summary>
    /// Each row holds the item's id, its damage, and whether that beats the worn sword.
    /// </summary>
    public static TheoryData<string, float, bool> Comparisons => new()
    {
        // The worn sword is Common at level 0: damage 4.
        { "Item_Axe", 8f, true },   // level 1 damage 8
        { "Item_Sword", 4f, false }, // another common sword: no better, no worse
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void The_details_set_each_stat_against_the_worn_item_of_the_slot(string kind, float damage, bool better)
    {
        using var kit = new EquipmentKit();
        var item = kit.Add(kind, ItemQualityId.Common, kind == "Item_Axe" ? 1 : 0);
        var window = kit.Open();
        kit.Click(SlotOf(window, item));
        var panel = window.itemInfoPanel;
        Assert.Equal(kit.Worn(ItemEquipmentId.Weapon).SerialNumber, panel.WornItem.SerialNumber);
        var c = panel.Comparisons.Single(x => x.StatId == StatId.Damage);
        Assert.Equal(damage, c.Value);
        Assert.Equal(4f, c.WornValue);
        Assert.Equal(better, c.IsBetter);
        // Holds for both rows: 8 against 4 is better, while 4 against 4 is neither better nor
        // worse.
        Assert.False(c.IsWorse);
        // The better colour appears in the text only when a stat improves, so the equal sword must
        // leave it out.
        Assert.Equal(better, panel.compareText!.Text.Contains(ItemInfoPanel.BetterColor.ToHex()));
        Assert.Contains(kit.Kind("Item_Sword").titleKey.GetTranslation(), panel.compareTitleText!.Text);
    }

    [Fact]
    public void The_worn_items_details_and_an_empty_slots_are_not_compared_with_anything()
    {
        using var kit = new EquipmentKit();
        var boots = kit.Add("Item_Boots_Leather");
        var window = kit.Open();
        kit.Click(SlotOf(window, boots));
        // No boots are worn, so the item to compare with is the default one with SerialNumber 0,
        // and each stat listed counts as a gain.
        Assert.Equal(0, window.itemInfoPanel.WornItem.SerialNumber);
        Assert.All(window.itemInfoPanel.Comparisons, c => Assert.True(c.IsBetter));
        kit.Click(SlotOf(window, kit.Worn(ItemEquipmentId.Weapon)));
        // The worn sword is set against itself, which leaves a difference of 0 in each stat and no
        // colour tag in the text.
        Assert.All(window.itemInfoPanel.Comparisons, c => Assert.Equal(0f, c.Delta));
        Assert.DoesNotContain("<color", window.itemInfoPanel.compareText!.Text);
    }

    [Fact]
    public void The_details_list_the_talents_of_the_qualities_reached_and_apart_those_still_ahead()
    {
        // Boots: Common and Rare grant a talent, Good none.
        using var kit = new EquipmentKit(new RunKit(editBalance: b =>
        {
            var boots = b.items.GetEntryById("Item_Boots_Leather")!;
            // Clears the talents the balance came with, so that only the two set below can make
            // rows.
            foreach (var q in boots.qualities) q.talent = null;
            boots.qualities[0].talent = new Game.Scripts.Balance.Talents.TalentBalance();
            boots.qualities[2].talent = new Game.Scripts.Balance.Talents.TalentBalance();
        }));
        // Good lies between the two qualities that grant a talent: Common is already reached and
        // Rare is still ahead. Good itself grants none, which leaves two rows and not three.
        var good = kit.Add("Item_Boots_Leather", ItemQualityId.Good);
        var window = kit.Open();
        kit.Click(SlotOf(window, good));
        var rows = window.itemInfoPanel.QualityRows;
        Assert.Equal(2, rows.Count);
        Assert.Equal([ItemQualityId.Common, ItemQualityId.Rare], rows.Select(r => r.QualityId));
        // Reached and unreached qualities are built from different templates, told apart here by
        // the name of the row's object.
        Assert.Equal(Game.Scripts.UI.Widgets.ItemViews.ItemViewTemplates.AvailableQuality, rows[0].Owner.Name);
        Assert.Equal(Game.Scripts.UI.Widgets.ItemViews.ItemViewTemplates.UnavailableQuality, rows[1].Owner.Name);
        Assert.True(rows[0].IsAvailable);
        Assert.False(rows[1].IsAvailable);
    }

    [Fact]
    public void A_list_longer_than_its_area_scrolls_to_keep_the_item_the_keys_focus_in_sight()
    {
        using var kit = new EquipmentKit();
        // Forty more items make the list taller than its viewport; the levels run from 0 to 4 and
        // start over.
        for (int i = 0; i < 40; i++) kit.Add("Item_Boots_Leather", ItemQualityId.Common, i % 5);
        var window = kit.Open();
        var view = window.inventoryView;
        var content = view.scrollRect.Content!;
        var top = content.AnchoredPosition.Y;
        var slots = view.ItemsPanel.Slots;
        // The focus is put on the first slot, so the distance covered by the key presses is known.
        UiEventSystem.Current.SetSelected(slots[0].Owner);
        for (int i = 0; i < 8; i++) kit.Press(Key.Down);
        var focused = UiEventSystem.Current.CurrentSelected!;
        // Eight presses from index 0 reach 25 or more only if a press moves on by more than three
        // slots on average, so the focus goes down by rows.
        Assert.True(slots.ToList().IndexOf(focused.GetComponent<ItemSlot>()!) >= 25);
        Assert.True(content.AnchoredPosition.Y > top + 200f);
        var viewport = view.scrollRect.Viewport!;
        // Scrolling some way is not enough: the centre of the focused slot has to end up inside
        // the viewport.
        Assert.True(viewport.ContainsScreenPoint(EquipmentKit.Centre(focused.GetComponent<ItemSlot>()!), null));
    }

    [Fact]
    public void The_hubs_strip_opens_the_equipment_window_and_takes_further_buttons()
    {
        using var kit = new EquipmentKit();
        var hud = Templates.Instantiate(Game.Scripts.UI.Hud.GameHud.HubHudTemplate);
        kit.Host.Step(40); // the HUD slides in
        var strip = hud.GetComponentInChildren<Game.Scripts.UI.Hud.HubMenuButtons>()!;
        // The equipment button is the first child of the strip's row.
        var equipment = strip.row.GetChild(0).Owner.GetComponent<Vellum.Tools.Buttons.Button>()!;
        kit.Click(equipment, 30);
        Assert.True(kit.Windows.IsOpened<EquipmentWindow>());

        var count = strip.row.ChildCount;
        strip.AddButton(WindowId.Forge, "hub.menu.equipment", "Sword");
        // Only the row's length is checked; the added button is not pressed.
        Assert.Equal(count + 1, strip.row.ChildCount);
    }

    [Fact]
    public void The_hero_is_presented_while_the_window_is_open_and_no_longer_once_it_starts_closing()
    {
        using var kit = new EquipmentKit();
        var window = kit.Open();
        var animator = window.CurrentSetup!.Animator!;
        Assert.True(animator.IsShown);
        Assert.True(window.Presentation!.IsShown);
        // The placeholder gives way as soon as there is a hero to present.
        Assert.False(window.heroPlaceholder.ActiveSelf);

        kit.Click(SlotOf(window, kit.Worn(ItemEquipmentId.Weapon)), 40);
        Assert.True(window.IsItemInfoShown);
        // The hero's stage is faded out here, not closed, and the 40 frames after the click leave
        // time for that.
        Assert.True(window.heroStage.Alpha < 0.01f); // the details cover the hero
        window.CloseWindow();
        Assert.Equal(WindowState.Closing, kit.Windows.GetCurrentState<EquipmentWindow>());
        // No frame has been stepped since CloseWindow, so the hero is let go by that call itself
        // and not when the closing animation ends.
        Assert.False(animator.IsShown);
        kit.Host.Step(30);

        // Opened again by id, the same presentation comes back.
        Assert.Same(animator, kit.Open().CurrentSetup!.Animator);
        Assert.True(animator.IsShown);
    }

    [Fact]
    public void The_open_window_with_its_details_shown_allocates_nothing_per_frame_and_gives_its_slots_back_when_closed()
    {
        using var kit = new EquipmentKit();
        for (int i = 0; i < 12; i++) kit.Add(i % 2 == 0 ? "Item_Axe" : "Item_Boots_Leather", ItemQualityId.Good, i % 4);
        // Keeps rendering out of the measured frames, so the figure covers the window's own
        // updating.
        kit.Host.RenderEachFrame = false;
        var window = kit.Open();
        kit.Click(window.inventoryView.ItemsPanel.Slots[3], 40);
        Assert.True(window.IsItemInfoShown);
        // The pointer rests on a slot other than the selected one, so a hovered slot is part of
        // what is measured.
        kit.Host.Input.MoveMouse(EquipmentKit.Centre(window.inventoryView.ItemsPanel.Slots[1]));
        // Lets the hover and the details settle, so what they allocate once is over before the
        // measurement.
        kit.Host.Step(30);

        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));

        var pool = Core.Pools.GetOrCreatePool(ItemWidgetsLook.ItemSlotTemplate)!;
        // Counted while the window is open, because closing it gives the slots back to the pool.
        var listed = window.inventoryView.ItemsPanel.Slots.Count;
        window.CloseWindow();
        kit.Host.Step(30);
        Assert.Equal(WindowState.Closed, kit.Windows.GetCurrentState<EquipmentWindow>());
        // At least as many are free as were listed, since the pool may hold spare slots too; the
        // check below shows that none stayed in use.
        Assert.True(pool.FreeCount >= listed);
        Assert.Equal(0, pool.ActiveCount);
    }
}

/// <summary>Equipping through the window changes the stats of the hero standing in a room.</summary>
public sealed class EquipmentWindowHeroTests
{
    [Fact]
    public void Replacing_the_weapon_and_taking_it_off_through_the_window_changes_the_heros_damage()
    {
        using var room = new Game.Tests.Battle.CombatRoomKit();
        room.LoadCurrentRoom();
        // Deliberately without using: the run belongs to the room kit, which disposes of it.
        var kit = new EquipmentKit(room.Run);
        var axe = kit.Add("Item_Axe", ItemQualityId.Common, 2);
        // The holder is kept and its Value read again after each change, while before stays the
        // figure with the sword worn.
        var damage = room.Hero.StatsController.GetStatValueHolder(StatId.Damage);
        var before = damage.Value;
        var window = kit.Open();

        window.inventoryView.ItemsPanel.TryGetSlot(axe.SerialNumber, out var slot);
        kit.DoubleClick(slot);
        Assert.True(kit.Items.IsItemEquipped(ItemEquipmentId.Weapon, axe.SerialNumber));
        // The axe's level 2 gives 11 against the sword's 4 at level 0.
        Assert.Equal(before + 7f, damage.Value, 3);

        kit.Host.Step(30);
        kit.Click(window.equipmentSlotsPanel.GetSlot(ItemEquipmentId.Weapon)!.itemSlot, 30);
        kit.Click(window.itemUnequipButton);
        // The hero's starting damage included the sword's 4, and with no weapon at all neither
        // that nor the axe's 11 counts.
        Assert.Equal(before - 4f, damage.Value, 3);
    }
}
