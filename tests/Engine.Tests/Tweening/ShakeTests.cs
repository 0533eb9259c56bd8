/*
 * Tests shake and punch tweens, which swing a value around its starting point and bring it back
 * there. Trace runs one such tween in a new seeded host and returns the offset from the start
 * position frame by frame; the tests then check bounds, fading, repeatability and the final return
 * to zero on that list. The remaining tests drive a host directly where a loop, an overlap of two
 * tweens or a rotation is at issue. Frame counts are chosen to outlast the tween whenever its end
 * state is checked.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class ShakeTests
{
    /// <summary>
    /// Each call builds and disposes its own host, so the seed alone decides the random swings. The
    /// frame count must reach past the end of the tween, since callers expect the last entry to be
    /// zero.
    /// </summary>
    static List<Vector3> Trace(int seed, Func<Transform, Tween> make, int frames = 70)
    {
        using var host = new HeadlessHost(seed: seed);
        var tr = new SceneObject("T").Transform;
        tr.LocalPosition = new Vector3(1, 2, 3);
        make(tr);
        var trace = new List<Vector3>();
        // Subtracting the nonzero start leaves only the motion, so a shake that wrote absolute
        // values around the origin would be caught.
        for (int i = 0; i < frames; i++) { host.Step(); trace.Add(tr.LocalPosition - new Vector3(1, 2, 3)); }
        return trace;
    }

    [Theory]
    [InlineData(ShakeRandomness.Full)]
    [InlineData(ShakeRandomness.Harmonic)]
    public void Shake_stays_within_strength_fades_and_ends_where_it_started(ShakeRandomness mode)
    {
        var strength = new Vector3(0.5f, 1f, 0f);
        var trace = Trace(7, t => t.ShakePosition(1f, strength, vibrato: 12, randomness: 90f, fadeOut: true, mode: mode));
        Assert.All(trace, o =>
        {
            // Strength bounds each axis separately, not the length of the vector; the extra 0.0001
            // allows for float rounding.
            Assert.InRange(MathF.Abs(o.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(o.Y), 0f, 1.0001f);
            Assert.Equal(0f, o.Z); // no strength on z: never moves there
        });
        // Compares the largest swing of the first 20 frames with that of frames 46 to 60. The
        // lower bound on the early swing keeps a shake that hardly moves from passing.
        var early = trace.Take(20).Max(o => o.Length());
        var late = trace.Skip(45).Take(15).Max(o => o.Length());
        Assert.True(early > 0.3f, $"early swing {early}");
        Assert.True(late < early * 0.6f, $"late {late} vs early {early}");
        Assert.Equal(Vector3.Zero, trace[^1]);
    }

    [Fact]
    public void Shakes_replay_from_the_seed()
    {
        Func<Transform, Tween> shake = t => t.ShakePosition(0.5f, 1f);
        // Equal seeds must give the same list element by element in two separate hosts, and
        // another seed must differ.
        Assert.Equal(Trace(3, shake), Trace(3, shake));
        Assert.NotEqual(Trace(3, shake), Trace(4, shake));
    }

    [Fact]
    public void Punch_reaches_the_punch_then_springs_back()
    {
        var punch = new Vector3(0, 0, 2f);
        var trace = Trace(1, t => t.PunchPosition(punch, 1f, vibrato: 4, elasticity: 0.5f).SetEase(Ease.Linear));
        Assert.Equal(2f, trace.Max(o => o.Z), 3);      // first swing, full length
        // Worked out: 2 * 3/4 * 0.5 = 0.75, on the opposite side of the start.
        Assert.Equal(-0.75f, trace.Min(o => o.Z), 3);  // second swing: 3/4 of the punch times the elasticity
        Assert.All(trace, o => Assert.Equal(0f, o.X));
        Assert.Equal(Vector3.Zero, trace[^1]);

        // With zero elasticity nothing swings past the start, so z stays at or above zero apart
        // from rounding.
        var stiff = Trace(1, t => t.PunchPosition(punch, 1f, vibrato: 4, elasticity: 0f));
        Assert.All(stiff, o => Assert.True(o.Z >= -1e-5f));
    }

    [Fact]
    public void An_endless_punch_keeps_punching()
    {
        using var host = new HeadlessHost();
        var tr = new SceneObject("T").Transform;
        var t = tr.PunchPosition(new Vector3(5, 0, 0), 1f, vibrato: 1, elasticity: 1f).SetLoops(-1).SetDelay(0.3f);
        host.Step(17); // still in the delay
        Assert.Equal(0f, tr.LocalPosition.X);
        float peak = 0f;
        // The peak is collected over several loops, because a frame need not fall exactly on the
        // top of a swing; hence 4.8 is accepted for a punch of 5.
        for (int i = 0; i < 180; i++) { host.Step(); peak = MathF.Max(peak, tr.LocalPosition.X); }
        Assert.True(t.IsPlaying);
        Assert.True(t.CompletedLoops >= 2);
        Assert.InRange(peak, 4.8f, 5f);
    }

    [Fact]
    public void A_punch_during_a_shake_ends_at_zero_when_both_reset_on_completion()
    {
        using var host = new HeadlessHost();
        var offset = Vector3.Zero;
        // Both tweens write the same variable and overlap: the shake ends and clears the offset
        // while the punch is still writing to it. Whichever completes last leaves zero behind,
        // which is what the final check relies on.
        Tweens.Shake(() => offset, v => offset = v, 0.5f, new Vector3(1f), 10, 90f, true, ShakeRandomness.Full)
            .OnComplete(() => offset = Vector3.Zero);
        host.Step(10);
        Tweens.Punch(() => offset, v => offset = v, new Vector3(0.5f, 0, 0), 0.6f, 10, 1f)
            .OnComplete(() => offset = Vector3.Zero);
        host.Step(25);
        Assert.NotEqual(Vector3.Zero, offset); // the punch still runs after the shake ended
        host.Step(20);
        Assert.Equal(Vector3.Zero, offset);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Rotation_shake_moves_the_local_angles_and_restores_them()
    {
        using var host = new HeadlessHost();
        var tr = new SceneObject("T").Transform;
        tr.LocalRotation = MathX.Euler(0, 30, 0);
        tr.ShakeRotation(0.5f, new Vector3(0, 0, 10f));
        float maxAngle = 0f;
        for (int i = 0; i < 40; i++) { host.Step(); maxAngle = MathF.Max(maxAngle, MathX.Angle(tr.LocalRotation, MathX.Euler(0, 30, 0))); }
        // The lower bound proves that the rotation really shook, the upper one that it kept within
        // the 10 degree strength around the starting 30 degree turn.
        Assert.InRange(maxAngle, 2f, 10.01f);
        Assert.True(MathX.Angle(tr.LocalRotation, MathX.Euler(0, 30, 0)) < 0.01f);
    }
}
