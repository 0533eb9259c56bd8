/*
 * Checks small rules of single balance records: how a stage validates and numbers its
 * difficulties, what labels read, and which defaults stay when a content file leaves members out.
 * Most tests build their records in memory; the last one writes a JSON file and loads it through
 * an AssetDatabase. xUnit makes a new instance of the class for each test case, so each case has
 * its own headless host. That host's log collects the errors the records report, and its data
 * folder takes the written file.
 */
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Game.Scripts.Balance;
using Game.Scripts.Rewards;

namespace Game.Tests.Balance;

public sealed class BalanceRecordsTests : IDisposable
{
    readonly HeadlessHost _host = new(seed: 9);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Filters the host's log anew on each read, so it holds the errors logged up to that moment.
    /// Comparing the whole list also proves that no other error was logged.
    /// </summary>
    List<string> Errors => _host.Log.Where(l => l.type == LogType.Error).Select(l => l.message).ToList();

    /// <summary>
    /// Builds a stage whose difficulties all start as Extreme, so a test can see Validate overwrite
    /// the ids: Stage(2) comes out as Normal, Hard. Stage(0) gives an empty array, not null.
    /// </summary>
    static StageBalance Stage(int difficulties)
    {
        // Made once, outside the Select, so the difficulties share this one level instance.
        // Validate accepts that; only a repeat within one difficulty is refused.
        var level = new LevelBalance { Name = "Level", entries = [new RoomBalance { Name = "Room" }] };
        return new StageBalance
        {
            Name = "Stage_X",
            difficulties = Enumerable.Range(0, difficulties)
                .Select(_ => new StageDifficultyBalance { difficultyId = StageDifficultyId.Extreme, levels = [level] }).ToArray(),
        };
    }

    [Fact]
    public void A_stage_numbers_its_difficulties_by_position_and_logs_a_missing_one()
    {
        var stage = Stage(2);
        // Must run before the look-ups: until then both difficulties still carry the id Extreme.
        stage.Validate();
        Assert.Equal([StageDifficultyId.Normal, StageDifficultyId.Hard], stage.difficulties.Select(d => d.difficultyId));
        Assert.Same(stage.difficulties[1], stage.GetDifficulty(StageDifficultyId.Hard));

        // A look-up that misses returns null and logs an error instead of throwing. Two
        // difficulties cover only Normal and Hard, so Extreme is absent after the numbering.
        Assert.Null(stage.GetDifficulty(StageDifficultyId.Extreme));
        Assert.Equal(["[StageBalance] Trying to get difficulty that does not exist in stage: Extreme in Stage_X\nat Stage_X"], Errors);
    }

    [Theory]
    [InlineData(0, "Stage Stage_X has no difficulties")]
    [InlineData(1, "Stage Stage_X: difficulty Normal level 0 has no rooms")]
    public void A_stage_a_run_could_not_pick_a_room_from_is_refused(int difficulties, string message)
    {
        var stage = Stage(difficulties);
        // With zero difficulties there is no element to change. With one, its level is swapped for
        // one without entries; the message then says Normal although the stage was built with
        // Extreme, because the position decides.
        if (difficulties > 0) stage.difficulties[0].levels = [new LevelBalance { Name = "Empty" }];
        Assert.Equal(message, Assert.Throws<ApplicationException>(stage.Validate).Message);
    }

    [Fact]
    public void A_room_in_two_levels_of_one_difficulty_is_refused_but_difficulties_may_share_levels()
    {
        var room = new RoomBalance { Name = "Room_Shared" };
        var first = new LevelBalance { Name = "L1", entries = [room] };
        // The shared room is second in this level, so the check has to look past the first entry
        // to find the repeat.
        var second = new LevelBalance { Name = "L2", entries = [new RoomBalance { Name = "Room_Other" }, room] };
        var stage = new StageBalance { Name = "Stage_X", difficulties = [new() { levels = [first, second] }] };
        Assert.Equal("Stage Stage_X: difficulty Normal has room Room_Shared in levels 0 and 1", Assert.Throws<ApplicationException>(stage.Validate).Message);

        // The same level now stands in two difficulties, which is allowed because repeats are
        // counted within one difficulty. The bare Validate call is the check: an exception would
        // fail the test.
        stage.difficulties = [new() { levels = [first] }, new() { levels = [first] }];
        stage.Validate();
    }

    [Fact]
    public void Labels_name_the_weight_kind_or_count()
    {
        Assert.Equal("2.5: Silver", new LootVariant { weight = 2.5f, lootId = LootId.Silver }.ToString());
        Assert.Equal("MultiKill x3", new MultiKillComboAction { killsNumber = 3 }.Label);
        Assert.Equal("DashKill", new CommonComboAction { type = ComboActionType.DashKill }.Label);
        Assert.Equal("1: Currency", new RewardVariant { reward = new CurrencyReward() }.Label);
        // A variant without a reward still has a label: the default weight of 1 and nothing after
        // the colon.
        Assert.Equal("1: ", new RewardVariant().Label);
    }

