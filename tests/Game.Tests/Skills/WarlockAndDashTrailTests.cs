/*
 * Runs two skill effects in a character arena with the game's skills bound: the warlock's ray and
 * the trail a dash leaves behind. The ray test supplies a target by hand, steps until the ray
 * exists and then measures the beam's length and direction. The trail test performs the action
 * directly, moves the dasher past an enemy and follows damage and transparency through the trail's
 * life.
 */
using Game.Scripts.Battle.Entities;
using Game.Scripts.Characters.Skills;
using Game.Tests.Characters;

namespace Game.Tests.Skills;

public class WarlockAndDashTrailTests
{
    [Fact]
    public void The_warlock_s_ray_fires_at_its_event_and_reaches_for_the_hero()
    {
        using var kit = new CharacterKit(seed: 3).WithGameSkills();
        // Off the world's origin, where a beam aimed at nothing would point anyway.
        var hero = kit.Spawn("Hero", 2f, -1f);
        var warlock = kit.Spawn("Enemy_Warlock", 2f, 4f);
        // The arena has no battle to pick targets: give the warlock the one the battle would.
        warlock.nearestTarget.character = hero;
        // Matches the spawn positions: same X, and Z running from -1 to 4.
        warlock.nearestTarget.distance = 5f;
        RayAttackSkillBehaviour? ray = null;
        // Up to 900 frames for the warlock to choose the ray and reach its event. The last ray
        // behaviour seen is kept when another skill, or none, becomes active, so the loop does not
        // lose it between steps.
        for (int i = 0; i < 900 && ray?.RayTransform == null; i++)
        {
            kit.Step();
            ray = warlock.SkillsManager.ActiveBehaviour as RayAttackSkillBehaviour ?? ray;
        }
        Assert.NotNull(ray?.RayTransform);
        kit.Seconds(1f);
        var beam = ray!.RayTransform!.Owner.GetComponent<DeathRay>()!;
        // Longer than the 5 units between the two, so the beam reaches the hero.
        Assert.True(beam.Length > 5f, $"beam {beam.Length} long");
        // The direction is taken to one unit above the hero's origin, not to the feet.
        var toHero = System.Numerics.Vector3.Normalize(hero.Transform.Position + System.Numerics.Vector3.UnitY - ray.RayTransform.Position);
        // A dot product of 0.97 between unit vectors allows about 14 degrees of error.
        Assert.True(System.Numerics.Vector3.Dot(toHero, ray.RayTransform.Forward) > 0.97f, "the beam does not point at the hero");
    }

    [Fact]
    public void A_dash_trail_hurts_the_enemies_it_crosses_and_never_its_own_dasher()
    {
        using var kit = new CharacterKit(seed: 3).WithGameSkills();
        var hero = kit.Spawn("Hero", 0f, 0f);
        // Stands beside the path from Z 0 to 3, and 0.3 to the side is within the half width of 1.
        var enemy = kit.Spawn("Enemy_Melee", 0.3f, 1.2f);
        // Enough health to outlast the ticks, so later drops can still be measured.
        enemy.StatsController.SetCurrentHealth(1000f);
        var action = new Game.Scripts.Balance.Characters.Skills.Actions.LeaveDashTrailSkillAction
        {
            dpsMod = 5f, damageType = Game.Scripts.Balance.DamageType.Continuous, lifetime = 2f, trailWidth = 2f, template = SkillFxTemplates.DashTrail,
        };
        // Set before the action is performed, and cleared further down to begin the fade.
        hero.IsDash = true;
        Game.Scripts.Core.Actions.Skills.Perform(action, hero, hero);
        hero.Transform.Position = new System.Numerics.Vector3(0f, 0f, 3f);
        kit.Seconds(0.5f);
        Assert.Equal(hero.StatsController.GetStatValue(Game.Scripts.Characters.Stats.StatId.Health), hero.StatsController.CurrentHealth);
        Assert.True(enemy.StatsController.CurrentHealth < 1000f, "the trail never hurt the enemy");

        // It shows as a see-through streak, not a solid slab, and fades out over the while it lingers, still hurting.
        var trail = Engine.Scenes.SceneObject.FindFirst<DashTrail>()!;
        var looks = new List<Engine.Rendering.MeshRenderer>();
        trail.Owner.GetComponentsInChildren(looks);
        Assert.NotEmpty(looks);
        Assert.All(looks, r => Assert.True(r.Material.RenderMode == Engine.Rendering.RenderMode.Transparent && r.Material.Color.A < 0.7f, r.Owner.Name));
        // Taken while the dash is still on, as the unfaded values the later ones are compared
        // with.
        var alphas = looks.Select(r => r.Material.Color.A).ToList();
        hero.IsDash = false;
        kit.Seconds(1f);
        var health = enemy.StatsController.CurrentHealth;
        Assert.InRange(trail.Fade, 0.4f, 0.6f); // half its two seconds gone
        // Each part fades in proportion to its own starting alpha: one that began at 0.6 would
        // show 0.3 at a fade of 0.5.
        for (int i = 0; i < looks.Count; i++) Assert.Equal(alphas[i] * trail.Fade, looks[i].Material.Color.A, 3);
        // Ends 1.95 seconds into a lifetime of 2, so the damage is checked just before the trail
        // runs out.
        kit.Seconds(0.95f); // it hurts once a second
        Assert.True(enemy.StatsController.CurrentHealth < health, "the fading trail stopped hurting");
    }
}
