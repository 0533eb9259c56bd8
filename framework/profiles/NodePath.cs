using System.Text;
using System.Text.Json.Nodes;

namespace Vellum.Profiles;

/// <summary>
/// Where a value sits inside one stored node: member names and list positions from the node down, as the JSON
/// library writes a path ("$.CurrentSession.Bonuses[3]"). Empty for the node itself.
/// </summary>
public sealed class NodePath
{
    public static readonly NodePath Root = new([]);

    readonly object[] _segments; // string: a member name; int: a list position

    NodePath(object[] segments) => _segments = segments;

    public int Count => _segments.Length;
    public bool IsRoot => _segments.Length == 0;
    /// <summary>The member name of segment <paramref name="i"/>, or null when it is a list position.</summary>
    public string? NameAt(int i) => _segments[i] as string;

    public NodePath Then(string name) => new([.. _segments, name]);
    public NodePath Then(int index) => new([.. _segments, index]);
    public NodePath Take(int count) => count >= _segments.Length ? this : new(_segments[..count]);

    /// <summary>Reads a path the JSON library reports ("$", "$.a.b[2]", "$['odd name']"); null when it is not one.</summary>
    public static NodePath? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '$') return null;
        var segments = new List<object>();
        int i = 1;
        while (i < text.Length)
        {
            if (text[i] == '.')
            {
                int end = i + 1;
                while (end < text.Length && text[end] != '.' && text[end] != '[') end++;
                segments.Add(text[(i + 1)..end]);
                i = end;
            }
            else if (text.AsSpan(i).StartsWith("['"))
            {
                int end = text.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) return null;
                segments.Add(text[(i + 2)..end]);
                i = end + 2;
            }
            else if (text[i] == '[')
            {
                int end = text.IndexOf(']', i);
                if (end < 0 || !int.TryParse(text.AsSpan(i + 1, end - i - 1), out var index)) return null;
                segments.Add(index);
                i = end + 1;
            }
            else return null;
        }
        return new NodePath([.. segments]);
    }

    /// <summary>Takes out what the path names: a member is removed, a list element becomes null (the others keep their places). False when it is not there.</summary>
    public bool RemoveFrom(JsonObject node)
    {
        if (IsRoot) return false;
        JsonNode? parent = node;
        for (int i = 0; i < _segments.Length - 1 && parent != null; i++) parent = Step(parent, _segments[i]);
        switch (parent, _segments[^1])
        {
            case (JsonObject obj, string name): return obj.Remove(name);
            case (JsonArray array, int index) when index >= 0 && index < array.Count:
                array[index] = null;
                return true;
            default: return false;
        }
    }

    /// <summary>What the path names, or null when it is not there.</summary>
    public JsonNode? Find(JsonObject node)
    {
        JsonNode? current = node;
        for (int i = 0; i < _segments.Length && current != null; i++) current = Step(current, _segments[i]);
        return current;
    }

    static JsonNode? Step(JsonNode node, object segment) => (node, segment) switch
    {
        (JsonObject obj, string name) => obj.TryGetPropertyValue(name, out var child) ? child : null,
        (JsonArray array, int index) when index >= 0 && index < array.Count => array[index],
        _ => null,
    };

    public override string ToString()
    {
        if (IsRoot) return "the whole node";
        var text = new StringBuilder();
        foreach (var segment in _segments)
        {
            if (segment is int index) text.Append('[').Append(index).Append(']');
            else
            {
                if (text.Length > 0) text.Append('.');
                text.Append((string)segment);
            }
        }
        return text.ToString();
    }
}
