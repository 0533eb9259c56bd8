/*
 * Starts the analytics with three outside services switched on and checks what reached each of
 * them by reading back the JSON lines their local clients write. Start builds the kit and passes
 * Configure as the step to run before initialisation, because the config decides which providers
 * are made. Events then go in through Track or the controller, and Read turns a client's file into
 * Line records to compare. Core.Config, GameAnalytics.Controller and
 * LocalAttributionSdk.Conversion are static, so a test that changes the conversion puts the usual
 * text back in a finally block.
 */
using System.Text.Json;
using Game.Scripts;
using Game.Scripts.Analytics;
using Game.Scripts.Configs;
using Vellum.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The outside services' providers over their local clients, made as the start-up makes them.</summary>
public class AnalyticsProvidersTests
{
    /// <summary>
    /// Name is null for lines whose JSON name is null, as the checks on flush lines expect, so
    /// those have to be told apart by Kind.
    /// </summary>
    sealed record Line(string Kind, string? Name, JsonElement Props, string Flags);

    /// <summary>
    /// Gives the lines in the order they were written. A file that does not exist gives an empty
    /// list, which lets a test ask about a service that was never made without a special case.
    /// </summary>
    static List<Line> Read(string file)
    {
        var path = Path.Combine(Engine.Hosting.Application.PersistentDataPath, JsonLinesFile.FolderName, file + ".jsonl");
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(text =>
        {
            var root = JsonDocument.Parse(text).RootElement;
            // GetProperty throws when the key is absent, so a line must carry "name" even when its
            // value is null.
            var name = root.GetProperty("name");
            // Clone detaches the properties from the parsed document, so the record can be kept
            // and queried after the lambda has returned.
            return new Line(root.GetProperty("kind").GetString()!, name.ValueKind == JsonValueKind.Null ? null : name.GetString(),
                root.GetProperty("props").Clone(), root.GetProperty("flags").GetString()!);
        }).ToList();
    }

    /// <summary>A start with the three services enabled in the config, and the local figures on.</summary>
    static AnalyticsKit Start(Action<AnalyticsConfig>? edit = null) => new(localOn: true, beforeInit: () => Configure(edit));

    /// <summary>
    /// Has to run before the providers are created. The edit comes after the defaults, so a test
    /// can switch a service off again or narrow its countries, and Core.Config is set last with the
    /// finished result.
    /// </summary>
    static void Configure(Action<AnalyticsConfig>? edit)
    {
        var config = new AnalyticsConfig();
        config.amplitude.isEnabled = config.apsFlyer.isEnabled = config.appMetrica.isEnabled = true;
        // Makes level_finish a marketing event, caught only when it carries a level_name property.
        config.apsFlyer.marketingEvents.Add(new AttributionAnalyticsSetup.MarketingEvent { marketingEventName = "level_finish", catchEventParamName = "level_name" });
        edit?.Invoke(config);
        Core.Config = new GameConfig { analytics = config };
    }

    /// <summary>The product-events service is made before the attribution one, so it hears of the conversion.</summary>
    static List<Line> ProductEvents(string name) => Read("product_events").Where(l => l.Kind == "event" && l.Name == name).ToList();

    /// <summary>
    /// Gives one id for every time the attr_ properties were written, repeats included. The file is
    /// read at the call, so call it again after a new callback to see the new line.
    /// </summary>
    static IEnumerable<string?> AttrIds() => Read("product_events")
        .Where(l => l.Kind == "user_props" && l.Props.TryGetProperty("attr_id", out _)).Select(l => l.Props.GetProperty("attr_id").GetString());

    /// <summary>
    /// Goes through the same entry point as game code. ToDictionary throws on a repeated key, so
    /// each property may be given once per call.
    /// </summary>
    static void Track(string name, AnalyticsEventFlags flags, params (string key, object? value)[] props) =>
        Core.Analytics.TrackEvent(new AnalyticsEventInfo(name, props.ToDictionary(p => p.key, p => p.value), flags));

