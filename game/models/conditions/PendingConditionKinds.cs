namespace Game.Scripts.Conditions;

/// <summary>
/// Condition kinds whose models are not in the game yet: content may name them without failing the load, and
/// until their observer is bound a list holding one is judged on its other conditions. Each kind leaves this
/// list when its observer is registered.
/// </summary>
public static class PendingConditionKinds
{
    public static readonly IReadOnlyList<Type> All =
    [
    ];

    public static bool Contains(Type kind)
    {
        foreach (var pending in All)
            if (pending == kind) return true;
        return false;
    }
}
