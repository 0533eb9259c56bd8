/*
 * Reports facts about the player's items: what is held, its quality, level and slot, and how often
 * items were fused or levelled up. HeldItemsEvents gathers the subscriptions for the state
 * observers, which answer any of those notices by asking the items model again. The fuse and
 * level-up counters join a single event each and add one per notice. Core.Models.Items must be set
 * whenever any of them starts, stops or reads.
 */
using Game.Scripts.Balance.Items;
using Game.Scripts.Models.Items;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Scripts.Conditions;

/// <summary>Every notice that can change what is held: an item comes, goes, changes slot or level, or the items are reloaded.</summary>
static class HeldItemsEvents
{
    /// <summary>
    /// Callers must hand the same two delegates to Unfollow later. An event added here has to be
    /// added there as well, or the observer goes on being called after it has stopped.
    /// </summary>
    public static void Follow(Action<ItemInfo> onItem, Action onApplied)
    {
        var items = Core.Models.Items;
        items.ItemAddedEvent += onItem;
        items.ItemRemovedEvent += onItem;
        items.ItemEquippedEvent += onItem;
        items.ItemUnEquippedEvent += onItem;
        items.ItemLeveledUpEvent += onItem;
        items.ItemsAppliedEvent += onApplied;
    }

    public static void Unfollow(Action<ItemInfo> onItem, Action onApplied)
    {
        var items = Core.Models.Items;
        items.ItemAddedEvent -= onItem;
        items.ItemRemovedEvent -= onItem;
        items.ItemEquippedEvent -= onItem;
        items.ItemUnEquippedEvent -= onItem;
        items.ItemLeveledUpEvent -= onItem;
        items.ItemsAppliedEvent -= onApplied;
    }
}

/// <summary>
/// A fact about the held items, read afresh on every change: fusing and potion upgrades take items away, so a
/// held-item fact must be able to turn false again.
/// </summary>
public abstract class HeldItemsConditionObserver<T> : ConditionBoolObserver<T> where T : ConditionBool
{
    /// <summary>
    /// Created once and stored so that Follow and Unfollow receive identical delegates.
    /// </summary>
    readonly Action<ItemInfo> _onItemChanged;
    readonly Action _onItemsApplied;

    protected HeldItemsConditionObserver()
    {
        // The item in the notice is ignored: losing one sword says nothing about whether another
        // is still held, so the whole question is asked again. RetrieveCurrentValue is abstract,
        // but it runs only when an event arrives, not during construction.
        _onItemChanged = _ => OnObservingValueChanged(RetrieveCurrentValue());
        _onItemsApplied = () => OnObservingValueChanged(RetrieveCurrentValue());
    }

    protected static ItemsModel Items => Core.Models.Items;

    protected override void OnStartObserving() => HeldItemsEvents.Follow(_onItemChanged, _onItemsApplied);
    protected override void OnStopObserving() => HeldItemsEvents.Unfollow(_onItemChanged, _onItemsApplied);
}

public sealed class HasItemConditionObserver : HeldItemsConditionObserver<HasItemCondition>
{
    /// <summary>
    /// With anyQuality set, qualityId plays no part. A condition with no item set reads false.
    /// </summary>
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
    /// <summary>
    /// Only the presence of an entry for the slot matters, not which item fills it.
    /// </summary>
    protected override bool RetrieveCurrentValue() => Items.EquippedItemsByEquipmentId.ContainsKey(Condition.equipmentId);
}

/// <summary>The best quality held in a slot, as its number (Unknown 0 when the slot has no item).</summary>
public sealed class MaxItemQualityByEquipmentIdConditionObserver : ConditionIntObserver<MaxItemQualityByEquipmentIdCondition>
{
    /// <summary>
    /// The same pair of handlers as in HeldItemsConditionObserver, repeated because that base
    /// reports a bool and this observer an int.
    /// </summary>
    readonly Action<ItemInfo> _onItemChanged;
    readonly Action _onItemsApplied;

    public MaxItemQualityByEquipmentIdConditionObserver()
    {
        _onItemChanged = _ => OnObservingValueChanged(RetrieveCurrentValue());
        _onItemsApplied = () => OnObservingValueChanged(RetrieveCurrentValue());
    }

    /// <summary>
    /// The cast makes the enum's numeric values part of the condition: renumbering the qualities
    /// would change which thresholds are met.
    /// </summary>
    protected override int RetrieveCurrentValue() => (int)Core.Models.Items.GetMaxQualityIdByEquipmentId(Condition.equipmentId);
    protected override void OnStartObserving() => HeldItemsEvents.Follow(_onItemChanged, _onItemsApplied);
    protected override void OnStopObserving() => HeldItemsEvents.Unfollow(_onItemChanged, _onItemsApplied);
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
    /// <summary>
    /// Only the level-up event is joined, so adding an item that already has a high level counts
    /// nothing. Three level-ups of one item add 3, the same as one level-up of three items.
    /// </summary>
    protected override void OnStartObserving() => Core.Models.Items.ItemLeveledUpEvent += OnLeveledUp;
    protected override void OnStopObserving() => Core.Models.Items.ItemLeveledUpEvent -= OnLeveledUp;
    void OnLeveledUp(ItemInfo _) => OnObservingValueDelta(1);
}
