/*
 * Times collision work on a fixed scene built once from a seeded generator. Setup places a floor,
 * 149 solids and 50 triggers, and remembers the solids that will move. One benchmark shifts those
 * and runs a physics step directly, without a frame of the host; the other only asks queries from
 * a moving point. Both advance the same clock.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Game.Bench;

/// <summary>One physics step over 200 colliders (50 of them triggers, 30 solids moving), and a batch of queries.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    HeadlessHost _host = null!;
    /// <summary>
    /// Each mover keeps its starting place, because its position is computed from that centre and
    /// not from where it last stood, so it circles without drifting.
    /// </summary>
    readonly List<(Transform t, Vector3 centre, float phase)> _moving = new();
    readonly Collider[] _overlaps = new Collider[100];
    readonly RaycastHit[] _hits = new RaycastHit[16];
    float _time;

    /// <summary>
    /// Sits on each trigger so that enter, stay and exit calls have a receiver and their dispatch
    /// is part of the measured step.
    /// </summary>
    sealed class Counter : Behaviour, ITriggerHandler
    {
        public int Calls;
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerStay(Collider other) => Calls++;
        public void OnTriggerExit(Collider other) => Calls++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 7, throwOnCallbackError: false) { RenderEachFrame = false };
        var rng = new Random(7);
        // Maps a draw from 0 to 1 onto a to b. Calls share one generator, so their order decides
        // the scene: a new call shifts everything placed after it.
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        // 149 solids with the floor and the 50 triggers make the 200 colliders.
        for (int i = 0; i < 149; i++)
        {
            var at = new Vector3(R(-35f, 35f), R(0.5f, 2f), R(-35f, 35f));
            var o = new SceneObject($"Solid{i}");
            o.Transform.Position = at;
            o.Transform.Rotation = MathX.AngleAxis(R(0f, 90f), Vector3.UnitY);
            switch (i % 3)
            {
                case 0: o.AddComponent<SphereCollider>().Radius = R(0.3f, 1f); break;
                case 1: o.AddComponent<BoxCollider>().Size = new Vector3(R(0.5f, 2f), R(0.5f, 2f), R(0.5f, 2f)); break;
                default:
                    var cap = o.AddComponent<CapsuleCollider>();
                    cap.Radius = R(0.2f, 0.6f);
                    cap.Height = R(1f, 3f);
                    break;
            }
            // The first 30 solids move, ten of each shape since shapes rotate by i % 3; the index
            // serves as phase, so they don't swing in step.
            if (i < 30) _moving.Add((o.Transform, at, i));
        }
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject($"Trigger{i}");
            o.Transform.Position = new Vector3(R(-35f, 35f), 1f, R(-35f, 35f));
            Collider c = i % 2 == 0 ? o.AddComponent<BoxCollider>() : o.AddComponent<SphereCollider>();
            if (c is BoxCollider b) b.Size = new Vector3(R(2f, 6f), 2f, R(2f, 6f));
            else ((SphereCollider)c).Radius = R(1f, 3f);
            c.IsTrigger = true;
            o.AddComponent<Counter>();
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Moves 30 solids, then steps: shape refresh, broadphase, trigger pairs, enter/stay/exit calls.</summary>
    [Benchmark]
    public void PhysicsStep200Colliders()
    {
        _time += 1f / 60f;
        // Swings up to 4 along x and 3 along z around the centre, at different rates, so overlaps
        // with the triggers keep changing between steps.
        foreach (var (t, centre, phase) in _moving)
            t.Position = centre + new Vector3(MathF.Sin((_time + phase) * 2f) * 4f, 0f, MathF.Cos((_time + phase) * 1.3f) * 3f);
        Physics3D.Simulate();
    }

    /// <summary>A frame's worth of typical queries from one character.</summary>
    [Benchmark]
    public int Queries()
    {
        // The clock moves 0.01 per call, so the point sweeps x from -20 to 20 and back in about
        // 628 calls. The hit counts are summed and returned so that the results are used.
        var p = new Vector3(MathF.Sin(_time += 0.01f) * 20f, 1f, 0f);
        int n = Physics3D.OverlapSphere(p, 3f, _overlaps);
        n += Physics3D.Raycast(p, Vector3.UnitX, out _, 30f) ? 1 : 0;
        n += Physics3D.RaycastAll(p, Vector3.UnitZ, _hits, 30f);
        n += Physics3D.SphereCast(p, 0.4f, -Vector3.UnitX, out _, 20f) ? 1 : 0;
        n += Physics3D.BoxCast(p, new Vector3(0.3f, 0.5f, 0.3f), -Vector3.UnitZ, out _, Quaternion.Identity, 20f) ? 1 : 0;
        return n;
    }
}
