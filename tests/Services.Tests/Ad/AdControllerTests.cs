/*
 * Drives the rewarded-ad controller through a scripted ad source and checks how it answers each
 * request. Started builds a controller whose provider talks to a HandSdk. The test then raises the
 * source's events itself, and an Answers object collects what the controller calls back. A
 * HeadlessHost has to exist before the controller is made, because late rewards and load retries
 * only come due as the host steps frames. Nothing here waits on real time.
 */
using Engine.Hosting;
using Vellum.Ad;

namespace Services.Tests.Ad;

public class AdControllerTests
{
    enum Placement { Gold, Chest }

    /// <summary>A mediation source a test drives by hand: it counts loads and reports whatever the test says.</summary>
    sealed class HandSdk : IMediationSdk
    {
        /// <summary>
        /// Initialize raises this within the call, so the provider's first load is already counted
        /// when Started returns and no frame step is needed.
        /// </summary>
        public event Action<string, string>? InitializedEvent;
        public event Action<string>? RewardedAdLoadedEvent, RewardedAdLoadFailedEvent, RewardedAdDisplayedEvent, RewardedAdDisplayFailedEvent,
            RewardedAdClickedEvent, RewardedAdHiddenEvent, RewardedAdReceivedRewardEvent;

        /// <summary>
        /// Only Loaded changes this, and nothing sets it back to false. After one load the source
        /// keeps claiming an ad is ready, even while one is showing.
        /// </summary>
        public bool IsReady;
        public int Loads, Shows;
        public string? UserId;

        public void SetVerboseLogging(bool isVerbose) { }
        public void SetUserId(string userId) => UserId = userId;
        public void SetHasUserConsent(bool hasConsent) { }
        public void SetSdkKey(string sdkKey) { }
        public void Initialize() => InitializedEvent?.Invoke("DE", "NotApplicable");
        public bool IsRewardedAdReady(string unitId) => IsReady;
        public void LoadRewardedAd(string unitId) => Loads++;
        public void ShowRewardedAd(string unitId, string placement, string? customData) => Shows++;
        public void ShowMediationDebugger() => RewardedAdClickedEvent?.Invoke("");

        /// <summary>
        /// The flag is set before the event is raised, so a handler that asks IsRewardedAdReady
        /// during the event gets true.
        /// </summary>
        public void Loaded() { IsReady = true; RewardedAdLoadedEvent?.Invoke("u"); }
        public void LoadFailed() => RewardedAdLoadFailedEvent?.Invoke("u");
        public void Displayed() => RewardedAdDisplayedEvent?.Invoke("u");
        public void DisplayFailed() => RewardedAdDisplayFailedEvent?.Invoke("u");
        public void Hidden() => RewardedAdHiddenEvent?.Invoke("u");
        public void Reward() => RewardedAdReceivedRewardEvent?.Invoke("u");
    }

    /// <summary>
    /// Counts and lists instead of flags, so that a request answered twice, or answered with both
    /// success and failure, shows up in the assertions.
    /// </summary>
    sealed class Answers
    {
        public int Successes;
        public readonly List<AdFailReason> Failures = new();
        public void Success() => Successes++;
        public void Fail(AdFailReason reason) => Failures.Add(reason);
    }

    /// <summary>
    /// Both platforms get the unit id "u", the same id HandSdk passes in its reports, so the
    /// reports match whichever platform the host plays.
    /// </summary>
    static (AdControllerWithEnum<Placement>, HandSdk) Started()
    {
        var sdk = new HandSdk();
        var controller = new AdControllerWithEnum<Placement>();
        controller.CreateProvider<MediationAdProvider, MediationAdSetup>(new MediationAdSetup
        {
            android = new() { rewardedAdUnitId = "u" }, iOS = new() { rewardedAdUnitId = "u" }, Sdk = sdk,
        });
        return (controller, sdk);
    }

    [Fact]
    public void Requests_that_cannot_be_served_are_answered_at_once()
    {
        using var host = new HeadlessHost();
        var answers = new Answers();
        // No provider is ever created for this controller, so its request ends in NoProvider,
        // while the started one below ends in NotReady.
        var bare = new AdControllerWithEnum<Placement>();
        Assert.False(bare.IsRewardedAdReady);
        bare.ShowRewardedAd(Placement.Gold, answers.Success, answers.Fail);

        var (controller, sdk) = Started();
        Assert.Equal(1, sdk.Loads); // the first load at initialisation
        Assert.Null(sdk.UserId); // nothing that names the machine goes to the source
        controller.ShowRewardedAd(Placement.Gold, answers.Success, answers.Fail);
        Assert.Equal([AdFailReason.NoProvider, AdFailReason.NotReady], answers.Failures);
        // The refused request asked the source for another ad, which takes the loads from 1 to 2,
        // and no show was attempted.
        Assert.Equal((2, 0), (sdk.Loads, sdk.Shows));
    }

