/*
 * Tests the connection checker and the country look-up without real network traffic. FakeWebClient
 * is placed in InternetSettings.Current, records each request with its frame and answers as the
 * test dictates, while the host is stepped to let time pass. The settings and events used are
 * static, so both classes set them up again after creating a host. GeoIPTests also restarts its
 * host on the same data directory to see what is kept between runs.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Storage;
using Vellum.Tools.Internet;

namespace Framework.Tests.Internet;

/// <summary>Answers from a script; a request left unanswered stays pending.</summary>
sealed class FakeWebClient : IWebClient
{
    public readonly List<(string url, int frame)> Requests = new();
    /// <summary>
    /// By default returns a task that never completes, so a test that sets no answer sees a request
    /// hang.
    /// </summary>
    public Func<string, Task<WebResult>> Respond = _ => new TaskCompletionSource<WebResult>().Task;

    /// <summary>
    /// The timeout is ignored here, so when a hanging request ends in a timeout, that must come
    /// from the caller's own timing.
    /// </summary>
    public Task<WebResult> GetAsync(string url, TimeSpan timeout)
    {
        Requests.Add((url, Time.FrameCount));
        return Respond(url);
    }

    /// <summary>
    /// The task is already complete when returned, so callers also meet the case where awaiting
    /// does not suspend.
    /// </summary>
    public static Func<string, Task<WebResult>> Always(WebResult result) => _ => Task.FromResult(result);
}

public sealed class InternetCheckTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly FakeWebClient _client = new();
    readonly List<bool> _checked = new();

    public InternetCheckTests()
    {
        // Field initialisers run before this body, so the host already exists when its settings
        // receive the fake client.
        InternetSettings.Current.Client = _client;
        InternetConnectionChecker.OnConnectionCheckedEvent += _checked.Add;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void With_network_use_off_the_check_reports_disconnected_at_once_without_a_request()
    {
        Assert.Equal(InternetConnectionChecker.Status.Unknown, InternetConnectionChecker.ConnectionStatus);
        InternetConnectionChecker.CheckInternet();

        Assert.Empty(_client.Requests);
        Assert.Equal(InternetConnectionChecker.Status.Disconnected, InternetConnectionChecker.ConnectionStatus);
        Assert.Equal([false], _checked);
        Assert.Contains("[InternetConnectionChecker] Disconnected, error: " + OfflineWebClient.OfflineError, _host.Lines(LogType.Info));
    }

    [Fact]
    public void An_unanswered_check_goes_from_pending_to_disconnected_after_five_seconds()
    {
        InternetSettings.Current.Online = true;
        InternetConnectionChecker.CheckInternet();
        Assert.Equal(InternetConnectionChecker.Status.Pending, InternetConnectionChecker.ConnectionStatus);
        InternetConnectionChecker.CheckInternet(); // one check in flight at a time
        Assert.Single(_client.Requests);
        Assert.Equal(InternetSettings.Current.PingUrl, _client.Requests[0].url);

        // At 60 frames a second the limit is 300 frames. After 299 the check is still pending, and
        // two more carry it past the limit.
        _host.Step(5 * 60 - 1);
        Assert.Equal(InternetConnectionChecker.Status.Pending, InternetConnectionChecker.ConnectionStatus);
        _host.Step(2);
        Assert.Equal(InternetConnectionChecker.Status.Disconnected, InternetConnectionChecker.ConnectionStatus);
        Assert.Equal([false], _checked);
        Assert.Contains("[InternetConnectionChecker] Disconnected, error: Request timeout", _host.Lines(LogType.Info));
    }

    /// <summary>
    /// The last row has kind Success but carries an error text and still means disconnected, so the
    /// kind alone does not decide.
    /// </summary>
    public static TheoryData<WebResult, bool, string> Results => new()
    {
        { WebResult.Ok("<html/>"), true, "Connected" },
        { WebResult.Failed(WebResultKind.ProtocolError, "HTTP/1.1 503 Service Unavailable", 503), false, "Disconnected, error: HTTP/1.1 503 Service Unavailable" },
        { WebResult.Failed(WebResultKind.ConnectionError, "Name or service not known"), false, "Disconnected, error: Name or service not known" },
        { new WebResult(WebResultKind.Success, "Data processing error"), false, "Disconnected, error: Data processing error" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_answer_decides_the_status(WebResult result, bool connected, string logLine)
    {
        InternetSettings.Current.Online = true;
        var answer = new TaskCompletionSource<WebResult>();
        _client.Respond = _ => answer.Task;
        InternetConnectionChecker.CheckInternet();
        // The check waits a few frames first, so the answer arrives in mid-flight; the single step
        // after SetResult lets the checker pick it up.
        _host.Step(3);
        answer.SetResult(result);
        _host.Step();

        Assert.Equal(connected ? InternetConnectionChecker.Status.Connected : InternetConnectionChecker.Status.Disconnected, InternetConnectionChecker.ConnectionStatus);
        Assert.Equal([connected], _checked);
        Assert.Contains("[InternetConnectionChecker] " + logLine, _host.Lines(LogType.Info));

        // Without a fresh unfinished task the second check would get the completed answer again,
        // and Pending might not be seen.
        _client.Respond = _ => new TaskCompletionSource<WebResult>().Task;
        InternetConnectionChecker.CheckInternet(); // a later check repeats the cycle
        Assert.Equal(InternetConnectionChecker.Status.Pending, InternetConnectionChecker.ConnectionStatus);
    }

    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("ftp://example.com/")]
    [InlineData("not an address")]
    public async Task The_real_client_never_sends_anything_but_HTTPS(string url)
    {
        // A refusal comes back as a result, not an exception, even for text that is no address at
        // all.
        var result = await new HttpsWebClient().GetAsync(url, TimeSpan.FromSeconds(1));
        Assert.Equal(WebResultKind.ConnectionError, result.Kind);
        Assert.Equal("Only HTTPS addresses are asked", result.Error);
    }
}

public sealed class GeoIPTests : IDisposable
{
    /// <summary>
    /// Unique for each test instance, so stored codes survive a restart within a test but never
    /// reach another test.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "roomfall-geo-" + Guid.NewGuid().ToString("N")[..8]);
    HeadlessHost _host;
    readonly FakeWebClient _client = new();
    readonly List<string> _got = new();

    public GeoIPTests()
    {
        _host = Start();
    }

    HeadlessHost Start(bool online = false)
    {
        var host = new HeadlessHost(dataPath: _dataDir, persistentPrefs: true);
        // Fixes the fallback country at FR whatever the machine's own culture is.
        Application.Locale = new CultureInfo("fr-FR");
        InternetSettings.Current.Client = _client;
        InternetSettings.Current.Online = online;
        GeoIP.CountryCodeGotEvent += (country, region) => _got.Add($"{country}/{region}@{Time.FrameCount}");
        return host;
    }

    /// <summary>
    /// Simulates closing and reopening the game: fields and _dataDir stay, the host is new. Start
    /// subscribes again, so tests expecting a single report rely on the earlier subscription having
    /// ended with the old host.
    /// </summary>
    void Restart(bool online)
    {
        _host.Dispose();
        _got.Clear();
        _host = Start(online);
    }

    public void Dispose()
    {
        // The host goes first, as it works with the directory that is deleted next.
        _host.Dispose();
        Directory.Delete(_dataDir, true);
    }

    void Answer(string json) => _client.Respond = FakeWebClient.Always(WebResult.Ok(json));

    [Fact]
    public void Offline_the_locale_country_is_used_and_reported_without_a_request()
    {
        GeoIP.Init();
        Assert.Equal("FR", GeoIP.CountryCode);
        Assert.Equal("", GeoIP.RegionCode);
        Assert.Equal(["FR/@0"], _got);
        Assert.Empty(_client.Requests);

        GeoIP.Init(); // only the first call counts
        Assert.Single(_got);
    }

    [Fact]
    public void An_answer_is_kept_for_the_next_start_without_network()
    {
        Restart(online: true);
        Answer("{\"geoplugin_request\":\"1.2.3.4\",\"geoplugin_countryCode\":\"BR\",\"geoplugin_regionCode\":\"SP\"}");
        GeoIP.Init();
        _host.Step();
        Assert.Equal([InternetSettings.Current.GeoLocationUrl], _client.Requests.Select(r => r.url));
        Assert.Equal("BR", GeoIP.CountryCode);
        Assert.Contains("[GeoIP] CountryCode: BR, RegionCode: SP", _host.Lines(LogType.Info));
        Assert.Single(_got);

        // With no network, BR and SP can come only from what the previous run stored; otherwise
        // the locale would give FR.
        Restart(online: false);
        GeoIP.Init();
        Assert.Equal("BR", GeoIP.CountryCode);
        Assert.Equal("SP", GeoIP.RegionCode);
    }

    [Fact]
    public void An_empty_answer_reports_the_codes_already_held()
    {
        // Written before the restart so that the next host loads them as saved codes. The empty
        // object then offers nothing to replace them.
        Prefs.SetString(GeoIP.PlayerPrefsCountryCode, "DE");
        Prefs.SetString(GeoIP.PlayerPrefsRegionCode, "BY");
        Restart(online: true);
        Answer("{}");
        GeoIP.Init();
        _host.Step();
        Assert.Equal("DE", GeoIP.CountryCode);
        Assert.Contains("[GeoIP] CountryCode: DE, RegionCode: BY", _host.Lines(LogType.Info));
        Assert.Equal(["DE/BY@0"], _got);
    }

    [Fact]
    public void With_the_service_unreachable_three_requests_three_seconds_apart_end_in_one_report()
    {
        Restart(online: true);
        _client.Respond = FakeWebClient.Always(WebResult.Failed(WebResultKind.ConnectionError, "unreachable"));
        GeoIP.Init();
        // Runs 1200 frames, far beyond the third request, so a fourth one or a second report would
        // show up.
        _host.Step(20 * 60);

        // Three seconds are 180 frames, which gives 0, 180 and 360. The report comes with the
        // third failure, without another wait.
        Assert.Equal([0, 180, 360], _client.Requests.Select(r => r.frame));
        Assert.Equal(["FR/@360"], _got);
        Assert.Equal(3, GeoIP.LoadAttemptsMade);
    }

    [Fact]
    public void Retries_wait_for_game_time()
    {
        Restart(online: true);
        _client.Respond = FakeWebClient.Always(WebResult.Failed(WebResultKind.ProtocolError, "HTTP/1.1 500 Internal Server Error", 500));
        GeoIP.Init();
        Time.TimeScale = 0f;
        // Ten seconds of frames pass with the time scale at 0, yet no retry is due because the
        // wait counts scaled time. Afterwards 181 frames cover the full 180-frame wait.
        _host.Step(600);
        Assert.Single(_client.Requests);
        Time.TimeScale = 1f;
        _host.Step(181);
        Assert.Equal(2, _client.Requests.Count);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[\"BR\"]")]
    [InlineData("{\"geoplugin_countryCode\":")]
    public void A_reply_that_is_not_a_JSON_object_is_an_error_and_ends_the_look_up(string reply)
    {
        Restart(online: true);
        Answer(reply);
        GeoIP.Init();
        _host.Step(20 * 60);
        // Unlike a failed request, an unreadable reply is not retried: one request in 1200 frames,
        // one error, no report, and the locale country stays.
        Assert.Single(_client.Requests);
        Assert.Empty(_got);
        Assert.Single(_host.Lines(LogType.Error), l => l.StartsWith("[GeoIP] "));
        Assert.Equal("FR", GeoIP.CountryCode);
    }

    /// <summary>
    /// Each code is judged on its own: USA is refused as a country while CA is still taken as the
    /// region. Lower case is accepted and raised, so gb and eng become GB and ENG.
    /// </summary>
    [Theory]
    [InlineData("\"USA\"", "\"CA\"", "FR", "CA")]
    [InlineData("\"<b>\"", "\"toolong\"", "FR", "")]
    [InlineData("42", "\"09\"", "FR", "09")]
    [InlineData("\"\"", "\"\"", "FR", "")]
    [InlineData("\"gb\"", "\"eng\"", "GB", "ENG")]
    [InlineData("null", "null", "FR", "")]
    public void Only_well_formed_codes_are_taken_from_the_reply(string country, string region, string expectedCountry, string expectedRegion)
    {
        Restart(online: true);
        Answer("{\"geoplugin_countryCode\":" + country + ",\"geoplugin_regionCode\":" + region + "}");
        GeoIP.Init();
        _host.Step();
        Assert.Equal(expectedCountry, GeoIP.CountryCode);
        Assert.Equal(expectedRegion, GeoIP.RegionCode);
        // No row answers with FR, so FR here marks the fallback, which is used but not written to
        // the prefs.
        Assert.Equal(expectedCountry == "FR" ? "" : expectedCountry, Prefs.GetString(GeoIP.PlayerPrefsCountryCode));
        Assert.Single(_got);
    }

    [Fact]
    public void A_stored_code_that_is_not_well_formed_gives_way_to_the_locale()
    {
        Prefs.SetString(GeoIP.PlayerPrefsCountryCode, "<script>");
        // The bad value has to be read as a stored one, so a new host is started before Init.
        Restart(online: false);
        GeoIP.Init();
        Assert.Equal("FR", GeoIP.CountryCode);
    }

    [Fact]
    public void A_plain_HTTP_service_address_is_never_asked()
    {
        Restart(online: true);
        GeoIP.GeoPluginUrl = "http://www.geoplugin.net/json.gp";
        // An answer is ready on purpose: had the address been asked, XX would appear in the report
        // instead of FR.
        Answer("{\"geoplugin_countryCode\":\"XX\"}");
        GeoIP.Init();
        _host.Step(10);
        Assert.Empty(_client.Requests);
        Assert.Equal(["FR/@0"], _got);
        Assert.Contains("[GeoIP] The geo-location address must use HTTPS; keeping the current codes", _host.Lines(LogType.Error));
    }
}
