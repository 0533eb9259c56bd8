/*
 * Checks that a sequence plays its parts, intervals and callbacks on one shared timeline, through
 * loops, yoyo, kills and nesting. The Linear helper builds a tween on a Ref and can write its
 * start and end to a Log, whose lines carry the time at which they ran; tests then compare values
 * or the log with a timeline worked out by hand. Parts belong to the sequence they were added to,
 * so they have to be added before they start and are afterwards controlled only through it. Frames
 * of 0.25 s put the chosen times on frame boundaries.
 */
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    static HeadlessHost Host() => new(deltaTime: 0.25f);

    sealed class Log
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// The time is read when the returned action runs, not when it is made. The invariant
        /// culture keeps the decimal point that the expected lines contain.
        /// </summary>
        public Action At(string what) => () => Lines.Add(Time.TimeSinceStart.ToString(CultureInfo.InvariantCulture) + " " + what);
    }

    /// <summary>
    /// Log and name go together: without a log no callbacks are attached, and the name is only used
    /// for the log lines.
    /// </summary>
    static Tween<float> Linear(Ref r, float end, float duration, Log? log = null, string? name = null)
    {
        var t = Tweens.To(() => r.V, x => r.V = x, end, duration).SetEase(Ease.Linear);
        if (log != null) t.OnStart(log.At(name + " start")).OnComplete(log.At(name + " end"));
        return t;
    }

    /// <summary>
    /// A class, because the getter and setter lambdas must share one float that the test can read
    /// afterwards; a ref parameter could not be captured.
    /// </summary>
    sealed class Ref { public float V; }

    [Fact]
    public void Append_join_insert_interval_and_callbacks_share_one_timeline()
    {
        using var host = Host();
        var log = new Log();
        Ref a = new(), b = new(), c = new(), d = new();
        var seq = Tweens.Sequence()
            .Append(Linear(a, 1f, 1f, log, "A"))      // 0 – 1
            .Join(Linear(b, 1f, 0.5f, log, "B"))      // 0 – 0.5
            .AppendInterval(0.5f)                     // 1 – 1.5
            .AppendCallback(log.At("cb1"))            // 1.5
            .Insert(0.25f, Linear(c, 1f, 0.5f, log, "C")) // 0.25 – 0.75
            .InsertCallback(0.75f, log.At("cb2"))
            .Append(Linear(d, 1f, 0.5f, log, "D"))    // 1.5 – 2
            .OnComplete(log.At("sequence end"));
        // Append starts at the current end and extends it: 1 for A, 0.5 for the interval and 0.5
        // for D make 2. Join and Insert place B and C within that span and add nothing.
        Assert.Equal(2f, seq.Duration);
        host.Step(2);
        // At 0.5 s A is half done, B has just ended, C is (0.5 - 0.25) / 0.5 = half done and D has
        // not started.
        Assert.Equal((0.5f, 1f, 0.5f, 0f), (a.V, b.V, c.V, d.V));
        host.Step(10);
        // Order within one frame counts as well as the times: cb1 comes before D starts at 1.5,
        // and D ends before the sequence does at 2. A and B start at 0 but report 0.25, the time
        // of the first frame.
        Assert.Equal(new[]
        {
            "0.25 A start", "0.25 B start", "0.25 C start",
            "0.5 B end",
            "0.75 C end", "0.75 cb2",
            "1 A end",
            "1.5 cb1", "1.5 D start",
            "2 D end", "2 sequence end",
        }, log.Lines);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_later_part_reads_its_start_value_when_the_playhead_reaches_it()
    {
        using var host = Host();
        var tr = new SceneObject("T").Transform;
        // Scale goes from 1 to 2 and back. Had the second part read its start value when it was
        // made, it would run from 1 to 1 and the scale would drop at once after the first half
        // second.
        Tweens.Sequence()
            .Append(tr.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(tr.TweenScale(1f, 0.5f).SetEase(Ease.Linear));
        host.Step();
        Assert.Equal(new Vector3(1.5f), tr.LocalScale);
        host.Step(2);
        Assert.Equal(new Vector3(1.5f), tr.LocalScale); // on its way back from 2
        host.Step();
        Assert.Equal(Vector3.One, tr.LocalScale);
    }

    [Fact]
    public void Restart_loops_replay_parts_and_callbacks_including_those_at_time_zero()
    {
        using var host = Host();
        var a = new Ref();
        int atZero = 0, atEnd = 0, loops = 0;
        var seq = Tweens.Sequence()
            .InsertCallback(0f, () => atZero++)
            .Append(Linear(a, 1f, 0.5f))
            .AppendCallback(() => atEnd++)
            .SetLoops(3)
            .OnStepComplete(() => loops++);
        // After 0.75 s the first 0.5 s loop is over and the second is half done, so the callback
        // at zero has run twice and the one at the end once.
        host.Step(3);
        Assert.Equal(0.5f, a.V); // 0.25 into the second loop
        Assert.Equal((2, 1, 1), (atZero, atEnd, loops));
        host.Step(3);
        Assert.Equal(1f, a.V);
        // Exactly three each: the end of the last loop must not trigger the callback at time zero
        // a fourth time.
        Assert.Equal((3, 3, 3), (atZero, atEnd, loops));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Yoyo_sequences_play_back_through_their_callbacks()
    {
        using var host = Host();
        var a = new Ref();
        int hits = 0;
        // The callback sits at 0.5 in a 1 s pass, so the playhead crosses it at 0.5 s going
        // forward and at 1.5 s going back, making two hits.
        Tweens.Sequence().Append(Linear(a, 1f, 1f)).InsertCallback(0.5f, () => hits++).SetLoops(2, LoopType.Yoyo);
        host.Step(2);
        Assert.Equal((0.5f, 1), (a.V, hits));
        host.Step(4);
        Assert.Equal((0.5f, 2), (a.V, hits));
        host.Step(2);
        Assert.Equal(0f, a.V);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_what_is_left_and_without_freezes_it()
    {
        using var host = Host();
        Ref a = new(), b = new();
        int cbA = 0, doneA = 0, cbB = 0, doneB = 0, killedB = 0;
        var sa = Tweens.Sequence().Append(Linear(a, 1f, 1f)).AppendCallback(() => cbA++).OnComplete(() => doneA++);
        var sb = Tweens.Sequence().Append(Linear(b, 1f, 1f)).AppendCallback(() => cbB++).OnComplete(() => doneB++).OnKill(() => killedB++);
        host.Step(2);
        // Completing jumps sa from 0.5 to its end, including the callback not yet reached. The
        // plain kill leaves b at 0.5 and runs only OnKill.
        sa.Kill(complete: true);
        sb.Kill();
        host.Step(4);
        Assert.Equal((1f, 1, 1), (a.V, cbA, doneA));
        Assert.Equal((0.5f, 0, 0, 1), (b.V, cbB, doneB, killedB));
    }

    [Fact]
    public void Sequences_nest()
    {
        using var host = Host();
        Ref x = new(), y = new();
        int inner = 0;
        var nested = Tweens.Sequence().Append(Linear(x, 1f, 0.5f)).AppendCallback(() => inner++);
        var outer = Tweens.Sequence().Append(Linear(y, 1f, 0.5f)).Append(nested);
        // The nested sequence counts with its full length: 0.5 for the y tween plus 0.5 for the
        // inner one.
        Assert.Equal(1f, outer.Duration);
        Assert.True(nested.AsTween.IsNested);
        host.Step(3);
        // At 0.75 s the inner sequence is 0.25 s into its own timeline, so x is at half and its
        // callback at 0.5 is still ahead.
        Assert.Equal((1f, 0.5f, 0), (y.V, x.V, inner));
        host.Step();
        Assert.Equal((1f, 1), (x.V, inner));
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void Parts_cannot_be_shared_or_added_after_they_started()
    {
        using var host = Host();
        var r = new Ref();
        var t = Linear(r, 1f, 1f);
        var s1 = Tweens.Sequence().Append(t);
        // A part has one owner: t already belongs to s1. A sequence cannot contain itself either.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(t));
        Assert.Throws<InvalidOperationException>(() => s1.Append(s1));
        var started = Linear(new Ref(), 1f, 1f);
        // This step starts the free-standing tween, after which it can no longer be placed on a
        // timeline.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(started));
        // The kill is refused with a warning and the part stays active; to stop it, its sequence
        // has to be stopped.
        t.Kill(); // parts are driven by their sequence only
        Assert.True(t.IsActive);
        Assert.Contains(host.Log, l => l.type == LogType.Warning && l.message.Contains("inside a sequence"));
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay()
    {
        using var host = Host();
        int calls = 0;
        // Two frames of 0.25 s make up the delay: nothing after the first, one call on the second,
        // and none in the four frames that follow.
        var t = Tweens.DelayedCall(0.5f, () => calls++);
        host.Step();
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
        host.Step(4);
        Assert.Equal(1, calls);
        Assert.False(t.IsActive);
    }
}
