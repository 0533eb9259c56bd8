/*
 * Turns a placement request into one callback to the caller, whichever way the advertisement ends.
 * ShowRewardedAd checks the request, then StartRewardedAd stores the caller's two callbacks and
 * asks the provider to show. The provider's events come back through the handlers that
 * StartAdProvider subscribes; those that settle the request clear the stored pair and invoke the
 * matching callback. CreateProvider must run before a request can succeed, and it starts the
 * provider only while IsAllow is true, so a subclass that withholds permission has to call
 * StartAdProvider itself later.
 */
using Vellum.Tools.Logger;

namespace Vellum.Ad;

/// <summary>Why a rewarded advertisement request gave no reward.</summary>
public enum AdFailReason
{
    Unknown = 0,
    NotAllowed = 1,
    NoProvider = 2,
    /// <summary>
    /// Also the answer when an earlier request is still pending, not just when nothing is loaded.
    /// </summary>
    NotReady = 3,
    FailedToDisplay = 4,
    Dismissed = 5,
}

public delegate void IsReadyChangedDelegate(bool isReady);

/// <summary>Base of every provider's settings record.</summary>
public abstract class AdSetup { }

/// <summary>An adapter over one advertisement source; raises its events on the main thread.</summary>
public abstract class AdProvider
{
    public event Action<bool>? RewardedAdReadyChangedEvent;
    public event Action? RewardedAdDisplayedEvent;
    public event Action? RewardedAdReceivedRewardEvent;
    public event Action<string>? RewardedAdClickedEvent;
    public event Action<string>? RewardedAdDismissedEvent;
    public event Action<string>? RewardedAdFailedToDisplayEvent;

    public abstract bool IsRewardedAdReady { get; }
    public abstract void Debug();
    public abstract void Start();
    public abstract void LoadRewardedAd();
    public abstract void ShowRewardedAd(string placementId);

    /// <summary>
    /// C# lets only the declaring class raise an event, so subclasses report through these methods;
    /// with no subscriber they do nothing.
    /// </summary>
    protected void RaiseReadyChanged(bool isReady) => RewardedAdReadyChangedEvent?.Invoke(isReady);
    protected void RaiseDisplayed() => RewardedAdDisplayedEvent?.Invoke();
    protected void RaiseReceivedReward() => RewardedAdReceivedRewardEvent?.Invoke();
    protected void RaiseClicked(string unitId) => RewardedAdClickedEvent?.Invoke(unitId);
    protected void RaiseDismissed(string unitId) => RewardedAdDismissedEvent?.Invoke(unitId);
    protected void RaiseFailedToDisplay(string unitId) => RewardedAdFailedToDisplayEvent?.Invoke(unitId);
}

public abstract class AdProvider<TSetup> : AdProvider where TSetup : AdSetup
{
    /// <summary>
    /// Null until Init runs, so a provider must not read it in its constructor.
    /// </summary>
    public TSetup Setup = null!;

    public void Init(TSetup setup) => Setup = setup;
}

/// <summary>
/// Owns the one advertisement provider, relays its readiness and answers each request exactly once: success when
/// the reward came, failure with a reason otherwise.
/// </summary>
public class AdController
{
    public static bool IsVerboseLogging;
    /// <summary>The id an advertisement source may know the player by; none unless the game gives one, never the machine's name.</summary>
    public static string? UserId { get; set; }

    public event IsReadyChangedDelegate? IsReadyChangedEvent;

    public AdProvider? AdProvider { get; private set; }

    Action? _showRewardedAdSuccessCallback;
    Action<AdFailReason>? _showRewardedAdFailCallback;
    /// <summary>
    /// Keeps the handlers from being subscribed twice to one provider; CreateProvider resets it
    /// because a new provider has none yet.
    /// </summary>
    bool _isStarted;

    /// <summary>
    /// Read when a provider is created and again at each readiness check, so an override may change
    /// its answer over time.
    /// </summary>
    public virtual bool IsAllow => true;

    public bool IsRewardedAdReady => IsAllow && AdProvider != null && AdProvider.IsRewardedAdReady;

    /// <summary>A request is waiting for its advertisement to settle.</summary>
    public bool IsRequestPending => _showRewardedAdSuccessCallback != null || _showRewardedAdFailCallback != null;

    public TProvider CreateProvider<TProvider, TSetup>(TSetup setup) where TProvider : AdProvider<TSetup>, new() where TSetup : AdSetup
    {
        Log.Info(this, "Create provider " + typeof(TProvider).Name);
        var provider = new TProvider();
        provider.Init(setup);
        AdProvider = provider;
        _isStarted = false;
        if (IsAllow) StartAdProvider();
        return provider;
    }

