/*
 * Converts between the profile's JSON text and a ProfileData. Reading first parses the whole root
 * into a JsonNode tree, then hands each member by name to a helper that checks its kind, so member
 * order in the file does not matter. A value of the wrong kind throws JsonException, and no partly
 * filled record is returned. Writing streams the members straight out in a fixed order, and the
 * names come from nameof on both sides, so renaming a ProfileData field changes the stored format.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Vellum.Profiles;

/// <summary>
/// The fixed root layout of the profile file: members in declaration order, unset texts as null. Nodes are
/// read as generic JSON and written by their run-time type, so a node no model claims goes back as it came.
/// </summary>
public sealed class ProfileDataConverter : JsonConverter<ProfileData>
{
    public override ProfileData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (JsonNode.Parse(ref reader) is not JsonObject root)
            throw new JsonException("The profile is not a JSON object.");
        var data = new ProfileData();
        foreach (var (name, value) in root)
        {
            // A member absent from the file keeps its field's default, such as 0 or null. An
            // unknown member leaves only its name in UnknownMembers; its value is dropped, and
            // Write does not put it back.
            switch (name)
            {
                case nameof(ProfileData.Nodes): ReadNodes(value, data.Nodes); break;
                case nameof(ProfileData.UserId): data.UserId = ReadString(value, name); break;
                case nameof(ProfileData.ApplicationVersion): data.ApplicationVersion = ReadString(value, name); break;
                case nameof(ProfileData.SessionNumber): data.SessionNumber = ReadNumber<int>(value, name); break;
                case nameof(ProfileData.SaveNumber): data.SaveNumber = ReadNumber<long>(value, name); break;
                case nameof(ProfileData.SaveDateTime): data.SaveDateTime = ReadString(value, name); break;
                case nameof(ProfileData.GameTime): data.GameTime = ReadNumber<double>(value, name); break;
                default: (data.UnknownMembers ??= new()).Add(name); break;
            }
        }
        return data;
    }

    static void ReadNodes(JsonNode? value, Dictionary<string, object?> nodes)
    {
        if (value == null) return;
        if (value is not JsonObject obj) throw new JsonException("Nodes is not a JSON object.");
        // The members are copied out first because Clear empties the object they are read from.
        var members = obj.ToArray();
        obj.Clear(); // frees the nodes from their parent so models may keep and edit them
        foreach (var (name, node) in members) nodes[name] = node;
    }

    static string? ReadString(JsonNode? value, string member)
    {
        if (value == null) return null;
        if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            string text;
            // Text with a broken escape may only fail once it is decoded here, so that failure is
            // turned into the same JsonException as the surrogate check below.
            try { text = v.GetValue<string>(); }
            catch (InvalidOperationException) { throw new JsonException($"{member} is not valid Unicode text."); }
            if (Engine.Storage.DataFiles.HasUnpairedSurrogate(text)) throw new JsonException($"{member} is not valid Unicode text.");
            return text;
        }
        throw new JsonException($"{member} is not a text.");
    }

    static T ReadNumber<T>(JsonNode? value, string member) where T : struct
    {
        // TryGetValue refuses a number that does not fit T: for an int, 3000000000 ends in the
        // throw below, as does a JSON null.
        if (value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out T number))
        {
            // Only GameTime is read as a double, so this range check does not touch the two
            // counters: -1 fails for GameTime but passes for SessionNumber.
            if (number is double d && (!double.IsFinite(d) || d < 0)) throw new JsonException($"{member} is not a finite number of seconds.");
            return number;
        }
        throw new JsonException($"{member} is not a number of the right kind.");
    }

    public override void Write(Utf8JsonWriter writer, ProfileData value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(nameof(ProfileData.Nodes));
        writer.WriteStartObject();
        foreach (var (name, node) in value.Nodes)
        {
            writer.WritePropertyName(name);
            // A null node has no run-time type to ask for, so it is written as null and its name
            // survives the round trip.
            if (node == null) writer.WriteNullValue();
            else JsonSerializer.Serialize(writer, node, node.GetType(), options);
        }
        writer.WriteEndObject();
        WriteString(writer, nameof(ProfileData.UserId), value.UserId);
        WriteString(writer, nameof(ProfileData.ApplicationVersion), value.ApplicationVersion);
        writer.WriteNumber(nameof(ProfileData.SessionNumber), value.SessionNumber);
        writer.WriteNumber(nameof(ProfileData.SaveNumber), value.SaveNumber);
        WriteString(writer, nameof(ProfileData.SaveDateTime), value.SaveDateTime);
        // WriteNumber throws on NaN or infinity, so GameTime must stay finite for a save to
        // succeed.
        writer.WriteNumber(nameof(ProfileData.GameTime), value.GameTime);
        writer.WriteEndObject();
    }

    static void WriteString(Utf8JsonWriter writer, string name, string? text)
    {
        if (text == null) writer.WriteNull(name);
        else writer.WriteString(name, text);
    }
}
