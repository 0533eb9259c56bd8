using System.Text.Json.Serialization;
using Engine.Scenes;
using Vellum.Tools.Components;

namespace Vellum.Analytics;

/// <summary>Mobile-metrics service set-up.</summary>
[Serializable]
public sealed class MobileMetricsAnalyticsSetup : AnalyticsProvider.Setup
{
    /// <summary>The service's application key: a setting of the machine that builds the game, never stored in a file of the repository.</summary>
    [JsonIgnore] public string apiKey = "";
    public bool crashReporting = true;
    public int sessionTimeoutSec = 300;
    public bool locationTracking;
    public bool logs;
    public bool handleFirstActivationAsUpdate;
    public bool statisticsSending = true;
}

/// <summary>What the mobile-metrics provider asks of its service's client.</summary>
public interface IMobileMetricsSdk
{
    void Activate(IReadOnlyDictionary<string, object?> configuration);
    void SetUserProfileId(string userId);
    void ReportEvent(string name, IReadOnlyDictionary<string, object?> properties);
    void SendEventsBuffer();
}

/// <summary>The mobile-metrics client of the desktop build: no network, each call one line of "analytics/mobile_metrics.jsonl".</summary>
public sealed class LocalMobileMetricsSdk : IMobileMetricsSdk
{
    readonly JsonLinesFile _file;

    public LocalMobileMetricsSdk() => _file = new JsonLinesFile(this, "mobile_metrics");

    public void Activate(IReadOnlyDictionary<string, object?> configuration) => _file.Write("activate", null, configuration, AnalyticsEventFlags.Default);
    public void SetUserProfileId(string userId) => _file.Write("user_id", userId, null, AnalyticsEventFlags.Default);
    public void ReportEvent(string name, IReadOnlyDictionary<string, object?> properties) => _file.Write("event", name, properties, AnalyticsEventFlags.Default);
    public void SendEventsBuffer() => _file.Write("send", null, null, AnalyticsEventFlags.Urgent);
}

/// <summary>The metrics client's scene component; it lives on an object that outlasts every scene.</summary>
public sealed class MobileMetricsActivator : BaseBehaviour
{
    protected override void OnCreate()
    {
        base.OnCreate();
        Owner.KeepAcrossLoads();
    }
}

/// <summary>The mobile-metrics provider: user id, every event (an urgent one sent at once) and a purchase event.</summary>
public sealed class MobileMetricsAnalyticsProvider : AnalyticsProvider<MobileMetricsAnalyticsSetup>
{
    /// <summary>Makes the service's client; the local one unless a test or another build says otherwise.</summary>
    public static Func<IMobileMetricsSdk> CreateSdk = static () => new LocalMobileMetricsSdk();

    public IMobileMetricsSdk Sdk { get; private set; } = null!;
    public MobileMetricsActivator? Activator { get; private set; }

    protected override void OnInit()
    {
        Activator = new SceneObject(nameof(MobileMetricsActivator)).AddComponent<MobileMetricsActivator>();
        Sdk = CreateSdk();
        var s = Setup;
        Sdk.Activate(new Dictionary<string, object?>
        {
            // Whether a key was given, never the key.
            ["has_key"] = !string.IsNullOrEmpty(s.apiKey),
            ["crash_reporting"] = s.crashReporting,
            ["session_timeout_sec"] = s.sessionTimeoutSec,
            ["location_tracking"] = s.locationTracking,
            ["logs"] = s.logs,
            ["handle_first_activation_as_update"] = s.handleFirstActivationAsUpdate,
            ["statistics_sending"] = s.statisticsSending,
        });
    }

    public override void SetUserId(string userId) => Sdk.SetUserProfileId(userId);
    public override void SetUserProperty(string name, object? value, bool important) { }
    public override void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important) { }

    public override void TrackEvent(AnalyticsEventInfo eventInfo)
    {
        Sdk.ReportEvent(eventInfo.EventName, eventInfo.Properties);
        if ((eventInfo.Flags & AnalyticsEventFlags.Urgent) != 0) Sdk.SendEventsBuffer();
    }

    public override void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties)
    {
        Sdk.ReportEvent("payment_succeed", properties);
        Sdk.SendEventsBuffer();
    }
}
