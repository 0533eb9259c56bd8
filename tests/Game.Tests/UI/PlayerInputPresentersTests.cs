/*
 * Drives a combat room headlessly and checks the hero's skill buttons: which are shown, padlocked,
 * lit or cooling down, and whether their keys make him act. Kit cuts three skills from the hero
 * and binds its keys by hand; FullKit loads the shipped config and lets a test change the balance
 * or the run before the room exists. A test queues key input, steps the host a counted number of
 * frames, then compares presenter, button and skill manager. The room has to be loaded before
 * Controls or Presenter is used, because both look their objects up in it.
 */
using Engine.Input;
using Engine.Scenes;
using Game.Scripts.Balance.Characters.Skills;
using Game.Scripts.Characters.Player.Input;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Input;
using Game.Scripts;
using Game.Scripts.Balance.Items;
using Game.Scripts.Configs;
using Game.Scripts.Models.Items;
using Game.Tests.Battle;

namespace Game.Tests.UI;

/// <summary>The skill buttons of a room's hero whose skills leave out the projectile, the whirl and the potion.</summary>
public sealed class PlayerInputPresentersTests
{
    sealed class Kit : CombatRoomKit
    {
        public Kit() : base(static b =>
        {
            // The edit changes the balance that the base kit is built with, ahead of
            // LoadCurrentRoom below, so the hero enters the room without these skills instead of
            // losing them there.
            var hero = b.characters.playerBalance;
            hero.skills = hero.skills.Where(k => k is not (ProjectileAttackSkillBalance or AreaAttackSkillBalance or UsePotionSkillBalance)).ToArray();
        })
        {
            // Both kits bind the skills before they load the room, because the hero who uses them
            // arrives with it.
            GameSkills.Bind(Game.Scripts.Core.Actions.Skills);
            LoadCurrentRoom();
            // The run's kit has no config: the keys of the shipped one.
            Controls.melee.Bind(new ActionBinding { action = PlayerAction.Melee, keys = [Key.J] });
            Controls.dash.Bind(new ActionBinding { action = PlayerAction.Dash, keys = [Key.Space] });
            Controls.projectile.Bind(new ActionBinding { action = PlayerAction.Projectile, keys = [Key.K] });
            Controls.potion.Bind(new ActionBinding { action = PlayerAction.Potion, keys = [Key.E] });
            // Gives the buttons two frames to settle on the hero's skills and the keys just bound
            // before a test reads them.
            Run.Host.Step(2);
        }

        /// <summary>
        /// Looked up on each access and usable only once the room is loaded; before that Room.Input
        /// has nothing to search.
        /// </summary>
        public PlayerControls Controls => Room.Input!.GetComponent<PlayerControls>()!;
        /// <summary>
        /// Inactive objects are searched too, since a button without its skill is switched off and
        /// its presenter would otherwise not be found.
        /// </summary>
        public T Presenter<T>() where T : PlayerInputPresenter => SceneObject.FindFirst<T>(includeInactive: true)!;
    }

    /// <summary>The shipped hero with all his skills and the shipped keys, in a room of a fresh profile's run.</summary>
    sealed class FullKit : CombatRoomKit
    {
        /// <summary>
        /// Collects presenters of every concrete type, hidden ones included, so a test can pick one
        /// by its content lock.
        /// </summary>
        public List<PlayerInputPresenter> Presenters()
        {
            var all = new List<PlayerInputPresenter>();
            SceneObject.FindAll(all, includeInactive: true);
            return all;
        }

        /// <summary>
        /// editBalance goes to the base kit, while beforeRoom runs after the config is set and
        /// before the room loads. A beforeRoom callback can therefore use Run, but not Controls,
        /// Presenter or Record, which need the room.
        /// </summary>
        public FullKit(Action<Game.Scripts.Balance.GameBalance>? editBalance = null, Action<FullKit>? beforeRoom = null) : base(editBalance)
        {
            GameSkills.Bind(Core.Actions.Skills);
            // Set ahead of the room, so that the controls come up with the shipped keys and need
            // no binding by hand as in Kit.
            Core.Config = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content")).Config;
            beforeRoom?.Invoke(this);
            LoadCurrentRoom();
            Run.Host.Input.MoveMouse(new System.Numerics.Vector2(640f, 120f)); // over the room, not over the controls
            Run.Host.Step(2);
        }

