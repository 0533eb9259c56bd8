using System.Text.Json.Serialization;

namespace Vellum.Analytics;

/// <summary>Product-events service set-up.</summary>
[Serializable]
public sealed class EventAnalyticsSetup : AnalyticsProvider.Setup
{
    /// <summary>Country codes the service may be used in; empty or absent: everywhere.</summary>
    public string? allowedCountryCodes;
    public bool isTrackSessionEnabled = true;
    public PlatformSetup android = new();
    public PlatformSetup iOS = new();

    [Serializable]
    public sealed class PlatformSetup
    {
        /// <summary>The service's project key: a setting of the machine that builds the game, never stored in a file of the repository.</summary>
        [JsonIgnore] public string apiKey = "";
    }
}

/// <summary>What the product-events provider asks of its service's client.</summary>
public interface IProductEventsSdk
{
    void Init(string apiKey);
    void SetTrackingSessionEvents(bool track);
    void SetUserId(string userId);
    void SetUserProperties(IReadOnlyDictionary<string, object?> properties);
    void LogEvent(string name, IReadOnlyDictionary<string, object?> properties);
    void UploadEvents();
    void LogRevenue(string productId, int quantity, double price, string revenueType, IReadOnlyDictionary<string, object?> properties);
}

/// <summary>The product-events client of the desktop build: no network, each call one line of "analytics/product_events.jsonl".</summary>
public sealed class LocalProductEventsSdk : IProductEventsSdk
{
    readonly JsonLinesFile _file;

    public LocalProductEventsSdk() => _file = new JsonLinesFile(this, "product_events");

    public string FilePath => _file.FilePath;

    // Whether a key was given, never the key.
    public void Init(string apiKey) => _file.Write("init", null, new Dictionary<string, object?> { ["has_key"] = !string.IsNullOrEmpty(apiKey) }, AnalyticsEventFlags.Default);
    public void SetTrackingSessionEvents(bool track) => _file.Write("track_sessions", null, new Dictionary<string, object?> { ["track"] = track }, AnalyticsEventFlags.Default);
    public void SetUserId(string userId) => _file.Write("user_id", userId, null, AnalyticsEventFlags.Default);
    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties) => _file.Write("user_props", null, properties, AnalyticsEventFlags.Default);
    public void LogEvent(string name, IReadOnlyDictionary<string, object?> properties) => _file.Write("event", name, properties, AnalyticsEventFlags.Default);
    public void UploadEvents() => _file.Write("upload", null, null, AnalyticsEventFlags.Urgent);

    public void LogRevenue(string productId, int quantity, double price, string revenueType, IReadOnlyDictionary<string, object?> properties)
    {
        var props = new Dictionary<string, object?>(properties) { ["quantity"] = quantity, ["price"] = price, ["revenue_type"] = revenueType };
        _file.Write("revenue", productId, props, AnalyticsEventFlags.Default);
    }
}

/// <summary>
/// The product-events provider: user id, user properties, every event (an urgent one uploaded at once) and the
/// revenue of verified purchases in the game's reference currency.
/// </summary>
public sealed class EventAnalyticsProvider : AnalyticsProvider<EventAnalyticsSetup>
{
    static ConvertCurrencyDelegate? _convertCurrencyFunction;

    /// <summary>Set by the game before the provider is made, so revenue is reported in one currency.</summary>
    public static void SetConvertCurrencyFunction(ConvertCurrencyDelegate? function) => _convertCurrencyFunction = function;

    /// <summary>Makes the service's client; the local one unless a test or another build says otherwise.</summary>
    public static Func<IProductEventsSdk> CreateSdk = static () => new LocalProductEventsSdk();

    public IProductEventsSdk Sdk { get; private set; } = null!;

    protected override void OnInit()
    {
        Sdk = CreateSdk();
        var platform = Engine.Hosting.Application.Platform == Engine.Hosting.PlatformKind.Android ? Setup.android : Setup.iOS;
        Sdk.Init(platform.apiKey);
    }

    public override void Start() => Sdk.SetTrackingSessionEvents(Setup.isTrackSessionEnabled);

    public override void SetUserId(string userId) => Sdk.SetUserId(userId);

    // The service has no notion of an important property.
    public override void SetUserProperty(string name, object? value, bool important) =>
        SetUserProperties(new Dictionary<string, object?> { [name] = value }, false);

    public override void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important) => Sdk.SetUserProperties(properties);

    public override void TrackEvent(AnalyticsEventInfo eventInfo)
    {
        Sdk.LogEvent(eventInfo.EventName, eventInfo.Properties);
        if ((eventInfo.Flags & AnalyticsEventFlags.Urgent) != 0) Sdk.UploadEvents();
    }

    public override void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties) =>
        Sdk.LogRevenue(storeProduct is IStoreProduct p ? p.ProductId : storeProduct.ToString() ?? "", 1, GetProductPriceWithoutTax(storeProduct), "purchase", properties);

    public override decimal GetProductLocalizedPrice(object storeProduct) =>
        _convertCurrencyFunction != null && storeProduct is IStoreProduct p
            ? _convertCurrencyFunction(p.ProductId, p.IsoCurrencyCode, p.LocalizedPrice)
            : base.GetProductLocalizedPrice(storeProduct);
}
