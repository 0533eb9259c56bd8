using Engine.Hosting;
using Engine.Storage;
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
/// An adapter over one identity platform: initialise, login, manual login and logout, each ending in one of the
/// completion steps. Whether the player was signed in is remembered across launches, so the sign-in is repeated
/// silently at the next start.
/// </summary>
public abstract class AuthenticationController
{
    sealed class Settings
    {
        public bool IsDebugEnabled;
    }

    static readonly LoopLocal<Settings> SettingsLocal = new(static _ => new Settings());

    /// <summary>Verbose output of the sign-in libraries; off unless a developer asks for it.</summary>
    public static bool IsDebugEnabled { get => SettingsLocal.Value.IsDebugEnabled; set => SettingsLocal.Value.IsDebugEnabled = value; }

    Action<bool>? _loginCallback;
    Action? _logoutCallback;
    Action? _initializedCallback;

    public abstract AuthenticationPlatform Platform { get; }
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn { get; private set; }

    /// <summary>The last login succeeded and no logout followed (kept across launches).</summary>
    public bool ShouldLogin
    {
        get => Prefs.GetBool(GetType().Name);
        set
        {
            Prefs.SetBool(GetType().Name, value);
            Prefs.Save();
        }
    }

    public void Initialize(Action? callback)
    {
        _initializedCallback = callback;
        Log.Info(this, "initializing ...");
        InitializeCore();
    }

    public void Login(Action<bool>? callback)
    {
        _loginCallback = callback;
        Log.Info(this, "login ...");
        LoginCore();
    }

    public void ManualLogin(Action<bool>? callback)
    {
        _loginCallback = callback;
        Log.Info(this, "Manual login ...");
        ManualLoginCore();
    }

    public void Logout(Action? callback)
    {
        _logoutCallback = callback;
        Log.Info(this, "logout ...");
        LogoutCore();
    }

    protected abstract void LoginCore();
    protected abstract void InitializeCore();
    protected abstract void ManualLoginCore();
    protected abstract void LogoutCore();

    protected void OnInitialized()
    {
        IsInitialized = true;
        _initializedCallback?.Invoke();
    }

    protected void OnLoginDone(bool success)
    {
        Log.Info(this, "login ... done, success " + (success ? "True" : "False"));
        ShouldLogin = success;
        IsLoggedIn = success;
        var callback = _loginCallback;
        _loginCallback = null;
        _logoutCallback = null;
        callback?.Invoke(success);
    }

    protected void OnLogoutDone()
    {
        Log.Info(this, "logout ... done");
        ShouldLogin = false;
        IsLoggedIn = false;
        var callback = _logoutCallback;
        _loginCallback = null;
        _logoutCallback = null;
        callback?.Invoke();
    }
}

/// <summary>Social-network sign-in, here over the local account of <see cref="FacebookSdk"/>.</summary>
public sealed class FacebookController : AuthenticationController
{
    public override AuthenticationPlatform Platform => AuthenticationPlatform.Facebook;

    /// <summary>The access token after a successful login; kept in memory only.</summary>
    public string AccessTokenString { get; private set; } = "";

    protected override void InitializeCore()
    {
        if (FacebookSdk.IsInitialized) GoOn();
        else FacebookSdk.Init(GoOn);

        void GoOn()
        {
            if (!FacebookSdk.IsInitialized)
            {
                Log.Error(this, "Failed to initialize the social sign-in");
                return;
            }
            FacebookSdk.ActivateApp();
            OnInitialized();
        }
    }

    protected override void LoginCore()
    {
        if (FacebookSdk.IsLoggedIn)
        {
            AccessTokenString = FacebookSdk.AccessToken;
            OnLoginDone(true);
            return;
        }
        // The tracking-preference login follows the player's own choice, never a fixed yes.
        if (Application.Platform == PlatformKind.IPhone) FacebookSdk.LogInWithTrackingPreference(FacebookSdk.IsAdvertiserTrackingEnabled, OnResult);
        else FacebookSdk.LogInWithReadPermissions(OnResult);
    }

    protected override void ManualLoginCore() => LoginCore();

    protected override void LogoutCore()
    {
        FacebookSdk.LogOut();
        AccessTokenString = "";
        OnLogoutDone();
    }

    void OnResult(FacebookSdk.LoginResult result)
    {
        LogResult(result);
        var success = FacebookSdk.IsLoggedIn;
        if (success) AccessTokenString = FacebookSdk.AccessToken;
        OnLoginDone(success);
    }

