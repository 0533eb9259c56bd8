using Engine.Rendering;

namespace Game.Scripts.Characters.Templates;

/// <summary>
/// The looks of the Sunken Halls: the shield bearer, a drowned guard behind a tower shield, and the drowned
/// abbot who rules the halls, robed in sea-green in his first phase and bursting with cold light in his second.
/// </summary>
public static class SunkenHallsTemplates
{
    public const string ShieldbearerView = "EnemyShieldbearerView", Boss2AView = "Boss2AView", Boss2BView = "Boss2BView";

    static readonly Color Barnacle = new(0.78f, 0.8f, 0.72f);
    static readonly Color Verdigris = new(0.28f, 0.6f, 0.55f);

    /// <summary>Stocky and slate blue, a tall green-bronze shield on its left arm and a helm with a crest fin.</summary>
    public static readonly CharacterRig Shieldbearer = new()
    {
        Height = 1.0f, Width = 1.25f, LegLength = 0.8f, HeadSize = 0.85f,
        Body = new Color(0.26f, 0.36f, 0.48f), Skin = new Color(0.55f, 0.66f, 0.7f), Limbs = new Color(0.17f, 0.23f, 0.3f),
        Parts =
        [
            new(RigJoint.HandL, PrimitiveKind.Cube, Verdigris, new(0.12f, 1.1f, 0.7f), new(-0.08f, 0.1f, 0.2f)),
            new(RigJoint.HandL, PrimitiveKind.Cube, Barnacle, new(0.14f, 0.2f, 0.2f), new(-0.14f, 0.15f, 0.2f)),
            new(RigJoint.Head, PrimitiveKind.Sphere, new Color(0.36f, 0.44f, 0.5f), new(0.42f, 0.34f, 0.44f), new(0f, 0.18f, 0f)),
            new(RigJoint.Head, PrimitiveKind.Cube, Verdigris, new(0.06f, 0.22f, 0.38f), new(0f, 0.38f, -0.02f)),
        ],
        Timing = new CharacterAnimatorControllers.Timing(Attack: 0.85f, Run: 0.62f),
    };

    public static readonly CharacterRig Boss2A = new()
    {
        Height = 1.25f, Width = 1.3f, LegLength = 0.95f, HeadSize = 0.85f,
        Body = new Color(0.3f, 0.56f, 0.52f), Skin = new Color(0.7f, 0.78f, 0.74f), Limbs = new Color(0.18f, 0.34f, 0.34f),
        Parts =
        [
            // A drowned mitre and a stole of kelp down the front.
            new(RigJoint.Head, PrimitiveKind.Cube, new Color(0.85f, 0.82f, 0.66f), new(0.3f, 0.5f, 0.22f), new(0f, 0.42f, 0f)),
            new(RigJoint.Head, PrimitiveKind.Cube, new Color(0.3f, 0.7f, 0.75f), new(0.08f, 0.3f, 0.24f), new(0f, 0.5f, 0.01f)),
            new(RigJoint.Spine, PrimitiveKind.Cube, new Color(0.2f, 0.5f, 0.3f), new(0.18f, 0.8f, 0.05f), new(0f, 0.4f, 0.27f)),
            new(RigJoint.Spine, PrimitiveKind.Sphere, Barnacle, new(0.8f, 0.35f, 0.55f), new(0f, 0.72f, -0.05f)),
        ],
        Timing = new CharacterAnimatorControllers.Timing(Attack: 0.85f, Cast: 1.1f, Death: 2.2f, Run: 0.7f),
    };

    public static readonly CharacterRig Boss2B = Boss2A with
    {
        Body = new Color(0.26f, 0.56f, 0.82f), Skin = new Color(0.6f, 0.92f, 1f), Limbs = new Color(0.12f, 0.28f, 0.5f),
        Parts =
        [
            new(RigJoint.Head, PrimitiveKind.Cube, new Color(0.6f, 0.95f, 1f), new(0.32f, 0.56f, 0.24f), new(0f, 0.44f, 0f)),
            new(RigJoint.Head, PrimitiveKind.Cube, new Color(0.2f, 0.55f, 1f), new(0.08f, 0.34f, 0.26f), new(0f, 0.52f, 0.01f)),
            new(RigJoint.Spine, PrimitiveKind.Sphere, new Color(0.65f, 0.95f, 1f), new(0.26f, 0.26f, 0.1f), new(0f, 0.45f, 0.27f)),
            new(RigJoint.Spine, PrimitiveKind.Sphere, new Color(0.08f, 0.2f, 0.36f), new(0.85f, 0.38f, 0.58f), new(0f, 0.72f, -0.05f)),
        ],
        Timing = new CharacterAnimatorControllers.Timing(Attack: 0.65f, Cast: 0.85f, Death: 2.2f, Run: 0.55f),
    };

    public static IReadOnlyList<string> Names { get; } = [ShieldbearerView, Boss2AView, Boss2BView];

    public static void Register()
    {
        Engine.Scenes.Templates.Register(ShieldbearerView, () => CharacterTemplates.BuildView(ShieldbearerView, Shieldbearer));
        Engine.Scenes.Templates.Register(Boss2AView, () => BossTemplates.BuildView(Boss2AView, Boss2A));
        Engine.Scenes.Templates.Register(Boss2BView, () => BossTemplates.BuildView(Boss2BView, Boss2B));
    }
}
