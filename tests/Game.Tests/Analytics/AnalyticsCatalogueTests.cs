/*
 * Checks the game's analytics against the lines a real run writes to the local file. The PlayedRun
 * fixture plays one scripted run in its constructor, noting beside each action how many lines of
 * an event it should cause, and then reads the file once. The theory takes each catalogue event
 * and compares its line count and property order with those notes. The two facts look closer at
 * values and at the order of lines. They depend on the script's exact steps, so a change to the
 * script usually means a change to the numbers below it.
 */
using System.Text.Json;
using Game.Scripts;
using Game.Scripts.Analytics;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Conditions;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Models;
using Game.Tests.Shop;

namespace Game.Tests.Analytics;

/// <summary>Every event of the catalogue, raised by one scripted run through the models, as the local file holds it.</summary>
public sealed class AnalyticsCatalogueTests : IClassFixture<AnalyticsCatalogueTests.PlayedRun>
{
    /// <summary>The run is played once; each row of the table reads what it wrote.</summary>
    public sealed class PlayedRun : IDisposable
    {
        /// <summary>
        /// Stays open until the fixture is disposed, because the tests still read its balance, host
        /// log and user properties.
        /// </summary>
        public readonly AnalyticsKit Kit;
        public readonly List<AnalyticsLine> Lines;
        /// <summary>
        /// Expected line count by event name. The theory indexes it with each catalogue name, so an
        /// event added to the catalogue without an entry here fails with a missing key.
        /// </summary>
        public readonly Dictionary<string, int> Expected = new();

