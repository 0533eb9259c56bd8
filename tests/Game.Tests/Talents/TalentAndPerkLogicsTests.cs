/*
 * Runs talent and perk logics against a hero in a loaded combat room and checks what can be
 * observed: stats, health lost, damage processors, log lines and pooled views. Room tests create a
 * CombatRoomTests.Kit, load the room and then add behaviours through Core.Talents, Core.Perks or
 * the run's bonuses; those that need enemies start from Fight. Reward and window tests need only a
 * RunKit. The code under test is reached through the static Core, so a kit has to exist before
 * Core is used and is disposed when its test ends. Recharges, animations and effects advance by
 * stepping the host, which is why step counts appear between assertions.
 */
using Engine.Hosting;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Perks;
using Game.Scripts.Balance.Perks.Actions;
using Game.Scripts.Balance.Perks.Logic;
using Game.Scripts.Balance.Talents.Actions;
using Game.Scripts.Balance.Talents.Logic;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Talents.Logic;
using Game.Scripts.Player;
using Game.Scripts.Rewards;
using Game.Scripts.Windows;
using Game.Scripts.Windows.Perks;
using Game.Tests.Battle;
using Vellum.Conditions;

namespace Game.Tests.Talents;

/// <summary>The talent and perk logics in a fought room, the perk offers and the perk windows.</summary>
public sealed class TalentAndPerkLogicsTests
{
    /// <summary>
    /// Looked up through Core on each use, so it follows whichever room is current. It needs a
    /// loaded room: before LoadCurrentRoom there is no controller to cast.
    /// </summary>
    static PlayerController Controller => (PlayerController)Core.Current.Room!.PlayerController!;

    /// <summary>
    /// Brings a room to the point where enemies are alive: walking into the activator starts the
    /// battle and the 60 steps let it get going. The caller owns the returned kit and must dispose
    /// it.
    /// </summary>
    static CombatRoomTests.Kit Fight()
    {
        var kit = new CombatRoomTests.Kit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        return kit;
    }

    /// <summary>
    /// Only the count is visible, not whose processor it is, so tests first show that enemies start
    /// with none.
    /// </summary>
    static bool HasProcessor(CharacterOperator c) => c.DamageController.TakeDamageProcessorsCount > 0;

    [Fact]
    public void An_enemy_damage_talent_covers_live_and_later_enemies_and_lets_go_of_each_at_death_and_of_all_when_removed()
    {
        using var kit = Fight();
        // Copied to a list so that live[0] still names the same enemy after it has been killed.
        var live = BattleController.LiveEnemies.ToList();
        Assert.True(live.Count >= 2);
        Assert.DoesNotContain(live, HasProcessor);
        var logic = new PenetratorTalentLogicBalance { armorDamageMod = 2f };
        // The same balance object is added twice on purpose: each addition makes its own behaviour
        // with its own processor, so every live enemy goes from 0 to 2.
        Core.Talents.Logics.AddBehavior(logic, Controller);
        Core.Talents.Logics.AddBehavior(logic, Controller);
        Assert.All(live, e => Assert.Equal(2, e.DamageController.TakeDamageProcessorsCount));
        // Spawned after the talents were added, so a count of 2 shows that both behaviours also
        // pick up newcomers, not just the enemies present at the start.
        var later = kit.Battle.SpawnEnemy(live[0].balance, live[0].Transform.Position, true)!;
        Assert.Equal(2, later.DamageController.TakeDamageProcessorsCount);

        // A hit of a million kills the enemy, and both behaviours must take their processors off
        // it at that moment, while the talents themselves stay active.
        CharacterArena.Hit(live[0], 1e6f);
        Assert.Equal(0, live[0].DamageController.TakeDamageProcessorsCount);
        // One removal takes away one of the two behaviours, not both that share this balance, so
        // the remaining enemies drop from 2 processors to 1.
        Core.Talents.Logics.RemoveBehaviour(logic, Controller);
        Assert.Single(Controller.TalentBehaviours);
        Assert.All(BattleController.LiveEnemies, e => Assert.Equal(1, e.DamageController.TakeDamageProcessorsCount));
        // Leaving the room clears the behaviour still held, and with it the last processor on the
        // enemies that are still alive.
        kit.Room.PlayerController!.ExitFromRoom();
        Assert.Empty(Controller.TalentBehaviours);
        Assert.DoesNotContain(BattleController.LiveEnemies, HasProcessor);
    }

