namespace Vellum.Ad;

/// <summary>Where the local advertisement shows: a screen with a countdown that reports whether it was watched to the end.</summary>
public interface ILocalAdScreen
{
    void Show(string placement, float seconds, Action<bool> finished);
}

/// <summary>
/// An honest stand-in for an advertisement network: no network, no third party. Its "advertisement" is the game's
/// own countdown screen; watching it to the end earns the reward, closing it early does not.
/// </summary>
public sealed class LocalAdSdk : IMediationSdk
{
    public event Action<string, string>? InitializedEvent;
    public event Action<string>? RewardedAdLoadedEvent, RewardedAdDisplayedEvent, RewardedAdDisplayFailedEvent,
        RewardedAdHiddenEvent, RewardedAdReceivedRewardEvent;
    // The countdown screen has nothing to click through to.
    public event Action<string>? RewardedAdClickedEvent { add { } remove { } }
    // It never fails to load: without a screen it waits for one.
    public event Action<string>? RewardedAdLoadFailedEvent { add { } remove { } }

    readonly float _seconds;
    readonly Func<ILocalAdScreen?> _screen;
    readonly Action<bool> _onFinished;
    bool _isLoaded, _isShowing;
    string _unitId = "";

    public LocalAdSdk(float seconds, Func<ILocalAdScreen?> screen)
    {
        _seconds = seconds;
        _screen = screen;
        _onFinished = OnFinished;
    }

    public void SetVerboseLogging(bool isVerbose) { }
    public void SetUserId(string userId) { }
    public void SetHasUserConsent(bool hasConsent) { }
    public void SetSdkKey(string sdkKey) { }
    public void ShowMediationDebugger() { }

    public void Initialize() => InitializedEvent?.Invoke("", "NotApplicable");

    public bool IsRewardedAdReady(string unitId) => _isLoaded && !_isShowing;

    /// <summary>Loads only where there is a screen to show on; without one there is nothing to retry until one comes.</summary>
    public void LoadRewardedAd(string unitId)
    {
        _isLoaded = _screen() != null;
        if (_isLoaded) RewardedAdLoadedEvent?.Invoke(unitId);
    }

    public void ShowRewardedAd(string unitId, string placement, string? customData)
    {
        var screen = _screen();
        if (!_isLoaded || _isShowing || screen == null)
        {
            RewardedAdDisplayFailedEvent?.Invoke(unitId);
            return;
        }
        _isLoaded = false;
        _isShowing = true;
        _unitId = unitId;
        RewardedAdDisplayedEvent?.Invoke(unitId);
        screen.Show(placement, _seconds, _onFinished);
    }

    void OnFinished(bool watchedToEnd)
    {
        if (!_isShowing) return;
        _isShowing = false;
        if (watchedToEnd) RewardedAdReceivedRewardEvent?.Invoke(_unitId);
        RewardedAdHiddenEvent?.Invoke(_unitId);
    }
}
