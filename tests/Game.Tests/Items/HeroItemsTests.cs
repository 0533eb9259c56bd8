using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Balance.Talents.Actions;
using Game.Scripts.Characters.Stats;
using Game.Tests.Battle;

namespace Game.Tests.Items;

/// <summary>The hero of a room wears the equipped items: their bonus stats and their quality talents come and go with them.</summary>
public sealed class HeroItemsTests
{
    static float Stat(CombatRoomTests.Kit kit, StatId id) => kit.Hero.StatsController.GetStatValue(id);

    static (float Damage, float Armor, float Health, float Crit) Stats(CombatRoomTests.Kit kit) =>
        (Stat(kit, StatId.Damage), Stat(kit, StatId.Armor), Stat(kit, StatId.Health), Stat(kit, StatId.CritChance));

    static ItemBalance Item(CombatRoomTests.Kit kit, string id) => kit.Run.Balance.items.GetEntryById(id)!;

    static void AssertNear((float, float, float, float) expected, (float, float, float, float) actual)
    {
        var e = new[] { expected.Item1, expected.Item2, expected.Item3, expected.Item4 };
        var a = new[] { actual.Item1, actual.Item2, actual.Item3, actual.Item4 };
        for (int i = 0; i < e.Length; i++) Assert.True(Math.Abs(e[i] - a[i]) < 1e-3f, $"stat {i}: expected {e[i]}, got {a[i]}");
    }

    [Fact]
    public void Equipping_unequipping_and_replacing_in_a_slot_change_the_hero_at_once_and_at_the_next_room()
    {
        using var kit = new CombatRoomTests.Kit();
        kit.LoadCurrentRoom();
        var items = kit.Run.Items;
        var start = Stats(kit);

        // Shoulder, Rare, level 3: armour 6 from its level, health 15 from its quality.
        var shoulder = items.EquipItem(items.AddItem(Item(kit, "Item_Shoulder_Leather"), ItemQualityId.Rare, 3));
        var worn = (start.Damage, start.Armor + 6, start.Health + 15, start.Crit);
        AssertNear(worn, Stats(kit));
        kit.LoadCurrentRoom();
        AssertNear(worn, Stats(kit));

        items.UnequippItemByEquipmentId(ItemEquipmentId.Shoulder);
        AssertNear(start, Stats(kit));
        items.EquipItem(items.ItemsBySerialNumber[shoulder.SerialNumber]);

        // The starting sword (damage 4, crit 0.02) gives way to an axe at level 5 (damage 22).
        items.EquipItem(items.AddItem(Item(kit, "Item_Axe"), ItemQualityId.Good, 5));
        var swapped = (start.Damage - 4 + 22, start.Armor + 6, start.Health + 15, start.Crit - 0.02f);
        AssertNear(swapped, Stats(kit));
        Assert.NotNull(kit.Hero.WeaponsManager.GetWeaponAt(0));
        kit.LoadCurrentRoom();
        AssertNear(swapped, Stats(kit));

        // Levelling the worn shoulder in the room swaps its level value (armour 6 at level 3, the next level's after).
        var next = Item(kit, "Item_Shoulder_Leather").statValuesByLevel[4];
        items.LevelUpItem(items.ItemsBySerialNumber[shoulder.SerialNumber]);
        AssertNear((swapped.Item1, start.Armor + next, swapped.Item3, swapped.Item4), Stats(kit));
    }

    [Theory]
    // quality of the worn item, the health and damage its quality talents give
    [InlineData(ItemQualityId.Common, 20, 0)]
    [InlineData(ItemQualityId.Good, 20, 3)]
    public void An_item_brings_the_talents_of_its_quality_and_every_quality_before_and_takes_them_back(ItemQualityId quality, float health, float damage)
    {
        using var kit = new CombatRoomTests.Kit(editBalance: GiveBootsTalents);
        kit.LoadCurrentRoom();
        var items = kit.Run.Items;
        var start = Stats(kit);
        var boots = items.EquipItem(items.AddItem(Item(kit, "Item_Boots_Leather"), quality, 0));
        var worn = (start.Damage + damage, start.Armor, start.Health + health, start.Crit);
        AssertNear(worn, Stats(kit));
        kit.LoadCurrentRoom();
        AssertNear(worn, Stats(kit));
        items.RemoveItem(boots.SerialNumber);
        AssertNear(start, Stats(kit));
    }

    // Boots with no stats of their own: only their talents show. Common gives health +20, Good damage +3.
    static void GiveBootsTalents(GameBalance b)
    {
        var boots = b.items.GetEntryById("Item_Boots_Leather")!;
        boots.statId = StatId.Unknown;
        foreach (var q in boots.qualities) q.equipBonus = new BonusStats();
        boots.qualities[0].talent = Talent(StatId.Health, 20);
        boots.qualities[1].talent = Talent(StatId.Damage, 3);
    }

    static TalentBalance Talent(StatId stat, float value) => new()
    {
        actions = [new BonusStatsTalentAction { bonusStats = new BonusStats([new StatValue(stat, value)], null) }],
    };
}