        public PlayerControls Controls => Room.Input!.GetComponent<PlayerControls>()!;
        public T Presenter<T>() where T : PlayerInputPresenter => SceneObject.FindFirst<T>(includeInactive: true)!;

        /// <summary>
        /// Returns a live list that grows with the type name of each behaviour activated from now
        /// on. Earlier activations are missing, so call it before pressing the key under test.
        /// </summary>
        public List<string> Record()
        {
            var used = new List<string>();
            Hero.SkillsManager.BehaviourActivatedEvent += s => used.Add(s.GetType().Name);
            return used;
        }
    }

    [Fact]
    public void A_fresh_profile_opens_every_skill_lock_of_the_hero()
    {
        using var kit = new FullKit();
        foreach (var id in new[] { PlayerInputPresenters.MovementLock, PlayerInputPresenters.MeleeAttackLock, PlayerInputPresenters.DashLock,
                     PlayerInputPresenters.AreaAttackLock, PlayerInputPresenters.ProjectileAttackLock, PlayerInputPresenters.PotionLock })
            Assert.True(kit.Run.Locks.IsContentUnlocked(kit.Run.Balance.contentLocks.GetEntryById(id)!), id);
        // The dash attack's presenter is the exception: it has no demand for a lock here, while
        // each other presenter must have found one.
        foreach (var p in kit.Presenters())
            if (p is not PlayerDashAttackInputPresenter) Assert.True(p.contentLock != null, p.GetType().Name);
    }

    /// <summary>
    /// Pairs each lock id with the type name that Record writes when that skill activates. Movement
    /// is left out because it is held rather than tapped and has its own test below.
    /// </summary>
    public static TheoryData<string, string> LockedSkills => new()
    {
        { PlayerInputPresenters.MeleeAttackLock, nameof(MeleeAttackSkillBehavior) },
        { PlayerInputPresenters.DashLock, nameof(DashSkillBehavior) },
        { PlayerInputPresenters.ProjectileAttackLock, nameof(ProjectileAttackSkillBehavior) },
        { PlayerInputPresenters.AreaAttackLock, nameof(AreaAttackSkillBehavior) },
        { PlayerInputPresenters.PotionLock, nameof(UsePotionSkillBehaviour) },
    };

    [Theory]
    [MemberData(nameof(LockedSkills))]
    public void A_closed_content_lock_makes_the_skill_s_key_do_nothing_under_a_padlock_and_opening_it_makes_the_key_act(string lockId, string skill)
    {
        using var kit = new FullKit();
        var host = kit.Run.Host;
        var contentLock = kit.Run.Balance.contentLocks.GetEntryById(lockId)!;
        // Single also checks that exactly one presenter carries this lock; none or two would fail
        // the test here.
        var presenter = kit.Presenters().Single(p => ReferenceEquals(p.contentLock, contentLock));
        var used = kit.Record();
        void PressKey()
        {
            // The area attack is charged by holding its key, so it gets 40 frames; the others act
            // on a tap. The 45 frames stepped afterwards outlast that hold, so the release is
            // processed as well.
            if (skill == nameof(AreaAttackSkillBehavior)) host.Input.Hold(Key.Q, 40);
            else host.Input.Press(skill switch
            {
                nameof(MeleeAttackSkillBehavior) => Key.J,
                nameof(DashSkillBehavior) => Key.Space,
                nameof(ProjectileAttackSkillBehavior) => Key.K,
                _ => Key.E,
            });
            host.Step(45);
        }

        // The lock is closed with the room already running, so the presenter has to follow the
        // change rather than only read the lock at start.
        kit.Run.Locks.LockContent(contentLock);
        PressKey();
        Assert.Empty(used);
        Assert.False(presenter.IsUnlocked);
        Assert.True(presenter.lockedImage!.Owner.ActiveSelf);

        kit.Run.Locks.UnlockContent(contentLock);
        PressKey();
        // The list must hold this one entry: it proves that the first press was dropped and not
        // kept until the lock opened, and that no other skill answered the key.
        Assert.Equal([skill], used);
        Assert.False(presenter.lockedImage.Owner.ActiveSelf);
    }

