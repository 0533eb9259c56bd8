using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Content;
using Engine.Scenes;
using Vellum.Conditions;

namespace Game.Scripts.Conditions;

/// <summary>
/// Every condition the content names must have an observer (or be waiting for one): a kind nothing follows would
/// count as met and open what it guards, so it stops the load naming the file and the kind.
/// </summary>
public static class ContentConditionsCheck
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static void Check(AssetDatabase db, ConditionsController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(db);
        controller ??= new GameConditionsController();
        var assets = db.All<Asset>();
        // The assets are walked on all cores; the first broken one in file order is the error told.
        var errors = new ContentException?[assets.Count];
        Parallel.For(0, assets.Count,
            () => (seen: new HashSet<object>(ReferenceEqualityComparer.Instance), stack: new Stack<(object value, string path)>()),
            (i, _, walk) =>
            {
                errors[i] = Check(db, controller, assets[i], walk.seen, walk.stack);
                return walk;
            },
            static _ => { });
        foreach (var error in errors)
            if (error != null) throw error;
    }

    static ContentException? Check(AssetDatabase db, ConditionsController controller, Asset asset, HashSet<object> seen, Stack<(object value, string path)> stack)
    {
        seen.Clear();
        stack.Clear();
        stack.Push((asset, asset.Name));
        while (stack.Count > 0)
        {
            var (value, path) = stack.Pop();
            if (!seen.Add(value)) continue;
            if (value is Condition condition)
            {
                var kind = condition.GetType();
                if (!controller.IsRegistered(kind) && !PendingConditionKinds.Contains(kind))
                    return new ContentException(db.FileOf(asset.Name) ?? asset.Name, path,
                        $"condition kind '{kind.Name}' has no observer in the game; it would always count as met");
            }
            if (value is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                    if (Walkable(list[i])) stack.Push((list[i]!, path + "[" + i + "]"));
                continue;
            }
            foreach (var field in Fields(value.GetType()))
                if (field.GetValue(value) is var child && Walkable(child)) stack.Push((child!, path + "." + field.Name));
        }
        return null;
    }

    // Another asset is checked as itself, so each condition is told in the file that holds it.
    static bool Walkable(object? o) => o != null && o is not string && o is not Asset && !o.GetType().IsValueType;

    static FieldInfo[] Fields(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType)) fields.Add(f);
        return fields.ToArray();
    });
}