    /// <summary>
    /// Shares and expected flags pair up by position. In the first row, 0.9 gives no bonus, 0.5
    /// meets "less or equal" and adds it, 0.4 keeps it without adding a second one, 0.6 removes it
    /// and 0.2 brings it back.
    /// </summary>
    [Theory]
    // comparison, ratio, health shares in turn, the bonus present after each
    [InlineData(Comparison.LessOrEqual, 0.5f, "0.9,0.5,0.4,0.6,0.2", "0,1,1,0,1")]
    [InlineData(Comparison.Less, 0.5f, "0.5,0.49,0.51", "0,1,0")]
    [InlineData(Comparison.NotEqual, 0.5f, "0.2,0.5,0.9", "1,0,1")]
    [InlineData(Comparison.Equal, 0.5f, "0.5,0.2", "1,0")]
    [InlineData(Comparison.GreaterOrEqual, 0.5f, "0.5,0.2,0.7", "1,0,1")]
    public void A_health_talent_adds_its_bonus_while_the_health_share_meets_the_comparison(Comparison comparison, float ratio, string shares, string present)
    {
        using var kit = Fight();
        var bonus = new BonusStats([new StatValue(StatId.Damage, 100f)], null);
        var stats = kit.Hero.StatsController;
        var max = stats.GetStatValue(StatId.Health);
        // Health starts at a tenth, which already satisfies the three comparisons LessOrEqual,
        // Less and NotEqual against 0.5. The unchanged damage checked after the talent is added
        // therefore shows that adding it evaluates nothing by itself.
        stats.SetCurrentHealth(max * 0.1f);
        var damage = stats.GetStatValue(StatId.Damage);
        Core.Talents.Logics.AddBehavior(new BonusStatOnPlayerHealthTalentLogicBalance { comparison = comparison, healthRatio = ratio, bonusStats = bonus }, Controller);
        Assert.Equal(damage, stats.GetStatValue(StatId.Damage)); // nothing until the health changes
        var expected = present.Split(',').Select(p => p == "1").ToArray();
        var values = shares.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (int i = 0; i < values.Length; i++)
        {
            stats.SetCurrentHealth(max * values[i]);
            // Compared with the damage read before the talent, so a bonus that stacked on
            // consecutive matching shares would show as +200 and fail.
            Assert.Equal(expected[i] ? damage + 100f : damage, stats.GetStatValue(StatId.Damage));
        }
        Assert.DoesNotContain(kit.Run.Host.Log, l => l.message.Contains("Unknown Health Comparison"));
        // A fresh balance with default fields still finds the running behaviour, so removal
        // depends neither on the instance nor on its settings. In rows whose last flag is 1 the
        // bonus is still on here, and removal has to take it back.
        Core.Talents.Logics.RemoveBehaviour(new BonusStatOnPlayerHealthTalentLogicBalance(), Controller); // taken away while it holds
        Assert.Equal(damage, stats.GetStatValue(StatId.Damage));
    }

    [Fact]
    public void Two_reductions_multiply_and_the_invulnerability_perk_eats_one_hit_per_recharge()
    {
        using var kit = Fight();
        var stats = kit.Hero.StatsController;
        // Take measures health alone, so armour is emptied first to keep it from soaking up part
        // of a hit.
        stats.SetCurrentArmor(0f);
        Core.Talents.Logics.AddBehavior(new DamageReductionFromEnemiesTalentLogicBalance { isAnyAttackType = true, damageDefMod = 0.2f }, Controller);
        Core.Talents.Logics.AddBehavior(new DamageReductionFromTrapsTalentLogicBalance { damageDefMod = 0.2f }, Controller);
        var enemy = BattleController.LiveEnemies.First();
        var attack = new AttackBalance { damageType = DamageType.Hit };
        // Returns the health lost to one hit; 0 means the hit was swallowed completely.
        float Take(DamageInfo hit)
        {
            var before = stats.CurrentHealth;
            kit.Hero.DamageController.TakeDamage(hit);
            return before - stats.CurrentHealth;
        }
        // Builds a new hit per call. The CharacterAttackInfo naming an enemy is what makes it
        // count as an enemy's attack; the hit built without one falls under the trap reduction
        // instead.
        DamageInfo FromEnemy() => new(null, attack, 10f, new CharacterAttackInfo(enemy, AttackType.Melee, 0f, 1f));
        Assert.Equal(8f, Take(FromEnemy()), 3);           // an attack: the enemies' reduction only
        Assert.Equal(8f, Take(new DamageInfo(null, DamageType.Hit, 10f)), 3); // a trap: the traps' reduction only
        // A second reduction of 0.2 multiplies with the first: 10 x 0.8 x 0.8 = 6.4. Adding the
        // two would have given 6.
        Core.Talents.Logics.AddBehavior(new DamageReductionFromEnemiesTalentLogicBalance { isAnyAttackType = true, damageDefMod = 0.2f }, Controller);
        Assert.Equal(6.4f, Take(FromEnemy()), 3);

        // The perk is ready as soon as it is added: the first hit costs nothing and spends it, the
        // next costs the usual 6.4, and 61 steps outlast the recharge time of 1, so the third is
        // swallowed again.
        Core.Perks.Logics.AddBehavior(new InvulnerabilityUntilHitPerkLogicBalance { rechargeTime = 1f }, Controller);
        Assert.Equal(0f, Take(FromEnemy()));
        Assert.Equal(6.4f, Take(FromEnemy()), 3);
        kit.Run.Host.Step(61);
        Assert.Equal(0f, Take(FromEnemy()));
    }