    [Fact]
    public void A_closed_movement_lock_keeps_the_hero_standing_while_the_stick_is_held_and_an_open_one_walks_him()
    {
        using var kit = new FullKit();
        var host = kit.Run.Host;
        var movementLock = kit.Run.Balance.contentLocks.GetEntryById(PlayerInputPresenters.MovementLock)!;
        Assert.True(kit.Hero.SkillsManager.TryGetBehavior<MovementSkillBehavior>(out var movement));
        var start = kit.Hero.Transform.Position;
        kit.Run.Locks.LockContent(movementLock);
        // The key is held for 30 frames. The checks after 15 fall in the middle of the hold, and
        // the further 16 make 31, just past its end.
        host.Input.Hold(Key.W, 30);
        host.Step(15);
        Assert.False(movement!.IsActive);
        Assert.True(kit.Hero.runDirection.LengthSquared() > 0.5f); // the direction is still handed on
        host.Step(16);
        // Compared exactly, without tolerance: even a tiny drift during the locked hold would
        // fail.
        Assert.Equal(start, kit.Hero.Transform.Position);

        kit.Run.Locks.UnlockContent(movementLock);
        host.Input.Hold(Key.W, 30);
        host.Step(15);
        Assert.True(movement.IsActive);
        host.Step(16);
        Assert.True(kit.Hero.Transform.Position.Z > start.Z + 0.5f);
        Assert.False(movement.IsActive); // the stick let go: the hero stays
    }

    [Fact]
    public void The_attack_button_shows_the_dash_strike_exactly_while_the_dash_attack_s_window_is_open_and_not_while_the_whirl_charges()
    {
        using var kit = new FullKit();
        var host = kit.Run.Host;
        var presenter = kit.Presenter<PlayerDashAttackInputPresenter>();
        // The window is judged by asking the skill manager about this behaviour, independently of
        // the presenter's own IsLit.
        var dashAttack = presenter.SkillBehavior!;
        var mark = presenter.dashAttackIndicator!;
        var sword = presenter.defaultAttackIndicator!;
        Assert.False(presenter.IsLit);
        Assert.False(mark.ActiveSelf);
        Assert.True(sword.ActiveSelf);

        host.Input.Press(Key.Space);
        int lit = 0;
        // Compares on every frame, so a mark that lags the window by a single frame fails. The 90
        // frames cover the dash, the opening of the window and its closing.
        for (int frame = 0; frame < 90; frame++)
        {
            host.Step();
            var open = kit.Hero.SkillsManager.CanUseSkill(dashAttack);
            Assert.True(open == presenter.IsLit, $"frame {frame}: window open {open}, lit {presenter.IsLit}");
            Assert.Equal(open, mark.ActiveSelf);
            Assert.Equal(!open, sword.ActiveSelf);
            // The thorns grow only while the window is open and return to a scale of exactly 1
            // with it.
            Assert.Equal(open ? PlayerDashAttackInputPresenter.LitThornsScale : 1f, presenter.thornsTransform!.LocalScale.X);
            if (open) lit++;
        }
        // Guards the loop against passing emptily: if the window had never opened, both sides
        // would have agreed on false for all 90 frames.
        Assert.InRange(lit, 5, 60); // the window opened with the dash and closed again
        Assert.False(presenter.IsLit);

        // Holding the whirl's charge: the button is the whirl's, the window notwithstanding.
        host.Step(60);
        host.Input.Press(Key.Space);
        host.Input.Hold(Key.Q, 30, inFrames: 1);
        // Eight frames after the dash the 30-frame hold is still going on, so the window and the
        // charge overlap. The next assertion confirms that the window is open, otherwise an unlit
        // button would prove nothing.
        host.Step(8);
        Assert.True(kit.Hero.SkillsManager.CanUseSkill(dashAttack));
        Assert.False(presenter.IsLit);
        Assert.True(sword.ActiveSelf);
    }

