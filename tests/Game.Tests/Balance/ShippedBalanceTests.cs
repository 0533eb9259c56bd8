/*
 * Loads the shipped content through GameContent.Load and checks what comes out. One group of tests
 * reads the content folder beside the test binaries and inspects the records: stats, stages, spawn
 * effects, animations, look-ups and economy. Another walks the loaded records by reflection to
 * gather the text keys and compares them with the language tables. The last theory copies the
 * content into the host's data folder, spoils one file and expects a ContentException that names
 * file, member and reason. Look-ups that miss only log an error, so several tests finish by
 * reading the host's log.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Configs;
using Game.Scripts.Rewards;

namespace Game.Tests.Balance;

/// <summary>The balance the game ships: it loads whole, validates, and every text it names exists in every language.</summary>
public sealed class ShippedBalanceTests : IDisposable
{
    readonly HeadlessHost _host = new(seed: 3); // its temporary data folder takes the broken copies
    /// <summary>
    /// Gives each copy a folder name of its own: content-0, content-1 and so on. ContentCopy.Make
    /// copies without overwriting, so a second copy into the same folder would throw.
    /// </summary>
    int _copies;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tests only read here. A test that needs a changed file edits a copy, because the other tests
    /// load this same folder.
    /// </summary>
    static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");
    static string BalanceFolder => Path.Combine(ContentFolder, GameContent.BalanceFolder);

    // The way the game loads it: balance and configs together, names checked against what is registered.
    static GameBalance Shipped() => GameContent.Load(ContentFolder).Balance;

    [Fact]
    public void The_whole_balance_folder_loads_and_validates()
    {
        var content = GameContent.Load(ContentFolder);
        var (balance, db) = (content.Balance, content.Database);
        balance.Validate(); // again by hand: validation is repeatable

        // Every asset of the folder belongs to the balance the root reaches.
        Assert.True(db.Count > 40, $"only {db.Count} assets");
        // The root can also be fetched by name and is the same instance that the load returned.
        Assert.Same(balance, db.Get<GameBalance>("GameBalance"));
        // Resources answers with the balance's own stats record, not with a second one read
        // separately.
        Assert.Same(balance.stats, Resources.Load<StatsBalance>("Stats"));
        // Test is nullable, so its presence is checked before its enemies are read. The comparison
        // below also fixes their order.
        Assert.NotNull(balance.Test);
        Assert.Equal(["Enemy_Melee", "Enemy_Archer"], balance.Test!.enemies.Select(e => e.Id));
    }

    [Fact]
    public void Every_stat_has_a_sensible_default()
    {
        var stats = Shipped().stats;
        var ids = Enum.GetValues<StatId>().Where(i => i != StatId.Unknown).ToArray();
        // Both sides are sorted and compared as lists, so a missing stat, an extra one and one
        // listed twice all fail. Unknown is left out because it must have no entry.
        Assert.Equal(ids.Order(), stats.entries.Select(e => e.id).Order());
        foreach (var entry in stats.entries)
        {
            var name = entry.id.ToString();
            // The name decides which default is neutral: a stat ending in Mod must start at 1, so
            // that multiplying by it changes nothing, and one containing Chance must start at 0. A
            // new stat named this way falls under the rule by itself.
            if (name.EndsWith("Mod")) Assert.True(entry.defaultValue == 1f, $"{name} is a multiplier: {entry.defaultValue}");
            if (name.Contains("Chance")) Assert.True(entry.defaultValue == 0f, $"{name} is a chance: {entry.defaultValue}");
            Assert.NotEqual("", entry.titleKey.key);
        }
        // Health matches neither name rule, so it gets a check of its own.
        Assert.True(stats.GetEntryById(StatId.Health)!.defaultValue > 0);

        // A hero made from these defaults and its own base stats.
        var balance = Shipped();
        var hero = new StatsStorage(stats, balance.characters.playerBalance!.baseStats);
        // The storage is given the defaults and the hero's base stats and answers with the
        // resulting value. The damage multiplier below comes out at 1, the default that the loop
        // above demands of each stat ending in Mod.
        Assert.Equal(120f, hero.GetStatValue(StatId.Health));
        Assert.Equal(1f, hero.GetStatValue(StatId.MeleeAttackDamageMod));
    }

    [Fact]
    public void Stages_levels_and_rooms_form_playable_runs()
    {
        var balance = Shipped();
        var stages = balance.stages.entries;
        Assert.True(stages.Length >= 2);
        foreach (var stage in stages)
        {
            // Validation numbers the difficulties by position, so the first one is Normal, and the
            // look-up by id must return that same instance.
            Assert.Equal(StageDifficultyId.Normal, stage.difficulties[0].difficultyId);
            Assert.Same(stage.difficulties[0], stage.GetDifficulty(StageDifficultyId.Normal));
            Assert.NotEqual("", stage.titleKey.key);
            foreach (var difficulty in stage.difficulties)
            foreach (var level in difficulty.levels)
            {
                Assert.NotEmpty(level.entries);
                // The first lot pays the portal of the level.
                Assert.NotEmpty(level.rewards);
                // A reward variant may exist without a reward, so each variant of the first lot is
                // checked for one.
                Assert.All(level.rewards[0].rewardVariants, v => Assert.NotNull(v.reward));
                foreach (var room in level.entries)
                {
                    // Each room plays in a layout of its own file (a later stage may borrow an earlier stage's layout).
                    Assert.True(File.Exists(Path.Combine(ContentFolder, "rooms", room.sceneName + ".json")), $"{room.Id}: no layout {room.sceneName}");
                    // Each of the level's lots lies on a reward point of its own.
                    var points = Game.Scripts.Rooms.Layouts.RoomLayouts.Get(room.sceneName)?.Layout.rewardPoints.Length ?? 0;
                    // A layout that is not found counts as zero points, so the check fails with
                    // this message instead of a null reference. A level with three lots needs a
                    // room with at least three reward points; spare points are fine.
                    Assert.True(points >= level.rewards.Length, $"{level.Id} in {room.Id}: {level.rewards.Length} lots, {points} reward points");
                    // The trader's room has no battle; a boss's room may hold the boss alone.
                    if (room is BossRoomBalance boss) Assert.NotEmpty(boss.bossSpawnData.bossBalance.phases);
                    else if (room is not TraderRoomBalance) Assert.NotEmpty(room.enemyWaves);
                    // Runs for each kind of room. A room without waves passes, since there is
                    // nothing to check in it.
                    Assert.All(room.enemyWaves, w => Assert.All(w.enemies, e => Assert.NotNull(e.characterBalance)));
                }
            }
        }
        // Reads the third stage, so the list has to hold at least three, and that stage has to
        // offer Hard.
        Assert.Equal(StageDifficultyId.Hard, stages[2].GetDifficulty(StageDifficultyId.Hard)!.difficultyId);
        // Each value of the enum needs an entry here, with no exception, so adding a difficulty id
        // means adding its record too.
        foreach (var id in Enum.GetValues<StageDifficultyId>())
            Assert.NotNull(balance.difficulties.GetEntryById(id));
        // The look-ups above log an error when they miss, so a log without errors shows that none
        // of them did.
        Assert.DoesNotContain(_host.Log, l => l.type == LogType.Error);
    }

    /// <summary>A spawn waits for its preparing effect's life to end: the battle's spawn effects come from the pools and have one.</summary>
    [Fact]
    public void The_spawn_effects_the_battle_names_are_pooled_effects_with_a_life()
    {
        var battle = Shipped().battle;
        var pools = new SceneObject("Pools").AddComponent<Game.Scripts.Pools.PoolsManager>();
        // Two spawnings with two effects each give four templates. A template passes only if the
        // pool hands out a TimeLimitedObject whose lifetime is above zero; the template's name is
        // the failure message.
        foreach (var spawning in new[] { battle.enemySpawning, battle.obstacleSpawning })
        foreach (var template in new[] { spawning.preparingFx, spawning.spawnFx })
            Assert.True(pools.GetObject<Vellum.Tools.Pool.TimeLimitedObject>(template, null) is { lifetime: > 0f }, template);
        Assert.DoesNotContain(_host.Log, l => l.type == LogType.Error);
    }

    // The loader checks a replacing clip's name, not the animation it takes the place of: one the rig lacks would change nothing.
    [Fact]
    public void Every_animation_a_shipped_perk_or_character_replaces_is_one_the_rig_plays()
    {
        var balance = Shipped();
        // Flattens perks, qualities and actions into pairs of perk id and animation name, so that
        // a failure can tell which record holds the wrong name.
        var byPerks = balance.perks.entries.SelectMany(p => p.qualities.SelectMany(q => q.actions)
            .OfType<Game.Scripts.Balance.Perks.Actions.ReplaceAnimationPerkAction>().Select(a => (p.Id, a.name)));
        // For characters only the spawn actions are searched.
        var bySpawns = balance.characters.entries.SelectMany(c => c.spawnActions
            .OfType<Game.Scripts.Balance.Characters.Skills.Actions.ReplaceAnimationSkillAction>().Select(a => (c.Id, a.name)));
        foreach (var (owner, name) in byPerks.Concat(bySpawns))
            Assert.True(Game.Scripts.Balance.Characters.CharacterAnimationName.All.Contains(name), $"{owner} replaces \"{name}\", no animation of the rig");
    }

    [Fact]
    public void Look_ups_by_id_and_by_index_find_the_same_records()
    {
        var balance = Shipped();
        // Stage_2 stands at index 2, so both look-ups must give one instance; moving a stage
        // within the list breaks this.
        Assert.Same(balance.stages.GetEntryByIndex(2), balance.stages.GetEntryById("Stage_2"));
        Assert.Equal(2, balance.stages.GetIndexOfEntry(balance.stages.GetEntryById("Stage_2")!));
        // Single throws unless exactly one entry has the id, so this also rules out a duplicate.
        Assert.Same(balance.loots.entries.Single(l => l.id == LootId.ProjectileCharge), balance.loots.GetEntryById(LootId.ProjectileCharge));
        Assert.NotNull(balance.loots.GetEntryById(LootId.Silver));
        Assert.NotNull(balance.loots.GetEntryById(LootId.HealingItem));
        // The battle refers to the effect by name, and loading resolves the name to the shared
        // record, not to a copy. The hero below is checked the same way.
        Assert.Same(balance.effects.GetEntryById("Effect_Invulnerability"), balance.battle.resurrection.invulnerabilityEffect);
        Assert.Same(balance.characters.GetEntryById("Hero"), balance.characters.playerBalance);

        // Both misses return null and log one error each. The list below is compared whole and in
        // order, which also proves that the successful look-ups above logged none.
        Assert.Null(balance.stages.GetEntryById("Stage_9"));
        Assert.Null(balance.stages.GetEntryByIndex(9));
        Assert.Equal(
        [
            "[StagesBalance] Entry with Id \"Stage_9\" is not found\nat StagesBalance",
            "[StagesBalance] Entry with index \"9\" is out of range\nat StagesBalance",
        ], _host.Log.Where(l => l.type == LogType.Error).Select(l => l.message));
    }

    [Fact]
    public void Economy_and_combo_hold_what_a_run_needs()
    {
        var balance = Shipped();
        var currencies = balance.currencies;
        // As with the stats, each currency except Unknown needs exactly one entry.
        Assert.Equal(Enum.GetValues<CurrencyId>().Where(c => c != CurrencyId.Unknown).Order(), currencies.entries.Select(e => e.id).Order());
        // Silver must be the only session currency; marking another one fails here.
        Assert.Equal([CurrencyId.Silver], currencies.entries.Where(e => e.isSession).Select(e => e.id));
        Assert.Contains(currencies.initialAmounts, a => a.currencyId == CurrencyId.Gold && a.amount > 0);

        var tiers = balance.comboSystem.tiers;
        // The first tier is the default one, where a battle starts: it asks nothing and gives nothing.
        Assert.Equal(4, tiers.Length);
        Assert.Equal(0f, tiers[0].pointsRequired);
        // Pairs each tier with the next one, so four tiers give three comparisons. The comparison
        // is strict: two tiers that ask for the same points fail.
        Assert.True(tiers.Zip(tiers.Skip(1)).All(p => p.First.pointsRequired < p.Second.pointsRequired));
        Assert.Contains(balance.comboSystem.comboActions, a => a is MultiKillComboAction { killsNumber: 2 });

        Assert.IsType<CurrencyPrice>(balance.battle.resurrection.price);
        Assert.True(balance.battle.resurrection.maxResurrections > 0);
        Assert.NotNull(balance.contentLocks.pauseMenuContentLock);
        Assert.NotEmpty(balance.potions.GetEntryById("Potion_Heal")!.levels);
        // Looks at the second stage's first difficulty and needs its first reward for a first pass
        // to be exactly a CurrencyReward.
        Assert.IsType<CurrencyReward>(balance.stages.entries[1].difficulties[0].firstPassRewards[0]);
    }

    [Fact]
    public void Every_text_the_balance_names_exists_in_every_language()
    {
        var balance = Shipped();
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        // Compares by reference, so a record reached by several paths is walked once and a cycle
        // ends, while two separate records with equal contents are both walked.
        CollectKeys(balance, keys, new HashSet<object>(ReferenceEqualityComparer.Instance));
        // These two known keys show that the walk really reaches the records; a walk that gathered
        // nothing would otherwise find nothing missing.
        Assert.Contains("stat.health", keys);
        Assert.Contains("combo.multikill.3", keys);

        var en = Table("en");
        var de = Table("de");
        // Both tables must hold the same keys, so checking the gathered keys against English alone
        // covers German as well.
        Assert.Equal(en.Keys.Order(), de.Keys.Order());
        // An empty key names no text, so it is skipped.
        var missing = keys.Where(k => k.Length > 0 && !en.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "missing texts: " + string.Join(", ", missing));

        // The preloader collects "hint.1", "hint.2", … and stops at the first gap.
        var hints = Enumerable.Range(1, 100).TakeWhile(n => en.ContainsKey($"hint.{n}")).Count();
        Assert.True(hints >= 5, $"{hints} hints");
        // Catches a hint after a gap, which would never be shown. With hint.1, hint.2 and hint.4
        // the first count is 2 and this one is 3.
        Assert.Equal(hints, en.Keys.Count(k => k.StartsWith("hint.")));
    }

    static Dictionary<string, string> Table(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(ContentFolder, "localization", language + ".json")))!;

    /// <summary>
    /// Walks the object graph depth first and adds each text key it meets. The order of the cases
    /// below matters, and `seen` must be the same set throughout one walk.
    /// </summary>
    static void CollectKeys(object? node, ISet<string> keys, HashSet<object> seen)
    {
        // Ends the walk at plain values and at objects already visited. Strings have to stop here,
        // because they are enumerable and would otherwise be walked letter by letter.
        if (node == null || node is string || node.GetType().IsPrimitive || node.GetType().IsEnum || !seen.Add(node)) return;
        // Has to come before the field walk, which would reach only the bare string inside and
        // drop it at the check above.
        if (node is LocalizationKey key) { keys.Add(key.key); return; }
        // Has to come before the namespace check, since arrays and framework collections are not
        // in a Game namespace and their items would be lost.
        if (node is IEnumerable list) { foreach (var item in list) CollectKeys(item, keys, seen); return; }
        // Opens only the game's own types, so the walk does not wander into framework or engine
        // objects.
        if (node.GetType().Namespace?.StartsWith("Game.") != true) return;
        // Reads public instance fields only; a key held in a property or a private field is not
        // found.
        foreach (var field in node.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            CollectKeys(field.GetValue(node), keys, seen);
    }

    // ---- broken files ----

    string CopyOfShippedContent() => ContentCopy.Make(Path.Combine(_host.DataPath, "content-" + _copies++));

    /// <summary>
    /// Each row gives a file below the balance folder, the text to find, its replacement, the
    /// member path and the reason expected in the error. In the first row, turning 100 into "high"
    /// must be reported at $.entries[0].defaultValue as "could not be converted". The text to find
    /// must match the shipped file down to spaces and line breaks, so reformatting or rebalancing
    /// that file can break a row. Edit replaces each occurrence of the text, not just the first.
    /// </summary>
    [Theory]
    [InlineData("Stats.json", "\"defaultValue\": 100", "\"defaultValue\": \"high\"", "$.entries[0].defaultValue", "could not be converted")]
    [InlineData("stages/Stage_1.json", "\"characterBalance\": \"Enemy_Archer\"", "\"characterBalance\": \"Enemy_Ghost\"", "$.enemyWaves[0].enemies[1].characterBalance", "no CharacterBalance named 'Enemy_Ghost'")]
    [InlineData("Combo.json", "\"timeToDecay\"", "\"timeToDecy\"", "$.timeToDecy", "could not be mapped")]
    [InlineData("Battle.json", "\"$kind\": \"CurrencyPrice\"", "\"$kind\": \"GemPrice\"", "$.resurrection.price", "GemPrice")]
    [InlineData("GameBalance.json", "\"stats\": \"StatsBalance\",", "", "$.stats", "is required but missing")]
    [InlineData("economy/Currencies.json", "\"id\": \"Silver\"", "\"id\": \"Gold\"", "", "Duplicated entry \"Gold\" in CurrenciesBalance")]
    [InlineData("stages/Stage_2.json", "\"entries\": [\n      \"Room_2_5\"\n    ]", "\"entries\": []", "", "Stage_2: difficulty Normal level 2 has no rooms")]
    [InlineData("economy/Potions.json", "\"$kind\": \"HealSkillAction\",\n            \"healthQuantity\": 0.3", "\"heal\": 30", "$.levels[0].actions[0]", "abstract")]
    // names of things outside the balance
    [InlineData("Loots.json", "\"Loot_Silver\"", "\"Loot_Silvr\"", "$.entries[0].template", "no template named 'Loot_Silvr'")]
    [InlineData("economy/Shop.json", "\"icon\": \"Gold\"", "\"icon\": \"icon_currency_gold\"", "$.icon", "no icon named 'icon_currency_gold'")]
    [InlineData("Combo.json", "\"clip\": \"fx.powerup\"", "\"clip\": \"combo_tier_up\"", "$.tiers[1].tierUpSound.clip", "no clip named 'combo_tier_up'")]
    [InlineData("stages/Stage_1.json", "\"sceneName\": \"Room_1_3\"", "\"sceneName\": \"Room_1_99\"", "$.sceneName", "no scene named 'Room_1_99'")]
    [InlineData("characters/Characters.json", "\"material\": \"Charred\"", "\"material\": \"Golden\"", "$.deaths[1].material", "no character material named 'Golden'")]
    [InlineData("characters/Perks.json", "\"clip\": \"Death Slow\"", "\"clip\": \"Death Twirl\"", ".actions[1].clip", "no character clip named 'Death Twirl'")]
    [InlineData("characters/Boss_1.json", "\"targetHighlightFx\": \"FxView_JumpTarget\"", "\"targetHighlightFx\": \"FxView_JumpTargt\"", "targetHighlightFx", "no template named 'FxView_JumpTargt'")]
    [InlineData("characters/Boss_1.json", "\"characterBalance\": \"Enemy_Melee\"", "\"characterBalance\": \"Enemy_Ghost\"", ".spawnDataHolder.spawnVariants[0].enemies[0].characterBalance", "no CharacterBalance named 'Enemy_Ghost'")]
    // duplicates, at the top of an asset and nested
    [InlineData("Combo.json", "\"timeToDecay\": 3,", "\"timeToDecay\": 3, \"timeToDecay\": 30,", "$.timeToDecay", "duplicate")]
    [InlineData("economy/Shop.json", "\"amount\": 20", "\"amount\": 20, \"amount\": 2000", "$[2].rewards[0].amount", "duplicate")]
    // ranges and required members the records declare
    [InlineData("economy/Shop.json", "\"amount\": 20", "\"amount\": -20", "$.rewards[0].amount", "must be at least 1, not -20")]
    [InlineData("economy/Chests.json", "\"amount\": 1\n    },", "\"amount\": -1\n    },", "$.price.amount", "must be at least 0, not -1")]
    [InlineData("economy/Shop.json", "\"cooldown\": 3600", "\"cooldown\": -1", "$.cooldown", "must be at least 0, not -1")]
    [InlineData("economy/Shop.json", "\"currencyId\": \"Gold\",\n        \"amount\": 20", "\"currencyId\": \"Gold\"", "$.rewards[0]", "missing required properties including: 'amount'")]
    [InlineData("Localization.json", "\"languages\": [\n    {\n      \"code\": \"en\",\n      \"localizedTitle\": \"English\"\n    },\n    {\n      \"code\": \"de\",\n      \"localizedTitle\": \"Deutsch\"\n    }\n  ]", "\"languages\": []", "$.languages", "needs at least one element")]
    [InlineData("stages/Stage_1.json", "\"levels\": [\n          \"Level_1_1\",\n          \"Level_1_2\",\n          \"Level_1_6\",\n          \"Level_1_T\",\n          \"Level_1_3\",\n          \"Level_1_4\",\n          \"Level_1_T2\",\n          \"Level_1_5\",\n          \"Level_1_Boss\"\n        ]", "\"levels\": []", "$.difficulties[0].levels", "needs at least one element")]
    [InlineData("stages/Stage_1.json", "\"characterBalance\": \"Enemy_Melee\",\n            \"immediately\": true", "\"immediately\": true", "$.enemyWaves[0].enemies[0].characterBalance", "is required but missing")]
    [InlineData("economy/Buildings.json", "\"quality\": [\n          \"Common\",\n          \"Good\"\n        ]", "\"quality\": [123]", "$.qualitiesPerLevel[0].quality[0]", "123 is not a ItemQualityId")]
    [InlineData("Effects.json", "\"duration\": 3,", "\"duration\": 1e39,", "$.duration", "must be a finite number")]
    [InlineData("stages/Stage_1.json", "\"enemyWaves\": [\n      {\n", "\"enemyWaves\": [\n      {\n        \"spawnObstacles\": true, \"obstacles\": [ { \"spawnPointId\": 0, \"obstacleTemplate\": \"\" } ],\n", "$.enemyWaves[0].obstacles[0].obstacleTemplate", "must not be empty")]
    // the shop's sections as its window draws them
    [InlineData("economy/Shop.json", "\"viewTemplate\": \"ShopOffer_Banner\"", "\"viewTemplate\": \"\"", "$.viewTemplate", "must not be empty")]
    [InlineData("economy/Shop.json", "\"viewTemplate\": \"ShopOffer_Banner\"", "\"viewTemplate\": \"ShopOffer_Bannr\"", "viewTemplate", "no template named 'ShopOffer_Bannr'")]
    [InlineData("economy/Shop.json", "\"Product_SilverChest\",\n      \"Product_IronChest\",", "", "Shop_Chests", "holds 1 chests; the shop shows 3")]
    public void A_broken_file_stops_the_load_naming_the_file_the_member_and_the_reason(string file, string find, string replace, string member, string reason)
    {
        // The whole content is copied, not just the one file, because the records refer to each
        // other and the edit should be the only difference.
        var folder = CopyOfShippedContent();
        var path = ContentCopy.Edit(folder, Path.Combine(GameContent.BalanceFolder, file), find, replace);

        var e = Assert.Throws<ContentException>(() => GameContent.Load(folder));
        // Both paths are normalised first, since the rows write "/" and the loader may spell the
        // same path differently.
        Assert.Equal(Path.GetFullPath(path), Path.GetFullPath(e.File));
        Assert.Contains(member, e.Message);
        // Uses True with the message as its text, so a failing row prints the whole error.
        Assert.True(e.Message.Contains(reason), e.Message);
        // The message has to open with the file's path, exactly as the File property gives it.
        Assert.StartsWith(e.File, e.Message);
    }
}
