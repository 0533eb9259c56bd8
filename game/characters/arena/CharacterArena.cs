using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Pools;
using Vellum.Tools.Components;

namespace Game.Scripts.Characters.Arena;

/// <summary>
/// A lit square arena with pillars and a walkable area, where characters are spawned as the battle's spawner
/// will spawn them (from their pools, placed, initialised, health and armour full). It stands in for a room while
/// characters are built and watched on their own: the developer scene, the characters' tests and benchmarks.
/// </summary>
public sealed class CharacterArena
{
    public const float Size = 22f;

    /// <summary>Pillars (centre, size): the walkable area goes round them.</summary>
    public static readonly (Vector3 Centre, Vector3 Size)[] Pillars =
    [
        (new Vector3(-5f, 1.25f, 4f), new Vector3(1.4f, 2.5f, 1.4f)),
        (new Vector3(5f, 1.25f, 4f), new Vector3(1.4f, 2.5f, 1.4f)),
        (new Vector3(-5f, 1.25f, -4f), new Vector3(1.4f, 2.5f, 1.4f)),
        (new Vector3(5f, 1.25f, -4f), new Vector3(1.4f, 2.5f, 1.4f)),
    ];

    readonly List<CharacterOperator> _characters = new();

    CharacterArena(SceneObject root, NavGrid grid, Transform container)
    {
        Root = root;
        Grid = grid;
        CharactersContainer = container;
    }

    public SceneObject Root { get; }
    public NavGrid Grid { get; }
    public Transform CharactersContainer { get; }
    public IReadOnlyList<CharacterOperator> Characters => _characters;

    /// <summary>
    /// Builds the arena in the active scene; <see cref="Core.Balance"/> must be set. Makes the pools when there are
    /// none, and binds the skills and their actions when no start-up did.
    /// </summary>
    public static CharacterArena Build(bool lights = true)
    {
        if (!Core.Pools.IsAlive())
        {
            var pools = new SceneObject("PoolsManager");
            pools.KeepAcrossLoads();
            Core.Pools = pools.AddComponent<PoolsManager>();
        }
        if (Core.Actions.Skills.PerformersCount == 0) Game.Scripts.Characters.Skills.GameSkills.Bind(Core.Actions.Skills);
        var root = new SceneObject("Arena");
        var layout = NavGridLayout.Centred(Vector3.Zero, Size, Size, 0.5f);
        layout.AgentRadius = 0.4f;
        foreach (var (c, s) in Pillars) layout.Obstacle(c, s, 0f);
        var grid = layout.Bake();
        root.AddComponent<NavSurface>().Grid = grid;

        Box(root, "Floor", new Vector3(0f, -0.25f, 0f), new Vector3(Size + 2f, 0.5f, Size + 2f), new Color(0.3f, 0.34f, 0.42f));
        for (int i = 0; i < 8; i++)
        {
            // a darker band of tiles so motion over the floor reads
            var x = -Size * 0.5f + 1.5f + i * (Size - 3f) / 7f;
            Box(root, "Tile", new Vector3(x, 0.005f, 0f), new Vector3(1.2f, 0.02f, Size - 2f), new Color(0.26f, 0.29f, 0.36f), collide: false);
        }
        foreach (var (c, s) in Pillars) Box(root, "Pillar", c, s, new Color(0.55f, 0.5f, 0.44f));
        var half = Size * 0.5f + 0.5f;
        Box(root, "Wall N", new Vector3(0f, 0.6f, half), new Vector3(Size + 2f, 1.2f, 1f), new Color(0.42f, 0.38f, 0.34f));
        Box(root, "Wall S", new Vector3(0f, 0.6f, -half), new Vector3(Size + 2f, 1.2f, 1f), new Color(0.42f, 0.38f, 0.34f));
        Box(root, "Wall E", new Vector3(half, 0.6f, 0f), new Vector3(1f, 1.2f, Size), new Color(0.42f, 0.38f, 0.34f));
        Box(root, "Wall W", new Vector3(-half, 0.6f, 0f), new Vector3(1f, 1.2f, Size), new Color(0.42f, 0.38f, 0.34f));

        if (lights)
        {
            var world = RenderWorld.Current;
            world.AmbientSky = new Color(0.42f, 0.5f, 0.68f);
            world.AmbientEquator = new Color(0.3f, 0.32f, 0.4f);
            world.AmbientGround = new Color(0.16f, 0.15f, 0.16f);
            var sun = new SceneObject("Sun");
            sun.Transform.SetParent(root.Transform, false);
            var light = sun.AddComponent<Light>();
            light.Color = new Color(1f, 0.88f, 0.7f);
            light.Intensity = 1f;
            sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
            foreach (var (c, _) in Pillars)
            {
                var lamp = new SceneObject("Brazier");
                lamp.Transform.SetParent(root.Transform, false);
                lamp.Transform.Position = c + new Vector3(0f, 1.6f, 0f);
                var pl = lamp.AddComponent<Light>();
                pl.Kind = LightKind.Point;
                pl.Color = new Color(1f, 0.6f, 0.3f);
                pl.Intensity = 0.8f;
                pl.Range = 6f;
            }
        }
        var container = new SceneObject("Characters");
        container.Transform.SetParent(root.Transform, false);
        return new CharacterArena(root, grid, container.Transform);
    }

