/*
 * Plays the archer's and the hero's projectile attack in a live arena and checks what the skill,
 * the prepared projectile and the charge counter do at each stage. A use of the skill first
 * prepares a projectile, which the character's ProjectilesManager holds as MainProjectile, and
 * later throws it; tests step the arena frame by frame to stop between those two moments. Charge
 * tests skip the animation and create and release projectiles directly. The last tests perform a
 * skill action on its own and count the live projectiles found under the runtime container.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Weapon;
using Range = Game.Scripts.Balance.Range;

namespace Game.Tests.Characters.Projectiles;

/// <summary>The projectile attack from animation to hit, the hero's charges, and the skill actions that rain projectiles.</summary>
public class ProjectileAttackSkillTests
{
    /// <summary>
    /// Places the pair 6 units apart along Z with their brains off, so the test alone starts
    /// skills. The archer's nearestTarget is filled in by hand, and its distance of 6 has to match
    /// the spawn points (0, 0) and (0, 6).
    /// </summary>
    static (CharacterOperator archer, CharacterOperator hero) Duel(ProjectileKit kit)
    {
        var archer = kit.Kit.Spawn("Enemy_Archer", 0f, 0f);
        var hero = kit.Kit.Spawn("Hero", 0f, 6f);
        archer.BrainTasksManager.Enabled = false;
        hero.BrainTasksManager.Enabled = false;
        // Watching has to start before any hit, because IsHurt looks the character up among the
        // watched ones and counts only from this call.
        kit.Watch(archer);
        kit.Watch(hero);
        archer.nearestTarget.character = hero;
        archer.nearestTarget.aimingPosition = hero.Transform.Position;
        archer.nearestTarget.distance = 6f;
        return (archer, hero);
    }

    [Fact]
    public void An_archers_attack_prepares_an_arrow_at_its_hand_throws_it_and_the_arrow_hurts_the_hero()
    {
        using var kit = new ProjectileKit();
        var (archer, hero) = Duel(kit);
        Assert.True(archer.SkillsManager.TryUseSkill(SkillId.ProjectileAttack));
        Assert.True(archer.IsAttack);
        ProjectileController? held = null;
        // Stops on the first frame that shows a projectile in the hand, so the next check sees it
        // before the throw. The limit of 60 steps turns an attack that prepares nothing into a
        // failure instead of an endless loop.
        for (int i = 0; i < 60 && held == null; i++) { kit.Step(); held = archer.ProjectilesManager.MainProjectile; }
        Assert.NotNull(held);
        Assert.False(held!.IsInFly);
        // Follows the reference kept from the hand, which proves that the prepared projectile is
        // the one that flies.
        for (int i = 0; i < 60 && !held.IsInFly; i++) kit.Step();
        Assert.True(held.IsInFly);
        // One second has to cover both the 6 unit flight and the rest of the attack, since the
        // checks below also expect the skill to have ended.
        kit.Seconds(1f);
        Assert.True(kit.IsHurt(hero));
        Assert.False(kit.IsHurt(archer));
        Assert.False(archer.IsAttack);
        Assert.Null(archer.SkillsManager.ActiveBehaviour);
    }

    static ProjectileAttackSkillBehavior HeroSkill(CharacterOperator hero)
    {
        Assert.True(hero.SkillsManager.TryGetBehavior<ProjectileAttackSkillBehavior>(out var skill));
        return skill!;
    }

    /// <summary>
    /// Both 1.5 and 2.5 round to 2 and give 3 + 2 = 5, while 3 gives 3 + 3 = 6. Rounding halves
    /// upward would turn the second row into 6.
    /// </summary>
    [Theory]
    // extra charges stat -> charges (the hero has 3); halves round to the even neighbour
    [InlineData(1.5f, 5)]
    [InlineData(2.5f, 5)]
    [InlineData(3f, 6)]
    public void Extra_charges_round_to_the_even_neighbour_and_add_to_the_current_charges(float extra, int charges)
    {
        using var kit = new ProjectileKit();
        var hero = kit.Kit.Spawn("Hero");
        var skill = HeroSkill(hero);
        Assert.Equal(3, skill.CurrentChargesNumber);
        var changes = 0;
        // Subscribed before the stat is added, so the count of 1 shows that one stat change raises
        // one event even when several charges arrive together.
        skill.ChargesNumberChangedEvent += () => changes++;
        hero.StatsController.AddConstStat(new StatValue(StatId.ProjectileExtraCharges, extra));
        Assert.Equal(charges, skill.CurrentChargesNumber);
        Assert.Equal(charges, skill.ChargesLimit);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Spent_charges_block_the_skill_until_a_pick_up_and_a_lower_stat_takes_charges_below_zero()
    {
        using var kit = new ProjectileKit();
        var hero = kit.Kit.Spawn("Hero");
        var skill = HeroSkill(hero);
        // Takes the projectile from the skill's own balance, so the first action of the first
        // animation group must be the one that creates it; otherwise the cast throws.
        var bolt = ((CreateProjectileSkillAction)skill.Balance.animationEventActionsGroups[0].actions[0]).projectile;
        // Creating and releasing the projectile three times spends the charges, 3 to 0, without
        // playing the attack.
        for (int i = 0; i < 3; i++) { hero.ProjectilesManager.CreateProjectile(bolt); hero.ProjectilesManager.ReleaseProjectiles(); }
        Assert.Equal(0, skill.CurrentChargesNumber);
        Assert.False(skill.CanActivate);
        skill.CollectCharge();
        Assert.True(skill.CanActivate);

        // The pick-up left 1 charge, so an extra of 1 makes 2.
        var extra = new StatValue(StatId.ProjectileExtraCharges, 1f);
        hero.StatsController.AddConstStat(extra);
        Assert.Equal(2, skill.CurrentChargesNumber);
        hero.StatsController.RemoveConstStat(extra);
        // Removing the extra brings 2 back to 1, and a stat of -3 then gives 1 - 3 = -2. The count
        // is not held at zero, so code reading it has to expect negative values.
        hero.StatsController.AddConstStat(new StatValue(StatId.ProjectileExtraCharges, -3f));
        Assert.Equal(-2, skill.CurrentChargesNumber);
        Assert.False(skill.CanActivate);
    }

    [Fact]
    public void A_pick_up_fills_the_quiver_up_to_its_limit_and_no_further()
    {
        using var kit = new ProjectileKit();
        var hero = kit.Kit.Spawn("Hero");
        var skill = HeroSkill(hero);
        var bolt = ((CreateProjectileSkillAction)skill.Balance.animationEventActionsGroups[0].actions[0]).projectile;
        var changes = 0;
        skill.ChargesNumberChangedEvent += () => changes++;
        // A pick-up at the limit changes nothing and raises no event, hence 0 changes.
        skill.CollectCharge();
        Assert.Equal((3, 3, 0), (skill.CurrentChargesNumber, skill.ChargesLimit, changes));

        hero.ProjectilesManager.CreateProjectile(bolt);
        hero.ProjectilesManager.ReleaseProjectiles();
        // After one shot the first pick-up brings 2 back to 3 and the second has no effect. The
        // two changes are the shot and the first pick-up.
        skill.CollectCharge();
        skill.CollectCharge();
        Assert.Equal((3, 2), (skill.CurrentChargesNumber, changes));

        // a raised limit makes room again
        hero.StatsController.AddConstStat(new StatValue(StatId.ProjectileExtraCharges, 1f));
        // The extra raises count and limit to 4, the shot leaves 3, and only the first of the two
        // pick-ups finds room.
        hero.ProjectilesManager.CreateProjectile(bolt);
        hero.ProjectilesManager.ReleaseProjectiles();
        skill.CollectCharge();
        skill.CollectCharge();
        Assert.Equal((4, 4), (skill.CurrentChargesNumber, skill.ChargesLimit));
    }

    [Fact]
    public void A_use_broken_off_before_the_throw_releases_the_prepared_projectile_and_keeps_the_charge_spent()
    {
        using var kit = new ProjectileKit();
        var hero = kit.Kit.Spawn("Hero");
        hero.BrainTasksManager.Enabled = false;
        var skill = HeroSkill(hero);
        Assert.True(hero.SkillsManager.TryUseSkill(skill));
        ProjectileController? held = null;
        for (int i = 0; i < 60 && held == null; i++) { kit.Step(); held = hero.ProjectilesManager.MainProjectile; }
        Assert.NotNull(held);
        Assert.True(skill.IsWaitingForThrow);
        // Interrupts between preparing and throwing, the only stretch in which a projectile is
        // held but not yet flying.
        hero.SkillsManager.InterruptActiveBehavior();
        Assert.True(held!.IsReleased);
        Assert.Null(hero.ProjectilesManager.MainProjectile);
        // The charge is spent when the projectile is prepared, 3 - 1 = 2, and the interruption
        // does not give it back.
        Assert.Equal(2, skill.CurrentChargesNumber);
        Assert.False(hero.IsAttack);
    }

    [Theory]
    // end of flight, last walkable point -> pick-up
    [InlineData(4f, 1.5f, 2f, 4f, 0f, 2f, 4f, 0f, 2f)]   // above the ground: straight below it
    [InlineData(4f, 1f, 2f, 4f, 0f, 0.5f, 4f, 0f, 2f)]   // 1.8 away: still below it
    [InlineData(4f, 1f, 9f, 4f, 0f, 5f, 4f, 0f, 5f)]     // over a gap 4 past the edge: at the edge
    public void A_spent_hero_projectile_leaves_its_pick_up_on_walkable_ground(float px, float py, float pz, float qx, float qy, float qz,
        float x, float y, float z)
    {
        // In the second row the end is 1 above and 1.5 beside the last walkable point, about 1.8
        // away, and keeps its own X and Z. In the third it is 1 above and 4 beside, about 4.1
        // away, and falls back to the walkable point.
        Assert.Equal(new Vector3(x, y, z), ProjectileAttackSkillBehavior.GetPickupPoint(new Vector3(px, py, pz), new Vector3(qx, qy, qz)));
    }

    [Fact]
    public void A_rockfall_drops_its_rocks_straight_down_around_the_target_and_stops_when_its_caster_is_gone()
    {
        using var kit = new ProjectileKit();
        var (archer, hero) = Duel(kit);
        var rock = new ProjectileBalance { template = ProjectileKit.Straight, speed = 1f, attack = ProjectileKit.Attack };
        // Equal minimum and maximum take the chance out of the ranges: five rocks, 0.2 seconds
        // apart.
        var rain = new RockfallAttackSkillAction
        {
            projectiles = [rock], targetSpawnRadius = 1f, spawnHeight = 6f, fallDuration = 1f,
            count = new Range.Int { min = 5, max = 5 }, spawnDelay = new Range.Float { min = 0.2f, max = 0.2f },
        };
        Core.Actions.Skills.Perform(rain, archer, archer);
        // At 0.25 seconds one rock is out, which fits a delay before the first at 0.2 and a second
        // due at 0.4.
        kit.Seconds(0.25f);
        var rocks = Rocks();
        var first = Assert.Single(rocks);
        // A height of 6 covered in 1 second gives a downward speed of 6.
        Assert.Equal(new Vector3(0f, -6f, 0f), first.Velocity);
        Assert.True(Vector2.Distance(new(first.TargetPosition.X, first.TargetPosition.Z), new(hero.Transform.Position.X, hero.Transform.Position.Z)) <= 1f);
        Assert.InRange(first.Transform.Position.Y, 4f, 6f);
        // Had the rain gone on, the rocks due from 0.4 to 1.0 seconds would still be falling at
        // the check. The bound of one leaves room for the rock that was already out.
        archer.Release();
        kit.Seconds(1f);
        Assert.True(Rocks().Count <= 1);
    }

    [Fact]
    public void A_fireball_launcher_without_spawn_points_says_so_and_throws_nothing()
    {
        using var kit = new ProjectileKit();
        var (archer, _) = Duel(kit);
        var errors = new List<string>();
        Engine.Hosting.EngineLog.MessageLogged += (m, _, t, _) => { if (t == Engine.Hosting.LogType.Error) errors.Add(m); };
        var launcher = new FireballLauncherSkillAction
        {
            projectileBalance = new ProjectileBalance { template = ProjectileKit.Straight, speed = 5f },
            count = new Range.Int { min = 3, max = 3 },
        };
        Core.Actions.Skills.Perform(launcher, archer, archer);
        // Gives a delayed throw time to show up before the test claims that none of the three
        // fireballs exists.
        kit.Seconds(0.5f);
        Assert.Empty(Rocks());
        Assert.Contains(errors, e => e.Contains("no spawn points"));
    }

    /// <summary>
    /// Returns every live projectile under the runtime container, not rocks alone, so a caller must
    /// have no other shots in the air.
    /// </summary>
    static List<ProjectileController> Rocks()
    {
        var all = new List<ProjectileController>();
        Game.Scripts.Characters.RuntimeContainer.Transform.Owner.GetComponentsInChildren(all, includeInactive: false);
        return all.Where(p => p.IsAlive).ToList();
    }
}
