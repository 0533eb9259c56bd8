using Game.Scripts.Balance;

namespace Game.Scripts.Balance.Cutscenes;

/// <summary>Every cutscene of the game.</summary>
public sealed class CutscenesBalanceSection : AssetsBalanceSection<CutsceneBalance> { }

/// <summary>One cutscene; its actions join it with the cutscenes.</summary>
public sealed class CutsceneBalance : AssetBalanceEntry
{
    /// <summary>A cutscene that plays once holds back profile saving while it runs.</summary>
    public bool isRepeatable;
}
