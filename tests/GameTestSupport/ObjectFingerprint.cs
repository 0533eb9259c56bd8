/*
 * Flattens an object graph into text lines by a depth-first walk, so that two snapshots can be
 * compared as plain lists. Of starts Walk with a fresh line list and a fresh map of visited
 * references, and Walk calls itself for entries, items and fields. FieldsOf picks the fields by
 * reflection and caches them per type. No property getter is called on the walked objects: an
 * auto-property is read through its backing field, and a computed one leaves no line.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace GameTestSupport;

/// <summary>
/// Every value reachable from an object through its public fields and properties, as "path = value" lines: two
/// fingerprints of one object differ exactly where something in it was changed. Private fields are left out, so
/// a cache a record fills in place from its own values does not count.
/// </summary>
public static class ObjectFingerprint
{
    static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    public static List<string> Of(object root, string name)
    {
        var lines = new List<string>();
        var seen = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Walk(root, name, lines, seen);
        return lines;
    }

    /// <summary>The first line where two fingerprints differ, or null when they are the same.</summary>
    public static string? FirstDifference(List<string> before, List<string> after)
    {
        for (int i = 0; i < Math.Min(before.Count, after.Count); i++)
            if (!string.Equals(before[i], after[i], StringComparison.Ordinal)) return $"was \"{before[i]}\", is \"{after[i]}\"";
        // Reached only when the shared leading lines match, so a difference here is one of length
        // alone.
        return before.Count == after.Count ? null : $"{before.Count} values were, {after.Count} are";
    }

    static void Walk(object? value, string path, List<string> lines, Dictionary<object, string> seen)
    {
        if (value == null) { lines.Add(path + " = null"); return; }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string or decimal)
        {
            lines.Add(path + " = " + Convert.ToString(value, CultureInfo.InvariantCulture));
            return;
        }
        if (value is Delegate or Type or MemberInfo) { lines.Add(path + " : " + type.Name); return; }
        if (!type.IsValueType)
        {
            if (seen.TryGetValue(value, out var first)) { lines.Add(path + " -> " + first); return; }
            // Recorded before descending, so a cycle ends in a "->" line to the first path instead
            // of recursing for ever.
            seen[value] = path;
        }
        if (value is IDictionary dictionary)
        {
            foreach (DictionaryEntry entry in dictionary)
                Walk(entry.Value, path + "[" + Convert.ToString(entry.Key, CultureInfo.InvariantCulture) + "]", lines, seen);
            return;
        }
        // && binds first, so this reads (enumerable and System) or array. An array's Namespace is
        // its element type's, hence the separate test; other enumerables are walked by their
        // fields.
        if (value is IEnumerable items && type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true || value is Array)
        {
            int i = 0;
            foreach (var item in (IEnumerable)value) Walk(item, path + "[" + i++ + "]", lines, seen);
            return;
        }
        foreach (var field in FieldsOf(type)) Walk(field.GetValue(value), path + "." + field.Name, lines, seen);
    }

    static bool BacksPublicProperty(Type type, FieldInfo field)
    {
        if (field.GetCustomAttribute<CompilerGeneratedAttribute>() == null || !field.Name.StartsWith('<')) return false;
        // "<Speed>k__BackingField" gives "Speed".
        var name = field.Name[1..field.Name.IndexOf('>')];
        return type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)?.GetMethod?.IsPublic == true;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(type, out var known)) return known;
            var fields = new List<FieldInfo>();
            // Reflection leaves out a base class's private fields, backing fields among them, so
            // each level is asked for its own; DeclaredOnly keeps inherited fields from being
            // listed twice.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (f.IsPublic || BacksPublicProperty(t, f)) fields.Add(f);
            return Fields[type] = fields.ToArray();
        }
    }
}
