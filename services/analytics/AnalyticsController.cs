using System.Globalization;
using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;

namespace Vellum.Analytics;

/// <summary>
/// Hands the game's analytics to every provider that was created, in creation order. With no provider events
/// are logged by name and go nowhere.
/// </summary>
public sealed class AnalyticsController : Singleton<AnalyticsController>, IAnalytics
{
    /// <summary>Raised when a provider has found where the install came from.</summary>
    public static event Action<AnalyticsAttributionData>? AttributionSetEvent;

    readonly List<AnalyticsProvider> _providers = new();
    AnalyticsObserver? _observer;
    string? _userId;

    /// <summary>The share of a store price that reaches the maker; the store keeps the rest.</summary>
    public double PriceMultiplier { get; set; } = 0.85;
    public AnalyticsAttributionData? AttributionData { get; private set; }
    public string? UserId => _userId;
    public IReadOnlyList<AnalyticsProvider> Providers => _providers;
    public AnalyticsObserver? Observer => _observer;

    public void SetUserId(string userId)
    {
        _userId = userId;
        // Not the id itself: the log goes to the crash reporter.
        Log.Info(this, "Set userId");
        for (int i = 0; i < _providers.Count; i++) _providers[i].SetUserId(userId);
    }

    public void SetStoreTaxInPercent(float tax)
    {
        Log.Info(this, string.Format(CultureInfo.InvariantCulture, "Set store tax {0}", tax));
        PriceMultiplier = (100f - tax) / 100.0;
    }

    public TObserver CreateObserver<TObserver>() where TObserver : AnalyticsObserver, new()
    {
        Log.Info(this, "Create observer " + typeof(TObserver).Name);
        var observer = new TObserver();
        _observer = observer;
        observer.Init(this);
        return observer;
    }

    public TProvider CreateProvider<TProvider, TSetup>(TSetup setup) where TProvider : AnalyticsProvider<TSetup>, new() where TSetup : AnalyticsProvider.Setup
    {
        ArgumentNullException.ThrowIfNull(setup);
        Log.Info(this, "Create provider " + typeof(TProvider).Name);
        var provider = new TProvider();
        provider.Init(this, setup);
        if (!string.IsNullOrEmpty(_userId)) provider.SetUserId(_userId);
        provider.Start();
        _providers.Add(provider);
        return provider;
    }

    public void SetUserProperty(string name, object? value, bool important = false)
    {
        for (int i = 0; i < _providers.Count; i++) _providers[i].SetUserProperty(name, value, important);
    }

    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important = false)
    {
        ArgumentNullException.ThrowIfNull(properties);
        for (int i = 0; i < _providers.Count; i++) _providers[i].SetUserProperties(properties, important);
    }

    public void TrackEvent(AnalyticsEventInfo eventInfo)
    {
        // The name only: the properties may carry what the log must not.
        Log.Info(this, "Track event " + eventInfo.EventName);
        for (int i = 0; i < _providers.Count; i++) _providers[i].TrackEvent(eventInfo);
    }

    public void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties)
    {
        ArgumentNullException.ThrowIfNull(storeProduct);
        Log.Info(this, "Track purchase verified " + (storeProduct is IStoreProduct p ? p.ProductId : storeProduct.ToString()));
        for (int i = 0; i < _providers.Count; i++) _providers[i].TrackPurchaseVerified(storeProduct, properties);
    }

    public void SetAttributionData(AnalyticsAttributionData data)
    {
        AttributionData = data;
        AttributionSetEvent?.Invoke(data);
    }
}
