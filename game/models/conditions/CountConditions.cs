/*
 * Holds the settings of the conditions built on ConditionCount, which GameConditionsController
 * binds with RegisterCount. The records add only what narrows the counting, such as a building, a
 * currency or an enemy; kinds with nothing to narrow are empty and are told apart by type alone.
 * Several pair an "any" flag with a concrete target, and their observers, not the records, apply
 * that choice.
 */
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Perks;
using Vellum.Conditions.Count;

namespace Game.Scripts.Conditions;

[Serializable] public sealed class BuildBuildingCondition : ConditionCount { public BuildingBalance? building; public override string? TargetName => building?.ToString(); }
[Serializable] public sealed class ComeInRoomCondition : ConditionCount { public string sceneName = ""; }
/// <summary>
/// anyQuest starts false and concreteDailyQuest null, and nothing here makes content fill in
/// either, so the observer must cope with a record where both are left at their defaults.
/// </summary>
[Serializable] public sealed class CompleteDailyQuestsCondition : ConditionCount { public bool anyQuest; public DailyQuestBalance? concreteDailyQuest; }
[Serializable] public sealed class EarnCurrencyCondition : ConditionCount { public CurrencyId currencyId; public override string? TargetName => currencyId.ToString(); }
/// <summary>
/// minKillsPerSession is a setting of this record, apart from what ConditionCount itself holds, and
/// is 0 when content leaves it out. The enemy is chosen by the same flag and target pair as in
/// KillEnemiesCondition.
/// </summary>
[Serializable] public sealed class EndSessionsWithKillsCondition : ConditionCount { public int minKillsPerSession; public bool isAnyEnemy; public CharacterBalance? concreteEnemy; }
[Serializable] public sealed class EndSessionsWithRoomsCondition : ConditionCount { public int minRoomsPerSession; }
[Serializable] public sealed class EquipTalentsCondition : ConditionCount { }
[Serializable] public sealed class FuseItemsCondition : ConditionCount { }
/// <summary>
/// concreteElementId is not nullable, so an unset element cannot be seen from the field;
/// isAnyElementId is what has to say that the element does not matter.
/// </summary>
[Serializable] public sealed class ImprovePerksCondition : ConditionCount { public bool isAnyElementId; public PerkElementId concreteElementId; }
[Serializable] public sealed class KillBossesCondition : ConditionCount { public bool isAnyBoss; public BossBalance? concreteBoss; }
[Serializable] public sealed class KillEnemiesCondition : ConditionCount { public bool isAnyEnemy; public CharacterBalance? concreteEnemy; }
[Serializable] public sealed class LevelUpBuildingCondition : ConditionCount { public BuildingBalance? building; public override string? TargetName => building?.ToString(); }
[Serializable] public sealed class LevelUpItemsCondition : ConditionCount { }
[Serializable] public sealed class LevelUpPlayerCondition : ConditionCount { }
[Serializable] public sealed class MakeDialogCondition : ConditionCount { public bool isAnyDialog; public DialogBalance? concreteDialog; }
[Serializable] public sealed class OpenChestCondition : ConditionCount { }
[Serializable] public sealed class StartSessionsCondition : ConditionCount { }
[Serializable] public sealed class WinBattlesCondition : ConditionCount { }
