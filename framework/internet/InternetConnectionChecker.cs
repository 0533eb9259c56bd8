using Engine.Hosting;
using EngineTime = Engine.Hosting.Time;
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Vellum.Tools.Internet;

/// <summary>
/// One request to an always-reachable address tells whether the device is online. With network use switched
/// off it reports disconnected at once without a request.
/// </summary>
public static class InternetConnectionChecker
{
    public enum Status
    {
        Unknown = 0,
        Pending = 1,
        Connected = 2,
        Disconnected = -1,
    }

    public delegate void OnConnectionCheckedDelegate(bool isConnected);

    /// <summary>Seconds a check may take.</summary>
    public const int Timeout = 5;
    public const string TimeoutError = "Request timeout";

    sealed class State
    {
        public Status ConnectionStatus = Status.Unknown;
        public Task<WebResult>? WebRequest;
        public OnConnectionCheckedDelegate? Checked;
    }

    // Per run of the loop, like the rest of the application's state.
    static readonly LoopLocal<State> Local = new(static _ => new State());

    public static event OnConnectionCheckedDelegate? OnConnectionCheckedEvent
    {
        add => Local.Value.Checked += value;
        remove => Local.Value.Checked -= value;
    }

    public static string PingUrl
    {
        get => InternetSettings.Current.PingUrl;
        set => InternetSettings.Current.PingUrl = value;
    }

    public static Status ConnectionStatus => Local.Value.ConnectionStatus;

    /// <summary>Starts a check; the result comes later through <see cref="ConnectionStatus"/> and the event. A check already in flight is not doubled.</summary>
    public static void CheckInternet()
    {
        if (Local.Value.WebRequest != null) return;
        VRoutines.Instance.StartRoutine(StartPing());
    }

    static IEnumerator<Wait> StartPing()
    {
        var state = Local.Value;
        var request = InternetSettings.Current.ActiveClient.GetAsync(PingUrl, TimeSpan.FromSeconds(Timeout));
        state.WebRequest = request;
        state.ConnectionStatus = Status.Pending;
        // The client has its own time-out; this one holds even for a client that never answers.
        var deadline = EngineTime.RealtimeSinceStartupAsDouble + Timeout;
        while (!request.IsCompleted && EngineTime.RealtimeSinceStartupAsDouble < deadline) yield return Wait.NextFrame;

        var result = ResultOf(request);
        bool connected = string.IsNullOrEmpty(result.Error) && result.Kind is not (WebResultKind.ConnectionError or WebResultKind.ProtocolError);
        Log.Info(typeof(InternetConnectionChecker), connected ? "Connected" : "Disconnected, error: " + result.Error);
        StopPing(state, connected);
        yield return Wait.NextFrame;
    }

    internal static WebResult ResultOf(Task<WebResult> request)
    {
        if (request.IsCompletedSuccessfully) return request.Result;
        if (!request.IsCompleted) return WebResult.Failed(WebResultKind.ConnectionError, TimeoutError);
        return WebResult.Failed(WebResultKind.ConnectionError, request.Exception?.GetBaseException().Message ?? "Request cancelled");
    }

    static void StopPing(State state, bool connected)
    {
        state.ConnectionStatus = connected ? Status.Connected : Status.Disconnected;
        state.WebRequest = null;
        state.Checked?.Invoke(connected);
    }
}
