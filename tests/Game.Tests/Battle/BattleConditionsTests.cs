/*
 * Runs condition observers against a real combat room, from before it loads until the hub scene
 * has replaced it. CombatRoomKit drives the battle, while a GameScenesChanger placed in
 * Core.ScenesChanger handles the departure. The first test records four battle conditions as
 * letters at each step and also checks two kill counters; the others check the rounding of the
 * health percentage and the health condition inside and outside a battle.
 */
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Conditions;
using Game.Scripts.Scenes;
using Game.Tests.Items;
using Vellum.Conditions;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;
using Game.Scripts.Characters.Arena;

namespace Game.Tests.Battle;

/// <summary>The conditions on the battle shown: they follow it from the start to its end and let go when the scene is left.</summary>
public sealed class BattleConditionsTests
{
    static ConditionObserver Observe(Condition condition) => ItemConditionsTests.Observe(condition);

    [Theory]
    // room, active, won, lost after each step
    [InlineData(true, "loaded TFFF|active TTFF|won TFTF|leaving TFFF|hub FFFF")]
    // A battle left under way is torn down without a word; leaving still ends it.
    [InlineData(false, "loaded TFFF|active TTFF|fighting TTFF|leaving TFFF|hub FFFF")]
    public void Battle_conditions_follow_the_room_battle_and_end_when_the_scene_is_left(bool win, string expected)
    {
        using var kit = new CombatRoomKit();
        StartupKit.NewWindowsManager();
        var changer = new GameScenesChanger();
        Core.ScenesChanger = changer;
        // The hub gets an empty builder, so the scene change can finish without constructing a
        // real hub.
        SceneManager.Register(SceneName.Hub, static _ => { });
        // Observed before the first enemy falls: killing is counted from here, whichever battle it is.
        var kills = (ConditionCountObserver)Observe(new KillEnemiesCondition { isAnyEnemy = true, count = 1000 });
        // Takes the first enemy of the first wave as the concrete target, so that the second
        // counter has at least one kill to find in that wave.
        var firstEnemy = kit.Current.CurrentRoomBalance!.enemyWaves[0].enemies[0].characterBalance;
        var concreteKills = (ConditionCountObserver)Observe(new KillEnemiesCondition { concreteEnemy = firstEnemy, count = 1000 });
        kit.LoadCurrentRoom();

        var observers = new[]
        {
            Observe(new IsBattleRoomCondition()),
            Observe(new IsBattleActiveCondition()),
            Observe(new IsCurrentBattleWonCondition()),
            Observe(new IsCurrentBattleLostCondition()),
        };
        var seen = new List<string>();
        // Adds one entry per step, with letters in the order of the observers array: "active TTFF"
        // means in a battle room, battle active, not won, not lost.
        void Note(string when)
        {
            var s = when + " ";
            foreach (var o in observers) s += o.IsConditionMet ? "T" : "F";
            seen.Add(s);
        }
        Note("loaded");
        kit.WalkIntoActivator();
        Note("active");
        var wave = kit.KillWave();
        Assert.Equal(wave.Count, kills.CurrentValue);
        // A wave can mix kinds, so the expected count for the concrete enemy is taken from the
        // wave really killed.
        var ofFirstKind = 0;
        foreach (var e in wave) if (e.balance == firstEnemy) ofFirstKind++;
        Assert.Equal(ofFirstKind, concreteKills.CurrentValue);
        if (win) kit.Battle.ForceWin();
        Note(win ? "won" : "fighting");
        // The start event lets the test stop between the beginning of the change and its end,
        // where the room condition still holds but active and won have already dropped.
        var started = false;
        changer.SceneChangeStartedEvent += _ => started = true;
        changer.GotoScene(SceneName.Hub);
        Assert.True(kit.Run.Host.RunUntil(() => started, 60));
        Note("leaving");
        Assert.True(kit.Run.Host.RunUntil(() => !changer.IsSceneLoading, 120));
        Note("hub");
        Assert.Equal(expected, string.Join("|", seen));
    }

    /// <summary>
    /// 72.5 goes down to 72 and 73.5 up to 74, each to its even neighbour; rounding halves upward
    /// would give 73 for the first. 1 of 3 is 33.3 and becomes 33.
    /// </summary>
    [Theory]
    [InlineData(45f, 90f, 50)]
    [InlineData(1f, 3f, 33)]
    [InlineData(72.5f, 100f, 72)]
    [InlineData(73.5f, 100f, 74)]
    [InlineData(0f, 100f, 0)]
    public void Health_percentages_round_halves_to_even(float current, float maximum, int expected) =>
        Assert.Equal(expected, CurrentHealthPercentageConditionObserver.CalculateHealthPercent(current, maximum));

    [Fact]
    public void The_health_condition_follows_the_hero_also_when_observed_mid_battle_and_reads_full_outside()
    {
        using var kit = new CombatRoomKit();
        StartupKit.NewWindowsManager();
        var changer = new GameScenesChanger();
        Core.ScenesChanger = changer;
        SceneManager.Register(SceneName.Hub, static _ => { });
        // With no battle there is no hero to measure, and the value reads 100. As 100 is not less
        // than 30, the condition is unmet.
        var outside = (ConditionIntObserver)Observe(new CurrentHealthPercentageCondition { comparison = Comparison.Less, value = 30 });
        Assert.Equal((100, false), (outside.CurrentValue, outside.IsConditionMet));

        kit.LoadCurrentRoom();
        var health = (ConditionIntObserver)Observe(new CurrentHealthPercentageCondition { comparison = Comparison.Less, value = 80 });
        Assert.Equal(100, health.CurrentValue);
        var stats = kit.Hero.StatsController;
        // The hit covers the armour plus a quarter of the health, so exactly 25 percent is lost
        // once the armour is used up. That leaves 75, which is below the limit of 80.
        CharacterArena.Hit(kit.Hero, stats.CurrentArmor + 0.25f * stats.CurrentHealth);
        kit.Run.Host.Step();
        Assert.Equal(75, health.CurrentValue);
        Assert.True(health.IsConditionMet);

        changer.GotoScene(SceneName.Hub);
        Assert.True(kit.Run.Host.RunUntil(() => !changer.IsSceneLoading, 120));
        // The same observer, met a moment ago at 75, goes back to 100 and unmet once the room is
        // gone.
        Assert.Equal((100, false), (health.CurrentValue, health.IsConditionMet));
    }
}
