/*
 * Opens the two windows by each route they have: directly with a Setup, by window id through the
 * openers, through a shop purchase, and from an item tile. Kit builds the run, then the pools, the
 * windows manager and the openers, and puts the pools and openers in the static Core, where the
 * windows' code can reach them. After each opening the tests step the host some frames and then
 * read the tiles, labels and focus of the current window. Several tests open a window twice and
 * keep the first reference, to show that the same window is refilled.
 */
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Pools;
using Game.Scripts.Rewards;
using Game.Scripts.UI.Widgets.Rewards;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Rewards;
using Game.Tests.Startup;
using Game.Tests.Sessions;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The rewards and item information windows over the shipped content, opened as the game opens them.</summary>
public sealed class RewardWindowsTests
{
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public readonly WindowsManager Windows;
        public readonly WindowOpenersManager Openers;

        /// <summary>
        /// The edit is handed to RunKit, so a test can change the balance before the run is used.
        /// The shop test replaces a whole section this way.
        /// </summary>
        public Kit(Action<GameBalance>? editBalance = null)
        {
            Run = new RunKit(editBalance: editBalance);
            Core.Pools = new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Windows = StartupKit.NewWindowsManager();
            Openers = new WindowOpenersManager();
            Core.Windows.Opener = Openers;
        }

        /// <summary>
        /// Simply the first entry of the item balance, so the expected "+10 Damage" depends on the
        /// order of the shipped entries.
        /// </summary>
        public ItemBalance Sword => Run.Balance.items.entries[0];

        /// <summary>
        /// Passes the rewards in the Setup and does not go through the openers. The 30 frames give
        /// the window time to open before it is looked up.
        /// </summary>
        public RewardsWindow OpenRewards(List<Reward> rewards)
        {
            Windows.Open<RewardsWindow, RewardsWindow.Setup>(new RewardsWindow.Setup { Rewards = rewards });
            Run.Host.Step(30);
            Assert.True(Windows.IsOpened<RewardsWindow>());
            return Windows.GetCurrentWindow<RewardsWindow>()!;
        }

