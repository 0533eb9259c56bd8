namespace Vellum.Analytics;

/// <summary>Set-up of the provider that keeps the analytics on this machine.</summary>
[Serializable]
public sealed class LocalAnalyticsSetup : AnalyticsProvider.Setup
{
    /// <summary>The file's name under the data folder's "analytics" folder, without the extension.</summary>
    public string fileName = "local";
}

/// <summary>
/// Writes every call as one JSON line to "&lt;data&gt;/analytics/{fileName}.jsonl": ts, kind, name, props, flags.
/// Each line reaches the file at once, so an urgent event needs no extra flush. While paused it writes nothing.
/// </summary>
public sealed class LocalAnalyticsProvider : AnalyticsProvider<LocalAnalyticsSetup>
{
    public const string FolderName = JsonLinesFile.FolderName;

    static ConvertCurrencyDelegate? _convertCurrencyFunction;

    /// <summary>Set by the game before the provider is made, so revenue is reported in one currency.</summary>
    public static void SetConvertCurrencyFunction(ConvertCurrencyDelegate? function) => _convertCurrencyFunction = function;

    JsonLinesFile _file = null!;

    public string FilePath => _file.FilePath;

    /// <summary>The player switched the analytics off; the provider stays and drops what it gets.</summary>
    public bool IsPaused { get; set; }

    // The file refuses a name that is not a file name.
    protected override void OnInit() => _file = new JsonLinesFile(this, Setup.fileName);

    public override void SetUserId(string userId) => Write("user_id", userId, null, AnalyticsEventFlags.Default);

    public override void SetUserProperty(string name, object? value, bool important) =>
        SetUserProperties(new Dictionary<string, object?> { [name] = value }, false);

    public override void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important) =>
        Write("user_props", null, properties, AnalyticsEventFlags.Default);

    public override void TrackEvent(AnalyticsEventInfo eventInfo) =>
        Write("event", eventInfo.EventName, eventInfo.Properties, eventInfo.Flags);

    public override void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties)
    {
        var props = new Dictionary<string, object?>(properties)
        {
            ["revenue"] = GetProductPriceWithoutTax(storeProduct),
            ["revenue_type"] = "purchase",
            ["quantity"] = 1,
        };
        Write("revenue", storeProduct is IStoreProduct p ? p.ProductId : storeProduct.ToString(), props, AnalyticsEventFlags.Urgent);
    }

    public override decimal GetProductLocalizedPrice(object storeProduct) =>
        _convertCurrencyFunction != null && storeProduct is IStoreProduct p
            ? _convertCurrencyFunction(p.ProductId, p.IsoCurrencyCode, p.LocalizedPrice)
            : base.GetProductLocalizedPrice(storeProduct);

    void Write(string kind, string? name, IReadOnlyDictionary<string, object?>? properties, AnalyticsEventFlags flags)
    {
        if (!IsPaused) _file.Write(kind, name, properties, flags);
    }
}
