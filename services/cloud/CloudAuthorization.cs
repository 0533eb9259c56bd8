/*
 * Turns the player's platform logins into one cloud session, one provider at a time.
 * FirebaseAuthorizationManager.Initialize queues the providers of the logged-in platforms and
 * AuthenticatePending works through them: RequestCredential obtains a credential, Authenticate
 * chooses between SignIn and Link by looking at _currentUser, and the callback handed along starts
 * the next provider. After start-up, the platform login event sends a single provider down the
 * same path. Providers have to be registered before Initialize, and listeners should subscribe
 * before it too, since it can raise its events before returning.
 */
using Engine.Storage;
using Vellum.Auth;
using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;

namespace Vellum.Cloud;

/// <summary>Turns a platform sign-in into a credential of the cloud sign-in.</summary>
public abstract class CloudAuthProvider
{
    /// <summary>
    /// The manager asks this before requesting a credential and passes over the provider when it is
    /// false.
    /// </summary>
    public virtual bool HasCredentials => true;
    public abstract void RequestCredential(Action<CloudCredential>? callback);
    public abstract AuthenticationPlatform Platform { get; }
}

public abstract class CloudAuthProvider<T> : CloudAuthProvider where T : AuthenticationController
{
    protected CloudAuthProvider(T controller) => Controller = controller ?? throw new ArgumentNullException(nameof(controller));

    public T Controller { get; }
    protected Action<CloudCredential>? CredentialsCallback { get; set; }
    public override AuthenticationPlatform Platform => Controller.Platform;
}

public sealed class FacebookAuthProvider(FacebookController controller) : CloudAuthProvider<FacebookController>(controller)
{
    /// <summary>
    /// Answers before returning, with the controller's access token as it stands at this moment.
    /// </summary>
    public override void RequestCredential(Action<CloudCredential>? callback) =>
        callback?.Invoke(LocalCloudAuth.SocialCredential(Controller.AccessTokenString));
}

public sealed class PlayGamesAuthProvider(PlayGamesController controller) : CloudAuthProvider<PlayGamesController>(controller)
{
    public override void RequestCredential(Action<CloudCredential>? callback)
    {
        CredentialsCallback = callback;
        // The SDK gives a null code while nobody is authenticated; it becomes an empty one so that
        // the callback still runs and the manager's queue is not left waiting.
        GamesPlatformSdk.RequestServerSideAccess(false, code => CredentialsCallback?.Invoke(LocalCloudAuth.GamesPlatformCredential(code ?? "")));
    }
}

/// <summary>
/// Signs the player in to the cloud with the credentials of the platforms they are signed in to: the first
/// credential signs in (or finds its user), later ones are linked to that user. Signs the cloud user out when the
/// last platform is logged out.
/// </summary>
public sealed class FirebaseAuthorizationManager : Singleton<FirebaseAuthorizationManager>
{
    public const string UnknownUserId = "unknown";
    public const string IsUserSignedInPrefsKey = "CloudAuthorization_IsUserSignedInKey";

    readonly Dictionary<AuthenticationPlatform, CloudAuthProvider> _providersByPlatform = new();
    readonly List<CloudAuthProvider> _pendingProviders = new();
    TaskScheduler? _taskScheduler;
    LocalCloudAuth? _auth;
    // The SDK's current user as last read; the SDK reads files, and the loading screen asks every frame.
    CloudUser? _currentUser;
    bool _initializeInProgress;
    bool _subscribedToPlatforms;

    public event Action? InitializeDoneEvent;
    public event Action? InitializePendingEvent;
    public event Action? AuthSignedInEvent;
    public event Action? AuthSignedOutEvent;
    /// <summary>A cloud sign-in attempt has completed; the argument says whether it gave a user.</summary>
    public event Action<bool>? NewPlatformLoggedInEvent;
    public event Action? NewPlatformLinkedEvent;

    public string CurrentUserId { get; private set; } = UnknownUserId;
    public bool HasCurrentUser => _auth != null && _currentUser != null;
    /// <summary>
    /// A current user can exist while the id is still UnknownUserId, because Initialize stores that
    /// for a remembered user with an empty id. Code that needs a real id asks here, not
    /// HasCurrentUser.
    /// </summary>
    public bool IsUserIdOk => HasCurrentUser && CurrentUserId != UnknownUserId;
    /// <summary>
    /// Becomes true once the pending queue has run empty, even if no provider gave a user; an
    /// offline start leaves it false.
    /// </summary>
    public bool IsInitialized { get; private set; }
    public IReadOnlyCollection<CloudAuthProvider> Providers => _providersByPlatform.Values;

