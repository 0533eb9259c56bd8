/*
 * Runs a combat room with the real hero and checks what its state views and the last-enemy death
 * scene show. HeroRoomKit loads the room, and StateViewOf finds the presenter that belongs to a
 * given character. The tests change the hero's effects, hold an input or kill an enemy, step the
 * host a counted number of frames and then read the views. HudKit.Frames turns seconds into frames
 * at 60 a second, so the assertions fall at known moments. Layers and the culling mask are
 * captured before the death scene and compared once it has ended.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Player.Input;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Characters.StateViews;
using Game.Scripts.Characters.Stats;
using Game.Scripts.Configs;
using Game.Scripts.Input;
using Game.Tests.Battle;
using Game.Tests.Characters;

namespace Game.Tests.UI;

/// <summary>A room of a run with the real hero, its skills, the shipped input config and its controls shown.</summary>
sealed class HeroRoomKit : CombatRoomKit
{
    /// <summary>
    /// The skills are bound and the shipped config is loaded before LoadCurrentRoom, so the room
    /// and its hero start with both in place. Two frames then run before a test reads anything.
    /// </summary>
    public HeroRoomKit()
    {
        GameSkills.Bind(Core.Actions.Skills);
        Core.Config = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content")).Config;
        LoadCurrentRoom();
        Host.Input.MoveMouse(new Vector2(640f, 120f)); // over the room, not over the controls
        Host.Step(2);
    }

    public HeadlessHost Host => Run.Host;
    public PlayerControls Controls => Room.Input!.GetComponent<PlayerControls>()!;
    /// <summary>
    /// Looked up again on each read, not cached. The read throws unless exactly one presenter of
    /// this type has the hero as its operator.
    /// </summary>
    public CharacterEffectsPresenter Effects => Hero.StateViewOf<CharacterEffectsPresenter>();
    public AreaAttackStatePresenter Area => Hero.StateViewOf<AreaAttackStatePresenter>();
    /// <summary>
    /// An unknown id throws here, so a renamed effect fails at the lookup and not at a later
    /// assertion.
    /// </summary>
    public Game.Scripts.Balance.EffectBalance Effect(string id) => Run.Balance.effects.Entries.First(e => e.Id == id);
}

/// <summary>The hero's effect icons and area-attack circle, the charged whirl press and the last enemy's death scene in a room.</summary>
public sealed class HeroStateViewsTests
{
    [Fact]
    public void Effect_icons_follow_the_stacks_of_the_effects_that_show_them_and_come_back_on_a_new_init()
    {
        using var kit = new HeroRoomKit();
        var effects = kit.Hero.EffectsManager;
        var bonus = kit.Effect("Effect_BonusStats");
        Assert.True(bonus.isStacksDisplaying);
        var presenter = kit.Effects;
        Assert.Empty(presenter.Views);

        effects.AddEffect(bonus, null, null);
        // One second separates the two stacks, so that they also run out a second apart at the end
        // of the test.
        kit.Host.Step(60);
        effects.AddEffect(bonus, null, null);
        effects.AddEffect(kit.Effect("Effect_Fragility"), null, null); // shows no stacks: no icon
        kit.Host.Step();
        var icon = Assert.Single(presenter.Views).Value;
        Assert.Equal("2", icon.stackNumberText.Text);
        Assert.True(icon.Owner.ActiveInHierarchy);
        Assert.Same(presenter.effectsParent, icon.Transform.Parent);
        Assert.NotNull(icon.icon.Sprite);

        // The view taken again for the same character (a boss's new phase) shows what is already on it.
        var view = presenter.Owner.GetComponentInParent<BaseCharacterStateView>()!;
        // The stacks belong to the EffectsManager, not to the view: Deinit releases the icon but
        // leaves them running, and Init builds a new icon that reads 2 without a further
        // AddEffect.
        view.Deinit();
        Assert.Empty(presenter.Views);
        Assert.True(icon.IsReleased);
        view.Init(kit.Hero);
        Assert.Equal("2", Assert.Single(presenter.Views).Value.stackNumberText.Text);

        // The stacks run out one after the other (the second came a second later): the icon goes with the last.
        kit.Host.Step(HudKit.Frames(bonus.duration - 1f));
        // With a duration of 8 s this is frame 60 + 1 + 420 = 481: the first stack ended at 480,
        // and the second has 59 frames left. The 72 frames stepped next outlast it.
        Assert.Equal("1", Assert.Single(presenter.Views).Value.stackNumberText.Text);
        kit.Host.Step(HudKit.Frames(1.2f));
        Assert.Empty(presenter.Views);
        Assert.False(effects.HasEffect(bonus));
    }

    public enum Device { Key, Gamepad, Mouse }

    [Theory]
    [InlineData(Device.Key)]
    [InlineData(Device.Gamepad)]
    [InlineData(Device.Mouse)]
    public void A_whirl_hold_shorter_than_its_hold_time_does_nothing_and_a_full_one_fires_once_showing_the_circle_meanwhile(Device device)
    {
        using var kit = new HeroRoomKit();
        var hero = kit.Hero;
        Assert.True(hero.SkillsManager.TryGetBehavior<AreaAttackSkillBehavior>(out var area));
        var activations = 0;
        // Counts activations of the area attack alone, so another skill starting meanwhile would
        // not disturb the totals below.
        hero.SkillsManager.BehaviourActivatedEvent += s => activations += s is AreaAttackSkillBehavior ? 1 : 0;
        var button = kit.Controls.areaAttack;
        // The button's charge and the skill's hold time have to agree, since the holds below are
        // measured from HoldTime for all three devices.
        Assert.Equal(area!.HoldTime, button.chargeDuration);
        var input = kit.Host.Input;
        hero.StatsController.AddModStat(new StatValue(StatId.AreaAttackAoeRadius, 1.5f)); // the circle is as wide as the attack
        if (device == Device.Mouse) input.MoveMouse(ScreenOf(button));

        // Holds the device's input for the given time and checks the circle twice: halfway
        // through, while the charge is still running, and three frames after the release, when it
        // must be gone. A 0.1 s tap is 6 frames, checked after 3 and again after 6 more.
        void Hold(float seconds)
        {
            var frames = HudKit.Frames(seconds);
            switch (device)
            {
                case Device.Key: input.Hold(Key.Q, frames); break;
                case Device.Gamepad: input.HoldButton(GamepadButton.North, frames); break;
                case Device.Mouse: input.HoldMouse(0, frames); break;
            }
            kit.Host.Step(frames / 2);
            Assert.True(hero.IsPrepearingAreaAttack);
            var circle = kit.Area.Circle;
            Assert.NotNull(circle);
            Assert.True(circle!.Owner.ActiveInHierarchy);
            Assert.Equal(1.5f, circle.Transform.LocalScale.X, 3);
            // Subtracting the integer half keeps the total exact for odd counts: 7 frames split
            // into 3 and 4, plus the 3 after the release.
            kit.Host.Step(frames - frames / 2 + 3);
            Assert.False(hero.IsPrepearingAreaAttack);
            Assert.Null(kit.Area.Circle);
            Assert.True(circle.IsReleased);
        }

        Hold(0.1f); // a tap
        // Nine frames short of the full charge, close enough to catch a threshold that is set too
        // low.
        Hold(area.HoldTime - 0.15f);
        Assert.Equal(0, activations);
        Assert.Null(hero.SkillsManager.ActiveBehaviour);
        kit.Host.Step(10);
        // Twelve frames past the full charge. The count must end at 1, so holding on after the
        // charge is complete must not fire again.
        Hold(area.HoldTime + 0.2f);
        Assert.Equal(1, activations);
        Assert.Same(area, hero.SkillsManager.ActiveBehaviour);
        // Gives the attack up to 300 frames, five seconds, to end. The count is then read again to
        // catch a late second activation.
        Assert.True(kit.Host.RunUntil(() => !area.IsActive, 300));
        Assert.Equal(1, activations);
        Assert.Null(hero.SkillsManager.ActiveBehaviour);
    }

    /// <summary>
    /// Goes through the centre of the local rect and not the transform's position, so the point is
    /// the middle of the control whatever its pivot. The component must have a rect transform.
    /// </summary>
    static Vector2 ScreenOf(Component c)
    {
        var rt = c.Rect()!;
        return rt.LocalPointToScreenPoint(rt.Rect.Center);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_enemy_death_scene_darkens_the_room_round_the_enemy_once_and_gives_everything_back(bool heroStrikes)
    {
        using var kit = new HeroRoomKit();
        kit.WalkIntoActivator();
        kit.Host.Step(60); // the spawn effects play
        var enemy = BattleController.LiveEnemies.First(e => e.Owner.ActiveInHierarchy);
        // Both layers are read before the blow, because the scene moves characters to the death
        // layer and must put them back on these.
        var enemyLayer = enemy.Owner.Layer;
        var heroLayer = kit.Hero.Owner.Layer;
        var attack = new Game.Scripts.Balance.AttackBalance { damageType = Game.Scripts.Balance.DamageType.Instant | Game.Scripts.Balance.DamageType.Hit };
        // The two cases differ only in the attack info: with it the blow names the hero as
        // attacker, without it there is none. The damage is far above what the enemy can survive.
        enemy.DamageController.TakeDamage(heroStrikes
            ? new Game.Scripts.Characters.Damage.DamageInfo(null, attack, 1e6f, new Game.Scripts.Characters.Damage.CharacterAttackInfo(kit.Hero, Game.Scripts.Characters.Damage.AttackType.Melee, 0f, 1f))
            : new Game.Scripts.Characters.Damage.DamageInfo(null, attack, 1e6f)); // a trap's blow
        Assert.True(enemy.IsDead);
        var animator = kit.Battle.LastEnemyDeathAnimator!;
        var rig = kit.Room.Camera;
        var mask = rig.MainCamera.CullingMask;
        var completed = 0;
        animator.ShowEnemyDeath(enemy, () => completed++);

        kit.Host.Step(HudKit.Frames(1f));
        Assert.True(rig.DeathCamera.Owner.ActiveSelf);
        Assert.Equal(animator.deathLayer, enemy.Owner.Layer);
        // The hero who struck is in the picture; a blow without an attacker leaves the hero out.
        Assert.Equal(heroStrikes ? animator.deathLayer : heroLayer, kit.Hero.Owner.Layer);
        Assert.Equal(0, rig.MainCamera.CullingMask);
        Assert.True(kit.Room.UiRoot!.DeathBgImage!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale); // the game runs on through the scene
        Assert.True(animator.IsShowing);
        // The camera circles the body's root bone, looking at it.
        var root = enemy.View!.Renderer.RootBone!;
        // The root bone is a different transform from the enemy's own, so the aim check below
        // tests the body and not the enemy's origin.
        Assert.NotSame(enemy.Transform, root);
        var look = Vector3.Normalize(root.Position - rig.DeathCamera.Transform.Position);
        // A dot product above 0.999 allows the camera to be about 2.5 degrees off the bone.
        Assert.True(Vector3.Dot(look, rig.DeathCamera.Transform.Forward) > 0.999f);

        kit.Host.Step(HudKit.Frames(5f));
        Assert.Equal(1, completed);
        Assert.False(animator.IsShowing);
        Assert.False(rig.DeathCamera.Owner.ActiveSelf);
        Assert.Equal(mask, rig.MainCamera.CullingMask);
        Assert.Equal(enemyLayer, enemy.Owner.Layer);
        Assert.Equal(heroLayer, kit.Hero.Owner.Layer);
        Assert.False(kit.Room.UiRoot.DeathBgImage.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // Three more seconds would expose a callback that runs a second time after the scene has
        // ended.
        kit.Host.Step(HudKit.Frames(3f));
        Assert.Equal(1, completed);
    }
}

static class StateViewLookup
{
    /// <summary>The presenter of that kind in one of the character's state views.</summary>
    public static T StateViewOf<T>(this Game.Scripts.Characters.Operator.CharacterOperator character) where T : CharacterStatePresenter
    {
        // The search collects presenters of all characters in the scene, so the operator is
        // compared by reference. Single throws on none or on several, which keeps a test from
        // reading another character's view.
        var all = new List<T>();
        SceneObject.FindAll(all);
        return all.Single(p => ReferenceEquals(p.Operator, character));
    }
}
