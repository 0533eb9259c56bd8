/*
 * Checks overlaps, rays, casts, closest points and bounds against distances and normals worked out
 * by hand. The table-driven tests place one collider from Kit.Standard in a fresh HeadlessHost,
 * run one query and compare the result with the row, where a distance of -1 stands for a miss.
 * Cast_hit_points_touch_both_shapes covers what tables can't: it throws seeded random shapes at
 * each other and checks properties of the hit instead of fixed numbers. The last tests change
 * colliders while the host is running and check that bounds and queries follow.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>
/// Shape maths through the public queries. Standard colliders at the origin: sphere r 1; box 2×2×2 turned 45°
/// about +Y (a diamond reaching x = ±√2); capsule r 0.5, height 3 along Y (caps centred at y = ±1).
/// </summary>
public class NarrowPhaseTests
{
    /// <summary>
    /// Shared by the overlap cases and not cleared between them, so only the entries below the
    /// returned count belong to the current query. Eight places are more than enough for scenes
    /// with a single collider.
    /// </summary>
    static readonly Collider[] Buffer = new Collider[8];

    // kind, query, centre/point A, point B (capsules), size (radius or half extent), query yaw, expected
    [Theory]
    [InlineData("sphere", "sphere", 1.9f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, true)]
    [InlineData("sphere", "sphere", 2.1f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, false)]
    [InlineData("sphere", "box", 1.4f, 0f, 0f, 0f, 0f, 0f, 0.5f, 0f, true)]
    [InlineData("sphere", "box", 1.6f, 0f, 0f, 0f, 0f, 0f, 0.5f, 0f, false)]
    [InlineData("sphere", "box", 1.6f, 0f, 0f, 0f, 0f, 0f, 0.5f, 45f, true)] // turned query's corner reaches in
    [InlineData("sphere", "capsule", 1.8f, -1f, 0f, 1.8f, 1f, 0f, 0.9f, 0f, true)]
    [InlineData("sphere", "capsule", 1.8f, -1f, 0f, 1.8f, 1f, 0f, 0.7f, 0f, false)]
    [InlineData("box", "sphere", 1.8f, 0f, 0f, 0f, 0f, 0f, 0.5f, 0f, true)]  // diamond corner at √2
    [InlineData("box", "sphere", 1.8f, 0f, 0f, 0f, 0f, 0f, 0.3f, 0f, false)]
    [InlineData("box", "sphere", 0.9f, 0f, 0.9f, 0f, 0f, 0f, 0.2f, 0f, false)] // beside a diamond edge, inside the unturned box
    [InlineData("box", "box", 1.3f, 0f, 0f, 0f, 0f, 0f, 0.2f, 0f, true)]
    [InlineData("box", "box", 1.3f, 0f, 0.9f, 0f, 0f, 0f, 0.2f, 0f, false)]
    [InlineData("box", "box", 2.7f, 0f, 0f, 0f, 0f, 0f, 1f, 45f, true)]    // diamond against diamond
    [InlineData("box", "box", 2.9f, 0f, 0f, 0f, 0f, 0f, 1f, 45f, false)]
    [InlineData("box", "capsule", 1.8f, -1f, 0f, 1.8f, 1f, 0f, 0.5f, 0f, true)]
    [InlineData("box", "capsule", 1.8f, -1f, 0f, 1.8f, 1f, 0f, 0.3f, 0f, false)]
    [InlineData("box", "capsule", 1.2f, 3f, -2f, 1.2f, 3f, 2f, 2.5f, 0f, true)] // lying across the top
    [InlineData("capsule", "sphere", 0f, 2.0f, 0f, 0f, 0f, 0f, 0.6f, 0f, true)]
    [InlineData("capsule", "sphere", 0f, 2.2f, 0f, 0f, 0f, 0f, 0.6f, 0f, false)]
    [InlineData("capsule", "sphere", 1.0f, 0.5f, 0f, 0f, 0f, 0f, 0.6f, 0f, true)]
    [InlineData("capsule", "box", 0f, 1.9f, 0f, 0f, 0f, 0f, 0.5f, 0f, true)]
    [InlineData("capsule", "box", 0f, 2.1f, 0f, 0f, 0f, 0f, 0.5f, 0f, false)]
    [InlineData("capsule", "box", 1.1f, 0f, 0f, 0f, 0f, 0f, 0.5f, 45f, true)]
    [InlineData("capsule", "box", 1.6f, 0f, 0f, 0f, 0f, 0f, 0.5f, 45f, false)]
    [InlineData("capsule", "capsule", -1f, 2.0f, 0f, 1f, 2.0f, 0f, 0.6f, 0f, true)]
    [InlineData("capsule", "capsule", -1f, 2.2f, 0f, 1f, 2.2f, 0f, 0.6f, 0f, false)]
    [InlineData("capsule", "capsule", 0.9f, 0f, -1f, 0.9f, 0f, 1f, 0.5f, 0f, true)]
    [InlineData("capsule", "capsule", 1.1f, 0f, -1f, 1.1f, 0f, 1f, 0.5f, 0f, false)]
    public void Overlap_queries_against_each_collider_kind(string kind, string query, float ax, float ay, float az,
        float bx, float by, float bz, float size, float yaw, bool expected)
    {
        using var host = new HeadlessHost();
        var target = Kit.Standard(kind);
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        // Only the capsule query reads b and only the box query reads yaw. For the box, size is a
        // half extent: at x = 1.6 with 0.5 the near face is at 1.1 and misses the unit sphere, but
        // turned by 45° its corner reaches 1.6 - 0.7071 = 0.893 and touches.
        int n = query switch
        {
            "sphere" => Physics3D.OverlapSphere(a, size, Buffer),
            "box" => Physics3D.OverlapBox(a, new Vector3(size), Buffer, MathX.AngleAxis(yaw, Vector3.UnitY)),
            _ => Physics3D.OverlapCapsule(a, b, size, Buffer),
        };
        // The target is the only collider in the scene, so the count can only be 0 or 1, and a
        // second entry for the same collider would fail here.
        Assert.Equal(expected ? 1 : 0, n);
        if (expected) Assert.Same(target, Buffer[0]);
    }

    // kind, origin, direction, expected distance (-1 = miss), expected normal
    [Theory]
    [InlineData("sphere", -5f, 0f, 0f, 1f, 0f, 0f, 4f, -1f, 0f, 0f)]
    [InlineData("sphere", -5f, 2f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData("sphere", 5f, 0f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, 0f)]        // pointing away
    [InlineData("sphere", 0.2f, 0f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, 0f)]      // starts inside
    [InlineData("cube", -5f, 0.5f, 0.3f, 1f, 0f, 0f, 4f, -1f, 0f, 0f)]
    [InlineData("cube", 0.5f, 5f, 0.5f, 0f, -1f, 0f, 4f, 0f, 1f, 0f)]
    [InlineData("cube", -5f, 1.1f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData("box", -5f, 0f, 0.5f, 1f, 0f, 0f, 4.0858f, -0.7071f, 0f, 0.7071f)] // a diamond edge
    [InlineData("box", -5f, 0f, 1.5f, 1f, 0f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData("capsule", -5f, 0.5f, 0f, 1f, 0f, 0f, 4.5f, -1f, 0f, 0f)]
    [InlineData("capsule", 0f, 5f, 0f, 0f, -1f, 0f, 3.5f, 0f, 1f, 0f)]
    [InlineData("capsule", -5f, 1.3f, 0f, 1f, 0f, 0f, 4.6f, -0.8f, 0.6f, 0f)] // upper cap
    [InlineData("capsule", -5f, 1.6f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, 0f)]
    public void Rays_against_each_collider_kind(string kind, float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny, float nz)
    {
        using var host = new HeadlessHost();
        var target = Kit.Standard(kind);
        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        var hit = Physics3D.Raycast(origin, dir, out var h);
        // A negative distance in the row means a miss. The row's normal is then only filler, which
        // is why the test returns before reading it.
        Assert.Equal(distance >= 0f, hit);
        if (!hit) return;
        Assert.Same(target, h.Collider);
        // For the diamond the slanted edge follows |x| + |z| = 1.4142, so at z = 0.5 the ray meets
        // it at x = -0.9142, which is 5 - 0.9142 = 4.0858 from the origin. For the upper cap at y
        // = 1.3 the ray passes 0.3 above the cap's centre and enters at x = -0.4, giving 4.6 and
        // the normal (-0.8, 0.6, 0).
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Kit.Near(new Vector3(nx, ny, nz), h.Normal), $"normal {h.Normal}");
        // The hit point has to lie on the ray at the reported distance, so distance and point
        // can't drift apart unseen.
        Assert.True(Kit.Near(origin + Vector3.Normalize(dir) * distance, h.Point), $"point {h.Point}");
        Assert.False(Physics3D.Raycast(origin, dir, distance - 0.01f), "a shorter ray must stop before the surface");
    }

    // cast, kind, origin, expected distance (-1 = miss), expected normal, expected contact point
    [Theory]
    [InlineData("sphere", "sphere", -5f, 0f, 0f, 3.5f, -1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData("sphere", "cube", -5f, 0f, 0f, 3.5f, -1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData("sphere", "cube", -5f, 1.3f, 0f, 3.6f, -0.8f, 0.6f, 0f, -1f, 1f, 0f)] // rounds the top edge
    [InlineData("sphere", "capsule", -5f, 0f, 0f, 4f, -1f, 0f, 0f, -0.5f, 0f, 0f)]
    [InlineData("sphere", "sphere", -5f, 1.6f, 0f, -1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("box", "sphere", -5f, 0f, 0f, 3.5f, -1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData("box", "box", -5f, 0f, 0f, 3.0858f, -1f, 0f, 0f, -1.4142f, 0f, 0f)] // face meets the diamond's corner
    [InlineData("box", "cube", -5f, 0.2f, 0f, 3.5f, -1f, 0f, 0f, -1f, 0.2f, 0f)]
    [InlineData("box", "capsule", -5f, 0f, 0f, 4f, -1f, 0f, 0f, -0.5f, float.NaN, 0f)] // face along the axis: any height
    [InlineData("box", "sphere", -5f, 2f, 0f, -1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("turnedbox", "sphere", -5f, 0f, 0f, 3.2929f, -1f, 0f, 0f, -1f, 0f, 0f)] // leading corner
    [InlineData("capsule", "cube", -5f, 0f, 0f, 3.5f, -1f, 0f, 0f, -1f, float.NaN, 0f)]
    [InlineData("capsule", "capsule", -5f, 0f, 0f, 4f, -1f, 0f, 0f, -0.5f, float.NaN, 0f)]
    [InlineData("capsule", "sphere", -5f, 0f, 0f, 3.5f, -1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData("capsule", "capsule", -5f, 2.6f, 0f, -1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void Casts_along_x_against_each_collider_kind(string cast, string kind, float ox, float oy, float oz,
        float distance, float nx, float ny, float nz, float px, float py, float pz)
    {
        using var host = new HeadlessHost();
        var target = Kit.Standard(kind);
        var origin = new Vector3(ox, oy, oz);
        RaycastHit h;
        // The casters reach 0.5 along x, except the turned box, whose corner leads by 0.7071: 5 -
        // 1 - 0.7071 = 3.2929 against the unit sphere. The capsule's axis runs 0.5 up and down
        // from the origin, so with its caps it is 2 high.
        bool hit = cast switch
        {
            "sphere" => Physics3D.SphereCast(origin, 0.5f, Vector3.UnitX, out h),
            "box" => Physics3D.BoxCast(origin, new Vector3(0.5f), Vector3.UnitX, out h, Quaternion.Identity),
            "turnedbox" => Physics3D.BoxCast(origin, new Vector3(0.5f), Vector3.UnitX, out h, MathX.AngleAxis(45f, Vector3.UnitY)),
            _ => Physics3D.CapsuleCast(origin - new Vector3(0f, 0.5f, 0f), origin + new Vector3(0f, 0.5f, 0f), 0.5f, Vector3.UnitX, out h),
        };
        Assert.Equal(distance >= 0f, hit);
        if (!hit) return;
        Assert.Same(target, h.Collider);
        // For the sphere that rounds the cube's edge, the centre at y = 1.3 is 0.3 above the edge
        // at (-1, 1). With a radius of 0.5 it touches when it is 0.4 short of it in x, so it stops
        // at -1.4 after 3.6 units.
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Kit.Near(new Vector3(nx, ny, nz), h.Normal, 5e-3f), $"normal {h.Normal}");
        // NaN: a contact along a line, where any height on it is right.
        var point = h.Point;
        // The casters' straight sides span y from -0.5 to 0.5, so the contact must fall in that
        // range. Both heights are then set to 0, because a NaN would make the distance in Near NaN
        // and the comparison false even for a right x and z.
        if (float.IsNaN(py)) { Assert.InRange(point.Y, -0.5f, 0.5f); point.Y = py = 0f; }
        Assert.True(Kit.Near(new Vector3(px, py, pz), point, 5e-3f), $"point {h.Point}");
    }

    [Fact]
    public void A_tilted_box_cast_onto_a_floor_reports_where_its_edge_lands()
    {
        using var host = new HeadlessHost();
        Kit.Box(new Vector3(0f, -3f, 0f), new Vector3(10f, 1f, 10f), name: "Floor");
        var tilt = MathX.AngleAxis(30f, Vector3.UnitX);
        Assert.True(Physics3D.BoxCast(Vector3.Zero, new Vector3(2f, 0.1f, 2f), -Vector3.UnitY, out var h, tilt));
        // The floor's top is at -2.5. The tilted box reaches down by 2 sin 30° + 0.1 cos 30° =
        // 1.0866, which leaves 2.5 - 1.0866 = 1.4134 to fall.
        Assert.Equal(1.4134f, h.Distance, 3);
        Assert.True(Kit.Near(Vector3.UnitY, h.Normal), $"normal {h.Normal}");
        // The lowest edge runs along x at z = 2 cos 30° - 0.1 sin 30°.
        Assert.Equal(-2.5f, h.Point.Y, 3);
        Assert.Equal(1.6821f, h.Point.Z, 3);
        // The edge lands flat along x, so a contact anywhere on its length from -2 to 2 is right.
        Assert.InRange(h.Point.X, -2f, 2f);
    }

    // Every cast's point must be on the struck collider and on the caster where it stopped, whatever the two are.
    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void Cast_hit_points_touch_both_shapes(int seed)
    {
        using var host = new HeadlessHost();
        // The seed fixes the whole series, because the cases draw from this one generator in
        // order. An added, removed or moved draw changes the cases after it, and with them the hit
        // counts checked at the end.
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Vector3 V(float a, float b) => new(R(a, b), R(a, b), R(a, b));
        Quaternion Q() => Quaternion.Normalize(new Quaternion(R(-1f, 1f), R(-1f, 1f), R(-1f, 1f), R(-1f, 1f)));
        // The three targets share the origin, so the loop enables just one at a time; otherwise a
        // cast could strike a neighbour and the checks would measure the wrong shape.
        var targets = new Collider[]
        {
            Kit.Sphere(Vector3.Zero, 1f), Kit.Box(Vector3.Zero, new Vector3(2f, 1f, 3f)), Kit.Capsule(Vector3.Zero, 0.5f, 3f),
        };
        int hits = 0, starts = 0;
        for (int i = 0; i < 3000; i++)
        {
            var target = targets[i % 3];
            foreach (var other in targets) other.Enabled = ReferenceEquals(other, target);
            target.Transform.Rotation = Q();
            // In each fifth case both shapes stay unrotated. Five shares no factor with the nine
            // pairs of shapes, so within 45 cases each pair gets a square-on turn.
            var rot = i % 5 == 0 ? Quaternion.Identity : Q(); // square-on contacts too: faces and edges flush
            if (i % 5 == 0) target.Transform.Rotation = Quaternion.Identity;
            var origin = V(-4f, 4f);
            // Aims from somewhere in an 8-unit cube at a point within 0.8 of the origin on each
            // axis, so that enough casts hit. An origin that already overlaps the target gives the
            // starts at distance zero.
            var toward = Vector3.Normalize(V(-0.8f, 0.8f) - origin);
            var half = V(0.1f, 1f);
            var size = R(0.1f, 1f);
            var end = origin + Vector3.Normalize(V(-1f, 1f)) * R(0.1f, 1.5f);
            // i % 3 picks the target and i / 3 % 3 the caster, so nine cases in a row go through
            // the nine pairs. This shape must be built from the same values as the cast below,
            // since it later stands for the caster at its stop.
            Shape caster = ((i / 3) % 3) switch
            {
                0 => Shape.Sphere(origin, size),
                1 => Shape.Box(origin, rot, half),
                _ => Shape.Capsule(origin, end, size),
            };
            RaycastHit h;
            var got = ((i / 3) % 3) switch
            {
                0 => Physics3D.SphereCast(origin, size, toward, out h, 20f),
                1 => Physics3D.BoxCast(origin, half, toward, out h, rot, 20f),
                _ => Physics3D.CapsuleCast(origin, end, size, toward, out h, 20f),
            };
            if (!got) continue;
            hits++;
            if (h.Distance == 0f) starts++;
            // Puts the caster where the cast says it stopped, which works because toward has unit
            // length and Distance is measured along it.
            var moved = caster.Translated(toward * h.Distance);
            var label = $"case {i}: {caster.Kind} onto {target.GetType().Name} at {h.Distance}, point {h.Point}";
            // ClosestPoint gives back a point inside the collider unchanged, so this accepts
            // contacts on or in the shape. That matters for casts that start overlapping, where
            // the point may lie inside.
            Assert.True(Vector3.Distance(target.ClosestPoint(h.Point), h.Point) < 2e-3f, $"{label}: off the struck collider");
            Assert.True(Vector3.Distance(moved.ClosestPoint(h.Point), h.Point) < 2e-3f, $"{label}: off the caster");
            // One centimetre against the normal must lead into the struck collider; a flipped
            // normal would lead out of it. Casts that start inside are left out.
            if (h.Distance > 0f) Assert.True(target.WorldShape.Contains(h.Point - h.Normal * 0.01f) || h.Distance == 0f, $"{label}: normal {h.Normal} does not face out");
        }
        // Misses skip the checks above, so without these lower limits the test could pass with
        // hardly a cast having hit.
        Assert.True(hits > 1000 && starts > 50, $"{hits} hits, {starts} from inside");
    }

    [Fact]
    public void Casts_report_a_shape_they_start_in_at_distance_zero_and_stop_short_of_far_ones()
    {
        using var host = new HeadlessHost();
        var target = Kit.Standard("sphere");
        Assert.True(Physics3D.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var h));
        Assert.Same(target, h.Collider);
        Assert.Equal(0f, h.Distance);
        // The box's near face is at 1.2 - 0.5 = 0.7, inside the unit sphere, so the start already
        // overlaps although the cast runs along z.
        Assert.True(Physics3D.BoxCast(new Vector3(1.2f, 0f, 0f), new Vector3(0.5f), Vector3.UnitZ, out h, Quaternion.Identity));
        Assert.Equal(0f, h.Distance);
        // Contact would come at 5 - 1 - 0.5 = 3.5, just beyond the limit of 3.4. The next cast has
        // no such limit but points away.
        Assert.False(Physics3D.SphereCast(new Vector3(-5f, 0f, 0f), 0.5f, Vector3.UnitX, out _, maxDistance: 3.4f));
        Assert.False(Physics3D.BoxCast(new Vector3(-5f, 0f, 0f), new Vector3(0.5f), -Vector3.UnitX, out _, Quaternion.Identity));
    }

    [Theory]
    [InlineData("sphere", 3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("sphere", 0.2f, 0.1f, 0f, 0.2f, 0.1f, 0f)] // inside: the point itself
    [InlineData("box", 3f, 0f, 0f, 1.4142f, 0f, 0f)]
    [InlineData("box", 3f, 3f, 0f, 1.4142f, 1f, 0f)]
    [InlineData("capsule", 0f, 3f, 0f, 0f, 1.5f, 0f)]
    [InlineData("capsule", 2f, 0.3f, 0f, 0.5f, 0.3f, 0f)]
    public void Closest_point_on_each_collider_kind(string kind, float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        var c = Kit.Standard(kind);
        // The points lie outside a face, beyond an edge or inside the shape. From (3, 3, 0) the
        // nearest point of the diamond is the top of its corner, (1.4142, 1, 0); a point inside
        // comes back as it is.
        Assert.True(Kit.Near(new Vector3(ex, ey, ez), c.ClosestPoint(new Vector3(x, y, z))));
    }

    [Fact]
    public void Bounds_follow_rotation_scale_axis_and_run_time_edits()
    {
        using var host = new HeadlessHost();
        var box = Kit.Standard("box");
        Assert.True(Kit.Near(new Vector3(1.4142f, 1f, 1.4142f), box.Bounds.Extents));

        var capsule = Kit.Capsule(new Vector3(0f, 0f, 5f), 0.5f, 3f, CapsuleDirection.X);
        Assert.True(Kit.Near(new Vector3(1.5f, 0.5f, 0.5f), capsule.Bounds.Extents));
        // Height counts the caps, so half of 5 gives the extent of 2.5 along the capsule's axis,
        // and the radius only sets the other two.
        capsule.Height = 5f;
        capsule.Radius = 1f;
        Assert.True(Kit.Near(new Vector3(2.5f, 1f, 1f), capsule.Bounds.Extents));

        var sphere = Kit.Sphere(new Vector3(10f, 0f, 0f), 0.5f);
        // The largest scale factor applies to the radius, 0.5 · 3 = 1.5 on each axis, so the
        // sphere stays round. The local centre is scaled by axis, which moves it to y = 3.
        sphere.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        sphere.Center = new Vector3(0f, 1f, 0f);
        Assert.True(Kit.Near(new Vector3(10f, 3f, 0f), sphere.Bounds.Center)); // the centre is scaled too
        Assert.True(Kit.Near(new Vector3(1.5f), sphere.Bounds.Extents));

        // A child collider follows its parent.
        var parent = new SceneObject("Parent");
        sphere.Transform.SetParent(parent.Transform);
        parent.Transform.Position += new Vector3(0f, 0f, 4f);
        Assert.True(Kit.Near(new Vector3(10f, 3f, 4f), sphere.Bounds.Center));
        Assert.True(Physics3D.CheckSphere(new Vector3(10f, 3f, 4f), 0.1f));
    }

    [Fact]
    public void Mesh_collider_stands_in_with_its_mesh_bounds_and_rebuilds_when_the_mesh_changes()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Blade");
        // Two corner points without triangles are enough, because the collider uses the box around
        // the vertices: 0.2 by 0.1 by 2.
        var mesh = new Engine.Rendering.Mesh { Vertices = [new Vector3(0f, 0f, 0f), new Vector3(0.2f, 0.1f, 2f)] };
        var mc = o.AddComponent<MeshCollider>();
        mc.SharedMesh = mesh;
        Assert.True(Physics3D.Raycast(new Vector3(-3f, 0.05f, 1.5f), Vector3.UnitX, out var h));
        Assert.Equal(3f, h.Distance, 3);

        // The new box ends at z = 1, so the same ray at z = 1.5 now passes it. The vertices are
        // replaced before MarkChanged is called, so a rebuild reads the new ones.
        mesh.Vertices = [new Vector3(0f, 0f, 0f), new Vector3(0.2f, 0.1f, 1f)];
        mesh.MarkChanged();
        Assert.False(Physics3D.Raycast(new Vector3(-3f, 0.05f, 1.5f), Vector3.UnitX, out _));
    }
}
