using Engine.Hosting;
using Vellum.Analytics;

namespace Services.Tests.Analytics;

sealed class RecordingProvider : AnalyticsProvider
{
    public readonly List<string> Calls = new();

    public override void Init(AnalyticsController controller, Setup setup) => Calls.Add("init " + setup.isEnabled);
    public override void SetUserId(string userId) => Calls.Add("user " + userId);
    public override void Start() => Calls.Add("start");
    public override void SetUserProperty(string name, object? value, bool important) => Calls.Add($"property {name}={value}");
    public override void TrackEvent(AnalyticsEventInfo eventInfo) => Calls.Add("event " + eventInfo.EventName + " " + eventInfo.Flags);
}

sealed class RecordingObserver : AnalyticsObserver
{
    public bool IsInitialized;
    protected override void OnInit() => IsInitialized = Controller != null;
}

public class AnalyticsControllerTests
{
    [Fact]
    public void Providers_get_the_user_id_whether_made_before_or_after_it_and_every_event_reaches_each()
    {
        using var host = new HeadlessHost();
        var controller = new AnalyticsController();
        var early = controller.CreateProvider<RecordingProvider, AppMetricaAnalyticsSetup>(new AppMetricaAnalyticsSetup { isEnabled = true });
        controller.SetUserId("u1");
        var late = controller.CreateProvider<RecordingProvider, AppMetricaAnalyticsSetup>(new AppMetricaAnalyticsSetup { isEnabled = true });
        controller.TrackEvent(new AnalyticsEventInfo("install", new Dictionary<string, object?>()));
        controller.SetUserProperties(new Dictionary<string, object?> { ["cheater"] = true });

        Assert.Equal(new[] { "init True", "start", "user u1", "event install Default", "property cheater=True" }, early.Calls);
        Assert.Equal(new[] { "init True", "user u1", "start", "event install Default", "property cheater=True" }, late.Calls);
        Assert.Contains("[AnalyticsController] Set userId", host.Log.Select(l => l.message));
        Assert.DoesNotContain(host.Log, l => l.message.Contains("u1", StringComparison.Ordinal));
        Assert.Contains("[AnalyticsController] Create provider RecordingProvider", host.Log.Select(l => l.message));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15f, 0.85f)]
    [InlineData(30f, 0.7f)]
    public void The_store_tax_becomes_the_price_multiplier(float tax, float multiplier)
    {
        using var host = new HeadlessHost();
        var controller = new AnalyticsController();
        controller.SetStoreTaxInPercent(tax);
        Assert.Equal(multiplier, controller.PriceMultiplier, 5);
    }

    [Fact]
    public void Observers_are_kept_and_given_the_controller()
    {
        using var host = new HeadlessHost();
        var controller = new AnalyticsController();
        var observer = controller.CreateObserver<RecordingObserver>();
        Assert.True(observer.IsInitialized);
        Assert.Same(controller, observer.Controller);
        Assert.Single(controller.Observers);
    }
}
