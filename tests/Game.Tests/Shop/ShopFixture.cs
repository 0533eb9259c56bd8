using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Models;
using Game.Scripts.Rewards;
using Vellum.Ad;
using Vellum.Purchasing;

namespace Game.Tests.Shop;

/// <summary>The countdown screen as a test drives it: it only remembers how to end the advertisement shown.</summary>
sealed class StandInAdScreen : ILocalAdScreen
{
    /// <summary>
    /// Null until Show has been called, and replaced by each later call, so a test can only end the
    /// latest advertisement.
    /// </summary>
    public Action<bool>? Finish;
    public string? Placement;
    /// <summary>
    /// Returns at once and ignores the seconds, so no real time has to pass in a test.
    /// </summary>
    public void Show(string placement, float seconds, Action<bool> finished) => (Placement, Finish) = (placement, finished);
}

sealed class StandInConfirmation : IPurchaseConfirmation
{
    /// <summary>
    /// Holds the pending question's callback. Until the test invokes it, the purchase stays
    /// unanswered, which lets a test look at the state in between.
    /// </summary>
    public Action<bool>? Answer;
    public bool IsResumed;
    public void Ask(StoreProductDefinition product, bool isResumed, Action<bool> answer) => (IsResumed, Answer) = (isResumed, answer);
}

/// <summary>A small shop: one product per way of paying, two chests, an offer, a daily slot and a mini shop.</summary>
static class ShopFixture
{
    /// <summary>
    /// One shared instance, used both in the list of in-apps and in the price of ShardsPack, so
    /// that the two refer to the same object.
    /// </summary>
    public static readonly InAppBalance Pack = new() { Name = "Pack", googleProductId = "pack_1", googleMainCurrencyPrice = 4.99f };

    static CurrencyReward Gold(int amount) => new() { currencyId = CurrencyId.Gold, amount = amount };
    static CurrencyReward Shards(int amount) => new() { currencyId = CurrencyId.SoulShards, amount = amount };

    /// <summary>
    /// Replaces the in-app and shop sections whole, so nothing that the balance held there before
    /// remains. Apart from Pack, the products are new objects on each call.
    /// </summary>
    public static void Edit(GameBalance b)
    {
        b.inApps = new InAppsBalanceSection { entries = [Pack] };
        var forAd = new CurrencyProductBalance { Name = "FreeGold", price = new AdPrice { placementId = AdPlacementId.ShopFreeGold }, rewards = [Gold(20)], cooldown = 3600 };
        var forSilver = new CurrencyProductBalance { Name = "GoldForSilver", price = Cost(CurrencyId.Silver, 10), rewards = [Gold(50)] };
        var forMoney = new CurrencyProductBalance { Name = "ShardsPack", price = new InAppPrice { inApp = Pack }, rewards = [Shards(100)] };
        // Can be paid for in three ways: 30 gold, one chest key or an advertisement, the last with
        // a cooldown of its own.
        var chest = new ChestProductBalance
        {
            Name = "Chest", price = Cost(CurrencyId.Gold, 30), rewards = [Shards(1)], haveKeyPrice = true, keyPrice = Cost(CurrencyId.ChestKey, 1),
            isHaveAdPrice = true, adPrice = new AdPrice { placementId = AdPlacementId.ShopFreeChest }, adCooldown = 600,
        };
        b.shop = new ShopBalanceSection
        {
            gold = new CurrencySectionBalance { entries = [forAd, forSilver] },
            soulShards = new CurrencySectionBalance { entries = [forMoney] },
            chestsSection = new ChestsSectionBalance { entries = [chest] },
            oneTimeOffers = new OneTimeOffersSectionBalance
            {
                entries =
                [
                    new OneTimeOfferProductBalance { Name = "Starter", price = Cost(CurrencyId.Gold, 5), rewards = [Shards(7)], hasTimeLimit = true, timeLimit = 3600 },
                    new OneTimeOfferProductBalance { Name = "Forever", price = new AdPrice { placementId = AdPlacementId.ShopHubOffer }, rewards = [Shards(3)] },
                ],
            },
            hubDailyOffers = new HubDailyOffersSectionBalance
            {
                sectionUpdateCooldown = 86400,
                entries =
                [
                    new HubDailyOfferSlotBalance
                    {
                        // Both products cost 1 gold but give 1 and 2 shards, so the reward tells
                        // which of them the slot offered.
                        Name = "Slot1",
                        products =
                        [
                            new HubDailyOfferProductBalance { Name = "DailyA", price = Cost(CurrencyId.Gold, 1), rewards = [Shards(1)] },
                            new HubDailyOfferProductBalance { Name = "DailyB", price = Cost(CurrencyId.Gold, 1), rewards = [Shards(2)] },
                        ],
                    },
                ],
            },
            miniShop = new MiniShopSectionBalance
            {
                sectionUpdateCooldown = 3600,
                entries = [new MiniShopProductBalance { Name = "Mini", price = Cost(CurrencyId.Gold, 2), rewardVariants = [new RewardVariant { reward = Shards(9) }] }],
            },
        };
    }

    /// <summary>
    /// Fixes the reason to Shop, so it does not suit spending that should be recorded under another
    /// reason.
    /// </summary>
    public static CurrencyPrice Cost(CurrencyId currency, int amount) => new() { currencyAmount = new CurrencyAmount(currency, amount), reasonId = CurrencyChangeReasonId.Shop };
}
