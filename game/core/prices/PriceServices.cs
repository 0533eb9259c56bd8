using Game.Scripts.Balance;
using Game.Scripts.Models;

namespace Game.Scripts.Prices;

/// <summary>What prices need of the advertisement model: whether a rewarded advertisement is ready, and showing one.</summary>
public interface IRewardedAdService
{
    bool IsRewardedAdReady { get; }
    event Action<bool>? RewardedAdReadyEvent;
    /// <summary>The callback gets true when the advertisement was watched to its reward.</summary>
    void ShowRewardedAd(AdPlacementId placementId, Action<bool> callback);
}

/// <summary>What prices need of the in-app offers model: the store connection, buying and the store's price text.</summary>
public interface IInAppService
{
    bool IsInitialized { get; }
    event Action? PurchasingInitializedEvent;
    void Buy(InAppBalance inApp, Action<bool> callback);
    string? GetPriceString(InAppBalance inApp);
}

/// <summary>The services behind advertisement and store prices; unset until those models exist (then such prices are never paid).</summary>
public sealed class PriceServices
{
    public IRewardedAdService? Ads;
    public IInAppService? InApps;
}
