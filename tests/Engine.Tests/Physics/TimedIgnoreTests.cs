/*
 * Checks that two colliders can ignore each other for a span of game time and then meet again by
 * themselves. The spheres sit on one spot, so only the ignore setting can keep a pair apart. Each
 * test makes its host first, asks for the wait through Physics3D, steps frames of 0.1 s and reads
 * the result from the pair's flag, the trigger calls or the counts in the current PhysicsWorld.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class TimedIgnoreTests
{
    sealed class Counter : Behaviour, ITriggerHandler
    {
        public int Enters;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerStay(Collider other) { }
        public void OnTriggerExit(Collider other) { }
    }

    // frame time 0.1 s: a pair ignored for 1 s meets again on the step of the frame at 1 s, not before
    [Theory]
    [InlineData(1f, 1f, 9, 10)]
    [InlineData(1f, 0.5f, 19, 20)] // half time scale: 1 s of game time takes 2 s
    [InlineData(0f, 1f, 0, 1)]
    public void The_pair_meets_again_once_its_game_time_is_up(float seconds, float timeScale, int silentFrames, int enterFrame)
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        Time.TimeScale = timeScale;
        var zone = Kit.Sphere(Vector3.Zero, 1f, "Turret", trigger: true);
        var shot = Kit.Sphere(Vector3.Zero, 0.2f, "Shot");
        var counter = zone.Owner.AddComponent<Counter>();
        Physics3D.IgnoreCollisionFor(zone, shot, seconds);
        Assert.True(Physics3D.GetIgnoreCollision(shot, zone));
        // The pair stays ignored up to the frame that fills its wait: at half time scale 19 frames
        // give 0.95 s of game time and the 20th gives 1 s. A wait of 0 s still holds until the
        // next step.
        host.Step(silentFrames);
        Assert.Equal(0, counter.Enters);
        host.Step(enterFrame - silentFrames);
        Assert.Equal(1, counter.Enters);
        Assert.False(Physics3D.GetIgnoreCollision(zone, shot));
        Assert.Equal(0, PhysicsWorld.Current.TimedIgnoreCount);
    }

    [Fact]
    public void Asking_again_restarts_the_wait_and_an_explicit_setting_cancels_it()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var a = Kit.Sphere(Vector3.Zero, 1f, "A", trigger: true);
        var b = Kit.Sphere(Vector3.Zero, 0.2f, "B");
        Physics3D.IgnoreCollisionFor(a, b, 1f);
        host.Step(5);
        // Swapped arguments name the same pair, so the count stays 1. The wait now ends at 0.5 + 1
        // = 1.5 s, between the checks at 1.3 s and 1.6 s.
        Physics3D.IgnoreCollisionFor(b, a, 1f);
        Assert.Equal(1, PhysicsWorld.Current.TimedIgnoreCount);
        host.Step(8); // 1.3 s in: the first wait would be over
        Assert.True(Physics3D.GetIgnoreCollision(a, b));
        host.Step(3);
        Assert.False(Physics3D.GetIgnoreCollision(a, b));

        Physics3D.IgnoreCollisionFor(a, b, 0.5f);
        // Without this call the pair would meet after 0.5 s; the 20 frames below cover 2 s.
        Physics3D.IgnoreCollision(a, b); // now for good
        host.Step(20);
        Assert.True(Physics3D.GetIgnoreCollision(a, b));
        Assert.Equal(0, PhysicsWorld.Current.TimedIgnoreCount);

        Assert.Throws<ArgumentOutOfRangeException>(() => Physics3D.IgnoreCollisionFor(a, b, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics3D.IgnoreCollisionFor(a, b, float.NaN));
    }

    [Fact]
    public void A_destroyed_collider_drops_its_pending_restore()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var a = Kit.Sphere(Vector3.Zero, 1f, "A", trigger: true);
        var b = Kit.Sphere(Vector3.Zero, 0.2f, "B");
        var c = Kit.Sphere(Vector3.Zero, 0.2f, "C");
        Physics3D.IgnoreCollisionFor(a, b, 1f);
        Physics3D.IgnoreCollisionFor(a, c, 1f);
        SceneObject.Destroy(b.Owner);
        host.Step(2);
        // Only the wait of a and c is left; it needs 1 s and has run out after 12 frames in all.
        Assert.Equal(1, PhysicsWorld.Current.TimedIgnoreCount);
        host.Step(10);
        Assert.Equal(0, PhysicsWorld.Current.TimedIgnoreCount);
        Assert.Equal(0, PhysicsWorld.Current.IgnoredPairCount);
    }
}
