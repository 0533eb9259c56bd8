using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;

namespace Vellum.Auth;

public enum AuthenticationPlatform
{
    None = 0,
    Facebook = 1,
    PlayGames = 2,
}

/// <summary>
/// An adapter over one identity platform. The desktop build has none of them, so every controller here
/// initialises at once and never signs anybody in.
/// </summary>
public abstract class AuthenticationController
{
    sealed class Settings
    {
        public bool IsDebugEnabled;
    }

    static readonly Engine.Hosting.LoopLocal<Settings> SettingsLocal = new(static _ => new Settings());

    /// <summary>Verbose output of the sign-in libraries, for this run.</summary>
    public static bool IsDebugEnabled { get => SettingsLocal.Value.IsDebugEnabled; set => SettingsLocal.Value.IsDebugEnabled = value; }

    public abstract AuthenticationPlatform Platform { get; }
    public bool IsInitialized { get; private set; }
    public virtual bool IsLoggedIn => false;
    public virtual string? UserId => null;

    /// <summary>Calls back when the platform is ready (at once when the platform is not there).</summary>
    public virtual void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        if (IsDebugEnabled) Log.Info(this, Platform + " is not available on this platform");
        onInitialized();
    }
}

/// <summary>Social-network sign-in.</summary>
public sealed class FacebookController : AuthenticationController
{
    public override AuthenticationPlatform Platform => AuthenticationPlatform.Facebook;
}

/// <summary>Games-platform sign-in.</summary>
public sealed class PlayGamesController : AuthenticationController
{
    public override AuthenticationPlatform Platform => AuthenticationPlatform.PlayGames;
}

/// <summary>Keeps the identity platforms and tells when all of them are initialised.</summary>
public sealed class AuthenticationManager : Singleton<AuthenticationManager>
{
    public delegate void PlatformLogoutWithErrorDelegate(string message);

    readonly List<AuthenticationController> _controllers = new();
    int _pending;

    public event PlatformLogoutWithErrorDelegate? PlatformLogoutWithErrorEvent;
    public event Action? InitializeDoneEvent;

    public IReadOnlyList<AuthenticationController> Controllers => _controllers;
    public bool IsInitialized { get; private set; }

    public void RegisterAuthenticationController(AuthenticationController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        foreach (var c in _controllers)
            if (c.Platform == controller.Platform)
            {
                Log.Error(this, "Controller for platform " + controller.Platform + " already registered");
                return;
            }
        _controllers.Add(controller);
    }

    public void Initialize()
    {
        _pending = _controllers.Count;
        if (_pending == 0)
        {
            Done();
            return;
        }
        foreach (var controller in _controllers.ToArray()) controller.Initialize(OnControllerInitialized);
    }

    void OnControllerInitialized()
    {
        if (--_pending == 0) Done();
    }

    void Done()
    {
        IsInitialized = true;
        InitializeDoneEvent?.Invoke();
    }

    /// <summary>A platform signed the player out because of an error.</summary>
    public void ReportLogoutWithError(string message) => PlatformLogoutWithErrorEvent?.Invoke(message);
}

/// <summary>
/// The social sign-in SDK as the game start uses it. There is no SDK on the desktop: initialising finishes at
/// once and advertiser tracking stays a remembered flag. Its state belongs to the running loop.
/// </summary>
public static class FacebookSdk
{
    sealed class State
    {
        public bool IsInitialized;
        public bool IsAdvertiserTrackingEnabled;
    }

    static readonly Engine.Hosting.LoopLocal<State> Local = new(static _ => new State());

    public static bool IsInitialized => Local.Value.IsInitialized;
    public static bool IsAdvertiserTrackingEnabled => Local.Value.IsAdvertiserTrackingEnabled;

    public static void Init(Action? onInitComplete)
    {
        Local.Value.IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public static void SetAdvertiserTrackingEnabled(bool enabled) => Local.Value.IsAdvertiserTrackingEnabled = enabled;
}
