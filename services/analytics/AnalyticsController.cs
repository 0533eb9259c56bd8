using System.Globalization;
using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;

namespace Vellum.Analytics;

/// <summary>
/// Hands the game's analytics to every provider that was created. With no provider (the desktop build) events
/// are logged and go nowhere.
/// </summary>
public sealed class AnalyticsController : Singleton<AnalyticsController>, IAnalytics
{
    readonly List<AnalyticsProvider> _providers = new();
    readonly List<AnalyticsObserver> _observers = new();
    string? _userId;

    public float PriceMultiplier { get; private set; } = 1f;
    public string? UserId => _userId;
    public IReadOnlyList<AnalyticsProvider> Providers => _providers;
    public IReadOnlyList<AnalyticsObserver> Observers => _observers;

    public void SetUserId(string userId)
    {
        _userId = userId;
        // The id is the device's own: it goes to the providers, never into the log.
        Log.Info(this, "Set userId");
        foreach (var provider in _providers) provider.SetUserId(userId);
    }

    public void SetStoreTaxInPercent(float tax)
    {
        Log.Info(this, string.Format(CultureInfo.InvariantCulture, "Set store tax {0}", tax));
        PriceMultiplier = (100f - tax) / 100f;
    }

    public T CreateObserver<T>() where T : AnalyticsObserver, new()
    {
        Log.Info(this, "Create observer " + typeof(T).Name);
        var observer = new T();
        _observers.Add(observer);
        observer.Init(this);
        return observer;
    }

    public TProvider CreateProvider<TProvider, TSetup>(TSetup setup) where TProvider : AnalyticsProvider, new() where TSetup : AnalyticsProvider.Setup
    {
        ArgumentNullException.ThrowIfNull(setup);
        Log.Info(this, "Create provider " + typeof(TProvider).Name);
        var provider = new TProvider();
        provider.Init(this, setup);
        if (_userId != null) provider.SetUserId(_userId);
        provider.Start();
        _providers.Add(provider);
        return provider;
    }

    public void SetUserProperty(string name, object? value, bool important = false)
    {
        foreach (var provider in _providers) provider.SetUserProperty(name, value, important);
    }

    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important = false)
    {
        ArgumentNullException.ThrowIfNull(properties);
        foreach (var (name, value) in properties) SetUserProperty(name, value, important);
    }

    public void TrackEvent(AnalyticsEventInfo eventInfo)
    {
        Log.Info(this, "Track event " + eventInfo.EventName);
        foreach (var provider in _providers) provider.TrackEvent(eventInfo);
    }

    public void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties)
    {
        foreach (var provider in _providers) provider.TrackPurchaseVerified(storeProduct, properties);
    }

    public void SetAttributionData(IReadOnlyDictionary<string, object?> attributionData)
    {
        foreach (var provider in _providers) provider.SetAttributionData(attributionData);
    }
}
