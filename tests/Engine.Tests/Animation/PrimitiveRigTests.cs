/*
 * Checks that a character built from primitive parts follows its Animator. The animator's current
 * state is mapped to a RigMotion, RigPose.Evaluate gives the pose for a motion at a given time,
 * and a cross fade mixes two poses. The tests change the animator, step the host so that the rig
 * can take up the change, and then read CurrentMotion, Pose or the part transforms. Setting the
 * animator's speed to 0 holds a chosen moment.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Animation;

public class PrimitiveRigTests
{
    /// <summary>
    /// Animator and rig sit on the same object, which is how the rig comes to follow this animator.
    /// </summary>
    static (Animator animator, PrimitiveRig rig) Hero()
    {
        var o = new SceneObject("Hero");
        var a = o.AddComponent<Animator>();
        a.Controller = CharacterControllers.Default();
        var rig = new PrimitiveRigBuilder().Build(o);
        return (a, rig);
    }

    [Fact]
    public void Running_swings_the_legs_and_arms_in_opposition_and_changes_from_frame_to_frame()
    {
        using var host = new HeadlessHost();
        var (a, rig) = Hero();
        a.SetFloat("Speed", 1f);
        // Twenty frames give the blend from Idle to Run time to finish before the poses are
        // sampled.
        host.Step(20);
        Assert.Equal(RigMotion.Run, rig.CurrentMotion);

        var seen = new List<Quaternion>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            seen.Add(rig.LegL.LocalRotation);
            var p = rig.Pose;
            Assert.Equal(-p.LegLPitch, p.LegRPitch, 3);
            // A product of at most 0 means opposite signs, or one limb passing through the
            // vertical.
            Assert.True(p.LegLPitch * p.ArmLPitch <= 0f, "the left arm swings against the left leg");
        }
        Assert.Equal(seen.Count, seen.Distinct().Count());
        // The point lies 0.8 below the leg's own origin, so a leg hanging straight would leave its
        // Z near 0.
        var foot = rig.LegL.TransformPoint(new Vector3(0, -0.8f, 0));
        Assert.True(MathF.Abs(foot.Z) > 0.05f, "the foot leaves the vertical");
    }

    // state played at clip time 0.35 → motion the rig shows
    [Theory]
    [InlineData("Idle", RigMotion.Idle)]
    [InlineData("Run", RigMotion.Run)]
    [InlineData("Attack", RigMotion.Attack)]
    [InlineData("Dash", RigMotion.Dash)]
    [InlineData("Hit", RigMotion.Hit)]
    [InlineData("Stun", RigMotion.Stun)]
    [InlineData("Death", RigMotion.Death)]
    public void Each_state_poses_the_rig_its_own_way(string state, RigMotion motion)
    {
        using var host = new HeadlessHost();
        var (a, rig) = Hero();
        a.Speed = 0f; // hold the chosen moment
        a.Play(state, 0, 0.35f);
        host.Step();
        Assert.Equal(motion, rig.CurrentMotion);
        // Idle is evaluated at the same time, so a difference comes from the motion and not from
        // the moment. The Idle row is left out, as it would compare a pose with itself.
        var idle = RigPose.Evaluate(RigMotion.Idle, 0.35f);
        if (motion != RigMotion.Idle) Assert.NotEqual(idle, rig.Pose);
    }

    [Fact]
    public void Death_lays_the_body_on_the_ground_and_dash_leans_forward()
    {
        using var host = new HeadlessHost();
        var (a, rig) = Hero();
        a.SetBool("Dead", true);
        host.Step(120);
        var up = rig.Pivot.Up;
        // Up has Y = 1 when standing; below 0.1 the body is within about 6 degrees of level.
        Assert.True(MathF.Abs(up.Y) < 0.1f, $"lying down: up = {up}");

        var (b, rig2) = Hero();
        b.Speed = 0f;
        b.Play("Dash", 0, 0.5f);
        host.Step();
        Assert.True(rig2.Head.Position.Z > 0.2f, "the head leads the dash");
    }

    [Fact]
    public void A_cross_fade_blends_from_the_old_pose_to_the_new()
    {
        using var host = new HeadlessHost();
        var (a, rig) = Hero();
        a.Speed = 0f;
        a.Play("Idle", 0, 0f);
        a.CrossFade("Dash", 0.2f);
        host.Step();
        var dash = RigPose.Evaluate(RigMotion.Dash, 0f).SpinePitch;
        Assert.Equal(0f, rig.Pose.SpinePitch, 3); // no time passed: all Idle
        a.Speed = 1f;
        host.Step(6);
        // Six frames are 0.1 s, half of the fade. The wide range allows for easing and for Dash
        // moving on meanwhile, and it needs a positive dash pitch, since the lower bound comes
        // first.
        Assert.InRange(rig.Pose.SpinePitch, 0.2f * dash, 0.8f * dash);
    }

    [Fact]
    public void The_builder_makes_named_lit_parts_and_custom_states_can_be_mapped()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Villager");
        var rig = new PrimitiveRigBuilder { Weapon = false, BodyColor = Color.Green }.Build(o);
        // The count of six is for a rig without its weapon.
        Assert.Equal(6, rig.Renderers.Count);
        Assert.Null(rig.Weapon);
        Assert.All(rig.Renderers, r => Assert.False(r.Material.Unlit));
        Assert.NotNull(o.Transform.Find("Pivot/Hips/Spine/Head"));
        rig.MapState("Wave", RigMotion.Cast);
        Assert.Equal(RigMotion.Cast, rig.MotionOf(Animator.StringToHash("Wave")));
        // This name was never passed to MapState, so the rig itself knows it as an attack, while
        // "Wave" needed the call above.
        Assert.Equal(RigMotion.Attack, rig.MotionOf(Animator.StringToHash("Melee Attack 2")));
        host.Step(); // no animator: the rig stays as built
        Assert.Equal(RigMotion.Idle, rig.CurrentMotion);
    }
}
