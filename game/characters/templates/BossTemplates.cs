using System.Numerics;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters.Effects;

namespace Game.Scripts.Characters.Templates;

/// <summary>
/// The first stage's boss in its two phases: a hulking brute, ash-grey and bone-horned in the first, glowing ember
/// red in the second; a wider body for hits; and the marker its leap puts where it will land.
/// </summary>
public static class BossTemplates
{
    public const string BossOperator = "BossOperator", Boss1AView = "Boss1AView", Boss1BView = "Boss1BView",
        JumpTargetFx = "FxView_JumpTarget", RoarFx = "Fx_BossRoar", RageFx = "Fx_BossRage";

    /// <summary>How much bigger than a common enemy the boss stands.</summary>
    public const float Scale = 1.7f;

    /// <summary>Degrees the weapon is turned in toward the boss's midline, and how much bigger it is held.</summary>
    const float WeaponTurnIn = 55f, WeaponScale = 1.3f;

    static readonly Color Bone = new(0.93f, 0.9f, 0.8f);

    public static readonly CharacterRig Boss1A = new()
    {
        Height = 1.2f, Width = 1.5f, LegLength = 0.85f, HeadSize = 0.8f,
        Body = new Color(0.4f, 0.42f, 0.46f), Skin = new Color(0.62f, 0.6f, 0.56f), Limbs = new Color(0.24f, 0.25f, 0.28f),
        Parts =
        [
            new(RigJoint.Head, PrimitiveKind.Cylinder, Bone, new(0.09f, 0.5f, 0.09f), new(-0.24f, 0.32f, 0.02f), new(0f, 0f, 40f)),
            new(RigJoint.Head, PrimitiveKind.Cylinder, Bone, new(0.09f, 0.5f, 0.09f), new(0.24f, 0.32f, 0.02f), new(0f, 0f, -40f)),
            new(RigJoint.Spine, PrimitiveKind.Sphere, new Color(0.3f, 0.31f, 0.34f), new(0.9f, 0.45f, 0.6f), new(0f, 0.7f, -0.06f)),
            new(RigJoint.Spine, PrimitiveKind.Cube, new Color(0.85f, 0.55f, 0.15f), new(0.5f, 0.12f, 0.05f), new(0f, 0.35f, 0.26f)),
        ],
        Timing = new CharacterAnimatorControllers.Timing(Attack: 0.8f, Cast: 1.0f, Death: 2.2f, Run: 0.65f),
    };

    public static readonly CharacterRig Boss1B = Boss1A with
    {
        Body = new Color(0.62f, 0.12f, 0.08f), Skin = new Color(0.95f, 0.45f, 0.15f), Limbs = new Color(0.3f, 0.06f, 0.05f),
        Parts =
        [
            new(RigJoint.Head, PrimitiveKind.Cylinder, new Color(1f, 0.75f, 0.3f), new(0.1f, 0.6f, 0.1f), new(-0.26f, 0.36f, 0.02f), new(0f, 0f, 35f)),
            new(RigJoint.Head, PrimitiveKind.Cylinder, new Color(1f, 0.75f, 0.3f), new(0.1f, 0.6f, 0.1f), new(0.26f, 0.36f, 0.02f), new(0f, 0f, -35f)),
            new(RigJoint.Spine, PrimitiveKind.Sphere, new Color(0.22f, 0.05f, 0.04f), new(0.9f, 0.45f, 0.6f), new(0f, 0.7f, -0.06f)),
            new(RigJoint.Spine, PrimitiveKind.Sphere, new Color(1f, 0.85f, 0.3f), new(0.22f, 0.22f, 0.1f), new(0f, 0.45f, 0.27f)),
        ],
        Timing = new CharacterAnimatorControllers.Timing(Attack: 0.62f, Cast: 0.8f, Death: 2.2f, Run: 0.55f),
    };

    public static IReadOnlyList<string> Names { get; } = [BossOperator, Boss1AView, Boss1BView, JumpTargetFx, RoarFx, RageFx];

    public static void Register()
    {
        Engine.Scenes.Templates.Register(BossOperator, BuildOperator);
        Engine.Scenes.Templates.Register(Boss1AView, () => BuildView(Boss1AView, Boss1A));
        Engine.Scenes.Templates.Register(Boss1BView, () => BuildView(Boss1BView, Boss1B));
        Engine.Scenes.Templates.Register(JumpTargetFx, BuildJumpTarget);
        Engine.Scenes.Templates.Register(RoarFx, BuildRoar);
        Engine.Scenes.Templates.Register(RageFx, BuildRage);
    }

