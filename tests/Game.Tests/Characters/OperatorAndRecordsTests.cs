/*
 * Checks the character operator and the balance records around it: death, stun, dash times,
 * pooling, armour limits, skill numbering and the shipped characters. Tests with a living
 * character spawn it from a CharacterKit of their own, while the numbering and threshold test
 * works on bare records. NoteAction and NotePerformer serve the death test: the action carries a
 * text, and its performer writes that text into a static list which the test reads.
 */
using System.Numerics;
using Engine.Hosting;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Characters.Animations;
using Game.Scripts.Balance.Characters.Brain.Common;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills.Actions;
using Game.Scripts.Characters.Stats;
using Game.Scripts;

namespace Game.Tests.Characters;

public class OperatorAndRecordsTests
{
    sealed class NoteAction : SkillAction
    {
        public string note = "";
        public override string Label => note;
    }

    sealed class NotePerformer : SkillActionPerformer<NoteAction>
    {
        /// <summary>
        /// Static because the performer is registered by type and the test holds no instance of it.
        /// The list outlives a test, so it has to be cleared before use.
        /// </summary>
        public static readonly List<string> Notes = new();
        public override void Perform(CharacterOperator? target, CharacterOperator? source) => Notes.Add(Action.note);
    }

    [Fact]
    public void A_death_performs_its_matching_actions_once_and_raises_one_event()
    {
        using var kit = new CharacterKit();
        Core.Actions.Skills.Register<NotePerformer>();
        NotePerformer.Notes.Clear();
        var e = kit.Spawn("Enemy_Melee");
        // A death by Fire matches the first two entries, the second because All fits any context,
        // and they run in list order. The Ice entry shows whether another context or the second
        // Die call gets through.
        e.balance.deathActions =
        [
            new DeathAction { deathContextId = DeathContextId.Fire, action = new NoteAction { note = "fire" } },
            new DeathAction { deathContextId = DeathContextId.All, action = new NoteAction { note = "all" } },
            new DeathAction { deathContextId = DeathContextId.Ice, action = new NoteAction { note = "ice" } },
        ];
        int died = 0;
        e.DiedEvent += _ => died++;
        // Invulnerability does not stop a direct call to Die, and dying clears the flag.
        e.IsInvulnerable = true;
        e.Die(DeathContextId.Fire);
        // The character is already dead, so this call must do nothing: otherwise "ice" would be
        // noted and the event counted twice.
        e.Die(DeathContextId.Ice);
        Assert.Equal(["fire", "all"], NotePerformer.Notes);
        Assert.Equal(1, died);
        Assert.False(e.IsInvulnerable);
        e.balance.deathActions = [];
    }

