/*
 * Holds the shop's saved state, one record per section gathered in ShopProfile, which the section
 * models read and write in place. Most records keep only product ids and times, and the models
 * look the products up in the balance again. The mini shop also saves its drawn rewards, so a roll
 * lasts until its next update.
 */
using Game.Scripts.Models.Sessions;
using Vellum.Profiles;

namespace Game.Scripts.Models.Shop;

public abstract class ShopSectionProfile : Profile
{
    public bool HasChanges;
}

public sealed class CurrencySectionProfile : ShopSectionProfile
{
    public Dictionary<string, DateTime> ProductCooldownStartById = new();
}

public sealed class ChestsSectionProfile : ShopSectionProfile
{
    public Dictionary<string, DateTime> ProductCooldownStartById = new();
}

public sealed class OneTimeOffersSectionProfile : ShopSectionProfile
{
    public List<string> PurchasedOffers = new();
    public List<string> ActivatedOffers = new();
    public Dictionary<string, DateTime> OffersLastActivationTimeById = new();
}

public sealed class HubDailyOfferSectionProfile : ShopSectionProfile
{
    public sealed class SlotProfile : Profile
    {
        public string Id = "";
        public string ProductId = "";
        public bool IsEmpty;
        public bool IsPurchased;
    }

    /// <summary>
    /// The minimum date is long past, so a new profile draws its offers at the first UpdateOffers.
    /// </summary>
    public DateTime OfferEndTime = DateTime.MinValue;
    public Dictionary<string, SlotProfile> SlotsBySlotId = new();
}

public sealed class MiniShopSectionProfile : ShopSectionProfile
{
    /// <summary>
    /// Matched by position to the balance's mini shop entries, not by id.
    /// </summary>
    public List<RewardProfile> ProductRewards = new();
    public DateTime NextUpdateDateTime = DateTime.MinValue;
}

public sealed class ShopProfile : Profile
{
    public CurrencySectionProfile GoldSection = new();
    public CurrencySectionProfile SoulShardsSection = new();
    public ChestsSectionProfile ChestsSection = new();
    public OneTimeOffersSectionProfile OneTimeOffersSection = new();
    public HubDailyOfferSectionProfile HubDailyOffersSection = new();
    public MiniShopSectionProfile MiniShopSection = new();
}
