using Vellum.Tools.Logger;

namespace Vellum.Purchasing;

public enum StoreProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>A product the game asks the store to sell, with the price the store shows for it; a sold one carries its transaction.</summary>
public readonly record struct StoreProductDefinition(string StoreId, StoreProductType Type, decimal Price, string CurrencyCode, string? TransactionId = null)
    : Vellum.Analytics.IStoreProduct
{
    string Vellum.Analytics.IStoreProduct.ProductId => StoreId;
    decimal Vellum.Analytics.IStoreProduct.LocalizedPrice => Price;
    string Vellum.Analytics.IStoreProduct.IsoCurrencyCode => CurrencyCode;
}

/// <summary>What the in-app model needs of a store.</summary>
public interface IStorePurchasing
{
    bool IsInitialized { get; }
    event Action? InitializedEvent;
    event Action<string>? PurchaseCompletedEvent;
    event Action<string>? PurchaseFailedEvent;

    /// <summary>A purchase left open when the game last stopped; a completion arriving for it is matched to it.</summary>
    void SetPendingPurchase(string storeId);
    void Initialize(IReadOnlyList<StoreProductDefinition> products);
    bool TryGetProduct(string storeId, out StoreProductDefinition product);
    void Buy(string storeId);
}

/// <summary>Asks the player to confirm a purchase from the local store; the answer is true to buy.</summary>
public interface IPurchaseConfirmation
{
    /// <param name="isResumed">the purchase was left open when the game last stopped</param>
    void Ask(StoreProductDefinition product, bool isResumed, Action<bool> answer);
}

/// <summary>
/// An honest stand-in for a platform store: it sells every product the game defines, charges no money and asks the
/// player to confirm each purchase, saying so. A purchase left open by a stop is asked again at the next start.
/// </summary>
public sealed class LocalStore : IStorePurchasing
{
    readonly Func<IPurchaseConfirmation?> _confirmation;
    readonly Dictionary<string, StoreProductDefinition> _products = new();
    string? _pending, _asking;

    public LocalStore(Func<IPurchaseConfirmation?> confirmation) => _confirmation = confirmation;

    public bool IsInitialized { get; private set; }
    /// <summary>The id of the last completed purchase; the local store makes one up, as a platform store would.</summary>
    public string? LastTransactionId { get; private set; }
    public event Action? InitializedEvent;
    public event Action<string>? PurchaseCompletedEvent;
    public event Action<string>? PurchaseFailedEvent;

    public void SetPendingPurchase(string storeId) => _pending = storeId;

    public void Initialize(IReadOnlyList<StoreProductDefinition> products)
    {
        _products.Clear();
        foreach (var product in products)
            if (!string.IsNullOrEmpty(product.StoreId)) _products[product.StoreId] = product;
        IsInitialized = true;
        InitializedEvent?.Invoke();
        ResumePending();
    }

    /// <summary>Asks again about the purchase left open, once there is a confirmation to ask with.</summary>
    public void ResumePending()
    {
        var pending = _pending;
        if (!IsInitialized || string.IsNullOrEmpty(pending) || _confirmation() == null) return;
        _pending = null;
        Ask(pending, isResumed: true);
    }

    public bool TryGetProduct(string storeId, out StoreProductDefinition product) => _products.TryGetValue(storeId, out product);

    public void Buy(string storeId) => Ask(storeId, isResumed: false);

    void Ask(string storeId, bool isResumed)
    {
        var confirmation = _confirmation();
        if (!_products.TryGetValue(storeId, out var product) || confirmation == null || _asking != null)
        {
            Log.Error(this, "Cannot sell \"" + storeId + "\": " + (confirmation == null ? "no confirmation screen" : _asking != null ? "another purchase is open" : "unknown product"));
            PurchaseFailedEvent?.Invoke(storeId);
            return;
        }
        _asking = storeId;
        confirmation.Ask(product, isResumed, answer =>
        {
            _asking = null;
            if (answer)
            {
                LastTransactionId = "local-" + Guid.NewGuid().ToString("N");
                PurchaseCompletedEvent?.Invoke(storeId);
            }
            else PurchaseFailedEvent?.Invoke(storeId);
        });
    }
}
