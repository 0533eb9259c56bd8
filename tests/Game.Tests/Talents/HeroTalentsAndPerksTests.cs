/*
 * Buys talents and takes perks through the run's own models and checks what they do to the hero of
 * a loaded room, at once and after another room load. Room prepares the kit: it binds a bare dash
 * skill, fills the purse and loads the first room. Tests note the hero's stats before a change and
 * compare afterwards, because a reload must neither lose a bonus nor add it twice. Behaviours are
 * counted on the current room's controller for the same reason.
 */
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Balance.Perks.Actions;
using Game.Scripts.Battle;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Characters;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Perks.Actions;
using Game.Scripts.Characters.Perks.Logic;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Talents.Logic;
using Game.Scripts.Models;
using Game.Scripts.Models.Talents;
using Game.Scripts.Player;
using Game.Scripts.Rewards;
using Game.Tests.Battle;

namespace Game.Tests.Talents;

/// <summary>Talents and perks on the real hero of a run's room: what they change at each room start and while it is played.</summary>
public sealed class HeroTalentsAndPerksTests
{
    /// <summary>
    /// Adds nothing to SkillBehavior, so a dash starts and ends exactly when a test calls Activate
    /// and Deactivate, and the cooldown seen is the base class's own.
    /// </summary>
    internal sealed class PlainDash : SkillBehavior { }

    /// <summary>
    /// The binding precedes the load, since the hero receives his skill behaviours while the room
    /// loads. The currencies are there so that no purchase fails for want of money.
    /// </summary>
    static CombatRoomTests.Kit Room()
    {
        var kit = new CombatRoomTests.Kit();
        SkillBehaviourKinds.Bind<DashSkillBalance, PlainDash>();
        kit.Run.Currencies.SetCurrencyAmount(CurrencyId.SoulShards, 1000, CurrencyChangeReasonId.Cheats);
        kit.Run.Currencies.SetCurrencyAmount(CurrencyId.SoulEssence, 100, CurrencyChangeReasonId.Cheats);
        kit.LoadCurrentRoom();
        return kit;
    }

    static PlayerController Controller => (PlayerController)Core.Current.Room!.PlayerController!;
    static float Stat(CombatRoomTests.Kit kit, StatId id) => kit.Hero.StatsController.GetStatValue(id);
    static PerkBalance Perk(RunKit run, string id) => run.Balance.perks.GetEntryById(id)!;

    /// <summary>
    /// The grid is indexed by row and then column, so y comes first. Availability is refreshed
    /// before each purchase, as an earlier purchase or a new level may have changed it.
    /// TryEquipTalent gives no result that is looked at here, so the cell is asked, and a refusal
    /// fails with the talent's id.
    /// </summary>
    static void Buy(TalentsModel talents, int x, int y)
    {
        var cell = talents.CurrentTalentsGrid[y][x]!;
        talents.UpdateTalentsAvailability();
        talents.TryEquipTalent(cell);
        Assert.True(cell.IsEquipped, cell.Balance.Id);
    }

    [Fact]
    public void Bought_talents_and_levels_change_the_hero_at_once_and_at_every_room_start()
    {
        using var kit = Room();
        var talents = kit.Run.Talents;
        var (health, damage, armor) = (Stat(kit, StatId.Health), Stat(kit, StatId.Damage), Stat(kit, StatId.Armor));

        Buy(talents, 2, 0); // Vigor: health +20
        Buy(talents, 3, 0); // Might: damage +3
        Buy(talents, 4, 0); // Toughness: armour +10
        talents.TryLevelUpPlayer(); // level 2: what its row of the levels table adds
        Assert.Equal(2, talents.PlayerLevel);
        var level2 = Core.Balance.talents.levelsTable[2];
        // Guards the test itself: if the row added nothing, the sums below would hold even when
        // levels had no effect.
        Assert.True(level2.health > 0 && level2.damage > 0, "level 2 adds health and damage");
        health += 20 + level2.health;
        damage += 3 + level2.damage;
        Buy(talents, 3, 1); // BackStab: a logic on the hero
        Assert.Equal((health, damage, armor + 10), (Stat(kit, StatId.Health), Stat(kit, StatId.Damage), Stat(kit, StatId.Armor)));
        Assert.Single(Controller.TalentBehaviours.OfType<BackStabTalentLogicBehaviour>());

        // Two loads in a row, because a bonus applied twice or lost on the way would show in the
        // second at the latest. For damage that means 3 plus the level's share each time, and
        // never double that.
        for (int room = 0; room < 2; room++)
        {
            kit.LoadCurrentRoom();
            Assert.Equal((health, damage, armor + 10), (Stat(kit, StatId.Health), Stat(kit, StatId.Damage), Stat(kit, StatId.Armor)));
            // The hero starts the room at his raised maximum, so health bonuses have to be in
            // place before his current health is filled.
            Assert.Equal(Stat(kit, StatId.Health), kit.Hero.StatsController.CurrentHealth);
            Assert.Single(Controller.TalentBehaviours);
        }
    }

