/*
 * Checks scene loading and unloading, object lookup and templates against the static SceneManager
 * of a headless host. The constructor registers builders for scenes A and B and notes each loaded
 * scene's name. Queued loads from LoadScene and LoadSceneAsync need the host to be stepped before
 * they take effect, while LoadSceneNow works within the call. Tests of failing callbacks make a
 * second host that logs errors rather than rethrowing them, and then read its log.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class SceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _loaded = new();

    public SceneTests()
    {
        SceneManager.Register("A", _ => new SceneObject("in A"));
        SceneManager.Register("B", Stepped);
        SceneManager.SceneLoaded += (s, _) => _loaded.Add(s.Name);
    }

    /// <summary>
    /// Builds B in four parts and yields the share done after each: 0.25, 0.5, 0.75 and 1. An async
    /// load can spread these over frames; a plain load runs through them all in one step.
    /// </summary>
    static IEnumerable<float> Stepped(Scene s)
    {
        for (int i = 1; i <= 4; i++) { new SceneObject($"B part {i}"); yield return i / 4f; }
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Sync_load_happens_at_end_of_frame_and_single_mode_replaces_the_old_scene()
    {
        SceneManager.LoadScene("A");
        // The load is only queued here; the object appears once the step reaches the end of its
        // frame.
        Assert.Null(SceneObject.Find("in A"));
        _host.Step();
        Assert.NotNull(SceneObject.Find("in A"));
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        SceneManager.LoadScene("B");
        _host.Step();
        // B was loaded in single mode, so the objects of A are gone after the same step.
        Assert.Null(SceneObject.Find("in A"));
        Assert.Equal(new[] { "A", "B" }, _loaded);
    }

    [Fact]
    public void Async_load_progress_rises_to_one_and_the_loaded_event_fires_once()
    {
        var op = SceneManager.LoadSceneAsync("B");
        var seen = new List<float>();
        var completed = 0;
        op.Completed += _ => completed++;
        // The condition also records the progress each time it is asked, which gives the samples
        // checked below.
        Assert.True(_host.RunUntil(() => { seen.Add(op.Progress); return op.IsDone; }, 30));
        // Further frames after the end, to show that neither the event nor the completion handler
        // fires again.
        _host.Step(5);
        Assert.Equal(1f, op.Progress);
        Assert.True(seen.Count > 3, "built over several frames");
        Assert.Equal(seen.OrderBy(x => x), seen); // never goes back
        Assert.Equal(new[] { "B" }, _loaded);
        Assert.Equal(1, completed);
        Assert.NotNull(SceneObject.Find("B part 4"));
    }

    [Fact]
    public void Activation_can_be_held_back_at_ninety_percent()
    {
        var op = SceneManager.LoadSceneAsync("A");
        // Must be set before the first step, or the load could finish before it is held back.
        op.AllowActivation = false;
        _host.Step(10);
        // Progress stops at 0.9 however many frames pass, so waiting for 1 while activation is
        // held would never end.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        op.AllowActivation = true;
        Assert.True(_host.RunUntil(() => op.IsDone, 10));
    }

    [Fact]
    public void Kept_objects_survive_single_loads_and_additive_loads_keep_the_old_scene()
    {
        SceneManager.LoadSceneNow("A");
        var kept = new SceneObject("kept");
        var probe = kept.AddComponent<Probe>();
        // Without this the single load of B below would destroy the object along with scene A.
        kept.KeepAcrossLoads();
        SceneManager.LoadSceneNow("B");
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(SceneObject.Find("kept"));
        SceneManager.LoadSceneNow("A", LoadMode.Additive);
        Assert.NotNull(SceneObject.Find("B part 1"));
        Assert.NotNull(SceneObject.Find("in A"));
        _host.Step();
        // The three immediate loads ran no frame, so the one step gives exactly one update. A
        // second would mean the kept object was registered twice.
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Unknown_scene_names_fail_loudly()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void Templates_build_fresh_hierarchies_under_a_parent()
    {
        Templates.Register("Crate", () =>
        {
            // The name given here is replaced: the instance is called Crate after its template.
            var o = new SceneObject("x");
            new SceneObject("lid").Transform.SetParent(o.Transform);
            return o;
        });
        var parent = new SceneObject("parent");
        var a = Templates.Instantiate("Crate", parent.Transform);
        var b = Templates.Instantiate("Crate", parent.Transform);
        Assert.NotSame(a, b);
        Assert.Equal("Crate", a.Name);
        // Only the two crates count as children; each lid sits one level lower, under its own
        // crate.
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Equal("Crate", a.GetComponent<TemplateInstance>()!.TemplateName);
        Assert.Throws<KeyNotFoundException>(() => Templates.Instantiate("Nope"));
    }

    [Fact]
    public void Only_the_last_single_load_asked_in_a_frame_is_built()
    {
        // The journal is static and shared with other tests, so old entries must go before the
        // check that it stays empty.
        Probe.Journal.Clear();
        var built = new List<string>();
        var loaded = new List<string>();
        SceneManager.Register("First", s => { built.Add("First"); new SceneObject("first").AddComponent<Probe>(); });
        SceneManager.Register("Second", s => { built.Add("Second"); new SceneObject("second"); });
        SceneManager.Register("Extra", s => { built.Add("Extra"); new SceneObject("extra"); });
        SceneManager.SceneLoaded += (s, _) => loaded.Add(s.Name);
        SceneManager.LoadScene("First");
        // Takes the place of First, which is still waiting. The builder of First must not run at
        // all, so no Probe is made and the journal stays empty.
        SceneManager.LoadScene("Second");
        // An additive load is not dropped in favour of the single one; it is built after it, and
        // Second stays the active scene.
        SceneManager.LoadScene("Extra", LoadMode.Additive);
        _host.Step();
        Assert.Equal(new[] { "Second", "Extra" }, built);
        Assert.Equal(new[] { "Second", "Extra" }, loaded);
        Assert.Empty(Probe.Journal);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("extra"));
    }

    sealed class SpawnsOnDestroy : Behaviour
    {
        /// <summary>
        /// Makes an object in the middle of the unload, without naming a scene, so the engine has
        /// to choose where it goes.
        /// </summary>
        protected internal override void OnDestroy() => new SceneObject("spawned on destroy");
    }

    [Fact]
    public void Objects_made_by_destroy_hooks_while_the_active_scene_unloads_land_in_a_loaded_scene()
    {
        var doomed = SceneManager.ActiveScene;
        new SceneObject("doomed").AddComponent<SpawnsOnDestroy>();
        SceneManager.UnloadScene(doomed);
        var spawned = SceneObject.Find("spawned on destroy");
        Assert.NotNull(spawned);
        Assert.True(spawned!.Scene.IsLoaded);
        // Had the new object gone into the scene being unloaded, it would belong to a scene that
        // is no longer loaded.
        Assert.Same(SceneManager.ActiveScene, spawned.Scene);
    }

    [Fact]
    public void A_throwing_scene_builder_is_logged_and_the_loop_goes_on_when_not_rethrowing()
    {
        using var host = new HeadlessHost(throwOnCallbackError: false);
        SceneManager.Register("Broken", _ => throw new InvalidOperationException("builder broke"));
        SceneManager.Register("Fine", _ => new SceneObject("fine"));
        // Queued before Fine, so the test shows that a failing builder does not stop the loads
        // behind it.
        SceneManager.LoadScene("Broken");
        SceneManager.LoadScene("Fine", LoadMode.Additive);
        host.Step();
        Assert.IsType<InvalidOperationException>(host.Loop.LastCallbackError);
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.message.Contains("builder broke"));
        Assert.NotNull(SceneObject.Find("fine"));
        // One more step shows that the loop still runs after the error; with errors rethrown it
        // would fail the test.
        host.Step();
    }

    [Fact]
    public void A_throwing_async_build_or_completion_handler_is_logged_and_other_loads_go_on()
    {
        using var host = new HeadlessHost(throwOnCallbackError: false);
        SceneManager.Register("Broken", _ => throw new InvalidOperationException("builder broke"));
        SceneManager.Register("Fine", _ => new SceneObject("fine"));
        SceneManager.Register("Later", _ => new SceneObject("later"));
        var broken = SceneManager.LoadSceneAsync("Broken", LoadMode.Additive);
        // Three loads run side by side: the first fails in its builder, the second in its
        // completion handler, and the third must still finish.
        var fine = SceneManager.LoadSceneAsync("Fine", LoadMode.Additive);
        fine.Completed += _ => throw new InvalidOperationException("handler broke");
        var later = SceneManager.LoadSceneAsync("Later", LoadMode.Additive);
        Assert.True(host.RunUntil(() => later.IsDone, 20));
        Assert.True(fine.IsDone);
        // A failed load never reports that it is done, so code that waits on IsDone alone would
        // wait for ever; it has to look at Error too.
        Assert.False(broken.IsDone);
        Assert.IsType<InvalidOperationException>(broken.Error); // so a caller waiting on it can stop
        // The handler's exception is only logged. The scene itself was built, so the operation
        // counts as done and without error.
        Assert.Null(fine.Error);
        Assert.NotNull(SceneObject.Find("fine"));
        Assert.Contains(host.Log, l => l.message.Contains("builder broke"));
        Assert.Contains(host.Log, l => l.message.Contains("handler broke"));
        host.Step(3);
    }

    sealed class ObjectTag : Component { public string Id = ""; }

    [Fact]
    public void Finding_all_of_a_component_covers_inactive_and_kept_objects_in_hierarchy_order_without_allocating()
    {
        SceneManager.LoadScene("A");
        _host.Step();
        var door = new SceneObject("Door");
        door.AddComponent<ObjectTag>().Id = "door";
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(door.Transform, false);
        hidden.AddComponent<ObjectTag>().Id = "hidden";
        hidden.SetActive(false);
        var kept = new SceneObject("Kept");
        kept.AddComponent<ObjectTag>().Id = "kept";
        // Takes the object out of the reach of single loads, so the search has to cover kept
        // objects as well as those in the scene.
        kept.KeepAcrossLoads();

        // Has room for all three results, so filling it does not make the list grow and spoil the
        // allocation check at the end.
        var found = new List<ObjectTag>(8);
        SceneObject.FindAll(found, includeInactive: true);
        // Sorted by id because the place of the kept object among the results is not promised;
        // parent before child is checked on its own next.
        Assert.Equal(["door", "hidden", "kept"], found.Select(t => t.Id).OrderBy(x => x));
        Assert.True(found.FindIndex(t => t.Id == "door") < found.FindIndex(t => t.Id == "hidden"));
        // The same list is filled again. The hidden entry from the first search must be gone, so
        // FindAll replaces the contents rather than adding to them.
        SceneObject.FindAll(found);
        Assert.DoesNotContain(found, t => t.Id == "hidden");
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => SceneObject.FindAll(found, includeInactive: true)));
    }
}
