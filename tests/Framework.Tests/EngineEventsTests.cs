/*
 * Checks that EngineEventsObserver passes frame, pause, focus and quit callbacks on as events, and
 * that EventHolder goes quiet after Destroy. The observer tests open a HeadlessHost, fetch the
 * Instance, subscribe, and then drive the host's loop by hand. The host has to exist before
 * Instance is used, and events appear only as frames are stepped, as the loop is told of a change,
 * or when the host is disposed.
 */
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Events;

namespace Framework.Tests;

public class EngineEventsTests
{
    [Fact]
    public void Frame_callbacks_arrive_as_events_in_frame_order()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        var observer = EngineEventsObserver.Instance;
        host.Step(); // the helper starts in its first frame, after that frame's physics step
        observer.UpdateEvent += () => order.Add("update");
        observer.AfterUpdateEvent += () => order.Add("after");
        // Subscribed last yet expected first, so the order can come only from the frame and not
        // from the order of subscription.
        observer.PhysicsUpdateEvent += () => order.Add("physics");
        host.Step(2);
        Assert.Equal(["physics", "update", "after", "physics", "update", "after"], order);

        order.Clear();
        Time.TimeScale = 0f; // no physics steps while paused
        host.Step();
        Assert.Equal(["update", "after"], order);
    }

    [Fact]
    public void The_same_handler_twice_is_called_twice_and_removing_it_once_leaves_one_call()
    {
        using var host = new HeadlessHost();
        var calls = 0;
        Action h = () => calls++;
        var observer = EngineEventsObserver.Instance;
        observer.UpdateEvent += h;
        observer.UpdateEvent += h;
        host.Step();
        Assert.Equal(2, calls);
        // Takes away one of the two equal entries, so the next frame adds one call: 2 + 1 = 3.
        observer.UpdateEvent -= h;
        host.Step();
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Application_pause_focus_and_quit_are_forwarded()
    {
        var seen = new List<string>();
        // The block ends before the assertion because disposing the host is what brings the quit
        // event.
        using (var host = new HeadlessHost())
        {
            var observer = EngineEventsObserver.Instance;
            Assert.Contains(SceneManager.KeptScene.Roots, r => r.Name == "EngineEventsObserver");
            observer.ApplicationPauseEvent += p => seen.Add("pause " + p);
            observer.ApplicationFocusEvent += f => seen.Add("focus " + f);
            observer.ApplicationQuitEvent += () => seen.Add("quit");
            host.Step();
            host.Loop.SetPaused(true);
            host.Loop.SetPaused(false);
            host.Loop.SetFocused(false);
        }
        Assert.Equal(["pause True", "pause False", "focus False", "quit"], seen);
    }

    /// <summary>
    /// A static int raised by a static method allocates nothing per call, so the handler cannot add
    /// to the figure being measured.
    /// </summary>
    static int _ticks;
    static void Count() => _ticks++;

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var observer = EngineEventsObserver.Instance;
        observer.UpdateEvent += Count;
        observer.AfterUpdateEvent += Count;
        observer.PhysicsUpdateEvent += Count;
        // Subscribing creates delegates, so it is done before the 600 measured frames.
        Assert.Equal(0, Support.AllocatedOver(host, 600));
    }

    [Fact]
    public void Event_holder_raises_until_destroyed()
    {
        var plain = new EventHolder();
        var typed = new EventHolder<int>();
        int calls = 0, last = 0;
        // Subscription goes through the read-only interface while raising stays with the holder,
        // the way an owner would expose its event.
        IReadOnlyEventHolder view = plain;
        IReadOnlyEventHolder<int> typedView = typed;
        view.Event += () => calls++;
        typedView.Event += v => last = v;
        plain.Invoke();
        typed.Invoke(7);
        plain.Destroy();
        typed.Destroy();
        // Raising after Destroy must neither throw nor reach the old subscribers, so calls stays
        // at 1 and last at 7.
        plain.Invoke();
        typed.Invoke(9);
        Assert.Equal(1, calls);
        Assert.Equal(7, last);
    }
}