    [Fact]
    public void The_double_dash_talent_lets_the_second_dash_skip_the_cooldown_and_the_third_wait()
    {
        using var kit = Room();
        var talents = kit.Run.Talents;
        // Sets the level directly instead of paying for it. The talents of column 4 are then
        // bought from the top row down to Double Dash.
        talents.PlayerLevel = 4;
        Buy(talents, 4, 0);
        Buy(talents, 4, 1);
        Buy(talents, 4, 2); // Double Dash, bought in the room: it acts from the next room on
        kit.LoadCurrentRoom();
        Assert.True(kit.Hero.SkillsManager.TryGetBehavior<PlainDash>(out var dash));
        // Dashes count in pairs. The first leaves no cooldown, the second, 0.1 seconds later,
        // starts it, and the third, a second after that, opens a new pair and is free again.
        dash!.Activate();
        dash.Deactivate();
        Assert.False(dash.IsInCooldown);
        kit.Run.Host.Step(6);
        dash.Activate();
        dash.Deactivate();
        Assert.True(dash.IsInCooldown);
        kit.Run.Host.Step(60); // longer than one cooldown: a first dash again
        dash.Activate();
        dash.Deactivate();
        Assert.False(dash.IsInCooldown);
        Assert.Equal(1f, dash.CooldownMod); // the modifier is never touched
    }

    /// <summary>
    /// The perk arrives while the free dash is running, the moment when a talent that saved the
    /// cooldown modifier and wrote it back later would overwrite the perk's 0.5. The modifier has
    /// to be the perk's alone: 0.5 while it holds, 1 after the undo, and still 1 once the room is
    /// left and the talent has ended.
    /// </summary>
    [Fact]
    public void A_cooldown_perk_taken_between_two_dashes_of_a_pair_holds_and_is_undone_whole()
    {
        using var kit = Room();
        kit.Run.Talents.PlayerLevel = 4;
        foreach (var y in new[] { 0, 1, 2 }) Buy(kit.Run.Talents, 4, y); // up to Double Dash
        kit.LoadCurrentRoom();
        Assert.True(kit.Hero.SkillsManager.TryGetBehavior<PlainDash>(out var dash));
        var perk = new ModSkillCooldownPerkAction { skillId = SkillId.Dash, cooldownMod = 0.5f };
        dash!.Activate(); // a free dash
        Core.Perks.Actions.Perform(perk, Controller);
        dash.Deactivate();
        dash.Activate(); // its pair: the normal cooldown, shortened by the perk
        dash.Deactivate();
        Assert.Equal(0.5f, dash.CooldownMod);
        // The second dash of the pair pays the normal cooldown times 0.5.
        Assert.Equal(dash.Balance.cooldown * 0.5f, dash.CooldownTimeLeft, 3);
        Core.Perks.Actions.UndoIfPossible(perk, Controller);
        Assert.Equal(1f, dash.CooldownMod);
        Controller.ExitFromRoom();
        Assert.Equal(1f, dash.CooldownMod);
    }