    [Fact]
    public void Talent_actions_heal_only_a_hero_not_yet_started_and_bonus_stats_undo_one_package_at_a_time()
    {
        // The room is loaded but no battle is started; loading alone already makes the hero count
        // as playing, which is the case the heal has to refuse.
        using var kit = new CombatRoomTests.Kit();
        kit.LoadCurrentRoom();
        var stats = kit.Hero.StatsController;
        var max = stats.GetStatValue(StatId.Health);
        stats.SetCurrentHealth(max / 2);
        var heal = new RecoverHealthTalentAction { maxHealthFactor = 0.25f };
        Core.Talents.Actions.Perform(heal, Controller);
        // Stepping before the check means a heal that arrived some frames after the call would be
        // caught too.
        kit.Run.Host.Step(40);
        Assert.Equal(max / 2, stats.CurrentHealth); // the hero is already playing

        var bonus = new BonusStatsTalentAction { bonusStats = new BonusStats([new StatValue(StatId.Damage, 5f)], null) };
        var damage = stats.GetStatValue(StatId.Damage);
        // The same action performed twice adds 5 + 5 = 10 damage. The action without a handler
        // sits in the same list and must end in a log line, not an exception.
        Core.Talents.Actions.Perform([bonus, bonus, new UnknownAction()], Controller);
        Assert.Equal(damage + 10f, stats.GetStatValue(StatId.Damage));
        // Undoing the action once takes back one package of 5 although two came from the same
        // instance, leaving +5.
        Core.Talents.Actions.UndoIfPosible([bonus], Controller);
        Assert.Equal(damage + 5f, stats.GetStatValue(StatId.Damage));
        Assert.Contains(kit.Run.Host.Log, l => l.message.Contains("No bound handler for") && l.message.Contains(nameof(UnknownAction)));
    }

    /// <summary>
    /// Has no handler bound to it, which is what drives the "No bound handler" path.
    /// </summary>
    sealed class UnknownAction : TalentAction { public override string Label => "Unknown"; }

    [Fact]
    public void Perk_actions_mod_cooldowns_and_skip_the_upgrade_marker()
    {
        using var kit = new CombatRoomTests.Kit();
        // Bound before the room loads, because the hero's skill behaviours are looked up as Dash
        // straight after loading.
        Game.Scripts.Characters.Skills.SkillBehaviourKinds.Bind<Game.Scripts.Balance.Characters.Skills.DashSkillBalance, Dash>();
        kit.LoadCurrentRoom();
        Assert.True(kit.Hero.SkillsManager.TryGetBehavior<Dash>(out var dash));
        var mod = new ModSkillCooldownPerkAction { skillId = Game.Scripts.Balance.Characters.Skills.SkillId.Dash, cooldownMod = 0.8f };
        // The marker stands between the two mods to show that an action without a handler does not
        // stop those after it: 1 x 0.8 x 0.8 = 0.64. One undo then returns the modifier to 0.8.
        Core.Perks.Actions.Perform([mod, new UpgradePerkAction(), mod], Controller);
        Assert.Equal(0.64f, dash!.CooldownMod, 5);
        Core.Perks.Actions.UndoIfPossible(mod, Controller);
        Assert.Equal(0.8f, dash.CooldownMod, 5);
        Assert.Contains(kit.Run.Host.Log, l => l.message.Contains("No bound handler for") && l.message.Contains(nameof(UpgradePerkAction)));
        // The hero has no Teleport behaviour, so the action finds nothing to change and reports
        // that in the log.
        Core.Perks.Actions.Perform(new ModSkillCooldownPerkAction { skillId = Game.Scripts.Balance.Characters.Skills.SkillId.Teleport }, Controller);
        Assert.Contains(kit.Run.Host.Log, l => l.message.Contains("No skill behavior for Teleport on"));
    }

