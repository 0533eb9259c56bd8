/*
 * Runs the cloud sign-in as a chain of callbacks, with one Init call leading to at most one
 * completion callback. Init registers the platform controllers, then starts the authentication
 * manager at once or after a delay. When the manager reports that it is done, the Firebase
 * authorisation and then the cloud profile are initialised, and the profile controller calls back
 * when it finishes. The caller needs its own timeout, because a chain that stalls never reaches
 * the callback.
 */
using Game.Scripts.Cloud;
using Game.Scripts.Rooms;
using Game.Scripts.Windows.Cloud;
using Vellum.Auth;
using Vellum.Cloud;
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Game.Scripts;

/// <summary>Signs in to the cloud save: the identity platforms, then the cloud authorisation, then the cloud profile.</summary>
public sealed class CloudSaveAuthenticator
{
    public const string CloudCollectionName = "users";
    /// <summary>Seconds of game time before the platforms are asked, so the first scene settles first.</summary>
    public const float AuthenticationDelay = 2f;

    /// <summary>
    /// Held only until Complete takes it; null afterwards, which makes a second completion do
    /// nothing.
    /// </summary>
    Action? _initCompleteCallback;
    AuthenticationManager.PlatformLogoutWithErrorDelegate? _onLogoutWithError;
    Action? _onInitializeDone;

    public void Init(Action initCompleteCallback)
    {
        _initCompleteCallback = initCompleteCallback;
        // Must come first: the check below walks the controllers registered here, and with none
        // registered it would find nothing remembered and skip the delay.
        PrepareAuthentication();
        // Nothing remembered to sign in to: nothing to wait for either.
        if (!AnyRememberedSignIn()) InitAuthenticationManager();
        else VRoutines.WaitForSeconds(AuthenticationDelay, InitAuthenticationManager);
    }

    static void PrepareAuthentication()
    {
        var facebook = new FacebookController();
        // The same controller instance goes to both managers, so the Firebase provider works with
        // the login the authentication manager drives.
        AuthenticationManager.Instance.RegisterAuthenticationController(facebook);
        FirebaseAuthorizationManager.Instance.RegisterProvider(new FacebookAuthProvider(facebook));
        var playGames = new PlayGamesController();
        AuthenticationManager.Instance.RegisterAuthenticationController(playGames);
        FirebaseAuthorizationManager.Instance.RegisterProvider(new PlayGamesAuthProvider(playGames));
    }

    static bool AnyRememberedSignIn()
    {
        foreach (var controller in AuthenticationManager.Instance.Controllers)
            if (controller.ShouldLogin) return true;
        return false;
    }

    void InitAuthenticationManager()
    {
        var manager = AuthenticationManager.Instance;
        _onLogoutWithError ??= OnPlatformLogoutWithError;
        _onInitializeDone ??= OnAuthenticationInitialized;
        // Both handlers are attached before Initialize, so an event raised during that call is not
        // missed.
        manager.PlatformLogoutWithErrorEvent += _onLogoutWithError;
        manager.InitializeDoneEvent += _onInitializeDone;
        manager.Initialize();
    }

    void OnAuthenticationInitialized()
    {
        // Detached first, so a later raise of the event cannot set up the cloud profile again.
        AuthenticationManager.Instance.InitializeDoneEvent -= _onInitializeDone;
        var profile = FirebaseProfileController.Instance;
        profile.ProgressOf = CloudProfileProgress.Of;
        profile.SetProfileAfterConflictEvent += RoomsChanger.OnProfileSetAfterConflict;
        FirebaseAuthorizationManager.Instance.Initialize();
        profile.Initialize(Complete, OnProfilesConflict, CloudCollectionName);
    }

    static void OnProfilesConflict(ProfilesConflictData conflictData) => CloudSaveConflictWindowOpener.Open(conflictData);

    /// <summary>
    /// Only logs: it neither completes nor stops the chain, and it stays subscribed after
    /// initialisation.
    /// </summary>
    void OnPlatformLogoutWithError(string message) => Log.Error(this, "Platform Logout With Error: " + message);

    void Complete()
    {
        // Cleared before the call, so a callback that leads back here finds null and is not run
        // twice.
        var callback = _initCompleteCallback;
        _initCompleteCallback = null;
        callback?.Invoke();
    }
}
