using System.Numerics;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Battle.Combo;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;

namespace Game.Tests.Battle;

/// <summary>
/// The hero's combo in a real battle with a small table of tiers and actions: each case is a script of steps, one
/// step a frame apart unless it waits, with the meter and tier expected after it.
/// </summary>
public sealed class ComboSystemTests
{
    // Tiers: None 0, Good 10 (damage x2), Top 30 (+0.5 crit). Decay after 2 s at 10/s; a taken hit drops 6.
    static void Balance(GameBalance b)
    {
        b.comboSystem = new ComboBalanceSection
        {
            timeToDecay = 2f, comboPointsDecayRate = 10f, comboPointsDropByDamage = 6f, multiKillTime = 1f,
            tiers =
            [
                new ComboTierBalance { name = "None", pointsRequired = 0f },
                new ComboTierBalance { name = "Top", pointsRequired = 30f, bonusStats = new BonusStats([new StatValue(StatId.CritChance, 0.5f)], null) },
                new ComboTierBalance { name = "Good", pointsRequired = 10f, bonusStats = new BonusStats(null, [new StatValue(StatId.Damage, 2f)]) },
            ],
            comboActions =
            [
                new CommonComboAction { type = ComboActionType.BasicDamage, comboPoints = 1f },
                new CommonComboAction { type = ComboActionType.BasicKill, comboPoints = 5f },
                new CommonComboAction { type = ComboActionType.DashKill, comboPoints = 7f },
                new CommonComboAction { type = ComboActionType.ProjectileKill, comboPoints = 8f },
                new CommonComboAction { type = ComboActionType.AreaKill, comboPoints = 9f },
                new CommonComboAction { type = ComboActionType.TrapKill, comboPoints = 4f },
                new MultiKillComboAction { killsNumber = 2, comboPoints = 20f },
                new MultiKillComboAction { killsNumber = 3, comboPoints = 40f },
            ],
        };
    }

    sealed class Kit : CombatRoomKit
    {
        public readonly List<string> Events = new();
        public ComboSystemController Combo => Battle.ComboSystem;

        public Kit() : base(Balance)
        {
            LoadCurrentRoom();
            WalkIntoActivator();
            Run.Host.Step(60);
            // Spare enemies keep the battle going whatever the script kills; none of them strikes back.
            var balance = BattleController.LiveEnemies.First().balance;
            for (int i = 0; i < 4; i++) Battle.SpawnEnemy(balance, Hero.Transform.Position + new Vector3(6f + i, 0f, 6f), true);
            foreach (var e in BattleController.LiveEnemies) e.BrainTasksManager.Enabled = false;
            Combo.TierChangedEvent += t => Events.Add("tier " + t.name);
            Combo.DefaultTierApplyedEvent += () => Events.Add("default");
            Combo.MultiKillActionTriggeredEvent += a => Events.Add("multi " + a.killsNumber);
            Combo.ActionTriggeredEvent += a => Events.Add("action " + a.type);
        }

        CharacterOperator Enemy() => BattleController.LiveEnemies.First(e => !e.IsDead);

        DamageInfo FromHero(float damage, AttackType kind) =>
            new(null, DamageType.Instant | DamageType.Hit, damage) { AttackInfo = new CharacterAttackInfo(Hero, kind, 0f, 1f) };

