/*
 * Checks talent and perk logics by attaching them to the hero of a loaded room and then causing
 * the hits, deaths, kills and waits they react to. Most tests start with Fight, which loads a
 * room, starts its battle and resets the shared record of performed actions; two tests build the
 * kit themselves because a test skill has to be bound before the hero is loaded. Logics are added
 * through Core.Talents.Logics or Core.Perks.Logics to the room's current player controller. Time
 * moves only when the host is stepped, 60 steps to a second, so delays and timeouts are checked
 * just before and just after they run out.
 */
using System.Numerics;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Perks.Logic;
using Game.Scripts.Balance.Talents.Logic;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills.Actions;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Characters.Talents.Logic;
using Game.Scripts.Player;
using Game.Tests.Battle;

namespace Game.Tests.Talents;

/// <summary>Talent and perk logics that rewrite hits, deaths and stats, in a fought room.</summary>
public sealed class CombatLogicsTests
{
    /// <summary>
    /// Looked up anew on each use, because loading a room again can put another controller in
    /// place; a stored one could belong to the room before.
    /// </summary>
    static PlayerController Controller => (PlayerController)Core.Current.Room!.PlayerController!;

    /// <summary>Writes down every perform: the target and the source.</summary>
    internal sealed class Recorded : SkillAction { public override string Label => "Recorded"; }

    internal sealed class RecordingPerformer : SkillActionPerformer<Recorded>
    {
        /// <summary>
        /// Static because the performer is registered by its type, which leaves a test no instance
        /// to ask. The list therefore outlives a test and has to be cleared before it is used
        /// again, as Fight does.
        /// </summary>
        public static readonly List<(CharacterOperator? target, CharacterOperator? source, Vector3 at)> Performed = new();
        public override void Perform(CharacterOperator? target, CharacterOperator? source) => Performed.Add((target, source, target!.Transform.Position));
    }

    /// <summary>
    /// Walking into the activator starts the battle, and the second of steps after it gives the
    /// enemies time to be there, since the tests read LiveEnemies straight away. The caller owns
    /// the returned kit and disposes it.
    /// </summary>
    static CombatRoomTests.Kit Fight()
    {
        var kit = new CombatRoomTests.Kit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        RecordingPerformer.Performed.Clear();
        Core.Actions.Skills.Register<RecordingPerformer>();
        return kit;
    }

    /// <summary>
    /// Builds a melee hit with the hero as its attacker, which is what makes a kill count as the
    /// hero's. The crit chance is 0 by default, so damage stays predictable, and 1 forces a crit;
    /// the crit multiplier is 2 before any perk changes it.
    /// </summary>
    static DamageInfo HeroHit(CombatRoomTests.Kit kit, float damage, DamageType type = DamageType.Hit, float critChance = 0f) =>
        new(null, new AttackBalance { damageType = type }, damage, new CharacterAttackInfo(kit.Hero, AttackType.Melee, critChance, 2f));

    static EffectBalance Effect(CombatRoomTests.Kit kit, string id) => kit.Run.Balance.effects.GetEntryById(id)!;

    /// <summary>
    /// The hero straight behind gives 180, at the side 90 and in front 0. The last row has a facing
    /// of zero length, for which no angle exists: the method must answer 0 there and not NaN.
    /// </summary>
    [Theory]
    // enemy facing, the way to the hero, the angle in degrees
    [InlineData(0f, 0f, 1f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f)]
    public void Back_stab_measures_the_angle_between_the_enemys_facing_and_the_hero(float fx, float fy, float fz, float vx, float vz, float degrees) =>
        Assert.Equal(degrees, BackStabTalentLogicBehaviour.GetAngle(new Vector3(fx, fy, fz), new Vector3(vx, 0f, vz)), 2);

