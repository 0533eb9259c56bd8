/*
 * Checks how a hit is built from the attacker's stats and then worked through by its target,
 * mostly with a hero striking a pinned swordsman. CreateDamageInfo fixes damage and crit figures
 * when the hit is made; TakeDamage then applies dodge, processors, crit, armour and health and
 * raises the events. The tests listen to those events to see the order and the reported amounts.
 * Randomness is either ruled out by the chosen stats or reproduced with a generator of known seed,
 * so outcomes are exact.
 */
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;

namespace Game.Tests.Characters;

/// <summary>The damage pipeline step by step: record, dodge, processors, crit, block, armour and health, vetoes, events, death or stun.</summary>
public class DamageTests
{
    /// <summary>
    /// damageMod multiplies the attacker's Damage stat and is not a number of points: with the
    /// hero's 12, 2 gives a hit of 24, and amount / 12 gives exactly amount.
    /// </summary>
    static AttackBalance Attack(float damageMod, int power = 0, DamageType type = DamageType.Instant | DamageType.Hit) =>
        new() { damageMod = damageMod, power = power, damageType = type, stunAnimationName = "Stun 1" };

    /// <summary>
    /// Each row starts from 12 x 2 = 24. Melee adds 0.5 to a multiplier of 1, so 24 x 1.5 = 36;
    /// Projectile doubles it to 48, with crit chance 0.05 + 0.2 and crit multiplier 1.5 x 2. Area
    /// changes only the chance, to 0.05 + 0.1, and Dash changes nothing. Unknown has no damage
    /// multiplier, so its damage is 0, though the crit figures are still filled in.
    /// </summary>
    [Theory]
    // attack type, damage, crit chance, crit damage multiplier (hero: Damage 12, crit 0.05 x1.5; the attack doubles)
    [InlineData(AttackType.Melee, 36f, 0.05f, 1.5f)]
    [InlineData(AttackType.Projectile, 48f, 0.25f, 3f)]
    [InlineData(AttackType.Dash, 24f, 0.05f, 1.5f)]
    [InlineData(AttackType.Area, 24f, 0.15f, 1.5f)]
    [InlineData(AttackType.Unknown, 0f, 0.05f, 1.5f)]
    public void A_characters_hit_takes_its_attack_type_stats_when_it_is_made(AttackType type, float damage, float critChance, float critMod)
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero");
        var s = hero.StatsController;
        // Const stats are added to the base and mod stats multiply it, so swapping the two calls
        // would change the expected figures.
        s.AddConstStat(new StatValue(StatId.MeleeAttackDamageMod, 0.5f));
        s.AddModStat(new StatValue(StatId.ProjectileAttackDamageMod, 2f));
        s.AddConstStat(new StatValue(StatId.ProjectileAttackExtraCritChance, 0.2f));
        s.AddModStat(new StatValue(StatId.ProjectileAttackCritDamageMod, 2f));
        s.AddModStat(new StatValue(StatId.ProjectileSpeedMod, 5f)); // must not leak into the crit multiplier
        s.AddConstStat(new StatValue(StatId.AreaAttackExtraCritChance, 0.1f));

        var info = hero.DamageController.CreateDamageInfo(null, Attack(2f, type: DamageType.Fire), type);
        Assert.Equal(damage, info.Damage, 4);
        Assert.Equal(critChance, info.AttackInfo.CritChance, 4);
        Assert.Equal(critMod, info.AttackInfo.CritDamageMod, 4);
        Assert.Equal(DamageType.Fire, info.DamageType);
        Assert.Same(hero, info.AttackInfo.Attacker);
        Assert.Equal(type != AttackType.Unknown, info.HasAttackInfo);
        Assert.Equal(1f, info.ArmorDamageMod);