        public PlayedRun()
        {
            Kit = new AnalyticsKit(editBalance: AddLock);
            var run = Kit.Run;
            var currencies = run.Currencies;

            run.PlayRoom(); // a room completed, the next one started
            run.PlayRoom();
            run.PlayRoom(); // the first story quest is ready after three rooms
            // The defeat at the end of the script adds one more finish but no start, so the totals
            // are 4 and 3.
            Expected[AnalyticsEvents.LevelFinish] = 3;
            Expected[AnalyticsEvents.LevelStart] = 3;

            // Reaches the 10000 gold that the lock added by AddLock asks for; the comparison
            // includes the exact amount.
            currencies.AddCurrency(CurrencyId.Gold, 10000, CurrencyChangeReasonId.Cheats);
            Expected[AnalyticsEvents.ContentUnlock] = 1;

            currencies.SetCurrencyAmount(CurrencyId.SoulShards, 1000, CurrencyChangeReasonId.Cheats);
            // Paid for by the soul shards set above. This single level-up is why the run's end
            // reports hero level 2.
            run.Talents.TryLevelUpPlayer();
            Expected[AnalyticsEvents.HeroLevelUp] = 1;
            // Availability is worked out again between the level-up and the equipping; keep the
            // three calls in this order. The talent in this grid cell is the Talent_Might that the
            // last test expects.
            run.Talents.UpdateTalentsAvailability();
            run.Talents.TryEquipTalent(run.Talents.CurrentTalentsGrid[0][3]!);
            Expected[AnalyticsEvents.HeroTalentLearned] = 1;

            var items = run.Items;
            var sword = run.Balance.items.GetEntryById("Item_Sword")!;
            currencies.AddCurrency(CurrencyId.Ore, 100000, CurrencyChangeReasonId.Cheats);
            items.LevelUpItem(items.EquippedItemsByEquipmentId[ItemEquipmentId.Weapon]);
            Expected[AnalyticsEvents.ItemUpgrade] = 1;
            // Three swords of the same quality but different levels go into one fusion, which
            // counts as one event.
            var three = new[] { items.AddItem(sword, ItemQualityId.Common, 1), items.AddItem(sword, ItemQualityId.Common, 2), items.AddItem(sword, ItemQualityId.Common, 3) };
            items.TryFuseItems(three, out _);
            Expected[AnalyticsEvents.ItemFuse] = 1;

            var trainer = run.Balance.talents.trainerBuilding;
            // Grants exactly the price of the next level, found at the index one above the current
            // level, so the upgrade can be paid for whatever the balance says.
            currencies.AddCurrency(trainer.levels[Core.Models.Buildings.GetBuildingLevel(trainer) + 1].price, CurrencyChangeReasonId.Cheats);
            Core.Models.Buildings.TryLevelUpBuilding(trainer);
            Expected[AnalyticsEvents.BuildingUpgrade] = 1;

            var chests = Core.Models.Chests!;
            currencies.AddCurrency(chests.CurrentChestBalance!.price, CurrencyChangeReasonId.Cheats);
            chests.TryOpenCurrentChest();
            Expected[AnalyticsEvents.ChestOpened] = 1;

            // Relies on the three rooms played above, which make this quest ready.
            run.Quests.Story.CompleteQuest(run.Balance.quests.story!.entries.Single(q => q.Id == "Story_FirstBlood"));
            Expected[AnalyticsEvents.QuestFinished] = 1;

            var ad = Core.Models.Ad!;
            var screen = new StandInAdScreen();
            ad.Screen = screen;
            ad.ShowRewardedAd(AdPlacementId.ShopFreeGold, static _ => { });
            // The test ends each ad itself: true is reported as watched, false as cancel.
            screen.Finish!(true);
            ad.ShowRewardedAd(AdPlacementId.ShopFreeChest, static _ => { });
            screen.Finish!(false);
            run.Host.Step(120); // the closing is held a moment for a late reward
            // Without a screen, the third request still finds an ad available but fails to start,
            // and the fourth finds none. That makes four availability lines, three starts (the
            // failed one included) and two endings.
            ad.Screen = null;
            ad.ShowRewardedAd(AdPlacementId.Resurrect, static _ => { }); // loaded, but nothing to show it on
            ad.ShowRewardedAd(AdPlacementId.Resurrect, static _ => { }); // not ready: requested only
            Expected[AnalyticsEvents.VideoAdsAvailable] = 4;
            Expected[AnalyticsEvents.VideoAdsStarted] = 3;
            Expected[AnalyticsEvents.VideoAdsWatch] = 2;

            var inApps = Core.Models.InApps!;
            var confirmation = new StandInConfirmation();
            inApps.Confirmation = confirmation;
            // The purchase test compares the revenue line with this same first entry, so both
            // places must use the same index.
            inApps.Buy(run.Balance.inApps.entries[0], static _ => { });
            confirmation.Answer!(true);
            Expected[AnalyticsEvents.Purchase] = 1;

            Core.Models.Cutscenes!.CompleteCutscene(new CutsceneBalance { Name = "Cutscene_FirstRoom" });
            Expected[AnalyticsEvents.CutsceneCompleted] = 1;
            // The performer is driven by hand, without a cutscene around it: Init hands it the
            // action, then Enter sends the step.
            var tutorial = new Game.Scripts.Cutscenes.Performers.TrackTutorialEventCutsceneActionPerformer();
            tutorial.Init(new Game.Scripts.Balance.Cutscenes.Actions.TrackTutorialEventCutsceneAction { stepName = "first_room" });
            tutorial.Enter(static () => { });
            Expected[AnalyticsEvents.Tutorial] = 1;

            // The death has to come last: later tests take the last finish line as the lost one
            // and read the run's totals from the line this writes.
            run.Current.OnPlayerDied();
            run.Sessions.OnBattleLost(DamagerType.MeleeWeapon, run.Balance.characters.entries.First());
            Expected[AnalyticsEvents.LevelFinish]++;
            Expected[AnalyticsEvents.BattleSessionFinished] = 1;
            // No step of the script raises the install; it is already in the file from the launch.
            Expected[AnalyticsEvents.Install] = 1;
            Lines = Kit.Lines();
        }

