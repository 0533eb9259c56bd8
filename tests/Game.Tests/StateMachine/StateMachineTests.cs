/*
 * Checks how the sequential and weighted state machines order, chain, skip and destroy their
 * states. Small states write their entries and exits to a shared list, and the tests compare that
 * list with the expected order of calls. Leaving a state enters the next one on the same call
 * stack, which is why the order of the log lines matters as much as their presence. The last two
 * tests use states that are scene components, and these need a live host.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.StateMachine;

namespace Game.Tests.StateMachine;

/// <summary>
/// Most cases use plain states and no host: a machine moves on through calls to Exit, not through
/// frames.
/// </summary>
public class StateMachineTests
{
    /// <summary>A step that logs, and exits by itself on entry when told to.</summary>
    sealed class Step(string name, List<string> log, bool exitsAtOnce = false, bool canSkip = true) : SequentialState
    {
        public override bool CanSkip => canSkip;
        protected override void OnEnter()
        {
            log.Add("enter " + name);
            // Exit enters the next state before it returns, so "entered" is logged after
            // everything that followed from it.
            if (exitsAtOnce) Exit();
            log.Add("entered " + name);
        }
        protected override void OnExit() => log.Add("exit " + name);
    }

    /// <summary>
    /// With no states to run, the machine finishes and is destroyed inside CreateAndStart, so a
    /// state added afterwards is ignored.
    /// </summary>
    [Fact]
    public void Empty_CreateAndStart_completes_before_returning()
    {
        var m = SequentialStateMachine<SequentialState>.CreateAndStart();
        Assert.Null(m.CurrentState);
        m.Add(new Step("late", new List<string>()));
        Assert.Equal(0, m.WaitingCount); // destroyed: it takes nothing more
    }

    [Fact]
    public void States_that_finish_themselves_chain_inside_the_first_enter()
    {
        var log = new List<string>();
        var entered = new List<int>();
        var m = new SequentialStateMachine<SequentialState>();
        // Subscribed before Start, because all three states are entered during that call.
        m.StateEnterEvent += s => entered.Add(s.Index);
        m.Add(new Step("a", log, exitsAtOnce: true), new Step("b", log, exitsAtOnce: true), new Step("c", log));
        var completed = false;
        m.Start(() => completed = true);

        // The calls nest: a's Exit enters b, b's Exit enters c, and c stays. The "entered" lines
        // then come out in reverse as the calls return.
        Assert.Equal(["enter a", "exit a", "enter b", "exit b", "enter c", "entered c", "entered b", "entered a"], log);
        Assert.Equal([0, 1, 2], entered);
        Assert.False(completed);

        m.CurrentState!.Exit();
        Assert.True(completed);
    }

    /// <summary>
    /// A state can be left twice, but only the first exit advances the machine: b is entered once
    /// and c not at all.
    /// </summary>
    [Fact]
    public void A_second_exit_runs_OnExit_again_but_moves_nothing()
    {
        var log = new List<string>();
        var a = new Step("a", log);
        var m = new SequentialStateMachine<SequentialState>();
        m.Add(a, new Step("b", log), new Step("c", log));
        m.Start(null);
        a.Exit();
        a.Exit();
        Assert.Equal(["enter a", "entered a", "exit a", "enter b", "entered b", "exit a"], log);
    }

    /// <summary>
    /// A machine can be skipped when its waiting states can be, whatever the current state says. A
    /// single state refuses Skip by its own CanSkip.
    /// </summary>
    [Fact]
    public void Skip_and_CanSkip_follow_the_waiting_states_only()
    {
        var log = new List<string>();
        var stuck = new Step("stuck", log, canSkip: false);
        var m = new SequentialStateMachine<SequentialState>();
        m.Add(stuck, new Step("next", log));
        m.Start(null);

        stuck.Skip();
        Assert.Same(stuck, m.CurrentState); // refused
        Assert.True(m.CanSkip);             // only "next" waits, and it can skip

        // Not started, so both states still wait, and "y" alone makes the answer false.
        var m2 = new SequentialStateMachine<SequentialState>();
        m2.Add(new Step("x", log), new Step("y", log, canSkip: false));
        Assert.False(m2.CanSkip);
    }

    /// <summary>
    /// Destroying runs OnExit of the current state but neither enters b nor calls the completion
    /// callback.
    /// </summary>
    [Fact]
    public void Destroy_exits_the_current_state_and_nothing_follows()
    {
        var log = new List<string>();
        var m = new SequentialStateMachine<SequentialState>();
        m.Add(new Step("a", log), new Step("b", log));
        var completed = false;
        m.Start(() => completed = true);
        m.Destroy();
        Assert.Equal(["enter a", "entered a", "exit a"], log);
        Assert.False(completed);
        Assert.Null(m.CurrentState);
    }

    /// <summary>
    /// An index is the number of states waiting when the state is added, not a unique position.
    /// After the start, d gets 2, the number c was given before it, so an index must not serve as a
    /// key.
    /// </summary>
    [Fact]
    public void Indices_count_the_states_waiting_at_each_add()
    {
        var log = new List<string>();
        var m = new SequentialStateMachine<SequentialState>();
        var states = new[] { new Step("a", log), new Step("b", log), new Step("c", log) };
        m.Add(states);
        Assert.Equal([0, 1, 2], states.Select(s => s.Index));
        m.Start(null);
        var d = new Step("d", log);
        m.Add(d);
        Assert.Equal(2, d.Index); // b and c still wait
    }

    /// <summary>
    /// A machine is itself a state, so it can stand in another machine's list. When i2 ends, the
    /// inner list is empty, which exits the inner machine and enters "after", all within i1.Exit();
    /// that is why "entered i2" comes last.
    /// </summary>
    [Fact]
    public void A_nested_machine_finishes_its_list_then_moves_the_outer_machine_on()
    {
        var log = new List<string>();
        var inner = new SequentialStateMachine<SequentialState>();
        var i1 = new Step("i1", log);
        inner.Add(i1, new Step("i2", log, exitsAtOnce: true));
        var outer = new SequentialStateMachine<SequentialState>();
        outer.Add(inner, new Step("after", log));
        outer.Start(null);

        Assert.Same(inner, outer.CurrentState);
        i1.Exit();
        Assert.Equal(["enter i1", "entered i1", "exit i1", "enter i2", "exit i2", "enter after", "entered after", "entered i2"], log);
    }

    sealed class Weighted(string name, List<string> log) : WeightedState
    {
        public override bool CanSkip => true;
        protected override void OnEnter() => log.Add("enter " + name);
        protected override void OnExit() => log.Add("exit " + name);
    }

    /// <summary>
    /// Weight does not sort the states: light (1) was added first and runs before heavy (10).
    /// Unlike the sequential machine, Destroy does not call OnExit, so the log has no "exit heavy".
    /// </summary>
    [Fact]
    public void Weighted_machine_runs_in_added_order_and_destroy_leaves_the_current_state_alone()
    {
        var log = new List<string>();
        var heavy = new Weighted("heavy", log) { Weight = 10 };
        var light = new Weighted("light", log) { Weight = 1 };
        var m = new WeightedStateMachine<Weighted>();
        m.Add(light, heavy);
        m.Start(null);
        Assert.Equal([0, 1], new[] { light.Index, heavy.Index });
        light.Exit();
        Assert.Same(heavy, m.CurrentState);
        m.Destroy();
        Assert.Equal(["enter light", "exit light", "enter heavy"], log);
    }

    public sealed class Screen : SequentialBehaviourState
    {
        public readonly List<string> Log = new();
        public override bool CanSkip => true;
        /// <summary>
        /// Logs Enabled to show that the component is switched on before OnEnter runs.
        /// </summary>
        protected override void OnEnter() => Log.Add("enter " + Enabled);
        protected override void OnExit() => Log.Add("exit");
    }

    /// <summary>
    /// Starts disabled, so that a component found enabled later was enabled by the machine.
    /// </summary>
    static Screen MakeScreen(string name)
    {
        var s = new SceneObject(name).AddComponent<Screen>();
        s.Enabled = false;
        return s;
    }

    [Fact]
    public void Behaviour_state_is_enabled_while_current_and_a_second_exit_does_not_advance_twice()
    {
        using var host = new HeadlessHost();
        var a = MakeScreen("A");
        var b = MakeScreen("B");
        var c = MakeScreen("C");
        var m = new SequentialStateMachine<SequentialBehaviourState>();
        m.Add(a, b, c);
        m.Start(null);
        Assert.True(a.Enabled);
        Assert.Equal(["enter True"], a.Log);

        a.Exit();
        Assert.False(a.Enabled);
        Assert.Same(b, m.CurrentState);
        a.Exit();
        Assert.Same(b, m.CurrentState); // used-up callback: c is not entered
        Assert.Empty(c.Log);
    }

    /// <summary>
    /// Destroying the owner runs OnExit once but does not count as finishing: the machine keeps a
    /// as its current state and b is not entered.
    /// </summary>
    [Fact]
    public void Behaviour_state_destroyed_while_current_winds_down_without_advancing()
    {
        using var host = new HeadlessHost();
        var a = MakeScreen("A");
        var b = MakeScreen("B");
        var m = new SequentialStateMachine<SequentialBehaviourState>();
        m.Add(a, b);
        m.Start(null);
        SceneObject.Destroy(a.Owner);
        // Gives the host a frame in which to carry out the destruction.
        host.Step();
        Assert.Equal(["enter True", "exit"], a.Log);
        Assert.Same(a, m.CurrentState);
        Assert.Empty(b.Log);
    }
}
