/*
 * Runs the potions model through unlocking, levelling, equipping and spending charges, then once
 * more through the hero's skill in a combat room. The tests create a RunKit first and reach the
 * model through the Core statics afterwards, so a kit must exist before Potions, Kind or
 * SetHerbalist is used. Two things limit progress: gold, which Pay adds, and the herbalist
 * building's level, which SetHerbalist writes. The later tests restart the kit, or build a second
 * one on the same files, to see which potion state comes back from the stored profile.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Input;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Models;
using Game.Scripts.Models.Potions;
using Game.Scripts.Models.Sessions;

namespace Game.Tests.Potions;

public class PotionsModelTests
{
    /// <summary>
    /// Read from Core on every use rather than kept in a variable, so after kit.Restart() the tests
    /// look at the model Core holds by then.
    /// </summary>
    static PotionsModel Potions => Core.Models.Potions!;
    static PotionBalance Kind(int index) => Core.Balance.potions.entries[index];
    static void Pay(RunKit kit, int gold) => kit.Currencies.AddCurrency(CurrencyId.Gold, gold, CurrencyChangeReasonId.Cheats);
    /// <summary>
    /// Counts held items by their balance and ignores their level, so an upgrade that left the
    /// previous item in the inventory would give 2 instead of 1.
    /// </summary>
    static int HeldOf(RunKit kit, PotionBalance potion) => kit.Items.ItemsBySerialNumber.Values.Count(i => i.ItemBalance == potion.itemBalance);

    /// <summary>
    /// Writes the level straight into the building's profile record, without paying for or playing
    /// a building upgrade. It needs a running kit, since it dereferences the loaded profile.
    /// </summary>
    static void SetHerbalist(int level) => Core.Models.Buildings.Profile!.Buildings[Core.Balance.potions.herbalistBuilding!.Id].Level = level;

    [Fact]
    public void A_new_hero_carries_the_first_potion_unlocked_and_equipped_the_others_locked()
    {
        using var kit = new RunKit();
        Assert.Same(Kind(0), Potions.EquippedPotion);
        // The hero side spends charges through HeroPotions.Model, so it has to be the very object
        // that Core holds, not an equal one.
        Assert.Same(Potions, HeroPotions.Model);
        Assert.Equal(1, Potions.GetCurrentPotionLevel(Kind(0)));
        Assert.Equal(Potions.CurrentPotionTotalCharges, Potions.CurrentPotionChargesLeft);
        // Level 0 stands for locked. The loop starts at 1 because Kind(0) is the one potion a new
        // hero owns.
        for (int i = 1; i < Core.Balance.potions.entries.Length; i++) Assert.Equal(0, Potions.GetCurrentPotionLevel(Kind(i)));
    }

    [Fact]
    public void Unlock_equip_upgrade_keeps_it_equipped_and_the_old_item_goes()
    {
        using var kit = new RunKit();
        var regen = Kind(1);
        var prices = Core.Balance.potions.pricesByLevel;
        // Takes away whatever gold a new run begins with, so that the sum paid in below is the
        // entire wallet and its end at 0 proves both prices were charged.
        kit.Currencies.TrySubtractCurrency(CurrencyId.Gold, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold), CurrencyChangeReasonId.Cheats);
        Assert.False(Potions.TryUpgrade(regen, out var refused)); // an empty wallet
        Assert.Equal(default, refused);
        Assert.Equal((0, 0), (HeldOf(kit, regen), Potions.GetCurrentPotionLevel(regen)));

        // Exactly the gold for two purchases: the unlock to level 1 and the upgrade to level 2.
        Pay(kit, prices[1].amount + prices[2].amount);
        Assert.True(Potions.TryUpgrade(regen, out var unlocked));
        Assert.Equal(1, unlocked.Level);
        // A potion's profile record points to its inventory item by serial number. Unlocking makes
        // that item at level 1 but does not equip it; the test does that itself below.
        var item = kit.Items.ItemsBySerialNumber[Potions.Profile!.PotionsById[regen.Id].PotionItemSerialNumber];
        Assert.Equal((regen.itemBalance, 1, false), (item.ItemBalance, item.Level, item.IsEquipped));

        kit.Items.EquipItem(item);
        Assert.Same(regen, Potions.EquippedPotion);

        // With the herbalist at 0 the potion could not pass level 1, so level 2 needs this step
        // first.
        SetHerbalist(1);
        Assert.True(Potions.TryUpgrade(regen, out var upgraded));
        Assert.Equal(2, upgraded.Level);
        Assert.Same(regen, Potions.EquippedPotion);
        // The level table is indexed by the level itself: a potion at level 2 reads levels[2].
        Assert.Same(regen.levels[2], Potions.EquippedPotionLevelBalance);
        // The item in the potion slot must be the level 2 one and the only one of its kind held,
        // otherwise the upgrade would have left the hero wearing or storing the old level.
        var worn = kit.Items.EquippedItemsByEquipmentId[ItemEquipmentId.Potion];
        Assert.Equal((regen.itemBalance, 2), (worn.ItemBalance, worn.Level));
        Assert.Equal(1, HeldOf(kit, regen));
        Assert.Equal(0, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
    }

    [Fact]
    public void The_herbalist_limits_how_far_and_how_many_a_refusal_changes_nothing()
    {
        using var kit = new RunKit();
        var heal = Kind(0);
        var stone = Kind(2);
        // Enough for all three upgrades that succeed further down, so the refusals before them
        // come from the herbalist and not from the price.
        Pay(kit, 1000);
        var gold = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        var serial = Potions.Profile!.PotionsById[heal.Id].PotionItemSerialNumber;

        // Herbalist 0: level 1 at most, two kinds offered.
        Assert.False(Potions.TryUpgrade(heal, out _));
        Assert.False(Potions.TryUpgrade(stone, out _));
        Assert.Equal((1, 0, gold), (Potions.GetCurrentPotionLevel(heal), Potions.GetCurrentPotionLevel(stone), kit.Currencies.GetCurrencyAmount(CurrencyId.Gold)));
        Assert.Equal(serial, Potions.Profile.PotionsById[heal.Id].PotionItemSerialNumber);
        Assert.Same(heal, Potions.EquippedPotion);
        var info = Potions.CreatePotionInfo(2);
        Assert.False(info.IsAvailableByBuildingLevel);
        Assert.Equal(1, info.RequiredBuildingLevel); // the first herbalist level that offers a third kind
        info = Potions.CreatePotionInfo(0);
        // The first potion is already unlocked, so here the required level 1 speaks of its next
        // upgrade: the kind is available, its level 2 is not yet.
        Assert.Equal((true, false, 1), (info.IsAvailableByBuildingLevel, info.IsUpgradableByBuildingLevel, info.RequiredBuildingLevel));

        SetHerbalist(1);
        Assert.True(Potions.TryUpgrade(stone, out _));
        Assert.True(Potions.TryUpgrade(heal, out _));
        Assert.False(Potions.TryUpgrade(heal, out _)); // level 3 needs herbalist 2
        SetHerbalist(2);
        Assert.True(Potions.TryUpgrade(heal, out var top));
        // At the top level there is no next step to buy, which shows as a null price.
        Assert.Equal((3, null), (top.Level, top.Price));
        Assert.False(Potions.TryUpgrade(heal, out _)); // its top level
        // Past the table's end nothing limits.
        SetHerbalist(9);
        Assert.Equal((int.MaxValue, int.MaxValue), (Potions.GetMaxValues().availablePotionsCount, Potions.GetMaxValues().maxPotionLevel));
    }

    [Fact]
    public void Charges_are_spent_refill_after_rooms_and_at_a_run_start_and_survive_a_restart()
    {
        using var kit = new RunKit();
        var level = Potions.EquippedPotionLevelBalance!;
        var charges = level.charges;
        var rooms = level.refillRoomsCount;
        // The steps below need at least two charges, so that one use does not empty the potion,
        // and at least two rooms, so that a single room does not refill it.
        Assert.True(charges > 1 && rooms > 1);

        Assert.True(HeroPotions.Model.TryUsePotion());
        // The countdown does not begin with the first sip. RoomsToRefill stays 0 while charges
        // remain and is set to the full number when the last charge goes.
        Assert.Equal((charges - 1, 0), (Potions.CurrentPotionChargesLeft, Potions.EquippedPotionProfile()!.RoomsToRefill));
        for (int i = 1; i < charges; i++) Assert.True(HeroPotions.Model.TryUsePotion());
        Assert.False(Potions.CanUsePotion);
        Assert.Equal(rooms, Potions.EquippedPotionProfile()!.RoomsToRefill);
        // Using an empty potion returns false and logs an error that names the rooms still to go;
        // it does not throw.
        Assert.False(Potions.TryUsePotion());
        Assert.Contains(kit.Host.Log, l => l.type == LogType.Error && l.message.Contains(string.Format("no charges left. Refill in {0} rooms", rooms)));

        kit.PlayRoom();
        // A relaunch mid-run keeps the empty potion and the rooms still to go.
        kit.Restart();
        Assert.Same(Kind(0), Potions.EquippedPotion);
        Assert.Equal((0, rooms - 1), (Potions.CurrentPotionChargesLeft, Potions.EquippedPotionProfile()!.RoomsToRefill));
        // One room was played before the restart, so the loop plays the remaining rooms - 1. With
        // 3 rooms to refill that is one before and two here.
        for (int i = 1; i < rooms; i++) kit.PlayRoom();
        Assert.Equal(charges, Potions.CurrentPotionChargesLeft);

        Assert.True(Potions.TryUsePotion());
        // Neither the death, the lost battle nor the restart gives the spent charge back; the new
        // session started after them does.
        kit.Current.OnPlayerDied();
        kit.Sessions.OnBattleLost(DamagerType.MeleeWeapon);
        kit.Restart();
        Assert.Equal(charges - 1, Potions.CurrentPotionChargesLeft);
        kit.Sessions.StartNewSessionAtStage(kit.Stage(1), StageDifficultyId.Normal);
        Assert.Equal(charges, Potions.CurrentPotionChargesLeft);
    }

    [Fact]
    public void A_second_start_follows_each_event_once()
    {
        using var kit = new RunKit();
        // Extra starts on a model that is already running. Had each one subscribed again, a single
        // room would be counted several times and the countdown would drop by more than 1.
        Potions.Start();
        Potions.Start();
        while (Potions.CanUsePotion) Potions.TryUsePotion();
        var rooms = Potions.EquippedPotionProfile()!.RoomsToRefill;
        kit.PlayRoom();
        Assert.Equal(rooms - 1, Potions.EquippedPotionProfile()!.RoomsToRefill);
    }

    [Fact]
    public void A_profile_from_before_potion_levels_keeps_its_equipped_potion_item_and_later_items_unlock_nothing()
    {
        var files = new MemoryProfileFiles();
        int serial;
        using (var first = new RunKit(files: files))
        {
            // Kept to show that the second kit adopts this very item instead of handing out a new
            // one.
            serial = first.Items.EquippedItemsByEquipmentId[ItemEquipmentId.Potion].SerialNumber;
            first.Save();
            // The stored profile loses its potions node, as one saved before it existed.
            var root = JsonNode.Parse(first.MainFile)!;
            Assert.True(root["Nodes"]!.AsObject().Remove("Potions"));
            files.Files[Vellum.Profiles.ProfileController.GetMainProfileFilePath()] = root.ToJsonString();
        }

        using var kit = new RunKit(files: files);
        Assert.Same(Kind(0), Potions.EquippedPotion);
        // With no stored potions node, the record is rebuilt from the equipped item: level 1 and
        // the same serial number.
        Assert.Equal((1, serial), (Potions.GetCurrentPotionLevel(Kind(0)), Potions.Profile!.PotionsById[Kind(0).Id].PotionItemSerialNumber));
        Assert.True(Potions.CanUsePotion);

        // Once the potions have their record, a potion item from elsewhere unlocks nothing, also after a relaunch.
        kit.Items.AddItem(Kind(1).itemBalance!, ItemQualityId.Good, 2);
        kit.Restart();
        Assert.Equal(0, Potions.GetCurrentPotionLevel(Kind(1)));
    }
}

/// <summary>The hero in a room drinks the profile's potion through its skill.</summary>
public class PotionDrunkInARoomTests
{
    [Fact]
    public void The_E_key_drinks_the_profiles_potion_spending_its_stored_charge_and_healing_the_hero()
    {
        using var room = new Game.Tests.Battle.CombatRoomKit();
        // Skill bindings and the shipped config go in before LoadCurrentRoom, which provides the
        // hero the test then reads.
        GameSkills.Bind(Core.Actions.Skills);
        Core.Config = ShippedContent.Use().Config;
        room.LoadCurrentRoom();
        var potions = Core.Models.Potions!;
        var hero = room.Hero;
        Assert.True(hero.SkillsManager.TryGetBehavior<UsePotionSkillBehaviour>(out var skill));
        var before = potions.CurrentPotionChargesLeft;
        Assert.Equal((before, potions.CurrentPotionTotalCharges), (skill!.ChargesLeft, skill.ChargesLimit));
        // Lowered so that the healing can be seen as a rise above 10.
        hero.StatsController.SetCurrentHealth(10f);
        room.Run.Host.Input.MoveMouse(new System.Numerics.Vector2(640f, 120f)); // over the room, not over the controls

        room.Run.Host.Input.Press(Key.E);
        room.Run.Host.Step(3);
        // The stored charge and the skill's own count must fall together, since both describe the
        // same potion.
        Assert.Equal(before - 1, potions.Profile!.PotionsById[potions.EquippedPotion!.Id].ChargesLeft);
        Assert.Equal(before - 1, skill.ChargesLeft);
        Assert.True(hero.StatsController.CurrentHealth > 10f);
    }
}
