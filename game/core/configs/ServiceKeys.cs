using System.Text.Json;
using Vellum.Tools.Logger;

namespace Game.Scripts.Configs;

/// <summary>
/// Account ids and keys of the online services. They are settings of the machine the game runs on, never part
/// of the repository or of the shipped content: a "services.json" in the data folder ({"amplitude.apiKey": "…"}),
/// overridden by environment variables (ROOMFALL_AMPLITUDE_API_KEY). Values are never logged.
/// </summary>
public static class ServiceKeys
{
    public const string FileName = "services.json";

    static readonly (string name, string env, Action<GameConfig, string> set)[] Keys =
    [
        ("applovinMax.sdkKey", "ROOMFALL_APPLOVIN_SDK_KEY", static (c, v) => c.ad.applovinMax.SdkKey = v),
        ("applovinMax.rewardedAdUnitId", "ROOMFALL_APPLOVIN_REWARDED_AD_UNIT_ID", static (c, v) => c.ad.applovinMax.RewardedAdUnitId = v),
        ("amplitude.apiKey", "ROOMFALL_AMPLITUDE_API_KEY", static (c, v) => c.analytics.amplitude.android.apiKey = c.analytics.amplitude.iOS.apiKey = v),
        ("appsFlyer.devKey", "ROOMFALL_APPSFLYER_DEV_KEY", static (c, v) => c.analytics.apsFlyer.devKey = v),
        ("appsFlyer.appId", "ROOMFALL_APPSFLYER_APP_ID", static (c, v) => c.analytics.apsFlyer.storeAppId = v),
        ("appMetrica.apiKey", "ROOMFALL_APPMETRICA_API_KEY", static (c, v) => c.analytics.appMetrica.apiKey = v),
        ("firebaseStorage.bucketUrl", "ROOMFALL_CLOUD_STORAGE_URL", static (c, v) => c.cloud.firebaseStorage.BucketUrl = v),
    ];

    public static IEnumerable<string> Names => Keys.Select(k => k.name);

    /// <summary>Fills the keys from the settings file in <paramref name="dataFolder"/> and the environment; returns how many were set.</summary>
    public static int Apply(GameConfig config, string? dataFolder, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        environment ??= Environment.GetEnvironmentVariable;
        var fromFile = ReadFile(dataFolder);
        int set = 0;
        foreach (var (name, env, apply) in Keys)
        {
            var value = environment(env);
            if (string.IsNullOrEmpty(value)) fromFile.TryGetValue(name, out value);
            if (string.IsNullOrEmpty(value)) continue;
            apply(config, value);
            set++;
        }
        foreach (var name in fromFile.Keys)
            if (Array.FindIndex(Keys, k => k.name == name) < 0) Log.Warning(typeof(ServiceKeys), "Unknown service key " + name + " in " + FileName);
        return set;
    }

    static Dictionary<string, string?> ReadFile(string? dataFolder)
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(dataFolder)) return result;
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return result;
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllText(path));
            if (values != null)
                foreach (var (k, v) in values) result[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Without the keys the services stay off; the game itself runs on.
            Log.Error(typeof(ServiceKeys), "Cannot read " + path + ": " + e.Message);
        }
        return result;
    }
}