    [Theory]
    [InlineData("Stun 1", false)]
    [InlineData("Stun 3", false)]
    [InlineData("Run", true)]
    [InlineData("", true)]
    public void An_attack_accepts_only_stun_animations(string name, bool notValid)
    {
        // The expected value is true for a refused name, as the method answers whether the name is
        // not valid. A missing name is refused too.
        Assert.Equal(notValid, new AttackBalance { stunAnimationName = name }.IsNameNotValid());
        Assert.Equal(["Stun 1", "Stun 2", "Stun 3"], AttackBalance.StunNames);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_challenge_is_survival_only_with_a_time_limit(bool hasTimeLimit, bool isSurvival, bool expected)
    {
        // The flag alone is not enough: with isSurvival set but no time limit, the property still
        // answers false.
        Assert.Equal(expected, new ChallengeBalance { hasTimeLimit = hasTimeLimit, isSurvival = isSurvival }.IsSurvival);
    }

    [Fact]
    public void Small_rules_of_the_economy_and_content_records()
    {
        var levels = new PotionBalance.PotionLevelBalance[] { new(), new(), new() };
        // MaxLevel is the last index, not the count: three levels give 2, and a record without
        // levels gives -1.
        Assert.Equal(2, new PotionBalance { levels = levels }.MaxLevel);
        Assert.Equal(-1, new PotionBalance().MaxLevel);

        var product = new InAppBalance { googleProductId = "g.gold", appleProductId = "a.gold", googleMainCurrencyPrice = 1.99f, appleMainCurrencyPrice = 2.49f };
        Assert.Equal("a.gold", product.GetProductId(onIPhone: true));
        Assert.Equal("g.gold", product.GetProductId(onIPhone: false));
        Assert.Equal("g.gold", product.GetProductId());
        Assert.Equal(2.49f, product.GetMainCurrencyPrice(onIPhone: true));

        var speaker = new SpeakerBalance
        {
            emotionSprites = [new() { emotionId = SpeakerEmotionId.Happy, sprite = "first" }, new() { emotionId = SpeakerEmotionId.Happy, sprite = "later" }],
        };
        // Two sprites are listed for one emotion and the later one wins; an emotion that is not
        // listed gives null.
        Assert.Equal("later", speaker.GetSprite(SpeakerEmotionId.Happy));
        Assert.Null(speaker.GetSprite(SpeakerEmotionId.Angry));

        var languages = new LocalizationBalance { languages = [new() { code = "de", localizedTitle = "Deutsch" }] };
        languages.UpdateLanguages(["en", "de", "fr"]);
        // The second, identical call shows that updating is repeatable: no code is added twice,
        // and "de" keeps its title while the new codes get a blank one.
        languages.UpdateLanguages(["en", "de", "fr"]);
        Assert.Equal(["de:Deutsch", "en:", "fr:"], languages.languages.Select(l => l.code + ":" + l.localizedTitle));
    }

    [Fact]
    public void Members_a_file_leaves_out_keep_their_defaults()
    {
        var root = Path.Combine(_host.DataPath, "defaults");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "records.json"), """
            [
              { "$kind": "TraderRoomBalance", "name": "Trader", "sceneName": "Room_T" },
              { "$kind": "FragilityEffectBalance", "name": "Fragile" },
              { "$kind": "BattleBalanceSection", "name": "Battle", "targeting": { "fov": 90 } },
              { "$kind": "PotionsBalance", "name": "Potions" },
              { "$kind": "BuildingBalance", "name": "Hut" },
              { "$kind": "ComboBalanceSection", "name": "Combo",
                "comboActions": [ { "$kind": "CommonComboAction", "titleKey": "combo.kill", "type": "BasicKill" } ] }
            ]
            """);
        // The trader's record names the scene Room_T, so that name has to be known to the database
        // before LoadAll checks it.
        var db = new AssetDatabase(new ContentNames().Add(ContentNames.Scene, ["Room_T"]));
        BalanceKinds.Register(db);
        db.AddFolder(root);
        db.LoadAll();

        Assert.Equal(4, db.Get<TraderRoomBalance>("Trader").lotCount);
        Assert.Equal(1.5f, db.Get<FragilityEffectBalance>("Fragile").incomingDamageMod);
        var battle = db.Get<BattleBalanceSection>("Battle");
        Assert.Equal(10f, battle.targeting.maxDistance);
        // The file sets only fov inside targeting, so a partly written nested object keeps the
        // defaults of its other members, here maxDistance at 10.
        Assert.Equal(90f, battle.targeting.fov);
        Assert.Equal(-1.5f, battle.deathLift.moveY);
        var potions = db.Get<PotionsBalance>("Potions");
        Assert.Equal(Color.White, potions.availableTextColor);
        Assert.Equal("FF0000FF", potions.unavailableTextColor.ToHex());
        var hut = db.Get<BuildingBalance>("Hut");
        Assert.Equal((0.8f, true), (hut.levelupDuration, hut.showInBuildingWindow));
        var action = Assert.IsType<CommonComboAction>(db.Get<ComboBalanceSection>("Combo").comboActions.Single());
        // The file writes the key as a plain string, and loading turns it into an object that
        // holds it.
        Assert.Equal("combo.kill", action.titleKey.key);
        Assert.Equal(1f, new AttackBalance().damageMod);
        Assert.Equal(1f, new LootVariant().weight);
    }
}