    [Fact]
    public void A_potion_equipped_while_the_room_is_up_brings_the_potion_button_with_its_icon_and_sips()
    {
        // The balance edit gives the potion an icon name that can be recognised later, and the
        // second callback empties the slot before the room loads, so the button starts hidden.
        using var kit = new FullKit(
            static b => Array.Find(b.potions.Entries, p => p.Id == "Potion_Heal")!.icon = "Heal",
            static k => k.Run.Items.UnequippItemByEquipmentId(ItemEquipmentId.Potion));
        var host = kit.Run.Host;
        var presenter = kit.Presenter<PlayerPotionInputPresenter>();
        var button = kit.Controls.potion;
        Assert.False(button.Owner.ActiveSelf);
        var used = kit.Record();
        host.Input.Press(Key.E);
        host.Step(3);
        Assert.Empty(used);

        var potionItem = kit.Run.Balance.potions.Entries.First(p => p.Id == "Potion_Heal").itemBalance!;
        var info = kit.Run.Items.ItemsBySerialNumber.Values.FirstOrDefault(i => ReferenceEquals(i.ItemBalance, potionItem));
        // The unequipped potion may still be among the run's items and is then reused; a new one
        // is added only when the search found none.
        if (info.ItemBalance == null) info = kit.Run.Items.AddItem(potionItem, ItemQualityId.Common, 0);
        kit.Run.Items.EquipItem(info);
        host.Step();
        Assert.True(button.Owner.ActiveSelf);
        Assert.Equal("Heal", presenter.potionIcon!.Sprite?.Name);
        var sips = presenter.Skill!.ChargesLimit;
        Assert.True(sips > 0);
        // A freshly equipped potion starts full: with a limit of 3, for example, the button shows
        // 3 of 3, and 2 are left after the sip below.
        Assert.Equal((sips, sips), (button.ActionsLimit, button.ActionsLeft));

        // Takes 10 health away first, so the hero is not at full health when he drinks.
        kit.Hero.StatsController.SetCurrentHealth(kit.Hero.StatsController.CurrentHealth - 10f);
        host.Input.Press(Key.E);
        host.Step(3);
        Assert.Equal([nameof(UsePotionSkillBehaviour)], used);
        Assert.Equal(sips - 1, button.ActionsLeft);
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

        // Taking the skill away in a running room must hide the button by the next frame, and
        // adding it back must show it and bind the presenter again.
        kit.Hero.SkillsManager.RemoveSkill(SkillId.Dash, 0);
        kit.Run.Host.Step();
        Assert.False(controls.dash.Owner.ActiveSelf);
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(2);
        // Space has no skill behind it now, so nothing may have become active.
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
        // 18 frames at 60 per second are the 0.3 s used in the range below.
        kit.Run.Host.Step(18);

        var sweep = presenter.cooldownProgressImage!;
        Assert.True(sweep.Owner.ActiveSelf);
        Assert.False(kit.Controls.dash.IsActionAllow);
        var cooldown = dash.Balance.cooldown * dash.CooldownMod;
        // The sweep shows the share of cooldown left. With a cooldown of 3 s, 0.3 s gone leaves 1
        // - 0.1 = 0.9, accepted from 0.85 to 0.95 to allow for a few frames of difference.
        Assert.InRange(sweep.FillAmount, 1f - 0.3f / cooldown - 0.05f, 1f - 0.3f / cooldown + 0.05f); // 0.3 s gone
        // The icon fills as the sweep empties, so the two always add up to a whole.
        Assert.Equal(1f, sweep.FillAmount + presenter.iconImage!.FillAmount, 3);
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(3);
        Assert.Equal(1, activations);

        // Steps a full cooldown rounded up to whole frames, 75 for 1.25 s. With the 21 frames
        // already gone this ends safely after the cooldown.
        kit.Run.Host.Step((int)MathF.Ceiling(cooldown * 60f));
        Assert.False(sweep.Owner.ActiveSelf);
        Assert.True(kit.Controls.dash.IsActionAllow);
        Assert.Equal(1f, presenter.iconImage.FillAmount);
        kit.Run.Host.Input.Press(Key.Space);
        kit.Run.Host.Step(3);
        Assert.Equal(2, activations);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hero_wears_the_amulet_from_the_room_s_start_once_given_and_puts_it_on_when_it_is_given_in_the_room(bool givenBefore)
    {
        // The amulet is given either before the room exists, when the view has to pick it up at
        // start, or only by the call below.
        using var kit = new FullKit(beforeRoom: k => { if (givenBefore) k.Run.Items.EquipAmulet(); });
        var view = SceneObject.FindFirst<Game.Scripts.Characters.Player.Amulet.PlayerAmuletView>()!;
        Assert.Equal(givenBefore, view.IsShown);
        // When it was given before, this is a second call and must leave the amulet shown. No
        // frame is stepped, so the view has to react at once.
        kit.Run.Items.EquipAmulet();
        Assert.True(view.IsShown);
        Assert.True(view.amuletObject.ActiveInHierarchy);
    }
}
