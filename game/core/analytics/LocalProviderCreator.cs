using Vellum.Analytics;
using Vellum.Tools.Logger;

namespace Game.Scripts.Analytics;

/// <summary>
/// Makes the local provider, with revenue reported in the main currency: each store product's price comes from
/// the in-app balance of the running store, whatever the player paid locally.
/// </summary>
public sealed class LocalProviderCreator
{
    readonly Dictionary<string, float> _inAppPricesByProductId = new();

    public LocalAnalyticsProvider TryCreate(AnalyticsController controller, LocalAnalyticsSetup setup)
    {
        _inAppPricesByProductId.Clear();
        if (Core.Balance?.inApps?.entries is { } inApps)
            foreach (var inApp in inApps) _inAppPricesByProductId[inApp.GetProductId()] = inApp.GetMainCurrencyPrice();
        LocalAnalyticsProvider.SetConvertCurrencyFunction(ConvertCurrency);
        return controller.CreateProvider<LocalAnalyticsProvider, LocalAnalyticsSetup>(setup);
    }

    public decimal ConvertCurrency(string productId, string localCurrency, decimal localPrice)
    {
        if (_inAppPricesByProductId.TryGetValue(productId, out var price)) return (decimal)price;
        Log.Error(this, "Product " + productId + " does not exist in model");
        return 1;
    }
}
