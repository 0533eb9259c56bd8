using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Balance.Items;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.Stats;
using Vellum.Conditions;

namespace Game.Tests.Characters;

/// <summary>A potion in hand for the skill: charges counted here, the level given by the test.</summary>
sealed class TestPotions(PotionBalance.PotionLevelBalance level) : IPotionsModel
{
    /// <summary>
    /// Raised only by a successful TryUsePotion; the charges left are worked out from it, so one
    /// spent out of one leaves 0.
    /// </summary>
    public int Spent;
    public bool HasPotion => true;
    public bool CanUsePotion => CurrentPotionChargesLeft > 0;
    public int CurrentPotionChargesLeft => level.charges - Spent;
    public int CurrentPotionTotalCharges => level.charges;
    public string CurrentPotionIcon => "Potion";
    public PotionBalance.PotionLevelBalance? CurrentPotionLevel => level;
    /// <summary>
    /// Without charges the first part is false and nothing is counted. Otherwise the count goes up
    /// before it is compared, so the result is true.
    /// </summary>
    public bool TryUsePotion() => CanUsePotion && ++Spent > 0;
}

/// <summary>Conditions that are met or not, as the test says.</summary>
sealed class TestConditions : IConditionsController
{
    /// <summary>
    /// False until a test sets it, so conditions start out as not met.
    /// </summary>
    public bool Met;
    public void StartObserving(Condition[] conditions, AllConditionsStateChangedDelegate stateChangedCallback) { }
    public void StopObserving(Condition[] conditions) { }
    /// <summary>
    /// Gives the same answer for every set of conditions. Observing does nothing here, so a change
    /// of Met is noticed only by asking again.
    /// </summary>
    public bool GetCurrentState(Condition[] conditions) => Met;
    public ConditionObserver? CreateObserver(Condition condition) => null;
}

/// <summary>The hero's shipped attack, dash and potion skills played through their animations against still dummies.</summary>
public class AttackSkillsTests
{
    /// <summary>An enemy that stands where it is put and takes what comes.</summary>
    static CharacterOperator Dummy(CharacterKit kit, float x, float z)
    {
        var dummy = kit.Spawn("Enemy_Melee", x, z);
        dummy.BrainTasksManager.DisableBrain();
        return dummy;
    }

    /// <summary>
    /// Fills in the hero's nearest target by hand. Position and distance are those of this moment,
    /// so the call must be repeated once either of them has moved.
    /// </summary>
    static void Aim(CharacterOperator hero, CharacterOperator target)
    {
        hero.nearestTarget.character = target;
        hero.nearestTarget.aimingPosition = target.Transform.Position;
        hero.nearestTarget.distance = Vector3.Distance(hero.Transform.Position, target.Transform.Position);
    }

    /// <summary>
    /// Fails the test at once if the hero lacks the skill, so callers need no null check.
    /// </summary>
    static T Skill<T>(CharacterOperator op) where T : SkillBehavior
    {
        Assert.True(op.SkillsManager.TryGetBehavior<T>(out var skill));
        return skill!;
    }

    [Fact]
    public void Each_tap_during_a_swing_adds_the_next_combo_step_which_wraps_after_the_fourth_and_every_strike_hurts()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero");
        var dummy = Dummy(kit, 0f, 2f); // the first swing's warp brings the hero within reach
        Aim(hero, dummy);
        var melee = Skill<MeleeAttackSkillBehavior>(hero);
        var collider = hero.WeaponsManager.GetWeaponAt(0)!.WeaponCollider!;
        var steps = new List<int>();
        var switches = new List<bool>();
        var hits = new List<int>();
        melee.ComboAttackEvent += steps.Add;
        // Notes which combo step was playing at each hit, so the list shows both the number of
        // hits and the swing that dealt them.
        dummy.DamageController.DamageTakenEvent += (_, _, _) => hits.Add(melee.CurrentComboIndex);

        Assert.True(hero.SkillsManager.TryUseSkill(melee));
        Assert.True(hero.IsAttack);
        var tapped = 0;
        for (int f = 0; f < 600 && melee.IsActive; f++)
        {
            // Taps once per swing: a new step makes the count exceed tapped, and the tap levels
            // them again. Taps follow the first four swings, so a fifth one plays, wrapped to step
            // 0, and the combo then ends for want of a tap.
            if (steps.Count <= 4 && tapped < steps.Count) { melee.RequestNextComboAttack(); tapped = steps.Count; }
            // Read before the frame and compared after it, so the list holds the changes of the
            // collider and not its state in each frame.
            var on = collider.Enabled;
            Aim(hero, dummy); // kept up to date, as the battle does
            kit.Step();
            if (collider.Enabled != on) switches.Add(collider.Enabled);
        }

