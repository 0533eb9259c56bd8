using System.Net.Http;

namespace Vellum.Tools.Internet;

public enum WebResultKind
{
    Success,
    ConnectionError,
    ProtocolError,
}

/// <summary>How one GET ended: an error text for anything but a success, the body for a success.</summary>
public readonly record struct WebResult(WebResultKind Kind, string? Error, int StatusCode = 0, string? Text = null)
{
    public static WebResult Ok(string text, int statusCode = 200) => new(WebResultKind.Success, null, statusCode, text);
    public static WebResult Failed(WebResultKind kind, string error, int statusCode = 0) => new(kind, error, statusCode);

    public bool IsSuccess => string.IsNullOrEmpty(Error) && Kind == WebResultKind.Success;
}

/// <summary>The one network call the framework makes; tests give a fake.</summary>
public interface IWebClient
{
    /// <summary>Never throws: failures and time-outs come back as results.</summary>
    Task<WebResult> GetAsync(string url, TimeSpan timeout);
}

/// <summary>Used while the player has network use switched off: nothing leaves the machine.</summary>
public sealed class OfflineWebClient : IWebClient
{
    public const string OfflineError = "Network use is switched off";
    public static readonly OfflineWebClient Instance = new();

    public Task<WebResult> GetAsync(string url, TimeSpan timeout) =>
        Task.FromResult(WebResult.Failed(WebResultKind.ConnectionError, OfflineError));
}

/// <summary>GET over HTTPS only, with a time-out and a cap on the reply size.</summary>
public sealed class HttpsWebClient : IWebClient
{
    public const int MaxResponseBytes = 64 * 1024;
    static readonly Lazy<HttpsWebClient> LazyShared = new(() => new HttpsWebClient());
    public static HttpsWebClient Shared => LazyShared.Value;

    readonly HttpClient _http = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each call has its own
        MaxResponseContentBufferSize = MaxResponseBytes,
    };

    public static bool IsHttps(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    public async Task<WebResult> GetAsync(string url, TimeSpan timeout)
    {
        // Plain HTTP can be read and changed on the way; it is never asked.
        if (!IsHttps(url)) return WebResult.Failed(WebResultKind.ConnectionError, "Only HTTPS addresses are asked");
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await _http.GetAsync(url, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return WebResult.Failed(WebResultKind.ProtocolError, $"HTTP/{response.Version} {status} {response.ReasonPhrase}", status);
            var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return WebResult.Ok(text, status);
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failed(WebResultKind.ConnectionError, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return WebResult.Failed(WebResultKind.ConnectionError, e.Message);
        }
    }
}
