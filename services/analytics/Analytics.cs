namespace Vellum.Analytics;

[Flags]
public enum AnalyticsEventFlags
{
    Default = 0,
    Important = 1,
    Urgent = 2,
}

/// <summary>One event for the analytics services.</summary>
public readonly record struct AnalyticsEventInfo(string EventName, IReadOnlyDictionary<string, object?> Properties, AnalyticsEventFlags Flags)
{
    public AnalyticsEventInfo(string eventName, IReadOnlyDictionary<string, object?> properties) : this(eventName, properties, AnalyticsEventFlags.Default) { }
}

/// <summary>What the game sends its analytics through.</summary>
public interface IAnalytics
{
    float PriceMultiplier { get; }
    void SetUserProperty(string name, object? value, bool important = false);
    void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important = false);
    void TrackEvent(AnalyticsEventInfo eventInfo);
    void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties);
}

/// <summary>Base of the game's observers: turns game events into analytics calls once it has its controller.</summary>
public abstract class AnalyticsObserver
{
    public IAnalytics Controller { get; private set; } = null!;

    public void Init(IAnalytics controller)
    {
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
        OnInit();
    }

    protected virtual void OnInit() { }
}

/// <summary>An adapter over one analytics service; only its subclasses talk to that service.</summary>
public abstract class AnalyticsProvider
{
    /// <summary>Set-up record of a provider, held by the game's configuration. Keys come from settings, never from files in the repository.</summary>
    [Serializable]
    public abstract class Setup
    {
        public bool isEnabled;
    }

    public abstract void Init(AnalyticsController controller, Setup setup);
    public virtual void SetUserId(string userId) { }
    public virtual void Start() { }
    public virtual void SetUserProperty(string name, object? value, bool important) { }
    public abstract void TrackEvent(AnalyticsEventInfo eventInfo);
    public virtual void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties) { }
    public virtual void SetAttributionData(IReadOnlyDictionary<string, object?> attributionData) { }
}

/// <summary>Product-analytics service set-up.</summary>
[Serializable]
public sealed class AmplitudeAnalyticsSetup : AnalyticsProvider.Setup
{
    /// <summary>Country codes the service may be used in; empty or absent: everywhere.</summary>
    public string? allowedCountryCodes;
    [System.Text.Json.Serialization.JsonIgnore] public string ApiKey { get; set; } = "";
}

/// <summary>Install-attribution service set-up.</summary>
[Serializable]
public sealed class AppsFlyerAnalyticsSetup : AnalyticsProvider.Setup
{
    [System.Text.Json.Serialization.JsonIgnore] public string DevKey { get; set; } = "";
    [System.Text.Json.Serialization.JsonIgnore] public string AppId { get; set; } = "";
}

/// <summary>Mobile-metrics service set-up.</summary>
[Serializable]
public sealed class AppMetricaAnalyticsSetup : AnalyticsProvider.Setup
{
    [System.Text.Json.Serialization.JsonIgnore] public string ApiKey { get; set; } = "";
}
