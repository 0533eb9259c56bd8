using Engine.Content;
using System.Globalization;

namespace Game.Scripts.Balance;

public enum LootId
{
    Nothing = 0,
    Silver = 1,
    HealingItem = 10,
    ProjectileCharge = 20,
}

public sealed class LootsBalanceSection : SerializableClassesBalanceSection<LootId, LootBalance> { }

/// <summary>A kind of loot on the floor: how much one collected unit gives and how it looks.</summary>
[Serializable]
public sealed class LootBalance : SerializableClassBalanceEntry<LootId>
{
    /// <summary>Silver or health given per collected unit.</summary>
    [Min(0)] public float quantityPerLootUnit;
    /// <summary>Object template of the loot's view.</summary>
    [Template] public string template = "";
    [Template] public string spawnFx = "";
    [Template] public string collectFx = "";
}

/// <summary>One weighted drop of a character's loot table.</summary>
[Serializable]
public sealed class LootVariant : LabeledElement
{
    [Min(0)] public float weight = 1f;
    public LootId lootId;
    public Range.Int amount = new();

    public override string Label => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", weight, lootId);
}
