/*
 * Presses real keys, mouse and gamepad buttons through the host's input and checks which skill
 * behaviour the hero activates. Both tests bind the skills and the config before loading the room,
 * then listen to the activation event and compare type names. The first goes through the melee,
 * dash, area and potion controls one after another, so each press must wait out the skill before
 * it. The second follows one projectile shot through the charges and the on-screen button.
 */
using Engine.Input;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills.Actions;
using Game.Scripts.Characters.Skills;
using Game.Tests.Characters;

namespace Game.Tests.Battle;

/// <summary>The hero's keys, mouse and gamepad buttons in a room, each reaching its skill.</summary>
public sealed class HeroInputTests
{
    [Fact]
    public void Keys_mouse_and_gamepad_buttons_use_the_melee_dash_area_and_potion_skills_and_a_dash_turns_the_attack_into_the_dash_attack()
    {
        using var kit = new CombatRoomTests.Kit();
        // what a run's start-up sets and the run kit leaves out: the skills and the input config
        GameSkills.Bind(Core.Actions.Skills);
        Core.Config = ShippedContent.Use().Config;
        // Five charges are more than the two potions drunk below.
        HeroPotions.Model = new TestPotions(new PotionBalance.PotionLevelBalance { charges = 5, actions = [new HealSkillAction { healthQuantity = 0.1f }] });
        kit.LoadCurrentRoom();
        var host = kit.Run.Host!;
        var hero = kit.Hero;
        var used = new List<string>();
        hero.SkillsManager.BehaviourActivatedEvent += s => used.Add(s.GetType().Name);
        host.Input.MoveMouse(new System.Numerics.Vector2(640f, 120f)); // over the room, not over the controls

        // Presses, steps the press plus two frames, and demands exactly one activation, of the
        // named skill. It then waits the given seconds so that the skill can end before the next
        // press: a 40-frame hold with 7 s steps 42 frames and then 420.
        void Expect(Action press, string skill, float thenWait, int pressFrames = 1)
        {
            used.Clear();
            press();
            host.Step(pressFrames + 2);
            Assert.Equal([skill], used);
            host.Step((int)(thenWait * 60f));
        }

        Assert.True(hero.SkillsManager.TryGetBehavior<MeleeAttackSkillBehavior>(out var melee));
        var steps = new List<int>();
        melee!.ComboAttackEvent += steps.Add;
        // Only 0.1 s is waited, so the swing is still going at the second tap.
        Expect(() => host.Input.Press(Key.J), nameof(MeleeAttackSkillBehavior), 0.1f);
        host.Input.Press(Key.J); // a second tap mid-swing asks for the next step, not a new use
        Assert.True(host.RunUntil(() => !melee.IsActive, 300));
        // The event gives the step's index: the two taps make steps 0 and 1 of one use.
        Assert.Equal([0, 1], steps);
        Assert.Equal([nameof(MeleeAttackSkillBehavior)], used);
        host.Step(60);

        Expect(() => host.Input.HoldMouse(0, 1), nameof(MeleeAttackSkillBehavior), 1.5f);
        Expect(() => host.Input.HoldButton(GamepadButton.West, 1), nameof(MeleeAttackSkillBehavior), 1.5f);
        Expect(() => host.Input.Press(Key.Space), nameof(DashSkillBehavior), 0.1f);
        // Comes 0.1 s after the dash, close enough for the attack key to give the dash attack
        // instead of the melee one.
        Expect(() => host.Input.Press(Key.J), nameof(DashAttackSkillBehavior), 1.5f);
        Expect(() => host.Input.HoldButton(GamepadButton.South, 1), nameof(DashSkillBehavior), 1.5f);
        // The whirl is a charged hold: it goes when a hold of its hold time is let go.
        Expect(() => host.Input.Hold(Key.Q, 40), nameof(AreaAttackSkillBehavior), 7f, 40);
        Expect(() => host.Input.HoldButton(GamepadButton.North, 40), nameof(AreaAttackSkillBehavior), 1.5f, 40);
        Expect(() => host.Input.Press(Key.E), nameof(UsePotionSkillBehaviour), 1.5f);
        Expect(() => host.Input.HoldButton(GamepadButton.RightShoulder, 1), nameof(UsePotionSkillBehaviour), 0f);
    }

    [Fact]
    public void The_fire_key_throws_the_hero_s_projectile_from_the_charges_a_run_starts_with_and_the_button_counts_them()
    {
        using var kit = new CombatRoomTests.Kit();
        GameSkills.Bind(Core.Actions.Skills);
        Core.Config = ShippedContent.Use().Config;
        kit.LoadCurrentRoom();
        var host = kit.Run.Host!;
        var hero = kit.Hero;
        host.Input.MoveMouse(new System.Numerics.Vector2(640f, 120f));
        host.Step(2);
        Assert.True(hero.SkillsManager.TryGetBehavior<ProjectileAttackSkillBehavior>(out var shot));
        var button = kit.Room.Input!.GetComponent<Game.Scripts.Input.PlayerControls>()!.projectile;
        // Taken from the skill and not written as a number, so the test holds for any limit above
        // zero.
        var charges = shot!.ChargesLimit;
        Assert.True(charges > 0);
        Assert.Equal(charges, shot.CurrentChargesNumber);
        // The button must show the full count before the first shot, both in its numbers and in
        // its text.
        Assert.Equal((charges, charges), (button.ActionsLimit, button.ActionsLeft));
        Assert.Equal(charges.ToString(System.Globalization.CultureInfo.InvariantCulture), button.counterText.Text);

        var used = new List<string>();
        hero.SkillsManager.BehaviourActivatedEvent += s => used.Add(s.GetType().Name);
        host.Input.Press(Key.K);
        host.Step(3);
        Assert.Equal([nameof(ProjectileAttackSkillBehavior)], used);
        // Waits for the throw to finish, at most five seconds, before the charges are counted.
        Assert.True(host.RunUntil(() => !shot.IsActive, 300));
        Assert.Equal(charges - 1, shot.CurrentChargesNumber);
        // The button must follow the skill's own count down by one.
        Assert.Equal(charges - 1, button.ActionsLeft);
    }
}
