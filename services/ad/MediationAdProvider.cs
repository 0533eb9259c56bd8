/*
 * Drives a mediation source through initialising, loading, showing and closing, and translates its
 * events into those of the base provider. Start subscribes to InitializedEvent and initialises the
 * source; OnInitialized then hooks up the advertisement events and asks for the first load. After
 * that a closing or a failed display leads to a new load, while a failed load is repeated after a
 * growing delay. The fields _rewardReceived and _dismissalHeld, shared by the show, hidden and
 * reward handlers, put a reward ahead of its closing when the source reports them the other way
 * round.
 */
using Vellum.Tools.Logger;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Vellum.Ad;

/// <summary>What the provider needs of an advertisement mediation source (all on the main thread).</summary>
public interface IMediationSdk
{
    event Action<string, string>? InitializedEvent;
    event Action<string>? RewardedAdLoadedEvent, RewardedAdLoadFailedEvent, RewardedAdDisplayedEvent, RewardedAdDisplayFailedEvent,
        RewardedAdClickedEvent, RewardedAdHiddenEvent, RewardedAdReceivedRewardEvent;

    void SetVerboseLogging(bool isVerbose);
    void SetUserId(string userId);
    void SetHasUserConsent(bool hasConsent);
    void SetSdkKey(string sdkKey);
    void Initialize();
    bool IsRewardedAdReady(string unitId);
    void LoadRewardedAd(string unitId);
    void ShowRewardedAd(string unitId, string placement, string? customData);
    void ShowMediationDebugger();
}

public sealed class MediationAdSetup : AdSetup
{
    [Serializable]
    public sealed class PlatformSetup
    {
        public string rewardedAdUnitId = "";
    }

    public string sdkKey = "";
    public PlatformSetup android = new();
    public PlatformSetup iOS = new();
    /// <summary>The mediation source; not part of the settings file.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public IMediationSdk? Sdk;
}

/// <summary>Keeps one rewarded advertisement loaded, reloads after each shown one and retries failed loads.</summary>
public sealed class MediationAdProvider : AdProvider<MediationAdSetup>
{
    /// <summary>Longest wait between two load attempts: a source that keeps failing (offline) is asked once a minute or so.</summary>
    public const int MaxRetryExponent = 6;
    /// <summary>How long a closing waits for a reward reported after it.</summary>
    public const float LateRewardGraceSeconds = 1f;

    public static event Action? InitCompleteEvent;

    /// <summary>
    /// Becomes true when the source reports that it has initialised, not when Start is called;
    /// until then no advertisement counts as ready.
    /// </summary>
    bool _started;
    /// <summary>
    /// Load failures in a row, held at MaxRetryExponent and set back to zero by a successful load.
    /// </summary>
    int _retryAttempt;
    bool _rewardReceived;
    bool _dismissalHeld;
    string _heldUnitId = "";
    readonly Action _loadAgain, _releaseDismissal;
    MediationAdSetup.PlatformSetup _platformSetup = new();

    public MediationAdProvider()
    {
        _loadAgain = LoadRewardedAd;
        _releaseDismissal = ReleaseHeldDismissal;
    }

    IMediationSdk Sdk => Setup.Sdk ?? throw new InvalidOperationException("The mediation setup has no advertisement source");
    string UnitId => _platformSetup.rewardedAdUnitId;
    public int RetryAttempt => _retryAttempt;

    /// <summary>Seconds before the next load after <paramref name="attempt"/> failures in a row.</summary>
    public static float RetryDelay(int attempt) => 1 << Math.Clamp(attempt, 1, MaxRetryExponent);

    /// <summary>
    /// The first two tests keep the source from being asked before it has initialised or with an
    /// empty unit id.
    /// </summary>
    public override bool IsRewardedAdReady => _started && !string.IsNullOrEmpty(UnitId) && Sdk.IsRewardedAdReady(UnitId);

    public override void Debug()
    {
        Verbose("Debug");
        Sdk.ShowMediationDebugger();
    }

    public override void Start()
    {
        if (_started)
        {
            Log.Error(this, "Already started");
            return;
        }
        Verbose("Start");
        // Every system other than Android, desktop included, takes the iOS unit id.
        _platformSetup = OperatingSystem.IsAndroid() ? Setup.android : Setup.iOS;
        // Subscribed before Initialize because a source may report completion inside that call, as
        // LocalAdSdk does.
        Sdk.InitializedEvent += OnInitialized;
        Sdk.SetVerboseLogging(AdController.IsVerboseLogging);
        if (!string.IsNullOrEmpty(AdController.UserId)) Sdk.SetUserId(AdController.UserId);
        Sdk.SetHasUserConsent(true);
        Sdk.SetSdkKey(Setup.sdkKey);
        Sdk.Initialize();
    }

