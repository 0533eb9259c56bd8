/*
 * Pins the ease formulas numerically and shows how tweens choose and apply an ease. The first
 * tests call EaseFunctions.Evaluate directly: both ends for the whole enum, a table of known
 * points, and the relations that tie the In, Out and InOut forms of a family together. Those
 * relations compute enum members by adding to the In member, so they rest on the numbering that a
 * further test fixes. The last two tests run real tweens inside a HeadlessHost, stepping them by
 * hand with ManualUpdate so that the result depends only on the seconds passed in.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Enumerates the enum itself, so a newly added ease is tested without editing a list.
    /// Ease.Unset is among the values, which means Evaluate has to give a usable curve for it too.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_is_continuous_at_both_ends(Ease ease)
    {
        // Compared without tolerance: a finished tween must land on its end value exactly, not
        // nearly.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // The formulas themselves must meet the ends, not just the clamp.
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Known_points(Ease ease, float t, float expected)
    {
        // Four decimals absorb float rounding in the sine, power and root formulas. Most InOut
        // rows sample only the midpoint, where symmetry forces 0.5; their shape is covered by the
        // relations in the next test.
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.InSine, true)]
    [InlineData(Ease.InQuad, true)]
    [InlineData(Ease.InCubic, true)]
    [InlineData(Ease.InQuart, true)]
    [InlineData(Ease.InQuint, true)]
    [InlineData(Ease.InExpo, true)]
    [InlineData(Ease.InCirc, true)]
    [InlineData(Ease.InBounce, true)]
    [InlineData(Ease.InBack, false)]
    [InlineData(Ease.InElastic, false)]
    public void In_out_and_in_out_curves_agree(Ease inEase, bool inOutIsSqueezedIn)
    {
        // Relies on the enum listing each family as In, Out, InOut with consecutive numbers.
        // Inserting a member inside a family would make these sums pick the wrong curve.
        var outEase = inEase + 1;
        var inOut = inEase + 2;
        foreach (var t in new[] { 0.1f, 0.3f, 0.45f, 0.8f })
        {
            // Out is In turned by half a turn: for InQuad at t = 0.3, 1 - 0.7 * 0.7 = 0.51, which
            // OutQuad must also give.
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 4);
            // InOut is symmetric about the point (0.5, 0.5), so values at t and 1 - t add up to 1.
            Assert.Equal(1f, EaseFunctions.Evaluate(inOut, t) + EaseFunctions.Evaluate(inOut, 1f - t), 4);
            // The first half of InOut is In at double speed and half height: InQuad at t = 0.3
            // gives 0.6 * 0.6 * 0.5 = 0.18. The Back and Elastic rows pass false and skip this
            // check.
            if (inOutIsSqueezedIn && t < 0.5f)
                Assert.Equal(EaseFunctions.Evaluate(inEase, 2f * t) * 0.5f, EaseFunctions.Evaluate(inOut, t), 4);
        }
    }

    [Theory]
    [InlineData(0, Ease.Unset)]
    [InlineData(1, Ease.Linear)]
    [InlineData(2, Ease.InSine)]
    [InlineData(7, Ease.InOutQuad)]
    [InlineData(10, Ease.InOutCubic)]
    [InlineData(12, Ease.OutQuart)]
    [InlineData(27, Ease.OutBack)]
    [InlineData(31, Ease.InOutBounce)]
    public void Authored_numbers_map_to_the_standard_order(int number, Ease ease)
    {
        // Numbers stored in authored data are cast straight to the enum, so reordering members
        // would silently change existing content.
        Assert.Equal(ease, (Ease)number);
    }

    [Fact]
    public void Unset_ease_follows_the_world_default()
    {
        using var host = new HeadlessHost();
        float a = 0f, b = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetUpdate(TweenUpdate.Manual).ManualUpdate(0.5f);
        Assert.Equal(0.75f, a, 4); // OutQuad by default
        // Set after the first tween was made and run; the second tween, which names no ease
        // either, picks it up and reaches 0.5 instead of 0.75.
        Tweens.DefaultEase = Ease.Linear;
        Tweens.To(() => b, v => b = v, 1f, 1f).SetUpdate(TweenUpdate.Manual).ManualUpdate(0.5f);
        Assert.Equal(0.5f, b, 4);
    }

    [Fact]
    public void A_curve_ease_is_read_over_the_curve_time_span()
    {
        using var host = new HeadlessHost();
        // The keys span 2 units of curve time while the tween lasts 4 s, so curve time runs at
        // half the tween's time. The last key is 0, hence the tween finishes back on its start
        // value and not on 10.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 10f, 4f).SetEase(curve).SetUpdate(TweenUpdate.Manual);
        t.ManualUpdate(2f);
        Assert.Equal(10f, v, 3); // half the tween = curve time 1, the peak
        t.ManualUpdate(2f);
        Assert.Equal(0f, v, 3);
    }
}