    static bool IsUserSignedInStored
    {
        get => Prefs.GetBool(IsUserSignedInPrefsKey);
        set
        {
            Prefs.SetBool(IsUserSignedInPrefsKey, value);
            Prefs.Save();
        }
    }

    /// <summary>
    /// The first provider of a platform stays; a second one is logged and dropped. GetProvider
    /// throws for a logged-in platform that has none.
    /// </summary>
    public void RegisterProvider(CloudAuthProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (!_providersByPlatform.TryAdd(provider.Platform, provider))
            Log.Error(this, string.Format("Provider for platform {0} already registered", provider.Platform));
    }

    public void Initialize()
    {
        // A repeated call only raises the event again, so a late subscriber still learns that
        // start-up is over.
        if (IsInitialized)
        {
            InitializeDoneEvent?.Invoke();
            return;
        }
        // A call during a running pass starts nothing; its caller hears of the end through
        // InitializeDoneEvent.
        if (_initializeInProgress) return;
        _initializeInProgress = true;
        Log.Info(this, "CloudAuthorizationManager Initialized");
        // FromCurrentSynchronizationContext throws when there is no context, hence the test.
        // SignIn and Link handle their results on this scheduler, so with a context present they
        // come back to the one Initialize was called on.
        _taskScheduler = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Current;
        _auth = LocalCloudAuth.DefaultInstance;

        var user = _currentUser = _auth.CurrentUser;
        if (user != null)
        {
            CurrentUserId = string.IsNullOrEmpty(user.UserId) ? UnknownUserId : user.UserId;
            // The remembered user is kept only when this manager signed it in.
            if (!IsUserSignedInStored) OnSignOut();
        }
        else CurrentUserId = UnknownUserId;

        // An offline call leaves its providers in the list, so it is rebuilt from the platforms
        // logged in now.
        _pendingProviders.Clear();
        foreach (var platform in AuthenticationManager.Instance.LoggedInPlatforms) _pendingProviders.Add(GetProvider(platform));

        // Initialize runs through here again after an offline end; a second subscription would
        // handle each login and logout twice.
        if (!_subscribedToPlatforms)
        {
            _subscribedToPlatforms = true;
            AuthenticationManager.Instance.PlatformLoggedOutEvent += OnPlatformLoggedOut;
            AuthenticationManager.Instance.NewPlatformLoggedInEvent += OnNewPlatformLoggedIn;
        }

        if (LocalCloud.IsReachable)
        {
            AuthenticatePending();
            return;
        }
        // Without a connection the start-up goes on without a cloud user; a later call tries again.
        Log.Warning(this, "Cloud not reachable: initialization ends without a cloud user");
        InitializePendingEvent?.Invoke();
        // Cleared before the event, so that a handler may call Initialize again at once.
        _initializeInProgress = false;
        InitializeDoneEvent?.Invoke();
    }

    /// <summary>
    /// Takes the first provider and comes back from the callback when it is done, whatever the
    /// outcome, so a failure does not stop the queue. The order matters: with two platforms and no
    /// user, the first signs in and sets _currentUser, and the second then finds that user and
    /// links to it. Started together, both would find no user and sign in.
    /// </summary>
    void AuthenticatePending()
    {
        if (_pendingProviders.Count == 0)
        {
            IsInitialized = true;
            _initializeInProgress = false;
            Log.Info(this, "Auth pending providers has finished.");
            InitializeDoneEvent?.Invoke();
            return;
        }
        var provider = _pendingProviders[0];
        Log.Info(this, string.Format("Auth pending provider: \"{0}\"", provider.Platform));
        RequestCredential(provider, () =>
        {
            _pendingProviders.Remove(provider);
            AuthenticatePending();
        });
    }

    /// <summary>
    /// The callback has to run on every way out, because the start-up queue moves on only through
    /// it.
    /// </summary>
    void RequestCredential(CloudAuthProvider provider, Action then)
    {
        Log.Info(this, string.Format("RequestCredential to platform: {0}", provider.Platform));
        if (!provider.HasCredentials)
        {
            Log.Warning(this, string.Format("Controller for platform {0} doesn't have data to generate creds", provider.Platform));
            then();
            return;
        }
        provider.RequestCredential(credential => Authenticate(then, credential, provider.Platform));
    }

