/*
 * Checks the economy rules against a game launched by RunKit and the time rules against a bare
 * HeadlessHost. An economy test sets a balance, acts through the wallet, the price spender or the
 * locks, then compares amounts, told deltas and log lines. Tests that need a kit or host build
 * their own and dispose it at the end; the lock test opens a second kit on the same in-memory
 * files to see what a save carried over. In the time tests a changed rule or pause shows in Time
 * after host.Step has run a frame, so steps and checks must keep their order.
 */
using System.Text.Json.Nodes;
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Conditions;
using Game.Scripts.Models;
using Game.Scripts.Models.Sessions;
using Game.Scripts.Prices;
using Game.Scripts.TimeTools;
using Vellum.Tools.Version;

namespace Game.Tests.Sessions;

/// <summary>The wallet, prices and their observers, content locks and the time rules.</summary>
public sealed class EconomyTests
{
    [Theory]
    // currency, held, operation, amount, reason, expected amount, expected delta told (null: nothing told)
    [InlineData(CurrencyId.Gold, 10, "add", -5, CurrencyChangeReasonId.Reward, 10, null)]
    [InlineData(CurrencyId.Gold, 10, "add", -5, CurrencyChangeReasonId.Cheats, 5, -5)]
    [InlineData(CurrencyId.Gold, 10, "add", 0, CurrencyChangeReasonId.Reward, 10, 0)]
    [InlineData(CurrencyId.Ore, 10, "sub", 30, CurrencyChangeReasonId.Trader, -20, -30)]
    [InlineData(CurrencyId.SoulShards, 20, "try", 50, CurrencyChangeReasonId.PlayerLevelUp, 20, null)]
    [InlineData(CurrencyId.SoulShards, 50, "try", 50, CurrencyChangeReasonId.PlayerLevelUp, 0, -50)]
    [InlineData(CurrencyId.Silver, 120, "set", 0, CurrencyChangeReasonId.SessionReset, 0, -120)]
    [InlineData(CurrencyId.Gold, int.MaxValue - 1, "add", 10, CurrencyChangeReasonId.Reward, int.MaxValue, 1)] // saturates, never wraps
    [InlineData(CurrencyId.Gold, int.MinValue + 1, "sub", 10, CurrencyChangeReasonId.Trader, int.MinValue, -1)]
    public void Wallet_changes(CurrencyId id, int held, string operation, int amount, CurrencyChangeReasonId reason, int expected, int? told)
    {
        using var kit = new RunKit();
        var wallet = kit.Currencies;
        // The starting amount is set before the listener is added, so this change never shows up
        // in deltas.
        wallet.SetCurrencyAmount(id, held, CurrencyChangeReasonId.Cheats);
        var deltas = new List<int>();
        var shortfalls = new List<int>();
        wallet.AddListener(id, (_, delta) => deltas.Add(delta));
        wallet.CurrencyNotEnoughEvent += (_, missing) => shortfalls.Add(missing);
        // Taken after the starting amount is set, because that change is itself made for Cheats, a
        // reason one row uses again. A reason without an entry yet counts as zero.
        var before = wallet.Profile!.CurrenciesById[id].DeltasById.GetValueOrDefault(reason);

        switch (operation)
        {
            case "add": wallet.AddCurrency(id, amount, reason); break;
            case "sub": wallet.SubtractCurrency(id, amount, reason); break;
            // The result must be true when the amount is exactly covered: 50 held against 50
            // succeeds and leaves 0, while 20 against 50 fails and leaves 20.
            case "try": Assert.Equal(held >= amount, wallet.TrySubtractCurrency(id, amount, reason)); break;
            case "set": wallet.SetCurrencyAmount(id, amount, reason); break;
        }

        Assert.Equal(expected, wallet.GetCurrencyAmount(id));
        // A row tells its listener once or not at all. Adding 0 is still told, as 0, and a
        // saturated add tells the real change: from int.MaxValue - 1, adding 10 tells 1.
        Assert.Equal(told is null ? [] : [told.Value], deltas);
        // The total kept for the reason moves by the told delta rather than by the requested
        // amount, so setting 120 to 0 records -120.
        if (told is { } d) Assert.Equal(before + d, wallet.Profile!.CurrenciesById[id].DeltasById[reason]);
        if (operation == "try" && told is null) Assert.Equal([amount - held], shortfalls);
        // A negative add is refused with an error under Reward, whereas the same -5 under Cheats
        // is carried out and told.
        if (operation == "add" && told is null)
            Assert.Contains($"[CurrenciesModel] Adding currency {id} is negative, amount: {amount}, reason: {reason}", kit.Host.Lines(LogType.Error));
    }

