/*
 * Holds the settings of the conditions built on ConditionInt, which GameConditionsController binds
 * with RegisterInt. The records add only what selects the number to look at, such as a currency, a
 * stage or a killer; the observers supply the number itself. None of them overrides TargetName, so
 * a text for the target comes from the base class. The won and lost session kinds take their
 * filter fields from a shared abstract base.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Items;
using Vellum.Conditions.Int;

namespace Game.Scripts.Conditions;

[Serializable] public sealed class BattlesLostCountCondition : ConditionInt { }
/// <summary>
/// Has its own observer beside those for won and lost battles, so content needs one condition for
/// the total rather than two.
/// </summary>
[Serializable] public sealed class BattlesTotalCountCondition : ConditionInt { }
[Serializable] public sealed class BattlesWonCountCondition : ConditionInt { }
[Serializable] public sealed class BuildingLevelCondition : ConditionInt { public BuildingBalance? building; }
[Serializable] public sealed class CompletedMaxRoomsCountInStageCondition : ConditionInt { public StageBalance? stage; }
[Serializable] public sealed class CompletedRoomsCountInLastSessionCondition : ConditionInt { }
[Serializable] public sealed class CurrencyAmountCondition : ConditionInt { public CurrencyId currencyId; }
[Serializable] public sealed class CurrentHealthPercentageCondition : ConditionInt { }
[Serializable] public sealed class DeathsByBossCountCondition : ConditionInt { public BossBalance? boss; }
[Serializable] public sealed class DeathsByCharacterCountCondition : ConditionInt { public CharacterBalance? character; }
[Serializable] public sealed class DeathsByDamagerCountCondition : ConditionInt { public DamagerType damagerType; }
[Serializable] public sealed class MaxItemQualityByEquipmentIdCondition : ConditionInt { public ItemEquipmentId equipmentId; }
[Serializable] public sealed class PerksCountCondition : ConditionInt { }
[Serializable] public sealed class PlayerLevelCondition : ConditionInt { }
[Serializable] public sealed class SessionsCountCondition : ConditionInt { }
[Serializable] public sealed class TalentsCountCondition : ConditionInt { }

/// <summary>Runs ended at a stage (or any) and a difficulty (or any).</summary>
[Serializable]
public abstract class SessionsResultCountCondition : ConditionInt
{
    /// <summary>
    /// Starts false, so content that wants runs from every stage has to set it; leaving
    /// concreteStage empty is not the same setting.
    /// </summary>
    public bool anyStage;
    public StageBalance? concreteStage;
    public bool anyDifficulty;
    /// <summary>
    /// Not nullable, so it holds some difficulty even when content names none; anyDifficulty is
    /// what tells the observer to disregard it.
    /// </summary>
    public StageDifficultyId difficultyId;
}

/// <summary>
/// Adds no fields: the separate type is what gives lost runs their own kind name and observer. A
/// filter field added to the base reaches both kinds, so both observers must then honour it.
/// </summary>
[Serializable] public sealed class SessionsLostCountCondition : SessionsResultCountCondition { }
[Serializable] public sealed class SessionsWonCountCondition : SessionsResultCountCondition { }