    static SceneObject BuildOperator()
    {
        var o = CharacterTemplates.BuildOperator(BossOperator, CharacterType.Enemy, CharacterLayers.Enemy);
        var mover = o.GetComponent<CharacterMover>()!;
        mover.Radius = 0.4f * Scale;
        mover.Height = 1.8f * Scale;
        mover.Center = new Vector3(0f, mover.Height * 0.5f, 0f);
        var agent = o.GetComponent<Engine.Navigation.NavAgent>()!;
        agent.Radius = 0.4f * Scale;
        agent.AvoidancePriority = CharacterTemplates.BossAvoidancePriority;
        foreach (var child in o.Transform.Children)
            if (child.Owner.Name == "StatePoint") child.LocalPosition = new Vector3(0f, 2.3f * Scale, 0f);
        return o;
    }

    internal static SceneObject BuildView(string name, CharacterRig look)
    {
        var o = CharacterTemplates.BuildView(name, look);
        foreach (var child in o.Transform.Children)
            if (child.Owner.Name == "Model") child.LocalScale = new Vector3(Scale);
        // The brute's hands hang wide of its body: held straight, the cleaver would chop beside whoever stands in
        // front of it. Turned in and a size up, its blade sweeps the ground before the boss's chest.
        foreach (var container in o.GetComponent<CharacterView>()!.meleeWeaponContainers)
        {
            container.LocalRotation = MathX.Euler(0f, -WeaponTurnIn, 0f);
            container.LocalScale = new Vector3(WeaponScale);
        }
        return o;
    }

    /// <summary>A glowing red ring with a pulsing core: where the leap comes down.</summary>
    static SceneObject BuildJumpTarget()
    {
        var o = new SceneObject(JumpTargetFx);
        var v = o.AddComponent<EffectView>();
        v.spinSpeed = 90f;
        v.pulse = 0.1f;
        EffectViewTemplates.Glow(o, PrimitiveKind.Cylinder, new Color(1f, 0.2f, 0.1f), new Vector3(3.2f, 0.02f, 3.2f), new Vector3(0f, 0.03f, 0f));
        EffectViewTemplates.Glow(o, PrimitiveKind.Cylinder, new Color(0.35f, 0.05f, 0.04f), new Vector3(2.7f, 0.02f, 2.7f), new Vector3(0f, 0.04f, 0f));
        EffectViewTemplates.Glow(o, PrimitiveKind.Cylinder, new Color(1f, 0.55f, 0.2f), new Vector3(0.7f, 0.02f, 0.7f), new Vector3(0f, 0.05f, 0f));
        for (int i = 0; i < 4; i++)
        {
            var a = MathF.Tau * i / 4f;
            EffectViewTemplates.Glow(o, PrimitiveKind.Cube, new Color(1f, 0.35f, 0.15f), new Vector3(0.5f, 0.02f, 0.12f), new Vector3(MathF.Cos(a) * 1.1f, 0.05f, MathF.Sin(a) * 1.1f));
        }
        return o;
    }

    /// <summary>The roar of a phase starting: a shock ring spreading over the floor from the boss's feet.</summary>
    static SceneObject BuildRoar()
    {
        var o = new SceneObject(RoarFx);
        var v = o.AddComponent<EffectView>();
        v.lifetime = 0.8f;
        v.growth = 3f;
        v.spinSpeed = 120f;
        for (int i = 0; i < 12; i++)
        {
            var a = MathF.Tau * i / 12f;
            EffectViewTemplates.Glow(o, PrimitiveKind.Cube, i % 2 == 0 ? new Color(1f, 0.55f, 0.2f) : new Color(1f, 0.9f, 0.6f),
                new Vector3(0.55f, 0.06f, 0.14f), new Vector3(MathF.Cos(a) * 1.3f, 0.08f, MathF.Sin(a) * 1.3f));
        }
        return o;
    }

    /// <summary>The boss's fury between its phases: a pulsing ember column with flames licking round it.</summary>
    static SceneObject BuildRage()
    {
        var o = new SceneObject(RageFx);
        var v = o.AddComponent<EffectView>();
        v.lifetime = 2.2f;
        v.pulse = 0.08f;
        v.spinSpeed = 200f;
        EffectViewTemplates.Glow(o, PrimitiveKind.Cylinder, new Color(1f, 0.3f, 0.08f), new Vector3(2.6f, 0.03f, 2.6f), new Vector3(0f, 0.04f, 0f));
        EffectViewTemplates.Glow(o, PrimitiveKind.Cylinder, new Color(1f, 0.75f, 0.3f), new Vector3(1.6f, 0.03f, 1.6f), new Vector3(0f, 0.06f, 0f));
        for (int i = 0; i < 8; i++)
        {
            var a = MathF.Tau * i / 8f;
            var h = 1.2f + (i % 3) * 0.5f;
            EffectViewTemplates.Glow(o, PrimitiveKind.Cube, i % 2 == 0 ? new Color(1f, 0.35f, 0.1f) : new Color(1f, 0.8f, 0.35f),
                new Vector3(0.16f, h, 0.16f), new Vector3(MathF.Cos(a) * 1.25f, h * 0.5f, MathF.Sin(a) * 1.25f));
        }
        return o;
    }
}
