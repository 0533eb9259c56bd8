using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models.Shop;

namespace Game.Tests.Shop;

public class ShopPurchaseTests
{
    static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    sealed class Kit : IDisposable
    {
        public readonly RunKit Run;
        public readonly StandInAdScreen Screen = new();
        public readonly StandInConfirmation Confirmation = new();
        /// <summary>
        /// The clock lambda given to RunKit reads this field on each call, so assigning it moves
        /// the run's time without building a new kit.
        /// </summary>
        public DateTime Now = Noon;

        public Kit()
        {
            Run = new RunKit(editBalance: ShopFixture.Edit, utcNow: () => Now);
            Attach();
        }

        public void Attach()
        {
            Core.Models.Ad!.Screen = Screen;
            Core.Models.InApps!.Confirmation = Confirmation;
        }

        public void Restart()
        {
            Run.Restart();
            Attach();
        }

        /// <summary>
        /// Looked up on each access rather than kept in a field, so after Restart it gives the
        /// current shop and not the one from before.
        /// </summary>
        public ShopModel Shop => Core.Models.Shop!;
        public int Amount(CurrencyId id) => Run.Currencies.GetCurrencyAmount(id);
        public void Give(CurrencyId id, int amount) => Run.Currencies.AddCurrency(id, amount, Game.Scripts.Models.CurrencyChangeReasonId.Cheats);
        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Joins the way of paying with its outcome, so one theory can cover the paid and unpaid end of
    /// the same route.
    /// </summary>
    public enum Pay { Currency, AdWatched, AdClosedEarly, PurchaseConfirmed, PurchaseCancelled }

    [Theory]
    [InlineData(Pay.Currency, true)]
    [InlineData(Pay.AdWatched, true)]
    [InlineData(Pay.AdClosedEarly, false)]
    [InlineData(Pay.PurchaseConfirmed, true)]
    [InlineData(Pay.PurchaseCancelled, false)]
    public void A_product_is_given_only_when_its_price_was_paid(Pay pay, bool given)
    {
        using var kit = new Kit();
        // In the Currency case this silver is the whole price: the closing checks expect 0 to be
        // left.
        kit.Give(CurrencyId.Silver, 10);
        var info = kit.Shop.GetActualInfo();
        // Picks a product by how it is paid for: gold product 1 costs silver and gives 50, gold
        // product 0 costs an advertisement and gives 20, and the first soul shard product goes
        // through the store and gives 100.
        var (section, product, currency, amount) = pay switch
        {
            Pay.Currency => (info.GoldSectionInfo, info.GoldSectionInfo.Products[1], CurrencyId.Gold, 50),
            Pay.AdWatched or Pay.AdClosedEarly => (info.GoldSectionInfo, info.GoldSectionInfo.Products[0], CurrencyId.Gold, 20),
            _ => (info.SoulShardsSectionInfo, info.SoulShardsSectionInfo.Products[0], CurrencyId.SoulShards, 100),
        };
        // Taken after the silver is given and before the buy, so the later difference comes from
        // the purchase alone.
        var before = kit.Amount(currency);
        var bought = 0;
        kit.Shop.BuySuccessEvent += _ => bought++;

        section.BuyAction(product);
        switch (pay)
        {
            case Pay.AdWatched or Pay.AdClosedEarly:
                Assert.Equal("ShopFreeGold", kit.Screen.Placement);
                Assert.Equal(before, kit.Amount(currency)); // nothing before the advertisement ends
                // False stands for an advertisement closed before its reward; the shop hears of
                // the outcome only through this callback.
                kit.Screen.Finish!(pay == Pay.AdWatched);
                kit.Run.Host.Step(90); // past the wait for a late reward
                break;
            case Pay.PurchaseConfirmed or Pay.PurchaseCancelled:
                // A confirmation opened by a buy is not marked as resumed; only one asked again
                // after a restart is.
                Assert.False(kit.Confirmation.IsResumed);
                Assert.True(Core.Models.InApps!.IsPurchasing);
                kit.Confirmation.Answer!(pay == Pay.PurchaseConfirmed);
                // Either answer ends IsPurchasing, but only a confirmed one leaves IsPaying true.
                Assert.Equal(pay == Pay.PurchaseConfirmed, Core.Models.InApps.IsPaying);
                Assert.False(Core.Models.InApps.IsPurchasing);
                break;
        }

        // One check serves paid and unpaid cases: a watched advertisement must give before + 20,
        // one closed early exactly before. The success event has to agree, with one call or none.
        Assert.Equal(before + (given ? amount : 0), kit.Amount(currency));
        Assert.Equal(given ? 1 : 0, bought);
        // The pending mark must be gone after a failed payment too, because a buy is refused while
        // it is set.
        Assert.False(kit.Shop.IsSpendPending);
        if (pay == Pay.Currency) Assert.Equal(0, kit.Amount(CurrencyId.Silver));
        if (pay is Pay.AdWatched or Pay.AdClosedEarly)
        {
            // The day's count and the cooldown both depend on a completed watch, so closing early
            // costs the player neither.
            Assert.Equal(given ? 1 : 0, Core.Models.Ad!.TodayWatched(Game.Scripts.Models.AdPlacementId.ShopFreeGold));
            Assert.Equal(given, kit.Shop.Gold.IsOnCooldown((CurrencyProductBalance)product.ProductBalance!));
        }
    }

    [Fact]
    public void Every_section_sells_and_records_the_purchase()
    {
        using var kit = new Kit();
        kit.Give(CurrencyId.Gold, 100);
        kit.Give(CurrencyId.ChestKey, 1);
        // Read after the gifts, so g0 already includes the 100 gold and the final sum only has to
        // take off what was spent.
        var (s0, g0) = (kit.Amount(CurrencyId.SoulShards), kit.Amount(CurrencyId.Gold));
        var info = kit.Shop.GetActualInfo();

        // This info was read while the key was still owned. The later steps keep using the same
        // info object, and fresh calls to GetActualInfo show what each purchase changed.
        var chest = info.ChestsSectionInfo.Products[0];
        Assert.IsType<CurrencyPrice>(chest.Price);
        Assert.Equal(CurrencyId.ChestKey, ((CurrencyPrice)chest.Price!).currencyAmount.currencyId); // keys enough: the key price
        info.ChestsSectionInfo.BuyAction(chest);
        Assert.Equal((0, s0 + 1), (kit.Amount(CurrencyId.ChestKey), kit.Amount(CurrencyId.SoulShards)));
        // The only key has just been spent, so a fresh info falls back to the gold price for the
        // same chest.
        Assert.Equal(CurrencyId.Gold, ((CurrencyPrice)kit.Shop.GetActualInfo().ChestsSectionInfo.Products[0].Price!).currencyAmount.currencyId);

        var offer = info.OneTimeOffersSectionInfo.Products.Single(p => p.Product!.Name == "Starter");
        info.OneTimeOffersSectionInfo.BuyAction(offer);
        info.OneTimeOffersSectionInfo.BuyAction(offer); // a bought offer is not sold twice
        // 1 shard from the chest and 7 from the offer make 8; a second grant of the offer would
        // make 15.
        Assert.Equal(s0 + 8, kit.Amount(CurrencyId.SoulShards));
        Assert.DoesNotContain(kit.Shop.GetActualInfo().OneTimeOffersSectionInfo.Products, p => p.Product!.Name == "Starter");

        var daily = info.HubDailyOfferSectionInfo.Products[0];
        info.HubDailyOfferSectionInfo.BuyAction(daily);
        info.HubDailyOfferSectionInfo.BuyAction(daily);
        // The slot's product is drawn, so the expected gain is summed from its own rewards instead
        // of being a fixed number. It is added once although the slot was bought twice. The cast
        // requires the rewards here to be currency rewards.
        Assert.Equal(s0 + 8 + daily.Rewards.Sum(r => ((Game.Scripts.Rewards.CurrencyReward)r).amount), kit.Amount(CurrencyId.SoulShards));
        // A bought daily slot stays in the list and turns empty, whereas a bought one-time offer
        // leaves its list.
        Assert.True(kit.Shop.GetActualInfo().HubDailyOfferSectionInfo.Products[0].IsEmpty);

        var mini = info.MiniShopSectionInfo.Products[0];
        var shards = kit.Amount(CurrencyId.SoulShards);
        info.MiniShopSectionInfo.BuyAction(mini);
        Assert.Equal(shards + 9, kit.Amount(CurrencyId.SoulShards));
        // The chest was paid with a key, so the 8 gold covers the other purchases; a repeated buy
        // that charged again would break this sum.
        Assert.Equal(g0 - 5 - 1 - 2, kit.Amount(CurrencyId.Gold));
    }

    [Fact]
    public void A_chest_bought_for_an_advertisement_waits_out_its_cooldown_strictly()
    {
        using var kit = new Kit();
        var s0 = kit.Amount(CurrencyId.SoulShards);
        var chest = kit.Shop.GetActualInfo().ChestsSectionInfo.Products[0];
        Assert.True(ChestsSectionModel.IsAdOffered(chest, kit.Now));
        // This callback is the chest's advertisement route; BuyAction would charge the key or gold
        // price instead.
        chest.BuyForAdCallback!();
        kit.Screen.Finish!(true);
        Assert.Equal(s0 + 1, kit.Amount(CurrencyId.SoulShards));

        // Read again so that the check works on the state the watch has left behind.
        chest = kit.Shop.GetActualInfo().ChestsSectionInfo.Products[0];
        // The clock stays at noon and later moments are passed in. The wait is 600 seconds and its
        // last second still counts: at 600 there is no offer, at 601 there is.
        Assert.False(ChestsSectionModel.IsAdOffered(chest, kit.Now.AddSeconds(600)));
        Assert.True(ChestsSectionModel.IsAdOffered(chest, kit.Now.AddSeconds(601)));
    }

    [Fact]
    public void A_second_buy_while_an_advertisement_is_being_paid_is_refused()
    {
        using var kit = new Kit();
        var info = kit.Shop.GetActualInfo();
        var s0 = kit.Amount(CurrencyId.SoulShards);
        var forever = info.OneTimeOffersSectionInfo.Products.Single(p => p.Product!.Name == "Forever");
        info.OneTimeOffersSectionInfo.BuyAction(forever);
        // The first callback is kept and the slot cleared, so a second advertisement would show up
        // as a new, non-null Finish.
        var first = kit.Screen.Finish;
        kit.Screen.Finish = null;
        info.OneTimeOffersSectionInfo.BuyAction(forever);
        Assert.Null(kit.Screen.Finish); // no second advertisement
        Assert.True(kit.Shop.IsSpendPending);
        // The refused buy must not have disturbed the first one, which still pays out its 3
        // shards, once.
        first!(true);
        Assert.Equal(s0 + 3, kit.Amount(CurrencyId.SoulShards));
        // Nothing is pending now, so this refusal comes from the offer having been bought already.
        info.OneTimeOffersSectionInfo.BuyAction(forever);
        Assert.Null(kit.Screen.Finish);
        Assert.Equal(s0 + 3, kit.Amount(CurrencyId.SoulShards));
    }

    [Fact]
    public void A_purchase_left_open_by_a_stop_is_granted_once_when_completed_after_the_restart()
    {
        using var kit = new Kit();
        var s0 = kit.Amount(CurrencyId.SoulShards);
        var info = kit.Shop.GetActualInfo();
        info.SoulShardsSectionInfo.BuyAction(info.SoulShardsSectionInfo.Products[0]);
        Assert.NotNull(kit.Confirmation.Answer);

        // Cleared so that a non-null Answer after the restart can only come from a new question.
        kit.Confirmation.Answer = null;
        kit.Restart(); // the confirmation was open: the store asks again at the start
        Assert.Equal("pack_1", Core.Models.InApps!.Profile!.CurrentPurchasingProductId);
        Assert.NotNull(kit.Confirmation.Answer);
        Assert.True(kit.Confirmation.IsResumed);
        kit.Confirmation.Answer!(true);

        Assert.Equal(s0 + 100, kit.Amount(CurrencyId.SoulShards));
        // The product id is recorded once and nothing stays owed, which is why the second restart
        // below adds no further shards.
        Assert.Equal(["pack_1"], Core.Models.InApps.Profile.PurchasedProductIds);
        Assert.Empty(Core.Models.InApps.UnclaimedProductIds);
        kit.Restart();
        Assert.Equal(s0 + 100, kit.Amount(CurrencyId.SoulShards));
    }

    [Fact]
    public void A_purchase_owed_when_the_shop_was_not_listening_is_granted_at_its_next_start()
    {
        using var kit = new Kit();
        var inApps = Core.Models.InApps!;
        var s0 = kit.Amount(CurrencyId.SoulShards);
        // Writes the debt straight into the profile, with no purchase made in this run. The grant
        // therefore depends on the profile surviving the restart and on the shop going through
        // unclaimed ids when it starts.
        inApps.Profile!.UnclaimedProductIds.Add("pack_1");
        kit.Restart();
        Assert.Equal(s0 + 100, kit.Amount(CurrencyId.SoulShards));
        Assert.Empty(Core.Models.InApps!.UnclaimedProductIds);
    }

    [Fact]
    public void Store_prices_and_revenue_of_unknown_products()
    {
        using var kit = new Kit();
        var inApps = Core.Models.InApps!;
        Assert.Equal("4.99 USD", inApps.GetPriceString(ShopFixture.Pack));
        // An unknown product gives a fixed text, and below a revenue of 0, rather than an
        // exception, so callers can display or sum the results without a check.
        Assert.Equal("Not available", inApps.GetPriceString(new InAppBalance { googleProductId = "nope" }));
        Assert.Equal(4.99m, inApps.ConvertCurrency("pack_1"), 2);
        Assert.Equal(0m, inApps.ConvertCurrency("nope"));
    }
}
