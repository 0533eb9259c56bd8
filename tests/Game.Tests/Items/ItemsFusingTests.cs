/*
 * Checks how the items model fuses and refines items, and how ItemsUtils orders them and writes
 * their stat line. Most tests build a RunKit without starting items, add items through kit.Items,
 * and compare returned values, events and stored state. The fuse tests pair
 * TryCalculateFuseResult, which only previews, with TryFuseItems, which changes the model. The
 * ordering tests sort the list from Mixed, which never enters the model. Balance edits passed to
 * RunKit apply to that kit, and some tests edit its balance further after it is built.
 */
using System.Globalization;
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Items;
using Game.Scripts;
using Game.Tests.Sessions;
using Game.Tests.Startup;

namespace Game.Tests.Items;

/// <summary>Fusing equal items into the next quality, the forge's gate, refining to the top, and the list orders.</summary>
public sealed class ItemsFusingTests
{
    /// <summary>
    /// With no starting items the first added item gets serial 1, which the expected serials in the
    /// fuse test rely on.
    /// </summary>
    static void NoStartingItems(GameBalance b) => b.characters.playerBalance.equippedItems = [];

    static ItemBalance Item(RunKit kit, string id) => kit.Balance.items.GetEntryById(id)!;

    /// <summary>
    /// The cast holds because quality values run from 1 in table order: with N entries in the
    /// table, the last quality has the value N.
    /// </summary>
    static ItemQualityId TopQuality(RunKit kit) => (ItemQualityId)kit.Balance.items.qualities.Length;

    [Fact]
    public void Three_equal_items_fuse_into_one_of_the_next_quality_at_their_highest_level_taking_the_slot()
    {
        using var kit = new RunKit(editBalance: NoStartingItems);
        var items = kit.Items;
        var sword = Item(kit, "Item_Sword");
        // Levels 2, 5 and 3 with only the second item worn: the result must take the highest
        // level, 5, and the slot, whichever item of the set supplies them.
        var a = items.AddItem(sword, ItemQualityId.Common, 2);
        var b = items.EquipItem(items.AddItem(sword, ItemQualityId.Common, 5));
        var c = items.AddItem(sword, ItemQualityId.Common, 3);
        var log = new List<string>();
        items.ItemRemovedEvent += i => log.Add("removed " + i.SerialNumber);
        items.ItemAddedEvent += i => log.Add("added " + i.SerialNumber);
        items.ItemEquippedEvent += i => log.Add("equipped " + i.SerialNumber);
        items.ItemsFusedEvent += i => log.Add($"fused {i.SerialNumber} {i.QualityId} {i.Level} eq={i.IsEquipped}");

        // The preview carries serial -1 because nothing has been created yet, but it is already
        // marked as equipped since b is worn. The empty log shows that calculating raises none of
        // the four events.
        Assert.True(items.TryCalculateFuseResult([a, b, c], out var template));
        Assert.Equal(new ItemInfo(-1, sword, ItemQualityId.Good, 5, true, false), template);
        Assert.Empty(log);

        Assert.True(items.TryFuseItems([a, b, c], out var fused));
        Assert.Equal(new ItemInfo(4, sword, ItemQualityId.Good, 5, true, true), fused);
        // The inputs all leave before the result arrives, and the fused event comes last, so its
        // listeners receive an item that is already added and equipped.
        Assert.Equal(["removed 1", "removed 2", "removed 3", "added 4", "equipped 4", "fused 4 Good 5 eq=True"], log);
        Assert.Equal([4], items.ItemsBySerialNumber.Keys);
        Assert.Equal(fused, items.EquippedItemsByEquipmentId[ItemEquipmentId.Weapon]);
        // The whole log line must match, including the comma and space after the last item.
        Assert.Contains("[ItemsModel] Fuse items: Item_Sword (ser.num:1), Item_Sword (ser.num:2), Item_Sword (ser.num:3), ", kit.Host.Lines(LogType.Info));
    }