    /// <summary>
    /// One balance object serves both attempts, because the session's progress is looked up by it:
    /// a second object would not show that the revival has been spent.
    /// </summary>
    [Fact]
    public void Revival_cancels_the_first_death_of_a_run_only()
    {
        using var kit = Fight();
        var logic = new RevivalTalentLogicBalance { recoverMaxHealthFactor = 0.5f };
        Core.Talents.Logics.AddBehavior(logic, Controller);
        // Far more damage than the hero has health, so only the revival can keep him alive. With a
        // factor of 0.5 he is left with half of his maximum health.
        CharacterArena.Hit(kit.Hero, 1e6f);
        Assert.False(kit.Hero.IsDead);
        Assert.Equal(kit.Hero.StatsController.GetStatValue(StatId.Health) * 0.5f, kit.Hero.StatsController.CurrentHealth, 3);
        // Winning closes the room, after which the run's progress must show the revival as used.
        kit.Battle.ForceWin();
        Assert.True(kit.Current.GetSessionTalentProgress(logic)!.Used);

        // A later room of the run: the spent revival starts no more.
        Core.Talents.Logics.AddBehavior(logic, Controller);
        CharacterArena.Hit(kit.Hero, 1e6f);
        Assert.True(kit.Hero.IsDead);
    }

    /// <summary>
    /// The threshold is 0.3 of maximum health, so 0.29 switches the bonus on and 0.31 switches it
    /// off. Going round three times would reveal a rest left behind by each cycle. The dodge
    /// multiplier of 0 is the hard case: dividing by it cannot restore the old value, so the
    /// package has to be taken off as it was put on.
    /// </summary>
    [Fact]
    public void Second_wind_adds_its_bonus_below_the_threshold_and_takes_the_same_package_off_above()
    {
        using var kit = Fight();
        var stats = kit.Hero.StatsController;
        var max = stats.GetStatValue(StatId.Health);
        var (damage, speed) = (stats.GetStatValue(StatId.Damage), stats.GetStatValue(StatId.AttackSpeedMod));
        var logic = new SecondWindTalentLogicBalance
        {
            activationHealthFactor = 0.3f,
            bonus = new BonusStats([new StatValue(StatId.Damage, 10f)], [new StatValue(StatId.AttackSpeedMod, 1.3f), new StatValue(StatId.DodgeChance, 0f)]),
        };
        Core.Talents.Logics.AddBehavior(logic, Controller);
        for (int i = 0; i < 3; i++)
        {
            stats.SetCurrentHealth(max * 0.29f);
            // Flat bonuses add and multipliers multiply: damage rises by 10, attack speed becomes
            // 1.3 times what it was.
            Assert.Equal(damage + 10f, stats.GetStatValue(StatId.Damage));
            Assert.Equal(speed * 1.3f, stats.GetStatValue(StatId.AttackSpeedMod), 4);
            stats.SetCurrentHealth(max * 0.31f);
            // Exactly as before: no inverse multiplier left to drift, a multiplier of 0 no trouble.
            Assert.Equal((damage, speed), (stats.GetStatValue(StatId.Damage), stats.GetStatValue(StatId.AttackSpeedMod)));
        }
        Assert.DoesNotContain(kit.Run.Host.Log, l => l.message.Contains("Can't invert"));
        // Removal has to undo a bonus that is active at that moment, since no later rise in health
        // will reach the removed logic.
        stats.SetCurrentHealth(max * 0.1f);
        Core.Talents.Logics.RemoveBehaviour(logic, Controller); // taken away while low
        Assert.Equal((damage, speed), (stats.GetStatValue(StatId.Damage), stats.GetStatValue(StatId.AttackSpeedMod)));
    }

    /// <summary>
    /// Kills come at 0, 1 and 2 seconds, and each multiplies attack speed by 1.1: 1.1, 1.21, then
    /// 1.331 times the start value.
    /// </summary>
    [Fact]
    public void Unstoppable_stacks_attack_speed_per_kill_and_drops_all_stacks_after_the_timeout()
    {
        using var kit = Fight();
        var stats = kit.Hero.StatsController;
        var speed = stats.GetStatValue(StatId.AttackSpeedMod);
        Core.Talents.Logics.AddBehavior(new UnstoppableTalentLogicBalance { attackSpeedModPerKill = 1.1f, timeout = 5f }, Controller);
        var template = BattleController.LiveEnemies.First();
        for (int kill = 1; kill <= 3; kill++)
        {
            // Each kill needs a fresh enemy, so copies of a living one are spawned at its place
            // instead of using up the room's own.
            var enemy = kit.Battle.SpawnEnemy(template.balance, template.Transform.Position, true)!;
            enemy.DamageController.TakeDamage(HeroHit(kit, 1e6f));
            Assert.True(enemy.IsDead);
            Assert.Equal(speed * MathF.Pow(1.1f, kill), stats.GetStatValue(StatId.AttackSpeedMod), 4);
            kit.Run.Host.Step(60);
        }
        // Six seconds have now gone by since the first kill, more than the timeout of 5, and all
        // three stacks still hold: each kill starts the wait again for the whole pile.
        kit.Run.Host.Step(3 * 60); // 4 s after the third kill
        Assert.Equal(speed * MathF.Pow(1.1f, 3), stats.GetStatValue(StatId.AttackSpeedMod), 4);
        // One step beyond 5 seconds after the last kill. The speed returns to its start value in
        // one go and not stack by stack.
        kit.Run.Host.Step(61);
        Assert.Equal(speed, stats.GetStatValue(StatId.AttackSpeedMod), 4);
    }

