using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine.Hosting;
using Vellum.Tools.Logger;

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
    public const string FolderName = "analytics";

    /// <summary>A product's price in the game's reference currency, from its store id and local price.</summary>
    public delegate decimal ConvertCurrencyDelegate(string productId, string localCurrency, decimal localPrice);

    static ConvertCurrencyDelegate? _convertCurrencyFunction;

    /// <summary>Set by the game before the provider is made, so revenue is reported in one currency.</summary>
    public static void SetConvertCurrencyFunction(ConvertCurrencyDelegate? function) => _convertCurrencyFunction = function;

    readonly MemoryStream _buffer = new();
    bool _failed;

    public string FilePath { get; private set; } = "";

    /// <summary>The player switched the analytics off; the provider stays and drops what it gets.</summary>
    public bool IsPaused { get; set; }

    protected override void OnInit()
    {
        var name = Setup.fileName;
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException("the local analytics set-up's fileName \"" + name + "\" is not a file name");
        FilePath = Path.Combine(Application.PersistentDataPath, FolderName, name + ".jsonl");
    }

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
        if (IsPaused || _failed) return;
        _buffer.SetLength(0);
        using (var json = new Utf8JsonWriter(_buffer))
        {
            json.WriteStartObject();
            json.WriteString("ts", Time.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            if (name == null) json.WriteNull("name");
            else json.WriteString("name", name);
            json.WriteStartObject("props");
            if (properties != null)
                foreach (var (key, value) in properties)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, value);
                }
            json.WriteEndObject();
            json.WriteString("flags", flags.ToString());
            json.WriteEndObject();
        }
        _buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            _buffer.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on without its figures; one warning says where they stopped.
            _failed = true;
            Log.Warning(this, "Cannot write " + FilePath + ": " + e.Message + "; local analytics stop for this run");
        }
    }

    static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f: json.WriteNumberValue(f); break;
            case double d: json.WriteNumberValue(d); break;
            case decimal m: json.WriteNumberValue(m); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item);
                json.WriteEndArray();
                break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
