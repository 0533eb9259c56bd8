using Vellum.Analytics;
using Vellum.Tools.Internet;
using Vellum.Tools.Logger;

namespace Game.Scripts.Analytics;

/// <summary>Makes one analytics provider from its set-up, or none when the set-up rules it out.</summary>
public abstract class AnalyticsProviderCreator<TSetup> where TSetup : AnalyticsProvider.Setup
{
    public abstract void TryCreate(AnalyticsController controller, TSetup setup);
}

/// <summary>
/// Every store product's price in the main currency, from the in-app balance of the running store, so revenue is
/// reported in one currency whatever the player paid locally.
/// </summary>
public sealed class MainCurrencyPrices
{
    readonly Dictionary<string, float> _inAppPricesByProductId = new();

    public void Fill()
    {
        _inAppPricesByProductId.Clear();
        if (Core.Balance?.inApps?.entries is { } inApps)
            foreach (var inApp in inApps) _inAppPricesByProductId[inApp.GetProductId()] = inApp.GetMainCurrencyPrice();
    }

    public decimal ConvertCurrency(string productId, string localCurrency, decimal localPrice)
    {
        if (_inAppPricesByProductId.TryGetValue(productId, out var price)) return (decimal)price;
        // Made-up revenue would pass for a sale in the figures: an unknown product counts for nothing, and says so.
        Log.Error(this, "Product " + productId + " does not exist in model");
        return 0;
    }
}

/// <summary>The product-events provider, only where its set-up allows the player's country, with revenue in the main currency.</summary>
public sealed class AmplitudeProviderCreator : AnalyticsProviderCreator<EventAnalyticsSetup>
{
    readonly MainCurrencyPrices _prices = new();

    public decimal ConvertCurrency(string productId, string localCurrency, decimal localPrice) => _prices.ConvertCurrency(productId, localCurrency, localPrice);

    public override void TryCreate(AnalyticsController controller, EventAnalyticsSetup setup)
    {
        var allowed = setup.allowedCountryCodes;
        if (!string.IsNullOrEmpty(allowed) && !allowed.Contains(GeoIP.CountryCode ?? "\0", StringComparison.Ordinal)) return;
        _prices.Fill();
        EventAnalyticsProvider.SetConvertCurrencyFunction(ConvertCurrency);
        controller.CreateProvider<EventAnalyticsProvider, EventAnalyticsSetup>(setup);
    }
}

/// <summary>The attribution provider; where the install came from reaches the controller's attribution data.</summary>
public sealed class AppsFlyerProviderCreator : AnalyticsProviderCreator<AttributionAnalyticsSetup>
{
    // The provider's event is static: a controller of an earlier start must not hear of this install.
    static Action<AttributionConversionData>? _subscribed;

    public override void TryCreate(AnalyticsController controller, AttributionAnalyticsSetup setup)
    {
        if (_subscribed != null) AttributionAnalyticsProvider.AttributionGotEvent -= _subscribed;
        _subscribed = controller.SetAttributionData;
        AttributionAnalyticsProvider.AttributionGotEvent += _subscribed;
        controller.CreateProvider<AttributionAnalyticsProvider, AttributionAnalyticsSetup>(setup);
    }
}

/// <summary>The mobile-metrics provider.</summary>
public sealed class AppMetricaProviderCreator : AnalyticsProviderCreator<MobileMetricsAnalyticsSetup>
{
    public override void TryCreate(AnalyticsController controller, MobileMetricsAnalyticsSetup setup) =>
        controller.CreateProvider<MobileMetricsAnalyticsProvider, MobileMetricsAnalyticsSetup>(setup);
}
