/*
 * Covers the behaviour of a single tween from creation to its end: timing, delay, loops, clocks,
 * relative and from values, changes of target, playback control and the shortcuts for engine
 * objects. A typical test creates a host, makes a tween over a captured local, steps whole frames
 * and compares the value with one worked out by hand, mostly with a linear ease so that value and
 * elapsed time are proportional. Tweens set to Manual ignore host steps and move only through
 * ManualUpdate. Steps and assertions alternate, so their order is part of each test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    // Quarter-second frames keep every time exact in binary floating point.
    static HeadlessHost Host() => new(deltaTime: 0.25f);

    [Fact]
    public void A_tween_reaches_its_end_at_its_duration_and_completes_once()
    {
        using var host = Host();
        float v = 2f;
        int completed = 0, started = 0, updates = 0;
        // From 2 to 4 in four frames means 0.5 a frame: 2.5, then 3.5 after three, then 4. The
        // value is read through the getter at the start, so 2 is not passed in.
        var t = Tweens.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear)
            .OnStart(() => started++).OnUpdate(() => updates++).OnComplete(() => completed++);
        host.Step();
        Assert.Equal(2.5f, v);
        host.Step(2);
        Assert.Equal(3.5f, v);
        Assert.True(t.IsPlaying);
        host.Step();
        Assert.Equal(4f, v);
        // Four updates for four frames: the completing frame also counts as an update, and OnStart
        // runs once.
        Assert.Equal((1, 4, 1), (started, updates, completed));
        Assert.False(t.IsActive); // auto-killed
        host.Step(4);
        Assert.Equal((1, 4, 1), (started, updates, completed));
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_value_is_read_when_the_delay_ends()
    {
        using var host = Host();
        float v = 0f;
        int started = 0;
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        host.Step();
        Assert.Equal((0f, 0), (v, started));
        // Changed after one of the two delay frames. The tween must then run from 6 to 10,
        // reaching 8 at half time; a start value read at creation would give 5.
        v = 6f; // moved by someone else during the delay
        host.Step(); // delay just over: starts at 6
        Assert.Equal((6f, 1), (v, started));
        host.Step(2);
        Assert.Equal(8f, v);
        host.Step(2);
        Assert.Equal(10f, v);
    }

    /// <summary>
    /// Time runs over three loops of 1 s. At 1.25 s the second loop is a quarter done: Restart
    /// gives 0.25, Yoyo is on its way back at 0.75, and Incremental adds the finished loop for
    /// 1.25. At 3 s Yoyo ends on 1, because its third pass runs forward again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 3.0f, 1f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.0f, 0f)]
    [InlineData(LoopType.Yoyo, 2.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 3.0f, 1f)]
    [InlineData(LoopType.Incremental, 1.25f, 1.25f)]
    [InlineData(LoopType.Incremental, 3.0f, 3f)]
    public void Loops_play_by_their_type(LoopType type, float time, float expected)
    {
        using var host = Host();
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type).SetUpdate(TweenUpdate.Manual);
        // Quarters add up exactly in a float, so a time of 1.25 gives exactly five updates.
        for (float s = 0; s < time; s += 0.25f) t.ManualUpdate(0.25f);
        Assert.Equal(expected, v, 5);
    }

    [Fact]
    public void Yoyo_plays_the_ease_backwards()
    {
        using var host = Host();
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo).SetUpdate(TweenUpdate.Manual);
        t.ManualUpdate(0.25f);
        Assert.Equal(0.0625f, v, 5);
        t.ManualUpdate(1f);
        // The way back retraces the same curve: 0.75 * 0.75 = 0.5625. Easing the return afresh
        // would give 1 - 0.0625 = 0.9375.
        Assert.Equal(0.5625f, v, 5); // 0.25 s into the way back: InQuad(0.75)
    }

    [Fact]
    public void Endless_loops_keep_running_and_report_each_loop()
    {
        using var host = Host();
        float v = 0f;
        int steps = 0, completed = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 0.5f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(() => completed++);
        host.Step(40); // 10 s
        Assert.True(t.IsPlaying);
        // Forty frames of 0.25 s are 10 s, or 20 loops of 0.5 s. Each is reported by
        // OnStepComplete, while OnComplete stays silent as long as the loops are endless.
        Assert.Equal(20, steps);
        Assert.Equal(20, t.CompletedLoops);
        Assert.Equal(0, completed);
        // An endless tween has no last loop to jump to, so Complete moves to the end of the
        // current one, runs OnComplete and lets the tween be killed.
        t.Complete(); // ends the loop it is in
        Assert.Equal(1f, v);
        Assert.Equal(1, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Clocks_scaled_unscaled_and_manual()
    {
        using var host = Host();
        float scaled = 0f, unscaled = 0f, manual = 0f;
        Tweens.To(() => scaled, x => scaled = x, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        var m = Tweens.To(() => manual, x => manual = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Manual);
        // Applies to tweens already made: the scaled one advances 0.25 * 0.5 = 0.125, the unscaled
        // one the full 0.25. At scale 0 only the unscaled one still moves.
        Time.TimeScale = 0.5f;
        host.Step();
        Assert.Equal((0.125f, 0.25f, 0f), (scaled, unscaled, manual));
        Time.TimeScale = 0f;
        host.Step();
        Assert.Equal((0.125f, 0.5f, 0f), (scaled, unscaled, manual));
        // Time given through the handle and through the world adds up on the same tween: 0.75 +
        // 0.25 completes it.
        m.ManualUpdate(0.75f);
        Tweens.ManualUpdate(0.25f);
        Assert.Equal(1f, manual);
    }

    [Fact]
    public void Relative_and_from_tweens()
    {
        using var host = Host();
        var a = new SceneObject("A").Transform;
        a.Position = new Vector3(1, 0, 0);
        // The end value is an offset here: (1, 0, 0) + (0, 2, 0) gives an end of (1, 2, 0), so x
        // must stay at 1 throughout.
        a.TweenPosition(new Vector3(0, 2, 0), 1f).SetRelative().SetEase(Ease.Linear);
        var b = new SceneObject("B").Transform;
        b.Position = new Vector3(5, 0, 0);
        // From without a value swaps the roles: the given zero becomes the start and the current x
        // of 5 the end, so half time gives 2.5.
        b.TweenPosition(new Vector3(0, 0, 0), 1f).From().SetEase(Ease.Linear);
        Assert.Equal(Vector3.Zero, b.Position); // jumps to the from value at once
        var c = new SceneObject("C").Transform;
        // From with a value sets the start explicitly and keeps 3 as the end; halfway between 1
        // and 3 is 2.
        c.TweenLocalPositionY(3f, 1f).From(1f).SetEase(Ease.Linear);
        Assert.Equal(1f, c.LocalPosition.Y);
        host.Step(2);
        Assert.Equal(new Vector3(1, 1, 0), a.Position);
        Assert.Equal(new Vector3(2.5f, 0, 0), b.Position);
        Assert.Equal(2f, c.LocalPosition.Y);
        host.Step(2);
        Assert.Equal(new Vector3(1, 2, 0), a.Position);
        Assert.Equal(new Vector3(5, 0, 0), b.Position);
        Assert.Equal(3f, c.LocalPosition.Y);
    }

    [Fact]
    public void ChangeEndValue_restarts_from_the_current_value_or_keeps_progress()
    {
        using var host = Host();
        float a = 0f, b = 0f;
        var ta = Tweens.To(() => a, x => a = x, 10f, 1f).SetEase(Ease.Linear);
        var tb = Tweens.To(() => b, x => b = x, 10f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal((5f, 5f), (a, b));
        // Both tweens stand at half time. This one begins a new 1 s run from 5, whereas the other
        // keeps its start of 0 and its elapsed half second and therefore finishes two frames
        // before it.
        ta.ChangeEndValue(7f, restartFromCurrent: true);
        tb.ChangeEndValue(20f, restartFromCurrent: false);
        host.Step();
        Assert.Equal(5.5f, a); // a fresh second from 5 to 7
        Assert.Equal(15f, b);  // three quarters of the way from 0 to 20
        Assert.Equal(7f, ta.EndValue);
        host.Step();
        Assert.Equal((6f, 20f), (a, b));
        Assert.False(tb.IsActive);
        host.Step(2);
        Assert.Equal(7f, a);
    }

    [Fact]
    public void ChangeEndValue_with_a_new_duration_and_zero_keeping_the_old()
    {
        using var host = Host();
        float a = 0f;
        var t = Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear);
        host.Step();
        // After one frame the value is 0.25; the new run goes from there to 2.25 in 0.5 s, so one
        // frame covers half the distance and gives 1.25.
        t.ChangeEndValue(2.25f, 0.5f);
        host.Step();
        Assert.Equal(1.25f, a, 5);
        t.ChangeEndValue(3.25f, 0f);
        host.Step();
        Assert.Equal(2.25f, a, 5); // half of the kept 0.5 s, from 1.25 towards 3.25
        host.Step();
        Assert.Equal(3.25f, a, 5);
    }

    [Fact]
    public void Pause_play_restart_and_rewind()
    {
        using var host = Host();
        float v = 0f;
        // Auto-kill is off because the test restarts the tween after it has completed; otherwise
        // the handle would be dead by then.
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        host.Step();
        t.Pause();
        // Frames passed while paused are not made up later: three more frames after Play finish
        // the remaining 0.75 s.
        host.Step(2);
        Assert.Equal(0.25f, v);
        Assert.False(t.IsPlaying);
        t.Play();
        host.Step(3);
        Assert.Equal(1f, v);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive); // auto-kill off keeps it
        // Writes the start value at once, without waiting for a frame, and goes on playing.
        t.Restart();
        Assert.Equal(0f, v);
        host.Step(2);
        Assert.Equal(0.5f, v);
        // Unlike Restart, this leaves the tween paused at its start, so the next two frames change
        // nothing.
        t.Rewind();
        host.Step(2);
        Assert.Equal(0f, v);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Zero_duration_tween_lands_on_the_end_in_its_first_frame()
    {
        using var host = Host();
        float v = 0f;
        int done = 0;
        // A duration of zero must not divide by zero or skip the callbacks; the first step writes
        // the end value and completes once.
        Tweens.To(() => v, x => v = x, 3f, 0f).OnComplete(() => done++);
        host.Step();
        Assert.Equal((3f, 1), (v, done));
    }

    [Fact]
    public void Value_tween_hands_each_value_to_the_callback()
    {
        using var host = Host();
        var seen = new List<float>();
        Tweens.Value(10f, 20f, 1f, seen.Add).SetEase(Ease.Linear);
        host.Step(5);
        // Four values from five frames: the start value 10 is not handed over, the end value 20
        // is, and the fifth frame finds the tween gone.
        Assert.Equal(new[] { 12.5f, 15f, 17.5f, 20f }, seen);
    }

    [Fact]
    public void Shortcuts_write_their_property()
    {
        using var host = Host();
        var tr = new SceneObject("T").Transform;
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(0, 10, 0);
        var child = new SceneObject("C").Transform;
        // False keeps the local position at zero instead of the world position, so the child moves
        // to world y = 10 and ends the half-time check at 10.5.
        child.SetParent(parent, false);
        var mat = new Material(Color.Black);
        var cam = new SceneObject("Cam").AddComponent<Camera>();

        tr.TweenScale(2f, 1f).SetEase(Ease.Linear);
        // Tweened as an angle, not as a rotation: 720 degrees equals the start orientation, and a
        // shortest-way blend would not move at all. At three quarters it has turned 540 degrees,
        // which looks like 180.
        tr.TweenLocalRotationZ(720f, 1f).SetEase(Ease.Linear);
        child.TweenLocalPositionY(1f, 1f).SetEase(Ease.Linear);
        mat.TweenColor(Color.White, 1f).SetEase(Ease.Linear);
        mat.TweenFloat(Material.PropertyToId("_DeadValue"), 1f, 1f).SetEase(Ease.Linear);
        cam.TweenFieldOfView(30f, 1f).SetEase(Ease.Linear);
        cam.TweenOrthographicSize(1f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        Assert.Equal(new Vector3(1.5f), tr.LocalScale);
        Assert.True(MathX.Angle(tr.LocalRotation, Quaternion.Identity) < 0.05f); // 360 degrees: one whole turn so far
        Assert.Equal(10.5f, child.Position.Y, 4);
        Assert.Equal(0.5f, mat.Color.R, 4);
        Assert.Equal(0.5f, mat.GetFloat("_DeadValue"), 4);
        // Half time lies midway between the component's initial value and the target: 45 is
        // between 60 and 30, and the size of 3 below is between 5 and 1.
        Assert.Equal(45f, cam.FieldOfView, 4);
        Assert.Equal(3f, cam.OrthographicSize, 4);
        host.Step();
        Assert.True(MathX.Angle(tr.LocalRotation, MathX.Euler(0, 0, 180)) < 0.05f);
        host.Step();
        Assert.True(MathX.Angle(tr.LocalRotation, Quaternion.Identity) < 0.05f);
    }

    [Fact]
    public void Rotation_and_look_at_take_the_short_way()
    {
        using var host = Host();
        var tr = new SceneObject("T").Transform;
        tr.TweenLookAt(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.Step(2);
        // An unrotated transform faces +Z and the target lies along +X, a turn of 90 degrees, so
        // half time gives 45.
        Assert.Equal(45f, MathX.Angle(Vector3.UnitZ, tr.Forward), 2);
        host.Step(2);
        Assert.True(Vector3.Distance(Vector3.UnitX, tr.Forward) < 1e-4f);
        tr.TweenLocalRotation(new Vector3(0, 0, 180), 1f).SetEase(Ease.Linear);
        host.Step(2);
        // The starting turn of 90 degrees about y and the target of 180 about z are 180 degrees
        // apart as rotations, so halfway is 90 from the start.
        Assert.Equal(90f, MathX.Angle(tr.LocalRotation, MathX.Euler(0, 90, 0)), 1);
    }

    [Fact]
    public void Tweens_of_unregistered_types_fail_when_made()
    {
        using var host = Host();
        int x = 0;
        // The error comes from the call that makes the tween, not from a later frame, so the
        // mistake shows where it was made. No step is needed for it.
        Assert.Throws<NotSupportedException>(() => Tweens.To(() => x, v => x = v, 3, 1f));
    }
}