        /// <summary>d: a hero's hit; kM/kD/kP/kA: a kill by melee, dash, projectile, area; kT: a trap's kill; h: the hero hit; wN: N seconds.</summary>
        public void Do(string step)
        {
            switch (step[0])
            {
                case 'd': Enemy().DamageController.TakeDamage(FromHero(0.01f, AttackType.Melee)); break;
                case 'h': Hero.DamageController.TakeDamage(new DamageInfo(null, DamageType.Instant | DamageType.Hit, 0.01f)); break;
                case 'k':
                    var enemy = Enemy();
                    if (step[1] == 'T') enemy.DamageController.TakeDamage(new DamageInfo(null, DamageType.Instant | DamageType.Hit, 1e6f));
                    else enemy.DamageController.TakeDamage(FromHero(1e6f, step[1] switch
                    {
                        'D' => AttackType.Dash, 'P' => AttackType.Projectile, 'A' => AttackType.Area, _ => AttackType.Melee,
                    }));
                    break;
                case 'w': Run.Host.Step((int)MathF.Round(float.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture) * 60f)); return;
            }
            Run.Host.Step();
        }
    }

    public static TheoryData<string, float, string> Scripts => new()
    {
        // A kill's points depend on how it was made; a hit that does not kill pays the hit's point only.
        { "kM", 6f, "None" }, // 5 for the kill, then 1 for the hit that made it
        { "kD", 8f, "None" },
        { "kP", 9f, "None" },
        { "kA", 10f, "Good" },
        { "kT", 4f, "None" },
        { "d d d", 3f, "None" },
        // Tiers: reached one at a time, lost by taken hits.
        { "kA h", 4f, "None" },
        { "kA kA kA kA", 30f, "Top" }, // 40 is held at the top tier's 30
        { "kA kA kA kA h", 24f, "Good" },
        { "h h", 0f, "None" }, // never below 0
        // Decay: nothing for 2 s after the last gain, then 10 a second.
        { "kA w1.9", 10f, "Good" },
        { "kA w2.5", 4.75f, "None" }, // within a frame of decay
        { "kA w5", 0f, "None" },
        // Multi-kills pay once their second has passed: 2 kills 20, 3 kills 40 (only the best of a streak).
        { "kM kM w0.5", 12f, "Good" },
        { "kM kM w1.2", 30f, "Top" }, // 12 + 20 = 32, held at 30
        { "kT kT w1.2", 28f, "Good" },
        { "kT w1.1 kT w1.2", 8f, "None" }, // two streaks of one kill pay nothing
        { "kT kT kT w1.2", 30f, "Top" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Points_and_tiers_follow_the_script(string script, float meter, string tier)
    {
        using var kit = new Kit();
        foreach (var step in script.Split(' ')) kit.Do(step);
        Assert.Equal(meter, kit.Combo.TierProgressPoints, 0.2f);
        Assert.Equal(tier, kit.Combo.CurrentTier!.name);
    }

    [Fact]
    public void A_tier_brings_its_bonus_while_it_lasts_and_drops_one_tier_at_a_time()
    {
        using var kit = new Kit();
        var stats = kit.Hero.StatsController;
        var damage = stats.GetStatValue(StatId.Damage);
        var crit = stats.GetStatValue(StatId.CritChance);

        foreach (var s in "kA kA kA kA".Split(' ')) kit.Do(s);
        Assert.Equal(["tier Good", "tier Top"], kit.Events.Where(e => e.StartsWith("tier")));
        Assert.Equal(crit + 0.5f, stats.GetStatValue(StatId.CritChance), 4);
        Assert.Equal(damage, stats.GetStatValue(StatId.Damage), 4); // the Good bonus went with the Good tier

        // Four kills in a second paid the three-kill bonus; the meter then decays to 0 through the tiers.
        kit.Events.Clear();
        kit.Do("w8");
        Assert.Equal(["multi 3", "tier Good", "tier None", "default"], kit.Events);
        Assert.Equal(crit, stats.GetStatValue(StatId.CritChance), 4);
        Assert.Equal(damage, stats.GetStatValue(StatId.Damage), 4);
    }

    [Fact]
    public void A_chain_counts_from_the_last_empty_meter_and_the_win_pays_a_pending_streak_into_the_rating()
    {
        using var kit = new Kit();
        kit.Do("kT");
        kit.Do("h"); // 4 - 6: the meter is empty again
        kit.Do("w1.1"); // a streak of one kill pays nothing
        kit.Do("kT");
        Assert.Equal(4f, kit.Combo.CurrentComboPoints);
        kit.Do("d");
        Assert.Equal(5f, kit.Combo.CurrentComboPoints);

        ComboRatingInfo? rating = null;
        kit.Combo.RatingCalculatedEvent += r => rating = r;
        var stats = kit.Hero.StatsController;
        var damage = stats.GetStatValue(StatId.Damage);
        kit.Do("kT"); // a second kill within the second: a streak of two
        kit.Battle.ForceWin();
        Assert.NotNull(rating);
        // 4 + 4 + 1 + 4 gained, then the streak's 20 paid at the win (9 + 20): the rating's tier is the one reached by then.
        Assert.Equal(33f, rating!.Value.Points, 3);
        Assert.Equal("Good", rating.Value.BestTier!.name);
        Assert.Contains("multi 2", kit.Events);
        Assert.False(kit.Combo.IsActive);
        Assert.True(stats.GetStatValue(StatId.Damage) <= damage + 1e-4f, "the tier bonuses leave with the finished combo");
    }
}
