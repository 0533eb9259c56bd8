/*
 * Pins down when behaviour hooks run and in what order, as objects are made, switched, reparented
 * and destroyed, often in the middle of a frame. Tests mostly attach a Probe, which writes
 * "name:hook" into a static journal, then step the host and compare the journal or the probe's
 * counters. The journal outlives each test instance, so the constructor clears it. Creation,
 * enable and disable hooks can run inside the call that causes them, while start and update wait
 * for Step. Small nested behaviours cover what Probe cannot, such as leaving a parent from inside
 * a hook.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The create and enable hooks have run by the time this returns, so a delegate assigned to the
    /// result can catch start and update but comes too late for creation.
    /// </summary>
    static Probe Make(string name) => new SceneObject(name).AddComponent<Probe>();

    [Fact]
    public void Creation_runs_inside_add_component_then_enable_then_start_before_first_update()
    {
        var p = Make("a");
        Assert.Equal(new[] { "a:create", "a:enable" }, Probe.Journal);
        _host.Step();
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:update" }, Probe.Journal);
        _host.Step(2);
        // One step and then two make three updates, while start stays at one.
        Assert.Equal(1, p.Starts);
        Assert.Equal(3, p.Updates);
    }

    [Fact]
    public void Inactive_object_creates_its_components_on_first_activation()
    {
        var o = new SceneObject("a");
        // Switched off before the component is added, so AddComponent runs no hook and the step
        // after it leaves the journal empty.
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Probe.Journal);
        o.SetActive(true);
        // Create and enable run inside SetActive; start and the first update still wait for the
        // next step.
        Assert.Equal(new[] { "a:create", "a:enable" }, Probe.Journal);
        _host.Step();
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void Behaviour_added_during_update_starts_next_frame_and_is_not_updated_this_frame()
    {
        Probe? child = null;
        var p = Make("a");
        // The delegate runs in every update of a, so the null check keeps it to a single child.
        p.OnUpdated = self => { if (child == null) child = Make("b"); };
        _host.Step();
        Assert.NotNull(child);
        Assert.Equal(0, child!.Starts);
        Assert.Equal(0, child.Updates);
        _host.Step();
        Assert.Equal(1, child.Starts);
        Assert.Equal(1, child.Updates);
        Assert.Equal(2, p.Updates);
    }

    [Fact]
    public void Objects_made_in_creation_and_start_are_live_at_once_and_run_exactly_once_per_frame()
    {
        Probe? fromCreate = null, fromStart = null;
        var p = new SceneObject("a").AddComponent<Spawner>();
        // Assigning Make calls the delegate at once, so c exists before the next line.
        p.Make = () => fromCreate = Make("c");
        Assert.NotNull(fromCreate); // creation hook of the new one already ran
        Assert.Contains("c:create", Probe.Journal);
        var s = Make("s");
        // Here t is made while starts are being run, and it joins that same pass. An object made
        // during update has to wait for the next frame instead.
        s.OnStarted = _ => fromStart = Make("t");
        _host.Step();
        Assert.Equal(1, fromStart!.Starts);
        Assert.Equal(1, fromStart.Updates); // started in the same pass, so it updates this frame too
        Assert.Equal(1, fromCreate!.Updates);
        _host.Step();
        Assert.Equal(2, fromStart.Updates);
        Assert.Equal(2, fromCreate.Updates);
    }

    sealed class Spawner : Behaviour
    {
        Action? _make;
        public Action Make { set { _make = value; _make(); } }
    }

    [Fact]
    public void Destroy_marks_at_once_skips_further_calls_and_runs_disable_then_destroy_at_end_of_frame()
    {
        var a = Make("a");
        var b = Make("b");
        // The object is destroyed from a's update, before b has had its turn in that frame.
        a.OnUpdated = _ => SceneObject.Destroy(b.Owner);
        _host.Step();
        // a ran first and destroyed b, so b was skipped this frame.
        Assert.Equal(0, b.Updates);
        Assert.True(b.IsDestroyed);
        // Setup entries before a's update are dropped, which leaves what the destroy caused: no
        // b:update, then disable and destroy in that order.
        var tail = Probe.Journal.SkipWhile(x => x != "a:update").ToList();
        Assert.Equal(new[] { "a:update", "b:disable", "b:destroy" }, tail);
        _host.Step();
        Assert.Equal(0, b.Updates);
        Assert.Null(SceneObject.Find("b"));
    }

    [Fact]
    public void Destroy_hooks_see_the_object_whole()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var probe = parent.AddComponent<WholeCheck>();
        SceneObject.Destroy(parent);
        _host.Step();
        // The flag starts false, so this also fails if the hook never ran.
        Assert.True(probe.SawParentAndChild);
    }

    sealed class WholeCheck : Behaviour
    {
        public bool SawParentAndChild;
        /// <summary>
        /// Looks at the object from inside the hook: the child must still be attached and the
        /// component still found, so nothing may be taken apart before the hooks have run.
        /// </summary>
        protected internal override void OnDisable() => SawParentAndChild = Owner.Transform.ChildCount == 1 && GetComponent<WholeCheck>() == this;
    }

    [Fact]
    public void Destroy_during_iteration_of_an_earlier_object_does_not_skip_others()
    {
        var probes = Enumerable.Range(0, 5).Select(i => Make("p" + i)).ToArray();
        // By the time probe 2 runs, probe 1 has had its first update, hence the 1 in the expected
        // counts. The delegate fires again in the second frame, so destroying an already destroyed
        // object must do no harm.
        probes[2].OnUpdated = _ => SceneObject.Destroy(probes[1].Owner);
        _host.Step(2);
        Assert.Equal(new[] { 2, 1, 2, 2, 2 }, probes.Select(p => p.Updates));
    }

    [Fact]
    public void Delayed_destroy_happens_after_the_delay_in_scaled_time()
    {
        var a = Make("a");
        SceneObject.Destroy(a.Owner, 0.5f);
        // At 60 steps a second half a second is 30 steps. Checking after 29 and after 31 leaves a
        // step on either side, so rounding in the summed time cannot decide the result.
        _host.Step(29);
        Assert.False(a.IsDestroyed);
        _host.Step(2);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Disabling_calls_disable_and_skips_updates_until_enabled_again()
    {
        var a = Make("a");
        _host.Step();
        a.Enabled = false;
        _host.Step(3);
        a.Enabled = true;
        _host.Step();
        // One update before the pause and one after it; the three steps between add none. Enabling
        // again repeats the enable hook but not create or start.
        Assert.Equal(2, a.Updates);
        Assert.Equal(1, a.Starts);
        Assert.Equal(new[] { "a:create", "a:enable", "a:start", "a:update", "a:disable", "a:enable", "a:update" }, Probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var parent = Make("p");
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);
        // Cleared after the setup, so the journal holds only what SetActive causes. No step
        // follows, so the hooks run inside that call, parent before child.
        Probe.Journal.Clear();
        parent.Owner.SetActive(false);
        Assert.Equal(new[] { "p:disable", "c:disable" }, Probe.Journal);
        Assert.False(child.Owner.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and stays true; ActiveInHierarchy also takes its
        // parents into account.
        Assert.True(child.Owner.ActiveSelf);
        parent.Owner.SetActive(true);
        Assert.True(child.IsActiveAndEnabled);
    }

    [Fact]
    public void Execution_order_runs_lower_orders_first_then_creation_order()
    {
        var order = new List<string>();
        // Created in the opposite sequence to the one expected, so creation order alone cannot
        // pass. The unmarked class falls between -10 and 10.
        new SceneObject("late").AddComponent<Late>().Log = order;
        new SceneObject("x").AddComponent<Normal>().Log = order;
        new SceneObject("early").AddComponent<Early>().Log = order;
        _host.Step();
        Assert.Equal(new[] { "early", "x", "late" }, order);
    }

    /// <summary>
    /// Log has to be set before the first step, because OnUpdate adds to it without a check.
    /// </summary>
    class Normal : Behaviour { public List<string> Log = null!; protected internal override void OnUpdate() => Log.Add(Name); }
    [ExecutionOrder(-10)] sealed class Early : Normal { }
    [ExecutionOrder(10)] sealed class Late : Normal { }

    [Fact]
    public void Removed_component_runs_its_hooks_and_leaves_the_object()
    {
        var a = Make("a");
        // Destroys the component and not its owner. The mark is set at once, while the hooks and
        // the removal from the owner come with the next step.
        SceneObject.Destroy(a);
        Assert.True(a.IsDestroyed);
        _host.Step();
        Assert.Null(a.Owner.GetComponent<Probe>());
        Assert.Equal(0, a.Updates);
        Assert.Contains("a:destroy", Probe.Journal);
        Assert.Empty(a.Owner.Components);
        Assert.False(a.Owner.IsDestroyed);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        // A host of its own, because this case needs callback errors logged and not rethrown;
        // objects made from here on belong to it.
        using var host = new HeadlessHost(throwOnCallbackError: false);
        var bad = new SceneObject("bad").AddComponent<Probe>();
        bad.OnUpdated = _ => throw new InvalidOperationException("boom");
        var good = new SceneObject("good").AddComponent<Probe>();
        host.Step(2);
        // The bad probe is created first and throws in both frames, so reaching 2 means the loop
        // carried on past it each time.
        Assert.Equal(2, good.Updates);
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.message.Contains("boom"));
    }

    [Fact]
    public void A_child_taken_out_of_a_destroyed_parent_is_still_finished_at_the_end_of_the_frame()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        _host.Step();
        Probe.Journal.Clear();
        SceneObject.Destroy(parent);
        // Moved out after the destroy but before the frame ends. The child was marked along with
        // its parent, so leaving must neither save it nor cost it its hooks.
        child.Transform.SetParent(null);
        Assert.True(child.IsDestroyed);
        _host.Step();
        Assert.Equal(new[] { "child:disable", "child:destroy" }, Probe.Journal);
        // Having no parent would make the child a scene root, so the root list is checked for a
        // leftover.
        Assert.DoesNotContain(child, SceneManager.ActiveScene.Roots);
        Assert.Null(SceneObject.FindFirst<Probe>(includeInactive: true));
        Assert.True(p.IsDestroyed);
    }

    /// <summary>Leaves its parent when switched off, as pooled effects do when they go back to their pool.</summary>
    sealed class LeavesOnDisable : Behaviour
    {
        public Transform? Pool;
        /// <summary>
        /// With no Pool set the hook does nothing, and the second test avoids moving an object that
        /// is already in the pool.
        /// </summary>
        protected internal override void OnDisable() { if (Pool != null && Transform.Parent != Pool) Transform.SetParent(Pool); }
    }

    [Fact]
    public void A_child_leaving_its_parent_while_the_parent_is_switched_off_does_not_skip_its_siblings()
    {
        var pool = new SceneObject("pool");
        // The pool is inactive, so the child stays switched off after moving into it.
        pool.SetActive(false);
        var parent = new SceneObject("parent");
        var a = new SceneObject("a");
        a.Transform.SetParent(parent.Transform);
        a.AddComponent<LeavesOnDisable>().Pool = pool.Transform;
        var b = new SceneObject("b");
        b.Transform.SetParent(parent.Transform);
        b.AddComponent<Probe>();
        _host.Step();
        Probe.Journal.Clear();
        // The first child removes itself from the parent's list while that list is being worked
        // through. A plain index walk would then find b in the freed place and step past it.
        parent.SetActive(false);
        Assert.Equal(pool.Transform, a.Transform.Parent);
        Assert.False(b.ActiveInHierarchy);
        // Only b carries a Probe, so one entry is the whole expected journal.
        Assert.Equal(new[] { "b:disable" }, Probe.Journal);
    }

    /// <summary>Leaves its parent when destroyed.</summary>
    sealed class LeavesOnDestroy : Behaviour
    {
        public Transform? To;
        protected internal override void OnDestroy() => Transform.SetParent(To);
    }

    [Fact]
    public void A_child_leaving_a_destroyed_parent_from_its_destroy_hook_does_not_spare_its_siblings()
    {
        var parent = new SceneObject("parent");
        var a = new SceneObject("a");
        a.Transform.SetParent(parent.Transform);
        // The target is a live object outside the doomed parent, so a really does leave in the
        // middle of the destruction.
        a.AddComponent<LeavesOnDestroy>().To = new SceneObject("elsewhere").Transform;
        var b = new SceneObject("b");
        b.Transform.SetParent(parent.Transform);
        b.AddComponent<Probe>();
        _host.Step();
        Probe.Journal.Clear();
        SceneObject.Destroy(parent);
        _host.Step();
        // The same hazard as when switching off: b must get both hooks although its sibling left
        // the list before it.
        Assert.Equal(new[] { "b:disable", "b:destroy" }, Probe.Journal);
        Assert.Null(SceneObject.FindFirst<Probe>(includeInactive: true));
    }
}
