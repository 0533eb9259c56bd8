using Engine.Hosting;
using Game.Scripts.Configs;
using Vellum.Analytics;
using Vellum.Tools.Prefs;

namespace Game.Scripts.Analytics;

/// <summary>How the running build was installed, as the install event reports it.</summary>
public enum InstallMode { Unknown = 0, Store = 1, DeveloperBuild = 2, Adhoc = 3, Enterprise = 4, Editor = 5 }

/// <summary>
/// Builds the analytics at the game start: the controller, the observer, the enabled providers and the one-off
/// install event. The desktop build has no outside service; its local provider keeps the figures in the data
/// folder, only when the config or the player switches it on.
/// </summary>
public static class GameAnalytics
{
    public const string PrefsKey = "Analytics_InstallSent";
    /// <summary>The player's own switch for the local figures, from the settings window.</summary>
    public const string LocalEnabledPrefsKey = "Analytics.IsLocalEnabled";
    /// <summary>The installer a desktop build reports.</summary>
    public const string LocalInstallSource = "local";

    sealed class State
    {
        public AnalyticsConfig? Config;
        public AnalyticsController? Controller;
        public LocalAnalyticsProvider? Local;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static AnalyticsController? Controller => Local.Value.Controller;
    public static LocalAnalyticsProvider? LocalProvider => Local.Value.Local;

    public static IAnalytics Init()
    {
        var s = Local.Value;
        s.Config = Core.Config?.analytics;
        s.Controller = new AnalyticsController();
        s.Controller.SetUserId(UserId.Get());
        s.Controller.SetStoreTaxInPercent(GetStoreTax());
        s.Controller.CreateObserver<GameAnalyticsObserver>();
        CreateProviders();
        CheckInstall();
        return s.Controller;
    }

    /// <summary>The store's commission: Google Play's on the Android build, Apple's otherwise; none before <see cref="Init"/>.</summary>
    public static float GetStoreTax()
    {
        var config = Local.Value.Config;
        if (config == null) return 0f;
        return Application.Platform == PlatformKind.Android ? config.taxes.googlePlay : config.taxes.apple;
    }

    /// <summary>
    /// The enabled services' providers in their order (product events, attribution, mobile metrics), then the local
    /// one. The desktop build's service clients are local stand-ins writing to the data folder; the shipped config
    /// enables none of them.
    /// </summary>
    public static void CreateProviders()
    {
        var s = Local.Value;
        if (s.Config is { } config)
        {
            TryCreateProvider(new AmplitudeProviderCreator(), config.amplitude);
            TryCreateProvider(new AppsFlyerProviderCreator(), config.apsFlyer);
            TryCreateProvider(new AppMetricaProviderCreator(), config.appMetrica);
        }
        if (IsLocalEnabled) CreateLocalProvider();
    }

    /// <summary>A disabled provider is not made at all.</summary>
    public static void TryCreateProvider<TSetup>(AnalyticsProviderCreator<TSetup> creator, TSetup? setup) where TSetup : AnalyticsProvider.Setup
    {
        if (setup is { isEnabled: true }) creator.TryCreate(Local.Value.Controller!, setup);
    }

    /// <summary>The player's switch once used, the config's default before; off for a new player.</summary>
    public static bool IsLocalEnabled => Engine.Storage.Prefs.HasKey(LocalEnabledPrefsKey)
        ? PlayerBoolPrefs.GetValue(LocalEnabledPrefsKey, false)
        : Local.Value.Config?.local.isEnabled ?? false;

    /// <summary>The settings window's switch: kept for the next start and applied now.</summary>
    public static void SetLocalEnabled(bool enabled)
    {
        PlayerBoolPrefs.SetValue(LocalEnabledPrefsKey, enabled);
        var s = Local.Value;
        if (s.Controller == null) return;
        if (IsLocalEnabled && s.Local == null) CreateLocalProvider();
        if (s.Local != null) s.Local.IsPaused = !IsLocalEnabled;
    }

    static void CreateLocalProvider()
    {
        var s = Local.Value;
        s.Local = new LocalProviderCreator().TryCreate(s.Controller!, s.Config?.local ?? new LocalAnalyticsSetup { isEnabled = true });
    }

    /// <summary>Sends "install" once per install, marked as sent before it goes.</summary>
    public static void CheckInstall()
    {
        if (PlayerBoolPrefs.GetValue(PrefsKey, false)) return;
        PlayerBoolPrefs.SetValue(PrefsKey, true);
        var properties = new Dictionary<string, object?>
        {
            ["install_source"] = LocalInstallSource,
            ["install_mode"] = GetInstallMode(),
        };
        var controller = Local.Value.Controller!;
        controller.SetUserProperties(properties, false);
        controller.TrackEvent(new AnalyticsEventInfo(AnalyticsEvents.Install, properties, AnalyticsEventFlags.Default));
    }

    static InstallMode GetInstallMode() =>
        Application.IsEditor ? InstallMode.Editor : Application.IsDevelopmentBuild ? InstallMode.DeveloperBuild : InstallMode.Unknown;
}
