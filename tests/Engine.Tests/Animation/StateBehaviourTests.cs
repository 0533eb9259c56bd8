/*
 * Checks when an Animator calls the behaviours attached to its states, and on which instance.
 * TwoStates builds a controller that runs from A to B, with a behaviour on both states writing to
 * one shared list, so the order of entries is the order of calls. The tests step the host and read
 * that list, or ask the animator for its own behaviours. Thrower stands apart: it fails on entry
 * to show that an error in a behaviour does not stop the state machine.
 */
using Engine.Animation;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class StateBehaviourTests
{
    static AnimatorController TwoStates(List<string> log, float fade)
    {
        return new AnimatorControllerBuilder("AB")
            .Layer("Base Layer", l =>
            {
                // A lasts 0.5 s and the exit time of 1 means one full pass, so the change starts
                // after 0.5 s. B loops and has no way out, so it is left only by a call from
                // outside.
                l.State("A", 0.5f).Behaviour(new LoggingBehaviour { Log = log, Label = "A" });
                l.State("B", 1f, loop: true).Behaviour(new LoggingBehaviour { Log = log, Label = "B" });
                l.Transition("A", "B").ExitTime(1f).Duration(fade);
            })
            .Build();
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void Enter_update_and_exit_come_in_order_around_a_transition(float fade)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = AnimationTestKit.SpawnAnimator(TwoStates(log, fade));
        Assert.Empty(log); // enter waits for the first animator update
        // At 60 frames a second this is about 1.3 s: 0.5 s of A, up to 0.2 s of fade, and the rest
        // in B, enough for its updates to show.
        host.Step(80);

        Assert.Equal("enter A", log[0]);
        Assert.Equal("update A", log[1]);
        Assert.Equal(1, log.Count(x => x == "enter A"));
        Assert.Equal(1, log.Count(x => x == "exit A"));
        Assert.Equal(1, log.Count(x => x == "enter B"));
        int enterB = log.IndexOf("enter B"), exitA = log.IndexOf("exit A");
        Assert.True(log.IndexOf("update B") > enterB);
        Assert.True(log.LastIndexOf("update A") < exitA);
        if (fade > 0f)
        {
            Assert.True(enterB < exitA); // the target enters when the fade starts, the source leaves when it ends
            // While the fade runs both states are live, so A still updates after B has entered.
            Assert.Contains("update A", log.Skip(enterB));
        }
        else Assert.True(exitA < enterB);
        Assert.DoesNotContain("exit B", log);
    }

    [Fact]
    public void Play_exits_the_state_it_leaves_at_once_and_enters_the_new_one_at_the_next_update()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = AnimationTestKit.SpawnAnimator(TwoStates(log, 0.2f));
        host.Step(5);
        // Drops the entries of the first frames so the exact lists below hold only what Play
        // causes.
        log.Clear();
        a.Play("B");
        // The exit is logged inside the call itself, before another frame runs.
        Assert.Equal(new[] { "exit A" }, log);
        host.Step(1);
        Assert.Equal(new[] { "exit A", "enter B", "update B" }, log);
    }

    [Fact]
    public void Each_animator_gets_its_own_behaviour_copy_that_sees_time_grow_past_one_in_loops()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var c = TwoStates(log, 0f);
        var first = AnimationTestKit.SpawnAnimator(c, "First");
        var second = AnimationTestKit.SpawnAnimator(c, "Second");
        // Sends the first animator to B at once, while the second has to play through the 0.5 s of
        // A; this puts the two at different times in the same state.
        first.Play("B");
        host.Step(150); // 2.5 s in B for the first, about 2 in B for the second
        var b1 = first.GetBehaviour<LoggingBehaviour>();
        Assert.NotNull(b1);
        var list = new List<LoggingBehaviour>();
        first.GetBehaviours(list);
        // The animator holds a behaviour for A and one for B, so the label picks out the one under
        // test.
        var mineB = list.Single(x => x.Label == "B");
        var theirs = new List<LoggingBehaviour>();
        second.GetBehaviours(theirs);
        Assert.DoesNotContain(mineB, theirs);
        // The controller's instance is only the pattern for the copies. If an animator ran it
        // directly, animators on one controller would share its fields.
        Assert.DoesNotContain(mineB, c.FindState("B")!.Behaviours);
        // B is 1 s long, so after 2.5 s the time reads about 2.5; a time wrapped at each loop
        // would stay below 1 and fail here.
        Assert.True(mineB.LastTime > 2f, $"looping time seen by the behaviour: {mineB.LastTime}");
    }

    sealed class Thrower : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, in AnimatorStateInfo state, int layerIndex) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_behaviour_is_reported_and_the_animator_keeps_going()
    {
        // With the flag off, the host writes a callback's exception to its log instead of letting
        // it out of Step, which would end the test.
        using var host = new HeadlessHost(throwOnCallbackError: false);
        var c = new AnimatorControllerBuilder("T")
            .Layer("Base Layer", l => { l.State("A", 0.2f).Behaviour<Thrower>(); l.State("B", 1f); l.Transition("A", "B").ExitTime(1f).Duration(0f); })
            .Build();
        var a = AnimationTestKit.SpawnAnimator(c);
        // Half a second, well past the 0.2 s of A, so the transition must have happened in spite
        // of the failed entry.
        host.Step(30);
        Assert.Equal("B", a.GetCurrentStateInfo().Name);
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.message.Contains("boom"));
    }
}
