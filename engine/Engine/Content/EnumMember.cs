using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Content;

/// <summary>
/// Reads an enum member as an object set through reflection. The serializer's own enum handling is generic
/// over each enum, and its code is compiled anew for every enum the content uses: most of a first load's
/// cost. This reads the same text (a name, names joined by commas for flags, any case, or a number).
/// </summary>
static class EnumMember
{
    public static JsonPropertyInfo? TryReplace(JsonTypeInfo owner, JsonPropertyInfo p)
    {
        var enumType = Nullable.GetUnderlyingType(p.PropertyType) ?? p.PropertyType;
        if (!enumType.IsEnum || p.CustomConverter != null) return null;
        Func<object, object?>? get;
        Action<object, object?>? set;
        // Read-only members (computed ids) keep being read-only: a file's value for them is skipped, as before.
        switch (p.AttributeProvider)
        {
            case FieldInfo f:
                get = p.Get == null ? null : f.GetValue;
                set = p.Set == null || f.IsInitOnly ? null : f.SetValue;
                break;
            case PropertyInfo pi:
                get = p.Get == null || pi.GetMethod == null ? null : pi.GetValue;
                set = p.Set == null || pi.SetMethod == null ? null : pi.SetValue;
                break;
            default: return null;
        }
        if ((get == null) != (p.Get == null) || (set == null) != (p.Set == null)) return null;
        var q = owner.CreateJsonPropertyInfo(typeof(object), p.Name);
        q.CustomConverter = new Converter(enumType, nullable: enumType != p.PropertyType);
        q.Get = get;
        q.Set = set;
        q.IsRequired = p.IsRequired;
        q.Order = p.Order;
        q.AttributeProvider = p.AttributeProvider;
        return q;
    }

    sealed class Converter(Type enumType, bool nullable) : JsonConverter<object>
    {
        public override bool HandleNull => true;

        public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.Null when nullable:
                    return null;
                case JsonTokenType.String:
                    var text = reader.GetString()!;
                    // A number in quotes is not a name.
                    if (text.Length > 0 && !char.IsAsciiDigit(text[0]) && text[0] != '-' && text[0] != '+'
                        && Enum.TryParse(enumType, text, ignoreCase: true, out var value))
                        return value;
                    throw new JsonException($"'{text}' is not a {enumType.Name}");
                case JsonTokenType.Number when reader.TryGetInt64(out var number):
                    return Enum.ToObject(enumType, number);
                default:
                    throw new JsonException($"a {enumType.Name} must be one of its names, not {reader.TokenType}");
            }
        }

        public override void Write(Utf8JsonWriter writer, object value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString());
    }
}
