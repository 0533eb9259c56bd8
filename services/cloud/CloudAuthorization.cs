using Vellum.Auth;
using Vellum.Tools.Internet;
using Vellum.Tools.Logger;
using Vellum.Tools.Singleton;

namespace Vellum.Cloud;

/// <summary>Turns a platform sign-in into a credential of the cloud authentication service.</summary>
public abstract class CloudAuthProvider
{
    public virtual bool HasCredentials => true;
    public abstract AuthenticationPlatform Platform { get; }
}

public abstract class CloudAuthProvider<T> : CloudAuthProvider where T : AuthenticationController
{
    protected CloudAuthProvider(T controller) => Controller = controller ?? throw new ArgumentNullException(nameof(controller));

    public T Controller { get; }
    public override AuthenticationPlatform Platform => Controller.Platform;
}

public sealed class FacebookAuthProvider(FacebookController controller) : CloudAuthProvider<FacebookController>(controller);

public sealed class PlayGamesAuthProvider(PlayGamesController controller) : CloudAuthProvider<PlayGamesController>(controller);

/// <summary>
/// Signs the player in to the cloud with the platforms' credentials. The desktop build has no cloud user:
/// initialising finishes without one (after the internet check when it is still running).
/// </summary>
public sealed class FirebaseAuthorizationManager : Singleton<FirebaseAuthorizationManager>
{
    public const string UnknownUserId = "unknown";

    readonly Dictionary<AuthenticationPlatform, CloudAuthProvider> _providersByPlatform = new();
    InternetConnectionChecker.OnConnectionCheckedDelegate? _onConnectionChecked;

    public event Action? InitializeDoneEvent;
    public event Action? InitializePendingEvent;

    public string CurrentUserId { get; private set; } = UnknownUserId;
    public bool HasCurrentUser => false;
    public bool IsUserIdOk => HasCurrentUser && CurrentUserId != UnknownUserId;
    public bool IsInitialized { get; private set; }
    public IReadOnlyCollection<CloudAuthProvider> Providers => _providersByPlatform.Values;

    public void RegisterProvider(CloudAuthProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (!_providersByPlatform.TryAdd(provider.Platform, provider))
            Log.Error(this, string.Format("Provider for platform {0} already registered", provider.Platform));
    }

    public void Initialize()
    {
        if (InternetConnectionChecker.ConnectionStatus is InternetConnectionChecker.Status.Unknown or InternetConnectionChecker.Status.Pending)
        {
            InitializePendingEvent?.Invoke();
            _onConnectionChecked ??= OnConnectionChecked;
            InternetConnectionChecker.OnConnectionCheckedEvent -= _onConnectionChecked;
            InternetConnectionChecker.OnConnectionCheckedEvent += _onConnectionChecked;
            return;
        }
        Done();
    }

    void OnConnectionChecked(bool isConnected)
    {
        InternetConnectionChecker.OnConnectionCheckedEvent -= _onConnectionChecked;
        Done();
    }

    void Done()
    {
        IsInitialized = true;
        InitializeDoneEvent?.Invoke();
    }
}
