/*
 * Holds the settings of the yes/no conditions that content can name; the records decide nothing
 * themselves. ConditionRecordKinds finds them by assembly, base type and namespace and registers
 * them for balance files, so moving a record to another namespace drops it from that list.
 * GameConditionsController binds an observer to each kind, and that observer reads the record's
 * fields to judge it. ContentConditionsCheck stops the load when content uses a kind with neither
 * an observer nor a pending entry, so a new record needs its observer registered too. Where
 * TargetName is overridden, it turns the record's main setting into text.
 */
using System.Globalization;
using Game.Scripts.Balance;
using Game.Scripts.Balance.Characters;
using Game.Scripts.Balance.Cutscenes;
using Game.Scripts.Balance.Items;
using Game.Scripts.Balance.Perks;
using Vellum.Conditions;
using Vellum.Conditions.Bool;

namespace Game.Scripts.Conditions;

/// <summary>Met while any one of its conditions holds.</summary>
[Serializable] public sealed class AnyCondition : ConditionBool { public Condition[] anyOfConditions = Array.Empty<Condition>(); }
[Serializable] public sealed class CanConsumeAnyPerkCondition : ConditionBool { }
[Serializable] public sealed class CanImproveAnyPerkCondition : ConditionBool { }
/// <summary>
/// The invariant culture keeps the text the same under every locale; a minLevel of 5 gives "5".
/// Left out of the content, minLevel stays 0.
/// </summary>
[Serializable] public sealed class HasAnyItemWithLevelCondition : ConditionBool { public int minLevel; public override string? TargetName => minLevel.ToString(CultureInfo.InvariantCulture); }
[Serializable] public sealed class HasAnyItemWithQualityCondition : ConditionBool { public ItemQualityId minQualityId; public override string? TargetName => minQualityId.ToString(); }
[Serializable] public sealed class HasAnyPerkCondition : ConditionBool { }
[Serializable] public sealed class HasEarnedKeysCondition : ConditionBool { }
/// <summary>
/// TargetName covers the item alone and is null when no item is set. Two records for the same item
/// that differ only in anyQuality or qualityId therefore give the same text, so it cannot serve as
/// a unique key.
/// </summary>
[Serializable] public sealed class HasItemCondition : ConditionBool { public ItemBalance? item; public bool anyQuality; public ItemQualityId qualityId; public override string? TargetName => item?.ToString(); }
/// <summary>
/// An empty array gives an empty string, not null. A null entry is kept as an empty piece by
/// string.Join, so perks A, null, B read "A, , B". The array itself must not be null, or Select
/// throws.
/// </summary>
[Serializable] public sealed class HasPerkCondition : ConditionBool { public PerkBalance[] anyOfPerks = Array.Empty<PerkBalance>(); public override string? TargetName => string.Join(", ", anyOfPerks.Select(p => p?.ToString())); }
[Serializable] public sealed class IsBattleActiveCondition : ConditionBool { }
[Serializable] public sealed class IsBattleRoomCondition : ConditionBool { }
[Serializable] public sealed class IsChestAvailableCondition : ConditionBool { }
[Serializable] public sealed class IsChestReadyToOpenCondition : ConditionBool { }
[Serializable] public sealed class IsChestStorageAvailableCondition : ConditionBool { }
[Serializable] public sealed class IsContentUnlockedCondition : ConditionBool { public ContentLockBalance? contentLockBalance; public override string? TargetName => contentLockBalance?.ToString(); }
[Serializable] public sealed class IsCurrentAmbientCondition : ConditionBool { public string[] anyOfStateNames = Array.Empty<string>(); }
/// <summary>
/// A separate kind from IsLastBattleLostCondition with its own observer, so swapping one for the
/// other in content changes what is followed, although neither record has a setting.
/// </summary>
[Serializable] public sealed class IsCurrentBattleLostCondition : ConditionBool { }
[Serializable] public sealed class IsCurrentBattleWonCondition : ConditionBool { }
/// <summary>
/// sceneName starts as an empty string, so TargetName is not null on a fresh record.
/// notWaitSplashClosed starts false and does not show in the text.
/// </summary>
[Serializable] public sealed class IsCurrentSceneCondition : ConditionBool { public string sceneName = ""; public bool notWaitSplashClosed; public override string? TargetName => sceneName; }
[Serializable] public sealed class IsCutsceneCompletedCondition : ConditionBool { public CutsceneBalance? cutscene; public override string? TargetName => cutscene?.ToString(); }
[Serializable] public sealed class IsEquipmentSlotFilledCondition : ConditionBool { public ItemEquipmentId equipmentId; public override string? TargetName => equipmentId.ToString(); }
[Serializable] public sealed class IsLastBattleLostCondition : ConditionBool { }
[Serializable] public sealed class IsLastBattleWonCondition : ConditionBool { }
[Serializable] public sealed class IsLastKillerBossCondition : ConditionBool { public BossBalance? boss; public override string? TargetName => boss?.ToString(); }
[Serializable] public sealed class IsLastKillerCharacterCondition : ConditionBool { public CharacterBalance? character; public override string? TargetName => character?.ToString(); }
[Serializable] public sealed class IsLastKillerDamagerCondition : ConditionBool { public DamagerType damagerType; public override string? TargetName => damagerType.ToString(); }
[Serializable] public sealed class IsPayingCondition : ConditionBool { }
/// <summary>
/// The three quest records have the same shape and give the same TargetName for the same quest;
/// only the record type tells active, ready and completed apart, so text that names the target
/// should name the kind as well.
/// </summary>
[Serializable] public sealed class IsQuestActiveCondition : ConditionBool { public QuestBalance? quest; public override string? TargetName => quest?.ToString(); }
[Serializable] public sealed class IsQuestCompletedCondition : ConditionBool { public QuestBalance? quest; public override string? TargetName => quest?.ToString(); }
[Serializable] public sealed class IsQuestReadyCondition : ConditionBool { public QuestBalance? quest; public override string? TargetName => quest?.ToString(); }
[Serializable] public sealed class IsRatedCondition : ConditionBool { }
[Serializable] public sealed class IsRoomClearedCondition : ConditionBool { public RoomBalance? room; public override string? TargetName => room?.ToString(); }
[Serializable] public sealed class IsSpeechMadeCondition : ConditionBool { public SpeechBalance? speech; public override string? TargetName => speech?.ToString(); }
/// <summary>
/// Built from the stage's Id rather than its ToString, with the difficulty appended: Id "S1" and a
/// difficulty printed as "D" give "S1 (D)". The ?. is applied before the +, and a null joins as
/// nothing, so with no stage the result is " (D)" and never null, unlike the other targets that may
/// be unset.
/// </summary>
[Serializable] public sealed class IsStageCompletedCondition : ConditionBool { public StageBalance? stage; public StageDifficultyId difficultyId; public override string? TargetName => stage?.Id + " (" + difficultyId + ")"; }
[Serializable] public sealed class IsTriggerEnteredCondition : ConditionBool { public string objectId = ""; public override string? TargetName => objectId; }
[Serializable] public sealed class IsTrueCondition : ConditionBool { }