    [Fact]
    public void A_new_wallet_holds_the_initial_amounts_and_a_record_for_every_currency_and_a_listener_may_leave_while_told()
    {
        using var kit = new RunKit();
        var wallet = kit.Currencies;
        foreach (var id in Enum.GetValues<CurrencyId>().Where(i => i != CurrencyId.Unknown))
        {
            // When the balance lists a currency more than once its last entry counts, and a
            // currency without an entry starts at 0.
            var initial = kit.Balance.currencies.initialAmounts.LastOrDefault(a => a.currencyId == id)?.amount ?? 0;
            Assert.Equal(initial, wallet.GetCurrencyAmount(id));
        }
        Assert.False(wallet.IsCurrencyEnough(CurrencyId.Unknown, 0));

        var calls = new List<string>();
        Game.Scripts.Models.Currencies.CurrenciesModel.OneCurrencyChangedDelegate? first = null;
        first = (_, _) => { calls.Add("first"); wallet.RemoveListener(CurrencyId.Gold, first!); };
        wallet.AddListener(CurrencyId.Gold, first);
        wallet.AddListener(CurrencyId.Gold, (_, _) => calls.Add("second"));
        wallet.AddCurrency(CurrencyId.Gold, 1, CurrencyChangeReasonId.Reward);
        wallet.AddCurrency(CurrencyId.Gold, 1, CurrencyChangeReasonId.Reward);
        // The first add must reach second although first leaves during that round, and the next
        // add reaches second alone. Walking the live list by index could skip second here.
        Assert.Equal(["first", "second", "second"], calls);

        var info = wallet.GetAnalyticsInfo();
        Assert.Equal(2L, info["currency_Gold_delta_by_Reward"]);
    }