    void Authenticate(Action then, CloudCredential credential, AuthenticationPlatform platform)
    {
        var user = _currentUser;
        if (user == null)
        {
            SignIn(then, credential);
            return;
        }
        Log.Info(this, "Current user providers: " + string.Join(", ", user.ProviderIds) + ", credential: " + credential.ProviderId);
        foreach (var id in user.ProviderIds)
            if (id == credential.ProviderId)
            {
                Log.Info(this, "Provider " + id + " already linked to current user.");
                // Nothing changed in the cloud, but going through OnSignedIn sets the stored flag
                // and raises AuthSignedInEvent for a remembered user as well.
                OnSignedIn(user);
                then();
                return;
            }
        Link(then, credential, platform);
    }

    void SignIn(Action then, CloudCredential credential)
    {
        Log.Info(this, "Sign in new user by credential provider: " + credential.ProviderId);
        _auth!.SignInWithCredentialAsync(credential).ContinueWith(task =>
        {
            if (_auth == null) return;
            var signedIn = false;
            if (task.IsCanceled) Log.Error(this, "SignInWithCredentialAsync was canceled");
            else if (task.IsFaulted) Log.Error(this, string.Format("SignInWithCredentialAsync encountered an error: {0}", task.Exception!.GetBaseException().Message));
            else
            {
                // Result is read only after cancellation and fault are ruled out, since it would
                // throw for either.
                OnSignedIn(task.Result);
                signedIn = true;
            }
            // OnSignedIn has already run, so the next provider sees the new user and links. For
            // the last pending provider this call raises InitializeDoneEvent, which therefore
            // comes before NewPlatformLoggedInEvent.
            then();
            NewPlatformLoggedInEvent?.Invoke(signedIn);
        }, _taskScheduler!);
    }

    /// <summary>
    /// On cancellation or error the platform is handed to ForceLogoutPlatformWithError with the
    /// reason, while the cloud user stays as it was. Both ways continue the queue and raise
    /// NewPlatformLinkedEvent.
    /// </summary>
    void Link(Action then, CloudCredential credential, AuthenticationPlatform platform)
    {
        Log.Info(this, "Link to existing user new credential provider: " + credential.ProviderId);
        _auth!.LinkWithCredentialAsync(credential).ContinueWith(task =>
        {
            if (_auth == null) return;
            if (task.IsCanceled)
            {
                Log.Error(this, "LinkWithCredentialAsync was canceled");
                AuthenticationManager.Instance.ForceLogoutPlatformWithError(platform, "Account link canceled");
            }
            else if (task.IsFaulted)
            {
                var message = task.Exception!.GetBaseException().Message;
                Log.Error(this, string.Format("LinkWithCredentialAsync encountered an error: {0}", message));
                AuthenticationManager.Instance.ForceLogoutPlatformWithError(platform, message);
            }
            else
            {
                // Replaces the cached user, so the next Authenticate checks the provider list that
                // came back from the link.
                _currentUser = task.Result;
                Log.Info(this, "Platform linked successfully, UserId: " + task.Result.UserId);
            }
            then();
            NewPlatformLinkedEvent?.Invoke();
        }, _taskScheduler!);
    }

    /// <summary>
    /// Sets the user, the id and the stored flag before raising the event, so handlers read the new
    /// state.
    /// </summary>
    void OnSignedIn(CloudUser user)
    {
        Log.Info(this, "User signed in successfully, UserId: " + user.UserId);
        _currentUser = user;
        CurrentUserId = user.UserId;
        IsUserSignedInStored = true;
        AuthSignedInEvent?.Invoke();
    }

    /// <summary>
    /// Clears the state before the event, so handlers find no current user;
    /// FirebaseProfileController drops its path and waiting upload in response.
    /// </summary>
    void OnSignOut()
    {
        Log.Info(this, "Sign out");
        _auth?.SignOut();
        _currentUser = null;
        CurrentUserId = UnknownUserId;
        IsUserSignedInStored = false;
        AuthSignedOutEvent?.Invoke();
    }

    void OnPlatformLoggedOut(AuthenticationPlatform platform)
    {
        // One remaining platform keeps the cloud user. The test relies on the count already
        // leaving out the platform that has just logged out.
        if (AuthenticationManager.Instance.LoggedInPlatformsCount == 0) OnSignOut();
    }

    void OnNewPlatformLoggedIn(AuthenticationPlatform platform)
    {
        if (_auth == null) return; // not initialised yet: the start-up pass picks the platform up
        // No queue waits for this provider, so the callback is empty and the outcome is told
        // through the events.
        RequestCredential(GetProvider(platform), static () => { });
    }

    CloudAuthProvider GetProvider(AuthenticationPlatform platform) =>
        _providersByPlatform.TryGetValue(platform, out var provider)
            ? provider
            : throw new InvalidOperationException(string.Format("Provider for type {0} not registered", platform));
}