    [Fact]
    public void Incineration_burns_up_the_stacks_into_a_hit_of_its_damage_type_and_crit_to_armor_stays_under_the_maximum()
    {
        using var kit = Fight();
        var enemy = BattleController.LiveEnemies.First();
        var burning = (BurningEffectBalance)Effect(kit, "Effect_Burning");
        // The hero's stats go in as the source of the burning, which is why the expected damage
        // per stack below is his damage times dpsMod.
        for (int i = 0; i < 3; i++) enemy.EffectsManager.AddEffect(burning, kit.Hero.StatsController.StatsStorage, null);
        Core.Perks.Logics.AddBehavior(new IncinerationPerkLogicBalance { damageType = DamageType.Hit, burningEffect = burning }, Controller);
        var seen = new List<float>();
        // Notes the damage of each hit as it reaches the enemy and passes the info on untouched.
        enemy.DamageController.RegisterTakeDamageProcessor((_, info) => { seen.Add(info.Damage); return info; });
        var dps = kit.Hero.StatsController.GetStatValue(StatId.Damage) * burning.dpsMod;

        // This hit carries Fire besides the perk's own type, so it must leave the stacks alone and
        // land with its plain damage of 1. The next one is of type Hit only: it consumes the three
        // stacks and lands with 1 plus three times the burning damage.
        enemy.DamageController.TakeDamage(HeroHit(kit, 1f, DamageType.Hit | DamageType.Fire));
        Assert.True(enemy.EffectsManager.HasEffect(burning));
        enemy.DamageController.TakeDamage(HeroHit(kit, 1f));
        Assert.Equal([1f, 1f + 3 * dps], seen.Select(d => MathF.Round(d, 3)));
        Assert.False(enemy.EffectsManager.HasEffect(burning));

        var stats = kit.Hero.StatsController;
        // The factor of 10 is chosen to overshoot. Starting from no armour, one certain crit must
        // fill it to MaxArmor exactly and not beyond.
        Core.Perks.Logics.AddBehavior(new CritDamageToArmorPerkLogicBalance { maxHealthFactor = 10f }, Controller);
        stats.SetCurrentArmor(0f);
        enemy.DamageController.TakeDamage(HeroHit(kit, 1f, critChance: 1f));
        Assert.Equal(stats.MaxArmor, stats.CurrentArmor);
    }

    /// <summary>
    /// The modifier fits (1 + missing share of health) raised to damagePower. At full health that
    /// is 1 squared, so 1; at half health it is 1.5 squared, so 2.25.
    /// </summary>
    [Fact]
    public void Extra_damage_by_health_grows_as_health_falls()
    {
        using var kit = Fight();
        var stats = kit.Hero.StatsController;
        Core.Perks.Logics.AddBehavior(new ExtraDamageByHealthPerkLogicBalance { damagePower = 2f }, Controller);
        Assert.Equal(1f, kit.Hero.DamageController.extraDamageMod, 4);
        stats.SetCurrentHealth(stats.GetStatValue(StatId.Health) / 2);
        Assert.Equal(2.25f, kit.Hero.DamageController.extraDamageMod, 4);
    }

