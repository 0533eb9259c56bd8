using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Animation;

/// <summary>Counts clip events without keeping them.</summary>
public sealed class EventCounter : Component, IAnimationEventReceiver
{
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
    public Animator Animator = null!;
    public int Offset;
    int _frame;

    protected internal override void OnUpdate()
    {
        int f = (_frame++ + Offset) % 240;
        Animator.SetFloat(CharacterControllers.SpeedId, f < 120 ? 1f : 0f);
        if (f == 30) Animator.SetTrigger(CharacterControllers.AttackTriggerId);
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
            a.Controller = i % 2 == 0 ? controller : new AnimatorOverrideController(controller) { ["Attack"] = new AnimationClip("Swing", 0.5f).AddEvent(0.3f, "Strike") };
            if (i % 3 == 0) a.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
            var rig = new PrimitiveRigBuilder().Build(o);
            counters.Add(o.AddComponent<EventCounter>());
            var d = o.AddComponent<HeroDriver>();
            d.Animator = a;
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
        Assert.All(counters, c => Assert.True(c.Strikes > 0 && c.Footsteps > 0));
        Assert.True(marks > 3);
    }
}
