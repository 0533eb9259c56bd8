/*
 * Turns currency changes, advertisement readiness and store initialization into one available flag
 * and one event per price. Init comes first, since it stores the typed price and reads the
 * starting state; StartObserving then attaches to the source and StopObserving detaches. Handlers
 * pass each new state to TryChangeState, which lets only real changes through.
 */
using Game.Scripts.Balance;
using Vellum.Tools.DataHandlers;

namespace Game.Scripts.Prices;

/// <summary>Follows whether one price can be paid now and tells when that flips; buy buttons show it.</summary>
public abstract class PriceAvailabilityObserver : IDataHandler<Price>
{
    public event Action<bool>? ChangedAvailableStateEvent;

    public bool IsAvailable { get; protected set; }

    public abstract void Init(Price price);
    public abstract bool CheckIsAvailableByDefault();
    public abstract void StartObserving();
    public abstract void StopObserving();

    /// <summary>
    /// With a price of 100, a balance going from 120 to 110 raises nothing, and going on to 90
    /// raises false once.
    /// </summary>
    protected void TryChangeState(bool newState)
    {
        if (newState == IsAvailable) return;
        IsAvailable = newState;
        FireChangedAvailableStateEvent(newState);
    }

    protected void FireChangedAvailableStateEvent(bool isAvailable) => ChangedAvailableStateEvent?.Invoke(isAvailable);
}

public abstract class PriceAvailabilityObserver<TPrice> : PriceAvailabilityObserver where TPrice : Price
{
    public TPrice Price { get; private set; } = null!;

    public override void Init(Price price)
    {
        // A price of another kind throws InvalidCastException here.
        Price = (TPrice)price;
        // Set directly, so no event is raised: listeners must read IsAvailable once themselves.
        // This state stands until the first change reported after StartObserving.
        IsAvailable = CheckIsAvailableByDefault();
    }
}

public sealed class CurrencyPriceAvailabilityObserver : PriceAvailabilityObserver<CurrencyPrice>
{
    /// <summary>
    /// Kept in a field so that adding and removing the listener pass the same delegate.
    /// </summary>
    readonly Models.Currencies.CurrenciesModel.OneCurrencyChangedDelegate _onChanged;

    public CurrencyPriceAvailabilityObserver() => _onChanged = OnCurrencyChanged;

    public override bool CheckIsAvailableByDefault() => Core.Models.Currencies.IsCurrencyEnough(Price.currencyAmount);

    public override void StartObserving() => Core.Models.Currencies.AddListener(Price.currencyAmount.currencyId, _onChanged);

    public override void StopObserving() => Core.Models.Currencies.RemoveListener(Price.currencyAmount.currencyId, _onChanged);

    /// <summary>
    /// Judges by the new balance and ignores the delta; holding exactly the price, such as 50 of
    /// 50, is enough.
    /// </summary>
    void OnCurrencyChanged(int currentAmount, int delta) => TryChangeState(currentAmount >= Price.currencyAmount.amount);
}

public sealed class AdPriceAvailabilityObserver : PriceAvailabilityObserver<AdPrice>
{
    readonly Action<bool> _onReady;
    /// <summary>
    /// The service subscribed to, remembered so that StopObserving detaches from that same object
    /// even if Services.Ads has changed since.
    /// </summary>
    IRewardedAdService? _observed;

    public AdPriceAvailabilityObserver() => _onReady = TryChangeState;

    public override bool CheckIsAvailableByDefault() => Core.Prices.Services.Ads?.IsRewardedAdReady ?? false;

    public override void StartObserving()
    {
        _observed = Core.Prices.Services.Ads;
        // Without a service the gap is reported and nothing is subscribed, so the state from Init
        // stays.
        if (_observed == null) GameHooks.ReportUnset(GameHooks.Ads);
        if (_observed != null) _observed.RewardedAdReadyEvent += _onReady;
    }

    public override void StopObserving()
    {
        if (_observed != null) _observed.RewardedAdReadyEvent -= _onReady;
        // Clearing it makes a repeated StopObserving harmless.
        _observed = null;
    }
}

public sealed class InAppPriceAvailabilityObserver : PriceAvailabilityObserver<InAppPrice>
{
    readonly Action _onInitialized;
    IInAppService? _observed;

    public InAppPriceAvailabilityObserver() => _onInitialized = OnInitialized;

    public override bool CheckIsAvailableByDefault() => Core.Prices.Services.InApps?.IsInitialized ?? false;

    public override void StartObserving()
    {
        _observed = Core.Prices.Services.InApps;
        if (_observed == null) GameHooks.ReportUnset(GameHooks.InApps);
        if (_observed != null) _observed.PurchasingInitializedEvent += _onInitialized;
    }

    public override void StopObserving()
    {
        if (_observed != null) _observed.PurchasingInitializedEvent -= _onInitialized;
        _observed = null;
    }

    /// <summary>
    /// Passes only true, so after the first flip further initialization events change nothing.
    /// </summary>
    void OnInitialized() => TryChangeState(true);
}

/// <summary>Makes the availability observer that fits a price's kind.</summary>
public sealed class PriceObserversController
{
    readonly DataHandlersFactory<Price, PriceAvailabilityObserver> _factory = new();

    /// <summary>
    /// A new kind of price needs its observer registered here.
    /// </summary>
    public PriceObserversController()
    {
        _factory.Register<CurrencyPriceAvailabilityObserver>();
        _factory.Register<AdPriceAvailabilityObserver>();
        _factory.Register<InAppPriceAvailabilityObserver>();
    }

    public PriceAvailabilityObserver? CreateObserver(Price price) => _factory.Create(price);
}
