/*
 * Checks that the talents and perks in the game's own balance files move a figure of the fight in
 * the expected direction. Each case pairs a probe with a sign; the theory reads the figure,
 * settles the kit, gives the hero the record through the talent actions or the session's perk
 * bonuses, and reads the figure again. The prefix of an id decides which of the two ways is used,
 * and also selects the perks for the second test. That test raises each perk in the table to its
 * top quality on one hero and then checks two final values.
 */
using Game.Scripts;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Balance.Talents.Actions;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Skills;
using ComboSkill = Game.Tests.Talents.CombatLogicsTests.ComboSkill;
using Kit = Game.Tests.Talents.LogicCaseTableTests.Kit;
using PlainDash = Game.Tests.Talents.HeroTalentsAndPerksTests.PlainDash;

namespace Game.Tests.Talents;

/// <summary>
/// The shipped talents and perks that bring a behaviour, each taken from the game's own files and given to the hero of
/// a fight the way a purchase or a pick gives it: its figure moves the way its text promises.
/// </summary>
public sealed class ShippedTalentAndPerkRecordsTests
{
    /// <summary>
    /// The values are those Math.Sign returns, so a figure that does not move gives 0 and matches
    /// neither.
    /// </summary>
    const int Up = 1, Down = -1;

    /// <summary>The probe plays the record's moment and reads one figure; sign says which way the record moves it.</summary>
    sealed record Case(Func<Kit, float> Probe, int Sign, Action<Kit>? Prepare = null);

    /// <summary>
    /// Repeats a probe that depends on chance until it gives something other than 0, at most count
    /// times. A result of 0 means it did not happen in any try, which is the expected baseline.
    /// </summary>
    static float Times(int count, Kit k, Func<float> probe)
    {
        var best = 0f;
        for (int i = 0; i < count && best == 0f; i++) best = probe();
        return best;
    }

    static float Dashes(Kit k, int count) => Times(count, k, () =>
    {
        var dash = k.Skill<PlainDash>();
        dash.Activate();
        dash.Deactivate();
        // Play goes on for a second before the reading, so the heal must still be on the hero by
        // then to count.
        k.Run.Host.Step(60);
        return k.HasOnHero("Effect_Heal");
    });

    /// <summary>The reach of the hero's one ground slam.</summary>
    static float SlamReach(Kit k)
    {
        Assert.True(k.Hero.SkillsManager.TryGetBehaviors(SkillId.AreaAttack, out var slams));
        // Exactly one area attack is demanded, so a perk that added a second slam and did not
        // replace the first would fail here.
        var slam = (AreaAttackSkillBalance)Assert.Single(slams).Balance;
        // The radius is read from the skill's balance and no slam is played; Single throws if the
        // first group holds no area attack or more than one.
        return slam.animationEventActionsGroups[0].actions.OfType<Game.Scripts.Balance.Characters.Skills.Actions.AttackAreaSkillAction>().Single().aoeRadius;
    }

    static float EnemyHas(Kit k, string effect) => k.Enemy.EffectsManager.HasEffect(k.Effect(effect)) ? 1f : 0f;

