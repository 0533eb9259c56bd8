/*
 * Builds the traps and props in code, applies a room's values to them and animates their look.
 * Register ties names to builders; a builder creates an inactive root, adds collider, behaviours
 * and visible parts, and switches the root on last. ObstacleParameters overrides damage, radius or
 * interval on the behaviours that the controller lists. ObstacleLook reads the activator,
 * destroyable or thrower at each update and turns their state into height, colour and aim line; it
 * changes neither damage nor timing.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Templates;
using Game.Scripts.Rooms;

namespace Game.Scripts.Battle.Obstacles;

/// <summary>Takes the values a room layout gives its obstacle (damage, interval, radius) onto the obstacle's behaviours.</summary>
public sealed class ObstacleParameters : Vellum.Tools.Components.BaseBehaviour
{
    /// <summary>
    /// A missing key leaves the behaviour's present value, and keys other than damage, radius and
    /// interval are ignored. Does nothing on an object without a controller.
    /// </summary>
    public void Apply(IReadOnlyDictionary<string, float> parameters)
    {
        var obstacle = Owner.GetComponent<ObstacleController>();
        if (obstacle == null) return;
        foreach (var b in obstacle.Behaviours)
        {
            // The same key means different things by type: damage per full second of stay for the
            // continuous floor, but one whole hit for the instant trap and the barrel.
            if (parameters.TryGetValue("damage", out var damage))
                switch (b)
                {
                    case ContinuousDamagerObstacleBehaviour c: c.dps = damage; break;
                    case InstantDamagerObstacleBehaviour i: i.damage = damage; break;
                    case ExplosiveObstacleBehaviour e: e.damage = damage; break;
                    case ThrowProjectileObstacleBehaviour t: t.damage = damage; break;
                    case RockfallAttackObstacleBehaviour r: r.damage = damage; break;
                }
            if (b is ExplosiveObstacleBehaviour ex && parameters.TryGetValue("radius", out var radius)) ex.explosionRadius = radius;
            if (b is ActivatorObstacleBehaviour a && parameters.TryGetValue("interval", out var interval))
            {
                a.activationTimerValue = interval;
                // StartTimer has copied the old interval into the running countdown, so the new
                // one counts at once only if the timer is restarted. The active state uses the
                // same countdown, hence the IsDeactivating check: without it an interval of 4
                // would make a fire floor burn 4 s from now instead of finishing its 2 s.
                if (a.activateByTimer && a.IsTimerActive && !a.IsDeactivating) a.StartTimer(interval);
            }
        }
    }
}

/// <summary>
/// Shows an obstacle's state so a player can read it: a trap glows as it arms, strikes bright when it fires and
/// sinks dim while it cools down; a barrel flashes faster and faster before it blows; a turret's aim line burns
/// red while it is about to fire.
/// </summary>
public sealed class ObstacleLook : Vellum.Tools.Components.BaseBehaviour
{
    /// <summary>
    /// Flames and Spikes share the height path in OnUpdate, while Barrel and Turret each have an
    /// update method that replaces it.
    /// </summary>
    public enum Kind { Flames, Spikes, Barrel, Turret }

    public Kind kind;
    public ObstacleController obstacle = null!;
    /// <summary>
    /// Pieces stretched one by one according to the height. Empty for the spikes, which are moved
    /// as a whole by lift.
    /// </summary>
    public Transform[] moving = Array.Empty<Transform>();
    public MeshRenderer[] tinted = Array.Empty<MeshRenderer>();
    public Color idle, armed, firing;
    [Vellum.Tools.Attributes.NotRequiredField] public LineRenderer? aimLine;
    [Vellum.Tools.Attributes.NotRequiredField] public SceneObject? intactLook;
    [Vellum.Tools.Attributes.NotRequiredField] public SceneObject? brokenLook;
    /// <summary>Raises the whole bed instead of growing each piece (the spikes come up out of the floor).</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Game.Scripts.Utils.PositionLerp? lift;

    ActivatorObstacleBehaviour? _activator;
    DelayedDestroyableObstacleBehaviour? _destroyable;
    ThrowProjectileObstacleBehaviour? _thrower;
    /// <summary>
    /// _flash counts down the time after a shot. _since is the time spent in the present state for
    /// flames and spikes; for a barrel it runs on without a reset and only feeds the flashing.
    /// </summary>
    float _flash, _since;

    /// <summary>
    /// Must be written before Tint is called, because Tint chooses the strength of the glow from
    /// it.
    /// </summary>
    public string State { get; private set; } = "idle";

    protected override void OnStart()
    {
        base.OnStart();
        _activator = obstacle.GetBehaviour<ActivatorObstacleBehaviour>();
        _destroyable = obstacle.GetBehaviour<DelayedDestroyableObstacleBehaviour>();
        _thrower = obstacle.GetBehaviour<ThrowProjectileObstacleBehaviour>();
        // A shot is an event and not a state that could be read later, so it leaves a mark of 0.25
        // s that UpdateTurret shows as firing.
        if (_thrower != null) _thrower.ThrownEvent += () => _flash = 0.25f;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _since += dt;
        if (_flash > 0f) _flash -= dt;
        switch (kind)
        {
            case Kind.Barrel: UpdateBarrel(); return;
            case Kind.Turret: UpdateTurret(); return;
        }
        // Without an activator the trap counts as firing all the time. IsActivating is tested
        // before IsActive, since an obstacle that never switches off is still active while its
        // next activation is arming.
        string state = _activator == null ? "firing" : _activator.IsActivating ? "armed" : _activator.IsActive ? "firing" : "cooling";
        // Restarting the clock lets the wave of each state begin from the same phase.
        if (state != State) _since = 0f;
        State = state;
        float height; Color c;
        switch (state)
        {
            case "armed":
                // Swings between 0 and 1 about 2.9 times a second (18 divided by 2 pi). The height
                // then moves between 0.25 and 0.35, and the colour between halfway and fully
                // armed.
                var pulse = 0.5f + 0.5f * MathF.Sin(_since * 18f);
                height = 0.25f + 0.1f * pulse;
                c = Color.Lerp(idle, armed, 0.5f + 0.5f * pulse);
                break;
            case "firing":
                // Flames flicker between 0.85 and 1.15, while spikes stand still at 1.
                height = kind == Kind.Flames ? 1f + 0.15f * MathF.Sin(_since * 25f) : 1f;
                c = firing;
                break;
            default:
                height = 0.08f;
                c = idle;
                break;
        }
        // Maps heights from 0.08 to 1 onto 0 to 1. Cooling gives 0, raised spikes give 1, and the
        // arming pulse gives about 0.18 to 0.29, so the spikes rise a little as a warning before
        // they strike.
        if (lift != null) lift.currentValue = (height - 0.08f) / 0.92f;
        foreach (var t in moving)
        {
            var s = t.LocalScale;
            // Flames become 1.4 times the height: 0.112 when cooling and 1.19 to 1.61 when firing.
            // The lower limit of 0.02 keeps a piece from turning flat or inside out.
            t.LocalScale = new Vector3(s.X, MathF.Max(0.02f, height * (kind == Kind.Flames ? 1.4f : 0.5f)), s.Z);
            var p = t.LocalPosition;
            // Uses the scale set just above: with its centre at half its height, a piece keeps its
            // foot on the floor while it grows.
            t.LocalPosition = new Vector3(p.X, t.LocalScale.Y * 0.5f, p.Z);
        }
        Tint(c);
    }

    void UpdateBarrel()
    {
        if (_destroyable == null) return;
        State = !_destroyable.IsAlive ? "broken" : _destroyable.IsDying ? "armed" : "idle";
        // In the barrel template these are the same two objects that the destroyable switches in
        // SetAliveState. Both places follow IsAlive, so they agree.
        intactLook?.SetActive(_destroyable.IsAlive);
        brokenLook?.SetActive(!_destroyable.IsAlive);
        if (_destroyable.IsDying)
        {
            // Flashes quicken as the fuse burns down.
            var left = MathF.Max(0.05f, _destroyable.DieTimeLeft);
            // The factor is 14.3 with 1.2 s left and 26 with 0.5 s left. It stops at 206, because
            // left is held at 0.05 or more, which also keeps the division away from zero. The
            // armed colour shows while the sine is positive.
            var on = MathF.Sin(_since * (6f + 10f / left)) > 0f;
            Tint(on ? armed : idle);
        }
        else Tint(idle);
    }

    void UpdateTurret()
    {
        // The order decides: a fresh shot wins over arming, and arming over aiming. IsActive is of
        // no use here, since the turret's activator has no active countdown and stays active after
        // its first activation.
        State = _flash > 0f ? "firing" : _activator is { IsActivating: true } ? "armed" : _thrower is { IsRotatingToTarget: true } ? "aiming" : "cooling";
        var c = State switch { "firing" => firing, "armed" => armed, _ => idle };
        Tint(c);
        if (aimLine == null || _thrower == null) return;
        var muzzle = _thrower.muzzlePoint;
        aimLine.SetPosition(0, muzzle.Position);
        // Both points come from the muzzle's world position and direction, so the line follows the
        // head as it turns.
        aimLine.SetPosition(1, muzzle.Position + muzzle.Forward * _thrower.AimLength);
        aimLine.Color = State == "armed" || State == "firing" ? armed : new Color(idle.R, idle.G, idle.B, 0.5f);
        // Thick only while arming: at the shot the line keeps the armed colour but is thin again.
        aimLine.Width = State == "armed" ? 0.09f : 0.04f;
    }

    void Tint(Color c)
    {
        foreach (var r in tinted)
        {
            if (r.Material == null) continue;
            r.Material.Color = c;
            // The glow depends on State and not on the colour passed in. A dying barrel therefore
            // glows at 0.8 in both halves of its flash, and a cooling trap at 0.15.
            r.Material.Emission = c * (State is "firing" or "armed" ? 0.8f : 0.15f);
        }
    }
}

/// <summary>The traps' and props' object templates: fire floor, spikes, explosive barrel, turret, rockfall, tar, deep water.</summary>
public static class ObstacleTemplates
{
    /// <summary>
    /// Each name is the key given to Templates and also the name of the root object that its
    /// builder creates.
    /// </summary>
    public const string FireFloor = "Obstacle_FireFloor", Spikes = "Obstacle_Spikes", Barrel = "Obstacle_Barrel", Turret = "Obstacle_Turret",
        Rockfall = "Obstacle_Rockfall", Tar = "Obstacle_Tar", RockfallMark = "Fx_RockfallMark", TarRipple = "Fx_TarRipple",
        DeepWater = "Obstacle_DeepWater", WaterRipple = "Fx_WaterRipple";
    /// <summary>The effect the tar gives whoever wades in it.</summary>
    public const string TarEffect = "Effect_Tar";

    /// <summary>
    /// One bit per layer, so the trigger volumes report bodies on the player and enemy layers. The
    /// barrel and the turret add the Environment bit for their own masks.
    /// </summary>
    const int Bodies = (1 << CharacterLayers.Player) | (1 << CharacterLayers.Enemy);

    public static void Register()
    {
        Templates.Register(FireFloor, BuildFireFloor);
        Templates.Register(Spikes, BuildSpikes);
        Templates.Register(Barrel, BuildBarrel);
        Templates.Register(Turret, BuildTurret);
        Templates.Register(Rockfall, BuildRockfall);
        Templates.Register(Tar, BuildTar);
        Templates.Register(RockfallMark, BuildRockfallMark);
        Templates.Register(TarRipple, BuildTarRipple);
        // The lambdas bind the name and the look, because tar and deep water share the pool
        // builder and the ripple builder and differ only in these arguments.
        Templates.Register(DeepWater, () => BuildWadingPool(DeepWater, WaterRipple, WaterLook));
        Templates.Register(WaterRipple, () => BuildRipple(WaterRipple, WaterLook));
    }

    /// <summary>
    /// Call this before adding behaviours: an ObstacleBehaviour looks for the controller on its
    /// owner in OnCreate and registers there. The trigger is passed in because its shape differs, a
    /// box for most obstacles and a sphere for the barrel.
    /// </summary>
    static (SceneObject root, ObstacleController controller) Root(string name, Collider trigger, SceneObject root)
    {
        var controller = root.AddComponent<ObstacleController>();
        controller.triggerCollider = trigger;
        controller.triggerLayerMask = Bodies;
        root.AddComponent<ObstacleParameters>();
        return (root, controller);
    }

    static SceneObject Part(SceneObject parent, string name, PrimitiveKind kind, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        // With false the part does not keep its world placement, and the position and scale set
        // next are relative to the parent.
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Kind = kind;
        // A material of its own lets Tint recolour this part without changing the others.
        r.Material = new Material(color, name);
        return o;
    }

    /// <summary>
    /// The centre is the middle of the box in the root's space: a Y size of 1 with a Y centre of
    /// 0.5 reaches from 0 to 1, standing on the floor and not half sunk in it.
    /// </summary>
    static BoxCollider Trigger(SceneObject root, Vector3 size, Vector3 centre)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// One cycle lasts 4.3 s: 1.5 waiting, 0.8 arming and 2 burning. Damager and look both follow
    /// the activator, so a changed duration keeps them in step.
    /// </summary>
    static SceneObject BuildFireFloor()
    {
        var root = new SceneObject(FireFloor);
        // Stays inactive until the fields are set. The activator's OnEnable reads activateByTimer
        // and activationTimerValue; on an active root it could run with the defaults and start no
        // timer. The other builders keep the same order.
        root.SetActive(false);
        var (_, controller) = Root(FireFloor, Trigger(root, new Vector3(2.8f, 1f, 2.8f), new Vector3(0f, 0.5f, 0f)), root);
        var activator = root.AddComponent<ActivatorObstacleBehaviour>();
        activator.activateByTimer = true;
        activator.deactivateByTimer = true;
        activator.activationTimerValue = 1.5f;
        activator.activationDelay = 0.8f;
        activator.activeStateDuration = 2f;
        var damager = root.AddComponent<ContinuousDamagerObstacleBehaviour>();
        damager.damagerType = DamagerType.TrapFire;
        damager.attackBalance = new AttackBalance { damageType = DamageType.Continuous | DamageType.Fire };
        // A body takes 8 at its first step and 8 more after each full second, so standing through
        // the whole burn costs at least 16.
        damager.dps = 8f;
        var look = root.AddComponent<ObstacleLook>();
        look.kind = ObstacleLook.Kind.Flames;
        look.obstacle = controller;
        look.idle = new Color(0.35f, 0.12f, 0.05f);
        look.armed = new Color(1f, 0.55f, 0.1f);
        look.firing = new Color(1f, 0.75f, 0.2f);
        var flames = new List<Transform>();
        var renderers = new List<MeshRenderer>();
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
            {
                // Nine cones in a grid 0.85 apart. The outer ones end at 1.125 from the middle
                // (0.85 + 0.275), inside the trigger's half width of 1.4.
                var f = Part(root, "Flame", PrimitiveKind.Cone, new Vector3(x * 0.85f, 0.1f, z * 0.85f), new Vector3(0.55f, 0.2f, 0.55f), look.idle);
                flames.Add(f.Transform);
                renderers.Add(f.GetComponent<MeshRenderer>()!);
            }
        look.moving = flames.ToArray();
        look.tinted = renderers.ToArray();
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// One cycle lasts 3.5 s: 2 waiting, 0.7 arming and 0.8 raised. The 15 damage falls once, at
    /// the activation; stepping on spikes that are already up costs nothing.
    /// </summary>
    static SceneObject BuildSpikes()
    {
        var root = new SceneObject(Spikes);
        root.SetActive(false);
        var (_, controller) = Root(Spikes, Trigger(root, new Vector3(1.9f, 1f, 1.9f), new Vector3(0f, 0.5f, 0f)), root);
        var activator = root.AddComponent<ActivatorObstacleBehaviour>();
        activator.activateByTimer = true;
        activator.deactivateByTimer = true;
        activator.activationTimerValue = 2f;
        activator.activationDelay = 0.7f;
        activator.activeStateDuration = 0.8f;
        var damager = root.AddComponent<InstantDamagerObstacleBehaviour>();
        damager.damagerType = DamagerType.TrapFloor;
        damager.attackBalance = new AttackBalance { damageType = DamageType.Instant | DamageType.Hit };
        damager.damage = 15f;
        var look = root.AddComponent<ObstacleLook>();
        look.kind = ObstacleLook.Kind.Spikes;
        look.obstacle = controller;
        look.idle = new Color(0.4f, 0.4f, 0.45f);
        look.armed = new Color(0.95f, 0.3f, 0.2f);
        look.firing = new Color(0.92f, 0.92f, 0.98f);
        // The bed of spikes slides between sunk, only the tips showing, and raised out of the floor.
        var bed = new SceneObject("Bed");
        bed.Transform.SetParent(root.Transform, false);
        var sunk = new SceneObject("Sunk");
        sunk.Transform.SetParent(root.Transform, false);
        // A spike is 0.5 high with its foot at the bed's origin, so lowering the bed by 0.42
        // leaves 0.08 of each tip above the floor.
        sunk.Transform.LocalPosition = new Vector3(0f, -0.42f, 0f);
        var raised = new SceneObject("Raised");
        raised.Transform.SetParent(root.Transform, false);
        // Puts the bed at the lift's start position, so the spikes are not seen raised before the
        // look has set its first value.
        bed.Transform.LocalPosition = sunk.Transform.LocalPosition;
        var lift = root.AddComponent<Game.Scripts.Utils.PositionLerp>();
        lift.target = bed.Transform;
        lift.startPosition = sunk.Transform;
        lift.endPosition = raised.Transform;
        // Given in place of moving: the spikes are children of the bed, so sliding the bed carries
        // them all and their own scale stays fixed.
        look.lift = lift;
        var renderers = new List<MeshRenderer>();
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
            {
                // Twenty-five cones 0.36 apart. The outer ones end at 0.81 from the middle (0.72 +
                // 0.09), within the trigger's half width of 0.95.
                var s = Part(bed, "Spike", PrimitiveKind.Cone, new Vector3(x * 0.36f, 0.25f, z * 0.36f), new Vector3(0.18f, 0.5f, 0.18f), look.idle);
                renderers.Add(s.GetComponent<MeshRenderer>()!);
            }
        look.tinted = renderers.ToArray();
        root.SetActive(true);
        return root;
    }

    static SceneObject BuildBarrel()
    {
        var root = new SceneObject(Barrel);
        root.SetActive(false);
        // This collider also decides where hits land: the destroyable adds its DamageReceiver to
        // the collider's owner, which here is the root.
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.7f;
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.IsTrigger = true;
        var (_, controller) = Root(Barrel, trigger, root);
        var intact = new SceneObject("Intact");
        intact.Transform.SetParent(root.Transform, false);
        var body = Part(intact, "Barrel", PrimitiveKind.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 1.2f, 0.9f), new Color(0.75f, 0.22f, 0.17f));
        var band = Part(intact, "Band", PrimitiveKind.Cylinder, new Vector3(0f, 0.85f, 0f), new Vector3(0.95f, 0.12f, 0.95f), new Color(0.25f, 0.2f, 0.18f));
        Part(intact, "Cap", PrimitiveKind.Cylinder, new Vector3(0f, 1.22f, 0f), new Vector3(0.5f, 0.05f, 0.5f), new Color(0.95f, 0.8f, 0.2f));
        // The broken pieces hang under a parent of their own, so the destroyable can swap the two
        // looks by switching two objects.
        var broken = new SceneObject("Broken");
        broken.Transform.SetParent(root.Transform, false);
        Part(broken, "Scorch", PrimitiveKind.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.6f, 0.02f, 1.6f), new Color(0.08f, 0.07f, 0.06f));
        Part(broken, "Shard", PrimitiveKind.Cube, new Vector3(0.3f, 0.1f, 0.1f), new Vector3(0.3f, 0.2f, 0.15f), new Color(0.35f, 0.12f, 0.1f));
        Part(broken, "Shard", PrimitiveKind.Cube, new Vector3(-0.25f, 0.08f, -0.2f), new Vector3(0.25f, 0.16f, 0.2f), new Color(0.35f, 0.12f, 0.1f));
        var destroyable = root.AddComponent<DelayedDestroyableObstacleBehaviour>();
        destroyable.maxHealth = 10f;
        // Once hits add up to 10 the fuse starts. It burns for 1.2 s, and the blast does its
        // damage 0.1 s after that, so a player has 1.3 s to get away.
        destroyable.delayAfterHealthLost = 1.2f;
        destroyable.aliveObject = intact;
        destroyable.deadObject = broken;
        // Works with the destroyable above: because one is present, the barrel blows up on its
        // death and not when a body touches it.
        var explosive = root.AddComponent<ExplosiveObstacleBehaviour>();
        explosive.damagerType = DamagerType.TrapBarrel;
        explosive.attackBalance = new AttackBalance { damageType = DamageType.Instant | DamageType.Explosion };
        explosive.damage = 30f;
        explosive.explosionRadius = 3f;
        // Wider than the trigger mask: the blast also queries the Environment layer.
        explosive.damageLayerMask = Bodies | (1 << RoomLayers.Environment);
        var look = root.AddComponent<ObstacleLook>();
        look.kind = ObstacleLook.Kind.Barrel;
        look.obstacle = controller;
        look.idle = new Color(0.75f, 0.22f, 0.17f);
        look.armed = new Color(1f, 0.95f, 0.7f);
        // Only the body and the band flash; the cap is left out and keeps its yellow.
        look.tinted = [body.GetComponent<MeshRenderer>()!, band.GetComponent<MeshRenderer>()!];
        look.intactLook = intact;
        look.brokenLook = broken;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// In battle the turret activates every 2.6 s: 2 of interval and 0.6 of arming. It has no
    /// deactivateByTimer, so the next interval starts at the activation itself.
    /// </summary>
    static SceneObject BuildTurret()
    {
        var root = new SceneObject(Turret);
        root.SetActive(false);
        var (_, controller) = Root(Turret, Trigger(root, new Vector3(1.4f, 1.6f, 1.4f), new Vector3(0f, 0.8f, 0f)), root);
        Part(root, "Base", PrimitiveKind.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(1.3f, 0.8f, 1.3f), new Color(0.3f, 0.28f, 0.36f));
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);
        var dome = Part(head, "Dome", PrimitiveKind.Sphere, Vector3.Zero, new Vector3(0.9f, 0.7f, 0.9f), new Color(0.43f, 0.36f, 0.65f));
        var barrel = Part(head, "Barrel", PrimitiveKind.Cube, new Vector3(0f, 0f, 0.55f), new Vector3(0.22f, 0.22f, 0.7f), new Color(0.2f, 0.18f, 0.25f));
        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(head.Transform, false);
        // Being a child of the head, the muzzle turns with it. At 0.95 it lies just past the end
        // of the barrel, which reaches 0.9 (0.55 plus half of 0.7).
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.95f);
        var activator = root.AddComponent<ActivatorObstacleBehaviour>();
        activator.activateByTimer = true;
        activator.onlyInBattle = true;
        activator.activationTimerValue = 2f;
        activator.activationDelay = 0.6f;
        var thrower = root.AddComponent<ThrowProjectileObstacleBehaviour>();
        thrower.damagerType = DamagerType.Projectile;
        thrower.hasTurret = true;
        thrower.turret = head.Transform;
        thrower.muzzlePoint = muzzle.Transform;
        thrower.rotationInfo = new ThrowProjectileObstacleBehaviour.RotationInfo { maxAngle = 80f, angularSpeed = 120f, targetMovementPrediction = 0.5f };
        thrower.damage = 10f;
        thrower.penetration = 1;
        thrower.projectileBalance = new ProjectileBalance { attack = new AttackBalance { damageType = DamageType.Instant | DamageType.Hit }, speed = 12f, template = "Projectile_Bolt" };
        thrower.aimMask = Bodies | (1 << RoomLayers.Environment);
        var line = new SceneObject("AimLine");
        line.Transform.SetParent(root.Transform, false);
        var aim = line.AddComponent<LineRenderer>();
        // UpdateTurret writes points 0 and 1, so the line needs exactly these two.
        aim.PositionCount = 2;
        aim.Width = 0.04f;
        var look = root.AddComponent<ObstacleLook>();
        look.kind = ObstacleLook.Kind.Turret;
        look.obstacle = controller;
        look.idle = new Color(0.43f, 0.36f, 0.65f);
        look.armed = new Color(1f, 0.25f, 0.2f);
        look.firing = new Color(1f, 0.9f, 0.6f);
        look.tinted = [dome.GetComponent<MeshRenderer>()!, barrel.GetComponent<MeshRenderer>()!];
        look.aimLine = aim;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// A cracked ceiling over the room: every few seconds of battle the room rumbles, dust streams down over it,
    /// and a second later stones fall around the hero wherever he stands.
    /// </summary>
    static SceneObject BuildRockfall()
    {
        var root = new SceneObject(Rockfall);
        root.SetActive(false);
        // This obstacle has no ObstacleLook to point at the controller, so the result of Root is
        // not kept.
        Root(Rockfall, Trigger(root, new Vector3(2.8f, 1f, 2.8f), new Vector3(0f, 0.5f, 0f)), root);
        var activator = root.AddComponent<ActivatorObstacleBehaviour>();
        activator.activateByTimer = true;
        activator.onlyInBattle = true;
        // Together with the delay this gives one fall for every 8.2 s of battle.
        activator.activationTimerValue = 7f;
        activator.activationDelay = 1.2f;
        var rockfall = root.AddComponent<RockfallAttackObstacleBehaviour>();
        rockfall.damagerType = DamagerType.TrapFloor;
        rockfall.projectiles = [new ProjectileBalance { attack = new AttackBalance { damageType = DamageType.Instant | DamageType.Hit }, template = "Projectile_Boulder" }];
        rockfall.damage = 8f;
        rockfall.targetSpawnRadius = 2.5f;
        rockfall.countMin = 2;
        rockfall.countMax = 3;
        rockfall.spawnDelayMin = 0.25f;
        rockfall.spawnDelayMax = 0.5f;
        rockfall.spawnHeight = 7f;
        // Equal to the lifetime of the mark in BuildRockfallMark. Change both together, or the
        // patch disappears before the stone lands or remains after it.
        rockfall.fallDuration = 0.9f;
        rockfall.targetHighlightFx = RockfallMark;
        // The rumble before the stones: the camera shakes as the ceiling starts to give.
        var rumble = root.AddComponent<SkillActionObstacleBehaviour>();
        rumble.activationStartedActions = [new Balance.Characters.Skills.Actions.ShakeCameraSkillAction
        {
            // No source or target to push from: the ceiling shakes the camera its own way.
            overrideDirection = true, overridenDirection = new Vector3(1f, 0.6f, 0.4f), strength = 0.25f, duration = 0.6f, vibrato = 12, randomness = 90f,
        }];
        // Dust streams from the cracks while the ceiling gives, so a player sees where the rumble comes from.
        var dust = new SceneObject("Dust");
        dust.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < 4; i++)
        {
            // A quarter turn for each stream, starting at 0.4 rad, puts the four of them evenly on
            // a circle of radius 0.8.
            var a = i * MathF.PI * 0.5f + 0.4f;
            Part(dust, "Stream", PrimitiveKind.Cylinder, new Vector3(MathF.Cos(a) * 0.8f, 2.5f, MathF.Sin(a) * 0.8f), new Vector3(0.18f, 5f, 0.18f), new Color(0.78f, 0.72f, 0.6f, 0.7f));
        }
        // Hidden from the start; the two listeners below show it only during the 1.2 s delay.
        dust.SetActive(false);
        var events = root.AddComponent<ActivationEventsObstacleBehaviour>();
        events.activationStarted.AddListener(() => dust.SetActive(true));
        events.activated.AddListener(() => dust.SetActive(false));
        Part(root, "Rubble", PrimitiveKind.Cube, new Vector3(0.6f, 0.12f, -0.5f), new Vector3(0.45f, 0.24f, 0.35f), new Color(0.45f, 0.41f, 0.36f));
        Part(root, "Rubble", PrimitiveKind.Cube, new Vector3(-0.7f, 0.1f, 0.4f), new Vector3(0.35f, 0.2f, 0.4f), new Color(0.42f, 0.38f, 0.33f));
        root.SetActive(true);
        return root;
    }

    /// <summary>A dark red patch where a stone will land, for as long as it falls.</summary>
    static SceneObject BuildRockfallMark()
    {
        var root = new SceneObject(RockfallMark);
        root.SetActive(false);
        root.AddComponent<Characters.Animation.FxView>().lifetime = 0.9f;
        var mark = Part(root, "Mark", PrimitiveKind.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.1f, 0.02f, 1.1f), new Color(0.75f, 0.18f, 0.12f, 0.8f));
        mark.GetComponent<MeshRenderer>()!.Material!.Emission = new Color(0.4f, 0.06f, 0.03f);
        root.SetActive(true);
        return root;
    }

    /// <summary>A lighter ring of stirred tar where someone steps in or out of the pool.</summary>
    /// <summary>The colours of a wading pool: its surface, its glow, the lumps on it, a ripple's ring and hollow.</summary>
    readonly record struct PoolLook(Color Surface, Color Glow, Color Lump, Color Ring, Color Hollow, string SurfaceName);

    /// <summary>
    /// The colours go by position: surface, glow, lump, ring, hollow. They share one type, so two
    /// in the wrong order would still compile.
    /// </summary>
    static readonly PoolLook TarLook = new(new Color(0.3f, 0.19f, 0.07f), new Color(0.08f, 0.04f, 0.01f), new Color(0.42f, 0.28f, 0.12f),
        new Color(0.55f, 0.38f, 0.17f, 0.85f), new Color(0.24f, 0.15f, 0.05f), "Tar");
    /// <summary>Flood water: deep teal with a cold glow, pale foam on it, so it reads apart from the blue-grey floor.</summary>
    static readonly PoolLook WaterLook = new(new Color(0.1f, 0.33f, 0.42f), new Color(0.02f, 0.09f, 0.13f), new Color(0.72f, 0.86f, 0.9f),
        new Color(0.6f, 0.85f, 0.95f, 0.8f), new Color(0.08f, 0.26f, 0.34f), "Water");

    static SceneObject BuildTarRipple() => BuildRipple(TarRipple, TarLook);

    static SceneObject BuildRipple(string name, PoolLook look)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        // A ripple is short-lived compared with the rockfall mark, so repeated steps do not cover
        // the pool with old rings.
        root.AddComponent<Characters.Animation.FxView>().lifetime = 0.5f;
        var ring = Part(root, "Ring", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(1.2f, 0.01f, 1.2f), look.Ring);
        // The ring colours have an alpha below 1 (0.85 for tar, 0.8 for water), so the ring is set
        // to transparent. The hollow colours are opaque and keep the default mode.
        ring.GetComponent<MeshRenderer>()!.Material!.RenderMode = RenderMode.Transparent;
        ring.GetComponent<MeshRenderer>()!.CastShadows = false;
        // Lies 0.004 higher than the ring, so the smaller disc shows on top of it without flicker
        // and leaves a rim 0.2 wide.
        var core = Part(root, "Hollow", PrimitiveKind.Cylinder, new Vector3(0f, 0.004f, 0f), new Vector3(0.8f, 0.01f, 0.8f), look.Hollow);
        core.GetComponent<MeshRenderer>()!.CastShadows = false;
        root.SetActive(true);
        return root;
    }

    /// <summary>A pool of tar, brown so the dark enemies still read on it.</summary>
    static SceneObject BuildTar() => BuildWadingPool(Tar, TarRipple, TarLook);

    /// <summary>A pool (tar, deep water): whoever wades in it moves slowly until he steps out.</summary>
    static SceneObject BuildWadingPool(string name, string ripple, PoolLook look)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        Root(name, Trigger(root, new Vector3(3f, 1f, 3f), new Vector3(0f, 0.5f, 0f)), root);
        var effect = root.AddComponent<EffectObstacleBehaviour>();
        // Tar and deep water give the same effect. The balance must be loaded and contain this id
        // when the builder runs: the exclamation mark only quiets the compiler and would let a
        // null through.
        effect.effectBalance = Core.Balance.effects.GetEntryById(TarEffect)!;
        var ripples = root.AddComponent<WadeRipples>();
        // Assigned while the root is still inactive, so the ripples have their observer by the
        // time they are enabled.
        ripples.observer = root.AddComponent<Entities.TriggersObserver>();
        ripples.rippleFx = ripple;
        var surface = Part(root, look.SurfaceName, PrimitiveKind.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(3.1f, 0.03f, 3.1f), look.Surface);
        surface.GetComponent<MeshRenderer>()!.Material!.Emission = look.Glow;
        for (int i = 0; i < 3; i++)
        {
            // Steps of 2.1 rad, about 120 degrees, spread the three lumps around an oval of 0.8 by
            // 0.7.
            var a = i * 2.1f;
            Part(root, "Bubble", PrimitiveKind.Sphere, new Vector3(MathF.Cos(a) * 0.8f, 0.06f, MathF.Sin(a) * 0.7f), new Vector3(0.22f, 0.1f, 0.22f), look.Lump);
        }
        root.SetActive(true);
        return root;
    }
}
