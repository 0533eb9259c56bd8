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
}
