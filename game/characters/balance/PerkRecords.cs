using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters.Skills;
using Vellum.Conditions;

namespace Game.Scripts.Balance.Perks;

public enum PerkQualityId { Unknown = 0, Common = 1, Rare = 2, Epic = 3, Legendary = 4 }

public enum PerkElementId { Unknown = 0, Fire = 1, Water = 2, Wind = 3, Earth = 4 }

/// <summary>The perks a run can offer and how many a selection shows. Elements and qualities join it with the perk records.</summary>
public sealed class PerksBalance : AssetsBalanceSection<PerkBalance>
{
    public int newPerksSelectionLength = 3;
    public int improvePerksSelectionLength = 3;
    public PerkQualityId maxImprovableQuality = PerkQualityId.Legendary;
}

/// <summary>One perk: its element, skill, weight in selections, texts, qualities and the conditions for offering it.</summary>
public sealed class PerkBalance : AssetBalanceEntry
{
    public PerkElementId elementId;
    public SkillId skillId;
    public float weight = 1f;
    public string icon = "";
    public LocalizationKey titleKey = new();
    public LocalizationKey descriptionKey = new();
    public PerkQualityBalance[] qualities = Array.Empty<PerkQualityBalance>();
    public Condition[] conditions = Array.Empty<Condition>();

    Dictionary<PerkQualityId, PerkQualityBalance>? _qualitiesByQualityId;
    int _minQualityId = int.MaxValue;
    int _maxQualityId = int.MinValue;

    void ProcessQualities()
    {
        if (_qualitiesByQualityId != null) return;
        _qualitiesByQualityId = new Dictionary<PerkQualityId, PerkQualityBalance>();
        foreach (var quality in qualities)
        {
            if (quality == null) continue;
            _qualitiesByQualityId[quality.qualityId] = quality;
            _minQualityId = Math.Min(_minQualityId, (int)quality.qualityId);
            _maxQualityId = Math.Max(_maxQualityId, (int)quality.qualityId);
        }
    }

    public PerkQualityBalance GetQuality(PerkQualityId qualityId)
    {
        ProcessQualities();
        return _qualitiesByQualityId![qualityId];
    }

    public PerkQualityId GetMinQualityId()
    {
        ProcessQualities();
        return (PerkQualityId)_minQualityId;
    }

    public PerkQualityId GetMaxQualityId()
    {
        ProcessQualities();
        return (PerkQualityId)_maxQualityId;
    }
}

[Serializable]
public sealed class PerkQualityBalance
{
    public PerkQualityId qualityId;
    /// <summary>The texts of what an improvement to this quality changes.</summary>
    public LocalizationKey[] improveParameterKeys = Array.Empty<LocalizationKey>();
}

/// <summary>A set of perk elements, as reward records name them: the bit of element v is 2^(v − 1).</summary>
[Flags]
public enum PerkElementFlag { None = 0, Fire = 1, Water = 2, Wind = 4, Earth = 8, All = -1 }
