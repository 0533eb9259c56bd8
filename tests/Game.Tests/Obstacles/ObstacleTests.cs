/*
 * Plays obstacles in a headless host and checks whom they hurt, when and how much. The constructor
 * sets up the pools and registers layers and templates, which has to happen before an obstacle can
 * be made. Tests get obstacles directly through Place, from Core.Pools, or through EnemySpawner
 * when the spawn delay matters, then advance time with Seconds and read the hits kept by Dummy
 * bodies. Times are sums of frames at 60 a second, so many checks sit a little before and a little
 * after a moment of change.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Boss;
using Game.Scripts.Battle.Entities;
using Game.Scripts.Battle.Obstacles;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Templates;
using Game.Scripts.Pools;
using Game.Tests.Characters;
using Vellum.Tools.Components;
using Vellum.Tools.Pool;
using Vellum.Tools.Triggers;

namespace Game.Tests.Obstacles;

/// <summary>A body that counts the hits it takes, with the frame of each.</summary>
sealed class Dummy : BaseBehaviour, IDamageReceiver
{
    /// <summary>
    /// The frame is kept so that a test can measure the gap between two hits. A hit without a
    /// damager is noted as Unknown.
    /// </summary>
    public readonly List<(int frame, float damage, DamagerType from)> Hits = new();
    public float Total => Hits.Sum(h => h.damage);
    public void TakeDamage(DamageInfo info) => Hits.Add((Time.FrameCount, info.Damage, info.Damager?.DamagerType ?? DamagerType.Unknown));
}

/// <summary>Obstacles built from the shipped templates, played over frames with the physics step.</summary>
public sealed class ObstacleTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists by the time the
    /// first scene object is made. The fixed seed makes runs repeat.
    /// </summary>
    readonly HeadlessHost _host = new(seed: 3);

    public ObstacleTests()
    {
        // xUnit builds a new instance of the class for each test, so Core.Pools is replaced each
        // time and no pooled obstacle carries over.
        var pools = new SceneObject("PoolsManager");
        pools.KeepAcrossLoads();
        Core.Pools = pools.AddComponent<PoolsManager>();
        CharacterLayers.Register();
        ObstacleTemplates.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The capsule's centre is half its height up, so the body stands with its foot at the given
    /// point.
    /// </summary>
    static Dummy Body(Vector3 at, int layer = CharacterLayers.Player)
    {
        var o = new SceneObject("Body") { Layer = layer };
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 1.8f;
        c.Center = new Vector3(0f, 0.9f, 0f);
        return o.AddComponent<Dummy>();
    }

    /// <summary>
    /// Made straight from the template, with no pool behind it; the tests about releasing take
    /// theirs from Core.Pools instead.
    /// </summary>
    static ObstacleController Place(string template, Vector3 at)
    {
        var o = Templates.Instantiate(template, null);
        o.Transform.Position = at;
        return o.GetComponent<ObstacleController>()!;
    }

    /// <summary>
    /// Rounds instead of truncating, because a product such as 0.7 times 60 may land just under a
    /// whole number and lose a frame.
    /// </summary>
    void Seconds(float s) => _host.Step((int)MathF.Round(s * 60f));

    [Fact]
    public void Fire_floor_burns_only_while_activated_first_at_once_then_once_a_second_and_leaving_stops_it()
    {
        // The checks fall at 1.4 s (waiting), 1.6 s (armed), 2.4 s (burning, one hit), 3.6 s
        // (second hit) and 5.1 s (off). Changing a time in the template shifts them.
        var floor = Place(ObstacleTemplates.FireFloor, Vector3.Zero);
        var body = Body(Vector3.Zero);
        var activator = floor.GetBehaviour<ActivatorObstacleBehaviour>()!;
        Seconds(1.4f);
        Assert.Empty(body.Hits); // waiting for the timer
        Seconds(0.2f);
        Assert.True(activator.IsActivating); // armed: the look glows before it burns
        Assert.Equal("armed", floor.Owner.GetComponent<ObstacleLook>()!.State);
        Assert.Empty(body.Hits);
        Seconds(0.8f);
        Assert.True(activator.IsActive);
        Assert.Single(body.Hits);
        Assert.Equal(8f, body.Hits[0].damage);
        Assert.Equal(DamagerType.TrapFire, body.Hits[0].from);
        var first = body.Hits[0].frame;
        Seconds(1.2f);
        Assert.Equal(2, body.Hits.Count);
        Assert.InRange(body.Hits[1].frame - first, 60, 61); // a second of summed physics steps
        // Deactivated after two seconds of burning: no more hits while it cools down.
        Seconds(1.5f);
        // Taken only after the fire is out, so the test needs no exact total: it asks that the
        // count stands still for another second.
        var count = body.Hits.Count;
        Assert.False(activator.IsActive);
        Seconds(1f);
        Assert.Equal(count, body.Hits.Count);
    }

    [Fact]
    public void Spikes_strike_the_bodies_standing_on_them_at_each_activation_and_not_one_that_stepped_off()
    {
        var spikes = Place(ObstacleTemplates.Spikes, Vector3.Zero);
        var on = Body(Vector3.Zero);
        var off = Body(new Vector3(0.2f, 0f, 0.2f), CharacterLayers.Enemy);
        // Two frames let the physics step find both bodies on the spikes. Without them the second
        // body would never have stood there, and its escape would prove nothing.
        _host.Step(2);
        off.Transform.Position = new Vector3(5f, 0f, 0f);
        // Two seconds of timer, 0.7 s from arming to the strike and 0.1 s to spare.
        Seconds(2f + 0.7f + 0.1f);
        Assert.Equal([15f], on.Hits.Select(h => h.damage));
        Assert.Empty(off.Hits);
        // After 3.5 more seconds there is exactly one more hit, so a body that stays is struck
        // once per activation and not on each frame.
        Seconds(0.8f + 2f + 0.7f);
        Assert.Equal(2, on.Hits.Count);
    }

    [Fact]
    public void A_barrel_hit_to_nothing_flashes_then_breaks_and_its_blast_hurts_within_its_radius()
    {
        var barrel = Place(ObstacleTemplates.Barrel, Vector3.Zero);
        // The bodies stand 2 m and 4 m away, on either side of the blast's reach.
        var near = Body(new Vector3(2f, 0f, 0f));
        var far = Body(new Vector3(4f, 0f, 0f));
        _host.Step();
        var destroyable = barrel.GetBehaviour<DestroyableObstacleBehaviour>()!; // the delayed kind, asked by its base
        Assert.IsType<DelayedDestroyableObstacleBehaviour>(destroyable);
        var died = 0;
        destroyable.DiedEvent += () => died++;
        // After these two hits the barrel is dying but still counts as alive: the death event
        // waits for the fuse. It has not come at 1.1 s and has come once at 1.3 s.
        destroyable.Receiver.TakeDamage(new DamageInfo(null, DamageType.Hit, 50f));
        destroyable.Receiver.TakeDamage(new DamageInfo(null, DamageType.Hit, 50f));
        Assert.True(((DelayedDestroyableObstacleBehaviour)destroyable).IsDying);
        Assert.True(destroyable.IsAlive);
        Seconds(1.1f);
        Assert.Equal(0, died);
        Seconds(0.2f);
        Assert.Equal(1, died);
        Assert.False(destroyable.Receiver.Enabled);
        // The blast's damage is looked for a little after the death, not in the same frame.
        Seconds(0.2f);
        Assert.Equal([30f], near.Hits.Select(h => h.damage));
        Assert.Equal(DamagerType.TrapBarrel, near.Hits[0].from);
        Assert.Empty(far.Hits);
    }

    [Fact]
    public void Releasing_obstacles_at_the_battle_win_drops_no_death_sets_nothing_off_and_hurts_no_one()
    {
        var pool = Core.Pools.GetOrCreatePool(ObstacleTemplates.Barrel)!;
        var barrel = Core.Pools.GetObject<ObstacleController>(ObstacleTemplates.Barrel, null)!;
        barrel.Transform.Position = Vector3.Zero;
        var dying = Core.Pools.GetObject<ObstacleController>(ObstacleTemplates.Barrel, null)!;
        dying.Transform.Position = new Vector3(0f, 0f, 1f);
        var body = Body(new Vector3(1f, 0f, 0f));
        _host.Step();
        var died = 0;
        // Listens to the untouched barrel only, so it shows that a release is not taken for a
        // death. The barrel with the lit fuse is covered by the body, which must stay unhurt.
        barrel.GetBehaviour<DestroyableObstacleBehaviour>()!.DiedEvent += () => died++;
        // One is about to blow when the battle ends: its blast is cut off with it.
        var d = dying.GetBehaviour<DelayedDestroyableObstacleBehaviour>()!;
        d.ReduceHealth(100f);
        // 1.19 s rounds to 71 frames, which leaves the fuse lit but not burnt down.
        Seconds(1.19f);
        // Read before the release, to prove that both barrels really were out of the pool.
        var before = pool.ActiveCount;
        Core.Pools.ReleaseActiveObjects();
        Seconds(2f);
        Assert.Equal(0, died);
        Assert.Empty(body.Hits);
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(2, before);
        // Back out again, it is whole, at full health, and still blows when broken.
        var again = Core.Pools.GetObject<ObstacleController>(ObstacleTemplates.Barrel, null)!;
        // The pool may hand back either barrel, even the one that was broken, so alive state, full
        // health and a working fuse are checked anew.
        again.Transform.Position = Vector3.Zero;
        var destroyable = again.GetBehaviour<DestroyableObstacleBehaviour>()!;
        Assert.True(destroyable.IsAlive);
        Assert.Equal(destroyable.maxHealth, destroyable.Health);
        destroyable.ReduceHealth(100f);
        Seconds(1.5f);
        Assert.Single(body.Hits);
    }

    [Fact]
    public void A_delayed_activation_does_not_switch_on_an_obstacle_already_back_in_its_pool()
    {
        var spikes = Core.Pools.GetObject<ObstacleController>(ObstacleTemplates.Spikes, null)!;
        var activator = spikes.GetBehaviour<ActivatorObstacleBehaviour>()!;
        var activated = 0;
        activator.ActivatedEvent += () => activated++;
        // Just past the 2 s timer and inside the 0.7 s of arming, so an activation is pending when
        // the spikes are released. The second that follows outlasts it.
        Seconds(2.1f);
        Assert.True(activator.IsActivating);
        spikes.Release();
        Seconds(1f);
        Assert.Equal(0, activated);
        Assert.False(activator.IsActive);
    }

    [Fact]
    public void A_spawned_obstacle_released_before_its_spawn_delay_stays_in_its_pool()
    {
        Core.Balance = new GameBalance { battle = new BattleBalanceSection() };
        // The spawner takes its delay from Core.Balance, so this is set before it is asked for an
        // obstacle.
        Core.Balance.battle.obstacleSpawning.activationDelay = 0.5f;
        // The obstacle is returned at once but switched off. Releasing it now leaves the delayed
        // switch-on to come due half a second later, and it must find nothing to do.
        var obstacle = new EnemySpawner().SpawnObstacle(ObstacleTemplates.Spikes, Vector3.Zero, Quaternion.Identity, false)!;
        Assert.False(obstacle.Owner.ActiveSelf);
        obstacle.Release();
        Seconds(1f);
        Assert.False(obstacle.Owner.ActiveSelf);
        Assert.True(obstacle.IsReleased);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // an effect with no life of its own does not hold the obstacle back
    public void A_wave_obstacle_shows_its_spawn_effect_once_its_preparing_effect_ends_and_comes_after_the_delay(float preparing)
    {
        Core.Balance = new GameBalance { battle = new BattleBalanceSection() };
        var spawning = Core.Balance.battle.obstacleSpawning;
        spawning.activationDelay = 0.5f;
        spawning.preparingFx = "Test_ObstaclePreparing";
        spawning.spawnFx = "Test_ObstacleSpawn";
        // The preparing effect is either a ring that lives for the given time or an object with no
        // lifetime at all.
        Templates.Register(spawning.preparingFx, () => preparing > 0f ? Ring(spawning.preparingFx, preparing) : Lifeless(spawning.preparingFx));
        Templates.Register(spawning.spawnFx, () => Ring(spawning.spawnFx, 5f));
        // The preparing effect can be a SpawnRingFx too, so the component alone does not tell them
        // apart; the start of the name does.
        var spawnFxShown = () => SceneObject.FindFirst<SpawnRingFx>() is { } fx && fx.Owner.Name.StartsWith(spawning.spawnFx, StringComparison.Ordinal);
        var obstacle = new EnemySpawner().SpawnObstacle(ObstacleTemplates.Spikes, Vector3.Zero, Quaternion.Identity, false)!;
        // With 1 s of preparing, the spawn effect is absent at 0.9 s and there at 1.1 s, and the
        // obstacle is on at 1.6 s. With 0 it shows before a single frame has run, and the obstacle
        // is still off at 0.2 s and on at 0.7 s.
        if (preparing > 0f) Seconds(preparing - 0.1f);
        Assert.Equal(preparing == 0f, spawnFxShown());
        Assert.False(obstacle.Owner.ActiveSelf);
        Seconds(0.2f);
        Assert.True(spawnFxShown());
        Assert.False(obstacle.Owner.ActiveSelf);
        Seconds(0.5f);
        Assert.True(obstacle.Owner.ActiveSelf);
    }

    sealed class LifelessFx : PoolableBehaviour
    {
        protected override void OnRelease() { }
    }

    static SceneObject Lifeless(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<LifelessFx>();
        return o;
    }

    static SceneObject Ring(string name, float lifetime)
    {
        var o = new SceneObject(name);
        o.AddComponent<SpawnRingFx>().lifetime = lifetime;
        return o;
    }

    sealed class FakeLauncher : IObstacleProjectileLauncher
    {
        /// <summary>
        /// Keeps each shot's data for the test and launches nothing. The collider it returns is the
        /// one the turret then treats as its projectile.
        /// </summary>
        public readonly List<ObstacleShot> Shots = new();
        public Collider? Projectile;
        public Collider? Throw(in ObstacleShot shot)
        {
            Shots.Add(shot);
            return Projectile;
        }
        public void SetVelocity(Collider projectile, Vector3 velocity) { }
    }

    [Fact]
    public void A_turret_box_casts_its_aim_waits_for_its_blockers_then_fires_with_the_projectile_ignoring_its_volume_for_a_second()
    {
        var launcher = new FakeLauncher();
        var shell = new SceneObject("Shell");
        launcher.Projectile = shell.AddComponent<SphereCollider>();
        ObstacleProjectiles.Launcher = launcher;
        var turret = Place(ObstacleTemplates.Turret, Vector3.Zero);
        var thrower = turret.GetBehaviour<ThrowProjectileObstacleBehaviour>()!;
        var activator = turret.GetBehaviour<ActivatorObstacleBehaviour>()!;
        // No battle runs here, so the battle condition is lifted. Stopping the timer leaves the
        // test's own request as the only trigger.
        activator.onlyInBattle = false;
        activator.StopTimer();
        // A wall 6 m ahead: the aim's box cast stops at its face.
        var wall = new SceneObject("Wall");
        // Centred at 7 with a depth of 1, the wall has its near face at 6.5, so the aim length
        // must lie between 5.35 and 5.55.
        wall.Transform.Position = new Vector3(0f, 1f, 7f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 1f);
        wall.Layer = Game.Scripts.Rooms.RoomLayers.Environment;
        _host.Step(2);
        Assert.InRange(thrower.AimLength, 6.5f - 0.95f - 0.2f, 6.5f - 0.95f);
        // A turning turret blocks its activator: a request waits until it lets go.
        activator.BlockActivation(thrower);
        activator.RequestActivation();
        Assert.False(activator.IsActivating);
        activator.UnblockActivation(thrower);
        Assert.True(activator.IsActivating);
        Seconds(0.7f);
        var shot = Assert.Single(launcher.Shots);
        Assert.Equal(10f, shot.Damage.Damage);
        Assert.Same(thrower, shot.Damage.Damager);
        // The shot starts at the turret, so its collider ignores the turret's own until the second
        // is over.
        Assert.True(Physics3D.GetIgnoreCollision(launcher.Projectile!, turret.Collider));
        Seconds(1f);
        Assert.False(Physics3D.GetIgnoreCollision(launcher.Projectile!, turret.Collider));
        ObstacleProjectiles.Launcher = null;
    }

    [Fact]
    public void A_constant_area_hurts_at_once_then_each_second_inside_and_stepping_out_keeps_its_clock()
    {
        var o = new SceneObject("Aura");
        // The object stays off while its parts are wired, and is switched on once the aura has its
        // listener and collider.
        o.SetActive(false);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        var listener = o.AddComponent<TriggerStayListener>();
        var aura = o.AddComponent<DamagingAura>();
        aura.triggerStayListener = listener;
        aura.auraCollider = sphere;
        o.SetActive(true);
        aura.Init(DamageType.Continuous | DamageType.Fire, 5f, 1f);
        var body = Body(Vector3.Zero);
        _host.Step(2);
        Assert.Single(body.Hits);
        Assert.Equal(DamagerType.ConstantArea, body.Hits[0].from);
        Seconds(0.5f);
        body.Transform.Position = new Vector3(5f, 0f, 0f);
        Seconds(0.5f);
        body.Transform.Position = Vector3.Zero;
        // Half a second inside, half outside and 0.45 inside make 0.95 on the aura's clock, though
        // 1.45 have passed. The next 0.1 s takes it over one second and brings the second hit.
        Seconds(0.45f);
        Assert.Single(body.Hits); // the half second outside did not count
        Seconds(0.1f);
        Assert.Equal(2, body.Hits.Count);
    }
}