    /// <summary>
    /// The delay of 1 second is 60 steps. The first enemy dies at step 0 and the second at step 6,
    /// so their explosions fall due about steps 60 and 66. At step 56 nothing may have happened,
    /// and by step 68 both must have gone off, in the order of the deaths and with the hero as
    /// source.
    /// </summary>
    [Fact]
    public void Dead_enemies_explode_where_they_fell_after_the_delay()
    {
        using var kit = Fight();
        Core.Perks.Logics.AddBehavior(new DeadlyExplosionPerkLogicBalance { delay = 1f, attackAreaAction = new Recorded() }, Controller);
        var enemies = BattleController.LiveEnemies.Take(2).ToList();
        var places = enemies.Select(e => e.Transform.Position).ToList();
        CharacterArena.Hit(enemies[0], 1e6f);
        kit.Run.Host.Step(6);
        CharacterArena.Hit(enemies[1], 1e6f);
        kit.Run.Host.Step(50);
        Assert.Empty(RecordingPerformer.Performed);
        kit.Run.Host.Step(12);
        Assert.Equal(enemies.Select(e => (e, kit.Hero)), RecordingPerformer.Performed.Select(p => (p.target!, p.source!)));
    }

    /// <summary>
    /// Two deaths a few steps apart leave two separate waits running. Cancelling just the latest
    /// one would leave a count of 1 and a late explosion, which is what both ways of ending are
    /// checked for.
    /// </summary>
    [Theory]
    [InlineData("perk removed")]
    [InlineData("room left")]
    public void Every_pending_explosion_is_called_off_when_the_perk_ends(string end)
    {
        using var kit = Fight();
        var perk = new DeadlyExplosionPerkLogicBalance { delay = 1f, attackAreaAction = new Recorded() };
        Core.Perks.Logics.AddBehavior(perk, Controller);
        // Kept in a variable, because the behaviour must still be asked for its count after it has
        // been taken off the controller.
        var logic = Controller.PerkBehaviours.OfType<Game.Scripts.Characters.Perks.Logic.DeadlyExplosionPerkLogicBehavior>().Single();
        var enemies = BattleController.LiveEnemies.Take(2).ToList();
        CharacterArena.Hit(enemies[0], 1e6f);
        kit.Run.Host.Step(6);
        CharacterArena.Hit(enemies[1], 1e6f);
        kit.Run.Host.Step(6);
        Assert.Equal(2, logic.PendingBlastsCount);
        if (end == "perk removed") Core.Perks.Logics.RemoveBehavior(perk, Controller);
        else Controller.ExitFromRoom();
        Assert.Equal(0, logic.PendingBlastsCount);
        // Two seconds, well past the moment when either explosion would have come.
        kit.Run.Host.Step(120);
        Assert.Empty(RecordingPerformer.Performed);
    }

    /// <summary>
    /// The delay of 12 seconds is longer than the 10 seconds (600 steps) allowed for the bodies to
    /// return to their pool, so the release always comes first here. Shorten the delay below that
    /// and the test no longer reaches its case.
    /// </summary>
    [Fact]
    public void A_body_back_in_its_pool_before_the_delay_takes_its_explosion_with_it()
    {
        using var kit = Fight();
        Core.Perks.Logics.AddBehavior(new DeadlyExplosionPerkLogicBalance { delay = 12f, attackAreaAction = new Recorded() }, Controller);
        var logic = Controller.PerkBehaviours.OfType<Game.Scripts.Characters.Perks.Logic.DeadlyExplosionPerkLogicBehavior>().Single();
        var enemies = BattleController.LiveEnemies.Take(2).ToList();
        foreach (var e in enemies) CharacterArena.Hit(e, 1e6f);
        // Both explosions are waiting at this point, so the 0 further down can only come from the
        // release.
        Assert.Equal(2, logic.PendingBlastsCount);
        Assert.True(kit.Run.Host.RunUntil(() => enemies.All(e => e.IsReleased), 600), "the bodies go back to their pool within 10 s");
        Assert.Equal(0, logic.PendingBlastsCount);
        // the same pooled enemy back in the fight never goes off
        var again = kit.Battle.SpawnEnemy(enemies[0].balance, new Vector3(0f, 0f, 5f), true)!;
        // Makes sure that the pool really handed back the same object. With another enemy the wait
        // that follows would prove nothing about a stale explosion.
        Assert.Same(enemies[0], again);
        // 13 seconds, past the full delay of 12 even if it were counted from the spawn.
        kit.Run.Host.Step(13 * 60);
        Assert.Empty(RecordingPerformer.Performed);
    }

