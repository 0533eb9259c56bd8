/*
 * Tests the leap attack through its whole course: rise, highest point, descent, strike and
 * clean-up. Leap builds a short balance whose landing clip event runs TestImpactAction, and
 * TestImpactPerformer.Impacts records where and how often it struck. Marker finds the highlight
 * shown at the landing point. The tests step the kit frame by frame, calling Aim when the boss is
 * to have a target, and compare positions with points worked out by hand.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Animation;
using Game.Scripts.Characters.Effects;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills.Movers;
using Game.Scripts.Characters.Templates;
using static Game.Tests.Skills.MoverKit;

namespace Game.Tests.Skills;

public sealed class JumpAttackSkillTests
{
    static JumpAttackSkillBalance Leap(float prediction = 0f, float height = 6f) => new()
    {
        priority = 20, jumpHeight = height, jumpDuration = 0.5f, landingDuration = 0.5f, targetVelocityPrediction = prediction,
        targetHighlightFx = BossTemplates.JumpTargetFx, autoRotate = new AutoRotate { maxAngle = 180f, duration = 0.1f },
        animationEventActionsGroups = [new SkillActionsGroup { id = CharacterAnimatorControllers.JumpImpactEventName, actions = [new TestImpactAction()] }],
    };

    /// <summary>
    /// Matches the start of the name, because an instance's name may carry more than the
    /// template's. Inactive objects are passed over, so a marker that was switched off counts as
    /// gone and gives null.
    /// </summary>
    static EffectView? Marker()
    {
        var all = new List<EffectView>();
        SceneObject.FindAll(all);
        return all.Find(v => v.Owner.Name.StartsWith(BossTemplates.JumpTargetFx, StringComparison.Ordinal) && v.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_leap_tops_out_at_its_height_halfway_then_comes_down_on_the_target_where_the_landing_clip_strikes()
    {
        using var kit = new MoverKit();
        var hero = kit.Hero(0f, 3f);
        var boss = kit.Character(new Vector3(0f, 0f, -6f), Leap());
        var skill = Skill<JumpAttackSkillBehaviour>(boss);
        float Vitality() => hero.StatsController.CurrentHealth + hero.StatsController.CurrentArmor;
        var health = Vitality();
        Aim(boss, hero);
        Assert.True(boss.SkillsManager.TryUseSkill(SkillId.JumpAttack));
        Assert.True(boss.IsAttack);
        // Using the skill again in mid-leap would restart it, so an active skill must report
        // itself unusable.
        Assert.False(boss.SkillsManager.CanUseSkill(skill)); // already active

        var top = Vector3.Zero;
        bool markerSeen = false, agentOffInAir = true;
        int frames = 0;
        // The frame limit turns a leap that never ends into a failed assertion.
        while (skill.IsActive && frames++ < 400)
        {
            Aim(boss, hero);
            kit.Step();
            var p = boss.Transform.Position;
            if (p.Y > top.Y) top = p;
            // The navigation agent would hold the body to the ground, so it must be off while the
            // boss is clearly in the air.
            if (p.Y > 0.5f && boss.MovementController.NavMeshAgent.Enabled) agentOffInAir = false;
            if (Marker() is { } m)
            {
                markerSeen = true;
                Assert.True(Vector3.Distance(m.Transform.Position, new Vector3(0f, 0f, 3f)) < 0.05f, $"marker at {m.Transform.Position}");
            }
            // Until the impact is recorded the hero must be unhurt, so neither take-off nor flight
            // deals damage.
            if (TestImpactPerformer.Impacts.Count == 0) Assert.Equal(health, Vitality());
        }

        Assert.False(skill.IsActive);
        Assert.Equal(6f, top.Y, 2);
        // Halfway between the start at z -6 and the hero at z 3 is -1.5.
        Assert.True(MathF.Abs(top.X) < 0.01f && MathF.Abs(top.Z - -1.5f) < 0.05f, $"top of the leap at {top}");
        Assert.True(agentOffInAir);
        Assert.True(markerSeen);
        Assert.Null(Marker());
        var impact = Assert.Single(TestImpactPerformer.Impacts);
        Assert.True(Vector3.Distance(impact.at, new Vector3(0f, 0f, 3f)) < 0.05f, $"struck at {impact.at}");
        // One strike takes 25 from health and armor together; a second would show here and in the
        // single recorded impact.
        Assert.Equal(health - 25f, Vitality(), 3);
        Assert.False(boss.IsAttack);
        // Back on the navigation mesh, without which the boss could not walk after its leap.
        Assert.True(boss.MovementController.NavMeshAgent.IsOnNavMesh);
        Assert.Equal(0f, boss.Transform.Position.Y, 3);
    }

    // prediction, hero's start x and z, expected landing x and z: the hero runs along +x at 5 units a second, the
    // walkable area ends at x 10.6 (the arena's 11 less the agents' radius)
    [Theory]
    [InlineData(0f, 8f, -8f, 8.5f, -8f)]      // the target where it is at the top
    [InlineData(-1f, 8f, -8f, 8.5f, -8f)]     // below 0 is 0
    [InlineData(1f, 8f, -8f, 10.5f, -8f)]     // the predicted point is past the edge: at the edge
    [InlineData(2f, 8f, -8f, 10.5f, -8f)]     // above 1 is 1
    [InlineData(0.4f, 0f, -8f, 1.5f, -8f)]    // nothing in the way: the predicted point itself
    public void The_landing_is_predicted_along_the_targets_run_and_stays_on_its_side_of_an_edge(float prediction, float x, float z, float ex, float ez)
    {
        using var kit = new MoverKit();
        var hero = kit.Hero(x, z);
        var boss = kit.Character(new Vector3(0f, 0f, 0f), Leap(prediction));
        var skill = Skill<JumpAttackSkillBehaviour>(boss);
        // The velocity comes from real movement, so the hero is moved for 6 frames of 5/60, which
        // also carries it 0.5 along x: a start at 8 becomes 8.5.
        for (int i = 0; i < 6; i++)
        {
            hero.MovementController.Move(new Vector3(5f / 60f, 0f, 0f));
            kit.Step();
        }
        Assert.Equal(5f, hero.MovementController.Velocity.X, 2);
        Aim(boss, hero);
        // Asked directly, without a leap. At 5 units a second over half a second the full lead is
        // 2.5, so a prediction of 0.4 adds 1 to x 0.5 and gives 1.5. From 8.5 the full lead would
        // reach 11, past the edge.
        var landing = skill.PredictLanding();
        Assert.True(MathF.Abs(landing.X - ex) < 0.15f && MathF.Abs(landing.Z - ez) < 0.01f, $"lands at {landing}");
        Assert.True(kit.Chars.Arena.IsWalkable(landing), $"{landing} is off the walkable area");
    }

    [Theory]
    [InlineData("rising", "stun")]
    [InlineData("top", "death")]
    [InlineData("descending", "stun")]
    [InlineData("descending", "release")]
    public void A_leap_cut_short_comes_down_where_it_is_and_nothing_moves_or_strikes_after(string when, string how)
    {
        using var kit = new MoverKit();
        var hero = kit.Hero(0f, 3f);
        var boss = kit.Character(new Vector3(0f, 0f, -6f), Leap());
        var skill = Skill<JumpAttackSkillBehaviour>(boss);
        Aim(boss, hero);
        Assert.True(boss.SkillsManager.TryUseSkill(SkillId.JumpAttack));
        // The landing state starts at the top, so it marks that moment; descending also asks for a
        // height below 4 of the 6. Anything else would cut the leap at an unknown stage.
        bool Reached() => when switch
        {
            "rising" => boss.Transform.Position.Y > 2f,
            "top" => skill.GetAnimationStateHashCode() == AnimationHash.JumpLand,
            _ => skill.GetAnimationStateHashCode() == AnimationHash.JumpLand && boss.Transform.Position.Y < 4f,
        };
        for (int i = 0; i < 300 && !Reached(); i++) kit.Step();
        // Makes sure the cut really happens in the air, since the checks below would also hold for
        // a boss that never left the ground.
        Assert.True(Reached() && skill.IsAirborne);
        var xz = new Vector2(boss.Transform.Position.X, boss.Transform.Position.Z);

        switch (how)
        {
            case "stun": boss.Stun(new Game.Scripts.Balance.AttackBalance(), boss.Transform.Position); break;
            case "death": boss.Die(Game.Scripts.Balance.Characters.Death.DeathContextId.Default); break;
            default: boss.Release(); break;
        }

        // Checked before any further frame, so stun, death and release each have to end the leap
        // and ground the boss at once.
        Assert.False(skill.IsAirborne);
        Assert.Null(Marker());
        Assert.Equal(0f, boss.Transform.Position.Y, 3);
        // Sideways it may shift a little to find footing, but it must not be carried on to the
        // target.
        Assert.True(Vector2.Distance(xz, new Vector2(boss.Transform.Position.X, boss.Transform.Position.Z)) < 0.6f);
        var settled = boss.Transform.Position;
        kit.Step(120);
        // Exact equality over 120 frames: any movement left over from the leap would show.
        Assert.Equal(settled, boss.Transform.Position);
        Assert.Empty(TestImpactPerformer.Impacts);
        // A stunned boss will walk again and needs its agent on the mesh, while a dead one must
        // keep it off.
        if (how == "stun") Assert.True(boss.MovementController.NavMeshAgent.IsOnNavMesh);
        if (how == "death") Assert.False(boss.MovementController.NavMeshAgent.Enabled);
    }

    [Fact]
    public void Without_a_target_the_leap_comes_down_where_it_went_up()
    {
        using var kit = new MoverKit();
        // Aim is never called here, so the skill has no target; the leap still runs to its end and
        // strikes at its own starting point.
        var boss = kit.Character(new Vector3(2f, 0f, -6f), Leap());
        var skill = Skill<JumpAttackSkillBehaviour>(boss);
        Assert.True(boss.SkillsManager.TryUseSkill(SkillId.JumpAttack));
        for (int i = 0; i < 400 && skill.IsActive; i++) kit.Step();
        Assert.False(skill.IsActive);
        var impact = Assert.Single(TestImpactPerformer.Impacts);
        Assert.True(Vector3.Distance(impact.at, new Vector3(2f, 0f, -6f)) < 0.05f, $"struck at {impact.at}");
    }
}
