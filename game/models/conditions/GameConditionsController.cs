/*
 * Fills the conditions engine with its bindings when it is constructed, and adds no other
 * behaviour. ContentConditionsCheck asks the result through IsRegistered whether a kind found in
 * content is bound, while AnyConditionObserver has the running controller create observers for its
 * child conditions. The pending list is empty, so a binding missing here stops the load as soon as
 * content names that kind.
 */
using Vellum.Conditions;

namespace Game.Scripts.Conditions;

/// <summary>
/// The game's conditions engine: binds each condition record kind to the observer that follows it. Content may
/// name only kinds bound here or still waiting for their models (<see cref="PendingConditionKinds"/>).
/// </summary>
public sealed class GameConditionsController : ConditionsController
{
    /// <summary>
    /// Also runs when ContentConditionsCheck.Check is called without a controller, on an instance
    /// built just for that check, so it should stay limited to registering and not start anything.
    /// The method follows the record's family: AnyCondition is a ConditionBool and its observer a
    /// ConditionBoolObserver, hence RegisterBool. Bindings are looked up by the record's exact
    /// type.
    /// </summary>
    public GameConditionsController()
    {
        // Bool kinds, in the catalogue's order.
        RegisterBool<IsTrueConditionObserver>();
        RegisterBool<IsRoomClearedConditionObserver>();
        RegisterBool<IsStageCompletedConditionObserver>();
        // The last battle's result is bound here and the current battle's further down, as
        // separate kinds with separate observers.
        RegisterBool<IsLastBattleWonConditionObserver>();
        RegisterBool<IsLastBattleLostConditionObserver>();
        RegisterBool<IsContentUnlockedConditionObserver>();
        RegisterBool<IsPayingConditionObserver>();
        RegisterBool<IsRatedConditionObserver>();
        RegisterBool<HasItemConditionObserver>();
        RegisterBool<HasAnyItemWithQualityConditionObserver>();
        RegisterBool<HasAnyItemWithLevelConditionObserver>();
        RegisterBool<IsEquipmentSlotFilledConditionObserver>();
        RegisterBool<CanConsumeAnyPerkConditionObserver>();
        RegisterBool<CanImproveAnyPerkConditionObserver>();
        RegisterBool<HasAnyPerkConditionObserver>();
        RegisterBool<HasPerkConditionObserver>();

        // Int kinds.
        RegisterInt<SessionsCountConditionObserver>();
        RegisterInt<BattlesWonCountConditionObserver>();
        RegisterInt<BattlesLostCountConditionObserver>();
        RegisterInt<BattlesTotalCountConditionObserver>();
        RegisterInt<CurrencyAmountConditionObserver>();
        RegisterInt<CompletedRoomsCountInLastSessionConditionObserver>();
        // Its record carries an equipmentId, so this one binding serves a condition for any slot;
        // the observer takes the slot from the record it is given.
        RegisterInt<MaxItemQualityByEquipmentIdConditionObserver>();
        RegisterInt<PerksCountConditionObserver>();
        RegisterInt<PlayerLevelConditionObserver>();
        RegisterInt<TalentsCountConditionObserver>();

        // Count kinds.
        RegisterCount<EarnCurrencyConditionObserver>();
        RegisterCount<StartSessionsConditionObserver>();
        RegisterCount<WinBattlesConditionObserver>();
        RegisterCount<FuseItemsConditionObserver>();
        RegisterCount<LevelUpItemsConditionObserver>();
        RegisterCount<ImprovePerksConditionObserver>();
        RegisterCount<LevelUpPlayerConditionObserver>();
        RegisterCount<EquipTalentsConditionObserver>();

        // Runs, battles and deaths.
        RegisterInt<SessionsWonCountConditionObserver>();
        // The won and lost kinds share their settings through SessionsResultCountCondition, but
        // each needs its own line, since the abstract base is not a kind content can use.
        RegisterInt<SessionsLostCountConditionObserver>();
        RegisterInt<CompletedMaxRoomsCountInStageConditionObserver>();
        RegisterInt<DeathsByBossCountConditionObserver>();
        RegisterInt<DeathsByCharacterCountConditionObserver>();
        RegisterInt<DeathsByDamagerCountConditionObserver>();
        RegisterBool<IsLastKillerBossConditionObserver>();
        RegisterBool<IsLastKillerCharacterConditionObserver>();
        RegisterBool<IsLastKillerDamagerConditionObserver>();
        // From here on the groups go by subject rather than by family, so Bool, Int and Count
        // calls stand side by side; pick the method by the record's base type, not by the
        // neighbouring lines.
        RegisterCount<EndSessionsWithKillsConditionObserver>();
        RegisterCount<EndSessionsWithRoomsConditionObserver>();
        RegisterCount<KillBossesConditionObserver>();
        RegisterCount<KillEnemiesConditionObserver>();

        // Scenes, the battle shown and triggers in it.
        RegisterBool<IsCurrentSceneConditionObserver>();
        RegisterBool<IsCurrentBattleWonConditionObserver>();
        RegisterBool<IsCurrentBattleLostConditionObserver>();
        RegisterBool<IsBattleActiveConditionObserver>();
        RegisterBool<IsBattleRoomConditionObserver>();
        RegisterBool<IsTriggerEnteredConditionObserver>();
        // The doubled "Condition" is part of the observer's class name; the record it belongs to
        // is ComeInRoomCondition.
        RegisterCount<ComeInRoomConditionConditionObserver>();
        RegisterInt<CurrentHealthPercentageConditionObserver>();

        // Quests, bosses defeated and conditions of conditions.
        RegisterBool<IsQuestActiveConditionObserver>();
        RegisterBool<IsQuestReadyConditionObserver>();
        RegisterBool<IsQuestCompletedConditionObserver>();
        RegisterCount<CompleteDailyQuestsConditionObserver>();
        // ConditionRecordKinds.Register skips this record's type when it registers kinds, yet its
        // observer is bound here like the others, so the content check accepts the condition
        // wherever it appears.
        RegisterBool<IsBossDefeatedConditionObserver>();
        // This observer creates one observer per child through Core.ConditionsController, so the
        // child kinds need their own lines here as well. The content check walks into
        // anyOfConditions too, and reports an unbound child with its path, such as
        // ".anyOfConditions[1]" for the second one.
        RegisterBool<AnyConditionObserver>();
        // Buildings, the key master's chest and the keys of the last run.
        RegisterInt<BuildingLevelConditionObserver>();
        RegisterCount<BuildBuildingConditionObserver>();
        RegisterCount<LevelUpBuildingConditionObserver>();
        RegisterCount<OpenChestConditionObserver>();
        RegisterBool<HasEarnedKeysConditionObserver>();
        RegisterBool<IsChestAvailableConditionObserver>();
        RegisterBool<IsChestReadyToOpenConditionObserver>();
        RegisterBool<IsChestStorageAvailableConditionObserver>();
        // The hub.
        RegisterBool<IsCurrentAmbientConditionObserver>();
        // Cutscenes and speeches.
        RegisterBool<IsCutsceneCompletedConditionObserver>();
        RegisterBool<IsSpeechMadeConditionObserver>();
        RegisterCount<MakeDialogConditionObserver>();
    }
}