    public override void LoadRewardedAd()
    {
        Verbose("LoadRewardedAd");
        Sdk.LoadRewardedAd(UnitId);
    }

    public override void ShowRewardedAd(string placementId)
    {
        Verbose("ShowRewardedAd at " + placementId);
        _rewardReceived = false;
        // The loaded advertisement is about to be used up, so listeners hear of it before the
        // show; OnLoaded reports readiness again after the reload.
        RaiseReadyChanged(false);
        Sdk.ShowRewardedAd(UnitId, placementId, null);
    }

    void OnInitialized(string countryCode, string consentDialogState)
    {
        // Unsubscribed at once so that a repeated report cannot attach the handlers below a second
        // time.
        Sdk.InitializedEvent -= OnInitialized;
        Log.Info(this, "Initialized: " + "CountryCode: " + countryCode + ", " + "ConsentDialogState: " + consentDialogState);
        // Set before the first load, since a source may finish loading inside the call and
        // listeners told of readiness would otherwise still read false.
        _started = true;
        Verbose("InitializeRewardedAds");
        // With no unit id nothing is subscribed or loaded and the provider never becomes ready,
        // yet InitCompleteEvent is still raised.
        if (!string.IsNullOrEmpty(UnitId))
        {
            var sdk = Sdk;
            sdk.RewardedAdLoadedEvent += OnLoaded;
            sdk.RewardedAdLoadFailedEvent += OnLoadFailed;
            sdk.RewardedAdDisplayedEvent += OnDisplayed;
            sdk.RewardedAdDisplayFailedEvent += OnDisplayFailed;
            sdk.RewardedAdClickedEvent += OnClicked;
            sdk.RewardedAdHiddenEvent += OnHidden;
            sdk.RewardedAdReceivedRewardEvent += OnReceivedReward;
            LoadRewardedAd();
        }
        InitCompleteEvent?.Invoke();
    }

    void OnLoaded(string unitId)
    {
        Verbose("OnRewardedAdLoaded with " + unitId);
        _retryAttempt = 0;
        RaiseReadyChanged(true);
    }

    void OnLoadFailed(string unitId)
    {
        Verbose("OnRewardedAdLoadFailed with " + unitId);
        // Failures one to six wait 2, 4, 8, 16, 32 and 64 seconds; the count stops at six, so
        // later ones stay at 64.
        if (_retryAttempt < MaxRetryExponent) _retryAttempt++;
        VRoutines.WaitForSeconds(RetryDelay(_retryAttempt), _loadAgain);
    }

    void OnDisplayed(string unitId)
    {
        Verbose("OnRewardedAdDisplayed with " + unitId);
        RaiseDisplayed();
    }

    void OnDisplayFailed(string unitId)
    {
        Verbose("OnRewardedAdDisplayFailed with " + unitId);
        RaiseFailedToDisplay(unitId);
        LoadRewardedAd();
    }

    void OnClicked(string unitId)
    {
        Verbose("OnRewardedAdClicked with " + unitId);
        RaiseClicked(unitId);
    }

    void OnHidden(string unitId)
    {
        Verbose("OnRewardedAdDismissed with " + unitId);
        if (!_rewardReceived)
        {
            // Some sources report the closing before the reward of an advertisement watched to its end.
            _dismissalHeld = true;
            _heldUnitId = unitId;
            VRoutines.WaitForSecondsRealtime(LateRewardGraceSeconds, _releaseDismissal);
            return;
        }
        // The reward has already been passed on, so the closing can be reported without delay.
        RaiseDismissed(unitId);
        LoadRewardedAd();
    }

    void ReleaseHeldDismissal()
    {
        // Both the grace timer and a late reward lead here; whichever comes first clears the flag,
        // so the other does not report the same closing or reload again.
        if (!_dismissalHeld) return;
        _dismissalHeld = false;
        RaiseDismissed(_heldUnitId);
        LoadRewardedAd();
    }

    void OnReceivedReward(string unitId)
    {
        Verbose("OnRewardedAdReceivedReward with " + unitId);
        _rewardReceived = true;
        RaiseReceivedReward();
        // The reward goes out first because AdController answers success and clears its callbacks,
        // leaving the dismissal no failure to report. With a closing at 0 s and a reward at 0.4 s,
        // the caller gets success and the dismissal follows at once; with no reward, the dismissal
        // goes out after 1 s.
        if (_dismissalHeld) ReleaseHeldDismissal();
    }

    void Verbose(string message)
    {
        if (AdController.IsVerboseLogging) Log.Info(this, message);
    }
}
