/*
 * Pins down the order of steps in a frame and the rules that turn a raw delta into scaled time and
 * fixed steps. The loop's Trace hook receives the name of each step as it runs, and Recorder
 * callbacks add lines to the same list, so one record shows which callback ran inside which step.
 * Other tests cover systems that are made only when used, systems added by hand, and the time left
 * over after a long or invalid frame.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering.Rig;
using Engine.Scenes;
using Engine.Tests.Physics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

public class FrameTests
{
    // The frame as the architecture describes it, with one fixed step.
    static readonly string[] ExpectedFrame =
    [
        "time",
        "input",
        "fixed steps", "physics-step callbacks", "animators on the physics step", "physics and triggers", "fixed-step waits",
        "main-thread continuations", "starts", "per-frame callbacks",
        "routines",
        "navigation", "animators, timelines and particles", "tweens",
        "after-frame callbacks", "camera rig", "trails",
        "ui",
        "audio",
        "end-of-frame waits", "deferred destroys", "scene load", "prefs saving",
    ];

    /// <summary>Writes its callbacks into the same record as the loop's trace.</summary>
    sealed class Recorder : Behaviour, ITriggerHandler
    {
        /// <summary>
        /// Must be set before the first step, since the callbacks add to it without a check. Their
        /// "&gt; " prefix keeps them apart from the loop's step names.
        /// </summary>
        public List<string> Sink = null!;
        protected internal override void OnFixedUpdate() => Sink.Add("> fixed update");
        protected internal override void OnUpdate() => Sink.Add("> update");
        protected internal override void OnLateUpdate() => Sink.Add("> late update");
        public void OnTriggerStay(Collider other) => Sink.Add("> trigger stay");
    }

    [Fact]
    public void One_frame_runs_every_system_once_in_the_declared_order_and_callbacks_inside_their_steps()
    {
        using var host = new HeadlessHost();
        // Reading Current makes each system. One that was never touched is skipped by the loop,
        // and its step would be missing from the trace.
        _ = PhysicsWorld.Current; _ = AnimationWorld.Current; _ = NavWorld.Current; _ = TweenWorld.Current;
        _ = CameraRigWorld.Current; _ = UiSystem.Current; _ = AudioWorld.Current;
        var record = new List<string>();
        // The zone and the visitor overlap at the origin, which keeps the trigger callback firing.
        // The second Recorder below has no collider, so there are two updates a frame but one
        // trigger stay.
        var zone = Kit.Sphere(Vector3.Zero, 1f, "Zone", trigger: true);
        var recorder = zone.Owner.AddComponent<Recorder>();
        recorder.Sink = record;
        Kit.Sphere(Vector3.Zero, 1f, "Visitor");
        var tweened = host.Spawn<Recorder>("Tweened");
        tweened.Sink = record;
        // The tween is long enough to be still running in the traced frame.
        tweened.Transform.TweenPositionX(5f, 10f).OnUpdate(() => record.Add("> tween"));
        host.Step(2); // starts done, the pair entered

        // Tracing starts only now, so step names come from a single frame. The callbacks already
        // wrote lines during the first two steps, but those lie before "time" and fall outside the
        // ranges that Between takes.
        host.Loop.Trace = record.Add;
        host.Step();
        host.Loop.Trace = null;

        var steps = record.Where(r => !r.StartsWith('>')).ToArray();
        Assert.Equal(ExpectedFrame, steps);
        Assert.Equal(FrameOrder.Names(), steps);
        Assert.Equal(["> fixed update", "> fixed update"], Between(record, "physics-step callbacks", "animators on the physics step"));
        Assert.Equal(["> trigger stay"], Between(record, "physics and triggers", "fixed-step waits"));
        Assert.Equal(["> update", "> update"], Between(record, "per-frame callbacks", "routines"));
        Assert.Equal(["> tween"], Between(record, "tweens", "after-frame callbacks"));
        Assert.Equal(["> late update", "> late update"], Between(record, "after-frame callbacks", "camera rig"));
    }

    static string[] Between(List<string> record, string from, string to)
    {
        // Both names must be in the record, with from ahead of to. Positions 3 and 6 skip four
        // entries and take two, which are the ones strictly between.
        int a = record.IndexOf(from), b = record.IndexOf(to);
        return record.Skip(a + 1).Take(b - a - 1).ToArray();
    }

    [Fact]
    public void Systems_a_run_never_touches_are_not_made_and_are_skipped()
    {
        using var host = new HeadlessHost();
        var record = new List<string>();
        host.Loop.Trace = record.Add;
        host.Step();
        Assert.DoesNotContain("physics and triggers", record);
        Assert.DoesNotContain("ui", record);
        Assert.Contains("prefs saving", record); // storage is made with the loop
        // FindService only looks: it returns null here and does not make the system as reading
        // Current does.
        Assert.Null(host.Loop.FindService<PhysicsWorld>());
    }

    sealed class Extra(List<string> sink, string name) : IFrameSystem
    {
        public void Tick(FramePhase phase) => sink.Add(name + "@" + phase);
    }

    [Fact]
    public void A_system_added_by_hand_runs_after_the_engine_systems_of_its_phase_by_order()
    {
        using var host = new HeadlessHost();
        _ = TweenWorld.Current;
        var record = new List<string>();
        // The later one is added first, so the result shows that order decides and not the
        // sequence of the calls. Even a negative order runs after the engine's own tween step.
        host.Loop.AddSystem(FramePhase.Tweens, new Extra(record, "late"), order: 5);
        host.Loop.AddSystem(FramePhase.Tweens, new Extra(record, "early"), order: -5);
        host.Loop.Trace = record.Add;
        host.Step();
        Assert.Equal(["tweens", "early@Tweens", "late@Tweens", "after-frame callbacks"], record.SkipWhile(r => r != "tweens").Take(4));
    }

    /// <summary>
    /// The length of one fixed step, so a frame of 0.05 s holds three.
    /// </summary>
    const float Step = 1f / 60f;

    // raw delta, time scale → scaled delta, unscaled delta, fixed steps this frame, fixed steps of a following 1/60 s frame
    public static TheoryData<float, float, float, float, int, int> TimeRules => new()
    {
        { Step, 1f, Step, Step, 1, 1 },
        { Step, 0f, 0f, Step, 0, 0 },
        { 0.05f, 1f, 0.05f, 0.05f, 3, 1 },
        { 0.1f, 1f, 0.1f, 0.1f, 5, 1 },            // six due: five run, the rest dropped
        { 1f, 1f, 1f / 3f, 1f / 3f, 5, 1 },        // a stall: clamped to 1/3 s, five steps, the rest dropped
        { 1f, 0f, 0f, 1f / 3f, 0, 0 },
        { float.NaN, 1f, 0f, 0f, 0, 1 },
        { float.PositiveInfinity, 1f, 0f, 0f, 0, 1 },
        { -0.5f, 1f, 0f, 0f, 0, 1 },
        { -0.5f, 0f, 0f, 0f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(TimeRules))]
    public void The_raw_delta_is_clamped_scaled_and_cut_into_fixed_steps(float raw, float scale, float scaled, float unscaled, int steps, int nextSteps)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = scale;
        host.DeltaTime = raw;
        // The count is a running total, so each frame is measured by the difference.
        var before = host.Loop.FixedStepCount;
        host.Step();
        // Scale 0 stops the scaled delta while the unscaled one goes on. A raw delta that is
        // negative, infinite or not a number counts as 0 for both.
        Assert.Equal(scaled, Time.DeltaTime, 1e-6f);
        Assert.Equal(unscaled, Time.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(steps, host.Loop.FixedStepCount - before);

        // A second, ordinary frame exposes time carried over. After 0.1 s six steps are due and
        // five run; had the sixth been kept, this frame would run two instead of one.
        host.DeltaTime = Step;
        before = host.Loop.FixedStepCount;
        host.Step();
        Assert.Equal(nextSteps, host.Loop.FixedStepCount - before);
    }
}
