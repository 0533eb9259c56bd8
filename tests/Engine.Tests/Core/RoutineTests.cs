/*
 * Checks how routines start, wait, nest, stop and fail, by stepping a headless host and comparing
 * frame numbers or log entries. The host field is set before the constructor body makes the owner
 * object, so the owner is created with a host in place. Several tests run Repeat on that owner,
 * which notes the frame of each resume in a shared list. xUnit makes a new instance for each test
 * case, so that list starts empty every time.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, a 0.5 s wait takes five frames; the expected frame numbers below rest on
    /// this.
    /// </summary>
    readonly HeadlessHost _host = new(deltaTime: 0.1f);
    readonly Holder _owner;
    readonly List<int> _resumedAt = new();

    public RoutineTests() => _owner = new SceneObject("owner").AddComponent<Holder>();
    public void Dispose() => _host.Dispose();

    sealed class Holder : Behaviour { }

    IEnumerator<Wait> Repeat(Func<Wait> wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            // The wait is made afresh on each pass, so a timed wait counts from the last resume:
            // 0.5 s twice gives frames 5 and 10.
            yield return wait();
            _resumedAt.Add(Time.FrameCount);
        }
    }

    [Theory]
    // wait, time scale, frames stepped, expected resume frames (dt = 0.1 s)
    [InlineData("seconds", 1f, 12, new[] { 5, 10 })]
    [InlineData("seconds", 0.5f, 12, new[] { 10 })]
    [InlineData("seconds", 0f, 30, new int[0])]
    [InlineData("realtime", 0f, 12, new[] { 5, 10 })]
    [InlineData("realtime", 2f, 12, new[] { 5, 10 })]
    [InlineData("frame", 0f, 3, new[] { 1, 2, 3 })]
    public void Waits_resume_on_the_first_frame_their_time_has_passed(string kind, float scale, int frames, int[] expected)
    {
        // At scale 0.5 a frame adds 0.05 s of scaled time, so the first wait ends on frame 10 and
        // the second would need frame 20, past the 12 stepped. At scale 0 scaled waits never end,
        // while realtime and next-frame waits go on.
        Time.TimeScale = scale;
        Func<Wait> wait = kind switch
        {
            "seconds" => () => Wait.Seconds(0.5f),
            "realtime" => () => Wait.SecondsRealtime(0.5f),
            _ => () => Wait.NextFrame,
        };
        _owner.StartRoutine(Repeat(wait, 2 + (kind == "frame" ? 1 : 0)));
        _host.Step(frames);
        Assert.Equal(expected, _resumedAt);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once()
    {
        var ran = false;
        IEnumerator<Wait> R() { ran = true; yield return Wait.NextFrame; }
        _owner.StartRoutine(R());
        Assert.True(ran);
    }

    [Fact]
    public void Stop_by_handle_ends_it_and_the_stale_handle_stays_harmless()
    {
        var h = _owner.StartRoutine(Repeat(() => Wait.NextFrame, 100));
        _host.Step(2);
        _owner.StopRoutine(h);
        Assert.False(h.IsRunning);
        _host.Step(2);
        Assert.Equal(new[] { 1, 2 }, _resumedAt);
        var other = _owner.StartRoutine(Repeat(() => Wait.NextFrame, 100)); // may reuse the pooled slot
        // The old handle must not reach the new routine, even when both have used the same slot.
        _owner.StopRoutine(h);
        Assert.True(other.IsRunning);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Owner_disabled_or_destroyed_stops_its_routines(string how)
    {
        var h = _owner.StartRoutine(Repeat(() => Wait.NextFrame, 100));
        _host.Step();
        switch (how)
        {
            case "disable": _owner.Enabled = false; break;
            case "deactivate": _owner.Owner.SetActive(false); break;
            default: SceneObject.Destroy(_owner.Owner); break;
        }
        _host.Step(3);
        Assert.False(h.IsRunning);
        // Only the resume on frame 1, before the owner was turned off or destroyed, is in the
        // list.
        Assert.Equal(new[] { 1 }, _resumedAt);
    }

    [Fact]
    public void Ownerless_routines_survive_and_nested_routines_run_to_their_end_first()
    {
        var log = new List<string>();
        IEnumerator<Wait> Inner() { log.Add("inner1"); yield return Wait.NextFrame; log.Add("inner2"); }
        IEnumerator<Wait> Outer() { log.Add("outer1"); yield return Wait.For(Inner()); log.Add("outer2"); }
        var h = Routines.Start(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        _host.Step();
        // A single step ends Inner and carries on with Outer in the same frame, without a frame
        // lost between them.
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Until_end_of_frame_and_handle_waits()
    {
        var flag = false;
        var log = new List<string>();
        IEnumerator<Wait> WaitFlag() { yield return Wait.Until(() => flag); log.Add($"flag@{Time.FrameCount}"); }
        IEnumerator<Wait> EndOfFrame() { yield return Wait.EndOfFrame; log.Add($"eof@{Time.FrameCount}"); }
        var first = _owner.StartRoutine(WaitFlag());
        IEnumerator<Wait> After() { yield return Wait.For(first); log.Add($"after@{Time.FrameCount}"); }
        _owner.StartRoutine(After());
        _host.Step(2);
        flag = true;
        _owner.StartRoutine(EndOfFrame());
        _host.Step();
        // The flag is set after two steps, so the third sees it. The routine waiting on the handle
        // resumes in that same frame, and the end-of-frame wait comes after both.
        Assert.Equal(new[] { "flag@3", "after@3", "eof@3" }, log);
    }

    [Fact]
    public void An_exception_in_a_routine_ends_only_that_routine()
    {
        // This host logs callback errors instead of rethrowing them, so the steps can run on past
        // the exception.
        using var host = new HeadlessHost(throwOnCallbackError: false);
        var holder = new SceneObject("h").AddComponent<Holder>();
        IEnumerator<Wait> Bad() { yield return Wait.NextFrame; throw new InvalidOperationException("bad routine"); }
        var count = 0;
        IEnumerator<Wait> Good() { while (true) { count++; yield return Wait.NextFrame; } }
        var bad = holder.StartRoutine(Bad());
        holder.StartRoutine(Good());
        host.Step(3);
        Assert.False(bad.IsRunning);
        // One count when started plus one for each of the three steps, so the failure beside it
        // cost no frame.
        Assert.Equal(4, count);
        Assert.Contains(host.Log, l => l.message.Contains("bad routine"));
    }
}
