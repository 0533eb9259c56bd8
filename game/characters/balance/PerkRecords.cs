using Game.Scripts.Balance;

namespace Game.Scripts.Balance.Perks;

/// <summary>The perks a run can offer. Elements, qualities and selection sizes join it with the perk records.</summary>
public sealed class PerksBalance : AssetsBalanceSection<PerkBalance> { }

/// <summary>One perk. Its element, skill, weight, texts and per-quality actions join it with the perk records.</summary>
public sealed class PerkBalance : AssetBalanceEntry { }