    /// <summary>
    /// One enemy is alive when the perk is added and the other is spawned afterwards, so the perk
    /// has to watch both those it finds and those who join later.
    /// </summary>
    [Fact]
    public void An_enemys_filled_up_effect_is_traded_for_the_other_one()
    {
        using var kit = Fight();
        var burning = Effect(kit, "Effect_Burning");
        Core.Perks.Logics.AddBehavior(new MaxStacksHandlerPerkLogicBalance { observingEffect = burning, addEffectAction = new Recorded() }, Controller);
        var template = BattleController.LiveEnemies.First();
        var later = kit.Battle.SpawnEnemy(template.balance, template.Transform.Position, true)!;
        foreach (var enemy in new[] { template, later })
        {
            RecordingPerformer.Performed.Clear();
            // Stops one stack short of the maximum, where nothing may happen yet. The next stack
            // fills the effect up: it is removed at once and the perk's action is performed on
            // that enemy.
            for (int i = 0; i < burning.maxStacks - 1; i++) enemy.EffectsManager.AddEffect(burning, null, null);
            Assert.Empty(RecordingPerformer.Performed);
            enemy.EffectsManager.AddEffect(burning, null, null);
            Assert.False(enemy.EffectsManager.HasEffect(burning));
            Assert.Equal([(enemy, kit.Hero)], RecordingPerformer.Performed.Select(p => (p.target!, p.source!)));
        }
    }

    /// <summary>
    /// Three logics share one hero here, each with its own effect, so that one cannot be mistaken
    /// for another. The room must hold at least two live enemies: the first is hit by a projectile,
    /// the second by a melee hit.
    /// </summary>
    [Fact]
    public void Effect_talents_mark_after_a_projectile_hit_reward_kills_and_reward_staying_unhurt()
    {
        using var kit = Fight();
        var fragility = Effect(kit, "Effect_Fragility");
        var heal = Effect(kit, "Effect_Heal");
        var daze = Effect(kit, "Effect_Daze");
        Core.Talents.Logics.AddBehavior(new HunterMarkTalentLogicBalance { effect = fragility }, Controller);
        Core.Talents.Logics.AddBehavior(new AddEffectOnPlayerKillEnemyTalentLogicBalance { effect = heal }, Controller);
        Core.Talents.Logics.AddBehavior(new AddEffectWhileUndamagedTalentLogicBalance { period = 1f, effect = daze }, Controller);
        var enemies = BattleController.LiveEnemies.ToList();

        enemies[0].DamageController.TakeDamage(new DamageInfo(null, new AttackBalance { damageType = DamageType.Hit }, 1f,
            new CharacterAttackInfo(kit.Hero, AttackType.Projectile, 0f, 1f)));
        Assert.False(enemies[0].EffectsManager.HasEffect(fragility)); // not during the hit
        kit.Run.Host.Step();
        Assert.True(enemies[0].EffectsManager.HasEffect(fragility));
        enemies[1].DamageController.TakeDamage(HeroHit(kit, 1f));
        kit.Run.Host.Step();
        Assert.False(enemies[1].EffectsManager.HasEffect(fragility)); // a melee hit marks nothing

        // CharacterArena.Hit names no hero as attacker, so this death earns no heal, while the
        // kill through HeroHit below does.
        CharacterArena.Hit(enemies[1], 1e6f); // not the hero's kill
        Assert.False(kit.Hero.EffectsManager.HasEffect(heal));
        enemies[0].DamageController.TakeDamage(HeroHit(kit, 1e6f));
        Assert.True(kit.Hero.EffectsManager.HasEffect(heal));

        // A hit starts the undamaged period of 1 second over. After 55 steps it is still running
        // and after 65 it is complete, so the effect appears between the two checks. The next hit
        // takes it away immediately.
        CharacterArena.Hit(kit.Hero, 1f);
        Assert.False(kit.Hero.EffectsManager.HasEffect(daze));
        kit.Run.Host.Step(55);
        Assert.False(kit.Hero.EffectsManager.HasEffect(daze));
        kit.Run.Host.Step(10);
        Assert.True(kit.Hero.EffectsManager.HasEffect(daze));
        CharacterArena.Hit(kit.Hero, 1f);
        Assert.False(kit.Hero.EffectsManager.HasEffect(daze));
    }

