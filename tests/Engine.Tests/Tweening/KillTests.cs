/*
 * Covers the ways a tween can stop before its natural end: through its handle, by target, by
 * destroying the target, from inside a callback, through an exception, and all at once. Handles
 * are separate from the pooled nodes that hold the state, so a handle can outlive its tween and
 * the node can later serve another one. A killed tween's node returns to the pool during a later
 * host step, which is why tests on reuse step the host between killing and creating. Counters
 * captured by OnComplete and OnKill tell a completed tween from one merely stopped.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class KillTests
{
    /// <summary>
    /// Quarter-second frames make the expected values exact. Passing false lets an exception from a
    /// callback be logged by the host instead of ending the test.
    /// </summary>
    static HeadlessHost Host(bool throwOnCallbackError = true) => new(deltaTime: 0.25f, throwOnCallbackError: throwOnCallbackError);

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_where_it_is_or_completes_first(bool complete, float expected, int completions)
    {
        using var host = Host();
        float v = 0f;
        int done = 0, killed = 0;
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done++).OnKill(() => killed++);
        // Two frames bring the linear tween to 0.5. The four frames after the kill would carry it
        // to 1 if it were still running, so an unchanged 0.5 proves it stopped.
        host.Step(2);
        t.Kill(complete);
        host.Step(4);
        // OnKill runs once in both rows; OnComplete runs only when the kill asks for completion.
        Assert.Equal((expected, completions, 1), (v, done, killed));
        Assert.False(t.IsActive);
        t.Kill(true); // a second kill of a stale handle does nothing
        Assert.Equal((completions, 1), (done, killed));
    }

    [Fact]
    public void Kill_by_target_stops_its_tweens_and_sequences_animating_it_only()
    {
        using var host = Host();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.TweenPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        a.TweenScale(3f, 1f).SetEase(Ease.Linear);
        // The sequence has no target of its own here; it is found through the part that animates
        // a, even though that part is still waiting behind the interval.
        var seq = Tweens.Sequence().AppendInterval(0.25f).Append(a.TweenLocalRotationZ(90f, 1f));
        b.TweenPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear);
        host.Step();
        Assert.True(Tweens.IsTweening(a));
        // Three are counted: the position tween, the scale tween and the sequence as one, not its
        // parts separately.
        Assert.Equal(3, a.KillTweens());
        Assert.False(seq.IsActive);
        Assert.False(Tweens.IsTweening(a));
        host.Step(3);
        // One frame of four ran before the kill, so a stays at 4 * 0.25 = 1, while b goes on to 4.
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(new Vector3(4, 0, 0), b.Position);
        Assert.Equal(0, Tweens.Kill(a));
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_storage()
    {
        using var host = Host();
        float a = 0f, b = 0f;
        var old = Tweens.To(() => a, x => a = x, 1f, 1f);
        old.Kill();
        host.Step(); // the killed tween goes back to the pool
        var fresh = Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        // Both handles point at the same node, so the calls below would hit the new tween if a
        // handle were recognised by its node alone.
        Assert.Same(old.AsTween.Node, fresh.AsTween.Node);
        Assert.False(old.IsActive);
        old.Kill(true);
        old.Pause();
        old.ChangeEndValue(50f);
        // Setters on a stale handle must stay chainable and have no effect; any one getting
        // through would change the value, end value or playing state asserted below.
        old.SetLoops(5).SetDelay(3f).SetEase(Ease.InBack);
        old.Complete();
        Assert.True(fresh.IsPlaying);
        host.Step(2);
        Assert.Equal(0.5f, b);
        Assert.Equal(1f, fresh.EndValue);
        Assert.NotEqual(old, fresh.AsTween);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_completing()
    {
        using var host = Host();
        var obj = new SceneObject("Gone");
        int done = 0, killed = 0;
        var t = obj.Transform.TweenPosition(new Vector3(1, 0, 0), 1f).OnComplete(() => done++).OnKill(() => killed++);
        host.Step();
        // The tween is a quarter done at this point. Losing its target counts as a kill, so OnKill
        // runs once and OnComplete does not.
        SceneObject.Destroy(obj);
        host.Step(5);
        Assert.False(t.IsActive);
        Assert.Equal((0, 1), (done, killed));
    }

    [Fact]
    public void Callbacks_may_kill_and_make_tweens_while_tweens_update()
    {
        using var host = Host();
        float a = 0f, b = 0f, c = 0f;
        // Declared before ta so that its callback can capture the variable; the real handle is
        // assigned before the first step.
        Tween<float> tb = default;
        // With the default OutQuad ease the first frame gives a = 1 - 0.75 * 0.75 = 0.4375,
        // already above 0.2, so tb is killed in the very frame that also updates it.
        var ta = Tweens.To(() => a, x => a = x, 1f, 1f).OnUpdate(() => { if (a > 0.2f) tb.Kill(); });
        tb = Tweens.To(() => b, x => b = x, 1f, 1f);
        Tween<float> tc = default;
        // Lasts a single frame, so the follow-up is created while tweens are being updated. It
        // must wait for the next frame, or c would not still be 1 after the first step.
        Tweens.To(() => c, x => c = x, 1f, 0.25f).OnComplete(() => tc = Tweens.To(() => c, x => c = x, 0f, 0.25f));
        host.Step();
        Assert.False(tb.IsActive);
        Assert.True(tc.IsActive);
        Assert.Equal(1f, c);
        host.Step();
        Assert.Equal(0f, c); // the follow-up started next frame
        var self = Tweens.To(() => a, x => a = x, 5f, 1f);
        // Killing the tween whose own update is running must not disturb the rest; ta, at 0.75 s,
        // stays active.
        self.OnUpdate(() => self.Kill());
        host.Step();
        Assert.False(self.IsActive);
        Assert.True(ta.IsActive);
    }

    [Fact]
    public void A_throwing_setter_stops_its_tween_and_is_logged_others_run_on()
    {
        using var host = Host(throwOnCallbackError: false);
        float ok = 0f;
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tweens.To(() => ok, x => ok = x, 1f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        // The throwing tween is dropped after its first failing write, while the one created after
        // it still gets both frames and reaches 0.5.
        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, ok);
        Assert.Contains(host.Log, l => l.type == LogType.Exception && l.message.Contains("boom"));
    }

    [Fact]
    public void Kill_all_and_the_pool_reuses_storage()
    {
        using var host = Host();
        for (int i = 0; i < 10; i++) Tweens.Value(0f, 1f, 1f, _ => { });
        Assert.Equal(10, Tweens.ActiveCount);
        Assert.Equal(10, Tweens.KillAll());
        host.Step();
        Assert.Equal(0, Tweens.ActiveCount);
        // All ten nodes are pooled only after the step. The next ten tweens then empty the pool
        // again, which shows they took those nodes instead of new ones.
        Assert.Equal(10, TweenWorld.Current.PooledCount);
        for (int i = 0; i < 10; i++) Tweens.Value(0f, 1f, 1f, _ => { });
        Assert.Equal(0, TweenWorld.Current.PooledCount);
    }
}