    /// <summary>
    /// The provider list is compared in order, with the local provider last. The attribution
    /// service is left out of the loop below because none of these three events is a marketing
    /// event.
    /// </summary>
    [Fact]
    public void The_enabled_services_are_made_in_their_order_and_hear_the_user_and_every_event_urgent_ones_sent_at_once()
    {
        using var kit = Start();
        Assert.Equal([typeof(EventAnalyticsProvider), typeof(AttributionAnalyticsProvider), typeof(MobileMetricsAnalyticsProvider), typeof(LocalAnalyticsProvider)],
            GameAnalytics.Controller!.Providers.Select(p => p.GetType()));
        Track("plain", AnalyticsEventFlags.Default);
        Track("important", AnalyticsEventFlags.Important);
        Track("urgent", AnalyticsEventFlags.Urgent);

        // Each client has its own word for emptying its buffer: "upload" for product events and
        // "send" for mobile metrics.
        foreach (var (file, flush) in new[] { ("product_events", "upload"), ("mobile_metrics", "send") })
        {
            var lines = Read(file);
            Assert.Contains(lines, l => l.Kind == "user_id" && l.Name == GameAnalytics.Controller.UserId);
            // Drops the start-up lines before "plain", then shows events by name and other lines
            // by kind. Comparing the whole tail proves that no flush came after "plain" or
            // "important", which a simple Contains would miss.
            var tail = lines.SkipWhile(l => l.Name != "plain").Select(l => l.Kind == "event" ? l.Name : l.Kind).ToList();
            // Only an urgent event empties the client's buffer, and right after it.
            Assert.Equal(["plain", "important", "urgent", flush], tail);
        }
        // No key is written anywhere, only whether one was given.
        Assert.False(Read("product_events").Single(l => l.Kind == "init").Props.GetProperty("has_key").GetBoolean());
        Assert.True(Read("product_events").Single(l => l.Kind == "track_sessions").Props.GetProperty("track").GetBoolean());
    }

    /// <summary>
    /// Three events go in and one comes out: the second lacks level_name and the third is not in
    /// the configured list.
    /// </summary>
    [Fact]
    public void Only_a_marketing_event_with_its_caught_property_reaches_the_attribution_service_as_texts()
    {
        using var kit = Start();
        // The values cover a string, a float and a null. They arrive as "Room_1_1", "12.5" and "",
        // so a null property is kept as an empty text and not dropped.
        Track("level_finish", AnalyticsEventFlags.Default, ("level_name", "Room_1_1"), ("time", 12.5f), ("none", null));
        Track("level_finish", AnalyticsEventFlags.Default, ("result", "win")); // without the caught property
        Track("level_start", AnalyticsEventFlags.Default, ("level_name", "Room_1_2")); // not a marketing event
        var sent = Read("attribution").Where(l => l.Kind == "event").ToList();
        var only = Assert.Single(sent);
        Assert.Equal("level_finish", only.Name);
        Assert.Equal(["Room_1_1", "12.5", ""], only.Props.EnumerateObject().Select(p => p.Value.GetString()));
    }

    /// <summary>
    /// The conversion text must be set before Start, since the attribution data is already there
    /// when Start returns.
    /// </summary>
    [Fact]
    public void The_installs_origin_sets_attr_properties_on_every_callback_and_sends_one_conversion_per_installation()
    {
        LocalAttributionSdk.Conversion = """{"media_source":"organic","install_status":"Organic","campaign":"winter"}""";
        try
        {
            using var kit = Start();
            var data = Assert.IsType<AttributionConversionData>(GameAnalytics.Controller!.AttributionData);
            Assert.Equal(("winter", "organic", "Organic"), (data.Campaign, data.Source, data.Status));
            // Picks the first user_props line that has attr_id, as other user properties are
            // written with the same kind.
            var props = Read("product_events").First(l => l.Kind == "user_props" && l.Props.TryGetProperty("attr_id", out _)).Props;
            Assert.Equal(["attr_id", "attr_source", "attr_status", "attr_campaign"], props.EnumerateObject().Select(p => p.Name));
            var id = Assert.Single(AttrIds());
            Assert.False(string.IsNullOrEmpty(id));
            var conversion = Assert.Single(ProductEvents("conversion"));
            // The event uses the same four values as the user properties but without the attr_
            // prefix on their names.
            Assert.Equal(["id", "source", "status", "campaign"], conversion.Props.EnumerateObject().Select(p => p.Name));

            // A second callback of the same installation: its id again, the properties set again, no second conversion.
            var attribution = GameAnalytics.Controller.Providers.OfType<AttributionAnalyticsProvider>().Single();
            // Calls the receiver by hand with the same payload, standing for the service reporting
            // again within one installation.
            attribution.Receiver.onConversionDataSuccess(LocalAttributionSdk.Conversion);
            // Two equal ids mean the properties were written twice while the id was kept and not
            // generated anew.
            Assert.Equal([id, id], AttrIds());
            Assert.Single(ProductEvents("conversion"));
        }
        finally { LocalAttributionSdk.Conversion = """{"media_source":"organic","install_status":"Organic"}"""; }
    }

