/*
 * Measures what animating 100 heroes costs, once for the animators alone and once for a whole host
 * frame. Setup builds the heroes and runs them warm; after that both benchmarks feed parameters
 * through Drive before advancing anything. They share the running frame counter, so each call
 * continues the cycle where the last one stopped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Hosting;
using Engine.Scenes;

namespace Game.Bench;

/// <summary>100 animated heroes with the default controller, clip events, state changes and primitive rigs.</summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    /// <summary>
    /// Gives the clip events a receiver on each hero, so their delivery is part of the measured
    /// work.
    /// </summary>
    sealed class Counter : Component, IAnimationEventReceiver
    {
        public int Count;
        public void OnAnimationEvent(in AnimationEventArgs e) => Count++;
    }

    HeadlessHost _host = null!;
    readonly Animator[] _animators = new Animator[100];
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost { RenderEachFrame = true };
        var controller = CharacterControllers.Default();
        for (int i = 0; i < _animators.Length; i++)
        {
            var o = new SceneObject("Hero " + i);
            o.Transform.Position = new Vector3(i % 10, 0, i / 10);
            var a = o.AddComponent<Animator>();
            a.Controller = controller;
            new PrimitiveRigBuilder().Build(o);
            o.AddComponent<Counter>();
            _animators[i] = a;
        }
        // 600 frames are two and a half cycles of 240, so each hero passes each trigger point at
        // least twice.
        for (int i = 0; i < 600; i++) OneFrame(); // warm every state and event path
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    void Drive()
    {
        int f = _frame++;
        for (int i = 0; i < _animators.Length; i++)
        {
            var a = _animators[i];
            // Staggers the heroes by 7 frames: at f = 0 hero 10 is at 70 and moving, hero 20 at
            // 140 and standing. No two share a k, so each trigger fires for at most one hero per
            // frame.
            int k = (f + i * 7) % 240;
            a.SetFloat(CharacterControllers.SpeedId, k < 120 ? 1f : 0f);
            if (k == 30) a.SetTrigger(CharacterControllers.AttackTriggerId);
            if (k == 150) a.SetTrigger(CharacterControllers.DashTriggerId);
            if (k == 200) a.SetTrigger(CharacterControllers.HitTriggerId);
        }
    }

    void OneFrame()
    {
        Drive();
        _host.Step();
    }

    /// <summary>Only the state machines: 100 animators advanced by one frame.</summary>
    [Benchmark]
    public void Animators_100()
    {
        Drive();
        // Calls the animators directly, without stepping the host.
        for (int i = 0; i < _animators.Length; i++) _animators[i].Update(1f / 60f);
    }

    /// <summary>A whole headless frame: parameters, animators, rig posing, recorded drawing.</summary>
    [Benchmark]
    public void Frame_100_heroes_with_rigs() => OneFrame();
}