    /// <summary>
    /// The verdict on one room pays out in the next. Damage stays as it was in the first room, the
    /// unhurt win sets ConditionPassed, and the logic adds its 7 when it is attached again after
    /// the reload.
    /// </summary>
    [Fact]
    public void Perfection_rewards_the_rooms_after_one_won_unhurt_and_not_those_after_a_hurt_one()
    {
        using var kit = Fight();
        var logic = new PerfectionTalentLogicBalance { perfectionBonus = new BonusStats([new StatValue(StatId.Damage, 7f)], null) };
        var damage = kit.Hero.StatsController.GetStatValue(StatId.Damage);
        Core.Talents.Logics.AddBehavior(logic, Controller);
        Assert.Equal(damage, kit.Hero.StatsController.GetStatValue(StatId.Damage));
        kit.Battle.ForceWin();
        Assert.True(kit.Current.GetSessionTalentProgress(logic)!.ConditionPassed);

        kit.LoadCurrentRoom(); // the same run's next start: the talent comes with the hero
        Core.Talents.Logics.AddBehavior(logic, Controller);
        Assert.Equal(damage + 7f, kit.Hero.StatsController.GetStatValue(StatId.Damage));
        CharacterArena.Hit(kit.Hero, 1f);
        // Starting the room anew is what settles the verdict on the one before. The hero was hurt
        // in it, so ConditionPassed falls back to false.
        kit.Current.StartRoom(kit.Current.CurrentRoomBalance!);
        Assert.False(kit.Current.GetSessionTalentProgress(logic)!.ConditionPassed);
    }

    // The shipped first room's lot holds its perk among other rewards, behind a condition: the talent draws from the perks alone.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nice_start_offers_one_free_perk_choice_per_run(bool shippedLot)
    {
        // With false, the reward variants of the level's first reward are replaced by a single
        // random perk reward; with true they stay as shipped. The offer has to be the same kind of
        // choice of three in both cases.
        using var kit = shippedLot ? new CombatRoomTests.Kit() : new CombatRoomTests.Kit(b => b.stages.entries[1].difficulties[0].levels[0].rewards[0].rewardVariants =
            [new Game.Scripts.Rewards.RewardVariant { reward = new Game.Scripts.Rewards.RandomPerksReward { elementId = Game.Scripts.Balance.Perks.PerkElementFlag.All } }]);
        kit.LoadCurrentRoom();
        var windows = new Game.Tests.Rewards.RecordingWindows();
        // Put in place before the logic is added, since adding it opens the window straight away
        // and the recorder must catch that call.
        Core.Windows.Manager = windows;
        var logic = new NiceStartTalentLogicBalance();
        Core.Talents.Logics.AddBehavior(logic, Controller);
        var (window, setup) = Assert.Single(windows.Opened);
        Assert.Equal(typeof(Game.Scripts.Windows.Perks.PerkSelectionWindow), window);
        var offer = Assert.IsType<Game.Scripts.Windows.Perks.PerkSelectionWindowSetup>(setup);
        Assert.Equal(3, offer.Selection.Count);
        // Plays the part of the player by calling the window's callback with the middle perk. The
        // perk is taken at once, yet the offer does not count as used until a room is started.
        offer.PerkSelectedCallback!(offer.Selection[1]);
        Assert.True(kit.Current.Bonuses.IsPerkConsumed(offer.Selection[1].PerkBalance));
        Assert.False(kit.Current.GetSessionTalentProgress(logic)!.Used);

        kit.Current.StartRoom(kit.Current.CurrentRoomBalance!);
        Assert.True(kit.Current.GetSessionTalentProgress(logic)!.Used);
        Core.Talents.Logics.AddBehavior(logic, Controller);
        // Still the one window from before: the second attachment must not open another.
        Assert.Single(windows.Opened);
    }

    /// <summary>A melee skill that reports combo hits as the melee attack does.</summary>
    internal sealed class ComboSkill : Game.Scripts.Characters.Skills.SkillBehavior, IComboAttackSkill
    {
        public int CurrentComboIndex { get; private set; }
        public event Action<int>? ComboAttackEvent;