    [Theory]
    [InlineData("two")]
    [InlineData("four")]
    [InlineData("one item three times")]
    [InlineData("one item twice")]
    [InlineData("a copy of an item no longer held")]
    [InlineData("a copy of an item never held")]
    [InlineData("another quality")]
    [InlineData("another kind")]
    [InlineData("top quality")]
    public void Sets_that_are_not_three_distinct_held_equal_items_below_the_top_do_not_fuse(string set)
    {
        using var kit = new RunKit(editBalance: NoStartingItems);
        var items = kit.Items;
        var sword = Item(kit, "Item_Sword");
        var quality = set == "top quality" ? TopQuality(kit) : ItemQualityId.Common;
        // Four equal items are held, so there are always enough for a legal fuse and a refusal can
        // only come from the chosen set.
        var held = Enumerable.Range(0, 4).Select(_ => items.AddItem(sword, quality, 1)).ToList();
        // Each arm breaks one rule; the last serves "top quality", where three matching items have
        // no next quality to become. Some arms add or remove items, so this must run before the
        // snapshot below.
        List<ItemInfo> chosen = set switch
        {
            "two" => held[..2],
            "four" => held,
            "one item three times" => [held[0], held[0], held[0]],
            "one item twice" => [held[0], held[1], held[0]],
            "a copy of an item no longer held" => Removed(items, held),
            "a copy of an item never held" => [held[0], held[1], held[2] with { SerialNumber = 99 }],
            "another quality" => [held[0], held[1], items.AddItem(sword, ItemQualityId.Good, 1)],
            "another kind" => [held[0], held[1], items.AddItem(Item(kit, "Item_Axe"), ItemQualityId.Common, 1)],
            _ => held[..3],
        };
        // A copy, not the live dictionary, so a change made by a refused fuse would show up as a
        // difference.
        var before = items.ItemsBySerialNumber.ToDictionary();
        var fused = 0;
        items.ItemsFusedEvent += _ => fused++;

        Assert.False(items.TryCalculateFuseResult(chosen, out var template));
        Assert.Equal(default, template);
        Assert.False(items.TryFuseItems(chosen, out var result));
        Assert.Equal(default, result);
        Assert.Equal(before, items.ItemsBySerialNumber);
        Assert.Equal(0, fused);
    }

    /// <summary>
    /// Removing the item from the model does not touch the test's own list, so the returned slice
    /// still contains a value whose serial is no longer held.
    /// </summary>
    static List<ItemInfo> Removed(ItemsModel items, List<ItemInfo> held)
    {
        items.RemoveItem(held[2].SerialNumber);
        return held[..3];
    }

    /// <summary>
    /// Items count together only if both kind and quality match. In the fourth row three Good
    /// swords suffice although a Common one lies among them; three top-quality swords do not,
    /// having no next quality.
    /// </summary>
    [Theory]
    // held items as kind:quality, whether some fuse is possible
    [InlineData("Item_Sword:Common Item_Sword:Common Item_Sword:Common", true)]
    [InlineData("Item_Sword:Common Item_Sword:Good Item_Sword:Rare", false)]
    [InlineData("Item_Sword:Common Item_Sword:Common Item_Axe:Common", false)]
    [InlineData("Item_Sword:Good Item_Sword:Common Item_Sword:Good Item_Sword:Good", true)]
    [InlineData("Item_Sword:Top Item_Sword:Top Item_Sword:Top", false)]
    public void Any_fuse_needs_as_many_items_of_one_kind_and_quality_as_a_fuse_takes(string held, bool expected)
    {
        using var kit = new RunKit(editBalance: NoStartingItems);
        foreach (var entry in held.Split(' '))
        {
            // Each entry reads "kind:quality". "Top" is no enum name, so it is resolved from the
            // quality table instead of being parsed.
            var (id, quality) = (entry.Split(':')[0], entry.Split(':')[1]);
            kit.Items.AddItem(Item(kit, id), quality == "Top" ? TopQuality(kit) : Enum.Parse<ItemQualityId>(quality), 0);
        }
        Assert.Equal(expected, kit.Items.CanFuseAnyItems());
    }

