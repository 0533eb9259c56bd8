/*
 * Proves that busy animation scenes allocate no managed memory per frame once they are warm. Each
 * test builds its scene, runs warm-up frames so that one-time allocations are over, then measures
 * a further 600-frame run with the allocation probe. Small driver components keep state changes,
 * movement and collision ignores going during the measurement. Closing assertions check that the
 * work really took place, since an idle scene would also allocate nothing.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Animation;

/// <summary>Counts clip events without keeping them.</summary>
public sealed class EventCounter : Component, IAnimationEventReceiver
{
    /// <summary>
    /// Plain counters, because a growing list of events would itself allocate and spoil the
    /// measurement.
    /// </summary>
    public int Strikes, Footsteps, Other;
    public void OnAnimationEvent(in AnimationEventArgs e)
    {
        switch (e.StringParameter)
        {
            case "Strike": Strikes++; break;
            case "Footstep": Footsteps++; break;
            default: Other++; break;
        }
    }
}

/// <summary>Drives a hero's parameters on a fixed schedule, the way game code would each frame.</summary>
public sealed class HeroDriver : Component
{
    /// <summary>
    /// Must be assigned before the first step, as OnUpdate uses it without a null check.
    /// </summary>
    public Animator Animator = null!;
    public int Offset;
    int _frame;

    protected internal override void OnUpdate()
    {
        // The schedule repeats every 240 frames, and Offset shifts where a hero begins. With
        // Offset 21 the first update has f = 21, so the attack at f = 30 comes on the tenth
        // update.
        int f = (_frame++ + Offset) % 240;
        Animator.SetFloat(CharacterControllers.SpeedId, f < 120 ? 1f : 0f);
        if (f == 30) Animator.SetTrigger(CharacterControllers.AttackTriggerId);
        // Passed by name where the other triggers use ids, so the string overload is measured too.
        if (f == 150) Animator.SetTrigger("Dash");
        if (f == 200) Animator.SetTrigger(CharacterControllers.HitTriggerId);
        if (f == 215) Animator.CrossFade(CharacterControllers.IdleHash, 0.1f);
        Transform.Position += new Vector3(0.01f, 0, 0);
    }
}

public class AnimationAllocationTests
{
    [Fact]
    public void A_hundred_animated_heroes_with_rigs_events_particles_and_trails_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var controller = CharacterControllers.Default();
        var counters = new List<EventCounter>();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("Hero " + i);
            o.Transform.Position = new Vector3(i % 10, 0, i / 10);
            var a = o.AddComponent<Animator>();
            // Odd heroes get an override controller whose Attack clip is replaced. The new clip
            // needs its own Strike event, or the strike assertion at the end would fail for them.
            // The event sits at 0.3 of a 0.5 second clip, so at 0.15 seconds.
            a.Controller = i % 2 == 0 ? controller : new AnimatorOverrideController(controller) { ["Attack"] = new AnimationClip("Swing", 0.5f).AddEvent(0.3f, "Strike") };
            // Every third hero animates with physics, so both update modes are measured in one
            // scene.
            if (i % 3 == 0) a.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
            var rig = new PrimitiveRigBuilder().Build(o);
            counters.Add(o.AddComponent<EventCounter>());
            var d = o.AddComponent<HeroDriver>();
            d.Animator = a;
            // Spreads the heroes over the schedule, so different states and transitions are active
            // in the same frame.
            d.Offset = i * 7;
            if (i < 5) rig.Weapon!.Owner.AddComponent<TrailRenderer>();
        }
        var fx = new SceneObject("Fx").AddComponent<ParticleSystem>();
        fx.Bursts.Add(new ParticleBurst(0f, 20));
        fx.StartLifetime = new MinMaxFloat(0.5f, 1.5f);
        fx.Duration = 1f;
        var line = new SceneObject("Beam").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.One });
        var timeline = new SceneObject("Cutscene").AddComponent<Timeline>();
        var asset = new TimelineAsset("Loop", 2f);
        int marks = 0;
        asset.AddTrack("t").At(1f, _ => marks++).During(0.5f, 1f, static (_, _) => { });
        timeline.WrapMode = TimelineWrapMode.Loop;
        timeline.Play(asset);

        host.Step(300); // warm-up: every path runs at least once
        var allocated = TestSupport.AllocationProbe.MinOver(() => host.Step(600));

        Assert.Equal(0, allocated);
        // A zero proves nothing unless the events fired, so each hero must have struck and walked.
        Assert.All(counters, c => Assert.True(c.Strikes > 0 && c.Footsteps > 0));
        // At least 900 frames of 1/60 second make 15 seconds, enough for about seven passes of the
        // 2 second timeline.
        Assert.True(marks > 3);
    }

    [Fact]
    public void Shaped_trails_baked_ribbons_activation_timelines_and_timed_ignores_allocate_nothing_per_frame()
    {
        using var host = new HeadlessHost(deltaTime: 1f / 60f);
        var width = AnimationCurve.Smooth(new Vector2(0, 1), new Vector2(0.3f, 0.6f), new Vector2(1, 0));
        var colours = new Gradient([new GradientColorKey(0f, Color.White), new GradientColorKey(1f, Color.Red)],
            [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f)]);
        var trails = new List<TrailRenderer>();
        var meshes = new List<Mesh>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Blade " + i);
            // The phase is an angle in radians, so each blade starts at a different point of the
            // circle.
            o.AddComponent<Spinner>().Phase = i;
            var trail = o.AddComponent<TrailRenderer>();
            trail.WidthCurve = width;
            trail.ColorGradient = colours;
            // A blade moves about 0.1 units per frame (radius 1, 6 radians per second, 60 frames
            // per second), well over this minimum, so the trails keep gaining points.
            trail.MinVertexDistance = 0.01f;
            trails.Add(trail);
            meshes.Add(new Mesh());
        }
        var line = new SceneObject("Ray").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitZ * 5f });
        line.WidthCurve = width;
        line.ColorGradient = colours;

        var asset = new TimelineAsset("Pulse", 1f);
        var track = asset.AddTrack("Glow").Activation(0.2f, 0.5f);
        var glow = new SceneObject("Glow");
        var director = new SceneObject("Director").AddComponent<Timeline>();
        director.WrapMode = TimelineWrapMode.Loop;
        director.SetBinding(track, glow);
        director.Play(asset);

        var turret = new SceneObject("Turret").AddComponent<SphereCollider>();
        turret.IsTrigger = true;
        var shot = new SceneObject("Shot").AddComponent<SphereCollider>();
        var rearm = new SceneObject("Rearm").AddComponent<Rearmer>();
        rearm.A = turret;
        rearm.B = shot;

        // A Span cannot be captured by a lambda. The warm-up can pass this stack buffer as an
        // argument, but the measured lambda needs the array created below.
        Span<TrailPoint> points = stackalloc TrailPoint[80];
        void Frames(int count, Span<TrailPoint> buffer)
        {
            for (int f = 0; f < count; f++)
            {
                host.Step();
                for (int i = 0; i < trails.Count; i++)
                {
                    // Meshes and the point buffer are reused from frame to frame, so any
                    // allocation counted comes from the engine's work.
                    trails[i].BakeMesh(meshes[i], new Vector3(0, 10, -10));
                    trails[i].GetPoints(buffer);
                }
            }
        }

        Frames(120, points);
        // Created before the probe starts, so it is not counted.
        var buffer = new TrailPoint[80];
        var allocated = TestSupport.AllocationProbe.MinOver(() => Frames(600, buffer));
        Assert.Equal(0, allocated);
        Assert.All(trails, t => Assert.True(t.PositionCount > 10));
        // Each ignore lasts 0.25 seconds and at least 720 frames (12 seconds) have run, so the
        // pair is renewed far more than five times.
        Assert.True(rearm.Restored > 5);
    }
}

/// <summary>Swings its object round a circle, like a blade tip.</summary>
public sealed class Spinner : Component
{
    public float Phase;
    float _t;
    protected internal override void OnUpdate()
    {
        // Angle is 6 times the elapsed seconds plus Phase, so one full turn takes about 1.05
        // seconds.
        _t += Time.DeltaTime;
        Transform.Position = new Vector3(MathF.Cos(_t * 6f + Phase), 1f, MathF.Sin(_t * 6f + Phase));
    }
}

/// <summary>Ignores a pair for a short while again each time the last wait ran out.</summary>
public sealed class Rearmer : Component
{
    public Collider A = null!, B = null!;
    public int Restored;
    protected internal override void OnUpdate()
    {
        // Returns while the pair is still ignored. The first update finds no ignore in force, so
        // Restored counts that first arming as well as each renewal.
        if (Physics3D.GetIgnoreCollision(A, B)) return;
        Restored++;
        Physics3D.IgnoreCollisionFor(A, B, 0.25f);
    }
}
