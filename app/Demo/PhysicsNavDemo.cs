using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.App.Demo;

/// <summary>
/// A small arena that shows physics and navigation working together: a floor, a few obstacle boxes, a gap, a
/// trigger pad that flashes when something walks onto it, and agents wandering between random points.
/// Positions below are relative to the arena's centre, which <see cref="Build"/> and <see cref="BuildGrid"/> take.
/// </summary>
public static class PhysicsNavDemo
{
    /// <summary>Width and depth of the floor in metres, centred on the origin.</summary>
    public const float ArenaSize = 20f;

    /// <summary>Obstacle boxes: centre of the footprint, size, yaw in degrees.</summary>
    public static readonly (Vector3 Centre, Vector3 Size, float Yaw)[] Obstacles =
    [
        (new Vector3(-4f, 0.75f, -3f), new Vector3(5f, 1.5f, 1f), 0f),
        (new Vector3(4f, 0.75f, 2f), new Vector3(1f, 1.5f, 6f), 0f),
        (new Vector3(0f, 0.75f, 5f), new Vector3(4f, 1.5f, 1f), 35f),
        (new Vector3(-6f, 0.75f, 5f), new Vector3(1.5f, 1.5f, 1.5f), 45f),
    ];

    /// <summary>A strip of floor missing: agents go round it.</summary>
    public static readonly (Vector3 Centre, Vector3 Size) GapStrip = (new Vector3(6f, 0f, -6f), new Vector3(6f, 0f, 1.5f));

    /// <summary>The trigger pad: centre and footprint. It floats a hair above the floor so it never reports the floor.</summary>
    public static readonly (Vector3 Centre, Vector3 Size) Pad = (new Vector3(-2f, 0.07f, 1f), new Vector3(3f, 0.1f, 3f));

    /// <summary>Bakes the arena's walkable grid (obstacles and gap grown by the agents' radius).</summary>
    public static NavGrid BuildGrid(Vector3 origin = default, float cellSize = 0.5f, float agentRadius = 0.4f)
    {
        var layout = NavGridLayout.Centred(origin, ArenaSize, ArenaSize, cellSize);
        layout.AgentRadius = agentRadius;
        foreach (var (centre, size, yaw) in Obstacles) layout.Obstacle(origin + centre, size, yaw);
        layout.Gap(origin + GapStrip.Centre, GapStrip.Size);
        return layout.Bake();
    }

