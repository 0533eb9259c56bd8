using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.PhysicsTests;

/// <summary>The grid must never change what a query finds: only how fast it finds it.</summary>
public class BroadphaseTests
{
    [Fact]
    public void A_collider_moving_inside_its_cell_stays_visible_to_every_query()
    {
        using var host = new HeadlessHost();
        var ball = Kit.Sphere(new Vector3(1f, 1f, 1f), 0.5f, "Ball");
        var cols = new Collider[4];
        var hits = new RaycastHit[4];
        Assert.True(Physics3D.CheckSphere(new Vector3(1f, 1f, 1f), 0.1f));

        ball.Transform.Position = new Vector3(3f, 3f, 3f); // same 4 m cell
        Assert.True(ball.Raycast(new Vector3(3f, 3f, -10f), Vector3.UnitZ, out _));
        Assert.True(Physics3D.Raycast(new Vector3(3f, 3f, -10f), Vector3.UnitZ, out var h));
        Assert.Same(ball, h.Collider);
        Assert.Equal(12.5f, h.Distance, 3);
        Assert.Equal(1, Physics3D.RaycastAll(new Vector3(3f, 3f, -10f), Vector3.UnitZ, hits));
        Assert.Equal(1, Physics3D.OverlapSphere(new Vector3(3f, 3f, 3f), 0.1f, cols));
        Assert.Same(ball, cols[0]);
        Assert.Equal(1, Physics3D.OverlapBox(new Vector3(3f, 3f, 3f), new Vector3(0.1f), cols));
        Assert.Equal(1, Physics3D.OverlapCapsule(new Vector3(3f, 2f, 3f), new Vector3(3f, 4f, 3f), 0.1f, cols));
        Assert.True(Physics3D.CheckSphere(new Vector3(3f, 3f, 3f), 0.1f));
        Assert.True(Physics3D.CheckBox(new Vector3(3f, 3f, 3f), new Vector3(0.1f), Quaternion.Identity));
        Assert.True(Physics3D.SphereCast(new Vector3(3f, 3f, -10f), 0.2f, Vector3.UnitZ, out h));
        Assert.Equal(12.3f, h.Distance, 3);
        Assert.True(Physics3D.BoxCast(new Vector3(3f, 3f, -10f), new Vector3(0.2f), Vector3.UnitZ, out h));
        Assert.True(Physics3D.CapsuleCast(new Vector3(3f, 2.8f, -10f), new Vector3(3f, 3.2f, -10f), 0.2f, Vector3.UnitZ, out h));
        Assert.Equal(1, Physics3D.SphereCastAll(new Vector3(3f, 3f, -10f), 0.2f, Vector3.UnitZ, hits));
    }

    [Fact]
    public void Triggers_meet_after_both_moved_inside_their_cell()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var zone = Kit.Sphere(new Vector3(1f, 1f, 1f), 0.5f, "Zone", trigger: true);
        var ball = Kit.Sphere(new Vector3(1f, 1f, 3f), 0.5f, "Ball");
        zone.Owner.AddComponent<TriggerLog>().Sink = log;
        host.Step();
        Assert.Empty(log);

        zone.Transform.Position = new Vector3(1f, 3.2f, 2f);
        ball.Transform.Position = new Vector3(1f, 3.2f, 2.5f);
        host.Step();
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
        host.Step();

        hero.Transform.Position = new Vector3(3f, 2f, 0.5f);
        wall.Transform.Position = new Vector3(3f, 3f, 2.5f); // now across the path, its near face at z = 2.3
        var flags = mover.Move(new Vector3(0f, 0f, 2f));
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.InRange(hero.Transform.Position.Z, 2.3f - 0.3f - mover.SkinWidth - 0.01f, 2.3f - 0.3f);
    }

    [Fact]
    public void Wide_queries_keep_creation_order_with_oversized_colliders()
    {
        using var host = new HeadlessHost();
        var sphere = Kit.Sphere(Vector3.Zero, 0.5f, "Sphere");
        var box = Kit.Box(Vector3.Zero, new Vector3(40f), name: "Box");
        var cols = new Collider[4];
        Assert.Equal(2, Physics3D.OverlapSphere(Vector3.Zero, 20f, cols));
        Assert.Equal([sphere, box], cols[..2]);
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
        foreach (var origin in new[] { new Vector3(90f, 0.5f, 0.5f), new Vector3(39f, -59.5f, -59.5f) })
        {
            var dir = target - origin;
            Assert.True(Physics3D.Raycast(origin, dir, out var h));
            Assert.Same(a, h.Collider);
            Assert.Equal(dir.Length(), h.Distance, 3);
            Assert.Equal(1, Physics3D.RaycastAll(origin, dir, hits));
            Assert.Same(a, hits[0].Collider);
        }
    }
}