    /// <summary>
    /// The limit is exclusive: exactly 0.01 leaves the body in place and 0.011 moves it. The 0.005
    /// in the check lies between no movement and the smallest push.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.011f, true)]
    public void A_stun_knocks_back_only_beyond_a_hundredth(float knockBack, bool moves)
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee", 0, 0);
        // The blow comes from z −2, so a push goes towards positive z. The stun itself happens in
        // both cases.
        e.Stun(new AttackBalance { stunKnockBack = knockBack, stunAnimationName = "Stun 1" }, new Vector3(0f, 0f, -2f));
        kit.Step(30);
        Assert.True(e.IsStun);
        Assert.Equal(moves, e.Transform.Position.Z > 0.005f);
    }

    [Fact]
    public void Dash_and_attack_stamps_and_the_targets_existence()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero");
        kit.Step(60);
        // A character that has not dashed counts as having done so at time −100, so the elapsed
        // time is the running time plus 100.
        Assert.Equal(Time.TimeSinceStart + 100f, hero.TimeSinceDash, 2);
        // Starting an attack moves the dash stamp to 0, which makes the time since the dash equal
        // the whole running time.
        hero.IsAttack = true;
        Assert.Equal(Time.TimeSinceStart, hero.TimeSinceDash, 2);
        hero.IsDash = true;
        Assert.Equal(0f, hero.TimeSinceDash, 2);

        var enemy = kit.Spawn("Enemy_Melee", 3, 0);
        // A target exists only with a character, a distance above 0 and that character alive; the
        // checks below add or take away one of these at a time.
        hero.nearestTarget.character = enemy;
        Assert.False(hero.nearestTarget.IsExist); // distance 0
        hero.nearestTarget.distance = 3f;
        Assert.True(hero.nearestTarget.IsExist);
        enemy.Die(DeathContextId.Default);
        Assert.False(hero.nearestTarget.IsExist);
    }

    [Fact]
    public void A_pooled_operator_without_a_view_is_not_running_and_re_initialising_keeps_or_renews_the_view()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee");
        var view = e.View;
        // Stats come from the new balance, here 28 health, while the view object stays. With
        // updateView true the old view is released and another takes its place.
        e.ReInit(kit.Character("Enemy_Archer"), updateView: false);
        Assert.Same(view, e.View);
        Assert.Equal(28f, e.StatsController.GetStatValue(StatId.Health));
        e.ReInit(kit.Character("Enemy_Archer"), updateView: true);
        Assert.Equal("EnemyArcherView", e.View!.Name);
        Assert.True(view!.IsReleased);
        e.Release();
        Assert.Null(e.View);
        Assert.False(e.IsRun);
        // With no view the setter has no effect, and reading the flag gives false without
        // throwing.
        e.IsRun = true;
        Assert.False(e.IsRun);
    }

    [Fact]
    public void Max_armour_follows_the_larger_of_health_and_armour_and_never_falls()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Charger"); // health 70, armour 30
        var s = e.StatsController;
        // The larger of 70 health and 30 armour. The bonus lifts health to 100 and the limit with
        // it, and taking the bonus away does not lower the limit again.
        Assert.Equal(70f, s.MaxArmor);
        var bonus = new BonusStats([new StatValue(StatId.Health, 30f)], null);
        s.AddBonus(bonus);
        Assert.Equal(100f, s.MaxArmor);
        s.RemoveBonus(bonus);
        Assert.Equal(100f, s.MaxArmor);

        s.SetCurrentHealth(20f);
        // The argument is a share of maximum health: 0.5 × 70 = 35, so 20 becomes 55. The second
        // call would reach 90 and stops at 70.
        s.RecoverHealth(0.5f);
        Assert.Equal(55f, s.CurrentHealth);
        s.RecoverHealth(0.5f);
        Assert.Equal(70f, s.CurrentHealth);

        e.Release();
        s.AddBonus(bonus); // no storage: changes nothing, throws nothing
        s.AddConstStat(new StatValue(StatId.Damage, 1f));
        Assert.False(s.IsInited);
    }

    [Fact]
    public void Skills_are_numbered_within_their_id_and_thresholds_and_names_check_out()
    {
        var c = new CharacterBalance
        {
            skills = [new MeleeAttackSkillBalance(), new DashSkillBalance(), new MeleeAttackSkillBalance()],
        };
        // Numbers each skill among those with the same id, so the second melee attack gets 1
        // although it stands third in the list.
        c.Validate();
        Assert.Equal([0, 0, 1], c.skills.Select(s => s.Index));

        var f = new Thresholds.Float { min = 2f, max = 6f };
        // Progress is (value − min) / (max − min) held between 0 and 1: (4 − 2) / (6 − 2) = 0.5,
        // while 1 and 10 lie outside and give the ends.
        Assert.Equal([0f, 0.5f, 1f], new[] { f.GetProgress(1f), f.GetProgress(4f), f.GetProgress(10f) });
        // An empty range gives 0, where the plain formula would divide by zero.
        Assert.Equal(0f, new Thresholds.Float { min = 3f, max = 3f }.GetProgress(7f));
        Assert.Equal(0.5f, new Thresholds.Int { min = 0, max = 3 }.GetProgress(1.5f));
        Assert.Equal(1f, new Thresholds.Float { min = 6f, max = 2f }.GetProgress(1f)); // a min above max falls as the value rises

        Assert.False(new CharacterAnimation { name = "Melee Attack 2" }.IsNameNotValid());
        Assert.True(new CharacterAnimation { name = "Melee Attack 5" }.IsNameNotValid());
        // Fixes the number of known animation names, so adding or removing one means changing this
        // too.
        Assert.Equal(27, CharacterAnimationName.All.Count);
    }

    [Fact]
    public void The_shipped_characters_name_their_skills_deaths_loot_and_templates()
    {
        using var kit = new CharacterKit();
        var chars = kit.Balance.characters;
        Assert.Equal("Hero", chars.playerBalance.Id);
        foreach (var id in new[] { "Hero", "Enemy_Melee", "Enemy_Archer", "Enemy_Charger" })
        {
            var c = kit.Character(id);
            Assert.NotEmpty(c.skills);
            Assert.NotEmpty(c.baseStats);
            Assert.NotEmpty(c.equippedItems);
            Assert.True(Engine.Scenes.Templates.Exists(c.viewTemplate) && Engine.Scenes.Templates.Exists(c.operatorTemplate), id);
            // Loot, deaths and brain tasks are asked of the enemies only; the hero is exempt.
            if (id != "Hero") { Assert.NotEmpty(c.loot); Assert.NotEmpty(c.deaths); Assert.NotEmpty(c.brainTasks); }
        }
        Assert.Contains(kit.Character("Enemy_Charger").skills, s => s.SkillId == SkillId.DashAttack);
        Assert.Contains(kit.Character("Enemy_Archer").skills, s => s.SkillId == SkillId.ProjectileAttack);
        foreach (var effect in new[] { "Effect_Invulnerability", "Effect_Burning", "Effect_Freeze", "Effect_BonusStats", "Effect_Heal" })
            Assert.NotNull(kit.Effect(effect));
        Assert.DoesNotContain("HeroView", Game.Scripts.Configs.ContentStandIns.Templates);
    }
}
