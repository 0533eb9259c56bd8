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
        kit.Run.Host.Step(70);
        var pickUp = Assert.Single(kit.Rewards.Made);
        for (int i = 0; i < pickUp.Rewards.Count; i++) pickUp.Take(i);
        Assert.Equal(RoomHint.Kind.ChoosePortal, RoomHint.Current());
    }
}
