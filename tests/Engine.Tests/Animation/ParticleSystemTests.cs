/*
 * Checks particle emission, lifetimes, playback control, seeding, shapes and drawing on a headless
 * host whose frames last 0.1 s, so that counts can be worked out by hand. Spawn makes most of the
 * systems: it fixes the seed, turns off steady emission, applies the test's settings and restarts
 * playback. The tests then step the host and read ParticleCount, the particles copied by
 * GetParticles, or the primitives the renderer recorded. Systems made without Spawn keep their
 * default settings and start playing by themselves.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public class ParticleSystemTests
{
    /// <summary>
    /// Returns a playing system with no particles and repeatable random numbers. The rate is set to
    /// 0 before setup runs, so a test that adds only a burst gets only the burst, while setup can
    /// still choose a rate of its own.
    /// </summary>
    static ParticleSystem Spawn(Action<ParticleSystem> setup, Vector3 position = default)
    {
        var o = new SceneObject("Fx");
        o.Transform.Position = position;
        var ps = o.AddComponent<ParticleSystem>();
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 7;
        ps.RateOverTime = 0f;
        setup(ps);
        // Playback starts over after setup, so time 0, and with it a burst at 0, falls under the
        // test's settings rather than the component's defaults.
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        ps.Play();
        return ps;
    }

    // rate, burst count (at 0), lifetime min..max, duration, loop, frames of 0.1 s → live particles
    [Theory]
    [InlineData(10f, 0, 1f, 1f, 5f, true, 5, 5)]
    [InlineData(10f, 0, 1f, 1f, 5f, true, 30, 10)] // steady state: one born and one dying each frame
    [InlineData(0f, 20, 0.5f, 0.5f, 5f, true, 3, 20)]
    [InlineData(0f, 20, 0.5f, 0.5f, 5f, true, 6, 0)] // the burst has died
    [InlineData(0f, 4, 10f, 10f, 1f, true, 25, 12)] // the burst repeats each loop: at 0, 1 and 2 s
    [InlineData(0f, 4, 10f, 10f, 1f, false, 25, 4)] // once without looping
    [InlineData(10f, 0, 0.25f, 0.25f, 1f, false, 15, 0)] // emission ended at 1 s, all dead by 1.5 s
    [InlineData(100f, 0, 10f, 10f, 5f, true, 10, 8)] // capped by MaxParticles
    public void Particle_counts_follow_rate_bursts_lifetime_and_duration(float rate, int burst, float lifeMin, float lifeMax, float duration, bool loop,
        int frames, int expected)
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var ps = Spawn(p =>
        {
            // At 10 per second a 0.1 s frame bears one particle, hence 5 after five frames.
            p.RateOverTime = rate;
            if (burst > 0) p.Bursts.Add(new ParticleBurst(0f, burst));
            p.StartLifetime = new MinMaxFloat(lifeMin, lifeMax);
            p.Duration = duration;
            p.Loop = loop;
            // Only the row with a rate of 100 gets the low cap: ten frames would bear 100
            // particles, and 8 may live.
            if (rate >= 100f) p.MaxParticles = 8;
        });
        host.Step(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_fixed_seed_repeats_the_same_counts_whatever_the_host_seed()
    {
        // Each run opens and disposes its own host, so the two runs follow one another and share
        // no scene.
        int[] Counts(int seed)
        {
            using var host = new HeadlessHost(seed: seed, deltaTime: 0.1f);
            var ps = Spawn(p => { p.RateOverTime = 20f; p.StartLifetime = new MinMaxFloat(0.2f, 1.8f); });
            var counts = new int[20];
            // Recording the count after each frame compares the whole course of the two runs, not
            // just their last value.
            for (int i = 0; i < counts.Length; i++) { host.Step(); counts[i] = ps.ParticleCount; }
            return counts;
        }
        var a = Counts(1);
        var b = Counts(99); // the system's own seed decides, not the host's
        Assert.Equal(a, b);
        // The average life is (0.2 + 1.8) / 2 = 1 s. After 2 s even the longest-lived of the first
        // particles are gone, so the count has settled near 20; the range leaves room for random
        // lifetimes.
        Assert.InRange(a[^1], 10, 30); // about 20/s × 1 s average life
    }

    [Fact]
    public void Auto_seeded_systems_replay_from_the_host_seed()
    {
        Vector3 First(int seed)
        {
            using var host = new HeadlessHost(seed: seed, deltaTime: 0.1f);
            // Spawn is not used here, because it would fix the seed and hide the effect of the
            // host's seed.
            var ps = new SceneObject("Fx").AddComponent<ParticleSystem>();
            ps.Shape.Kind = ParticleShapeKind.Sphere;
            host.Step(3);
            Span<Particle> buf = stackalloc Particle[4];
            // The default rate must bear a particle within 0.3 s. With none, both seeds would read
            // the same untouched slot and the NotEqual check would fail.
            ps.GetParticles(buf);
            return buf[0].Position;
        }
        Assert.Equal(First(5), First(5));
        Assert.NotEqual(First(5), First(6));
    }

    [Fact]
    public void Stop_lets_living_particles_finish_and_clear_removes_them()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var ps = Spawn(p => { p.RateOverTime = 10f; p.StartLifetime = 1f; });
        host.Step(5);
        // A plain Stop ends emission only; the five living particles stay and age.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        host.Step(7); // the oldest have lived their second
        // A range is used because deaths fall on frame borders, where rounding can shift one by a
        // frame. After ten more frames, 1.7 s after the stop, all have outlived their 1 s.
        Assert.InRange(ps.ParticleCount, 1, 4);
        host.Step(10);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        ps.Play();
        host.Step(3);
        ps.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        host.Step(2);
        // Unlike the stop above, Clear removes the particles but leaves the system playing.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Simulate_zero_with_restart_then_play_starts_over_and_fires_the_burst_again()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var ps = Spawn(p => { p.Bursts.Add(new ParticleBurst(0f, 6)); p.StartLifetime = 10f; });
        host.Step(5);
        Assert.Equal(6, ps.ParticleCount);

        // A restart with no time to simulate empties the system and leaves it paused at 0 with its
        // burst not yet fired. The burst comes with the first step after Play.
        ps.Simulate(0f, false, true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        host.Step(2);
        Assert.Equal(0, ps.ParticleCount); // paused until played

        ps.Play();
        host.Step(1);
        Assert.Equal(6, ps.ParticleCount);
        Assert.Equal(0.1f, ps.PlaybackTime, 3);

        // The restart drops the six living particles before the burst fires again, so the count is
        // 6 and not 12. Their 10 s lifetime outlasts the 2 s simulated.
        ps.Simulate(2f, false, true); // fast-forward: the burst, then two seconds of flight
        Assert.Equal(6, ps.ParticleCount);
        Assert.Equal(2f, ps.PlaybackTime, 3);
    }

    [Fact]
    public void Play_stop_and_clear_reach_child_systems_unless_told_not_to()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var parent = Spawn(p => p.RateOverTime = 10f);
        var childObject = new SceneObject("Child");
        childObject.Transform.SetParent(parent.Transform, false);
        // The child does not go through Spawn; it plays from the moment it is added, which the
        // first check on it relies on.
        var child = childObject.AddComponent<ParticleSystem>();
        child.RateOverTime = 10f;
        host.Step(3);
        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        // The parent has already stopped by now, yet the call must still reach the child.
        parent.Stop();
        Assert.False(child.IsPlaying);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        parent.Play();
        Assert.True(child.IsPlaying);
    }

    [Fact]
    public void Shapes_place_particles_and_gravity_pulls_them_down()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var shell = Spawn(p =>
        {
            p.Shape.Kind = ParticleShapeKind.Sphere; p.Shape.Radius = 2f; p.Shape.EmitFromShell = true;
            // With no start speed the particles stay where they were born, so their distance from
            // the origin is still the radius of 2.
            p.StartSpeed = 0f; p.Bursts.Add(new ParticleBurst(0f, 30));
        });
        var cone = Spawn(p =>
        {
            // Zero radius and zero angle shrink the cone to a line along Y, so any sideways
            // velocity would be an error.
            p.Shape.Kind = ParticleShapeKind.Cone; p.Shape.Radius = 0f; p.Shape.Angle = 0f;
            p.StartSpeed = 5f; p.GravityModifier = 1f; p.Bursts.Add(new ParticleBurst(0f, 5));
        });
        var mesh = new Mesh { Vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0.5f, 3) } };
        var inMesh = Spawn(p => { p.SetMeshShape(mesh); p.StartSpeed = 0f; p.Bursts.Add(new ParticleBurst(0f, 30)); });
        host.Step(1);

        var buf = new Particle[64];
        int n = shell.GetParticles(buf);
        Assert.Equal(30, n);
        Assert.All(buf.Take(n), p => Assert.Equal(2f, p.Position.Length(), 3));

        // The buffer is reused and still holds shell particles after the first five slots, so only
        // the n slots just written may be checked.
        n = cone.GetParticles(buf);
        Assert.All(buf.Take(n), p => { Assert.Equal(0f, p.Velocity.X, 4); Assert.Equal(0f, p.Velocity.Z, 4); });
        host.Step(5);
        cone.GetParticles(buf);
        // Six frames have run in all. The limit counts only 0.4 s of gravity, 5 - 3.924 = 1.076,
        // to leave room for how the frame of birth is counted.
        Assert.True(buf[0].Velocity.Y < 5f - 9.81f * 0.4f, $"gravity slowed the climb: {buf[0].Velocity.Y}");

        n = inMesh.GetParticles(buf);
        var bounds = mesh.Bounds;
        Assert.All(buf.Take(n), p => Assert.True(bounds.Contains(p.Position)));
    }

    [Fact]
    public void Live_particles_are_drawn_through_the_render_world_in_world_space()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var ps = Spawn(p =>
        {
            // Without shape or speed the particles sit exactly on their owner, so the drawn
            // position must equal the owner's world position.
            p.Shape.Enabled = false; p.StartSpeed = 0f; p.StartSize = 0.5f; p.StartColor = Color.Red;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        }, new Vector3(4, 1, 0));
        host.Step(1);
        var drawn = host.Renderer.Primitives.Where(p => p.kind == PrimitiveKind.Sphere).ToList();
        Assert.Equal(3, drawn.Count);
        Assert.All(drawn, d => { Assert.Equal(new Vector3(4, 1, 0), d.world.Translation); Assert.Equal(Color.Red, d.color); });

        ps.Owner.SetActive(false);
        host.Step(1);
        // This relies on the recorded primitives covering only the latest frame; the spheres drawn
        // before would otherwise still be found.
        Assert.DoesNotContain(host.Renderer.Primitives, p => p.kind == PrimitiveKind.Sphere);
    }

    [Fact]
    public void Mesh_render_mode_keeps_the_meshes_and_draws_their_bounds()
    {
        using var host = new HeadlessHost(deltaTime: 0.1f);
        var shard = new Mesh { Vertices = new[] { Vector3.Zero, new Vector3(0.2f, 0.4f, 0.2f) } };
        var ps = Spawn(p => { p.SetMeshes(new[] { shard }); p.StartSize = 1f; p.StartSpeed = 0f; p.Bursts.Add(new ParticleBurst(0f, 2)); });
        host.Step(1);
        Assert.Same(shard, ps.Meshes[0]);
        var cubes = host.Renderer.Primitives.Where(p => p.kind == PrimitiveKind.Cube).ToList();
        Assert.Equal(2, cubes.Count);
        // The mesh is 0.4 high and the start size is 1, so the cube's Y scale, M22, is 0.4.
        Assert.Equal(0.4f, cubes[0].world.M22, 4);
    }
}