        /// <summary>
        /// Appends to the existing locks rather than replacing them. The event reports the name in
        /// lower case, as lock_shop.
        /// </summary>
        static void AddLock(GameBalance b) => b.contentLocks.entries = [.. b.contentLocks.entries, new ContentLockBalance
        {
            Name = "Lock_Shop",
            canUnlockByConditions = true,
            unlockConditions = [new CurrencyAmountCondition { currencyId = CurrencyId.Gold, comparison = Vellum.Conditions.Comparison.GreaterOrEqual, value = 10000 }],
        }];

        public void Dispose() => Kit.Dispose();
    }

    readonly PlayedRun _run;

    public AnalyticsCatalogueTests(PlayedRun run) => _run = run;

    /// <summary>
    /// Rows come straight from the catalogue, so a new event is tested without editing this method.
    /// </summary>
    public static TheoryData<string> CatalogueEvents()
    {
        var data = new TheoryData<string>();
        foreach (var entry in AnalyticsEvents.Catalogue) data.Add(entry.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueEvents))]
    public void Each_event_is_written_once_per_trigger_with_its_properties_in_order(string name)
    {
        // Single also fails the test if two catalogue entries share a name.
        var entry = AnalyticsEvents.Catalogue.Single(e => e.Name == name);
        // A purchase is revenue under its product; the install goes out before there is game time, and a
        // cutscene's tutorial step straight to the facade.
        var lines = name == AnalyticsEvents.Purchase
            ? _run.Lines.Where(l => l.Kind == "revenue").ToList()
            : _run.Lines.Where(l => l.Kind == "event" && l.Name == name).ToList();
        // The count has to be checked first, since Assert.All below passes on an empty list.
        Assert.Equal(_run.Expected[name], lines.Count);
        string[] keys = name switch
        {
            AnalyticsEvents.Install or AnalyticsEvents.Tutorial => entry.Properties,
            AnalyticsEvents.Purchase => [.. entry.Properties, "revenue", "revenue_type", "quantity"],
            _ => [.. entry.Properties, "game_time"],
        };
        // Compares the keys as a sequence, so a property in the wrong place fails just like a
        // missing one.
        Assert.All(lines, l => Assert.Equal(keys, l.Keys));
    }

    [Fact]
    public void Advertisements_report_each_outcome_under_their_placement_and_a_purchase_its_transaction()
    {
        // Gives one property's values in file order, which is the order in which the script raised
        // them.
        string[] Values(string name, string key) => _run.Lines.Where(l => l.Kind == "event" && l.Name == name).Select(l => l[key].ToString()).ToArray();
        Assert.Equal(["success", "success", "success", "not_available"], Values(AnalyticsEvents.VideoAdsAvailable, "result"));
        Assert.Equal(["ShopFreeGold", "ShopFreeChest", "Resurrect", "Resurrect"], Values(AnalyticsEvents.VideoAdsAvailable, "placement"));
        Assert.Equal(["start", "start", "fail"], Values(AnalyticsEvents.VideoAdsStarted, "result"));
        Assert.Equal(["ShopFreeGold", "ShopFreeChest", "Resurrect"], Values(AnalyticsEvents.VideoAdsStarted, "placement"));
        Assert.Equal(["watched", "cancel"], Values(AnalyticsEvents.VideoAdsWatch, "result"));
        Assert.Equal(["ShopFreeGold", "ShopFreeChest"], Values(AnalyticsEvents.VideoAdsWatch, "placement"));
        // User property lines can have no name, hence the null-tolerant test.
        Assert.All(_run.Lines.Where(l => l.Name?.StartsWith("video_ads_", StringComparison.Ordinal) == true),
            l => Assert.Equal("rewarded", l["ad_type"].GetString()));

        var purchase = Assert.Single(_run.Lines, l => l.Kind == "revenue");
        var inApp = _run.Kit.Run.Balance.inApps.entries[0];
        Assert.Equal(inApp.GetProductId(), purchase.Name);
        Assert.Equal((inApp.GetProductId(), inApp.category, "USD"), (purchase["inapp_id"].GetString(), purchase["inapp_type"].GetString(), purchase["currency"].GetString()));
        Assert.Equal((decimal)inApp.GetMainCurrencyPrice(), purchase["price"].GetDecimal());
        var transaction = purchase["transaction_id"].GetString();
        // The id is not known beforehand, so the test asks only that it is present, repeated as
        // the order id and absent from the log.
        Assert.False(string.IsNullOrEmpty(transaction));
        Assert.Equal(transaction, purchase["order_id"].GetString());
        // The transaction is the analytics' to know, not the log's.
        Assert.DoesNotContain(_run.Kit.Run.Host.Log, l => l.message.Contains(transaction!, StringComparison.Ordinal));

        Assert.Equal("Cutscene_FirstRoom",
            Assert.Single(_run.Lines, l => l.Name == AnalyticsEvents.CutsceneCompleted)["cutscene_name"].GetString());
    }

    [Fact]
    public void Room_and_run_values_follow_the_models_and_only_a_completed_room_refreshes_the_currencies_first()
    {
        var lines = _run.Lines;
        var finishes = lines.Where(l => l.Name == AnalyticsEvents.LevelFinish).ToList();
        var first = finishes[0];
        Assert.Equal((0, 1, 1, "win", 0), (first["battle_session_number"].GetInt32(), first["stage_number"].GetInt32(),
            first["level_number"].GetInt32(), first["result"].GetString(), first["continue"].GetInt32()));
        Assert.Equal("Urgent", first.Flags);
        // Looks at the line directly before the finish in the file. IndexOf finds the right one
        // even among lines with equal text, because each line's Props belongs to its own parsed
        // document and so compares as different.
        Assert.Equal("user_props", lines[lines.IndexOf(first) - 1].Kind);
        Assert.StartsWith("currency_", lines[lines.IndexOf(first) - 1].Keys[0]);

        var lost = finishes[^1];
        Assert.Equal("lose", lost["result"].GetString());
        Assert.NotEqual("user_props", lines[lines.IndexOf(lost) - 1].Kind);

        var end = Assert.Single(lines, l => l.Name == AnalyticsEvents.BattleSessionFinished);
        // Traced from the script: three rooms played, one hero level-up from level 1, one talent
        // equipped. The session number is 1 here, while the first room's finish still carried 0.
        Assert.Equal((1, 3, 2, 1), (end["battle_session_number"].GetInt32(), end["room_count"].GetInt32(), end["hero_level"].GetInt32(), end["talents_count"].GetInt32()));
        Assert.Equal("common", end["weapon_quality"].GetString());
        // The script equips no boots, and an empty slot is reported as level 0 with quality
        // unknown.
        Assert.Equal((0, "unknown"), (end["boots_level"].GetInt32(), end["boots_quality"].GetString()));
        Assert.Equal(1, _run.Kit.UserProperty("battle_session_count")!.Value.GetInt32());

        Assert.Equal("lock_shop", Assert.Single(lines, l => l.Name == AnalyticsEvents.ContentUnlock)["content"].GetString());
        var quest = Assert.Single(lines, l => l.Name == AnalyticsEvents.QuestFinished);
        Assert.Equal(("Story_FirstBlood", "story"), (quest["quest_name"].GetString(), quest["quest_type"].GetString()));
        // Only the type is checked, so the quests in the list may change freely.
        Assert.Equal(JsonValueKind.Array, _run.Kit.UserProperty("active_story_quests")!.Value.ValueKind);
        Assert.Equal(["Talent_Might"], _run.Kit.UserProperty("talents")!.Value.EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(1, _run.Kit.UserProperty("building_Building_Trainer")!.Value.GetInt32());
    }
}
