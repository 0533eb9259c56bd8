using Engine.Input;
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Player.Input;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Input;
using Game.Tests.Battle;

namespace Game.Tests.UI;

/// <summary>The skill buttons of a room's hero whose skills leave out the projectile, the whirl and the potion.</summary>
public sealed class PlayerInputPresentersTests
{
    sealed class Kit : CombatRoomKit
    {
        public Kit() : base(static b =>
        {
            var hero = b.characters.playerBalance;
            hero.skills = hero.skills.Where(k => k is not (ProjectileAttackSkillBalance or AreaAttackSkillBalance or UsePotionSkillBalance)).ToArray();
        })
        {
            GameSkills.Bind(Game.Scripts.Core.Actions.Skills);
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

        kit.Hero.SkillsManager.AddSkill(kit.Run.Balance.characters.playerBalance.skills.OfType<DashSkillBalance>().First());
        kit.Run.Host.Step();
        Assert.True(controls.dash.Owner.ActiveSelf);
        Assert.NotNull(kit.Presenter<PlayerDashInputPresenter>().SkillBehavior);
    }

    [Fact]
    public void After_a_dash_its_button_refuses_presses_and_sweeps_the_cooldown_until_the_skill_can_go_again()
    {
        using var kit = new Kit();
        var presenter = kit.Presenter<PlayerDashInputPresenter>();
        var dash = presenter.SkillBehavior!;
        int activations = 0;
        dash.ActivatedEvent += _ => activations++;
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(3); // a tap is taken when the key comes up
        Assert.Equal(1, activations);
        kit.Hero.SkillsManager.InterruptActiveBehavior(); // the dash ends: its cooldown starts
        kit.Run.Host.Step(18);

        var sweep = presenter.cooldownProgressImage!;
        Assert.True(sweep.Owner.ActiveSelf);
        Assert.False(kit.Controls.dash.IsActionAllow);
        var cooldown = dash.Balance.cooldown * dash.CooldownMod;
        Assert.InRange(sweep.FillAmount, 1f - 0.3f / cooldown - 0.05f, 1f - 0.3f / cooldown + 0.05f); // 0.3 s gone
        Assert.Equal(1f, sweep.FillAmount + presenter.iconImage!.FillAmount, 3);
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(3);
        Assert.Equal(1, activations);

        kit.Run.Host.Step((int)MathF.Ceiling(cooldown * 60f));
        Assert.False(sweep.Owner.ActiveSelf);
        Assert.True(kit.Controls.dash.IsActionAllow);
        Assert.Equal(1f, presenter.iconImage.FillAmount);
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(3);
        Assert.Equal(2, activations);
    }
}