    [Fact]
    public void A_chosen_perk_applies_and_an_improved_one_holds_only_its_new_quality()
    {
        using var kit = Room();
        var bonuses = kit.Current.Bonuses;
        var (damage, speed, attack) = (Stat(kit, StatId.Damage), Stat(kit, StatId.MovementSpeed), Stat(kit, StatId.AttackSpeedMod));

        // One perk comes in as a reward and two are consumed directly, so both routes have to end
        // in the same effect on the hero.
        Core.RewardsController.Give(new PerkReward { perk = Perk(kit.Run, "Perk_Blaze") }, RewardSource.Level);
        bonuses.ConsumePerk(Perk(kit.Run, "Perk_Gale"));
        bonuses.ConsumePerk(Perk(kit.Run, "Perk_Spring"));
        Assert.Equal(damage + 3, Stat(kit, StatId.Damage));
        Assert.Equal(speed * 1.05f, Stat(kit, StatId.MovementSpeed), 4);
        Assert.Equal(attack * 1.05f, Stat(kit, StatId.AttackSpeedMod), 4);
        Assert.Single(Controller.PerkBehaviours.OfType<RecoverHealthPerkLogicBehavior>());

        // Each perk goes up one quality, and Blaze one more below. An improvement replaces the
        // former quality: Gale ends at 1.1 times the speed and not at 1.05 times 1.1, and Spring
        // keeps a single behaviour.
        foreach (var id in new[] { "Perk_Blaze", "Perk_Gale", "Perk_Spring" }) bonuses.ImprovePerk(Perk(kit.Run, id));
        bonuses.ImprovePerk(Perk(kit.Run, "Perk_Blaze"));
        Assert.Equal(damage + 10, Stat(kit, StatId.Damage)); // epic: +10, not +3 +6 +10
        Assert.Equal(speed * 1.1f, Stat(kit, StatId.MovementSpeed), 4);
        Assert.Single(Controller.PerkBehaviours.OfType<RecoverHealthPerkLogicBehavior>());

        kit.LoadCurrentRoom();
        Assert.Equal(damage + 10, Stat(kit, StatId.Damage));
        Assert.Equal(speed * 1.1f, Stat(kit, StatId.MovementSpeed), 4);
        Assert.Single(Controller.PerkBehaviours);

        // Removed after a reload, so the whole 10 must go although it was applied to the hero of
        // this room and not where the perk was chosen. Spring's behaviour remains the only one.
        bonuses.RemovePerk(Perk(kit.Run, "Perk_Blaze"));
        Assert.Equal(damage, Stat(kit, StatId.Damage));
        Assert.Single(Controller.PerkBehaviours);
    }

    [Fact]
    public void The_spring_perk_heals_half_a_second_after_the_hero_enters_a_room()
    {
        using var kit = Room();
        kit.Current.Bonuses.ConsumePerk(Perk(kit.Run, "Perk_Spring"));
        kit.LoadCurrentRoom();
        var max = Stat(kit, StatId.Health);
        // Lowered after the load, because the hero enters a room with full health and there would
        // be nothing to heal.
        kit.Hero.StatsController.SetCurrentHealth(max / 2);
        // 20 steps are a third of a second, too early for the heal; 40 are two thirds, past the
        // half second. The heal is a tenth of maximum health: from 0.5 to 0.6.
        kit.Run.Host.Step(20);
        Assert.Equal(max / 2, kit.Hero.StatsController.CurrentHealth);
        kit.Run.Host.Step(20);
        Assert.Equal(max * 0.6f, kit.Hero.StatsController.CurrentHealth, 3);
    }

    [Fact]
    public void An_aura_perk_burns_near_enemies_follows_the_heros_death_and_resurrection_and_an_improvement_adds_one_more()
    {
        using var kit = Room();
        var ring = Perk(kit.Run, "Perk_FireRing");
        kit.Current.Bonuses.ConsumePerk(ring);
        // Searches the hero's own object each time, since auras are removed and created anew
        // during the test and a kept reference could be out of date.
        Game.Scripts.Battle.Entities.DamagingAura[] Auras()
        {
            var found = new List<Game.Scripts.Battle.Entities.DamagingAura>();
            kit.Hero.Owner.GetComponentsInChildren(found, false);
            return found.ToArray();
        }
        var aura = Assert.Single(Auras());
        Assert.Equal(2.5f, aura.auraCollider.Radius);
        // Seen on the floor: a glow as wide as the aura, in the colour of its fire.
        Assert.Equal(HeroAuraLook.Fire, aura.GetComponent<HeroAuraLook>()!.Tint);
        // The width is twice the collider's radius of 2.5, so a change of the radius in the
        // balance has to show here too.
        Assert.Equal(5f, aura.visualTransform!.LocalScale.X, 3);
        kit.LoadCurrentRoom(); // the next room's hero, maybe the same pooled object: one aura again
        Assert.Single(Auras());

        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        var enemy = BattleController.LiveEnemies.First();
        var burns = new List<float>();
        // Picks out the aura's damage from other sources and cancels all damage, which keeps the
        // enemy alive for the second measurement.
        enemy.DamageController.RegisterTakeDamageProcessor((_, info) =>
        {
            if (info.Damager is Game.Scripts.Battle.Entities.DamagingAura) burns.Add(info.Damage);
            info.ModDamage(0f);
            return info;
        });
        // Puts the enemy back 1 unit from the hero before every step, inside the radius of 2.5,
        // since it would otherwise move. It waits at most 90 steps, and a burn that never comes
        // fails in Single.
        float NextBurn()
        {
            burns.Clear();
            for (int i = 0; i < 90 && burns.Count == 0; i++)
            {
                enemy.SetPosition(kit.Hero.Transform.Position + new System.Numerics.Vector3(1f, 0f, 0f));
                kit.Run.Host.Step();
            }
            return Assert.Single(burns);
        }
        Assert.Equal(Stat(kit, StatId.Damage) * 0.2f, NextBurn(), 3);

        CharacterArena.Hit(kit.Hero, 1e6f);
        Assert.Empty(Auras());
        var before = Stat(kit, StatId.Damage);
        // Added while the hero is dead and has no aura. The aura that returns with him has to burn
        // with a fifth of the new damage, not with a value kept from before.
        kit.Hero.StatsController.AddBonus(new BonusStats([new StatValue(StatId.Damage, 10f)], null));
        Controller.Resurrect();
        Assert.Single(Auras());
        Assert.Equal((before + 10f) * 0.2f, NextBurn(), 3);

        // Unlike the stat perks, an improved aura perk does not replace the first aura: both stay
        // on the hero.
        kit.Current.Bonuses.ImprovePerk(ring);
        Assert.Equal(2, Auras().Length);
    }

