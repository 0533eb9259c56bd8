/*
 * Checks how RewardsController turns lots and random rewards into definite rewards, and how it
 * then hands those to the run. Drawing comes first: a variant is picked from each lot by weight
 * and condition, and a random reward is calculated into a definite one. Giving comes next: the
 * reward reaches its model, and RewardGivenEvent announces it with its source only when something
 * took it. Selectable perks take a detour through a window, so those tests use RecordingWindows
 * and call the selection callback themselves. Most tests build a RunKit; the two on weights need
 * just a seeded HeadlessHost.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Conditions;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;
using Game.Scripts.Windows.Perks;
using Vellum.Conditions;

namespace Game.Tests.Rewards;

/// <summary>Drawing from lots, the calculators and selectors, and the givers, over seeded randomness.</summary>
public sealed class RewardsControllerTests
{
    /// <summary>
    /// Tied to the tolerance of 0.015 used below: for a share of 0.5 the standard error over 4000
    /// draws is about 0.008. That is under two standard errors, so the tests rely on their fixed
    /// seeds, and a new seed or fewer draws can make them fail.
    /// </summary>
    const int Draws = 4000;

    static CurrencyReward Gold(int amount) => new() { currencyId = CurrencyId.Gold, amount = amount };

    /// <summary>"2" is a variant of weight 2 whose conditions hold, "2u" one whose conditions do not.</summary>
    static RewardVariant[] Variants(string weights) => weights.Split(',').Select((w, i) => new RewardVariant
    {
        weight = float.Parse(w.TrimEnd('u'), System.Globalization.CultureInfo.InvariantCulture),
        reward = Gold(i + 1),
        conditions = w.EndsWith('u') ? [new IsTrueCondition { inverse = true }] : [new IsTrueCondition()],
    }).ToArray();

    /// <summary>
    /// Take the row "2,2u,1": the middle variant's condition fails, which leaves weights 2 and 1 of
    /// a total of 3. The expected shares are therefore 0.667, 0 and 0.333.
    /// </summary>
    [Theory]
    // variants, expected share of each, and whether a draw uses the random source
    [InlineData("1,3", "0.25,0.75", true)]
    [InlineData("1,0,1", "0.5,0,0.5", true)]
    [InlineData("2,2u,1", "0.667,0,0.333", true)]
    [InlineData("0,0", "0,0", false)] // nothing has a weight: nothing, not the first
    [InlineData("0,2", "0,1", false)] // a variant of weight 0 is never drawn
    [InlineData("3,5u", "1,0", false)] // one kept variant is taken without a draw
    [InlineData("0,5u", "0,0", false)] // ...unless it has no weight
    [InlineData("1u,1u", "0,0", false)] // none kept: nothing
    public void A_variant_is_drawn_by_weight_among_those_whose_conditions_hold(string weights, string shares, bool draws)
    {
        // The seed must be the same as the replica's below, or the comparison of the two random
        // streams means nothing.
        using var host = new HeadlessHost(seed: 11);
        // A bare host brings no conditions controller, and the variants carry conditions that have
        // to be evaluated.
        Core.ConditionsController = new GameConditionsController();
        var controller = new RewardsController();
        var variants = Variants(weights);
        var counts = new int[variants.Length];
        for (int i = 0; i < Draws; i++)
        {
            var picked = controller.GetSuitableRandomRewardVariant(variants);
            // A draw that yields nothing is left uncounted, so in a row such as "0,0" all counts
            // stay at 0 and match the expected shares.
            if (picked != null) counts[Array.IndexOf(variants, picked)]++;
        }
        var expected = shares.Split(',').Select(s => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (int i = 0; i < variants.Length; i++) Assert.Equal(expected[i], counts[i] / (double)Draws, 1.5e-2);
        // Drawing consumed one number per call, or none at all.
        var replica = new Rng(11);
        // Moves the replica on by one number per draw. If both generators then give the same next
        // value, the controller took exactly 4000 numbers, or none in the rows marked false. An
        // extra or missing draw would shift every later random result of a seeded run.
        if (draws) for (int i = 0; i < Draws; i++) _ = replica.Value;
        Assert.Equal(replica.Value, Rng.Shared.Value);
    }

    [Theory]
    // qualities with weights, expected share of each quality in order (an empty table yields Unknown)
    [InlineData("", "Unknown:1")]
    [InlineData("Common:1,Good:1", "Common:0.5,Good:0.5")]
    [InlineData("Common:3,Good:2,Rare:1", "Common:0.5,Good:0.333,Rare:0.167")]
    [InlineData("Good:0,Rare:1", "Rare:1")]
    [InlineData("Common:0,Good:0", "Unknown:1")]
    public void An_item_quality_is_rolled_by_weight(string table, string shares)
    {
        using var host = new HeadlessHost(seed: 5);
        // A table without text is handled apart: Split would still return one piece, and reading
        // its weight at p[1] would run past the end.
        var qualities = table.Length == 0 ? [] : table.Split(',').Select(e => e.Split(':')).Select(p => new ItemQualityWeight
        {
            qualityId = Enum.Parse<ItemQualityId>(p[0]),
            weight = float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture),
        }).ToArray();
        var rolled = Enumerable.Range(0, Draws).Select(_ => RewardsController.GetRandomItemQuality(qualities)).ToList();
        var expected = shares.Split(',').Select(e => e.Split(':')).ToDictionary(p => Enum.Parse<ItemQualityId>(p[0]), p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        // Catches what the shares alone would miss. With "Good:0,Rare:1" only Rare is listed, so a
        // single Good among the 4000 rolls fails here.
        Assert.All(rolled, q => Assert.Contains(q, expected.Keys));
        foreach (var (quality, share) in expected) Assert.Equal(share, rolled.Count(q => q == quality) / (double)Draws, 1.5e-2);
    }

    [Fact]
    public void Lots_yield_one_reward_each_and_lots_yielding_nothing_are_left_out()
    {
        // RunKit sets up the Core.RewardsController that the next line reads, so it has to come
        // first.
        using var kit = new RunKit();
        var controller = Core.RewardsController;
        var random = new RandomCurrencyReward { currencyId = CurrencyId.Ore, amount = new Game.Scripts.Balance.Range.Int(3, 5) };
        // Six lots, of which three yield: the first, the fifth and the sixth. The second has no
        // variant whose conditions hold, the third's reward is null and the fourth has no
        // variants. The last two set neither weight nor conditions, so they also show that a
        // variant left at its defaults can be drawn.
        var lots = new[]
        {
            new RewardLot { rewardVariants = Variants("1,1") },
            new RewardLot { rewardVariants = Variants("1u,2u") },
            new RewardLot { rewardVariants = [new RewardVariant { reward = null }] },
            new RewardLot(),
            new RewardLot { rewardVariants = [new RewardVariant { reward = random }] },
            new RewardLot { rewardVariants = [new RewardVariant { reward = new SelectablePerkImproveReward() }] },
        };
        var rewards = controller.Calculate(lots);
        // The results keep the order of the lots without gaps, so index 1 belongs to the fifth lot
        // and index 2 to the sixth.
        Assert.Equal(3, rewards.Count);
        Assert.IsType<CurrencyReward>(rewards[0]);
        // A random reward comes out calculated; a selectable one stays as it is.
        var ore = Assert.IsType<CurrencyReward>(rewards[1]);
        Assert.Equal(CurrencyId.Ore, ore.currencyId);
        Assert.InRange(ore.amount, 3, 5);
        Assert.IsType<SelectablePerkImproveReward>(rewards[2]);
        // The cast picks the overload for a single lot; a null lot gives null and does not throw.
        Assert.Null(controller.Calculate((RewardLot?)null));
        Assert.Equal("1: Currency", lots[0].rewardVariants[0].Label);
        // A variant without a reward still has a label, with nothing after the colon.
        Assert.Equal("1: ", lots[2].rewardVariants[0].Label);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the reward to calculate and its outcomes in
    /// the format of Describe. "|" separates alternatives and "+" joins the perks of one offer, so
    /// "Perk_Water_1+Perk_Water_2" is a single outcome with both perks.
    /// </summary>
    public static TheoryData<string, RandomReward, string> CalculatorCases => new()
    {
        // a fixed range always yields its one value
        { "min = max", new RandomCurrencyReward { currencyId = CurrencyId.Gold, amount = new Game.Scripts.Balance.Range.Int(7, 7) }, "Gold 7" },
        { "both ends", new RandomCurrencyReward { currencyId = CurrencyId.Silver, amount = new Game.Scripts.Balance.Range.Int(3, 5) }, "Silver 3|Silver 4|Silver 5" },
        { "weapon or boots", new RandomEquipmentReward { equipmentId = ItemEquipmentFlag.Weapon | ItemEquipmentFlag.Boots, level = 2 },
            "Item_Sword Unknown 2|Item_Axe Unknown 2|Item_Mace Unknown 2|Item_Boots_Leather Unknown 2|Item_Boots_Iron Unknown 2" },
        { "every slot", new RandomEquipmentReward { equipmentId = ItemEquipmentFlag.All, qualities = [new() { qualityId = ItemQualityId.Good }] },
            "Item_Sword Good 1|Item_Axe Good 1|Item_Mace Good 1|Item_Shoulder_Leather Good 1|Item_Shoulder_Iron Good 1|Item_Gloves_Leather Good 1|Item_Gloves_Iron Good 1|Item_Boots_Leather Good 1|Item_Boots_Iron Good 1|Item_HealingPotion Good 1|Item_RegenPotion Good 1|Item_StonePotion Good 1" },
        { "one item", new RandomItemReward { item = null!, level = 3, qualities = [new() { qualityId = ItemQualityId.Common }, new() { qualityId = ItemQualityId.Rare, weight = 3 }] },
            "Item_Axe Common 3|Item_Axe Rare 3" },
        { "one element", new RandomPerksReward { elementId = PerkElementFlag.Water }, "Perk_Water_1+Perk_Water_2" },
        { "every element", new RandomPerksReward { elementId = PerkElementFlag.All },
            "Perk_Fire_1+Perk_Fire_2|Perk_Water_1+Perk_Water_2|Perk_Wind_1+Perk_Wind_2|Perk_Earth_1+Perk_Earth_2" },
        { "no slot", new RandomEquipmentReward { equipmentId = ItemEquipmentFlag.None }, "none" },
        { "no element", new RandomPerksReward { elementId = PerkElementFlag.None }, "none" },
    };

    /// <summary>
    /// Turns a reward into the text used in the expected outcomes, so a change of format here has
    /// to be made in CalculatorCases too. The order of the perks in an offer counts.
    /// </summary>
    static string Describe(DefiniteReward? reward) => reward switch
    {
        null => "none",
        CurrencyReward c => $"{c.currencyId} {c.amount}",
        ItemReward i => $"{i.item.Id} {i.qualityId} {i.level}",
        SelectablePerkReward s => string.Join("+", s.perks.Select(p => p.Id)),
        _ => reward.RewardId.ToString(),
    };

    [Theory]
    [MemberData(nameof(CalculatorCases))]
    public void Random_rewards_are_calculated_into_definite_ones(string name, RandomReward reward, string outcomes)
    {
        // The balance is edited while the kit is built, so the perks are there when the perk rows
        // are calculated.
        using var kit = new RunKit(editBalance: RewardKit.AddPerks);
        // The "one item" row can't name its item, because the case data is built without a
        // balance. The gap is filled here, once the kit has one.
        if (reward is RandomItemReward { item: null } item) item.item = kit.Balance.items.GetEntryById("Item_Axe")!;
        var expected = outcomes.Split('|');
        // Collects the distinct outcomes of 300 calculations. If the twelve items of the "every
        // slot" row are equally likely, the chance of missing a given one is (11/12)^300, far
        // below one in a billion.
        var seen = Enumerable.Range(0, 300).Select(_ => Describe(Core.RewardsController.Calculate(reward))).ToHashSet();
        // The sets must be equal, so the test fails on an outcome that isn't listed as well as on
        // a listed one that did not turn up.
        Assert.True(seen.SetEquals(expected), name + ": " + string.Join(" | ", seen));
        // A reward that can't yield gives null and also logs an error with its id, so a mistake in
        // the balance can be noticed.
        if (outcomes == "none") Assert.Contains(kit.Host.Lines(LogType.Error), l => l.Contains($"Reward {reward.RewardId} yields nothing"));
    }

    [Fact]
    public void The_shipped_lots_of_the_first_stage_all_yield_and_its_traders_sell_priced_lots()
    {
        using var kit = new RunKit();
        var levels = kit.Stage(1).difficulties[0].levels;
        Assert.All(levels, l => Assert.NotEmpty(l.rewards));
        var kinds = new HashSet<RewardId>();
        // Repeated 200 times because each pass draws just one variant per lot, and a rare variant
        // that yields nothing would slip through a single pass.
        for (int i = 0; i < 200; i++)
            foreach (var level in levels)
            {
                var rewards = Core.RewardsController.Calculate(level.rewards);
                // Calculate leaves out lots that yield nothing, so equal lengths mean that every
                // lot gave a reward.
                Assert.Equal(level.rewards.Length, rewards.Count);
                Assert.All(rewards, r => Assert.IsAssignableFrom<DefiniteReward>(r));
                foreach (var r in rewards) kinds.Add(r.RewardId);
            }
        // The first argument is what must be contained: the four kinds have to turn up over all
        // draws, and further kinds are allowed.
        Assert.Superset(new HashSet<RewardId> { RewardId.Currency, RewardId.Item, RewardId.BonusHealth, RewardId.BonusStats }, kinds);
        var traders = kit.Balance.stages.entries[1].difficulties[0].levels.SelectMany(l => l.entries).OfType<TraderRoomBalance>().ToList();
        // Without a trader in the stage the loop below would check nothing.
        Assert.NotEmpty(traders);
        foreach (var trader in traders)
        {
            // A trader needs at least as many variants as it shows lots. With lotCount 3, two
            // variants could not fill the stands with different offers.
            Assert.True(trader.traderRewards.Length >= trader.lotCount, trader.Id);
            Assert.All(trader.traderRewards, v => Assert.True(v.price.amount > 0 && v.reward != null));
        }
    }

    [Fact]
    public void Each_definite_kind_reaches_its_model_and_is_announced_with_its_source()
    {
        using var kit = new RunKit(editBalance: RewardKit.AddPerks);
        var controller = Core.RewardsController;
        var given = new List<(RewardId, RewardSource)>();
        controller.RewardGivenEvent += (r, s) => given.Add((r.RewardId, s));
        var fire = RewardKit.Perk(kit.Balance, "Perk_Fire_1");
        var gold = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        // The same object is looked for in the run's bonuses afterwards, so the reward has to pass
        // it on and not rebuild it.
        var bonus = new BonusStats([new StatValue(StatId.Damage, 2)], null);
        var contentLock = kit.Balance.contentLocks.entries[0];

        controller.Give(Gold(25), RewardSource.Quest);
        controller.Give(new ItemReward { item = kit.Balance.items.GetEntryById("Item_Boots_Leather")!, qualityId = ItemQualityId.Rare, level = 2 }, RewardSource.Trader);
        controller.Give(new BonusStatsReward { bonusStats = bonus }, RewardSource.Level);
        controller.Give(new PerkReward { perk = fire }, RewardSource.Level);
        // Has to follow the PerkReward above, since a perk that has not been consumed can't be
        // improved.
        controller.Give(new PerkImproveReward { perk = fire }, RewardSource.Level);
        controller.Give(new ContentUnlockReward { contentLockBalance = contentLock }, RewardSource.Cutscene);
        controller.Give(new BonusHealthReward { maxHealthFactor = 1.2f }, RewardSource.Level);
        // The cast selects the overload for one reward. Giving null must neither throw nor
        // announce: eight calls are made here, and the list at the end has seven entries.
        controller.Give((Reward?)null, RewardSource.Level);

        Assert.Equal(gold + 25, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        var boots = kit.Items.ItemsBySerialNumber.Values.Single(i => i.ItemBalance.equipmentId == ItemEquipmentId.Boots);
        Assert.Equal((ItemQualityId.Rare, 2, true), (boots.QualityId, boots.Level, boots.IsNew));
        Assert.Same(bonus, kit.Current.Bonuses.Bonuses.Single());
        // The perk enters the run at Common, and the improvement lifts it one step to Rare.
        Assert.Equal(PerkQualityId.Rare, kit.Current.Bonuses.ConsumedPerkQualitiesByBalance[fire]);
        Assert.True(kit.Locks.IsContentUnlocked(contentLock));
        Assert.Equal(1.2f, kit.Current.Bonuses.HealthMod, 4);
        // Compares the whole list, so order, sources and the number of announcements are all
        // checked at once.
        Assert.Equal([(RewardId.Currency, RewardSource.Quest), (RewardId.Item, RewardSource.Trader), (RewardId.BonusStats, RewardSource.Level),
            (RewardId.Perk, RewardSource.Level), (RewardId.PerkImprove, RewardSource.Level), (RewardId.ContentUnlock, RewardSource.Cutscene),
            (RewardId.BonusHealth, RewardSource.Level)], given);
    }

    [Fact]
    public void A_reward_that_nothing_could_give_is_not_announced_as_given()
    {
        using var kit = new RunKit(editBalance: RewardKit.AddPerks);
        var controller = Core.RewardsController;
        var given = new List<RewardId>();
        controller.RewardGivenEvent += (r, _) => given.Add(r.RewardId);
        var water = RewardKit.Perk(kit.Balance, "Perk_Water_1");

        // A chest with no chests model to take it, health with no hero, a perk not consumed, and run rewards with no run.
        ChestRewardGiver.TakeChest = null;
        // Give reports by its result whether something took the reward, and false must go along
        // with no announcement.
        Assert.False(controller.Give(new ChestReward { chest = kit.Balance.chests.entries[0] }, RewardSource.Level));
        // No room scene has been loaded in this test, so there is no hero to heal.
        Assert.False(controller.Give(new CurrentHealthReward { maxHealthFactor = 0.5f }, RewardSource.Level));
        Assert.False(controller.Give(new PerkImproveReward { perk = water }, RewardSource.Level));
        Assert.False(controller.Give(new ItemReward(), RewardSource.Level));
        // Ends the run. This comes after the other refusals, so that those fail for their own
        // reasons and not because the session is gone.
        kit.Sessions.OnBattleLost(false);
        Assert.False(kit.Current.IsActive);
        Assert.False(controller.Give(new BonusHealthReward { maxHealthFactor = 1.5f }, RewardSource.Level));
        // Currency doesn't belong to the run and is still given after it has ended. This also
        // shows that the refusals before it left the controller working.
        Assert.True(controller.Give(Gold(1), RewardSource.Level));

        Assert.Equal([RewardId.Currency], given);
        // Each refusal has its own error text. Checking them shows that every reward was refused
        // for the expected reason and not by some earlier failure.
        var errors = kit.Host.Lines(LogType.Error);
        Assert.Contains(errors, l => l.Contains("ChestRewardGiver.TakeChest is not set"));
        Assert.Contains(errors, l => l.Contains("Reward CurrentHealth has no hero in the room to heal"));
        Assert.Contains(errors, l => l.Contains("Can not improve perk \"Perk_Water_1\""));
        Assert.Contains(errors, l => l.Contains("Reward Item has no item"));
        Assert.Contains(errors, l => l.Contains("No current session to give reward BonusHealth"));
    }

    [Fact]
    public void A_selectable_perk_is_given_only_once_the_player_has_picked_and_then_with_its_source()
    {
        using var kit = new RunKit(editBalance: RewardKit.AddPerks);
        var windows = new RecordingWindows();
        // Set after the kit is built and before the first Give, so the selection window goes to
        // the recorder.
        Core.Windows.Manager = windows;
        var controller = Core.RewardsController;
        var given = new List<(RewardId, RewardSource)>();
        controller.RewardGivenEvent += (r, s) => given.Add((r.RewardId, s));
        var offer = new SelectablePerkReward { perks = [RewardKit.Perk(kit.Balance, "Perk_Wind_1"), RewardKit.Perk(kit.Balance, "Perk_Wind_2")] };
        var silver = kit.Currencies.GetCurrencyAmount(CurrencyId.Silver);

        // The offer stands first in the list on purpose: the currency behind it must not wait
        // until the player has picked.
        controller.Give([offer, new CurrencyReward { currencyId = CurrencyId.Silver, amount = 4 }], RewardSource.Level);

        // The currency is there at once; the perk waits for the window.
        Assert.Equal(silver + 4, kit.Currencies.GetCurrencyAmount(CurrencyId.Silver));
        Assert.Equal([(RewardId.Currency, RewardSource.Level)], given);
        var (window, setup) = Assert.Single(windows.Opened);
        Assert.Equal(typeof(PerkSelectionWindow), window);
        var selection = Assert.IsType<PerkSelectionWindowSetup>(setup);
        // Both perks are offered at Common, as neither has been consumed in this run.
        Assert.Equal([("Perk_Wind_1", PerkQualityId.Common), ("Perk_Wind_2", PerkQualityId.Common)], selection.Selection.Select(p => (p.PerkBalance.Id, p.QualityId)));

        // The player picks the second, shown at a better quality: the perk alone is given.
        selection.PerkSelectedCallback!(new PerkInfo(selection.Selection[1].PerkBalance, PerkQualityId.Epic));
        selection.PerkSelectedCallback!(selection.Selection[0]); // a second report is ignored
        // Both reports close the window, the ignored one too, hence two entries. The lists that
        // follow show that just the first report gave a perk.
        Assert.Equal([typeof(PerkSelectionWindow), typeof(PerkSelectionWindow)], windows.Closed);
        Assert.Equal([(RewardId.Currency, RewardSource.Level), (RewardId.Perk, RewardSource.Level)], given);
        var consumed = Assert.Single(kit.Current.Bonuses.ConsumedPerkQualitiesByBalance);
        // The pick said Epic, but the run records Common: the callback's choice of perk counts,
        // while the quality shown with it is not taken over.
        Assert.Equal(("Perk_Wind_2", PerkQualityId.Common), (consumed.Key.Id, consumed.Value));

        // The improve offer comes from the run's consumed perks, whatever record asked for it.
        controller.Give(new SelectablePerkImproveReward(), RewardSource.Trader);
        // The reward itself names no perk. The selection is built from the run, where Perk_Wind_2
        // is the one consumed so far, so it is the one perk on offer.
        var improve = Assert.IsType<PerkSelectionWindowSetup>(windows.Opened[^1].setup);
        Assert.Equal(typeof(PerkImproveSelectionWindow), windows.Opened[^1].window);
        Assert.Equal([("Perk_Wind_2", PerkQualityId.Common)], improve.Selection.Select(p => (p.PerkBalance.Id, p.QualityId)));
        improve.PerkSelectedCallback!(improve.Selection[0]);
        // The source given with the offer has to survive the wait for the pick, so Trader is
        // expected here and not the Level of the earlier offer.
        Assert.Equal((RewardId.PerkImprove, RewardSource.Trader), given[^1]);
        // The window shows the quality the perk has now, Common, and picking it raises that to
        // Rare.
        Assert.Equal(PerkQualityId.Rare, kit.Current.Bonuses.ConsumedPerkQualitiesByBalance[consumed.Key]);

        // An empty offer opens nothing.
        var opened = windows.Opened.Count;
        controller.Give(new SelectablePerkReward(), RewardSource.Level);
        // Compared with the count taken just before, because the earlier offers are still in the
        // list.
        Assert.Equal(opened, windows.Opened.Count);
        Assert.Contains(kit.Host.Lines(LogType.Error), l => l.Contains("Reward SelectablePerk offers no perk"));
    }

    [Fact]
    public void A_random_reward_is_announced_as_the_definite_reward_it_became()
    {
        using var kit = new RunKit();
        // Starts as null, so the type check below also fails if nothing is announced.
        DefiniteReward? announced = null;
        Core.RewardsController.RewardGivenEvent += (r, _) => announced = r;
        var gold = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        Core.RewardsController.Give(new RandomCurrencyReward { currencyId = CurrencyId.Gold, amount = new Game.Scripts.Balance.Range.Int(10, 20) }, RewardSource.Level);
        var currency = Assert.IsType<CurrencyReward>(announced);
        Assert.InRange(currency.amount, 10, 20);
        // The amount announced must be the amount credited. If the range were rolled once for the
        // event and again for the purse, the two would mostly differ.
        Assert.Equal(gold + currency.amount, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
    }
}
