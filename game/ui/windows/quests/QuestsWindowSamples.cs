using Vellum.Conditions.Count;

namespace Game.Scripts.Windows.Quests;

/// <summary>Made-up states of the quests board for developer starts: "ready" has a daily quest to hand in and a boss quest running.</summary>
public static class QuestsWindowSamples
{
    public const string Ready = "ready";
    static readonly string[] BoardSamples = { Ready };

    public static string[]? For(WindowId id) => id == WindowId.QuestsBoard ? BoardSamples : null;

    public static void Open(WindowId id, string sample)
    {
        var quests = Core.Models.Quests;
        if (id != WindowId.QuestsBoard || sample != Ready || quests == null) return;
        if (quests.Daily.HasActiveQuest && quests.Daily.GetTaskObserver(quests.Daily.ActiveQuests[0]) is ConditionCountObserver counter)
            counter.CurrentValue = counter.TargetValue;
        if (!quests.Boss.HasActiveQuest && quests.Boss.Balance?.entries.FirstOrDefault() is { } boss) quests.Boss.ActivateQuest(boss);
        Core.Windows.Opener.OpenDefaultWindow(id);
    }
}