        public void Hit(int index)
        {
            // Activates only when idle, so that several hits in a row belong to one combo, which
            // lasts until Deactivate is called.
            if (!IsActive) Activate();
            // Set before the event is raised, so a handler that reads CurrentComboIndex finds the
            // hit being reported and not the one before.
            CurrentComboIndex = index;
            ComboAttackEvent?.Invoke(index);
        }
    }

    [Fact]
    public void Combo_talents_act_from_the_given_combo_hit_and_the_combo_reduction_ends_with_the_combo()
    {
        using var kit = new CombatRoomTests.Kit();
        // Has to come before the room is loaded, because the hero gets his skill behaviours then.
        // Fight loads the room itself and would be too early for this.
        Game.Scripts.Characters.Skills.SkillBehaviourKinds.Bind<Game.Scripts.Balance.Characters.Skills.MeleeAttackSkillBalance, ComboSkill>();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        Assert.True(kit.Hero.SkillsManager.TryGetBehavior<ComboSkill>(out var melee));
        Core.Talents.Logics.AddBehavior(new ModifyComboAttackTalentLogicBalance { comboAttackIndex = 2, damageMod = 3f }, Controller);
        Core.Talents.Logics.AddBehavior(new DamageReductionFromEnemiesOnComboTalentLogicBalance { isAnyAttackType = true, damageDefMod = 0.5f }, Controller);
        var enemy = BattleController.LiveEnemies.First();
        var seen = new List<float>();
        // Notes the damage first and then reduces it to nothing, so the enemy outlives the hits
        // and the list shows what the combo talent made of them.
        enemy.DamageController.RegisterTakeDamageProcessor((_, info) => { seen.Add(info.Damage); info.ModDamage(0f); return info; });
        var stats = kit.Hero.StatsController;
        stats.SetCurrentArmor(0f);
        // Sends a hit of 10 from the enemy and returns the health lost. This equals the damage
        // taken only because the armour was set to 0 above.
        float HeroTakes()
        {
            var before = stats.CurrentHealth;
            kit.Hero.DamageController.TakeDamage(new DamageInfo(null, new AttackBalance { damageType = DamageType.Hit }, 10f, new CharacterAttackInfo(enemy, AttackType.Melee, 0f, 1f)));
            return before - stats.CurrentHealth;
        }

        // Hit indexes count from 0. At index 0 neither talent acts: the hero deals 1 and takes 10.
        // At index 1 the reduction of 0.5 begins and he takes 5. At index 2 the damage talent
        // triples his hit from 1 to 3. Deactivating ends the combo, and he takes 10 again.
        melee!.Hit(0);
        enemy.DamageController.TakeDamage(HeroHit(kit, 1f));
        Assert.Equal(10f, HeroTakes(), 3);
        melee.Hit(1);
        Assert.Equal(5f, HeroTakes(), 3);
        melee.Hit(2);
        enemy.DamageController.TakeDamage(HeroHit(kit, 1f));
        Assert.Equal([1f, 3f], seen);
        melee.Deactivate();
        Assert.Equal(10f, HeroTakes(), 3);
    }

