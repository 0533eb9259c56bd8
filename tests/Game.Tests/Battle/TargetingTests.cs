using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Balance;
using Game.Scripts.Battle;
using Game.Scripts.Characters.Arena;
using Game.Scripts.Characters.Damage;
using Game.Scripts.Characters.Operator;
using Game.Scripts.Characters.Skills;
using Game.Scripts.Player;

namespace Game.Tests.Battle;

/// <summary>The enemy the hero aims at in a room's fight, its marker, and the hero's swings turning to it.</summary>
public sealed class TargetingTests
{
    /// <summary>A fight with two still enemies left, the hero's stick let go so the test sets its run direction.</summary>
    sealed class Kit : CombatRoomKit
    {
        public readonly CharacterOperator A, B;

        public Kit(bool withInput = false)
        {
            if (withInput)
            {
                GameSkills.Bind(Core.Actions.Skills);
                Core.Config = ShippedContent.Use().Config;
            }
            LoadCurrentRoom();
            Run.Host.Input.MoveMouse(new Vector2(640f, 120f)); // over the room, not over the controls
            WalkIntoActivator();
            Run.Host.Step(60);
            var enemies = BattleController.LiveEnemies.ToList();
            Assert.True(enemies.Count >= 2);
            foreach (var e in enemies.Skip(2)) CharacterArena.Hit(e, 1e6f);
            (A, B) = (enemies[0], enemies[1]);
            foreach (var e in enemies.Take(2)) e.BrainTasksManager.DisableBrain();
            if (!withInput)
            {
                // The stick would set the hero's run direction back to none each frame.
                var sticks = new List<Game.Scripts.Characters.Player.Input.PlayerMovementInputPresenter>();
                Engine.Scenes.SceneObject.FindAll(sticks, includeInactive: true);
                foreach (var stick in sticks) stick.Enabled = false;
            }
        }

        /// <summary>Puts the enemy at a distance from the hero, the angle measured from the hero's north.</summary>
        public void Place(CharacterOperator enemy, float degrees, float distance)
        {
            var a = degrees * MathF.PI / 180f;
            enemy.MovementController.Warp(Hero.Transform.Position + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distance);
        }
    }

    [Theory]
    // inside the cone's edge at 60 degrees: the nearer enemy's distance is halved and it wins
    [InlineData(45f, true)]
    // beyond the edge, within the full fov: it competes with its real distance and loses to the one ahead
    [InlineData(90f, false)]
    [InlineData(150f, false)]
    public void An_enemy_inside_half_the_fov_either_side_of_the_run_direction_counts_nearer(float angleOfA, bool aWins)
    {
        using var kit = new Kit();
        var targeting = kit.Run.Balance.battle.targeting;
        Assert.Equal(120f, targeting.fov);
        kit.Hero.runDirection = Vector3.UnitZ;
        kit.Place(kit.A, angleOfA, 3f);
        kit.Place(kit.B, 0f, 5f);
        kit.Run.Host.Step();
        Assert.Same(aWins ? kit.A : kit.B, kit.Hero.nearestTarget.character);
        Assert.Equal(aWins ? 3f : 5f, kit.Hero.nearestTarget.distance, 1);
        Assert.Same(kit.Hero, kit.A.nearestTarget.character);
    }

    [Fact]
    public void A_big_enemy_is_aimed_at_its_part_nearest_to_the_hero()
    {
        using var kit = new Kit();
        kit.Place(kit.A, 0f, 4f);
        kit.Place(kit.B, 180f, 8f);
        var view = kit.A.View!;
        DamageReceiver Receiver(Vector3 offset)
        {
            var o = new SceneObject("Receiver");
            o.Transform.SetParent(view.Transform, false);
            o.Transform.Position = kit.A.Transform.Position + offset;
            return o.AddComponent<DamageReceiver>();
        }
        var far = Receiver(new Vector3(0f, 0f, 1.5f));
        var near = Receiver(new Vector3(0.5f, 0f, -1.5f));
        view.additionalDamageReceivers = [far, near];
        kit.Run.Host.Step();
        var target = kit.Hero.nearestTarget;
        Assert.Same(kit.A, target.character);
        Assert.Equal(near.Transform.Position, target.aimingPosition);
        Assert.Equal(Vector3.Distance(kit.Hero.Transform.Position, near.Transform.Position), target.distance, 3);
    }

    [Fact]
    public void The_marker_stands_on_the_hero_s_target_follows_it_and_goes_when_the_battle_stops()
    {
        using var kit = new Kit();
        kit.Place(kit.A, 0f, 3f);
        kit.Place(kit.B, 180f, 6f);
        kit.Run.Host.Step();
        var marker = kit.Battle.NearestEnemyIndicator!;
        Assert.True(marker.Owner.ActiveInHierarchy);
        Assert.Same(kit.A.Transform, marker.target);
        kit.Place(kit.B, 90f, 1.5f);
        kit.Run.Host.Step(2);
        Assert.Same(kit.B.Transform, marker.target);
        Assert.True(Vector3.Distance(marker.Transform.Position, kit.B.Transform.Position) < 0.01f);

        CharacterArena.Hit(kit.Hero, 1e6f);
        Assert.False(marker.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_dash_away_the_hero_s_swing_turns_to_the_enemy_behind_and_hits_it(bool dashAttack)
    {
        using var kit = new Kit(withInput: true);
        var host = kit.Run.Host;
        CharacterArena.Hit(kit.B, 1e6f);
        kit.Place(kit.A, 0f, 6f);
        host.Input.Hold(Key.S, 12);
        host.Step(4);
        host.Input.Press(Key.Space);
        host.Step(dashAttack ? 8 : 40);
        Assert.True(kit.Hero.Transform.Forward.Z < -0.9f, "the hero should face south after the dash");
        // The enemy caught up, behind the hero's back.
        kit.Place(kit.A, 10f, 2f);
        host.Step();
        var hits = 0;
        kit.A.DamageController.DamageTakenEvent += (_, _, _) => hits++;
        var used = new List<string>();
        kit.Hero.SkillsManager.BehaviourActivatedEvent += s => used.Add(s.GetType().Name);
        host.Input.Press(Key.J);
        host.Step(40);
        Assert.Contains(dashAttack ? nameof(DashAttackSkillBehavior) : nameof(MeleeAttackSkillBehavior), used);
        Assert.True(kit.Hero.Transform.Forward.Z > 0.8f, $"the hero still faces {kit.Hero.Transform.Forward}");
        Assert.True(hits > 0, "the swing missed the enemy behind the hero");
    }
}
