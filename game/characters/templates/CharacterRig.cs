using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Scripts.Characters.Templates;

/// <summary>Where an extra part of a rig hangs.</summary>
public enum RigJoint { Pivot, Hips, Spine, Head, ArmL, ArmR, LegL, LegR, HandL, HandR }

/// <summary>One extra primitive of a rig (horns, plates, a hood, a crest).</summary>
public readonly record struct RigPart(RigJoint Joint, PrimitiveKind Kind, Color Color, Vector3 Size, Vector3 Centre, Vector3 Euler = default);

/// <summary>
/// A character kind's look in a few lines: build, colours, extra parts, which hand holds the weapon and any
/// state shown with another motion. One description per kind; poses come from the animator.
/// </summary>
public sealed record CharacterRig
{
    public float Height { get; init; } = 1f;
    public float Width { get; init; } = 1f;
    public float LegLength { get; init; } = 1f;
    public float HeadSize { get; init; } = 1f;
    public Color Body { get; init; }
    public Color Skin { get; init; }
    public Color Limbs { get; init; }
    public RigPart[] Parts { get; init; } = [];
    /// <summary>The hands that hold weapons, in weapon-slot order.</summary>
    public RigJoint[] WeaponHands { get; init; } = [RigJoint.HandR];
    public (string state, RigMotion motion)[] Motions { get; init; } = [];
    public CharacterAnimatorControllers.Timing Timing { get; init; } = new();

    public PrimitiveRig Build(SceneObject model)
    {
        var rig = new PrimitiveRigBuilder
        {
            Height = Height, Width = Width, LegLength = LegLength, HeadSize = HeadSize,
            BodyColor = Body, SkinColor = Skin, LimbColor = Limbs, Weapon = false,
        }.Build(model);
        foreach (var p in Parts) rig.AddPart(JointOf(rig, p.Joint), p.Kind, p.Color, p.Size * Height, p.Centre * Height, p.Euler);
        foreach (var (state, motion) in Motions) rig.MapState(state, motion);
        // One mesh per joint: a crowd of these draws a few instances each, not one per part.
        rig.MergeStaticParts();
        return rig;
    }

    public static Transform JointOf(PrimitiveRig rig, RigJoint joint) => joint switch
    {
        RigJoint.Pivot => rig.Pivot,
        RigJoint.Hips => rig.Hips,
        RigJoint.Spine => rig.Spine,
        RigJoint.Head => rig.Head,
        RigJoint.ArmL => rig.ArmL,
        RigJoint.ArmR => rig.ArmR,
        RigJoint.LegL => rig.LegL,
        RigJoint.LegR => rig.LegR,
        RigJoint.HandL => rig.HandL,
        _ => rig.HandR,
    };
}
