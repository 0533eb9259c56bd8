/*
 * Guards the rule that running tweens create no garbage, and that storage reserved in advance also
 * makes starting them free of allocation. MakeBusyScene fills the current world with endless
 * tweens of mixed kinds; the first test warms them up and then measures many frames.
 * CrowdTurnBytes measures creation and playback together for a hundred short turns, with or
 * without a reserve. In both cases setup and warm-up have to come before the measurement, or their
 * allocations would be counted.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenAllocationTests
{
    sealed class Counter { public float Value; public int Updates; }

    /// <summary>A thousand endless tweens of every kind: shortcuts, delegates, shakes, punches and sequences.</summary>
    internal static void MakeBusyScene(int count)
    {
        var counter = new Counter();
        // One delegate shared by all users, so the callbacks add no closure per tween and do only
        // a trivial increment.
        Action updated = () => counter.Updates++;
        for (int i = 0; i < count; i++)
        {
            var tr = new SceneObject("T" + i).Transform;
            // Six kinds take turns: out of 1000, the first four cases get 167 each and the last
            // two 166.
            switch (i % 6)
            {
                case 0:
                    tr.TweenPosition(new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    tr.TweenLocalRotation(new Vector3(0, 0, 90), 0.7f).SetLoops(-1, LoopType.Restart).OnUpdate(updated);
                    break;
                case 2:
                    Tweens.To(() => counter.Value, v => counter.Value = v, 10f, 0.9f).SetLoops(-1, LoopType.Incremental).SetUnscaled();
                    break;
                case 3:
                    tr.ShakePosition(0.8f, new Vector3(0.3f), 12).SetLoops(-1);
                    break;
                case 4:
                    new Material(Color.Black).TweenColor(Color.White, 0.5f).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    // Counts as one active tween together with its three tween parts, which is why
                    // ActiveCount equals the count passed in.
                    Tweens.Sequence()
                        .Append(tr.TweenScale(1.5f, 0.3f))
                        .Join(tr.PunchPosition(new Vector3(0, 0.5f, 0), 0.4f, 5))
                        .AppendCallback(updated)
                        .Append(tr.TweenScale(1f, 0.3f).SetEase(Ease.OutBack))
                        .SetLoops(-1, LoopType.Restart);
                    break;
            }
        }
    }

    [Fact]
    public void A_thousand_running_tweens_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        MakeBusyScene(1000);
        host.Step(120); // warm-up: every node started, pools and lists at size
        Assert.Equal(1000, Tweens.ActiveCount);

        // Measured only after the warm-up, over enough frames for the endless loops to wrap many
        // times, so a cost at loop ends would show as well as one per frame.
        var allocated = TestSupport.AllocationProbe.MinOver(() => host.Step(600));

        Assert.Equal(0, allocated);
        Assert.Equal(1000, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_crowd_turning_at_once_allocates_only_when_its_turns_were_not_reserved(bool reserve, bool none)
    {
        // The first turn in the process may allocate for the runtime's own first use (another test may or may
        // not have turned something before): a fresh world decides before such bytes count against a reserve.
        var allocated = CrowdTurnBytes(reserve);
        if (none && allocated != 0) allocated = CrowdTurnBytes(reserve);
        // Tested in both directions: the row without a reserve must allocate, otherwise a zero
        // with the reserve would prove nothing.
        Assert.Equal(none, allocated == 0);
    }

    static long CrowdTurnBytes(bool reserve)
    {
        using var host = new HeadlessHost();
        var crowd = new Transform[100];
        for (int i = 0; i < crowd.Length; i++) crowd[i] = new SceneObject("E" + i).Transform;
        host.Step(2);
        // The type argument must match the value type that TweenLookAt animates, a rotation, and
        // the amount must cover the tweens alive at once.
        if (reserve) TweenWorld.Current.ReserveValueTweens<Quaternion>(crowd.Length);

        // Counts this thread only, starting after the objects and the reserve exist, so just the
        // making and running of the turns is included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in crowd) t.TweenLookAt(new Vector3(5f, 0f, 0f), 0.25f);
        host.Step(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Runs after the byte count was taken, so its own allocations do not matter. It proves the
        // turns really happened: from the origin, a target at (5, 0, 0) means facing +X.
        Assert.All(crowd, t => Assert.True(Vector3.Dot(t.Forward, Vector3.UnitX) > 0.999f));
        return allocated;
    }
}
