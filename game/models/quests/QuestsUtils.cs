/*
 * Turns a task observer into whole numbers and text for display. The two integer methods pick the
 * value by the observer's type, and the string methods build on them, so a null or unlisted
 * observer shows as -1 throughout.
 */
using System.Globalization;
using Vellum.Conditions;
using Vellum.Conditions.Bool;
using Vellum.Conditions.Count;
using Vellum.Conditions.Int;

namespace Game.Scripts.Models.Quests;

/// <summary>A quest task's numbers as views show them: -1 where the task has no number.</summary>
public static class QuestsUtils
{
    public static int GetTargetValueInt(ConditionObserver? observer) => observer switch
    {
        ConditionBoolObserver b => b.TargetValue ? 1 : 0,
        ConditionIntObserver i => i.TargetValue,
        ConditionCountObserver c => c.TargetValue,
        _ => -1,
    };

    public static int GetCurrentValueInt(ConditionObserver? observer) => observer switch
    {
        ConditionBoolObserver b => b.CurrentValue ? 1 : 0,
        ConditionIntObserver i => i.CurrentValue,
        ConditionCountObserver c => c.CurrentValue,
        _ => -1,
    };

    public static string GetTargetValueString(ConditionObserver? observer) => GetTargetValueInt(observer).ToString(CultureInfo.InvariantCulture);

    public static string GetCurrentValueString(ConditionObserver? observer) => GetCurrentValueInt(observer).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A count of 3 toward 10 gives "3/10", a bool task that is not yet true but should be gives
    /// "0/1", and a null observer gives "-1/-1".
    /// </summary>
    public static string GetProgressString(ConditionObserver? observer) => GetCurrentValueString(observer) + "/" + GetTargetValueString(observer);
}