        // Read when the hit is created and multiplied on top of the rest: a melee hit of 36
        // becomes 54, while Unknown stays at 0.
        hero.DamageController.extraDamageMod = 1.5f;
        Assert.Equal(damage * 1.5f, hero.DamageController.CreateDamageInfo(null, Attack(2f), type).Damage, 4);
    }

    /// <summary>
    /// The multiplier says how many armour points one point of damage costs. In the second row 10
    /// armour at rate 2 stops only 5 of the 30, so 25 reach health. The damage reported is armour
    /// lost plus health lost, 10 + 25 = 35, and can therefore exceed the hit.
    /// </summary>
    [Theory]
    // armour, hit, armour multiplier, damage reduction -> armour left, health lost, damage taken
    [InlineData(10f, 30f, 1f, 0f, 0f, 20f, 30f)]
    [InlineData(10f, 30f, 2f, 0f, 0f, 25f, 35f)]
    [InlineData(60f, 30f, 2f, 0f, 0f, 0f, 60f)]    // exactly d x m: armour soaks it all
    [InlineData(0f, 50f, 1f, 0f, 0f, 50f, 50f)]
    [InlineData(20f, 40f, 1f, 0.5f, 0f, 0f, 20f)]  // halved first, then soaked
    [InlineData(5f, 40f, 1f, 1.5f, 5f, 0f, 0f)]    // a reduction of 1 or more turns every hit into nothing
    [InlineData(0f, 40f, 1f, -1f, 0f, 40f, 40f)]   // a negative reduction changes nothing
    public void Armour_soaks_at_the_hits_rate_and_the_rest_reaches_health(float armor, float hit, float mod, float reduction,
        float armorLeft, float healthLost, float taken)
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee");
        var s = e.StatsController;
        s.AddConstStat(new StatValue(StatId.DamageReduction, reduction));
        // Well above the pinned 40, so even the row that costs 50 health leaves the enemy alive
        // and health can be compared exactly.
        s.SetCurrentHealth(100f);
        s.SetCurrentArmor(armor);
        float? reported = null;
        e.DamageController.DamageTakenEvent += (_, info, died) => reported = info.Damage;

        // A continuous hit without an attacker draws neither dodge nor crit, which leaves armour
        // and reduction as the only influences.
        var d = new DamageInfo(null, DamageType.Continuous, hit);
        d.ModArmorDamage(mod);
        e.DamageController.TakeDamage(d);

        Assert.Equal(armorLeft, s.CurrentArmor, 4);
        Assert.Equal(100f - healthLost, s.CurrentHealth, 4);
        // The event must fire even when reduction brings the hit to nothing; without it the value
        // would be null and this line would throw.
        Assert.Equal(taken, reported!.Value, 4);
        Assert.False(e.IsDead);
    }

    /// <summary>
    /// Overkill is cut from health but not from the report: 54 on 40 health leaves 0, not -14, and
    /// still reports 54. Damage equal to the remaining health already kills.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(0f, 41f)]
    [InlineData(0f, 54f)]
    [InlineData(20f, 74f)] // armour soaks 20, 54 reaches the 40 health
    public void A_killing_blow_leaves_health_at_zero_and_reports_the_whole_hit(float armor, float hit)
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee"); // 40 health
        var s = e.StatsController;
        s.SetCurrentArmor(armor);
        float? reported = null;
        e.DamageController.DamageTakenEvent += (_, info, died) => reported = info.Damage;
        e.DamageController.TakeDamage(new DamageInfo(null, DamageType.Continuous, hit));
        Assert.True(e.IsDead);
        Assert.Equal((0f, 0f), (s.CurrentHealth, s.CurrentArmor));
        Assert.Equal(hit, reported!.Value, 4);
    }

    public enum Case { Plain, Dodged, ContinuousThroughDodge, Invulnerable, Dead, Zeroed, Blocked, Killing, Vetoed, FireKill, FrozenKill, Stun, ArmouredNoStun, FortitudeEqualsPower }

    /// <summary>
    /// Taken comes before given, and died after both. "stunned" is no event: the test adds it after
    /// TakeDamage returns, by looking at the flag. A vetoed death still reports its full damage,
    /// with False for died.
    /// </summary>
    [Theory]
    [InlineData(Case.Plain, "taken 10 False|given 10")]
    [InlineData(Case.Dodged, "dodged")]
    [InlineData(Case.ContinuousThroughDodge, "taken 10 False|given 10")]
    [InlineData(Case.Invulnerable, "")]
    [InlineData(Case.Dead, "")]
    [InlineData(Case.Zeroed, "")]
    [InlineData(Case.Blocked, "blocked")]
    [InlineData(Case.Killing, "taken 50 True|given 50|died Default")]
    [InlineData(Case.Vetoed, "taken 50 False|given 50")]
    [InlineData(Case.FireKill, "taken 50 True|given 50|died Fire")]
    [InlineData(Case.FrozenKill, "taken 50 True|given 50|died Ice")]
    [InlineData(Case.Stun, "taken 10 False|given 10|stunned")]
    [InlineData(Case.ArmouredNoStun, "taken 10 False|given 10")]
    [InlineData(Case.FortitudeEqualsPower, "taken 10 False|given 10")]
    public void The_pipeline_raises_its_events_in_order(Case c, string expected)
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0, -3);
        // Multiplies the crit chance to 0, so no lucky roll can alter the logged amounts.
        hero.StatsController.AddModStat(new StatValue(StatId.CritChance, 0f));
        var e = kit.Spawn("Enemy_Melee", 0, 0); // 40 health, no armour, fortitude 0
        var log = new List<string>();
        var dc = e.DamageController;
        dc.DamageTakenEvent += (_, info, died) => log.Add($"taken {info.Damage:0.##} {died}");
        dc.DamageDodgedEvent += _ => log.Add("dodged");
        dc.DamageBlockedEvent += _ => log.Add("blocked");
        hero.DamageController.DamageGivenEvent += info => log.Add($"given {info.Damage:0.##}");
        e.DiedEvent += op => log.Add("died " + op.DeathContextId);

        float amount = c is Case.Killing or Case.Vetoed or Case.FireKill or Case.FrozenKill ? 50f : 10f;
        var type = c switch
        {
            Case.ContinuousThroughDodge => DamageType.Continuous,
            Case.FireKill => DamageType.Instant | DamageType.Fire,
            _ => DamageType.Instant | DamageType.Hit,
        };
        // Only a power above fortitude stuns: 5 against 0 does, 3 against 3 does not.
        int power = c is Case.Stun or Case.ArmouredNoStun ? 5 : c == Case.FortitudeEqualsPower ? 3 : 0;
        var info = hero.DamageController.CreateDamageInfo(null, Attack(amount / 12f, power, type), AttackType.Melee);

        switch (c)
        {
            // A chance above 1 beats any draw, so an instant hit surely misses; the continuous one
            // lands because it never asks.
            case Case.Dodged or Case.ContinuousThroughDodge: e.StatsController.AddConstStat(new StatValue(StatId.DodgeChance, 1.1f)); break;
            case Case.Invulnerable: e.IsInvulnerable = true; break;
            // The preparing death raises its own event, so the log is cleared to keep only what
            // the hit itself causes.
            case Case.Dead: e.Die(Game.Scripts.Balance.Characters.Death.DeathContextId.Default); log.Clear(); break;
            case Case.Zeroed: dc.RegisterTakeDamageProcessor((_, i) => { i.ModDamage(0f); return i; }); break;
            case Case.Blocked: dc.RegisterTakeDamageProcessor((_, i) => { i.SetIsBlocked(true); i.ModDamage(0f); return i; }); break;
            case Case.Vetoed:
                // One false is enough to prevent the death, even when another processor has
                // answered true.
                dc.RegisterDeadlyDamageProcessor((_, _) => true);
                dc.RegisterDeadlyDamageProcessor((_, _) => false);
                break;
            case Case.FrozenKill: e.IsFrozen = true; break;
            case Case.ArmouredNoStun: e.StatsController.SetCurrentArmor(20f); break;
            case Case.FortitudeEqualsPower: e.StatsController.AddConstStat(new StatValue(StatId.Fortitude, 3f)); break;
        }
        dc.TakeDamage(info);
        if (e.IsStun) log.Add("stunned");

        Assert.Equal(expected, string.Join("|", log));
        if (c == Case.Killing) Assert.Equal(50f, dc.LastDamageInfo.Damage, 3);
    }

    /// <summary>
    /// Replays the draws with a second generator of the same seed. A dodged hit uses one draw, an
    /// instant hit that lands uses two and a continuous hit one, for the crit. Any extra, missing
    /// or reordered draw in the pipeline shifts all later results and breaks the comparison.
    /// </summary>
    [Fact]
    public void Dodge_is_drawn_before_the_crit_and_continuous_hits_draw_no_dodge()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0, -3);
        hero.StatsController.AddConstStat(new StatValue(StatId.CritChance, 0.45f)); // 0.5 in all
        var e = kit.Spawn("Enemy_Melee", 0, 0);
        e.StatsController.AddConstStat(new StatValue(StatId.DodgeChance, 0.3f));
        var seen = new List<char>();
        e.DamageController.DamageDodgedEvent += _ => seen.Add('d');
        e.DamageController.DamageTakenEvent += (_, i, _) => seen.Add(i.IsCrit ? 'c' : 'h');

        const int Seed = 99;
        // Reseeded after spawning, so that draws made while setting up the characters cannot put
        // the mirror out of step.
        Rng.Shared.Reseed(Seed);
        var expected = new List<char>();
        var mirror = new Rng(Seed);
        for (int i = 0; i < 40; i++)
        {
            bool continuous = i % 5 == 4;
            var attack = Attack(1f / 12f, type: continuous ? DamageType.Continuous : DamageType.Instant);
            // Refilled for every hit: forty hits of 1, or 1.5 when critical, could otherwise use
            // up the 40 health and end the sequence early.
            e.StatsController.SetCurrentHealth(1000f);
            e.DamageController.TakeDamage(hero.DamageController.CreateDamageInfo(null, attack, AttackType.Melee));
            if (!continuous && 0.3f > mirror.Value) { expected.Add('d'); continue; }
            expected.Add(mirror.Value < 0.5f ? 'c' : 'h');
        }
        Assert.Equal(new string(expected.ToArray()), new string(seen.ToArray()));
        // Makes sure the seed produces all three outcomes, so the match above covers each branch.
        Assert.Contains('d', seen);
        Assert.Contains('c', seen);
        Assert.Contains('h', seen);
    }

    /// <summary>
    /// The roll is compared with chance plus bonus: 0.5 + 0.1 beats a draw of 0.55, while 0.5 alone
    /// loses to 0.7. Keep each draw more than 0.0008 away from its total, since FixedRng only comes
    /// that close to the number asked for.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.01f, false)]
    [InlineData(0.6f, 0.4f, 0.999f, true)]  // the bonus counts
    [InlineData(0.5f, 0f, 0.7f, false)]
    [InlineData(0.5f, 0.1f, 0.55f, true)]
    public void The_crit_roll_is_strictly_below_the_chance(float chance, float bonus, float draw, bool crit)
    {
        var info = new DamageInfo(null, new AttackBalance(), 10f, new CharacterAttackInfo(null, AttackType.Melee, chance, 2f));
        info.AddCritChance(bonus);
        var settled = DamageInfo.CheckCritAttack(info, FixedRng(draw));
        Assert.Equal(crit, settled.IsCrit);
        Assert.Equal(crit ? 20f : 10f, settled.Damage);
        // Without attack info there is no crit, however low the draw.
        var trap = DamageInfo.CheckCritAttack(new DamageInfo(null, DamageType.Fire, 10f), FixedRng(0.01f));
        Assert.False(trap.IsCrit);
    }

    /// <summary>A source whose first draw is within a hair of the given number.</summary>
    static Rng FixedRng(float value)
    {
        // Tries seeds in order and returns a new generator for the matching one, because the one
        // just tested has already spent its first draw.
        for (int seed = 0; seed < 200_000; seed++)
            if (MathF.Abs(new Rng(seed).Value - value) < 0.0008f) return new Rng(seed);
        throw new InvalidOperationException("no seed draws " + value);
    }

    [Fact]
    public void A_damage_receiver_hands_hits_to_its_listeners_and_swallows_them_without_any()
    {
        using var kit = new CharacterKit();
        var r = new SceneObject("Zone").AddComponent<DamageReceiver>();
        // A hit before anyone has subscribed must pass without throwing.
        r.TakeDamage(new DamageInfo(null, DamageType.Hit, 5f));
        float got = 0;
        r.DamageReceivedEvent += i => got = i.Damage;
        r.TakeDamage(new DamageInfo(null, DamageType.Hit, 5f));
        Assert.Equal(5f, got);
        var info = new DamageInfo(null, DamageType.Hit, 5f);
        // The multiplier acts only on the damage present at that moment: 5 x 0 = 0, then 0 + 7 =
        // 7. A zeroed hit can be given damage again.
        info.ModDamage(0f);
        info.AddDamage(7f);
        Assert.Equal(7f, info.Damage);
    }
}
