/*
 * Checks the parts of the shop that depend on time: the daily offer period, one-time offer limits,
 * the mini shop restock and the daily advertisement counts. The run tests capture a local variable
 * as the clock and move time by assigning it. The change then takes effect through reading
 * GetActualInfo, stepping the host or restarting, depending on the feature. Models are fetched
 * again from Core.Models after a restart.
 */
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Models;
using Game.Scripts.Models.Shop;

namespace Game.Tests.Shop;

public class ShopRotationTests
{
    static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Whole periods are added to the previous end until it lies ahead of now. An end 90,000
    /// seconds ago plus two days of 86,400 leaves 82,800 to go. An end exactly now gives a full
    /// period, not zero.
    /// </summary>
    [Theory]
    [InlineData(90_000, 86_400, 82_800)]
    [InlineData(0, 86_400, 86_400)]
    [InlineData(10, 60, 50)]
    public void A_new_period_ends_on_the_grid_of_the_previous_end(int secondsAgo, int period, int endsIn)
    {
        var now = Noon;
        Assert.Equal(now.AddSeconds(endsIn), HubDailyOffersSectionModel.NextPeriodEnd(now.AddSeconds(-secondsAgo), now, period));
    }

    [Fact]
    public void A_new_profile_or_no_period_gives_an_end_without_overflow()
    {
        // DateTime.MinValue is the end a new profile starts from, some two thousand years of
        // periods back. Only an end within one period from now is required, not a particular hour.
        var end = HubDailyOffersSectionModel.NextPeriodEnd(DateTime.MinValue, Noon, 86_400);
        Assert.InRange((end - Noon).TotalSeconds, 1, 86_400);
        // A period of 0 has no grid to step along, so now itself is returned.
        Assert.Equal(Noon, HubDailyOffersSectionModel.NextPeriodEnd(DateTime.MinValue, Noon, 0));
    }

    [Fact]
    public void Daily_slots_keep_their_draw_and_purchase_through_a_restart_and_rotate_when_the_period_ends()
    {
        var now = Noon;
        // The fixed seed makes the draw the same on each run of the test.
        using var kit = new RunKit(seed: 3, editBalance: ShopFixture.Edit, utcNow: () => now);
        var shop = Core.Models.Shop!;
        var end = shop.HubDailyOffers.Profile.OfferEndTime;
        Assert.True(end > now && end <= now.AddDays(1));
        var drawn = shop.GetActualInfo().HubDailyOfferSectionInfo.Products[0];
        shop.GetActualInfo().HubDailyOfferSectionInfo.BuyAction(drawn);

        kit.Restart();
        shop = Core.Models.Shop!;
        var again = shop.GetActualInfo().HubDailyOfferSectionInfo.Products[0];
        // Compared by name because the product objects are read from two different runs of the
        // shop.
        Assert.Equal(drawn.Product!.Name, again.Product!.Name);
        Assert.True(again.IsEmpty); // bought this period

        // Exactly the end, not a moment after it: the period is already over at its end time.
        now = end;
        // No frame is stepped, so reading the info is what rotates the slots. It has to come
        // before the end time is checked below.
        var next = shop.GetActualInfo().HubDailyOfferSectionInfo.Products[0];
        Assert.False(next.IsEmpty);
        Assert.Equal(end.AddDays(1), shop.HubDailyOffers.Profile.OfferEndTime);
    }

    [Fact]
    public void One_time_offers_end_with_their_time_limit_and_the_mini_shop_restocks_on_the_clock()
    {
        var now = Noon;
        using var kit = new RunKit(editBalance: ShopFixture.Edit, utcNow: () => now);
        var shop = Core.Models.Shop!;
        // The activation and restock times are written into the profiles directly, so both are
        // known exactly and do not depend on when the shop set them.
        shop.OneTimeOffers.Profile.OffersLastActivationTimeById["Starter"] = now;
        shop.MiniShop.Profile.NextUpdateDateTime = now.AddSeconds(3600);
        var updates = 0;
        shop.GetActualInfo().MiniShopSectionInfo.SectionUpdatedEvent += () => updates++;
        Assert.Equal(["Starter", "Forever"], shop.GetActualInfo().OneTimeOffersSectionInfo.Products.Select(p => p.Product!.Name));

        // Past the limit of Starter and an hour past the restock time; Forever has no limit that
        // ends by then.
        now = Noon.AddHours(2);
        Assert.Equal(["Forever"], shop.GetActualInfo().OneTimeOffersSectionInfo.Products.Select(p => p.Product!.Name));
        // Cleared so that the mini shop's own flag can only come back through the restock in the
        // next step.
        shop.MiniShop.HasChanges = false;
        kit.Host.Step();
        // The restock is an hour late, yet one step raises one event and sets the next time to
        // three hours after noon.
        Assert.Equal(1, updates);
        Assert.True(shop.HasChanges);
        Assert.Equal(now.AddSeconds(3600), shop.MiniShop.Profile.NextUpdateDateTime);
        Assert.Equal(TimeSpan.FromSeconds(3600), shop.GetActualInfo().MiniShopSectionInfo.GetTimeToUpdateFunc());
    }

    [Fact]
    public void Watches_are_counted_per_day_and_a_later_day_starts_the_count_again()
    {
        var now = Noon;
        using var kit = new RunKit(editBalance: ShopFixture.Edit, utcNow: () => now);
        var screen = new StandInAdScreen();
        var ad = Core.Models.Ad!;
        ad.Screen = screen;
        // Shows an advertisement and reports it as watched at once. It uses the captured ad
        // variable, so after that is reassigned below, the same helper works on the restarted
        // model.
        void Watch(AdPlacementId placement)
        {
            ad.ShowRewardedAd(placement, _ => { });
            screen.Finish!(true);
        }

        Watch(AdPlacementId.ShopFreeGold);
        Watch(AdPlacementId.ShopFreeGold);
        Watch(AdPlacementId.ShopFreeChest);
        Assert.Equal((2, 1), (ad.TodayWatched(AdPlacementId.ShopFreeGold), ad.TodayWatched(AdPlacementId.ShopFreeChest)));
        kit.Restart();
        // A restart within the same day keeps the count, so restarting does not hand back used
        // watches.
        Assert.Equal(2, Core.Models.Ad!.TodayWatched(AdPlacementId.ShopFreeGold));

        now = Noon.AddDays(1);
        kit.Restart();
        ad = Core.Models.Ad!;
        Assert.Equal(0, ad.TodayWatched(AdPlacementId.ShopFreeGold));
        // The restarted model needs the screen again before Watch can invoke its Finish.
        ad.Screen = screen;
        Watch(AdPlacementId.ShopFreeChest);
        // The new day counts one chest watch and no gold watch, while the total carries on: 3 from
        // the day before plus 1.
        Assert.Equal((0, 1, 4), (ad.TodayWatched(AdPlacementId.ShopFreeGold), ad.TodayWatched(AdPlacementId.ShopFreeChest), ad.Profile!.TotalWatchedCount));
    }
}