    /// <summary>
    /// Empty because the tests use only what the base class provides: CooldownMod, Balance and
    /// Activate.
    /// </summary>
    sealed class Dash : Game.Scripts.Characters.Skills.SkillBehavior { }

    [Theory]
    [InlineData(7)]
    [InlineData(123)]
    public void A_random_perk_reward_offers_three_distinct_perks_of_one_element_the_same_for_one_seed(int seed)
    {
        // Builds and disposes a whole run per call, so two offers share nothing but the seed. The
        // ids are copied into a list before the run goes away.
        List<string> Offer()
        {
            using var run = new RunKit(seed);
            var reward = Assert.IsType<SelectablePerkReward>(Core.RewardsController.Calculate(new RandomPerksReward { elementId = PerkElementFlag.All }));
            Assert.Equal(3, reward.perks.Count);
            // The reward allows all elements, yet the offer must settle on a single one for its
            // three perks.
            Assert.Single(reward.perks.Select(p => p.elementId).Distinct());
            return reward.perks.Select(p => p.Id).ToList();
        }
        var first = Offer();
        Assert.Equal(3, first.Distinct().Count());
        // Compares the ids as a sequence, so the same perks in another order would fail.
        Assert.Equal(first, Offer());
    }

    [Fact]
    public void The_perk_window_shows_one_card_per_offered_perk_and_reports_the_tapped_one()
    {
        using var run = new RunKit();
        // Card looks and both window templates are registered before anything opens. The opener is
        // also set now, since the second half of the test opens a window by id through it.
        Game.Scripts.Windows.Perks.PerkWindowLook.RegisterTemplates();
        var windows = StartupKit.NewWindowsManager();
        windows.AddWindowTemplate(PerkSelectionWindow.CreateTemplate());
        windows.AddWindowTemplate(PerkImproveSelectionWindow.CreateTemplate());
        Core.Windows.Opener = new WindowOpenersManager();
        var perks = run.Balance.perks;
        var picked = new List<string>();
        // Entry 4 is passed ahead of entry 0 so that the cards can be seen to follow the order of
        // the selection and not that of the balance.
        windows.Open<PerkSelectionWindow, PerkSelectionWindowSetup>(new PerkSelectionWindowSetup
        {
            Selection = [new(perks.entries[4], PerkQualityId.Rare), new(perks.entries[0], PerkQualityId.Common)],
            PerkSelectedCallback = p => picked.Add(p.PerkBalance.Id + " " + p.QualityId),
        });
        run.Host.Step(30); // opened: the opening animation no longer blocks taps
        var window = windows.GetCurrentWindow<PerkSelectionWindow>()!;
        Assert.Equal(["High Tide", "Blaze"], window.Cards.Select(c => c.titleText.Text));
        Assert.Equal("Maximum health +40.", window.Cards[0].descriptionText.Text);
        // Each card names the quality the perk comes at; an improve card the step it takes.
        Assert.Equal("Rare", window.Cards[0].qualityText!.Text);
        Assert.Same(window.perksContainer.Owner, window.Cards[1].Owner.Transform.Parent!.Owner);
        // Selecting by index and tapping the card's button must both end in the callback. This
        // callback only records, so the first pick does not keep the second from being reported.
        window.Select(0);
        window.Cards[1].button.OnSubmit(null!); // a tap on the card
        Assert.Equal(["Perk_Tide Rare", "Perk_Blaze Common"], picked);
        // The closing is given steps to finish before the next window opens.
        windows.Close<PerkSelectionWindow>();
        run.Host.Step(30);

        // Opened by id: the first three perks at their lowest quality; a tap closes it.
        Core.Windows.Opener.OpenDefaultWindow(WindowId.PerkImproveSelection);
        run.Host.Step(30);
        var improve = windows.GetCurrentWindow<PerkImproveSelectionWindow>()!;
        Assert.Equal(["Blaze", "Ring of Fire", "Fury"], improve.Cards.Select(c => c.titleText.Text));
        // An improve card shows the value at both qualities, 3 at Common and 6 at Rare, where a
        // selection card shows only the value offered.
        Assert.Equal("Damage +3 -> 6.", improve.Cards[0].descriptionText.Text);
        Assert.Equal("Common \u2192 Rare", improve.Cards[0].qualityText!.Text);
        improve.Select(2);
        run.Host.Step(30);
        Assert.False(windows.IsOpened<PerkImproveSelectionWindow>());
    }

