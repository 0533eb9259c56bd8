/*
 * Plays the items model inside a RunKit game and compares its events, lookups and stored node with
 * expected values. The tests edit the starting gear through editBalance before the kit is built,
 * because serial numbers run on from the starting items and the assertions name exact serials.
 * Record turns the model's events into text, so the order of events can be checked along with
 * their content. The reload tests share one MemoryProfileFiles between two kits: the first saves
 * and is disposed, then the second rebuilds the model from what was stored.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models.Items;

namespace Game.Tests.Items;

/// <summary>The items model over the shipped items: inventory, slots, equipped bonuses and the stored node.</summary>
public sealed class ItemsModelTests
{
    /// <summary>
    /// The null-forgiving mark only quiets the compiler: an id missing from the balance would
    /// surface later, where the entry is used.
    /// </summary>
    static ItemBalance Item(RunKit kit, string id) => kit.Balance.items.GetEntryById(id)!;

    /// <summary>
    /// Takes the balance rather than a kit because it is called from editBalance, while the kit is
    /// still being built. An unknown id throws at First.
    /// </summary>
    static InitialItemBalance Start(GameBalance b, string id, ItemQualityId quality, int level, bool hidden = false) =>
        new() { item = b.items.entries.First(e => e.Id == id), qualityId = quality, level = level, isHiddenInSlot = hidden };

    /// <summary>Every event of the model as one readable line each.</summary>
    static List<string> Record(ItemsModel items)
    {
        // The list is handed back while the handlers go on filling it. Events raised before the
        // call are missing from it, and a test clears it to look at one step alone.
        var log = new List<string>();
        // The flags are read while the event is being raised, so a line shows the item as
        // listeners saw it then, not as it ended up.
        items.ItemAddedEvent += i => log.Add($"added {i.SerialNumber} eq={i.IsEquipped} new={i.IsNew}");
        items.ItemRemovedEvent += i => log.Add($"removed {i.SerialNumber} eq={i.IsEquipped}");
        items.ItemEquippedEvent += i => log.Add($"equipped {i.SerialNumber}");
        items.ItemUnEquippedEvent += i => log.Add($"unequipped {i.SerialNumber} eq={i.IsEquipped}");
        items.ItemLeveledUpEvent += i => log.Add($"leveled {i.SerialNumber} to {i.Level}");
        items.BonusStatsAddedEvent += b => log.Add("+bonus " + Describe(b));
        items.BonusStatsRemovedEvent += b => log.Add("-bonus " + Describe(b));
        items.AmuletEquippedEvent += () => log.Add("amulet");
        return log;
    }

    /// <summary>
    /// Added stats come first, then modifiers marked with an x, as in "Damage
    /// 3,xProjectileAttackDamageMod 1.1". A null list counts as empty.
    /// </summary>
    static string Describe(BonusStats b) =>
        string.Join(",", (b.addStats ?? []).Select(s => s.ToString()).Concat((b.modStats ?? []).Select(s => "x" + s)));

    [Fact]
    public void A_new_profile_holds_the_visible_starting_items_each_in_its_slot()
    {
        // The hidden boots stand between the two visible items, so a serial spent on them would
        // show: the gloves must get 2, not 3.
        using var kit = new RunKit(editBalance: b => b.characters.playerBalance.equippedItems =
        [
            Start(b, "Item_Sword", ItemQualityId.Common, 0),
            Start(b, "Item_Boots_Leather", ItemQualityId.Rare, 1, hidden: true),
            Start(b, "Item_Gloves_Leather", ItemQualityId.Good, 2),
        ]);
        var items = kit.Items;
        Assert.Equal(2, items.Profile!.LastItemSerialNumber);
        Assert.Equal([1, 2], items.ItemsBySerialNumber.Keys.Order());
        Assert.All(items.ItemsBySerialNumber.Values, i => Assert.True(i.IsEquipped && !i.IsNew));
        Assert.Equal(1, items.EquippedItemsByEquipmentId[ItemEquipmentId.Weapon].SerialNumber);
        Assert.Equal(2, items.EquippedItemsByEquipmentId[ItemEquipmentId.Gloves].SerialNumber);
        Assert.False(items.EquippedItemsByEquipmentId.ContainsKey(ItemEquipmentId.Boots));
        // Unknown is the answer for a slot for which no item is held. The four bonuses expected
        // below run item by item, quality before level: the sword's 0.02 and 4, then the gloves' 2
        // and 0.02.
        Assert.Equal(ItemQualityId.Unknown, items.GetMaxQualityIdByEquipmentId(ItemEquipmentId.Boots));
        // Quality bonus and level bonus of both items.
        Assert.Equal(["CritChance 0.02", "Damage 4", "Damage 2", "CritChance 0.02"], items.EquippedItemsBonuses.Select(Describe));
    }

    /// <summary>
    /// The level stat depends on item and level, the equip bonus on item and quality. The two
    /// Common sword rows share CritChance 0.02 while the damage goes from 4 at level 0 to 16 at
    /// level 9.
    /// </summary>
    [Theory]
    // item, quality, level, the level's stat, the quality's equip bonus
    [InlineData("Item_Sword", ItemQualityId.Common, 0, "Damage 4", "CritChance 0.02")]
    [InlineData("Item_Sword", ItemQualityId.Rare, 4, "Damage 13", "CritChance 0.06,xMeleeAttackDamageMod 1.1")]
    [InlineData("Item_Axe", ItemQualityId.Good, 5, "Damage 22", "CritDamageMod 0.2")]
    [InlineData("Item_Shoulder_Leather", ItemQualityId.Rare, 3, "Armor 6", "Health 15,Fortitude 1")]
    [InlineData("Item_Gloves_Leather", ItemQualityId.Common, 2, "CritChance 0.02", "Damage 1")]
    [InlineData("Item_Boots_Leather", ItemQualityId.Good, 1, "MovementSpeed 0.3", "DodgeChance 0.02")]
    [InlineData("Item_HealingPotion", ItemQualityId.Rare, 2, "Health 10", "Armor 2")]
    [InlineData("Item_Sword", ItemQualityId.Common, 9, "Damage 16", "CritChance 0.02")] // past the table: the last value
    public void Equipping_an_item_adds_its_quality_bonus_and_its_level_value(string id, ItemQualityId quality, int level, string levelStat, string qualityBonus)
    {
        // With no starting gear the added item gets serial 1, which the expected log relies on.
        using var kit = new RunKit(editBalance: b => b.characters.playerBalance.equippedItems = []);
        var kind = Item(kit, id);
        Assert.True(kind.MaxLevel >= 4);
        var log = Record(kit.Items);
        var added = kit.Items.AddItem(kind, quality, level);
        kit.Items.EquipItem(added);
        // Both bonuses are announced before the equipped event, quality first, so a listener to
        // that event comes after the stats have changed.
        Assert.Equal([$"added 1 eq=False new=True", "+bonus " + qualityBonus, "+bonus " + levelStat, "equipped 1"], log);
        // Index 1 is the level bonus, since the quality bonus was added first. The check is for
        // the same object, not an equal one, because removal has to find that object in the list
        // again.
        Assert.Same(kind.GetLevelBonus(level), kit.Items.EquippedItemsBonuses[1]);
    }

    [Fact]
    public void Equipping_levelling_and_removing_keep_slots_bonuses_and_serials_straight()
    {
        using var kit = new RunKit(editBalance: b => b.characters.playerBalance.equippedItems = []);
        var items = kit.Items;
        var gloves = Item(kit, "Item_Gloves_Leather");
        var a = items.AddItem(gloves, ItemQualityId.Common, 2);
        var b = items.AddItem(gloves, ItemQualityId.Rare, 0);
        // Equipped before Record is called, so the log starts with the swap and not with this
        // first equip.
        items.EquipItem(a);
        var log = Record(items);

        // The slot is taken, so the old gloves leave first: their two bonuses go and their unequip
        // is told before anything of the new pair is added. They stay in the inventory, only no
        // longer equipped.
        items.EquipItem(b);
        Assert.Equal(["-bonus Damage 1", "-bonus CritChance 0.02", "unequipped 1 eq=False",
            "+bonus Damage 3,xProjectileAttackDamageMod 1.1", "+bonus CritChance 0.01", "equipped 2"], log);
        Assert.Equal(2, items.Profile!.EquippedItemNumbersByEquipmentId[ItemEquipmentId.Gloves]);
        Assert.False(items.ItemsBySerialNumber[1].IsEquipped);

        log.Clear();
        // Equipping what is already worn raises no event and changes nothing; it only writes an
        // error to the host's log.
        items.EquipItem(items.ItemsBySerialNumber[2]);
        Assert.Empty(log);
        Assert.Contains("[ItemsModel] Item Item_Gloves_Leather is already equipped", kit.Host.Lines(LogType.Error));

        // Levelling the equipped item swaps its level bonus; the unequipped one changes no bonus.
        items.LevelUpItem(items.ItemsBySerialNumber[2]);
        // This pair is not worn, so it adds just "leveled 1 to 3" to the log. The worn pair took
        // out and put back both its bonuses, the unchanged quality one included.
        items.LevelUpItem(items.ItemsBySerialNumber[1]);
        Assert.Equal(["-bonus Damage 3,xProjectileAttackDamageMod 1.1", "-bonus CritChance 0.01",
            "+bonus Damage 3,xProjectileAttackDamageMod 1.1", "+bonus CritChance 0.015", "leveled 2 to 1", "leveled 1 to 3"], log);
        // Sorted first, so the check does not depend on where the swapped bonuses ended up in the
        // list.
        Assert.Equal(["CritChance 0.015", "Damage 3,xProjectileAttackDamageMod 1.1"], items.EquippedItemsBonuses.Select(Describe).Order());
        Assert.Equal(1, items.EquippedItemsByEquipmentId[ItemEquipmentId.Gloves].Level);

        // Removing the equipped item tells the unequip first; the removal still shows it equipped.
        log.Clear();
        // The best quality is taken over the held items of the slot, worn or not. Once the Rare
        // pair is gone, the Common pair lying in the inventory answers, though the slot itself is
        // empty.
        Assert.Equal(ItemQualityId.Rare, items.GetMaxQualityIdByEquipmentId(ItemEquipmentId.Gloves));
        items.RemoveItem(2);
        Assert.Equal(["-bonus Damage 3,xProjectileAttackDamageMod 1.1", "-bonus CritChance 0.015", "unequipped 2 eq=False", "removed 2 eq=True"], log);
        Assert.Empty(items.EquippedItemsBonuses);
        Assert.Equal(ItemQualityId.Common, items.GetMaxQualityIdByEquipmentId(ItemEquipmentId.Gloves));
        // Removing a serial that is no longer held logs an error and does not throw.
        items.RemoveItem(2);
        Assert.Contains("[ItemsModel] No item with serial number 2", kit.Host.Lines(LogType.Error));

        // Serials are never reused, also after the last one went.
        Assert.Equal(3, items.AddItem(gloves, ItemQualityId.Good, 0).SerialNumber);
        items.RemoveItem(3);
        // Only serial 1 is held at this point, so numbering from the highest held item would give
        // 2. The answer 4 shows that the counter itself is kept.
        Assert.Equal(4, items.AddItem(gloves, ItemQualityId.Good, 0).SerialNumber);

        items.EquipAmulet();
        items.EquipAmulet();
        // The second call finds the amulet on and raises no event.
        Assert.Equal(1, log.Count(l => l == "amulet"));
        Assert.True(items.IsAmuletEquipped());
    }

    // These tests count serial numbers from a hero who starts with the sword alone.
    static void SwordOnly(GameBalance balance)
    {
        // Keeps the sword's entry as shipped, quality and level included, so the sword has serial
        // 1 and the first item a test adds has 2.
        var hero = balance.characters.entries.First(c => c.Id == "Hero");
        hero.equippedItems = hero.equippedItems.Where(i => i.item.Id == "Item_Sword").ToArray();
    }

    [Fact]
    public void Items_survive_a_save_and_reload_with_the_node_shape_and_the_same_bonus_objects()
    {
        var files = new MemoryProfileFiles();
        using (var kit = new RunKit(files: files, editBalance: SwordOnly))
        {
            var items = kit.Items;
            var boots = items.AddItem(Item(kit, "Item_Boots_Leather"), ItemQualityId.Good, 3);
            items.EquipItem(boots);
            items.AddItem(Item(kit, "Item_Axe"), ItemQualityId.Rare, 4);
            // The boots are marked as seen and the axe is left new, so the reload has to bring
            // back both values of the flag.
            items.SetItemIsNew(boots.SerialNumber, false);
            kit.Save();
            var node = JsonNode.Parse(kit.MainFile)!["Nodes"]!["Items"]!.AsObject();
            // Keys are compared in order. A stored item carries neither its serial nor an equipped
            // flag: the serial is its key in the inventory map, and the slot map tells which items
            // are worn.
            Assert.Equal(["IsAmuletEquipped", "LastItemSerialNumber", "InventoryItemsBySerialNumber", "EquippedItemNumbersByEquipmentId"], node.Select(m => m.Key));
            Assert.Equal(["ItemId", "QualityId", "IsNew", "Level"], node["InventoryItemsBySerialNumber"]!["3"]!.AsObject().Select(m => m.Key));
        }
        using var later = new RunKit(files: files, editBalance: SwordOnly);
        var reloaded = later.Items;
        Assert.Equal(3, reloaded.Profile!.LastItemSerialNumber);
        var sword = reloaded.EquippedItemsByEquipmentId[ItemEquipmentId.Weapon]; // the shipped starting sword
        Assert.Equal((1, "Item_Sword", ItemQualityId.Common, 0), (sword.SerialNumber, sword.ItemBalance.Id, sword.QualityId, sword.Level));
        var boots2 = reloaded.EquippedItemsByEquipmentId[ItemEquipmentId.Boots];
        Assert.Equal((2, ItemQualityId.Good, 3, true, false), (boots2.SerialNumber, boots2.QualityId, boots2.Level, boots2.IsEquipped, boots2.IsNew));
        var axe = reloaded.ItemsBySerialNumber[3];
        Assert.Equal((ItemQualityId.Rare, 4, false, true), (axe.QualityId, axe.Level, axe.IsEquipped, axe.IsNew));
        // The axe is not equipped, yet its Rare outranks the Common sword worn in the same slot.
        Assert.Equal(ItemQualityId.Rare, reloaded.GetMaxQualityIdByEquipmentId(ItemEquipmentId.Weapon));
        // The rebuilt bonuses are the balance's own objects, so unequipping removes them.
        Assert.Contains(boots2.ItemBalance.GetLevelBonus(3), reloaded.EquippedItemsBonuses);
        reloaded.UnequippItemByEquipmentId(ItemEquipmentId.Boots);
        // Two bonuses for the sword and two for the boots were rebuilt; taking off the boots
        // leaves the sword's two.
        Assert.Equal(2, reloaded.EquippedItemsBonuses.Count);
    }

    [Fact]
    public void A_stored_item_the_balance_lost_is_kept_aside_and_a_slot_naming_no_held_item_is_emptied()
    {
        var files = new MemoryProfileFiles();
        using (var kit = new RunKit(files: files, editBalance: SwordOnly))
        {
            kit.Items.AddItem(Item(kit, "Item_Axe"), ItemQualityId.Good, 1);
            // Written straight into the profile, because no item has serial 9 and EquipItem needs
            // an item.
            kit.Items.Profile!.EquippedItemNumbersByEquipmentId[ItemEquipmentId.Boots] = 9;
            kit.Save();
        }
        using var later = new RunKit(files: files, editBalance: b => { SwordOnly(b); b.items.entries = b.items.entries.Where(e => e.Id != "Item_Axe").ToArray(); });
        var items = later.Items;
        Assert.Equal([1], items.ItemsBySerialNumber.Keys);
        // The model leaves the axe out, but its record stays in the profile under serial 2.
        // Numbering therefore goes on at 3 below, and the new item does not overwrite the record.
        Assert.Equal("Item_Axe", items.Profile!.InventoryItemsBySerialNumber[2].ItemId);
        Assert.False(items.Profile.EquippedItemNumbersByEquipmentId.ContainsKey(ItemEquipmentId.Boots));
        Assert.Equal(3, items.AddItem(items.ItemsBySerialNumber[1].ItemBalance, ItemQualityId.Common, 0).SerialNumber);
    }
}
