/*
 * Plays through a combat room and checks which hint it gives at each stage, and which button the
 * hint names. CombatRoomKit loads the room, and the tests walk the hero in, force the win or kill
 * him, stepping the host in between. RoomHint.Current() gives the kind for the present state,
 * while the label of the live hint needs a few frames to follow.
 */
using Engine.Input;
using System.Numerics;
using Engine.Scenes;
using Game.Scripts;
using Game.Scripts.Configs;
using Game.Scripts.Characters.Arena;
using Game.Scripts.UI.Hud;
using Game.Tests.Battle;

namespace Game.Tests.UI;

public class RoomHintTests
{
    [Fact]
    public void The_hint_follows_what_the_room_asks_start_the_fight_then_quiet_then_rewards_then_portals()
    {
        using var kit = new CombatRoomKit();
        kit.LoadCurrentRoom();
        Assert.Equal(RoomHint.Kind.StartFight, RoomHint.Current());
        kit.WalkIntoActivator();
        Assert.Equal(RoomHint.Kind.None, RoomHint.Current());
        kit.Battle.ForceWin();
        kit.Run.Host.Step();
        Assert.Equal(RoomHint.Kind.TakeReward, RoomHint.Current());
        // The hint asks for the reward one frame after the win, but the pick-up is looked for only
        // after 70 more.
        kit.Run.Host.Step(70);
        var pickUp = Assert.Single(kit.Rewards.Made);
        for (int i = 0; i < pickUp.Rewards.Count; i++) pickUp.Take(i);
        Assert.Equal(RoomHint.Kind.ChoosePortal, RoomHint.Current());
    }

    [Fact]
    public void A_fallen_hero_is_not_asked_to_start_the_fight_while_his_death_plays()
    {
        using var kit = new CombatRoomKit();
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Run.Host.Step(60);
        CharacterArena.Hit(kit.Hero, 1e6f);
        Assert.True(kit.Hero.IsDead);
        // Checked on every frame, since a wrong hint that flashes up for a single frame would
        // escape one check at the end.
        for (int i = 0; i < 240; i++)
        {
            kit.Run.Host.Step();
            Assert.Equal(RoomHint.Kind.None, RoomHint.Current());
        }
    }

    [Fact]
    public void The_key_the_hint_names_is_the_gamepads_button_while_the_gamepad_was_used_last()
    {
        using var kit = new CombatRoomKit();
        Core.Config = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content")).Config; // the bindings
        kit.LoadCurrentRoom();
        kit.WalkIntoActivator();
        kit.Battle.ForceWin();
        kit.Run.Host.Step(2);
        var hint = SceneObject.FindFirst<RoomHint>()!;
        Assert.Equal(RoomHint.Kind.TakeReward, hint.Shown);
        Assert.Contains("press F", hint.label.Text);
        var input = kit.Run.Host.Input;
        input.GamepadConnected = true;
        input.Stick(new Vector2(0.01f, 0f), 3); // a pad plugged in and drifting is not in use
        kit.Run.Host.Step(4);
        Assert.Contains("press F", hint.label.Text);
        // At 0.8 the stick counts as use, unlike the drift of 0.01 above, and the label switches
        // to the gamepad's button.
        input.Stick(new Vector2(0.8f, 0f), 3);
        kit.Run.Host.Step(6);
        Assert.Contains("press A", hint.label.Text); // and stays once the stick is let go
        input.Press(Key.Q);
        kit.Run.Host.Step(2);
        Assert.Contains("press F", hint.label.Text);
    }
}
