using Game.Scripts.Rooms.Helpers;
using static Game.Scripts.Rooms.Helpers.SessionProgressIcon;
using static Game.Scripts.Rooms.Helpers.SessionProgressLook;

namespace Game.Tests.UI;

/// <summary>The look and icon of each level on the run's strip, alive and at the hero's death, in a run of five levels.</summary>
public sealed class SessionProgressViewTests
{
    [Theory]
    // level, current, shop, dead -> look, icon
    [InlineData(0, 2, false, false, Passed, None)]
    [InlineData(2, 2, false, false, Active, None)]
    [InlineData(3, 2, false, false, Future, None)]
    [InlineData(4, 2, false, false, Future, FutureBoss)]
    [InlineData(4, 4, false, false, Active, CurrentBoss)]
    [InlineData(1, 2, true, false, Passed, DefaultShop)]
    [InlineData(2, 2, true, false, Active, CurrentShop)]
    [InlineData(3, 2, true, false, Future, DefaultShop)]
    // At death: passed levels stay, the level of the death and all after it turn dead.
    [InlineData(0, 2, false, true, Passed, None)]
    [InlineData(2, 2, true, true, Dead, Death)]
    [InlineData(3, 2, true, true, Dead, DeadShop)]
    [InlineData(4, 2, false, true, Dead, DeadBoss)]
    [InlineData(4, 4, false, true, Dead, Death)]
    public void Each_level_shows_its_look_and_icon(int level, int current, bool shop, bool dead, SessionProgressLook look, SessionProgressIcon icon)
    {
        Assert.Equal((look, icon), SessionProgressView.LookOf(level, current, 5, shop, dead));
    }
}
