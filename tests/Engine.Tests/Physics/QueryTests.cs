/*
 * Covers the public queries from the caller's side: layer names and masks, trigger filtering,
 * result order in fixed buffers, and whether results stay right as colliders move, grow, appear
 * and go. Each test sets up a small scene in a fresh HeadlessHost, because colliders, layer names
 * and query settings are reached through static members. Where a query could strike several
 * objects, the scene is laid out so that the name or count of the hits tells which rule was
 * applied.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Layer_names_and_masks()
    {
        using var host = new HeadlessHost();
        Layers.SetName(8, "Player");
        Layers.SetName(9, "Enemy");
        Assert.Equal(8, LayerMask.NameToLayer("Player"));
        Assert.Equal(2, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        Assert.Equal("Enemy", Layers.LayerToName(9));
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Player", "Enemy"));
        // An unknown name adds no bit, so the mask keeps the part that could be resolved, and the
        // log entry checked next is the only sign of the mistake.
        Assert.Equal(1 << 8, LayerMask.GetMask("Player", "Nope"));
        Assert.Contains(host.Log, l => l.message.Contains("Nope"));
        Assert.True(((LayerMask)LayerMask.GetMask("Enemy")).Contains(9));
        // A name belongs to one layer only: "Player" is already on 8, so giving it to 10 throws.
        Assert.Throws<ArgumentException>(() => Layers.SetName(10, "Player"));

        // The first host is still open here, so it is the creation of a new one that resets the
        // names, not the disposal of the old.
        using var next = new HeadlessHost();
        Assert.Equal(-1, Layers.NameToLayer("Player")); // a new run starts with the built-in names
    }

    // mask, trigger interaction, global flag, expected first hit name ("" = none)
    [Theory]
    [InlineData(Physics3D.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, "Trigger")]
    [InlineData(Physics3D.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, "Near")]
    [InlineData(Physics3D.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, "Near")]
    [InlineData(Physics3D.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, "Trigger")]
    [InlineData(1 << 9, QueryTriggerInteraction.Ignore, true, "Far")]
    [InlineData(1 << 5, QueryTriggerInteraction.Collide, true, "")]
    [InlineData(Physics3D.AllLayers, QueryTriggerInteraction.Ignore, true, "Hidden")] // "Ignore Raycast" only by asking
    public void Rays_filter_by_layer_mask_and_trigger_interaction(int mask, QueryTriggerInteraction q, bool global, string expected)
    {
        using var host = new HeadlessHost();
        Physics3D.QueriesHitTriggers = global;
        // The four spheres stand in line at x = 1 to 4, so the first hit names the nearest one the
        // filters let through. With the default mask and triggers off, Hidden and Trigger are
        // passed over and Near is found. An explicit Ignore or Collide wins over the global flag.
        Kit.Sphere(new Vector3(1f, 0f, 0f), 0.25f, "Hidden", layer: Layers.IgnoreRaycast);
        Kit.Sphere(new Vector3(2f, 0f, 0f), 0.25f, "Trigger", trigger: true);
        Kit.Sphere(new Vector3(3f, 0f, 0f), 0.25f, "Near", layer: 8);
        Kit.Sphere(new Vector3(4f, 0f, 0f), 0.25f, "Far", layer: 9);
        var hit = Physics3D.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 100f, mask, q);
        Assert.Equal(expected, hit ? h.Collider.Name : "");
    }

    [Fact]
    public void Multi_hit_queries_fill_caller_buffers_in_a_stable_order()
    {
        using var host = new HeadlessHost();
        // Created far to near, so distance order and creation order differ.
        for (int i = 5; i >= 1; i--) Kit.Sphere(new Vector3(i * 2f, 0f, 0f), 0.5f, $"S{i}");

        // Five spheres lie on the ray but only three fit. The nearest three are kept, although
        // they were created last.
        var hits = new RaycastHit[3];
        Assert.Equal(3, Physics3D.RaycastAll(Vector3.Zero, Vector3.UnitX, hits));
        Assert.Equal(["S1", "S2", "S3"], hits.Select(h => h.Collider.Name));
        Assert.Equal(1.5f, hits[0].Distance, 4);

        var all = new RaycastHit[8];
        // The sweep runs 0.6 above the centres, within the joint radius of 0.2 + 0.5 = 0.7, so it
        // grazes all five where a plain ray at that height would miss.
        Assert.Equal(5, Physics3D.SphereCastAll(new Vector3(0f, 0.6f, 0f), 0.2f, Vector3.UnitX, all));
        // S1 and S2 are entered at 1.5 and 3.5, S3 only at 5.5, so a limit of 4 leaves two.
        Assert.Equal(2, Physics3D.RaycastAll(Vector3.Zero, Vector3.UnitX, all, maxDistance: 4f));

        var cols = new Collider[2];
        Assert.Equal(2, Physics3D.OverlapSphere(new Vector3(5f, 0f, 0f), 10f, cols));
        Assert.Equal(["S5", "S4"], cols.Select(c => c.Name)); // creation order, cut at the buffer's length
        Span<Collider> span = new Collider[8];
        // The box spans x from 1.8 to 4.2, which reaches S1 (1.5 to 2.5) and S2 (3.5 to 4.5) but
        // not S3, which begins at 5.5.
        Assert.Equal(2, Physics3D.OverlapBox(new Vector3(3f, 0f, 0f), new Vector3(1.2f, 0.5f, 0.5f), span));
    }

    [Fact]
    public void The_broadphase_keeps_up_with_moving_growing_and_new_colliders()
    {
        using var host = new HeadlessHost();
        // Small cells make the scene hard on the grid: the floor spans about 200 cells each way,
        // and the ball's first move crosses 60 along x.
        PhysicsWorld.Current.CellSize = 2f;
        var floor = Kit.Box(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), name: "Floor");
        var ball = Kit.Sphere(new Vector3(50f, 1f, 50f), 0.5f, "Ball");
        var cols = new Collider[4];
        Assert.True(Physics3D.Raycast(new Vector3(50f, 10f, 50f), -Vector3.UnitY, out var h));
        Assert.Same(ball, h.Collider);

        // Across many cells, between two queries and without a physics step.
        ball.Transform.Position = new Vector3(-70f, 1f, 30f);
        Assert.True(Physics3D.Raycast(new Vector3(50f, 10f, 50f), -Vector3.UnitY, out h));
        Assert.Same(floor, h.Collider);
        // The probe's lowest point is at y = 1.4, clear of the floor, so the count of 1 is the
        // ball alone at its new place.
        Assert.Equal(1, Physics3D.OverlapSphere(new Vector3(-70f, 2f, 30f), 0.6f, cols));
        Assert.Same(ball, cols[0]);

        ball.Radius = 5f;
        // The probe is about 6.08 from the ball's centre. Only the new radius reaches it, 5 + 1.5
        // = 6.5, so growth without a move must be noticed too.
        Assert.Equal(1, Physics3D.OverlapSphere(new Vector3(-70f, 2f, 36f), 1.5f, cols));
        Assert.True(Physics3D.Raycast(new Vector3(-200f, 1f, 30f), Vector3.UnitX, out h)); // far from everything
        Assert.Same(ball, h.Collider);
        // The ball's surface is at x = -75, which is 125 from the start at -200.
        Assert.Equal(125f, h.Distance, 3);

        // Reading the bounds after a move (which refreshes the shape) must not hide the move from the grid.
        ball.Radius = 0.5f;
        Assert.True(Physics3D.CheckSphere(new Vector3(-70f, 1f, 30f), 0.1f));
        ball.Transform.Position = new Vector3(60f, 1f, -60f);
        Assert.Equal(60f, ball.Bounds.Center.X);
        Assert.Equal(1, Physics3D.OverlapSphere(new Vector3(60f, 1f, -60f), 0.5f, cols));

        var late = Kit.Box(new Vector3(0f, 1f, 0f), new Vector3(1f), name: "Late");
        Assert.True(Physics3D.Raycast(new Vector3(0f, 1f, -10f), Vector3.UnitZ, out h));
        Assert.Same(late, h.Collider);
        SceneObject.Destroy(late.Owner);
        // Destroy is followed by one step before the ray is cast again, so the test asks only that
        // the box is gone by then.
        host.Step();
        Assert.False(Physics3D.Raycast(new Vector3(0f, 1f, -10f), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Disabled_and_inactive_colliders_are_not_found()
    {
        using var host = new HeadlessHost();
        var a = Kit.Sphere(Vector3.Zero, 1f, "A");
        a.Enabled = false;
        Assert.False(Physics3D.CheckSphere(Vector3.Zero, 0.1f));
        a.Enabled = true;
        Assert.True(Physics3D.CheckSphere(Vector3.Zero, 0.1f));
        a.Owner.SetActive(false);
        Assert.False(Physics3D.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX));
        // The collider's own Raycast doesn't go through the world query, yet it must refuse an
        // inactive owner as well.
        Assert.False(a.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _));
        a.Owner.SetActive(true);
        Assert.True(a.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var h));
        Assert.Equal(4f, h.Distance, 4);
    }

    [Fact]
    public void A_camera_ray_through_the_screen_centre_picks_the_object_in_front()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 5f, -10f);
        cam.Transform.LookAt(Vector3.Zero);
        var target = Kit.Box(Vector3.Zero, new Vector3(1f), name: "Target");
        // The camera looks at the origin, so the ray through the middle of the screen runs along
        // the view direction and meets the box there, whatever the screen size is.
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.True(Physics3D.Raycast(ray, out var h));
        Assert.Same(target, h.Collider);
    }
}
