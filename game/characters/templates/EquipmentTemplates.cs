/*
 * Registers a builder function under a template name for each weapon and armour piece, so an
 * object is made when the template's function runs, not at registration. Weapons go through
 * CharacterTemplates.Built, which is given a method that names the object and adds rigid parts to
 * it. Armour goes through Piece, which makes one object with a SkinnedMeshRenderer and runs the
 * same side callback for the left and right bones; the callback calls Add to build each part and
 * tie it to its bone. The colours are shared between both kinds.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Scripts.Characters.Templates;

/// <summary>
/// What the hero's items look like on him: the weapons he holds and the armour pieces bound to his arm and leg
/// bones. Leather is brown and close-fitting; iron is grey plate, bigger, with gilt rims and spikes, so the two
/// read apart across a room.
/// </summary>
public static class EquipmentTemplates
{
    public const string Axe = "Weapon_Axe", Mace = "Weapon_Mace";
    public const string PauldronLeather = "Armour_Pauldron_Leather", PauldronIron = "Armour_Pauldron_Iron";
    public const string GauntletLeather = "Armour_Gauntlet_Leather", GauntletIron = "Armour_Gauntlet_Iron";
    public const string BootLeather = "Armour_Boot_Leather", BootIron = "Armour_Boot_Iron";

    /// <summary>
    /// One palette serves both weapons and armour: changing Plate, for example, recolours the axe
    /// head and the mace spikes as well as the iron pieces.
    /// </summary>
    static readonly Color Leather = new(0.56f, 0.33f, 0.16f);
    static readonly Color LeatherDark = new(0.33f, 0.19f, 0.09f);
    static readonly Color Plate = new(0.74f, 0.77f, 0.84f);
    static readonly Color PlateDark = new(0.38f, 0.4f, 0.46f);
    static readonly Color Gilt = new(1f, 0.8f, 0.25f);
    static readonly Color Wood = new(0.45f, 0.29f, 0.16f);

    /// <summary>
    /// Kept by hand beside Register, and neither checks the other, so a new item has to be entered
    /// in both.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
        [Axe, Mace, PauldronLeather, PauldronIron, GauntletLeather, GauntletIron, BootLeather, BootIron];

    public static void Register()
    {
        Engine.Scenes.Templates.Register(Axe, () => CharacterTemplates.Built(BuildAxe));
        Engine.Scenes.Templates.Register(Mace, () => CharacterTemplates.Built(BuildMace));
        // The callback runs twice, and x mirrors the sideways offsets: 0.02f * x gives −0.02 on
        // ArmL and 0.02 on ArmR, so the pad sits outwards on both shoulders.
        Engine.Scenes.Templates.Register(PauldronLeather, () => Piece(PauldronLeather, "Arm", static (o, bone, x) =>
        {
            Add(o, bone, PrimitiveKind.Sphere, Leather, new(0.3f, 0.2f, 0.32f), new(0.02f * x, 0.02f, 0f));
            Add(o, bone, PrimitiveKind.Cylinder, LeatherDark, new(0.2f, 0.05f, 0.22f), new(0.03f * x, -0.09f, 0f));
        }));
        Engine.Scenes.Templates.Register(PauldronIron, () => Piece(PauldronIron, "Arm", static (o, bone, x) =>
        {
            Add(o, bone, PrimitiveKind.Sphere, Plate, new(0.42f, 0.3f, 0.44f), new(0.05f * x, 0.04f, 0f));
            Add(o, bone, PrimitiveKind.Cylinder, Gilt, new(0.4f, 0.04f, 0.42f), new(0.05f * x, -0.05f, 0f));
            Add(o, bone, PrimitiveKind.Cylinder, PlateDark, new(0.3f, 0.06f, 0.32f), new(0.06f * x, -0.12f, 0f));
            // The spike's tilt is mirrored along with its offset: the right one turns −25 degrees
            // about Z and the left one +25, so both lean away from the body. Without x in the
            // angle, one would lean towards the head.
            Add(o, bone, PrimitiveKind.Cone, PlateDark, new(0.08f, 0.18f, 0.08f), new(0.12f * x, 0.22f, 0f), new(0f, 0f, -25f * x));
        }));
        // Gauntlets and boots are centred on their bones, with X at 0 throughout, so their
        // callbacks ignore x and both sides come out alike.
        Engine.Scenes.Templates.Register(GauntletLeather, () => Piece(GauntletLeather, "Arm", static (o, bone, x) =>
        {
            Add(o, bone, PrimitiveKind.Cylinder, Leather, new(0.17f, 0.18f, 0.17f), new(0f, -0.44f, 0f));
            Add(o, bone, PrimitiveKind.Cube, LeatherDark, new(0.13f, 0.1f, 0.15f), new(0f, -0.56f, 0.02f));
        }));
        Engine.Scenes.Templates.Register(GauntletIron, () => Piece(GauntletIron, "Arm", static (o, bone, x) =>
        {
            Add(o, bone, PrimitiveKind.Cylinder, Plate, new(0.2f, 0.22f, 0.2f), new(0f, -0.43f, 0f));
            Add(o, bone, PrimitiveKind.Cylinder, Gilt, new(0.25f, 0.05f, 0.25f), new(0f, -0.32f, 0f));
            Add(o, bone, PrimitiveKind.Cube, PlateDark, new(0.16f, 0.12f, 0.18f), new(0f, -0.57f, 0.02f));
            Add(o, bone, PrimitiveKind.Cube, Plate, new(0.17f, 0.04f, 0.06f), new(0f, -0.55f, 0.11f));
        }));
        Engine.Scenes.Templates.Register(BootLeather, () => Piece(BootLeather, "Leg", static (o, bone, x) =>
        {
            Add(o, bone, PrimitiveKind.Cylinder, Leather, new(0.22f, 0.26f, 0.22f), new(0f, -0.65f, 0f));
            Add(o, bone, PrimitiveKind.Cube, LeatherDark, new(0.2f, 0.1f, 0.3f), new(0f, -0.76f, 0.06f));
        }));
        Engine.Scenes.Templates.Register(BootIron, () => Piece(BootIron, "Leg", static (o, bone, x) =>
        {
            Add(o, bone, PrimitiveKind.Cylinder, Plate, new(0.25f, 0.34f, 0.25f), new(0f, -0.62f, 0f));
            Add(o, bone, PrimitiveKind.Sphere, Gilt, new(0.16f, 0.14f, 0.12f), new(0f, -0.38f, 0.09f));
            Add(o, bone, PrimitiveKind.Cube, PlateDark, new(0.23f, 0.11f, 0.34f), new(0f, -0.76f, 0.07f));
            // The 90 degree turn about X points the cone forward along Z as a toe spike, so the Y
            // size of 0.12 becomes its length.
            Add(o, bone, PrimitiveKind.Cone, Plate, new(0.14f, 0.12f, 0.1f), new(0f, -0.76f, 0.26f), new(90f, 0f, 0f));
        }));
    }

    /// <summary>A piece worn on both sides: one set of parts on the left bone (x = −1), one on the right (x = 1).</summary>
    static SceneObject Piece(string name, string limb, Action<SceneObject, string, float> side)
    {
        // The renderer has to be on the object before side runs, since Add looks it up for each
        // part. The bone name is the limb plus a side letter, so "Arm" gives ArmL and ArmR; both
        // must match bone names of the hero's rig.
        var o = new SceneObject(name);
        o.AddComponent<SkinnedMeshRenderer>();
        side(o, limb + "L", -1f);
        side(o, limb + "R", 1f);
        return o;
    }

    /// <summary>
    /// Builds the part on the object, then hands it to the renderer with the bone it follows. The
    /// object must already carry a SkinnedMeshRenderer, or the lookup yields null and the call
    /// throws.
    /// </summary>
    static void Add(SceneObject o, string bone, PrimitiveKind kind, Color color, Vector3 size, Vector3 centre, Vector3 euler = default) =>
        o.GetComponent<SkinnedMeshRenderer>()!.AddPart(CharacterTemplates.Part(o, kind, color, size, centre, euler), bone);

    static SceneObject BuildAxe(SceneObject o)
    {
        o.Name = Axe;
        CharacterTemplates.Weapon(o, new Vector3(0.5f, 0.6f, 1.2f), new Vector3(0f, 0.1f, 0.6f));
        // Cylinders stand along Y, so the 90 degree turn lays the 0.9 long shaft along Z, the
        // direction in which the head parts are placed.
        CharacterTemplates.Part(o, PrimitiveKind.Cylinder, Wood, new(0.07f, 0.9f, 0.07f), new(0f, 0f, 0.4f), new(90f, 0f, 0f));
        CharacterTemplates.Part(o, PrimitiveKind.Cube, Plate, new(0.05f, 0.36f, 0.26f), new(0f, 0.16f, 0.74f));
        // The bright cutting edge is slightly thicker than the blade, 0.055 against 0.05, so its
        // sides stand clear of the blade's where the two overlap.
        CharacterTemplates.Part(o, PrimitiveKind.Cube, new Color(0.9f, 0.93f, 0.98f), new(0.055f, 0.42f, 0.05f), new(0f, 0.18f, 0.88f));
        CharacterTemplates.Part(o, PrimitiveKind.Cube, PlateDark, new(0.06f, 0.12f, 0.12f), new(0f, -0.06f, 0.74f));
        return o;
    }

    static SceneObject BuildMace(SceneObject o)
    {
        o.Name = Mace;
        CharacterTemplates.Weapon(o, new Vector3(0.45f, 0.45f, 1.1f), new Vector3(0f, 0f, 0.55f));
        CharacterTemplates.Part(o, PrimitiveKind.Cylinder, Wood, new(0.07f, 0.75f, 0.07f), new(0f, 0f, 0.34f), new(90f, 0f, 0f));
        CharacterTemplates.Part(o, PrimitiveKind.Cylinder, Gilt, new(0.1f, 0.06f, 0.1f), new(0f, 0f, 0.05f), new(90f, 0f, 0f));
        CharacterTemplates.Part(o, PrimitiveKind.Sphere, PlateDark, new(0.26f, 0.26f, 0.26f), new(0f, 0f, 0.78f));
        // Four spikes ring the head in the XY plane, a quarter turn apart. A cone points along +Y,
        // so its angle is the direction's angle less 90 degrees: i = 0 lies at +X and turns −90, i
        // = 1 lies at +Y and turns 0, i = 2 lies at −X and turns 90.
        for (int i = 0; i < 4; i++)
        {
            var a = MathF.Tau * i / 4f;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            CharacterTemplates.Part(o, PrimitiveKind.Cone, Plate, new(0.07f, 0.12f, 0.07f), new Vector3(0f, 0f, 0.78f) + d * 0.14f, new(0f, 0f, i * 90f - 90f));
        }
        // The fifth spike turns about X instead, to point forward out of the end of the mace.
        CharacterTemplates.Part(o, PrimitiveKind.Cone, Plate, new(0.07f, 0.12f, 0.07f), new(0f, 0f, 0.93f), new(90f, 0f, 0f));
        return o;
    }
}
