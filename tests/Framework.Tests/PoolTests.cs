/*
 * Tests DynamicObjectPool and the objects it hands out: warming up, reuse, release, destruction
 * from outside and the lifetime of TimeLimitedObject. Most tests go through Rig, whose factory
 * counts the objects it makes, so comparing that count with FreeCount and ActiveCount tells a new
 * object from a reused one. The host is created before any scene object, and host.Step runs the
 * frames in which deferred destruction and lifetimes take effect.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Vellum.Tools.Pool;

namespace Framework.Tests;

public class PoolTests
{
    public sealed class Bullet : PoolableBehaviour
    {
        public int hits;
        public int Released;
        /// <summary>
        /// Resets hits and scale but leaves the position alone, so the reuse test can expect a
        /// cleared counter next to an unchanged local position. Released is never reset and so
        /// counts the real releases over the object's whole life.
        /// </summary>
        protected override void OnRelease()
        {
            Released++;
            hits = 0;
            Transform.LocalScale = Vector3.One;
        }
    }

    sealed class Rig
    {
        public readonly DynamicObjectPool<Bullet> Pool = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so the container already exists when
        /// Init receives its transform.
        /// </summary>
        public readonly SceneObject Container = new("Pool");
        public readonly SceneObject World = new("World");
        public int Made;

        public Rig(int initial)
        {
            Pool.Init(parent =>
            {
                // Only a factory call raises Made; handing out a free object leaves it as it was.
                Made++;
                var o = new SceneObject("Bullet");
                o.Transform.SetParent(parent, false);
                return o.AddComponent<Bullet>();
            }, initial, Container.Transform);
        }
    }

    [Fact]
    public void Init_warms_up_inactive_released_objects_under_an_inactive_container()
    {
        using var host = new HeadlessHost();
        var rig = new Rig(3);
        Assert.Equal(3, rig.Pool.FreeCount);
        Assert.False(rig.Container.ActiveSelf);
        foreach (Transform t in rig.Container.Transform.Children)
        {
            var b = t.Owner.GetComponent<Bullet>()!;
            Assert.True(b.IsReleased);
            Assert.False(t.Owner.ActiveSelf);
        }
    }

    [Fact]
    public void GetObject_with_nothing_free_makes_an_active_object_under_the_parent()
    {
        using var host = new HeadlessHost();
        var rig = new Rig(0);
        var b = rig.Pool.GetObject(rig.World.Transform)!;
        Assert.Equal(1, rig.Made);
        Assert.True(b.Owner.ActiveInHierarchy);
        Assert.False(b.IsReleased);
        Assert.Same(rig.World.Transform, b.Transform.Parent);
        Assert.Equal(1, rig.Pool.ActiveCount);
    }

    /// <summary>
    /// The number made is the shortage of free objects, max(0, warm - free). With 2 free, 10 active
    /// and a warm-up of 5, 3 are made; with none free and 4 active, a warm-up of 1 still makes 1,
    /// because active objects do not count.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 5, 3)]
    [InlineData(2, 10, 2, 0)]
    [InlineData(0, 4, 1, 1)]
    [InlineData(6, 0, 5, 0)]
    public void WarmUp_tops_up_the_free_objects_only(int free, int active, int warm, int expectedMade)
    {
        using var host = new HeadlessHost();
        var rig = new Rig(0);
        // ToList takes all the objects now, before any release. A lazy query would take them one
        // by one inside the loop below, reuse those just released and never reach the active ones.
        var taken = Enumerable.Range(0, free + active).Select(_ => rig.Pool.GetObject(rig.World.Transform)!).ToList();
        foreach (var b in taken.Take(free)) b.Release();
        var before = rig.Made;

        rig.Pool.WarmUp(warm);

        Assert.Equal(expectedMade, rig.Made - before);
        Assert.Equal(Math.Max(free, warm), rig.Pool.FreeCount);
        Assert.Equal(active, rig.Pool.ActiveCount);
    }

    [Fact]
    public void Release_restores_the_template_state_and_the_object_is_reused_at_once()
    {
        using var host = new HeadlessHost();
        var rig = new Rig(0);
        var b = rig.Pool.GetObject(rig.World.Transform)!;
        b.hits = 5;
        b.Transform.LocalScale = new Vector3(3);
        b.Transform.LocalPosition = new Vector3(1, 2, 3);
        var events = 0;
        b.ReleasedEvent += _ => events++;

        // The second call must neither raise the event, run OnRelease nor add the object to the
        // free list again; otherwise two callers could be given the same object.
        b.Release();
        b.Release(); // ignored
        Assert.Equal(1, events);
        Assert.Equal(1, b.Released);
        Assert.Equal(1, rig.Pool.FreeCount);
        Assert.Same(rig.Container.Transform, b.Transform.Parent);

        var elsewhere = new SceneObject("Elsewhere");
        // Keeping the local position (1, 2, 3) under a parent at x = 10 gives the world position
        // (11, 2, 3) checked at the end.
        elsewhere.Transform.Position = new Vector3(10, 0, 0);
        var again = rig.Pool.GetObject(elsewhere.Transform)!;
        Assert.Same(b, again);
        Assert.False(again.IsReleased);
        Assert.True(again.Owner.ActiveInHierarchy);
        Assert.Equal(0, again.hits);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), again.Transform.LocalPosition); // local placement kept under the new parent
        Assert.Equal(new Vector3(11, 2, 3), again.Transform.Position);
        Assert.Equal(1, rig.Made);
    }

    [Fact]
    public void A_free_object_destroyed_from_outside_is_never_handed_out()
    {
        using var host = new HeadlessHost();
        var rig = new Rig(1);
        // This is the only object warmed up, so once it is doomed GetObject has to make a new one
        // instead of taking it.
        var doomed = rig.Container.Transform.GetChild(0).Owner.GetComponent<Bullet>()!;
        SceneObject.Destroy(doomed.Owner);

        var same = rig.Pool.GetObject(rig.World.Transform); // same frame, before the destroy completes
        Assert.NotSame(doomed, same);
        host.Step();
        Assert.Equal(0, rig.Pool.FreeCount);
        Assert.Equal(1, rig.Pool.ActiveCount);

        // Second case: the object is destroyed while free and no GetObject follows, so the free
        // count has to drop through the destruction itself.
        var second = rig.Pool.GetObject(rig.World.Transform)!;
        second.Release();
        SceneObject.Destroy(second.Owner);
        host.Step();
        Assert.Equal(0, rig.Pool.FreeCount); // removed when its destruction ran
    }

    [Fact]
    public void ReleaseActiveObjects_returns_everything_and_Destroy_stops_the_pool()
    {
        using var host = new HeadlessHost();
        var rig = new Rig(0);
        var all = Enumerable.Range(0, 4).Select(_ => rig.Pool.GetObject(rig.World.Transform)!).ToList();
        rig.Pool.ReleaseActiveObjects();
        Assert.Equal(4, rig.Pool.FreeCount);
        Assert.Equal(0, rig.Pool.ActiveCount);
        Assert.All(all, b => Assert.True(b.IsReleased));

        // Taken from the four free objects and placed under World, so Destroy faces three free
        // objects and one active object outside the container. The active one must go too.
        var kept = rig.Pool.GetObject(rig.World.Transform)!;
        rig.Pool.Destroy();
        host.Step();
        Assert.True(rig.Pool.IsDestroyed);
        Assert.Null(rig.Pool.GetObject(rig.World.Transform));
        Assert.True(kept.Owner.IsDestroyed);
        Assert.True(rig.Container.IsDestroyed);
    }

    [Fact]
    public void Pools_instantiate_named_templates()
    {
        using var host = new HeadlessHost();
        // The template's object is created without a name, so the name checked at the end has to
        // come from the key it was registered under.
        Templates.Register("Bullet", () => { var o = new SceneObject(); o.AddComponent<Bullet>(); return o; });
        var pool = new DynamicObjectPool<Bullet>();
        var container = new SceneObject("Pool");
        pool.Init("Bullet", 2, container.Transform);
        Assert.Equal(2, pool.FreeCount);
        Assert.Equal("Bullet", pool.GetObject(null)!.Owner.Name);
    }

    public sealed class Spark : TimeLimitedObject;

    [Fact]
    public void Time_limited_object_with_no_lifetime_goes_back_in_its_first_frame_and_dies_once_per_release()
    {
        using var host = new HeadlessHost();
        var pool = new DynamicObjectPool<Spark>();
        pool.Init(p => { var o = new SceneObject("Spark"); o.Transform.SetParent(p, false); return o.AddComponent<Spark>(); }, 0, new SceneObject("Pool").Transform);
        var spark = pool.GetObject(null)!;
        int ended = 0, released = 0;
        spark.LifeEndedEvent += () => ended++;
        spark.ReleasedEvent += _ => released++;

        // One frame ends the life and releases the object, which makes both counters 1. The later
        // Die raises the life event again, but an object already released is not released twice,
        // hence (2, 1).
        host.Step();
        Assert.True(spark.IsReleased);
        Assert.Equal(1, pool.FreeCount);

        spark.Die();
        Assert.Equal((2, 1), (ended, released));
    }

    [Fact]
    public void Time_limited_object_lives_its_lifetime_in_game_time()
    {
        using var host = new HeadlessHost();
        var spark = host.Spawn<Spark>();
        // At 60 frames a second, 0.5 s is 30 frames. After 29 the object still lives, 100 frames
        // at time scale 0 add nothing, and one more at scale 1 reaches the limit. It belongs to no
        // pool, yet still ends up released.
        spark.lifetime = 0.5f;
        host.Step(29);
        Assert.True(spark.IsAlive);
        Time.TimeScale = 0f;
        host.Step(100);
        Assert.True(spark.IsAlive);
        Time.TimeScale = 1f;
        host.Step(1);
        Assert.False(spark.IsAlive);
        Assert.True(spark.IsReleased);
    }

    [Fact]
    public void Handing_out_and_releasing_every_frame_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var rig = new Rig(8);
        // The capacity matches the eight objects added per round and Clear keeps it, so the list
        // itself allocates nothing while bytes are counted.
        var held = new List<Bullet>(8);
        var bytes = Support.AllocatedOver(host, 600, () =>
        {
            for (int i = 0; i < 8; i++) held.Add(rig.Pool.GetObject(rig.World.Transform)!);
            // Half go back one by one and the rest through ReleaseActiveObjects, so both ways of
            // returning are measured. Made staying at 8 shows that the warmed-up objects served
            // each round.
            for (int i = 0; i < 4; i++) held[i].Release();
            rig.Pool.ReleaseActiveObjects();
            held.Clear();
        });
        Assert.Equal(0, bytes);
        Assert.Equal(8, rig.Made);
    }
}
