/*
 * Measures the bytes allocated while the host steps and expects none once the scene is warm. Small
 * behaviours keep the scene busy: Swing carries colliders through triggers, Counter counts the
 * trigger calls, Prober runs queries and Walker drives the hero's mover. Each test builds its
 * scene and steps it for a while before measuring, so that first-time growth falls outside the
 * window. The counts are checked as well, since a scene in which nothing happened would pass for
 * free.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>A busy physics scene must run without allocating once warm.</summary>
public class PhysicsAllocationTests
{
    /// <summary>
    /// The handlers only raise integers, so the counting adds no allocation of its own to the
    /// measured steps.
    /// </summary>
    internal sealed class Counter : Behaviour, ITriggerHandler
    {
        public int Enters, Stays, Exits;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerStay(Collider other) => Stays++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    internal sealed class Swing : Behaviour
    {
        public Vector3 Centre;
        public float Phase;
        protected internal override void OnFixedUpdate()
        {
            // The place is worked out from the time and the centre instead of being added up, so
            // it can't drift: it stays within 4 units in x and 3 in z of Centre. Phase shifts the
            // time so that the swingers don't move in step.
            var t = Time.FixedTime + Phase;
            Transform.Position = Centre + new Vector3(MathF.Sin(t * 2f) * 4f, 0f, MathF.Cos(t * 1.3f) * 3f);
        }
    }

    internal sealed class Prober : Behaviour
    {
        /// <summary>
        /// Both buffers are made once with the behaviour and reused each update; arrays made inside
        /// OnUpdate would show up in the measurement.
        /// </summary>
        readonly Collider[] _overlaps = new Collider[100];
        readonly RaycastHit[] _hits = new RaycastHit[16];
        /// <summary>
        /// Sums the hits of the six queries, which lets the test check that they found something.
        /// </summary>
        public int Found;
        protected internal override void OnUpdate()
        {
            var p = Transform.Position;
            Found += Physics3D.OverlapSphere(p, 3f, _overlaps);
            Found += Physics3D.Raycast(p + Vector3.UnitY, Vector3.UnitX, out _, 30f) ? 1 : 0;
            Found += Physics3D.RaycastAll(p + Vector3.UnitY, Vector3.UnitZ, _hits, 30f);
            Found += Physics3D.SphereCast(p + Vector3.UnitY, 0.4f, -Vector3.UnitX, out _, 20f) ? 1 : 0;
            Found += Physics3D.BoxCast(p + Vector3.UnitY, new Vector3(0.3f, 0.5f, 0.3f), -Vector3.UnitZ, out _, Transform.Rotation, 20f) ? 1 : 0;
            Found += Physics3D.OverlapBox(p, new Vector3(2f), _overlaps, Transform.Rotation);
        }
    }

    internal sealed class Walker : Behaviour
    {
        CharacterMover _mover = null!;
        /// <summary>
        /// Fetched once and kept. The mover has to be on the same object before the start, or the
        /// first update fails on a null reference.
        /// </summary>
        protected internal override void OnStart() => _mover = GetComponent<CharacterMover>()!;
        protected internal override void OnUpdate()
        {
            var t = Time.TimeSinceStart;
            _mover.SimpleMove(new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * 4f);
        }
    }

    [Fact]
    public void An_idle_headless_frame_allocates_nothing()
    {
        // The baseline the physics guard stands on (scripted input once allocated a closure per poll).
        using var host = new HeadlessHost { RenderEachFrame = false };
        host.Input.Hold(Engine.Input.Key.A, 300);
        host.Step(60);
        Assert.Equal(0, TestSupport.AllocationProbe.MinOver(() => host.Step(600)));
    }

    [Fact]
    public void A_step_with_200_colliders_and_50_triggers_allocates_nothing_after_warm_up()
    {
        using var host = new HeadlessHost(seed: 7) { RenderEachFrame = false };
        var rng = new Random(7);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Kit.Box(new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), name: "Floor");
        var counters = new List<Counter>();
        // The floor and these 149 solids make 150 colliders and the 50 triggers bring them to 200.
        // The hero's mover counts as a collider too, hence the minus one in the check further
        // down.
        for (int i = 0; i < 149; i++)
        {
            var at = new Vector3(R(-35f, 35f), R(0.5f, 2f), R(-35f, 35f));
            Collider c = (i % 3) switch
            {
                0 => Kit.Sphere(at, R(0.3f, 1f), $"S{i}"),
                1 => Kit.Box(at, new Vector3(R(0.5f, 2f), R(0.5f, 2f), R(0.5f, 2f)), R(0f, 90f), $"B{i}"),
                _ => Kit.Capsule(at, R(0.2f, 0.6f), R(1f, 3f), (CapsuleDirection)(i % 3), $"C{i}"),
            };
            if (i < 30)
            {
                var swing = c.Owner.AddComponent<Swing>();
                swing.Centre = at;
                swing.Phase = i;
            }
        }
        for (int i = 0; i < 50; i++)
        {
            var at = new Vector3(R(-35f, 35f), 1f, R(-35f, 35f));
            Collider t = i % 2 == 0
                ? Kit.Box(at, new Vector3(R(2f, 6f), 2f, R(2f, 6f)), R(0f, 90f), $"T{i}", trigger: true)
                : Kit.Sphere(at, R(1f, 3f), $"T{i}", trigger: true);
            counters.Add(t.Owner.AddComponent<Counter>());
        }
        var hero = new SceneObject("Hero");
        hero.Transform.Position = new Vector3(0f, 0.1f, 0f);
        hero.AddComponent<CharacterMover>();
        hero.AddComponent<Walker>();
        var prober = hero.AddComponent<Prober>();
        Assert.Equal(200, PhysicsWorld.Current.ColliderCount - 1); // plus the hero's mover

        // Warm-up: the swingers and the hero get 240 steps to bring lists and pairs to their
        // working size before the measurement.
        host.Step(240);
        var allocated = TestSupport.AllocationProbe.MinOver(() => host.Step(600));

        Assert.Equal(0, allocated);
        Assert.True(counters.Sum(c => c.Enters) > 20 && counters.Sum(c => c.Exits) > 20, "the scene should be busy");
        Assert.True(prober.Found > 0);
    }

    [Fact]
    public void Reserved_trigger_pairs_keep_the_overlaps_of_the_moment_and_a_crowd_pressing_in_grows_nothing()
    {
        using var host = new HeadlessHost(seed: 3) { RenderEachFrame = false };
        var zone = Kit.Sphere(Vector3.Zero, 3f, "Zone", trigger: true).Owner.AddComponent<Counter>();
        Kit.Sphere(new Vector3(0.5f, 0f, 0f), 0.4f, "First");
        var crowd = new List<SceneObject>();
        // Spaced one unit apart from (40, 0, 40) outwards, far from the zone of radius 3, so only
        // First overlaps it at the start.
        for (int i = 0; i < 150; i++) crowd.Add(Kit.Sphere(new Vector3(40f + i, 0f, 40f), 0.4f, $"P{i}").Owner);
        host.Step(2);
        Assert.Equal(1, zone.Enters);

        // Called while one pair is held, to show that growing the storage keeps it. 200 also
        // leaves room for the 151 pairs that follow.
        PhysicsWorld.Current.ReserveTriggerPairs(200);
        host.Step(2);
        Assert.Equal((1, 0), (zone.Enters, zone.Exits)); // the pair held over the reserve: no second enter, no exit

        // One comes in first, so the window holds the growth of the crowd's pairs alone.
        crowd[0].Transform.Position = new Vector3(-1f, 0f, 0f);
        host.Step(2);
        // This counter covers the current thread only, so the moves and steps have to run on it to
        // be counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Places the other 149 on a circle of radius 2, inside the zone, so their pairs begin
        // together. With First and crowd[0] that makes 151 enters.
        for (int i = 1; i < crowd.Count; i++) crowd[i].Transform.Position = new Vector3(MathF.Cos(i) * 2f, 0f, MathF.Sin(i) * 2f);
        host.Step(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(151, zone.Enters);
    }
}
