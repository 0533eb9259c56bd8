/*
 * Pins down when clip events fire and who receives them. Each test builds a tiny controller, steps
 * a headless host by a known number of frames and compares the recorded events with the crossings
 * worked out by hand. Event times and start times are fractions of the clip, and the default frame
 * is 1/60 second, so 60 frames play a 1 second clip once. The cases cover looping, freezing,
 * reverse play, replays, cross-fades and state changes made by a receiver.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorEventTests
{
    // loop, clip length, event times, animator speed, "Clip Speed" parameter, frame time, frames, start time, expected firings
    [Theory]
    [InlineData(true, 1f, new[] { 0.5f }, 1f, 1f, 1f / 60, 140, 0f, 2)] // 2.33 loops: 0.5 and 1.5
    [InlineData(true, 1f, new[] { 0f }, 1f, 1f, 1f / 60, 140, 0f, 3)] // start of each loop, the first included
    [InlineData(true, 1f, new[] { 0f, 0.5f }, 1f, 1f, 1f / 60, 50, 0f, 2)] // both, once each, in the first loop
    [InlineData(true, 0.2f, new[] { 0.5f }, 1f, 1f, 1f / 60, 140, 0f, 12)] // short loop: one per cycle
    [InlineData(true, 0.1f, new[] { 0.5f }, 1f, 1f, 0.3f, 10, 0f, 30)] // three wraps inside one frame
    [InlineData(false, 1f, new[] { 0.25f, 1f }, 1f, 1f, 1f / 60, 140, 0f, 2)] // a one-shot clip fires its events once
    [InlineData(false, 1f, new[] { 1f }, 1f, 1f, 1f / 60, 59, 0f, 0)] // not reached yet
    [InlineData(true, 1f, new[] { 0f, 0.5f }, 0f, 1f, 1f / 60, 140, 0f, 0)] // speed 0: frozen, nothing fires
    [InlineData(true, 1f, new[] { 0.5f }, 1f, 0f, 1f / 60, 140, 0.5f, 0)] // state speed parameter 0, parked on the event
    [InlineData(true, 1f, new[] { 0.5f }, 1f, 2f, 1f / 60, 140, 0f, 5)] // "<state> Speed" 2 doubles the crossings
    [InlineData(true, 1f, new[] { 0.5f }, -1f, 1f, 1f / 60, 140, 3f, 2)] // backwards from 3 to 0.67: 2.5 and 1.5
    public void Events_fire_once_per_crossing(bool loop, float length, float[] times, float speed, float speedParam, float dt, int frames,
        float start, int expected)
    {
        using var host = new HeadlessHost(deltaTime: dt);
        var (animator, events) = AnimationTestKit.SpawnWithEvents(AnimationTestKit.SingleClip(length, loop, times));
        animator.Speed = speed;
        animator.SetFloat("Clip Speed", speedParam);
        // Speed, parameter and start time are all set before the first step, so no frame runs with
        // default values.
        animator.Play("Clip", 0, start);

        // The clip ends at start + frames * dt * speed * speedParam / length. For the 0.2 second
        // loop that is 140 / 60 / 0.2 = 11.67, which passes 0.5, 1.5 and so on up to 11.5, giving
        // 12 firings.
        host.Step(frames);

        Assert.Equal(expected, events.Events.Count);
        // Passes without checking anything when no event is expected, so the count above carries
        // those cases.
        Assert.All(events.Events, e => Assert.Equal(Animator.StringToHash("Clip"), e.stateHash));
    }

    [Fact]
    public void Freezing_and_thawing_on_an_event_fires_it_once()
    {
        using var host = new HeadlessHost();
        // The event sits at time 0, exactly where the frozen clip is parked, so firing on position
        // alone would repeat it each frame.
        var (animator, events) = AnimationTestKit.SpawnWithEvents(AnimationTestKit.SingleClip(1f, true, 0f));
        animator.Speed = 0f;
        host.Step(30);
        Assert.Empty(events.Events);

        animator.Speed = 1f;
        // Half a second covers the event at 0 but not the start of the second loop, so a second
        // firing would be a repeat.
        host.Step(30);
        Assert.Single(events.Events);
    }

    [Fact]
    public void Replaying_a_state_fires_its_events_again()
    {
        using var host = new HeadlessHost();
        var (animator, events) = AnimationTestKit.SpawnWithEvents(AnimationTestKit.SingleClip(1f, false, 0.25f));
        host.Step(30);
        // The clip does not loop, so a second firing can come only from this restart. Each 30
        // frame run reaches 0.5 and passes 0.25 once.
        animator.Play("Clip", 0, 0f);
        host.Step(30);
        Assert.Equal(2, events.Count("e0.25"));
    }

    [Fact]
    public void During_a_cross_fade_both_source_and_target_fire_with_their_own_state_hash()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorControllerBuilder("Fade")
            .Layer("Base Layer", l =>
            {
                l.State("A", 1f, loop: true).Event(0.5f, "a");
                l.State("B", 1f).Event(0.1f, "b1").Event(0.3f, "b2");
            })
            .Build();
        var (animator, events) = AnimationTestKit.SpawnWithEvents(controller);
        host.Step(24); // A at 0.4
        Assert.Empty(events.Events);

        // A needs 0.1 more to reach its event at 0.5, while the fade lasts 0.5, so "a" fires while
        // A is still fading out. B starts from its beginning and passes 0.1 and 0.3 within the 60
        // frames.
        animator.CrossFade("B", 0.5f);
        host.Step(60);

        Assert.Equal(1, events.Count("a"));
        Assert.Equal(1, events.Count("b1"));
        Assert.Equal(1, events.Count("b2"));
        var a = events.Events.Single(e => e.id == "a");
        Assert.Equal(Animator.StringToHash("A"), a.stateHash);
        // Shows that the fading source still fires its events, and that its hash is A's and not
        // that of the state being entered.
        Assert.True(a.inTransition);
        Assert.All(events.Events.Where(e => e.id.StartsWith('b')), e => Assert.Equal(Animator.StringToHash("B"), e.stateHash));
    }

    [Fact]
    public void Events_reach_every_enabled_receiver_on_the_object_and_the_event_hook_with_their_arguments()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorControllerBuilder("Args")
            .Layer("Base Layer", l => l.State("S", 1f).Event(0.2f, "hit", 7, 1.5f, "PerformSkillActionsById"))
            .Build();
        var (animator, first) = AnimationTestKit.SpawnWithEvents(controller);
        var second = animator.Owner.AddComponent<EventRecorder>();
        var disabled = animator.Owner.AddComponent<EventRecorder>();
        // Disabled before the first step, so it must miss the event although it sits on the same
        // object as the other two.
        disabled.Enabled = false;
        AnimationEvent? seen = null;
        // The arguments arrive as an in parameter, so the event is copied to a local that can be
        // read after the step.
        animator.EventFired += (in AnimationEventArgs e) => seen = e.Event;

        // 20 frames reach 0.33 of the clip, past the event at 0.2.
        host.Step(20);

        Assert.Single(first.Events);
        Assert.Single(second.Events);
        Assert.Empty(disabled.Events);
        Assert.Equal(7, first.Events[0].intParameter);
        Assert.NotNull(seen);
        Assert.Equal("hit", seen!.Value.StringParameter);
        Assert.Equal(1.5f, seen.Value.FloatParameter);
        Assert.Equal("PerformSkillActionsById", seen.Value.Function);
    }

    [Fact]
    public void A_receiver_that_switches_state_stops_the_old_clips_remaining_events()
    {
        // One frame of 0.3 seconds crosses both 0.1 and 0.2, so "second" is already due when
        // "first" is handled. With short frames the switch would happen before "second" was
        // reached, and the test would prove nothing.
        using var host = new HeadlessHost(deltaTime: 0.3f);
        var controller = new AnimatorControllerBuilder("Switch")
            .Layer("Base Layer", l =>
            {
                l.State("A", 1f).Event(0.1f, "first").Event(0.2f, "second");
                l.State("B", 1f);
            })
            .Build();
        var (animator, events) = AnimationTestKit.SpawnWithEvents(controller);
        // Switches state from inside the event callback, while the animator is still working
        // through A's events for this frame.
        animator.EventFired += (in AnimationEventArgs e) => { if (e.StringParameter == "first") e.Animator.Play("B"); };

        host.Step(2);

        Assert.Equal(1, events.Count("first"));
        Assert.Equal(0, events.Count("second"));
        Assert.True(animator.GetCurrentStateInfo().IsName("B"));
    }
}
