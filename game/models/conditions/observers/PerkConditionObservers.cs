using Game.Scripts.Models.Sessions;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Scripts.Conditions;

/// <summary>The notices that change the running session's perks: a perk taken, improved or taken away, a session begun or ended.</summary>
static class RunPerksEvents
{
    public static CurrentBonusesModel Bonuses => Core.Models.Sessions.Current.Bonuses;

    public static void Follow(Action<PerkInfo> onPerk, Action onSession)
    {
        var bonuses = Bonuses;
        bonuses.PerkConsumedEvent += onPerk;
        bonuses.PerkImprovedEvent += onPerk;
        bonuses.PerkRemovedEvent += onPerk;
        Core.Models.Sessions.SessionStartedEvent += onSession;
        Core.Models.Sessions.SessionEndedEvent += onSession;
    }

    public static void Unfollow(Action<PerkInfo> onPerk, Action onSession)
    {
        var bonuses = Bonuses;
        bonuses.PerkConsumedEvent -= onPerk;
        bonuses.PerkImprovedEvent -= onPerk;
        bonuses.PerkRemovedEvent -= onPerk;
        Core.Models.Sessions.SessionStartedEvent -= onSession;
        Core.Models.Sessions.SessionEndedEvent -= onSession;
    }
}

/// <summary>
/// A fact about the running session's perks, read afresh from the session on start and on every change, so it
/// holds for perks taken before observing began (a run continued after a restart) and for a new run.
/// </summary>
public abstract class RunPerksConditionObserver<T> : ConditionBoolObserver<T> where T : ConditionBool
{
    readonly Action<PerkInfo> _onPerk;
    readonly Action _onSession;

    protected RunPerksConditionObserver()
    {
        _onPerk = OnPerkChanged;
        _onSession = OnSessionChanged;
    }

    protected static CurrentBonusesModel Bonuses => RunPerksEvents.Bonuses;

    protected override void OnStartObserving() => RunPerksEvents.Follow(_onPerk, _onSession);
    protected override void OnStopObserving() => RunPerksEvents.Unfollow(_onPerk, _onSession);
    void OnPerkChanged(PerkInfo _) => OnObservingValueChanged(RetrieveCurrentValue());
    void OnSessionChanged() => OnObservingValueChanged(RetrieveCurrentValue());
}

public sealed class CanConsumeAnyPerkConditionObserver : RunPerksConditionObserver<CanConsumeAnyPerkCondition>
{
    protected override bool RetrieveCurrentValue() => Bonuses.CanConsumeNewPerk;
}

/// <summary>A newly taken perk may be improvable too, so taking one changes this as much as improving one.</summary>
public sealed class CanImproveAnyPerkConditionObserver : RunPerksConditionObserver<CanImproveAnyPerkCondition>
{
    protected override bool RetrieveCurrentValue() => Bonuses.CanImproveConsumedPerk;
}

public sealed class HasAnyPerkConditionObserver : RunPerksConditionObserver<HasAnyPerkCondition>
{
    protected override bool RetrieveCurrentValue() => Bonuses.ConsumedPerkQualitiesByBalance.Count > 0;
}

public sealed class HasPerkConditionObserver : RunPerksConditionObserver<HasPerkCondition>
{
    protected override bool RetrieveCurrentValue()
    {
        var perks = Condition.anyOfPerks;
        for (int i = 0; i < perks.Length; i++)
            if (perks[i] != null && Bonuses.IsPerkConsumed(perks[i])) return true;
        return false;
    }
}

/// <summary>
/// The perks taken in the current session. The session's end is read before its perks are cleared, so the count
/// of the run just ended holds until the next perk is taken.
/// </summary>
public sealed class PerksCountConditionObserver : ConditionIntObserver<PerksCountCondition>
{
    readonly Action<PerkInfo> _onPerk;

    public PerksCountConditionObserver() => _onPerk = OnPerkChanged;

    protected override int RetrieveCurrentValue() => RunPerksEvents.Bonuses.ConsumedPerkQualitiesByBalance.Count;

    protected override void OnStartObserving()
    {
        RunPerksEvents.Bonuses.PerkConsumedEvent += _onPerk;
        RunPerksEvents.Bonuses.PerkRemovedEvent += _onPerk;
        Core.Models.Sessions.SessionEndedEvent += OnSessionEnded;
    }

    protected override void OnStopObserving()
    {
        RunPerksEvents.Bonuses.PerkConsumedEvent -= _onPerk;
        RunPerksEvents.Bonuses.PerkRemovedEvent -= _onPerk;
        Core.Models.Sessions.SessionEndedEvent -= OnSessionEnded;
    }

    void OnPerkChanged(PerkInfo _) => OnObservingValueChanged(RetrieveCurrentValue());
    void OnSessionEnded() => OnObservingValueChanged(RetrieveCurrentValue());
}

/// <summary>Improvements of perks of one element, or of any, counted from the start of observation.</summary>
public sealed class ImprovePerksConditionObserver : ConditionCountObserver<ImprovePerksCondition>
{
    readonly Action<PerkInfo> _onImproved;

    public ImprovePerksConditionObserver() => _onImproved = OnImproved;

    protected override void OnStartObserving() => RunPerksEvents.Bonuses.PerkImprovedEvent += _onImproved;
    protected override void OnStopObserving() => RunPerksEvents.Bonuses.PerkImprovedEvent -= _onImproved;

    void OnImproved(PerkInfo perk)
    {
        if (Condition.isAnyElementId || perk.PerkBalance.elementId == Condition.concreteElementId) OnObservingValueDelta(1);
    }
}
