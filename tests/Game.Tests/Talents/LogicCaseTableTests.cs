/*
 * Plays each talent and perk logic in a real fight and compares one figure without it, with it and
 * after it is taken away. The theory looks a case up by name, builds a Kit, and runs the case's
 * probe three times on that same kit: for the baseline, with the logic added, and once more after
 * its removal. Settle has to run between probes, because a probe leaves wounds, effects and
 * cooldowns behind that would leak into the next reading. Snapshot turns the hero's state into
 * text before and after, so a leftover shows up as a string difference. The last test uses
 * reflection to check that the case table keeps up with the logic types in the game's assembly.
 */
using System.Globalization;
using System.Text;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Perks.Logic;
using Game.Scripts.Balance.Talents.Logic;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Player;
using Game.Tests.Battle;
using ComboSkill = Game.Tests.Talents.CombatLogicsTests.ComboSkill;
using PlainDash = Game.Tests.Talents.HeroTalentsAndPerksTests.PlainDash;

namespace Game.Tests.Talents;

/// <summary>
/// Every talent and perk logic on the hero of a fight: what it changes, when, and that taking it away leaves the hero,
/// its stats, processors and skills as they were and the change gone. A case's probe plays its moment and reads one figure.
/// </summary>
public sealed class LogicCaseTableTests
{
    /// <summary>
    /// Both halves are functions of the kit, so building the static table touches no game state.
    /// The logic half needs the kit to look up effects or session progress, and the probe half must
    /// be repeatable because it runs three times on one fight.
    /// </summary>
    sealed class Case(Func<Kit, object> logic, Func<Kit, float> probe)
    {
        public readonly Func<Kit, object> Logic = logic;
        public readonly Func<Kit, float> Probe = probe;
    }

    /// <summary>
    /// A loaded room with the hero already in the fight, plus the hits, kills and readings the
    /// cases are written in. The shipped records' tests use it too, so a change to a helper here
    /// moves their figures as well.
    /// </summary>
    internal sealed class Kit : CombatRoomKit
    {
        /// <param name="before">Runs before the room is loaded, to bind more of the game to the fight; the dash and the combo stay the plain ones.</param>
        public Kit(Action? before = null)
        {
            before?.Invoke();
            // These two bindings follow the callback so that they have the last word, and precede
            // the room load so that the hero comes up with the plain dash and combo.
            SkillBehaviourKinds.Bind<DashSkillBalance, PlainDash>();
            SkillBehaviourKinds.Bind<MeleeAttackSkillBalance, ComboSkill>();
            LoadCurrentRoom();
            WalkIntoActivator();
            // Sixty steps are one second of play, which lets the fight get going before anything
            // is measured.
            Run.Host.Step(60);
            // The performed list is static and outlives a kit, so it is emptied here; otherwise a
            // case that counts performed actions would start from an earlier test's total.
            CombatLogicsTests.RecordingPerformer.Performed.Clear();
            Core.Actions.Skills.Register<CombatLogicsTests.RecordingPerformer>();
        }

        /// <summary>
        /// Valid only once the constructor has loaded the room; the cast throws if the room's
        /// controller is of another type.
        /// </summary>
        public PlayerController Controller => (PlayerController)Room.PlayerController!;
        public CharacterStatsController Stats => Hero.StatsController;
        public float Max => Stats.GetStatValue(StatId.Health);
        /// <summary>
        /// Looked up again on each read and throws when no enemy is alive, so a probe must leave
        /// the room's own enemy standing.
        /// </summary>
        public CharacterOperator Enemy => BattleController.LiveEnemies.First();
        public SkillBehavior Skill<T>() where T : SkillBehavior => Hero.SkillsManager.TryGetBehavior<T>(out var s) ? s! : throw new InvalidOperationException(typeof(T).Name);
        public EffectBalance Effect(string id) => Run.Balance.effects.GetEntryById(id)!;

