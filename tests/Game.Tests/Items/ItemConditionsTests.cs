/*
 * Checks that condition observers follow changes in the held items, within one run and across a
 * save and reload. Each test builds a RunKit without starting items, turns conditions into started
 * observers through Observe, changes items through the kit, and then reads IsConditionMet or
 * CurrentValue. Step performs the named changes and hands the touched item on through its ref
 * parameter, so the order of steps matters. The reload tests save one kit to a MemoryProfileFiles,
 * dispose it, and build a second kit on the same files.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Conditions;
using Game.Scripts.Models.Items;
using Game.Tests.Sessions;
using Game.Tests.Startup;
using Vellum.Conditions;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Tests.Items;

/// <summary>The conditions that follow the held items: they turn both ways as items change and hold over a reload.</summary>
public sealed class ItemConditionsTests
{
    /// <summary>
    /// The starting sword would already fill the weapon slot, so the assertion that conditions
    /// begin unmet needs this list emptied.
    /// </summary>
    static void NoStartingItems(GameBalance b) => b.characters.playerBalance.equippedItems = [];

    /// <summary>
    /// The controller picks the observer type from the condition, which is why callers can cast the
    /// result to ConditionCountObserver. Init comes before StartObserving, and the callback ignores
    /// its argument because the tests read the observer's state directly. No kit is passed in, so
    /// callers build their RunKit first.
    /// </summary>
    internal static ConditionObserver Observe(Condition condition)
    {
        var observer = new GameConditionsController().CreateObserver(condition);
        Assert.NotNull(observer);
        observer!.Init(condition);
        observer.StartObserving(_ => { });
        return observer;
    }

    /// <summary>
    /// The names match the InlineData rows, and an unknown one throws instead of testing nothing.
    /// "Weapon max Good" compares qualities as integers, and its rows never equip anything, so held
    /// but unworn weapons must count.
    /// </summary>
    static Condition Make(RunKit kit, string kind) => kind switch
    {
        "HasItem any" => new HasItemCondition { item = kit.Balance.items.GetEntryById("Item_Sword"), anyQuality = true },
        "HasItem Good" => new HasItemCondition { item = kit.Balance.items.GetEntryById("Item_Sword"), qualityId = ItemQualityId.Good },
        "Quality Good" => new HasAnyItemWithQualityCondition { minQualityId = ItemQualityId.Good },
        "Level 3" => new HasAnyItemWithLevelCondition { minLevel = 3 },
        "Weapon slot" => new IsEquipmentSlotFilledCondition { equipmentId = ItemEquipmentId.Weapon },
        "Weapon max Good" => new MaxItemQualityByEquipmentIdCondition { equipmentId = ItemEquipmentId.Weapon, comparison = Comparison.GreaterOrEqual, value = (int)ItemQualityId.Good },
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Runs one step on the items; "last" is the item the last step added or changed.</summary>
    static void Step(RunKit kit, string step, ref ItemInfo last)
    {
        var items = kit.Items;
        var sword = kit.Balance.items.GetEntryById("Item_Sword")!;
        switch (step)
        {
            case "add Common 2": last = items.AddItem(sword, ItemQualityId.Common, 2); break;
            case "add Good 0": last = items.AddItem(sword, ItemQualityId.Good, 0); break;
            // The unequip step leaves "last" untouched, so in "equip|unequip|equip" the second
            // equip passes the value returned by the first one, and the slot must still fill.
            case "equip": last = items.EquipItem(last); break;
            case "unequip": items.UnequippItemByEquipmentId(ItemEquipmentId.Weapon); break;
            // The held entry is looked up by serial, and the returned value replaces "last" so
            // that later steps see the new level.
            case "level up": last = items.LevelUpItem(items.ItemsBySerialNumber[last.SerialNumber]); break;
            case "remove": items.RemoveItem(last.SerialNumber); break;
            case "fuse three Common":
                var three = new List<ItemInfo> { items.AddItem(sword, ItemQualityId.Common, 0), items.AddItem(sword, ItemQualityId.Common, 0), items.AddItem(sword, ItemQualityId.Common, 0) };
                Assert.True(items.TryFuseItems(three, out last));
                break;
            default: throw new ArgumentException(step);
        }
    }

    /// <summary>
    /// One observer lives through a whole row, and each step adds one letter. For "Level 3", adding
    /// at level 2 gives F, levelling up to 3 gives T and removing gives F, hence "FTF".
    /// </summary>
    [Theory]
    // condition, steps, whether it is met after each step (starting from no items: never met)
    [InlineData("HasItem any", "add Common 2|remove", "TF")]
    [InlineData("HasItem Good", "add Common 2|add Good 0|remove", "FTF")]
    [InlineData("HasItem Good", "fuse three Common|remove", "TF")]
    [InlineData("Quality Good", "add Good 0|remove|fuse three Common", "TFT")]
    [InlineData("Level 3", "add Common 2|level up|remove", "FTF")]
    [InlineData("Weapon slot", "add Good 0|equip|unequip|equip|remove", "FTFTF")]
    [InlineData("Weapon max Good", "add Common 2|add Good 0|remove|fuse three Common", "FTFT")]
    public void Item_conditions_turn_met_and_unmet_as_items_come_go_and_change(string kind, string steps, string expected)
    {
        using var kit = new RunKit(editBalance: NoStartingItems);
        var observer = Observe(Make(kit, kind));
        Assert.False(observer.IsConditionMet);
        var last = default(ItemInfo);
        var seen = "";
        foreach (var step in steps.Split('|'))
        {
            Step(kit, step, ref last);
            seen += observer.IsConditionMet ? "T" : "F";
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Held_item_conditions_read_a_reloaded_or_swapped_in_profile()
    {
        var files = new MemoryProfileFiles();
        using (var kit = new RunKit(files: files, editBalance: NoStartingItems))
        {
            // This single sword satisfies all five kinds below: it is Good, at level 3 and worn in
            // the weapon slot.
            kit.Items.EquipItem(kit.Items.AddItem(kit.Balance.items.GetEntryById("Item_Sword")!, ItemQualityId.Good, 3));
            kit.Save();
        }
        using var later = new RunKit(files: files, editBalance: NoStartingItems);
        string[] kinds = ["HasItem Good", "Quality Good", "Level 3", "Weapon slot", "Weapon max Good"];
        // ToList creates the observers now, while the sword is held. A lazy query would build
        // fresh ones in each Assert.All and never show that existing observers notice the swapped
        // profile.
        var observers = kinds.Select(k => Observe(Make(later, k))).ToList();
        Assert.All(observers, o => Assert.True(o.IsConditionMet));

        // A profile swapped in (a cloud save) holds none of it: every condition reads the new items.
        Assert.True(later.Items.TryApplyProfile(new ItemsProfile()));
        Assert.All(observers, o => Assert.False(o.IsConditionMet));
    }

    [Fact]
    public void Fuse_and_refine_counts_go_up_once_per_deed_and_go_on_from_the_stored_count_after_a_reload()
    {
        var files = new MemoryProfileFiles();
        // The counts cross the reload in these locals, not in the saved files; the test itself
        // puts them back into the new observers.
        int fusedStored, refinedStored;
        using (var kit = new RunKit(files: files, editBalance: NoStartingItems))
        {
            var fuses = (ConditionCountObserver)Observe(new FuseItemsCondition { count = 2 });
            var refines = (ConditionCountObserver)Observe(new LevelUpItemsCondition { count = 3 });
            var last = default(ItemInfo);
            Step(kit, "fuse three Common", ref last);
            Step(kit, "level up", ref last);
            // Refused deeds count for nothing: a fuse of one item repeated, a refine past the top level.
            Assert.False(kit.Items.TryFuseItems([last, last, last], out _));
            // Added directly at MaxLevel, so the LevelUpItem call that follows has no level left
            // to gain and must leave the refine count at 1.
            var top = kit.Items.AddItem(last.ItemBalance, ItemQualityId.Common, last.ItemBalance.MaxLevel);
            kit.Items.LevelUpItem(top);
            Assert.Equal((1, 1), (fuses.CurrentValue, refines.CurrentValue));
            (fusedStored, refinedStored) = (fuses.CurrentValue, refines.CurrentValue);
            kit.Save();
        }
        using var later = new RunKit(files: files, editBalance: NoStartingItems);
        var fusesAgain = (ConditionCountObserver)Observe(new FuseItemsCondition { count = 2 });
        var refinesAgain = (ConditionCountObserver)Observe(new LevelUpItemsCondition { count = 3 });
        // The stored count is set after Observe has started the observer, and before any new deed,
        // so later deeds add to it.
        fusesAgain.CurrentValue = fusedStored;
        refinesAgain.CurrentValue = refinedStored;
        var again = default(ItemInfo);
        // One more fuse makes 1 + 1 = 2 and two refines make 1 + 2 = 3, exactly the counts the
        // conditions ask for.
        Step(later, "fuse three Common", ref again);
        Step(later, "level up", ref again);
        Step(later, "level up", ref again);
        Assert.Equal((2, 3), (fusesAgain.CurrentValue, refinesAgain.CurrentValue));
        Assert.True(fusesAgain.IsConditionMet && refinesAgain.IsConditionMet);
    }
}
