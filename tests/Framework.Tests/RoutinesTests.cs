/*
 * Steps a HeadlessHost frame by frame and checks on which frame the callbacks handed to the static
 * routines helper run. Each test makes its own host before it touches Time or the helper, and
 * disposes it at the end. Sixty stepped frames make one second and counting starts at zero, so
 * expected times are plain frame numbers. The handles that come back serve to stop a repeat or to
 * tell whether a request was accepted at all.
 */
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Components;
using VRoutines = Vellum.Tools.Routines.Routines;

namespace Framework.Tests;

public class RoutinesTests
{
    /// <summary>
    /// The expected frame is 60 divided by the time scale: at 0.5 a scaled second lasts 60 / 0.5 =
    /// 120 frames. The realtime rows stay at 60 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(0.5f, false, 120)]
    [InlineData(2f, false, 30)]
    [InlineData(0f, false, -1)]   // scaled time stands still: never
    [InlineData(0f, true, 60)]    // real time runs on
    [InlineData(2f, true, 60)]
    public void One_second_wait_fires_on_the_expected_frame(float timeScale, bool realtime, int expectedFrame)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = timeScale;
        int firedAt = -1;
        Action f = () => firedAt = Time.FrameCount;
        if (realtime) VRoutines.WaitForSecondsRealtime(1f, f);
        else VRoutines.WaitForSeconds(1f, f);
        // 600 frames go far beyond the slowest expected call at 120, so a firedAt still at -1
        // means the callback did not run.
        host.Step(600);
        Assert.Equal(expectedFrame, firedAt);
    }

    [Fact]
    public void Repeat_fires_after_each_full_delay_until_stopped()
    {
        using var host = new HeadlessHost();
        var times = new List<int>();
        var handle = VRoutines.RepeatEverySeconds(2f, () => times.Add(Time.FrameCount));
        Assert.Empty(times); // not at once
        // 420 frames hold three full delays of 120. The fourth call would be due at 480, which the
        // 300 frames after Stop run past.
        host.Step(7 * 60);
        Assert.Equal([120, 240, 360], times);

        VRoutines.Stop(handle);
        host.Step(5 * 60);
        Assert.Equal(3, times.Count);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Realtime_repeat_keeps_going_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0f;
        var calls = 0;
        VRoutines.RepeatEverySecondsRealtime(1f, () => calls++);
        host.Step(3 * 60);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Host_survives_scene_loads_but_nothing_starts_after_it_is_destroyed()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Next", _ => { });
        var fired = new List<string>();
        VRoutines.WaitForSeconds(0.5f, () => fired.Add("across load"));
        SceneManager.LoadScene("Next");
        host.Step(60);
        Assert.Equal(["across load"], fired);

        // Still waiting when its host object is destroyed, so it must be dropped: it was due after
        // 30 frames, and the 120 stepped below would show it.
        VRoutines.WaitForSeconds(0.5f, () => fired.Add("pending"));
        SceneObject.Destroy(VRoutines.Instance.Owner);
        host.Step();

        var handle = VRoutines.WaitForNextFrame(() => fired.Add("after destroy"));
        Assert.False(handle.IsValid);
        Assert.False(VRoutines.RepeatEverySeconds(0.1f, () => fired.Add("repeat")).IsValid);
        host.Step(120);
        Assert.Equal(["across load"], fired);
    }

    [Fact]
    public void Empty_callbacks_are_allowed_and_wait_until_asks_once_per_frame()
    {
        using var host = new HeadlessHost();
        Assert.True(VRoutines.WaitForNextFrame(null).IsValid);
        Assert.True(VRoutines.WaitForSeconds(0.1f, null).IsValid);

        int asked = 0, called = 0;
        // True on the third question. With ten frames stepped, asked staying at 3 proves that the
        // questions end once the condition holds.
        VRoutines.WaitUntil(() => ++asked == 3, () => called++);
        host.Step(10);
        Assert.Equal(3, asked);
        Assert.Equal(1, called);
    }

    sealed class Recorder : BaseBehaviour
    {
        public readonly List<string> Events = new();
        protected override void OnUpdate()
        {
            // Acts in frame 2 only, so both waits are requested in the middle of one known frame
            // and the numbers in the events can be exact.
            if (Time.FrameCount != 2) return;
            Events.Add("update");
            VRoutines.WaitForEndOfFrame(() => Events.Add("end of frame " + Time.FrameCount));
            VRoutines.WaitForNextFrame(() => Events.Add("next frame " + Time.FrameCount));
        }
        protected override void OnLateUpdate() { if (Time.FrameCount == 2) Events.Add("after update"); }
    }

    [Fact]
    public void End_of_frame_runs_after_the_frame_and_next_frame_one_frame_later()
    {
        using var host = new HeadlessHost();
        var r = host.Spawn<Recorder>();
        host.Step(4);
        Assert.Equal(["update", "after update", "end of frame 2", "next frame 3"], r.Events);
    }

    [Fact]
    public void A_routine_started_on_the_host_stops_by_its_enumerator()
    {
        using var host = new HeadlessHost();
        var ticks = 0;
        IEnumerator<Wait> Count() { while (true) { ticks++; yield return Wait.NextFrame; } }
        var routine = Count();
        // The body runs up to its first yield inside this call, giving one tick; the three frames
        // that follow add one each, hence 4.
        VRoutines.Instance.StartRoutine(routine);
        host.Step(3);
        // Stopping needs the very enumerator that was started; calling Count() again would make a
        // different one.
        VRoutines.Stop(routine);
        host.Step(3);
        Assert.Equal(4, ticks);
    }
}