        /// <summary>
        /// The hit carries the hero as its attacker. Cases that need a critical hit pass a crit of
        /// 1, the others keep 0 so that chance does not disturb the figure.
        /// </summary>
        public DamageInfo HeroHit(float damage, AttackType type = AttackType.Melee, float crit = 0f) =>
            new(null, new AttackBalance { damageType = DamageType.Hit }, damage, new CharacterAttackInfo(Hero, type, crit, 2f));

        /// <summary>The enemy's record of the hit as its last processor sees it.</summary>
        public DamageInfo HitSeen(DamageInfo hit, CharacterOperator? enemy = null)
        {
            enemy ??= Enemy;
            DamageInfo seen = default;
            // The record is copied before ModDamage(0f) runs, so the caller reads the damage the
            // earlier processors left while the enemy loses nothing and can be hit again by the
            // next probe.
            DamageProcessorDelegate probe = (_, info) => { seen = info; info.ModDamage(0f); return info; };
            // Registering at the moment of the hit puts this processor behind those a logic added
            // earlier, which is why it sees their changes.
            enemy.DamageController.RegisterTakeDamageProcessor(probe);
            enemy.DamageController.TakeDamage(hit);
            // Taken off again because Snapshot counts the enemy's processors, and a forgotten one
            // would also zero later hits.
            enemy.DamageController.UnregisterTakeDamageProcessor(probe);
            return seen;
        }

        /// <summary>
        /// Returns the health lost to one hit, so a smaller figure means better protection.
        /// </summary>
        public float HeroTakes(DamageInfo hit)
        {
            // Armour is emptied first so that it cannot absorb part of the blow and hide a change
            // in the damage.
            Stats.SetCurrentArmor(0f);
            var before = Stats.CurrentHealth;
            Hero.DamageController.TakeDamage(hit);
            return before - Stats.CurrentHealth;
        }

        /// <summary>
        /// The attacker is whichever enemy is first alive at the time of the call, which is what
        /// makes the hit count as an enemy's.
        /// </summary>
        public DamageInfo EnemyHit(float damage) =>
            new(null, new AttackBalance { damageType = DamageType.Hit }, damage, new CharacterAttackInfo(Enemy, AttackType.Melee, 0f, 1f));

        /// <summary>
        /// No attack info is passed, so the hit has no character behind it; the trap and obstacle
        /// cases depend on that difference from EnemyHit.
        /// </summary>
        public DamageInfo ObstacleHit(float damage) => new(null, new AttackBalance { damageType = DamageType.Hit }, damage);

        /// <summary>A new enemy the hero kills; the figure read after it.</summary>
        public void HeroKills()
        {
            // A fresh enemy of the same balance is spawned on the spot of the room's enemy, so the
            // kill does not use up the one that Enemy returns.
            var enemy = Battle.SpawnEnemy(Enemy.balance, Enemy.Transform.Position, true)!;
            enemy.DamageController.TakeDamage(HeroHit(1e6f));
            // Without this check a victim that survived would look like a logic that does not
            // react to kills.
            Assert.True(enemy.IsDead);
        }

        /// <summary>One melee swing, its weapon collider on and off: the projectiles in flight after it.</summary>
        public float FlyingAfterASwing()
        {
            ((ComboSkill)Skill<ComboSkill>()).Hit(0);
            // The collider goes on and off by hand because no animation is played here to do it
            // for the swing.
            Hero.WeaponsManager.SetColliderEnabled(0, true);
            Hero.WeaponsManager.SetColliderEnabled(0, false);
            var thrown = new List<Game.Scripts.Characters.Weapon.ProjectileController>();
            Room.RuntimeContainer.Owner.GetComponentsInChildren(thrown, false);
            // Only projectiles still in flight count, so one at rest under the container does not
            // raise the figure.
            return thrown.Count(p => p.IsInFly);
        }

        /// <summary>
        /// Presence is given as 1 or 0 so that it fits the float a probe must return and can be
        /// compared like any other figure.
        /// </summary>
        public float HasOnHero(string effect) => Hero.EffectsManager.HasEffect(Effect(effect)) ? 1f : 0f;

