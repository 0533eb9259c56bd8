/*
 * Tests that collider queries, trigger contacts and character moves give right answers while
 * colliders move about in the broadphase grid. The small cases query or step once, move colliders
 * without leaving their cell, then ask again, so an answer based on the earlier positions would
 * fail. Another case pins creation order and tie-breaking when oversized colliders take part. The
 * last case drives a seeded crowd through many frames and compares the world's answers with a
 * plain loop over all colliders, using their own raycasts and the Geometry overlap and sweep
 * tests. There, Touching gathers the trigger calls and Cells tells which grid cells a collider's
 * bounds cover.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>The grid must never change what a query finds: only how fast it finds it.</summary>
public class BroadphaseTests
{
    /// <summary>
    /// The ball's bounds go from 0.5..1.5 to 2.5..3.5 on each axis. Both ranges lie in the cell
    /// 0..4, so the cell alone does not show that anything moved.
    /// </summary>
    [Fact]
    public void A_collider_moving_inside_its_cell_stays_visible_to_every_query()
    {
        using var host = new HeadlessHost();
        var ball = Kit.Sphere(new Vector3(1f, 1f, 1f), 0.5f, "Ball");
        var cols = new Collider[4];
        var hits = new RaycastHit[4];
        // Queries once before the move, so that the later calls meet a world that has already
        // answered for the old position.
        Assert.True(Physics3D.CheckSphere(new Vector3(1f, 1f, 1f), 0.1f));

        ball.Transform.Position = new Vector3(3f, 3f, 3f); // same 4 m cell
        // Asks the collider itself first. If this holds and the world's ray below fails, the fault
        // lies in the world's lookup and not in the ball's shape.
        Assert.True(ball.Raycast(new Vector3(3f, 3f, -10f), Vector3.UnitZ, out _));
        Assert.True(Physics3D.Raycast(new Vector3(3f, 3f, -10f), Vector3.UnitZ, out var h));
        Assert.Same(ball, h.Collider);
        // The centre is 13 m from the origin along z, and the ray stops at the surface 0.5 m
        // sooner: 13 - 0.5 = 12.5.
        Assert.Equal(12.5f, h.Distance, 3);
        Assert.Equal(1, Physics3D.RaycastAll(new Vector3(3f, 3f, -10f), Vector3.UnitZ, hits));
        Assert.Equal(1, Physics3D.OverlapSphere(new Vector3(3f, 3f, 3f), 0.1f, cols));
        Assert.Same(ball, cols[0]);
        Assert.Equal(1, Physics3D.OverlapBox(new Vector3(3f, 3f, 3f), new Vector3(0.1f), cols));
        Assert.Equal(1, Physics3D.OverlapCapsule(new Vector3(3f, 2f, 3f), new Vector3(3f, 4f, 3f), 0.1f, cols));
        Assert.True(Physics3D.CheckSphere(new Vector3(3f, 3f, 3f), 0.1f));
        Assert.True(Physics3D.CheckBox(new Vector3(3f, 3f, 3f), new Vector3(0.1f), Quaternion.Identity));
        Assert.True(Physics3D.SphereCast(new Vector3(3f, 3f, -10f), 0.2f, Vector3.UnitZ, out h));
        // A swept sphere stops earlier by its own radius as well: 13 - 0.5 - 0.2 = 12.3.
        Assert.Equal(12.3f, h.Distance, 3);
        Assert.True(Physics3D.BoxCast(new Vector3(3f, 3f, -10f), new Vector3(0.2f), Vector3.UnitZ, out h));
        Assert.True(Physics3D.CapsuleCast(new Vector3(3f, 2.8f, -10f), new Vector3(3f, 3.2f, -10f), 0.2f, Vector3.UnitZ, out h));
        Assert.Equal(1, Physics3D.SphereCastAll(new Vector3(3f, 3f, -10f), 0.2f, Vector3.UnitZ, hits));
    }

    /// <summary>
    /// The pair starts 2 m apart with radii adding up to 1 m, so there is no contact. After the
    /// move the centres are 0.5 m apart and the spheres overlap, while both bounds stay between 0
    /// and 4 on every axis.
    /// </summary>
    [Fact]
    public void Triggers_meet_after_both_moved_inside_their_cell()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var zone = Kit.Sphere(new Vector3(1f, 1f, 1f), 0.5f, "Zone", trigger: true);
        var ball = Kit.Sphere(new Vector3(1f, 1f, 3f), 0.5f, "Ball");
        zone.Owner.AddComponent<TriggerLog>().Sink = log;
        // This step sets the baseline: no contact has been reported yet, so the enter call after
        // the move can only come from the new positions.
        host.Step();
        Assert.Empty(log);

        zone.Transform.Position = new Vector3(1f, 3.2f, 2f);
        ball.Transform.Position = new Vector3(1f, 3.2f, 2.5f);
        host.Step();
        // The exact list also rules out a repeated enter. Only the zone carries a log, so the
        // ball's side of the contact does not show here.
        Assert.Equal(["Zone:Enter:Ball"], log);
    }

    [Fact]
    public void A_mover_is_stopped_by_a_wall_that_moved_inside_its_cell()
    {
        using var host = new HeadlessHost();
        // Everything in the one 4 m cell at the origin, so nothing below makes the grid rebuild.
        var wall = Kit.Box(new Vector3(0.5f, 1f, 1.5f), new Vector3(0.4f, 1f, 0.4f), name: "Wall");
        var hero = new SceneObject("Hero");
        hero.Transform.Position = new Vector3(0.5f, 0.1f, 0.5f);
        var mover = hero.AddComponent<CharacterMover>();
        mover.Radius = 0.3f;
        mover.Height = 1.2f;
        // Steps with the wall and hero at their first places, so that the move below runs against
        // a world that has already seen the old layout.
        host.Step();

        hero.Transform.Position = new Vector3(3f, 2f, 0.5f);
        wall.Transform.Position = new Vector3(3f, 3f, 2.5f); // now across the path, its near face at z = 2.3
        // Unhindered, this would carry the hero from z = 0.5 to 2.5, through the wall's near face.
        // There is no step between moving the wall and this call, so Move has to see the wall's
        // new place by itself.
        var flags = mover.Move(new Vector3(0f, 0f, 2f));
        Assert.True((flags & CollisionFlags.Sides) != 0);
        // The mover's centre must stop one radius short of the face, at most at 2.3 - 0.3 = 2.0.
        // The lower bound leaves room for the skin width and 1 cm of tolerance, so stopping much
        // too early fails as well.
        Assert.InRange(hero.Transform.Position.Z, 2.3f - 0.3f - mover.SkinWidth - 0.01f, 2.3f - 0.3f);
    }

    /// <summary>
    /// When a buffer is too small, the order decides which colliders the caller gets, so it must
    /// not depend on whether a collider is in the grid's cells or too big for them.
    /// </summary>
    [Fact]
    public void Wide_queries_keep_creation_order_with_oversized_colliders()
    {
        using var host = new HeadlessHost();
        var sphere = Kit.Sphere(Vector3.Zero, 0.5f, "Sphere");
        var box = Kit.Box(Vector3.Zero, new Vector3(40f), name: "Box");
        var cols = new Collider[4];
        Assert.Equal(2, Physics3D.OverlapSphere(Vector3.Zero, 20f, cols));
        Assert.Equal([sphere, box], cols[..2]);
        // With room for one result, the count is what was written, not what was found, and the
        // first-made collider takes the place.
        var one = new Collider[1];
        Assert.Equal(1, Physics3D.OverlapSphere(Vector3.Zero, 20f, one));
        Assert.Same(sphere, one[0]);
        Assert.Equal(1, Physics3D.OverlapBox(Vector3.Zero, new Vector3(15f), one));
        Assert.Same(sphere, one[0]);

        // Hits at the same distance keep the first-made collider, on the narrow path and the wide one alike.
        var a = Kit.Box(new Vector3(100f, 0f, 0f), new Vector3(2f), name: "A");
        Kit.Box(new Vector3(100f, 0f, 0f), new Vector3(2f, 300f, 300f), name: "B"); // oversized, same face at x = 99
        var hits = new RaycastHit[1];
        var target = new Vector3(99f, 0.5f, 0.5f);
        // The first ray is 9 m long along x. The second runs 60 m on each axis, about 104 m, and
        // so spans many cells. Both end on the shared face at x = 99, where A and B are hit at the
        // same distance.
        foreach (var origin in new[] { new Vector3(90f, 0.5f, 0.5f), new Vector3(39f, -59.5f, -59.5f) })
        {
            var dir = target - origin;
            Assert.True(Physics3D.Raycast(origin, dir, out var h));
            Assert.Same(a, h.Collider);
            // The direction is passed unnormalised, so this also checks that the distance comes
            // back in world units and not as a fraction of the direction's length.
            Assert.Equal(dir.Length(), h.Distance, 3);
            Assert.Equal(1, Physics3D.RaycastAll(origin, dir, hits));
            Assert.Same(a, hits[0].Collider);
        }
    }

    /// <summary>Keeps the colliders this object is in trigger contact with, from enter and exit calls.</summary>
    sealed class Touching : Behaviour, ITriggerHandler
    {
        /// <summary>
        /// Add and Remove return false when nothing changes, so the two handlers fail at once on a
        /// doubled enter or an unmatched exit, before the per-frame comparison runs.
        /// </summary>
        public readonly HashSet<Collider> Now = new();
        public void OnTriggerEnter(Collider other) => Assert.True(Now.Add(other), $"{Name}: second enter from {other.Name}");
        public void OnTriggerExit(Collider other) => Assert.True(Now.Remove(other), $"{Name}: exit from {other.Name} without enter");
    }

    /// <summary>
    /// Gives the lowest and highest cell the bounds touch. Rounding is towards minus infinity, so
    /// with 4 m cells -0.5 falls in cell -1 and 0.5 in cell 0; truncating would put both in cell 0.
    /// </summary>
    static (Vector3, Vector3) Cells(Bounds b, float size)
    {
        static Vector3 Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));
        return (Floor(b.Min / size), Floor(b.Max / size));
    }

    /// <summary>
    /// Each frame moves the crowd, simulates, checks trigger contacts, looks up each collider at
    /// its centre and then runs twelve random queries. The expected lists are built by walking the
    /// colliders in creation order, so comparing them in sequence checks order as well as content.
    /// </summary>
    [Theory]
    [InlineData(11, 4f)]
    [InlineData(12, 2f)]
    [InlineData(13, 7f)]
    public void Queries_and_triggers_on_colliders_moving_every_frame_match_a_brute_force_search(int seed, float cellSize)
    {
        using var host = new HeadlessHost();
        // The drift step below works out its cells from the same size. If the two differed, its
        // moves would no longer stay inside the world's own cells.
        PhysicsWorld.Current.CellSize = cellSize;
        // All random values come from this one sequence, so a failing frame and query come back on
        // the next run. Adding, removing or reordering a draw changes everything after it for that
        // seed.
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Vector3 V(float a, float b) => new(R(a, b), R(a, b), R(a, b));
        Quaternion Q() => Quaternion.Normalize(new Quaternion(R(-1f, 1f), R(-1f, 1f), R(-1f, 1f), R(-1f, 1f)));
        // Redraws vectors shorter than 0.1, since normalising one close to zero would give a poor
        // or undefined direction.
        Vector3 Dir() { Vector3 d; do d = V(-1f, 1f); while (d.LengthSquared() < 0.01f); return Vector3.Normalize(d); }

        const float Room = 14f;
        var all = new List<Collider>(); // creation order
        for (int i = 0; i < 30; i++)
        {
            var at = V(-Room, Room);
            var trigger = i % 4 == 0;
            Collider c = (i % 3) switch
            {
                0 => Kit.Sphere(at, R(0.1f, 1f), $"S{i}", trigger),
                1 => Kit.Box(at, V(0.2f, 2f), R(0f, 360f), $"B{i}", trigger),
                _ => Kit.Capsule(at, R(0.1f, 0.5f), R(0.3f, 2.5f), (CapsuleDirection)(i % 3), $"C{i}", trigger),
            };
            c.Transform.Rotation = Q();
            all.Add(c);
        }
        // Big ones, a solid slab and a trigger ball: oversized at the smaller cell sizes, so the grid's side list moves too.
        all.Add(Kit.Box(new Vector3(0f, -Room * 0.5f, 0f), new Vector3(Room, 1f, Room), name: "Slab"));
        all.Add(Kit.Sphere(Vector3.Zero, 6f, "Big", trigger: true));
        // Same order as the collider list: touching[i] holds the contacts of all[i], which the
        // check after Simulate relies on.
        var touching = all.Select(c => c.Owner.AddComponent<Touching>()).ToList();

        // There are 32 colliders, so 64 places never cut a result short. The three-place buffer is
        // there to force cutting.
        var overlaps = new Collider[64];
        var few = new Collider[3];
        var hits = new RaycastHit[64];
        var expected = new List<Collider>();
        var expectedHits = new List<(float t, Collider c)>();

        for (int frame = 0; frame < 250; frame++)
        {
            // Move everything. Most frames every collider drifts inside the cells it is in, which must not need the grid
            // rebuilt; the rest jump, turn and resize across cells (the big ones included).
            var jumpFrame = frame % 8 == 7;
            foreach (var c in all)
            {
                var t = c.Transform;
                if (jumpFrame)
                {
                    var roll = rng.NextDouble();
                    if (roll < 0.5) t.Position += V(-cellSize * 1.5f, cellSize * 1.5f);
                    else if (roll < 0.8) t.Rotation = Q();
                    else if (c is SphereCollider s && s.Name != "Big") s.Radius = R(0.1f, 1f);
                    // Clamping changes the position only if it has left the room; such a collider
                    // is placed anew inside, so the crowd does not thin out over the frames.
                    if (t.Position != Vector3.Clamp(t.Position, new Vector3(-Room), new Vector3(Room))) t.Position = V(-Room, Room);
                    continue;
                }
                if (c.Name is "Slab" or "Big") continue;
                var was = t.Position;
                // Anywhere the bounds stay inside the same cells.
                var (lo, hi) = Cells(c.Bounds, cellSize);
                var b = c.Bounds;
                // The smallest and largest shift that keep the bounds between the outer borders of
                // their cells, less a millimetre. With 4 m cells and bounds 2.5..3.5 this gives
                // -2.499 to 0.499.
                var from = lo * cellSize - b.Min + new Vector3(0.001f);
                var to = (hi + Vector3.One) * cellSize - b.Max - new Vector3(0.001f);
                var f = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
                t.Position += from + (to - from) * f;
                // Bounds over several cells can stay within the outer borders and still leave one
                // of them: 3..5 covers cells 0 and 1, but shifted to 0.001..2.001 it covers only
                // cell 0. Such a move is undone.
                if (Cells(c.Bounds, cellSize) != (lo, hi)) t.Position = was;
            }

            // Must run after the moves and before the comparison, because its enter and exit calls
            // bring the Touching sets up to date.
            Physics3D.Simulate();
            for (int i = 0; i < all.Count; i++)
            {
                // A pair counts if at least one side is a trigger, and it is expected on both
                // sides, so the solid partner must have been told too.
                var want = new HashSet<Collider>();
                for (int j = 0; j < all.Count; j++)
                    if (i != j && (all[i].IsTrigger || all[j].IsTrigger) && Geometry.Overlap(all[i].WorldShape, all[j].WorldShape))
                        want.Add(all[j]);
                Assert.True(want.SetEquals(touching[i].Now), $"frame {frame}: {all[i].Name} touches [{string.Join(",", touching[i].Now.Select(c => c.Name))}], expected [{string.Join(",", want.Select(c => c.Name))}]");
            }

            // Every collider is found at its own centre.
            foreach (var c in all)
            {
                var at = c.WorldShape.Centre;
                expected.Clear();
                foreach (var o in all)
                    if (Geometry.Overlap(Shape.Sphere(at, 0.05f), o.WorldShape)) expected.Add(o);
                // Checks the brute-force side itself: a shape that does not overlap a small ball
                // at its own centre would make the comparison below worthless.
                Assert.Contains(c, expected);
                var n = Physics3D.OverlapSphere(at, 0.05f, overlaps);
                Assert.Equal(expected.Select(o => o.Name), overlaps[..n].Select(o => o.Name));
            }

            for (int q = 0; q < 12; q++)
            {
                // Half the queries aim at a collider, so the few at the edge of the crowd are tried often.
                var aimed = rng.Next(2) == 0;
                var origin = aimed ? all[rng.Next(all.Count)].Bounds.Center + V(-1f, 1f) : V(-Room - 4f, Room + 4f);
                var dir = Dir();
                // Applies to rays and casts only, as the pattern covers 0 and 3 to 5. Starting 1
                // to 20 m back along the direction makes the path run through the neighbourhood of
                // the chosen collider.
                if (aimed && q % 6 is 0 or >= 3) origin -= dir * R(1f, 20f);
                var triggers = rng.Next(2) == 0;
                var qti = triggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
                // Mirrors the trigger setting passed to the world, so both sides leave out the
                // same colliders.
                bool Counts(Collider c) => triggers || !c.IsTrigger;
                var label = $"frame {frame} query {q} from {origin} along {dir}";
                switch (q % 6)
                {
                    case 0: // rays: nearest and all, against each collider's own raycast
                    {
                        var max = rng.Next(3) == 0 ? float.PositiveInfinity : R(2f, 40f);
                        expectedHits.Clear();
                        foreach (var c in all)
                            if (Counts(c) && c.Raycast(origin, dir, out var ch, max)) expectedHits.Add((ch.Distance, c));
                        var sorted = expectedHits.OrderBy(e => e.t).ToList(); // stable: creation order breaks ties
                        var got = Physics3D.Raycast(origin, dir, out var h, max, Physics3D.AllLayers, qti);
                        // The comparison with zero binds tighter than the equality, so this reads:
                        // a hit is reported exactly when the list is not empty.
                        Assert.True(got == sorted.Count > 0, label);
                        if (got)
                        {
                            Assert.Same(sorted[0].c, h.Collider);
                            Assert.Equal(sorted[0].t, h.Distance, 4);
                        }
                        var n = Physics3D.RaycastAll(origin, dir, hits, max, Physics3D.AllLayers, qti);
                        // RaycastAll must return its hits nearest first, with ties in creation
                        // order, to match the sorted list.
                        Assert.Equal(sorted.Select(e => e.c.Name), hits[..n].Select(x => x.Collider.Name));
                        break;
                    }
                    case 1: // overlaps, some wide enough to take the scan-everything path
                    case 2:
                    {
                        var radius = rng.Next(4) == 0 ? R(12f, 25f) : R(0.1f, 5f);
                        var half = V(0.1f, radius);
                        var rot = Q();
                        var b = origin + dir * R(0f, 6f);
                        Shape shape = (q % 3) switch
                        {
                            0 => Shape.Box(origin, rot, half),
                            1 => Shape.Sphere(origin, radius),
                            _ => Shape.Capsule(origin, b, radius * 0.5f),
                        };
                        expected.Clear();
                        foreach (var c in all)
                            if (Counts(c) && Geometry.Overlap(shape, c.WorldShape)) expected.Add(c);
                        int n = (q % 3) switch
                        {
                            0 => Physics3D.OverlapBox(origin, half, overlaps, rot, Physics3D.AllLayers, qti),
                            1 => Physics3D.OverlapSphere(origin, radius, overlaps, Physics3D.AllLayers, qti),
                            _ => Physics3D.OverlapCapsule(origin, b, radius * 0.5f, overlaps, Physics3D.AllLayers, qti),
                        };
                        Assert.Equal(expected.Select(c => c.Name), overlaps[..n].Select(c => c.Name));
                        if (q % 3 == 1)
                        {
                            n = Physics3D.OverlapSphere(origin, radius, few, Physics3D.AllLayers, qti);
                            // A full buffer must hold the first three matches in creation order,
                            // not whichever three the search met first.
                            Assert.Equal(expected.Take(3).Select(c => c.Name), few[..n].Select(c => c.Name));
                            Assert.Equal(expected.Count > 0, Physics3D.CheckSphere(origin, radius, Physics3D.AllLayers, qti));
                        }
                        if (q % 3 == 0) Assert.Equal(expected.Count > 0, Physics3D.CheckBox(origin, half, rot, Physics3D.AllLayers, qti));
                        break;
                    }
                    default: // casts: the nearest hit against a sweep of every collider
                    {
                        var max = R(1f, 30f);
                        var rot = Q();
                        var size = R(0.1f, 1.2f);
                        var half = V(0.1f, 1.2f);
                        var end = origin + Dir() * R(0.2f, 2f);
                        Shape caster = (q % 6) switch
                        {
                            3 => Shape.Sphere(origin, size),
                            4 => Shape.Box(origin, rot, half),
                            _ => Shape.Capsule(origin, end, size),
                        };
                        // The world normalises the direction it is given; do the same so grazing contacts agree.
                        float best = float.MaxValue;
                        // Serves the failure message only. A best distance still at float.MaxValue
                        // means that no collider was hit.
                        Collider? bestC = null;
                        foreach (var c in all)
                            if (Counts(c) && Geometry.Sweep(caster, dir / dir.Length(), max, c.WorldShape, out var r) && r.Distance < best) { best = r.Distance; bestC = c; }
                        RaycastHit h;
                        var got = (q % 6) switch
                        {
                            3 => Physics3D.SphereCast(origin, size, dir, out h, max, Physics3D.AllLayers, qti),
                            4 => Physics3D.BoxCast(origin, half, dir, out h, rot, max, Physics3D.AllLayers, qti),
                            _ => Physics3D.CapsuleCast(origin, end, size, dir, out h, max, Physics3D.AllLayers, qti),
                        };
                        Assert.True(got == best < float.MaxValue, $"{label}: got {got} {(got ? h.Collider.Name + " " + h.Distance : "")}, brute {bestC?.Name} {best} max {max} size {size} bounds {bestC?.Bounds.Center} {bestC?.Bounds.Extents}");
                        if (got)
                        {
                            Assert.True(Counts(h.Collider), label);
                            // Compares the distance and not the collider, with a millimetre of
                            // tolerance, so two colliders at nearly the same distance may be
                            // reported either way round.
                            Assert.True(MathF.Abs(best - h.Distance) < 1e-3f, $"{label}: {h.Distance} against {best}");
                        }
                        break;
                    }
                }
            }
        }
    }
}
