namespace Game.Scripts.Models;

/// <summary>Why a currency changed; recorded with every change of the wallet.</summary>
public enum CurrencyChangeReasonId
{
    Cheats = -1,
    Unknown = 0,
    ForceOpenChest = 1,
    Resurrection = 2,
    Reward = 100,
    ChestReward = 101,
    SessionReset = 200,
    BuildingLevelUp = 501,
    TalentEquipment = 601,
    PlayerLevelUp = 611,
    PotionLevelUp = 622,
    ItemLevelUp = 700,
    Trader = 800,
    Shop = 900,
}

/// <summary>Where a rewarded advertisement is offered.</summary>
public enum AdPlacementId
{
    Unknown = 0,
    Resurrect = 1,
    ShopFreeGold = 10,
    ShopFreeSoulShard = 11,
    ShopFreeChest = 12,
    ShopHubOffer = 13,
}