        /// <summary>What a probe leaves behind that no logic holds: health, armour, effects, a swing, a dash's cooldown.</summary>
        public void Settle()
        {
            // A dead hero is raised first, since the steps below need a living one.
            if (Hero.IsDead) Controller.Resurrect();
            // The loop walks a copy, so a change to the list of live enemies while effects are
            // removed cannot break the enumeration.
            foreach (var enemy in BattleController.LiveEnemies.ToList()) enemy.EffectsManager.RemoveAllEffects();
            Hero.EffectsManager.RemoveAllEffects();
            Skill<ComboSkill>().Deactivate();
            // At sixty steps a second this is six seconds, run after the effects and the combo are
            // stopped so that nothing keeps them going.
            Run.Host.Step(360); // longer than any cooldown, pending heal or the combo's decay
            // Health and armour are set after the wait, not before it, so that a late heal or an
            // enemy's blow during those six seconds is overwritten. Max is read at this point and
            // therefore follows the hero's current stats.
            Stats.SetCurrentHealth(Max);
            Stats.SetCurrentArmor(Stats.MaxArmor);
            // Cleared last, because a delayed action may still have been performed during the
            // wait.
            CombatLogicsTests.RecordingPerformer.Performed.Clear();
        }

        /// <summary>All the hero holds that a logic might leave behind.</summary>
        public string Snapshot()
        {
            // The result is compared as a whole string, so the order of the entries and the exact
            // number text both matter.
            var s = new StringBuilder();
            // The R format writes a float so that it reads back to the same value, so even a
            // rounding leftover from a bonus added and removed makes the texts differ.
            foreach (var stat in ((StatsStorage)Stats.StatsStorage).GetAllStatValues()) s.Append(CultureInfo.InvariantCulture, $"{stat.statId}={stat.value:R} ");
            var damage = Hero.DamageController;
            // Processors cannot be compared by content here, so their counts stand in: a logic
            // that forgets to unregister one leaves the count one higher.
            s.Append(CultureInfo.InvariantCulture, $"| extra={damage.extraDamageMod:R} take={damage.TakeDamageProcessorsCount} deadly={damage.DeadlyDamageProcessorsCount}");
            s.Append(CultureInfo.InvariantCulture, $" dash={Skill<PlainDash>().CooldownMod:R} ready={!Skill<PlainDash>().IsInCooldown} effects={Hero.EffectsManager.EffectsCount}");
            s.Append($" talents={Controller.TalentBehaviours.Count} perks={Controller.PerkBehaviours.Count}");
            // Live enemies are included because a logic may hang its processors on them and not on
            // the hero.
            foreach (var enemy in BattleController.LiveEnemies)
                s.Append($" enemy={enemy.DamageController.TakeDamageProcessorsCount}/{enemy.DamageController.DeadlyDamageProcessorsCount}");
            // Views under the hero's fx parent are counted to catch one that outlives its logic,
            // such as the shield of InvulnerabilityUntilHit.
            var shields = new List<Vellum.Tools.Pool.PoolableBehaviour>();
            Hero.FxManager.fxParent.Owner.GetComponentsInChildren(shields, false);
            s.Append($" fx={shields.Count}");
            return s.ToString();
        }
    }

    /// <summary>
    /// Shared by three cases: Perfection reads the Damage entry, while SecondWind and
    /// BonusStatOnHealth read AttackSpeedMod.
    /// </summary>
    static readonly BonusStats Bonus = new([new StatValue(StatId.Damage, 7f)], [new StatValue(StatId.AttackSpeedMod, 1.3f)]);

