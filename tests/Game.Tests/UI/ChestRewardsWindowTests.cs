/*
 * Follows the chest rewards window from the chests model's GiveRewards to its closing. The Kit
 * sets up a run, pools, reward widgets, window templates and the opener, and its Tap presses Enter
 * and steps the host. One tap moves the window on by one stage: the chest, each reward that has a
 * tile, the list of all rewards, then closed. Taps during a slide are ignored, so tests step until
 * a slide is over before the next tap that should count.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Models;
using Game.Scripts.Pools;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Chests;
using Game.Scripts.Windows.Rewards;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The chest rewards window, opened by the chests model's rewards as in play, revealed by taps.</summary>
public sealed class ChestRewardsWindowTests
{
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public readonly WindowsManager Windows;

        public Kit(Action<GameBalance>? editBalance = null)
        {
            Run = new RunKit(editBalance: editBalance);
            Core.Pools ??= new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Windows = StartupKit.NewWindowsManager();
            // The reward tiles are made from these templates, so they are registered before any
            // chest is given.
            RewardWidgetTemplates.Register();
            Windows.AddWindowTemplate(RewardsWindow.CreateTemplate());
            Windows.AddWindowTemplate(ChestRewardsWindowLook.CreateTemplate());
            Core.Windows.Opener = new WindowOpenersManager();
        }

        public HeadlessHost Host => Run.Host;
        /// <summary>
        /// Looked up in the scene at each read, and null while there is no such window; tests that
        /// go from one chest to the next read it again.
        /// </summary>
        public ChestRewardsWindow? Window => SceneObject.FindFirst<ChestRewardsWindow>();
        public WindowState State => Windows.GetCurrentState<ChestRewardsWindow>();

        /// <summary>
        /// The default 60 frames let the slide end, so the next tap counts. Pass 2 to stay inside a
        /// slide, or 30 to wait for the window to close.
        /// </summary>
        public void Tap(int after = 60)
        {
            Host.Input.Press(Key.Enter);
            Host.Step(after);
        }

        public void Dispose() => Run.Dispose();
    }

    static string Translated(string term) => new LocalizationKey(term).GetTranslation();

    /// <summary>
    /// Puts each reward in a lot of its own with a single variant, so the draw has nothing else to
    /// pick: two rewards make two lots, shown in the order given.
    /// </summary>
    static ChestBalance Chest(params Reward[] rewards) => new()
    {
        Name = "Chest_Test",
        rewards = rewards.Select(r => new RewardLot { rewardVariants = [new RewardVariant { weight = 1, reward = r }] }).ToArray(),
    };

    /// <summary>
    /// Null when no reward is shown or its view has no count; the first test reads that null as the
    /// chest itself being on show.
    /// </summary>
    static string? Count(UiRewardView? view) => view?.Owner.GetComponentInChildren<IconCountView>()?.countText.Text;

    static CurrencyReward Gold(int amount) => new() { currencyId = CurrencyId.Gold, amount = amount };

    [Fact]
    public void A_chest_shows_itself_then_each_reward_then_all_of_them_one_tap_each_and_taps_during_a_slide_do_nothing()
    {
        using var kit = new Kit();
        Core.Models.Chests!.GiveRewards(Chest(Gold(5), new CurrencyReward { currencyId = CurrencyId.Ore, amount = 7 }));
        // Two frames bring the window up with the chest still sliding in.
        kit.Host.Step(2);
        var window = kit.Window!;
        Assert.True(window.IsSliding);
        kit.Tap(2); // before the chest is in: ignored
        // -1 means that no reward has been shown yet, so the early tap was not kept for later
        // either.
        Assert.Equal(-1, window.CurrentRewardIndex);
        kit.Host.Step(60);

        var seen = new List<string>();
        // Notes the prompt together with what is on show, so one comparison at the end covers the
        // whole sequence.
        void Look() => seen.Add(window.continueText.Text + " | " + (window.IsShowingAllRewards ? "all" : Count(window.ShownReward) ?? "chest"));
        Look();
        // Three taps for two rewards: the first reward, the second, then all of them. With the
        // look before the loop that makes four entries.
        for (int tap = 0; tap < 3; tap++)
        {
            kit.Host.Input.Press(Key.Enter);
            // Four frames in, the slide is still running, so the tap after it must not skip a
            // stage.
            kit.Host.Step(4);
            kit.Tap(2); // mid-slide: ignored
            kit.Host.Step(60);
            Look();
        }

        Assert.Equal(
        [
            Translated("chest_rewards.tap_open") + " | chest",
            Translated("chest_rewards.tap_next") + " | 5",
            Translated("chest_rewards.tap_all") + " | 7",
            Translated("chest_rewards.tap_continue") + " | all",
        ], seen);
        Assert.Equal(2, window.allRewardsView.Views.Count);
        // The prompt now says continue, and this tap closes the window.
        kit.Tap(30);
        Assert.Equal(WindowState.Closed, kit.State);
    }

    [Fact]
    public void A_click_on_the_item_tile_in_the_chests_list_opens_its_information_over_the_chest()
    {
        using var kit = new Kit();
        // The item window is not among the kit's templates, so the test that opens it adds it.
        kit.Windows.AddWindowTemplate(ItemInformationWindow.CreateTemplate());
        var sword = kit.Run.Balance.items.entries[0];
        Core.Models.Chests!.GiveRewards(Chest(new ItemReward { item = sword, qualityId = ItemQualityId.Good, level = 2 }));
        kit.Host.Step(60);
        kit.Tap(); // the item
        kit.Tap(); // all of them
        var window = kit.Window!;
        Assert.True(window.IsShowingAllRewards);

        var tile = Assert.IsType<ItemUiRewardView>(Assert.Single(window.allRewardsView.Views));
        var rt = (Engine.UI.RectTransform)tile.infoButton!.Transform;
        // A real click at the tile's centre, to show that it reaches the tile and is not taken as
        // a tap on the chest window.
        kit.Host.Input.Click(rt.LocalPointToScreenPoint(rt.Rect.Center));
        kit.Host.Step(30);

        var info = kit.Windows.GetCurrentWindow<ItemInformationWindow>();
        Assert.NotNull(info);
        Assert.Equal((sword, ItemQualityId.Good, 2), (info!.infoPanel.ItemInfo.ItemBalance, info.infoPanel.ItemInfo.QualityId, info.infoPanel.ItemInfo.Level));
        // The chest window stays open underneath.
        Assert.Equal(WindowState.Opened, kit.State);
    }

    [Fact]
    public void A_chest_without_rewards_goes_from_the_chest_to_the_empty_list()
    {
        using var kit = new Kit();
        Core.Models.Chests!.GiveRewards(Chest());
        kit.Host.Step(60);
        // With no rewards to step through, the first tap leads straight to the list.
        kit.Tap();
        var window = kit.Window!;
        Assert.True(window.IsShowingAllRewards);
        Assert.Empty(window.allRewardsView.Views);
        Assert.Equal(Translated("chest_rewards.tap_continue"), window.continueText.Text);
    }

    [Fact]
    public void A_reward_kind_without_a_tile_is_skipped_with_an_error()
    {
        using var kit = new Kit();
        Core.Models.Chests!.GiveRewards(Chest(new BonusHealthReward { maxHealthFactor = 1.2f }, Gold(5)));
        kit.Host.Step(60);
        // The first tap already shows the gold, and the prompt offers all rewards, as no other
        // reward is left after it.
        kit.Tap();
        var window = kit.Window!;
        Assert.Equal("5", Count(window.ShownReward));
        Assert.Equal(Translated("chest_rewards.tap_all"), window.continueText.Text);
        Assert.Contains(kit.Host.Lines(LogType.Error), l => l.Contains("No UI view for reward BonusHealthReward"));
    }

    [Fact]
    public void A_chest_that_comes_while_rewards_show_waits_for_them_to_close()
    {
        using var kit = new Kit();
        // This window is opened first, so both chests arrive while it is in the way.
        RewardsWindowOpener.ShowRewards([Gold(1)]);
        kit.Host.Step(30);
        Core.Models.Chests!.GiveRewards(Chest(Gold(2)));
        Core.Models.Chests.GiveRewards(Chest(Gold(3)));
        kit.Host.Step(30);
        // Neither chest has opened its window yet.
        Assert.Equal(WindowState.Closed, kit.State);

        kit.Windows.Close<RewardsWindow>();
        kit.Host.Step(30);
        Assert.Equal(WindowState.Opened, kit.State);
        kit.Host.Step(60);
        kit.Tap();
        Assert.Equal("2", Count(kit.Window!.ShownReward));
        // The only reward has been seen, so this tap shows the list and the next one closes the
        // window.
        kit.Tap();
        kit.Tap(30); // closes the first chest's window; the second opens
        kit.Host.Step(60);
        Assert.Equal(WindowState.Opened, kit.State);
        kit.Tap();
        // The chests come in the order they were given, 2 before 3.
        Assert.Equal("3", Count(kit.Window!.ShownReward));
    }

    [Fact]
    public void The_key_masters_chest_opened_shows_its_rewards_and_the_window_allocates_nothing_while_it_waits()
    {
        using var kit = new Kit();
        // Pays exactly the price of the current chest, so that it can be opened through the model
        // as in play.
        kit.Run.Currencies.AddCurrency(Core.Models.Chests!.CurrentChestBalance!.price, CurrencyChangeReasonId.Cheats);
        Core.Models.Chests.TryOpenCurrentChest();
        kit.Host.Step(60);
        Assert.Equal(WindowState.Opened, kit.State);
        // The list of all rewards is filled before the first tap, with one view for each lot of
        // the chest.
        Assert.Equal(Core.Models.Chests.CurrentChestBalance.rewards.Length, kit.Window!.allRewardsView.Views.Count);

        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));
        kit.Tap();
        // Measured again with a reward on show, as the first measurement covered the closed chest.
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)] // a balance without items: the sample leaves the item out
    public void Opened_by_its_id_the_window_shows_the_first_chest_with_sample_rewards(bool noItems, int shown)
    {
        // Emptying the items leaves the sample without an item to offer, so two rewards are
        // expected instead of three.
        using var kit = new Kit(noItems ? static b => b.items.entries = [] : null);
        Core.Windows.Opener.OpenDefaultWindow(WindowId.ChestRewards);
        kit.Host.Step(60);
        var window = kit.Window!;
        Assert.Equal(Core.Balance.chests.entries[0].titleKey.GetTranslation(), window.chestView.titleText.Text);
        Assert.Equal(shown, window.allRewardsView.Views.Count);
        // Leaving the item out must happen quietly, with no error that mentions the chest.
        Assert.DoesNotContain(kit.Host.Lines(LogType.Error), l => l.Contains("Chest"));
    }
}