    /// <summary>
    /// The cap is half of current health. At 100 a hit of 80 is cut to 50, and one of 30 is under
    /// the cap and lands whole. At 1 the cap no longer applies, so 80 kills; that case has to come
    /// last.
    /// </summary>
    [Fact]
    public void A_perk_logic_caps_hits_by_current_health_until_the_hero_is_at_one()
    {
        using var kit = Room();
        var logic = new Game.Scripts.Balance.Perks.Logic.ReduceTakingDamageByHealthPerkLogicBalance { maxDamageByCurrentHealth = 0.5f };
        Core.Perks.Logics.AddBehavior(logic, Controller);
        var stats = kit.Hero.StatsController;
        stats.SetCurrentArmor(0f);
        foreach (var (health, hit, left) in new[] { (100f, 80f, 50f), (100f, 30f, 70f), (1f, 80f, 0f) }) // at 1 health the hit lands whole and kills
        {
            stats.SetCurrentHealth(health);
            CharacterArena.Hit(kit.Hero, hit);
            Assert.Equal(left, stats.CurrentHealth, 3);
        }
        Assert.True(kit.Hero.IsDead);
    }

    [Fact]
    public void Skill_and_animation_perk_actions_take_a_skill_away_give_one_and_swap_the_death_on_the_real_hero()
    {
        using var kit = Room();
        var skills = kit.Hero.SkillsManager;
        Assert.True(skills.TryGetBehavior<PlainDash>(out var plain));
        // Taken before the skill is removed, because the replacement below is built from its
        // cooldown and dash time.
        var dash = (DashSkillBalance)plain!.Balance;
        var perks = Core.Perks.Actions;

        perks.Perform(new RemoveSkillPerkAction { skillId = SkillId.Dash, index = 3 }, Controller); // no such dash: told, nothing taken
        Assert.Contains(kit.Run.Host.Log, l => l.message.Contains("No behavior with SkillId Dash at index 3"));
        Assert.True(skills.TryGetBehavior<PlainDash>(out _));
        perks.Perform(new RemoveSkillPerkAction { skillId = SkillId.Dash, index = 0 }, Controller);
        Assert.False(skills.TryGetBehaviors(SkillId.Dash, out _));

        var longer = new DashSkillBalance { cooldown = dash.cooldown * 3f, dashTime = dash.dashTime };
        perks.Perform(new AddSkillPerkAction { skill = longer }, Controller);
        Assert.True(skills.TryGetBehaviors(SkillId.Dash, out var dashes));
        // Exactly one dash, holding the very balance object that was given, shows that the old one
        // did not come back.
        Assert.Same(longer, Assert.Single(dashes).Balance);

        var view = kit.Hero.View!;
        perks.Perform(new ReplaceAnimationPerkAction { name = CharacterAnimationName.Death, clip = CharacterClips.DeathSlow, speed = 0.5f }, Controller);
        Assert.Equal(CharacterClips.DeathSlow, ((Engine.Animation.AnimatorOverrideController)view.animator.Controller!)[CharacterAnimationName.Death]!.Name);
        Assert.Equal(0.5f, view.animator.GetFloat(CharacterView.GetSpeedParameterName(CharacterAnimationName.Death)));
        // An unknown clip name must stop the whole action: it is logged, and the speed stays at
        // the 0.5 of the last valid swap instead of becoming 2.
        perks.Perform(new ReplaceAnimationPerkAction { name = CharacterAnimationName.Death, clip = "Death Twirl", speed = 2f }, Controller);
        Assert.Contains(kit.Run.Host.Log, l => l.message.Contains("There is no character clip named \"Death Twirl\""));
        Assert.Equal(0.5f, view.animator.GetFloat(CharacterView.GetSpeedParameterName(CharacterAnimationName.Death)));
    }
}
