using Game.Scripts.Balance;

namespace Game.Scripts.Characters.Stats;

/// <summary>One stat and a number. A reference type on purpose: a storage removes exactly the object that was added.</summary>
[Serializable]
public sealed class StatValue
{
    public StatId statId;
    public float value;

    public StatValue() { }

    public StatValue(StatId statId, float value)
    {
        this.statId = statId;
        this.value = value;
    }

    public override string ToString() => statId + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A package of additions and multipliers that is added to and removed from a storage as one.</summary>
[Serializable]
public sealed class BonusStats
{
    public StatValue[]? addStats;
    public StatValue[]? modStats;

    public BonusStats() { }

    public BonusStats(StatValue[]? newAddStats, StatValue[]? newModStats)
    {
        addStats = newAddStats;
        modStats = newModStats;
    }
}

/// <summary>A stat's default and how it is shown.</summary>
[Serializable]
public sealed class StatBalance : SerializableClassBalanceEntry<StatId>
{
    [Engine.Content.Icon] public string icon = "";
    public LocalizationKey titleKey = new();
    public float defaultValue;
    public bool isShowAsPercent;
}

/// <summary>The stats every actor has; the entries' order is the order of the stats everywhere.</summary>
public sealed class StatsBalance : SerializableClassesBalanceSection<StatId, StatBalance> { }
