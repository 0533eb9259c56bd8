using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Scenes;
using Vellum.Tools.Components;
using Vellum.Tools.Prefs;

namespace Vellum.Analytics;

/// <summary>Install-attribution service set-up.</summary>
[Serializable]
public sealed class AttributionAnalyticsSetup : AnalyticsProvider.Setup
{
    /// <summary>The service's developer key: a setting of the machine that builds the game, never stored in a file of the repository.</summary>
    [JsonIgnore] public string devKey = "";
    public string storeAppId = "";
    public List<MarketingEvent> marketingEvents = new();
    public bool isMarketingEventsImportant;

    /// <summary>An event the attribution service hears of; only events with the named property are sent.</summary>
    [Serializable]
    public sealed class MarketingEvent
    {
        public string marketingEventName = "";
        public string catchEventName = "";
        public string catchEventParamName = "";
        public string catchEventParamValue = "";
    }
}

/// <summary>Where the install came from, as the attribution service found it.</summary>
public sealed record AttributionConversionData(string Campaign, string Source, string Status) : AnalyticsAttributionData(Campaign);

/// <summary>The receiver's four callbacks, which the attribution client calls by name.</summary>
public interface IAttributionCallbacks
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>What the attribution provider asks of its service's client.</summary>
public interface IAttributionSdk
{
    /// <summary>The key under which the conversion data holds the install's status.</summary>
    string InstallStatusKey { get; }
    void InitSdk(string devKey, string appId, IAttributionCallbacks callbacks);
    void StartSdk();
    void SetCustomerUserId(string userId);
    void SendEvent(string name, Dictionary<string, string> values);
    string GetInstallationId();
    void Log(string method, string text);
    Dictionary<string, object?> ParseConversion(string text);
}

/// <summary>
/// The attribution client of the desktop build: no network, each call one line of "analytics/attribution.jsonl". There
/// is no store or campaign here, so once started it reports every install as an organic one.
/// </summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    public const string InstallationIdPrefsKey = "Attr_InstallationId";
    /// <summary>The conversion it reports after its start.</summary>
    public static string Conversion = "{\"media_source\":\"organic\",\"install_status\":\"Organic\"}";

    readonly JsonLinesFile _file;
    IAttributionCallbacks? _callbacks;

    public LocalAttributionSdk() => _file = new JsonLinesFile(this, "attribution");

    public string InstallStatusKey => "install_status";

    // Whether a key was given, never the key.
    public void InitSdk(string devKey, string appId, IAttributionCallbacks callbacks)
    {
        _callbacks = callbacks;
        _file.Write("init", null, new Dictionary<string, object?> { ["has_key"] = !string.IsNullOrEmpty(devKey), ["app_id"] = appId }, AnalyticsEventFlags.Default);
    }

    public void StartSdk()
    {
        _file.Write("start", null, null, AnalyticsEventFlags.Default);
        _callbacks?.onConversionDataSuccess(Conversion);
    }

    public void SetCustomerUserId(string userId) => _file.Write("user_id", userId, null, AnalyticsEventFlags.Default);

    public void SendEvent(string name, Dictionary<string, string> values) =>
        _file.Write("event", name, values.Select(static v => new KeyValuePair<string, object?>(v.Key, v.Value)), AnalyticsEventFlags.Default);

    /// <summary>A random id made once per installation and kept in the prefs.</summary>
    public string GetInstallationId()
    {
        var id = Engine.Storage.Prefs.GetString(InstallationIdPrefsKey);
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        Engine.Storage.Prefs.SetString(InstallationIdPrefsKey, id);
        return id;
    }

    public void Log(string method, string text) => _file.Write("log", method, new Dictionary<string, object?> { ["text"] = text }, AnalyticsEventFlags.Default);

    public Dictionary<string, object?> ParseConversion(string text)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        try
        {
            using var json = JsonDocument.Parse(text);
            if (json.RootElement.ValueKind != JsonValueKind.Object) return map;
            foreach (var p in json.RootElement.EnumerateObject())
                map[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
        }
        catch (JsonException) { }
        return map;
    }
}

/// <summary>Takes the attribution client's callbacks on an object that outlasts every scene, and feeds the install's origin back to the analytics.</summary>
public sealed class AttributionCallbackReceiver : BaseBehaviour, IAttributionCallbacks
{
    public const string ConversionSentPrefsKey = "Attr_ConversionSent";