    /// <summary>Builds the arena in the active scene; returns its root.</summary>
    public static SceneObject Build(Vector3 origin = default, int walkers = 4, int seed = 1)
    {
        var root = new SceneObject("PhysicsNavDemo");
        root.Transform.Position = origin;
        root.AddComponent<NavSurface>().Grid = BuildGrid(origin);

        // The floor is two slabs either side of the gap's row, so the gap shows.
        var gapMin = GapStrip.Centre.Z - GapStrip.Size.Z * 0.5f;
        var gapMax = GapStrip.Centre.Z + GapStrip.Size.Z * 0.5f;
        var half = ArenaSize * 0.5f;
        Slab(root, "Floor North", new Vector3(0f, -0.25f, (gapMax + half) * 0.5f), new Vector3(ArenaSize, 0.5f, half - gapMax));
        Slab(root, "Floor South", new Vector3(0f, -0.25f, (gapMin - half) * 0.5f), new Vector3(ArenaSize, 0.5f, gapMin + half));
        var gapLeft = GapStrip.Centre.X - GapStrip.Size.X * 0.5f;
        var gapRight = GapStrip.Centre.X + GapStrip.Size.X * 0.5f;
        var rowZ = (gapMin + gapMax) * 0.5f;
        Slab(root, "Floor Gap West", new Vector3((gapLeft - half) * 0.5f, -0.25f, rowZ), new Vector3(gapLeft + half, 0.5f, gapMax - gapMin));
        Slab(root, "Floor Gap East", new Vector3((gapRight + half) * 0.5f, -0.25f, rowZ), new Vector3(half - gapRight, 0.5f, gapMax - gapMin));

        foreach (var (centre, size, yaw) in Obstacles)
        {
            var box = Slab(root, "Obstacle", centre, size, new Color(0.55f, 0.42f, 0.32f));
            box.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        }

        var pad = Slab(root, "Trigger Pad", Pad.Centre, Pad.Size, new Color(0.2f, 0.45f, 0.8f));
        pad.GetComponent<BoxCollider>()!.IsTrigger = true;
        pad.AddComponent<TriggerZone>();

        for (int i = 0; i < walkers; i++)
        {
            var walker = new SceneObject($"Walker {i + 1}");
            walker.Transform.SetParent(root.Transform, false);
            walker.Transform.LocalPosition = new Vector3(-8f + i * 1.5f, 0f, -8f);
            var body = new SceneObject("Body");
            body.Transform.SetParent(walker.Transform, false);
            body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
            body.Transform.LocalScale = new Vector3(0.7f, 0.9f, 0.7f);
            var r = body.AddComponent<MeshRenderer>();
            r.Kind = PrimitiveKind.Capsule;
            r.Material = new Material(Color.FromHsv(i / (float)Math.Max(1, walkers), 0.6f, 0.9f));
            var capsule = walker.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var agent = walker.AddComponent<NavAgent>();
            agent.Radius = 0.4f;
            agent.Speed = 2.5f + i * 0.5f;
            var wanderer = walker.AddComponent<ArenaWanderer>();
            wanderer.Seed = seed * 31 + i;
            wanderer.Centre = origin;
        }
        return root;
    }

    static SceneObject Slab(SceneObject root, string name, Vector3 centre, Vector3 size, Color? color = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Cube;
        r.Material = new Material(color ?? new Color(0.35f, 0.37f, 0.4f));
        o.AddComponent<BoxCollider>(); // unit box, scaled with the object
        return o;
    }
}

/// <summary>A flat trigger that flashes its renderer's colour whenever something enters it.</summary>
public sealed class TriggerZone : Behaviour, ITriggerHandler
{
    MeshRenderer? _renderer;
    Color _idle;
    float _flash;

    public Color FlashColor { get; set; } = new(1f, 0.85f, 0.2f);
    public float FlashSeconds { get; set; } = 0.5f;
    /// <summary>How many times something entered.</summary>
    public int Entries { get; private set; }

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer != null) _idle = _renderer.Material.Color;
    }

    public void OnTriggerEnter(Collider other)
    {
        Entries++;
        _flash = FlashSeconds;
        if (_renderer != null) _renderer.Material.Color = FlashColor;
    }

    protected override void OnUpdate()
    {
        if (_flash <= 0f || _renderer == null) return;
        _flash = MathF.Max(0f, _flash - Time.DeltaTime);
        _renderer.Material.Color = Color.Lerp(_idle, FlashColor, FlashSeconds > 0f ? _flash / FlashSeconds : 0f);
    }
}

/// <summary>Walks its agent to random reachable points of the arena, one after another.</summary>
public sealed class ArenaWanderer : Behaviour
{
    NavAgent? _agent;
    Rng _rng = null!;
    float _wait;

    public int Seed { get; set; } = 1;
    /// <summary>Centre of the arena to wander in.</summary>
    public Vector3 Centre { get; set; }

    protected override void OnStart()
    {
        _agent = GetComponent<NavAgent>();
        _rng = new Rng(Seed);
    }

    protected override void OnUpdate()
    {
        if (_agent == null || _agent.HasPath) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        _wait = _rng.Range(0.2f, 1f);
        var half = PhysicsNavDemo.ArenaSize * 0.5f - 1f;
        var target = Centre + new Vector3(_rng.Range(-half, half), 0f, _rng.Range(-half, half));
        if (NavMesh.SamplePosition(target, 2f, NavMesh.AllAreas, out var hit)) _agent.SetDestination(hit.Position);
    }
}
