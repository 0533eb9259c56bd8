/*
 * Checks when trigger calls are sent, to which objects and in what order. A test places colliders
 * through Kit, puts a TriggerLog on the objects it listens to, steps the headless host and
 * compares the text entries with those it expects. The logs write to one shared list, so the order
 * between objects is tested along with the calls themselves. Reading that list through Take
 * empties it, so a check covers only the steps since the one before.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    readonly List<string> _log = new();

    /// <summary>
    /// Listens on the collider's own object, not on a parent. The log is returned so that a test
    /// can hook its OnEnter and act in the middle of a delivery.
    /// </summary>
    TriggerLog Watch(Collider c)
    {
        var t = c.Owner.AddComponent<TriggerLog>();
        t.Sink = _log;
        return t;
    }

    /// <summary>
    /// The copy has to be made before the clear, because the watchers keep writing to the same list
    /// object.
    /// </summary>
    List<string> Take()
    {
        var copy = new List<string>(_log);
        _log.Clear();
        return copy;
    }

    [Fact]
    public void Enter_then_stay_each_step_then_exit_reach_both_sides()
    {
        using var host = new HeadlessHost();
        var zone = Kit.Box(Vector3.Zero, new Vector3(2f), name: "Zone", trigger: true);
        var ball = Kit.Sphere(new Vector3(-5f, 0f, 0f), 0.25f, "Ball");
        Watch(zone);
        Watch(ball);
        host.Step();
        Assert.Empty(Take());

        ball.Transform.Position = Vector3.Zero;
        host.Step();
        // The zone was made before the ball, so its side of the pair is told first.
        Assert.Equal(["Zone:Enter:Ball", "Ball:Enter:Zone"], Take());
        host.Step(2);
        // Two steps give two full rounds of stays, and the enter does not come again.
        Assert.Equal(["Zone:Stay:Ball", "Ball:Stay:Zone", "Zone:Stay:Ball", "Ball:Stay:Zone"], Take());

        ball.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        Assert.Equal(["Zone:Exit:Ball", "Ball:Exit:Zone"], Take());
        host.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void Stay_comes_once_per_physics_step_and_not_at_all_while_time_is_stopped()
    {
        using var host = new HeadlessHost();
        var zone = Kit.Sphere(Vector3.Zero, 1f, "Zone", trigger: true);
        Kit.Sphere(Vector3.Zero, 0.5f, "Ball");
        Watch(zone);
        host.Step();
        Assert.Equal(["Zone:Enter:Ball"], Take());

        host.DeltaTime = 3f / 60f; // three fixed steps in one frame
        host.Step();
        Assert.Equal(3, Take().Count(e => e == "Zone:Stay:Ball"));

        // With no game time passing, five frames run no physics step, so even a pair that still
        // overlaps gets no stay.
        Time.TimeScale = 0f;
        host.Step(5);
        Assert.Empty(Take());
        // The time scale is static and would otherwise stay at 0 after this test.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Calls_go_out_exits_first_then_in_creation_order_of_the_colliders()
    {
        using var host = new HeadlessHost();
        var a = Kit.Box(new Vector3(-10f, 0f, 0f), new Vector3(2f), name: "A", trigger: true);
        var b = Kit.Box(new Vector3(10f, 0f, 0f), new Vector3(2f), name: "B", trigger: true);
        Watch(a);
        Watch(b);
        // ToArray makes the three spheres here and once only. Left as a lazy query, they would not
        // exist before the step, and each pass over it would make new ones.
        var balls = new[] { "P", "Q", "R" }.Select(n => Kit.Sphere(new Vector3(-10f, 0f, 0f), 0.2f, n)).ToArray();
        host.Step();
        Assert.Equal(["A:Enter:P", "A:Enter:Q", "A:Enter:R"], Take());

        // Q jumps from A to B in one step: its exit from A comes before its enter into B, among the others' stays.
        balls[1].Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        // After the exit, the calls follow the colliders' age: A's stays with P and R come before
        // B's enter because A was made before B.
        Assert.Equal(["A:Exit:Q", "A:Stay:P", "A:Stay:R", "B:Enter:Q"], Take());
    }

    [Fact]
    public void Two_triggers_meet_once_and_a_body_gathers_calls_from_its_child_colliders()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Hero");
        var weapon = new SceneObject("Weapon");
        weapon.Transform.SetParent(root.Transform);
        // The body sits in the middle of the chain Hero, Weapon, Blade, so the test can tell the
        // objects below it, the body's own object and the one above it apart.
        weapon.AddComponent<Body>();
        var blade = Kit.Box(Vector3.Zero, new Vector3(0.2f, 0.2f, 1f), name: "Blade", trigger: true);
        blade.Transform.SetParent(weapon.Transform);
        var guard = Kit.Sphere(Vector3.Zero, 0.3f, "Guard", trigger: true); // same body as the blade: never meets it
        guard.Transform.SetParent(weapon.Transform);
        Watch(blade);
        root.AddComponent<TriggerLog>().Sink = _log;   // above the body: hears nothing
        weapon.AddComponent<TriggerLog>().Sink = _log; // the body's own object: hears both colliders

        // The enemy's centre is 0.2 from the guard's, less than the radii 0.3 + 0.1, and it also
        // lies inside the long blade, so it forms two pairs in one step.
        var enemy = Kit.Sphere(new Vector3(0f, 0f, 0.2f), 0.1f, "Enemy", trigger: true);
        Watch(enemy);
        host.Step();
        // Pair (blade, enemy): the blade's object, then up to the body; then the enemy. Then pair (guard, enemy).
        Assert.Equal(["Blade:Enter:Enemy", "Weapon:Enter:Enemy", "Enemy:Enter:Blade", "Weapon:Enter:Enemy", "Enemy:Enter:Guard"], Take());
    }

    [Fact]
    public void Without_a_body_only_the_collider_object_hears_it()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        // A listening parent without a body: calls climb from a collider only as far as a body, so
        // this log must stay empty.
        parent.AddComponent<TriggerLog>().Sink = _log;
        var zone = Kit.Sphere(Vector3.Zero, 1f, "Zone", trigger: true);
        zone.Transform.SetParent(parent.Transform);
        Watch(zone);
        Kit.Sphere(Vector3.Zero, 0.2f, "Ball");
        host.Step();
        Assert.Equal(["Zone:Enter:Ball"], Take());
    }

    [Theory]
    [InlineData("destroy-other")]
    [InlineData("destroy-other-now")]
    [InlineData("destroy-self")]
    public void Destroying_inside_a_handler_is_safe_and_the_survivors_get_exit(string how)
    {
        using var host = new HeadlessHost();
        var zone = Kit.Box(Vector3.Zero, new Vector3(2f), name: "Zone", trigger: true);
        var ball = Kit.Sphere(Vector3.Zero, 0.2f, "Ball");
        var other = Kit.Sphere(new Vector3(0.5f, 0f, 0f), 0.2f, "Other");
        var zoneLog = Watch(zone);
        Watch(ball);
        Watch(other);
        // Runs while the step is still handing out its calls, so the destruction hits pairs whose
        // calls are yet to come. Only the meeting with the ball triggers it; the zone's meeting
        // with Other passes through.
        zoneLog.OnEnter = c =>
        {
            if (c.Name != "Ball") return;
            if (how == "destroy-other") SceneObject.Destroy(c.Owner);
            else if (how == "destroy-other-now") SceneObject.DestroyImmediate(c.Owner);
            else SceneObject.Destroy(zone.Owner);
        };
        host.Step();
        if (how == "destroy-self")
        {
            // The ball still hears its enter; the dead zone hears nothing more.
            Assert.Equal(["Zone:Enter:Ball", "Ball:Enter:Zone", "Other:Enter:Zone"], Take());
            host.Step();
            Assert.Equal(["Ball:Exit:Zone", "Other:Exit:Zone"], Take());
        }
        else
        {
            // The ball is gone before its own turn comes.
            Assert.Equal(["Zone:Enter:Ball", "Zone:Enter:Other", "Other:Enter:Zone"], Take());
            host.Step();
            // The exit still carries the name of the destroyed ball. Both ways of destroying it,
            // deferred and immediate, must give this same list.
            Assert.Equal(["Zone:Exit:Ball", "Zone:Stay:Other", "Other:Stay:Zone"], Take());
        }
        host.Step();
        // By the third step the broken pair is forgotten: its exit does not come twice, and the
        // survivors do not enter anew.
        Assert.DoesNotContain(Take(), e => e.Contains("Ball") || e.Contains("Enter"));
    }

    [Fact]
    public void Disabling_either_collider_or_deactivating_an_object_while_inside_fires_exit()
    {
        using var host = new HeadlessHost();
        var zone = Kit.Box(Vector3.Zero, new Vector3(2f), name: "Zone", trigger: true);
        var ball = Kit.Sphere(Vector3.Zero, 0.2f, "Ball");
        Watch(zone);
        Watch(ball);
        host.Step();
        // Throws away the first enter calls, which other tests cover.
        Take();

        ball.Enabled = false;
        host.Step();
        Assert.Equal(["Zone:Exit:Ball", "Ball:Exit:Zone"], Take()); // the ball's behaviour is still on: it hears it too
        ball.Enabled = true;
        host.Step();
        Assert.Equal(["Zone:Enter:Ball", "Ball:Enter:Zone"], Take());

        // Switching off the trigger side works like switching off the ball: one exit for both,
        // then silence while it stays off.
        zone.Enabled = false;
        host.Step();
        Assert.Equal(["Zone:Exit:Ball", "Ball:Exit:Zone"], Take());
        host.Step();
        Assert.Empty(Take());
        zone.Enabled = true;
        host.Step();
        Take();

        // Unlike disabling the collider alone, this also silences the ball's own log, so only the
        // zone reports the exit.
        ball.Owner.SetActive(false);
        host.Step();
        Assert.Equal(["Zone:Exit:Ball"], Take()); // an inactive object hears nothing
    }

    [Fact]
    public void Trigger_flag_and_size_can_change_at_run_time()
    {
        using var host = new HeadlessHost();
        var zone = Kit.Sphere(Vector3.Zero, 0.5f, "Zone");
        Kit.Sphere(new Vector3(2f, 0f, 0f), 0.2f, "Ball");
        Watch(zone);
        host.Step();
        Assert.Empty(Take()); // neither is a trigger, and they are apart

        zone.IsTrigger = true;
        // The ball is 2 away with radius 0.2. Radius 0.5 reaches 0.7 and misses, 2 reaches 2.2 and
        // touches, and 1 reaches 1.2 and misses again.
        zone.Radius = 2f;
        host.Step();
        Assert.Equal(["Zone:Enter:Ball"], Take());
        zone.Radius = 1f;
        host.Step();
        Assert.Equal(["Zone:Exit:Ball"], Take());
    }

    [Fact]
    public void Layer_matrix_and_ignored_pairs_stop_triggers_and_restore_them()
    {
        using var host = new HeadlessHost();
        var zone = Kit.Sphere(Vector3.Zero, 1f, "Zone", trigger: true, layer: 9);
        var ball = Kit.Sphere(Vector3.Zero, 0.2f, "Ball", layer: 8);
        Watch(zone);
        // Set as (8, 9) and read as (9, 8): the order of the layers does not matter, and the same
        // holds for the two colliders of an ignored pair.
        Physics3D.IgnoreLayerCollision(8, 9);
        Assert.True(Physics3D.GetIgnoreLayerCollision(9, 8));
        host.Step();
        Assert.Empty(Take());

        Physics3D.IgnoreLayerCollision(9, 8, false);
        host.Step();
        Assert.Equal(["Zone:Enter:Ball"], Take());

        // The two are touching at this point, so ignoring them ends the contact with an exit
        // instead of dropping it silently.
        Physics3D.IgnoreCollision(ball, zone);
        Assert.True(Physics3D.GetIgnoreCollision(zone, ball));
        host.Step();
        Assert.Equal(["Zone:Exit:Ball"], Take());
        host.Step();
        Assert.Empty(Take());

        Physics3D.IgnoreCollision(zone, ball, false);
        host.Step();
        Assert.Equal(["Zone:Enter:Ball"], Take());

        // Moves the ball onto the zone's own layer, then bars that layer from itself. The change
        // of layer takes effect on a pair already in contact.
        ball.Owner.Layer = 9;
        Physics3D.IgnoreLayerCollision(9, 9);
        host.Step();
        Assert.Equal(["Zone:Exit:Ball"], Take());

        // Ignored pairs outlive disabling, but not destruction.
        Physics3D.IgnoreCollision(ball, zone);
        ball.Enabled = false;
        ball.Enabled = true;
        Assert.True(Physics3D.GetIgnoreCollision(ball, zone));
        SceneObject.Destroy(ball.Owner);
        host.Step();
        // The entry goes with the destroyed ball, although the zone, its other half, lives on.
        Assert.Equal(0, PhysicsWorld.Current.IgnoredPairCount);
    }

    [Fact]
    public void A_new_loop_starts_with_a_clean_world()
    {
        // The block disposes the first host before the second is made, so whatever the second one
        // sees of these settings would have leaked between loops.
        using (var first = new HeadlessHost())
        {
            Kit.Sphere(Vector3.Zero, 1f);
            Physics3D.IgnoreLayerCollision(3, 4);
            Physics3D.Gravity = Vector3.Zero;
        }
        using var host = new HeadlessHost();
        Assert.Equal(0, PhysicsWorld.Current.ColliderCount);
        Assert.False(Physics3D.GetIgnoreLayerCollision(3, 4));
        Assert.Equal(-9.81f, Physics3D.Gravity.Y, 3);
        Assert.False(Physics3D.CheckSphere(Vector3.Zero, 5f));
    }
}
