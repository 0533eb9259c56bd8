using Engine.Content;
using Engine.Rendering;
using Game.Scripts.Models;

namespace Game.Scripts.Balance;

public enum CurrencyId
{
    Unknown = 0,
    Gold = 1,
    Silver = 2,
    Ore = 3,
    SoulShards = 4,
    SoulEssence = 5,
    GoldenKey = 6,
    PlatinumKey = 7,
    ChestKey = 8,
}

/// <summary>Every currency, and what a new profile starts with.</summary>
public sealed class CurrenciesBalance : SerializableClassesBalanceSection<CurrencyId, CurrencyBalance>
{
    public CurrencyAmount[] initialAmounts = Array.Empty<CurrencyAmount>();
}

[Serializable]
public sealed class CurrencyBalance : SerializableClassBalanceEntry<CurrencyId>
{
    public LocalizationKey titleKey = new();
    public LocalizationKey descriptionKey = new();
    [Icon] public string icon = "";
    public Color rewardGlowColor = Color.White;
    /// <summary>The currency belongs to the current run and is reset when it ends.</summary>
    public bool isSession;
}

[Serializable]
public sealed class CurrencyAmount
{
    [Required] public CurrencyId currencyId;
    [Required, Min(0)] public int amount;

    public CurrencyAmount() { }

    public CurrencyAmount(CurrencyId currencyId, int amount)
    {
        this.currencyId = currencyId;
        this.amount = amount;
    }
}

/// <summary>What something costs: currency, an advertisement or a store purchase.</summary>
[Serializable]
public abstract class Price { }

[Serializable]
public sealed class CurrencyPrice : Price
{
    public CurrencyAmount currencyAmount = new();
    /// <summary>The reason recorded with the spending.</summary>
    public CurrencyChangeReasonId reasonId;
}

[Serializable]
public sealed class AdPrice : Price
{
    public AdPlacementId placementId;
}

[Serializable]
public sealed class InAppPrice : Price
{
    public InAppBalance inApp = null!;
}

public enum InAppProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

public sealed class InAppsBalanceSection : AssetsBalanceSection<InAppBalance> { }

/// <summary>A store product and its price in the main currency, for reports.</summary>
public sealed class InAppBalance : AssetBalanceEntry
{
    public InAppProductType productType;
    public string category = "";
    public string googleProductId = "";
    public string appleProductId = "";
    [Min(0)] public float googleMainCurrencyPrice;
    [Min(0)] public float appleMainCurrencyPrice;

    /// <summary>Desktop builds sell through the same catalogue as the Android build.</summary>
    public static bool RunsOnIPhone => false;

    public string GetProductId() => GetProductId(RunsOnIPhone);
    public string GetProductId(bool onIPhone) => onIPhone ? appleProductId : googleProductId;

    public float GetMainCurrencyPrice() => GetMainCurrencyPrice(RunsOnIPhone);
    public float GetMainCurrencyPrice(bool onIPhone) => onIPhone ? appleMainCurrencyPrice : googleMainCurrencyPrice;
}
