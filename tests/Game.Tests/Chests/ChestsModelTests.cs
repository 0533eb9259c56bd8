/*
 * Exercises the chest model around the key master building: a chest opens for keys, a locked one
 * takes its place, real time unlocks it, and the building's level decides its kind. Each test
 * builds a RunKit before touching the Chests and KeyMaster shortcuts, because these read the
 * global Core. Handlers are subscribed before the step under test and write into lists, so the
 * assertions can check how often and in what order events came, not only the final state.
 */
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Models.Chests;
using Game.Scripts.Rewards;
using Vellum.Tools.Time;

namespace Game.Tests.Chests;

public sealed class ChestsModelTests
{
    /// <summary>
    /// Read from Core on each use and not kept in a field, so after kit.Restart() the tests look at
    /// the model Core holds then.
    /// </summary>
    static ChestsModel Chests => Core.Models.Chests!;
    static KeyMasterBalance KeyMaster => Core.Balance.chests.keyMasterBuilding!;

    static void GiveKeys(RunKit kit, int keys) => kit.Currencies.AddCurrency(CurrencyId.ChestKey, keys, CurrencyChangeReasonId.Cheats);

    /// <summary>
    /// Buys exactly one level: adds the price stored at the current level + 1, then spends it. From
    /// level 0 that is levels[1].price. There must be a next level, or the lookup throws.
    /// </summary>
    static void RaiseKeyMaster(RunKit kit)
    {
        var next = KeyMaster.levels[Core.Models.Buildings.GetBuildingLevel(KeyMaster) + 1].price;
        kit.Currencies.AddCurrency(next, CurrencyChangeReasonId.Cheats);
        Assert.True(Core.Models.Buildings.TryLevelUpBuilding(KeyMaster));
    }

    [Fact]
    public void A_new_player_has_an_unlocked_chest_that_opens_for_its_keys_and_a_locked_one_takes_its_place()
    {
        using var kit = new RunKit();
        var first = Chests.CurrentChestProfile!;
        Assert.False(first.Locked);
        Assert.Same(KeyMaster.chestsByLevel[0], Chests.CurrentChestBalance);
        Assert.Equal(KeyMaster.chestsByLevel[0].Id, first.ChestBalanceId);
        var price = Chests.CurrentChestBalance!.price;
        Assert.Equal(CurrencyId.ChestKey, price.currencyId);
        Assert.False(Chests.CanChestBeOpened);

        var order = new List<string>();
        var sources = new List<RewardSource>();
        var paid = new List<(CurrencyId, int, CurrencyChangeReasonId)>();
        Chests.ChestGaveOutRewardsEvent += (chest, rewards) => order.Add("rewards " + chest.Id + " " + rewards.Count);
        // Compares with the profile captured at the start, so "opened True" shows the event
        // carries the chest that was opened and not its replacement.
        Chests.ChestOpenedEvent += chest => order.Add("opened " + (chest == first));
        Core.RewardsController.RewardGivenEvent += (_, source) => sources.Add(source);
        // Only negative changes are kept; otherwise the keys added by GiveKeys would stand beside
        // the payment.
        kit.Currencies.CurrencyChangedEvent += (id, _, delta, reason) => { if (delta < 0) paid.Add((id, delta, reason)); };

        Chests.TryOpenCurrentChest(); // no keys: nothing happens
        Assert.Empty(order);
        Assert.Same(first, Chests.CurrentChestProfile);

        GiveKeys(kit, price.amount);
        Assert.True(Chests.CanChestBeOpened);
        Chests.TryOpenCurrentChest();

        Assert.Equal([(CurrencyId.ChestKey, -price.amount, CurrencyChangeReasonId.ChestReward)], paid);
        // The order matters here: rewards are told first, then the opening.
        Assert.Equal(["rewards " + first.ChestBalanceId + " " + KeyMaster.chestsByLevel[0].rewards.Length, "opened True"], order);
        Assert.NotEmpty(sources);
        Assert.All(sources, s => Assert.Equal(RewardSource.Chest, s));
        var next = Chests.CurrentChestProfile!;
        Assert.NotSame(first, next);
        Assert.True(next.Locked);
        // The replacement starts with the full open time of its kind, as no time has passed in
        // this test.
        Assert.Equal(KeyMaster.chestsByLevel[0].keyMasterOpenTime, next.TimeLeft);
        Assert.False(Chests.CanChestBeOpened);
    }

