/*
 * Plays whole runs against the session models, with no scene or hero, and checks what the models
 * hold, log and store. Each test builds its own RunKit, which opens with a run already active on
 * Stage(1) unless skipIntro is false. PlayRoom or the single phase calls then move the run on, and
 * kit.Sessions and kit.Current are read for lifetime results and for the present run. Some calls
 * go through the static Core, and no test keeps two kits alive at once. Restart, or a second kit
 * over the same MemoryProfileFiles, shows what survives in the profile.
 */
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Rewards;

namespace Game.Tests.Sessions;

/// <summary>Runs of the shipped first stage played through the session models alone.</summary>
public sealed class RunTests
{
    /// <summary>
    /// Nine PlayRoom calls match the stage's nine levels: the opening room, 1_4 or 1_5, 1_9, the
    /// trader at index 3, 1_3, 1_6 or 1_7, the second trader, 1_8 and the boss. A change to the
    /// shipped stage's order or length has to be followed here, as the room ids are written out.
    /// </summary>
    [Fact]
    public void A_new_player_plays_the_whole_first_stage_through_its_rooms_trader_and_last_level()
    {
        using var kit = new RunKit();
        var stage = kit.Stage(1);
        Assert.False(kit.Sessions.IsIntro); // the kit starts past the intro
        Assert.True(kit.Current.IsActive);
        Assert.Same(stage, kit.Current.StageBalance);
        Assert.Equal(StageDifficultyId.Normal, kit.Current.DifficultyBalance!.difficultyId);
        Assert.Equal(RoomPhaseId.Battle, kit.Current.CurrentPhaseId);
        // One reward per lot of the first level.
        Assert.Equal(stage.difficulties[0].levels[0].rewards.Length, kit.Current.GetCurrentRoomRewards().Count);
        Assert.Equal(1, kit.Current.ResurrectionsLeft);

        var started = new List<string>();
        // Subscribed after the opening room has begun, so that room is missing from the list and
        // the last entry is the room entered most recently.
        kit.Current.RoomStartedEvent += r => started.Add(r.Id);
        kit.PlayRoom();
        Assert.Contains(kit.Current.CurrentRoomBalance!.Id, new[] { "Room_1_4", "Room_1_5" });
        kit.PlayRoom(portals: 3);
        Assert.Equal("Room_1_9", kit.Current.CurrentRoomBalance!.Id);
        kit.PlayRoom();

        // The trader's level: the portal's main reward comes first; three slots drawn without repetition.
        Assert.Equal("Room_1_Trader", started[^1]);
        Assert.Equal(3, kit.Current.CurrentLevelIndex);
        var rewards = kit.Current.GetCurrentRoomRewards();
        // Assert.Single hands back the only element, so this line checks both that there is one
        // reward and that its slot is not null, which is how a reward already given reads.
        Assert.NotNull(Assert.Single(rewards));
        var lots = kit.Current.GetTraderLots()!;
        Assert.Equal(3, lots.Count);
        Assert.All(lots, Assert.NotNull);
        // Three different prices stand for three different lots. This works only while the lots
        // that can be drawn together are priced differently.
        Assert.Equal(3, lots.Select(l => l!.Price.amount).Distinct().Count());

        // Silver buys the cheapest lot; the trader then shows the slot empty.
        var cheapest = lots.Select((l, i) => (l, i)).MinBy(x => x.l!.Price.amount);
        // Tops up by the full price rather than by the shortfall, so even a balance of zero covers
        // the lot.
        if (kit.Currencies.GetCurrencyAmount(CurrencyId.Silver) < cheapest.l!.Price.amount)
            kit.Currencies.AddCurrency(CurrencyId.Silver, cheapest.l.Price.amount, Game.Scripts.Models.CurrencyChangeReasonId.Cheats);
        // Read after the top-up, so that the difference checked below is the price alone.
        var silver = kit.Currencies.GetCurrencyAmount(CurrencyId.Silver);
        var paid = false;
        // The result comes through the callback, and the next line reads it at once, so the
        // callback has to run before Spend returns.
        Core.Prices.Spender.Spend(new CurrencyPrice { currencyAmount = cheapest.l!.Price, reasonId = Game.Scripts.Models.CurrencyChangeReasonId.Trader }, ok => paid = ok);
        Assert.True(paid);
        Core.RewardsController.Give(cheapest.l.Reward.Reward, RewardSource.Trader);
        // Paying, giving the reward and emptying the slot are three separate calls. The slot turns
        // null and is not removed, so the other lots keep their positions.
        kit.Current.ConsumeTraderLot(cheapest.i);
        Assert.Null(kit.Current.GetTraderLots()![cheapest.i]);
        Assert.Equal(silver - cheapest.l.Price.amount, kit.Currencies.GetCurrencyAmount(CurrencyId.Silver));

        kit.PlayRoom();
        Assert.Equal("Room_1_3", kit.Current.CurrentRoomBalance!.Id);
        kit.PlayRoom();
        Assert.Contains(kit.Current.CurrentRoomBalance!.Id, new[] { "Room_1_6", "Room_1_7" });
        kit.PlayRoom();
        // The second trader, with wares of its own in the first one's room.
        Assert.Equal("Room_1_Trader2", kit.Current.CurrentRoomBalance!.Id);
        Assert.Equal(3, kit.Current.GetTraderLots()!.Count);
        kit.PlayRoom();
        Assert.False(kit.Current.IsLastLevel);
        Assert.Equal("Room_1_8", kit.Current.CurrentRoomBalance!.Id);

        kit.PlayRoom();
        Assert.True(kit.Current.IsLastLevel);
        Assert.Equal("Room_1_Boss", kit.Current.CurrentRoomBalance!.Id);

        var ended = new List<(int sessions, bool active)>();
        // Copies the values at the moment of the event. Reading them after PlayRoom returns would
        // show an inactive run and could not tell whether listeners were called before or after
        // the run was cleared.
        kit.Sessions.SessionEndedEvent += () => ended.Add((kit.Sessions.SessionsCount, kit.Current.IsActive));
        // Compared below with "at least", since the last room may add gold of its own.
        var goldBefore = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        kit.PlayRoom();

        Assert.Contains(kit.Host.Log, l => l.message == "[CurrentSessionModel] End current session at stage \"Stage_1 (Normal)\", is completed: True");
        Assert.Equal([(1, true)], ended); // listeners still see the ended run, already counted
        Assert.False(kit.Current.IsActive);
        Assert.Null(kit.Record.CurrentSession);
        Assert.Equal(1, kit.Sessions.GetStageWonCount(stage, StageDifficultyId.Normal));
        Assert.Equal(0, kit.Sessions.GetStageLostCount(stage, StageDifficultyId.Normal));
        var levels = stage.difficulties[0].levels.Length; // a room cleared in each
        Assert.Equal(9, levels);
        Assert.Equal(levels, kit.Sessions.WonBattlesCount);
        Assert.Equal(levels, kit.Sessions.GetWonBattlesWithDifficult(StageDifficultyId.Normal));
        Assert.Equal(levels, kit.Sessions.CompletedRoomsCountInLastSession);
        Assert.Equal(levels, kit.Sessions.GetMaxCompletedRoomsCountInStage(stage));
        Assert.Equal(levels, kit.Record.ClearedRoomIds.Count);
        Assert.Equal(0, kit.Currencies.GetCurrencyAmount(CurrencyId.Silver)); // a run-only currency
        Assert.True(kit.Currencies.GetCurrencyAmount(CurrencyId.Gold) >= goldBefore);
        // Winning stage 1 moves the stored stage on to stage 2, whereas a lost run on the same
        // stage leaves it alone.
        Assert.Equal(kit.Stage(2).Id, kit.Record.CurrentStageId);
        Assert.False(kit.Sessions.IsIntro);

        // The first completion's rewards wait, once.
        Assert.True(kit.Sessions.TryGetAvailableFirstPassRewards(out var waiting, out var difficulty));
        Assert.Same(stage, waiting);
        Assert.Equal(StageDifficultyId.Normal, difficulty);
        var gold = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);
        kit.Sessions.GiveFirstPassRewards(stage, StageDifficultyId.Normal);
        Assert.Equal(gold + 20, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        // The second claim pays nothing: the balance stays at gold + 20 instead of reaching gold +
        // 40, and the refusal is logged as an error rather than thrown.
        kit.Sessions.GiveFirstPassRewards(stage, StageDifficultyId.Normal);
        Assert.Equal(gold + 20, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        Assert.Contains(kit.Host.Log, l => l.type == LogType.Error && l.message.Contains("No first pass rewards for stage \"Stage_1\" with difficulty \"Normal\""));
        Assert.False(kit.Sessions.TryGetAvailableFirstPassRewards(out _, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fresh_profile_begins_with_the_intro_and_moves_on_to_the_first_stage_won_or_lost(bool won)
    {
        using var kit = new RunKit(skipIntro: false);
        Assert.True(kit.Sessions.IsIntro);
        Assert.Same(kit.Stage(0), kit.Current.StageBalance);
        // The winning branch plays until the run ends itself, so it does not depend on how many
        // levels the intro has. The losing branch ends it with a single report.
        if (won)
            while (kit.Current.IsActive) kit.PlayRoom();
        else kit.Sessions.OnBattleLost(false);
        Assert.False(kit.Current.IsActive);
        Assert.Equal(kit.Stage(1).Id, kit.Record.CurrentStageId);
        Assert.False(kit.Sessions.IsIntro);
        kit.Restart();
        Assert.False(kit.Current.IsActive); // a later start leaves the player in the hub
    }

    [Fact]
    public void The_hero_dies_is_resurrected_dies_again_and_the_run_is_lost()
    {
        using var kit = new RunKit();
        var enemy = kit.Balance.characters.entries.First();
        kit.PlayRoom();
        kit.Current.SaveCurrentStats(40f, 5f);
        // Dying only marks the run. It stays open until OnResurrected clears the mark and uses up
        // the single resurrection (1 to 0), or until OnBattleLost closes it.
        kit.Current.OnPlayerDied();
        Assert.True(kit.Current.IsPlayerDied);
        kit.Current.OnResurrected();
        Assert.False(kit.Current.IsPlayerDied);
        Assert.Equal(0, kit.Current.ResurrectionsLeft);

        // Both handlers write to one list, so the assertion checks their order as well as that
        // each fired exactly once.
        var order = new List<string>();
        kit.Sessions.LastBattleLostEvent += () => order.Add("lost");
        kit.Sessions.SessionEndedEvent += () => order.Add("ended");
        kit.Current.OnPlayerDied();
        // With no resurrection left, this report is what ends the run. Passing the enemy as well
        // as the damager type lets the models store the killer's id and count the death under
        // both.
        kit.Sessions.OnBattleLost(DamagerType.MeleeWeapon, enemy);

        Assert.Equal(["lost", "ended"], order);
        Assert.False(kit.Current.IsActive);
        Assert.Equal(BattleResultId.Lost, kit.Sessions.LastBattleResultId);
        Assert.Equal(enemy.Id, kit.Sessions.LastKillerId);
        Assert.Equal(DamagerType.MeleeWeapon, kit.Sessions.LastKillerType);
        Assert.Equal(1, kit.Sessions.GetDeathsCount(DamagerType.MeleeWeapon));
        Assert.Equal(1, kit.Sessions.GetDeathsCount(enemy));
        Assert.Equal(1, kit.Sessions.GetStageLostCount(kit.Stage(1), StageDifficultyId.Normal));
        Assert.Equal(1, kit.Sessions.SessionsCount);
        Assert.Equal(kit.Stage(1).Id, kit.Record.CurrentStageId); // a lost run keeps its stage

        // A trap kills the hero in the next run: the killer's id stays as it was.
        kit.Sessions.StartNewSessionAtStage(kit.Stage(2), StageDifficultyId.Normal);
        // This overload gets no character, so only the killer's type changes. Code reading
        // LastKillerId must look at LastKillerType too, or it may blame the enemy of an earlier
        // run.
        kit.Sessions.OnBattleLost(DamagerType.TrapFire);
        Assert.Equal(enemy.Id, kit.Sessions.LastKillerId);
        Assert.Equal(DamagerType.TrapFire, kit.Sessions.LastKillerType);
        Assert.Equal(kit.Stage(2).Id, kit.Record.CurrentStageId); // a lost run keeps its stage
    }

    /// <summary>
    /// Starting phase, call made, phase afterwards. Where the first and third columns are equal the
    /// call was out of turn, and Phase_rules relies on that to know when to expect an error. Only
    /// the three rows whose call matches the phase move on.
    /// </summary>
    public static TheoryData<RoomPhaseId, string, RoomPhaseId> PhaseCalls => new()
    {
        { RoomPhaseId.Battle, "battle", RoomPhaseId.Reward },
        { RoomPhaseId.Battle, "reward", RoomPhaseId.Battle },
        { RoomPhaseId.Battle, "portal", RoomPhaseId.Battle },
        { RoomPhaseId.Reward, "battle", RoomPhaseId.Reward },
        { RoomPhaseId.Reward, "reward", RoomPhaseId.Portal },
        { RoomPhaseId.Reward, "portal", RoomPhaseId.Reward },
        { RoomPhaseId.Portal, "battle", RoomPhaseId.Portal },
        { RoomPhaseId.Portal, "reward", RoomPhaseId.Portal },
        { RoomPhaseId.Portal, "portal", RoomPhaseId.Battle }, // the next room
    };

    /// <summary>Each completion moves its own phase on; a call in another phase is logged and changes nothing, the run goes on.</summary>
    [Theory, MemberData(nameof(PhaseCalls))]
    public void Phase_rules(RoomPhaseId phase, string call, RoomPhaseId expected)
    {
        using var kit = new RunKit();
        // Steps up to the wanted phase, relying on the enum's order Battle, Reward, Portal: Battle
        // takes neither step, Reward the first, Portal both.
        if (phase >= RoomPhaseId.Reward) kit.Current.CompleteBattlePhase();
        if (phase >= RoomPhaseId.Portal) kit.Current.CompleteRewardPhase(2);
        Assert.Equal(phase, kit.Current.CurrentPhaseId);
        // The room and the error count are taken before the call, so set-up cannot be mistaken for
        // its effect.
        var room = kit.Current.CurrentRoomBalance;
        var errors = kit.Host.Lines(LogType.Error).Count;

        switch (call)
        {
            case "battle": kit.Current.CompleteBattlePhase(); break;
            case "reward": kit.Current.CompleteRewardPhase(2); break;
            case "portal": kit.Current.CompletePortalPhase(null); break;
        }

        Assert.True(kit.Current.IsActive);
        Assert.Equal(expected, kit.Current.CurrentPhaseId);
        Assert.Equal(0, kit.Sessions.SessionsCount);
        // For example, "battle" in Reward stays in Reward, so wrong is true and one more error is
        // expected; "reward" in Reward gives Portal, so wrong is false and the count must not
        // move.
        var wrong = expected == phase;
        Assert.Equal(wrong ? errors + 1 : errors, kit.Host.Lines(LogType.Error).Count);
        if (wrong)
        {
            Assert.Contains($"[CurrentSessionModel] Current phase is \"{phase}\"", kit.Host.Lines(LogType.Error));
            Assert.Same(room, kit.Current.CurrentRoomBalance);
        }
    }

    /// <summary>
    /// The first loss closes the run the kit opened with, giving one session and one lost battle.
    /// The loss and the win after it find no active run, so the totals stay at 1, 1 and 0.
    /// </summary>
    [Fact]
    public void A_stray_battle_report_without_a_run_is_logged_and_not_counted()
    {
        using var kit = new RunKit();
        kit.Sessions.OnBattleLost(false); // ends the intro
        kit.Sessions.OnBattleLost(false);
        kit.Sessions.OnBattleWon();
        Assert.Equal(1, kit.Sessions.SessionsCount);
        Assert.Equal(0, kit.Sessions.WonBattlesCount);
        Assert.Equal(1, kit.Sessions.LostBattlesCount);
    }

    [Fact]
    public void A_run_quit_mid_room_goes_on_in_the_same_room_and_phase_after_a_restart()
    {
        using var kit = new RunKit();
        kit.PlayRoom();
        kit.PlayRoom(portals: 2);
        kit.PlayRoom(); // on to the trader
        // The battle is finished by hand instead of through PlayRoom, which would carry on to the
        // next room. This leaves the run in its Reward phase, halfway through the trader's room.
        kit.Sessions.OnBattleWon();
        kit.Current.CompleteBattlePhase();
        kit.Current.SaveCurrentStats(73.5f, 12f);
        kit.Current.Bonuses.AddHealthBonus(1.2f);
        Core.RewardsController.Give(kit.Current.GetCurrentRoomRewards()[0], RewardSource.Level);
        // Giving the reward and marking its slot as given are separate steps. The mark is what
        // makes slot 0 read null after the restart, so the same reward cannot be taken from it
        // again.
        kit.Current.OnCurrentRoomRewardGiven(0);
        var healthMod = kit.Current.Bonuses.HealthMod; // 1.2 and whatever the room's reward added
        var room = kit.Current.CurrentRoomBalance!.Id;
        // Lots are compared by price, with null for an empty slot, so the check does not need the
        // same lot objects after the restart.
        var lots = kit.Current.GetTraderLots()!.Select(l => l?.Price.amount).ToList();
        var wallet = kit.Currencies.GetCurrencyAmountsById();

        kit.Restart();

        Assert.True(kit.Current.IsActive);
        // A restored run must be picked up where it stood. Starting its room again would log a
        // line with this prefix, whatever the room.
        Assert.DoesNotContain(kit.Host.Log, l => l.message.StartsWith("[CurrentSessionModel] Start room"));
        Assert.Equal(room, kit.Current.CurrentRoomBalance!.Id);
        Assert.Equal(RoomPhaseId.Reward, kit.Current.CurrentPhaseId);
        Assert.Equal(73.5f, kit.Current.LastStoredHealth);
        Assert.Equal(12f, kit.Current.LastStoredArmor);
        Assert.Equal(healthMod, kit.Current.Bonuses.HealthMod, 4);
        Assert.True(healthMod >= 1.2f);
        Assert.Null(kit.Current.GetCurrentRoomRewards()[0]);
        Assert.Equal(lots, kit.Current.GetTraderLots()!.Select(l => l?.Price.amount).ToList());
        Assert.Equal(wallet, kit.Currencies.GetCurrencyAmountsById());

        // The run goes on from there.
        kit.Current.CompleteRewardPhase(1);
        Assert.Equal(RoomPhaseId.Portal, kit.Current.CurrentPhaseId);
        kit.Restart();
        Assert.Equal(RoomPhaseId.Portal, kit.Current.CurrentPhaseId);
        Assert.NotNull(kit.Current.NextRoomBalance);
        Assert.Equal("Room_1_3", kit.Current.NextRoomBalance!.Id);
    }

    [Fact]
    public void A_hero_lying_dead_when_the_game_closed_loses_the_run_at_the_next_start()
    {
        using var kit = new RunKit();
        // The game closes between the death and any report of a lost battle. The stored mark alone
        // makes the next start settle the run as one loss.
        kit.Current.OnPlayerDied();
        kit.Restart();
        Assert.False(kit.Current.IsActive);
        Assert.Equal(1, kit.Sessions.LostBattlesCount);
        Assert.Equal(1, kit.Sessions.GetStageLostCount(kit.Stage(1), StageDifficultyId.Normal));
    }

    [Fact]
    public void A_run_naming_a_level_the_balance_lost_is_dropped_alone_and_kept_aside()
    {
        // Both kits share this object, which plays the part of the disk. The first is saved and
        // disposed before the second opens.
        var files = new MemoryProfileFiles();
        using (var kit = new RunKit(files: files))
        {
            kit.Sessions.OnBattleLost(false); // a lost intro: lifetime results to keep
            kit.Sessions.StartNewSessionAtStage(kit.Stage(2), StageDifficultyId.Normal);
            kit.PlayRoom();
            kit.PlayRoom(); // now on the third level
            kit.Save();
        }
        using var later = new RunKit(files: files, editBalance: b =>
        {
            // Leaves only levels 0 and 1, while the saved run stands at index 2, so its level no
            // longer exists when the profile is loaded.
            var difficulty = b.stages.entries[2].difficulties[0];
            difficulty.levels = difficulty.levels[..2];
        });
        Assert.False(later.Current.IsActive);
        Assert.Null(later.Record.CurrentSession);
        // Only the unfinished run is dropped. The one ended session, the two battles won and the
        // two rooms cleared in the dropped run still count.
        Assert.Equal(1, later.Sessions.SessionsCount);
        Assert.Equal(2, later.Sessions.WonBattlesCount);
        Assert.Equal(2, later.Record.ClearedRoomIds.Count);
        // The dropped run is kept in a node of its own, and the save below shows that it reaches
        // the main file as well.
        Assert.NotNull(Core.Profile.ProfileData!.Nodes["Sessions.DroppedSession"]);
        Assert.False(later.Sessions.IsIntro);
        later.Save();
        Assert.Contains("\"Sessions.DroppedSession\"", later.MainFile);
    }

    [Fact]
    public void The_sessions_node_keeps_its_member_names_and_order()
    {
        using var kit = new RunKit();
        kit.Save();
        // Reads the written file rather than the model, so the kit must be saved first. Sequences
        // are compared in order, so renaming, adding, removing or moving a member fails the test.
        var node = System.Text.Json.Nodes.JsonNode.Parse(kit.MainFile)!["Nodes"]!["Sessions"]!.AsObject();
        Assert.Equal(["SessionsCount", "CurrentStageId", "LastBattleResult", "LastKillerType", "LastKillerId",
            "CompletedRoomsCountInLastSession", "CurrentSession", "ClearedRoomIds", "BattlesCounter", "DeathsCountByDamagerType",
            "BossBattlesByBossId", "SessionResultsByStageId", "HasRewardsByStageId", "DeathsCountByKillerId",
            "KilledEnemiesCountTotalById", "KilledEnemiesCountInLastSessionById", "MaxCompletedRoomsCountByStageIds"], node.Select(m => m.Key));
        var run = node["CurrentSession"]!.AsObject();
        Assert.Equal(["DifficultyId", "CurrentRoom", "NextRoom", "PhaseId", "Health", "Armor", "ResurrectionsLeft",
            "GameTimeAtSessionStart", "GameTimeAtRoomStart", "ChestsCountInStorageAtStart", "BonusHealthMod", "IsPlayerDied",
            "CurrencyAmountsByIdAtStart", "TraderLots", "CurrentRoomRewards", "NextRoomMainRewards", "CompletedRoomsAtStage",
            "Perks", "TalentsInUse", "Bonuses"], run.Select(m => m.Key));
        Assert.Equal(1f, (float)run["BonusHealthMod"]!);
        // The key is in the list above, so null here means that the member is written with a null
        // value: the opening room has no trader.
        Assert.Null(run["TraderLots"]);
        var reward = run["CurrentRoomRewards"]![0]!.AsObject();
        Assert.Equal("RewardId", reward.First().Key);
        // The id is stored as the enum's number, so renumbering the enum would change what
        // existing profiles mean.
        Assert.Equal((int)kit.Current.GetCurrentRoomRewards()[0]!.RewardId, (int)reward["RewardId"]!);
    }
}
