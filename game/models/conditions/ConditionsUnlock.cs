using Vellum.Conditions;

namespace Game.Scripts.Conditions;

/// <summary>Waits once for a list of conditions to hold, then stops observing it; an empty list holds at once.</summary>
public sealed class ConditionsUnlock
{
    Condition[]? _observed;

    public bool IsWaiting => _observed != null;

    public void Start(Condition[] conditions, Action onMet)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        var controller = Core.ConditionsController;
        if (controller == null || conditions.Length == 0)
        {
            onMet();
            return;
        }
        _observed = conditions;
        controller.StartObserving(conditions, met =>
        {
            if (!met || _observed == null) return;
            Stop();
            onMet();
        });
    }

    public void Stop()
    {
        if (_observed is not { } observed) return;
        _observed = null;
        Core.ConditionsController?.StopObserving(observed);
    }
}