    [Fact]
    public void A_skill_replaced_by_removal_and_addition_still_reaches_the_skill_use_talent()
    {
        using var kit = new CombatRoomTests.Kit();
        Game.Scripts.Characters.Skills.SkillBehaviourKinds.Bind<Game.Scripts.Balance.Characters.Skills.DashSkillBalance, Dash>();
        kit.LoadCurrentRoom();
        var heal = kit.Run.Balance.effects.GetEntryById("Effect_Heal")!;
        // Added before the skill is swapped, so the talent has to notice the behaviour that
        // arrives later. A chance of 1 leaves nothing to the roll.
        Core.Talents.Logics.AddBehavior(new AddEffectOnSelfWhenUseSkillTalentLogicBalance { chance = 1f, skillId = Game.Scripts.Balance.Characters.Skills.SkillId.Dash, effect = heal }, Controller);
        // A plain dash cannot take a new record in place: the manager removes it and adds a new one.
        kit.Hero.SkillsManager.ReplaceSkill(new Game.Scripts.Balance.Characters.Skills.DashSkillBalance { cooldown = 1f }, 0);
        // Fetched only after the swap, since a reference taken earlier would point to the removed
        // behaviour. The cooldown of 1 confirms that this is the new one.
        Assert.True(kit.Hero.SkillsManager.TryGetBehavior<Dash>(out var dash));
        Assert.Equal(1f, dash!.Balance.cooldown);
        dash.Activate();
        Assert.True(kit.Hero.EffectsManager.HasEffect(heal));
    }

    [Fact]
    public void The_shield_perk_shows_its_bubble_while_it_holds_bursts_on_the_hit_it_eats_and_goes_with_the_perk()
    {
        using var kit = new CombatRoomTests.Kit();
        kit.LoadCurrentRoom();
        var perk = kit.Run.Balance.perks.GetEntryById("Perk_Bulwark")!;
        // Taken through the run's bonuses rather than Core.Perks.Logics, so the perk's behaviour
        // and its view both come from consuming the perk.
        kit.Current.Bonuses.ConsumePerk(perk);
        // Names the pooled views under the hero's effects parent that are still in use. Released
        // ones are filtered out, as a view handed back to the pool may still be found there.
        List<string> Views()
        {
            var found = new List<Vellum.Tools.Pool.PoolableBehaviour>();
            kit.Hero.FxManager.fxParent.Owner.GetComponentsInChildren(found, false);
            return found.Where(v => !v.IsReleased).Select(v => v.Owner.Name).ToList();
        }
        Assert.Equal([Game.Scripts.Characters.Perks.Actions.ShieldPerkTemplates.Shield], Views());
        var health = kit.Hero.StatsController.CurrentHealth;
        CharacterArena.Hit(kit.Hero, 10f);
        Assert.Equal(health, kit.Hero.StatsController.CurrentHealth);
        Assert.Equal([Game.Scripts.Characters.Perks.Actions.ShieldPerkTemplates.ShieldBreak], Views()); // the bubble gone, its burst playing
        // Long enough for the burst to end and far short of the recharge, so nothing is shown in
        // between.
        kit.Run.Host.Step(30);
        Assert.Empty(Views());
        // Together with the 30 steps above this makes 725 since the hit, 5 past the 720 of a
        // twelve-second recharge.
        kit.Run.Host.Step(12 * 60 - 25); // the common quality's recharge
        Assert.Contains(Game.Scripts.Characters.Perks.Actions.ShieldPerkTemplates.Shield, Views());

        kit.Current.Bonuses.RemovePerk(perk);
        Assert.Empty(Controller.PerkBehaviours);
        Assert.DoesNotContain(Game.Scripts.Characters.Perks.Actions.ShieldPerkTemplates.Shield, Views());
    }

    [Fact]
    public void A_perk_window_opened_by_id_over_a_balance_of_fewer_than_three_perks_shows_what_there_is()
    {
        // With one entry left, the default setup must return a single perk at its lowest quality
        // instead of reaching for a second and third.
        using var run = new RunKit(editBalance: b => b.perks.entries = [b.perks.entries[0]]);
        var setup = PerkWindowLook.DefaultSetup(() => { });
        Assert.Equal([("Perk_Blaze", PerkQualityId.Common)], setup.Selection.Select(p => (p.PerkBalance.Id, p.QualityId)));
    }
}