    /// <summary>
    /// With an empty JSON object the data holds empty texts, not nulls, and the conversion event
    /// carries its id alone: the empty source, status and campaign are left out of it.
    /// </summary>
    [Fact]
    public void A_conversion_without_its_entries_still_gives_the_id_and_empty_texts()
    {
        LocalAttributionSdk.Conversion = "{}";
        try
        {
            using var kit = Start();
            var data = Assert.IsType<AttributionConversionData>(GameAnalytics.Controller!.AttributionData);
            Assert.Equal(("", "", ""), (data.Campaign, data.Source, data.Status));
            Assert.Equal(["id"], Assert.Single(ProductEvents("conversion")).Props.EnumerateObject().Select(p => p.Name));
        }
        finally { LocalAttributionSdk.Conversion = """{"media_source":"organic","install_status":"Organic"}"""; }
    }

    /// <summary>
    /// The list is comma-separated country codes. An empty one sets no limit, so the service is
    /// made.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("DE,FR", false)] // the player's country is not among them
    public void The_product_events_service_is_made_only_where_its_countries_allow(string allowed, bool made)
    {
        using var kit = Start(c => c.amplitude.allowedCountryCodes = allowed);
        Assert.Equal(made, GameAnalytics.Controller!.Providers.Any(p => p is EventAnalyticsProvider));
    }

    /// <summary>
    /// The local provider is governed by its own switch, which Start turns on, so it remains when
    /// the other three are off.
    /// </summary>
    [Fact]
    public void A_disabled_service_is_not_made()
    {
        using var kit = Start(c => c.amplitude.isEnabled = c.apsFlyer.isEnabled = c.appMetrica.isEnabled = false);
        Assert.Equal([typeof(LocalAnalyticsProvider)], GameAnalytics.Controller!.Providers.Select(p => p.GetType()));
        Assert.Empty(Read("product_events"));
    }

    sealed record Product(string ProductId, decimal LocalizedPrice, string IsoCurrencyCode, string? TransactionId) : IStoreProduct;

    /// <summary>
    /// The store reports 999 JPY, but the expected revenue is the main-currency price from the
    /// balance times PriceMultiplier, so the localised price must not leak into it.
    /// </summary>
    [Fact]
    public void A_verified_purchase_is_revenue_in_the_main_currency_less_the_store_share_and_a_payment_event_for_metrics()
    {
        using var kit = Start();
        // Takes whatever in-app product comes first in the balance, so the test depends on no
        // particular product id or price.
        var inApp = Core.Balance.inApps.entries.First();
        GameAnalytics.Controller!.TrackPurchaseVerified(new Product(inApp.GetProductId(), 999m, "JPY", "t1"), new Dictionary<string, object?> { ["offer"] = "x" });
        var revenue = Read("product_events").Single(l => l.Kind == "revenue");
        Assert.Equal(inApp.GetProductId(), revenue.Name);
        Assert.Equal(GameAnalytics.Controller.PriceMultiplier * inApp.GetMainCurrencyPrice(), revenue.Props.GetProperty("price").GetDouble(), 4);
        Assert.Equal(1, revenue.Props.GetProperty("quantity").GetInt32());
        var metrics = Read("mobile_metrics");
        // The flush line has no name, so its kind stands in. "send" straight after the payment
        // shows that the event left the buffer at once.
        Assert.Equal(["payment_succeed", "send"], metrics.SkipWhile(l => l.Name != "payment_succeed").Select(l => l.Name ?? l.Kind));
    }
}