        Assert.Equal([0, 1, 2, 3, 0], steps);
        Assert.Equal(Enumerable.Repeat(new[] { true, false }, 5).SelectMany(s => s), switches); // "AttackStart" and "AttackEnd" of each swing
        Assert.Equal([0, 1, 2, 3], hits); // the fourth's knock-back throws the dummy out of the wrapped swing's reach
        Assert.True(dummy.StatsController.CurrentHealth < dummy.StatsController.GetStatValue(StatId.Health));
        Assert.False(melee.IsActive);
        Assert.False(hero.IsAttack);
        Assert.False(collider.Enabled);
    }

    [Theory]
    [InlineData(false, 4, new[] { 0 })]  // the hero's own: one swing per tap
    [InlineData(true, 3, new[] { 0, 1, 2 })]
    public void Without_taps_the_combo_plays_one_swing_or_with_auto_combo_every_step_once(bool auto, int length, int[] expected)
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero");
        var shipped = (MeleeAttackSkillBalance)hero.balance.skills.First(s => s is MeleeAttackSkillBalance);
        // Copies the shipped skill's priority and animation events, so that only the length of the
        // combo and the auto flag differ from what the hero normally has.
        hero.SkillsManager.ReplaceSkill(new MeleeAttackSkillBalance
        {
            priority = shipped.priority, animationEventActionsGroups = shipped.animationEventActionsGroups,
            combo = shipped.combo.Take(length).ToArray(), isAutoCombo = auto,
        }, 0);
        // Looked up after the replacement, so that the test listens to the behaviour now in use.
        var melee = Skill<MeleeAttackSkillBehavior>(hero);
        var steps = new List<int>();
        melee.ComboAttackEvent += steps.Add;

        Assert.True(hero.SkillsManager.TryUseSkill(melee));
        // The limit of 600 frames, ten seconds, turns a combo that never ends into a failure
        // instead of a hang. With auto combo that would happen if it wrapped after its last step.
        Assert.True(kit.Host.RunUntil(() => !melee.IsActive, 600));
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void The_area_attack_hurts_only_what_stands_in_its_radius_at_its_hit_and_then_cools_down()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero");
        // The two dummies stand 2.4 and 5 units away on opposite sides, with the edge of the
        // attack's radius between them.
        var near = Dummy(kit, 2.4f, 0f);
        var far = Dummy(kit, -5f, 0f);
        int nearHits = 0, farHits = 0;
        near.DamageController.DamageTakenEvent += (_, _, _) => nearHits++;
        far.DamageController.DamageTakenEvent += (_, _, _) => farHits++;
        var area = Skill<AreaAttackSkillBehavior>(hero);
        Assert.Equal(0.5f, area.HoldTime);

        Assert.True(hero.SkillsManager.TryUseSkill(area));
        Assert.True(hero.IsAttack);
        Assert.False(hero.SkillsManager.TryUseSkill<MeleeAttackSkillBehavior>()); // lower priority, and attacking
        Assert.True(kit.Host.RunUntil(() => !area.IsActive, 600)); // "AreaHit", then "DeactivateSkill"
        Assert.Equal((1, 0), (nearHits, farHits));
        Assert.False(hero.IsAttack);
        Assert.True(area.IsInCooldown);
        // The skill has ended and the hero is no longer attacking, so it is the cooldown that
        // refuses this use.
        Assert.False(hero.SkillsManager.TryUseSkill(area));
    }

    [Fact]
    public void A_dash_without_run_input_goes_its_distance_straight_ahead_in_its_time()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0f, -6f);
        // If this input counted, the dash would go sideways; the check that X stays 0 rules that
        // out.
        hero.runDirection = new Vector3(0.05f, 0f, 0f); // too little to count
        var dash = Skill<DashSkillBehavior>(hero);
        var distance = hero.StatsController.GetStatValue(StatId.DashDistance);

        Assert.True(hero.SkillsManager.TryUseSkill(dash));
        Assert.True(hero.IsDash);
        Assert.False(dash.IsFlying);
        Assert.False(hero.SkillsManager.TryUseSkill(dash));
        // 6 frames are 0.1 s, and half the distance by then shows that the dash moves at an even
        // speed.
        kit.Step(6); // half of its 0.2 s
        Assert.Equal(-6f + distance * 0.5f, hero.Transform.Position.Z, 0.05f);
        Assert.True(kit.Host.RunUntil(() => !dash.IsActive, 60));
        Assert.Equal(-6f + distance, hero.Transform.Position.Z, 0.05f);
        Assert.Equal(0f, hero.Transform.Position.X, 2);
        Assert.False(hero.IsDash);
        Assert.True(dash.IsInCooldown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // cut off in the air
    public void A_dash_over_a_gap_flies_with_its_agent_off_and_lands_back_on_the_walkable_area(bool interrupted)
    {
        using var kit = new CharacterKit();
        // a strip of no ground across the arena, walkable again 1 unit further on
        var layout = NavGridLayout.Centred(Vector3.Zero, CharacterArena.Size, CharacterArena.Size, 0.5f);
        layout.AgentRadius = 0.4f;
        // The gap is 1.5 deep around z = -3.5, so it reaches from -4.25 to -2.75, right across the
        // path of a dash from -6.
        var grid = layout.Gap(new Vector3(0f, 0f, -3.5f), new Vector3(CharacterArena.Size, 1f, 1.5f)).Bake();
        // Put in place before the hero spawns, so that its agent starts out on the grid with the
        // gap.
        kit.Arena.Root.GetComponent<NavSurface>()!.Grid = grid;
        var hero = kit.Spawn("Hero", 0f, -6f);
        var agent = hero.MovementController.NavMeshAgent;
        var dash = Skill<DashSkillBehavior>(hero);

        Assert.True(hero.SkillsManager.TryUseSkill(dash));
        Assert.True(dash.IsFlying);
        Assert.False(agent.Enabled);
        // 7 frames bring the hero over the gap, which the first check below confirms; 60 are more
        // than the dash needs to land.
        kit.Step(interrupted ? 7 : 60);
        if (interrupted)
        {
            Assert.False(grid.SamplePosition(hero.Transform.Position, 0.05f, NavMesh.AllAreas, out _)); // over the gap
            hero.SkillsManager.InterruptActiveBehavior();
            // One frame after the interruption the hero must already stand on walkable ground,
            // with its agent on again.
            kit.Step();
        }

        Assert.False(dash.IsActive);
        Assert.False(hero.IsDash);
        Assert.True(agent.Enabled);
        Assert.True(agent.IsOnNavMesh);
        // The search radius of 0.05 is tiny, so the hero itself must be on the walkable area and
        // not merely near it.
        Assert.True(grid.SamplePosition(hero.Transform.Position, 0.05f, NavMesh.AllAreas, out _), hero.Transform.Position.ToString());
        // A full dash from -6 ends 4.5 units on. After an interruption the landing place is left
        // open, as long as it is walkable.
        if (!interrupted) Assert.Equal(-1.5f, hero.Transform.Position.Z, 1);
    }

    [Fact]
    public void The_dash_attack_is_open_during_a_dash_and_its_window_after_it_and_closes_when_the_window_ends_or_an_attack_starts()
    {
        using var kit = new CharacterKit();
        var hero = kit.Spawn("Hero", 0f, -6f);
        var sm = hero.SkillsManager;
        var dash = Skill<DashSkillBehavior>(hero);
        var strike = Skill<DashAttackSkillBehavior>(hero);
        // Time alone must not open the window: a second after the spawn the strike is still
        // refused.
        kit.Seconds(1f);
        Assert.False(strike.CanActivate); // no dash yet

        Assert.True(sm.TryUseSkill(dash));
        kit.Step(6);
        Assert.True(sm.CanUseSkill(strike)); // mid-dash, and of higher priority
        Assert.True(kit.Host.RunUntil(() => !dash.IsActive, 60));
        kit.Seconds(0.1f);
        Assert.True(strike.CanActivate); // 0.3 s after the dash started, within 0.45
        // Now about 0.6 s after the dash started, past the 0.45 s of the window.
        kit.Seconds(0.3f);
        Assert.False(strike.CanActivate);

        // Waits for the dash to cool down, as the next line needs it again.
        kit.Seconds(1f);
        Assert.True(sm.TryUseSkill(dash));
        Assert.True(kit.Host.RunUntil(() => !dash.IsActive, 60));
        Assert.True(sm.TryUseSkill<MeleeAttackSkillBehavior>());
        // No frame passes between the end of the dash, the swing and this interruption. The window
        // would still be open by time, so it is the attack that closed it.
        sm.InterruptActiveBehavior();
        Assert.False(strike.CanActivate); // the attack closed the window

        kit.Seconds(1f);
        Assert.True(sm.TryUseSkill(dash));
        Assert.True(kit.Host.RunUntil(() => !dash.IsActive, 60));
        // Used straight after the dash, while the window is open, this time to play the strike to
        // its end.
        Assert.True(sm.TryUseSkill(strike));
        Assert.True(hero.IsAttack);
        Assert.True(kit.Host.RunUntil(() => !strike.IsActive, 600));
        Assert.False(hero.IsAttack);
        Assert.False(hero.WeaponsManager.GetWeaponAt(0)!.WeaponCollider!.Enabled);
    }

    /// <summary>
    /// Builds a hero whose potion skill drinks from a TestPotions of the given level. The kit is
    /// handed over undisposed, so the caller has to dispose it.
    /// </summary>
    static (CharacterKit kit, CharacterOperator hero, UsePotionSkillBehaviour potion, TestPotions model) PotionKit(PotionBalance.PotionLevelBalance level)
    {
        var kit = new CharacterKit();
        var model = new TestPotions(level);
        // Set before the hero spawns, so that its potion skill finds this model from the
        // beginning.
        HeroPotions.Model = model;
        var hero = kit.Spawn("Hero");
        return (kit, hero, Skill<UsePotionSkillBehaviour>(hero), model);
    }

    [Fact]
    public void A_drink_spends_a_charge_performs_the_potions_actions_ends_next_frame_and_is_refused_without_charges()
    {
        var level = new PotionBalance.PotionLevelBalance { charges = 1, actions = [new HealSkillAction { healthQuantity = 0.5f }] };
        var (kit, hero, potion, model) = PotionKit(level);
        using var _ = kit;
        var changes = 0;
        potion.ChargesNumberChangedEvent += () => changes++;
        hero.StatsController.SetCurrentHealth(10f);

        Assert.True(hero.SkillsManager.TryUseSkill(potion));
        Assert.Equal(70f, hero.StatsController.CurrentHealth); // half of 120 on top
        // No frame has passed yet: charge, healing and event all happen inside TryUseSkill, while
        // the skill itself stays active a little longer.
        Assert.Equal((1, 0, 1), (model.Spent, potion.ChargesLeft, changes));
        Assert.True(potion.IsActive);
        kit.Step(2);
        Assert.False(potion.IsActive);
        Assert.True(potion.IsInCooldown);

        // Waits out the cooldown first, so that the refusal below is due to the charges, 1 - 1 =
        // 0.
        kit.Seconds(1.5f);
        Assert.False(potion.IsInCooldown);
        Assert.False(hero.SkillsManager.TryUseSkill(potion)); // no charges left
    }

    [Fact]
    public void A_drink_whose_conditions_are_not_met_is_refused_before_it_starts_and_costs_no_charge_nor_cooldown()
    {
        var level = new PotionBalance.PotionLevelBalance { charges = 2, conditionsRequired = true, actions = [new HealSkillAction { healthQuantity = 0.5f }] };
        var (kit, hero, potion, model) = PotionKit(level);
        using var _ = kit;
        var conditions = new TestConditions();
        // Replaces the controller after the kit is set up, and with Met still false the drink must
        // be refused.
        Core.ConditionsController = conditions;
        hero.StatsController.SetCurrentHealth(10f);

        Assert.False(hero.SkillsManager.TryUseSkill(potion));
        Assert.False(potion.IsActive);
        Assert.False(potion.IsInCooldown);
        Assert.Equal((0, 10f), (model.Spent, hero.StatsController.CurrentHealth));

        conditions.Met = true;
        // Accepted without a single frame in between, so the refusal above left no cooldown
        // behind. Half of 120 on top of 10 makes 70.
        Assert.True(hero.SkillsManager.TryUseSkill(potion));
        Assert.Equal((1, 70f), (model.Spent, hero.StatsController.CurrentHealth));
    }
}
