using Vellum.Analytics;
using Vellum.Tools.Logger;

namespace Game.Scripts.Analytics;

/// <summary>
/// Makes the local provider, with revenue reported in the main currency: each store product's price comes from
/// the in-app balance of the running store, whatever the player paid locally; a product the balance lacks earns nothing.
/// </summary>
public sealed class LocalProviderCreator
{
    readonly MainCurrencyPrices _prices = new();

    public LocalAnalyticsProvider? TryCreate(AnalyticsController controller, LocalAnalyticsSetup setup)
    {
        if (string.IsNullOrEmpty(setup.fileName) || setup.fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            // The game goes on without its local figures rather than not start.
            Log.Error(this, "configs/AnalyticsConfig.json: local.fileName \"" + setup.fileName + "\" is not a file name; local statistics are off");
            return null;
        }
        _prices.Fill();
        LocalAnalyticsProvider.SetConvertCurrencyFunction(ConvertCurrency);
        return controller.CreateProvider<LocalAnalyticsProvider, LocalAnalyticsSetup>(setup);
    }

    public decimal ConvertCurrency(string productId, string localCurrency, decimal localPrice) => _prices.ConvertCurrency(productId, localCurrency, localPrice);
}
