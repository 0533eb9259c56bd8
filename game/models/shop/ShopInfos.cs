/*
 * Holds the data that shop views read and the hooks through which they buy. Each section info
 * carries a typed product list and a buy action, while the untyped base classes let a view list
 * and buy products without knowing the section's type. ShopModel gathers the section infos in one
 * ShopInfo.
 */
using Game.Scripts.Balance;
using Game.Scripts.Rewards;

namespace Game.Scripts.Models.Shop;

/// <summary>One product as the shop shows it: what it costs and what it gives.</summary>
public abstract class ProductInfo
{
    public Price? Price;
    /// <summary>
    /// Starts as an empty array, so a product without rewards can be looped over without a null
    /// check.
    /// </summary>
    public Reward[] Rewards = Array.Empty<Reward>();
    public abstract ShopProductBalance? ProductBalance { get; }
}

public class ProductInfo<TProduct> : ProductInfo where TProduct : ShopProductBalance
{
    public TProduct? Product;
    /// <summary>
    /// Gives the typed Product through the base type; null until Product is set.
    /// </summary>
    public override ShopProductBalance? ProductBalance => Product;
}

public sealed class CurrencyProductInfo : ProductInfo<CurrencyProductBalance>
{
    public DateTime LastActivationTime = DateTime.MinValue;
}

public sealed class ChestProductInfo : ProductInfo<ChestProductBalance>
{
    public DateTime LastAdActivationTime = DateTime.MinValue;
    public bool IsHaveAdPrice;
    public AdPrice? AdPrice;
    /// <summary>Buys the chest for its advertisement price through the same buy flow.</summary>
    public Action? BuyForAdCallback;
}

public sealed class OneTimeOfferProductInfo : ProductInfo<OneTimeOfferProductBalance> { }

public sealed class MiniShopProductInfo : ProductInfo<MiniShopProductBalance> { }

public sealed class HubDailyOfferProductInfo : ProductInfo<HubDailyOfferProductBalance>
{
    public bool IsEmpty;
    public string SlotId = "";
}

/// <summary>A section's snapshot; the section keeps this one object and refills its products.</summary>
public abstract class ShopSectionInfo
{
    public string Name = "";
    public bool HasChanges;
    /// <summary>Raised when the section changes by itself (a cooldown ended, a restock).</summary>
    public Action? SectionUpdatedEvent;
    public abstract int ProductCount { get; }
    public bool HasProducts => ProductCount > 0;
    public abstract ProductInfo GetProduct(int index);
    public abstract void Buy(ProductInfo product);

    /// <summary>
    /// Does nothing when no view listens.
    /// </summary>
    public void RaiseUpdated() => SectionUpdatedEvent?.Invoke();
}

public class ShopSectionInfo<TInfo> : ShopSectionInfo where TInfo : ProductInfo
{
    public List<TInfo> Products = new();
    /// <summary>
    /// The default does nothing, so Buy on an info whose section has not set its action is silently
    /// ignored.
    /// </summary>
    public Action<TInfo> BuyAction = static _ => { };
    public override int ProductCount => Products.Count;
    /// <summary>
    /// An index outside 0 to ProductCount - 1 throws, so check HasProducts before asking for the
    /// first product.
    /// </summary>
    public override ProductInfo GetProduct(int index) => Products[index];
    /// <summary>
    /// A product of another info type throws InvalidCastException. The cast cannot tell gold from
    /// soul shards, as both sections use CurrencyProductInfo.
    /// </summary>
    public override void Buy(ProductInfo product) => BuyAction((TInfo)product);
}

public sealed class CurrencySectionInfo : ShopSectionInfo<CurrencyProductInfo> { }
public sealed class ChestsSectionInfo : ShopSectionInfo<ChestProductInfo> { }
public sealed class OneTimeOffersSectionInfo : ShopSectionInfo<OneTimeOfferProductInfo> { }
public sealed class HubDailyOfferSectionInfo : ShopSectionInfo<HubDailyOfferProductInfo> { }

public sealed class MiniShopSectionInfo : ShopSectionInfo<MiniShopProductInfo>
{
    /// <summary>
    /// A function rather than a stored time, so a view can ask again for the remaining time without
    /// a new snapshot.
    /// </summary>
    public Func<TimeSpan> GetTimeToUpdateFunc = static () => TimeSpan.Zero;
}

/// <summary>A snapshot of every section of the shop.</summary>
public sealed class ShopInfo
{
    /// <summary>
    /// These stay null until ShopModel.GetActualInfo fills them in.
    /// </summary>
    public CurrencySectionInfo GoldSectionInfo = null!;
    public CurrencySectionInfo SoulShardsSectionInfo = null!;
    public ChestsSectionInfo ChestsSectionInfo = null!;
    public OneTimeOffersSectionInfo OneTimeOffersSectionInfo = null!;
    public HubDailyOfferSectionInfo HubDailyOfferSectionInfo = null!;
    public MiniShopSectionInfo MiniShopSectionInfo = null!;
}
