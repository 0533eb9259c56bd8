/*
 * Checks how rewards are written to JSON and read back, first through the converter alone and then
 * through a saved run. A RewardProfile holds one reward or none; the converter writes its numeric
 * RewardId followed by the fields of that kind, and on reading turns stored ids back into entries
 * of the running game's balance, which is why a RunKit must be up first. Two version delegates
 * decide whether an item's level is written and read. A reward that cannot be read leaves an empty
 * holder and a logged error, and reading goes on with the next one.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;
using Vellum.Tools.Version;

namespace Game.Tests.Rewards;

/// <summary>The stored form of rewards: every kind's shape, the item level's version rule, and what a damaged entry costs.</summary>
public sealed class RewardJsonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each begins with a fresh kit and its own
    /// error log. AddPerks supplies the perk entries that the stored perk ids are looked up in.
    /// </summary>
    readonly RunKit _kit = new(editBalance: RewardKit.AddPerks);

    public void Dispose() => _kit.Dispose();

    GameBalance Balance => _kit.Balance;

    /// <summary>
    /// The first version stands for the game that writes, the second for the game that wrote the
    /// profile being read. IncludeFields is needed because System.Text.Json skips public fields by
    /// default. With both defaults in place, item levels are written and read.
    /// </summary>
    static JsonSerializerOptions Options(string writer = "0.10.0", string previous = "0.10.0") => new()
    {
        IncludeFields = true,
        Converters = { new RewardProfileJsonConverter(() => new VersionNumber(writer), () => new VersionNumber(previous)) },
    };

    /// <summary>
    /// Attribute arguments must be constants, so the test cases name a reward and it is built here
    /// once the balance exists. "None" gives null, which becomes a holder without a reward; an
    /// unknown name throws, so a mistyped case cannot pass as an empty one.
    /// </summary>
    Reward? Build(string kind) => kind switch
    {
        "Currency" => new CurrencyReward { currencyId = CurrencyId.Gold, amount = 25 },
        "Item" => new ItemReward { item = Balance.items.GetEntryById("Item_Axe")!, qualityId = ItemQualityId.Rare, level = 4 },
        "Chest" => new ChestReward { chest = Balance.chests.GetEntryById("Chest_Wooden")!, isOpened = true },
        "BonusStats" => new BonusStatsReward { bonusStats = new BonusStats([new StatValue(StatId.Damage, 2.5f)], null) },
        "BonusStatsBoth" => new BonusStatsReward { bonusStats = new BonusStats([new StatValue(StatId.Armor, 1)], [new StatValue(StatId.AttackSpeedMod, 1.1f), new StatValue(StatId.MovementSpeed, 0.5f)]) },
        "Perk" => new PerkReward { perk = RewardKit.Perk(Balance, "Perk_Fire_1") },
        "PerkImprove" => new PerkImproveReward { perk = RewardKit.Perk(Balance, "Perk_Fire_2") },
        "ContentUnlock" => new ContentUnlockReward { contentLockBalance = Balance.contentLocks.GetEntryById("Lock_Movement")! },
        "RandomCurrency" => new RandomCurrencyReward { currencyId = CurrencyId.Silver, amount = new Game.Scripts.Balance.Range.Int(3, 9) },
        "RandomPerks" => new RandomPerksReward { elementId = PerkElementFlag.Fire | PerkElementFlag.Earth },
        "SelectablePerk" => new SelectablePerkReward { perks = [RewardKit.Perk(Balance, "Perk_Earth_1"), RewardKit.Perk(Balance, "Perk_Water_2"), RewardKit.Perk(Balance, "Perk_Fire_1")] },
        "SelectablePerkImprove" => new SelectablePerkImproveReward(),
        "CurrentHealth" => new CurrentHealthReward { maxHealthFactor = 0.25f },
        "BonusHealth" => new BonusHealthReward { maxHealthFactor = 1.2f },
        "None" => null,
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The expected strings pin the saved format, field order included. Enums are stored as
    /// numbers, so renumbering one would change what existing saves mean: the two flags of
    /// RandomPerks, for example, are joined into the single value 9. A range is stored as two
    /// fields, AmountMin and AmountMax.
    /// </summary>
    [Theory]
    [InlineData("Currency", """{"RewardId":1,"CurrencyId":1,"Amount":25}""")]
    [InlineData("Item", """{"RewardId":2,"ItemId":"Item_Axe","QualityId":3,"Level":4}""")]
    [InlineData("Chest", """{"RewardId":3,"ChestId":"Chest_Wooden","IsOpened":true}""")]
    [InlineData("BonusStats", """{"RewardId":4,"BonusStats":{"addStats":[{"statId":3,"value":2.5}],"modStats":null}}""")]
    [InlineData("BonusStatsBoth", """{"RewardId":4,"BonusStats":{"addStats":[{"statId":2,"value":1}],"modStats":[{"statId":160,"value":1.1},{"statId":100,"value":0.5}]}}""")]
    [InlineData("Perk", """{"RewardId":5,"PerkId":"Perk_Fire_1"}""")]
    [InlineData("PerkImprove", """{"RewardId":6,"PerkId":"Perk_Fire_2"}""")] // the perk is kept, so a reloaded improvement still names it
    [InlineData("ContentUnlock", """{"RewardId":7,"ContentLockId":"Lock_Movement"}""")]
    [InlineData("RandomCurrency", """{"RewardId":100,"CurrencyId":2,"AmountMin":3,"AmountMax":9}""")]
    [InlineData("RandomPerks", """{"RewardId":103,"ElementId":9}""")]
    [InlineData("SelectablePerk", """{"RewardId":200,"Perks":["Perk_Earth_1","Perk_Water_2","Perk_Fire_1"]}""")]
    [InlineData("SelectablePerkImprove", """{"RewardId":201}""")]
    [InlineData("CurrentHealth", """{"RewardId":1000,"MaxHealthFactor":0.25}""")]
    [InlineData("BonusHealth", """{"RewardId":1001,"MaxHealthFactor":1.2}""")]
    [InlineData("None", """{"RewardId":0}""")]
    public void Every_kind_is_written_in_its_shape_and_read_back_as_the_same_reward(string kind, string expected)
    {
        var reward = Build(kind);
        var json = JsonSerializer.Serialize(new RewardProfile(reward), Options());
        Assert.Equal(expected, json);

        var read = JsonSerializer.Deserialize<RewardProfile>(json, Options())!;
        Assert.Equal(reward?.GetType(), read.Reward?.GetType());
        // Writing the reward a second time shows up a field that was lost or misread, also for the
        // kinds that the switch below does not look into.
        Assert.Equal(expected, JsonSerializer.Serialize(read, Options()));
        // Perks and items must come back as the entries of the balance, not as copies that happen
        // to look alike, so a single perk or item is compared by reference.
        switch (reward)
        {
            case SelectablePerkReward offer: Assert.Equal(offer.perks, ((SelectablePerkReward)read.Reward!).perks); break;
            case PerkImproveReward improve: Assert.Same(improve.perk, ((PerkImproveReward)read.Reward!).perk); break;
            case ItemReward item: Assert.Same(item.item, ((ItemReward)read.Reward!).item); break;
        }
        // A failed read is logged and not thrown, so the log has to be checked as well.
        Assert.Empty(_kit.Host.Lines(LogType.Error));
    }

    /// <summary>
    /// The version of the profile is what decides first. From 0.9.0 a stored level of 4 is read as
    /// 4; from 0.8.5 the level is 1 even when the object has a Level field. A newer profile without
    /// the field also falls back to 1.
    /// </summary>
    [Theory]
    // version writing, version that wrote the profile being read, stored object, level read back
    [InlineData("0.10.0", "0.10.0", """{"RewardId":2,"ItemId":"Item_Axe","QualityId":3,"Level":4}""", 4)]
    [InlineData("0.10.0", "0.9.0", """{"RewardId":2,"ItemId":"Item_Axe","QualityId":3,"Level":4}""", 4)]
    [InlineData("0.10.0", "0.8.5", """{"RewardId":2,"ItemId":"Item_Axe","QualityId":3}""", 1)] // before item levels
    [InlineData("0.10.0", "0.8.5", """{"RewardId":2,"ItemId":"Item_Axe","QualityId":3,"Level":4}""", 1)]
    [InlineData("0.10.0", "0.10.0", """{"RewardId":2,"ItemId":"Item_Axe","QualityId":3}""", 1)]
    public void An_item_reward_reads_its_level_only_from_profiles_that_have_levels(string writer, string previous, string stored, int level)
    {
        // The currency reward behind the item shows that the converter stops exactly at the end of
        // its own object. A converter that reads too little or too much breaks the rest of the
        // array.
        var read = JsonSerializer.Deserialize<List<RewardProfile?>>("[" + stored + "," + """{"RewardId":1,"CurrencyId":1,"Amount":3}""" + "]", Options(writer, previous))!;
        var item = Assert.IsType<ItemReward>(read[0]!.Reward);
        Assert.Equal((ItemQualityId.Rare, level), (item.qualityId, item.level));
        Assert.IsType<CurrencyReward>(read[1]!.Reward); // the reader went on after it
    }

    /// <summary>
    /// The built item has level 4 in both cases. A writer at 0.8.5 leaves the field out and one at
    /// 0.9.0 includes it, the same boundary that reading uses.
    /// </summary>
    [Theory]
    [InlineData("0.8.5", """{"RewardId":2,"ItemId":"Item_Axe","QualityId":3}""")]
    [InlineData("0.9.0", """{"RewardId":2,"ItemId":"Item_Axe","QualityId":3,"Level":4}""")]
    public void An_item_reward_writes_its_level_from_the_version_that_has_levels(string writer, string expected) =>
        Assert.Equal(expected, JsonSerializer.Serialize(new RewardProfile(Build("Item")), Options(writer)));

    /// <summary>
    /// Shuffled or unknown fields do no harm. A wrong type, a missing field, an id that is not in
    /// the balance, a kind without a converter or a value that is not an object costs the reward.
    /// An offer of several perks loses just the perk that is gone, and a stored null stays null and
    /// is no empty holder.
    /// </summary>
    [Theory]
    // stored value, what reads back ("dropped": a holder without a reward), the error logged (empty: none)
    [InlineData("""{"Amount":25,"CurrencyId":1,"RewardId":1}""", "Gold 25", "")]
    [InlineData("""{"RewardId":1,"CurrencyId":1,"Note":{"why":[1,2]},"Amount":25,"Extra":true}""", "Gold 25", "")]
    [InlineData("""{"RewardId":1,"CurrencyId":"Gold","Amount":25}""", "dropped", "\"CurrencyId\" must be a 32-bit integer, not \"Gold\"")]
    [InlineData("""{"RewardId":1001,"MaxHealthFactor":"much"}""", "dropped", "\"MaxHealthFactor\" must be a number")]
    [InlineData("""{"RewardId":"Currency","CurrencyId":1,"Amount":25}""", "dropped", "\"RewardId\" must be a 32-bit integer")]
    [InlineData("""{"RewardId":5,"PerkId":"Perk_Gone"}""", "dropped", "Entry with Id \"Perk_Gone\" is not found in PerksBalance")]
    [InlineData("""{"RewardId":6}""", "dropped", "\"PerkId\" is missing")]
    [InlineData("""{"RewardId":2,"ItemId":"Item_Gone","QualityId":1,"Level":1}""", "dropped", "Entry with Id \"Item_Gone\" is not found in ItemsBalance")]
    [InlineData("""{"RewardId":200,"Perks":["Perk_Gone","Perk_Wind_1"]}""", "Perk_Wind_1", "Entry with Id \"Perk_Gone\" is not found in PerksBalance, left out of the offer")]
    [InlineData("""{"RewardId":101,"ItemId":"Item_Axe"}""", "dropped", "No converter for reward RandomItem")]
    [InlineData("""[1,2]""", "dropped", "a stored reward must be an object")]
    [InlineData("""null""", "null", "")]
    public void A_damaged_stored_reward_costs_that_reward_only(string stored, string expected, string error)
    {
        // The second entry is intact in each case. Its 1.5 must still be read, whatever the reader
        // met and had to skip in the first.
        var read = JsonSerializer.Deserialize<List<RewardProfile?>>("[" + stored + "," + """{"RewardId":1001,"MaxHealthFactor":1.5}""" + "]", Options())!;
        // Boils the result down to a short text that a test case can state. The order of the arms
        // matters: a missing holder is told apart from an empty one before the reward's type is
        // looked at, and the last arm puts the id of an unexpected kind into the failure message.
        var got = read[0] switch
        {
            null => "null",
            { Reward: null } => "dropped",
            { Reward: CurrencyReward c } => $"{c.currencyId} {c.amount}",
            { Reward: SelectablePerkReward s } => string.Join("+", s.perks.Select(p => p.Id)),
            { Reward: var r } => r!.RewardId.ToString(),
        };
        Assert.Equal(expected, got);
        Assert.Equal(1.5f, Assert.IsType<BonusHealthReward>(read[1]!.Reward).maxHealthFactor);
        var errors = _kit.Host.Lines(LogType.Error);
        // An empty text in the test case means that nothing may be logged, so harmless oddities
        // must also stay silent.
        if (error.Length == 0) Assert.Empty(errors);
        else Assert.Contains(errors, l => l.Contains(error));
    }

    /// <summary>
    /// The writing side of the RandomItem case above: the item is lost, but saving does not throw.
    /// The bare id is still a valid object, so the rest of a profile can be written around it, and
    /// the error names the kind that was not stored.
    /// </summary>
    [Fact]
    public void A_kind_without_a_stored_form_keeps_only_its_id()
    {
        var json = JsonSerializer.Serialize(new RewardProfile(new RandomItemReward { item = Balance.items.entries[0] }), Options());
        Assert.Equal("""{"RewardId":101}""", json);
        Assert.Contains("[RewardProfileJsonConverter] No converter for reward RandomItem", _kit.Host.Lines(LogType.Error));
    }
}

/// <summary>A damaged reward in a saved run, read back by the next launch.</summary>
public sealed class StoredRunRewardTests
{
    /// <summary>
    /// Two launches share one set of files in memory. The first saves a room with three rewards,
    /// the first reward is then damaged in the file, and the second launch has to resume the run
    /// with the other two unharmed.
    /// </summary>
    [Fact]
    public void A_run_whose_stored_reward_is_damaged_goes_on_with_that_slot_empty_and_keeps_its_improvement()
    {
        var files = new MemoryProfileFiles();
        string room;
        // The first launch ends with this block, before the file is touched, so nothing it does
        // while closing can overwrite the edit.
        using (var kit = new RunKit(files: files, editBalance: RewardKit.AddPerks))
        {
            var balance = kit.Balance;
            var fire = RewardKit.Perk(balance, "Perk_Fire_1");
            var profile = kit.Current.Profile!;
            // Takes out what the room already offers, so that the positions 0, 1 and 2 used below
            // are known.
            profile.CurrentRoomRewards.Clear();
            profile.CurrentRoomRewards.Add(new RewardProfile(new CurrencyReward { currencyId = CurrencyId.Gold, amount = 5 }));
            profile.CurrentRoomRewards.Add(new RewardProfile(new PerkImproveReward { perk = fire }));
            profile.CurrentRoomRewards.Add(new RewardProfile(new ItemReward { item = balance.items.GetEntryById("Item_Sword")!, qualityId = ItemQualityId.Good, level = 3 }));
            // Kept for the later check that the run resumes in the same room and was not started
            // afresh.
            room = kit.Current.CurrentRoomBalance!.Id;
            kit.Save();
        }
        // Single throws unless exactly one profile file was saved, so the edit cannot land in the
        // wrong one.
        var path = files.Files.Keys.Single(k => k.EndsWith("profile.json"));
        var root = JsonNode.Parse(files.Files[path])!;
        var stored = root["Nodes"]!["Sessions"]!["CurrentSession"]!["CurrentRoomRewards"]!;
        // Looks at the stored text before the reload: the improvement must have been saved with
        // its perk id, or the later check could not tell a bad write from a bad read.
        Assert.Equal("""{"RewardId":6,"PerkId":"Perk_Fire_1"}""", stored[1]!.ToJsonString());
        stored[0]!["Amount"] = "five"; // a hand edit gone wrong
        files.Files[path] = root.ToJsonString();
        // With a backup left, the next launch could load an undamaged copy and the test would
        // prove nothing. The keys are copied to a list first because the loop removes entries from
        // the collection it reads.
        foreach (var backup in files.Files.Keys.Where(k => k.EndsWith("backup.json")).ToList()) files.Files.Remove(backup);

        using var later = new RunKit(files: files, editBalance: RewardKit.AddPerks);
        Assert.True(later.Current.IsActive);
        Assert.Equal(room, later.Current.CurrentRoomBalance!.Id);
        var rewards = later.Current.GetCurrentRoomRewards();
        // The damaged reward keeps its place as null. Had it been removed, the improvement and the
        // item would have moved up and the positions would no longer match the saved ones.
        Assert.Equal(3, rewards.Count);
        Assert.Null(rewards[0]);
        Assert.Equal("Perk_Fire_1", Assert.IsType<PerkImproveReward>(rewards[1]).perk.Id);
        var item = Assert.IsType<ItemReward>(rewards[2]);
        // Level 3 is the saved value and not the fallback of 1, so the item was read in full after
        // the damaged entry.
        Assert.Equal(("Item_Sword", ItemQualityId.Good, 3), (item.item.Id, item.qualityId, item.level));
        // The error names the field and the value found there, so the cause can be seen in the log
        // although the run goes on.
        Assert.Contains(later.Host.Lines(LogType.Error), l => l.Contains("\"Amount\" must be a 32-bit integer, not \"five\""));
    }
}