    [Theory]
    // the forge's level (clamped into its table), a quality, whether the forge fuses it
    [InlineData(0, ItemQualityId.Good, true)]
    [InlineData(0, ItemQualityId.Rare, false)]
    [InlineData(1, ItemQualityId.Rare, true)]
    [InlineData(-3, ItemQualityId.Common, true)]
    [InlineData(99, ItemQualityId.Rare, true)]
    [InlineData(99, ItemQualityId.Sacred, false)]
    public void The_forge_fuses_only_the_qualities_its_level_allows(int forgeLevel, ItemQualityId quality, bool expected)
    {
        using var kit = new RunKit(editBalance: b =>
        {
            NoStartingItems(b);
            var forge = b.items.blacksmithBuilding!;
            // Level 0 allows Common and Good, and level 1 adds Rare. With two entries, -3 is
            // clamped to 0 and 99 to 1, so Sacred, listed in neither, stays refused even at 99.
            forge.qualitiesPerLevel = [new() { quality = [ItemQualityId.Common, ItemQualityId.Good] }, new() { quality = [ItemQualityId.Common, ItemQualityId.Good, ItemQualityId.Rare] }];
        });
        // The level lives in the buildings profile reached through the static Core.Models, so it
        // can be set only once the kit exists.
        Core.Models.Buildings.Profile!.Buildings[kit.Balance.items.blacksmithBuilding!.Id].Level = forgeLevel;
        Assert.Equal(expected, kit.Items.CanUpgradeItemQuality(quality));
    }

    [Fact]
    public void Refining_stops_at_the_top_level()
    {
        using var kit = new RunKit(editBalance: NoStartingItems);
        var items = kit.Items;
        var boots = Item(kit, "Item_Boots_Leather");
        // The item is worn so that its bonus is in play. The loop must keep the value LevelUpItem
        // returns, since IsCanLevelUp is read from that item.
        var item = items.EquipItem(items.AddItem(boots, ItemQualityId.Common, 0));
        while (item.IsCanLevelUp) item = items.LevelUpItem(item);
        Assert.Equal(boots.MaxLevel, item.Level);
        var events = 0;
        // The handlers are attached after the climb to the top, so they count only what the
        // refused call raises.
        items.ItemLeveledUpEvent += _ => events++;
        items.BonusStatsAddedEvent += _ => events++;

        var again = items.LevelUpItem(item);
        Assert.Equal(item, again);
        // Beyond the returned value, the stored item must keep its level and the worn bonus must
        // still be listed: a refusal neither loses nor adds a bonus.
        Assert.Equal(boots.MaxLevel, items.Profile!.InventoryItemsBySerialNumber[item.SerialNumber].Level);
        Assert.Equal(0, events);
        Assert.Contains(boots.GetLevelBonus(boots.MaxLevel), items.EquippedItemsBonuses);
        Assert.Contains(kit.Host.Lines(LogType.Error), l => l.Contains("already at its top level"));
    }

    // Kinds by slot: sword (Weapon 1), shoulder (2), gloves (3). Serial, kind, quality, level, equipped.
    static List<ItemInfo> Mixed(RunKit kit)
    {
        // Builds the value directly with a chosen serial, so the list can hold two worn items and
        // exact ties without going through the model.
        ItemInfo I(int serial, string id, ItemQualityId q, int level, bool eq = false) => new(serial, Item(kit, id), q, level, eq, false);
        return
        [
            I(1, "Item_Gloves_Leather", ItemQualityId.Common, 0, eq: true),
            I(2, "Item_Sword", ItemQualityId.Rare, 1),
            I(3, "Item_Shoulder_Leather", ItemQualityId.Good, 4),
            I(4, "Item_Sword", ItemQualityId.Common, 2),
            I(5, "Item_Sword", ItemQualityId.Common, 2),
            I(6, "Item_Gloves_Leather", ItemQualityId.Rare, 3),
            I(7, "Item_Sword", ItemQualityId.Common, 5),
            I(8, "Item_Shoulder_Leather", ItemQualityId.Good, 0, eq: true),
        ];
    }

