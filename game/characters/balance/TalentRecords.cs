using Game.Scripts.Balance;

namespace Game.Scripts.Balance.Talents
{
    /// <summary>The hero's talent boards. Levels, prices, talent types and the trainer join it with the talent records.</summary>
    public sealed class PlayerTalentsBalance : AssetsBalanceSection<Table.PlayerTalentsTablePage> { }
}

namespace Game.Scripts.Balance.Talents.Table
{
    /// <summary>One talent board; its rows join it with the talent records.</summary>
    public sealed class PlayerTalentsTablePage : AssetBalanceEntry { }
}
