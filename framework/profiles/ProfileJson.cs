using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Storage;

namespace Vellum.Profiles;

/// <summary>Checks on stored JSON before the game takes it as its own.</summary>
public static class ProfileJson
{
    /// <summary>False, with the reason, when writing the node back would fail.</summary>
    public static bool CanWriteBack(JsonNode node, out string? reason)
    {
        reason = Check(node, 0);
        return reason == null;
    }

    static string? Check(JsonNode? node, int depth)
    {
        switch (node)
        {
            case null: return null;
            case JsonObject obj:
                foreach (var (name, child) in obj)
                {
                    if (DataFiles.HasUnpairedSurrogate(name)) return "a member name is not valid Unicode";
                    var inner = Check(child, depth + 1);
                    if (inner != null) return inner;
                }
                return null;
            case JsonArray array:
                foreach (var child in array)
                {
                    var inner = Check(child, depth + 1);
                    if (inner != null) return inner;
                }
                return null;
            case JsonValue value:
                switch (value.GetValueKind())
                {
                    case JsonValueKind.String:
                        try { return DataFiles.HasUnpairedSurrogate(value.GetValue<string>()) ? "a text is not valid Unicode" : null; }
                        catch (InvalidOperationException) { return "a text is not valid Unicode"; }
                    case JsonValueKind.Number:
                        return value.TryGetValue(out double d) && double.IsFinite(d) ? null : "a number is too large";
                    default: return null;
                }
            default: return null;
        }
    }

    /// <summary>A part of a stored node that cannot be taken as it is, and why.</summary>
    public readonly record struct BrokenPart(NodePath Path, string Reason);

    /// <summary>
    /// The parts inside each node, by node name, that hold a member twice or more entries than
    /// <paramref name="maxEntries"/>. A member twice in the root or two nodes of one name leave no part to trust, and throw.
    /// </summary>
    public static Dictionary<string, List<BrokenPart>>? FindBrokenParts(JsonElement root, int maxEntries)
    {
        if (root.ValueKind != JsonValueKind.Object) return null;
        var names = new HashSet<string>(StringComparer.Ordinal);
        Dictionary<string, List<BrokenPart>>? found = null;
        foreach (var member in root.EnumerateObject())
        {
            if (!names.Add(member.Name)) throw new JsonException($"Duplicate property '{member.Name}' in the profile.");
            if (member.Name != nameof(ProfileData.Nodes) || member.Value.ValueKind != JsonValueKind.Object) continue;
            var nodeNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var node in member.Value.EnumerateObject())
            {
                if (!nodeNames.Add(node.Name)) throw new JsonException($"Duplicate property '{node.Name}' in the profile's nodes.");
                List<BrokenPart>? parts = null;
                Collect(node.Value, NodePath.Root, maxEntries, ref parts);
                if (parts != null) (found ??= new())[node.Name] = parts;
            }
        }
        return found;
    }

    static void Collect(JsonElement element, NodePath path, int maxEntries, ref List<BrokenPart>? found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in element.EnumerateObject())
                {
                    if (names.Add(member.Name)) continue;
                    // The whole object is in doubt: which of the two was meant cannot be told.
                    (found ??= new()).Add(new BrokenPart(path, $"it holds the member '{member.Name}' twice"));
                    return;
                }
                if (names.Count > maxEntries)
                {
                    (found ??= new()).Add(new BrokenPart(path, $"it holds {names.Count} entries, more than the {maxEntries} a profile may hold"));
                    return;
                }
                foreach (var member in element.EnumerateObject())
                    if (member.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) Collect(member.Value, path.Then(member.Name), maxEntries, ref found);
                return;
            case JsonValueKind.Array:
                var count = element.GetArrayLength();
                if (count > maxEntries)
                {
                    (found ??= new()).Add(new BrokenPart(path, $"it holds {count} entries, more than the {maxEntries} a profile may hold"));
                    return;
                }
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array) Collect(item, path.Then(i), maxEntries, ref found);
                    i++;
                }
                return;
        }
    }

    /// <summary>
    /// Members of the stored node that the record it became does not hold (a name damaged, or one a later version
    /// wrote): what <paramref name="written"/>, the record written again, lacks. At most <paramref name="limit"/> are listed.
    /// </summary>
    public static List<NodePath> FindUnknownMembers(JsonNode? stored, JsonNode? written, int limit = 10)
    {
        var found = new List<NodePath>();
        CollectUnknown(stored, written, NodePath.Root, found, limit);
        return found;
    }

    static void CollectUnknown(JsonNode? stored, JsonNode? written, NodePath path, List<NodePath> found, int limit)
    {
        if (found.Count >= limit) return;
        switch (stored, written)
        {
            case (JsonObject s, JsonObject w):
                foreach (var (name, child) in s)
                {
                    if (found.Count >= limit) return;
                    if (!w.TryGetPropertyValue(name, out var writtenChild)) found.Add(path.Then(name));
                    else if (child is JsonObject or JsonArray) CollectUnknown(child, writtenChild, path.Then(name), found, limit);
                }
                return;
            case (JsonArray s, JsonArray w):
                for (int i = 0; i < s.Count && i < w.Count; i++)
                    if (s[i] is JsonObject or JsonArray) CollectUnknown(s[i], w[i], path.Then(i), found, limit);
                return;
        }
    }
}
