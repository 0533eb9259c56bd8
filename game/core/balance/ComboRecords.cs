using Engine.Content;
using Game.Scripts.Audio;
using Game.Scripts.Characters.Stats;
using Engine.Rendering;

namespace Game.Scripts.Balance;

public enum ComboActionType
{
    BasicDamage = 0,
    BasicKill = 1,
    ProjectileKill = 2,
    AreaKill = 3,
    DashKill = 4,
    TrapKill = 5,
}

/// <summary>How combo points are earned and lost, and the tiers they reach.</summary>
public sealed class ComboBalanceSection : BalanceObject
{
    /// <summary>Seconds before the points start to decay.</summary>
    [Min(0)] public float timeToDecay;
    [Min(0)] public float comboPointsDecayRate;
    /// <summary>Points lost when the hero takes damage.</summary>
    public float comboPointsDropByDamage;
    /// <summary>Seconds within which kills count as one multi-kill.</summary>
    [Min(0)] public float multiKillTime;
    public LocalizationKey testKey = new();
    public LocalizationKey[] testKeys = Array.Empty<LocalizationKey>();
    public ComboTierBalance[] tiers = Array.Empty<ComboTierBalance>();
    public ComboAction[] comboActions = Array.Empty<ComboAction>();

    public override void Validate() { }
}

[Serializable]
public sealed class ComboTierBalance
{
    public string name = "";
    public float pointsRequired;
    public BonusStats bonusStats = new();
    public Color pointsColor = Color.White;
    [Icon] public string tierIconSprite = "";
    [Icon] public string progressBarSprite = "";
    [Icon] public string rankLabelSprite = "";
    public FxSoundData tierUpSound = new();
    /// <summary>Object templates of the weapon effects shown in this tier.</summary>
    [Template] public string[] weaponFxTemplates = Array.Empty<string>();
}

/// <summary>Something the hero does that earns combo points.</summary>
[Serializable]
public abstract class ComboAction : LabeledElement
{
    public LocalizationKey titleKey = new();
    public bool hideInUI;
    public float comboPoints;
}

[Serializable]
public sealed class CommonComboAction : ComboAction
{
    public ComboActionType type;

    public override string Label => type.ToString();
}

[Serializable]
public sealed class MultiKillComboAction : ComboAction
{
    /// <summary>Object template of the multi-kill state view.</summary>
    [Template] public string multikillStateViewTemplate = "";
    [Min(2)] public int killsNumber;

    public override string Label => "MultiKill x" + killsNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