    [Theory]
    [InlineData(10, true, 300f)]
    [InlineData(20, false, 0f)]
    public void A_chest_counts_down_in_real_time_while_the_game_is_closed(int closedMinutes, bool lockedAfter, float leftAfter)
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The kit asks this lambda for the time, so assigning the local variable later moves the
        // clock.
        using var kit = new RunKit(utcNow: () => now);
        GiveKeys(kit, Chests.CurrentChestBalance!.price.amount);
        Chests.TryOpenCurrentChest();
        Assert.Equal(900f, Chests.CurrentChestProfile!.TimeLeft); // the shipped wooden chest: a quarter of an hour

        // Of 900 seconds, 10 minutes take 600 and leave 300. 20 minutes take 1200, more than was
        // left, so the time stops at 0 and the chest is unlocked.
        now = now.AddMinutes(closedMinutes);
        kit.Restart();

        var chest = Chests.CurrentChestProfile!;
        Assert.Equal(lockedAfter, chest.Locked);
        Assert.Equal(leftAfter, chest.TimeLeft, 0.01f);
        // Being unlocked is not enough, the price must be held too. The expected value asks the
        // currencies, since the keys given above went on the first chest.
        Assert.Equal(!lockedAfter && Core.Models.Currencies.IsCurrencyEnough(Chests.CurrentChestBalance!.price), Chests.CanChestBeOpened);
    }

    [Fact]
    public void The_ticker_unlocks_the_chest_when_its_time_runs_out_and_says_so_once()
    {
        using var kit = new RunKit();
        // Two prices' worth: one pays for the first chest, the other stays in hand so that the
        // unlocking alone makes the next chest openable.
        GiveKeys(kit, 2 * Chests.CurrentChestBalance!.price.amount);
        Chests.TryOpenCurrentChest();
        var unlocked = new List<OpenableChestProfile>();
        var canOpen = new List<bool>();
        Chests.ChestUnlockedEvent += unlocked.Add;
        Chests.CanChestBeOpenedChangedEvent += canOpen.Add;

        // 899 of 900 seconds leave 1, so the chest is still locked. The next tick of 2 passes
        // zero, and the one after it would show up as a second event if the unlocking were told
        // again.
        RealTimeTicker.Tick(899f);
        Assert.True(Chests.CurrentChestProfile!.Locked);
        Assert.Equal(1f, Chests.CurrentChestProfile.TimeLeft, 0.01f);
        RealTimeTicker.Tick(2f);
        RealTimeTicker.Tick(2f);

        Assert.Equal([Chests.CurrentChestProfile], unlocked);
        Assert.Equal(0f, Chests.CurrentChestProfile.TimeLeft);
        Assert.Equal([true], canOpen);
    }

    [Fact]
    public void Keys_that_arrive_for_an_unlocked_chest_tell_that_it_can_be_opened_and_spent_keys_tell_it_no_longer_can()
    {
        using var kit = new RunKit();
        var price = Chests.CurrentChestBalance!.price.amount;
        var canOpen = new List<bool>();
        Chests.CanChestBeOpenedChangedEvent += canOpen.Add;

        // One key short says nothing, the next key reaches the price and tells true, and the one
        // after that changes no answer and so tells nothing.
        GiveKeys(kit, price - 1);
        Assert.Empty(canOpen);
        GiveKeys(kit, 1);
        GiveKeys(kit, 1);
        Assert.Equal([true], canOpen);
        kit.Currencies.SetCurrencyAmount(CurrencyId.ChestKey, 0, CurrencyChangeReasonId.Cheats);
        Assert.Equal([true, false], canOpen);
    }

    [Fact]
    public void Raising_the_key_master_changes_the_chest_kind_but_not_the_time_left()
    {
        using var kit = new RunKit();
        GiveKeys(kit, Chests.CurrentChestBalance!.price.amount);
        Chests.TryOpenCurrentChest();
        RealTimeTicker.Tick(100f);
        var chest = Chests.CurrentChestProfile!;
        var storage = new List<bool>();
        Chests.ChestStorageAvailableChangedEvent += storage.Add;
        Assert.False(Chests.IsChestStorageAvailable);

        RaiseKeyMaster(kit);

        // The same profile object lives on and only its balance id changes, which is why the
        // countdown keeps its 900 - 100 = 800 seconds.
        Assert.Same(chest, Chests.CurrentChestProfile);
        Assert.Same(KeyMaster.chestsByLevel[1], Chests.CurrentChestBalance);
        Assert.Equal(KeyMaster.chestsByLevel[1].Id, chest.ChestBalanceId);
        Assert.True(chest.Locked);
        Assert.Equal(800f, chest.TimeLeft, 0.01f);
        Assert.True(Chests.IsChestStorageAvailable);
        Assert.Equal([true], storage);
    }

    [Fact]
    public void A_chest_won_in_a_room_gives_its_rewards_at_once_and_leaves_the_key_masters_chest_alone()
    {
        using var kit = new RunKit();
        var current = Chests.CurrentChestProfile!;
        var won = Core.Balance.chests.entries[^1];
        var given = new List<ChestBalance>();
        Chests.ChestGaveOutRewardsEvent += (chest, _) => given.Add(chest);
        var opened = 0;
        Chests.ChestOpenedEvent += _ => opened++;
        var gold = kit.Currencies.GetCurrencyAmount(CurrencyId.Gold);

        // Goes through the rewards controller and not through TryOpenCurrentChest, so the rewards
        // are told but ChestOpenedEvent stays silent.
        Assert.True(Core.RewardsController.Give(new ChestReward { chest = won }, RewardSource.Level));

        Assert.Equal([won], given);
        Assert.Equal(0, opened);
        Assert.True(kit.Currencies.GetCurrencyAmount(CurrencyId.Gold) > gold);
        Assert.Same(current, Chests.CurrentChestProfile);
        Assert.False(current.Locked);
        Assert.Empty(kit.Host.Lines(Engine.Hosting.LogType.Error));
    }

    [Fact]
    public void The_keys_earned_in_a_run_are_told_when_it_ends()
    {
        using var kit = new RunKit();
        Assert.True(kit.Current.IsActive);
        var told = new List<float>();
        Chests.EarnedKeysAmountSetEvent += told.Add;

        // The keys must arrive while the run is active, before OnBattleLost ends it and the total
        // is told.
        GiveKeys(kit, 3);
        kit.Sessions.OnBattleLost(false);

        Assert.Equal(3, Chests.KeysEarnedFromLastSession);
        Assert.Equal([3f], told);
    }

    [Theory]
    [InlineData(3, 5, 0.6f, false)]
    [InlineData(7, 5, 1f, true)]
    [InlineData(0, 0, 1f, true)] // a free chest: fully paid, no division by zero
    public void The_opening_progress_is_the_share_of_the_price_held(int keys, int price, float progress, bool canOpen)
    {
        // The price is edited before the run starts. 3 of 5 keys give 0.6, while 7 of 5 would be
        // 1.4 and is capped at 1.
        using var kit = new RunKit(editBalance: b => b.chests.keyMasterBuilding!.chestsByLevel[0].price.amount = price);
        // Sets the amount and does not add to it, so keys the player may already hold cannot shift
        // the share.
        kit.Currencies.SetCurrencyAmount(CurrencyId.ChestKey, keys, CurrencyChangeReasonId.Cheats);

        Assert.Equal(progress, Chests.OpeningProgress, 0.001f);
        Assert.Equal(canOpen, Chests.CanChestBeOpened);
    }

    [Fact]
    public void A_key_master_level_without_a_chest_uses_the_last_chest_and_says_the_balance_is_short()
    {
        // Leaves a single chest while the building keeps its levels, so level 1 looks for an entry
        // at index 1 that is not there and falls back to the last one, index 0.
        using var kit = new RunKit(editBalance: b => b.chests.keyMasterBuilding!.chestsByLevel = [b.chests.keyMasterBuilding.chestsByLevel[0]]);
        RaiseKeyMaster(kit);

        Assert.Same(KeyMaster.chestsByLevel[0], Chests.CurrentChestBalance);
        // Single, not just present: reading CurrentChestBalance again above must not repeat the
        // error.
        var error = Assert.Single(kit.Host.Lines(Engine.Hosting.LogType.Error));
        Assert.Contains("Key master level 1 has no chest", error);
    }
}
