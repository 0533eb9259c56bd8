using Engine.Input;
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Player.Input;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Input;
using Game.Tests.Battle;
using Game.Tests.Characters;

namespace Game.Tests.UI;

/// <summary>The skill buttons of a room's hero that has only a melee attack and a dash (no projectile, whirl or potion).</summary>
public sealed class PlayerInputPresentersTests
{
    sealed class Kit : CombatRoomKit
    {
        public Kit()
        {
            SkillBehaviourKinds.Bind<MeleeAttackSkillBalance, TestSkill>();
            SkillBehaviourKinds.Bind<DashSkillBalance, TestDashSkill>();
            LoadCurrentRoom();
            // The run's kit has no config: the keys of the shipped one.
            Controls.melee.Bind(new ActionBinding { action = PlayerAction.Melee, keys = [Key.J] });
            Controls.dash.Bind(new ActionBinding { action = PlayerAction.Dash, keys = [Key.Space] });
            Controls.projectile.Bind(new ActionBinding { action = PlayerAction.Projectile, keys = [Key.K] });
            Controls.potion.Bind(new ActionBinding { action = PlayerAction.Potion, keys = [Key.E] });
            Run.Host.Step(2);
        }

        public PlayerControls Controls => Room.Input!.GetComponent<PlayerControls>()!;
        public T Presenter<T>() where T : PlayerInputPresenter => SceneObject.FindFirst<T>(includeInactive: true)!;
    }

    [Fact]
    public void A_hero_without_a_skill_shows_no_button_for_it_and_loses_the_button_with_the_skill()
    {
        using var kit = new Kit();
        var controls = kit.Controls;
        Assert.True(kit.Presenter<PlayerMeleeAttackInputPresenter>().IsBound);
        Assert.True(controls.melee.Owner.ActiveSelf);
        Assert.True(controls.dash.Owner.ActiveSelf);
        Assert.False(controls.projectile.Owner.ActiveSelf);
        Assert.False(controls.areaAttack.Owner.ActiveSelf);
        Assert.False(controls.potion.Owner.ActiveSelf);
        // Presses of keys of hidden buttons do nothing (and throw nothing).
        kit.Run.Host.Input.Press(Key.K);
        kit.Run.Host.Input.Press(Key.E);
        kit.Run.Host.Step(2);

        kit.Hero.SkillsManager.RemoveSkill(SkillId.Dash, 0);
        kit.Run.Host.Step();
        Assert.False(controls.dash.Owner.ActiveSelf);
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(2);
        Assert.Null(kit.Hero.SkillsManager.ActiveBehaviour);

        kit.Hero.SkillsManager.AddSkill(new DashSkillBalance { priority = 30, cooldown = 0.6f });
        kit.Run.Host.Step();
        Assert.True(controls.dash.Owner.ActiveSelf);
        Assert.NotNull(kit.Presenter<PlayerDashInputPresenter>().SkillBehavior);
    }

    [Fact]
    public void After_a_dash_its_button_refuses_presses_and_sweeps_the_cooldown_until_the_skill_can_go_again()
    {
        using var kit = new Kit();
        var presenter = kit.Presenter<PlayerDashInputPresenter>();
        var dash = (TestDashSkill)presenter.SkillBehavior!;
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(3); // a tap is taken when the key comes up
        Assert.Equal(1, dash.Activations);
        kit.Hero.SkillsManager.InterruptActiveBehavior(); // the dash ends: its 0.6 s cooldown starts
        kit.Run.Host.Step(18);

        var sweep = presenter.cooldownProgressImage!;
        Assert.True(sweep.Owner.ActiveSelf);
        Assert.False(kit.Controls.dash.IsActionAllow);
        Assert.InRange(sweep.FillAmount, 0.45f, 0.55f); // 0.3 s of 0.6 gone
        Assert.Equal(1f, sweep.FillAmount + presenter.iconImage!.FillAmount, 3);
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(3);
        Assert.Equal(1, dash.Activations);

        kit.Run.Host.Step(21);
        Assert.False(sweep.Owner.ActiveSelf);
        Assert.True(kit.Controls.dash.IsActionAllow);
        Assert.Equal(1f, presenter.iconImage.FillAmount);
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(3);
        Assert.Equal(2, dash.Activations);
    }
}
