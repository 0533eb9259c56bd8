using Engine.Hosting;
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

    sealed class State
    {
        public AnalyticsConfig? Config;
        public AnalyticsController? Controller;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static IAnalytics Init()
    {
        var s = Local.Value;
        s.Config = Core.Config?.analytics;
        s.Controller = new AnalyticsController();
        s.Controller.SetUserId(UserId.Get());
        s.Controller.SetStoreTaxInPercent(GetStoreTax());
        return s.Controller;
    }

    /// <summary>The store's commission: Google Play's on the Android build, Apple's otherwise; none before <see cref="Init"/>.</summary>
    public static float GetStoreTax()
    {
        var config = Local.Value.Config;
        if (config == null) return 0f;
        return Application.Platform == PlatformKind.Android ? config.taxes.googlePlay : config.taxes.apple;
    }
}
