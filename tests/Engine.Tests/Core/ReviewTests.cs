/*
 * Exercises cases where a hook or a request changes state the engine is busy with: scene loads
 * replaced before they are built, objects moved or spawned during destruction, prefs written
 * during teardown, and callbacks that throw. Tests set up a scene, cause the change, step the
 * host, and then read the shared Probe journal, the host's log or the scene manager. The journal
 * is static, so the constructors clear it. Cases about logged errors open their own host with
 * rethrowing turned off.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Engine.Tests.Core;

/// <summary>Faults found reviewing the core: each case failed before its fix.</summary>
public class ReviewTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public ReviewTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Moving_the_mouse_after_a_finished_click_or_drag_takes_effect()
    {
        _host.Input.Click(new Vector2(10, 10));
        _host.Input.Drag(new Vector2(20, 20), new Vector2(40, 40), 3, inFrames: 2);
        // Frame 1 has the click, frames 3 to 5 the drag and frame 6 its release, so the script has
        // run out before the mouse is moved.
        _host.Step(6);
        Assert.Equal(new Vector2(40, 40), InputDevices.MousePosition);
        _host.Input.MoveMouse(new Vector2(300, 200));
        _host.Step();
        Assert.Equal(new Vector2(300, 200), InputDevices.MousePosition);
        _host.Step();
        Assert.Equal(new Vector2(300, 200), InputDevices.MousePosition);
    }

    [Fact]
    public void Only_the_last_single_load_asked_in_a_frame_is_built()
    {
        var built = new List<string>();
        var loaded = new List<string>();
        SceneManager.Register("First", s => { built.Add("First"); new SceneObject("first").AddComponent<Probe>(); });
        SceneManager.Register("Second", s => { built.Add("Second"); new SceneObject("second"); });
        SceneManager.Register("Extra", s => { built.Add("Extra"); new SceneObject("extra"); });
        // Two lists are kept because building and announcing are separate steps, and a dropped
        // load must show up in neither.
        SceneManager.SceneLoaded += (s, _) => loaded.Add(s.Name);
        SceneManager.LoadScene("First");
        SceneManager.LoadScene("Second");
        SceneManager.LoadScene("Extra", LoadMode.Additive);
        // The loads are only queued until this step. Second replaces First before it is built,
        // while the additive Extra is kept and runs after it.
        _host.Step();
        Assert.Equal(new[] { "Second", "Extra" }, built);
        Assert.Equal(new[] { "Second", "Extra" }, loaded);
        // First's builder would have made a Probe, so an empty journal shows that none of its
        // objects ever existed.
        Assert.Empty(Probe.Journal);
        // An additive load does not take over as the active scene, even though it was built last.
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("extra"));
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
        // The child leaves between the destroy and the end of the frame, already marked, so it
        // must still get its hooks and must not stay behind as a root.
        child.Transform.SetParent(null);
        Assert.True(child.IsDestroyed);
        _host.Step();
        Assert.Equal(new[] { "child:disable", "child:destroy" }, Probe.Journal);
        Assert.DoesNotContain(child, SceneManager.ActiveScene.Roots);
        Assert.Null(SceneObject.FindFirst<Probe>(includeInactive: true));
        Assert.True(p.IsDestroyed);
    }

    sealed class SavesOnDisable : Behaviour
    {
        protected internal override void OnDisable() => Engine.Storage.Prefs.SetInt("written-on-disable", 4);
    }

    [Fact]
    public void Prefs_written_by_hooks_while_the_scenes_are_torn_down_at_shutdown_are_saved()
    {
        var dir = Path.Combine(_host.DataPath, "shutdown");
        var host = new HeadlessHost(dataPath: dir, persistentPrefs: true);
        host.Spawn<SavesOnDisable>();
        host.Step();
        // The pref is first written during this call, by the disable hook, so saving has to follow
        // the scene teardown.
        host.Dispose();
        Assert.Contains("written-on-disable", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    sealed class SpawnsOnDestroy : Behaviour
    {
        /// <summary>
        /// Makes a new object while its own scene is being unloaded, so where it lands depends on
        /// which scene is active at that moment.
        /// </summary>
        protected internal override void OnDestroy() => new SceneObject("spawned on destroy");
    }

    [Fact]
    public void Objects_made_by_destroy_hooks_while_the_active_scene_unloads_land_in_a_loaded_scene()
    {
        var doomed = SceneManager.ActiveScene;
        new SceneObject("doomed").AddComponent<SpawnsOnDestroy>();
        // Nothing is stepped before the lookup, so the destroy hooks must run inside this call.
        // Another loaded scene has to be active by then, or the new object would go down with the
        // old one.
        SceneManager.UnloadScene(doomed);
        var spawned = SceneObject.Find("spawned on destroy");
        Assert.NotNull(spawned);
        Assert.True(spawned!.Scene.IsLoaded);
        Assert.Same(SceneManager.ActiveScene, spawned.Scene);
    }

    /// <summary>
    /// Value can return exactly 1, so a chance decided by a strict "draw less than p" would fail
    /// for p = 1 on that rare draw. The test finds such a draw and makes Chance meet it.
    /// </summary>
    [Fact]
    public void A_certain_chance_holds_even_on_the_draw_that_gives_exactly_one()
    {
        var rng = new Rng(7);
        int n = 0;
        // Counts the draws that come before the first exact 1. The cap of 2^27, about 134 million,
        // turns an endless search into a failed assertion.
        while (rng.Value < 1f) { n++; Assert.True(n < 1 << 27, "no draw of exactly 1 found"); }
        rng.Reseed(7);
        // Reseeding and discarding the same n draws leaves the generator just before the exact 1,
        // so that is the next draw Chance gets.
        for (int i = 0; i < n; i++) _ = rng.Value;
        Assert.True(rng.Chance(1f));
        Assert.False(rng.Chance(0f));
    }

    [Fact]
    public void A_throwing_scene_builder_is_logged_and_the_loop_goes_on_when_not_rethrowing()
    {
        using var host = new HeadlessHost(throwOnCallbackError: false);
        SceneManager.Register("Broken", _ => throw new InvalidOperationException("builder broke"));
        SceneManager.Register("Fine", _ => new SceneObject("fine"));
        SceneManager.LoadScene("Broken");
        // Queued behind the broken load, so it is built only if the exception does not end the
        // whole batch.
        SceneManager.LoadScene("Fine", LoadMode.Additive);
        host.Step();
        Assert.IsType<InvalidOperationException>(host.Loop.LastCallbackError);
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.message.Contains("builder broke"));
        Assert.NotNull(SceneObject.Find("fine"));
        // One more frame, to show that the failed load is not left pending in a way that breaks
        // the next step.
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
        var fine = SceneManager.LoadSceneAsync("Fine", LoadMode.Additive);
        // This handler throws after its scene is built, so the load itself still counts as done
        // with no error and the exception appears only in the log.
        fine.Completed += _ => throw new InvalidOperationException("handler broke");
        var later = SceneManager.LoadSceneAsync("Later", LoadMode.Additive);
        // Waits on the last load queued, for at most 20 steps, so both the broken builder and the
        // broken handler have to be passed on the way.
        Assert.True(host.RunUntil(() => later.IsDone, 20));
        Assert.True(fine.IsDone);
        Assert.False(broken.IsDone);
        Assert.IsType<InvalidOperationException>(broken.Error); // so a caller waiting on it can stop
        Assert.Null(fine.Error);
        Assert.NotNull(SceneObject.Find("fine"));
        Assert.Contains(host.Log, l => l.message.Contains("builder broke"));
        Assert.Contains(host.Log, l => l.message.Contains("handler broke"));
        host.Step(3);
    }
}

/// <summary>
/// Checks that children which move away from inside their own hooks do not make the engine miss
/// their siblings. Each test puts a leaving child ahead of a probed one under the same parent.
/// </summary>
public class ReviewHierarchyTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public ReviewHierarchyTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>Leaves its parent when switched off, as pooled effects do when they go back to their pool.</summary>
    sealed class LeavesOnDisable : Behaviour
    {
        public Transform? Pool;
        /// <summary>
        /// The check against Pool keeps an object already in place from being moved again; without
        /// a Pool the hook does nothing.
        /// </summary>
        protected internal override void OnDisable() { if (Pool != null && Transform.Parent != Pool) Transform.SetParent(Pool); }
    }

    [Fact]
    public void A_child_leaving_its_parent_while_the_parent_is_switched_off_does_not_skip_its_siblings()
    {
        var pool = new SceneObject("pool");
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
        // While this call works through the children, a moves itself to the pool and the list
        // shrinks, so b must not be passed over when it slides into a's place.
        parent.SetActive(false);
        Assert.Equal(pool.Transform, a.Transform.Parent);
        Assert.False(b.ActiveInHierarchy);
        Assert.Equal(new[] { "b:disable" }, Probe.Journal);
    }

    /// <summary>Leaves its parent when destroyed.</summary>
    sealed class LeavesOnDestroy : Behaviour
    {
        public Transform? To;
        /// <summary>
        /// Runs in the middle of the parent's destruction; the target is set by the test before any
        /// destroy.
        /// </summary>
        protected internal override void OnDestroy() => Transform.SetParent(To);
    }

    [Fact]
    public void A_child_leaving_a_destroyed_parent_from_its_destroy_hook_does_not_spare_its_siblings()
    {
        var parent = new SceneObject("parent");
        var a = new SceneObject("a");
        a.Transform.SetParent(parent.Transform);
        a.AddComponent<LeavesOnDestroy>().To = new SceneObject("elsewhere").Transform;
        var b = new SceneObject("b");
        b.Transform.SetParent(parent.Transform);
        b.AddComponent<Probe>();
        _host.Step();
        Probe.Journal.Clear();
        SceneObject.Destroy(parent);
        // The destroy hooks wait for this step, so a leaves during it and b must still get disable
        // and then destroy.
        _host.Step();
        Assert.Equal(new[] { "b:disable", "b:destroy" }, Probe.Journal);
        // Inactive objects are searched too, so a probe merely switched off and left behind would
        // be found.
        Assert.Null(SceneObject.FindFirst<Probe>(includeInactive: true));
    }
}