    static void Box(SceneObject root, string name, Vector3 centre, Vector3 size, Color color, bool collide = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Cube;
        r.Material = new Material(color, name);
        r.LocalOffset = Matrix4x4.CreateScale(size);
        if (!collide) { r.CastShadows = false; return; }
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Takes the character's operator from its pool, places it facing <paramref name="yaw"/>, brings it to life with full health and armour.</summary>
    public CharacterOperator Spawn(CharacterBalance balance, Vector3 position, float yaw = 0f)
    {
        var op = Core.Pools.GetObject<CharacterOperator>(balance.operatorTemplate, CharactersContainer)
            ?? throw new InvalidOperationException("No operator template " + balance.operatorTemplate);
        op.SetPosition(position);
        op.Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        op.Init(balance);
        var stats = op.StatsController;
        stats.SetCurrentHealth(stats.GetStatValue(StatId.Health));
        stats.SetCurrentArmor(stats.GetStatValue(StatId.Armor));
        if (op.CharacterType == CharacterType.Player)
            foreach (var item in balance.equippedItems) op.EquipmentController.EquipItem(item.item);
        if (!_characters.Contains(op)) _characters.Add(op);
        return op;
    }

    public CharacterOperator Spawn(string balanceId, Vector3 position, float yaw = 0f) => Spawn(FindBalance(balanceId), position, yaw);

    public static CharacterBalance FindBalance(string id)
    {
        foreach (var b in Core.Balance.characters.Entries) if (b.Id == id) return b;
        throw new KeyNotFoundException("No character balance " + id);
    }

    /// <summary>A hit of a scripted source (no attacker), as a trap would deal it.</summary>
    public static void Hit(CharacterOperator target, float damage, DamageType type = DamageType.Instant | DamageType.Hit, AttackBalance? attack = null)
    {
        var info = attack == null ? new DamageInfo(null, type, damage) : new DamageInfo(null, attack, damage);
        target.DamageController.TakeDamage(info);
    }

    /// <summary>
    /// The hero and <paramref name="enemies"/> enemies of the three kinds on a grid, a few of them burning and some
    /// frozen for a while, kept busy by an <see cref="ArenaDirector"/>: the load of a full battle's characters.
    /// </summary>
    public (CharacterOperator hero, List<CharacterOperator> enemies) SpawnCrowd(int enemies, int seed)
    {
        string[] kinds = ["Enemy_Melee", "Enemy_Archer", "Enemy_Charger"];
        var hero = Spawn("Hero", new Vector3(0f, 0f, -2f));
        var list = new List<CharacterOperator>(enemies);
        var burning = new BurningEffectBalance
        {
            Name = "Effect_CrowdBurning", maxStacks = 3, duration = 1e6f, damageType = DamageType.Continuous | DamageType.Fire, dpsMod = 0.1f,
            template = Templates.EffectViewTemplates.Burning,
        };
        for (int i = 0; i < enemies; i++)
        {
            var x = -8f + (i % 6) * 3.2f;
            var z = -8f + (i / 6) * 3.4f;
            var e = Spawn(kinds[i % kinds.Length], new Vector3(x, 0f, z), 180f);
            if (i % 4 == 0) e.EffectsManager.AddEffect(burning, hero.StatsController.StatsStorage, null);
            list.Add(e);
        }
        Root.GetOrAddComponent<ArenaDirector>().Bind(hero, list, seed);
        return (hero, list);
    }

    public bool IsWalkable(Vector3 p) => Grid.SamplePosition(p, 0.05f, NavMesh.AllAreas, out _);
}
