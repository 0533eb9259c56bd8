using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// The vector shape {"x":…, "y":…, "z":…} read and written in one place. Missing members read as 0; an unknown
/// member is an error when <c>strict</c> (content files, where it is a typo) and skipped otherwise (saved
/// profiles, which must never lose the rest of a record over one odd member).
/// </summary>
public static class VectorShape
{
    public static void Read(ref Utf8JsonReader reader, ref float x, ref float y, ref float z, bool hasZ, bool strict)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object with x, y" + (hasZ ? " and z" : ""));
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "x": x = reader.GetSingle(); break;
                case "y": y = reader.GetSingle(); break;
                case "z" when hasZ: z = reader.GetSingle(); break;
                default:
                    if (strict) throw new JsonException($"a vector has no member '{name}'");
                    reader.Skip();
                    break;
            }
        }
    }

    public static void Write(Utf8JsonWriter writer, float x, float y, float? z)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", x);
        writer.WriteNumber("y", y);
        if (z is { } zz) writer.WriteNumber("z", zz);
        writer.WriteEndObject();
    }
}

/// <summary>Vectors as {"x":…,"y":…,"z":…}; strict by default, where an unknown member is an error (see <see cref="VectorShape"/>).</summary>
public class Vector3JsonConverter : JsonConverter<Vector3>
{
    readonly bool _strict;

    public Vector3JsonConverter(bool strict = true) => _strict = strict;

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = Vector3.Zero;
        VectorShape.Read(ref reader, ref v.X, ref v.Y, ref v.Z, hasZ: true, _strict);
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => VectorShape.Write(writer, value.X, value.Y, value.Z);
}

public class Vector2JsonConverter : JsonConverter<Vector2>
{
    readonly bool _strict;

    public Vector2JsonConverter(bool strict = true) => _strict = strict;

    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = Vector2.Zero;
        float unused = 0f;
        VectorShape.Read(ref reader, ref v.X, ref v.Y, ref unused, hasZ: false, _strict);
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => VectorShape.Write(writer, value.X, value.Y, null);
}

/// <summary>
/// Colours as hex text RRGGBBAA ("FF0000FF" is opaque red), written upper-case without a '#'; RRGGBB reads as
/// opaque. Strict (content files): anything else is an error. Lenient (saved profiles): the text is read with a
/// '#' put in front, and anything that is not a colour reads as opaque white, the rest of the record intact.
/// </summary>
public class ColorJsonConverter : JsonConverter<Color>
{
    readonly bool _strict;

    public ColorJsonConverter(bool strict = true) => _strict = strict;

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            if (_strict) throw NotAColour(reader.TokenType.ToString());
            reader.Skip(); // an object or array: step over all of it
            return Color.White;
        }
        var s = reader.GetString()!;
        if (Color.TryParseHex(_strict ? s : "#" + s, out var c)) return c;
        return _strict ? throw NotAColour("'" + s + "'") : Color.White;
    }

    static JsonException NotAColour(string what) => new($"a colour must be hex text RRGGBBAA, not {what}");

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHex());
}