    protected void StartAdProvider()
    {
        Log.Info(this, "Start provider");
        if (AdProvider == null || _isStarted) return;
        _isStarted = true;
        AdProvider.RewardedAdReadyChangedEvent += OnReadyChanged;
        AdProvider.RewardedAdDisplayedEvent += OnDisplayed;
        AdProvider.RewardedAdReceivedRewardEvent += OnReceivedReward;
        AdProvider.RewardedAdClickedEvent += OnClicked;
        AdProvider.RewardedAdDismissedEvent += OnDismissed;
        AdProvider.RewardedAdFailedToDisplayEvent += OnFailedToDisplay;
        // Comes after the subscriptions because a provider may initialise, load and report
        // readiness inside this call, and handlers added later would miss that.
        AdProvider.Start();
    }

    /// <summary>
    /// Expects a provider to exist and no request to be pending; it checks neither, so callers do
    /// so first, as ShowRewardedAd does.
    /// </summary>
    protected void StartRewardedAd(string placementId, Action? success, Action<AdFailReason>? fail)
    {
        // Stored before the provider is asked to show, since a display failure can be reported
        // inside that call and must already find its callback.
        _showRewardedAdSuccessCallback = success;
        _showRewardedAdFailCallback = fail;
        OnRewardedAdStarted();
        AdProvider!.ShowRewardedAd(placementId);
    }

    protected void ClearCallbacks()
    {
        _showRewardedAdSuccessCallback = null;
        _showRewardedAdFailCallback = null;
    }

    public void Debug() => AdProvider?.Debug();

    /// <summary>
    /// Hooks for subclasses. The started hook runs before the provider shows anything; the reward,
    /// dismissal and failure hooks run after the caller's callback, when the stored pair has been
    /// cleared.
    /// </summary>
    protected virtual void OnRewardedAdStarted() { }
    protected virtual void OnRewardedAdDisplayed() { }
    protected virtual void OnRewardedAdReceivedReward() { }
    protected virtual void OnRewardedAdClicked() { }
    protected virtual void OnRewardedAdDismissed() { }
    protected virtual void OnRewardedAdFailedToDisplay() { }

    void OnReadyChanged(bool isReady) => IsReadyChangedEvent?.Invoke(isReady);

    void OnDisplayed() => OnRewardedAdDisplayed();

    void OnReceivedReward()
    {
        // Copied and cleared before the call, so a callback that asks for another advertisement
        // finds no request pending, and its new callbacks are not wiped afterwards.
        var success = _showRewardedAdSuccessCallback;
        ClearCallbacks();
        success?.Invoke();
        OnRewardedAdReceivedReward();
    }

    void OnClicked(string unitId) => OnRewardedAdClicked();

    /// <summary>
    /// A closing that follows a reward finds the pair already cleared, so the caller hears success
    /// alone; without a reward the caller gets Dismissed.
    /// </summary>
    void OnDismissed(string unitId)
    {
        var fail = _showRewardedAdFailCallback;
        ClearCallbacks();
        fail?.Invoke(AdFailReason.Dismissed);
        OnRewardedAdDismissed();
    }

    void OnFailedToDisplay(string unitId)
    {
        var fail = _showRewardedAdFailCallback;
        ClearCallbacks();
        fail?.Invoke(AdFailReason.FailedToDisplay);
        OnRewardedAdFailedToDisplay();
    }
}

/// <summary>The controller for one enumeration of placements.</summary>
public class AdControllerWithEnum<T> : AdController where T : struct, Enum
{
    /// <summary>
    /// Placement of the latest request that passed the checks; it keeps its value after the
    /// advertisement ends, so the closing hooks can still read it.
    /// </summary>
    public T RewardedAdPlacementId;

    /// <summary>
    /// An override can refuse single placements, but returning true while IsAllow is false shows
    /// nothing: IsRewardedAdReady checks IsAllow too, and the request ends as NotReady.
    /// </summary>
    public virtual bool IsRewardedAdAllowed(T placementId) => IsAllow;

    public void ShowRewardedAd(T placementId, Action? success, Action<AdFailReason>? fail)
    {
        // The enum member's name is the placement id the provider receives, so renaming a member
        // changes that id.
        var name = placementId.ToString();
        Log.Info(this, string.Format("Try show rewarded ad at {0}", name));
        if (!IsRewardedAdAllowed(placementId))
        {
            Log.Error(this, "Rewarded ad at this placement is not allowed");
            fail?.Invoke(AdFailReason.NotAllowed);
            return;
        }
        if (AdProvider == null)
        {
            Log.Error(this, "AdProvider is not created");
            fail?.Invoke(AdFailReason.NoProvider);
            return;
        }
        // A second request would take over the first one's callbacks and leave the first caller unanswered.
        if (IsRequestPending)
        {
            Log.Error(this, "Rewarded ad is already showing");
            fail?.Invoke(AdFailReason.NotReady);
            return;
        }
        if (!IsRewardedAdReady)
        {
            Log.Error(this, "Rewarded ad is not ready yet");
            // Asks for a load so that a later request may succeed; this one is answered at once
            // and does not wait for it.
            AdProvider.LoadRewardedAd();
            fail?.Invoke(AdFailReason.NotReady);
            return;
        }
        // Set before the start because OnRewardedAdStarted runs inside that call and may read it.
        RewardedAdPlacementId = placementId;
        StartRewardedAd(name, success, fail);
    }
}