    AnalyticsController _controller = null!;
    AttributionAnalyticsSetup _setup = null!;
    Action<AttributionConversionData> _attributionGotCallback = null!;
    IAttributionSdk _sdk = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        Owner.KeepAcrossLoads();
    }

    public void Init(AnalyticsController controller, AttributionAnalyticsSetup setup, IAttributionSdk sdk, Action<AttributionConversionData> attributionGotCallback)
    {
        _controller = controller;
        _setup = setup;
        _sdk = sdk;
        _attributionGotCallback = attributionGotCallback;
        sdk.InitSdk(setup.devKey, setup.storeAppId, this);
        sdk.StartSdk();
    }

    public void onConversionDataSuccess(string conversionData)
    {
        _sdk.Log(nameof(onConversionDataSuccess), conversionData);
        ProcessConversion(_sdk.ParseConversion(conversionData));
    }

    public void onConversionDataFail(string error) => _sdk.Log(nameof(onConversionDataFail), error);

    public void onAppOpenAttribution(string attributionData)
    {
        _sdk.Log(nameof(onAppOpenAttribution), attributionData);
        _controller.SetUserProperty("InstallAttribution", attributionData, false);
    }

    public void onAppOpenAttributionFailure(string error) => _sdk.Log(nameof(onAppOpenAttributionFailure), error);

    public void ProcessConversion(IReadOnlyDictionary<string, object?> conversion)
    {
        var properties = new Dictionary<string, object?> { ["id"] = _sdk.GetInstallationId() };
        string source = "", status = "", campaign = "";
        if (conversion.TryGetValue("media_source", out var s)) properties["source"] = source = Text(s);
        if (conversion.TryGetValue(_sdk.InstallStatusKey, out var st)) properties["status"] = status = Text(st);
        if (conversion.TryGetValue("campaign", out var c)) properties["campaign"] = campaign = Text(c);
        var prefixed = new Dictionary<string, object?>();
        foreach (var (key, value) in properties) prefixed["attr_" + key] = value;
        _controller.SetUserProperties(prefixed, true);
        // The conversion is an install's, so once per installation: marked sent before it goes.
        if (!PlayerBoolPrefs.GetValue(ConversionSentPrefsKey, false))
        {
            PlayerBoolPrefs.SetValue(ConversionSentPrefsKey, true);
            _controller.TrackEvent(new AnalyticsEventInfo("conversion", properties, AnalyticsEventFlags.Important));
        }
        _attributionGotCallback(new AttributionConversionData(campaign, source, status));
    }

    static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}

/// <summary>
/// The attribution provider: the user id, the configured marketing events, and the install's origin from the
/// service's conversion callback, handed to the game through <see cref="AttributionGotEvent"/>.
/// </summary>
public sealed class AttributionAnalyticsProvider : AnalyticsProvider<AttributionAnalyticsSetup>
{
    public static event Action<AttributionConversionData>? AttributionGotEvent;

    /// <summary>Makes the service's client; the local one unless a test or another build says otherwise.</summary>
    public static Func<IAttributionSdk> CreateSdk = static () => new LocalAttributionSdk();

    AttributionCallbackReceiver _attributionReceiver = null!;

    public IAttributionSdk Sdk { get; private set; } = null!;
    public AttributionCallbackReceiver Receiver => _attributionReceiver;

    protected override void OnInit()
    {
        Sdk = CreateSdk();
        _attributionReceiver = new SceneObject(nameof(AttributionCallbackReceiver)).AddComponent<AttributionCallbackReceiver>();
        _attributionReceiver.Init(Controller, Setup, Sdk, static data => AttributionGotEvent?.Invoke(data));
    }

    public override void SetUserId(string userId) => Sdk.SetCustomerUserId(userId);
    public override void SetUserProperty(string name, object? value, bool important) { }
    public override void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important) { }
    public override void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties) { }

    public override void TrackEvent(AnalyticsEventInfo eventInfo)
    {
        var entries = Setup.marketingEvents;
        if (entries == null) return;
        foreach (var entry in entries)
        {
            if (entry == null || entry.marketingEventName != eventInfo.EventName || !eventInfo.Properties.ContainsKey(entry.catchEventParamName)) continue;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            // A property with no value goes as the empty text: the service takes texts only.
            foreach (var (key, value) in eventInfo.Properties) values[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            Sdk.SendEvent(eventInfo.EventName, values);
            return;
        }
    }
}