        /// <summary>
        /// Names no item, so the window has to find one itself; without an owned item it shows its
        /// empty state.
        /// </summary>
        public ItemInformationWindow OpenItemById()
        {
            Openers.OpenDefaultWindow(WindowId.ItemInformation);
            Run.Host.Step(30);
            Assert.True(Windows.IsOpened<ItemInformationWindow>());
            return Windows.GetCurrentWindow<ItemInformationWindow>()!;
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_rewards_window_shows_a_mixed_reward_as_one_tile_each_in_its_order()
    {
        using var kit = new Kit();
        var window = kit.OpenRewards(RewardWindowSamples.Mixed());
        var views = window.allRewards.Views;
        // Collection also fixes the count: exactly four tiles, in this order. The bonus stats
        // reward is one tile with three lines, not three tiles.
        Assert.Collection(views,
            v => Assert.Equal("250", Assert.IsType<CurrencyUiRewardView>(v).amountText.Text),
            v => Assert.Equal(CurrencyId.SoulShards, Assert.IsType<CurrencyUiRewardView>(v).Reward.currencyId),
            v => Assert.Equal("3", Assert.IsType<ItemUiRewardView>(v).levelText.Text),
            v => Assert.Equal(3, Assert.IsType<BonusStatsUiRewardView>(v).Lines.Count));
        Assert.False(window.allRewards.emptyState!.ActiveSelf);
        Assert.Equal(window.okButton.Owner, UiEventSystem.Current.CurrentSelected); // before the item tile, which also takes the focus
        // The position among the siblings must match the position in the list, so the tiles are
        // laid out in the order of the rewards.
        for (int i = 0; i < views.Count; i++) Assert.Equal(i, views[i].Transform.GetSiblingIndex());
    }

    [Fact]
    public void Reopened_with_other_rewards_it_replaces_its_tiles_and_with_none_it_says_so()
    {
        using var kit = new Kit();
        var window = kit.OpenRewards(RewardWindowSamples.Mixed());
        kit.OpenRewards([new CurrencyReward { currencyId = CurrencyId.Ore, amount = 7 }]);
        Assert.Same(window, kit.Windows.GetCurrentWindow<RewardsWindow>());
        var tile = Assert.IsType<CurrencyUiRewardView>(Assert.Single(window.allRewards.Views));
        Assert.Equal("7", tile.amountText.Text);
        Assert.Equal(1, window.allRewards.rewardsGroup.ChildCount);
        var made = new List<CurrencyUiRewardView>();
        // Inactive objects are included so that tiles waiting in the pool are counted too. The
        // mixed reward made two currency tiles; a count of three would mean that a new one was
        // created instead of reused.
        SceneObject.FindAll(made, includeInactive: true);
        Assert.Equal(2, made.Count); // the released tiles went back to their pool and one came out again

        // An empty list is a valid input: the old tile goes and the empty state appears.
        kit.OpenRewards([]);
        Assert.Empty(window.allRewards.Views);
        Assert.Equal(0, window.allRewards.rewardsGroup.ChildCount);
        Assert.True(window.allRewards.emptyState!.ActiveSelf);
    }

    /// <summary>
    /// Each product costs 1 silver, so the 2 silver granted in the shop test pay for exactly both
    /// purchases.
    /// </summary>
    static CurrencyProductBalance Product(string name, params (CurrencyId id, int amount)[] rewards) => new()
    {
        Name = name, rewards = rewards.Select(r => (Reward)new CurrencyReward { currencyId = r.id, amount = r.amount }).ToArray(),
        price = new CurrencyPrice { currencyAmount = new CurrencyAmount(CurrencyId.Silver, 1), reasonId = Game.Scripts.Models.CurrencyChangeReasonId.Shop },
    };

    [Fact]
    public void A_shop_purchase_opens_the_rewards_window_with_what_it_gave_and_a_second_one_refills_it()
    {
        using var kit = new Kit(b => b.shop.gold = new CurrencySectionBalance
        {
            entries =
            [
                Product("Bundle", (CurrencyId.Gold, 5), (CurrencyId.SoulShards, 2), (CurrencyId.Ore, 3)),
                Product("Single", (CurrencyId.Ore, 8)),
            ],
        });
        kit.Run.Currencies.AddCurrency(CurrencyId.Silver, 2, Game.Scripts.Models.CurrencyChangeReasonId.Cheats);
        var gold = Core.Models.Shop!.GetActualInfo().GoldSectionInfo;
        // The test opens no window itself; the purchase has to lead to it.
        gold.BuyAction(gold.Products[0]);
        kit.Run.Host.Step(30);
        var window = kit.Windows.GetCurrentWindow<RewardsWindow>()!;
        Assert.Equal([CurrencyId.Gold, CurrencyId.SoulShards, CurrencyId.Ore],
            window.allRewards.Views.Select(v => Assert.IsType<CurrencyUiRewardView>(v).Reward.currencyId));

        // Asked for again after the purchase, so the test does not rely on the earlier info
        // staying current.
        gold = Core.Models.Shop.GetActualInfo().GoldSectionInfo;
        gold.BuyAction(gold.Products[1]);
        kit.Run.Host.Step(30);
        Assert.Same(window, kit.Windows.GetCurrentWindow<RewardsWindow>());
        Assert.Equal("8", Assert.IsType<CurrencyUiRewardView>(Assert.Single(window.allRewards.Views)).amountText.Text);
    }

    [Fact]
    public void Opened_by_id_it_shows_a_hundred_gold_and_enter_closes_it_from_its_focused_button()
    {
        using var kit = new Kit();
        kit.Openers.OpenDefaultWindow(WindowId.Rewards);
        kit.Run.Host.Step(30);
        var window = kit.Windows.GetCurrentWindow<RewardsWindow>()!;
        Assert.Equal("100", Assert.IsType<CurrencyUiRewardView>(Assert.Single(window.allRewards.Views)).amountText.Text);
        // Nothing is clicked or selected first, so Enter can close the window only if its button
        // already has the focus.
        kit.Run.Host.Input.Press(Engine.Input.Key.Enter);
        kit.Run.Host.Step(30);
        Assert.Equal(WindowState.Closed, kit.Openers.GetState(WindowId.Rewards));
    }

    [Fact]
    public void An_item_tile_opens_the_item_information_window_for_its_item()
    {
        using var kit = new Kit();
        var window = kit.OpenRewards([new ItemReward { item = kit.Sword, qualityId = ItemQualityId.Good, level = 2 }]);
        var tile = Assert.IsType<ItemUiRewardView>(window.allRewards.Views[0]);
        tile.infoButton!.Click();
        kit.Run.Host.Step(30);
        var info = kit.Windows.GetCurrentWindow<ItemInformationWindow>()!;
        // The item, quality and level must be those of the reward in the tile.
        Assert.Equal(kit.Sword, info.infoPanel.ItemInfo.ItemBalance);
        Assert.Equal((ItemQualityId.Good, 2), (info.infoPanel.ItemInfo.QualityId, info.infoPanel.ItemInfo.Level));
    }

    [Fact]
    public void The_item_window_opened_by_id_with_no_item_owned_shows_its_empty_state()
    {
        using var kit = new Kit();
        // ToList copies the serial numbers first, because RemoveItem changes the collection that
        // is being walked.
        foreach (var serial in kit.Run.Items.ItemsBySerialNumber.Keys.ToList()) kit.Run.Items.RemoveItem(serial);
        var window = kit.OpenItemById();
        Assert.True(window.infoPanel.IsEmpty);
        Assert.True(window.infoPanel.emptyState!.ActiveSelf);
        Assert.False(window.infoPanel.details!.ActiveSelf);
        Assert.Equal("No item to show yet: win or buy one first", window.infoPanel.emptyState.GetComponent<Label>()!.Text);
        // Having no item is an ordinary state, so it must not leave errors or exceptions in the
        // log.
        Assert.DoesNotContain(kit.Run.Host.Log, l => l.type == Engine.Hosting.LogType.Error || l.type == Engine.Hosting.LogType.Exception);

        // An item won later fills the same window when it is opened again.
        kit.Run.Items.AddItem(kit.Sword, ItemQualityId.Common, 1);
        // The result is ignored on purpose: the checks below read the first reference, which
        // proves that the same window was filled.
        kit.OpenItemById();
        Assert.False(window.infoPanel.IsEmpty);
        Assert.False(window.infoPanel.emptyState.ActiveSelf);
    }

    [Fact]
    public void The_item_window_lists_every_quality_lit_up_to_the_items_own()
    {
        using var kit = new Kit();
        // The fake item is built from the balance, so the player does not have to own it.
        kit.Windows.Open<ItemInformationWindow, ItemInformationWindow.Setup>(new() { ItemInfo = ItemInfo.CreateFakeItem(kit.Sword, ItemQualityId.Good, 3, false, false) });
        kit.Run.Host.Step(30);
        var panel = kit.Windows.GetCurrentWindow<ItemInformationWindow>()!.infoPanel;
        Assert.Equal("+10 Damage", panel.statText.Text);
        // Every quality of the balance, lit up to the item's own.
        var qualities = kit.Run.Balance.items.qualities.Select(q => (q.qualityId, q.qualityId <= ItemQualityId.Good)).ToArray();
        // Keeps the comparison below meaningful, as a very short list could match with all rows
        // lit or none unlit.
        Assert.True(qualities.Length >= 3);
        Assert.Equal(qualities, panel.Rows.Select(r => (r.QualityId, r.IsAvailable)));
        // Counts the children as well as the rows, so a leftover or template object under the
        // parent would be noticed.
        Assert.Equal(qualities.Length, panel.qualitiesParent.ChildCount);
    }

    /// <summary>
    /// Two levels with different numbers show that the text is computed from the level and is not a
    /// fixed sentence.
    /// </summary>
    [Theory]
    [InlineData(0, "Restores 30 health.")]
    [InlineData(2, "Restores 40 health.")]
    public void A_potion_tells_what_its_level_does_instead_of_a_stat(int level, string text)
    {
        using var kit = new Kit();
        var potion = Array.Find(kit.Run.Balance.items.entries, i => i.equipmentId == ItemEquipmentId.Potion)!;
        kit.Windows.Open<ItemInformationWindow, ItemInformationWindow.Setup>(new() { ItemInfo = ItemInfo.CreateFakeItem(potion, ItemQualityId.Common, level, false, false) });
        kit.Run.Host.Step(30);
        var panel = kit.Windows.GetCurrentWindow<ItemInformationWindow>()!.infoPanel;
        // The stat line must be empty, so the effect is told once, in the description.
        Assert.Equal((text, ""), (panel.descriptionText.Text, panel.statText.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_rewards_or_item_window_allocates_nothing_per_frame(bool itemWindow)
    {
        using var kit = new Kit();
        // Drawing is switched off, so the measurement covers the frame updates without rendering.
        kit.Run.Host.RenderEachFrame = false;
        if (itemWindow)
        {
            kit.Windows.Open<ItemInformationWindow, ItemInformationWindow.Setup>(new() { ItemInfo = ItemInfo.CreateFakeItem(kit.Sword, ItemQualityId.Good, 3, false, false) });
            kit.Run.Host.Step(30);
        }
        else kit.OpenRewards(RewardWindowSamples.Mixed());
        // These frames pass before the measurement starts, so that what the opening itself
        // allocates is not counted.
        kit.Run.Host.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Run.Host.Step(300)));
        // Confirms that the window was still open during the measurement; otherwise the zero would
        // say nothing about it.
        Assert.Equal(1, kit.Windows.CurrentWindowsCount);
    }
}