    void LogResult(FacebookSdk.LoginResult result)
    {
        // The raw response holds the access token: it is never written, on any path.
        if (!string.IsNullOrEmpty(result.Error)) Log.Error(this, "Login error: " + result.Error);
        else if (result.Cancelled) Log.Warning(this, "Login cancelled");
        else if (string.IsNullOrEmpty(result.RawResult)) Log.Error(this, "Login error: Empty Response");
        else Log.Info(this, "Login success");
    }
}

/// <summary>Games-platform sign-in, here the system's user (<see cref="GamesPlatformSdk"/>).</summary>
public sealed class PlayGamesController : AuthenticationController
{
    public override AuthenticationPlatform Platform => AuthenticationPlatform.PlayGames;

    protected override void InitializeCore()
    {
        // A logout the player made stays honoured: the stored flag is left as the last login or logout set it.
        GamesPlatformSdk.DebugLogEnabled = IsDebugEnabled;
        GamesPlatformSdk.Activate();
        OnInitialized();
    }

    protected override void LoginCore() => GamesPlatformSdk.Authenticate(OnAuthenticated);

    protected override void ManualLoginCore() => LoginCore();

    protected override void LogoutCore() => OnLogoutDone();

    void OnAuthenticated(bool success, string message)
    {
        Log.Info(this, message);
        OnLoginDone(success);
    }
}

/// <summary>
/// Registers the identity platforms, repeats the remembered sign-ins at start-up one after the other, signs a
/// platform in or out on the player's request and keeps the set of signed-in platforms.
/// </summary>
public sealed class AuthenticationManager : Singleton<AuthenticationManager>
{
    public delegate void PlatformLogoutWithErrorDelegate(string message);
    public delegate void PlatformDelegate(AuthenticationPlatform platform);

    readonly List<AuthenticationController> _controllers = new();
    readonly HashSet<AuthenticationPlatform> _loggedInPlatforms = new();
    readonly List<AuthenticationController> _pendingControllers = new();

    public event PlatformLogoutWithErrorDelegate? PlatformLogoutWithErrorEvent;
    public event Action? InitializeDoneEvent;
    public event PlatformDelegate? NewPlatformLoggedInEvent;
    public event PlatformDelegate? PlatformLoggedOutEvent;

    public IReadOnlyList<AuthenticationController> Controllers => _controllers;
    public bool IsInitialized { get; private set; }
    public int LoggedInPlatformsCount => _loggedInPlatforms.Count;
    public IReadOnlyCollection<AuthenticationPlatform> LoggedInPlatforms => _loggedInPlatforms;

    public void RegisterAuthenticationController(AuthenticationController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        foreach (var c in _controllers)
            if (c.Platform == controller.Platform)
            {
                Log.Error(this, string.Format("Controller for type {0} already registered", controller.Platform));
                return;
            }
        _controllers.Add(controller);
        controller.Initialize(null);
    }

    /// <summary>The start-up sign-ins: every controller whose last login succeeded signs in again, one after another.</summary>
    public void Initialize()
    {
        if (_controllers.Count == 0)
        {
            Log.Error(this, "No registered controllers");
            Done();
            return;
        }
        _pendingControllers.Clear();
        _pendingControllers.AddRange(_controllers);
        Next();
    }

    void Next()
    {
        while (_pendingControllers.Count > 0)
        {
            var controller = _pendingControllers[0];
            if (controller.ShouldLogin && !controller.IsLoggedIn)
            {
                controller.Login(success =>
                {
                    if (success) _loggedInPlatforms.Add(controller.Platform);
                    _pendingControllers.Remove(controller);
                    Next();
                });
                return;
            }
            _pendingControllers.RemoveAt(0);
        }
        Done();
    }

    void Done()
    {
        IsInitialized = true;
        InitializeDoneEvent?.Invoke();
    }

    public void LoginPlatform(AuthenticationPlatform platform)
    {
        if (_loggedInPlatforms.Contains(platform)) return;
        GetControllerByPlatform(platform).ManualLogin(success =>
        {
            if (!success) return;
            _loggedInPlatforms.Add(platform);
            NewPlatformLoggedInEvent?.Invoke(platform);
        });
    }

    public void LogoutPlatform(AuthenticationPlatform platform)
    {
        if (!_loggedInPlatforms.Remove(platform)) return;
        var controller = GetControllerByPlatform(platform);
        controller.Logout(() => PlatformLoggedOutEvent?.Invoke(controller.Platform));
    }

    public void ForceLogoutPlatformWithError(AuthenticationPlatform platform, string error)
    {
        LogoutPlatform(platform);
        PlatformLogoutWithErrorEvent?.Invoke(error);
    }

    public AuthenticationController GetControllerByPlatform(AuthenticationPlatform platform)
    {
        foreach (var c in _controllers)
            if (c.Platform == platform) return c;
        throw new InvalidOperationException(string.Format("No registered social controller for type {0}", platform));
    }

}
