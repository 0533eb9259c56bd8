/*
 * Runs a camera brain in a headless scene and checks which virtual camera it picks, how it blends
 * between two of them, and how follow, lens tweens and offsets reach the real camera. Each test
 * builds a RigFixture, adds virtual cameras through Vcam, steps the host and then reads the pose,
 * the blend state or the event log. A changed priority is followed by a step before its effect is
 * checked. The first step settles on a starting camera by a cut, so the blend tests spend one step
 * on that before they change a priority.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.CameraRig;

/// <summary>A camera with a brain and a log of its events; quarter-second frames.</summary>
sealed class RigFixture : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so linear blends over 0.5, 1 or 2 seconds land on round
    /// values and many checks can compare floats without a tolerance. Field initialisers run before
    /// the constructor body, so the host exists before the first scene object is made.
    /// </summary>
    public readonly HeadlessHost Host = new(deltaTime: 0.25f);
    public readonly Camera Camera;
    public readonly CameraBrain Brain;
    public readonly List<string> Events = new();

    public RigFixture(float blend = 1f)
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera = obj.AddComponent<Camera>();
        Brain = obj.AddComponent<CameraBrain>();
        // Linear easing makes the position proportional to elapsed time: a 1 second blend over 8
        // units moves 2 units a frame.
        Brain.DefaultBlend = new CameraBlend(blend, Ease.Linear);
        // The outgoing camera may be null and is logged as an empty name; the incoming one is read
        // without a null check.
        Brain.BlendStarted += (a, b) => Events.Add($"started {a?.Name} {b.Name}");
        Brain.BlendFinished += (a, b) => Events.Add($"finished {a?.Name} {b.Name}");
    }

    /// <summary>
    /// Creation order matters when priorities are equal, because the camera enabled last wins the
    /// tie.
    /// </summary>
    public VirtualCamera Vcam(string name, int priority, Vector3 position, float fov = 60f)
    {
        var v = new SceneObject(name).AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        v.Transform.Position = position;
        return v;
    }

    public float X => Camera.Transform.Position.X;

    public void Dispose() => Host.Dispose();
}

public class CameraBrainTests
{
    /// <summary>
    /// Ranks by priority first, then by how recently a camera was enabled. Disabling the component
    /// and deactivating its owner both take a camera out of the running.
    /// </summary>
    [Fact]
    public void The_highest_priority_live_camera_wins_and_the_latest_enabled_breaks_ties()
    {
        using var f = new RigFixture();
        var a = f.Vcam("A", 10, new Vector3(0, 0, 0));
        var b = f.Vcam("B", 20, new Vector3(10, 0, 0));
        f.Host.Step();
        Assert.Same(b, f.Brain.ActiveCamera);
        Assert.Equal(10f, f.X); // the first camera is a cut
        Assert.Empty(f.Events);

        var c = f.Vcam("C", 20, new Vector3(20, 0, 0));
        f.Host.Step();
        // ActiveCamera names the winner from the first frame of the change, while the one second
        // default blend has only begun.
        Assert.Same(c, f.Brain.ActiveCamera);
        b.Enabled = false;
        b.Enabled = true; // re-enabled: now the latest of the two at 20
        f.Host.Step();
        Assert.Same(b, f.Brain.ActiveCamera);
        // The two cameras at 20 leave by different routes, one through its owner and one through
        // its own switch, so only A at 10 remains.
        b.Owner.SetActive(false);
        c.Enabled = false;
        f.Host.Step();
        Assert.Same(a, f.Brain.ActiveCamera);
        Assert.True(a.IsLive);
        Assert.False(c.IsLive);
    }

    /// <summary>
    /// The switch happens in the first of six frames, which already counts 0.25 s of blend time: x
    /// is 2, 4, 6, then 8 at 1 s. IsBlending is false in the frame that reaches the end, not one
    /// frame later.
    /// </summary>
    [Fact]
    public void A_blend_eases_over_its_duration_and_reports_finished_once_the_frame_after()
    {
        using var f = new RigFixture(blend: 1f);
        var a = f.Vcam("A", 10, new Vector3(0, 0, 0), fov: 60f);
        var b = f.Vcam("B", 5, new Vector3(8, 0, 0), fov: 20f);
        // Makes A the current camera by a cut; without this step B would be the first camera and
        // nothing would blend.
        f.Host.Step();
        b.Priority = 100;
        var seen = new List<(float x, bool blending)>();
        for (int i = 0; i < 6; i++)
        {
            f.Host.Step();
            seen.Add((f.X, f.Brain.IsBlending));
        }
        Assert.Equal(new[] { (2f, true), (4f, true), (6f, true), (8f, false), (8f, false), (8f, false) }, seen);
        // Six frames run past the end by two, so a finished event raised every frame would show up
        // here as a duplicate.
        Assert.Equal(new[] { "started A B", "finished A B" }, f.Events);
        Assert.Equal(20f, f.Camera.FieldOfView);
    }

    /// <summary>
    /// Pins the gap between the two signals: IsBlending drops in the frame the blend completes, and
    /// BlendFinished follows one frame later.
    /// </summary>
    [Fact]
    public void Finished_is_raised_in_the_first_frame_after_the_blend_ended()
    {
        using var f = new RigFixture(blend: 0.5f);
        f.Vcam("A", 10, Vector3.Zero);
        var b = f.Vcam("B", 5, Vector3.One);
        f.Host.Step();
        b.Priority = 11;
        f.Host.Step(2); // 0.25, then 0.5: ended
        Assert.False(f.Brain.IsBlending);
        // Only the started event is in the log so far.
        Assert.Single(f.Events);
        f.Host.Step();
        Assert.Equal(2, f.Events.Count);
        Assert.Equal("finished A B", f.Events[1]);
    }

    /// <summary>
    /// Two frames of a one second blend give progress 0.5, so the lens is halfway from 60 to 30 at
    /// 45 and the height halfway from 0 to 4 at 2.
    /// </summary>
    [Fact]
    public void Blend_progress_and_lens_are_reported_mid_blend()
    {
        using var f = new RigFixture(blend: 1f);
        var a = f.Vcam("A", 10, Vector3.Zero, fov: 60f);
        var b = f.Vcam("B", 5, new Vector3(0, 4, 0), fov: 30f);
        f.Host.Step();
        b.Priority = 20;
        f.Host.Step(2);
        var info = f.Brain.ActiveBlend;
        Assert.True(info.IsValid);
        Assert.Same(a, info.CameraA);
        Assert.Same(b, info.CameraB);
        Assert.Equal(0.5f, info.Progress, 4);
        Assert.Equal(45f, f.Camera.FieldOfView, 3);
        Assert.Equal(2f, f.Camera.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The rule covers A to B only. The way back finds no rule and uses the one second default,
    /// which is why the log holds B to A events and none for the cut.
    /// </summary>
    [Fact]
    public void A_cut_rule_switches_at_once_without_blend_events()
    {
        using var f = new RigFixture(blend: 1f);
        var a = f.Vcam("A", 10, Vector3.Zero);
        var b = f.Vcam("B", 5, new Vector3(8, 0, 0));
        f.Brain.CustomBlends.Add(new CameraBlendRule(a, b, CameraBlend.Cut));
        f.Host.Step();
        b.Priority = 20;
        f.Host.Step();
        Assert.Equal(8f, f.X);
        Assert.False(f.Brain.IsBlending);
        b.Priority = 0; // back: the default blend
        f.Host.Step();
        Assert.True(f.Brain.IsBlending);
        // The blend has run 0.25 s already; three more frames complete it, the fourth raises the
        // finished event and the fifth shows that nothing follows.
        f.Host.Step(5);
        Assert.Equal(new[] { "started B A", "finished B A" }, f.Events);
    }

    /// <summary>
    /// Cut has two effects, depending on whether a blend is running. During a blend it jumps to the
    /// end and still reports finished; when idle it makes the next camera change instant and
    /// silent.
    /// </summary>
    [Fact]
    public void Cut_ends_a_running_blend_or_makes_the_next_change_a_cut()
    {
        using var f = new RigFixture(blend: 2f);
        var a = f.Vcam("A", 10, Vector3.Zero);
        var b = f.Vcam("B", 5, new Vector3(8, 0, 0));
        f.Host.Step();
        b.Priority = 20;
        f.Host.Step();
        // Only 0.25 s of the 2 s have passed, so x would be 2 in the next frame without the cut;
        // it is 8 instead.
        f.Brain.Cut();
        f.Host.Step();
        Assert.Equal(8f, f.X);
        // The finished event needs this extra frame, as it does after a blend that runs its full
        // length.
        f.Host.Step();
        Assert.Equal(new[] { "started A B", "finished A B" }, f.Events);

        // No blend is running now, so the request is kept until the priority change in the next
        // frame uses it up.
        f.Brain.Cut();
        a.Priority = 30;
        f.Host.Step();
        Assert.Equal(0f, f.X);
        f.Host.Step(10);
        // Ten further frames add no event, so the cut reported neither a start nor a finish.
        Assert.Equal(2, f.Events.Count);
    }

    /// <summary>
    /// The rule with a null outgoing camera is added first, yet the exact pair is used, so list
    /// order does not decide here. After one frame the durations tell the candidates apart: 0.5 s
    /// gives x = 4, 1 s would give 2 and the 2 s default 1.
    /// </summary>
    [Fact]
    public void Pair_rules_pick_the_blend_exact_pairs_first()
    {
        using var f = new RigFixture(blend: 2f);
        var a = f.Vcam("A", 10, Vector3.Zero);
        var b = f.Vcam("B", 5, new Vector3(8, 0, 0));
        f.Brain.CustomBlends.Add(new CameraBlendRule(null, b, new CameraBlend(1f, Ease.Linear)));
        f.Brain.CustomBlends.Add(new CameraBlendRule(a, b, new CameraBlend(0.5f, Ease.Linear)));
        f.Host.Step();
        b.Priority = 20;
        f.Host.Step();
        Assert.Equal(4f, f.X); // half of the 0.5 s exact-pair blend
        f.Host.Step();
        Assert.False(f.Brain.IsBlending);
    }

    /// <summary>
    /// A new winner in mid-blend starts a fresh blend from the pose on screen. The event names B as
    /// the outgoing camera although the view was still between A and B, and the finished event for
    /// A to B is never raised.
    /// </summary>
    [Fact]
    public void An_interrupted_blend_reports_only_the_blend_that_ends()
    {
        using var f = new RigFixture(blend: 1f);
        var a = f.Vcam("A", 10, Vector3.Zero);
        var b = f.Vcam("B", 5, new Vector3(8, 0, 0));
        var c = f.Vcam("C", 5, new Vector3(-8, 0, 0));
        f.Host.Step();
        b.Priority = 20;
        f.Host.Step(2); // x = 4
        c.Priority = 30;
        f.Host.Step(); // from the frozen mid-blend pose (4) towards -8
        // One frame is a quarter of the new blend: 4 + 0.25 * (-8 - 4) = 1. Starting from B's own
        // position would give 8 - 4 = 4.
        Assert.Equal(1f, f.X, 4);
        f.Host.Step(6);
        Assert.Equal(-8f, f.X);
        Assert.Equal(new[] { "started A B", "started B C", "finished B C" }, f.Events);
    }

    /// <summary>
    /// Half a second out takes x to 2. The return must take the same half second, two frames, where
    /// a full 2 s blend would still be at 1.5.
    /// </summary>
    [Fact]
    public void Going_back_mid_blend_takes_no_longer_than_the_way_out()
    {
        using var f = new RigFixture(blend: 2f);
        var a = f.Vcam("A", 10, Vector3.Zero);
        var b = f.Vcam("B", 5, new Vector3(8, 0, 0));
        f.Host.Step();
        b.Priority = 20;
        f.Host.Step(2); // 0.5 s out
        b.Priority = 0;
        f.Host.Step(2);
        Assert.Equal(0f, f.X);
        Assert.False(f.Brain.IsBlending);
    }

    /// <summary>
    /// Walks one camera through offset, aim, damping, snapping and offset space in turn; each stage
    /// starts from the state the previous one left.
    /// </summary>
    [Fact]
    public void Follow_offset_look_at_and_damping()
    {
        using var f = new RigFixture();
        var target = new SceneObject("Hero").Transform;
        target.Position = new Vector3(3, 0, 3);
        var v = f.Vcam("Follow", 10, Vector3.Zero);
        v.Follow = target;
        v.LookAt = target;
        v.FollowOffset = new Vector3(0, 4, -3);
        f.Host.Step();
        // The undamped body sits at target plus offset, (3, 0, 3) + (0, 4, -3), and the aim runs
        // from there back along the negated offset.
        Assert.Equal(new Vector3(3, 4, 0), f.Camera.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -4, 3)), f.Camera.Transform.Forward) < 1e-4f);

        v.PositionDamping = 0.5f;
        target.Position = new Vector3(13, 0, 3);
        f.Host.Step();
        var x = f.Camera.Transform.Position.X;
        Assert.InRange(x, 3.5f, 12.5f); // on its way, not there
        // Damping closes 1 - exp(-dt / damping) of the gap per frame. With 0.25 s and 0.5 that is
        // about 0.39 of 10 units, so x is near 6.93.
        Assert.Equal(3f + 10f * (1f - MathF.Exp(-0.5f)), x, 3);
        // Skips the remaining lag: the next frame stands at the target although damping is still
        // 0.5.
        v.SnapToTargets();
        f.Host.Step();
        Assert.Equal(13f, f.Camera.Transform.Position.X, 4);

        // Damping is turned off so that a single frame shows the effect of the new offset space.
        v.PositionDamping = 0f;
        v.OffsetSpace = FollowOffsetSpace.TargetLocal;
        target.Rotation = MathX.Euler(0, 90, 0); // facing +X: "behind" is -X
        f.Host.Step();
        // The local offset (0, 4, -3) turns with the target, so its -Z becomes world -X: 13 - 3 =
        // 10 for x, while z stays at the target's 3.
        Assert.True(Vector3.Distance(new Vector3(10, 4, 3), f.Camera.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Two frames are half of the one second tweens: 60 to 40 gives 50, and 5 to 1.4 gives 3.2.
    /// </summary>
    [Fact]
    public void Lens_tweens_on_the_live_camera_reach_the_real_camera()
    {
        using var f = new RigFixture();
        var v = f.Vcam("A", 10, Vector3.Zero, fov: 60f);
        v.OrthographicSize = 5f;
        v.TweenFieldOfView(40f, 1f).SetEase(Ease.Linear);
        v.TweenOrthographicSize(1.4f, 1f).SetEase(Ease.Linear);
        f.Host.Step(2);
        Assert.Equal(50f, f.Camera.FieldOfView, 3);
        Assert.Equal(3.2f, f.Camera.OrthographicSize, 3);
        f.Host.Step(2);
        Assert.Equal(40f, f.Camera.FieldOfView, 3);
    }

    /// <summary>
    /// The offset is applied to the view that reaches the real camera, not to the virtual camera's
    /// transform, so it cannot build up from frame to frame.
    /// </summary>
    [Fact]
    public void Camera_offset_moves_in_camera_axes_and_turns_the_view()
    {
        using var f = new RigFixture();
        var v = f.Vcam("A", 10, new Vector3(0, 0, 0));
        v.Transform.Rotation = MathX.Euler(0, 90, 0); // looking along +X, right is -Z
        var offset = v.Owner.AddComponent<CameraOffset>();
        offset.Offset = new Vector3(1, 0, 0);
        offset.EulerAngles = new Vector3(0, 0, 10);
        f.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), f.Camera.Transform.Position) < 1e-4f);
        // The roll is added on top of the virtual camera's rotation, so the angle between the two
        // views is exactly the 10 degrees asked for.
        Assert.Equal(10f, MathX.Angle(f.Camera.Transform.Rotation, v.Transform.Rotation), 2);
        Assert.Equal(Vector3.Zero, v.Transform.Position); // the body itself is untouched
        offset.ResetOffsets();
        f.Host.Step();
        Assert.True(Vector3.Distance(Vector3.Zero, f.Camera.Transform.Position) < 1e-5f);
    }

    /// <summary>
    /// The shakes last 0.5 s: the first frame at 0.25 s is displaced, and the third at 0.75 s is
    /// past the end and must be at rest.
    /// </summary>
    [Fact]
    public void Shaking_and_punching_the_offset_end_back_at_rest()
    {
        using var f = new RigFixture();
        var v = f.Vcam("A", 10, Vector3.Zero);
        var offset = v.Owner.AddComponent<CameraOffset>();
        offset.ShakeOffset(0.5f, new Vector3(0.5f), 10);
        offset.ShakeRotation(0.5f, new Vector3(3f), 10);
        f.Host.Step();
        Assert.NotEqual(Vector3.Zero, f.Camera.Transform.Position);
        f.Host.Step(2);
        Assert.True(Vector3.Distance(Vector3.Zero, f.Camera.Transform.Position) < 1e-4f);
        Assert.True(MathX.Angle(Quaternion.Identity, f.Camera.Transform.Rotation) < 0.05f);

        offset.PunchOffset(new Vector3(0, 0, 1), 1f, 3).SetEase(Ease.Linear);
        f.Host.Step();
        Assert.Equal(1f, f.Camera.Transform.Position.Z, 4); // three swings, four legs: the first peak a quarter in
        f.Host.Step(3);
        Assert.True(Vector3.Distance(Vector3.Zero, f.Camera.Transform.Position) < 1e-4f);
    }
}
