/*
 * Checks how PoolsController fills and empties object pools as scenes change, and how PoolsManager
 * hands objects out. A test sets _currentRoom, then calls Goto; once the scene is loaded, the
 * controller reads the room's balance and warms a pool for each template it needs. Going on to
 * another room takes used objects back into their pools, while going to the hub destroys the
 * pools. xUnit makes a new instance of the class for each test, so host, pools and changer are not
 * carried from one test to the next.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Pools;
using Game.Scripts.Utils;
using Vellum.Tools.Pool;
using Vellum.Tools.Scenes;

namespace Game.Tests.Utils;

public sealed class PoolsControllerTests : IDisposable
{
    readonly HeadlessHost _host = new(seed: 11);
    readonly PoolsManager _pools;
    readonly GameLikeChanger _changer = new();
    /// <summary>
    /// Read through the delegate given to Bind, so it has to be set before Goto to count for that
    /// load. Null means there is nothing to warm.
    /// </summary>
    RoomBalance? _currentRoom;

    public sealed class Pooled : PoolableBehaviour
    {
        protected override void OnRelease() { }
    }

    /// <summary>
    /// A second pooled kind, used to ask a template for a component it doesn't carry.
    /// </summary>
    public sealed class Other : PoolableBehaviour
    {
        protected override void OnRelease() { }
    }

    /// <summary>Reports the loaded scene before the cover goes down, as the game's changer does.</summary>
    sealed class GameLikeChanger : ScenesChanger, ISceneLoadedNotifier
    {
        public event SceneChangeDelegate? SceneLoadedEvent;

        /// <summary>
        /// The event has to go out before the base finishes the change, so that listeners do their
        /// work while the cover is still up.
        /// </summary>
        protected override void OnChangeFinished()
        {
            SceneLoadedEvent?.Invoke(LoadingSceneName);
            base.OnChangeFinished();
        }
    }

    public PoolsControllerTests()
    {
        // The names follow the kind + "Operator" and kind + "View" pattern that Character()
        // builds, so a kind used in a test needs both registered here.
        foreach (var name in new[] { "MeleeOperator", "MeleeView", "ArcherOperator", "ArcherView", "BossOperator", "BossView", "Spikes", "Barrel", "Spark", "Blood" })
            Templates.Register(name, () => { var o = new SceneObject(); o.AddComponent<Pooled>(); return o; });
        Templates.Register("OtherThing", () => { var o = new SceneObject(); o.AddComponent<Other>(); return o; });
        foreach (var scene in new[] { "Hub", "Room_A", "Room_B" }) SceneManager.Register(scene, _ => new SceneObject(scene + "Root"));

        var services = new SceneObject("Services");
        // The pools live on this object, so it has to outlast the scene changes the tests make.
        services.KeepAcrossLoads();
        _pools = services.AddComponent<PoolsManager>();
        // The changer is passed twice because it fills two roles: the scene changer itself and the
        // notifier that a scene has loaded.
        services.AddComponent<PoolsController>().Bind(_pools, _changer, _changer, () => _currentRoom);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    static CharacterBalance Character(string kind) => new() { Name = kind, operatorTemplate = kind + "Operator", viewTemplate = kind + "View" };

    static RoomBalance.EnemySpawnData Enemy(CharacterBalance c) => new() { characterBalance = c };

    static RoomBalance.ObstacleSpawnData Obstacle(string template) => new() { obstacleTemplate = template };

    /// <summary>
    /// Steps until the change is over, for 100 steps at the most, and then checks that the scene
    /// really became active, so a load that hangs fails here and not in a later count.
    /// </summary>
    void Goto(string scene)
    {
        _changer.GotoScene(scene);
        _host.RunUntil(() => !_changer.IsSceneLoading, 100);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// GetOrCreatePool makes a missing pool, so asking about a template that has none adds to
    /// PoolsCount.
    /// </summary>
    int Free(string template) => _pools.GetOrCreatePool(template)!.FreeCount;

    [Fact]
    public void A_loaded_room_warms_its_enemies_and_obstacles_and_a_kind_met_twice_still_ends_at_its_count()
    {
        var melee = Character("Melee");
        _currentRoom = new RoomBalance
        {
            Name = "Room_A",
            enemyWaves =
            [
                new() { enemies = [Enemy(melee), Enemy(Character("Archer"))], spawnObstacles = true, obstacles = [Obstacle("Spikes")] },
                new() { enemies = [Enemy(melee), Enemy(melee)], spawnObstacles = false, obstacles = [Obstacle("Barrel")] },
            ],
        };
        Goto("Room_A");

        // Melee appears once in the first wave and twice in the second, 3 in all; the single
        // archer is raised to the base count, also 3. Obstacles have no such minimum, so one
        // Spikes gives 1.
        Assert.Equal(3, Free("MeleeOperator"));
        Assert.Equal(3, Free("MeleeView"));
        Assert.Equal(3, Free("ArcherOperator"));
        Assert.Equal(1, Free("Spikes"));
        // Operator and view for each of two kinds make 4, and Spikes makes 5.
        Assert.Equal(5, _pools.PoolsCount); // the barrel's wave spawns no obstacles
    }

    [Fact]
    public void A_crowded_room_warms_one_of_each_kind_per_enemy_and_what_their_records_name()
    {
        var melee = Character("Melee");
        melee.spawnActions = [new Game.Scripts.Balance.Characters.Skills.Actions.PlayFxSkillAction { fx = "Spark" }];
        melee.damageTakenActions = [new Game.Scripts.Balance.Characters.Skills.Actions.PlayFxSkillAction { fx = "Blood" }];
        var archer = Character("Archer");
        // Both kinds now name Blood, whose count must come from the larger need and not from the
        // sum.
        archer.damageTakenActions = melee.damageTakenActions;
        _currentRoom = new RoomBalance
        {
            Name = "Room_A",
            enemyWaves =
            [
                new() { enemies = [Enemy(melee), Enemy(melee), Enemy(melee), Enemy(archer)] },
                new() { enemies = [Enemy(melee), Enemy(melee), Enemy(archer)] },
            ],
        };
        Goto("Room_A");

        // Enemies are added up over the waves: 3 + 2 melee give 5, while 1 + 1 archers give 2 and
        // are raised to 3.
        Assert.Equal(5, Free("MeleeOperator"));
        Assert.Equal(5, Free("MeleeView"));
        Assert.Equal(5, Free("Spark"));
        Assert.Equal(5, Free("Blood")); // named by both kinds: the larger count holds
        Assert.Equal(3, Free("ArcherView")); // never fewer than the base count
    }

    [Fact]
    public void A_boss_room_warms_each_phase_character_once_besides_its_waves()
    {
        // Two separate records with the same template names, so a template shared by phases must
        // still be warmed only once.
        var boss = new BossBalance { Name = "Golem", phases = [new() { character = Character("Boss") }, new() { character = Character("Boss") }] };
        _currentRoom = new BossRoomBalance
        {
            Name = "Room_A",
            enemyWaves = [new() { enemies = [Enemy(Character("Melee"))] }],
            bossSpawnData = new() { bossBalance = boss },
        };
        Goto("Room_A");

        // A boss character doesn't get the base count of 3 that wave enemies get.
        Assert.Equal(1, Free("BossOperator"));
        Assert.Equal(1, Free("BossView"));
        Assert.Equal(3, Free("MeleeView"));
    }

    [Fact]
    public void Leaving_for_a_room_takes_objects_back_and_leaving_for_the_hub_destroys_every_pool()
    {
        _currentRoom = new RoomBalance { Name = "Room_A", enemyWaves = [new() { enemies = [Enemy(Character("Melee"))] }] };
        Goto("Room_A");
        var inUse = new[] { _pools.GetObject<Pooled>("MeleeView", null)!, _pools.GetObject<Pooled>("MeleeView", null)! };
        var pool = _pools.GetOrCreatePool("MeleeView")!;
        // Of the three warmed views two are now out, which leaves one free.
        Assert.Equal(2, pool.ActiveCount);

        _currentRoom = null; // nothing to warm up: only the change itself acts
        Goto("Room_B");
        Assert.Same(pool, _pools.GetOrCreatePool("MeleeView"));
        Assert.Equal(0, pool.ActiveCount);
        // The one left and the two taken back make 3 again, in the same pool and without new
        // objects.
        Assert.Equal(3, pool.FreeCount);
        Assert.All(inUse, o => Assert.True(o.IsReleased && !o.Owner.IsDestroyed));

        Goto("Hub");
        // Must come before any call to GetOrCreatePool, which would add a pool again.
        Assert.Equal(0, _pools.PoolsCount);
        Assert.True(pool.IsDestroyed);
        Assert.All(inUse, o => Assert.True(o.Owner.IsDestroyed));
        Assert.Empty(_pools.Transform.Children);
    }

    [Fact]
    public void The_pools_manager_hands_out_by_template_and_refuses_what_it_cannot_make()
    {
        var parent = new SceneObject("Parent").Transform;
        var made = _pools.GetObject<Pooled>("Spikes", parent);
        Assert.NotNull(made);
        Assert.Same(parent, made!.Transform.Parent);
        Assert.True(made.Owner.ActiveInHierarchy);
        Assert.Equal(0, _pools.GetOrCreatePool("Spikes")!.FreeCount); // made with one, which was handed out

        Assert.Null(_pools.GetObject<Pooled>("", parent));
        Assert.Null(_pools.GetObject<Pooled>("Ghost", parent));
        // The pool is made and an object taken before the missing component is noticed, so the
        // object has to be put back.
        Assert.Null(_pools.GetObject<Pooled>("OtherThing", parent));
        Assert.Equal(1, _pools.GetOrCreatePool("OtherThing")!.FreeCount); // the wrong kind went back
        // The list is exact: an empty name returns null without logging, while an unknown template
        // and a wrong component log one error each.
        Assert.Equal(
        [
            "[PoolsManager] No object template named Ghost\nat Services",
            "[PoolsManager] Template OtherThing gives a Other, not a Pooled\nat Services",
        ], _host.Log.Where(l => l.type == LogType.Error).Select(l => l.message));
    }

    [Fact]
    public void A_room_naming_a_template_nobody_registered_still_loads()
    {
        _currentRoom = new RoomBalance { Name = "Room_A", enemyWaves = [new() { enemies = [Enemy(Character("Ghost"))] }] };
        // Goto itself asserts that Room_A became active, which is the proof that the failed
        // warm-up didn't stop the load.
        Goto("Room_A");
        Assert.Contains("[PoolsManager] No object template named GhostOperator\nat Services",
            _host.Log.Where(l => l.type == LogType.Error).Select(l => l.message));
    }
}
