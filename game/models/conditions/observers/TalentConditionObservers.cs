/*
 * Feeds the player's level and talents into conditions. Two observers report a present total, so
 * what the player already has counts for them; the other two move only with events raised while
 * observing. The talents model must exist before any of them starts, because the null-forgiving
 * operator used to reach it checks nothing at run time.
 */
using Game.Scripts.Models.Talents;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Scripts.Conditions;

public sealed class PlayerLevelConditionObserver : ConditionIntObserver<PlayerLevelCondition>
{
    protected override int RetrieveCurrentValue() => Talents.PlayerLevel;
    protected override void OnStartObserving() => Talents.PlayerLevelChangedEvent += OnLevelChanged;
    protected override void OnStopObserving() => Talents.PlayerLevelChangedEvent -= OnLevelChanged;
    void OnLevelChanged(int level) => OnObservingValueChanged(level);
    static TalentsModel Talents => Core.Models.Talents!;
}

public sealed class TalentsCountConditionObserver : ConditionIntObserver<TalentsCountCondition>
{
    protected override int RetrieveCurrentValue() => Core.Models.Talents!.EquippedTalents.Count;
    protected override void OnStartObserving() => Core.Models.Talents!.TalentEquippedEvent += OnEquipped;
    protected override void OnStopObserving() => Core.Models.Talents!.TalentEquippedEvent -= OnEquipped;
    /// <summary>
    /// The count is read anew, so the model must have added the talent before raising the event.
    /// </summary>
    void OnEquipped(TalentInfo talent) => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>Counts levels gained, not level-ups: a jump of two levels adds two, a drop takes away.</summary>
public sealed class LevelUpPlayerConditionObserver : ConditionCountObserver<LevelUpPlayerCondition>
{
    /// <summary>
    /// The level that the next change is measured from; it is set at each start.
    /// </summary>
    int _currentLevel;

    protected override void OnStartObserving()
    {
        // Must be set before a change arrives, or the first delta would be measured from 0 or from
        // an earlier observation.
        _currentLevel = Core.Models.Talents!.PlayerLevel;
        Core.Models.Talents.PlayerLevelChangedEvent += OnLevelChanged;
    }

    protected override void OnStopObserving() => Core.Models.Talents!.PlayerLevelChangedEvent -= OnLevelChanged;

    void OnLevelChanged(int level)
    {
        // From level 4, a change to 6 gives 2 and a following change to 5 gives -1, because the
        // base moves along with each event.
        var delta = level - _currentLevel;
        _currentLevel = level;
        OnObservingValueDelta(delta);
    }
}

public sealed class EquipTalentsConditionObserver : ConditionCountObserver<EquipTalentsCondition>
{
    protected override void OnStartObserving() => Core.Models.Talents!.TalentEquippedEvent += OnEquipped;
    protected override void OnStopObserving() => Core.Models.Talents!.TalentEquippedEvent -= OnEquipped;
    /// <summary>
    /// Counts acts of equipping, whichever talent it is, and not how many are worn.
    /// </summary>
    void OnEquipped(TalentInfo talent) => OnObservingValueDelta(1);
}
