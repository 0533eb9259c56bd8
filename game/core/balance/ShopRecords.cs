/*
 * Holds the shop's tuning data as assets: a root links the optional sections, a section lists its
 * entries, and the products share one base for texts, icon, price and rewards. Most of it is plain
 * data that other code reads. The chest section alone adds a load check here, because its entries
 * are matched to slots by position. Daily offers have one more level, since a section lists slots
 * and each slot holds its own products.
 */
using Engine.Content;
using Game.Scripts.Rewards;
using Vellum.Conditions;

namespace Game.Scripts.Balance;

/// <summary>The shop's sections.</summary>
public sealed class ShopBalanceSection : BalanceObject
{
    /// <summary>
    /// The sections are nullable, so a shop asset may leave any of them out and a reader has to
    /// handle null.
    /// </summary>
    public CurrencySectionBalance? gold;
    public CurrencySectionBalance? soulShards;
    public ChestsSectionBalance? chestsSection;
    public OneTimeOffersSectionBalance? oneTimeOffers;
    public HubDailyOffersSectionBalance? hubDailyOffers;
    public MiniShopSectionBalance? miniShop;

    public override void Validate() { }
}

public abstract class BaseShopSectionBalance<TProduct> : AssetsBalanceSection<TProduct> where TProduct : class, IBalanceEntry<string>
{
    public string sectionName = "";
}

public sealed class CurrencySectionBalance : BaseShopSectionBalance<CurrencyProductBalance> { }

/// <summary>The shop's three chests, in the order of its slots: the cheap, the expensive and the best.</summary>
public sealed class ChestsSectionBalance : BaseShopSectionBalance<ChestProductBalance>
{
    public const int SlotCount = 3;

    public override void Validate()
    {
        base.Validate();
        // Two chests give 2 < 3 and throw; three or more pass. Only the count is tested, so a
        // wrong order of chests goes unnoticed here.
        if (entries.Length < SlotCount)
            throw new ApplicationException($"Chests section {Name} holds {entries.Length} chests; the shop shows {SlotCount} (cheap, expensive, best)");
    }
}

public sealed class OneTimeOffersSectionBalance : BaseShopSectionBalance<OneTimeOfferProductBalance> { }

/// <summary>
/// Derives from the assets section directly, so unlike the currency, chest and one-time sections it
/// has no sectionName.
/// </summary>
public sealed class HubDailyOffersSectionBalance : AssetsBalanceSection<HubDailyOfferSlotBalance>
{
    /// <summary>Seconds between renewals of the section's offers.</summary>
    [Min(0)] public int sectionUpdateCooldown;
}

public sealed class MiniShopSectionBalance : AssetsBalanceSection<MiniShopProductBalance>
{
    [Min(0)] public int sectionUpdateCooldown;
}

/// <summary>Base of everything the shop sells.</summary>
public abstract class ShopProductBalance : AssetBalanceEntry
{
    public LocalizationKey titleKey = new();
    public LocalizationKey descriptionKey = new();
    [Icon] public string icon = "";
    public Price? price;
    public Reward[] rewards = Array.Empty<Reward>();
}

public sealed class CurrencyProductBalance : ShopProductBalance
{
    /// <summary>Seconds before the product can be taken again.</summary>
    [Min(0)] public float cooldown;
}

public sealed class ChestProductBalance : ShopProductBalance
{
    /// <summary>
    /// keyPrice is created with the record and is not null by default, so this flag, not a null
    /// test, tells whether the chest has a key price; isHaveAdPrice does the same for adPrice.
    /// </summary>
    public bool haveKeyPrice;
    public CurrencyPrice keyPrice = new();
    public bool isHaveAdPrice;
    public AdPrice adPrice = new();
    /// <summary>Seconds between two openings paid by advertisement.</summary>
    [Min(0)] public float adCooldown;
}

public sealed class HubDailyOfferSlotBalance : AssetBalanceEntry
{
    public HubDailyOfferProductBalance[] products = Array.Empty<HubDailyOfferProductBalance>();
}

public sealed class HubDailyOfferProductBalance : ShopProductBalance
{
    public Condition[] conditions = Array.Empty<Condition>();
    [Min(0)] public float weight = 1f;
}

public sealed class MiniShopProductBalance : ShopProductBalance
{
    public RewardVariant[] rewardVariants = Array.Empty<RewardVariant>();
}

public sealed class OneTimeOfferProductBalance : ShopProductBalance
{
    /// <summary>The multiplier shown on the offer.</summary>
    public int xNValue;
    /// <summary>
    /// Keeps "no limit" distinct from a timeLimit of 0, which is also that field's default.
    /// </summary>
    public bool hasTimeLimit;
    [Min(0)] public int timeLimit;
    /// <summary>Object template of the offer's view.</summary>
    [Template, NotEmpty] public string viewTemplate = "";
    public Condition[] conditions = Array.Empty<Condition>();
}