    /// <summary>
    /// Keys are ids of records in the balance files, and each must start with Talent_ or Perk_.
    /// Chance-based talents go through Times, with up to 60 hits for Embers and 30 dashes for
    /// MendingStep, so that a miss on one try does not fail the test.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["Talent_Embers"] = new(k => Times(60, k, () => { k.HitSeen(k.HeroHit(1f)); return EnemyHas(k, "Effect_Burning"); }), Up),
        ["Talent_HunterMark"] = new(k => { k.HitSeen(k.HeroHit(1f, Game.Scripts.Characters.Damage.AttackType.Projectile)); k.Run.Host.Step(); return EnemyHas(k, "Effect_Fragility"); }, Up),
        ["Talent_Finisher"] = new(k => { ((ComboSkill)k.Skill<ComboSkill>()).Hit(3); return k.HitSeen(k.HeroHit(10f)).Damage; }, Up),
        ["Talent_Bloodlust"] = new(k => { k.HeroKills(); return k.HasOnHero("Effect_Heal"); }, Up),
        ["Talent_Guard"] = new(k => k.HeroTakes(k.EnemyHit(10f)), Down),
        ["Talent_SureFooting"] = new(k => k.HeroTakes(k.ObstacleHit(10f)), Down),
        ["Talent_Flow"] = new(k => { ((ComboSkill)k.Skill<ComboSkill>()).Hit(1); return k.HeroTakes(k.EnemyHit(10f)); }, Down),
        ["Talent_OnAlert"] = new(k => k.HeroTakes(k.ObstacleHit(10f)), Down),
        ["Talent_HotStreak"] = new(k => { k.Enemy.DamageController.TakeDamage(k.HeroHit(1f, crit: 1f)); return k.HasOnHero("Effect_BonusStats"); }, Up),
        ["Talent_MendingStep"] = new(k => Dashes(k, 30), Up),
        ["Talent_Calm"] = new(k =>
        {
            for (int i = 0; i < 6 * 60; i++) // six quiet seconds, the enemies held off
            {
                // Repeated before each step, because an enemy moved away once could walk back and
                // hurt the hero, ending the quiet the talent waits for.
                foreach (var enemy in Game.Scripts.Battle.BattleController.LiveEnemies) enemy.SetPosition(k.Hero.Transform.Position + new System.Numerics.Vector3(30f, 0f, 0f));
                k.Run.Host.Step();
            }
            return k.HasOnHero("Effect_BonusStats");
        }, Up),
        ["Talent_WindBlade"] = new(k => k.FlyingAfterASwing(), Up),
        ["Talent_Wary"] = new(k => { k.Stats.SetCurrentHealth(k.Max * 0.3f); return k.Stats.GetStatValue(StatId.DodgeChance); }, Up),
        ["Talent_Perfection"] = new(k => k.Stats.GetStatValue(StatId.Damage), Up,
            k => k.Current.GetSessionTalentProgress(Logic(Talent(k, "Talent_Perfection")))!.ConditionPassed = true),
        ["Talent_Unstoppable"] = new(k => { k.HeroKills(); k.HeroKills(); return k.Stats.GetStatValue(StatId.AttackSpeedMod); }, Up),

