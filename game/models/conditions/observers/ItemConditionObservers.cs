using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Items;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Scripts.Conditions;

/// <summary>
/// A fact about the held items, read afresh whenever an item comes, goes, changes slot or level, or the profile
/// is loaded again: fusing and potion upgrades take items away, so a held-item fact must be able to turn false.
/// </summary>
public abstract class HeldItemsConditionObserver<T> : ConditionBoolObserver<T> where T : ConditionBool
{
    protected static ItemsModel Items => Core.Models.Items;

    protected override void OnStartObserving()
    {
        Items.ItemAddedEvent += OnItemChanged;
        Items.ItemRemovedEvent += OnItemChanged;
        Items.ItemEquippedEvent += OnItemChanged;
        Items.ItemUnEquippedEvent += OnItemChanged;
        Items.ItemLeveledUpEvent += OnItemChanged;
        Items.ItemsAppliedEvent += OnItemsApplied;
    }

    protected override void OnStopObserving()
    {
        Items.ItemAddedEvent -= OnItemChanged;
        Items.ItemRemovedEvent -= OnItemChanged;
        Items.ItemEquippedEvent -= OnItemChanged;
        Items.ItemUnEquippedEvent -= OnItemChanged;
        Items.ItemLeveledUpEvent -= OnItemChanged;
        Items.ItemsAppliedEvent -= OnItemsApplied;
    }

    void OnItemChanged(ItemInfo _) => OnObservingValueChanged(RetrieveCurrentValue());
    void OnItemsApplied() => OnObservingValueChanged(RetrieveCurrentValue());
}

public sealed class HasItemConditionObserver : HeldItemsConditionObserver<HasItemCondition>
{
    protected override bool RetrieveCurrentValue() => Condition.item is { } item &&
        (Condition.anyQuality ? Items.HasItem(item) : Items.HasItem(item, Condition.qualityId));
}

public sealed class HasAnyItemWithQualityConditionObserver : HeldItemsConditionObserver<HasAnyItemWithQualityCondition>
{
    protected override bool RetrieveCurrentValue() => Items.HasAnyItemWithQualityId(Condition.minQualityId);
}

public sealed class HasAnyItemWithLevelConditionObserver : HeldItemsConditionObserver<HasAnyItemWithLevelCondition>
{
    protected override bool RetrieveCurrentValue() => Items.HasAnyItemWithLevel(Condition.minLevel);
}

public sealed class IsEquipmentSlotFilledConditionObserver : HeldItemsConditionObserver<IsEquipmentSlotFilledCondition>
{
    protected override bool RetrieveCurrentValue() => Items.EquippedItemsByEquipmentId.ContainsKey(Condition.equipmentId);
}

/// <summary>The best quality held in a slot, as its number (Unknown 0 when the slot has no item).</summary>
public sealed class MaxItemQualityByEquipmentIdConditionObserver : ConditionIntObserver<MaxItemQualityByEquipmentIdCondition>
{
    static ItemsModel Items => Core.Models.Items;

    protected override int RetrieveCurrentValue() => (int)Items.GetMaxQualityIdByEquipmentId(Condition.equipmentId);

    protected override void OnStartObserving()
    {
        Items.ItemAddedEvent += OnItemChanged;
        Items.ItemRemovedEvent += OnItemChanged;
        Items.ItemsAppliedEvent += OnItemsApplied;
    }

    protected override void OnStopObserving()
    {
        Items.ItemAddedEvent -= OnItemChanged;
        Items.ItemRemovedEvent -= OnItemChanged;
        Items.ItemsAppliedEvent -= OnItemsApplied;
    }

    void OnItemChanged(ItemInfo _) => OnObservingValueChanged(RetrieveCurrentValue());
    void OnItemsApplied() => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>One per fuse, however many items it took.</summary>
public sealed class FuseItemsConditionObserver : ConditionCountObserver<FuseItemsCondition>
{
    protected override void OnStartObserving() => Core.Models.Items.ItemsFusedEvent += OnFused;
    protected override void OnStopObserving() => Core.Models.Items.ItemsFusedEvent -= OnFused;
    void OnFused(ItemInfo _) => OnObservingValueDelta(1);
}

public sealed class LevelUpItemsConditionObserver : ConditionCountObserver<LevelUpItemsCondition>
{
    protected override void OnStartObserving() => Core.Models.Items.ItemLeveledUpEvent += OnLeveledUp;
    protected override void OnStopObserving() => Core.Models.Items.ItemLeveledUpEvent -= OnLeveledUp;
    void OnLeveledUp(ItemInfo _) => OnObservingValueDelta(1);
}
