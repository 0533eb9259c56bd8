/*
 * Keeps conditions about buildings and chests up to date while they are observed. An observer
 * joins model events in OnStartObserving and leaves them with the same handlers in
 * OnStopObserving. The bool and int observers read the present state through RetrieveCurrentValue
 * and pass later changes to OnObservingValueChanged; the count observers have no such read and
 * only add steps through OnObservingValueDelta. The chest observers accept a missing chests model,
 * while the building ones need Core.Models.Buildings to be set when they start and stop.
 */
using Game.Scripts.Balance;
using Game.Scripts.Models.Chests;
using Game.Scripts.Rewards;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Scripts.Conditions;

/// <summary>The level comes with the level-up notice, so a level-up of another building changes nothing.</summary>
public sealed class BuildingLevelConditionObserver : ConditionIntObserver<BuildingLevelCondition>
{
    /// <summary>
    /// A condition without a building, a missing profile and a building with no record all read as
    /// level 0.
    /// </summary>
    protected override int RetrieveCurrentValue()
    {
        var building = Condition.building;
        var records = Core.Models.Buildings?.Profile?.Buildings;
        return building != null && records != null && records.TryGetValue(building.Id, out var record) ? record.Level : 0;
    }

    protected override void OnStartObserving() => Core.Models.Buildings.LevelupEvent += OnLevelup;
    protected override void OnStopObserving() => Core.Models.Buildings.LevelupEvent -= OnLevelup;

    void OnLevelup(BuildingBalance building, int level)
    {
        // The level is taken from the event and not read again from the profile, so the result
        // does not depend on whether the record has been updated yet.
        if (building == Condition.building) OnObservingValueChanged(level);
    }
}

/// <summary>Counts buildings built: a level-up to the first level.</summary>
public sealed class BuildBuildingConditionObserver : ConditionCountObserver<BuildBuildingCondition>
{
    protected override void OnStartObserving() => Core.Models.Buildings.LevelupEvent += OnLevelup;
    protected override void OnStopObserving() => Core.Models.Buildings.LevelupEvent -= OnLevelup;

    void OnLevelup(BuildingBalance building, int level)
    {
        // A building that goes through levels 1, 2 and 3 adds 1 here, at level 1, and 2 in
        // LevelUpBuildingConditionObserver, at levels 2 and 3.
        if (building == Condition.building && level == 1) OnObservingValueDelta(1);
    }
}

/// <summary>Counts level-ups of a building already built.</summary>
public sealed class LevelUpBuildingConditionObserver : ConditionCountObserver<LevelUpBuildingCondition>
{
    protected override void OnStartObserving() => Core.Models.Buildings.LevelupEvent += OnLevelup;
    protected override void OnStopObserving() => Core.Models.Buildings.LevelupEvent -= OnLevelup;

    void OnLevelup(BuildingBalance building, int level)
    {
        if (building == Condition.building && level > 1) OnObservingValueDelta(1);
    }
}

/// <summary>Counts chests that gave out their rewards: the key master's and those won.</summary>
public sealed class OpenChestConditionObserver : ConditionCountObserver<OpenChestCondition>
{
    protected override void OnStartObserving()
    {
        // Without a chests model nothing is joined and the count stays as it is; a model set later
        // is not picked up until observing starts again.
        if (Core.Models.Chests is { } chests) chests.ChestGaveOutRewardsEvent += OnGaveOut;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Chests is { } chests) chests.ChestGaveOutRewardsEvent -= OnGaveOut;
    }

    /// <summary>
    /// One event adds one, whichever chest it was and however many rewards it gave.
    /// </summary>
    void OnGaveOut(ChestBalance chest, List<Reward> rewards) => OnObservingValueDelta(1);
}

public sealed class HasEarnedKeysConditionObserver : ConditionBoolObserver<HasEarnedKeysCondition>
{
    /// <summary>
    /// The pattern fails on a null model as well as on zero keys, so both read as false.
    /// </summary>
    protected override bool RetrieveCurrentValue() => Core.Models.Chests is { KeysEarnedFromLastSession: > 0 };

    protected override void OnStartObserving()
    {
        if (Core.Models.Chests is { } chests) chests.EarnedKeysAmountSetEvent += OnKeysSet;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Chests is { } chests) chests.EarnedKeysAmountSetEvent -= OnKeysSet;
    }

    /// <summary>
    /// The event carries the amount just set, so a session that sets it to 0 turns the condition
    /// false again.
    /// </summary>
    void OnKeysSet(float keys) => OnObservingValueChanged(keys > 0f);
}

/// <summary>The key master's chest has unlocked; it follows the chest as it unlocks and as a new one replaces it.</summary>
public sealed class IsChestAvailableConditionObserver : ConditionBoolObserver<IsChestAvailableCondition>
{
    protected override bool RetrieveCurrentValue() => Core.Models.Chests is { IsChestAvailable: true };

    protected override void OnStartObserving()
    {
        if (Core.Models.Chests is not { } chests) return;
        chests.ChestUnlockedEvent += OnChestChanged;
        chests.ChestOpenedEvent += OnChestChanged;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Chests is not { } chests) return;
        chests.ChestUnlockedEvent -= OnChestChanged;
        chests.ChestOpenedEvent -= OnChestChanged;
    }

    /// <summary>
    /// Two events share this handler and the chest they carry is not examined; the model is asked
    /// instead, so it must already hold its new state when it raises either event.
    /// </summary>
    void OnChestChanged(OpenableChestProfile chest) => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>The key master's chest can be opened now: unlocked, and its price in the wallet.</summary>
public sealed class IsChestReadyToOpenConditionObserver : ConditionBoolObserver<IsChestReadyToOpenCondition>
{
    protected override bool RetrieveCurrentValue() => Core.Models.Chests is { CanChestBeOpened: true };

    protected override void OnStartObserving()
    {
        // The event's own value goes straight to the inherited method. Removing it by name works
        // because delegates with the same target and method are equal.
        if (Core.Models.Chests is { } chests) chests.CanChestBeOpenedChangedEvent += OnObservingValueChanged;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Chests is { } chests) chests.CanChestBeOpenedChangedEvent -= OnObservingValueChanged;
    }
}

/// <summary>The key master is built and keeps a chest for the player.</summary>
public sealed class IsChestStorageAvailableConditionObserver : ConditionBoolObserver<IsChestStorageAvailableCondition>
{
    protected override bool RetrieveCurrentValue() => Core.Models.Chests is { IsChestStorageAvailable: true };

    protected override void OnStartObserving()
    {
        // Later values come from the event, not from IsChestStorageAvailable, which serves only
        // the direct read.
        if (Core.Models.Chests is { } chests) chests.ChestStorageAvailableChangedEvent += OnObservingValueChanged;
    }

    protected override void OnStopObserving()
    {
        if (Core.Models.Chests is { } chests) chests.ChestStorageAvailableChangedEvent -= OnObservingValueChanged;
    }
}
