/*
 * Supplies the factories for the scene objects and the one timeline that skills use for their
 * visible and damaging effects. Register hands each factory to Templates under a string name, so
 * code elsewhere refers to an effect by name only. Every factory takes the same path: Begin
 * creates the inactive object, colliders, listeners and behaviours are added and joined through
 * their fields, Glow hangs the drawn primitives below it, and Done activates it. The factories
 * share no mutable state, so each call yields an independent object.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Characters.Effects;
using Vellum.Tools.Triggers;

namespace Game.Scripts.Battle.Entities;

/// <summary>
/// The object templates the skill actions spawn: hit sparks and slashes, an area blast, a damaging aura, a dash
/// trail and a reflecting shield. Drawn with glowing primitives; each built inactive and switched on at the end, so
/// its behaviours start with their parts in place.
/// </summary>
public static class SkillFxTemplates
{
    public const string HitSpark = "Fx_HitSpark", HeavyHit = "Fx_HeavyHit", Slash = "Fx_Slash";
    public const string AreaBlast = "Damager_AreaBlast", Aura = "Damager_Aura", DashTrail = "Damager_DashTrail";
    public const string ReflectShield = "EffectView_ReflectShield";
    public const string BoltImpact = "Fx_BoltImpact", HealBurst = "Fx_HealBurst", FrostArea = "Area_Frost", DeathRayBeam = "Fx_DeathRay";
    /// <summary>Two late jolts of the room camera after a blast.</summary>
    public const string AftershockTimeline = "Timeline_Aftershock";

    /// <summary>
    /// Kept by hand beside Register: a new object template has to be added in both places. The
    /// aftershock is absent because it goes to the timeline library, not to Templates.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [HitSpark, HeavyHit, Slash, AreaBlast, Aura, DashTrail, ReflectShield, BoltImpact, HealBurst, FrostArea, DeathRayBeam];

    /// <summary>
    /// Objects are passed as factories, whereas the timeline asset is built right here and handed
    /// over finished.
    /// </summary>
    public static void Register()
    {
        Templates.Register(HitSpark, () => Burst(HitSpark, new Color(1f, 0.7f, 0.15f), 8, 0.3f, 0.28f, 0.8f));
        Templates.Register(HeavyHit, () => Burst(HeavyHit, new Color(1f, 0.3f, 0.15f), 10, 0.4f, 0.35f, 1.2f));
        Templates.Register(Slash, BuildSlash);
        Templates.Register(AreaBlast, BuildAreaBlast);
        Templates.Register(Aura, BuildAura);
        Templates.Register(DashTrail, BuildDashTrail);
        Templates.Register(ReflectShield, BuildReflectShield);
        Templates.Register(BoltImpact, () => Burst(BoltImpact, new Color(0.35f, 0.8f, 1f), 8, 0.35f, 0.25f, 1.4f));
        Templates.Register(HealBurst, () => Burst(HealBurst, new Color(0.35f, 1f, 0.45f), 12, 0.55f, 0.5f, 0.9f));
        Templates.Register(FrostArea, BuildFrostArea);
        Templates.Register(DeathRayBeam, BuildDeathRay);
        Engine.Animation.TimelineLibrary.Register(BuildAftershock());
    }

    /// <summary>
    /// Both jolts must start inside the 0.6 length; the second, at 0.45, is the weaker one.
    /// </summary>
    static Engine.Animation.TimelineAsset BuildAftershock()
    {
        var asset = new Engine.Animation.TimelineAsset(AftershockTimeline, 0.6f);
        asset.AddTrack("Shakes")
            .At(0.2f, static _ => Jolt(0.25f))
            .At(0.45f, static _ => Jolt(0.15f));
        return asset;
    }

    /// <summary>
    /// Looks the camera up when the jolt fires, not when the timeline is registered, so it acts on
    /// the room current at that moment. With no room, camera or shaker it does nothing. The
    /// vertical part is half the horizontal one: strength 0.25 shakes by (0.25, 0.125, 0.25).
    /// </summary>
    static void Jolt(float strength)
    {
        var shaker = Core.Current.Room?.Camera?.Shaker;
        shaker?.ShakePosition(0.15f, new Vector3(strength, strength * 0.5f, strength), 20, 70f, true, Engine.Tweening.ShakeRandomness.Full);
    }

    /// <summary>
    /// Pairs with Done: a factory that returned without calling it would hand out an inactive
    /// object.
    /// </summary>
    static SceneObject Begin(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    static SceneObject Done(SceneObject o)
    {
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Adds one unlit primitive on a child of its own, so its size and rotation leave the parent
    /// and the parent's collider alone. Position and size are in the parent's local space.
    /// </summary>
    static Transform Glow(Transform parent, PrimitiveKind kind, Color color, Vector3 size, Vector3 centre, RenderMode mode = RenderMode.Additive, Vector3 facing = default)
    {
        var holder = new SceneObject(parent.Owner.Name + " Glow");
        holder.Transform.SetParent(parent, false);
        holder.Transform.LocalPosition = centre;
        // A zero facing means "leave unrotated", since no rotation can be derived from a vector
        // without direction. Facings must not be vertical either, because the up axis is used as
        // the second reference.
        if (facing != Vector3.Zero) holder.Transform.LocalRotation = MathX.LookRotation(facing, Vector3.UnitY);
        holder.Transform.LocalScale = size;
        var r = holder.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.CastShadows = false;
        r.Material = new Material(color, parent.Owner.Name) { Unlit = true, RenderMode = mode };
        return holder.Transform;
    }

    /// <summary>Sparks flying out around chest height: a short-lived view that grows and goes.</summary>
    static SceneObject Burst(string name, Color color, int count, float spread, float lifetime, float growth)
    {
        var o = Begin(name);
        var v = o.AddComponent<EffectView>();
        v.lifetime = lifetime;
        v.growth = growth;
        v.spinSpeed = 540f;
        // Opaque and unlit, so the sparks keep their colour in front of bright bodies.
        var core = new Color(1f, 0.97f, 0.8f);
        for (int i = 0; i < count; i++)
        {
            var a = MathF.Tau * i / count;
            // The angle spreads the sparks evenly round a circle while i % 3 - 1 cycles through
            // -1, 0 and 1 for three height tiers. With count 8 and spread 0.3, spark 0 points
            // along (1, -0.45, 0) and sits at (0.3, 0.965, 0).
            var out_ = new Vector3(MathF.Cos(a), (i % 3 - 1) * 0.45f, MathF.Sin(a));
            // The cube is longest along Z, the axis that the facing turns outward, so each spark
            // lies along its own direction. Even sparks take the given colour, odd ones the pale
            // core.
            Glow(o.Transform, PrimitiveKind.Cube, i % 2 == 0 ? color : core, new Vector3(0.06f, 0.06f, 0.26f), new Vector3(0f, 1.1f, 0f) + out_ * spread, RenderMode.Opaque, out_);
        }
        Glow(o.Transform, PrimitiveKind.Sphere, color, new Vector3(spread * 0.9f), new Vector3(0f, 1.1f, 0f), RenderMode.Opaque);
        return Done(o);
    }

    static SceneObject BuildSlash()
    {
        var o = Begin(Slash);
        var v = o.AddComponent<EffectView>();
        v.lifetime = 0.22f;
        v.growth = 0.5f;
        var white = new Color(0.95f, 0.97f, 1f);
        for (int i = 0; i < 7; i++)
        {
            // Dividing by 6 for seven pieces includes both ends: the angle runs from -0.9 to 0.9
            // in steps of 0.3. The middle piece lands at (0, 1.05, 1.1), the outer ones at about x
            // = ±0.86 and z = 0.87, with the height rising from 0.96 to 1.14.
            var a = -0.9f + 1.8f * i / 6f;
            Glow(o.Transform, PrimitiveKind.Cube, white, new Vector3(0.22f, 0.05f, 0.1f), new Vector3(MathF.Sin(a) * 1.1f, 1.05f + a * 0.1f, 0.5f + MathF.Cos(a) * 0.6f));
        }
        return Done(o);
    }

    static SceneObject BuildAreaBlast()
    {
        var o = Begin(AreaBlast);
        var area = o.AddComponent<CapsuleCollider>();
        area.IsTrigger = true;
        area.Radius = 1f;
        area.Height = 2f;
        // Raised by half the height, so the capsule stands on the object's origin instead of being
        // centred on it.
        area.Center = new Vector3(0f, 1f, 0f);
        var listener = o.AddComponent<TriggerEnterListener>();
        var attacker = o.AddComponent<OneTimeAreaAttacker>();
        attacker.areaCollider = area;
        attacker.triggerEnterListener = listener;
        attacker.lifetime = 0.4f;
        // The drawing sits under its own child, which lets the attacker handle it through
        // visualTransform apart from the collider on the root.
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(o.Transform, false);
        attacker.visualTransform = visual.Transform;
        Glow(visual.Transform, PrimitiveKind.Cylinder, new Color(1f, 0.55f, 0.15f), new Vector3(1f, 0.04f, 1f), new Vector3(0f, 0.05f, 0f));
        // Smaller but set higher than the first disc, so the brighter centre is not buried in it.
        Glow(visual.Transform, PrimitiveKind.Cylinder, new Color(1f, 0.85f, 0.35f), new Vector3(0.6f, 0.06f, 0.6f), new Vector3(0f, 0.07f, 0f));
        var fx = o.AddComponent<EffectView>();
        fx.spinSpeed = 300f;
        return Done(o);
    }

    static SceneObject BuildAura()
    {
        var o = Begin(Aura);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        // Centred on the origin, so the reach shrinks with height: at 0.6 above it the radius is
        // only 0.8.
        sphere.Radius = 1f;
        var listener = o.AddComponent<TriggerStayListener>();
        var aura = o.AddComponent<DamagingAura>();
        aura.auraCollider = sphere;
        aura.triggerStayListener = listener;
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(o.Transform, false);
        aura.visualTransform = visual.Transform;
        Glow(visual.Transform, PrimitiveKind.Cylinder, new Color(0.75f, 0.25f, 1f), new Vector3(1f, 0.02f, 1f), new Vector3(0f, 0.03f, 0f));
        Glow(visual.Transform, PrimitiveKind.Sphere, new Color(0.4f, 0.12f, 0.6f), new Vector3(0.9f, 0.35f, 0.9f), Vector3.Zero);
        return Done(o);
    }

    /// <summary>A frozen patch: what stands in it takes the area's effect.</summary>
    static SceneObject BuildFrostArea()
    {
        var o = Begin(FrostArea);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1f;
        var area = o.AddComponent<EffectArea>();
        area.areaCollider = sphere;
        // The area gets both an enter and an exit listener, unlike the blast, which is wired to
        // enter alone.
        area.triggerEnterListener = o.AddComponent<TriggerEnterListener>();
        area.triggerExitListener = o.AddComponent<TriggerExitListener>();
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(o.Transform, false);
        area.visualTransform = visual.Transform;
        Glow(visual.Transform, PrimitiveKind.Cylinder, new Color(0.55f, 0.9f, 1f), new Vector3(1f, 0.02f, 1f), new Vector3(0f, 0.03f, 0f));
        Glow(visual.Transform, PrimitiveKind.Cylinder, new Color(0.85f, 0.97f, 1f), new Vector3(0.5f, 0.03f, 0.5f), new Vector3(0f, 0.04f, 0f));
        return Done(o);
    }

    /// <summary>A violet beam: a thin damaging box along its forward, cut at what it meets and drawn as a line.</summary>
    static SceneObject BuildDeathRay()
    {
        var o = Begin(DeathRayBeam);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The long side is Z, the object's forward axis.
        box.Size = new Vector3(0.3f, 0.3f, 1f);
        var listener = o.AddComponent<TriggerStayListener>();
        // The layer constants are indices, so each is shifted into a bit before being combined.
        // Without the second bit the mask would leave out a hero on the dash layer.
        listener.layerMask = (1 << Game.Scripts.Characters.Templates.CharacterLayers.Player) | (1 << Game.Scripts.Characters.Templates.CharacterLayers.PlayerDash);
        var ray = o.AddComponent<DeathRay>();
        ray.rayCollider = box;
        ray.triggerStayListener = listener;
        // A separate mask from the listener's: this one holds the environment layer only, not the
        // hero's layers.
        ray.mask = 1 << Game.Scripts.Rooms.RoomLayers.Environment;
        var line = o.AddComponent<Engine.Animation.LineRenderer>();
        // A straight beam needs just its two ends; their positions are not set here, and the line
        // is handed to the ray below.
        line.PositionCount = 2;
        line.Width = 0.22f;
        line.Color = new Color(0.8f, 0.4f, 1f);
        ray.line = line;
        return Done(o);
    }

    /// <summary>The hero's glow while dashing.</summary>
    static readonly Color DashBlue = new(0.4f, 0.8f, 1f);

    static SceneObject BuildDashTrail()
    {
        var o = Begin(DashTrail);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // No volume to begin with; the trail receives this box through trailCollider.
        box.Size = Vector3.Zero;
        var listener = o.AddComponent<TriggerStayListener>();
        // As a type argument the name means the behaviour, while in Begin above it means this
        // class's string constant.
        var trail = o.AddComponent<DashTrail>();
        trail.trailCollider = box;
        trail.triggerStayListener = listener;
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(o.Transform, false);
        trail.visualTransform = visual.Transform;
        // A thin streak just off the floor in the hero's dash blue, see-through: it narrows and fades toward where the
        // dash began (the visual spans -0.5..0.5 along its length), a faint wider haze round a brighter core.
        const int slices = 6;
        for (int i = 0; i < slices; i++)
        {
            // k is the middle of the slice, from about 0.083 to 0.917. Slices are 1/6 long and
            // centred on z, so they meet without gaps and fill exactly -0.5 to 0.5. The core's
            // width grows with k from about 0.27 to 0.43.
            var k = (i + 0.5f) / slices;
            var z = -0.5f + k;
            var size = new Vector3(0.25f + 0.2f * k, 0.01f, 1f / slices);
            // The haze lies 0.01 below the core, the thickness of a slice, so the two do not share
            // a plane and flicker. In the last slice its alpha is 0.11 against the core's 0.51.
            Glow(visual.Transform, PrimitiveKind.Cube, DashBlue with { A = 0.12f * k }, size with { X = size.X * 2.2f }, new Vector3(0f, -0.47f, z), RenderMode.Transparent);
            Glow(visual.Transform, PrimitiveKind.Cube, DashBlue with { A = 0.1f + 0.45f * k }, size, new Vector3(0f, -0.46f, z), RenderMode.Transparent);
        }
        return Done(o);
    }

    static SceneObject BuildReflectShield()
    {
        var o = Begin(ReflectShield);
        var sphere = o.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.3f;
        sphere.Center = new Vector3(0f, 1f, 0f);
        var listener = o.AddComponent<TriggerEnterListener>();
        var view = o.AddComponent<ReflectProjectileEffectView>();
        view.triggerEnterListener = listener;
        // Holds a template name, not an object, so the spark shown on a reflection depends on
        // HitSpark being registered.
        view.reflectFx = HitSpark;
        view.spinSpeed = 120f;
        var blue = new Color(0.45f, 0.8f, 1f);
        for (int i = 0; i < 6; i++)
        {
            // Divides by the full count, unlike the slash: on a closed circle the last panel must
            // not fall on the first. The panels stand 60 degrees apart at radius 1.2, just inside
            // the 1.3 trigger sphere.
            var a = MathF.Tau * i / 6f;
            Glow(o.Transform, PrimitiveKind.Cube, blue, new Vector3(0.5f, 0.9f, 0.06f), new Vector3(MathF.Cos(a) * 1.2f, 1f, MathF.Sin(a) * 1.2f));
        }
        return Done(o);
    }
}
