using Game.Scripts.Balance;
using Game.Scripts.Prices;
using Vellum.Profiles;
using Vellum.Purchasing;
using Vellum.Tools.Logger;

namespace Game.Scripts.Models.InApps;

public sealed class InAppsProfile : Profile
{
    public List<string> PurchasedProductIds = new();
    public string? CurrentPurchasingProductId;
    /// <summary>Completed purchases whose buyer was gone (a restart, another product): still owed their goods.</summary>
    public List<string> UnclaimedProductIds = new();
}

/// <summary>
/// Sells the game's in-app records through the store, one purchase at a time, and records every completed one.
/// The store is the local stand-in: it charges no money and asks the player to confirm.
/// </summary>
public sealed class InAppsModel : ProfileModel<InAppsProfile>, IInAppService
{
    readonly Dictionary<string, InAppBalance> _inAppsByStoreId = new();
    readonly HashSet<InAppBalance> _available = new();
    Action<bool>? _callback;
    LocalStore? _store;
    IPurchaseConfirmation? _confirmation;

    public InAppsModel() : base("InApps") { }

    /// <summary>The confirmation the local store asks; none means every purchase fails.</summary>
    public IPurchaseConfirmation? Confirmation
    {
        get => _confirmation;
        set
        {
            _confirmation = value;
            _store?.ResumePending();
        }
    }

    public event Action<InAppBalance, StoreProductDefinition>? PurchaseSucceededEvent;
    public event Action<InAppBalance, StoreProductDefinition>? PurchaseFailedEvent;
    public event Action? PurchasingInitializedEvent;
    /// <summary>A completed purchase no buyer waited for; whoever sells the record grants it and claims it.</summary>
    public event Action<InAppBalance>? UnclaimedPurchaseEvent;

    public bool IsInitialized => _store?.IsInitialized ?? false;
    public bool IsPaying => Profile!.PurchasedProductIds.Count > 0;
    public bool IsAvailable(InAppBalance inApp) => _available.Contains(inApp);
    public bool IsPurchased(InAppBalance inApp) => Profile!.PurchasedProductIds.Contains(inApp.GetProductId());
    public bool IsPurchasing => !string.IsNullOrEmpty(Profile!.CurrentPurchasingProductId);
    public IReadOnlyList<string> UnclaimedProductIds => Profile!.UnclaimedProductIds;

    public override void OnProfileCreated() { }
    public override void OnProfileApplied() { }

    public override void Start()
    {
        if (IsInitialized) return;
        _store = new LocalStore(() => Confirmation);
        var pending = Profile!.CurrentPurchasingProductId;
        if (!string.IsNullOrEmpty(pending)) _store.SetPendingPurchase(pending);
        _store.InitializedEvent += OnInitialized;
        _store.PurchaseCompletedEvent += OnPurchaseCompleted;
        _store.PurchaseFailedEvent += OnPurchaseFailed;
        var definitions = new List<StoreProductDefinition>();
        _inAppsByStoreId.Clear();
        foreach (var inApp in Core.Balance.inApps?.entries ?? Array.Empty<InAppBalance>())
        {
            if (inApp == null) continue;
            var storeId = inApp.GetProductId();
            definitions.Add(new StoreProductDefinition(storeId, (StoreProductType)inApp.productType, (decimal)inApp.GetMainCurrencyPrice(), "USD"));
            _inAppsByStoreId[storeId] = inApp;
        }
        _store.Initialize(definitions);
    }

    void OnInitialized()
    {
        foreach (var (storeId, inApp) in _inAppsByStoreId)
            if (_store!.TryGetProduct(storeId, out _)) _available.Add(inApp);
        PurchasingInitializedEvent?.Invoke();
    }

    public void Buy(InAppBalance inApp, Action<bool> callback)
    {
        if (!IsAvailable(inApp))
        {
            Log.Error(this, "InApp \"" + inApp.Id + "\" is not available");
            callback(false);
            return;
        }
        // One purchase at a time: a second would take over the first one's buyer, who would never be answered.
        if (IsPurchasing)
        {
            Log.Error(this, "InApp \"" + inApp.Id + "\" waits: purchase of \"" + Profile!.CurrentPurchasingProductId + "\" is in progress");
            callback(false);
            return;
        }
        Profile!.CurrentPurchasingProductId = inApp.GetProductId();
        _callback = callback;
        _store!.Buy(inApp.GetProductId());
    }

    void OnPurchaseCompleted(string storeId)
    {
        // Read before the buyer is answered: a purchase it starts would replace it.
        var transactionId = _store!.LastTransactionId;
        var profile = Profile!;
        profile.PurchasedProductIds.Add(storeId);
        var hasBuyer = storeId == profile.CurrentPurchasingProductId && _callback != null;
        if (storeId == profile.CurrentPurchasingProductId) EndPurchase(true);
        else Log.Error(this, "Purchased product \"" + storeId + "\" is not equal current purchasing product \"" + profile.CurrentPurchasingProductId + "\"");
        _inAppsByStoreId.TryGetValue(storeId, out var inApp);
        if (inApp == null) return;
        _store!.TryGetProduct(storeId, out var product);
        PurchaseSucceededEvent?.Invoke(inApp, product with { TransactionId = transactionId });
        if (hasBuyer) return;
        // Paid with nobody left to hand the goods: keep it owed until a seller grants it.
        profile.UnclaimedProductIds.Add(storeId);
        UnclaimedPurchaseEvent?.Invoke(inApp);
    }

    void OnPurchaseFailed(string storeId)
    {
        if (storeId == Profile!.CurrentPurchasingProductId) EndPurchase(false);
        if (_inAppsByStoreId.TryGetValue(storeId, out var inApp))
        {
            _store!.TryGetProduct(storeId, out var product);
            PurchaseFailedEvent?.Invoke(inApp, product);
        }
    }

    void EndPurchase(bool success)
    {
        Profile!.CurrentPurchasingProductId = null;
        var callback = _callback;
        _callback = null;
        callback?.Invoke(success);
    }

    /// <summary>Takes an owed purchase off the list once its goods are granted.</summary>
    public bool Claim(InAppBalance inApp) => Profile!.UnclaimedProductIds.Remove(inApp.GetProductId());

    public InAppBalance? FindByStoreId(string storeId) => _inAppsByStoreId.GetValueOrDefault(storeId);

    public string GetPriceString(InAppBalance inApp)
    {
        if (!IsInitialized)
        {
            Log.Error(this, "Purchasing controller is not initialized");
            return "Unknown";
        }
        var storeId = inApp.GetProductId();
        if (!_store!.TryGetProduct(storeId, out var product))
        {
            Log.Error(this, "Product \"" + storeId + "\" is not available");
            return "Not available";
        }
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", product.Price, product.CurrencyCode);
    }

    string? IInAppService.GetPriceString(InAppBalance inApp) => GetPriceString(inApp);

    /// <summary>The main-currency price of a store product for revenue reports; an unknown product earns nothing.</summary>
    public decimal ConvertCurrency(string storeId)
    {
        if (_inAppsByStoreId.TryGetValue(storeId, out var inApp)) return (decimal)inApp.GetMainCurrencyPrice();
        Log.Error(this, "Product " + storeId + " does not exist in model");
        return 0m;
    }
}
