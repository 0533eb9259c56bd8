/*
 * Registers the factories that build characters and their gear by name, and holds the layers, tags
 * and rig descriptions they use. CharacterTemplates.Register sets up the layers, hands over its
 * own factories and then calls the Register of the other template classes. An operator is the
 * logical character with its mover, agent and managers, while a view is a separate object with the
 * animator, rig, weapon containers and muzzle points. Weapons are assembled through Built, which
 * keeps them inactive until their parts are set. EffectViewTemplates makes the effect looks out of
 * unlit primitives under an EffectView.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Brain;
using Game.Scripts.Characters.Effects;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Weapon;
using Game.Scripts.Utils;

namespace Game.Scripts.Characters.Templates;

/// <summary>The layers characters' bodies are on, so auras and triggers can tell the hero from the enemies.</summary>
/// <summary>The tags of character bodies, for volumes that react to who enters them.</summary>
public static class CharacterTags
{
    /// <summary>
    /// BuildOperator puts one of these on the operator's root object; the child objects it creates
    /// get the layer but no tag.
    /// </summary>
    public const string Player = "Player", Enemy = "Enemy";
}

/// <summary>
/// Layer numbers of character bodies with the names they are registered under. BuildOperator
/// assigns Player or Enemy as the starting layer.
/// </summary>
public static class CharacterLayers
{
    public const int Player = 8, Enemy = 9;
    /// <summary>The hero mid-dash: it passes through enemies and what they strike or shoot.</summary>
    public const int PlayerDash = 11;
    /// <summary>
    /// Each name belongs to the number of the same prefix above; Register pairs them, so a new
    /// layer needs both constants and a line there.
    /// </summary>
    public const string PlayerName = "Player", EnemyName = "Enemy", PlayerDashName = "PlayerDash";

    /// <summary>
    /// Names the layers and turns off contact for one pair, PlayerDash with Enemy. Player with
    /// Enemy is left as it was, so a hero passes through enemies by changing layer and not by
    /// losing his collider.
    /// </summary>
    public static void Register()
    {
        Layers.SetName(Player, PlayerName);
        Layers.SetName(Enemy, EnemyName);
        Layers.SetName(PlayerDash, PlayerDashName);
        Engine.Physics.Physics3D.IgnoreLayerCollision(PlayerDash, Enemy);
    }
}

/// <summary>
/// The characters' object templates: operators, views (rigs of lit primitives, one description per kind),
/// weapons, armour pieces, projectiles and effect views.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>
    /// These strings are both the keys the templates are registered under and the names given to
    /// the built objects, so a renamed key must be changed wherever it is stored as text.
    /// </summary>
    public const string HeroOperator = "HeroOperator", EnemyOperator = "EnemyOperator";
    public const string HeroView = "HeroView", EnemyMeleeView = "EnemyMeleeView", EnemyArcherView = "EnemyArcherView", EnemyChargerView = "EnemyChargerView";
    public const string Sword = "Weapon_Sword", Club = "Weapon_Club", Bow = "Weapon_Bow", Cleaver = "Weapon_Cleaver";
    public const string Pauldrons = "Armor_Pauldrons", Arrow = "Projectile_Arrow";

    static readonly Color Bone = new(0.93f, 0.9f, 0.8f);
    static readonly Color Iron = new(0.34f, 0.35f, 0.4f);
    static readonly Color Steel = new(0.86f, 0.89f, 0.95f);
    static readonly Color Wood = new(0.45f, 0.29f, 0.16f);

    /// <summary>The hero: gold and royal blue with a red cape and crest, the brightest thing in the room.</summary>
    public static readonly CharacterRig Hero = new()
    {
        Body = new Color(1f, 0.76f, 0.2f), Skin = new Color(0.97f, 0.8f, 0.64f), Limbs = new Color(0.12f, 0.38f, 0.98f),
        Parts =
        [
            new(RigJoint.Spine, PrimitiveKind.Cube, new Color(0.95f, 0.12f, 0.14f), new(0.5f, 0.85f, 0.05f), new(0f, 0.3f, -0.2f), new(-8f, 0f, 0f)),
            new(RigJoint.Head, PrimitiveKind.Cube, new Color(0.95f, 0.12f, 0.14f), new(0.06f, 0.16f, 0.36f), new(0f, 0.37f, 0f)),
            new(RigJoint.Head, PrimitiveKind.Sphere, new Color(0.95f, 0.8f, 0.3f), new(0.38f, 0.22f, 0.38f), new(0f, 0.25f, 0f)),
            new(RigJoint.Spine, PrimitiveKind.Cylinder, new Color(0.5f, 0.3f, 0.12f), new(0.54f, 0.08f, 0.36f), new(0f, 0.03f, 0f)),
        ],
    };

    /// <summary>The melee chaser: squat and wide, moss green, spines down its back, tusks.</summary>
    public static readonly CharacterRig Chaser = new()
    {
        Height = 0.85f, Width = 1.65f, LegLength = 0.62f, HeadSize = 0.85f,
        Body = new Color(0.36f, 0.47f, 0.27f), Skin = new Color(0.52f, 0.6f, 0.42f), Limbs = new Color(0.26f, 0.31f, 0.2f),
        Parts =
        [
            new(RigJoint.Spine, PrimitiveKind.Cube, Bone, new(0.1f, 0.22f, 0.1f), new(0f, 0.62f, -0.2f), new(-35f, 0f, 45f)),
            new(RigJoint.Spine, PrimitiveKind.Cube, Bone, new(0.1f, 0.22f, 0.1f), new(0f, 0.42f, -0.25f), new(-35f, 0f, 45f)),
            new(RigJoint.Spine, PrimitiveKind.Cube, Bone, new(0.1f, 0.22f, 0.1f), new(0f, 0.22f, -0.25f), new(-35f, 0f, 45f)),
            new(RigJoint.Head, PrimitiveKind.Cylinder, Bone, new(0.05f, 0.14f, 0.05f), new(-0.08f, 0.06f, 0.15f), new(-20f, 0f, 0f)),
            new(RigJoint.Head, PrimitiveKind.Cylinder, Bone, new(0.05f, 0.14f, 0.05f), new(0.08f, 0.06f, 0.15f), new(-20f, 0f, 0f)),
        ],
        Timing = new CharacterAnimatorControllers.Timing(Attack: 0.7f, Run: 0.55f),
    };

    /// <summary>The ranged archer: tall and thin, hooded in purple, a quiver on its back and a bow in its left hand.</summary>
    public static readonly CharacterRig Archer = new()
    {
        Height = 1.05f, Width = 0.68f, LegLength = 1.12f, HeadSize = 0.9f,
        Body = new Color(0.42f, 0.31f, 0.56f), Skin = new Color(0.82f, 0.76f, 0.7f), Limbs = new Color(0.24f, 0.2f, 0.32f),
        Parts =
        [
            new(RigJoint.Head, PrimitiveKind.Sphere, new Color(0.36f, 0.26f, 0.5f), new(0.36f, 0.38f, 0.4f), new(0f, 0.19f, -0.04f)),
            new(RigJoint.Head, PrimitiveKind.Cube, new Color(0.36f, 0.26f, 0.5f), new(0.12f, 0.2f, 0.12f), new(0f, 0.36f, -0.12f), new(-30f, 0f, 0f)),
            new(RigJoint.Spine, PrimitiveKind.Cylinder, Wood, new(0.13f, 0.5f, 0.13f), new(0.1f, 0.45f, -0.2f), new(0f, 0f, -20f)),
            new(RigJoint.Spine, PrimitiveKind.Cube, new Color(0.9f, 0.9f, 0.85f), new(0.14f, 0.1f, 0.14f), new(0.19f, 0.72f, -0.2f), new(0f, 0f, -20f)),
        ],
        WeaponHands = [RigJoint.HandL],
        Motions =
        [
            (CharacterAnimationName.ProjectileAttack1, RigMotion.Draw),
            (CharacterAnimationName.ProjectileAttack2, RigMotion.Draw),
        ],
        Timing = new CharacterAnimatorControllers.Timing(Cast: 1.0f),
    };

    /// <summary>The charger: big and crimson, curved horns, heavy plates on its shoulders (an armour item) and a cleaver.</summary>
    public static readonly CharacterRig Charger = new()
    {
        Height = 1.15f, Width = 1.3f, LegLength = 0.9f,
        Body = new Color(0.56f, 0.17f, 0.13f), Skin = new Color(0.46f, 0.3f, 0.24f), Limbs = new Color(0.3f, 0.13f, 0.1f),
        Parts =
        [
            new(RigJoint.Head, PrimitiveKind.Cylinder, Bone, new(0.08f, 0.42f, 0.08f), new(-0.22f, 0.28f, 0.02f), new(0f, 0f, 50f)),
            new(RigJoint.Head, PrimitiveKind.Cylinder, Bone, new(0.08f, 0.42f, 0.08f), new(0.22f, 0.28f, 0.02f), new(0f, 0f, -50f)),
            new(RigJoint.Spine, PrimitiveKind.Sphere, new Color(0.48f, 0.14f, 0.1f), new(0.8f, 0.4f, 0.5f), new(0f, 0.6f, -0.04f)),
        ],
        Timing = new CharacterAnimatorControllers.Timing(Attack: 0.75f, Death: 1.8f, Run: 0.6f),
    };

    /// <summary>
    /// Collected once, when the type is initialised, from this class and the five it spreads in. It
    /// is kept by hand beside Register: a template added in one place has to be added in the other.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        HeroOperator, EnemyOperator, HeroView, EnemyMeleeView, EnemyArcherView, EnemyChargerView,
        Sword, Club, Bow, Cleaver, Pauldrons,
        .. EquipmentTemplates.Names,
        .. ProjectileTemplates.Names,
        .. EffectViewTemplates.Names,
        .. BossTemplates.Names,
        .. SunkenHallsTemplates.Names,
    ];

    /// <summary>Registers every character template of the running loop.</summary>
    public static void Register()
    {
        // Sets the collision rule before any operator can be built from the templates below.
        CharacterLayers.Register();
        // What is registered is a delegate, so nothing is built here; the work is done when the
        // factory is called.
        Engine.Scenes.Templates.Register(HeroOperator, () => BuildOperator(HeroOperator, CharacterType.Player, CharacterLayers.Player));
        Engine.Scenes.Templates.Register(EnemyOperator, () => BuildOperator(EnemyOperator, CharacterType.Enemy, CharacterLayers.Enemy));
        // The hero is not marked as crowd. The glow is added after BuildView has gathered the
        // rig's renderers, so it belongs neither to the body renderer nor to the damage shader's
        // list.
        Engine.Scenes.Templates.Register(HeroView, () => WithDashGlow(BuildView(HeroView, Hero)));
        // The crowd flag reaches both the blob shadow and the rig's renderers.
        Engine.Scenes.Templates.Register(EnemyMeleeView, () => BuildView(EnemyMeleeView, Chaser, crowd: true));
        Engine.Scenes.Templates.Register(EnemyArcherView, () => BuildView(EnemyArcherView, Archer, crowd: true));
        Engine.Scenes.Templates.Register(EnemyChargerView, () => BuildView(EnemyChargerView, Charger, crowd: true));
        // The sword stays out of Crowd, in line with the hero's view, while the three other
        // weapons below are marked.
        Engine.Scenes.Templates.Register(Sword, () => Built(BuildSword));
        // The enemies' own weapons and armour: they cast with the crowd's bodies or not at all.
        Engine.Scenes.Templates.Register(Club, () => Crowd(Built(BuildClub)));
        Engine.Scenes.Templates.Register(Bow, () => Crowd(Built(BuildBow)));
        Engine.Scenes.Templates.Register(Cleaver, () => Crowd(Built(BuildCleaver)));
        // Pauldrons carry no weapon controller or collider and are built directly, without the
        // inactive phase of Built.
        Engine.Scenes.Templates.Register(Pauldrons, () => Crowd(BuildPauldrons()));
        EquipmentTemplates.Register();
        ProjectileTemplates.Register();
        EffectViewTemplates.Register();
        BossTemplates.Register();
        SunkenHallsTemplates.Register();
    }

    /// <summary>
    /// Creates a child that copies its parent's layer at this moment. A later change of the
    /// parent's layer is not passed on by this method, so the parent's layer must be set first, as
    /// BuildOperator does in its initializer.
    /// </summary>
    static SceneObject Child(Transform parent, string name, Vector3 localPosition = default)
    {
        var o = new SceneObject(name) { Layer = parent.Owner.Layer };
        // Attached without keeping the world position, so that the local position set next is
        // measured from the parent.
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>Who gives way when bodies overlap: lower stands its ground (a boss before the hero before the rest).</summary>
    public const int BossAvoidancePriority = 0, HeroAvoidancePriority = 10, EnemyAvoidancePriority = 50;

    /// <summary>
    /// Assembles the logical character without a body: it adds each component, stores it on the
    /// operator and links those that need one another. The view is a template of its own. A new
    /// manager has to be both added and assigned here, since the operator holds it by field.
    /// </summary>
    public static SceneObject BuildOperator(string name, CharacterType type, int layer)
    {
        // Any type other than Player gets the Enemy tag; the priority further down is chosen the
        // same way.
        var o = new SceneObject(name) { Layer = layer, Tag = type == CharacterType.Player ? CharacterTags.Player : CharacterTags.Enemy };
        var op = o.AddComponent<CharacterOperator>();
        op.CharacterType = type;
        var mover = o.AddComponent<CharacterMover>();
        // The mover and the agent below use the same radius of 0.4, so the space kept in
        // navigation agrees with the space taken in collision; change them together.
        mover.Radius = 0.4f;
        mover.Height = 1.8f;
        var agent = o.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        agent.Speed = 3.5f;
        agent.AngularSpeed = 720f;
        agent.Acceleration = 40f;
        // Bodies do not stack: a crowd stands round the hero and he shoulders through it.
        agent.Separates = true;
        // The hero gets 10 and enemies 50, so enemies yield to him. BossAvoidancePriority is not
        // applied here, so a boss built through this method starts with 50.
        agent.AvoidancePriority = type == CharacterType.Player ? HeroAvoidancePriority : EnemyAvoidancePriority;
        op.WeaponsManager = o.AddComponent<CharacterWeaponsManager>();
        op.DamageController = o.AddComponent<CharacterDamageController>();
        op.ProjectilesManager = o.AddComponent<CharacterProjectilesManager>();
        op.StatsController = o.AddComponent<CharacterStatsController>();
        op.MovementController = o.AddComponent<CharacterMovementController>();
        // The movement controller drives the mover and the agent made above, so both must exist
        // before this point.
        op.MovementController.characterController = mover;
        op.MovementController.navMeshAgent = agent;
        op.SkillsManager = o.AddComponent<CharacterSkillsManager>();
        // Skills, effects, equipment and brain tasks each get their own empty child, which keeps
        // their objects apart under the operator. This field takes the object itself, the others
        // its Transform.
        op.SkillsManager.skillsParent = Child(o.Transform, "Skills");
        op.FxManager = o.AddComponent<CharacterFxManager>();
        op.FxManager.fxParent = Child(o.Transform, "Fx").Transform;
        op.EffectsManager = o.AddComponent<CharacterEffectsManager>();
        op.EffectsManager.effectsParent = Child(o.Transform, "Effects").Transform;
        op.EquipmentController = o.AddComponent<CharacterEquipmentController>();
        op.EquipmentController.equipmentParent = Child(o.Transform, "Equipment").Transform;
        op.BrainTasksManager = o.AddComponent<CharacterBrainTasksManager>();
        op.BrainTasksManager.brainTasksParent = Child(o.Transform, "Brain").Transform;
        op.DeathController = o.AddComponent<CharacterDeathController>();
        // Sits 0.5 above the top of the 1.8 high mover, clear of the head.
        op.StatePoint = Child(o.Transform, "StatePoint", new Vector3(0f, 2.3f, 0f)).Transform;
        // A pooled operator is brought to life by Init; until then its components stay quiet.
        op.DamageController.Enabled = false;
        return o;
    }

    /// <summary>Id of the hero's glow, which its dash switches on for the dash.</summary>
    public const string HeroDashGlowId = "HeroDashGlow";

    /// <summary>A pale blue halo round the hero's body, off until a dash switches it on.</summary>
    static SceneObject WithDashGlow(SceneObject view)
    {
        // Centred 1 above the view's origin and stretched to 1.9 in height against 1.1 across, so
        // the sphere becomes an upright shell round the body.
        var glow = Child(view.Transform, "Dash Glow", new Vector3(0f, 1f, 0f));
        glow.Transform.LocalScale = new Vector3(1.1f, 1.9f, 1.1f);
        var r = glow.AddComponent<MeshRenderer>();
        r.Kind = PrimitiveKind.Sphere;
        // Light should not throw a shadow; without this the halo would darken the floor round the
        // hero.
        r.CastShadows = false;
        r.Material = new Material(new Color(0.4f, 0.8f, 1f, 0.45f), "Dash Glow") { Unlit = true, RenderMode = RenderMode.Additive };
        // The id is how the dash finds the glow, since no field of the view refers to it.
        glow.AddComponent<Vellum.Tools.ObjectsHolder.ObjectId>().objectId = HeroDashGlowId;
        glow.SetActive(false);
        return view;
    }

    /// <summary>Marks every renderer of a template as the crowd's (see <see cref="MeshRenderer.CrowdCaster"/>).</summary>
    static SceneObject Crowd(SceneObject o)
    {
        var renderers = new List<MeshRenderer>();
        // Inactive children are included, so a part that is switched off at this moment is marked
        // too. Parts added after the call are not, which is why Crowd wraps the finished object.
        o.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.CrowdCaster = true;
        return o;
    }

    /// <summary>
    /// A character's view. A crowd's (the enemies of a fight) leaves the sun's shadow map to levels that draw the
    /// crowd there; its blob shadow stands in elsewhere.
    /// </summary>
    public static SceneObject BuildView(string name, CharacterRig look, bool crowd = false)
    {
        // Builds the body in a fixed order: animator and handlers on the model, then the rig, then
        // whatever reads the rig's renderers and joints. The root holds the view and the blob
        // shadow.
        var o = new SceneObject(name);
        var view = o.AddComponent<CharacterView>();
        var model = Child(o.Transform, "Model");
        var animator = model.AddComponent<Animator>();
        // Kinds with an equal Timing share this controller, so nothing here may alter it for one
        // character.
        animator.Controller = CharacterAnimatorControllers.Get(look.Timing);
        view.animator = animator;
        // The handlers sit on the Animator's own object, where the state behaviours and clip
        // events report, and the view keeps references to them for the operator's side.
        view.animationStateEnterExitHandlers = model.AddComponent<AnimationStateEnterExitHandlers>();
        view.animationEventHandler = model.AddComponent<AnimationEventHandler>();
        view.animationTimeHandlers = model.AddComponent<AnimationTimeHandlers>();
        view.weaponColliderTimeHandlers = model.AddComponent<WeaponColliderTimeHandlers>();
        // CharacterRig.Build ends by merging the static parts, so the renderers read from here on
        // are the merged ones. Collecting them earlier would catch parts that no longer stand
        // alone.
        var rig = look.Build(model);
        var blob = o.AddComponent<BlobShadow>();
        // Width counts only above 1.25, where width times 0.8 passes 1. The chaser gets 0.4 × 0.85
        // × 1.32 = 0.449, while the archer, at width 0.68, gets 0.4 × 1.05 × 1 = 0.42.
        blob.Radius = 0.4f * look.Height * MathF.Max(1f, look.Width * 0.8f);
        blob.Crowd = crowd;
        if (crowd) foreach (var r in rig.Renderers) r.CrowdCaster = true;
        // Presents the separate joint meshes as one body. SetBones gives it the rig's skeleton,
        // and armour such as the pauldrons names its bones in the same AddPart call.
        var body = model.AddComponent<SkinnedMeshRenderer>();
        foreach (var r in rig.Renderers) body.AddPart(r, "");
        body.SetBones(rig.Hips, rig.Bones);
        view.bodyRenderer = body;
        // Gets the same renderers as the body, so a damage flash covers the whole rig but not the
        // weapons, which are attached later.
        var shader = model.AddComponent<DamageShaderController>();
        foreach (var r in rig.Renderers) shader.defaultRenderers.Add(r);
        view.damageShaderController = shader;

        // One container per entry of WeaponHands, in that order, so index i is weapon slot i. The
        // archer has a single container in the left hand; an empty array gives none.
        var containers = new Transform[look.WeaponHands.Length];
        for (int i = 0; i < containers.Length; i++)
            containers[i] = Child(CharacterRig.JointOf(rig, look.WeaponHands[i]), "WeaponContainer " + i).Transform;
        view.meleeWeaponContainers = containers;
        // Head and abdomen get a child point moved forward and up from the joint, so a shot does
        // not start inside the body. The two hands use the joint's own transform and follow it
        // directly.
        view.projectileMuzzlePoints.Add(new CharacterView.MuzzlePoint { id = MuzzlePlaceId.Head, point = Child(rig.Head, "Muzzle Head", new Vector3(0f, 0.25f, 0.12f)).Transform });
        view.projectileMuzzlePoints.Add(new CharacterView.MuzzlePoint { id = MuzzlePlaceId.RightHand, point = rig.HandR });
        view.projectileMuzzlePoints.Add(new CharacterView.MuzzlePoint { id = MuzzlePlaceId.LeftHand, point = rig.HandL });
        view.projectileMuzzlePoints.Add(new CharacterView.MuzzlePoint { id = MuzzlePlaceId.Abdomen, point = Child(rig.Spine, "Muzzle Abdomen", new Vector3(0f, 0.35f, 0.25f)).Transform });
        return o;
    }

    /// <summary>
    /// Builds the object switched off and switches it on at the end, so that its creation steps run once every
    /// field and part is set (a weapon keeps its template's layers and meshes, a projectile its lifetime and scale).
    /// </summary>
    internal static SceneObject Built(Func<SceneObject, SceneObject> build)
    {
        // This object is the one returned, and the delegate's own result is ignored. A build
        // function must therefore fill the object it is given; a new one made inside it would be
        // lost.
        var o = new SceneObject("Template");
        // Has to come before the build call: components added to an active object would start with
        // their fields still unset.
        o.SetActive(false);
        build(o);
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Adds one primitive on a child of its own and returns its renderer. The child and the
    /// material take the object's name, so callers set the name before adding parts.
    /// </summary>
    internal static MeshRenderer Part(SceneObject o, PrimitiveKind kind, Color color, Vector3 size, Vector3 centre, Vector3 euler = default, bool unlit = false)
    {
        var holder = Child(o.Transform, o.Name + " Part");
        var r = holder.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.Material = new Material(color, o.Name) { Unlit = unlit };
        // Capsule and cylinder meshes are 2 units high and the other kinds 1, so Y is halved to
        // let sizes mean full extents: the club's shaft of 0.8 is scaled by 0.4.
        var scale = kind == PrimitiveKind.Capsule || kind == PrimitiveKind.Cylinder ? new Vector3(size.X, size.Y * 0.5f, size.Z) : size;
        // With row vectors the leftmost matrix applies first: scale, then turn, then move. The
        // club's shaft is stretched along Y, laid along Z by the 90 degree turn and then moved by
        // 0.4, so it spans Z from 0 to 0.8. Another order would skew the part or swing its centre
        // round.
        r.LocalOffset = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler.X, euler.Y, euler.Z)) * Matrix4x4.CreateTranslation(centre);
        return r;
    }

    /// <summary>
    /// Gives the object a melee controller and its hit box. The box is a trigger, so it reports
    /// contact without pushing bodies, and starts disabled so that a weapon merely carried does not
    /// strike.
    /// </summary>
    internal static WeaponController Weapon(SceneObject o, Vector3 hitSize, Vector3 hitCentre)
    {
        var w = o.AddComponent<MeleeWeaponController>();
        var hit = o.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        hit.Size = hitSize;
        hit.Center = hitCentre;
        hit.Enabled = false;
        w.weaponCollider = hit;
        return w;
    }

    /// <summary>
    /// Weapons are modelled along +Z with the grip at the origin, which is the point that meets the
    /// hand's container.
    /// </summary>
    static SceneObject BuildSword(SceneObject o)
    {
        o.Name = Sword;
        // The box spans Z from 0 to 1.3 while the blade ends at about 1.06, so the sword reaches a
        // little further than it looks.
        Weapon(o, new Vector3(0.5f, 0.5f, 1.3f), new Vector3(0f, 0f, 0.65f));
        Part(o, PrimitiveKind.Cube, Steel, new(0.07f, 0.1f, 0.95f), new(0f, 0f, 0.58f));
        Part(o, PrimitiveKind.Cube, new Color(1f, 0.8f, 0.25f), new(0.32f, 0.08f, 0.07f), new(0f, 0f, 0.1f));
        Part(o, PrimitiveKind.Cube, Wood, new(0.06f, 0.06f, 0.18f), new(0f, 0f, 0f));
        return o;
    }

    static SceneObject BuildClub(SceneObject o)
    {
        o.Name = Club;
        // Runs from the hand at 0 to 0.9 along Z, narrower than the sword's box and 0.4 shorter.
        Weapon(o, new Vector3(0.3f, 0.3f, 0.9f), new Vector3(0f, 0f, 0.45f));
        Part(o, PrimitiveKind.Cylinder, Wood, new(0.1f, 0.8f, 0.1f), new(0f, 0f, 0.4f), new(90f, 0f, 0f));
        Part(o, PrimitiveKind.Sphere, new Color(0.36f, 0.24f, 0.13f), new(0.26f, 0.26f, 0.34f), new(0f, 0f, 0.78f));
        // At 0.3 long against the head's 0.26, the bone shows by about 0.02 at either side of the
        // club.
        Part(o, PrimitiveKind.Cube, Bone, new(0.06f, 0.3f, 0.06f), new(0f, 0f, 0.8f));
        return o;
    }

    static SceneObject BuildBow(SceneObject o)
    {
        o.Name = Bow;
        // The bow still goes through Weapon, so it has a controller and collider like the others,
        // but its box is a mere 0.1 cube at the grip.
        Weapon(o, new Vector3(0.1f, 0.1f, 0.1f), Vector3.Zero);
        Part(o, PrimitiveKind.Cube, Wood, new(0.06f, 0.22f, 0.06f), new(0f, 0f, 0.05f));
        // The two limbs mirror each other: centres at +0.33 and -0.33 in Y, with opposite tilts.
        // Change them as a pair to keep the bow even.
        Part(o, PrimitiveKind.Cube, Wood, new(0.05f, 0.55f, 0.05f), new(0f, 0.33f, 0.12f), new(-25f, 0f, 0f));
        Part(o, PrimitiveKind.Cube, Wood, new(0.05f, 0.55f, 0.05f), new(0f, -0.33f, 0.12f), new(25f, 0f, 0f));
        Part(o, PrimitiveKind.Cube, new Color(0.95f, 0.95f, 0.9f), new(0.012f, 1.1f, 0.012f), new(0f, 0f, 0.23f));
        return o;
    }

    static SceneObject BuildCleaver(SceneObject o)
    {
        o.Name = Cleaver;
        // Covers Z from 0 to 1.1, just past the blade, which ends at 1.05.
        Weapon(o, new Vector3(0.4f, 0.4f, 1.1f), new Vector3(0f, 0f, 0.55f));
        Part(o, PrimitiveKind.Cylinder, Wood, new(0.08f, 0.9f, 0.08f), new(0f, 0f, 0.4f), new(90f, 0f, 0f));
        Part(o, PrimitiveKind.Cube, Iron, new(0.08f, 0.42f, 0.5f), new(0f, 0.14f, 0.8f));
        // The bright edge spans Y from 0.33 to 0.39 and the blade's top is at 0.35, so the strip
        // overlaps it slightly and leaves no gap.
        Part(o, PrimitiveKind.Cube, Steel, new(0.05f, 0.06f, 0.5f), new(0f, 0.36f, 0.8f));
        return o;
    }

    /// <summary>
    /// Armour is a skinned renderer whose parts name the bone they belong to, so it can follow the
    /// arms of the body that wears it. The names have to match the bones of the rig.
    /// </summary>
    static SceneObject BuildPauldrons()
    {
        var o = new SceneObject(Pauldrons);
        var skin = o.AddComponent<SkinnedMeshRenderer>();
        // The factor x mirrors one description to both sides: the left spike sits at -0.12 with a
        // tilt of +30, the right one at +0.12 with -30.
        foreach (var (bone, x) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            skin.AddPart(Part(o, PrimitiveKind.Sphere, Iron, new(0.5f, 0.34f, 0.5f), new(0.04f * x, 0.04f, 0f)), bone);
            skin.AddPart(Part(o, PrimitiveKind.Cylinder, Bone, new(0.06f, 0.26f, 0.06f), new(0.12f * x, 0.22f, 0f), new(0f, 0f, -30f * x)), bone);
        }
        return o;
    }
}

/// <summary>The looks of the effects on a character: burning flames, a freeze of ice at the feet, a shield ring, healing, daze stars.</summary>
public static class EffectViewTemplates
{
    /// <summary>
    /// Keys of the effect templates, also used as the names of the built objects.
    /// </summary>
    public const string Shield = "EffectView_Shield", Burning = "EffectView_Burning", Freeze = "EffectView_Freeze",
        Fragility = "EffectView_Fragility", Heal = "EffectView_Heal", Daze = "EffectView_Daze", BonusStats = "EffectView_BonusStats";

    /// <summary>
    /// Holds the same seven keys that Register handles below; CharacterTemplates.Names takes them
    /// from here.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [Shield, Burning, Freeze, Fragility, Heal, Daze, BonusStats];

    /// <summary>
    /// Four effects are variations of Ring and differ in colour, size, height, spin and number of
    /// orbiting spheres; burning, freeze and daze have shapes of their own.
    /// </summary>
    public static void Register()
    {
        Engine.Scenes.Templates.Register(Shield, () => Ring(Shield, new Color(0.55f, 0.85f, 1f), 1.1f, 0.1f, 90f, orbit: 4));
        Engine.Scenes.Templates.Register(Burning, BuildBurning);
        Engine.Scenes.Templates.Register(Freeze, BuildFreeze);
        Engine.Scenes.Templates.Register(Fragility, () => Ring(Fragility, new Color(0.7f, 0.7f, 0.72f), 0.8f, 1.2f, 140f, orbit: 3));
        // An orbit of 0 leaves a plain disc without spheres, the negative speed turns it the other
        // way from the rest, and the pulse is what gives it life.
        Engine.Scenes.Templates.Register(Heal, () => Ring(Heal, new Color(0.35f, 1f, 0.45f), 0.9f, 0.05f, -60f, orbit: 0, pulse: 0.08f));
        Engine.Scenes.Templates.Register(Daze, BuildDaze);
        Engine.Scenes.Templates.Register(BonusStats, () => Ring(BonusStats, new Color(1f, 0.85f, 0.3f), 0.75f, 0.05f, 120f, orbit: 2));
    }

    /// <summary>
    /// Simpler than CharacterTemplates.Part: unlit, without shadow or rotation. The size is used as
    /// the raw scale, so a cylinder's Y is not halved and counts for half its height. The holder
    /// does not copy the parent's layer either.
    /// </summary>
    internal static MeshRenderer Glow(SceneObject o, PrimitiveKind kind, Color color, Vector3 size, Vector3 centre)
    {
        var holder = new SceneObject(o.Name + " Glow");
        holder.Transform.SetParent(o.Transform, false);
        var r = holder.AddComponent<MeshRenderer>();
        r.Kind = kind;
        r.CastShadows = false;
        r.Material = new Material(color, o.Name) { Unlit = true };
        r.LocalOffset = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);
        return r;
    }

    /// <summary>
    /// A flat disc with spheres spaced evenly above its rim. Parts are children of the object that
    /// has the EffectView, so its spin and pulse move them together.
    /// </summary>
    static SceneObject Ring(string name, Color color, float radius, float height, float spin, int orbit, float pulse = 0f)
    {
        var o = new SceneObject(name);
        var v = o.AddComponent<EffectView>();
        v.spinSpeed = spin;
        v.pulse = pulse;
        // The radius is doubled because the primitive's size is its full width; Shield's 1.1 gives
        // a disc 2.2 across.
        Glow(o, PrimitiveKind.Cylinder, color, new Vector3(radius * 2f, 0.03f, radius * 2f), new Vector3(0f, height, 0f));
        for (int i = 0; i < orbit; i++)
        {
            // Splits the full turn evenly: an orbit of 4 gives 0, 90, 180 and 270 degrees. With 0
            // the loop does not run, so there is no division by zero.
            var a = MathF.Tau * i / orbit;
            // Spheres float 0.9 above the disc: at 1.0 for Shield, whose disc lies at 0.1, and at
            // 2.1 for Fragility, whose disc is at 1.2.
            Glow(o, PrimitiveKind.Sphere, color, new Vector3(0.14f), new Vector3(MathF.Cos(a) * radius, height + 0.9f, MathF.Sin(a) * radius));
        }
        return o;
    }

    /// <summary>
    /// Five flames on a circle of radius 0.35, with a fast spin and the strongest pulse of these
    /// effects to make them flicker.
    /// </summary>
    static SceneObject BuildBurning()
    {
        var o = new SceneObject(Burning);
        var v = o.AddComponent<EffectView>();
        v.spinSpeed = 200f;
        v.pulse = 0.12f;
        var orange = new Color(1f, 0.55f, 0.1f);
        var yellow = new Color(1f, 0.85f, 0.25f);
        for (int i = 0; i < 5; i++)
        {
            var a = MathF.Tau * i / 5f;
            // Colour and height follow different cycles so the flames look uneven: heights run
            // 0.5, 0.75, 1.0, 0.5, 0.75, while orange and yellow alternate. With five flames the
            // last and the first are both orange.
            Glow(o, PrimitiveKind.Cube, i % 2 == 0 ? orange : yellow, new Vector3(0.16f, 0.34f, 0.16f), new Vector3(MathF.Cos(a) * 0.35f, 0.5f + 0.25f * (i % 3), MathF.Sin(a) * 0.35f));
        }
        return o;
    }

    static SceneObject BuildFreeze()
    {
        var o = new SceneObject(Freeze);
        // Speed and pulse are left at the component's defaults, unlike in the other effects here.
        o.AddComponent<EffectView>();
        var ice = new Color(0.6f, 0.88f, 1f);
        for (int i = 0; i < 6; i++)
        {
            var a = MathF.Tau * i / 6f;
            // Blocks stand 60 degrees apart and alternate between 0.55 and 0.70 high round the
            // same centre of 0.3, so the taller ones also reach 0.05 below the origin, into the
            // floor.
            Glow(o, PrimitiveKind.Cube, ice, new Vector3(0.2f, 0.55f + 0.15f * (i % 2), 0.2f), new Vector3(MathF.Cos(a) * 0.42f, 0.3f, MathF.Sin(a) * 0.42f));
        }
        return o;
    }

    static SceneObject BuildDaze()
    {
        var o = new SceneObject(Daze);
        var v = o.AddComponent<EffectView>();
        v.spinSpeed = 180f;
        for (int i = 0; i < 3; i++)
        {
            var a = MathF.Tau * i / 3f;
            // Three stars 120 degrees apart circle at 2.05, above the 1.8 height that
            // BuildOperator gives the body.
            Glow(o, PrimitiveKind.Sphere, new Color(1f, 0.95f, 0.3f), new Vector3(0.16f), new Vector3(MathF.Cos(a) * 0.35f, 2.05f, MathF.Sin(a) * 0.35f));
        }
        return o;
    }
}
