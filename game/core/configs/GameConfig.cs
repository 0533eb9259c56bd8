using Engine.Content;
using Engine.Scenes;
using Game.Scripts.Input;
using Vellum.Ad;
using Vellum.Analytics;
using Vellum.Cloud;
using Vellum.Tools.Internet;

namespace Game.Scripts.Configs;

/// <summary>Settings of the online services. Account ids and keys are not part of these files: see <see cref="ServiceKeys"/>.</summary>
public sealed class GameConfig : Asset, IValidatedAsset
{
    public AdConfig ad = null!;
    public AnalyticsConfig analytics = null!;
    public CloudConfig cloud = null!;
    /// <summary>The desktop controls: keys, mouse and gamepad buttons of the hero's actions.</summary>
    public InputConfig input = null!;
    /// <summary>Whether the game may use the network at all; off, nothing is sent and every check reports offline.</summary>
    public bool online;
    /// <summary>An always-reachable HTTPS page the internet check asks.</summary>
    public string pingUrl = "https://www.google.com/";
    /// <summary>An HTTPS service answering a plain GET with the caller's country and region codes.</summary>
    public string geoLocationUrl = "https://www.geoplugin.net/json.gp";

    public void Validate()
    {
        CheckHttps(pingUrl, nameof(pingUrl));
        CheckHttps(geoLocationUrl, nameof(geoLocationUrl));
    }

    static void CheckHttps(string url, string member)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            throw new ApplicationException($"\"{member}\" must be an https address, not '{url}'");
    }

    /// <summary>Switches the network on or off for this run and points the checks at the configured addresses.</summary>
    public void ApplyTo(InternetSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Online = online;
        settings.PingUrl = pingUrl;
        settings.GeoLocationUrl = geoLocationUrl;
    }
}

public sealed class AdConfig : Asset
{
    public ApplovinMaxAdSetup applovinMax = new();
}

public sealed class AnalyticsConfig : Asset
{
    public Taxes taxes = new();
    public EventAnalyticsSetup amplitude = new();
    public AttributionAnalyticsSetup apsFlyer = new();
    public MobileMetricsAnalyticsSetup appMetrica = new();
    /// <summary>The figures kept on this machine; the player can switch them on in the settings too.</summary>
    public LocalAnalyticsSetup local = new();

    /// <summary>The store's commission in percent, per store.</summary>
    [Serializable]
    public sealed class Taxes
    {
        public float googlePlay;
        public float apple;
    }
}

public sealed class CloudConfig : Asset
{
    public FirebaseStorageSetup firebaseStorage = new();
    /// <summary>Seconds the start-up waits for the cloud sign-in before it starts the game without it.</summary>
    [Min(0)] public float cloudConnectTimeout = 10f;
}

public static class ConfigKinds
{
    public static void Register(AssetDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.RegisterKind<GameConfig>();
        db.RegisterKind<AdConfig>();
        db.RegisterKind<AnalyticsConfig>();
        db.RegisterKind<CloudConfig>();
        db.RegisterKind<InputConfig>();
    }
}