        ["Perk_Kindling"] = new(k => { k.Enemy.EffectsManager.AddEffect(k.Effect("Effect_Burning"), null, null); return k.HitSeen(k.HeroHit(1f, crit: 1f)).AttackInfo.CritDamageMod; }, Up),
        ["Perk_Cinders"] = new(k =>
        {
            // The figure is the health the room's enemy loses to the burst, not anything about the
            // one killed, so it is 0 when no burst comes.
            var before = k.Enemy.StatsController.CurrentHealth;
            k.HeroKills(); // next to the enemy of the room, which the burst reaches
            // Forty steps are two thirds of a second, time for the burst to follow the kill.
            k.Run.Host.Step(40);
            var after = k.Enemy.StatsController.CurrentHealth;
            // Settle does not restore enemies' health, so the probe does it here and the next
            // reading starts from the same level.
            k.Enemy.StatsController.SetCurrentHealth(before);
            return before - after;
        }, Up),
        ["Perk_Desperation"] = new(k => { k.Stats.SetCurrentHealth(k.Max / 2); return k.Hero.DamageController.extraDamageMod; }, Up),
        ["Perk_Incinerate"] = new(k => { k.Enemy.EffectsManager.AddEffect(k.Effect("Effect_Burning"), k.Stats.StatsStorage, null); return k.HitSeen(k.HeroHit(1f)).Damage; }, Up),
        ["Perk_Wildfire"] = new(k =>
        {
            var burning = k.Effect("Effect_Burning");
            // Fills the effect to its stack limit as read from the balance, so the probe still
            // fits if that limit is changed.
            for (int i = 0; i < burning.maxStacks; i++) k.Enemy.EffectsManager.AddEffect(burning, null, null);
            return EnemyHas(k, "Effect_Fragility");
        }, Up),
        ["Perk_Ironskin"] = new(k => { k.Stats.SetCurrentArmor(0f); k.Enemy.DamageController.TakeDamage(k.HeroHit(1f, crit: 1f)); return k.Stats.CurrentArmor; }, Up),
        ["Perk_Stoneskin"] = new(k => k.HeroTakes(k.EnemyHit(k.Max * 2f)), Down),
        ["Perk_Shockwave"] = new(SlamReach, Up),
        ["Perk_Swiftness"] = new(k => k.Skill<PlainDash>().CooldownMod, Down),
    };

    /// <summary>The fight with the game's own skill actions and the hero's bolt, so a record's blast, effect or shot is really made.</summary>
    static Kit Fight() => new(() => GameSkills.Bind(Core.Actions.Skills));

    /// <summary>
    /// Searches each cell of each page's table. Cells may be empty, hence the null check, and First
    /// throws for an id that is not there.
    /// </summary>
    static TalentBalance Talent(Kit k, string id) =>
        k.Run.Balance.talents.entries.SelectMany(page => page.talentsTable).SelectMany(row => Enumerable.Range(0, row.Width).Select(x => row[x]))
            .First(t => t?.Id == id)!;

    /// <summary>
    /// Holds only for a talent whose single action adds a behaviour; Perfection needs the logic
    /// record to find its session progress.
    /// </summary>
    static Game.Scripts.Balance.Talents.Logic.TalentLogicBalance Logic(TalentBalance talent) =>
        Assert.IsType<AddBehaviorTalentAction>(Assert.Single(talent.actions)).logic;

    [Theory]
    [InlineData("Talent_Embers")]
    [InlineData("Talent_HunterMark")]
    [InlineData("Talent_Finisher")]
    [InlineData("Talent_Bloodlust")]
    [InlineData("Talent_Guard")]
    [InlineData("Talent_SureFooting")]
    [InlineData("Talent_Flow")]
    [InlineData("Talent_OnAlert")]
    [InlineData("Talent_HotStreak")]
    [InlineData("Talent_MendingStep")]
    [InlineData("Talent_Calm")]
    [InlineData("Talent_WindBlade")]
    [InlineData("Talent_Wary")]
    [InlineData("Talent_Perfection")]
    [InlineData("Talent_Unstoppable")]
    [InlineData("Perk_Kindling")]
    [InlineData("Perk_Cinders")]
    [InlineData("Perk_Desperation")]
    [InlineData("Perk_Incinerate")]
    [InlineData("Perk_Wildfire")]
    [InlineData("Perk_Ironskin")]
    [InlineData("Perk_Stoneskin")]
    [InlineData("Perk_Shockwave")]
    [InlineData("Perk_Swiftness")]
    public void A_shipped_record_given_to_the_hero_moves_its_figure_the_promised_way(string id)
    {
        var @case = Cases[id];
        using var kit = Fight();
        var without = @case.Probe(kit);
        kit.Settle();

        // Runs after the baseline and before the record is given, so that Perfection finds its
        // condition already passed when its logic starts.
        @case.Prepare?.Invoke(kit);
        // A talent's own actions are performed, while a perk goes through the session's bonuses,
        // which also keep track of its quality.
        if (id.StartsWith("Talent_")) Core.Talents.Actions.Perform(Talent(kit, id).actions, kit.Controller);
        else kit.Current.Bonuses.ConsumePerk(kit.Run.Balance.perks.GetEntryById(id)!);
        var with = @case.Probe(kit);

        // For example, 0 without and 1 with gives a sign of 1 and suits Up; 10 without and 6 with
        // gives -1 and suits Down. The message shows both figures.
        Assert.True(Math.Sign(with - without) == @case.Sign, $"{id}: {without} without, {with} with");
            }

    [Fact]
    public void Every_perk_quality_of_the_new_perks_is_applied_and_improved_without_an_error()
    {
        // One kit serves the whole loop, so the perks pile up on the same hero and are also tried
        // together.
        using var kit = Fight();
        var bonuses = kit.Current.Bonuses;
        foreach (var id in Cases.Keys.Where(k => k.StartsWith("Perk_")))
        {
            var perk = kit.Run.Balance.perks.GetEntryById(id)!;
            // Consuming sets the starting quality, and the loop below then improves the perk step
            // by step until the top quality it defines.
            bonuses.ConsumePerk(perk);
            while (bonuses.ConsumedPerkQualitiesByBalance[perk] < perk.GetMaxQualityId()) bonuses.ImprovePerk(perk);
        }
        kit.Settle();
        Assert.Equal(5.6f, SlamReach(kit), 3); // each improvement swaps the slam, never adds one
        Assert.Equal(0.5f, kit.Skill<PlainDash>().CooldownMod, 4); // the best quality alone, not every step multiplied
            }
}
