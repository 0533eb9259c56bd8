/*
 * Pays prices by their runtime type: PriceSpender finds the processor registered for the type, the
 * generic base narrows the price, and the concrete processor turns to the currencies model, the
 * advertisement service or the store. CanSpend answers directly, while the outcome of Spend
 * arrives through the callback. Processors look up their model or service on each call, so one set
 * or replaced after construction is still picked up. PriceFormatter stands apart and only builds
 * texts.
 */
using Game.Scripts.Balance;
using Game.Scripts.Models.Currencies;
using Vellum.Tools.Logger;

namespace Game.Scripts.Prices;

/// <summary>Tests and pays one kind of price.</summary>
public abstract class PriceProcessor
{
    /// <summary>
    /// The key PriceSpender files the processor under, so it must equal the runtime type of the
    /// prices it handles.
    /// </summary>
    public abstract Type PriceType { get; }
    public abstract bool CanSpend(Price price);
    public abstract void Spend(Price price, Action<bool> callback);
}

public abstract class PriceProcessor<TPrice> : PriceProcessor where TPrice : Price
{
    public override Type PriceType => typeof(TPrice);

    public abstract bool CanSpend(TPrice price);
    public abstract void Spend(TPrice price, Action<bool> callback);

    /// <summary>
    /// Bridges the untyped call to the typed overload. A null price fails the pattern too, so it is
    /// logged and refused like one of the wrong kind.
    /// </summary>
    public override bool CanSpend(Price price)
    {
        if (price is TPrice typed) return CanSpend(typed);
        Log.Error(this, "Price is not " + PriceType.Name);
        return false;
    }

    public override void Spend(Price price, Action<bool> callback)
    {
        if (price is TPrice typed)
        {
            Spend(typed, callback);
            return;
        }
        Log.Error(this, "Price is not " + PriceType.Name);
    }
}

public sealed class CurrencyPriceProcessor : PriceProcessor<CurrencyPrice>
{
    /// <summary>
    /// A function rather than the model itself, so each call works on the model that is current
    /// then.
    /// </summary>
    readonly Func<CurrenciesModel> _currencies;

    public CurrencyPriceProcessor(Func<CurrenciesModel> currencies) => _currencies = currencies;

    public override bool CanSpend(CurrencyPrice price) => _currencies().IsCurrencyEnough(price.currencyAmount);

    /// <summary>
    /// The callback runs before Spend returns, and its value is the result of the subtraction
    /// itself, not of an earlier CanSpend.
    /// </summary>
    public override void Spend(CurrencyPrice price, Action<bool> callback) =>
        callback(_currencies().TrySubtractCurrency(price.currencyAmount, price.reasonId));
}

public sealed class AdPriceProcessor : PriceProcessor<AdPrice>
{
    readonly PriceServices _services;

    public AdPriceProcessor(PriceServices services) => _services = services;

    public override bool CanSpend(AdPrice price) => Ads?.IsRewardedAdReady ?? false;

    IRewardedAdService? Ads
    {
        // Each read reports an unset service, which is why Spend reads it once into a local: one
        // report, and the object tested is the one used.
        get
        {
            var ads = _services.Ads;
            if (ads == null) GameHooks.ReportUnset(GameHooks.Ads);
            return ads;
        }
    }

    public override void Spend(AdPrice price, Action<bool> callback)
    {
        var ads = Ads;
        if (ads == null)
        {
            callback(false);
            return;
        }
        // The callback is handed over, so when it runs and with what result is up to the service.
        ads.ShowRewardedAd(price.placementId, callback);
    }
}

public sealed class InAppPriceProcessor : PriceProcessor<InAppPrice>
{
    readonly PriceServices _services;

    public InAppPriceProcessor(PriceServices services) => _services = services;

    /// <summary>
    /// Does not ask the store. A missing store or product shows only in Spend, which then calls
    /// back with false.
    /// </summary>
    public override bool CanSpend(InAppPrice price) => true;

    public override void Spend(InAppPrice price, Action<bool> callback)
    {
        var store = _services.InApps;
        // Only the missing store is reported; a price without a product gets the same false with
        // no report.
        if (store == null) GameHooks.ReportUnset(GameHooks.InApps);
        if (store == null || price.inApp == null)
        {
            callback(false);
            return;
        }
        store.Buy(price.inApp, callback);
    }
}

/// <summary>Pays every price of the game through the processor of its kind.</summary>
public sealed class PriceSpender
{
    /// <summary>
    /// Lookup is by exact type and does not walk up base types: a class derived from CurrencyPrice
    /// would need an entry of its own.
    /// </summary>
    readonly Dictionary<Type, PriceProcessor> _processorsByType = new();

    public PriceSpender(Func<CurrenciesModel> currencies, PriceServices services)
    {
        AddProcessor(new CurrencyPriceProcessor(currencies));
        AddProcessor(new InAppPriceProcessor(services));
        AddProcessor(new AdPriceProcessor(services));
    }

    /// <summary>
    /// The indexer replaces an earlier processor for the same type, where Add would throw.
    /// </summary>
    void AddProcessor(PriceProcessor processor) => _processorsByType[processor.PriceType] = processor;

    public PriceProcessor? GetProcessor(Type priceType) => _processorsByType.GetValueOrDefault(priceType);

    /// <summary>Whether the player can pay now; a kind without a processor cannot be paid.</summary>
    public bool CanSpend(Price price)
    {
        var processor = Find(price);
        return processor != null && processor.CanSpend(price);
    }

    /// <summary>Pays the price; the callback says whether it was paid (at once for currency, later for an advertisement or the store).</summary>
    public void Spend(Price price, Action<bool> callback) => Find(price)?.Spend(price, callback);

    /// <summary>
    /// Null and unregistered prices end alike, in one logged error and a null result, so CanSpend
    /// says false without touching a processor.
    /// </summary>
    PriceProcessor? Find(Price price)
    {
        var processor = price == null ? null : GetProcessor(price.GetType());
        if (processor == null) Log.Error(this, "Processor for " + (price?.GetType().Name ?? "null") + " is not added");
        return processor;
    }
}

/// <summary>The short texts of prices, with inline icons.</summary>
public static class PriceFormatter
{
    public static string GetFreePriceText() => "Free";

    public static string GetCurrencyIconText(CurrencyId currencyId) => string.Format("<sprite name=\"{0}\">", currencyId);

    public static string GetAdIconText() => "<sprite name=\"Ad\">";

    /// <summary>
    /// Null matches no type pattern and gives "Unknown". The services matter only to in-app prices,
    /// whose text comes from the store.
    /// </summary>
    public static string Format(Price? price, PriceServices? services = null) => price switch
    {
        CurrencyPrice c => Format(c),
        InAppPrice i => Format(i, services),
        AdPrice a => Format(a),
        _ => "Unknown",
    };

    public static string Format(CurrencyPrice price) => Format(price.currencyAmount);

    /// <summary>
    /// Zero becomes "Free" with no icon. Other amounts are plain digits followed by the icon, and
    /// the invariant culture keeps 1500 as "1500" on every system.
    /// </summary>
    public static string Format(CurrencyAmount amount) =>
        amount.amount == 0 ? GetFreePriceText() : amount.amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + GetCurrencyIconText(amount.currencyId);

    public static string Format(InAppPrice price, PriceServices? services = null)
    {
        var text = price.inApp == null ? null : services?.InApps?.GetPriceString(price.inApp);
        return string.IsNullOrEmpty(text) ? GetFreePriceText() : text;
    }

    public static string Format(AdPrice price) => GetAdIconText() + GetFreePriceText();
}
