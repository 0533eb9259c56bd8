using Engine.Content;
using Vellum.Conditions;
using Vellum.Tools.Utils;

namespace Game.Scripts.Conditions;

/// <summary>Every condition record kind of the game, so balance files may name any of them in "$kind".</summary>
public static class ConditionRecordKinds
{
    public static IEnumerable<Type> All => DerivedTypes.In(typeof(ConditionRecordKinds).Assembly, typeof(Condition))
        .Where(t => t.Namespace == typeof(ConditionRecordKinds).Namespace)
        .OrderBy(t => t.Name, StringComparer.Ordinal);

    public static void Register(AssetDatabase db)
    {
        foreach (var type in All)
            if (type != typeof(IsBossDefeatedCondition)) db.RegisterKind(type);
    }
}
