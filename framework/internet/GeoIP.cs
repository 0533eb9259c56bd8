/*
 * Finds the player's country and region codes and tells subscribers when a look-up has settled
 * them. Init fills the codes from storage or the device, then starts a routine that asks the
 * geo-location service. A usable reply replaces and stores the codes, while a failed request is
 * retried after a pause until the attempts run out and the current codes are announced. Codes,
 * attempt count and subscribers live in one state per engine loop. Subscribe before calling Init,
 * because the event is not replayed for late subscribers.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Hosting;
using EngineTime = Engine.Hosting.Time;
using EnginePrefs = Engine.Storage.Prefs;
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Vellum.Tools.Internet;

/// <summary>
/// The player's country and region: from the stored codes or the device locale at once, then refined by a
/// geo-location service when network use is on. Only well-formed codes from the reply are taken and stored.
/// </summary>
public static class GeoIP
{
    public const string CountryCodeKey = "geoplugin_countryCode";
    public const string RegionCodeKey = "geoplugin_regionCode";
    public const int MaxRetryAttemptsCount = 3;
    /// <summary>
    /// Storage keys, separate from the reply's property names above. Renaming them makes codes
    /// saved by earlier runs unreachable.
    /// </summary>
    public const string PlayerPrefsCountryCode = "GeoCountryCode";
    public const string PlayerPrefsRegionCode = "GeoRegionCode";
    /// <summary>Seconds of game time between a failed request and the next.</summary>
    public const float RetryDelay = 3f;
    /// <summary>Seconds a look-up may take.</summary>
    public const int Timeout = 10;

    public delegate void CountryCodeGotDelegate(string? countryCode, string? regionCode);

    sealed class State
    {
        public bool Init;
        public int LoadAttemptsMade;
        public string? CountryCode;
        public string? RegionCode;
        public CountryCodeGotDelegate? CountryCodeGot;
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static event CountryCodeGotDelegate? CountryCodeGotEvent
    {
        add => Local.Value.CountryCodeGot += value;
        remove => Local.Value.CountryCodeGot -= value;
    }

    /// <summary>
    /// Read again on every attempt, so an address changed between retries is used by the next one.
    /// </summary>
    public static string GeoPluginUrl
    {
        get => InternetSettings.Current.GeoLocationUrl;
        set => InternetSettings.Current.GeoLocationUrl = value;
    }

    /// <summary>
    /// Null before Init, and afterwards when neither storage nor the device gives a valid code.
    /// RegionCode differs: after Init an unknown region is an empty string.
    /// </summary>
    public static string? CountryCode => Local.Value.CountryCode;
    public static string? RegionCode => Local.Value.RegionCode;
    public static int LoadAttemptsMade => Local.Value.LoadAttemptsMade;

    public static void Init()
    {
        var state = Local.Value;
        if (state.Init) return;
        // Set before any work, so a repeated Init in the same loop starts no second look-up.
        state.Init = true;
        // A stored code beats the device: with "DE" stored and a device set to "FR", the country
        // is "DE". The region has no device source, so it falls back to an empty string.
        state.CountryCode = StoredCode(PlayerPrefsCountryCode, IsCountryCode) ?? GetCountryCodeFromDevice();
        state.RegionCode = StoredCode(PlayerPrefsRegionCode, IsRegionCode) ?? "";
        TryGetCountry();
    }

    /// <summary>Two letters, as a country code is.</summary>
    public static bool IsCountryCode(string? code) => code is { Length: 2 } && IsAsciiLetter(code[0]) && IsAsciiLetter(code[1]);

    /// <summary>One to three letters or digits, as the subdivision part of a region code is.</summary>
    public static bool IsRegionCode(string? code)
    {
        // Null fails this pattern too. "77" and "NSW" pass, while an empty string and "ABCD" do
        // not.
        if (code is not { Length: >= 1 and <= 3 }) return false;
        foreach (var c in code)
            if (!IsAsciiLetter(c) && c is not (>= '0' and <= '9')) return false;
        return true;
    }

    /// <summary>
    /// Deliberately narrower than char.IsLetter, which also accepts letters such as "é".
    /// </summary>
    static bool IsAsciiLetter(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z';

    static string? StoredCode(string key, Func<string?, bool> isValid)
    {
        if (!EnginePrefs.HasKey(key)) return null;
        var code = EnginePrefs.GetString(key);
        // Stored text is checked again on reading; an invalid value counts as absent, so the
        // caller's fallback applies.
        return isValid(code) ? code : null;
    }

    static string? GetCountryCodeFromDevice()
    {
        try
        {
            var code = Application.CountryCode;
            return IsCountryCode(code) ? code.ToUpperInvariant() : null;
        }
        catch (Exception)
        {
            // A device that cannot tell its country counts as unknown, so Init still goes on to
            // the look-up.
            return null;
        }
    }

    static void TryGetCountry()
    {
        // Counted before the request starts, so the retry check already includes the running
        // attempt.
        Local.Value.LoadAttemptsMade++;
        VRoutines.Instance.StartRoutine(SendRequest());
    }

    static IEnumerator<Wait> SendRequest()
    {
        var settings = InternetSettings.Current;
        if (!settings.Online)
        {
            // Nothing to retry without the network: the stored or device codes are the answer.
            RaiseCountryCodeGot();
            yield break;
        }
        // The HTTPS client would refuse such an address as well, but as a failed request, which
        // would be retried. Stopping here avoids repeating a request that cannot succeed.
        if (!HttpsWebClient.IsHttps(GeoPluginUrl))
        {
            Log.Error(typeof(GeoIP), "The geo-location address must use HTTPS; keeping the current codes");
            RaiseCountryCodeGot();
            yield break;
        }
        var request = settings.ActiveClient.GetAsync(GeoPluginUrl, TimeSpan.FromSeconds(Timeout));
        // Measured in real time, so pausing or slowing the game does not stretch the wait. It also
        // ends the wait for a client that never completes; ResultOf then turns the unfinished task
        // into a time-out failure.
        var deadline = EngineTime.RealtimeSinceStartupAsDouble + Timeout;
        while (!request.IsCompleted && EngineTime.RealtimeSinceStartupAsDouble < deadline) yield return Wait.NextFrame;

        var result = InternetConnectionChecker.ResultOf(request);
        if (result.IsSuccess) ParseResponse(result.Text ?? "");
        else HandleGetCountryServiceNotAvailable();
    }

    static void ParseResponse(string responseText)
    {
        var state = Local.Value;
        try
        {
            // Valid JSON of another shape, such as an array, is sent to the catch below together
            // with unparsable text.
            if (JsonNode.Parse(responseText) is not JsonObject reply) throw new JsonException("The geo-location reply is not a JSON object");
            // Each code is judged on its own: a missing or malformed one keeps its current value
            // and does not stop the other from being taken.
            if (reply.TryGetPropertyValue(CountryCodeKey, out var country))
            {
                if (TryReadCode(country, IsCountryCode, out var code))
                {
                    state.CountryCode = code;
                    EnginePrefs.SetString(PlayerPrefsCountryCode, code);
                }
                else Log.Warning(typeof(GeoIP), "Ignored a malformed country code in the geo-location reply");
            }
            if (reply.TryGetPropertyValue(RegionCodeKey, out var region))
            {
                if (TryReadCode(region, IsRegionCode, out var code))
                {
                    state.RegionCode = code;
                    EnginePrefs.SetString(PlayerPrefsRegionCode, code);
                }
                else if (!IsEmptyText(region)) Log.Warning(typeof(GeoIP), "Ignored a malformed region code in the geo-location reply");
            }
            Log.Info(typeof(GeoIP), "CountryCode: " + state.CountryCode + ", RegionCode: " + state.RegionCode);
        }
        catch (Exception e)
        {
            Log.Error(typeof(GeoIP), e.Message);
            return;
        }
        RaiseCountryCodeGot();
    }

    static bool TryReadCode(JsonNode? node, Func<string?, bool> isValid, out string code)
    {
        code = "";
        // The kind is checked first because GetValue throws when asked for a string from a number.
        // A JSON null arrives as a null node and fails here too.
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.String) return false;
        var text = value.GetValue<string>();
        if (!isValid(text)) return false;
        // The invariant culture matters: under Turkish rules "it" would become "İT", which
        // IsCountryCode rejects when the stored code is read back.
        code = text.ToUpperInvariant();
        return true;
    }

    // The service sends an empty region when it does not know one; that is no fault of the reply.
    static bool IsEmptyText(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String && value.GetValue<string>().Length == 0;

    static void HandleGetCountryServiceNotAvailable()
    {
        // The limit of 3 includes the first try: failures 1 and 2 schedule another attempt,
        // failure 3 announces the current codes. At normal game speed the worst case is about 3 ×
        // 10 + 2 × 3 = 36 seconds.
        if (Local.Value.LoadAttemptsMade > MaxRetryAttemptsCount - 1) RaiseCountryCodeGot();
        else VRoutines.WaitForSeconds(RetryDelay, TryGetCountry);
    }

    static void RaiseCountryCodeGot()
    {
        var state = Local.Value;
        // Listeners get the current codes whether fresh or fallback, and must accept a null
        // country.
        state.CountryCodeGot?.Invoke(state.CountryCode, state.RegionCode);
    }
}
