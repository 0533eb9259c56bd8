/*
 * Checks how extra geometry is tied to a rig made by PrimitiveRigBuilder: a separate piece whose
 * parts SetBones hangs under bones by name, and parts put straight on the rig with AddPart. A last
 * test samples RigPose with no scene at all. The tests share no state; the two that create scene
 * objects open a HeadlessHost first, so it is there for the whole life of those objects.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public class RigAttachmentTests
{
    [Fact]
    public void A_piece_bound_to_a_rigs_bones_follows_the_bone_of_each_part_and_goes_with_the_piece()
    {
        using var host = new HeadlessHost();
        var body = new SceneObject("Body");
        var rig = new PrimitiveRigBuilder().Build(body);

        var piece = new SceneObject("Gloves");
        var skin = piece.AddComponent<SkinnedMeshRenderer>();
        var left = new SceneObject("Left");
        left.Transform.SetParent(piece.Transform, false);
        skin.AddPart(left.AddComponent<MeshRenderer>(), "ArmL");
        var stray = new SceneObject("Tail");
        stray.Transform.SetParent(piece.Transform, false);
        skin.AddPart(stray.AddComponent<MeshRenderer>(), "Tail");

        skin.SetBones(rig.Hips, rig.Bones);
        Assert.Same(rig.ArmL, left.Transform.Parent);
        Assert.Same(piece.Transform, stray.Transform.Parent); // no bone of that name: stays on the piece

        // World poses are compared after a turn of 1 radian and without a tolerance, so the part
        // has to sit on the bone with no offset or rotation of its own.
        rig.ArmL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        Assert.Equal(rig.ArmL.Position, left.Transform.Position);
        Assert.Equal(rig.ArmL.Rotation, left.Transform.Rotation);

        var ash = new Material(Color.Black);
        skin.SharedMaterial = ash;
        Assert.Same(ash, left.GetComponent<MeshRenderer>()!.Material);
        skin.SharedMaterial = null;
        Assert.NotSame(ash, left.GetComponent<MeshRenderer>()!.Material);

        // The left part now hangs under the rig, not under the piece, so destroying the piece's
        // children would not reach it. The piece must take it along all the same, and leave the
        // bone alive.
        SceneObject.Destroy(piece);
        host.Step();
        Assert.True(left.IsDestroyed);
        Assert.False(rig.ArmL.Owner.IsDestroyed);
    }

    [Fact]
    public void Builds_differ_in_silhouette_and_added_parts_join_the_rigs_renderers()
    {
        using var host = new HeadlessHost();
        var wide = new PrimitiveRigBuilder { Width = 1.6f, LegLength = 0.7f }.Build(new SceneObject("Wide"));
        var plain = new PrimitiveRigBuilder().Build(new SceneObject("Plain"));
        Assert.True(wide.ArmR.LocalPosition.X > plain.ArmR.LocalPosition.X * 1.5f);
        Assert.True(wide.Hips.LocalPosition.Y < plain.Hips.LocalPosition.Y);

        // Counted beforehand so the check does not depend on how many renderers a build makes.
        int before = wide.Renderers.Count;
        var horn = wide.AddPart(wide.Head, PrimitiveKind.Cylinder, Color.White, new Vector3(0.05f, 0.3f, 0.05f), new Vector3(0.1f, 0.3f, 0f), new Vector3(0, 0, -30));
        Assert.Equal(before + 1, wide.Renderers.Count);
        Assert.Same(wide.Head, horn.Transform.Parent);
        Assert.Same(wide.Hips, wide.Bones[1]);
        Assert.Same(wide.ArmR, wide.HandR.Parent);
    }

    [Fact]
    public void Daze_and_bow_draw_have_poses_of_their_own()
    {
        Assert.Equal(RigMotion.Daze, new PrimitiveRig().MotionOf(Animator.StringToHash("Daze")));
        // Both motions are sampled at the same time, so a difference can only come from the
        // motion.
        var daze = RigPose.Evaluate(RigMotion.Daze, 0.3f);
        var stun = RigPose.Evaluate(RigMotion.Stun, 0.3f);
        Assert.NotEqual(stun, daze);
        var drawn = RigPose.Evaluate(RigMotion.Draw, 0.5f);
        Assert.True(drawn.ArmLPitch > 60f, "the bow arm points at the target");
    }
}
