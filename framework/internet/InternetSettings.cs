using Engine.Hosting;

namespace Vellum.Tools.Internet;

/// <summary>
/// Where the framework may go on the network, and whether it may at all. The game never phones home unasked:
/// network use follows the app's "online" setting (the host puts it in <see cref="Application.InternetReachable"/>).
/// </summary>
public sealed class InternetSettings
{
    static readonly LoopLocal<InternetSettings> Local = new(static _ => new InternetSettings());

    public static InternetSettings Current => Local.Value;

    public bool Online
    {
        get => Application.InternetReachable;
        set => Application.InternetReachable = value;
    }

    /// <summary>An always-reachable public HTTPS page.</summary>
    public string PingUrl { get; set; } = "https://www.google.com/";
    /// <summary>An HTTPS service that answers a plain GET with the caller's country and region codes.</summary>
    public string GeoLocationUrl { get; set; } = "https://www.geoplugin.net/json.gp";
    /// <summary>The client used while online; none means the HTTPS client, made on the first request.</summary>
    public IWebClient? Client { get; set; }

    internal IWebClient ActiveClient => Online ? Client ?? HttpsWebClient.Shared : OfflineWebClient.Instance;
}
