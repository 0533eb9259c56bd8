using Engine.Hosting;
using Game.Scripts.Prices;
using Vellum.Ad;
using Vellum.Profiles;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.Ads;

public sealed class AdProfile : Profile
{
    public int TotalWatchedCount;
    public DateTime LastWatchDateTime = DateTime.MinValue;
    public Dictionary<AdPlacementId, int> TotalWatchedByPlacementId = new();
    public Dictionary<AdPlacementId, int> TodayWatchedByPlacementId = new();
}

/// <summary>
/// Shows rewarded advertisements and counts the ones watched to the end, per placement, ever and today. It grants
/// nothing: whoever asked decides what a watched advertisement gives. The advertisement is the local countdown
/// screen (<see cref="Screen"/>); there is no network behind it.
/// </summary>
public sealed class AdModel : ProfileModel<AdProfile>, IRewardedAdService
{
    /// <summary>How long the local advertisement runs.</summary>
    public const float AdSeconds = 5f;
    const string UnitId = "local-rewarded";

    AdControllerWithEnum<AdPlacementId>? _controller;
    readonly IsReadyChangedDelegate _onReadyChanged;

    public AdModel() : base("Ad") => _onReadyChanged = OnReadyChanged;

    /// <summary>The screen the advertisement shows on; none (tests, a headless run) means no advertisement loads.</summary>
    public ILocalAdScreen? Screen
    {
        get => _screen;
        set
        {
            _screen = value;
            if (value != null && !IsRewardedAdReady) Reload();
        }
    }

    ILocalAdScreen? _screen;

    public event Action<AdPlacementId>? AdRequestedEvent;
    public event Action<bool>? RewardedAdReadyEvent;
    public event Action<AdPlacementId>? AdWatchedEvent;
    public event Action<AdPlacementId, AdFailReason>? AdFailedEvent;
    /// <summary>An advertisement is on screen; the text is the placement the request handed to the source.</summary>
    public event Action<string>? AdDisplayedEvent;

    public AdControllerWithEnum<AdPlacementId>? Controller => _controller;
    public bool IsRewardedAdReady => _controller?.IsRewardedAdReady ?? false;

    public override void OnProfileCreated() { }

    public override void OnProfileApplied()
    {
        if (Time.UtcNow.Date > Profile!.LastWatchDateTime.Date) Profile.TodayWatchedByPlacementId.Clear();
    }

    public override void Start()
    {
        AdController.IsVerboseLogging = true;
        _controller = new AdControllerWithEnum<AdPlacementId>();
        _controller.IsReadyChangedEvent += _onReadyChanged;
        var setup = new MediationAdSetup
        {
            sdkKey = "local",
            android = new MediationAdSetup.PlatformSetup { rewardedAdUnitId = UnitId },
            iOS = new MediationAdSetup.PlatformSetup { rewardedAdUnitId = UnitId },
            Sdk = new LocalAdSdk(AdSeconds, () => Screen),
        };
        var provider = _controller.CreateProvider<MediationAdProvider, MediationAdSetup>(setup);
        provider.RewardedAdDisplayedEvent += OnDisplayed;
    }

    /// <summary>Asks for a new advertisement, e.g. once a screen to show it on exists.</summary>
    public void Reload() => _controller?.AdProvider?.LoadRewardedAd();

    public void ShowRewardedAd(AdPlacementId placementId, Action<bool> callback)
    {
        if (_controller == null)
        {
            Log.Error(this, "Ad controller is not created");
            callback(false);
            return;
        }
        AdRequestedEvent?.Invoke(placementId);
        _controller.ShowRewardedAd(placementId,
            () =>
            {
                CountWatch(placementId);
                callback(true);
            },
            reason =>
            {
                AdFailedEvent?.Invoke(placementId, reason);
                callback(false);
            });
    }

    public int TodayWatched(AdPlacementId placementId) => Profile!.TodayWatchedByPlacementId.GetValueOrDefault(placementId);

    void CountWatch(AdPlacementId placementId)
    {
        var profile = Profile!;
        profile.TotalWatchedByPlacementId[placementId] = profile.TotalWatchedByPlacementId.GetValueOrDefault(placementId) + 1;
        profile.TotalWatchedCount++;
        var today = Time.UtcNow.Date;
        if (today > profile.LastWatchDateTime.Date)
        {
            profile.TodayWatchedByPlacementId.Clear();
            profile.TodayWatchedByPlacementId[placementId] = 1;
        }
        else profile.TodayWatchedByPlacementId[placementId] = profile.TodayWatchedByPlacementId.GetValueOrDefault(placementId) + 1;
        profile.LastWatchDateTime = today;
        AdWatchedEvent?.Invoke(placementId);
    }

    public void Debug()
    {
        if (_controller == null) Log.Error(this, "Ad controller is not created");
        else _controller.Debug();
    }

    void OnReadyChanged(bool isReady) => RewardedAdReadyEvent?.Invoke(isReady);

    void OnDisplayed() => AdDisplayedEvent?.Invoke(_controller!.RewardedAdPlacementId.ToString());
}