    public enum Order { RewardThenHidden, HiddenThenReward, HiddenOnly, DisplayFailed }

    /// <summary>
    /// A null failure means the request must end in one success and no failures. Otherwise it must
    /// end in exactly the given reason and no success.
    /// </summary>
    [Theory]
    [InlineData(Order.RewardThenHidden, null)]
    [InlineData(Order.HiddenThenReward, null)]
    [InlineData(Order.HiddenOnly, AdFailReason.Dismissed)]
    [InlineData(Order.DisplayFailed, AdFailReason.FailedToDisplay)]
    public void A_request_is_answered_once_and_a_watched_ad_rewards_whatever_the_order_of_reports(Order order, AdFailReason? failure)
    {
        using var host = new HeadlessHost();
        var (controller, sdk) = Started();
        sdk.Loaded();
        var answers = new Answers();
        var readiness = new List<bool>();
        controller.IsReadyChangedEvent += readiness.Add;
        controller.ShowRewardedAd(Placement.Chest, answers.Success, answers.Fail);
        // Taking the request withdraws readiness at once and announces it a single time, without
        // waiting for the source's displayed report.
        Assert.Equal([false], readiness); // before the source shows anything
        Assert.Equal(Placement.Chest, controller.RewardedAdPlacementId);
        sdk.Displayed();
        switch (order)
        {
            case Order.RewardThenHidden: sdk.Reward(); sdk.Hidden(); break;
            // The reward comes ten frames after the ad is hidden, which is still inside the wait,
            // so it counts as a success. HiddenOnly lets that wait run out and gets Dismissed.
            case Order.HiddenThenReward: sdk.Hidden(); host.Step(10); sdk.Reward(); break;
            case Order.HiddenOnly: sdk.Hidden(); break;
            case Order.DisplayFailed: sdk.DisplayFailed(); break;
        }
        host.Step(90); // past the wait for a late reward
        // A repeated hidden report after the request has been answered must not produce another
        // answer, so the host steps once more before the counts are checked.
        sdk.Hidden();
        host.Step(90);

        Assert.Equal(failure == null ? 1 : 0, answers.Successes);
        Assert.Equal(failure == null ? [] : [failure.Value], answers.Failures);
        Assert.Equal(1, sdk.Shows);
    }

    [Fact]
    public void A_second_request_while_one_is_showing_is_refused_and_the_first_still_answered()
    {
        using var host = new HeadlessHost();
        var (controller, sdk) = Started();
        sdk.Loaded();
        var first = new Answers();
        var second = new Answers();
        controller.ShowRewardedAd(Placement.Gold, first.Success, first.Fail);
        controller.ShowRewardedAd(Placement.Chest, second.Success, second.Fail);
        // The source still says it is ready here, so the refusal has to come from the request
        // already in progress.
        Assert.Equal([AdFailReason.NotReady], second.Failures);
        sdk.Reward();
        Assert.Equal((1, 0), (first.Successes, second.Successes));
        Assert.Equal(1, sdk.Shows);
    }

    [Fact]
    public void Failed_loads_retry_after_doubling_delays_up_to_a_cap_and_a_success_resets_them()
    {
        // A quarter of a second has an exact binary form, so adding it up frame by frame in
        // RetryAfterFailure gathers no rounding error.
        using var host = new HeadlessHost(deltaTime: 0.25f);
        var (controller, sdk) = Started();
        var provider = (MediationAdProvider)controller.AdProvider!;

        // Seconds from a failure to the next load.
        float RetryAfterFailure()
        {
            var before = sdk.Loads;
            sdk.LoadFailed();
            float waited = 0;
            // The limit of 200 seconds, 800 frames, ends the loop if no retry ever comes. The
            // range checks then fail instead of the test hanging.
            while (sdk.Loads == before && waited < 200f)
            {
                host.Step();
                waited += 0.25f;
            }
            return waited;
        }

        // Each pass fails one load and waits for its retry, so the delay doubles from pass to
        // pass. The half second of slack is two frames.
        foreach (var expected in new[] { 2f, 4f, 8f })
            Assert.InRange(RetryAfterFailure(), expected, expected + 0.5f);
        for (int i = 0; i < 40; i++) sdk.LoadFailed(); // an offline source fails for ever
        Assert.Equal(MediationAdProvider.MaxRetryExponent, provider.RetryAttempt);
        // 280 frames of 0.25 seconds make 70 seconds, longer than the 64 second cap. A retry still
        // pending from the burst would otherwise raise Loads during the next measurement and cut
        // it short.
        host.Step(70 * 4); // their retries run out
        Assert.InRange(RetryAfterFailure(), 64f, 64.5f);
        sdk.Loaded();
        // The failure before this one waited 64 seconds. After a successful load the count starts
        // over, so this one waits 2.
        Assert.InRange(RetryAfterFailure(), 2f, 2.5f);
    }
}
