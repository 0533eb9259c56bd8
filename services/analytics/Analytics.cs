namespace Vellum.Analytics;

[Flags]
public enum AnalyticsEventFlags
{
    Default = 0,
    Important = 1,
    Urgent = 2,
}

/// <summary>One event for the analytics services.</summary>
public readonly record struct AnalyticsEventInfo(string EventName, IReadOnlyDictionary<string, object?> Properties, AnalyticsEventFlags Flags)
{
    public AnalyticsEventInfo(string eventName, IReadOnlyDictionary<string, object?> properties) : this(eventName, properties, AnalyticsEventFlags.Default) { }
}

/// <summary>What the game sends its analytics through.</summary>
public interface IAnalytics
{
    void SetUserProperty(string name, object? value, bool important = false);
    void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important = false);
    void TrackEvent(AnalyticsEventInfo eventInfo);
    void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties);
}

/// <summary>What the analytics read of a store's product record.</summary>
public interface IStoreProduct
{
    string ProductId { get; }
    decimal LocalizedPrice { get; }
    string IsoCurrencyCode { get; }
    string? TransactionId { get; }
}

/// <summary>Where the install came from, as an attribution service found it.</summary>
public abstract record AnalyticsAttributionData(string Campaign);

/// <summary>Base of the game's observers: turns game events into analytics calls once it has its controller.</summary>
public abstract class AnalyticsObserver
{
    public IAnalytics Controller { get; private set; } = null!;

    public void Init(IAnalytics controller)
    {
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
        OnInit();
    }

    protected abstract void OnInit();
}

/// <summary>An adapter over one analytics service; only its subclasses talk to that service.</summary>
public abstract class AnalyticsProvider
{
    /// <summary>Set-up record of a provider, held by the game's configuration. Keys come from settings, never from files in the repository.</summary>
    [Serializable]
    public abstract class Setup
    {
        public bool isEnabled;
    }

    public AnalyticsController Controller { get; private set; } = null!;

    protected void Init(AnalyticsController controller)
    {
        Controller = controller ?? throw new ArgumentNullException(nameof(controller));
        OnInit();
    }

    protected abstract void OnInit();
    public virtual void Start() { }
    public abstract void SetUserId(string userId);
    public abstract void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important);
    public abstract void SetUserProperty(string name, object? value, bool important);
    public abstract void TrackEvent(AnalyticsEventInfo eventInfo);
    public abstract void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties);

    /// <summary>The price as the store gives it, in the store's currency.</summary>
    public virtual decimal GetProductLocalizedPrice(object storeProduct) => storeProduct is IStoreProduct p ? p.LocalizedPrice : 0m;

    /// <summary>What reaches the maker of the price, the store's share taken off.</summary>
    public double GetProductPriceWithoutTax(object storeProduct) => Controller.PriceMultiplier * (double)GetProductLocalizedPrice(storeProduct);
}

/// <summary>A provider with its own set-up record, stored before the provider initialises.</summary>
public abstract class AnalyticsProvider<TSetup> : AnalyticsProvider where TSetup : AnalyticsProvider.Setup
{
    public new TSetup Setup { get; private set; } = null!;

    public void Init(AnalyticsController controller, TSetup setup)
    {
        Setup = setup ?? throw new ArgumentNullException(nameof(setup));
        Init(controller);
    }
}

/// <summary>A product's price in the game's reference currency, from its store id and local price.</summary>
public delegate decimal ConvertCurrencyDelegate(string productId, string localCurrency, decimal localPrice);