    [Fact]
    public void Prices_are_paid_refused_and_shown()
    {
        using var kit = new RunKit();
        kit.Currencies.SetCurrencyAmount(CurrencyId.Gold, 100, CurrencyChangeReasonId.Cheats);
        var spender = Core.Prices.Spender;
        var price = new CurrencyPrice { currencyAmount = new CurrencyAmount(CurrencyId.Gold, 150), reasonId = CurrencyChangeReasonId.Shop };
        var results = new List<bool>();
        Assert.False(spender.CanSpend(price));
        spender.Spend(price, results.Add);
        Assert.Equal([false], results);
        Assert.Equal(100, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        // The same price object is changed and spent again, so the spender has to read the amount
        // at the moment of spending: 100 - 60 leaves 40.
        price.currencyAmount.amount = 60;
        spender.Spend(price, results.Add);
        Assert.Equal([false, true], results);
        Assert.Equal(40, kit.Currencies.GetCurrencyAmount(CurrencyId.Gold));
        // Only the paid 60 is recorded under Shop; the refused 150 left no trace in the total.
        Assert.Equal(-60L, kit.Currencies.Profile!.CurrenciesById[CurrencyId.Gold].DeltasById[CurrencyChangeReasonId.Shop]);

        // Without an advertisement or store service such prices are never paid.
        spender.Spend(new AdPrice(), results.Add);
        spender.Spend(new InAppPrice(), results.Add);
        Assert.Equal([false, true, false, false], results);

        Assert.Equal("150<sprite name=\"Gold\">", PriceFormatter.Format(new CurrencyPrice { currencyAmount = new CurrencyAmount(CurrencyId.Gold, 150) }));
        Assert.Equal("Free", PriceFormatter.Format(new CurrencyPrice { currencyAmount = new CurrencyAmount(CurrencyId.Silver, 0) }));
        Assert.Equal("<sprite name=\"Ad\">Free", PriceFormatter.Format(new AdPrice()));
        Assert.Equal("Free", PriceFormatter.Format(new InAppPrice()));
        Assert.Equal("Unknown", PriceFormatter.Format((Price?)null));
    }

    [Fact]
    public void A_price_observer_follows_the_amount_and_tells_only_flips()
    {
        using var kit = new RunKit();
        kit.Currencies.SetCurrencyAmount(CurrencyId.Ore, 90, CurrencyChangeReasonId.Cheats);
        var observer = Core.Prices.Observers.CreateObserver(new CurrencyPrice { currencyAmount = new CurrencyAmount(CurrencyId.Ore, 100) })!;
        Assert.IsType<CurrencyPriceAvailabilityObserver>(observer);
        var flips = new List<bool>();
        // Subscribed before observing starts, so a flip told by StartObserving itself would be
        // caught; for a price that is out of reach none is expected.
        observer.ChangedAvailableStateEvent += flips.Add;
        observer.StartObserving();
        Assert.False(observer.IsAvailable);
        kit.Currencies.AddCurrency(CurrencyId.Ore, 10, CurrencyChangeReasonId.Reward);
        kit.Currencies.AddCurrency(CurrencyId.Ore, 10, CurrencyChangeReasonId.Reward);
        kit.Currencies.SubtractCurrency(CurrencyId.Ore, 50, CurrencyChangeReasonId.Trader);
        // The amounts run 90, 100, 110, 60 against a price of 100: reaching 100 flips to true, 110
        // changes nothing and 60 flips back.
        Assert.Equal([true, false], flips);
        observer.StopObserving();
        // Stopping has to take the wallet listener off. The later rise from 60 to 160 crosses the
        // price again and must stay untold.
        Assert.False(kit.Currencies.HasListeners(CurrencyId.Ore));
        kit.Currencies.AddCurrency(CurrencyId.Ore, 100, CurrencyChangeReasonId.Reward);
        Assert.Equal([true, false], flips);
    }

    [Fact]
    public void A_lock_opens_when_its_conditions_come_true_and_stays_open_after_a_reload()
    {
        // Both launches get this edit, because the second one looks the lock up by its id in its
        // own balance.
        static void AddLock(GameBalance b)
        {
            var gate = new ContentLockBalance
            {
                Name = "Lock_Shop",
                canUnlockByConditions = true,
                unlockConditions = [new CurrencyAmountCondition { currencyId = CurrencyId.Gold, comparison = Vellum.Conditions.Comparison.GreaterOrEqual, value = 10000 }],
            };
            b.contentLocks.entries = [.. b.contentLocks.entries, gate];
        }
        var files = new MemoryProfileFiles();
        using (var kit = new RunKit(files: files, editBalance: AddLock))
        {
            var gate = kit.Balance.contentLocks.GetEntryById("Lock_Shop")!;
            Assert.False(kit.Locks.IsContentUnlocked(gate));
            var opened = new List<string>();
            kit.Locks.ContentUnlockedEvent += l => opened.Add(l.Id);
            kit.Currencies.SetCurrencyAmount(CurrencyId.Gold, 9999, CurrencyChangeReasonId.Cheats);
            Assert.Empty(opened);
            // 9999 is one short, and this single coin reaches the 10000 that GreaterOrEqual
            // accepts.
            kit.Currencies.AddCurrency(CurrencyId.Gold, 1, CurrencyChangeReasonId.Reward);
            Assert.Equal(["Lock_Shop"], opened);
            // Gold falls to 8000, below the condition, yet the lock stays open; unlocking it again
            // only writes an info line and raises no second event.
            kit.Currencies.SubtractCurrency(CurrencyId.Gold, 2000, CurrencyChangeReasonId.Trader);
            Assert.True(kit.Locks.IsContentUnlocked(gate));
            kit.Locks.UnlockContent(gate);
            Assert.Equal(["Lock_Shop"], opened);
            Assert.Contains("[ContentLocksModel] Content Lock_Shop is already unlocked", kit.Host.Infos());
            kit.Save();
        }
        using var later = new RunKit(files: files, editBalance: AddLock);
        // The saved gold is 8000, so the condition does not hold in this launch and the open state
        // has to come from the stored ids.
        Assert.True(later.Locks.IsContentUnlocked(later.Balance.contentLocks.GetEntryById("Lock_Shop")!));
        // After the locks a fresh profile opens at once (the hero's skills).
        Assert.Matches("\"UnlockedContentIds\":\\[[^\\]]*\"Lock_Shop\"\\]", later.MainFile.Replace(" ", ""));
    }

    [Fact]
    public void Old_profiles_are_migrated_locks_by_number_and_results_to_difficulties()
    {
        // Number 1 is expected to turn into the name given to the first entry here. The numbers 21
        // and 99 stay as they are, and so does an id that is already text.
        using var kit = new RunKit(editBalance: static b => b.contentLocks.entries[0].Name = "Movement_ContentLock");
        var locks = new JsonObject { ["UnlockedContentIds"] = new JsonArray(1, 21, "Lock_Dash", 99) };
        kit.Locks.CheckForMigration(locks, new VersionNumber("0.7.15"));
        Assert.Equal("[\"Movement_ContentLock\",21,\"Lock_Dash\",99]", locks["UnlockedContentIds"]!.ToJsonString());
        var newer = new JsonObject { ["UnlockedContentIds"] = new JsonArray(1) };
        // 0.7.15 is still migrated and 0.7.16 no longer, which fixes the boundary between the two.
        kit.Locks.CheckForMigration(newer, new VersionNumber("0.7.16"));
        Assert.Equal("[1]", newer["UnlockedContentIds"]!.ToJsonString());

        var sessions = JsonNode.Parse("""{"BattlesCounter":{"WonCount":5,"LostCount":2},"SessionResultsByStageId":{"Stage_1":{"WonCount":0,"LostCount":0}}}""")!.AsObject();
        // The plain counts move under Normal, zeros included, both in the overall counter and in
        // each stage's. The absent BossBattlesByBossId is not created.
        kit.Sessions.CheckForMigration(sessions, new VersionNumber("0.9.3"));
        Assert.Equal("""{"WonCountByDifficultyId":{"Normal":5},"LostCountByDifficultyId":{"Normal":2}}""", sessions["BattlesCounter"]!.ToJsonString());
        Assert.Equal("""{"Stage_1":{"WonCountByDifficultyId":{"Normal":0},"LostCountByDifficultyId":{"Normal":0}}}""", sessions["SessionResultsByStageId"]!.ToJsonString());
        Assert.False(sessions.ContainsKey("BossBattlesByBossId"));
        var current = JsonNode.Parse("""{"BattlesCounter":{"WonCount":5}}""")!.AsObject();
        // Versions must compare part by part as numbers: read as text, 0.10.0 would sort before
        // 0.9.3 and this record would be migrated.
        kit.Sessions.CheckForMigration(current, new VersionNumber("0.10.0"));
        Assert.Equal("""{"WonCount":5}""", current["BattlesCounter"]!.ToJsonString());
    }

    [Fact]
    public void Condition_labels()
    {
        Assert.Equal("Sessions Won Count >= 3", new SessionsWonCountCondition { comparison = Vellum.Conditions.Comparison.GreaterOrEqual, value = 3 }.Label);
        Assert.Equal("Earn Currency \"Gold\" >= 100", new EarnCurrencyCondition { currencyId = CurrencyId.Gold, count = 100 }.Label);
        Assert.Equal("Win Battles >= 2", new WinBattlesCondition { count = 2 }.Label);
        Assert.Equal("Is True", new IsTrueCondition().Label);
        Assert.Equal("Is Stage Completed \"Stage_1 (Hard)\"", new IsStageCompletedCondition { stage = new StageBalance { Name = "Stage_1" }, difficultyId = StageDifficultyId.Hard }.Label);
    }

    [Fact]
    public void The_pause_lasts_until_its_last_holder_lets_go()
    {
        using var host = new HeadlessHost();
        var manager = new Engine.Scenes.SceneObject("Time").AddComponent<TimeManager>();
        object settings = new(), cheats = new();
        manager.SetPause(settings, true);
        manager.SetPause(cheats, true);
        manager.SetPause(cheats, true); // holding twice is one hold
        manager.SetPause(cheats, false);
        manager.SetPause(false); // an anonymous let-go frees only the anonymous hold
        // cheats took two holds and let go once, so settings alone is left and must keep the scale
        // at 0.
        host.Step();
        Assert.True(manager.IsPause);
        Assert.True(manager.IsPausedBy(settings));
        Assert.Equal(0f, Time.TimeScale);
        manager.SetPause(settings, false);
        host.Step();
        Assert.False(manager.IsPause);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Time_rules_over_frames_lowest_wins_pause_is_zero_an_eased_rule_runs_in_real_time()
    {
        using var host = new HeadlessHost();
        var manager = new Engine.Scenes.SceneObject("Time").AddComponent<TimeManager>();
        var fixedStep = manager.DefaultFixedDeltaTime;
        host.Step();
        Assert.Equal(1f, Time.TimeScale);

        var half = new CommonTimeRule(0.5f);
        var slow = new CommonTimeRule(0.2f);
        var tooFast = new CommonTimeRule(2f);
        manager.ApplyRule(half);
        manager.ApplyRule(slow);
        manager.ApplyRule(tooFast);
        host.Step();
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(0.2f * fixedStep, Time.FixedDeltaTime, 6);
        Assert.NotEqual(half.Id, slow.Id); // counted ids never collide

        manager.RemoveRule(slow);
        host.Step();
        Assert.Equal(0.2f, Time.TimeScale); // took part in the frame it was removed in
        host.Step();
        Assert.Equal(0.5f, Time.TimeScale);

        manager.SetPause(true);
        // Remembered before the paused frames: the rule's active time must stand still through all
        // ten of them.
        var active = half.TimeActive;
        host.Step(10);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(active, half.TimeActive);
        manager.SetPause(false);
        host.Step();
        Assert.Equal(0.5f, Time.TimeScale);

        // The remaining 0.5 rule has to go first, or it would win while the eased rule is still
        // above 0.5.
        manager.RemoveAllRules();
        var eased = new AnimatedTimeRule("slowmo");
        var done = false;
        eased.Animate(0f, duration: 1f, delay: 0f, Engine.Tweening.Ease.Linear, () => done = true);
        manager.ApplyRule(eased);
        host.Step(31); // half a second of real time, whatever the scale became meanwhile
        Assert.InRange(Time.TimeScale, 0.45f, 0.55f);
        // 31 + 40 = 71 frames are past the one second the easing lasts, so its callback has run
        // and the scale has arrived at 0.
        host.Step(40);
        Assert.True(done);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Time.FixedDeltaTime);
        var fixedSteps = host.Loop.FixedStepCount;
        host.Step(10);
        Assert.Equal(fixedSteps, host.Loop.FixedStepCount); // stopped time runs no physics steps
    }
}
