using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Pools;
using Game.Scripts.UI.Widgets.Items;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Ads;
using Game.Scripts.Windows.Shop;
using Game.Tests.Startup;
using Vellum.Windows;

namespace Game.Tests.UI;

/// <summary>The shop over the shipped shop content, opened by its id, paying through the local ad and store windows.</summary>
public sealed class ShopWindowTests
{
    sealed class Kit : IDisposable
    {
        public readonly RunKit Run = new();
        public readonly WindowsManager Windows;

        public Kit()
        {
            Core.Pools ??= new SceneObject("PoolsManager").AddComponent<PoolsManager>();
            Windows = StartupKit.NewWindowsManager();
            ItemWidgetsLook.RegisterTemplates();
            Windows.AddWindowTemplate(ShopWindowLook.CreateTemplate());
            Windows.AddWindowTemplate(MiniShopWindowLook.CreateTemplate());
            Windows.AddWindowTemplate(AdWindow.CreateTemplate());
            Windows.AddWindowTemplate(PurchaseConfirmWindow.CreateTemplate());
            Core.Windows.Opener = new WindowOpenersManager();
            Core.Models.Ad!.Screen = new AdWindowScreen();
            Core.Models.InApps!.Confirmation = new PurchaseConfirmWindowScreen();
        }

        public Engine.Hosting.HeadlessHost Host => Run.Host;
        public int Amount(CurrencyId id) => Run.Currencies.GetCurrencyAmount(id);

        public ShopWindow Open()
        {
            ShopWindow.OpenFull();
            Host.Step(30);
            Assert.True(Windows.IsOpened<ShopWindow>());
            return SceneObject.FindFirst<ShopWindow>()!;
        }

        public MiniShopWindow OpenMini()
        {
            Core.Windows.Opener.OpenDefaultWindow(WindowId.Shop);
            Host.Step(30);
            Assert.True(Windows.IsOpened<MiniShopWindow>());
            Assert.False(Windows.IsOpened<ShopWindow>());
            return SceneObject.FindFirst<MiniShopWindow>()!;
        }

        public ShopProductRow Row(ShopWindow window, string productId) => window.Rows.First(r => r.Product!.ProductBalance!.Id == productId);

        public void Click(Component c, int after = 2)
        {
            var rt = (RectTransform)c.Transform;
            Host.Input.Click(rt.LocalPointToScreenPoint(rt.Rect.Center));
            Host.Step(after);
        }

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void An_unaffordable_price_is_refused_with_its_reason_and_paying_redraws_the_shop()
    {
        using var kit = new Kit();
        kit.Run.Currencies.TrySubtractCurrency(CurrencyId.Silver, kit.Amount(CurrencyId.Silver), CurrencyChangeReasonId.Cheats);
        var window = kit.Open();
        var row = kit.Row(window, "Product_GoldForSilver");
        Assert.False(row.CanBuy);
        Assert.False(row.buyButton.IsInteractable);
        Assert.Contains("Silver", row.Reason);
        Assert.Equal(Game.Scripts.UI.Widgets.Rewards.IconCountView.RefusedCountColor, row.priceTile.countText.Color);

        kit.Run.Currencies.AddCurrency(CurrencyId.Silver, 200, CurrencyChangeReasonId.Cheats);
        window.SetupSections();
        kit.Host.Step(2);
        row = kit.Row(window, "Product_GoldForSilver");
        Assert.True(row.CanBuy);
        var gold = kit.Amount(CurrencyId.Gold);
        kit.Click(row.buyButton);
        Assert.Equal(gold + 60, kit.Amount(CurrencyId.Gold));
        Assert.NotSame(row, kit.Row(window, "Product_GoldForSilver")); // drawn again from a new snapshot
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_advertisement_window_counts_down_and_rewards_only_when_watched_to_the_end(bool watch)
    {
        using var kit = new Kit();
        var window = kit.Open();
        var gold = kit.Amount(CurrencyId.Gold);
        kit.Click(kit.Row(window, "Product_FreeGold").buyButton, after: 30);
        var ad = SceneObject.FindFirst<AdWindow>()!;
        Assert.True(kit.Windows.IsOpened<AdWindow>());
        Assert.InRange(ad.SecondsLeft, 1f, Game.Scripts.Models.Ads.AdModel.AdSeconds - 0.4f); // counting down
        Assert.False(ad.collectButton.IsInteractable);
        if (watch)
        {
            kit.Host.Step(60 * 6);
            Assert.True(ad.collectButton.IsInteractable);
            kit.Click(ad.collectButton, after: 30);
        }
        else
        {
            kit.Host.Input.Press(Key.Escape);
            kit.Host.Step(90);
        }
        Assert.False(kit.Windows.IsOpened<AdWindow>());
        Assert.Equal(gold + (watch ? 20 : 0), kit.Amount(CurrencyId.Gold));
        Assert.Equal(watch, !kit.Row(window, "Product_FreeGold").CanBuy); // on cooldown once taken
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_store_asks_for_a_confirmation_that_says_no_money_is_charged(bool confirm)
    {
        using var kit = new Kit();
        var window = kit.Open();
        var shards = kit.Amount(CurrencyId.SoulShards);
        kit.Row(window, "Product_SoulShardsPack").Buy(); // below the fold
        kit.Host.Step(30);
        var ask = SceneObject.FindFirst<PurchaseConfirmWindow>()!;
        Assert.Contains("1.99 USD", ask.productText.Text);
        kit.Click(confirm ? ask.confirmButton : ask.cancelButton, after: 30);
        Assert.False(kit.Windows.IsOpened<PurchaseConfirmWindow>());
        Assert.Equal(shards + (confirm ? 50 : 0), kit.Amount(CurrencyId.SoulShards));
        Assert.Equal(confirm, Core.Models.InApps!.IsPaying);
    }

    [Fact]
    public void The_open_shop_allocates_nothing_per_frame()
    {
        using var kit = new Kit();
        kit.Open();
        kit.Host.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));
    }