    /// <summary>
    /// Slots sort ascending; quality, level and serial sort descending. By slot, swords give 2
    /// (Rare), then 7 (level 5), then 5 and 4, which tie at level 2 and fall back on the serial.
    /// SortBySelectedFuseHash puts matches of the selected item 1 first, and SortByFuseHash leads
    /// with 7 5 4, the only set of three; both then follow the quality order.
    /// </summary>
    [Theory]
    [InlineData("SortByEquipmentId", "2 7 5 4 3 8 6 1")]
    [InlineData("SortByQualityId", "2 6 3 8 7 5 4 1")]
    [InlineData("SortByIsEquippedThenByQuality", "8 1 2 6 3 7 5 4")]
    [InlineData("SortByIsEquippedThenByEquipmentId", "8 1 2 7 5 4 3 6")]
    [InlineData("SortBySelectedFuseHash", "1 2 6 3 8 7 5 4")]
    [InlineData("SortByFuseHash", "7 5 4 2 6 3 8 1")]
    public void Each_order_sorts_by_its_keys_and_ends_on_the_serial(string order, string serials)
    {
        using var kit = new RunKit(editBalance: NoStartingItems);
        var list = Mixed(kit);
        // Multiplying by 5 modulo 8 gives each serial a different key, so the input order is fixed
        // at 8 5 2 7 4 1 6 3 and a failure repeats.
        var shuffled = list.OrderBy(i => (i.SerialNumber * 5) % 8).ToList();
        switch (order)
        {
            case "SortByEquipmentId": ItemsUtils.SortByEquipmentId(shuffled); break;
            case "SortByQualityId": ItemsUtils.SortByQualityId(shuffled); break;
            case "SortByIsEquippedThenByQuality": ItemsUtils.SortByIsEquippedThenByQuality(shuffled); break;
            case "SortByIsEquippedThenByEquipmentId": ItemsUtils.SortByIsEquippedThenByEquipmentId(shuffled); break;
            // The selected item comes from the unshuffled list, so it is serial 1, the Common
            // gloves.
            case "SortBySelectedFuseHash": ItemsUtils.SortBySelectedFuseHash(shuffled, list[0]); break;
            default: ItemsUtils.SortByFuseHash(shuffled); break;
        }
        Assert.Equal(serials, string.Join(" ", shuffled.Select(i => i.SerialNumber)));
    }

    [Fact]
    public void Items_of_one_kind_and_quality_share_the_fuse_key_and_others_do_not()
    {
        using var kit = new RunKit(editBalance: NoStartingItems);
        var list = Mixed(kit);
        // Serials 4 and 7 are Common swords at levels 2 and 5, so level does not enter the key.
        // The next two checks vary only the quality, then only the kind.
        Assert.Equal(list[3].FuseHash, list[6].FuseHash);
        Assert.NotEqual(list[1].FuseHash, list[3].FuseHash);
        Assert.NotEqual(list[0].FuseHash, list[3].FuseHash);
    }

