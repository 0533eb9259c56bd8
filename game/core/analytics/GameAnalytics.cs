using Game.Scripts.Configs;
using Vellum.Analytics;

namespace Game.Scripts.Analytics;

/// <summary>
/// Builds the analytics at the game start. Without enabled providers (the desktop build) events are logged
/// and go nowhere.
/// </summary>
public static class GameAnalytics
{
    public const string PrefsKey = "Analytics_InstallSent";

    static AnalyticsConfig? _config;
    static AnalyticsController? _controller;

    /// <summary>Whether this build runs on the store with the Android commission; the desktop build does not.</summary>
    internal static bool IsAndroid { get; set; }

    public static IAnalytics Init()
    {
        _config = Core.Config?.analytics;
        _controller = new AnalyticsController();
        _controller.SetUserId(UserId.Get());
        _controller.SetStoreTaxInPercent(GetStoreTax());
        // Later: the game's observer (GameAnalyticsObserver), the providers' creators and the install event.
        return _controller;
    }

    public static float GetStoreTax()
    {
        if (_config == null) return 0f;
        return IsAndroid ? _config.taxes.googlePlay : _config.taxes.apple;
    }
}