    [Fact]
    public void The_advertisement_countdown_allocates_nothing_as_its_seconds_tick()
    {
        using var kit = new Kit();
        var window = kit.Open();
        kit.Click(kit.Row(window, "Product_FreeGold").buyButton, after: 10);
        var ad = SceneObject.FindFirst<AdWindow>()!;
        // Each window crosses a whole second, so a number made per tick would show.
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(70)));
        Assert.True(ad.SecondsLeft > 0f);
    }

    static string CardTitle(MiniShopSlotView slot) => slot.RewardView!.titleText.Text;

    static int ActiveCards(MiniShopSlotView slot)
    {
        int n = 0;
        for (int i = 0; i < slot.rewardContainer.ChildCount; i++)
            if (slot.rewardContainer.GetChild(i).Owner.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void The_shop_id_opens_the_mini_shop_with_a_card_and_a_price_per_good_and_its_restock_time()
    {
        using var kit = new Kit();
        var window = kit.OpenMini();
        var section = window.miniShopSection;
        var products = Core.Models.Shop!.GetActualInfo().MiniShopSectionInfo.Products;
        Assert.Equal(products.Count, section.slots.Count(s => s.Owner.ActiveSelf));
        for (int i = 0; i < products.Count; i++)
        {
            var slot = section.slots[i];
            Assert.Same(products[i], slot.ProductInfo);
            var reward = Assert.IsType<Game.Scripts.Rewards.CurrencyReward>(products[i].Rewards[0]);
            Assert.Equal(reward.amount.ToString(), Assert.IsType<Game.Scripts.UI.Widgets.Rewards.CurrencyCardRewardView>(slot.RewardView).currencyView.amountText.Text);
            Assert.Same(products[i].Price, slot.buyButton.Price);
        }
        var caption = section.slots[0].buyButton.priceDisplay.priceText.Text;
        Assert.Contains("Buy for ", caption);
        Assert.Contains(">10", caption);
        Assert.Equal("Mini shop", section.nameText.Text);
        Assert.Matches(@"^Restocks in \d+h \d+m$", section.timerView.timerText.Text);
    }

    [Fact]
    public void A_purchase_keeps_the_cards_for_a_second_then_shows_the_new_roll()
    {
        using var kit = new Kit();
        var window = kit.OpenMini();
        var slot = window.miniShopSection.slots[0];
        var bought = slot.ProductInfo!;
        var silver = kit.Amount(CurrencyId.Silver);
        var gold = kit.Amount(CurrencyId.Gold);
        var given = ((Game.Scripts.Rewards.CurrencyReward)bought.Rewards[0]).amount;

        kit.Click(slot.buyButton.button, after: 2);
        Assert.Equal(gold - 10, kit.Amount(CurrencyId.Gold));
        Assert.Equal(silver + given, kit.Amount(CurrencyId.Silver));
        kit.Host.Step(40); // under a second at the fixed 60 frames a second
        Assert.Same(bought, slot.ProductInfo);
        kit.Host.Step(30);
        var shown = Core.Models.Shop!.GetActualInfo().MiniShopSectionInfo.Products[0];
        Assert.NotSame(bought, shown); // the model rolled the good again
        Assert.Same(shown, slot.ProductInfo);
        Assert.Equal(1, ActiveCards(slot));

        // The purchase's rewards window is closed first; then what is shown is what the next purchase gives.
        if (kit.Windows.IsOpened<Game.Scripts.Windows.Rewards.RewardsWindow>())
        {
            kit.Windows.Close<Game.Scripts.Windows.Rewards.RewardsWindow>();
            kit.Host.Step(30);
        }
        silver = kit.Amount(CurrencyId.Silver);
        kit.Click(slot.buyButton.button, after: 2);
        Assert.Equal(silver + ((Game.Scripts.Rewards.CurrencyReward)shown.Rewards[0]).amount, kit.Amount(CurrencyId.Silver));

        // Closed before its refresh, the window's refresh ends with it.
        kit.Windows.Close<MiniShopWindow>();
        kit.Host.Step(90);
        Assert.DoesNotContain(kit.Host.Log, l => l.type is Engine.Hosting.LogType.Error or Engine.Hosting.LogType.Exception);
    }

    [Fact]
    public void A_restock_redraws_the_open_mini_shop_with_one_card_per_slot()
    {
        using var kit = new Kit();
        var window = kit.OpenMini();
        var info = Core.Models.Shop!.GetActualInfo().MiniShopSectionInfo;
        var slot = window.miniShopSection.slots[1];
        info.RaiseUpdated();
        info.RaiseUpdated();
        kit.Host.Step(2);
        Assert.Same(info.Products[1], slot.ProductInfo);
        Assert.Equal(1, ActiveCards(slot));
        Assert.Equal(1, info.SectionUpdatedEvent!.GetInvocationList().Count(d => d.Target == window.miniShopSection));

        kit.Windows.Close<MiniShopWindow>();
        kit.Host.Step(60);
        Assert.DoesNotContain(info.SectionUpdatedEvent?.GetInvocationList() ?? [], d => d.Target is MiniShopSectionView);
    }

    [Fact]
    public void The_open_mini_shop_allocates_nothing_per_frame()
    {
        using var kit = new Kit();
        kit.OpenMini();
        kit.Host.Step(60);
        Assert.Equal(0, AllocationProbe.MinOver(() => kit.Host.Step(300)));
    }

    [Theory]
    [InlineData(7200.5, "2h 0m")]
    [InlineData(3599.9, "59m 59s")]
    [InlineData(59, "59s")]
    [InlineData(-5, "0s")]
    public void The_restock_countdown_shows_the_time_left_never_below_zero(double seconds, string shown)
    {
        using var kit = new Kit();
        var window = kit.OpenMini();
        var timer = window.miniShopSection.timerView;
        timer.Init(() => TimeSpan.FromSeconds(seconds));
        Assert.Equal("Restocks in " + shown, timer.timerText.Text);
    }

    [Fact]
    public void A_product_on_cooldown_counts_down_where_its_button_was_until_the_cooldown_ends()
    {
        using var kit = new Kit();
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        Engine.Hosting.Time.UtcNowSource = () => now;
        var window = kit.Open();
        var shop = Core.Models.Shop!;
        var free = shop.GetActualInfo().GoldSectionInfo.Products.First(p => p.Product!.Id == "Product_FreeGold");
        shop.Gold.Grant(free, free.Price!); // as if the advertisement was watched
        kit.Host.Step(2);

        var row = kit.Row(window, "Product_FreeGold");
        Assert.True(row.IsCoolingDown);
        Assert.False(row.buyButton.Owner.ActiveSelf);
        Assert.False(row.reasonText.Owner.ActiveSelf);
        Assert.Equal("Free again in 1h 0m", row.cooldownTimer.timerText.Text);
        now = now.AddSeconds(61);
        kit.Host.Step(2);
        Assert.Equal("Free again in 58m 59s", row.cooldownTimer.timerText.Text);

        now = now.AddHours(1);
        kit.Host.Step(2);
        row = kit.Row(window, "Product_FreeGold");
        Assert.False(row.IsCoolingDown);
        Assert.True(row.buyButton.Owner.ActiveSelf);
        Assert.True(row.CanBuy);
    }
}