    /// <summary>
    /// Percent values are multiplied by 100 first, so 0.005 shows as 0.5. Small values keep a
    /// decimal, while 12.4 is shown as 12. The trailing space separates the number from the title.
    /// </summary>
    [Theory]
    // stat shown as percent, value, expected line (the stat title reads as its key outside a language)
    [InlineData(true, 0.05f, "+5% ")]
    [InlineData(false, 12.4f, "+12 ")]
    [InlineData(false, 0.2f, "+0.2 ")]
    [InlineData(false, 3f, "+3 ")]
    [InlineData(true, 0.005f, "+0.5% ")]
    public void The_stat_line_shows_the_level_value_and_the_stat_title(bool percent, float value, string start)
    {
        using var kit = new RunKit(editBalance: NoStartingItems);
        var gloves = Item(kit, "Item_Gloves_Leather");
        // The stat is looked up before gloves.statId becomes Unknown further down; the text for an
        // unknown stat must be empty.
        var stat = kit.Balance.stats.GetEntryById(gloves.statId)!;
        stat.isShowAsPercent = percent;
        gloves.statValuesByLevel[1] = value;
        var culture = CultureInfo.CurrentCulture;
        // The expected "+0.2" needs a point as decimal separator, which depends on the culture.
        // The finally block restores the old one even when an assertion fails.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(start + stat.titleKey.GetTranslation(), ItemsUtils.GetStatValueText(gloves, 1));
            gloves.statId = Game.Scripts.Characters.Stats.StatId.Unknown;
            Assert.Equal("", ItemsUtils.GetStatValueText(gloves, 1));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Shipped_items_fill_every_slot_at_every_quality_and_every_refine_has_a_price()
    {
        // No balance edit here: the test reads the balance as the kit loads it.
        using var kit = new RunKit();
        var items = kit.Balance.items;
        Assert.True(items.qualities.Length >= (int)ItemQualityId.Epic);
        var prices = items.blacksmithBuilding!.itemPricePerLevel;
        foreach (var slot in new[] { ItemEquipmentId.Weapon, ItemEquipmentId.Shoulder, ItemEquipmentId.Gloves, ItemEquipmentId.Boots, ItemEquipmentId.Potion })
            Assert.Contains(items.entries, e => e.equipmentId == slot);
        foreach (var item in items.entries)
        {
            // TopQuality is taken from the shared table's length, so each item needs as many
            // quality entries for the talent check below to find its own.
            Assert.True(item.qualities.Length == items.qualities.Length, item.Id);
            // Going from level 0 to MaxLevel takes MaxLevel refines, so the table needs at least
            // that many prices.
            Assert.True(prices.Length >= item.MaxLevel, item.Id);
        }
        // The best quality of a worn piece brings a talent.
        Assert.All(items.entries.Where(e => e.equipmentId != ItemEquipmentId.Potion), e => Assert.NotNull(e.GetQuality(TopQuality(kit))!.talent));
    }

    [Fact]
    public void Sorting_and_the_fuse_checks_allocate_nothing_once_warm()
    {
        using var kit = new RunKit(editBalance: NoStartingItems);
        var sword = Item(kit, "Item_Sword");
        // The levels differ but kind and quality agree, so these three can fuse and both checks
        // inside All return true.
        for (int i = 0; i < 3; i++) kit.Items.AddItem(sword, ItemQualityId.Common, i);
        var list = Mixed(kit);
        var three = kit.Items.ItemsBySerialNumber.Values.ToList();
        void All()
        {
            ItemsUtils.SortByEquipmentId(list);
            ItemsUtils.SortByQualityId(list);
            ItemsUtils.SortByIsEquippedThenByQuality(list);
            ItemsUtils.SortByIsEquippedThenByEquipmentId(list);
            ItemsUtils.SortBySelectedFuseHash(list, list[2]);
            ItemsUtils.SortByFuseHash(list);
            Assert.True(kit.Items.CanFuseAnyItems());
            Assert.True(kit.Items.TryCalculateFuseResult(three, out _));
        }
        // The first pass absorbs one-time costs such as JIT compilation and lazily created
        // statics, so the second measures only the repeated work. The lists are built beforehand
        // for the same reason, and the counter covers this thread alone.
        All();
        var before = GC.GetAllocatedBytesForCurrentThread();
        All();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
