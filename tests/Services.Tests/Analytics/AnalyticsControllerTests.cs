/*
 * Checks how the analytics controller passes calls on to its providers, using a provider that
 * writes down each call as text. The tests create providers through the controller, call the
 * controller, and compare the recorded lists, where order matters as much as content. The host's
 * log is read as well, to see what is logged and what must stay out of it. One observer and one
 * attribution record cover the remaining parts of the controller.
 */
using Engine.Hosting;
using Vellum.Analytics;

namespace Services.Tests.Analytics;

sealed class RecordingProvider : AnalyticsProvider<MobileMetricsAnalyticsSetup>
{
    /// <summary>
    /// One entry per call in order of arrival, so a test can compare whole sequences and notice
    /// extra or misplaced calls.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// The controller constructs the providers from a type argument, so this switch is static and
    /// applies to every instance. A test that sets it has to put it back to null, or later tests
    /// would fail on the same event name.
    /// </summary>
    public static string? FailOn;

    protected override void OnInit() => Calls.Add("init " + Setup.isEnabled);
    public override void SetUserId(string userId) => Calls.Add("user " + userId);
    public override void Start() => Calls.Add("start");
    public override void SetUserProperty(string name, object? value, bool important) => Calls.Add($"property {name}={value}");
    /// <summary>
    /// Only the keys are recorded, so a comparison on this entry says nothing about the values
    /// passed.
    /// </summary>
    public override void SetUserProperties(IReadOnlyDictionary<string, object?> properties, bool important) => Calls.Add("properties " + string.Join(",", properties.Keys));
    public override void TrackPurchaseVerified(object storeProduct, IReadOnlyDictionary<string, object?> properties) => Calls.Add("purchase");

    public override void TrackEvent(AnalyticsEventInfo eventInfo)
    {
        // Throws before recording, so an event that failed leaves no entry in the list of the
        // provider that failed.
        if (FailOn == eventInfo.EventName) throw new InvalidOperationException("provider down");
        Calls.Add("event " + eventInfo.EventName + " " + eventInfo.Flags);
    }
}

sealed class RecordingObserver : AnalyticsObserver
{
    public bool IsInitialized;
    /// <summary>
    /// Turns true only if the controller was already assigned when OnInit ran, which makes it a
    /// check on the order of set-up.
    /// </summary>
    protected override void OnInit() => IsInitialized = Controller != null;
}

sealed record Campaign(string Name) : AnalyticsAttributionData(Name);

public class AnalyticsControllerTests
{
    static RecordingProvider Create(AnalyticsController controller) =>
        controller.CreateProvider<RecordingProvider, MobileMetricsAnalyticsSetup>(new MobileMetricsAnalyticsSetup { isEnabled = true });

    [Fact]
    public void Providers_get_the_user_id_whether_made_before_or_after_it_and_every_event_reaches_each()
    {
        using var host = new HeadlessHost();
        var controller = new AnalyticsController();
        var early = Create(controller);
        controller.SetUserId("u1");
        var late = Create(controller);
        controller.TrackEvent(new AnalyticsEventInfo("install", new Dictionary<string, object?>()));
        controller.SetUserProperties(new Dictionary<string, object?> { ["cheater"] = true });

        // The early provider was started before the id was known and gets it afterwards. The late
        // one is handed the stored id between init and start, so its first event already belongs
        // to a user.
        Assert.Equal(new[] { "init True", "start", "user u1", "event install Default", "properties cheater" }, early.Calls);
        Assert.Equal(new[] { "init True", "user u1", "start", "event install Default", "properties cheater" }, late.Calls);
        Assert.Contains("[AnalyticsController] Set userId", host.Log.Select(l => l.message));
        // The log may say that an id was set but must not contain the id itself.
        Assert.DoesNotContain(host.Log, l => l.message.Contains("u1", StringComparison.Ordinal));
        Assert.Contains("[AnalyticsController] Create provider RecordingProvider", host.Log.Select(l => l.message));
    }

    [Fact]
    public void An_empty_user_id_reaches_existing_providers_but_not_later_ones()
    {
        using var host = new HeadlessHost();
        var controller = new AnalyticsController();
        var early = Create(controller);
        controller.SetUserId("");
        var late = Create(controller);
        // The entry is the prefix with nothing after it, which shows the call was passed on even
        // though the id is empty. The provider made afterwards gets no user call at all.
        Assert.Contains("user ", early.Calls);
        Assert.DoesNotContain(late.Calls, c => c.StartsWith("user", StringComparison.Ordinal));
    }

    /// <summary>
    /// The multiplier is 1 minus the tax divided by 100, so 30 gives 0.7 and 0 gives 1. With null
    /// the setter is not called, and the controller's default equals the result for 15.
    /// </summary>
    [Theory]
    [InlineData(null, 0.85)]
    [InlineData(0f, 1.0)]
    [InlineData(15f, 0.85)]
    [InlineData(30f, 0.7)]
    public void The_store_tax_becomes_the_price_multiplier(float? tax, double multiplier)
    {
        using var host = new HeadlessHost();
        var controller = new AnalyticsController();
        if (tax is { } t) controller.SetStoreTaxInPercent(t);
        // Compared to six decimals, because the tax is given as a float and the result need not
        // equal the decimal exactly.
        Assert.Equal(multiplier, controller.PriceMultiplier, 6);
    }

    [Fact]
    public void A_failing_provider_stops_the_fan_out_and_the_caller_sees_why()
    {
        using var host = new HeadlessHost();
        var controller = new AnalyticsController();
        var first = Create(controller);
        var second = Create(controller);
        RecordingProvider.FailOn = "boom";
        try
        {
            // The exception of the first provider leaves TrackEvent unchanged in type, and the
            // second provider is not reached.
            Assert.Throws<InvalidOperationException>(() => controller.TrackEvent(new AnalyticsEventInfo("boom", new Dictionary<string, object?>())));
        }
        finally { RecordingProvider.FailOn = null; }
        Assert.DoesNotContain(second.Calls, c => c.Contains("boom", StringComparison.Ordinal));
        // The event is in the log although its delivery failed, so a log line alone does not prove
        // that a provider received it.
        Assert.Contains("[AnalyticsController] Track event boom", host.Log.Select(l => l.message));
        // A provider that threw stays registered and will be called again for the next event.
        Assert.Equal(2, controller.Providers.Count);
        Assert.DoesNotContain(first.Calls, c => c.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_observer_is_given_the_controller_and_attribution_data_is_kept_and_announced()
    {
        using var host = new HeadlessHost();
        var controller = new AnalyticsController();
        var observer = controller.CreateObserver<RecordingObserver>();
        Assert.True(observer.IsInitialized);
        Assert.Same(observer, controller.Observer);

        AnalyticsAttributionData? announced = null;
        Action<AnalyticsAttributionData> onSet = d => announced = d;
        // The event is static and outlives this controller, so the handler is removed in the
        // finally block even when setting the data throws.
        AnalyticsController.AttributionSetEvent += onSet;
        try { controller.SetAttributionData(new Campaign("spring")); }
        finally { AnalyticsController.AttributionSetEvent -= onSet; }
        Assert.Equal("spring", controller.AttributionData!.Campaign);
        Assert.Same(controller.AttributionData, announced);
    }
}
