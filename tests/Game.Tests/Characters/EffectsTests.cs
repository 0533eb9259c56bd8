/*
 * Puts effects on spawned characters through their EffectsManager and checks how stacks, timers,
 * stats, damage and health change as simulated time passes. Each test builds its own CharacterKit,
 * spawns a carrier, adds effects and then moves the clock with Step or Seconds, because expiry and
 * periodic hits show only once frames have run. Copy gives a test a balance with its own limits
 * and durations, and Recorder keeps the stack counts that the change events report. The expected
 * numbers follow from the exact order of adding and stepping, so moving one call shifts the
 * results after it.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Death;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Effects;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Stats;

namespace Game.Tests.Characters;

/// <summary>Effects over frames: stacking, refresh, expiry, and ending cleanly with their carrier.</summary>
public class EffectsTests
{
    /// <summary>
    /// Clones the balance through the protected MemberwiseClone, reached by reflection, so that
    /// edit can assign fields without altering the one passed in. The copy is shallow: objects held
    /// in reference fields stay shared, so edit should assign new ones and not change them in
    /// place.
    /// </summary>
    static T Copy<T>(T balance, string id, Action<T> edit) where T : EffectBalance, new()
    {
        var b = (T)typeof(T).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(balance, null)!;
        b.Name = id;
        edit(b);
        return b;
    }

    /// <summary>
    /// Hears only what happens after its construction, and never unsubscribes itself. Counts of
    /// different effects land in one list in the order the events arrive, with nothing to tell
    /// which effect sent them.
    /// </summary>
    sealed class Recorder
    {
        public readonly List<int> Stacks = new();
        public Recorder(CharacterOperator op) => op.EffectsManager.EffectChangedEvent += (_, info) => Stacks.Add(info.CurrentStacks);
    }

    [Fact]
    public void Stacks_fill_to_the_limit_then_replace_the_oldest_and_expire_one_by_one()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee");
        var rec = new Recorder(e);
        var frag = Copy((FragilityEffectBalance)kit.Effect("Effect_Fragility"), "Effect_Test", b => { b.maxStacks = 3; b.duration = 5f; b.incomingDamageMod = 1f; });
        var em = e.EffectsManager;
        // A second passes after each add, so the stacks start at 0, 1 and 2 and the clock stands
        // at 3 when the fourth is added. The spacing is what lets them expire one at a time later.
        for (int i = 0; i < 3; i++) { em.AddEffect(frag, null, null); kit.Seconds(1f); }
        Assert.Equal([1, 2, 3], rec.Stacks);
        em.AddEffect(frag, null, null); // the fourth, still within the first's time: replaces the oldest, no event
        Assert.Equal([1, 2, 3], rec.Stacks);
        Assert.True(em.TryGetBehavior<FragilityEffectBehaviour>(out var b));
        Assert.Equal(3, b!.CurrentStacks);
        Assert.True(b.IsMaxStacks);
        // Moves the clock from 3 to 6.1; the extra tenth keeps this check and the two after it
        // clear of the exact end times.
        kit.Seconds(3.1f); // the stacks made at 1, 2 and 3 end at 6, 7 and 8
        Assert.Equal([1, 2, 3, 2], rec.Stacks);
        kit.Seconds(1f);
        Assert.Equal([1, 2, 3, 2, 1], rec.Stacks);
        kit.Seconds(1f);
        Assert.Equal([1, 2, 3, 2, 1, 0], rec.Stacks);
        // The fall to 0 stacks also takes the effect out of the manager; no RemoveEffect call is
        // needed.
        Assert.False(em.HasEffect(frag));
        Assert.Equal(0, em.EffectsCount);
    }

    [Fact]
    public void A_single_stack_effect_applied_again_only_renews_its_time_and_a_second_view_override_is_not_used()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee");
        var rec = new Recorder(e);
        var freeze = kit.Effect("Effect_Freeze"); // 1 stack, 2 s
        e.EffectsManager.AddEffect(freeze, null, null);
        Assert.True(e.IsFrozen);
        Assert.Equal(0f, e.View!.animator.Speed);
        kit.Seconds(1.5f);
        // Comes while the first 2 s are still running, so it renews the existing behaviour, and
        // the view spawned by the first add stays.
        e.EffectsManager.AddEffect(freeze, null, "EffectView_Heal");
        // The clock is now at 3 s, past the first end at 2 s, so a character still frozen here
        // proves the renewal.
        kit.Seconds(1.5f);
        Assert.True(e.IsFrozen); // renewed at 1.5 s: lasts to 3.5 s
        Assert.True(e.EffectsManager.TryGetBehavior<FreezeEffectBehavior>(out var b));
        Assert.Equal("EffectView_Freeze", b!.SpawnedEffectView!.Owner.Name);
        kit.Seconds(0.6f);
        Assert.False(e.IsFrozen);
        Assert.Equal(1f, e.View.animator.Speed);
        // The renewal left the count at 1 and so raised no event: only the start and the end are
        // recorded.
        Assert.Equal([1, 0], rec.Stacks);
    }

    [Fact]
    public void A_shortened_newest_stack_ends_first_and_a_permanent_effect_keeps_one_stack()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee");
        var bonus = kit.Effect("Effect_BonusStats"); // 5 stacks, 8 s
        e.EffectsManager.AddEffect(bonus, null, null);
        e.EffectsManager.AddEffect(bonus, null, null);
        // Touches the newest stack alone. After 0.6 s that one is gone and the other has 8 − 0.6 =
        // 7.4 s left, which StackTimes holds as remaining time.
        e.EffectsManager.OverrideDuration(bonus, 0.5f);
        kit.Seconds(0.6f);
        e.EffectsManager.TryGetBehavior<BonusStatsEffectBehavior>(out var b);
        Assert.Equal(1, b!.CurrentStacks);
        Assert.Equal(7.4f, b.StackTimes[0], 1);

        var permanent = Copy((InvulnerabilityEffectBalance)kit.Effect("Effect_Invulnerability"), "Effect_Forever", x => x.isPermanent = true);
        e.EffectsManager.AddEffect(permanent, null, null);
        e.EffectsManager.AddEffect(permanent, null, null);
        // Far longer than the 3 s this effect normally lasts, so its survival comes from
        // isPermanent. The second add did not raise the count either, and RemoveEffect is what
        // ends it.
        kit.Seconds(10f);
        Assert.True(e.EffectsManager.TryGetBehavior<InvulnerabilityEffectBehavior>(out var inv));
        Assert.Equal(1, inv!.CurrentStacks);
        e.EffectsManager.RemoveEffect(permanent);
        Assert.False(e.EffectsManager.HasEffect(permanent));
    }

    [Fact]
    public void Burning_hits_on_its_first_frame_then_once_a_second_for_the_sources_damage_per_stack()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0, -3); // Damage 12
        var e = kit.Spawn("Enemy_Charger");   // 70 health, 30 armour
        e.StatsController.SetCurrentArmor(0f);
        // The four hits below add up to 10 + 30 + 30 + 30 = 100, which would kill a carrier with
        // 70 health before the last one was counted.
        e.StatsController.SetCurrentHealth(1000f);
        // With the hero's damage of 12 this gives 12 × 10/12 = 10 a second for each stack. The 10
        // s duration outlasts the 3 s the test runs.
        var burning = Copy((BurningEffectBalance)kit.Effect("Effect_Burning"), "Effect_Burning", b => { b.dpsMod = 10f / 12f; b.duration = 10f; });
        var hits = new List<float>();
        e.DamageController.DamageTakenEvent += (_, i, _) => hits.Add(MathF.Round(i.Damage, 2));

        e.EffectsManager.AddEffect(burning, hero.StatsController.StatsStorage, null);
        kit.Step();
        Assert.Equal([10f], hits);
        // Two more stacks bring no hit of their own; they raise the next regular one to 3 × 10 =
        // 30.
        e.EffectsManager.AddEffect(burning, hero.StatsController.StatsStorage, null);
        e.EffectsManager.AddEffect(burning, hero.StatsController.StatsStorage, null);
        kit.Seconds(1f);
        Assert.Equal([10f, 30f], hits);
        kit.Seconds(2f);
        Assert.Equal([10f, 30f, 30f, 30f], hits);
        // Burning hits that do not kill leave the carrier's death context at its default.
        Assert.Equal(DeathContextId.Default, e.DeathContextId);
    }

    /// <summary>
    /// Both rows fit a base limit of 3: 2.5 rounds to 2 and gives 5, 3.5 rounds to 4 and gives 7.
    /// Rounding halves upwards would give 6 in the first row.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 5)] // halves go to the even neighbour: 2
    [InlineData(3.5f, 7)] // and 4
    public void The_burning_sources_extra_stacks_raise_the_limit(float extra, int limit)
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0, -3);
        // The stat belongs to the source, not to the carrier; it reaches the effect through the
        // stats storage passed to AddEffect.
        hero.StatsController.AddConstStat(new StatValue(StatId.BurningExtraStacks, extra));
        var e = kit.Spawn("Enemy_Melee");
        e.EffectsManager.AddEffect(kit.Effect("Effect_Burning"), hero.StatsController.StatsStorage, null);
        e.EffectsManager.TryGetBehavior<BurningEffectBehavior>(out var b);
        Assert.Equal(limit, b!.MaxStacks);
    }

    [Fact]
    public void A_burning_with_no_source_never_reads_a_missing_one_and_hurts_nothing()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee");
        // Without a source there is no damage stat to multiply, so Dps comes out as 0. The effect
        // itself still runs on the carrier, as the last two checks show.
        e.EffectsManager.AddEffect(kit.Effect("Effect_Burning"), null, null);
        kit.Seconds(2f);
        Assert.Equal(40f, e.StatsController.CurrentHealth);
        Assert.True(e.EffectsManager.TryGetBehavior<BurningEffectBehavior>(out var b));
        Assert.Equal(0f, b!.Dps);
    }

    [Fact]
    public void Bonus_stats_follow_the_stack_count_and_are_gone_after_the_effect()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee"); // Damage 6, +2 per stack
        var bonus = kit.Effect("Effect_BonusStats");
        for (int i = 0; i < 3; i++) e.EffectsManager.AddEffect(bonus, null, null);
        Assert.Equal(12f, e.StatsController.GetStatValue(StatId.Damage), 3);
        // Cuts off the newest of three stacks, so damage goes from 6 + 3 × 2 = 12 to 6 + 2 × 2 =
        // 10.
        e.EffectsManager.OverrideDuration(bonus, 0.2f);
        kit.Seconds(0.3f);
        Assert.Equal(10f, e.StatsController.GetStatValue(StatId.Damage), 3);
        // Two stacks are still on, and removing the effect takes back the bonus of both at once.
        e.EffectsManager.RemoveEffect(bonus);
        Assert.Equal(6f, e.StatsController.GetStatValue(StatId.Damage), 3);
        Assert.Equal(3.5f, e.StatsController.GetStatValue(StatId.MovementSpeed), 3);
    }

    [Fact]
    public void Heal_heals_per_second_and_stack_up_to_the_maximum_and_the_begun_second_at_its_end()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Charger"); // 70 health
        var heal = Copy((HealEffectBalance)kit.Effect("Effect_Heal"), "Effect_Heal", b => { b.healPerSecond = 4f; b.maxStacks = 2; b.duration = 10f; });
        e.StatsController.SetCurrentHealth(20f);
        e.EffectsManager.AddEffect(heal, null, null);
        e.EffectsManager.AddEffect(heal, null, null);
        // Two stacks heal 2 × 4 = 8 a second, paid by whole seconds: 20 + 16 = 36. The begun 0.05
        // s is not in the health yet.
        kit.Seconds(2.05f);
        Assert.Equal(36f, e.StatsController.CurrentHealth, 2);
        kit.Seconds(0.5f);
        // Ending the effect pays out the begun second in proportion, here 0.55 × 8 = 4.4 on top of
        // 36.
        e.EffectsManager.RemoveEffect(heal);
        Assert.Equal(40.4f, e.StatsController.CurrentHealth, 1); // 0.55 of a second at 8 a second
        e.StatsController.SetCurrentHealth(69f);
        // One stack is worth 4 a second, so the first payment from 69 would already pass the
        // maximum; health has to stop at 70.
        e.EffectsManager.AddEffect(heal, null, null);
        kit.Seconds(2f);
        Assert.Equal(70f, e.StatsController.CurrentHealth);
    }

    [Fact]
    public void A_carrier_that_dies_keeps_its_death_no_final_heal_and_its_damage_controller_off()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero");
        hero.EffectsManager.AddEffect(kit.Effect("Effect_Heal"), null, null);
        var invulnerability = kit.Effect("Effect_Invulnerability");
        kit.Seconds(0.5f);
        // Made after the heal was added, so the heal's first stack is missing from the list and
        // only its end shows up.
        var rec = new Recorder(hero);
        // Health reaches 0 before Die is called, with half a second of healing begun. If ending
        // the heal paid that out as a normal removal does, the dead hero would be left with health
        // above 0.
        hero.StatsController.SetCurrentHealth(0f);
        hero.EffectsManager.AddEffect(invulnerability, null, null);
        Assert.True(hero.IsInvulnerable);
        Assert.False(hero.DamageController.Enabled);
        hero.Die(DeathContextId.Default);

        Assert.Equal(0f, hero.StatsController.CurrentHealth);
        Assert.Equal(0, hero.EffectsManager.EffectsCount);
        Assert.Equal([1, 0, 0], rec.Stacks); // invulnerability's first stack, then both effects report their end
        Assert.False(hero.IsInvulnerable);
        // Invulnerability had switched the controller off, and its end must not switch it on again
        // for a dead character. Resurrect turns it back on.
        Assert.False(hero.DamageController.Enabled);
        hero.Resurrect();
        Assert.True(hero.DamageController.Enabled);
    }

    [Fact]
    public void Invulnerability_turns_hits_away_while_it_lasts()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee");
        e.EffectsManager.AddEffect(kit.Effect("Effect_Invulnerability"), null, null); // 3 s
        e.DamageController.TakeDamage(new DamageInfo(null, DamageType.Hit, 10f));
        Assert.Equal(40f, e.StatsController.CurrentHealth);
        // Just past the 3 s of the effect, so the same hit of 10 now takes health from 40 to 30.
        kit.Seconds(3.1f);
        e.DamageController.TakeDamage(new DamageInfo(null, DamageType.Hit, 10f));
        Assert.Equal(30f, e.StatsController.CurrentHealth);
    }

    [Fact]
    public void Effects_end_cleanly_when_their_carrier_goes_back_to_its_pool()
    {
        using var kit = new CharacterKit();
        var e = kit.Spawn("Enemy_Melee");
        var rec = new Recorder(e);
        e.EffectsManager.AddEffect(kit.Effect("Effect_Freeze"), null, null);
        e.EffectsManager.AddEffect(kit.Effect("Effect_Fragility"), null, null);
        var views = e.EffectsManager.effectsParent.ChildCount;
        // Each of the two effects has put one view under effectsParent; both must be gone after
        // the release.
        Assert.Equal(2, views);
        e.Release();
        kit.Step();
        Assert.Equal([1, 1, 0, 0], rec.Stacks); // each ends and says so, then this life's listeners are dropped
        Assert.Equal(0, e.EffectsManager.EffectsCount);
        Assert.False(e.IsFrozen);
        Assert.Equal(0, e.EffectsManager.effectsParent.ChildCount);
        // A damage processor left on the pooled object would go on changing hits in its next life.
        Assert.Equal(0, e.DamageController.TakeDamageProcessorsCount);

        var again = kit.Spawn("Enemy_Melee"); // the same object, next life
        // The last check needs the reused object: on a new one, the old recorder would hear
        // nothing whatever the release had done.
        Assert.Same(e, again);
        again.EffectsManager.AddEffect(kit.Effect("Effect_Freeze"), null, null);
        Assert.Equal(4, rec.Stacks.Count); // the last life's listener hears nothing
    }

    [Fact]
    public void An_aura_spreads_its_inner_effect_to_characters_within_reach_and_not_to_its_carrier()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0, 0);
        var near = kit.Spawn("Enemy_Melee", 2, 0);
        var far = kit.Spawn("Enemy_Archer", 8, 0);
        // A layer mask of −1 has all bits set, so layers keep nobody out. The radius of 3 reaches
        // the enemy at distance 2 but not the one at 8, and the hero is left out for being the
        // carrier.
        var aura = new EffectAuraEffectBalance
        {
            Name = "Effect_Aura", maxStacks = 1, duration = 5f, radius = 3f, layerMask = -1,
            effect = (FragilityEffectBalance)kit.Effect("Effect_Fragility"),
        };
        hero.EffectsManager.AddEffect(aura, hero.StatsController.StatsStorage, null);
        kit.Step(3);
        Assert.True(near.EffectsManager.HasEffect(aura.effect));
        Assert.False(far.EffectsManager.HasEffect(aura.effect));
        Assert.False(hero.EffectsManager.HasEffect(aura.effect));
    }
}
