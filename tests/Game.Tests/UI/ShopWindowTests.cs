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
            Core.Windows.Opener.OpenDefaultWindow(WindowId.Shop);
            Host.Step(30);
            Assert.True(Windows.IsOpened<ShopWindow>());
            return SceneObject.FindFirst<ShopWindow>()!;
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
}