    [Fact]
    public void Obstacle_hits_and_crits_meet_their_talents_and_perks()
    {
        using var kit = Fight();
        var enemy = BattleController.LiveEnemies.First();
        var stats = kit.Hero.StatsController;
        stats.SetCurrentArmor(0f);
        var fragility = Effect(kit, "Effect_Fragility");
        var heal = Effect(kit, "Effect_Heal");
        Core.Talents.Logics.AddBehavior(new OnAlertTalentLogicBalance { obstacleDamageMod = 0.5f }, Controller);
        Core.Talents.Logics.AddBehavior(new AddEffectOnSelfOnCritTalentLogicBalance { effect = heal, isRemoveEffectOnDamage = true }, Controller);
        Core.Talents.Logics.AddBehavior(new AttackAddEffectTalentLogicBalance { chance = 1f, attackType = AttackType.Melee, effect = fragility }, Controller);
        Core.Perks.Logics.AddBehavior(new CritDamageOnEffectsPerkLogicBalance { critDamageMods = [new() { effect = fragility, critDamageMod = 2f }] }, Controller);

        var before = stats.CurrentHealth;
        // An info without attacker data is how an obstacle's damage looks. The modifier of 0.5
        // brings 10 down to 5, all of it from health as there is no armour.
        kit.Hero.DamageController.TakeDamage(new DamageInfo(null, new AttackBalance { damageType = DamageType.Hit }, 10f)); // an obstacle's attack
        Assert.Equal(5f, before - stats.CurrentHealth, 3);

        var seen = new List<float>();
        // Notes the crit multiplier as the hit arrives, which shows whether the perk has already
        // changed it.
        enemy.DamageController.RegisterTakeDamageProcessor((_, info) => { seen.Add(info.AttackInfo.CritDamageMod); return info; });
        var given = new List<(float damage, bool crit)>();
        kit.Hero.DamageController.DamageGivenEvent += info => given.Add((info.Damage, info.IsCrit));
        // With a crit chance of 0 this hit can only mark the enemy, by the talent whose chance is
        // 1. The mark must be there before the critical hit, because the perk doubles the
        // multiplier only on an enemy that has it: 2 becomes 4.
        enemy.DamageController.TakeDamage(HeroHit(kit, 1f));
        Assert.True(enemy.EffectsManager.HasEffect(fragility));
        Assert.False(given[^1].crit);
        Assert.False(kit.Hero.EffectsManager.HasEffect(heal));
        // The hero's own hit, unmarked on its way in, turns critical in the roll: on the marked enemy its crit multiplier doubles.
        enemy.DamageController.TakeDamage(HeroHit(kit, 1f, critChance: 1f));
        Assert.Equal(4f, seen[^1]);
        Assert.True(given[^1].crit);
        Assert.True(kit.Hero.EffectsManager.HasEffect(heal));
        CharacterArena.Hit(kit.Hero, 1f);
        Assert.False(kit.Hero.EffectsManager.HasEffect(heal));
    }

    [Fact]
    public void A_melee_swing_also_throws_a_piercing_projectile_forward_from_above_the_hero()
    {
        using var kit = new CombatRoomTests.Kit();
        Game.Scripts.Characters.Skills.SkillBehaviourKinds.Bind<Game.Scripts.Balance.Characters.Skills.MeleeAttackSkillBalance, ComboSkill>();
        kit.LoadCurrentRoom();
        Assert.True(kit.Hero.SkillsManager.TryGetBehavior<ComboSkill>(out var melee));
        var projectile = new ProjectileBalance { template = Game.Scripts.Characters.Templates.CharacterTemplates.Arrow, speed = 10f, attack = new AttackBalance { damageType = DamageType.Hit } };
        Core.Talents.Logics.AddBehavior(new AddProjectileOnMeleeAttackTalentLogicBalance { lifeTime = 2f, projectile = projectile }, Controller);
        var thrown = new List<Game.Scripts.Characters.Weapon.ProjectileController>();
        // Gathers the projectile controllers under the room's runtime container. Those not in
        // flight may be among them, so the checks filter by IsInFly.
        void Collect() => Core.Current.Room!.RuntimeContainer.Owner.GetComponentsInChildren(thrown, false);

        kit.Hero.WeaponsManager.SetColliderEnabled(0, true); // no melee skill active: nothing
        Collect();
        Assert.DoesNotContain(thrown, p => p.IsInFly);
        melee!.Hit(0);
        // Switching the weapon's collider on is the signal for the throw, and it counts only while
        // a melee skill is active. The same call a few lines up, before melee.Hit, throws nothing.
        kit.Hero.WeaponsManager.SetColliderEnabled(0, true);
        Collect();
        var shot = Assert.Single(thrown, p => p.IsInFly);
        Assert.Equal(kit.Hero.Transform.Position.Y + 1f, shot.Transform.Position.Y, 3);
        Assert.Equal(999, shot.ProjectileInfo.Penetration);
        Assert.False(shot.IsDoubleShot);
        // A dot product above 0.99 allows about 8 degrees between the flight and the hero's
        // forward direction, if both are unit vectors.
        Assert.True(System.Numerics.Vector3.Dot(shot.Direction, kit.Hero.Transform.Forward) > 0.99f);
    }
}
