using Engine.Scenes;
using Game.Scripts.Rooms.Helpers;

namespace Game.Scripts.Rooms;

/// <summary>The object templates the rooms bring: the room user interface and the direction arrow.</summary>
public static class RoomTemplates
{
    public static void Register()
    {
        Templates.Register(RoomUi.TemplateName, RoomUi.Build);
        Templates.Register(RoomDirectionIndicator.TemplateName, RoomDirectionIndicator.Build);
        Rewards.Views.RewardTemplates.Register();
        Loot.LootTemplates.Register();
        Battle.BattleTemplates.Register();
        Battle.Obstacles.ObstacleTemplates.Register();
    }
}