    /// <summary>
    /// Keys must match the first argument of the theory's rows. Values are picked so the figure
    /// clearly moves and the timing fits the steps: DeadlyExplosion waits 0.5 seconds, or 30 steps,
    /// and its probe runs 40; AddEffectWhileUndamaged needs 1 second, or 60 steps, and runs 70.
    /// Unstoppable's timeout of 100 outlasts the six seconds of Settle, so its stacks can only be
    /// gone because the logic was removed.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        // ---- talents ----
        ["Revival"] = new(_ => new RevivalTalentLogicBalance { recoverMaxHealthFactor = 0.5f },
            k =>
            {
                // A last guard stops a death the logic lets through, so the run goes on.
                var reached = false;
                // Returning false keeps the hero alive, and the flag records that the blow got
                // past the processors registered before this one.
                DeadProcessorDelegate guard = (_, _) => { reached = true; return false; };
                k.Hero.DamageController.RegisterDeadlyDamageProcessor(guard);
                // With no armour and 1 health, the hit of 100 below is sure to be a deadly one.
                k.Stats.SetCurrentArmor(0f);
                k.Stats.SetCurrentHealth(1f);
                CharacterArena.Hit(k.Hero, 100f);
                k.Hero.DamageController.UnregisterDeadlyDamageProcessor(guard);
                // Without the logic the guard is reached and the figure is 0; with it the guard is
                // not reached and the figure is the refilled share, 0.5 for the factor in this
                // case.
                return reached ? 0f : k.Stats.CurrentHealth / k.Max;
            }),
        ["Perfection"] = new(k => { var l = new PerfectionTalentLogicBalance { perfectionBonus = Bonus }; k.Current.GetSessionTalentProgress(l)!.ConditionPassed = true; return l; },
            k => k.Stats.GetStatValue(StatId.Damage)),
        ["SecondWind"] = new(_ => new SecondWindTalentLogicBalance { activationHealthFactor = 0.3f, bonus = Bonus },
            k => { k.Stats.SetCurrentHealth(k.Max * 0.2f); return k.Stats.GetStatValue(StatId.AttackSpeedMod); }),
        ["BonusStatOnHealth"] = new(_ => new BonusStatOnPlayerHealthTalentLogicBalance { comparison = Vellum.Conditions.Comparison.LessOrEqual, healthRatio = 0.5f, bonusStats = Bonus },
            k => { k.Stats.SetCurrentHealth(k.Max * 0.2f); return k.Stats.GetStatValue(StatId.AttackSpeedMod); }),
        ["Unstoppable"] = new(_ => new UnstoppableTalentLogicBalance { attackSpeedModPerKill = 1.1f, timeout = 100f },
            k => { k.HeroKills(); k.HeroKills(); return k.Stats.GetStatValue(StatId.AttackSpeedMod); }),
        ["DoubleDash"] = new(_ => new DoubleDashTalentLogicBalance(),
            k => { var d = k.Skill<PlainDash>(); d.Activate(); d.Deactivate(); return d.IsInCooldown ? 1f : 0f; }),
        ["BackStab"] = new(_ => new BackStabTalentLogicBalance { damageMod = 2f, minAngle = 0f },
            k => k.HitSeen(k.HeroHit(1f)).Damage),
        ["Penetrator"] = new(_ => new PenetratorTalentLogicBalance { armorDamageMod = 3f },
            k => k.HitSeen(k.HeroHit(1f)).ArmorDamageMod),
        ["HunterMark"] = new(k => new HunterMarkTalentLogicBalance { effect = k.Effect("Effect_Fragility") },
            k => { k.HitSeen(k.HeroHit(1f, AttackType.Projectile)); k.Run.Host.Step(); return k.Enemy.EffectsManager.HasEffect(k.Effect("Effect_Fragility")) ? 1f : 0f; }),
        ["AttackAddEffect"] = new(k => new AttackAddEffectTalentLogicBalance { chance = 1f, anyAttackType = true, effect = k.Effect("Effect_Fragility") },
            k => { k.HitSeen(k.HeroHit(1f)); return k.Enemy.EffectsManager.HasEffect(k.Effect("Effect_Fragility")) ? 1f : 0f; }),
        ["ModifyComboAttack"] = new(_ => new ModifyComboAttackTalentLogicBalance { attackType = AttackType.Melee, comboAttackIndex = 2, damageMod = 3f },
            k => { ((ComboSkill)k.Skill<ComboSkill>()).Hit(2); return k.HitSeen(k.HeroHit(1f)).Damage; }),
        ["DamageReductionOnCombo"] = new(_ => new DamageReductionFromEnemiesOnComboTalentLogicBalance { isAnyAttackType = true, damageDefMod = 0.5f },
            k => { ((ComboSkill)k.Skill<ComboSkill>()).Hit(1); return k.HeroTakes(k.EnemyHit(10f)); }),
        ["DamageReductionFromEnemies"] = new(_ => new DamageReductionFromEnemiesTalentLogicBalance { isAnyAttackType = true, damageDefMod = 0.5f },
            k => k.HeroTakes(k.EnemyHit(10f))),
        ["DamageReductionFromTraps"] = new(_ => new DamageReductionFromTrapsTalentLogicBalance { damageDefMod = 0.5f },
            k => k.HeroTakes(k.ObstacleHit(10f))),
        ["OnAlert"] = new(_ => new OnAlertTalentLogicBalance { obstacleDamageMod = 0.3f },
            k => k.HeroTakes(k.ObstacleHit(10f))),
        ["AddEffectWhenUseSkill"] = new(k => new AddEffectOnSelfWhenUseSkillTalentLogicBalance { chance = 1f, skillId = SkillId.Dash, effect = k.Effect("Effect_Heal") },
            k => { k.Skill<PlainDash>().Activate(); k.Skill<PlainDash>().Deactivate(); return k.HasOnHero("Effect_Heal"); }),
        ["AddEffectOnKill"] = new(k => new AddEffectOnPlayerKillEnemyTalentLogicBalance { effect = k.Effect("Effect_Heal") },
            k => { k.HeroKills(); return k.HasOnHero("Effect_Heal"); }),
        ["AddEffectWhileUndamaged"] = new(k => new AddEffectWhileUndamagedTalentLogicBalance { period = 1f, effect = k.Effect("Effect_Daze") },
            k => { k.Run.Host.Step(70); return k.HasOnHero("Effect_Daze"); }),
        ["AddEffectOnCrit"] = new(k => new AddEffectOnSelfOnCritTalentLogicBalance { effect = k.Effect("Effect_Heal") },
            k => { k.Enemy.DamageController.TakeDamage(k.HeroHit(1f, crit: 1f)); return k.HasOnHero("Effect_Heal"); }),
        ["AddProjectileOnMeleeAttack"] = new(_ => new AddProjectileOnMeleeAttackTalentLogicBalance { lifeTime = 1f, projectile = new ProjectileBalance
            { template = Game.Scripts.Characters.Templates.CharacterTemplates.Arrow, speed = 10f, attack = new AttackBalance { damageType = DamageType.Hit } } },
            k => k.FlyingAfterASwing()),
        // ---- perks ----
        ["CritDamageOnEffects"] = new(k => new CritDamageOnEffectsPerkLogicBalance { critDamageMods = [new() { effect = k.Effect("Effect_Fragility"), critDamageMod = 2f }] },
            k => { k.Enemy.EffectsManager.AddEffect(k.Effect("Effect_Fragility"), null, null); return k.HitSeen(k.HeroHit(1f, crit: 1f)).AttackInfo.CritDamageMod; }),
        ["CritDamageToArmor"] = new(_ => new CritDamageToArmorPerkLogicBalance { maxHealthFactor = 0.1f },
            k => { k.Stats.SetCurrentArmor(0f); k.Enemy.DamageController.TakeDamage(k.HeroHit(1f, crit: 1f)); return k.Stats.CurrentArmor; }),
        ["DeadlyExplosion"] = new(_ => new DeadlyExplosionPerkLogicBalance { delay = 0.5f, attackAreaAction = new CombatLogicsTests.Recorded() },
            k => { k.HeroKills(); k.Run.Host.Step(40); return CombatLogicsTests.RecordingPerformer.Performed.Count; }),
        ["ExtraDamageByHealth"] = new(_ => new ExtraDamageByHealthPerkLogicBalance { damagePower = 2f },
            k => { k.Stats.SetCurrentHealth(k.Max / 2); return k.Hero.DamageController.extraDamageMod; }),
        ["Incineration"] = new(k => new IncinerationPerkLogicBalance { damageType = DamageType.Hit, burningEffect = (BurningEffectBalance)k.Effect("Effect_Burning") },
            k => { k.Enemy.EffectsManager.AddEffect(k.Effect("Effect_Burning"), k.Stats.StatsStorage, null); return k.HitSeen(k.HeroHit(1f)).Damage; }),
        ["InvulnerabilityUntilHit"] = new(_ => new InvulnerabilityUntilHitPerkLogicBalance { rechargeTime = 1f, activeEffect = "EffectView_Shield" },
            k => k.HeroTakes(k.EnemyHit(10f))),
        ["MaxStacksHandler"] = new(k => new MaxStacksHandlerPerkLogicBalance { observingEffect = k.Effect("Effect_Burning"), addEffectAction = new CombatLogicsTests.Recorded() },
            k => { for (int i = 0; i < k.Effect("Effect_Burning").maxStacks; i++) k.Enemy.EffectsManager.AddEffect(k.Effect("Effect_Burning"), null, null); return CombatLogicsTests.RecordingPerformer.Performed.Count; }),
        ["ReduceTakingDamageByHealth"] = new(_ => new ReduceTakingDamageByHealthPerkLogicBalance { maxDamageByCurrentHealth = 0.1f },
            k => k.HeroTakes(k.EnemyHit(50f))),
        ["RecoverHealth"] = new(_ => new RecoverHealthPerkLogicBalance { maxHealthFactor = 0.2f },
            k => { k.Stats.SetCurrentHealth(k.Max / 2); var room = k.Current.CurrentRoomBalance!; room.isArena = true; k.Current.StartRoom(room); k.Run.Host.Step(40); room.isArena = false; return k.Stats.CurrentHealth / k.Max; }), // the shared room put back
    };

    /// <summary>
    /// The first argument is the key into Cases, and a row without an entry fails on the lookup. A
    /// new logic needs both an entry and a row, since the reflection test below looks at the table
    /// alone.
    /// </summary>
    [Theory]
    // logic, what it changes, when
    [InlineData("Revival", "the death blow is cancelled, health refilled to a share", "a deadly hit, once per run")]
    [InlineData("Perfection", "bonus stats", "room start after a room won unhurt")]
    [InlineData("SecondWind", "bonus stats", "at low health")]
    [InlineData("BonusStatOnHealth", "bonus stats", "while the health share meets the comparison")]
    [InlineData("Unstoppable", "attack speed, one stack per kill", "on kill, until the timeout")]
    [InlineData("DoubleDash", "the dash leaves no cooldown", "a dash after a rested one")]
    [InlineData("BackStab", "damage and crit chance of the hero's hit", "on hit from behind")]
    [InlineData("Penetrator", "armour damage of the hero's hit", "on hit")]
    [InlineData("HunterMark", "an effect on the enemy", "after a projectile hit")]
    [InlineData("AttackAddEffect", "an effect on the enemy", "on hit of the attack type")]
    [InlineData("ModifyComboAttack", "damage of the hero's hit", "on the given combo hit")]
    [InlineData("DamageReductionOnCombo", "damage the hero takes", "during a combo")]
    [InlineData("DamageReductionFromEnemies", "damage the hero takes", "an enemy's hit")]
    [InlineData("DamageReductionFromTraps", "damage the hero takes", "a hit of no character")]
    [InlineData("OnAlert", "damage the hero takes", "an obstacle's attack")]
    [InlineData("AddEffectWhenUseSkill", "an effect on the hero", "on use of the skill")]
    [InlineData("AddEffectOnKill", "an effect on the hero", "on kill")]
    [InlineData("AddEffectWhileUndamaged", "an effect on the hero", "after a period unhurt")]
    [InlineData("AddEffectOnCrit", "an effect on the hero", "on a critical hit given")]
    [InlineData("AddProjectileOnMeleeAttack", "a piercing projectile thrown forward", "each melee swing")]
    [InlineData("CritDamageOnEffects", "crit damage of the hero's hit", "on hit of an enemy with the effect")]
    [InlineData("CritDamageToArmor", "current armour", "on a critical hit given")]
    [InlineData("DeadlyExplosion", "an area attack where the enemy fell", "on kill, after the delay")]
    [InlineData("ExtraDamageByHealth", "damage of every hit the hero makes", "as health falls")]
    [InlineData("Incineration", "damage of the hero's hit, the burn consumed", "on hit of a burning enemy")]
    [InlineData("InvulnerabilityUntilHit", "damage the hero takes", "the first hit per recharge")]
    [InlineData("MaxStacksHandler", "the filled effect traded for an action", "an enemy's effect at full stacks")]
    [InlineData("ReduceTakingDamageByHealth", "damage the hero takes, capped", "on a hit above the cap")]
    [InlineData("RecoverHealth", "current health", "room start")]
    public void A_logic_changes_its_figure_at_its_moment_and_taken_away_leaves_the_hero_exactly_as_before(string logic, string changes, string when)
    {
        // The two texts only describe the case in the test's name; the discard marks them as used.
        _ = (changes, when);
        var @case = Cases[logic];
        using var kit = new Kit();
        // The baseline is read on the same kit that later gets the logic, so both readings share
        // one hero, room and enemy.
        var without = @case.Probe(kit);
        kit.Settle();
        // Taken after Settle, as the second snapshot is, so that the two describe the same resting
        // state.
        var before = kit.Snapshot();

        // The record is built once and kept, because the same instance has to be handed to Remove.
        // For Perfection this call also marks the session progress as passed, which must happen
        // before the logic is added.
        var record = @case.Logic(kit);
        Add(record, kit.Controller);
        var with = @case.Probe(kit);
        // Any difference will do here; the direction of the change is not checked.
        Assert.NotEqual(without, with);
        Remove(record, kit.Controller); // taken away right after its moment, while it may hold something
        kit.Settle();

        Assert.Equal(before, kit.Snapshot());
        // Compared without tolerance, so a probe has to give the same number each time it is
        // played on a settled kit.
        Assert.Equal(without, @case.Probe(kit));
    }

    /// <summary>
    /// Talent and perk logics go to separate registries, so the record's type picks the way;
    /// anything that is neither fails on the cast.
    /// </summary>
    static void Add(object record, PlayerController player)
    {
        if (record is TalentLogicBalance talent) Core.Talents.Logics.AddBehavior(talent, player);
        else Core.Perks.Logics.AddBehavior((PerkLogicBalance)record, player);
    }

    /// <summary>
    /// Must choose the registry by the same test as Add, or the behaviour would be looked for where
    /// it was not put.
    /// </summary>
    static void Remove(object record, PlayerController player)
    {
        if (record is TalentLogicBalance talent) Core.Talents.Logics.RemoveBehaviour(talent, player);
        else Core.Perks.Logics.RemoveBehavior((PerkLogicBalance)record, player);
    }

    /// <summary>
    /// Fails when a logic type is added to the game without a case in the table.
    /// </summary>
    [Fact]
    public void The_table_names_every_logic_kind_but_the_once_per_run_perk_offer()
    {
        // Scans the assembly for concrete subclasses of the two logic bases; abstract ones are
        // skipped since no record can be of such a type.
        var kinds = typeof(TalentLogicBalance).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (t.IsSubclassOf(typeof(TalentLogicBalance)) || t.IsSubclassOf(typeof(PerkLogicBalance))))
            .Select(t => t.Name).ToHashSet();
        using var kit = new Kit();
        // Only the logic half of each case runs, to learn the type it builds; no probe is played.
        // The kit is needed because several of them look up effects.
        var covered = Cases.Values.Select(c => c.Logic(kit).GetType().Name).ToHashSet();
        // What remains are the types without a case, sorted below so that the set's own order does
        // not matter.
        kinds.ExceptWith(covered);
        // Nice start changes nothing on the hero itself: its offer is a perk reward, shown in its own test; the combo
        // defence record is data only, with no behaviour bound to it.
        Assert.Equal(["NiceStartTalentLogicBalance", "PlayerDefenceModifierOnComboTalentLogicBalance"], kinds.Order());
    }
}
